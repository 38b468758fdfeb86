using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using Xunit.Abstractions;

namespace Tobrisca.Game.Tests;

/// <summary>
/// The dock and the hot bar over the showcase house, headless (scripts/stills keeps the pictures): "hud-dock" with
/// the dock unfolded and the deliverable orders on the badge over its close, an armed slot with its line, and a key
/// carried over slot 3; then "hud-dock-hidden" with the bar slid away, its handle alone at the bottom. At interface
/// size 1.3 the bar stands above the unfolded dock.
/// </summary>
public class HudDockStillTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1920, 1080, 1f, "")]
    [InlineData(1920, 1080, 1.3f, "-ui13")]
    public void TheDockUnfoldsWithItsBadgeArmedSlotAndCarriedKeyThenSlidesAway(int width, int height, float uiScale, string suffix)
    {
        using var stage = WindowStill.Headless(output, "Tobrisca dock", (rules, s) =>
        {
            // orders ready to go out, a stock of coffee to arm and one spent slot
            if (s.orders.Count == 0) Orders.Refresh(rules, s, new SystemRandom(5));
            foreach (var o in s.orders.Take(2))
                foreach (var line in o.lines)
                    s.inventory[line.item!] = Bag.Count(s, line.item) + line.qty;
            s.hotbar = ["kibble", "grilled_fish", "berry_juice", "coffee", "banquet", "travel_ration", "", ""];
            s.inventory["kibble"] = 12;
            s.inventory["grilled_fish"] = 5;
            s.inventory["coffee"] = 4;
            s.inventory.Remove("berry_juice");
        }, width, height, new WindowStill.Options(UiScale: uiScale, Cats: true));
        var hud = stage.Hud;
        stage.Interaction!.FocusHouse();
        stage.Rig.SnapNow();
        stage.Frames(3);

        int ready = hud.DeliverableOrders;
        Assert.InRange(ready, 1, 99);
        hud.DemoDock(true);
        hud.Arm("coffee");
        stage.Frames(2);
        // the fish from slot 2 carried over slot 3, a little up and left of its middle
        Assert.Equal(8, hud.Panels.Get<Dock>().BarSlots.Count);
        var over = hud.Panels.Get<Dock>().BarSlots[2].Center + new Vector2(-14, -26);
        hud.Panels.Get<KeyDrag>().DemoCarry("grilled_fish", over);
        string text = stage.Still($"hud-dock-{width}x{height}{suffix}", frames: 2);
        int calls = stage.App.Host.LastFrame.GuiDrawCalls;
        Assert.Contains("Encargos", text);
        Assert.Contains("Hazclicenungatoparadarle:Café(clicderechocancela)", text);
        Assert.Equal(hud.Panels.Get<Dock>().Gear, new GuiRect(846, hud.vh - 145 + 14, 70, 70));
        Assert.InRange(calls, 1, 36);
        output.WriteLine($"hud-dock: GUI draw calls {calls}, deliverable orders {ready}");

        hud.Panels.Get<KeyDrag>().DemoCarry(null, Vector2.Zero);
        hud.DemoDock(false);
        hud.DemoFoodBar(false);
        stage.Frames(12);
        Assert.Equal(0f, hud.Panels.Get<Dock>().FoodSlide);
        Assert.Empty(hud.Panels.Get<Dock>().BarSlots);
        Assert.Contains("Menú", stage.Still($"hud-dock-hidden-{width}x{height}{suffix}"));
    }
}
