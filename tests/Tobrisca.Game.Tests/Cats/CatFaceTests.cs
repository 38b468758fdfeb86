/*
 * Drives the cat's face one time step at a time and reads the blend shape weights, which run from
 * 0 to 100. Look attaches card 1's built-in model without an animator and puts the next blink out
 * of reach, Step advances it and W reads a shape. A face table starts through PlayFace or
 * PlayActFace and plays while FaceT is 0 or more; at -1 the procedural face of blinks, smiles and
 * moods is in charge. Expressions ease toward their targets, so tests of a settled face take
 * several steps before they read it.
 */
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The face: authored tables, the procedural blink and expressions, and bad tables.</summary>
public class CatFaceTests
{
    private static readonly CatArt Art = CatArt.BuiltIn([1]);

    private static CatLook Look(CatActTables? acts = null)
    {
        var scene = new Scene();
        var agent = scene.Create("Cat");
        agent.LocalScale = new Vector3(0.5f);
        var look = CatLook.Attach(agent, Art.Model(1)!, null, false, false, null, null, false, null, null, acts: acts);
        // Attaching picks a random first blink within a few seconds; 999 keeps it out of tests
        // that read the lids or compare exact weights.
        look.BlinkIn = 999;
        return look;
    }

    private static float W(CatLook look, int shape) => look.Face!.GetBlendShapeWeight(shape);

    /// <summary>
    /// Only resting and happy can be set here; the last flag of Frame, unhappy, stays false, so the
    /// mood test calls Frame itself.
    /// </summary>
    private static void Step(CatLook look, float dt, bool resting = false, bool happy = false) =>
        look.Frame(dt, false, false, false, false, resting, happy, false);

    // the frames at which a look attached from that run's random closes its eyes, over a minute at 10 fps
    private static List<int> Blinks(Random run)
    {
        // Attaches its own look because Look would push the blink away, and because this one has
        // to draw from the run's random.
        var scene = new Scene();
        var agent = scene.Create("Cat");
        var look = CatLook.Attach(agent, Art.Model(1)!, null, false, false, null, null, false, null, null, run);
        var closed = new List<int>();
        for (int i = 0; i < 600; i++)
        {
            Step(look, 0.1f);
            // A closed frame right after the last one logged is skipped, so eyes shut on frames 10
            // and 11 log only 10.
            if (W(look, look.BlinkL) > 0 && (closed.Count == 0 || closed[^1] != i - 1)) closed.Add(i);
        }
        return closed;
    }

    [Fact]
    public void BlinksFollowTheRunsSeedAndDrawNothingMoreFromIt()
    {
        var a = new Random(GameContext.ViewSeed);
        var b = new Random(GameContext.ViewSeed);
        var first = Blinks(a);
        // Guards against comparing two empty lists: with 2 to 5 seconds between blinks, a minute
        // holds well over five.
        Assert.True(first.Count > 5);
        Assert.Equal(first, Blinks(b));
        // the look drew its two starting values at attach and nothing since: the run's next draw is the third
        var fresh = new Random(GameContext.ViewSeed);
        fresh.NextDouble(); fresh.NextDouble();
        // Both randoms began from one seed, so equal next values mean that attaching took exactly
        // two draws. Had the later blink waits come from the run's random as well, a would be
        // further along by now.
        Assert.Equal(fresh.Next(), a.Next());
    }

