namespace Tobrisca.Game;

/// <summary>
/// A small seeded sequencer for the background music. A track is an eight-bar chord progression played through
/// a fixed form (intro, two melody sections, the first again, an outro that leads back to the start), with a
/// melody made from a two-bar motif fitted to each chord, a comping instrument, a bass, a soft pad and a light
/// shaker. Notes that ring past the end wrap round to the start and the reverb runs twice round the track, so
/// the clip loops without a seam. Mono, at <see cref="Rate"/>.
/// </summary>
public static class MusicSequencer
{
    public const int Rate = 22050;

    public enum Lead { Flute, Marimba, MusicBox }
    public enum Comp { ElectricPiano, Guitar }

    /// <summary>What a track is made of; the seed chooses the melody and the small variations.</summary>
    public sealed class Plan
    {
        public string Name = "";
        public int Seed;
        public float Bpm = 84;
        /// <summary>MIDI note of the key's root in the comping octave (53 is F3).</summary>
        public int Root = 53;
        /// <summary>The scale as semitones above the root.</summary>
        public int[] Scale = [0, 2, 4, 5, 7, 9, 11];
        /// <summary>The eight chords of the progression, as scale degrees (0 is the root's chord); sevenths are added.</summary>
        public int[] Chords = [0, 5, 3, 4, 0, 2, 3, 4];
        public Lead Lead = Lead.Flute;
        public Comp Comp = Comp.ElectricPiano;
        /// <summary>The bars of each section: intro, A, B, A again, outro.</summary>
        public int[] Form = [2, 8, 8, 8, 2];
        public float Swing;

        public int Bars => Form.Sum();
        public float BarSeconds => 240f / Bpm;
        public float Length => Bars * BarSeconds;
    }

    /// <summary>A played note: start and length in beats from the track's start, a MIDI pitch and a loudness.</summary>
    readonly record struct Note(double Beat, double Beats, float Pitch, float Velocity);

    /// <summary>Renders the whole track; a cancelled token stops it between bars.</summary>
    public static float[] Render(Plan plan, CancellationToken cancel = default)
    {
        var rng = new Random(plan.Seed);
        int n = (int)Math.Round(plan.Length * Rate);
        var lead = new float[n];
        var comp = new float[n];
        var bass = new float[n];
        var pad = new float[n];
        var perc = new float[n];
        float beat = 60f / plan.Bpm;

        var sections = new List<(int Start, int Bars, int Kind)>();
        for (int i = 0, at = 0; i < plan.Form.Length; at += plan.Form[i], i++) sections.Add((at, plan.Form[i], i));
        var phraseA = Phrase(plan, rng, high: false);
        var phraseB = Phrase(plan, rng, high: true);

        foreach (var (start, bars, kind) in sections)
        {
            bool melody = kind is 1 or 2 or 3;
            bool groove = kind is 1 or 2 or 3;
            for (int b = 0; b < bars; b++)
            {
                cancel.ThrowIfCancellationRequested();
                int bar = start + b;
                // the intro takes the opening chords, the outro the closing ones, which lead back into bar one
                int chordIndex = kind == 0 ? b : kind == 4 ? 8 - bars + b : b % 8;
                var chord = ChordTones(plan, plan.Chords[chordIndex]);
                double at = bar * 4.0;
                PadChord(pad, plan, chord, at, beat);
                Bass(bass, plan, chord, at, beat, rng, groove);
                Comping(comp, plan, chord, at, beat, rng, busy: kind == 2);
                if (groove) Shaker(perc, at, beat, plan.Swing, rng);
            }
            if (!melody) continue;
            var phrase = kind == 2 ? phraseB : phraseA;
            foreach (var note in phrase)
            {
                // the repeat of A varies its last bars a little: the same notes an octave lower at the very end
                float pitch = kind == 3 && note.Beat >= 28 && rng.NextDouble() < 0.3 ? note.Pitch - 12 : note.Pitch;
                LeadNote(lead, plan, start * 4.0 + note.Beat, note.Beats, pitch, note.Velocity, beat);
            }
        }

        cancel.ThrowIfCancellationRequested();
        var mix = new float[n];
        for (int i = 0; i < n; i++)
            mix[i] = 0.34f * lead[i] + 0.22f * comp[i] + 0.22f * bass[i] + 0.14f * pad[i] + 0.05f * perc[i];
        Master(mix);
        return mix;
    }

