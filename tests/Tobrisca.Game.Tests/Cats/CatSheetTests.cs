/*
 * Renders a contact sheet of cats through a hidden window, saves it as a PNG and checks the pixels
 * for variety. The test picks twelve cards, places them with the special cats and the posed ones,
 * runs frames so that the free cats settle, then captures the screen and reads the file back.
 * Posed cats are pinned by Freeze and get no Frame calls; the others are stepped by hand before
 * each rendered frame. SheetFolder, Room and Backdrop build the output folder and the set and keep
 * no state of their own.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using Xunit.Abstractions;
using R = Raylib_cs.Raylib;

namespace Tobrisca.Game.Tests;

/// <summary>
/// Draws the code-built cats in a window and keeps the sheet "cat-sheet.png" in the folder TOBRISCA_CAT_SHEETS
/// names (else a temporary folder): a dozen cards of every rarity, a kitten, a female, a courier, the base states
/// and one cat in four walk frames. Skipped without a display.
/// </summary>
[Trait(TestKind.Name, TestKind.Window)]
[Collection(WindowCollection.Name)]
public class CatSheetTests(ITestOutputHelper output)
{
    internal static string SheetFolder()
    {
        // An empty variable counts as unset. The temporary folder carries the process id, so two
        // runs at the same time don't overwrite each other's sheets.
        var dir = Environment.GetEnvironmentVariable("TOBRISCA_CAT_SHEETS") is { Length: > 0 } d ? d
            : Path.Combine(Path.GetTempPath(), $"tobrisca-cats-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>A room corner to stand the cats in, lit with the game's own look.</summary>
    internal static Camera Room(Scene scene, int width, int height, Vector3 eye, Vector3 target)
    {
        scene.Create("Sol").AddComponent<DirectionalLight>();
        var camNode = scene.Create("Camera");
        var cam = camNode.AddComponent<Camera>();
        cam.FieldOfView = 40; cam.Near = 0.3f; cam.Far = 200;
        cam.ViewportSize = new Vector2(width, height);
        scene.MainCamera = cam;
        // The position comes first, since LookAt turns the camera from where it stands toward the
        // target.
        camNode.Position = eye;
        SampleHouseStillTests.LookAt(camNode, target);
        new SceneLook(false).Apply(cam);
        Backdrop(scene, 40, 0, 5);
        return cam;
    }

    /// <summary>A warm wooden floor and a cream wall behind it, width units wide around x.</summary>
    internal static void Backdrop(Scene scene, float width, float x, float wallZ)
    {
        var floor = scene.Create("Floor").AddComponent<MeshRenderer>();
        floor.Mesh = MeshBuilder.Box(new Vector3(width, 0.1f, 16));
        floor.Material = new Material { Name = "Floor", Color = new ColorF(0.8f, 0.62f, 0.46f) };
        // The box is 0.1 thick and centred on its node, so at -0.05 its top lies at height 0,
        // where the cats' feet go. In depth it runs from z -6 to 10.
        floor.Node.Position = new Vector3(x, -0.05f, 2);
        var wall = scene.Create("Wall").AddComponent<MeshRenderer>();
        wall.Mesh = MeshBuilder.Box(new Vector3(width, 12, 0.2f));
        wall.Material = new Material { Name = "Wall", Color = new ColorF(0.98f, 0.9f, 0.8f) };
        // Twelve units high and centred at 6, so the wall rises from the floor at 0.
        wall.Node.Position = new Vector3(x, 6, wallZ);
    }

    /// <summary>
    /// State and Time go to the animator's Play; Flag names the parameter that belongs to the
    /// state. "Walk" is not a bool but stands for a Speed of 1, and null sets no parameter.
    /// </summary>
    private sealed record Pose(string State, float Time, string? Flag = null);

    [SkippableFact]
    public void TheSheetShowsFinishedCatsThatDifferInColour()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, GameWindowTests.NoDisplay);
        const int W = 1920, H = 1080;
        // Hidden, without vsync or a frame limit, so the frames run as fast as they render.
        using var host = new RaylibHost(new RaylibWindowOptions(W, H, "Tobrisca gatos", VSync: false, TargetFrameRate: 0, Hidden: true));
        var scene = host.Scene;
        var cam = Room(scene, W, H, new Vector3(0, 5.2f, -7.4f), new Vector3(0, 0.3f, 1.3f));
        var stage = new CatStage(scene);

        // a dozen cards, three of each rarity, as many coats as there are
        var cards = new List<CatDef>();
        foreach (var rarity in new[] { Rarity.Common, Rarity.Uncommon, Rarity.Rare, Rarity.Legendary })
        {
            var seen = new HashSet<CatPattern>();
            // First pass: a card is taken only if its pattern is new within the rarity, up to
            // three.
            foreach (var c in stage.Rules.cats.Where(c => c.rarity == rarity))
                if (cards.Count(x => x.rarity == rarity) < 3 && seen.Add(CatCoat.For(c.number).Pattern)) cards.Add(c);
            // Second pass fills the gaps: a rarity with only two patterns has two cards so far and
            // gets a third here, whatever its pattern.
            foreach (var c in stage.Rules.cats.Where(c => c.rarity == rarity))
                if (cards.Count(x => x.rarity == rarity) < 3 && !cards.Contains(c)) cards.Add(c);
        }
        // Four rarities with three cards each; it fails if a rarity has fewer than three. The
        // indexes into cards and looks below rely on twelve.
        Assert.Equal(12, cards.Count);

        var looks = new List<(CatCrowd.Agent agent, Pose? pose)>();
        float[] xs = [-4.3f, -2.6f, -0.9f, 0.8f, 2.5f, 4.2f];
        for (int i = 0; i < 12; i++)
        {
            // Six columns and two rows: card 7 stands in column 1 of the nearer row, at z 1.8.
            // Neighbours turn 28 degrees to either side of 180.
            var at = new Vector3(xs[i % 6], 0, i < 6 ? 3.2f : 1.8f);
            looks.Add((stage.Place("c" + i, cards[i].id!, at, 180 + (i % 2 == 0 ? 28 : -28)), null));
        }
        // the kitten, a female, a courier, and the base states
        looks.Add((stage.Place("kit", cards[0].id!, new Vector3(xs[0], 0, 0.4f), 200, growing: true), null));
        looks.Add((stage.Place("fem", cards[4].id!, new Vector3(xs[1], 0, 0.4f), 160, Sex.Female), null));
        var courier = scene.Create("Courier");
        courier.LocalScale = new Vector3(0.5f);
        // At scale 0.5 the model hangs half a unit below its node, so a height of 0.5 puts the
        // feet on the floor.
        courier.Position = new Vector3(xs[2], 0.5f, 0.4f);
        courier.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 1.1f);
        // Attached directly and not through the crowd, so it is missing from looks and from
        // Crowd.Modelled and needs its own Frame call in the loop.
        var mafia = CatLook.Attach(courier, stage.Art!.Mafia(204)!, stage.Art.controller, false, false, null, null, false, null, null);
        looks.Add((stage.Place("sleep", cards[1].id!, new Vector3(xs[3], 0, 0.4f), 205), new Pose("Sleep", 0.3f, "Resting")));
        // Held and falling cats are placed above the floor, as their poses would look wrong
        // standing on it.
        looks.Add((stage.Place("held", cards[2].id!, new Vector3(xs[4], 0.55f, 0.4f), 180), new Pose("Held", 0.25f, "Held")));
        looks.Add((stage.Place("fall", cards[3].id!, new Vector3(xs[5], 0.4f, 0.4f), 210), new Pose("Fall", 0.3f, "Flying")));
        // one cat in four frames of its walk, side on: a tabby, whose stripes show the legs' swing
        var walker = stage.Rules.cats.First(c => CatCoat.For(c.number).Pattern == CatPattern.Tabby).id!;
        // Four copies from x -3.3 to 3.3, at 0, 0.25, 0.5 and 0.75 of the walk.
        for (int f = 0; f < 4; f++)
            looks.Add((stage.Place("walk" + f, walker, new Vector3(-3.3f + 2.2f * f, 0, -1.3f), 260), new Pose("Walk", f * 0.25f, "Walk")));

        // 21 cats went through the crowd. One that kept its placeholder would make Modelled
        // smaller, and its look would be null in the loops below.
        Assert.Equal(stage.Crowd.Modelled, looks.Count);
        var frozen = looks.Where(l => l.pose is not null).ToList();
        foreach (var (agent, pose) in frozen) Freeze(agent.look!, pose!);
        for (int frame = 0; frame < 40; frame++)
        {
            // Posed cats are left out because Frame sets the animator's parameters from its flags,
            // and all false would take back what Freeze set. Cats c1 and c6 are stepped as happy.
            foreach (var (agent, pose) in looks)
                if (pose is null) agent.look!.Frame(1 / 30f, false, false, false, false, false, agent.id == "c1" || agent.id == "c6", false);
            mafia.Frame(1 / 30f, false, false, false, false, false, true, false);
            host.RunFrame();
            foreach (var (agent, _) in looks) agent.look!.Late();
        }
        // Pins the poses once more just before the picture, and the next frame draws them.
        foreach (var (agent, pose) in frozen) Freeze(agent.look!, pose!);
        host.RunFrame();

        string png = Path.Combine(SheetFolder(), "cat-sheet.png");
        // This only files a request; the picture is taken during the RunFrame that follows, so
        // Done and Ok mean nothing before it.
        var req = host.CaptureScreen(png);
        host.RunFrame();
        Assert.True(req.Done && req.Ok, req.Error);
        output.WriteLine($"{png}: draw calls {host.LastFrame.DrawCalls}, triangles {host.LastFrame.Triangles}");

        var img = R.LoadImage(png);
        try
        {
            // Samples every eighth pixel, 240 by 135 points, and drops the lowest three bits of
            // each channel so that slight shading doesn't pass for a new colour.
            var colours = new HashSet<(int, int, int)>();
            for (int y = 0; y < img.Height; y += 8)
                for (int x = 0; x < img.Width; x += 8)
                {
                    var c = R.GetImageColor(img, x, y);
                    colours.Add((c.R / 8, c.G / 8, c.B / 8));
                }
            Assert.True(colours.Count > 400, $"only {colours.Count} colours: the sheet looks blank");

            // the dozen cards wear different coats: the middle of their backs differs in colour
            var coats = new HashSet<(int, int, int)>();
            for (int i = 0; i < 12; i++)
            {
                var go = looks[i].agent.go!;
                var s = cam.WorldToScreen(go.Position + new Vector3(0, -0.5f + 0.5f, 0));
                // A cat outside the picture would have no pixels to sample, so its projected point
                // must lie within the window.
                Assert.InRange(s.X, 0, W); Assert.InRange(s.Y, 0, H);
                int r = 0, g = 0, b = 0, n = 0;
                // Averages a patch of 7 by 7 pixels, 49 in all, so that a single stripe or edge
                // doesn't decide the colour.
                for (int dy = -3; dy <= 3; dy++)
                    for (int dx = -3; dx <= 3; dx++, n++)
                    {
                        var c = R.GetImageColor(img, (int)s.X + dx, (int)s.Y + dy);
                        r += c.R; g += c.G; b += c.B;
                    }
                // Steps of 24 merge near shades: averages of 100 and 119 both give 4, while 120
                // gives 5.
                coats.Add((r / n / 24, g / n / 24, b / n / 24));
            }
            // Twelve cards may share colours, so five distinct ones are enough.
            Assert.True(coats.Count >= 5, $"the twelve cats show only {coats.Count} coat colours");
        }
        finally { R.UnloadImage(img); }
    }

    /// <summary>
    /// Holds an animator at one moment of one state. The matching parameter is set along with Play
    /// so that the controller has no cause to leave the state, and a Speed of 0 stops its time.
    /// Calling it again gives the same pose.
    /// </summary>
    private static void Freeze(CatLook look, Pose pose)
    {
        var a = look.Animator!;
        if (pose.Flag == "Walk") a.SetFloat("Speed", 1);
        else if (pose.Flag is { } flag) a.SetBool(flag, true);
        a.Play(pose.State, pose.Time);
        a.Speed = 0;
    }
}
