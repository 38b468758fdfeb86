/*
 * Paints six square textures pixel by pixel and adds them to a kit's scenery list under fixed ids.
 * AddTo makes a painter for one call; the painter hands a colour function per picture to the
 * texture loop, which calls it with the pixel's centre as x and y between 0 and 1. Such a function
 * starts from a background colour and overwrites it shape by shape, mostly from far to near, so
 * the order of its tests decides what hides what. The pictures share a cache of parsed colours
 * that lives as long as the painter.
 */
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The pictures behind the windows, painted in code: a garden, the city by day and at night, a beach, snow and
/// space. Each is a small flat-colour painting with soft gradients, like a picture-book backdrop. Row 0 is the
/// bottom of the picture. A painter is made for one kit's paintings.
/// </summary>
internal sealed class Sceneries
{
    public const int Size = 128;
    // the paintings ask for their colours per pixel: each hex text is read once per painter
    private readonly Dictionary<string, ColorF> hexes = new(StringComparer.Ordinal);
    /// <summary>
    /// Parses a text on its first request and answers from the dictionary after that; one picture
    /// asks for the same few colours across 16384 pixels.
    /// </summary>
    private ColorF H(string hex)
    {
        if (!hexes.TryGetValue(hex, out var c)) hexes[hex] = c = Palette.Hex(hex);
        return c;
    }
    private static readonly ColorF[] FarDay = [Palette.Hex("#b7c3d6"), Palette.Hex("#c9bfd8"), Palette.Hex("#aebfcc")];
    private static readonly ColorF[] NearDay = [Palette.Hex("#e9b48a"), Palette.Hex("#d98f7b"), Palette.Hex("#f0cf8e"), Palette.Hex("#9fc2b0")];
    private static readonly ColorF[] FarNight = [Palette.Hex("#2a2d57"), Palette.Hex("#332d5c")];
    private static readonly ColorF[] NearNight = [Palette.Hex("#3a3461"), Palette.Hex("#45386a"), Palette.Hex("#2f3758")];

    private Sceneries() { }

    public static void AddTo(KitArt kit) => new Sceneries().Paint(kit);

    private void Paint(KitArt kit)
    {
        kit.sceneries.Add(new KitArt.Scenery { id = "bg_garden", texture = Paint("bg_garden", Garden) });
        kit.sceneries.Add(new KitArt.Scenery { id = "bg_city_day", texture = Paint("bg_city_day", CityDay) });
        kit.sceneries.Add(new KitArt.Scenery { id = "bg_night_city", texture = Paint("bg_night_city", CityNight) });
        kit.sceneries.Add(new KitArt.Scenery { id = "bg_beach", texture = Paint("bg_beach", Beach) });
        kit.sceneries.Add(new KitArt.Scenery { id = "bg_snow", texture = Paint("bg_snow", Snow) });
        kit.sceneries.Add(new KitArt.Scenery { id = "bg_space", texture = Paint("bg_space", Space) });
    }

    /// <summary>
    /// Samples at pixel centres: pixel 0 gives 0.5 / 128 = 0.0039 and pixel 127 gives 0.9961. As x
    /// and y are above zero, casting their multiples to int works as a floor, which the grids in
    /// the pictures rely on.
    /// </summary>
    private static Texture Paint(string name, Func<float, float, ColorF> pixel)
    {
        var t = new Texture(Size, Size, "Paisaje " + name) { Repeat = false, Mipmaps = true, Filter = TextureFilter.Bilinear };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                t[x, y] = pixel((x + 0.5f) / Size, (y + 0.5f) / Size);
        t.Apply();
        return t;
    }

    /// <summary>
    /// The clamp lets callers pass a plain ramp as the weight: (y - 0.42) * 5 is negative below
    /// 0.42 and gives pure a, and gives pure b from 0.62 up.
    /// </summary>
    private static ColorF Mix(ColorF a, ColorF b, float t) => ColorF.Lerp(a, b, Math.Clamp(t, 0, 1));
    private static float Hill(float x, float baseY, float amp, float freq, float phase) => baseY + amp * MathF.Sin(x * freq + phase);
    private static bool InCircle(float x, float y, float cx, float cy, float r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) < r * r;

