using Tobrisca.Core;

namespace Tobrisca.Game.Tests;

/// <summary>The interface review's own steps: the hot-bar grants, and the windows and screens it opens one after another.</summary>
public class InterfaceSceneTests
{
    [Theory]
    [InlineData(new[] { "", "", "" }, "", 0)]                     // empty slots get nothing
    [InlineData(new[] { "fish", "", "coffee" }, "fish", 12)]
    [InlineData(new[] { "fish", "coffee", "fish" }, "fish", 24)]  // a key in two slots gets twice
    public void EveryHotBarKeyGetsTwelveMorePerSlot(string[] slots, string key, int more)
    {
        var rules = SampleHouses.ShippedRules();
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        s.hotbar = [.. slots];
        s.inventory["fish"] = 3;
        var before = new Dictionary<string, int>(s.inventory);
        InterfaceScene.GrantHotbar(s, 12);
        if (key.Length > 0) Assert.Equal(before.GetValueOrDefault(key) + more, Bag.Count(s, key));
        // nothing else changes: no empty key, no key that stands in no slot
        var others = s.inventory.Where(kv => !slots.Contains(kv.Key)).ToDictionary();
        Assert.Equal(before.Where(kv => !slots.Contains(kv.Key)).ToDictionary(), others);
        Assert.False(s.inventory.ContainsKey(""));
    }

    [Fact]
    public void TheMarketOpensRightAfterTheShopAndTheOptionsGoBackToThePause()
    {
        using var kit = new HudFrameKit(demo: true);
        var hud = kit.Hud;
        hud.DemoShop(0);
        kit.Step();
        Assert.Equal(HudWindow.Shop, hud.Window);
        hud.DemoMarket(0, null, 1, 0);
        kit.Step();
        Assert.Equal(HudWindow.Market, hud.Window);
        // opening another window replaces the open one; only the open one's own opening closes it
        hud.Toggle(HudWindow.Shop);
        Assert.Equal(HudWindow.Shop, hud.Window);
        hud.Toggle(HudWindow.Shop);
        Assert.Equal(HudWindow.None, hud.Window);

        hud.OpenMenu(MenuScreen.Pause);
        hud.OpenMenu(MenuScreen.Options);
        hud.Panels.Get<OptionsMenu>().DemoOptionsTab(0);
        kit.Step();
        Assert.Equal(MenuScreen.Options, hud.Menu);
        hud.MenuBack();
        Assert.Equal(MenuScreen.Pause, hud.Menu);
    }
}

/// <summary>The back action over an open window, as the touch review uses it.</summary>
public class BackOverAWindowTests
{
    [Theory]
    [InlineData(HudWindow.Pantry)]
    [InlineData(HudWindow.Market)]
    public void BackClosesTheOpenWindowAndNothingElse(HudWindow window)
    {
        var s = InteractionRig.TwoRooms(out _, out _);
        using var r = new InteractionRig(s, touch: false);
        r.Hud.Open(window);
        r.Idle();
        r.Ix.Back();
        Assert.Equal(HudWindow.None, r.Hud.Window);
        Assert.False(r.Hud.MenuOpen);
        Assert.Equal(Mode.Play, r.Ix.Mode);
        // with nothing left open, the next back is the one that opens the pause
        r.Idle();
        r.Ix.Back();
        Assert.Equal(MenuScreen.Pause, r.Hud.Menu);
    }
}

/// <summary>The interface review in a window: its nine stills in order and its end line.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class InterfaceSceneRunTests(SceneRuns runs)
{
    [SkippableFact]
    public async Task TheInterfaceReviewTakesItsNineStills()
    {
        var run = await runs.Window("interfaz");
        run.CheckCommon();
        Assert.Equal(
        [
            "i1-gato-necesidades-hud-comida", "i2-comida-plegada", "i3-tienda-pestanas", "i4-mercado", "i5-decorar-bandeja-mueble",
            "i6-libro", "i7-guia-hablando", "i8-pausa", "i9-opciones",
        ], run.Stills.Keys.Order(StringComparer.Ordinal));
        Assert.Matches(@"^end: frames \d+$", run.End);
    }
}
