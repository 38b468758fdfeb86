/*
 * Pins the market's arithmetic and messages: base values, the price band and its drifting factor,
 * the bots' offers, sales at home, and listing, buying and cancelling. Some tests call the static
 * Core.Market methods with scripted or recorded random numbers, others go through a LocalBackend
 * to check results and events. The order of the draws is part of what is tested: a sale draw for a
 * local listing comes first, then item, price, units and seller for each new offer. Adding or
 * moving a draw in the market breaks these scripts.
 */
using Tobrisca.Core;
using Tobrisca.Core.Tests.Fixtures;
using Tobrisca.Core.Tests.Helpers;

namespace Tobrisca.Core.Tests.Trade;

public class MarketTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a test may change these
    /// rules without affecting another.
    /// </summary>
    private readonly RulesData rules = MarketFixture.Rules();


    /// <summary>
    /// Coffee counts with its value of 4, not its shop price of 40. A tool is worth 100 per level,
    /// and the level is not checked here, so -1 gives -100; turning such keys away is left to other
    /// checks. Unknown keys are worth 0.
    /// </summary>
    [Theory]
    [InlineData("hierro", 10)]
    [InlineData("cafe", 4)]
    [InlineData("lamp", 12)]
    [InlineData("tool_worker_2", 200)]
    [InlineData("blueprint_cook_3", 180)]
    [InlineData("tool_worker_-1", -100)]
    [InlineData("nada", 0)]
    public void BaseValueOfKeys(string key, int value) => Assert.Equal(value, Core.Market.BaseValue(rules, key));

    [Theory]
    [InlineData("hierro", true)]
    [InlineData("tool_cook_1", true)]
    [InlineData("skin_voucher", false)]   // has a value, still goes to Steam
    [InlineData("shelf", false)]
    [InlineData("tool_worker_0", false)]
    [InlineData("nada", false)]
    public void TradeableKeys(string key, bool tradeable) => Assert.Equal(tradeable, Core.Market.Tradeable(rules, key));

    /// <summary>
    /// The band for a value of 10 runs from 0.5 × 10 = 5 to 3 × 10 = 30, and the factor is
    /// multiplied in before rounding to whole cookies.
    /// </summary>
    [Theory]
    [InlineData(1.0, 10)]
    [InlineData(1.25, 12)]   // 12.5 goes to the even neighbour
    [InlineData(1.35, 14)]   // 13.5 likewise
    [InlineData(0.5, 5)]
    [InlineData(3.0, 30)]
    public void PriceIsValueTimesFactorInsideTheBand(double factor, int price)
    {
        var s = MarketFixture.House();
        s.market.factors["hierro"] = factor;
        Assert.Equal(5, Core.Market.MinPrice(rules, "hierro"));
        Assert.Equal(30, Core.Market.MaxPrice(rules, "hierro"));
        Assert.Equal(price, Core.Market.Price(rules, s, "hierro"));
    }

    [Fact]
    public void FactorsStayInsideTheBand()
    {
        var s = MarketFixture.House();
        // A hundred purchases at 0.05 each would take the factor from 1 to 6 and a hundred nudges
        // far below zero, so both ends of the band must hold it. The exact comparison shows that
        // it stops on the limit itself.
        for (int i = 0; i < 100; i++) Core.Market.Bought(rules, s, "hierro");
        Assert.Equal(3, s.market.factors["hierro"]);
        for (int i = 0; i < 100; i++) Core.Market.Nudge(rules, s, "hierro", -0.2);
        Assert.Equal(0.5, s.market.factors["hierro"]);
    }

    [Fact]
    public void ListingTenLowersTheFactorAndTheStepDriftsItBack()
    {
        var s = MarketFixture.House();
        s.inventory["hierro"] = 10;
        var b = MarketFixture.Backend(s);
        var r = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.MarketList("hierro", 10, 9));
        Assert.Equal("En venta: 10 Hierro a 9 cookies cada uno", r.message);
        // Listing ten units takes 0.2 off the starting factor of 1, so large sales make the goods
        // cheaper.
        Assert.Equal(0.8, s.market.factors["hierro"], 12);
        Assert.False(s.inventory.ContainsKey("hierro"));
        var l = Assert.Single(s.market.mine);
        // The server number is 0 and nothing is pending because the online market was not switched
        // on.
        Assert.Equal(("l100", 10, 9, 0, false, 10.0), (l.id, l.qty, l.unitPrice, l.serverId, l.pending, l.listedAt));

        // The listing draws its sale chance; a draw of 0.99 keeps it.
        Core.Market.Step(rules, s, 0.25, new ScriptedRandom().Doubles(0.99), null);
        // A quarter of an hour moves the factor from 0.8 a little way back towards 1.
        Assert.Equal(0.801, s.market.factors["hierro"], 12);
    }

    [Fact]
    public void PoolFollowsTheBagThenTheOrders()
    {
        var s = MarketFixture.House();
        s.inventory["madera"] = 1;
        s.inventory["tela"] = 1;
        s.inventory["hierro"] = 1;
        s.inventory["shelf"] = 4;       // no value
        s.inventory.Remove("tela");
        s.inventory["cafe"] = 2;         // takes tela's freed slot
        s.orders.Add(new OrderInstance { lines = { new OrderLine { item = "madera", qty = 1 }, new OrderLine { item = "kibble", qty = 1 } } });
        s.orders.Add(new OrderInstance { lines = { new OrderLine { item = "shelf", qty = 1 }, new OrderLine { item = "tela", qty = 1 } } });
        // The bag comes first, in the dictionary's own order, then the order lines in turn. Madera
        // is already in and is not repeated, and shelf is left out in both places. The order
        // matters because a random index picks from this list.
        Assert.Equal(new[] { "madera", "cafe", "hierro", "kibble", "tela" }, Core.Market.Pool(rules, s));
    }

    [Fact]
    public void RefreshDrawsItemPriceUnitsAndSeller()
    {
        var s = MarketFixture.House();
        s.inventory["madera"] = 1;
        s.inventory["hierro"] = 1;
        s.market.offers.Add(new Listing { id = "old" });
        // Each pair gives the number drawn and its expected bound. The price draw maps 0 to 1 onto
        // a factor from 0.9 to 1.2, so 0.5 gives 1.05, and the units are the draw plus 1. The
        // second item draw still has the bound 2, so an item already offered can be drawn again.
        var rng = new ScriptedRandom()
            .Int(1, 2).Doubles(0.5).Int(7, 8).Int(1, 2)    // hierro at 1.05 × 10 = 10.5 → 10, 8 units, Beto
            .Int(0, 2).Doubles(0.0).Int(0, 8).Int(0, 2);   // madera at 0.9 × 3 = 2.7 → 3, 1 unit, Ana
        Core.Market.Refresh(rules, s, rng);
        rng.AssertDone();

        // The old offer is gone: a refresh replaces the list instead of adding to it.
        Assert.Equal(new[]
        {
            ("l100", "hierro", 8, 10, "Bot Beto"),
            ("l101", "madera", 1, 3, "Bot Ana"),
        }, s.market.offers.Select(l => (l.id!, l.item!, l.qty, l.unitPrice, l.seller!)));
        Assert.All(s.market.offers, l => Assert.Equal(10, l.listedAt));
        // The next refresh is due 4 hours after the current hour 10.
        Assert.Equal(14, s.market.nextRefreshAt);
    }

    [Fact]
    public void EmptyBagDrawsTierZeroMaterialsAndUnnamedBots()
    {
        rules.social.friendNames.Clear();
        var s = MarketFixture.House();
        s.market.factors["tela"] = 3;
        // The pool is madera and tela, the tier 0 materials, so index 1 is tela. Even without
        // names one draw with bound 1 is made for the seller, which keeps the sequence of draws
        // the same.
        var rng = new ScriptedRandom().Int(1, 2).Doubles(0.99).Int(0, 8).Int(0, 1).Int(0, 2).Doubles(0.0).Int(0, 8).Int(0, 1);
        Core.Market.Refresh(rules, s, rng);
        rng.AssertDone();
        Assert.Equal(new[] { ("tela", 15, "Bot Bot"), ("madera", 3, "Bot Bot") },
            s.market.offers.Select(l => (l.item!, l.unitPrice, l.seller!)));   // 1.197 × 15 capped at 3 × 5
    }

    [Fact]
    public void StepRefreshesWhenDueAfterTheSales()
    {
        var s = MarketFixture.House();
        s.market.nextRefreshAt = 0;
        s.inventory["madera"] = 1;
        MarketFixture.Mine(s, "m1", "hierro", 1, 10);
        var rng = new RecordingRandom(new SystemRandom(5));
        Core.Market.Step(rules, s, 0.5, rng, null);
        // The first call is the sale draw of m1, followed by four draws for each of the two
        // offers. The item bound is 1 because the bag holds one kind of goods.
        Assert.Equal(new[] { "NextDouble", "Next(1)", "NextDouble", "Next(8)", "Next(2)", "Next(1)", "NextDouble", "Next(8)", "Next(2)" }, rng.Calls);
        // The time is counted from the current hour, 10 + 4, and not from the overdue refresh at
        // 0.
        Assert.Equal(14, s.market.nextRefreshAt);
    }

    [Theory]
    [InlineData(10, 1.0, 0.2499, true)]    // at the market price: 0.25 per hour
    [InlineData(10, 1.0, 0.25, false)]
    [InlineData(10, 0.5, 0.1249, true)]
    [InlineData(10, 0.5, 0.125, false)]
    [InlineData(5, 1.0, 0.4749, true)]     // cheap: 0.95 × 0.5
    [InlineData(5, 1.0, 0.475, false)]
    [InlineData(30, 1.0, 0.0249, true)]    // dear: 0.05 × 0.5
    [InlineData(30, 1.0, 0.025, false)]
    public void LocalListingSellsByChance(int unitPrice, double hours, double draw, bool sells)
    {
        var s = MarketFixture.House(100);
        MarketFixture.Mine(s, "m1", "hierro", 2, unitPrice);
        var events = new List<string>();
        // The chance per hour is multiplied by the hours, and the draw must be strictly below it:
        // at the market price half an hour gives 0.25 × 0.5 = 0.125, where 0.1249 sells and 0.125
        // does not.
        Core.Market.Step(rules, s, hours, new ScriptedRandom().Doubles(draw), events);
        Assert.Equal(sells ? 0 : 1, s.market.mine.Count);
        // A listing sells as a whole, both units at the player's own price.
        Assert.Equal(sells ? 100 + 2 * unitPrice : 100, s.cookies);
        Assert.Equal(sells ? 1 : 0, s.market.sold);
        Assert.Equal(sells ? new[] { $"Mercado: vendiste 2 Hierro por {2 * unitPrice} cookies" } : [], events);
    }

    [Fact]
    public void OnlineAndPendingListingsNeverSellAtHome()
    {
        var s = MarketFixture.House();
        MarketFixture.Mine(s, "m1", "hierro", 2, 5, serverId: 9);
        MarketFixture.Mine(s, "m2", "hierro", 2, 5, pending: true);
        MarketFixture.Mine(s, "m3", "hierro", 2, 5, serverId: 4, pending: true);
        var rng = new ScriptedRandom();
        // At half the market price a day would push the chance far above 1, so a listing that took
        // part would be sold for certain.
        Core.Market.Step(rules, s, 24, rng, null);
        Assert.Equal(3, s.market.mine.Count);
    }

    /// <summary>
    /// The columns are key, units, price, listings already open and expected message.
    /// </summary>
    public static TheoryData<string, int, int, int, string> ListRefusals() => new()
    {
        { "hierro", 11, 10, 0, "Máximo 10 unidades por anuncio" },
        { "shelf", 1, 10, 0, "Eso no se vende en el mercado (los gatos y las skins van a Steam)" },
        { "skin_voucher", 1, 20, 0, "Eso no se vende en el mercado (los gatos y las skins van a Steam)" },
        { "hierro", 0, 10, 0, "No tienes tantos" },
        { "hierro", -3, 10, 0, "No tienes tantos" },
        { "cafe", 1, 4, 0, "No tienes tantos" },
        { "hierro", 5, 4, 0, "El precio debe estar entre 5 y 30 cookies (0,5× a 3× su valor)" },
        { "hierro", 5, 31, 0, "El precio debe estar entre 5 y 30 cookies (0,5× a 3× su valor)" },
        { "hierro", 1, 10, 3, "Máximo 3 anuncios" },
    };

    [Theory]
    [MemberData(nameof(ListRefusals))]
    public void ListingRefusals(string key, int qty, int price, int open, string message)
    {
        // The rules ask for 5 listings and 20 units, yet the messages still say 3 and 10: larger
        // numbers in the rules do not lift these limits.
        rules.market.maxPlayerListings = 5;
        rules.market.maxListingUnits = 20;
        var s = MarketFixture.House();
        // Enough stock is in the bag for the unit limit and the unsellable goods to be the reason
        // for refusal; coffee is left out to reach the stock message.
        s.inventory["hierro"] = 20;
        s.inventory["shelf"] = 2;
        s.inventory["skin_voucher"] = 1;
        for (int i = 0; i < open; i++) MarketFixture.Mine(s, "m" + i, "hierro", 1, 10);
        var b = MarketFixture.Backend(s, rules);
        Assert.Equal(message, OperationContract.AssertRefusalChangesNothing(b, x => x.MarketList(key, qty, price)).message);
    }

    [Fact]
    public void BuyingPartThenTheRestOfAnOffer()
    {
        var s = MarketFixture.House(100);
        var offer = MarketFixture.Offer(s, "l1", "hierro", 5, 10);
        var b = MarketFixture.Backend(s);

        var r = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.BuyListing("l1", 3));
        Assert.Equal("Compraste 3 Hierro a Bot Ana por 30 cookies", r.message);
        Assert.Equal((70.0, 3, 2), (s.cookies, s.inventory["hierro"], offer.qty));
        // The factor rises by 0.05 per purchase and not per unit: 3 units here and 2 units below
        // add the same amount.
        Assert.Equal(1.05, s.market.factors["hierro"], 12);

        // MarketBuy takes what is left of the offer, and the empty offer is then removed.
        r = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.MarketBuy("l1"));
        Assert.Equal("Compraste 2 Hierro a Bot Ana por 20 cookies", r.message);
        Assert.Empty(s.market.offers);
        Assert.Equal((50.0, 5), (s.cookies, s.inventory["hierro"]));
        Assert.Equal(1.1, s.market.factors["hierro"], 12);
    }

    [Theory]
    [InlineData("l1", 6, 100.9, "Cantidad no disponible")]
    [InlineData("l1", 0, 100.9, "Cantidad no disponible")]
    [InlineData("l1", -1, 100.9, "Cantidad no disponible")]
    [InlineData("l9", 1, 100.9, "Ese anuncio ya no está")]
    [InlineData("m1", 1, 100.9, "Ese anuncio ya no está")]   // the player's own listing is no offer
    [InlineData("l1", 5, 40.5, "Te faltan 10 cookies")]
    [InlineData("big", 8, 100.9, "Te faltan 17.179.869.076 cookies")]  // 8 × int.MaxValue − 100 in 64 bits
    public void BuyingRefusals(string id, int units, double cookies, string message)
    {
        // The shortfall is shown in whole cookies, rounded up: 50 - 40.5 = 9.5 becomes 10. In 32
        // bits the big offer's total would wrap to -8 and look affordable.
        var s = MarketFixture.House(cookies);
        s.freeBuild = true;   // the market is never free
        MarketFixture.Offer(s, "l1", "hierro", 5, 10);
        MarketFixture.Offer(s, "big", "hierro", 8, int.MaxValue);
        MarketFixture.Mine(s, "m1", "hierro", 2, 10);
        var b = MarketFixture.Backend(s);
        Assert.Equal(message, OperationContract.AssertRefusalChangesNothing(b, x => x.BuyListing(id, units)).message);
    }

    [Fact]
    public void MarketBuyOfAnUnknownOfferIsGone()
    {
        var b = MarketFixture.Backend(MarketFixture.House());
        Assert.Equal("Ese anuncio ya no está", OperationContract.AssertRefusalChangesNothing(b, x => x.MarketBuy("l5")).message);
    }

    [Fact]
    public void ListAndBuyWithoutAPassingCheckAreProgrammingErrors()
    {
        var s = MarketFixture.House(0);
        var offer = MarketFixture.Offer(s, "l1", "hierro", 5, 10);
        // Buy and List expect the caller to have checked first. Called directly, they throw with
        // the refusal text, whereas the backend returns the same text as a result.
        var e = Assert.Throws<InvalidOperationException>(() => Core.Market.Buy(rules, s, offer, 1));
        Assert.Contains("Te faltan 10 cookies", e.Message);
        e = Assert.Throws<InvalidOperationException>(() => Core.Market.List(rules, s, "hierro", 1, 10));
        Assert.Contains("No tienes tantos", e.Message);
    }

    [Fact]
    public void CancellingALocalListingReturnsTheUnits()
    {
        var s = MarketFixture.House();
        s.inventory["hierro"] = 1;
        MarketFixture.Mine(s, "m1", "hierro", 4, 10);
        var b = MarketFixture.Backend(s);
        Assert.Equal("No encontrado", OperationContract.AssertRefusalChangesNothing(b, x => x.MarketCancel("m2")).message);
        // This listing has no server number, so it comes back at once and just Changed is raised.
        // The bag then holds its own unit and the 4 returned, 5 in all.
        using var events = new EventCounter(b);
        var r = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.MarketCancel("m1"));
        Assert.Equal("Anuncio retirado: vuelve al bolso", r.message);
        Assert.Equal(0, events.Others);
        Assert.Empty(s.market.mine);
        Assert.Equal(5, s.inventory["hierro"]);
    }
}

