namespace Tobrisca.Core;

// Dirt: the per-room accumulation, spawning spots on free floor, and the cleaners' pass.
public static partial class HouseSim
{
    /// <summary>Most dirt spots spawning may leave in a room, per room cell.</summary>
    public const int MaxSpotsPerCell = 12;

    private const int SpawnTries = 20;

    /// <summary>
    /// The dirt pass of one room for h hours, right after its litter pass: stations and accidents
    /// fill the room's accumulator, and every whole unit tries to spawn a spot.
    /// </summary>
    internal static void GatherDirt(RulesData r, GameState s, ModuleInstance m, double accidents, double h, IRandom rng)
    {
        int n = PlotLogic.StationsIn(r, m);
        double f = 1;
        foreach (var it in m.items)
            f = Math.Min(f, r.Item(it.def)?.dirtFactor ?? 1);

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

    /// <summary>Tries to put one dirt spot on a free floor square of the room; two draws per try.</summary>
    public static bool SpawnDirt(RulesData r, GameState s, ModuleInstance m, IRandom rng)
    {
        long cap = (long)m.width * m.height * MaxSpotsPerCell;
        if (SpotsIn(s, m.id) >= cap) return false;

        var g = DecorLogic.Grid(r, m);
        var blocked = DecorLogic.FloorBlocked(r, m, null);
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

    /// <summary>
    /// The cleaners' pass at the end of a house step: each banked unit removes the oldest spot.
    /// A clean house banks at most one spot's worth.
    /// </summary>
    internal static void Clean(GameState s)
    {
        while (s.cleanerAccumulator >= 1 && s.dirt.Count > 0)
        {
            s.cleanerAccumulator -= 1;
            s.dirt.RemoveAt(0);
        }
        if (s.dirt.Count == 0) s.cleanerAccumulator = Math.Min(s.cleanerAccumulator, 1);
    }

    internal static bool FreeSquare(DecorLogic.GridSize g, bool[,] blocked, int x, int y) =>
        // A room without a floor grid (a damaged one) has no square to offer.
        x >= 0 && y >= 0 && x < g.W && y < g.D && x < blocked.GetLength(0) && y < blocked.GetLength(1) && !blocked[x, y];

    internal static void AddSpot(GameState s, ModuleInstance m, int x, int y) =>
        s.dirt.Add(new DirtSpot { id = s.NewId("d"), moduleId = m.id, gx = x, gy = y, attack = false });

    private static int SpotsIn(GameState s, string? moduleId)
    {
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
