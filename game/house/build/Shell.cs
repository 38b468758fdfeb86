using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using KitAnim = Tobrisca.Game.HouseView.KitAnim;

namespace Tobrisca.Game;

/// <summary>A room: its site or its shell (floor, walls, roof, wallpaper), trim, upgrade marks, lamps and items.</summary>
public sealed class RoomBuilder : HouseBuilder
{
    public RoomBuilder(HouseView house) : base(house) { }

    private ConnectorBuilder connectors => house.Connectors;
    // ---------------------------------------------------------------- rooms

    /// <summary>Builds one room under "Structure" and hands its root, items and moving parts to the layout.</summary>
    public void Build(ModuleInstance m)
    {
        var o = FloorOrigin(m);
        float W = m.width * CellW, H = m.height * LevelH, D = Depth;
        var root = house.StructureRoot!.CreateChild("Module " + m.id + " (" + m.def + ")");
        if (m.id is not null) layout.AddRoom(m.id, root);
        root.AddComponent<ModuleTag>().moduleId = m.id;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.Center = o + new Vector3(W / 2, H / 2, D / 2);
        trigger.Size = new Vector3(W, H, D);

        if (m.buildHoursLeft > 0)
        {
            BuildSite(root, m, o, W, H, D);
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
                MergeShell(root, m);
                return;
            }
            if (connector == "elevator")
            {
                connectors.ElevatorKit(root, m, o);
                Lamp(root, new Vector3(o.X + W / 2, o.Y + H - 0.4f, o.Z + D * 0.4f));
                MergeShell(root, m);
                return;
            }
        }
        else
        {
            if (connector == "stairs") { connectors.BuildStairs(root, m, o, W, H); connectors.BoxDoors(root, m, o, W); StaticBatch.Combine(root); return; }
            if (connector == "elevator") { connectors.BuildElevator(root, m, o, W, H); connectors.BoxDoors(root, m, o, W); StaticBatch.Combine(root); return; }
            var wall = Palette.Hex(m.wallColor);
            seams.BoxFloor(root, "Floor", m, o, Palette.FloorMaterial(m.floorStyle ?? Palette.DefaultFloor(m), new Vector2(W, D)));
            Palette.Box("Back wall", root, new Vector3(o.X + W / 2, o.Y + H / 2, o.Z + D + 0.1f), new Vector3(W, H, 0.2f), wall);
            SideWall(root, m, -1, o, wall);
            SideWall(root, m, +1, o, wall);
            Roof(root, m, o, W, H);
            ApplyWallpaper(root, m);
            connectors.BoxDoors(root, m, o, W);
        }

        // a band on the front edge of the floor slab, where no item standing in the front row can meet it
        if (m.roomLevel >= 2)
            Palette.Box("Level trim", root, new Vector3(o.X + W / 2, o.Y - 0.08f, o.Z - 0.015f), new Vector3(W - 0.24f, 0.08f, 0.03f),
                Palette.Hex(m.roomLevel == 2 ? "#c0c6cc" : "#e8b923"));

        if (m.upgradeHoursLeft > 0 && W >= 0.3f)
        {
            float step = Math.Max(W / 3, 2.5f);
            // posts stand in the floor slab, so their feet never meet the feet of the items in the front row
            for (float x = 0.3f; x <= W; x += step)
            {
                float top = seams.InnerTop(m, x) + PostFoot;
                Palette.Box("Upgrade post", root, new Vector3(o.X + x, o.Y - PostFoot + top / 2, o.Z + 0.15f), new Vector3(0.12f, top, 0.12f), HouseView.ScaffoldColour);
            }
            // between the side walls, not into them
            Palette.Box("Upgrade plank", root, new Vector3(o.X + W / 2, o.Y + H - 0.6f, o.Z + 0.15f), new Vector3(W - 2 * WallThickness, 0.1f, 0.3f), HouseView.ScaffoldColour);
        }

        for (int i = 0; i < m.width * m.height; i++)
        {
            int c = i % m.width, r = i / m.width;
            Lamp(root, new Vector3(o.X + (c + 0.5f) * CellW, o.Y + LevelH * (r + 1) - 0.4f, o.Z + D * 0.55f));
        }

        foreach (var it in m.items) house.BuildItem(root, m, it);

        // The shell and the still parts of the furniture never move: one draw per material for the whole room.
        MergeShell(root, m);

