using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using Xunit.Abstractions;

namespace Tobrisca.Game.Tests;

/// <summary>
/// The dock and the hot bar in a real window over the showcase house (in TOBRISCA_CAPTURE_DIR, else a temp
/// folder): the still "hud-dock" with the dock unfolded and the deliverable orders on the badge over its close, an
/// armed slot with its line, and a key carried over slot 3; then "hud-dock-hidden" with the bar slid away, its
/// handle alone at the bottom. At interface size 1.3 the bar stands above the unfolded dock.
/// </summary>
[Collection(WindowCollection.Name)]
public class HudDockWindowTests(ITestOutputHelper output)
{
    [SkippableTheory]
    [InlineData(1920, 1080, 1f, "")]
    [InlineData(1920, 1080, 1.3f, "-ui13")]
    public void TheDockAndTheBarAreKeptAsStills(int width, int height, float uiScale, string suffix)
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, GameWindowTests.NoDisplay);
        string dir = Environment.GetEnvironmentVariable("TOBRISCA_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.GetTempPath();
        Directory.CreateDirectory(dir);
        string png = Path.Combine(dir, $"hud-dock-{width}x{height}{suffix}.png");
        string hidden = Path.Combine(dir, $"hud-dock-hidden-{width}x{height}{suffix}.png");
        using var app = EngineApp.Window(new RaylibWindowOptions(width, height, "Tobrisca dock", VSync: false, TargetFrameRate: 0, Hidden: true));
        var scene = app.Scene;
        scene.Create("Sol").AddComponent<DirectionalLight>();
        var camNode = scene.Create("Camera");
        var cam = camNode.AddComponent<Camera>();
        cam.FieldOfView = 40; cam.Near = 0.3f; cam.Far = 600;
        cam.ViewportSize = new Vector2(width, height);
        scene.MainCamera = cam;
        var game = new GameContext(scene, ["-tobriscaDemo"], app);
        game.Settings.UiScale = uiScale;
        var rig = game.Rig = game.Attach<CameraRig>(camNode);
        rig.Camera = cam;

        var rules = SampleHouses.ShippedRules();
        var s = SampleHouses.Showcase(rules);
        // orders ready to go out, a stock of coffee to arm and one spent slot
        if (s.orders.Count == 0) Orders.Refresh(rules, s, new SystemRandom(5));
        foreach (var o in s.orders.Take(2))
            foreach (var line in o.lines)
                s.inventory[line.item!] = Bag.Count(s, line.item) + line.qty;
        s.hotbar = ["kibble", "grilled_fish", "berry_juice", "coffee", "banquet", "travel_ration", "", ""];
        s.inventory["kibble"] = 12;
        s.inventory["grilled_fish"] = 5;
        s.inventory["coffee"] = 4;
        s.inventory.Remove("berry_juice");
        game.UseBackend(new LocalBackend(rules, s, new SystemRandom(3)));
        var house = game.House = game.Attach<HouseView>(scene.Create("House"));
        game.Look.Apply(cam);
        game.Assets.Register("Cats/CatArt", CatArt.BuiltIn(rules.cats.Select(c => c.number)));
        game.Crowd = game.Attach<CatCrowd>(scene.Create("Cats"));
        var ix = game.Interaction = game.Attach<Interaction>(scene.Create("Interaction"));
        var hud = game.Hud = game.Attach<Hud>(scene.Create("Hud"));
        ix.FocusHouse();
        rig.SnapNow();
        app.Host.RunFrames(3);

        int ready = hud.DeliverableOrders;
        Assert.InRange(ready, 1, 99);
        hud.DemoDock(true);
        hud.ArmedConsumable = "coffee";
        app.Host.RunFrames(2);
        // the fish from slot 2 carried over slot 3, a little up and left of its middle
        Assert.Equal(8, hud.barSlots.Count);
        var over = hud.barSlots[2].Center + new Vector2(-14, -26);
        hud.DemoCarry("grilled_fish", over);
        app.Host.RunFrames(2);
        var shot = app.Host.CaptureScreen(png);
        app.Host.RunFrame();
        Assert.True(shot.Done && shot.Ok, shot.Error);
        int calls = app.Host.LastFrame.GuiDrawCalls;
        string text = app.LastGui.AllText();
        Assert.Contains("Encargos", text);
        Assert.Contains("Hazclicenungatoparadarle:Café(clicderechocancela)", text);
        Assert.Equal(hud.gearRect, new GuiRect(846, hud.vh - 145 + 14, 70, 70));
        Assert.InRange(calls, 1, 36);
        output.WriteLine($"hud-dock: {png}, GUI draw calls {calls}, commands {app.LastGui.Count}, deliverable orders {ready}");

        hud.DemoCarry(null, Vector2.Zero);
        hud.DemoDock(false);
        hud.DemoFoodBar(false);
        app.Host.RunFrames(12);
        Assert.Equal(0f, hud.foodSlide);
        Assert.Empty(hud.barSlots);
        shot = app.Host.CaptureScreen(hidden);
        app.Host.RunFrame();
        Assert.True(shot.Done && shot.Ok, shot.Error);
        Assert.Contains("Menú", app.LastGui.AllText());
        output.WriteLine($"hud-dock-hidden: {hidden}, GUI draw calls {app.Host.LastFrame.GuiDrawCalls}");
    }
}
