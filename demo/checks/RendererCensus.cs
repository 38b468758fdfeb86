using System.Globalization;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// What the frame-rate and detail-level scenes count on screen: cats by detail level, renderers by group.
public abstract partial class DemoScene
{
    /// <summary>A lower detail level of a cat's body: a skinned renderer whose name ends in "_LOD1" or "_LOD2".</summary>
    public static bool IsLowerCatLod(MeshRenderer? r) =>
        r is SkinnedMeshRenderer { IsDestroyed: false } s
        && (s.Node.Name.EndsWith("_LOD1", StringComparison.Ordinal) || s.Node.Name.EndsWith("_LOD2", StringComparison.Ordinal));

    /// <summary>The renderer draws in the 3D pass (live, not merged into a batch, with a mesh) and is not a lower cat level.</summary>
    public static bool DrawsInScene(MeshRenderer r) =>
        r.IsLive && !r.Batched && r.Mesh is not null && r.Material is not null && !IsLowerCatLod(r);

    /// <summary>
    /// The cats by the detail level drawn last frame: for each cat the first detail group under its active
    /// objects, and its first level (of the first three) with a renderer on, active and drawn. A cat without such
    /// a group, with the group off, or with none of those levels drawn is not counted.
    /// </summary>
    public static (int Lod0, int Lod1, int Lod2) CatLodCounts(IEnumerable<Node> cats)
    {
        Span<int> n = stackalloc int[3];
        foreach (var cat in cats)
        {
            if (!Node.Alive(cat)) continue;
            var group = cat.GetComponentsBelow<LodGroup>(includeInactive: false).FirstOrDefault();
            if (group is null || !group.Enabled) continue;
            for (int j = 0; j < 3 && j < group.Levels.Count; j++)
            {
                if (!group.Levels[j].Renderers.Any(r => !r.IsDestroyed && r.Enabled && r.Node.ActiveInHierarchy && r.DrawnLastFrame)) continue;
                n[j]++;
                break;
            }
        }
        return (n[0], n[1], n[2]);
    }

    /// <summary>Logs "gatos visibles por LOD: LOD0 a, LOD1 b, LOD2 c".</summary>
    public void LogCatLods(IEnumerable<Node> cats)
    {
        var (a, b, c) = CatLodCounts(cats);
        Log(string.Format(CultureInfo.InvariantCulture, "gatos visibles por LOD: LOD0 {0}, LOD1 {1}, LOD2 {2}", a, b, c));
    }

    /// <summary>
    /// Counts every renderer that draws by what it belongs to, walking up from its node: a cat ("gatos"), an item
    /// ("estaciones" or "muebles", and a piece per item definition), trim ("molduras"), the street ("calle"), a
    /// room or its openings, stairs and lifts ("estructura", a room's merged meshes included), else "otros".
    /// Returns the two census lines: groups most renderers first and the ten items made of the most pieces, equal
    /// counts in the order first met.
    /// </summary>
    public static (string Groups, string Pieces) RendererBreakdown(Scene scene, IEnumerable<Node> cats, RulesData rules, GameState state)
    {
        var catRoots = new HashSet<Node>(cats.Where(Node.Alive), ReferenceEqualityComparer.Instance);
        var items = new Dictionary<string, ItemInstance>(StringComparer.Ordinal);
        foreach (var m in state.modules)
            foreach (var it in m.items)
                if (it.id is not null) items.TryAdd(it.id, it);
        var groups = new List<(string Name, int Count)>();
        var pieces = new List<(string Name, int Count)>();
        foreach (var r in scene.All<MeshRenderer>())
        {
            if (!DrawsInScene(r)) continue;
            Add(groups, GroupOf(r.Node, catRoots, items, rules, pieces));
        }
        return (Listed(groups, int.MaxValue), Listed(pieces, 10));
    }

    private static string GroupOf(Node node, HashSet<Node> catRoots, Dictionary<string, ItemInstance> items, RulesData rules,
        List<(string, int)> pieces)
    {
        for (Node? t = node; t is not null; t = t.Parent)
        {
            if (catRoots.Contains(t)) return "gatos";
            if (t.GetComponent<ItemTag>() is { itemId: { } id })
            {
                if (items.TryGetValue(id, out var it))
                {
                    Add(pieces, it.def ?? t.Name);
                    return rules.Item(it.def) is { kind: ItemKind.Station } ? "estaciones" : "muebles";
                }
                Add(pieces, t.Name);
                return "muebles";
            }
            string n = t.Name;
            if (n.StartsWith("Molduras", StringComparison.Ordinal)) return "molduras";
            if (n == "Environment" || n.StartsWith("Env_", StringComparison.Ordinal)) return "calle";
            if (n.StartsWith("Module ", StringComparison.Ordinal) || n.StartsWith("Module_", StringComparison.Ordinal)
                || n.StartsWith("Door_", StringComparison.Ordinal) || n.StartsWith("Window_", StringComparison.Ordinal)
                || n.StartsWith("Stairs_", StringComparison.Ordinal) || n.StartsWith("Elevator_", StringComparison.Ordinal))
                return "estructura";
        }
        return "otros";
    }

    private static void Add(List<(string Name, int Count)> table, string name)
    {
        for (int i = 0; i < table.Count; i++)
        {
            if (table[i].Name != name) continue;
            table[i] = (name, table[i].Count + 1);
            return;
        }
        table.Add((name, 1));
    }

    // most first; OrderByDescending is stable, so equal counts keep the order they were first met
    private static string Listed(List<(string Name, int Count)> table, int most) =>
        string.Join(", ", table.OrderByDescending(e => e.Count).Take(most)
            .Select(e => e.Name + " " + e.Count.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Logs the two lines of the renderer census: "renderizadores por grupo: …" and "objetos con más piezas: …".</summary>
    public void LogRendererBreakdown(IEnumerable<Node> cats)
    {
        var (groups, pieces) = RendererBreakdown(Scene, cats, Game.Rules, Game.State);
        Log("renderizadores por grupo: " + groups);
        Log("objetos con más piezas: " + pieces);
    }
}
