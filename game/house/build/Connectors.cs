using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// Plot cells, rooms, stairs, lifts and cabins.
public sealed partial class HouseView
{
    private Node? groundCells;

    private Node GroundParent => groundCells is not null && Node.Alive(groundCells) && !groundCells.DestroyPending ? groundCells : structure!;

    // ---------------------------------------------------------------- earth and ruins

    /// <summary>One earth block of a basement cell; a faint checkerboard from column + level.</summary>
    public void BuildEarth(int x, int level)
    {
        var ci = CultureInfo.InvariantCulture;
        var p = Plot;
        var colour = ((x + level) & 1) == 0 ? Palette.Earth : ColorF.Lerp(Palette.Earth, Palette.EarthDark, 0.35f);
        float bottom = level == p.minLevel ? LevelH * level - 0.19f : LevelH * level + 0.01f;
        var above = PlotLogic.Cell(R, S, x, level + 1);
        float top = above is CellState.Ruin or CellState.Built ? LevelH * (level + 1) - 0.2f : LevelH * (level + 1) - 0.01f;
        Palette.Box("Earth " + x.ToString(ci) + "," + level.ToString(ci), GroundParent,
            new Vector3(CellW * x + CellW / 2, (bottom + top) / 2, (Depth + 0.03f) / 2),
            new Vector3(CellW - 0.02f, top - bottom, Depth - 0.03f), colour);
    }

    /// <summary>The broken ruin of a ground-level column, seeded by the column so it never changes.</summary>
    public void BuildRuin(int x)
    {
        var g = GroundParent.CreateChild("Ruin " + x.ToString(CultureInfo.InvariantCulture));
        var rng = new Random(x * 7919 + 13);
        float Draw() => (float)rng.NextDouble();
        float Rng(float a, float b) => a + (b - a) * Draw();
        float x0 = CellW * x, W = CellW, D = Depth;

        float fx = Rng(0.7f, 0.95f), fz = Rng(0.6f, 0.9f);
        Palette.Box("Broken floor", g, new Vector3(x0 + W / 2, -0.1f, D / 2), new Vector3(W * fx, 0.2f, D * fz), Palette.RuinDark);

        float h = Rng(0.8f, 2.6f), off = Rng(1.5f, 6.5f), w = Rng(1.5f, 4.0f);
        Palette.Box("Broken wall", g, new Vector3(x0 + off, h / 2, D - 0.1f), new Vector3(w, h, 0.25f), Palette.Ruin);

        float px = Draw() < 0.5f ? 0.3f : W - 0.3f;
        float ph = Rng(0.6f, 2.4f), pd = Rng(0.3f, 0.9f);
        Palette.Box("Broken pillar", g, new Vector3(x0 + px, ph / 2, D * pd), new Vector3(0.35f, ph, 0.35f), Palette.Ruin);

        int n = rng.Next(3, 7);
        for (int i = 0; i < n; i++)
        {
            float s = Rng(0.25f, 0.9f), xo = Rng(0.5f, W - 0.5f), z = Rng(0.4f, D - 0.4f), df = Rng(0.6f, 1.2f);
            var piece = Palette.Box("Rubble", g, new Vector3(x0 + xo, s * 0.4f, z), new Vector3(s, s * 0.7f, s * df),
                (i & 1) == 0 ? Palette.Ruin : Palette.RuinDark);
            float ex = Rng(-15, 15), ey = Rng(0, 90), ez = Rng(-15, 15);
            piece.LocalRotation = SceneLook.Euler(ex, ey, ez);
        }
    }

    // ---------------------------------------------------------------- rooms

