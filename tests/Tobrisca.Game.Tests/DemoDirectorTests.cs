using System.Globalization;
using System.Collections;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The runner on a headless host: switches, the capture folder, the waits and the endings.</summary>
public class DemoDirectorTests
{
    sealed class Run : IDisposable
    {
        public readonly string Folder = Path.Combine(Path.GetTempPath(), "tobrisca-demo-" + Guid.NewGuid().ToString("N"));
        public readonly List<string> EngineLines = [];
        public readonly EngineApp App;
        public DemoDirector D = null!;
        public HeadlessHost Host => (HeadlessHost)App.Host;
        public string Capture => Path.Combine(Folder, "capture");

        public Run()
        {
            Directory.CreateDirectory(Folder);
            var log = new EngineLog(l => { lock (EngineLines) EngineLines.Add(l); });
            App = EngineApp.Headless(1280, 720, services: new EngineServices(log, new DataFolder(Path.Combine(Folder, "data"))));
        }

        public DemoDirector Start(Func<DemoDirector, IEnumerator> scene, params string[] args)
        {
            var game = new GameContext(App.Scene, args.Length > 0 ? args : ["-captureDir", Capture], App);
            D = game.Attach(App.Scene.Create("Director"), new DemoDirector { StartScene = scene });
            return D;
        }

        /// <summary>Runs frames until the host quits, at most max.</summary>
        public int RunToQuit(int max = 500)
        {
            int n = 0;
            while (n < max && App.Host.RunFrame()) n++;
            Assert.True(((HostBase)App.Host).HasQuit, "the run ended by itself");
            return n;
        }

        public string[] LogLines() => File.ReadAllText(Path.Combine(Capture, "demo-log.txt")).Split('\n')[..^1];

        public void Dispose()
        {
            App.Dispose();
            try { Directory.Delete(Folder, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(new string[0], 25)]
    [InlineData(new[] { "-demoCats", "7" }, 7)]
    [InlineData(new[] { "-demoCats", "-5" }, 0)]
    [InlineData(new[] { "-demoCats", "abc" }, 25)]
    [InlineData(new[] { "-demoCats" }, 25)]
    [InlineData(new[] { "-demoCats", "99999999999" }, 25)]
    public void DemoCatsSwitch(string[] args, int cats) => Assert.Equal(cats, DemoDirector.ParseDemoCats(args));

    [Theory]
    [InlineData(new[] { "-demoScene", "stations" }, "stations")]
    [InlineData(new[] { "-demoScene", "Tutorial" }, "Tutorial")]
    [InlineData(new[] { "-tobriscaDemo", "-demoScene" }, "")]
    [InlineData(new string[0], "")]
    public void SceneNameIsTheArgumentAfterTheSwitch(string[] args, string name) =>
        Assert.Equal(name, DemoDirector.SceneName(args));

    [Fact]
    public void WithoutTheSwitchTheCaptureFolderIsDemoInTheDataFolder()
    {
        var data = new DataFolder(Path.Combine(Path.GetTempPath(), "tobrisca-data-" + Guid.NewGuid().ToString("N")));
        Assert.Equal(Path.Combine(data.Path, "demo"), DemoDirector.ResolveCaptureDir(DemoDirector.CaptureDirArgument(["-captureDir"]), data));
        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "x"), DemoDirector.ResolveCaptureDir("x", data));
    }

    [Fact]
    public void SceneTableNamesAreUniqueAndCaseSensitive()
    {
        var names = DemoDirector.Scenes.Select(s => s.Name).ToList();
        Assert.Equal(37, names.Count);
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
        Assert.Contains("tutorial", names);
        Assert.DoesNotContain("Tutorial", names);
    }

