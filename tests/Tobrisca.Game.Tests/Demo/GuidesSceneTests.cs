using System.Collections;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The guides scene's timing: how long each page is filmed, where its two stills fall, and the stills taken beside a frame's capture.</summary>
public class GuidesSceneTests
{
    [Theory]
    [InlineData(2.05f, 98, 31)]   // the talking still records the 32nd frame of the topic, the silent one the 98th
    [InlineData(0f, 36, 0)]       // no speech (an unknown topic): 36 frames, both stills still taken
    [InlineData(1f, 66, 15)]
    [InlineData(0.5f, 51, 8)]
    public void APageIsFilmedUntilOnePointTwoSecondsAfterItsLastLetterWithTheTalkingStillHalfWay(float seconds, int count, int middle) =>
        Assert.Equal((count, middle), GuidesScene.GuideFrames(seconds));

    [Fact]
    public void AnUnknownTopicLeavesTheGuideHiddenAndSpeaksForNoTime()
    {
        using var kit = new HudFrameKit(demo: true);
        kit.Hud.Panels.Get<GuidePanel>().DemoGuide("no-such-topic", 1);
        kit.Step();
        Assert.Null(kit.Hud.Panels.Get<GuidePanel>().Current);
        Assert.Equal(0f, kit.Hud.Panels.Get<GuidePanel>().DemoGuideDuration());
        Assert.Equal((36, 0), GuidesScene.GuideFrames(kit.Hud.Panels.Get<GuidePanel>().DemoGuideDuration()));
    }

    public static TheoryData<string, int> Takes
    {
        get
        {
            var data = new TheoryData<string, int>();
            foreach (var (topic, page) in GuidesScene.GuideTakes) data.Add(topic, page);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Takes))]
    public void EveryTopicOfTheSceneIsKnownAndSpeaksAtItsPage(string topic, int page)
    {
        using var kit = new HudFrameKit(demo: true);
        kit.Hud.Panels.Get<GuidePanel>().DemoGuide(topic, page);
        Assert.Equal(topic, kit.Hud.Panels.Get<GuidePanel>().Current?.id);
        Assert.Equal(page, kit.Hud.Panels.Get<GuidePanel>().Page);
        // a page with words: the talking still falls inside the speech
        Assert.True(GuidesScene.GuideFrames(kit.Hud.Panels.Get<GuidePanel>().DemoGuideDuration()).Middle > 0);
    }

    [Fact]
    public void StillsTakenBesideTheTakeRecordItsOwnFramesAndAddNoFrameNorCount()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tobrisca-guides-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var warnings = new List<(long Frame, string Line)>();
        EngineApp? app = null;
        var log = new EngineLog(l => { lock (warnings) warnings.Add((app?.Scene.Time.FrameCount ?? -1, l)); });
        app = EngineApp.Headless(1280, 720, services: new EngineServices(log, new DataFolder(Path.Combine(folder, "data"))));
        try
        {
            long start = -1, after = -1;
            int before = -1, counted = -1;
            CaptureRequest? alone = null;
            bool aloneDone = false;
            long aloneFrame = -1, aloneBack = -1;
            var game = new GameContext(app.Scene, ["-captureDir", Path.Combine(folder, "capture")], app);
            var d = game.Attach(app.Scene.Create("Director"), new DemoDirector { StartScene = Scene });
            IEnumerator Scene(DemoDirector d)
            {
                d.capturing = true;
                yield return d.Frames(2);
                // one still beside one capture: both are read in the next frame drawn, and the scene is back after it
                aloneFrame = d.Time.FrameCount;
                alone = d.StillBeside("solo");
                yield return d.Capture();
                aloneBack = d.Time.FrameCount;
                aloneDone = alone?.Done ?? false;
                before = d.frame;
                start = d.Time.FrameCount + 1;
                yield return null;
                yield return new GuidesScene(d).GuideTake("g9-nada", 36, 0);
                after = d.Time.FrameCount;
                counted = d.frame - before;
                d.End("end: frames " + d.frame, dumpState: false);
            }
            for (int i = 0; i < 300 && app.Host.RunFrame(); i++) { }
            Assert.Equal(0, d.ExitCode);

            Assert.NotNull(alone);
            Assert.True(aloneDone, "the still was read in the frame of the capture beside it");
            Assert.Equal(aloneFrame + 1, aloneBack);
            Assert.Equal(3, before);

            // 36 frames, each one frame image, no more
            Assert.Equal(36, counted);
            Assert.Equal(start + 35, after);
            long[] FramesOf(string what) => [.. warnings.Where(w => w.Line.Contains(what, StringComparison.Ordinal)).Select(w => w.Frame - start)];
            Assert.Equal([0L], FramesOf("the still g9-nada-hablando "));
            Assert.Equal([35L], FramesOf("the still g9-nada "));
            Assert.Equal(Enumerable.Range(0, 36).Select(i => (long)i), FramesOf("a frame image could not be written").Where(f => f >= 0));
        }
        finally
        {
            app.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}

/// <summary>The guides scene in a window: two stills per topic, the silent one showing the rest of the page's words.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class GuidesSceneRunTests(SceneRuns runs, Xunit.Abstractions.ITestOutputHelper output)
{
    [SkippableFact]
    public async Task EachTopicIsFilmedTalkingAndSilentAndTheSilentStillShowsTheWordsStillToCome()
    {
        var run = await runs.Window("guias");
        run.CheckCommon();
        var names = GuidesScene.GuideTakes.Select((t, i) => $"g{i + 1}-{t.Topic}").ToList();
        Assert.Equal(names.SelectMany(n => new[] { n, n + "-hablando" }).Order(StringComparer.Ordinal), run.Stills.Keys.Order(StringComparer.Ordinal));
        Assert.Matches(@"^end: frames \d+$", run.End);
        foreach (var n in names)
        {
            int letters = Revealed(run.Stills[n + "-hablando"], run.Stills[n]);
            output.WriteLine($"{n}: {letters} pixels of ink on what was bare paper");
            Assert.True(letters > MinLetterPixels, $"{n}: the silent still shows no more words in the guide's cloud than the talking one ({letters} pixels)");
        }
    }

    // a few words of the guide's text at the window's size
    const int MinLetterPixels = 150;

    /// <summary>Pixels that are bare paper in the first picture and dark ink in the second.</summary>
    static int Revealed(string talking, string silent)
    {
        var a = Raylib_cs.Raylib.LoadImage(talking);
        var b = Raylib_cs.Raylib.LoadImage(silent);
        try
        {
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            int n = 0;
            for (int y = 0; y < a.Height; y++)
                for (int x = 0; x < a.Width; x++)
                {
                    var p = Raylib_cs.Raylib.GetImageColor(a, x, y);
                    var q = Raylib_cs.Raylib.GetImageColor(b, x, y);
                    if (p.R > 225 && p.G > 215 && p.B > 195 && Luma(q) < 120) n++;
                }
            return n;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(a);
            Raylib_cs.Raylib.UnloadImage(b);
        }
    }

    static double Luma(Raylib_cs.Color c) => 0.299 * c.R + 0.587 * c.G + 0.114 * c.B;
}
