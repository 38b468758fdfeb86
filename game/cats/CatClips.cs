using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The cats' animation controller, built in code (one per art table, shared by its cats): the parameters the look sets, the base states Idle,
/// Walk, Sleep, Held, Fall and Land with their transitions, the acts, and a "Hold" layer for carrying a tool. Every clip
/// turns the joints by name from where they rest, so the adult and the kitten share it.
/// </summary>
internal static partial class CatClips
{
    public const float WalkCycle = 0.571f; // 11 radians a second of the look's walk phase

    private static readonly string[] LegSides = ["l_", "r_"];
    private static readonly string[] LegJoints = ["shoulder_jnt", "elbow_jnt", "hand_jnt", "hip_jnt", "knee_jnt", "foot_jnt"];
    // the joints' full names made once: a clip samples every frame and must not build strings
    private static readonly Dictionary<string, string> LeftJoints = LegJoints.ToDictionary(j => j, j => "l_" + j, StringComparer.Ordinal);
    private static readonly Dictionary<string, string> RightJoints = LegJoints.ToDictionary(j => j, j => "r_" + j, StringComparer.Ordinal);

    /// <summary>A leg joint's name on a side ("l_" or "r_").</summary>
    private static string J(string side, string joint) => (side == "l_" ? LeftJoints : RightJoints)[joint];
    private static readonly string[] Tail = ["c_tail_jnt_1", "c_tail_jnt_2", "c_tail_jnt_3", "c_tail_jnt_4", "c_tail_jnt_5", "c_tail_jnt_6"];

    /// <summary>A new controller; the art table keeps one that all its cats share (<see cref="CatArt.controller"/>).</summary>
    public static AnimatorController Make()
    {
        var c = new AnimatorController("Cats")
            .Parameter("Speed", AnimatorParameterType.Float)
            .Parameter("Working", AnimatorParameterType.Bool)
            .Parameter("Held", AnimatorParameterType.Bool)
            .Parameter("Flying", AnimatorParameterType.Bool)
            .Parameter("Resting", AnimatorParameterType.Bool)
            .Parameter("Kitten", AnimatorParameterType.Bool)
            .Parameter("Pregnant", AnimatorParameterType.Bool)
            .Parameter("Mood", AnimatorParameterType.Int)
            .Parameter("Hold", AnimatorParameterType.Int);

        var b = c.AddLayer("Base Layer");
        var idle = b.AddState(new AnimationClip("Idle", 6, Idle));
        var walk = b.AddState(new AnimationClip("Walk", WalkCycle, Walk));
        var sleep = b.AddState(new AnimationClip("Sleep", 4, Sleep));
        var held = b.AddState(new AnimationClip("Held", 2, Held));
        var fall = b.AddState(new AnimationClip("Fall", 0.6f, Fall));
        var land = b.AddState(new AnimationClip("Land", 0.5f, Land, loop: false));
        b.DefaultState = "Idle";

        b.AnyState.Add(new AnimatorTransition("Held", 0.15f, If("Held")));
        b.AnyState.Add(new AnimatorTransition("Fall", 0.15f, If("Flying"), Not("Held")));
        held.Transitions.Add(new AnimatorTransition("Idle", 0.2f, Not("Held"), Not("Flying")));
        fall.Transitions.Add(new AnimatorTransition("Land", 0.05f, Not("Flying")));
        land.Transitions.Add(new AnimatorTransition("Idle", 0.2f) { ExitTime = 1 });
        idle.Transitions.Add(new AnimatorTransition("Sleep", 0.5f, If("Resting")));
        idle.Transitions.Add(new AnimatorTransition("Walk", 0.15f, new AnimatorCondition("Speed", ConditionMode.Greater, 0.5f)));
        walk.Transitions.Add(new AnimatorTransition("Sleep", 0.4f, If("Resting")));
        walk.Transitions.Add(new AnimatorTransition("Idle", 0.2f, new AnimatorCondition("Speed", ConditionMode.Less, 0.5f)));
        // a sleeping cat stays curled up until it walks off (or an act takes over)
        sleep.Transitions.Add(new AnimatorTransition("Walk", 0.3f, new AnimatorCondition("Speed", ConditionMode.Greater, 0.5f)));
        AddActs(b);
        AddBreeding(b);

        var hold = c.AddLayer("Hold", 0);
        hold.AddState(new AnimationClip("Hold", 1, HoldPose));
        return c;
    }

