/*
 * Tests how RulesLoader turns the rules text and the cat catalogue text into a RulesData.
 * ReadRules alone accepts an empty object, while Parse also demands the plot, economy, packs and
 * start sections, takes its cats from the second text and makes entries findable by id. Most tests
 * extend the Minimal text through With and then compare the defaults that were kept with the
 * values that were given. The last test feeds broken texts and expects a RulesLoadException whose
 * message names the trouble.
 */
using Tobrisca.Core;

namespace Tobrisca.Core.Tests;

public class RulesLoaderTests
{
    const string Cats = """
        { "generation": 2, "cats": [
          { "id": "c_nube", "number": 1, "name": "Nube", "rarity": "Common", "drawn2025": true, "joke": "Duerme." },
          { "id": "c_sol", "number": 2, "name": "Sol", "rarity": "legendary", "drawn2025": false, "joke": "Brilla." } ] }
        """;

    // The smallest rules text that Parse accepts.
    const string Minimal = """{ "plot": {}, "economy": {}, "packs": {}, "start": {} }""";

    /// <summary>
    /// Cuts the closing brace off Minimal and appends the extra members with a new one. An extra
    /// that repeats a section, such as "start", leaves that key in the text twice, and the tests
    /// rely on the later one being read.
    /// </summary>
    static string With(string extra) => Minimal[..^1] + ", " + extra + " }";

    [Fact]
    public void EmptyRulesReadAsConstructedButParseRefusesThem()
    {
        // ReadRules does not insist on the four required sections, so they stay null, while
        // optional ones such as orders and links come back constructed with their defaults.
        var r = RulesLoader.ReadRules("{}");
        Assert.Null(r.plot);
        Assert.Null(r.economy);
        Assert.Null(r.packs);
        Assert.Null(r.start);
        Assert.Empty(r.modules);
        Assert.Equal(3, r.orders.startSlots);
        Assert.Equal("", r.links.wiki);

        var e = Assert.Throws<RulesLoadException>(() => RulesLoader.Parse("{}", Cats));
        foreach (var key in new[] { "\"plot\"", "\"economy\"", "\"packs\"", "\"start\"" })
            Assert.Contains(key, e.Message);
        // With three of the four sections present, the message must name the missing one and leave
        // out those that were given.
        var one = Assert.Throws<RulesLoadException>(() => RulesLoader.Parse("""{ "plot": {}, "economy": {}, "packs": {} }""", Cats));
        Assert.Contains("\"start\"", one.Message);
        Assert.DoesNotContain("\"plot\"", one.Message);
    }

    [Fact]
    public void EmptySubRecordsGetEveryDefault()
    {
        var r = RulesLoader.Parse(Minimal, Cats);
        Assert.Equal((8, -2, 3, 0, 8f, 6f, 4f, 0.5f, 64, 30, 3, 1.5, 4),
            (r.plot!.width, r.plot.minLevel, r.plot.maxLevel, r.plot.lobbyX, r.plot.cellWidth, r.plot.cellDepth, r.plot.levelHeight,
             r.plot.gridSquare, r.plot.maxStations, r.plot.ruinClearMinutes, r.plot.ruinJunk, r.plot.basementTimeFactor, r.plot.maxPortals));
        Assert.Equal(new[] { (3, 0.05), (6, 0.15), (10, 0.4) }, r.plot.earlyBuild.Select(b => (b.rooms, b.factor)));
        Assert.Equal(new[] { 1, 5, 10, 15, 20, 25 }, r.economy!.toolSkill);
        // The doubles are compared exactly, so a default typed as a rounded decimal such as 0.0833
        // would fail here.
        Assert.Equal(1.0 / 12, r.economy.bedRestHours);
        Assert.Equal(1.0 / 30, r.economy.hygieneLossPerHour);
        Assert.Equal(100, r.packs!.price);
        Assert.Empty(r.packs.toolLevelOdds);
        Assert.Equal((0.0, 9.0, 4), (r.start!.cookies, r.start.hour, r.start.startingCats));
        Assert.Equal(new double[] { 25, 28, 32, 35, 38, 42, 45 }, r.breeding.failChance);
        Assert.Equal(new[] { 0, 1, 2, 3 }, r.breeding.points);
    }

