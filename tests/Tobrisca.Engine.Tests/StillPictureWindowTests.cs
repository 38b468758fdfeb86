using System.Numerics;
using R = Raylib_cs.Raylib;

namespace Tobrisca.Engine.Tests;

/// <summary>
/// The kept picture of the still draws must show what drawing everything shows: the still floor under a moving
/// box's shadow, point lights, outlines; and a kept draw that changes must show the change in the next frame.
/// </summary>
[Collection(RaylibWindowCollection.Name)]
public class StillPictureWindowTests
{
    private const int W = 320, H = 180;
    // the picture mixes its sunlit and shaded colours from half floats where a shadow's edge falls: a level or
    // three off there, never a wrong colour
    private const int Tolerance = 3;

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheKeptPictureWithWhatMovesOverItLooksLikeEverythingDrawn(bool shadows)
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, RaylibWindowCollection.NoDisplay);
        var (kept, keptDraws, made) = Picture(keep: true, shadows);
        var (drawn, allDraws, _) = Picture(keep: false, shadows);
        Assert.True(made >= 1, "the picture was never made");
        Assert.True(keptDraws < allDraws, $"{keptDraws} draws with the picture, {allDraws} without, made {made}");
        int worst = 0, off = 0;
        for (int i = 0; i < kept.Length; i++)
        {
            int d = Math.Abs(kept[i] - drawn[i]);
            worst = Math.Max(worst, d);
            if (d > Tolerance) off++;
        }
        Assert.True(off == 0, $"{off} channels differ by more than {Tolerance} (at most {worst})");
    }

    [SkippableFact]
    public void AKeptDrawThatChangesOrGoesShowsSoInTheNextFrame()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, RaylibWindowCollection.NoDisplay);
        using var host = Stage(shadows: true, out _, out var post, out var crate);
        host.RunFrames(3 * StillSet.SettleFrames);
        var cam = host.Scene.MainCamera!;
        var postAt = cam.WorldToScreen(post.Node.Position);
        var crateAt = cam.WorldToScreen(crate.Node.Position);
        var before = Capture(host);
        Assert.True(host.StillPictureStats.made >= 1);

        post.Material!.Color = new ColorF(1, 0, 0);
        crate.Node.ActiveSelf = false;
        var after = Capture(host);
        var (r, g, _) = At(after, postAt);
        Assert.True(r > 2 * g, $"the post shows {r}, {g} after it turned red");
        Assert.NotEqual(At(before, crateAt), At(after, crateAt));
    }

    [SkippableFact]
    public void TheVeryFirstFrameShowsTheScene()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, RaylibWindowCollection.NoDisplay);
        // the picture's targets are made on the first frame: making them must not take the scene's target away
        using var host = Stage(shadows: true, out _, out _, out var crate);
        string path = Path.Combine(Path.GetTempPath(), $"tobrisca-first-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        var req = host.CaptureScreen(path);
        host.RunFrame();
        host.FinishCaptures();
        Assert.True(req.Done && req.Ok, req.Error);
        var at = host.Scene.MainCamera!.WorldToScreen(crate.Node.Position);
        var img = R.LoadImage(path);
        try
        {
            var c = R.GetImageColor(img, (int)at.X, (int)at.Y);
            // the yellow crate, not the floor or the sky behind it
            Assert.True(c.R > c.B + 60, $"the crate shows {c.R}, {c.G}, {c.B} on the first frame");
        }
        finally { R.UnloadImage(img); File.Delete(path); }
    }

    // a floor, a post, a crate, a step and a lamp standing still, and a box bobbing behind the step, drawn for a while
    private static (byte[] pixels, int draws, int made) Picture(bool keep, bool shadows)
    {
        using var host = Stage(shadows, out var mover, out _, out _);
        host.KeepStillPicture = keep;
        for (int f = 0; f < 3 * StillSet.SettleFrames; f++)
        {
            mover.Position = new Vector3(-3, 0.6f + 0.3f * MathF.Sin(f * 0.3f), 0);
            host.RunFrame();
        }
        return (Capture(host), host.LastFrame.DrawCalls, host.StillPictureStats.made);
    }

    private static RaylibHost Stage(bool shadows, out Node mover, out MeshRenderer post, out MeshRenderer crate)
    {
        var host = new RaylibHost(new RaylibWindowOptions(W, H, "Tobrisca test", VSync: false, TargetFrameRate: 0, Hidden: true));
        var s = host.Scene;
        var cam = s.Create("Camera");
        cam.Position = new Vector3(0, 3, -10);
        cam.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f);
        cam.AddComponent<Camera>();
        var sun = s.Create("Sun");
        sun.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 0, 0.3f)), 1.0f);
        sun.AddComponent<DirectionalLight>();
        s.Render.Shadows.Enabled = shadows;
        // the sky shows above the floor: where the picture holds nothing it must show what is drawn under it
        s.Render.Sky = new SkyGradient(new ColorF(0.2f, 0.3f, 0.7f), new ColorF(0.8f, 0.6f, 0.5f), new ColorF(0.3f, 0.2f, 0.2f));
        s.Render.Shadows.Fit(new Vector3(-10, -1, -10), new Vector3(10, 6, 10));
        var lamp = s.Create("Lamp");
        lamp.Position = new Vector3(2, 2, -1);
        var light = lamp.AddComponent<PointLight>();
        light.Color = new ColorF(1, 0.8f, 0.5f);
        light.Range = 6;
        Box(s, "Floor", new Vector3(0, -0.05f, 2), new Vector3(20, 0.1f, 12), new ColorF(0.8f, 0.8f, 0.7f));
        post = Box(s, "Post", new Vector3(1, 1, 0), new Vector3(1, 2, 1), new ColorF(0.4f, 0.6f, 0.9f));
        post.OutlineColor = new ColorF(0.1f, 0.1f, 0.1f);
        crate = Box(s, "Crate", new Vector3(3.5f, 0.5f, -1), Vector3.One, new ColorF(0.9f, 0.7f, 0.2f));
        // a low step in front of the box, hiding its foot: the picture's depth must hold it back
        Box(s, "Step", new Vector3(-3, 0.4f, -1.2f), new Vector3(1.6f, 0.8f, 0.3f), new ColorF(0.6f, 0.3f, 0.5f));
        mover = Box(s, "Mover", new Vector3(-3, 0.6f, 0), Vector3.One, new ColorF(0.3f, 0.8f, 0.3f)).Node;
        return host;
    }

    private static MeshRenderer Box(Scene s, string name, Vector3 at, Vector3 size, ColorF colour)
    {
        var n = s.Create(name);
        n.Position = at;
        n.LocalScale = size;
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box();
        r.Material = new Material { Name = name, Color = colour };
        return r;
    }

    // the next frame's picture, RGBA rows from the top
    private static byte[] Capture(RaylibHost host)
    {
        string path = Path.Combine(Path.GetTempPath(), $"tobrisca-still-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        var req = host.CaptureScreen(path);
        host.RunFrame();
        host.FinishCaptures();
        Assert.True(req.Done && req.Ok, req.Error);
        var img = R.LoadImage(path);
        try
        {
            var px = new byte[W * H * 4];
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    var c = R.GetImageColor(img, x, y);
                    int i = (y * W + x) * 4;
                    (px[i], px[i + 1], px[i + 2], px[i + 3]) = (c.R, c.G, c.B, c.A);
                }
            return px;
        }
        finally { R.UnloadImage(img); File.Delete(path); }
    }

    private static (int r, int g, int b) At(byte[] px, Vector3 screen)
    {
        int x = Math.Clamp((int)screen.X, 0, W - 1), y = Math.Clamp((int)screen.Y, 0, H - 1);
        int i = (y * W + x) * 4;
        return (px[i], px[i + 1], px[i + 2]);
    }
}
