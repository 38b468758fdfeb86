/*
 * Plays the birth of a kitten against a stage that records what it is asked to do.
 * KittenBirth.Play starts a scene on its own node, or returns null, and Step moves its clock by
 * hand, so each test can stop just before and just after a moment. The clock runs through the
 * mother's labour, the pop at which the kitten is revealed, its growth and the end, when the node
 * is destroyed and the kitten's look is given back. The last test leaves the stepping to real
 * frames, with two scenes running at once.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The kitten's birth with a recording stage: the mother's labour, the pop, the growth and the end.</summary>
public class KittenBirthTests
{
    /// <summary>
    /// A controller whose born state lasts the given time, so a test can set the clip length the
    /// scene reads. The clips move nothing; only their names and lengths matter.
    /// </summary>
    private static AnimatorController Born(float seconds)
    {
        var c = new AnimatorController("Test");
        var l = c.AddLayer("Base Layer");
        l.AddState(new AnimationClip("Idle", 1, (_, _) => { }));
        l.AddState(new AnimationClip("Kitten_Born", seconds, (_, _) => { }, loop: false));
        return c;
    }

    [Fact]
    public void TheMotherLaboursTwoSecondsThenTheKittenPopsInFrontOfHerAndGrows()
    {
        using var rig = new SetPieceRig();
        var kitten = rig.Kitten();
        var mum = rig.Look("mum");
        rig.Stage.Facings["mum"] = new Vector3(0, 0, -1);
        var birth = KittenBirth.Play(rig.Game, kitten, rig.Stage)!;
        Assert.Equal("Give_Birth", mum.Animator!.CurrentState);
        Assert.Equal(2.5f, mum.BellyHold);
        Assert.Contains("Stare mum 3.8", rig.Stage.Calls);
        Assert.Contains("kit", rig.Stage.Unborn);
        var look = rig.Look("kit");
        // The labour lasts 2 s, so 1.99 is still before the pop. A negative shownAt means the
        // kitten has not been shown.
        birth.Step(1.99f);
        Assert.True(birth.shownAt < 0);
        birth.Step(0.02f);
        // shownAt is the scene's clock at the step that crossed the mark, 1.99 + 0.02, and not the
        // exact 2 s.
        Assert.Equal(2.01f, birth.shownAt, 4);
        Assert.Contains("Reveal kit 2 4.5 2.65 wait 2.5", rig.Stage.Calls);
        Assert.Equal(1, rig.Live("Smoke puff"));
        Assert.Contains(("kit", "kitten"), rig.Stage.Voices);
        Assert.Equal([("mum", "birth", Bubbles.Kind.Auto, 0.4f), ("mum", "proud_parent", Bubbles.Kind.Auto, 3.6f)], rig.Stage.Pools);
        Assert.True(look.External);
        Assert.Equal("Kitten_Born", look.Animator!.CurrentState);
        // Growth(0) is 0, but the model starts at 0.01, so it is never scaled to nothing.
        Assert.Equal(0.01f, look.Model!.LocalScale.X, 4);
        // A quarter second after the pop is half of the growth, so growing takes 0.5 s; the next
        // step goes beyond that and the size must hold at 1.
        birth.Step(0.25f);
        Assert.Equal(KittenBirth.Growth(0.5f), look.Model.LocalScale.X, 4);
        birth.Step(0.3f);
        Assert.Equal(1, look.Model.LocalScale.X, 4);
        // This brings the time since the pop to 0.25 + 0.3 + 1.44 = 1.99 s, and the last step
        // crosses the 2 s at which the scene ends.
        birth.Step(1.44f);
        Assert.True(Node.Alive(birth.Node) && !birth.Node.DestroyPending);
        birth.Step(0.02f);
        Assert.True(birth.Node.DestroyPending);
        // While External is set the scene drives the look; it must be cleared at the end, with the
        // animator back in Idle.
        Assert.False(look.External);
        Assert.Equal("Idle", look.Animator.CurrentState);
    }

    /// <summary>
    /// The curve starts at 0, passes 1 to reach about 1.09 near 0.79, and comes back to exactly 1,
    /// so no jump shows when growth stops.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.4503f)]
    [InlineData(0.5f, 0.8839f)]
    [InlineData(0.79f, 1.0911f)]
    [InlineData(1f, 1f)]
    public void TheKittenOvershootsItsSizeBeforeItSettles(float u, float size) =>
        Assert.Equal(size, KittenBirth.Growth(u), 3);

    [Fact]
    public void WithoutTheMotherInTheRoomTheKittenShowsAtOnceOrAfterTheGraceWithoutAnAgent()
    {
        using var rig = new SetPieceRig();
        // The mother is put in another room, so there is no labour to wait for and the pop is due
        // at time 0.
        rig.Stage.Rooms["mum"] = rig.Next.id!;
        var mum = rig.Look("mum");
        var kitten = rig.Kitten();
        rig.Stage.Positions["kit"] = new Vector3(5, 0.7f, 1);
        var birth = KittenBirth.Play(rig.Game, kitten, rig.Stage)!;
        Assert.Equal(0, birth.popAt);
        Assert.NotEqual("Give_Birth", mum.Animator!.CurrentState);
        // no look for the kitten yet: the scene waits half a second, then reveals it where the crowd has it and ends
        birth.Step(0.49f);
        Assert.True(birth.shownAt < 0);
        birth.Step(0.02f);
        Assert.Contains("Reveal kit 5 0.7 1 wait 2.5", rig.Stage.Calls);
        Assert.Equal(2, rig.Stage.Pools.Count);
        Assert.True(birth.Node.DestroyPending);
        // A kitten that is not in a room gets no scene at all, so callers must expect null.
        Assert.Null(KittenBirth.Play(rig.Game, rig.Kitten("book", inRoom: false), rig.Stage));
    }

    /// <summary>
    /// A state of 3.2 s sets the length itself, while one of 0.05 s is too short to use and the
    /// scene lasts 2 s.
    /// </summary>
    [Theory]
    [InlineData(3.2f, 3.2f)]
    [InlineData(0.05f, 2f)]
    public void TheKittensBornStateSetsHowLongTheSceneLasts(float state, float lasts)
    {
        using var rig = new SetPieceRig();
        rig.Stage.Rooms["mum"] = rig.Next.id!;
        var look = rig.Look("kit");
        look.Animator!.Controller = Born(state);
        var birth = KittenBirth.Play(rig.Game, rig.Kitten(), rig.Stage)!;
        // The first step shows the kitten, as the mother is away; after the second the clip length
        // is known. From the pop, 0.05 + (lasts - 0.1) is 0.05 s short of the end, and the last
        // step goes 0.01 s past it.
        birth.Step(0.01f);
        birth.Step(0.05f);
        Assert.Equal(lasts, birth.clipLength, 4);
        birth.Step(lasts - 0.1f);
        Assert.False(birth.Node.DestroyPending);
        birth.Step(0.06f);
        Assert.True(birth.Node.DestroyPending);
    }

    [Fact]
    public void SeveralKittensInOneTickEachGetTheirScene()
    {
        using var rig = new SetPieceRig();
        var mum2 = new CatInstance { id = "mum2", def = "cat_004", sex = Sex.Female, moduleId = rig.Next.id };
        rig.State.cats.Add(mum2);
        rig.Stage.Rooms["mum2"] = rig.Next.id!;
        var a = rig.Look("mum");
        var b = rig.Look("mum2");
        var k1 = rig.Kitten("k1");
        var k2 = new CatInstance { id = "k2", def = "cat_005", moduleId = rig.Next.id, mother = "mum2" };
        rig.State.cats.Add(k2);
        rig.Look("k1");
        rig.Look("k2");
        KittenBirth.Play(rig.Game, k1, rig.Stage);
        KittenBirth.Play(rig.Game, k2, rig.Stage);
        Assert.Equal(2, rig.Live("Kitten birth"));
        Assert.Equal("Give_Birth", a.Animator!.CurrentState);
        Assert.Equal("Give_Birth", b.Animator!.CurrentState);
        // At 60 frames a second 118 frames are about 1.97 s, just short of the labour's 2 s, and
        // four more pass it. Both kittens must then be revealed, so neither scene holds up or
        // replaces the other.
        rig.Frames(118);
        Assert.DoesNotContain(rig.Stage.Calls, c => c.StartsWith("Reveal", StringComparison.Ordinal));
        rig.Frames(4);
        Assert.Equal(2, rig.Stage.Calls.Count(c => c.StartsWith("Reveal", StringComparison.Ordinal)));
    }
}
