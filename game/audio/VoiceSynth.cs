using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// Makes the cats' voices in code. A voiced sound is a sum of harmonics of a gliding pitch, weighted through
/// vowel-like resonances that move from one vowel to the next (m → e → a → u is a meow), with a little vibrato,
/// wander and breath. Purrs, hisses and growls are shaped noise. Every clip is short, soft, faded in and out,
/// and scaled to a peak well below full scale.
/// </summary>
public static class VoiceSynth
{
    public const int Rate = 44100;

    /// <summary>A vowel: three resonances (centre Hz, width Hz, gain).</summary>
    readonly record struct Vowel(float F1, float F2, float F3, float G2, float G3, float B1, float B2, float B3);

    // m, e, a, o, u, i: cat-sized vowels, a little higher than a person's
    static readonly Vowel[] Vowels =
    [
        new(380, 1500, 3000, 0.12f, 0.04f, 120, 220, 320),
        new(650, 2300, 3400, 0.65f, 0.28f, 130, 220, 300),
        new(1000, 1750, 3100, 0.6f, 0.25f, 160, 220, 300),
        new(700, 1150, 2900, 0.5f, 0.14f, 140, 180, 300),
        new(430, 900, 2700, 0.3f, 0.07f, 110, 160, 300),
        new(850, 2900, 4200, 0.8f, 0.4f, 180, 260, 350),
    ];

    /// <summary>How one voiced sound moves: all curves are (normalised time, value) pairs.</summary>
    public sealed class Shape
    {
        public float Length = 0.6f;
        /// <summary>Pitch in Hz over time.</summary>
        public float[] Pitch = [0, 550, 1, 550];
        /// <summary>Vowel index over time (0 m, 1 e, 2 a, 3 o, 4 u, 5 i), blended between neighbours.</summary>
        public float[] Vowel = [0, 0, 0.3f, 1, 0.6f, 2, 1, 4];
        /// <summary>Loudness over time, before the fades.</summary>
        public float[] Loud = [0, 1, 1, 1];
        public float Attack = 0.03f, Release = 0.12f;
        public float VibratoRate = 5.5f, VibratoDepth = 0.012f;
        /// <summary>Slow random pitch wander, as a fraction of the pitch, and its speed in changes per second.</summary>
        public float Wander = 0.01f, WanderRate = 6f;
        /// <summary>Breath noise through the vowel's resonances, relative to the voice.</summary>
        public float Breath = 0.05f;
        /// <summary>A rolled "r": amplitude flutter at this rate until <see cref="TrillUntil"/> (normalised time).</summary>
        public float TrillRate, TrillDepth, TrillUntil;
        /// <summary>Rough amplitude wander (growls).</summary>
        public float Rough, RoughRate = 35f;
        /// <summary>A nasal dip: the resonance gap that makes a wail sound through the nose.</summary>
        public float NasalDepth, NasalAt = 1100f;
        /// <summary>How fast the harmonics fall off (1 is a plain voice, higher is darker).</summary>
        public float Tilt = 1f;
        public float Peak = 0.55f;
        public uint Seed = 1;
    }

