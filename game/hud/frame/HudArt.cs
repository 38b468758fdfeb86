using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The interface art painted in code and registered as textures under "HUD/" + id: the game's name for the logo,
/// the cookie (and the flying coin, the same golden cookie), and the red count badge.
/// </summary>
public static class HudArt
{
    static readonly Rgba Ink = Hud.Ink, Cream = Hud.Cream;
    static readonly Rgba Dough = new(0.93f, 0.72f, 0.38f, 1), Crust = new(0.79f, 0.52f, 0.24f, 1);
    static readonly Rgba Chip = new(0.36f, 0.22f, 0.17f, 1), Gleam = new(1f, 0.91f, 0.66f, 1);
    static readonly Rgba BadgeRed = new(0.9f, 0.36f, 0.32f, 1), Strawberry = new(0.957f, 0.612f, 0.675f, 1);

    /// <summary>Registers the painted art with the assets, unless it already is (each piece is painted on first load).</summary>
    public static void Register(Assets assets, Fonts fonts)
    {
        FriendsHouses.Register(assets);
        HudKitPieces.Register(assets, fonts);
        if (assets.IsRegistered("HUD/logo")) return;
        assets.Register("HUD/logo", () => Logo(fonts.Load(Fonts.Title)));
        assets.Register("HUD/logo_coin", () => Cookie(96, "logo_coin"));
        assets.Register("HUD/cookie", () => Cookie(128, "cookie"));
        assets.Register("HUD/badge_number", () => Badge(96));
    }

    /// <summary>A float canvas with straight alpha, painted with "over".</summary>
    internal sealed class Canvas(int w, int h)
    {
        public readonly int W = w, H = h;
        readonly float[] px = new float[w * h * 4];

        /// <summary>Straight RGBA, four floats a pixel, rows from the top.</summary>
        public float[] Pixels => px;

        public void Over(int x, int y, Rgba c, float coverage)
        {
            if ((uint)x >= W || (uint)y >= H) return;
            float a = Math.Clamp(coverage, 0, 1) * c.A;
            if (a <= 0) return;
            int i = (y * W + x) * 4;
            float da = px[i + 3], oa = a + da * (1 - a);
            if (oa <= 0) return;
            px[i] = (c.R * a + px[i] * da * (1 - a)) / oa;
            px[i + 1] = (c.G * a + px[i + 1] * da * (1 - a)) / oa;
            px[i + 2] = (c.B * a + px[i + 2] * da * (1 - a)) / oa;
            px[i + 3] = oa;
        }

        /// <summary>An anti-aliased ellipse turned by an angle.</summary>
        public void Ellipse(float cx, float cy, float rx, float ry, float angle, Rgba c)
        {
            float r = MathF.Max(rx, ry) + 1;
            float cs = MathF.Cos(angle), sn = MathF.Sin(angle);
            for (int y = (int)(cy - r); y <= (int)(cy + r); y++)
                for (int x = (int)(cx - r); x <= (int)(cx + r); x++)
                {
                    float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                    float u = (dx * cs + dy * sn) / rx, v = (-dx * sn + dy * cs) / ry;
                    float d = (MathF.Sqrt(u * u + v * v) - 1) * MathF.Min(rx, ry);
                    Over(x, y, c, 0.5f - d);
                }
        }

        public void Disc(float cx, float cy, float r, Rgba c) => Ellipse(cx, cy, r, r, 0, c);

        /// <summary>Paints a coverage mask (0..1 per pixel) in a colour.</summary>
        public void Mask(float[] mask, Rgba c)
        {
            for (int y = 0; y < H; y++) for (int x = 0; x < W; x++) Over(x, y, c, mask[y * W + x]);
        }

