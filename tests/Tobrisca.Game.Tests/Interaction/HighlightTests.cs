/*
 * Checks how Highlight paints outlines and glow on an object and takes them off again. A caller
 * repeats Want for a root in each frame and then calls Apply once; a root that was not wanted
 * since the last Apply loses its paint. Piece supplies a small object whose parts share frozen
 * materials, so paint can only go into the overrides of the renderers. The last test runs the same
 * path through the interaction layer, where selection makes the requests.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class HighlightTests
{
    // An object of two opaque parts, a glass pane and a portal swirl, on shared frozen materials.
    sealed class Piece
    {
        public readonly Scene Scene = new();
        public readonly Node Root;
        public readonly MeshRenderer Body, Top, Glass, Vortex;
        /// <summary>
        /// Shared by the body, the top and the swirl. Its emission is not black, so a glow that
        /// replaced it instead of adding to it would be noticed.
        /// </summary>
        public readonly Material Wood = new Material { Name = "Wood", Emission = new ColorF(0.1f, 0, 0, 1) }.Freeze();
        public readonly Material Pane = new Material { Name = "Glass", Transparent = true }.Freeze();

        public Piece()
        {
            Root = Scene.Create("Station");
            Body = Part("Body", Wood, Vector3.One);
            Top = Part("Top", Wood, new Vector3(1, 0.1f, 1));
            // Gives one part an override of its own before any painting, which unpainting has to
            // bring back instead of clearing it.
            Top.EmissionOverride = new ColorF(0, 0.2f, 0, 1);
            Glass = Part("Window", Pane, Vector3.One);
            // Same mesh, scale and opaque material as the body, so its name is what marks it as an
            // effect.
            Vortex = Part("Vortex swirl", Wood, Vector3.One);
        }

        MeshRenderer Part(string name, Material m, Vector3 scale)
        {
            var n = Root.CreateChild(name);
            n.LocalScale = scale;
            var r = n.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Box();
            r.Material = m;
            return r;
        }

        /// <summary>
        /// The three values painting may change, as a tuple, so that states before and after
        /// compare by value.
        /// </summary>
        public (ColorF?, float, ColorF?) Look(MeshRenderer r) => (r.OutlineColor, r.OutlineWidth, r.EmissionOverride);
    }

    /// <summary>
    /// Paints counts actual repaints, not calls to Apply: five equal frames make one. The last pair
    /// of requests ends with the colour already shown, so the count stays at 2.
    /// </summary>
    [Fact]
    public void ASteadyRequestPaintsOnceAndAChangedOneRepaints()
    {
        var p = new Piece();
        var h = new Highlight();
        for (int i = 0; i < 5; i++) { h.Want(p.Root, Highlight.Furniture, 0); h.Apply(); }
        Assert.Equal(1, h.Paints);
        Assert.Equal(Highlight.Furniture, p.Body.OutlineColor);
        h.Want(p.Root, Highlight.Cat, 0);
        h.Apply();
        Assert.Equal(2, h.Paints);
        Assert.Equal(Highlight.Cat, p.Body.OutlineColor);
        // two requests in one frame: the last one is painted
        h.Want(p.Root, Highlight.Furniture, 0);
        h.Want(p.Root, Highlight.Cat, 0);
        h.Apply();
        Assert.Equal(Highlight.Cat, p.Body.OutlineColor);
        Assert.Equal(2, h.Paints);
    }

    [Fact]
    public void GlowBrightensTheMaterialsOwnEmissionByTheOutlineColourTimesTheGlow()
    {
        var p = new Piece();
        var h = new Highlight();
        h.Want(p.Root, Highlight.Cat, 0.35f);
        h.Apply();
        var c = Highlight.Cat;
        // The alpha is summed like the other channels: 1 from the material plus 1 times 0.35 gives
        // 1.35.
        Assert.Equal(new ColorF(0.1f + c.R * 0.35f, c.G * 0.35f, c.B * 0.35f, 1 + 0.35f), p.Body.EmissionOverride);
        // a part with its own emission keeps it under the glow
        Assert.Equal(new ColorF(c.R * 0.35f, 0.2f + c.G * 0.35f, c.B * 0.35f, 1 + 0.35f), p.Top.EmissionOverride);
        h.Want(p.Root, Highlight.Cat, 0);
        h.Apply();
        // With no glow the painted part carries the material's plain emission as its override; the
        // override is not removed while the outline is still shown.
        Assert.Equal(p.Wood.Emission, p.Body.EmissionOverride);
    }

    [Fact]
    public void StoppingTheRequestsUnpaintsInTheNextApplyLeavingEverythingAsItWas()
    {
        var p = new Piece();
        var before = new[] { p.Body, p.Top, p.Glass, p.Vortex }.Select(p.Look).ToArray();
        var h = new Highlight();
        h.Want(p.Root, Highlight.Furniture, 0.35f);
        h.Apply();
        Assert.NotEqual(before[0], p.Look(p.Body));
        // No Want came before this Apply, and that absence is the signal to unpaint.
        h.Apply();
        Assert.Equal(before, new[] { p.Body, p.Top, p.Glass, p.Vortex }.Select(p.Look).ToArray());
        Assert.Equal(0, h.ShownCount);
        Assert.True(p.Wood.Unchanged && p.Pane.Unchanged);
    }

    /// <summary>
    /// The pane is left out for its transparent material. The swirl is opaque, so that rule alone
    /// would not exclude it.
    /// </summary>
    [Fact]
    public void GlassAndEffectPartsAreNeverOutlined()
    {
        var p = new Piece();
        var h = new Highlight();
        h.Want(p.Root, Highlight.Furniture, 0);
        h.Apply();
        Assert.NotNull(p.Body.OutlineColor);
        Assert.Null(p.Glass.OutlineColor);
        Assert.Null(p.Vortex.OutlineColor);
    }

    [Fact]
    public void AMergedBodyGetsOneRimBehindItAndItsPartsNoneOfTheirOwn()
    {
        var p = new Piece();
        // a cat's body: its parts drawn through one merged renderer, with a steam puff beside that is never lined
        var steam = p.Root.CreateChild("Steam").AddComponent<MeshRenderer>();
        steam.Mesh = MeshBuilder.Box();
        steam.Material = p.Wood;
        // Body and top are hidden in one merged renderer, and an outline on each would draw lines
        // inside the cat. The steam is not matched by the filter and stays a separate renderer.
        var merged = Assert.Single(RigidSkin.Combine(p.Root, r => r == p.Body || r == p.Top));
        var h = new Highlight();
        h.Want(p.Root, Highlight.Cat, 0);
        h.Apply();
        Assert.Equal(Highlight.Cat, merged.OutlineColor);
        // A merged body uses a rim measured in pixels and pushed back by a sink, and both must
        // return to 0 when the paint is removed.
        Assert.Equal((Highlight.RimPixels, Highlight.RimSink), (merged.OutlinePixels, merged.OutlineSink));
        Assert.Null(p.Body.OutlineColor);
        Assert.Null(p.Top.OutlineColor);
        Assert.Equal(new ColorF(0, 0.2f, 0, 1), p.Top.EmissionOverride);
        Assert.Null(steam.OutlineColor);
        h.Apply();
        Assert.Null(merged.OutlineColor);
        Assert.Equal((0f, 0f), (merged.OutlinePixels, merged.OutlineSink));
    }

    /// <summary>
    /// The width is set in the part's own space, so a part scaled by 2 needs half of it to get the
    /// same rim in the world.
    /// </summary>
    [Fact]
    public void TheOutlineIsTheSameRimInTheWorldOnAScaledPart()
    {
        var p = new Piece();
        p.Root.LocalScale = new Vector3(2, 2, 2);
        var h = new Highlight();
        h.Want(p.Root, Highlight.Furniture, 0);
        h.Apply();
        Assert.Equal(Highlight.MinWidth / 2, p.Body.OutlineWidth, 5);
    }

    [Fact]
    public void ADestroyedObjectIsForgottenAtTheNextApply()
    {
        var p = new Piece();
        var h = new Highlight();
        h.Want(p.Root, Highlight.Furniture, 0);
        h.Apply();
        p.Root.Destroy();
        // Destroy only takes effect once the scene has processed it, which the test does by hand
        // before asking for the dead root again.
        p.Scene.RunDestroyed();
        h.Want(p.Root, Highlight.Furniture, 0);
        h.Apply();
        Assert.Equal(0, h.ShownCount);
    }

    [Fact]
    public void TheInteractionOutlinesTheSelectedStationAmberAndTheSelectedCatGreen()
    {
        var s = InteractionRig.TwoRooms(out _, out var room);
        var desk = HouseRig.Put(s, room, "worker_desk", 4, 8);
        var cat = InteractionRig.AddCat(s, room);
        using var r = new InteractionRig(s);
        var cube = r.StandInCat(cat.id!, new Vector3(10, 0.4f, 2));
        r.Ix.SelectStation(desk.id);
        r.Idle();
        var deskNode = r.View.ItemTransform(desk.id)!;
        // the desk is a station model: its body is the first renderer under the station's root
        var body = deskNode.GetComponentsBelow<MeshRenderer>().First();
        Assert.Equal(Highlight.Furniture, body.OutlineColor);
        r.Ix.SelectCat(cat.id);
        r.Idle();
        // Selecting the cat replaces the station as the selection, so the desk is no longer
        // requested and loses its outline in the same frame.
        Assert.Null(body.OutlineColor);
        Assert.Equal(Highlight.Cat, r.Crowd.agents[cat.id!].model.GetComponent<MeshRenderer>()!.OutlineColor);
        // the drop target of the demo runner glows green over the station's amber
        r.Ix.SelectStation(desk.id);
        r.Ix.DemoGlow(desk.id);
        r.Idle();
        var dr = body;
        Assert.Equal(Highlight.Cat, dr.OutlineColor);
        // A plain selection only outlines; the drop target also glows, which shows as an emission
        // different from the material's.
        Assert.NotEqual(dr.Material!.Emission, dr.EmissionOverride);
    }
}
