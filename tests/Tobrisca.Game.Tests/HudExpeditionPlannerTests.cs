/*
 * Tests the interface's expedition planner: the loot and risk it forecasts, when a trip may start,
 * and what it shows while a cat is away. House builds a small game state with a cat stationed at
 * an explorer table, and an overlay kit runs the interface over that state. The tests edit the
 * state or the rules directly, let the backend tick or the kit step frames, then read the
 * planner's answers or the drawn text. Drawn text comes back without blanks, so the strings
 * expected in it are written without them too.
 */
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class HudExpeditionPlannerTests
{
    /// <summary>
    /// Strips whitespace from an expected label so that it can be looked up in the kit's text,
    /// where the glyphs run together.
    /// </summary>
    static string Blank(string s) => new(s.Where(ch => !char.IsWhiteSpace(ch)).ToArray());

    /// <summary>
    /// The cat's moduleId and stationId name the room and the table, which puts it on duty there. A
    /// test that edits rules passes that same set here and to the kit; without one, HouseRig's
    /// rules are used.
    /// </summary>
    static (GameState s, ModuleInstance room, ItemInstance table, CatInstance cat) House(RulesData? rules = null)
    {
        rules ??= HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        var room = HouseRig.Add(s, "small", 1, 0);
        var table = HouseRig.Put(s, room, "explorer_table", 0, 0);
        var cat = new CatInstance { id = "gato", def = rules.cats[0].id, moduleId = room.id, stationId = table.id, nickname = "Bigotes" };
        s.cats.Add(cat);
        return (s, room, table, cat);
    }

    static OverlayKit Kit(GameState s, RulesData rules) => new(s, rules: rules);

    /// <summary>
    /// 5 × 1.5 = 7.5 goes up to 8 while 3 × 1.5 = 4.5 goes down to 4; rounding halves up would give
    /// 5 for the second. 4 × 1.1 = 4.4 is a plain round down.
    /// </summary>
    [Theory]
    [InlineData(5, 1.5, 8)]
    [InlineData(3, 1.5, 4)]
    [InlineData(4, 1.1, 4)]
    [InlineData(5, 1, 5)]
    public void ExpectedLootRoundsHalvesToEven(int resources, double loot, int expected) =>
        Assert.Equal(expected, ExpeditionPlanner.ExpectedLoot(resources, loot));

    [Fact]
    public void TheSummaryCountsOnlyGearInTheBagAndTheExplorersSkill()
    {
        // rules of our own: a gear that brings half as much again, a level of five resources and 40 % risk
        var rules = SampleHouses.ShippedRules();
        var rope = rules.expeditions.gear.First(g => g.item == "rope");
        // A risk multiplier of 1 keeps the rope out of the risk, so it shows in the loot alone and
        // the skill is what moves the risk at the end.
        rope.riskMultiplier = 1;
        rope.lootMultiplier = 1.5;
        var three = rules.expeditions.levels.First(l => l.level == 3);
        three.resources = 5;
        three.risk = 0.4;
        var (s, _, _, cat) = House(rules);
        using var kit = Kit(s, rules);
        var hud = kit.Hud;
        s.inventory.Remove("rope");
        hud.Panels.Get<ExpeditionPlanner>().DemoExpedition(3, ["rope"]);
        // the rope is not in the bag: it changes nothing
        string plain = hud.Panels.Get<ExpeditionPlanner>().ExpeditionSummary(cat);
        Assert.Contains("~5 recursos", plain);
        Assert.Contains("riesgo 40 %", plain);
        s.inventory["rope"] = 1;
        // The tiny tick runs the backend once between the edit and the next reading. With the rope
        // held, 5 × 1.5 = 7.5 reads as ~8, and three resources give 4.5, read as ~4.
        kit.Game.Backend.Tick(0.001, null);
        Assert.Contains("~8 recursos", hud.Panels.Get<ExpeditionPlanner>().ExpeditionSummary(cat));
        three.resources = 3;
        kit.Game.Backend.Tick(0.001, null);
        Assert.Contains("~4 recursos", hud.Panels.Get<ExpeditionPlanner>().ExpeditionSummary(cat));

        // a fifth-level backpack gives skill 25: the risk halves with the rules' divisor of 48
        Assert.Equal(48, rules.expeditions.skillRiskDivisor);
        cat.tools[(int)Profession.Explorer] = 5;
        kit.Game.Backend.Tick(0.001, null);
        Assert.Contains("riesgo 20 %", hud.Panels.Get<ExpeditionPlanner>().ExpeditionSummary(cat));
    }

    [Fact]
    public void WithoutACatThePlannerStillPlansButCannotStart()
    {
        var (s, _, table, cat) = House();
        s.cats.Remove(cat);
        using var kit = new OverlayKit(s);
        kit.Interaction.SelectStation(table.id);
        kit.Steps(2);
        string text = kit.Text;
        Assert.Contains("Expedición", text);
        Assert.Contains("Nv10", text);
        // Without a cat the answer is still a pair: the reason as the label, and false.
        var (label, enabled) = kit.Hud.Panels.Get<ExpeditionPlanner>().ExpeditionStart(null);
        Assert.False(enabled);
        Assert.Equal("El explorador tiene que estar en su mesa", label);
        Assert.Contains(Blank(label), text);
        // a press on the greyed start says why
        kit.Hud.Panels.Get<ToastStack>().Clear();
        kit.ClickAnchor("expedition.start");
        Assert.Contains(kit.Hud.ShownToasts, t => t.Text == label);
    }

    [Fact]
    public void ALevelMissingFromTheRulesCannotBeStarted()
    {
        var rules = SampleHouses.ShippedRules();
        // Two ways to be missing: level 2 stays in the list but names an area that does not exist,
        // level 9 is gone from the list.
        rules.expeditions.levels.First(l => l.level == 2).area = "nowhere";
        rules.expeditions.levels.RemoveAll(l => l.level == 9);
        var (s, _, _, cat) = House(rules);
        using var kit = Kit(s, rules);
        foreach (int level in new[] { 2, 9 })
        {
            kit.Hud.Panels.Get<ExpeditionPlanner>().DemoExpedition(level, null);
            Assert.Equal("Nivel no disponible", kit.Hud.Panels.Get<ExpeditionPlanner>().ExpeditionSummary(cat));
            Assert.False(kit.Hud.Panels.Get<ExpeditionPlanner>().ExpeditionStart(cat).enabled);
        }
    }

    [Fact]
    public void StartingSendsTheHeldGearEmptiesTheChoiceAndShowsTheTripUntilItEnds()
    {
        var (s, _, table, cat) = House();
        s.inventory["torch"] = 1;
        // The rope is chosen below but not held, so the trip must carry the torch's 0.75 alone.
        s.inventory.Remove("rope");
        using var kit = new OverlayKit(s);
        var hud = kit.Hud;
        kit.Interaction.SelectStation(table.id);
        hud.Panels.Get<ExpeditionPlanner>().DemoExpedition(2, ["torch", "rope"]);
        kit.Steps(2);
        Assert.True(hud.Panels.Get<ExpeditionPlanner>().ExpeditionStart(cat).enabled);
        kit.ClickAnchor("expedition.start");
        Assert.NotNull(cat.expedition);
        Assert.Equal(2, cat.expedition!.level);
        Assert.Equal(0.75, cat.expedition.riskMultiplier, 6);
        Assert.Empty(hud.Panels.Get<ExpeditionPlanner>().Gear);
        Assert.NotEmpty(hud.ShownToasts);
        kit.Steps(2);
        Assert.Contains("Deexpedición:nivel2", kit.Text);
        Assert.Contains("vuelveen", kit.Text);

        // half way: the bar is half full
        double half = (cat.expedition.startedAt + cat.expedition.endsAt) / 2;
        // Moving the clock to the midpoint of start and end should fill half of the 408 units,
        // 204; the frames after the tick redraw the bar.
        kit.State.gameHours = half;
        kit.Game.Backend.Tick(0.0001, null);
        kit.Steps(2);
        var lilac = new Rgba(0.55f, 0.4f, 0.9f, 1);
        var bar = kit.App.LastGui.Commands.ToArray().Single(c => c.Kind == DrawCommandKind.Rect && c.Color == lilac);
        Assert.Equal(408 / 2f, bar.Rect.Width, 0);
    }

    [Fact]
    public void OnlyTheTwoNewestReportsAreListed()
    {
        var (s, _, table, _) = House();
        // Counting down puts report 5 at the head of the log, and the head is where the newest is
        // expected.
        for (int i = 5; i >= 1; i--) s.expeditionLog.Add("Informe " + i);
        using var kit = new OverlayKit(s);
        kit.Interaction.SelectStation(table.id);
        kit.Steps(2);
        Assert.Contains("·Informe5", kit.Text);
        Assert.Contains("·Informe4", kit.Text);
        Assert.DoesNotContain("Informe3", kit.Text);
    }
}
