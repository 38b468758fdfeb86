using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// Drawing the shown lines: projected over the cats, the most important kept when there are many, pushed up so
// none covers another, then each bubble popped in, faded out and for some lines pulsed or shaken.
public sealed partial class Bubbles
{
    public const int MostNear = 36, MostFar = 16;
    public const float FarDistance = 30;

    /// <summary>One bubble on its way to the canvas.</summary>
    internal struct Placed
    {
        public Line line;
        public Vector2 tip;
        public float depth;
    }

    internal readonly List<Placed> placing = [];
    private readonly List<GuiRect> placedRects = [];
    private IReadOnlyList<GuiRect>? avoid;
    private float rightEdge = float.PositiveInfinity;

    /// <summary>How many bubble shapes (by type) the last repaint drew.</summary>
    public int ShownShapeTypes
    {
        get
        {
            int n = 0;
            for (int i = 0; i < placing.Count; i++)
            {
                if (placing[i].line.shape?.type is not { } type) continue;
                bool earlier = false;
                for (int k = 0; k < i && !earlier; k++) earlier = placing[k].line.shape?.type == type;
                if (!earlier) n++;
            }
            return n;
        }
    }

    /// <summary>Where the bubbles of the last repaint stand (at full size), for labels placed after them.</summary>
    public IReadOnlyList<GuiRect> Rects => placedRects;
    private GuiStyle? markStyle;
    private static readonly Comparison<Placed> ByImportance = (a, b) =>
        a.line.priority != b.line.priority ? b.line.priority.CompareTo(a.line.priority) : a.depth.CompareTo(b.depth);
    private static readonly Comparison<Placed> FarFirst = (a, b) => b.depth.CompareTo(a.depth);

    /// <summary>Glyph size in canvas units: 60 near, 30 from a camera distance of 60 on.</summary>
    public static float GlyphSize(float dist) => 60 - 30 * Math.Clamp((dist - 6) / 54, 0, 1);

    /// <summary>Paints the shown lines over the cats in the interface's pass (canvas scale, the free area's right edge, the camera's distance).</summary>
    public void Draw(Camera camera, float scale, float right, float dist) => Draw(camera, scale, right, dist, null);

    /// <summary>
    /// As <see cref="Draw(Camera, float, float, float)"/>, the bubbles also kept clear of the interface's rects
    /// (the top bar, the alert rail, panels, toasts, labels placed before them) and inside the canvas: a bubble
    /// is pushed up past what it would cover and left out when that takes it off the top.
    /// </summary>
    public void Draw(Camera camera, float scale, float right, float dist, IReadOnlyList<GuiRect>? keepOut)
    {
        if (!Started || GuiSystem.Current is not { IsRepaint: true } gui) return;
        Collect(camera, scale, right, dist, keepOut);
        float px = GlyphSize(dist);
        var saved = gui.Color;
        for (int i = 0; i < placing.Count; i++) DrawBubble(gui, placing[i].line, placing[i].tip, px);
        gui.Color = saved;
    }

    /// <summary>Projects, chooses and places the bubbles of this repaint, farthest first; sets <see cref="Shown"/>.</summary>
    internal void Collect(Camera camera, float scale, float right, float dist, IReadOnlyList<GuiRect>? keepOut = null)
    {
        avoid = keepOut;
        placing.Clear();
        var crowd = Crowd;
        if (crowd is not null && scale > 0)
            foreach (var (id, line) in lines)
            {
                if (crowd.Get(id)?.go is not { IsDestroyed: false, ActiveInHierarchy: true } go) continue;
                var anchor = go.Position + new Vector3(0, 1.6f * go.LocalScale.Y, 0);
                var p = camera.WorldToScreen(anchor);
                if (!(p.Z > 0)) continue;
                var tip = new Vector2(p.X / scale, p.Y / scale);
                if (tip.X > right - 20 || tip.Y < 40) continue;
                placing.Add(new Placed { line = line, tip = tip, depth = p.Z });
            }
        rightEdge = right;
        placing.Sort(ByImportance);
        int keep = dist > FarDistance ? MostFar : MostNear;
        if (placing.Count > keep) placing.RemoveRange(keep, placing.Count - keep);
        Place(GlyphSize(dist));
        placing.Sort(FarFirst);
        Shown = placing.Count;
        avoid = null;
    }

