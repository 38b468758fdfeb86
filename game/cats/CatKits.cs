using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The anatomy kit (hair tufts, curls, a bandage, a plaster) and the tool kit (work gloves, hammer, knife, broom,
/// backpack and straps), built in code. Each kit is a root with one node per cat joint it fits on, named like the
/// joint, and the pieces under them placed in the joint's frame; a look moves the pieces it wants onto its own
/// joints. Every material is plain colour with the cats' soft shading, so all the pieces of a cat merge into one draw.
/// One per art table: its materials and meshes are made on first use and shared by every kit it builds.
/// </summary>
internal sealed class CatKits(Func<CatBody> adult)
{
    private Dictionary<string, Material>? mats;
    private (Mesh sphere, Mesh box, Mesh cylinder, Mesh ring, Mesh strand)? shapes;

    private static Dictionary<string, Material> MakeMats()
    {
        var d = new Dictionary<string, Material>(StringComparer.Ordinal);
        void M(string name, float r, float g, float b, float smooth = 0.15f)
        {
            var m = new Material { Name = name, Color = new ColorF(r, g, b), Smoothness = smooth };
            m.SetFloat(RigidSkin.ShadeStep, CatArt.ShadeStep);
            m.SetFloat(RigidSkin.ShadeSoftness, CatArt.ShadeSoftness);
            d[name] = m.Freeze();
        }
        M("M_Hair_Tuft", 0.9f, 0.8f, 0.7f);
        M("M_Hair_Curls", 0.9f, 0.8f, 0.7f);
        M("M_Acc_Bandage", 0.97f, 0.95f, 0.9f);
        M("M_Acc_Plaster", 0.93f, 0.76f, 0.6f);
        M("M_Acc_PlasterPad", 0.99f, 0.93f, 0.86f);
        M("M_Tool_OfficeGlove", 0.98f, 0.84f, 0.42f);
        M("M_Tool_Cuff", 0.96f, 0.96f, 0.94f);
        M("M_Tool_GloveSeam", 0.62f, 0.42f, 0.22f);
        M("M_Tool_Grip", 0.86f, 0.36f, 0.24f);
        M("M_Tool_Steel", 0.6f, 0.63f, 0.68f, 0.6f);
        M("M_Tool_Blade", 0.86f, 0.88f, 0.9f, 0.7f);
        // the honed edge stays bright steel at every level, so a gilded blade still reads as a blade
        M("M_Tool_Edge", 0.95f, 0.97f, 1f, 0.85f);
        M("M_Tool_Rivet", 0.72f, 0.72f, 0.7f, 0.6f);
        M("M_Tool_Wood", 0.72f, 0.5f, 0.3f);
        M("M_Tool_Bristle", 0.93f, 0.78f, 0.42f);
        M("M_Tool_Band", 0.9f, 0.24f, 0.22f);
        M("M_Tool_Canvas", 0.56f, 0.6f, 0.36f);
        M("M_Tool_Leather", 0.52f, 0.33f, 0.2f);
        M("M_Tool_Buckle", 0.78f, 0.74f, 0.6f, 0.6f);
        return d;
    }

    internal Material Mat(string name) => (mats ??= MakeMats())[name];

    private (Mesh sphere, Mesh box, Mesh cylinder, Mesh ring, Mesh strand) Shapes =>
        shapes ??= (MeshBuilder.Sphere(0.5f, 14, 10), MeshBuilder.Box(), MeshBuilder.Cylinder(0.5f, 1, 14), Torus(1, 0.12f, 28, 8), Strand());

    // a curl is a few pixels across at a room's distance, and half of it sinks into the head
    private Mesh Curl => curl ??= WithLowDetail(MeshBuilder.Sphere(0.5f, 14, 10), MeshBuilder.Sphere(0.5f, 8, 6));

    private static Mesh WithLowDetail(Mesh full, Mesh low)
    {
        full.LowDetail = low;
        return full;
    }
    private Mesh? curl;

    private Node Part(Node parent, string name, Mesh mesh, string material, Vector3 at, Vector3 size, Quaternion? rot = null)
    {
        var n = parent.CreateChild(name);
        n.SetLocal(at, rot ?? Quaternion.Identity, size);
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = Mat(material);
        return n;
    }

    private static Quaternion Euler(float pitch, float yaw, float roll) =>
        Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, pitch * MathF.PI / 180, roll * MathF.PI / 180);

    // ------------------------------------------------------------------ the anatomy kit

    /// <summary>The anatomy kit's accessories, under "c_head_jnt".</summary>
    public Node Anatomy(Node parent)
    {
        var (sphere, box, _, ring, strand) = Shapes;
        var body = adult();
        var root = parent.CreateChild("Anatomy kit");
        var head = root.CreateChild("c_head_jnt");

        // a tuft of hair standing up between the ears, leaning back
        var tuft = head.CreateChild("Hair_Tuft");
        float[] lean = [-18, -6, 6, 18, 0];
        for (int i = 0; i < lean.Length; i++)
        {
            var at = body.HeadPoint(new Vector3(0.07f * (i - 2), 1, 0.18f), -0.012f);
            Part(tuft, "Tuft " + i, strand, "M_Hair_Tuft", at, new Vector3(0.05f, i == 4 ? 0.15f : 0.12f, 0.05f), Euler(-22, 0, lean[i]));
        }

        // curls all over the crown and the brow
        var curls = head.CreateChild("Hair_Curls");
        int k = 0;
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 5 + row; i++)
            {
                float a = (i - (4 + row) / 2f) * 0.3f;
                var d = new Vector3(MathF.Sin(a) * (0.55f + 0.1f * row), 1 - 0.28f * row, 0.35f + 0.25f * row - 0.6f * MathF.Abs(MathF.Sin(a)) * 0.3f);
                var at = body.HeadPoint(d, -0.01f);
                Part(curls, "Curl " + k++, Curl, "M_Hair_Curls", at, new Vector3(0.075f, 0.065f, 0.075f));
            }

        // a bandage wound round the head over one ear, with its knot
        var bandage = head.CreateChild("Bandage");
        Part(bandage, "Wrap", ring, "M_Acc_Bandage", new Vector3(0, 0.03f, -0.01f), new Vector3(0.205f, 0.22f, 0.2f), Euler(-18, 0, 24));
        Part(bandage, "Knot", sphere, "M_Acc_Bandage", body.HeadPoint(new Vector3(0.7f, 0.55f, -0.35f), 0.01f), new Vector3(0.06f, 0.05f, 0.05f));
        Part(bandage, "Tail", box, "M_Acc_Bandage", body.HeadPoint(new Vector3(0.8f, 0.4f, -0.45f), 0.0f), new Vector3(0.02f, 0.07f, 0.03f), Euler(0, 30, -30));

        // a crossed plaster on the cheek
        var plaster = head.CreateChild("Plaster");
        var dir = Vector3.Normalize(new Vector3(-0.62f, -0.05f, 0.78f));
        var spot = body.HeadPoint(dir, 0.004f);
        var face = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateWorld(Vector3.Zero, -dir, Vector3.UnitY));
        Part(plaster, "Strip A", box, "M_Acc_Plaster", spot, new Vector3(0.1f, 0.028f, 0.01f), face * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f));
        Part(plaster, "Strip B", box, "M_Acc_Plaster", spot, new Vector3(0.1f, 0.028f, 0.01f), face * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.7f));
        Part(plaster, "Pad", box, "M_Acc_PlasterPad", spot + dir * 0.004f, new Vector3(0.028f, 0.028f, 0.01f), face * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f));
        return root;
    }

    // ------------------------------------------------------------------ the tool kit

    /// <summary>The tool kit's pieces, under "r_hand_jnt", "l_hand_jnt" and "c_upBody_jnt".</summary>
    public Node Tools(Node parent)
    {
        var (sphere, box, cyl, ring, _) = Shapes;
        var root = parent.CreateChild("Tool kit");
        var right = root.CreateChild("r_hand_jnt");
        var left = root.CreateChild("l_hand_jnt");
        var back = root.CreateChild("c_upBody_jnt");

        // work gloves: a padded mitt over the paw, a white cuff and a stitched seam at the wrist
        foreach (var (hand, name) in new[] { (right, "Tool_Worker_Glove_R"), (left, "Tool_Worker_Glove_L") })
        {
            var g = hand.CreateChild(name);
            Part(g, "Mitt", sphere, "M_Tool_OfficeGlove", new Vector3(0, 0.002f, 0.014f), new Vector3(0.125f, 0.1f, 0.14f));
            Part(g, "Cuff", cyl, "M_Tool_Cuff", new Vector3(0, 0.062f, 0), new Vector3(0.14f, 0.05f, 0.14f));
            Part(g, "Seam", ring, "M_Tool_GloveSeam", new Vector3(0, 0.04f, 0.004f), new Vector3(0.064f, 0.05f, 0.066f), Euler(0, 0, 0));
        }

        // a claw hammer gripped in the paw, its handle rising out to the side so its T reads from the front: a
        // wrapped grip, a wooden shaft, the steel head with its round face and a split claw curling back
        var hammer = right.CreateChild("Tool_Builder_Hammer");
        var hg = Grip(hammer, "Hammer grip", new Vector3(0.55f, 0.8f, 0.28f));
        Part(hg, "Grip", cyl, "M_Tool_Grip", new Vector3(0, 0.005f, 0), new Vector3(0.042f, 0.13f, 0.042f));
        Part(hg, "Handle", cyl, "M_Tool_Wood", new Vector3(0, 0.145f, 0), new Vector3(0.03f, 0.17f, 0.03f));
        Part(hg, "Head", box, "M_Tool_Steel", new Vector3(0.01f, 0.25f, 0), new Vector3(0.17f, 0.064f, 0.058f));
        Part(hg, "Neck", cyl, "M_Tool_Steel", new Vector3(0.105f, 0.25f, 0), new Vector3(0.062f, 0.04f, 0.062f), Euler(0, 0, 90));
        Part(hg, "Face", cyl, "M_Tool_Steel", new Vector3(0.135f, 0.25f, 0), new Vector3(0.078f, 0.026f, 0.078f), Euler(0, 0, 90));
        Part(hg, "Claw A", box, "M_Tool_Steel", new Vector3(-0.105f, 0.234f, 0.015f), new Vector3(0.085f, 0.028f, 0.02f), Euler(0, 0, 28));
        Part(hg, "Claw B", box, "M_Tool_Steel", new Vector3(-0.105f, 0.234f, -0.015f), new Vector3(0.085f, 0.028f, 0.02f), Euler(0, 0, 28));
        Part(hg, "Wedge", box, "M_Tool_Rivet", new Vector3(0, 0.284f, 0), new Vector3(0.024f, 0.008f, 0.044f));

        // a kitchen knife gripped in the paw, blade up and out: a dark riveted grip, a steel bolster and a broad
        // blade whose edge curves up to the point, its flat side to the front
        var knife = right.CreateChild("Tool_Cook_Knife");
        var kg = Grip(knife, "Knife grip", new Vector3(0.72f, 0.68f, 0.2f));
        Part(kg, "Grip", box, "M_Tool_Grip", new Vector3(0, 0.0f, 0), new Vector3(0.036f, 0.12f, 0.028f));
        Part(kg, "Rivet A", sphere, "M_Tool_Rivet", new Vector3(0, -0.03f, 0.013f), new Vector3(0.014f));
        Part(kg, "Rivet B", sphere, "M_Tool_Rivet", new Vector3(0, 0.024f, 0.013f), new Vector3(0.014f));
        Part(kg, "Bolster", box, "M_Tool_Steel", new Vector3(0.008f, 0.067f, 0), new Vector3(0.056f, 0.018f, 0.032f));
        Part(kg, "Blade", KnifeBlade(), "M_Tool_Blade", Vector3.Zero, Vector3.One);
        Part(kg, "Edge", KnifeEdge(), "M_Tool_Edge", Vector3.Zero, Vector3.One);

        // a broom through the paw: the handle up behind, the head of bristles on the floor in front
        var broom = right.CreateChild("Tool_Recycler_Broom");
        var along = Vector3.Normalize(new Vector3(-0.05f, -0.95f, 0.3f));
        var tilt = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateWorld(Vector3.Zero, Vector3.Normalize(Vector3.Cross(along, Vector3.UnitX)), along));
        Part(broom, "Handle", cyl, "M_Tool_Wood", along * 0.04f, new Vector3(0.034f, 0.74f, 0.034f), tilt);
        Part(broom, "Grip", cyl, "M_Tool_Grip", -along * 0.27f, new Vector3(0.042f, 0.12f, 0.042f), tilt);
        Part(broom, "Band", cyl, "M_Tool_Band", along * 0.4f, new Vector3(0.075f, 0.045f, 0.075f), tilt);
        Part(broom, "Bristles", box, "M_Tool_Bristle", along * 0.44f, new Vector3(0.24f, 0.13f, 0.08f), tilt);

        // a canvas backpack on the shoulders with a leather flap and a buckle, and its straps round the chest
        var pack = back.CreateChild("Tool_Explorer_Backpack");
        Part(pack, "Bag", sphere, "M_Tool_Canvas", new Vector3(0, 0.17f, -0.05f), new Vector3(0.25f, 0.16f, 0.26f));
        Part(pack, "Roll", cyl, "M_Tool_Canvas", new Vector3(0, 0.25f, -0.12f), new Vector3(0.07f, 0.24f, 0.07f), Euler(0, 0, 90));
        Part(pack, "Flap", sphere, "M_Tool_Leather", new Vector3(0, 0.215f, 0.02f), new Vector3(0.2f, 0.07f, 0.14f));
        Part(pack, "Buckle", box, "M_Tool_Buckle", new Vector3(0, 0.2f, 0.09f), new Vector3(0.045f, 0.035f, 0.02f), Euler(-20, 0, 0));
        var straps = back.CreateChild("Tool_Explorer_Straps");
        Part(straps, "Strap A", ring, "M_Tool_Leather", new Vector3(0, 0.01f, 0.04f), new Vector3(0.165f, 0.17f, 0.2f), Euler(90, 0, 0));
        Part(straps, "Strap B", ring, "M_Tool_Leather", new Vector3(0, 0.0f, -0.09f), new Vector3(0.17f, 0.17f, 0.2f), Euler(90, 0, 0));
        return root;
    }

    // ------------------------------------------------------------------ shapes

    /// <summary>
    /// A frame in the paw for a hand tool: its +y along the given direction (from the paw out), its flat side (+z)
    /// turned as near to the paw's front as that allows.
    /// </summary>
    private static Node Grip(Node tool, string name, Vector3 along)
    {
        var y = Vector3.Normalize(along);
        var z = Vector3.Normalize(Vector3.UnitZ - y * Vector3.Dot(y, Vector3.UnitZ));
        var x = Vector3.Cross(y, z);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        var n = tool.CreateChild(name);
        n.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        return n;
    }

    private Mesh? blade, edge;

    // the cutting edge of the blade from the heel to the point, and the same line a little inside it
    private static readonly Vector2[] EdgeLine =
        [new(0.056f, 0.076f), new(0.058f, 0.16f), new(0.05f, 0.23f), new(0.034f, 0.285f), new(0.01f, 0.325f), new(-0.008f, 0.338f)];
    private static readonly Vector2[] EdgeInside =
        [new(0.044f, 0.076f), new(0.046f, 0.158f), new(0.039f, 0.225f), new(0.025f, 0.276f), new(0.004f, 0.314f), new(-0.008f, 0.322f)];

    /// <summary>A chef's blade in the xy plane: a straight spine, the edge sweeping up to the point, 8 mm thick.</summary>
    private Mesh KnifeBlade() => blade ??= MeshBuilder.Extrude(
        [new(-0.016f, 0.076f), .. EdgeLine, new(-0.016f, 0.3f)], 0.008f);

    /// <summary>The bright band along the blade's edge, a little proud of its faces.</summary>
    private Mesh KnifeEdge()
    {
        if (edge is not null) return edge;
        var b = new MeshBuilder();
        for (int i = 0; i + 1 < EdgeLine.Length; i++)
            b.Append(MeshBuilder.Extrude([EdgeLine[i], EdgeLine[i + 1], EdgeInside[i + 1], EdgeInside[i]], 0.01f), Matrix4x4.Identity);
        return edge = b.ToMesh("Knife edge");
    }

    /// <summary>A ring about the y axis: radius 1 to the tube's centre, the tube's radius given.</summary>
    private static Mesh Torus(float radius, float tube, int around, int sides)
    {
        var b = new MeshBuilder();
        for (int i = 0; i <= around; i++)
        {
            float a = MathF.Tau * i / around;
            var c = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int j = 0; j <= sides; j++)
            {
                float t = MathF.Tau * j / sides;
                var n = c * MathF.Cos(t) + Vector3.UnitY * MathF.Sin(t);
                b.AddVertex(c * radius + n * tube, n, new Vector2((float)i / around, (float)j / sides));
            }
        }
        for (int i = 0; i < around; i++)
            for (int j = 0; j < sides; j++)
            {
                int a0 = i * (sides + 1) + j, a1 = a0 + sides + 1;
                b.AddTriangle(a0, a0 + 1, a1 + 1);
                b.AddTriangle(a0, a1 + 1, a1);
            }
        return b.ToMesh("Ring");
    }

    /// <summary>A tapering strand of hair along +y, from a round base to a point, 1 long and 1 across.</summary>
    private static Mesh Strand() => WithLowDetail(Strand(8, 6), Strand(6, 4));

    private static Mesh Strand(int sides, int rings)
    {
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float y = (float)r / rings, w = 0.5f * (1 - y) * (1 - 0.35f * y);
            float bend = 0.25f * y * y;
            for (int s = 0; s <= sides; s++)
            {
                float a = MathF.Tau * s / sides;
                var n = new Vector3(MathF.Cos(a), 0.3f, MathF.Sin(a));
                b.AddVertex(new Vector3(MathF.Cos(a) * w, y, MathF.Sin(a) * w - bend), Vector3.Normalize(n), new Vector2((float)s / sides, y));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < sides; s++)
            {
                int a0 = r * (sides + 1) + s, a1 = a0 + sides + 1;
                b.AddTriangle(a0, a1, a1 + 1);
                b.AddTriangle(a0, a1 + 1, a0 + 1);
            }
        return b.ToMesh("Strand");
    }
}
