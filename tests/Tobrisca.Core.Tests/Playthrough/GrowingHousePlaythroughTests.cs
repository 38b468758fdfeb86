/*
 * Plays one house through PlayerSession in a fixed order: a ground room with a staffed bench,
 * stairs, a room above them, then a kitchen worked there. Each step needs the one before, since
 * building waits on the builder and the upper room on finished stairs. Waiting loops are capped in
 * game hours, so a stalled house ends in a failed assertion instead of a hang. The log and events
 * are printed even on failure.
 */
using Xunit;
using Xunit.Abstractions;

namespace Tobrisca.Core.Tests.Playthrough;

/// <summary>A player who grows the house upward: stairs, a room on the first floor, cats living and working there.</summary>
public class GrowingHousePlaythroughTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(20261004)]
    public void StairsAndAnUpstairsRoomAreBuiltReachedAndWorked(int seed)
    {
        var p = new PlayerSession(seed);
        var s = p.State;
        try
        {
            p.Backend.GiveItems(PlayerSession.WelcomeBox, true);
            var spot = p.FreeSpot("small", 0)!.Value;
            string? roomId = p.Do("free room", b => b.BuyModule("small", spot.x, spot.level)).id;
            var room = s.modules.Single(m => m.id == roomId);
            string? benchId = p.Place(room, "builder_bench").id;
            var bench = room.items.Single(i => i.id == benchId);
            var builder = s.cats.First(c => c.stationId == null);
            Assert.True(p.Do("assign builder", b => b.AssignCatToStation(builder.id!, bench.id!)).ok);

            // Earn for the stairs and the room above, collecting as a player does.
            var stairsAt = p.FreeSpot("stairs", 0);
            Assert.NotNull(stairsAt);
            // Stops at 400 cookies or after 12 hours; a shortfall is not checked here but shows up
            // as a refused purchase below.
            for (int h = 0; h < 12 && s.cookies < 400; h++) { p.Play(1); p.Chores(); }
            var stairs = p.Do("stairs", b => b.BuyModule("stairs", stairsAt!.Value.x, 0));
            Assert.True(stairs.ok, stairs.ToString());
            // Each pass is one tick of 1/60 h, so 360 passes cap the wait at 6 game hours, with
            // chores once an hour.
            for (int k = 0; k < 6 * 60 && s.modules.Any(m => m.buildHoursLeft > 0); k++) { p.Play(1.0 / 60); if (k % 60 == 0) p.Chores(); }
            Assert.DoesNotContain(s.modules, m => m.buildHoursLeft > 0);

            // Upstairs, beside the stairs' top, so a door joins them.
            var stairsRoom = s.modules.Single(m => m.id == stairs.id);
            var smallDef = p.Rules.Module("small")!;
            // The cast to a nullable pair makes "no spot" come out as null; a plain pair would
            // default to (0, 0), which looks like a real position.
            var up = new[] { stairsRoom.x - 1, stairsRoom.x + 1 }
                .Where(x => PlotLogic.CanPlaceModule(p.Rules, s, smallDef, x, 1).check.ok)
                .Select(x => ((int x, int level)?)(x, 1)).FirstOrDefault();
            Assert.NotNull(up);
            for (int h = 0; h < 12 && s.cookies < 250; h++) { p.Play(1); p.Chores(); }
            var upstairs = p.Do("upstairs room", b => b.BuyModule("small", up!.Value.x, 1));
            Assert.True(upstairs.ok, upstairs.ToString());
            var upRoom = s.modules.Single(m => m.id == upstairs.id);
            for (int k = 0; k < 6 * 60 && upRoom.buildHoursLeft > 0; k++) { p.Play(1.0 / 60); if (k % 60 == 0) p.Chores(); }
            Assert.Equal(0, upRoom.buildHoursLeft);
            Assert.NotEmpty(Navigation.Links(p.Rules, s, upRoom));

            // A kitchen upstairs with a cat, and a feeder: the cat works and eats there.
            string? kitchenId = p.Place(upRoom, "kitchen").id;
            var kitchen = upRoom.items.Single(i => i.id == kitchenId);
            Assert.True(p.Place(upRoom, "table").ok);
            var desk = p.Lobby.items.First(i => i.def == "worker_desk");
            // The cats at the bench and the desk are left out so building and income keep their
            // workers; idle cats sort first, and First throws if nobody qualifies.
            var cook = s.cats.Where(c => Crafting.Present(s, c) && c.stationId != bench.id && c.stationId != desk.id)
                .OrderBy(c => c.stationId == null ? 0 : 1).First();
            Assert.True(p.Do("cook upstairs", b => b.AssignCatToStation(cook.id!, kitchen.id!)).ok);
            // Assigning a station also moves the cat into that station's room.
            Assert.Equal(upRoom.id, cook.moduleId);
            Assert.True(p.Do("fish", b => b.QueueRecipe(kitchen.id!, "r_grilled_fish")).ok);
            for (int h = 0; h < 6; h++) { p.Play(1); p.Chores(); }
            Assert.True(s.inventory.GetValueOrDefault("grilled_fish") >= 1, "the upstairs kitchen made nothing");
            // The next meal must still lie ahead, with 0.01 h of slack for one falling due at the
            // final tick.
            Assert.True(cook.missedMeals == 0 && cook.nextMealAt > s.gameHours - 0.01, "the upstairs cook did not eat");
            FirstDayPlaythroughTests.CheckSound(p);
        }
        finally
        {
            foreach (var line in p.Log) output.WriteLine(line);
            foreach (var e in p.Events) output.WriteLine("event: " + e);
        }
    }
}
