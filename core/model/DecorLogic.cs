/*
 * Decides whether an item may stand, hang or lie at a spot in a room, and where someone can stand
 * to reach it. Grid turns the room's size into squares and Footprint gives the squares an item
 * takes; the other rules build on these two. CanPlace runs the room and house limits first, then
 * the rules of the item's placement, and returns the first failure. For floor items it also marks
 * the new item on a blocked grid and asks PathOk whether one can still walk from door to door.
 * CanPlaceMoved wraps the same check for an item that is already in the house.
 */
namespace Tobrisca.Core;

// The inside of one room: its grid of squares, item footprints, free floor and every furnishing rule.
// The decor ghost calls CanPlace every frame; a fresh blocked grid per call is cheap at 16 x 12 squares a column.
public static class DecorLogic
{
    // A room's decor grid in squares: W across, D front to back, H up the back wall.
    public readonly record struct GridSize(int W, int D, int H);

    /// <summary>
    /// Width and height grow with the room's cells, while depth is the same for all rooms. The
    /// rules must have their plot loaded, as it is read without a null check.
    /// </summary>
    public static GridSize Grid(RulesData rules, ModuleInstance room)
    {
        var plot = rules.plot!;
        return new GridSize(
            Squares(plot.cellWidth * room.width / plot.gridSquare),
            Squares(plot.cellDepth / plot.gridSquare),
            Squares(plot.levelHeight * room.height / plot.gridSquare));
    }

    // Halves to even; a negative count (a damaged room) is no grid at all.
    static int Squares(float v) => Math.Max(0, (int)MathF.Round(v, MidpointRounding.ToEven));

    /// <summary>
    /// Odd rotations swap the sides of floor items and rugs: 3 x 1 at rot 1 or 3 covers 1 x 3, at
    /// rot 2 again 3 x 1. Other placements ignore rot, and for a wall item d is measured up the
    /// wall.
    /// </summary>
    public static void Footprint(ItemDef def, int rot, out int w, out int d)
    {
        bool swap = (def.placement == Placement.Floor || def.placement == Placement.Rug) && (rot & 1) != 0;
        w = swap ? def.d : def.w;
        d = swap ? def.w : def.d;
    }

    /// <summary>
    /// The zone is two columns at each end by four middle rows. In a 16 x 12 grid that is columns
    /// 0, 1, 14 and 15, rows 4 to 7. PathOk uses the same rows and columns, so change both
    /// together.
    /// </summary>
    public static bool InDoorZone(GridSize g, int gx, int gy)
    {
        int mid = g.D / 2;
        return ((long)gx < 2 || (long)gx >= (long)g.W - 2) && gy >= mid - 2 && gy <= mid + 1;
    }

    /// <summary>
    /// The grid is newly made for each call, so the caller may write into it, as CanPlace does.
    /// </summary>
    public static bool[,] FloorBlocked(RulesData rules, ModuleInstance room, string? leaveOut)
    {
        var g = Grid(rules, room);
        return FillBlocked(rules, room, leaveOut, g, new bool[g.W, g.D]);
    }

    /// <summary>The floor squares covered by items, written into a cleared grid of the room's size.</summary>
    internal static bool[,] FillBlocked(RulesData rules, ModuleInstance room, string? leaveOut, GridSize g, bool[,] blocked)
    {
        foreach (var it in room.items)
        {
            // The null test matters: without it a null leaveOut would drop items whose own id is
            // null.
            if (leaveOut != null && it.id == leaveOut) continue;
            var def = rules.ItemOf(it);
            // Rugs, wall, ceiling and tabletop items don't block the floor, nor does an item whose
            // definition is missing.
            if (def == null || def.placement != Placement.Floor) continue;
            Footprint(def, it.rot, out int fw, out int fd);
            // Clip first: positions come from saves and may lie anywhere.
            int x0 = (int)Math.Max(0, it.gx), x1 = (int)Math.Min(g.W, (long)it.gx + fw);
            int y0 = (int)Math.Max(0, it.gy), y1 = (int)Math.Min(g.D, (long)it.gy + fd);
            // An item 3 wide at gx -1 marks columns 0 and 1. One wholly outside the grid has its
            // start at or past its end, so nothing is marked.
            for (int x = x0; x < x1; x++)
                for (int y = y0; y < y1; y++)
                    blocked[x, y] = true;
        }
        return blocked;
    }

