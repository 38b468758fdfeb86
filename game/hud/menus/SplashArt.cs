using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The three splash clips, painted in code and registered under "Splash/": the Lumo7 lamp over its name on the night
/// paper, the BelvonWorks bell swinging over its name, and the game's logo with paws walking under it. Each is 2.5 s:
/// its pieces come in with a little rise, move a little, and fade back into the paper at the end.
/// </summary>
public static class SplashArt
{
    public const int Width = 1280, Height = 720;
    public const double Seconds = 2.5;

    static readonly Rgba Night = Hex("#120E22"), NightGlow = Hex("#3A2560"), Lamp = Hex("#FFD27A"), LampDeep = Hex("#F29E4C"), Moon = Hex("#FFF4DC");
    static readonly Rgba Linen = Hex("#F6F3EE"), Plum = Hex("#2B2233"), Terracotta = Hex("#C8553D"), Brass = Hex("#E0A84F");
    static readonly Rgba Strawberry = new(0.957f, 0.612f, 0.675f, 1);

    static Rgba Hex(string html) => Rgba.TryParseHex(html, out var c) ? c : new Rgba(1, 0, 1, 1);

    /// <summary>Registers the three clips with the assets, unless they already are.</summary>
    public static void Register(Assets assets, Fonts fonts)
    {
        Add(assets, "Splash/" + Hud.SplashNames[0], () => new LumoSplash(fonts));
        Add(assets, "Splash/" + Hud.SplashNames[1], () => new BelvonSplash(fonts));
        Add(assets, "Splash/" + Hud.SplashNames[2], () => new LogoSplash(assets));
    }

    static void Add(Assets assets, string name, Func<object?> make)
    {
        if (!assets.IsRegistered(name)) assets.Register(name, make);
    }

    // ---------------------------------------------------------------- timing

    static float Smooth(float a, float b, float t)
    {
        float x = Math.Clamp((t - a) / (b - a), 0, 1);
        return x * x * (3 - 2 * x);
    }

    /// <summary>In from a moment, over a span; out over the clip's last 0.35 s.</summary>
    static float Fade(float t, float from, float span) => Smooth(from, from + span, t) * (1 - Smooth((float)Seconds - 0.35f, (float)Seconds, t));

    /// <summary>A rise that settles: the distance still to go, in share of the start (1 down to 0).</summary>
    static float Rise(float t, float from, float span)
    {
        float x = Math.Clamp((t - from) / span, 0, 1);
        return (1 - x) * (1 - x) * (1 - x);
    }

    // ---------------------------------------------------------------- the painted clips

    /// <summary>A clip of layers over a base picture, both made for the target's size on its first picture.</summary>
    abstract class LayeredSplash : SplashClip
    {
        byte[]? basePicture;
        int madeW, madeH;

        protected LayeredSplash(string name)
        {
            Name = name;
            Width = SplashArt.Width;
            Height = SplashArt.Height;
            Length = Seconds;
        }

        public sealed override void Paint(GuiTexture target, double t)
        {
            if (basePicture is null || madeW != target.Width || madeH != target.Height)
            {
                madeW = target.Width;
                madeH = target.Height;
                var canvas = new HudArt.Canvas(madeW, madeH);
                Make(canvas, madeH / (float)SplashArt.Height);
                basePicture = Opaque(canvas, Paper);
            }
            basePicture.AsSpan().CopyTo(target.Pixels);
            Moment(target, (float)t);
        }

        protected abstract Rgba Paper { get; }
        /// <summary>Paints what stands still on the canvas and makes the layers, at k pixels a unit of the 1280 × 720 plan.</summary>
        protected abstract void Make(HudArt.Canvas still, float k);
        /// <summary>Puts the layers on the picture for the moment t.</summary>
        protected abstract void Moment(GuiTexture target, float t);
    }

    sealed class LumoSplash(Fonts fonts) : LayeredSplash(Hud.SplashNames[0])
    {
        Layer? glow, lamp, word;
        float k;

        protected override Rgba Paper => Night;

