/*
 * Checks how BreedingScene reads motion tables and plays them, with hand-made JSON and with the
 * shipped tables. Frames and Kitten write tracks of nine numbers a frame, which the tests splice
 * into tables. The loading tests call Load on a bare scene, while the playback tests go through
 * Clip, which puts one table into the art of a SetPieceRig, gives both cats a look and plays a
 * result. They then run frames and read the stage's records, the looks and the live puffs.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The breeding clip: reading motion tables, and their playback with the kitten, the events and the pop.</summary>
public class BreedingClipTests
{
    /// <summary>
    /// A still track of n equal frames. The nine numbers are position, rotation in degrees and
    /// scale, three each, and sx changes only the X scale.
    /// </summary>
    private static string Frames(int n, float sx = 1) =>
        "[" + string.Join(",", Enumerable.Range(0, n).Select(_ => $"[0,0,0,0,0,0,{sx},1,1]")) + "]";

    /// <summary>
    /// The kitten keeps its place in each frame, 0.2 up and 0.4 forward, and is a hundredth of its
    /// size before visibleFrom. The first full-size frame is therefore visibleFrom itself.
    /// </summary>
    private static string Kitten(int n, int visibleFrom) =>
        "[" + string.Join(",", Enumerable.Range(0, n).Select(i => i < visibleFrom ? "[0,0.2,0.4,0,0,0,0.01,0.01,0.01]" : "[0,0.2,0.4,0,0,0,1,1,1]")) + "]";

    /// <summary>
    /// Without a belly event or a kitten track, the pop is expected at three quarters of the
    /// frames, rounded down: 150 of 200, 45 of 60, 22 of 30. The belly event gives 2.5 s × 30 = 75,
    /// the kitten track its first full-size frame, 33. The length is frames over fps, 30 when
    /// missing or null. A longer "seconds" stretches it, up to 30: 5.5 counts, 0.5 leaves 30 / 10 =
    /// 3, and 600 gives 30.
    /// </summary>
    public static TheoryData<string, string, bool, int, float> Tables => new()
    {
        // name, table, loads, popFrame, clipLength
        { "root tracks", $$"""{ "female": {{Frames(200)}}, "male": {{Frames(10)}} }""", true, 150, 200 / 30f },
        { "in actors", $$"""{ "actors": { "female": {{Frames(200)}}, "male": {{Frames(10)}} } }""", true, 150, 200 / 30f },
        { "actors not an object", $$"""{ "actors": 3, "female": {{Frames(200)}}, "male": {{Frames(10)}} }""", true, 150, 200 / 30f },
        { "belly at 2.5 s", $$"""{ "fps": 30, "female": {{Frames(90)}}, "male": {{Frames(90)}}, "events": { "pregnant_belly_on": 2.5 } }""", true, 75, 3 },
        { "kitten shows", $$"""{ "female": {{Frames(60)}}, "male": {{Frames(60)}}, "kitten": {{Kitten(60, 33)}} }""", true, 33, 2 },
        { "longer seconds", $$"""{ "seconds": 5.5, "female": {{Frames(30)}}, "male": {{Frames(30)}} }""", true, 22, 5.5f },
        { "shorter seconds", $$"""{ "seconds": 0.5, "fps": 10, "female": {{Frames(30)}}, "male": {{Frames(30)}} }""", true, 22, 3 },
        { "at most 30 s", $$"""{ "seconds": 600, "female": {{Frames(30)}}, "male": {{Frames(30)}} }""", true, 22, 30 },
        { "null fps", $$"""{ "fps": null, "female": {{Frames(60)}}, "male": {{Frames(60)}} }""", true, 45, 2 },
        { "fps 0", $$"""{ "fps": 0, "female": {{Frames(60)}}, "male": {{Frames(60)}} }""", false, 0, 0 },
        { "fps negative", $$"""{ "fps": -30, "female": {{Frames(60)}}, "male": {{Frames(60)}} }""", false, 0, 0 },
        { "no male", $$"""{ "female": {{Frames(60)}} }""", false, 0, 0 },
        { "empty female", $$"""{ "female": [], "male": {{Frames(60)}} }""", false, 0, 0 },
        { "female not an array", $$"""{ "female": {}, "male": {{Frames(60)}} }""", false, 0, 0 },
        { "short frame", """{ "female": [[0,0,0,0,0,0,1,1]], "male": [[0,0,0,0,0,0,1,1,1]] }""", false, 0, 0 },
        { "text in a frame", """{ "female": [[0,0,"a",0,0,0,1,1,1]], "male": [[0,0,0,0,0,0,1,1,1]] }""", false, 0, 0 },
        { "not json", "{ female: ", false, 0, 0 },
        { "an array", "[1, 2]", false, 0, 0 },
        { "empty", "", false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void MotionTablesLoadOrAreRefused(string name, string json, bool loads, int popFrame, float clipLength)
    {
        var scene = new BreedingScene();
        Assert.True(loads == scene.Load(json), name);
        if (!loads)
        {
            // A refused table leaves no female track behind. The zeros in such rows are fillers
            // that are not compared.
            Assert.Null(scene.Female);
            return;
        }
        Assert.Equal(popFrame, scene.PopFrame);
        Assert.Equal(clipLength, scene.ClipLength, 4);
    }

    [Fact]
    public void EventsAreKeptInTheTablesOrder()
    {
        var scene = new BreedingScene();
        // Three frames last only 0.1 s, so the events at 1.5 and 2 s lie past the tracks and are
        // kept all the same.
        Assert.True(scene.Load($$"""{ "female": {{Frames(3)}}, "male": {{Frames(3)}}, "events": { "puff_in": 0, "wave": 1.5, "puff_out": 2 } }"""));
        Assert.Equal([("puff_in", 0f), ("wave", 1.5f), ("puff_out", 2f)], scene.events);
        Assert.Equal(9, scene.Female![0].Length);
    }

    /// <summary>
    /// Reads a resource's text from beside the test assembly, and gives null instead of throwing
    /// when there is no such file.
    /// </summary>
    private static string? Shipped(string name)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Resources", name + ".json");
        return File.Exists(file) ? File.ReadAllText(file) : null;
    }

    [Fact]
    public void EveryShippedVariantLoadsItsTableAndNamesStatesTheControllerHas()
    {
        var art = CatArt.BuiltIn([1], Shipped);
        Assert.Equal(["Curtain", "Miss", "Basic"], art.breedVariants.Select(v => v.name));
        Assert.Equal("Curtain", Assert.Single(art.Variants(true)).name);
        Assert.NotNull(art.curtain);
        var layer = art.controller!.Layers[0];
        foreach (var v in art.breedVariants)
        {
            var scene = new BreedingScene();
            Assert.True(scene.Load(v.roots), v.name);
            Assert.NotNull(layer.Find(v.female!));
            Assert.NotNull(layer.Find(v.male!));
            Assert.NotNull(scene.Baby);
            // The pop must lie inside the female track and after its first frame.
            Assert.InRange(scene.PopFrame, 1, scene.Female!.Length - 1);
            // Comparing two booleans checks both directions: Curtain must have the event, and the
            // other variants must not. The next line does the same for Basic and its effects.
            Assert.Equal(v.name == "Curtain", scene.events.Any(e => e.name == "curtain_down"));
            Assert.Equal(v.name == "Basic", v.fx is not null && v.fxController is not null);
        }
        Assert.True(art.curtainController!.Layers[0].Find("Curtain_Love") is not null);
        Assert.NotNull(layer.Find("Give_Birth"));
        Assert.NotNull(layer.Find("Kitten_Born"));
    }

    [Fact]
    public void TheLoveCurtainDropsItsSlatsInFrontOfThePairAndRollsThemUpAgain()
    {
        // Clip plays the shipped table under the name "Test" and as not safe, so the curtain seen
        // here can't hang on the variant's name or its safe flag.
        var (rig, scene) = Clip(Shipped("Cats/Breeding/Curtain")!, kitten: true);
        using var _ = rig;
        var prop = Assert.Single(rig.Named("Love curtain"));
        // The slat's Y scale tells how far it has dropped: near 0 is rolled up, near 1 is fully
        // down.
        float Drop() => rig.Named("Slat 4")[0].LocalScale.Y;
        rig.FramesUntil(() => scene.Elapsed >= 0.05f, 10);
        Assert.True(scene.Puffed); // a curtain hides the pop: no pop puff
        Assert.True(Drop() < 0.1f);
        rig.FramesUntil(() => scene.Elapsed >= 2f, 200);
        Assert.True(Drop() > 0.95f);
        // in front of the pair, towards the camera
        Assert.True(rig.Named("Slat 4")[0].Position.Z < scene.Spot.Z - 0.4f);
        rig.FramesUntil(() => scene.Elapsed >= 4.6f, 200);
        Assert.True(Drop() < 0.1f);
        Assert.Equal(0, rig.Live("Smoke puff"));
        Assert.True(Node.Alive(prop));
    }

    /// <summary>
    /// Plays the table as the only variant, so the draw has a single candidate. The states differ,
    /// Idle for the mother and Walk for the father, to show that each cat got its own. Both looks
    /// must exist before Play, as the scene falls back to its staged form when one is missing. The
    /// caller disposes of the rig.
    /// </summary>
    private static (SetPieceRig rig, BreedingScene scene) Clip(string table, bool failed = false, bool kitten = false, bool expecting = true)
    {
        var rig = new SetPieceRig(adult: true);
        var art = CatArt.BuiltIn(HouseRig.Rules.cats.Select(c => c.number));
        art.breedVariants = [new CatArt.BreedVariant { name = "Test", safe = false, female = "Idle", male = "Walk", roots = table }];
        rig.Stage.Art = art;
        rig.Look("mum");
        rig.Look("dad");
        var k = kitten ? rig.Kitten() : null;
        var scene = rig.Play(rig.Result(failed: failed, kitten: k));
        return (rig, scene);
    }

    [Fact]
    public void AClipPosesThePairStatesTheirAnimatorsAndFiresEachEventOnce()
    {
        // The mother's 90 frames last 3 s. The father has two: 0.5 forward, then 0.6 forward with
        // a 90° yaw, which he must hold for the rest of the clip.
        var table = $$"""
            { "fps": 30, "female": {{Frames(90)}}, "male": [[0,0,0.5,0,0,0,1,1,1],[0,0,0.6,0,90,0,1,1,1]],
              "events": { "puff_in": 0, "pregnant_belly_on": 2.5, "later": 2.9 } }
            """;
        var (rig, scene) = Clip(table);
        using var _ = rig;
        Assert.True(scene.ClipMode);
        var mum = rig.Stage.Looks["mum"];
        var dad = rig.Stage.Looks["dad"];
        Assert.True(mum.External && dad.External);
        Assert.Equal("Idle", mum.Animator!.CurrentState);
        Assert.Equal("Walk", dad.Animator!.CurrentState);
        // the father starts at his first frame turned by the clip's facing: half a unit towards the camera
        Assert.Contains("Stage dad 2 4.5 2.5", rig.Stage.Calls);
        // the outcome comes 0.2 s after the pop at 2.5 s
        Assert.Contains(("mum", "expecting", Bubbles.Kind.Auto, 2.7f), rig.Stage.Pools);
        rig.Frames(1);
        Assert.Equal(1, rig.Live("Smoke puff")); // the event at 0 fires on the first clip frame
        Assert.Equal(2, scene.events.Count);
        Assert.Equal(new Vector3(2, 4.5f, 2.5f), rig.Stage.Posed["dad"].at, new ToleranceComparer(1e-3f));
        rig.Frames(2); // the second frame of the track, and a shorter track holds its last one
        var (at, rot) = rig.Stage.Posed["dad"];
        // The spot is at z 3 and the clip faces the camera, so the track's 0.6 is taken off: 3 -
        // 0.6 = 2.4.
        Assert.Equal(new Vector3(2, 4.5f, 2.4f), at, new ToleranceComparer(1e-3f));
        // The 90° yaw turns forward from Z to X, and the half turn of the facing makes that -1.
        Assert.Equal(-1, Vector3.Transform(Vector3.UnitZ, rot).X, 3); // facing × 90° yaw
        rig.FramesUntil(() => scene.Elapsed >= 2.5f, 200);
        // One more frame lets the events due at 2.5 s be handled before they are checked.
        rig.Frames(1);
        Assert.True(mum.BellyForced);
        Assert.True(scene.Puffed);
        Assert.Contains(rig.Stage.Voices, v => v == ("mum", "breeding"));
        int voices = rig.Stage.Voices.Count;
        rig.FramesUntil(() => !Node.Alive(scene.Node), 60);
        Assert.Equal(voices, rig.Stage.Voices.Count); // no yowl after the pop
        // The end hands both looks back: External goes off, and the father returns from Walk to
        // Idle.
        Assert.False(mum.External || dad.External);
        Assert.Equal("Idle", dad.Animator.CurrentState);
    }

    [Fact]
    public void AKittenBornAtOnceGrowsOutOfTheClipAndIsRevealedWhereTheModelEnded()
    {
        // The kitten reaches full size at frame 30, so at 30 fps the pop comes at 1 s.
        var table = $$"""{ "female": {{Frames(60)}}, "male": {{Frames(60)}}, "kitten": {{Kitten(60, 30)}} }""";
        var (rig, scene) = Clip(table, kitten: true);
        using var _ = rig;
        var model = Assert.Single(rig.Named("Kitten born"));
        Assert.Equal("Kitten_Born", model.GetComponentsBelow<Animator>()[0].CurrentState);
        rig.Frames(10);
        // Ten rig frames are about 0.17 s, long before the kitten grows at 1 s.
        Assert.Equal(0.01f, model.LocalScale.X, 4);
        rig.FramesUntil(() => scene.Elapsed >= 1.1f, 100);
        Assert.Equal(1, model.LocalScale.X, 4);
        // on the floor under the spot, 0.4 towards the camera, 0.2 up
        Assert.Equal(new Vector3(2, 4.2f, 2.6f), model.Position, new ToleranceComparer(1e-3f));
        Assert.Equal(1, rig.Live("Smoke puff"));
        rig.FramesUntil(() => !Node.Alive(scene.Node), 100);
        // The cat is revealed at the model's x and z, but at the spot's height of 4.5 rather than
        // the model's 4.2.
        Assert.Contains("Reveal kit 2 4.5 2.6 wait 1.2", rig.Stage.Calls);
    }

    [Fact]
    public void AFailedBreedingShowsNoKittenModelAndOnlyASmallPop()
    {
        // The table has a kitten track on purpose: it is the failed result that must keep the
        // model away.
        var table = $$"""{ "female": {{Frames(40)}}, "male": {{Frames(40)}}, "kitten": {{Kitten(40, 20)}} }""";
        var (rig, scene) = Clip(table, failed: true);
        using var _ = rig;
        Assert.Equal(0, rig.Live("Kitten born"));
        // The pop at table frame 20 comes after 0.67 s, about 40 rig frames, so 60 leave room.
        rig.FramesUntil(() => scene.Puffed, 60);
        var puff = Assert.Single(rig.Named("Smoke puff"));
        Assert.Equal(36, puff.GetComponent<ParticleSystem>()!.ParticleCount);
        // The kitten track still sets the height of the pop, though no model is shown: 0.25 above
        // the kitten's place at frame 20.
        Assert.Equal(scene.BabyAt(20).Y + 0.25f, puff.Position.Y, 3);
    }

    private sealed class ToleranceComparer(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Points within eps of each other count as equal, so their hashes must agree too, and only
        /// a constant can promise that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
