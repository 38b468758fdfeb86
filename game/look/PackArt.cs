using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The pack art ("PackOpening/PackArt"): the foil pack with its tear strip and clips, the card model with its named
/// parts and anchors, their materials and the card pictures' backgrounds. Built in code.
/// </summary>
public sealed class PackArt
{
    public ModelTemplate? pack;
    public AnimatorController? packController;
    public ModelTemplate? card;
    public Material? packFoil, packInside;
    public Material? cardFrame, cardArt, cardPlate, cardText, cardBadge, cardEdge, cardBack;
    public Texture? artBackground, artBackgroundFull;
    public Texture?[] foilMs = new Texture?[4], foilHolo = new Texture?[4], foilNormal = new Texture?[4];
    public Vector4 foilMaskST = new(1.01711f, 1.01721f, -0.008557f, -0.008607f);
    /// <summary>The album picture's foil shader: it takes "_BaseMap", "_MsMap", "_HoloMap", "_BumpMap", "_MaskST" and "_Tilt".</summary>
    public MaterialShader? cardFoil;

    /// <summary>The tear markers along the strip, and the strip's segments, one marker each.</summary>
    public const int Segments = 8;

    // the pack in its own units: a pouch 1 wide and 1.45 tall, sealed by crimps at both ends
    internal const float PackW = 1.0f, PackTop = 0.725f, CrimpIn = 0.62f, TearY = 0.55f, Bulge = 0.075f;
    // the card: 0.64 × 0.9 with rounded corners, 0.014 thick, its face along +z
    public const float CardW = 0.64f, CardH = 0.9f, CardT = 0.014f, CardRadius = 0.04f;

    public static void Register(Assets assets) => assets.Register("PackOpening/PackArt", BuiltIn);

    public static PackArt BuiltIn()
    {
        var art = new PackArt
        {
            packFoil = new Material { Name = "Pack Foil", Texture = FoilTexture(), Smoothness = 0.9f, Emission = new ColorF(0.08f, 0.05f, 0.09f) },
            packInside = new Material { Name = "Pack Inside", Texture = PearlTexture(), Smoothness = 0.95f, DoubleSided = true, Emission = new ColorF(0.12f, 0.11f, 0.14f) },
            cardFrame = new Material { Name = "Card Frame", Smoothness = 0.4f },
            cardArt = new Material { Name = "CardArt", Shading = ShadingModel.Unlit },
            cardPlate = new Material { Name = "Card NamePlate" },
            cardText = new Material { Name = "Card TextBox" },
            cardBadge = new Material { Name = "Card Badge" },
            cardEdge = new Material { Name = "Card Edge", Color = Palette.Hex("#f1e2c4"), Smoothness = 0.3f },
            cardBack = new Material { Name = "Card Back", Texture = BackTexture(), Smoothness = 0.35f },
            artBackground = Sunburst(256, 269, Palette.Hex("#fff4dc"), Palette.Hex("#bfe3f2"), Palette.Hex("#9fd0ea"), "Card art background"),
            artBackgroundFull = Sunburst(256, 415, Palette.Hex("#fff1c2"), Palette.Hex("#ffc98a"), Palette.Hex("#f08fa8"), "Card art background full"),
        };
        // the print glows by its own picture, so the pack reads bright and coloured under the stage's lamps
        art.packFoil.SetTexture(Material.EmissionMap, art.packFoil.Texture);
        art.packFoil.Emission = new ColorF(0.3f, 0.27f, 0.3f);
        art.packInside.SetTexture(Material.EmissionMap, art.packInside.Texture);
        art.packInside.Emission = new ColorF(0.22f, 0.21f, 0.24f);
        for (int r = 0; r < 4; r++) (art.foilMs[r], art.foilHolo[r], art.foilNormal[r]) = PackFoil.Maps(r);
        art.cardFoil = PackFoil.Shader();
        art.pack = parent => BuildPack(parent, art);
        art.packController = PackController();
        art.card = parent => BuildCard(parent, art);
        return art;
    }

    // ------------------------------------------------------------------ meshes

    /// <summary>Adds a triangle facing along n whatever order its corners came in.</summary>
    internal static void Tri(MeshBuilder b, int i, int j, int k, Vector3 pi, Vector3 pj, Vector3 pk, Vector3 n)
    {
        if (Vector3.Dot(Vector3.Cross(pj - pi, pk - pi), n) < 0) b.AddTriangle(i, k, j);
        else b.AddTriangle(i, j, k);
    }

