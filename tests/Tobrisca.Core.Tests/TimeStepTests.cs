using Tobrisca.Core.Tests.Fixtures;
using Tobrisca.Core.Tests.Helpers;
using static Tobrisca.Core.Tests.Fixtures.SimFixture;

namespace Tobrisca.Core.Tests;

public class TimeStepTests
{
    public static TheoryData<double, double[]> SliceCases => new()
    {
        { 0.6, [0.25, 0.25, 0.1] },
        { 0.25, [0.25] },
        { 0.1, [0.1] },
        { 1.0, [0.25, 0.25, 0.25, 0.25] },
        { 0.25 + 5e-10, [0.25] },      // a remainder of 1e-9 or less is dropped
        { 1e-9, [] },
        { 0, [] },
        { -1, [] },
        { double.NaN, [] },
        { double.PositiveInfinity, [] },
    };

    /// <summary>
    /// The slice lengths the real tick runs, read from the backend's tick and from the house step's own loop
    /// (which must stand alone too); each slice must move the clock by exactly its length.
    /// </summary>
    static (List<double> backend, List<double> house) SlicesOf(double hours)
    {
        List<double> Watch(Action<GameState, Action<double>> tick)
        {
            var s = House(CosyRoom("m1"));
            s.gameHours = 5;
            var slices = new List<double>();
            double clock = s.gameHours;
            tick(s, h =>
            {
                Assert.Equal(clock + h, s.gameHours);
                clock = s.gameHours;
                slices.Add(h);
            });
            return slices;
        }

        var backend = Watch((s, seen) =>
        {
            var b = Backend(s);
            b.SliceDone = seen;
            b.Tick(hours, null);
        });
        var house = Watch((s, seen) => HouseSim.Tick(Rules(), s, hours, new SystemRandom(1), null, seen));
        return (backend, house);
    }

