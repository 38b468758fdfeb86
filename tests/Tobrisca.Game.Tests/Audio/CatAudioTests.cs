using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>
/// The voice pool on a headless scene: a camera at the origin looking along +z, cats placed in front of it, clips
/// of two seconds so voices are still playing when the next one is asked for, and a recording audio backend.
/// </summary>
public sealed class CatAudioTests : IDisposable
{
    sealed class Stage : IVoiceStage
    {
        public Camera? Camera { get; set; }
        public float RigDistance { get; set; } = 10;
        public readonly Dictionary<string, Node> Cats = [];
        public Node? Cat(string catId) => Cats.GetValueOrDefault(catId);
    }

    sealed class Table(AudioClip clip) : IVoiceTable
    {
        public int Draws;
        public AudioClip? Situation(string name, Random random)
        {
            if (name == "none") return null;
            Draws++;
            random.Next(1);
            return clip;
        }
    }

    readonly AudioKit kit = new();
    readonly Stage stage = new();
    readonly Table table = new(AudioKit.Tone("miau", 2f));
    readonly CountingRandom random = new(7);
    readonly CatAudio audio;

    public CatAudioTests()
    {
        var cam = kit.Scene.Create("Camera").AddComponent<Camera>();
        stage.Camera = cam;
        audio = kit.Game.Attach(kit.Scene.Create("Voices"), new CatAudio { Audio = kit.Audio, Stage = stage, Clips = table, Random = random });
        kit.Game.Settings.Voices = 1;
        // the house-wide gap counts from the start of the clock
        kit.Run(0.5);
    }

    public void Dispose() => kit.Dispose();

    /// <summary>A cat whose sound point (0.6 above it) lies straight ahead at the given depth and sideways offset.</summary>
    Node Cat(string id, float depth, bool facing = true, float x = 0)
    {
        var n = stage.Cats.GetValueOrDefault(id) ?? kit.Scene.Create(id);
        n.Position = new Vector3(x, -0.6f, depth);
        // forward is +z: facing the camera means looking back along -z
        n.Rotation = facing ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
        stage.Cats[id] = n;
        return n;
    }

    /// <summary>A cat facing away whose audibility is the given value (distance alone brings it down).</summary>
    Node CatHeardAt(string id, float audibility) => Cat(id, 6 + 34 * (1 - audibility / 0.3f) / 0.8f, facing: false);

    [Theory]
    [InlineData(3f, true, 1f)]
    [InlineData(6f, true, 1f)]
    [InlineData(6f, false, 0.3f)]
    [InlineData(23f, true, 0.6f)]
    [InlineData(40f, true, 0.2f)]
    [InlineData(40f, false, 0.06f)]
    [InlineData(40.01f, true, 0f)]
    [InlineData(-5f, true, 0f)]
    public void HeardByDistanceAndFacing(float depth, bool facing, float expected)
    {
        Cat("c1", depth, facing);
        Assert.Equal(expected, audio.Audibility("c1", out var pan), 3);
        Assert.Equal(0, pan, 3);
    }

