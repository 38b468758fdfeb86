using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The acts: what a cat does at the end of a path, each built to read at a glance from the house camera.
internal static partial class CatClips
{
    /// <summary>How a mood changes a work act: its pace, and an overlay on the ears, head and tail.</summary>
    internal enum ActMood { None, Tired, Stressed, Excited }

    /// <summary>Acts played at work and while sweeping, which come in every mood.</summary>
    internal static readonly string[] MoodActs =
        ["Sweep", "Work_Worker", "Work_Builder", "Work_Cook_Chop", "Work_Cook_Stir", "Work_Cook_Serve", "Work_Recycler", "Work_Explorer"];

    private static void AddActs(AnimatorLayer b)
    {
        void Act(string name, float length, Action<float, Pose> f, bool loop = true) => b.AddState(new AnimationClip(name, length, f, loop));

        Act("Eat", 1.6f, Eat);
        Act("Poop", 2.4f, Poop);
        Act("Bath", 2.4f, Bath);
        Act("Shower", 1.2f, Shower);
        Act("Complain", 0.9f, Complain);
        Act("BiteCable", 1.4f, BiteCable, loop: false);
        Act("BreakPipe", 1.4f, BreakPipe, loop: false);
        Act("Itch", 0.9f, Itch);
        Act("ShakeDry", 0.8f, ShakeDry);
        Act("Scared", 1.2f, Scared, loop: false);
        Act("Wade", 0.8f, Wade);
        Act("Knocked", 2f, Knocked, loop: false);
        Act("Explorer_Pack", 3f, ExplorerPack, loop: false);
        Act("HailTaxi", 1.2f, HailTaxi);
        Act("TaxiIn", 1.2f, TaxiIn, loop: false);
        Act("TaxiOut", 1f, TaxiOut, loop: false);
        Act("ClimbBed", 0.8f, ClimbBed, loop: false);
        Act("BoardUpdate", 5f, BoardUpdate, loop: false);

        (string name, float length, Action<float, Pose, ActMood> f)[] work =
        [
            ("Sweep", 1.6f, Sweep), ("Work_Worker", 0.8f, Worker), ("Work_Builder", 0.8f, Builder),
            ("Work_Cook_Chop", 0.5f, Chop), ("Work_Cook_Stir", 1.2f, Stir), ("Work_Cook_Serve", 1.6f, Serve),
            ("Work_Recycler", 1.4f, Recycler), ("Work_Explorer", 2f, Explorer),
        ];
        foreach (var (name, length, f) in work)
            foreach (var mood in new[] { ActMood.None, ActMood.Tired, ActMood.Stressed, ActMood.Excited })
            {
                // a mood changes the pace: the clip is sampled faster or slower over a length that keeps the loop whole
                float pace = mood switch { ActMood.Tired => 0.6f, ActMood.Stressed => 1.5f, ActMood.Excited => 1.25f, _ => 1 };
                var m = mood;
                Act(mood == ActMood.None ? name : name + "_" + mood, length / pace, (t, p) => { f(t * pace, p, m); Mood(t * pace, p, m); });
            }
    }

    // ------------------------------------------------------------------ shared poses

    /// <summary>Sitting on the haunches: the body tilted up, hind legs folded, front legs straight, the head level.</summary>
    private static void Sit(Pose p, float lean = 0)
    {
        float k = Size(p);
        float tilt = 38 - lean;
        Lift(p, "c_hips_jnt", new Vector3(0, -0.11f * k, 0.02f * k));
        Turn(p, "c_hips_jnt", -tilt);
        foreach (var s in LegSides)
        {
            Turn(p, J(s, "hip_jnt"), -22, 0, s == "l_" ? -6 : 6);
            Turn(p, J(s, "knee_jnt"), 118);
            Turn(p, J(s, "foot_jnt"), -58 + tilt - 38);
            Turn(p, J(s, "shoulder_jnt"), tilt - 4);
        }
        Turn(p, "c_neck_jnt", tilt * 0.55f);
        Turn(p, "c_head_jnt", tilt * 0.4f);
        for (int i = 0; i < Tail.Length; i++) Turn(p, Tail[i], i == 0 ? -62 : 4, i == 0 ? 30 : 14);
    }