    [Theory]
    [MemberData(nameof(SliceCases))]
    public void TickIsCutIntoSlicesOfAtMostAQuarterHour(double hours, double[] expected)
    {
        var (backend, house) = SlicesOf(hours);
        foreach (var slices in new[] { backend, house })
        {
            Assert.Equal(expected.Length, slices.Count);
            for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], slices[i], 12);
        }
    }

    [Fact]
    public void LongCatchUpRunsWholeSteps()
    {
        var (backend, house) = SlicesOf(168);
        Assert.Equal(672, backend.Count);
        Assert.All(backend, h => Assert.Equal(HouseSim.StepHours, h));
        Assert.Equal(backend, house);
    }

    [Fact]
    public void ClockMovesByTheSumOfTheSlices()
    {
        var s = House(CosyRoom("m1"));
        s.gameHours = 5;
        var b = Backend(s);
        b.Tick(0.6, null);
        Assert.Equal(5 + 0.25 + 0.25 + 0.1, s.gameHours, 12);
    }

    public static TheoryData<double> NoTimeCases => new() { 0, -1, double.NaN, double.PositiveInfinity, double.NegativeInfinity };

    /// <summary>No time (or no number) does nothing at all: no assignment, no bill, no event.</summary>
    [Theory]
    [MemberData(nameof(NoTimeCases))]
    public void TickWithoutTimeChangesNothing(double hours)
    {
        var s = House(CosyRoom("m1", Item("d1", "worker_desk")), Cat("c1", "m1"));
        s.nextBillAt = 0; // a bill is due: any real step would handle it
        s.cookies = 1000;
        var b = Backend(s);
        string before = LocalBackend.Serialize(s);
        var events = new List<string>();
        using var counter = new EventCounter(b);

        b.Tick(hours, events);

        Assert.Equal(before, LocalBackend.Serialize(s));
        Assert.Empty(events);
        Assert.Equal(0, counter.Total);
    }

    [Fact]
    public void TickWhereOnlyJarsFilledRaisesNothing()
    {
        var s = House(CosyRoom("m1", Item("d1", "worker_desk")), Cat("c1", "m1", "d1"));
        var b = Backend(s);
        using var counter = new EventCounter(b);
        var events = new List<string>();

        b.Tick(0.6, events);

        Assert.True(s.modules[0].items[0].jar > 0);
        Assert.Empty(events);
        Assert.Equal(0, counter.Total);
    }

    public static TheoryData<string> DiscreteChanges => new() { "assigned", "event line", "dirt removed" };

    [Theory]
    [MemberData(nameof(DiscreteChanges))]
    public void TickRaisesChangedOnceWhenSomethingDiscreteMoved(string change)
    {
        var room = CosyRoom("m1", Item("d1", "worker_desk"), Item("r1", "recycler"));
        var s = House(room, Cat("c1", "m1", "d1"), Cat("c2", "m1", "r1"));
        s.cookies = 1000;
        switch (change)
        {
            case "assigned":
                s.cats[0].stationId = null;
                break;
            case "event line":
                s.nextBillAt = 0.1;
                break;
            case "dirt removed":
                s.dirt.Add(new DirtSpot { id = "d9", moduleId = "m1" });
                s.cleanerAccumulator = 0.99;
                break;
        }
        var b = Backend(s);
        using var counter = new EventCounter(b);

        b.Tick(0.6, new List<string>());

        Assert.Equal(1, counter.Changed);
        Assert.Equal(0, counter.Others);
    }

    [Fact]
    public void BillWithoutEventListIsNoDiscreteChange()
    {
        var s = House(CosyRoom("m1", Item("d1", "worker_desk")));
        s.cookies = 1000;
        s.nextBillAt = 0.1;
        var b = Backend(s);
        using var counter = new EventCounter(b);

        b.Tick(0.6, null);

        Assert.Equal(970, s.cookies);
        Assert.Equal(0, counter.Total);
    }

    /// <summary>
    /// With content-free passes for the market, friends and breeding, a step draws only in the breakdown pass
    /// (one roll per finished room, a kind draw on a hit) and in dirt spawning (two draws per try).
    /// The cats are fed past the tick and have a scratcher, so even in a flooded room no one is unhappy enough
    /// for mischief.
    /// </summary>
    [Fact]
    public void TimeStepDrawsOnlyForBreakdownsAndDirt()
    {
        var room = Room("m1", Item("d1", "worker_desk"), Item("r1", "recycler"), Item("b1", "litter"), Item("f1", "scratcher"));
        var cats = new[] { Cat("c1", "m1"), Cat("c2", "m1"), Cat("c3", "m1") };
        foreach (var c in cats) c.nextMealAt = c.nextDrinkAt = 100;
        var s = House(room, cats);
        s.dirt.Add(new DirtSpot { id = "d9", moduleId = "m1" });
        s.nextBillAt = 1;
        var rng = new RecordingRandom(new SystemRandom(3));
        var b = Backend(s, rng);
        rng.Draws.Clear();

        b.Tick(30, new List<string>());

        var g = DecorLogic.Grid(b.Rules, room);
        Assert.InRange(rng.Draws.Count(d => d.Call == "NextDouble"), 120, 240);
        var ints = rng.Draws.Where(d => d.Call == "Next").ToList();
        Assert.Equal(0, ints.Count % 2);
        Assert.All(ints, d => Assert.Contains(d.MaxExclusive, new[] { g.W, g.D }));
        Assert.Equal(30, s.gameHours, 9);
        Assert.All(s.cats, c => Assert.True(Wellbeing.Mood(b.Rules, s, c) >= b.Rules.economy!.mischiefMood));
    }

    [Fact]
    public void SameSeedAndTicksGiveTheSameHouse()
    {
        string Run()
        {
            var room = CosyRoom("m1", Item("d1", "worker_desk"), Item("r1", "recycler"));
            var s = House(room, Cat("c1", "m1"), Cat("c2", "m1", workerTool: 2));
            s.dirt.Add(new DirtSpot { id = "d9", moduleId = "m1" });
            s.nextBillAt = 3;
            var rng = new RecordingRandom(new SystemRandom(5));
            var b = Backend(s, rng);
            rng.Draws.Clear();
            foreach (double h in new[] { 0.01, 0.6, 2, 30, 0.3 }) b.Tick(h, new List<string>());
            return LocalBackend.Serialize(s) + string.Join(",", rng.Calls);
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void CleanersRemoveOldestSpotsAndBankAtMostOne()
    {
        var room = CosyRoom("m1", Item("r1", "recycler"));
        var s = House(room, Cat("c1", "m1", "r1"));
        var b = Backend(s);

        // One spot per quarter hour at speed 1; a clean house keeps no more than one.
        b.Tick(2, null);
        Assert.Equal(1, s.cleanerAccumulator, 9);

        s.dirt.Add(new DirtSpot { id = "old", moduleId = "m1" });
        s.dirt.Add(new DirtSpot { id = "mid", moduleId = "m1" });
        s.dirt.Add(new DirtSpot { id = "new", moduleId = "m1" });
        b.Tick(0.25, null);
        // The banked unit and one fresh unit: two spots gone, the oldest first.
        Assert.Equal(["new"], s.dirt.Select(d => d.id));
        Assert.True(s.cookies > 0);
    }
}
