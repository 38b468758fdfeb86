/*
 * Answers questions about the house from the rooms in GameState and the numbers in RulesData,
 * without assigning to either. Cell lookups meet in the long ModuleAt, on which the placement
 * checks are built. CanPlaceModule also counts the earth and ruin cells that BuildHours takes as
 * input. Module and CatsIn ask TickIndex first and scan only when it has no answer. Capacities
 * depend on Navigation to tell open rooms and connectors apart.
 */
namespace Tobrisca.Core;

// Queries over the plot: cells, placement of rooms, building time and capacities.
// Plain linear scans over the rooms; the plot is small and the build ghost asks every frame.
public static class PlotLogic
{
    // Outcome of a placement check; a fresh object per check.
    public sealed class ModulePlacement
    {
        /// <summary>
        /// Starts as a pass, so only a broken rule has to write it. After a failure the two counts
        /// below may cover just the cells walked so far.
        /// </summary>
        public Check check = Check.Pass;
        public int ruinCells;
        public int earthCells;
    }

    // Sizes come from saves too: compare in long so a huge x + width cannot wrap around.
    internal static bool Covers(ModuleInstance m, long x, long level) =>
        x >= m.x && x < (long)m.x + m.width && level >= m.level && level < (long)m.level + m.height;

    /// <summary>
    /// The cast picks the long overload; without it this method would call itself forever.
    /// </summary>
    public static ModuleInstance? ModuleAt(GameState state, int x, int level) => ModuleAt(state, (long)x, level);

    internal static ModuleInstance? ModuleAt(GameState state, long x, long level)
    {
        foreach (var m in state.modules)
            if (Covers(m, x, level)) return m;
        return null;
    }

    /// <summary>
    /// An index miss is not final: the scan still runs, and its first ordinal match wins.
    /// </summary>
    public static ModuleInstance? Module(GameState state, string? id)
    {
        if (id != null && TickIndex.TryModule(state, id, out var indexed)) return indexed;
        foreach (var m in state.modules)
            if (string.Equals(m.id, id, StringComparison.Ordinal)) return m;
        return null;
    }

    /// <summary>
    /// Room and item come back together: both set on the first match, both null when nothing
    /// matches.
    /// </summary>
    public static ModuleInstance? FindItemModule(GameState state, string? itemId, out ItemInstance? item)
    {
        foreach (var m in state.modules)
            foreach (var it in m.items)
                if (string.Equals(it.id, itemId, StringComparison.Ordinal))
                {
                    item = it;
                    return m;
                }
        item = null;
        return null;
    }

    /// <summary>
    /// A room wins over the ground. Empty cells go by level alone: -1 is Earth, 0 is Ruin, 1 is
    /// Air. Plot bounds are not checked, so ask InPlot for those.
    /// </summary>
    public static CellState Cell(RulesData rules, GameState state, int x, int level)
    {
        if (ModuleAt(state, x, level) != null) return CellState.Built;
        if (level < 0) return CellState.Earth;
        return level == 0 ? CellState.Ruin : CellState.Air;
    }

    public static bool InPlot(RulesData rules, int x, int level)
    {
        // The right edge is exclusive but both level limits are inclusive: width 10 allows x from
        // 0 to 9, while maxLevel itself is allowed.
        var plot = rules.plot!;
        return x >= 0 && x < plot.width && level >= plot.minLevel && level <= plot.maxLevel;
    }

    static bool InPlot(RulesData rules, long x, long level)
    {
        var plot = rules.plot!;
        return x >= 0 && x < plot.width && level >= plot.minLevel && level <= plot.maxLevel;
    }

    public static bool IsBuiltOutside(GameState state, int cellX, int cellLevel, int x, int level, ModuleDef def) =>
        IsBuiltOutside(state, (long)cellX, cellLevel, x, level, def);