    [Fact]
    public void ATableDrivesItsShapesFrameByFrameThenHandsBack()
    {
        var look = Look();
        // Gives a shape outside the table a weight beforehand, so the 0 read later proves that the
        // table clears it.
        look.Shape(look.SadR, 50);
        look.PlayFace("{\"fps\":10,\"frames\":5,\"weights\":{\"l_smile\":[0.2,0.6,1]}}");
        Assert.Equal(0, look.FaceT);
        var seen = new List<float>();
        // Half a frame at 10 fps, so each later step of 0.1 samples the middle of a frame, away
        // from rounding at the edges.
        Step(look, 0.05f);
        seen.Add(W(look, look.SmileL));
        // the shapes the table does not drive are held at 0
        Assert.Equal(0, W(look, look.SadR));
        foreach (var s in new[] { look.SmileR, look.SadL, look.BrowL, look.BrowR }) Assert.Equal(0, W(look, s));
        for (int i = 0; i < 4; i++) { Step(look, 0.1f); seen.Add(W(look, look.SmileL)); }
        // The list has three values for five frames: 0.2, 0.6 and 1 become 20, 60 and 100, and the
        // last value is held for frames 3 and 4.
        Assert.Equal(new float[] { 20, 60, 100, 100, 100 }, seen.Select(v => MathF.Round(v, 3)));
        // The time is now 0.55 s, past the 0.5 s that five frames last, so the table ends, its
        // shape drops to 0 and FaceT returns to -1.
        Step(look, 0.1f);
        Assert.Equal(0, W(look, look.SmileL));
        Assert.Equal(-1, look.FaceT);
    }

