/*
 * Renders the market in a hidden real window and keeps two screenshots, checking a word of the
 * drawn text after each. The scene is set up in order: the state and its offers, the backend, the
 * house view, then the Hud, which is stepped a few frames before the first still.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using Xunit.Abstractions;

namespace Tobrisca.Game.Tests;

/// <summary>
/// The market in a real window over the showcase house (in TOBRISCA_CAPTURE_DIR, else a temp folder): the buy tab
/// under its purchase popup, "hud-market-compra", and the own listings, "hud-market-anuncios".
/// </summary>
[Collection(WindowCollection.Name)]
public class HudMarketWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void ThePopupAndTheOwnListingsAreKeptAsStills()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, GameWindowTests.NoDisplay);
        // An unset and an empty variable both fall back to the temp folder.
        string dir = Environment.GetEnvironmentVariable("TOBRISCA_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.GetTempPath();
        Directory.CreateDirectory(dir);
        const int width = 1920, height = 1080;
        using var app = EngineApp.Window(new RaylibWindowOptions(width, height, "Tobrisca mercado", VSync: false, TargetFrameRate: 0, Hidden: true));
        var scene = app.Scene;
        var (game, cam, _) = WindowStage.Open(app, width, height);

        var rules = SampleHouses.ShippedRules();
        var s = SampleHouses.Showcase(rules);
        s.cookies = 2400;
        s.inventory["plank"] = 12;
        s.inventory["coffee"] = 4;
        s.market.offers.Clear();
        string[] items = ["plank", "coffee", "brick", "kibble", "grilled_fish", "circuit"];
        for (int i = 0; i < 14; i++)
        {
            string item = items[i % items.Length];
            // The last term gives -2, 0 or +2 in turn, so the tiles show cheaper, equal and dearer
            // prices; the floor of 1 keeps a cheap item from reaching 0.
            int price = Math.Max(1, Core.Market.Price(rules, s, item) + (i % 3 - 1) * 2);
            s.market.offers.Add(new Listing { id = "o" + i, item = item, qty = 1 + i % 7, unitPrice = price, seller = "Bot Lola" });
        }
        game.UseBackend(new LocalBackend(rules, s, new SystemRandom(3)));
        game.Attach<HouseView>(scene.Create("House"));
        game.Look.Apply(cam);
        game.Interaction = game.Attach<Interaction>(scene.Create("Interaction"));
        var hud = game.Hud = game.Attach<Hud>(scene.Create("Hud"));
        app.Host.RunFrames(3);

        void Still(string name)
        {
            app.Host.RunFrames(4);
            string png = Path.Combine(dir, name + ".png");
            // The capture is only requested here; the frame run after it fills in Done and Ok, so
            // they are read after that frame.
            var shot = app.Host.CaptureScreen(png);
            app.Host.RunFrame();
            Assert.True(shot.Done && shot.Ok, shot.Error);
            output.WriteLine($"{name}: {png}, GUI draw calls {app.Host.LastFrame.GuiDrawCalls}, commands {app.LastGui.Count}");
        }

        // Offer 1 is coffee, two units at the market price, so the popup asks for the whole
        // listing.
        hud.DemoMarketPurchase(s.market.offers[1], 2);
        Still("hud-market-compra");
        Assert.Contains("Comprar", app.LastGui.AllText());

        Assert.True(game.Backend.MarketList("plank", 5, Core.Market.Price(rules, s, "plank")).ok);
        Assert.True(game.Backend.MarketList("coffee", 2, Core.Market.Price(rules, s, "coffee") + 3).ok);
        s.market.mine[1].pending = true;
        // Moves the clock on after both listings were made, which the tab shows as 1,5h with a
        // Spanish comma.
        s.gameHours += 1.5;
        hud.DemoMarket(2);
        Still("hud-market-anuncios");
        Assert.Contains("1,5h", app.LastGui.AllText());
    }
}
