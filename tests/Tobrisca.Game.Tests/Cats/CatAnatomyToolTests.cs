/*
 * Checks how a cat is dressed: which anatomy preset a hash picks, how presets and tints are read
 * from text, and how presets and tools change the built model. Tests on a single cat get it from
 * Look, call SetAnatomy or SetTool, then read nodes, materials and blend shapes. Two others place
 * cats through a CatStage to see what its crowd hands out. Art is shared, so kit materials can be
 * compared by reference.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>Anatomy presets (choice, face floors, accessories, tint, chubbiness) and profession tools (fitting, level colours, hold).</summary>
public class CatAnatomyToolTests
{
    private static readonly CatArt Art = CatArt.BuiltIn([1], CatArtTables.Text);

    /// <summary>
    /// Pass a controller where the test reads look.Animator. The blink countdown starts at 999, far
    /// beyond the 0.85 seconds that the longest test here steps, so no blink disturbs the face
    /// weights.
    /// </summary>
    private static CatLook Look(AnimatorController? controller = null)
    {
        var scene = new Scene();
        var agent = scene.Create("Cat");
        agent.LocalScale = new Vector3(0.5f);
        var look = CatLook.Attach(agent, Art.Model(1)!, controller, false, false, null, null, false, null, null);
        look.BlinkIn = 999;
        return look;
    }

    private static List<CatLook.Anatomy> Presets(string names) =>
        names.Split(',').Select(n => new CatLook.Anatomy { name = n }).ToList();

    /// <summary>
    /// The weights add up to 100 and are laid end to end in list order: Alegre ends at 34, Gordito
    /// starts at 35, Molesto ends at 74 and Rulos starts at 75. Hash 134 leaves 34, so it is Alegre
    /// again.
    /// </summary>
    [Theory]
    [InlineData(34u, "Alegre")]
    [InlineData(35u, "Gordito")]
    [InlineData(57u, "Molesto")]
    [InlineData(74u, "Molesto")]
    [InlineData(75u, "Rulos")]
    [InlineData(99u, "Zombie")]
    [InlineData(134u, "Alegre")] // the hash is taken modulo the total
    public void AnatomiesAreChosenByTheirWeights(uint hash, string expected)
    {
        Assert.Equal(expected, CatCrowd.Choose(Presets("Alegre,Gordito,Molesto,Rulos,Zombie"), hash)!.name);
    }

    /// <summary>
    /// Pirata raises the total from 100 to 110 and takes the remainders 100 to 109, so 105 finds it
    /// and 110 wraps to 0, the first preset. An empty list has no total, and null must come back
    /// before a modulo by zero could throw.
    /// </summary>
    [Fact]
    public void AnUnlistedPresetWeighsTenAndAnEmptyListChoosesNone()
    {
        var six = Presets("Alegre,Gordito,Molesto,Rulos,Zombie,Pirata");
        Assert.Equal("Pirata", CatCrowd.Choose(six, 105)!.name);
        Assert.Equal("Alegre", CatCrowd.Choose(six, 110)!.name);
        Assert.Null(CatCrowd.Choose([], 7));
    }

    [Fact]
    public void TheShippedPresetsAreTheFiveInOrder()
    {
        var presets = CatLook.ParseAnatomies(Art.anatomyPresets!);
        Assert.Equal(["Alegre", "Gordito", "Molesto", "Rulos", "Zombie"], presets.Select(p => p.name));
        Assert.Contains(presets, p => p.tint is not null);
        // SetAnatomy passes over a piece it can't find without an error, so a misspelt accessory
        // in the shipped text would show up here first.
        Assert.All(presets.SelectMany(p => p.accessories), a => Assert.Contains(a, new[] { "Hair_Tuft", "Hair_Curls", "Bandage", "Plaster" }));
    }

    /// <summary>
    /// Bad values cost as little as possible. Row one counts both accessory entries, even the
    /// number 3. In row two the fields of A have the wrong kinds and come back empty, while B, a
    /// bare 7, still counts as a preset. A presets value that is an array or missing gives an empty
    /// list.
    /// </summary>
    [Theory]
    [InlineData("{\"presets\":{\"A\":{\"keys\":{\"Chubby\":0.5},\"accessories\":[\"Plaster\",3],\"tint\":\"#80FF0080\"}}}", 1, 2, true)]
    [InlineData("{\"presets\":{\"A\":{\"keys\":[1],\"accessories\":\"Plaster\",\"tint\":\"green\"},\"B\":7}}", 2, 0, false)]
    [InlineData("{\"presets\":[1]}", 0, 0, false)]
    [InlineData("{}", 0, 0, false)]
    public void PresetsReadWhatTheyCanAndIgnoreTheRest(string text, int count, int accessories, bool tinted)
    {
        var list = CatLook.ParseAnatomies(text);
        Assert.Equal(count, list.Count);
        if (count == 0) return;
        Assert.Equal(accessories, list[0].accessories.Count);
        Assert.Equal(tinted, list[0].tint is not null);
    }

    /// <summary>
    /// In the short forms a digit stands for a doubled one: f80 is FF8800, so green is 136 / 255 =
    /// 0.533, against 128 / 255 = 0.502 for the long form's 80. Without alpha digits the colour is
    /// opaque.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1, 0.502f, 0, 1)]
    [InlineData("#f80", 1, 0.533f, 0, 1)]
    [InlineData("#FF800080", 1, 0.502f, 0, 0.502f)]
    [InlineData("#f808", 1, 0.533f, 0, 0.533f)]
    public void TintsAreReadInHtmlNotation(string text, float r, float g, float b, float a)
    {
        var c = CatLook.Html(text)!.Value;
        Assert.Equal(r, c.R, 3); Assert.Equal(g, c.G, 3); Assert.Equal(b, c.B, 3); Assert.Equal(a, c.A, 3);
    }

    [Theory]
    [InlineData("red")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("")]
    public void AColourThatDoesNotParseGivesNoTint(string text) => Assert.Null(CatLook.Html(text));

    /// <summary>
    /// A key of 0.4 becomes a floor of 40, since blend weights count in percent, and the one
    /// l_enojo key raises both sides of the face. The face has no shape for x_trizte, so BaseTrizte
    /// stays 0.
    /// </summary>
    [Fact]
    public void AnAngerKeyRaisesTheFloorOnlyWhenTheFaceHasIt()
    {
        var look = Look();
        var a = new CatLook.Anatomy { name = "Molesto" };
        a.keys.Add(("l_enojo", 0.4f));
        a.keys.Add(("x_trizte", 0.9f));
        look.SetAnatomy(null, a, ColorF.White);
        Assert.Equal(40, look.BaseEnojo);
        Assert.Equal(0, look.BaseTrizte);
        for (int i = 0; i < 5; i++) look.Frame(0.1f, false, false, false, false, false, false, false);
        Assert.Equal(40, look.Face!.GetBlendShapeWeight(look.EnojoL));
        Assert.Equal(40, look.Face.GetBlendShapeWeight(look.EnojoR));
        Assert.Equal("Molesto", look.AnatomyName);
    }

    /// <summary>
    /// The hair is expected at 0.92 times the fur: 0.736 in red and 0.184 in blue. An unknown piece
    /// is skipped and the others still go on.
    /// </summary>
    [Fact]
    public void APresetPutsItsKitPiecesOnInTheFursColourAndTintsTheFurOnce()
    {
        var look = Look();
        var fur = new ColorF(0.8f, 0.5f, 0.2f);
        var a = new CatLook.Anatomy { name = "Zombie", tint = new ColorF(0.5f, 1, 0.5f) };
        a.keys.Add(("Chubby", 0.6f));
        a.accessories.AddRange(["Hair_Tuft", "Bandage", "No_Such_Piece"]);
        look.SetAnatomy(Art.anatomy, a, fur);
        var head = look.Model!.Find("c_head_jnt")!;
        Assert.NotNull(head.Child("Hair_Tuft"));
        Assert.NotNull(head.Child("Bandage"));
        Assert.Null(look.Model.Find("No_Such_Piece"));
        var hair = head.Child("Hair_Tuft")!.GetComponentsBelow<MeshRenderer>()[0].Material!;
        Assert.Equal(0.92f * 0.8f, hair.Color.R, 4);
        Assert.Equal(0.92f * 0.2f, hair.Color.B, 4);
        var coat = look.Model.GetComponentsBelow<MeshRenderer>().First(r => r is not SkinnedMeshRenderer && r.Material!.Name == CatArt.FurMaterial);
        Assert.Equal(new ColorF(0.5f, 1, 0.5f), coat.Material!.Color);
        Assert.Equal(60, look.Face!.GetBlendShapeWeight(look.Face.GetBlendShapeIndex("Chubby")), 3);
        // the coat, the eyes and every kit piece: three draws
        Assert.Equal(3, look.Skins.Count);

        int pieces = look.Model.GetComponentsBelow<MeshRenderer>().Count;
        // Setting the same preset again must add no pieces and leave the coat's red at 0.5;
        // multiplying the tint in twice would give 0.25.
        look.SetAnatomy(Art.anatomy, a, fur);
        Assert.Equal(pieces, look.Model.GetComponentsBelow<MeshRenderer>().Count);
        Assert.Equal(new ColorF(0.5f, 1, 0.5f), coat.Material!.Color);
    }

    [Fact]
    public void ChubbySetsEveryChubbyShape()
    {
        var look = Look();
        look.SetChubby(1);
        foreach (var s in look.Skins)
            for (int i = 0; i < s.BlendShapeCount; i++)
                if (s.GetBlendShapeName(i) == "Chubby") Assert.Equal(100, s.GetBlendShapeWeight(i));
    }

    /// <summary>
    /// The male is compared with AnatomyOf for the same id rather than with a fixed name, so the
    /// test still holds when the weights change.
    /// </summary>
    [Fact]
    public void MalesAreDressedInTheirPresetAndFatFemalesGetChubby()
    {
        var stage = new CatStage(new Scene(), art: CatArtTables.Art());
        var male = stage.Place("m1", stage.Rules.cats[0].id!, Vector3.Zero);
        Assert.Equal(stage.Crowd.AnatomyOf("m1")!.name, male.look!.AnatomyName);
        var female = stage.Place("f1", stage.Rules.cats[0].id!, new Vector3(2, 0, 0), sex: Sex.Female);
        Assert.Null(female.look!.AnatomyName);
        var kitten = stage.Place("k1", stage.Rules.cats[0].id!, new Vector3(4, 0, 0), growing: true);
        Assert.Null(kitten.look!.AnatomyName);
        Assert.Equal("Gordito", stage.Crowd.FatAnatomy()!.name);
    }

    /// <summary>
    /// The first read decides for the life of the crowd: even after good text is put in place,
    /// Anatomies stays empty. Both pickers then answer null, and Place must still build the male,
    /// with no anatomy name.
    /// </summary>
    [Fact]
    public void UnreadablePresetsGiveNoneAndAreNotReadAgain()
    {
        var art = CatArtTables.Art();
        art.anatomyPresets = "{ not json";
        var stage = new CatStage(new Scene(), art: art);
        Assert.Empty(stage.Crowd.Anatomies());
        art.anatomyPresets = CatArtTables.Text("Cats/AnatomyPresets");
        Assert.Empty(stage.Crowd.Anatomies());
        Assert.Null(stage.Crowd.AnatomyOf("m1"));
        Assert.Null(stage.Crowd.FatAnatomy());
        var male = stage.Place("m1", stage.Rules.cats[0].id!, Vector3.Zero);
        Assert.Null(male.look!.AnatomyName);
    }

    // ------------------------------------------------------------------ tools

    [Theory]
    [InlineData("M_Tool_Band", 2, 0.48f, 0.824f, 0.504f)]
    [InlineData("M_Tool_Band", 3, 0.44f, 0.648f, 0.984f)]
    [InlineData("M_Tool_Steel", 3, 1, 1, 1)] // metal keeps its colour below level 5
    [InlineData("M_Tool_Steel", 5, 1, 0.868f, 0.532f)]
    [InlineData("M_Tool_Wood", 5, 1, 1, 1)]
    public void LevelsColourAccentsAndGildMetals(string material, int level, float r, float g, float b)
    {
        // Tinted goes by the material's name, the one thing that differs between rows of a level.
        // An accent moves 80 percent of the way to the level's colour: blue at level 3 is 1 +
        // (0.98 - 1) * 0.8 = 0.984.
        var white = new Material { Name = material, Color = ColorF.White };
        var look = Look();
        var t = look.Tinted(white, level)!;
        Assert.Equal(r, t.Color.R, 3); Assert.Equal(g, t.Color.G, 3); Assert.Equal(b, t.Color.B, 3); Assert.Equal(1, t.Color.A, 3);
        // Repeated calls must return one cached instance, or each refit would add another
        // material.
        Assert.Same(t, look.Tinted(white, level));
        if (t != white) Assert.Equal(material + "_L" + level, t.Name);
    }

    [Fact]
    public void ABuilderAtLevelThreeHoldsOneHammerWithABlueGrip()
    {
        var look = Look();
        look.SetTool(Art.tools, Profession.Builder, 3);
        var piece = Assert.Single(look.tools);
        Assert.Equal("Tool_Builder_Hammer", piece.Name);
        Assert.Equal("r_hand_jnt", piece.Parent!.Name);
        Assert.Equal(1, look.Hold);
        Assert.True(look.HasTool);
        var mats = piece.GetComponentsBelow<MeshRenderer>().Select(r => r.Material!).ToList();
        // The grip is blended from its own kit colour and not from white, so the expected blue
        // starts at baseGrip. Steel at this level must be the kit's own instance, not an equal
        // copy.
        var grip = mats.Single(m => m.Name.StartsWith("M_Tool_Grip", StringComparison.Ordinal));
        var baseGrip = Art.Kits!.Mat("M_Tool_Grip").Color;
        Assert.Equal(baseGrip.B + (0.98f - baseGrip.B) * 0.8f, grip.Color.B, 4);
        Assert.All(mats.Where(m => m.Name.StartsWith("M_Tool_Steel", StringComparison.Ordinal)), m => Assert.Same(Art.Kits!.Mat("M_Tool_Steel"), m));
        // the coat, the eyes and the tool
        Assert.Equal(3, look.Skins.Count);
    }

    // a hand tool that points at the camera reads as a slab: its length lies across the front, not along the view
    [Theory]
    [InlineData(Profession.Builder, "Tool_Builder_Hammer")]
    [InlineData(Profession.Cook, "Tool_Cook_Knife")]
    public void AHandToolSpreadsAcrossTheFrontOfThePaw(Profession profession, string name)
    {
        var look = Look();
        look.SetTool(Art.tools, profession, 5);
        var piece = Assert.Single(look.tools);
        Assert.Equal(name, piece.Name);
        // Measuring in the hand joint's space takes out the agent's position and its scale of 0.5,
        // so the limits below are in the paw's own units.
        var toHand = Matrix4x4.Invert(piece.Parent!.WorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        // The first vertex replaces both extremes. With no vertices at all max.X stays at
        // float.MinValue and the last check fails, so a tool without a mesh can't pass.
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var r in piece.GetComponentsBelow<MeshRenderer>(includeInactive: true))
            foreach (var p in r.Mesh?.Positions ?? [])
            {
                var q = Vector3.Transform(Vector3.Transform(p, r.Node.WorldMatrix), toHand);
                min = Vector3.Min(min, q); max = Vector3.Max(max, q);
            }
        var size = max - min;
        // The diagonal in X and Y counts a slanted tool at its whole length. One that is 0.33
        // across must be less than 0.15 deep.
        float across = MathF.Sqrt(size.X * size.X + size.Y * size.Y);
        Assert.True(across > 0.25f, $"{name} is only {across:0.00} across");
        Assert.True(across > 2.2f * size.Z, $"{name}: {across:0.00} across, {size.Z:0.00} toward the camera");
        // out to the paw's own side (+x for the right paw), clear of the leg
        Assert.True(max.X > 0.12f && min.X > -0.08f, $"{name} spans x {min.X:0.00}..{max.X:0.00}");
    }

    /// <summary>
    /// The same profession and level keep the fitted pieces. Another level builds new ones and
    /// detaches the old, even though 5 and 7 end up with equal materials.
    /// </summary>
    [Fact]
    public void LevelsFiveAndSevenTintAlikeButRefit()
    {
        var look = Look();
        look.SetTool(Art.tools, Profession.Cook, 5);
        var first = look.tools[0];
        var five = first.GetComponentsBelow<MeshRenderer>().Select(r => r.Material).ToList();
        look.SetTool(Art.tools, Profession.Cook, 5);
        Assert.Same(first, look.tools[0]);
        look.SetTool(Art.tools, Profession.Cook, 7);
        Assert.Equal("Cook_7", look.ToolKey);
        Assert.NotSame(first, look.tools[0]);
        Assert.Equal(five, look.tools[0].GetComponentsBelow<MeshRenderer>().Select(r => r.Material));
        Assert.Null(first.Parent);
    }

    /// <summary>
    /// Gloves need no grip, so Hold stays 0. A null profession takes the tool off and its renderers
    /// leave Skins; a level of 0 or a null kit fits nothing.
    /// </summary>
    [Fact]
    public void LevelOneFitsWithoutColourAndNoProfessionTakesTheToolOff()
    {
        var look = Look();
        look.SetTool(Art.tools, Profession.Worker, 1);
        Assert.Equal(["Tool_Worker_Glove_R", "Tool_Worker_Glove_L"], look.tools.Select(t => t.Name));
        Assert.All(look.tools.SelectMany(t => t.GetComponentsBelow<MeshRenderer>()), r => Assert.Same(Art.Kits!.Mat(r.Material!.Name), r.Material));
        Assert.Equal(0, look.Hold);
        look.SetTool(Art.tools, null, 3);
        Assert.False(look.HasTool);
        Assert.Equal("", look.ToolKey);
        Assert.Equal(2, look.Skins.Count);
        look.SetTool(Art.tools, Profession.Explorer, 0);
        Assert.False(look.HasTool);
        look.SetTool(null, Profession.Explorer, 2);
        Assert.False(look.HasTool);
    }

    /// <summary>
    /// The glove is detached before it is destroyed, so a search from the root misses it whenever
    /// Destroy takes effect. SetTool must fit the piece it finds and not give up on the pair.
    /// </summary>
    [Fact]
    public void AKitWithoutTheLeftGloveStillFitsTheRight()
    {
        ModelTemplate kit = parent =>
        {
            var root = Art.Kits!.Tools(parent);
            var left = root.Find("Tool_Worker_Glove_L")!;
            left.SetParent(null);
            left.Destroy();
            return root;
        };
        var look = Look();
        look.SetTool(kit, Profession.Worker, 2);
        Assert.Equal("Tool_Worker_Glove_R", Assert.Single(look.tools).Name);
        Assert.Equal(0, look.Hold);
    }

    /// <summary>
    /// HoldWeight moves by 5 per second: two frames of 0.05 take it from 1 to 0.5, and four make a
    /// full fade. An act or a hidden tool sends it to 0, and the animator's layer must follow.
    /// ShowTool switches the nodes at once while the pose still fades.
    /// </summary>
    [Fact]
    public void HiddenToolsAndActsFadeTheHoldPoseOut()
    {
        var look = Look(Art.controller);
        look.SetTool(Art.tools, Profession.Builder, 2);
        void Step(int n) { for (int i = 0; i < n; i++) look.Frame(0.05f, false, false, false, false, false, false, false); }
        Step(5);
        Assert.Equal(1, look.HoldWeight, 4);
        Assert.Equal(1, look.Animator!.GetInteger("Hold"));
        look.SetAct("Eat", false);
        Step(2);
        Assert.Equal(0.5f, look.HoldWeight, 4);
        Step(2);
        Assert.Equal(0, look.HoldWeight, 4);
        Assert.Equal(0, look.Animator.GetLayerWeight(look.HoldLayer));
        look.SetAct(null, false);
        Step(4);
        Assert.Equal(1, look.HoldWeight, 4);
        look.ShowTool(false);
        Assert.All(look.tools, t => Assert.False(t.ActiveSelf));
        Step(4);
        Assert.Equal(0, look.HoldWeight, 4);
        look.ShowTool(true);
        Assert.All(look.tools, t => Assert.True(t.ActiveSelf));
    }
}
