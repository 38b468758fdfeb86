/*
 * Draws cats into a real window, one tile per act, face, body or tool, and writes each grid as a
 * PNG for a person to look at. The tests share one path: open a CatTiles, then for each tile take
 * a spot, place a cat, bring its CatLook into the state to show, and shoot it. The automatic
 * checks are coarse, such as the number of colours in a tile or its draw calls, and leave the
 * judgement of the pose to the eye. Tiles are indexed in the order they were shot.
 */
using System.Numerics;
using Tobrisca.Engine;
using Xunit.Abstractions;

namespace Tobrisca.Game.Tests;

/// <summary>
/// The acts, faces, bodies and tools drawn in a window, each sheet a grid of labelled tiles kept in the folder
/// TOBRISCA_CAT_SHEETS names. Skipped without a display.
/// </summary>
[Trait(TestKind.Name, TestKind.Window)]
[Collection(WindowCollection.Name)]
public class CatActSheetTests(ITestOutputHelper output)
{
    // the act, when in its motion to freeze it, and how far the cat is turned from facing the camera
    private static readonly (string act, float at, float yaw)[] Acts =
    [
        ("Eat", 0.35f, 50), ("Poop", 0.3f, 60), ("Bath", 0.3f, 30), ("Shower", 0.2f, 30),
        ("Complain", 0.3f, 70), ("Sweep", 0.25f, 30), ("Work_Worker", 0.5f, 55), ("Work_Builder", 0.35f, -60),
        ("Work_Cook_Chop", 0.25f, 50), ("Work_Cook_Stir", 0.3f, 40), ("Work_Recycler", 0.75f, 50), ("Work_Explorer", 0.25f, -30),
        ("BiteCable", 0.4f, 60), ("BreakPipe", 0.38f, 70), ("Itch", 0.3f, 50), ("ShakeDry", 0.3f, 20),
        ("Scared", 0.5f, 60), ("Wade", 0.2f, 70), ("Knocked", 0.4f, 30), ("HailTaxi", 0.2f, -30),
    ];

    [SkippableFact]
    public void EveryActShowsItsOwnMotion()
    {
        // Comes before the window is opened, since opening one needs the display.
        Skip.IfNot(RaylibHost.DisplayAvailable, GameWindowTests.NoDisplay);
        using var tiles = new CatTiles("Tobrisca actos");
        // The acts outnumber these cards, so they are dealt round again: the ninth act, i = 8,
        // gets cards[0].
        int[] cards = [1, 2, 3, 4, 5, 6, 7, 8];
        for (int i = 0; i < Acts.Length; i++)
        {
            var (act, at, yaw) = Acts[i];
            var spot = tiles.NextSpot();
            var agent = tiles.Place("a" + i, tiles.Stage.Rules.cats[cards[i % cards.Length]].number, spot, 180 - yaw);
            var look = agent.look!;
            // Puts the next blink so far off that it does not fall into the shot.
            look.BlinkIn = 999;
            // the work acts with the tool of their trade
            Core.Profession? trade = act switch
            {
                "Sweep" or "Work_Recycler" => Core.Profession.Cleaner, "Work_Worker" => Core.Profession.Worker,
                "Work_Builder" => Core.Profession.Builder, "Work_Explorer" => Core.Profession.Explorer,
                _ when act.StartsWith("Work_Cook", StringComparison.Ordinal) => Core.Profession.Cook, _ => null,
            };
            look.SetTool(tiles.Stage.Art!.tools, trade, 3);
            look.SetAct(act, false);
            // Fails if the name was resolved to a fallback or to nothing, which the picture alone
            // might not give away.
            Assert.Equal(act, look.ActState);
            var anim = look.Animator!;
            // Jumps past the fade that SetAct began; the speed of 0 then holds that moment however
            // many frames the shot takes.
            anim.Play(act, at);
            anim.Speed = 0;
            tiles.Shoot(act, spot + new Vector3(0, 0.45f, 0), 2.3f, () => look.Frame(1 / 30f, false, false, false, false, false, false, false), 14);
            Assert.True(tiles.Colours(i) > 60, act + " looks blank");
        }
        var png = tiles.Write("cat-acts.png", 5);
        output.WriteLine(png);
    }