    [Fact]
    public void InitWritesTheQualityLineFixesTheClockAndLogsWithTheCounter()
    {
        using var r = new Run();
        var d = r.Start(d => Scene(d), "-captureDir", Path.Combine(r.Folder, "rel", "..", "capture"), "-demoCats", "3");
        static IEnumerator Scene(DemoDirector d)
        {
            d.Log("first");
            d.capturing = true;
            yield return d.Frames(30);
            d.Log("two\nlines");
            d.End("end: frames " + d.frame, dumpState: false);
        }
        Assert.Equal(r.Capture, d.dir); // made absolute and normalised
        Assert.Equal(Path.Combine(r.Capture, "frames"), d.framesDir);
        Assert.True(Directory.Exists(d.framesDir));
        Assert.Equal(3, d.demoCats);
        Assert.Equal((1280, 720), (d.width, d.height));
        Assert.Equal(1f / 30f, r.App.Scene.Time.FixedStep);
        r.RunToQuit();
        Assert.Equal(["[TobriscaDemo] quality High (2)", "00000 first", "00030 two", "lines", "00030 end: frames 30"], r.LogLines());
        Assert.Contains("[TobriscaDemo] end: frames 30", r.EngineLines);
        Assert.Equal(0, d.ExitCode);
        Assert.False(d.capturing);
    }

    [Fact]
    public void WaitsLastTheirFramesAndCountOnlyCapturedOnes()
    {
        using var r = new Run();
        var spans = new List<long>();
        int asked = 0;
        var d = r.Start(d => Scene(d));
        IEnumerator Scene(DemoDirector d)
        {
            yield return null;
            long a = d.Time.FrameCount;
            yield return d.Frames(30); // capture off: no image, counter stays
            spans.Add(d.Time.FrameCount - a);
            Assert.Equal(0, d.frame);
            d.capturing = true;
            a = d.Time.FrameCount;
            yield return d.Until(() => { asked++; return false; }, 5);
            spans.Add(d.Time.FrameCount - a);
            Assert.Equal(5, d.frame);
            Assert.Equal(5, asked);
            r.Host.SimulateResize(800, 600); // the wrong size: skipped frames, not distorted ones
            yield return d.Frames(3);
            Assert.Equal(5, d.frame);
            r.Host.SimulateResize(1280, 720);
            yield return d.Still("stills/p1-prueba");
            Assert.Equal(5, d.frame);
            d.End("end: frames " + d.frame, dumpState: false);
        }
        // a condition true at once costs no frame
        Assert.False(d.Until(() => true, 10).MoveNext());
        r.RunToQuit();
        // a wait ends at the end of its last frame: the first began in a frame (30 frames: F..F+29), the second at the
        // end of one (5 frames after it)
        Assert.Equal([29L, 5L], spans);
        Assert.Equal(0, d.ExitCode);
        Assert.True(Directory.Exists(Path.Combine(r.Capture, "stills")));
    }

