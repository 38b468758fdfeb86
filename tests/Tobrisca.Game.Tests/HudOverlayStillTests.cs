using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using Xunit.Abstractions;

namespace Tobrisca.Game.Tests;

/// <summary>
/// The play overlay over the showcase house, close up on the ground floor, with cats in it and a house full of
/// trouble, headless (scripts/stills keeps the pictures "hud-overlay" at 1920 × 1080 and at 1280 × 720). It shows the
/// top bar with cut services, the sabotage banner with its step, the alerts column, the explorer tracker, toasts, a
/// coin shower on its way to the counter, the needs bubble over the selected cat, a repair button on a broken cable,
/// a lock on a closed door, station labels and room captions (two of them cut off from the lobby). Then
/// "hud-overlay-house": the showcase house whole, as the tour once showed it.
/// </summary>
public class HudOverlayStillTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 1f)]
    public void TheOverlayOverABusyHouseKeepsItsCaptionsClearOfTheCatPanel(int width, int height, float uiScale)
    {
        using var stage = WindowStill.Headless(output, "Tobrisca interfaz", null, width, height,
            new WindowStill.Options(House: Troubled, UiScale: uiScale, Cats: true));
        var (app, scene, game, house, ix, hud, rig, rules, s) =
            (stage.App, stage.App.Scene, stage.Game, stage.House, stage.Interaction!, stage.Hud, stage.Rig, stage.Rules, stage.State);
        var crowd = stage.Crowd!;
        // the cats stand where the still puts them: the crowd's own life would walk them off
        crowd.Enabled = false;

        var lobby = Navigation.Lobby(s)!;
        var kitchen = s.modules.First(m => m.def == "large" && m.level == 0);
        void Place(string id, ModuleInstance room, float x, float yaw)
        {
            var go = scene.Create("Cat " + id);
            go.LocalScale = new Vector3(0.5f);
            go.Position = house.FloorOrigin(room) + new Vector3(x, 0.5f, 2.6f);
            go.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180);
            var agent = new CatCrowd.Agent { id = id, data = s.cats.First(c => c.id == id), go = go };
            crowd.agents[id] = agent;
            crowd.Dress(agent);
        }
        var cellar = s.modules.First(m => m.def == "long");
        Place("tom", cellar, 2.5f, 200);
        Place("eva", lobby, 5.2f, 160);
        Place("ron", kitchen, 10.5f, 190);
        ix.SelectCat("tom");

        // close on the lobby and the kitchen: station labels show nearer than 40
        rig.target = new Vector3(2.2f * house.CellW, 1.2f, 3);
        rig.distance = 34;
        rig.pitch = 8;
        rig.SnapNow();
        app.Host.RunFrames(3);
        Assert.True(rig.Distance < WorldLabels.StationLabelDistance, $"distance {rig.Distance}");

        hud.Toast("Tigre volvió de la expedición con 3 tablas");
        hud.Toast("Se rompió una tubería en habitación grande: sala inundada");
        // a jar collected by hand: the coins leave from the desk towards the counter
        var desk = lobby.items.First(i => i.def == "worker_desk");
        hud.CoinsFrom(house.ItemTransform(desk.id)!.Position + new Vector3(0, 1, 0));
        double from = scene.Time.UnscaledTime;
        bool raised = false;
        // the toasts fade in over 0.25 s; the coins are mid-flight a little after they leave
        while (scene.Time.UnscaledTime - from < 0.7)
        {
            if (!raised && scene.Time.UnscaledTime - from > 0.3)
            {
                s.cookies += 60;
                raised = true;
            }
            app.Host.RunFrame();
        }
        // the pointer rests on the selected cat's hunger bar
        var hunger = hud.AnchorRect("cat.hunger");
        Assert.NotNull(hunger);
        hud.DemoMouse(hunger!.Value.Center);
        string text = stage.Still($"hud-overlay-{width}x{height}", frames: 2);
        int calls = app.Host.LastFrame.GuiDrawCalls;
        output.WriteLine($"hud-overlay: GUI draw calls {calls}, commands {app.LastGui.Count}, coins {hud.Panels.Get<FlyingCoins>().InFlight.Count}");

        Assert.Contains("¡SabotajedeLola!", text);
        Assert.Contains("Galletas", text);
        Assert.Contains("Hambre", text);
        Assert.Contains("Recibidor", text);
        // the selected cat's panel and quick menu; the cellar's caption ("SIN CONEXIÓN"), where it is drawn,
        // keeps clear of the panel
        var panel = hud.AnchorRect("cat.panel");
        Assert.NotNull(panel);
        Assert.Contains("Tom", text);
        var gui = app.LastGui;
        foreach (var c in gui.Commands)
        {
            if (c.Kind != DrawCommandKind.Text || !gui.TextOf(c).Contains("SINCONEXIÓN", StringComparison.Ordinal)) continue;
            foreach (var g in gui.Glyphs(c))
                Assert.False(panel!.Value.Contains(Vector2.Transform(g.Origin, c.Transform)), "the cellar's caption runs under the cat panel");
        }
        Assert.NotNull(hud.AnchorRect("breakdown"));
        Assert.InRange(calls, 1, 12);

        // the showcase house as it stands, seen whole: its building site and upgrade, the captions and its one alert
        hud.DemoMouse(null);
        ix.ClearSelection();
        crowd.agents.Clear();
        foreach (var n in scene.Roots.Where(n => n.Name.StartsWith("Cat ", StringComparison.Ordinal)).ToList()) n.Destroy();
        game.Local.ReplaceState(SampleHouses.Showcase(rules));
        house.ForceRebuild();
        ix.FocusHouse();
        rig.SnapNow();
        text = stage.Still($"hud-overlay-house-{width}x{height}", frames: 4);
        Assert.Contains("Enobra:3,0h·faltaconstructor", text);
        Assert.Contains("Mejorandoanivel3:2,0h", text);
        Assert.Contains("Recibidor0/4", text);
    }

    /// <summary>The showcase house in trouble: services cut, a sabotage, cats tired and hungry, breakdowns, dirt, explorers.</summary>
    internal static GameState Troubled(RulesData rules)
    {
        var s = SampleHouses.Showcase(rules);
        s.gameHours = 30.75;
        s.servicesOn = false;
        s.unpaidBill = 180;
        s.cookies = 2480;
        var lobby = Navigation.Lobby(s)!;
        var kitchen = s.modules.First(m => m.def == "large" && m.level == 0);
        var cards = rules.cats;
        s.nextBillAt = 36;
        var cellar = s.modules.First(m => m.def == "long");
        s.cats.Add(new CatInstance { id = "tom", def = cards[3].id, moduleId = cellar.id, nickname = "Tom", hygiene = 0.42, fun = 0.8, missedMeals = 1 });
        s.cats.Add(new CatInstance { id = "eva", def = cards[7].id, moduleId = lobby.id, nickname = "Eva", tired = true, isNew = true });
        s.cats.Add(new CatInstance { id = "ron", def = cards[11].id, moduleId = kitchen.id, nickname = "Ron" });
        s.cats.Add(new CatInstance
        {
            id = "tigre", def = cards[5].id, nickname = "Tigre",
            expedition = new ExpeditionState { level = 2, startedAt = 29, endsAt = 33.5 },
        });
        s.cats.Add(new CatInstance
        {
            id = "luna", def = cards[9].id, nickname = "Luna",
            expedition = new ExpeditionState { level = 1, startedAt = 27, endsAt = 31.2 },
        });
        var recipe = rules.Recipe("r_paper")!;
        var recycler = s.modules.SelectMany(m => m.items).First(i => i.def == "recycler");
        recycler.queue.Add(new CraftJob { recipe = recipe.id, progress = 0.45 * Crafting.JobHours(rules, s, recipe) });
        recycler.queue.Add(new CraftJob { recipe = recipe.id });
        s.breakdowns.Add(new Breakdown { id = "b1", moduleId = kitchen.id, kind = "cable" });
        // the stairs' door to the kitchen shut while the lift stands without power, and the study's portal pair
        // taken away: the kitchen and the cellar are cut off from the lobby
        s.closedDoors.Add(Navigation.DoorKey(kitchen, -1, 0));
        var study = s.modules.First(m => m.def == "small" && m.level == 1);
        var pair = study.items.First(i => i.def == "portal");
        study.items.Remove(pair);
        foreach (var m in s.modules) m.items.RemoveAll(i => i.id == pair.link);
        for (int i = 0; i < 11; i++) s.dirt.Add(new DirtSpot { id = "d" + i, moduleId = kitchen.id, gx = 2 + i, gy = 2, attack = true });
        s.attack = new AttackState { kind = "dirt", by = "Lola" };
        s.houseBuff = 0.15;
        s.houseBuffUntil = s.gameHours + 2;
        return s;
    }
}