    [SkippableFact]
    public void FacesShowTheMoodsAndTheBirthTable()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, GameWindowTests.NoDisplay);
        using var tiles = new CatTiles("Tobrisca caras");
        var birth = tiles.Stage.Art!.FaceOf("Cat_Give_Birth");
        Assert.NotNull(birth);
        // the face, what makes it, and how long to run it (the birth table at its start, its strain and its relief)
        (string label, Action<CatLook> set, bool happy, bool unhappy, bool resting, float seconds)[] faces =
        [
            ("Feliz", _ => { }, true, false, false, 1),
            ("Triste", _ => { }, false, true, false, 1),
            ("Enfadado", l => l.PregMood = 1, false, false, false, 1),
            ("Entornado", l => l.PregMood = 3, false, false, false, 1),
            ("Parpadeo", l => l.BlinkIn = 0.95f, false, false, false, 1),
            ("Parto: comienzo", l => l.PlayFace(birth), false, false, false, 0.1f),
            ("Parto: esfuerzo", l => l.PlayFace(birth), false, false, false, 0.8f),
            ("Parto: alivio", l => l.PlayFace(birth), false, false, false, 3.2f),
        ];
        for (int i = 0; i < faces.Length; i++)
        {
            var (label, set, happy, unhappy, resting, seconds) = faces[i];
            var spot = tiles.NextSpot();
            var look = tiles.Place("f" + i, 1 + 3 * i, spot, 180).look!;
            // Must come before the row's own action, which may override it: the blink row sets
            // 0.95, so that the blink falls due just before its run of 1 s ends.
            look.BlinkIn = 999;
            look.Animator!.Speed = 0;
            set(look);
            // At 30 steps a second the 0.1, 0.8 and 3.2 s of the birth table come to 3, 24 and 96
            // steps.
            int steps = (int)(seconds * 30);
            for (int k = 0; k < steps; k++) look.Frame(1 / 30f, false, false, false, false, resting, happy, unhappy);
            // No callback is given, so the shot does not step a timed face past the moment reached
            // above.
            tiles.Shoot(label, spot + new Vector3(0, resting ? 0.3f : 0.56f, 0), resting ? 1.6f : 1.35f, null, resting ? 30 : 8);
            Assert.True(tiles.Colours(i) > 60, label + " looks blank");
        }
        output.WriteLine(tiles.Write("cat-faces.png", 4));
    }

    [SkippableFact]
    public void BodiesShowThePresetsTheFatTheBellyAndTheScruff()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, GameWindowTests.NoDisplay);
        using var tiles = new CatTiles("Tobrisca cuerpos");
        var stage = tiles.Stage;
        // Has to be read before the next line clears it, and the clearing has to come before the
        // first Place, which dresses the cat.
        var presets = CatLook.ParseAnatomies(stage.Art!.anatomyPresets!);
        stage.Art.anatomyPresets = null; // dressed plain, then each given its preset by hand
        int n = 0;
        foreach (var preset in presets)
        {
            var spot = tiles.NextSpot();
            var agent = tiles.Place("m" + n, 2 + 4 * n, spot, 215);
            var look = agent.look!;
            look.SetAnatomy(stage.Art.anatomy, preset, stage.Crowd.FurColour(agent));
            Assert.Equal(preset.name, look.AnatomyName);
            // 20 steps, two thirds of a second, give the new body time to settle before the shot.
            Still(look, 20);
            tiles.Shoot(preset.name, spot + new Vector3(0, 0.42f, 0), 2f, () => Still(look, 1), 12);
            n++;
        }
        var fat = tiles.NextSpot();
        var fatLook = tiles.Place("fat", 9, fat, 215, Core.Sex.Female).look!;
        fatLook.SetChubby(1);
        tiles.Shoot("Gata gordita", fat + new Vector3(0, 0.42f, 0), 2f, () => Still(fatLook, 1), 12);

        var preg = tiles.NextSpot();
        var pregLook = tiles.Place("preg", 12, preg, 120, Core.Sex.Female).look!;
        pregLook.Pregnant = true;
        // Runs 5 s in the order Frame, host frame, Late, where Still calls Frame alone. The shadow
        // quad is checked once that has passed.
        for (int k = 0; k < 150; k++) { pregLook.Frame(1 / 30f, false, false, false, false, false, false, false); tiles.Host.RunFrame(); pregLook.Late(); }
        Assert.True(pregLook.ShadowQuad is { Enabled: true });
        tiles.Shoot("Embarazada", preg + new Vector3(0, 0.4f, 0), 2f, () => Still(pregLook, 1), 20);

        var held = tiles.NextSpot() + new Vector3(0, 0.5f, 0);
        var heldLook = tiles.Place("held", 15, held, 160).look!;
        // The third flag says that the cat is held. One second of it must bring the scruff weight
        // above 0.3.
        for (int k = 0; k < 30; k++) { heldLook.Frame(1 / 30f, false, false, true, false, false, false, false); tiles.Host.RunFrame(); heldLook.Late(); }
        Assert.True(heldLook.ScruffW > 0.3f);
        Assert.NotNull(heldLook.HeldTip());
        // The held flag stays set but no time passes, so the callback keeps the cat held without
        // easing the pose any further.
        tiles.Shoot("Cogido del pescuezo", held + new Vector3(0, 0.3f, 0), 2.2f, () => { heldLook.Frame(0, false, false, true, false, false, false, false); }, 10);
        output.WriteLine("draw calls per tile: " + string.Join(" ", tiles.DrawCalls));
        output.WriteLine(tiles.Write("cat-bodies.png", 4));
    }

    [SkippableFact]
    public void ToolsShowEveryProfessionAtEveryLevel()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, GameWindowTests.NoDisplay);
        using var tiles = new CatTiles("Tobrisca herramientas");
        var kit = tiles.Stage.Art!.tools;
        (Core.Profession p, string act)[] jobs =
        [
            (Core.Profession.Worker, "Work_Worker"), (Core.Profession.Builder, "Work_Builder"), (Core.Profession.Cook, "Work_Cook_Chop"),
            (Core.Profession.Cleaner, "Sweep"), (Core.Profession.Explorer, ""),
        ];
        // Runs on across the professions instead of starting again, so the 25 tiles get the names
        // t0 to t24 and the cat numbers 1 to 25.
        int i = 0;
        foreach (var (p, act) in jobs)
            for (int level = 1; level <= 5; level++, i++)
            {
                var spot = tiles.NextSpot();
                var look = tiles.Place("t" + i, 1 + i, spot, 135).look!;
                look.SetTool(kit, p, level);
                Assert.True(look.HasTool);
                var anim = look.Animator!;
                // The explorer has no work act in this list, so it gets 20 ordinary frames in
                // place of a jump to a chosen moment.
                if (act.Length > 0) { look.SetAct(act, false); anim.Play(act, 0.3f); }
                else for (int k = 0; k < 20; k++) look.Frame(1 / 30f, false, false, false, false, false, false, false);
                anim.Speed = 0;
                tiles.Shoot(p + " " + level, spot + new Vector3(0, 0.42f, 0), 2f, () => Still(look, 1), 14);
            }
        // the floor, the wall, and the cat in its coat, its eyes and one draw for every piece it wears
        output.WriteLine("draw calls per tile: " + string.Join(" ", tiles.DrawCalls));
        // Fewer than 3 would mean that something is missing from the tile, more than 5 that a tool
        // is drawn in more calls than it should need.
        Assert.All(tiles.DrawCalls, d => Assert.InRange(d, 3, 5));
        output.WriteLine(tiles.Write("cat-tools.png", 5));
    }

    /// <summary>
    /// Steps the look by 1/30 s a frame with every state flag off. It runs neither the host nor
    /// Late, so anything that depends on those needs a loop of its own.
    /// </summary>
    private static void Still(CatLook look, int frames)
    {
        for (int k = 0; k < frames; k++) look.Frame(1 / 30f, false, false, false, false, false, false, false);
    }
}
