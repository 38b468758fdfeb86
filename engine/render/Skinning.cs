using System.Numerics;

namespace Tobrisca.Engine;

/// <summary>
/// A renderer whose every vertex follows one bone: rigid parts bound to joints, drawn in one call. The mesh is
/// kept in the renderer's own space at the bind pose; each frame that it is drawn, the bones' current placement
/// relative to the bind pose goes to the back end as a small matrix palette. Blend shapes of the mesh are mixed
/// by this renderer's weights (0 to 100) into its own mesh, and only when a weight changed.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    /// <summary>Bones one draw can carry; a skin with more parts is cut into several renderers.</summary>
    public const int MaxBones = 64;

    private Node[] bones = [];
    private MeshRenderer?[] sources = [];
    private Matrix4x4[] bindPoses = [];
    // as long as the bones: a crowd's skins carry far fewer than the most one draw can
    private Matrix4x4[] palette = [];
    private Vector3[] basePositions = [], baseNormals = [];
    private float[] weights = [];
    private bool weightsDirty;
    private (Vector3 min, Vector3 max) bindBounds;

    /// <summary>Made by <see cref="RigidSkin.Combine"/> from the rigid renderers below its root.</summary>
    public bool Merged { get; internal set; }

    /// <summary>
    /// Off (the default): a skin out of the camera's view is not skinned at all. On: it is never culled and always
    /// counts as seen, so its animation and shapes run though no camera of the frame sees it (off-screen stages).
    /// </summary>
    public bool UpdateWhenOffscreen { get; set; }

    /// <summary>The full-detail skin this lower level was made from (its shapes and overrides are mirrored), or none.</summary>
    public SkinnedMeshRenderer? LevelOf { get; internal set; }

    /// <summary>Where bone slot <paramref name="slot"/> stood in this renderer's space when the skin was bound.</summary>
    internal Matrix4x4 BoneAtBind(int slot) => Matrix4x4.Invert(bindPoses[slot], out var m) ? m : Matrix4x4.Identity;

    /// <summary>The mesh's own vertices at the bind pose, before any blend shape.</summary>
    internal Vector3[] BasePositions => basePositions;
    internal Vector3[] BaseNormals => baseNormals;

    public IReadOnlyList<Node> Bones => bones;
    /// <summary>The renderer whose visibility gates each bone's vertices (none: the bone node's own activity).</summary>
    public IReadOnlyList<MeshRenderer?> Sources => sources;
    public int BoneCount => bones.Length;

    /// <summary>
    /// Gives the renderer its mesh (in this node's space at the bind pose, each vertex's bone index in UV2.x) and
    /// its bones. The bind pose is where the bones stand now.
    /// </summary>
    public void Bind(Mesh mesh, Node[] boneNodes, MeshRenderer?[]? gates = null) => Bind(mesh, boneNodes, gates, null, null);

    /// <summary>Bind with the rest pose given (arrays only read from now on, equal to the mesh's own vertices).</summary>
    internal void Bind(Mesh mesh, Node[] boneNodes, MeshRenderer?[]? gates, Vector3[]? restPositions, Vector3[]? restNormals)
    {
        if (boneNodes.Length > MaxBones) throw new ArgumentException("Tobrisca: a skin carries at most " + MaxBones + " bones.");
        bones = boneNodes;
        sources = gates ?? new MeshRenderer?[boneNodes.Length];
        var inv = Node.Inverse(Node.WorldMatrix);
        bindPoses = new Matrix4x4[bones.Length];
        // sized with the bones, so the first draw makes nothing
        palette = new Matrix4x4[bones.Length];
        for (int i = 0; i < bones.Length; i++) bindPoses[i] = Node.Inverse(bones[i].WorldMatrix * inv);
        // the rest pose is only read: equal ones are shared, and the mesh draws it until a shape first moves it
        basePositions = restPositions ?? SharedArrays.Intern(mesh.Positions);
        baseNormals = restNormals ?? SharedArrays.Intern(mesh.Normals);
        mesh.Positions = basePositions;
        mesh.Normals = baseNormals;
        weights = new float[mesh.BlendShapes.Count];
        weightsDirty = false;
        bindBounds = mesh.Bounds();
        OwnsMesh = true;
        Mesh = mesh;
        // parts swing and stretch past the bind pose; keep them inside the culling box
        var size = bindBounds.max - bindBounds.min;
        BoundsPadding = 0.35f * MathF.Max(size.X, MathF.Max(size.Y, size.Z));
    }

    /// <summary>
    /// Gives a lower level of <paramref name="source"/> its mesh: bone slot i of the mesh is the source's slot
    /// <paramref name="sourceSlots"/>[i], with the source's bind pose, so it can be made while the body moves.
    /// </summary>
    internal void BindLike(SkinnedMeshRenderer source, Mesh mesh, int[] sourceSlots)
    {
        bones = new Node[sourceSlots.Length];
        sources = new MeshRenderer?[sourceSlots.Length];
        bindPoses = new Matrix4x4[sourceSlots.Length];
        palette = new Matrix4x4[sourceSlots.Length];
        for (int i = 0; i < sourceSlots.Length; i++)
        {
            bones[i] = source.bones[sourceSlots[i]];
            sources[i] = source.sources[sourceSlots[i]];
            bindPoses[i] = source.bindPoses[sourceSlots[i]];
        }
        basePositions = mesh.Positions;
        baseNormals = mesh.Normals;
        weights = new float[mesh.BlendShapes.Count];
        weightsDirty = false;
        bindBounds = source.bindBounds;
        BoundsPadding = source.BoundsPadding;
        OwnsMesh = true;
        Mesh = mesh;
        LevelOf = source;
        UpdateWhenOffscreen = source.UpdateWhenOffscreen;
    }

    /// <summary>Binds the same vertices to other nodes (a piece moved onto another skeleton), keeping the bind pose.</summary>
    public void RetargetBones(Node[] boneNodes)
    {
        if (boneNodes.Length != bones.Length) throw new ArgumentException("Tobrisca: the bone count must stay the same.");
        bones = boneNodes;
    }

    protected override (Vector3 min, Vector3 max) LocalBounds(Mesh m) => bindBounds;

    /// <summary>The mesh's box at the bind pose, before any shape: the same for every skin of one body.</summary>
    public (Vector3 min, Vector3 max) BindBounds => bindBounds;

    // ---- blend shapes

    public int BlendShapeCount => weights.Length;
    public string GetBlendShapeName(int index) => Mesh!.BlendShapes[index].Name;
    public int GetBlendShapeIndex(string name) => Mesh?.BlendShapeIndex(name) ?? -1;
    public float GetBlendShapeWeight(int index) => index >= 0 && index < weights.Length ? weights[index] : 0;

    /// <summary>Sets a shape's weight (0 to 100 is the authored range); the mesh is rebuilt before the next draw.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index < 0 || index >= weights.Length || weights[index] == weight) return;
        weights[index] = weight;
        weightsDirty = true;
    }

    /// <summary>Mixes the shapes into the mesh now if a weight changed (the render list does it before drawing).</summary>
    public void ApplyBlendShapes()
    {
        if (!weightsDirty || Mesh is not { } mesh) return;
        weightsDirty = false;
        // the rest pose is shared: a cat gets vertices of its own the first time its shapes are mixed
        if (ReferenceEquals(mesh.Positions, basePositions)) mesh.Positions = new Vector3[basePositions.Length];
        var pos = mesh.Positions;
        basePositions.AsSpan().CopyTo(pos);
        bool normals = false;
        for (int s = 0; s < weights.Length; s++)
        {
            float w = weights[s] * 0.01f;
            if (w == 0) continue;
            var shape = mesh.BlendShapes[s];
            var d = shape.Deltas;
            if (shape.Vertices is { } vs)
                for (int k = 0; k < d.Length; k++) { int i = vs[k]; if (i < pos.Length) pos[i] += d[k] * w; }
            else
                for (int i = 0; i < d.Length && i < pos.Length; i++) pos[i] += d[i] * w;
            if (shape.NormalDeltas is not null) normals = true;
        }
        // normals no shape moves stay the shared rest ones
        if (normals && ReferenceEquals(mesh.Normals, baseNormals)) mesh.Normals = new Vector3[baseNormals.Length];
        if (!ReferenceEquals(mesh.Normals, baseNormals) && mesh.Normals.Length == baseNormals.Length)
        {
            var nrm = mesh.Normals;
            baseNormals.AsSpan().CopyTo(nrm);
            for (int s = 0; s < weights.Length; s++)
            {
                float w = weights[s] * 0.01f;
                if (w == 0 || mesh.BlendShapes[s].NormalDeltas is not { } nd) continue;
                if (mesh.BlendShapes[s].Vertices is { } vs)
                    for (int k = 0; k < nd.Length; k++) { int i = vs[k]; if (i < nrm.Length) nrm[i] += nd[k] * w; }
                else
                    for (int i = 0; i < nd.Length && i < nrm.Length; i++) nrm[i] += nd[i] * w;
            }
            if (normals) for (int i = 0; i < nrm.Length; i++) if (nrm[i].LengthSquared() > 1e-12f) nrm[i] = Vector3.Normalize(nrm[i]);
        }
        mesh.Deformed();
    }

    // ---- the palette

    /// <summary>
    /// The bones' current placement relative to the bind pose, in this renderer's space (row-vector matrices); a
    /// bone whose gate renderer is off or inactive collapses to nothing. Valid after <see cref="PrepareDraw"/>.
    /// </summary>
    public ReadOnlySpan<Matrix4x4> Palette => palette.AsSpan(0, Math.Min(palette.Length, bones.Length));

    /// <summary>
    /// A lower level takes its full body's shape weights and mixes them now, so it is ready before its first draw;
    /// drawing does the same each frame. With <paramref name="ownVertices"/> a mesh with shapes gets its own
    /// vertices now instead of the first time a shape is mixed (a level made while the house loads).
    /// </summary>
    public void MirrorShapes(bool ownVertices = false)
    {
        if (LevelOf is { } full && !full.IsDestroyed)
        {
            // a lower level's shapes follow the full body's, in the same order
            int n = Math.Min(weights.Length, full.weights.Length);
            for (int i = 0; i < n; i++) SetBlendShapeWeight(i, full.weights[i]);
        }
        if (ownVertices && Mesh is { BlendShapes.Count: > 0 } mesh)
        {
            if (ReferenceEquals(mesh.Positions, basePositions)) mesh.Positions = (Vector3[])basePositions.Clone();
            bool normals = false;
            foreach (var shape in mesh.BlendShapes) normals |= shape.NormalDeltas is not null;
            if (normals && ReferenceEquals(mesh.Normals, baseNormals)) mesh.Normals = (Vector3[])baseNormals.Clone();
        }
        ApplyBlendShapes();
    }

    internal void PrepareDraw()
    {
        MirrorShapes();
        var inv = Node.Inverse(Node.WorldMatrix);
        if (palette.Length != bones.Length) palette = new Matrix4x4[bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            var g = sources[i];
            bool shown = g is null ? Node.Alive(b) && b.ActiveInHierarchy : !g.IsDestroyed && g.Enabled && g.Node.ActiveInHierarchy;
            palette[i] = shown ? bindPoses[i] * b.WorldMatrix * inv : default;
        }
    }
}

