using Tobrisca.Core;

namespace Tobrisca.Game.Tests;

/// <summary>The interface reference scene in a window: every shop and market tab, decor mode, the placed rug and lamp, the guides and the dock.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class UiRefSceneTests(SceneRuns runs)
{
    [SkippableFact]
    public async Task TheReferenceSceneFilmsEveryTabTheDecorTheGuidesAndTheDock()
    {
        var run = await runs.Window("uiref");
        run.CheckCommon();
        string[] stills =
        [
            .. UiRefScene.UiRefShopStills, .. UiRefScene.UiRefMarketStills, "u9-decorar", "u10-decorar-elegido",
            "u10c-decorar-muebles-sala", "u10d-burbuja-mueble", "u10b-alfombra-y-lampara",
            .. UiRefScene.UiRefRoomShops.Select(r => r.Still), "u11-bolso", "u12-encargos",
            "u13-guia-bigotes-mercado-hablando", "u13-guia-bigotes-mercado", "u14-guia-rayas-estaciones",
            "u15-guia-miga-barras", "u16-guia-rayas-averia", "u17-menu-plegado", "u18-menu-abierto",
        ];
        Assert.Equal(25, stills.Length);
        Assert.Equal(stills.Order(StringComparer.Ordinal), run.Stills.Keys.Order(StringComparer.Ordinal));
        Assert.EndsWith(" colocado", run.Line("rug: "));
        Assert.EndsWith(" colocado", run.Line("ceiling lamp: "));
        Assert.Matches(@"^end: frames \d+$", run.End);
    }
}

/// <summary>The reference scene's picks headless: what it lists, the sell form it shows, where the rug and lamp go.</summary>
public class UiRefStepTests
{
    static RulesData R => HouseRig.Rules;

    static GameState WithBag(params (string Key, int Count)[] items)
    {
        var s = LocalBackend.NewGame(R, new SystemRandom(2));
        s.inventory.Clear();
        foreach (var (key, count) in items) s.inventory[key] = count;
        return s;
    }

    [Theory]
    [InlineData("plank:1,brick:2,paper:5", "brick", "plank")]          // the listing wants two; the sell item one
    [InlineData("skin_voucher:4,paper:1", null, "paper")]              // a voucher is not traded
    [InlineData("skin_voucher:4", null, null)]
    public void TheListingTakesAKeyWithTwoAndTheSellItemOneOfTheTradedKeys(string bag, string? listed, string? sold)
    {
        var s = WithBag([.. bag.Split(',').Select(p => (p.Split(':')[0], int.Parse(p.Split(':')[1])))]);
        Assert.Equal(listed, UiRefScene.UiRefListingKey(R, s));
        Assert.Equal(sold, UiRefScene.UiRefSellItem(R, s));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(40, 3)]
    public void TheSellFormShowsAtMostThreeAtTwoAboveTheMarketPrice(int count, int qty)
    {
        var s = WithBag(("plank", count));
        Assert.Equal((qty, Market.Price(R, s, "plank") + 2), UiRefScene.UiRefSellForm(R, s, "plank"));
    }

    [Theory]
    [InlineData(8f, 1, 16, 5)]     // grid 16: its middle is 8
    [InlineData(8.5f, 1, 17, 5)]   // an odd grid: (17 - 1) / 2 - 3
    [InlineData(8.5f, 2, 34, 14)]  // the decor grid, not the room's width in plot cells
    public void TheRugAndLampGoEitherSideOfTheMiddleOfTheDecorGrid(float cellWidth, int width, int gridW, int rugColumn)
    {
        var rules = SampleHouses.ShippedRules();
        rules.plot!.cellWidth = cellWidth;
        var room = new ModuleInstance { id = "m9", def = "large", width = width, height = 1 };
        Assert.Equal(gridW, DecorLogic.Grid(rules, room).W);
        var (rug, lamp) = UiRefScene.UiRefSpots(rules, room);
        Assert.Equal((rugColumn, 3), rug);
        Assert.Equal((rugColumn + 5, 5), lamp);
    }
}
