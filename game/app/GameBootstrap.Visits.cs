using Tobrisca.Core;

namespace Tobrisca.Game;

// Friend visits and the sample house: one fixed layout and one furnishing rule build both.
public sealed partial class GameBootstrap
{
    /// <summary>The sample rooms in building order: room definition id, column, level.</summary>
    public static readonly IReadOnlyList<(string def, int x, int level)> SampleLayout = Array.AsReadOnly(new[]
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

    public static readonly IReadOnlyList<string> FriendWallStyles = Array.AsReadOnly(new[]
    {
        "stripes", "dots", "panels", "brick", "wood", "plain",
    });

    public static readonly IReadOnlyList<string> FriendWallColors = Array.AsReadOnly(new[]
    {
        "#f1e3c6", "#c9dbe8", "#e8c9d6", "#cfe3c4", "#d9d2c3",
    });

    /// <summary>Most packs opened to fill a friend's house, so a capacity that is never reached still ends.</summary>
    public const int MaxFriendPacks = 300;

    /// <summary>Shows a simulated friend's house, generated on the first visit and kept for the run.</summary>
    public void Visit(string friendId)
    {
        if (VisitingFriend != null || Backend is not LocalBackend lb || rules == null) return;
        var friend = Friends.Friend(lb.State, friendId);
        if (friend == null) return;
        // Neighbours' houses come from the server through the online client.
        if (friend.neighbour)
        {
            Online?.VisitNeighbour(friend);
            return;
        }

        var own = lb.State;
        if (!friendHouses.TryGetValue(friendId, out var house))
        {
            house = GenerateFriendHouse(rules, friendId, friend.level, rng);
            friendHouses[friendId] = house;
        }
        Show(own, friend.name ?? friendId, house);
    }

    /// <summary>Shows a given house under a name (an online neighbour's download).</summary>
    public void VisitHouse(string name, GameState? house)
    {
        if (house == null || VisitingFriend != null || Backend is not LocalBackend lb) return;
        Show(lb.State, name, house);
    }

    private void Show(GameState own, string name, GameState house)
    {
        var lb = (LocalBackend)Backend;
        home = own;
        lb.ReplaceState(house);
        VisitingFriend = name;
        Hud.Window = HudWindow.None;
        Interaction.ClearSelection();
        View.ForceRebuild();
        Interaction.FocusHouse();
    }

    /// <summary>
    /// Builds a friend's house on a backend of its own: its packs must not reach the player's pack scene or events.
    /// The layout follows the seed; the cats come from <paramref name="packRandom"/>.
    /// </summary>
    internal static GameState GenerateFriendHouse(RulesData rules, string friendId, int level, IRandom packRandom)
    {
        int seed = unchecked(level + 31 * Tobrisca.Game.StableHash.Signed(friendId));
        var state = LocalBackend.NewGame(rules, new SystemRandom(seed));
        var b = new LocalBackend(rules, state, packRandom);
        b.DebugSetFreeBuild(true);

        int rooms = Math.Min(SampleLayout.Count, Math.Max(0, level + 6));
        for (int i = 0; i < rooms; i++)
        {
            var (def, x, lv) = SampleLayout[i];
            var r = b.BuyModule(def, x, lv);
            if (r.ok) Furnish(b, PlotLogic.Module(state, r.id), unchecked(level + i));
        }

        for (int packs = 0; packs < MaxFriendPacks
             && Collection.InHouse(state) < PlotLogic.TotalCatCapacity(rules, state); packs++)
        {
            var r = b.OpenPack();
            if (r.ok && r.id != null) b.SummonCat(r.id, null);
        }

        for (int i = 0; i < state.modules.Count; i++)
        {
            var m = state.modules[i];
            m.wallStyle = FriendWallStyles[Wrap((long)i + level, FriendWallStyles.Count)];
            m.wallColor = FriendWallColors[Wrap(level + 3L * i, FriendWallColors.Count)];
        }

        b.DebugSetFreeBuild(false);
        return state;
    }

    // A friend's level comes from the save: a negative one must still pick a look.
    private static int Wrap(long v, int n) => (int)(((v % n) + n) % n);

    /// <summary>Builds the whole sample layout into the live house (debug window).</summary>
    public void BuildSampleHouse()
    {
        var b = Backend;
        bool wasFree = b.State.freeBuild;
        b.DebugSetFreeBuild(true);
        int seed = 0;
        foreach (var (def, x, level) in SampleLayout)
        {
            var r = b.BuyModule(def, x, level);
            if (!r.ok) continue;
            Furnish(b, PlotLogic.Module(b.State, r.id), seed);
            seed++;
        }
        b.DebugSetFreeBuild(wasFree);
    }

    /// <summary>Furnishes one room of the live house: stations at the back, needs at the front, a painting and lamps.</summary>
    public void Furnish(ModuleInstance? m, int seed) => Furnish(Backend, m, seed);

    internal static void Furnish(IGameBackend b, ModuleInstance? m, int seed)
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
    public void AssignIdleCats() => AssignIdleCats(Backend);

    internal static void AssignIdleCats(IGameBackend b)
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
