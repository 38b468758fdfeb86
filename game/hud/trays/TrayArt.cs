using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The build tray's room pictures, painted in code and registered under "HUD/room_" + shape: a cut-away of the
/// room under its roof (its cells, warm walls, a wooden floor per storey and a window per cell), the stairs with
/// their steps and the lift shaft with its cabin.
/// </summary>
public static class TrayArt
{
    static readonly Rgba Ink = Hud.Ink;
    static readonly Rgba Wall = new(0.99f, 0.87f, 0.72f, 1), WallShade = new(0.95f, 0.78f, 0.62f, 1);
    static readonly Rgba Floor = new(0.72f, 0.48f, 0.3f, 1), Roof = new(0.86f, 0.42f, 0.36f, 1);
    static readonly Rgba Sky = new(0.66f, 0.85f, 0.96f, 1), Frame = new(1f, 0.97f, 0.92f, 1);
    static readonly Rgba Steel = new(0.7f, 0.74f, 0.8f, 1), Cabin = new(0.97f, 0.86f, 0.52f, 1);

    /// <summary>The shapes painted: id, cells wide and high, and what stands inside.</summary>
    static readonly (string id, int w, int h, int kind)[] Shapes =
        [("small", 1, 1, 0), ("large", 2, 1, 0), ("long", 3, 1, 0), ("hall", 2, 2, 0), ("stairs", 1, 2, 1), ("elevator", 1, 2, 2)];

    public static void Register(Assets assets)
    {
        if (assets.IsRegistered("HUD/room_small")) return;
        foreach (var (id, w, h, kind) in Shapes)
            assets.Register("HUD/room_" + id, () => Room(w, h, kind, "room_" + id));
    }

    /// <summary>A room of w × h cells under its roof, 60 pixels a cell.</summary>
    public static GuiTexture Room(int w, int h, int kind, string name)
    {
        const int cell = 60, pad = 6, roof = 34;
        int W = w * cell + 2 * pad, H = h * cell + roof + 2 * pad;
        var c = new HudArt.Canvas(W, H);
        float x0 = pad, y0 = pad + roof, x1 = W - pad, y1 = H - pad;
        // the roof: a wide low gable over the whole room
        Triangle(c, x0 - 4, y0 + 2, x1 + 4, y0 + 2, W / 2f, pad, Ink);
        Triangle(c, x0 + 3, y0 - 1, x1 - 3, y0 - 1, W / 2f, pad + 5, Roof);
        Box(c, x0, y0, x1, y1, 5, Ink);
        Box(c, x0 + 3, y0 + 3, x1 - 3, y1 - 3, 3, kind == 2 ? Steel : Wall);
        for (int j = 0; j < h; j++)
        {
            float top = y0 + 3 + j * (y1 - y0 - 6) / h, bottom = y0 + 3 + (j + 1) * (y1 - y0 - 6) / h;
            if (kind == 0)
            {
                // a soft shade along the foot of the wall, the floor boards, and a window per cell
                if (h == 1 || j == h - 1) Box(c, x0 + 3, bottom - 16, x1 - 3, bottom - 8, 0, WallShade);
                if (h == 1 || j == h - 1) Box(c, x0 + 3, bottom - 8, x1 - 3, bottom, 0, Floor);
                if (h == 2 && j == 0) continue;
                for (int i = 0; i < w; i++)
                {
                    float cx = x0 + 3 + (i + 0.5f) * (x1 - x0 - 6) / w;
                    float wy = h == 2 ? y0 + 16 : top + 10, wh = h == 2 ? bottom - 30 - wy : 22;
                    Box(c, cx - 12, wy, cx + 12, wy + wh, 3, Ink);
                    Box(c, cx - 9, wy + 3, cx + 9, wy + wh - 3, 2, Sky);
                    Box(c, cx - 1, wy + 3, cx + 1, wy + wh - 3, 0, Frame);
                }
            }
            else if (kind == 1)
            {
                // a flight of six steps up to the right, then back
                Box(c, x0 + 3, bottom - 5, x1 - 3, bottom, 0, Floor);
                for (int s = 0; s < 6; s++)
                {
                    float sw = (x1 - x0 - 16) / 6f, sx = j % 2 == 0 ? x0 + 8 + s * sw : x1 - 8 - (s + 1) * sw;
                    float sy = bottom - 5 - (s + 1) * (bottom - top - 12) / 6f;
                    Box(c, sx, sy, sx + sw + 1, bottom - 5, 0, Ink);
                    Box(c, sx + 1.5f, sy + 2, sx + sw - 0.5f, bottom - 5, 0, Floor);
                }
            }
        }
        if (kind == 2)
        {
            // the shaft's rails and a cabin hanging halfway up
            float mid = (x0 + x1) / 2;
            Box(c, mid - 1.5f, y0 + 3, mid + 1.5f, y1 - 3, 0, Ink);
            float cy = (y0 + y1) / 2 - 6;
            Box(c, x0 + 10, cy - 22, x1 - 10, cy + 22, 4, Ink);
            Box(c, x0 + 13, cy - 19, x1 - 13, cy + 19, 3, Cabin);
            Box(c, mid - 1, cy - 19, mid + 1, cy + 19, 0, Ink);
        }
        return c.ToTexture(name);
    }

    // an anti-aliased rounded box from (x0, y0) to (x1, y1)
    static void Box(HudArt.Canvas c, float x0, float y0, float x1, float y1, float r, Rgba colour)
    {
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2, hx = (x1 - x0) / 2, hy = (y1 - y0) / 2;
        for (int y = (int)y0 - 1; y <= (int)y1 + 1; y++)
            for (int x = (int)x0 - 1; x <= (int)x1 + 1; x++)
            {
                float qx = MathF.Abs(x + 0.5f - cx) - hx + r, qy = MathF.Abs(y + 0.5f - cy) - hy + r;
                float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
                float d = MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
                c.Over(x, y, colour, 0.5f - d);
            }
    }

    // an anti-aliased triangle with its base from (ax, ay) to (bx, by) and its apex at (px, py)
    static void Triangle(HudArt.Canvas c, float ax, float ay, float bx, float by, float px, float py, Rgba colour)
    {
        int minY = (int)MathF.Min(py, ay) - 1, maxY = (int)MathF.Max(ay, by) + 1;
        for (int y = minY; y <= maxY; y++)
            for (int x = (int)ax - 1; x <= (int)bx + 1; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                float d = MathF.Max(MathF.Max(Edge(ax, ay, px, py, fx, fy), Edge(px, py, bx, by, fx, fy)), Edge(bx, by, ax, ay, fx, fy));
                c.Over(x, y, colour, 0.5f - d);
            }
    }

    // signed distance to the line through a and b, negative on the triangle's side (corners listed left, apex, right)
    static float Edge(float ax, float ay, float bx, float by, float x, float y)
    {
        float dx = bx - ax, dy = by - ay, len = MathF.Sqrt(dx * dx + dy * dy);
        return ((x - ax) * dy - (y - ay) * dx) / MathF.Max(len, 1e-5f);
    }
}
