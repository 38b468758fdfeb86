/*
 * Supplies food and care tests with a lobby whose time, money and contents are fixed numbers. A
 * test parses the rules, calls House with the items it wants, and adds cats to the state itself,
 * since House starts with none. The state is assembled directly, without NewGame or a backend, so
 * placement, ids and stock are exactly as written. Cats made here belong to room m1, the room
 * House creates.
 */
using Tobrisca.Core;

namespace Tobrisca.Core.Tests.Fixtures;

/// <summary>Rules with feeders, baths, scratchers and a kitchen, and a one-room house built by hand.</summary>
public static class CareFixture
{
    public const string RulesJson = """
    {
      "plot": { "lobbyX": 2 },
      "economy": { "mealHours": 4, "tiredAfterMisses": 2, "restHours": 0.5, "autoKibbleBatch": 20 },
      "packs": {},
      "modules": [
        { "id": "lobby", "name": "Recibidor", "width": 1, "height": 1 },
        { "id": "taller", "name": "Taller", "width": 1, "height": 1, "hours": 2 }
      ],
      "items": [
        { "id": "worker_desk", "name": "Escritorio", "kind": "Station", "profession": "Worker", "w": 2, "d": 1 },
        { "id": "stove", "name": "Fogón", "kind": "Station", "profession": "Cook" },
        { "id": "table", "name": "Mesa", "kind": "Decor", "surface": true, "capacity": 10, "w": 2, "d": 1 },
        { "id": "bowl", "name": "Cuenco", "kind": "Decor", "capacity": 4 },
        { "id": "water_dispenser", "name": "Fuente", "kind": "Need", "water": true },
        { "id": "bath", "name": "Bañera", "kind": "Need", "need": "Hygiene" },
        { "id": "scratcher", "name": "Rascador", "kind": "Need", "need": "Fun" },
        { "id": "slab", "name": "Losa", "kind": "Decor", "w": 16, "d": 12 }
      ],
      "consumables": [
        { "id": "kibble", "name": "Croquetas", "kind": "Meal", "speed": 0, "hours": 0, "shopCookies": 5 },
        { "id": "fish", "name": "Pescado", "kind": "Meal", "speed": 0.2, "hours": 2, "shopCookies": 9 },
        { "id": "tuna", "name": "Atún", "kind": "Meal", "speed": 0.2, "hours": 2 },
        { "id": "cafe", "name": "Café", "kind": "Drink", "speed": 0.3, "hours": 1 }
      ],
      "recipes": [
        { "id": "soup", "name": "Sopa", "station": "Cook", "hours": 1, "output": "fish", "qty": 2 }
      ],
      "orders": { "startSlots": 0, "slotsPerRoom": 0, "maxSlots": 0 },
      "market": { "botListings": 0 },
      "start": {}
    }
    """;

    public const string CatsJson = """
    { "generation": 1, "cats": [ { "id": "misha", "number": 1, "name": "Misha", "rarity": "Common" } ] }
    """;

    /// <summary>
    /// Each call parses the text again, so callers get separate rules objects; passing other JSON
    /// swaps the rules but keeps the one cat.
    /// </summary>
    public static RulesData Rules(string json = RulesJson) => RulesLoader.Parse(json, CatsJson);

    /// <summary>The same rules without the kibble meal.</summary>
    public static RulesData RulesWithoutKibble() => Rules(RulesJson.Replace(
        """{ "id": "kibble", "name": "Croquetas", "kind": "Meal", "speed": 0, "hours": 0, "shopCookies": 5 },""", ""));

    /// <summary>A lobby "m1" holding the given items, at hour 10, nothing due.</summary>
    public static GameState House(params ItemInstance[] items)
    {
        // Hour 10 with mealHours 4 gives the sums tests rely on: a meal missed now is next due at
        // 14. The 1000 cookies would pay for 200 kibble at 5 each.
        var s = new GameState { gameHours = 10, nextBillAt = 1000, nextId = 100, cookies = 1000 };
        var lobby = new ModuleInstance { id = "m1", def = "lobby", x = 2, level = 0, width = 1, height = 1 };
        lobby.items.AddRange(items);
        s.modules.Add(lobby);
        return s;
    }

    /// <summary>
    /// Food and servings are stored as given, so a feeder can name a food and hold 0 servings of
    /// it.
    /// </summary>
    public static ItemInstance Item(string id, string def, int gx = 0, int gy = 0, string? food = null, int servings = 0) =>
        new() { id = id, def = def, gx = gx, gy = gy, food = food, servings = servings };

    /// <summary>A cat in the lobby, at the station when one is given, fed until well after hour 10.</summary>
    public static CatInstance Cat(string id, string? station = null) => new()
    {
        id = id, def = "misha", moduleId = "m1", stationId = station, nextMealAt = 100, nextDrinkAt = 100,
    };

    /// <summary>
    /// First throws when no room has the id, so a wrong id fails at this call instead of yielding
    /// null.
    /// </summary>
    public static ModuleInstance Room(GameState s, string id = "m1") => s.modules.First(m => m.id == id);
}
