using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The touch review: played headless frame by frame, and in a window for its stills.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class TouchSceneTests(SceneRuns runs)
{
    static readonly string[] StillNames =
        ["stills/t1-casa", "stills/t2-pinch", "stills/t3-pan", "stills/t4-giro", "stills/t5-ventana-atras", "stills/t6-decorar", "stills/t7-lista"];

    [Fact]
    public void TheGesturesMoveTheCameraTheBackActionClosesOnlyThePantryAndNothingIsSaved()
    {
        using var shell = new ShellHarness();
        string capture = Path.Combine(shell.Folder, "capture");
        var game = shell.Boot(["-tobriscaDemo", "-captureDir", capture, "-demoScene", "tactil", "-demoCats", "0"]);
        var director = shell.Game!.Node.GetComponent<DemoDirector>()!;
        var host = shell.App!.Host;
        var rig = game.Rig;
        var hud = game.Hud;

        // each change of the wanted view and of what is open, while the scene films
        var views = new List<(float Distance, float Yaw, Vector3 Target)>();
        var open = new List<string>();
        var outside = new List<string>();
        var seen = new HashSet<string>();
        for (int i = 0; i < DemoDirector.MaxSceneSteps && host.RunFrame(); i++)
        {
            if (!director.capturing) continue;
            var view = (rig.distance, rig.yaw, rig.target);
            if (views.Count == 0 || views[^1] != view) views.Add(view);
            string now = hud.Window + (hud.MenuOpen ? " menu " + hud.Menu : "") + " " + game.Interaction.Mode;
            if (open.Count == 0 || open[^1] != now) open.Add(now);
            foreach (var key in new[] { "window", "window.close", "decor.tiles", "room.panel" })
                if (hud.AnchorRect(key) is { } r)
                {
                    seen.Add(key);
                    if (r.X < 0 || r.Y < 0 || r.XMax > hud.vw + 0.5f || r.YMax > hud.vh + 0.5f)
                        outside.Add($"{key} {r} outside {hud.vw}x{hud.vh} with {now}");
                }
        }
        Assert.True(host.HasQuit, "the scene ended by itself");

        var log = File.ReadAllLines(Path.Combine(capture, DemoDirector.LogFileName));
        Assert.Equal(2, log.Length);
        // 24 frames before each of the four house stills, 12 and 24 for the window and decorating, 12 + 12 for the list
        Assert.Equal("00156 end: touch review, frames 156", log[1]);

        // the house, halfway in, panned against the fingers, turned 20 degrees, then the decorated room
        Assert.Equal(5, views.Count);
        var (house, pinch, pan, turn) = (views[0], views[1], views[2], views[3]);
        Assert.Equal(house.Distance / 2, pinch.Distance, 3);
        Assert.Equal((0f, house.Target), (pinch.Yaw, pinch.Target));
        Assert.Equal(pinch.Distance, pan.Distance);
        Assert.Equal(0f, pan.Yaw);
        // (120, 60) screen points against the fingers, scaled by the distance
        Assert.Equal(new Vector2(120, 60).Length() * pan.Distance * 0.0016f, Vector3.Distance(pinch.Target, pan.Target), 3);
        Assert.True(pan.Target.Y < pinch.Target.Y, $"{pinch.Target} to {pan.Target}");
        Assert.Equal(pan.Distance, turn.Distance, 3);
        Assert.Equal(pan.Target, turn.Target);
        Assert.Equal(20f, turn.Yaw, 3);

        // the pantry closes with no menu and no mode change in between; the market replaces the shop at once
        Assert.Equal(["None Play", "Pantry Play", "None Decor", "Market Play"], open);
        // the windows, the decor tray and the room card of the touch layout at 1.3 lie inside the canvas
        Assert.Equal(["decor.tiles", "room.panel", "window", "window.close"], seen.Order(StringComparer.Ordinal));
        Assert.Empty(outside);

        // forced touch and the larger interface stay in memory: no settings file anywhere
        Assert.True(game.Pointer.ForceTouch);
        Assert.Equal(1.3f, game.Settings.UiScale);
        Assert.True(game.Clock.paused);
        Assert.Empty(Directory.GetFiles(shell.Folder, SettingsStore.FileName, SearchOption.AllDirectories));
    }

    [SkippableFact]
    public async Task TheTouchReviewWritesItsSevenStillsInTheirFolderAndTheCameraMovesInThePinchAndTheTurn()
    {
        var run = await runs.Window("tactil");
        run.CheckCommon();
        Assert.Equal(StillNames, run.Stills.Keys.Order(StringComparer.Ordinal));
        Assert.Matches(@"^end: touch review, frames \d+$", run.End);
        Assert.Single(run.Log);
        Assert.Empty(Directory.GetFiles(run.Root, SettingsStore.FileName, SearchOption.AllDirectories));

        // a good part of the house moves on the screen when the camera does; the wandering cats alone change little
        foreach (var (before, after) in new[] { ("t1-casa", "t2-pinch"), ("t3-pan", "t4-giro") })
        {
            double share = ChangedShare(run.Stills["stills/" + before], run.Stills["stills/" + after]);
            Assert.True(share > 0.25, $"{before} to {after}: {share:0.00} of the view changed");
        }
    }

    /// <summary>The share of sample points between the top bar and the hot bar whose brightness differs clearly.</summary>
    static double ChangedShare(string a, string b)
    {
        var ia = Raylib_cs.Raylib.LoadImage(a);
        var ib = Raylib_cs.Raylib.LoadImage(b);
        try
        {
            Assert.True(ia.Width > 0 && ib.Width == ia.Width && ib.Height == ia.Height);
            int changed = 0, n = 0;
            for (int y = 0; y < 24; y++)
                for (int x = 0; x < 48; x++, n++)
                {
                    int px = ia.Width * (x + 1) / 50, py = ia.Height / 9 + ia.Height * 2 / 3 * y / 24;
                    if (MathF.Abs(Luma(Raylib_cs.Raylib.GetImageColor(ia, px, py)) - Luma(Raylib_cs.Raylib.GetImageColor(ib, px, py))) > 0.1f) changed++;
                }
            return changed / (double)n;
        }
        finally { Raylib_cs.Raylib.UnloadImage(ia); Raylib_cs.Raylib.UnloadImage(ib); }
    }

    static float Luma(Raylib_cs.Color c) => (0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B) / 255f;
}
