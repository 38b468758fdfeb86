/*
 * Checks the shipped rules and cat catalogue from many angles, using the texts and helpers of
 * ShippedDataFiles. Most tests read the parsed rules through R, which all of them share, so any
 * test that spends items works on its own copy of the bag. Tests that look at many records collect
 * a sentence for each problem and hand the list to NoProblems at the end, so one run reports them
 * together. The last tests go beyond single records: they fit the start items into the lobby, pay
 * for the first building steps, and start a real new game on LocalBackend. Some tests use a
 * null-forgiving "!" on plot, economy, packs or start, relying on the loading test to report those
 * being absent.
 */
using Tobrisca.Core;
using static Tobrisca.Core.Tests.ShippedDataFiles;

namespace Tobrisca.Core.Tests;

// The shipped rules: they load, the ids the game looks up are there with the properties it relies on,
// and every reference inside the data names something.
public class ShippedDataTests
{
    /// <summary>
    /// Forwards to the lazily parsed rules, so the files are parsed once and the same object serves
    /// every test here. Changing anything reached through R would leak into other tests.
    /// </summary>
    static RulesData R => Rules;

    /// <summary>
    /// Fails with the whole list in one message, one problem per line, so a data editor sees all
    /// the broken records of a test and not just the first. An empty list passes.
    /// </summary>
    static void NoProblems(List<string> problems) =>
        Assert.True(problems.Count == 0, "Shipped rules data:\n  " + string.Join("\n  ", problems));

    /// <summary>
    /// Parses the texts afresh instead of going through R, so a loading failure shows here as its
    /// own result. The other tests dereference plot, economy, packs and start without checking, and
    /// these assertions are what explains a null there.
    /// </summary>
    [Fact]
    public void RulesAndCatalogueLoadWithEveryRecord()
    {
        var r = RulesLoader.Parse(RulesText, CatsText);
        Assert.NotNull(r.plot);
        Assert.NotNull(r.economy);
        Assert.NotNull(r.packs);
        Assert.NotNull(r.start);
        Assert.NotEmpty(r.modules);
        Assert.NotEmpty(r.items);
        Assert.NotEmpty(r.cats);
    }

