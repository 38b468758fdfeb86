/*
 * Runs one long click sequence in a hidden raylib window and checks both the game state and the
 * pixels of saved captures. ScreenBox projects a node's drawn bounds to the screen, Capture writes
 * a frame to a PNG, and OutlinePixels counts pixels of an outline colour inside that box. Outlines
 * are judged by comparison with one baseline capture, taken before any item is clicked, so the
 * camera must not move after it. The steps build on each other and cannot be reordered freely.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using Xunit.Abstractions;
using R = Raylib_cs.Raylib;

namespace Tobrisca.Game.Tests;

/// <summary>
/// The interaction in a real window: a scripted mouse clicks at the screen points where the room, a station, a
/// feeder, the door and a stand-in cat are seen, and the captures must show the outlines the clicks ask for.
/// TOBRISCA_OUTLINE_STILLS names a folder to keep the captures in (else a temp folder).
/// </summary>
[Trait(TestKind.Name, TestKind.Window)]
[Collection(WindowCollection.Name)]
public class InteractionWindowTests(ITestOutputHelper output)
{
    // share of the pixels near an object's screen box that have the outline's colour
    static int OutlinePixels(string png, (Vector2 min, Vector2 max) box, ColorF colour)
    {
        // The image is held in native memory that the garbage collector does not manage, hence the
        // finally that unloads it.
        var img = R.LoadImage(png);
        try
        {
            // The result is a plain pixel count, so it means something only against another
            // capture measured with the same box.
            int n = 0;
            // The box grows by 8 pixels to take in an outline drawn just outside the object, then
            // is clamped so that no pixel outside the image is read.
            int x0 = Math.Max(0, (int)box.min.X - 8), x1 = Math.Min(img.Width - 1, (int)box.max.X + 8);
            int y0 = Math.Max(0, (int)box.min.Y - 8), y1 = Math.Min(img.Height - 1, (int)box.max.Y + 8);
            var (r, g, b, _) = colour.ToBytes();
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    var c = R.GetImageColor(img, x, y);
                    // Channel differences are summed: 19 off in red, green and blue gives 57 and
                    // counts, 20 off in each gives 60 and does not.
                    if (Math.Abs(c.R - r) + Math.Abs(c.G - g) + Math.Abs(c.B - b) < 60) n++;
                }
            return n;
        }
        finally { R.UnloadImage(img); }
    }

    static (Vector2 min, Vector2 max) ScreenBox(InteractionRig r, Node n)
    {
        // Starting from the opposite extremes lets the first projected corner replace both values.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var mr in n.GetComponentsBelow<MeshRenderer>())
        {
            var b = HouseView.DrawnBounds(mr);
            for (int i = 0; i < 8; i++)
            {
                // The three bits of i choose the corner: i = 5 (binary 101) takes max X, min Y and
                // max Z. All eight are needed because any of them can be outermost on the screen.
                var p = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var s = r.Screen(p);
                min = Vector2.Min(min, s);
                max = Vector2.Max(max, s);
            }
        }
        return (min, max);
    }

    static string Capture(InteractionRig r, string folder, string name)
    {
        string png = Path.Combine(folder, name + ".png");
        // The request comes first and the frame run by Idle fulfils it; checking Done before that
        // frame would be too early.
        var req = r.Host.CaptureScreen(png);
        r.Idle();
        Assert.True(req.Done && req.Ok, req.Error);
        return png;
    }

    [SkippableFact]
    public void ClicksSelectARoomOutlineAStationAndAFeederLockADoorAndPickACatInGreen()
    {
        // Comes before the window is created, so a machine without a display skips instead of
        // failing.
        Skip.IfNot(RaylibHost.DisplayAvailable, GameWindowTests.NoDisplay);
        // An unset or empty variable falls back to a temp folder that carries the process id,
        // which keeps runs at the same time apart.
        string folder = Environment.GetEnvironmentVariable("TOBRISCA_OUTLINE_STILLS") is { Length: > 0 } keep
            ? keep : Path.Combine(Path.GetTempPath(), $"tobrisca-outlines-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);

        var s = InteractionRig.TwoRooms(out _, out var room);
        room.wallColor = "#C9DBE8";
        var desk = HouseRig.Put(s, room, "worker_desk", 3, 8);
        var feeder = HouseRig.Put(s, room, "table", 10, 7);
        var cat = InteractionRig.AddCat(s, room);
        // Declared before the rig, so it is disposed after the rig that draws into it.
        using var host = new RaylibHost(new RaylibWindowOptions(InteractionRig.Width, InteractionRig.Height, "Tobrisca interacción", VSync: false, TargetFrameRate: 0, Hidden: true));
        host.Scene.Create("Sol").AddComponent<DirectionalLight>().Node.Rotation = SceneLook.Euler(50, 30, 0);
        using var r = new InteractionRig(s, host: host);
        r.Game.Look.Apply(r.Cam);
        // the outlines are matched by their own colour: the look's vignette and occlusion would shade them
        r.Game.Look.PostFx = false;
        r.Game.Look.Refresh();
        r.Game.Scene.Render.Post.AmbientOcclusion.Enabled = false;
        r.Aim(new Vector3(11, 1.6f, 3), distance: 9, pitch: 14);
        var catNode = r.StandInCat(cat.id!, new Vector3(13.2f, 0.3f, 2.2f), new Vector3(0.7f, 0.6f, 0.5f));
        r.Idle(2);

        // the room, clicked on its back wall above the furniture
        r.Click(new Vector3(13.5f, 3.2f, 5.9f));
        Assert.Equal(room.id, r.Ix.SelectedModuleId);
        // The baseline for the later comparisons. The room is already selected here, so its own
        // outline is part of what gets subtracted.
        string plain = Capture(r, folder, "0-habitacion");

        var deskNode = r.View.ItemTransform(desk.id)!;
        r.Click(r.ItemAt(desk));
        Assert.Equal(desk.id, r.Ix.SelectedStationId);
        string station = Capture(r, folder, "1-estacion");
        // The camera has not moved since the plain capture, so one box serves for both images.
        var deskBox = ScreenBox(r, deskNode);
        int amberBefore = OutlinePixels(plain, deskBox, Highlight.Furniture);
        int amber = OutlinePixels(station, deskBox, Highlight.Furniture);
        output.WriteLine($"amber pixels round the station: {amberBefore} before, {amber} selected");
        // The margin of 150 is on top of amber-like pixels already present before the click.
        Assert.True(amber > amberBefore + 150, "the selected station is outlined in amber");

        var feederNode = r.View.ItemTransform(feeder.id)!;
        r.Click(r.ItemAt(feeder));
        Assert.Equal(feeder.id, r.Ix.BubbleItemId);
        string bubble = Capture(r, folder, "2-comedero");
        var feederBox = ScreenBox(r, feederNode);
        Assert.True(OutlinePixels(bubble, feederBox, Highlight.Furniture) > OutlinePixels(plain, feederBox, Highlight.Furniture) + 150,
            "the feeder whose bubble is open is outlined");

        // Single also demands that the house has exactly one door tag; a second would throw here.
        var key = r.Scene.All<DoorTag>().Single().key!;
        r.Click(new Vector3(8, 1.1f, 3));
        Assert.Contains(key, r.State.closedDoors);
        Assert.Equal("door", r.Hud.ShownToasts[^1].Icon);

        r.Click(catNode.Position);
        Assert.Equal(cat.id, r.Ix.SelectedCatId);
        // Picking the cat must also close the feeder's bubble, otherwise two things would count as
        // picked.
        Assert.Null(r.Ix.BubbleItemId);
        string picked = Capture(r, folder, "3-gato");
        var catBox = ScreenBox(r, catNode);
        int green = OutlinePixels(picked, catBox, Highlight.Cat);
        output.WriteLine($"green pixels round the cat: {OutlinePixels(plain, catBox, Highlight.Cat)} before, {green} selected");
        Assert.True(green > OutlinePixels(plain, catBox, Highlight.Cat) + 80, "the selected cat is outlined in green");
        output.WriteLine("captures in " + folder);
    }
}