        protected override void Make(HudArt.Canvas still, float k)
        {
            this.k = k;
            // a faint violet haze in the middle; the edges stay the paper, so the letterbox never shows a seam
            float cx = still.W / 2f, cy = still.H / 2f;
            Haze(still, cx, cy - 30 * k, 520 * k, 300 * k, NightGlow, 0.5f);
            glow = Layer.Paint((int)(420 * k), (int)(420 * k), c => Haze(c, c.W / 2f, c.H / 2f, c.W / 2f, c.H / 2f, LampDeep, 0.75f));
            lamp = Layer.Paint((int)(170 * k), (int)(170 * k), c =>
            {
                float m = c.W / 2f, r = 62 * k;
                c.Disc(m, m, r + 5 * k, LampDeep);
                c.Disc(m, m, r, Lamp);
                // the crescent: a disc cut out of the lamp's face, so the glow shows through
                Cut(c, m + 30 * k, m - 22 * k, r * 0.84f);
                c.Disc(m - 30 * k, m + 14 * k, 9 * k, Moon.WithAlpha(0.9f));
                c.Disc(m - 40 * k, m - 14 * k, 5 * k, Moon.WithAlpha(0.8f));
            });
            if (fonts.Load(Fonts.Title) is { } font)
                word = Layer.Word(font, [("Lumo", Moon), ("7", Lamp)], (int)(150 * k), (int)(12 * k));
        }

        protected override void Moment(GuiTexture target, float t)
        {
            float cx = target.Width / 2f, cy = target.Height / 2f;
            float pulse = 0.8f + 0.2f * MathF.Sin(t * 5.5f);
            glow?.Over(target, cx, cy - 110 * k, Fade(t, 0, 0.5f) * pulse);
            lamp?.Over(target, cx, cy - 110 * k + 18 * k * Rise(t, 0, 0.5f), Fade(t, 0, 0.35f));
            word?.Over(target, cx, cy + 95 * k + 34 * k * Rise(t, 0.1f, 0.5f), Fade(t, 0.1f, 0.3f));
        }
    }

    sealed class BelvonSplash(Fonts fonts) : LayeredSplash(Hud.SplashNames[1])
    {
        Layer? bell, word;
        float k, ruleW;

        protected override Rgba Paper => Linen;

        protected override void Make(HudArt.Canvas still, float k)
        {
            this.k = k;
            bell = Layer.Paint((int)(180 * k), (int)(200 * k), c =>
            {
                float m = c.W / 2f;
                // hung from its top: the ring, the dome, the flared lip and the clapper, in ink with a brass face
                c.Disc(m, 22 * k, 14 * k, Plum);
                c.Disc(m, 22 * k, 8 * k, Linen);
                c.Ellipse(m, 150 * k, 30 * k, 13 * k, 0, Plum);
                c.Ellipse(m, 92 * k, 58 * k, 64 * k, 0, Plum);
                c.Ellipse(m, 138 * k, 82 * k, 22 * k, 0, Plum);
                c.Ellipse(m, 92 * k, 51 * k, 57 * k, 0, Brass);
                c.Ellipse(m, 137 * k, 75 * k, 16 * k, 0, Brass);
                c.Ellipse(m, 150 * k, 16 * k, 8 * k, 0, Terracotta);
                c.Ellipse(m - 20 * k, 80 * k, 11 * k, 30 * k, 0.25f, new Rgba(1, 1, 1, 0.45f));
            });
            if (fonts.Load(Fonts.Bold) is { } font)
            {
                word = Layer.Word(font, [("Belvon", Plum), ("Works", Terracotta)], (int)(118 * k), (int)(8 * k));
                ruleW = word is null ? 0 : word.W - 40 * k;
            }
        }

        protected override void Moment(GuiTexture target, float t)
        {
            float cx = target.Width / 2f, cy = target.Height / 2f;
            // a swing that dies away
            float angle = 0.32f * MathF.Sin(t * 8f) * MathF.Exp(-t * 1.3f) * Smooth(0, 0.3f, t);
            bell?.Over(target, cx, cy - 150 * k + 14 * k * Rise(t, 0, 0.45f), Fade(t, 0, 0.3f), angle, 0.08f);
            word?.Over(target, cx, cy + 60 * k + 26 * k * Rise(t, 0.1f, 0.5f), Fade(t, 0.1f, 0.3f));
            // the rule under the name draws itself out from the middle
            float share = Smooth(0.3f, 0.9f, t), fade = Fade(t, 0.3f, 0.15f);
            if (share > 0 && fade > 0)
                Layer.Rect(target, cx - ruleW * share / 2, cy + 140 * k, ruleW * share, 5 * k, Terracotta, fade);
        }
    }

    sealed class LogoSplash(Assets assets) : LayeredSplash(Hud.SplashNames[2])
    {
        Layer? logo, paw;
        float k;

