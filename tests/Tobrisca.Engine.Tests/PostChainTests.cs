/*
 * Checks which post-processing stages a frame runs and in what order, then what those stages leave
 * on the screen. PostChainTests needs no window: it builds settings through one helper, hands them
 * to PostPlan.For and compares the plan that comes back, and it also projects a box's corners
 * through the matrix from ShadowFit. PostChainWindowTests opens a hidden window, draws one quad
 * with the unrelated effects off, captures a frame to a PNG and reads pixels back. Its tests also
 * assert the host's last plan, so a pixel check can't pass on the wrong path.
 */
using System.Numerics;

namespace Tobrisca.Engine.Tests;

public class PostChainTests
{
    /// <summary>
    /// The effects start switched on, so a test names just what it takes away. The shadow box has a
    /// switch of its own because enabled shadows still drop out of the plan when no box has been
    /// fitted.
    /// </summary>
    private static RenderSettings Settings(bool post = true, bool grading = true, bool tone = true, bool bloom = true, bool vignette = true,
        bool ao = true, Antialiasing aa = Antialiasing.Fast, int samples = 0, bool shadows = true, bool bounds = true)
    {
        var s = new RenderSettings();
        s.Post.Enabled = post;
        s.Grading.Enabled = grading;
        s.Post.ToneMap = tone;
        s.Post.Bloom.Enabled = bloom;
        s.Post.Vignette.Enabled = vignette;
        // A vignette of zero intensity is left out of the plan, so the switch alone wouldn't bring
        // the stage in.
        s.Post.Vignette.Intensity = 0.2f;
        s.Post.AmbientOcclusion.Enabled = ao;
        s.Post.Antialiasing = aa;
        s.Post.Multisampling = samples;
        s.Shadows.Enabled = shadows;
        if (bounds) s.Shadows.Fit(Vector3.Zero, new Vector3(64, 16, 6));
        return s;
    }

    private const PostStage Sh = PostStage.Shadows, Sc = PostStage.Scene, Ao = PostStage.AmbientOcclusion, Bl = PostStage.Bloom,
        Vi = PostStage.Vignette, Tm = PostStage.ToneMap, Gr = PostStage.Grading, Aa = PostStage.Antialias;

    /// <summary>
    /// Each row pairs settings with the exact stages expected, first to last. Turning post off
    /// takes bloom, vignette, tone curve, grading and antialiasing with it although their own
    /// switches are still on; shadows and ambient occlusion stay until they are switched off
    /// themselves, as the first three rows show.
    /// </summary>
    public static TheoryData<string, RenderSettings, PostStage[]> Plans => new()
    {
        { "everything", Settings(), [Sh, Sc, Ao, Bl, Vi, Tm, Gr, Aa] },
        { "post off keeps the scene's own light", Settings(post: false), [Sh, Sc, Ao] },
        { "everything off", Settings(post: false, ao: false, shadows: false), [Sc] },
        { "bloom and vignette off", Settings(bloom: false, vignette: false), [Sh, Sc, Ao, Tm, Gr, Aa] },
        { "no antialiasing, no grading", Settings(aa: Antialiasing.None, grading: false), [Sh, Sc, Ao, Bl, Vi, Tm] },
        { "shadows without a box to fit", Settings(bounds: false, ao: false), [Sc, Bl, Vi, Tm, Gr, Aa] },
        { "tone curve alone", Settings(grading: false, bloom: false, vignette: false, ao: false, aa: Antialiasing.None, shadows: false), [Sc, Tm] },
    };

    /// <summary>
    /// The comparison goes element by element, so a stage in the wrong place fails just like a
    /// missing one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Plans))]
    public void EachStageRunsOnlyWhenOnAndInOrder(string what, RenderSettings s, PostStage[] stages) =>
        Assert.True(stages.SequenceEqual(PostPlan.For(s).Stages()), what + ": " + string.Join(" ", PostPlan.For(s).Stages()));

