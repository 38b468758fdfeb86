/*
 * Builds the meshes, node trees and clips of the house's furniture and registers each piece with
 * KitBook.Add under its fixed name. AddTo runs one builder per group; a builder shapes its meshes
 * once, then passes a callback that hangs them on fresh nodes, so the models made by it share
 * geometry. Clips find their nodes by name, so the string in Pivot, in the clip and in the list
 * after the clips must stay the same. Shapes are written in house coordinates with the front at
 * −z, while Pivot and Turn convert positions and axes for the turned models. The food heaps are
 * the exception to sharing: HeapPart copies their mesh for each node.
 */
using System.Numerics;
using Tobrisca.Engine;
using EngineMesh = Tobrisca.Engine.Mesh;

namespace Tobrisca.Game;

/// <summary>
/// The furniture the house view asks for by fixed name: litter boxes, the feeder and the dining table, water,
/// the safe, bed, bath, shower, scratching post, armchair, plant and vase, the wall pieces (first-aid kit,
/// painting, lamp, clock), the cleaning robot and its dock, the cookie jar and the coin. Pieces stand on the
/// floor at their footprint's centre (wall pieces on the wall at their centre) and face the open front. Parts
/// that clips or the view move are named nodes of their own; everything else is one mesh per material, so a
/// room's furniture merges into a few draws.
/// </summary>
internal static class FurniturePieces
{
    private static ColorF H(string hex) => Palette.Hex(hex);
    private static ColorF Tw(ColorF c, float k) => Palette.TowardWhite(c, k);

    /// <summary>A turn about an axis given as it stands in the house (pieces are placed turned by 180 degrees).</summary>
    public static Quaternion Turn(Vector3 houseAxis, float degrees) =>
        Quaternion.CreateFromAxisAngle(new Vector3(-houseAxis.X, houseAxis.Y, -houseAxis.Z), degrees * MathF.PI / 180f);

    /// <summary>
    /// Adds an empty node at a house point for a part that turns, slides or scales. The part's mesh
    /// must be modelled round its own origin, because that origin lands on this point and becomes
    /// the hinge: the litter flap runs from y = −0.32 up to 0, so it swings from its top edge.
    /// </summary>
    internal static Node Pivot(Node parent, string name, Vector3 housePoint)
    {
        var n = parent.CreateChild(name);
        n.LocalPosition = KitShape.In(housePoint);
        return n;
    }

    public static void AddTo(KitArt kit, KitPaints p)
    {
        LitterBoxes(kit, p);
        FeederAndTable(kit, p);
        Water(kit, p);
        Safe(kit, p);
        BedBathShower(kit, p);
        PostChairPlants(kit, p);
        WallPieces(kit, p);
        Robot(kit, p);
        JarAndCoin(kit, p);
    }

    // ---------------------------------------------------------------- litter boxes

    private static KitShape Tray(ColorF c, float w, float d, float h)
    {
        // Here w and d are half sizes and h is the height of the walls, so the plain box (0.41,
        // 0.36, 0.27) is 0.82 wide and 0.72 deep. The shape is returned before it is meshed, which
        // lets the callers add a scoop or a hood and still get one mesh.
        var s = new KitShape();
        var rim = Tw(c, 0.25f);
        // The floor slab is 0.05 thick, and the walls and sand start at that height; changing it
        // means changing each 0.05 used as a lower y below.
        s.Box(new(-w, 0, -d), new(w, 0.05f, d), Tw(c, -0.15f), KitShape.Skip.Bottom);
        s.Box(new(-w, 0.05f, -d), new(-w + 0.05f, h, d), c, KitShape.Skip.Bottom);
        s.Box(new(w - 0.05f, 0.05f, -d), new(w, h, d), c, KitShape.Skip.Bottom);
        s.Box(new(-w + 0.05f, 0.05f, d - 0.05f), new(w - 0.05f, h, d), c, KitShape.Skip.Bottom);
        // The front wall stops at 0.7 of the height, where a cat steps in. It must stay above the
        // sand, which reaches 0.62: for h = 0.27 that is 0.189 against 0.167.
        s.Box(new(-w + 0.05f, 0.05f, -d), new(w - 0.05f, h * 0.7f, -d + 0.05f), c, KitShape.Skip.Bottom);
        s.Box(new(-w - 0.015f, h, -d - 0.015f), new(w + 0.015f, h + 0.025f, -d + 0.04f), rim);
        s.Box(new(-w - 0.015f, h, d - 0.04f), new(w + 0.015f, h + 0.025f, d + 0.015f), rim);
        // the sand, with a few darker lumps
        s.Box(new(-w + 0.05f, 0.05f, -d + 0.05f), new(w - 0.05f, h * 0.62f, d - 0.05f), H("#e3cf9c"), KitShape.Skip.Bottom);
        // Five lumps spread across the width at −0.6w to 0.6w, alternately at 0.2d and −0.16d so
        // they don't form a line. Their centres lie on the sand's surface, so each is half buried
        // and shows 0.015 of its 0.03 height.
        for (int i = 0; i < 5; i++)
            s.BoxAt(new((i - 2) * w * 0.3f, h * 0.62f, (i % 2 == 0 ? 0.1f : -0.08f) * d * 2), new(0.05f, 0.03f, 0.04f), H("#cdb47c"));
        // a rounded splash guard along the back
        s.Box(new(-w + 0.05f, h, d - 0.05f), new(w - 0.05f, h + 0.1f, d), c, KitShape.Skip.Bottom);
        // The bar's length, 2w − 0.1, is the gap between the two 0.05 side walls, and its radius
        // of 0.028 is a little over half the guard's thickness, so it rounds off the whole top
        // edge.
        s.BarX(new(0, h + 0.1f, d - 0.025f), 0.028f, 2 * w - 0.1f, rim, 8);
        // a cat's face on the front, ears up: the box reads as the cats' own
        var badge = Tw(c, 0.6f);
        // The face is built in layers in front of the wall at −d: the badge 0.004 out, then eyes
        // and nose centred 0.008 out. Surfaces in the same plane would flicker against each other,
        // so keep these steps if the face moves.
        s.Disc(new(-w * 0.5f, h * 0.42f, -d - 0.004f), 0.055f, badge, 12);
        // An ear is a four-cornered face whose last two corners coincide, which leaves a triangle.
        // The other ear has the same numbers with the x offsets from the badge's centre negated.
        s.Face(new(-w * 0.5f - 0.052f, h * 0.42f + 0.01f, -d - 0.004f), new(-w * 0.5f - 0.045f, h * 0.42f + 0.085f, -d - 0.004f),
            new(-w * 0.5f - 0.01f, h * 0.42f + 0.05f, -d - 0.004f), new(-w * 0.5f - 0.01f, h * 0.42f + 0.05f, -d - 0.004f), -Vector3.UnitZ, badge);
        s.Face(new(-w * 0.5f + 0.052f, h * 0.42f + 0.01f, -d - 0.004f), new(-w * 0.5f + 0.045f, h * 0.42f + 0.085f, -d - 0.004f),
            new(-w * 0.5f + 0.01f, h * 0.42f + 0.05f, -d - 0.004f), new(-w * 0.5f + 0.01f, h * 0.42f + 0.05f, -d - 0.004f), -Vector3.UnitZ, badge);
        var eye = Tw(c, -0.45f);
        // The eyes are 0.004 deep round a centre at −d − 0.008, so they span 0.006 to 0.010 in
        // front of the wall and clear the badge at 0.004.
        s.BoxAt(new(-w * 0.5f - 0.02f, h * 0.43f, -d - 0.008f), new(0.014f, 0.018f, 0.004f), eye);
        s.BoxAt(new(-w * 0.5f + 0.02f, h * 0.43f, -d - 0.008f), new(0.014f, 0.018f, 0.004f), eye);
        s.BoxAt(new(-w * 0.5f, h * 0.405f, -d - 0.008f), new(0.012f, 0.008f, 0.004f), H("#f29aa8"));
        return s;
    }

    /// <summary>
    /// Registers three boxes that share Tray or its measures: an open one without clips, a hooded
    /// one whose flap swings, and a pod whose lid lifts. The last two use the same clip names
    /// through LitterClips, so a caller can play "Enter" or "Clean" on either one.
    /// </summary>
    private static void LitterBoxes(KitArt kit, KitPaints p)
    {
        // plain: an open tray with a scoop hooked on its side
        var plain = Tray(H("#9ec4d9"), 0.41f, 0.36f, 0.27f);
        // The scoop's blade is 0.02 thick round z = −0.385, so its back lies at −0.375, exactly on
        // the rim, which juts 0.015 beyond the 0.36 half depth. It sits at x = 0.22, away from the
        // cat's face at −0.205.
        plain.BoxAt(new(0.22f, 0.2f, -0.385f), new(0.12f, 0.2f, 0.02f), H("#f0a35a"));
        plain.BoxAt(new(0.22f, 0.36f, -0.385f), new(0.03f, 0.14f, 0.02f), H("#f0a35a"));
        var plainMesh = plain.Mesh("Litter box");
        // The mesh is made before this call and captured by the callback, so running the callback
        // again creates new nodes but no new geometry. The other pieces follow the same pattern.
        KitBook.Add(kit, "Prop_LitterBox", parent =>
        {
            var m = parent.CreateChild("Prop_LitterBox model");
            KitShape.Part(m, "Tray", plainMesh, p.Painted);
            return m;
        });

        // hooded: a little house with an arched door and a swinging flap
        var hc = H("#7fb0c9");
        // The hood stands on a low tray of height 0.16; the hood's walls begin at that y, and the
        // flap's lower edge is set to meet it.
        var hood = Tray(Tw(hc, -0.2f), 0.44f, 0.4f, 0.16f);
        float top = 0.58f;
        hood.Box(new(-0.46f, 0.16f, -0.42f), new(-0.42f, top, 0.42f), hc);
        hood.Box(new(0.42f, 0.16f, -0.42f), new(0.46f, top, 0.42f), hc);
        hood.Box(new(-0.42f, 0.16f, 0.38f), new(0.42f, top, 0.42f), hc);
        // The front is three slabs that leave an opening between x = −0.17 and 0.17, from y = 0.16
        // to 0.5. The arch below repeats the 0.17 as its inner radius and the 0.5 as its centre
        // height, so the three numbers go together.
        hood.Box(new(-0.42f, 0.16f, -0.42f), new(-0.17f, top, -0.38f), hc);
        hood.Box(new(0.17f, 0.16f, -0.42f), new(0.42f, top, -0.38f), hc);
        hood.Box(new(-0.17f, 0.5f, -0.42f), new(0.17f, top, -0.38f), hc);
        hood.Arc(new(0, 0.5f, 0), 0.17f, 0.22f, 0, MathF.PI, -0.43f, -0.37f, Tw(hc, 0.35f), 10);
        // a rounded roof with a handle
        hood.Box(new(-0.48f, top, -0.44f), new(0.48f, top + 0.04f, 0.44f), Tw(hc, 0.3f));
        // The bar's axis lies on the roof slab, so only its upper half shows as a vault. With
        // radius 0.3 it peaks at y = 0.92, which is where the underside of the handle's grip, 0.02
        // below its centre at 0.94, comes to rest.
        hood.BarX(new(0, top + 0.04f, 0), 0.3f, 0.9f, hc, 14);
        hood.BoxAt(new(0, top + 0.36f, 0), new(0.3f, 0.04f, 0.06f), H("#e6eef2"));
        hood.BoxAt(new(-0.13f, top + 0.3f, 0), new(0.04f, 0.1f, 0.05f), H("#e6eef2"));
        hood.BoxAt(new(0.13f, top + 0.3f, 0), new(0.04f, 0.1f, 0.05f), H("#e6eef2"));
        // a paw on the side
        hood.BoxAt(new(0.3f, 0.36f, -0.43f), new(0.07f, 0.06f, 0.01f), H("#fff6e6"));
        var hoodMesh = hood.Mesh("Litter box hooded");
        // The panel hangs down from y = 0 so that it turns about its upper edge. It is 0.32 wide
        // in an opening of 0.34, which leaves 0.01 clear on each side.
        var flap = new KitShape().Box(new(-0.16f, -0.32f, -0.012f), new(0.16f, 0, 0.012f), new ColorF(0.85f, 0.93f, 0.98f, 1)).Mesh("Litter flap");
        KitBook.Add(kit, "Prop_LitterBox_Hooded", parent =>
        {
            var m = parent.CreateChild("Prop_LitterBox_Hooded model");
            KitShape.Part(m, "Hood", hoodMesh, p.Painted);
            // The hinge at 0.48 puts the panel's foot at 0.48 − 0.32 = 0.16, level with the tray's
            // walls, and z = −0.45 holds it in front of the arch, whose face is at −0.43.
            var f = Pivot(m, "Flap", new Vector3(0, 0.48f, -0.45f));
            KitShape.Part(f, "Flap panel", flap, p.Painted);
            return m;
        }, LitterClips("Flap", Vector3.UnitX, -55, 40), "Flap");

        // modern: a rounded white pod whose lid lifts on two clips
        var mc = H("#dfe6ea");
        var pod = new KitShape();
        pod.Box(new(-0.44f, 0, -0.4f), new(0.44f, 0.06f, 0.4f), H("#9aa6ad"), KitShape.Skip.Bottom);
        pod.Box(new(-0.42f, 0.06f, -0.38f), new(0.42f, 0.42f, 0.38f), mc, KitShape.Skip.Bottom);
        pod.BoxAt(new(0, 0.24f, -0.385f), new(0.5f, 0.22f, 0.01f), H("#3e4a52"));
        pod.BoxAt(new(0.16f, 0.3f, -0.392f), new(0.05f, 0.05f, 0.01f), H("#63d18a"));
        pod.BoxAt(new(0, 0.1f, -0.39f), new(0.6f, 0.03f, 0.012f), H("#b8c4cb"));
        var podMesh = pod.Mesh("Litter box modern");
        var lid = new KitShape();
        // The lid is modelled forward from its back edge, z = 0 to −0.78, because it turns there.
        // Its pivot at y = 0.42 and z = 0.39 is on top of the pod, so the closed lid reaches z =
        // −0.39 and overhangs the pod's front by 0.01.
        lid.Box(new(-0.43f, 0, -0.78f), new(0.43f, 0.06f, 0), Tw(mc, 0.4f));
        lid.Box(new(-0.34f, 0.06f, -0.7f), new(0.34f, 0.22f, -0.08f), mc);
        lid.BarX(new(0, 0.22f, -0.39f), 0.1f, 0.68f, mc, 12);
        // the lid clips on both sides
        lid.BoxAt(new(-0.445f, 0.0f, -0.4f), new(0.03f, 0.12f, 0.08f), H("#f09a4a"));
        lid.BoxAt(new(0.445f, 0.0f, -0.4f), new(0.03f, 0.12f, 0.08f), H("#f09a4a"));
        var lidMesh = lid.Mesh("Litter lid");
        KitBook.Add(kit, "Prop_LitterBox_Modern", parent =>
        {
            var m = parent.CreateChild("Prop_LitterBox_Modern model");
            KitShape.Part(m, "Pod", podMesh, p.Painted);
            var l = Pivot(m, "Lid", new Vector3(0, 0.42f, 0.39f));
            KitShape.Part(l, "Lid shell", lidMesh, p.Painted);
            return m;
        }, LitterClips("Lid", Vector3.UnitX, 28, 65), "Lid");
    }

