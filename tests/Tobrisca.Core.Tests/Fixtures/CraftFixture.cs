/*
 * Sets up the state that crafting, building and station-level tests act on, with rules whose
 * speeds and prices are easy to work out by hand. Rooms come with their needs met, House collects
 * them with the cats into a state, and Backend wraps that state so operations can be called on it.
 * StaffedDesk chains those steps and hands back the backend with the state, desk and cat it was
 * built from. One parsed rules object serves all callers, so tests must treat it as read-only.
 */
using Tobrisca.Core;

namespace Tobrisca.Core.Tests.Fixtures;

/// <summary>Rules and small houses for craft queues, construction, station levels, tools and consumables.</summary>
public static class CraftFixture
{
    // Level 2 costs cookies and two materials; levels 3 to 10 cost 10 cookies each.
    public const string RulesJson = """
    {
      "plot": { "lobbyX": 2 },
      "economy": {
        "needPenalty": 0.1, "cleanlinessPerSpot": 0.1, "hyperMultiplier": 2, "tiredSpeed": 0.5,
        "morale": [ { "minCleanliness": 0.95, "production": 1 }, { "minCleanliness": 0, "production": 0.5 } ],
        "stationLevels": [ { "cookies": 100, "materials": { "madera": 5, "tela": 2 } },
                           {"cookies": 10}, {"cookies": 10}, {"cookies": 10}, {"cookies": 10},
                           {"cookies": 10}, {"cookies": 10}, {"cookies": 10}, {"cookies": 10} ]
      },
      "packs": { "price": 100, "rarityOdds": { "Common": 1 } },
      "modules": [
        { "id": "lobby", "name": "Recibidor", "width": 1, "height": 1 },
        { "id": "taller", "name": "Taller", "width": 1, "height": 1, "buyable": true },
        { "id": "salon", "name": "Salón", "width": 1, "height": 1, "buyable": true },
        { "id": "stairs", "name": "Escalera", "width": 1, "height": 1, "connector": "stairs" }
      ],
      "items": [
        { "id": "worker_desk", "name": "Escritorio", "kind": "Station", "profession": "Worker" },
        { "id": "bench", "name": "Banco de obra", "kind": "Station", "profession": "Builder" },
        { "id": "stove", "name": "Fogón", "kind": "Station", "profession": "Cook" },
        { "id": "big_bed", "name": "Cama grande", "kind": "Need", "need": "Energy", "serves": 9 },
        { "id": "big_litter", "name": "Arenero grande", "kind": "Need", "need": "Toilet", "serves": 9 },
        { "id": "bath", "name": "Bañera", "kind": "Need", "need": "Hygiene", "serves": 9 },
        { "id": "scratcher", "name": "Rascador", "kind": "Decor", "need": "Fun", "serves": 9 },
        { "id": "shelf", "name": "Estante", "kind": "Decor" }
      ],
      "materials": [
        { "id": "madera", "name": "Madera", "tier": 0, "value": 3 },
        { "id": "tela", "name": "Tela", "tier": 0, "value": 5 },
        { "id": "tablon", "name": "Tablón", "tier": 1, "value": 9 }
      ],
      "consumables": [
        { "id": "sardina", "name": "Sardina", "kind": "Meal", "speed": 0.125, "hours": 2 },
        { "id": "atun", "name": "Atún", "kind": "Meal", "speed": 0.375, "hours": 1.5 },
        { "id": "kibble", "name": "Croquetas", "kind": "Meal", "speed": 0, "hours": 0 },
        { "id": "cafe", "name": "Café", "kind": "Drink", "speed": 0.2, "hours": 2 },
        { "id": "fiesta", "name": "Fiesta", "kind": "House", "speed": 0.1, "hours": 3 },
        { "id": "brujula", "name": "Brújula", "kind": "Explorer", "speed": 0, "hours": 0 }
      ],
      "recipes": [
        { "id": "tablon", "name": "Tablón", "station": "Worker", "tier": 1, "hours": 2, "output": "tablon", "qty": 2,
          "inputs": { "madera": 3, "tela": 1 }, "startKnown": true },
        { "id": "armario", "name": "Armario", "station": "Worker", "tier": 1, "hours": 4, "output": "shelf",
          "inputs": { "madera": 1 } },
        { "id": "viga", "name": "Viga", "station": "Worker", "tier": 0, "hours": 1, "output": "tablon", "startKnown": true },
        { "id": "guiso", "name": "Guiso", "station": "Cook", "tier": 0, "hours": 1, "output": "sardina",
          "inputs": { "madera": 1 }, "startKnown": true }
      ],
      "start": { "cookies": 0, "hour": 0, "startingCats": 0 },
      "orders": { "startSlots": 0, "slotsPerRoom": 0, "maxSlots": 0 },
      "market": { "botListings": 0 }
    }
    """;

