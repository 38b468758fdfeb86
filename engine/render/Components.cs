using System.Numerics;

namespace Tobrisca.Engine;

/// <summary>
/// Draws a mesh with one material at its node's world transform. A renderer that made its mesh for itself (a
/// static batch, a built shape) owns it: it lets the mesh's GPU copy go when the mesh is replaced or the renderer
/// goes. Shared meshes are never owned.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Mesh? mesh;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            if (ReferenceEquals(value, mesh)) return;
            if (OwnsMesh) mesh?.Release();
            mesh = value;
        }
    }

    /// <summary>The renderer releases the mesh it holds when that is replaced or the renderer goes (set it for meshes made for this renderer alone).</summary>
    public bool OwnsMesh { get; set; }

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

    internal override void OnRemoved()
    {
        if (OwnsMesh) mesh?.Release();
    }

    // world bounds, kept until the node's world transform or the mesh changes
    private int boundsWorldVersion = -1, boundsMeshVersion;
    private Mesh? boundsMesh;
    private Vector3[]? boundsPositions;
    private Vector3 worldCentre, worldExtent;
    private float lightRadius;

    /// <summary>The axis-aligned world box around the mesh as drawn (zero-sized at the node without a mesh).</summary>
    public (Vector3 min, Vector3 max) WorldBounds
    {
        get
        {
            RefreshBounds();
            return (worldCentre - worldExtent, worldCentre + worldExtent);
        }
    }

    internal Vector3 WorldCentre { get { RefreshBounds(); return worldCentre; } }
    internal Vector3 WorldExtent { get { RefreshBounds(); return worldExtent; } }
    /// <summary>Half the distance between the mesh box's transformed corners (how far point lights reach it).</summary>
    internal float LightRadius { get { RefreshBounds(); return lightRadius; } }

    private void RefreshBounds()
    {
        var world = Node.WorldMatrix;
        int wv = Node.WorldVersion;
        var m = mesh;
        if (wv == boundsWorldVersion && ReferenceEquals(m, boundsMesh)
            && (m is null || (m.Version == boundsMeshVersion && ReferenceEquals(m.Positions, boundsPositions)))) return;
        boundsWorldVersion = wv; boundsMesh = m; boundsMeshVersion = m?.Version ?? 0; boundsPositions = m?.Positions;
        var (min, max) = m?.Bounds() ?? (Vector3.Zero, Vector3.Zero);
        var c = (min + max) * 0.5f;
        var e = (max - min) * 0.5f;
        worldCentre = Vector3.Transform(c, world);
        // the box's extent along each world axis: the absolute matrix applied to the local extent
        worldExtent = new Vector3(
            MathF.Abs(world.M11) * e.X + MathF.Abs(world.M21) * e.Y + MathF.Abs(world.M31) * e.Z,
            MathF.Abs(world.M12) * e.X + MathF.Abs(world.M22) * e.Y + MathF.Abs(world.M32) * e.Z,
            MathF.Abs(world.M13) * e.X + MathF.Abs(world.M23) * e.Y + MathF.Abs(world.M33) * e.Z);
        lightRadius = Vector3.Distance(Vector3.Transform(min, world), Vector3.Transform(max, world)) * 0.5f;
    }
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
