/*
 * Pins how stations gain levels, from the pure lookups in StationLevels through the backend
 * operations to the repair done on loading. Levels run from 1 to 10. Investing moves cookies into
 * a station's bar, and upgrading then needs a full bar plus materials, spends both and raises the
 * level by one. Most operation tests take a one-room house from Desk and run the call through
 * OperationContract, which also checks that a refusal changes nothing or that a success raises the
 * change event once.
 */
using Tobrisca.Core.Tests.Fixtures;
using static Tobrisca.Core.Tests.Fixtures.CraftFixture;

namespace Tobrisca.Core.Tests;

public class StationLevelTests
{

    /// <summary>
    /// Speed grows by 0.08 for each level above 1, so level 4 gives 1 + 3 * 0.08 = 1.24. Levels
    /// outside 1 to 10 act as the nearest end: 0 gives 1.0 and 11 gives the same 1.72 as 10. The
    /// queue grows at levels 4 and 8, and the look is already 1 at level 4 and 2 at level 7.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0, 1.0)]
    [InlineData(1, 3, 0, 1.0)]
    [InlineData(3, 3, 0, 1.16)]
    [InlineData(4, 4, 1, 1.24)]
    [InlineData(6, 4, 1, 1.40)]
    [InlineData(7, 4, 2, 1.48)]
    [InlineData(8, 5, 2, 1.56)]
    [InlineData(10, 5, 2, 1.72)]
    [InlineData(11, 5, 2, 1.72)]
    public void LevelGivesQueueLookAndSpeed(int level, int queue, int look, double speed)
    {
        Assert.Equal(queue, StationLevels.QueueSize(Rules(), level));
        // This overload takes the base size directly instead of from the rules, whose base is 3.
        // The level bonus is added on top, so base 5 is two longer throughout: level 8 gives 5 + 2
        // = 7.
        Assert.Equal(queue + 2, StationLevels.QueueSize(level, 5));
        Assert.Equal(look, StationLevels.Look(level));
        Assert.Equal(speed, StationLevels.Speed(level), 12);
    }

    /// <summary>
    /// Each room level is worth three station levels: 1 gives 1, 2 gives 4, 3 gives 7. Room levels
    /// below 1 or above 3 are held to those ends.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 4)]
    [InlineData(3, 7)]
    [InlineData(5, 7)]
    public void StationsPlacedInBetterRoomsStartHigher(int roomLevel, int level) =>
        Assert.Equal(level, StationLevels.FromRoom(roomLevel));

    /// <summary>
    /// The level asked for is the one being reached, so Cost(2) is the price of going from 1 to 2.
    /// Level 1 is where stations begin and 11 is past the top, so both give null. The 100 cookies
    /// for level 2 are the bar size that the tests below rely on.
    /// </summary>
    [Fact]
    public void CostCoversLevelsTwoToTenOnly()
    {
        Assert.Null(StationLevels.Cost(Rules(), 1));
        Assert.Equal(100, StationLevels.Cost(Rules(), 2)!.cookies);
        Assert.NotNull(StationLevels.Cost(Rules(), 10));
        Assert.Null(StationLevels.Cost(Rules(), 11));
    }

    /// <summary>
    /// The returned state and desk are the live objects the backend works on, so a test can alter
    /// them after this call and read results from them directly. The shelf is there as an item that
    /// exists but is no station.
    /// </summary>
    static (LocalBackend b, GameState s, ItemInstance desk) Desk(double cookies, double invested = 0, int level = 1)
    {
        var desk = Item("d1", "worker_desk", level);
        desk.invested = invested;
        var s = House([CosyRoom("m1", "lobby", desk, Item("sh", "shelf"))]);
        s.cookies = cookies;
        return (Backend(s), s, desk);
    }

    // --- Investing ---

    public static TheoryData<string, double, string> InvestRefusals => new()
    {
        { "d9", 10, "Mesa no encontrada" },
        { "sh", 10, "Mesa no encontrada" },
        { "top", 10, "¡Nivel máximo!" },
        { "d1", 0, "Elige cuántas galletas invertir" },
        { "d1", -5, "Elige cuántas galletas invertir" },
        { "d1", double.PositiveInfinity, "Elige cuántas galletas invertir" },
        { "d1", double.NaN, "Elige cuántas galletas invertir" },
        { "full", 10, "La barra ya está llena" },
        { "poor", 1000, "No tienes suficientes galletas" },
    };

