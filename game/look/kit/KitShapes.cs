using System.Numerics;
using Tobrisca.Engine;
using EngineMesh = Tobrisca.Engine.Mesh;

namespace Tobrisca.Game;

/// <summary>
/// The geometry of one part of a kit model, built from boxes, cylinders and other meshes with per-vertex colours,
/// so a whole part draws with one material. Pieces are placed turned by 180 degrees about the vertical axis; a
/// shape made with <c>turned</c> takes its points as they will stand in the house after that turn (x to the
/// right, z into the room from its open front) and stores them turned back.
/// </summary>
internal sealed class KitShape(bool turned = true)
{
    private readonly MeshBuilder b = new();
    // the same shape for far off: coarser balls and drums, without slivers and specks
    private readonly MeshBuilder far = new();
    private static readonly Matrix4x4 Turn = Matrix4x4.CreateScale(-1, 1, -1);

    /// <summary>Faces of a box that are left out (hidden against a neighbour, or never seen).</summary>
    [Flags]
    public enum Skip { None = 0, Left = 1, Right = 2, Bottom = 4, Top = 8, Front = 16, Back = 32 }

    public int VertexCount => b.VertexCount;

    private Vector3 Local(Vector3 p) => turned ? new Vector3(-p.X, p.Y, -p.Z) : p;

    /// <summary>
    /// An axis-aligned box between two corners, its texture coordinates in metres (so wallpaper and planks repeat
    /// per metre), in one colour.
    /// </summary>
    public KitShape Box(Vector3 min, Vector3 max, ColorF colour, Skip skip = Skip.None)
    {
        AddBox(b, min, max, colour, skip, 0);
        if (!nearOnly && (farOnly || !Unseen(Vector3.Abs(max - min)))) AddBox(far, min, max, colour, skip, FarFace);
        return this;
    }

    // while set, what is drawn goes into the full shape only (or the far one only)
    private bool nearOnly, farOnly;

    /// <summary>Draws what the action adds into the full shape only: detail the far one shows more simply.</summary>
    public KitShape NearOnly(Action<KitShape> draw)
    {
        nearOnly = true;
        try { draw(this); } finally { nearOnly = false; }
        return this;
    }

    /// <summary>Draws what the action adds into the far shape only: the simple stand-in of a near-only detail.</summary>
    public KitShape FarOnly(Action<KitShape> draw)
    {
        int v0 = b.VertexCount, i0 = b.IndexCount;
        farOnly = true;
        try { draw(this); } finally { farOnly = false; }
        b.TrimTo(v0, i0);
        return this;
    }

    /// <summary>Boxes two of whose sides are under this (rails, lips, handles) are left out of the far shape.</summary>
    public const float Sliver = 0.05f;

    private static bool Unseen(Vector3 size)
    {
        int thin = (size.X < Sliver ? 1 : 0) + (size.Y < Sliver ? 1 : 0) + (size.Z < Sliver ? 1 : 0);
        return thin >= 2;
    }

    /// <summary>
    /// Box faces under this area (square metres), or narrower than <see cref="FarEdge"/>, are left out of the far
    /// shape: from afar they cover a pixel or two, or half of one, which the faces beside them fill as well.
    /// </summary>
    public const float FarFace = Speck * Speck, FarEdge = 0.015f;

