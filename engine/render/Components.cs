using System.Numerics;

namespace Tobrisca.Engine;

/// <summary>Draws a mesh with one material at its node's world transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>Per-renderer overrides: they change how this renderer draws, never the shared material.</summary>
    public ColorF? ColorOverride { get; set; }
    public ColorF? EmissionOverride { get; set; }
    /// <summary>When set, the renderer also draws a slightly grown back-face shell in this colour (selection outline).</summary>
    public ColorF? OutlineColor { get; set; }
    public float OutlineWidth { get; set; } = 0.03f;

    /// <summary>Merged into a static batch: the batch draws it, this renderer does not.</summary>
    public bool Batched { get; internal set; }

    public ColorF EffectiveColor => ColorOverride ?? Material?.Color ?? ColorF.White;
    public ColorF EffectiveEmission => EmissionOverride ?? Material?.Emission ?? ColorF.Black;
}

/// <summary>A directional light; its node's forward (+z) is the direction the light travels.</summary>
public sealed class DirectionalLight : Component
{
    public ColorF Color { get; set; } = ColorF.White;
    public float Intensity { get; set; } = 1f;
    public Vector3 Direction => Node.Forward;
}

/// <summary>A point light with a range; each object is lit by the nearest few.</summary>
public sealed class PointLight : Component
{
    public ColorF Color { get; set; } = ColorF.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 5f;
}

/// <summary>The scene-wide look: ambient light in three colours, linear fog, sky and background.</summary>
public sealed class RenderSettings
{
    public ColorF Background { get; set; } = new(0.74f, 0.84f, 0.92f);
    public ColorF AmbientSky { get; set; } = new(0.5f, 0.5f, 0.5f);
    public ColorF AmbientEquator { get; set; } = new(0.4f, 0.4f, 0.4f);
    public ColorF AmbientGround { get; set; } = new(0.3f, 0.3f, 0.3f);
    public bool Fog { get; set; }
    public ColorF FogColor { get; set; } = new(0.8f, 0.85f, 0.9f);
    public float FogStart { get; set; } = 20f;
    public float FogEnd { get; set; } = 80f;
    /// <summary>A procedural gradient sky behind everything; null draws the flat background.</summary>
    public SkyGradient? Sky { get; set; }
    /// <summary>How many point lights light one object at most (the nearest ones).</summary>
    public int MaxPointLightsPerObject { get; set; } = 4;
    /// <summary>The colour-grading post pass (Raylib back end).</summary>
    public ColorGrading Grading { get; } = new();
}

/// <summary>A sky drawn as a vertical gradient over the view (top, horizon, bottom).</summary>
public sealed record SkyGradient(ColorF Top, ColorF Horizon, ColorF Bottom, float Exponent = 1.5f);

/// <summary>Colour adjustments of the post pass, applied in this order: exposure, white balance, contrast, saturation, split tone, vignette.</summary>
public sealed class ColorGrading
{
    public bool Enabled { get; set; } = true;
    public float Exposure { get; set; }
    public float Contrast { get; set; }
    public float Saturation { get; set; }
    /// <summary>Multiplier per channel (white balance / colour filter).</summary>
    public ColorF Filter { get; set; } = ColorF.White;
    public ColorF ShadowTint { get; set; } = new(0.5f, 0.5f, 0.5f);
    public ColorF HighlightTint { get; set; } = new(0.5f, 0.5f, 0.5f);
    public float Vignette { get; set; }
    public bool ToneMap { get; set; }
}
