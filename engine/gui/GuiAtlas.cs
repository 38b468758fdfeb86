using System.Runtime.InteropServices;

namespace Tobrisca.Engine;

/// <summary>A rectangle of an atlas page, in texels.</summary>
public readonly record struct AtlasRegion(int Page, int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}

/// <summary>
/// The GUI's texture pages: every glyph of every face and size in use, the small textures (paper, painted icons),
/// the rounded-corner masks of flat boxes and a white block that shapes draw with, packed on as few pages as fit.
/// Pixels live here on the CPU; a back end uploads a page when its <see cref="Page.Version"/> moves. Textures
/// that let go (released or collected) give their room back. An atlas made without pixels packs the same places
/// and keeps none: a headless app only counts the draw calls its GUI would make. Main thread only.
/// </summary>
public sealed class GuiAtlas
{
    public const int PageSize = 2048;
    /// <summary>Textures larger than this (either side or in area) are drawn from their own texture instead.</summary>
    public const int MaxPackedSide = 1024, MaxPackedArea = 320 * 1024;
    const int Pad = 1, Gap = 2;
    const int MaxPages = 4;

    public sealed class Page
    {
        internal Page(int index, bool pixels)
        {
            Index = index;
            Pixels = pixels ? new byte[PageSize * PageSize * 4] : [];
        }
        public int Index { get; }
        /// <summary>RGBA rows of the page; empty in an atlas made without pixels.</summary>
        public byte[] Pixels { get; }
        /// <summary>Moves whenever pixels change; the back end uploads again.</summary>
        public int Version { get; private set; }
        internal readonly List<(int y, int height, int x)> Shelves = new();
        internal int Bottom;
        internal readonly List<AtlasRegion> Free = new();
        /// <summary>Back-end data (the uploaded page).</summary>
        public object? Native { get; set; }
        /// <summary>Rows changed since the back end last took the page (empty when top ≥ bottom).</summary>
        public int DirtyTop { get; private set; }
        public int DirtyBottom { get; private set; }
        internal void Touch(int y0, int y1)
        {
            if (DirtyTop >= DirtyBottom) { DirtyTop = y0; DirtyBottom = y1; }
            else { DirtyTop = Math.Min(DirtyTop, y0); DirtyBottom = Math.Max(DirtyBottom, y1); }
            Version++;
        }
        /// <summary>The back end has the page's pixels as they are now.</summary>
        public void TakeDirty() { DirtyTop = DirtyBottom = 0; }
    }

    sealed class TextureEntry(GuiAtlas owner, GuiTexture source, AtlasRegion region, int generation)
    {
        public readonly GuiAtlas Owner = owner;
        public readonly WeakReference<GuiTexture> Source = new(source);
        public readonly AtlasRegion Region = region;
        public readonly int Generation = generation;
        public int Version = -1;
    }

    /// <summary>A glyph's place in the atlas and where it sits from its pen position and baseline (raster pixels).</summary>
    public readonly record struct Glyph(AtlasRegion Region, int OffsetX, int Top, int Pixels);

    readonly List<Page> pages = new();
    readonly List<TextureEntry> textures = new();
    readonly Dictionary<(GuiFont, int, int), Glyph> glyphs = new();
    readonly Dictionary<(int, int), AtlasRegion> corners = new();
    readonly Func<GuiFont, int, int, GlyphBitmap?> rasterize;
    readonly bool keepsPixels;
    int generation;

    /// <param name="pixels">False: the pages keep no pixels (16 MB each otherwise), for an atlas nothing uploads.</param>
    public GuiAtlas(Func<GuiFont, int, int, GlyphBitmap?>? rasterize = null, bool pixels = true)
    {
        this.rasterize = rasterize ?? GlyphRasterizer.Rasterize;
        keepsPixels = pixels;
        Reset();
    }

    public IReadOnlyList<Page> Pages => pages;
    /// <summary>The white block: its centre texel draws flat colour.</summary>
    public AtlasRegion White { get; private set; }
    /// <summary>Textures packed now.</summary>
    public int PackedTextures => textures.Count;
    public int GlyphCount => glyphs.Count;

