/*
 * Holds the game's rules as plain classes whose public fields are filled from JSON, with the field
 * initialisers serving as the defaults for keys the text leaves out. RulesLoader.Parse reads the
 * rules text into RulesData, attaches the cats from the catalogue, checks the values and calls
 * Index last. Index turns six of the lists into dictionaries by id, and the lookup methods answer
 * from those dictionaries, not from the lists. Until Index has run, and for an unknown id, a
 * lookup gives null. The definitions are shared by all callers, so treat them as read-only after
 * loading.
 */
using System.Text.Json.Serialization;

namespace Tobrisca.Core;

// Field names are the rules text's keys and their order is the written order: keep both as they are.

/// <summary>The read-only rules tree, built once at start-up by <see cref="RulesLoader"/>.</summary>
public sealed class RulesData
{
    public int version = 0;
    /// <summary>
    /// Left null instead of given a default, so that RulesLoader can tell a missing key from an
    /// empty object: without "plot" the rules are refused, while "plot": {} loads with the defaults
    /// of PlotRules. The same holds for economy, packs and start.
    /// </summary>
    public PlotRules? plot;
    public EconomyRules? economy;
    public PackRules? packs;
    public List<ModuleDef> modules = new();
    public List<ItemDef> items = new();
    public StartRules? start;
    public List<MaterialDef> materials = new();
    public List<ConsumableDef> consumables = new();
    /// <summary>
    /// Records and lists with an initialiser may be left out of the text. An explicit JSON null
    /// still overwrites the initial value, which is why RulesLoader and Build check for null.
    /// </summary>
    public ShopRules shop = new();
    public OrderRules orders = new();
    public List<RecipeDef> recipes = new();
    public ExpeditionRules expeditions = new();
    public BreedingRules breeding = new();
    public SocialRules social = new();
    public MarketRules market = new();
    public LinkRules links = new();
    public List<WallpaperDef> wallpapers = new();
    /// <summary>Filled from the catalogue text; a "cats" key in the rules text is skipped.</summary>
    [JsonIgnore] public List<CatDef> cats = new();

    /// <summary>
    /// The indexes are derived from the lists and kept out of the JSON. They stay null until Index
    /// has run.
    /// </summary>
    [JsonIgnore] public Dictionary<string, ModuleDef>? moduleIndex;
    [JsonIgnore] public Dictionary<string, ItemDef>? itemIndex;
    [JsonIgnore] public Dictionary<string, CatDef>? catIndex;
    [JsonIgnore] public Dictionary<string, MaterialDef>? materialIndex;
    [JsonIgnore] public Dictionary<string, ConsumableDef>? consumableIndex;
    [JsonIgnore] public Dictionary<string, RecipeDef>? recipeIndex;

    /// <summary>
    /// Builds the six lookups from the lists; with a shared id the later definition wins.
    /// Throws <see cref="RulesLoadException"/> for a missing list, a null entry or an entry without an id.
    /// </summary>
    public void Index()
    {
        // Each call makes new dictionaries instead of refilling the old ones, and ItemOf relies on
        // that to notice that its remembered definitions are stale. A list changed later is not
        // seen by the lookups until Index runs again.
        moduleIndex = Build(modules, "modules", d => d.id);
        itemIndex = Build(items, "items", d => d.id);
        catIndex = Build(cats, "cats", d => d.id);
        materialIndex = Build(materials, "materials", d => d.id);
        consumableIndex = Build(consumables, "consumables", d => d.id);
        recipeIndex = Build(recipes, "recipes", d => d.id);
    }

    /// <summary>
    /// Walks the list in order and stops at the first bad entry, naming its zero-based position,
    /// for example "items[3]". Ids are compared ordinally, so "Sofa" and "sofa" are two different
    /// keys.
    /// </summary>
    static Dictionary<string, T> Build<T>(List<T>? list, string name, Func<T, string?> idOf) where T : class
    {
        if (list is null) throw new RulesLoadException($"Rules: \"{name}\" is null; give a list (it may be empty).");
        var map = new Dictionary<string, T>(list.Count, StringComparer.Ordinal);
        for (int i = 0; i < list.Count; i++)
        {
            var def = list[i] ?? throw new RulesLoadException($"Rules: {name}[{i}] is null.");
            string id = idOf(def) ?? throw new RulesLoadException($"Rules: {name}[{i}] has no \"id\".");
            // Assigning instead of adding lets a repeated id replace the earlier one without an
            // exception. With two items called "bed" the index holds the second, while the list
            // still holds both.
            map[id] = def;
        }
        return map;
    }

