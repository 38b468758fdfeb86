/*
 * Tests font loading, glyph fallback, icon lookup, parsing errors and kerning against the engine's
 * real font assets. The tests go through one Fonts object, except the damaged-bytes one, which
 * calls the parser directly. xUnit builds a new class instance for each test, so no loaded font
 * carries over from one to the next.
 */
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
        // The glyph is asked of the font Resolve returned, so a character missing from both the
        // body font and its fallback fails here and is named in the message.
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
        // Eight bytes are fewer than the 12-byte TrueType header; 64 zero bytes can hold a header
        // but describe no tables. Both must give the same exception type.
        Assert.Throws<InvalidDataException>(() => TrueTypeFile.Parse(new byte[8]));
        Assert.Throws<InvalidDataException>(() => TrueTypeFile.Parse(new byte[64]));
    }

    [Theory]
    [InlineData(Fonts.Regular)]
    [InlineData(Fonts.Body)]
    [InlineData(Fonts.Bold)]
    [InlineData(Fonts.Title)]
    public void EveryBalooWeightKernsItsPairsFromGpos(string path)
    {
        var font = fonts.Load(path)!;
        Assert.True(font.Metrics.HasKerning);
        // classic tight pairs close up, by a few hundredths of an em
        Assert.InRange(font.Kerning('T', 'o', 100), -15f, -1f);
        Assert.InRange(font.Kerning('A', 'V', 100), -15f, -1f);
        // the layout applies it: "Tobrisca" is narrower than its advances added up
        float sum = 0;
        // Single advances know nothing of their neighbours, so this sum is the width without
        // kerning. The layout must come out more than half a unit narrower, which keeps float
        // rounding from passing the test.
        foreach (var c in "Tobrisca") sum += font.Advance(c, 40);
        var laid = TextLayout.Build("Tobrisca", new TextFormat(font, 40, false, false, false, Rgba.White));
        Assert.True(laid.Width < sum - 0.5f, $"{laid.Width} vs {sum}");
    }
}
