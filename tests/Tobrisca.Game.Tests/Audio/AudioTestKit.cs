using System.Globalization;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>An audio backend that records what the sources are asked to do.</summary>
sealed class RecordingAudio : IAudioBackend
{
    public readonly List<(AudioSource Source, AudioClip? Clip)> Plays = [];
    public int Stops;
    public bool Ready => true;
    public void SetMasterVolume(float volume) { }
    public void Play(AudioSource source) => Plays.Add((source, source.Clip));
    public void Stop(AudioSource source) => Stops++;
    public void Update(AudioSource source) { }
    public bool? IsPlaying(AudioSource source) => null;
    public int PlaysOf(AudioClip clip) => Plays.Count(p => p.Clip == clip);
}

/// <summary>A random source that counts its draws (every draw of System.Random goes through Sample or Next).</summary>
sealed class CountingRandom(int seed) : Random(seed)
{
    public int Draws;
    public override int Next(int maxValue) { Draws++; return base.Next(maxValue); }
    public override int Next(int minValue, int maxValue) { Draws++; return base.Next(minValue, maxValue); }
    public override int Next() { Draws++; return base.Next(); }
    public override double NextDouble() { Draws++; return base.NextDouble(); }
    public override float NextSingle() { Draws++; return base.NextSingle(); }
}

/// <summary>
/// A headless host with an audio system of its own on a recording backend, advanced after each frame as the app
/// advances its own.
/// </summary>
sealed class AudioKit : IFrameHooks, IDisposable
{
    public HeadlessHost Host { get; } = new();
    public RecordingAudio Backend { get; } = new();
    public AudioSystem Audio { get; }
    public Assets Assets { get; }
    public GameContext Game { get; }
    public Scene Scene => Host.Scene;

    public AudioKit(string[]? args = null)
    {
        Audio = new AudioSystem(Backend);
        var log = new EngineLog();
        Assets = new Assets(Path.Combine(Path.GetTempPath(), "tobrisca-no-resources-" + Guid.NewGuid().ToString("N")), log);
        Game = new GameContext(Host.Scene, args, services: new EngineServices(log, new DataFolder(Path.GetTempPath()), Assets));
        Host.AddHooks(this);
    }

    public void AfterFrame(Frame frame) => Audio.Update(frame.Time.UnscaledDeltaTime);

    public void Frames(int count, double seconds = 1.0 / 60.0)
    {
        for (int i = 0; i < count; i++)
        {
            Host.ScriptFrameTimes(seconds);
            Host.RunFrame();
        }
    }

    /// <summary>Runs frames for about this many seconds.</summary>
    public void Run(double seconds, double frame = 1.0 / 60.0) => Frames((int)Math.Round(seconds / frame), frame);

    public void Dispose() => Host.Dispose();

    /// <summary>A clip of a steady tone of the given length.</summary>
    public static AudioClip Tone(string name, float seconds, int rate = 8000) =>
        AudioClip.Synthesize(name, seconds, t => 0.3f * MathF.Sin(2 * MathF.PI * 220 * t), rate);
}

/// <summary>Reads a rendered clip the way an ear would judge it: length, peak, loudness over time, pitch.</summary>
static class ClipCheck
{
    public static float Peak(float[] s) => s.Length == 0 ? 0 : s.Max(MathF.Abs);

