using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The leaf of the album that turns: one sheet hinged at the spine whose front and back are two meshes over the same
/// points, bent into a curl while it travels. A pose is computed only when the turn or its point changes.
/// </summary>
public sealed class AlbumLeaf : Component
{
    public const int Columns = 24, Rows = 6;
    public Mesh Front { get; } = new() { Name = "Album leaf front" };
    public Mesh Back { get; } = new() { Name = "Album leaf back" };
    /// <summary>Poses the leaf at a point of a forward turn (0 on the right page, 1 on the left), or of a backward one.</summary>
    public Action<float> NextAt { get; }
    public Action<float> PrevAt { get; }
    /// <summary>Poses computed so far (a steady book computes none).</summary>
    public int Poses { get; private set; }

    private readonly Vector3[] positions = new Vector3[(Columns + 1) * (Rows + 1)];
    private readonly Vector3[] normals = new Vector3[(Columns + 1) * (Rows + 1)];
    private readonly Vector3[] backNormals = new Vector3[(Columns + 1) * (Rows + 1)];
    private float shownAt = float.NaN;
    private int shownDir;

    public AlbumLeaf()
    {
        NextAt = t => Pose(+1, t);
        PrevAt = t => Pose(-1, t);
        var uv = new Vector2[positions.Length];
        var backUv = new Vector2[positions.Length];
        for (int j = 0; j <= Rows; j++)
            for (int i = 0; i <= Columns; i++)
            {
                float s = i / (float)Columns, v = j / (float)Rows;
                uv[j * (Columns + 1) + i] = new Vector2(s, v);
                // the back lies on the left page after a forward turn: its left edge is the leaf's free edge
                backUv[j * (Columns + 1) + i] = new Vector2(1 - s, v);
            }
        var front = new List<int>();
        for (int j = 0; j < Rows; j++)
            for (int i = 0; i < Columns; i++)
            {
                int a = j * (Columns + 1) + i, b = a + 1, c = a + Columns + 1, d = c + 1;
                // clockwise from above: a, c, d and a, d, b face up while the leaf lies on the right page
                front.AddRange([a, c, d, a, d, b]);
            }
        var back = new List<int>(front.Count);
        for (int k = 0; k < front.Count; k += 3) back.AddRange([front[k], front[k + 2], front[k + 1]]);
        Front.Positions = positions; Front.Normals = normals; Front.UVs = uv; Front.Indices = [.. front];
        Back.Positions = positions; Back.Normals = backNormals; Back.UVs = backUv; Back.Indices = [.. back];
        Pose(+1, 0);
    }

    /// <summary>
    /// The sheet at a point of a turn: its root swings from the right page over the spine to the left, the free
    /// edge lagging in a curl that is deepest half way and leads at the near corner, where a hand would take it.
    /// </summary>
    public void Pose(int dir, float t)
    {
        t = Math.Clamp(t, 0, 1);
        if (dir == shownDir && t == shownAt) return;
        shownDir = dir; shownAt = t;
        Poses++;
        float e = t * t * (3 - 2 * t);
        // the root's angle: 0 lying right, π lying left
        float phi = dir > 0 ? MathF.PI * e : MathF.PI * (1 - e);
        float bend = MathF.Sin(MathF.PI * t);
        const float W = AlbumArt.PageW, H = AlbumArt.PageH;
        for (int j = 0; j <= Rows; j++)
        {
            float v = j / (float)Rows, z = (v - 0.5f) * H;
            // the near corner (v = 0), where a hand takes the leaf, lags the most
            float kappa = 0.3f * bend * (1.25f - 0.5f * v) / W;
            float x = 0, y = AlbumArt.PageTop + AlbumArt.LeafLift, prevAngle = phi;
            for (int i = 0; i <= Columns; i++)
            {
                float s = i / (float)Columns * W;
                if (i > 0)
                {
                    float ds = W / Columns, mid = s - ds / 2;
                    float a = dir > 0 ? phi - kappa * mid * MathF.PI : phi + kappa * mid * MathF.PI;
                    x += MathF.Cos(a) * ds;
                    y += MathF.Sin(a) * ds;
                    prevAngle = a;
                }
                // lying flat, the sheet takes the page's rise from the gutter
                float flat = 1 - bend;
                float lift = AlbumArt.Rise(s / W) * flat;
                int k = j * (Columns + 1) + i;
                positions[k] = new Vector3(x, y + lift, z);
                normals[k] = new Vector3(-MathF.Sin(prevAngle), MathF.Cos(prevAngle), 0);
                backNormals[k] = -normals[k];
            }
        }
        // a new version, not only a deformation: the renderers' boxes follow the sheet
        Front.Changed();
        Back.Changed();
    }
}

