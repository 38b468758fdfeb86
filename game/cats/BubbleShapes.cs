using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The talk art's bubble shapes, painted in code from distance fields: a plain bubble, a burst, a cloud, a boxy
/// grumble with a jagged tail, a pink one with a heart for a tail, a dashed whisper and a wavy song with notes.
/// All share one frame (body, glyph box, a tail left of the middle and a stretch band right of it), so a longer
/// line widens the band and the tail keeps its place.
/// </summary>
public static class BubbleShapes
{
    /// <summary>The types the talk asks for, in the art's order.</summary>
    public static readonly string[] Types = ["TALK", "SHOUT", "THINK", "COMPLAIN", "LOVE", "WHISPER", "SING"];

    // the frame in design units; the pictures are K texels a unit
    const int K = 2;
    const float Width = 92, Height = 112;
    const float X0 = 6, Y0 = 6, X1 = 86, Y1 = 80;
    const float StretchFrom = 46, StretchTo = 70;
    static readonly GuiRect Box = new(18, 12, 56, 62);

    static readonly Rgba Plum = Bubbles.Plum;

    delegate float Field(float x, float y);

    sealed record Look(string Type, Rgba Fill, Rgba Edge, float EdgeWidth, Vector2 Tip, Field Shape, Field? Decor = null, Rgba DecorColour = default, bool Dashed = false);

    /// <summary>One painted shape of every type.</summary>
    public static List<TalkArt.Shape> Paint()
    {
        var list = new List<TalkArt.Shape>(Types.Length);
        foreach (var look in Looks()) list.Add(Paint(look));
        return list;
    }

    static IEnumerable<Look> Looks()
    {
        var cream = Bubbles.Cream;
        yield return new Look("TALK", cream, new Rgba(0.55f, 0.48f, 0.58f), 3.5f, new(28, 108),
            (x, y) => MathF.Min(Body(x, y, 28), Polygon(x, y, [new(20, 74), new(42, 74), new(28, 108)])));
        yield return new Look("SHOUT", new Rgba(1f, 0.95f, 0.72f), new Rgba(0.89f, 0.33f, 0.24f), 4.5f, new(24, 110),
            (x, y) => MathF.Min(Burst(x, y), Polygon(x, y, [new(18, 72), new(46, 72), new(38, 86), new(24, 110), new(28, 88)])));
        yield return new Look("THINK", new Rgba(0.97f, 0.98f, 1f), new Rgba(0.48f, 0.56f, 0.78f), 3f, new(26, 108),
            (x, y) => MathF.Min(Cloud(x, y), MathF.Min(Circle(x, y, 34, 90, 6.5f), Circle(x, y, 26, 103, 4.5f))));
        yield return new Look("COMPLAIN", new Rgba(0.95f, 0.88f, 0.9f), new Rgba(0.62f, 0.14f, 0.2f), 6f, new(28, 110),
            (x, y) => MathF.Min(Body(x, y, 12),
                Polygon(x, y, [new(22, 74), new(48, 74), new(38, 88), new(46, 90), new(28, 110), new(32, 94), new(24, 92)])));
        yield return new Look("LOVE", new Rgba(1f, 0.86f, 0.9f), new Rgba(0.88f, 0.38f, 0.55f), 4f, new(30, 97),
            (x, y) => MathF.Min(Body(x, y, 28), Heart(x, y, 30, 86, 20)),
            (x, y) => MathF.Min(Heart(x, y, 80, 12, 10), Heart(x, y, 69, 5, 6)), new Rgba(0.93f, 0.42f, 0.6f));
        yield return new Look("WHISPER", new Rgba(0.95f, 0.93f, 0.98f), new Rgba(0.55f, 0.48f, 0.64f), 3f, new(18, 106),
            (x, y) => MathF.Min(Body(x, y, 26), Polygon(x, y, [new(24, 76), new(36, 76), new(18, 106)])), Dashed: true);
        yield return new Look("SING", new Rgba(0.88f, 0.97f, 0.9f), new Rgba(0.3f, 0.62f, 0.45f), 3.5f, new(28, 108),
            (x, y) => MathF.Min(Wavy(x, y), Polygon(x, y, [new(20, 72), new(42, 72), new(28, 108)])),
            (x, y) => MathF.Min(Note(x, y, 78, 20), Note(x, y, 12, 22)), new Rgba(0.25f, 0.5f, 0.38f));
    }

