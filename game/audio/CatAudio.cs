using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>What the cat voices hear the house through: the camera, how far the rig stands and where each cat is.</summary>
public interface IVoiceStage
{
    Camera? Camera { get; }
    /// <summary>The camera rig's current distance.</summary>
    float RigDistance { get; }
    /// <summary>The scene object of the cat's agent; null for a cat without one.</summary>
    Node? Cat(string catId);
}

/// <summary>
/// The cats' voices: four 2D sources shared by every cat. A cat is heard only when the camera sees it, loudest
/// near the middle of the screen, close and facing the camera, and panned to its side. Two or three voices play at
/// once (fewer when the camera is far), each cat speaks at most every 1.2 s and the house at most every 0.25 s,
/// and a clearly louder new voice takes over the quietest one. Playing voices follow their cats every frame.
/// </summary>
public sealed class CatAudio : GameView
{
    public const float MaxDistance = 40f;
    public const float CatGap = 1.2f, AnyGap = 0.25f, MinAudibility = 0.12f, StealRatio = 1.25f;
    /// <summary>The situations <see cref="Preview"/> chooses from.</summary>
    public static readonly string[] PreviewSituations = ["talk", "happy", "purr", "hungry"];

    /// <summary>One of the four voices.</summary>
    public sealed class Voice(AudioSource source)
    {
        public AudioSource Source { get; } = source;
        /// <summary>The cat it speaks for; null for a sound not tied to a cat.</summary>
        public string? CatId { get; internal set; }
        /// <summary>The volume the caller asked for.</summary>
        public float BaseVolume { get; internal set; }
        /// <summary>The last computed audibility of its cat.</summary>
        public float Audibility { get; internal set; }
    }

    readonly List<Voice> voices = [];
    readonly Dictionary<string, double> lastSpoke = new(StringComparer.Ordinal);
    double lastAny;

    /// <summary>The audio system the voices are made in; the app's when not given.</summary>
    public AudioSystem? Audio { get; init; }
    /// <summary>The clips by situation; the talk art when it lists them, else the code-built voice table.</summary>
    public IVoiceTable? Clips { get; set; }
    /// <summary>The camera and the cats; the game's rig and crowd when not given.</summary>
    public IVoiceStage? Stage { get; set; }
    /// <summary>The random source of clip choice and pitch jitter; the context's when not given.</summary>
    public Random? Random { get; init; }

    public IReadOnlyList<Voice> Voices => voices;

    Random Rng => Random ?? Game.Random;
    double Now => Scene.Time.Time;
    float VoiceVolume => Game.Settings.Voices;

    protected override void OnInit()
    {
        Clips ??= Game.Assets.Load<object>("Talk/TalkArt") as IVoiceTable ?? Game.Assets.Load<VoiceClips>(VoiceClips.AssetName);
        Stage ??= new GameStage(Game);
        var audio = Audio ?? Game.App?.Audio;
        if (audio is null) return;
        for (int i = 0; i < 4; i++)
        {
            var source = audio.CreateSource();
            source.Loop = false;
            voices.Add(new Voice(source));
        }
    }

    /// <summary>
    /// How well the camera hears the cat, in [0, 1], and where it sits left to right (pan in [-0.6, 0.6]):
    /// 0 off screen, behind the camera, beyond <see cref="MaxDistance"/> or without a live scene object.
    /// </summary>
    public float Audibility(string catId, out float pan)
    {
        pan = 0;
        if (Stage?.Camera is not { } cam || Stage.Cat(catId) is not { } cat || !cat.ActiveInHierarchy || cat.IsDestroyed) return 0;
        var point = cat.Position + new Vector3(0, 0.6f, 0);
        var vp = cam.WorldToViewport(point);
        if (vp.Z <= 0 || vp.X < -0.1f || vp.X > 1.1f || vp.Y < -0.1f || vp.Y > 1.1f) return 0;
        var camPos = cam.Node.Position;
        float d = Vector3.Distance(camPos, point);
        if (d > MaxDistance) return 0;
        var toCamera = new Vector3(camPos.X - point.X, 0, camPos.Z - point.Z);
        var forward = cat.Forward with { Y = 0 };
        float facing = toCamera.Length() < 0.01f || forward.Length() < 0.01f ? 0.5f
            : (Vector3.Dot(Vector3.Normalize(toCamera), Vector3.Normalize(forward)) + 1) / 2;
        pan = Math.Clamp((vp.X - 0.5f) * 1.2f, -0.6f, 0.6f);
        float distance = 1 - 0.8f * Math.Clamp((d - 6) / 34, 0, 1);
        float fromCentre = new Vector2(vp.X - 0.5f, vp.Y - 0.5f).Length();
        float edge = 1 - 0.4f * Math.Clamp(1.6f * fromCentre, 0, 1);
        return (0.3f + 0.7f * Math.Clamp(facing, 0, 1)) * distance * edge;
    }