public sealed partial class AlbumArt
{
    /// <summary>A page's size in book units (the painter's page is the same) and where the open pages lie.</summary>
    public const float PageW = 2.4f, PageH = 3.6f;
    public const float BoardT = 0.06f, Overhang = 0.11f, BlockT = 0.2f, SpineR = 0.13f, LeafLift = 0.006f;
    public const float PageTop = BoardT + BlockT;
    /// <summary>The hinge of the left half: when it swings shut the two blocks meet face to face.</summary>
    public const float HingeY = PageTop + 0.01f;

    /// <summary>How far a page rises above the block's top at a fraction of its width from the spine.</summary>
    public static float Rise(float x)
    {
        x = Math.Clamp(x, 0, 1);
        return 0.085f * (1 - MathF.Exp(-x / 0.12f)) - 0.035f * x * x;
    }

    /// <summary>The tab keys in rarity order.</summary>
    public static readonly string[] TabKeys = ["Common", "Uncommon", "Rare", "Legendary"];

    /// <summary>
    /// The album: plum cloth boards on a rounded spine, cream page blocks with their edges, two open pages and the
    /// leaf that turns (the four page materials), gold corners and a gold paw on the cover, a satin ribbon and the
    /// four rarity tabs. Its controller holds "Album_Idle", "Album_Open", "Page_Next" and "Page_Prev".
    /// </summary>
    internal Node BuildBook(Node parent)
    {
        var cloth = new Material { Name = "Book Cloth", Color = ColorF.White, Texture = ClothTexture(), Tiling = new Vector2(5, 7), Smoothness = 0.15f, DoubleSided = true };
        var edges = new Material { Name = "Book Page Edges", Color = ColorF.White, Texture = PageEdgeTexture(), Smoothness = 0.05f };
        var gold = new Material { Name = "Book Gold", Color = Palette.Hex("#e9bb4f"), Smoothness = 0.8f, Emission = new ColorF(0.16f, 0.11f, 0.03f) };
        var satin = new Material { Name = "Book Ribbon", Color = Palette.Hex("#b02a45"), Smoothness = 0.6f, DoubleSided = true };
        var root = parent.CreateChild("Album book");
        var left = root.CreateChild("Book_Left");
        left.LocalPosition = new Vector3(0, HingeY, 0);
        var right = root.CreateChild("Book_Right");
        var below = new Vector3(0, -HingeY, 0);

        // the parts nearest the camera first: drawn in this order, what lies under the pages is rejected by depth
        var leafNode = root.CreateChild("Book_Leaf");
        var leaf = leafNode.AddComponent<AlbumLeaf>();
        var front = leafNode.CreateChild("Book_LeafFront").AddComponent<MeshRenderer>();
        front.Mesh = leaf.Front;
        front.OwnsMesh = true;
        front.Material = new Material { Name = "M_AlbumPageTurnFront", Smoothness = 0 };
        var back = leafNode.CreateChild("Book_LeafBack").AddComponent<MeshRenderer>();
        back.Mesh = leaf.Back;
        back.OwnsMesh = true;
        back.Material = new Material { Name = "M_AlbumPageTurnBack", Smoothness = 0 };
        Part(left, "Book_PageLeft", Page(-1, below), new Material { Name = "M_AlbumPageLeft", Smoothness = 0 });
        Part(right, "Book_PageRight", Page(+1, Vector3.Zero), new Material { Name = "M_AlbumPageRight", Smoothness = 0 });
        Part(right, "Book_Ribbon", Ribbon(), satin);

        // the tabs stand out of the right block's fore-edge between its pages, top to bottom
        for (int k = 0; k < 4; k++)
        {
            var colour = Palette.ForRarity((Rarity)k);
            var m = new Material { Name = "Tab " + TabKeys[k], Texture = TabTexture(colour), Smoothness = 0.35f };
            var tab = Part(right, "Tab_" + TabKeys[k], Tab(), m);
            float y = PageTop + Rise(1) - 0.035f - 0.03f * k;
            tab.Node.LocalPosition = new Vector3(PageW - 0.12f, y, PageH / 2 - 0.55f - k * 0.78f);
        }

        // the gold, the page blocks, then the boards with the spine: the left half's pieces are built open, under the hinge
        Part(left, "Book_GoldLeft", Gold(-1, below, cover: true), gold);
        Part(right, "Book_GoldRight", Gold(+1, Vector3.Zero, cover: false), gold);
        Part(left, "Book_BlockLeft", Block(-1, below), edges);
        Part(right, "Book_BlockRight", Block(+1, Vector3.Zero), edges);
        Part(left, "Book_BoardLeft", Half(-1, below), cloth);
        Part(right, "Book_BoardRight", Half(+1, Vector3.Zero), cloth);

        var anim = root.AddComponent<Animator>();
        anim.Controller = BookController;
        anim.Speed = 0;
        anim.Play("Album_Idle", 0);
        return root;
    }

