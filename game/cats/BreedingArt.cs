using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The breeding scene's art, built in code: the love curtain (a little rose frame whose pink slats drop in front
/// of the pair and roll up again), the cheeky variant's pink and cream cloud, their controllers, and the breeding
/// variants with their motion tables from game/Resources/Cats/Breeding/. Each prop's origin is the floor under the
/// stage point and its +z faces the camera. One per art table: its materials, meshes and controllers are made
/// on first use and shared by every curtain and cloud it builds.
/// </summary>
internal sealed class BreedingArt
{
    /// <summary>The variants: name, safe, the mother's and the father's states, and whether the cloud hides them.</summary>
    public static readonly (string name, bool safe, string female, string male, bool cloud)[] Variants =
    [
        ("Curtain", true, CatClips.NuzzleState, CatClips.NuzzleState, false),
        ("Miss", false, CatClips.SitState, CatClips.FlopState, false),
        ("Basic", false, CatClips.HopState, CatClips.HopState, true),
    ];

    public const string TableFolder = "Cats/Breeding/";
    public const string CurtainState = "Curtain_Love", CloudState = "Cloud_Swirl";
    public const int Slats = 9;
    public const float CurtainWidth = 2f, CurtainHeight = 1.25f, CurtainFront = 0.55f;
    /// <summary>When the slats are down and when they roll up again (seconds of "Curtain_Love").</summary>
    public const float CurtainDown = 0.8f, CurtainUp = 3.9f, CurtainLength = 5.4f;
    /// <summary>When the cloud swells round the pair and when it thins away (seconds of "Cloud_Swirl").</summary>
    public const float CloudIn = 0.55f, CloudOut = 3.6f, CloudLength = 4.2f;
    public const int CloudPuffs = 11;

    /// <summary>Puts the love curtain, its controller and the variants (each with its table when the text exists) on the art.</summary>
    public static void Fill(CatArt art, Func<string, string?>? text)
    {
        var props = new BreedingArt();
        art.curtain = props.Curtain;
        art.curtainController = props.CurtainController;
        art.breedVariants.Clear();
        foreach (var (name, safe, female, male, cloud) in Variants)
            art.breedVariants.Add(new CatArt.BreedVariant
            {
                name = name, safe = safe, female = female, male = male, roots = text?.Invoke(TableFolder + name),
                fx = cloud ? props.Cloud : null, fxController = cloud ? props.CloudController : null,
            });
    }

    // ------------------------------------------------------------------ materials and shapes

    private Dictionary<string, Material>? mats;
    private (Mesh sphere, Mesh box, Mesh cylinder, Mesh heart)? shapes;
    private AnimatorController? curtainController, cloudController;

    private static Dictionary<string, Material> MakeMats()
    {
        var d = new Dictionary<string, Material>(StringComparer.Ordinal);
        void M(string name, string hex, float smooth = 0.15f)
        {
            var m = new Material { Name = name, Color = Palette.Hex(hex), Smoothness = smooth };
            m.SetFloat(RigidSkin.ShadeStep, CatArt.ShadeStep);
            m.SetFloat(RigidSkin.ShadeSoftness, CatArt.ShadeSoftness);
            d[name] = m.Freeze();
        }
        M("M_Curtain_Frame", "#e9b872", 0.3f);
        M("M_Curtain_Rail", "#d6336c");
        M("M_Curtain_Slat", "#ff8fb8");
        M("M_Curtain_SlatLight", "#ffc2da");
        M("M_Curtain_Heart", "#ff4d6d", 0.4f);
        M("M_Cloud_Pink", "#ffb8d6");
        M("M_Cloud_Cream", "#fbf0dc");
        return d;
    }

    private (Mesh sphere, Mesh box, Mesh cylinder, Mesh heart) Shapes =>
        shapes ??= (MeshBuilder.Sphere(0.5f, 14, 10), MeshBuilder.Box(), MeshBuilder.Cylinder(0.5f, 1, 12), HeartShape());

    private Node Part(Node parent, string name, Mesh mesh, string material, Vector3 at, Vector3 size, Quaternion? rot = null)
    {
        var n = parent.CreateChild(name);
        n.SetLocal(at, rot ?? Quaternion.Identity, size);
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = (mats ??= MakeMats())[material];
        return n;
    }

