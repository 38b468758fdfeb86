using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// Doors, stairs, lift shafts and their cabins.
public sealed partial class HouseView
{
    // Without door pieces each door gets its pick collider: the right doors of the room and the lobby's entrance.
    private void BoxDoors(Node root, ModuleInstance m, Vector3 o, float W)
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
        doors.Add(new KitAnim { at = at, doorKey = key });
        var frame = Palette.Hex("#7a5a40");
        Palette.Box("Door frame", n, new Vector3(0, 1.55f, 0), new Vector3(0.24f, 0.1f, 1.3f), frame);
    }

    // ---------------------------------------------------------------- stairs and lifts

    public static string ElevatorStyle(int column) => (column & 1) == 1 ? "Modern" : "Classic";

    /// <summary>A floor with the 1.9 × 1.9 shaft hole, from four strips.</summary>
    public void HoledFloor(Node root, Vector3 p, string style)
    {
        float D = Depth;
        (float a, float b, float za, float zb)[] strips = [(0, 3.05f, 0, D), (4.95f, CellW, 0, D), (3.05f, 4.95f, 0, 3.35f), (3.05f, 4.95f, 5.25f, D)];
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
            unmerged.Add(floor);
            if (rec.animator is not null) shaftDoors.Add(rec);
        }
        if (!below) Piece(root, "Elevator_" + style + "_Pit", o, null, 180);
        if (!above) Piece(root, "Elevator_" + style + "_Machine", o, null, 180);
    }

    private void ConnectorShell(Node root, ModuleInstance m, Vector3 o, float w, float h)
    {
        var colour = Palette.Hex(m.wallColor);
        string style = m.floorStyle ?? Palette.DefaultFloor(m);
        Palette.Box("Floor", root, new Vector3(o.X + w / 2, o.Y - 0.1f, o.Z + Depth / 2), new Vector3(w, 0.2f, Depth), Palette.FloorMaterial(style, new Vector2(w, Depth)));
        Palette.Box("Back wall", root, new Vector3(o.X + w / 2, o.Y + h / 2, o.Z + Depth + 0.1f), new Vector3(w, h, 0.2f), colour);
        SideWall(root, m, -1, o, colour);
        SideWall(root, m, +1, o, colour);
    }

    /// <summary>The box stairs room: floor, walls, landings, gallery, rail and twelve solid steps.</summary>
    public void BuildStairs(Node root, ModuleInstance m, Vector3 o, float w, float h)
    {
        float D = Depth, LH = LevelH;
        ConnectorShell(root, m, o, w, h);
        Palette.Box("Landing left", root, new Vector3(o.X + 0.8f, o.Y + LH - 0.1f, o.Z + D / 2), new Vector3(1.6f, 0.2f, D), Palette.FloorMaterial("wood", new Vector2(1.6f, D)));
        Palette.Box("Landing right", root, new Vector3(o.X + (w + 6.4f) / 2, o.Y + LH - 0.1f, o.Z + D / 2), new Vector3(w - 6.4f, 0.2f, D), Palette.FloorMaterial("wood", new Vector2(w - 6.4f, D)));
        Palette.Box("Gallery", root, new Vector3(o.X + w / 2, o.Y + LH - 0.1f, o.Z + (D + 3.8f) / 2), new Vector3(w, 0.2f, D - 3.8f), Palette.FloorMaterial("wood", new Vector2(w, D - 3.8f)));
        Palette.Box("Rail", root, new Vector3(o.X + w / 2, o.Y + LH + 0.55f, o.Z + 3.8f), new Vector3(4.8f, 0.06f, 0.06f), Palette.Stair);
        for (int i = 0; i < 12; i++)
        {
            float hi = LH * (i + 1) / 12;
            Palette.Box("Step", root, new Vector3(o.X + 1.6f + (i + 0.5f) * 0.4f, o.Y + hi / 2, o.Z + 2.4f), new Vector3(0.42f, hi, 2), Palette.Stair);
        }
        Roof(root, m, o, w, h);
        Lamp(root, new Vector3(o.X + w / 2, o.Y + LH - 0.5f, o.Z + D * 0.55f));
        Lamp(root, new Vector3(o.X + w / 2, o.Y + h - 0.4f, o.Z + D * 0.55f));
    }

    /// <summary>The box lift room: floor, walls, glass shaft, rails, pit at the bottom and machine at the top.</summary>
    public void BuildElevator(Node root, ModuleInstance m, Vector3 o, float w, float h)
    {
        float D = Depth;
        bool below = Navigation.IsElevator(R, PlotLogic.ModuleAt(S, m.x, m.level - 1));
        bool above = Navigation.IsElevator(R, PlotLogic.ModuleAt(S, m.x, m.level + 1));
        ConnectorShell(root, m, o, w, h);
        Palette.Box("Shaft", root, new Vector3(o.X + w / 2, o.Y + h / 2, o.Z + ShaftZ), new Vector3(2.6f, h, 2.6f), Palette.Glass());
        Palette.Box("Rail", root, new Vector3(o.X + w / 2 - 1.3f, o.Y + h / 2, o.Z + ShaftZ - 1.3f), new Vector3(0.12f, h, 0.12f), Palette.Outline);
        Palette.Box("Rail", root, new Vector3(o.X + w / 2 + 1.3f, o.Y + h / 2, o.Z + ShaftZ - 1.3f), new Vector3(0.12f, h, 0.12f), Palette.Outline);
        if (!below) Palette.Box("Pit", root, new Vector3(o.X + w / 2, o.Y + 0.02f, o.Z + ShaftZ), new Vector3(2.6f, 0.06f, 2.6f), Palette.Outline);
        if (!above) Palette.Box("Machine", root, new Vector3(o.X + w / 2, o.Y + h - 0.25f, o.Z + ShaftZ), new Vector3(2.6f, 0.4f, 2.6f), Palette.Outline);
        Roof(root, m, o, w, h);
        Lamp(root, new Vector3(o.X + w / 2, o.Y + h - 0.4f, o.Z + D * 0.4f));
    }

    private bool FinishedLift(int x, int level) =>
        PlotLogic.ModuleAt(S, x, level) is { } m && m.buildHoursLeft <= 0 && Navigation.IsElevator(R, m);

    /// <summary>One cabin per lift shaft (stacked finished lift rooms), after all rooms are built.</summary>
    public void BuildCabins()
    {
        foreach (var m in S.modules)
        {
            if (m.buildHoursLeft > 0 || !Navigation.IsElevator(R, m) || FinishedLift(m.x, m.level - 1)) continue;
            int top = m.level;
            while (FinishedLift(m.x, top + 1)) top++;
            if (Kit is not null && Piece(structure!, "Elevator_" + ElevatorStyle(m.x) + "_Cabin",
                    new Vector3(CellW * (m.x + 0.5f), LevelH * m.level, ShaftZ), null, 180) is { } kc)
            {
                cabins.Add(new Cabin(kc, LevelH * m.level, LevelH * top, m.x * 0.37f, m.x, 0));
                cabinOfColumn[m.x] = kc;
                continue;
            }
            var cabin = Palette.Box("Cabin", structure!, new Vector3(CellW * (m.x + 0.5f), LevelH * m.level + 1.3f, ShaftZ), new Vector3(2.2f, 2.6f, 2.2f), Palette.Cabin);
            cabins.Add(new Cabin(cabin, LevelH * m.level + 1.3f, LevelH * top + 1.3f, m.x * 0.37f, m.x, 1.3f));
        }
    }
}