    // each bubble in turn is pushed up above any placed one (and any rect to avoid) it would touch, and its tip
    // moves with it; a bubble pushed off the top, or still on what it avoids, is left out
    private void Place(float px)
    {
        placedRects.Clear();
        const float Margin = 4;
        int kept = 0;
        for (int i = 0; i < placing.Count; i++)
        {
            var b = placing[i];
            var (size, tail, _, _) = Measure(b.line, px, 1);
            var rect = new GuiRect(b.tip.X - tail.X, b.tip.Y - tail.Y, size.X, size.Y);
            if (avoid is not null)
            {
                // a cat out of view on the left says nothing on screen
                if (b.tip.X < 0) continue;
                // inside the free area sideways: the tail leans a little rather than the bubble leaving the screen
                float dx = Math.Clamp(rect.X, Margin, MathF.Max(Margin, rightEdge - Margin - rect.Width)) - rect.X;
                rect = rect with { X = rect.X + dx };
                b.tip = b.tip with { X = b.tip.X + dx };
            }
            for (int pass = 0; pass < 12; pass++)
            {
                bool moved = false;
                foreach (var o in placedRects)
                    if (Touches(rect, o))
                    {
                        rect = rect with { Y = o.Y - 6 - rect.Height };
                        moved = true;
                    }
                if (avoid is not null)
                    for (int k = 0; k < avoid.Count; k++)
                        if (Touches(rect, avoid[k]))
                        {
                            rect = rect with { Y = avoid[k].Y - 6 - rect.Height };
                            moved = true;
                        }
                if (!moved) break;
            }
            if (avoid is not null && (rect.Y < Margin || Blocked(rect))) continue;
            placedRects.Add(rect);
            b.tip = b.tip with { Y = rect.Y + tail.Y };
            placing[kept++] = b;
        }
        placing.RemoveRange(kept, placing.Count - kept);
    }

    private static bool Touches(GuiRect a, GuiRect o) =>
        a.X < o.XMax + 4 && a.XMax > o.X - 4 && a.Y < o.YMax + 4 && a.YMax > o.Y - 4;

    private bool Blocked(GuiRect r)
    {
        for (int k = 0; k < avoid!.Count; k++)
            if (Touches(r, avoid[k])) return true;
        foreach (var o in placedRects)
            if (Touches(r, o)) return true;
        return false;
    }

    private static float TailFactor(Line line) => line.kind == Kind.Complaint ? 0.70f : 0.38f;

    /// <summary>The bubble's size and its tail tip from the top-left corner, canvas units per shape texel, and the stretch band's extra width.</summary>
    public static (Vector2 size, Vector2 tail, float unit, float stretch) Measure(Line line, float px, float s)
    {
        int n = line.glyphs.Length;
        float a = n * px + 0.1f * px * (n - 1);
        if (line.shape is not { } shape)
        {
            float margin = 0.22f * px;
            float w = (2 * margin + a) * s, h = (2 * margin + px) * s + TailFactor(line) * px * s;
            return (new Vector2(w, h), new Vector2(w / 2, h), s, 0);
        }
        float unit = px * s / (0.72f * shape.box.Height);
        float inner = 0.92f * shape.box.Width * unit;
        float stretch = shape.Stretches && a * s - inner > 0 ? a * s - inner : 0;
        float extra = 0;
        if (shape.Stretches)
        {
            if (shape.tail.X > shape.stretchTo) extra = stretch;
            else if (shape.tail.X > shape.stretchFrom)
                extra = stretch * (shape.tail.X - shape.stretchFrom) / (shape.stretchTo - shape.stretchFrom);
        }
        return (new Vector2(unit * shape.size.X + stretch, unit * shape.size.Y), new Vector2(unit * shape.tail.X + extra, unit * shape.tail.Y), unit, stretch);
    }

    public static float EaseOutBack(float k)
    {
        float m = k - 1;
        return 1 + 2.70158f * m * m * m + 1.70158f * m * m;
    }

    /// <summary>The pop-in and pulse scale of a line at a moment.</summary>
    public static float PopScale(Line line, float now)
    {
        float t = Math.Clamp((now - line.start) / 0.18f, 0, 1);
        float s = t < 1 ? MathF.Max(0.05f, EaseOutBack(t)) : 1;
        string first = line.glyphs.Length > 0 ? line.glyphs[0] : "";
        if (first is "HUNGRY" or "HAPPY" || line.kind == Kind.Complaint) s *= 1 + 0.035f * MathF.Sin(7 * now);
        return s;
    }

    /// <summary>The horizontal shake of a fresh shout or annoyed line.</summary>
    public static float Shake(Line line, float now, float px)
    {
        float age = now - line.start;
        if (line.glyphs.Length > 0 && line.glyphs[0] == "ANNOY" && age < 0.6f) return MathF.Sin(18 * age) * 0.05f * px;
        if (line.kind == Kind.Shout && age < 0.5f) return MathF.Sin(70 * age) * 0.06f * px;
        return 0;
    }

