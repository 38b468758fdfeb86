using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The six little houses of the friend cards ("HUD/house_a" … "HUD/house_f"), painted in code: a cottage, a town
/// house, a bungalow, a barn, a tower house and a cabin, each in colours of its own, inked like the rest of the
/// interface and standing on a tuft of grass.
/// </summary>
public static class FriendsHouses
{
    public const int Width = 200, Height = 150;
    static readonly Rgba Ink = Hud.Ink;
    static readonly Rgba Grass = new(0.55f, 0.78f, 0.45f, 1), GrassDark = new(0.42f, 0.66f, 0.36f, 1);
    static readonly Rgba Glass = new(0.72f, 0.88f, 0.97f, 1), Glow = new(1f, 0.9f, 0.55f, 1), Frame = new(0.99f, 0.97f, 0.92f, 1);

    // walls, roof, door, trim for each house
    static readonly (Rgba wall, Rgba roof, Rgba door)[] Colours =
    [
        (new(0.99f, 0.92f, 0.78f, 1), new(0.84f, 0.36f, 0.3f, 1), new(0.55f, 0.35f, 0.24f, 1)),
        (new(0.74f, 0.85f, 0.95f, 1), new(0.42f, 0.3f, 0.5f, 1), new(0.95f, 0.62f, 0.68f, 1)),
        (new(0.97f, 0.8f, 0.84f, 1), new(0.33f, 0.6f, 0.62f, 1), new(0.96f, 0.83f, 0.37f, 1)),
        (new(0.86f, 0.45f, 0.36f, 1), new(0.45f, 0.3f, 0.26f, 1), new(0.99f, 0.95f, 0.86f, 1)),
        (new(0.8f, 0.92f, 0.78f, 1), new(0.36f, 0.42f, 0.58f, 1), new(0.75f, 0.45f, 0.3f, 1)),
        (new(0.78f, 0.6f, 0.42f, 1), new(0.3f, 0.52f, 0.36f, 1), new(0.93f, 0.7f, 0.35f, 1)),
    ];

    /// <summary>Registers the six pictures with the assets (each painted on its first load).</summary>
    public static void Register(Assets assets)
    {
        for (int i = 0; i < FriendsScreen.HousePictures.Count; i++)
        {
            int n = i;
            string id = "HUD/" + FriendsScreen.HousePictures[i];
            if (!assets.IsRegistered(id)) assets.Register(id, () => Paint(n));
        }
    }

    /// <summary>House number 0 to 5.</summary>
    public static GuiTexture Paint(int n)
    {
        var c = new HudArt.Canvas(Width, Height);
        var (wall, roof, door) = Colours[n % Colours.Length];
        // grass under every house
        c.Ellipse(100, 136, 92, 13, 0, Ink);
        c.Ellipse(100, 135, 89, 10.5f, 0, Grass);
        c.Ellipse(70, 138, 40, 5, 0, GrassDark);
        switch (n % 6)
        {
            case 0: // a cottage: wide gable roof, chimney, round window
                Box(c, 150, 38, 166, 78, roof);
                Box(c, 40, 70, 160, 134, wall);
                Roof(c, new(28, 74), new(100, 22), new(172, 74), roof);
                Door(c, 88, 96, 112, 134, door);
                Window(c, 52, 86, 78, 110);
                Window(c, 122, 86, 148, 110);
                c.Disc(100, 58, 8.5f, Ink);
                c.Disc(100, 58, 6, Glow);
                break;
            case 1: // a town house: tall, two rows of windows, a flat cornice
                Box(c, 56, 30, 144, 134, wall);
                Box(c, 50, 22, 150, 34, roof);
                Window(c, 66, 44, 90, 70);
                Window(c, 110, 44, 134, 70);
                Window(c, 66, 82, 90, 108);
                Door(c, 110, 94, 134, 134, door);
                Box(c, 104, 130, 140, 136, roof);
                break;
            case 2: // a bungalow: low and long, a shallow roof, a striped awning
                Box(c, 26, 76, 174, 134, wall);
                Roof(c, new(16, 80), new(100, 44), new(184, 80), roof);
                Window(c, 38, 90, 74, 116);
                Window(c, 126, 90, 162, 116);
                Door(c, 88, 98, 112, 134, door);
                for (int i = 0; i < 4; i++) Box(c, 36 + 10 * i, 84, 44 + 10 * i, 90, i % 2 == 0 ? roof : Frame);
                break;
            case 3: // a barn: a gambrel roof, a big cross-braced door and a loft hatch
                Box(c, 40, 66, 160, 134, wall);
                Poly(c, [new(32, 70), new(52, 40), new(100, 24), new(148, 40), new(168, 70)], roof, 3);
                Box(c, 78, 92, 122, 134, door);
                Line(c, new(80, 94), new(120, 132), wall);
                Line(c, new(120, 94), new(80, 132), wall);
                Window(c, 90, 48, 110, 66);
                break;
            case 4: // a tower house: a house with a round tower and a pointed cap
                Box(c, 30, 74, 120, 134, wall);
                Roof(c, new(22, 78), new(75, 40), new(128, 78), roof);
                Box(c, 120, 46, 170, 134, wall);
                Roof(c, new(114, 50), new(145, 8), new(176, 50), roof);
                Window(c, 132, 62, 158, 86);
                Window(c, 42, 90, 66, 114);
                Door(c, 80, 96, 104, 134, door);
                Window(c, 132, 98, 158, 118);
                break;
            default: // a cabin: logs, a steep roof, a porch lamp and a little tree
                Box(c, 44, 72, 148, 134, wall);
                for (int i = 0; i < 5; i++) Line(c, new(46, 84 + 11 * i), new(146, 84 + 11 * i), Mix(wall, Ink, 0.35f));
                Roof(c, new(34, 78), new(96, 26), new(158, 78), roof);
                Door(c, 84, 98, 108, 134, door);
                Window(c, 54, 92, 76, 114);
                Window(c, 118, 92, 140, 114);
                Box(c, 168, 108, 174, 134, new Rgba(0.5f, 0.33f, 0.22f, 1));
                c.Disc(171, 98, 17, Ink);
                c.Disc(171, 98, 14.5f, GrassDark);
                c.Disc(166, 93, 6, Grass);
                break;
        }
        return c.ToTexture("HUD/" + FriendsScreen.HousePictures[n % 6]);
    }