    /// <summary>Up on the hind legs: the body nearly upright, the head kept level, the tail down as a prop.</summary>
    private static void Rear(Pose p, float up = 1)
    {
        float k = Size(p);
        float tilt = 68 * up;
        Lift(p, "c_hips_jnt", new Vector3(0, -0.03f * k * up, 0));
        Turn(p, "c_hips_jnt", -tilt);
        foreach (var s in LegSides)
        {
            Turn(p, J(s, "hip_jnt"), tilt - 14 * up, 0, s == "l_" ? -5 : 5);
            Turn(p, J(s, "knee_jnt"), 26 * up);
            Turn(p, J(s, "foot_jnt"), -tilt + 14 * up - 26 * up);
        }
        Turn(p, "c_neck_jnt", tilt * 0.45f);
        Turn(p, "c_head_jnt", tilt * 0.4f);
        for (int i = 0; i < Tail.Length; i++) Turn(p, Tail[i], i == 0 ? -70 * up : 6, 0);
    }

    /// <summary>A front leg by its shoulder's pitch and roll and its elbow, in the body's frame.</summary>
    private static void Arm(Pose p, string side, float shoulder, float elbow, float hand = 0, float roll = 0)
    {
        Turn(p, J(side, "shoulder_jnt"), shoulder, 0, side == "l_" ? -roll : roll);
        Turn(p, J(side, "elbow_jnt"), elbow);
        Turn(p, J(side, "hand_jnt"), hand);
    }

    private static void Ears(Pose p, float back, float outward)
    {
        Turn(p, "l_ear_jnt", back, 0, outward);
        Turn(p, "r_ear_jnt", back, 0, -outward);
    }

    private static void TailWave(Pose p, float t, float lift, float sway, float period)
    {
        for (int i = 0; i < Tail.Length; i++)
            Turn(p, Tail[i], i == 0 ? lift : -3, sway * S(t, period, -0.7f * i) * (0.5f + 0.2f * i));
    }

    /// <summary>0 → 1 over [a, a + len], smoothed, then held.</summary>
    private static float Ease(float t, float a, float len)
    {
        float x = Math.Clamp((t - a) / len, 0, 1);
        return x * x * (3 - 2 * x);
    }

    private static void Mood(float t, Pose p, ActMood m)
    {
        switch (m)
        {
            case ActMood.Tired:
                Turn(p, "c_neck_jnt", 16); Ears(p, 10, 22);
                for (int i = 0; i < Tail.Length; i++) Turn(p, Tail[i], i == 0 ? -45 : 5);
                p.Shape("l_guino_Low", 55); p.Shape("r_guino_Low", 55);
                break;
            case ActMood.Stressed:
                Ears(p, 42, 30);
                TailWave(p, t, -12, 26, 0.5f);
                break;
            case ActMood.Excited:
                Ears(p, -6, -4);
                TailWave(p, t, 28, 14, 0.8f);
                Lift(p, "c_spine_jnt", new Vector3(0, 0.012f * Size(p) * MathF.Abs(S(t, 0.8f)), 0));
                p.Shape("l_smile", 80); p.Shape("r_smile", 80);
                break;
        }
    }

    // ------------------------------------------------------------------ acts at items

    // sitting at the bowl: the right paw scoops to the mouth, the head dips to meet it and chews
    private static void Eat(float t, Pose p)
    {
        Sit(p, 6);
        float up = Flick(t, 0.1f, 0.9f);
        Arm(p, "r_", 18 - 150 * up, 40 + 55 * up, -20 * up, 10 * up);
        float chew = t > 0.5f && t < 1.1f ? S(t, 0.2f) : 0;
        Turn(p, "c_neck_jnt", 38 - 20 * up);
        Turn(p, "c_head_jnt", 22 + 20 * up + 5 * chew, -8 * up, 6 * up);
        Ears(p, 4, 6);
        TailWave(p, t, -55, 10, 1.6f);
        p.Shape("l_guino_Low", 45 * up); p.Shape("r_guino_Low", 45 * up);
    }

