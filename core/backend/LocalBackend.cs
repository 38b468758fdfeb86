/*
 * Adopts a house, keeps it as the current State and tells listeners when it changes. NewGame
 * builds a first state; the constructor and ReplaceState take a state and bring it in line with
 * the rules before play goes on. The operations in the rest of the class then change State in
 * place and raise Changed through Notify. One random source serves them all, so with a seeded
 * source the order of draws decides the results.
 */
namespace Tobrisca.Core;

/// <summary>The one stateful object of the rules layer: rules, state, random source and events.</summary>
public partial class LocalBackend : IGameBackend
{
    public const double MaxAwayHours = 168;

    /// <summary>
    /// The read-only wrapper keeps callers from casting the shared list back to an array and
    /// changing it.
    /// </summary>
    public static readonly IReadOnlyList<string> PastelWalls = Array.AsReadOnly(new[]
    {
        "#A8DDB9", "#F5C4A3", "#C9B9EC", "#A9D1EE", "#F2DC8E", "#EFB3BE",
    });

    public static readonly IReadOnlyList<string> CheerfulStyles = Array.AsReadOnly(new[]
    {
        "stripes", "dots", "panels", "floral", "plain",
    });

    private readonly IRandom rng;
    // The outcome of the next breeding, forced by the debug menu.
    private bool? nextBreedFail;
    // The real times of the last boost clicks, for the clicks-per-second limit.
    private readonly Queue<double> recentClicks;

    public RulesData Rules { get; }
    /// <summary>
    /// ReplaceState swaps the whole object, so a reference kept from before then points at the old
    /// house.
    /// </summary>
    public GameState State { get; private set; }
    /// <summary>
    /// When true, MarketList marks a new listing as pending and raises ListingOut; when false the
    /// listing stays local.
    /// </summary>
    public bool OnlineMarket { get; set; }

    // Events are raised synchronously and only when someone listens.
    public event Action? Changed;
    public event Action<PackResult, CatInstance>? PackOpened;
    public event Action<BreedResult>? Bred;
    public event Action<CatInstance>? KittenBorn;
    public event Action<Listing>? ListingOut;
    /// <summary>
    /// Raised by MarketCancel for a listing with a server number; its units stay out of the bag
    /// until the answer comes.
    /// </summary>
    public event Action<Listing>? WithdrawOut;
    /// <summary>
    /// Raised by Send, once the letter carries the neighbour's name and account.
    /// </summary>
    public event Action<Letter>? LetterOut;

    /// <summary>
    /// Adopts the given state without copying it and adjusts it in place. Changed is not raised, as
    /// nobody can have subscribed yet.
    /// </summary>
    public LocalBackend(RulesData rules, GameState state, IRandom rng)
    {
        recentClicks = new Queue<double>();
        Rules = rules;
        State = state;
        this.rng = rng;

        StationLevels.Migrate(Rules, State);
        Friends.EnsureFriends(Rules, State, rng);
        Navigation.PairLoosePortals(Rules, State);
        ReturnStrandedItems(Rules, State);
        Pantry.Ensure(Rules, State);
    }

    /// <summary>A fresh house from the rules' start contents; draws packs, orders, friends, market in that order.</summary>
    public static GameState NewGame(RulesData rules, IRandom rng)
    {
        var start = rules.start!;
        // The dictionaries are copied, so play does not alter the start contents held in the
        // rules. The first bill falls 24 hours after the start: a start at hour 8 gives 32.
        var s = new GameState
        {
            cookies = start.cookies,
            inventory = new Dictionary<string, int>(start.inventory),
            freeModules = new Dictionary<string, int>(start.freeModules),
            pantry = new Dictionary<string, int>(start.pantry),
            gameHours = start.hour,
            nextBillAt = start.hour + 24,
            bornAt = start.hour,
        };

        var lobby = new ModuleInstance
        {
            id = s.NewId("m"),
            def = "lobby",
            x = rules.plot!.lobbyX,
            level = 0,
            width = 1,
            height = 1,
        };
        // The lobby comes before the items and cats because both are placed in it.
        s.modules.Add(lobby);

        foreach (var si in start.lobbyItems)
        {
            lobby.items.Add(new ItemInstance
            {
                id = s.NewId("i"),
                def = si.def,
                gx = si.gx,
                gy = si.gy,
                rot = si.rot,
            });
        }

        // A catalogue without cards gives an empty house rather than a crash at start-up.
        for (int n = 0; n < start.startingCats && Packs.HasCards(rules); n++)
        {
            var roll = Packs.Roll(rules, rng);
            s.cats.Add(new CatInstance
            {
                id = s.NewId("c"),
                def = roll.cat.id,
                sex = roll.sex,
                moduleId = lobby.id,
            });
        }

        // The first cat gets the worker desk when the start items include one; otherwise it has no
        // station.
        var desk = lobby.items.FirstOrDefault(i => i.def == "worker_desk");
        if (desk != null && s.cats.Count > 0)
            s.cats[0].stationId = desk.id;

        Pantry.Ensure(rules, s);

        // Copied for the same reason as the dictionaries, then padded with empty slots to the full
        // length.
        s.hotbar = new List<string>(start.hotbar);
        while (s.hotbar.Count < HotbarSlots) s.hotbar.Add("");

        Orders.Refresh(rules, s, rng);
        Friends.EnsureFriends(rules, s, rng);
        Market.Refresh(rules, s, rng);
        return s;
    }

