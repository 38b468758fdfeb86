namespace Tobrisca.Core;

/// <summary>
/// Lookups that hold while one tick runs on this thread: the worker of each station, the cats, dirt spots and
/// open breakdowns of each room, rooms by id and the items that can hold food. Inside a tick no rule seats,
/// unseats or moves a cat (births only append kittens), builds or removes a room or an item; the dirt and
/// breakdown lists change only through the step's own spawning, cleaning, breaking and repairing, which keep
/// the counts up. So every answer equals a fresh walk of the state; the walks they save ran per station,
/// room and cat in every house step.
/// </summary>
internal sealed class TickIndex
{
    [ThreadStatic] static TickIndex? current;
    [ThreadStatic] static TickIndex? spare;

    GameState? state;
    TickIndex? outer;
    readonly Dictionary<string, CatInstance> workers = new(StringComparer.Ordinal);
    int workersAt = -1;
    readonly Dictionary<string, int> roomCats = new(StringComparer.Ordinal);
    int nullRoomCats, roomsAt = -1;
    readonly Dictionary<string, ModuleInstance> rooms = new(StringComparer.Ordinal);
    int roomsIndexedAt = -1;
    readonly Dictionary<string, int> roomDirt = new(StringComparer.Ordinal);
    int nullRoomDirt, dirtAt = -1;
    readonly List<ItemInstance> foodHolders = new();
    bool foodHoldersKnown;
    // Per room: 1 = a cut cable, 2 = a burst pipe.
    readonly Dictionary<string, int> roomBreaks = new(StringComparer.Ordinal);
    int nullRoomBreaks;
    bool breaksKnown;

    /// <summary>Opens the index for the state until the scope is disposed.</summary>
    public static Scope Open(GameState s)
    {
        var ix = spare ?? new TickIndex();
        spare = null;
        ix.state = s;
        ix.workersAt = ix.roomsAt = ix.roomsIndexedAt = ix.dirtAt = -1;
        ix.foodHoldersKnown = ix.breaksKnown = false;
        ix.outer = current;
        current = ix;
        return new Scope(ix);
    }

    public readonly struct Scope(TickIndex ix) : IDisposable
    {
        public void Dispose()
        {
            current = ix.outer;
            ix.outer = null;
            ix.state = null;
            ix.workers.Clear();
            ix.roomCats.Clear();
            ix.rooms.Clear();
            ix.roomDirt.Clear();
            ix.foodHolders.Clear();
            ix.roomBreaks.Clear();
            spare ??= ix;
        }
    }

    static TickIndex? For(GameState s) => current is { } ix && ReferenceEquals(ix.state, s) ? ix : null;

    /// <summary>The first cat in state order seated at the station id, when an index is open for the state.</summary>
    public static bool TryWorker(GameState s, string stationId, out CatInstance? cat)
    {
        cat = null;
        var ix = For(s);
        if (ix == null) return false;
        if (ix.workersAt != s.cats.Count)
        {
            ix.workers.Clear();
            foreach (var c in s.cats)
                if (c.stationId != null) ix.workers.TryAdd(c.stationId, c);
            ix.workersAt = s.cats.Count;
        }
        ix.workers.TryGetValue(stationId, out cat);
        return true;
    }

    /// <summary>Records a cat just seated at a station that had nobody.</summary>
    public static void Seated(GameState s, string stationId, CatInstance cat)
    {
        var ix = For(s);
        if (ix != null && ix.workersAt == s.cats.Count) ix.workers.TryAdd(stationId, cat);
    }

    /// <summary>The first room in state order with the id; rooms are neither built nor torn down inside a tick.</summary>
    public static bool TryModule(GameState s, string id, out ModuleInstance? room)
    {
        room = null;
        var ix = For(s);
        if (ix == null) return false;
        if (ix.roomsIndexedAt != s.modules.Count)
        {
            ix.rooms.Clear();
            foreach (var m in s.modules)
                if (m.id != null) ix.rooms.TryAdd(m.id, m);
            ix.roomsIndexedAt = s.modules.Count;
        }
        ix.rooms.TryGetValue(id, out room);
        return true;
    }

