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

    /// <summary>
    /// "--rebuild-probe": a few whole kit rebuilds and one-item changes of the reference house timed with a stopwatch
    /// and the allocated bytes, for a quick look while working (the benchmark rows are the figures to quote).
    /// </summary>
    public static void Probe(int rounds = 12)
    {
        var b = new HouseRebuildBench { Path = "kit" };
        b.Setup();
        void Row(string what, Action act)
        {
            var times = new List<double>();
            var cpu = new List<double>();
            long bytes = 0;
            for (int i = 0; i < rounds; i++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                double c0 = ThreadCpuMs();
                var sw = System.Diagnostics.Stopwatch.StartNew();
                act();
                times.Add(sw.Elapsed.TotalMilliseconds);
                cpu.Add(ThreadCpuMs() - c0);
                bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            }
            times.Sort();
            cpu.Sort();
            Console.WriteLine(FormattableString.Invariant($"{what}: median {times[times.Count / 2]:0.0} ms, min {times[0]:0.0} ms, thread cpu median {cpu[cpu.Count / 2]:0.0} ms, {bytes / 1048576.0:0.00} MB"));
        }
        Row("frame", b.FrameWithoutRebuild);
        Row("whole rebuild", b.FrameWithRebuild);
        Console.WriteLine($"merges kept {b.view.Merges.Count}, taken {b.view.Merges.Hits}");
        Row("one item", b.FrameWithItemMoved);
        b.Cleanup();
    }

    // the main thread's own processor time, which a busy machine's other work does not inflate as much as the clock
    private static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        var t = new TimeSpec();
        return clock_gettime(3, ref t) == 0 ? t.sec * 1000.0 + t.nsec / 1e6 : 0;
    }

    private struct TimeSpec { public long sec, nsec; }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = false)]
    private static extern int clock_gettime(int clock, ref TimeSpec t);

    /// <summary>"--rebuild-loop whole|item N": the one change over and over, for a profiler to watch.</summary>
    public static void Loop(string what, int n)
    {
        var b = new HouseRebuildBench { Path = "kit" };
        b.Setup();
        for (int i = 0; i < n; i++)
            if (what == "item") b.FrameWithItemMoved();
            else b.FrameWithRebuild();
        b.Cleanup();
    }

    /// <summary>One item of one room turned half round and back on alternate calls: the change a player makes most.</summary>
    [Benchmark]
    public void FrameWithItemMoved()
    {
        var item = MovedItem();
        item.rot = (item.rot + 2) % 4;
        view.StateChanged();
        Host.RunFrame();
    }

    private Tobrisca.Core.ItemInstance? moved;

    private Tobrisca.Core.ItemInstance MovedItem() =>
        moved ??= State.modules.Where(m => m.items.Count > 0).Select(m => m.items[0]).First();

    [GlobalCleanup]
    public void Cleanup()
    {
        RecordDrawCalls(nameof(FrameWithoutRebuild) + " " + Path, nameof(FrameWithRebuild) + " " + Path, nameof(FrameWithItemMoved) + " " + Path);
        Close();
    }
}
