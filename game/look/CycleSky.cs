using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// A sky that blends a day, a sunset and a night gradient by the first three weights and scales the result by its
/// exposure; the day cycle drives it. Built in code and registered as "Environment/M_SkyCycle".
/// </summary>
public sealed class CycleSky
{
    public const string AssetName = "Environment/M_SkyCycle";

    public static readonly SkyGradient DaySky = new(new ColorF(0.34f, 0.56f, 0.9f), new ColorF(0.8f, 0.89f, 0.97f), new ColorF(0.45f, 0.42f, 0.38f), 1.5f);
    // dark blue, so the night reads as night and never as the sunset sky
    public static readonly SkyGradient NightSky = new(new ColorF(0.03f, 0.05f, 0.15f), new ColorF(0.12f, 0.16f, 0.33f), new ColorF(0.05f, 0.05f, 0.09f), 1.3f);

    public string Name = "M_SkyCycle";
    public SkyGradient Day = DaySky;
    public SkyGradient Sunset = SceneLook.SunsetSky;
    public SkyGradient Night = NightSky;
    /// <summary>"_Weights": day, sunset, night (w unused).</summary>
    public Vector4 Weights = new(0, 1, 0, 0);
    /// <summary>"_Exposure": brightness scale of the blend.</summary>
    public float Exposure = 1;

    public CycleSky Copy(string name) => new() { Name = name, Day = Day, Sunset = Sunset, Night = Night, Weights = Weights, Exposure = Exposure };

    /// <summary>The gradient the renderer draws for the current weights and exposure.</summary>
    public SkyGradient Gradient()
    {
        var w = Weights;
        float sum = w.X + w.Y + w.Z;
        if (!(sum > 1e-4f)) { w = new Vector4(0, 1, 0, 0); sum = 1; }
        float a = w.X / sum, b = w.Y / sum, c = w.Z / sum, e = MathF.Max(0, Exposure);
        ColorF Mix(ColorF d, ColorF s, ColorF n) =>
            new((d.R * a + s.R * b + n.R * c) * e, (d.G * a + s.G * b + n.G * c) * e, (d.B * a + s.B * b + n.B * c) * e, 1);
        return new SkyGradient(Mix(Day.Top, Sunset.Top, Night.Top), Mix(Day.Horizon, Sunset.Horizon, Night.Horizon),
            Mix(Day.Bottom, Sunset.Bottom, Night.Bottom), Day.Exponent * a + Sunset.Exponent * b + Night.Exponent * c);
    }

    public static void Register(Assets assets) => assets.Register(AssetName, () => new CycleSky());
}
