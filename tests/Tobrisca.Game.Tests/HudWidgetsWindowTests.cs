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
[Trait(TestKind.Name, TestKind.Window)]
[Collection(WindowCollection.Name)]
public class HudWidgetsWindowTests(ITestOutputHelper output)
{
    [SkippableTheory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 1.5f)]
    public void TheWidgetSheetInADimmedShopWindowIsKeptAsAStill(int width, int height, float uiScale)
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, GameWindowTests.NoDisplay);
        using var stage = WindowStill.Window(output, "Tobrisca controles", null, width, height,
            new WindowStill.Options(UiScale: uiScale, Interaction: false, Before: g => g.Pointer.ForceTouch = true));
        var (app, hud) = (stage.App, stage.Hud);
        var camNode = stage.Camera.Node;
        camNode.Position = new Vector3(32, 10f, -50);
        SampleHouseStillTests.LookAt(camNode, new Vector3(32, 0.6f, 3));
        string png = stage.StillPath($"hud-widgets-{width}x{height}");

        var window = new WidgetSheetWindow();
        hud.Windows.Replace(window);
        hud.Toggle(HudWindow.Shop);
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
        string text = stage.Still($"hud-widgets-{width}x{height}");
        int calls = app.Host.LastFrame.GuiDrawCalls;

        Assert.Equal(70, window.Sheet.listScroll.Y, 1);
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