    /// <summary>
    /// The target is either an item id or the name of a setup applied to d1. A shelf gets the same
    /// message as an unknown id. Infinity is refused as an amount instead of being capped to what
    /// the bar lacks.
    /// </summary>
    [Theory]
    [MemberData(nameof(InvestRefusals))]
    public void InvestingRefusesAndChangesNothing(string target, double amount, string reason)
    {
        var (b, s, desk) = Desk(cookies: 500, invested: 60);
        string id = target;
        // Level 10 has no next price, 100 fills the bar for level 2, and 39 cookies are one short
        // of the 40 still missing, even though the 1000 offered is capped first.
        switch (target)
        {
            case "top": desk.level = 10; desk.invested = 0; id = "d1"; break;
            case "full": desk.invested = 100; id = "d1"; break;
            case "poor": s.cookies = 39; id = "d1"; break; // the bar lacks 40
        }
        var result = OperationContract.AssertRefusalChangesNothing(b, x => x.InvestStation(id, amount));
        Assert.Equal(reason, result.message);
    }

    [Fact]
    public void InvestingTakesOnlyWhatTheBarLacks()
    {
        var (b, s, desk) = Desk(cookies: 40, invested: 60);
        // The check compares the capped 40, not the 1000 offered.
        var ok = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.InvestStation("d1", 1000));
        Assert.True(string.IsNullOrEmpty(ok.message));
        Assert.Equal(0, s.cookies);
        Assert.Equal(100, desk.invested);

