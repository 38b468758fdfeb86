using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The paper look: the generated paper textures, the mock-up scaler and the small drawing helpers.
public sealed partial class Hud
{
    /// <summary>Size of the generated paper textures, and their corner radius in texels.</summary>
    public const int PaperSize = 48;
    public const float PaperRadius = 11;

    /// <summary>
    /// A 48 × 48 rounded paper card: fill inside, the edge colour for the outer <paramref name="line"/> texels, a
    /// faint grain (at most 3.5 % darker) and an anti-aliased rim; the outermost ring is clear.
    /// </summary>
    public GuiTexture MakePaper(Rgba fill, Rgba edge, float line)
    {
        PapersMade++;
        return Paper(fill, edge, line);
    }

    internal static GuiTexture Paper(Rgba fill, Rgba edge, float line)
    {
        var t = new GuiTexture(PaperSize, PaperSize, "paper") { Filter = GuiTextureFilter.Bilinear };
        for (int i = 0; i < PaperSize; i++)
            for (int j = 0; j < PaperSize; j++)
            {
                float ey = MathF.Max(MathF.Max(11.5f - i, i - 35.5f), 0);
                float ex = MathF.Max(MathF.Max(11.5f - j, j - 35.5f), 0);
                float d = MathF.Sqrt(ex * ex + ey * ey) - PaperRadius;
                var c = d > -line ? edge : fill;
                float grain = 1 - 0.035f * Noise.Gradient(j * 0.37f, i * 0.41f);
                t.SetPixel(j, i, new Rgba(c.R * grain, c.G * grain, c.B * grain, Math.Clamp(0.5f - d, 0, 1) * c.A));
            }
        t.Apply();
        return t;
    }

    /// <summary>Maps rects measured on a mock-up picture (in its pixels) to canvas units.</summary>
    public readonly record struct Mock(Vector2 o, float k)
    {
        public GuiRect R(float x, float y, float w, float h) => new(o.X + k * x, o.Y + k * y, k * w, k * h);
        public float F(float px) => k * px;
        /// <summary>A font size for a mock-up size: rounded to a whole size (halves to even), never below 11.</summary>
        public float Font(float px) => MathF.Max(11, MathF.Round(k * px, MidpointRounding.ToEven));
    }

    /// <summary>A flat rounded box, outlined when a line colour is given (repaint only).</summary>
    public static void MockBox(GuiRect r, Rgba fill, Rgba? line = null, float width = 2, float radius = 12)
    {
        if (GuiSystem.Current is not { IsRepaint: true } gui) return;
        gui.DrawRect(r, fill, radius, line, line is null ? 0 : width);
    }

    static readonly Rgba BarTrack = new(0.93f, 0.89f, 0.8f, 1);
    readonly string?[] progressTips = new string?[101];

    /// <summary>A paper progress bar: a tan track, the share filled in the colour, an ink rim; its percentage as the tooltip unless told not to.</summary>
    public void PaperBar(GuiRect r, float fill, Rgba colour, bool tooltip = true)
    {
        if (GuiSystem.Current is not { } gui) return;
        float share = Math.Clamp(float.IsNaN(fill) ? 0 : fill, 0, 1);
        if (tooltip && r.Contains(HudMouse))
        {
            int p = HudNumbers.WholePercent(share);
            tip = progressTips[p] ??= "Progreso: " + Numbers.Percent(share);
        }
        if (!gui.IsRepaint) return;
        float radius = r.Height / 2;
        gui.DrawRect(r, BarTrack, radius);
        if (fill > 0.01f) gui.DrawRect(new GuiRect(r.X, r.Y, r.Width * share, r.Height), colour, radius);
        gui.DrawRect(r, Rgba.Clear, radius, Ink, 1.6f);
    }

    /// <summary>A small ink-outlined cream triangle in twelve slices: the wide end paper, the tip solid ink (repaint only).</summary>
    public static void PaperTriangle(GuiRect r, bool down)
    {
        if (GuiSystem.Current is not { IsRepaint: true } gui) return;
        for (int i = 0; i < 12; i++)
        {
            float w = r.Width * (1 - i / 12f);
            float x = r.X + (r.Width - w) / 2;
            float y = down ? r.Y + r.Height * i / 12f : r.Y + r.Height - r.Height * (i + 1) / 12f;
            float h = r.Height / 12f + 1;
            gui.DrawRect(new GuiRect(x, y, w, h), Ink);
            if (i <= 8 && w > 6) gui.DrawRect(new GuiRect(x + 3, y, w - 6, h), Cream);
        }
    }

    /// <summary>The tail under a panel towards a point: a downward triangle 24 × 18 overlapping the panel's rim (repaint only).</summary>
    public static void BubbleTail(GuiRect panel, Vector2 point)
    {
        float lo = panel.X + 16, hi = panel.X + panel.Width - 16;
        float cx = Clamp(point.X, lo, hi);
        PaperTriangle(new GuiRect(cx - 12, panel.YMax - 3, 24, 18), down: true);
    }

    /// <summary>
    /// Draws the texels [u0, u1] × [v0, v1] (v from the top) of a texture into the canvas rect from (x0, y0) to
    /// (x1, y1), one unit wider or taller when asked so that neighbouring slices leave no seam. Half a texel is
    /// kept off every side so that filtering never reads the next slice.
    /// </summary>
    public static void Slice(GuiTexture tex, float x0, float x1, float y0, float y1, float u0, float u1, float v0, float v1, bool growX = false, bool growY = false)
    {
        if (GuiSystem.Current is not { IsRepaint: true } gui) return;
        float w = x1 - x0 + (growX ? 1 : 0), h = y1 - y0 + (growY ? 1 : 0);
        if (w <= 0 || h <= 0 || u0 >= u1 || v0 >= v1) return;
        float tw = tex.Width, th = tex.Height;
        var coords = new GuiRect((u0 + 0.5f) / tw, 1 - (v1 - 0.5f) / th, (u1 - 0.5f - (u0 + 0.5f)) / tw, (v1 - 0.5f - (v0 + 0.5f)) / th);
        gui.DrawTextureWithTexCoords(new GuiRect(x0, y0, w, h), tex, coords);
    }

    /// <summary>The kit piece stretched over the rect (repaint only); whether the piece exists, in every event.</summary>
    public bool KitImage(GuiRect r, string piece)
    {
        if (Kit(piece) is not { } tex) return false;
        if (GuiSystem.Current is { IsRepaint: true } gui) gui.DrawTexture(r, tex, ScaleMode.StretchToFill);
        return true;
    }
}
