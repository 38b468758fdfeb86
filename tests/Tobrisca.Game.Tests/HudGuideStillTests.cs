using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using Xunit.Abstractions;

namespace Tobrisca.Game.Tests;

/// <summary>
/// The guide cats over the showcase house, headless (scripts/stills keeps the pictures): "hud-guide" with Rayas
/// halfway through the second page about stations, the pulsing frame round the selected station and the dotted trail
/// to it; "hud-guide-picker" with the topic picker open over the guide button; "hud-guide-tutorial", the tutorial's
/// panel over the jar's step fast-forwarding; and "hud-guide-faces", every face of the three guides in a row each.
/// </summary>
public class HudGuideStillTests(ITestOutputHelper output)
{
    [Fact]
    public void TheGuideMidPageThePickerTheTutorialPanelAndEveryFace()
    {
        using var stage = WindowStill.Headless(output, "Tobrisca guía");
        var (scene, game, house, ix, hud, rig, s) = (stage.App.Scene, stage.Game, stage.House, stage.Interaction!, stage.Hud, stage.Rig, stage.State);
        var app = stage.App;
        stage.Frames(3);
        string Still(string name) => stage.Still(name);

        // the kitchen's station, selected, seen from the front: the page about the other stations points at it
        var kitchen = s.modules.SelectMany(m => m.items).First(i => i.def == "kitchen");
        var room = PlotLogic.FindItemModule(s, kitchen.id, out _)!;
        ix.SelectStation(kitchen.id);
        rig.target = house.RoomCenter(room) + new Vector3(4, 0, 0);
        rig.distance = 26;
        rig.pitch = 8;
        rig.SnapNow();
        app.Host.RunFrames(2);
        hud.Panels.Get<GuidePanel>().DemoGuide("stations", 2);
        float half = hud.Panels.Get<GuidePanel>().DemoGuideDuration() * 0.5f;
        while (hud.Panels.Get<GuidePanel>().GuideClock - hud.Panels.Get<GuidePanel>().PageAt < half) app.Host.RunFrame();
        string text = Still("hud-guide");
        Assert.Contains("Rayas", text);
        Assert.NotNull(hud.Panels.Get<GuidePanel>().GuideTarget("station"));
        // half the page is shown; the hidden rest is drawn too, in clear ink, so the lines stand still
        Assert.Contains("elexploradorsaledeexpedición", text);

        hud.Panels.Get<GuidePanel>().Current = null;
        ix.ClearSelection();
        hud.Panels.Get<GuidePanel>().PickerOpen = true;
        app.Host.RunFrames(3);
        text = Still("hud-guide-picker");
        Assert.DoesNotContain("Rayas", text);

        // the tutorial's panel over the jar's step while it fast-forwards
        hud.Panels.Get<GuidePanel>().PickerOpen = false;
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
        hud.Toggle(HudWindow.Shop);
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
