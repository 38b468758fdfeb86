/*
 * Pins down cave trips: how they start, what they bring home and what the log says. Explorer
 * builds a one-cat house with its backend, and Away writes a trip straight onto the cat, skipping
 * the start checks. Some tests pass a scripted random source to Expeditions.Resolve and so fix the
 * number, kind and order of draws; others go through StartExpedition, ReturnExpeditions or Tick
 * and check the bag, the pantry and the log line. The house clock stands at hour 100, so the trip
 * times used here are read against that. Scripts must be queued in the exact order Resolve draws.
 */
using Tobrisca.Core;
using Tobrisca.Core.Tests.Fixtures;
using Tobrisca.Core.Tests.Helpers;
using static Tobrisca.Core.Tests.Breeding.BreedingFixture;

namespace Tobrisca.Core.Tests.Breeding;

public class ExpeditionTests
{

    /// <summary>An explorer "x" at table "t1" in the lobby, with a stocked feeder.</summary>
    static (LocalBackend b, GameState s, CatInstance cat, SwitchRandom rnd) Explorer(int tableLevel = 1, RulesData? rules = null)
    {
        var table = new ItemInstance { id = "t1", def = "explorer_table", level = tableLevel };
        // The table goes in as the third item, after the two feeders; StartRefusalsChangeNothing
        // reaches it as items[2], so keep this order.
        var s = House([Room("m1", 2, Feeder("f1", "guiso", 3), Feeder("f2", "tarta", 3), table)], Cat("x", Sex.Male));
        var cat = s.cats[0];
        cat.nickname = "Nilo";
        cat.stationId = "t1";
        // Returned to the caller so that a test can put a script in Inner after the backend has
        // been built on this seeded source.
        var rnd = new SwitchRandom(new SystemRandom(5));
        return (Backend(s, rnd, rules), s, cat, rnd);
    }

    /// <summary>
    /// Start lies a fixed 8 hours before the end. Both multipliers default to 1, which stands for a
    /// trip without gear; the clock is at 100, so an endsAt of 100 or less is already due.
    /// </summary>
    static void Away(CatInstance cat, int level, double endsAt, double loot = 1, double risk = 1) =>
        cat.expedition = new ExpeditionState { level = level, startedAt = endsAt - 8, endsAt = endsAt, lootMultiplier = loot, riskMultiplier = risk };

    /// <summary>
    /// At tool level 0 the risk is 0.4: 0.1 comes home empty, 0.3 injured and 0.5 successful. Tool
    /// level 5 halves it to 0.2, so 0.15 still injures but 0.25, which lay under the old risk, now
    /// succeeds.
    /// </summary>
    [Theory]
    [InlineData(0.1, 0, "empty")]
    [InlineData(0.3, 0, "injured")]
    [InlineData(0.5, 0, "success")]
    [InlineData(0.15, 5, "injured")]
    [InlineData(0.25, 5, "success")]
    public void OneDrawAgainstTheRiskDecidesTheOutcome(double draw, int toolLevel, string expected)
    {
        var (_, s, cat, _) = Explorer();
        var r = Rules();
        cat.tools[(int)Profession.Explorer] = toolLevel;
        Away(cat, 1, 100);
        int skill = Economy.SkillForTool(r, toolLevel);
        // Checks the premise first: if the risk figures in the rules move, this fails before the
        // outcome does and shows that the draws above need choosing again.
        Assert.Equal(toolLevel == 5 ? 0.2 : 0.4, Expeditions.Risk(r, 1, skill, 1), 9);

        var script = new ScriptedRandom().Doubles(draw);
        // An empty trip picks no materials, an injured one 2 and a success 5. Level 1 has a single
        // material to choose from, hence value 0 with bound 1.
        if (expected != "empty") for (int u = 0; u < (expected == "injured" ? 2 : 5); u++) script.Int(0, 1);
        var outcome = Expeditions.Resolve(r, s, cat, script);

        script.AssertDone();
        Assert.Equal(expected, outcome.result);
    }

    /// <summary>
    /// A level 1 trip yields 5 units, halved to 2.5 when injured, and the gear multiplier scales
    /// that: 5 x 1.5 = 7.5 and 5 x 1.3 = 6.5. The halves land on 2, 8 and 6. Rounding away from
    /// zero would give 3 and 7 for the first and last, and the script would run short of picks.
    /// </summary>
    [Theory]
    [InlineData(0.3, 1.0, 2)]   // injured: 2.5 rounds to even
    [InlineData(0.5, 1.5, 8)]   // success with gear: 7.5 rounds to even
    [InlineData(0.5, 1.3, 6)]   // 6.5 rounds to even
    public void LootIsRoundedHalfToEvenAndTheLowestAreaDrawsNoAreaDraws(double draw, double loot, int units)
    {
        var (_, s, cat, _) = Explorer();
        Away(cat, 1, 100, loot);
        var script = new ScriptedRandom().Doubles(draw);
        for (int u = 0; u < units; u++) script.Int(0, 1);

        var outcome = Expeditions.Resolve(Rules(), s, cat, script);

        script.AssertDone();
        Assert.Equal(units, outcome.loot["madera"]);
        Assert.Empty(outcome.extras);
    }

