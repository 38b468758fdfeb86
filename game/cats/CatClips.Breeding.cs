using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The breeding and birth states: the parents' nuzzles, hops, a smug sit and a flop, the mother's labour and the
// newborn kitten curling open and getting up on its paws. All cartoon motion, read at a glance from the house camera.
internal static partial class CatClips
{
    /// <summary>The parents' states the breeding variants name.</summary>
    public const string NuzzleState = "Breed_Nuzzle", HopState = "Breed_Hop", SitState = "Breed_Sit", FlopState = "Breed_Flop";
    public const string GiveBirth = "Give_Birth", KittenBorn = "Kitten_Born";
    public const float GiveBirthLength = 2.4f, KittenBornLength = 2f;

    private static void AddBreeding(AnimatorLayer b)
    {
        b.AddState(new AnimationClip(NuzzleState, 1.6f, NuzzleClip));
        b.AddState(new AnimationClip(HopState, 0.8f, HopClip));
        b.AddState(new AnimationClip(SitState, 2f, SmugSitClip));
        b.AddState(new AnimationClip(FlopState, 3f, FlopClip, loop: false));
        b.AddState(new AnimationClip(GiveBirth, GiveBirthLength, GiveBirthClip, loop: false));
        b.AddState(new AnimationClip(KittenBorn, KittenBornLength, KittenBornClip, loop: false));
    }

    // sitting close, the head rubbing up and sideways against the other's cheek, eyes half shut, tail curled up
    private static void NuzzleClip(float t, Pose p)
    {
        Sit(p, 6);
        float rub = S(t, 1.6f);
        Turn(p, "c_neck_jnt", 10 + 6 * rub, 10 * rub);
        Turn(p, "c_head_jnt", -6 + 4 * rub, 14 + 8 * rub, 16 * rub + 10);
        Ears(p, 8 + 6 * MathF.Abs(rub), 6);
        for (int i = 0; i < Tail.Length; i++) Turn(p, Tail[i], i == 0 ? 30 : -10, 10 * S(t, 1.6f, -0.6f * i));
        p.Shape("l_smile", 90); p.Shape("r_smile", 90);
        p.Shape("l_guino_Low", 60); p.Shape("r_guino_Low", 60);
    }

    // a springy little hop in place: crouch, up with the paws tucked, land soft; the tail high and bouncing
    private static void HopClip(float t, Pose p)
    {
        float k = Size(p);
        float crouch = Flick(t, 0, 0.25f) + Flick(t, 0.62f, 0.18f) * 0.6f;
        float air = Flick(t, 0.2f, 0.45f);
        Lift(p, "c_hips_jnt", new Vector3(0, -0.06f * k * crouch + 0.05f * k * air, 0));
        foreach (var s in LegSides)
        {
            Arm(p, s, -20 * crouch - 30 * air, 40 * crouch + 50 * air, -20 * crouch);
            Turn(p, J(s, "hip_jnt"), -24 * crouch + 20 * air);
            Turn(p, J(s, "knee_jnt"), 40 * crouch + 30 * air);
            Turn(p, J(s, "foot_jnt"), -14 * crouch);
        }
        Turn(p, "c_upBody_jnt", -8 * air + 5 * crouch);
        Turn(p, "c_head_jnt", 6 * crouch - 8 * air);
        Ears(p, -6 * air, -4);
        for (int i = 0; i < Tail.Length; i++) Turn(p, Tail[i], i == 0 ? 34 + 10 * air : -6 - 6 * crouch, 8 * S(t, 0.8f, -0.6f * i));
        p.Shape("l_smile", 100); p.Shape("r_smile", 100);
    }

    // sitting pretty, chin up, the tail flicking: not today
    private static void SmugSitClip(float t, Pose p)
    {
        Sit(p, 4);
        Turn(p, "c_neck_jnt", -6);
        Turn(p, "c_head_jnt", -14, 24 + 6 * S(t, 2), 8);
        Ears(p, 12, 10);
        TailWave(p, t, -40, 24, 1);
        p.Shape("l_guino_Low", 70); p.Shape("r_guino_Low", 70);
        p.Shape("l_smile", 40); p.Shape("r_smile", 40);
    }

    // a hopeful hop, then over onto the side with the paws up, a dizzy head roll, and back up with a shake
    private static void FlopClip(float t, Pose p)
    {
        float k = Size(p);
        if (t < 0.8f)
        {
            HopClip(t, p);
            return;
        }
        float down = Ease(t, 0.8f, 0.25f) * (1 - Ease(t, 2.4f, 0.4f));
        Lift(p, "c_hips_jnt", new Vector3(0.1f * k * down, -0.18f * k * down, 0));
        Turn(p, "c_hips_jnt", 0, 0, 78 * down);
        float kick = S(t, 0.5f);
        foreach (var s in LegSides)
        {
            int side = s == "l_" ? -1 : 1;
            Arm(p, s, (-40 + 12 * kick * side) * down, 20 * down, 0, side * 20 * down);
            Turn(p, J(s, "hip_jnt"), (20 - 10 * kick * side) * down, 0, side * 20 * down);
        }
        float spin = MathF.Tau * t / 0.7f;
        Turn(p, "c_head_jnt", 10 * MathF.Sin(spin) * down, 0, -36 * down + 12 * MathF.Cos(spin) * down);
        Ears(p, 24 * down, 26 * down);
        float shake = Flick(t, 2.55f, 0.4f);
        Turn(p, "c_upBody_jnt", 0, 0, 14 * S(t, 0.12f) * shake);
        for (int i = 0; i < Tail.Length; i++) Turn(p, Tail[i], i == 0 ? -40 * down : 0, 14 * down * S(t, 0.9f, -0.5f * i));
        p.Shape("l_guino_high", 80 * down); p.Shape("r_guino_high", 80 * down);
    }