    [Fact]
    public void EffectsWithNothingToAddAndShadowsWithoutASunAreSkipped()
    {
        var s = Settings();
        s.Post.Bloom.Intensity = 0;
        s.Post.Vignette.Intensity = 0;
        s.Post.AmbientOcclusion.Intensity = 0;
        // Shadows are still enabled and fitted here, so the missing sun alone removes their stage.
        var plan = PostPlan.For(s, hasSun: false);
        Assert.Equal([Sc, Tm, Gr, Aa], plan.Stages());
        // The next call leaves the sun at its default, which counts as present, so strength 0 is
        // what turns the shadows off.
        s.Shadows.Strength = 0;
        Assert.False(PostPlan.For(s).Shadows);
        // a box with no volume clears the fit
        s.Shadows.Strength = 0.6f;
        // Strength is positive again, which leaves the box as the only cause: it is 0 wide in x
        // and replaces the fitted 64 by 16 by 6 one.
        s.Shadows.Fit(Vector3.Zero, new Vector3(0, 5, 5));
        Assert.False(PostPlan.For(s).Shadows);
    }

    /// <summary>
    /// A row ends with the mode and sample count the plan settles on. Samples don't hang on the
    /// mode: None with 4 asked and given keeps 4, while Subpixel with 4 asked but not given ends as
    /// Fast with 0.
    /// </summary>
    [Theory]
    [InlineData(Antialiasing.Fast, 0, true, Antialiasing.Fast, 0)]
    [InlineData(Antialiasing.Subpixel, 4, true, Antialiasing.Subpixel, 4)]
    // the lighter pass is only for a multisampled picture: without the samples the full one runs
    [InlineData(Antialiasing.Subpixel, 4, false, Antialiasing.Fast, 0)]
    [InlineData(Antialiasing.Subpixel, 0, true, Antialiasing.Fast, 0)]
    [InlineData(Antialiasing.None, 4, true, Antialiasing.None, 4)]
    public void TheAntialiasingFollowsTheSamplesTheDriverGives(Antialiasing asked, int samples, bool given, Antialiasing runs, int got)
    {
        var plan = PostPlan.For(Settings(aa: asked, samples: samples), multisamplingGiven: given);
        Assert.Equal((runs, got), (plan.Antialias, plan.Samples));
    }

    /// <summary>
    /// The middle direction points straight down, where a view built on a fixed vertical up vector
    /// would have no sideways axis. The other two aren't exactly of unit length.
    /// </summary>
    [Theory]
    [InlineData(0.4f, -0.8f, 0.45f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(-0.7f, -0.3f, 0.65f)]
    public void TheShadowBoxHoldsTheWholeHouseTightly(float x, float y, float z)
    {
        Vector3 min = new(0, -8, 0), max = new(64, 16, 6), dir = new(x, y, z);
        (Vector3 lo, Vector3 hi) Reach(Matrix4x4 vp)
        {
            // Starting from the opposite extremes lets the first corner replace both values.
            Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                // The three low bits of i pick min or max for x, y and z, giving all eight
                // corners: i = 5 (binary 101) is max.X, min.Y, max.Z, or (64, -8, 6).
                var c = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                var p = Vector4.Transform(new Vector4(c, 1), vp);
                Assert.Equal(1f, p.W, 5); // orthographic
                lo = Vector3.Min(lo, new Vector3(p.X, p.Y, p.Z)); hi = Vector3.Max(hi, new Vector3(p.X, p.Y, p.Z));
            }
            return (lo, hi);
        }
        // without a margin the corners reach the edges of the map exactly; with one they all lie inside
        var (lo0, hi0) = Reach(ShadowFit.ViewProjection(dir, min, max, margin: 0));
        // Depth is held to -1..1 like the other two axes, so a matrix with a 0..1 depth range
        // would fail here.
        Assert.True(Vector3.Distance(lo0, new Vector3(-1)) < 1e-4f && Vector3.Distance(hi0, Vector3.One) < 1e-4f, $"{lo0} {hi0}");
        var vp = ShadowFit.ViewProjection(dir, min, max, margin: 0.5f);
        var (lo, hi) = Reach(vp);
        Assert.True(lo.X > -1 && lo.Y > -1 && lo.Z > -1 && hi.X < 1 && hi.Y < 1 && hi.Z < 1, $"{lo} {hi}");
        // depth grows along the light: the point the light reaches first is nearer
        var centre = (min + max) * 0.5f;
        // These points lie one unit before and one unit past the centre along the light, hence the
        // normalising.
        float near = Vector4.Transform(new Vector4(centre - Vector3.Normalize(dir), 1), vp).Z;
        float far = Vector4.Transform(new Vector4(centre + Vector3.Normalize(dir), 1), vp).Z;
        Assert.True(near < far);
    }
}

