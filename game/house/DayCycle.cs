using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// Lights the new look for the hour of the game day: blends the two keyframes around the hour and drives the sky,
/// sun, fill, ambient, fog, white balance, split toning and grade with the result, and the four lamp factors the
/// house view lights its windows, lanterns and rooms by. "-hour" freezes the hour; the demo's hour comes next.
/// </summary>
public sealed class DayCycle : GameView
{
    /// <summary>One lighting keyframe.</summary>
    public struct Mood
    {
        public Vector4 weights;
        public ColorF sun, fill, ambientSky, equator, ground, fog, splitShadows, highlights;
        public float skyExposure, sunIntensity, shadows, fillIntensity, exposure, temperature, tint, bloom, vignette;
        public float glow, lanterns, windows, rooms;

        /// <summary>Every channel a + (b − a) × t, t clamped to [0, 1].</summary>
        public static Mood Lerp(in Mood a, in Mood b, float t)
        {
            t = float.IsNaN(t) ? 0 : Math.Clamp(t, 0, 1);
            static float F(float x, float y, float t) => x + (y - x) * t;
            return new Mood
            {
                weights = Vector4.Lerp(a.weights, b.weights, t),
                sun = ColorF.Lerp(a.sun, b.sun, t), fill = ColorF.Lerp(a.fill, b.fill, t),
                ambientSky = ColorF.Lerp(a.ambientSky, b.ambientSky, t), equator = ColorF.Lerp(a.equator, b.equator, t),
                ground = ColorF.Lerp(a.ground, b.ground, t), fog = ColorF.Lerp(a.fog, b.fog, t),
                splitShadows = ColorF.Lerp(a.splitShadows, b.splitShadows, t), highlights = ColorF.Lerp(a.highlights, b.highlights, t),
                skyExposure = F(a.skyExposure, b.skyExposure, t), sunIntensity = F(a.sunIntensity, b.sunIntensity, t),
                shadows = F(a.shadows, b.shadows, t), fillIntensity = F(a.fillIntensity, b.fillIntensity, t),
                exposure = F(a.exposure, b.exposure, t), temperature = F(a.temperature, b.temperature, t),
                tint = F(a.tint, b.tint, t), bloom = F(a.bloom, b.bloom, t), vignette = F(a.vignette, b.vignette, t),
                glow = F(a.glow, b.glow, t), lanterns = F(a.lanterns, b.lanterns, t),
                windows = F(a.windows, b.windows, t), rooms = F(a.rooms, b.rooms, t),
            };
        }
    }

    private static ColorF C(float r, float g, float b) => new(r, g, b);
    private static readonly ColorF Grey = new(0.5f, 0.5f, 0.5f);

    public static readonly Mood Night = new()
    {
        // the ambient and the blue lift of the shadows keep the street, the earth and the ground a dark night
        // blue: any lower, the grade's contrast turns all that the lamps do not reach to pure black
        weights = new(0, 0, 1, 0), sun = C(0.55f, 0.62f, 0.92f), fill = C(0.4f, 0.45f, 0.8f), ambientSky = C(0.36f, 0.4f, 0.62f),
        equator = C(0.44f, 0.42f, 0.56f), ground = C(0.2f, 0.19f, 0.27f), fog = C(0.2f, 0.2f, 0.33f),
        splitShadows = C(0.5f, 0.54f, 1f), highlights = C(1, 0.86f, 0.66f), skyExposure = 0.95f, sunIntensity = 0.35f,
        shadows = 0.45f, fillIntensity = 0.15f, exposure = -0.25f, temperature = -14, tint = 4, bloom = 0.85f, vignette = 0.28f,
        glow = 1.8f, lanterns = 1, windows = 1.2f, rooms = 1.35f,
    };

    public static readonly Mood Dawn = new()
    {
        // a fresh, pale blue morning with a pink low sun, so that it never reads as the warm sunset
        weights = new(0.45f, 0.35f, 0.2f, 0), sun = C(1, 0.78f, 0.7f), fill = C(0.62f, 0.68f, 0.95f), ambientSky = C(0.74f, 0.74f, 0.86f),
        equator = C(0.84f, 0.69f, 0.67f), ground = C(0.43f, 0.31f, 0.3f), fog = C(0.84f, 0.85f, 0.92f),
        splitShadows = C(0.55f, 0.45f, 0.7f), highlights = C(1, 0.88f, 0.74f), skyExposure = 1, sunIntensity = 0.9f,
        shadows = 0.6f, fillIntensity = 0.22f, exposure = -0.05f, temperature = -3, tint = 2, bloom = 0.5f, vignette = 0.2f,
        glow = 0.9f, lanterns = 0.5f, windows = 0.5f, rooms = 0.9f,
    };

    public static readonly Mood Day = new()
    {
        weights = new(1, 0, 0, 0), sun = C(1, 0.96f, 0.9f), fill = C(0.72f, 0.78f, 1), ambientSky = C(0.72f, 0.78f, 0.88f),
        equator = C(0.78f, 0.74f, 0.68f), ground = C(0.38f, 0.33f, 0.29f), fog = C(0.86f, 0.9f, 0.95f),
        splitShadows = Grey, highlights = Grey, skyExposure = 1.05f, sunIntensity = 1.25f,
        shadows = 0.65f, fillIntensity = 0.2f, exposure = 0, temperature = 2, tint = 0, bloom = 0.3f, vignette = 0.15f,
        glow = 0.5f, lanterns = 0, windows = 0.1f, rooms = 0.55f,
    };

