/*
 * Compares a headless frame of one box scene with its rooms merged and unmerged, and holds the job
 * settings and draw-call column that other benchmarks share. BoxField builds the same scene into
 * two hosts, differing only in whether each room is combined. A benchmark's cleanup stores its
 * count in DrawCallsColumn.Counts, and the column looks it up when the summary is printed. That
 * static hand-over works because the job runs inside the reporting process.
 */
using System.Collections.Concurrent;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Tobrisca.Engine;

namespace Tobrisca.Bench;

/// <summary>A short in-process job (a window must live in the measuring process) with a draw-call column.</summary>
public sealed class ShortFrameConfig : ManualConfig
{
    public ShortFrameConfig()
    {
        AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
            .WithWarmupCount(3).WithIterationCount(8).WithLaunchCount(1).WithId("Short"));
        AddColumn(new DrawCallsColumn());
    }
}

/// <summary>Draw calls per frame, as each benchmark reported it in its cleanup.</summary>
public sealed class DrawCallsColumn : IColumn
{
    /// <summary>
    /// Filled by cleanups under the key that GetValue rebuilds: method name, then any suffixes. A
    /// key spelled differently shows as a dash.
    /// </summary>
    public static readonly ConcurrentDictionary<string, int> Counts = new();
    public string Id => "DrawCalls";
    public string ColumnName => "Draws/frame";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "Draw calls issued per frame";
    /// <summary>
    /// Rebuilds the key from the case's method and parameters. FrameWithRebuild with Path "kit"
    /// gives "FrameWithRebuild kit", which its cleanup must have used too.
    /// </summary>
    public string GetValue(Summary summary, BenchmarkCase b)
    {
        string key = b.Descriptor.WorkloadMethod.Name;
        // Only a true Merged adds a suffix; false keeps the bare method name. The suffix order,
        // merged, Case, Path, is part of the key.
        if (b.Parameters.Items.Any(p => p.Name == "Merged" && p.Value is true)) key += " merged";
        if (b.Parameters.Items.FirstOrDefault(p => p.Name == "Case") is { } c) key += " " + c.Value;
        // a benchmark run on several paths keeps a count per path
        if (b.Parameters.Items.FirstOrDefault(p => p.Name == "Path") is { } path) key += " " + path.Value;
        return Counts.TryGetValue(key, out var n) ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-";
    }
    public string GetValue(Summary summary, BenchmarkCase b, SummaryStyle style) => GetValue(summary, b);
    public bool IsDefault(Summary summary, BenchmarkCase b) => false;
    public bool IsAvailable(Summary summary) => true;
}

/// <summary>The test scene of the frame benchmarks: 2,000 boxes on a grid in 20 rooms, 8 point lights.</summary>
internal static class BoxField
{
    public const int Boxes = 2000, Lights = 8;

    /// <summary>
    /// Nothing here is random, so two calls give equal scenes and merge is the only difference
    /// between them.
    /// </summary>
    public static void Build(Scene s, bool merge)
    {
        var cam = s.Create("Camera");
        cam.Position = new Vector3(0, 12, -45);
        cam.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, 0.25f, 0);
        cam.AddComponent<Camera>().FieldOfView = 55;
        s.Render.Fog = true; s.Render.FogStart = 30; s.Render.FogEnd = 120;
        var sun = s.Create("Sun");
        sun.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.8f, 0);
        sun.AddComponent<DirectionalLight>().Intensity = 0.7f;
        for (int i = 0; i < Lights; i++)
        {
            var l = s.Create("Lamp" + i);
            // The lamps stand 8 apart from x = -28 to 28, alternating between z = 0 and z = 10.
            l.Position = new Vector3(-28 + i * 8, 4, (i % 2) * 10);
            var pl = l.AddComponent<PointLight>();
            pl.Range = 12; pl.Intensity = 1.2f; pl.Color = new ColorF(1, 0.85f, 0.6f);
        }
        var box = MeshBuilder.Box(new Vector3(0.8f));
        // Mesh and materials are shared by the rooms rather than made per box; with four
        // materials, each room of 100 boxes uses each one 25 times.
        var mats = Enumerable.Range(0, 4).Select(i => new Material { Name = "Mat" + i, Color = new ColorF(0.3f + i * 0.15f, 0.6f, 0.9f - i * 0.15f) }).ToArray();
        int perRoom = Boxes / 20;
        for (int r = 0; r < 20; r++)
        {
            var room = s.Create("Room" + r);
            // Two storeys of ten rooms: room 13 is column 3 of the upper one, at x = -10.5, y = 6.
            room.Position = new Vector3(-30 + (r % 10) * 6.5f, (r / 10) * 6, 0);
            for (int i = 0; i < perRoom; i++)
            {
                var n = room.CreateChild("Box");
                // Fills a block 5 wide, 5 high and 4 deep: i = 99 lands at (4, 4, 3). Boxes of 0.8
                // on a spacing of 1 leave gaps of 0.2.
                n.LocalPosition = new Vector3(i % 5, (i / 5) % 5, i / 25);
                var mr = n.AddComponent<MeshRenderer>();
                mr.Mesh = box; mr.Material = mats[(r + i) % mats.Length];
            }
            // Comes after the inner loop, since the room's boxes must exist before they can be
            // combined.
            if (merge) StaticBatch.Combine(room);
        }
    }
}

[Config(typeof(ShortFrameConfig))]
public class HeadlessFrameBench
{
    private HeadlessHost merged = null!, unmerged = null!;

    [GlobalSetup]
    public void Setup()
    {
        unmerged = new HeadlessHost(1920, 1080);
        BoxField.Build(unmerged.Scene, merge: false);
        merged = new HeadlessHost(1920, 1080);
        BoxField.Build(merged.Scene, merge: true);
        // One frame on each host keeps first-frame work out of the measurement and gives both a
        // LastFrame, which Cleanup reads even for the host that was not measured.
        unmerged.RunFrame(); merged.RunFrame();
    }

    [Benchmark(Baseline = true)]
    public void HeadlessUnmerged() => unmerged.RunFrame();

    [Benchmark]
    public void HeadlessMerged() => merged.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        DrawCallsColumn.Counts[nameof(HeadlessUnmerged)] = unmerged.LastFrame.DrawCalls;
        DrawCallsColumn.Counts[nameof(HeadlessMerged)] = merged.LastFrame.DrawCalls;
    }
}