/// <summary>
/// Runs the market through a full backend tick with a scripted random source, which ties the order
/// of the draws to the whole tick and not just to the market step.
/// </summary>
public class MarketTickTests
{
    /// <summary>Through the backend's tick: the market's sale draw, then its refresh, in the house step.</summary>
    [Fact]
    public void TickRunsTheMarketStep()
    {
        var s = MarketFixture.House(0);
        s.market.nextRefreshAt = 0;
        s.friends.Add(new FriendState { id = "u1", neighbour = true });   // neighbours from the server draw nothing here
        MarketFixture.Mine(s, "m1", "hierro", 2, 10);
        // At the market price the chance for a quarter of an hour is 0.0625, so 0.01 sells. The
        // bag is empty, so the offers come from the two tier 0 materials, which explains the item
        // bound of 2.
        var rng = new ScriptedRandom()
            .Doubles(0.01)                                 // the listing sells
            .Int(0, 2).Doubles(0.5).Int(0, 8).Int(0, 2)    // two bot offers, madera then tela
            .Int(1, 2).Doubles(0.5).Int(0, 8).Int(0, 2);
        var b = MarketFixture.Backend(s, rng: rng);
        var events = new List<string>();
        b.Tick(0.25, events);
        rng.AssertDone();
        Assert.Contains("Mercado: vendiste 2 Hierro por 20 cookies", events);
        Assert.Equal(2, s.market.offers.Count);
    }
}