    private static AnimatorCondition If(string p) => new(p, ConditionMode.If);
    private static AnimatorCondition Not(string p) => new(p, ConditionMode.IfNot);

    // ------------------------------------------------------------------ helpers

    private const float Deg = MathF.PI / 180;

    /// <summary>Turns a joint from its rest by pitch (x), yaw (y) and roll (z), in degrees, in its own frame.</summary>
    private static void Turn(Pose p, string joint, float pitch, float yaw = 0, float roll = 0)
    {
        if (p.Find(joint) is not { } n) return;
        var rest = p.RestRotation(joint);
        p.Rotation(n, rest * Quaternion.CreateFromYawPitchRoll(yaw * Deg, pitch * Deg, roll * Deg));
    }

    private static void Lift(Pose p, string joint, Vector3 by)
    {
        if (p.Find(joint) is not { } n) return;
        p.Position(n, p.RestPosition(joint) + by);
    }

    private static void Stretch(Pose p, string joint, Vector3 scale)
    {
        if (p.Find(joint) is not { } n) return;
        p.Scale(n, p.RestScale(joint) * scale);
    }

    private static float S(float t, float period, float phase = 0) => MathF.Sin(MathF.Tau * t / period + phase);

    /// <summary>A quick 0 → 1 → 0 between a and a + len.</summary>
    private static float Flick(float t, float a, float len) => t < a || t > a + len ? 0 : MathF.Sin(MathF.PI * (t - a) / len);

    private static float Size(Pose p) => p.Param("Kitten") > 0 ? 0.55f : 1;

    // ------------------------------------------------------------------ base states

    // standing: breathing, a slow tail sway, an ear flick now and then, the head looking about; the mood shows
    private static void Idle(float t, Pose p)
    {
        int mood = (int)p.Param("Mood");
        bool happy = mood == 1, low = mood is 2 or 3 or 4, stressed = mood == 5;
        float breathe = S(t, low ? 3 : 2);
        Stretch(p, "c_upBody_jnt", new Vector3(1 + 0.012f * breathe, 1 + 0.022f * breathe, 1));
        Stretch(p, "c_panza_jnt_2", new Vector3(1 + 0.03f * breathe, 1 + 0.02f * breathe, 1));
        float k = Size(p);
        Lift(p, "c_hips_jnt", new Vector3(0, stressed ? -0.035f * k : 0, 0));

        // head: a slow look about; a low cat hangs its head, a happy one tilts it
        float look = S(t, 6), nod = S(t, 3, 1);
        Turn(p, "c_neck_jnt", low ? 14 : 2 * nod);
        Turn(p, "c_head_jnt", (low ? 10 : 0) + 3 * nod, 10 * look, happy ? 8 * S(t, 6, 0.5f) + 5 : 2 * look);

        // ears: flicks at fixed moments of the loop; flattened when stressed, drooping when low
        float earBack = stressed ? 40 : low ? 14 : 0, earOut = stressed ? 28 : low ? 16 : 0;
        float fl = Flick(t, 1.2f, 0.22f), fr = Flick(t, 4.1f, 0.22f) + Flick(t, 4.45f, 0.18f) * 0.6f;
        Turn(p, "l_ear_jnt", earBack + 22 * fl, -18 * fl, earOut + 12 * fl);
        Turn(p, "r_ear_jnt", earBack + 22 * fr, 18 * fr, -earOut - 12 * fr);

        // tail: a wave down its length; up and curled when happy, low when sad, twitching when stressed
        float lift = happy ? 22 : low ? -38 : stressed ? -10 : 0;
        float sway = stressed ? 20 : 12, period = stressed ? 1.2f : 3;
        for (int i = 0; i < Tail.Length; i++)
            Turn(p, Tail[i], (i == 0 ? lift : happy ? -7 : low ? 6 : 0), sway * S(t, period, -0.6f * i) * (0.5f + 0.2f * i));

        foreach (var s in LegSides) { Turn(p, J(s, "shoulder_jnt"), 0); Turn(p, J(s, "hip_jnt"), 0); }
    }

