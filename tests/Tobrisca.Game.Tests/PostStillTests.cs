using System.Numerics;
using Tobrisca.Engine;
using Xunit.Abstractions;
using R = Raylib_cs.Raylib;

namespace Tobrisca.Game.Tests;

/// <summary>
/// The showcase house at the house camera's distance with every effect of the scene look on, then every one off:
/// the stills "post-all-on" and "post-all-off" (PNG, in TOBRISCA_POST_STILLS when set, else a temp folder); between
/// them "post-all-on-4x", the scene drawn with four samples and the morphological passes also on a software renderer.
/// </summary>
[Trait(TestKind.Name, TestKind.Window)]
[Collection(WindowCollection.Name)]
public class PostStillTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void EveryEffectOnSmoothsEdgesShadowsTheFloorsAndGlows()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, GameWindowTests.NoDisplay);
        string dir = Environment.GetEnvironmentVariable("TOBRISCA_POST_STILLS") is { Length: > 0 } keep
            ? keep : Path.Combine(Path.GetTempPath(), $"tobrisca-post-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        string on = Path.Combine(dir, "post-all-on.png"), on4x = Path.Combine(dir, "post-all-on-4x.png"), off = Path.Combine(dir, "post-all-off.png");
        using var host = new RaylibHost(new RaylibWindowOptions(1280, 720, "Tobrisca efectos", VSync: false, TargetFrameRate: 0, Hidden: true));
        var scene = host.Scene;
        var (game, cam) = ShowcaseScene.Open(scene);
        var look = game.Look;

        host.RunFrames(3);
        var plan = host.LastPostPlan;
        Assert.Equal([PostStage.Shadows, PostStage.Scene, PostStage.AmbientOcclusion, PostStage.Bloom, PostStage.Vignette,
            PostStage.ToneMap, PostStage.Grading, PostStage.Antialias], plan.Stages());
        // a software renderer draws the highest level's scene with one sample and the fast pass
        if (RaylibHost.IsSoftwareRenderer(host.GpuRenderer)) Assert.Equal((0, Antialiasing.Fast), (plan.Samples, plan.Antialias));
        int shadowDraws = host.ShadowCasterDraws;
        // in the first frames no caster has settled yet: loose casters and the first chunks are drawn side by side
        Assert.InRange(shadowDraws, 1, host.LastFrame.DrawCalls + 16);
        Capture(host, on);

        host.SceneMultisamplingOnSoftware = true;
        host.RunFrames(2);
        var forced = host.LastPostPlan;
        bool multisampled = forced.Samples > 1;
        if (multisampled)
        {
            Assert.Equal((4, Antialiasing.Subpixel), (forced.Samples, forced.Antialias));
            Capture(host, on4x);
        }
        else output.WriteLine("the driver gives the scene no multisampling: no four-sample still");
        host.SceneMultisamplingOnSoftware = false;

        look.PostFx = false; look.ShadowsOn = false;
        look.Refresh();
        scene.Render.Post.AmbientOcclusion.Enabled = false;
        host.RunFrame();
        Assert.Equal([PostStage.Scene], host.LastPostPlan.Stages());
        Assert.Equal(0, host.ShadowDrawCalls);
        Capture(host, off);
        output.WriteLine($"scene draws {host.LastFrame.DrawCalls}, shadow draws {shadowDraws}; stills {on}, {off}");

        var a = R.LoadImage(on);
        var b = R.LoadImage(off);
        try
        {
            // Smooth edges: far fewer neighbours that jump straight from one flat colour to another.
            int hardOn = HardSteps(a), hardOff = HardSteps(b);
            output.WriteLine($"hard steps on {hardOn}, off {hardOff}");
            Assert.True(hardOn < hardOff * 0.6, $"hard steps on {hardOn}, off {hardOff}");
            if (multisampled)
            {
                // the four samples with the morphological passes smooth at least as well as the fast pass alone
                var m = R.LoadImage(on4x);
                int hard4x = HardSteps(m);
                R.UnloadImage(m);
                output.WriteLine($"hard steps with four samples {hard4x}");
                if (plan.Samples == 0) Assert.True(hard4x <= hardOn, $"hard steps with four samples {hard4x}, fast pass {hardOn}");
                Assert.True(hard4x < hardOff * 0.6, $"hard steps with four samples {hard4x}, off {hardOff}");
            }
            // Soft shadows on the floors: the floor in front of a piece of furniture is darker with shadows than without.
            var floor = cam.WorldToScreen(ShadowedFloorSpot(game));
            float lOn = Luma(a, floor), lOff = Luma(b, floor);
            output.WriteLine($"floor at {floor}: on {lOn:0.000}, off {lOff:0.000}");
            Assert.True(lOn < lOff * 0.9f, $"floor on {lOn}, off {lOff}");
        }
        finally { R.UnloadImage(a); R.UnloadImage(b); }
    }

    /// <summary>A floor point just off the sunlit side of the first standing item, where its shadow falls.</summary>
    private static Vector3 ShadowedFloorSpot(GameContext game)
    {
        var sun = game.Look.Sun!.Direction;
        var flat = Vector3.Normalize(new Vector3(sun.X, 0, sun.Z));
        var items = game.Scene.All<ItemTag>().Select(t => t.Node).Where(n => n.Position.Y > -0.5f && n.Position.Y < 0.5f).ToList();
        Assert.NotEmpty(items);
        var n = items[0];
        return n.Position + flat * 0.6f + new Vector3(0, 0.02f, 0);
    }

    private static void Capture(RaylibHost host, string path)
    {
        var req = host.CaptureScreen(path);
        host.RunFrame();
        host.FinishCaptures();
        Assert.True(req.Done && req.Ok, req.Error);
    }

    private static float Luma(Raylib_cs.Image img, Vector3 at)
    {
        float sum = 0; int n = 0;
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                var c = R.GetImageColor(img, Math.Clamp((int)at.X + dx, 0, img.Width - 1), Math.Clamp((int)at.Y + dy, 0, img.Height - 1));
                sum += (0.299f * c.R + 0.587f * c.G + 0.114f * c.B) / 255f; n++;
            }
        return sum / n;
    }

    /// <summary>Pixels where the picture jumps by more than a fifth of full scale to the right neighbour with no step between.</summary>
    private static int HardSteps(Raylib_cs.Image img)
    {
        int count = 0;
        for (int y = 0; y < img.Height; y += 2)
        {
            float prev2 = 0, prev = 0;
            for (int x = 0; x < img.Width; x++)
            {
                var c = R.GetImageColor(img, x, y);
                float l = (0.299f * c.R + 0.587f * c.G + 0.114f * c.B) / 255f;
                // a hard step: a big jump between two neighbours, with flat colour on the side it came from
                if (x > 1 && MathF.Abs(l - prev) > 0.2f && MathF.Abs(prev - prev2) < 0.02f) count++;
                prev2 = prev; prev = l;
            }
        }
        return count;
    }
}