    /// <summary>
    /// At level 3 each unit takes two draws, one for the area and one for the material: below 0.7
    /// it comes from the trip's own area, from 0.7 up from the lower one. The extras follow in a
    /// fixed order: tool, blueprint, recipe, voucher. Reordering them in Resolve would break this
    /// script even if the odds stayed the same.
    /// </summary>
    [Fact]
    public void ASuccessDrawsAreaItemAndEveryExtraInOrder()
    {
        var (_, s, cat, _) = Explorer();
        Away(cat, 3, 100, risk: 0.5);
        var script = new ScriptedRandom()
            .Doubles(0.9)                       // outcome: risk 0.2, success
            .Doubles(0.8).Int(0, 1)             // unit 1: lower area, madera
            .Doubles(0.1).Int(1, 2)             // unit 2: own area, cristal
            .Doubles(0.2).Int(0, 2)             // unit 3: piedra
            .Doubles(0.69).Int(1, 2)            // unit 4: cristal (0.69 < 0.7 stays home)
            .Doubles(0.7).Int(0, 1)             // unit 5: madera
            .Int(4, 5).Doubles(0.4, 0.1)        // tool: explorer, high level
            .Doubles(0.4).Int(2, 5).Doubles(0.5) // blueprint: cook, normal level
            .Doubles(0.4).Int(1, 2)             // recipe among the two unknown of tier 2 or less
            .Doubles(0.4);                      // skin voucher

        var outcome = Expeditions.Resolve(Rules(), s, cat, script);

        script.AssertDone();
        Assert.Equal("success", outcome.result);
        // The loot keeps the order in which materials were first found (units 1, 2 and 3), not the
        // order of their amounts.
        Assert.Equal([("madera", 2), ("cristal", 2), ("piedra", 1)], outcome.loot.Select(kv => (kv.Key, kv.Value)));
        // The tool's level draw of 0.1 gives level 3; AReturnFillsTheBagAndWritesTheLine draws 0.5
        // there and gets level 1.
        Assert.Equal(["tool_explorer_3", "blueprint_cook_1", "recipe:r_mid", "skin_voucher"], outcome.extras);
    }

    /// <summary>
    /// The tool's profession is drawn before its chance, so a miss still uses it up, while the
    /// blueprint's profession is drawn after a hit. A recipe hit without candidates makes no pick
    /// and adds nothing.
    /// </summary>
    [Fact]
    public void MissedExtrasStillDrawTheirChancesAndKnownRecipesAreNotOffered()
    {
        var (_, s, cat, _) = Explorer();
        s.knownRecipes.Add("r_easy");
        s.knownRecipes.Add("r_mid");
        Away(cat, 3, 100, risk: 0);
        var script = new ScriptedRandom().Doubles(0.9);
        for (int u = 0; u < 5; u++) script.Doubles(0.1).Int(0, 2);
        // Profession drawn even with no tool; recipe chance hit but no candidate below tier 3 at level 3.
        script.Int(0, 5).Doubles(0.9, 0.9, 0.1, 0.9);

        var outcome = Expeditions.Resolve(Rules(), s, cat, script);

        script.AssertDone();
        Assert.Empty(outcome.extras);

        // Past level 6 tier 3 is offered too.
        Away(cat, 7, 100);
        // A level 7 success brings a single unit, hence one area and material pair. With r_easy
        // and r_mid known, r_hard is the sole candidate, so the recipe pick has bound 1.
        var deep = new ScriptedRandom().Doubles(0.9, 0.1).Int(0, 2).Int(0, 5).Doubles(0.9, 0.9, 0.1).Int(0, 1).Doubles(0.9);
        Assert.Equal(["recipe:r_hard"], Expeditions.Resolve(Rules(), s, cat, deep).extras);
        deep.AssertDone();
    }

