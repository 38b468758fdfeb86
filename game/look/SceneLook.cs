using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>White balance of the new look, folded into the grading's colour filter.</summary>
public sealed class WhiteBalance
{
    public float Temperature;
    public float Tint;
}

/// <summary>Split toning of the new look: shadow and highlight colours.</summary>
public sealed class SplitToning
{
    public ColorF Shadows = new(0.5f, 0.5f, 0.5f);
    public ColorF Highlights = new(0.5f, 0.5f, 0.5f);
}

/// <summary>
/// Lights and grading of the scene, set once at start: the classic look (flat light, no fog, no sky) or the new
/// look (warm key and cool fill light, three-colour ambient, linear fog, a sunset sky, warm grading). One per run,
/// on the context; the look is chosen when it is made ("-lookClassic"). An authored sky in the assets replaces the
/// code-built one.
/// </summary>
public sealed class SceneLook(bool classic, Assets? assets = null)
{
    /// <summary>The classic look.</summary>
    public bool Classic { get; } = classic;

    public float Exposure => Classic ? -0.2f : -0.05f;

    public DirectionalLight? Sun { get; private set; }
    public DirectionalLight? Fill { get; private set; }
    public WhiteBalance? White { get; private set; }
    public SplitToning? Split { get; private set; }

    // The display settings this look follows; the stored settings write them and call Refresh.
    public float Brightness;
    public bool BloomOn = true;
    public bool VignetteOn = true;
    public bool PostFx = true;
    public bool ShadowsOn = true;

    /// <summary>Quality levels, lowest first.</summary>
    public static readonly string[] QualityLevels = ["Low", "Medium", "High"];

    /// <summary>The quality level of the run (an index into <see cref="QualityLevels"/>); the highest unless told.</summary>
    public int Quality = QualityLevels.Length - 1;

    /// <summary>Samples per pixel each quality level asks of the scene: none on the lower two (the fast antialiasing pass smooths the edges), four on the highest.</summary>
    public static readonly IReadOnlyList<int> QualityMultisampling = [0, 0, 4];

    /// <summary>The share of the screen's size the scene is drawn at per quality level: full on the highest.</summary>
    public static readonly IReadOnlyList<float> QualityRenderScale = [0.6f, 0.8f, 1f];

    /// <summary>The sun's shadow map size per quality level.</summary>
    public static readonly IReadOnlyList<int> QualityShadowMap = [1024, 1024, 2048];

    /// <summary>The multisampling of a quality level; none outside the table.</summary>
    public static int MultisamplingOf(int quality) =>
        quality >= 0 && quality < QualityMultisampling.Count ? QualityMultisampling[quality] : 0;

    public int Multisampling => MultisamplingOf(Quality);

    /// <summary>Bloom intensity the look asks for; kept while the setting turns the bloom off.</summary>
    public float BloomIntensity { get; private set; }
    public float VignetteIntensity { get; private set; }
    public float CycleExposure { get; private set; } = -0.05f;

    /// <summary>The post exposure the look asks for (before the renderer's calibration).</summary>
    public float PostExposure { get; private set; }

    /// <summary>
    /// The lights' numbers were chosen for linear, high-range lighting. This renderer lights in gamma space, so every
    /// light this layer makes is scaled by this gain to keep pastel walls from washing out.
    /// </summary>
    public const float LightGain = 0.36f;

    /// <summary>An intensity of the look as the renderer wants it.</summary>
    public static float Lit(float intensity) => intensity * LightGain;

    private static ColorF Amb(float r, float g, float b) => LitAmbient(new ColorF(r, g, b));

    /// <summary>An ambient colour of the look as the renderer wants it.</summary>
    public static ColorF LitAmbient(ColorF c) => new(c.R * LightGain * 1.3f, c.G * LightGain * 1.3f, c.B * LightGain * 1.3f);

    private Camera? camera;
    private ColorF colourFilter = ColorF.White;

    /// <summary>The sunset sky of the new look, drawn as a gradient .</summary>
    public static readonly SkyGradient SunsetSky = new(new ColorF(0.55f, 0.68f, 0.88f), new ColorF(0.99f, 0.85f, 0.72f), new ColorF(0.42f, 0.31f, 0.25f), 1.4f);

