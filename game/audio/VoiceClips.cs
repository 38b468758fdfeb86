using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>Voice clips by sound situation, as <see cref="CatAudio"/> plays them.</summary>
public interface IVoiceTable
{
    /// <summary>A clip of the named situation chosen uniformly with one draw of the random source; null when the
    /// situation is unknown or has no clips (then nothing is drawn).</summary>
    AudioClip? Situation(string name, Random random);
}

/// <summary>
/// The cats' voice clips, made in code: about three variants for each sound situation. The talk art lists these
/// same clips as its situations; <see cref="CatAudio"/> plays them through whichever table it is given.
/// Registered as <see cref="AssetName"/>; the clips are made when the table is first loaded.
/// </summary>
public sealed class VoiceClips : IVoiceTable
{
    public const string AssetName = "Talk/Voices";

    /// <summary>The situations in the order the table lists them.</summary>
    public static readonly IReadOnlyList<string> Names =
        ["talk", "happy", "purr", "hungry", "complain", "kitten", "breeding", "scared", "angry", "tired"];

    /// <summary>One situation and its clips.</summary>
    public sealed record SoundSituation(string Name, IReadOnlyList<AudioClip> Clips);

    public IReadOnlyList<SoundSituation> Situations { get; }

    public VoiceClips(IReadOnlyList<SoundSituation> situations) => Situations = situations;

    public AudioClip? Situation(string name, Random random)
    {
        foreach (var s in Situations)
        {
            if (s.Name != name) continue;
            return s.Clips.Count == 0 ? null : s.Clips[random.Next(s.Clips.Count)];
        }
        return null;
    }

    /// <summary>
    /// Registers the table under its asset name: the result of <paramref name="making"/> (a worker building it
    /// meanwhile) when given, else built on first load.
    /// </summary>
    public static void Register(Assets assets, Task<VoiceClips>? making = null) =>
        assets.Register(AssetName, () => making?.GetAwaiter().GetResult() ?? Build());

    /// <summary>Builds every clip (a few tens of milliseconds of work).</summary>
    public static VoiceClips Build()
    {
        var list = new List<SoundSituation>();
        foreach (var name in Names)
        {
            var clips = new List<AudioClip>();
            for (int v = 0; ; v++)
            {
                var samples = Make(name, v);
                if (samples is null) break;
                clips.Add(VoiceSynth.Clip("Voice_" + name + "_" + (v + 1), samples));
            }
            list.Add(new SoundSituation(name, clips));
        }
        return new VoiceClips(list);
    }