    static TalkArt.Shape Paint(Look look)
    {
        int w = (int)Width * K, h = (int)Height * K;
        var tex = new GuiTexture(w, h, "Talk/bubble_" + look.Type.ToLowerInvariant()) { Filter = GuiTextureFilter.Bilinear };
        const float rim = 1.6f; // the plum rim every bubble of the house shares
        for (int py = 0; py < h; py++)
            for (int px = 0; px < w; px++)
            {
                float x = (px + 0.5f) / K, y = (py + 0.5f) / K;
                float d = look.Shape(x, y);
                float cover = Coverage(d);
                var colour = look.Fill;
                if (cover > 0)
                {
                    // from the inside out: fill, the type's edge, the plum rim
                    bool dash = !look.Dashed || DashOn(x, y);
                    if (dash) colour = Mix(colour, look.Edge, Coverage(-(d + rim + look.EdgeWidth)));
                    colour = Mix(colour, Plum, Coverage(-(d + rim)));
                }
                float a = cover;
                if (look.Decor is { } decor)
                {
                    float dd = decor(x, y), c = Coverage(dd);
                    if (c > 0)
                    {
                        var inner = Mix(look.DecorColour, Plum, Coverage(-(dd + 1.4f)));
                        colour = a <= 0 ? inner : Mix(colour, inner, c);
                        a = MathF.Max(a, c);
                    }
                }
                tex.SetPixel(px, py, colour with { A = a });
            }
        tex.Apply();
        return new TalkArt.Shape
        {
            type = look.Type,
            texture = tex,
            size = new Vector2(w, h),
            box = new GuiRect(Box.X * K, Box.Y * K, Box.Width * K, Box.Height * K),
            tail = look.Tip * K,
            stretchFrom = StretchFrom * K,
            stretchTo = StretchTo * K,
            fits = 1,
        };
    }

    // a distance field's coverage of a pixel: 1 well inside, 0 well outside, a texel of soft edge
    static float Coverage(float d) => Math.Clamp(0.5f - d * K, 0, 1);

    static Rgba Mix(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    static bool DashOn(float x, float y) => ((int)MathF.Floor((x + y) / 7f) & 1) == 0;

    // ---------------------------------------------------------------- fields (negative inside, in design units)

    static float Body(float x, float y, float r) => RoundRect(x, y, X0, Y0, X1, Y1, r);

    static float RoundRect(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2;
        r = MathF.Min(r, MathF.Min(x1 - x0, y1 - y0) / 2);
        float qx = MathF.Abs(x - cx) - ((x1 - x0) / 2 - r), qy = MathF.Abs(y - cy) - ((y1 - y0) / 2 - r);
        float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    static float Circle(float x, float y, float cx, float cy, float r) => new Vector2(x - cx, y - cy).Length() - r;

    // spikes round the body: a triangle wave over the angle about its centre
    static float Burst(float x, float y)
    {
        float cx = (X0 + X1) / 2, cy = (Y0 + Y1) / 2;
        float t = MathF.Atan2((y - cy) * 1.35f, x - cx) / (2 * MathF.PI) * 16;
        float tri = MathF.Abs(t - MathF.Floor(t) - 0.5f) * 2;
        return RoundRect(x, y, X0 + 5, Y0 + 5, X1 - 5, Y1 - 5, 12) - 7 * (1 - tri);
    }

    // bumps of one size along the body's edge, over a filled core
    static float Cloud(float x, float y)
    {
        float d = RoundRect(x, y, X0 + 8, Y0 + 8, X1 - 8, Y1 - 8, 14);
        const float r = 14;
        for (int k = 0; k < 4; k++)
        {
            float cx = X0 + 14 + k * (X1 - X0 - 28) / 3;
            d = MathF.Min(d, Circle(x, y, cx, Y0 + 13, r));
            d = MathF.Min(d, Circle(x, y, cx, Y1 - 13, r));
        }
        d = MathF.Min(d, Circle(x, y, X0 + 12, (Y0 + Y1) / 2, r));
        d = MathF.Min(d, Circle(x, y, X1 - 12, (Y0 + Y1) / 2, r));
        return d;
    }

    static float Wavy(float x, float y)
    {
        float cx = (X0 + X1) / 2, cy = (Y0 + Y1) / 2;
        float a = MathF.Atan2((y - cy) * 1.35f, x - cx);
        return Body(x, y, 24) + 2.6f * MathF.Sin(a * 14);
    }

    // a heart pointing down, centred on (cx, cy), about s wide
    static float Heart(float x, float y, float cx, float cy, float s)
    {
        float u = MathF.Abs(x - cx) / s, v = (y - cy) / s;
        // two lobes and the point between them
        float lobe = new Vector2(u - 0.25f, v + 0.12f).Length() - 0.27f;
        float point = Polygon(u, v, [new(0, 0.55f), new(-0.5f, -0.05f), new(0.5f, -0.05f)]);
        return MathF.Min(lobe, point) * s;
    }

    // a quaver: a head, a stem and a flag
    static float Note(float x, float y, float hx, float hy)
    {
        float head = new Vector2((x - hx) / 1.3f, y - hy).Length() - 4.2f;
        float stem = RoundRect(x, y, hx + 3.6f, hy - 16, hx + 5.6f, hy, 1);
        float flag = Polygon(x, y, [new(hx + 4, hy - 16), new(hx + 11, hy - 10), new(hx + 10, hy - 7), new(hx + 4, hy - 11)]);
        return MathF.Min(head, MathF.Min(stem, flag));
    }

    /// <summary>The signed distance to a polygon (either winding), negative inside.</summary>
    static float Polygon(float x, float y, ReadOnlySpan<Vector2> v)
    {
        var p = new Vector2(x, y);
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, b.LengthSquared());
            if ((v[i].Y > y) != (v[j].Y > y) && x < (v[j].X - v[i].X) * (y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return (inside ? -1 : 1) * MathF.Sqrt(d);
    }
}