    /// <summary>Dirt spots whose room id equals the given one; kept up to date by the step's spawning and cleaning.</summary>
    public static bool TryDirtIn(GameState s, string? moduleId, out int n)
    {
        n = 0;
        var ix = For(s);
        if (ix == null) return false;
        if (ix.dirtAt != s.dirt.Count)
        {
            ix.roomDirt.Clear();
            ix.nullRoomDirt = 0;
            foreach (var d in s.dirt)
            {
                if (d.moduleId == null) ix.nullRoomDirt++;
                else ix.roomDirt[d.moduleId] = ix.roomDirt.GetValueOrDefault(d.moduleId) + 1;
            }
            ix.dirtAt = s.dirt.Count;
        }
        n = moduleId == null ? ix.nullRoomDirt : ix.roomDirt.GetValueOrDefault(moduleId);
        return true;
    }

    /// <summary>A spot was just appended to the dirt list.</summary>
    public static void DirtAdded(GameState s, string? moduleId) => DirtMoved(s, moduleId, +1);

    /// <summary>A spot was just taken out of the dirt list.</summary>
    public static void DirtRemoved(GameState s, string? moduleId) => DirtMoved(s, moduleId, -1);

    static void DirtMoved(GameState s, string? moduleId, int by)
    {
        var ix = For(s);
        // Counts that were already behind are recounted at the next question instead.
        if (ix == null || ix.dirtAt != s.dirt.Count - by) return;
        if (moduleId == null) ix.nullRoomDirt += by;
        else ix.roomDirt[moduleId] = ix.roomDirt.GetValueOrDefault(moduleId) + by;
        ix.dirtAt = s.dirt.Count;
    }

    /// <summary>
    /// The items that may hold servings during the tick, in house order: those holding some now and every feeder.
    /// Only feeders are filled, and no item comes or goes inside a tick.
    /// </summary>
    public static List<ItemInstance>? FoodHolders(RulesData? r, GameState s)
    {
        var ix = For(s);
        if (ix == null) return null;
        if (!ix.foodHoldersKnown)
        {
            // Without the rules the feeders are unknown; the caller walks the house instead.
            if (r == null) return null;
            ix.foodHolders.Clear();
            foreach (var m in s.modules)
                foreach (var item in m.items)
                    if (item.servings > 0 || Pantry.CapacityOf(r, item) > 0) ix.foodHolders.Add(item);
            ix.foodHoldersKnown = true;
        }
        return ix.foodHolders;
    }

    /// <summary>Whether a breakdown of a cable or pipe is open in the room; other kinds are not indexed.</summary>
    public static bool TryHasBreakdown(GameState s, string? moduleId, string kind, out bool has)
    {
        has = false;
        int bit = kind == Breakdowns.Cable ? 1 : kind == Breakdowns.Pipe ? 2 : 0;
        var ix = bit == 0 ? null : For(s);
        if (ix == null) return false;
        if (!ix.breaksKnown)
        {
            ix.roomBreaks.Clear();
            ix.nullRoomBreaks = 0;
            foreach (var b in s.breakdowns)
            {
                int f = b.kind == Breakdowns.Cable ? 1 : b.kind == Breakdowns.Pipe ? 2 : 0;
                if (f == 0) continue;
                if (b.moduleId == null) ix.nullRoomBreaks |= f;
                else ix.roomBreaks[b.moduleId] = ix.roomBreaks.GetValueOrDefault(b.moduleId) | f;
            }
            ix.breaksKnown = true;
        }
        int flags = moduleId == null ? ix.nullRoomBreaks : ix.roomBreaks.GetValueOrDefault(moduleId);
        has = (flags & bit) != 0;
        return true;
    }

    /// <summary>A breakdown was opened or repaired.</summary>
    public static void BreakdownsChanged(GameState s)
    {
        if (For(s) is { } ix) ix.breaksKnown = false;
    }

    /// <summary>The number of cats whose room id equals the given one (null counts the cats in the book).</summary>
    public static bool TryCatsIn(GameState s, string? moduleId, out int n)
    {
        n = 0;
        var ix = For(s);
        if (ix == null) return false;
        if (ix.roomsAt != s.cats.Count)
        {
            ix.roomCats.Clear();
            ix.nullRoomCats = 0;
            foreach (var c in s.cats)
            {
                if (c.moduleId == null) ix.nullRoomCats++;
                else ix.roomCats[c.moduleId] = ix.roomCats.GetValueOrDefault(c.moduleId) + 1;
            }
            ix.roomsAt = s.cats.Count;
        }
        n = moduleId == null ? ix.nullRoomCats : ix.roomCats.GetValueOrDefault(moduleId);
        return true;
    }
}
