using System.Numerics;

namespace Tobrisca.Engine;

public enum DrawKind { Mesh, Outline, Particles }

/// <summary>One draw call as the back end will issue it. LightStart/LightCount index RenderList.Lights.</summary>
public readonly record struct DrawCall(
    DrawKind Kind, Mesh? Mesh, Material Material, Matrix4x4 World, ColorF Color, ColorF Emission,
    Node Node, int LightStart, int LightCount, float OutlineWidth = 0, ParticleSystem? Particles = null);

/// <summary>What one frame draws, gathered from the scene: opaque first by queue, then transparent back to front.</summary>
public sealed class RenderList
{
    private readonly List<DrawCall> calls = [];
    private readonly List<int> lightIndices = [];
    private readonly List<PointLight> pointLights = [];
    private readonly List<DirectionalLight> directional = [];
    private readonly List<(float d, int i)> nearest = [];
    private static readonly Material ParticleMaterial = new() { Name = "Particles", Shading = ShadingModel.Unlit, Transparent = true };

    public IReadOnlyList<DrawCall> Calls => calls;
    public IReadOnlyList<int> LightIndices => lightIndices;
    public IReadOnlyList<PointLight> PointLights => pointLights;
    public IReadOnlyList<DirectionalLight> DirectionalLights => directional;
    public Camera? Camera { get; private set; }
    public RenderSettings Settings { get; private set; } = new();

    public void Clear()
    {
        calls.Clear(); lightIndices.Clear(); pointLights.Clear(); directional.Clear();
        Camera = null;
    }

    /// <summary>Gathers every live renderer, light and particle system of the scene as seen from the camera.</summary>
    public void Collect(Scene scene, Camera? camera)
    {
        Clear();
        Camera = camera;
        Settings = scene.Render;
        foreach (var l in scene.All<PointLight>()) if (l.Intensity > 0 && l.Range > 0) pointLights.Add(l);
        foreach (var l in scene.All<DirectionalLight>()) directional.Add(l);
        int maxLights = Math.Clamp(scene.Render.MaxPointLightsPerObject, 0, 8);
        Vector3 eye = camera?.Node.Position ?? Vector3.Zero;
        var transparent = new List<(float dist, DrawCall call)>();
        foreach (var r in scene.All<MeshRenderer>())
        {
            if (r.Batched || r.Mesh is null || r.Material is null) continue;
            var world = r.Node.WorldMatrix;
            var (bmin, bmax) = r.Mesh.Bounds();
            var centre = Vector3.Transform((bmin + bmax) * 0.5f, world);
            int start = lightIndices.Count;
            int count = PickLights(centre, Radius(bmin, bmax, world), maxLights);
            var call = new DrawCall(DrawKind.Mesh, r.Mesh, r.Material, world, r.EffectiveColor, r.EffectiveEmission, r.Node, start, count);
            if (r.OutlineColor is { } oc)
                calls.Add(new DrawCall(DrawKind.Outline, r.Mesh, r.Material, world, oc, ColorF.Black, r.Node, start, 0, r.OutlineWidth));
            if (r.Material.Transparent) transparent.Add((Vector3.DistanceSquared(eye, centre), call));
            else calls.Add(call);
        }
        SortStableByQueue();
        foreach (var p in scene.All<ParticleSystem>())
            if (p.ParticleCount > 0)
                transparent.Add((Vector3.DistanceSquared(eye, p.Node.Position),
                    new DrawCall(DrawKind.Particles, null, p.Material ?? ParticleMaterial, p.Node.WorldMatrix, ColorF.White, ColorF.Black, p.Node, 0, 0, 0, p)));
        transparent.Sort(static (a, b) =>
        {
            int q = a.call.Material.RenderQueue.CompareTo(b.call.Material.RenderQueue);
            return q != 0 ? q : b.dist.CompareTo(a.dist);
        });
        foreach (var t in transparent) calls.Add(t.call);
    }

    // stable, so an outline stays before its object and equal queues keep scene order
    private void SortStableByQueue()
    {
        bool sorted = true;
        for (int i = 1; i < calls.Count && sorted; i++) sorted = calls[i - 1].Material.RenderQueue <= calls[i].Material.RenderQueue;
        if (sorted) return;
        var ordered = calls.OrderBy(c => c.Material.RenderQueue).ToList();
        calls.Clear();
        calls.AddRange(ordered);
    }

    private static float Radius(Vector3 min, Vector3 max, Matrix4x4 world)
    {
        var a = Vector3.Transform(min, world); var b = Vector3.Transform(max, world);
        return Vector3.Distance(a, b) * 0.5f;
    }

    private int PickLights(Vector3 centre, float radius, int max)
    {
        if (max == 0 || pointLights.Count == 0) return 0;
        nearest.Clear();
        for (int i = 0; i < pointLights.Count; i++)
        {
            var l = pointLights[i];
            float d = Vector3.Distance(l.Node.Position, centre) - radius;
            if (d < l.Range) nearest.Add((d, i));
        }
        if (nearest.Count > max) nearest.Sort(static (a, b) => a.d.CompareTo(b.d));
        int n = Math.Min(max, nearest.Count);
        for (int i = 0; i < n; i++) lightIndices.Add(nearest[i].i);
        return n;
    }
}
