using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>Which material a part of the cat takes.</summary>
internal enum CatSlot { Fur, Eye, Lens }

/// <summary>What a part of the coat is, for the pattern painter.</summary>
internal enum CatZone { Torso, Chest, Belly, Neck, Head, Ear, FrontLeg, BackLeg, Paw, Tail, Swatch }

/// <summary>
/// The cat's skeleton and its parts, built in code: every part is a smooth surface (a deformed sphere, a tube,
/// a cap) on its joint, with its own square of the coat texture, so one painter can colour any coat onto it.
/// The adult and the kitten share the joint names, the texture layout and the blend shapes.
/// </summary>
internal sealed class CatBody
{
    /// <summary>Proportions of one body (model units are world units; the floor is at <see cref="Floor"/>).</summary>
    internal sealed record Build(
        float Floor, float BodyLength, float BodyRx, float BodyRy, float BodyY, float HeadR,
        float HeadLift, float HeadForward, float EyeScale, float EarHeight, float LegRadius, float PawR,
        int TailSegments, float TailSegment, float TailRadius, float TailLift);

    /// <summary>
    /// Lengths are absolute, but most offsets in MakeJoints and MakeParts are fractions of them, so
    /// changing one number moves several joints and surfaces. The tail, for example, is 6 × 0.085 =
    /// 0.51 long before its bends.
    /// </summary>
    internal static readonly Build AdultBuild = new(
        Floor: 0, BodyLength: 0.5f, BodyRx: 0.165f, BodyRy: 0.15f, BodyY: 0.37f, HeadR: 0.19f,
        HeadLift: 0.12f, HeadForward: 0.07f, EyeScale: 1f, EarHeight: 0.19f, LegRadius: 0.058f, PawR: 0.05f,
        TailSegments: 6, TailSegment: 0.085f, TailRadius: 0.05f, TailLift: 55);

    // a kitten's agent sits as high as an adult's at a smaller scale, so its feet stand 0.2 below the origin
    internal static readonly Build KittenBuild = new(
        Floor: -0.2f, BodyLength: 0.27f, BodyRx: 0.1f, BodyRy: 0.092f, BodyY: 0.18f, HeadR: 0.15f,
        HeadLift: 0.09f, HeadForward: 0.045f, EyeScale: 0.95f, EarHeight: 0.14f, LegRadius: 0.04f, PawR: 0.037f,
        TailSegments: 3, TailSegment: 0.055f, TailRadius: 0.032f, TailLift: 40);

    /// <summary>
    /// Local and Rotation are relative to the parent joint; a null Parent marks the root, which is
    /// placed in model space.
    /// </summary>
    internal sealed record Joint(string Name, string? Parent, Vector3 Local, Quaternion Rotation);

    /// <summary>A square of the coat texture (u, v from the top-left corner, sizes in texture units).</summary>
    internal readonly record struct Region(float U, float V, float W, float H)
    {
        /// <summary>
        /// Takes u and v from 0 to 1 over the square. The middle (0.5, 0.5) of the right ear's
        /// square lands at (0.3125, 0.8125).
        /// </summary>
        public Vector2 Map(float u, float v) => new(U + u * W, V + v * H);
        /// <summary>
        /// One-colour parts put their vertices on this single point, as far as possible from the
        /// neighbouring squares, so texture filtering does not pull in another colour at the edge.
        /// </summary>
        public Vector2 Centre => new(U + W / 2, V + H / 2);
    }

    /// <summary>
    /// Mesh, Surface and Centre are in the space of the part's joint, so a part moves rigidly with
    /// that joint and needs no skin weights.
    /// </summary>
    internal sealed class Part
    {
        public required string Name;
        /// <summary>
        /// Must name an entry of Joints: Instantiate looks the node up by this key and throws when
        /// it is missing.
        /// </summary>
        public required string Joint;
        public CatSlot Slot;
        /// <summary>
        /// Left out, this is Torso, the enum's first value, so one-colour parts have to set Swatch
        /// themselves.
        /// </summary>
        public CatZone Zone;
        public Region Region;
        /// <summary>
        /// Set for ears, legs and paws. Eyes, lids and the insides of the ears keep 0 although they
        /// come in pairs; there only the name's prefix tells left from right.
        /// </summary>
        public int Side; // −1 left, +1 right, 0 middle
        /// <summary>
        /// A foreleg is split as arm 0 to 0.45, forearm 0.45 to 0.8 and paw 0.8 to 1, so a marking
        /// placed by its share of the limb can run on across the joints.
        /// </summary>
        public float Along0, Along1 = 1; // the part's share of a longer limb (legs, tail) for the painter
        /// <summary>
        /// Parts made through Surface pass null! here and get their mesh before they reach the
        /// list, so entries of Parts have one.
        /// </summary>
        public required Mesh Mesh;
        /// <summary>The surface in joint space, for painting (null for swatch-coloured parts).</summary>
        public Func<float, float, Vector3>? Surface;
        /// <summary>
        /// A point inside the surface, from which Grid decides which way is out. Blend shape
        /// functions also get their positions relative to it.
        /// </summary>
        public Vector3 Centre;
    }

    // the coat texture layout
    internal static readonly Region HeadRegion = new(0, 0, 0.5f, 0.5f);
    internal static readonly Region TorsoRegion = new(0.5f, 0, 0.5f, 0.5f);
    internal static readonly Region ChestRegion = new(0, 0.5f, 0.25f, 0.25f);
    internal static readonly Region BellyRegion = new(0.25f, 0.5f, 0.25f, 0.25f);
    internal static readonly Region TailRegion = new(0.5f, 0.5f, 0.5f, 0.125f);
    /// <summary>
    /// 0 and 1 are the left and right front legs, 2 and 3 the left and right back legs. Leg 3
    /// starts at u = 0.875 and ends on the texture's right edge, so there is no room for a fifth.
    /// </summary>
    internal static Region LegRegion(int leg) => new(0.5f + 0.125f * leg, 0.625f, 0.125f, 0.25f);
    internal static readonly Region NeckRegion = new(0, 0.75f, 0.125f, 0.125f);
    internal static Region EarRegion(int side) => new(side < 0 ? 0.125f : 0.25f, 0.75f, 0.125f, 0.125f);
    /// <summary>
    /// From here on the squares hold one colour; their parts use Centre and not the whole square.
    /// </summary>
    internal static readonly Region Pink = new(0.375f, 0.75f, 0.125f, 0.125f);
    internal static readonly Region Dark = new(0, 0.875f, 0.125f, 0.125f);
    internal static readonly Region Whisker = new(0.125f, 0.875f, 0.125f, 0.125f);
    internal static readonly Region Nose = new(0.25f, 0.875f, 0.125f, 0.125f);
    internal static readonly Region Lash = new(0.375f, 0.875f, 0.125f, 0.125f);
    internal static readonly Region HatFelt = new(0.5f, 0.875f, 0.125f, 0.125f);
    internal static readonly Region HatBand = new(0.625f, 0.875f, 0.125f, 0.125f);
    internal static readonly Region Shades = new(0.75f, 0.875f, 0.125f, 0.125f);
    internal static readonly Region ShadesRim = new(0.875f, 0.875f, 0.125f, 0.125f);
    /// <summary>The glint's spot in the eye texture, outside the iris disc.</summary>
    internal static readonly Vector2 GlintUv = new(0.96f, 0.96f);

    public readonly Build B;
    /// <summary>
    /// Parents come before their children. Instantiate walks the list once and relies on that order
    /// to find the parent's node.
    /// </summary>
    public readonly List<Joint> Joints = [];
    public readonly List<Part> Parts = [];
    /// <summary>
    /// Model-space matrices by joint name, filled by Add. Reading a joint that has not been added
    /// yet throws.
    /// </summary>
    private readonly Dictionary<string, Matrix4x4> bind = new(StringComparer.Ordinal);

    // the head's shape: an ellipsoid with cheeks, whisker pads and a muzzle
    private readonly Vector3 headRadii;
    /// <summary>
    /// dir is a unit vector, amp a height in model units, and width the fall-off measured in 1 −
    /// cos of the angle to dir. A cheek (width 0.28) still has about 35% of its height 45° away, as
    /// 1 − cos 45° = 0.29.
    /// </summary>
    private readonly (Vector3 dir, float amp, float width)[] headBumps;