    // squatting over the box: rear low, tail straight up, a strain now and then
    private static void Poop(float t, Pose p)
    {
        float k = Size(p);
        float strain = Flick(t, 0.6f, 0.5f) + Flick(t, 1.6f, 0.5f);
        Lift(p, "c_hips_jnt", new Vector3(0, -0.17f * k - 0.01f * k * strain, 0));
        Turn(p, "c_hips_jnt", -26);
        foreach (var s in LegSides)
        {
            Turn(p, J(s, "hip_jnt"), -34, 0, s == "l_" ? -18 : 18);
            Turn(p, J(s, "knee_jnt"), 124);
            Turn(p, J(s, "foot_jnt"), -64);
            Arm(p, s, 26, 0);
        }
        Turn(p, "c_neck_jnt", 4);
        Turn(p, "c_head_jnt", 8 - 6 * strain, 0, 0);
        Ears(p, 20 + 14 * strain, 14);
        for (int i = 0; i < Tail.Length; i++) Turn(p, Tail[i], i == 0 ? 50 : -4, 4 * S(t, 2.4f));
        p.Shape("l_guino_Low", 60 * strain + 20); p.Shape("r_guino_Low", 60 * strain + 20);
    }

    // soaking in a tub: sunk low, paws up on the rim, head up, rocking gently with the eyes half shut
    private static void Bath(float t, Pose p)
    {
        float k = Size(p);
        Sit(p, 10);
        Lift(p, "c_hips_jnt", new Vector3(0, -0.15f * k, 0.02f * k));
        float rock = S(t, 2.4f);
        Turn(p, "c_spine_jnt", 0, 0, 4 * rock);
        Arm(p, "l_", -62, 70, -30, 18);
        Arm(p, "r_", -62, 70, -30, 18);
        Turn(p, "c_head_jnt", 6, 0, 8 * rock);
        Ears(p, 10, 18);
        p.Shape("l_guino_Low", 70); p.Shape("r_guino_Low", 70);
        p.Shape("l_smile", 60); p.Shape("r_smile", 60);
    }

    // under the shower: standing, scrubbing the head with one paw, then the other
    private static void Shower(float t, Pose p)
    {
        Sit(p, -6);
        bool left = t < 0.6f;
        float scrub = S(t, 0.2f);
        Arm(p, left ? "l_" : "r_", -150 + 14 * scrub, 110, -30, 16 + 10 * scrub);
        Turn(p, "c_head_jnt", 26, left ? -14 : 14, left ? -10 : 10);
        Ears(p, 30, 30);
        p.Shape("l_guino_high", 100); p.Shape("r_guino_high", 100);
    }

    // up against the post on its hind legs, raking down with the front paws in turn, the tail lashing
    private static void Complain(float t, Pose p)
    {
        Rear(p);
        float a = S(t, 0.9f), b = S(t, 0.9f, MathF.PI);
        Arm(p, "l_", -40 + 38 * a, 46 - 30 * a, -30, 8);
        Arm(p, "r_", -40 + 38 * b, 46 - 30 * b, -30, 8);
        Turn(p, "c_upBody_jnt", 0, 6 * a);
        Ears(p, 34, 26);
        TailWave(p, t, -60, 24, 0.45f);
    }

    // crouched at the cable, gnawing with quick shakes of the head; the cable snaps at the swap frame
    private static void BiteCable(float t, Pose p)
    {
        float k = Size(p);
        float crouch = Ease(t, 0, 0.25f);
        Lift(p, "c_hips_jnt", new Vector3(0, -0.07f * k * crouch, 0));
        Turn(p, "c_hips_jnt", 8 * crouch);
        foreach (var s in LegSides)
        {
            Arm(p, s, -14 * crouch, 50 * crouch, -30 * crouch);
            Turn(p, J(s, "hip_jnt"), -24 * crouch);
            Turn(p, J(s, "knee_jnt"), 50 * crouch);
            Turn(p, J(s, "foot_jnt"), -26 * crouch);
        }
        float gnaw = t > 0.25f && t < 0.8f ? S(t, 0.12f) : 0;
        float tug = Flick(t, 0.7f, 0.3f);
        Turn(p, "c_neck_jnt", 30 * crouch - 20 * tug);
        Turn(p, "c_head_jnt", 18 * crouch, 22 * gnaw, 10 * gnaw);
        Ears(p, 30, 24);
        TailWave(p, t, -20, 20, 0.5f);
        p.Shape("l_enojo", 70); p.Shape("r_enojo", 70);
    }