    [Fact]
    public void TextBandsFollowTheBuiltInOnes()
    {
        // Bands from the text are added to the three built-in ones instead of replacing them,
        // giving 3 + 1 = 4 in order. Factor below takes the first match, so it needs the bands to
        // run from the smallest room count up.
        var r = RulesLoader.Parse("""{ "plot": { "earlyBuild": [ { "rooms": 20, "factor": 0.8 } ] }, "economy": {}, "packs": {}, "start": {} }""", Cats);
        Assert.Equal(new[] { (3, 0.05), (6, 0.15), (10, 0.4), (20, 0.8) }, r.plot!.earlyBuild.Select(b => (b.rooms, b.factor)));

        // The young-house factor takes the first band above the count of finished rooms, 1 when none is.
        double Factor(int rooms) => r.plot.earlyBuild.FirstOrDefault(b => b.rooms > rooms)?.factor ?? 1;
        // For 12 rooms the bands 3, 6 and 10 are passed over and 20 matches, giving 0.8. The
        // comparison is strict, so a house with exactly 6 rooms would already get the factor of
        // the 10 band, 0.4.
        Assert.Equal(0.8, Factor(12));
        Assert.Equal(0.15, Factor(5));
        Assert.Equal(1.0, Factor(25));
    }

    [Fact]
    public void PartialRecordsKeepTheOtherDefaults()
    {
        // Gives a few members of several sections, some nested in lists, to show that a partly
        // filled object keeps the defaults of its other members. The rarity keys differ in case on
        // purpose: "common" and "Rare" must both find their enum value.
        var r = RulesLoader.Parse(With("""
            "orders": { "maxQty": 4 },
            "start": { "inventory": { "madera": 5 } },
            "economy": { "toolSkill": [2, 4], "morale": [ { "minCleanliness": 0.5, "production": 0.9 } ] },
            "expeditions": { "extras": [ { "minLevel": 1 } ], "gear": [ { "item": "casco" } ] },
            "packs": { "rarityOdds": { "common": 60, "Rare": 10 }, "toolLevelOdds": [1, 2] }
            """), Cats);
        Assert.Equal(4, r.orders.maxQty);
        Assert.Equal((3, 1, 9, 1.5, 0.1, 60.0), (r.orders.startSlots, r.orders.minQty, r.orders.maxSlots, r.orders.rewardFactor, r.orders.goldChance, r.orders.refreshDiscardedMinutes));
        Assert.Equal((9.0, 4), (r.start!.hour, r.start.startingCats));
        Assert.Equal(new Dictionary<string, int> { ["madera"] = 5 }, r.start.inventory);
        // An array in the text replaces the default one: two entries remain, not the six built-in
        // ones plus two. This differs from plot.earlyBuild, where the text's bands are appended.
        Assert.Equal(new[] { 2, 4 }, r.economy!.toolSkill);
        Assert.Equal(25.0, r.economy.workerCookiesPerHour);
        Assert.Equal(0.9, Assert.Single(r.economy.morale).production);
        // The entry gave just minLevel, so its levels come from the default pair. Records created
        // inside a list therefore start from their defaults too.
        Assert.Equal(new[] { 1, 1 }, Assert.Single(r.expeditions.extras).levels);
        Assert.Equal((1.0, 1.0), (r.expeditions.gear[0].riskMultiplier, r.expeditions.gear[0].lootMultiplier));
        Assert.Equal(0.7, r.expeditions.ownAreaShare);
        Assert.Equal(60.0, r.packs!.rarityOdds[Rarity.Common]);
        Assert.Equal(10.0, r.packs.rarityOdds[Rarity.Rare]);
        Assert.Equal(new[] { 1.0, 2.0 }, r.packs.toolLevelOdds);
        Assert.Equal(100, r.packs.price);
    }