    /// <summary>A new body (its meshes built now); the art table keeps one adult, one kitten and one courier for all its cats.</summary>
    internal CatBody(Build b, bool mafia)
    {
        // Set first, because the joint and part methods read the proportions from B and not from a
        // parameter.
        B = b;
        float r = b.HeadR;
        // Wider than tall or deep: for the adult's 0.19 this gives about 0.213, 0.177 and 0.181.
        headRadii = new Vector3(r * 1.12f, r * 0.93f, r * 0.95f);
        headBumps =
        [
            (Vector3.Normalize(new Vector3(-0.72f, -0.42f, 0.55f)), r * 0.16f, 0.28f),
            (Vector3.Normalize(new Vector3(0.72f, -0.42f, 0.55f)), r * 0.16f, 0.28f),
            (Vector3.Normalize(new Vector3(-0.22f, -0.4f, 0.89f)), r * 0.13f, 0.06f),
            (Vector3.Normalize(new Vector3(0.22f, -0.4f, 0.89f)), r * 0.13f, 0.06f),
            (Vector3.Normalize(new Vector3(0, -0.3f, 0.95f)), r * 0.12f, 0.07f),
            (Vector3.Normalize(new Vector3(0, -0.75f, 0.6f)), r * 0.05f, 0.12f),
        ];
        // The head's radii and bumps must be ready by now, as placing the eye joints calls
        // HeadRadius. The parts come last because they read the finished bind matrices.
        MakeJoints();
        MakeParts(mafia);
    }

    /// <summary>
    /// Decided by the floor alone: the adult's is 0, the kitten's −0.2. A new adult build with a
    /// floor below the origin would count as a kitten.
    /// </summary>
    public bool IsKitten => B.Floor < 0;

    /// <summary>The joint's bind placement in model space.</summary>
    public Matrix4x4 BindOf(string joint) => bind[joint];

    // ------------------------------------------------------------------ skeleton

    private void Add(string name, string? parent, Vector3 local, Quaternion? rot = null)
    {
        // No rotation given means the joint keeps its parent's axes. The limb code counts on this
        // for the legs.
        var q = rot ?? Quaternion.Identity;
        Joints.Add(new Joint(name, parent, local, q));
        // System.Numerics multiplies row vectors, so the left factor acts first: turn, then move,
        // then the parent's placement. Swapping the factors would swing the joint's offset round
        // by its own rotation.
        var m = Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(local);
        bind[name] = parent is null ? m : m * bind[parent];
    }

    /// <summary>
    /// Lets MakeJoints measure a joint it has just added, such as the shoulder's height for the leg
    /// lengths.
    /// </summary>
    private Vector3 Pos(string joint) => bind[joint].Translation;

