using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tobrisca.Core;
using Tobrisca.Engine;
using Tobrisca.Game;

namespace Tobrisca.Bench;

/// <summary>
/// One structure rebuild of the reference house (30 rooms, 800 items) through the house view on a headless host:
/// the old structure torn down and every room, item, stair, lift and cookie pile built and merged again, in the
/// frame it happens in, on the box path and with the full kit (furniture and station models). The baseline is
/// the same frame without a rebuild.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortFrameConfig))]
public class HouseRebuildBench
{
    private HeadlessHost host = null!;
    private HouseView view = null!;

    /// <summary>"box": every piece a plain box; "kit": the kit built in code.</summary>
    [Params("box", "kit")]
    public string Path { get; set; } = "kit";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1920, 1080);
        var game = new GameContext(host.Scene);
        game.UseBackend(ReferenceHouse.Build(HouseVariant.Normal));
        var cam = host.Scene.Create("Main Camera");
        cam.Position = new Vector3(32, 4, -70);
        cam.AddComponent<Camera>().FieldOfView = 40;
        host.Scene.Create("Sol").AddComponent<DirectionalLight>();
        view = game.House = game.Attach<HouseView>(host.Scene.Create("House"));
        if (Path == "box") view.UseKit(null);
        host.RunFrame();
        if (view.RebuildCount != 1 || view.moduleRoots.Count != ReferenceHouse.Rooms)
            throw new InvalidOperationException($"Tobrisca: the reference house built {view.moduleRoots.Count} rooms in {view.RebuildCount} rebuilds");
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutRebuild() => host.RunFrame();

    [Benchmark]
    public void FrameWithRebuild()
    {
        view.ForceRebuild();
        host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.RunFrame();
        DrawCallsColumn.Counts[nameof(FrameWithoutRebuild) + " " + Path] = host.LastFrame.DrawCalls;
        DrawCallsColumn.Counts[nameof(FrameWithRebuild) + " " + Path] = host.LastFrame.DrawCalls;
        host.Dispose();
    }
}