    /// <summary>A flat fan over a convex outline at depth z facing along n; uv maps a point of the plane.</summary>
    internal static void Fan(MeshBuilder b, IReadOnlyList<Vector2> outline, float z, Vector3 n, Func<Vector2, Vector2> uv)
    {
        var c = Vector2.Zero;
        foreach (var p in outline) c += p;
        c /= outline.Count;
        var pc = new Vector3(c, z);
        int ic = b.AddVertex(pc, n, uv(c));
        int first = -1, prev = -1;
        Vector3 pPrev = default, pFirst = default;
        foreach (var p in outline)
        {
            var pp = new Vector3(p, z);
            int i = b.AddVertex(pp, n, uv(p));
            if (prev >= 0) Tri(b, ic, prev, i, pc, pPrev, pp, n);
            else { first = i; pFirst = pp; }
            prev = i; pPrev = pp;
        }
        Tri(b, ic, prev, first, pc, pPrev, pFirst, n);
    }

    internal static List<Vector2> RoundedRect(float x0, float y0, float x1, float y1, float r, int steps = 5)
    {
        var pts = new List<Vector2>();
        void Corner(float cx, float cy, float a0)
        {
            for (int i = 0; i <= steps; i++)
            {
                float a = a0 + i * MathF.PI / 2 / steps;
                pts.Add(new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
            }
        }
        Corner(x1 - r, y1 - r, 0);
        Corner(x0 + r, y1 - r, MathF.PI / 2);
        Corner(x0 + r, y0 + r, MathF.PI);
        Corner(x1 - r, y0 + r, MathF.PI * 1.5f);
        return pts;
    }

    // the pouch's half thickness at a point: full in the middle, easing to the sealed crimps and the folded sides
    internal static float Puff(float x, float y)
    {
        float u = Math.Clamp(2 * x / PackW, -1, 1), v = Math.Clamp(y / CrimpIn, -1, 1);
        return Bulge * MathF.Sqrt(MathF.Max(0, 1 - MathF.Pow(MathF.Abs(u), 6))) * MathF.Pow(MathF.Max(0, 1 - v * v * v * v), 0.6f) + 0.004f;
    }

    internal static Vector2 PackUv(float x, float y) => new(x / PackW + 0.5f, (y + PackTop) / (2 * PackTop));

    /// <summary>Both faces of the pouch between two heights and two widths, the front toward −z; offset moves it to a pivot.</summary>
    private static Mesh Pillow(float x0, float x1, float y0, float y1, int nx, int ny, Vector3 offset, string name)
    {
        var b = new MeshBuilder();
        foreach (float side in new[] { -1f, 1f })
        {
            var idx = new int[nx + 1, ny + 1];
            var pos = new Vector3[nx + 1, ny + 1];
            for (int j = 0; j <= ny; j++)
                for (int i = 0; i <= nx; i++)
                {
                    float x = x0 + (x1 - x0) * i / nx, y = y0 + (y1 - y0) * j / ny;
                    var p = new Vector3(x, y, side * Puff(x, y));
                    const float e = 0.01f;
                    var dx = new Vector3(2 * e, 0, side * (Puff(x + e, y) - Puff(x - e, y)));
                    var dy = new Vector3(0, 2 * e, side * (Puff(x, y + e) - Puff(x, y - e)));
                    var n = Vector3.Normalize(Vector3.Cross(dx, dy));
                    if (n.Z * side < 0) n = -n;
                    var uv = PackUv(x, y);
                    if (side > 0) uv.X = 1 - uv.X;
                    pos[i, j] = p - offset;
                    idx[i, j] = b.AddVertex(p - offset, n, uv);
                }
            var face = new Vector3(0, 0, side);
            for (int j = 0; j < ny; j++)
                for (int i = 0; i < nx; i++)
                {
                    Tri(b, idx[i, j], idx[i + 1, j], idx[i + 1, j + 1], pos[i, j], pos[i + 1, j], pos[i + 1, j + 1], face);
                    Tri(b, idx[i, j], idx[i + 1, j + 1], idx[i, j + 1], pos[i, j], pos[i + 1, j + 1], pos[i, j + 1], face);
                }
        }
        return b.ToMesh(name);
    }

    /// <summary>A crimped seal between two widths: a flat band from the pouch to the teeth along its outer edge.</summary>
    private static Mesh Crimp(float x0, float x1, float yIn, float yOut, Vector3 offset, string name)
    {
        var b = new MeshBuilder();
        float tooth = 0.035f;
        float edge = yOut - MathF.Sign(yOut - yIn) * tooth;
        int teeth = Math.Max(1, (int)MathF.Round((x1 - x0) / 0.05f));
        foreach (float side in new[] { -1f, 1f })
        {
            var n = new Vector3(0, 0, side);
            float z = side * 0.004f;
            Vector2 Uv(float x, float y) { var uv = PackUv(x, y); if (side > 0) uv.X = 1 - uv.X; return uv; }
            var band = new List<Vector2> { new(x0, yIn), new(x1, yIn), new(x1, edge), new(x0, edge) };
            var shifted = band.Select(p => p - new Vector2(offset.X, offset.Y)).ToList();
            Fan(b, shifted, z - offset.Z, n, p => Uv(p.X + offset.X, p.Y + offset.Y));
            for (int t = 0; t < teeth; t++)
            {
                float a = x0 + (x1 - x0) * t / teeth, c = x0 + (x1 - x0) * (t + 1) / teeth;
                var pa = new Vector3(a, edge, z) - offset; var pb = new Vector3((a + c) / 2, yOut, z) - offset; var pc = new Vector3(c, edge, z) - offset;
                int ia = b.AddVertex(pa, n, Uv(a, edge)), ib = b.AddVertex(pb, n, Uv((a + c) / 2, yOut)), ic = b.AddVertex(pc, n, Uv(c, edge));
                Tri(b, ia, ib, ic, pa, pb, pc, n);
            }
        }
        return b.ToMesh(name);
    }

    private static MeshRenderer Part(Node parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var n = parent.CreateChild(name);
        n.LocalPosition = at;
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.OwnsMesh = true;
        r.Material = material;
        return r;
    }

    /// <summary>
    /// The pack: "Pack" (the animated root) over "Pack_Pivot" (sways and tilts), the pouch, the bottom crimp, the
    /// pearly inside at the mouth and the tear strip in eight segments, each with its marker H00…H07 on the front.
    /// </summary>
    private static Node BuildPack(Node parent, PackArt art)
    {
        var root = parent.CreateChild("Pack");
        var pivot = root.CreateChild("Pack_Pivot");
        var foil = art.packFoil!;
        float half = PackW / 2;
        Part(pivot, "Pack_Body", Pillow(-half, half, -CrimpIn, TearY, 14, 18, Vector3.Zero, "Pack body"), foil, Vector3.Zero);
        Part(pivot, "Pack_CrimpBottom", Crimp(-half, half, -CrimpIn, -PackTop, Vector3.Zero, "Pack crimp"), foil, Vector3.Zero);
        // the mouth's lining: a flat oval across the top of the pouch, seen once the pack is open and tipped
        var mouth = new List<Vector2>();
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.Tau / 24;
            mouth.Add(new Vector2(MathF.Cos(a) * half * 0.96f, MathF.Sin(a) * Bulge * 0.95f));
        }
        var mb = new MeshBuilder();
        Fan(mb, mouth, 0, Vector3.UnitZ, p => new Vector2(p.X / PackW + 0.5f, p.Y / (2 * Bulge) + 0.5f));
        var inside = Part(pivot, "Pack_Inside", mb.ToMesh("Pack inside"), art.packInside!, new Vector3(0, TearY - 0.002f, 0));
        // lying flat: the oval's plane turned to the horizontal
        inside.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        inside.Node.LocalScale = new Vector3(1, 0.15f, 1);

        var strip = pivot.CreateChild("Pack_Strip");
        strip.LocalPosition = new Vector3(0, TearY, 0);
        for (int s = 0; s < Segments; s++)
        {
            float x0 = -half + PackW * s / Segments, x1 = -half + PackW * (s + 1) / Segments, xm = (x0 + x1) / 2;
            var seg = strip.CreateChild("Pack_Strip_" + s);
            seg.LocalPosition = new Vector3(xm, 0, 0);
            var pivotAt = new Vector3(xm, TearY, 0);
            Part(seg, "Pack_StripFoil_" + s, Pillow(x0, x1, TearY, CrimpIn, 2, 3, pivotAt, "Pack strip"), foil, Vector3.Zero);
            Part(seg, "Pack_CrimpTop_" + s, Crimp(x0, x1, CrimpIn, PackTop, pivotAt, "Pack crimp"), foil, Vector3.Zero);
            float ym = (TearY + CrimpIn) / 2;
            var marker = seg.CreateChild("H" + s.ToString("00", System.Globalization.CultureInfo.InvariantCulture));
            marker.LocalPosition = new Vector3(0, ym - TearY, -Puff(xm, ym));
        }
        return root;
    }