    // ------------------------------------------------------------------ harmony and melody

    static int ScaleNote(Plan plan, int degree)
    {
        int len = plan.Scale.Length;
        int octave = (int)Math.Floor(degree / (double)len);
        return plan.Root + 12 * octave + plan.Scale[degree - octave * len];
    }

    /// <summary>The chord's four tones (root, third, fifth, seventh) as MIDI notes around the comping octave.</summary>
    static int[] ChordTones(Plan plan, int degree) =>
        [ScaleNote(plan, degree), ScaleNote(plan, degree + 2), ScaleNote(plan, degree + 4), ScaleNote(plan, degree + 6)];

    static readonly int[][] Rhythms =
    [
        [2, 2, 4], [2, 1, 1, 4], [3, 1, 2, 2], [4, 2, 2], [1, 1, 2, 4], [2, 2, 2, 2], [3, 1, 4], [6, 2],
    ];

    /// <summary>
    /// Eight bars of melody: a two-bar motif (rhythm and contour), played over bars one and two, again over three
    /// and four and five and six with its notes fitted to each chord, then a cadence that comes to rest on the root.
    /// Durations are in eighths; strong beats take chord tones, the rest move by step.
    /// </summary>
    static List<Note> Phrase(Plan plan, Random rng, bool high)
    {
        int len = plan.Scale.Length;
        int centre = high ? 3 : 0; // the scale degree the melody hovers around, an octave above the chords
        var motif = new List<(int Eighths, int Step, bool Silent)>();
        for (int bar = 0; bar < 2; bar++)
            foreach (var e in Rhythms[rng.Next(Rhythms.Length)])
                motif.Add((e, rng.Next(5) - 2, rng.NextDouble() < 0.08));
        var notes = new List<Note>();
        int degree = centre;
        for (int pair = 0; pair < 4; pair++)
        {
            var rhythm = pair < 3 ? motif : Cadence(rng);
            int eighth = 0;
            for (int i = 0; i < rhythm.Count; i++)
            {
                var (eighths, step, rest) = rhythm[i];
                int bar = pair * 2 + eighth / 8;
                var chord = plan.Chords[bar % 8];
                bool strong = eighth % 4 == 0;
                bool last = pair == 3 && i == rhythm.Count - 1;
                if (last) degree = NearestOf(degree, d => Mod(d, len) == 0);
                else
                {
                    degree += step;
                    // pulled back towards the middle of the range so the line never runs away
                    if (degree > centre + 4) degree -= 2;
                    if (degree < centre - 4) degree += 2;
                    if (strong) degree = NearestOf(degree, d => IsChordTone(d, chord, len));
                }
                if (!rest || last)
                {
                    float vel = (strong ? 0.9f : 0.7f) + 0.1f * (float)rng.NextDouble();
                    notes.Add(new Note(pair * 8 + eighth / 2.0, eighths / 2.0 * 0.92, ScaleNote(plan, degree) + 12, vel));
                }
                eighth += eighths;
            }
        }
        return notes;
    }

    static List<(int, int, bool)> Cadence(Random rng) =>
        rng.Next(2) == 0 ? [(2, 1, false), (2, -1, false), (4, -1, false), (8, 0, false)]
            : [(3, -1, false), (1, 1, false), (4, -2, false), (8, 0, false)];

    static bool IsChordTone(int degree, int chord, int len)
    {
        int d = Mod(degree - chord, len);
        return d is 0 or 2 or 4;
    }

    static int NearestOf(int degree, Func<int, bool> ok)
    {
        for (int r = 0; r < 8; r++)
        {
            if (ok(degree - r)) return degree - r;
            if (ok(degree + r)) return degree + r;
        }
        return degree;
    }

