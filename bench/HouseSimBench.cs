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
        HouseVariant.Normal => "3f3cc9cb9ee194d6c83509426f9c75a092b6647b196f561f911a684b81d8c0b3",
        HouseVariant.Starved => "8d25a0d5a6c260236e212494cf1b0e211f65a4c2342a99f137cada162af52039",
        _ => "d42d27618793b0b44e720cdd2deadc2c857fd96c08cde5bd31c9e5642adb6802",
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

/// <summary>
/// One 60 fps frame of play on the reference house: its game time goes through the clock's accumulator and runs
/// the whole steps due, one at ×60 (the demo's speed) and ten at ×600.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortSimConfig))]
public class FrameTickBench
{
    public const float FrameSeconds = 1f / 60;
    public const float TimeScale = 60;
    public const int CheckedFrames = 600;

    [Params(HouseVariant.Normal, HouseVariant.Starved, HouseVariant.ServicesOff)]
    public HouseVariant Variant { get; set; }

    LocalBackend backend = null!;
    readonly StepAccumulator steps = new();
    readonly List<string> events = new();

    static void Frame(LocalBackend b, StepAccumulator steps, float timeScale, List<string> lines)
    {
        int due = steps.Add(FrameSeconds * timeScale);
        for (int i = 0; i < due; i++) b.Tick(StepAccumulator.StepHours, lines);
    }

    /// <summary>Ten seconds of frames at ×60 on a fresh house; returns the final state's hash.</summary>
    public static string Run(HouseVariant v, out LocalBackend b)
    {
        b = ReferenceHouse.Build(v);
        var lines = new List<string>();
        var clock = new StepAccumulator();
        for (int f = 0; f < CheckedFrames; f++) Frame(b, clock, TimeScale, lines);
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
        Frame(backend, steps, TimeScale, events);
        events.Clear();
    }

    [Benchmark]
    public void FrameTickAt600()
    {
        Frame(backend, steps, 600, events);
        events.Clear();
    }
}