    private static MeshRenderer Part(Node under, string name, Mesh mesh, Material m)
    {
        var r = under.CreateChild(name).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.OwnsMesh = true;
        r.Material = m;
        return r;
    }

    private static Matrix4x4 At(Vector3 p) => Matrix4x4.CreateTranslation(p);

    /// <summary>A half's board with its quarter of the rounded spine (side −1 left, +1 right).</summary>
    private static Mesh Half(int side, Vector3 offset)
    {
        var b = new MeshBuilder();
        float w = PageW + Overhang, d = PageH + 2 * Overhang;
        b.Append(MeshBuilder.Box(new Vector3(w, BoardT, d)), At(offset + new Vector3(side * w / 2, BoardT / 2, 0)));
        // the spine: a quarter round from under the board to the hinge, bulging out past the gutter
        const int N = 10;
        for (int i = 0; i < N; i++)
        {
            float a0 = MathF.PI / 2 * i / N, a1 = MathF.PI / 2 * (i + 1) / N;
            Vector3 P(float a, float z) => offset + new Vector3(-side * SpineR * MathF.Sin(a), HingeY * (1 - MathF.Cos(a)), z);
            float z0 = -d / 2, z1 = d / 2;
            if (side > 0) b.AddQuad(P(a0, z0), P(a0, z1), P(a1, z1), P(a1, z0));
            else b.AddQuad(P(a0, z0), P(a1, z0), P(a1, z1), P(a0, z1));
        }
        return b.ToMesh("Album board");
    }