    /// <summary>
    /// Bars are only ever lengthened to this size, here and in SetHotbarSlot, so a lower value
    /// would not shorten bars that already exist.
    /// </summary>
    public const int HotbarSlots = 8;

    /// <summary>Writes the current state to the path.</summary>
    public void Save(string path) => Save(State, path);

    /// <summary>Adopts another house whole (load, visit, return home, fresh start).</summary>
    public void ReplaceState(GameState state)
    {
        // Checked before the assignment, so a null leaves the current house in place.
        ArgumentNullException.ThrowIfNull(state);
        State = state;
        StationLevels.Migrate(Rules, State);
        // Clicks made in the previous house must not count towards the limit in the new one.
        recentClicks.Clear();
        Friends.EnsureFriends(Rules, State, rng);
        Navigation.PairLoosePortals(Rules, State);
        Notify();
    }

    /// <summary>
    /// Turns the current house into the tutorial's starting point, in place: the cats are removed,
    /// the automatic helpers are switched off and the step is set to 0.
    /// </summary>
    public OpResult StartTutorial()
    {
        var s = State;
        s.cats.Clear();

        var lobby = Navigation.Lobby(s);
        var table = lobby?.items.FirstOrDefault(i => i.def == "explorer_table");
        // Only the kind changes, so the item keeps its id and position.
        if (table != null) table.def = "recycler";

        s.autoAssign = false;
        s.autoKibble = false;

        foreach (var m in s.modules)
        {
            foreach (var item in m.items)
            {
                // Caps filled containers at 6 servings: 10 becomes 6, while 5 stays. Items without
                // a capacity are left alone.
                if ((Rules.ItemOf(item)?.capacity ?? 0) > 0 && item.servings >= 7)
                    item.servings = 6;
            }
        }

        s.tutorialCat = null;
        s.tutorial = 0;
        Notify();
        return OpResult.Ok("Bienvenido a la mansión", null);
    }

    public OpResult SetTutorial(int step)
    {
        var s = State;
        // The helpers come back only on the move from a running step (0 or more) to a negative
        // one. A repeated negative call leaves the player's later choice of these settings alone.
        if (step < 0 && s.tutorial >= 0)
        {
            s.autoAssign = true;
            s.autoKibble = true;
        }
        s.tutorialCat = null;
        s.tutorial = step;
        Notify();
        return OpResult.Ok("", null);
    }

    public static string ProfessionLabel(Profession p) => p switch
    {
        Profession.Worker => "trabajador",
        Profession.Builder => "constructor",
        Profession.Cook => "cocinero",
        Profession.Cleaner => "limpiador",
        _ => "explorador",
    };

    /// <summary>
    /// Handlers run inside this call, so it belongs after the last change of an operation; earlier,
    /// they would see a half-changed house.
    /// </summary>
    private void Notify() => Changed?.Invoke();

    private CatInstance? FindCat(string? id) => id == null ? null : State.cats.FirstOrDefault(c => c.id == id);

    /// <summary>Puts back in the bag every tabletop item whose host is gone or is no surface.</summary>
    private static void ReturnStrandedItems(RulesData rules, GameState state)
    {
        foreach (var m in state.modules)
        {
            // The ToList call finishes the search first, since removing from m.items during a lazy
            // query would throw.
            var stranded = m.items.Where(i => i.hostId != null && IsStranded(rules, m, i)).ToList();
            foreach (var item in stranded)
            {
                m.items.Remove(item);
                // An item of no known kind has nothing to give back.
                if (item.def != null) Bag.Add(state, item.def, 1);
            }
        }
    }

    private static bool IsStranded(RulesData rules, ModuleInstance m, ItemInstance item)
    {
        var def = rules.ItemOf(item);
        if (def == null || def.placement != Placement.Tabletop) return true;
        // The host is looked for in the item's own module only, so a host standing in another room
        // counts as gone.
        var host = m.items.FirstOrDefault(i => i.id == item.hostId);
        if (host == null) return true;
        var hostDef = rules.ItemOf(host);
        return hostDef == null || !hostDef.surface;
    }
}