    // rearing up and bringing both paws down hard on the pipe at the swap frame
    private static void BreakPipe(float t, Pose p)
    {
        float up = Ease(t, 0, 0.4f) * (1 - Ease(t, 0.62f, 0.1f) * 0.55f);
        Rear(p, up);
        float raise = Ease(t, 0.1f, 0.4f), smash = Ease(t, 0.58f, 0.1f);
        float arm = -40 - 72 * raise + 120 * smash;
        foreach (var s in LegSides) Arm(p, s, arm, 30 - 20 * raise, -20);
        Ears(p, 40, 30);
        Turn(p, "c_head_jnt", -10 * raise + 20 * smash);
        TailWave(p, t, 10, 30, 0.5f);
        p.Shape("l_enojo", 90); p.Shape("r_enojo", 90);
    }

    // sitting, a hind foot scratching fast behind the ear, the head tilted into it
    private static void Itch(float t, Pose p)
    {
        Sit(p, 4);
        float fast = S(t, 0.09f);
        Turn(p, "r_hip_jnt", -104 + 8 * fast, 0, 22);
        Turn(p, "r_knee_jnt", -30 + 14 * fast);
        Turn(p, "r_foot_jnt", -20 + 16 * fast);
        Turn(p, "c_head_jnt", 10, -24, -34);
        Turn(p, "c_neck_jnt", 44, 0, -26);
        Ears(p, 20, 18);
        p.Shape("l_guino_high", 100); p.Shape("r_guino_high", 100);
    }

    // a wet cat shaking itself from the head down the body
    private static void ShakeDry(float t, Pose p)
    {
        float w = S(t, 0.16f), w2 = S(t, 0.16f, -1.2f), fade = Flick(t, 0, 0.8f);
        Turn(p, "c_head_jnt", 0, 40 * w * fade, 30 * w * fade);
        Turn(p, "c_neck_jnt", 0, 18 * w * fade);
        Turn(p, "c_upBody_jnt", 0, 0, 16 * w2 * fade);
        Turn(p, "c_spine_jnt", 0, 0, -14 * w2 * fade);
        Turn(p, "c_hips_jnt", 0, 0, 10 * S(t, 0.16f, -2.2f) * fade);
        Ears(p, 10, 40 * w);
        TailWave(p, t, 0, 30, 0.16f);
        p.Shape("l_guino_high", 100); p.Shape("r_guino_high", 100);
    }

    // startled: the back arched high, legs stiff, the tail straight up and bushed, ears flat
    private static void Scared(float t, Pose p)
    {
        float k = Size(p);
        float a = Ease(t, 0, 0.12f);
        float jolt = Flick(t, 0, 0.25f);
        Lift(p, "c_hips_jnt", new Vector3(0, 0.03f * k * a + 0.05f * k * jolt, 0));
        Turn(p, "c_hips_jnt", 20 * a);
        Turn(p, "c_spine_jnt", -30 * a);
        Lift(p, "c_spine_jnt", new Vector3(0, 0.08f * k * a, 0));
        Turn(p, "c_upBody_jnt", 14 * a);
        Turn(p, "c_neck_jnt", 20 * a);
        Turn(p, "c_head_jnt", -10 * a);
        foreach (var s in LegSides)
        {
            Arm(p, s, -8 * a, 0, 0, 8 * a);
            Turn(p, J(s, "hip_jnt"), -18 * a, 0, s == "l_" ? -8 : 8);
            Turn(p, J(s, "knee_jnt"), 0);
        }
        Ears(p, 60 * a, 40 * a);
        for (int i = 0; i < Tail.Length; i++)
            Turn(p, Tail[i], i == 0 ? 40 * a : -2, 2 * S(t, 0.1f));
        // the bushed tail: thicker from the root (the joints below take the scale on)
        Stretch(p, Tail[0], new Vector3(1 + 0.45f * a, 1 + 0.45f * a, 1));
        p.Shape("l_guino_Low", 0); p.Shape("r_guino_Low", 0);
        p.Shape("l_sad", 60 * a); p.Shape("r_sad", 60 * a);
    }

