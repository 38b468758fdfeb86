using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using Xunit.Abstractions;

namespace Tobrisca.Game.Tests;

/// <summary>
/// The album book in a real window over the showcase house (in TOBRISCA_CAPTURE_DIR, else a temp folder): the flat
/// book with a card's bubble open over a copy kept in the book ("hud-book-bubble"), and over a cat of the house
/// with its copy toggles and a toast beside the book ("hud-book-bubble-casa"); and the breeding window for a cat of the house with its partners
/// ("hud-cria").
/// </summary>
[Collection(WindowCollection.Name)]
public class HudBookWindowTests(ITestOutputHelper output)
{
    /// <summary>A hidden window with the showcase house, edited before the game takes it, and the interface over it.</summary>
    sealed class Stage : IDisposable
    {
        readonly ITestOutputHelper output;
        readonly string dir;
        public readonly EngineApp App;
        public readonly GameContext Game;
        public readonly Hud Hud;

        public Stage(ITestOutputHelper output, string title, Action<RulesData, GameState> edit)
        {
            this.output = output;
            dir = Environment.GetEnvironmentVariable("TOBRISCA_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.GetTempPath();
            Directory.CreateDirectory(dir);
            const int width = 1920, height = 1080;
            App = EngineApp.Window(new RaylibWindowOptions(width, height, title, VSync: false, TargetFrameRate: 0, Hidden: true));
            var scene = App.Scene;
            (Game, var cam, _) = WindowStage.Open(App, width, height);
            var rules = SampleHouses.ShippedRules();
            var s = SampleHouses.Showcase(rules);
            edit(rules, s);
            Game.UseBackend(new LocalBackend(rules, s, new SystemRandom(3)));
            Game.State.guideSeen.UnionWith(Hud.GuideTopics.Select(t => t.id));
            Game.House = Game.Attach<HouseView>(scene.Create("House"));
            Game.Look.Apply(cam);
            Game.Interaction = Game.Attach<Interaction>(scene.Create("Interaction"));
            Hud = Game.Hud = Game.Attach<Hud>(scene.Create("Hud"));
            App.Host.RunFrames(3);
        }

        /// <summary>Takes the still and answers the texts drawn.</summary>
        public string Still(string name)
        {
            string png = Path.Combine(dir, name + ".png");
            var shot = App.Host.CaptureScreen(png);
            App.Host.RunFrame();
            Assert.True(shot.Done && shot.Ok, shot.Error);
            output.WriteLine($"{name}: {png}, GUI draw calls {App.Host.LastFrame.GuiDrawCalls}, commands {App.LastGui.Count}");
            return App.LastGui.AllText();
        }

        public void Dispose() => App.Dispose();
    }

    [SkippableFact]
    public void TheFlatBookAndItsBubbleAreKeptAsStills()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, GameWindowTests.NoDisplay);
        CatDef stored = null!;
        CatInstance housed = null!;
        using var stage = new Stage(output, "Tobrisca álbum", (rules, s) =>
        {
            // a card kept in the book, and a house cat of a card with two more copies
            stored = rules.cats.Where(c => c.rarity == Rarity.Uncommon).OrderBy(c => c.number).First();
            s.cats.Add(new CatInstance { id = "book-a", def = stored.id, sex = Sex.Female, isNew = true });
            housed = new CatInstance { id = "house-a", def = rules.cats.First(c => c.rarity == Rarity.Rare).id, moduleId = s.modules[0].id };
            s.cats.Add(housed);
            s.cats.Add(new CatInstance { id = "book-b", def = housed.def, sex = Sex.Female });
            s.cats.Add(new CatInstance { id = "book-c", def = housed.def, sex = Sex.Male });
        });
        var hud = stage.Hud;
        hud.DemoBook(-1, "", stored.id, null);
        hud.BookSelectAt(stored.id, new Vector2(0.62f, 0.45f));
        stage.App.Host.RunFrames(4);
        string text = stage.Still("hud-book-bubble");
        Assert.Contains("Invocaralacasa", text);
        Assert.Contains("copia(s)", text);

        // the first card summoned as its bubble would: the answer shows in the column beside the book
        hud.Toast(stage.Game.Backend.SummonCat("book-a", null!).message, "cat");
        hud.DemoBook(-1, "", housed.def, housed.id);
        hud.BookSelectAt(housed.def, new Vector2(0.3f, 0.75f));
        hud.bookCopy = housed.id;
        stage.App.Host.RunFrames(4);
        text = stage.Still("hud-book-bubble-casa");
        Assert.DoesNotContain("Invocaralacasa", text);
        Assert.Contains("libro", text);
    }

    [SkippableFact]
    public void TheBreedingWindowIsKeptAsAStill()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, GameWindowTests.NoDisplay);
        using var stage = new Stage(output, "Tobrisca cría", (rules, s) =>
        {
            var lobby = Navigation.Lobby(s)!;
            var cards = rules.cats.OrderBy(c => c.number).ToList();
            s.cats.Add(new CatInstance { id = "madre", def = cards[3].id, sex = Sex.Female, moduleId = lobby.id, nickname = "Luna" });
            for (int i = 0; i < 14; i++)
                s.cats.Add(new CatInstance { id = "m" + i, def = cards[(i * 5) % cards.Count].id, sex = Sex.Male, moduleId = lobby.id, tired = i % 4 == 1 });
            s.cats.Add(new CatInstance { id = "p", def = cards[9].id, sex = Sex.Female, moduleId = lobby.id, pregnancy = new Pregnancy { bornAt = s.gameHours + 7.5 } });
            s.cookies = 5000;
        });
        stage.Game.Settings.Adult = true;
        stage.Hud.OpenBreeding("madre");
        stage.App.Host.RunFrames(4);
        Assert.Contains("Pareja", stage.Still("hud-cria"));
    }
}
