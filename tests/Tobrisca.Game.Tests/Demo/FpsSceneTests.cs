/*
 * Plays the frame-rate scene in two ways and checks its log. FpsSceneTests boots the game headless
 * through Play, reads the log file with LogOf, and then inspects the still living game to see that
 * what the scene switched off is on again. FpsSceneRunTests takes finished runs from the shared
 * SceneRuns and can judge only their log and stills, but there the render counters have values
 * too. It also covers the detail-level scene. Both classes rely on the order of
 * FpsScene.FpsConditions and on one report per 180 frames.
 */
using System.Text.RegularExpressions;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The frame-rate and detail-level scenes played headless in this process, and what they leave behind.</summary>
public partial class FpsSceneTests
{
    /// <summary>
    /// The counters are matched as any run of non-blanks, so n/d passes here; FullLine is the
    /// stricter form for a window.
    /// </summary>
    [GeneratedRegex(@"^fps (\w+): \d+\.\d \(\d+\.\d\d ms\) quality \w+, renderScale 1 cpu_main_ms=\S+ cpu_render_ms=\S+ draws=\S+ setpass=\S+ batches=\S+ tris=\S+ gc_kb=\S+$")]
    private static partial Regex FpsLine();

    static string Capture(ShellHarness shell) => Path.Combine(shell.Folder, "capture");

    /// <summary>
    /// Runs the named scene to its end and returns the game for inspection. The caller's harness
    /// owns the game, so it must not be disposed before the last assertion.
    /// </summary>
    static GameContext Play(ShellHarness shell, string scene, params string[] more)
    {
        var game = shell.Boot(["-tobriscaDemo", "-captureDir", Capture(shell), "-demoScene", scene, .. more]);
        var host = shell.App!.Host;
        // Stops when the host quits or the step limit is reached; the assertion after it tells the
        // two apart, so a scene that hangs fails instead of looping forever.
        for (int i = 0; i < DemoDirector.MaxSceneSteps && host.RunFrame(); i++) { }
        Assert.True(host.HasQuit, "the scene ended by itself");
        return game;
    }

    /// <summary>
    /// Skips the heading line, then cuts each line at fixed places: "02520 fin: fotogramas 2520"
    /// becomes (2520, "fin: fotogramas 2520"). A line without five digits in front makes the parse
    /// throw.
    /// </summary>
    static List<(int Frame, string Text)> LogOf(ShellHarness shell) =>
        [.. File.ReadAllLines(Path.Combine(Capture(shell), DemoDirector.LogFileName)).Skip(1)
            .Select(l => (int.Parse(l[..5], System.Globalization.CultureInfo.InvariantCulture), l[6..]))];

