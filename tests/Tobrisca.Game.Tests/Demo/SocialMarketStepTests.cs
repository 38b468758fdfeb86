using Tobrisca.Core;

namespace Tobrisca.Game.Tests;

/// <summary>The social scene's market steps on their own: which offer it buys and how long it waits for the sale.</summary>
public class SocialMarketStepTests
{
    /// <summary>Draws that always come out lowest: a listing sells in its first hour.</summary>
    sealed class Lowest : IRandom
    {
        public double NextDouble() => 0;
        public int Next(int maxExclusive) => 0;
    }

    static Listing Offer(string id, int qty, int price) => new() { id = id, item = "plank", qty = qty, unitPrice = price };

    [Fact]
    public void TheLowestTotalIsBoughtAndTheEarlierOneOnATie()
    {
        Assert.Null(SocialScene.CheapestOffer([]));
        var tie = new[] { Offer("a", 4, 9), Offer("b", 2, 5), Offer("c", 5, 2), Offer("d", 1, 30) };
        Assert.Equal("b", SocialScene.CheapestOffer(tie)!.id);
    }

    [Theory]
    [InlineData(false, 1)]   // sold in the first hour: exactly one tick
    [InlineData(true, 12)]   // on its way to the players' market it never sells here: the wait is bounded
    public void TheTicksStopOnceTheListingIsSoldAndAfterTwelveHoursAtMost(bool pending, int ticks)
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        s.inventory["plank"] = 6;
        s.market.nextRefreshAt = s.gameHours + 1000;
        var b = new LocalBackend(rules, s, new Lowest());
        Assert.True(b.MarketList("plank", 6, Core.Market.Price(rules, s, "plank")).ok);
        s.market.mine[0].pending = pending;
        var events = new List<string>();
        Assert.Equal(ticks, SocialScene.TickUntilSold(b, events, 12));
        Assert.Equal(pending ? 0 : 1, s.market.sold);
        Assert.Equal(pending ? 0 : 1, events.Count(e => e.StartsWith("Mercado", StringComparison.Ordinal)));
    }
}
