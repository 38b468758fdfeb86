namespace Tobrisca.Engine;

/// <summary>A sound made of float samples in -1..1 (interleaved when stereo).</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public float[] Samples { get; }
    public int Channels { get; }
    public int Frequency { get; }
    public float Length => Samples.Length / (float)(Channels * Frequency);
    internal object? Native;

    public AudioClip(string name, float[] samples, int channels = 1, int frequency = 44100)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency));
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    /// <summary>Builds a mono clip from a function of time in seconds.</summary>
    public static AudioClip Synthesize(string name, float seconds, Func<float, float> wave, int frequency = 44100)
    {
        int n = Math.Max(1, (int)(seconds * frequency));
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = Math.Clamp(wave(i / (float)frequency), -1f, 1f);
        return new AudioClip(name, s, 1, frequency);
    }
}

/// <summary>What plays sound: raylib's device, or nothing.</summary>
public interface IAudioBackend
{
    bool Ready { get; }
    void SetMasterVolume(float volume);
    void Play(AudioSource source);
    void Stop(AudioSource source);
    /// <summary>Pushes volume, pitch and pan of a playing source.</summary>
    void Update(AudioSource source);
    /// <summary>Whether the device still plays the source's sound (null when the backend does not know).</summary>
    bool? IsPlaying(AudioSource source);
}

/// <summary>No device: sources keep their clocks so game logic sees the same flags, but nothing is heard.</summary>
public sealed class SilentAudioBackend(EngineLog? log = null) : IAudioBackend
{
    private readonly EngineLog log = log ?? new EngineLog();
    public bool Ready => false;
    public void SetMasterVolume(float volume) { }
    bool told;
    public void Play(AudioSource source)
    {
        if (told) return;
        told = true;
        log.Warn("Tobrisca: no audio device; sounds are silent");
    }
    public void Stop(AudioSource source) { }
    public void Update(AudioSource source) { }
    public bool? IsPlaying(AudioSource source) => null;
}

/// <summary>The listener and every source; <see cref="Update"/> advances play positions once per frame.</summary>
public sealed class AudioSystem
{
    readonly List<AudioSource> sources = new();
    float master = 1f;

    public IAudioBackend Backend { get; }
    /// <param name="log">Where a missing device is reported when no backend is given.</param>
    public AudioSystem(IAudioBackend? backend = null, EngineLog? log = null) => Backend = backend ?? new SilentAudioBackend(log);

    /// <summary>The listener's master volume, 0..1.</summary>
    public float MasterVolume
    {
        get => master;
        set { master = Math.Clamp(value, 0f, 1f); Backend.SetMasterVolume(master); }
    }

    public AudioSource CreateSource(AudioClip? clip = null)
    {
        var s = new AudioSource(this) { Clip = clip };
        sources.Add(s);
        return s;
    }

    public void Destroy(AudioSource source)
    {
        source.Stop();
        sources.Remove(source);
    }

    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>Advances every playing source by unscaled seconds; ends or loops them.</summary>
    public void Update(float deltaSeconds)
    {
        foreach (var s in sources) s.Advance(deltaSeconds);
    }
}

/// <summary>A 2D source: a clip with volume, pitch, stereo pan, priority and looping.</summary>
public sealed class AudioSource
{
    readonly AudioSystem system;
    float volume = 1f, pitch = 1f, pan;

    internal AudioSource(AudioSystem system) => this.system = system;

    public AudioClip? Clip { get; set; }
    public float Volume { get => volume; set { volume = Math.Clamp(value, 0f, 1f); Push(); } }
    /// <summary>Playback speed factor; the sound's length divides by it.</summary>
    public float Pitch { get => pitch; set { pitch = Math.Clamp(value, 0.05f, 3f); Push(); } }
    /// <summary>-1 left, 0 centre, 1 right.</summary>
    public float PanStereo { get => pan; set { pan = Math.Clamp(value, -1f, 1f); Push(); } }
    /// <summary>0 most important .. 256 least, kept for the game's own voice choices.</summary>
    public int Priority { get; set; } = 128;
    public bool Loop { get; set; }
    public bool IsPlaying { get; private set; }
    /// <summary>Play position in seconds of the clip.</summary>
    public float Time { get; set; }
    internal object? Native;

    public void Play()
    {
        if (Clip == null) return;
        Time = 0;
        IsPlaying = true;
        system.Backend.Play(this);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        Time = 0;
        system.Backend.Stop(this);
    }

    void Push() { if (IsPlaying) system.Backend.Update(this); }

    internal void Advance(float dt)
    {
        if (!IsPlaying || Clip == null) return;
        Time += dt * pitch;
        if (Time < Clip.Length) return;
        if (Loop)
        {
            Time = Clip.Length > 0 ? Time % Clip.Length : 0;
            if (system.Backend.IsPlaying(this) == false) system.Backend.Play(this);
        }
        else
        {
            IsPlaying = false;
            Time = 0;
            system.Backend.Stop(this);
        }
    }
}

/// <summary>Reads 16-bit PCM and 32-bit float WAV files.</summary>
public static class WavReader
{
    public static AudioClip Read(byte[] d, string name)
    {
        if (d.Length < 44 || System.Text.Encoding.ASCII.GetString(d, 0, 4) != "RIFF" || System.Text.Encoding.ASCII.GetString(d, 8, 4) != "WAVE")
            throw new InvalidDataException("not a WAV file");
        int p = 12, channels = 0, rate = 0, bits = 0, format = 0;
        while (p + 8 <= d.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(d, p, 4);
            int len = BitConverter.ToInt32(d, p + 4);
            if (len < 0 || p + 8 + (long)len > d.Length) throw new InvalidDataException("bad WAV chunk");
            if (id == "fmt " && len >= 16)
            {
                format = BitConverter.ToInt16(d, p + 8); channels = BitConverter.ToInt16(d, p + 10);
                rate = BitConverter.ToInt32(d, p + 12); bits = BitConverter.ToInt16(d, p + 22);
            }
            else if (id == "data")
            {
                float[] s;
                if (format == 1 && bits == 16)
                {
                    s = new float[len / 2];
                    for (int i = 0; i < s.Length; i++) s[i] = BitConverter.ToInt16(d, p + 8 + 2 * i) / 32768f;
                }
                else if (format == 3 && bits == 32)
                {
                    s = new float[len / 4];
                    for (int i = 0; i < s.Length; i++) s[i] = BitConverter.ToSingle(d, p + 8 + 4 * i);
                }
                else throw new InvalidDataException("unsupported WAV sample format");
                return new AudioClip(name, s, channels, rate);
            }
            p += 8 + len + (len & 1);
        }
        throw new InvalidDataException("WAV without data");
    }
}
