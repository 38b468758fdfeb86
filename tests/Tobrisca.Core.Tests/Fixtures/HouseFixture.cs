/*
 * Prepares a house for tests of litter, dirt, breakdowns, mischief and orders, in rules where a
 * cell is four grid squares each way (cellWidth 2 divided by gridSquare 0.5). Tests call House,
 * then Add and Cat put items and cats straight into it and return them, so further fields can be
 * set. Rules accepts extra economy or order settings for a single test and parses on each call,
 * which keeps such changes from reaching another test.
 */
using Tobrisca.Core;

namespace Tobrisca.Core.Tests.Fixtures;

/// <summary>
/// Rules with litter boxes, stations, a recycler, a feeder and an order pool over a small 4 × 4 floor grid,
/// and a hand-built house over them: a finished lobby, a room under construction and stairs.
/// </summary>
public static class HouseFixture
{
    public const string RulesJson = """
    {
      "plot": { "lobbyX": 0, "cellWidth": 2, "cellDepth": 2, "levelHeight": 2, "gridSquare": 0.5 },
      "economy": { "toiletAccidentHours": 4, "dirtHoursPerStation": 2, "dirtClickCookies": 2,
                   "breakdownChancePerHour": 0.005, "mischiefMood": 0.3, "mischiefChancePerHour": 0.06,
                   "repairHours": 0.1, "fatHours": 24 },
      "packs": { "price": 100, "rarityOdds": { "Common": 1 } },
      "modules": [
        { "id": "lobby", "name": "Recibidor", "width": 1, "height": 1 },
        { "id": "taller", "name": "Taller", "width": 1, "height": 1 },
        { "id": "bodega", "width": 1, "height": 1 },
        { "id": "stairs", "name": "Escalera", "width": 1, "height": 1, "connector": "stairs" }
      ],
      "items": [
        { "id": "desk", "name": "Escritorio", "kind": "Station", "profession": "Worker", "placement": "Wall" },
        { "id": "recycler", "name": "Recicladora", "kind": "Station", "profession": "Cleaner", "placement": "Wall" },
        { "id": "litter", "name": "Arenero", "kind": "Need", "need": "Toilet", "serves": 2, "litterUses": 20, "placement": "Wall" },
        { "id": "self_litter", "name": "Arenero automático", "kind": "Need", "need": "Toilet", "serves": 2, "litterUses": 0, "placement": "Wall" },
        { "id": "feeder", "name": "Comedero", "kind": "Need", "capacity": 10, "placement": "Wall" },
        { "id": "purifier", "name": "Purificador", "kind": "Decor", "dirtFactor": 0, "placement": "Wall" },
        { "id": "muddy", "name": "Barro", "kind": "Decor", "dirtFactor": 2, "placement": "Wall" },
        { "id": "crate", "name": "Caja", "kind": "Decor", "w": 2, "d": 2, "cookies": 50 }
      ],
      "materials": [
        { "id": "madera", "name": "Madera", "tier": 0, "value": 3 },
        { "id": "tela", "name": "Tela", "tier": 0, "value": 5 },
        { "id": "polvo", "name": "Polvo", "tier": 0, "value": 0 }
      ],
      "orders": { "startSlots": 1, "slotsPerRoom": 0, "maxSlots": 1, "pool": [ "madera", "tela", "polvo" ] },
      "start": {}
    }
    """;

    /// <summary>
    /// Both arguments are JSON members without a leading or trailing comma. For example, economy
    /// given as "repairHours": 2 adds a second repairHours after the 0.1, and 2 is the value used.
    /// </summary>
    public static RulesData Rules(string? economy = null, string? orders = null)
    {
        // Replace returns the text unchanged when it finds no match, so the exact spellings
        // "fatHours": 24 and "polvo" ] must stay in RulesJson for the arguments to take effect.
        var json = RulesJson;
        // Appended after the fixture's own keys, so the later key wins.
        if (economy != null) json = json.Replace("\"fatHours\": 24", "\"fatHours\": 24, " + economy);
        if (orders != null) json = json.Replace("\"polvo\" ]", "\"polvo\" ], " + orders);
        return RulesLoader.Parse(json, BackendFixture.CatsJson);
    }

    /// <summary>A lobby m1 (finished), a room m2 under construction and stairs m3; no cats, no automatic seating.</summary>
    public static GameState House()
    {
        var s = new GameState { gameHours = 10, nextBillAt = 1000, autoAssign = false, nextId = 100 };
        s.modules.Add(new ModuleInstance { id = "m1", def = "lobby", x = 0, width = 1, height = 1 });
        // The 5 hours left are what makes m2 unfinished; m1 and m3 leave buildHoursLeft unset.
        s.modules.Add(new ModuleInstance { id = "m2", def = "taller", x = 1, width = 1, height = 1, buildHoursLeft = 5 });
        s.modules.Add(new ModuleInstance { id = "m3", def = "stairs", x = 2, width = 1, height = 1 });
        return s;
    }

    /// <summary>
    /// Relies on House adding the lobby first, so it holds only while the module order is
    /// unchanged.
    /// </summary>
    public static ModuleInstance Lobby(GameState s) => s.modules[0];

    public static ItemInstance Add(ModuleInstance m, string id, string def, int gx = 0, int gy = 0)
    {
        var it = new ItemInstance { id = id, def = def, gx = gx, gy = gy };
        m.items.Add(it);
        return it;
    }

    /// <summary>
    /// The def misha comes from BackendFixture.CatsJson. A null room gives a cat that is in no
    /// room.
    /// </summary>
    public static CatInstance Cat(GameState s, string id, string? room = "m1")
    {
        var c = new CatInstance { id = id, def = "misha", moduleId = room };
        s.cats.Add(c);
        return c;
    }

    /// <summary>A cat whose every level is at 0: mood 0.</summary>
    public static CatInstance UnhappyCat(GameState s, string id, string? room = "m1")
    {
        var c = Cat(s, id, room);
        // Hygiene and fun are stored levels, while the food and drink levels follow from the
        // misses, which three of each bring to 0.
        c.hygiene = 0;
        c.fun = 0;
        c.missedMeals = 3;
        c.missedDrinks = 3;
        return c;
    }
}