    /// <summary>
    /// The list is SimFixture's, whose single entry is misha; Cat below uses that id as its def, so
    /// the two must stay in step.
    /// </summary>
    public const string CatsJson = SimFixture.CatsJson;

    /// <summary>
    /// Filled by the first call to Rules and then kept; a change a test made to it would be seen by
    /// later tests.
    /// </summary>
    static RulesData? rules;

    public static RulesData Rules() => rules ??= RulesLoader.Parse(RulesJson, CatsJson);

    /// <summary>
    /// Level 1 is where the price list begins: its nine entries pay for levels 2 to 10, so an item
    /// built at level 10 has no further entry.
    /// </summary>
    public static ItemInstance Item(string id, string def, int level = 1) => new() { id = id, def = def, level = level };

    /// <summary>A finished room whose needs are covered for up to nine cats, plus the given items.</summary>
    public static ModuleInstance CosyRoom(string id, string def, params ItemInstance[] items)
    {
        var m = new ModuleInstance { id = id, def = def, x = 2, level = 0, width = 1, height = 1 };
        m.items.AddRange(items);
        // An uncovered need would bring the 0.1 needPenalty into the expected speeds. The room id
        // prefixes these ids so that two cosy rooms in one house do not share item ids.
        m.items.Add(Item(id + "-bed", "big_bed"));
        m.items.Add(Item(id + "-litter", "big_litter"));
        m.items.Add(Item(id + "-bath", "bath"));
        m.items.Add(Item(id + "-scratcher", "scratcher"));
        return m;
    }

    /// <summary>
    /// Naming a station sets only the cat's side; the station itself must be among the items of a
    /// room. A null moduleId gives a cat in no room.
    /// </summary>
    public static CatInstance Cat(string id, string? moduleId, string? stationId = null) =>
        new() { id = id, def = "misha", moduleId = moduleId, stationId = stationId };

    /// <summary>A clean state at hour 0 whose next bill lies far ahead.</summary>
    public static GameState House(IEnumerable<ModuleInstance> rooms, params CatInstance[] cats)
    {
        var s = new GameState { gameHours = 0, nextBillAt = 10_000, nextId = 1000 };
        s.modules.AddRange(rooms);
        s.cats.AddRange(cats);
        // The hotbar is filled to its full length with empty entries, so each slot index below
        // HotbarSlots has one.
        for (int i = 0; i < LocalBackend.HotbarSlots; i++) s.hotbar.Add("");
        return s;
    }

    public static LocalBackend Backend(GameState s) => new(Rules(), s, new SystemRandom(3));

    /// <summary>A lobby with a staffed worker desk and a bag for one "tablon" job.</summary>
    public static (LocalBackend b, GameState s, ItemInstance desk, CatInstance cat) StaffedDesk(int level = 1)
    {
        var desk = Item("d1", "worker_desk", level);
        var cat = Cat("c1", "m1", "d1");
        var s = House([CosyRoom("m1", "lobby", desk)], cat);
        // Exactly the inputs of one tablon job, 3 madera and 1 tela: a first job can be paid in
        // full and a second cannot.
        s.inventory["madera"] = 3;
        s.inventory["tela"] = 1;
        return (Backend(s), s, desk, cat);
    }
}
