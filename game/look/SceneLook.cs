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
    public float Balance;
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

    /// <summary>Bloom intensity the look asks for (the renderer has no bloom pass yet; kept for the settings).</summary>
    public float BloomIntensity { get; private set; }
    public float VignetteIntensity { get; private set; }
    public float CycleExposure { get; private set; } = -0.05f;

    /// <summary>The post exposure the look asks for (before the renderer's calibration).</summary>
    public float PostExposure { get; private set; }

    /// <summary>
    /// The lights' numbers were chosen for linear, high-range lighting. This renderer lights in gamma space and
    /// clips at white before the grading, so every light this layer makes is scaled by this gain to keep pastel
    /// walls from washing out.
    /// </summary>
    public const float LightGain = 0.36f;

    /// <summary>An intensity of the look as the renderer wants it.</summary>
    public static float Lit(float intensity) => intensity * LightGain;

    private static ColorF Amb(float r, float g, float b) => new(r * LightGain * 1.3f, g * LightGain * 1.3f, b * LightGain * 1.3f);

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

        var g = rs.Grading;
        g.Enabled = true;
        g.ToneMap = false; // the picture is already clipped to white; the neutral curve would only grey it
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

    /// <summary>Applies the display settings and the white balance and split toning to the grading.</summary>
    public void Refresh()
    {
        if (camera is null) return;
        var g = camera.Scene.Render.Grading;
        g.Enabled = PostFx;
        PostExposure = (Classic ? -0.2f : CycleExposure) + 0.6f * Brightness;
        g.Exposure = PostExposure;
        g.Vignette = VignetteOn ? VignetteIntensity : 0;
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
