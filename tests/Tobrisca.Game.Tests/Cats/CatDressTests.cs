/*
 * Checks how the crowd chooses a table entry for a cat and what dressing changes on an agent.
 * Lookup tests hand CatStage a small table built by Table, whose models are plain boxes from Box,
 * and ask Crowd.LookEntry for cards the table does and doesn't model. Dressing tests build an
 * agent with the Agent helper, call Crowd.Dress and read back agent.look, the placeholder
 * renderers, Crowd.Modelled and Crowd.FurColour. The last test tints a hand-made fight cloud and
 * needs no stage.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The hash, which entry draws a card, and what dressing an agent decides.</summary>
public class CatDressTests
{
    /// <summary>
    /// FNV-1a xors each unit into the running value and then multiplies by 16777619, wrapping at 32
    /// bits: for "a", (2166136261 xor 97) * 16777619 leaves 0xe40c292c. Null must return the start
    /// value 2166136261 rather than throw.
    /// </summary>
    [Theory]
    [InlineData("", 2166136261u)]
    [InlineData(null, 2166136261u)]
    [InlineData("a", 0xe40c292cu)]
    [InlineData("cat_001", 195956347u)]
    [InlineData("c1", 2284445657u)] // above int.MaxValue: as a signed hash it would be negative
    public void HashIsUnsignedFnv1aOverUtf16Units(string? text, uint expected) => Assert.Equal(expected, CatCrowd.Hash(text));

    // a table where only the given numbers are modelled; each model is a box on a "Model" root
    internal static CatArt Table(params int[] modelled)
    {
        // The red part of furColor is the number over 100, so entry 40 gets 0.4 and two entries
        // can be told apart by colour. Called with no numbers, the table still holds entry 999,
        // which has no model.
        var art = new CatArt();
        foreach (var n in modelled)
        {
            int number = n;
            art.cats.Add(new CatArt.Entry { number = n, model = parent => Box(parent, "entry " + number), furColor = new ColorF(n / 100f, 0.5f, 0.5f) });
        }
        art.cats.Add(new CatArt.Entry { number = 999 }); // an entry without a model is never a stand-in
        return art;
    }

    /// <summary>
    /// Returns the "Model" root and not the part, so callers reach the box with Find(name). The
    /// part, its material and, unless one is passed, its texture are new on each call, so two
    /// models built from one entry share none of them.
    /// </summary>
    internal static Node Box(Node parent, string name, string material = CatArt.FurMaterial, Texture? texture = null)
    {
        var root = parent.CreateChild("Model");
        var part = root.CreateChild(name).AddComponent<MeshRenderer>();
        part.Mesh = MeshBuilder.Box();
        part.Material = new Material { Name = material, Texture = texture ?? new Texture(1, 1, name) };
        return root;
    }

    [Fact]
    public void ACardWithoutItsOwnModelBorrowsOneOfItsRarityStablyByTheCatsId()
    {
        // Card 5 is common and has no model here, so its look has to come from entries 1 and 2;
        // entry 40 must never be borrowed for it.
        var stage = new CatStage(new Scene(), art: Table(1, 2, 40));
        var common = stage.Card(5);
        Assert.Equal(Rarity.Common, common.rarity);
        Assert.Equal(1, stage.Crowd.LookEntry(stage.Card(1))!.number); // its own model first

        // The seed is the cat's id: "c1" hashes to 2284445657, which is odd, so with two
        // candidates it takes index 1, entry 2. Forty ids are enough for both entries to turn up.
        var picks = Enumerable.Range(0, 40).Select(i => stage.Crowd.LookEntry(common, "c" + i)!.number).ToList();
        Assert.All(picks, n => Assert.Contains(n, new[] { 1, 2 })); // only the modelled commons
        Assert.Equal(2, picks.Distinct().Count());
        Assert.Equal(picks, Enumerable.Range(0, 40).Select(i => stage.Crowd.LookEntry(common, "c" + i)!.number)); // the same cat, the same look
        // the index is the unsigned hash modulo the count; the card's id is the default seed
        Assert.Equal(CatCrowd.Hash("c1") % 2 == 0 ? 1 : 2, stage.Crowd.LookEntry(common, "c1")!.number);
        Assert.Equal(CatCrowd.Hash(common.id) % 2 == 0 ? 1 : 2, stage.Crowd.LookEntry(common)!.number);
    }

    [Fact]
    public void ARarityWithNoModelledCardFallsBackToEveryModelledEntry()
    {
        var stage = new CatStage(new Scene(), art: Table(1, 2, 40));
        // Neither 1, 2 nor 40 is a rare card, which the next assertion confirms for 40; otherwise
        // the lookup would find a rare model and the fallback would go untested.
        var rare = stage.Rules.cats.First(c => c.rarity == Rarity.Rare && c.number != 40);
        Assert.NotEqual(Rarity.Rare, stage.Card(40).rarity);
        var seen = Enumerable.Range(0, 60).Select(i => stage.Crowd.LookEntry(rare, "r" + i)!.number).Distinct().Order().ToList();
        Assert.Equal([1, 2, 40], seen);
        // the list is kept: a model added later changes nobody's look
        stage.Art!.cats.Add(new CatArt.Entry { number = rare.number + 1000, model = p => Box(p, "late") });
        // An entry numbered rare.number + 1000 can't be the card's own model, so it could only
        // appear through the fallback list. The unchanged set of picks shows that the list from
        // the first lookups is still in use.
        Assert.Equal(seen, Enumerable.Range(0, 60).Select(i => stage.Crowd.LookEntry(rare, "r" + i)!.number).Distinct().Order().ToList());

        // Three ways to have no look, each giving null and no exception: no card, a stage without
        // art, and a table whose one entry has no model.
        Assert.Null(stage.Crowd.LookEntry(null, "x"));
        Assert.Null(new CatStage(new Scene(), withArt: false).Crowd.LookEntry(rare, "x"));
        Assert.Null(new CatStage(new Scene(), art: Table()).Crowd.LookEntry(rare, "x"));
    }

    /// <summary>
    /// Makes by hand the agent that Dress expects: a node with a body renderer and a "Rarity" child
    /// as placeholder. A growing cat gets growingUntil five hours ahead of the stage's clock; 0
    /// means grown. With record false the cat is neither in the state nor in agent.data.
    /// </summary>
    private static CatCrowd.Agent Agent(CatStage stage, string id, string def, bool growing = false, Sex sex = Sex.Male, bool record = true)
    {
        var cat = new CatInstance { id = id, def = def, sex = sex, growingUntil = growing ? stage.State.gameHours + 5 : 0 };
        if (record) stage.State.cats.Add(cat);
        var go = stage.Game.Scene.Create("Cat " + id);
        go.LocalScale = new Vector3(growing ? 0.3f : 0.5f);
        var body = go.AddComponent<MeshRenderer>();
        var head = go.CreateChild("Rarity").AddComponent<MeshRenderer>();
        return new CatCrowd.Agent { id = id, data = record ? cat : null, go = go, body = body, head = head };
    }

    [Fact]
    public void AKittenTakesTheTablesKittenModelDressedInItsCardsCoat()
    {
        var art = Table(1);
        var fur = new Texture(1, 1, "card fur");
        // Card and kitten model carry different textures, so the texture found after dressing
        // tells which one won.
        art.cats[0].fur = fur;
        art.kitten = p => Box(p, "kitten", texture: new Texture(1, 1, "kitten fur"));
        art.controller = CatClips.Make();
        var stage = new CatStage(new Scene(), art: art);
        var kit = Agent(stage, "k", "cat_001", growing: true);
        stage.Crowd.Dress(kit);
        Assert.True(kit.look!.Kitten);
        // The growing agent is scaled to 0.3, and the look cancels that with 1 / 0.3, about 3.333.
        Assert.Equal(1 / 0.3f, kit.look.Base, 3);
        Assert.NotNull(kit.look.Model!.Find("kitten"));
        Assert.Contains(kit.look.Model.GetComponentsBelow<MeshRenderer>(), r => r.Material!.Texture == fur);
        Assert.False(kit.body!.Enabled);

        // without a kitten model in the table the kitten wears its card's adult model, undressed
        art.kitten = null;
        var stage2 = new CatStage(new Scene(), art: art);
        var kit2 = Agent(stage2, "k2", "cat_001", growing: true);
        stage2.Crowd.Dress(kit2);
        Assert.False(kit2.look!.Kitten);
        Assert.NotNull(kit2.look.Model!.Find("entry 1"));
        // The adult model keeps the texture it was built with; the card's fur is put on the kitten
        // model but not on this one.
        Assert.DoesNotContain(kit2.look.Model.GetComponentsBelow<MeshRenderer>(), r => r.Material!.Texture == fur);
    }

    [Fact]
    public void AFemaleWithoutABodyOfHerOwnShowsTheFemeninoShape()
    {
        var stage = new CatStage(new Scene());
        var she = Agent(stage, "f", "cat_002", sex: Sex.Female);
        var he = Agent(stage, "m", "cat_002");
        stage.Crowd.Dress(she);
        stage.Crowd.Dress(he);
        // Reads the "Femenino" blend shape by name. Both cats use the same card, so their sex
        // alone explains 100 against 0.
        float Fem(CatCrowd.Agent a) => a.look!.Face!.GetBlendShapeWeight(a.look.Face.GetBlendShapeIndex("Femenino"));
        Assert.Equal(100, Fem(she));
        Assert.Equal(0, Fem(he));
    }

    [Fact]
    public void ReDressingReplacesTheModelAndCountsTheCatOnce()
    {
        var stage = new CatStage(new Scene());
        var a = Agent(stage, "a", "cat_003");
        stage.Crowd.Dress(a);
        var first = a.look!.Model!;
        stage.Crowd.Dress(a);
        stage.Crowd.Dress(a);
        // Modelled counts cats, not calls to Dress: three calls for one agent leave it at 1.
        Assert.Equal(1, stage.Crowd.Modelled);
        Assert.False(first.ActiveSelf);
        Assert.NotSame(first, a.look!.Model);
        // Only active children count, so a replaced model may still hang under the agent as long
        // as it is switched off.
        Assert.Equal(1, a.go!.Children.Count(c => c.Name == "Model" && c.ActiveSelf));
    }

    [Fact]
    public void WithoutAModelTheCatKeepsItsPlaceholder()
    {
        var stage = new CatStage(new Scene(), art: Table());
        var a = Agent(stage, "a", "cat_004");
        stage.Crowd.Dress(a);
        Assert.Null(a.look);
        Assert.True(a.body!.Enabled && a.head!.Enabled);
        Assert.Equal(0, stage.Crowd.Modelled);
        // With no look to take a colour from, FurColour answers white; the dressed cat further
        // down gets the furColor of its table entry instead.
        Assert.Equal(ColorF.White, stage.Crowd.FurColour(a));

        // and an agent without a state record is never drawn by a model
        var full = new CatStage(new Scene());
        var ghost = Agent(full, "g", "cat_004", record: false);
        full.Crowd.Dress(ghost);
        Assert.Null(ghost.look);
        Assert.True(ghost.body!.Enabled);
        // Same stage and same card as the ghost, but with a record: its placeholder goes dark, so
        // the missing record is what left the ghost undressed.
        var real = Agent(full, "r", "cat_004");
        full.Crowd.Dress(real);
        Assert.False(real.body!.Enabled);
        Assert.Equal(full.Art!.Find(4)!.furColor, full.Crowd.FurColour(real));
    }

    [Fact]
    public void TheFightCloudIsTintedPerRendererAndItsSharedMaterialsStayAsTheyAre()
    {
        var s = new Scene();
        var cloud = s.Create("Cloud");
        var shared = new Material { Name = "M_Fight_PawA_1" }.Freeze();
        var other = new Material { Name = "M_Dust" }.Freeze();
        var tail = new Material { Name = "M_Fight_Tail" }.Freeze();
        // Names each child after its material and hands back the renderer, whose EffectiveColor
        // shows the tint.
        MeshRenderer R(Material m) { var r = cloud.CreateChild(m.Name).AddComponent<MeshRenderer>(); r.Material = m; return r; }
        var paw = R(shared); var dust = R(other); var t = R(tail);
        var a = new ColorF(1, 0, 0); var b = new ColorF(0, 0, 1);
        // The paw takes the first fighter's colour, the tail the second's, and the dust, which
        // belongs to neither, stays white.
        CatCrowd.TintCloud(cloud, a, b);
        Assert.Equal(a, paw.EffectiveColor);
        Assert.Equal(b, t.EffectiveColor);
        Assert.Equal(ColorF.White, dust.EffectiveColor);
        // The materials are frozen and shared, so the tint has to live on the renderer; writing it
        // to a material would colour whatever else draws with it.
        Assert.True(shared.Unchanged && tail.Unchanged);
    }
}
