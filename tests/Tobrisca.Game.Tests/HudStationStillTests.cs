/*
 * Takes one headless stage through five station views and checks the text of each. The setup
 * callback finds the kitchen and the explorer's table in the showcase house, seats a cat at both
 * and prepares levels, queue and log; the captured variables carry those objects to the steps
 * below. For the house views the test selects a station, aims the camera and then takes the still.
 * The upgrade and cooking windows are opened by station id.
 */
using System.Numerics;
using Tobrisca.Core;
using Xunit.Abstractions;

namespace Tobrisca.Game.Tests;

/// <summary>
/// The station views over the showcase house, headless (scripts/stills keeps the pictures): the kitchen's panel with
/// its bubble and queue ("hud-station-kitchen"), the explorer's planner ("hud-station-planner"), the upgrade window
/// on both tabs ("hud-station-upgrade", "hud-station-ladder") and hand cooking while stirring ("hud-cooking").
/// </summary>
public class HudStationStillTests(ITestOutputHelper output)
{
    [Fact]
    public void TheKitchenPlannerUpgradeLadderAndCookingViewsShowTheirLines()
    {
        // Filled inside the setup callback, which has to run while the stage is being built, since
        // the code after it uses them at once.
        ItemInstance kitchen = null!, table = null!;
        ModuleInstance room = null!, lobby = null!;
        using var stage = WindowStill.Headless(output, "Tobrisca estaciones", (rules, s) =>
        {
            s.cookies = 2400;
            foreach (var m in rules.materials.Take(8)) s.inventory[m.id!] = 6;
            s.inventory["fish"] = 6;
            s.inventory["berries"] = 4;
            s.inventory["torch"] = 2;
            s.expeditionLog.Add("Tigre volvió del río con 4 tablas y 2 cartones");
            s.expeditionLog.Add("Tigre volvió del patio con 3 astillas");
            kitchen = s.modules.SelectMany(m => m.items).First(i => i.def == "kitchen");
            table = s.modules.SelectMany(m => m.items).First(i => i.def == "explorer_table");
            room = PlotLogic.FindItemModule(s, kitchen.id, out _)!;
            lobby = PlotLogic.FindItemModule(s, table.id, out _)!;
            var cook = new CatInstance { id = "chef", def = rules.cats[1].id, nickname = "Canela", moduleId = room.id, stationId = kitchen.id };
            cook.tools[(int)Profession.Cook] = 3;
            var explorer = new CatInstance { id = "tigre", def = rules.cats[2].id, nickname = "Tigre", moduleId = lobby.id, stationId = table.id };
            s.cats.Add(cook);
            s.cats.Add(explorer);
            kitchen.level = 3;
            // Pays 40 % of the cost of level 4, so the upgrade window has a partly filled bar to
            // show.
            kitchen.invested = StationLevels.Cost(rules, 4)!.cookies * 0.4;
            kitchen.queue.Add(new CraftJob { recipe = "r_fish_stew", progress = 0.3 });
            kitchen.queue.Add(new CraftJob { recipe = "r_grilled_fish", progress = 0.1 });
            // No progress is set here, while the two jobs before it have begun; the cook's
            // third-level tool lets two run at once.
            kitchen.queue.Add(new CraftJob { recipe = "r_berry_juice" });
        }, options: new WindowStill.Options(Cats: true));
        var (house, ix, hud, rig) = (stage.House, stage.Interaction!, stage.Hud, stage.Rig);
        stage.Crowd!.Enabled = false;
        stage.Frames(3);

        // the kitchen, framed from the left so its bubble stands clear of the panel
        ix.SelectStation(kitchen.id);
        rig.target = house.RoomCenter(room) + new Vector3(4, 0, 0);
        rig.distance = 26;
        rig.pitch = 8;
        // Puts the camera at its new target at once; otherwise the few frames before the still
        // could catch it on the way.
        rig.SnapNow();
        string text = stage.Still("hud-station-kitchen", frames: 3);
        Assert.NotNull(hud.AnchorRect("station.panel"));
        Assert.NotNull(hud.AnchorRect("station.level"));
        Assert.Contains("Cola(3/3)", text);

        ix.SelectStation(table.id);
        hud.Panels.Get<ExpeditionPlanner>().DemoExpedition(3, ["torch"]);
        rig.target = house.RoomCenter(lobby) + new Vector3(4, 0, 0);
        rig.SnapNow();
        Assert.Contains("Salirdeexpedición", stage.Still("hud-station-planner", frames: 3));

        hud.OpenStationUpgrade(kitchen.id!);
        Assert.Contains("¡Nuevoaspecto!", stage.Still("hud-station-upgrade", frames: 3));
        hud.DemoStationUpgradeTab(1);
        Assert.Contains("Niveles", stage.Still("hud-station-ladder", frames: 3));

        hud.Close();
        hud.OpenCooking(kitchen.id!);
        hud.DemoCook();
        var w = hud.Windows.Get<CookingWindow>();
        // The stirring is set directly, without mouse movement: 1.7 turns is drawn as "1,7/3",
        // with a decimal comma.
        w.turns = 1.7f;
        w.lastAngle = 40;
        Assert.Contains("Removiendo1,7/3", stage.Still("hud-cooking", frames: 3));
    }
}
