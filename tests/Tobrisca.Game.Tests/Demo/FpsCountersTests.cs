using System.Globalization;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The frame counters' averages and their report line, over a scripted source of counters.</summary>
public class FpsCountersTests
{
    /// <summary>Counters set by hand; each EndFrame completes one frame with the values set.</summary>
    sealed class Source : IFrameCounters
    {
        private readonly Dictionary<FrameCounter, long> values = [];
        public long Frame { get; private set; }
        public bool TryGet(FrameCounter counter, out long value) => values.TryGetValue(counter, out value);
        public void Set(FrameCounter c, long v) => values[c] = v;
        public void Drop(FrameCounter c) => values.Remove(c);
        public void EndFrame() => Frame++;

        public static Source AllAt(long v)
        {
            var s = new Source();
            foreach (var w in FpsCounters.Wanted) s.Set(w.Counter, v);
            return s;
        }
    }

    /// <summary>Starts on the source, then one sample per frame: the first falls in the frame of Start.</summary>
    static FpsCounters Measure(Source source, int samples)
    {
        var c = FpsCounters.Start(source);
        for (int i = 0; i < samples; i++)
        {
            c.Sample();
            source.EndFrame();
        }
        return c;
    }

    [Fact]
    public void BeforeAnySampleEveryCounterIsNotAvailable()
    {
        using var c = FpsCounters.Start(Source.AllAt(5));
        Assert.Equal("cpu_main_ms=n/d cpu_render_ms=n/d draws=n/d setpass=n/d batches=n/d tris=n/d gc_kb=n/d", c.Report());
    }

    [Fact]
    public void ASampleInTheFrameOfStartCountsButAddsNothing()
    {
        var s = Source.AllAt(300);
        using var c = FpsCounters.Start(s);
        c.Sample();
        // no frame has completed since the start: nothing is known yet
        Assert.Contains("draws=n/d", c.Report());
        s.EndFrame();
        c.Sample();
        // one value over two samples
        Assert.Contains("draws=150 ", c.Report());
    }

    [Fact]
    public void ACounterTheSourceLacksIsNotAvailableAndTheOthersStillReport()
    {
        var s = Source.AllAt(2048);
        s.Drop(FrameCounter.RenderNanoseconds);
        s.EndFrame();
        using var c = Measure(s, 3);
        string r = c.Report();
        Assert.Contains("cpu_render_ms=n/d", r);
        Assert.Contains("gc_kb=1.3", r);   // 2 KiB in two of three samples
        Assert.Contains("tris=1365.3", r);
        Assert.DoesNotContain(" n/d", r.Replace("cpu_render_ms=n/d", ""));
    }

    [Theory]
    [InlineData(FrameCounter.MainThreadNanoseconds, 8_400_000L, "cpu_main_ms=8.4")]
    [InlineData(FrameCounter.RenderNanoseconds, 5_100_000L, "cpu_render_ms=5.1")]
    [InlineData(FrameCounter.ManagedBytes, 512L, "gc_kb=0.5")]
    [InlineData(FrameCounter.ManagedBytes, 41L, "gc_kb=0")]     // 0.04 KiB
    [InlineData(FrameCounter.DrawCalls, 412L, "draws=412")]
    [InlineData(FrameCounter.Triangles, 98_000L, "tris=98000")]  // no grouping
    public void AveragesAreScaledAndWrittenWithAtMostOneDecimalInvariantly(FrameCounter counter, long perFrame, string expected)
    {
        // a Spanish device writes "8,4" and "98.000"; the line is for parsers
        var was = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("es-ES");
        try
        {
            var s = Source.AllAt(0);
            s.Set(counter, perFrame);
            s.EndFrame(); // the counters read the last completed frame; this one is from before Start
            var c = FpsCounters.Start(s);
            for (int i = 0; i < 150; i++)
            {
                s.EndFrame();
                c.Sample();
            }
            Assert.Contains(expected, c.Report().Split(' '));
        }
        finally { CultureInfo.CurrentCulture = was; }
    }

    [Fact]
    public void ReportChangesNothingAndDisposeStopsTheCounters()
    {
        var s = Source.AllAt(1000);
        var c = Measure(s, 4);
        string r = c.Report();
        Assert.Equal(r, c.Report());
        Assert.Equal(4, c.Samples);
        c.Dispose();
        Assert.Equal(7, c.Report().Split(' ').Count(p => p.EndsWith("=n/d", StringComparison.Ordinal)));
    }

    [Fact]
    public void SamplingAllocatesNothing()
    {
        var s = Source.AllAt(7);
        using var c = FpsCounters.Start(s);
        s.EndFrame();
        c.Sample();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) c.Sample();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void TheHostsLastFrameFeedsTheCountersHeadlessWithoutARenderTime()
    {
        using var app = EngineApp.Headless();
        app.Scene.Create("Camera").AddComponent<Camera>();
        app.Scene.Create("Box").AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(), Material = new Material() }).Node.Position = new(0, 0, 5);
        app.Host.RunFrame();
        var c = FpsCounters.Start(app.Host.LastFrame);
        for (int i = 0; i < 10; i++)
        {
            c.Sample();
            app.Host.RunFrame();
        }
        string r = c.Report();
        Assert.Contains("cpu_render_ms=n/d", r);
        // nine of the ten samples saw a completed frame with the one cube
        Assert.Contains("draws=0.9", r);
        Assert.Contains("setpass=0.9", r);
        Assert.Contains("tris=10.8", r);
        Assert.Matches(@"cpu_main_ms=\d+(\.\d)? ", r);
        Assert.Matches(@"batches=\d+(\.\d)? ", r);
    }
}