    /// <summary>A page block: its fore-edge, head and tail faces, the lines of the pages following the pages' rise.</summary>
    private static Mesh Block(int side, Vector3 offset)
    {
        var b = new MeshBuilder();
        const int N = 16;
        float z0 = -PageH / 2, z1 = PageH / 2;
        float Top(float s) => PageTop + Rise(s / PageW) - 0.002f;
        // fore-edge at s = W
        {
            float x = side * PageW, yt = Top(PageW);
            Vector3 a = offset + new Vector3(x, BoardT, z0), c = offset + new Vector3(x, yt, z0), e = offset + new Vector3(x, yt, z1), g = offset + new Vector3(x, BoardT, z1);
            var n = new Vector3(side, 0, 0);
            int i0 = b.AddVertex(a, n, new Vector2(0, 0)), i1 = b.AddVertex(c, n, new Vector2(0, 1)), i2 = b.AddVertex(e, n, new Vector2(4, 1)), i3 = b.AddVertex(g, n, new Vector2(4, 0));
            if (side > 0) { b.AddTriangle(i0, i1, i2); b.AddTriangle(i0, i2, i3); }
            else { b.AddTriangle(i0, i2, i1); b.AddTriangle(i0, i3, i2); }
        }
        // head (far, +z) and tail (near, −z)
        foreach (float z in new[] { z0, z1 })
        {
            var n = new Vector3(0, 0, MathF.Sign(z));
            for (int i = 0; i < N; i++)
            {
                float s0 = PageW * i / N, s1 = PageW * (i + 1) / N;
                Vector3 lo0 = offset + new Vector3(side * s0, BoardT, z), lo1 = offset + new Vector3(side * s1, BoardT, z);
                Vector3 hi0 = offset + new Vector3(side * s0, Top(s0), z), hi1 = offset + new Vector3(side * s1, Top(s1), z);
                int a = b.AddVertex(lo0, n, new Vector2(s0, 0)), c = b.AddVertex(hi0, n, new Vector2(s0, 1));
                int e = b.AddVertex(hi1, n, new Vector2(s1, 1)), g = b.AddVertex(lo1, n, new Vector2(s1, 0));
                bool flip = (side > 0) == (z > 0);
                if (!flip) { b.AddTriangle(a, c, e); b.AddTriangle(a, e, g); }
                else { b.AddTriangle(a, e, c); b.AddTriangle(a, g, e); }
            }
        }
        return b.ToMesh("Album block");
    }