/// <summary>
/// Merges the rigid parts below a root (each a renderer on its joint) into one skinned renderer per material
/// group, so a character with forty parts costs a draw or two. Parts keep their nodes, renderers and materials:
/// they stop drawing themselves (Batched) and switching one off or deactivating its node hides its vertices.
/// Materials that differ only in colour or in lit/unlit share a group (colour goes into the vertices).
/// </summary>
public static class RigidSkin
{
    /// <summary>Name of the merged nodes: "Skin " and the group's first material name.</summary>
    public const string Prefix = "Skin ";

    // a material's own shader and its emission map keep it apart: the group draws with its first material's
    private readonly record struct GroupKey(Texture? Texture, bool Transparent, bool DoubleSided, int Queue,
        float ShadeStep, float ShadeSoftness, ColorF Emission, bool Sky, MaterialShader? Shader, Texture? EmissionMap);

    private static GroupKey KeyOf(Material m) => new(m.Texture, m.Transparent, m.DoubleSided, m.RenderQueue,
        m.GetFloat(ShadeStep, float.NaN), m.GetFloat(ShadeSoftness, float.NaN), m.Emission, m.Shading == ShadingModel.Sky,
        m.Shader, m.GetTexture(Material.EmissionMap));

    /// <summary>The soft two-band shading of a material: where lit turns to shaded (0 to 1 of N·L) and how softly.</summary>
    public const string ShadeStep = "_ShadeStep", ShadeSoftness = "_ShadeSoftness";