        if (m.upgradeHoursLeft > 0)
        {
            var corners = root.CreateChild("Upgrade corners");
            var orange = Palette.Hex("#d98c33");
            for (int i = 0; i < 4; i++)
            {
                float x = (i & 1) == 0 ? 0.35f : W - 0.35f, z = i < 2 ? 0.3f : D - 0.3f;
                Palette.Box("Upgrade post", corners, new Vector3(o.X + x, o.Y + (1.8f - PostFoot) / 2, o.Z + z), new Vector3(0.15f, 1.8f + PostFoot, 0.15f), orange);
            }
            StaticBatch.Combine(corners);
        }
    }

    private void BuildSite(Node root, ModuleInstance m, Vector3 o, float W, float H, float D)
    {
        seams.BoxFloor(root, "Site floor", m, o, Palette.Solid(Palette.Slab));
        void Posts(float x)
        {
            float top = seams.InnerTop(m, x);
            Palette.Box("Post", root, new Vector3(o.X + x, o.Y + top / 2, o.Z + 0.3f), new Vector3(0.15f, top, 0.15f), HouseView.ScaffoldColour);
            Palette.Box("Post", root, new Vector3(o.X + x, o.Y + top / 2, o.Z + D - 0.3f), new Vector3(0.15f, top, 0.15f), HouseView.ScaffoldColour);
        }
        // the outer posts clear the walls of rooms beside, which stand in the outer 0.2 of the cell
        const float edge = 0.3f;
        if (W - edge > edge)
        {
            float step = Math.Max(W * 0.25f, 2f);
            for (float x = edge; x < W - edge; x += step) Posts(x);
        }
        Posts(W - edge);
        // no plank inside the floor slab of a room above
        float under = Enumerable.Range(0, m.width).Min(c => seams.InnerTop(m, (c + 0.5f) * CellW)) - 0.1f;
        for (float y = 1.3f; y < under; y += 1.3f)
            Palette.Box("Plank", root, new Vector3(o.X + W / 2, o.Y + y, o.Z + 0.3f), new Vector3(W - 2 * WallThickness, 0.12f, 0.5f), HouseView.ScaffoldColour);
        Palette.Box("Site", root, new Vector3(o.X + W / 2, o.Y + H / 2, o.Z + D / 2), new Vector3(W - 0.2f, H - 0.2f, D - 0.2f), Palette.Scaffold());
    }

    /// <summary>
    /// One box side wall per level, in the neighbouring column; with a door gap where a door leads on or at the
    /// lobby's entrance. It stops under a slab lying on it where the room's own ceiling hides that.
    /// </summary>
    public void SideWall(Node root, ModuleInstance m, int side, Vector3 o, ColorF colour)
    {
        float W = m.width * CellW, D = Depth, LH = LevelH;
        var mat = Palette.Solid(colour);
        for (int L = m.level; L < m.level + m.height; L++)
        {
            float T = seams.WallThicknessAt(m, side, L), x = side < 0 ? o.X - T / 2 : o.X + W + T / 2;
            bool opening = PlotLogic.HasDoor(R, S, m, side, L) || (side == -1 && m.def == "lobby" && L == m.level);
            float y0 = o.Y + LH * (L - m.level);
            float h = seams.WallUnderSlab(m, side, L) ? LH - SlabThickness : LH;
            if (!opening)
            {
                Palette.Box("Side wall", root, new Vector3(x, y0 + h / 2, D / 2), new Vector3(T, h, D), mat);
                continue;
            }
            float zf = D / 2 - 0.55f, zb = D / 2 + 0.55f;
            Palette.Box("Side wall front", root, new Vector3(x, y0 + h / 2, zf / 2), new Vector3(T, h, zf), mat);
            Palette.Box("Side wall back", root, new Vector3(x, y0 + h / 2, (zb + D) / 2), new Vector3(T, h, D - zb), mat);
            Palette.Box("Lintel", root, new Vector3(x, y0 + (h + 1.5f) / 2, D / 2), new Vector3(T, h - 1.5f, 1.1f), mat);
        }
    }

    /// <summary>
    /// The box roof over the columns of the room that have no room above them, one slab per run of them; it stops
    /// short of the walls of rooms beside it that stand on its edge.
    /// </summary>
    public void Roof(Node root, ModuleInstance m, Vector3 o, float w, float h)
    {
        int above = m.level + m.height;
        for (int c = 0; c < m.width; c++)
        {
            if (seams.Occupied(m.x + c, above)) continue;
            int end = c;
            while (end + 1 < m.width && !seams.Occupied(m.x + end + 1, above)) end++;
            float x0 = o.X + CellW * c, x1 = o.X + CellW * (end + 1);
            if (seams.RightWallIn(m.x + c, above) is not null) x0 += WallThickness;
            if (seams.LeftWallIn(m.x + end, above) is not null) x1 -= WallThickness;
            Palette.Box("Roof", root, new Vector3((x0 + x1) / 2, o.Y + h + SlabThickness / 2, o.Z + Depth / 2), new Vector3(x1 - x0, SlabThickness, Depth), Palette.Slab);
            c = end;
        }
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
        n.LocalPosition = new Vector3(o.X + W / 2, o.Y + house.CeilingHeight(m) - 0.25f, o.Z + D / 2);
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
        l.Intensity = SceneLook.Lit(LampLit);
        l.Range = LampRange;
        return l;
    }

    // One draw per material for the whole room's still parts. What moves (furniture and station parts, shaft
    // doors, robots) draws through a rigid skin per material group, each part its own bone, so a room's moving
    // parts cost a draw or two; trim is merged already, and a part that changes its own material or colour
    // while it stands would not show it through the skin, so such parts go in ownDraw.
    private void MergeShell(Node root, ModuleInstance m)
    {
        house.TileIntoMeshes(root);
        var pairs = new List<(MeshRenderer full, MeshRenderer far)>();
        string? key = house.RoomBuildKey(m);
        StaticBatch.Combine(root, false, layout.Unmerged, house.Merges, key, pairs);
        foreach (var (_, far) in pairs) BacksOff(far, root);
        if (root.Child(TrimBuilder.FarName)?.GetComponent<MeshRenderer>() is { } farTrim
            && root.Child("Molduras")?.Child("Molduras (una pieza)")?.GetComponent<MeshRenderer>() is { } fullTrim)
            pairs.Add((fullTrim, farTrim));
        foreach (var skin in RigidSkin.Combine(root, r => !r.Node.Name.StartsWith(StaticBatch.Prefix, StringComparison.Ordinal)
            && !r.Node.Name.StartsWith(StaticBatch.FarPrefix, StringComparison.Ordinal) && !KeptOwn(r.Node, root), house.Merges, key))
            // a lift's far twin keeps the bars of its cage and gates, which are what shows it
            if (RigidSkin.FarTwin(skin, KitShape.Speck) is { } far) far.Enabled = false;
        // the moving parts' skins switch with the room, the cookie piles' too (made with their piles)
        foreach (var skin in root.GetComponentsBelow<SkinnedMeshRenderer>(includeInactive: true))
            if (skin.LevelOf is { } full && Node.Alive(full.Node) && !full.IsDestroyed) pairs.Add((full, skin));
        // what a far twin leaves out is as small in a tall room as in a low one, so the switch goes by one storey
        house.Detail.Add(root, house.RoomCenter(m), LevelH, pairs);
    }

    /// <summary>
    /// Leaves out of a far merge the faces that look into the house, away from its open front: every camera of the
    /// house stands in front of it, so they are never seen. Only triangles go (the vertex count stays, which the
    /// merge cache checks); a merge already without them is left as it is.
    /// </summary>
    public static void BacksOff(MeshRenderer far, Node root)
    {
        if (far.Mesh is not { } mesh || far.Material is null || far.Material.DoubleSided) return;
        var idx = mesh.Indices;
        var pos = mesh.Positions;
        var toWorld = root.WorldMatrix;
        int kept = 0;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var n = Vector3.TransformNormal(Mesh.FaceNormal(pos[idx[t]], pos[idx[t + 1]], pos[idx[t + 2]]), toWorld);
            if (n.Z > KitShape.BackFacing * n.Length()) continue;
            if (kept != t) { idx[kept] = idx[t]; idx[kept + 1] = idx[t + 1]; idx[kept + 2] = idx[t + 2]; }
            kept += 3;
        }
        if (kept == idx.Length) return;
        mesh.Indices = idx[..kept];
        mesh.Changed();
    }


    private bool KeptOwn(Node n, Node root)
    {
        for (Node? p = n; p is not null && p != root; p = p.Parent)
            if (layout.DrawsOwn(p) || p.Layer == HouseView.TrimLayer) return true;
        return false;
    }

    /// <summary>The kit shell of a room (floor, back walls, side walls, columns, doors, roof, trim).</summary>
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
            if (holed) connectors.HoledFloor(root, corner, style);
            else SwapMaterial(Piece(root, "Module_Floor", corner, null, 180), "M_Module_Slab", Palette.FloorMaterial(style, Vector2.One));
        }
        for (int r = 0; r < m.height; r++)
        {
            int L = m.level + r;
            float y = o.Y + LevelH * r;
            var holes = house.WindowHoles(m, r);
            if (holes.Count > 0) house.HoledWall(root, m, o.X, y, holes, pattern, colour);
            else for (int c = 0; c < m.width; c++) PaintWalls(Piece(root, "Module_BackWall", new Vector3(o.X + CellW * c, y, 0), null, 180), wallpaper);
            bool front = m.def == "lobby" && r == 0;
            bool left = PlotLogic.HasDoor(R, S, m, -1, L) || front, right = PlotLogic.HasDoor(R, S, m, +1, L);
            PaintWalls(Piece(root, left ? "Module_SideWall_Door" : "Module_SideWall", new Vector3(o.X + 0.05f, y, 0), null, 180), wallpaper);
            PaintWalls(Piece(root, right ? "Module_SideWall_Door" : "Module_SideWall", new Vector3(o.X + W - 0.05f, y, 0), null, 180), wallpaper);
            // columns stand only where this room meets the next or the outside: one inside a wide room would cut
            // through its paintings, doors and cats
            Piece(root, "Module_Column", new Vector3(o.X, y, 0), null, 180);
            if (PlotLogic.ModuleAt(S, m.x + m.width, L) is null)
                Piece(root, "Module_Column", new Vector3(o.X + W, y, 0), null, 180);
            if (right) house.Door(root, m, o.X + W, y, Navigation.DoorKey(m, +1, L));
            if (front) house.Door(root, m, o.X, y, null);
        }
        for (int c = 0; c < m.width; c++)
            if (PlotLogic.ModuleAt(S, m.x + c, m.level + m.height) is null)
                Piece(root, "Module_Roof", new Vector3(o.X + CellW * c, o.Y + LevelH * (m.height - 1), 0), null, 180);
        house.BuildTrim(root, m, o);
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
}