    /// <summary>An open page: the block's top, rising from the gutter; texture (0, 0) at its near left corner.</summary>
    private static Mesh Page(int side, Vector3 offset)
    {
        const int NX = 16, NZ = 2;
        var pos = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int j = 0; j <= NZ; j++)
            for (int i = 0; i <= NX; i++)
            {
                float s = PageW * i / NX, v = j / (float)NZ;
                pos.Add(offset + new Vector3(side * s, PageTop + Rise(s / PageW), (v - 0.5f) * PageH));
                uv.Add(new Vector2(side > 0 ? s / PageW : 1 - s / PageW, v));
            }
        var idx = new List<int>();
        for (int j = 0; j < NZ; j++)
            for (int i = 0; i < NX; i++)
            {
                int a = j * (NX + 1) + i, b = a + 1, c = a + NX + 1, d = c + 1;
                if (side > 0) idx.AddRange([a, c, d, a, d, b]);
                else idx.AddRange([a, d, c, a, b, d]);
            }
        var m = MeshBuilder.FromVertices(pos, idx, uv);
        m.Name = side > 0 ? "Album page right" : "Album page left";
        return m;
    }

    /// <summary>Gold corner pieces on a board's outer corners; on the left (the cover) a frame and a paw as well.</summary>
    private static Mesh Gold(int side, Vector3 offset, bool cover)
    {
        var b = new MeshBuilder();
        float w = PageW + Overhang, d = PageH + 2 * Overhang, leg = 0.34f, t = 0.014f;
        foreach (float sz in new[] { -1f, 1f })
            foreach (float y in new[] { BoardT + t / 2, -t / 2 })
            {
                // a triangle laid on the board at its outer corner (x = side·w, z = sz·d/2)
                var tri = new List<Vector2> { new(0, 0), new(-leg, 0), new(0, -leg) };
                var m = MeshBuilder.Extrude(tri, t);
                var turn = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateScale(side, 1, sz);
                b.Append(m, turn * At(offset + new Vector3(side * w, y, sz * d / 2)));
            }
        if (cover)
        {
            // on the cover's outside (under the board while open): a fine frame and a paw
            float y = -0.004f, fw = w * 0.82f, fd = d * 0.86f, cx = side * w / 2;
            foreach (var (sx, sz2, lx, lz) in new[] { (0f, 1f, fw, 0.03f), (0f, -1f, fw, 0.03f), (1f, 0f, 0.03f, fd), (-1f, 0f, 0.03f, fd) })
                b.Append(MeshBuilder.Box(new Vector3(lx, 0.008f, lz)), At(offset + new Vector3(cx + sx * fw / 2, y, sz2 * fd / 2)));
            var pad = MeshBuilder.Cylinder(0.26f, 0.01f, 28);
            b.Append(pad, Matrix4x4.CreateScale(1, 1, 0.85f) * At(offset + new Vector3(cx, y - 0.002f, -0.1f)));
            foreach (var (x, z) in new[] { (-0.33f, 0.2f), (-0.12f, 0.38f), (0.12f, 0.38f), (0.33f, 0.2f) })
                b.Append(MeshBuilder.Cylinder(0.095f, 0.01f, 18), At(offset + new Vector3(cx + x, y - 0.002f, z)));
        }
        return b.ToMesh("Album gold");
    }

    /// <summary>A satin ribbon from the gutter over the tail of the right block and out towards the reader.</summary>
    private static Mesh Ribbon()
    {
        var b = new MeshBuilder();
        const float w = 0.09f, x = 0.1f;
        var path = new[]
        {
            new Vector3(x, PageTop + Rise(x / PageW) + 0.012f, -PageH / 2 + 0.5f),
            new Vector3(x, PageTop + Rise(x / PageW) + 0.012f, -PageH / 2 - 0.004f),
            new Vector3(x + 0.02f, PageTop - 0.06f, -PageH / 2 - 0.03f),
            new Vector3(x + 0.05f, BoardT + 0.03f, -PageH / 2 - Overhang - 0.03f),
            new Vector3(x + 0.1f, -0.05f, -PageH / 2 - Overhang - 0.38f),
        };
        for (int i = 0; i + 1 < path.Length; i++)
        {
            Vector3 p = path[i], q = path[i + 1];
            b.AddQuad(p + new Vector3(-w / 2, 0, 0), q + new Vector3(-w / 2, 0, 0), q + new Vector3(w / 2, 0, 0), p + new Vector3(w / 2, 0, 0));
        }
        // the swallow-tail end
        var end = path[^1];
        var dir = Vector3.Normalize(path[^1] - path[^2]);
        b.AddQuad(end + new Vector3(-w / 2, 0, 0), end + new Vector3(-w / 2, 0, 0) + dir * 0.1f, end + dir * 0.04f, end);
        b.AddQuad(end, end + dir * 0.04f, end + new Vector3(w / 2, 0, 0) + dir * 0.1f, end + new Vector3(w / 2, 0, 0));
        return b.ToMesh("Album ribbon");
    }

    /// <summary>A tab: a rounded tongue lying flat, 0.32 long out of the block, 0.56 wide.</summary>
    private static Mesh Tab()
    {
        var outline = new List<Vector2>();
        const float len = 0.32f, half = 0.28f, r = 0.1f;
        outline.Add(new Vector2(0, -half));
        for (int i = 0; i <= 6; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / 6;
            outline.Add(new Vector2(len - r + r * MathF.Cos(a), -half + r + r * MathF.Sin(a)));
        }
        for (int i = 0; i <= 6; i++)
        {
            float a = MathF.PI / 2 * i / 6;
            outline.Add(new Vector2(len - r + r * MathF.Cos(a), half - r + r * MathF.Sin(a)));
        }
        outline.Add(new Vector2(0, half));
        var m = MeshBuilder.Extrude(outline, 0.022f);
        var b = new MeshBuilder();
        // the outline's plane turned to lie flat: its x along the book's x, its y along z
        b.Append(m, Matrix4x4.CreateRotationX(MathF.PI / 2));
        var mesh = b.ToMesh("Album tab");
        // the texture's u runs out of the block: the lighter strip sits at the tongue's tip
        var uv = mesh.UVs;
        for (int i = 0; i < uv.Length; i++) uv[i] = new Vector2(mesh.Positions[i].X / len, (mesh.Positions[i].Z + half) / (2 * half));
        return mesh;
    }

    // ------------------------------------------------------------------ the book's motions

    private AnimatorController? bookController;

    /// <summary>The book's states, shared by every copy this table builds; the leaf's poses go through its own setters.</summary>
    public AnimatorController BookController => bookController ??= MakeController();

    private static AnimatorController MakeController()
    {
        var c = new AnimatorController("Album book");
        var l = c.AddLayer("Base Layer");
        l.DefaultState = "Album_Idle";
        static void Leaf(Pose p, bool next, float t)
        {
            if (p.Find("Book_Leaf")?.GetComponent<AlbumLeaf>() is { } leaf) p.Float("leaf", t, next ? leaf.NextAt : leaf.PrevAt);
        }
        l.AddState(new AnimationClip("Album_Idle", ClipLength, (_, p) =>
        {
            p.Rotation("Book_Left", Quaternion.Identity);
            Leaf(p, true, 0);
        }, loop: false));
        l.AddState(new AnimationClip("Album_Open", ClipLength, (time, p) =>
        {
            float t = Math.Clamp(time / ClipLength, 0, 1);
            // the cover swings up from lying shut on the right half and settles softly
            float e = t * t * (3 - 2 * t);
            p.Rotation("Book_Left", Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI * (1 - e)));
            Leaf(p, true, 0);
        }, loop: false));
        l.AddState(new AnimationClip("Page_Next", ClipLength, (time, p) =>
        {
            p.Rotation("Book_Left", Quaternion.Identity);
            Leaf(p, true, Math.Clamp(time / ClipLength, 0, 1));
        }, loop: false));
        l.AddState(new AnimationClip("Page_Prev", ClipLength, (time, p) =>
        {
            p.Rotation("Book_Left", Quaternion.Identity);
            Leaf(p, false, Math.Clamp(time / ClipLength, 0, 1));
        }, loop: false));
        return c;
    }

    public const float ClipLength = 0.8f;

    // ------------------------------------------------------------------ the book's textures (row 0 at the bottom)

    /// <summary>Plum book cloth: a fine weave of warp and weft with a soft sheen between them.</summary>
    internal static Texture ClothTexture()
    {
        const int S = 64;
        var t = new Texture(S, S, "Album cloth");
        var baseC = Palette.Hex("#6e3d8c");
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                bool warp = ((x / 2) + (y / 2)) % 2 == 0;
                float thread = warp ? MathF.Sin((y % 2 + 0.5f) * MathF.PI / 2) : MathF.Sin((x % 2 + 0.5f) * MathF.PI / 2);
                float grain = 0.03f * MathF.Sin(x * 2.1f + y * 0.7f) * MathF.Cos(y * 1.3f - x * 0.4f);
                float k = 0.9f + 0.1f * thread + grain;
                t[x, y] = new ColorF(baseC.R * k, baseC.G * k, baseC.B * k);
            }
        t.Apply();
        return t;
    }

    /// <summary>The edges of the pages: warm cream with the fine lines of the leaves, a gilt shimmer at the top.</summary>
    internal static Texture PageEdgeTexture()
    {
        const int W = 8, H = 64;
        var t = new Texture(W, H, "Album page edges") { Repeat = true };
        var cream = Palette.Hex("#f3e6cc");
        var line = Palette.Hex("#d9c6a3");
        var gilt = Palette.Hex("#e7c46a");
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var c = y % 4 == 0 ? line : ColorF.Lerp(cream, line, 0.15f * ((y * 7) % 3));
                if (y >= H - 3) c = gilt;
                t[x, y] = c;
            }
        t.Apply();
        return t;
    }

    /// <summary>A tab's cloth in its rarity's colour with a pale stitched strip near its tip.</summary>
    internal static Texture TabTexture(ColorF colour)
    {
        const int W = 32, H = 32;
        var t = new Texture(W, H, "Album tab") { Repeat = false };
        var pale = Palette.TowardWhite(colour, 0.55f);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var c = colour;
                if (x is >= 18 and <= 25 && y is >= 5 and <= 26) c = pale;
                if ((x is 17 or 26 && y is >= 4 and <= 27 && y % 3 != 0) || (y is 4 or 27 && x is >= 17 and <= 26 && x % 3 != 0)) c = Palette.Hex("#fff4d6");
                t[x, y] = c;
            }
        t.Apply();
        return t;
    }
}