    /// <summary>
    /// Merges every rigid renderer below root (inactive ones too), or those <paramref name="take"/> answers true
    /// for, and returns the merged renderers.
    /// </summary>
    public static List<SkinnedMeshRenderer> Combine(Node root, Func<MeshRenderer, bool>? take = null) => Combine(root, take, null, null);

    /// <summary>
    /// Combine that takes each skin's rest mesh from the cache under the key when its parts still stand where they
    /// stood and count the same vertices, and leaves what it merged there otherwise. The key must name everything
    /// the parts were built from.
    /// </summary>
    public static List<SkinnedMeshRenderer> Combine(Node root, Func<MeshRenderer, bool>? take, MergeCache? cache, string? key)
    {
        var groups = new Dictionary<GroupKey, List<MeshRenderer>>();
        var order = new List<GroupKey>();
        foreach (var r in root.GetComponentsBelow<MeshRenderer>(includeInactive: true))
        {
            if (r is SkinnedMeshRenderer || r.Batched || r.Mesh is null || r.Material is null || r.OutlineColor is not null) continue;
            if (take is not null && !take(r)) continue;
            var group = KeyOf(r.Material);
            if (!groups.TryGetValue(group, out var list)) { groups[group] = list = []; order.Add(group); }
            list.Add(r);
        }
        var made = new List<SkinnedMeshRenderer>();
        string? skinKey = cache is null || key is null ? null : key + "|" + Prefix;
        Mesh[]? kept = skinKey is not null && cache!.TryGet(skinKey, out var k) ? k : null;
        var rests = skinKey is null ? null : new List<Mesh>();
        foreach (var g in order)
        {
            var list = groups[g];
            for (int start = 0; start < list.Count; start += SkinnedMeshRenderer.MaxBones)
            {
                int slot = made.Count;
                Mesh? rest = kept is not null && 2 * slot + 1 < kept.Length ? kept[2 * slot] : null;
                Mesh? where = rest is null ? null : kept![2 * slot + 1];
                made.Add(Build(root, list.GetRange(start, Math.Min(SkinnedMeshRenderer.MaxBones, list.Count - start)), ref rest, ref where, rests is not null));
                rests?.Add(rest!);
                rests?.Add(where!);
            }
        }
        if (rests is not null && (kept is null || !rests.SequenceEqual(kept))) cache!.Put(skinKey!, [.. rests]);
        return made;
    }

