using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// Finds faces of two different scene parts that lie in one plane and overlap, where the renderer flickers between
/// two surfaces, and reports them grouped by the kinds of the two parts. Reads the scene, changes nothing, keeps
/// nothing between calls.
/// </summary>
public static partial class ZFightScan
{
    /// <summary>One triangle of a plane group, projected onto the group's plane.</summary>
    public readonly record struct Tri(Vector2 a, Vector2 b, Vector2 c, int r, float area, Vector3 at);

    /// <summary>What was found for one pair of part kinds; a is not after b in ordinal order.</summary>
    public sealed class Pair(string a, string b, Vector3 at)
    {
        public string a { get; } = a;
        public string b { get; } = b;
        public int count { get; internal set; }
        public float area { get; internal set; }
        public Vector3 at { get; } = at;
    }

    /// <summary>Queues from here on (transparent things, overlays) never flicker against the house.</summary>
    public const int LateQueue = 2900;
    public const float DefaultTolerance = 0.004f;
    public const float Margin = 0.01f;
    public const int MaxLines = 60;

    private readonly record struct Entry(Vector3 a, Vector3 b, Vector3 c, int part);
    private readonly record struct PlaneKey(int nx, int ny, int nz, int slot);

    /// <summary>Scans the scene's drawn parts; the header line, then at most 60 pair lines, largest area first.</summary>
    public static List<string> Run(Scene scene, float tolerance = DefaultTolerance)
    {
        var (pairs, parts, triangles) = Scan(scene, tolerance);
        var lines = new List<string>
        {
            string.Format(CultureInfo.InvariantCulture, "zscan: {0} meshes, {1} triangles, {2} overlapping pairs of kinds",
                parts, triangles, pairs.Count),
        };
        foreach (var p in pairs.OrderByDescending(p => p.area).Take(MaxLines))
            lines.Add(string.Format(CultureInfo.CurrentCulture, "  {0,8:0.00} m² in {1,5} faces  {2}  ×  {3}  near {4}",
                p.area, p.count, p.a, p.b, Point(p.at)));
        return lines;
    }

    /// <summary>The pairs in the order they were found, with the header's part and triangle counts.</summary>
    public static (List<Pair> pairs, int parts, int triangles) Scan(Scene scene, float tolerance = DefaultTolerance)
    {
        var parts = Parts(scene);
        var buckets = new Dictionary<PlaneKey, List<Entry>>();
        var order = new List<PlaneKey>();
        int triangles = 0;
        for (int r = 0; r < parts.Count; r++)
        {
            var mesh = parts[r].Mesh!;
            var pos = mesh.Positions;
            var idx = mesh.Indices;
            if (pos is null || idx is null || pos.Length == 0 || idx.Length < 3) continue;
            // a mesh whose indices point past its vertices cannot be read; it is left out whole
            if (idx.Any(i => (uint)i >= (uint)pos.Length)) continue;
            var world = parts[r].Node.WorldMatrix;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                var a = Vector3.Transform(pos[idx[t]], world);
                var b = Vector3.Transform(pos[idx[t + 1]], world);
                var c = Vector3.Transform(pos[idx[t + 2]], world);
                var n = Vector3.Cross(b - a, c - a);
                float len = n.Length();
                if (len < 0.0002f) continue;
                n /= len;
                var key = new PlaneKey(Q(n.X), Q(n.Y), Q(n.Z), (int)MathF.Floor(Vector3.Dot(n, a) / tolerance));
                if (!buckets.TryGetValue(key, out var list)) { buckets[key] = list = []; order.Add(key); }
                list.Add(new Entry(a, b, c, r));
                triangles++;
            }
        }

        var table = new Dictionary<(string, string), Pair>();
        var found = new List<Pair>();
        var kinds = new string?[parts.Count];
        string KindOf(int r) => kinds[r] ??= Kind(parts[r]);