    // soft round cloud from three overlapping puffs
    private static bool Cloud(float x, float y, float cx, float cy, float s) =>
        InCircle(x, y, cx, cy, 0.06f * s) || InCircle(x, y, cx - 0.06f * s, cy - 0.015f * s, 0.045f * s)
        || InCircle(x, y, cx + 0.065f * s, cy - 0.012f * s, 0.05f * s) || (y > cy - 0.045f * s && y < cy - 0.01f * s && Math.Abs(x - cx) < 0.1f * s);

    /// <summary>
    /// Pure horizon colour up to y 0.35, then a ramp to the top colour at y 1; at y 0.675 the two
    /// are mixed half and half.
    /// </summary>
    private static ColorF Sky(float y, ColorF top, ColorF horizon) => Mix(horizon, top, (y - 0.35f) / 0.65f);

    private ColorF Garden(float x, float y)
    {
        var c = Sky(y, H("#7fb6e6"), H("#d9eefa"));
        if (Cloud(x, y, 0.28f, 0.82f, 1.2f) || Cloud(x, y, 0.75f, 0.72f, 0.9f)) c = H("#ffffff");
        if (InCircle(x, y, 0.86f, 0.88f, 0.06f)) c = H("#fff2b0");
        if (y < Hill(x, 0.42f, 0.05f, 5, 1)) c = H("#9ccf7a");
        if (y < Hill(x, 0.34f, 0.04f, 7, 3)) c = H("#7fbf5f");
        // a round tree
        if (Math.Abs(x - 0.22f) < 0.018f && y < 0.48f && y > 0.25f) c = H("#7a5233");
        if (InCircle(x, y, 0.22f, 0.52f, 0.1f) || InCircle(x, y, 0.16f, 0.47f, 0.07f) || InCircle(x, y, 0.28f, 0.46f, 0.07f))
            c = Mix(H("#4f9a45"), H("#6cb85a"), (y - 0.42f) * 5);
        // hedge with flowers
        if (y < 0.22f + 0.02f * MathF.Sin(x * 40)) c = H("#3f8a43");
        // Pixels in one cell of a 60 by 60 grid share a hash, so a flower is a block about two
        // pixels wide. The colour takes the hash of another cell, since this one is already above
        // 0.9 and would make every flower pink.
        if (y < 0.2f && y > 0.06f && Noise.Hash01((int)(x * 60), (int)(y * 60)) > 0.9f)
            c = Noise.Hash01((int)(x * 60) + 3, (int)(y * 60)) > 0.5f ? H("#ff8fb0") : H("#ffd75e");
        // white picket fence
        float fx = x * 14 % 1;
        if (y < 0.17f && y > 0.02f && fx > 0.35f && fx < 0.65f) c = H("#fbf6ec");
        if (y > 0.1f && y < 0.125f) c = H("#f1eadc");
        // Painted last to cover the feet of the pickets, which start at y 0.02.
        if (y < 0.035f) c = H("#5d9a44");
        return c;
    }