    /// <summary>The outline colour of a line: its first emotion glyph's, else DEMAND's, else <see cref="Neutral"/>.</summary>
    public Rgba EmotionColour(string[] glyphs)
    {
        foreach (var g in glyphs)
            if (data.Find(g)?.category == "emotion") return ToRgba(data.Colour(g));
        if (Array.IndexOf(glyphs, "DEMAND") >= 0) return ToRgba(data.Colour("DEMAND"));
        return Neutral;
    }

    private static Rgba ToRgba(ColorF c) => new(c.R, c.G, c.B, c.A);
    private static Rgba Faded(Rgba c, float alpha) => c with { A = c.A * alpha };

    private void DrawBubble(GuiSystem gui, Line line, Vector2 tip, float px)
    {
        float now = Now;
        float s = PopScale(line, now);
        float alpha = Math.Clamp(4 * (line.until - now), 0, 1);
        float shake = Shake(line, now, px);
        if (line.shape is not null)
        {
            DrawShape(gui, line, tip, px, s, shake, alpha);
            return;
        }
        var edge = Faded(EmotionColour(line.glyphs), alpha);
        var cream = Faded(Cream, alpha);
        var plum = Faded(Plum, alpha);
        int n = line.glyphs.Length;
        float a = n * px + 0.1f * px * (n - 1);
        float d = 0.22f * px;
        float w = (2 * d + a) * s, h = (2 * d + px) * s, c = TailFactor(line) * px * s;
        float y0 = tip.Y - c - h, y1 = y0 + h, x0 = tip.X - w / 2 + shake;
        float m = 1.25f, radius = 0.48f * h, width = 3;
        switch (line.kind)
        {
            case Kind.Shout: radius = 0.22f * h; width = 4; break;
            case Kind.Complaint: m = 1.15f; width = 5; break;
            case Kind.Think: width = 2.5f; break;
        }
        if (line.kind == Kind.Think)
        {
            float q = 0.2f * px * s, r = 0.3f * px * s;
            Disc(gui, new GuiRect(tip.X - q / 2, tip.Y - q, q, q), cream, edge, 2);
            Disc(gui, new GuiRect(tip.X - r / 2 + 0.12f * px, tip.Y - q - 1.1f * r, r, r), cream, edge, 2);
        }
        else
        {
            float side = c * m;
            Diamond(gui, new GuiRect(tip.X + shake - side / 2, y1 - side / 2, side, side), cream, edge, width);
        }
        if (line.kind == Kind.Shout)
        {
            int studs = 2 * n + 6;
            float perimeter = 2 * (w + h), st = 0.34f * px * s;
            for (int k = 0; k < studs; k++)
            {
                var at = AlongOutline(x0, y0, w, h, perimeter * (k + 0.5f) / studs);
                Diamond(gui, new GuiRect(at.X - st / 2, at.Y - st / 2, st, st), edge, plum, 1.5f);
            }
        }
        var body = new GuiRect(x0, y0, w, h);
        gui.DrawRect(new GuiRect(x0 - 2, y0 - 2, w + 4, h + 4), Rgba.Clear, radius + 2, plum, 2);
        gui.DrawRect(body, cream, radius);
        gui.DrawRect(body, Rgba.Clear, radius, edge, width);
        if (line.kind == Kind.Complaint)
        {
            float e = 0.5f * px * s, side = c * m;
            Glyph(gui, new GuiRect(tip.X - e / 2 + shake, y1 + side / 2 - 0.35f * e, e, e), "EYE", alpha);
        }
        for (int i = 0; i < n; i++)
            Glyph(gui, new GuiRect(x0 + s * (d + 1.1f * px * i), y0 + d * s, px * s, px * s), line.glyphs[i], alpha);
    }

    // the point at that distance along a rectangle's outline, clockwise from its top-left corner
    private static Vector2 AlongOutline(float x, float y, float w, float h, float t)
    {
        if (t < w) return new(x + t, y);
        t -= w;
        if (t < h) return new(x + w, y + t);
        t -= h;
        if (t < w) return new(x + w - t, y + h);
        t -= w;
        return new(x, y + h - Math.Min(t, h));
    }

