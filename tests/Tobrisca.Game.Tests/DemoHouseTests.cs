/*
 * Checks the demo director's scene helpers (station lookup, filling the house, placing decor, the
 * cut stroke, carrying, station stills) against houses built in memory. A Run joins a headless
 * app, a game context and a local backend over one GameState; its Start then adds the views and
 * attaches the director. Lookup tests take a ProbeScene from Director and call helpers directly,
 * without running a frame. Scripted tests hand Start an iterator, call RunToQuit and then read the
 * log from the run's capture folder.
 */
using System.Collections;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The runner's lookups on the sample house and its scripted strokes, on a headless app with a house of the test's own.</summary>
public class DemoHouseTests
{
    /// <summary>
    /// Owns the app and a temporary folder, so each test holds it with using. D stays null until
    /// Start is called.
    /// </summary>
    sealed class Run : IDisposable
    {
        public readonly string Folder = Path.Combine(Path.GetTempPath(), "tobrisca-demohouse-" + Guid.NewGuid().ToString("N"));
        public readonly EngineApp App;
        public readonly GameContext Game;
        public readonly LocalBackend Backend;
        public DemoDirector D = null!;

        /// <summary>
        /// The backend works on the very state passed in, so a test can change a queue afterwards
        /// and see the next lookup follow it. The fixed seed keeps the backend's draws repeatable.
        /// </summary>
        public Run(GameState state)
        {
            Directory.CreateDirectory(Folder);
            App = EngineApp.Headless(1280, 720, services: new EngineServices(new EngineLog(_ => { }), new DataFolder(Path.Combine(Folder, "data"))));
            Game = new GameContext(App.Scene, ["-captureDir", Path.Combine(Folder, "capture")], App);
            Backend = new LocalBackend(HouseRig.Rules, state, new SystemRandom(11));
            Game.UseBackend(Backend);
        }

        /// <summary>The runner with the views a scene talks to; the scene runs once frames are run.</summary>
        public DemoDirector Start(Func<DemoDirector, IEnumerator> scene)
        {
            // The director is attached last, once the camera, house, crowd and interface it talks
            // to are in place.
            var cam = App.Scene.Create("Main Camera").AddComponent<Camera>();
            App.Scene.MainCamera = cam;
            Game.Rig = Game.Attach<CameraRig>(cam.Node);
            Game.Rig.Camera = cam;
            Game.House = Game.Attach<HouseView>(App.Scene.Create("House"));
            Game.Crowd = new FakeCrowd();
            var ui = App.Scene.Create("Interface");
            Game.UseHud(Game.Attach<Hud>(ui));
            Game.Packs = Game.Attach<PackOpening>(ui);
            Game.Interaction = Game.Attach<Interaction>(ui);
            D = Game.Attach(App.Scene.Create("Director"), new DemoDirector { StartScene = scene });
            return D;
        }

        /// <summary>
        /// Counts the frames that ask for another one; the frame that ends the run is not counted.
        /// The limit keeps a scene that never ends from hanging the test, and the quit check then
        /// fails it.
        /// </summary>
        public int RunToQuit(int max = 1000)
        {
            int n = 0;
            while (n < max && App.Host.RunFrame()) n++;
            Assert.True(((HostBase)App.Host).HasQuit, "the run ended by itself");
            return n;
        }

        public string[] LogLines() => File.ReadAllLines(Path.Combine(Folder, "capture", "demo-log.txt"));