    // a four-legged walk: diagonal legs together, paws lifting, the body rolling a little, the tail up
    private static void Walk(float t, Pose p)
    {
        float ph = MathF.Tau * t / WalkCycle;
        float k = Size(p);
        for (int i = 0; i < 2; i++)
        {
            string s = LegSides[i];
            int side = i == 0 ? -1 : 1;
            // front-left with back-right, front-right with back-left
            float front = ph + (side < 0 ? 0 : MathF.PI);
            float back = front + MathF.PI;
            float fSwing = MathF.Sin(front), fLift = MathF.Max(0, MathF.Cos(front));
            Turn(p, J(s, "shoulder_jnt"), -26 * fSwing - 8 * fLift);
            Turn(p, J(s, "elbow_jnt"), 40 * fLift);
            Turn(p, J(s, "hand_jnt"), -25 * fLift);
            float bSwing = MathF.Sin(back), bLift = MathF.Max(0, MathF.Cos(back));
            Turn(p, J(s, "hip_jnt"), -22 * bSwing + 6 * bLift);
            Turn(p, J(s, "knee_jnt"), -30 * bLift);
            Turn(p, J(s, "foot_jnt"), 30 * bLift);
        }
        Turn(p, "c_spine_jnt", 0, 3 * MathF.Sin(ph), 2.5f * MathF.Sin(ph));
        Turn(p, "c_upBody_jnt", 0, -3 * MathF.Sin(ph));
        Turn(p, "c_neck_jnt", 3 * MathF.Sin(2 * ph));
        Turn(p, "c_head_jnt", -3 * MathF.Sin(2 * ph + 0.6f), 4 * MathF.Sin(ph));
        Turn(p, "l_ear_jnt", 4 * MathF.Sin(2 * ph)); Turn(p, "r_ear_jnt", 4 * MathF.Sin(2 * ph));
        for (int i = 0; i < Tail.Length; i++)
            Turn(p, Tail[i], i == 0 ? 18 : -4, 9 * MathF.Sin(ph - 0.7f * i));
        Lift(p, "c_hips_jnt", new Vector3(0, 0.008f * k * MathF.Sin(2 * ph), 0));
    }

    // curled up on the floor: legs folded under, the head down on the front paws, the tail wrapped round, eyes shut
    private static void Sleep(float t, Pose p)
    {
        float k = Size(p);
        float breathe = S(t, 4);
        var hips = p.RestPosition("c_hips_jnt");
        float floor = p.Param("Kitten") > 0 ? -0.2f : 0;
        float drop = hips.Y - floor - 0.125f * k;
        Lift(p, "c_hips_jnt", new Vector3(0, -drop, 0));
        Turn(p, "c_hips_jnt", -4, 14, 0);
        Turn(p, "c_spine_jnt", 2, -10, 0);
        Stretch(p, "c_spine_jnt", new Vector3(1 + 0.025f * breathe, 1 + 0.035f * breathe, 1));
        Turn(p, "c_upBody_jnt", 4, -12, 0);
        Turn(p, "c_neck_jnt", 58, -4, 0);
        Turn(p, "c_head_jnt", -30, -4, 16);
        Turn(p, "l_ear_jnt", 12, 0, 10); Turn(p, "r_ear_jnt", 12, 0, -10);
        foreach (var s in LegSides)
        {
            // front legs folded under the chest with the paws peeping out in front, back legs tucked in
            Turn(p, J(s, "shoulder_jnt"), 40, 0, 0);
            Turn(p, J(s, "elbow_jnt"), -118);
            Turn(p, J(s, "hand_jnt"), 60);
            Turn(p, J(s, "hip_jnt"), -50, 0, s == "l_" ? -10 : 10);
            Turn(p, J(s, "knee_jnt"), 115);
            Turn(p, J(s, "foot_jnt"), -60);
        }
        for (int i = 0; i < Tail.Length; i++)
            Turn(p, Tail[i], i == 0 ? -78 : 1, i == 0 ? 50 : 30, 0);
        p.Shape("l_guino_high", 100);
        p.Shape("r_guino_high", 100);
    }