    static int Mod(int a, int m) => ((a % m) + m) % m;

    // ------------------------------------------------------------------ parts

    static void PadChord(float[] buf, Plan plan, int[] chord, double at, float beat)
    {
        foreach (var tone in chord.Take(3))
            Voice(buf, at * beat, 4 * beat, tone + 12, 0.33f, PadSound, 1.2f);
    }

    static void Bass(float[] buf, Plan plan, int[] chord, double at, float beat, Random rng, bool groove)
    {
        int root = chord[0] - 12;
        if (root > plan.Root - 5) root -= 12;
        Voice(buf, at * beat, (groove ? 1.6 : 3.8) * beat, root, 0.95f, BassSound, 0.12f);
        if (!groove) return;
        int second = rng.Next(3) == 0 ? chord[1] - 12 : chord[2] - 12;
        if (second > root + 12) second -= 12;
        Voice(buf, (at + 2) * beat, 1.4 * beat, second, 0.8f, BassSound, 0.12f);
        if (rng.Next(2) == 0) Voice(buf, (at + 3.5) * beat, 0.45 * beat, root, 0.6f, BassSound, 0.08f);
    }

    static void Comping(float[] buf, Plan plan, int[] chord, double at, float beat, Random rng, bool busy)
    {
        if (plan.Comp == Comp.ElectricPiano)
        {
            // the chord on one, pushed on the "and" of two, and lightly on four
            double[] hits = busy ? [0, 1.5, 3] : [0, 1.5];
            double[] lengths = busy ? [1.4, 1.4, 0.9] : [1.4, 2.3];
            for (int h = 0; h < hits.Length; h++)
                foreach (var tone in chord)
                    Voice(buf, (at + hits[h]) * beat, lengths[h] * beat, tone, h == 0 ? 0.55f : 0.42f, PianoSound, 0.25f);
        }
        else
        {
            // broken chords in eighths, up and back down
            int[] order = [0, 1, 2, 3, 2, 1, 2, 1];
            for (int e = 0; e < 8; e++)
            {
                int tone = chord[order[e]] + (e == 3 ? 12 : 0);
                float vel = (e % 2 == 0 ? 0.6f : 0.45f) + 0.08f * (float)rng.NextDouble();
                Guitar(buf, (at + e * 0.5) * beat, tone, vel);
            }
        }
    }

    static void Shaker(float[] buf, double at, float beat, float swing, Random rng)
    {
        for (int e = 0; e < 8; e++)
        {
            double t = (at + e * 0.5 + (e % 2 == 1 ? swing * 0.5 : 0)) * beat;
            float vel = (e % 2 == 1 ? 0.9f : 0.45f) * (0.8f + 0.2f * (float)rng.NextDouble());
            Noise(buf, t, 0.09f, vel, (uint)rng.Next());
        }
    }

    static void LeadNote(float[] buf, Plan plan, double beatAt, double beats, float pitch, float vel, float beat)
    {
        double t = beatAt * beat, d = beats * beat;
        switch (plan.Lead)
        {
            case Lead.Flute: Voice(buf, t, d, pitch, vel, FluteSound, 0.12f); break;
            case Lead.Marimba: Voice(buf, t, Math.Max(d, 0.6), pitch, vel, MarimbaSound, 0.3f); break;
            default: Voice(buf, t, Math.Max(d, 1.0), pitch + 12, vel * 0.9f, MusicBoxSound, 0.5f); break;
        }
    }

    // ------------------------------------------------------------------ instruments

    /// <summary>A partial: a multiple of the note's frequency, its level and how fast it dies away (0 never).</summary>
    readonly record struct Partial(float Ratio, float Level, float Decay);

    /// <summary>
    /// An instrument: a few partials under one envelope (a floor plus a decaying part), an attack time, an optional
    /// frequency-modulation bell (index and its decay), vibrato, and a slow swell (pads).
    /// </summary>
    sealed record Sound(Partial[] Partials, float Attack, float Floor = 1, float Decay = 0, float FmIndex = 0,
        float FmDecay = 0, float FmFloor = 0, float Vibrato = 0, float Swell = 0);