    /// <summary>Sets the lights, ambient, fog, sky and grading of the camera's scene for this look.</summary>
    public void Apply(Camera cam)
    {
        bool c = Classic;
        camera = cam;
        CycleExposure = -0.05f;
        var scene = cam.Scene;
        var rs = scene.Render;
        Sun = scene.All<DirectionalLight>().FirstOrDefault(l => l.Node.Name != "Luz de relleno");
        if (Sun is not null)
        {
            Sun.Intensity = Lit(c ? 1f : 1.3f);
            Sun.Color = c ? new ColorF(1, 0.95f, 0.88f) : new ColorF(1, 0.87f, 0.7f);
            if (!c) Sun.Node.Rotation = Euler(28, 35, 0);
        }

        Fill = null;
        if (!c)
        {
            var f = scene.Find("Luz de relleno") ?? scene.Create("Luz de relleno");
            Fill = f.GetComponent<DirectionalLight>() ?? f.AddComponent<DirectionalLight>();
            Fill.Color = new ColorF(0.62f, 0.68f, 0.95f);
            Fill.Intensity = Lit(0.22f);
            f.Rotation = Euler(28, 215, 0);
        }

        rs.AmbientSky = c ? Amb(0.66f, 0.71f, 0.8f) : Amb(0.74f, 0.75f, 0.84f);
        rs.AmbientEquator = c ? Amb(0.56f, 0.52f, 0.48f) : Amb(0.8f, 0.72f, 0.62f);
        rs.AmbientGround = c ? Amb(0.3f, 0.26f, 0.23f) : Amb(0.4f, 0.32f, 0.27f);

        rs.Fog = !c;
        rs.FogColor = new ColorF(0.95f, 0.84f, 0.76f);

        rs.Sky = c ? null : assets?.Load<SkyGradient>("Environment/M_SkySunset") ?? SunsetSky;
        rs.Background = Palette.Sky;
        cam.ClearColor = rs.Sky is null ? Palette.Sky : null;

        if (Sun is not null) rs.Sun = Sun;
        rs.Shadows.Strength = c ? 0.7f : 0.6f;

        var g = rs.Grading;
        g.Enabled = true;
        var post = rs.Post;
        post.ToneMap = true;
        post.Bloom.Threshold = c ? 1.15f : 0.9f;
        post.Bloom.Scatter = c ? 0.6f : 0.68f;
        post.Bloom.Tint = c ? ColorF.White : new ColorF(1, 0.85f, 0.7f);
        post.Vignette.Smoothness = c ? 0.6f : 0.55f;
        post.Vignette.Color = c ? ColorF.Black : new ColorF(0.12f, 0.06f, 0.12f);
        post.AmbientOcclusion.Enabled = !c;
        g.Contrast = c ? 0.06f : 0.10f;
        g.Saturation = c ? 0.08f : 0.12f;
        colourFilter = c ? ColorF.White : new ColorF(1, 0.985f, 0.965f);
        if (!c)
        {
            White = new WhiteBalance { Temperature = 7, Tint = 3 };
            Split = new SplitToning { Shadows = new ColorF(0.55f, 0.45f, 0.7f), Highlights = new ColorF(1, 0.88f, 0.74f) };
        }
        else { White = null; Split = null; }
        BloomIntensity = c ? 0.18f : 0.5f;
        VignetteIntensity = c ? 0.12f : 0.2f;
        Refresh();
    }

    /// <summary>Takes the display switches from the stored settings, then <see cref="Refresh()"/>.</summary>
    public void Refresh(GameSettings settings)
    {
        Brightness = float.IsFinite(settings.Brightness) ? settings.Brightness : 0;
        BloomOn = settings.Bloom;
        VignetteOn = settings.Vignette;
        PostFx = settings.PostFx;
        ShadowsOn = settings.Shadows;
        Refresh();
    }

    /// <summary>
    /// Applies the display settings to the renderer's stages (antialiasing, post switch, shadows, bloom, vignette,
    /// exposure) and the white balance and split toning to the grading; shows from the next frame.
    /// </summary>
    public void Refresh()
    {
        if (camera is null) return;
        var rs = camera.Scene.Render;
        var post = rs.Post;
        post.Multisampling = Multisampling;
        post.RenderScale = QualityRenderScale[Math.Clamp(Quality, 0, QualityRenderScale.Count - 1)];
        rs.Shadows.Resolution = QualityShadowMap[Math.Clamp(Quality, 0, QualityShadowMap.Count - 1)];
        post.Antialiasing = Multisampling > 1 ? Antialiasing.Subpixel : Antialiasing.Fast;
        post.Enabled = PostFx;
        rs.Shadows.Enabled = ShadowsOn;
        post.Bloom.Enabled = BloomOn;
        post.Bloom.Intensity = BloomIntensity;
        post.Vignette.Enabled = VignetteOn;
        post.Vignette.Intensity = VignetteIntensity;
        var g = rs.Grading;
        PostExposure = (Classic ? -0.2f : CycleExposure) + 0.6f * Brightness;
        g.Exposure = PostExposure;
        var filter = colourFilter;
        if (White is { } w)
            filter = filter * new ColorF(1 + w.Temperature * 0.004f, 1 - w.Tint * 0.003f, 1 - w.Temperature * 0.006f);
        g.Filter = filter;
        // The renderer's split toning adds its offset from grey straight onto the picture: a quarter of it is the look.
        var grey = new ColorF(0.5f, 0.5f, 0.5f);
        g.ShadowTint = Split is { } s ? ColorF.Lerp(grey, s.Shadows, 0.25f) : grey;
        g.HighlightTint = Split is { } s2 ? ColorF.Lerp(grey, s2.Highlights, 0.25f) : grey;
    }

    /// <summary>The day cycle's grade: exposure (before brightness), bloom and vignette.</summary>
    public void CycleGrade(float exposure, float bloom, float vignette)
    {
        CycleExposure = exposure;
        BloomIntensity = bloom;
        VignetteIntensity = vignette;
        Refresh();
    }

    /// <summary>New look: the fog follows the distance at which the rig frames the house.</summary>
    public void FrameHouse(CameraRig? rig, Box3 bounds)
    {
        // the sun's shadow map covers the house, a little above its top level for what stands on the roof
        camera?.Scene.Render.Shadows.Fit(bounds.Min, bounds.Max + new Vector3(0, 1, 0));
        if (Classic || rig is null) return;
        FrameHouse(rig.Scene, rig.HouseDistance(bounds.Size * 0.5f));
    }

    public void FrameHouse(Scene scene, float distance)
    {
        if (Classic) return;
        scene.Render.FogStart = 2.2f * distance;
        scene.Render.FogEnd = 8f * distance;
    }

    /// <summary>A rotation from Euler angles in degrees (x pitch, y yaw, z roll).</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * MathF.PI / 180f, x * MathF.PI / 180f, z * MathF.PI / 180f);
}
