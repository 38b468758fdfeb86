namespace Tobrisca.Core;

/// <summary>The feeders, the water dispensers and the old pantry map. The pantry is what the feeders hold.</summary>
public static class Pantry
{
    // --- Queries ---

    /// <summary>Every item of every room, rooms in state order, items in room order.</summary>
    public static IEnumerable<ItemInstance> Items(GameState s)
    {
        foreach (var m in s.modules)
            foreach (var item in m.items)
                yield return item;
    }

    /// <summary>The feeders of finished rooms, in house order.</summary>
    public static IEnumerable<ItemInstance> Feeders(RulesData r, GameState s)
    {
        foreach (var m in s.modules)
        {
            if (m.buildHoursLeft > 0) continue;
            foreach (var item in m.items)
                if (CapacityOf(r, item) > 0) yield return item;
        }
    }

    public static int CapacityOf(RulesData r, ItemInstance? feeder)
    {
        if (feeder == null) return 0;
        return r.ItemOf(feeder)?.capacity ?? 0;
    }

    public static int Capacity(RulesData r, GameState s)
    {
        // Loops rather than the iterators: asked every house step, and an iterator is an allocation.
        long sum = 0;
        foreach (var m in s.modules)
        {
            if (m.buildHoursLeft > 0) continue;
            foreach (var f in m.items)
            {
                int cap = CapacityOf(r, f);
                if (cap > 0) sum += cap;
            }
        }
        return Clamp(sum);
    }

    /// <summary>Servings held anywhere in the house, finished rooms or not.</summary>
    public static int Total(GameState s)
    {
        long sum = 0;
        foreach (var m in s.modules)
            foreach (var item in m.items)
                sum += Math.Max(0, item.servings);
        return Clamp(sum);
    }

    public static int Count(GameState s, string? key)
    {
        if (key == null) return 0;
        long sum = 0;
        foreach (var item in Items(s))
            if (item.servings > 0 && string.Equals(item.food, key, StringComparison.Ordinal)) sum += item.servings;
        return Clamp(sum);
    }