    public ModuleDef? Module(string? id) => Find(moduleIndex, id);
    public ItemDef? Item(string? id) => Find(itemIndex, id);

    /// <summary>
    /// The item's definition, as <see cref="Item(string?)"/> gives it; remembered on the item while its key
    /// and this index stay the same objects, because the house step asks for every item many times.
    /// </summary>
    public ItemDef? ItemOf(ItemInstance item)
    {
        var key = item.def;
        var index = itemIndex;
        // The key is compared by reference, which is cheaper than hashing its text; an equal id in
        // another string object just goes through Find again. An unknown id is remembered too, so
        // the null in defCached is a valid answer here. Editing the dictionary in place would go
        // unnoticed, because only its identity is checked.
        if (key != null && ReferenceEquals(item.defKey, key) && ReferenceEquals(item.defIndex, index)) return item.defCached;
        var def = Find(index, key);
        // The key, the index and the result belong together: setting one without the others would
        // let the test above return a definition for the wrong id.
        item.defKey = key;
        item.defIndex = index;
        item.defCached = def;
        return def;
    }
    public CatDef? Cat(string? id) => Find(catIndex, id);
    public MaterialDef? Material(string? id) => Find(materialIndex, id);
    public ConsumableDef? Consumable(string? id) => Find(consumableIndex, id);
    public RecipeDef? Recipe(string? id) => Find(recipeIndex, id);

    /// <summary>
    /// Checks the id before the dictionary sees it, because TryGetValue throws on a null key.
    /// Callers can therefore pass an unset id and get null back.
    /// </summary>
    static T? Find<T>(Dictionary<string, T>? index, string? id) where T : class =>
        id is not null && index is not null && index.TryGetValue(id, out var def) ? def : null;
}

/// <summary>
/// StateGuard tests each saved room against width, minLevel and maxLevel and refuses the whole save
/// if one falls outside, so shrinking the plot can make existing houses unloadable.
/// </summary>
public sealed class PlotRules
{
    /// <summary>
    /// Counted in cells from x = 0. With 8, a room two cells wide fits at x 0 to 6, since x + width
    /// may not pass 8.
    /// </summary>
    public int width = 8;
    public int minLevel = -2;
    /// <summary>
    /// Inclusive, as is minLevel, so -2 to 3 gives six levels. A room two levels high can start at
    /// level 2 at most, because its top level is level + height - 1.
    /// </summary>
    public int maxLevel = 3;
    public int lobbyX = 0;
    public float cellWidth = 8f;
    public float cellDepth = 6f;
    public float levelHeight = 4f;
    public float gridSquare = 0.5f;
    public int maxStations = 64;
    public int ruinClearMinutes = 30;
    public int ruinJunk = 3;
    public double basementTimeFactor = 1.5;
    public int maxPortals = 4;
    /// <summary>Young-house build-time bands; the text's bands come after these three.</summary>
    public List<EarlyBuildBand> earlyBuild = new()
    {
        new EarlyBuildBand { rooms = 3, factor = 0.05 },
        new EarlyBuildBand { rooms = 6, factor = 0.15 },
        new EarlyBuildBand { rooms = 10, factor = 0.4 },
    };
}

/// <summary>
/// Shared by plot.earlyBuild, which starts with three bands, and economy.earlyCraft, which starts
/// empty.
/// </summary>
public sealed class EarlyBuildBand
{
    public int rooms = 0;
    public double factor = 0;
}

/// <summary>
/// The id is required, since Index refuses a module without one. StateGuard checks a saved room by
/// the width and height stored in the save, not by the ones here.
/// </summary>
public sealed class ModuleDef
{
    public string? id;
    public string? name;
    public int width = 0;
    public int height = 0;
    public bool buyable = false;
    public int cookies = 0;
    public Dictionary<string, int> materials = new();
    public double hours = 0;
    /// <summary>"stairs" or "elevator" for connector pieces, null for rooms.</summary>
    public string? connector;
}