    /// <summary>
    /// Floods outward from the free squares of the left door zone, in four directions, and succeeds
    /// on the first square taken in the right one. Diagonal gaps don't count as a way through. The
    /// blocked grid is only read.
    /// </summary>
    public static bool PathOk(bool[,] blocked, GridSize g)
    {
        // A size larger than the grid handed in counts the missing squares as walls.
        int w = Math.Min(g.W, blocked.GetLength(0)), d = Math.Min(g.D, blocked.GetLength(1));
        int mid = g.D / 2;
        int rowLo = Math.Max(0, mid - 2), rowHi = Math.Min(d - 1, mid + 1);
        var seen = new bool[w, d];
        var queue = new Queue<(int x, int y)>();
        // Blocked squares are not used as starts, since a saved item may stand in the door zone
        // although CanPlace forbids it. With no free start the queue is empty and the answer is
        // false.
        for (int x = 0; x < Math.Min(2, w); x++)
            for (int y = rowLo; y <= rowHi; y++)
                if (!blocked[x, y]) { seen[x, y] = true; queue.Enqueue((x, y)); }

        while (queue.Count > 0)
        {
            var (x, y) = queue.Dequeue();
            if (x >= g.W - 2 && y >= mid - 2 && y <= mid + 1) return true;
            Visit(x + 1, y);
            Visit(x - 1, y);
            Visit(x, y + 1);
            Visit(x, y - 1);
        }
        return false;

        void Visit(int x, int y)
        {
            if (x < 0 || y < 0 || x >= w || y >= d || seen[x, y] || blocked[x, y]) return;
            // Marked when queued, not when taken out, so a square enters the queue once at most.
            seen[x, y] = true;
            queue.Enqueue((x, y));
        }
    }

    /// <summary>
    /// Edges that only touch don't overlap: squares 0-1 and an item starting at 2 can sit side by
    /// side. Sums are made in long so that extreme saved positions can't wrap round.
    /// </summary>
    public static bool Overlaps(int ax, int ay, int aw, int ad, int bx, int by, int bw, int bd) =>
        bx < (long)ax + aw && ax < (long)bx + bw && ay < (long)by + bd && by < (long)ay + ad;

    /// <summary>
    /// The far edge may equal the size: an item 2 wide fits at gx 14 in a grid 16 wide, but not at
    /// 15.
    /// </summary>
    static bool Inside(int gx, int gy, int fw, int fd, int w, int d) =>
        gx >= 0 && gy >= 0 && (long)gx + fw <= w && (long)gy + fd <= d;

    /// <summary>
    /// Expects the item not to be in the room yet; one already there would collide with itself and
    /// count against the limits. The order of the checks decides which reason the player sees.
    /// </summary>
    public static Check CanPlace(RulesData rules, GameState state, ModuleInstance room, ItemDef def,
        int gx, int gy, int rot, string? hostId)
    {
        var g = Grid(rules, room);
        Footprint(def, rot, out int fw, out int fd);
        var plot = rules.plot!;

        if (!Navigation.Open(room)) return Check.Fail("La habitación está en obra");
        if (Navigation.IsConnector(rules, room)) return Check.Fail("En escaleras y ascensores no se pone nada");
        if (def.onePerRoom)
            foreach (var it in room.items)
                if (it.def == def.id) return Check.Fail("Uno por habitación");
        if (def.kind == ItemKind.Portal)
        {
            if (Navigation.HasPortal(rules, room)) return Check.Fail("Esta habitación ya tiene un portal");
            if (Navigation.PortalCount(rules, state) >= plot.maxPortals)
                return Check.Fail("La casa llegó al tope de " + PlayerText.Num(plot.maxPortals) + " portales");
        }
        if (def.kind == ItemKind.Station)
        {
            if (PlotLogic.StationsIn(rules, room) >= PlotLogic.StationSlots(rules, room))
                return Check.Fail("La habitación no tiene más espacio para estaciones");
            if (PlotLogic.StationCount(rules, state) >= plot.maxStations)
                return Check.Fail("La casa llegó al tope de " + PlayerText.Num(plot.maxStations) + " estaciones");
        }

        switch (def.placement)
        {
            case Placement.Floor:
            {
                // Must come before the loops, which index the grid without any further bounds
                // test.
                if (!Inside(gx, gy, fw, fd, g.W, g.D)) return Check.Fail("Fuera de la habitación");
                var blocked = FloorBlocked(rules, room, null);
                for (int x = gx; x < gx + fw; x++)
                    for (int y = gy; y < gy + fd; y++)
                    {
                        if (blocked[x, y]) return Check.Fail("Ahí ya hay algo");
                        if (InDoorZone(g, x, y)) return Check.Fail("Deja libre la puerta");
                        // The new item goes onto the grid so that PathOk judges the room as it
                        // would be after placing.
                        blocked[x, y] = true;
                    }
                return PathOk(blocked, g) ? Check.Pass : Check.Fail("Bloquea el paso entre las puertas");
            }
            case Placement.Wall:
            {
                if (!Inside(gx, gy, fw, fd, g.W, g.H)) return Check.Fail("Fuera de la pared");
                // Stored w and d serve directly because Footprint never turns wall items.
                // Furniture on the floor in front is not looked at.
                foreach (var it in room.items)
                    if (rules.ItemOf(it) is { placement: Placement.Wall } o && Overlaps(gx, gy, fw, fd, it.gx, it.gy, o.w, o.d))
                        return Check.Fail("Ahí ya hay algo en la pared");
                return Check.Pass;
            }
            case Placement.Tabletop:
            {
                ItemInstance? host = null;
                if (hostId != null)
                    foreach (var it in room.items)
                        if (it.id == hostId) { host = it; break; }
                var hostDef = host == null ? null : rules.ItemOf(host);
                if (host == null || hostDef == null || !hostDef.surface) return Check.Fail("Va sobre una mesa o repisa");
                Footprint(hostDef, host.rot, out int hw, out int hd);
                // Tabletop positions are room squares, not offsets from the host. On a 3 x 2 table
                // at (4, 3), a 1 x 1 item may take gx 4 to 6 and gy 3 to 4.
                if (gx < host.gx || gy < host.gy || (long)gx + fw > (long)host.gx + hw || (long)gy + fd > (long)host.gy + hd)
                    return Check.Fail("No cabe sobre la superficie");
                foreach (var it in room.items)
                    if (it.hostId == hostId && rules.ItemOf(it) is { } o && Overlaps(gx, gy, fw, fd, it.gx, it.gy, o.w, o.d))
                        return Check.Fail("Ahí ya hay algo encima");
                return Check.Pass;
            }
            case Placement.Rug:
            case Placement.Ceiling:
            {
                if (!Inside(gx, gy, fw, fd, g.W, g.D)) return Check.Fail("Fuera de la habitación");
                foreach (var it in room.items)
                {
                    var o = rules.ItemOf(it);
                    // Rugs are compared only with rugs and ceiling items only with ceiling items,
                    // so a rug can lie under a table. Neither is held to the door zone or the path
                    // rule.
                    if (o == null || o.placement != def.placement) continue;
                    Footprint(o, it.rot, out int ow, out int od);
                    if (Overlaps(gx, gy, fw, fd, it.gx, it.gy, ow, od))
                        return Check.Fail(def.placement == Placement.Rug ? "Ahí ya hay una alfombra" : "Ahí ya cuelga algo");
                }
                return Check.Pass;
            }
            default:
                return Check.Fail("Colocación desconocida");
        }
    }

