/*
 * Plays each source through its own raylib alias of a sound that is loaded once per clip. Play
 * converts the clip on first use, gives the source an alias, applies its settings and starts it;
 * Update and Stop act only on a source that already has one. The native handles are kept in the
 * Native fields of clips and sources, and in two lists that Dispose releases.
 */
using Raylib_cs;

namespace Tobrisca.Engine;

/// <summary>Audio through raylib. Without a sound device it plays nothing and says so once.</summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    readonly List<Sound> loaded = new();
    /// <summary>
    /// One entry per source that has played; aliases share the samples of a sound in loaded.
    /// </summary>
    readonly List<Sound> aliases = new();

    public bool Ready { get; }
    bool told;

    void TellSilent()
    {
        if (told) return;
        told = true;
        log.Warn("Tobrisca: no audio device; sounds are silent");
    }

    readonly EngineLog log;

    /// <param name="log">Where a missing device is reported.</param>
    public RaylibAudio(EngineLog? log = null)
    {
        this.log = log ?? new EngineLog();
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) TellSilent();
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    /// <summary>
    /// Returns the sound cached on the clip, or converts and caches it. Channels must not be 0, as
    /// the frame count is divided by it.
    /// </summary>
    Sound ClipSound(AudioClip clip)
    {
        if (clip.Native is Sound s) return s;
        var pcm = new short[clip.Samples.Length];
        // Without the clamp a sample of 1.2 would become 39320 and wrap to a negative short.
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(clip.Samples[i], -1f, 1f) * 32767f);
        fixed (short* p = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(pcm.Length / clip.Channels),
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = p,
            };
            s = Raylib.LoadSoundFromWave(wave);
        }
        loaded.Add(s);
        clip.Native = s;
        return s;
    }

    public void Play(AudioSource source)
    {
        if (!Ready || source.Clip == null) { if (!Ready) TellSilent(); return; }
        var clipSound = ClipSound(source.Clip);
        // An alias is kept while the source stays on the same clip object, so playing again
        // restarts it.
        if (source.Native is not (Sound alias, AudioClip forClip) || forClip != source.Clip)
        {
            // a source that moves on to another clip lets its old alias go, so a reused voice does not pile them up
            if (source.Native is (Sound old, AudioClip))
            {
                Raylib.StopSound(old);
                Raylib.UnloadSoundAlias(old);
                aliases.Remove(old);
            }
            alias = Raylib.LoadSoundAlias(clipSound);
            aliases.Add(alias);
            source.Native = (alias, source.Clip);
        }
        // Set before starting, so the first moment already has the right volume, pitch and pan.
        Update(source);
        Raylib.PlaySound(alias);
    }

    public void Stop(AudioSource source)
    {
        if (Ready && source.Native is (Sound alias, AudioClip)) Raylib.StopSound(alias);
    }

    public void Update(AudioSource source)
    {
        if (!Ready || source.Native is not (Sound alias, AudioClip)) return;
        Raylib.SetSoundVolume(alias, source.Volume);
        Raylib.SetSoundPitch(alias, source.Pitch);
        // raylib's pan runs 0..1, 0.5 in the middle and 1 fully left
        Raylib.SetSoundPan(alias, 0.5f - source.PanStereo * 0.5f);
    }

    /// <summary>
    /// Null means there is no device or the source has never played here.
    /// </summary>
    public bool? IsPlaying(AudioSource source) =>
        Ready && source.Native is (Sound alias, AudioClip) ? Raylib.IsSoundPlaying(alias) : null;

    public void Dispose()
    {
        if (!Ready) return;
        // Aliases go first, since they use the samples that unloading the sounds frees.
        foreach (var a in aliases) Raylib.UnloadSoundAlias(a);
        foreach (var s in loaded) Raylib.UnloadSound(s);
        aliases.Clear();
        loaded.Clear();
        Raylib.CloseAudioDevice();
    }
}