    // where each part stood in the skin when a rest mesh was merged: its matrix's four rows
    private static Vector3[] PartPlaces(List<MeshRenderer> parts, Matrix4x4 toRoot)
    {
        var at = new Vector3[parts.Count * 4];
        for (int i = 0; i < parts.Count; i++)
        {
            var m = parts[i].Node.WorldMatrix * toRoot;
            at[4 * i] = new(m.M11, m.M12, m.M13); at[4 * i + 1] = new(m.M21, m.M22, m.M23);
            at[4 * i + 2] = new(m.M31, m.M32, m.M33); at[4 * i + 3] = new(m.M41, m.M42, m.M43);
        }
        return at;
    }

    private static bool Fits(Mesh rest, Mesh where, List<MeshRenderer> parts, Vector3[] places)
    {
        int vertices = 0;
        foreach (var r in parts) vertices += r.Mesh!.VertexCount;
        if (vertices != rest.VertexCount || where.Positions.Length != places.Length) return false;
        for (int i = 0; i < places.Length; i++)
            if (Vector3.DistanceSquared(places[i], where.Positions[i]) > 1e-10f) return false;
        return true;
    }

    /// <summary>Undoes Combine at once: the merged renderers stop drawing now (their nodes go at the frame's end).</summary>
    public static void Split(Node root)
    {
        foreach (var s in root.GetComponentsBelow<SkinnedMeshRenderer>(includeInactive: true))
        {
            if (!s.Merged) continue;
            foreach (var g in s.Sources) if (g is not null) g.Batched = false;
            s.Enabled = false;
            s.Node.ActiveSelf = false;
            s.Node.Destroy();
        }
    }

