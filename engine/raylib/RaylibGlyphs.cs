using Raylib_cs;

namespace Tobrisca.Engine;

/// <summary>
/// One glyph as an alpha mask: <see cref="OffsetX"/> from the pen position and <see cref="OffsetY"/> from the top of
/// the line (the font's ascent above the baseline), in pixels of the size it was made at.
/// </summary>
public sealed class GlyphBitmap(int width, int height, int offsetX, int offsetY, byte[] alpha)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public int OffsetX { get; } = offsetX;
    public int OffsetY { get; } = offsetY;
    /// <summary>Coverage 0..255, row 0 at the top.</summary>
    public byte[] Alpha { get; } = alpha;
}

/// <summary>
/// Rasterises glyphs of our font files on the CPU (raylib's TrueType rasteriser, no window needed): the GUI atlas
/// and the art painted in code use it. Sizes are raylib's: <c>pixelHeight</c> is the ascent-to-descent height.
/// </summary>
public static unsafe class GlyphRasterizer
{
    /// <summary>The glyph of a codepoint this font has, or null (missing glyph, blank glyph, unreadable file).</summary>
    public static GlyphBitmap? Rasterize(GuiFont font, int codepoint, int pixelHeight)
    {
        if (pixelHeight < 1 || !font.HasGlyph(codepoint)) return null;
        var data = font.FileBytes();
        if (data.Length == 0) return null;
        int cp = codepoint;
        GlyphInfo* glyphs;
        // raylib warns whenever a glyph's bitmap is taller than the size asked for; an icon that fills the whole
        // ascent-to-descent height always is, by the texel its anti-aliased edge rounds out to. The bitmap is right,
        // so this one call runs below warnings.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            fixed (byte* d = data) glyphs = Raylib.LoadFontData(d, data.Length, pixelHeight, &cp, 1, FontType.Default);
        }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        if (glyphs == null) return null;
        try
        {
            var g = glyphs[0];
            var img = g.Image;
            if (img.Data == null || img.Width <= 0 || img.Height <= 0) return null;
            var alpha = new byte[img.Width * img.Height];
            new ReadOnlySpan<byte>(img.Data, alpha.Length).CopyTo(alpha);
            return new GlyphBitmap(img.Width, img.Height, g.OffsetX, g.OffsetY, alpha);
        }
        finally { Raylib.UnloadFontData(glyphs, 1); }
    }
}
