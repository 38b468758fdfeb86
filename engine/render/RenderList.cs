using System.Numerics;

namespace Tobrisca.Engine;

public enum DrawKind { Mesh, Outline, Particles }

/// <summary>One draw call as the back end will issue it. LightStart/LightCount index RenderList.Lights.</summary>
public readonly record struct DrawCall(
    DrawKind Kind, Mesh? Mesh, Material Material, Matrix4x4 World, ColorF Color, ColorF Emission,
    Node Node, int LightStart, int LightCount, float OutlineWidth = 0, ParticleSystem? Particles = null,
    SkinnedMeshRenderer? Skin = null, float ShadeStep = float.NaN, float ShadeSoftness = float.NaN,
    float OutlinePixels = 0, float OutlineSink = 0);

/// <summary>
/// What one frame draws, gathered from the scene: opaque first by queue and within a queue nearest first, then
/// transparent back to front. Renderers whose world box lies wholly outside the camera's view are left out
/// (headless too, so recorded draws shrink).
/// </summary>
public sealed class RenderList
{
    private readonly List<DrawCall> calls = [];
    private readonly List<int> lightIndices = [];
    private readonly List<PointLight> pointLights = [];
    private readonly List<DirectionalLight> directional = [];
    private readonly List<(float d, int i)> nearest = [];
    private readonly List<(float dist, DrawCall call)> transparent = [];
    private readonly List<(float dist, DrawCall call)> particles = [];
    private readonly List<(int queue, float depth, int index, DrawCall call)> ordering = [];
    // how far along the view each opaque call's object stands, by the call's index
    private readonly List<float> depths = [];
    // what particles without a material of their own draw with
    private readonly Material particleMaterial = new() { Name = "Particles", Shading = ShadingModel.Unlit, Transparent = true };

    public IReadOnlyList<DrawCall> Calls => calls;
    /// <summary>How many of <see cref="Calls"/> are opaque: they come first, the transparent and particles after them.</summary>
    public int OpaqueCount { get; private set; }
    public IReadOnlyList<int> LightIndices => lightIndices;
    public IReadOnlyList<PointLight> PointLights => pointLights;
    public IReadOnlyList<DirectionalLight> DirectionalLights => directional;
    public Camera? Camera { get; private set; }
    public RenderSettings Settings { get; private set; } = new();

    /// <summary>Leave out renderers outside the camera's view (on unless a check wants every draw).</summary>
    public bool Culling { get; set; } = true;

    /// <summary>How much the lit-up copy of a merged part is grown about its centre.</summary>
    public const float GlowLift = 0.004f;

    /// <summary>A renderer whose world box has half sides summing to less than this is not drawn.</summary>
    public const float VanishedSize = 0.002f;
    /// <summary>How many renderers the last Collect left out as outside the view.</summary>
    public int CulledCount { get; private set; }

    public void Clear()
    {
        calls.Clear(); depths.Clear(); lightIndices.Clear(); pointLights.Clear(); directional.Clear();
        transparent.Clear(); particles.Clear(); ordering.Clear();
        Camera = null;
        CulledCount = 0;
        OpaqueCount = 0;
    }

    /// <summary>
    /// Gathers every live renderer, light and particle system of the scene as seen from the camera, on the layers
    /// its culling mask draws. An off-screen gather leaves the scene's render stamp and the renderers' visible
    /// stamps alone: they tell what the screen showed.
    /// </summary>
    /// <summary>The scene's render stamp of the last on-screen gather: it counts frames, drawn or not.</summary>
    public int Stamp { get; private set; }