    private void DrawShape(GuiSystem gui, Line line, Vector2 tip, float px, float s, float shake, float alpha)
    {
        var shape = line.shape!;
        var (size, tail, unit, stretch) = Measure(line, px, s);
        float x = tip.X - tail.X + shake, y = tip.Y - tail.Y;
        var tint = new Rgba(1, 1, 1, alpha);
        var tex = shape.texture!;
        if (stretch <= 0) gui.DrawTexture(new GuiRect(x, y, size.X, size.Y), tex, ScaleMode.StretchToFill, true, 0, tint);
        else
        {
            float pw = shape.size.X, ph = shape.size.Y, f = shape.stretchFrom, t = shape.stretchTo;
            gui.DrawTextureWithTexCoords(new GuiRect(x + unit * f - 1.5f, y, stretch + unit * (t - f) + 3, size.Y), tex,
                new GuiRect((f + 2) / pw, 0, (t - f - 4) / pw, 1), true, tint);
            gui.DrawTextureWithTexCoords(new GuiRect(x, y, unit * f, size.Y), tex, new GuiRect(0, 0, f / pw, 1), true, tint);
            gui.DrawTextureWithTexCoords(new GuiRect(x + unit * f + stretch + unit * (t - f), y, unit * (pw - t), size.Y), tex,
                new GuiRect(t / pw, 0, (pw - t) / pw, 1), true, tint);
            _ = ph;
        }
        int n = line.glyphs.Length;
        float g = px * s, gap = 0.1f * px * s, row = n * g + (n - 1) * gap;
        float gx = x + unit * shape.box.X + (stretch + unit * shape.box.Width - row) / 2;
        float gy = y + unit * shape.box.Y + (unit * shape.box.Height - g) / 2;
        for (int i = 0; i < n; i++) Glyph(gui, new GuiRect(gx + i * (g + gap), gy, g, g), line.glyphs[i], alpha);
    }

    /// <summary>The font size of a glyph's mark in a disc of that width: by the mark's length, at least 8.</summary>
    public static int MarkSize(float width, string mark)
    {
        float k = mark.Length <= 1 ? 0.62f : mark.Length == 2 ? 0.46f : 0.34f;
        return Math.Max(8, (int)MathF.Round(width * k, MidpointRounding.ToEven));
    }

    private void Glyph(GuiSystem gui, GuiRect rect, string id, float alpha)
    {
        if (art?.Get(id) is { } pic)
        {
            gui.DrawTexture(rect, pic, ScaleMode.ScaleToFit, true, 0, new Rgba(1, 1, 1, alpha));
            return;
        }
        var glyph = data.Find(id);
        var fill = glyph is null ? ToRgba(TalkData.DefaultColour) : ToRgba(data.Colour(id));
        Disc(gui, rect, Faded(fill, alpha), Faded(Plum, alpha), MathF.Max(1.5f, 0.05f * rect.Width));
        if (IconOf(gui, id) is { } cp)
        {
            float k = 0.66f * rect.Width;
            gui.DrawGlyph(new GuiRect(rect.X + (rect.Width - k) / 2, rect.Y + (rect.Height - k) / 2, k, k), gui.Fonts!.Icons!, cp, Faded(Plum, alpha));
            return;
        }
        string mark = string.IsNullOrEmpty(glyph?.mark) ? "?" : glyph!.mark!;
        markStyle ??= MarkStyle(gui);
        markStyle.FontSize = MarkSize(rect.Width, mark);
        // the fade goes in as a tint: a colour of its own each frame would lay the mark out again each frame
        var kept = gui.ContentColor;
        gui.ContentColor = kept * new Rgba(1, 1, 1, alpha);
        gui.DrawText(rect, mark, markStyle, Plum);
        gui.ContentColor = kept;
    }

    private readonly Dictionary<string, int> iconCodepoints = new(StringComparer.Ordinal);

    // the icon font's codepoint of the glyph's picture, looked up once per id; none without the font or a picture
    private int? IconOf(GuiSystem gui, string id)
    {
        if (art?.Icon(id) is not { } name || gui.Fonts?.Icons is not { } font) return null;
        if (!iconCodepoints.TryGetValue(id, out int cp)) iconCodepoints[id] = cp = font.CodepointByName(name);
        return cp > 0 ? cp : null;
    }

    private static GuiStyle MarkStyle(GuiSystem gui)
    {
        var st = gui.Skin.Label.Copy();
        st.Alignment = TextAnchor.MiddleCenter;
        st.Bold = true;
        st.Padding = default;
        st.Clipping = TextClipping.Overflow;
        st.WordWrap = false;
        return st;
    }

    private static void Disc(GuiSystem gui, GuiRect r, Rgba fill, Rgba edge, float width)
    {
        gui.DrawRect(r, fill, r.Width / 2);
        gui.DrawRect(r, Rgba.Clear, r.Width / 2, edge, width);
    }

    private static void Diamond(GuiSystem gui, GuiRect r, Rgba fill, Rgba edge, float width)
    {
        var saved = gui.Matrix;
        gui.RotateAroundPivot(45, r.Center);
        gui.DrawRect(r, fill, 0.15f * r.Width);
        gui.DrawRect(r, Rgba.Clear, 0.15f * r.Width, edge, width);
        gui.Matrix = saved;
    }
}
