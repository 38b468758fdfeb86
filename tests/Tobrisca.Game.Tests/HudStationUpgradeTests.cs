/*
 * Checks the station upgrade window: its layout, the investment steps, the action button, the
 * ladder of levels and the rebuild of the house. Static helpers are called directly with numbers,
 * while the other tests build a state with House, open the window with Opened and click through
 * anchors. An upgrade has two stages, which the tests follow in order: cookies are invested until
 * the bar is full, then the materials are used up and the level rises. After editing the state by
 * hand, the click tests call Changed before they press again.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class HudStationUpgradeTests
{
    static string Blank(string s) => new(s.Where(ch => !char.IsWhiteSpace(ch)).ToArray());

    static (GameState s, ModuleInstance room, ItemInstance desk) House(string def = "worker_desk", int level = 1)
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        var room = HouseRig.Add(s, "small", 1, 0);
        var desk = HouseRig.Put(s, room, def, 0, 0);
        desk.level = level;
        return (s, room, desk);
    }

    /// <summary>
    /// The caller disposes the kit. Pass house as true when the test needs kit.House, as the
    /// rebuild count does.
    /// </summary>
    static OverlayKit Opened(GameState s, ItemInstance station, bool house = false)
    {
        var kit = new OverlayKit(s, house);
        kit.Hud.OpenStationUpgrade(station.id!);
        kit.Steps(2);
        return kit;
    }

    /// <summary>
    /// Lets the HUD catch up with a state edited by hand: a backend tick too short to matter for
    /// the game, then two frames.
    /// </summary>
    static void Changed(OverlayKit kit)
    {
        kit.Game.Backend.Tick(0.001, null);
        kit.Steps(2);
    }

    [Fact]
    public void OnASmallCanvasTheWindowShrinksUnderTheTopBarAndStaysCentred()
    {
        var (k, o) = StationUpgradeWindow.Layout(1280, 720);
        // The height decides: 720 - 96 = 624 is left for a window 830 high, so the scale is
        // 0.7518. The width becomes about 616, which puts the left edge near 332.
        Assert.Equal(624f / 830, k, 4);
        Assert.Equal(0.7518f, k, 4);
        Assert.Equal(72, o.Y, 3);
        Assert.Equal((1280 - 820 * k) / 2, o.X, 3);
        // a large canvas keeps the layout's own size
        var (big, at) = StationUpgradeWindow.Layout(1920, 1080);
        Assert.Equal(1, big);
        // The spare height is shared equally: (1080 - 96 - 830) / 2 = 77, plus the 72 at the top
        // gives y 149.
        Assert.Equal(new Vector2(550, (1080 - 96 - 830) / 2f + 72), at);
    }

    /// <summary>
    /// Step 1 is a quarter, step 2 a half and step 3 everything that is missing. Rounding up turns
    /// 499.5 into 500 and keeps the smallest step at one cookie or more, while nothing missing
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(1000, 1, 250)]
    [InlineData(7, 0, 1)]
    [InlineData(7, 3, 7)]
    [InlineData(999, 2, 500)]
    [InlineData(0, 3, 0)]
    public void AnInvestmentIsAShareOfWhatIsMissingRoundedUp(double remaining, int chunk, double amount) =>
        Assert.Equal(amount, StationUpgradeWindow.InvestAmount(remaining, chunk));

    [Fact]
    public void TheButtonInvestsUntilTheBarIsFullThenUpgradesOnceTheMaterialsAreThere()
    {
        var (s, _, desk) = House(level: 3);
        var rules = HouseRig.Rules;
        var cost = StationLevels.Cost(rules, 4)!;
        // Too few for a quarter of the cost, so the button keeps its amount but is disabled and
        // its tooltip gives the reason.
        s.cookies = 10;
        var a = StationUpgradeWindow.ActionFor(rules, s, desk, 1)!.Value;
        Assert.False(a.upgrade);
        Assert.Equal(Math.Ceiling(cost.cookies * 0.25), a.invest);
        Assert.False(a.enabled);
        Assert.Equal("No tienes suficientes galletas", a.tooltip);

        s.cookies = 1e6;
        a = StationUpgradeWindow.ActionFor(rules, s, desk, 3)!.Value;
        Assert.True(a.enabled);
        Assert.Equal(cost.cookies, a.invest);
        Assert.Equal("Invierte " + Hud.StationNumber(cost.cookies) + " galletas", a.tooltip);

        // With the bar full the action changes from investing to upgrading, whatever step is
        // chosen, and is held back only by the missing materials.
        desk.invested = cost.cookies;
        a = StationUpgradeWindow.ActionFor(rules, s, desk, 1)!.Value;
        Assert.True(a.upgrade);
        Assert.Equal("¡Mejorar a Nv. 4!", a.text);
        Assert.False(a.enabled);
        Assert.StartsWith("Falta: ", a.tooltip);

        foreach (var (key, need) in cost.materials) s.inventory[key] = need;
        a = StationUpgradeWindow.ActionFor(rules, s, desk, 1)!.Value;
        Assert.True(a.enabled);
        Assert.Equal("Consume los materiales y sube un nivel", a.tooltip);

        // Level 10 is the last, so there is no action left to describe.
        desk.level = 10;
        Assert.Null(StationUpgradeWindow.ActionFor(rules, s, desk, 1));
    }

    [Fact]
    public void ClicksInvestThroughTheBackendAndARefusalToastsItsReason()
    {
        var (s, _, desk) = House();
        var cost = StationLevels.Cost(HouseRig.Rules, 2)!;
        s.cookies = 0;
        using var kit = Opened(s, desk);
        var hud = kit.Hud;
        Assert.Equal(HudWindow.StationUpgrade, hud.Window);
        hud.Panels.Get<ToastStack>().Clear();
        kit.ClickAnchor("station.upgrade.action");
        Assert.Equal(0, desk.invested);
        Assert.Contains(hud.ShownToasts, t => t.Text == "No tienes suficientes galletas");

        s.cookies = 1e6;
        Changed(kit);
        // the 25 % step, then all that is left with the largest step
        kit.ClickAnchor("station.upgrade.action");
        Assert.Equal(Math.Ceiling(cost.cookies * 0.25), desk.invested);
        var plus = hud.AnchorRect("station.investment")!.Value;
        // The plus button is clicked by offset, 41 pixels right of the bar. The step starts at 1,
        // the quarter, so three clicks would reach 4; it stops at 3.
        for (int i = 0; i < 3; i++) kit.Click(new Vector2(plus.XMax + 10 + 31, plus.Center.Y));
        Assert.Equal(3, hud.Windows.Get<StationUpgradeWindow>().chunk);
        kit.ClickAnchor("station.upgrade.action");
        // The last step pays the remainder after the first quarter, so the total meets the cost
        // exactly and does not overshoot.
        Assert.Equal(cost.cookies, desk.invested);
        Assert.Contains(Blank("¡Mejorar a Nv. 2!"), kit.Text);

        foreach (var (key, need) in cost.materials) s.inventory[key] = need;
        Changed(kit);
        kit.ClickAnchor("station.upgrade.action");
        Assert.Equal(2, desk.level);
        Assert.True(hud.badgePopAt > 0);
    }

    [Fact]
    public void OnlyAChangeOfLookRebuildsTheHouse()
    {
        var (s, _, desk) = House(level: 3);
        s.cookies = 1e7;
        foreach (var m in HouseRig.Rules.materials) s.inventory[m.id!] = 999;
        using var kit = Opened(s, desk, house: true);
        int rebuilt = 0;
        // Counts rebuilds through the house's event; the loop resets it before each upgrade, so
        // every pair holds the rebuilds of one level only.
        kit.House!.StructureRebuilt += () => rebuilt++;
        var seen = new List<(int level, int rebuilds)>();
        for (int level = 3; level < 8; level++)
        {
            // Fills the bar directly, so each pass needs a single upgrade call. Cookies and
            // materials were stocked above to last for all five levels.
            desk.invested = StationLevels.Cost(kit.Rules, level + 1)!.cookies;
            rebuilt = 0;
            kit.Hud.UpgradeSelectedStation();
            kit.Steps(2);
            seen.Add((desk.level, rebuilt));
        }
        // Only reaching levels 4 and 7 brings a new look, and so one rebuild each; 5, 6 and 8
        // bring none.
        Assert.Equal([(4, 1), (5, 0), (6, 0), (7, 1), (8, 0)], seen);
    }

    [Fact]
    public void TheLadderStampsTheLevelsReachedAndRimsTheCurrentOne()
    {
        var (s, _, desk) = House(level: 10);
        using var kit = Opened(s, desk);
        kit.Hud.DemoStationUpgradeTab(1);
        kit.Steps(2);
        string text = kit.Text;
        Assert.Contains(Blank("Cada nivel mejora esta mesa."), text);
        // the view shows five of the ten rows at a time
        int shown = (text.Length - text.Replace("Listo", "").Length) / 5;
        Assert.InRange(shown, 4, 9);
        Assert.Contains(Blank("Nivel inicial · 3 trabajos en cola"), text);
        Assert.Contains(Blank("×1,08 velocidad · Torre +10 %"), text);
        // the maximum texts on the first tab
        kit.Hud.DemoStationUpgradeTab(0);
        kit.Steps(2);
        Assert.Contains(Blank("¡Nivel máximo!"), kit.Text);
        // Speed grows by 0.08 for each level above the first: nine steps give 1 + 9 × 0.08 = 1.72.
        // The tower share grows by 10 % in the same way, to 90 %.
        Assert.Contains(Blank("Velocidad ×1,72 · 5 trabajos en cola"), kit.Text);
        Assert.Contains(Blank("Torre +90 % · Aspecto final"), kit.Text);
    }

    /// <summary>
    /// The tower bonus appears only for a worker's station and not at level 1, where nothing has
    /// been gained yet. Level 4 brings a queue place and a new look together, 7 only the look and 8
    /// only the place.
    /// </summary>
    [Theory]
    [InlineData(4, true, "×1,24 velocidad · +1 cola · Nuevo aspecto · Torre +10 %")]
    [InlineData(7, false, "×1,48 velocidad · Nuevo aspecto")]
    [InlineData(8, false, "×1,56 velocidad · +1 cola")]
    [InlineData(1, true, "×1,00 velocidad")]
    public void EachLadderRowSaysWhatItsLevelBrings(int level, bool worker, string title) =>
        Assert.Equal(title, StationUpgradeWindow.LadderTitle(level, worker));

    /// <summary>
    /// The value is rounded before the dots are set, so 999.5 becomes 1.000 and gains a separator.
    /// </summary>
    [Theory]
    [InlineData(1234567.4, "1.234.567")]
    [InlineData(999.5, "1.000")]
    [InlineData(0, "0")]
    public void StationNumbersAreWholeWithDotsBetweenThousands(double value, string text) =>
        Assert.Equal(text, Hud.StationNumber(value));

    [Fact]
    public void AMaterialSaysWhereItComesFrom()
    {
        using var kit = new OverlayKit();
        var rules = kit.Rules;
        // the plank is made at a bench, the glass only found
        var made = rules.recipes.First(r => r.output == "beam");
        var station = rules.items.First(d => d.kind == ItemKind.Station && d.profession == made.station);
        Assert.Equal(Bag.Name(rules, "beam") + "\nSe fabrica en: " + station.name + " · " + made.name, kit.Hud.MaterialSource("beam"));
        // Searches the rules for an area whose first resource no recipe makes, so the text must
        // name expeditions as its source. First throws if the rules hold no such area.
        string found = rules.expeditions.areas.First(a => a.resources.Count > 0 && !rules.recipes.Any(r => r.output == a.resources[0])).resources[0];
        var text = kit.Hud.MaterialSource(found);
        Assert.StartsWith(Bag.Name(rules, found) + "\nExpediciones: ", text);
        foreach (var area in rules.expeditions.areas.Where(a => a.resources.Contains(found))) Assert.Contains(area.name!, text);
    }

    [Fact]
    public void TheWindowClosesWhenItsStationGoesAndOpensOnlyForStations()
    {
        var (s, room, desk) = House();
        var bed = HouseRig.Put(s, room, "cat_bed", 4, 0);
        using var kit = Opened(s, desk);
        // Taken straight out of the room while its window is open; the following frames must
        // notice the missing station and close the window.
        room.items.Remove(desk);
        kit.Steps(2);
        Assert.Equal(HudWindow.None, kit.Hud.Window);
        // A cat bed is an item but not a station, so the call leaves the window closed.
        kit.Hud.OpenStationUpgrade(bed.id!);
        Assert.Equal(HudWindow.None, kit.Hud.Window);
    }
}