    // labour: down low on bent legs, the belly swelling and easing in pulses, the head up and the tail curled aside;
    // after two seconds she rises, relieved
    private static void GiveBirthClip(float t, Pose p)
    {
        float k = Size(p);
        float low = Ease(t, 0, 0.3f) * (1 - Ease(t, 2f, 0.4f));
        Lift(p, "c_hips_jnt", new Vector3(0, -0.1f * k * low, 0));
        Turn(p, "c_hips_jnt", 6 * low);
        foreach (var s in LegSides)
        {
            Arm(p, s, -24 * low, 48 * low, -24 * low);
            Turn(p, J(s, "hip_jnt"), -34 * low, 0, s == "l_" ? -8 * low : 8 * low);
            Turn(p, J(s, "knee_jnt"), 56 * low);
            Turn(p, J(s, "foot_jnt"), -22 * low);
        }
        float pulse = MathF.Max(0, S(t, 0.5f)) * low;
        Stretch(p, "c_panza_jnt_2", new Vector3(1 + 0.12f * pulse, 1 + 0.08f * pulse, 1 + 0.06f * pulse));
        Turn(p, "c_upBody_jnt", -4 * pulse);
        Turn(p, "c_neck_jnt", -14 * low);
        Turn(p, "c_head_jnt", -10 * low + 6 * pulse, 0, 6 * S(t, 1.2f) * low);
        Ears(p, 20 * low, 14 * low);
        for (int i = 0; i < Tail.Length; i++) Turn(p, Tail[i], i == 0 ? -30 * low : 4, i == 0 ? 46 * low : 10 * low);
        p.Shape("l_guino_high", 70 * pulse); p.Shape("r_guino_high", 70 * pulse);
        float relief = Ease(t, 2f, 0.3f);
        p.Shape("l_smile", 100 * relief); p.Shape("r_smile", 100 * relief);
    }

    // the newborn: curled up tight, a little stir, then it pushes up onto its front paws, then its back ones, and
    // stands with its ears up and a wobble
    private static void KittenBornClip(float t, Pose p)
    {
        float k = Size(p);
        float curl = 1 - Ease(t, 0.6f, 0.5f);
        float front = Ease(t, 0.6f, 0.35f), back = Ease(t, 0.95f, 0.35f);
        var hips = p.RestPosition("c_hips_jnt");
        float floor = p.Param("Kitten") > 0 ? -0.2f : 0;
        float drop = (hips.Y - floor - 0.12f * k) * curl;
        Lift(p, "c_hips_jnt", new Vector3(0, -drop, 0));
        Turn(p, "c_hips_jnt", -4 * curl, 14 * curl, 0);
        Turn(p, "c_spine_jnt", 2 * curl, -12 * curl, 0);
        float stir = Flick(t, 0.25f, 0.3f);
        Stretch(p, "c_spine_jnt", new Vector3(1 + 0.05f * stir, 1 + 0.06f * stir, 1));
        Turn(p, "c_upBody_jnt", 4 * curl - 10 * front * (1 - back), -12 * curl, 0);
        Turn(p, "c_neck_jnt", 58 * curl - 10 * front, -4 * curl, 0);
        Turn(p, "c_head_jnt", -30 * curl, -4 * curl + 8 * S(t, 0.9f) * back, 16 * curl + 6 * S(t, 0.45f) * back);
        Ears(p, 12 * curl - 8 * back, 10 * curl);
        foreach (var s in LegSides)
        {
            float fc = 1 - front, bc = 1 - back;
            Turn(p, J(s, "shoulder_jnt"), 40 * fc, 0, 0);
            Turn(p, J(s, "elbow_jnt"), -118 * fc);
            Turn(p, J(s, "hand_jnt"), 60 * fc);
            Turn(p, J(s, "hip_jnt"), -50 * bc, 0, s == "l_" ? -10 * bc : 10 * bc);
            Turn(p, J(s, "knee_jnt"), 115 * bc);
            Turn(p, J(s, "foot_jnt"), -60 * bc);
        }
        for (int i = 0; i < Tail.Length; i++) Turn(p, Tail[i], i == 0 ? -78 * curl + 20 * back : 1, i == 0 ? 50 * curl : 30 * curl + 8 * S(t, 0.8f) * back, 0);
        float shut = 1 - Ease(t, 0.9f, 0.3f);
        p.Shape("l_guino_high", 100 * shut); p.Shape("r_guino_high", 100 * shut);
        p.Shape("l_smile", 60 * back); p.Shape("r_smile", 60 * back);
    }
}
