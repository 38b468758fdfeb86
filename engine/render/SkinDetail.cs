using System.Numerics;

namespace Tobrisca.Engine;

/// <summary>
/// Lower detail levels of a merged skin, made from the skin itself by vertex clustering: every part (bone) is
/// laid on a grid and the vertices of one cell that face the same way and sit on the same patch of the texture
/// become one, averaging place, normal, texture point, colour and blend-shape deltas. Parts smaller than the drop
/// size vanish with their bones; a part bigger than it keeps at least a rough body of its own, so small features
/// that still show (eyes, nose) stay. The level keeps the source's bind pose and material and mirrors its
/// per-renderer state and shape weights when drawn.
/// </summary>
public static class SkinDetail
{
    /// <summary>
    /// Builds the lower level of <paramref name="source"/> on a new node next to it named <paramref name="name"/>;
    /// none when every part vanished. <paramref name="cell"/> and <paramref name="drop"/> are in the skin's own units.
    /// </summary>
    public static SkinnedMeshRenderer? Build(SkinnedMeshRenderer source, float cell, float drop, string name)
    {
        if (source.Mesh is not { } mesh || source.Node.Parent is not { } parent) return null;
        var lowMesh = Shared(mesh, source.BasePositions, source.BaseNormals, source.BoneCount, cell, drop, out var keptBones);
        if (lowMesh is null) return null;
        return Beside(source, parent, lowMesh, name, keptBones);
    }

    // the lower level on a node of its own next to the source, drawn with the source's material and bones
    private static SkinnedMeshRenderer Beside(SkinnedMeshRenderer source, Node parent, Mesh low, string name, int[] bones)
    {
        low.Name = name;
        var node = parent.CreateChild(name);
        node.Layer = source.Node.Layer;
        node.SetLocal(source.Node.LocalPosition, source.Node.LocalRotation, source.Node.LocalScale);
        var skin = node.AddComponent(new SkinnedMeshRenderer { Merged = source.Merged });
        skin.Material = source.Material;
        skin.BindLike(source, low, bones);
        return skin;
    }

    /// <summary>
    /// Builds a lower level of <paramref name="source"/> from its parts' own low details (<see cref="Mesh.LowDetail"/>):
    /// a part that has one draws it, with its blend shapes, one that has none draws as in the source. The level is the
    /// same surfaces with fewer segments, so it shows no seams. On a new node next to the source named
    /// <paramref name="name"/>; none when the source has no mesh or was not merged from parts.
    /// </summary>
    public static SkinnedMeshRenderer? BuildFromParts(SkinnedMeshRenderer source, string name)
    {
        if (source.Mesh is not { } mesh || source.Node.Parent is not { } parent || source.Sources.Count != source.BoneCount) return null;
        var low = PartsShared(source, mesh);
        if (low is null) return null;
        return Beside(source, parent, low, name, [.. Enumerable.Range(0, source.BoneCount)]);
    }

    // the parts' level of one rest pose is made once too, keyed by the rest pose and the parts' low details
    private sealed record FromParts(Vector3[] Normals, int[] Indices, Mesh?[] Lows, Mesh Low);

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Vector3[], List<FromParts>> fromParts = new();

    private static Mesh? PartsShared(SkinnedMeshRenderer source, Mesh mesh)
    {
        var lows = new Mesh?[source.BoneCount];
        for (int i = 0; i < lows.Length; i++) lows[i] = source.Sources[i]?.Mesh?.LowDetail;
        FromParts? hit = null;
        lock (madeGate)
        {
            if (fromParts.TryGetValue(source.BasePositions, out var list))
                foreach (var m in list)
                    if (ReferenceEquals(m.Normals, source.BaseNormals) && ReferenceEquals(m.Indices, mesh.Indices) && m.Lows.AsSpan().SequenceEqual(lows)) { hit = m; break; }
        }
        if (hit is null)
        {
            var made = PartsLevel(source, mesh, lows);
            if (made is null) return null;
            made.Positions = SharedArrays.Intern(made.Positions);
            made.Normals = SharedArrays.Intern(made.Normals);
            hit = new FromParts(source.BaseNormals, mesh.Indices, lows, made);
            lock (madeGate) fromParts.GetOrCreateValue(source.BasePositions).Add(hit);
        }
        var l = hit.Low;
        return new Mesh { Positions = l.Positions, Normals = l.Normals, UVs = l.UVs, UV2 = l.UV2, Colors = l.Colors, Indices = l.Indices, BlendShapes = [.. l.BlendShapes] };
    }