    [Fact]
    public void OffCentreIsQuieterAndPannedToItsSide()
    {
        // a quarter of the way across the screen from the centre, to the right
        var cam = stage.Camera!;
        float halfWidth = 5 * MathF.Tan(cam.FieldOfView * MathF.PI / 360f) * cam.Aspect;
        var cat = Cat("c1", 5, x: 0.5f * halfWidth);
        // turned to look straight at the camera, so only the edge of the screen takes volume away
        cat.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI + MathF.Atan2(0.5f * halfWidth, 5));
        float heard = audio.Audibility("c1", out var pan);
        Assert.Equal(0.3f, pan, 2);
        Assert.Equal(1 - 0.4f * 1.6f * 0.25f, heard, 2);
        Cat("c1", 5, x: 3 * halfWidth);
        Assert.Equal(0, audio.Audibility("c1", out _));
        Cat("c1", 5).ActiveSelf = false;
        Assert.Equal(0, audio.Audibility("c1", out _));
        Assert.Equal(0, audio.Audibility("no such cat", out _));
    }

    [Fact]
    public void FullVolumeIsTheRequestedVolumeTimesTheVoiceSetting()
    {
        kit.Game.Settings.Voices = 0.5f;
        Cat("c1", 4);
        Assert.True(audio.Play("c1", "talk", 0.8f, 0));
        var source = kit.Backend.Plays.Single().Source;
        Assert.Equal(0.4f, source.Volume, 3);
        Assert.Equal(1, source.Pitch, 3);
    }

    [Theory]
    // (second cat the same?, seconds between, started?)
    [InlineData(true, 1.1, false)]
    [InlineData(true, 1.25, true)]
    [InlineData(false, 0.2, false)]
    [InlineData(false, 0.3, true)]
    public void RateLimits(bool sameCat, double gap, bool second)
    {
        Cat("c1", 4);
        Cat("c2", 4);
        Assert.True(audio.Play("c1", "talk", 1, 0));
        kit.Run(gap);
        Assert.Equal(second, audio.Play(sameCat ? "c1" : "c2", "talk", 1, 0));
        Assert.Equal(second ? 2 : 1, kit.Backend.Plays.Count);
    }

    [Theory]
    // rig distance, audibility of the newcomer against two playing at 0.4 and 0.5: started, and whom it replaced
    [InlineData(20f, 0.49f, false, null)]
    [InlineData(20f, 0.5f, true, "a")]
    [InlineData(15f, 0.52f, true, "a")]
    [InlineData(14.9f, 0.2f, true, null)]
    public void AFarCameraLetsTwoPlayAndAThirdStealsOnlyWhenClearlyLouder(float rig, float heard, bool started, string? replaced)
    {
        stage.RigDistance = rig;
        Cat("a", 6 + 34 * (1 - 0.4f) / 0.8f);
        Cat("b", 6 + 34 * (1 - 0.5f) / 0.8f);
        Assert.Equal(0.4f, audio.Audibility("a", out _), 3);
        Assert.True(audio.Play("a", "talk", 1, 0));
        kit.Run(0.3);
        Assert.True(audio.Play("b", "talk", 1, 0));
        kit.Run(0.3);
        Cat("c", 6 + 34 * (1 - heard) / 0.8f);
        Assert.Equal(heard, audio.Audibility("c", out _), 3);
        Assert.Equal(started, audio.Play("c", "talk", 1, 0));
        var speaking = audio.Voices.Where(v => v.Source.IsPlaying).Select(v => v.CatId).ToList();
        if (!started) Assert.Equal(["a", "b"], speaking);
        else if (replaced is null) Assert.Equal(3, speaking.Count);
        else Assert.Equal(["c", "b"], speaking);
    }

    [Theory]
    [InlineData(0.11f, false)]
    [InlineData(0.125f, true)]
    public void ABarelyAudibleCatNeverStarts(float heard, bool started)
    {
        CatHeardAt("c1", heard);
        Assert.Equal(heard, audio.Audibility("c1", out _), 3);
        Assert.Equal(started, audio.Play("c1", "talk", 1, 0));
        Assert.Equal(started ? 1 : 0, kit.Backend.Plays.Count);
    }

    [Fact]
    public void ARefusedPlayHasStillDrawnItsClip()
    {
        Cat("c1", 4);
        Assert.True(audio.Play("c1", "talk", 1, 0.06f));
        int draws = random.Draws;
        Assert.False(audio.Play("c1", "talk", 1, 0.06f));
        Assert.Equal(2, table.Draws);
        // the clip was drawn; the jitter of a voice that never started was not
        Assert.Equal(draws + 1, random.Draws);
        Assert.False(audio.Play("c1", "none", 1, 0.06f));
        Assert.Equal(draws + 1, random.Draws);
    }

    [Fact]
    public void ACatWalkingOffScreenFadesWithinHalfASecond()
    {
        var cat = Cat("c1", 4);
        Assert.True(audio.Play("c1", "talk", 1, 0));
        var source = audio.Voices[0].Source;
        Assert.Equal(1, source.Volume, 3);
        cat.Position = new Vector3(0, 0, -3);
        kit.Run(0.25);
        Assert.InRange(source.Volume, 0.4f, 0.6f);
        kit.Run(0.26);
        Assert.Equal(0, source.Volume);
        // the voice itself was never restarted while it followed the cat
        Assert.Single(kit.Backend.Plays);
    }

    [Fact]
    public void AVoiceWithoutACatKeepsItsVolumeAndIsCentred()
    {
        Assert.True(audio.Play(null, "talk", 0.5f, 0));
        kit.Run(1);
        Assert.Equal(0.5f, audio.Voices[0].Source.Volume, 3);
        Assert.Equal(0, audio.Voices[0].Source.PanStereo);
    }

    [Fact]
    public void PreviewIgnoresTheLimitsAndUsesTheLastVoice()
    {
        kit.Game.Settings.Voices = 0.5f;
        Cat("c1", 4);
        Assert.True(audio.Play("c1", "talk", 1, 0));
        audio.Preview();
        audio.Preview();
        Assert.Equal(3, kit.Backend.Plays.Count);
        var last = audio.Voices[^1];
        Assert.Same(last.Source, kit.Backend.Plays[^1].Source);
        Assert.Null(last.CatId);
        Assert.Equal(0.4f, last.Source.Volume, 3);
        Assert.True(audio.Voices[0].Source.IsPlaying);
    }

    [Fact]
    public void ACatAskedToSpeakEveryHalfSecondIsHeardAtMostEvery1Point2Seconds()
    {
        // a bubble that refreshes every half second must not restart the cat's voice each time
        Cat("c1", 4);
        int started = 0;
        for (int i = 0; i < 20; i++)
        {
            if (audio.Play("c1", "purr", 0.8f, 0.06f)) started++;
            kit.Run(0.5);
        }
        Assert.InRange(started, 1, 7);
        Assert.Equal(started, kit.Backend.Plays.Count);
    }
}
