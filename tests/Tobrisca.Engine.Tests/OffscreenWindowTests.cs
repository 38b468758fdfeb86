using System.Numerics;
using R = Raylib_cs.Raylib;

namespace Tobrisca.Engine.Tests;

/// <summary>Off-screen pictures drawn by the window: a camera's target, a paint pass, and a material showing a target.</summary>
[Collection(RaylibWindowCollection.Name)]
public class OffscreenWindowTests
{
    private static (byte r, byte g, byte b, byte a) At(byte[] px, int w, int x, int y)
    {
        int i = (y * w + x) * 4;
        return (px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    [SkippableFact]
    public void TargetsHoldWhatTheirCameraAndPaintPassDrewTheRightWayUp()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, RaylibWindowCollection.NoDisplay);
        using var host = new RaylibHost(new RaylibWindowOptions(320, 200, "Tobrisca test", VSync: false, TargetFrameRate: 0, Hidden: true));
        var s = host.Scene;
        var main = s.Create("Main").AddComponent<Camera>();
        main.Node.Position = new Vector3(0, 0, -3);
        s.MainCamera = main;
        main.HideLayer(28);

        // a stage far below: a red box in the top half of its view, on the private layer only
        var camNode = s.Create("Stage camera");
        camNode.Position = new Vector3(0, -300, -4);
        var stage = camNode.AddComponent<Camera>();
        stage.FieldOfView = 30;
        stage.CullingMask = 1 << 28;
        stage.Target = new RenderTarget(128, 128, "Stage view");
        stage.Enabled = false;
        var box = s.Create("Box");
        box.Layer = 28;
        box.Position = new Vector3(0, -299.55f, 0);
        box.LocalScale = new Vector3(0.6f);
        var br = box.AddComponent<MeshRenderer>();
        br.Mesh = MeshBuilder.Box();
        br.Material = new Material { Name = "Red", Color = new ColorF(0.9f, 0.1f, 0.1f), Shading = ShadingModel.Unlit };
        host.RunFrame();
        Assert.True(stage.Render());
        var px = host.ReadTarget(stage.Target);
        Assert.Equal(128 * 128 * 4, px.Length);
        var top = At(px, 128, 64, 30);
        Assert.True(top.r > 180 && top.g < 60 && top.a == 255, $"top {top}");
        // the rest is clear: transparent black, the box is in the top half only
        Assert.Equal((0, 0, 0, 0), At(px, 128, 64, 110));
        Assert.Equal((0, 0, 0, 0), At(px, 128, 2, 2));

        // a paint pass: green over the top half, a blue rounded dot in the bottom left
        var face = new RenderTarget(64, 64, "Face") { DepthBits = 0 };
        var p = new Painter();
        p.Rect(new GuiRect(0, 0, 64, 32), new Rgba(0.1f, 0.8f, 0.2f, 1));
        p.Rect(new GuiRect(4, 44, 16, 16), new Rgba(0.1f, 0.2f, 0.9f, 1), 8);
        Assert.True(p.Paint(s, face, new ColorF(1, 1, 1, 0)));
        px = host.ReadTarget(face);
        var green = At(px, 64, 32, 10);
        Assert.True(green.g > 180 && green.r < 60 && green.a == 255, $"green {green}");
        var blue = At(px, 64, 12, 52);
        Assert.True(blue.b > 180 && blue.a == 255, $"blue {blue}");
        Assert.Equal(0, At(px, 64, 40, 52).a);

        // the screen shows the painted face on a quad, upright, and nothing of the stage's layer
        var quad = s.Create("Face quad");
        quad.Position = new Vector3(0, 0, 0);
        quad.LocalScale = new Vector3(2, 2, 1);
        var qr = quad.AddComponent<MeshRenderer>();
        qr.Mesh = MeshBuilder.Quad();
        qr.Material = new Material { Name = "Face", Target = face, Shading = ShadingModel.Unlit, DoubleSided = true, Transparent = true };
        s.Render.Background = new ColorF(1, 1, 1);
        host.RunFrames(2);
        var path = Path.Combine(Path.GetTempPath(), $"tobrisca-offscreen-{Environment.ProcessId}.png");
        var req = host.CaptureScreen(path);
        host.RunFrame();
        host.FinishCaptures();
        Assert.True(req.Ok, req.Error);
        var img = R.LoadImage(path);
        try
        {
            var upper = main.WorldToScreen(new Vector3(0, 0.5f, 0));
            var lower = main.WorldToScreen(new Vector3(0.5f, -0.5f, 0));
            var u = R.GetImageColor(img, (int)upper.X, (int)upper.Y);
            var l = R.GetImageColor(img, (int)lower.X, (int)lower.Y);
            Assert.True(u.G > 150 && u.R < 100, $"upper half {u.R},{u.G},{u.B}");
            Assert.True(l.R > 200 && l.G > 200 && l.B > 200, $"lower half {l.R},{l.G},{l.B}");
        }
        finally { R.UnloadImage(img); File.Delete(path); }
        Assert.Equal(2, host.LiveGpuTargets);
        stage.Target.Release();
        host.RunFrame();
        Assert.Equal(1, host.LiveGpuTargets);
    }
}