    /// <summary>Builds one room under "Structure" and registers its root and items.</summary>
    public void BuildModule(ModuleInstance m)
    {
        var o = FloorOrigin(m);
        float W = m.width * CellW, H = m.height * LevelH, D = Depth;
        var root = structure!.CreateChild("Module " + m.id + " (" + m.def + ")");
        if (m.id is not null) moduleRoots[m.id] = root;
        root.AddComponent<ModuleTag>().moduleId = m.id;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.Center = o + new Vector3(W / 2, H / 2, D / 2);
        trigger.Size = new Vector3(W, H, D);

        if (m.buildHoursLeft > 0)
        {
            BuildSite(root, o, W, H, D);
            StaticBatch.Combine(root);
            return;
        }

        var connector = Navigation.Connector(R, m);
        if (connector is null && !SceneLook.Classic) RoomBounce(root, m);

        if (Kit is not null)
        {
            BuildShell(root, m, o, connector == "elevator");
            if (connector == "stairs")
            {
                Piece(root, m.level < 0 ? "Stairs_Concrete" : "Stairs_Wood", o, null, 180);
                Lamp(root, new Vector3(o.X + W / 2, o.Y + LevelH - 0.5f, o.Z + D * 0.55f));
                Lamp(root, new Vector3(o.X + W / 2, o.Y + H - 0.4f, o.Z + D * 0.55f));
                return;
            }
            if (connector == "elevator")
            {
                ElevatorKit(root, m, o);
                Lamp(root, new Vector3(o.X + W / 2, o.Y + H - 0.4f, o.Z + D * 0.4f));
                return;
            }
        }
        else
        {
            if (connector == "stairs") { BuildStairs(root, m, o, W, H); BoxDoors(root, m, o, W); StaticBatch.Combine(root); return; }
            if (connector == "elevator") { BuildElevator(root, m, o, W, H); BoxDoors(root, m, o, W); StaticBatch.Combine(root); return; }
            var wall = Palette.Hex(m.wallColor);
            Palette.Box("Floor", root, new Vector3(o.X + W / 2, o.Y - 0.1f, o.Z + D / 2), new Vector3(W, 0.2f, D),
                Palette.FloorMaterial(m.floorStyle ?? Palette.DefaultFloor(m), new Vector2(W, D)));
            Palette.Box("Back wall", root, new Vector3(o.X + W / 2, o.Y + H / 2, o.Z + D + 0.1f), new Vector3(W, H, 0.2f), wall);
            SideWall(root, m, -1, o, wall);
            SideWall(root, m, +1, o, wall);
            Roof(root, m, o, W, H);
            ApplyWallpaper(root, m);
            BoxDoors(root, m, o, W);
        }

        if (m.roomLevel >= 2)
            Palette.Box("Level trim", root, new Vector3(o.X + W / 2, o.Y + 0.035f, o.Z + 0.14f), new Vector3(W - 0.24f, 0.06f, 0.24f),
                Palette.Hex(m.roomLevel == 2 ? "#c0c6cc" : "#e8b923"));

        if (m.upgradeHoursLeft > 0 && W >= 0.3f)
        {
            float step = Math.Max(W / 3, 2.5f);
            for (float x = 0.3f; x <= W; x += step)
                Palette.Box("Upgrade post", root, new Vector3(o.X + x, o.Y + H / 2, o.Z + 0.15f), new Vector3(0.12f, H, 0.12f), ScaffoldColour);
            Palette.Box("Upgrade plank", root, new Vector3(o.X + W / 2, o.Y + H - 0.6f, o.Z + 0.15f), new Vector3(W, 0.1f, 0.3f), ScaffoldColour);
        }

        for (int i = 0; i < m.width * m.height; i++)
        {
            int c = i % m.width, r = i / m.width;
            Lamp(root, new Vector3(o.X + (c + 0.5f) * CellW, o.Y + LevelH * (r + 1) - 0.4f, o.Z + D * 0.55f));
        }

        // The shell never moves: one draw per material for the whole room.
        StaticBatch.Combine(root);

        foreach (var it in m.items) BuildItem(root, m, it);

        if (m.upgradeHoursLeft > 0)
        {
            var corners = root.CreateChild("Upgrade corners");
            var orange = Palette.Hex("#d98c33");
            for (int i = 0; i < 4; i++)
            {
                float x = (i & 1) == 0 ? 0.2f : W - 0.2f, z = i < 2 ? 0.3f : D - 0.3f;
                Palette.Box("Upgrade post", corners, new Vector3(o.X + x, o.Y + 0.9f, o.Z + z), new Vector3(0.15f, 1.8f, 0.15f), orange);
            }
            StaticBatch.Combine(corners);
        }
    }

