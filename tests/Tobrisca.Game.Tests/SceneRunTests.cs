using System.Collections.Concurrent;

namespace Tobrisca.Game.Tests;

/// <summary>
/// Every scene the runner has, each run once in a window of its own, all started together when the first test
/// of the collection asks, a few at a time; the tests that read a run wait for it.
/// </summary>
public sealed class SceneRuns : IDisposable
{
    /// <summary>The default tour ("") and every scene of the runner's table that is built.</summary>
    public static readonly string[] Built = ["", .. DemoDirector.Scenes.Where(s => s.Start != null).Select(s => s.Name)];

    /// <summary>
    /// The scenes that take longest in a window (the frame-rate scene draws every frame it measures), started first so
    /// the run's last scene is a short one.
    /// </summary>
    public static readonly string[] LongestFirst = ["fps", "ciclo", "arranque", "aspecto", ""];

    /// <summary>The scene whose window run writes every frame as an image.</summary>
    public const string FrameImagesScene = "arranque";

    private readonly ConcurrentDictionary<string, Lazy<Task<SceneRun>>> runs = new();
    private readonly SemaphoreSlim gate = new(Math.Clamp(Environment.ProcessorCount / 4, 1, 4));
    private bool started;

    /// <summary>
    /// The window run of a scene; the first call starts them all, unless TOBRISCA_SCENES_LAZY=1 asks for only the
    /// scenes the chosen tests need (one scene's test run alone, while developing it).
    /// </summary>
    public Task<SceneRun> Window(string scene)
    {
        Skip.If(SceneRun.Xvfb is null, SceneRun.NoXvfb);
        if (!started && Environment.GetEnvironmentVariable("TOBRISCA_SCENES_LAZY") != "1")
        {
            started = true;
            // reading the value starts the run; the gate lets a few go side by side
            foreach (var s in Built.OrderBy(s => Array.IndexOf(LongestFirst, s) is >= 0 and var i ? i : LongestFirst.Length)) _ = Start(s).Value;
        }
        return Start(scene).Value;
    }

    private Lazy<Task<SceneRun>> Start(string scene) => runs.GetOrAdd(scene, s => new Lazy<Task<SceneRun>>(() => Task.Run(async () =>
    {
        await gate.WaitAsync();
        try
        {
            // the accounts scene talks to a server of its own, named on its command line, over a seeded data folder
            if (s == CuentasScene.Name)
            {
                var server = await cuentasServer.Value;
                return await SceneRun.Window(s, CuentasScene.Arguments(server), prepare: CuentasScene.SeedData);
            }
            // one short scene keeps its frame images, so writing them stays checked
            return await SceneRun.Window(s, frameImages: s == FrameImagesScene);
        }
        finally { gate.Release(); }
    })));

    private readonly Lazy<Task<Online.FakeServer>> cuentasServer = new(Online.FakeServer.Start);

    /// <summary>The server the window run of the accounts scene talked to.</summary>
    public Task<Online.FakeServer> CuentasServer => cuentasServer.Value;

    public void Dispose()
    {
        if (cuentasServer.IsValueCreated)
            try { cuentasServer.Value.GetAwaiter().GetResult().DisposeAsync().AsTask().GetAwaiter().GetResult(); } catch (Exception) { }
        foreach (var r in runs.Values)
        {
            if (!r.IsValueCreated) continue;
            try { r.Value.GetAwaiter().GetResult().Dispose(); } catch (Exception) { }
        }
        gate.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class SceneRunCollection : ICollectionFixture<SceneRuns>
{
    public const string Name = "Scene runs";
}

/// <summary>The checks every scene passes, in a window and headless.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class SceneRunTests(SceneRuns runs)
{
    public static TheoryData<string> Scenes => new(SceneRuns.Built);

    /// <summary>Scenes that stop on an error without cats, as they should (their own tests check the stop).</summary>
    public static readonly string[] StopWithoutCats = ["correcciones"];

    public static TheoryData<string> ScenesWithoutCats => new(SceneRuns.Built.Except(StopWithoutCats));

    [SkippableTheory]
    [MemberData(nameof(Scenes))]
    public async Task EveryScenePassesTheCommonChecksInAWindow(string scene)
    {
        var run = await runs.Window(scene);
        run.CheckCommon();
    }

    // headless, nothing is rasterised: the runner counts its frames but writes no images
    [Theory]
    [MemberData(nameof(ScenesWithoutCats))]
    public void EveryScenePassesTheCommonChecksHeadlessWithoutCats(string scene)
    {
        using var run = SceneRun.Run(scene, ["-demoCats", "0"]);
        Assert.Empty(run.Frames);
        Assert.Empty(run.Stills);
        // Headless frames take no real time, so no server could answer within the scene's frame bounds: the
        // accounts scene is run here without one, and refusing to start is what it must do then.
        if (scene == CuentasScene.Name)
        {
            Assert.Equal(DemoDirector.ExitSceneFailed, run.ExitCode);
            Assert.Equal("end: cuentas needs -servidor", run.End);
            Assert.Single(run.Log);
            return;
        }
        run.CheckCommon();
    }

    [Theory]
    [InlineData("end: frames 62, cats 0, cookies 1200", "frames=62 cats=0 cookies=1200")]
    [InlineData("end: frames 5, stations queued 3, tier -1", "frames=5 stations queued=3 tier=-1")]
    [InlineData("start: lobby and ruins, 4 cats", "")]
    [InlineData("sample house: 10 rooms, 28 items", "")]
    public void EndLinesAndCountsAreReadAsNamedNumbers(string line, string expected) =>
        Assert.Equal(expected, string.Join(" ", SceneRun.Counts(line).Select(kv => kv.Key + "=" + kv.Value)));
}
