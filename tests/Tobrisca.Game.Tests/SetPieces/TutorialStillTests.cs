using Tobrisca.Engine;
using Xunit.Abstractions;
using Step = Tobrisca.Game.Tutorial.Step;

namespace Tobrisca.Game.Tests;

/// <summary>
/// The tutorial on a booted fresh game, headless (scripts/stills keeps the pictures):
/// "tut-regalo-1-sobre", the first gift's pack halfway through the player's cut with the tutorial waiting behind
/// it; "tut-regalo-1-carta", the gift's card out of the pack; "tut-mafia-puerta", the builder's gift step after its
/// pack, the lobby framed and the mafia's knock; "tut-mafia-caja", the welcome box's toast with the panel already on
/// the next step.
/// </summary>
public class TutorialStillTests(ITestOutputHelper output)
{
    [Fact]
    public void TheFirstGiftWaitsBehindItsPackAndTheMafiasBoxMovesThePanelOn()
    {
        using var h = new ShellHarness();
        var log = new EngineLog(line => { lock (h.Log) h.Log.Add(line); });
        var services = new EngineServices(log, new DataFolder(h.Folder));
        string? dir = WindowStill.StillsWanted ? WindowStill.CaptureFolder : null;
        using var app = dir != null
            ? EngineApp.Window(new RaylibWindowOptions(1920, 1080, "Tobrisca tutorial", VSync: false, TargetFrameRate: 0, Hidden: true), services: services)
            : EngineApp.Headless(1920, 1080, services: services);
        h.RegisterRules(app.Assets);
        var boot = Program.Start(app, [], new SettingsStore(h.Folder));
        for (int i = 0; i < 200 && !boot.Ready; i++) app.Host.RunFrame();
        Assert.True(boot.Ready, boot.BootError);
        var game = boot.Context;
        ShellHarness.PassStartup(game);
        var tutorial = game.Tutorial;
        var packs = game.Packs;
        app.Host.RunFrames(5);
        Assert.Equal(Step.Welcome, tutorial.Current);

        string Still(string name) => WindowStill.Shoot(app, dir, name, output);
        void Until(Func<bool> done, int most)
        {
            for (int i = 0; i < most && !done(); i++) app.Host.RunFrame();
            Assert.True(done(), "waited " + most + " frames at step " + tutorial.Current + ", pack phase " + packs.Current);
        }
        // the pointer strokes the cut a little further each frame up to the share, and closes the card's wait
        void CutTo(float share, int most = 400)
        {
            for (int i = 0; i < most && packs.Active; i++)
            {
                if (packs.Current == PackOpening.Phase.Cut)
                {
                    if (packs.Progress >= share) return;
                    var (a, b) = packs.DemoCutLine;
                    packs.DemoMouse = a + (b - a) * Math.Min(packs.Progress + 0.06f, 1);
                }
                else packs.DemoMouse = null;
                if (packs.WaitingClose) packs.Click();
                app.Host.RunFrame();
            }
        }

        tutorial.Next();
        Until(() => packs.Current == PackOpening.Phase.Cut, 200);
        CutTo(0.5f);
        Assert.Equal(Step.Gift1, tutorial.Current);
        string text = Still("tut-regalo-1-sobre");
        Assert.DoesNotContain("Primerospasos", text);
        for (int i = 0; i < 300 && packs.Current is not (PackOpening.Phase.Saved or PackOpening.Phase.None); i++)
        {
            if (packs.Current == PackOpening.Phase.Cut) CutTo(1, 1);
            else app.Host.RunFrame();
        }
        Still("tut-regalo-1-carta");
        CutTo(1);
        Until(() => tutorial.Current == Step.Summon, 60);

        // on to the builder's gift, as a player who has done the steps between
        game.Backend.SetTutorial((int)Step.Gift3);
        Until(() => packs.Current == PackOpening.Phase.Cut, 200);
        CutTo(1);
        Until(() => !packs.Active, 400);
        // the knock: the lobby framed while the mafia comes with the box
        var knock = app.Scene.Time.UnscaledTime;
        Until(() => app.Scene.Time.UnscaledTime - knock >= 0.9, 200);
        Assert.Equal(Step.Gift3, tutorial.Current);
        text = Still("tut-mafia-puerta");
        Assert.Contains("¡Tocanlapuerta!Eslamafiagatuna…", text);
        Assert.Contains("Primerospasos·10de23", text);
        Assert.Equal(0, Core.Bag.Count(game.State, "builder_bench"));
        Until(() => tutorial.Current == Step.Expand, 200);
        // a moment after the box came: the knock's toast, the courier on the way and the box toast soon after
        var since = app.Scene.Time.UnscaledTime;
        Until(() => app.Scene.Time.UnscaledTime - since >= 3.2, 400);
        text = Still("tut-mafia-caja");
        Assert.Contains("Cajadebienvenida", text);
        Assert.Contains("Primerospasos·11de23", text);
        Assert.Equal(1, Core.Bag.Count(game.State, "builder_bench"));
    }
}