public sealed class ItemDef
{
    public int capacity = 0;
    public int litterUses = 0;
    public bool water = false;
    public int safeKeeps = 0;
    public string? id;
    public string? name;
    /// <summary>
    /// An entry that names no kind counts as a Station. Profession and need are nullable instead,
    /// so leaving them out is distinguishable from choosing a value.
    /// </summary>
    public ItemKind kind = ItemKind.Station;
    public Profession? profession;
    public NeedKind? need;
    public int serves = 0;
    public Placement placement = Placement.Floor;
    public int w = 1;
    public int d = 1;
    public float h = 1f;
    public bool surface = false;
    /// <summary>
    /// The grey applies only when the key is absent; "color": null replaces it with null.
    /// </summary>
    public string? color = "#cccccc";
    public int cookies = 0;
    public Dictionary<string, int> materials = new();
    public bool onePerRoom = false;
    public double dirtFactor = 1;
    public string? model;
    public string? room;
    public int level = 0;
    public string? catUse;
}

public sealed class WallpaperDef
{
    public string? id;
    public string? name;
    public string? pattern;
    public int cookies;
    public string? season;
}

public sealed class LinkRules
{
    /// <summary>
    /// RulesLoader refuses a null "links" record but lets a null address inside it through, so
    /// readers must allow for null as well as empty text.
    /// </summary>
    public string? wiki = "";
    public string? discord = "";
}

public sealed class EconomyRules
{
    public double workerCookiesPerHour = 25;
    public double jarCapacityHours = 12;
    public double cleanerCookiesPerHour = 5;
    /// <summary>
    /// Must be above 0, like toiletAccidentHours: RulesLoader refuses zero, negative values and
    /// NaN, because the simulation divides by both and zero would hang the dirt pass.
    /// </summary>
    public double dirtHoursPerStation = 2;
    public double cleanerMinutesPerSpot = 15;
    public int dirtClickCookies = 2;
    public double hyperSecondsPerClick = 2;
    public double hyperMaxSeconds = 180;
    public double hyperMultiplier = 2;
    public int maxClicksPerSecond = 8;
    public int billBase = 30;
    public int billPerStation = 2;
    public double needPenalty = 0.1;
    public double cleanlinessPerSpot = 0.02;
    /// <summary>
    /// Empty unless the rules text supplies bands; stationLevels, earlyCraft and roomUpgrades start
    /// the same way.
    /// </summary>
    public List<MoraleBand> morale = new();
    public int[] toolSkill = { 1, 5, 10, 15, 20, 25 };
    public double skillDivisor = 12;
    public int catsPerCellBase = 4;
    public int catsPerCellPerLevel = 2;
    public int stationsPerCellBase = 2;
    public int stationsPerCellPerLevel = 1;
    public double moduleCostStep = 0.25;
    public int kibbleCookies = 5;
    public double firstAidHealingFactor = 0.5;
    public double releaseFraction = 0.2;
    public int craftQueueSize = 3;
    public List<StationLevelCost> stationLevels = new();
    public List<EarlyBuildBand> earlyCraft = new();
    public double mealHours = 4;
    public int pantryBase = 40;
    public int pantryPerRoom = 20;
    public int tiredAfterMisses = 2;
    public double tiredSpeed = 0.5;
    public double restHours = 0.5;
    /// <summary>
    /// Five minutes, written as a fraction of an hour. The 1.0 matters: 1 / 12 is integer division
    /// and would give 0.
    /// </summary>
    public double bedRestHours = 1.0 / 12;
    /// <summary>
    /// Hygiene runs from 0 to 1, so at this rate alone a full value is used up in 30 hours. Fun, at
    /// 0.05 an hour, lasts 20.
    /// </summary>
    public double hygieneLossPerHour = 1.0 / 30;
    public double funLossPerHour = 0.05;
    public double selfCareBelow = 0.15;
    public int bathCookies = 4;
    public double petFun = 0.3;
    public double breakdownChancePerHour = 0.005;
    public double mischiefMood = 0.3;
    public double mischiefChancePerHour = 0.06;
    public double fatHours = 24;
    public double repairHours = 0.1;
    public double floodProduction = 0.4;
    public double floodMood = 0.3;
    public double floodHygiene = 4;
    public double noWaterHygiene = 2;
    public double stressedCleanliness = 0.5;
    public int autoKibbleBatch = 20;
    public double toiletAccidentHours = 4;
    public double petBonus = 0.1;
    public double petHours = 1;
    public List<RoomUpgrade> roomUpgrades = new();
}

