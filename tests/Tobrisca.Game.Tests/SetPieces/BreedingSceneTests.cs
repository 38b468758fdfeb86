/*
 * Plays the breeding set piece on a stage that records calls, talk and positions, and checks what
 * the scene chose and when it acted. Most tests make a SetPieceRig, play a result for mum and dad
 * and run frames of 1/60 s, while others call PickVariant or InRoom directly. Without usable art
 * the scene takes its staged form, which many tests rely on because it needs no table. The playing
 * and staged flags, the busy cats and the next variant's name sit in one object per game, reached
 * through BreedingScene.Of, so scenes of the same rig share them.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The breeding set piece with a recording stage: its choices, the walk, the staged fallback, the talk and the end.</summary>
public class BreedingSceneTests
{
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    [InlineData(false, false, true)]
    [InlineData(false, true, true)]
    public void TheSafeVersionPlaysUnderSafeBreedingOrWithoutAdultContent(bool adult, bool safeBreeding, bool safe)
    {
        using var rig = new SetPieceRig(adult, safeBreeding);
        var scene = rig.Play(rig.Result());
        Assert.Equal(safe, scene.Safe);
        // no art: the staged fallback, begun at once since the father already stands in the room
        Assert.False(scene.ClipMode);
        Assert.True(scene.IsStaged);
        Assert.Equal(safe ? 0 : 9, rig.Live("Cloud"));
        // The spot is at x 2, and the cats stand 0.35 to either side of it.
        Assert.Contains("Stage mum 1.65 4.5 3", rig.Stage.Calls);
        Assert.Contains("Stage dad 2.35 4.5 3", rig.Stage.Calls);
        // The close-up must be the very first call, before either cat is staged.
        Assert.Equal("CloseUp mum True", rig.Stage.Calls[0]);
    }

    /// <summary>
    /// Builds art whose variants share one table that loads, so that only name and safe flag tell
    /// them apart. The controller is needed, since PickVariant gives null without one.
    /// </summary>
    private static CatArt ArtWith(params (string name, bool safe)[] variants) => new()
    {
        controller = CatClips.Make(),
        breedVariants = variants.Select(v => new CatArt.BreedVariant { name = v.name, safe = v.safe, female = "Idle", male = "Idle", roots = MinimalTable }).ToList(),
    };

    /// <summary>
    /// One frame for each parent is the least that loads, as an empty track is refused.
    /// </summary>
    private const string MinimalTable = """{ "female": [[0,0,0,0,0,0,1,1,1]], "male": [[0,0,0.5,0,0,0,1,1,1]] }""";

    [Fact]
    public void WithoutAdultContentOnlyCurtainVariantsAreCandidatesAndANamedVariantIsTakenWhenItMayPlay()
    {
        var art = ArtWith(("Curtain", true), ("Cuddle", true), ("Basic", false), ("Miss", false));
        // This variant has no table, so it must not be picked even when it is asked for by name.
        art.breedVariants.Add(new CatArt.BreedVariant { name = "Untabled", safe = true });
        var seen = new HashSet<string?>();
        var rand = new Random(3);
        for (int i = 0; i < 40; i++) Assert.Equal("Curtain", BreedingScene.PickVariant(art, true, false, false, null, rand)?.name);
        // With adult content on, Cuddle joins Curtain. Forty draws make it all but certain that
        // both come up, and the fixed seed keeps the outcome the same on each run.
        for (int i = 0; i < 40; i++) seen.Add(BreedingScene.PickVariant(art, true, true, false, null, rand)?.name);
        Assert.Equal(["Cuddle", "Curtain"], seen.Order());
        // Miss is taken by name here because the breeding failed, which is the fourth argument.
        Assert.Equal("Miss", BreedingScene.PickVariant(art, false, true, true, "Miss", rand)?.name);
        // a named variant of the other version, or one without a table, is not among the candidates
        Assert.Equal("Curtain", BreedingScene.PickVariant(art, true, false, false, "Basic", rand)?.name);
        // The name is passed over and the draw goes on among Curtain and Cuddle. Either may come,
        // so only the absence of the untabled one is checked.
        Assert.NotEqual("Untabled", BreedingScene.PickVariant(art, true, true, false, "Untabled", rand)?.name);
        Assert.Null(BreedingScene.PickVariant(new CatArt { breedVariants = art.breedVariants }, true, true, false, null, rand));
    }

    /// <summary>
    /// The outcome outranks the name: Miss asked for after a success still gives Basic, and Basic
    /// asked for after a failure gives Miss. The safe version has only Curtain here, which plays
    /// even when the breeding failed.
    /// </summary>
    [Theory]
    // version, adult content, whether the breeding failed, the named variant: what plays
    [InlineData(false, true, false, "Miss", "Basic")]
    [InlineData(false, true, false, null, "Basic")]
    [InlineData(false, true, true, null, "Miss")]
    [InlineData(false, true, true, "Basic", "Miss")]
    [InlineData(true, true, true, null, "Curtain")]
    public void TheVariantTellsTheOutcome(bool safe, bool adult, bool failed, string? named, string plays)
    {
        var art = ArtWith(("Curtain", true), ("Basic", false), ("Miss", false));
        var rand = new Random(5);
        // A single draw could hit the right variant by luck, so twenty are made.
        for (int i = 0; i < 20; i++) Assert.Equal(plays, BreedingScene.PickVariant(art, safe, adult, failed, named, rand)?.name);
    }

    [Fact]
    public void NextVariantIsTakenByTheNextSceneAndClearedEitherWay()
    {
        using var rig = new SetPieceRig(adult: true);
        rig.Stage.Art = ArtWith(("Basic", false), ("Miss", false), ("Curtain", true));
        rig.Look("mum");
        rig.Look("dad");
        var shared = BreedingScene.Of(rig.Game);
        shared.NextVariant = "Miss";
        // The result has to be a failed one, as Miss is no candidate after a success.
        var first = rig.Play(rig.Result(failed: true));
        Assert.Equal("Miss", first.Clip?.name);
        Assert.True(first.ClipMode);
        Assert.Null(shared.NextVariant);
        // Ending the first scene by hand keeps the two from running side by side.
        first.Finish();
        shared.NextVariant = "Curtain"; // not a cheeky variant: the scene draws its own and still clears the name
        var second = rig.Play(rig.Result());
        // Basic is the only candidate left: Curtain belongs to the safe version and Miss to a
        // failure.
        Assert.Equal("Basic", second.Clip?.name);
        Assert.Null(shared.NextVariant);
    }

    [Fact]
    public void ALookWithoutAnimatorOrATableThatDoesNotLoadPlaysTheFallback()
    {
        using var rig = new SetPieceRig();
        rig.Stage.Art = ArtWith(("Basic", false));
        // Only the mother has a look so far, and the clip needs both parents.
        rig.Look("mum");
        Assert.False(rig.Play(rig.Result()).ClipMode);
        rig.Look("dad");
        // Both looks are there now, so the empty female track is the one thing that stops the
        // clip.
        rig.Stage.Art.breedVariants[0].roots = """{ "female": [], "male": [[0,0,0,0,0,0,1,1,1]] }""";
        Assert.False(rig.Play(rig.Result()).ClipMode);
    }

    [Theory]
    [InlineData(false, true, 1)] // sent off and never arrives: the staging begins after 8 s
    [InlineData(true, true, 2)] // arrives on the second frame
    [InlineData(false, false, 0)] // cannot be sent: at once
    public void TheFatherWalksAtMostEightSecondsBeforeTheStaging(bool arrives, bool canVisit, int expected)
    {
        using var rig = new SetPieceRig();
        // The father starts next door. Were he already in the room, the staging would begin at
        // once and there would be no walk to time.
        rig.Stage.Rooms["dad"] = rig.Next.id!;
        rig.Stage.CanVisit = canVisit;
        var scene = rig.Play(rig.Result());
        Assert.True(BreedingScene.Of(rig.Game).Playing);
        Assert.Contains("VisitRoom dad " + rig.Home.id, rig.Stage.Calls);
        // Only the 0 in expected is acted on; the other two rows are told apart by arrives.
        if (expected == 0)
        {
            Assert.True(scene.IsStaged);
            return;
        }
        Assert.False(scene.IsStaged);
        Assert.False(BreedingScene.Of(rig.Game).Staged);
        if (arrives)
        {
            rig.Frames(1);
            // The arrival is noticed by the next frame, not at the moment the flag is set.
            rig.Stage.HasArrived = true;
            rig.Frames(1);
            Assert.True(scene.IsStaged);
            return;
        }
        // 478 frames are 7.97 s, so the scene still waits; four more make 8.03 s, just past the
        // limit.
        rig.Frames(60 * 8 - 2);
        Assert.False(scene.IsStaged);
        rig.Frames(4);
        Assert.True(scene.IsStaged);
        Assert.True(BreedingScene.Of(rig.Game).Staged);
        // Elapsed counts from the staging, so the 8 s of walking are not in it.
        Assert.InRange(scene.Elapsed, 0, 0.05f);
    }

    [Fact]
    public void TheFallbackLastsSixSecondsThenFinishesInOrder()
    {
        using var rig = new SetPieceRig();
        var kitten = rig.Kitten();
        var scene = rig.Play(rig.Result(kitten: kitten));
        var node = scene.Node;
        Assert.True(BreedingScene.Busy(rig.Game, "mum") && BreedingScene.Busy(rig.Game, "dad"));
        // The kitten counts as unborn until the scene reveals it, and must be gone from this set
        // at the end.
        Assert.Contains("kit", rig.Stage.Unborn);
        // 355 frames are 5.92 s, just short of the six; the 20 allowed below reach 6.25 s.
        rig.Frames(355);
        Assert.True(Node.Alive(node));
        // The calls from the start are dropped, so the list compared below holds just the ending,
        // in its order.
        rig.Stage.Calls.Clear();
        rig.FramesUntil(() => !Node.Alive(node), 20);
        Assert.InRange(scene.Elapsed, 6, 6.05f);
        Assert.False(Node.Alive(node));
        // the kitten shows 0.4 in front of the spot with a puff, then the toast, then both cats go back
        Assert.Equal(["Reveal kit 2 4.5 2.6 wait 1.2", "Toast ¡Hecho!", "Unstage mum " + rig.Home.id, "CloseUp mum False", "Unstage dad " + rig.Home.id],
            rig.Stage.Calls);
        Assert.DoesNotContain("kit", rig.Stage.Unborn);
        var shared = BreedingScene.Of(rig.Game);
        Assert.False(shared.Playing || shared.Staged || shared.Busy("mum") || shared.Busy("dad"));
    }

    [Fact]
    public void HeartsComeEveryThirdOfASecondRiseAndShowForOnePointSixSeconds()
    {
        using var rig = new SetPieceRig();
        var scene = rig.Play(rig.Result());
        // 150 frames are 2.5 s, enough for about seven hearts, and enough for the first ones to
        // outlive their 1.6 s.
        rig.Frames(150);
        var born = scene.hearts.Select(h => h.born).ToList();
        Assert.True(born.Count >= 6);
        // A heart can only be born on a frame, so a gap may run over by up to one frame; 1e-4
        // takes up float rounding.
        for (int i = 1; i < born.Count; i++) Assert.InRange(born[i] - born[i - 1], BreedingScene.HeartEvery, BreedingScene.HeartEvery + 1 / 60f + 1e-4f);
        foreach (var (heart, b) in scene.hearts)
        {
            // Old hearts stay in the list and are switched off, and they go on rising, so the
            // height check holds for them too.
            Assert.Equal(scene.Elapsed - b < BreedingScene.HeartLife, heart.ActiveSelf);
            // A heart starts 0.6 above the spot and climbs 0.8 a second: at one second old it is
            // 1.4 above.
            Assert.Equal(scene.Spot.Y + 0.6f + 0.8f * (scene.Elapsed - b), heart.Position.Y, 3);
            Assert.Equal(scene.Spot.Z - 0.5f, heart.Position.Z, 3);
            Assert.Equal("Heart", heart.Name);
        }
    }

    [Theory]
    [InlineData("pregnancy", "expecting")]
    [InlineData("kitten", "birth")]
    [InlineData("failed", "failed_breeding_try")]
    public void TheOutcomeLinesFollowTheResult(string outcome, string pool)
    {
        using var rig = new SetPieceRig(adult: false);
        var result = outcome switch
        {
            "failed" => rig.Result(failed: true),
            "kitten" => rig.Result(kitten: rig.Kitten()),
            _ => rig.Result(),
        };
        rig.Play(result);
        Assert.Contains(("dad", "flirt", Bubbles.Kind.Talk, 0.2f), rig.Stage.Pools);
        Assert.Contains(("mum", "flirt", Bubbles.Kind.Talk, 1.5f), rig.Stage.Pools);
        Assert.Contains(("mum", pool, Bubbles.Kind.Auto, 4.6f), rig.Stage.Pools);
        // The father speaks from the outcome pool only after a failure, 0.6 s behind the mother.
        // That is the fourth line counted next.
        Assert.Equal(outcome == "failed", rig.Stage.Pools.Contains(("dad", pool, Bubbles.Kind.Auto, 5.2f)));
        Assert.Equal(outcome == "failed" ? 4 : 3, rig.Stage.Pools.Count);
        Assert.Empty(rig.Stage.Said); // the safe version has no wink
    }

    [Fact]
    public void TheCheekyVersionWinksAndItsCloudCirclesBehindTheSpot()
    {
        using var rig = new SetPieceRig(adult: true);
        var scene = rig.Play(rig.Result());
        // The wink is said in glyphs and not drawn from a pool, so it is recorded in Said.
        var said = Assert.Single(rig.Stage.Said);
        Assert.Equal(["PAIR", "HEART", "DOOR"], said.glyphs);
        Assert.Equal((2.4f, 2f), (said.seconds, said.delay));
        rig.Frames(30);
        var cloud = rig.Named("Cloud");
        Assert.Equal(9, cloud.Count);
        foreach (var c in cloud)
        {
            // Smaller Z is nearer the camera, so the cloud circles 0.1 to 0.5 on the camera's side
            // of the spot.
            Assert.InRange(c.Position.Z, scene.Spot.Z - 0.5f, scene.Spot.Z - 0.1f);
            Assert.InRange(c.LocalScale.X, 0.4f, 0.7f);
        }
    }

    [Fact]
    public void TwoScenesRunAtOnceAndTheFirstToEndClearsTheSharedFlagsButNotTheOtherPair()
    {
        using var rig = new SetPieceRig();
        var first = rig.Play(rig.Result());
        // The scenes start a second apart, so the second is still running when the first ends.
        rig.Frames(60);
        var other = new BreedResult
        {
            mother = new CatInstance { id = "mum2", moduleId = rig.Next.id },
            father = new CatInstance { id = "dad2", moduleId = rig.Next.id },
        };
        var second = rig.Play(other);
        var shared = BreedingScene.Of(rig.Game);
        Assert.Equal(4, shared.busy.Count);
        rig.FramesUntil(() => !Node.Alive(first.Node), 400);
        // Playing and Staged are single flags for the whole game, so the first end turns them off.
        // Busy is kept by cat id, so the second pair stays in it.
        Assert.False(shared.Playing || shared.Staged);
        Assert.True(shared.Busy("mum2") && shared.Busy("dad2"));
        Assert.False(shared.Busy("mum"));
        Assert.True(Node.Alive(second.Node));
        // another run of the game sees nothing of these scenes
        using var elsewhere = new SetPieceRig();
        Assert.False(BreedingScene.Busy(elsewhere.Game, "mum2"));
    }

    [Fact]
    public void AYarnBallBouncesBetweenTheCatsInTheSafeYarnVariant()
    {
        using var rig = new SetPieceRig(adult: false);
        // With the father still next door the staging has not begun, which leaves time to force
        // the variant before he arrives.
        rig.Stage.Rooms["dad"] = rig.Next.id!;
        var scene = rig.Play(rig.Result());
        scene.ForceVariant(1);
        rig.Stage.HasArrived = true;
        rig.Frames(40);
        Assert.NotNull(scene.Yarn);
        var mum = rig.Stage.Positions["mum"];
        var dad = rig.Stage.Positions["dad"];
        Assert.True(mum.X < scene.Yarn!.Position.X && scene.Yarn.Position.X < dad.X);
        // The pair stands wider here than the 0.7 between 1.65 and 2.35 of the usual staging.
        Assert.Equal(0.9f, dad.X - mum.X, 3);
    }

    /// <summary>
    /// The room spans x 16 to 32, two cells with their middles at 20 and 28. Inside it, a point is
    /// kept 1.2 from the outer wall (31.9 becomes 30.8), 2.2 from the post at 24 (24.5 becomes
    /// 26.2), and between 1.3 and 5.2 in depth. A point outside, or on another floor, goes to the
    /// middle of the nearest cell at z 3: 40 gives 28.
    /// </summary>
    [Theory]
    [InlineData(20f, -3.5f, 3f, 20f, 3f)]
    [InlineData(20f, -3.5f, 0.2f, 20f, 1.3f)] // at the open front
    [InlineData(31.9f, -3.5f, 5.9f, 30.8f, 5.2f)] // in the corner by the far wall and the back
    [InlineData(24.5f, -3.5f, 2f, 26.2f, 2f)] // by the post between the two cells, which would hide the pair
    [InlineData(11.8f, -3.5f, 0.8f, 20f, 3f)] // on the stairs beside the room: the middle of its nearest cell
    [InlineData(40f, -3.5f, 3f, 28f, 3f)]
    [InlineData(20f, 0.5f, 3f, 20f, 3f)] // on the floor above
    public void TheStagePointStaysInsideTheMothersRoom(float x, float y, float z, float sx, float sz)
    {
        // Level -1 puts the spot at y -3.5, whatever height the point came with: the last row
        // gives 0.5, one floor of 4 higher.
        var room = new ModuleInstance { x = 2, width = 2, level = -1 };
        var spot = BreedingScene.InRoom(new Vector3(x, y, z), room, new PlotRules());
        Assert.Equal(new Vector3(sx, -3.5f, sz), spot);
    }
}
