using System.Diagnostics;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using Xunit.Abstractions;
using R = Raylib_cs.Raylib;

namespace Tobrisca.Game.Tests;

/// <summary>The widget sheet as the content of the shop's window.</summary>
sealed class WidgetSheetWindow : FeatureWindow
{
    public readonly HudWidgetSheet Sheet = new();
    public override HudWindow Id => HudWindow.Shop;
    public override void Draw(GuiSystem gui, GuiRect content) => Sheet.Draw(Hud, content);
}

/// <summary>
/// The widget kit in a real window, over the showcase house: the still "hud-widgets" at 1920 × 1080 and at
/// 1280 × 720 with interface size 1.5 (in TOBRISCA_CAPTURE_DIR, else a temp folder). The "Tienda" window holds
/// every widget in its states and a list scrolled by touch; the house behind is dimmed; the demo pointer rests on
/// the window's close, which shows "Cerrar (Esc)".
/// </summary>
[Collection(WindowCollection.Name)]
public class HudWidgetsWindowTests(ITestOutputHelper output)
{
    [SkippableTheory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 1.5f)]
    public void TheWidgetSheetInADimmedShopWindowIsKeptAsAStill(int width, int height, float uiScale)
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, GameWindowTests.NoDisplay);
        string dir = Environment.GetEnvironmentVariable("TOBRISCA_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.GetTempPath();
        Directory.CreateDirectory(dir);
        string png = Path.Combine(dir, $"hud-widgets-{width}x{height}.png");
        using var app = EngineApp.Window(new RaylibWindowOptions(width, height, "Tobrisca controles", VSync: false, TargetFrameRate: 0, Hidden: true));
        var scene = app.Scene;
        scene.Create("Sol").AddComponent<DirectionalLight>();
        var camNode = scene.Create("Camera");
        var cam = camNode.AddComponent<Camera>();
        cam.FieldOfView = 40; cam.Near = 0.3f; cam.Far = 600;
        cam.ViewportSize = new Vector2(width, height);
        scene.MainCamera = cam;
        var game = new GameContext(scene, ["-tobriscaDemo"], app);
        game.Settings.UiScale = uiScale;
        game.Pointer.ForceTouch = true;
        var rig = game.Rig = game.Attach<CameraRig>(camNode);
        rig.Camera = cam;
        camNode.Position = new Vector3(32, 10f, -50);
        SampleHouseStillTests.LookAt(camNode, new Vector3(32, 0.6f, 3));
        var rules = SampleHouses.ShippedRules();
        game.UseBackend(new LocalBackend(rules, SampleHouses.Showcase(rules), new SystemRandom(3)));
        game.House = game.Attach<HouseView>(scene.Create("House"));
        game.Look.Apply(cam);

        var hud = game.Hud = game.Attach<Hud>(scene.Create("Hud"));
        var window = new WidgetSheetWindow();
        hud.Windows.Replace(window);
        hud.Open(HudWindow.Shop);
        app.Host.RunFrames(2);
        // a finger has pushed the list up by 70 units: it stands between two rows
        hud.DemoTouchScroll(new Vector2(0, -70));
        app.Host.RunFrame();
        var close = hud.DemoAnchor("window.close");
        Assert.NotNull(close);
        hud.DemoMouse(close);
        // the veil fades in over 0.15 s of real time
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 0.4) app.Host.RunFrame();
        var shot = app.Host.CaptureScreen(png);
        app.Host.RunFrame();
        Assert.True(shot.Done && shot.Ok, shot.Error);
        int calls = app.Host.LastFrame.GuiDrawCalls;
        output.WriteLine($"hud-widgets: {png}, GUI draw calls {calls}, commands {app.LastGui.Count}");

        Assert.Equal(70, window.Sheet.listScroll.Y, 1);
        string text = app.LastGui.AllText();
        Assert.Contains("Cerrar(Esc)", text);
        Assert.Contains("Tienda", text);
        Assert.Contains("Listaquesedeslizaconeldedo", text);
        Assert.InRange(calls, 1, 8);
        var frame = hud.AnchorRect("window")!.Value;
        Assert.True(frame.YMax <= hud.vh - 8 && frame.X >= 8 && frame.XMax <= hud.vw - 8, $"the frame {frame} stays on the {hud.vw} × {hud.vh} canvas");

        var img = R.LoadImage(png);
        try
        {
            float k = hud.scale;
            // the window's paper is cream, just inside its left edge below the title
            var paper = R.GetImageColor(img, (int)((frame.X + 10) * k), (int)((frame.Y + 90) * k));
            Assert.True(paper.R > 235 && paper.G > 225 && paper.B > 200 && paper.R > paper.B + 10, $"paper {paper.R},{paper.G},{paper.B}");
        }
        finally { R.UnloadImage(img); }
    }
}