    private static Mesh? PartsLevel(SkinnedMeshRenderer source, Mesh mesh, Mesh?[] lows)
    {
        var positions = source.BasePositions;
        var normals = source.BaseNormals;
        int n = positions.Length, slots = lows.Length;
        var uv2 = mesh.UV2;
        if (uv2 is null || uv2.Length < n || mesh.UVs.Length < n) return null;
        var cols = mesh.Colors;
        // each part's vertices in the merged mesh: one run per bone slot
        var first = new int[slots];
        var count = new int[slots];
        Array.Fill(first, -1);
        for (int v = 0; v < n; v++)
        {
            int s = (int)uv2[v].X;
            if (s < 0 || s >= slots) return null;
            if (first[s] < 0) first[s] = v;
            else if (first[s] + count[s] != v) return null;
            count[s]++;
        }
        for (int s = 0; s < slots; s++)
        {
            // a part whose mesh is not what was merged for it, or painted per vertex, keeps its merged vertices
            var full = source.Sources[s]?.Mesh;
            if (lows[s] is { } lo && (full is null || full.VertexCount != count[s] || full.Colors is not null || lo.Colors is not null || count[s] == 0)) lows[s] = null;
        }

        var pos = new List<Vector3>(n);
        var nrm = new List<Vector3>(n);
        var uv = new List<Vector2>(n);
        var uvb = new List<Vector2>(n);
        var col = cols is null ? null : new List<ColorF>(n);
        var idx = new List<int>(mesh.Indices.Length);
        var shapes = mesh.BlendShapes;
        var shapeIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < shapes.Count; i++) shapeIndex.TryAdd(shapes[i].Name, i);
        var moved = new List<int>[shapes.Count];
        var deltas = new List<Vector3>[shapes.Count];
        var normalDeltas = new List<Vector3>?[shapes.Count];
        for (int i = 0; i < shapes.Count; i++) { moved[i] = []; deltas[i] = []; normalDeltas[i] = shapes[i].NormalDeltas is null ? null : []; }

