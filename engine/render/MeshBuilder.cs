using System.Numerics;

namespace Tobrisca.Engine;

/// <summary>Builds meshes in code; every shape is centred on the origin unless said otherwise.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> pos;
    private readonly List<Vector3> nrm;
    private readonly List<Vector2> uv;
    private readonly List<ColorF> col;
    private readonly List<int> idx;
    private bool hasColors;

    public MeshBuilder() : this(0, 0) { }

    /// <summary>A builder with room for that many vertices and indices (merges know their size up front).</summary>
    public MeshBuilder(int vertices, int indices)
    {
        pos = new(vertices); nrm = new(vertices); uv = new(vertices); col = new(vertices);
        idx = new(indices);
    }

    public int VertexCount => pos.Count;
    public int IndexCount => idx.Count;

    /// <summary>Drops every vertex and index added after those counts.</summary>
    public void TrimTo(int vertices, int indices)
    {
        if (vertices < pos.Count) { int n = pos.Count - vertices; pos.RemoveRange(vertices, n); nrm.RemoveRange(vertices, n); uv.RemoveRange(vertices, n); col.RemoveRange(vertices, n); }
        if (indices < idx.Count) idx.RemoveRange(indices, idx.Count - indices);
    }

    /// <summary>Copies the vertices from one index on and the triangles from another of a builder into this one.</summary>
    public void CopyFrom(MeshBuilder other, int firstVertex, int firstIndex)
    {
        int shift = pos.Count - firstVertex;
        for (int i = firstVertex; i < other.pos.Count; i++)
        {
            pos.Add(other.pos[i]); nrm.Add(other.nrm[i]); uv.Add(other.uv[i]); col.Add(other.col[i]);
        }
        if (other.hasColors) hasColors = true;
        for (int i = firstIndex; i < other.idx.Count; i++) idx.Add(other.idx[i] + shift);
    }

    public int AddVertex(Vector3 p, Vector3 n, Vector2 t, ColorF? c = null)
    {
        pos.Add(p); nrm.Add(n); uv.Add(t);
        col.Add(c ?? ColorF.White);
        if (c.HasValue) hasColors = true;
        return pos.Count - 1;
    }

    public void AddTriangle(int a, int b, int c) { idx.Add(a); idx.Add(b); idx.Add(c); }

    /// <summary>Where a vertex added so far stands.</summary>
    public Vector3 Position(int vertex) => pos[vertex];

    /// <summary>A quad from four corners in clockwise order seen from the front.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, ColorF? color = null)
    {
        var n = Mesh.FaceNormal(a, b, c);
        int i0 = AddVertex(a, n, new Vector2(0, 0), color), i1 = AddVertex(b, n, new Vector2(0, 1), color);
        int i2 = AddVertex(c, n, new Vector2(1, 1), color), i3 = AddVertex(d, n, new Vector2(1, 0), color);
        AddTriangle(i0, i1, i2); AddTriangle(i0, i2, i3);
    }

    /// <summary>Appends a mesh transformed by a matrix (row-vector convention), normals by its rotation part.</summary>
    public void Append(Mesh m, Matrix4x4 transform, ColorF? tint = null)
    {
        int b = pos.Count;
        Matrix4x4 nm = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : transform;
        for (int i = 0; i < m.Positions.Length; i++)
        {
            pos.Add(Vector3.Transform(m.Positions[i], transform));
            var n = i < m.Normals.Length ? Vector3.TransformNormal(m.Normals[i], nm) : Vector3.UnitY;
            nrm.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            uv.Add(i < m.UVs.Length ? m.UVs[i] : Vector2.Zero);
            var c = m.Colors is not null && i < m.Colors.Length ? m.Colors[i] : ColorF.White;
            if (tint.HasValue) c *= tint.Value;
            col.Add(c);
        }
        if (m.Colors is not null || tint.HasValue) hasColors = true;
        // A mirroring transform turns the faces inside out; swap the winding back.
        bool flip = transform.GetDeterminant() < 0;
        for (int i = 0; i + 2 < m.Indices.Length; i += 3)
        {
            if (flip) AddTriangle(b + m.Indices[i], b + m.Indices[i + 2], b + m.Indices[i + 1]);
            else AddTriangle(b + m.Indices[i], b + m.Indices[i + 1], b + m.Indices[i + 2]);
        }
    }

    public Mesh ToMesh(string name = "Mesh") => new()
    {
        Name = name,
        Positions = [.. pos], Normals = [.. nrm], UVs = [.. uv],
        Colors = hasColors ? [.. col] : null,
        Indices = [.. idx],
    };

    // ---- primitives ----

    /// <summary>An axis-aligned box of the given size (unit cube by default), UVs 0..1 on each face.</summary>
    public static Mesh Box(Vector3? size = null)
    {
        var h = (size ?? Vector3.One) * 0.5f;
        var b = new MeshBuilder();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // corners c ± u ± v, clockwise seen from outside (left-handed)
            Vector3 c = n * h;
            Vector3 uu = u * h, vv = v * h;
            b.AddQuad(c - uu - vv, c - uu + vv, c + uu + vv, c + uu - vv);
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return b.ToMesh("Box");
    }

    /// <summary>A flat quad of the given size in the XY plane facing −z (towards a camera at the open front).</summary>
    public static Mesh Quad(float width = 1, float height = 1)
    {
        float x = width / 2, y = height / 2;
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        int a0 = b.AddVertex(new(-x, -y, 0), n, new(0, 0)), a1 = b.AddVertex(new(-x, y, 0), n, new(0, 1));
        int a2 = b.AddVertex(new(x, y, 0), n, new(1, 1)), a3 = b.AddVertex(new(x, -y, 0), n, new(1, 0));
        b.AddTriangle(a0, a1, a2); b.AddTriangle(a0, a2, a3);
        return b.ToMesh("Quad");
    }

    /// <summary>A cylinder along y from −height/2 to height/2 with caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1, int segments = 16)
    {
        var b = new MeshBuilder();
        float y0 = -height / 2, y1 = height / 2;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            int v0 = b.AddVertex(d0 * radius + new Vector3(0, y0, 0), d0, new((float)i / segments, 0));
            int v1 = b.AddVertex(d0 * radius + new Vector3(0, y1, 0), d0, new((float)i / segments, 1));
            int v2 = b.AddVertex(d1 * radius + new Vector3(0, y1, 0), d1, new((float)(i + 1) / segments, 1));
            int v3 = b.AddVertex(d1 * radius + new Vector3(0, y0, 0), d1, new((float)(i + 1) / segments, 0));
            b.AddTriangle(v0, v1, v2); b.AddTriangle(v0, v2, v3);
            int t0 = b.AddVertex(new(0, y1, 0), Vector3.UnitY, new(0.5f, 0.5f));
            int t1 = b.AddVertex(d0 * radius + new Vector3(0, y1, 0), Vector3.UnitY, new(0.5f + d0.X / 2, 0.5f + d0.Z / 2));
            int t2 = b.AddVertex(d1 * radius + new Vector3(0, y1, 0), Vector3.UnitY, new(0.5f + d1.X / 2, 0.5f + d1.Z / 2));
            b.AddTriangle(t0, t2, t1);
            int u0 = b.AddVertex(new(0, y0, 0), -Vector3.UnitY, new(0.5f, 0.5f));
            int u1 = b.AddVertex(d0 * radius + new Vector3(0, y0, 0), -Vector3.UnitY, new(0.5f + d0.X / 2, 0.5f + d0.Z / 2));
            int u2 = b.AddVertex(d1 * radius + new Vector3(0, y0, 0), -Vector3.UnitY, new(0.5f + d1.X / 2, 0.5f + d1.Z / 2));
            b.AddTriangle(u0, u1, u2);
        }
        return b.ToMesh("Cylinder");
    }

    /// <summary>A UV sphere.</summary>
    public static Mesh Sphere(float radius = 0.5f, int slices = 16, int stacks = 10)
    {
        var b = new MeshBuilder();
        for (int s = 0; s <= stacks; s++)
        {
            float v = (float)s / stacks, phi = MathF.PI * v;
            for (int i = 0; i <= slices; i++)
            {
                float u = (float)i / slices, th = MathF.Tau * u;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.AddVertex(n * radius, n, new(u, v));
            }
        }
        int row = slices + 1;
        for (int s = 0; s < stacks; s++)
            for (int i = 0; i < slices; i++)
            {
                int a = s * row + i, c = a + row;
                // at the poles one of the quad's two triangles has no area: only the other is drawn
                if (s != stacks - 1) b.AddTriangle(a, c, c + 1);
                if (s != 0) b.AddTriangle(a, c + 1, a + 1);
            }
        return b.ToMesh("Sphere");
    }

    /// <summary>
    /// Extrudes a closed outline in the XY plane (points counter-clockwise seen from −z) along +z by depth,
    /// with flat caps made by fanning (fine for convex and star-shaped outlines).
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float depth)
    {
        var b = new MeshBuilder();
        int n = outline.Count;
        if (n < 3) return b.ToMesh("Extrusion");
        float area = 0;
        for (int i = 0; i < n; i++) { var p = outline[i]; var q = outline[(i + 1) % n]; area += p.X * q.Y - q.X * p.Y; }
        var pts = area < 0 ? outline.Reverse().ToArray() : outline.ToArray(); // make it counter-clockwise
        float z0 = -depth / 2, z1 = depth / 2;
        for (int i = 0; i < n; i++)
        {
            var p = pts[i]; var q = pts[(i + 1) % n];
            b.AddQuad(new(p.X, p.Y, z0), new(q.X, q.Y, z0), new(q.X, q.Y, z1), new(p.X, p.Y, z1));
        }
        var c = Vector2.Zero;
        foreach (var p in pts) c += p;
        c /= n;
        int fc = b.AddVertex(new(c.X, c.Y, z0), -Vector3.UnitZ, new(0.5f, 0.5f));
        int bc = b.AddVertex(new(c.X, c.Y, z1), Vector3.UnitZ, new(0.5f, 0.5f));
        int[] f = new int[n], k = new int[n];
        for (int i = 0; i < n; i++)
        {
            f[i] = b.AddVertex(new(pts[i].X, pts[i].Y, z0), -Vector3.UnitZ, pts[i]);
            k[i] = b.AddVertex(new(pts[i].X, pts[i].Y, z1), Vector3.UnitZ, pts[i]);
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            b.AddTriangle(fc, f[j], f[i]);
            b.AddTriangle(bc, k[i], k[j]);
        }
        return b.ToMesh("Extrusion");
    }

    /// <summary>A mesh from vertex lists; normals are computed when not given.</summary>
    public static Mesh FromVertices(IReadOnlyList<Vector3> positions, IReadOnlyList<int> indices,
        IReadOnlyList<Vector2>? uvs = null, IReadOnlyList<Vector3>? normals = null, IReadOnlyList<ColorF>? colors = null)
    {
        var m = new Mesh
        {
            Name = "Custom",
            Positions = [.. positions],
            Indices = [.. indices],
            UVs = uvs is null ? new Vector2[positions.Count] : [.. uvs],
            Colors = colors is null ? null : [.. colors],
        };
        if (normals is null) m.RecalculateNormals(); else m.Normals = [.. normals];
        return m;
    }
}