    public static readonly Mood Sunset = new()
    {
        weights = new(0, 1, 0, 0), sun = C(1, 0.87f, 0.7f), fill = C(0.62f, 0.68f, 0.95f), ambientSky = C(0.74f, 0.75f, 0.84f),
        equator = C(0.8f, 0.72f, 0.62f), ground = C(0.4f, 0.32f, 0.27f), fog = C(0.95f, 0.84f, 0.76f),
        splitShadows = C(0.55f, 0.45f, 0.7f), highlights = C(1, 0.88f, 0.74f), skyExposure = 1, sunIntensity = 1.3f,
        shadows = 0.6f, fillIntensity = 0.22f, exposure = -0.05f, temperature = 7, tint = 3, bloom = 0.5f, vignette = 0.2f,
        glow = 1, lanterns = 0.4f, windows = 0.6f, rooms = 1,
    };

    public static readonly Mood Dusk = Mood.Lerp(Sunset, Night, 0.5f);

    /// <summary>One mood per key hour of the day.</summary>
    public static readonly Mood[] Keys = [Night, Night, Dawn, Day, Day, Sunset, Dusk, Night, Night];

    /// <summary>How far (hours) the hour must move before the scene is lit again.</summary>
    public const float Step = 0.005f;

    /// <summary>
    /// How far a house without power takes the sun, fill and ambient toward the night's from sunset on; by day
    /// less, as the day's rooms need their lamps less. The sky keeps its hour.
    /// </summary>
    public const float CutDark = 0.9f;

    /// <summary>
    /// The hour's lamp levels of the run's cycle (<see cref="GameContext.Cycle"/>): all one without a live cycle
    /// (the classic look, or a cycle taken away).
    /// </summary>
    public static (float glow, float lanterns, float windows, float rooms) LampLevels(GameContext game) =>
        game.Cycle is { IsDestroyed: false } c ? (c.current.glow, c.current.lanterns, c.current.windows, c.current.rooms) : (1, 1, 1, 1);

    private CycleSky? sky;
    private SkyGradient? previousSky, drawnSky;
    private float? frozenHour;
    private float lastHour = float.NaN;
    private bool lastCut;
    private Mood current;

    public Mood Current => current;
    public float? FrozenHour => frozenHour;
    public float LastHour => lastHour;
    public CycleSky? Sky => sky;
    /// <summary>The sun's shadow strength of the mood (the renderer casts no shadows yet; kept for it).</summary>
    public float SunShadows => current.shadows;

    protected override void OnInit()
    {
        frozenHour = ParseHour(Game.Args);
        var rs = Game.Scene.Render;
        previousSky = rs.Sky;
        if (!Game.Assets.IsRegistered(CycleSky.AssetName)) CycleSky.Register(Game.Assets);
        if (Game.Assets.Load<CycleSky>(CycleSky.AssetName) is { } made)
            sky = made.Copy("Cielo del ciclo");
        ApplyHour();
    }

    /// <summary>The wrapped hour after "-hour", or null when missing, unparsable or not finite.</summary>
    public static float? ParseHour(string[] args)
    {
        var s = CommandLine.Value(args, "-hour");
        if (s is null || !float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float h) || !float.IsFinite(h))
            return null;
        return DayCycleMath.Wrap(h);
    }

    protected override void OnFrame() => ApplyHour();

    /// <summary>Lights the scene for the current hour (frozen, the demo's, or the game clock's).</summary>
    public void ApplyHour()
    {
        if (!Started || Game.Look.Classic) return;
        float h = frozenHour ?? (Game.House is { DemoHour: >= 0 } house ? house.DemoHour
            : Game.HasBackend ? (float)(Game.State.gameHours % 24.0) : 0f);
        h = DayCycleMath.Wrap(h);
        bool cut = Game.HasBackend && Game.House is { } view && view.PowerLevel < 1;
        if (!float.IsNaN(lastHour) && cut == lastCut)
        {
            float d = MathF.Abs(h - lastHour);
            if (MathF.Min(d, 24 - d) <= Step) return;
        }
        lastHour = h;
        lastCut = cut;
        var i = DayCycleMath.Mood(h);
        current = Mood.Lerp(Keys[i.From], Keys[i.To], i.Blend);
        // the lamps' own levels stay the hour's; what lights the house falls toward the night's
        var lit = cut ? Mood.Lerp(current, Night, CutDark * Math.Clamp(current.rooms, 0, 1)) : current;
        var look = Game.Look;
        var rs = Game.Scene.Render;
        if (sky is not null)
        {
            sky.Weights = current.weights;
            sky.Exposure = current.skyExposure;
            rs.Sky = drawnSky = sky.Gradient();
        }
        if (look.Sun is { } sun && Node.Alive(sun.Node))
        {
            sun.Color = lit.sun;
            sun.Intensity = SceneLook.Lit(lit.sunIntensity);
            DayCycleMath.Direction(h, out float el, out float yaw);
            sun.Node.Rotation = SceneLook.Euler(el, yaw, 0);
        }
        if (look.Fill is { } fill && Node.Alive(fill.Node))
        {
            fill.Color = lit.fill;
            fill.Intensity = SceneLook.Lit(lit.fillIntensity);
        }
        rs.AmbientSky = SceneLook.LitAmbient(lit.ambientSky);
        rs.AmbientEquator = SceneLook.LitAmbient(lit.equator);
        rs.AmbientGround = SceneLook.LitAmbient(lit.ground);
        rs.FogColor = current.fog;
        if (look.White is { } w) { w.Temperature = current.temperature; w.Tint = current.tint; }
        if (look.Split is { } sp) { sp.Shadows = current.splitShadows; sp.Highlights = current.highlights; }
        look.CycleGrade(current.exposure, current.bloom, current.vignette);
    }

    protected override void OnDestroyed()
    {
        if (sky is not null && Started && ReferenceEquals(Game.Scene.Render.Sky, drawnSky)) Game.Scene.Render.Sky = previousSky;
        sky = null;
    }
}
