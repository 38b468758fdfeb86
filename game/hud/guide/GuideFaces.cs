/*
 * Paints the guide cats' faces on the CPU and hands them to the assets as lazily made textures.
 * Registration stores one closure per face, and the first load runs it: a coat is picked by name,
 * shapes are laid back to front on a canvas, and the canvas becomes the texture. Nothing is
 * erased, so the order of the drawing calls decides what is visible. The nested painter takes
 * coordinates as fractions of the canvas side with y pointing down, scales them to pixels and
 * turns distance to a shape's edge into coverage. Its clip is the one piece of state that changes
 * between calls, and it affects every shape drawn until it is cleared.
 */
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The guide cats' faces painted in code, registered as "HUD/guide_{who}_{1..8}": a round head with ears, a muzzle,
/// big glossy eyes, a pink nose and whiskers, in three coats (Miga cream with ginger patches, Sr. Bigotes grey with
/// long whiskers and bushy brows, Rayas orange and striped) and eight expressions: 1 mouth closed, 2 to 4 opening,
/// 5 smiling, 6 blinking, 7 thinking, 8 worried. Each is painted on its first use.
/// </summary>
public static class GuideFaces
{
    /// <summary>
    /// These strings are also the keys compared in CoatOf, Paint and Brows. A name added here
    /// without cases there gets the default coat, no marks and thin brows.
    /// </summary>
    public static readonly IReadOnlyList<string> Guides = ["miga", "bigotes", "rayas"];
    /// <summary>
    /// Side of the registered textures in pixels; at 200, a length of 0.01 in the drawing code is 2
    /// pixels.
    /// </summary>
    public const int Size = 200;

    static readonly Rgba Ink = Hud.Ink;
    static readonly Rgba Pink = new(0.96f, 0.6f, 0.66f, 1), Blush = new(0.97f, 0.55f, 0.6f, 1);
    static readonly Rgba MouthDark = new(0.45f, 0.16f, 0.24f, 1), Tongue = new(0.98f, 0.55f, 0.6f, 1);
    static readonly Rgba White = new(1, 1, 1, 1), Sweat = new(0.62f, 0.84f, 0.98f, 1);

    sealed record Coat(Rgba Fur, Rgba Muzzle, Rgba Mark, Rgba Iris, Rgba InnerEar, Rgba Whisker, bool LongWhiskers);

    /// <summary>
    /// The default arm is Miga's coat, and it also answers for a name that has no arm of its own.
    /// </summary>
    static Coat CoatOf(string who) => who switch
    {
        "bigotes" => new(new Rgba(0.64f, 0.66f, 0.72f, 1), new Rgba(0.92f, 0.93f, 0.95f, 1), new Rgba(0.5f, 0.52f, 0.59f, 1),
            new Rgba(0.93f, 0.74f, 0.3f, 1), new Rgba(0.93f, 0.7f, 0.74f, 1), new Rgba(0.98f, 0.98f, 1f, 1), true),
        "rayas" => new(new Rgba(0.95f, 0.6f, 0.3f, 1), new Rgba(1f, 0.9f, 0.76f, 1), new Rgba(0.78f, 0.39f, 0.17f, 1),
            new Rgba(0.45f, 0.74f, 0.9f, 1), new Rgba(0.98f, 0.7f, 0.7f, 1), Hud.Ink, false),
        _ => new(new Rgba(0.99f, 0.92f, 0.8f, 1), new Rgba(1f, 0.98f, 0.94f, 1), new Rgba(0.92f, 0.6f, 0.3f, 1),
            new Rgba(0.5f, 0.78f, 0.42f, 1), new Rgba(0.98f, 0.72f, 0.74f, 1), Hud.Ink, false),
    };

    /// <summary>Registers the 24 faces with the assets (painted when first loaded).</summary>
    public static void Register(Assets assets)
    {
        foreach (var who in Guides)
            for (int mood = 1; mood <= 8; mood++)
            {
                string name = "HUD/guide_" + who + "_" + mood;
                // A name already registered keeps its painter, so calling this again adds nothing
                // twice.
                if (assets.IsRegistered(name)) continue;
                string w = who;
                // A for loop has one variable for all its passes, so a closure over mood itself
                // would read 9 once the loop had ended. The copy gives each closure its own
                // number.
                int m = mood;
                assets.Register(name, () => Paint(w, m, Size).ToTexture(name));
            }
    }

