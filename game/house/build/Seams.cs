using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// Where two box pieces would fill the same strip, one gives way, so no two faces share a plane (they flicker).
/// A room's side walls stand in the neighbouring columns, so a wall's top can lie inside the slab of another room
/// (a floor above, a stairs landing, the yard) and its foot inside another room's roof. The slab wins where the
/// wall's own room has a ceiling there that hides the strip; otherwise the wall wins and the slab stops short.
/// </summary>
public sealed class SeamRules
{
    /// <summary>Thickness of the box walls, floors and roofs.</summary>
    public const float WallThickness = HouseView.WallThickness, SlabThickness = HouseView.SlabThickness;
    public const float KitFloorZ0 = HouseView.KitFloorZ0, KitFloorZ1 = HouseView.KitFloorZ1;

    private readonly HouseView house;

    public SeamRules(HouseView house) => this.house = house;

    /// <summary>The plain ground beside the plot (yards and earth boxes) is there rather than street blocks; the environment says.</summary>
    public bool PlainGround { get; set; }

    private RulesData R => house.R;
    private GameState S => house.S;
    private float CellW => house.CellW;
    private float LevelH => house.LevelH;
    private float Depth => house.Depth;
    private PlotRules Plot => house.Plot;

    private ModuleInstance? At(int column, int level) => PlotLogic.ModuleAt(S, column, level);

    /// <summary>True when a room stands in that cell.</summary>
    public bool Occupied(int column, int level) => At(column, level) is not null;

    /// <summary>The room whose right wall stands in that column at that level: the room ends where the column begins.</summary>
    public ModuleInstance? RightWallIn(int column, int level) =>
        At(column - 1, level) is { } n && n.x + n.width == column ? n : null;

    /// <summary>The room whose left wall stands in that column at that level: the room begins where the column ends.</summary>
    public ModuleInstance? LeftWallIn(int column, int level) =>
        At(column + 1, level) is { } n && n.x == column + 1 ? n : null;

    /// <summary>
    /// How thick the wall of a room on that side is at that level: the street's earth beside the plot leaves only a
    /// narrow gap for a basement wall at the plot's edge.
    /// </summary>
    public float WallThicknessAt(ModuleInstance n, int side, int level)
    {
        int column = side < 0 ? n.x - 1 : n.x + n.width;
        bool besidePlot = column < 0 || column >= Plot.width;
        return besidePlot && level < 0 && !PlainGround ? StreetArt.PlotGap : WallThickness;
    }

    /// <summary>A floor, site floor or stairs landing lies along the top of that level in that column.</summary>
    private bool SlabOnTop(int column, int level) =>
        (At(column, level + 1) is { } f && f.level == level + 1)
        || (At(column, level) is { } s && s.level == level && s.height > 1 && s.buildHoursLeft <= 0
            && Navigation.Connector(R, s) == "stairs");

    /// <summary>The room's ceiling covers the top of that wall: the room ends at that level and a room stands on its edge column.</summary>
    private bool CeilingHides(ModuleInstance n, int side, int level) =>
        level == n.level + n.height - 1 && Occupied(side < 0 ? n.x : n.x + n.width - 1, level + 1);

    /// <summary>The wall of the room on that side at that level stops a slab's thickness short of the level's top.</summary>
    public bool WallUnderSlab(ModuleInstance n, int side, int level)
    {
        int column = side < 0 ? n.x - 1 : n.x + n.width;
        // the ground beside the plot lies over the basement walls there and cannot give way
        if (level == -1 && (column < 0 || column >= Plot.width)) return true;
        return SlabOnTop(column, level) && CeilingHides(n, side, level);
    }

    /// <summary>
    /// A slab along the top of that level in that column stops a wall's thickness short of its left (-1) or
    /// right (+1) edge, where a wall of the room beside stands whose top would show inside that room.
    /// </summary>
    public bool SlabGivesWay(int column, int level, int edge)
    {
        var n = edge < 0 ? RightWallIn(column, level) : LeftWallIn(column, level);
        return n is not null && !CeilingHides(n, -edge, level);
    }

    /// <summary>
    /// A room's box floor slab (room, site or connector), short of walls of the rooms below that win; among kit
    /// rooms behind the front beams and a centimetre short of the back wall, where the kit's side walls end.
    /// </summary>
    public void BoxFloor(Node root, string name, ModuleInstance m, Vector3 o, Material material)
    {
        float x0 = SlabGivesWay(m.x, m.level - 1, -1) ? WallThickness : 0;
        float x1 = m.width * CellW - (SlabGivesWay(m.x + m.width - 1, m.level - 1, +1) ? WallThickness : 0);
        float z0 = house.Kit is null ? 0 : KitFloorZ0, z1 = house.Kit is null ? Depth : KitFloorZ1;
        house.Context.Palette.Box(name, root, new Vector3(o.X + (x0 + x1) / 2, o.Y - SlabThickness / 2, o.Z + (z0 + z1) / 2),
            new Vector3(x1 - x0, SlabThickness, z1 - z0), material);
    }

    /// <summary>
    /// How high the room is inside at a point along it (room space): its full height, less the slab of a room
    /// standing above that column, so posts and rails stop under that floor instead of running into it.
    /// </summary>
    public float InnerTop(ModuleInstance m, float localX)
    {
        int column = m.x + Math.Clamp((int)MathF.Floor(localX / CellW), 0, Math.Max(0, m.width - 1));
        float h = m.height * LevelH;
        return Occupied(column, m.level + m.height) ? h - SlabThickness : h;
    }

    /// <summary>
    /// The x span of an earth block: a hair inside its cell, but clear of a wall of a room beside standing in it,
    /// and out to the earth beside the plot at the plot's edges.
    /// </summary>
    public (float x0, float x1) EarthSpan(int x, int level)
    {
        float x0 = CellW * x + 0.01f, x1 = CellW * (x + 1) - 0.01f;
        if (RightWallIn(x, level) is not null) x0 = CellW * x + WallThickness;
        else if (x == 0 && PlainGround) x0 = -WallThickness;
        if (LeftWallIn(x, level) is not null) x1 = CellW * (x + 1) - WallThickness;
        else if (x == Plot.width - 1 && PlainGround) x1 = CellW * (x + 1) + WallThickness;
        return (x0, x1);
    }
}
