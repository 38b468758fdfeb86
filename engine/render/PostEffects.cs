using System.Numerics;

namespace Tobrisca.Engine;

/// <summary>How the post chain smooths edges: not at all, the fast approximate pass, or the morphological passes over a multisampled picture.</summary>
public enum Antialiasing { None, Fast, Subpixel }

/// <summary>Glow around what is brighter than the threshold: a short downsampled blur chain added back over the picture.</summary>
public sealed class BloomEffect
{
    public bool Enabled { get; set; }
    public float Threshold { get; set; } = 0.9f;
    public float Intensity { get; set; } = 0.5f;
    /// <summary>0..1: how far the glow spreads (each coarser level's share as the chain climbs back up).</summary>
    public float Scatter { get; set; } = 0.7f;
    public ColorF Tint { get; set; } = ColorF.White;
}

/// <summary>Darkening towards the screen's corners.</summary>
public sealed class VignetteEffect
{
    public bool Enabled { get; set; }
    public float Intensity { get; set; }
    /// <summary>0..1: how gradually the edge darkens.</summary>
    public float Smoothness { get; set; } = 0.5f;
    public ColorF Color { get; set; } = ColorF.Black;
}

/// <summary>Screen-space ambient occlusion from the scene's depth: creases and contact spots darken.</summary>
public sealed class AmbientOcclusionEffect
{
    public bool Enabled { get; set; }
    public float Intensity { get; set; } = 0.7f;
    /// <summary>World units around a point that can occlude it.</summary>
    public float Radius { get; set; } = 0.45f;
}

/// <summary>
/// One shadow map for the scene's sun, fitted to the bounds the game gives (the house); soft edged. Off without
/// bounds or without a sun.
/// </summary>
public sealed class SunShadows
{
    public bool Enabled { get; set; }
    /// <summary>0..1: how much of the sun's light a shadow takes away.</summary>
    public float Strength { get; set; } = 0.6f;
    /// <summary>Edge softness, in shadow-map texels.</summary>
    public float Softness { get; set; } = 1.5f;
    public int Resolution { get; set; } = 2048;
    /// <summary>Frames between two drawings of the map while only moving casters change it (a new sun, box or still caster shows at once).</summary>
    public int RefreshFrames { get; set; } = 4;
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public bool HasBounds { get; private set; }

    /// <summary>The world box whose contents cast and receive (a box with no volume clears it).</summary>
    public void Fit(Vector3 min, Vector3 max)
    {
        BoundsMin = Vector3.Min(min, max);
        BoundsMax = Vector3.Max(min, max);
        var size = BoundsMax - BoundsMin;
        HasBounds = size.X > 0 && size.Y >= 0 && size.Z > 0 && float.IsFinite(size.X + size.Y + size.Z);
    }
}

/// <summary>The post stages after the scene's own settings: camera post switch, antialiasing, tone mapping, bloom, vignette, ambient occlusion.</summary>
public sealed class PostEffects
{
    /// <summary>The camera renders post-processing: off leaves only the picture itself (and ambient occlusion, which is part of the scene's light).</summary>
    public bool Enabled { get; set; } = true;
    public Antialiasing Antialiasing { get; set; } = Antialiasing.Fast;
    /// <summary>Samples per pixel asked of the scene target (0 or 1 for none); the window gives them where the driver can.</summary>
    public int Multisampling { get; set; }

    /// <summary>The lowest and highest share of the screen's size the scene is drawn at.</summary>
    public const float MinRenderScale = 0.25f, MaxRenderScale = 1f;
    private float renderScale = 1;

    /// <summary>
    /// The share of the screen's width and height the scene is drawn at before the last pass stretches it over the
    /// screen (the interface is drawn at full size after): a slower machine trades sharpness for rate.
    /// </summary>
    public float RenderScale
    {
        get => renderScale;
        set => renderScale = float.IsFinite(value) ? Math.Clamp(value, MinRenderScale, MaxRenderScale) : 1;
    }

    /// <summary>The scene's size in pixels for a screen of that size at the render scale (at least one each way).</summary>
    public (int width, int height) SceneSize(int screenWidth, int screenHeight) =>
        (Math.Max(1, (int)MathF.Round(screenWidth * renderScale)), Math.Max(1, (int)MathF.Round(screenHeight * renderScale)));
    /// <summary>The neutral tone curve, before the colour grading.</summary>
    public bool ToneMap { get; set; }
    public BloomEffect Bloom { get; } = new();
    public VignetteEffect Vignette { get; } = new();
    public AmbientOcclusionEffect AmbientOcclusion { get; } = new();
}