    /// <summary>
    /// Merges again after parts were added, removed or re-dressed; the blend-shape weights carry over by name.
    /// </summary>
    public static List<SkinnedMeshRenderer> Rebuild(Node root)
    {
        var kept = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var s in root.GetComponentsBelow<SkinnedMeshRenderer>(includeInactive: true))
            if (s.Merged)
                for (int i = 0; i < s.BlendShapeCount; i++)
                    if (s.GetBlendShapeWeight(i) != 0) kept[s.GetBlendShapeName(i)] = s.GetBlendShapeWeight(i);
        Split(root);
        var made = Combine(root, null);
        foreach (var s in made)
            for (int i = 0; i < s.BlendShapeCount; i++)
                if (kept.TryGetValue(s.GetBlendShapeName(i), out var w)) s.SetBlendShapeWeight(i, w);
        return made;
    }

    /// <summary>
    /// The far twin of a merged skin, on a new node beside it: the same bones, gates and material, each part drawn
    /// with its mesh's <see cref="Mesh.LowDetail"/> (its own mesh where it has none) and parts smaller than
    /// <paramref name="drop"/> every way left out. None when no part has a low detail or is dropped, or a part
    /// carries blend shapes (the twin would not follow them).
    /// </summary>
    public static SkinnedMeshRenderer? FarTwin(SkinnedMeshRenderer full, float drop = 0)
    {
        if (!full.Merged || full.Node.Parent is not { } root || full.Material is null) return null;
        var parts = new List<MeshRenderer>(full.Sources.Count);
        bool coarser = false;
        foreach (var g in full.Sources)
        {
            if (g?.Mesh is not { } m || m.BlendShapes.Count > 0) return null;
            parts.Add(g);
            coarser |= m.LowDetail is not null || Smaller(g, drop);
        }
        if (!coarser) return null;
        var mesh = BuildMesh(root, parts, r => Smaller(r, drop) ? null : r.Mesh!.LowDetail ?? r.Mesh, full.Mesh!.Name + " (lejos)", out var bones);
        var node = root.CreateChild(full.Node.Name + " (lejos)");
        node.Layer = full.Node.Layer;
        var skin = node.AddComponent(new SkinnedMeshRenderer { Merged = true });
        skin.Material = full.Material;
        skin.Bind(mesh, bones, [.. parts]);
        skin.LevelOf = full;
        return skin;
    }

    // a part whose world box is under the size every way
    private static bool Smaller(MeshRenderer r, float drop)
    {
        if (drop <= 0) return false;
        var e = r.WorldExtent * 2;
        return e.X < drop && e.Y < drop && e.Z < drop;
    }

    private static SkinnedMeshRenderer Build(Node root, List<MeshRenderer> parts)
    {
        Mesh? rest = null, where = null;
        return Build(root, parts, ref rest, ref where, keep: false);
    }

    // with a rest mesh and the parts' places it was merged at (from a cache) that still fit, the skin draws that
    // rest; otherwise it merges the parts and hands back its own rest and places
    private static SkinnedMeshRenderer Build(Node root, List<MeshRenderer> parts, ref Mesh? rest, ref Mesh? where, bool keep)
    {
        var first = parts[0].Material!;
        var places = keep ? PartPlaces(parts, Node.Inverse(root.WorldMatrix)) : [];
        if (rest is not null && where is not null && Fits(rest, where, parts, places))
        {
            // the rest arrays are only read: a skin gets vertices of its own when a shape first moves them
            var copy = new Mesh
            {
                Name = rest.Name, Positions = rest.Positions, Normals = rest.Normals,
                UVs = rest.UVs, UV2 = rest.UV2, Colors = rest.Colors, Indices = rest.Indices, BlendShapes = [.. rest.BlendShapes],
            };
            var bonesKept = new Node[parts.Count];
            for (int slot = 0; slot < parts.Count; slot++) { bonesKept[slot] = parts[slot].Node; parts[slot].Batched = true; }
            return Skin(root, first, copy, bonesKept, parts, rest.Positions, rest.Normals);
        }
        var mesh = BuildMesh(root, parts, r => r.Mesh, Prefix + first.Name, out var bones);
        var made = Skin(root, first, mesh, bones, parts);
        if (!keep) return made;
        rest = new Mesh
        {
            Name = mesh.Name, Positions = made.BasePositions, Normals = made.BaseNormals, UVs = mesh.UVs, UV2 = mesh.UV2,
            Colors = mesh.Colors, Indices = mesh.Indices, BlendShapes = [.. mesh.BlendShapes],
        };
        where = new Mesh { Name = "Places", Positions = places };
        return made;
    }

    private static SkinnedMeshRenderer Skin(Node root, Material first, Mesh mesh, Node[] bones, List<MeshRenderer> parts,
        Vector3[]? restPositions = null, Vector3[]? restNormals = null)
    {
        var node = root.CreateChild(Prefix + first.Name);
        var skin = node.AddComponent(new SkinnedMeshRenderer { Merged = true });
        skin.Material = MergedMaterial(first);
        skin.Bind(mesh, bones, [.. parts], restPositions, restNormals);
        return skin;
    }

    // the parts' meshes (none: the part's slot gets no vertices) in the root's space, each vertex tagged with its slot
    private static Mesh BuildMesh(Node root, List<MeshRenderer> parts, Func<MeshRenderer, Mesh?> meshOf, string name, out Node[] bones)
    {
        var toRoot = Node.Inverse(root.WorldMatrix);
        int vertexCount = 0, indexCount = 0;
        var meshes = new Mesh?[parts.Count];
        for (int i = 0; i < parts.Count; i++)
            if ((meshes[i] = meshOf(parts[i])) is { } pm) { vertexCount += pm.VertexCount; indexCount += pm.Indices.Length; }
        var pos = new Vector3[vertexCount];
        var nrm = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var uv2 = new Vector2[vertexCount];
        var col = new ColorF[vertexCount];
        var idx = new int[indexCount];
        // each shape keeps only the vertices it moves: most of a body's shapes move one part of it
        var shapes = new Dictionary<string, (List<int> v, List<Vector3> d, List<Vector3>? n)>(StringComparer.Ordinal);
        var shapeOrder = new List<string>();
        bones = new Node[parts.Count];
        int v0 = 0, i0 = 0;
        for (int slot = 0; slot < parts.Count; slot++)
        {
            var r = parts[slot];
            bones[slot] = r.Node;
            r.Batched = true;
            if (meshes[slot] is not { } m) continue;
            var toSkin = r.Node.WorldMatrix * toRoot;
            var nm = Matrix4x4.Invert(toSkin, out var inv) ? Matrix4x4.Transpose(inv) : toSkin;
            var tint = r.EffectiveColor;
            float unlit = r.Material!.Shading == ShadingModel.Unlit ? 1 : 0;
            for (int i = 0; i < m.VertexCount; i++)
            {
                pos[v0 + i] = Vector3.Transform(m.Positions[i], toSkin);
                var n = i < m.Normals.Length ? Vector3.TransformNormal(m.Normals[i], nm) : Vector3.UnitY;
                nrm[v0 + i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
                uv[v0 + i] = i < m.UVs.Length ? m.UVs[i] : Vector2.Zero;
                uv2[v0 + i] = new Vector2(slot, unlit);
                col[v0 + i] = (m.Colors is { } c && i < c.Length ? c[i] : ColorF.White) * tint;
            }
            bool flip = toSkin.GetDeterminant() < 0;
            for (int t = 0; t + 2 < m.Indices.Length; t += 3)
            {
                idx[i0 + t] = v0 + m.Indices[t];
                idx[i0 + t + 1] = v0 + m.Indices[flip ? t + 2 : t + 1];
                idx[i0 + t + 2] = v0 + m.Indices[flip ? t + 1 : t + 2];
            }
            foreach (var bs in m.BlendShapes)
            {
                if (!shapes.TryGetValue(bs.Name, out var lists))
                {
                    lists = ([], [], null);
                    shapes[bs.Name] = lists;
                    shapeOrder.Add(bs.Name);
                }
                if (bs.NormalDeltas is not null && lists.n is null)
                {
                    // normals join a shape that had none so far: the vertices before move no normal
                    lists = (lists.v, lists.d, [.. new Vector3[lists.v.Count]]);
                    shapes[bs.Name] = lists;
                }
                for (int k = 0; k < bs.Deltas.Length; k++)
                {
                    int i = bs.VertexOf(k);
                    if (i >= m.VertexCount) continue;
                    var nd = bs.NormalDeltas is { } nds ? nds[k] : Vector3.Zero;
                    if (bs.Deltas[k] == Vector3.Zero && nd == Vector3.Zero) continue;
                    lists.v.Add(v0 + i);
                    lists.d.Add(Vector3.TransformNormal(bs.Deltas[k], toSkin));
                    lists.n?.Add(Vector3.TransformNormal(nd, nm));
                }
            }
            v0 += m.VertexCount; i0 += m.Indices.Length;
        }
        // what no pose or shape changes is shared with every other cat merged from the same parts
        var mesh = new Mesh
        {
            Name = name, Positions = pos, Normals = nrm, UVs = SharedArrays.Intern(uv), UV2 = SharedArrays.Intern(uv2),
            Colors = SharedArrays.Intern(col), Indices = SharedArrays.Intern(idx),
        };
        foreach (var shape in shapeOrder)
        {
            var (v, d, n) = shapes[shape];
            mesh.BlendShapes.Add(new BlendShape(shape, SharedArrays.Intern(v.ToArray()), SharedArrays.Intern(d.ToArray()),
                n is null ? null : SharedArrays.Intern(n.ToArray())));
        }
        return mesh;
    }

    // the group's material with its colour in the vertices; one per shared (frozen) material, not one per merge
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Material, Material> mergedOf = new();

    private static Material MergedMaterial(Material first)
    {
        bool shared = first.Frozen && first.Unchanged;
        if (shared && mergedOf.TryGetValue(first, out var known)) return known;
        var mat = first.Copy(first.Name);
        mat.Color = ColorF.White;
        mat.Shading = first.Shading == ShadingModel.Sky ? ShadingModel.Sky : ShadingModel.Lit;
        if (shared) mergedOf.AddOrUpdate(first, mat.Freeze());
        return mat;
    }
}

