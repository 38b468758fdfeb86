using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Tobrisca.Game;

/// <summary>
/// The frame-rate scene's logs read back, several runs folded into medians, and the check against a recorded
/// baseline that scripts/perf runs: counts (draws, triangles, the census) within 5 %, no managed allocation in the
/// frames without interface and simulation and little elsewhere, and each condition's frame time relative to
/// "nada_salvo_la_casa" close to the baseline's. Absolute times depend on the machine and are shown, never compared.
/// </summary>
public static partial class FpsBaseline
{
    /// <summary>The columns of a condition, as the scene's line names them (fps and ms from its head).</summary>
    public static readonly IReadOnlyList<string> Columns = ["fps", "ms", "cpu_main_ms", "draws", "tris", "gc_kb"];
    /// <summary>The condition every frame time is compared against.</summary>
    public const string Reference = "nada_salvo_la_casa";
    /// <summary>Conditions whose frames must allocate nothing: neither interface nor simulation runs.</summary>
    public static readonly IReadOnlyList<string> AllocationFree = ["sin_hud_ni_simulacion", "nada_salvo_la_casa"];
    public const double CountTolerance = 0.05, RatioTolerance = 0.35, AllocationSlackKb = 0.5;

    /// <summary>One run: the census counts and, per condition in the scene's order, its numbers (NaN where not available).</summary>
    public sealed record Run(Dictionary<string, double> Census, List<(string Name, Dictionary<string, double> Values)> Conditions);

    [GeneratedRegex(@"^fps (\w+): ([0-9.]+) \(([0-9.]+) ms\) quality \S+, renderScale \S+ (.*)$")]
    private static partial Regex FpsLine();