/// <summary>The passes of a frame in the order they run.</summary>
public enum PostStage { Shadows, Scene, AmbientOcclusion, Bloom, Vignette, ToneMap, Grading, Antialias }

/// <summary>Which passes a frame runs, decided from the scene's settings alone (the same headless and in the window).</summary>
public readonly record struct PostPlan(
    bool Shadows, int Samples, bool AmbientOcclusion, bool Bloom, bool Vignette, bool ToneMap, bool Grading, Antialiasing Antialias)
{
    /// <summary>The full-screen pass that folds occlusion, bloom, vignette, tone curve and grading into the picture runs.</summary>
    public bool Composite => AmbientOcclusion || Bloom || Vignette || ToneMap || Grading;

    /// <summary>The plan for these settings; the sun and the driver's multisampling decide what they must.</summary>
    public static PostPlan For(RenderSettings s, bool hasSun = true, bool multisamplingGiven = true)
    {
        var p = s.Post;
        var g = s.Grading;
        bool post = p.Enabled;
        int samples = multisamplingGiven && p.Multisampling > 1 ? p.Multisampling : 0;
        return new PostPlan(
            Shadows: s.Shadows.Enabled && s.Shadows.HasBounds && hasSun && s.Shadows.Strength > 0,
            Samples: samples,
            AmbientOcclusion: p.AmbientOcclusion.Enabled && p.AmbientOcclusion.Intensity > 0,
            Bloom: post && p.Bloom.Enabled && p.Bloom.Intensity > 0,
            Vignette: post && p.Vignette.Enabled && p.Vignette.Intensity > 0,
            ToneMap: post && p.ToneMap,
            Grading: post && g.Enabled,
            // the lighter pass is for a multisampled picture; without the samples the edges need the full one
            Antialias: !post ? Antialiasing.None : p.Antialiasing == Antialiasing.Subpixel && samples == 0 ? Antialiasing.Fast : p.Antialiasing);
    }

    /// <summary>The stages this plan runs, in order (the scene always).</summary>
    public int Stages(Span<PostStage> into)
    {
        int n = 0;
        if (Shadows) into[n++] = PostStage.Shadows;
        into[n++] = PostStage.Scene;
        if (AmbientOcclusion) into[n++] = PostStage.AmbientOcclusion;
        if (Bloom) into[n++] = PostStage.Bloom;
        if (Vignette) into[n++] = PostStage.Vignette;
        if (ToneMap) into[n++] = PostStage.ToneMap;
        if (Grading) into[n++] = PostStage.Grading;
        if (Antialias != Antialiasing.None) into[n++] = PostStage.Antialias;
        return n;
    }

    public PostStage[] Stages()
    {
        Span<PostStage> s = stackalloc PostStage[8];
        return s[..Stages(s)].ToArray();
    }
}

/// <summary>The sun's view for its shadow map: an orthographic box around the bounds, looking along the light.</summary>
public static class ShadowFit
{
    /// <summary>
    /// World to the shadow map's clip space (x, y, z in −1..1, row vectors as System.Numerics uses them) for a light
    /// travelling along <paramref name="direction"/>: the box around the bounds' eight corners in the light's view,
    /// grown by a margin so soft edges at the border still find the map.
    /// </summary>
    public static Matrix4x4 ViewProjection(Vector3 direction, Vector3 min, Vector3 max, float margin = 0.5f)
    {
        var d = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        // any up not along the light
        var up = MathF.Abs(d.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, d));
        up = Vector3.Cross(d, right);
        // rows: light right, up and forward; a point's light-space coordinates are its dots with them
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var l = new Vector3(Vector3.Dot(c, right), Vector3.Dot(c, up), Vector3.Dot(c, d));
            lo = Vector3.Min(lo, l); hi = Vector3.Max(hi, l);
        }
        lo -= new Vector3(margin); hi += new Vector3(margin);
        var view = new Matrix4x4(
            right.X, up.X, d.X, 0,
            right.Y, up.Y, d.Y, 0,
            right.Z, up.Z, d.Z, 0,
            0, 0, 0, 1);
        var size = hi - lo;
        // light space to clip: x, y and depth each onto −1..1
        var ortho = new Matrix4x4(
            2 / size.X, 0, 0, 0,
            0, 2 / size.Y, 0, 0,
            0, 0, 2 / size.Z, 0,
            -(hi.X + lo.X) / size.X, -(hi.Y + lo.Y) / size.Y, -(hi.Z + lo.Z) / size.Z, 1);
        return view * ortho;
    }
}