    private static float Smooth(float x) { x = Math.Clamp(x, 0, 1); return x * x * (3 - 2 * x); }

    /// <summary>How far the strip's segment s has peeled at tear time t: the left end first, the right end last.</summary>
    public static float Peel(int s, float t) => Smooth((t - (s + 0.5f) / Segments * 0.85f) / 0.18f);

    private static void PoseStrip(Pose p, float t)
    {
        for (int s = 0; s < Segments; s++)
        {
            float k = Peel(s, t);
            string name = "Pack_Strip_" + s;
            var rest = p.RestPosition(name);
            // the torn end curls back and up, away from the camera
            p.Rotation(name, Quaternion.CreateFromAxisAngle(Vector3.UnitX, k * 0.75f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, k * 0.12f));
            p.Position(name, rest + new Vector3(0, k * 0.025f, k * 0.02f));
        }
    }

    /// <summary>Idle sways, Tear peels the strip from the left, StripFly throws it off, Open tips the open pouch forward.</summary>
    public static AnimatorController PackController()
    {
        var c = new AnimatorController("Pack");
        var l = c.AddLayer("Base Layer");
        l.AddState(new AnimationClip("Pack_Idle", 3, (t, p) =>
        {
            float a = t / 3 * MathF.Tau;
            p.Rotation("Pack_Pivot", Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Sin(a) * 0.09f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(a * 2) * 0.025f));
            p.Position("Pack_Pivot", new Vector3(0, MathF.Sin(a) * 0.025f, 0));
        }), "Idle");
        l.AddState(new AnimationClip("Pack_Tear", 1, (t, p) => PoseStrip(p, t), loop: false), "Tear");
        const float fly = 0.7f, open = 0.6f;
        l.AddState(new AnimationClip("Pack_StripFly", fly, (t, p) =>
        {
            float k = Smooth(t / fly);
            PoseStrip(p, 1);
            p.Position("Pack_Strip", p.RestPosition("Pack_Strip") + new Vector3(0.9f * k, 0.8f * k - 0.3f * k * k, 0.2f * k));
            p.Rotation("Pack_Strip", Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -1.1f * k));
            p.Scale("Pack_Strip", new Vector3(1 - 0.6f * k));
        }, loop: false), "StripFly");
        l.AddState(new AnimationClip("Pack_Open", open, (t, p) =>
        {
            float k = Smooth(t / open);
            PoseStrip(p, 1);
            p.Position("Pack_Strip", p.RestPosition("Pack_Strip") + new Vector3(0.9f, 0.5f, 0.2f));
            p.Scale("Pack_Strip", Vector3.Zero);
            // the mouth opens and the pouch tips toward the camera
            p.Scale("Pack_Inside", new Vector3(1, 0.15f + 0.85f * k, 1));
            p.Rotation("Pack_Pivot", Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f * k));
            p.Position("Pack_Pivot", new Vector3(0, -0.12f * k, 0));
        }, loop: false), "Open");
        l.DefaultState = "Idle";
        return c;
    }

    // ------------------------------------------------------------------ the card

    /// <summary>The face's picture coordinates of a card point: the face is read from +z, where +x lies on the left.</summary>
    internal static Vector2 FaceUv(Vector2 p) => new(0.5f - p.X / CardW, p.Y / CardH + 0.5f);

    /// <summary>Where the face's parts lie on the card (x, y of the lower left corner, width, height).</summary>
    public static class Layout
    {
        public static readonly (float x, float y, float w, float h) Art = (-0.285f, -0.23f, 0.57f, 0.6f);
        public static readonly (float x, float y, float w, float h) ArtFull = (-0.275f, -0.445f, 0.55f, 0.89f);
        public static readonly (float x, float y, float w, float h) Plate = (-0.3f, -0.305f, 0.6f, 0.068f);
        public static readonly (float x, float y, float w, float h) TextBox = (-0.29f, -0.44f, 0.58f, 0.128f);
        public static readonly (float x, float y, float w, float h) Badges = (-0.3f, 0.375f, 0.6f, 0.065f);
        // +x lies on the left as the face is read
        public static readonly Vector2 Name = new(0, -0.271f), Joke = new(0, -0.376f), Number = new(0.19f, 0.4075f),
            Gender = new(-0.17f, 0.4075f), Rarity = new(-0.255f, 0.4075f);
    }

    private static MeshRenderer FacePart(Node parent, string name, Material material, (float x, float y, float w, float h) r, float z, float radius)
    {
        var b = new MeshBuilder();
        var outline = radius > 0 ? RoundedRect(r.x, r.y, r.x + r.w, r.y + r.h, radius) : [new(r.x, r.y), new(r.x + r.w, r.y), new(r.x + r.w, r.y + r.h), new(r.x, r.y + r.h)];
        Fan(b, outline, z, Vector3.UnitZ, FaceUv);
        return Part(parent, name, b.ToMesh(name), material, Vector3.Zero);
    }

    /// <summary>
    /// The card, face along +z: the rounded slab, the frame, the picture window, the name plate, the text box, the
    /// badges, the back with its paw pattern and, for a Legendary card, the full-art picture and its rim; the
    /// anchors where the texts go. Every face part maps the whole face into its UVs, so one painted face serves all.
    /// </summary>
    private static Node BuildCard(Node parent, PackArt art)
    {
        var root = parent.CreateChild("Card_Root");
        float hw = CardW / 2, hh = CardH / 2, ht = CardT / 2;
        var slab = MeshBuilder.Extrude(RoundedRect(-hw, -hh, hw, hh, CardRadius), CardT);
        Part(root, "Card_Edge", slab, new Material { Name = "Card Edge" }, Vector3.Zero);
        FacePart(root, "Card_Frame", new Material { Name = "Card Frame" }, (-hw, -hh, CardW, CardH), ht + 0.0008f, CardRadius);
        FacePart(root, "Card_FrameRim", new Material { Name = "Card FrameRim" }, (-hw, -hh, CardW, CardH), ht + 0.0008f, CardRadius);
        FacePart(root, "Card_Art", new Material { Name = "CardArt" }, Layout.Art, ht + 0.0016f, 0.012f);
        FacePart(root, "Card_ArtFull", new Material { Name = "CardArt Full" }, Layout.ArtFull, ht + 0.0016f, 0.03f);
        FacePart(root, "Card_NamePlate", new Material { Name = "Card NamePlate" }, Layout.Plate, ht + 0.0024f, 0.02f);
        FacePart(root, "Card_TextBox", new Material { Name = "Card TextBox" }, Layout.TextBox, ht + 0.0024f, 0.015f);
        FacePart(root, "Card_Badges", new Material { Name = "Card Badge" }, Layout.Badges, ht + 0.0024f, 0.02f);
        // the back, read from −z, where +x lies on the right
        var bb = new MeshBuilder();
        Fan(bb, RoundedRect(-hw, -hh, hw, hh, CardRadius), -ht - 0.0008f, -Vector3.UnitZ, p => new Vector2(p.X / CardW + 0.5f, p.Y / CardH + 0.5f));
        Part(root, "Card_Back", bb.ToMesh("Card back"), new Material { Name = "Card Back" }, Vector3.Zero);
        void Anchor(string name, Vector2 at) => root.CreateChild(name).LocalPosition = new Vector3(at, ht);
        Anchor("Anchor_Name", Layout.Name);
        Anchor("Anchor_Joke", Layout.Joke);
        Anchor("Anchor_Number", Layout.Number);
        Anchor("Anchor_Gender", Layout.Gender);
        Anchor("Anchor_Rarity", Layout.Rarity);
        return root;
    }

    // ------------------------------------------------------------------ painted textures (row 0 at the bottom)

    private static float Clamp01(float v) => Math.Clamp(v, 0, 1);

    private static ColorF Over(ColorF under, ColorF over, float a) => ColorF.Lerp(under, over with { A = 1 }, Clamp01(a)) with { A = 1 };

    /// <summary>A paw print's coverage at a point (pad and four toes) around a centre, size the pad's half width.</summary>
    internal static float Paw(float x, float y, float cx, float cy, float size, float soft)
    {
        float Ellipse(float ex, float ey, float rx, float ry)
        {
            float dx = (x - ex) / rx, dy = (y - ey) / ry;
            return Clamp01((1 - MathF.Sqrt(dx * dx + dy * dy)) * rx / soft);
        }
        float k = Ellipse(cx, cy - 0.1f * size, size, 0.82f * size);
        k = MathF.Max(k, Ellipse(cx - 1.05f * size, cy + 0.85f * size, 0.36f * size, 0.46f * size));
        k = MathF.Max(k, Ellipse(cx - 0.38f * size, cy + 1.3f * size, 0.36f * size, 0.48f * size));
        k = MathF.Max(k, Ellipse(cx + 0.38f * size, cy + 1.3f * size, 0.36f * size, 0.48f * size));
        k = MathF.Max(k, Ellipse(cx + 1.05f * size, cy + 0.85f * size, 0.36f * size, 0.46f * size));
        return k;
    }

    private static ColorF Rainbow(float h)
    {
        h -= MathF.Floor(h);
        float r = Clamp01(MathF.Abs(h * 6 - 3) - 1), g = Clamp01(2 - MathF.Abs(h * 6 - 2)), b = Clamp01(2 - MathF.Abs(h * 6 - 4));
        return new ColorF(r, g, b);
    }

    /// <summary>The pack's printed foil: a berry-to-violet gradient under holographic bands, a cream paw, sparkles, ribbed silver crimps.</summary>
    internal static Texture FoilTexture()
    {
        const int W = 256, H = 372;
        var t = new Texture(W, H, "Pack foil") { Repeat = false };
        var top = Palette.Hex("#ff7f9e"); var mid = Palette.Hex("#c86bd8"); var bottom = Palette.Hex("#6b5cf0");
        var cream = Palette.Hex("#fff6e6"); var gold = Palette.Hex("#ffd45a"); var ink = Palette.Hex("#4b2a5c");
        float crimpV = (PackTop - CrimpIn) / (2 * PackTop), tearV = (TearY + PackTop) / (2 * PackTop);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float u = (x + 0.5f) / W, v = (y + 0.5f) / H;
                ColorF c = v > 0.5f ? ColorF.Lerp(mid, top, (v - 0.5f) * 2) : ColorF.Lerp(bottom, mid, v * 2);
                // holographic sheen: soft rainbow bands across the diagonal
                float band = MathF.Pow(0.5f + 0.5f * MathF.Sin((u * 1.3f + v) * 9f), 6);
                c = Over(c, Rainbow(u * 0.7f + v * 1.4f), band * 0.28f);
                c = Over(c, ColorF.White, MathF.Pow(0.5f + 0.5f * MathF.Sin((u - v) * 5 + 1), 18) * 0.25f);
                // a plum ribbon across the lower half with a row of little cream paws
                if (MathF.Abs(v - 0.24f) < 0.045f)
                {
                    c = Over(c, Palette.Hex("#5a3a8a"), 0.85f);
                    float cell = W / 7f, cx = (MathF.Floor(x / cell) + 0.5f) * cell;
                    c = Over(c, cream, Paw(x + 0.5f, (v - 0.24f) * H, cx, -3, 4.2f, 1));
                }
                if (MathF.Abs(MathF.Abs(v - 0.24f) - 0.047f) < 0.004f) c = Over(c, gold, 1);
                // a round cream badge with a gold ring, the paw inside
                float px = (u - 0.5f) * W, py = (v - 0.47f) * H;
                float r = MathF.Sqrt(px * px + py * py);
                c = Over(c, ink, Clamp01(62 - r) * 0.35f);
                c = Over(c, gold, Clamp01(58 - r));
                c = Over(c, cream, Clamp01(52 - r));
                c = Over(c, Palette.Hex("#e8577e"), Paw(px, py, 0, -6, 17, 1.2f));
                // four-pointed sparkles
                foreach (var (sx, sy, s) in new[] { (0.2f, 0.75f, 10f), (0.82f, 0.68f, 7f), (0.16f, 0.26f, 6f), (0.8f, 0.22f, 9f), (0.62f, 0.82f, 5f) })
                {
                    float dx = MathF.Abs(u - sx) * W / s, dy = MathF.Abs(v - sy) * H / s;
                    float star = Clamp01(1 - 0.9f * (MathF.Sqrt(dx) + MathF.Sqrt(dy)));
                    c = Over(c, cream, star * 2.2f);
                }
                // the tear line: a dashed gold rule just below the strip
                if (MathF.Abs(v - tearV + 0.012f) < 0.004f && (x / 8) % 2 == 0) c = Over(c, gold, 0.9f);
                // ribbed silver crimps at both ends
                if (v < crimpV || v > 1 - crimpV)
                {
                    float rib = 0.5f + 0.5f * MathF.Sin(u * W * 0.8f);
                    c = ColorF.Lerp(Palette.Hex("#d9d4e8"), Palette.Hex("#9d95b8"), rib * 0.7f);
                }
                t[x, y] = c;
            }
        t.Apply();
        return t;
    }

    /// <summary>The inside's pearl: cream shot with pink and mint.</summary>
    internal static Texture PearlTexture()
    {
        const int S = 64;
        var t = new Texture(S, S, "Pack pearl") { Repeat = false };
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float u = x / (float)S, v = y / (float)S;
                var c = ColorF.Lerp(Palette.Hex("#fbf3ff"), Palette.Hex("#ffe1ec"), 0.5f + 0.5f * MathF.Sin(u * 7 + v * 3));
                c = ColorF.Lerp(c, Palette.Hex("#dff7ef"), 0.35f * (0.5f + 0.5f * MathF.Sin(v * 9 - u * 4)));
                t[x, y] = c;
            }
        t.Apply();
        return t;
    }

    /// <summary>The card back: a plum field with rows of soft paw prints and a cream rounded border.</summary>
    internal static Texture BackTexture()
    {
        const int W = 256, H = 360;
        var t = new Texture(W, H, "Card back") { Repeat = false };
        var plum = Palette.Hex("#7a4e9e"); var light = Palette.Hex("#9a6cc0"); var cream = Palette.Hex("#fdf6ea"); var gold = Palette.Hex("#f2c65a");
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                var c = ColorF.Lerp(plum, light, fy / H * 0.6f + 0.2f * MathF.Sin(fx / W * 3));
                // staggered paws, tilted rows
                int row = (int)(fy / 48);
                float ox = (row % 2) * 32;
                float cx = MathF.Floor((fx + ox) / 64) * 64 + 32 - ox, cy = row * 48 + 24;
                c = Over(c, Palette.Hex("#b48ad6"), Paw(fx, fy, cx, cy - 4, 7, 1));
                // border: cream band, gold line inside
                float edge = MathF.Min(MathF.Min(fx, W - fx), MathF.Min(fy, H - fy));
                if (edge < 14) c = cream;
                else if (edge < 17) c = gold;
                // the middle: a big cream paw in a gold ring
                float dx = fx - W / 2f, dy = fy - H / 2f, r = MathF.Sqrt(dx * dx + dy * dy);
                c = Over(c, gold, Clamp01(50 - r));
                c = Over(c, cream, Clamp01(45 - r));
                c = Over(c, plum, Paw(fx, fy, W / 2f, H / 2f - 6, 15, 1.2f));
                t[x, y] = c;
            }
        t.Apply();
        return t;
    }

    /// <summary>A soft sunburst: light in the middle, rays turning round it, the outer colour at the rim.</summary>
    internal static Texture Sunburst(int w, int h, ColorF centre, ColorF ray, ColorF rim, string name)
    {
        var t = new Texture(w, h, name) { Repeat = false };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = (x + 0.5f - w / 2f) / (w / 2f), dy = (y + 0.5f - h * 0.55f) / (w / 2f);
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float rays = MathF.Pow(MathF.Abs(MathF.Cos(8 * MathF.Atan2(dy, dx))), 3);
                var c = ColorF.Lerp(ray, rim, Clamp01(r / 1.6f));
                c = ColorF.Lerp(c, TowardWhite(ray, 0.45f), rays * 0.45f * Clamp01(1.4f - r));
                c = ColorF.Lerp(c, centre, Clamp01(1 - r * 1.4f));
                t[x, y] = c with { A = 1 };
            }
        t.Apply();
        return t;
    }

    private static ColorF TowardWhite(ColorF c, float k) => Palette.TowardWhite(c, k);
}
