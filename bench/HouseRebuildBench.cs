using BenchmarkDotNet.Attributes;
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
public class HouseRebuildBench : ReferenceHouseBench
{
    private HouseView view = null!;

    /// <summary>"box": every piece a plain box; "kit": the kit built in code.</summary>
    [Params("box", "kit")]
    public string Path { get; set; } = "kit";

    [GlobalSetup]
    public void Setup()
    {
        OpenHouse();
        view = View;
        if (Path == "box") view.UseKit(null);
        Host.RunFrame();
        if (view.RebuildCount != 1 || view.moduleRoots.Count != ReferenceHouse.Rooms)
            throw new InvalidOperationException($"Tobrisca: the reference house built {view.moduleRoots.Count} rooms in {view.RebuildCount} rebuilds");
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutRebuild() => Host.RunFrame();

    [Benchmark]
    public void FrameWithRebuild()
    {
        view.ForceRebuild();
        Host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        RecordDrawCalls(nameof(FrameWithoutRebuild) + " " + Path, nameof(FrameWithRebuild) + " " + Path);
        Close();
    }
}
