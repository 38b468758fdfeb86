using Tobrisca.Core;

namespace Tobrisca.Game;

/// <summary>
/// The sample house: one fixed room layout and one furnishing rule build the simulated friends' houses and the
/// sample house in the player's own plot (debug window, demo scenes).
/// </summary>
public static class SampleLayout
{
    /// <summary>The sample rooms in building order: room definition id, column, level.</summary>
    public static readonly IReadOnlyList<(string def, int x, int level)> Rooms = Array.AsReadOnly(new[]
    {
        ("stairs", 1, 0), ("large", 2, 0), ("elevator", 4, 0), ("long", 5, 0),
        ("small", 0, 1), ("hall", 2, 1), ("elevator", 4, 1), ("large", 5, 1), ("small", 7, 1),
        ("elevator", 4, 2), ("large", 5, 2), ("small", 7, 2),
        ("small", 3, 3), ("elevator", 4, 3), ("small", 5, 3),
        ("long", 0, -1), ("small", 3, -1), ("elevator", 4, -1), ("large", 5, -1),
        ("long", 1, -2), ("elevator", 4, -2),
    });

    /// <summary>The stations a furnished room gets, taken in turn.</summary>
    public static readonly IReadOnlyList<string> StationCycle = Array.AsReadOnly(new[]
    {
        "worker_desk", "kitchen", "builder_bench", "recycler", "worker_desk", "explorer_table",
    });

    // A friend's level comes from the save: a negative one must still pick a look.
    internal static int Wrap(long v, int n) => (int)(((v % n) + n) % n);

    /// <summary>Builds the whole layout into the backend's house, furnished; the free-build flag is put back as it was.</summary>
    public static void Build(IGameBackend b)
    {
        bool wasFree = b.State.freeBuild;
        b.DebugSetFreeBuild(true);
        int seed = 0;
        foreach (var (def, x, level) in Rooms)
        {
            var r = b.BuyModule(def, x, level);
            if (!r.ok) continue;
            Furnish(b, PlotLogic.Module(b.State, r.id), seed);
            seed++;
        }
        b.DebugSetFreeBuild(wasFree);
    }

    /// <summary>Furnishes one room: stations at the back, needs at the front, a painting and lamps.</summary>
    public static void Furnish(IGameBackend b, ModuleInstance? m, int seed)
    {
        var rules = b.Rules;
        if (m == null || Navigation.IsConnector(rules, m)) return;
        var g = DecorLogic.Grid(rules, m);

        int k = Math.Min(PlotLogic.StationSlots(rules, m), m.width + 1);
        for (int i = 0; i < k; i++)
            TryPlace(b, m, StationCycle[Wrap((long)seed + i, StationCycle.Count)], g, back: true);

        int c = PlotLogic.CatCapacity(rules, m);
        int n = (c + 3) / 4;
        for (int i = 0; i < n; i++) TryPlace(b, m, "cat_bed", g, back: false);
        for (int i = 0; i < n; i++) TryPlace(b, m, "litter_box", g, back: false);
        for (int i = 0; i < (c + 7) / 8; i++) TryPlace(b, m, "bath", g, back: false);
        for (int i = 0; i < n; i++) TryPlace(b, m, "scratching_post", g, back: false);

        b.PlaceItem(m.id!, "painting", g.W / 2 - 1, 4, 0, null);
        b.PlaceItem(m.id!, "lamp", 2, 3, 0, null);
        b.PlaceItem(m.id!, "lamp", g.W - 3, 3, 0, null);
    }

    // With back the deepest row that fits is tried first, else the front row; the two outer columns on each side stay free.
    private static bool TryPlace(IGameBackend b, ModuleInstance m, string defId, DecorLogic.GridSize g, bool back)
    {
        var rules = b.Rules;
        var def = rules.Item(defId);
        if (def == null) return false;
        for (int i = 0; i < g.D; i++)
        {
            int gy = back ? g.D - i - def.d : i;
            if (gy < 0 || gy >= g.D) continue;
            for (int gx = 2; gx <= g.W - 3; gx++)
            {
                if (DecorLogic.CanPlace(rules, b.State, m, def, gx, gy, 0, null).ok
                    && b.PlaceItem(m.id!, defId, gx, gy, 0, null).ok)
                    return true;
            }
        }
        return false;
    }

    /// <summary>Gives every free station the first idle cat of its room.</summary>
    public static void AssignIdleCats(IGameBackend b)
    {
        var s = b.State;
        foreach (var room in s.modules.ToList())
        {
            foreach (var item in room.items.ToList())
            {
                if (b.Rules.Item(item.def)?.kind != ItemKind.Station) continue;
                if (s.cats.Any(c => string.Equals(c.stationId, item.id, StringComparison.Ordinal))) continue;
                var idle = s.cats.FirstOrDefault(c => c.stationId == null
                    && string.Equals(c.moduleId, room.id, StringComparison.Ordinal));
                if (idle != null) b.AssignCatToStation(idle.id!, item.id!);
            }
        }
    }
}