    [Fact]
    public void AStillLastsOneFrameAtTheRightSizeAndWaitsAtMostSixtyMoreForIt()
    {
        using var r = new Run();
        var spans = new List<long>();
        var d = r.Start(d => Scene(d));
        IEnumerator Scene(DemoDirector d)
        {
            d.capturing = true;
            yield return d.Frames(1); // resumed at the end of a frame, as after every wait
            long a = d.Time.FrameCount;
            yield return d.Still("01-prueba");
            spans.Add(d.Time.FrameCount - a);
            r.Host.SimulateResize(800, 600); // the headless window never takes the asked size back
            a = d.Time.FrameCount;
            yield return d.Still("02-prueba");
            spans.Add(d.Time.FrameCount - a);
            Assert.Equal(1, d.frame);
            d.End("end: frames " + d.frame, dumpState: false);
        }
        r.RunToQuit();
        Assert.Equal([1L, 61L], spans);
        // both were asked of the host (the headless one rasterises nothing)
        Assert.Contains(r.EngineLines, l => l.StartsWith("Tobrisca: demo the still 01-prueba could not be written", StringComparison.Ordinal));
        Assert.Contains(r.EngineLines, l => l.StartsWith("Tobrisca: demo the still 02-prueba could not be written", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("../fuera")]
    [InlineData("/tmp/fuera")]
    [InlineData("a/b/c")]
    [InlineData("sub/")]
    [InlineData("dos puntos:")]
    public void StillNamesStayBelowTheCaptureFolder(string name)
    {
        using var r = new Run();
        var d = r.Start(d => Scene(d, name));
        static IEnumerator Scene(DemoDirector d, string name)
        {
            yield return d.Still(name);
            d.End("end: frames 0", dumpState: false);
        }
        r.RunToQuit();
        Assert.Equal(DemoDirector.ExitSceneFailed, d.ExitCode);
        Assert.StartsWith("00000 end: error ArgumentException: bad still name", r.LogLines()[^1]);
        Assert.False(Directory.Exists(Path.Combine(r.Folder, "fuera")));
    }

    public static IEnumerable<object[]> BrokenScenes() =>
    [
        [(Func<DemoDirector, IEnumerator>)Throws, "end: error InvalidOperationException: boom"],
        [(Func<DemoDirector, IEnumerator>)WaitsForever, "end: the scene waits for WaitUntil, which has no frame bound"],
        [(Func<DemoDirector, IEnumerator>)ForgetsItsEnding, "end: the scene returned without its ending"],
        [(Func<DemoDirector, IEnumerator>)NeverEnds, "end: the scene ran past 36000 steps"],
    ];

    static IEnumerator Throws(DemoDirector d)
    {
        yield return d.Frames(2);
        yield return Nested();
        static IEnumerator Nested()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }

    static IEnumerator WaitsForever(DemoDirector d)
    {
        yield return new WaitUntil(() => false);
        d.End("end: frames 0", dumpState: false);
    }

    static IEnumerator ForgetsItsEnding(DemoDirector d)
    {
        yield return d.Frames(2);
    }

    static IEnumerator NeverEnds(DemoDirector d)
    {
        while (true) yield return null;
    }

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void AScenethatBreaksOffStillEndsTheRunWithAReasonAndAFailingCode(Func<DemoDirector, IEnumerator> scene, string endLine)
    {
        using var r = new Run();
        var d = r.Start(scene);
        r.RunToQuit(DemoDirector.MaxSceneSteps + 10);
        Assert.Equal(DemoDirector.ExitSceneFailed, d.ExitCode);
        Assert.Equal(endLine, r.LogLines()[^1][6..]);
        Assert.Equal(endLine, d.EndReason);
    }

    [Fact]
    public void ACaptureFolderThatCannotBeMadeIsRefusedAndNothingIsWritten()
    {
        using var r = new Run();
        var file = Path.Combine(r.Folder, "a-file");
        File.WriteAllText(file, "x");
        foreach (var bad in new[] { file, Path.Combine(file, "below"), Path.Combine(r.Folder, "missing", "capture") })
        {
            var d = r.Start(d => Never(d), "-captureDir", bad);
            Assert.Equal(DemoDirector.ExitNoFolder, d.ExitCode);
            Assert.Null(d.SceneRoutine);
            Assert.Contains(r.EngineLines, l => l.StartsWith("Tobrisca: the demo capture folder cannot be used: " + bad, StringComparison.Ordinal));
            Assert.Contains("[TobriscaDemo] end: no capture folder", r.EngineLines);
        }
        r.RunToQuit(2);
        Assert.Equal(["a-file"], Directory.GetFileSystemEntries(r.Folder).Select(Path.GetFileName));
        static IEnumerator Never(DemoDirector d) { yield break; }
    }

    [Fact]
    public void TheShellStartsTheDefaultTourWhichEndsWithTheStateDump()
    {
        using var h = new ShellHarness();
        var capture = Path.Combine(h.Folder, "capture");
        var g = h.Boot(["-tobriscaDemo", "-captureDir", capture, "-demoScene", "Tutorial"]);
        Assert.True(g.Ready, string.Join("\n", h.Log));
        var d = h.Game!.Node.GetComponent<DemoDirector>()!;
        Assert.NotNull(d);
        for (int i = 0; i < 1300 + DemoScene.MaxFillPacks && h.App!.Host.RunFrame(); i++) { }
        Assert.True(((HostBase)h.App!.Host).HasQuit);
        Assert.Equal(0, g.ExitCode);
        var log = File.ReadAllLines(Path.Combine(capture, "demo-log.txt"));
        Assert.Equal("[TobriscaDemo] quality High (2)", log[0]);
        // scene names are exact: "Tutorial" names none, and the run says so in its log and the engine's
        const string unknown = "unknown demo scene \"Tutorial\"; the default tour runs.";
        Assert.StartsWith("00000 " + unknown, log[1]);
        Assert.Contains(h.Log, l => l.StartsWith("[TobriscaDemo] " + unknown, StringComparison.Ordinal));
        Assert.Matches(@"^00000 start: lobby and ruins, \d+ cats$", log[2]);
        // 45 frames on the lobby and 30 on each build still with its tray, then a purchase every 8 frames and 20 on the house
        Assert.Equal("00075 build tray: shown", log[3]);
        Assert.Equal("00105 build tray: shown, chosen small", log[4]);
        Assert.StartsWith("00105 buy stairs at (1,0): True ", log[5]);
        Assert.Equal(SampleLayout.Rooms.Count, log.Count(l => l[6..].StartsWith("buy ", StringComparison.Ordinal)));
        int built = 105 + 8 * SampleLayout.Rooms.Count + 20;
        // then the house fills with cats, a frame per batch of packs
        var cats = log.Single(l => l[6..].StartsWith("cats: ", StringComparison.Ordinal));
        int filled = int.Parse(cats[..5], CultureInfo.InvariantCulture);
        Assert.InRange(filled, built, built + DemoScene.MaxFillPacks);
        // 30 frames on the full house and 90 of passing time
        Assert.StartsWith($"{filled + 120:00000} after time: cookies ", log[^8]);
        // 60 frames on the room with its card, where the bed is taken out at once
        Assert.Equal($"{filled + 180:00000} room panel: shown", log[^7]);
        Assert.StartsWith($"{filled + 180:00000} bed out at ", log[^6]);
        // 45 on its needs, 40 clicks and 40 frames on the desk, 30 and 45 while the jar, a spot and the bed are seen to
        int needs = filled + 180 + 45 + 80 + 30 + 45;
        // 15, 10 and 10 while it is decorated, 30 on the armchair's ghost over the decor tray and 90 on one of its cats
        Assert.Equal($"{needs + 65:00000} decor tray: shown", log[^5]);
        int cat = needs + 65 + 90;
        Assert.Equal($"{cat:00000} cat panel: shown, portrait made", log[^4]);
        // 25 and 20 in the shop, 40 and 30 in the album and 30 more on a cat kept in the book when there is one, 30
        // and 25 in the bag, 20 after equipping, 35 and 30 on the orders
        int album = 40 + 30 + (g.State.cats.Any(c => c.moduleId is null) ? 30 : 0);
        int end = cat + 45 + album + 55 + 20 + 65;
        Assert.Equal($"{end:00000} named: Michi, orders delivered 1", log[^3]);
        // 25 on the consumables bar, 30 after the coffee and the banquet, 40 on the room before a cat is picked up
        Assert.StartsWith($"{end + 95:00000} thrown: ", log[^2]);
        // 30 swinging and 30 held, 2 in flight (headless the thrown cat counts as in sight at once), 80 more, 30
        // after a kept cat is let go and 75 on the whole house
        int last = end + 95 + 60 + 2 + 80 + 30 + 75;
        Assert.StartsWith($"{last:00000} end: frames {last}, cats ", log[^1]);
        Assert.Equal(SampleLayout.Rooms.Count(r => r.def != "elevator") + 1, g.State.modules.Count(m => m.def != "elevator"));
        Assert.Equal(LocalBackend.Serialize(g.State), File.ReadAllText(Path.Combine(capture, "state.json")));
        Assert.False(File.Exists(h.SavePath));
    }

    [Fact]
    public void ADemoBootThatFailsEndsTheApplicationWithAFailingCode()
    {
        using var h = new ShellHarness();
        h.RulesOverride["Rules/rules"] = null;
        var g = h.Boot(["-tobriscaDemo", "-captureDir", Path.Combine(h.Folder, "capture")]);
        Assert.False(g.Ready);
        Assert.NotNull(h.Game!.BootError);
        Assert.True(((HostBase)h.App!.Host).HasQuit);
        Assert.Equal(1, g.ExitCode);
        Assert.Null(h.Game!.Node.GetComponent<DemoDirector>());
    }
}