    // The reader skips unknown keys, so a misspelt key in the data would silently leave the default in play.
    [Fact]
    public void EveryKeyOfTheShippedTextsNamesAField()
    {
        // Walk goes through the JSON and the C# types side by side: each JSON key must match a
        // public instance field of the current type, and where that field holds another rules
        // class the walk goes down into it. The path grows on the way, giving messages such as
        // "rules.economy.xyz: no such field in ...".
        var problems = new List<string>();
        void Walk(System.Text.Json.JsonElement obj, Type type, string path)
        {
            foreach (var prop in obj.EnumerateObject())
            {
                // Only public instance fields count, so a key that matches just a property is
                // reported. Letter case is ignored in the match.
                var field = type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
                    .FirstOrDefault(f => string.Equals(f.Name, prop.Name, StringComparison.OrdinalIgnoreCase));
                // Without a field there is no type to go on with, so the content below an unknown
                // key is not walked; correcting the key may bring up further problems beneath it.
                if (field == null) { problems.Add($"{path}.{prop.Name}: no such field in {type.Name}"); continue; }
                // A nullable value type is unwrapped here and a List is replaced by its element
                // type on the next line, so a list of ModuleDef is checked against the fields of
                // ModuleDef.
                Type t = Nullable.GetUnderlyingType(field.FieldType) ?? field.FieldType;
                if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) t = t.GetGenericArguments()[0];
                // Stops at everything that is not a class of the rules namespace: numbers,
                // strings, enums, and also dictionaries. A dictionary such as a price in materials
                // has item ids as keys, which are data and not field names;
                // EveryReferenceInsideTheRulesResolves checks those.
                if (t.Namespace != typeof(RulesData).Namespace || !t.IsClass) continue;
                if (prop.Value.ValueKind == System.Text.Json.JsonValueKind.Object) Walk(prop.Value, t, path + "." + prop.Name);
                else if (prop.Value.ValueKind == System.Text.Json.JsonValueKind.Array)
                {
                    // Only elements that are objects are walked and counted in the index; plain
                    // values in a list have no keys to check.
                    int i = 0;
                    foreach (var e in prop.Value.EnumerateArray())
                        if (e.ValueKind == System.Text.Json.JsonValueKind.Object) Walk(e, t, $"{path}.{prop.Name}[{i++}]");
                }
            }
        }
        // The raw texts are parsed again as JSON because the loaded RulesData no longer shows
        // which keys were skipped. The two files have different root types, hence two walks.
        using (var rules = System.Text.Json.JsonDocument.Parse(RulesText)) Walk(rules.RootElement, typeof(RulesData), "rules");
        using (var cats = System.Text.Json.JsonDocument.Parse(CatsText)) Walk(cats.RootElement, typeof(CatCatalog), "cats");
        NoProblems(problems);
    }

    /// <summary>
    /// Groups the ids of each list and reports each group with more than one member. Records
    /// without an id fall into one null group, so two of them are reported as a duplicate as well.
    /// </summary>
    [Fact]
    public void DefinitionIdsAreUniqueInEveryList()
    {
        var problems = new List<string>();
        void Unique(string list, IEnumerable<string?> ids)
        {
            foreach (var g in ids.GroupBy(i => i).Where(g => g.Count() > 1))
                problems.Add($"{list}: id \"{g.Key}\" appears {g.Count()} times (the later one hides the others)");
        }
        Unique("modules", R.modules.Select(m => m.id));
        Unique("items", R.items.Select(i => i.id));
        Unique("materials", R.materials.Select(m => m.id));
        Unique("consumables", R.consumables.Select(c => c.id));
        Unique("recipes", R.recipes.Select(c => c.id));
        Unique("wallpapers", R.wallpapers.Select(w => w.id));
        // Materials, consumables and items share one key space in the bag, so an id must be unique
        // across the three lists together. If a material and a consumable had the same id, Value
        // would return the consumable's value for both. Wallpapers stay out of this: "brick" may
        // be a wallpaper and a material at once.
        Unique("bag keys", R.materials.Select(m => m.id).Concat(R.consumables.Select(c => c.id)).Concat(R.items.Select(i => i.id)));
        NoProblems(problems);
    }

    /// <summary>
    /// Each row gives width, height, whether the room can be bought, and its connector, where null
    /// means an ordinary room. The null on "small" also matters for prices: ModulePrice raises the
    /// cost per room built only for modules without a connector.
    /// </summary>
    [Theory]
    [InlineData("lobby", 1, 1, false, null)]
    [InlineData("small", 1, 1, true, null)]
    [InlineData("large", 2, 1, true, null)]
    [InlineData("long", 3, 1, true, null)]
    [InlineData("hall", 2, 2, true, null)]
    [InlineData("stairs", 1, 2, true, "stairs")]
    [InlineData("elevator", 1, 1, true, "elevator")]
    public void NamedModulesHaveTheirShape(string id, int width, int height, bool buyable, string? connector)
    {
        var m = R.Module(id);
        Assert.True(m != null, $"module \"{id}\" is missing");
        // Comparing one tuple shows all four values in the failure message, so a wrong shape can
        // be read at a glance.
        Assert.Equal((width, height, buyable, connector), (m!.width, m.height, m.buyable, m.connector));
        Assert.False(string.IsNullOrEmpty(m.name), $"module \"{id}\" has no name");
        // The lobby is not buyable, so it alone of these rows is excused from needing a building
        // time.
        if (buyable) Assert.True(m.hours > 0, $"module \"{id}\" builds in no time");
    }

    /// <summary>
    /// Ties each station id to the profession that works there. The recipe test relies on the same
    /// pairing when it names a station by its profession.
    /// </summary>
    [Theory]
    [InlineData("worker_desk", ItemKind.Station, Placement.Floor, Profession.Worker)]
    [InlineData("kitchen", ItemKind.Station, Placement.Floor, Profession.Cook)]
    [InlineData("builder_bench", ItemKind.Station, Placement.Floor, Profession.Builder)]
    [InlineData("recycler", ItemKind.Station, Placement.Floor, Profession.Cleaner)]
    [InlineData("explorer_table", ItemKind.Station, Placement.Floor, Profession.Explorer)]
    public void NamedStationsWorkInTheirProfession(string id, ItemKind kind, Placement placement, Profession profession)
    {
        var i = R.Item(id);
        Assert.True(i != null, $"item \"{id}\" is missing");
        // The cast to a nullable profession gives both tuples the same type, since an item's own
        // profession may be null. The same is done with the need in the next test.
        Assert.Equal((kind, placement, (Profession?)profession), (i!.kind, i.placement, i.profession));
    }

    /// <summary>
    /// Each row must be an item of kind Need, serving exactly the given need, in the given
    /// placement, with room for at least one cat.
    /// </summary>
    [Theory]
    [InlineData("cat_bed", NeedKind.Energy, Placement.Floor)]
    [InlineData("litter_box", NeedKind.Toilet, Placement.Floor)]
    [InlineData("litter_box_hooded", NeedKind.Toilet, Placement.Floor)]
    [InlineData("litter_box_modern", NeedKind.Toilet, Placement.Floor)]
    [InlineData("bath", NeedKind.Hygiene, Placement.Floor)]
    [InlineData("shower", NeedKind.Hygiene, Placement.Floor)]
    [InlineData("scratching_post", NeedKind.Fun, Placement.Floor)]
    [InlineData("first_aid_kit", NeedKind.Health, Placement.Wall)]
    public void NamedNeedItemsServeTheirNeed(string id, NeedKind need, Placement placement)
    {
        var i = R.Item(id);
        Assert.True(i != null, $"item \"{id}\" is missing");
        Assert.Equal((ItemKind.Need, (NeedKind?)need, placement), (i!.kind, i.need, i.placement));
        Assert.True(i.serves > 0, $"need item \"{id}\" serves no cat");
    }

    /// <summary>
    /// Placement is checked with the kind because the same Decor kind covers floor, wall, rug and
    /// ceiling pieces, and the placement tells them apart.
    /// </summary>
    [Theory]
    [InlineData("table", ItemKind.Decor, Placement.Floor)]
    [InlineData("water_dispenser", ItemKind.Decor, Placement.Floor)]
    [InlineData("safe", ItemKind.Decor, Placement.Floor)]
    [InlineData("painting", ItemKind.Decor, Placement.Wall)]
    [InlineData("lamp", ItemKind.Decor, Placement.Wall)]
    [InlineData("clock", ItemKind.Decor, Placement.Wall)]
    [InlineData("window_simple", ItemKind.Decor, Placement.Wall)]
    [InlineData("window_elegant", ItemKind.Decor, Placement.Wall)]
    [InlineData("window_modern", ItemKind.Decor, Placement.Wall)]
    [InlineData("window_metal", ItemKind.Decor, Placement.Wall)]
    [InlineData("armchair", ItemKind.Decor, Placement.Floor)]
    [InlineData("plant", ItemKind.Decor, Placement.Floor)]
    [InlineData("vase", ItemKind.Decor, Placement.Floor)]
    [InlineData("cleaning_robot", ItemKind.Decor, Placement.Floor)]
    [InlineData("cozy_three_seat_sofa", ItemKind.Decor, Placement.Floor)]
    [InlineData("living_cloud_rug", ItemKind.Decor, Placement.Rug)]
    [InlineData("dining_chandelier", ItemKind.Decor, Placement.Ceiling)]
    [InlineData("portal", ItemKind.Portal, Placement.Floor)]
    public void NamedFurnitureHasItsKindAndPlacement(string id, ItemKind kind, Placement placement)
    {
        var i = R.Item(id);
        Assert.True(i != null, $"item \"{id}\" is missing");
        Assert.Equal((kind, placement), (i!.kind, i.placement));
    }

    /// <summary>
    /// A missing item gives null, and comparing null with &gt; or &lt; is false in C#, so the
    /// numeric checks report an absent item in the same way as a wrong value.
    /// </summary>
    [Fact]
    public void NamedItemsHaveTheirSpecialProperties()
    {
        var problems = new List<string>();
        void Check(bool ok, string what) { if (!ok) problems.Add(what); }
        Check(R.Item("litter_box")?.litterUses > 0, "litter_box needs litterUses > 0");
        Check(R.Item("table")?.capacity > 0, "table must be a feeder (capacity > 0)");
        Check(R.Item("water_dispenser")?.water == true, "water_dispenser must give water");
        Check(R.Item("safe")?.safeKeeps > 0, "safe needs safeKeeps > 0");
        Check(R.Item("cleaning_robot")?.dirtFactor < 1, "cleaning_robot needs dirtFactor < 1");
        Check(R.Item("cozy_three_seat_sofa")?.room == "sala", "cozy_three_seat_sofa belongs to room \"sala\"");
        // This check uses != and so passes when the item is absent; NamedNeedItemsServeTheirNeed
        // is the test that demands scratching_post exists.
        Check(R.Item("scratching_post")?.kind != ItemKind.Station, "scratching_post must not be a station");
        NoProblems(problems);
    }

    /// <summary>
    /// The room names an item may carry. A null room is allowed too, so a new room name has to be
    /// added here before items can use it.
    /// </summary>
    static readonly string[] DecorRooms = { "cocina", "sala", "dormitorio", "oficina", "juegos", "comedor", "bano", "biblioteca", "jardin", "comun" };

    /// <summary>
    /// Loops over the enum values themselves, so adding a profession, need or placement makes this
    /// test fail until the data has an item for it.
    /// </summary>
    [Fact]
    public void ItemListCoversEveryProfessionNeedAndPlacement()
    {
        var problems = new List<string>();
        foreach (var p in Enum.GetValues<Profession>())
            if (!R.items.Any(i => i.kind == ItemKind.Station && i.profession == p)) problems.Add($"no station for {p}");
        // Looks at need and serves without asking for kind Need, so an item of another kind that
        // serves the need also counts.
        foreach (var n in Enum.GetValues<NeedKind>())
            if (!R.items.Any(i => i.need == n && i.serves > 0)) problems.Add($"no need item for {n}");
        // Only Decor items count here; a station or need item on the same placement does not fill
        // the gap.
        foreach (var pl in Enum.GetValues<Placement>())
            if (!R.items.Any(i => i.placement == pl && i.kind == ItemKind.Decor)) problems.Add($"no decor item placed on {pl}");
        if (!R.items.Any(i => i.capacity > 0)) problems.Add("no feeder");
        if (!R.items.Any(i => i.water)) problems.Add("no water item");
        foreach (var i in R.items.Where(i => i.kind == ItemKind.Station && i.profession is null)) problems.Add($"station \"{i.id}\" has no profession");
        // These rooms must each offer at least one decor item with a cookie price above 0; free
        // pieces do not count.
        foreach (var room in new[] { "sala", "bano", "biblioteca", "comedor" })
            if (!R.items.Any(i => i.kind == ItemKind.Decor && i.room == room && i.cookies > 0)) problems.Add($"no priced decor item in room \"{room}\"");
        foreach (var i in R.items.Where(i => i.room != null && !DecorRooms.Contains(i.room)))
            problems.Add($"item \"{i.id}\" has unknown room \"{i.room}\" (leave it null for \"otros\")");
        // One item with a surface anywhere in the list satisfies every tabletop item. The test
        // asks only that a host exists, not that it is large enough.
        foreach (var i in R.items.Where(i => i.placement == Placement.Tabletop))
            if (!R.items.Any(h => h.surface)) problems.Add($"tabletop item \"{i.id}\" has no surface to stand on");
        foreach (var i in R.items.Where(i => string.IsNullOrEmpty(i.name))) problems.Add($"item \"{i.id}\" has no name");
        NoProblems(problems);
    }

    /// <summary>
    /// Walks each place in the rules where one record names another and looks the name up. Two
    /// strengths are used: building and upgrade prices must name materials, while recipes, the
    /// start bag, maps and gear may name anything KeyResolves accepts, including derived keys like
    /// "tool_worker_1" that have no record of their own.
    /// </summary>
    [Fact]
    public void EveryReferenceInsideTheRulesResolves()
    {
        var problems = new List<string>();
        void Material(string where, string key) { if (R.Material(key) == null) problems.Add($"{where}: \"{key}\" is not a material"); }
        void Key(string where, string key) { if (!KeyResolves(R, key)) problems.Add($"{where}: \"{key}\" names nothing"); }

        foreach (var m in R.modules) foreach (var k in m.materials.Keys) Material($"module {m.id}", k);
        foreach (var i in R.items) foreach (var k in i.materials.Keys) Material($"item {i.id}", k);
        foreach (var rc in R.recipes)
        {
            // A null output is turned into "(null)", which no lookup finds, so a recipe without an
            // output is reported instead of crashing the test.
            Key($"recipe {rc.id} output", rc.output ?? "(null)");
            foreach (var k in rc.inputs.Keys) Key($"recipe {rc.id} input", k);
            if (rc.qty < 1) problems.Add($"recipe {rc.id} makes nothing (qty {rc.qty})");
            if (rc.tier is < 1 or > 3) problems.Add($"recipe {rc.id} has tier {rc.tier}, outside 1-3");
            if (rc.hours <= 0) problems.Add($"recipe {rc.id} takes no time");
            // The prefix decides what counts as a tool recipe: an output like "tool_cook_2" needs
            // at least one input starting with "blueprint_". Which blueprint it is, is not
            // compared here.
            if (rc.output?.StartsWith("tool_") == true && !rc.inputs.Keys.Any(k => k.StartsWith("blueprint_")))
                problems.Add($"tool recipe {rc.id} lists no blueprint");
        }
        var s = R.start!;
        foreach (var it in s.lobbyItems) if (R.Item(it.def) == null) problems.Add($"start.lobbyItems: \"{it.def}\" is not an item");
        foreach (var k in s.inventory.Keys) Key("start.inventory", k);
        foreach (var k in s.freeModules.Keys) if (R.Module(k) == null) problems.Add($"start.freeModules: \"{k}\" is not a module");
        // An unknown id yields null, which also differs from Meal, so this one line covers both a
        // wrong name and a wrong kind.
        foreach (var k in s.pantry.Keys) if (R.Consumable(k)?.kind != ConsumableKind.Meal) problems.Add($"start.pantry: \"{k}\" is not a meal");
        foreach (var k in s.hotbar) if (R.Consumable(k) == null) problems.Add($"start.hotbar: \"{k}\" is not a consumable");
        // Resolving is not enough for an order. A derived key such as "tool_cook_1" resolves but
        // has no record to price it, so Value gives 0 and the pool entry is reported.
        foreach (var k in R.orders.pool)
        {
            if (!KeyResolves(R, k)) problems.Add($"orders.pool: \"{k}\" names nothing");
            else if (Value(R, k) <= 0) problems.Add($"orders.pool: \"{k}\" has no value, so orders skip it");
        }
        var ex = R.expeditions;
        foreach (var a in ex.areas) foreach (var k in a.resources) Material($"area {a.id}", k);
        // Levels point to areas by id, so renaming an area means changing each level that uses it.
        foreach (var l in ex.levels) if (!ex.areas.Any(a => a.id == l.area)) problems.Add($"expedition level {l.level}: area \"{l.area}\" is missing");
        foreach (var m in ex.maps) Key($"expedition map {m.minLevel}-{m.maxLevel}", m.item ?? "(null)");
        foreach (var g in ex.gear) Key("expedition gear", g.item ?? "(null)");
        // Row 0 is the upgrade to level 2, because level 1 is where a station starts; hence i + 2
        // in the message, with row 8 standing for level 10.
        for (int i = 0; i < R.economy!.stationLevels.Count; i++)
            foreach (var k in R.economy.stationLevels[i].materials.Keys) Material($"station level {i + 2}", k);
        foreach (var u in R.economy.roomUpgrades) foreach (var k in u.perCell.Keys) Material($"room upgrade {u.level}", k);
        NoProblems(problems);
    }

    /// <summary>
    /// The patterns the walls can draw in code. A pattern added to the drawing code must be added
    /// here too before a wallpaper may use it.
    /// </summary>
    static readonly string[] DrawnPatterns = { "plain", "stripes", "wood", "plaster", "panels", "brick", "dots", "pumpkins", "snowflakes" };

    /// <summary>
    /// Sorts the named wallpapers into two groups: seven basic styles that must cost no cookies,
    /// and two seasonal ones that must have a price and a season. Any other wallpaper is held only
    /// to the pattern check at the end.
    /// </summary>
    [Fact]
    public void WallpapersHaveTheFreeStylesAndTwoSeasonalPacks()
    {
        var problems = new List<string>();
        foreach (var id in new[] { "plain", "stripes", "dots", "panels", "floral", "brick", "wood" })
        {
            var w = R.wallpapers.FirstOrDefault(x => x.id == id);
            if (w == null) problems.Add($"wallpaper \"{id}\" is missing");
            else if (w.cookies > 0) problems.Add($"wallpaper \"{id}\" must be free");
        }
        foreach (var id in new[] { "halloween", "christmas" })
        {
            var w = R.wallpapers.FirstOrDefault(x => x.id == id);
            if (w == null || w.cookies <= 0 || string.IsNullOrEmpty(w.season)) problems.Add($"wallpaper \"{id}\" must exist, be priced and name its season");
        }
        // "floral" is drawn from its own texture; every other pattern must be one the walls draw in code.
        foreach (var w in R.wallpapers.Where(w => w.pattern != "floral" && !DrawnPatterns.Contains(w.pattern)))
            problems.Add($"wallpaper \"{w.id}\": pattern \"{w.pattern}\" has no drawing and shows plain white");
        NoProblems(problems);
    }

    /// <summary>
    /// Checks that recipes named by id exist, sit at the expected station and are known from the
    /// start, then that the list as a whole leaves recipes to make and to discover.
    /// </summary>
    [Fact]
    public void RecipesNamedByTheGameAreKnownWhereTheyMustBe()
    {
        var problems = new List<string>();
        var named = new (string id, Profession station)[]
        {
            ("r_paper", Profession.Cleaner), ("r_glass", Profession.Cleaner), ("r_map", Profession.Worker),
            ("r_blueprint_cook_1", Profession.Worker), ("r_beam", Profession.Builder), ("r_window", Profession.Builder),
            ("r_cat_bed", Profession.Builder), ("r_berry_juice", Profession.Cook), ("r_grilled_fish", Profession.Cook),
            ("r_coffee", Profession.Cook), ("r_travel_ration", Profession.Cook), ("r_tool_worker_1", Profession.Builder),
        };
        foreach (var (id, station) in named)
        {
            var rc = R.Recipe(id);
            if (rc == null) problems.Add($"recipe \"{id}\" is missing");
            else if (rc.station != station || !rc.startKnown) problems.Add($"recipe \"{id}\" must be a start-known {station} recipe");
        }
        // A missing recipe was already reported by the loop above, so null is skipped here and not
        // reported twice.
        var tool = R.Recipe("r_tool_worker_1");
        if (tool != null && (tool.output != "tool_worker_1" || !tool.inputs.ContainsKey("blueprint_worker_1")))
            problems.Add("r_tool_worker_1 must make tool_worker_1 from blueprint_worker_1");
        // Needs a recipe of tiers 1, 2 and 3 at every station but the Explorer's, which is left
        // out of the requirement.
        foreach (var p in Enum.GetValues<Profession>().Where(p => p != Profession.Explorer))
            foreach (int tier in new[] { 1, 2, 3 })
                if (!R.recipes.Any(rc => rc.station == p && rc.tier == tier)) problems.Add($"no tier-{tier} recipe at the {p} station");
        // Both lines look for recipes not known at the start. A tier-3 Worker recipe meets the
        // first but not the second, which needs one of tier 2 or less at any station.
        if (!R.recipes.Any(rc => rc.station == Profession.Worker && rc.tier == 3 && !rc.startKnown)) problems.Add("no undiscovered tier-3 Worker recipe");
        if (!R.recipes.Any(rc => !rc.startKnown && rc.tier <= 2)) problems.Add("no undiscovered recipe of tier 2 or less for expeditions to teach");
        NoProblems(problems);
    }

    /// <summary>
    /// Pins down the kind of each consumable named by id, since a meal, a drink and a house
    /// consumable are told apart by kind alone, and then checks the named materials.
    /// </summary>
    [Fact]
    public void ConsumablesNamedByTheGameHaveTheirKind()
    {
        var problems = new List<string>();
        var kibble = R.Consumable("kibble");
        // When kibble is missing, the null kind already differs from Meal and the || stops there,
        // so shopCookies is never read on null. The grilled_fish check works the same way.
        if (kibble?.kind != ConsumableKind.Meal || kibble.shopCookies <= 0) problems.Add("kibble must be a Meal sold in the shop");
        var fish = R.Consumable("grilled_fish");
        if (fish?.kind != ConsumableKind.Meal || fish.speed <= 0) problems.Add("grilled_fish must be a Meal with a buff");
        if (R.Consumable("banquet")?.kind != ConsumableKind.House) problems.Add("banquet must be a House consumable");
        // The parentheses are needed: "is not Meal or Drink" would be read as "(not Meal) or
        // Drink" and would report a coffee that is a Drink.
        if (R.Consumable("coffee")?.kind is not (ConsumableKind.Meal or ConsumableKind.Drink)) problems.Add("coffee must be a Meal or a Drink");
        if (R.Consumable("berry_juice") == null) problems.Add("berry_juice is missing");
        foreach (var k in new[] { "plank", "metal_sheet", "beam", "brick", "cans_bottles", "fish", "upgrade_kit" })
            if (R.Material(k) == null) problems.Add($"material \"{k}\" is missing");
        foreach (var m in R.materials.Where(m => m.value <= 0)) problems.Add($"material \"{m.id}\" has no value, so it can be neither ordered nor traded");
        if (!R.materials.Any(m => m.tier == 0)) problems.Add("no tier-0 material for the market bots");
        NoProblems(problems);
    }

    /// <summary>
    /// Requires exactly one record for each level from 1 to 10, so both a gap and a doubled level
    /// are reported, then looks closer at levels 1 and 3.
    /// </summary>
    [Fact]
    public void ExpeditionsOfferTenLevelsWithAFreeFirstLevel()
    {
        var ex = R.expeditions;
        var problems = new List<string>();
        for (int level = 1; level <= 10; level++)
            if (ex.levels.Count(l => l.level == level) != 1) problems.Add($"expedition level {level} needs exactly one record");
        var first = ex.levels.FirstOrDefault(l => l.level == 1);
        var area = ex.areas.FirstOrDefault(a => a.id == first?.area);
        if (!string.Equals(area?.name, "Patio trasero", StringComparison.OrdinalIgnoreCase)) problems.Add("level 1 must go to the \"patio trasero\"");
        // Picks the maps whose level range includes 1 and which the start inventory does not hold.
        // A map for levels 1-3 is fine if the bag has one; a map for levels 2-4 is not looked at.
        foreach (var m in ex.maps.Where(m => m.minLevel <= 1 && 1 <= m.maxLevel && R.start!.inventory.GetValueOrDefault(m.item ?? "") <= 0))
            problems.Add($"level 1 needs the map \"{m.item}\", which a new player does not have");
        var third = ex.levels.FirstOrDefault(l => l.level == 3);
        if (third == null || third.hours > 10) problems.Add("level 3 must take at most 10 hours");
        foreach (var g in new[] { "travel_ration", "torch" })
            if (!ex.gear.Any(x => x.item == g)) problems.Add($"no gear record for \"{g}\"");
        foreach (var a in ex.areas.Where(a => a.resources.Count == 0)) problems.Add($"area \"{a.id}\" has no resources");
        NoProblems(problems);
    }

    /// <summary>
    /// Compares pack prices and odds with fixed expected values, then makes sure that each rarity
    /// that can be drawn has at least one card to draw.
    /// </summary>
    [Fact]
    public void ShopPacksAndBreedingOnlyPickRaritiesThatHaveCards()
    {
        var problems = new List<string>();
        var packs = R.packs!;
        Assert.Equal(100, packs.price);
        // The four shares add up to 1: 0.88 + 0.10 + 0.019 + 0.001. A rarity missing from the data
        // counts as 0 and is reported. The comparison allows a difference of 1e-9 because such
        // decimals are not exact in a double.
        var shown = new Dictionary<Rarity, double> { [Rarity.Common] = 0.88, [Rarity.Uncommon] = 0.10, [Rarity.Rare] = 0.019, [Rarity.Legendary] = 0.001 };
        foreach (var (rarity, weight) in shown)
            if (Math.Abs(packs.rarityOdds.GetValueOrDefault(rarity) - weight) > 1e-9) problems.Add($"pack odds of {rarity} must be {weight}, as the shop says");
        if (packs.toolChance <= 0 || packs.blueprintChance <= 0) problems.Add("packs must sometimes give a tool or a blueprint");
        // Weights of 0 are left out, so a rarity without cards may stay in the table as long as it
        // cannot be drawn.
        foreach (var (rarity, weight) in packs.rarityOdds.Where(kv => kv.Value > 0))
            if (!R.cats.Any(c => c.rarity == rarity)) problems.Add($"packs can give a {rarity} cat but no card has that rarity");
        if (R.breeding.odds.Count == 0) problems.Add("breeding needs at least one odds row");
        for (int i = 0; i < R.breeding.odds.Count; i++)
        {
            // A row holds one weight per rarity, and column k stands for the rarity whose enum
            // value is k, so reordering the Rarity enum would change what every row means. The
            // loop stops at four columns so that a row of the wrong length is reported without
            // being read past its end.
            var row = R.breeding.odds[i];
            if (row.Length != 4 || row.Sum() <= 0) problems.Add($"breeding odds row {i} needs four weights");
            for (int k = 0; k < row.Length && k < 4; k++)
                if (row[k] > 0 && !R.cats.Any(c => c.rarity == (Rarity)k)) problems.Add($"breeding row {i} can give a {(Rarity)k} kitten but no card has that rarity");
        }
        // The single bundle must cost the same 100 cookies as packs.price asserted above; changing
        // one without the other fails the test.
        if (!R.shop.packBundles.Any(b => b.count == 1 && b.cookies == 100)) problems.Add("the shop needs a bundle of 1 pack for 100 cookies");
        if (!R.shop.packBundles.Any(b => b.count == 10)) problems.Add("the shop needs a bundle of 10 packs");
        if (R.shop.cookieOffers.Count == 0) problems.Add("the shop shows no cookie offers");
        NoProblems(problems);
    }

    /// <summary>
    /// The sentences quoted beside the lines hold their numbers as plain text, so a change in the
    /// data has to be matched by a change in the text. The last argument of 9 on the fractional
    /// values is the number of decimal places compared; 1/12 of an hour is the 5 minutes of the
    /// first text.
    /// </summary>
    [Fact]
    public void NumbersThePlayerReadsInFixedTextsAgreeWithTheData()
    {
        var e = R.economy!;
        Assert.Equal(1.0 / 12, e.bedRestHours, 9);       // "descansa en 5 minutos"
        Assert.Equal(2, R.social.guards);                 // "2 guardias"
        Assert.Equal(3, R.market.maxPlayerListings);      // "Máximo 3 anuncios"
        Assert.Equal(10, R.market.maxListingUnits);       // "Máximo 10 unidades por anuncio"
        Assert.Equal(50, R.social.sabotageCookies);       // "Un sabotaje cuesta 50 cookies"
        Assert.Equal(4.0, R.market.refreshHours, 9);           // "Las ofertas se renuevan cada 4 horas"
        Assert.Equal(0.1, e.petBonus, 9);                 // "Acariciar: +10% durante 1 h"
        Assert.Equal(1.0, e.petHours, 9);
    }

    /// <summary>
    /// Holds the plot to the exact measures fixed positions depend on, and the economy tables to
    /// the row counts and costs the upgrades are expected to have.
    /// </summary>
    [Fact]
    public void PlotAndEconomyHaveWhatTheLayoutAndUpgradesNeed()
    {
        var problems = new List<string>();
        var p = R.plot!;
        if ((p.width, p.minLevel, p.maxLevel, p.lobbyX) != (8, -2, 3, 0)) problems.Add("the sample house needs a plot 8 wide, levels -2 to 3, lobby at column 0");
        // A cell of 8 x 6 with squares of 0.5 gives 16 x 12 squares, the lobby grid used in
        // NewGameContentsFitTheLobbyAndCoverTheFirstSteps. Changing these sizes means changing W
        // and D there.
        if ((p.cellWidth, p.cellDepth, p.levelHeight, p.gridSquare) != (8f, 6f, 4f, 0.5f)) problems.Add("the demo's world points need cells 8 x 6 x 4 with squares of 0.5");
        if (p.maxPortals < 4) problems.Add("at least four portals must fit");
        var e = R.economy!;
        if (e.morale.Count == 0) problems.Add("no morale bands: cleaning would not lift morale");
        if (e.stationsPerCellBase < 2) problems.Add("a small room must hold two stations");
        // The detailed check sits in the else branch, so row 0 is read only once the count is
        // known to be nine.
        if (e.stationLevels.Count != 9) problems.Add($"station levels 2 to 10 need nine rows, found {e.stationLevels.Count}");
        else
        {
            // The cookie price must be above 40, while each material may ask for 10 at most; 41
            // cookies and 10 planks would pass.
            var two = e.stationLevels[0];
            if (two.cookies <= 40 || two.materials.Count == 0 || two.materials.Values.Any(q => q > 10))
                problems.Add("the level-2 station row needs more than 40 cookies and some materials of at most 10 each");
        }
        var up2 = e.roomUpgrades.FirstOrDefault(u => u.level == 2);
        // A missing upgrade_kit counts as 0 and falls under "< 1". The count of 1 then rules out a
        // second material beside it.
        if (up2 == null || up2.perCell.GetValueOrDefault("upgrade_kit") is < 1 or > 2 || up2.perCell.Count != 1)
            problems.Add("the level-2 room upgrade must cost 1 or 2 upgrade_kit per cell and nothing else");
        if (!e.roomUpgrades.Any(u => u.level == 3)) problems.Add("no level-3 room upgrade");
        // Comparing the distinct count with the full count means one repeated name fails the test
        // even when four different ones remain.
        if (R.social.friendNames.Count < 4 || R.social.friendNames.Distinct().Count() != R.social.friendNames.Count)
            problems.Add("at least four distinct friend names are needed");
        NoProblems(problems);
    }

    /// <summary>
    /// Checks the start record on its own, without creating a game: the named items and amounts
    /// first, then the floor plan of the lobby. NewGameFromTheShippedRulesIsPlayable later puts the
    /// same items before the game's own placement rules.
    /// </summary>
    [Fact]
    public void NewGameContentsFitTheLobbyAndCoverTheFirstSteps()
    {
        var problems = new List<string>();
        var s = R.start!;
        var lobbyDefs = s.lobbyItems.Select(i => i.def).ToList();
        if (!lobbyDefs.Contains("worker_desk") || !lobbyDefs.Contains("explorer_table")) problems.Add("the lobby starts with a worker_desk and an explorer_table");
        if (s.freeModules.GetValueOrDefault("small") != 1) problems.Add("the first small room is free");
        if (!s.hotbar.Contains("kibble") || s.hotbar.Count > 8) problems.Add("the hot bar holds kibble in at most 8 slots");
        // The sum counts servings over all meals in the pantry, so 7 is the smallest total that
        // passes.
        if (s.pantry.Values.Sum() <= 6) problems.Add("the start pantry should fill the feeder above 6 servings");
        foreach (var k in new[] { "coffee", "banquet" })
            if (s.inventory.GetValueOrDefault(k) <= 0) problems.Add($"the start bag must hold {k}");

        // The lobby grid is 16 x 12; start items must lie inside, keep the door rows 4-7 of the outer columns free and not overlap.
        const int W = 16, D = 12;
        var placed = new List<(string id, int x, int y, int w, int d)>();
        foreach (var it in s.lobbyItems)
        {
            // Unknown ids are skipped because EveryReferenceInsideTheRulesResolves already reports
            // them, and they have no size to test.
            var def = R.Item(it.def);
            if (def == null) continue;
            // An odd rotation is a quarter turn and swaps width and depth: an item of 3 x 1 covers
            // 1 x 3 squares at rot 1 and 3 x 1 again at rot 2.
            int w = it.rot % 2 == 1 ? def.d : def.w, d = it.rot % 2 == 1 ? def.w : def.d;
            // The end is exclusive, so an item 2 wide at column 14 reaches 16 and still fits,
            // while at column 15 it sticks out.
            if (it.gx < 0 || it.gy < 0 || it.gx + w > W || it.gy + d > D) problems.Add($"lobby item {it.def} sticks out of the room");
            // Tests each covered square. With D = 12 the row bounds come to 4 and 7, and with W =
            // 16 the columns are 0, 1, 14 and 15. An item covering several door squares is
            // reported once for each.
            for (int x = it.gx; x < it.gx + w; x++)
                for (int y = it.gy; y < it.gy + d; y++)
                    if ((x < 2 || x >= W - 2) && y >= D / 2 - 2 && y <= D / 2 + 1) problems.Add($"lobby item {it.def} blocks a door");
            // Two rectangles overlap only if they do so on both axes. Items that just touch are
            // fine: one at column 0 with width 2 and one at column 2 fail "2 < 2". Each item is
            // added after its own check, so it is never compared with itself and each pair is
            // tested once.
            foreach (var o in placed)
                if (o.x < it.gx + w && it.gx < o.x + o.w && o.y < it.gy + d && it.gy < o.y + o.d) problems.Add($"lobby items {o.id} and {it.def} overlap");
            placed.Add((it.def!, it.gx, it.gy, w, d));
        }
        NoProblems(problems);
    }

    /// <summary>
    /// Added to the start inventory in TheFirstHourNeedsNoDebugHelp. The blueprint_worker_1 in it
    /// is the input r_tool_worker_1 must have according to the recipe test.
    /// </summary>
    static readonly Dictionary<string, int> WelcomeBox = new()
    {
        ["builder_bench"] = 1, ["blueprint_worker_1"] = 1, ["plank"] = 12, ["metal_sheet"] = 4, ["beam"] = 4, ["brick"] = 6,
    };

    /// <summary>
    /// Plays through the spending of the first steps on a copied bag, once with the welcome box and
    /// once without. Recipe outputs are never put into the bag, so each step has to be paid from
    /// what the player was given.
    /// </summary>
    [Fact]
    public void TheFirstHourNeedsNoDebugHelp()
    {
        var problems = new List<string>();
        // The guided start: the welcome box, the worker's gloves, a cooked dish, then a second paid small room.
        var bag = new Dictionary<string, int>(R.start!.inventory);
        // Box amounts are added to what the start bag already holds, not written over it.
        foreach (var (k, q) in WelcomeBox) bag[k] = bag.GetValueOrDefault(k) + q;
        // The same bag goes through all three purchases, so costs add up. Take lets an amount drop
        // below zero, so a shortage carries on: with 3 planks, a cost of 5 reports 2 short and
        // leaves -2, and a following cost of 1 reports 3 short. A missing recipe counts as free
        // here, as the recipe test reports it.
        problems.AddRange(Take(bag, R.Recipe("r_tool_worker_1")?.inputs ?? new(), "r_tool_worker_1"));
        problems.AddRange(Take(bag, R.Recipe("r_grilled_fish")?.inputs ?? new(), "r_grilled_fish"));
        var small = R.Module("small")!;
        // The price is for one small room already built, because the first is free. With a
        // moduleCostStep of 0.25, for example, a material amount of 6 becomes 7.5 and is rounded
        // up to 8.
        problems.AddRange(Take(bag, ModulePrice(R, small, 1), "second small room"));
        if (small.cookies > R.start.cookies + 200) problems.Add($"a second small room costs {small.cookies} cookies, beyond the start's {R.start.cookies} + 200");

        // The first recipes of the recycler and the office run on what a new house holds.
        bag = new Dictionary<string, int>(R.start.inventory);
        // r_paper is listed twice on purpose of the sum: the start bag must cover two batches of
        // it and still leave enough for the other three recipes.
        foreach (var id in new[] { "r_paper", "r_paper", "r_glass", "r_map", "r_blueprint_cook_1" })
            problems.AddRange(Take(bag, R.Recipe(id)?.inputs ?? new(), id + " from the start bag"));

        // Room and station prices only ask for keys that debug grants and the bag can hold.
        var grantable = new HashSet<string>(R.materials.Select(m => m.id!).Concat(R.consumables.Select(c => c.id!)));
        // Keys from room and item prices join the materials and consumables in the set, so the
        // loop below tests only the first station row, the upgrade to level 2.
        foreach (var m in R.modules) grantable.UnionWith(m.materials.Keys);
        foreach (var i in R.items) grantable.UnionWith(i.materials.Keys);
        foreach (var k in R.economy!.stationLevels[0].materials.Keys)
            if (!grantable.Contains(k)) problems.Add($"station level 2 asks for \"{k}\", which cannot be granted");
        NoProblems(problems);
    }

    /// <summary>
    /// Starts a real game from the shipped rules and uses the backend on it. The seed makes each
    /// run repeatable, and two different seeds keep the test from depending on one particular draw.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(20261004)]
    public void NewGameFromTheShippedRulesIsPlayable(int seed)
    {
        var state = LocalBackend.NewGame(R, new SystemRandom(seed));
        var problems = new List<string>();

        // Single throws unless a new game has exactly one module, which the rest of the test takes
        // to be the lobby.
        var lobby = state.modules.Single();
        // ToList takes a snapshot, because the loop removes and re-adds entries of lobby.items and
        // changing a list while enumerating it throws.
        foreach (var item in lobby.items.ToList())
        {
            var def = R.Item(item.def);
            if (def == null) { problems.Add($"lobby item {item.def} names nothing"); continue; }
            // Each start item must be placeable where it stands with the others in the room.
            lobby.items.Remove(item);
            // The item is out of the list during this call so that it does not collide with
            // itself, and goes back right after so that the next item is tested against it. Adding
            // appends at the end, but once each item has had its turn the order is as before: A, B
            // becomes B, A and then A, B.
            var check = DecorLogic.CanPlace(R, state, lobby, def, item.gx, item.gy, item.rot, item.hostId);
            lobby.items.Add(item);
            if (!check.ok) problems.Add($"lobby item {item.def} at ({item.gx},{item.gy}): {check.reason}");
        }
        if (state.cats.Count == 0) problems.Add("a new game has no cats");
        if (state.cats.Any(c => R.Cat(c.def) == null)) problems.Add("a starting cat names no card");

        // Without the guide's welcome box the start bag still pays for a builder's bench, so rooms get built:
        // the player stores the explorer table to free the lobby's second station place.
        var b = new LocalBackend(R, state, new SystemRandom(seed));
        // First throws if there is no explorer table; the start contents test reports that case in
        // plain words.
        var table = lobby.items.First(i => i.def == "explorer_table");
        if (!b.StoreItem(table.id!).ok) problems.Add("the lobby's explorer table cannot be stored");
        var grid = DecorLogic.Grid(R, lobby);
        bool placed = false;
        // Tries every square at rotation 0, column by column, until one is accepted. The "!placed"
        // in both loop conditions ends the search at the first success, so only one bench is
        // placed.
        for (int gx = 0; gx < grid.W && !placed; gx++)
            for (int gy = 0; gy < grid.D && !placed; gy++)
                placed = b.PlaceItem(lobby.id!, "builder_bench", gx, gy, 0, null).ok;
        // The attempt at (0,0) is repeated only to get a message to show, so the reason given is
        // the one for that square and not for the whole search.
        if (!placed) problems.Add("a new game cannot place a builder_bench in the lobby: " + b.PlaceItem(lobby.id!, "builder_bench", 0, 0, 0, null).message);

        // The new house must survive its own save format.
        var text = LocalBackend.Serialize(state);
        // Writes the state, reads it back and writes it again; equal texts mean nothing written
        // the first time was lost or changed in reading. Comparing texts also avoids needing an
        // equality rule for the state classes.
        Assert.Equal(text, LocalBackend.Serialize(LocalBackend.Deserialize(text, R)));
        NoProblems(problems);
    }
}