    public static TheoryData<string, string> StartRefusals => new()
    {
        { "noStation", "El explorador tiene que estar en su mesa" },
        { "missing", "El explorador tiene que estar en su mesa" },
        { "notExplorer", "Ese gato no es explorador" },
        { "away", "Ya está de expedición" },
        { "injured", "Está herido y descansa" },
        { "level", "Nivel inválido" },
        { "map", "Necesitas un mapa de la cueva (lo hace la oficina)" },
        { "gear", "No tienes linterna" },
        { "unknownGear", "No tienes madera" },
    };

    [Theory]
    [MemberData(nameof(StartRefusals))]
    public void StartRefusalsChangeNothing(string why, string expected)
    {
        var (b, s, cat, _) = Explorer();
        string id = "x";
        int level = 1;
        IReadOnlyList<string>? gear = null;
        switch (why)
        {
            case "noStation": cat.stationId = null; break;
            case "missing": id = "nobody"; break;
            // The cat still has a valid station here, but one of another kind, which gives a
            // different message from having no station.
            case "notExplorer": s.modules[0].items[2].def = "worker_desk"; break;
            case "away": Away(cat, 1, 200); break;
            case "injured": cat.injuredUntil = 101; break;
            // Level 2 is refused as invalid, yet level 3 at the same level 1 table gets as far as
            // the map check, so the table's level is not what rules it out.
            case "level": level = 2; break;
            case "map": level = 3; break;
            case "gear": gear = ["linterna"]; break;
            // Three madera are in the bag, so this refusal comes from madera not being gear,
            // although the message is the one for a missing item.
            case "unknownGear": s.inventory["madera"] = 3; gear = ["madera"]; break;
        }
        var result = OperationContract.AssertRefusalChangesNothing(b, x => x.StartExpedition(id, level, gear));
        Assert.Equal(expected, result.message);
    }

    /// <summary>
    /// Naming the lantern twice uses up one and applies its effect once: risk 0.5 and loot 1.5, not
    /// their squares.
    /// </summary>
    [Fact]
    public void StartTakesTheMapGearOnceAndTheBestMeal()
    {
        var (b, s, cat, _) = Explorer(tableLevel: 10);
        s.inventory["mapa_cueva"] = 2;
        s.inventory["linterna"] = 2;

        var result = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.StartExpedition("x", 3, ["linterna", "linterna"]));

