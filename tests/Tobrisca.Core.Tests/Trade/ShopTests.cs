/*
 * Checks shop prices, purchases and the debug grants on houses built by MarketFixture. A test
 * wraps a house in a backend, acts through that backend, then reads the same house object to see
 * the effect. Refused operations go through AssertRefusalChangesNothing and the successful
 * purchase through AssertSuccessRaisesChangedOnce, so state and change events are checked along
 * with the Spanish message.
 */
using System.Globalization;
using Tobrisca.Core;
using Tobrisca.Core.Tests.Fixtures;

namespace Tobrisca.Core.Tests.Trade;

public class ShopTests
{

    /// <summary>
    /// A key without a price gives 0 instead of throwing; the next test shows BuyItem refusing
    /// shelf, worker_desk and nada.
    /// </summary>
    [Theory]
    [InlineData("cafe", 40)]
    [InlineData("kibble", 5)]
    [InlineData("vela", 15)]   // a consumable not in the shop that is also a decor item sells at the item's price
    [InlineData("lamp", 12)]
    [InlineData("shelf", 0)]   // decor of no price
    [InlineData("worker_desk", 0)]
    [InlineData("madera", 0)]
    [InlineData("nada", 0)]
    public void PriceComesFromTheShopOrTheDecorItem(string key, int price) =>
        Assert.Equal(price, Shop.Price(MarketFixture.Rules(), key));

    [Theory]
    [InlineData("shelf", 1)]
    [InlineData("worker_desk", 1)]
    [InlineData("nada", 1)]
    [InlineData("", 1)]
    [InlineData("cafe", 0)]
    [InlineData("cafe", -2)]
    public void WhatIsNotSoldIsRefused(string key, int qty)
    {
        var b = MarketFixture.Backend(MarketFixture.House());
        var r = OperationContract.AssertRefusalChangesNothing(b, x => x.BuyItem(key, qty));
        Assert.Equal("Eso no se vende en la tienda", r.message);
    }

    /// <summary>
    /// Three cafe at 40 cost 120. The 100.9 held pays for only 100 whole cookies, so the message
    /// says 20, not the raw gap of 19.1.
    /// </summary>
    [Fact]
    public void ShortfallCountsWholeCookies()
    {
        var b = MarketFixture.Backend(MarketFixture.House(100.9));
        var r = OperationContract.AssertRefusalChangesNothing(b, x => x.BuyItem("cafe", 3));
        Assert.Equal("Te faltan 20 cookies", r.message);
    }

    /// <summary>
    /// 2147483647 × 40 is 85,899,345,880. In 32 bits the product would wrap to -40, which would
    /// look affordable.
    /// </summary>
    [Fact]
    public void HugeQuantityIsPricedIn64Bits()
    {
        var b = MarketFixture.Backend(MarketFixture.House(100.9));
        var r = OperationContract.AssertRefusalChangesNothing(b, x => x.BuyItem("cafe", int.MaxValue));
        Assert.Equal("Te faltan " + (int.MaxValue * 40L - 100).ToString("#,0", PlayerText.Spanish) + " cookies", r.message);
    }

    /// <summary>
    /// 200 - 3 × 40 leaves 80. With freeBuild nothing is charged, and a balance below the 120 price
    /// does not block the purchase. The bag starts with 1 so that adding (4) differs from
    /// overwriting (3).
    /// </summary>
    [Theory]
    [InlineData(false, 200, 80)]
    [InlineData(true, 100.9, 100.9)]
    public void BuyingPutsTheUnitsInTheBag(bool freeBuild, double cookies, double left)
    {
        var s = MarketFixture.House(cookies);
        s.freeBuild = freeBuild;
        s.inventory["cafe"] = 1;
        var b = MarketFixture.Backend(s);
        var r = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.BuyItem("cafe", 3));
        Assert.Equal("+3 Café al bolso", r.message);
        Assert.Null(r.id);
        Assert.Equal(4, s.inventory["cafe"]);
        Assert.Equal(left, s.cookies, 9);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void BuyingCookiesWithRealMoneyIsRefused(int index)
    {
        var b = MarketFixture.Backend(MarketFixture.House());
        var r = OperationContract.AssertRefusalChangesNothing(b, x => x.BuyCookies(index));
        Assert.Equal("Comprar cookies con dinero real llega con Steam, en la fase online", r.message);
    }

    /// <summary>
    /// An amount of 0 must still create the keys, and the whole batch raises Changed once. The key
    /// comparison is ordered.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(0)]
    public void DebugMaterialsCreatesEveryKey(int amount)
    {
        var s = MarketFixture.House();
        var b = MarketFixture.Backend(s);
        using (var events = new EventCounter(b))
        {
            b.DebugAddMaterials(amount);
            Assert.Equal(1, events.Changed);
        }
        // Room materials, item materials, then every material and consumable, each once.
        Assert.Equal(new[] { "madera", "clavos", "tela", "bombilla", "hierro", "kibble", "cafe", "vela" }, s.inventory.Keys);
        Assert.All(s.inventory.Values, v => Assert.Equal(amount, v));
    }

    /// <summary>
    /// 50 - 70.5 gives -20.5, so the balance may go below zero. NaN and infinity leave it
    /// untouched, since either would spoil later sums.
    /// </summary>
    [Fact]
    public void DebugCookiesAddsAnyFiniteAmount()
    {
        var s = MarketFixture.House(50);
        var b = MarketFixture.Backend(s);
        b.DebugAddCookies(-70.5);
        Assert.Equal(-20.5, s.cookies);
        b.DebugAddCookies(double.NaN);
        b.DebugAddCookies(double.PositiveInfinity);
        Assert.Equal(-20.5, s.cookies);
    }
}
