using Tobrisca.Core;

namespace Tobrisca.Core.Tests.Playthrough;

/// <summary>A new player's house on the shipped data, driven only through player operations.</summary>
sealed class PlayerSession
{
    /// <summary>What the guide hands a new player (welcome box, kitchen, explorer table); tests that skip it give it.</summary>
    public static readonly IReadOnlyDictionary<string, int> WelcomeBox = new Dictionary<string, int>
    {
        ["builder_bench"] = 1, ["blueprint_worker_1"] = 1, ["plank"] = 12, ["metal_sheet"] = 4, ["beam"] = 4, ["brick"] = 6,
        ["kitchen"] = 1, ["explorer_table"] = 1,
    };

    public readonly RulesData Rules = ShippedDataFiles.Rules;
    public readonly LocalBackend Backend;
    public readonly List<string> Events = new();
    public readonly List<string> Log = new();

    public PlayerSession(int seed)
    {
        var rng = new SystemRandom(seed);
        Backend = new LocalBackend(Rules, LocalBackend.NewGame(Rules, rng), rng);
    }

    public GameState State => Backend.State;
    public ModuleInstance Lobby => State.modules.First(m => m.def == "lobby");

    /// <summary>Runs one operation and keeps its answer; an operation that throws fails the test.</summary>
    public OpResult Do(string what, Func<LocalBackend, OpResult> op)
    {
        var r = op(Backend);
        Log.Add(what + " -> " + r);
        return r;
    }

    /// <summary>Advances the given game hours in steps of a real-time frame-ish size.</summary>
    public void Play(double hours, double step = 1.0 / 60, Action? eachStep = null)
    {
        int n = (int)Math.Round(hours / step);
        for (int k = 0; k < n; k++)
        {
            Backend.Tick(step, Events);
            eachStep?.Invoke();
        }
    }

    public int CollectAllJars()
    {
        int got = 0;
        foreach (var item in State.modules.SelectMany(m => m.items).Where(i => i.jar >= 1).ToList())
            if (Backend.CollectJar(item.id!).ok) got++;
        return got;
    }

    /// <summary>What an attentive player does every hour: jars, breakdowns, dirt, litter and kibble when low.</summary>
    public void Chores()
    {
        CollectAllJars();
        foreach (var b in State.breakdowns.ToList()) Do("repair " + b.kind, x => x.RepairBreakdown(b.id!));
        foreach (var d in State.dirt.ToList()) Backend.CleanSpot(d.id!);
        foreach (var i in State.modules.SelectMany(m => m.items).Where(i => Litter.IsBox(Rules, i) && i.litterUsed > 0).ToList())
            Backend.CleanLitter(i.id!);
        RepairAttack();
    }

    /// <summary>Follows the repair task of a sabotage on the house until it is over, as the task line tells.</summary>
    public void RepairAttack()
    {
        for (int guard = 0; guard < 200 && State.attack != null; guard++)
        {
            var task = Friends.RepairTask(Rules, State);
            if (task == null) break;
            switch (task.kind)
            {
                case "dirt":
                    foreach (var d in State.dirt.Where(d => d.attack).ToList()) Backend.CleanSpot(d.id!);
                    break;
                case "fuse":
                case "fusing":
                    Do("fuse", b => b.ClickFuse());
                    break;
                case "meals":
                    int want = Friends.MealsToRefill(Rules, State) - Pantry.Of(Rules, State, ConsumableKind.Meal);
                    if (Bag.Count(State, "kibble") < want) Do("buy kibble", b => b.BuyItem("kibble", want));
                    if (!Do("refill", b => b.MoveToPantry("kibble", want)).ok) return;
                    break;
                case "feed":
                    foreach (var id in Friends.HiddenPresent(State).Where(id => !State.attack!.fedIds.Contains(id)).ToList())
                        Do("feed hidden", b => b.FeedHiddenCat(id));
                    if (State.attack != null && Pantry.Best(Rules, State, ConsumableKind.Meal) == null)
                    {
                        Do("buy kibble", b => b.BuyItem("kibble", 10));
                        if (!Do("refill", b => b.MoveToPantry("kibble", 10)).ok) return;
                    }
                    break;
                default:
                    return;
            }
        }
    }

    /// <summary>The first spot where the room fits, by the plot's own check, touching the house.</summary>
    public (int x, int level)? FreeSpot(string moduleDef, int? onlyLevel = null)
    {
        var def = Rules.Module(moduleDef)!;
        var plot = Rules.plot!;
        for (int level = onlyLevel ?? 0; level <= (onlyLevel ?? plot.maxLevel); level++)
            for (int x = 0; x < plot.width; x++)
                if (PlotLogic.CanPlaceModule(Rules, State, def, x, level).check.ok) return (x, level);
        return null;
    }

    /// <summary>The first grid square of a room where the item may stand, by the room's own check.</summary>
    public (int gx, int gy)? FreeSquare(ModuleInstance room, string itemDef)
    {
        var def = Rules.Item(itemDef)!;
        var g = DecorLogic.Grid(Rules, room);
        for (int gy = 0; gy < g.D; gy++)
            for (int gx = 0; gx < g.W; gx++)
                if (DecorLogic.CanPlace(Rules, State, room, def, gx, gy, 0, null).ok) return (gx, gy);
        return null;
    }

    public OpResult Place(ModuleInstance room, string itemDef)
    {
        var spot = FreeSquare(room, itemDef);
        if (spot == null) return OpResult.Fail("no square for " + itemDef);
        return Do("place " + itemDef, b => b.PlaceItem(room.id!, itemDef, spot.Value.gx, spot.Value.gy, 0, null));
    }

    /// <summary>Writes the house, reads it back and writes it again: both texts must be the same.</summary>
    public (string first, string second) RoundTrip()
    {
        string text = LocalBackend.Serialize(State);
        var back = LocalBackend.Deserialize(text, Rules);
        return (text, LocalBackend.Serialize(back));
    }
}