    /// <summary>Idle rests; Enter and Exit swing the part once; Clean swings it wide and back.</summary>
    private static List<AnimationClip> LitterClips(string node, Vector3 axis, float enter, float clean)
    {
        // The sign of enter picks the direction, and Clean borrows it while clean itself is passed
        // positive: the flap (−55, 40) cleans to −40 degrees, the lid (28, 65) to +65. Clean
        // follows half a sine wave, so it peaks at 0.8 s and is back at rest at 1.6 s. Exit
        // mirrors Enter. The three moves end at zero turn, where Idle holds the part.
        return
        [
            new AnimationClip("Idle", 1, (t, pose) => pose.Rotation(node, Quaternion.Identity)),
            new AnimationClip("Enter", 0.8f, (t, pose) => pose.Rotation(node, Turn(axis, enter * Swing(t / 0.8f))), loop: false),
            new AnimationClip("Exit", 0.8f, (t, pose) => pose.Rotation(node, Turn(axis, -enter * Swing(t / 0.8f))), loop: false),
            new AnimationClip("Clean", 1.6f, (t, pose) =>
                pose.Rotation(node, Turn(axis, (enter > 0 ? 1 : -1) * clean * MathF.Sin(Math.Clamp(t / 1.6f, 0, 1) * MathF.PI))), loop: false),
        ];
    }

    // out and back with a small wobble as it settles
    private static float Swing(float u)
    {
        // Clamping keeps a time past the clip's end at the rest value instead of letting the
        // wobble grow again.
        u = Math.Clamp(u, 0, 1);
        // The first 35% eases out to full swing; the rest is a cosine of one and a quarter waves
        // under a fading factor. The cosine starts at 1, so the two halves meet, and ends at 0. In
        // between it crosses over: at u = 0.61 the value is −1 × 0.6, so a −55 degree flap stands
        // at +33.
        return u < 0.35f ? KitBook.Ease(u / 0.35f) : MathF.Cos((u - 0.35f) / 0.65f * MathF.PI * 2.5f) * (1 - (u - 0.35f) / 0.65f);
    }

    // ---------------------------------------------------------------- feeder and dining table

    /// <summary>A heap of food over the bowls: flat at weight 0, full at weight 100 of its "Fill" shape.</summary>
    public static EngineMesh Heap(string name, IReadOnlyList<Vector3> bowls, float radius, float height, ColorF colour)
    {
        // The mesh itself is the empty heap, with all vertices of a bowl on one point, and the
        // full heap lives in the "Fill" deltas. Each bowl gets six rows of 14 vertices, 84 in all,
        // and 140 triangles; no bowls would give an empty mesh.
        var b = new MeshBuilder();
        const int rings = 5, seg = 14;
        var full = new List<Vector3>();
        foreach (var c in bowls)
        {
            // Indices of this bowl's triangles count from here, so several bowls can share one
            // mesh.
            int start = b.VertexCount;
            for (int r = 0; r <= rings; r++)
            {
                float v = r / (float)rings;
                for (int s = 0; s < seg; s++)
                {
                    float a = MathF.Tau * s / seg;
                    // The radius shrinks with the square of v, which keeps the sides full and
                    // closes in quickly at the top. The factor ends at 0.02, so for a radius of
                    // 0.15 the last row is a ring of about 0.003 and no separate cap is needed.
                    float rad = radius * (1 - v * v * 0.98f);
                    // a few bumps so the heap reads as kibble, not a dome
                    float bump = 1 + 0.08f * MathF.Sin(a * 5 + r * 1.7f);
                    // empty, the heap shrinks to a point at the bottom of the bowl
                    var flat = c;
                    // The height follows a quarter circle: 0 at the edge, 0.8 of the height at v =
                    // 0.4, full height at v = 1. Max guards the square root against a tiny
                    // negative from rounding. The bump also lifts the surface slightly, so the
                    // lumps show in height and outline.
                    var up = c + new Vector3(MathF.Cos(a) * rad * bump, height * MathF.Sqrt(Math.Max(0, 1 - (1 - v) * (1 - v))) * (0.9f + 0.1f * bump), MathF.Sin(a) * rad * bump);
                    var k = KitShape.In(flat); var ku = KitShape.In(up);
                    // Normals are worked out from the full heap's form, since the base mesh is
                    // collapsed to points and its triangles have no direction. The upward part is
                    // at least 0.6, so the vector can be normalised even in the top row, where the
                    // sideways part is zero.
                    var n = Vector3.Normalize(KitShape.In(new Vector3(MathF.Cos(a) * (1 - v), 0.6f + v, MathF.Sin(a) * (1 - v))));
                    b.AddVertex(k, n, new Vector2(s / (float)seg, v), colour * (0.85f + 0.15f * bump));
                    // The full position is stored in the same order as the vertex just added; the
                    // deltas below pair the two lists by index, so a vertex added without its
                    // entry here would shift the ones after it.
                    full.Add(ku);
                }
            }
            for (int r = 0; r < rings; r++)
                for (int s = 0; s < seg; s++)
                {
                    // The modulo joins the last column to the first: for s = 13 the neighbour is
                    // column 0 of the same row, so the ring closes without doubled vertices.
                    int i0 = start + r * seg + s, i1 = start + r * seg + (s + 1) % seg;
                    int i2 = i0 + seg, i3 = i1 + seg;
                    b.AddTriangle(i0, i2, i3); b.AddTriangle(i0, i3, i1);
                }
        }
        var mesh = b.ToMesh(name);
        var deltas = new Vector3[mesh.Positions.Length];
        // A delta is the full position minus the base position, so weight 100 lands exactly on the
        // full heap. This relies on ToMesh keeping the vertices in the order they were added.
        for (int i = 0; i < deltas.Length; i++) deltas[i] = full[i] - mesh.Positions[i];
        mesh.BlendShapes.Add(new BlendShape("Fill", deltas));
        mesh.UV2 = new Vector2[mesh.Positions.Length];
        return mesh;
    }

    /// <summary>
    /// Vertex arrays are cloned, but Indices and BlendShapes are the same objects as in the source,
    /// so they must be treated as read-only: a change to either through one copy would reach the
    /// other heaps. Colors and UV2 may be null and then stay null.
    /// </summary>
    private static EngineMesh CopyOf(EngineMesh m) => new()
    {
        Name = m.Name, Positions = (Vector3[])m.Positions.Clone(), Normals = (Vector3[])m.Normals.Clone(), UVs = (Vector2[])m.UVs.Clone(),
        Colors = (ColorF[]?)m.Colors?.Clone(), UV2 = (Vector2[]?)m.UV2?.Clone(), Indices = m.Indices, BlendShapes = m.BlendShapes,
    };

    /// <summary>A heap part: a renderer of its own copy of the mesh, so each feeder fills on its own.</summary>
    public static Node HeapPart(Node parent, string name, EngineMesh shared, Material material)
    {
        // The node is passed as its own single bone, so the heap follows it rigidly and just the
        // "Fill" shape deforms it. The fill weight isn't set here; whoever shows the feeder drives
        // it on this renderer.
        var n = parent.CreateChild(name);
        var r = n.AddComponent<SkinnedMeshRenderer>();
        r.Material = material;
        r.Bind(CopyOf(shared), [n]);
        return n;
    }