        Assert.Equal("Nilo salió de expedición a Cueva (nivel 3), vuelve en 5,8 h", result.message);
        var e = cat.expedition!;
        Assert.Equal((3, 100.0, 0.5, 1.5), (e.level, e.startedAt, e.riskMultiplier, e.lootMultiplier));
        // 10 / 1.72 is about 5.81 hours, which the message shows with one decimal and a comma as
        // 5,8.
        Assert.Equal(100 + 10 / 1.72, e.endsAt, 9);
        Assert.Equal((1, 1), (Bag.Count(s, "mapa_cueva"), Bag.Count(s, "linterna")));
        // Of the two stocked dishes the explorer eats one guiso, and the tarta is left alone.
        Assert.Equal((2, 3), (Pantry.Count(s, "guiso"), Pantry.Count(s, "tarta")));
        Assert.False(Crafting.Present(s, cat));
    }

    /// <summary>
    /// The ration takes the place of the meal, so both dishes stay at 3. Without any food the trip
    /// still starts, and null is accepted as no gear.
    /// </summary>
    [Fact]
    public void ATravelRationSparesTheFeedersAndAnEmptyFeederDoesNotStopTheTrip()
    {
        var (b, s, cat, _) = Explorer(tableLevel: 10);
        s.inventory["travel_ration"] = 1;
        var result = b.StartExpedition("x", 1, ["travel_ration"]);
        Assert.Equal("Nilo salió de expedición a Bosque (nivel 1), vuelve en 4,7 h", result.message);
        Assert.Equal((3, 3, 0), (Pantry.Count(s, "guiso"), Pantry.Count(s, "tarta"), Bag.Count(s, "travel_ration")));

        var (b2, s2, _, _) = Explorer();
        Pantry.Clear(s2);
        Assert.True(b2.StartExpedition("x", 1, null).ok);
    }

    [Fact]
    public void AReturnFillsTheBagAndWritesTheLine()
    {
        var (b, s, cat, rnd) = Explorer();
        Away(cat, 3, 100, risk: 0.5);
        // Picks cristal, madera, piedra, cristal, piedra, then a level 1 explorer tool, no
        // blueprint, the first unknown recipe and a voucher.
        rnd.Inner = new ScriptedRandom()
            .Doubles(0.9)
            .Doubles(0.1).Int(1, 2).Doubles(0.8).Int(0, 1).Doubles(0.1).Int(0, 2).Doubles(0.1).Int(1, 2).Doubles(0.1).Int(0, 2)
            .Int(4, 5).Doubles(0.4, 0.5).Doubles(0.9).Doubles(0.4).Int(0, 2).Doubles(0.4);
        var events = new List<string>();

        Assert.Equal(1, ReturnExpeditions(b, events));

        // The line puts larger amounts first, so Madera comes last although it was found second.
        // The recipe is learned at once instead of going into the bag.
        const string line = "Nilo volvió del nivel 3 con 5 recursos (2 Cristal, 2 Piedra, 1 Madera) y Mochila nivel 1 (explorador), receta: Tabla, Vale de skin";
        Assert.Equal([line], events);
        Assert.Equal([line], s.expeditionLog);
        Assert.Null(cat.expedition);
        Assert.Equal((2, 2, 1, 1, 1), (Bag.Count(s, "cristal"), Bag.Count(s, "piedra"), Bag.Count(s, "madera"),
            Bag.Count(s, "tool_explorer_1"), Bag.Count(s, "skin_voucher")));
        Assert.Contains("r_easy", s.knownRecipes);
    }

    /// <summary>
    /// The rest is 0.3 of the 8-hour trip, 2.4 hours, and first aid halves it to 1.2. The trip
    /// ended at 99 while the clock shows 100, so counting from the moment of return would give a
    /// result one hour too late.
    /// </summary>
    [Theory]
    [InlineData(false, 8 * 0.3)]
    [InlineData(true, 8 * 0.3 * 0.5)]
    public void AnInjuredExplorerRestsFromThePlannedEndFasterWithFirstAid(bool firstAid, double rest)
    {
        var (b, s, cat, rnd) = Explorer();
        if (firstAid) s.modules[0].items.Add(new ItemInstance { id = "fa", def = "first_aid" });
        Away(cat, 1, 99);
        rnd.Inner = new ScriptedRandom().Doubles(0.3).Int(0, 1).Int(0, 1);
        var events = new List<string>();

        ReturnExpeditions(b, events);

        Assert.Equal(99 + rest, cat.injuredUntil, 9);
        Assert.Equal(["Nilo volvió del nivel 1 herido con 2 recursos (2 Madera)"], events);
    }

    /// <summary>
    /// The trip ends at 100.1, inside the 0.25 step from 100. The newest line goes to the front of
    /// a full log, which pushes out "old 11" and leaves "old 10" last.
    /// </summary>
    [Fact]
    public void TheTickBringsExplorersBackAndTheLogKeepsTwelve()
    {
        var (b, s, cat, _) = Explorer();
        for (int n = 0; n < 12; n++) s.expeditionLog.Add("old " + n);
        Away(cat, 7, 100.1);
        var log = new EventLog(b);
        var events = new List<string>();

        b.Tick(0.25, events);

        Assert.Equal(["Changed"], log.Names);
        // Level 7 lies in the extras band, so the line may go on with extras.
        Assert.StartsWith("Nilo volvió del nivel 7 con 1 recursos (1 ", events[^1]);
        Assert.Equal(12, s.expeditionLog.Count);
        Assert.Equal(events[^1], s.expeditionLog[0]);
        Assert.Equal("old 10", s.expeditionLog[^1]);
        Assert.Null(cat.expedition);
    }

    /// <summary>
    /// The rules can lose a level or area while a saved trip still points to it. The explorer must
    /// then come back empty-handed, or the cat would stay away for good.
    /// </summary>
    [Theory]
    [InlineData("level")]
    [InlineData("area")]
    public void ATripWhoseLevelOrAreaLeftTheRulesComesHomeWithNothing(string gone)
    {
        var rules = Rules();
        if (gone == "level") rules.expeditions.levels.RemoveAll(l => l.level == 3);
        else rules.expeditions.areas.RemoveAll(a => a.id == "cueva");
        var (b, s, cat, rnd) = Explorer(rules: rules);
        Away(cat, 3, 100);
        // Nothing is queued, since a trip that cannot be resolved has no draws to make.
        var none = new ScriptedRandom();
        rnd.Inner = none;
        var events = new List<string>();

        Assert.Equal(1, ReturnExpeditions(b, events));

        Assert.Null(cat.expedition);
        Assert.Equal(["Nilo volvió del nivel 3 sin nada"], events);
        Assert.Equal(events, s.expeditionLog);
        Assert.Empty(s.inventory);

        // Through whole ticks too, as the start-up catch-up runs them.
        Away(cat, 3, 100);
        // Whole ticks may draw for other things in the house, so a real source replaces the empty
        // script.
        rnd.Inner = new SystemRandom(9);
        b.Tick(168, null);
        b.Tick(0.25, null);
        Assert.Null(cat.expedition);
    }
}
