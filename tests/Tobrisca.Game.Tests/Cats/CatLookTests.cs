/*
 * Covers what CatLook sets up when it attaches a model to an agent and how Frame then moves the
 * body. Each test makes an agent node of a chosen scale, attaches a built-in model with or without
 * the shared controller, and calls Frame with a time step and state flags. Without a controller,
 * breathing, being held and resting show in the model's scale; with one, Frame feeds the animator,
 * which the test advances itself. The model's scale is multiplied by Base, which undoes the
 * agent's scale, so the expected sizes carry a factor of 2 for an agent at 0.5.
 */
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The look controller: attaching a model, the frame step's body motion, hiding, and the cat's controller.</summary>
public class CatLookTests
{
    private static readonly CatArt Art = CatArt.BuiltIn([1, 2, 3]);

    /// <summary>
    /// The scale matters to each test, because Attach derives Base from it.
    /// </summary>
    private static (Scene s, Node agent) Agent(float scale)
    {
        var s = new Scene();
        var agent = s.Create("Cat");
        agent.LocalScale = new Vector3(scale);
        return (s, agent);
    }

    /// <summary>
    /// Base is 1 over the scale, with the scale raised to at least 0.01: 0.5 gives 2, and 0.001
    /// gives 1 / 0.01 = 100 rather than 1000.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f)]
    [InlineData(0.3f, 3.3333f)]
    [InlineData(0.001f, 100f)] // below 0.01 the scale counts as 0.01
    public void BaseCancelsTheAgentsScale(float scale, float expected)
    {
        var (_, agent) = Agent(scale);
        var look = CatLook.Attach(agent, Art.Model(1)!, Art.controller, false, false, null, null, false, null, null);
        Assert.Equal(expected, look.Base, 3);
        Assert.Equal(expected, look.Model!.LocalScale.X, 3);
        Assert.Equal(expected, look.Model.LocalScale.Z, 3);
        // The offset is in the agent's own units, so at scale 0.5 the model's origin lies half a
        // world unit below the agent's position.
        Assert.Equal(new Vector3(0, -1, 0), look.Model.LocalPosition);
        Assert.Equal("Model", look.Model.Name);
    }

    [Fact]
    public void AttachFindsTheNamedJointsTheShapesAndTheToonRenderers()
    {
        var (_, agent) = Agent(0.5f);
        var look = CatLook.Attach(agent, Art.Model(2)!, Art.controller, false, false, null, null, false, null, null);
        Assert.Equal("c_upBody_jnt", look.ScruffBone!.Name);
        Assert.Equal("c_panza_jnt_2", look.Belly!.Name);
        Assert.True(look.BellyHeight > 0.1f);
        Assert.Equal(2, look.BellyFront);
        // A shape the mesh lacks has index -1, so 0 or more means that Attach found it.
        foreach (var i in new[] { look.BlinkL, look.BlinkR, look.SmileL, look.SmileR, look.SadL, look.SadR, look.BrowL, look.BrowR,
                     look.EnojoL, look.EnojoR, look.LowL, look.LowR, look.PregnantKey })
            Assert.True(i >= 0);
        // FindShape ignores case: the upper-case name finds "l_guino_Low", and an unknown name
        // gives -1.
        Assert.Equal("l_guino_Low", look.Face!.GetBlendShapeName(look.FindShape("L_GUINO_LOW")));
        Assert.Equal(-1, look.FindShape("no_such_shape"));
        Assert.Single(look.pregnantKeys);
        Assert.True(look.Face.GetBlendShapeIndex("ScruffPull") >= 0 && look.Face.GetBlendShapeIndex("Chubby") >= 0);
        // the whole cat draws as its coat skin and its eye skin, both toon-shaded
        Assert.Equal(2, look.Skins.Count);
        Assert.Equal(2, look.toon.Count);
        Assert.All(look.toon, t => Assert.Equal(CatArt.ShadeStep, t.step));
        // Both start at random, so that cats attached together don't blink and breathe in step;
        // only their ranges can be checked.
        Assert.InRange(look.BlinkIn, 1, 4);
        Assert.InRange(look.Phase, 0, 10);
    }

    [Fact]
    public void ALandedCatBouncesItsScaleAndSettles()
    {
        var (_, agent) = Agent(0.5f);
        var look = CatLook.Attach(agent, Art.Model(1)!, null, false, false, null, null, false, null, null);
        look.Landed();
        look.Frame(0.1f, false, false, false, false, false, false, false);
        // The bounce is a cosine that dies away: after 0.1 s, cos(2.2) is about -0.589 and
        // exp(-0.5) about 0.607, which makes -0.357.
        Assert.Equal(MathF.Cos(2.2f) * MathF.Exp(-0.5f), look.Wobble, 4);
        Assert.Equal(-0.357f, look.Wobble, 3);
        for (int i = 0; i < 12; i++) look.Frame(0.1f, false, false, false, false, false, false, false);
        // After 1.3 s the decay alone would leave a small remainder; exactly 0 means the bounce is
        // ended, not just faded.
        Assert.Equal(0, look.Squash);
        Assert.Equal(0, look.Wobble);
    }

