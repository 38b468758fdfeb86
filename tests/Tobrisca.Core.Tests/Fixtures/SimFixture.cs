/*
 * Gives time-step tests a house in which production runs at rates that can be worked out by hand.
 * Room and CosyRoom build the rooms, House gathers them with the cats at hour 0, and Backend puts
 * the shared rules and a seeded generator around the state. A plain Room covers no needs beyond
 * the items passed in, while CosyRoom meets all four. The rules are parsed once and shared, so
 * tests should change the state and not the rules.
 */
using Tobrisca.Core;

namespace Tobrisca.Core.Tests.Fixtures;

/// <summary>Rules and small houses for the time step, bills, production, needs and assignment.</summary>
public static class SimFixture
{
    // Nine level prices so every station keeps the level a test gives it.
    public const string RulesJson = """
    {
      "plot": { "lobbyX": 2 },
      "economy": {
        "workerCookiesPerHour": 25, "tiredAfterMisses": 1000, "jarCapacityHours": 12, "cleanerCookiesPerHour": 5, "cleanerMinutesPerSpot": 15,
        "hyperSecondsPerClick": 2, "hyperMaxSeconds": 180, "hyperMultiplier": 2, "maxClicksPerSecond": 8,
        "billBase": 30, "billPerStation": 2, "bathCookies": 4, "needPenalty": 0.1, "cleanlinessPerSpot": 0.02,
        "floodProduction": 0.4, "tiredSpeed": 0.5,
        "stationLevels": [ {"cookies": 10}, {"cookies": 10}, {"cookies": 10}, {"cookies": 10}, {"cookies": 10},
                           {"cookies": 10}, {"cookies": 10}, {"cookies": 10}, {"cookies": 10} ]
      },
      "packs": { "price": 100, "rarityOdds": { "Common": 1 } },
      "modules": [
        { "id": "lobby", "name": "Recibidor", "width": 1, "height": 1 },
        { "id": "taller", "name": "Taller", "width": 1, "height": 1, "buyable": true }
      ],
      "items": [
        { "id": "worker_desk", "name": "Escritorio", "kind": "Station", "profession": "Worker" },
        { "id": "plain_station", "name": "Banco", "kind": "Station" },
        { "id": "cook_station", "name": "Cocina", "kind": "Station", "profession": "Cook" },
        { "id": "recycler", "name": "Recicladora", "kind": "Station", "profession": "Cleaner" },
        { "id": "bed", "name": "Cama", "kind": "Need", "need": "Energy", "serves": 2 },
        { "id": "big_bed", "name": "Cama grande", "kind": "Need", "need": "Energy", "serves": 9 },
        { "id": "litter", "name": "Arenero", "kind": "Need", "need": "Toilet", "serves": 2, "litterUses": 10 },
        { "id": "big_litter", "name": "Arenero grande", "kind": "Need", "need": "Toilet", "serves": 9 },
        { "id": "bath", "name": "Bañera", "kind": "Need", "need": "Hygiene", "serves": 9 },
        { "id": "scratcher", "name": "Rascador", "kind": "Decor", "need": "Fun", "serves": 9 },
        { "id": "first_aid", "name": "Botiquín", "kind": "Need", "need": "Health", "serves": 1 },
        { "id": "shelf", "name": "Estante", "kind": "Decor" }
      ],
      "recipes": [
        { "id": "sketch", "name": "Boceto", "station": "Worker", "hours": 1000, "output": "shelf" }
      ],
      "start": { "cookies": 0, "hour": 0, "startingCats": 0 },
      "orders": { "startSlots": 0, "slotsPerRoom": 0, "maxSlots": 0 },
      "market": { "botListings": 0 }
    }
    """;

    /// <summary>
    /// CraftFixture reuses this list, and the Cat helpers in both name misha as their def.
    /// </summary>
    public const string CatsJson = """
    { "generation": 1, "cats": [ { "id": "misha", "number": 1, "name": "Misha", "rarity": "Common", "joke": "" } ] }
    """;

    static RulesData? rules;

    /// <summary>
    /// The parsed object is kept in the static field, so later calls return the same instance.
    /// </summary>
    public static RulesData Rules() => rules ??= RulesLoader.Parse(RulesJson, CatsJson);

    public static ItemInstance Item(string id, string def) => new() { id = id, def = def };

    public static ModuleInstance Room(string id, params ItemInstance[] items)
    {
        // The def is lobby and x is 2 whatever the id; a test that depends on type or position
        // sets them afterwards.
        var m = new ModuleInstance { id = id, def = "lobby", x = 2, level = 0, width = 1, height = 1 };
        m.items.AddRange(items);
        return m;
    }

    /// <summary>A room whose four needs are covered for up to nine cats, plus the given items.</summary>
    public static ModuleInstance CosyRoom(string id, params ItemInstance[] items)
    {
        var m = Room(id, items);
        // These four serve nine cats each, unlike bed and litter, which serve two, so needs stay
        // covered as a test adds cats. The room id in front keeps item ids distinct between rooms.
        m.items.Add(Item(id + "-bed", "big_bed"));
        m.items.Add(Item(id + "-litter", "big_litter"));
        m.items.Add(Item(id + "-bath", "bath"));
        m.items.Add(Item(id + "-scratcher", "scratcher"));
        return m;
    }

    /// <summary>
    /// The tools list has five numbers, of which the worker's comes first; the other four stay 0.
    /// </summary>
    public static CatInstance Cat(string id, string moduleId, string? stationId = null, int workerTool = 0) =>
        new() { id = id, def = "misha", moduleId = moduleId, stationId = stationId, tools = [workerTool, 0, 0, 0, 0] };

    /// <summary>A state at hour 0 whose next bill lies far ahead, so production runs undisturbed.</summary>
    public static GameState House(IEnumerable<ModuleInstance> rooms, params CatInstance[] cats)
    {
        var s = new GameState { gameHours = 0, nextBillAt = 10_000, nextId = 1000 };
        s.modules.AddRange(rooms);
        s.cats.AddRange(cats);
        return s;
    }

    /// <summary>
    /// The room is wrapped in a one-element list and passed to the overload above, so both start
    /// from the same state.
    /// </summary>
    public static GameState House(ModuleInstance room, params CatInstance[] cats) => House([room], cats);

    /// <summary>
    /// Seed 11 makes the draws repeatable when a test brings no generator of its own.
    /// </summary>
    public static LocalBackend Backend(GameState s, IRandom? rng = null) => new(Rules(), s, rng ?? new SystemRandom(11));
}