    static readonly Sound PianoSound = new([new(1, 1, 0)], 0.003f, Floor: 0, Decay: 1.3f, FmIndex: 1.1f, FmDecay: 0.22f, FmFloor: 0.18f);
    static readonly Sound BassSound = new([new(1, 1, 0), new(2, 0.28f, 0), new(3, 0.08f, 0)], 0.012f, Floor: 0.35f, Decay: 0.5f);
    static readonly Sound PadSound = new([new(1.003f, 0.45f, 0), new(0.997f, 0.45f, 0)], 0.9f, Swell: 0.9f);
    static readonly Sound FluteSound = new([new(1, 1, 0), new(2, 0.22f, 0), new(3, 0.07f, 0)], 0.06f, Floor: 0.85f, Decay: 0.3f, Vibrato: 0.006f);
    static readonly Sound MarimbaSound = new([new(1, 1, 0.55f), new(3.93f, 0.3f, 0.07f), new(9.2f, 0.08f, 0.02f)], 0.002f);
    static readonly Sound MusicBoxSound = new([new(1, 1, 1.3f), new(2, 0.25f, 0.45f), new(5.4f, 0.12f, 0.09f)], 0.002f);

    /// <summary>Adds one note, wrapping past the end of the track; the release fades it after its length.</summary>
    static void Voice(float[] buf, double start, double length, float pitch, float vel, Sound sound, float release)
    {
        float f = SynthKit.Midi(pitch);
        int n = buf.Length, first = (int)(start * Rate), held = (int)(length * Rate), count = (int)((length + release) * Rate);
        var parts = sound.Partials;
        int used = 0;
        Span<float> ratio = stackalloc float[parts.Length], level = stackalloc float[parts.Length],
            keep = stackalloc float[parts.Length], decay = stackalloc float[parts.Length];
        foreach (var p in parts)
        {
            // partials above the top of the band are left out rather than folded back down
            if (p.Ratio * f > Rate / 2f - 500) continue;
            ratio[used] = p.Ratio;
            level[used] = p.Level;
            keep[used] = p.Decay > 0 ? MathF.Exp(-1f / (p.Decay * Rate)) : 1f;
            decay[used] = 1;
            used++;
        }
        float envKeep = sound.Decay > 0 ? MathF.Exp(-1f / (sound.Decay * Rate)) : 1f, env = 1;
        float fmKeep = sound.FmDecay > 0 ? MathF.Exp(-1f / (sound.FmDecay * Rate)) : 1f, fm = 1;
        float attackStep = 1f / Math.Max(1, sound.Attack * Rate), swellStep = sound.Swell > 0 ? 1f / (sound.Swell * Rate) : 1f;
        float attack = 0, swell = sound.Swell > 0 ? 0 : 1;
        double phase = 0, step = f / (double)Rate, vibPhase = 0, vibStep = 5.2 / Rate;
        int at = first % n;
        for (int i = 0; i < count; i++)
        {
            float tail = i <= held ? 1f : 1f - (i - held) / (float)(count - held);
            attack = Math.Min(1, attack + attackStep);
            float shape = attack * attack * (3 - 2 * attack);
            float sw = swell * swell * (3 - 2 * swell);
            swell = Math.Min(1, swell + swellStep);
            float vib = 1;
            if (sound.Vibrato > 0)
            {
                vibPhase += vibStep;
                vib += sound.Vibrato * Math.Clamp((i / (float)Rate - 0.15f) / 0.25f, 0, 1) * SynthKit.Sin(vibPhase);
            }
            phase += step * vib;
            if (phase >= 1) phase -= 1;
            float y;
            if (sound.FmIndex > 0)
            {
                float index = sound.FmIndex * fm + sound.FmFloor;
                fm *= fmKeep;
                y = SynthKit.Sin(phase + index * SynthKit.Sin(phase) * 0.15915494);
            }
            else
            {
                y = 0;
                for (int k = 0; k < used; k++)
                {
                    y += level[k] * decay[k] * SynthKit.Sin(ratio[k] * phase);
                    decay[k] *= keep[k];
                }
            }
            float level01 = sound.Floor + (1 - sound.Floor) * env;
            env *= envKeep;
            buf[at] += vel * tail * shape * sw * level01 * y;
            if (++at == n) at = 0;
        }
    }