    /// <summary>Renders a voiced shape.</summary>
    public static float[] Voiced(Shape v)
    {
        int n = Math.Max(1, (int)(v.Length * Rate));
        var s = new float[n];
        var noise = new SynthKit.Noise(v.Seed * 2654435761u + 17);
        var wander = new SynthKit.Drift(v.Seed * 40503u + 3, v.WanderRate, Rate);
        var rough = new SynthKit.Drift(v.Seed * 7919u + 5, v.RoughRate, Rate);
        var bp1 = new SynthKit.BandPass();
        var bp2 = new SynthKit.BandPass();
        const int MaxHarmonics = 64, Control = 32;
        var amp = new double[MaxHarmonics + 1];
        int harmonics = 1;
        double phase = 0;
        Vowel vowel = Vowels[0];
        float k1 = 0, k2 = 0, loud = 1, vibDepth = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate, u = t / v.Length;
            if (i % Control == 0)
            {
                vibDepth = v.VibratoDepth * SynthKit.Smooth(0.15f, 0.45f, u);
                loud = SynthKit.Curve(u, v.Loud);
            }
            float vib = vibDepth == 0 ? 0 : vibDepth * SynthKit.Sin(v.VibratoRate * t);
            float f0 = SynthKit.Curve(u, v.Pitch) * (1 + vib + v.Wander * wander.Next());
            phase += f0 / Rate;
            if (i % Control == 0)
            {
                vowel = Blend(SynthKit.Curve(u, v.Vowel));
                k1 = SynthKit.BandPass.Coefficient(vowel.F1, Rate);
                k2 = SynthKit.BandPass.Coefficient(vowel.F2, Rate);
                harmonics = Math.Clamp((int)(9000f / f0), 1, MaxHarmonics);
                double sum = 0;
                for (int k = 1; k <= harmonics; k++)
                {
                    float f = k * f0;
                    double a = Math.Pow(k, -v.Tilt) * Response(vowel, f);
                    if (v.NasalDepth > 0) a *= 1 - v.NasalDepth * Peak(f, v.NasalAt, 220);
                    // the top harmonics fade out before the table ends, so a glide never clicks a partial in or out
                    a *= Math.Clamp((9000f - f) / 1500f, 0f, 1f);
                    amp[k] = a;
                    sum += a;
                }
                if (sum > 1e-9) for (int k = 1; k <= harmonics; k++) amp[k] /= sum;
            }
            // sin(kθ) by the Chebyshev recurrence: one sine and one cosine per sample
            double theta = 2 * Math.PI * (phase - Math.Floor(phase));
            double s1 = Math.Sin(theta), c2 = 2 * Math.Cos(theta), prev = 0, cur = s1, voice = amp[1] * s1;
            for (int k = 2; k <= harmonics; k++)
            {
                double next = c2 * cur - prev;
                prev = cur;
                cur = next;
                voice += amp[k] * cur;
            }
            float w = noise.Next();
            float breath = bp1.Step(w, k1, 3f) * 0.6f + bp2.Step(w, k2, 4f) * 0.4f;
            float am = 1f;
            if (v.TrillDepth > 0)
            {
                float on = 1 - SynthKit.Smooth(v.TrillUntil * 0.7f, v.TrillUntil, u);
                am *= 1 - v.TrillDepth * on * (0.5f + 0.5f * SynthKit.Sin(v.TrillRate * t + 0.25f));
            }
            if (v.Rough > 0) am *= 1 - v.Rough * (0.5f + 0.5f * rough.Next());
            float env = SynthKit.Fades(t, v.Length, v.Attack, v.Release) * loud;
            s[i] = env * am * ((float)voice + v.Breath * 3f * breath);
        }
        SynthKit.Normalise(s, v.Peak);
        return s;
    }

    static float Peak(float f, float centre, float width)
    {
        float d = (f - centre) / width;
        return 1f / (1f + d * d);
    }

    static double Response(Vowel v, float f) =>
        Peak(f, v.F1, v.B1) + v.G2 * Peak(f, v.F2, v.B2) + v.G3 * Peak(f, v.F3, v.B3) + 0.015;

    static Vowel Blend(float x)
    {
        x = Math.Clamp(x, 0, Vowels.Length - 1);
        int a = (int)MathF.Floor(x), b = Math.Min(a + 1, Vowels.Length - 1);
        float k = x - a;
        Vowel p = Vowels[a], q = Vowels[b];
        float L(float m, float n) => m + (n - m) * k;
        return new Vowel(L(p.F1, q.F1), L(p.F2, q.F2), L(p.F3, q.F3), L(p.G2, q.G2), L(p.G3, q.G3),
            L(p.B1, q.B1), L(p.B2, q.B2), L(p.B3, q.B3));
    }

    /// <summary>A purr: low rumbling noise pulsed some 25 times a second, swelling out and in with the breath.</summary>
    public static float[] Purr(float length, float pulse, float breathRate, float low, uint seed, float peak = 0.5f)
    {
        int n = (int)(length * Rate);
        var s = new float[n];
        var noise = new SynthKit.Noise(seed * 2246822519u + 11);
        var lp1 = new SynthKit.LowPass(low, Rate);
        var lp2 = new SynthKit.LowPass(low, Rate);
        var wobble = new SynthKit.Drift(seed + 99, 4f, Rate);
        var hp = new SynthKit.LowPass(90, Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            phase += pulse * (1 + 0.04f * wobble.Next()) / Rate;
            float w = noise.Next();
            // the rumble sits above the lowest octave so small speakers still carry it
            float rumble = lp2.Step(lp1.Step(w)) - hp.Step(w);
            // each pulse is a soft burst; the fundamental of the pulse train is added for body
            float p = 0.5f + 0.5f * SynthKit.Sin(phase);
            float pulseAm = p * p * p;
            float body = 0.3f * (SynthKit.Sin(phase * 5) + 0.6f * SynthKit.Sin(phase * 8)) * pulseAm;
            // breathing out is louder than breathing in
            float cycle = 0.5f - 0.5f * MathF.Cos(2 * MathF.PI * breathRate * t);
            float breath = 0.55f + 0.45f * cycle;
            float env = SynthKit.Fades(t, length, 0.12f, 0.25f);
            s[i] = env * breath * (rumble * 6f * (0.25f + 0.75f * pulseAm) + body);
        }
        SynthKit.Normalise(s, peak);
        return s;
    }

    /// <summary>A hiss: bright noise with a quick swell and a long tail.</summary>
    public static float[] Hiss(float length, float centre, uint seed, float peak = 0.4f, float swellAt = 0.25f)
    {
        int n = (int)(length * Rate);
        var s = new float[n];
        var noise = new SynthKit.Noise(seed * 3266489917u + 7);
        var lp = new SynthKit.LowPass(1800, Rate);
        var bp = new SynthKit.BandPass();
        var flutter = new SynthKit.Drift(seed + 5, 18f, Rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate, u = t / length;
            float w = noise.Next();
            float high = w - lp.Step(w);
            float band = bp.Step(w, centre, 1.4f, Rate);
            float loud = SynthKit.Curve(u, [0, 0.6f, swellAt, 1f, 0.7f, 0.75f, 1, 0.3f]);
            float env = SynthKit.Fades(t, length, 0.05f, 0.2f) * loud * (1 - 0.25f * (0.5f + 0.5f * flutter.Next()));
            s[i] = env * (0.55f * high + 0.8f * band);
        }
        SynthKit.Normalise(s, peak);
        return s;
    }

    /// <summary>Mixes b into a (both start at 0, the result is as long as the longer), then rescales to the peak.</summary>
    public static float[] Mix(float[] a, float[] b, float gainB, int offsetB, float peak)
    {
        var s = new float[Math.Max(a.Length, offsetB + b.Length)];
        a.CopyTo(s, 0);
        for (int i = 0; i < b.Length; i++) s[offsetB + i] += gainB * b[i];
        SynthKit.Normalise(s, peak);
        return s;
    }

    /// <summary>Wraps rendered samples as a mono clip.</summary>
    public static AudioClip Clip(string name, float[] samples) => new(name, samples, 1, Rate);
}
