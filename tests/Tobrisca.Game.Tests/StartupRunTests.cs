namespace Tobrisca.Game.Tests;

/// <summary>The start-up scene run in a window of its own by the scene harness.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class StartupRunTests(SceneRuns runs)
{
    [SkippableFact]
    public async Task TheStartUpSceneCapturesEachSplashTheAgeGateEmptyAndFilledAndTheHouse()
    {
        var run = await runs.Window("arranque");
        run.CheckCommon();
        // the one window run with frame images: every frame of the scene as f00000.jpg on, as the end line counts
        Assert.True(run.FrameImages);
        Assert.NotEmpty(run.Frames);
        Assert.Equal(["a1-logo", "a2-logo", "a3-logo", "a4-edad", "a5-fecha", "a6-primer-hud"], run.Stills.Keys.Order(StringComparer.Ordinal));
        // nothing is logged but the end; every splash plays its 15 frames, then 40, 30 and 40 more
        var (frame, end) = Assert.Single(run.Log);
        Assert.StartsWith("end: frames ", end);
        Assert.Equal((long)frame, SceneRun.Counts(end)["frames"]);
        Assert.InRange(frame, 3 * 15 + 110, 3 * 120 + 110);
        Assert.Null(run.StateJson);
    }
}
