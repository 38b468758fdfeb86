/*
 * Each test builds one cat on a fresh scene with Look, writes the state it needs straight onto the
 * CatLook (Pregnant, BellyFull, HeldNow, MovingNow) and then steps time with Late. The results are
 * read back from the look's own fields and from what it drives: the belly bone, the blend shapes,
 * the shadow quad and the dust pool. No host runs here, so nothing moves between calls to Late.
 * State must therefore be set before the steps that are meant to react to it.
 */
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The body after the animation: the pregnancy belly and its shadow, the jiggle springs and the scruff pull.</summary>
public class CatBodyPhysicsTests
{
    /// <summary>
    /// Built once for the class with card 1 alone, so Look can ask it for Model(1) or the kitten
    /// and no other card.
    /// </summary>
    private static readonly CatArt Art = CatArt.BuiltIn([1]);

    /// <summary>
    /// The agent is scaled and placed before Attach. It stands at y 0.5 with a scale of 0.5, which
    /// the shadow test relies on to tell world size from local size.
    /// </summary>
    private static (Scene scene, CatLook look) Look(bool kitten = false, ModelTemplate? model = null, float scale = 0.5f, CatActTables? acts = null)
    {
        var scene = new Scene();
        var agent = scene.Create("Cat");
        agent.LocalScale = new Vector3(scale);
        agent.Position = new Vector3(0, 0.5f, 0);
        var look = CatLook.Attach(agent, model ?? (kitten ? Art.kitten! : Art.Model(1)!), null, false, kitten, null, null, false, null, null, acts: acts);
        return (scene, look);
    }

    /// <summary>
    /// The clock moves first, so each look.Late() sees a step of dt. Many small steps matter to the
    /// springs: 160 steps of 0.05 make 8 seconds.
    /// </summary>
    private static void Late(Scene scene, CatLook look, float dt, int steps = 1)
    {
        for (int i = 0; i < steps; i++)
        {
            scene.Time.Advance(dt);
            look.Late();
        }
    }

    /// <summary>
    /// Each row is the belly's target after that time: 0.35, 0.75, an overshoot to 1.45, then 1.
    /// Only the 4.5 second row goes on to check that the swelling's timer has ended at -1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.35f)]
    [InlineData(1.0f, 0.75f)]
    [InlineData(1.5f, 1.45f)]
    [InlineData(2.5f, 1f)]
    [InlineData(4.5f, 1f)]
    public void APregnancySwellsTheBellyInSteps(float seconds, float target)
    {
        var (scene, look) = Look();
        look.Pregnant = true;
        // Rounding keeps a float quotient just under a whole number from losing a step: 0.5 / 0.1
        // must give 5.
        Late(scene, look, 0.1f, (int)MathF.Round(seconds / 0.1f));
        Assert.Equal(target, look.BellyTarget);
        if (seconds > 4) Assert.Equal(-1, look.InflateT);
    }

    [Fact]
    public void TheBellySettlesFullAndEmptiesWhenThePregnancyEnds()
    {
        var (scene, look) = Look();
        look.Pregnant = true;
        Late(scene, look, 0.05f, 160);
        Assert.Equal(1, look.BellyFull, 2);
        Assert.Equal(100, look.Face!.GetBlendShapeWeight(look.PregnantKey), 0);
        look.Pregnant = false;
        Late(scene, look, 0.05f, 100);
        // Compared exactly, without a tolerance: the fill and its speed have to land on zero, not
        // just come near it.
        Assert.Equal(0, look.BellyFull);
        Assert.Equal(0, look.BellyVel);
        Assert.False(look.WasPregnant);
    }

    [Fact]
    public void AHeldBellyStaysPutAndADroppedOneEmptiesAtOnce()
    {
        var (scene, look) = Look();
        look.Pregnant = true;
        Late(scene, look, 0.05f, 100);
        float full = look.BellyFull;
        look.HoldBelly(2.5f);
        look.Pregnant = false;
        // 20 steps of 0.1 use 2 of the 2.5 seconds held, so the fill may not move although the
        // pregnancy is over.
        Late(scene, look, 0.1f, 20);
        Assert.Equal(full, look.BellyFull);
        Assert.True(look.BellyHold > 0);
        look.DropBelly();
        Assert.Equal(0, look.BellyFull);
        Assert.Equal(0, look.BellyHold);
        Assert.Equal(-1, look.InflateT);
    }

    [Fact]
    public void AFullBellyOnAMeshWithThePregnantShapeScalesTheBoneByAQuarter()
    {
        var (scene, look) = Look();
        Assert.True(look.PregnantKey >= 0);
        var rest = look.BellyRest;
        look.Pregnant = true;
        // Setting the fill by hand skips the swelling, and the hold keeps it at 1 through the
        // step.
        look.BellyFull = 1;
        look.HoldBelly(10);
        Late(scene, look, 0.02f);
        var s = look.Belly!.LocalScale;
        // The bone's factors come to 1.1875 in x, about 1.134 in y and about 1.291 in z: the belly
        // grows most in z and least in y.
        Assert.Equal(rest.X * 1.1875f, s.X, 4);
        Assert.Equal(rest.Y * 1.1875f * (1 - 0.18f * 0.25f), s.Y, 4);
        Assert.Equal(rest.Z * 1.1875f * 1.0875f, s.Z, 4);
        Assert.Equal(100, look.Face!.GetBlendShapeWeight(look.PregnantKey));
        // darker shading on the swelling, by the belly's whole fill
        Assert.All(look.toon, t => Assert.Equal(t.step + 0.13f, t.renderer.EffectiveFloat(RigidSkin.ShadeStep, 0), 4));
    }

