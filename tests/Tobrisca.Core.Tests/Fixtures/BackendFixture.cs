/*
 * Builds the houses and backends that backend-level tests start from, over one compact set of
 * rules and three cats. Both JSON texts go through RulesLoader together, the rules feed
 * LocalBackend.NewGame, and the new state is wrapped in a LocalBackend with the same random
 * source. For an exact layout, rooms and items can instead be put together by hand. The rules are
 * parsed anew on each call, so a test may alter its copy without touching another's.
 */
using Tobrisca.Core;

namespace Tobrisca.Core.Tests.Fixtures;

/// <summary>A small rules set and helpers to build houses and backends over it.</summary>
public static class BackendFixture
{
    /// <summary>
    /// There are no order slots and no bot listings. A new game holds 20 madera and 4 tela: enough
    /// for the materials of one taller (10 and 3), but short of the 50 madera a cocina asks for.
    /// </summary>
    public const string RulesJson = """
    {
      "plot": { "lobbyX": 2 },
      "economy": { "moduleCostStep": 0.25 },
      "packs": { "price": 100, "rarityOdds": { "Common": 0.75, "Rare": 0.25 } },
      "modules": [
        { "id": "lobby", "name": "Recibidor", "width": 1, "height": 1 },
        { "id": "taller", "name": "Taller", "width": 1, "height": 1, "buyable": true, "cookies": 200,
          "materials": { "madera": 10, "tela": 3 }, "hours": 2 },
        { "id": "cocina", "name": "Cocina", "width": 1, "height": 1, "buyable": true, "cookies": 0,
          "materials": { "madera": 50 }, "hours": 2 },
        { "id": "stairs", "name": "Escalera", "width": 1, "height": 1, "buyable": true, "cookies": 20,
          "materials": { "madera": 4 }, "connector": "stairs" }
      ],
      "items": [
        { "id": "worker_desk", "name": "Escritorio", "kind": "Station", "profession": "Worker", "w": 2, "d": 1,
          "cookies": 50, "materials": { "madera": 2 } },
        { "id": "table", "name": "Mesa", "kind": "Decor", "surface": true, "capacity": 10, "w": 2, "d": 1 },
        { "id": "shelf", "name": "Estante", "kind": "Decor" },
        { "id": "lamp", "name": "Lámpara", "kind": "Decor", "placement": "Tabletop", "cookies": 12 },
        { "id": "rug", "name": "Alfombra", "kind": "Decor", "placement": "Rug" },
        { "id": "portal", "name": "Portal", "kind": "Portal" },
        { "id": "explorer_table", "name": "Mesa de exploración", "kind": "Station", "profession": "Explorer" },
        { "id": "recycler", "name": "Recicladora", "kind": "Station", "profession": "Worker" },
        { "id": "water_dispenser", "name": "Fuente", "kind": "Need", "water": true }
      ],
      "materials": [
        { "id": "madera", "name": "Madera", "tier": 0, "value": 3 },
        { "id": "tela", "name": "Tela", "tier": 0, "value": 5 }
      ],
      "consumables": [
        { "id": "kibble", "name": "Croquetas", "kind": "Meal", "speed": 0, "hours": 0, "value": 1, "shopCookies": 5 },
        { "id": "cafe", "name": "Café", "kind": "Drink", "speed": 0.2, "hours": 2, "value": 4, "shopCookies": 10 }
      ],
      "orders": { "startSlots": 0, "slotsPerRoom": 0, "maxSlots": 0 },
      "market": { "botListings": 0 },
      "start": {
        "cookies": 500, "hour": 9,
        "inventory": { "madera": 20, "tela": 4 },
        "freeModules": { "taller": 1 },
        "lobbyItems": [
          { "def": "table", "gx": 4, "gy": 0, "rot": 0 },
          { "def": "worker_desk", "gx": 0, "gy": 0, "rot": 0 },
          { "def": "worker_desk", "gx": 0, "gy": 2, "rot": 0 },
          { "def": "water_dispenser", "gx": 6, "gy": 2, "rot": 0 }
        ],
        "startingCats": 4,
        "hotbar": [ "kibble", "cafe", "tool_worker_1" ]
      }
    }
    """;

    /// <summary>
    /// Both rarities with odds in the rules have a cat here. HouseFixture parses its own rules
    /// against this list too, and its cats need misha to stay in it.
    /// </summary>
    public const string CatsJson = """
    {
      "generation": 1,
      "cats": [
        { "id": "misha", "number": 1, "name": "Misha", "rarity": "Common", "drawn2025": false, "joke": "" },
        { "id": "lola", "number": 2, "name": "Lola", "rarity": "Common", "drawn2025": false, "joke": "" },
        { "id": "zar", "number": 3, "name": "Zar", "rarity": "Rare", "drawn2025": false, "joke": "" }
      ]
    }
    """;

    public static RulesData Rules() => RulesLoader.Parse(RulesJson, CatsJson);

    /// <summary>A backend over a new game of the fixture rules.</summary>
    public static LocalBackend NewBackend(IRandom? rng = null)
    {
        var rules = Rules();
        // NewGame and the backend draw from this one generator, so a scripted rng must first
        // supply any draws the new game makes, then those of the operation under test.
        rng ??= new SystemRandom(7);
        return new LocalBackend(rules, LocalBackend.NewGame(rules, rng), rng);
    }

    /// <summary>
    /// The room is one cell at level 0 and belongs to no state until the caller adds it.
    /// </summary>
    public static ModuleInstance Room(string id, string def, int x, params ItemInstance[] items)
    {
        var m = new ModuleInstance { id = id, def = def, x = x, level = 0, width = 1, height = 1 };
        m.items.AddRange(items);
        return m;
    }

    public static ItemInstance Item(string id, string def, string? hostId = null, string? link = null) =>
        new() { id = id, def = def, hostId = hostId, link = link };
}
