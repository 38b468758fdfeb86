/*
 * Checks the show's words, shapes and movements against expected values. Captions, lean and
 * sparkle size come from static functions of PackOpening and are compared directly, while the
 * other tests build a stage with PackRig and read the nodes, materials and projected points the
 * show leaves there. Where a later phase is needed, a test calls Show and then gives an input and
 * runs a frame in turn until the phase or pack index is reached. DemoTilt stands in for the
 * pointer's tilt and, as long as it is set, keeps the show in Saved, so settled values can be
 * read.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using Phase = Tobrisca.Game.PackOpening.Phase;

namespace Tobrisca.Game.Tests;

/// <summary>What the show writes and draws round the card: the captions, the burst, the album picture's lean, the flight's target, the cut by touch.</summary>
public class PackShowTests
{
    /// <summary>
    /// The angle of the turn between two rotations. The absolute value is taken because q and −q
    /// are the same rotation, and the clamp keeps a dot product rounded above 1 from making Acos
    /// return NaN. A dot of 0.99756 is cos 4°, which gives 8°.
    /// </summary>
    private static float Degrees(Quaternion a, Quaternion b) =>
        2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0, 1)) * 180 / MathF.PI;

    /// <summary>
    /// Each row holds a reason, the text the show gives and the text expected. The texts are made
    /// while the rows are built, so an exception in a caption function shows up as a failure of the
    /// data, not of one case.
    /// </summary>
    public static TheoryData<string, string, string> CaptionCases()
    {
        var rules = HouseRig.Rules;
        var rare = rules.cats.First(c => c.rarity == Rarity.Rare);
        var common = rules.cats.First(c => c.rarity == Rarity.Common);
        // The caption colours the rarity's word in a tint mixed 0.35 toward white, so the expected
        // hex is worked out by the same mix instead of being written down.
        var rareHex = Palette.TowardWhite(Palette.ForRarity(Rarity.Rare), 0.35f).ToHexRgb();
        // 68 is the album's size as printed after the slash. The copy count chooses the ending: 1
        // reads as new, 3 as a repeat with the number owned.
        string Info(CatDef d, Sex sex, int copies) =>
            PackOpening.InfoLine(new PackResult { cat = d, sex = sex }, 68, copies);
        return new()
        {
            { "a first copy", Info(rare, Sex.Female, 1),
                $"<color=#{rareHex}>Raro</color>  ·  hembra ♀  ·  carta {rare.number:000}/68  ·  ¡nueva!" },
            { "a third copy of a male", Info(common, Sex.Male, 3),
                $"<color=#{Palette.TowardWhite(Palette.ForRarity(Rarity.Common), 0.35f).ToHexRgb()}>Común</color>  ·  macho ♂  ·  carta {common.number:000}/68  ·  repetida: tienes 3" },
            { "a several-word name greets with its first", PackOpening.CatHeadline("Lady Zafiro"), "¡Lady sale de la carta!" },
            { "a one-word name", PackOpening.CatHeadline("Pipa"), "¡Pipa sale de la carta!" },
            { "the cut from the right", PackOpening.CutHint(true), "Pasa el ratón por la línea dorada de arriba, de derecha a izquierda." },
            { "a summary", PackOpening.Summary(new PackResult { cat = rare, sex = Sex.Male }, null), rare.name + " (Raro, macho) · carta guardada en el libro" },
        };
    }

    /// <summary>
    /// The message carries the reason and the text received, since the bare comparison would show
    /// neither.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaptionCases))]
    public void CaptionsReadAsTheyShould(string why, string got, string expected) => Assert.True(expected == got, $"{why}: {got}");

    [Fact]
    public void TheThirdLineTellsTheBonusAndWhereTheCatLives()
    {
        var (_, rig) = PackRig.Stage();
        var S = rig.Game.State;
        var def = rig.Card(Rarity.Common);
        var stored = new CatInstance { id = "c-new", def = def.id };
        // Living in the house means a moduleId that names a module in the state; the instance
        // above has none and so counts as stored in the book.
        var home = new CatInstance { id = "c-home", def = def.id, moduleId = S.modules[0].id };
        var tool = new PackResult { cat = def, bonus = "tool", bonusProfession = Profession.Builder, bonusLevel = 1 };
        Assert.Equal("Se guarda en el libro: invócalo desde ahí.", PackOpening.ThirdLine(rig.Rules, S, PackRig.Result(def), stored));
        Assert.Equal("Ya vive en tu casa.", PackOpening.ThirdLine(rig.Rules, S, PackRig.Result(def), home));
        // A bonus goes in front and the cat's place still follows, joined by the same dot
        // separator as the other captions.
        Assert.Equal("Además: " + Bag.Name(rig.Rules, Bag.ToolKey(Profession.Builder, 1)) + "  ·  Se guarda en el libro: invócalo desde ahí.",
            PackOpening.ThirdLine(rig.Rules, S, tool, stored));
        // a cat whose room is gone is stored again
        Assert.EndsWith("invócalo desde ahí.", PackOpening.ThirdLine(rig.Rules, S, PackRig.Result(def), new CatInstance { moduleId = "m-gone" }));
    }

    [Fact]
    public void TwoCopiesInOnePurchaseReadNewFirst()
    {
        var (host, rig) = PackRig.Stage();
        var packs = rig.Packs;
        var S = rig.Game.State;
        // Picks a Rare cat the state does not own yet; one already there would make the first copy
        // read as a repeat.
        var def = rig.Rules.cats.First(c => c.rarity == Rarity.Rare && S.cats.All(x => x.def != c.id));
        var first = new CatInstance { id = S.NewId("c"), def = def.id };
        S.cats.Add(first);
        packs.Show(PackRig.Result(def), first);
        var second = new CatInstance { id = S.NewId("c"), def = def.id };
        // The second cat joins the state before the first pack is done, yet Copies must still read
        // 1: the count goes up to the cat being shown, not over the whole house.
        S.cats.Add(second);
        packs.Show(PackRig.Result(def), second);
        Assert.Equal(1, packs.Copies);
        Assert.EndsWith("¡nueva!", PackOpening.InfoLine(packs.Roll!, 68, packs.Copies));
        for (int i = 0; i < 2000 && packs.Index < 2; i++)
        {
            // Skipping on each frame hurries the first pack through its phases until the index,
            // counted from one, reaches the second.
            packs.SkipOne();
            host.RunFrame();
        }
        Assert.Equal(2, packs.Copies);
    }

    [Theory]
    [InlineData(Rarity.Legendary, 30, 4.6f, 0.75f)]
    [InlineData(Rarity.Rare, 18, 4.6f, 0.75f)]
    [InlineData(Rarity.Uncommon, 11, 4.6f, 0.75f)]
    [InlineData(Rarity.Common, 6, 3.2f, 0.35f)]
    public void TheBurstGrowsWithTheRarityAndItsSparklesDrawAsOneMesh(Rarity rarity, int sparkles, float scale, float alpha)
    {
        var (host, rig) = PackRig.Stage();
        var packs = rig.Packs;
        var def = rig.Card(rarity);
        // The card is put on the stage before the burst because the sparkles are placed round it
        // and measured against its position below.
        packs.SpawnCard(PackRig.Result(def), null, null, rarity == Rarity.Legendary);
        packs.Burst(rarity);
        Assert.Equal(sparkles, packs.sparkles.Count);
        Assert.Equal(new Vector3(scale), packs.Rays!.LocalScale);
        var rays = packs.Rays.GetComponent<MeshRenderer>()!.Material!;
        Assert.Equal(alpha, rays.Color.A, 3);
        Assert.Equal(PackOpening.BurstColour(rarity).R, rays.Color.R, 3);
        var batch = Assert.Single(packs.SparkleNode!.GetComponentsBelow<MeshRenderer>());
        // One renderer holds all the sparkles as quads of four vertices: 120 for the Legendary's
        // 30, 24 for the Common's 6.
        Assert.Equal(4 * sparkles, batch.Mesh!.VertexCount);
        // they stand round the card, in front of it, and come up one after another over the first 0.6 s
        var at = packs.Card!.LocalPosition;
        Assert.All(packs.sparkles, s =>
        {
            Assert.InRange(s.At.Z - at.Z, -0.7f, -0.3f);
            Assert.InRange(s.Start - rig.Scene.Time.UnscaledTime, 0, 0.6);
        });
        // A sparkle whose time has not come is held at a scale of 0.001, not at zero.
        Assert.All(packs.sparkles, s => Assert.Equal(0.001f, PackOpening.SparkleScale(s, s.Start - 0.1)));
        host.RunFrame();
    }

    [Fact]
    public void ASparkleRisesAndFallsOverItsLife()
    {
        // Starts at 10 s, lives for 1 s and is 0.2 at its largest. The scale follows half a sine
        // wave: full at 10.5, 0.2 × sin 45° ≈ 0.141 at 10.25, and back at the floor of 0.001 at
        // 11.
        var s = new PackOpening.Sparkle(Vector3.Zero, 10, 1, 0.2f, 0);
        Assert.Equal(0.2f, PackOpening.SparkleScale(s, 10.5), 4);
        Assert.Equal(0.2f * MathF.Sin(MathF.PI / 4), PackOpening.SparkleScale(s, 10.25), 4);
        Assert.Equal(0.001f, PackOpening.SparkleScale(s, 11));
    }

    /// <summary>
    /// The lean grows with the tilt's length and stops at 8°, so a corner such as (1, −1) gives no
    /// more than that, while a tilt of 0.5 gives half.
    /// </summary>
    [Theory]
    [InlineData(1, -1, 8)]
    [InlineData(1, 1, 8)]
    [InlineData(0.5f, 0, 4)]
    [InlineData(0, 0, 0)]
    public void TheAlbumPictureLeansUpToEightDegreesTowardTheTilt(float x, float y, float degrees)
    {
        var lean = PackOpening.Lean(new Vector2(x, y));
        // The album picture at rest is turned 180° about Y to face the camera, so the lean is
        // measured from that pose and not from the identity.
        var turn = PackOpening.Euler(0, 180, 0);
        Assert.Equal(degrees, Degrees(lean, turn), 2);
        if (degrees == 0) return;
        // the face looks toward the camera and tips toward the pointer's side
        var face = Vector3.Transform(Vector3.UnitZ, lean);
        // The cosine of 8° is 0.990, so a face that still looks at the camera stays beyond −0.98.
        Assert.True(face.Z < -0.98f);
        // Rounding comes first because the sign of a tiny remainder would be ±1; in the case (0.5,
        // 0) the Y part has to count as exactly 0.
        Assert.Equal(MathF.Sign(x), MathF.Sign(MathF.Round(face.X, 4)));
        Assert.Equal(MathF.Sign(y), MathF.Sign(MathF.Round(face.Y, 4)));
    }

    [Fact]
    public void TheDemoTiltHoldsTheSavedCardLeaningEightDegrees()
    {
        var (host, rig) = PackRig.Stage();
        var packs = rig.Packs;
        // Set before the pack is shown, so the hold is in force by the time Saved is reached.
        packs.DemoTilt = new Vector2(1, -1);
        packs.Show(PackRig.Result(rig.Card(Rarity.Rare)), null);
        // a skip would hurry past the hold too: the demo pointer cuts, the demo's close wait ends by itself
        for (int i = 0; i < 3000 && packs.Current != Phase.Saved; i++)
        {
            PackRig.Stroke(packs);
            host.RunFrame();
        }
        Assert.True(packs.BookCard, "the album picture is on the card");
        // About three seconds of frames, to show that the phase is being held and was not just
        // caught in passing. The lean settles meanwhile.
        for (int i = 0; i < 200; i++) host.RunFrame();
        Assert.Equal(Phase.Saved, packs.Current);
        Assert.Equal(8, Degrees(packs.Card!.LocalRotation, PackOpening.Euler(0, 180, 0)), 1);
        Assert.Contains(packs.Card.Children, c => c.Name == "Book card");
        // Clearing the tilt lifts the hold, and the card must then fly off and the show end within
        // 200 frames.
        packs.DemoTilt = null;
        for (int i = 0; i < 200 && packs.Active; i++) host.RunFrame();
        Assert.False(packs.Active);
    }

    [Theory]
    [InlineData(Rarity.Common, true)]
    [InlineData(Rarity.Legendary, true)]
    [InlineData(Rarity.Rare, false)]
    public void TheAlbumPictureWearsItsRaritysFoilThatFollowsTheTiltOrTheGleamWithoutTheShader(Rarity rarity, bool shader)
    {
        var (host, rig) = PackRig.Stage();
        var packs = rig.Packs;
        var art = PackArt.BuiltIn();
        // Taking the shader away from the art is what selects the fallback: a plain material with
        // a separate sheen node over it.
        if (!shader) art.cardFoil = null;
        // The art is replaced before Show, because the card's materials are chosen from it during
        // the run.
        packs.Art = art;
        packs.DemoTilt = new Vector2(0.6f, -0.4f);
        packs.Show(PackRig.Result(rig.Card(rarity)), null);
        for (int i = 0; i < 3000 && packs.Current != Phase.Saved; i++)
        {
            PackRig.Stroke(packs);
            host.RunFrame();
        }
        // The shown tilt approaches the demo's over some frames, so it gets about a second and a
        // half to settle before it is read.
        for (int i = 0; i < 100; i++) host.RunFrame();
        Assert.Equal(Phase.Saved, packs.Current);
        var book = packs.Card!.Children.Single(c => c.Name == "Book card");
        var m = book.GetComponent<MeshRenderer>()!.Material!;
        // The moving sheen is a child node and the foil is a material, and the card must wear one
        // or the other: the sheen is expected exactly when the shader is absent.
        bool gleam = book.Children.Any(c => c.Name == "Book card sheen");
        if (!shader)
        {
            Assert.Equal("Book card", m.Name);
            Assert.Null(m.Shader);
            Assert.True(gleam);
            return;
        }
        // The foil textures are arrays indexed by the rarity's enum value, so reordering either
        // one alone would dress cards in another rarity's foil.
        int k = (int)rarity;
        Assert.Equal("Book card foil", m.Name);
        Assert.Same(art.cardFoil, m.Shader);
        Assert.Same(art.foilMs[k], m.GetTexture("_MsMap"));
        Assert.Same(art.foilHolo[k], m.GetTexture("_HoloMap"));
        Assert.Same(art.foilNormal[k], m.GetTexture("_BumpMap"));
        Assert.NotNull(m.Target);
        var st = m.GetColor("_MaskST");
        Assert.Equal((1.01711f, 1.01721f, -0.008557f, -0.008607f), (st.R, st.G, st.B, st.A));
        // the tilt has settled on the demo's: the foil and the lean follow the same value
        var tilt = m.GetColor("_Tilt");
        Assert.Equal(0.6f, tilt.R, 2);
        Assert.Equal(-0.4f, tilt.G, 2);
        Assert.False(gleam);
    }

    [Fact]
    public void BeforeTheInterfacePlacesTheAlbumButtonTheCardFliesFifteenPercentAcrossAndSixUp()
    {
        var (_, rig) = PackRig.Stage();
        var packs = rig.Packs;
        // AlbumPoint takes a depth and answers in the stage's own space, so the point must go
        // through the stage's transform before it can be projected to the screen.
        var p = packs.AlbumPoint(PackOpening.Middle.Z);
        Assert.Equal(PackOpening.Middle.Z, p.Z, 3);
        var screen = packs.ScreenOf(packs.Stage!.TransformPoint(p));
        // On a 1280 × 720 screen this is 192 px from the left and 43.2 px from the bottom, as
        // ScreenOf counts Y upward. Half a pixel is allowed for rounding.
        Assert.Equal(0.15f * 1280, screen.X, 0.5f);
        Assert.Equal(0.06f * 720, screen.Y, 0.5f);
    }

    [Fact]
    public void TheCardFliesToWhereTheInterfaceDrewTheAlbumButton()
    {
        var (_, rig) = PackRig.Stage(hud: true);
        var packs = rig.Packs;
        // The Dock exists only when the rig is built with the interface. The place is given in the
        // same pixels that ScreenOf returns, so the two compare without a flip.
        rig.Game.Hud.Panels.Get<Dock>().PlaceAlbumButton(new Vector2(88, 70));
        var screen = packs.ScreenOf(packs.Stage!.TransformPoint(packs.AlbumPoint(PackOpening.Middle.Z)));
        Assert.Equal(88, screen.X, 0.5f);
        Assert.Equal(70, screen.Y, 0.5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AScriptedSwipeCutsThePackByTouchAsByMouse(bool touch)
    {
        // The scripted input is handed to the stage so that the cut is driven by the game's
        // pointer; Stroke and DemoMouse are left out, as they would bypass it.
        var input = new InputSystem();
        var script = new ScriptedInput { ScreenWidth = 1280, ScreenHeight = 720 };
        var (host, rig) = PackRig.Stage(input: input);
        var packs = rig.Packs;
        // Makes the game take its pointer from touch or not, matching what the script sends in
        // each case.
        rig.Game.Pointer.ForceTouch = touch;
        packs.Show(PackRig.Result(rig.Card(Rarity.Common)), null);
        int step = 0;
        for (int i = 0; i < 400 && packs.Current <= Phase.Cut; i++)
        {
            if (packs.Current == Phase.Cut)
            {
                var (a, b) = packs.DemoCutLine;
                // Moves a thirtieth of the line a frame, starting at 0 and reaching the end on the
                // 31st step. That is far below the jump limit of 0.3, and the clamp holds the
                // pointer at the end afterwards.
                var at = a + (b - a) * Math.Clamp(step++ / 30f, 0, 1);
                // The cut line counts Y from the bottom and the scripted device from the top, so
                // it is flipped here. The values are fresh locals because the lambda keeps them.
                float x = at.X, y = 720 - at.Y;
                script.Then(f =>
                {
                    if (touch) f.TouchMove(0, x, y);
                    else f.MoveMouse(x, y);
                });
            }
            else script.Idle();
            // Input must be updated before the frame, or the show would see the pointer of the
            // step before.
            input.Update(script);
            host.RunFrame();
        }
        Assert.True(packs.Current > Phase.Cut, $"still {packs.Current} after {step} steps");
        // A full sweep is 31 steps; the range leaves a few frames for the cut to finish a little
        // early or late, but rules out one that jumps or stalls.
        Assert.InRange(step, 25, 34);
        Assert.Equal(1, packs.Progress);
    }
}