    /// <summary>Empties every page (too many pages of churn); everything is packed again as it is drawn.</summary>
    void Reset()
    {
        generation++;
        foreach (var p in pages) { p.Shelves.Clear(); p.Free.Clear(); p.Bottom = 0; Array.Clear(p.Pixels); p.Touch(0, PageSize); }
        if (pages.Count == 0) pages.Add(new Page(0, keepsPixels));
        while (pages.Count > 1) pages.RemoveAt(pages.Count - 1);
        textures.Clear();
        glyphs.Clear();
        corners.Clear();
        var w = Allocate(4, 4);
        Fill(w, 255, 255, 255, 255);
        White = w;
    }

    /// <summary>Lets go of the room of textures that were released, rebuilt elsewhere or collected.</summary>
    public void FreeDropped()
    {
        for (int i = textures.Count - 1; i >= 0; i--)
        {
            var e = textures[i];
            if (e.Source.TryGetTarget(out var t) && ReferenceEquals(t.Native, e)) continue;
            pages[e.Region.Page].Free.Add(e.Region);
            textures[i] = textures[^1];
            textures.RemoveAt(textures.Count - 1);
        }
    }

    /// <summary>Whether a texture is small enough to share a page.</summary>
    public static bool Packs(GuiTexture t) => t.Target is null && t.Width <= MaxPackedSide && t.Height <= MaxPackedSide && t.Width * t.Height <= MaxPackedArea;

    /// <summary>The region of a small texture, packed (or its pixels copied again after Apply) on first use.</summary>
    public AtlasRegion Texture(GuiTexture t)
    {
        if (t.Native is TextureEntry e && e.Owner == this && e.Generation == generation)
        {
            if (e.Version != t.Version) { Blit(e.Region, t.Pixels, t.Width, 4); e.Version = t.Version; }
            return e.Region;
        }
        var region = Allocate(t.Width, t.Height);
        var entry = new TextureEntry(this, t, region, generation);
        Blit(region, t.Pixels, t.Width, 4);
        entry.Version = t.Version;
        textures.Add(entry);
        t.Native = entry;
        return region;
    }

    /// <summary>A glyph at a raster size (raylib's ascent-to-descent pixels); an empty region for blanks.</summary>
    public Glyph GlyphOf(GuiFont font, int pixels, int codepoint)
    {
        var key = (font, pixels, codepoint);
        if (glyphs.TryGetValue(key, out var g)) return g;
        var bmp = rasterize(font, codepoint, pixels);
        int ascent = (int)(font.Metrics.Ascender * (pixels / (float)Math.Max(1, font.Metrics.Ascender - font.Metrics.Descender)));
        if (bmp == null) g = new Glyph(default, 0, 0, pixels);
        else
        {
            var region = Allocate(bmp.Width, bmp.Height);
            BlitAlpha(region, bmp.Alpha, bmp.Width);
            g = new Glyph(region, bmp.OffsetX, bmp.OffsetY - ascent, pixels);
        }
        glyphs[key] = g;
        return g;
    }