    [Fact]
    public void DefinitionsStartFromTheirDefaultsAndEnumsReadInAnyForm()
    {
        // Mixes the accepted spellings: section and member names in another case, enum values by
        // name in any case, and enum values by number. An explicit null is allowed for the
        // optional profession and leaves it null.
        var r = RulesLoader.Parse(With("""
            "ITEMS": [
              { "id": "desk", "Kind": "STATION", "profession": "worker", "placement": 2 },
              { "id": "bed", "kind": "need", "need": "Energy", "PROFESSION": null },
              { "id": "lamp", "kind": 2, "profession": 4, "placement": "ceiling" } ],
            "consumables": [ { "id": "kibble", "kind": "meal" } ],
            "recipes": [ { "id": "r1", "station": "Cook", "inputs": { "leche": 2 } } ],
            "modules": [ { "id": "small", "materials": { "madera": 3 } } ]
            """), Cats);
        var desk = r.Item("desk")!;
        // desk gives its placement as the number 2, which reads as Tabletop, while bed below
        // leaves it out and gets Floor. The need that desk never mentions stays null instead of
        // turning into the first enum value.
        Assert.Equal((ItemKind.Station, Profession.Worker, Placement.Tabletop, (NeedKind?)null), (desk.kind, desk.profession, desk.placement, desk.need));
        Assert.Equal((1, 1, 1f, "#cccccc", 1.0), (desk.w, desk.d, desk.h, desk.color, desk.dirtFactor));
        var bed = r.Item("bed")!;
        Assert.Equal((ItemKind.Need, NeedKind.Energy, (Profession?)null, Placement.Floor), (bed.kind, bed.need, bed.profession, bed.placement));
        var lamp = r.Item("lamp")!;
        Assert.Equal((ItemKind.Decor, Profession.Explorer, Placement.Ceiling), (lamp.kind, lamp.profession, lamp.placement));
        Assert.Equal(ConsumableKind.Meal, r.Consumable("kibble")!.kind);
        var recipe = r.Recipe("r1")!;
        Assert.Equal((Profession.Cook, 1, 2), (recipe.station, recipe.qty, recipe.inputs["leche"]));
        Assert.Equal(3, r.Module("small")!.materials["madera"]);
        Assert.Equal(Rarity.Legendary, r.Cat("c_sol")!.rarity);
    }

    [Fact]
    public void LaterDuplicateIdIsIndexedAndBothStayListed()
    {
        var r = RulesLoader.Parse(With("""
            "items": [ { "id": "desk", "name": "Uno" }, { "id": "desk", "name": "Dos" } ],
            "materials": [ { "id": "madera", "value": 1 } ]
            """), """{ "cats": [ { "id": "c1", "name": "A" }, { "id": "c1", "name": "B" } ] }""");
        // Duplicates are not an error. The list keeps both entries in text order, while the lookup
        // by id returns the later one, so code that walks the list and code that looks up can see
        // different entries.
        Assert.Equal(2, r.items.Count);
        Assert.Equal("Dos", r.Item("desk")!.name);
        Assert.Equal(2, r.cats.Count);
        Assert.Equal("B", r.Cat("c1")!.name);
        Assert.Null(r.Item(null));
        Assert.Null(r.Item("nada"));
        // The id exists among the items but not among the modules, so ids are looked up per kind
        // and may be shared between kinds.
        Assert.Null(r.Module("desk"));
        Assert.Equal(1, r.Material("madera")!.value);
        // A RulesData built by hand, without the loader, must answer null here and not throw.
        Assert.Null(new RulesData().Item("desk"));
    }

    [Fact]
    public void RulesOwnCatsAreIgnoredForTheCatalogues()
    {
        // Neither entry could be read as a cat: "Epic" is not a Rarity, as a failing case below
        // shows, and 5 is not an object. The parse succeeds because the rules' own "cats" are
        // skipped, not merged.
        var r = RulesLoader.Parse(With("""
            "cats": [ { "id": "intruso", "rarity": "Epic" }, 5 ]
            """), Cats);
        Assert.Equal(new[] { "c_nube", "c_sol" }, r.cats.Select(c => c.id));
        Assert.Null(r.Cat("intruso"));
        Assert.Equal("Nube", r.Cat("c_nube")!.name);
    }