    [Fact]
    public void WithoutAControllerTheBodyBreathesAndShowsHeldAndRestingByScale()
    {
        var (_, agent) = Agent(0.5f);
        var look = CatLook.Attach(agent, Art.Model(1)!, null, false, false, null, null, false, null, null);
        // Breathing advances 2.2 radians a second, so this start puts the sine at its peak after a
        // 0.1 s step: the height is 2 * 1.012 = 2.024.
        look.Phase = MathF.PI / 2 - 2.2f * 0.1f;
        look.Frame(0.1f, false, false, false, false, false, false, false);
        Assert.Equal(2 * 1.012f, look.Model!.LocalScale.Y, 4);
        // A step of 0 keeps the breath where it is, so the change comes from the held flag alone:
        // 2 * 0.92 = 1.84 across.
        look.Frame(0, false, false, true, false, false, false, false);
        Assert.Equal(2 * 0.92f, look.Model.LocalScale.X, 4);
        look.Frame(0, false, false, false, false, true, false, false);
        // Resting lowers the height to 0.72 and widens the body to 1.1; the height is checked as a
        // range of 1.2 percent either way because the breath rides on it.
        Assert.InRange(look.Model.LocalScale.Y, 2 * 0.72f * 0.988f, 2 * 0.72f * 1.012f); // flattened, still breathing
        Assert.Equal(2 * 1.1f, look.Model.LocalScale.X, 4);
    }

    [Fact]
    public void HidingTwiceThenShowingOnceShowsTheCatAgain()
    {
        var (_, agent) = Agent(0.5f);
        var look = CatLook.Attach(agent, Art.Model(1)!, Art.controller, false, false, null, null, false, null, null);
        // Collected before hiding, so the same renderers can be checked in both states.
        var drawn = look.Model!.GetComponentsBelow<MeshRenderer>().Where(r => !r.Batched).ToList();
        look.SetHidden(true);
        // The second call meets renderers that are already off. If it replaced the remembered list
        // with what it finds enabled, the list would be empty and one call to show the cat would
        // leave it invisible.
        look.SetHidden(true);
        Assert.All(drawn, r => Assert.False(r.Enabled));
        look.SetHidden(false);
        Assert.All(drawn, r => Assert.True(r.Enabled));
        Assert.Empty(look.hiddenRenderers);
        // SetScale takes the size before Base is applied: (1, 2, 1) times 2 gives (2, 4, 2).
        look.SetScale(new Vector3(1, 2, 1));
        Assert.Equal(new Vector3(2, 4, 2), look.Model.LocalScale);
    }

    [Fact]
    public void TheCatsControllerCurlsARestingCatUpWithItsEyesShutAndLaysTheHoldLayerOver()
    {
        var (_, agent) = Agent(0.5f);
        var look = CatLook.Attach(agent, Art.Model(3)!, Art.controller, false, false, null, null, false, null, null);
        var anim = look.Animator!;
        Assert.Equal("Idle", anim.CurrentState);
        // Frame only hands the resting flag to the animator; the change of state needs time, which
        // the loop of Advance calls supplies, about one second.
        look.Frame(1 / 30f, false, false, false, false, true, false, false);
        for (int i = 0; i < 30; i++) anim.Advance(1 / 30f);
        Assert.Equal("Sleep", anim.CurrentState);
        Assert.Equal(100, look.Face!.GetBlendShapeWeight(look.BlinkL));
        Assert.Equal(100, look.Face.GetBlendShapeWeight(look.BlinkR));

        look.Frame(1 / 30f, true, false, false, false, false, false, false);
        for (int i = 0; i < 15; i++) anim.Advance(1 / 30f);
        Assert.Equal("Walk", anim.CurrentState);
        Assert.Equal(0, look.Face.GetBlendShapeWeight(look.BlinkL));

        var shoulder = look.Model!.Find("r_shoulder_jnt")!;
        int hold = anim.GetLayerIndex("Hold");
        // Pins the base layer to the start of Idle with no speed. Advance(0) works out the pose
        // without moving time, so the three rotations read below differ only through the hold
        // layer.
        anim.Play("Idle", 0);
        anim.SetFloat("Speed", 0);
        anim.Advance(0);
        var idle = shoulder.LocalRotation;
        anim.SetInteger("Hold", 1);
        anim.SetLayerWeight(hold, 1);
        anim.Advance(0);
        var raised = shoulder.LocalRotation;
        // A dot product below 0.95 between two rotations means a turn of more than about 36
        // degrees.
        Assert.True(Quaternion.Dot(idle, raised) < 0.95f, "the hold layer raises the right front leg");
        anim.SetLayerWeight(hold, 0.5f);
        anim.Advance(0);
        // A layer at weight 0.5 must land halfway along the arc between the idle and the raised
        // rotation.
        var half = Quaternion.Slerp(idle, raised, 0.5f);
        Assert.True(Quaternion.Dot(half, shoulder.LocalRotation) > 0.9999f);
    }
}