    /// <summary>A heart of that width in the x-y plane, centred, a third as thick.</summary>
    public static Mesh HeartShape(float width = 1)
    {
        var outline = new List<Vector2>();
        const int n = 40;
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / n, s = MathF.Sin(a);
            float y = 13 * MathF.Cos(a) - 5 * MathF.Cos(2 * a) - 2 * MathF.Cos(3 * a) - MathF.Cos(4 * a);
            outline.Add(new Vector2(16 * s * s * s / 32f * width, (y + 2.5f) / 32f * width));
        }
        return MeshBuilder.Extrude(outline, 0.35f * width);
    }

    // ------------------------------------------------------------------ the love curtain

    /// <summary>Two gilded posts, a rose rail with a heart on top and pink slats hanging from it, rolled up ("Slat i", pivot at the top).</summary>
    public Node Curtain(Node parent)
    {
        var (sphere, box, cyl, heart) = Shapes;
        var root = parent.CreateChild("Love curtain model");
        float half = CurtainWidth / 2, h = CurtainHeight, z = CurtainFront;
        var frame = root.CreateChild("Frame");
        foreach (float x in new[] { -half, half })
        {
            Part(frame, "Post", cyl, "M_Curtain_Frame", new Vector3(x, h / 2, z), new Vector3(0.07f, h, 0.07f));
            Part(frame, "Knob", sphere, "M_Curtain_Frame", new Vector3(x, h + 0.05f, z), new Vector3(0.12f));
            Part(frame, "Foot", box, "M_Curtain_Frame", new Vector3(x, 0.02f, z), new Vector3(0.2f, 0.04f, 0.26f));
        }
        Part(frame, "Rail", box, "M_Curtain_Rail", new Vector3(0, h - 0.02f, z), new Vector3(CurtainWidth + 0.1f, 0.09f, 0.09f));
        Part(frame, "Heart", heart, "M_Curtain_Heart", new Vector3(0, h + 0.14f, z), new Vector3(0.26f, 0.26f, 0.26f));
        float w = CurtainWidth / Slats;
        for (int i = 0; i < Slats; i++)
        {
            // the pivot hangs under the rail; the slat below it is scaled down from there
            var pivot = root.CreateChild("Slat " + i);
            pivot.LocalPosition = new Vector3(-half + w * (i + 0.5f), h - 0.06f, z - 0.01f);
            pivot.LocalScale = new Vector3(1, 0.02f, 1);
            Part(pivot, "Slat", box, i % 2 == 0 ? "M_Curtain_Slat" : "M_Curtain_SlatLight",
                new Vector3(0, -(h - 0.08f) / 2, 0), new Vector3(w * 0.96f, h - 0.08f, 0.025f));
            // a scalloped hem: a small round bead at the foot of every slat
            Part(pivot, "Hem", sphere, "M_Curtain_Rail", new Vector3(0, -(h - 0.08f), 0), new Vector3(w * 0.5f, 0.06f, 0.05f));
        }
        return root;
    }

    /// <summary>
    /// "Curtain_Love": the frame pops up, the slats drop one after another with a bounce, sway while down, roll up
    /// again from the middle out, and the frame folds away.
    /// </summary>
    public AnimatorController CurtainController => curtainController ??= MakeCurtainController();

    private static AnimatorController MakeCurtainController()
    {
        var c = new AnimatorController("Love curtain");
        c.AddLayer("Base Layer").AddState(new AnimationClip(CurtainState, CurtainLength, CurtainClip, loop: false));
        return c;
    }

    private static readonly string[] SlatNames = Enumerable.Range(0, Slats).Select(i => "Slat " + i).ToArray();

    private static void CurtainClip(float t, Pose p)
    {
        float show = Back(Clamp01(t / 0.3f)) * (1 - Smooth(Clamp01((t - (CurtainLength - 0.5f)) / 0.4f)));
        p.Scale("Love curtain model", new Vector3(Math.Max(show, 0.001f)));
        for (int i = 0; i < Slats; i++)
        {
            float from = 0.15f + 0.06f * i;
            float down = Bounce(Clamp01((t - from) / (CurtainDown - 0.15f - 0.06f * (Slats - 1) + 0.3f)));
            float middle = MathF.Abs(i - (Slats - 1) / 2f);
            float up = Smooth(Clamp01((t - CurtainUp - 0.05f * middle) / 0.4f));
            float drop = Math.Max(0.02f, down * (1 - up));
            p.Scale(SlatNames[i], new Vector3(1, drop, 1));
            float sway = 3 * MathF.Sin(2.4f * t + 0.7f * i) * down * (1 - up);
            p.Rotation(SlatNames[i], Quaternion.CreateFromAxisAngle(Vector3.UnitX, sway * MathF.PI / 180));
        }
    }

    // ------------------------------------------------------------------ the cheeky cloud

    /// <summary>A pink and cream cloud round the pair: puffs on a ring and in front, under one turning node.</summary>
    public Node Cloud(Node parent)
    {
        var (sphere, _, _, _) = Shapes;
        var root = parent.CreateChild("Breed cloud");
        var spin = root.CreateChild("Cloud spin");
        for (int i = 0; i < CloudPuffs; i++)
        {
            float a = MathF.Tau * i / CloudPuffs;
            var at = new Vector3(0.62f * MathF.Cos(a), 0.3f + 0.12f * (i % 3), 0.38f * MathF.Sin(a) + 0.1f);
            float size = 0.55f + 0.12f * ((i * 7) % 3);
            Part(spin, "Puff " + i, sphere, i % 2 == 0 ? "M_Cloud_Pink" : "M_Cloud_Cream", at, new Vector3(size));
        }
        // the front: three big puffs between the pair and the camera, and one on top
        Part(root, "Puff front 0", sphere, "M_Cloud_Cream", new Vector3(-0.28f, 0.32f, 0.5f), new Vector3(0.72f));
        Part(root, "Puff front 1", sphere, "M_Cloud_Pink", new Vector3(0.3f, 0.36f, 0.52f), new Vector3(0.7f));
        Part(root, "Puff front 2", sphere, "M_Cloud_Cream", new Vector3(0.02f, 0.62f, 0.4f), new Vector3(0.62f));
        Part(root, "Puff top", sphere, "M_Cloud_Pink", new Vector3(0, 0.86f, 0.1f), new Vector3(0.5f));
        return root;
    }

    /// <summary>"Cloud_Swirl": the cloud swells in with a pop, turns and churns, then thins away.</summary>
    public AnimatorController CloudController => cloudController ??= MakeCloudController();

    private static AnimatorController MakeCloudController()
    {
        var c = new AnimatorController("Breed cloud");
        c.AddLayer("Base Layer").AddState(new AnimationClip(CloudState, CloudLength, CloudClip, loop: false));
        return c;
    }

    private static readonly string[] PuffNames = Enumerable.Range(0, CloudPuffs).Select(i => "Puff " + i).ToArray();

    private static void CloudClip(float t, Pose p)
    {
        float grow = Back(Clamp01((t - (CloudIn - 0.25f)) / 0.35f)) * (1 - Smooth(Clamp01((t - CloudOut) / 0.45f)));
        p.Scale("Breed cloud", new Vector3(Math.Max(grow, 0.001f), Math.Max(grow * (1 + 0.05f * MathF.Sin(7 * t)), 0.001f), Math.Max(grow, 0.001f)));
        p.Rotation("Cloud spin", Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.2f * t));
        for (int i = 0; i < CloudPuffs; i++)
        {
            float a = MathF.Tau * i / CloudPuffs;
            float churn = 1 + 0.14f * MathF.Sin(8 * t + 1.7f * i);
            float size = (0.55f + 0.12f * ((i * 7) % 3)) * churn;
            var at = new Vector3(0.62f * MathF.Cos(a), 0.3f + 0.12f * (i % 3) + 0.05f * MathF.Sin(5 * t + i), 0.38f * MathF.Sin(a) + 0.1f);
            p.Position(PuffNames[i], at);
            p.Scale(PuffNames[i], new Vector3(size));
        }
    }

    // ------------------------------------------------------------------ easing

    private static float Clamp01(float x) => Math.Clamp(x, 0, 1);
    private static float Smooth(float x) => x * x * (3 - 2 * x);

    // overshoots a little before settling at 1
    private static float Back(float x)
    {
        const float c = 1.70158f;
        float u = x - 1;
        return 1 + (c + 1) * u * u * u + c * u * u;
    }

    // drops to 1 and bounces twice, like a blind let go
    private static float Bounce(float x)
    {
        if (x < 0.55f) { float u = x / 0.55f; return u * u; }
        if (x < 0.85f) { float u = (x - 0.7f) / 0.15f; return 1 - 0.12f * (1 - u * u); }
        { float u = (x - 0.925f) / 0.075f; return 1 - 0.03f * (1 - u * u); }
    }
}