    /// <summary>Reads one demo log of the frame-rate scene (frame numbers in front of the lines are skipped).</summary>
    public static Run Parse(IEnumerable<string> lines)
    {
        var census = new Dictionary<string, double>(StringComparer.Ordinal);
        var conditions = new List<(string, Dictionary<string, double>)>();
        foreach (var raw in lines)
        {
            string line = raw.Length > 6 && char.IsAsciiDigit(raw[0]) && raw[5] == ' ' ? raw[6..] : raw;
            var m = FpsLine().Match(line);
            if (m.Success)
            {
                var v = new Dictionary<string, double>(StringComparer.Ordinal) { ["fps"] = Number(m.Groups[2].Value), ["ms"] = Number(m.Groups[3].Value) };
                foreach (var pair in m.Groups[4].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    if (pair.Split('=') is [var k, var x]) v[k] = Number(x);
                conditions.Add((m.Groups[1].Value, v));
            }
            else if (line.StartsWith("gatos: ", StringComparison.Ordinal))
            {
                foreach (var part in line.Split("; "))
                    if (part.Split(": ") is [var k, var x]) census[k] = Number(x);
            }
            else if (line.StartsWith("renderizadores activos: ", StringComparison.Ordinal) || line.StartsWith("luces puntuales activas: ", StringComparison.Ordinal))
            {
                int colon = line.IndexOf(": ", StringComparison.Ordinal);
                census[line[..colon]] = Number(line[(colon + 2)..]);
            }
            else if (line.StartsWith("renderizadores por grupo: ", StringComparison.Ordinal))
            {
                foreach (var part in line["renderizadores por grupo: ".Length..].Split(", ", StringSplitOptions.RemoveEmptyEntries))
                {
                    int blank = part.LastIndexOf(' ');
                    if (blank > 0) census["grupo " + part[..blank]] = Number(part[(blank + 1)..]);
                }
            }
        }
        return new Run(census, conditions);
    }

    private static double Number(string s) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : double.NaN;

    /// <summary>The median of every number over the runs (conditions in the first run's order; NaN where no run has it).</summary>
    public static Run Median(IReadOnlyList<Run> runs)
    {
        if (runs.Count == 0) throw new ArgumentException("no run to take medians of", nameof(runs));
        var census = runs[0].Census.Keys.Concat(runs.SelectMany(r => r.Census.Keys)).Distinct()
            .ToDictionary(k => k, k => Mid(runs.Select(r => r.Census.GetValueOrDefault(k, double.NaN))), StringComparer.Ordinal);
        var conditions = new List<(string, Dictionary<string, double>)>();
        foreach (var (name, _) in runs[0].Conditions)
        {
            var values = new Dictionary<string, double>(StringComparer.Ordinal);
            foreach (var col in Columns)
                values[col] = Mid(runs.Select(r => r.Conditions.FirstOrDefault(c => c.Name == name).Values?.GetValueOrDefault(col, double.NaN) ?? double.NaN));
            conditions.Add((name, values));
        }
        return new Run(census, conditions);
    }

    private static double Mid(IEnumerable<double> xs)
    {
        var v = xs.Where(x => !double.IsNaN(x)).Order().ToArray();
        if (v.Length == 0) return double.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    private static string F(double v, string format = "0.##") => double.IsNaN(v) ? "n/d" : v.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>The table of the medians, one row per condition, then what each condition saves: ms(todo) − ms(n).</summary>
    public static string Table(Run median)
    {
        var sb = new StringBuilder();
        var rows = new List<string[]> { (string[])["condition", .. Columns] };
        foreach (var (name, v) in median.Conditions) rows.Add([name, .. Columns.Select(c => F(v[c]))]);
        int[] width = [.. Enumerable.Range(0, rows[0].Length).Select(i => rows.Max(r => r[i].Length))];
        foreach (var r in rows)
            sb.AppendLine(string.Join("  ", r.Select((cell, i) => i == 0 ? cell.PadRight(width[i]) : cell.PadLeft(width[i]))).TrimEnd());
        double all = median.Conditions.FirstOrDefault(c => c.Name == "todo").Values?["ms"] ?? double.NaN;
        sb.AppendLine();
        sb.AppendLine("costs: ms(todo) - ms(condition)");
        foreach (var (name, v) in median.Conditions)
            if (name != "todo") sb.AppendLine("  " + name.PadRight(width[0]) + "  " + F(all - v["ms"]).PadLeft(8) + " ms");
        return sb.ToString();
    }

    /// <summary>Every way the medians fall short of the baseline, one line each; none when they hold.</summary>
    public static List<string> Compare(JsonObject baseline, Run median)
    {
        var problems = new List<string>();
        var baseCensus = baseline["census"]?.AsObject() ?? [];
        foreach (var (key, node) in baseCensus)
        {
            double b = node?.GetValue<double>() ?? double.NaN;
            Within(problems, "census " + key, b, median.Census.GetValueOrDefault(key, double.NaN));
        }
        foreach (var key in median.Census.Keys.Where(k => !baseCensus.ContainsKey(k)))
            Within(problems, "census " + key, 0, median.Census[key]);

        var baseRows = (baseline["conditions"]?.AsArray() ?? []).OfType<JsonObject>()
            .ToDictionary(o => (string?)o["name"] ?? "", o => o, StringComparer.Ordinal);
        double refMs = Value(median, Reference, "ms");
        double baseRefMs = baseRows.TryGetValue(Reference, out var br) ? Num(br, "ms") : double.NaN;
        foreach (var (name, row) in baseRows)
        {
            if (median.Conditions.All(c => c.Name != name)) { problems.Add(name + ": not measured"); continue; }
            Within(problems, name + " draws", Num(row, "draws"), Value(median, name, "draws"));
            Within(problems, name + " tris", Num(row, "tris"), Value(median, name, "tris"));
            double gc = Value(median, name, "gc_kb");
            if (AllocationFree.Contains(name))
            {
                if (!(gc == 0)) problems.Add(string.Format(CultureInfo.InvariantCulture, "{0} gc_kb: {1}, must be 0", name, F(gc)));
            }
            else if (!(gc <= Num(row, "gc_kb") + AllocationSlackKb))
                problems.Add(string.Format(CultureInfo.InvariantCulture, "{0} gc_kb: {1}, the baseline's {2} + {3} at most", name, F(gc), F(Num(row, "gc_kb")), AllocationSlackKb));
            if (name == Reference) continue;
            double ratio = Value(median, name, "ms") / refMs, baseRatio = Num(row, "ms") / baseRefMs;
            if (!(Math.Abs(ratio / baseRatio - 1) <= RatioTolerance))
                problems.Add(string.Format(CultureInfo.InvariantCulture, "{0} ms over {1}'s: {2}, the baseline's {3} (±{4:0} %)",
                    name, Reference, F(ratio, "0.###"), F(baseRatio, "0.###"), RatioTolerance * 100));
        }
        return problems;
    }

    private static double Value(Run r, string name, string column) =>
        r.Conditions.FirstOrDefault(c => c.Name == name).Values?.GetValueOrDefault(column, double.NaN) ?? double.NaN;

    private static double Num(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<double>(out var d) ? d : double.NaN;

    private static void Within(List<string> problems, string what, double baseline, double now)
    {
        if (double.IsNaN(baseline)) return;
        if (Math.Abs(now - baseline) <= CountTolerance * Math.Abs(baseline)) return;
        problems.Add(string.Format(CultureInfo.InvariantCulture, "{0}: {1}, the baseline's {2} (±{3:0} %)", what, F(now), F(baseline), CountTolerance * 100));
    }

    /// <summary>The baseline file's text for these medians, naming the machine and the renderer they were measured on.</summary>
    public static string ToJson(Run median, string machine, string renderer)
    {
        var census = new JsonObject();
        foreach (var (k, v) in median.Census) census[k] = JsonNum(v);
        var conditions = new JsonArray();
        foreach (var (name, values) in median.Conditions)
        {
            var o = new JsonObject { ["name"] = name };
            foreach (var c in Columns) o[c] = JsonNum(values[c]);
            conditions.Add(o);
        }
        var root = new JsonObject { ["machine"] = machine, ["renderer"] = renderer, ["census"] = census, ["conditions"] = conditions };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n";
    }

    private static JsonNode? JsonNum(double v) => double.IsNaN(v) ? null : JsonValue.Create(Math.Round(v, 3));

    /// <summary>
    /// The tool scripts/perf calls: "--baseline file [--update] [--machine text] [--renderer text] log…". Prints the
    /// table and the costs; without --update compares with the baseline (exit 1 on a regression), with it writes
    /// the baseline anew. Exit 2 when it cannot read its input.
    /// </summary>
    public static int Check(string[] args, TextWriter output)
    {
        string? baselinePath = null, machine = null, renderer = null;
        bool update = false;
        var logs = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--baseline" when i + 1 < args.Length: baselinePath = args[++i]; break;
                case "--machine" when i + 1 < args.Length: machine = args[++i]; break;
                case "--renderer" when i + 1 < args.Length: renderer = args[++i]; break;
                case "--update": update = true; break;
                default: logs.Add(args[i]); break;
            }
        }
        if (baselinePath is null || logs.Count == 0)
        {
            output.WriteLine("usage: --baseline fps.json [--update] [--machine text] [--renderer text] demo-log.txt...");
            return 2;
        }
        var runs = new List<Run>();
        foreach (var log in logs)
        {
            if (!File.Exists(log)) { output.WriteLine("perf: no log " + log); return 2; }
            var run = Parse(File.ReadAllLines(log));
            if (run.Conditions.Count == 0) { output.WriteLine("perf: " + log + " holds no measured condition"); return 2; }
            runs.Add(run);
        }
        var median = Median(runs);
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "medians of {0} run(s)", runs.Count));
        output.Write(Table(median));
        if (update)
        {
            File.WriteAllText(baselinePath, ToJson(median, machine ?? "unknown machine", renderer ?? "unknown renderer"));
            output.WriteLine("perf: baseline written to " + baselinePath);
            return 0;
        }
        if (!File.Exists(baselinePath)) { output.WriteLine("perf: no baseline " + baselinePath + " (run with --update to record one)"); return 2; }
        JsonObject baseline;
        try { baseline = JsonNode.Parse(File.ReadAllText(baselinePath))?.AsObject() ?? throw new JsonException("empty"); }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            output.WriteLine("perf: the baseline " + baselinePath + " cannot be read: " + e.Message);
            return 2;
        }
        output.WriteLine("baseline: " + ((string?)baseline["machine"] ?? "?") + ", " + ((string?)baseline["renderer"] ?? "?"));
        var problems = Compare(baseline, median);
        if (problems.Count == 0) { output.WriteLine("perf: as the baseline"); return 0; }
        output.WriteLine("perf: " + problems.Count + " regression(s); run scripts/perf --update when the change is meant:");
        foreach (var p in problems) output.WriteLine("  " + p);
        return 1;
    }
}