        // An offer below what the bar lacks is taken whole, fractions included: 40 - 15.5 leaves
        // 24.5.
        var (b2, s2, desk2) = Desk(cookies: 40);
        Assert.True(b2.InvestStation("d1", 15.5).ok);
        Assert.Equal(24.5, s2.cookies);
        Assert.Equal(15.5, desk2.invested);
    }

    [Fact]
    public void WithoutLevelPricesEveryStationIsAtTheTop()
    {
        // These rules carry no level prices, so no next cost can be found for the desk. That is
        // what counts as the top level, whatever level the desk really has.
        var r = RulesLoader.Parse(BackendFixture.RulesJson, BackendFixture.CatsJson);
        var b = new LocalBackend(r, LocalBackend.NewGame(r, new SystemRandom(1)), new SystemRandom(1));
        var desk = Navigation.Lobby(b.State)!.items.First(i => i.def == "worker_desk");
        Assert.Equal("¡Nivel máximo!", OperationContract.AssertRefusalChangesNothing(b, x => x.InvestStation(desk.id!, 5)).message);
        Assert.Equal("¡Nivel máximo!", OperationContract.AssertRefusalChangesNothing(b, x => x.UpgradeStation(desk.id!)).message);
    }

    // --- Upgrading ---

    [Theory]
    [InlineData("d9", 100, "Mesa no encontrada")]
    [InlineData("d1", 99.5, "Llena la barra de galletas primero")]
    [InlineData("d1", 100, "Falta: 3 Madera, 2 Tela")]
    public void UpgradingRefusesAndChangesNothing(string id, double invested, string reason)
    {
        // Having no cookies is no obstacle, since upgrading only looks at the bar and the
        // materials. The bar is checked first: at 99.5 materials are short as well, yet the bar is
        // what gets reported.
        var (b, s, _) = Desk(cookies: 0, invested: invested);
        // Level 2 costs 5 madera and 2 tela, so with 2 and 0 in the bag the message lists 3 and 2
        // missing.
        s.inventory["madera"] = 2;
        var result = OperationContract.AssertRefusalChangesNothing(b, x => x.UpgradeStation(id));
        Assert.Equal(reason, result.message);
    }

    [Fact]
    public void UpgradingTakesTheMaterialsEmptiesTheBarAndRaisesTheLevel()
    {
        var (b, s, desk) = Desk(cookies: 7, invested: 100);
        s.inventory["madera"] = 6;
        s.inventory["tela"] = 2;
        var ok = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.UpgradeStation("d1"));
        Assert.Equal("¡Escritorio sube a nivel 2!", ok.message);
        Assert.Equal(2, desk.level);
        Assert.Equal(0, desk.invested);
        Assert.Equal(7, s.cookies); // the bar was the cookie price
        Assert.Equal(1, Bag.Count(s, "madera"));
        // A material used up completely loses its entry instead of staying at zero, while 6 - 5
        // leaves one madera.
        Assert.False(s.inventory.ContainsKey("tela"));
        // The emptied bar now counts toward level 3, so a second upgrade stops at the bar check
        // before it reaches the materials.
        Assert.Equal("Llena la barra de galletas primero", b.UpgradeStation("d1").message);
    }

    [Fact]
    public void DebugLevelIsClampedAndEmptiesTheBar()
    {
        var (b, _, desk) = Desk(cookies: 0, invested: 50);
        Assert.True(OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.DebugSetStationLevel("d1", 42)).ok);
        Assert.Equal(10, desk.level);
        Assert.Equal(0, desk.invested);
        b.DebugSetStationLevel("d1", -3);
        Assert.Equal(1, desk.level);
        Assert.Equal("Mesa no encontrada", OperationContract.AssertRefusalChangesNothing(b, x => x.DebugSetStationLevel("sh", 3)).message);
    }

    // --- Repair on load ---

    [Fact]
    public void LoadingRepairsLevelsAndBars()
    {
        var room2 = new ModuleInstance { id = "m2", def = "salon", roomLevel = 2 };
        var room3 = new ModuleInstance { id = "m3", def = "salon", roomLevel = 3 };
        var s = House([room2, room3]);
        // Level 0 means no level was stored, so the station gets the starting level of its room, 4
        // in a level 2 room. Its 50 cookies are then cut to the bar of that new level, which is
        // why the level has to be settled before the bar.
        room2.items.Add(new ItemInstance { id = "old", def = "worker_desk", level = 0, invested = 50 }); // level 4: bar of 10
        room2.items.Add(new ItemInstance { id = "wild", def = "worker_desk", level = 14, invested = 5 }); // top: no bar
        room2.items.Add(new ItemInstance { id = "neg", def = "bench", level = 1, invested = -3 });
        room3.items.Add(new ItemInstance { id = "nan", def = "stove", level = 0, invested = double.NaN });
        // A valid level is kept even where the room would start a new station at 7, and 60 fits
        // the bar of 100.
        room3.items.Add(new ItemInstance { id = "keep", def = "stove", level = 1, invested = 60 });
        room3.items.Add(new ItemInstance { id = "decor", def = "shelf", level = 0, invested = 9 });

        // The repair runs while the backend is built. Negative and NaN bars become 0, and the
        // shelf keeps its odd values because only stations are repaired.
        var b = Backend(s);
        Assert.Equal([(4, 10.0), (10, 0.0), (1, 0.0), (7, 0.0), (1, 60.0), (0, 9.0)],
            b.State.modules.SelectMany(m => m.items).Select(i => (i.level, i.invested)));

        // A save without the level key loads at level 0, and replacing the state repairs it the same way.
        const string json = """
            {"modules":[{"id":"m2","def":"salon","x":2,"width":1,"height":1,"roomLevel":2,
              "items":[{"id":"old","def":"worker_desk"}]}]}
            """;
        b.ReplaceState(LocalBackend.Deserialize(json));
        Assert.Equal(4, b.State.modules[0].items[0].level);
    }

    [Fact]
    public void MissingMaterialsReadAsCountAndName()
    {
        var s = House([]);
        // Five tela more than cover the 2 needed, so only madera is listed, by its display name
        // and not its id.
        s.inventory["tela"] = 5;
        var cost = StationLevels.Cost(Rules(), 2)!;
        Assert.Equal("5 Madera", StationLevels.Missing(Rules(), s, cost));
        // Holding exactly the amount needed is enough.
        s.inventory["madera"] = 5;
        Assert.Equal("", StationLevels.Missing(Rules(), s, cost));
    }
}
