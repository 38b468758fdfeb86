/*
 * Supplies the house operation tests with rules, a fresh backend, ways to put rooms and items
 * straight into the state, and checked calls. Backend builds the rules, starts a new game, applies
 * the test's setup and only then creates the backend. Refused and Done send an operation through
 * OperationContract, so a test that uses them checks events and state along with the message.
 */
using Tobrisca.Core.Tests.Fixtures;

namespace Tobrisca.Core.Tests.Operations;

// The backend fixture's rules plus lifts, a wide room, wall and tabletop pieces, wallpapers and room upgrades.
// Early-build bands are cleared so build hours read as the definitions give them.
static class HouseOpsFixture
{
    public static RulesData Rules(Action<RulesData>? edit = null)
    {
        var r = BackendFixture.Rules();
        r.plot!.earlyBuild.Clear();
        r.modules.AddRange(
        [
            new ModuleDef { id = "elevator", name = "Ascensor", width = 1, height = 1, buyable = true, cookies = 30,
                materials = { ["madera"] = 2 }, hours = 1, connector = "elevator" },
            new ModuleDef { id = "grande", name = "Grande", width = 2, height = 1, buyable = true, cookies = 100, hours = 4 },
        ]);
        r.items.AddRange(
        [
            new ItemDef { id = "sofa", name = "Sofá", kind = ItemKind.Decor, placement = Placement.Floor, w = 2, d = 1 },
            new ItemDef { id = "cuadro", name = "Cuadro", kind = ItemKind.Decor, placement = Placement.Wall, w = 2, d = 1 },
            new ItemDef { id = "banco", name = "Banco", kind = ItemKind.Decor, cookies = 25,
                materials = { ["madera"] = 3, ["clavos"] = 1 } },
            new ItemDef { id = "taza", name = "Taza", kind = ItemKind.Decor, cookies = 1 },
        ]);
        r.wallpapers.AddRange(
        [
            new WallpaperDef { id = "stripes", name = "Rayas", cookies = 0 },
            new WallpaperDef { id = "christmas", name = "Navidad", cookies = 50 },
        ]);
        r.economy!.roomUpgrades.AddRange(
        [
            new RoomUpgrade { level = 3, perCell = { ["madera"] = 8 }, hours = 6 },
            new RoomUpgrade { level = 2, perCell = { ["madera"] = 5 }, hours = 2.25 },
        ]);
        edit?.Invoke(r);
        // Must come after the additions and the test's edit, or lookups would miss what they
        // changed.
        r.Index();
        return r;
    }

    /// <summary>A new game over these rules; the setup runs on the state before the backend adopts it.</summary>
    public static LocalBackend Backend(Action<GameState>? setup = null, Action<RulesData>? edit = null)
    {
        var rules = Rules(edit);
        // The fixed seed makes runs repeatable. The new game and the backend share this one
        // generator, so draws made by the first shift those of the second.
        var rng = new SystemRandom(7);
        var s = LocalBackend.NewGame(rules, rng);
        setup?.Invoke(s);
        return new LocalBackend(rules, s, rng);
    }

    public static ModuleInstance Lobby(LocalBackend b) => b.State.modules.First(m => m.def == "lobby");

    /// <summary>
    /// Adds the room without the checks or price of BuyModule. It has no build hours left, so it
    /// counts as finished; the caller must choose a unique id and a sensible place.
    /// </summary>
    public static ModuleInstance AddRoom(GameState s, string id, string def, int x, int level = 0, int width = 1, int roomLevel = 1)
    {
        var m = new ModuleInstance { id = id, def = def, x = x, level = level, width = width, height = 1, roomLevel = roomLevel };
        s.modules.Add(m);
        return m;
    }

    /// <summary>
    /// Skips the placement rules, so tests can set up what PlaceItem would refuse, such as an
    /// unknown kind or a blocked doorway. A host must be the id of an item in the same room.
    /// </summary>
    public static ItemInstance AddItem(ModuleInstance room, string id, string def, int gx, int gy, int rot = 0, string? host = null)
    {
        var it = new ItemInstance { id = id, def = def, gx = gx, gy = gy, rot = rot, hostId = host };
        room.items.Add(it);
        return it;
    }

    public static OpResult Refused(LocalBackend b, Func<LocalBackend, OpResult> op, string message)
    {
        var r = OperationContract.AssertRefusalChangesNothing(b, op);
        Assert.Equal(message, r.message);
        return r;
    }

    /// <summary>
    /// Pass null as the message for an operation that succeeds silently.
    /// </summary>
    public static OpResult Done(LocalBackend b, Func<LocalBackend, OpResult> op, string? message)
    {
        var r = OperationContract.AssertSuccessRaisesChangedOnce(b, op);
        Assert.Equal(message, r.message);
        return r;
    }
}