public sealed class MoraleBand
{
    public double minCleanliness;
    public double production;
}

public sealed class StationLevelCost
{
    public double cookies = 0;
    public Dictionary<string, int> materials = new();
}

public sealed class RoomUpgrade
{
    public int level;
    public Dictionary<string, int> perCell = new();
    public double hours;
}

public sealed class MaterialDef
{
    public string? id;
    public string? name;
    public int tier;
    public int value;
    public string? area;
    public bool recyclable;
    public string? station;
}

public sealed class ConsumableDef
{
    public string? id;
    public string? name;
    public ConsumableKind kind;
    public double speed;
    public double hours;
    public int value;
    public int shopCookies;
}

public sealed class RecipeDef
{
    public string? id;
    public string? name;
    /// <summary>
    /// Not nullable, so a recipe that leaves it out gets the enumeration's zero value, with no
    /// error from the loader.
    /// </summary>
    public Profession station;
    public int tier;
    public double hours;
    public string? output;
    public int qty = 1;
    public Dictionary<string, int> inputs = new();
    public bool startKnown;
}

/// <summary>
/// The "start" key is required but may be an empty object, which gives four cats, hour 9, no
/// cookies and empty inventories.
/// </summary>
public sealed class StartRules
{
    public double cookies = 0;
    public double hour = 9;
    public Dictionary<string, int> inventory = new();
    public Dictionary<string, int> freeModules = new();
    public List<StartItem> lobbyItems = new();
    public Dictionary<string, int> pantry = new();
    public int startingCats = 4;
    public List<string> hotbar = new();
}

public sealed class StartItem
{
    public string? def;
    public int gx;
    public int gy;
    public int rot;
}

public sealed class ShopRules
{
    public List<PackBundle> packBundles = new();
    public List<CookieOffer> cookieOffers = new();
}

public sealed class PackBundle
{
    public int count;
    public int cookies;
}

public sealed class CookieOffer
{
    public int cookies;
    public double usd;
}

public sealed class PackRules
{
    public int price = 100;
    /// <summary>
    /// Keys are Rarity names, and an unknown name makes the load fail. An empty "packs" object is
    /// accepted and leaves this map and both level tables empty.
    /// </summary>
    public Dictionary<Rarity, double> rarityOdds = new();
    public double toolChance = 0;
    public double blueprintChance = 0;
    public double[] toolLevelOdds = Array.Empty<double>();
    public double[] blueprintLevelOdds = Array.Empty<double>();
}

/// <summary>
/// RulesLoader requires minKinds &lt;= maxKinds and 0 &lt;= minQty &lt;= maxQty; equal bounds are
/// allowed. Defaults count in that check: a text that sets only minQty to 7 is refused, because
/// maxQty is still 6.
/// </summary>
public sealed class OrderRules
{
    public int startSlots = 3;
    public int slotsPerRoom = 1;
    public int maxSlots = 9;
    public int minKinds = 1;
    public int maxKinds = 3;
    public int minQty = 1;
    public int maxQty = 6;
    public double rewardFactor = 1.5;
    public double goldChance = 0.1;
    public double goldMultiplier = 2;
    public double refreshDeliveredMinutes = 10;
    public double refreshDiscardedMinutes = 60;
    public List<string> pool = new();
}