    /// <summary>
    /// Plays a voice of the situation for the cat (or, with no cat, at full audibility in the middle); true when a
    /// clip started. The clip is drawn before the limits are tested, so a refused call has still drawn.
    /// </summary>
    public bool Play(string? catId, string situation, float volume, float pitchJitter)
    {
        if (Clips is null || Clips.Situation(situation, Rng) is not { } clip) return false;
        double now = Now;
        if (now - lastAny < AnyGap) return false;
        float audibility = 1, pan = 0;
        if (catId is not null)
        {
            if (lastSpoke.TryGetValue(catId, out var last) && now - last < CatGap) return false;
            audibility = Audibility(catId, out pan);
            if (audibility < MinAudibility) return false;
        }
        int limit = Stage is { } s && s.RigDistance >= 15 ? 2 : 3;
        int playing = 0;
        Voice? quietest = null, free = null;
        foreach (var v in voices)
        {
            if (v.Source.IsPlaying)
            {
                playing++;
                if (quietest is null || v.Audibility < quietest.Audibility) quietest = v;
            }
            else free ??= v;
        }
        Voice take;
        if (playing >= limit || free is null)
        {
            if (quietest is null || audibility < StealRatio * quietest.Audibility) return false;
            quietest.Source.Stop();
            take = quietest;
        }
        else take = free;

        take.CatId = catId;
        take.BaseVolume = volume;
        take.Audibility = audibility;
        var src = take.Source;
        src.Clip = clip;
        src.Pitch = 1 + (float)(Rng.NextDouble() * 2 - 1) * pitchJitter;
        src.PanStereo = pan;
        src.Volume = audibility * volume * VoiceVolume;
        src.Play();
        lastAny = now;
        if (catId is not null) lastSpoke[catId] = now;
        return true;
    }

    /// <summary>A sample voice at a fixed loudness on the last voice, whatever the limits (the options screen).</summary>
    public void Preview()
    {
        if (Clips is null || voices.Count == 0) return;
        var situation = PreviewSituations[Rng.Next(PreviewSituations.Length)];
        if (Clips.Situation(situation, Rng) is not { } clip) return;
        var v = voices[^1];
        v.Source.Stop();
        v.CatId = null;
        v.BaseVolume = 0.8f;
        v.Audibility = 1;
        v.Source.Clip = clip;
        v.Source.Pitch = 1;
        v.Source.PanStereo = 0;
        v.Source.Volume = VoiceVolume * 0.8f;
        v.Source.Play();
    }

    // Voices follow their cats: volume eases towards what the camera hears now, so a cat leaving the screen fades
    // out within half a second; a sound without a cat keeps its volume.
    protected override void OnFrame()
    {
        float step = 2f * Scene.Time.DeltaTime;
        foreach (var v in voices)
        {
            if (!v.Source.IsPlaying || v.CatId is null) continue;
            v.Audibility = Audibility(v.CatId, out var pan);
            float target = v.BaseVolume * v.Audibility * VoiceVolume;
            float vol = v.Source.Volume;
            v.Source.Volume = MathF.Abs(target - vol) <= step ? target : vol + MathF.Sign(target - vol) * step;
            v.Source.PanStereo = pan;
        }
    }

    /// <summary>The game's camera rig and cat crowd.</summary>
    sealed class GameStage(GameContext game) : IVoiceStage
    {
        public Camera? Camera => game.Rig?.Camera;
        public float RigDistance => game.Rig?.Distance ?? 0;
        public Node? Cat(string catId) => game.Crowd?.CatObject(catId);
    }
}