        public GuiTexture ToTexture(string name)
        {
            var t = new GuiTexture(W, H, name) { Filter = GuiTextureFilter.Bilinear };
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    int i = (y * W + x) * 4;
                    t.SetPixel(x, y, new Rgba(px[i], px[i + 1], px[i + 2], px[i + 3]));
                }
            t.Apply();
            return t;
        }
    }

    /// <summary>A chocolate-chip cookie: golden dough, a darker crust, chips, a gleam and a plum rim.</summary>
    public static GuiTexture Cookie(int size, string name)
    {
        var c = new Canvas(size, size);
        float m = size / 2f, r = size * 0.46f;
        c.Disc(m, m, r, Ink);
        c.Disc(m, m, r - size * 0.035f, Crust);
        c.Disc(m - size * 0.015f, m - size * 0.02f, r - size * 0.085f, Dough);
        c.Ellipse(m - r * 0.38f, m - r * 0.42f, r * 0.3f, r * 0.13f, -0.6f, Gleam.WithAlpha(0.7f));
        ReadOnlySpan<Vector3> chips = [new(-0.35f, 0.05f, 0.14f), new(0.22f, -0.38f, 0.12f), new(0.38f, 0.2f, 0.15f),
            new(-0.05f, 0.42f, 0.12f), new(0.05f, -0.02f, 0.11f), new(-0.42f, -0.3f, 0.09f)];
        for (int i = 0; i < chips.Length; i++)
        {
            var p = chips[i];
            c.Ellipse(m + p.X * r, m + p.Y * r, p.Z * r * 1.15f, p.Z * r * 0.85f, i * 0.9f, Chip);
        }
        return c.ToTexture("HUD/" + name);
    }

    /// <summary>The count badge: a red disc in a plum ring with a soft gleam.</summary>
    public static GuiTexture Badge(int size)
    {
        var c = new Canvas(size, size);
        float m = size / 2f, r = size * 0.46f;
        c.Disc(m, m, r, Ink);
        c.Disc(m, m, r - size * 0.07f, BadgeRed);
        c.Ellipse(m - r * 0.28f, m - r * 0.42f, r * 0.34f, r * 0.15f, -0.35f, new Rgba(1, 1, 1, 0.35f));
        return c.ToTexture("HUD/badge_number");
    }

    /// <summary>"Tobrisca" in Baloo ExtraBold: plum letters on a cream sticker rim with a plum edge, and a pink paw.</summary>
    public static GuiTexture? Logo(GuiFont? font)
    {
        if (font == null) return null;
        const int px = 200, pad = 40, rim = 14, edge = 4;
        if (WordMask(font, "Tobrisca", px, pad, 70, out int w, out int h, out int textW) is not { } text) return null;
        var dist = Distance(text, w, h);
        var c = new Canvas(w, h);
        var shadow = new float[w * h];
        var outer = new float[w * h];
        var inner = new float[w * h];
        for (int i = 0; i < w * h; i++)
        {
            outer[i] = Math.Clamp(rim + edge + 0.5f - dist[i], 0, 1);
            inner[i] = Math.Clamp(rim + 0.5f - dist[i], 0, 1);
        }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                shadow[y * w + x] = y >= 6 ? outer[(y - 6) * w + x] : 0;
        c.Mask(shadow, Ink.WithAlpha(0.22f));
        c.Mask(outer, Ink);
        c.Mask(inner, Cream);
        c.Mask(text, Ink);
        // the paw, leaning on the last letter
        float pawX = pad + textW + 22, pawY = pad + px * 0.34f, s = 26;
        PawPrint(c, pawX, pawY, s, Ink, 1.12f);
        PawPrint(c, pawX, pawY, s, Strawberry, 1f);
        return c.ToTexture("HUD/logo");
    }

    /// <summary>
    /// A word set in a font at a pixel height as a coverage mask (0..1 a pixel), with pad pixels all round and extra
    /// pixels more at the right; none when the font draws none of its letters.
    /// </summary>
    internal static float[]? WordMask(GuiFont font, string word, int px, int pad, int extra, out int w, out int h, out int textW)
    {
        var glyphs = new List<(GlyphBitmap bmp, float x)>();
        float pen = 0;
        float scale = px / (float)(font.Metrics.Ascender - font.Metrics.Descender);
        for (int i = 0; i < word.Length; i++)
        {
            int cp = word[i];
            if (GlyphRasterizer.Rasterize(font, cp, px) is { } bmp) glyphs.Add((bmp, pen));
            float adv = font.Metrics.Advance(font.Metrics.GlyphIndex(cp)) * scale;
            if (i + 1 < word.Length) adv += font.Metrics.Kerning(font.Metrics.GlyphIndex(cp), font.Metrics.GlyphIndex(word[i + 1])) * scale;
            pen += adv;
        }
        textW = (int)MathF.Ceiling(pen);
        w = textW + 2 * pad + extra;
        h = px + 2 * pad;
        if (glyphs.Count == 0) return null;
        var text = new float[w * h];
        foreach (var (bmp, x) in glyphs)
            for (int y = 0; y < bmp.Height; y++)
                for (int xx = 0; xx < bmp.Width; xx++)
                {
                    int tx = pad + (int)MathF.Round(x) + bmp.OffsetX + xx, ty = pad + bmp.OffsetY + y;
                    if ((uint)tx < w && (uint)ty < h) text[ty * w + tx] = MathF.Max(text[ty * w + tx], bmp.Alpha[y * bmp.Width + xx] / 255f);
                }
        return text;
    }

    internal static void PawPrint(Canvas c, float x, float y, float s, Rgba colour, float grow)
    {
        c.Ellipse(x, y + s * 0.55f, s * 0.62f * grow, s * 0.5f * grow, 0, colour);
        ReadOnlySpan<Vector2> toes = [new(-0.62f, -0.22f), new(-0.22f, -0.62f), new(0.24f, -0.62f), new(0.64f, -0.2f)];
        foreach (var t in toes) c.Ellipse(x + t.X * s, y + t.Y * s, s * 0.22f * grow + (grow - 1) * s * 0.3f, s * 0.28f * grow + (grow - 1) * s * 0.3f, t.X * 0.5f, colour);
    }

    /// <summary>Distance in pixels from each pixel to the nearest half-covered one (two-pass chamfer, 0 inside).</summary>
    internal static float[] Distance(float[] mask, int w, int h)
    {
        const float A = 1f, D = 1.41421356f;
        var d = new float[w * h];
        for (int i = 0; i < d.Length; i++) d[i] = mask[i] >= 0.5f ? 0 : 1e6f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                float v = d[i];
                if (x > 0) v = MathF.Min(v, d[i - 1] + A);
                if (y > 0)
                {
                    v = MathF.Min(v, d[i - w] + A);
                    if (x > 0) v = MathF.Min(v, d[i - w - 1] + D);
                    if (x < w - 1) v = MathF.Min(v, d[i - w + 1] + D);
                }
                d[i] = v;
            }
        for (int y = h - 1; y >= 0; y--)
            for (int x = w - 1; x >= 0; x--)
            {
                int i = y * w + x;
                float v = d[i];
                if (x < w - 1) v = MathF.Min(v, d[i + 1] + A);
                if (y < h - 1)
                {
                    v = MathF.Min(v, d[i + w] + A);
                    if (x < w - 1) v = MathF.Min(v, d[i + w + 1] + D);
                    if (x > 0) v = MathF.Min(v, d[i + w - 1] + D);
                }
                d[i] = v;
            }
        return d;
    }
}