    /// <summary>
    /// The top-left quarter of a rounded corner, radius r texels: a filled disc (ringHalves 0), or a ring of that
    /// many half texels' width. Coverage in alpha, white colour.
    /// </summary>
    public AtlasRegion Corner(int radius, int ringHalves)
    {
        radius = Math.Clamp(radius, 1, 128);
        ringHalves = Math.Clamp(ringHalves, 0, radius * 2);
        if (ringHalves >= radius * 2) ringHalves = 0;
        var key = (radius, ringHalves);
        if (corners.TryGetValue(key, out var r)) return r;
        var alpha = new byte[radius * radius];
        float outer = radius, inner = ringHalves == 0 ? -1 : radius - ringHalves / 2f;
        const int S = 4;
        for (int y = 0; y < radius; y++)
            for (int x = 0; x < radius; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < S; sy++)
                    for (int sx = 0; sx < S; sx++)
                    {
                        float dx = radius - (x + (sx + 0.5f) / S), dy = radius - (y + (sy + 0.5f) / S);
                        float d = MathF.Sqrt(dx * dx + dy * dy);
                        if (d <= outer && d >= inner) hits++;
                    }
                alpha[y * radius + x] = (byte)Math.Round(255f * hits / (S * S));
            }
        r = Allocate(radius, radius);
        BlitAlpha(r, alpha, radius);
        corners[key] = r;
        return r;
    }

    AtlasRegion Allocate(int w, int h)
    {
        int pw = w + 2 * Pad + Gap, ph = h + 2 * Pad + Gap;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            foreach (var p in pages)
                if (TryPlace(p, w, h, pw, ph, out var r)) return r;
            if (pages.Count < MaxPages)
            {
                var page = new Page(pages.Count, keepsPixels);
                pages.Add(page);
                if (TryPlace(page, w, h, pw, ph, out var r)) return r;
                return default;
            }
            // too much churn for the pages we allow: start again, everything packs anew as it is drawn
            Reset();
        }
        return default;
    }

    static bool TryPlace(Page p, int w, int h, int pw, int ph, out AtlasRegion region)
    {
        // a freed room that fits and wastes little
        for (int i = 0; i < p.Free.Count; i++)
        {
            var f = p.Free[i];
            if (f.Width >= w && f.Height >= h && f.Width * f.Height <= 2 * Math.Max(16, w * h))
            {
                p.Free.RemoveAt(i);
                region = new AtlasRegion(p.Index, f.X, f.Y, w, h);
                return true;
            }
        }
        for (int s = 0; s < p.Shelves.Count; s++)
        {
            var (y, height, x) = p.Shelves[s];
            if (ph <= height && ph >= height * 3 / 4 && x + pw <= PageSize)
            {
                p.Shelves[s] = (y, height, x + pw);
                region = new AtlasRegion(p.Index, x + Pad, y + Pad, w, h);
                return true;
            }
        }
        if (p.Bottom + ph <= PageSize && pw <= PageSize)
        {
            p.Shelves.Add((p.Bottom, ph, pw));
            region = new AtlasRegion(p.Index, Pad, p.Bottom + Pad, w, h);
            p.Bottom += ph;
            return true;
        }
        region = default;
        return false;
    }

    void Fill(AtlasRegion r, byte cr, byte cg, byte cb, byte ca)
    {
        var px = pages[r.Page].Pixels;
        for (int y = r.Y - Pad; px.Length > 0 && y < r.Y + r.Height + Pad; y++)
            for (int x = r.X - Pad; x < r.X + r.Width + Pad; x++)
            {
                int i = (y * PageSize + x) * 4;
                px[i] = cr; px[i + 1] = cg; px[i + 2] = cb; px[i + 3] = ca;
            }
        pages[r.Page].Touch(r.Y - Pad, r.Y + r.Height + Pad);
    }

    /// <summary>Copies RGBA pixels into a region and repeats its edges into the padding, so filtering never reads a neighbour.</summary>
    void Blit(AtlasRegion r, byte[] src, int srcWidth, int channels)
    {
        if (r.IsEmpty) return;
        var px = pages[r.Page].Pixels;
        for (int y = -Pad; px.Length > 0 && y < r.Height + Pad; y++)
        {
            int sy = Math.Clamp(y, 0, r.Height - 1);
            for (int x = -Pad; x < r.Width + Pad; x++)
            {
                int sx = Math.Clamp(x, 0, r.Width - 1);
                int s = (sy * srcWidth + sx) * channels, d = ((r.Y + y) * PageSize + r.X + x) * 4;
                px[d] = src[s]; px[d + 1] = src[s + 1]; px[d + 2] = src[s + 2]; px[d + 3] = src[s + 3];
            }
        }
        pages[r.Page].Touch(r.Y - Pad, r.Y + r.Height + Pad);
    }

    /// <summary>Copies a coverage mask in as white with that alpha, edges repeated into the padding.</summary>
    void BlitAlpha(AtlasRegion r, byte[] alpha, int srcWidth)
    {
        if (r.IsEmpty) return;
        var px = pages[r.Page].Pixels;
        for (int y = -Pad; px.Length > 0 && y < r.Height + Pad; y++)
        {
            int sy = Math.Clamp(y, 0, r.Height - 1);
            for (int x = -Pad; x < r.Width + Pad; x++)
            {
                int sx = Math.Clamp(x, 0, r.Width - 1);
                int d = ((r.Y + y) * PageSize + r.X + x) * 4;
                px[d] = px[d + 1] = px[d + 2] = 255;
                px[d + 3] = alpha[sy * srcWidth + sx];
            }
        }
        pages[r.Page].Touch(r.Y - Pad, r.Y + r.Height + Pad);
    }
}