        protected override Rgba Paper => Hex("#FFF8EC");

        protected override void Make(HudArt.Canvas still, float k)
        {
            this.k = k;
            if (assets.LoadTexture("HUD/logo") is { } art)
            {
                int w = (int)(820 * k);
                logo = Layer.From(art, w, Math.Max(1, (int)(w * art.Height / (float)art.Width)));
            }
            paw = Layer.Paint((int)(96 * k), (int)(96 * k), c =>
            {
                HudArt.PawPrint(c, c.W / 2f, c.H / 2f - 8 * k, 30 * k, Hud.Ink, 1.12f);
                HudArt.PawPrint(c, c.W / 2f, c.H / 2f - 8 * k, 30 * k, Strawberry, 1f);
            });
        }

        protected override void Moment(GuiTexture target, float t)
        {
            float cx = target.Width / 2f, cy = target.Height / 2f;
            // a little hop: up past its place and back
            float x = Math.Clamp(t / 0.45f, 0, 1);
            float hop = (1 - x) * 40 * k - MathF.Sin(x * MathF.PI) * 14 * k;
            logo?.Over(target, cx + 18 * k, cy - 40 * k + hop, Fade(t, 0, 0.3f));
            if (paw is null) return;
            // four paws walk across under the logo, one every 0.3 s, left and right in turn
            for (int i = 0; i < 4; i++)
            {
                float from = 0.4f + 0.3f * i;
                float px = cx + (-255 + 170 * i) * k, py = cy + 150 * k + (i % 2 == 0 ? 12 : -12) * k;
                paw.Over(target, px, py + 10 * k * Rise(t, from, 0.25f), Fade(t, from, 0.2f), 0.2f * (i % 2 == 0 ? -1 : 1), 0.5f);
            }
        }
    }

    /// <summary>A soft glow: the colour at about the given strength in the middle, fading smoothly to nothing at the ellipse's rim.</summary>
    static void Haze(HudArt.Canvas c, float cx, float cy, float rx, float ry, Rgba colour, float strength)
    {
        int x0 = Math.Max(0, (int)(cx - rx)), x1 = Math.Min(c.W, (int)MathF.Ceiling(cx + rx));
        int y0 = Math.Max(0, (int)(cy - ry)), y1 = Math.Min(c.H, (int)MathF.Ceiling(cy + ry));
        for (int y = y0; y < y1; y++)
        {
            float v = (y + 0.5f - cy) / ry;
            for (int x = x0; x < x1; x++)
            {
                float u = (x + 0.5f - cx) / rx, d2 = u * u + v * v;
                if (d2 >= 1) continue;
                // falls off as the square of what is left to the rim, with no step to see
                float f = 1 - MathF.Sqrt(d2);
                c.Over(x, y, colour, strength * f * f * (3 - 2 * f));
            }
        }
    }

    /// <summary>Takes a disc out of what is painted (anti-aliased).</summary>
    static void Cut(HudArt.Canvas c, float cx, float cy, float r)
    {
        var px = c.Pixels;
        for (int y = Math.Max(0, (int)(cy - r - 1)); y < Math.Min(c.H, (int)(cy + r + 2)); y++)
            for (int x = Math.Max(0, (int)(cx - r - 1)); x < Math.Min(c.W, (int)(cx + r + 2)); x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                float cover = Math.Clamp(r + 0.5f - d, 0, 1);
                px[(y * c.W + x) * 4 + 3] *= 1 - cover;
            }
    }

    static byte[] Opaque(HudArt.Canvas c, Rgba paper)
    {
        var src = c.Pixels;
        var px = new byte[c.W * c.H * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            float a = src[i + 3];
            px[i] = ToByte(src[i] * a + paper.R * (1 - a));
            px[i + 1] = ToByte(src[i + 1] * a + paper.G * (1 - a));
            px[i + 2] = ToByte(src[i + 2] * a + paper.B * (1 - a));
            px[i + 3] = 255;
        }
        return px;
    }

    static byte ToByte(float v) => (byte)(Math.Clamp(v, 0, 1) * 255 + 0.5f);

    /// <summary>A picture with premultiplied alpha, put on the splash centred on a point, faded, and turned when asked.</summary>
    sealed class Layer(int w, int h, byte[] px)
    {
        public readonly int W = w, H = h;
        readonly byte[] px = px;