/// <summary>The post chain in the window: the composite's picture where the scene put it, and the glow as strong and tinted as asked.</summary>
[Collection(RaylibWindowCollection.Name)]
public class PostChainWindowTests
{
    /// <summary>
    /// The order matters: the request is made before the frame that serves it, and captures are
    /// finished before the result is checked and the file loaded. This advances the host by one
    /// more frame. The caller owns the returned image and must unload it; the process id keeps
    /// parallel runs from sharing a file.
    /// </summary>
    private static Raylib_cs.Image Screen(RaylibHost host, string name)
    {
        var path = Path.Combine(Path.GetTempPath(), $"tobrisca-post-{name}-{Environment.ProcessId}.png");
        var req = host.CaptureScreen(path);
        host.RunFrame();
        host.FinishCaptures();
        Assert.True(req.Ok, req.Error);
        var img = Raylib_cs.Raylib.LoadImage(path);
        File.Delete(path);
        return img;
    }

    private static (int r, int g, int b) At(Raylib_cs.Image img, int x, int y)
    {
        var c = Raylib_cs.Raylib.GetImageColor(img, x, y);
        return (c.R, c.G, c.B);
    }

    /// <summary>
    /// The camera looks along +z at the origin from 3 units away over black, so brightness in the
    /// picture comes from what a test adds.
    /// </summary>
    private static Camera EmptyView(Scene s)
    {
        var cam = s.Create("Main").AddComponent<Camera>();
        cam.Node.Position = new Vector3(0, 0, -3);
        s.MainCamera = cam;
        s.Render.Background = new ColorF(0, 0, 0);
        return cam;
    }