    /// <summary>
    /// Each row holds a rules text, a cat text and a fragment the message must contain. Values of
    /// the wrong type are located by a JSON path such as $.plot.width, list entries by position
    /// such as modules[1], and a null list or section by its key. A required section set to null
    /// counts as missing. The row with two "packs" members fails on the second, which shows that
    /// the repeated key is really read.
    /// </summary>
    [Theory]
    [InlineData("not json", Cats, "Rules:")]
    [InlineData("", Cats, "Rules:")]
    [InlineData("null", Cats, "JSON null")]
    [InlineData("[]", Cats, "Rules:")]
    [InlineData(Minimal, "null", "Cat catalogue: the text is JSON null")]
    [InlineData(Minimal, "{ \"cats\": [ {", "Cat catalogue:")]
    [InlineData(Minimal, """{ "cats": [ { "id": "c1", "rarity": "Epic" } ] }""", "\"Epic\"")]
    [InlineData(Minimal, """{ "cats": [ { "name": "Sin id" } ] }""", "cats[0] has no \"id\"")]
    [InlineData(Minimal, """{ "cats": null }""", "\"cats\" is null")]
    [InlineData("""{ "plot": { "width": "ancho" }, "economy": {}, "packs": {}, "start": {} }""", Cats, "$.plot.width")]
    [InlineData("""{ "plot": { "cellWidth": null }, "economy": {}, "packs": {}, "start": {} }""", Cats, "null")]
    [InlineData("""{ "plot": {}, "economy": { "mealHours": null }, "packs": {}, "start": {} }""", Cats, "$.economy.mealHours")]
    [InlineData("""{ "plot": {}, "economy": {}, "packs": {}, "start": {}, "version": null }""", Cats, "$.version")]
    [InlineData("""{ "plot": {}, "economy": {}, "packs": {}, "start": {}, "items": [ { "id": "x", "placement": "Roof" } ] }""", Cats, "\"Roof\"")]
    [InlineData("""{ "plot": {}, "economy": {}, "packs": {}, "start": {}, "items": [ { "id": "x", "water": null } ] }""", Cats, "$.items[0].water")]
    [InlineData("""{ "plot": {}, "economy": {}, "packs": {}, "start": {}, "packs": { "rarityOdds": { "Mythic": 1 } } }""", Cats, "Mythic")]
    [InlineData("""{ "plot": {}, "economy": {}, "packs": {}, "start": {}, "modules": [ { "id": "a" }, { "name": "Sin id" } ] }""", Cats, "modules[1] has no \"id\"")]
    [InlineData("""{ "plot": {}, "economy": {}, "packs": {}, "start": {}, "items": [ {} ] }""", Cats, "items[0] has no \"id\"")]
    [InlineData("""{ "plot": {}, "economy": {}, "packs": {}, "start": {}, "materials": [ null ] }""", Cats, "materials[0] is null")]
    [InlineData("""{ "plot": {}, "economy": {}, "packs": {}, "start": {}, "consumables": [ { "kind": "Meal" } ] }""", Cats, "consumables[0] has no \"id\"")]
    [InlineData("""{ "plot": {}, "economy": {}, "packs": {}, "start": {}, "recipes": [ { "id": null } ] }""", Cats, "recipes[0] has no \"id\"")]
    [InlineData("""{ "plot": {}, "economy": {}, "packs": {}, "start": {}, "recipes": null }""", Cats, "\"recipes\" is null")]
    [InlineData("""{ "plot": {}, "economy": {}, "packs": {}, "start": {}, "shop": null }""", Cats, "\"shop\" is null")]
    [InlineData("""{ "plot": null, "economy": {}, "packs": {}, "start": {} }""", Cats, "missing \"plot\"")]
    public void BadInputFailsWithAMessageNamingTheProblem(string rules, string cats, string mentioned)
    {
        // Throws accepts this exact exception type, so a JSON library exception that escapes the
        // loader unwrapped fails the test.
        var e = Assert.Throws<RulesLoadException>(() => RulesLoader.Parse(rules, cats));
        Assert.Contains(mentioned, e.Message);
    }
}
