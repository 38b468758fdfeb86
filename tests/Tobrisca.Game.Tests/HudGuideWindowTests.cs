using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using Xunit.Abstractions;

namespace Tobrisca.Game.Tests;

/// <summary>
/// The guide cats in a real window over the showcase house (in TOBRISCA_CAPTURE_DIR, else a temp folder): the still
/// "hud-guide" with Rayas halfway through the second page about stations, the pulsing frame round the selected
/// station and the dotted trail to it; "hud-guide-picker" with the topic picker open over the guide button; and
/// "hud-guide-tutorial", the tutorial's panel over the jar's step fast-forwarding; "hud-guide-faces", every face of the three guides in a row each.
/// </summary>
[Collection(WindowCollection.Name)]
public class HudGuideWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void TheGuideMidPageAndThePickerAreKeptAsStills()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, GameWindowTests.NoDisplay);
        string dir = Environment.GetEnvironmentVariable("TOBRISCA_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.GetTempPath();
        Directory.CreateDirectory(dir);
        const int width = 1920, height = 1080;
        using var app = EngineApp.Window(new RaylibWindowOptions(width, height, "Tobrisca guía", VSync: false, TargetFrameRate: 0, Hidden: true));
        var scene = app.Scene;
        var (game, cam, rig) = WindowStage.Open(app, width, height);
        var rules = SampleHouses.ShippedRules();
        var s = SampleHouses.Showcase(rules);
        game.UseBackend(new LocalBackend(rules, s, new SystemRandom(3)));
        var house = game.House = game.Attach<HouseView>(scene.Create("House"));
        game.Look.Apply(cam);
        var ix = game.Interaction = game.Attach<Interaction>(scene.Create("Interaction"));
        var hud = game.Hud = game.Attach<Hud>(scene.Create("Hud"));
        app.Host.RunFrames(3);

        string Still(string name)
        {
            string png = Path.Combine(dir, name + ".png");
            var shot = app.Host.CaptureScreen(png);
            app.Host.RunFrame();
            Assert.True(shot.Done && shot.Ok, shot.Error);
            output.WriteLine($"{name}: {png}, GUI draw calls {app.Host.LastFrame.GuiDrawCalls}, commands {app.LastGui.Count}");
            return app.LastGui.AllText();
        }

        // the kitchen's station, selected, seen from the front: the page about the other stations points at it
        var kitchen = s.modules.SelectMany(m => m.items).First(i => i.def == "kitchen");
        var room = PlotLogic.FindItemModule(s, kitchen.id, out _)!;
        ix.SelectStation(kitchen.id);
        rig.target = house.RoomCenter(room) + new Vector3(4, 0, 0);
        rig.distance = 26;
        rig.pitch = 8;
        rig.SnapNow();
        app.Host.RunFrames(2);
        hud.DemoGuide("stations", 2);
        float half = hud.DemoGuideDuration() * 0.5f;
        while (hud.GuideClock - hud.guidePageAt < half) app.Host.RunFrame();
        string text = Still("hud-guide");
        Assert.Contains("Rayas", text);
        Assert.NotNull(hud.GuideTarget("station"));
        // half the page is shown; the hidden rest is drawn too, in clear ink, so the lines stand still
        Assert.Contains("elexploradorsaledeexpedición", text);

        hud.guideTopic = null;
        ix.ClearSelection();
        hud.guidePicker = true;
        app.Host.RunFrames(3);
        text = Still("hud-guide-picker");
        Assert.DoesNotContain("Rayas", text);

        // the tutorial's panel over the jar's step while it fast-forwards
        hud.guidePicker = false;
        var tutorial = game.Tutorial = game.Attach<Tutorial>(scene.Create("Tutorial"));
        tutorial.DemoRun = true;
        game.Backend.SetTutorial((int)Tutorial.Step.CollectJar);
        app.Host.RunFrames(3);
        text = Still("hud-guide-tutorial");
        Assert.Contains("Primerospasos·6de23", text);
        Assert.Contains("Adelantamos4horas", text);
        game.Backend.SetTutorial(-1);

        // every face, for the eye
        var sheet = new List<(GuiRect, string)>();
        for (int g = 0; g < GuideFaces.Guides.Count; g++)
            for (int m = 1; m <= 8; m++)
                sheet.Add((new GuiRect(140 * (m - 1), 190 * g, 160, 160), "guide_" + GuideFaces.Guides[g] + "_" + m));
        var card = new FaceSheet(sheet);
        hud.Windows.Replace(card);
        hud.Open(HudWindow.Shop);
        app.Host.RunFrames(3);
        Still("hud-guide-faces");
        Assert.All(sheet, f => Assert.True(hud.HasIcon(f.Item2), f.Item2));
    }

    sealed class FaceSheet(List<(GuiRect, string)> faces) : FeatureWindow
    {
        public override HudWindow Id => HudWindow.Shop;
        public override void Draw(GuiSystem gui, GuiRect content)
        {
            foreach (var (r, id) in faces) Hud.DrawIcon(r.Offset(content.X, content.Y), id);
        }
    }
}
