using Xunit;
using Xunit.Abstractions;

namespace Tobrisca.Core.Tests.Playthrough;

/// <summary>A player who furnishes for the cats' needs: bath, scratching post, litter box, cooked food in a feeder.</summary>
public class CarePlaythroughTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(20261004)]
    public void CatsWithCareItemsStayCleanAmusedAndFedThroughADay(int seed)
    {
        var p = new PlayerSession(seed);
        var s = p.State;
        try
        {
            p.Do("skip guide", b => b.GiveItems(PlayerSession.WelcomeBox, true));
            var spot = p.FreeSpot("small", 0)!.Value;
            var r = p.Do("buy free room", b => b.BuyModule("small", spot.x, spot.level));
            var room = s.modules.Single(m => m.id == r.id);
            foreach (var def in new[] { "bath", "scratching_post", "litter_box", "kitchen", "table" })
                Assert.True(p.Place(room, def).ok, "cannot place " + def + ": " + p.Log[^1]);

            // Cooked fish goes to the pantry; a feeder takes fish from the bag.
            var kitchen = room.items.Single(i => i.def == "kitchen");
            var cook = s.cats.First(c => c.stationId == null && Crafting.Present(s, c));
            Assert.True(p.Do("assign cook", b => b.AssignCatToStation(cook.id!, kitchen.id!)).ok);
            Assert.True(p.Do("queue fish", b => b.QueueRecipe(kitchen.id!, "r_grilled_fish")).ok);
            for (int k = 0; k < 120 && s.inventory.GetValueOrDefault("grilled_fish") == 0; k++) { p.Play(1.0 / 60); p.Chores(); }
            Assert.Equal(1, s.inventory.GetValueOrDefault("grilled_fish"));
            // The lobby feeder holds kibble; the new room's empty feeder takes the fish.
            var feeder = room.items.Single(i => i.def == "table");
            Assert.True(p.Do("fill feeder", b => b.FillFeeder(room.id!, feeder.id!, "grilled_fish")).ok);
            Assert.Equal("grilled_fish", feeder.food);

            double minHygiene = 1, minFun = 1;
            for (int h = 0; h < 24; h++)
            {
                p.Play(1);
                p.Chores();
                foreach (var c in s.cats.Where(c => c.moduleId != null))
                {
                    Assert.True(c.missedMeals <= 1 && c.missedDrinks <= 1, $"{c.id} missed {c.missedMeals} meals, {c.missedDrinks} drinks");
                    // Cats wash and play by themselves only where their own room has the bath and the scratcher.
                    if (h >= 12 && c.moduleId == room.id) { minHygiene = Math.Min(minHygiene, c.hygiene); minFun = Math.Min(minFun, c.fun); }
                }
            }
            output.WriteLine($"lowest hygiene {minHygiene:0.00}, lowest fun {minFun:0.00} in the second half of the day");
            // The cats look after themselves once a need falls under the self-care mark.
            double floor = p.Rules.economy!.selfCareBelow - 0.1;
            Assert.True(minHygiene > floor, "hygiene fell to " + minHygiene + " with a bath in the house");
            Assert.True(minFun > floor, "fun fell to " + minFun + " with a scratching post in the house");

            var (first, second) = p.RoundTrip();
            Assert.Equal(first, second);
        }
        finally
        {
            foreach (var line in p.Log) output.WriteLine(line);
            foreach (var e in p.Events) output.WriteLine("event: " + e);
        }
    }
}