    /// <summary>
    /// Angles come in degrees as pitch, yaw, roll, while the library call wants radians with yaw
    /// first.
    /// </summary>
    private static Quaternion Euler(float pitch, float yaw, float roll) =>
        Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, pitch * MathF.PI / 180, roll * MathF.PI / 180);

    private void MakeJoints()
    {
        var b = B;
        float L = b.BodyLength, rx = b.BodyRx, ry = b.BodyRy, f = b.Floor;
        // The adult's spine joint ends up at height 0.37, and the whole body is measured from
        // there.
        var centre = new Vector3(0, f + b.BodyY, 0);
        var hips = centre + new Vector3(0, -0.01f, -0.3f * L);
        Add("c_hips_jnt", null, hips);
        // The difference works as a local offset only because the hips have no rotation; it puts
        // the spine joint exactly on centre.
        Add("c_spine_jnt", "c_hips_jnt", centre - hips);
        // the belly's joint sits behind the middle: a pregnant belly swells forward from it
        Add("c_panza_jnt_2", "c_spine_jnt", new Vector3(0, -0.45f * ry, -0.12f * L));
        Add("c_upBody_jnt", "c_spine_jnt", new Vector3(0, 0.05f * ry, 0.3f * L));
        Add("c_neck_jnt", "c_upBody_jnt", new Vector3(0, 0.62f * ry, 0.16f * L));
        // For the adult the chain from the spine adds up to a head joint at about (0, 0.59, 0.30).
        Add("c_head_jnt", "c_neck_jnt", new Vector3(0, b.HeadLift, b.HeadForward));
        float hr = b.HeadR;
        for (int s = -1; s <= 1; s += 2)
        {
            string p = s < 0 ? "l_" : "r_";
            // Yaw and roll change sign with the side, so the ears mirror each other, while the
            // pitch is the same for both.
            Add(p + "ear_jnt", "c_head_jnt", new Vector3(s * 0.55f * hr, 0.7f * hr, 0.02f * hr), Euler(-4, s * 12, -s * 15));
            var eye = EyeCentre(s);
            // Turned 12° outward, so what hangs on this joint (eye, glint, lids and lashes) looks
            // slightly to the side.
            Add(p + "eye_jnt", "c_head_jnt", eye, Euler(0, s * 12, 0));
        }
        // front legs hang from the chest, back legs from the hips; the paws stand on the floor
        float pawY = f + b.PawR * 0.8f + 0.006f;
        for (int s = -1; s <= 1; s += 2)
        {
            string p = s < 0 ? "l_" : "r_";
            var shoulder = new Vector3(s * 0.52f * rx, -0.3f * ry, 0.02f * L);
            Add(p + "shoulder_jnt", "c_upBody_jnt", shoulder);
            float sy = Pos(p + "shoulder_jnt").Y;
            // Half the drop from shoulder to paw for each bone, so the hand joint lands on pawY
            // whatever the proportions. Adult: (0.3325 − 0.046) / 2 = 0.143.
            float seg = (sy - pawY) * 0.5f;
            Add(p + "elbow_jnt", p + "shoulder_jnt", new Vector3(0, -seg, -0.01f));
            Add(p + "hand_jnt", p + "elbow_jnt", new Vector3(0, -seg, 0.012f));

            Add(p + "hip_jnt", "c_hips_jnt", new Vector3(s * 0.56f * rx, -0.12f * ry, -0.02f * L));
            float hy = Pos(p + "hip_jnt").Y;
            // The two shares must add up to 1, or the foot joint misses pawY. For the adult, 0.296
            // splits into 0.154 and 0.142.
            float up = (hy - pawY) * 0.52f, low = (hy - pawY) * 0.48f;
            // The knee goes forward and the foot back by nearly the same amount, which gives the
            // hind leg its bend without moving the foot far from the hip.
            Add(p + "knee_jnt", p + "hip_jnt", new Vector3(0, -up, 0.09f * L));
            Add(p + "foot_jnt", p + "knee_jnt", new Vector3(0, -low, -0.1f * L));
            Add(p + "glute_jnt", "c_hips_jnt", new Vector3(s * 0.45f * rx, 0.1f * ry, -0.12f * L));
        }
        // the tail rises from the rump and bends on at each joint
        Add("c_tail_jnt_1", "c_hips_jnt", new Vector3(0, 0.4f * ry, -0.21f * L), Euler(b.TailLift, 0, 0));
        // Bends add up along the chain: the adult starts 55° up and ends at 55 − 5 × 9 = 10°, the
        // kitten at 40 − 2 × 9 = 22°. The tail runs along each joint's −z, so a positive pitch
        // lifts it.
        for (int k = 2; k <= b.TailSegments; k++)
            Add("c_tail_jnt_" + k, "c_tail_jnt_" + (k - 1), new Vector3(0, 0, -b.TailSegment), Euler(-9, 0, 0));
    }

    private Vector3 EyeCentre(int side)
    {
        // Slightly above the middle and to the side of straight ahead; the result is a point in
        // the head joint's space.
        var d = Vector3.Normalize(new Vector3(side * 0.45f, 0.1f, 0.89f));
        // At 78% of the skin's distance the centre lies inside the head, and only the front of the
        // eye stands out.
        return d * HeadRadius(d) * 0.78f;
    }

    // ------------------------------------------------------------------ the head's surface

    internal float HeadRadius(Vector3 d)
    {
        // d must be a unit vector. Dividing by the radii turns the ellipsoid into a unit sphere,
        // so 1 / length is how far the ray runs to the skin; the bumps are added on top. Straight
        // up, the adult gives about 0.177 with almost nothing from the bumps.
        var q = d / headRadii;
        float r = 1 / MathF.Sqrt(Vector3.Dot(q, q));
        foreach (var (c, amp, w) in headBumps) r += amp * MathF.Exp(-(1 - Vector3.Dot(d, c)) / w);
        return r;
    }

    /// <summary>
    /// u = 0.5 looks ahead (+z) and u = 0.75 to +x, with the seam at the back of the head; v runs
    /// from the chin side (0) to the crown (1). So (0.5, 0.5) gives (0, 0, 1).
    /// </summary>
    internal static Vector3 HeadDir(float u, float v)
    {
        float th = MathF.Tau * (u - 0.5f), ph = MathF.PI * v;
        return new Vector3(MathF.Sin(ph) * MathF.Sin(th), -MathF.Cos(ph), MathF.Sin(ph) * MathF.Cos(th));
    }

    /// <summary>The head square's (u, v) of a head-space direction (the inverse of <see cref="HeadDir"/>).</summary>
    internal static Vector2 HeadUv(Vector3 d)
    {
        d = Vector3.Normalize(d);
        // Rounding can leave a component just beyond ±1, where Acos returns NaN, hence the clamp.
        float th = MathF.Atan2(d.X, d.Z), ph = MathF.Acos(Math.Clamp(-d.Y, -1, 1));
        return new Vector2(th / MathF.Tau + 0.5f, ph / MathF.PI);
    }

    /// <summary>
    /// Lift is a distance along the ray from the head's centre: positive floats above the fur,
    /// negative sinks below it. The direction need not be normalized, but must not be zero.
    /// </summary>
    internal Vector3 HeadPoint(Vector3 d, float lift = 0) { d = Vector3.Normalize(d); return d * (HeadRadius(d) + lift); }

    // ------------------------------------------------------------------ parts

    private void MakeParts(bool mafia)
    {
        var b = B;
        float L = b.BodyLength, rx = b.BodyRx, ry = b.BodyRy, hr = b.HeadR;

        // torso: a soft bean along the spine, fuller at the chest, the belly hanging a little
        Surface(new Part { Name = "Body_Torso", Joint = "c_spine_jnt", Zone = CatZone.Torso, Region = TorsoRegion, Mesh = null!, Centre = Vector3.Zero },
            (u, v) => Bean(u, v, -0.5f * L, 0.55f * L, rx, ry, 0.2f), 28, 20, TorsoShapes, 16, 11);
        Surface(new Part { Name = "Body_Chest", Joint = "c_upBody_jnt", Zone = CatZone.Chest, Region = ChestRegion, Mesh = null!, Centre = new Vector3(0, -0.05f * ry, 0.06f * L) },
            (u, v) => Ellipsoid(u, v, new Vector3(0, -0.1f * ry, 0.06f * L), new Vector3(0.82f * rx, 0.9f * ry, 0.6f * rx)), 18, 12, ChestShapes, 12, 8);
        Surface(new Part { Name = "Body_Belly", Joint = "c_panza_jnt_2", Zone = CatZone.Belly, Region = BellyRegion, Mesh = null!, Centre = Vector3.Zero },
            (u, v) => Ellipsoid(u, v, new Vector3(0, 0.1f * ry, 0.14f * L), new Vector3(0.82f * rx, 0.55f * ry, 0.5f * L)), 18, 12, BellyShapes, 12, 8);
        Surface(new Part { Name = "Body_Neck", Joint = "c_neck_jnt", Zone = CatZone.Neck, Region = NeckRegion, Mesh = null!, Centre = Vector3.Zero },
            (u, v) => Ellipsoid(u, v, new Vector3(0, 0.02f, 0.01f), new Vector3(0.62f * rx, 0.75f * ry, 0.6f * rx)), 14, 10, NeckShapes, 10, 6);

        // head
        Surface(new Part { Name = "Head", Joint = "c_head_jnt", Zone = CatZone.Head, Region = HeadRegion, Mesh = null!, Centre = Vector3.Zero },
            (u, v) => HeadPoint(HeadDir(u, v)), 34, 24, HeadShapes, 22, 15);
        MakeFace(mafia);

        // ears: rounded cones with a pink inside
        for (int s = -1; s <= 1; s += 2)
        {
            string p = s < 0 ? "l_" : "r_";
            float h = b.EarHeight, w = 0.56f * h, d = 0.2f * h;
            Surface(new Part { Name = p + "Ear", Joint = p + "ear_jnt", Zone = CatZone.Ear, Side = s, Region = EarRegion(s), Mesh = null!, Centre = new Vector3(0, 0.3f * h, 0) },
                (u, v) => Cone(u, v, h, w, d, 0), 14, 9, null, 8, 6);
            Flat(p + "Ear_Inner", p + "ear_jnt", Pink, (u, v) => Cone(u, v, h * 0.84f, w * 0.72f, d * 0.45f, d * 0.62f), new Vector3(0, 0.3f * h, d * 0.5f), 12, 8, 6, 5);
        }

        // legs
        int leg = 0;
        for (int s = -1; s <= 1; s += 2, leg++)
        {
            string p = s < 0 ? "l_" : "r_";
            var elbow = bind[p + "elbow_jnt"].Translation - bind[p + "shoulder_jnt"].Translation;
            var hand = bind[p + "hand_jnt"].Translation - bind[p + "elbow_jnt"].Translation;
            float lr = b.LegRadius;
            Limb(p + "Arm", p + "shoulder_jnt", CatZone.FrontLeg, s, LegRegion(leg), 0, 0.45f, new Vector3(0, 0.02f, 0), elbow, lr * 1.18f, lr * 0.95f);
            Limb(p + "Forearm", p + "elbow_jnt", CatZone.FrontLeg, s, LegRegion(leg), 0.45f, 0.8f, Vector3.Zero, hand, lr * 0.92f, lr * 0.8f);
            Paw(p + "Hand_Paw", p + "hand_jnt", s, LegRegion(leg));
        }
        for (int s = -1; s <= 1; s += 2, leg++)
        {
            string p = s < 0 ? "l_" : "r_";
            var knee = bind[p + "knee_jnt"].Translation - bind[p + "hip_jnt"].Translation;
            var foot = bind[p + "foot_jnt"].Translation - bind[p + "knee_jnt"].Translation;
            float lr = b.LegRadius;
            // the haunch: a round thigh that reads as the back leg's muscle
            Surface(new Part { Name = p + "Thigh", Joint = p + "hip_jnt", Zone = CatZone.BackLeg, Side = s, Region = LegRegion(leg), Along1 = 0.45f, Mesh = null!, Centre = knee * 0.4f },
                (u, v) => Ellipsoid(u, v, knee * 0.42f + new Vector3(0, 0.01f, 0), new Vector3(lr * 1.45f, knee.Length() * 0.62f, lr * 1.9f)), 14, 10, ThighShapes, 10, 7);
            Limb(p + "Shin", p + "knee_jnt", CatZone.BackLeg, s, LegRegion(leg), 0.45f, 0.8f, Vector3.Zero, foot, lr * 0.85f, lr * 0.75f);
            Paw(p + "Foot_Paw", p + "foot_jnt", s, LegRegion(leg));
        }

        // the tail in segments, thinning to a round tip
        int n = b.TailSegments;
        for (int k = 1; k <= n; k++)
        {
            float r0 = b.TailRadius * (1 - 0.28f * (k - 1) / n), r1 = b.TailRadius * (1 - 0.28f * k / n);
            if (k == n) r1 *= 0.85f;
            var a = Vector3.Zero;
            var e = new Vector3(0, 0, -b.TailSegment);
            int kk = k;
            var part = new Part
            {
                Name = "Tail_" + k, Joint = "c_tail_jnt_" + k, Zone = CatZone.Tail, Region = TailRegion, Mesh = null!,
                Along0 = (k - 1f) / n, Along1 = (float)k / n, Centre = e * 0.5f,
            };
            Surface(part, (u, v) => Tube(u, v, a, e, r0, r1, kk == 1 ? 0.7f : 0.55f, kk == n ? 1f : 0.55f), 12, 8, null, 10, 5);
        }
    }

    // ------------------------------------------------------------------ the face

    private void MakeFace(bool mafia)
    {
        float hr = B.HeadR;
        // eyes: big, slightly bulging ellipsoids; the glint floats just in front
        for (int s = -1; s <= 1; s += 2)
        {
            string p = s < 0 ? "l_" : "r_";
            var er = EyeRadii;
            Mesh Eye(int nu, int nv)
            {
                var eye = new MeshBuilder();
                Grid(eye, nu, nv, (u, v) => Ellipsoid(u, v, Vector3.Zero, er), Vector3.Zero,
                    (u, v, pos) => new Vector2(0.5f + 0.5f * pos.X / er.X, 0.5f - 0.5f * pos.Y / er.Y));
                return eye.ToMesh(p + "Eye");
            }
            var eyeMesh = Eye(20, 14);
            // the back of the eye sits inside the head and never shows
            eyeMesh.LowDetail = InsideHeadDropped(Eye(14, 10), EyeToHead(p), HiddenDepth * hr);
            AddPart(new Part { Name = p + "Eye", Joint = p + "eye_jnt", Slot = CatSlot.Eye, Zone = CatZone.Swatch, Mesh = eyeMesh });
            Mesh Glint(int nu, int nv, int nu2, int nv2)
            {
                var glint = new MeshBuilder();
                // inside the lids' shell, so a shut eye hides its glint too
                var gc = new Vector3(-0.3f * er.X, 0.36f * er.Y, er.Z * 0.9f);
                Grid(glint, nu, nv, (u, v) => Ellipsoid(u, v, gc, new Vector3(0.2f * er.X, 0.2f * er.Y, 0.13f * er.Z)), gc, (_, _, _) => GlintUv);
                var gc2 = new Vector3(0.3f * er.X, -0.28f * er.Y, er.Z * 0.9f);
                Grid(glint, nu2, nv2, (u, v) => Ellipsoid(u, v, gc2, new Vector3(0.09f * er.X, 0.09f * er.Y, 0.08f * er.Z)), gc2, (_, _, _) => GlintUv);
                return glint.ToMesh(p + "Glint");
            }
            var glintMesh = Glint(8, 5, 6, 4);
            glintMesh.LowDetail = Glint(6, 4, 5, 3);
            AddPart(new Part { Name = p + "Glint", Joint = p + "eye_jnt", Slot = CatSlot.Lens, Zone = CatZone.Swatch, Mesh = glintMesh });
            Lids(s);
        }

        // nose: a small rounded triangle at the top of the muzzle
        var noseDir = Vector3.Normalize(new Vector3(0, -0.2f, 1));
        var nosePos = HeadPoint(noseDir, hr * 0.005f);
        var nr = new Vector3(0.17f * hr, 0.1f * hr, 0.09f * hr);
        Mesh Nose(int nu, int nv)
        {
            var nose = new MeshBuilder();
            Grid(nose, nu, nv, (u, v) =>
            {
                var p = Ellipsoid(u, v, Vector3.Zero, nr);
                // narrower at the bottom: a soft heart
                float k = 1 - 0.45f * Math.Clamp(-p.Y / nr.Y, 0, 1);
                return nosePos + new Vector3(p.X * k, p.Y, p.Z);
            }, nosePos, (_, _, _) => CatBody.Nose.Centre);
            return nose.ToMesh("Nose");
        }
        var noseMesh = Nose(12, 8);
        noseMesh.LowDetail = InsideHeadDropped(Nose(6, 5), Matrix4x4.Identity, 0.02f * hr);
        AddPart(new Part { Name = "Nose", Joint = "c_head_jnt", Zone = CatZone.Swatch, Mesh = noseMesh });

        // mouth: a small "ω" under the nose, its corners moved by the smile and sad shapes
        MakeMouth(nosePos, nr);

        // whiskers: three thin light strands a side
        var wb = new MeshBuilder();
        for (int s = -1; s <= 1; s += 2)
            for (int i = 0; i < 3; i++)
            {
                var root = HeadPoint(new Vector3(s * 0.3f, -0.36f - 0.05f * i, 0.88f), -hr * 0.02f);
                var dir = Vector3.Normalize(new Vector3(s * 1f, 0.16f - 0.16f * i, 0.25f));
                Strand(wb, root, root + dir * hr * 1.15f + new Vector3(0, -0.03f * hr, 0), hr * 0.014f, Whisker.Centre);
            }
        AddPart(new Part { Name = "Whiskers", Joint = "c_head_jnt", Zone = CatZone.Swatch, Mesh = wb.ToMesh("Whiskers") });

        if (mafia) MakeMafia();
    }

    /// <summary>
    /// About 0.076 × 0.087 × 0.053 for the adult. Lids and sunglasses are sized from it too, so
    /// they follow a change of EyeScale.
    /// </summary>
    private Vector3 EyeRadii => new Vector3(0.4f, 0.46f, 0.28f) * B.HeadR * B.EyeScale;

    /// <summary>How deep under the head's surface (in head radii) a face part's triangle lies before the middle level leaves it out.</summary>
    internal const float HiddenDepth = 0.06f;

    internal Matrix4x4 EyeToHead(string side)
    {
        var j = Joints.First(j => j.Name == side + "eye_jnt");
        return Matrix4x4.CreateFromQuaternion(j.Rotation) * Matrix4x4.CreateTranslation(j.Local);
    }

    /// <summary>Whether a point in head space lies deeper than <paramref name="depth"/> under the head's surface.</summary>
    internal bool InsideHead(Vector3 p, float depth) => p.LengthSquared() > 1e-12f && p.Length() < HeadRadius(Vector3.Normalize(p)) - depth;

    // Leaves out the triangles of a part (no blend shapes) whose corners all lie deep inside the head, and the
    // vertices only they used. The head's own shapes swell it or press it in by less than the depth.
    private Mesh InsideHeadDropped(Mesh mesh, Matrix4x4 toHead, float depth)
    {
        var pos = mesh.Positions;
        var inside = new bool[pos.Length];
        for (int v = 0; v < pos.Length; v++) inside[v] = InsideHead(Vector3.Transform(pos[v], toHead), depth);
        var keep = new List<int>(mesh.Indices.Length);
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
            if (!(inside[idx[t]] && inside[idx[t + 1]] && inside[idx[t + 2]])) { keep.Add(idx[t]); keep.Add(idx[t + 1]); keep.Add(idx[t + 2]); }
        var map = new int[pos.Length];
        Array.Fill(map, -1);
        var mb = new MeshBuilder();
        foreach (int v in keep)
            if (map[v] < 0) map[v] = mb.AddVertex(pos[v], mesh.Normals[v], mesh.UVs[v]);
        for (int i = 0; i < keep.Count; i += 3) mb.AddTriangle(map[keep[i]], map[keep[i + 1]], map[keep[i + 2]]);
        return mb.ToMesh(mesh.Name);
    }

    // The lids: caps just outside the eye that close from the top (blink) and the bottom (squint). Their colour is
    // the head's own fur at that place, and their edge is dark, like a lash line.
    private void Lids(int side)
    {
        string p = side < 0 ? "l_" : "r_";
        var er = EyeRadii * 1.17f;
        var eyeToHead = Matrix4x4.CreateFromQuaternion(Joints.First(j => j.Name == p + "eye_jnt").Rotation)
            * Matrix4x4.CreateTranslation(Joints.First(j => j.Name == p + "eye_jnt").Local);
        float[] even = [.. Enumerable.Range(0, 11).Select(r => r / 10f)];
        // the middle level's rows close up toward the edge, so the dark lash line keeps its width
        float[] fewer = [0, 0.3f, 0.55f, 0.75f, 0.9f, 1];
        for (int lower = 0; lower <= 1; lower++)
        {
            var mesh = Lid(side, lower, er, eyeToHead, 12, even);
            mesh.LowDetail = Lid(side, lower, er, eyeToHead, 8, fewer);
            AddPart(new Part { Name = p + (lower == 0 ? "Lid_Up" : "Lid_Low"), Joint = p + "eye_jnt", Zone = CatZone.Swatch, Mesh = mesh });
        }
    }

    private Mesh Lid(int side, int lower, Vector3 er, Matrix4x4 eyeToHead, int cols, float[] rowAt)
    {
        string p = side < 0 ? "l_" : "r_";
        int rows = rowAt.Length - 1;
        var mb = new MeshBuilder();
        // inner = toward the nose: the left eye's inner side is +x
        Vector3 At(float c, float r, float reach)
        {
            float psi = (c * 2 - 1) * 1.75f;
            float a = r * reach * MathF.PI / 180;
            var d = new Vector3(MathF.Sin(a) * MathF.Sin(psi), MathF.Cos(a), MathF.Sin(a) * MathF.Cos(psi));
            if (lower == 1) d.Y = -d.Y;
            return d * er;
        }
        float open = lower == 0 ? 20 : 30;
        var shapeEnds = new List<(string name, Func<float, float>)>();
        if (lower == 0)
        {
            shapeEnds.Add((p + "guino_high", _ => 152));
            shapeEnds.Add((p + "enojo", c => open + 62 * Inner(c, side)));
            shapeEnds.Add((p + "trizte", c => open + 48 * (1 - Inner(c, side))));
        }
        else shapeEnds.Add((p + "guino_Low", _ => 84));
        int i0 = mb.VertexCount;
        var baseP = new List<Vector3>();
        for (int r = 0; r <= rows; r++)
            for (int c = 0; c <= cols; c++)
            {
                float fc = (float)c / cols, fr = rowAt[r];
                var pos = At(fc, fr, open);
                var n = Vector3.Normalize(pos / (er * er));
                Vector2 uv = r >= rows ? Lash.Centre
                    : HeadRegion.Map(HeadUv(Vector3.Transform(pos, eyeToHead)).X, HeadUv(Vector3.Transform(pos, eyeToHead)).Y);
                mb.AddVertex(pos, n, uv);
                baseP.Add(pos);
            }
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                int a = i0 + r * (cols + 1) + c, bb = a + 1, cc = a + cols + 2, d = a + cols + 1;
                Tri(mb, baseP, a, bb, cc, i0);
                Tri(mb, baseP, a, cc, d, i0);
            }
        var mesh = mb.ToMesh(p + (lower == 0 ? "Lid_Up" : "Lid_Low"));
        foreach (var (name, reach) in shapeEnds)
        {
            var deltas = new Vector3[mesh.VertexCount];
            for (int r = 0; r <= rows; r++)
                for (int c = 0; c <= cols; c++)
                {
                    float fc = (float)c / cols, fr = rowAt[r];
                    deltas[r * (cols + 1) + c] = At(fc, fr, reach(fc)) - baseP[r * (cols + 1) + c];
                }
            mesh.BlendShapes.Add(new BlendShape(name, deltas));
        }
        if (lower == 0) AddLashes(mesh, side, er, p);
        return mesh;
    }

    /// <summary>
    /// 1 at the corner by the nose, 0 at the outer one. Squaring keeps the effect near its corner:
    /// halfway across it is 0.25, not 0.5. The "is var t" pattern always matches and only gives the
    /// clamped value a name.
    /// </summary>
    private static float Inner(float c, int side) => Math.Clamp(side < 0 ? c : 1 - c, 0, 1) is var t ? t * t : 0;

    // wound to face away from the eye's centre
    private static void Tri(MeshBuilder mb, List<Vector3> p, int a, int b, int c, int i0)
    {
        // i0 turns mesh indices into positions in the list. The eye's centre is the origin here,
        // so the sum of the corners points outward and can test the winding.
        var pa = p[a - i0]; var pb = p[b - i0]; var pc = p[c - i0];
        var n = Mesh.FaceNormal(pa, pb, pc);
        if (Vector3.Dot(n, pa + pb + pc) < 0) mb.AddTriangle(a, c, b); else mb.AddTriangle(a, b, c);
    }

    // female cats grow three small lashes at the outer corner of each upper lid ("Femenino")
    private void AddLashes(Mesh lid, int side, Vector3 er, string p)
    {
        var mb = new MeshBuilder();
        for (int i = 0; i < 3; i++)
        {
            float psi = -side * (0.95f + 0.28f * i);
            float a = 30 * MathF.PI / 180;
            var root = new Vector3(MathF.Sin(a) * MathF.Sin(psi), MathF.Cos(a), MathF.Sin(a) * MathF.Cos(psi)) * er;
            var tip = root + Vector3.Normalize(new Vector3(-side * 0.9f, 0.8f, 0.2f)) * er.Y * 0.55f;
            Strand(mb, root, tip, er.Y * 0.07f, Lash.Centre);
        }
        var lash = mb.ToMesh("lash");
        // at rest the lashes are folded into their roots; the shape unfolds them
        var rest = new Vector3[lash.VertexCount];
        // Three strands share the mesh evenly: 18 vertices, 6 each.
        int per = lash.VertexCount / 3;
        // Integer division sends a vertex to the first one of its own lash: vertex 7 goes to (7 /
        // 6) × 6 = 6. A lash at rest is thus a single point with nothing to draw.
        for (int v = 0; v < lash.VertexCount; v++) rest[v] = lash.Positions[(v / per) * per];
        int b0 = lid.VertexCount;
        var pos = lid.Positions.Concat(rest).ToArray();
        var nrm = lid.Normals.Concat(lash.Normals).ToArray();
        var uvs = lid.UVs.Concat(lash.UVs).ToArray();
        var idx = lid.Indices.Concat(lash.Indices.Select(i => i + b0)).ToArray();
        // Existing shapes get zero offsets for the added vertices, so each delta array stays as
        // long as the vertex array.
        var shapes = lid.BlendShapes.Select(s => new BlendShape(s.Name, [.. s.Deltas, .. new Vector3[lash.VertexCount]])).ToList();
        var fem = new Vector3[pos.Length];
        // Exactly what the folding took away, so full weight restores the strand. Offsets for the
        // lid's own vertices stay zero.
        for (int v = 0; v < lash.VertexCount; v++) fem[b0 + v] = lash.Positions[v] - rest[v];
        shapes.Add(new BlendShape("Femenino", fem));
        lid.Positions = pos; lid.Normals = nrm; lid.UVs = uvs; lid.Indices = idx; lid.BlendShapes = shapes;
        // Called last, when positions, normals, UVs, indices and shapes agree on the new vertex
        // count.
        lid.Changed();
    }

    private void MakeMouth(Vector3 nose, Vector3 nr)
    {
        float hr = B.HeadR;
        var top = nose + new Vector3(0, -nr.Y * 0.9f, 0);
        // Only x and y matter for the mouth's points, as OnHead works out the depth itself.
        var mid = new Vector3(0, top.Y - 0.13f * hr, 0);
        // philtrum down from the nose, then the two cheeks of the ω out to the corners
        var mb = new MeshBuilder();
        // Four offset lists that grow in step with the mesh. A vertex adds one entry to each, zero
        // for the shapes of the other side.
        var smileL = new List<Vector3>(); var smileR = new List<Vector3>(); var sadL = new List<Vector3>(); var sadR = new List<Vector3>();
        // corner holds one weight per point and so needs as many entries as pts. side must be −1
        // or 1, as it selects which lists get the offsets and which the zeros.
        void Segment(List<Vector3> pts, int side, float[] corner)
        {
            for (int i = 0; i + 1 < pts.Count; i++)
            {
                int before = mb.VertexCount;
                var a = OnHead(pts[i], hr * 0.012f); var b = OnHead(pts[i + 1], hr * 0.012f);
                // Blunt, so the pieces keep an even thickness where they meet; tapered ones would
                // look like a row of thorns.
                Strand(mb, a, b, hr * 0.018f, Dark.Centre, blunt: true);
                for (int v = before; v < mb.VertexCount; v++)
                {
                    float w = (v - before) % 2 == 0 ? corner[i] : corner[i + 1]; // a strand's vertices alternate a, b
                    var up = new Vector3(side * 0.04f, 0.11f, 0) * hr * w;
                    var down = new Vector3(side * 0.01f, -0.1f, 0) * hr * w;
                    (side < 0 ? smileL : smileR).Add(up); (side > 0 ? smileL : smileR).Add(Vector3.Zero);
                    (side < 0 ? sadL : sadR).Add(down); (side > 0 ? sadL : sadR).Add(Vector3.Zero);
                }
            }
        }
        // The line below the nose belongs to neither side. With zero weights it stays still, and
        // the −1 only satisfies the list choice.
        Segment([top, mid], -1, [0, 0]);
        for (int s = -1; s <= 1; s += 2)
        {
            var pts = new List<Vector3>();
            var w = new List<float>();
            for (int i = 0; i <= 5; i++)
            {
                float t = i / 5f;
                float x = s * t * 0.3f * hr;
                // Sinks in the middle and rises at the corner: −0.0475 hr halfway (t = 0.5), +0.05
                // hr at the end (t = 1).
                float y = mid.Y - MathF.Sin(t * MathF.PI) * 0.06f * hr + t * t * 0.05f * hr;
                pts.Add(new Vector3(x, y, 0));
                // The weight grows with the square, so the centre of the mouth stays in place and
                // the corner moves fully; at t = 0.6 it is 0.36.
                w.Add(t * t);
            }
            Segment(pts, s, [.. w]);
        }
        var mesh = mb.ToMesh("Mouth");
        // Same names as the cheek shapes in HeadShapes, so one weight set by name can drive mouth
        // and cheeks together.
        mesh.BlendShapes.Add(new BlendShape("l_smile", [.. smileL]));
        mesh.BlendShapes.Add(new BlendShape("r_smile", [.. smileR]));
        mesh.BlendShapes.Add(new BlendShape("l_sad", [.. sadL]));
        mesh.BlendShapes.Add(new BlendShape("r_sad", [.. sadR]));
        AddPart(new Part { Name = "Mouth", Joint = "c_head_jnt", Zone = CatZone.Swatch, Mesh = mesh });
    }

    // a point (x, y) in front of the head, pressed onto the muzzle
    private Vector3 OnHead(Vector3 p, float lift)
    {
        // p.Z is ignored; the fixed depth of 0.9 head radii turns x and y into a direction from
        // the head's centre.
        var d = Vector3.Normalize(new Vector3(p.X, p.Y, B.HeadR * 0.9f));
        return HeadPoint(d, lift);
    }

    private void MakeMafia()
    {
        float hr = B.HeadR;
        // a fedora: a wide brim and a pinched crown with a band, tipped over one eye
        var hat = new MeshBuilder();
        // Applied left to right: roll, pitch, then lift onto the head. Brim and crown take the
        // same matrix, which keeps them together.
        var tilt = Matrix4x4.CreateRotationZ(-0.12f) * Matrix4x4.CreateRotationX(-0.1f) * Matrix4x4.CreateTranslation(0, hr * 0.78f, -hr * 0.02f);
        var brim = new MeshBuilder();
        Grid(brim, 24, 6, (u, v) => Ellipsoid(u, v, Vector3.Zero, new Vector3(hr * 1.45f, hr * 0.06f, hr * 1.35f)), Vector3.Zero, (_, _, _) => HatFelt.Centre);
        hat.Append(brim.ToMesh(), tilt);
        var crown = new MeshBuilder();
        // The band is picked by height before the tilt, between 0.02 and 0.16 hr, so it stays
        // level with the brim.
        Grid(crown, 20, 10, (u, v) =>
        {
            var q = Tube(u, v, Vector3.Zero, new Vector3(0, hr * 0.62f, 0), hr * 0.78f, hr * 0.62f, 0.15f, 0.5f);
            // Limited to the top of the crown and strongest at x = 0; at 0.3 hr to the side only
            // about 17% of the dent is left.
            if (q.Y > hr * 0.5f) q.Y -= hr * 0.12f * MathF.Exp(-q.X * q.X / (hr * hr * 0.05f)); // the pinch on top
            return q;
        }, new Vector3(0, hr * 0.3f, 0), (_, _, p) => p.Y < hr * 0.16f && p.Y > 0.02f * hr ? HatBand.Centre : HatFelt.Centre);
        hat.Append(crown.ToMesh(), tilt);
        AddPart(new Part { Name = "Fedora", Joint = "c_head_jnt", Zone = CatZone.Swatch, Mesh = hat.ToMesh("Fedora") });

        // sunglasses: two dark rounded lenses and a bridge
        var shades = new MeshBuilder();
        for (int s = -1; s <= 1; s += 2)
        {
            var c = EyeCentre(s) + new Vector3(0, 0.02f * hr, EyeRadii.Z * 1.05f);
            Grid(shades, 14, 8, (u, v) => Ellipsoid(u, v, c, new Vector3(0.52f * hr, 0.36f * hr, 0.08f * hr)), c, (_, _, _) => Shades.Centre);
        }
        Strand(shades, EyeCentre(-1) + new Vector3(0.4f * hr, 0.1f * hr, EyeRadii.Z * 1.1f), EyeCentre(1) + new Vector3(-0.4f * hr, 0.1f * hr, EyeRadii.Z * 1.1f), hr * 0.035f, ShadesRim.Centre);
        AddPart(new Part { Name = "Sunglasses", Joint = "c_head_jnt", Zone = CatZone.Swatch, Mesh = shades.ToMesh("Sunglasses") });
    }

    // ------------------------------------------------------------------ shapes of the body

    private IEnumerable<(string, Func<float, float, Vector3, Vector3>)> TorsoShapes()
    {
        float rx = B.BodyRx, ry = B.BodyRy, L = B.BodyLength;
        // p is the offset from the part's centre, so growth scales with the distance from the
        // spine. Sides and underside swell, the back hardly does, and Bump fades it out toward
        // both ends.
        yield return ("Chubby", (u, v, p) => new Vector3(p.X * 0.42f, Math.Min(p.Y, 0) * 0.4f + MathF.Max(p.Y, 0) * 0.08f, 0) * Bump(v, 0.5f, 0.4f));
        // A narrower bump than the one above, which keeps the swelling around the middle.
        yield return ("Pregnant", (u, v, p) => new Vector3(p.X * 0.2f, Math.Min(p.Y, 0) * 0.45f, 0) * Bump(v, 0.52f, 0.25f));
        yield return ("Femenino", (u, v, p) => new Vector3(-p.X * 0.08f, 0, 0) * Bump(v, 0.45f, 0.3f));
        _ = rx; _ = ry; _ = L;
    }

    private IEnumerable<(string, Func<float, float, Vector3, Vector3>)> BellyShapes()
    {
        // The ellipsoid's own centre lies at 0.1 ry, so that height divides upper from lower half.
        // The lowest point drops by 0.55 × 1.25 + 0.03 = 0.72 ry, about 0.11 on the adult.
        float ry = B.BodyRy;
        // round and low: fuller at the sides below, hanging down, hardly longer
        yield return ("Pregnant", (u, v, p) => new Vector3(p.X * (p.Y < 0.1f * ry ? 0.3f : 0.12f), Math.Min(p.Y - 0.1f * ry, 0) * 1.25f - ry * 0.03f, (p.Z - 0.14f * B.BodyLength) * 0.05f));
        yield return ("Chubby", (u, v, p) => new Vector3(p.X * 0.4f, Math.Min(p.Y, 0) * 0.7f, p.Z * 0.08f));
    }

    private IEnumerable<(string, Func<float, float, Vector3, Vector3>)> ChestShapes()
    {
        // Grows the chest by a fifth about the part's centre, not about its joint.
        yield return ("Chubby", (u, v, p) => p * 0.2f);
    }

    private IEnumerable<(string, Func<float, float, Vector3, Vector3>)> ThighShapes()
    {
        yield return ("Chubby", (u, v, p) => new Vector3(p.X * 0.3f, 0, p.Z * 0.18f));
    }

    // the skin at the back of the neck pulls up and back when the cat is held by the scruff
    private IEnumerable<(string, Func<float, float, Vector3, Vector3>)> NeckShapes()
    {
        float ry = B.BodyRy;
        yield return ("ScruffPull", (u, v, p) =>
        {
            // The product selects the top and back: the height factor is 1 at the neck's top, the
            // depth factor runs from 0 at z = 0.25 ry in front to 1 at −0.25 ry behind. Squaring k
            // softens the edge of the pull.
            float k = Math.Clamp(p.Y / (0.75f * ry), 0, 1) * Math.Clamp(-p.Z / (0.5f * ry) + 0.5f, 0, 1);
            return new Vector3(0, 0.45f * ry, -0.3f * ry) * k * k;
        });
        yield return ("Chubby", (u, v, p) => new Vector3(p.X * 0.15f, 0, p.Z * 0.1f));
    }

    private IEnumerable<(string, Func<float, float, Vector3, Vector3>)> HeadShapes()
    {
        float hr = B.HeadR;
        // happy cheeks round up with the smile; chubby cats have fuller cheeks
        foreach (var (name, side) in new[] { ("l_smile", -1), ("r_smile", 1) })
            yield return (name, (u, v, p) =>
            {
                var d = Vector3.Normalize(p);
                // Close to 1 around the cheek and falling off fast, so the rest of the face does
                // not move with a smile.
                float w = MathF.Exp(-(1 - Vector3.Dot(d, Vector3.Normalize(new Vector3(side * 0.6f, -0.35f, 0.7f)))) / 0.06f);
                return d * hr * 0.04f * w;
            });
        yield return ("Chubby", (u, v, p) =>
        {
            var d = Vector3.Normalize(p);
            // Zero for the upper half of the head; the fuller cheeks affect only what lies below
            // the middle.
            float w = MathF.Max(0, -d.Y) * (1 - MathF.Abs(d.Z) * 0.3f);
            return new Vector3(d.X, -0.3f * MathF.Max(0, -d.Y), 0) * hr * 0.18f * w;
        });
        yield return ("Femenino", (u, v, p) =>
        {
            var d = Vector3.Normalize(p);
            // Draws the lower front of the face back a little, shortening the muzzle; the back and
            // top are left alone.
            return new Vector3(0, 0, -d.Z) * hr * 0.04f * MathF.Max(0, d.Z) * MathF.Max(0, -d.Y);
        });
    }

    /// <summary>
    /// 1 at c, falling to about 0.37 at a distance of w.
    /// </summary>
    private static float Bump(float t, float c, float w) => MathF.Exp(-(t - c) * (t - c) / (w * w));

    // ------------------------------------------------------------------ surfaces

    internal static Vector3 Ellipsoid(float u, float v, Vector3 c, Vector3 r)
    {
        // The same (u, v) layout as HeadDir: bottom at v = 0, front at u = 0.5, seam at the back.
        float th = MathF.Tau * (u - 0.5f), ph = MathF.PI * v;
        return c + new Vector3(MathF.Sin(ph) * MathF.Sin(th) * r.X, -MathF.Cos(ph) * r.Y, MathF.Sin(ph) * MathF.Cos(th) * r.Z);
    }

    // along z from z0 to z1 (v), round ends; u goes round with the top of the back at u = 0.5
    private static Vector3 Bean(float u, float v, float z0, float z1, float rx, float ry, float sag)
    {
        float t = 2 * v - 1;
        // Blunter than an ellipsoid: halfway from the middle to an end it still has 90% of the
        // full radius. It reaches zero at both ends, which closes the shape.
        float prof = MathF.Pow(MathF.Max(0, 1 - MathF.Pow(MathF.Abs(t), 2.4f)), 0.5f);
        float fuller = 1 + 0.08f * v; // the chest end a little fuller than the rump
        float a = MathF.Tau * (u - 0.5f);
        float x = MathF.Sin(a) * rx * prof * fuller;
        float y = MathF.Cos(a) * ry * prof * fuller;
        if (y < 0) y *= 1.05f;
        // The sine is zero at the ends, so only the middle hangs: 0.015 for the adult torso with
        // sag 0.2.
        y -= sag * ry * MathF.Sin(MathF.PI * v) * 0.5f;
        return new Vector3(x, y, z0 + (z1 - z0) * v);
    }

    // a rounded tube from a to b; blunt ends (0 flat .. 1 round)
    internal static Vector3 Tube(float u, float v, Vector3 a, Vector3 b, float ra, float rb, float roundA, float roundB)
    {
        var axis = b - a;
        float len = axis.Length();
        // A length of practically zero would make the division useless; such a tube gets an
        // upright axis instead.
        var dir = len > 1e-6f ? axis / len : Vector3.UnitY;
        // The cross product with the y axis shrinks to nothing for a nearly upright tube, so
        // beyond 0.9 the x axis is used.
        var side = MathF.Abs(dir.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY)) : Vector3.UnitX;
        var up = Vector3.Cross(side, dir);
        float ea = ra * roundA, eb = rb * roundB;
        // Distance along the axis including both caps, from −ea at v = 0 to len + eb at v = 1.
        // Tubes are thus longer than a to b, which makes neighbouring limbs overlap at the joint.
        float s = -ea + v * (len + ea + eb);
        float r;
        // The caps follow a quarter ellipse, from zero at the tip to the full radius where the
        // straight part begins.
        if (s < 0) r = ra * MathF.Sqrt(MathF.Max(0, 1 - (s / ea) * (s / ea)));
        else if (s > len) r = rb * MathF.Sqrt(MathF.Max(0, 1 - ((s - len) / eb) * ((s - len) / eb)));
        else r = ra + (rb - ra) * (s / len);
        // Counts from side, so u = 0.5 is not the front here as it is on the ellipsoids.
        float th = MathF.Tau * u;
        return a + dir * s + (side * MathF.Cos(th) + up * MathF.Sin(th)) * r;
    }

    // an ear: a flattened cone standing on y, leaning back a little, with a rounded tip
    private static Vector3 Cone(float u, float v, float h, float w, float d, float forward)
    {
        float t = v;
        // v must not exceed 1, as a negative base would give NaN. The second factor sets in above
        // t = 0.82 and rounds off the tip.
        float k = MathF.Pow(1 - t, 0.85f) * MathF.Min(1, 5 * (1.02f - t));
        float th = MathF.Tau * (u - 0.5f);
        float x = MathF.Sin(th) * w * k;
        float z = MathF.Cos(th) * d * k + forward - t * t * d * 0.9f;
        // Starts a quarter of the height below the joint, so the base of the ear is sunk in the
        // head.
        float y = -0.25f * h + t * h * 1.02f;
        return new Vector3(x, y, z);
    }

    // A part's surface at full detail (nu × nv) and, as its mesh's low detail, at the middle level's (cu × cv): the
    // same surface, texture points and shapes, only fewer segments.
    private Part Surface(Part part, Func<float, float, Vector3> s, int nu, int nv, Func<IEnumerable<(string, Func<float, float, Vector3, Vector3>)>>? shapes, int cu, int cv)
    {
        part.Mesh = SurfaceMesh(part, s, nu, nv, shapes);
        part.Mesh.LowDetail = SurfaceMesh(part, s, cu, cv, shapes);
        part.Surface = s;
        AddPart(part);
        return part;
    }

    private static Mesh SurfaceMesh(Part part, Func<float, float, Vector3> s, int nu, int nv, Func<IEnumerable<(string, Func<float, float, Vector3, Vector3>)>>? shapes)
    {
        var mb = new MeshBuilder();
        var region = part.Region;
        Grid(mb, nu, nv, s, part.Centre, (u, v, _) => region.Map(u, v));
        var mesh = mb.ToMesh(part.Name);
        if (shapes is not null)
            foreach (var (name, f) in shapes())
            {
                var d = new Vector3[mesh.VertexCount];
                int i = 0;
                for (int j = 0; j <= nv; j++)
                    for (int k = 0; k <= nu; k++, i++)
                        d[i] = f((float)k / nu, (float)j / nv, mesh.Positions[i] - part.Centre);
                mesh.BlendShapes.Add(new BlendShape(name, d));
            }
        return mesh;
    }

    private void Flat(string name, string joint, Region swatch, Func<float, float, Vector3> s, Vector3 centre, int nu, int nv, int cu, int cv)
    {
        Mesh Made(int u, int v)
        {
            var mb = new MeshBuilder();
            Grid(mb, u, v, s, centre, (_, _, _) => swatch.Centre);
            return mb.ToMesh(name);
        }
        var mesh = Made(nu, nv);
        mesh.LowDetail = Made(cu, cv);
        AddPart(new Part { Name = name, Joint = joint, Zone = CatZone.Swatch, Mesh = mesh });
    }

    private void Limb(string name, string joint, CatZone zone, int side, Region region, float a0, float a1, Vector3 from, Vector3 to, float ra, float rb)
    {
        var part = new Part { Name = name, Joint = joint, Zone = zone, Side = side, Region = SubRegion(region, a0, a1), Along0 = a0, Along1 = a1, Mesh = null!, Centre = (from + to) * 0.5f };
        Surface(part, (u, v) => Tube(u, v, from, to, ra, rb, 0.8f, 0.8f), 12, 8, null, 10, 5);
    }

    private void Paw(string name, string joint, int side, Region leg)
    {
        float r = B.PawR;
        var c = new Vector3(0, -0.006f, 0.35f * r);
        var part = new Part { Name = name, Joint = joint, Zone = CatZone.Paw, Side = side, Region = SubRegion(leg, 0.8f, 1), Along0 = 0.8f, Along1 = 1, Mesh = null!, Centre = c };
        Surface(part, (u, v) =>
        {
            var p = Ellipsoid(u, v, Vector3.Zero, new Vector3(1.05f * r, 0.8f * r, 1.35f * r));
            if (p.Y < -0.45f * r) p.Y = -0.45f * r - (p.Y + 0.45f * r) * 0.35f; // a flat sole
            return c + p;
        }, 14, 10, null, 8, 6);
    }

    /// <summary>
    /// Cuts a band out of v and leaves u alone. For 0.45 to 0.8 of leg 0 it starts at 0.625 + 0.25
    /// × 0.45 = 0.7375 and is 0.0875 high.
    /// </summary>
    private static Region SubRegion(Region r, float a0, float a1) => new(r.U, r.V + r.H * a0, r.W, r.H * (a1 - a0));

    private void AddPart(Part p) => Parts.Add(p);

    /// <summary>
    /// A (nu+1) × (nv+1) grid of a parametric surface with smooth normals (pointing away from centre), wound so
    /// every triangle faces out.
    /// </summary>
    internal static void Grid(MeshBuilder mb, int nu, int nv, Func<float, float, Vector3> s, Vector3 centre,
        Func<float, float, Vector3, Vector2> uv)
    {
        // The builder may already hold other surfaces, so the triangles are offset by what was
        // there before.
        int i0 = mb.VertexCount;
        // The first and last columns share positions but are separate vertices, so the texture can
        // run to the end of its square without wrapping back.
        var pts = new Vector3[(nu + 1) * (nv + 1)];
        const float e = 1e-3f;
        int i = 0;
        for (int j = 0; j <= nv; j++)
            for (int k = 0; k <= nu; k++, i++)
            {
                float u = (float)k / nu, v = (float)j / nv;
                var p = s(u, v);
                // Steps slightly outside 0 to 1 at the seam, so a surface has to be periodic in u.
                var du = s(u + e, v) - s(u - e, v);
                // v is clamped, as some surfaces are not defined past their ends. There the slope
                // becomes one-sided.
                float v0 = Math.Max(v - e, 0), v1 = Math.Min(v + e, 1);
                var dv = s(u, v1) - s(u, v0);
                var n = Vector3.Cross(du, dv);
                // At a pole the whole row is one point, du vanishes and the cross product has no
                // direction.
                if (n.LengthSquared() < 1e-14f)
                {
                    // at a pole: look just beside it
                    float vv = v < 0.5f ? 0.02f : 0.98f;
                    du = s(u + e, vv) - s(u - e, vv);
                    dv = s(u, vv + e) - s(u, vv - e);
                    n = Vector3.Cross(du, dv);
                    // Very small surfaces such as the glints also end here, as their steps fall
                    // under the limit everywhere; the direction from the centre then serves as the
                    // normal.
                    if (n.LengthSquared() < 1e-14f) n = p - centre;
                }
                n = Vector3.Normalize(n);
                // Requires a centre inside the surface and a shape without deep folds, or the
                // normal would be turned inward.
                if (Vector3.Dot(n, p - centre) < 0) n = -n;
                pts[i] = p;
                mb.AddVertex(p, n, uv(u, v, p));
            }
        for (int j = 0; j < nv; j++)
            for (int k = 0; k < nu; k++)
            {
                // Corners of one cell with a stride of nu + 1. For nu = 28 and a = 0 they are 0,
                // 1, 30 and 29.
                int a = j * (nu + 1) + k, b = a + 1, c = a + nu + 2, d = a + nu + 1;
                Face(mb, pts, centre, i0, a, b, c);
                Face(mb, pts, centre, i0, a, c, d);
            }
    }

    private static void Face(MeshBuilder mb, Vector3[] pts, Vector3 centre, int i0, int a, int b, int c)
    {
        var pa = pts[a]; var pb = pts[b]; var pc = pts[c];
        // Drops triangles with two corners in the same place. They occur at the poles, where one
        // half of a cell collapses and has no usable normal.
        if ((pb - pa).LengthSquared() < 1e-14f || (pc - pa).LengthSquared() < 1e-14f || (pc - pb).LengthSquared() < 1e-14f) return;
        var n = Mesh.FaceNormal(pa, pb, pc);
        // Compares the face with the direction from the centre to its midpoint and swaps two
        // corners when it looks inward.
        if (Vector3.Dot(n, (pa + pb + pc) / 3 - centre) < 0) mb.AddTriangle(i0 + a, i0 + c, i0 + b);
        else mb.AddTriangle(i0 + a, i0 + b, i0 + c);
    }

    // a thin three-sided strand from a to b (whiskers, lashes, the mouth line)
    private static void Strand(MeshBuilder mb, Vector3 a, Vector3 b, float r, Vector2 uv, bool blunt = false)
    {
        // a and b must differ, or the direction is NaN.
        var dir = Vector3.Normalize(b - a);
        var side = MathF.Abs(dir.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY)) : Vector3.UnitX;
        var up = Vector3.Cross(side, dir);
        // Tapers to about a third by default, for whiskers and lashes.
        float rb = blunt ? r : r * 0.35f;
        Span<int> ia = stackalloc int[3], ib = stackalloc int[3];
        for (int i = 0; i < 3; i++)
        {
            float th = MathF.Tau * i / 3;
            var off = side * MathF.Cos(th) + up * MathF.Sin(th);
            // The order a, b, a, b matters: MakeMouth reads the end from whether an index is even,
            // and AddLashes counts on six vertices in a row per strand.
            ia[i] = mb.AddVertex(a + off * r, off, uv);
            ib[i] = mb.AddVertex(b + off * rb, off, uv);
        }
        for (int i = 0; i < 3; i++)
        {
            int j = (i + 1) % 3;
            var n = Mesh.FaceNormal(a + (side * MathF.Cos(MathF.Tau * i / 3) + up * MathF.Sin(MathF.Tau * i / 3)) * r,
                b, a + (side * MathF.Cos(MathF.Tau * j / 3) + up * MathF.Sin(MathF.Tau * j / 3)) * r);
            var mid = (side * MathF.Cos(MathF.Tau * (i + 0.5f) / 3) + up * MathF.Sin(MathF.Tau * (i + 0.5f) / 3));
            // mid points out of the side between corners i and j; the sign of the dot product
            // picks the winding for both triangles. The ends are left open.
            if (Vector3.Dot(n, mid) >= 0) { mb.AddTriangle(ia[i], ib[i], ib[j]); mb.AddTriangle(ia[i], ib[j], ia[j]); }
            else { mb.AddTriangle(ia[i], ib[j], ib[i]); mb.AddTriangle(ia[i], ia[j], ib[j]); }
        }
    }

    // ------------------------------------------------------------------ instancing

    /// <summary>Builds the cat's nodes and parts under parent (the model's root, named "Model"), with the given materials.</summary>
    public Node Instantiate(Node parent, Material fur, Material eye, Material lens)
    {
        // Creates new nodes for this cat only. Nothing in the body changes, so one body can serve
        // many cats.
        var root = parent.CreateChild("Model");
        var nodes = new Dictionary<string, Node>(StringComparer.Ordinal);
        foreach (var j in Joints)
        {
            // Works in one pass because a parent's node already exists when its child comes up.
            var n = (j.Parent is null ? root : nodes[j.Parent]).CreateChild(j.Name);
            n.SetLocal(j.Local, j.Rotation, Vector3.One);
            nodes[j.Name] = n;
        }
        foreach (var p in Parts)
        {
            var n = nodes[p.Joint].CreateChild(p.Name);
            var r = n.AddComponent<MeshRenderer>();
            // The mesh is shared by all cats of this body, so editing it on one changes the
            // others. What is individual has to come from the nodes, the renderer or the
            // materials.
            r.Mesh = p.Mesh;
            r.Material = p.Slot switch { CatSlot.Eye => eye, CatSlot.Lens => lens, _ => fur };
        }
        return root;
    }
}
