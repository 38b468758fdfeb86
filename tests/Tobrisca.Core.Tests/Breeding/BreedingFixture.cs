/*
 * Supplies the rules, cats, rooms and backends that breeding and expedition tests share. A test
 * builds rooms and cats, joins them with House or takes Pair, and passes the state to Backend with
 * a random source. SwitchRandom goes in first with an ordinary source, because the backend may
 * draw while it is built; the test then puts its script into Inner. EventLog is attached after
 * that and before the call under test, so it records what that call raises. ChanceBreeding and
 * ReturnExpeditions run single parts of a tick without moving the clock.
 */
using Tobrisca.Core;

namespace Tobrisca.Core.Tests.Breeding;

/// <summary>Rules and a small house for breeding and expeditions; no dirt, breakdowns or hunger in the tick.</summary>
public static class BreedingFixture
{
    /// <summary>
    /// BreedingRulesLoadTests replaces exact pieces of this text, so a change of spacing or values
    /// can break its cases. The odds rows are picked by the parents' points, and each row gives
    /// percentages for Common, Uncommon, Rare and Legendary. The meal speeds matter for payment:
    /// tarta and sopa (0.1) are used before guiso (0.3), and kibble never counts. With
    /// catsPerCellBase at 4, a room of one cell holds four cats. The breeding section sets only
    /// odds, so its other tables keep their defaults.
    /// </summary>
    public const string RulesJson = """
    {
      "plot": { "lobbyX": 2 },
      "economy": { "mealHours": 100000, "breakdownChancePerHour": 0, "mischiefChancePerHour": 0,
                   "hygieneLossPerHour": 0, "funLossPerHour": 0, "catsPerCellBase": 4, "toiletAccidentHours": 1000000 },
      "packs": { "price": 100, "rarityOdds": { "Common": 1 } },
      "modules": [
        { "id": "lobby", "name": "Recibidor", "width": 1, "height": 1 },
        { "id": "taller", "name": "Taller", "width": 1, "height": 1, "buyable": true },
        { "id": "stairs", "name": "Escalera", "width": 1, "height": 1, "connector": "stairs" }
      ],
      "items": [
        { "id": "feeder", "name": "Comedero", "kind": "Decor", "capacity": 20, "dirtFactor": 0 },
        { "id": "explorer_table", "name": "Mesa de exploración", "kind": "Station", "profession": "Explorer", "dirtFactor": 0 },
        { "id": "worker_desk", "name": "Escritorio", "kind": "Station", "profession": "Worker" },
        { "id": "first_aid", "name": "Botiquín", "kind": "Need", "need": "Health", "serves": 1 }
      ],
      "materials": [
        { "id": "madera", "name": "Madera", "tier": 0, "value": 1 },
        { "id": "piedra", "name": "Piedra", "tier": 0, "value": 1 },
        { "id": "cristal", "name": "Cristal", "tier": 1, "value": 1 },
        { "id": "mapa_cueva", "name": "Mapa de la cueva", "tier": 0, "value": 1 }
      ],
      "consumables": [
        { "id": "kibble", "name": "Croquetas", "kind": "Meal", "speed": 0 },
        { "id": "guiso", "name": "Guiso", "kind": "Meal", "speed": 0.3 },
        { "id": "tarta", "name": "Tarta", "kind": "Meal", "speed": 0.1 },
        { "id": "sopa", "name": "Sopa", "kind": "Meal", "speed": 0.1 },
        { "id": "travel_ration", "name": "Ración de viaje", "kind": "Explorer" },
        { "id": "linterna", "name": "Linterna", "kind": "Explorer" }
      ],
      "recipes": [
        { "id": "r_easy", "name": "Tabla", "station": "Builder", "tier": 0 },
        { "id": "r_mid", "name": "Banco", "station": "Builder", "tier": 2 },
        { "id": "r_hard", "name": "Torre", "station": "Builder", "tier": 3 }
      ],
      "expeditions": {
        "areas": [
          { "id": "bosque", "name": "Bosque", "minLevel": 1, "maxLevel": 2, "resources": [ "madera" ] },
          { "id": "cueva", "name": "Cueva", "minLevel": 3, "maxLevel": 9, "resources": [ "piedra", "cristal" ] }
        ],
        "levels": [
          { "level": 1, "area": "bosque", "hours": 8, "resources": 5, "risk": 0.4 },
          { "level": 3, "area": "cueva", "hours": 10, "resources": 5, "risk": 0.4 },
          { "level": 7, "area": "cueva", "hours": 10, "resources": 1, "risk": 0 }
        ],
        "maps": [ { "minLevel": 3, "maxLevel": 9, "item": "mapa_cueva" } ],
        "gear": [ { "item": "linterna", "riskMultiplier": 0.5, "lootMultiplier": 1.5 },
                  { "item": "travel_ration" } ],
        "extras": [ { "minLevel": 3, "maxLevel": 9, "toolChance": 0.5, "blueprintChance": 0.5, "recipeChance": 0.5,
                      "skinChance": 0.5, "levels": [ 1, 3 ], "highShare": 0.2, "blueprintHighShare": 0.1 } ]
      },
      "breeding": { "odds": [ [ 100, 0, 0, 0 ], [ 50, 50, 0, 0 ], [ 0, 0, 100, 0 ] ] },
      "start": { "cookies": 0, "hour": 0, "startingCats": 0 },
      "orders": { "startSlots": 0, "slotsPerRoom": 0, "maxSlots": 0 },
      "market": { "botListings": 0 }
    }
    """;

