using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Tobrisca.Engine;

namespace Tobrisca.Bench;

public static class Program
{
    /// <summary>
    /// Runs the chosen benchmarks (or, with "--fps-baseline" first, the frame-rate baseline check of scripts/perf); the exit code is 1 when any of them did not run or failed (a window benchmark
    /// without a display among them), so a run that measured only part of what was asked never passes for whole.
    /// </summary>
    public static int Main(string[] args)
    {
        // scripts/perf: the frame-rate scene's logs against the recorded baseline
        if (args is ["--fps-baseline", ..]) return Game.FpsBaseline.Check(args[1..], Console.Out);
        if (args is ["--album-probe", ..]) { AlbumRatioProbe.Run(); return 0; }
        if (args is ["--rebuild-probe", ..]) { HouseRebuildBench.Probe(); return 0; }
        if (args is ["--rebuild-loop", var what, var count, ..]) { HouseRebuildBench.Loop(what, int.Parse(count, System.Globalization.CultureInfo.InvariantCulture)); return 0; }
        if (args is ["--tris-probe", ..]) { TriangleProbe.Run(); return 0; }
        if (args is ["--cat-memory-probe", ..]) { CatMemoryProbe.Run(args[1..]); return 0; }
        if (args is ["--tris-census", ..]) { TriangleCensus.Run(args[1..]); return 0; }
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args).ToList();
        var failed = new List<string>();
        foreach (Summary summary in summaries)
        {
            if (summary.HasCriticalValidationErrors)
                failed.Add(summary.Title + ": " + string.Join("; ", summary.ValidationErrors.Select(e => e.Message)));
            foreach (var report in summary.Reports)
                if (!report.Success || report.ResultStatistics is null)
                    failed.Add(report.BenchmarkCase.DisplayInfo);
            // a case with no report at all did not start
            foreach (var c in summary.BenchmarksCases)
                if (summary.Reports.All(r => r.BenchmarkCase != c)) failed.Add(c.DisplayInfo);
        }
        if (failed.Count == 0) return 0;
        Console.Error.WriteLine("Tobrisca bench: " + failed.Count + " benchmark(s) did not run or failed:");
        foreach (var f in failed.Distinct()) Console.Error.WriteLine("  " + f);
        if (!RaylibHost.DisplayAvailable && failed.Any(f => f.Contains("Raylib", StringComparison.Ordinal) || f.Contains("Window", StringComparison.Ordinal)))
            Console.Error.WriteLine("Tobrisca bench: the window benchmarks need a display; run them under xvfb-run (xvfb-run -a dotnet run -c Release --project bench -- --filter '*').");
        return 1;
    }
}