    /// <summary>
    /// Without "frames" the longest usable list decides: lists of 2 and 4 give 4. A given "frames"
    /// of 6 outlasts a list of one. The eight values for no_shape don't count, which leaves the
    /// smile's 3.
    /// </summary>
    [Theory]
    [InlineData("{\"weights\":{\"l_sad\":[1,1],\"r_sad\":[0.5,0.5,0.5,0.5]}}", 4)]
    [InlineData("{\"frames\":6,\"weights\":{\"l_sad\":[1]}}", 6)]
    // the mesh lacks one, one is not an array, one is empty: only the smile counts
    [InlineData("{\"weights\":{\"no_shape\":[1,1,1,1,1,1,1,1],\"l_sad\":7,\"r_sad\":[],\"l_smile\":[1,1,1]}}", 3)]
    public void ATablePlaysAsLongAsItsFramesOrItsLongestList(string table, int frames)
    {
        var look = Look();
        look.PlayFace(table);
        Assert.Equal(frames, look.FaceFrames);
        Assert.Equal(0, look.FaceT);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"fps\":0,\"weights\":{\"l_smile\":[1]}}")]
    [InlineData("{\"weights\":{\"no_shape\":[1]}}")]
    [InlineData(null)]
    public void ATableThatCannotPlayLeavesTheProceduralFace(string? table)
    {
        var look = Look();
        look.PlayFace(table);
        Assert.Equal(-1, look.FaceT);
        // A step of 0.1 s at 300 a second brings the smile to 30, which shows that the procedural
        // face still runs after the rejected table.
        Step(look, 0.1f, happy: true);
        Assert.Equal(30, W(look, look.SmileL), 3);
    }

    [Fact]
    public void AnActStartsItsFaceAndAnActWithoutOneLeavesATablePlaying()
    {
        var art = new CatArt();
        art.faces.Add(new CatArt.Face { clip = "Cat_Complain", table = "{\"fps\":10,\"weights\":{\"l_enojo\":[1,1,1]}}" });
        // Loading files the table of clip "Cat_Complain" under the act "Complain", the name
        // PlayActFace is given below.
        art.Acts.LoadActs(art, _ => { });
        var look = Look(art.Acts);
        look.PlayActFace("Complain");
        Assert.Equal(0, look.FaceT);
        Step(look, 0.05f);
        Assert.Equal(100, W(look, look.EnojoL));
        look.PlayActFace("Eat");
        // FaceT is neither back at 0 nor at -1: an act without a face of its own doesn't restart
        // or stop the table that is playing.
        Assert.True(look.FaceT > 0);
    }

    [Fact]
    public void ARestingCatKeepsItsEyesShutAndDoesNotSquint()
    {
        var look = Look();
        look.PregMood = 1;
        // One second in all, long enough for the anger to ease up to its full 85 while the lids
        // stay shut.
        for (int i = 0; i < 20; i++) Step(look, 0.05f, resting: true);
        Assert.Equal(100, W(look, look.BlinkL));
        Assert.Equal(100, W(look, look.BlinkR));
        Assert.Equal(0, W(look, look.LowL));
        Assert.Equal(85, W(look, look.EnojoL));
        // awake, the angry mood squints
        Step(look, 0.05f);
        // A single step of 0.05 s after waking is enough to open the eyes and show the whole
        // squint of 30, which was held back during rest.
        Assert.Equal(0, W(look, look.BlinkL));
        Assert.Equal(30, W(look, look.LowL));
    }

    [Fact]
    public void ABlinkShutsTheEyesForAMomentEveryFewSeconds()
    {
        var look = Look();
        look.BlinkIn = 0.01f;
        // The step passes the 0.01 s left, so the eyes shut at once and the next wait is drawn,
        // between 2 and 5 seconds. They are still shut 0.12 s later and open again at 0.24 s.
        Step(look, 0.02f);
        Assert.Equal(100, W(look, look.BlinkL));
        Assert.InRange(look.BlinkIn, 2, 5);
        Step(look, 0.12f);
        Assert.Equal(100, W(look, look.BlinkL));
        Step(look, 0.12f);
        Assert.Equal(0, W(look, look.BlinkL));
    }

    /// <summary>
    /// The brow follows the larger of sadness and worry: mood 2 has 75 and 70 and shows 75, mood 3
    /// has 0 and 70 and shows 70. Anger alone, in mood 1, leaves it at 0.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0, 0, 0, 0, 0)]
    [InlineData(0, true, 0, 75, 0, 0, 75)]
    [InlineData(1, false, 85, 0, 0, 30, 0)]
    [InlineData(2, false, 0, 75, 70, 0, 75)]
    [InlineData(3, false, 0, 0, 70, 45, 70)]
    public void MoodsSetTheExpression(int pregMood, bool unhappy, float angry, float sad, float worry, float squint, float brow)
    {
        var look = Look();
        look.PregMood = pregMood;
        for (int i = 0; i < 20; i++) look.Frame(0.05f, false, false, false, false, false, false, unhappy);
        Assert.Equal(angry, W(look, look.EnojoR));
        Assert.Equal(sad, W(look, look.SadL));
        Assert.Equal(worry, look.Worry);
        Assert.Equal(squint, W(look, look.LowR));
        Assert.Equal(brow, W(look, look.BrowL));
    }

    [Fact]
    public void ASmileComesAndGoesInAboutAQuarterSecond()
    {
        var look = Look();
        // The smile moves 300 a second: 0.28 s gives 84, and the next 0.01 s would give 87 but
        // stops at the target of 85. On the way down 85 - 84 leaves 1, and the last step stops at
        // 0.
        Step(look, 0.28f, happy: true);
        Assert.Equal(84, W(look, look.SmileL), 3);
        Step(look, 0.01f, happy: true);
        Assert.Equal(85, W(look, look.SmileR), 3);
        Step(look, 0.28f);
        Assert.Equal(1, W(look, look.SmileL), 3);
        Step(look, 0.01f);
        Assert.Equal(0, W(look, look.SmileL));
    }

    [Fact]
    public void TheFloorsOfTheAnatomyHoldTheAngerAndTheSadBrows()
    {
        var look = Look();
        // With no mood set the anger would rest at 0; the base values act as lower limits, so it
        // settles at 40 and the brows at 25.
        look.BaseEnojo = 40;
        look.BaseTrizte = 25;
        for (int i = 0; i < 5; i++) Step(look, 0.1f);
        Assert.Equal(40, W(look, look.EnojoL));
        Assert.Equal(40, W(look, look.EnojoR));
        Assert.Equal(25, W(look, look.BrowL));
    }
}
