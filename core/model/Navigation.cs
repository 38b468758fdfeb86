/*
 * Answers which rooms connect and how to walk between them. Links is the centre: it lists the
 * usable ways out of one room, and Reachable, Route and Locked all work from it. DoorAt and
 * DoorNeighbour supply the physical openings, to which Links adds the conditions of the moment,
 * such as closed doors, building work and power. The portal helpers find, count and pair portal
 * items; pairing writes the links between items that Links later follows. Apart from that pairing,
 * the state is only read.
 */
using System.Globalization;

namespace Tobrisca.Core;

// The house as a graph of rooms: doors, lifts and portals. Nothing is cached, so a toggled door,
// a finished room or a paid bill changes the next answer at once.
public static class Navigation
{
    internal const string Stairs = "stairs";
    internal const string Elevator = "elevator";
    internal const string LobbyDef = "lobby";

    /// <summary>
    /// Null for a missing room, an unknown definition and an ordinary room alike, so the three
    /// tests below answer false for all of these.
    /// </summary>
    public static string? Connector(RulesData rules, ModuleInstance? room) =>
        room == null ? null : rules.Module(room.def)?.connector;

    public static bool IsConnector(RulesData rules, ModuleInstance? room) => Connector(rules, room) != null;

    public static bool IsStairs(RulesData rules, ModuleInstance? room) => Connector(rules, room) == Stairs;

    public static bool IsElevator(RulesData rules, ModuleInstance? room) => Connector(rules, room) == Elevator;

    /// <summary>
    /// Stairs open at each level they span: from level 2 with height 2, that is 2 and 3. Any other
    /// room opens at its bottom level only, however tall it is.
    /// </summary>
    public static bool DoorAt(RulesData rules, ModuleInstance room, int level)
    {
        if (IsStairs(rules, room)) return level >= room.level && level < (long)room.level + room.height;
        return level == room.level;
    }

    public static ModuleInstance? DoorNeighbour(RulesData rules, GameState state, ModuleInstance room, int side, int level)
    {
        if (side == 0 || !DoorAt(rules, room, level)) return null;
        // The column just outside the room: for x 3 and width 2 that is 2 on the left and 5 on the
        // right.
        long column = side < 0 ? (long)room.x - 1 : (long)room.x + room.width;
        var n = PlotLogic.ModuleAt(state, column, level);
        // Both rooms need an opening at this level. Closed doors and building work are left for
        // the caller to test.
        return n != null && DoorAt(rules, n, level) ? n : null;
    }

    static bool IsPortal(RulesData rules, ItemInstance item) => rules.ItemOf(item) is { kind: ItemKind.Portal };

    public static bool HasPortal(RulesData rules, ModuleInstance room)
    {
        foreach (var it in room.items)
            if (IsPortal(rules, it)) return true;
        return false;
    }

    /// <summary>
    /// Counts portals with or without a partner, in unfinished rooms too; CanPlace holds the total
    /// against the house limit.
    /// </summary>
    public static int PortalCount(RulesData rules, GameState state)
    {
        int n = 0;
        foreach (var m in state.modules)
            foreach (var it in m.items)
                if (IsPortal(rules, it)) n++;
        return n;
    }

    public static (ModuleInstance? room, ItemInstance? item) PendingPortal(RulesData rules, GameState state, string? skipId)
    {
        // The first match in room order, then item order, is returned. With a null skipId, the
        // only items passed over by the id test are those without an id.
        foreach (var m in state.modules)
            foreach (var it in m.items)
                if (!string.Equals(it.id, skipId, StringComparison.Ordinal) && it.link == null && IsPortal(rules, it))
                    return (m, it);
        return (null, null);
    }

    /// <summary>
    /// Joins unlinked portals two by two in house order, writing each one's id into the other. Of
    /// five loose ones, the first pairs with the second and the third with the fourth; the fifth
    /// stays loose until a later call.
    /// </summary>
    public static void PairLoosePortals(RulesData rules, GameState state)
    {
        ItemInstance? waiting = null;
        foreach (var m in state.modules)
            foreach (var it in m.items)
            {
                if (it.link != null || !IsPortal(rules, it)) continue;
                if (waiting == null) { waiting = it; continue; }
                waiting.link = it.id;
                it.link = waiting.id;
                waiting = null;
            }
    }

    public static bool Open(ModuleInstance room) => room.buildHoursLeft <= 0;

