using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using KitAnim = Tobrisca.Game.HouseView.KitAnim;
using Cabin = Tobrisca.Game.HouseView.Cabin;

namespace Tobrisca.Game;

/// <summary>The stairs and lift rooms: their doors without door pieces, stairs, lift shafts and their cabins.</summary>
public sealed class ConnectorBuilder : HouseBuilder
{
    public ConnectorBuilder(HouseView house) : base(house) { }

    private RoomBuilder rooms => house.Rooms;
    // Without door pieces each door gets its pick collider: the right doors of the room and the lobby's entrance.
    public void BoxDoors(Node root, ModuleInstance m, Vector3 o, float W)
    {
        for (int r = 0; r < m.height; r++)
        {
            int L = m.level + r;
            float y = o.Y + LevelH * r;
            if (PlotLogic.HasDoor(R, S, m, +1, L)) DoorCollider(root, new Vector3(o.X + W, y, Depth / 2), Navigation.DoorKey(m, +1, L));
            if (m.def == "lobby" && r == 0) DoorCollider(root, new Vector3(o.X, y, Depth / 2), null);
        }
    }

    private void DoorCollider(Node root, Vector3 at, string? key)
    {
        var n = root.CreateChild("Door");
        n.LocalPosition = at;
        var c = n.AddComponent<BoxCollider>();
        c.Center = new Vector3(0, 1.1f, 0);
        c.Size = new Vector3(0.6f, 2.2f, 1.6f);
        if (key is not null) n.AddComponent<DoorTag>().key = key;
        layout.AddDoor(new KitAnim { at = at, doorKey = key });
        var frame = Palette.Hex("#7a5a40");
        // hung just under the lintels, whose undersides are at 1.5
        Palette.Box("Door frame", n, new Vector3(0, 1.45f, 0), new Vector3(0.24f, 0.1f, 1.3f), frame);
    }

    // ---------------------------------------------------------------- stairs and lifts

    public static string ElevatorStyle(int column) => (column & 1) == 1 ? "Modern" : "Classic";

    /// <summary>
    /// A floor with the 1.9 × 1.9 shaft hole, from four strips behind the kit floor's front beam.
    /// </summary>
    public void HoledFloor(Node root, Vector3 p, string style)
    {
        const float z0 = KitFloorZ0, z1 = KitFloorZ1;
        // the kit floor's front beam alone
        if (Piece(root, "Module_Floor", p, null, 180) is { } beam)
        {
            beam.Name = "Floor beam";
            foreach (var part in beam.GetComponentsBelow<MeshRenderer>(false))
                if (part.Node.Name != "Beam") { part.Node.ActiveSelf = false; part.Node.Destroy(); }
        }
        (float a, float b, float za, float zb)[] strips = [(0, 3.05f, z0, z1), (4.95f, CellW, z0, z1), (3.05f, 4.95f, z0, 3.35f), (3.05f, 4.95f, 5.25f, z1)];
        foreach (var (a, b, za, zb) in strips)
            Palette.Box("Floor", root, new Vector3(p.X + (a + b) / 2, p.Y - 0.1f, p.Z + (za + zb) / 2), new Vector3(b - a, 0.2f, zb - za),
                Palette.FloorMaterial(style, new Vector2(b - a, zb - za)));
    }

    public void ElevatorKit(Node root, ModuleInstance m, Vector3 o)
    {
        string style = ElevatorStyle(m.x);
        bool below = Navigation.IsElevator(R, PlotLogic.ModuleAt(S, m.x, m.level - 1));
        bool above = Navigation.IsElevator(R, PlotLogic.ModuleAt(S, m.x, m.level + 1));
        var rec = new KitAnim { at = new Vector3(o.X + CellW * 0.5f, o.Y, ShaftZ), column = m.x };
        if (Piece(root, "Elevator_" + style + "_Floor", o, rec, 180) is { } floor)
        {
            layout.KeepUnmerged(floor);
            if (rec.animator is not null) layout.AddShaftDoor(rec);
        }
        if (!below) Piece(root, "Elevator_" + style + "_Pit", o, null, 180);
        if (!above) Piece(root, "Elevator_" + style + "_Machine", o, null, 180);
    }

    private void ConnectorShell(Node root, ModuleInstance m, Vector3 o, float w, float h)
    {
        var colour = Palette.Hex(m.wallColor);
        string style = m.floorStyle ?? Palette.DefaultFloor(m);
        seams.BoxFloor(root, "Floor", m, o, Palette.FloorMaterial(style, new Vector2(w, Depth)));
        Palette.Box("Back wall", root, new Vector3(o.X + w / 2, o.Y + h / 2, o.Z + Depth + 0.1f), new Vector3(w, h, 0.2f), colour);
        rooms.SideWall(root, m, -1, o, colour);
        rooms.SideWall(root, m, +1, o, colour);
    }

    // The box flight: from x 1.6 to 6.4 of the room, z 1.4 to 3.4; the gallery behind it from z 3.8.
    private const float StairX0 = 1.6f, StairX1 = 6.4f, StairZ0 = 1.4f, StairZ1 = 3.4f, GalleryZ0 = 3.8f;