    public static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        return s.Length == 0 ? 0 : (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>The pitch of each voiced 30 ms frame (autocorrelation between 60 and 2000 Hz); NaN where unvoiced.</summary>
    public static float[] PitchTrack(float[] s, int rate)
    {
        int frame = (int)(0.03f * rate), hop = frame / 2;
        float loudest = 0;
        for (int at = 0; at + frame <= s.Length; at += hop) loudest = MathF.Max(loudest, Rms(s.AsSpan(at, frame)));
        var track = new List<float>();
        int minLag = rate / 2000, maxLag = rate / 60;
        for (int at = 0; at + frame + maxLag <= s.Length; at += hop)
        {
            var w = s.AsSpan(at, frame);
            if (Rms(w) < 0.25f * loudest) { track.Add(float.NaN); continue; }
            double e0 = 0;
            foreach (var v in w) e0 += v * v;
            int best = -1;
            double bestR = 0;
            var r = new double[maxLag + 1];
            for (int lag = minLag; lag <= maxLag; lag++)
            {
                double c = 0, e1 = 0;
                for (int i = 0; i < frame; i++) { c += w[i] * s[at + i + lag]; e1 += s[at + i + lag] * s[at + i + lag]; }
                r[lag] = c / Math.Sqrt(e0 * e1 + 1e-12);
            }
            // the first lag whose correlation is close to the strongest is the period, not a multiple of it
            double top = 0;
            for (int lag = minLag; lag <= maxLag; lag++) top = Math.Max(top, r[lag]);
            for (int lag = minLag + 1; lag < maxLag; lag++)
                if (r[lag] >= 0.9 * top && r[lag] >= r[lag - 1] && r[lag] >= r[lag + 1]) { best = lag; bestR = r[lag]; break; }
            track.Add(best > 0 && bestR > 0.6 ? rate / (float)best : float.NaN);
        }
        return track.ToArray();
    }

    /// <summary>The lowest and highest pitch among the voiced frames (the outer 10% left out); null when unpitched.</summary>
    public static (float Low, float High, float Voiced)? PitchRange(float[] s, int rate)
    {
        var track = PitchTrack(s, rate);
        var voiced = track.Where(f => !float.IsNaN(f)).OrderBy(f => f).ToArray();
        if (track.Length == 0 || voiced.Length < Math.Max(3, track.Length / 4)) return null;
        int cut = voiced.Length / 10;
        return (voiced[cut], voiced[voiced.Length - 1 - cut], voiced.Length / (float)track.Length);
    }

    /// <summary>Power spectra of Hann-windowed frames of 2048 samples, half overlapping.</summary>
    public static List<double[]> Spectra(float[] s, int n = 2048)
    {
        var frames = new List<double[]>();
        var re = new double[n];
        var im = new double[n];
        for (int at = 0; at + n <= s.Length; at += n / 2)
        {
            for (int i = 0; i < n; i++) { re[i] = s[at + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n)); im[i] = 0; }
            Fft(re, im);
            var p = new double[n / 2];
            for (int k = 0; k < n / 2; k++) p[k] = re[k] * re[k] + im[k] * im[k];
            frames.Add(p);
        }
        return frames;
    }

    /// <summary>The frequency below which half the spectral energy lies (a rough "how bright" figure).</summary>
    public static float MedianFrequency(float[] s, int rate)
    {
        const int N = 2048;
        var power = new double[N / 2];
        foreach (var f in Spectra(s, N)) for (int k = 0; k < power.Length; k++) power[k] += f[k];
        double total = power.Sum(), run = 0;
        for (int k = 0; k < power.Length; k++) { run += power[k]; if (run >= total / 2) return k * rate / (float)N; }
        return 0;
    }

    // the twiddles of each size, made once: the same figures the butterflies would work out each time
    static readonly System.Collections.Concurrent.ConcurrentDictionary<int, (double[] cos, double[] sin)> Twiddles = new();

    static (double[] cos, double[] sin) TwiddlesOf(int len) => Twiddles.GetOrAdd(len, l =>
    {
        double a = -2 * Math.PI / l;
        var c = new double[l / 2];
        var s = new double[l / 2];
        for (int k = 0; k < l / 2; k++) { c[k] = Math.Cos(a * k); s[k] = Math.Sin(a * k); }
        return (c, s);
    });

    static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            var (cos, sin) = TwiddlesOf(len);
            for (int i = 0; i < n; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    double wr = cos[k], wi = sin[k];
                    double xr = re[i + k + len / 2] * wr - im[i + k + len / 2] * wi, xi = re[i + k + len / 2] * wi + im[i + k + len / 2] * wr;
                    re[i + k + len / 2] = re[i + k] - xr; im[i + k + len / 2] = im[i + k] - xi;
                    re[i + k] += xr; im[i + k] += xi;
                }
        }
    }

    /// <summary>Writes 16-bit mono PCM.</summary>
    public static void WriteWav(string path, float[] s, int rate)
    {
        using var f = new BinaryWriter(File.Create(path));
        int bytes = s.Length * 2;
        f.Write("RIFF"u8); f.Write(36 + bytes); f.Write("WAVE"u8);
        f.Write("fmt "u8); f.Write(16); f.Write((short)1); f.Write((short)1); f.Write(rate); f.Write(rate * 2); f.Write((short)2); f.Write((short)16);
        f.Write("data"u8); f.Write(bytes);
        foreach (var v in s) f.Write((short)Math.Round(Math.Clamp(v, -1f, 1f) * 32767f));
    }

    public static string N(float v, string format = "0.###") => v.ToString(format, CultureInfo.InvariantCulture);
}