    // held up by the scruff: the body hangs below the shoulders, legs and tail dangling, a slow sway
    private static void Held(float t, Pose p)
    {
        float sway = S(t, 2);
        Turn(p, "c_hips_jnt", -62 + 3 * sway);
        Turn(p, "c_spine_jnt", -6);
        Turn(p, "c_upBody_jnt", -6);
        Turn(p, "c_neck_jnt", 34);
        Turn(p, "c_head_jnt", 28, 6 * S(t, 2, 1), 0);
        foreach (var s in LegSides)
        {
            int side = s == "l_" ? -1 : 1;
            Turn(p, J(s, "shoulder_jnt"), 62 + 6 * S(t, 2, side), 0, side * 6);
            Turn(p, J(s, "elbow_jnt"), 12);
            Turn(p, J(s, "hip_jnt"), 64 - 5 * S(t, 2, side), 0, side * 8);
            Turn(p, J(s, "knee_jnt"), -10);
            Turn(p, J(s, "foot_jnt"), 20);
        }
        Turn(p, "l_ear_jnt", 18, 0, 10); Turn(p, "r_ear_jnt", 18, 0, -10);
        for (int i = 0; i < Tail.Length; i++) Turn(p, Tail[i], i == 0 ? -20 : -6, 6 * S(t, 2, -0.5f * i));
    }

    // falling: legs spread wide, tail up, ears back
    private static void Fall(float t, Pose p)
    {
        float w = S(t, 0.6f);
        Turn(p, "c_head_jnt", -12, 0, 4 * w);
        foreach (var s in LegSides)
        {
            int side = s == "l_" ? -1 : 1;
            Turn(p, J(s, "shoulder_jnt"), -40, 0, -side * (48 + 6 * w));
            Turn(p, J(s, "elbow_jnt"), -10);
            Turn(p, J(s, "hip_jnt"), 30, 0, -side * (42 - 6 * w));
            Turn(p, J(s, "knee_jnt"), 10);
        }
        Turn(p, "l_ear_jnt", 45, 0, 25); Turn(p, "r_ear_jnt", 45, 0, -25);
        for (int i = 0; i < Tail.Length; i++) Turn(p, Tail[i], i == 0 ? 30 : -6, 14 * S(t, 0.6f, -0.8f * i));
    }

    // landing: a quick crouch and back up
    private static void Land(float t, Pose p)
    {
        float k = Size(p);
        float c = t < 0.1f ? t / 0.1f : MathF.Max(0, 1 - (t - 0.1f) / 0.35f);
        c = c * c * (3 - 2 * c);
        Lift(p, "c_hips_jnt", new Vector3(0, -0.09f * k * c, 0));
        Turn(p, "c_upBody_jnt", 6 * c);
        Turn(p, "c_head_jnt", 10 * c);
        foreach (var s in LegSides)
        {
            Turn(p, J(s, "shoulder_jnt"), -22 * c);
            Turn(p, J(s, "elbow_jnt"), 44 * c);
            Turn(p, J(s, "hand_jnt"), -22 * c);
            Turn(p, J(s, "hip_jnt"), -28 * c);
            Turn(p, J(s, "knee_jnt"), 40 * c);
            Turn(p, J(s, "foot_jnt"), -12 * c);
        }
        Turn(p, "l_ear_jnt", 20 * c, 0, 14 * c); Turn(p, "r_ear_jnt", 20 * c, 0, -14 * c);
        for (int i = 0; i < Tail.Length; i++) Turn(p, Tail[i], i == 0 ? 10 * c : 0);
    }

    // ------------------------------------------------------------------ the hold layer

    // 1: a hand tool raised in the right paw; 2: both front paws forward on a broom handle
    private static void HoldPose(float t, Pose p)
    {
        int hold = (int)p.Param("Hold");
        if (hold == 1)
        {
            Turn(p, "r_shoulder_jnt", -58, 0, 6);
            Turn(p, "r_elbow_jnt", 48);
            Turn(p, "r_hand_jnt", -20);
        }
        else if (hold == 2)
        {
            foreach (var s in LegSides)
            {
                Turn(p, J(s, "shoulder_jnt"), -70, 0, s == "l_" ? -6 : 6);
                Turn(p, J(s, "elbow_jnt"), 20);
                Turn(p, J(s, "hand_jnt"), -10);
            }
        }
    }
}