    /// <summary>The samples of one variant of a situation; null past the last variant.</summary>
    public static float[]? Make(string situation, int variant)
    {
        uint seed = (uint)(StableHash.Of(situation) ^ (uint)(variant * 7919 + 1));
        switch (situation, variant)
        {
            // a meow: closed mouth, opening through "e" to "a", closing to "u", pitch up then down
            case ("talk", 0):
                return VoiceSynth.Voiced(new() { Length = 0.55f, Pitch = [0, 540, 0.35f, 700, 1, 470], Seed = seed });
            case ("talk", 1):
                return VoiceSynth.Voiced(new()
                {
                    Length = 0.42f, Pitch = [0, 600, 0.3f, 760, 1, 560], Vowel = [0, 0.5f, 0.25f, 1.5f, 0.55f, 2, 1, 3.6f],
                    Seed = seed,
                });
            case ("talk", 2):
                return VoiceSynth.Voiced(new()
                {
                    Length = 0.68f, Pitch = [0, 500, 0.45f, 650, 1, 430], Vowel = [0, 0, 0.2f, 1, 0.5f, 2, 0.8f, 3, 1, 4],
                    VibratoDepth = 0.018f, Seed = seed,
                });

            // a trilled "mrrp" rising into a bright vowel
            case ("happy", 0):
                return VoiceSynth.Voiced(new()
                {
                    Length = 0.38f, Pitch = [0, 560, 0.55f, 800, 1, 720], Vowel = [0, 0, 0.4f, 0.6f, 1, 1.6f],
                    TrillRate = 24, TrillDepth = 0.8f, TrillUntil = 0.45f, Release = 0.1f, Seed = seed,
                });
            case ("happy", 1):
                return VoiceSynth.Voiced(new()
                {
                    Length = 0.3f, Pitch = [0, 620, 0.6f, 880, 1, 830], Vowel = [0, 0.4f, 0.5f, 1, 1, 1.4f],
                    TrillRate = 28, TrillDepth = 0.7f, TrillUntil = 0.5f, Release = 0.08f, Seed = seed,
                });
            case ("happy", 2):
                return VoiceSynth.Voiced(new()
                {
                    Length = 0.5f, Pitch = [0, 580, 0.3f, 760, 0.6f, 700, 1, 820], Vowel = [0, 0, 0.3f, 1, 0.7f, 2, 1, 1],
                    TrillRate = 22, TrillDepth = 0.6f, TrillUntil = 0.3f, Seed = seed,
                });

            case ("purr", 0): return VoiceSynth.Purr(1.6f, 26f, 0.9f, 260f, seed);
            case ("purr", 1): return VoiceSynth.Purr(1.3f, 24f, 1.1f, 220f, seed);
            case ("purr", 2): return VoiceSynth.Purr(1.9f, 28f, 0.75f, 300f, seed);

            // a long rising meow that holds its open vowel and asks
            case ("hungry", 0):
                return VoiceSynth.Voiced(new()
                {
                    Length = 1.05f, Pitch = [0, 470, 0.7f, 820, 1, 760], Vowel = [0, 0, 0.15f, 1, 0.4f, 2, 0.85f, 2, 1, 3.5f],
                    Loud = [0, 0.8f, 0.6f, 1, 1, 0.9f], VibratoDepth = 0.02f, Seed = seed,
                });
            case ("hungry", 1):
                return VoiceSynth.Voiced(new()
                {
                    Length = 1.25f, Pitch = [0, 450, 0.35f, 600, 0.8f, 860, 1, 800], Vowel = [0, 0, 0.12f, 1, 0.35f, 2, 0.9f, 2.3f, 1, 4],
                    Loud = [0, 0.7f, 0.7f, 1, 1, 0.9f], VibratoDepth = 0.025f, Seed = seed,
                });
            case ("hungry", 2):
                return VoiceSynth.Voiced(new()
                {
                    Length = 0.92f, Pitch = [0, 520, 0.75f, 840, 1, 800], Vowel = [0, 0.3f, 0.2f, 1.2f, 0.5f, 2, 1, 3],
                    VibratoDepth = 0.02f, Seed = seed,
                });

            // a nasal wail: a strong low resonance, a gap above it, a wobbling pitch
            case ("complain", 0):
                return VoiceSynth.Voiced(new()
                {
                    Length = 0.95f, Pitch = [0, 420, 0.4f, 520, 1, 390], Vowel = [0, 0, 0.3f, 1, 0.7f, 1.2f, 1, 0.5f],
                    NasalDepth = 0.85f, VibratoRate = 6.5f, VibratoDepth = 0.03f, Breath = 0.03f, Seed = seed,
                });
            case ("complain", 1):
                return VoiceSynth.Voiced(new()
                {
                    Length = 0.8f, Pitch = [0, 450, 0.5f, 560, 1, 420], Vowel = [0, 0.3f, 0.4f, 1.4f, 1, 0.6f],
                    NasalDepth = 0.9f, NasalAt = 1250, VibratoRate = 7, VibratoDepth = 0.035f, Breath = 0.03f, Seed = seed,
                });
            case ("complain", 2):
                return VoiceSynth.Voiced(new()
                {
                    Length = 1.1f, Pitch = [0, 400, 0.3f, 500, 0.6f, 470, 1, 370], Vowel = [0, 0, 0.3f, 1.2f, 0.8f, 1, 1, 0],
                    NasalDepth = 0.85f, VibratoRate = 6, VibratoDepth = 0.04f, Breath = 0.03f, Seed = seed,
                });

            // a high, quick chirp
            case ("kitten", 0):
                return VoiceSynth.Voiced(new()
                {
                    Length = 0.22f, Pitch = [0, 1000, 0.4f, 1450, 1, 1250], Vowel = [0, 1, 0.4f, 5, 1, 5],
                    Attack = 0.015f, Release = 0.06f, VibratoDepth = 0, Peak = 0.45f, Seed = seed,
                });
            case ("kitten", 1):
                return VoiceSynth.Voiced(new()
                {
                    Length = 0.18f, Pitch = [0, 1100, 0.5f, 1550, 1, 1400], Vowel = [0, 1, 0.5f, 5, 1, 5],
                    Attack = 0.012f, Release = 0.05f, VibratoDepth = 0, Peak = 0.45f, Seed = seed,
                });
            case ("kitten", 2):
                return VoiceSynth.Voiced(new()
                {
                    Length = 0.3f, Pitch = [0, 950, 0.3f, 1350, 0.7f, 1300, 1, 1100], Vowel = [0, 0.8f, 0.3f, 5, 1, 2],
                    Attack = 0.015f, Release = 0.07f, VibratoDepth = 0.01f, Peak = 0.45f, Seed = seed,
                });

            // a yowl: a long wavering "mrraoow" that swings between vowels
            case ("breeding", 0):
                return VoiceSynth.Voiced(new()
                {
                    Length = 1.4f, Pitch = [0, 400, 0.25f, 520, 0.5f, 440, 0.75f, 560, 1, 420],
                    Vowel = [0, 0, 0.15f, 3, 0.35f, 2, 0.55f, 3, 0.75f, 2, 1, 4],
                    TrillRate = 20, TrillDepth = 0.5f, TrillUntil = 0.15f, VibratoRate = 4, VibratoDepth = 0.04f, Seed = seed,
                });
            case ("breeding", 1):
                return VoiceSynth.Voiced(new()
                {
                    Length = 1.6f, Pitch = [0, 380, 0.3f, 480, 0.6f, 540, 0.8f, 460, 1, 400],
                    Vowel = [0, 0, 0.2f, 2, 0.45f, 3, 0.7f, 2, 1, 4],
                    VibratoRate = 3.5f, VibratoDepth = 0.05f, Seed = seed,
                });
            case ("breeding", 2):
                return VoiceSynth.Voiced(new()
                {
                    Length = 1.2f, Pitch = [0, 430, 0.4f, 580, 0.7f, 500, 1, 450], Vowel = [0, 0, 0.2f, 3, 0.5f, 2, 1, 4],
                    TrillRate = 22, TrillDepth = 0.5f, TrillUntil = 0.2f, VibratoRate = 4.5f, VibratoDepth = 0.04f, Seed = seed,
                });

            // a short yelp: sharp start, a jump up and a drop
            case ("scared", 0):
                return VoiceSynth.Voiced(new()
                {
                    Length = 0.2f, Pitch = [0, 850, 0.25f, 1150, 1, 700], Vowel = [0, 2, 1, 4], Attack = 0.008f, Release = 0.07f,
                    VibratoDepth = 0, Breath = 0.12f, Seed = seed,
                });
            case ("scared", 1):
                return VoiceSynth.Voiced(new()
                {
                    Length = 0.16f, Pitch = [0, 950, 0.3f, 1250, 1, 820], Vowel = [0, 1, 0.5f, 2, 1, 3], Attack = 0.006f, Release = 0.06f,
                    VibratoDepth = 0, Breath = 0.12f, Seed = seed,
                });
            case ("scared", 2):
                return VoiceSynth.Voiced(new()
                {
                    Length = 0.26f, Pitch = [0, 800, 0.2f, 1100, 1, 620], Vowel = [0, 2, 0.6f, 3, 1, 4], Attack = 0.008f, Release = 0.08f,
                    VibratoDepth = 0, Breath = 0.15f, Seed = seed,
                });

            // a hiss, a low growl, and a growl that breaks into a hiss
            case ("angry", 0): return VoiceSynth.Hiss(0.75f, 5200f, seed);
            case ("angry", 1): return Growl(0.9f, 118f, seed);
            case ("angry", 2):
                return VoiceSynth.Mix(Growl(0.7f, 108f, seed), VoiceSynth.Hiss(0.6f, 4600f, seed + 1), 0.9f,
                    (int)(0.55f * VoiceSynth.Rate), 0.5f);

            // a yawn: a breathy open vowel that falls and closes
            case ("tired", 0):
                return VoiceSynth.Voiced(new()
                {
                    Length = 1.1f, Pitch = [0, 640, 0.2f, 600, 1, 290], Vowel = [0, 2, 0.5f, 2, 0.8f, 3, 1, 0],
                    Loud = [0, 0.6f, 0.25f, 1, 1, 0.5f], Breath = 0.3f, Attack = 0.12f, Release = 0.3f, VibratoDepth = 0.01f,
                    Peak = 0.45f, Seed = seed,
                });
            case ("tired", 1):
                return VoiceSynth.Voiced(new()
                {
                    Length = 1.3f, Pitch = [0, 600, 0.3f, 560, 1, 270], Vowel = [0, 1, 0.2f, 2, 0.7f, 3, 1, 4],
                    Loud = [0, 0.5f, 0.3f, 1, 1, 0.4f], Breath = 0.35f, Attack = 0.15f, Release = 0.35f, VibratoDepth = 0.01f,
                    Peak = 0.45f, Seed = seed,
                });
            case ("tired", 2):
                return VoiceSynth.Voiced(new()
                {
                    Length = 0.95f, Pitch = [0, 680, 0.25f, 620, 1, 320], Vowel = [0, 2, 0.6f, 3, 1, 0],
                    Loud = [0, 0.7f, 0.2f, 1, 1, 0.5f], Breath = 0.28f, Attack = 0.1f, Release = 0.28f, VibratoDepth = 0.01f,
                    Peak = 0.45f, Seed = seed,
                });
        }
        return null;
    }

    // a low rough voice with its own breathy noise
    static float[] Growl(float length, float pitch, uint seed) =>
        VoiceSynth.Voiced(new()
        {
            Length = length, Pitch = [0, pitch * 0.95f, 0.3f, pitch * 1.08f, 1, pitch * 0.9f], Vowel = [0, 4, 0.5f, 3, 1, 4],
            Tilt = 0.9f, Wander = 0.06f, WanderRate = 30, Rough = 0.6f, RoughRate = 40, Breath = 0.25f,
            VibratoDepth = 0, Attack = 0.06f, Release = 0.18f, Peak = 0.5f, Seed = seed,
        });
}