    public static string DoorKey(ModuleInstance room, int side, int level)
    {
        // Two rooms side by side get the same key for the door they share: x 3 with width 2 gives
        // 5 on its right, and the neighbour at x 5 gives 5 on its left. Closing it from one room
        // therefore closes it for both.
        long column = side < 0 ? room.x : (long)room.x + room.width;
        return column.ToString(CultureInfo.InvariantCulture) + "," + level.ToString(CultureInfo.InvariantCulture);
    }

    public static bool DoorClosed(GameState state, ModuleInstance room, int side, int level) =>
        state.closedDoors.Contains(DoorKey(room, side, level));

    // Only stairs have openings above their bottom level, so other rooms need look at one level only;
    // this keeps a tall room from a save from costing a scan per level.
    static (long from, long to) DoorLevels(RulesData rules, ModuleInstance room) =>
        IsStairs(rules, room) ? (room.level, (long)room.level + room.height - 1) : (room.level, room.level);

    /// <summary>
    /// Locked means that a closed door leads to a neighbour and no way out is left. A room with an
    /// open portal link is not locked, nor is one that never had a neighbour. Connectors and the
    /// lobby are exempt.
    /// </summary>
    public static bool Locked(RulesData rules, GameState state, ModuleInstance? room)
    {
        if (room == null || IsConnector(rules, room) || room.def == LobbyDef) return false;
        bool anyClosed = false;
        var (from, to) = DoorLevels(rules, room);
        for (long l = from; l <= to && !anyClosed; l++)
            for (int side = -1; side <= 1; side += 2)
                if (DoorNeighbour(rules, state, room, side, (int)l) != null && DoorClosed(state, room, side, (int)l))
                    anyClosed = true;
        return anyClosed && Links(rules, state, room).Count == 0;
    }

    /// <summary>
    /// The order is doors from the lowest level up, left before right, then the lift below, the
    /// lift above, and portals. Route keeps the first way it finds to a room, so changing this
    /// order can change which of two equally short routes is taken.
    /// </summary>
    public static List<Link> Links(RulesData rules, GameState state, ModuleInstance room)
    {
        var links = new List<Link>();
        // A room still being built has no way out, and the tests on the far room below keep it
        // from being entered.
        if (!Open(room)) return links;

        var (from, to) = DoorLevels(rules, room);
        for (long l = from; l <= to; l++)
            for (int side = -1; side <= 1; side += 2)
            {
                var n = DoorNeighbour(rules, state, room, side, (int)l);
                if (n != null && Open(n) && !DoorClosed(state, room, side, (int)l))
                    links.Add(new Link(n, LinkKind.Door, (int)l, side));
            }

        // Read straight from the state: an unpaid bill (services off) or a sabotage power cut stops every lift.
        if (IsElevator(rules, room) && state.servicesOn && !state.powerCut)
        {
            // A lift links only to the pieces directly below and above in its column, so a ride of
            // three floors is three links.
            var below = PlotLogic.ModuleAt(state, room.x, (long)room.level - 1);
            if (below != null && Open(below) && IsElevator(rules, below))
                links.Add(new Link(below, LinkKind.Elevator, below.level, 0));
            var above = PlotLogic.ModuleAt(state, room.x, (long)room.level + 1);
            if (above != null && Open(above) && IsElevator(rules, above))
                links.Add(new Link(above, LinkKind.Elevator, above.level, 0));
        }

        // Portals stand outside the power condition and keep working when lifts stop. A link to a
        // deleted item, or to one in this same room, gives no passage.
        foreach (var it in room.items)
        {
            if (it.link == null || !IsPortal(rules, it)) continue;
            var other = PlotLogic.FindItemModule(state, it.link, out _);
            if (other != null && !ReferenceEquals(other, room) && Open(other))
                links.Add(new Link(other, LinkKind.Portal, other.level, 0));
        }
        return links;
    }

    /// <summary>
    /// Falls back to the first room when none is a lobby, and to null for a house without rooms.
    /// </summary>
    public static ModuleInstance? Lobby(GameState state)
    {
        foreach (var m in state.modules)
            if (m.def == LobbyDef) return m;
        return state.modules.Count > 0 ? state.modules[0] : null;
    }