    /// <summary>
    /// The rows follow 1.7 × fill × height / scale: 1.7 × 0.3 = 0.51, twice that at half the scale,
    /// 1.7 × 1.3 × 0.3 = 0.663 at the cap, and 1.7 × 0.5 × 0.2 / 0.01 = 17.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.3f, 1f, 0.51f)]
    [InlineData(1f, 0.3f, 0.5f, 1.02f)]
    [InlineData(2f, 0.3f, 1f, 0.663f)] // the fill counts up to 1.3
    [InlineData(0.5f, 0.2f, 0.001f, 17f)] // an agent's scale below 0.01 counts as 0.01
    public void TheShadowOfTheBellyIsSizedByTheFillAndTheBellysHeight(float d, float height, float agentScale, float size)
    {
        Assert.Equal(size, CatLook.ShadowSize(d, height, agentScale), 3);
    }

    [Fact]
    public void TheShadowLiesOnTheFloorUnderTheBellyWhileItShows()
    {
        var (scene, look) = Look();
        look.Pregnant = true;
        look.BellyFull = 1;
        look.HoldBelly(10);
        Late(scene, look, 0.02f);
        var quad = look.ShadowQuad!;
        Assert.Equal("Belly shadow", quad.Node.Name);
        // The quad is the model's sibling under the agent, so it inherits the agent's scale and
        // its local size has to make up for it.
        Assert.Same(look.Model!.Parent, quad.Node.Parent);
        Assert.Same(look.ShadowMaterial(), quad.Material);
        Assert.True(quad.Enabled);
        Assert.Equal(0.012f, quad.Node.Position.Y, 3);
        // a full belly's shadow in world units, whatever the agent's scale
        Assert.Equal(1.7f * look.BellyHeight, quad.Node.LossyScale.X, 3);
        Assert.Equal(0.85f * quad.Node.LossyScale.X, quad.Node.LossyScale.Y, 3);
        look.DropBelly();
        Late(scene, look, 0.02f);
        Assert.False(quad.Enabled);
        // Hiding only disables the quad; the same one is kept for the next belly.
        Assert.Same(quad, look.ShadowQuad);
        var tex = look.ShadowMaterial().Texture!;
        Assert.Equal(120 / 255f, tex[32, 32].A, 1);
        Assert.Equal(0, tex[0, 0].A);
    }

    [Fact]
    public void AHeavilyPregnantCatWalkingNearTheCameraRaisesDust()
    {
        var (scene, look) = Look();
        var cam = scene.Create("Camera").AddComponent<Camera>();
        cam.Node.Position = new Vector3(0, 2, -8);
        scene.MainCamera = cam;
        look.Pregnant = true;
        look.BellyFull = 1;
        look.HoldBelly(100);
        look.MovingNow = true;
        // The pool's node may not exist before the first puff, so a missing one counts as 0.
        int Dust() => scene.Roots.FirstOrDefault(n => n.Name == "Paw dust")?.GetComponent<PuffPool>()?.Made ?? 0;
        Late(scene, look, 0.1f, 10);
        // Ten steps of 0.1 are one second of walking, so two seconds must give about double.
        Assert.InRange(Dust(), 2, 3);
        // the puffs come from the scene's one pool of emitters: no object is made per puff
        int roots = scene.Roots.Count;
        Late(scene, look, 0.1f, 10);
        Assert.Equal(roots, scene.Roots.Count);
        Assert.InRange(Dust(), 4, 6);
        // standing still, or far from the camera, it raises none
        int before = Dust();
        look.MovingNow = false;
        Late(scene, look, 0.1f, 10);
        look.MovingNow = true;
        cam.Node.Position = new Vector3(0, 2, -30);
        Late(scene, look, 0.1f, 10);
        Assert.Equal(before, Dust());
    }

    [Fact]
    public void JigglesSpringOnTheGlutesAndSnapBackAfterAJump()
    {
        var (scene, look) = Look();
        Late(scene, look, 1 / 30f);
        Assert.Equal(2, look.jiggles.Count);
        // The sign of sway tells the sides apart: positive on the left joint, otherwise the right.
        Assert.All(look.jiggles, j => Assert.StartsWith(j.sway > 0 ? "l_" : "r_", j.bone.Name));
        look.MovingNow = true;
        // Phase is advanced by hand, as the walk that drives the springs.
        for (int i = 0; i < 10; i++) { look.Phase += 0.4f; Late(scene, look, 1 / 30f); }
        Assert.Contains(look.jiggles, j => j.velocity.LengthSquared() > 0);
        // Three units in one frame is a jump, not a stride, and must leave no speed in the
        // springs.
        look.Model!.Parent!.Position += new Vector3(3, 0, 0);
        Late(scene, look, 1 / 30f);
        foreach (var j in look.jiggles) Assert.Equal(Vector3.Zero, j.velocity);
    }