    private void BuildSite(Node root, Vector3 o, float W, float H, float D)
    {
        Palette.Box("Site floor", root, new Vector3(o.X + W / 2, o.Y - 0.1f, o.Z + D / 2), new Vector3(W, 0.2f, D), Palette.Slab);
        void Posts(float x)
        {
            Palette.Box("Post", root, new Vector3(o.X + x, o.Y + H / 2, o.Z + 0.3f), new Vector3(0.15f, H, 0.15f), ScaffoldColour);
            Palette.Box("Post", root, new Vector3(o.X + x, o.Y + H / 2, o.Z + D - 0.3f), new Vector3(0.15f, H, 0.15f), ScaffoldColour);
        }
        if (W - 0.2f > 0.2f)
        {
            float step = Math.Max(W * 0.25f, 2f);
            for (float x = 0.2f; x < W - 0.2f; x += step) Posts(x);
        }
        Posts(W - 0.2f);
        for (float y = 1.3f; y < H; y += 1.3f)
            Palette.Box("Plank", root, new Vector3(o.X + W / 2, o.Y + y, o.Z + 0.3f), new Vector3(W, 0.12f, 0.5f), ScaffoldColour);
        Palette.Box("Site", root, new Vector3(o.X + W / 2, o.Y + H / 2, o.Z + D / 2), new Vector3(W - 0.2f, H - 0.2f, D - 0.2f), Palette.Scaffold());
    }

    /// <summary>One box side wall per level; with a door gap where a door leads on or at the lobby's entrance.</summary>
    public void SideWall(Node root, ModuleInstance m, int side, Vector3 o, ColorF colour)
    {
        float W = m.width * CellW, D = Depth, LH = LevelH;
        var mat = Palette.Solid(colour);
        for (int L = m.level; L < m.level + m.height; L++)
        {
            bool opening = PlotLogic.HasDoor(R, S, m, side, L) || (side == -1 && m.def == "lobby" && L == m.level);
            float x = side < 0 ? o.X - 0.1f : o.X + W + 0.1f;
            float y0 = o.Y + LH * (L - m.level);
            if (!opening)
            {
                Palette.Box("Side wall", root, new Vector3(x, y0 + LH / 2, D / 2), new Vector3(0.2f, LH, D), mat);
                continue;
            }
            float zf = D / 2 - 0.55f, zb = D / 2 + 0.55f;
            Palette.Box("Side wall front", root, new Vector3(x, y0 + LH / 2, zf / 2), new Vector3(0.2f, LH, zf), mat);
            Palette.Box("Side wall back", root, new Vector3(x, y0 + LH / 2, (zb + D) / 2), new Vector3(0.2f, LH, D - zb), mat);
            Palette.Box("Lintel", root, new Vector3(x, y0 + (LH + 1.5f) / 2, D / 2), new Vector3(0.2f, LH - 1.5f, 1.1f), mat);
        }
    }

    /// <summary>The box roof, left out when every column of the room has a room above it.</summary>
    public void Roof(Node root, ModuleInstance m, Vector3 o, float w, float h)
    {
        bool covered = true;
        for (int c = 0; c < m.width; c++)
            if (PlotLogic.ModuleAt(S, m.x + c, m.level + m.height) is null) { covered = false; break; }
        if (covered) return;
        Palette.Box("Roof", root, new Vector3(o.X + w / 2, o.Y + h + 0.1f, o.Z + Depth / 2), new Vector3(w, 0.2f, Depth), Palette.Slab);
    }

    /// <summary>The wallpaper pattern and wall colour of a room ("plaster" for plain or unknown styles).</summary>
    public (string pattern, ColorF colour) WallLook(ModuleInstance m)
    {
        var def = R.wallpapers.FirstOrDefault(w => w.id == m.wallStyle);
        string pattern = def is null || def.pattern == "plain" || string.IsNullOrEmpty(def.pattern) ? "plaster" : def.pattern;
        return (pattern, Palette.Hex(m.wallColor));
    }

    /// <summary>Wallpaper on the box walls; the pattern repeats per world unit of wall.</summary>
    public void ApplyWallpaper(Node root, ModuleInstance m)
    {
        var (pattern, colour) = WallLook(m);
        foreach (var c in root.Children)
        {
            bool back = c.Name == "Back wall";
            if (!back && c.Name != "Lintel" && !c.Name.StartsWith("Side wall", StringComparison.Ordinal)) continue;
            if (c.GetComponent<MeshRenderer>() is not { } r) continue;
            var s = c.LocalScale;
            r.Material = Palette.Wall(pattern, colour, new Vector2(back ? s.X : s.Z, s.Y));
        }
    }

    /// <summary>The warm fill light of an ordinary room.</summary>
    public void RoomBounce(Node root, ModuleInstance m)
    {
        var o = FloorOrigin(m);
        float W = m.width * CellW, H = m.height * LevelH, D = Depth;
        var n = root.CreateChild("Luz cálida de la habitación");
        n.LocalPosition = new Vector3(o.X + W / 2, o.Y + CeilingHeight(m) - 0.25f, o.Z + D / 2);
        var l = n.AddComponent<PointLight>();
        l.Color = new ColorF(1, 0.84f, 0.64f, 1);
        l.Intensity = SceneLook.Lit(0.9f);
        l.Range = 0.8f * MathF.Sqrt(W * W + H * H + D * D);
    }

