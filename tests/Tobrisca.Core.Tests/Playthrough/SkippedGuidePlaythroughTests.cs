using Xunit;
using Xunit.Abstractions;

namespace Tobrisca.Core.Tests.Playthrough;

/// <summary>
/// The start every new player meets: the guide begins on a fresh house and the player skips it at once, which gives
/// the welcome box, the kitchen and the explorer table and gifts cats into the book until there are five.
/// </summary>
public class SkippedGuidePlaythroughTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(20261004)]
    public void AfterSkippingTheGuideTheFirstHourEarnsBuildsAndFeeds(int seed)
    {
        var p = new PlayerSession(seed);
        var s = p.State;
        try
        {
            Assert.True(p.Do("guide", b => b.StartTutorial()).ok);
            Assert.Empty(s.cats);
            p.Do("skip: gifts", b => b.GiveItems(PlayerSession.WelcomeBox, true));
            for (int n = 0; n < 10 && s.cats.Count <= 4; n++) p.Do("skip: cat", b => b.GiftCat(null));
            p.Do("skip: end", b => b.SetTutorial(-1));
            Assert.Equal(5, s.cats.Count);
            Assert.All(s.cats, c => Assert.Null(c.moduleId));

            // The cats come out of the book into the lobby while it has room; the rest into the free room.
            var lobby = p.Lobby;
            var spot = p.FreeSpot("small", 0)!.Value;
            var roomId = p.Do("free room", b => b.BuyModule("small", spot.x, spot.level)).id;
            var room = s.modules.Single(m => m.id == roomId);
            foreach (var c in s.cats.ToList())
            {
                var r = p.Do("summon", b => b.SummonCat(c.id!, lobby.id!));
                if (!r.ok) Assert.True(p.Do("summon", b => b.SummonCat(c.id!, room.id!)).ok, "no room for a gifted cat");
            }
            Assert.All(s.cats, c => Assert.NotNull(c.moduleId));

            // The lobby holds the desk and a recycler; the bench and the kitchen come from the bag. A small room has two
            // station places, so the explorer table waits in the bag for the next room.
            Assert.Contains(lobby.items, i => i.def == "recycler");
            foreach (var def in new[] { "builder_bench", "kitchen" })
                Assert.True(p.Place(room, def).ok, "cannot place " + def + " from the bag: " + p.Log[^1]);

            double start = s.cookies;
            for (int k = 0; k < 60; k++)
            {
                p.Play(1.0 / 60);
                if (k % 15 == 14) p.Chores();
            }
            output.WriteLine($"first hour: {start:0} -> {s.cookies:0} cookies; stations staffed {s.cats.Count(c => c.stationId != null)}");
            Assert.True(s.cookies > start, "the first hour after the skip earned nothing");
            Assert.True(s.cats.Count(c => c.stationId != null) >= 3, "automatic assignment left the stations empty");

            // The recycler turns the start cardboard into paper.
            var recycler = lobby.items.First(i => i.def == "recycler");
            int paper = s.inventory.GetValueOrDefault("paper");
            Assert.True(p.Do("paper", b => b.QueueRecipe(recycler.id!, "r_paper")).ok);
            for (int k = 0; k < 60 && s.inventory.GetValueOrDefault("paper") == paper; k++) p.Play(1.0 / 60);
            Assert.Equal(paper + 1, s.inventory.GetValueOrDefault("paper"));

            // A paid room next, built by the bench's cat.
            for (int h = 0; h < 6 && s.cookies < 200; h++) { p.Play(1); p.Chores(); }
            var next = p.FreeSpot("small", 0)!.Value;
            var paid = p.Do("paid room", b => b.BuyModule("small", next.x, next.level));
            Assert.True(paid.ok, paid.ToString());
            var site = s.modules.Single(m => m.id == paid.id);
            for (int k = 0; k < 4 * 60 && site.buildHoursLeft > 0; k++) p.Play(1.0 / 60);
            Assert.Equal(0, site.buildHoursLeft);
            Assert.True(p.Place(site, "explorer_table").ok, "the explorer table does not fit the second room");
            Assert.Equal(0, s.inventory.GetValueOrDefault("explorer_table"));
            FirstDayPlaythroughTests.CheckSound(p);
        }
        finally
        {
            foreach (var line in p.Log) output.WriteLine(line);
            foreach (var e in p.Events) output.WriteLine("event: " + e);
        }
    }
}