    /// <summary>
    /// The placement check for an item already in the house being moved: it is left out of its room while the
    /// check runs, so it neither blocks its own new spot nor counts against the room's and the house's limits.
    /// </summary>
    public static Check CanPlaceMoved(RulesData rules, GameState state, ModuleInstance room, ItemDef def,
        int gx, int gy, int rot, string? hostId, string? movedId)
    {
        ModuleInstance? from = movedId == null ? null : PlotLogic.FindItemModule(state, movedId, out _);
        int index = -1;
        if (from != null)
            for (int i = 0; i < from.items.Count; i++)
                if (string.Equals(from.items[i].id, movedId, StringComparison.Ordinal)) { index = i; break; }
        // An item not found in the house is checked as if it were new.
        if (from == null || index < 0) return CanPlace(rules, state, room, def, gx, gy, rot, hostId);

        var moved = from.items[index];
        // The live list is changed for the length of the check, so don't call this while looping
        // over that room's items. The finally puts the item back at its old index, even if the
        // check throws.
        from.items.RemoveAt(index);
        try { return CanPlace(rules, state, room, def, gx, gy, rot, hostId); }
        finally { from.items.Insert(index, moved); }
    }

    // An item whose definition is gone (a rules change, a visited house) is treated as one floor square.
    public static bool AccessSquare(RulesData rules, ModuleInstance room, ItemInstance item, out int ax, out int ay) =>
        AccessSquare(rules, room, item, FloorBlocked(rules, room, null), out ax, out ay);

    /// <summary>As above on a blocked grid the caller keeps for the room (the cats ask many times a second).</summary>
    public static bool AccessSquare(RulesData rules, ModuleInstance room, ItemInstance item, bool[,] blocked, out int ax, out int ay)
    {
        var g = Grid(rules, room);
        int fw = 1, fd = 1;
        var def = rules.ItemOf(item);
        if (def != null) Footprint(def, item.rot, out fw, out fd);

        // Tries the middle of each side in a fixed order: below gy, beyond the depth, left, right.
        // A 3 x 2 item at (4, 5) gives (5, 4), (5, 7), (3, 6), (7, 6). The first free square wins;
        // whether it can be walked to is not tested.
        Span<(long x, long y)> tries =
        [
            ((long)item.gx + fw / 2, (long)item.gy - 1),
            ((long)item.gx + fw / 2, (long)item.gy + fd),
            ((long)item.gx - 1, (long)item.gy + fd / 2),
            ((long)item.gx + fw, (long)item.gy + fd / 2),
        ];
        foreach (var (x, y) in tries)
            if (x >= 0 && y >= 0 && x < g.W && y < g.D && !blocked[x, y])
            {
                ax = (int)x;
                ay = (int)y;
                return true;
            }
        // With no free side the first candidate is clamped into the grid. The result can then be a
        // blocked square, which is why false is returned along with it.
        ax = (int)Math.Clamp(tries[0].x, 0, Math.Max(0, g.W - 1));
        ay = (int)Math.Clamp(tries[0].y, 0, Math.Max(0, g.D - 1));
        return false;
    }
}
