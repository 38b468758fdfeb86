namespace Tobrisca.Core;

// The litter and dirt passes of each room, and dirt spawning.
public static partial class HouseSim
{
    /// <summary>
    /// The litter pass of one room for h hours; returns the room's accidents in dirt spots.
    /// Runs in sub-spans that end whenever a box fills, so the cats of a full box crowd the others at once.
    /// </summary>
    [ThreadStatic] static List<(ItemInstance item, ItemDef def)>? litterBoxes;

    internal static double UseLitter(RulesData r, ModuleInstance m, int cats, double hours, List<string>? events)
    {
        if (cats <= 0) return 0;
        double perVisit = r.economy!.toiletAccidentHours;
        double accidents = 0, remaining = hours;
        var boxes = litterBoxes ??= new List<(ItemInstance item, ItemDef def)>();
        while (remaining > 1e-9)
        {
            boxes.Clear();
            long serves = 0;
            foreach (var it in m.items)
            {
                var def = r.ItemOf(it);
                if (def is not { need: NeedKind.Toilet } || def.serves <= 0 || Litter.IsFull(r, it)) continue;
                boxes.Add((it, def));
                serves += def.serves;
            }

            long a = Math.Min(cats, serves);
            if (a == 0) return accidents + remaining * cats / perVisit;

            double rate = (double)a / boxes.Count / perVisit;
            double span = remaining;
            foreach (var (it, def) in boxes)
                if (def.litterUses > 0) span = Math.Min(span, (def.litterUses - it.litterUsed) / rate);

            foreach (var (it, def) in boxes)
            {
                if (def.litterUses <= 0) continue;
                // The box that ended the sub-span is full by definition, whatever the rounding says.
                bool ends = (def.litterUses - it.litterUsed) / rate <= span;
                it.litterUsed = Math.Min(def.litterUses, it.litterUsed + rate * span);
                if (ends || def.litterUses - it.litterUsed < 1e-9)
                {
                    it.litterUsed = def.litterUses;
                    events?.Add("El arenero de " + Litter.RoomName(r, m) + " está lleno: tócalo para limpiarlo");
                }
            }

            remaining -= span;
            accidents += span * (cats - a) / perVisit;
        }
        return accidents;
    }

    private const int SpawnTries = 20;

    /// <summary>
    /// The dirt pass of one room for h hours, right after its litter pass: stations and accidents
    /// fill the room's accumulator, and every whole unit tries to spawn a spot.
    /// </summary>
    internal static void AccumulateDirt(RulesData r, GameState s, ModuleInstance m, double accidents, double h, IRandom rng)
    {
        // Stations and the lowest dirt factor in one walk of the room.
        int n = 0;
        double f = 1;
        foreach (var it in m.items)
        {
            var def = r.ItemOf(it);
            if (def is { kind: ItemKind.Station }) n++;
            f = Math.Min(f, def?.dirtFactor ?? 1);
        }

        double t = f * (accidents + n * h / r.economy!.dirtHoursPerStation);
        if (!(t > 0)) return;

        var key = m.id ?? "";
        double acc = (s.dirtAccumulator.TryGetValue(key, out var held) ? held : 0) + t;
        while (acc >= 1)
        {
            acc -= 1;
            // A spawn that finds no place still uses up the unit.
            SpawnDirt(r, s, m, rng);
        }
        s.dirtAccumulator[key] = acc;
    }

    [ThreadStatic] static bool[,]? spawnGrid;

    /// <summary>Tries to put one dirt spot on a free floor square of the room; two draws per try.</summary>
    public static bool SpawnDirt(RulesData r, GameState s, ModuleInstance m, IRandom rng)
    {
        long cap = (long)m.width * m.height * MaxSpotsPerCell;
        if (SpotsIn(s, m.id) >= cap) return false;

        var g = DecorLogic.Grid(r, m);
        // One grid per thread, cleared for each spawn: a week away spawns thousands of spots.
        var blocked = spawnGrid;
        if (blocked == null || blocked.GetLength(0) != g.W || blocked.GetLength(1) != g.D)
            spawnGrid = blocked = new bool[g.W, g.D];
        else Array.Clear(blocked);
        DecorLogic.FillBlocked(r, m, null, g, blocked);
        for (int t = 0; t < SpawnTries; t++)
        {
            int x = rng.Next(g.W), y = rng.Next(g.D);
            if (!FreeSquare(g, blocked, x, y)) continue;
            if (HasSpotAt(s, m.id, x, y)) continue;
            AddSpot(s, m, x, y);
            return true;
        }
        return false;
    }

    internal static bool FreeSquare(DecorLogic.GridSize g, bool[,] blocked, int x, int y) =>
        // A room without a floor grid (a damaged one) has no square to offer.
        x >= 0 && y >= 0 && x < g.W && y < g.D && x < blocked.GetLength(0) && y < blocked.GetLength(1) && !blocked[x, y];

    internal static void AddSpot(GameState s, ModuleInstance m, int x, int y)
    {
        s.dirt.Add(new DirtSpot { id = s.NewId("d"), moduleId = m.id, gx = x, gy = y, attack = false });
        TickIndex.DirtAdded(s, m.id);
    }

    private static int SpotsIn(GameState s, string? moduleId)
    {
        if (TickIndex.TryDirtIn(s, moduleId, out int counted)) return counted;
        int n = 0;
        foreach (var d in s.dirt)
            if (string.Equals(d.moduleId, moduleId, StringComparison.Ordinal)) n++;
        return n;
    }

    private static bool HasSpotAt(GameState s, string? moduleId, int x, int y)
    {
        foreach (var d in s.dirt)
            if (d.gx == x && d.gy == y && string.Equals(d.moduleId, moduleId, StringComparison.Ordinal)) return true;
        return false;
    }
}
