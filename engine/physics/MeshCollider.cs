using System.Numerics;

namespace Tobrisca.Engine;

/// <summary>
/// A collider made of a mesh's triangles in its node's local space: a ray hit reports the triangle and the texture
/// coordinate under it, so a picture on a curved or hinged surface can be picked where it shows. The mesh is a
/// stripped copy (positions, texture coordinates, triangles) that the collider owns; <see cref="SubMeshes"/> splits
/// its triangles into consecutive groups (one per material of a merged surface).
/// </summary>
public sealed class MeshCollider : Component
{
    /// <summary>The collider's own triangles; set it with <see cref="FloatCopy"/> of what it stands for.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>Triangles of each group, in order; empty means one group of them all.</summary>
    public List<int> SubMeshes { get; } = [];

    /// <summary>A copy holding only what hits need, named after the source with " (collider)", bounds recomputed.</summary>
    public static Mesh FloatCopy(Mesh source)
    {
        var m = new Mesh
        {
            Name = source.Name + " (collider)",
            Positions = [.. source.Positions],
            UVs = source.UVs.Length == source.Positions.Length ? [.. source.UVs] : new Vector2[source.Positions.Length],
            Indices = [.. source.Indices],
        };
        m.Changed();
        return m;
    }

    /// <summary>The group of a triangle (walking the groups in order), or −1 for none.</summary>
    public int SubMeshOf(int triangle)
    {
        if (Mesh is null || triangle < 0 || triangle >= Mesh.TriangleCount) return -1;
        if (SubMeshes.Count == 0) return 0;
        int total = 0;
        for (int i = 0; i < SubMeshes.Count; i++)
        {
            total += SubMeshes[i];
            if (triangle < total) return i;
        }
        return -1;
    }
}

/// <summary>One hit on a mesh collider: distance and world point, the triangle's index and the texture coordinate there.</summary>
public readonly record struct MeshHit(float Distance, Vector3 Point, int Triangle, Vector2 TextureCoord, MeshCollider Collider)
{
    public Node Node => Collider.Node;
}

public static class MeshPhysics
{
    /// <summary>The nearest mesh collider the ray meets within maxDistance on the layers of the mask (both faces count).</summary>
    public static bool Raycast(Scene scene, Ray ray, out MeshHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers)
    {
        hit = default;
        bool any = false;
        var all = scene.Components;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not MeshCollider c || c.IsDestroyed || !c.IsLive || c.Mesh is null) continue;
            if (((1 << (c.Node.Layer & 31)) & layerMask) == 0) continue;
            if (Intersect(c, ray, out var h) && h.Distance <= maxDistance && (!any || h.Distance < hit.Distance))
            {
                hit = h;
                any = true;
            }
        }
        return any;
    }

    /// <summary>
    /// Where the line o + k·d meets the triangle (a, b, c): k along d and the hit's barycentric u, v (toward b and c);
    /// false when it misses or runs along the triangle's plane. k may be negative (behind o).
    /// </summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float k, out float u, out float v)
    {
        k = u = v = 0;
        var e1 = b - a;
        var e2 = c - a;
        var q = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, q);
        if (MathF.Abs(det) < 1e-12f) return false;
        float f = 1 / det;
        var s = o - a;
        u = f * Vector3.Dot(s, q);
        if (u < 0 || u > 1) return false;
        var r = Vector3.Cross(s, e1);
        v = f * Vector3.Dot(d, r);
        if (v < 0 || u + v > 1) return false;
        k = f * Vector3.Dot(e2, r);
        return true;
    }

    /// <summary>The ray against one collider's triangles, nearest first.</summary>
    public static bool Intersect(MeshCollider c, Ray ray, out MeshHit hit)
    {
        hit = default;
        var m = c.Mesh;
        if (m is null) return false;
        var world = c.Node.WorldMatrix;
        if (!Matrix4x4.Invert(world, out var inv)) return false;
        var o = Vector3.Transform(ray.Origin, inv);
        var d = Vector3.TransformNormal(ray.Direction, inv);
        var p = m.Positions;
        var idx = m.Indices;
        float best = float.PositiveInfinity;
        int bestTri = -1;
        float bu = 0, bv = 0;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            if (!RayTriangle(o, d, p[idx[t]], p[idx[t + 1]], p[idx[t + 2]], out float k, out float u, out float v)) continue;
            if (k < 0 || k >= best) continue;
            best = k; bestTri = t / 3; bu = u; bv = v;
        }
        if (bestTri < 0) return false;
        var local = o + d * best;
        var point = Vector3.Transform(local, world);
        var uv = m.UVs;
        int i0 = idx[3 * bestTri], i1 = idx[3 * bestTri + 1], i2 = idx[3 * bestTri + 2];
        var tc = uv.Length > Math.Max(i0, Math.Max(i1, i2)) ? uv[i0] * (1 - bu - bv) + uv[i1] * bu + uv[i2] * bv : Vector2.Zero;
        hit = new MeshHit(Vector3.Distance(ray.Origin, point), point, bestTri, tc, c);
        return true;
    }
}
