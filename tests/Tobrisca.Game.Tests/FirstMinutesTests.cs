using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using Step = Tobrisca.Game.Tutorial.Step;

namespace Tobrisca.Game.Tests;

/// <summary>
/// The first minutes of a new player, driven only by scripted keys and clicks on what the screen shows: the splashes
/// skipped with a key, the birth date typed into the age gate's fields and confirmed, a key right after it moving
/// the camera, and the tutorial's first five steps done by following their texts (the pack's cut is the stub
/// stage's, as in the other tutorial tests).
/// </summary>
public class FirstMinutesTests
{
    [Fact]
    public void ANewPlayerPassesTheAgeGateMovesTheCameraAndFollowsTheFirstFiveSteps() => Play(inWindow: false);

    internal const int Patience = 400;

    sealed class Player(ShellHarness h, ScriptedInput script)
    {
        public GameContext G => h.Game!.Context;
        public Hud Hud => G.Hud;

        public void Step(Action<ScriptedInput.ScriptedFrame>? edit = null)
        {
            script.Then(edit ?? (_ => { }));
            h.App!.Host.RunFrame();
        }

        public void Until(Func<bool> done, int most, string what)
        {
            for (int i = 0; i < most && !done(); i++) Step();
            Assert.True(done(), "waited for " + what);
        }

        /// <summary>A point on the first letter of a text drawn in the last pass, in screen pixels.</summary>
        public Vector2? TextAt(string start)
        {
            var list = h.App!.LastGui;
            foreach (var c in list.Commands)
                if (c.Kind == DrawCommandKind.Text && list.TextOf(c).StartsWith(start, StringComparison.Ordinal))
                {
                    var g = list.Glyphs(c)[0];
                    return Vector2.Transform(g.Origin + new Vector2(g.Size * 0.3f, -g.Size * 0.3f), c.Transform);
                }
            return null;
        }

        public void Click(Vector2 at)
        {
            Step(f => f.MoveMouse(at.X, at.Y));
            Step(f => f.Press());
            Step(f => f.Release());
        }

        public void ClickText(string start)
        {
            var at = TextAt(start);
            Assert.True(at.HasValue, "no text " + start + " on screen");
            Click(at!.Value);
        }

        /// <summary>Screen points where the item itself is seen (no cat in front of it), farthest from the cat first.</summary>
        public List<Vector2> ItemPoints(string itemId, Vector2 cat)
        {
            var centre = G.House!.ItemTransform(itemId)!.Position;
            var hits = new List<RaycastHit>();
            var found = new List<Vector2>();
            for (float dy = 0.1f; dy <= 1.3f; dy += 0.15f)
                for (float dx = -1.2f; dx <= 1.2f; dx += 0.15f)
                {
                    var at = OnScreen(centre + new Vector3(dx, dy, 0));
                    Picking.Cast(G.Scene, G.Rig.Camera!.ScreenPointToRay(at), hits);
                    if (Picking.ItemUnder(hits) == itemId) found.Add(at);
                }
            found.Sort((a, b) => Vector2.Distance(b, cat).CompareTo(Vector2.Distance(a, cat)));
            return found;
        }

