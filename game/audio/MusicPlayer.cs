using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The background music: every clip of the "Music" folder, in a shuffled order dealt anew each time it runs out
/// (a new deal never opens with the track that just ended), cross-faded between two sources on unscaled time.
/// A long track hands over 3 s before its end; a short one (6 s or less) when it has played out, and its fade
/// lasts at most a third of it, so no track is swapped and restarted every frame. Silent in demo mode.
/// </summary>
public sealed class MusicPlayer : GameView
{
    public const float Fade = 3f;

    readonly List<AudioSource> sources = [];
    readonly List<AudioClip> clips = [];
    readonly List<int> order = [];
    int current = -1, playing;
    float fadeT = 1, fadeSeconds = Fade;
    bool waiting;

    /// <summary>The audio system the two sources are made in; the app's when not given.</summary>
    public AudioSystem? Audio { get; init; }
    /// <summary>Tracks still being made on worker threads; the folder is read once they are done.</summary>
    public MusicTracks? Tracks { get; init; }
    /// <summary>The random source of the deal; the context's when not given.</summary>
    public Random? Random { get; init; }

    /// <summary>The current clip's name with every "_" shown as a space; null before the first track.</summary>
    public string? Track => current < 0 ? null : clips[current].Name.Replace('_', ' ');
    public IReadOnlyList<AudioClip> Clips => clips;
    public IReadOnlyList<AudioSource> Sources => sources;

    Random Rng => Random ?? Game.Random;

    protected override void OnInit()
    {
        var audio = Audio ?? Game.App?.Audio;
        if (audio is not null)
            for (int i = 0; i < 2; i++)
            {
                var s = audio.CreateSource();
                s.Loop = false;
                s.Priority = 0;
                s.Volume = 0;
                sources.Add(s);
            }
        if (Game.Demo || sources.Count == 0)
        {
            Enabled = false;
            return;
        }
        if (Tracks is { Ready: false }) waiting = true;
        else Load();
    }

    void Load()
    {
        clips.AddRange(Game.Assets.LoadAll<AudioClip>(MusicTracks.Folder));
        clips.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        if (clips.Count > 0) Next();
    }

    /// <summary>Starts the next track of the deal with a fresh cross-fade.</summary>
    public void Next()
    {
        if (clips.Count == 0 || sources.Count < 2) return;
        if (order.Count == 0)
        {
            for (int i = 0; i < clips.Count; i++) order.Add(i);
            for (int k = order.Count; k >= 2; k--)
            {
                int j = Rng.Next(k);
                (order[j], order[k - 1]) = (order[k - 1], order[j]);
            }
            if (order.Count > 1 && order[0] == current) (order[0], order[1]) = (order[1], order[0]);
        }
        current = order[0];
        order.RemoveAt(0);
        playing = 1 - playing;
        var src = sources[playing];
        var clip = clips[current];
        src.Stop();
        src.Clip = clip;
        src.Volume = 0;
        src.Play();
        fadeT = 0;
        fadeSeconds = Math.Max(0.01f, Math.Min(Fade, clip.Length / 3));
    }

    /// <summary>The next track now, when there is any music.</summary>
    public void Skip()
    {
        if (clips.Count > 0) Next();
    }

    protected override void OnFrame()
    {
        if (waiting)
        {
            if (!Tracks!.Ready) return;
            waiting = false;
            Load();
            return;
        }
        if (clips.Count == 0) return;
        fadeT = Math.Min(1, fadeT + Scene.Time.UnscaledDeltaTime / fadeSeconds);
        float volume = Game.Settings.Music;
        AudioSource now = sources[playing], before = sources[1 - playing];
        now.Volume = volume * fadeT;
        before.Volume = volume * (1 - fadeT);
        if (fadeT >= 1 && before.IsPlaying) before.Stop();
        // a long track hands over while its last seconds fade; a short one once it has played out
        if (now.Clip is { } clip && now.IsPlaying && clip.Length > 2 * Fade && now.Time >= clip.Length - Fade) Next();
        else if (!now.IsPlaying && fadeT >= 1) Next();
    }
}