    /// <summary>
    /// Cells within the candidate's own rectangle never count, so a footprint cannot pass as its
    /// own neighbour.
    /// </summary>
    static bool IsBuiltOutside(GameState state, long cellX, long cellLevel, long x, long level, ModuleDef def)
    {
        bool inside = cellX >= x && cellX < x + def.width && cellLevel >= level && cellLevel < level + def.height;
        return !inside && ModuleAt(state, cellX, cellLevel) != null;
    }

    /// <summary>
    /// The order of the checks decides which refusal the player reads: bounds, occupied cells,
    /// contact, then support. A 2x2 room at level -1 that passes reports 2 earth cells and 2 ruin
    /// cells.
    /// </summary>
    public static ModulePlacement CanPlaceModule(RulesData rules, GameState state, ModuleDef def, int x, int level)
    {
        var p = new ModulePlacement();
        long right = (long)x + def.width, top = (long)level + def.height;

        // Every cell that survives this walk lies inside the plot, so the later loops are bounded by it.
        for (long cx = x; cx < right; cx++)
            for (long cl = level; cl < top; cl++)
            {
                if (!InPlot(rules, cx, cl)) { p.check = Check.Fail("Fuera del terreno"); return p; }
                if (ModuleAt(state, cx, cl) != null) { p.check = Check.Fail("Ese espacio ya está construido"); return p; }
                if (cl < 0) p.earthCells++;
                else if (cl == 0) p.ruinCells++;
            }

        // One shared side is enough; corners do not count. With no rooms at all nothing can touch,
        // so the placement is refused.
        bool touches = false;
        for (long cx = x; cx < right && !touches; cx++)
            for (long cl = level; cl < top && !touches; cl++)
                touches = IsBuiltOutside(state, cx - 1, cl, x, level, def)
                    || IsBuiltOutside(state, cx + 1, cl, x, level, def)
                    || IsBuiltOutside(state, cx, cl - 1, x, level, def)
                    || IsBuiltOutside(state, cx, cl + 1, x, level, def);
        if (!touches) { p.check = Check.Fail("Debe tocar la casa"); return p; }

        // Above ground each column of the bottom row needs a room right below: width 3 at x 4,
        // level 2 needs cells 4, 5 and 6 of level 1 built. Ground and basement rooms skip this.
        if (level >= 1)
            for (long cx = x; cx < right; cx++)
                if (ModuleAt(state, cx, (long)level - 1) == null)
                {
                    p.check = Check.Fail("Necesita un módulo debajo");
                    return p;
                }

        return p;
    }

    /// <summary>
    /// Looks at the cells directly above and below, not at the cell itself.
    /// </summary>
    public static bool ElevatorColumnAt(RulesData rules, GameState state, int x, int level) =>
        Navigation.IsElevator(rules, ModuleAt(state, x, (long)level - 1))
        || Navigation.IsElevator(rules, ModuleAt(state, x, (long)level + 1));

    /// <summary>
    /// Checks both halves as a single room 1 wide and 2 high, whatever size def has. The levels may
    /// come in either order: 3 and 2 give a base at level 2.
    /// </summary>
    public static ModulePlacement CanPlaceElevatorPair(RulesData rules, GameState state, ModuleDef def, int x, int level, int other)
    {
        // Subtracting in long keeps distant levels from wrapping into a false difference of 1.
        if (Math.Abs((long)level - other) != 1)
            return new ModulePlacement { check = Check.Fail("El ascensor se construye en dos pisos seguidos") };
        var pair = new ModuleDef { id = def.id, name = def.name, connector = def.connector, width = 1, height = 2 };
        return CanPlaceModule(rules, state, pair, x, Math.Min(level, other));
    }

    /// <summary>
    /// Counts open rooms except the lobby and connectors, then takes the first band whose limit is
    /// above that count, so list order matters. With limits 3 and 6, 2 rooms use the first band, 3
    /// the second, and 6 get factor 1.
    /// </summary>
    public static double EarlyBuildFactor(RulesData rules, GameState state)
    {
        var lobby = Navigation.Lobby(state);
        int rooms = 0;
        foreach (var m in state.modules)
            if (!ReferenceEquals(m, lobby) && Navigation.Open(m) && !Navigation.IsConnector(rules, m)) rooms++;
        foreach (var band in rules.plot!.earlyBuild)
            if (band.rooms > rooms) return band.factor;
        return 1;
    }