    /// <summary>
    /// The box stairs room: floor, walls, landings, gallery, rail and twelve solid steps. The gallery runs between
    /// the landings and the steps stand side by side, so no two share a face.
    /// </summary>
    public void BuildStairs(Node root, ModuleInstance m, Vector3 o, float w, float h)
    {
        float D = Depth, LH = LevelH, T = WallThickness;
        ConnectorShell(root, m, o, w, h);
        // a landing stops short of a wall of the room beside that shows its top
        float start = seams.SlabGivesWay(m.x, m.level, -1) ? T : 0, end = w - (seams.SlabGivesWay(m.x, m.level, +1) ? T : 0);
        float left = StairX0 - start, right = end - StairX1, mid = StairX1 - StairX0;
        Palette.Box("Landing left", root, new Vector3(o.X + start + left / 2, o.Y + LH - 0.1f, o.Z + D / 2), new Vector3(left, 0.2f, D), Palette.FloorMaterial("wood", new Vector2(left, D)));
        Palette.Box("Landing right", root, new Vector3(o.X + StairX1 + right / 2, o.Y + LH - 0.1f, o.Z + D / 2), new Vector3(right, 0.2f, D), Palette.FloorMaterial("wood", new Vector2(right, D)));
        Palette.Box("Gallery", root, new Vector3(o.X + (StairX0 + StairX1) / 2, o.Y + LH - 0.1f, o.Z + (D + GalleryZ0) / 2), new Vector3(mid, 0.2f, D - GalleryZ0), Palette.FloorMaterial("wood", new Vector2(mid, D - GalleryZ0)));
        Palette.Box("Rail", root, new Vector3(o.X + (StairX0 + StairX1) / 2, o.Y + LH + 0.55f, o.Z + GalleryZ0), new Vector3(mid, 0.06f, 0.06f), Palette.Stair);
        float tread = mid / 12;
        for (int i = 0; i < 12; i++)
        {
            float hi = LH * (i + 1) / 12;
            Palette.Box("Step", root, new Vector3(o.X + StairX0 + (i + 0.5f) * tread, o.Y + hi / 2, o.Z + (StairZ0 + StairZ1) / 2), new Vector3(tread, hi, StairZ1 - StairZ0), Palette.Stair);
        }
        rooms.Roof(root, m, o, w, h);
        rooms.Lamp(root, new Vector3(o.X + w / 2, o.Y + LH - 0.5f, o.Z + D * 0.55f));
        rooms.Lamp(root, new Vector3(o.X + w / 2, o.Y + h - 0.4f, o.Z + D * 0.55f));
    }

    /// <summary>The box lift room: floor, walls, glass shaft, rails, pit at the bottom and machine at the top.</summary>
    public void BuildElevator(Node root, ModuleInstance m, Vector3 o, float w, float h)
    {
        float D = Depth;
        bool below = Navigation.IsElevator(R, PlotLogic.ModuleAt(S, m.x, m.level - 1));
        bool above = Navigation.IsElevator(R, PlotLogic.ModuleAt(S, m.x, m.level + 1));
        ConnectorShell(root, m, o, w, h);
        Palette.Box("Shaft", root, new Vector3(o.X + w / 2, o.Y + h / 2, o.Z + ShaftZ), new Vector3(2.6f, h, 2.6f), Palette.Glass());
        // the rails stop under the floor of the lift room above
        float rail = seams.InnerTop(m, w / 2);
        Palette.Box("Rail", root, new Vector3(o.X + w / 2 - 1.3f, o.Y + rail / 2, o.Z + ShaftZ - 1.3f), new Vector3(0.12f, rail, 0.12f), Palette.Outline);
        Palette.Box("Rail", root, new Vector3(o.X + w / 2 + 1.3f, o.Y + rail / 2, o.Z + ShaftZ - 1.3f), new Vector3(0.12f, rail, 0.12f), Palette.Outline);
        if (!below) Palette.Box("Pit", root, new Vector3(o.X + w / 2, o.Y + 0.02f, o.Z + ShaftZ), new Vector3(2.6f, 0.06f, 2.6f), Palette.Outline);
        if (!above) Palette.Box("Machine", root, new Vector3(o.X + w / 2, o.Y + h - 0.25f, o.Z + ShaftZ), new Vector3(2.6f, 0.4f, 2.6f), Palette.Outline);
        rooms.Roof(root, m, o, w, h);
        rooms.Lamp(root, new Vector3(o.X + w / 2, o.Y + h - 0.4f, o.Z + D * 0.4f));
    }

    public bool FinishedLift(int x, int level) =>
        PlotLogic.ModuleAt(S, x, level) is { } m && m.buildHoursLeft <= 0 && Navigation.IsElevator(R, m);

    /// <summary>One cabin per lift shaft (stacked finished lift rooms), after all rooms are built; kit cabins marked.</summary>
    public List<(Cabin cabin, bool kit)> BuildCabins(Node structure)
    {
        var made = new List<(Cabin cabin, bool kit)>();
        foreach (var m in S.modules)
        {
            if (m.buildHoursLeft > 0 || !Navigation.IsElevator(R, m) || FinishedLift(m.x, m.level - 1)) continue;
            int top = m.level;
            while (FinishedLift(m.x, top + 1)) top++;
            if (Kit is not null && Piece(structure, "Elevator_" + ElevatorStyle(m.x) + "_Cabin",
                    new Vector3(CellW * (m.x + 0.5f), LevelH * m.level, ShaftZ), null, 180) is { } kc)
            {
                made.Add((new Cabin(kc, LevelH * m.level, LevelH * top, m.x * 0.37f, m.x, 0), true));
                continue;
            }
            var cabin = Palette.Box("Cabin", structure, new Vector3(CellW * (m.x + 0.5f), LevelH * m.level + 1.3f, ShaftZ), new Vector3(2.2f, 2.6f, 2.2f), Palette.Cabin);
            made.Add((new Cabin(cabin, LevelH * m.level + 1.3f, LevelH * top + 1.3f, m.x * 0.37f, m.x, 1.3f), false));
        }
        return made;
    }
}
