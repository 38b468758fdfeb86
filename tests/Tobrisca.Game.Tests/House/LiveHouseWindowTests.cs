using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using Xunit.Abstractions;
using R = Raylib_cs.Raylib;

namespace Tobrisca.Game.Tests;

/// <summary>
/// The living house in a real window, one evening house: a torn cable sparking in its dark room, a pipe whose flood
/// is still rising, a locked door with its padlocks, and the fuse box in a power cut. Skipped without a display.
/// </summary>
[Trait(TestKind.Name, TestKind.Window)]
[Collection(WindowCollection.Name)]
public class LiveHouseWindowTests(ITestOutputHelper output)
{
    private const int Width = 960, Height = 540;

    [SkippableFact]
    public void BreakdownsFloodsLocksAndTheFuseShowInTheirStills()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, GameWindowTests.NoDisplay);
        string dir = Environment.GetEnvironmentVariable("TOBRISCA_LIVE_STILLS") is { Length: > 0 } keep
            ? keep : Path.Combine(Path.GetTempPath(), $"tobrisca-live-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        using var host = new RaylibHost(new RaylibWindowOptions(Width, Height, "Tobrisca casa", VSync: false, TargetFrameRate: 0, Hidden: true));
        var scene = host.Scene;
        scene.Time.FixedStep = 1f / 30;
        scene.Create("Sol").AddComponent<DirectionalLight>();
        var camNode = scene.Create("Camera");
        var cam = camNode.AddComponent<Camera>();
        cam.FieldOfView = 40; cam.Near = 0.3f; cam.Far = 600;
        cam.ViewportSize = new Vector2(Width, Height);
        scene.MainCamera = cam;
        var game = new GameContext(scene);
        var rules = SampleHouses.ShippedRules();
        var state = SampleHouses.Showcase(rules);
        state.breakdowns.Clear();
        state.powerCut = false;
        state.servicesOn = true;
        game.UseBackend(new LocalBackend(rules, state, new SystemRandom(3)));
        var crowd = new ComingCrowd();
        game.Crowd = crowd;
        var view = game.House = game.Attach<HouseView>(scene.Create("House"));
        view.DemoHour = 21;
        game.Look.Apply(cam);
        if (!game.Look.Classic) game.Cycle = game.Attach<DayCycle>(scene.Create("Ciclo"));
        host.RunFrames(2);

        var rooms = state.modules.Where(m => Navigation.Connector(rules, m) is null && m.def != "lobby" && m.buildHoursLeft <= 0 && m.level >= 0)
            .OrderBy(m => m.level).ThenBy(m => m.x).ToList();
        var dark = rooms[0];
        var wet = rooms.Last(m => m != dark && !m.items.Any(i => i.def == "portal"));
        var cable = new Breakdown { id = "b-cable", moduleId = dark.id, kind = "cable" };
        var pipe = new Breakdown { id = "b-pipe", moduleId = wet.id, kind = "pipe", cause = "c-pipe" };
        crowd.coming.Add(("c-pipe", "pipe"));
        state.breakdowns.Add(cable);
        state.breakdowns.Add(pipe);
        var door = view.doors.First(d => d.doorKey is not null && d.at.Y > -0.5f);
        state.closedDoors.Add(door.doorKey!);
        host.RunFrames(20);
        Assert.Equal("Intact", view.breakdownAnims[pipe.id!].state);
        Assert.True(view.RoomDark(dark));
        view.StrikeBreakdown(wet.id!, "pipe");

        // the torn cable, caught at a flash of its sparks
        var spot = view.BreakdownSpot(cable);
        Aim(camNode, spot + new Vector3(0.6f, 0.7f, -3.4f), spot + new Vector3(0.2f, -0.1f, 0));
        // the next frame starts a spark cycle: its burst and its flash are in the still
        var sparkSystem = view.breakdownProps[cable.id!].GetComponentsBelow<ParticleSystem>().Single();
        for (int i = 0; i < 40 && sparkSystem.PlaybackTime < BreakdownEffects.SparkCycle - 1.5f / 30; i++) host.RunFrame();
        int sparks = Capture(host, Path.Combine(dir, "averia-cable.png"), c => c.R > 230 && c.G > 170 && c.B < 150);
        Assert.True(sparks > 20, $"only {sparks} spark-coloured samples by the torn cable");

        // the flood a little over half way up, the jet running, in the afternoon light
        view.DemoHour = 16;
        host.RunFrames(18);
        var flood = HouseView.FindNode(view.breakdownProps[pipe.id!], "Prop_Flood")!;
        Assert.InRange(flood.LocalScale.Y, 0.3f, 0.95f);
        var mid = view.FloorOrigin(wet) + new Vector3(view.CellW * wet.width * 0.5f, 0, view.Depth * 0.5f);
        var pipeSpot = view.BreakdownSpot(pipe);
        Aim(camNode, new Vector3(pipeSpot.X - 1.4f, mid.Y + 1.6f, view.Depth - 4.4f), new Vector3(pipeSpot.X - 0.6f, mid.Y + 0.2f, view.Depth - 1.2f));
        int water = Capture(host, Path.Combine(dir, "averia-tuberia.png"), c => c.B > 160 && c.B > c.R + 15);
        Assert.True(flood.LocalScale.Y < 1, "the flood had finished rising before its still");
        Assert.True(water > 200, $"only {water} samples of ripples and spray in the flooded room");

        // the padlocks on both faces of the locked door
        var at = door.at + new Vector3(0, 0.75f, -0.4f);
        Aim(camNode, at + new Vector3(0.9f, 0.35f, -1.6f), at);
        int gold = Capture(host, Path.Combine(dir, "puerta-candados.png"), c => c.R > 170 && c.G > 120 && c.B < 90 && c.R > c.B + 100);
        Assert.Single(view.doorLocks);
        Assert.True(gold > 20, $"only {gold} brass samples: the padlocks do not show");

        // and, back in the evening, the lobby's fuse box red in a power cut, every room's lamps down
        view.DemoHour = 21;
        state.powerCut = true;
        host.RunFrames(2);
        var fuse = view.fuse!.Position;
        Aim(camNode, fuse + new Vector3(-0.7f, 0.2f, -2.0f), fuse + new Vector3(0, -0.2f, 0));
        int red = Capture(host, Path.Combine(dir, "fusible-rojo-casa.png"), c => c.R > 170 && c.R > c.G + 90 && c.R > c.B + 90);
        Assert.True(red > 15, $"only {red} red samples: the fuse light does not show red");
        Assert.True(view.RoomDark(wet));
    }

    private static void Aim(Node cam, Vector3 from, Vector3 to)
    {
        cam.Position = from;
        SampleHouseStillTests.LookAt(cam, to);
    }

    // Captures the next frame and counts, over every other pixel, those that match.
    private int Capture(RaylibHost host, string png, Func<Raylib_cs.Color, bool> match)
    {
        host.RunFrame();
        var req = host.CaptureScreen(png);
        host.RunFrame();
        host.FinishCaptures();
        Assert.True(req.Done && req.Ok, req.Error);
        output.WriteLine("still: " + png);
        var img = R.LoadImage(png);
        try
        {
            int n = 0;
            for (int y = 0; y < img.Height; y += 2)
                for (int x = 0; x < img.Width; x += 2)
                    if (match(R.GetImageColor(img, x, y))) n++;
            return n;
        }
        finally { R.UnloadImage(img); }
    }
}
