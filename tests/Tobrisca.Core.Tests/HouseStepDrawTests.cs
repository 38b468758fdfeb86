using Tobrisca.Core;
using Tobrisca.Core.Tests.Fixtures;
using Tobrisca.Core.Tests.Helpers;

namespace Tobrisca.Core.Tests;

public class HouseStepDrawTests
{

    /// <summary>
    /// One tick of one step: the lobby's dirt spawn, then breakdowns and mischief, then after the step the board.
    /// </summary>
    [Fact]
    public void ATickDrawsDirtThenBreakdownsAndMischiefThenTheBoard()
    {
        var r = HouseFixture.Rules();
        var s = HouseFixture.House();
        var lobby = HouseFixture.Lobby(s);
        HouseFixture.Add(lobby, "i1", "desk");
        HouseFixture.Add(lobby, "i2", "desk");
        s.dirtAccumulator["m1"] = 0.9;
        HouseFixture.Cat(s, "happy");
        var cat = HouseFixture.UnhappyCat(s, "grumpy");
        // The food pass clears an idle cat's missed meals before mischief; tired and stressed it stays unhappy.
        cat.tired = true;
        cat.stressed = true;
        HouseFixture.UnhappyCat(s, "away").expedition = new ExpeditionState { level = 1, endsAt = 1000 };
        s.orders.Add(new OrderInstance { id = "o1" });
        s.market.nextRefreshAt = 1000;   // the bot offers are not due in this tick

        var rng = new ScriptedRandom()
            .Int(2, 4).Int(1, 4)            // dirt: one spot in the lobby
            .Doubles(0.5)                   // chance breakdown of the lobby only
            .Doubles(0.001).Int(0, 3)       // the unhappy cat bites a cable
            .Int(0, 3).Int(0, 2).Int(0, 6)  // the board: kinds, item, quantity
            .Doubles(0.5);                  // gold
        var b = new LocalBackend(r, s, rng);
        var events = new List<string>();

        using var counter = new EventCounter(b);
        b.Tick(0.25, events);

        rng.AssertDone();
        Assert.Equal(1, counter.Changed);
        Assert.Equal((2, 1), (s.dirt[0].gx, s.dirt[0].gy));
        Assert.Equal("cable", cat.lastMischief);
        Assert.Equal(["Misha mordió un cable: sala a oscuras y máquinas paradas"], events);
        Assert.Equal([("madera", 1)], s.orders[0].lines.Select(l => (l.item!, l.qty)));
        Assert.Equal(1, s.boardUpdates);
    }

    [Fact]
    public void TheSameSeedGivesTheSameHouse()
    {
        string Run()
        {
            var r = HouseFixture.Rules("\"breakdownChancePerHour\": 2, \"mischiefChancePerHour\": 2");
            var s = HouseFixture.House();
            HouseFixture.Add(HouseFixture.Lobby(s), "i1", "desk");
            HouseFixture.Add(HouseFixture.Lobby(s), "i2", "feeder").servings = 4;
            HouseFixture.UnhappyCat(s, "c1");
            HouseFixture.UnhappyCat(s, "c2");
            var b = new LocalBackend(r, s, new SystemRandom(11));
            var events = new List<string>();
            foreach (var h in new[] { 0.6, 3, 0.1, 8 }) b.Tick(h, events);
            return LocalBackend.Serialize(s) + string.Join("|", events);
        }

        Assert.Equal(Run(), Run());
    }
}
