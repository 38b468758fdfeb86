using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using Xunit.Abstractions;
using R = Raylib_cs.Raylib;

namespace Tobrisca.Game.Tests;

/// <summary>
/// Draws the showcase house in a window and keeps a still (TOBRISCA_HOUSE_STILL names the PNG, else a temp file).
/// Runs only with a display (scripts/test sets TOBRISCA_DISPLAY=1 under xvfb-run); otherwise it reports itself skipped.
/// </summary>
[Trait(TestKind.Name, TestKind.Window)]
[Collection(WindowCollection.Name)]
public class SampleHouseStillTests(ITestOutputHelper output)
{
    /// <summary>Turns a node so its forward axis points at the target.</summary>
    internal static void LookAt(Node n, Vector3 target) => ShowcaseScene.LookAt(n, target);

    [SkippableFact]
    public void TheShowcaseHouseDrawsWarmAndFull()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, GameWindowTests.NoDisplay);
        string png = Environment.GetEnvironmentVariable("TOBRISCA_HOUSE_STILL") is { Length: > 0 } keep
            ? keep : Path.Combine(Path.GetTempPath(), $"tobrisca-house-{Environment.ProcessId}.png");
        string jpg = Path.ChangeExtension(png, ".jpg");
        using var host = new RaylibHost(new RaylibWindowOptions(1280, 720, "Tobrisca casa", VSync: false, TargetFrameRate: 0, Hidden: true));
        var scene = host.Scene;
        var (game, cam) = ShowcaseScene.Open(scene);
        var camNode = cam.Node;
        var view = game.House;

        host.RunFrames(3);
        Assert.Equal(1, view.RebuildCount);
        var pngReq = host.CaptureScreen(png);
        var jpgReq = host.CaptureScreen(jpg, 88);
        host.RunFrame();
        host.FinishCaptures();
        Assert.True(pngReq.Done && pngReq.Ok, pngReq.Error);
        Assert.True(jpgReq.Done && jpgReq.Ok, jpgReq.Error);
        output.WriteLine($"draw calls {host.LastFrame.DrawCalls}, triangles {host.LastFrame.Triangles}, frame {host.LastFrame.FrameSeconds * 1000:0.0} ms");
        Assert.InRange(host.LastFrame.DrawCalls, 20, 600);

        // A closer look at the lobby, the stairs and the kitchen, as the player sees them when zoomed in.
        string near = Path.Combine(Path.GetDirectoryName(png)!, Path.GetFileNameWithoutExtension(png) + "-near.png");
        camNode.Position = new Vector3(14, 5.5f, -13);
        LookAt(camNode, new Vector3(14, 1.8f, 4));
        host.RunFrame();
        var nearReq = host.CaptureScreen(near);
        host.RunFrame();
        Assert.True(nearReq.Done && nearReq.Ok, nearReq.Error);
        camNode.Position = new Vector3(32, 10f, -50);
        LookAt(camNode, new Vector3(32, 0.6f, 3));

        var img = R.LoadImage(png);
        try
        {
            // Not blank: many colours, and the lobby's wall is lit and warm rather than the sky behind it.
            var colours = new HashSet<(int, int, int)>();
            for (int y = 0; y < img.Height; y += 12)
                for (int x = 0; x < img.Width; x += 12)
                {
                    var c = R.GetImageColor(img, x, y);
                    colours.Add((c.R / 8, c.G / 8, c.B / 8));
                }
            Assert.True(colours.Count > 150, $"only {colours.Count} colours");
            var wall = cam.WorldToScreen(new Vector3(6, 2.8f, 5.9f));
            var px = R.GetImageColor(img, (int)wall.X, (int)wall.Y);
            Assert.True(px.R > px.B && px.R > 90, $"lobby wall {px.R},{px.G},{px.B}");
        }
        finally { R.UnloadImage(img); }
    }
}