        public static Layer Paint(int w, int h, Action<HudArt.Canvas> paint)
        {
            var c = new HudArt.Canvas(Math.Max(1, w), Math.Max(1, h));
            paint(c);
            return FromCanvas(c);
        }

        static Layer FromCanvas(HudArt.Canvas c)
        {
            var src = c.Pixels;
            var px = new byte[c.W * c.H * 4];
            for (int i = 0; i < px.Length; i += 4)
            {
                float a = src[i + 3];
                px[i] = ToByte(src[i] * a); px[i + 1] = ToByte(src[i + 1] * a); px[i + 2] = ToByte(src[i + 2] * a); px[i + 3] = ToByte(a);
            }
            return new Layer(c.W, c.H, px);
        }

        /// <summary>Words of one font side by side, each in its colour, with a soft shadow under them.</summary>
        public static Layer? Word(GuiFont font, (string text, Rgba colour)[] parts, int size, int shadow)
        {
            var masks = new List<(float[] mask, int w, int textW, Rgba colour)>();
            int pad = Math.Max(4, size / 6), height = 0, total = 0;
            foreach (var (text, colour) in parts)
            {
                if (HudArt.WordMask(font, text, size, pad, 0, out int w, out int h, out int textW) is not { } m) continue;
                masks.Add((m, w, textW, colour));
                height = h;
                total += textW;
            }
            if (masks.Count == 0) return null;
            var c = new HudArt.Canvas(total + 2 * pad, height + shadow);
            var shade = new float[c.W * c.H];
            var ink = new float[c.W * c.H];
            int x0 = 0;
            foreach (var (m, w, textW, colour) in masks)
            {
                Array.Clear(ink);
                for (int y = 0; y < height; y++)
                    for (int x = 0; x < w; x++)
                    {
                        float v = m[y * w + x];
                        if (v <= 0) continue;
                        int tx = x0 + x;
                        if ((uint)tx >= c.W) continue;
                        ink[y * c.W + tx] = v;
                        if (y + shadow < c.H) shade[(y + shadow) * c.W + tx] = MathF.Max(shade[(y + shadow) * c.W + tx], v);
                    }
                c.Mask(ink, colour);
                x0 += textW;
            }
            var under = new HudArt.Canvas(c.W, c.H);
            under.Mask(shade, new Rgba(0, 0, 0, 0.16f));
            // the shadow under the letters: the letters over it
            var top = c.Pixels;
            var below = under.Pixels;
            for (int i = 0; i < top.Length; i += 4)
            {
                float a = top[i + 3], b = below[i + 3] * (1 - a), o = a + b;
                if (o <= 0) continue;
                top[i] = (top[i] * a + below[i] * b) / o;
                top[i + 1] = (top[i + 1] * a + below[i + 1] * b) / o;
                top[i + 2] = (top[i + 2] * a + below[i + 2] * b) / o;
                top[i + 3] = o;
            }
            return FromCanvas(c);
        }

        /// <summary>A texture (straight alpha) scaled to a size with bilinear filtering.</summary>
        public static Layer From(GuiTexture t, int w, int h)
        {
            var px = new byte[w * h * 4];
            var s = t.Pixels;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float u = (x + 0.5f) * t.Width / w - 0.5f, v = (y + 0.5f) * t.Height / h - 0.5f;
                    Sample(s, t.Width, t.Height, u, v, out float r, out float g, out float b, out float a, premultiply: true);
                    int i = (y * w + x) * 4;
                    px[i] = ToByte(r); px[i + 1] = ToByte(g); px[i + 2] = ToByte(b); px[i + 3] = ToByte(a);
                }
            return new Layer(w, h, px);
        }

        // bilinear over RGBA bytes; premultiply turns straight alpha into premultiplied as it samples
        static void Sample(byte[] s, int w, int h, float u, float v, out float r, out float g, out float b, out float a, bool premultiply)
        {
            int x0 = (int)MathF.Floor(u), y0 = (int)MathF.Floor(v);
            float fx = u - x0, fy = v - y0;
            r = g = b = a = 0;
            for (int j = 0; j < 2; j++)
                for (int i = 0; i < 2; i++)
                {
                    int x = x0 + i, y = y0 + j;
                    if ((uint)x >= w || (uint)y >= h) continue;
                    float wgt = (i == 0 ? 1 - fx : fx) * (j == 0 ? 1 - fy : fy);
                    int p = (y * w + x) * 4;
                    float pa = s[p + 3] / 255f, m = premultiply ? pa : 1;
                    r += s[p] / 255f * m * wgt; g += s[p + 1] / 255f * m * wgt; b += s[p + 2] / 255f * m * wgt; a += pa * wgt;
                }
        }