    /// <summary>One face on a canvas of a size (the face fills it, drawn for a square of 1 and scaled).</summary>
    internal static HudArt.Canvas Paint(string who, int mood, int size)
    {
        var coat = CoatOf(who);
        var p = new Painter(size);
        float o = 0.022f; // the ink rim round every shape of the silhouette

        // a soft shadow, the ears, the head
        p.Ellipse(0.5f, 0.9f, 0.3f, 0.05f, Ink.WithAlpha(0.16f));
        Vector2[] earL = [new(0.15f, 0.5f), new(0.22f, 0.07f), new(0.47f, 0.29f)];
        Vector2[] earR = [new(0.85f, 0.5f), new(0.78f, 0.07f), new(0.53f, 0.29f)];
        // Ink for both ears and the head goes down before any fur. The ear fur then covers the
        // head's rim where they meet, and the head fur covers the ears' bases, so the ink survives
        // only round the joint silhouette.
        p.Polygon(earL, Ink, o);
        p.Polygon(earR, Ink, o);
        p.Ellipse(0.5f, 0.57f, 0.37f + o, 0.31f + o, Ink);
        p.Polygon(earL, coat.Fur, 0);
        p.Polygon(earR, coat.Fur, 0);
        // Same points as the fur, so this recolours the whole left ear; it has to come before the
        // inner ear, which it would otherwise hide.
        if (who == "miga") p.Polygon(earL, coat.Mark, 0);
        p.Polygon(Shrink(earL, 0.42f), coat.InnerEar, 0);
        p.Polygon(Shrink(earR, 0.42f), coat.InnerEar, 0);
        p.Ellipse(0.5f, 0.57f, 0.37f, 0.31f, coat.Fur);

        // the coat's marks, inside the head only
        p.Clip = p.EllipseMask(0.5f, 0.57f, 0.37f, 0.31f);
        switch (who)
        {
            case "miga":
                // The patch spans x 0.06 to 0.46 while the head begins at 0.13, so it depends on
                // the clip to stay off the rim and the background.
                p.Ellipse(0.26f, 0.36f, 0.2f, 0.17f, coat.Mark);
                p.Ellipse(0.8f, 0.72f, 0.12f, 0.1f, coat.Mark);
                break;
            case "rayas":
                p.Curve(new(0.5f, 0.26f), new(0.49f, 0.33f), new(0.5f, 0.4f), 0.022f, coat.Mark);
                p.Curve(new(0.42f, 0.27f), new(0.42f, 0.32f), new(0.44f, 0.37f), 0.018f, coat.Mark);
                p.Curve(new(0.58f, 0.27f), new(0.58f, 0.32f), new(0.56f, 0.37f), 0.018f, coat.Mark);
                foreach (float y in (ReadOnlySpan<float>)[0.55f, 0.63f])
                {
                    // The stripes start at x 0.12, just outside the head, so that the clip cuts
                    // them at its edge; the right ones mirror the left, each x being 1 minus the
                    // other.
                    p.Curve(new(0.12f, y), new(0.19f, y - 0.01f), new(0.24f, y + 0.015f), 0.018f, coat.Mark);
                    p.Curve(new(0.88f, y), new(0.81f, y - 0.01f), new(0.76f, y + 0.015f), 0.018f, coat.Mark);
                }
                break;
            case "bigotes":
                p.Ellipse(0.5f, 0.33f, 0.16f, 0.09f, coat.Mark);
                break;
        }
        // the muzzle and a light chin
        p.Ellipse(0.43f, 0.71f, 0.105f, 0.08f, coat.Muzzle);
        p.Ellipse(0.57f, 0.71f, 0.105f, 0.08f, coat.Muzzle);
        p.Ellipse(0.5f, 0.77f, 0.08f, 0.05f, coat.Muzzle);
        // The whiskers, the sweat drop and the thinking dots reach outside the head and would be
        // cut away if the clip stayed on.
        p.Clip = null;

        // cheeks: a faint blush always, a warm one when smiling
        float blush = mood == 5 ? 0.55f : 0.25f;
        p.Ellipse(0.25f, 0.69f, 0.06f, 0.035f, Blush.WithAlpha(blush));
        p.Ellipse(0.75f, 0.69f, 0.06f, 0.035f, Blush.WithAlpha(blush));

        Eyes(p, coat, mood);
        Brows(p, who, coat, mood);

        // the mouth under the nose
        switch (mood)
        {
            case 2 or 3 or 4:
            {
                // k runs from 1 to 3 as the mouth opens. Its half height goes from 0.034 to 0.074
                // and its lower edge from 0.767 to 0.823, while the tongue's lower edge goes from
                // 0.766 to 0.816 and so stays just inside. Changing one set of factors means
                // checking the other.
                float k = mood - 1;
                p.Ellipse(0.5f, 0.725f + 0.008f * k, 0.035f + 0.012f * k, 0.014f + 0.02f * k, MouthDark);
                p.Ellipse(0.5f, 0.735f + 0.016f * k, 0.025f + 0.008f * k, 0.006f + 0.009f * k, Tongue);
                break;
            }
            case 5:
                // The middle point only pulls the curve: this one dips to about y 0.725 halfway,
                // not to 0.75.
                p.Curve(new(0.5f, 0.695f), new(0.46f, 0.75f), new(0.41f, 0.705f), 0.012f, Ink);
                p.Curve(new(0.5f, 0.695f), new(0.54f, 0.75f), new(0.59f, 0.705f), 0.012f, Ink);
                p.Ellipse(0.5f, 0.725f, 0.03f, 0.022f, MouthDark);
                p.Ellipse(0.5f, 0.735f, 0.02f, 0.01f, Tongue);
                break;
            case 7:
                p.Curve(new(0.46f, 0.725f), new(0.51f, 0.715f), new(0.57f, 0.7f), 0.011f, Ink);
                break;
            case 8:
                p.Ellipse(0.5f, 0.735f, 0.022f, 0.026f, MouthDark);
                break;
            // Moods 1 and 6 both land here, and they share cheeks and brows too, so a blink shown
            // in place of face 1 changes nothing but the eyes.
            default:
                p.Curve(new(0.5f, 0.69f), new(0.48f, 0.73f), new(0.44f, 0.71f), 0.011f, Ink);
                p.Curve(new(0.5f, 0.69f), new(0.52f, 0.73f), new(0.56f, 0.71f), 0.011f, Ink);
                break;
        }
        // the nose over the top of the mouth
        p.Polygon([new(0.455f, 0.645f), new(0.545f, 0.645f), new(0.5f, 0.69f)], Ink, 0.012f);
        p.Polygon([new(0.455f, 0.645f), new(0.545f, 0.645f), new(0.5f, 0.69f)], Pink, 0);
        p.Ellipse(0.485f, 0.655f, 0.012f, 0.006f, White.WithAlpha(0.7f));

        Whiskers(p, coat);
        if (mood == 8) Drop(p, 0.83f, 0.36f);
        if (mood == 7)
        {
            p.Disc(0.88f, 0.2f, 0.022f, Ink.WithAlpha(0.55f));
            p.Disc(0.93f, 0.12f, 0.03f, Ink.WithAlpha(0.45f));
        }
        return p.Canvas;
    }

