using Tobrisca.Engine;

namespace Tobrisca.Engine.Tests;

public class FontMetricsTests
{
    readonly Fonts fonts = new(new Assets());

    [Fact]
    public void BalooLoadsWithItsOwnLineHeightAndDejaVuFallback()
    {
        var body = fonts.Load(Fonts.Body);
        Assert.NotNull(body);
        float lh = body!.LineHeight(20);
        Assert.InRange(lh / 20, 1.4f, 1.8f); // Baloo's tall line, not the size
        Assert.True(body.HasGlyph('ñ'));
        Assert.False(body.HasGlyph('♂'));
        Assert.Equal("Fonts/DejaVuSans", body.Resolve('♂').Name);
        Assert.Same(body, body.Resolve('a'));
        Assert.Equal(Fonts.Bold, body.BoldVariant!.Name);
    }

    [Fact]
    public void EverySpanishCharacterIsDrawableByTheBodyFontOrItsFallback()
    {
        var body = fonts.Load(Fonts.Body)!;
        foreach (var c in "ñÑáéíóúÁÉÍÓÚüÜ¿¡·×—«»♂♀")
            Assert.True(body.Resolve(c).HasGlyph(c), $"no glyph for {c}");
    }

    [Fact]
    public void IconCodepointsComeFromTheTablerGlyphNames()
    {
        int home = fonts.IconCodepoint("home");
        Assert.InRange(home, 0xE000, 0xFFFF);
        Assert.True(fonts.Icons!.HasGlyph(home));
        Assert.Equal(-1, fonts.IconCodepoint("no-such-icon-name"));
    }

    [Fact]
    public void DamagedFontBytesAreRefusedWithAClearError()
    {
        Assert.Throws<InvalidDataException>(() => TrueTypeFile.Parse(new byte[8]));
        Assert.Throws<InvalidDataException>(() => TrueTypeFile.Parse(new byte[64]));
    }
}