        /// <summary>Puts the layer with its centre on (cx, cy), faded by alpha; turned by angle (radians) about a point at pivotY of its height.</summary>
        public void Over(GuiTexture target, float cx, float cy, float alpha, float angle = 0, float pivotY = 0.5f)
        {
            int a256 = (int)(Math.Clamp(alpha, 0, 1) * 256);
            if (a256 <= 0) return;
            var dst = target.Pixels;
            int tw = target.Width, th = target.Height;
            if (MathF.Abs(angle) < 1e-3f)
            {
                int ox = (int)MathF.Round(cx - W / 2f), oy = (int)MathF.Round(cy - H / 2f);
                int y0 = Math.Max(0, -oy), y1 = Math.Min(H, th - oy), x0 = Math.Max(0, -ox), x1 = Math.Min(W, tw - ox);
                for (int y = y0; y < y1; y++)
                {
                    int si = (y * W + x0) * 4, di = ((y + oy) * tw + x0 + ox) * 4;
                    for (int x = x0; x < x1; x++, si += 4, di += 4)
                    {
                        int la = px[si + 3] * a256 >> 8;
                        if (la == 0) continue;
                        int keep = 255 - la;
                        dst[di] = (byte)((dst[di] * keep + 127) / 255 + (px[si] * a256 >> 8));
                        dst[di + 1] = (byte)((dst[di + 1] * keep + 127) / 255 + (px[si + 1] * a256 >> 8));
                        dst[di + 2] = (byte)((dst[di + 2] * keep + 127) / 255 + (px[si + 2] * a256 >> 8));
                    }
                }
                return;
            }
            // turned: each pixel of the box around the turned layer looks up where it came from
            float px0 = W / 2f, py0 = H * pivotY;
            float wx = cx, wy = cy - H / 2f + py0;
            float cs = MathF.Cos(angle), sn = MathF.Sin(angle);
            int reach = (int)MathF.Ceiling(MathF.Sqrt(W * W + H * H));
            int bx0 = Math.Max(0, (int)(wx - reach)), bx1 = Math.Min(tw, (int)(wx + reach));
            int by0 = Math.Max(0, (int)(wy - reach)), by1 = Math.Min(th, (int)(wy + reach));
            for (int y = by0; y < by1; y++)
                for (int x = bx0; x < bx1; x++)
                {
                    float dx = x + 0.5f - wx, dy = y + 0.5f - wy;
                    float u = dx * cs + dy * sn + px0 - 0.5f, v = -dx * sn + dy * cs + py0 - 0.5f;
                    if (u < -1 || v < -1 || u > W || v > H) continue;
                    Sample(px, W, H, u, v, out float r, out float g, out float b, out float a, premultiply: false);
                    float f = a256 / 256f;
                    a *= f;
                    if (a <= 0.002f) continue;
                    int di = (y * tw + x) * 4;
                    dst[di] = ToByte(dst[di] / 255f * (1 - a) + r * f);
                    dst[di + 1] = ToByte(dst[di + 1] / 255f * (1 - a) + g * f);
                    dst[di + 2] = ToByte(dst[di + 2] / 255f * (1 - a) + b * f);
                }
        }

        /// <summary>A flat rect on the picture, faded.</summary>
        public static void Rect(GuiTexture target, float x, float y, float w, float h, Rgba colour, float alpha)
        {
            var dst = target.Pixels;
            int x0 = Math.Max(0, (int)x), x1 = Math.Min(target.Width, (int)(x + w)), y0 = Math.Max(0, (int)y), y1 = Math.Min(target.Height, (int)(y + h));
            float a = Math.Clamp(alpha * colour.A, 0, 1);
            for (int yy = y0; yy < y1; yy++)
                for (int xx = x0; xx < x1; xx++)
                {
                    int di = (yy * target.Width + xx) * 4;
                    dst[di] = ToByte(dst[di] / 255f * (1 - a) + colour.R * a);
                    dst[di + 1] = ToByte(dst[di + 1] / 255f * (1 - a) + colour.G * a);
                    dst[di + 2] = ToByte(dst[di + 2] / 255f * (1 - a) + colour.B * a);
                }
        }
    }
}