    /// <summary>A plucked nylon string (a delay line that averages as it goes round).</summary>
    static void Guitar(float[] buf, double start, float pitch, float vel)
    {
        float f = SynthKit.Midi(pitch);
        int period = Math.Max(2, (int)Math.Round(Rate / f));
        var line = new float[period];
        var noise = new SynthKit.Noise((uint)(pitch * 977 + start * 131));
        var soft = new SynthKit.LowPass(1800, Rate);
        for (int i = 0; i < period; i++) line[i] = soft.Step(noise.Next());
        int n = buf.Length, first = (int)(start * Rate), count = (int)(1.6 * Rate), at = first % n;
        for (int i = 0, p = 0; i < count; i++)
        {
            int q = p + 1 == period ? 0 : p + 1;
            float y = line[p];
            line[p] = 0.4985f * (line[p] + line[q]);
            p = q;
            float fade = i > count - Rate / 5 ? (count - i) / (Rate / 5f) : 1f;
            buf[at] += vel * 1.6f * y * fade;
            if (++at == n) at = 0;
        }
    }

    static void Noise(float[] buf, double start, float length, float vel, uint seed)
    {
        var noise = new SynthKit.Noise(seed);
        var lp = new SynthKit.LowPass(5000, Rate);
        int n = buf.Length, first = (int)(start * Rate), count = (int)(length * Rate), at = first % n;
        for (int i = 0; i < count; i++, at = at + 1 == n ? 0 : at + 1)
        {
            double t = i / (double)Rate;
            float w = noise.Next();
            float high = w - lp.Step(w);
            float env = (float)(Math.Min(1, t / 0.004) * Math.Exp(-t / 0.025));
            buf[at] += vel * env * high;
        }
    }

    // ------------------------------------------------------------------ mastering

    /// <summary>Warms the top, adds a small room, and scales to a peak below full scale.</summary>
    static void Master(float[] s)
    {
        var lp = new SynthKit.LowPass(6500, Rate);
        for (int i = 0; i < s.Length; i++) s[i] = lp.Step(s[i]);
        Reverb(s, 0.2f);
        SynthKit.Normalise(s, 0.8f);
    }

    /// <summary>A small Schroeder room run twice round the track, keeping the second pass, so its tail wraps too.</summary>
    static void Reverb(float[] s, float wet)
    {
        int[] combDelays = [1116, 1188, 1277, 1356];
        int[] allDelays = [556, 225];
        var combs = combDelays.Select(d => new float[d * Rate / 44100]).ToArray();
        var combPos = new int[combs.Length];
        var combLow = new float[combs.Length];
        var alls = allDelays.Select(d => new float[d * Rate / 44100]).ToArray();
        var allPos = new int[alls.Length];
        var output = new float[s.Length];
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < s.Length; i++)
            {
                float x = s[i], y = 0;
                for (int c = 0; c < combs.Length; c++)
                {
                    var line = combs[c];
                    float o = line[combPos[c]];
                    combLow[c] = o * 0.7f + combLow[c] * 0.3f;
                    line[combPos[c]] = x + combLow[c] * 0.8f;
                    if (++combPos[c] == line.Length) combPos[c] = 0;
                    y += o;
                }
                y *= 0.25f;
                for (int a = 0; a < alls.Length; a++)
                {
                    var line = alls[a];
                    float o = line[allPos[a]];
                    line[allPos[a]] = y + o * 0.5f;
                    if (++allPos[a] == line.Length) allPos[a] = 0;
                    y = o - y * 0.5f;
                }
                if (pass == 1) output[i] = x + wet * y;
            }
        output.CopyTo(s, 0);
    }
}