    // wading through water: high, careful steps, the head up and the tail held high and dry
    private static void Wade(float t, Pose p)
    {
        float ph = MathF.Tau * t / 0.8f;
        for (int i = 0; i < 2; i++)
        {
            string s = LegSides[i];
            float front = ph + (i == 0 ? 0 : MathF.PI), back = front + MathF.PI;
            float fLift = MathF.Max(0, MathF.Cos(front)), bLift = MathF.Max(0, MathF.Cos(back));
            Arm(p, s, -20 * MathF.Sin(front) - 40 * fLift, 90 * fLift, -50 * fLift);
            Turn(p, J(s, "hip_jnt"), -18 * MathF.Sin(back) - 24 * bLift);
            Turn(p, J(s, "knee_jnt"), -70 * bLift);
            Turn(p, J(s, "foot_jnt"), 50 * bLift);
        }
        Turn(p, "c_hips_jnt", -4);
        Turn(p, "c_neck_jnt", -14);
        Turn(p, "c_head_jnt", -8, 0, 4 * MathF.Sin(ph));
        Ears(p, 24, 20);
        for (int i = 0; i < Tail.Length; i++) Turn(p, Tail[i], i == 0 ? 28 : -10, 6 * MathF.Sin(ph - 0.6f * i));
        p.Shape("l_sad", 40); p.Shape("r_sad", 40);
    }

    // knocked flat: down on its side, legs splayed, the head rolling dizzily, then back up on its feet
    private static void Knocked(float t, Pose p)
    {
        float k = Size(p);
        float down = Ease(t, 0, 0.15f) * (1 - Ease(t, 1.55f, 0.35f));
        Lift(p, "c_hips_jnt", new Vector3(0.12f * k * down, -0.2f * k * down, 0));
        Turn(p, "c_hips_jnt", 0, 0, 80 * down);
        foreach (var s in LegSides)
        {
            int side = s == "l_" ? -1 : 1;
            Arm(p, s, -30 * down, 10 * down, 0, side * 26 * down);
            Turn(p, J(s, "hip_jnt"), 20 * down, 0, side * 24 * down);
        }
        float spin = MathF.Tau * t / 0.6f;
        Turn(p, "c_head_jnt", 10 * MathF.Sin(spin) * down, 0, -40 * down + 14 * MathF.Cos(spin) * down);
        Ears(p, 30 * down, 30 * down);
        for (int i = 0; i < Tail.Length; i++) Turn(p, Tail[i], i == 0 ? -50 * down : 0, 10 * down);
        p.Shape("l_guino_high", 100 * down); p.Shape("r_guino_high", 100 * down);
    }

    // packing for a trip: head down stuffing the bag, then a shrug as it goes on the back
    private static void ExplorerPack(float t, Pose p)
    {
        float stuff = t < 2 ? 1 : 1 - Ease(t, 2, 0.4f);
        Sit(p, 10 + 26 * stuff);
        float push = S(t, 0.4f) * stuff;
        Arm(p, "l_", -30 * stuff + 14 * push, 40 * stuff, -20);
        Arm(p, "r_", -30 * stuff - 14 * push, 40 * stuff, -20);
        Turn(p, "c_neck_jnt", 40 * stuff);
        Turn(p, "c_head_jnt", 10 * stuff);
        float shrug = Flick(t, 2.3f, 0.4f) + Flick(t, 2.6f, 0.3f);
        Stretch(p, "c_upBody_jnt", new Vector3(1 + 0.06f * shrug, 1 + 0.1f * shrug, 1));
        TailWave(p, t, -40, 16, 1);
        p.Shape("l_smile", 40 * (1 - stuff)); p.Shape("r_smile", 40 * (1 - stuff));
    }

    // at the kerb, sitting up tall and waving one paw high over the head
    private static void HailTaxi(float t, Pose p)
    {
        Rear(p, 0.85f);
        float wave = S(t, 0.6f);
        Arm(p, "r_", -118 + 14 * wave, 16, -10, 20 + 22 * wave);
        Arm(p, "l_", 20, 60, -20);
        Turn(p, "c_head_jnt", -12, -8, 6);
        Ears(p, -6, -4);
        TailWave(p, t, -20, 14, 1.2f);
        p.Shape("l_smile", 70); p.Shape("r_smile", 70);
    }

