using Tobrisca.Core;

namespace Tobrisca.Game;

/// <summary>
/// Another house shown in place of the player's own: a simulated friend's, generated once per run from the sample
/// layout, or an online neighbour's download. The own house waits aside; the tick and the autosave stop until
/// <see cref="ReturnHome"/>.
/// </summary>
public sealed class Visits : IVisits
{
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

    private readonly GameContext game;
    private readonly LocalBackend backend;
    private readonly IRandom rng;
    internal readonly Dictionary<string, GameState> friendHouses = [];

    internal Visits(GameContext game, LocalBackend backend, IRandom rng)
    {
        this.game = game;
        this.backend = backend;
        this.rng = rng;
    }

    /// <summary>Display name of the friend whose house is shown; null at home.</summary>
    public string? VisitingFriend { get; private set; }

    /// <summary>The player's own house while another is shown.</summary>
    internal GameState? Home { get; private set; }
    GameState? IVisits.Home => Home;

    /// <summary>Shows a simulated friend's house, generated on the first visit and kept for the run.</summary>
    public void Visit(string friendId)
    {
        if (VisitingFriend != null) return;
        var friend = Friends.Friend(backend.State, friendId);
        if (friend == null) return;
        // Neighbours' houses come from the server through the online client.
        if (friend.neighbour)
        {
            game.Online?.VisitNeighbour(friend);
            return;
        }

        var own = backend.State;
        if (!friendHouses.TryGetValue(friendId, out var house))
        {
            house = GenerateFriendHouse(backend.Rules, friendId, friend.level, rng);
            friendHouses[friendId] = house;
        }
        Show(own, friend.name ?? friendId, house);
    }

    /// <summary>Shows a given house under a name (an online neighbour's download).</summary>
    public void VisitHouse(string name, GameState? house)
    {
        if (house == null || VisitingFriend != null) return;
        Show(backend.State, name, house);
    }

    private void Show(GameState own, string name, GameState house)
    {
        Home = own;
        backend.ReplaceState(house);
        VisitingFriend = name;
        game.Windows.Close();
        // a friend's house is only looked at: no building or decorating there
        game.Interaction.SetMode(Mode.Play);
        Shown();
    }

    /// <summary>Puts the player's own house back when another is shown.</summary>
    public void ReturnHome()
    {
        if (VisitingFriend == null || Home == null) return;
        var own = Home;
        Home = null;
        VisitingFriend = null;
        backend.ReplaceState(own);
        Shown();
    }

    private void Shown()
    {
        game.Interaction.ClearSelection();
        game.House.ForceRebuild();
        game.Interaction.FocusHouse();
    }

    /// <summary>
    /// Builds a friend's house on a backend of its own: its packs must not reach the player's pack scene or events.
    /// The layout follows the seed; the cats come from <paramref name="packRandom"/>.
    /// </summary>
    internal static GameState GenerateFriendHouse(RulesData rules, string friendId, int level, IRandom packRandom)
    {
        int seed = unchecked(level + 31 * StableHash.Signed(friendId));
        var state = LocalBackend.NewGame(rules, new SystemRandom(seed));
        var b = new LocalBackend(rules, state, packRandom);
        b.DebugSetFreeBuild(true);

        int rooms = Math.Min(SampleLayout.Rooms.Count, Math.Max(0, level + 6));
        for (int i = 0; i < rooms; i++)
        {
            var (def, x, lv) = SampleLayout.Rooms[i];
            var r = b.BuyModule(def, x, lv);
            if (r.ok) SampleLayout.Furnish(b, PlotLogic.Module(state, r.id), unchecked(level + i));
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
            m.wallStyle = FriendWallStyles[SampleLayout.Wrap((long)i + level, FriendWallStyles.Count)];
            m.wallColor = FriendWallColors[SampleLayout.Wrap(level + 3L * i, FriendWallColors.Count)];
        }

        b.DebugSetFreeBuild(false);
        return state;
    }
}