    /// <summary>The feeder: a wooden stand with bowls, its food heaps, spilled bits and a fish tail for cooked food.</summary>
    public static void Feeder(KitArt kit, KitPaints p, string name, float halfW, Vector3[] bowls, ColorF wood)
    {
        // The bowls are given as floor points with y = 0 and lifted to the stand here. At least
        // one is needed, since the spilled bits take a remainder by the bowl count and the tail
        // reads the first bowl. The width follows halfW, while depth and height are fixed.
        var stand = new KitShape();
        float d = 0.4f, topY = 0.3f;
        stand.Box(new(-halfW, topY - 0.05f, -d), new(halfW, topY, d), wood);
        // Each leg is 0.08 square. Its centre is 0.04 in from the side, so it ends flush with the
        // top's edge: for halfW = 0.67 it spans 0.59 to 0.67. In depth it stays 0.01 inside the
        // edge.
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
                stand.Box(new(sx * (halfW - 0.04f) - 0.04f, 0, sz * (d - 0.05f) - 0.04f), new(sx * (halfW - 0.04f) + 0.04f, topY - 0.05f, sz * (d - 0.05f) + 0.04f), Tw(wood, -0.2f), KitShape.Skip.Bottom);
        // a back board with a fish sign
        stand.Box(new(-halfW, topY, d - 0.05f), new(halfW, 0.6f, d), Tw(wood, -0.1f));
        // The sign's face ends up 0.011 in front of the back board and the fish 0.006 in front of
        // the sign, so neither shares a plane with what is behind it.
        stand.BoxAt(new(0, 0.47f, d - 0.056f), new(0.34f, 0.12f, 0.01f), H("#f4ead6"));
        stand.BoxAt(new(-0.02f, 0.47f, d - 0.062f), new(0.18f, 0.06f, 0.01f), H("#e98a5b"));
        stand.BoxAt(new(0.1f, 0.47f, d - 0.062f), new(0.05f, 0.09f, 0.01f), H("#e98a5b"));
        var standMesh = stand.Mesh(name + " stand");
        var bowl = new KitShape();
        foreach (var c in bowls)
        {
            // A bowl is a body 0.07 high with a wider rim of 0.015 on it, so the rim's top is at
            // topY + 0.085.
            bowl.Post(c + new Vector3(0, topY, 0), 0.17f, 0.07f, H("#f3f0ea"), 16);
            bowl.Post(c + new Vector3(0, topY + 0.07f, 0), 0.185f, 0.015f, H("#5fa8d3"), 16);
        }
        var bowlMesh = bowl.Mesh(name + " bowls");
        // The heaps start 0.012 above the rim's top, at 0.397 against 0.385, so the lowest row of
        // a full heap lies clear of the bowl, and an empty one is a point at that height.
        var lifted = bowls.Select(c => c + new Vector3(0, topY + 0.097f, 0)).ToArray();
        var kibble = Heap(name + " kibble", lifted, 0.15f, 0.1f, H("#b9783f"));
        var cooked = Heap(name + " cooked", lifted, 0.15f, 0.09f, H("#ec9f83"));
        var bits = new KitShape();
        for (int i = 0; i < 7; i++)
        {
            // The bits go to the bowls in turn, so two bowls get four and three. Steps of 2.3
            // radians scatter them round each bowl, a little towards the front. Their centres are
            // lower than their radius, 0.012 against 0.018, so they sit slightly sunk in the
            // board.
            var c = bowls[i % bowls.Length];
            float a = i * 2.3f;
            bits.Ball(c + new Vector3(MathF.Cos(a) * 0.24f, topY + 0.012f, MathF.Sin(a) * 0.2f - 0.05f), 0.018f, H("#a86a35"));
        }
        var bitsMesh = bits.Mesh(name + " bits");
        var tail = new KitShape();
        // The tail sticks up from the first bowl alone. Its second piece is placed from this same
        // point, so moving t0 moves the tail as a whole.
        var t0 = bowls[0] + new Vector3(0.06f, topY + 0.16f, -0.02f);
        tail.Tilted(t0, new(0.03f, 0.08f, 0.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.5f), H("#8fa9b8"));
        tail.Tilted(t0 + new Vector3(0.03f, 0.05f, 0), new(0.09f, 0.04f, 0.015f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f), H("#a9c2cf"));
        var tailMesh = tail.Mesh(name + " tail");
        KitBook.Add(kit, name, parent =>
        {
            var m = parent.CreateChild(name + " model");
            KitShape.Part(m, "Stand", standMesh, p.Wood);
            KitShape.Part(m, "Bowls", bowlMesh, p.Painted);
            HeapPart(m, "Food", kibble, p.Painted);
            // Both heaps occupy the same space over the bowls, so the cooked one and its tail
            // start switched off. A caller that shows cooked food has to hide "Food" as it turns
            // these on.
            HeapPart(m, "FoodCooked", cooked, p.Painted).ActiveSelf = false;
            KitShape.Part(m, "FoodBits", bitsMesh, p.Painted);
            KitShape.Part(m, "FoodCookedTail", tailMesh, p.Painted).ActiveSelf = false;
            // There are no clips here: the feeder changes through the heap's blend weight and by
            // switching the four named nodes.
            return m;
        }, null, "Food", "FoodCooked", "FoodBits", "FoodCookedTail");
    }

    /// <summary>
    /// Registers the standard feeder and the table. Feeder is public, so other sizes can be made
    /// with their own name, width, bowls and wood.
    /// </summary>
    private static void FeederAndTable(KitArt kit, KitPaints p)
    {
        // With bowls at x = ±0.32 and rims of 0.185, the outermost edge is at 0.505, well within
        // the stand's 0.67.
        Feeder(kit, p, "Prop_Feeder", 0.67f, [new(-0.32f, 0, -0.08f), new(0.32f, 0, -0.08f)], H("#b9875a"));
        var t = new KitShape();
        var w = H("#b9875a");
        t.Box(new(-0.72f, 0.54f, -0.47f), new(0.72f, 0.6f, 0.47f), w);
        // The apron's upper face is left out because the table top, which starts at the same y =
        // 0.54, covers it. The legs are 0.48 high to meet the apron's underside.
        t.Box(new(-0.66f, 0.48f, -0.41f), new(0.66f, 0.54f, 0.41f), Tw(w, -0.15f), KitShape.Skip.Top);
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
                t.Post(new(sx * 0.6f, 0, sz * 0.36f), 0.04f, 0.48f, Tw(w, -0.25f), 8);
        // The runner is 0.01 thick and lies on the top at 0.6, as deep as the table itself (0.94),
        // so its ends are flush with the edges.
        t.BoxAt(new(0, 0.605f, 0), new(0.5f, 0.01f, 0.94f), H("#e9dcc4"));
        var tMesh = t.Mesh("Dining table");
        KitBook.Add(kit, "Prop_DiningTable", parent =>
        {
            var m = parent.CreateChild("Prop_DiningTable model");
            KitShape.Part(m, "Table", tMesh, p.Wood);
            return m;
        });
    }

    // ---------------------------------------------------------------- water

    /// <summary>Idle: water stands, a bubble rises now and then. Drink: the surface ripples and bubbles climb fast.</summary>
    private static List<AnimationClip> WaterClips(float bubbleFrom, float bubbleTo) =>
    [
        new AnimationClip("Idle", 3, (t, pose) =>
        {
            // The bubble climbs from its rest position by the difference of the two heights, so
            // bubbleFrom should equal the y of its pivot. In the last tenth it shrinks, for
            // example to half size at u = 0.95 and to nothing at the end, which hides its jump
            // back to the bottom when the clip repeats.
            float u = t / 3;
            pose.Position("Bubble", pose.RestPosition("Bubble") + new Vector3(0, (bubbleTo - bubbleFrom) * u, 0));
            pose.Scale("Bubble", new Vector3(u < 0.9f ? 1 : (1 - u) * 10));
            // Idle sets the ripple as well, so the surface is level whatever size "Drink" last
            // gave it.
            pose.Scale("Ripple", Vector3.One);
        }),
        new AnimationClip("Drink", 0.9f, (t, pose) =>
        {
            // The bubble makes the same climb in 0.9 s instead of 3, a third larger and without
            // shrinking. The surface swells between 0.88 and 1.12 in two full waves, so it begins
            // and ends at size 1 and the repeat has no jump. Its y scale stays 1, which keeps the
            // water level.
            float u = t / 0.9f;
            pose.Position("Bubble", pose.RestPosition("Bubble") + new Vector3(0, (bubbleTo - bubbleFrom) * u, 0));
            pose.Scale("Bubble", new Vector3(1.3f));
            float r = 1 + 0.12f * MathF.Sin(u * MathF.Tau * 2);
            pose.Scale("Ripple", new Vector3(r, 1, r));
        }),
    ];

    private static void Water(KitArt kit, KitPaints p)
    {
        // the dispenser: a bottle upside down over a bowl
        var baseShape = new KitShape();
        var c = H("#7fc4e8");
        baseShape.Box(new(-0.2f, 0, -0.2f), new(0.2f, 0.05f, 0.2f), H("#e9eef0"), KitShape.Skip.Bottom);
        baseShape.Post(new(0, 0.05f, -0.05f), 0.18f, 0.07f, H("#f6f8f9"), 16);
        baseShape.Box(new(-0.12f, 0.05f, 0.08f), new(0.12f, 0.3f, 0.2f), c);
        baseShape.Post(new(0, 0.3f, 0.1f), 0.12f, 0.04f, Tw(c, -0.2f), 14);
        var baseMesh = baseShape.Mesh("Water dispenser");
        var glass = new KitShape();
        // The bottle starts at 0.34, the top of the collar below it (0.3 + 0.04), and its narrower
        // upper end follows at 0.54.
        glass.Post(new(0, 0.34f, 0.1f), 0.11f, 0.2f, ColorF.White, 14);
        glass.Post(new(0, 0.54f, 0.1f), 0.06f, 0.05f, ColorF.White, 12);
        var glassMesh = glass.Mesh("Water bottle");
        // The surface is centred on its own origin so that the ripple scale grows it evenly from
        // the middle. Placed at 0.105 it ends at 0.117, just under the bowl's edge at 0.12.
        var surface = new KitShape().Post(new(0, 0, 0), 0.15f, 0.012f, ColorF.White, 16).Mesh("Water surface");
        var bubble = new KitShape().Ball(Vector3.Zero, 0.018f, H("#eaf7ff")).Mesh("Water bubble");
        KitBook.Add(kit, "Prop_WaterDispenser", parent =>
        {
            var m = parent.CreateChild("Prop_WaterDispenser model");
            KitShape.Part(m, "Base", baseMesh, p.Painted);
            KitShape.Part(m, "Bottle", glassMesh, p.Water);
            var r = Pivot(m, "Ripple", new Vector3(0, 0.105f, -0.05f));
            KitShape.Part(r, "Water", surface, p.Water);
            // The pivot's height is the 0.37 given to WaterClips below. At normal size the
            // bubble's edge runs from 0.352 to 0.538 over the climb, which stays inside the
            // bottle's body of 0.34 to 0.54.
            var b = Pivot(m, "Bubble", new Vector3(0.03f, 0.37f, 0.1f));
            KitShape.Part(b, "Bubble ball", bubble, p.Glow);
            return m;
        }, WaterClips(0.37f, 0.52f), "Ripple", "Bubble");

        // the fountain: a glazed basin with a spout
        var fc = H("#6fb0d8");
        // The basin is a stack in which each post starts where the last one ends: 0.06, 0.32,
        // 0.36, 0.68, 0.74 and finally 0.84. Changing one height means moving the posts above it.
        var fb = new KitShape();
        fb.Post(new(0, 0, 0), 0.44f, 0.06f, Tw(fc, -0.3f), 20);
        fb.Post(new(0, 0.06f, 0), 0.4f, 0.26f, fc, 20);
        fb.Post(new(0, 0.32f, 0), 0.43f, 0.04f, Tw(fc, 0.35f), 20);
        fb.Post(new(0, 0.36f, 0.05f), 0.09f, 0.32f, Tw(fc, 0.15f), 12);
        fb.Post(new(0, 0.68f, 0.05f), 0.2f, 0.06f, fc, 16);
        fb.Post(new(0, 0.74f, 0.05f), 0.05f, 0.1f, Tw(fc, 0.4f), 10);
        var fbMesh = fb.Mesh("Water fountain");
        var pool = new KitShape().Post(Vector3.Zero, 0.37f, 0.012f, ColorF.White, 20).Mesh("Fountain pool");
        var stream = new KitShape().Box(new(-0.02f, -0.5f, -0.015f), new(0.02f, 0, 0.015f), ColorF.White).Mesh("Fountain stream");
        KitBook.Add(kit, "Prop_WaterFountain", parent =>
        {
            var m = parent.CreateChild("Prop_WaterFountain model");
            KitShape.Part(m, "Basin", fbMesh, p.Painted);
            var r = Pivot(m, "Ripple", new Vector3(0, 0.3f, 0));
            KitShape.Part(r, "Water", pool, p.Water);
            KitShape.Part(m, "Stream", stream, p.Water, KitShape.In(new Vector3(0, 0.84f, 0.05f)));
            var b = Pivot(m, "Bubble", new Vector3(0.15f, 0.31f, -0.1f));
            // The ball mesh made for the dispenser is used again here; only its climb differs,
            // 0.02 in place of 0.15.
            KitShape.Part(b, "Bubble ball", bubble, p.Glow);
            return m;
        }, WaterClips(0.31f, 0.33f), "Ripple", "Bubble");
    }