    [Fact]
    public void TheFrameRateSceneMeasuresEveryConditionAndLeavesNothingSwitchedOff()
    {
        using var shell = new ShellHarness();
        var game = Play(shell, "fps", "-demoCats", "0");
        var log = LogOf(shell);
        string all = string.Join("\n", log.Select(l => $"{l.Frame:00000} {l.Text}"));

        // the new game's own cats: the fill adds none
        var census = Regex.Match(log[0].Text, @"^gatos: (\d+); vértices de gatos: (\d+); huesos de un gato: (\d+)$");
        Assert.True(census.Success, log[0].Text);
        // Agents without a node are left out. The list is taken after the scene but compared with
        // the census of frame 0, so the number of cats must not change during the run.
        var cats = ((CatCrowd)game.Crowd).Agents.Select(a => a.go).OfType<Node>().ToList();
        Assert.Equal(cats.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), census.Groups[1].Value);
        // Without cats the later checks on triangles and detail levels would have nothing to
        // measure.
        Assert.NotEmpty(cats);
        Assert.NotEqual("0", census.Groups[2].Value);
        Assert.NotEqual("0", census.Groups[3].Value);
        Assert.Equal(0, log[0].Frame);
        Assert.StartsWith("renderizadores activos: ", log[1].Text);
        Assert.StartsWith("luces puntuales activas: ", log[2].Text);
        Assert.StartsWith("renderizadores por grupo: ", log[3].Text);
        Assert.StartsWith("objetos con más piezas: ", log[4].Text);
        // the groups add up to the renderers drawn
        long active = long.Parse(log[1].Text["renderizadores activos: ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        // The line's own label is swapped for a short one before Counts splits it into numbers per
        // group.
        Assert.Equal(active, SceneRun.Counts("x: " + log[3].Text["renderizadores por grupo: ".Length..]).Values.Sum());

        var fps = log.Where(l => l.Text.StartsWith("fps ", StringComparison.Ordinal)).ToList();
        // The name stands between "fps " and the first colon; both the set of conditions and their
        // order must match.
        Assert.Equal(FpsScene.FpsConditions, fps.Select(l => l.Text[4..l.Text.IndexOf(':')]));
        // Each of the 14 conditions lasts 180 frames and reports at its end: 180, 360 and so on to
        // 2520.
        Assert.Equal(Enumerable.Range(1, 14).Select(n => 180 * n), fps.Select(l => l.Frame));
        Assert.All(fps, l => Assert.Matches(FpsLine(), l.Text));
        // headless, nothing is handed to a GPU: only the render time is unknown
        Assert.All(fps, l => Assert.Single(Regex.Matches(l.Text, "=n/d")));
        Assert.All(fps, l => Assert.Contains("cpu_render_ms=n/d", l.Text));
        var lods = log.Where(l => l.Text.StartsWith("gatos visibles por LOD: ", StringComparison.Ordinal)).ToList();
        // One cat line falls in the frame of each fps line, which is what lets the lookup below
        // use a condition's index in FpsConditions.
        Assert.Equal(fps.Select(l => l.Frame), lods.Select(l => l.Frame));
        // from the whole house most cats draw a lower body; hidden, none
        string lod(string name) => lods[FpsScene.FpsConditions.ToList().IndexOf(name)].Text;
        var whole = Regex.Match(lod("todo"), @"^gatos visibles por LOD: LOD0 (\d+), LOD1 (\d+), LOD2 (\d+)$");
        Assert.True(whole.Success, lod("todo"));
        // Group 0 is the whole match, so level 0 is in group 1.
        int Level(int i) => int.Parse(whole.Groups[i + 1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(Level(1) + Level(2) > Level(0), lod("todo"));
        Assert.Equal("gatos visibles por LOD: LOD0 0, LOD1 0, LOD2 0", lod("sin_gatos"));
        Assert.Equal("gatos visibles por LOD: LOD0 0, LOD1 0, LOD2 0", lod("nada_salvo_la_casa"));
        Assert.Equal((2520, "fin: fotogramas 2520"), log[^1]);

        // the house's draws shrink with each thing switched off
        // averages: the interface's single batch shows only in the decimals
        double Counter(string name, string key) => double.Parse(Regex.Match(fps.Single(l => l.Text.StartsWith("fps " + name + ":", StringComparison.Ordinal)).Text,
            key + @"=(\d+(?:\.\d+)?)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // Counter accepts digits only, so asking it for a counter that reads n/d would make the
        // parse throw.
        double Draws(string name) => Counter(name, "draws");
        double Tris(string name) => Counter(name, "tris");
        // from the whole house the trim draws its far twin, a few triangles: without it the picture is no larger
        Assert.True(Tris("sin_molduras") <= Tris("todo") * 1.01, all);
        Assert.True(Tris("sin_gatos") < Tris("todo"), all);
        // Strictly fewer, because the interface adds draws of its own to the average.
        Assert.True(Draws("sin_hud") < Draws("todo"), all);

        // nothing stays off: cats and their animators, interface, simulation, lights, trims, the look
        Assert.False(((CatCrowd)game.Crowd).DemoHideCats);
        Assert.All(cats, c => Assert.True(c.ActiveSelf));
        // The animators are checked apart from their nodes, since an active cat could still be
        // left with a disabled animator.
        Assert.All(cats.SelectMany(c => c.GetComponentsBelow<Animator>()), a => Assert.True(a.Enabled));
        Assert.True(game.Hud.Enabled);
        Assert.False(game.Clock.paused);
        Assert.False(game.House.DemoHidePointLights);
        // A negative value is none of the day's hours, so no fixed hour is left behind.
        Assert.True(game.House.DemoHour < 0);
        // Inactive ones are included, so a light left disabled under an inactive node is caught as
        // well.
        Assert.All(game.Scene.All<PointLight>(includeInactive: true), l => Assert.True(l.Enabled));
        // The trims are found by the start of their node names; All accepts an empty sequence, so
        // this prefix has to follow any renaming of those nodes.
        Assert.All(Nodes(game.Scene).Where(n => n.Name.StartsWith("Molduras", StringComparison.Ordinal)), n => Assert.True(n.ActiveSelf));
        Assert.True(game.Settings.PostFx && game.Settings.Shadows && game.Look.PostFx);
        Assert.True(game.Scene.Render.Grading.Enabled);
    }

    /// <summary>
    /// Walks the whole tree with a stack of its own and does not look at ActiveSelf, so nodes that
    /// were left inactive are returned too, as the trim check needs.
    /// </summary>
    static IEnumerable<Node> Nodes(Scene s)
    {
        var stack = new Stack<Node>(s.Roots);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            yield return n;
            foreach (var c in n.Children) stack.Push(c);
        }
    }
}

/// <summary>The frame-rate and detail-level scenes run by the built game in a window.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public partial class FpsSceneRunTests(SceneRuns runs)
{
    /// <summary>
    /// Only digits and points are allowed for the counters, so a single n/d fails the match.
    /// </summary>
    [GeneratedRegex(@"^fps (\w+): \d+\.\d \(\d+\.\d\d ms\) quality \w+, renderScale 1 cpu_main_ms=[\d.]+ cpu_render_ms=[\d.]+ draws=[\d.]+ setpass=[\d.]+ batches=[\d.]+ tris=[\d.]+ gc_kb=[\d.]+$")]
    private static partial Regex FullLine();

    /// <summary>
    /// The space before the name makes it match from its start. A missing or n/d counter leaves the
    /// group empty and the parse throws.
    /// </summary>
    static double Counter(string line, string name) =>
        double.Parse(Regex.Match(line, " " + name + @"=([\d.]+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

    [SkippableFact]
    public async Task TheFrameRateSceneLogsEveryConditionWithAllItsCountersAndAStillEach()
    {
        var run = await runs.Window("fps");
        run.CheckCommon();
        Assert.Empty(run.Frames);
        Assert.Equal(FpsScene.FpsConditions.Select((c, i) => $"f{i + 1}-{c}").Order(StringComparer.Ordinal),
            run.Stills.Keys.Order(StringComparer.Ordinal));
        Assert.StartsWith("gatos: ", run.Log[0].Text);
        Assert.Single(run.Lines("renderizadores activos: "));
        Assert.Single(run.Lines("luces puntuales activas: "));
        Assert.Single(run.Lines("renderizadores por grupo: "));
        Assert.Single(run.Lines("objetos con más piezas: "));

        var fps = run.Log.Where(l => l.Text.StartsWith("fps ", StringComparison.Ordinal)).ToList();
        Assert.Equal(Enumerable.Range(1, 14).Select(n => 180 * n), fps.Select(l => l.Frame));
        // in a window every counter is known
        Assert.All(fps, l => Assert.Matches(FullLine(), l.Text));
        Assert.Equal(fps.Select(l => l.Frame), run.Log.Where(l => l.Text.StartsWith("gatos visibles por LOD: ", StringComparison.Ordinal)).Select(l => l.Frame));
        Assert.Equal("fin: fotogramas 2520", run.End);

        string Of(string name) => fps.Single(l => l.Text.StartsWith("fps " + name + ":", StringComparison.Ordinal)).Text;
        Assert.True(Counter(Of("sin_hud"), "draws") < Counter(Of("todo"), "draws"), Of("sin_hud"));
        Assert.True(Counter(Of("sin_molduras"), "tris") <= Counter(Of("todo"), "tris") * 1.01, Of("sin_molduras"));
        // With no cats in the house, hiding them saves no triangles, and a strict comparison would
        // fail.
        if (!run.Log[0].Text.StartsWith("gatos: 0;", StringComparison.Ordinal))
            Assert.True(Counter(Of("sin_gatos"), "tris") < Counter(Of("todo"), "tris"), Of("sin_gatos"));
        // the bare house allocates no more than the whole picture (scripts/perf holds it to nothing)
        Assert.True(Counter(Of("nada_salvo_la_casa"), "gc_kb") <= Counter(Of("todo"), "gc_kb"), Of("nada_salvo_la_casa"));
    }

    [SkippableFact]
    public async Task TheDetailLevelSceneShowsEachFemaleAtThreeDistances()
    {
        var run = await runs.Window("lod");
        run.CheckCommon();
        Assert.Equal("fin", run.End);
        var keys = run.Log.Where(l => l.Text.Contains(": visible ", StringComparison.Ordinal)).Select(l => l.Text).ToList();
        // No stills is an accepted outcome, but then the log must not describe any cat either.
        if (run.Stills.Count == 0)
        {
            // a house without a female cat that has a scene object shows no pair
            Assert.Empty(keys);
            return;
        }
        // Ordinal order, with the pregnant cat first: three distances for each cat, and a fourth
        // still for the other one with all cats in full detail.
        Assert.Equal(["l-embarazada-1-cerca", "l-embarazada-2-sala", "l-embarazada-3-casa", "l-hembra-1-cerca", "l-hembra-2-sala", "l-hembra-3-casa",
            "l-hembra-4-casa-todo-detalle"], run.Stills.Keys.Order(StringComparer.Ordinal));
        Assert.Contains(keys, k => k.StartsWith("hembra cerca ", StringComparison.Ordinal) && k.Contains("_LOD0: visible True, Femenino 100", StringComparison.Ordinal));
        Assert.Contains(keys, k => k.StartsWith("embarazada cerca ", StringComparison.Ordinal) && k.Contains("_LOD0: visible True, Femenino 100", StringComparison.Ordinal));
        // from the house a lower body draws, with the full body's shapes; the comparison still draws every cat in full
        Assert.Contains(keys, k => k.StartsWith("hembra casa ", StringComparison.Ordinal)
            && System.Text.RegularExpressions.Regex.IsMatch(k, @"_LOD[12]: visible True, Femenino 100"));
        // The digit from 1 to 9 demands a pregnancy shape above zero on the lower body as well, so
        // the belly is not lost with distance.
        Assert.Contains(keys, k => k.StartsWith("embarazada casa ", StringComparison.Ordinal)
            && System.Text.RegularExpressions.Regex.IsMatch(k, @"_LOD[12]: visible True, Femenino 100, Pregnant [1-9]"));
        var lods = run.Lines("gatos visibles por LOD: ").ToList();
        Assert.Equal(5, lods.Count);
        // Picked by position: the third of the five lines must show at least one cat, and all of
        // them at LOD0.
        Assert.Matches(@"LOD0 [1-9]\d*, LOD1 0, LOD2 0$", lods[2]);
    }
}