    [Fact]
    public void PickingACatUpRaisesTheJiggleInAQuarterSecond()
    {
        var (scene, look) = Look();
        look.HeldNow = true;
        // Six steps are 0.2 seconds and still short of 1; the seventh, at about 0.233, gets there.
        Late(scene, look, 1 / 30f, 6);
        Assert.True(look.JiggleWeight < 1);
        Late(scene, look, 1 / 30f);
        Assert.Equal(1, look.JiggleWeight, 4);
    }

    [Fact]
    public void AModelWithoutTheJointsHasNoJigglesAndAJointOnItsParentUsesTheForward()
    {
        ModelTemplate bare = parent => { var r = parent.CreateChild("Model"); r.CreateChild("c_hips_jnt"); return r; };
        var (scene, look) = Look(model: bare);
        Late(scene, look, 1 / 30f);
        Assert.Empty(look.jiggles);

        ModelTemplate stacked = parent =>
        {
            var r = parent.CreateChild("Model");
            // The glute joint has no offset from the hips, so no direction can be taken between
            // them and the forward axis stands in.
            r.CreateChild("c_hips_jnt").CreateChild("l_glute_jnt");
            return r;
        };
        (scene, look) = Look(model: stacked);
        Late(scene, look, 1 / 30f);
        var j = Assert.Single(look.jiggles);
        Assert.Equal(Vector3.UnitZ, j.dirLocal);
    }

    /// <summary>
    /// Weights decide whether a table is kept. The last row has them, but its pinch has two numbers
    /// instead of three, so the pull works while HeldTip stays null.
    /// </summary>
    [Theory]
    [InlineData("{\"weights\":[]}", false)]
    [InlineData("{\"pinch\":[0,1,0],\"tip\":[0,2,0]}", false)]
    [InlineData("{\"weights\":[1],\"pinch\":[0,1],\"tip\":[0,2,0]}", true)]
    public void AScruffTableWithoutWeightsIsDroppedAndOneWithoutPointsHasNoTip(string table, bool kept)
    {
        var acts = new CatActTables();
        acts.LoadScruff(table, _ => { });
        Assert.Equal(kept, acts.Scruff is not null);
        var (scene, look) = Look(acts: acts);
        look.HeldNow = true;
        Assert.Null(look.HeldTip());
        Late(scene, look, 1 / 30f, 10);
        Assert.Equal(kept, look.ScruffW > 0);
    }

    [Fact]
    public void AnUnreadableScruffTableWarnsAndCountsAsAbsent()
    {
        var warnings = new List<string>();
        var acts = new CatActTables();
        // A text among the weights cannot be read as a number: the failure reaches the callback as
        // one warning and is not thrown.
        acts.LoadScruff("{\"weights\":[\"a\"]}", warnings.Add);
        Assert.Null(acts.Scruff);
        Assert.StartsWith("Tobrisca: scruff table unreadable. ", Assert.Single(warnings));
    }

    [Fact]
    public void AHeldCatHangsFromThePulledSkinAndAKittenFromItsOwnPoints()
    {
        var acts = new CatActTables();
        acts.LoadScruff("{\"weights\":[1],\"pinch\":[0,0.5,0.15],\"tip\":[0,0.6,0.1]}", _ => { });
        var (scene, look) = Look(acts: acts);
        // Before any pull the cat hangs from the pinch point itself.
        Assert.Equal(look.Model!.TransformPoint(new Vector3(0, 0.5f, 0.15f)), look.HeldTip()!.Value);
        look.HeldNow = true;
        Late(scene, look, 1 / 30f, 30);
        Assert.InRange(look.ScruffW, 0.8f, 1.3f);
        var shape = look.Face!.GetBlendShapeIndex("ScruffPull");
        Assert.Equal(Math.Clamp(look.ScruffW, 0, 1.3f) * 100, look.Face.GetBlendShapeWeight(shape), 3);
        // The point slides from pinch towards tip by ScruffW: at 1 it is (0, 0.6, 0.1), the tip,
        // and an overshoot carries it beyond.
        var expected = look.Model.TransformPoint(new Vector3(0, 0.5f, 0.15f) + new Vector3(0, 0.1f, -0.05f) * look.ScruffW);
        Assert.True(Vector3.Distance(expected, look.HeldTip()!.Value) < 1e-4f);

        // The kitten gets the same table, yet its point does not come from it.
        var (_, kit) = Look(kitten: true, acts: acts);
        Assert.True(kit.Kitten);
        Assert.True(Vector3.Distance(kit.Model!.TransformPoint(new Vector3(0, 0.17f, -0.04f)), kit.HeldTip()!.Value) < 1e-4f);
    }
}