    // full size reads the picture texel for texel, a smaller scene is stretched: both keep it upright, and the
    // smoothing at the screen's edge reads nothing from beyond it (a flat edge that meets the border stays flat there)
    [SkippableTheory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void TheSmoothedPictureIsUprightAndWholeToItsEdges(float scale)
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, RaylibWindowCollection.NoDisplay);
        using var host = new RaylibHost(new RaylibWindowOptions(320, 200, "Tobrisca test", VSync: false, TargetFrameRate: 0, Hidden: true));
        var s = host.Scene;
        EmptyView(s);
        // white over the upper half, its lower edge level across the whole screen
        var top = s.Create("Top");
        // Centred at y = 2 and 4 high, the quad spans y 0 to 4, so its lower edge lies level with
        // the camera and crosses the middle of the screen.
        top.Position = new Vector3(0, 2, 0);
        top.LocalScale = new Vector3(40, 4, 1);
        var r = top.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Quad();
        r.Material = new Material { Name = "White", Color = new ColorF(0.9f, 0.9f, 0.9f), Shading = ShadingModel.Unlit, DoubleSided = true };
        var post = s.Render.Post;
        post.RenderScale = scale;
        post.Antialiasing = Antialiasing.Fast;
        post.Bloom.Enabled = post.Vignette.Enabled = post.ToneMap = post.AmbientOcclusion.Enabled = false;
        s.Render.Grading.Enabled = false;
        host.RunFrames(2);
        // Proves that the pixels below show the smoothing pass with no other effect mixed in.
        Assert.Equal([PostStage.Scene, PostStage.Antialias], host.LastPostPlan.Stages());
        var img = Screen(host, "edges");
        try
        {
            // Image rows count from the top, so row 0 must be white and the last row black.
            Assert.True(At(img, img.Width / 2, 0).g > 200 && At(img, img.Width / 2, img.Height - 1).g < 20, "upside down");
            // Each row is compared with its own middle pixel, not a fixed colour, so the softened
            // rows along the edge pass too, as long as they are softened equally out to both
            // borders.
            for (int y = 0; y < img.Height; y++)
            {
                var inner = At(img, img.Width / 2, y);
                foreach (int x in new[] { 0, img.Width - 1 })
                {
                    var c = At(img, x, y);
                    Assert.True(Math.Abs(c.g - inner.g) <= 3, $"row {y}: {c} at the border, {inner} inside");
                }
            }
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); }
    }

    // the glow comes as strong as the intensity and in the tint, whether the occlusion carries it or the composite reads it itself
    [SkippableFact]
    public void TheGlowFollowsItsIntensityAndTintWithOrWithoutOcclusion()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, RaylibWindowCollection.NoDisplay);
        using var host = new RaylibHost(new RaylibWindowOptions(320, 200, "Tobrisca test", VSync: false, TargetFrameRate: 0, Hidden: true));
        var s = host.Scene;
        var cam = EmptyView(s);
        var quad = s.Create("Quad");
        quad.LocalScale = new Vector3(0.6f, 0.4f, 1);
        var r = quad.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Quad();
        r.Material = new Material { Name = "White", Color = new ColorF(1, 1, 1), Shading = ShadingModel.Unlit, DoubleSided = true };
        var post = s.Render.Post;
        post.Antialiasing = Antialiasing.None;
        post.Vignette.Enabled = post.ToneMap = false;
        s.Render.Grading.Enabled = false;
        post.Bloom.Enabled = true;
        // Threshold 0 lets the white quad feed the glow, and the red tint tells glow from quad:
        // green or blue at the sampled pixel would mean the quad itself was hit.
        post.Bloom.Threshold = 0;
        post.Bloom.Tint = new ColorF(1, 0, 0);
        // a few pixels above the quad's top edge: only glow reaches there (the camera knows the screen after a frame)
        host.RunFrame();
        var edge = cam.WorldToScreen(new Vector3(0, 0.2f, 0));
        // Screen y grows downwards, so subtracting 6 moves above the edge.
        int gx = (int)edge.X, gy = (int)edge.Y - 6;

        (int r, int g, int b) Glow(bool occlusion, float intensity)
        {
            post.AmbientOcclusion.Enabled = occlusion;
            post.Bloom.Intensity = intensity;
            host.RunFrames(2);
            // Without this, the carried and full readings might come from the same path and agree
            // for nothing.
            Assert.Equal(occlusion, host.LastPostPlan.AmbientOcclusion);
            var img = Screen(host, "glow");
            try { return At(img, gx, gy); }
            finally { Raylib_cs.Raylib.UnloadImage(img); }
        }

        var half = Glow(false, 0.5f);
        var full = Glow(false, 1f);
        var carried = Glow(true, 1f);
        string seen = $"at {gx},{gy} glow at half {half}, full {full}, carried with the occlusion {carried}";
        // The floor of 8 keeps the ratio below from being taken on a glow too faint to measure.
        Assert.True(half.r > 8 && half.g <= 2 && half.b <= 2, seen);
        // Twice the intensity should give about twice the red, with slack for rounding: a half
        // reading of 40 allows 64 to 98.
        Assert.InRange(full.r, half.r * 1.6, half.r * 2.4 + 2);
        Assert.True(Math.Abs(carried.r - full.r) <= 4 && carried.g <= 2 && carried.b <= 2, seen);
    }
}