    /// <summary>
    /// One earth cell is enough to apply the basement factor to all of def.hours, while ruin time
    /// grows per cell. With 2 hours, factor 1.5, one ruin cell of 30 minutes and an early factor of
    /// 0.5: 0.5 * (3 + 0.5) = 1.75 hours.
    /// </summary>
    public static double BuildHours(RulesData rules, GameState state, ModuleDef def, int earthCells, int ruinCells)
    {
        var plot = rules.plot!;
        double basement = earthCells > 0 ? plot.basementTimeFactor : 1;
        int ruinMinutes = ruinCells * plot.ruinClearMinutes;
        return EarlyBuildFactor(rules, state) * (def.hours * basement + ruinMinutes / 60.0);
    }

    public static int CatCapacity(RulesData rules, ModuleInstance room)
    {
        if (!Navigation.Open(room) || Navigation.IsConnector(rules, room)) return 0;
        var e = rules.economy!;
        // Level 1 gives just the base rate. A 2x1 room at level 3 with base 2 and 1 per level
        // holds 2 * (2 + 2) = 8.
        return room.width * room.height * (e.catsPerCellBase + e.catsPerCellPerLevel * (room.roomLevel - 1));
    }

    /// <summary>
    /// Same shape as CatCapacity with the station rates; it is a limit, while StationsIn gives what
    /// is placed.
    /// </summary>
    public static int StationSlots(RulesData rules, ModuleInstance room)
    {
        if (!Navigation.Open(room) || Navigation.IsConnector(rules, room)) return 0;
        var e = rules.economy!;
        return room.width * room.height * (e.stationsPerCellBase + e.stationsPerCellPerLevel * (room.roomLevel - 1));
    }

    public static int TotalCatCapacity(RulesData rules, GameState state)
    {
        int total = 0;
        foreach (var m in state.modules) total += CatCapacity(rules, m);
        return total;
    }

    /// <summary>
    /// In the scan, a null moduleId counts the cats that have no room.
    /// </summary>
    public static int CatsIn(GameState state, string? moduleId)
    {
        if (TickIndex.TryCatsIn(state, moduleId, out int counted)) return counted;
        int n = 0;
        foreach (var c in state.cats)
            if (string.Equals(c.moduleId, moduleId, StringComparison.Ordinal)) n++;
        return n;
    }

    public static int StationsIn(RulesData rules, ModuleInstance room)
    {
        int n = 0;
        // The pattern also skips an item whose definition comes back null.
        foreach (var it in room.items)
            if (rules.ItemOf(it) is { kind: ItemKind.Station }) n++;
        return n;
    }

    public static int StationCount(RulesData rules, GameState state)
    {
        int n = 0;
        foreach (var m in state.modules) n += StationsIn(rules, m);
        return n;
    }

    public static bool HasDoor(RulesData rules, GameState state, ModuleInstance room, int side, int level) =>
        Navigation.DoorNeighbour(rules, state, room, side, level) != null;

    /// <summary>
    /// Counts the area of every room, open or not, connectors included.
    /// </summary>
    public static int BuiltCells(GameState state)
    {
        int n = 0;
        foreach (var m in state.modules) n += m.width * m.height;
        return n;
    }

    public static int MinBuiltLevel(GameState state)
    {
        // Without this an empty house would return int.MaxValue.
        if (state.modules.Count == 0) return 0;
        int min = int.MaxValue;
        foreach (var m in state.modules) min = Math.Min(min, m.level);
        return min;
    }

    public static int MaxBuiltLevel(GameState state)
    {
        if (state.modules.Count == 0) return 0;
        int max = int.MinValue;
        // A room's level is its bottom row, so height 2 at level 1 reaches level 2, hence the -1.
        foreach (var m in state.modules) max = Math.Max(max, m.level + m.height - 1);
        return max;
    }
}
