using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using KitAnim = Tobrisca.Game.HouseView.KitAnim;

namespace Tobrisca.Game;

/// <summary>A hung door: the part that swings, and its clip record when the piece is animated.</summary>
public sealed record DoorResult(Node Swinging, KitAnim? Animated);

/// <summary>
/// Window walls and doors: the back wall cut round window holes, and one animated door piece per door between
/// rooms, handed to the layout for the door step and the lock markers.
/// </summary>
public sealed class OpeningBuilder : HouseBuilder
{
    public OpeningBuilder(HouseView house) : base(house) { }


    // ---------------------------------------------------------------- windows

    /// <summary>The holes of the room's window items that reach into the given row.</summary>
    public List<HouseView.Hole> WindowHoles(ModuleInstance m, int row)
    {
        var holes = new List<HouseView.Hole>();
        float bandLo = LevelH * (m.level + row), bandHi = bandLo + LevelH;
        foreach (var it in m.items)
        {
            var def = R.Item(it.def);
            if (def is null || def.placement != Placement.Wall || house.WindowModel(def.id) is null) continue;
            var c = house.WallCenter(m, it.gx, it.gy, def.w, def.d);
            var h = new HouseView.Hole(c.X - Sq * def.w / 2 - 0.03f, c.Y - Sq * def.d / 2 - 0.03f, Sq * def.w + 0.06f, Sq * def.d + 0.06f);
            if (bandLo < h.Y + h.H && h.Y < bandHi) holes.Add(h);
        }
        return holes;
    }

    /// <summary>The back wall of one row as wall boxes round the holes, strip by strip.</summary>
    public void HoledWall(Node root, ModuleInstance m, float left, float rowY, List<HouseView.Hole> holes, string pattern, ColorF tint)
    {
        float x0 = left, x1 = left + CellW * m.width, y0 = rowY - 0.01f, y1 = rowY + LevelH - 0.01f;
        var cuts = new List<float> { x0, x1 };
        foreach (var h in holes)
        {
            cuts.Add(Math.Clamp(h.X, x0, x1));
            cuts.Add(Math.Clamp(h.X + h.W, x0, x1));
        }
        cuts = cuts.Distinct().OrderBy(v => v).ToList();
        var spans = new List<(float lo, float hi)>();
        for (int i = 0; i + 1 < cuts.Count; i++)
        {
            float a = cuts[i], b = cuts[i + 1];
            if (b - a < 0.01f) continue;
            spans.Clear();
            foreach (var h in holes)
            {
                if (!(h.X < b - 0.001f && h.X + h.W > a + 0.001f)) continue;
                float lo = Math.Clamp(h.Y, y0, y1), hi = Math.Clamp(h.Y + h.H, y0, y1);
                if (lo < hi) spans.Add((lo, hi));
            }
            spans.Sort((p, q) => p.lo.CompareTo(q.lo));
            float ya = y0;
            foreach (var (lo, hi) in spans)
            {
                if (lo > ya + 0.01f) WallBox(root, a, b, ya, lo, pattern, tint);
                ya = Math.Max(ya, hi);
            }
            if (ya + 0.01f < y1) WallBox(root, a, b, ya, y1, pattern, tint);
        }
    }

    private void WallBox(Node root, float a, float b, float ya, float yb, string pattern, ColorF tint) =>
        Palette.Box("Back wall", root, new Vector3((a + b) / 2, (ya + yb) / 2, Depth + 0.1f), new Vector3(b - a, yb - ya, 0.2f),
            Palette.Wall(pattern, tint, new Vector2(b - a, yb - ya)));

    // ---------------------------------------------------------------- doors

    /// <summary>The door piece of a room: metal below ground, else by the room's level.</summary>
    public static string DoorPiece(ModuleInstance m) =>
        m.level < 0 ? "Door_Metal" : m.roomLevel >= 3 ? "Door_Modern" : m.roomLevel == 2 ? "Door_Elegant" : "Door_Simple";

    /// <summary>One door piece at the boundary x on the level whose floor is at y; keyed doors can be picked and locked.</summary>
    public DoorResult? Door(Node root, ModuleInstance m, float x, float y, string? key)
    {
        var rec = new KitAnim { at = new Vector3(x, y, Depth / 2), doorKey = key };
        var piece = Piece(root, DoorPiece(m), rec.at, rec, 180);
        if (piece is null) return null;
        var swinging = HouseView.FindNode(piece, "Hinge") ?? piece;
        if (rec.animator is not null) rec.holder = piece;
        if (key is not null)
        {
            var c = piece.AddComponent<BoxCollider>();
            c.Center = new Vector3(0, 1.1f, 0);
            c.Size = new Vector3(0.6f, 2.2f, 1.6f);
            piece.AddComponent<DoorTag>().key = key;
        }
        return new DoorResult(swinging, rec.animator is not null ? rec : null);
    }
}