        public void Dispose()
        {
            // The app goes before its folder, which holds its data and capture. A file still in
            // use only leaves the folder behind instead of failing the test.
            App.Dispose();
            try { Directory.Delete(Folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Builds the layout through a temporary backend with its own seeds; only the filled state is
    /// kept, for a Run to wrap in its own backend.
    /// </summary>
    static GameState Sample()
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(5));
        SampleLayout.Build(new LocalBackend(rules, s, new SystemRandom(6)));
        return s;
    }

    /// <summary>
    /// The empty scene is there only because Start needs one: callers run no frames and use the
    /// helpers straight away.
    /// </summary>
    static DemoScene Director(Run r) => new ProbeScene(r.Start(_ => Nothing()));

    static IEnumerator Nothing() { yield break; }

    [Fact]
    public void FindPrefersAStationWithAWorkerThenTheShortestQueueThenTheEarliestRoomAndIgnoresSites()
    {
        var s = new GameState();
        HouseRig.Add(s, "lobby", 0, 0);
        var a = HouseRig.Add(s, "large", 1, 0, width: 2);
        var b = HouseRig.Add(s, "large", 3, 0, width: 2);
        var site = HouseRig.Add(s, "large", 5, 0, width: 2);
        site.buildHoursLeft = 2;
        var idle = HouseRig.Put(s, a, "recycler", 2, 8);
        var busy = HouseRig.Put(s, a, "recycler", 8, 8);
        var quiet = HouseRig.Put(s, b, "recycler", 2, 8);
        var later = HouseRig.Put(s, b, "recycler", 8, 8);
        var building = HouseRig.Put(s, site, "recycler", 2, 8);
        // The idle recycler is left out: it comes first in the first room, yet without a worker it
        // must lose every lookup below.
        foreach (var st in new[] { busy, quiet, later, building }) InteractionRig.AddCat(s, a, st.id);
        busy.queue.Add(new CraftJob { recipe = "r_paper" });
        using var r = new Run(s);
        var d = Director(r);
        // Busy has one job, quiet and later none, so the earlier of those two wins. The site's
        // recycler also has a worker and an empty queue, but its room still has 2 build hours
        // left.
        Assert.Same(quiet, d.Find("recycler"));
        quiet.queue.Add(new CraftJob { recipe = "r_paper" });
        Assert.Same(later, d.Find("recycler"));
        foreach (var st in new[] { busy, quiet, later }) st.queue.Clear();
        // With all queues level at zero the room order decides, and busy stands in the first room.
        Assert.Same(busy, d.Find("recycler"));
        Assert.Null(d.Find("kitchen"));
        _ = idle;
    }

    [Fact]
    public void FillHouseStopsAtTheCapOrTheHousesCapacityAndAfterFourHundredFailedPacks()
    {
        var s = Sample();
        using var r = new Run(s);
        var d = Director(r);
        r.Backend.DebugSetFreeBuild(true);
        d.FillHouse(5);
        Assert.Equal(5, Collection.InHouse(s));
        d.FillHouse(10_000);
        Assert.Equal(PlotLogic.TotalCatCapacity(r.Backend.Rules, s), Collection.InHouse(s));

        // With no cookies and free building left off, no cat can join, so the call must give up by
        // itself and leave the count unchanged.
        var poor = Sample();
        poor.cookies = 0;
        using var r2 = new Run(poor);
        var d2 = Director(r2);
        int before = Collection.InHouse(poor);
        d2.FillHouse(25);
        Assert.Equal(before, Collection.InHouse(poor));
    }

    [Fact]
    public void PlaceSomewhereTakesTheFirstFreeInnerSquareAndNothingInATinyGrid()
    {
        var s = new GameState { cookies = 5000 };
        HouseRig.Add(s, "lobby", 0, 0);
        var room = HouseRig.Add(s, "small", 1, 0);
        using var r = new Run(s);
        var d = Director(r);
        var g = DecorLogic.Grid(r.Backend.Rules, room);
        var vase = d.PlaceSomewhere(room, "vase", g);
        Assert.NotNull(vase);
        Assert.Equal((2, 2), (vase!.gx, vase.gy));
        var second = d.PlaceSomewhere(room, "vase", g);
        // The first vase holds (2,2), so the search moves along x before it tries a higher row.
        Assert.Equal((3, 2), (second!.gx, second.gy));
        // The room still has free squares; it is the grid passed in, 6 wide here and 4 high next,
        // that leaves no square to try.
        Assert.Null(d.PlaceSomewhere(room, "vase", new DecorLogic.GridSize(6, 12, 6)));
        Assert.Null(d.PlaceSomewhere(room, "vase", new DecorLogic.GridSize(16, 4, 6)));
        Assert.Null(d.PlaceSomewhere(room, "no_such_item", g));
    }

    [Fact]
    public void TheCutStrokeStartsOnTheLineAndEndsOnItApartFromTheWobble()
    {
        var a = new Vector2(100, 300);
        var b = new Vector2(900, 500);
        for (int i = 0; i < DemoScene.CutSteps; i++)
        {
            // Takes the wobble off again, at most 0.02 * 720 = 14.4 pixels up or down, leaving the
            // plain stroke: held at a up to step 2, at b from step 40, strictly between them
            // otherwise.
            var p = DemoScene.CutPoint(a, b, i, 720) - new Vector2(0, MathF.Sin(0.6f * i) * 0.02f * 720);
            if (i <= 2) Assert.Equal(a, p);
            else if (i >= 40) Assert.Equal(b, p);
            else Assert.True(p.X > a.X && p.X < b.X, "step " + i);
        }
        // Input outside 0 to 1 is clamped, so -1 gives 0 and 2 gives 1.
        Assert.Equal((0f, 0.5f, 1f), (DemoScene.Ease(-1), DemoScene.Ease(0.5f), DemoScene.Ease(2)));
    }

    [Fact]
    public void CarryingLastsSixtyFourFramesReachesTheTargetAtTheLastStepAndHidesTheIcon()
    {
        var s = new GameState();
        HouseRig.Add(s, "lobby", 0, 0);
        using var r = new Run(s);
        var seen = new List<(string? key, Vector2 at)>();
        // Assigned inside the scene, so it is usable only after RunToQuit.
        Node target = null!;
        IEnumerator Scene(DemoDirector d)
        {
            target = r.App.Scene.Create("Target");
            target.Position = new Vector3(4, 1, 3);
            d.capturing = true;
            yield return new ProbeScene(d).CarryTo("coffee", target);
            d.End("end: frames " + d.frame, dumpState: false);
        }
        r.Start(Scene);
        // Samples the carried icon after every frame; frames without it are filtered out below,
        // leaving the carry's first and last positions.
        r.App.Host.AddHooks(new AfterFrame(() => seen.Add((r.Game.Hud.Panels.Get<KeyDrag>().DemoKey, r.Game.Hud.Panels.Get<KeyDrag>().DemoAt))));
        r.RunToQuit();
        // Cuts the six-character prefix off the last log line.
        Assert.Equal("end: frames 64", r.LogLines()[^1][6..]);
        var from = r.Game.Hud.DemoSlotCentre("coffee");
        var carried = seen.Where(x => x.key == "coffee").ToList();
        Assert.Equal(from, carried[0].at);
        // The carry ends 0.4 above the target's origin, at (4, 1.4, 3); y is then flipped against
        // the viewport height before the conversion to interface coordinates.
        var sp = r.Game.Rig.Camera!.WorldToScreen(target.Position + Vector3.UnitY * 0.4f);
        var end = r.Game.Hud.ToGui(new Vector2(sp.X, r.Game.Rig.Camera.ViewportSize.Y - sp.Y));
        Assert.True(Vector2.Distance(end, carried[^1].at) < 0.01f);
        Assert.Null(r.Game.Hud.Panels.Get<KeyDrag>().DemoKey);
    }

    /// <summary>
    /// The missing station must log its absence without queueing anything, and the scene must carry
    /// on to the recycler, whose queue line proves it.
    /// </summary>
    [Fact]
    public void AStationSceneWithoutSuchAStationSkipsToItsStill()
    {
        using var r = new Run(Sample());
        IEnumerator Scene(DemoDirector d)
        {
            yield return new ProbeScene(d).Station("no_such_station", 1, "18-prueba", "r_paper");
            yield return new ProbeScene(d).Station("recycler", 1, "18-reciclador", "r_paper");
            d.End("end: frames " + d.frame, dumpState: false);
        }
        r.Start(Scene);
        r.RunToQuit();
        var lines = r.LogLines();
        Assert.Contains(lines, l => l.EndsWith(" no_such_station: no such station in a finished room", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(" recycler queue r_paper: ", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("no_such_station queue", StringComparison.Ordinal));
    }

    sealed class AfterFrame(Action act) : IFrameHooks
    {
        /// <summary>
        /// Implemented explicitly because a C# class cannot declare an ordinary method with its own
        /// name.
        /// </summary>
        void IFrameHooks.AfterFrame(Frame frame) => act();
    }
}
