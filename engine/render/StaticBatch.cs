using System.Numerics;


namespace Tobrisca.Engine;

/// <summary>
/// Merges the static geometry below a node into one mesh per material (a draw call is dear on a software
/// renderer). The originals stay in the tree with their colliders but stop drawing; the merged meshes hang
/// under the root in its local space, so moving the root moves them too. The merged renderers own their meshes:
/// destroying them (or the root, or Split) lets the GPU copies go.
/// </summary>
public static class StaticBatch
{
    /// <summary>Name given to the merged nodes: "Merged " and the material's name.</summary>
    public const string Prefix = "Merged ";

    /// <summary>
    /// Merges the renderers below the root; those under a node that <paramref name="keepOut"/> answers true for
    /// (the node itself or one of its parents up to the root) keep their own draw, for parts that move.
    /// </summary>
    public static List<Node> Combine(Node root, bool includeInactive = false, Func<Node, bool>? keepOut = null) =>
        Combine(root, includeInactive, keepOut, null, null);

    /// <summary>
    /// Combine that takes the merged meshes from the cache when it holds them under the key (and their vertex counts
    /// still match the parts), and leaves what it merged there otherwise; the cache then owns the meshes. The key must
    /// name everything the merged parts were built from.
    /// </summary>
    public static List<Node> Combine(Node root, bool includeInactive, Func<Node, bool>? keepOut, MergeCache? cache, string? key) =>
        Combine(root, includeInactive, keepOut, cache, key, null);

    /// <summary>Name given to the merged nodes of the parts' low details: "Lejos " and the material's name.</summary>
    public const string FarPrefix = "Lejos ";

    /// <summary>
    /// Combine that also merges the parts' low details (<see cref="Mesh.LowDetail"/>, the part itself where it has
    /// none) for every material some part of which has one: each such merge is handed back beside the full one,
    /// switched off, for a detail switch to choose between. Materials none of whose parts has a low detail keep their
    /// one merge at every distance.
    /// </summary>
    public static List<Node> Combine(Node root, bool includeInactive, Func<Node, bool>? keepOut, MergeCache? cache, string? key,
        List<(MeshRenderer full, MeshRenderer far)>? levels)
    {
        var groups = new Dictionary<Material, List<(MeshRenderer r, Matrix4x4 m)>>(ReferenceEqualityComparer.Instance);
        var order = new List<Material>();
        var toWorldRoot = Node.Inverse(root.WorldMatrix);
        foreach (var r in root.GetComponentsBelow<MeshRenderer>(includeInactive))
        {
            if (r.Batched || r.Mesh is null || r.Material is null || !r.Enabled) continue;
            if (!includeInactive && !r.Node.ActiveInHierarchy) continue;
            if (r.OutlineColor is not null) continue; // outlines are per object
            if (r.EmissionOverride is not null) continue; // a highlighted object keeps its own draw
            if (keepOut is not null && KeptOut(r.Node, root, keepOut)) continue;
            if (!groups.TryGetValue(r.Material, out var g)) { g = []; groups[r.Material] = g; order.Add(r.Material); }
            g.Add((r, r.Node.WorldMatrix * toWorldRoot));
            r.Batched = true;
        }
        Mesh[]? meshes = null;
        if (cache is not null && key is not null && cache.TryGet(key, out var kept) && kept.Length == order.Count)
        {
            meshes = kept;
            for (int i = 0; i < order.Count && meshes is not null; i++)
            {
                int vertices = 0;
                foreach (var (r, _) in groups[order[i]]) vertices += r.Mesh!.VertexCount;
                if (vertices != kept[i].VertexCount) meshes = null;
            }
        }
        bool owned = meshes is null && (cache is null || key is null);
        if (meshes is null)
        {
            meshes = new Mesh[order.Count];
            for (int i = 0; i < order.Count; i++)
            {
                var list = groups[order[i]];
                int vertices = 0, indices = 0;
                foreach (var (r, _) in list) { vertices += r.Mesh!.VertexCount; indices += r.Mesh.Indices.Length; }
                var b = new MeshBuilder(vertices, indices);
                foreach (var (r, m) in list) b.Append(r.Mesh!, m, r.ColorOverride is { } c ? c * Inverse(order[i].Color) : null);
                meshes[i] = b.ToMesh(Prefix + order[i].Name);
            }
            if (!owned) cache!.Put(key!, meshes);
        }
        var made = new List<Node>(order.Count);
        for (int i = 0; i < order.Count; i++)
        {
            var mat = order[i];
            var n = root.CreateChild(Prefix + mat.Name);
            var mr = n.AddComponent<MeshRenderer>();
            mr.Mesh = meshes[i];
            mr.OwnsMesh = owned;
            mr.Material = mat;
            made.Add(n);
        }
        if (levels is not null) MergeFar(root, groups, order, made, cache, key, levels);
        return made;
    }

    private static readonly Mesh NoFar = new() { Name = "No far merge" };