    /// <summary>Servings per food, in order of first appearance.</summary>
    public static Dictionary<string, int> Contents(GameState s)
    {
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var item in Items(s))
        {
            if (item.food == null || item.servings <= 0) continue;
            map.TryGetValue(item.food, out int n);
            map[item.food] = Clamp((long)n + item.servings);
        }
        return map;
    }

    /// <summary>Only meals go into feeders.</summary>
    public static bool Holds(RulesData r, string? key) => r.Consumable(key)?.kind == ConsumableKind.Meal;

    public static int Of(RulesData r, GameState s, ConsumableKind kind)
    {
        // Summed straight from the feeders: every term is positive, so clamping once at the end
        // gives what clamping each food first would.
        long sum = 0;
        if (TickIndex.FoodHolders(r, s) is { } holders)
        {
            foreach (var item in holders)
                if (item.food != null && item.servings > 0 && r.Consumable(item.food)?.kind == kind) sum += item.servings;
            return Clamp(sum);
        }
        foreach (var m in s.modules)
            foreach (var item in m.items)
                if (item.food != null && item.servings > 0 && r.Consumable(item.food)?.kind == kind) sum += item.servings;
        return Clamp(sum);
    }

    /// <summary>The fastest food of a kind in the house; equal speeds go by key. Unknown keys are never chosen.</summary>
    public static string? Best(RulesData r, GameState s, ConsumableKind kind)
    {
        // Walks the feeders in house order, meeting each food first where the contents list has it;
        // meeting a food again can never unseat the best, so no list of foods is built.
        string? best = null;
        double bestSpeed = 0;
        if (TickIndex.FoodHolders(r, s) is { } holders)
        {
            foreach (var item in holders) Contest(r, item, kind, ref best, ref bestSpeed);
            return best;
        }
        foreach (var m in s.modules)
            foreach (var item in m.items)
                Contest(r, item, kind, ref best, ref bestSpeed);
        return best;
    }

    static void Contest(RulesData r, ItemInstance item, ConsumableKind kind, ref string? best, ref double bestSpeed)
    {
        var key = item.food;
        if (key == null || item.servings <= 0 || ReferenceEquals(key, best)) return;
        var def = r.Consumable(key);
        if (def == null || def.kind != kind) return;
        if (best == null || def.speed > bestSpeed
            || (def.speed == bestSpeed && string.CompareOrdinal(key, best) < 0))
        {
            best = key;
            bestSpeed = def.speed;
        }
    }

    public static bool HasWater(RulesData r, GameState s)
    {
        foreach (var m in s.modules)
        {
            if (m.buildHoursLeft > 0) continue;
            foreach (var item in m.items)
                if (r.ItemOf(item)?.water == true) return true;
        }
        return false;
    }

    /// <summary>Servings of a key that the feeders of finished rooms could still take.</summary>
    public static int RoomFor(RulesData r, GameState s, string? key)
    {
        if (!Holds(r, key)) return 0;
        long room = 0;
        foreach (var m in s.modules)
        {
            if (m.buildHoursLeft > 0) continue;
            foreach (var f in m.items)
            {
                int cap = CapacityOf(r, f);
                if (cap <= 0) continue;
                if (f.servings <= 0 || string.Equals(f.food, key, StringComparison.Ordinal))
                    room += Math.Max(0, (long)cap - Math.Max(0, f.servings));
            }
        }
        return Clamp(room);
    }

    // --- Changes ---

    /// <summary>Servings put into one feeder; a feeder holds one food at a time.</summary>
    public static int Fill(RulesData r, ItemInstance feeder, string key, int qty)
    {
        int cap = CapacityOf(r, feeder);
        if (qty <= 0 || cap <= 0 || !Holds(r, key)) return 0;
        if (feeder.servings > 0 && !string.Equals(feeder.food, key, StringComparison.Ordinal)) return 0;
        int n = (int)Math.Min(qty, (long)cap - feeder.servings);
        if (n <= 0) return 0;
        feeder.food = key;
        feeder.servings += n;
        return n;
    }

    /// <summary>Puts servings into the feeders, those already holding the key first; the rest goes to the bag.</summary>
    public static int Store(RulesData r, GameState s, string key, int qty)
    {
        int stored = 0;
        if (Holds(r, key))
        {
            // OrderBy is stable: house order among equals.
            var feeders = Feeders(r, s)
                .OrderBy(f => f.servings > 0 && string.Equals(f.food, key, StringComparison.Ordinal) ? 0 : 1)
                .ToList();
            foreach (var f in feeders)
            {
                if (stored >= qty) break;
                stored += Fill(r, f, key, qty - stored);
            }
        }
        if (qty - stored > 0) Bag.Add(s, key, qty - stored);
        return stored;
    }

    /// <summary>Takes servings of a key out of the feeders, smallest portions first.</summary>
    public static void Remove(GameState s, string? key, int qty)
    {
        if (key == null) return;
        // Smallest portion first, house order among equals: a taken feeder is empty or ends the taking,
        // so picking the smallest of the rest each time follows a stable sort of the holders.
        int left = qty;
        var holders = TickIndex.FoodHolders(null, s);
        while (left > 0)
        {
            ItemInstance? item = null;
            if (holders != null)
            {
                foreach (var i in holders)
                    if (i.servings > 0 && string.Equals(i.food, key, StringComparison.Ordinal)
                        && (item == null || i.servings < item.servings)) item = i;
            }
            else
            {
                foreach (var m in s.modules)
                    foreach (var i in m.items)
                        if (i.servings > 0 && string.Equals(i.food, key, StringComparison.Ordinal)
                            && (item == null || i.servings < item.servings)) item = i;
            }
            if (item == null) break;
            int take = Math.Min(left, item.servings);
            item.servings -= take;
            left -= take;
            if (item.servings <= 0) item.food = null;
        }
    }

    public static void Clear(GameState s)
    {
        foreach (var item in Items(s))
        {
            item.food = null;
            item.servings = 0;
        }
    }

    /// <summary>A new item of a definition in the first free spot of the room, back rows first; null when none fits.</summary>
    public static ItemInstance? Place(RulesData r, GameState s, ModuleInstance? m, string defId)
    {
        var def = r.Item(defId);
        if (m == null || def == null) return null;
        var g = DecorLogic.Grid(r, m);
        DecorLogic.Footprint(def, 0, out int w, out int d);
        for (int gy = g.D - d; gy >= 0; gy--)
        {
            for (int gx = 0; gx + w <= g.W; gx++)
            {
                if (!DecorLogic.CanPlace(r, s, m, def, gx, gy, 0, null).ok) continue;
                var item = new ItemInstance { id = FreshItemId(s), def = def.id, gx = gx, gy = gy, rot = 0 };
                m.items.Add(item);
                return item;
            }
        }
        return null;
    }

    /// <summary>Gives the house a feeder and a dispenser and empties the old pantry map.</summary>
    public static void Ensure(RulesData r, GameState s)
    {
        var lobby = Navigation.Lobby(s);
        if (lobby != null)
        {
            if (!Items(s).Any(i => (r.ItemOf(i)?.capacity ?? 0) > 0)) Place(r, s, lobby, "table");
            if (!Items(s).Any(i => r.ItemOf(i)?.water == true)) Place(r, s, lobby, "water_dispenser");
        }

        if (s.pantry.Count > 0)
        {
            foreach (var (key, count) in s.pantry.ToList())
                if (count > 0) Store(r, s, key, count);
            s.pantry.Clear();
        }
    }

    // A house built by hand may carry a counter behind its ids: move it past every item id in use first.
    static string FreshItemId(GameState s)
    {
        long highest = 0;
        foreach (var item in Items(s))
        {
            var id = item.id;
            if (id != null && id.Length > 1 && id[0] == 'i'
                && long.TryParse(id.AsSpan(1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long n))
                highest = Math.Max(highest, n);
        }
        if (s.nextId <= highest && highest < int.MaxValue) s.nextId = (int)highest + 1;
        return s.NewId("i");
    }

    static int Clamp(long n) => n > int.MaxValue ? int.MaxValue : (int)n;
}
