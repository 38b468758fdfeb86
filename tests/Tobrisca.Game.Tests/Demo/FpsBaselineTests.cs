/*
 * Exercises FpsBaseline on made-up logs, so no scene has to run. Log writes the text of one run,
 * Parse turns it into a census and a list of conditions, and Baseline takes such a run through
 * JSON to get the recorded side. The tests then read the values back, take medians, compare a
 * changed log with the recorded one, and finally drive the command entry point on real files. The
 * default arguments of Log are the baseline's numbers, so changing one of them shifts the expected
 * texts throughout.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Tobrisca.Game.Tests;

/// <summary>The frame-rate scene's logs read back and held against a recorded baseline, as scripts/perf does.</summary>
public class FpsBaselineTests
{
    /// <summary>A log of the scene with the given frame times and counts; every other condition at the reference's numbers.</summary>
    static string[] Log(double todoMs = 20, double refMs = 10, double todoDraws = 400, double refGc = 0, double todoGc = 0.3, string cats = "0")
    {
        var lines = new List<string>
        {
            "[TobriscaDemo] quality High (2)",
            $"00000 gatos: {cats}; vértices de gatos: 0; huesos de un gato: 0",
            "00000 renderizadores activos: 451",
            "00000 luces puntuales activas: 60",
            "00000 renderizadores por grupo: estructura 184, muebles 143, otros 2",
            "00000 objetos con más piezas: worker_desk 31",
        };
        // Counts conditions from 1, so the first reports at frame 180 and the fourteenth at 2520,
        // the frame of the closing line.
        int n = 0;
        foreach (var name in FpsScene.FpsConditions)
        {
            n++;
            bool todo = name == "todo", reference = name == FpsBaseline.Reference;
            double ms = todo ? todoMs : reference ? refMs : refMs * 1.5;
            // The invariant culture keeps the decimal point whatever the machine's language. The
            // render time is written as n/d on purpose, to cover an unavailable counter.
            lines.Add(string.Format(CultureInfo.InvariantCulture,
                "{0:00000} fps {1}: {2:0.0} ({3:0.00} ms) quality High, renderScale 1 cpu_main_ms=8.4 cpu_render_ms=n/d draws={4} setpass=30 batches=2 tris=98000 gc_kb={5}",
                180 * n, name, 1000 / ms, ms, todo ? todoDraws : 300, todo ? todoGc : reference ? refGc : 0));
            lines.Add($"{180 * n:00000} gatos visibles por LOD: LOD0 0, LOD1 0, LOD2 0");
        }
        lines.Add("02520 fin: fotogramas 2520");
        return [.. lines];
    }

    /// <summary>
    /// Goes through text and back, so comparisons see what a baseline file would hold and not the
    /// parsed run itself.
    /// </summary>
    static JsonObject Baseline() => JsonNode.Parse(FpsBaseline.ToJson(FpsBaseline.Parse(Log()), "m", "r"))!.AsObject();

    [Fact]
    public void ALogIsReadIntoItsCensusAndItsConditions()
    {
        var run = FpsBaseline.Parse(Log());
        Assert.Equal(451, run.Census["renderizadores activos"]);
        Assert.Equal(184, run.Census["grupo estructura"]);
        Assert.Equal(0, run.Census["huesos de un gato"]);
        Assert.Equal(FpsScene.FpsConditions, run.Conditions.Select(c => c.Name));
        var todo = run.Conditions[0].Values;
        Assert.Equal(20, todo["ms"]);
        Assert.Equal(50, todo["fps"]);
        Assert.Equal(8.4, todo["cpu_main_ms"]);
        // A counter written as n/d stays in the values as NaN; it is neither dropped nor read as
        // 0.
        Assert.True(double.IsNaN(todo["cpu_render_ms"]));
    }

    [Fact]
    public void TheTableShowsTheMediansAndWhatEachConditionSaves()
    {
        var median = FpsBaseline.Median([FpsBaseline.Parse(Log(todoMs: 20)), FpsBaseline.Parse(Log(todoMs: 30)), FpsBaseline.Parse(Log(todoMs: 22))]);
        // The middle of 20, 30 and 22 is 22, not their mean of 24. The fps column follows: 1000 /
        // 22 gives 45.5.
        Assert.Equal(22, median.Conditions[0].Values["ms"]);
        string table = FpsBaseline.Table(median);
        Assert.Matches(@"(?m)^condition\s+fps\s+ms\s+cpu_main_ms\s+draws\s+tris\s+gc_kb$", table);
        Assert.Matches(@"(?m)^todo\s+45\.5\s+22\s+8\.4\s+400\s+98000\s+0\.3$", table);
        // ms(todo) − ms(n)
        Assert.Matches(@"(?m)^\s+nada_salvo_la_casa\s+12 ms$", table);
        // This condition takes 10 × 1.5 = 15 ms, and 22 − 15 = 7.
        Assert.Matches(@"(?m)^\s+sin_gatos\s+7 ms$", table);
    }

    [Fact]
    public void TheSameNumbersOnASlowerMachineHoldTheBaseline()
    {
        // every frame twice as long: the ratios stand, and absolute times are never compared
        Assert.Empty(FpsBaseline.Compare(Baseline(), FpsBaseline.Parse(Log(todoMs: 40, refMs: 20))));
        // Both changes stay within tolerance: 419 draws are under 5% above 400, and 0.7 KB is
        // below the limit of 0.3 + 0.5 = 0.8.
        Assert.Empty(FpsBaseline.Compare(Baseline(), FpsBaseline.Parse(Log(todoDraws: 419, todoGc: 0.7))));
    }

    /// <summary>
    /// The first string picks a log in ARegressionIsNamed, the second is how the reported problem
    /// must begin. Each row changes one number past its limit, as 30 ms over 10 ms gives the ratio
    /// 3 where 2 was recorded.
    /// </summary>
    public static TheoryData<string, string> Regressions => new()
    {
        { "draws", "todo draws: 440, the baseline's 400" },
        { "gc", "nada_salvo_la_casa gc_kb: 0.1, must be 0" },
        { "gc elsewhere", "todo gc_kb: 0.9, the baseline's 0.3 + 0.5 at most" },
        { "ratio", "todo ms over nada_salvo_la_casa's: 3, the baseline's 2" },
        { "census", "census gatos: 25, the baseline's 0" },
    };

    [Theory]
    [MemberData(nameof(Regressions))]
    public void ARegressionIsNamed(string what, string problem)
    {
        var now = what switch
        {
            "draws" => Log(todoDraws: 440),
            "gc" => Log(refGc: 0.1),
            "gc elsewhere" => Log(todoGc: 0.9),
            "ratio" => Log(todoMs: 30),
            _ => Log(cats: "25"),
        };
        var found = FpsBaseline.Compare(Baseline(), FpsBaseline.Parse(now));
        // Single also proves that the one change raises no second problem.
        Assert.StartsWith(problem, Assert.Single(found));
    }

    [Fact]
    public void TheToolChecksAndRecordsTheBaseline()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tobrisca-perf-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string log = Path.Combine(dir, "demo-log.txt"), slow = Path.Combine(dir, "slow.txt"), file = Path.Combine(dir, "fps.json");
            File.WriteAllLines(log, Log());
            File.WriteAllLines(slow, Log(todoMs: 35));
            var o = new StringWriter();
            // These calls share one file and depend on their order: the first finds no baseline
            // and returns 2, and the next records it for the rest.
            Assert.Equal(2, FpsBaseline.Check(["--baseline", file, log], o));
            Assert.Equal(0, FpsBaseline.Check(["--baseline", file, "--update", "--machine", "la máquina", "--renderer", "llvmpipe", log], o));
            var written = JsonNode.Parse(File.ReadAllText(file))!;
            Assert.Equal("la máquina", (string?)written["machine"]);
            Assert.Equal("llvmpipe", (string?)written["renderer"]);
            // Several logs are judged by their median: of 20, 20 and 35 ms that is 20, so one slow
            // run does not fail the check.
            Assert.Equal(0, FpsBaseline.Check(["--baseline", file, log, log, slow], o));
            o = new StringWriter();
            // Alone, the slow log gives 35 / 10 = 3.5 against the recorded 2, a regression, which
            // returns 1. The fresh writer keeps earlier output out of the text searched next.
            Assert.Equal(1, FpsBaseline.Check(["--baseline", file, slow], o));
            Assert.Contains("todo ms over nada_salvo_la_casa's", o.ToString());
            // An unreadable input returns 2, apart from the 1 of a measured regression.
            Assert.Equal(2, FpsBaseline.Check(["--baseline", file, Path.Combine(dir, "missing.txt")], o));
        }
        finally { Directory.Delete(dir, true); }
    }
}