    /// <summary>
    /// Scales a triangle about a point 0.03 below its centroid, which makes it smaller and also
    /// moves it down by 0.03 * (1 - k). With k 0.42 the left ear's tip goes from (0.22, 0.07) to
    /// about (0.255, 0.213). Needs at least three points and uses the first three.
    /// </summary>
    static Vector2[] Shrink(Vector2[] tri, float k)
    {
        var c = (tri[0] + tri[1] + tri[2]) / 3 + new Vector2(0, 0.03f);
        return [c + (tri[0] - c) * k, c + (tri[1] - c) * k, c + (tri[2] - c) * k];
    }

    static void Eyes(Painter p, Coat coat, int mood)
    {
        // The two centres mirror each other about 0.5, so x < 0.5 below tells the left eye from
        // the right.
        foreach (float x in (ReadOnlySpan<float>)[0.355f, 0.645f])
        {
            const float y = 0.55f;
            switch (mood)
            {
                case 5:
                    // happy eyes: arcs bent up
                    p.Curve(new(x - 0.06f, y + 0.015f), new(x, y - 0.06f), new(x + 0.06f, y + 0.015f), 0.016f, Ink);
                    break;
                case 6:
                    // shut for a blink: lids bent down, with lashes
                    p.Curve(new(x - 0.065f, y), new(x, y + 0.045f), new(x + 0.065f, y), 0.015f, Ink);
                    // The sign sends each lash outwards from its own eye's outer corner.
                    p.Curve(new(x + (x < 0.5f ? -0.065f : 0.065f), y), new(x + (x < 0.5f ? -0.08f : 0.08f), y - 0.01f), new(x + (x < 0.5f ? -0.09f : 0.09f), y - 0.025f), 0.009f, Ink);
                    break;
                default:
                {
                    float ry = mood == 8 ? 0.082f : 0.075f;
                    // Thinking looks up and to the right. The pupil takes the whole shift and the
                    // highlights half of it, so they seem to sit on the surface of the eye.
                    var look = mood == 7 ? new Vector2(0.018f, -0.028f) : Vector2.Zero;
                    // The iris is 0.012 smaller than this in both radii, which leaves the ink rim.
                    p.Ellipse(x, y, 0.064f, ry + 0.006f, Ink);
                    p.Ellipse(x, y, 0.052f, ry - 0.006f, coat.Iris);
                    p.Ellipse(x, y + 0.02f, 0.045f, ry * 0.45f, coat.Iris * new Rgba(0.82f, 0.82f, 0.82f, 1));
                    float pupil = mood == 8 ? 0.034f : 0.028f;
                    // No clip holds the pupil inside the eye. In mood 7 its top is 0.0805 above
                    // the eye's centre and the rim ends at 0.081, so a larger shift or pupil would
                    // stick out.
                    p.Ellipse(x + look.X, y + look.Y, pupil, ry * 0.7f, Ink);
                    // Offset to the upper left in both eyes rather than mirrored, as if lit from
                    // one side.
                    p.Disc(x - 0.018f + look.X * 0.5f, y - 0.028f + look.Y * 0.5f, 0.018f, White);
                    p.Disc(x + 0.02f + look.X * 0.5f, y + 0.025f + look.Y * 0.5f, 0.008f, White.WithAlpha(0.85f));
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Bushy brows are pale, so each is drawn twice: a stroke 0.006 wider in ink, then the coloured
    /// one on top as an outline. The other cats have brows only in moods 7 and 8.
    /// </summary>
    static void Brows(Painter p, string who, Coat coat, int mood)
    {
        bool bushy = who == "bigotes";
        var colour = bushy ? coat.Muzzle : Ink;
        float w = bushy ? 0.022f : 0.011f;
        if (mood == 8)
        {
            // worried: the inner ends raised
            if (bushy) { Brow(p, new(0.29f, 0.45f), new(0.35f, 0.43f), new(0.42f, 0.4f), w + 0.006f, Ink); Brow(p, new(0.71f, 0.45f), new(0.65f, 0.43f), new(0.58f, 0.4f), w + 0.006f, Ink); }
            Brow(p, new(0.29f, 0.45f), new(0.35f, 0.43f), new(0.42f, 0.4f), w, colour);
            Brow(p, new(0.71f, 0.45f), new(0.65f, 0.43f), new(0.58f, 0.4f), w, colour);
        }
        else if (mood == 7)
        {
            // thinking: one brow up
            if (bushy) { Brow(p, new(0.3f, 0.445f), new(0.355f, 0.44f), new(0.41f, 0.445f), w + 0.006f, Ink); Brow(p, new(0.59f, 0.42f), new(0.645f, 0.38f), new(0.7f, 0.41f), w + 0.006f, Ink); }
            Brow(p, new(0.3f, 0.445f), new(0.355f, 0.44f), new(0.41f, 0.445f), w, colour);
            Brow(p, new(0.59f, 0.42f), new(0.645f, 0.38f), new(0.7f, 0.41f), w, colour);
        }
        else if (bushy)
        {
            Brow(p, new(0.29f, 0.44f), new(0.355f, 0.41f), new(0.42f, 0.435f), w + 0.006f, Ink);
            Brow(p, new(0.58f, 0.435f), new(0.645f, 0.41f), new(0.71f, 0.44f), w + 0.006f, Ink);
            Brow(p, new(0.29f, 0.44f), new(0.355f, 0.41f), new(0.42f, 0.435f), w, colour);
            Brow(p, new(0.58f, 0.435f), new(0.645f, 0.41f), new(0.71f, 0.44f), w, colour);
        }
    }

    static void Brow(Painter p, Vector2 a, Vector2 b, Vector2 c, float w, Rgba colour) => p.Curve(a, b, c, w, colour);

    static void Whiskers(Painter p, Coat coat)
    {
        // Distance from the canvas edge to the whisker tips, so the smaller value makes the longer
        // whisker: 0.34 across against 0.26.
        float reach = coat.LongWhiskers ? 0.02f : 0.1f;
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            for (int i = 0; i < 3; i++)
            {
                float y = 0.69f + 0.028f * i;
                var from = new Vector2(0.5f + side * 0.14f, y);
                // The tips fan out as i grows: short whiskers end at y 0.64, 0.718 and 0.796, long
                // ones a little higher at 0.6, 0.69 and 0.78.
                var to = new Vector2(side < 0 ? reach : 1 - reach, y - 0.05f + 0.05f * i + (coat.LongWhiskers ? -0.04f + 0.012f * i : 0));
                // Moving the middle point down makes the whisker sag, by half the amount added
                // here.
                var mid = (from + to) / 2 + new Vector2(0, coat.LongWhiskers ? 0.025f : 0.01f);
                if (coat.LongWhiskers) p.Curve(from, mid, to, 0.012f, Ink.WithAlpha(0.6f));
                p.Curve(from, mid, to, coat.LongWhiskers ? 0.007f : 0.006f, coat.Whisker.WithAlpha(coat.LongWhiskers ? 1 : 0.7f));
            }
    }

    static void Drop(Painter p, float x, float y)
    {
        // Both ink shapes come before both fills, so no ink line is left where the point joins the
        // round part.
        p.Polygon([new(x, y - 0.06f), new(x - 0.03f, y), new(x + 0.03f, y)], Ink, 0.01f);
        p.Disc(x, y + 0.005f, 0.04f, Ink);
        p.Polygon([new(x, y - 0.06f), new(x - 0.03f, y), new(x + 0.03f, y)], Sweat, 0);
        p.Disc(x, y + 0.005f, 0.03f, Sweat);
        p.Disc(x - 0.01f, y - 0.005f, 0.009f, White.WithAlpha(0.8f));
    }

    /// <summary>Anti-aliased shapes given on a unit square, painted over a canvas, optionally through a coverage clip.</summary>
    sealed class Painter(int size)
    {
        public readonly HudArt.Canvas Canvas = new(size, size);
        /// <summary>
        /// One weight from 0 to 1 per pixel, row by row, size * size long; null means no clipping.
        /// </summary>
        public float[]? Clip;
        readonly float s = size;

        void Cover(int x, int y, Rgba c, float coverage)
        {
            // The cast to uint turns a negative coordinate into a huge one, so one comparison
            // checks both ends. The shapes' boxes do run off the canvas: the shadow's reaches row
            // 241 at size 200. Those pixels skip the mask and go on to Canvas.Over with their
            // coordinates unchanged.
            if (Clip is { } m && (uint)x < size && (uint)y < size) coverage *= m[y * size + x];
            Canvas.Over(x, y, c, coverage);
        }

        public void Ellipse(float cx, float cy, float rx, float ry, Rgba c)
        {
            // Centre and radii in pixels. The loop covers a square of the larger radius plus one
            // pixel for the soft edge. Both radii must be above zero, since the loop divides by
            // them.
            float x0 = cx * s, y0 = cy * s, a = rx * s, b = ry * s, r = MathF.Max(a, b) + 1;
            for (int y = (int)(y0 - r); y <= (int)(y0 + r); y++)
                for (int x = (int)(x0 - r); x <= (int)(x0 + r); x++)
                {
                    float u = (x + 0.5f - x0) / a, v = (y + 0.5f - y0) / b;
                    // The root is 1 on the outline, and multiplying by the shorter radius turns
                    // the excess into roughly pixels. For a disc of radius 6, a pixel centre 5.5
                    // away gets 1, one at 6 gets 0.5 and one at 6.5 gets 0. In a flat ellipse the
                    // ends of the long axis fade over more pixels than the sides.
                    Cover(x, y, c, 0.5f - (MathF.Sqrt(u * u + v * v) - 1) * MathF.Min(a, b));
                }
        }

        public void Disc(float cx, float cy, float r, Rgba c) => Ellipse(cx, cy, r, r, c);

        public float[] EllipseMask(float cx, float cy, float rx, float ry)
        {
            // Filled for the whole canvas because Cover looks up whichever pixel a shape touches.
            // The formula is that of Ellipse, so a mask with the head's numbers follows the head's
            // outline.
            var m = new float[size * size];
            float x0 = cx * s, y0 = cy * s, a = rx * s, b = ry * s;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float u = (x + 0.5f - x0) / a, v = (y + 0.5f - y0) / b;
                    m[y * size + x] = Math.Clamp(0.5f - (MathF.Sqrt(u * u + v * v) - 1) * MathF.Min(a, b), 0, 1);
                }
            return m;
        }

        /// <summary>A convex polygon grown by a margin (unit square), through its edges' signed distances.</summary>
        public void Polygon(ReadOnlySpan<Vector2> points, Rgba c, float grow)
        {
            Span<Vector2> q = stackalloc Vector2[points.Length];
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            float area = 0;
            for (int i = 0; i < points.Length; i++)
            {
                q[i] = points[i] * s;
                var n = points[(i + 1) % points.Length] * s;
                // Sums to twice the signed area; only its sign is used, to tell which way round
                // the points run.
                area += q[i].X * n.Y - n.X * q[i].Y;
                minX = MathF.Min(minX, q[i].X); minY = MathF.Min(minY, q[i].Y);
                maxX = MathF.Max(maxX, q[i].X); maxY = MathF.Max(maxY, q[i].Y);
            }
            // Flips the normals so that they point outwards for either winding. The ears need
            // this: the right one mirrors the left and so runs the other way round.
            float g = grow * s, sign = area > 0 ? 1 : -1;
            for (int y = (int)(minY - g - 2); y <= (int)(maxY + g + 2); y++)
                for (int x = (int)(minX - g - 2); x <= (int)(maxX + g + 2); x++)
                {
                    var pt = new Vector2(x + 0.5f, y + 0.5f);
                    float d = float.MinValue;
                    for (int i = 0; i < q.Length; i++)
                    {
                        var a = q[i];
                        var e = q[(i + 1) % q.Length] - a;
                        var normal = Vector2.Normalize(new Vector2(e.Y, -e.X)) * sign;
                        // The largest distance over all edges is negative inside and positive
                        // outside, which holds only for convex shapes. Neighbouring points must
                        // differ, as an edge of zero length has no normal.
                        d = MathF.Max(d, Vector2.Dot(pt - a, normal));
                    }
                    // Subtracting g moves every edge outwards by that many pixels. Corners stay
                    // sharp instead of rounding, so the rim reaches further at an ear's tip than
                    // along its sides.
                    Cover(x, y, c, 0.5f - (d - g));
                }
        }

        /// <summary>A round-ended stroke along a quadratic curve (unit square), width the half thickness.</summary>
        public void Curve(Vector2 a, Vector2 b, Vector2 c, float width, Rgba colour)
        {
            // The curve is flattened into 12 straight pieces, so 13 points.
            const int n = 12;
            Span<Vector2> pts = stackalloc Vector2[n + 1];
            for (int i = 0; i <= n; i++)
            {
                float t = i / (float)n, u = 1 - t;
                // Quadratic Bézier weights: at t 0.5 they are 0.25, 0.5 and 0.25, so the stroke
                // passes through a and c but only leans towards b.
                pts[i] = (a * (u * u) + b * (2 * u * t) + c * (t * t)) * s;
            }
            float w = width * s;
            // The curve never leaves the box of its three control points, so that box plus the
            // half thickness and 2 pixels is enough to scan.
            float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)) * s - w - 2, maxX = MathF.Max(a.X, MathF.Max(b.X, c.X)) * s + w + 2;
            float minY = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) * s - w - 2, maxY = MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) * s + w + 2;
            for (int y = (int)minY; y <= (int)maxY; y++)
                for (int x = (int)minX; x <= (int)maxX; x++)
                {
                    var pt = new Vector2(x + 0.5f, y + 0.5f);
                    float d = float.MaxValue;
                    for (int i = 0; i < n; i++)
                    {
                        var seg = pts[i + 1] - pts[i];
                        float len = seg.LengthSquared();
                        // Nearest point on the piece, as a fraction of it; len is the squared
                        // length. Clamping to the ends is what rounds the stroke's tips, and the
                        // zero case covers pieces whose two points coincide.
                        float t = len > 0 ? Math.Clamp(Vector2.Dot(pt - pts[i], seg) / len, 0, 1) : 0;
                        d = MathF.Min(d, Vector2.Distance(pt, pts[i] + seg * t));
                    }
                    // Painted once per pixel from the nearest piece, so a translucent stroke does
                    // not darken where pieces meet. A width of 0.006 at size 200 is 1.2 pixels
                    // each side of the line.
                    Cover(x, y, colour, 0.5f - (d - w));
                }
        }
    }
}