    // a gathered hop forward and up through the taxi door (the root table carries it in)
    private static void TaxiIn(float t, Pose p) => Hop(t, p, 0.25f, 0.35f);

    // a hop out of the taxi and down to the pavement (carried by its root table)
    private static void TaxiOut(float t, Pose p) => Hop(t, p, 0.1f, 0.35f);

    // a hop up onto the step stool, eight hammer blows at the board's new notes up on the hind legs, a hop down
    private static void BoardUpdate(float t, Pose p)
    {
        if (t < 0.45f) { Hop(t, p, 0.1f, 0.3f); return; }
        if (t > 4.5f) { Hop(t - 4.5f, p, 0.05f, 0.3f); return; }
        Rear(p, Ease(t, 0.45f, 0.2f));
        float u = t - 0.55f, beat = 0.45f;
        float k = u < 0 ? 0 : u % beat / beat;
        float sw = Math.Clamp(k / 0.7f, 0, 1) - Math.Clamp((k - 0.75f) / 0.12f, 0, 1);
        if (u < 0 || u > 8 * beat) sw = 0;
        // the hammer arm swings out to the side and high, so the blow reads from behind
        Arm(p, "r_", -60 - 100 * sw, 50 - 35 * sw, -10 - 25 * sw, 30 + 40 * sw);
        // the other paw holds the note flat against the cork
        Arm(p, "l_", -95, 30, -10, -6);
        float jolt = k > 0.75f && k < 0.95f && u > 0 && u < 8 * beat ? Flick(k, 0.75f, 0.2f) : 0;
        Turn(p, "c_upBody_jnt", 6 * jolt, -14 * sw, 8 * sw);
        Turn(p, "c_head_jnt", -14 + 6 * jolt, 0, 0);
        Ears(p, 6 * jolt, 8 * jolt);
        TailWave(p, t, -10, 16, 1.2f);
        p.Shape("l_smile", 55); p.Shape("r_smile", 55);
    }

    // up onto a bed in one hop
    private static void ClimbBed(float t, Pose p) => Hop(t, p, 0.2f, 0.3f);

    private static void Hop(float t, Pose p, float start, float air)
    {
        float k = Size(p);
        float crouch = Flick(t, 0, start + 0.05f) + Flick(t, start + air - 0.02f, 0.3f) * 0.7f;
        float fly = Flick(t, start, air);
        Lift(p, "c_hips_jnt", new Vector3(0, -0.08f * k * crouch, 0));
        Turn(p, "c_hips_jnt", -14 * fly + 6 * crouch);
        foreach (var s in LegSides)
        {
            Arm(p, s, -22 * crouch - 60 * fly, 44 * crouch + 20 * fly, -22 * crouch);
            Turn(p, J(s, "hip_jnt"), -28 * crouch + 50 * fly);
            Turn(p, J(s, "knee_jnt"), 40 * crouch - 10 * fly);
            Turn(p, J(s, "foot_jnt"), -12 * crouch + 30 * fly);
        }
        Turn(p, "c_head_jnt", 8 * crouch - 8 * fly);
        for (int i = 0; i < Tail.Length; i++) Turn(p, Tail[i], i == 0 ? 10 * fly : 0, 0);
    }

    // ------------------------------------------------------------------ work (every mood)

    // broom in both paws, swept from side to side with the whole body
    private static void Sweep(float t, Pose p, ActMood m)
    {
        float w = S(t, 1.6f);
        foreach (var s in LegSides) Arm(p, s, -70 + 10 * w, 20, -10, s == "l_" ? -6 : 6);
        Turn(p, "c_upBody_jnt", 0, 22 * w, 4 * w);
        Turn(p, "c_spine_jnt", 0, 8 * w);
        Turn(p, "c_head_jnt", 12, -10 * w);
        TailWave(p, t, 0, 16, 1.6f);
    }

    // gloved paws on the job: a heavy lift from the floor up to the chest and back, the head nodding with it
    private static void Worker(float t, Pose p, ActMood m)
    {
        Sit(p, 4);
        float lift = 0.5f - 0.5f * MathF.Cos(MathF.Tau * t / 0.8f);
        foreach (var s in LegSides) Arm(p, s, -10 - 70 * lift, 30 + 50 * lift, -30 * lift, 10);
        Turn(p, "c_neck_jnt", 30 - 24 * lift);
        Turn(p, "c_head_jnt", 16 - 10 * lift);
        Stretch(p, "c_upBody_jnt", new Vector3(1 + 0.03f * lift, 1, 1));
    }