    /// <summary>
    /// The start is included even when it has no links. HashSet.Add returns false for an id already
    /// seen, which keeps loops in the house from running for ever.
    /// </summary>
    public static HashSet<string?> Reachable(RulesData rules, GameState state, ModuleInstance? start)
    {
        var seen = new HashSet<string?>(StringComparer.Ordinal);
        if (start == null) return seen;
        seen.Add(start.id);
        var queue = new Queue<ModuleInstance>();
        queue.Enqueue(start);
        while (queue.Count > 0)
            foreach (var link in Links(rules, state, queue.Dequeue()))
                if (seen.Add(link.to.id)) queue.Enqueue(link.to);
        return seen;
    }

    /// <summary>
    /// Unfinished rooms and connectors are left out: the list holds only finished rooms that can't
    /// be walked to from the lobby.
    /// </summary>
    public static List<ModuleInstance> Unconnected(RulesData rules, GameState state)
    {
        var reach = Reachable(rules, state, Lobby(state));
        var list = new List<ModuleInstance>();
        foreach (var m in state.modules)
            if (Open(m) && !IsConnector(rules, m) && !reach.Contains(m.id)) list.Add(m);
        return list;
    }

    /// <summary>
    /// One entry of the search: the room, the room it was entered from, and the link used. The
    /// start has neither, which marks the end of the walk back.
    /// </summary>
    sealed class Step
    {
        public required ModuleInstance room;
        public ModuleInstance? prev;
        public Link? link;
    }

    /// <summary>
    /// Null means there is no way, while an empty list means already there, so callers must tell
    /// the two apart. The search spreads room by room, so the route found has the fewest links;
    /// distance is not weighed.
    /// </summary>
    public static List<Link>? Route(RulesData rules, GameState state, ModuleInstance? from, ModuleInstance? to)
    {
        if (from == null || to == null) return null;
        if (ReferenceEquals(from, to)) return new List<Link>();

        // Rooms are recorded by id; a null id (a damaged save) gets a slot of its own.
        var steps = new Dictionary<string, Step>(StringComparer.Ordinal);
        Step? nullStep = null;
        Step? Find(string? id) => id == null ? nullStep : steps.GetValueOrDefault(id);
        void Record(Step s) { if (s.room.id == null) nullStep = s; else steps[s.room.id] = s; }

        // Recorded before the search so that no link can lead back into the start and give it a
        // previous room.
        Record(new Step { room = from });
        var queue = new Queue<ModuleInstance>();
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            var cur = queue.Dequeue();
            if (ReferenceEquals(cur, to)) break;
            foreach (var link in Links(rules, state, cur))
            {
                // The first entry for a room is kept, since it was reached by the fewest links.
                if (Find(link.to.id) != null) continue;
                Record(new Step { room = link.to, prev = cur, link = link });
                queue.Enqueue(link.to);
            }
        }

        var step = Find(to.id);
        if (step == null) return null;
        var route = new List<Link>();
        // Walks back from the target, so links are gathered last first. For lobby to A to B the
        // list is A-B, lobby-A until it is reversed.
        while (step != null && step.link != null)
        {
            route.Add(step.link);
            if (ReferenceEquals(step.prev, from)) break;
            step = Find(step.prev?.id);
        }
        route.Reverse();
        return route;
    }

    public static string Describe(RulesData rules, GameState state, ModuleInstance room)
    {
        if (IsStairs(rules, room))
            return "Une los pisos " + PlayerText.Num(room.level) + " y " + PlayerText.Num((long)room.level + 1);
        if (!IsElevator(rules, room)) return "";

        // Walk the column room by room rather than level by level; same ends, no scan per level of a tall piece.
        long bottom = room.level, top = room.level;
        // Each step jumps past the whole piece found. From a lift at level 2 with one-level pieces
        // at 1, 3 and 4, this loop ends with bottom 1 and the next with top 4.
        for (long l = (long)room.level - 1; ;)
        {
            var r = PlotLogic.ModuleAt(state, room.x, l);
            if (r == null || !IsElevator(rules, r)) break;
            bottom = Math.Min(l, r.level);
            l = (long)r.level - 1;
        }
        for (long l = (long)room.level + 1; ;)
        {
            var r = PlotLogic.ModuleAt(state, room.x, l);
            if (r == null || !IsElevator(rules, r)) break;
            // Taking at least l makes the next level rise on each round, so even a piece with
            // height 0 can't stall the loop.
            top = Math.Max(l, (long)r.level + r.height - 1);
            l = top + 1;
        }
        if (bottom == top) return "Solo un piso: apila otro ascensor encima o debajo";
        var text = "Columna del piso " + PlayerText.Num(bottom) + " al " + PlayerText.Num(top);
        return state.servicesOn ? text : text + " (parado: sin luz)";
    }
}
