/*
 * Renders a showcase house with its power cut in a hidden window, points the camera at the lobby's
 * fuse box, saves a still and counts the red samples in it. The order matters: the state is set
 * before the backend takes it, frames run before the fuse is read, and the camera moves before the
 * capture.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using Xunit.Abstractions;
using R = Raylib_cs.Raylib;

namespace Tobrisca.Game.Tests;

/// <summary>The power look in a real window: the lobby's fuse box during a power cut. Skipped without a display.</summary>
[Trait(TestKind.Name, TestKind.Window)]
[Collection(WindowCollection.Name)]
public class PowerWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void APowerCutShowsTheFuseBoxLightRed()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, GameWindowTests.NoDisplay);
        // A folder named by the environment variable keeps the still; otherwise it goes to a temp
        // folder with the process id, so parallel runs do not overwrite each other.
        string dir = Environment.GetEnvironmentVariable("TOBRISCA_LIVE_STILLS") is { Length: > 0 } keep
            ? keep : Path.Combine(Path.GetTempPath(), $"tobrisca-live-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        string png = Path.Combine(dir, "fusible-rojo.png");
        using var host = new RaylibHost(new RaylibWindowOptions(960, 540, "Tobrisca casa", VSync: false, TargetFrameRate: 0, Hidden: true));
        var scene = host.Scene;
        scene.Create("Sol").AddComponent<DirectionalLight>();
        var camNode = scene.Create("Camera");
        var cam = camNode.AddComponent<Camera>();
        cam.FieldOfView = 40; cam.Near = 0.3f; cam.Far = 600;
        cam.ViewportSize = new Vector2(960, 540);
        scene.MainCamera = cam;
        var game = new GameContext(scene);
        var rules = SampleHouses.ShippedRules();
        var state = SampleHouses.Showcase(rules);
        state.powerCut = true;
        game.UseBackend(new LocalBackend(rules, state, new SystemRandom(3)));
        var view = game.House = game.Attach<HouseView>(scene.Create("House"));
        game.Look.Apply(cam);
        // The fuse is read right below, so the view needs frames to have made it.
        host.RunFrames(2);

        var fuse = view.fuse!.Position;
        camNode.Position = fuse + new Vector3(-1.2f, 0.3f, -3.2f);
        SampleHouseStillTests.LookAt(camNode, fuse + new Vector3(0, -0.3f, 0));
        // Draws once from the new camera position before the capture is requested; the next frame
        // and FinishCaptures then complete it.
        host.RunFrame();
        var req = host.CaptureScreen(png);
        host.RunFrame();
        host.FinishCaptures();
        Assert.True(req.Done && req.Ok, req.Error);
        output.WriteLine("still: " + png);

        var img = R.LoadImage(png);
        try
        {
            int red = 0;
            // Every other pixel both ways gives 480 × 270 = 129,600 samples, of which more than 15
            // must be red.
            for (int y = 0; y < img.Height; y += 2)
                for (int x = 0; x < img.Width; x += 2)
                {
                    var c = R.GetImageColor(img, x, y);
                    if (c.R > 170 && c.G < 110 && c.B < 110) red++;
                }
            Assert.True(red > 15, $"only {red} red samples: the fuse light does not show red");
        }
        finally { R.UnloadImage(img); }
    }
}