    /// <summary>
    /// Scripted index draws depend on this order: among the two Common cards 0 is misha and 1 is
    /// lola. Uncommon, Rare and Legendary have one card each, so a roll of those rarities leaves no
    /// choice.
    /// </summary>
    public const string CatsJson = """
    { "generation": 1, "cats": [
      { "id": "misha", "number": 1, "name": "Misha", "rarity": "Common", "joke": "" },
      { "id": "lola", "number": 2, "name": "Lola", "rarity": "Common", "joke": "" },
      { "id": "nube", "number": 3, "name": "Nube", "rarity": "Uncommon", "joke": "" },
      { "id": "zar", "number": 4, "name": "Zar", "rarity": "Rare", "joke": "" },
      { "id": "reina", "number": 5, "name": "Reina", "rarity": "Legendary", "joke": "" }
    ] }
    """;

    /// <summary>Fresh rules each time, so a test may change them.</summary>
    public static RulesData Rules() => RulesLoader.Parse(RulesJson, CatsJson);

    /// <summary>
    /// The id decides the type: m1 becomes the lobby, any other id a taller. Tests place rooms by
    /// x: m2 at 3 touches m1 at 2, while at 6 the two are cut off from each other.
    /// </summary>
    public static ModuleInstance Room(string id, int x, params ItemInstance[] items)
    {
        var m = new ModuleInstance { id = id, def = id == "m1" ? "lobby" : "taller", x = x, level = 0, width = 1, height = 1 };
        m.items.AddRange(items);
        return m;
    }

    /// <summary>
    /// Without arguments the feeder is empty, so a breeding that must be paid for needs meals added
    /// first.
    /// </summary>
    public static ItemInstance Feeder(string id, string? food = null, int servings = 0) =>
        new() { id = id, def = "feeder", food = food, servings = servings };

    /// <summary>
    /// A null moduleId puts the cat in the book, outside the house.
    /// </summary>
    public static CatInstance Cat(string id, Sex sex, string def = "misha", string? moduleId = "m1") =>
        new() { id = id, def = def, sex = sex, moduleId = moduleId };

    /// <summary>
    /// The clock starts at 100, so a wait of 24 hours ends at 124. The first bill is far beyond any
    /// tick here, new ids from 1000 up stay clear of the short ids in tests, and 500 cookies cover
    /// a breeding that costs 100.
    /// </summary>
    public static GameState House(IEnumerable<ModuleInstance> rooms, params CatInstance[] cats)
    {
        var s = new GameState { gameHours = 100, nextBillAt = 100_000, nextId = 1000, cookies = 500 };
        s.modules.AddRange(rooms);
        s.cats.AddRange(cats);
        return s;
    }

    /// <summary>A lobby with an empty feeder and a female "f" and a male "m".</summary>
    public static GameState Pair() => House([Room("m1", 2, Feeder("f1"))], Cat("f", Sex.Female), Cat("m", Sex.Male, "lola"));

    /// <summary>
    /// Without rules of its own, a test gets a freshly parsed set. Changed rules must be passed in
    /// here.
    /// </summary>
    public static LocalBackend Backend(GameState s, IRandom rng, RulesData? rules = null) => new(rules ?? Rules(), s, rng);

    /// <summary>One tick's chance breeding alone, without the house step around it.</summary>
    public static void ChanceBreeding(LocalBackend b, double hours) => b.ChanceBreeding(hours);

    /// <summary>One tick's returns alone.</summary>
    public static int ReturnExpeditions(LocalBackend b, List<string>? events) => b.ReturnExpeditions(events);
}

/// <summary>A source whose inner source a test swaps after the backend is built (its constructor may draw).</summary>
public sealed class SwitchRandom(IRandom inner) : IRandom
{
    /// <summary>
    /// Both methods read Inner at each call, so a swap takes effect from the very next draw.
    /// </summary>
    public IRandom Inner { get; set; } = inner;
    public double NextDouble() => Inner.NextDouble();
    public int Next(int maxExclusive) => Inner.Next(maxExclusive);
}

/// <summary>Every backend event in the order raised, as short names.</summary>
public sealed class EventLog
{
    /// <summary>
    /// One list for the three events keeps their order relative to each other; the two lists below
    /// keep what the events carried.
    /// </summary>
    public List<string> Names { get; } = new();
    public List<BreedResult> Bred { get; } = new();
    public List<CatInstance> Kittens { get; } = new();

    /// <summary>
    /// Events raised before this constructor runs are not recorded.
    /// </summary>
    public EventLog(LocalBackend b)
    {
        b.Changed += () => Names.Add("Changed");
        // Inside the handler, Bred is this log's list, while b.Bred is the backend's event.
        b.Bred += r => { Names.Add("Bred"); Bred.Add(r); };
        b.KittenBorn += c => { Names.Add("KittenBorn"); Kittens.Add(c); };
    }
}
