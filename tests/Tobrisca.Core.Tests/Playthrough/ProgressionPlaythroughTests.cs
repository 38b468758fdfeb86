/*
 * Two separate scenarios, each on its own seeded PlayerSession: one compares what the lobby desk
 * earns before and after an upgrade, the other buys from the market, then lists an item and
 * withdraws it. Both read the live state that the operations change, so starting values are copied
 * into locals first. Both end with the shared soundness check from FirstDayPlaythroughTests.
 */
using Xunit;
using Xunit.Abstractions;

namespace Tobrisca.Core.Tests.Playthrough;

/// <summary>The second day's goals of a new player: a better desk, trading on the market, a room upgrade kit.</summary>
public class ProgressionPlaythroughTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(20261004)]
    public void TheDeskLevelsUpAndEarnsMore(int seed)
    {
        var p = new PlayerSession(seed);
        var s = p.State;
        try
        {
            p.Backend.GiveItems(PlayerSession.WelcomeBox, true);
            var desk = p.Lobby.items.First(i => i.def == "worker_desk");

            // Measure the desk in the morning, before any bill falls due.
            p.CollectAllJars();
            // CollectAllJars skips jars holding less than 1, so a leftover such as 0.6 would
            // otherwise count towards the measurement.
            desk.jar = 0;
            p.Play(3);
            // Taken before the earning loop, whose chores empty the jar.
            double level1 = desk.jar;
            for (int h = 0; h < 12 && s.cookies < 400; h++) { p.Play(1); p.Chores(); }

            // Entry 0 is the step from level 1 to level 2; its full price is invested first, then
            // the upgrade is made.
            var level = p.Rules.economy!.stationLevels[0];
            Assert.True(p.Do("invest", b => b.InvestStation(desk.id!, level.cookies)).ok);
            var up = p.Do("upgrade desk", b => b.UpgradeStation(desk.id!));
            Assert.True(up.ok, up.ToString());
            Assert.Equal(2, desk.level);

            p.CollectAllJars();
            desk.jar = 0;
            var worker = Crafting.CatAt(s, desk);
            Assert.NotNull(worker);
            p.Play(3);
            output.WriteLine($"desk jar in 3 h: level 1 {level1:0.0}, level 2 {desk.jar:0.0}");
            // Compared only if the worker is still present after the 3 hours, since an absence
            // could lower the yield for reasons other than level.
            if (Crafting.Present(s, worker)) Assert.True(desk.jar > level1, "the level-2 desk earns no more than level 1");
            FirstDayPlaythroughTests.CheckSound(p);
        }
        finally
        {
            foreach (var line in p.Log) output.WriteLine(line);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void TheMarketBuysAndSellsWithoutLosingAnything(int seed)
    {
        var p = new PlayerSession(seed);
        var s = p.State;
        try
        {
            // The cheapest offer gives the starting cookies the best chance of covering one unit.
            var offer = s.market.offers.OrderBy(o => o.unitPrice).First();
            string item = offer.item!;
            int had = s.inventory.GetValueOrDefault(item);
            double cookies = s.cookies;
            var buy = p.Do("buy " + item, b => b.BuyListing(offer.id!, 1));
            Assert.True(buy.ok, buy.ToString());
            Assert.Equal(had + 1, s.inventory.GetValueOrDefault(item));
            Assert.Equal(cookies - offer.unitPrice, s.cookies, 6);

            // List one paper at a price inside the band, then take it back: the bag ends as it was.
            string mine = s.inventory.First(kv => kv.Value > 0 && p.Rules.Material(kv.Key) != null).Key;
            int count = s.inventory[mine];
            // Listing at the material's own value is what keeps the price inside the allowed band.
            int value = p.Rules.Material(mine)!.value;
            var list = p.Do("list " + mine, b => b.MarketList(mine, 1, value));
            Assert.True(list.ok, list.ToString());
            Assert.Equal(count - 1, s.inventory.GetValueOrDefault(mine));
            // Single also proves that exactly one listing was created.
            var listing = s.market.mine.Single();
            var cancel = p.Do("cancel listing", b => b.MarketCancel(listing.id!));
            Assert.True(cancel.ok, cancel.ToString());
            Assert.Equal(count, s.inventory.GetValueOrDefault(mine));
            p.Play(5);
            FirstDayPlaythroughTests.CheckSound(p);
        }
        finally
        {
            foreach (var line in p.Log) output.WriteLine(line);
        }
    }
}
