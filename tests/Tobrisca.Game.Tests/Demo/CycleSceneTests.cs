using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Tobrisca.Game.Tests;

/// <summary>The day scene played headless in this process: the house's clock while a day and its hours are set.</summary>
public class CycleSceneTests
{
    [Fact]
    public void TheDayMovesTheClockOnlyForwardAndShowsEachHourItSets()
    {
        using var shell = new ShellHarness();
        var capture = Path.Combine(shell.Folder, "capture");
        var game = shell.Boot(["-tobriscaDemo", "-captureDir", capture, "-demoScene", "ciclo", "-demoCats", "0"]);
        var host = shell.App!.Host;
        double start = game.State.gameHours, last = start;
        var shown = new List<float>();
        void Read(int frame)
        {
            double now = game.State.gameHours;
            Assert.True(now >= last, $"frame {frame}: the clock went back from {last} to {now}");
            last = now;
            if (shown.Count == 0 || shown[^1] != game.House.DemoHour) shown.Add(game.House.DemoHour);
        }
        int i = 0;
        for (; i < DemoDirector.MaxSceneSteps && host.RunFrame(); i++) Read(i);
        Read(i);
        Assert.True(host.HasQuit, "the scene ended by itself");

        // the time-lapse's hours go round from five to five, then the named hours, the room and the street
        var named = CycleScene.CycleHours.Select(h => h.Hour).Concat([22f, 22.5f, -1f]).ToList();
        Assert.Equal(named, shown.TakeLast(named.Count));
        Assert.Equal((719 / 30f + 5) % 24, shown[^(named.Count + 1)]);
        Assert.Equal(-1, game.House.DemoHour);
        // the street's half past ten, two to four days on: the day, then the hours that had passed that day
        Assert.Equal(22.5, last % 24, 1);
        Assert.InRange(last - start, 48, 96);

        var log = File.ReadAllLines(Path.Combine(capture, DemoDirector.LogFileName)).Skip(1).Select(l => l[6..]).ToList();
        Assert.Equal("ciclo: un día completo", log[0]);
        // whatever the cap, the house is filled with 25 cats
        Assert.Equal(["al mediodía, 25 gatos", "de noche, 25 gatos"],
            log.Where(l => l.StartsWith("fps: ", StringComparison.Ordinal)).Select(l => Regex.Replace(l, @"^fps: \d+\.\d ", "")));
        // only the day is captured
        Assert.Equal("fin: fotogramas 720", log[^1]);
    }
}

/// <summary>The day scene in a window: 720 frames of the day, five hours whose light differs at a glance, a room and the street at night.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public partial class CycleSceneRunTests(SceneRuns runs, ITestOutputHelper output)
{
    [GeneratedRegex(@"^fps: \d+\.\d (al mediodía|de noche), (\d+) gatos$")]
    private static partial Regex FpsLine();

    [SkippableFact]
    public async Task TheDaySceneCapturesTheWholeDayAndItsHoursDifferAtAGlance()
    {
        var run = await runs.Window("ciclo");
        run.CheckCommon();
        // the day's 720 frames are counted by the end line (the frame images themselves are checked on the start-up scene)
        Assert.Equal(720, CycleScene.CycleFrames);
        Assert.Equal("fin: fotogramas 720", run.End);
        Assert.Equal(["d1-amanecer", "d2-mediodia", "d3-atardecer", "d4-anochecer", "d5-noche", "d6-sala-noche", "d7-calle-noche"],
            run.Stills.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("ciclo: un día completo", run.Log[0].Text);
        var fps = run.Lines("fps: ").Select(l => FpsLine().Match(l)).ToList();
        Assert.All(fps, m => Assert.True(m.Success, m.Value));
        Assert.Equal(["al mediodía", "de noche"], fps.Select(m => m.Groups[1].Value));
        Assert.All(fps, m => Assert.Equal("25", m.Groups[2].Value));

        var luma = CycleScene.CycleHours.ToDictionary(h => h.Still, h => StillLight.MeanLuma(run.Stills[h.Still]));
        output.WriteLine(string.Join(", ", luma.Select(kv => kv.Key + " " + kv.Value.ToString("0.0", CultureInfo.InvariantCulture))));
        Assert.True(luma["d5-noche"] < luma["d2-mediodia"] * 0.8, $"night {luma["d5-noche"]:0.0}, noon {luma["d2-mediodia"]:0.0}");

        // the sky right of the house, under the top bar: every two hours apart at a glance
        var sky = CycleScene.CycleHours.Select(h => (h.Still, c: StillLight.MeanColour(run.Stills[h.Still], 990, 60, 280, 50))).ToList();
        output.WriteLine(string.Join(", ", sky.Select(s => s.Still + " " + s.c.ToString("0", CultureInfo.InvariantCulture))));
        foreach (var a in sky)
            foreach (var b in sky.Where(b => string.CompareOrdinal(a.Still, b.Still) < 0))
                Assert.True(System.Numerics.Vector3.Distance(a.c, b.c) > 30, $"the skies of {a.Still} {a.c} and {b.Still} {b.c} look alike");
    }
}
