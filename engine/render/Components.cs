using System.Numerics;

namespace Tobrisca.Engine;

/// <summary>
/// Draws a mesh with one material at its node's world transform. A renderer that made its mesh for itself (a
/// static batch, a built shape) owns it: it lets the mesh's GPU copy go when the mesh is replaced or the renderer
/// goes. Shared meshes are never owned.
/// </summary>
public class MeshRenderer : Component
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
    /// <summary>When above zero the shell grows by this many screen pixels at every distance in place of <see cref="OutlineWidth"/>.</summary>
    public float OutlinePixels { get; set; }
    /// <summary>How far behind the model (world units, along the view) the shell is drawn: it then shows only past the silhouette.</summary>
    public float OutlineSink { get; set; }

    /// <summary>Merged into a static batch: the batch draws it, this renderer does not.</summary>
    public bool Batched { get; internal set; }

    public ColorF EffectiveColor => ColorOverride ?? (overrides is { } o && o.TryGetColor(Material.BaseColor, out var bc) ? bc : Material?.Color ?? ColorF.White);

    private PropertyBlock? overrides;

    /// <summary>Copies this renderer's property overrides into the block (emptied first).</summary>
    public void GetPropertyBlock(PropertyBlock into)
    {
        into.Clear();
        if (overrides is not null) into.CopyFrom(overrides);
    }

    /// <summary>Replaces this renderer's property overrides by a copy of the block; null or an empty block removes them.</summary>
    public void SetPropertyBlock(PropertyBlock? block)
    {
        if (block is null || block.IsEmpty) { overrides = null; return; }
        overrides ??= new PropertyBlock();
        overrides.Clear();
        overrides.CopyFrom(block);
    }

    public bool HasPropertyBlock => overrides is not null;

    /// <summary>Another level of its detail group draws the object now: this renderer stays out of the frame.</summary>
    public bool LevelHidden { get; internal set; }

    /// <summary>Takes the other renderer's per-renderer overrides (colour, glow, outline, properties) as its own.</summary>
    internal void MirrorOverrides(MeshRenderer from)
    {
        ColorOverride = from.ColorOverride;
        EmissionOverride = from.EmissionOverride;
        OutlineColor = from.OutlineColor;
        OutlineWidth = from.OutlineWidth;
        if (from.overrides is null) { overrides = null; return; }
        overrides ??= new PropertyBlock();
        overrides.Clear();
        overrides.CopyFrom(from.overrides);
    }

    /// <summary>A float as this renderer draws it: its override, else the material's, else the fallback.</summary>
    public float EffectiveFloat(string name, float fallback)
    {
        if (overrides is not null && overrides.TryGetFloat(name, out var v)) return v;
        return Material is { } m && m.Floats.TryGetValue(name, out var f) ? f : fallback;
    }

    /// <summary>The render list's stamp of the last frame that drew this renderer (in view); 0 before any.</summary>
    public int VisibleStamp { get; internal set; }

    /// <summary>The last frame's 3D pass drew this renderer: it was live, not batched and in the camera's view.</summary>
    public bool DrawnLastFrame => VisibleStamp != 0 && Node.Scene.RenderStamp == VisibleStamp;

    /// <summary>The box the culling and the light pick use, in the node's space.</summary>
    protected virtual (Vector3 min, Vector3 max) LocalBounds(Mesh m) => m.Bounds();

    /// <summary>Grows the culling box on every side (a skin whose parts move beyond the bind pose).</summary>
    protected float BoundsPadding { get; set; }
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
        var (min, max) = m is null ? (Vector3.Zero, Vector3.Zero) : LocalBounds(m);
        var c = (min + max) * 0.5f;
        var e = (max - min) * 0.5f + new Vector3(BoundsPadding);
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
    /// <summary>The layers this light reaches, one bit per <see cref="Node.Layer"/>; every layer by default.</summary>
    public int LayerMask { get; set; } = -1;
}

/// <summary>The scene-wide look: ambient light in three colours, linear fog, sky and background.</summary>
public sealed class RenderSettings
{
    /// <summary>The colour space the scene is lit in: gamma, a picture that ends at white.</summary>
    public const string ColorSpace = "Gamma";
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
    /// <summary>Antialiasing, tone curve, bloom, vignette and ambient occlusion (Raylib back end).</summary>
    public PostEffects Post { get; } = new();
    /// <summary>The sun's shadow map (Raylib back end).</summary>
    public SunShadows Shadows { get; } = new();
    /// <summary>The light that casts the shadows; the first directional light when unset.</summary>
    public DirectionalLight? Sun { get; set; }
}

/// <summary>A sky drawn as a vertical gradient over the view (top, horizon, bottom).</summary>
public sealed record SkyGradient(ColorF Top, ColorF Horizon, ColorF Bottom, float Exponent = 1.5f);

/// <summary>Colour adjustments of the post pass: exposure and white balance, then (after the tone curve) contrast, saturation and split tone.</summary>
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
}

/// <summary>
/// Per-renderer property overrides (floats and colours by shader property name): they change how one renderer
/// draws without copying or touching its shared material.
/// </summary>
public sealed class PropertyBlock
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ColorF> colors = new(StringComparer.Ordinal);

    public bool IsEmpty => floats.Count == 0 && colors.Count == 0;
    public void Clear() { floats.Clear(); colors.Clear(); }
    public void SetFloat(string name, float value) => floats[name] = value;
    public void SetColor(string name, ColorF value) => colors[name] = value;
    public bool TryGetFloat(string name, out float value) => floats.TryGetValue(name, out value);
    public bool TryGetColor(string name, out ColorF value) => colors.TryGetValue(name, out value);
    public float GetFloat(string name, float fallback = 0) => floats.TryGetValue(name, out var v) ? v : fallback;

    internal void CopyFrom(PropertyBlock other)
    {
        foreach (var (k, v) in other.floats) floats[k] = v;
        foreach (var (k, v) in other.colors) colors[k] = v;
    }
}