        foreach (var key in order)
        {
            var own = buckets[key];
            // the next slot joins, so faces a hair apart across a slot boundary still meet
            buckets.TryGetValue(key with { slot = key.slot + 1 }, out var next);
            int ownCount = own.Count, total = ownCount + (next?.Count ?? 0);
            if (!TwoParts(own, next)) continue;

            int drop = DroppedAxis(new Vector3(key.nx, key.ny, key.nz));
            var tris = new Tri[total];
            for (int i = 0; i < total; i++)
            {
                var e = i < ownCount ? own[i] : next![i - ownCount];
                Vector2 pa = P(e.a, drop), pb = P(e.b, drop), pc = P(e.c, drop);
                float area = 0.5f * MathF.Abs((pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X));
                tris[i] = new Tri(pa, pb, pc, e.part, area, (e.a + e.b + e.c) / 3);
            }

            // a 1 m grid of the plane; a triangle goes into every cell its box covers, however large it is
            var cells = new Dictionary<(int, int), List<int>>();
            var cellOrder = new List<List<int>>();
            for (int i = 0; i < total; i++)
            {
                var t = tris[i];
                int x0 = (int)MathF.Floor(MathF.Min(t.a.X, MathF.Min(t.b.X, t.c.X)));
                int x1 = (int)MathF.Floor(MathF.Max(t.a.X, MathF.Max(t.b.X, t.c.X)));
                int y0 = (int)MathF.Floor(MathF.Min(t.a.Y, MathF.Min(t.b.Y, t.c.Y)));
                int y1 = (int)MathF.Floor(MathF.Max(t.a.Y, MathF.Max(t.b.Y, t.c.Y)));
                for (int x = x0; x <= x1; x++)
                    for (int y = y0; y <= y1; y++)
                    {
                        if (!cells.TryGetValue((x, y), out var list)) { cells[(x, y)] = list = []; cellOrder.Add(list); }
                        list.Add(i);
                    }
            }

            var visited = new HashSet<long>();
            foreach (var list in cellOrder)
                for (int m = 0; m < list.Count; m++)
                    for (int l = m + 1; l < list.Count; l++)
                    {
                        int i = list[m], j = list[l];
                        var ti = tris[i]; var tj = tris[j];
                        if (ti.r == tj.r) continue;
                        // two faces both of the next slot meet again in that slot's own group: count them there only
                        if (i >= ownCount && j >= ownCount) continue;
                        if (!visited.Add(((long)Math.Min(i, j) << 32) | (uint)Math.Max(i, j))) continue;
                        if (!Overlap(ti, tj, Margin)) continue;
                        string ka = KindOf(ti.r), kb = KindOf(tj.r);
                        var pk = string.CompareOrdinal(ka, kb) <= 0 ? (ka, kb) : (kb, ka);
                        if (!table.TryGetValue(pk, out var pair))
                        {
                            table[pk] = pair = new Pair(pk.Item1, pk.Item2, ti.at);
                            found.Add(pair);
                        }
                        pair.count++;
                        pair.area += MathF.Min(ti.area, tj.area);
                    }
        }
        return (found, parts.Count, triangles);
    }

    /// <summary>
    /// The drawn parts of the scene in creation order: a mesh renderer with a mesh and an early material, enabled,
    /// on an active node. Static batches' merged copies are left out and the originals they were made from scanned,
    /// or every merged face would meet its own original.
    /// </summary>
    public static List<MeshRenderer> Parts(Scene scene)
    {
        var parts = new List<MeshRenderer>();
        foreach (var r in scene.All<MeshRenderer>())
        {
            if (r.Mesh is null || !r.Enabled || !r.Node.ActiveInHierarchy || r.Node.DestroyPending) continue;
            if (r.Material is not { } mat || mat.RenderQueue >= LateQueue) continue;
            // merged copies (a room's batch, a rigid skin) repeat the parts that are scanned themselves
            if (r.Node.Name.StartsWith(StaticBatch.Prefix, StringComparison.Ordinal) || (r is SkinnedMeshRenderer { Merged: true })) continue;
            parts.Add(r);
        }
        return parts;
    }

    /// <summary>
    /// True when the two projected triangles overlap by at least the margin on every edge normal of both: faces
    /// that only touch along an edge or at a corner, or overlap by a thinner sliver, do not count.
    /// </summary>
    public static bool Overlap(Tri p, Tri q, float margin)
    {
        Span<Vector2> pc = [p.a, p.b, p.c];
        Span<Vector2> qc = [q.a, q.b, q.c];
        for (int k = 0; k < 6; k++)
        {
            var tri = k < 3 ? pc : qc;
            var e = tri[(k + 1) % 3] - tri[k % 3];
            float len = e.Length();
            if (len < 0.000001f) return false;
            var axis = new Vector2(-e.Y / len, e.X / len);
            var (minP, maxP) = Project(pc, axis);
            var (minQ, maxQ) = Project(qc, axis);
            if (MathF.Min(maxP, maxQ) - MathF.Max(minP, minQ) < margin) return false;
        }
        return true;
    }

    /// <summary>
    /// A part's kind: its object's name under up to three parents, stopping at the house's anchors (a room's
    /// "Module …", "House", "Environment", "Structure"), with numbers masked so like parts share one kind.
    /// </summary>
    public static string Kind(MeshRenderer mf)
    {
        string kind = mf.Node.Name;
        var n = mf.Node.Parent;
        for (int i = 0; i < 3 && n is not null; i++, n = n.Parent)
        {
            string name = n.Name;
            if (name.StartsWith("Module ", StringComparison.Ordinal) || name is "House" or "Environment" or "Structure")
            {
                int blank = name.IndexOf(' ');
                kind = (blank < 0 ? name : name[..blank]) + "/" + kind;
                break;
            }
            kind = name + "/" + kind;
        }
        return Numbers().Replace(kind, "#");
    }

    /// <summary>A point of the projected plane: the dropped axis left out.</summary>
    public static Vector2 P(Vector3 v, int dropped) => dropped switch
    {
        0 => new Vector2(v.Y, v.Z),
        1 => new Vector2(v.X, v.Z),
        _ => new Vector2(v.X, v.Y),
    };

    /// <summary>The axis of the normal's largest component (0 x, 1 y, 2 z); on a tie the later axis.</summary>
    public static int DroppedAxis(Vector3 key)
    {
        var n = Vector3.Normalize(key);
        float ax = MathF.Abs(n.X), ay = MathF.Abs(n.Y), az = MathF.Abs(n.Z);
        if (ay < ax) return az < ax ? 0 : 2;
        return az < ay ? 1 : 2;
    }

    private static int Q(float v) => (int)MathF.Round(v * 50, MidpointRounding.ToEven);

    private static bool TwoParts(List<Entry> own, List<Entry>? next)
    {
        int first = own[0].part;
        foreach (var e in own) if (e.part != first) return true;
        if (next is not null) foreach (var e in next) if (e.part != first) return true;
        return false;
    }

    private static (float min, float max) Project(ReadOnlySpan<Vector2> corners, Vector2 axis)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var c in corners)
        {
            float d = Vector2.Dot(c, axis);
            min = MathF.Min(min, d); max = MathF.Max(max, d);
        }
        return (min, max);
    }

    private static string Point(Vector3 p) =>
        string.Format(CultureInfo.InvariantCulture, "({0:0.0}, {1:0.0}, {2:0.0})", p.X, p.Y, p.Z);

    [GeneratedRegex("[0-9]+(,-?[0-9]+)?")]
    private static partial Regex Numbers();
}