        public Vector2 OnScreen(Vector3 world)
        {
            var p = G.Rig.Camera!.WorldToScreen(world);
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The scenario; in a window frames take their real time, so the waits count frames generously.</summary>
    internal static void Play(bool inWindow)
    {
        using var h = new ShellHarness { InWindow = inWindow };
        var script = new ScriptedInput { ScreenWidth = 1280, ScreenHeight = 720 };
        h.Input = script;
        h.Boot(keepStartup: true);
        var p = new Player(h, script);
        var stage = new StubPackStage();
        p.G.Tutorial.Stage = stage;

        // the splashes go by a key each
        for (int i = 0; i < 10 && p.Hud.IntroPlaying; i++)
        {
            p.Step(f => f.Tap(Key.Space));
            p.Step();
        }
        Assert.Equal(MenuScreen.AgeGate, p.Hud.Menu);

        // the birth date, typed into each field as its hint shows it, and confirmed
        p.Step();
        foreach (var (hint, digits) in new[] { ("DD", "15"), ("MM", "06"), ("AAAA", "1990") })
        {
            p.ClickText(hint);
            p.Step(f => f.Type(digits));
            p.Step();
        }
        p.ClickText("Continuar");
        p.Step();
        Assert.False(p.Hud.MenuOpen);
        Assert.True(p.G.Settings.AgeAsked);
        Assert.False(p.Hud.Typing, "a field of the age gate still holds the keys");

        // a key pressed right away moves the camera
        var before = p.G.Rig.target;
        p.Step(f => f.KeyDown(Key.D));
        for (int i = 0; i < 4; i++) p.Step();
        p.Step(f => f.KeyUp(Key.D));
        Assert.True(Vector3.Distance(before, p.G.Rig.target) > 0.2f, $"the camera stayed at {before}");

        // 1: the welcome's button
        var tutorial = p.G.Tutorial;
        p.Until(() => tutorial.Current == Step.Welcome && tutorial.Button is not null, Patience, "the welcome");
        p.Step();
        p.ClickText(tutorial.Button!);
        // 2: the gift: the pack is cut
        p.Until(() => stage.Active, Patience, "the first gift's pack");
        p.Step();
        stage.Active = false;
        p.Until(() => tutorial.Current == Step.Summon && !tutorial.Busy, Patience, "the book step");

        // 3: "Abre el libro (C ...), elige la carta del gato y pulsa Invocar a la casa"
        var state = p.G.State;
        var cat = Assert.Single(state.cats);
        p.Step(f => f.Tap(Key.C));
        p.Step();
        p.Step();
        Assert.Equal(HudWindow.Book, p.Hud.Window);
        // the card is picked on the page (the 3D book takes the click through its own picture, so the pick is made
        // as that click makes it), then the bubble's button is pressed as drawn
        var book = p.Hud.AnchorRect("book");
        Assert.True(book.HasValue, "the book is not shown");
        p.Hud.Panels.Get<Book>().BookSelectAt(cat.def, book!.Value.Center);
        // the album's book is built in the background the first time it opens: the player waits for it
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (p.TextAt("Invocar") is null && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            p.Hud.Panels.Get<Book>().BookSelectAt(cat.def, book.Value.Center);
            p.Step();
        }
        p.ClickText("Invocar");
        p.Until(() => tutorial.Current == Step.AssignWorker && !tutorial.Busy, Patience, "the worker step");
        Assert.NotNull(cat.moduleId);
        if (p.Hud.Window != HudWindow.None) p.Step(f => f.Tap(Key.Escape));
        p.Step();

        // 4: "Arrastra al gato hasta el escritorio": pressed on the cat, carried to the desk, let go
        var desk = Navigation.Lobby(state)!.items.First(i => i.def == "worker_desk");
        var crowd = (CatCrowd)p.G.Crowd;
        p.Until(() => crowd.Get(cat.id!) is { go: { ActiveInHierarchy: true } }, Patience, "the cat in the house");
        // a cat walking in may move off the point between the look and the press: the player tries again
        for (int attempt = 0; attempt < 4 && cat.stationId is null; attempt++)
        {
            var from = p.OnScreen(crowd.Get(cat.id!)!.go!.Position + new Vector3(0, 0.3f, 0));
            var to = p.OnScreen(p.G.House!.ItemTransform(desk.id)!.Position + new Vector3(0, 0.5f, 0));
            p.Step(f => f.MoveMouse(from.X, from.Y).Press());
            for (int i = 1; i <= 6; i++)
            {
                var at = Vector2.Lerp(from, to, i / 6f);
                p.Step(f => f.MoveMouse(at.X, at.Y));
            }
            p.Step(f => f.Release());
            p.Step();
        }
        p.Until(() => tutorial.Current == Step.Exploit && !tutorial.Busy, Patience, "the boost step");
        Assert.Equal(desk.id, cat.stationId);

        // 5: "Haz clic varias veces en el escritorio": on a point where the desk is seen, not its cat
        var catAt = p.OnScreen(crowd.Get(cat.id!)!.go!.Position + new Vector3(0, 0.3f, 0));
        var points = p.ItemPoints(desk.id!, catAt);
        Assert.NotEmpty(points);
        int clicks = 0;
        foreach (var at in points)
        {
            // the point as the player sees it: nothing of the interface over it when the pointer rests there
            p.Step(f => f.MoveMouse(at.X, at.Y));
            p.Step();
            if (p.Hud.PointerOverUI) continue;
            p.Click(at);
            Assert.Null(p.G.Interaction.SelectedCatId);
            if (p.G.Interaction.SelectedStationId != desk.id) continue;
            for (clicks = 1; clicks < 4 && tutorial.Current == Step.Exploit; clicks++) p.Click(at);
            break;
        }
        Assert.True(clicks > 0, "every point of the desk is under the interface");
        p.Until(() => tutorial.Current > Step.Exploit, Patience, "step 5 done by clicking the desk");
    }
}

/// <summary>The same first minutes in the real window: raylib's own frames, GUI and pointer tests, scripted input.</summary>
[Trait(TestKind.Name, TestKind.Window)]
[Collection(WindowCollection.Name)]
public class FirstMinutesWindowTests
{
    [SkippableFact]
    public void ANewPlayerPassesTheAgeGateMovesTheCameraAndFollowsTheFirstFiveStepsInTheWindow()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, GameWindowTests.NoDisplay);
        FirstMinutesTests.Play(inWindow: true);
    }
}
