using System.Globalization;
using System.Text;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// Averages seven counters of the engine's frame profiler over the measured frames of one condition and reports
/// them as one line. It does nothing unless a scene drives it: Start, one Sample per measured frame, Report,
/// Dispose. Only frames completed after Start count, so a Sample in the frame of Start adds nothing but still
/// counts towards the average.
/// </summary>
public sealed class FpsCounters : IDisposable
{
    /// <summary>The counters in report order: the engine's counter, the report's label and the scale of its average.</summary>
    public static readonly IReadOnlyList<(FrameCounter Counter, string Label, double Scale)> Wanted =
    [
        (FrameCounter.MainThreadNanoseconds, "cpu_main_ms", 1e-6),
        (FrameCounter.RenderNanoseconds, "cpu_render_ms", 1e-6),
        (FrameCounter.DrawCalls, "draws", 1),
        (FrameCounter.MaterialChanges, "setpass", 1),
        (FrameCounter.GuiBatches, "batches", 1),
        (FrameCounter.Triangles, "tris", 1),
        (FrameCounter.ManagedBytes, "gc_kb", 1.0 / 1024),
    ];

    private readonly long startFrame;
    private readonly double[] sums = new double[Wanted.Count];
    private IFrameCounters? live;
    private int samples;

    private FpsCounters(IFrameCounters source)
    {
        live = source;
        startFrame = source.Frame;
    }

    /// <summary>Starts measuring the counters the source keeps (the host's last frame).</summary>
    public static FpsCounters Start(IFrameCounters source) => new(source);

    public int Samples => samples;

    /// <summary>One measured frame: adds the last completed frame's value of every counter that has one. Allocates nothing.</summary>
    public void Sample()
    {
        samples++;
        for (int i = 0; i < sums.Length; i++)
            if (Valid(i, out long v)) sums[i] += v;
    }

    private bool Valid(int i, out long value)
    {
        value = 0;
        return live is { } s && s.Frame > startFrame && s.TryGet(Wanted[i].Counter, out value);
    }

    /// <summary>"cpu_main_ms=8.4 cpu_render_ms=5.1 draws=412 ..." with "n/d" for a counter without a value; invariant numbers.</summary>
    public string Report()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < sums.Length; i++)
        {
            sb.Append(Wanted[i].Label).Append('=');
            if (Valid(i, out _) && samples != 0)
                sb.Append((sums[i] / samples * Wanted[i].Scale).ToString("0.#", CultureInfo.InvariantCulture)).Append(' ');
            else sb.Append("n/d ");
        }
        return sb.ToString().TrimEnd(' ');
    }

    /// <summary>Stops reading the counters; every one reports "n/d" afterwards.</summary>
    public void Dispose() => live = null;
}
