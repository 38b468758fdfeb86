/*
 * Checks the corrections scene filmed in a window and, headless, the steps behind it: the jar's
 * fills, the first build's figures, the stop without a builder and the swap of game states.
 * FiguresLine works out the expected log line from the rules, and both the window run and the run
 * without cats are held to it. The swap test runs its own coroutine in a ShellHarness, keeps the
 * serialized states in captured locals and compares them once the loop is over.
 */
using System.Collections;
using System.Globalization;
using Tobrisca.Core;

namespace Tobrisca.Game.Tests;

/// <summary>The corrections scene in a window: the desk's jar, the seeded first build and its builder in dust, then the sample house's panels and tooltips.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class CorrectionsSceneTests(SceneRuns runs)
{
    [SkippableFact]
    public async Task TheCorrectionsSceneFilmsTheJarTheFirstBuildAndTheTooltips()
    {
        var run = await runs.Window("correcciones");
        run.CheckCommon();
        string[] stills =
        [
            "c1-mesa-galletas-0", "c2-mesa-galletas-25", "c3-mesa-galletas-50", "c4-mesa-galletas-75", "c5-mesa-galletas-100",
            "c6-obra-tiempo-inicial", "c7-constructor-esquina-polvo", "c8-constructor-otra-esquina-polvo", "c9-comida-abierta",
            "c10-comida-plegada", "c11-bandeja-alineada", "c12-mueble-panel-centrado", "c13-ayuda-junto-al-cursor",
            "c14-icono-sala-tooltip", "c15-necesidades-hambre-tooltip", "c16-solo-libro", "c17-libro-pagina-siguiente",
            "c18-estacion-trabajo-lento",
        ];
        Assert.Equal(stills.Order(StringComparer.Ordinal), run.Stills.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(CorrectionsStepTests.FiguresLine(), run.Line("early build factor "));
        Assert.Matches(@"^end: frames \d+$", run.End);
        // The scene's own failure messages begin with this word, as the run without cats shows.
        Assert.DoesNotContain("Correcciones:", run.Output);
    }
}

/// <summary>The corrections scene's steps headless: the jar's fills, the seeded first build's figures, the house brought back whole, and its stop without a builder.</summary>
public class CorrectionsStepTests
{
    static RulesData R => HouseRig.Rules;

    /// <summary>
    /// The first build's line worked out from the rules: the home room is the only room, so the young-house band
    /// for one room applies, and the site stands on ruins at level 0.
    /// </summary>
    internal static string FiguresLine()
    {
        // Takes the first band whose room limit lies above one room; with no such band the factor
        // is 1, which the assertion below rejects.
        double factor = R.plot!.earlyBuild.FirstOrDefault(band => band.rooms > 1)?.factor ?? 1;
        // Clearing the ruins is given in minutes and shortened by the same factor. With a factor
        // of 0.5, 2 hours of building and 30 minutes of clearing it would be 0.5 × (2 + 0.5) =
        // 1.25 hours.
        double hours = factor * (R.Module("small")!.hours + R.plot.ruinClearMinutes / 60.0);
        // Without a real reduction the line would look the same whether or not the scene applied
        // the band.
        Assert.True(factor < 1);
        return "early build factor " + factor.ToString(CultureInfo.InvariantCulture) + ", site hours " + hours.ToString(CultureInfo.InvariantCulture);
    }

    [Theory]
    [InlineData(null, 0, 0)]   // nobody at the desk: speed 1
    [InlineData(0, 0, 0)]
    [InlineData(2, 0, 2)]
    [InlineData(5, 0, 5)]
    [InlineData(0, 4, 0)]      // a builder's tool does not speed the desk
    public void TheJarIsFilmedEmptyAQuarterHalfThreeQuartersAndFull(int? workerTool, int builderTool, int speedTool)
    {
        var s = LocalBackend.NewGame(R, new SystemRandom(1));
        var desk = Navigation.Lobby(s)!.items.First(i => i.def == "worker_desk");
        // Empties the stations first, so the desk is worked only by the cat the row puts there.
        foreach (var c in s.cats) c.stationId = null;
        if (workerTool is { } level)
        {
            s.cats[0].stationId = desk.id;
            s.cats[0].tools[(int)Profession.Worker] = level;
            // The same cat holds both tools; in the last row the builder's is level 4 and the
            // expected speed still comes from level 0.
            s.cats[0].tools[(int)Profession.Builder] = builderTool;
        }
        // An empty desk counts as speed 1 and does not go through the skill of a level 0 tool.
        double speed = workerTool is null ? 1 : Economy.Speed(R, Economy.SkillForTool(R, speedTool));
        double full = Economy.JarCapacity(R, speed);
        // A jar that holds 40 would be filmed at 0, 10, 20, 30 and 40.
        Assert.Equal([0, full / 4, full / 2, full * 3 / 4, full], CorrectionsScene.JarFills(CorrectionsScene.JarCapacity(R, s, desk)));
    }

    [Fact]
    public void WithoutCatsTheFirstBuildIsMeasuredAndTheSceneStopsForWantOfABuilder()
    {
        using var run = SceneRun.Run("correcciones", ["-demoCats", "0"]);
        // The figures are logged before the scene looks for a builder, so they are there even
        // though the run fails.
        Assert.Equal(FiguresLine(), run.Line("early build factor "));
        Assert.Equal(DemoDirector.ExitSceneFailed, run.ExitCode);
        Assert.Equal("end: error InvalidOperationException: Correcciones: falta constructor", run.End);
        Assert.Contains(DemoDirector.Tag + run.End, run.Output);
        Assert.Contains("Tobrisca: the demo scene failed: System.InvalidOperationException: Correcciones: falta constructor", run.Output);
    }

    [Fact]
    public void TheSampleHouseComesBackFromItsTextExactlyAndTheViewsForgetTheSeededGame()
    {
        string kept = "", back = "", later = "";
        // Starts as "?" so that the null checks at the end fail if the scene never got as far as
        // reading them.
        string? bubbleAfter = "?", selectedAfter = "?";
        GameContext? booted = null;
        IEnumerator Scene(DemoDirector d)
        {
            while (booted is null) yield return null;
            var game = booted;
            // Stopped time keeps the house from moving on, without which the text taken ten frames
            // later could not match.
            game.Clock.timeScale = 0;
            new ProbeScene(d).SampleHouseSetUp(cats: 6);
            game.Backend.DebugSetFreeBuild(false);
            yield return d.Frames(3);
            kept = LocalBackend.Serialize(game.State);

            new CorrectionsScene(d).SwapState(LocalBackend.NewGame(game.Rules, new SystemRandom(CorrectionsScene.FirstBuildSeed)));
            var (_, site) = new CorrectionsScene(d).FirstBuild();
            yield return d.Frames(10);
            // the fresh game's ids ("m2", "i5") name other things in the sample house
            game.Interaction.SelectModule(site.id);
            // Together with the selection above, this leaves the views holding ids of the seeded
            // game when the state is swapped.
            game.Interaction.DemoBubble(PlotLogic.ModuleAt(game.State, 1, 0)!.items[0].id);

            var sample = new CorrectionsScene(d).SwapState(LocalBackend.Deserialize(kept));
            back = LocalBackend.Serialize(sample);
            // Read before another frame runs, so the swap itself has to clear the bubble and the
            // selection.
            bubbleAfter = game.Interaction.BubbleItemId;
            selectedAfter = game.Interaction.SelectedModuleId;
            yield return d.Frames(10);
            // Taken again after ten frames, to catch a view or a step that changes the restored
            // house late.
            later = LocalBackend.Serialize(game.State);
            d.End("end: frames 0", dumpState: false);
        }

        using var shell = new ShellHarness();
        var capture = Path.Combine(shell.Folder, "capture");
        var g = booted = shell.Boot(["-tobriscaDemo", "-captureDir", capture], demoScene: Scene);
        for (int i = 0; i < 400 && shell.App!.Host.RunFrame(); i++) { }
        Assert.Equal(0, g.ExitCode);
        // If the scene had never run, the three texts would all be empty and equal, and the
        // comparisons below would prove nothing.
        Assert.NotEmpty(kept);
        Assert.Equal(kept, back);
        Assert.Equal(kept, later);
        Assert.Null(bubbleAfter);
        Assert.Null(selectedAfter);
    }
}
