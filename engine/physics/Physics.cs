using System.Numerics;

namespace Tobrisca.Engine;

/// <summary>A box collider in its node's local space (centre and size); ray casts hit it as an oriented box.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
}

/// <summary>One ray hit: distance along the ray, world point, surface normal, the collider and its node.</summary>
public readonly record struct RaycastHit(float Distance, Vector3 Point, Vector3 Normal, BoxCollider Collider)
{
    public Node Node => Collider.Node;
}

public static class Physics
{
    public const int AllLayers = ~0;

    /// <summary>Every live collider the ray meets within maxDistance, nearest first. Layers outside the mask are skipped.</summary>
    public static List<RaycastHit> RaycastAll(Scene scene, Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var hits = new List<RaycastHit>();
        RaycastAll(scene, ray, hits, maxDistance, layerMask);
        return hits;
    }

    /// <summary>As above, into a list the caller keeps (emptied first): a pick made every frame allocates nothing.</summary>
    public static void RaycastAll(Scene scene, Ray ray, List<RaycastHit> into, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        into.Clear();
        var all = scene.Components;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not BoxCollider c || c.IsDestroyed || !c.IsLive) continue;
            if (((1 << (c.Node.Layer & 31)) & layerMask) == 0) continue;
            if (Intersect(c, ray, out var hit) && hit.Distance <= maxDistance) into.Add(hit);
        }
        into.Sort(ByDistance);
    }

    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>The nearest hit, if any.</summary>
    public static bool Raycast(Scene scene, Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var all = RaycastAll(scene, ray, maxDistance, layerMask);
        hit = all.Count > 0 ? all[0] : default;
        return all.Count > 0;
    }

    /// <summary>Ray against one box collider (slab test in the collider's local space).</summary>
    public static bool Intersect(BoxCollider c, Ray ray, out RaycastHit hit)
    {
        hit = default;
        var world = c.Node.WorldMatrix;
        if (!Matrix4x4.Invert(world, out var inv)) return false;
        var o = Vector3.Transform(ray.Origin, inv);
        var d = Vector3.TransformNormal(ray.Direction, inv);
        var min = c.Center - c.Size * 0.5f;
        var max = c.Center + c.Size * 0.5f;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1; float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < min[i] || oi > max[i]) return false;
                continue;
            }
            float t1 = (min[i] - oi) / di, t2 = (max[i] - oi) / di;
            float s = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (tmax < 0) return false;
        bool inside = tmin < 0;
        float tl = inside ? 0 : tmin;
        var localPoint = o + d * tl;
        var point = Vector3.Transform(localPoint, world);
        var n = Vector3.Zero;
        if (!inside && axis >= 0) n[axis] = sign;
        var normal = inside ? -ray.Direction : Vector3.TransformNormal(n, Matrix4x4.Transpose(inv));
        if (normal.LengthSquared() > 0) normal = Vector3.Normalize(normal);
        hit = new RaycastHit(Vector3.Distance(ray.Origin, point), point, normal, c);
        return true;
    }
}
