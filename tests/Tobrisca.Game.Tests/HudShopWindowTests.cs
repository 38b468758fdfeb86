/*
 * Draws the bag, pantry, shop and orders in a hidden 1920 by 1080 window and saves a PNG of each.
 * The test builds the game by hand: the state comes first, then the backend, the house view, the
 * interaction and the HUD, and only then do frames run. The local Still function takes each
 * picture, after which the phrase is looked up in the last GUI frame. All steps share one state
 * and one folder, and without a display the test is skipped.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using Xunit.Abstractions;

namespace Tobrisca.Game.Tests;

/// <summary>
/// The bag, the pantry, the shop and the orders in a real window over the showcase house (in TOBRISCA_CAPTURE_DIR,
/// else a temp folder): "hud-bag", "hud-pantry", "hud-shop", "hud-orders", each with its GUI draw calls.
/// </summary>
[Collection(WindowCollection.Name)]
public class HudShopWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void TheBagPantryShopAndOrdersAreKeptAsStills()
    {
        // Must come before the window is opened, since a machine without a display could not go
        // on.
        Skip.IfNot(RaylibHost.DisplayAvailable, GameWindowTests.NoDisplay);
        // An unset or empty variable both fall through to the temp folder, because the pattern
        // asks for a length above zero.
        string dir = Environment.GetEnvironmentVariable("TOBRISCA_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.GetTempPath();
        Directory.CreateDirectory(dir);
        const int width = 1920, height = 1080;
        using var app = EngineApp.Window(new RaylibWindowOptions(width, height, "Tobrisca tienda", VSync: false, TargetFrameRate: 0, Hidden: true));
        var scene = app.Scene;
        var (game, cam, _) = WindowStage.Open(app, width, height);

        var rules = SampleHouses.ShippedRules();
        var s = SampleHouses.Showcase(rules);
        s.cookies = 2400;
        foreach (var m in rules.materials.Take(10)) s.inventory[m.id!] = 6;
        s.inventory["kibble"] = 24;
        s.inventory["grilled_fish"] = 3;
        s.inventory["paella"] = 2;
        s.inventory["coffee"] = 5;
        s.inventory["banquet"] = 1;
        s.inventory["torch"] = 2;
        s.inventory["armchair"] = 1;
        s.inventory[Bag.ToolKey(Profession.Worker, 3)] = 1;
        s.inventory[Bag.BlueprintKey(Profession.Cook, 2)] = 1;
        game.UseBackend(new LocalBackend(rules, s, new SystemRandom(3)));
        game.Attach<HouseView>(scene.Create("House"));
        game.Look.Apply(cam);
        game.Interaction = game.Attach<Interaction>(scene.Create("Interaction"));
        var hud = game.Hud = game.Attach<Hud>(scene.Create("Hud"));
        app.Host.RunFrames(3);

        // Runs four frames so the newly opened window is drawn, asks for the capture, then runs
        // one more frame before reading the result. The asserts after it read LastGui, so they see
        // the frame that followed the capture.
        void Still(string name)
        {
            app.Host.RunFrames(4);
            string png = Path.Combine(dir, name + ".png");
            var shot = app.Host.CaptureScreen(png);
            app.Host.RunFrame();
            // Both flags are needed: Done says the capture has finished, Ok that it succeeded, and
            // the error text becomes the failure message.
            Assert.True(shot.Done && shot.Ok, shot.Error);
            output.WriteLine($"{name}: {png}, GUI draw calls {app.Host.LastFrame.GuiDrawCalls}, commands {app.LastGui.Count}");
        }

        hud.DemoBag(-1, "coffee");
        Still("hud-bag");
        Assert.Contains("Ponerenlabarra", app.LastGui.AllText());

        game.Backend.MoveToPantry("grilled_fish", 3);
        game.Backend.MoveToPantry("kibble", 8);
        hud.Window = HudWindow.Pantry;
        Still("hud-pantry");
        Assert.Contains("Delbolsoaloscomederos:", app.LastGui.AllText());

        hud.DemoShop(1);
        Still("hud-shop");
        Assert.Contains("Croquetas×10", app.LastGui.AllText());

        s.orders.Clear();
        s.orders.Add(new OrderInstance { id = "o1", reward = 320, gold = true, bonus = "coffee", lines = [new OrderLine { item = rules.materials[0].id, qty = 4 }, new OrderLine { item = "kibble", qty = 30 }] });
        s.orders.Add(new OrderInstance { id = "o2", reward = 140, lines = [new OrderLine { item = rules.materials[1].id, qty = 3 }] });
        // Has no lines and becomes available 0.4 game hours from now, so the window also has an
        // order that is still to come.
        s.orders.Add(new OrderInstance { id = "o3", availableAt = s.gameHours + 0.4 });
        game.Backend.SetAutoKibble(s.autoKibble);
        hud.Window = HudWindow.Orders;
        Still("hud-orders");
        Assert.Contains("ENCARGODEORO", app.LastGui.AllText());
    }
}
