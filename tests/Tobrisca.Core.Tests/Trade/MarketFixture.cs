/*
 * Supplies the market tests with a small rule set, a quiet house and shortcuts for adding
 * listings. Rules parses the JSON anew on each call, so a test may change its copy, and Backend
 * joins rules, state and random source. Offer and Mine write straight into the state, without
 * checks, events or changes to the bag, so any stage of a listing can be set up at once.
 */
using Tobrisca.Core;
using Tobrisca.Core.Tests.Fixtures;

namespace Tobrisca.Core.Tests.Trade;

/// <summary>Small rules for the shop and the market: values 3, 5 and 10, two bot names.</summary>
public static class MarketFixture
{
    /// <summary>
    /// Expected prices, messages and draws in the tests depend on these entries and their order: a
    /// draw of 0 names Ana and 1 names Beto, and tier 0 materials fill the offers when the bag is
    /// empty.
    /// </summary>
    public const string RulesJson = """
    {
      "plot": { "lobbyX": 2 },
      "economy": {},
      "packs": { "price": 100, "rarityOdds": { "Common": 1 } },
      "modules": [
        { "id": "lobby", "name": "Recibidor", "width": 1, "height": 1 },
        { "id": "taller", "name": "Taller", "width": 1, "height": 1, "materials": { "madera": 10, "clavos": 2 } }
      ],
      "items": [
        { "id": "shelf", "name": "Estante", "kind": "Decor" },
        { "id": "lamp", "name": "Lámpara", "kind": "Decor", "cookies": 12, "materials": { "tela": 1, "bombilla": 1 } },
        { "id": "vela", "name": "Vela decorativa", "kind": "Decor", "cookies": 15 },
        { "id": "worker_desk", "name": "Escritorio", "kind": "Station", "profession": "Worker", "cookies": 50 },
        { "id": "skin_voucher", "name": "Vale", "kind": "Decor", "cookies": 20 }
      ],
      "materials": [
        { "id": "madera", "name": "Madera", "tier": 0, "value": 3 },
        { "id": "hierro", "name": "Hierro", "tier": 1, "value": 10 },
        { "id": "tela", "name": "Tela", "tier": 0, "value": 5 }
      ],
      "consumables": [
        { "id": "kibble", "name": "Croquetas", "kind": "Meal", "value": 1, "shopCookies": 5 },
        { "id": "cafe", "name": "Café", "kind": "Drink", "value": 4, "shopCookies": 40 },
        { "id": "vela", "name": "Vela", "kind": "Drink", "value": 2, "shopCookies": 0 }
      ],
      "social": { "friendNames": [ "Ana", "Beto" ] },
      "market": { "botListings": 2 },
      "orders": { "startSlots": 0, "slotsPerRoom": 0, "maxSlots": 0 },
      "start": { "cookies": 0, "hour": 0, "startingCats": 0 }
    }
    """;

    public static RulesData Rules() => RulesLoader.Parse(RulesJson, BackendFixture.CatsJson);

    /// <summary>A house at hour 10 whose bot offers are not due for a long while.</summary>
    public static GameState House(double cookies = 1000)
    {
        // Ids made by the game start at 100, clear of those the tests choose, and the first bill
        // is as far off as the first refresh.
        var s = new GameState { cookies = cookies, gameHours = 10, nextBillAt = 10_000, nextId = 100 };
        s.market.nextRefreshAt = 10_000;
        return s;
    }

    /// <summary>
    /// The default random source has a fixed seed, so runs repeat; tests that depend on single
    /// draws pass their own.
    /// </summary>
    public static LocalBackend Backend(GameState s, RulesData? rules = null, IRandom? rng = null) =>
        new(rules ?? Rules(), s, rng ?? new SystemRandom(3));

    public static Listing Offer(GameState s, string id, string item, int qty, int unitPrice, string seller = "Bot Ana")
    {
        var l = new Listing { id = id, item = item, qty = qty, unitPrice = unitPrice, seller = seller, listedAt = s.gameHours };
        s.market.offers.Add(l);
        return l;
    }

    /// <summary>
    /// With the defaults this is a listing sold at home; a server number makes it an online one.
    /// </summary>
    public static Listing Mine(GameState s, string id, string item, int qty, int unitPrice, int serverId = 0, bool pending = false)
    {
        var l = new Listing { id = id, item = item, qty = qty, unitPrice = unitPrice, serverId = serverId, pending = pending };
        s.market.mine.Add(l);
        return l;
    }
}