    private ColorF Buildings(float x, float y, bool night)
    {
        var c = night ? Sky(y, H("#1b1d45"), H("#5a3f78")) : Sky(y, H("#8cc0ec"), H("#f5e6d3"));
        if (!night && (Cloud(x, y, 0.7f, 0.86f, 1.1f) || Cloud(x, y, 0.2f, 0.78f, 0.7f))) c = H("#ffffff");
        if (night)
        {
            if (Noise.Hash01((int)(x * 90), (int)(y * 90)) > 0.985f && y > 0.55f) c = H("#fff6d8");
            // A disc minus a second, shifted disc leaves a crescent. The skyline is painted later
            // and can cover it.
            if (InCircle(x, y, 0.8f, 0.83f, 0.07f) && !InCircle(x, y, 0.835f, 0.85f, 0.06f)) c = H("#fff1c2");
        }
        // far skyline, then near blocks, each with window grids
        for (int layer = 0; layer < 2; layer++)
        {
            float w = layer == 0 ? 0.09f : 0.16f;
            // Splits the width into plots: x 0.5 in the near layer gives 0.55 / 0.16 = 3.44, so
            // plot 3 and u 0.44 across it. The 0.05 shift moves the near plots against the far
            // ones.
            int i = (int)((x + layer * 0.05f) / w);
            float u = (x + layer * 0.05f) / w - i;
            float top = (layer == 0 ? 0.5f : 0.32f) + (layer == 0 ? 0.28f : 0.22f) * Noise.Hash01(i + layer * 17, 5);
            if (y < top && u > 0.06f && u < 0.96f)
            {
                var pal = night ? (layer == 0 ? FarNight : NearNight) : (layer == 0 ? FarDay : NearDay);
                // The remainder keeps the index in range if the hash is exactly 1: with three
                // colours, 3 % 3 gives 0 instead of running off the array.
                c = pal[(int)(Noise.Hash01(i, layer + 9) * pal.Length) % pal.Length];
                // Six window columns follow the building, but the rows follow the picture's
                // height, so rows line up between buildings of one layer.
                float wx = (u * 6) % 1, wy = (y * (layer == 0 ? 40 : 26)) % 1;
                if (wx > 0.3f && wx < 0.75f && wy > 0.35f && wy < 0.8f && y < top - 0.03f)
                {
                    bool lit = Noise.Hash01((int)(u * 6) + i * 7, (int)(y * 40)) > (night ? 0.45f : 2f);
                    c = night ? (lit ? H("#ffd27a") : Mix(c, H("#1a1838"), 0.4f)) : Mix(c, H("#eef6ff"), 0.55f);
                }
            }
        }
        if (y < 0.07f) c = night ? H("#27223f") : H("#8b8f97");
        if (y < 0.07f && y > 0.04f && (x * 10 % 1) < 0.5f) c = night ? H("#6a5f3a") : H("#f1efe6");
        return c;
    }

    private ColorF CityDay(float x, float y) => Buildings(x, y, false);
    private ColorF CityNight(float x, float y) => Buildings(x, y, true);

    private ColorF Beach(float x, float y)
    {
        var c = Sky(y, H("#5fb4ea"), H("#fbe3c4"));
        if (InCircle(x, y, 0.3f, 0.62f, 0.08f)) c = H("#ffe08a");
        if (Cloud(x, y, 0.7f, 0.82f, 1f)) c = H("#ffffff");
        if (y < 0.5f) c = Mix(H("#2c8fc4"), H("#5cc3df"), (y - 0.32f) * 5);
        if (y < 0.5f && y > 0.33f && ((y * 60 + MathF.Sin(x * 30) * 0.6f) % 1) < 0.12f) c = H("#bfeaf5");
        float shore = 0.3f + 0.03f * MathF.Sin(x * 9);
        if (y < shore + 0.015f && y > shore) c = H("#f4fbff");
        if (y < shore) c = Mix(H("#f2cf94"), H("#e8bb7c"), (shore - y) * 4);
        // a palm leaning in from the right
        float trunkX = 0.8f - (y - 0.1f) * 0.25f;
        // The trunk's centre moves from x 0.8 at y 0.1 to x 0.675 at y 0.6, the point the fronds
        // spread from; move both together.
        if (y > 0.1f && y < 0.6f && Math.Abs(x - trunkX) < 0.018f) c = H("#9a6b44");
        for (int k = 0; k < 5; k++)
        {
            float a = -0.4f + k * 0.8f, lx = 0.675f + MathF.Cos(a + 1.6f) * 0.0f;
            float dx = x - 0.675f, dy = y - 0.6f;
            // Angle and distance from the crown. The fronds aim at 0.4 to 2.88 radians and are at
            // most 0.18 wide to either side, so they stay below pi, where Atan2 jumps to negative
            // values.
            float ang = MathF.Atan2(dy, dx), r = MathF.Sqrt(dx * dx + dy * dy);
            float target = 0.4f + k * 0.62f;
            if (r < 0.16f && Math.Abs(ang - target) < 0.18f * (1 - r / 0.18f) && dy > -0.07f - r * 0.2f) c = H("#3f9a4c");
            _ = lx;
        }
        if (InCircle(x, y, 0.25f, 0.18f, 0.05f) && y > 0.18f) c = H("#ff6f61");
        if (InCircle(x, y, 0.25f, 0.18f, 0.05f) && y > 0.18f && ((x - 0.2f) * 20 % 1) < 0.5f) c = H("#fff4e0");
        return c;
    }

