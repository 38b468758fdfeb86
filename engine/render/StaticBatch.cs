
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
    public static List<Node> Combine(Node root, bool includeInactive = false, Func<Node, bool>? keepOut = null)
    {
        var groups = new Dictionary<Material, (MeshBuilder b, ColorF emission)>(ReferenceEqualityComparer.Instance);
        var order = new List<Material>();
        var toWorldRoot = Node.Inverse(root.WorldMatrix);
        foreach (var r in root.GetComponentsBelow<MeshRenderer>(includeInactive))
        {
            if (r.Batched || r.Mesh is null || r.Material is null || !r.Enabled) continue;
            if (!includeInactive && !r.Node.ActiveInHierarchy) continue;
            if (r.OutlineColor is not null) continue; // outlines are per object
            if (r.EmissionOverride is not null) continue; // a highlighted object keeps its own draw
            if (keepOut is not null && KeptOut(r.Node, root, keepOut)) continue;
            if (!groups.TryGetValue(r.Material, out var g)) { g = (new MeshBuilder(), r.Material.Emission); groups[r.Material] = g; order.Add(r.Material); }
            var m = r.Node.WorldMatrix * toWorldRoot;
            g.b.Append(r.Mesh, m, r.ColorOverride is { } c ? c * Inverse(r.Material.Color) : null);
            r.Batched = true;
        }
        var made = new List<Node>();
        foreach (var mat in order)
        {
            var n = root.CreateChild(Prefix + mat.Name);
            var mr = n.AddComponent<MeshRenderer>();
            mr.Mesh = groups[mat].b.ToMesh(Prefix + mat.Name);
            mr.OwnsMesh = true;
            mr.Material = mat;
            made.Add(n);
        }
        return made;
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
