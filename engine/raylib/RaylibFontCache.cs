using Raylib_cs;

namespace Tobrisca.Engine;

/// <summary>
/// Glyph atlases built with LoadFontEx, one per font file and pixel size, holding the codepoints asked for so far
/// (Spanish letters and signs from the start). Needs a window.
/// </summary>
public sealed class RaylibFontCache : IDisposable
{
    sealed class Atlas
    {
        public Font Font;
        public HashSet<int> Codepoints = new();
        public bool Dirty = true;
        public int Pixels;
    }

    /// <summary>Printable ASCII, Latin-1 and the signs the Spanish texts use.</summary>
    public static readonly int[] BaseCodepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(0xA0, 0x60))
        .Concat("—–«»·×¿¡…“”‘’•€♂♀←→↑↓ºª".Select(c => (int)c)).Distinct().ToArray();

    readonly Dictionary<(string path, int px), Atlas> atlases = new();

    /// <summary>Pixel height raylib is given for an em size (raylib sizes a font by ascent − descent).</summary>
    public static float RaylibSize(GuiFont font, float emSize) =>
        emSize * (font.Metrics.Ascender - font.Metrics.Descender) / font.Metrics.UnitsPerEm;

    /// <summary>Notes a codepoint an atlas must hold, without building it yet (one build per frame, not per glyph).</summary>
    public void Want(GuiFont font, float pixelEm, int codepoint) => Entry(font, pixelEm, codepoint);

    /// <summary>The atlas for a font drawn at an em size of <paramref name="pixelEm"/> screen pixels, holding the codepoint.</summary>
    public Font Get(GuiFont font, float pixelEm, int codepoint)
    {
        var a = Entry(font, pixelEm, codepoint);
        if (a.Dirty)
        {
            if (a.Font.Texture.Id != 0) Raylib.UnloadFont(a.Font);
            var cps = a.Codepoints.Order().ToArray();
            a.Font = Raylib.LoadFontEx(font.FilePath, a.Pixels, cps, cps.Length);
            Raylib.SetTextureFilter(a.Font.Texture, Raylib_cs.TextureFilter.Bilinear);
            a.Dirty = false;
        }
        return a.Font;
    }

    Atlas Entry(GuiFont font, float pixelEm, int codepoint)
    {
        int px = Math.Clamp((int)MathF.Round(RaylibSize(font, pixelEm)), 6, 320);
        if (px > 48) px = (px + 3) / 4 * 4; // fewer atlases for big text
        var key = (font.FilePath, px);
        if (!atlases.TryGetValue(key, out var a))
        {
            a = new Atlas { Pixels = px };
            if (!font.IsIconFont) foreach (var c in BaseCodepoints) if (font.HasGlyph(c)) a.Codepoints.Add(c);
            atlases[key] = a;
        }
        if (a.Codepoints.Add(codepoint)) a.Dirty = true;
        return a;
    }

    public int AtlasCount => atlases.Count;

    public void Dispose()
    {
        foreach (var a in atlases.Values) if (a.Font.Texture.Id != 0) Raylib.UnloadFont(a.Font);
        atlases.Clear();
    }
}
