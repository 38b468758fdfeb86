/*
 * Checks the second corrections scene twice: once filmed in a window, by its stills and log lines,
 * and once headless, by the two picks it makes. The headless tests call Corrections2Scene's
 * helpers directly, one on a fresh game and one inside a small scene coroutine run by a
 * ShellHarness. That coroutine stores what it sees in captured locals, and the assertions read
 * them after the frame loop has ended.
 */
using System.Collections;
using Tobrisca.Core;

namespace Tobrisca.Game.Tests;

/// <summary>The second corrections scene in a window: thirteen stills of windows, menus and popups on the paused sample house.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class Corrections2SceneTests(SceneRuns runs)
{
    [SkippableFact]
    public async Task TheSecondCorrectionsSceneFilmsItsThirteenStills()
    {
        var run = await runs.Window("correcciones2");
        run.CheckCommon();
        string[] stills =
        [
            "k1-encargos", "k2-menu", "k3-decorar", "k4-album", "k5-bolso", "k6-tienda-cookies", "k7-gato-guantes",
            "k8-opciones-pantalla", "k8-opciones-juego", "k9-pausa", "k10-mercado-comprar-3", "k11-mercado-vender", "k12-cerrar",
        ];
        // Both sides are sorted the same way, so a missing still and an unexpected one both fail,
        // whatever order they were filmed in.
        Assert.Equal(stills.Order(StringComparer.Ordinal), run.Stills.Keys.Order(StringComparer.Ordinal));
        Assert.Contains(" usa ", run.Line("gloves: "));
        Assert.StartsWith("listing 1: En venta: ", run.Line("listing 1: "));
        Assert.StartsWith("listing 2: En venta: ", run.Line("listing 2: "));
        Assert.Matches(@"^end: correcciones2, frames \d+$", run.End);
    }
}

/// <summary>The second corrections scene's picks headless: the gloves' cat and the made-up listing that is only shown.</summary>
public class Corrections2StepTests
{
    static RulesData R => HouseRig.Rules;

    [Theory]
    [InlineData("worker_desk", 2)]   // the cat at the desk, though two others stand in rooms before it
    [InlineData("builder_bench", 1)] // nobody at a worker's station: the first cat that stands in a room
    [InlineData(null, 1)]
    public void TheGlovesGoToTheCatAtAWorkersStationElseTheFirstInARoom(string? station, int gloved)
    {
        var s = LocalBackend.NewGame(R, new SystemRandom(3));
        var lobby = Navigation.Lobby(s)!;
        // The new game's lobby is given a builder's bench, so that "i-bench" names a real item
        // that is no worker's station.
        lobby.items.Add(new ItemInstance { id = "i-bench", def = "builder_bench" });
        var desk = lobby.items.First(i => i.def == "worker_desk");
        foreach (var c in s.cats) c.stationId = null;
        // The first cat in the list is in no room, so the fallback must pass over it and reach
        // cats[1].
        s.cats[0].moduleId = null;   // on an expedition, say: in no room
        if (station is not null) s.cats[gloved].stationId = station == "worker_desk" ? desk.id : "i-bench";
        // Two cats now stand at the bench, cats[1] and cats[3]; cats[1] is expected for being the
        // first in a room, not for its station.
        if (station == "builder_bench") s.cats[3].stationId = "i-bench";
        Assert.Same(s.cats[gloved], Corrections2Scene.WorkerGlovesCat(R, s));
    }

    [Fact]
    public void TheMadeUpListingShowsThreeOfEightUnitsAndBuysNothing()
    {
        GameContext? booted = null;
        Listing? shown = null;
        MarketWindow? market = null;
        string bagBefore = "", bagAfter = "";
        double cookiesBefore = 0, cookiesAfter = 0;
        // Waits for booted, which is set only once Boot has returned; the locals above carry its
        // findings out to the assertions.
        IEnumerator Scene(DemoDirector d)
        {
            while (booted is null) yield return null;
            var game = booted;
            game.Clock.paused = true;
            new ProbeScene(d).SampleHouseSetUp(cats: 4);
            var s = game.State;
            // Sorted by key, so the two texts differ only when the bag's contents do.
            bagBefore = string.Join(",", s.inventory.OrderBy(kv => kv.Key, StringComparer.Ordinal));
            cookiesBefore = s.cookies;
            shown = Corrections2Scene.PartialListing(game.Rules, s);
            // The listing goes straight into the state's offers, without a call to the backend,
            // and must still be the first offer at the end.
            s.market.offers.Insert(0, shown);
            game.Hud.DemoMarketPurchase(shown, Corrections2Scene.PartialPurchaseUnits);
            // Gives the window frames in which to open, and a purchase made by mistake time to
            // show in the bag or the cookies.
            yield return d.Frames(24);
            market = game.Hud.Windows.Get<MarketWindow>();
            bagAfter = string.Join(",", s.inventory.OrderBy(kv => kv.Key, StringComparer.Ordinal));
            cookiesAfter = s.cookies;
            d.End("end: frames 0", dumpState: false);
        }

        using var shell = new ShellHarness();
        var g = booted = shell.Boot(["-tobriscaDemo", "-captureDir", Path.Combine(shell.Folder, "capture")], demoScene: Scene);
        // Ends when the scene quits the host or after 200 frames, so a stuck scene cannot hang the
        // test.
        for (int i = 0; i < 200 && shell.App!.Host.RunFrame(); i++) { }
        Assert.Equal(0, g.ExitCode);
        Assert.NotNull(shown);
        Assert.Equal(("plank", 8, "Miga"), (shown.item, shown.qty, shown.seller));
        Assert.Equal(Market.Price(g.Rules, g.State, "plank"), shown.unitPrice);
        Assert.Same(shown, g.State.market.offers[0]);
        Assert.Equal(HudWindow.Market, g.Hud.Window);
        Assert.Same(shown, market!.marketPurchase);
        // Three units are chosen out of the eight on offer, so the window shows a partial
        // purchase.
        Assert.Equal(3, market.buyUnits);
        Assert.Equal(bagBefore, bagAfter);
        Assert.Equal(cookiesBefore, cookiesAfter);
    }
}
