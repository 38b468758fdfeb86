namespace Tobrisca.Game;

/// <summary>
/// Small building blocks shared by the voice synthesiser and the music sequencer: a sine table, seeded noise,
/// one- and two-pole filters, envelopes and the final peak scaling. Everything here is deterministic.
/// </summary>
internal static class SynthKit
{
    const int TableBits = 12, TableSize = 1 << TableBits;
    static readonly float[] SineTable = BuildSine();

    static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }

    /// <summary>sin(2π·phase) for a phase in cycles (any value), from the table with linear interpolation.</summary>
    public static float Sin(double phase)
    {
        double x = phase * TableSize;
        long whole = x >= 0 ? (long)x : (long)Math.Floor(x);
        float frac = (float)(x - whole);
        int i = (int)(whole & (TableSize - 1));
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * frac;
    }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Smooth step from 0 to 1 over [a, b].</summary>
    public static float Smooth(float a, float b, float x)
    {
        if (b <= a) return x < a ? 0 : 1;
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Raised-cosine fade in over <paramref name="attack"/> and out over <paramref name="release"/> seconds.</summary>
    public static float Fades(float t, float length, float attack, float release)
    {
        float g = 1f;
        if (t < attack) g *= 0.5f - 0.5f * MathF.Cos(MathF.PI * Math.Max(0f, t / attack));
        if (length - t < release) g *= 0.5f - 0.5f * MathF.Cos(MathF.PI * Math.Max(0f, (length - t) / release));
        return g;
    }

    /// <summary>Piecewise-linear curve through (time, value) pairs over normalised time 0..1.</summary>
    public static float Curve(float u, ReadOnlySpan<float> points)
    {
        if (u <= points[0]) return points[1];
        for (int i = 2; i < points.Length; i += 2)
        {
            if (u > points[i]) continue;
            float u0 = points[i - 2], v0 = points[i - 1], u1 = points[i], v1 = points[i + 1];
            float k = u1 > u0 ? (u - u0) / (u1 - u0) : 1f;
            // eased between the points, so a glide has no corners
            k = k * k * (3 - 2 * k);
            return v0 + (v1 - v0) * k;
        }
        return points[^1];
    }

    /// <summary>Scales the samples so the largest magnitude is <paramref name="peak"/>; silence stays silent.</summary>
    public static void Normalise(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>Seeded white noise in [-1, 1) (xorshift; the same seed gives the same noise everywhere).</summary>
    public struct Noise(uint seed)
    {
        uint state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) / 8388608f - 1f;
        }

        /// <summary>A uniform value in [0, 1).</summary>
        public float Unit() => (Next() + 1f) * 0.5f;
    }

    /// <summary>Noise that wanders smoothly: a new random target about <paramref name="rate"/> times a second.</summary>
    public struct Drift(uint seed, float rate, int sampleRate)
    {
        Noise noise = new(seed);
        float from, to, k = 1f;
        readonly float step = rate / sampleRate;

        public float Next()
        {
            k += step;
            if (k >= 1f)
            {
                k -= 1f;
                from = to;
                to = noise.Next();
            }
            float e = k * k * (3 - 2 * k);
            return from + (to - from) * e;
        }
    }

    /// <summary>One-pole low-pass.</summary>
    public struct LowPass
    {
        float a, y;
        public LowPass(float cutoff, int sampleRate) { a = 0; y = 0; Set(cutoff, sampleRate); }
        public void Set(float cutoff, int sampleRate) => a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / sampleRate);
        public float Step(float x) => y += a * (x - y);
    }

    /// <summary>A resonant band-pass (state-variable filter) whose centre may move every sample.</summary>
    public struct BandPass
    {
        float low, band;
        public float Step(float x, float centre, float q, int sampleRate) => Step(x, Coefficient(centre, sampleRate), q);

        /// <summary>The tuning of a centre frequency, for callers that move it less often than every sample.</summary>
        public static float Coefficient(float centre, int sampleRate) =>
            2f * MathF.Sin(MathF.PI * Math.Min(centre, sampleRate / 6f) / sampleRate);

        public float Step(float x, float f, float q)
        {
            float damp = 1f / Math.Max(0.5f, q);
            float high = x - low - damp * band;
            band += f * high;
            low += f * band;
            return band;
        }
    }
}