    public void Collect(Scene scene, Camera? camera, bool offscreen = false)
    {
        Clear();
        Camera = camera;
        Settings = scene.Render;
        int stamp = offscreen ? 0 : ++scene.RenderStamp;
        if (!offscreen) Stamp = stamp;
        int mask = camera?.CullingMask ?? -1;
        var all = scene.Components;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c is PointLight l) { if (Live(c) && l.Intensity > 0 && l.Range > 0) pointLights.Add(l); }
            else if (c is DirectionalLight d && Live(c)) directional.Add(d);
        }
        int maxLights = Math.Clamp(scene.Render.MaxPointLightsPerObject, 0, 8);
        Vector3 eye = camera?.Node.Position ?? Vector3.Zero;
        Vector3 ahead = camera?.Node is { } cn ? Vector3.Transform(Vector3.UnitZ, cn.Rotation) : Vector3.Zero;
        bool cull = Culling && camera is not null && camera.Node is not null;
        var frustum = cull ? Frustum.Of(camera!) : default;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c is ParticleSystem p)
            {
                if (Live(c) && p.ParticleCount > 0 && (mask & (1 << (p.Node.Layer & 31))) != 0)
                    particles.Add((Vector3.DistanceSquared(eye, p.Node.Position),
                        new DrawCall(DrawKind.Particles, null, p.Material ?? particleMaterial, p.Node.WorldMatrix, ColorF.White, ColorF.Black, p.Node, 0, 0, 0, p)));
                continue;
            }
            if (c is not MeshRenderer r || !Live(c) || r.LevelHidden) continue;
            if (r.Mesh is null || r.Material is null) continue;
            int layerBit = 1 << (r.Node.Layer & 31);
            if ((mask & layerBit) == 0) continue;
            // a merged part draws through its batch, unless it is outlined or lit up: then its shell and glow are its own
            if (r.Batched && r.OutlineColor is null && r.EmissionOverride is null) continue;
            var world = r.Node.WorldMatrix;
            var centre = r.WorldCentre;
            // a part scaled down to nothing (water let out, a flash between flashes) costs no draw
            var ext = r.WorldExtent;
            if (ext.X + ext.Y + ext.Z < VanishedSize) continue;
            if (cull)
            {
                // an outline grows the shell along the normals
                var extent = r.OutlineColor is null ? r.WorldExtent : r.WorldExtent + new Vector3(r.OutlineWidth);
                if (r is not SkinnedMeshRenderer { UpdateWhenOffscreen: true } && !frustum.Intersects(centre, extent)) { CulledCount++; continue; }
            }
            if (!offscreen) r.VisibleStamp = stamp;
            int start = lightIndices.Count;
            int count = PickLights(centre, r.LightRadius, maxLights, layerBit);
            var skin = r as SkinnedMeshRenderer;
            skin?.PrepareDraw();
            float depth = Vector3.Dot(centre - eye, ahead);
            if (r.Batched)
            {
                if (r.OutlineColor is { } boc)
                    AddOpaque(depth, new DrawCall(DrawKind.Outline, r.Mesh, r.Material, world, boc, ColorF.Black, r.Node, start, 0, r.OutlineWidth,
                        OutlinePixels: r.OutlinePixels, OutlineSink: r.OutlineSink));
                if (r.EmissionOverride is not null)
                {
                    // the lit-up copy stands a hair proud of the batch's own copy of the same faces, so it wins the depth test
                    var grown = world * Matrix4x4.CreateScale(1 + GlowLift, centre);
                    transparent.Add((Vector3.DistanceSquared(eye, centre), new DrawCall(DrawKind.Mesh, r.Mesh, r.Material, grown, r.EffectiveColor,
                        r.EffectiveEmission, r.Node, start, count, ShadeStep: r.EffectiveFloat(RigidSkin.ShadeStep, float.NaN),
                        ShadeSoftness: r.EffectiveFloat(RigidSkin.ShadeSoftness, float.NaN))));
                }
                continue;
            }
            float step = r.EffectiveFloat(RigidSkin.ShadeStep, float.NaN), soft = r.EffectiveFloat(RigidSkin.ShadeSoftness, float.NaN);
            var call = new DrawCall(DrawKind.Mesh, r.Mesh, r.Material, world, r.EffectiveColor, r.EffectiveEmission, r.Node, start, count,
                Skin: skin, ShadeStep: step, ShadeSoftness: soft);
            if (r.OutlineColor is { } oc)
                AddOpaque(depth, new DrawCall(DrawKind.Outline, r.Mesh, r.Material, world, oc, ColorF.Black, r.Node, start, 0, r.OutlineWidth,
                        Skin: skin, OutlinePixels: r.OutlinePixels, OutlineSink: r.OutlineSink));
            if (r.Material.Transparent) transparent.Add((Vector3.DistanceSquared(eye, centre), call));
            else AddOpaque(depth, call);
        }
        SortStableByQueue();
        OpaqueCount = calls.Count;
        transparent.AddRange(particles);
        transparent.Sort(static (a, b) =>
        {
            int q = a.call.Material.RenderQueue.CompareTo(b.call.Material.RenderQueue);
            return q != 0 ? q : b.dist.CompareTo(a.dist);
        });
        foreach (var t in transparent) calls.Add(t.call);
    }

    /// <summary>
    /// Draws whose material or pass (an outline's shell) differs from the draw before: the state changes the back
    /// end makes between draws, the first draw included.
    /// </summary>
    public int MaterialChanges()
    {
        int n = 0;
        Material? last = null;
        DrawKind lastKind = DrawKind.Mesh;
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (!ReferenceEquals(c.Material, last) || c.Kind != lastKind) n++;
            last = c.Material;
            lastKind = c.Kind;
        }
        return n;
    }

    private static bool Live(Component c) => !c.IsDestroyed && c.IsLive;

    private void AddOpaque(float depth, DrawCall call)
    {
        calls.Add(call);
        depths.Add(depth);
    }

    // Nearest first within a queue: the depth test then drops the hidden pixels of what comes later (the street
    // behind the house, the back walls behind the furniture) before they are shaded, and shading is what a
    // software renderer pays for. Stable, so an outline stays before its object (they share a depth) and equal
    // depths keep scene order.
    private void SortStableByQueue()
    {
        bool sorted = true;
        for (int i = 1; i < calls.Count && sorted; i++)
        {
            int qa = calls[i - 1].Material.RenderQueue, qb = calls[i].Material.RenderQueue;
            sorted = qa < qb || (qa == qb && depths[i - 1] <= depths[i]);
        }
        if (sorted) return;
        for (int i = 0; i < calls.Count; i++) ordering.Add((calls[i].Material.RenderQueue, depths[i], i, calls[i]));
        ordering.Sort(static (a, b) => a.queue != b.queue ? a.queue.CompareTo(b.queue)
            : a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.index.CompareTo(b.index));
        calls.Clear();
        foreach (var o in ordering) calls.Add(o.call);
    }

    private int PickLights(Vector3 centre, float radius, int max, int layerBit)
    {
        if (max == 0 || pointLights.Count == 0) return 0;
        nearest.Clear();
        for (int i = 0; i < pointLights.Count; i++)
        {
            var l = pointLights[i];
            if ((l.LayerMask & layerBit) == 0) continue;
            float d = Vector3.Distance(l.Node.Position, centre) - radius;
            if (d < l.Range) nearest.Add((d, i));
        }
        if (nearest.Count > max) nearest.Sort(static (a, b) => a.d.CompareTo(b.d));
        int n = Math.Min(max, nearest.Count);
        for (int i = 0; i < n; i++) lightIndices.Add(nearest[i].i);
        return n;
    }
}