    static Rgba Mix(Rgba a, Rgba b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1);

    /// <summary>An inked box: the ink 3 pixels round, then the fill.</summary>
    static void Box(HudArt.Canvas c, float x0, float y0, float x1, float y1, Rgba fill)
    {
        Fill(c, x0 - 3, y0 - 3, x1 + 3, y1 + 3, Ink);
        Fill(c, x0, y0, x1, y1, fill);
    }

    static void Fill(HudArt.Canvas c, float x0, float y0, float x1, float y1, Rgba colour)
    {
        for (int y = (int)MathF.Floor(y0); y < (int)MathF.Ceiling(y1); y++)
            for (int x = (int)MathF.Floor(x0); x < (int)MathF.Ceiling(x1); x++)
            {
                float cx = MathF.Min(x + 1, x1) - MathF.Max(x, x0), cy = MathF.Min(y + 1, y1) - MathF.Max(y, y0);
                c.Over(x, y, colour, Math.Clamp(cx, 0, 1) * Math.Clamp(cy, 0, 1));
            }
    }

    static void Window(HudArt.Canvas c, float x0, float y0, float x1, float y1)
    {
        Box(c, x0, y0, x1, y1, Glass);
        Fill(c, (x0 + x1) / 2 - 1.5f, y0, (x0 + x1) / 2 + 1.5f, y1, Frame);
        Fill(c, x0, (y0 + y1) / 2 - 1.5f, x1, (y0 + y1) / 2 + 1.5f, Frame);
        Fill(c, x0 + 2, y0 + 2, x0 + 6, y0 + 9, new Rgba(1, 1, 1, 0.7f));
    }

    static void Door(HudArt.Canvas c, float x0, float y0, float x1, float y1, Rgba colour)
    {
        Box(c, x0, y0, x1, y1, colour);
        c.Disc(x1 - 6, (y0 + y1) / 2 + 3, 2.5f, Ink);
    }

    /// <summary>A gable roof: an inked triangle with eaves.</summary>
    static void Roof(HudArt.Canvas c, Vector2 left, Vector2 top, Vector2 right, Rgba colour) => Poly(c, [left, top, right], colour, 3.5f);

    /// <summary>A convex polygon, inked round by a width, sampled four times a pixel.</summary>
    static void Poly(HudArt.Canvas c, Vector2[] points, Rgba colour, float ink)
    {
        Shape(c, points, Ink, ink);
        Shape(c, points, colour, 0);
    }

    static void Shape(HudArt.Canvas c, Vector2[] p, Rgba colour, float grow)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var v in p)
        {
            minX = MathF.Min(minX, v.X); minY = MathF.Min(minY, v.Y);
            maxX = MathF.Max(maxX, v.X); maxY = MathF.Max(maxY, v.Y);
        }
        for (int y = (int)(minY - grow - 1); y <= (int)(maxY + grow + 1); y++)
            for (int x = (int)(minX - grow - 1); x <= (int)(maxX + grow + 1); x++)
            {
                int inside = 0;
                for (int s = 0; s < 4; s++)
                    if (Inside(p, new Vector2(x + 0.25f + 0.5f * (s & 1), y + 0.25f + 0.5f * (s >> 1)), grow)) inside++;
                c.Over(x, y, colour, inside / 4f);
            }
    }

    // inside a clockwise-or-not convex polygon grown by a distance
    static bool Inside(Vector2[] p, Vector2 q, float grow)
    {
        float sign = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            var e = b - a;
            float cross = e.X * (q.Y - a.Y) - e.Y * (q.X - a.X);
            if (sign == 0) sign = Area(p) > 0 ? 1 : -1;
            // signed distance to the edge, positive inside
            float d = sign * cross / e.Length();
            if (d < -grow) return false;
        }
        return true;
    }

    static float Area(Vector2[] p)
    {
        float a = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var u = p[i];
            var v = p[(i + 1) % p.Length];
            a += u.X * v.Y - v.X * u.Y;
        }
        return a;
    }

    /// <summary>A straight stroke 3 pixels wide.</summary>
    static void Line(HudArt.Canvas c, Vector2 a, Vector2 b, Rgba colour)
    {
        var d = b - a;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * 1.5f;
        Shape(c, [a + n, b + n, b - n, a - n], colour, 0);
    }
}