/// <summary>
/// One copy of equal read-only arrays: a crowd of the same body merges the same indices, texture points, colours,
/// rest pose and shape offsets again and again, and each cat keeps only what it changes (its posed vertices).
/// Arrays are found by their contents and held weakly, so a body nobody wears any more goes.
/// </summary>
internal static class SharedArrays
{
    private static readonly Dictionary<(ulong, int, Type), List<WeakReference<Array>>> known = [];
    private static int sweepAt = 256;
    private static readonly Lock gate = new();

    /// <summary>An array equal to <paramref name="a"/> already held, or <paramref name="a"/> from now on.</summary>
    public static T[] Intern<T>(T[] a) where T : unmanaged
    {
        if (a.Length < 16) return a;
        var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(a.AsSpan());
        var key = (Hash(bytes), a.Length, typeof(T));
        lock (gate)
        {
            if (known.TryGetValue(key, out var list))
            {
                foreach (var w in list)
                    if (w.TryGetTarget(out var held) && held is T[] same
                        && System.Runtime.InteropServices.MemoryMarshal.AsBytes(same.AsSpan()).SequenceEqual(bytes)) return same;
            }
            else known[key] = list = [];
            list.Add(new WeakReference<Array>(a));
            if (known.Count > sweepAt) Sweep();
            return a;
        }
    }

    private static void Sweep()
    {
        var dead = new List<(ulong, int, Type)>();
        foreach (var (k, list) in known)
        {
            list.RemoveAll(w => !w.TryGetTarget(out _));
            if (list.Count == 0) dead.Add(k);
        }
        foreach (var k in dead) known.Remove(k);
        sweepAt = Math.Max(256, known.Count * 2);
    }

    // FNV-1a over 8-byte words, then the tail
    private static ulong Hash(ReadOnlySpan<byte> b)
    {
        ulong h = 14695981039346656037UL;
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ulong>(b);
        foreach (var w in words) h = (h ^ w) * 1099511628211UL;
        for (int i = words.Length * 8; i < b.Length; i++) h = (h ^ b[i]) * 1099511628211UL;
        return h;
    }
}