/// <summary>
/// The five lists may be empty but not null. RulesLoader also refuses a null area or extra band,
/// and an area whose resources are null.
/// </summary>
public sealed class ExpeditionRules
{
    public List<AreaDef> areas = new();
    public List<ExpeditionLevel> levels = new();
    public List<MapRule> maps = new();
    public List<GearDef> gear = new();
    public List<ExtraBand> extras = new();
    public double ownAreaShare = 0.7;
    public double skillRiskDivisor = 48;
    public double injuredRestFraction = 0.3;
}

public sealed class AreaDef
{
    public string? id;
    public string? name;
    public int minLevel;
    public int maxLevel;
    public List<string> resources = new();
}

public sealed class ExpeditionLevel
{
    public int level;
    public string? area;
    public double hours;
    public int resources;
    public double risk;
}

public sealed class MapRule
{
    public int minLevel;
    public int maxLevel;
    public string? item;
}

public sealed class GearDef
{
    public string? item;
    public double riskMultiplier = 1;
    public double lootMultiplier = 1;
}

/// <summary>
/// The levels array needs at least two entries, normal level first and high level second;
/// RulesLoader refuses a shorter one.
/// </summary>
public sealed class ExtraBand
{
    public int minLevel;
    public int maxLevel;
    public double toolChance;
    public double blueprintChance;
    public double recipeChance;
    public double skinChance;
    /// <summary>Low and high level of an extra tool or blueprint.</summary>
    public int[] levels = { 1, 1 };
    public double highShare;
    public double blueprintHighShare;
}

/// <summary>
/// The tables depend on each other. points needs at least one entry per Rarity, and the seven
/// failChance entries cover totals of 0 to 6, the most that two parents with 3 points each can add
/// up to. Raising points therefore calls for a longer failChance.
/// </summary>
public sealed class BreedingRules
{
    public int cookies = 100;
    public int mealsPerParent = 1;
    public double gestationHours = 24;
    public double growHours = 24;
    public double cooldownHours = 168;
    public double failCooldownHours = 24;
    /// <summary>Failure chance in percent, indexed by the pair's points.</summary>
    public double[] failChance = { 25, 28, 32, 35, 38, 42, 45 };
    /// <summary>Points per rarity.</summary>
    public int[] points = { 0, 1, 2, 3 };
    /// <summary>
    /// Each row must hold exactly one weight per Rarity, so adding a rarity means widening every
    /// row; RulesLoader names the first row that does not fit.
    /// </summary>
    public List<double[]> odds = new();
    public double sameTypeChance = 0.5;
    public double chancePerHour = 0.03;
    public double lockedChancePerHour = 0.6;
}

public sealed class SocialRules
{
    public int giftMaxCookies = 50;
    public int helpMaxItems = 5;
    public int sabotageCookies = 50;
    public int dirtSpots = 25;
    public double fuseRepairMinutes = 10;
    public double fuseClickMinutes = 0.5;
    public double theftPantryFraction = 0.5;
    public double theftJarFraction = 0.25;
    public int theftJarMax = 300;
    public double theftCookieFraction = 0.2;
    public int theftCookieMax = 2000;
    public int hiddenCatsToFeed = 5;
    public int guards = 2;
    public double shieldNewDays = 3;
    public double shieldAwayHours = 24;
    public double friendGiftChancePerDay = 0.5;
    public double friendVisitChancePerDay = 0.8;
    public double friendAttackChancePerDay = 0.15;
    public List<string> friendNames = new();
}

public sealed class MarketRules
{
    public double bandMin = 0.5;
    public double bandMax = 3;
    public int botListings = 12;
    public double refreshHours = 4;
    public int maxPlayerListings = 3;
    public int maxListingUnits = 10;
    public double supplyPerUnit = 0.02;
    public double demandPerPurchase = 0.05;
    public double driftPerHour = 0.02;
}

/// <summary>
/// Read from the catalogue text, not the rules text. The id is required and becomes the key in
/// catIndex.
/// </summary>
public sealed class CatDef
{
    public string? id;
    public int number;
    public string? name;
    public Rarity rarity;
    public bool drawn2025;
    public string? joke;
}

/// <summary>
/// Only a carrier for reading: RulesLoader hands its list object straight to RulesData.cats, and
/// refuses a null one.
/// </summary>
public sealed class CatCatalog
{
    public int generation;
    public List<CatDef> cats = new();
}
