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
        HouseVariant.Normal => "2597f84e3683f87f6c68db3e1990d5dbe0f92fb80896089f9cfafd3af4b21633",
        HouseVariant.Starved => "5457421d7bcbf492336da45e0d98779c69734da6e0e523cb0a726e3cd0dfcf56",
        _ => "a756d4dc196b1df157eaccd1cb8fb7fdbd8a729ee09911eee75ab5c6a8649e13",
    };

    public static string Frames(HouseVariant v) => v switch
    {
        HouseVariant.Normal => "303278a72e0ada0c636a7f65182cba407a28a611189360498b19e4291d23e029",
        HouseVariant.Starved => "70cc9c1b56543b4ee36db71495f403082cb39cf2ae01433c456b2eaead390ab4",
        _ => "58f5ff0f7c3b111199ae1137715fb76235cb5c1d2abbfd8db8a2296077148064",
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
