using Tobrisca.Core;
using Tobrisca.Engine;
using Xunit.Abstractions;
using R = Raylib_cs.Raylib;

namespace Tobrisca.Game.Tests;

/// <summary>Draws the look sheet on the canvas in every GUI event.</summary>
sealed class LookSheetView : Component
{
    public Hud Hud = null!;
    protected override void OnGui()
    {
        if (GuiSystem.Current is not { } gui) return;
        HudLookSheet.Canvas(Hud, gui);
        HudLookSheet.Sheet(Hud);
    }
}

/// <summary>
/// The interface's look in a real window: the still "hud-paper-sheet" (in TOBRISCA_CAPTURE_DIR, else a temp folder)
/// with every style, the five panels, bars, a tail, icons on the accent discs and the painted art.
/// </summary>
[Trait(TestKind.Name, TestKind.Window)]
[Collection(WindowCollection.Name)]
public class HudLookWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void ThePaperSheetDrawsWarmInAFewCallsAndIsKeptAsAStill()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, GameWindowTests.NoDisplay);
        string dir = Environment.GetEnvironmentVariable("TOBRISCA_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.GetTempPath();
        Directory.CreateDirectory(dir);
        string png = Path.Combine(dir, "hud-paper-sheet.png");
        using var app = EngineApp.Window(new RaylibWindowOptions(1920, 1080, "Tobrisca papel", VSync: false, TargetFrameRate: 0, Hidden: true));
        var game = new GameContext(app.Scene, app: app);
        var rules = SampleHouses.ShippedRules();
        game.UseBackend(new LocalBackend(rules, LocalBackend.NewGame(rules, new SystemRandom(1)), new SystemRandom(1)));
        PaperLook.Keep(game.Assets);
        var hud = game.Attach<Hud>(app.Scene.Create("hud"));
        app.Scene.Create("sheet").AddComponent(new LookSheetView { Hud = hud });
        app.Host.RunFrames(3);
        var shot = app.Host.CaptureScreen(png);
        app.Host.RunFrame();
        Assert.True(shot.Done && shot.Ok, shot.Error);
        int calls = app.Host.LastFrame.GuiDrawCalls;
        output.WriteLine($"hud-paper-sheet: {png}, GUI draw calls {calls}, commands {app.LastGui.Count}");
        // the whole sheet, hundreds of commands, comes out of one atlas page in a handful of calls
        Assert.InRange(calls, 1, 4);

        var img = R.LoadImage(png);
        try
        {
            // no grey: the paper is cream, the ink plum
            var paper = R.GetImageColor(img, 300, 1000);
            Assert.True(paper.R > 240 && paper.G > 230 && paper.B > 205 && paper.R > paper.B + 10, $"paper {paper.R},{paper.G},{paper.B}");
            int ink = 0;
            for (int x = 40; x < 560; x++)
                for (int y = 150; y < 154; y++)
                {
                    var c = R.GetImageColor(img, x, y);
                    if (c.R < 100 && c.B > c.G) { ink++; break; }
                }
            Assert.True(ink > 300, $"the panel's top edge is plum ink ({ink} pixels)");
        }
        finally { R.UnloadImage(img); }
    }
}
