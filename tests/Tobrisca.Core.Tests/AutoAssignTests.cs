/*
 * Checks how a backend tick hands stations to cats. Each test builds a small house, ticks the
 * backend and reads stationId back from the same state objects, which the backend changes in
 * place. The absence and switch tests tick more than once, because a seat has to be withheld first
 * and given later.
 */
using Tobrisca.Core.Tests.Fixtures;
using static Tobrisca.Core.Tests.Fixtures.SimFixture;

namespace Tobrisca.Core.Tests;

public class AutoAssignTests
{
    /// <summary>
    /// The worker level goes through the fixture, while the cook level is written straight into
    /// tools, which is indexed by the numeric value of Profession.
    /// </summary>
    static CatInstance Tooled(string id, string room, int worker = 0, int cook = 0)
    {
        var c = Cat(id, room, workerTool: worker);
        c.tools[(int)Profession.Cook] = cook;
        return c;
    }

    /// <summary>
    /// One entry per cat in list order, so "-,d1" means the first cat has no station and the second
    /// holds d1.
    /// </summary>
    static string Seats(GameState s) => string.Join(",", s.cats.Select(c => c.stationId ?? "-"));

    [Fact]
    public void BestToolForTheStationsProfessionWins()
    {
        var s = House(CosyRoom("m1", Item("d1", "worker_desk")), Tooled("c1", "m1", 0), Tooled("c2", "m1", 3));
        Backend(s).Tick(0.1, null);
        Assert.Equal("-,d1", Seats(s));
    }

    [Fact]
    public void EqualToolsKeepCatOrder()
    {
        var s = House(CosyRoom("m1", Item("d1", "worker_desk")), Tooled("c1", "m1", 2), Tooled("c2", "m1", 2));
        Backend(s).Tick(0.1, null);
        Assert.Equal("d1,-", Seats(s));
    }

    [Fact]
    public void CookStationReadsTheCookTool()
    {
        // c1 leads on worker tools, 5 to 0, but trails on cook tools, 1 to 2. Reading the worker
        // slot or adding both levels would seat c1 instead.
        var s = House(CosyRoom("m1", Item("k1", "cook_station")), Tooled("c1", "m1", worker: 5, cook: 1), Tooled("c2", "m1", worker: 0, cook: 2));
        Backend(s).Tick(0.1, null);
        Assert.Equal("-,k1", Seats(s));
    }

    [Fact]
    public void StationsTakeCatsInRoomOrderAndNobodyChangesRoom()
    {
        // c2 stands in m3, which this house does not contain, so d2 and d3 stay empty even though
        // c2 is free.
        var s = House([CosyRoom("m1", Item("d1", "worker_desk"), Item("d2", "worker_desk")), CosyRoom("m2", Item("d3", "worker_desk"))],
            Tooled("c1", "m1"), Tooled("c2", "m3"));
        var b = Backend(s);
        using var counter = new EventCounter(b);
        b.Tick(0.1, null);
        Assert.Equal("d1,-", Seats(s));
        Assert.Equal(1, counter.Changed);
    }

    public static TheoryData<string> AbsentCases => new() { "resting", "injured", "pregnant", "growing", "away" };

    [Theory]
    [MemberData(nameof(AbsentCases))]
    public void AbsentCatIsSeatedOnceItIsBack(string why)
    {
        var cat = Tooled("c1", "m1");
        switch (why)
        {
            case "resting": cat.restUntil = 1; break;
            case "injured": cat.injuredUntil = 1; break;
            case "pregnant": cat.pregnancy = new Pregnancy(); break;
            case "growing": cat.growingUntil = 1; break;
            case "away": cat.expedition = new ExpeditionState { endsAt = 1 }; break;
        }
        var s = House(CosyRoom("m1", Item("d1", "worker_desk")), cat);
        var b = Backend(s);

        // The ticks add up to 0.5, then 1.1 and 1.2, against an end value of 1 in the timed cases.
        // The last short tick gives placement a chance to run after the absence has ended.
        b.Tick(0.5, null);
        Assert.Null(cat.stationId);

        // Back after its reason ends (pregnancy and trips are ended by their own rules).
        cat.pregnancy = null;
        cat.expedition = null;
        b.Tick(0.6, null);
        b.Tick(0.1, null);
        Assert.Equal("d1", cat.stationId);
    }

    [Fact]
    public void SwitchedOffPlacesNobody()
    {
        var s = House(CosyRoom("m1", Item("d1", "worker_desk")), Tooled("c1", "m1"));
        var b = Backend(s);
        OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.SetAutoAssign(false));
        Assert.False(s.autoAssign);

        // The counter covers only the idle tick and is disposed before the switch goes back on, so
        // that later event cannot spoil the zero.
        using (var counter = new EventCounter(b))
        {
            b.Tick(0.1, null);
            Assert.Equal(0, counter.Total);
        }
        Assert.Null(s.cats[0].stationId);

        OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.SetAutoAssign(true));
        b.Tick(0.1, null);
        Assert.Equal("d1", s.cats[0].stationId);
    }

    [Fact]
    public void NonStationsAndTakenStationsAreSkipped()
    {
        var s = House(CosyRoom("m1", Item("d1", "worker_desk"), Item("x", "unknown_thing"), Item("d2", "worker_desk")),
            Tooled("c1", "m2", worker: 0), Tooled("c2", "m1"));
        s.cats[0].stationId = "d1"; // seated from another room: still takes the desk
        Backend(s).Tick(0.1, null);
        Assert.Equal("d1,d2", Seats(s));
    }
}