    // ---------------------------------------------------------------- safe

    private static void Safe(KitArt kit, KitPaints p)
    {
        // The body is a box of separate slabs with its front left open, so the contents show when
        // the door turns away. Its inner width, x from −0.36 to 0.36, is also the door's width.
        var steel = H("#6e747a");
        var body = new KitShape();
        body.Box(new(-0.42f, 0, -0.4f), new(0.42f, 0.06f, 0.42f), Tw(steel, -0.35f), KitShape.Skip.Bottom);
        body.Box(new(-0.42f, 0.06f, -0.34f), new(-0.36f, 0.94f, 0.42f), steel);
        body.Box(new(0.36f, 0.06f, -0.34f), new(0.42f, 0.94f, 0.42f), steel);
        body.Box(new(-0.36f, 0.06f, 0.36f), new(0.36f, 0.94f, 0.42f), steel);
        body.Box(new(-0.36f, 0.06f, -0.34f), new(0.36f, 0.12f, 0.36f), steel);
        body.Box(new(-0.36f, 0.88f, -0.34f), new(0.36f, 0.94f, 0.36f), steel);
        body.Box(new(-0.44f, 0.94f, -0.36f), new(0.44f, 0.98f, 0.44f), Tw(steel, 0.25f));
        // what it keeps: stacks of cookies and a little gold
        body.Box(new(-0.36f, 0.12f, -0.3f), new(0.36f, 0.5f, 0.36f), H("#3d4246"), KitShape.Skip.Bottom | KitShape.Skip.Front);
        body.Box(new(-0.36f, 0.5f, -0.3f), new(0.36f, 0.52f, 0.36f), H("#8b9197"));
        // The cookie stacks grow from left to right, 0.1, 0.14 and 0.18 high. The tallest ends at
        // y = 0.30, well under the shelf at 0.5; the gold bars lie above that shelf.
        for (int i = 0; i < 3; i++)
        {
            body.Post(new(-0.2f + i * 0.2f, 0.12f, 0.05f), 0.07f, 0.1f + i * 0.04f, H("#d9a65c"), 12);
            body.BoxAt(new(-0.16f + i * 0.16f, 0.56f, 0.08f), new(0.12f, 0.06f, 0.07f), H("#f2c04a"));
        }
        var bodyMesh = body.Mesh("Safe body");
        var door = new KitShape();
        // The leaf is modelled from its hinge edge at x = 0 to 0.72. With the pivot at x = −0.36
        // it closes the opening up to 0.36, and its y range of 0.07 to 0.87 clears the frame by
        // 0.01 at top and bottom.
        door.Box(new(0, 0.07f, -0.05f), new(0.72f, 0.87f, 0), Tw(steel, 0.12f));
        door.Box(new(0.06f, 0.13f, -0.06f), new(0.66f, 0.81f, -0.05f), Tw(steel, 0.2f));
        door.BarZ(new(0.36f, 0.5f, -0.08f), 0.09f, 0.04f, H("#c9d0d6"), 18);
        door.BarZ(new(0.36f, 0.5f, -0.1f), 0.03f, 0.02f, H("#2b2f33"), 10);
        // Eight ticks, 45 degrees apart, sit at radius 0.075 on a dial of 0.09. The dial's front
        // is at z = −0.1 and the ticks reach −0.103, so they stand just proud of it.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            door.BoxAt(new(0.36f + MathF.Cos(a) * 0.075f, 0.5f + MathF.Sin(a) * 0.075f, -0.101f), new(0.012f, 0.012f, 0.004f), H("#2b2f33"));
        }
        door.BoxAt(new(0.58f, 0.5f, -0.09f), new(0.03f, 0.16f, 0.04f), H("#e0b45a"));
        door.BoxAt(new(0.02f, 0.72f, -0.06f), new(0.04f, 0.1f, 0.03f), H("#2b2f33"));
        door.BoxAt(new(0.02f, 0.22f, -0.06f), new(0.04f, 0.1f, 0.03f), H("#2b2f33"));
        var doorMesh = door.Mesh("Safe door");
        KitBook.Add(kit, "Prop_Safe", parent =>
        {
            var m = parent.CreateChild("Prop_Safe model");
            KitShape.Part(m, "Body", bodyMesh, p.Painted);
            // The hinge is on the body's left front edge. The leaf, dial and handle are one mesh
            // under it, so they turn together.
            var d = Pivot(m, "Door", new Vector3(-0.36f, 0, -0.34f));
            KitShape.Part(d, "Door leaf", doorMesh, p.Painted);
            return m;
        }, SafeClips(), "Door");
    }

    /// <summary>
    /// The length of both "Open" and "Close"; it is public so that code playing the clips can time
    /// itself by the same number.
    /// </summary>
    public const float SafeOpenSeconds = 0.7f;

    private static List<AnimationClip> SafeClips()
    {
        // A turn about the upright axis needs no conversion, as Turn leaves y alone; the result is
        // the same as Turn(UnitY, deg).
        static Quaternion Swing(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg * MathF.PI / 180f);
        // Neighbouring clips meet at the same angle: "Open" ends at 105 degrees, "Opened" starts
        // there and drifts 2 degrees either way in one full wave, and "Close" starts from 105.
        // Change the angle in all three together. "Locked" shakes the shut door by 1.5 degrees,
        // about four times in its half second.
        return
        [
            new AnimationClip("Idle", 1, (t, pose) => pose.Rotation("Door", Quaternion.Identity)),
            new AnimationClip("Open", SafeOpenSeconds, (t, pose) => pose.Rotation("Door", Swing(105 * KitBook.Ease(t / SafeOpenSeconds))), loop: false),
            new AnimationClip("Opened", 1, (t, pose) => pose.Rotation("Door", Swing(105 + 2 * MathF.Sin(t * MathF.Tau)))),
            new AnimationClip("Close", SafeOpenSeconds, (t, pose) => pose.Rotation("Door", Swing(105 * (1 - KitBook.Ease(t / SafeOpenSeconds)))), loop: false),
            new AnimationClip("Locked", 0.5f, (t, pose) => pose.Rotation("Door", Swing(1.5f * MathF.Sin(t * 50)))),
        ];
    }

    // ---------------------------------------------------------------- bed, bath, shower

    private static void BedBathShower(KitArt kit, KitPaints p)
    {
        // the bed: a round padded ring with a cushion and a little bone toy
        var bc = H("#e8a0a0");
        var bed = new KitShape();
        bed.Post(new(0, 0, 0), 0.44f, 0.05f, Tw(bc, -0.3f), 22);
        // Lays n pads round a circle of radius 0.36 in two alternating shades. An even n keeps the
        // shades alternating where the ring closes; an odd one would put two equal pads side by
        // side. grow enlarges the pads to make up for a smaller n.
        void Ring(KitShape sh, int n, float grow)
        {
            for (int i = 0; i < n; i++)
            {
                float a = i * MathF.Tau / n;
                // The pads on the back half (+z) rise to form a backrest. At the very back hgt is
                // 0.26, which lifts the centre from 0.13 to 0.16 and the radius from 0.12 to
                // 0.156; at the front Max holds hgt at 0.2.
                float hgt = 0.2f + 0.06f * MathF.Max(0, MathF.Sin(a));
                sh.Ball(new(MathF.Cos(a) * 0.36f, 0.13f + (hgt - 0.2f) * 0.5f, MathF.Sin(a) * 0.36f), (0.12f + (hgt - 0.2f) * 0.6f) * grow, i % 2 == 0 ? bc : Tw(bc, 0.08f));
            }
        }
        // from afar the padded ring reads as well with six pads, each fuller
        bed.NearOnly(sh => Ring(sh, 16, 1)).FarOnly(sh => Ring(sh, 6, 1.4f));
        bed.Post(new(0, 0.05f, 0), 0.3f, 0.07f, H("#fbe9dc"), 20);
        // the bone toy is a pale speck on the cushion from afar, which the cushion's colour gives
        bed.NearOnly(sh => sh
            .Ball(new(0.08f, 0.13f, -0.06f), 0.03f, H("#fff6e0"))
            .Ball(new(0.16f, 0.13f, -0.08f), 0.03f, H("#fff6e0"))
            .BoxAt(new(0.12f, 0.13f, -0.07f), new(0.08f, 0.025f, 0.025f), H("#fff6e0")));
        var bedMesh = bed.Mesh("Cat bed");
        KitBook.Add(kit, "Prop_CatBed", parent =>
        {
            var m = parent.CreateChild("Prop_CatBed model");
            KitShape.Part(m, "Bed", bedMesh, p.Painted);
            return m;
        });

        // the bath: an enamel tub on brass feet with taps at the back
        var tub = new KitShape();
        var enamel = H("#f4f4f2");
        // Half width, half depth, and the heights where the walls begin and end. The straight
        // walls stop 0.18 short of each end, at x = ±0.48, and the curved ends take over from
        // there, so that 0.18 recurs in the lines below.
        float hw = 0.66f, hd = 0.36f, y0 = 0.1f, y1 = 0.56f;
        tub.Box(new(-hw + 0.18f, y0, -hd), new(hw - 0.18f, y1, -hd + 0.05f), enamel);
        tub.Box(new(-hw + 0.18f, y0, hd - 0.05f), new(hw - 0.18f, y1, hd), enamel);
        tub.Box(new(-hw + 0.18f, y0, -hd), new(hw - 0.18f, y0 + 0.05f, hd), Tw(enamel, -0.1f));
        foreach (float sx in new[] { -1f, 1f })
        {
            // rounded ends: a half drum each side, of fewer staves from afar
            void End(KitShape sh, int staves)
            {
                // The staves divide the half turn from −90 to 90 degrees evenly, so their count
                // can change without moving the two ends of the curve.
                for (int i = 0; i < staves; i++)
                {
                    // Each stave is placed by the middle of its slice: with six, the first covers
                    // −90 to −60 degrees and stands at −75. Its width is its share of the half
                    // circle plus 0.02, about 0.193 for six and 0.279 for four, and the extra
                    // overlaps the neighbours so the wall has no slits. The sign sx mirrors both
                    // the position and the turn.
                    float a0 = -MathF.PI / 2 + i * MathF.PI / staves, a1 = a0 + MathF.PI / staves;
                    float am = (a0 + a1) / 2;
                    var c = new Vector3(sx * (hw - 0.18f + MathF.Cos(am) * 0.16f), (y0 + y1) / 2, MathF.Sin(am) * (hd - 0.03f));
                    sh.Tilted(c, new(0.05f, y1 - y0, (hd - 0.03f) * MathF.PI / staves + 0.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, sx * -am), enamel);
                }
            }
            // Both versions use the same End, so the curve keeps its size at either distance and
            // only the number of flat sides changes.
            tub.NearOnly(sh => End(sh, 6)).FarOnly(sh => End(sh, 4));
            // The floor under the curved end. The x limits are chosen by side so that the smaller
            // one comes first: 0.48 to 0.62 on the right, −0.62 to −0.48 on the left.
            tub.Box(new(sx > 0 ? hw - 0.18f : -hw + 0.04f, y0, -hd + 0.05f), new(sx > 0 ? hw - 0.04f : -hw + 0.18f, y0 + 0.05f, hd - 0.05f), Tw(enamel, -0.1f));
            // brass feet, blocks from afar
            foreach (float fz in new[] { -hd + 0.1f, hd - 0.1f })
                tub.NearOnly(sh => sh.Ball(new(sx * (hw - 0.16f), 0.05f, fz), 0.06f, H("#e0b45a")))
                   .FarOnly(sh => sh.BoxAt(new(sx * (hw - 0.16f), 0.05f, fz), new(0.1f, 0.1f, 0.1f), H("#e0b45a"), KitShape.Skip.Top | KitShape.Skip.Bottom));
        }
        // The white rims overhang the outside of the walls by 0.02 and are as long as the straight
        // part alone.
        tub.Box(new(-hw + 0.18f, y1, -hd - 0.02f), new(hw - 0.18f, y1 + 0.03f, -hd + 0.05f), H("#ffffff"));
        tub.Box(new(-hw + 0.18f, y1, hd - 0.05f), new(hw - 0.18f, y1 + 0.03f, hd + 0.02f), H("#ffffff"));
        tub.Post(new(0, y1, hd - 0.02f), 0.03f, 0.18f, H("#c9d0d6"), 10);
        tub.BoxAt(new(0, y1 + 0.17f, hd - 0.08f), new(0.04f, 0.04f, 0.14f), H("#c9d0d6"));
        tub.Ball(new(-0.09f, y1 + 0.12f, hd - 0.02f), 0.035f, H("#e25b5b"));
        tub.Ball(new(0.09f, y1 + 0.12f, hd - 0.02f), 0.035f, H("#5b8fe2"));
        // a rubber duck on the rim
        tub.Ball(new(-0.35f, y1 + 0.07f, -hd + 0.01f), 0.05f, H("#ffd23f"));
        tub.Ball(new(-0.31f, y1 + 0.13f, -hd + 0.01f), 0.03f, H("#ffd23f"));
        tub.BoxAt(new(-0.28f, y1 + 0.13f, -hd + 0.01f), new(0.03f, 0.012f, 0.02f), H("#f08a24"));
        var tubMesh = tub.Mesh("Bath tub");
        var water = new KitShape();
        // The slab's top is at y = 0, so the height of the "Water" node is the water level itself.
        // BathLow and BathHigh can therefore be read directly against the tub.
        water.Box(new(-hw + 0.12f, -0.01f, -hd + 0.05f), new(hw - 0.12f, 0, hd - 0.05f), ColorF.White);
        var waterMesh = water.Mesh("Bath water");
        var foam = new KitShape();
        // From near, nine balls 0.1 apart run along the tub while z cycles through −0.1, 0 and 0.1
        // and the radius alternates between 0.05 and 0.07, which breaks up the row.
        foam.NearOnly(k => { for (int i = 0; i < 9; i++) k.Ball(new(-0.4f + i * 0.1f, 0.01f, (i % 3 - 1) * 0.1f), 0.05f + (i % 2) * 0.02f, ColorF.White); })
            // from afar the suds are a white band over the water: three mounds without undersides
            .FarOnly(k => { for (int i = 0; i < 3; i++) k.BoxAt(new(-0.3f + i * 0.3f, 0.02f, 0), new(0.3f, 0.1f, 0.26f), ColorF.White, KitShape.Skip.Bottom); });
        var foamMesh = foam.Mesh("Bath foam");
        KitBook.Add(kit, "Prop_Bath", parent =>
        {
            var m = parent.CreateChild("Prop_Bath model");
            KitShape.Part(m, "Tub", tubMesh, p.Painted);
            // The foam hangs under the same pivot as the water, so it rises, falls and vanishes
            // with it without being named in the level clips.
            var w = Pivot(m, "Water", new Vector3(0, BathLow, 0));
            KitShape.Part(w, "Water surface", waterMesh, p.Water);
            KitShape.Part(w, "Foam", foamMesh, p.Painted);
            w.LocalScale = new Vector3(1, 1, 1);
            return m;
        }, BathClips(), "Water");

        // the shower: a tray, a tiled back, a pipe and head, a glass door and the falling water
        var sh = new KitShape();
        var tile = H("#cfe3ee");
        sh.Box(new(-0.46f, 0, -0.46f), new(0.46f, 0.1f, 0.46f), H("#f4f6f7"), KitShape.Skip.Bottom);
        sh.Box(new(-0.4f, 0.1f, -0.4f), new(0.4f, 0.105f, 0.4f), H("#dfe9ee"));
        sh.Box(new(-0.46f, 0.1f, 0.4f), new(0.46f, 1.95f, 0.46f), tile);
        // Nine rows of four tiles on a grid of 0.2 by 0.23, each tile 0.02 smaller than its cell,
        // which leaves the grout lines. The sum of row and column picks the shade, giving a
        // chequered wall. The outer tiles end at x = ±0.45 and y = 1.89, inside the back wall.
        for (int r = 0; r < 9; r++)
            for (int c = 0; c < 4; c++)
                sh.BoxAt(new(-0.345f + c * 0.23f, 0.2f + r * 0.2f, 0.395f), new(0.21f, 0.18f, 0.01f), (r + c) % 2 == 0 ? Tw(tile, 0.3f) : tile);
        sh.Box(new(-0.46f, 0.1f, -0.46f), new(-0.42f, 1.95f, 0.4f), H("#c9d0d6"));
        sh.Box(new(-0.46f, 1.91f, -0.46f), new(0.46f, 1.95f, 0.4f), H("#c9d0d6"));
        sh.Post(new(0.2f, 0.9f, 0.37f), 0.02f, 0.9f, H("#c9d0d6"), 8);
        sh.BoxAt(new(0.2f, 1.78f, 0.25f), new(0.04f, 0.04f, 0.26f), H("#c9d0d6"));
        sh.Post(new(0.2f, 1.7f, 0.13f), 0.08f, 0.06f, H("#e6eaed"), 14);
        sh.BoxAt(new(0.3f, 1.1f, 0.38f), new(0.06f, 0.06f, 0.04f), H("#e25b5b"));
        var shMesh = sh.Mesh("Shower");
        var pane = new KitShape();
        // The pane runs from its hinge at x = 0 to 0.86, which from the pivot at −0.42 reaches
        // 0.44. Its height of 0.12 to 1.88 clears the tray at 0.1 and the top bar at 1.91. The
        // metal frame repeats these limits and must follow them.
        pane.Box(new(0, 0.12f, -0.015f), new(0.86f, 1.88f, 0.015f), ColorF.White);
        var paneMesh = pane.Mesh("Shower glass");
        var paneFrame = new KitShape();
        paneFrame.Box(new(0, 0.12f, -0.02f), new(0.03f, 1.88f, 0.02f), H("#c9d0d6"));
        paneFrame.Box(new(0.83f, 0.12f, -0.02f), new(0.86f, 1.88f, 0.02f), H("#c9d0d6"));
        paneFrame.BoxAt(new(0.78f, 1.0f, -0.04f), new(0.02f, 0.3f, 0.03f), H("#c9d0d6"));
        var paneFrameMesh = paneFrame.Mesh("Shower door frame");
        var drops = new KitShape();
        // Seven streams in two rows, four at the back of the count and three after, as i / 4 is a
        // whole-number division. They start 0.05, 0.17 or 0.29 below the shower head's pivot, so
        // their ends are ragged; the longest reaches 1.39 below it, 0.29 above the floor.
        for (int i = 0; i < 7; i++)
            drops.BoxAt(new(-0.06f + (i % 4) * 0.04f, -0.6f - (i % 3) * 0.12f, -0.03f + (i / 4) * 0.05f), new(0.012f, 1.1f, 0.012f), new ColorF(0.85f, 0.95f, 1f, 1));
        var dropsMesh = drops.Mesh("Shower water");
        KitBook.Add(kit, "Prop_Shower", parent =>
        {
            var m = parent.CreateChild("Prop_Shower model");
            KitShape.Part(m, "Stall", shMesh, p.Painted);
            var d = Pivot(m, "Door", new Vector3(-0.42f, 0, -0.44f));
            KitShape.Part(d, "Glass pane", paneMesh, p.Glass);
            KitShape.Part(d, "Door frame", paneFrameMesh, p.Painted);
            var w = Pivot(m, "Water", new Vector3(0.2f, 1.68f, 0.13f));
            KitShape.Part(w, "Streams", dropsMesh, p.Water);
            // The model starts with the water off before a clip has played. The streams hang below
            // their pivot, so squashing y draws them up into the head. A factor of 0.001 instead
            // of 0 keeps the node's matrix invertible.
            w.LocalScale = new Vector3(1, 0.001f, 1);
            return m;
        }, ShowerClips(), "Door", "Water");
    }

    /// <summary>
    /// Water heights and clip lengths for bath and shower. BathLow puts the slab's underside at
    /// 0.15, right on the tub's floor, and BathHigh leaves 0.1 below the walls' top at 0.56.
    /// ShowerDoorSeconds is the time of one swing; "Close" takes two.
    /// </summary>
    public const float BathLow = 0.16f, BathHigh = 0.46f, BathFillSeconds = 2.5f, ShowerDoorSeconds = 0.6f;

    private static List<AnimationClip> BathClips()
    {
        // Sets the water for a fill share u from 0 to 1, so u = 0.5 gives a level of 0.31. Up to
        // 0.02 the node is shrunk to almost nothing, which makes an empty bath look dry instead of
        // showing a film of water and foam on its floor.
        static void Level(Pose pose, float u)
        {
            pose.Position("Water", KitShape.In(new Vector3(0, BathLow + (BathHigh - BathLow) * u, 0)));
            pose.Scale("Water", new Vector3(u > 0.02f ? 1 : 0.001f));
        }
        // The levels join up: "Fill" runs from "Empty" to "Idle" and "Drain" runs back. In "Idle"
        // the foam swells by 5% in one full wave over its 2 seconds, so the repeat is smooth.
        return
        [
            new AnimationClip("Empty", 1, (t, pose) => Level(pose, 0)),
            new AnimationClip("Idle", 2, (t, pose) => { Level(pose, 1); pose.Scale("Foam", new Vector3(1 + 0.05f * MathF.Sin(t * MathF.PI))); }),
            new AnimationClip("Fill", BathFillSeconds, (t, pose) => Level(pose, KitBook.Ease(t / BathFillSeconds)), loop: false),
            new AnimationClip("Drain", BathFillSeconds, (t, pose) => Level(pose, 1 - KitBook.Ease(t / BathFillSeconds)), loop: false),
        ];
    }

    /// <summary>
    /// Each of these clips sets both the door and the water, so starting one gives a complete state
    /// and doesn't depend on which clip ran before.
    /// </summary>
    private static List<AnimationClip> ShowerClips()
    {
        static Quaternion Swing(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg * MathF.PI / 180f);
        return
        [
            new AnimationClip("Idle", 1, (t, pose) => { pose.Rotation("Door", Quaternion.Identity); pose.Scale("Water", new Vector3(1, 0.001f, 1)); }),
            new AnimationClip("Open", ShowerDoorSeconds, (t, pose) =>
            {
                // The door eases to 80 degrees and the water stays off while it is open.
                pose.Rotation("Door", Swing(80 * KitBook.Ease(t / ShowerDoorSeconds)));
                pose.Scale("Water", new Vector3(1, 0.001f, 1));
            }, loop: false),
            new AnimationClip("WaterOn", 0.4f, (t, pose) =>
            {
                // The door is set shut at once, with no swing of its own, for as long as the water
                // runs.
                pose.Rotation("Door", Quaternion.Identity);
                // the streams flicker a little as they fall
                pose.Scale("Water", new Vector3(1 + 0.1f * MathF.Sin(t * 40), 1 + 0.04f * MathF.Sin(t * 31), 1));
            }),
            new AnimationClip("Close", ShowerDoorSeconds * 2, (t, pose) =>
            {
                // This clip begins with the door shut, as "WaterOn" leaves it: half a sine wave
                // carries it out to 80 degrees at 0.6 s and back to 0 at 1.2 s. Played straight
                // after "Open" it would jump from 80 to 0 first.
                float u = t / (ShowerDoorSeconds * 2);
                pose.Rotation("Door", Swing(80 * MathF.Sin(Math.Clamp(u, 0, 1) * MathF.PI)));
                pose.Scale("Water", new Vector3(1, 0.001f, 1));
            }, loop: false),
        ];
    }

    // ---------------------------------------------------------------- post, armchair, plant, vase

    private static void PostChairPlants(KitArt kit, KitPaints p)
    {
        var baseShape = new KitShape();
        baseShape.Box(new(-0.23f, 0, -0.23f), new(0.23f, 0.06f, 0.23f), H("#b58a60"), KitShape.Skip.Bottom);
        baseShape.Box(new(-0.22f, 0.06f, -0.22f), new(0.22f, 0.075f, 0.22f), H("#d2b58c"));
        var baseMesh = baseShape.Mesh("Post base");
        var post = new KitShape();
        // the sisal bands as one drum: the faces between them and its ends are covered
        post.BandedPost(new(0, 0, 0), 0.07f, 0.075f, 11, H("#d9bd8e"), H("#c8a27a"), 12, top: false);
        // The platform starts at 0.825 because the post is 11 bands of 0.075; changing either
        // number moves this board, the one on it and the toy.
        post.Box(new(-0.18f, 0.825f, -0.18f), new(0.18f, 0.885f, 0.18f), H("#b58a60"));
        post.Box(new(-0.17f, 0.885f, -0.17f), new(0.17f, 0.9f, 0.17f), H("#d2b58c"));
        post.BoxAt(new(0.14f, 0.72f, -0.14f), new(0.006f, 0.1f, 0.006f), H("#7a5a3a"));
        post.Ball(new(0.14f, 0.65f, -0.14f), 0.04f, H("#e25b7a"));
        var postMesh = post.Mesh("Scratching post");
        KitBook.Add(kit, "Prop_ScratchingPost", parent =>
        {
            var m = parent.CreateChild("Prop_ScratchingPost model");
            KitShape.Part(m, "Base", baseMesh, p.Painted);
            // The pivot is on top of the base, so a hit rocks the post, its platform and the
            // hanging ball while the base stays still.
            var pv = Pivot(m, "Post", new Vector3(0, 0.075f, 0));
            KitShape.Part(pv, "Sisal", postMesh, p.Painted);
            return m;
        },
        [
            new AnimationClip("Idle", 4, (t, pose) => pose.Rotation("Post", Quaternion.Identity)),
            new AnimationClip("Hit", 1.2f, (t, pose) =>
            {
                // Three full swings that fade out in a straight line: the first peak comes near u
                // = 1/12, at about 6.4 of the 7 degrees, and the post is upright again at the end.
                // A smaller tilt about x, 0.4 of the main one, keeps the motion from being flat.
                float u = t / 1.2f;
                float a = 7 * MathF.Sin(u * MathF.PI * 6) * (1 - u);
                pose.Rotation("Post", Turn(Vector3.UnitZ, a) * Turn(Vector3.UnitX, a * 0.4f));
            }, loop: false),
        ], "Post");

        // the armchair: a soft seat between rolled arms, on short wooden legs
        var ac = H("#c0605a");
        var chair = new KitShape();
        // Four legs 0.1 high, which is where the chair's body begins.
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
                chair.Post(new(sx * 0.34f, 0, sz * 0.3f), 0.035f, 0.1f, H("#6b4a30"), 8);
        chair.Box(new(-0.44f, 0.1f, -0.4f), new(0.44f, 0.38f, 0.42f), ac);
        chair.Box(new(-0.32f, 0.38f, -0.38f), new(0.32f, 0.5f, 0.24f), Tw(ac, 0.12f));
        chair.Box(new(-0.44f, 0.38f, 0.24f), new(0.44f, 0.98f, 0.42f), ac);
        chair.BarX(new(0, 0.98f, 0.33f), 0.09f, 0.88f, ac, 12);
        chair.Box(new(-0.3f, 0.5f, 0.14f), new(0.3f, 0.86f, 0.24f), Tw(ac, 0.12f));
        // Each arm is a block 0.12 wide centred on the body's side, so it reaches 0.06 beyond it,
        // with a roll of radius 0.08 along its top edge.
        foreach (float sx in new[] { -1f, 1f })
        {
            chair.Box(new(sx * 0.44f - 0.06f, 0.38f, -0.4f), new(sx * 0.44f + 0.06f, 0.62f, 0.3f), ac);
            chair.BarZ(new(sx * 0.44f, 0.62f, -0.05f), 0.08f, 0.7f, Tw(ac, 0.05f), 12);
        }
        // a cushion with a tassel colour
        chair.Tilted(new(0.16f, 0.68f, 0.1f), new(0.24f, 0.24f, 0.08f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f), H("#f2d37a"));
        var chairMesh = chair.Mesh("Armchair");
        KitBook.Add(kit, "Prop_Armchair", parent =>
        {
            var m = parent.CreateChild("Prop_Armchair model");
            KitShape.Part(m, "Chair", chairMesh, p.Painted);
            return m;
        });

        // the plant: a terracotta pot with a rim and saucer, soil, and a fan of long pointed leaves arching out,
        // pale-veined, that sways
        var pot = new KitShape();
        pot.Post(new(0, 0, 0), 0.19f, 0.03f, H("#a9573a"), 12);
        // Here the tube widens upward, 0.12 to 0.165, and is squashed to 0.24 high before it is
        // lifted by 0.03 onto the saucer. The order matters: lifting first would scale the lift as
        // well. It ends at 0.27, inside the rim that starts at 0.26, so no gap shows.
        pot.Add(Frustum(12, 0.12f, 0.165f), Matrix4x4.CreateScale(1, 0.24f, 1) * Matrix4x4.CreateTranslation(0, 0.03f, 0), H("#c46a43"));
        pot.Post(new(0, 0.26f, 0), 0.185f, 0.07f, H("#d77e55"), 12);
        pot.Post(new(0, 0.3f, 0), 0.16f, 0.04f, H("#5a3d2a"), 12);
        var potMesh = pot.Mesh("Plant pot");
        var leaves = new KitShape();
        var leafMesh = Leaf();
        for (int i = 0; i < 10; i++)
        {
            // a golden-angle fan: inner leaves stand up, outer ones arch wide
            float a = i * 2.4f, lean = 0.1f + 0.065f * i, len = 0.62f + 0.05f * (i % 3) - 0.012f * i;
            // The leaf is sized, leant forward, turned to its direction and then lifted. The lean
            // must come before the turn, or all leaves would tip the same way. The first leaf
            // leans 0.1 radians at length 0.62; the last (i = 9) leans 0.685, about 39 degrees, at
            // length 0.512.
            var place = Matrix4x4.CreateScale(len) * Matrix4x4.CreateRotationX(-lean) * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(0, 0.02f, 0);
            leaves.Add(leafMesh, place, i % 3 == 0 ? H("#4f8f48") : i % 3 == 1 ? H("#63a858") : H("#78b565"));
        }
        var leavesMesh = leaves.Mesh("Plant leaves");
        KitBook.Add(kit, "Prop_Plant", parent =>
        {
            var m = parent.CreateChild("Prop_Plant model");
            KitShape.Part(m, "Pot", potMesh, p.Painted);
            var l = Pivot(m, "Leaves", new Vector3(0, 0.33f, 0));
            KitShape.Part(l, "Leaf clump", leavesMesh, p.Painted);
            return m;
        }, SwayClips("Leaves", 3.2f, 2.5f), "Leaves");

        // the vase: a glazed vase with a few flowers that nod
        var vase = new KitShape();
        var vc = H("#d0a060");
        vase.Post(new(0, 0, 0), 0.1f, 0.04f, Tw(vc, -0.2f), 14);
        vase.Ball(new(0, 0.18f, 0), 0.15f, vc);
        vase.Post(new(0, 0.28f, 0), 0.07f, 0.14f, vc, 14);
        vase.Post(new(0, 0.41f, 0), 0.095f, 0.03f, Tw(vc, 0.3f), 14);
        vase.BoxAt(new(0, 0.18f, -0.148f), new(0.16f, 0.03f, 0.01f), H("#f6e6c8"));
        var vaseMesh = vase.Mesh("Vase");
        var flowers = new KitShape();
        ColorF[] petals = [H("#ff8fab"), H("#ffd166"), H("#f4f1ff"), H("#ff9f43")];
        // The angles run from −2.6 to 2.6, so the flowers spread evenly to both sides of the
        // middle one, and odd ones stand 0.06 higher.
        for (int i = 0; i < 5; i++)
        {
            float a = i * 1.3f - 2.6f;
            var tip = new Vector3(MathF.Sin(a) * 0.12f, 0.22f + (i % 2) * 0.06f, MathF.Cos(a) * 0.04f);
            // A stem is a thin box as long as the distance to its flower, centred halfway and
            // tipped sideways to point there. For i = 1 the tip is near (−0.116, 0.28), so the
            // stem turns by about 22 degrees. The small offset in z is left out of the turn.
            flowers.Tilted(tip * 0.5f, new(0.012f, tip.Length(), 0.012f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.Atan2(tip.X, tip.Y)), H("#4f8a3c"));
            // There are four petal colours for five flowers, so the last one takes the first
            // colour again.
            flowers.Ball(tip, 0.045f, petals[i % petals.Length]);
            // The yellow centre is pushed 0.03 to the front and, with its radius of 0.018, shows
            // just 0.003 beyond the petals' ball of 0.045.
            flowers.Ball(tip + new Vector3(0, 0, -0.03f), 0.018f, H("#ffe08a"));
        }
        flowers.Tilted(new(0.05f, 0.08f, 0), new(0.1f, 0.02f, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f), H("#5f9e55"));
        var flowersMesh = flowers.Mesh("Vase flowers");
        KitBook.Add(kit, "Prop_Vase", parent =>
        {
            var m = parent.CreateChild("Prop_Vase model");
            KitShape.Part(m, "Vase body", vaseMesh, p.Painted);
            var f = Pivot(m, "Flowers", new Vector3(0, 0.42f, 0));
            KitShape.Part(f, "Stems", flowersMesh, p.Painted);
            return m;
        }, SwayClips("Flowers", 2.6f, 4f), "Flowers");
    }

    /// <summary>
    /// One looping sway: a full wave from side to side and two smaller ones back and forth, offset
    /// so they don't peak together. Both fit a whole number of times into the clip, so it repeats
    /// without a jump. The offset means the node isn't upright at t = 0: with 2.5 degrees it
    /// already tips by about 0.84.
    /// </summary>
    private static List<AnimationClip> SwayClips(string node, float seconds, float degrees) =>
    [
        new AnimationClip("Idle", seconds, (t, pose) =>
        {
            float u = t / seconds * MathF.Tau;
            pose.Rotation(node, Turn(Vector3.UnitZ, degrees * MathF.Sin(u)) * Turn(Vector3.UnitX, degrees * 0.4f * MathF.Sin(u * 2 + 1)));
        }),
    ];

    // ---------------------------------------------------------------- wall pieces

    private static void WallPieces(KitArt kit, KitPaints p)
    {
        // first-aid kit: a white cabinet with a red cross and a latch
        var aid = new KitShape();
        // Wall pieces have the wall at z = 0 and grow towards the room along −z. Faces against the
        // wall are left out with Skip.Back, as nobody can see them.
        aid.Box(new(-0.2f, -0.17f, -0.13f), new(0.2f, 0.17f, -0.01f), H("#f6f4f0"), KitShape.Skip.Back);
        aid.Box(new(-0.21f, -0.18f, -0.015f), new(0.21f, 0.18f, -0.01f), H("#d9d4cc"));
        // The two bars of the cross lie in the same plane and overlap in the middle; that doesn't
        // show because they have the same colour.
        aid.BoxAt(new(0, 0, -0.135f), new(0.2f, 0.06f, 0.01f), H("#e05050"));
        aid.BoxAt(new(0, 0, -0.135f), new(0.06f, 0.2f, 0.01f), H("#e05050"));
        aid.BoxAt(new(0.17f, 0, -0.14f), new(0.02f, 0.06f, 0.02f), H("#9aa3a9"));
        aid.BoxAt(new(0, 0.2f, -0.07f), new(0.16f, 0.02f, 0.04f), H("#9aa3a9"));
        var aidMesh = aid.Mesh("First-aid kit");
        KitBook.Add(kit, "Prop_FirstAidKit", parent =>
        {
            var m = parent.CreateChild("Prop_FirstAidKit model");
            KitShape.Part(m, "Cabinet", aidMesh, p.Painted);
            return m;
        });

        // painting: a gilt frame round a sunny landscape with a sleeping cat
        var frame = new KitShape();
        var gold = H("#d8b86a");
        // The top and bottom rails take the full width and the side rails fit between them, so the
        // corners don't overlap.
        frame.Box(new(-0.46f, -0.4f, -0.06f), new(0.46f, -0.33f, -0.01f), gold, KitShape.Skip.Back);
        frame.Box(new(-0.46f, 0.33f, -0.06f), new(0.46f, 0.4f, -0.01f), gold, KitShape.Skip.Back);
        frame.Box(new(-0.46f, -0.33f, -0.06f), new(-0.39f, 0.33f, -0.01f), gold, KitShape.Skip.Back);
        frame.Box(new(0.39f, -0.33f, -0.06f), new(0.46f, 0.33f, -0.01f), gold, KitShape.Skip.Back);
        frame.Box(new(-0.43f, -0.37f, -0.065f), new(0.43f, -0.355f, -0.06f), Tw(gold, 0.3f));
        var frameMesh = frame.Mesh("Painting frame");
        var canvas = new KitShape();
        // The picture is painted in layers, each a little nearer to the viewer than the last, from
        // the sky at −0.025 to the cat's ears at −0.036. New shapes need their own depth in that
        // order. The whole stays behind the frame's front at −0.06, and the panels' width of 0.78
        // fills the frame's opening.
        canvas.Panel(new(0, 0.08f, -0.025f), 0.78f, 0.5f, H("#9fd0ec"));
        canvas.Panel(new(0, -0.22f, -0.026f), 0.78f, 0.2f, H("#7cbf6a"));
        canvas.Disc(new(0.22f, 0.18f, -0.028f), 0.07f, H("#ffd166"), 16);
        // An inner radius of 0 turns the half ring into a filled half disc, which makes the hill.
        canvas.Arc(new(-0.15f, -0.12f, 0), 0.0f, 0.24f, 0, MathF.PI, -0.03f, -0.027f, H("#5f9e55"), 12);
        canvas.Arc(new(0.2f, -0.14f, 0), 0.0f, 0.18f, 0, MathF.PI, -0.031f, -0.028f, H("#6aab5c"), 12);
        // the cat curled on the hill
        canvas.Disc(new(-0.12f, 0.0f, -0.034f), 0.07f, H("#f08a3a"), 14);
        canvas.Disc(new(-0.04f, 0.03f, -0.035f), 0.04f, H("#f08a3a"), 12);
        canvas.BoxAt(new(-0.06f, 0.075f, -0.036f), new(0.015f, 0.03f, 0.002f), H("#f08a3a"));
        canvas.BoxAt(new(-0.02f, 0.075f, -0.036f), new(0.015f, 0.03f, 0.002f), H("#f08a3a"));
        var canvasMesh = canvas.Mesh("Painting canvas");
        KitBook.Add(kit, "Prop_Painting", parent =>
        {
            var m = parent.CreateChild("Prop_Painting model");
            KitShape.Part(m, "Frame", frameMesh, p.Painted);
            KitShape.Part(m, "Canvas", canvasMesh, p.Painted);
            return m;
        });

        // wall lamp: a round brass plate, a swan-neck arm and a flared cloth shade with a trim, the bulb glowing under it
        var lamp = new KitShape();
        lamp.BarZ(new(0, -0.05f, -0.018f), 0.065f, 0.016f, H("#c99a45"), 12);
        lamp.BarZ(new(0, -0.05f, -0.03f), 0.022f, 0.012f, H("#e8c070"), 8);
        lamp.Tilted(new(0, -0.02f, -0.07f), new(0.022f, 0.022f, 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.55f), H("#e0b45a"));
        lamp.Tilted(new(0, 0.035f, -0.14f), new(0.02f, 0.02f, 0.09f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f), H("#e0b45a"));
        lamp.Post(new(0, 0.04f, -0.2f), 0.018f, 0.05f, H("#c99a45"), 8);
        var lampMesh = lamp.Mesh("Wall lamp arm");
        var shade = new KitShape();
        // The tube is 1 high, so this makes it 0.17 high, with its foot at y = −0.02, and moves it
        // 0.2 out from the wall to stand over the bulb.
        var shadePlace = Matrix4x4.CreateScale(1, 0.17f, 1) * Matrix4x4.CreateTranslation(0, -0.02f, -0.2f);
        // Ten sides from near and six from afar, in the same place and with the same radii, so the
        // shade keeps its size when the detail changes.
        shade.NearOnly(k => k.Add(Frustum(10, 0.13f, 0.08f), shadePlace, H("#f6e3b0"))).FarOnly(k => k.Add(Frustum(6, 0.13f, 0.08f), shadePlace, H("#f6e3b0")));
        // The two trims hide the shade's cut edges: this one spans −0.035 to −0.017 round the foot
        // at −0.02, the next 0.14 to 0.152 round the top at 0.15.
        shade.Post(new(0, -0.035f, -0.2f), 0.132f, 0.018f, H("#c98f5a"), 10);
        shade.Post(new(0, 0.14f, -0.2f), 0.082f, 0.012f, H("#c98f5a"), 10);
        var shadeMesh = shade.Mesh("Wall lamp shade");
        // The bulb reaches down to −0.04, slightly below the lower trim, so its glow can be seen
        // from the side. It is a mesh of its own because it has a different material.
        var bulb = new KitShape().Ball(new(0, 0.01f, -0.2f), 0.05f, H("#fff2c4")).Mesh("Wall lamp bulb");
        KitBook.Add(kit, "Prop_WallLamp", parent =>
        {
            var m = parent.CreateChild("Prop_WallLamp model");
            KitShape.Part(m, "Arm", lampMesh, p.Painted);
            KitShape.Part(m, "Shade", shadeMesh, p.LampShade);
            KitShape.Part(m, "Bulb", bulb, p.Glow);
            // An empty node that marks where the lamp's light belongs, 0.04 in front of the bulb.
            // It draws nothing itself and is found by its name.
            m.CreateChild("Light_Lamp").LocalPosition = KitShape.In(new Vector3(0, 0.0f, -0.24f));
            return m;
        });

        // clock: a round face with ticks and two hands
        var clock = new KitShape();
        clock.BarZ(new(0, 0, -0.04f), 0.22f, 0.06f, H("#8a5a3a"), 24);
        clock.BarZ(new(0, 0, -0.075f), 0.19f, 0.012f, H("#f2efe6"), 24);
        // The marks stand 30 degrees apart, starting at the top. Each is turned by −a so that its
        // long side points to the centre, and every third one, the quarters, is larger.
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            var sz = i % 3 == 0 ? new Vector3(0.02f, 0.04f, 0.004f) : new Vector3(0.012f, 0.022f, 0.004f);
            clock.Tilted(new(MathF.Sin(a) * 0.155f, MathF.Cos(a) * 0.155f, -0.083f), sz, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -a), H("#3a2a22"));
        }
        clock.BarZ(new(0, 0, -0.095f), 0.018f, 0.01f, H("#e0b45a"), 10);
        var clockMesh = clock.Mesh("Clock face");
        // The hands point straight up at rest and are modelled round the clock's centre, with a
        // short tail below it: the hour hand runs from −0.01 to 0.10, the minute hand from −0.015
        // to 0.145.
        var hour = new KitShape().BoxAt(new(0, 0.045f, 0), new(0.024f, 0.11f, 0.006f), H("#2b211c")).Mesh("Hour hand");
        var minute = new KitShape().BoxAt(new(0, 0.065f, 0), new(0.014f, 0.16f, 0.006f), H("#2b211c")).Mesh("Minute hand");
        KitBook.Add(kit, "Prop_Clock", parent =>
        {
            var m = parent.CreateChild("Prop_Clock model");
            KitShape.Part(m, "Face", clockMesh, p.Painted);
            // The depths keep the hands apart as they cross: the hour hand spans −0.083 to −0.089,
            // in front of the face at −0.081, and the minute hand −0.096 to −0.102. There is no
            // clip; the hands are turned through these two nodes.
            var h = Pivot(m, "Hand_Hour", new Vector3(0, 0, -0.086f));
            KitShape.Part(h, "Hour", hour, p.Painted);
            var mi = Pivot(m, "Hand_Minute", new Vector3(0, 0, -0.099f));
            KitShape.Part(mi, "Minute", minute, p.Painted);
            return m;
        }, null, "Hand_Hour", "Hand_Minute");
    }

    // ---------------------------------------------------------------- robot

    private static void Robot(KitArt kit, KitPaints p)
    {
        var dock = new KitShape();
        dock.Box(new(-0.24f, 0, -0.22f), new(0.24f, 0.012f, 0.24f), H("#5d6870"), KitShape.Skip.Bottom);
        dock.Box(new(-0.2f, 0.012f, 0.17f), new(0.2f, 0.3f, 0.245f), H("#404850"), KitShape.Skip.Bottom);
        dock.BarX(new(0, 0.3f, 0.207f), 0.037f, 0.4f, H("#404850"), 10);
        dock.BoxAt(new(0, 0.2f, 0.165f), new(0.08f, 0.04f, 0.01f), H("#58e07a"));
        dock.BoxAt(new(-0.1f, 0.04f, 0.05f), new(0.03f, 0.03f, 0.12f), H("#c9d0d6"));
        dock.BoxAt(new(0.1f, 0.04f, 0.05f), new(0.03f, 0.03f, 0.12f), H("#c9d0d6"));
        var dockMesh = dock.Mesh("Robot dock");
        KitBook.Add(kit, "Prop_RobotDock", parent =>
        {
            var m = parent.CreateChild("Prop_RobotDock model");
            KitShape.Part(m, "Dock", dockMesh, p.Painted);
            return m;
        });
        // the robot: a round white shell on a coral bumper, a raised dome with two friendly eyes and an antenna with
        // a green light, so it reads as a little helper from across the house; the shell rides just above the
        // floor, so the spinning brushes pass under its bumper instead of through it
        var body = new KitShape();
        body.Post(new(0, 0.012f, 0), 0.21f, 0.08f, H("#f07a5a"), 16);
        body.Post(new(0, 0.092f, 0), 0.2f, 0.03f, H("#f4f6f7"), 16);
        body.Post(new(0, 0.122f, 0.02f), 0.11f, 0.03f, H("#c9d3d9"), 12);
        body.Ball(new(0, 0.152f, 0.02f), 0.1f, H("#eef2f4"));
        body.BoxAt(new(-0.04f, 0.192f, -0.074f), new(0.035f, 0.045f, 0.012f), H("#26313a"));
        body.BoxAt(new(0.04f, 0.192f, -0.074f), new(0.035f, 0.045f, 0.012f), H("#26313a"));
        // Both glints are shifted by the same 0.007 to one side of their eyes, as a single light
        // would place them, so these x values aren't mirrored.
        body.BoxAt(new(-0.033f, 0.202f, -0.081f), new(0.012f, 0.012f, 0.004f), H("#ffffff"));
        body.BoxAt(new(0.047f, 0.202f, -0.081f), new(0.012f, 0.012f, 0.004f), H("#ffffff"));
        body.Post(new(0.03f, 0.232f, 0.04f), 0.007f, 0.07f, H("#8e9aa3"), 6);
        body.BoxAt(new(0, 0.062f, -0.205f), new(0.18f, 0.03f, 0.02f), H("#2b2f33"));
        var bodyMesh = body.Mesh("Robot body");
        // The light stands on the antenna, whose tip is at 0.302, and is separate from the shell
        // because it uses the glowing material.
        var beacon = new KitShape().Ball(new(0.03f, 0.312f, 0.04f), 0.028f, H("#7cf09a")).Mesh("Robot light");
        var brush = new KitShape();
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3;
            // Three arms, 120 degrees apart, each 0.1 long with its inner end on the axis. They
            // fill y = 0.002 to 0.010, which fits under the shell's lowest edge at 0.012; the
            // model's scale enlarges both alike, so the gap remains.
            brush.Tilted(new(MathF.Cos(a) * 0.05f, 0.006f, MathF.Sin(a) * 0.05f), new(0.1f, 0.008f, 0.016f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a), H("#ffd166"));
        }
        var brushMesh = brush.Mesh("Robot brush");
        KitBook.Add(kit, "Prop_CleaningRobot", parent =>
        {
            var m = parent.CreateChild("Prop_CleaningRobot model");
            // drawn a size up from a real one, so it reads beside the cats from across the house
            m.LocalScale = new Vector3(1.45f);
            KitShape.Part(m, "Shell", bodyMesh, p.Painted);
            KitShape.Part(m, "Beacon", beacon, p.Glow);
            // Both brushes use the same mesh on separate pivots, which is what lets them spin in
            // opposite directions.
            Pivot(m, "Brush L", new Vector3(-0.15f, 0, -0.13f)).Also(b => KitShape.Part(b, "Bristles", brushMesh, p.Painted));
            Pivot(m, "Brush R", new Vector3(0.15f, 0, -0.13f)).Also(b => KitShape.Part(b, "Bristles", brushMesh, p.Painted));
            return m;
        },
        [
            new AnimationClip("Clean", 0.5f, (t, pose) =>
            {
                // One full turn in half a second. At the end the angle is 360 degrees, the same
                // pose as 0, so the repeat can't be seen.
                float a = t / 0.5f * 360;
                pose.Rotation("Brush L", Turn(Vector3.UnitY, a));
                pose.Rotation("Brush R", Turn(Vector3.UnitY, -a));
            }),
        ], "Brush L", "Brush R");
    }

    /// <summary>
    /// Runs an action on a node and gives the node back, so a pivot can be made and filled in one
    /// expression.
    /// </summary>
    private static Node Also(this Node n, Action<Node> act) { act(n); return n; }

    /// <summary>An open tapering tube standing on the origin, 1 high: radius 0.12 at the foot, 0.07 at the top (shades, pots).</summary>
    private static EngineMesh Frustum(int segments, float foot = 0.12f, float top = 0.07f)
    {
        // The tube is built in two passes, the outside and then an inside, each with one quad per
        // segment, so 10 segments give 20 quads. Foot and top are left open, so callers cover the
        // edges with trims, a saucer or soil. The top may be wider than the foot, as it is for the
        // plant pot.
        var b = new MeshBuilder();
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)); var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            // seen from outside the corners run clockwise: foot, top, top, foot
            b.AddQuad(d0 * foot, d0 * top + Vector3.UnitY, d1 * top + Vector3.UnitY, d1 * foot);
        }
        var m = b.ToMesh("Frustum");
        // the shade is seen from below as well: its inside faces back
        var inner = new MeshBuilder();
        inner.Append(m, Matrix4x4.Identity);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)); var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            // The same corners in the reverse order make this face point inwards. It is drawn in
            // by 2%, for example from 0.12 to 0.1176, so the two skins don't lie in one place and
            // flicker.
            inner.AddQuad(d1 * foot * 0.98f, d1 * top * 0.98f + Vector3.UnitY, d0 * top * 0.98f + Vector3.UnitY, d0 * foot * 0.98f);
        }
        return inner.ToMesh("Frustum");
    }

    /// <summary>A long pointed leaf rising along +y from its stalk, slightly folded along its midrib, 1 long.</summary>
    private static EngineMesh Leaf()
    {
        var b = new MeshBuilder();
        // the outline's half widths along its length, and how it bends forward (−z) toward the tip
        float[] at = [0, 0.2f, 0.5f, 0.78f, 1f], half = [0.01f, 0.08f, 0.1f, 0.065f, 0], bend = [0, 0.03f, 0.1f, 0.22f, 0.4f];
        var vein = H("#d9ecb0");
        // The leaf is made as two mirrored halves that meet at the midrib. The three arrays above
        // are read by the same index, so a point added to one needs an entry in the others.
        for (int side = 0; side < 2; side++)
        {
            float s = side == 0 ? -1 : 1;
            for (int i = 0; i + 1 < at.Length; i++)
            {
                // Points on the midrib at the two ends of a section. Bending forward also lowers
                // them by 0.3 of the bend, so the leaf arches instead of stretching: the tip ends
                // at y = 0.88 and z = −0.4.
                Vector3 m0 = new(0, at[i] - bend[i] * 0.3f, -bend[i]), m1 = new(0, at[i + 1] - bend[i + 1] * 0.3f, -bend[i + 1]);
                // The edges lie back from the midrib in proportion to their distance from it, 0.03
                // for a half width of 0.1, so the fold has the same angle along the leaf. At the
                // tip the half width is 0, edge and midrib coincide, and the last section closes
                // to a point.
                Vector3 e0 = m0 + new Vector3(s * half[i], 0, 0.03f * half[i] / 0.1f), e1 = m1 + new Vector3(s * half[i + 1], 0, 0.03f * half[i + 1] / 0.1f);
                // both faces, as a leaf is seen from either side
                if (side == 0) { b.AddQuad(m0, m1, e1, e0); b.AddQuad(m0, e0, e1, m1); }
                else { b.AddQuad(m0, e0, e1, m1); b.AddQuad(m0, m1, e1, e0); }
            }
        }
        var leaf = b.ToMesh("Leaf");
        // a pale midrib down the middle of the front face
        var r = new MeshBuilder();
        r.Append(leaf, Matrix4x4.Identity);
        // The loop stops one section early, so the vein ends at 0.78 of the length, before the
        // leaf closes to its tip where a strip of fixed width would stick out.
        for (int i = 0; i + 1 < at.Length - 1; i++)
        {
            // The vein lies 0.004 in front of the leaf so that it isn't lost in the same surface.
            Vector3 m0 = new(0, at[i] - bend[i] * 0.3f, -bend[i] - 0.004f), m1 = new(0, at[i + 1] - bend[i + 1] * 0.3f, -bend[i + 1] - 0.004f);
            r.AddQuad(m0 - new Vector3(0.008f, 0, 0), m1 - new Vector3(0.005f, 0, 0), m1 + new Vector3(0.005f, 0, 0), m0 + new Vector3(0.008f, 0, 0), vein);
        }
        return r.ToMesh("Leaf");
    }

    // ---------------------------------------------------------------- cookie jar and coin

    private static void JarAndCoin(KitArt kit, KitPaints p)
    {
        var jar = new KitShape();
        // The lid starts at the same 0.22 that is the glass's height here, so the two change
        // together.
        jar.Post(new(0, 0, 0), 0.12f, 0.22f, ColorF.White, 16);
        var jarMesh = jar.Mesh("Cookie jar glass");
        var lid = new KitShape();
        lid.Post(new(0, 0.22f, 0), 0.125f, 0.03f, H("#e98a5b"), 16);
        lid.Ball(new(0, 0.27f, 0), 0.03f, H("#e98a5b"));
        var lidMesh = lid.Mesh("Cookie jar lid");
        var cookies = new KitShape();
        // Each cookie is a unit cylinder scaled to 0.16 across and 0.025 thick, then tipped by 0.2
        // radians to one side or the other and raised. The steps of 0.03 are larger than the
        // thickness, so the stack looks loose, and the top cookie's centre is at 0.145, well below
        // the lid.
        for (int i = 0; i < 5; i++)
            cookies.Add(MeshBuilder.Cylinder(0.5f, 1, 14), Matrix4x4.CreateScale(0.16f, 0.025f, 0.16f) * Matrix4x4.CreateRotationZ(0.2f * (i % 2 == 0 ? 1 : -1)) * Matrix4x4.CreateTranslation(0.01f * i, 0.025f + i * 0.03f, 0), ColorF.White);
        var cookieMesh = cookies.Mesh("Jar cookies");
        var chips = new KitShape();
        // The height repeats after five chips, so each of the five layers from 0.04 to 0.16 gets
        // two. They have their own mesh because cookies and chips use different materials.
        for (int i = 0; i < 10; i++) chips.BoxAt(new(MathF.Cos(i * 2.1f) * 0.05f, 0.04f + (i % 5) * 0.03f, MathF.Sin(i * 2.1f) * 0.05f - 0.03f), new(0.016f, 0.008f, 0.014f), ColorF.White);
        var chipMesh = chips.Mesh("Jar chips");
        KitBook.Add(kit, "Prop_CookieJar", parent =>
        {
            var m = parent.CreateChild("Prop_CookieJar model");
            KitShape.Part(m, "Cookies", cookieMesh, p.JarCookie);
            KitShape.Part(m, "Chips", chipMesh, p.JarChip);
            KitShape.Part(m, "Glass", jarMesh, p.Glass);
            KitShape.Part(m, "Lid", lidMesh, p.Painted);
            return m;
        });

        // The coin is centred on its origin so that it spins in place. The pale discs on the two
        // faces reach 0.014 from the middle against the coin's 0.011, so they stand out by 0.003
        // on both sides.
        var coin = new KitShape();
        coin.BarZ(Vector3.Zero, 0.09f, 0.022f, ColorF.White, 20);
        coin.BarZ(new(0, 0, -0.012f), 0.065f, 0.004f, H("#ffe7a0"), 18);
        coin.BarZ(new(0, 0, 0.012f), 0.065f, 0.004f, H("#ffe7a0"), 18);
        var coinMesh = coin.Mesh("Coin");
        KitBook.Add(kit, "Prop_Coin", parent =>
        {
            var m = parent.CreateChild("Prop_Coin model");
            // The turn is put on a child node, which leaves the model node itself free to be
            // moved. The clip makes one full turn in 0.8 s and ends in the pose it began with.
            var spin = m.CreateChild("Spin");
            KitShape.Part(spin, "Disc", coinMesh, p.Coin);
            return m;
        },
        [
            new AnimationClip("Coin_Idle", 0.8f, (t, pose) => pose.Rotation("Spin", Turn(Vector3.UnitY, t / 0.8f * 360))),
        ], "Spin");
    }
}
