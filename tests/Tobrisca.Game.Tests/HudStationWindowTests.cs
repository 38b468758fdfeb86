/*
 * Fills one showcase state by hand, shows it in a hidden window and takes the interface through
 * five views, saving a PNG of each and then checking the anchors or text of that view. The local
 * function Still does the capture, so each check after it reads the frame it drew last. The views
 * share one window, camera rig and Hud: each one starts from the selection, open window and camera
 * settings the view before it left, so their order matters.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using Xunit.Abstractions;

namespace Tobrisca.Game.Tests;

/// <summary>
/// The station views in a real window over the showcase house (in TOBRISCA_CAPTURE_DIR, else a temp folder): the
/// kitchen's panel with its bubble and queue ("hud-station-kitchen"), the explorer's planner ("hud-station-planner"),
/// the upgrade window on both tabs ("hud-station-upgrade", "hud-station-ladder") and hand cooking while stirring
/// ("hud-cooking"), each with its GUI draw calls.
/// </summary>
[Collection(WindowCollection.Name)]
public class HudStationWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Skippable because it needs a real display: without one the test is reported as skipped, not
    /// failed.
    /// </summary>
    [SkippableFact]
    public void TheStationViewsAreKeptAsStills()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, GameWindowTests.NoDisplay);
        string dir = Environment.GetEnvironmentVariable("TOBRISCA_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.GetTempPath();
        Directory.CreateDirectory(dir);
        const int width = 1920, height = 1080;
        using var app = EngineApp.Window(new RaylibWindowOptions(width, height, "Tobrisca estaciones", VSync: false, TargetFrameRate: 0, Hidden: true));
        var scene = app.Scene;
        var (game, cam, rig) = WindowStage.Open(app, width, height);

        var rules = SampleHouses.ShippedRules();
        var s = SampleHouses.Showcase(rules);
        s.cookies = 2400;
        foreach (var m in rules.materials.Take(8)) s.inventory[m.id!] = 6;
        s.inventory["fish"] = 6;
        s.inventory["berries"] = 4;
        s.inventory["torch"] = 2;
        s.expeditionLog.Add("Tigre volvió del río con 4 tablas y 2 cartones");
        s.expeditionLog.Add("Tigre volvió del patio con 3 astillas");
        // First throws when the showcase house has no such item, so this test relies on the house
        // holding both a kitchen and an explorer table.
        var kitchen = s.modules.SelectMany(m => m.items).First(i => i.def == "kitchen");
        var table = s.modules.SelectMany(m => m.items).First(i => i.def == "explorer_table");
        var room = PlotLogic.FindItemModule(s, kitchen.id, out _)!;
        var lobby = PlotLogic.FindItemModule(s, table.id, out _)!;
        var cook = new CatInstance { id = "chef", def = rules.cats[1].id, nickname = "Canela", moduleId = room.id, stationId = kitchen.id };
        cook.tools[(int)Profession.Cook] = 3;
        var explorer = new CatInstance { id = "tigre", def = rules.cats[2].id, nickname = "Tigre", moduleId = lobby.id, stationId = table.id };
        s.cats.Add(cook);
        s.cats.Add(explorer);
        kitchen.level = 3;
        // The kitchen stands at level 3, so the cost asked for is that of level 4, and 0.4 of its
        // cookies count as already paid in.
        kitchen.invested = StationLevels.Cost(rules, 4)!.cookies * 0.4;
        // Three jobs fill the queue, which the panel's "Cola(3/3)" is checked against below.
        // Adding or removing one changes that text.
        kitchen.queue.Add(new CraftJob { recipe = "r_fish_stew", progress = 0.3 });
        kitchen.queue.Add(new CraftJob { recipe = "r_grilled_fish", progress = 0.1 });
        kitchen.queue.Add(new CraftJob { recipe = "r_berry_juice" });
        game.UseBackend(new LocalBackend(rules, s, new SystemRandom(3)));
        var house = game.House = game.Attach<HouseView>(scene.Create("House"));
        game.Look.Apply(cam);
        game.Assets.Register("Cats/CatArt", CatArt.BuiltIn(rules.cats.Select(c => c.number)));
        var crowd = game.Attach<CatCrowd>(scene.Create("Cats"));
        game.Crowd = crowd;
        crowd.Enabled = false;
        var ix = game.Interaction = game.Attach<Interaction>(scene.Create("Interaction"));
        var hud = game.Hud = game.Attach<Hud>(scene.Create("Hud"));
        app.Host.RunFrames(3);

        // Leaves the picture and the GUI log of the current view behind. The first three frames
        // let a change of selection or window reach the screen before the capture.
        void Still(string name)
        {
            app.Host.RunFrames(3);
            string png = Path.Combine(dir, name + ".png");
            var shot = app.Host.CaptureScreen(png);
            // The capture is only asked for above. This frame completes it, so Done and Ok are
            // read after it and not before.
            app.Host.RunFrame();
            Assert.True(shot.Done && shot.Ok, shot.Error);
            output.WriteLine($"{name}: {png}, GUI draw calls {app.Host.LastFrame.GuiDrawCalls}, commands {app.LastGui.Count}");
        }

        // the kitchen, framed from the left so its bubble stands clear of the panel
        ix.SelectStation(kitchen.id);
        rig.target = house.RoomCenter(room) + new Vector3(4, 0, 0);
        rig.distance = 26;
        rig.pitch = 8;
        rig.SnapNow();
        Still("hud-station-kitchen");
        Assert.NotNull(hud.AnchorRect("station.panel"));
        Assert.NotNull(hud.AnchorRect("station.level"));
        // AllText gives the drawn text without its spaces, so the expected strings in these checks
        // are written without them too.
        Assert.Contains("Cola(3/3)", app.LastGui.AllText());

        ix.SelectStation(table.id);
        hud.DemoExpedition(3, ["torch"]);
        // Only the target moves here: distance 26 and pitch 8 stay as the kitchen's view set them.
        rig.target = house.RoomCenter(lobby) + new Vector3(4, 0, 0);
        rig.SnapNow();
        Still("hud-station-planner");
        Assert.Contains("Salirdeexpedición", app.LastGui.AllText());

        hud.OpenStationUpgrade(kitchen.id!);
        Still("hud-station-upgrade");
        Assert.Contains("¡Nuevoaspecto!", app.LastGui.AllText());
        hud.DemoStationUpgradeTab(1);
        Still("hud-station-ladder");
        Assert.Contains("Niveles", app.LastGui.AllText());

        // Closes the upgrade window left open by the still before, so the cooking window does not
        // start from it.
        hud.Window = HudWindow.None;
        hud.OpenCooking(kitchen.id!);
        hud.DemoCook();
        var w = hud.Windows.Get<CookingWindow>();
        // Puts the stirring partway by hand, with no pointer to turn: 1.7 turns appear as "1,7" of
        // 3, with a decimal comma.
        w.turns = 1.7f;
        w.lastAngle = 40;
        Still("hud-cooking");
        Assert.Contains("Removiendo1,7/3", app.LastGui.AllText());
    }
}