    private ColorF Snow(float x, float y)
    {
        var c = Sky(y, H("#9fc3e0"), H("#eef4fa"));
        if (y < Hill(x, 0.45f, 0.06f, 4, 0.5f)) c = H("#e6eef6");
        if (y < Hill(x, 0.32f, 0.05f, 6, 2)) c = H("#f7fbff");
        // pines with snow caps
        for (int k = 0; k < 4; k++)
        {
            // The differing second hash arguments let place, foot and height vary separately from
            // tree to tree.
            float px = 0.14f + k * 0.24f + 0.03f * Noise.Hash01(k, 2), py = 0.22f + 0.05f * Noise.Hash01(k, 4);
            float hgt = 0.3f + 0.08f * Noise.Hash01(k, 6);
            float dy = y - py;
            if (dy > 0 && dy < hgt && Math.Abs(x - px) < (hgt - dy) * 0.33f)
                c = ((dy * 12) % 1) < 0.2f ? H("#f7fbff") : H("#2f6b55");
            if (dy > -0.04f && dy <= 0 && Math.Abs(x - px) < 0.012f) c = H("#6a4a34");
        }
        // a small house with a lit window
        if (x > 0.62f && x < 0.78f && y > 0.2f && y < 0.3f) c = H("#c55a46");
        // The snowy roof is 0.091 wide to either side at y 0.3, a little more than the wall's
        // 0.08, and shrinks to a point at y 0.37.
        if (y >= 0.3f && y < 0.37f && Math.Abs(x - 0.7f) < (0.37f - y) * 1.3f) c = H("#f7fbff");
        if (x > 0.67f && x < 0.72f && y > 0.22f && y < 0.27f) c = H("#ffd27a");
        if (Noise.Hash01((int)(x * 70), (int)(y * 70)) > 0.975f) c = H("#ffffff");
        return c;
    }

    private ColorF Space(float x, float y)
    {
        var c = Mix(H("#0b0a24"), H("#2a1650"), y);
        float neb = Noise.Smooth(x * 6, y * 6);
        c = Mix(c, H("#7a3f9e"), Math.Max(0, neb - 0.55f) * 1.6f);
        c = Mix(c, H("#2f6fa8"), Math.Max(0, Noise.Smooth(x * 5 + 9, y * 5) - 0.6f) * 1.6f);
        if (Noise.Hash01((int)(x * 120), (int)(y * 120)) > 0.982f) c = H("#fffbe8");
        // a ringed planet and a small moon
        float dx = x - 0.38f, dy = y - 0.45f;
        // A band around an ellipse with half axes 0.3 and about 0.077. The last condition drops
        // its upper arc; the rest is painted after the planet and so passes in front of it.
        bool ring = Math.Abs(dx * dx / 0.09f + dy * dy / 0.006f - 1) < 0.35f && dy < 0.02f + dx * 0.1f;
        if (InCircle(x, y, 0.38f, 0.45f, 0.17f))
            c = Mix(H("#f0a35e"), H("#d9674a"), (MathF.Sin((y - 0.45f) * 40) * 0.5f + 0.5f) * 0.6f + (x - 0.3f));
        if (ring) c = H("#f6d9a8");
        if (InCircle(x, y, 0.8f, 0.8f, 0.06f)) c = Mix(H("#d8dde6"), H("#9aa3b3"), (x - 0.77f) * 8);
        return c;
    }
}
