using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using Xunit.Abstractions;

namespace Tobrisca.Game.Tests;

/// <summary>
/// The album book in a real window over the showcase house (in TOBRISCA_CAPTURE_DIR, else a temp folder): the flat
/// book with a card's bubble open over a copy kept in the book ("hud-book-bubble"), and over a cat of the house
/// with its copy toggles ("hud-book-bubble-casa").
/// </summary>
[Collection(WindowCollection.Name)]
public class HudBookWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void TheFlatBookAndItsBubbleAreKeptAsStills()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, GameWindowTests.NoDisplay);
        string dir = Environment.GetEnvironmentVariable("TOBRISCA_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.GetTempPath();
        Directory.CreateDirectory(dir);
        const int width = 1920, height = 1080;
        using var app = EngineApp.Window(new RaylibWindowOptions(width, height, "Tobrisca álbum", VSync: false, TargetFrameRate: 0, Hidden: true));
        var scene = app.Scene;
        scene.Create("Sol").AddComponent<DirectionalLight>();
        var camNode = scene.Create("Camera");
        var cam = camNode.AddComponent<Camera>();
        cam.FieldOfView = 40; cam.Near = 0.3f; cam.Far = 600;
        cam.ViewportSize = new Vector2(width, height);
        scene.MainCamera = cam;
        var game = new GameContext(scene, ["-tobriscaDemo"], app);
        var rig = game.Rig = game.Attach<CameraRig>(camNode);
        rig.Camera = cam;
        var rules = SampleHouses.ShippedRules();
        var s = SampleHouses.Showcase(rules);
        // a card kept in the book twice, and a house cat of a card with two more copies
        var stored = rules.cats.Where(c => c.rarity == Rarity.Uncommon).OrderBy(c => c.number).First();
        s.cats.Add(new CatInstance { id = "book-a", def = stored.id, sex = Sex.Female, isNew = true });
        var housed = s.cats.FirstOrDefault(c => c.moduleId is not null) ?? new CatInstance { id = "house-a", def = rules.cats.First(c => c.rarity == Rarity.Rare).id, moduleId = s.modules[0].id };
        if (!s.cats.Contains(housed)) s.cats.Add(housed);
        s.cats.Add(new CatInstance { id = "book-b", def = housed.def, sex = Sex.Female });
        s.cats.Add(new CatInstance { id = "book-c", def = housed.def, sex = Sex.Male });
        game.UseBackend(new LocalBackend(rules, s, new SystemRandom(3)));
        game.State.guideSeen.UnionWith(Hud.GuideTopics.Select(t => t.id));
        game.House = game.Attach<HouseView>(scene.Create("House"));
        game.Look.Apply(cam);
        game.Interaction = game.Attach<Interaction>(scene.Create("Interaction"));
        var hud = game.Hud = game.Attach<Hud>(scene.Create("Hud"));
        app.Host.RunFrames(3);

        string Still(string name)
        {
            string png = Path.Combine(dir, name + ".png");
            var shot = app.Host.CaptureScreen(png);
            app.Host.RunFrame();
            Assert.True(shot.Done && shot.Ok, shot.Error);
            output.WriteLine($"{name}: {png}, GUI draw calls {app.Host.LastFrame.GuiDrawCalls}, commands {app.LastGui.Count}");
            return app.LastGui.AllText();
        }

        hud.DemoBook(-1, "", stored.id, null);
        hud.BookSelectAt(stored.id, new Vector2(0.62f, 0.45f));
        app.Host.RunFrames(4);
        string text = Still("hud-book-bubble");
        Assert.Contains("Invocaralacasa", text);
        Assert.Contains("copia(s)", text);

        var def = rules.Cat(housed.def)!;
        hud.DemoBook(-1, "", def.id, housed.id);
        hud.BookSelectAt(def.id, new Vector2(0.3f, 0.75f));
        hud.bookCopy = housed.id;
        app.Host.RunFrames(4);
        text = Still("hud-book-bubble-casa");
        Assert.DoesNotContain("Invocaralacasa", text);
        Assert.Contains("libro", text);
    }
}