        // where each merged vertex kept went, for the parts drawn as merged
        var kept = new int[n];
        Array.Fill(kept, -1);
        for (int s = 0; s < slots; s++)
        {
            if (count[s] == 0) continue;
            int at = pos.Count;
            if (lows[s] is not { } m)
            {
                for (int v = first[s]; v < first[s] + count[s]; v++)
                {
                    kept[v] = pos.Count;
                    pos.Add(positions[v]); nrm.Add(normals[v]); uv.Add(mesh.UVs[v]); uvb.Add(uv2[v]);
                    col?.Add(cols![v]);
                }
                continue;
            }
            var toSkin = source.BoneAtBind(s);
            var nm = Matrix4x4.Invert(toSkin, out var inv) ? Matrix4x4.Transpose(inv) : toSkin;
            var slotUv2 = uv2[first[s]];
            var tint = cols is null ? ColorF.White : cols[first[s]];
            for (int i = 0; i < m.VertexCount; i++)
            {
                pos.Add(Vector3.Transform(m.Positions[i], toSkin));
                var nv = i < m.Normals.Length ? Vector3.TransformNormal(m.Normals[i], nm) : Vector3.UnitY;
                nrm.Add(nv.LengthSquared() > 0 ? Vector3.Normalize(nv) : Vector3.UnitY);
                uv.Add(i < m.UVs.Length ? m.UVs[i] : Vector2.Zero);
                uvb.Add(slotUv2);
                col?.Add(tint);
            }
            bool flip = toSkin.GetDeterminant() < 0;
            for (int t = 0; t + 2 < m.Indices.Length; t += 3)
            {
                idx.Add(at + m.Indices[t]);
                idx.Add(at + m.Indices[flip ? t + 2 : t + 1]);
                idx.Add(at + m.Indices[flip ? t + 1 : t + 2]);
            }
            foreach (var bs in m.BlendShapes)
            {
                // only the shapes the merged body knows: the level mirrors its weights by their order
                if (!shapeIndex.TryGetValue(bs.Name, out int k)) continue;
                for (int e = 0; e < bs.Deltas.Length; e++)
                {
                    int v = bs.VertexOf(e);
                    if (v >= m.VertexCount) continue;
                    var nd = bs.NormalDeltas is { } nds ? nds[e] : Vector3.Zero;
                    if (bs.Deltas[e] == Vector3.Zero && nd == Vector3.Zero) continue;
                    moved[k].Add(at + v);
                    deltas[k].Add(Vector3.TransformNormal(bs.Deltas[e], toSkin));
                    normalDeltas[k]?.Add(Vector3.TransformNormal(nd, nm));
                }
            }
        }
        // the merged triangles and shape offsets of the parts drawn as merged
        var src = mesh.Indices;
        for (int t = 0; t + 2 < src.Length; t += 3)
            if (kept[src[t]] >= 0 && kept[src[t + 1]] >= 0 && kept[src[t + 2]] >= 0)
            {
                idx.Add(kept[src[t]]); idx.Add(kept[src[t + 1]]); idx.Add(kept[src[t + 2]]);
            }
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            for (int e = 0; e < shape.Deltas.Length; e++)
            {
                int v = shape.VertexOf(e);
                if (v >= n || kept[v] < 0) continue;
                moved[i].Add(kept[v]);
                deltas[i].Add(shape.Deltas[e]);
                normalDeltas[i]?.Add(shape.NormalDeltas![e]);
            }
        }
        if (idx.Count == 0) return null;
        var low = new Mesh
        {
            Positions = [.. pos], Normals = [.. nrm], UVs = SharedArrays.Intern(uv.ToArray()), UV2 = SharedArrays.Intern(uvb.ToArray()),
            Colors = col is null ? null : SharedArrays.Intern(col.ToArray()), Indices = SharedArrays.Intern(idx.ToArray()),
        };
        for (int i = 0; i < shapes.Count; i++)
        {
            // a sparse shape lists its vertices rising
            var order = Enumerable.Range(0, moved[i].Count).OrderBy(e => moved[i][e]).ToArray();
            var nds = normalDeltas[i];
            low.BlendShapes.Add(new BlendShape(shapes[i].Name, [.. order.Select(e => moved[i][e])], [.. order.Select(e => deltas[i][e])],
                nds is null ? null : [.. order.Select(e => nds[e])]));
        }
        return low;
    }

    // A crowd wears the same body again and again: the clustering of one rest pose is made once, and each skin
    // gets a mesh of its own over the same arrays (its posed vertices are its own once a shape moves them).
    private sealed record Made(Vector3[] Normals, Vector2[] UVs, Vector2[]? UV2, ColorF[]? Colors, int[] Indices,
        BlendShape[] Shapes, int Bones, float Cell, float Drop, Mesh? Low, int[] Kept);

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Vector3[], List<Made>> made = new();
    private static readonly Lock madeGate = new();

    private static Mesh? Shared(Mesh mesh, Vector3[] positions, Vector3[] normals, int boneCount, float cell, float drop, out int[] keptBones)
    {
        Made? hit = null;
        lock (madeGate)
        {
            if (made.TryGetValue(positions, out var list))
                foreach (var m in list)
                    if (Same(m, mesh, normals, boneCount, cell, drop)) { hit = m; break; }
        }
        if (hit is null)
        {
            var low = Simplify(mesh, positions, normals, boneCount, cell, drop, out var kept);
            if (low is not null) { low.Positions = SharedArrays.Intern(low.Positions); low.Normals = SharedArrays.Intern(low.Normals); }
            hit = new Made(normals, mesh.UVs, mesh.UV2, mesh.Colors, mesh.Indices, [.. mesh.BlendShapes], boneCount, cell, drop, low, kept);
            lock (madeGate) made.GetOrCreateValue(positions).Add(hit);
        }
        keptBones = hit.Kept;
        if (hit.Low is not { } l) return null;
        return new Mesh { Positions = l.Positions, Normals = l.Normals, UVs = l.UVs, UV2 = l.UV2, Colors = l.Colors, Indices = l.Indices, BlendShapes = [.. l.BlendShapes] };
    }

    private static bool Same(Made m, Mesh mesh, Vector3[] normals, int boneCount, float cell, float drop)
    {
        if (!ReferenceEquals(m.Normals, normals) || !ReferenceEquals(m.UVs, mesh.UVs) || !ReferenceEquals(m.UV2, mesh.UV2)
            || !ReferenceEquals(m.Colors, mesh.Colors) || !ReferenceEquals(m.Indices, mesh.Indices)
            || m.Bones != boneCount || m.Cell != cell || m.Drop != drop || m.Shapes.Length != mesh.BlendShapes.Count) return false;
        for (int i = 0; i < m.Shapes.Length; i++)
        {
            var (a, b) = (m.Shapes[i], mesh.BlendShapes[i]);
            if (!ReferenceEquals(a, b) && (a.Name != b.Name || !ReferenceEquals(a.Deltas, b.Deltas) || !ReferenceEquals(a.Vertices, b.Vertices)
                || !ReferenceEquals(a.NormalDeltas, b.NormalDeltas))) return false;
        }
        return true;
    }

    /// <summary>
    /// The clustered copy of a skinned mesh (bone slot in UV2.x), its bones renumbered; <paramref name="keptBones"/>
    /// gives each new slot's old slot. Null when no triangle is left.
    /// </summary>
    public static Mesh? Simplify(Mesh mesh, Vector3[] positions, Vector3[] normals, int boneCount, float cell, float drop, out int[] keptBones)
    {
        keptBones = [];
        int n = positions.Length;
        var uv2 = mesh.UV2;
        int SlotOf(int v) => uv2 is not null && v < uv2.Length ? Math.Clamp((int)uv2[v].X, 0, Math.Max(0, boneCount - 1)) : 0;
        int slots = Math.Max(1, boneCount);
        var min = new Vector3[slots];
        var max = new Vector3[slots];
        Array.Fill(min, new Vector3(float.MaxValue));
        Array.Fill(max, new Vector3(float.MinValue));
        for (int v = 0; v < n; v++)
        {
            int s = SlotOf(v);
            min[s] = Vector3.Min(min[s], positions[v]);
            max[s] = Vector3.Max(max[s], positions[v]);
        }
        var size = new float[slots];
        var step = new float[slots];
        for (int s = 0; s < slots; s++)
        {
            var d = max[s] - min[s];
            size[s] = min[s].X > max[s].X ? 0 : MathF.Max(d.X, MathF.Max(d.Y, d.Z));
            // a part keeps at least two cells across its middle width, so a tube stays a tube and not a line
            float middle = MathF.Max(MathF.Min(d.X, d.Y), MathF.Min(MathF.Max(d.X, d.Y), d.Z));
            step[s] = MathF.Max(1e-5f, MathF.Min(cell, MathF.Max(middle * 0.6f, size[s] * 0.2f)));
        }

        var uvs = mesh.UVs;
        var cellOf = new Dictionary<(int, int, int, int, int, int), int>();
        var map = new int[n];
        var count = new List<int>();
        var first = new List<int>();
        for (int v = 0; v < n; v++)
        {
            int s = SlotOf(v);
            if (size[s] < drop) { map[v] = -1; continue; }
            var p = (positions[v] - min[s]) / step[s];
            var nv = v < normals.Length ? normals[v] : Vector3.UnitY;
            var uv = v < uvs.Length ? uvs[v] : Vector2.Zero;
            // the facing (six ways) keeps the two sides of a thin part apart; the texture patch keeps seams apart
            int face = FaceOf(nv);
            int patch = (int)MathF.Floor(uv.X * 4) * 64 + (int)MathF.Floor(uv.Y * 4);
            var key = (s, (int)MathF.Floor(p.X), (int)MathF.Floor(p.Y), (int)MathF.Floor(p.Z), face, patch);
            if (!cellOf.TryGetValue(key, out int c)) { c = count.Count; cellOf[key] = c; count.Add(0); first.Add(v); }
            count[c]++;
            map[v] = c;
        }

        // triangles that keep three distinct corners
        var idx = mesh.Indices;
        var tris = new List<int>(idx.Length / 4);
        var seen = new HashSet<(int, int, int)>();
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = map[idx[t]], b = map[idx[t + 1]], c = map[idx[t + 2]];
            if (a < 0 || b < 0 || c < 0 || a == b || b == c || a == c) continue;
            // the same triangle twice (two source triangles in the same three cells) draws once
            var k = Canonical(a, b, c);
            if (!seen.Add(k)) continue;
            tris.Add(a); tris.Add(b); tris.Add(c);
        }
        if (tris.Count == 0) return null;

        // cells a triangle uses, renumbered; bones a cell uses, renumbered
        var used = new int[count.Count];
        Array.Fill(used, -1);
        int m = 0;
        foreach (int c in tris) if (used[c] < 0) used[c] = m++;
        var slotNew = new int[slots];
        Array.Fill(slotNew, -1);
        var kept = new List<int>();
        for (int c = 0; c < count.Count; c++)
        {
            if (used[c] < 0) continue;
            int s = SlotOf(first[c]);
            if (slotNew[s] < 0) { slotNew[s] = kept.Count; kept.Add(s); }
        }
        keptBones = [.. kept];

        var pos = new Vector3[m];
        var nrm = new Vector3[m];
        var uv0 = new Vector2[m];
        var uv2New = new Vector2[m];
        var cols = mesh.Colors;
        var col = cols is null ? null : new ColorF[m];
        var shapes = mesh.BlendShapes;
        var deltas = new Vector3[shapes.Count][];
        var normalDeltas = new Vector3[]?[shapes.Count];
        for (int i = 0; i < shapes.Count; i++)
        {
            deltas[i] = new Vector3[m];
            normalDeltas[i] = shapes[i].NormalDeltas is null ? null : new Vector3[m];
        }
        var colSum = col is null ? null : new Vector4[m];
        for (int v = 0; v < n; v++)
        {
            int c = map[v];
            if (c < 0 || used[c] < 0) continue;
            int j = used[c];
            float w = 1f / count[c];
            pos[j] += positions[v] * w;
            nrm[j] += v < normals.Length ? normals[v] : Vector3.Zero;
            if (v < uvs.Length) uv0[j] += uvs[v] * w;
            if (colSum is not null && v < cols!.Length) colSum[j] += new Vector4(cols[v].R, cols[v].G, cols[v].B, cols[v].A) * w;
        }
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            var d = shape.Deltas;
            var snd = shape.NormalDeltas;
            for (int k = 0; k < d.Length; k++)
            {
                int v = shape.VertexOf(k);
                if (v >= n || map[v] is var c && (c < 0 || used[c] < 0)) continue;
                float w = 1f / count[c];
                deltas[i][used[c]] += d[k] * w;
                if (snd is not null) normalDeltas[i]![used[c]] += snd[k] * w;
            }
        }
        for (int c = 0; c < count.Count; c++)
        {
            if (used[c] < 0) continue;
            int j = used[c], v = first[c];
            nrm[j] = nrm[j].LengthSquared() > 1e-12f ? Vector3.Normalize(nrm[j]) : (v < normals.Length ? normals[v] : Vector3.UnitY);
            var old = uv2 is not null && v < uv2.Length ? uv2[v] : Vector2.Zero;
            uv2New[j] = new Vector2(slotNew[SlotOf(v)], old.Y);
            if (col is not null) col[j] = new ColorF(colSum![j].X, colSum[j].Y, colSum[j].Z, colSum[j].W);
        }
        var indices = new int[tris.Count];
        for (int i = 0; i < tris.Count; i++) indices[i] = used[tris[i]];
        var low = new Mesh
        {
            Positions = pos, Normals = nrm, UVs = SharedArrays.Intern(uv0), UV2 = SharedArrays.Intern(uv2New),
            Colors = col is null ? null : SharedArrays.Intern(col), Indices = SharedArrays.Intern(indices),
        };
        for (int i = 0; i < shapes.Count; i++)
        {
            // kept sparse like the full skin's: only the vertices the shape moves
            var moved = new List<int>();
            for (int j = 0; j < m; j++)
                if (deltas[i][j] != Vector3.Zero || (normalDeltas[i] is { } nd && nd[j] != Vector3.Zero)) moved.Add(j);
            low.BlendShapes.Add(new BlendShape(shapes[i].Name, [.. moved], [.. moved.Select(j => deltas[i][j])],
                normalDeltas[i] is { } nds ? [.. moved.Select(j => nds[j])] : null));
        }
        return low;
    }

    private static int FaceOf(Vector3 n)
    {
        float x = MathF.Abs(n.X), y = MathF.Abs(n.Y), z = MathF.Abs(n.Z);
        if (x >= y && x >= z) return n.X >= 0 ? 0 : 1;
        if (y >= z) return n.Y >= 0 ? 2 : 3;
        return n.Z >= 0 ? 4 : 5;
    }

    private static (int, int, int) Canonical(int a, int b, int c)
    {
        // the same winding from its smallest corner
        if (a < b && a < c) return (a, b, c);
        if (b < c) return (b, c, a);
        return (c, a, b);
    }
}