    /// <summary>A ceiling lamp light named "Lamp".</summary>
    public PointLight Lamp(Node root, Vector3 at)
    {
        var n = root.CreateChild("Lamp");
        n.LocalPosition = at;
        var l = n.AddComponent<PointLight>();
        l.Color = Palette.Hex("#ffd9a8");
        l.Intensity = SceneLook.Lit(2.6f);
        l.Range = 7.5f;
        return l;
    }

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
        var frame = Palette.Hex("#7a5a40");
        Palette.Box("Door frame", n, new Vector3(0, 1.55f, 0), new Vector3(0.24f, 0.1f, 1.3f), frame);
    }

    /// <summary>The kit shell of a room (floor, back walls, side walls, columns, roof).</summary>
    public void BuildShell(Node root, ModuleInstance m, Vector3 o, bool lift)
    {
        var (pattern, colour) = WallLook(m);
        var wallpaper = Palette.Wall(pattern, colour, Vector2.One);
        string style = m.floorStyle ?? Palette.DefaultFloor(m);
        bool holed = lift && Navigation.IsElevator(R, PlotLogic.ModuleAt(S, m.x, m.level - 1));
        float W = m.width * CellW;
        for (int c = 0; c < m.width; c++)
        {
            var corner = new Vector3(o.X + CellW * c, o.Y, o.Z);
            if (holed) HoledFloor(root, corner, style);
            else SwapMaterial(Piece(root, "Module_Floor", corner, null, 180), "M_Module_Slab", Palette.FloorMaterial(style, Vector2.One));
        }
        for (int r = 0; r < m.height; r++)
        {
            int L = m.level + r;
            float y = o.Y + LevelH * r;
            for (int c = 0; c < m.width; c++) PaintWalls(Piece(root, "Module_BackWall", new Vector3(o.X + CellW * c, y, 0), null, 180), wallpaper);
            bool front = m.def == "lobby" && r == 0;
            bool left = PlotLogic.HasDoor(R, S, m, -1, L) || front, right = PlotLogic.HasDoor(R, S, m, +1, L);
            PaintWalls(Piece(root, left ? "Module_SideWall_Door" : "Module_SideWall", new Vector3(o.X + 0.05f, y, 0), null, 180), wallpaper);
            PaintWalls(Piece(root, right ? "Module_SideWall_Door" : "Module_SideWall", new Vector3(o.X + W - 0.05f, y, 0), null, 180), wallpaper);
            for (int c = 0; c <= m.width; c++)
            {
                if (c == m.width && PlotLogic.ModuleAt(S, m.x + m.width, L) is not null) continue;
                Piece(root, "Module_Column", new Vector3(o.X + CellW * c, y, 0), null, 180);
            }
            if (right) DoorCollider(root, new Vector3(o.X + W, y, Depth / 2), Navigation.DoorKey(m, +1, L));
            if (front) DoorCollider(root, new Vector3(o.X, y, Depth / 2), null);
        }
        for (int c = 0; c < m.width; c++)
            if (PlotLogic.ModuleAt(S, m.x + c, m.level + m.height) is null)
                Piece(root, "Module_Roof", new Vector3(o.X + CellW * c, o.Y + LevelH * (m.height - 1), 0), null, 180);
    }

    /// <summary>Every active renderer of the piece whose name begins with "Wall" gets the material.</summary>
    public static void PaintWalls(Node? piece, Material material)
    {
        if (piece is null) return;
        foreach (var r in piece.GetComponentsBelow<MeshRenderer>(false))
            if (r.Node.Name.StartsWith("Wall", StringComparison.Ordinal)) r.Material = material;
    }

    /// <summary>Replaces the materials whose names begin with the prefix.</summary>
    public static void SwapMaterial(Node? piece, string prefix, Material? material)
    {
        if (piece is null || material is null) return;
        foreach (var r in piece.GetComponentsBelow<MeshRenderer>(false))
            if (r.Material is { } m && m.Name.StartsWith(prefix, StringComparison.Ordinal)) r.Material = material;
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
        if (Piece(root, "Elevator_" + style + "_Floor", o, rec, 180) is not null && rec.animator is not null) shaftDoors.Add(rec);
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
