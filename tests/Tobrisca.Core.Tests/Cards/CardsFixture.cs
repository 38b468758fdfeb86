using Tobrisca.Core;

namespace Tobrisca.Core.Tests.Cards;

/// <summary>A random source whose inner source can be swapped once the backend is built.</summary>
public sealed class SwapRandom(IRandom inner) : IRandom
{
    public IRandom Inner { get; set; } = inner;
    public double NextDouble() => Inner.NextDouble();
    public int Next(int maxExclusive) => Inner.Next(maxExclusive);
}

/// <summary>Rules with every rarity, bonuses and bundles, and a small house built by hand (no draws).</summary>
public static class CardsFixture
{
    public const string RulesJson = """
    {
      "plot": { "lobbyX": 2 },
      "economy": { "catsPerCellBase": 2, "catsPerCellPerLevel": 1, "releaseFraction": 0.2 },
      "packs": { "price": 100,
        "rarityOdds": { "Common": 0.5, "Uncommon": 0.3, "Rare": 0.15, "Legendary": 0.05 },
        "toolChance": 0.1, "blueprintChance": 0.05,
        "toolLevelOdds": [ 0.6, 0.3, 0.1 ], "blueprintLevelOdds": [ 0.8, 0.2 ] },
      "shop": { "packBundles": [ { "count": 10, "cookies": 900 }, { "count": 5, "cookies": 450 } ] },
      "modules": [
        { "id": "lobby", "name": "Recibidor", "width": 1, "height": 1 },
        { "id": "taller", "name": "Taller", "width": 1, "height": 1 },
        { "id": "stairs", "name": "Escalera", "width": 1, "height": 1, "connector": "stairs" }
      ],
      "items": [
        { "id": "worker_desk", "name": "Escritorio", "kind": "Station", "profession": "Worker" },
        { "id": "table", "name": "Mesa", "kind": "Decor" }
      ],
      "materials": [ { "id": "madera", "name": "Madera", "tier": 0, "value": 3 } ],
      "consumables": [ { "id": "kibble", "name": "Croquetas", "kind": "Meal", "value": 1 } ],
      "start": {}
    }
    """;

    public const string CatsJson = """
    {
      "generation": 1,
      "cats": [
        { "id": "misha", "number": 1, "name": "Misha", "rarity": "Common" },
        { "id": "lola", "number": 2, "name": "Lola", "rarity": "Common" },
        { "id": "gris", "number": 4, "name": "Gris", "rarity": "Uncommon" },
        { "id": "zar", "number": 5, "name": "Zar", "rarity": "Rare" },
        { "id": "rey", "number": 6, "name": "Rey", "rarity": "Legendary" }
      ]
    }
    """;

    public static RulesData Rules(string? rulesJson = null, string? catsJson = null) =>
        RulesLoader.Parse(rulesJson ?? RulesJson, catsJson ?? CatsJson);

    /// <summary>
    /// Lobby m1 (capacity 2) with desks i1 and i2, workshop m2 (capacity 2) with desk i3 and table i4,
    /// stairs m3 (no cats). Cats: c1 in m1 at i1, c2 in m1, c3 in the book; 1000 cookies.
    /// </summary>
    public static GameState House()
    {
        var s = new GameState { cookies = 1000, nextId = 10 };
        var lobby = new ModuleInstance { id = "m1", def = "lobby", x = 2, width = 1, height = 1 };
        lobby.items.Add(new ItemInstance { id = "i1", def = "worker_desk" });
        lobby.items.Add(new ItemInstance { id = "i2", def = "worker_desk", gx = 2 });
        var taller = new ModuleInstance { id = "m2", def = "taller", x = 3, width = 1, height = 1 };
        taller.items.Add(new ItemInstance { id = "i3", def = "worker_desk" });
        taller.items.Add(new ItemInstance { id = "i4", def = "table", gx = 3 });
        var stairs = new ModuleInstance { id = "m3", def = "stairs", x = 4, width = 1, height = 1 };
        s.modules.AddRange([lobby, taller, stairs]);
        s.cats.Add(new CatInstance { id = "c1", def = "misha", moduleId = "m1", stationId = "i1" });
        s.cats.Add(new CatInstance { id = "c2", def = "lola", moduleId = "m1" });
        s.cats.Add(new CatInstance { id = "c3", def = "gris", isNew = true });
        return s;
    }

    /// <summary>
    /// The id the next new record of that prefix gets. Read it after building the backend: the backend gives a
    /// house without a feeder its own (a new item), which takes a number from the shared counter.
    /// </summary>
    public static string NextId(LocalBackend b, string prefix) => prefix + b.State.nextId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A backend over <see cref="House"/>; set <see cref="SwapRandom.Inner"/> to script the draws.</summary>
    public static (LocalBackend backend, SwapRandom rng) Backend(GameState? state = null, RulesData? rules = null)
    {
        var rng = new SwapRandom(new SystemRandom(11));
        var b = new LocalBackend(rules ?? Rules(), state ?? House(), rng);
        return (b, rng);
    }
}