    private void AddBox(MeshBuilder b, Vector3 min, Vector3 max, ColorF colour, Skip skip, float smallest)
    {
        var lo = Vector3.Min(min, max); var hi = Vector3.Max(min, max);
        var c = (lo + hi) * 0.5f; var h = (hi - lo) * 0.5f;
        // (normal, u, v) as the engine's cube has them, so the faces wind the right way round
        void Face(Vector3 n, Vector3 u, Vector3 v, Skip which)
        {
            if ((skip & which) != 0) return;
            if (smallest > 0)
            {
                float su = 2 * (Vector3.Abs(u) * h).Length(), sv = 2 * (Vector3.Abs(v) * h).Length();
                if (su * sv < smallest || MathF.Min(su, sv) < FarEdge) return;
            }
            Vector3 centre = c + n * h, uu = u * h, vv = v * h;
            Vector3 p0 = centre - uu - vv, p1 = centre - uu + vv, p2 = centre + uu + vv, p3 = centre + uu - vv;
            var ln = turned ? new Vector3(-n.X, n.Y, -n.Z) : n;
            int i0 = b.AddVertex(Local(p0), ln, Uv(p0, n), colour), i1 = b.AddVertex(Local(p1), ln, Uv(p1, n), colour);
            int i2 = b.AddVertex(Local(p2), ln, Uv(p2, n), colour), i3 = b.AddVertex(Local(p3), ln, Uv(p3, n), colour);
            // a turn keeps handedness, a mirror does not: the corner order stays as it is
            b.AddTriangle(i0, i1, i2); b.AddTriangle(i0, i2, i3);
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, Skip.Right);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, Skip.Left);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, Skip.Top);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, Skip.Bottom);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, Skip.Back);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, Skip.Front);
    }

    private static Vector2 Uv(Vector3 p, Vector3 n) =>
        MathF.Abs(n.X) > 0.5f ? new Vector2(p.Z, p.Y) : MathF.Abs(n.Y) > 0.5f ? new Vector2(p.X, p.Z) : new Vector2(p.X, p.Y);

    /// <summary>A box given by its centre and size.</summary>
    public KitShape BoxAt(Vector3 centre, Vector3 size, ColorF colour, Skip skip = Skip.None) =>
        Box(centre - size * 0.5f, centre + size * 0.5f, colour, skip);

    /// <summary>Any mesh, placed by a matrix given in the shape's own frame.</summary>
    public KitShape Add(Mesh mesh, Matrix4x4 place, ColorF colour)
    {
        var m = turned ? place * Turn : place;
        b.Append(mesh, m, colour);
        var coarse = FarOf(mesh);
        // a unit primitive's size is its placing's scale
        bool primitive = ReferenceEquals(mesh, unit) || ReferenceEquals(mesh, sphere) || ReferenceEquals(mesh, midSphere)
            || ReferenceEquals(mesh, tinySphere) || (cylinders is not null && cylinders.ContainsValue(mesh));
        var size = new Vector3(new Vector3(place.M11, place.M12, place.M13).Length(), new Vector3(place.M21, place.M22, place.M23).Length(),
            new Vector3(place.M31, place.M32, place.M33).Length());
        if (nearOnly || (!farOnly && primitive && (Unseen(size) || MathF.Max(size.X, MathF.Max(size.Y, size.Z)) < Speck))) return this;
        // a small ball is a few pixels across from afar: a block shows it as well, for a quarter of the triangles
        if (ReferenceEquals(coarse, FarSphere) && MathF.Max(size.X, MathF.Max(size.Y, size.Z)) <= FarBlockBall * 2)
            far.Append(Unit, Matrix4x4.CreateScale(BlockOfBall) * m, colour);
        else far.Append(coarse, m, colour);
        return this;
    }

    /// <summary>
    /// A face whose normal points into the house by more than this (its cosine) is never seen: the camera turns at
    /// most 30° aside and 45° down, and the picture's corners lie under 40° off its axis.
    /// </summary>
    public const float BackFacing = 0.97f;

    /// <summary>Balls up to this radius are blocks in the far shape, their sides this share of the ball's width.</summary>
    public const float FarBlockBall = 0.07f, BlockOfBall = 0.8f;

    /// <summary>Balls, drums and boxes smaller than this every way are left out of the far shape.</summary>
    public const float Speck = 0.04f;

    private Mesh FarOf(Mesh mesh)
    {
        if (ReferenceEquals(mesh, sphere) || ReferenceEquals(mesh, midSphere) || ReferenceEquals(mesh, tinySphere)) return FarSphere;
        if (cylinders is not null)
            foreach (var (segments, m) in cylinders)
                if (ReferenceEquals(m, mesh)) return segments <= FarSegments ? m : Cylinder(FarSegments);
        return mesh;
    }

    /// <summary>Drums far off have this many sides at most.</summary>
    public const int FarSegments = 6;

    /// <summary>A box turned about an axis through its centre (rails, slanted boards).</summary>
    public KitShape Tilted(Vector3 centre, Vector3 size, Quaternion rotation, ColorF colour) =>
        Add(Unit, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre), colour);

    /// <summary>An upright cylinder standing on a point.</summary>
    public KitShape Post(Vector3 foot, float radius, float height, ColorF colour, int segments = 10) =>
        Add(Cylinder(segments), Matrix4x4.CreateScale(radius * 2, height, radius * 2) * Matrix4x4.CreateTranslation(foot + new Vector3(0, height / 2, 0)), colour);

    /// <summary>A cylinder lying along x (bars, rollers), centred on a point.</summary>
    public KitShape BarX(Vector3 centre, float radius, float length, ColorF colour, int segments = 8) =>
        Add(Cylinder(segments), Matrix4x4.CreateScale(radius * 2, length, radius * 2) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(centre), colour);

    /// <summary>A cylinder lying along z, centred on a point (discs that face the front).</summary>
    public KitShape BarZ(Vector3 centre, float radius, float length, ColorF colour, int segments = 16) =>
        Add(Cylinder(segments), Matrix4x4.CreateScale(radius * 2, length, radius * 2) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(centre), colour);

    /// <summary>
    /// A ball; small ones with fewer facets, which nobody sees at their size, and <paramref name="distant"/> ones
    /// (only ever seen from afar) one step coarser.
    /// </summary>
    public KitShape Ball(Vector3 centre, float radius, ColorF colour, bool distant = false) =>
        Add(radius <= SmallBall || (distant && radius <= MidBall) ? TinySphere : radius <= MidBall || distant ? MidSphere : Sphere,
            Matrix4x4.CreateScale(radius * 2) * Matrix4x4.CreateTranslation(centre), colour);

    /// <summary>Balls up to these radii get the coarser spheres.</summary>
    public const float SmallBall = 0.045f, MidBall = 0.13f;

    /// <summary>
    /// An upright post of stacked bands of alternating colours (sisal, striped poles) standing on a point: one
    /// drum without the faces between the bands, and no bottom, which stands on something.
    /// </summary>
    public KitShape BandedPost(Vector3 foot, float radius, float bandHeight, int bands, ColorF a, ColorF bColour, int segments = 10, bool top = true)
    {
        Banded(b, foot, radius, bandHeight, bands, a, bColour, segments, top);
        if (!nearOnly) Banded(far, foot, radius, bandHeight, bands, a, bColour, Math.Min(segments, FarSegments), top);
        return this;
    }

    private void Banded(MeshBuilder into, Vector3 foot, float radius, float bandHeight, int bands, ColorF a, ColorF bColour, int segments, bool top)
    {
        for (int k = 0; k < bands; k++)
        {
            var colour = k % 2 == 0 ? a : bColour;
            float y0 = foot.Y + k * bandHeight, y1 = y0 + bandHeight;
            for (int i = 0; i < segments; i++)
            {
                float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
                var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)); var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
                Vector3 p0 = foot with { Y = y0 } + d0 * radius, p1 = foot with { Y = y1 } + d0 * radius;
                Vector3 p2 = foot with { Y = y1 } + d1 * radius, p3 = foot with { Y = y0 } + d1 * radius;
                var ln0 = Local(d0) - Local(Vector3.Zero); var ln1 = Local(d1) - Local(Vector3.Zero);
                int i0 = into.AddVertex(Local(p0), ln0, new Vector2(i / (float)segments, y0), colour), i1 = into.AddVertex(Local(p1), ln0, new Vector2(i / (float)segments, y1), colour);
                int i2 = into.AddVertex(Local(p2), ln1, new Vector2((i + 1) / (float)segments, y1), colour), i3 = into.AddVertex(Local(p3), ln1, new Vector2((i + 1) / (float)segments, y0), colour);
                AddOutward(into, i0, i1, i2, i3, d0 + d1);
            }
        }
        if (!top) return;
        // the top: a fan round its centre
        float topY = foot.Y + bands * bandHeight;
        var up = Vector3.UnitY;
        var topColour = (bands - 1) % 2 == 0 ? a : bColour;
        int mid = into.AddVertex(Local(foot with { Y = topY }), up, new Vector2(0.5f, 0.5f), topColour);
        int first = -1, prev = -1;
        for (int i = 0; i <= segments; i++)
        {
            var d = new Vector3(MathF.Cos(MathF.Tau * i / segments), 0, MathF.Sin(MathF.Tau * i / segments));
            int v = i == segments ? first : into.AddVertex(Local(foot with { Y = topY } + d * radius), up, new Vector2(0.5f + d.X / 2, 0.5f + d.Z / 2), topColour);
            if (i == 0) first = v;
            else AddFacing(into, mid, prev, v, up);
            prev = v;
        }
    }


    // a quad's two triangles, wound so they face the outward direction (given in the placed frame)
    private void AddOutward(MeshBuilder into, int i0, int i1, int i2, int i3, Vector3 outward)
    {
        var n = EngineMesh.FaceNormal(into.Position(i0), into.Position(i1), into.Position(i2));
        if (Vector3.Dot(n, Local(outward) - Local(Vector3.Zero)) >= 0) { into.AddTriangle(i0, i1, i2); into.AddTriangle(i0, i2, i3); }
        else { into.AddTriangle(i0, i2, i1); into.AddTriangle(i0, i3, i2); }
    }

    private void AddFacing(MeshBuilder into, int i0, int i1, int i2, Vector3 outward)
    {
        var n = EngineMesh.FaceNormal(into.Position(i0), into.Position(i1), into.Position(i2));
        if (Vector3.Dot(n, Local(outward) - Local(Vector3.Zero)) >= 0) into.AddTriangle(i0, i1, i2);
        else into.AddTriangle(i0, i2, i1);
    }

    /// <summary>
    /// A ring segment in the xy plane (arches): from angle a0 to a1 (radians, 0 along +x, counter-clockwise seen
    /// from the front), between two radii, from z0 to z1 deep.
    /// </summary>
    public KitShape Arc(Vector3 centre, float inner, float outer, float a0, float a1, float z0, float z1, ColorF colour, int segments = 16)
    {
        ArcInto(b, centre, inner, outer, a0, a1, z0, z1, colour, segments, true);
        // from afar half the segments, and a sliver of a ring (a painted hill) only its front
        if (!nearOnly) ArcInto(far, centre, inner, outer, a0, a1, z0, z1, colour, Math.Min(segments, Math.Max(3, segments / 2)), MathF.Abs(z1 - z0) >= FarEdge);
        return this;
    }

    private void ArcInto(MeshBuilder into, Vector3 centre, float inner, float outer, float a0, float a1, float z0, float z1, ColorF colour, int segments, bool deep)
    {
        for (int i = 0; i < segments; i++)
        {
            float t0 = a0 + (a1 - a0) * i / segments, t1 = a0 + (a1 - a0) * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(t0), MathF.Sin(t0), 0); var d1 = new Vector3(MathF.Cos(t1), MathF.Sin(t1), 0);
            Vector3 i0 = centre + d0 * inner, i1 = centre + d1 * inner, o0 = centre + d0 * outer, o1 = centre + d1 * outer;
            var zf = new Vector3(0, 0, z0); var zb = new Vector3(0, 0, z1);
            Quad(into, o0 + zf, i0 + zf, i1 + zf, o1 + zf, colour);      // front
            if (!deep) continue;
            Quad(into, i0 + zb, o0 + zb, o1 + zb, i1 + zb, colour);      // back
            Quad(into, o1 + zf, o1 + zb, o0 + zb, o0 + zf, colour);      // outer rim
            // a ring closed to its centre has no inner rim
            if (inner > 0) Quad(into, i0 + zf, i0 + zb, i1 + zb, i1 + zf, colour);
        }
    }

    /// <summary>A flat disc facing the front (−z), in the xy plane at depth z.</summary>
    public KitShape Disc(Vector3 centre, float radius, ColorF colour, int segments = 24)
    {
        DiscInto(b, centre, radius, colour, segments);
        // from afar a disc has at most eight sides
        if (!nearOnly) DiscInto(far, centre, radius, colour, Math.Min(segments, FarDiscSegments));
        return this;
    }

    /// <summary>Discs far off have this many sides at most.</summary>
    public const int FarDiscSegments = 8;

    private void DiscInto(MeshBuilder into, Vector3 centre, float radius, ColorF colour, int segments)
    {
        var n = turned ? Vector3.UnitZ : -Vector3.UnitZ;
        int mid = into.AddVertex(Local(centre), n, new Vector2(0.5f, 0.5f), colour);
        int first = -1, prev = -1;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            int v = i == segments ? first : into.AddVertex(Local(centre + new Vector3(d.X, d.Y, 0) * radius), n, new Vector2(0.5f + d.X / 2, 0.5f + d.Y / 2), colour);
            if (i == 0) first = v;
            else into.AddTriangle(mid, v, prev);
            prev = v;
        }
    }

    /// <summary>A flat rectangle facing the front (−z) at depth z, texture coordinates 0..1 with v up.</summary>
    public KitShape Panel(Vector3 centre, float width, float height, ColorF colour)
    {
        int firstVertex = b.VertexCount, firstIndex = b.IndexCount;
        float x = width / 2, y = height / 2;
        Vector3 p0 = centre + new Vector3(-x, -y, 0), p1 = centre + new Vector3(-x, y, 0), p2 = centre + new Vector3(x, y, 0), p3 = centre + new Vector3(x, -y, 0);
        var n = turned ? Vector3.UnitZ : -Vector3.UnitZ;
        int i0 = b.AddVertex(Local(p0), n, new Vector2(0, 0), colour), i1 = b.AddVertex(Local(p1), n, new Vector2(0, 1), colour);
        int i2 = b.AddVertex(Local(p2), n, new Vector2(1, 1), colour), i3 = b.AddVertex(Local(p3), n, new Vector2(1, 0), colour);
        b.AddTriangle(i0, i1, i2); b.AddTriangle(i0, i2, i3);
        { if (!nearOnly) far.CopyFrom(b, firstVertex, firstIndex); return this; }
    }

    /// <summary>A flat four-cornered face (roof slopes, gable ends: a triangle when the last two corners meet), turned to face outward.</summary>
    public KitShape Face(Vector3 a, Vector3 bq, Vector3 c, Vector3 d, Vector3 outward, ColorF colour)
    {
        var n = EngineMesh.FaceNormal(Local(a), Local(bq), Local(c));
        var o = turned ? new Vector3(-outward.X, outward.Y, -outward.Z) : outward;
        if (Vector3.Dot(n, o) < 0) Quad(a, d, c, bq, colour);
        else Quad(a, bq, c, d, colour);
        return this;
    }

    // four corners clockwise seen from the outside
    private void Quad(Vector3 a, Vector3 bq, Vector3 c, Vector3 d, ColorF colour) => Quad(b, a, bq, c, d, colour);

    private void Quad(MeshBuilder into, Vector3 a, Vector3 bq, Vector3 c, Vector3 d, ColorF colour)
    {
        Vector3 la = Local(a), lb = Local(bq), lc = Local(c), ld = Local(d);
        var n = EngineMesh.FaceNormal(la, lb, lc);
        int i0 = into.AddVertex(la, n, new Vector2(a.X, a.Y), colour), i1 = into.AddVertex(lb, n, new Vector2(bq.X, bq.Y), colour);
        int i2 = into.AddVertex(lc, n, new Vector2(c.X, c.Y), colour), i3 = into.AddVertex(ld, n, new Vector2(d.X, d.Y), colour);
        into.AddTriangle(i0, i1, i2); into.AddTriangle(i0, i2, i3);
    }

    /// <summary>The shape's mesh, with its far twin as its low detail when that leaves anything out.</summary>
    public Mesh Mesh(string name)
    {
        var mesh = b.ToMesh(name);
        if (far.VertexCount < b.VertexCount) mesh.LowDetail = far.ToMesh(name + " lejos");
        return mesh;
    }

    // The unit meshes a shape copies its boxes, balls and posts from: only read, never drawn, so each shape makes
    // its own on first use and nothing is shared between threads or runs.
    private Mesh? unit, sphere, midSphere, tinySphere, farSphere;
    private Dictionary<int, Mesh>? cylinders;
    private Mesh Unit => unit ??= MeshBuilder.Box();
    private Mesh Sphere => sphere ??= MeshBuilder.Sphere(0.5f, 10, 7);
    private Mesh MidSphere => midSphere ??= MeshBuilder.Sphere(0.5f, 8, 6);
    private Mesh TinySphere => tinySphere ??= MeshBuilder.Sphere(0.5f, 6, 4);
    // a ball far off is a handful of pixels: two rings of six make its outline, for two thirds of the small ball
    private Mesh FarSphere => farSphere ??= MeshBuilder.Sphere(0.5f, 6, 3);
    private Mesh Cylinder(int segments)
    {
        cylinders ??= [];
        if (!cylinders.TryGetValue(segments, out var m)) cylinders[segments] = m = MeshBuilder.Cylinder(0.5f, 1, segments);
        return m;
    }

    // ---------------------------------------------------------------- nodes

    /// <summary>A node with a renderer of the mesh and material under the parent.</summary>
    public static Node Part(Node parent, string name, Mesh mesh, Material material, Vector3? at = null)
    {
        var n = parent.CreateChild(name);
        if (at is { } p) n.LocalPosition = p;
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return n;
    }

    /// <summary>A point in the placed frame turned into the model's own frame.</summary>
    public static Vector3 In(Vector3 placed) => new(-placed.X, placed.Y, -placed.Z);
}