    // sitting up, the hammer raised high behind the head and brought down hard, a little jolt at the hit
    private static void Builder(float t, Pose p, ActMood m)
    {
        Sit(p, -4);
        float raise = Ease(t, 0, 0.45f), hit = Ease(t, 0.5f, 0.1f);
        float sw = raise - hit;
        Arm(p, "r_", -20 - 95 * sw, 50 - 40 * sw, -10 - 30 * sw, 10);
        Arm(p, "l_", -30, 40, -20, 8);
        float jolt = Flick(t, 0.58f, 0.12f);
        Turn(p, "c_upBody_jnt", 8 * jolt, -8 * sw);
        Turn(p, "c_head_jnt", 14 + 8 * jolt, 0, 0);
        Ears(p, 8 * jolt, 10 * jolt);
    }

    // quick chops with the knife on the board, the other paw holding the food
    private static void Chop(float t, Pose p, ActMood m)
    {
        Sit(p, 8);
        float c = MathF.Abs(S(t, 1f));
        Arm(p, "r_", -60 + 34 * c, 60 - 30 * c, -20, 6);
        Arm(p, "l_", -40, 70, -30, -4);
        Turn(p, "c_neck_jnt", 34);
        Turn(p, "c_head_jnt", 16 + 3 * c);
    }

    // stirring a pot: the paw circles, the body sways with it, the head watching
    private static void Stir(float t, Pose p, ActMood m)
    {
        Sit(p, 2);
        float a = MathF.Tau * t / 1.2f;
        Arm(p, "r_", -40 + 12 * MathF.Sin(a), 50, -30, 10 + 16 * MathF.Cos(a));
        Arm(p, "l_", -20, 40, -10);
        Turn(p, "c_upBody_jnt", 0, 8 * MathF.Cos(a), 3 * MathF.Sin(a));
        Turn(p, "c_neck_jnt", 24);
        Turn(p, "c_head_jnt", 16, 8 * MathF.Cos(a));
    }

    // serving: both paws lift a plate forward with a little lean, then back for the next
    private static void Serve(float t, Pose p, ActMood m)
    {
        float offer = Flick(t, 0.2f, 1.2f);
        Sit(p, -10 * offer);
        foreach (var s in LegSides) Arm(p, s, -30 - 52 * offer, 60 - 20 * offer, -30 * offer, 6);
        Turn(p, "c_head_jnt", 4 - 10 * offer, 0, 10 * offer);
        p.Shape("l_smile", 70 * offer); p.Shape("r_smile", 70 * offer);
    }

    // sorting the rubbish: the head down, a paw raking through, then a toss to the side with a head flick
    private static void Recycler(float t, Pose p, ActMood m)
    {
        float k = Size(p);
        float rake = S(t, 0.35f);
        float toss = Flick(t, 1f, 0.3f);
        Lift(p, "c_hips_jnt", new Vector3(0, -0.03f * k, 0));
        Turn(p, "c_hips_jnt", 6);
        Arm(p, "r_", -50 + 30 * rake - 60 * toss, 60 + 20 * rake, -30, 10 + 20 * toss);
        Arm(p, "l_", -6, 10);
        Turn(p, "c_neck_jnt", 40 - 30 * toss);
        Turn(p, "c_head_jnt", 20 - 10 * toss, 30 * toss, 0);
    }

    // scouting: a paw shading the eyes, the head turning slowly from side to side
    private static void Explorer(float t, Pose p, ActMood m)
    {
        Sit(p, -8);
        float look = S(t, 2f);
        Arm(p, "r_", -112, 118, -40, 26);
        Turn(p, "c_neck_jnt", 24);
        Turn(p, "c_head_jnt", 20, 34 * look, 4 * look);
        Ears(p, -4, -4);
        TailWave(p, t, -40, 20, 2);
        p.Shape("l_guino_Low", 40); p.Shape("r_guino_Low", 40);
    }
}
