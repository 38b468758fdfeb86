using System.Numerics;

namespace Tobrisca.Engine;

/// <summary>
/// Triangle geometry in the game's left-handed world: clockwise triangles seen from the front face.
/// Back ends upload it on first draw and again after Changed() (Version goes up). Release() lets the GPU copy go;
/// a back end also frees the copy of a mesh nobody holds any more. Shared meshes (a unit cube) are never released.
/// </summary>
public sealed class Mesh
{
    public string Name { get; set; } = "Mesh";
    public Vector3[] Positions { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector2[] UVs { get; set; } = [];
    /// <summary>Optional per-vertex colours (multiplied with the material colour); null means white.</summary>
    public ColorF[]? Colors { get; set; }
    /// <summary>Optional second UV channel; a rigid skin keeps each vertex's part slot in x and its unlit flag in y.</summary>
    public Vector2[]? UV2 { get; set; }
    public int[] Indices { get; set; } = [];
    /// <summary>Named vertex deltas (morph targets); a skinned renderer blends them by its weights (0 to 100).</summary>
    public List<BlendShape> BlendShapes { get; set; } = [];
    public int Version { get; private set; }
    /// <summary>Goes up when only positions and normals moved (a morph); back ends rewrite those buffers in place.</summary>
    public int DeformVersion { get; private set; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// The same shape with fewer facets and without the details too small to see from afar, when its maker built
    /// one; merges of far-off parts draw it instead.
    /// </summary>
    public Mesh? LowDetail { get; set; }

    /// <summary>True when any index needs more than 16 bits (raylib meshes take 16-bit indices; back ends split).</summary>
    public bool Needs32BitIndices => Positions.Length > ushort.MaxValue;

    /// <summary>The back end's GPU copy; it stays live only while the mesh points at it.</summary>
    internal object? BackendData
    {
        get => backendData;
        set { backendData = value; if (value is not null) Released = false; }
    }
    private object? backendData;

    /// <summary>True from <see cref="Release"/> until the mesh is uploaded again (never for a mesh not yet drawn).</summary>
    public bool Released { get; private set; }

    /// <summary>True while a back end holds a GPU copy of this mesh.</summary>
    public bool OnGpu => BackendData is not null;

    public void Changed() => Version++;

    /// <summary>Marks new positions and normals in the same arrays, vertex count and order unchanged.</summary>
    public void Deformed() => DeformVersion++;

    /// <summary>Index of the blend shape of that exact name, or −1.</summary>
    public int BlendShapeIndex(string name)
    {
        for (int i = 0; i < BlendShapes.Count; i++) if (BlendShapes[i].Name == name) return i;
        return -1;
    }

    /// <summary>
    /// Lets the GPU copy go: the back end frees it at its next frame, on the main thread. The mesh itself stays
    /// whole; drawn again, it is uploaded again.
    /// </summary>
    public void Release()
    {
        BackendData = null;
        Released = true;
    }

    private (Vector3 min, Vector3 max) bounds;
    private Vector3[]? boundsOf;
    private int boundsVersion = -1;

    /// <summary>Axis-aligned bounds in mesh space; cached until Changed() or a new Positions array.</summary>
    public (Vector3 min, Vector3 max) Bounds()
    {
        if (boundsOf == Positions && boundsVersion == Version) return bounds;
        boundsOf = Positions; boundsVersion = Version;
        if (Positions.Length == 0) return bounds = (Vector3.Zero, Vector3.Zero);
        Vector3 min = Positions[0], max = Positions[0];
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return bounds = (min, max);
    }

    public void RecalculateNormals()
    {
        var n = new Vector3[Positions.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var f = FaceNormal(Positions[a], Positions[b], Positions[c]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        Changed();
    }

    /// <summary>
    /// Per vertex, the direction an outline shell grows along: one for all vertices at the same position, so a
    /// hard-edged mesh (a box, with its split normals) grows as one closed shell instead of six loose faces, and
    /// long enough that every face meeting there moves out by one unit (a box corner gets (±1, ±1, ±1)).
    /// </summary>
    public Vector3[] OutlineDirections()
    {
        var byPosition = new Dictionary<Vector3, List<Vector3>>();
        for (int i = 0; i < Positions.Length; i++)
        {
            var n = i < Normals.Length && Normals[i].LengthSquared() > 1e-12f ? Vector3.Normalize(Normals[i]) : Vector3.UnitY;
            if (!byPosition.TryGetValue(Positions[i], out var list)) byPosition[Positions[i]] = list = [];
            bool seen = false;
            foreach (var m in list) seen |= Vector3.Dot(m, n) > 0.999f;
            if (!seen) list.Add(n);
        }
        var dirs = new Dictionary<Vector3, Vector3>(byPosition.Count);
        foreach (var (p, normals) in byPosition)
        {
            var sum = Vector3.Zero;
            foreach (var n in normals) sum += n;
            if (sum.LengthSquared() < 1e-8f) { dirs[p] = normals[0]; continue; }
            var d = Vector3.Normalize(sum);
            float k = 1;
            foreach (var n in normals) k = MathF.Min(k, Vector3.Dot(d, n));
            // a very sharp edge would shoot a spike: its corner grows at most four times as far
            dirs[p] = d / MathF.Max(k, 0.25f);
        }
        var result = new Vector3[Positions.Length];
        for (int i = 0; i < result.Length; i++) result[i] = dirs[Positions[i]];
        return result;
    }

    /// <summary>The outward normal of a clockwise triangle in a left-handed world.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        return n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
    }
}

/// <summary>
/// A morph target: position (and optionally normal) offsets at full weight (100), one per vertex, or, when
/// <see cref="Vertices"/> is given, only for those vertices (a shape that moves a small part of a big mesh).
/// </summary>
public sealed class BlendShape(string name, Vector3[] deltas, Vector3[]? normalDeltas = null)
{
    public BlendShape(string name, int[] vertices, Vector3[] deltas, Vector3[]? normalDeltas = null) : this(name, deltas, normalDeltas)
    {
        if (vertices.Length != deltas.Length || (normalDeltas is not null && normalDeltas.Length != deltas.Length))
            throw new ArgumentException("Tobrisca: a sparse shape needs one vertex per offset.");
        Vertices = vertices;
    }

    public string Name { get; } = name;
    public Vector3[] Deltas { get; } = deltas;
    public Vector3[]? NormalDeltas { get; } = normalDeltas;

    /// <summary>The vertex each offset moves, rising; none: offset i moves vertex i.</summary>
    public int[]? Vertices { get; }

    /// <summary>The vertex offset <paramref name="k"/> moves.</summary>
    public int VertexOf(int k) => Vertices is { } v ? v[k] : k;
}
