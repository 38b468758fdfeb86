using Tobrisca.Core;

namespace Tobrisca.Core.Tests.Social;

/// <summary>
/// Rules with feeders, a safe, meals, materials and tools over a 4 × 4 floor grid, and a hand-built house:
/// a finished lobby with a feeder, a finished workshop, stairs and a room under construction.
/// </summary>
public static class SocialFixture
{
    public const string RulesJson = """
    {
      "plot": { "lobbyX": 0, "cellWidth": 2, "cellDepth": 2, "levelHeight": 2, "gridSquare": 0.5 },
      "economy": {},
      "packs": { "price": 100, "rarityOdds": { "Common": 1 }, "toolLevelOdds": [ 0.7, 0.3 ] },
      "modules": [
        { "id": "lobby", "name": "Recibidor", "width": 1, "height": 1 },
        { "id": "taller", "name": "Taller", "width": 1, "height": 1 },
        { "id": "stairs", "name": "Escalera", "width": 1, "height": 1, "connector": "stairs" }
      ],
      "items": [
        { "id": "feeder", "name": "Comedero", "kind": "Need", "capacity": 20, "placement": "Wall" },
        { "id": "safe", "name": "Caja fuerte", "kind": "Decor", "safeKeeps": 1000, "placement": "Wall" },
        { "id": "crate", "name": "Caja", "kind": "Decor", "w": 4, "d": 4, "cookies": 50 }
      ],
      "materials": [
        { "id": "madera", "name": "Madera", "tier": 0, "value": 3 },
        { "id": "polvo", "name": "Polvo", "tier": 0, "value": 0 }
      ],
      "consumables": [
        { "id": "kibble", "name": "Croquetas", "kind": "Meal", "speed": 0, "value": 1 },
        { "id": "fish", "name": "Pescado", "kind": "Meal", "speed": 0.5, "value": 4 },
        { "id": "cafe", "name": "Café", "kind": "Drink", "speed": 0.2, "hours": 2, "value": 4 }
      ],
      "social": { "friendNames": [ "Ana", "Beto", "Caro" ] },
      "orders": { "startSlots": 0, "slotsPerRoom": 0, "maxSlots": 0 },
      "market": { "botListings": 0 },
      "start": {}
    }
    """;

    static RulesData? rules;

    public static RulesData Rules() => rules ??= RulesLoader.Parse(RulesJson, Fixtures.BackendFixture.CatsJson);

    /// <summary>A fresh rules object whose social rules a test may change.</summary>
    public static RulesData FreshRules() => RulesLoader.Parse(RulesJson, Fixtures.BackendFixture.CatsJson);

    /// <summary>
    /// Lobby m1 with feeder f1 (capacity 20), workshop m2, stairs m3, room m4 under construction; the house is
    /// 10 days old at hour 240 and has one simulated friend "f1" Ana, so building a backend draws nothing.
    /// </summary>
    public static GameState House()
    {
        var s = new GameState { gameHours = 240, bornAt = 0, nextBillAt = 10_000, autoAssign = false, nextId = 100, cookies = 1000 };
        var lobby = new ModuleInstance { id = "m1", def = "lobby", x = 0, width = 1, height = 1 };
        lobby.items.Add(new ItemInstance { id = "f1", def = "feeder", gx = 0, gy = 0 });
        s.modules.Add(lobby);
        s.modules.Add(new ModuleInstance { id = "m2", def = "taller", x = 1, width = 1, height = 1 });
        s.modules.Add(new ModuleInstance { id = "m3", def = "stairs", x = 2, width = 1, height = 1 });
        s.modules.Add(new ModuleInstance { id = "m4", def = "taller", x = 3, width = 1, height = 1, buildHoursLeft = 5 });
        s.friends.Add(Friend("f1", "Ana"));
        return s;
    }

    public static FriendState Friend(string id, string name) =>
        new() { id = id, name = name, level = 5, joinedDaysAgo = 50, pantryMeals = 40, jarCookies = 400 };

    public static FriendState Neighbour(int account, string name) =>
        new() { id = "u" + account, name = name, account = account, neighbour = true, joinedDaysAgo = 50 };

    public static ItemInstance Feeder(GameState s) => s.modules[0].items.First(i => i.id == "f1");

    public static void Meals(GameState s, string food, int servings)
    {
        var f = Feeder(s);
        f.food = food;
        f.servings = servings;
    }

    public static CatInstance Cat(GameState s, string id, string? room = "m1")
    {
        var c = new CatInstance { id = id, def = "misha", moduleId = room };
        s.cats.Add(c);
        return c;
    }

    public static LocalBackend Backend(GameState s, IRandom rng) => new(Rules(), s, rng);
}
