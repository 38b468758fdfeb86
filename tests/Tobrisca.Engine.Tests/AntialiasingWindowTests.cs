using System.Globalization;
using System.Numerics;
using R = Raylib_cs.Raylib;

namespace Tobrisca.Engine.Tests;

/// <summary>Edges drawn by the window with and without samples: what resolves shows shades between the two colours.</summary>
[Collection(RaylibWindowCollection.Name)]
public class AntialiasingWindowTests
{
    // a white quad turned a little on black: its long edges are shallow slopes, the worst case for stair steps
    private static Node TiltedQuad(Scene s, int layer)
    {
        var quad = s.Create("Quad");
        quad.Layer = layer;
        quad.LocalScale = new Vector3(1.6f, 1.0f, 1);
        quad.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.12f);
        var r = quad.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Quad();
        r.Material = new Material { Name = "White", Color = new ColorF(1, 1, 1), Shading = ShadingModel.Unlit, DoubleSided = true };
        return quad;
    }

    /// <summary>Pixels of the grey picture strictly between near black and near white.</summary>
    private static int Between(Func<int, int, int> grey, int w, int h)
    {
        int n = 0;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int g = grey(x, y);
            if (g > 24 && g < 231) n++;
        }
        return n;
    }

    /// <summary>
    /// How far the quad's upper edge strays from a straight line, in pixels (root mean square): per column near the
    /// middle, the white down to the centre row gives the edge's height; a line is fitted through the heights.
    /// </summary>
    private static float EdgeOffLine(RaylibHost host)
    {
        var path = Path.Combine(Path.GetTempPath(), $"tobrisca-aa-line-{Environment.ProcessId}.png");
        var req = host.CaptureScreen(path);
        host.RunFrame();
        host.FinishCaptures();
        Assert.True(req.Ok, req.Error);
        var img = R.LoadImage(path);
        try
        {
            int cx = img.Width / 2, cy = img.Height / 2;
            var heights = new List<float>();
            for (int x = cx - 30; x <= cx + 30; x++)
            {
                float white = 0;
                for (int y = 0; y <= cy; y++) white += R.GetImageColor(img, x, y).G / 255f;
                heights.Add(cy - white);
            }
            int n = heights.Count;
            float mx = (n - 1) / 2f, my = heights.Average();
            float k = Enumerable.Range(0, n).Sum(i => (i - mx) * (heights[i] - my)) / Enumerable.Range(0, n).Sum(i => (i - mx) * (i - mx));
            return MathF.Sqrt(Enumerable.Range(0, n).Sum(i => MathF.Pow(heights[i] - (my + k * (i - mx)), 2)) / n);
        }
        finally { R.UnloadImage(img); File.Delete(path); }
    }

    private static int ScreenBetween(RaylibHost host)
    {
        var path = Path.Combine(Path.GetTempPath(), $"tobrisca-aa-{Environment.ProcessId}.png");
        var req = host.CaptureScreen(path);
        host.RunFrame();
        host.FinishCaptures();
        Assert.True(req.Ok, req.Error);
        var img = R.LoadImage(path);
        try { return Between((x, y) => R.GetImageColor(img, x, y).G, img.Width, img.Height); }
        finally { R.UnloadImage(img); File.Delete(path); }
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("ANGLE (Google, Vulkan 1.3.0 (SwiftShader Device (Subzero)), SwiftShader driver)", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void SoftwareRenderersAreKnownByName(string renderer, bool software) =>
        Assert.Equal(software, RaylibHost.IsSoftwareRenderer(renderer));

    [SkippableFact]
    public void MultisampledTargetsResolveWithShadedEdgesAndTheFlatOnesStayHard()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, RaylibWindowCollection.NoDisplay);
        using var host = new RaylibHost(new RaylibWindowOptions(320, 200, "Tobrisca test", VSync: false, TargetFrameRate: 0, Hidden: true));
        var s = host.Scene;
        var main = s.Create("Main").AddComponent<Camera>();
        main.Node.Position = new Vector3(0, 0, -3);
        main.HideLayer(28);
        s.MainCamera = main;
        s.Render.Background = new ColorF(0, 0, 0);
        TiltedQuad(s, 0);
        var post = s.Render.Post;
        post.Bloom.Enabled = post.Vignette.Enabled = post.ToneMap = false;
        s.Render.Grading.Enabled = false;

        // one sample and no smoothing: the edge is a hard staircase, next to no shade between
        post.Antialiasing = Antialiasing.None;
        post.Multisampling = 0;
        host.RunFrames(2);
        Assert.Equal(0, host.LastPostPlan.Samples);
        int hard = ScreenBetween(host);
        float lineHard = EdgeOffLine(host);

        // asked for on a software renderer, the screen's scene stays at one sample and the fast pass runs instead
        post.Antialiasing = Antialiasing.Subpixel;
        post.Multisampling = 4;
        bool software = RaylibHost.IsSoftwareRenderer(host.GpuRenderer);
        host.RunFrames(2);
        if (software)
        {
            Assert.Equal((0, Antialiasing.Fast), (host.LastPostPlan.Samples, host.LastPostPlan.Antialias));
            host.SceneMultisamplingOnSoftware = true;
            host.RunFrames(2);
        }

        // four samples resolved, then the morphological passes
        Assert.Equal(4, host.LastPostPlan.Samples);
        Assert.Equal(Antialiasing.Subpixel, host.LastPostPlan.Antialias);
        int smooth = ScreenBetween(host);
        float lineSmooth = EdgeOffLine(host);
        post.Antialiasing = Antialiasing.None;
        host.RunFrames(2);
        Assert.Equal((4, Antialiasing.None), (host.LastPostPlan.Samples, host.LastPostPlan.Antialias));
        float lineSamples = EdgeOffLine(host);
        string lines = string.Create(CultureInfo.InvariantCulture,
            $"edge off the line: one sample {lineHard:0.000} px, four {lineSamples:0.000}, the highest level's smoothing {lineSmooth:0.000}");
        // a straight edge drawn with one sample strays about a third of a pixel; the samples and then the passes over them straighten it
        Assert.True(lineHard > 0.2f && lineSamples < lineHard * 0.5f && lineSmooth < lineSamples * 0.85f, lines);
        Assert.True(hard < 40, $"one sample: {hard} shaded pixels");
        // the quad covers about 110 x 70 pixels: most pixels along its four edges are shaded
        Assert.True(smooth > 150, $"four samples: {smooth} shaded pixels (one sample: {hard})");

        // the same 4x request on an off-screen target: a stage camera's picture resolves shaded too, on a
        // software renderer without being told
        host.SceneMultisamplingOnSoftware = false;
        var camNode = s.Create("Stage camera");
        camNode.Position = new Vector3(0, -300, -3);
        var stage = camNode.AddComponent<Camera>();
        stage.CullingMask = 1 << 28;
        stage.Target = new RenderTarget(160, 100, "Stage view") { Samples = 4 };
        stage.Enabled = false;
        TiltedQuad(s, 28).Position = new Vector3(0, -300, 0);
        host.RunFrame();
        Assert.True(stage.Render());
        Assert.Equal(4, host.TargetSamples(stage.Target));
        var px = host.ReadTarget(stage.Target);
        int shaded = Between((x, y) => px[(y * 160 + x) * 4 + 1], 160, 100);
        Assert.True(shaded > 60, $"target: {shaded} shaded pixels");

        // released with its target
        Assert.Equal(1, host.LiveGpuTargets);
        stage.Target.Release();
        host.RunFrame();
        Assert.Equal(0, host.LiveGpuTargets);
    }
}
