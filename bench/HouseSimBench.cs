using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Tobrisca.Core;

namespace Tobrisca.Bench;

/// <summary>A short in-process job for the simulation benchmarks.</summary>
public sealed class ShortSimConfig : ManualConfig
{
    public ShortSimConfig()
    {
        AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
            .WithWarmupCount(3).WithIterationCount(12).WithLaunchCount(1).WithId("ShortSim"));
    }
}

/// <summary>The final states the benchmarks must reach; a change means a result changed, not just its speed.</summary>
static class ExpectedHashes
{
    public static string CatchUp(HouseVariant v) => v switch
    {
        HouseVariant.Normal => "5b7441a763b06978027df2ea1bf14eb0209acd42f032926e808fd0bbe542bf0a",
        HouseVariant.Starved => "407ba0902bb7672a25c374c8172235473040e57b17218f4f3c30cb04f9a2a135",
        _ => "94b6ad34f346673bb54b4c9eb9a0790f6e0187381b26cf060e658ae862be57a4",
    };

    public static string Frames(HouseVariant v) => v switch
    {
        HouseVariant.Normal => "161e8dff2b125ea11def31accc84f1ebfb2c248ae9a4d18572c811849de17019",
        HouseVariant.Starved => "05e4a2c2d382ece513b0063111c4caa8a789c5c400da173c5ea7930b07373cec",
        _ => "e568fe841745f68a754d9b2a917058ee2eef3676e945ebe12dcd74c52576fcf3",
    };

    public static void Verify(string what, HouseVariant v, string expected, string actual)
    {
        if (!string.Equals(expected, actual, StringComparison.Ordinal))
            throw new InvalidOperationException($"Tobrisca: {what} of the {v} house ended in state {actual}, expected {expected}");
    }
}

/// <summary>The longest catch-up: one tick of 168 game hours on the reference house.</summary>
[MemoryDiagnoser]
[Config(typeof(ShortSimConfig))]
public class CatchUpBench
{
    public const long Now = ReferenceHouse.SavedAt + 168 * 3600;

    [Params(HouseVariant.Normal, HouseVariant.Starved, HouseVariant.ServicesOff)]
    public HouseVariant Variant { get; set; }

    LocalBackend backend = null!;
    readonly List<string> events = new();

    /// <summary>Runs the whole catch-up once and checks where it ends.</summary>
    public static string Run(HouseVariant v, out string? summary)
    {
        var b = ReferenceHouse.Build(v);
        summary = b.CatchUp(Now, new List<string>());
        return ReferenceHouse.Hash(b.State);
    }

    [GlobalSetup]
    public void Verify() => ExpectedHashes.Verify("the catch-up", Variant, ExpectedHashes.CatchUp(Variant), Run(Variant, out _));

    [IterationSetup]
    public void Fresh()
    {
        backend = ReferenceHouse.Build(Variant);
        events.Clear();
    }

    [Benchmark]
    public string? CatchUp168Hours() => backend.CatchUp(Now, events);

    [IterationCleanup]
    public void Check() =>
        ExpectedHashes.Verify("the measured catch-up", Variant, ExpectedHashes.CatchUp(Variant), ReferenceHouse.Hash(backend.State));
}

/// <summary>One frame's tick at the game's normal time scale on the reference house.</summary>
[MemoryDiagnoser]
[Config(typeof(ShortSimConfig))]
public class FrameTickBench
{
    public const double TimeScale = 1;
    public const double FrameHours = 1.0 / 60 * TimeScale / 3600;
    public const int CheckedFrames = 600;

    [Params(HouseVariant.Normal, HouseVariant.Starved, HouseVariant.ServicesOff)]
    public HouseVariant Variant { get; set; }

    LocalBackend backend = null!;
    readonly List<string> events = new();

    /// <summary>Ten seconds of frames on a fresh house; returns the final state's hash.</summary>
    public static string Run(HouseVariant v, out LocalBackend b)
    {
        b = ReferenceHouse.Build(v);
        var lines = new List<string>();
        for (int f = 0; f < CheckedFrames; f++) b.Tick(FrameHours, lines);
        return ReferenceHouse.Hash(b.State);
    }

    [GlobalSetup]
    public void Setup()
    {
        ExpectedHashes.Verify("ten seconds of frames", Variant, ExpectedHashes.Frames(Variant), Run(Variant, out backend));
    }

    [Benchmark]
    public void FrameTick()
    {
        backend.Tick(FrameHours, events);
        events.Clear();
    }
}