    private static void MergeFar(Node root, Dictionary<Material, List<(MeshRenderer r, Matrix4x4 m)>> groups, List<Material> order,
        List<Node> made, MergeCache? cache, string? key, List<(MeshRenderer full, MeshRenderer far)> levels)
    {
        string? farKey = key is null ? null : key + "|" + FarPrefix;
        Mesh[]? kept = null;
        if (cache is not null && farKey is not null && cache.TryGet(farKey, out var k) && k.Length == order.Count) kept = k;
        var meshes = new Mesh[order.Count];
        bool any = false;
        for (int i = 0; i < order.Count; i++)
        {
            var list = groups[order[i]];
            int vertices = 0, indices = 0;
            bool low = false;
            foreach (var (r, _) in list)
            {
                var m = r.Mesh!.LowDetail ?? r.Mesh;
                low |= r.Mesh.LowDetail is not null;
                vertices += m.VertexCount; indices += m.Indices.Length;
            }
            var full = made[i].GetComponent<MeshRenderer>()!;
            // kept in the cache in the place of a far merge the material does not need (the full one is the main key's)
            if (!low) { meshes[i] = NoFar; continue; }
            any = true;
            if (kept is not null && kept[i].VertexCount == vertices && !ReferenceEquals(kept[i], NoFar)) meshes[i] = kept[i];
            else
            {
                var b = new MeshBuilder(vertices, indices);
                foreach (var (r, m) in list) b.Append(r.Mesh!.LowDetail ?? r.Mesh!, m, r.ColorOverride is { } c ? c * Inverse(order[i].Color) : null);
                meshes[i] = b.ToMesh(FarPrefix + order[i].Name);
            }
            var n = root.CreateChild(FarPrefix + order[i].Name);
            var fr = n.AddComponent<MeshRenderer>();
            fr.Mesh = meshes[i];
            fr.OwnsMesh = full.OwnsMesh && (cache is null || farKey is null);
            fr.Material = order[i];
            fr.Enabled = false;
            levels.Add((full, fr));
        }
        if (any && cache is not null && farKey is not null && !ReferenceEquals(kept, meshes)) cache.Put(farKey, meshes);
    }

    /// <summary>Undoes Combine: the originals draw again and the merged nodes go.</summary>
    public static void Split(Node root)
    {
        foreach (var r in root.GetComponentsBelow<MeshRenderer>()) r.Batched = false;
        foreach (var c in root.Children.ToArray()) if (c.Name.StartsWith(Prefix, StringComparison.Ordinal)) c.Destroy();
    }

    private static bool KeptOut(Node n, Node root, Func<Node, bool> keepOut)
    {
        for (Node? p = n; p is not null; p = p.Parent)
        {
            if (keepOut(p)) return true;
            if (p == root) break;
        }
        return false;
    }

    private static ColorF Inverse(ColorF c) =>
        new(c.R > 0 ? 1 / c.R : 1, c.G > 0 ? 1 / c.G : 1, c.B > 0 ? 1 / c.B : 1, c.A > 0 ? 1 / c.A : 1);

    /// <summary>How many draws the list makes for a root's renderers (for checks and benchmarks).</summary>
    public static int CountRenderers(Node root) => root.GetComponentsBelow<MeshRenderer>().Count(r => !r.Batched);

}

/// <summary>
/// Merged meshes kept from one rebuild to the next by the caller's key, so parts built again from the same things
/// are not merged again (nor uploaded again). It owns the meshes: Sweep lets go of those no build asked for since
/// the last sweep, Forget of one key's.
/// </summary>
public sealed class MergeCache
{
    private readonly Dictionary<string, Mesh[]> kept = new(StringComparer.Ordinal);
    private readonly HashSet<string> asked = new(StringComparer.Ordinal);

    public int Count => kept.Count;
    /// <summary>How many merges were taken from the cache (for checks and benchmarks).</summary>
    public int Hits { get; private set; }

    public bool TryGet(string key, out Mesh[] meshes)
    {
        asked.Add(key);
        if (kept.TryGetValue(key, out meshes!)) { Hits++; return true; }
        return false;
    }

    public void Put(string key, Mesh[] meshes)
    {
        if (kept.Remove(key, out var old) && !ReferenceEquals(old, meshes)) Release(old, meshes);
        kept[key] = meshes;
        asked.Add(key);
    }

    /// <summary>Lets go of one key's meshes (their parts are gone for good).</summary>
    public void Forget(string key)
    {
        if (kept.Remove(key, out var old)) Release(old, []);
        asked.Remove(key);
    }

    /// <summary>Lets go of every key not asked for since the last sweep.</summary>
    public void Sweep()
    {
        List<string>? gone = null;
        foreach (var k in kept.Keys)
            if (!asked.Contains(k)) (gone ??= []).Add(k);
        if (gone is not null) foreach (var k in gone) Forget(k);
        asked.Clear();
    }

    public void Clear()
    {
        foreach (var m in kept.Values) Release(m, []);
        kept.Clear();
        asked.Clear();
    }

    private static void Release(Mesh[] old, Mesh[] keep)
    {
        foreach (var m in old)
            if (Array.IndexOf(keep, m) < 0) m.Release();
    }
}
