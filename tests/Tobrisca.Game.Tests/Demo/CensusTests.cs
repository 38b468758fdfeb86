/*
 * Builds small node trees and checks what DemoScene reports about them: whether a renderer is a
 * lower cat detail level, how the drawn renderers split into groups and items, and which level
 * each cat shows. Draw hangs a one-box renderer below a node, so the cases differ in node names,
 * item tags, parents and enabled flags. The two breakdown tests read the tree without a host. The
 * two level tests need a camera and a run frame first, because they ask what was drawn last.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The counts of what is on screen: cat detail levels and renderers by group.</summary>
public class CensusTests
{
    /// <summary>
    /// Shared by the boxes of Draw, so the two walls merged in the breakdown test have the same
    /// material.
    /// </summary>
    static readonly Material Paint = new() { Name = "Paint" };

    /// <summary>
    /// Without a position the new node stays at its parent's origin; only the level test passes
    /// one, to put a skin in or out of view.
    /// </summary>
    static T Draw<T>(Node parent, string name, Vector3? at = null) where T : MeshRenderer, new()
    {
        var n = parent.CreateChild(name);
        if (at is { } p) n.Position = p;
        var r = n.AddComponent<T>();
        // a skin's box is its bind pose's
        if (r is SkinnedMeshRenderer s) s.Bind(MeshBuilder.Box(), []);
        else r.Mesh = MeshBuilder.Box();
        r.Material = Paint;
        return r;
    }

    /// <summary>
    /// Each row holds whether the renderer is a skin, its node's name and the expected answer.
    /// "Cuerpo_LOD10" contains "_LOD1" yet must answer false, so the level has to be matched as the
    /// whole ending and not as a substring.
    /// </summary>
    public static TheoryData<bool, string, bool> LodNames => new()
    {
        { true, "Skin M_Cat_BodyFur_LOD1", true },
        { true, "Cuerpo_LOD2", true },
        { true, "Skin M_Cat_BodyFur_LOD0", false },
        { true, "Cuerpo_LOD10", false },
        { true, "Cuerpo", false },
        { false, "Cuerpo_LOD1", false },   // not a skin
        { false, "Cuerpo_LOD2", false },
    };

    [Theory]
    [MemberData(nameof(LodNames))]
    public void OnlySkinsNamedAsTheSecondOrThirdLevelAreLowerCatLevels(bool skinned, string name, bool lower)
    {
        var root = new Scene().Create("Gato");
        MeshRenderer r = skinned ? Draw<SkinnedMeshRenderer>(root, name) : Draw<MeshRenderer>(root, name);
        Assert.Equal(lower, DemoScene.IsLowerCatLod(r));
        // A null renderer is accepted and is no lower level.
        Assert.False(DemoScene.IsLowerCatLod(null));
    }

    [Fact]
    public void RenderersAreCountedOnceByWhatTheyBelongToMostFirstAndTiesInTheOrderMet()
    {
        var scene = new Scene();
        var rules = SampleHouses.ShippedRules();
        var state = new GameState();
        var room = new ModuleInstance { id = "m1", def = "large" };
        room.items.Add(new ItemInstance { id = "i1", def = "kitchen" });
        room.items.Add(new ItemInstance { id = "i2", def = "cat_bed" });
        state.modules.Add(room);

        var module = scene.Create("Structure").CreateChild("Module m1 (large)");
        Draw<MeshRenderer>(module, "Back wall");
        Draw<MeshRenderer>(module, "Side wall");
        // the walls merged: the originals stop drawing, the merged mesh counts once, as the room's
        StaticBatch.Combine(module);
        // Hung after the merge, so it keeps a renderer of its own and is counted as a moulding
        // instead of disappearing into the walls' mesh.
        Draw<MeshRenderer>(module.CreateChild("Molduras"), "Molduras (una pieza)");
        var kitchen = module.CreateChild("Cocina");
        kitchen.AddComponent<ItemTag>().itemId = "i1";
        Draw<MeshRenderer>(kitchen, "Horno");
        // The burner's node has no tag; its renderer counts for the kitchen through the tagged
        // node above it.
        Draw<MeshRenderer>(kitchen.CreateChild("Quemador"), "Fogón");
        var bed = module.CreateChild("Cama");
        bed.AddComponent<ItemTag>().itemId = "i2";
        Draw<MeshRenderer>(bed, "Colchón");
        var stray = module.CreateChild("Suelto");
        // No item in the state has this id, so the piece is listed under its node's name,
        // "Suelto", and still counts as furniture.
        stray.AddComponent<ItemTag>().itemId = "not-in-the-state";
        Draw<MeshRenderer>(stray, "Pieza");
        Draw<MeshRenderer>(scene.Create("House").CreateChild("Environment"), "Acera");
        var cat = scene.Create("Cats").CreateChild("Gato 1");
        Draw<SkinnedMeshRenderer>(cat, "Skin M_Cat_BodyFur_LOD0");
        // Enabled like the first skin, but a lower level of the same cat, so the cats' count stays
        // at 1.
        Draw<SkinnedMeshRenderer>(cat, "Skin M_Cat_BodyFur_LOD1");
        Draw<MeshRenderer>(scene.Create("Loose"), "Suelta");
        // A disabled renderer draws nothing and must not turn up among the others.
        Draw<MeshRenderer>(scene.Create("Off"), "Apagada").Enabled = false;

        var (groups, pieces) = DemoScene.RendererBreakdown(scene, [cat], rules, state);
        // The two stations are Horno and Fogón, the two pieces of furniture Colchón and Pieza. The
        // groups of one follow in the order their nodes were created.
        Assert.Equal("estaciones 2, muebles 2, estructura 1, molduras 1, calle 1, gatos 1, otros 1", groups);
        Assert.Equal("kitchen 2, cat_bed 1, Suelto 1", pieces);
    }

    [Fact]
    public void TheSecondLineListsTheTenItemsMadeOfTheMostPieces()
    {
        var scene = new Scene();
        var state = new GameState();
        var room = new ModuleInstance { id = "m1", def = "large" };
        state.modules.Add(room);
        var module = scene.Create("Module m1 (large)");
        for (int i = 0; i < 12; i++)
        {
            room.items.Add(new ItemInstance { id = "i" + i, def = "plant" + i });
            var item = module.CreateChild("Planta " + i);
            item.AddComponent<ItemTag>().itemId = "i" + i;
            // Item i gets i % 3 + 1 leaves: plant0 one, plant1 two, plant2 three, plant3 one
            // again.
            for (int k = 0; k <= i % 3; k++) Draw<MeshRenderer>(item, "Hoja");
        }
        var (_, pieces) = DemoScene.RendererBreakdown(scene, [], SampleHouses.ShippedRules(), state);
        // Four items have three pieces and four have two, which leaves two places for the items
        // with one: plant0 and plant3 take them, and plant6 and plant9 drop off the list.
        Assert.Equal("plant2 3, plant5 3, plant8 3, plant11 3, plant1 2, plant4 2, plant7 2, plant10 2, plant0 1, plant3 1", pieces);
    }

    [Fact]
    public void CatsAreCountedByTheirFirstLevelDrawnLastFrame()
    {
        var host = new HeadlessHost();
        host.Scene.Create("Cam").AddComponent<Camera>();
        // Builds a cat with one skin per flag. A true flag puts that level's skin at x, ten units
        // along z from the camera's node; a false one moves it out to x = 500, where the camera
        // does not see it.
        Node Cat(string name, float x, params bool[] inView)
        {
            var cat = host.Scene.Create(name);
            var model = cat.CreateChild("Model");
            var levels = inView.Select((v, j) => (IReadOnlyList<MeshRenderer>)[Draw<SkinnedMeshRenderer>(model, "Cuerpo_LOD" + j, new(v ? x : 500, 0, 10))]).ToArray();
            // a group without thresholds: what draws is the renderers' own state
            var group = model.AddComponent<LodGroup>();
            group.SetLevels(levels);
            group.ScreenHeights = [];
            return cat;
        }
        var near = Cat("cerca", -2, true, false);
        var far = Cat("lejos", 0, false, true);
        var farther = Cat("más lejos", 1, false, false, true);
        var hidden = Cat("escondido", 2, true);
        var unseen = Cat("fuera", 3, false, false);
        var off = Cat("sin grupo", 4, true);
        off.GetComponentsBelow<LodGroup>()[0].Enabled = false;
        host.RunFrame();
        // Switched off after the frame that drew it, so having been drawn is not enough: the cat
        // must still be active when the count is taken.
        hidden.ActiveSelf = false;

        // One cat each for the first, second and third level: near, far and farther. The hidden
        // cat, the one out of view and the one whose group is disabled add nothing.
        Assert.Equal((1, 1, 1), DemoScene.CatLodCounts([near, far, farther, hidden, unseen, off]));
    }

    [Fact]
    public void ACatsMergedSkinsAreTheFullDetailLevelOfItsModelAndAMergeAgainKeepsThemSo()
    {
        var host = new HeadlessHost();
        host.Scene.Create("Cam").AddComponent<Camera>();
        var agent = host.Scene.Create("Gato");
        agent.Position = new Vector3(0, 0, 2.5f);
        agent.LocalScale = new Vector3(0.5f);
        var art = CatArt.BuiltIn([1]);
        var look = CatLook.Attach(agent, art.Model(1)!, art.controller, true, false, null, null, false, null, null);
        look.Merge();
        var group = Assert.Single(agent.GetComponentsBelow<LodGroup>());
        Assert.Equal(3, group.Levels.Count);
        var level = group.Levels[0];
        // The first level must hold the very skins the look owns after merging; renderers left
        // over from before the merge would fail here.
        Assert.Equal(look.Skins.Cast<MeshRenderer>(), level.Renderers);
        Assert.All(level.Renderers, r => Assert.EndsWith("_LOD0", r.Node.Name));
        Assert.All(level.Renderers, r => Assert.False(DemoScene.IsLowerCatLod(r)));
        // The merged skin has to carry its blend shape along with the weight already set, here at
        // the full 100.
        Assert.Contains(look.Skins, s => s.GetBlendShapeIndex("Femenino") is var i and >= 0 && s.GetBlendShapeWeight(i) == 100);
        host.RunFrames(2);
        Assert.Equal((1, 0, 0), DemoScene.CatLodCounts([agent]));
        agent.ActiveSelf = false;
        // No frame is run in between, so the count reads the active flag at once.
        Assert.Equal((0, 0, 0), DemoScene.CatLodCounts([agent]));
    }
}
