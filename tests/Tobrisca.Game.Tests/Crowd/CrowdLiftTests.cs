using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game.Tests;

/// <summary>The lift cabins: the door machine, the stop choice, boarding and riding, services off, and shafts that change.</summary>
public class CrowdLiftTests
{
    private const float Dt = 1 / 60f;

    // a lift shaft at column 1 from level 0 to 2, a room beside it on each level
    private static CrowdRig Rig(out CatCrowd.Lift lift, bool view = false, int cats = 0, Action<GameState>? setUp = null)
    {
        var s = new GameState();
        HouseRig.Add(s, "lobby", 0, 0);
        for (int l = 0; l < 3; l++)
        {
            HouseRig.Add(s, "elevator", 1, l);
            HouseRig.Add(s, "small", 2, l);
        }
        for (int i = 0; i < cats; i++) CrowdRig.Cat(s, "c" + i, s.modules[2]);
        setUp?.Invoke(s);
        var rig = new CrowdRig(s, view: view);
        rig.Rand.Roll = 0.99f;
        rig.Frame();
        lift = rig.Crowd.Lifts.Of(1, 0) ?? throw new InvalidOperationException("no lift");
        return rig;
    }

    private static void Steps(CrowdRig rig, float seconds)
    {
        for (float t = 0; t < seconds - 1e-4f; t += Dt) rig.Crowd.Lifts.Step(Dt);
    }

    private static CatCrowd.Ride Ride(int from, int to) =>
        new() { column = 1, shaft = 0, from = from, to = to, board = new Vector3(12, 0.5f + 4 * from, 4.3f) };

    // the rig's first cat with the ride planned and its walk leading to the boarding spot
    private static (CatCrowd.Agent a, CatCrowd.Ride ride) WalkingToBoard(CrowdRig rig, CatCrowd.Ride ride)
    {
        var a = rig.Agent("c0");
        a.Rides.Plan(ride);
        a.Walk.Path.Clear();
        a.Walk.Path.Add(ride.board);
        a.Walk.Restart();
        return (a, ride);
    }

    private static CatCrowd.Agent Rider(int to)
    {
        var a = new CatCrowd.Agent { id = "r" + to };
        a.Rides.Aboard(Ride(0, to));
        return a;
    }

    [Fact]
    public void ACallAtTheCabinsOwnFloorOpensOnTheNextStepAndTheDoorsRunTheirPhases()
    {
        using var rig = Rig(out var lift);
        Assert.Equal((0, 0f, CatCrowd.LiftDoors.Closed), (lift.floor, lift.y, lift.doors));
        lift.Request(0);
        rig.Crowd.Lifts.Step(Dt);
        Assert.Equal(CatCrowd.LiftDoors.Opening, lift.doors);
        Steps(rig, 0.55f);
        Assert.Equal(CatCrowd.LiftDoors.Open, lift.doors);
        Assert.Empty(lift.stops);
        Steps(rig, 1.6f);
        Assert.Equal(CatCrowd.LiftDoors.Closing, lift.doors);
        Steps(rig, 0.55f);
        Assert.Equal(CatCrowd.LiftDoors.Closed, lift.doors);
        // a call from two floors up: 8 units at 2.2 a second, then the doors open there
        lift.Request(2);
        Steps(rig, 2.5f);
        Assert.Equal(5.5f, lift.y, 1);
        Assert.Equal(2, lift.floor);
        Steps(rig, 1.2f);
        Assert.Equal(8f, lift.y);
        Assert.Equal(CatCrowd.LiftDoors.Opening, lift.doors);
    }

    [Fact]
    public void TwoCatsBoardingTogetherHoldTheDoorsPastTheirTime()
    {
        using var rig = Rig(out var lift, cats: 2);
        var a = rig.Agent("c0");
        var b = rig.Agent("c1");
        lift.Request(0);
        Steps(rig, 0.6f);
        Assert.True(lift.OpenAt(0));
        foreach (var cat in new[] { a, b })
        {
            var ride = Ride(0, 2);
            ride.boarding = true;
            cat.Rides.Plan(ride);
            lift.boarding.Add(cat);
        }
        Steps(rig, 2.5f);
        Assert.Equal(CatCrowd.LiftDoors.Open, lift.doors);
        rig.Crowd.Lifts.Boarded(a, a.Rides[0].board);
        Steps(rig, 0.5f);
        Assert.Equal(CatCrowd.LiftDoors.Open, lift.doors);
        rig.Crowd.Lifts.Boarded(b, b.Rides[0].board);
        Assert.Equal([a, b], lift.riders);
        Assert.Empty(lift.boarding);
        Assert.Equal([2], lift.stops);
        Assert.Equal(2, a.Rides.Riding!.to);
        rig.Crowd.Lifts.Step(Dt);
        Assert.Equal(CatCrowd.LiftDoors.Closing, lift.doors);
    }

    public static TheoryData<float, int[], int, int> Stops => new()
    {
        // cabin height in floors, requested floors, riders (all bound for floor 2), chosen floor
        { 1f, [0, 2], 0, 0 },       // a tie goes to the lower floor
        { 1f, [0, 2], 3, 2 },       // a full cabin serves only its riders
        { 1.4f, [0, 2], 0, 2 },     // the nearer floor
        { 1f, [0], 3, 0 },          // full, and no rider's floor asked: the lowest request
        { 1f, [], 0, 1 },           // nothing asked: where it stands
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void TheNextStopIsTheNearestRequestTiesToTheLowerAndAFullCabinServesItsRiders(float at, int[] stops, int riders, int want)
    {
        using var rig = Rig(out var lift);
        lift.y = 4 * at;
        lift.floor = 1;
        foreach (int s in stops) lift.Request(s);
        for (int i = 0; i < riders; i++) lift.riders.Add(Rider(2));
        Assert.Equal(want, rig.Crowd.Lifts.NextStop(lift));
    }

    public static TheoryData<float, int, int[], int> Ahead => new()
    {
        // cabin height in floors, its heading, requested floors, chosen floor
        { 1f, 1, [0, 2], 2 },       // going up: the floor above, though the one below ties
        { 1.2f, 1, [0, 2], 2 },     // going up: the floor above, though the one below is nearer
        { 1.2f, -1, [0, 2], 0 },    // going down: the floor below
        { 1.6f, 1, [0, 1], 1 },     // nothing ahead: the nearest behind
        { 2f, 1, [0, 2], 2 },       // standing at a requested floor
    };

    [Theory]
    [MemberData(nameof(Ahead))]
    public void ACabinUnderWayServesTheFloorsAheadBeforeTurning(float at, int heading, int[] stops, int want)
    {
        using var rig = Rig(out var lift);
        lift.y = 4 * at;
        lift.heading = heading;
        foreach (int s in stops) lift.Request(s);
        Assert.Equal(want, rig.Crowd.Lifts.NextStop(lift));
    }

    [Fact]
    public void ACallBehindAClimbingCabinWaitsTillTheTopFloorIsServed()
    {
        using var rig = Rig(out var lift);
        lift.Request(2);
        for (int i = 0; i < 600 && lift.y < 4 * 0.7f; i++) rig.Crowd.Lifts.Step(Dt);
        // a call below, nearer than the floor the cabin climbs to
        lift.Request(0);
        var opened = new List<int>();
        for (int i = 0; i < 60 * 20 && opened.Count < 2; i++)
        {
            var was = lift.doors;
            rig.Crowd.Lifts.Step(Dt);
            if (was == CatCrowd.LiftDoors.Closed && lift.doors == CatCrowd.LiftDoors.Opening) opened.Add(lift.floor);
        }
        Assert.Equal([2, 0], opened);
    }

    [Fact]
    public void AWaitingCatCallsTheCabinButNotAFullOneStandingOpenAtItsFloor()
    {
        using var rig = Rig(out var lift, cats: 1);
        var (a, ride) = WalkingToBoard(rig, Ride(0, 2));
        a.go!.Position = new Vector3(12, 0.5f, 3.1f);
        // the cabin is up at floor 2: the cat calls it and waits
        lift.y = 8;
        lift.floor = 2;
        Assert.True(rig.Crowd.Lifts.StepRide(a, Dt));
        Assert.True(a.Rides.Waiting);
        Assert.Equal([0], lift.stops);
        // full and open at the cat's floor: it waits without calling again
        lift.stops.Clear();
        lift.y = 0;
        lift.floor = 0;
        lift.doors = CatCrowd.LiftDoors.Open;
        for (int i = 0; i < 3; i++) lift.riders.Add(Rider(2));
        Assert.True(rig.Crowd.Lifts.StepRide(a, Dt));
        Assert.Empty(lift.stops);
        Assert.StartsWith("rides 1, riding -, waiting True, path 0/1, at (12.0, 0.5, 3.1)", rig.Crowd.RideState("c0"));
        // room for it: it is let in and walks on
        lift.riders.RemoveAt(0);
        Assert.False(rig.Crowd.Lifts.StepRide(a, Dt));
        Assert.False(a.Rides.Waiting);
        Assert.True(ride.boarding);
        Assert.Equal([a], lift.boarding);
    }

    [Fact]
    public void ACatLetInThatTookAnotherWayNoLongerHoldsTheDoorsOpen()
    {
        using var rig = Rig(out var lift, cats: 1);
        var (a, ride) = WalkingToBoard(rig, Ride(0, 2));
        lift.doors = CatCrowd.LiftDoors.Open;
        Assert.False(rig.Crowd.Lifts.StepRide(a, Dt));
        Assert.Equal([a], lift.boarding);
        // while it walks in the doors wait for it
        Steps(rig, 2.5f);
        Assert.Equal(CatCrowd.LiftDoors.Open, lift.doors);
        // its trip is planned anew, by way of the floor above: it is not coming in here
        a.Rides.Forget();
        a.Rides.Plan(Ride(1, 2));
        Steps(rig, 0.1f);
        Assert.Empty(lift.boarding);
        Steps(rig, 2f);
        Assert.NotEqual(CatCrowd.LiftDoors.Open, lift.doors);
    }

    [Fact]
    public void WithServicesOffACabinBetweenFloorsKeepsItsRidersSideBySide()
    {
        using var rig = Rig(out var lift, cats: 3);
        var cats = rig.Crowd.Agents.ToList();
        foreach (var c in cats)
        {
            c.Walk.Path.Clear();
            c.Walk.Path.Add(new Vector3(12, 4.5f, 4.3f));
            c.Walk.Restart();
            c.Rides.Aboard(Ride(0, 1));
        }
        lift.y = 2;
        lift.floor = 1;
        rig.State.servicesOn = false;
        for (int i = 0; i < 120; i++)
        {
            rig.Crowd.Lifts.Step(Dt);
            foreach (var c in cats) Assert.True(rig.Crowd.Lifts.StepRide(c, Dt));
        }
        Assert.Equal(2f, lift.y);
        Assert.Equal(CatCrowd.LiftDoors.Closed, lift.doors);
        Assert.Equal([1], lift.stops);
        Assert.Equal(cats, lift.riders);
        Assert.Equal([11.68f, 12f, 12.32f], cats.Select(c => MathF.Round(c.go!.Position.X, 3)));
        Assert.All(cats, c => Assert.Equal(new Vector3(0, 2.5f, 4.3f), c.go!.Position with { X = 0 }));
        Assert.Equal("floor 1, y 2.0, doors Closed, riders 3, waiting stops 1", rig.Crowd.LiftState(1));
        // power back: the cabin goes on to floor 1 and lets them out
        rig.State.servicesOn = true;
        for (int i = 0; i < 120; i++)
        {
            rig.Crowd.Lifts.Step(Dt);
            foreach (var c in cats) rig.Crowd.Lifts.StepRide(c, Dt);
        }
        Assert.All(cats, c => Assert.Null(c.Rides.Riding));
        Assert.Empty(lift.riders);
    }

    [Fact]
    public void AShaftGoneAtTheSyncReleasesItsRidersAndDropsTheWaitingRides()
    {
        using var rig = Rig(out var lift, cats: 2);
        var rider = rig.Agent("c0");
        var waiter = rig.Agent("c1");
        rider.Rides.Aboard(Ride(0, 2));
        rider.Walk.Path.Clear();
        rider.Walk.Path.Add(new Vector3(12, 8.5f, 4.3f));
        lift.riders.Add(rider);
        var wait = Ride(0, 2);
        waiter.Rides.Plan(wait);
        waiter.Walk.Path.Clear();
        waiter.Walk.Path.Add(wait.board);
        waiter.Walk.Restart();
        // the bottom lift room is sold: the shaft now starts at level 1
        rig.State.modules.RemoveAll(m => m.def == "elevator" && m.level == 0);
        rig.Crowd.Lifts.Sync();
        Assert.Null(rig.Crowd.Lifts.Of(1, 0));
        Assert.NotNull(rig.Crowd.Lifts.Of(1, 1));
        Assert.False(rig.Crowd.Lifts.StepRide(rider, Dt));
        Assert.Null(rider.Rides.Riding);
        Assert.False(rig.Crowd.Lifts.StepRide(waiter, Dt));
        Assert.Equal(0, waiter.Rides.Planned);
        Assert.False(waiter.Rides.Waiting);
    }

    [Fact]
    public void ASiteSplitsAColumnIntoTwoShaftsEachWithItsOwnCabinAndReport()
    {
        var s = new GameState();
        HouseRig.Add(s, "lobby", 0, 0);
        foreach (int l in new[] { 0, 1, 3, 4 }) HouseRig.Add(s, "elevator", 1, l);
        HouseRig.Add(s, "elevator", 1, 2).buildHoursLeft = 3;
        var low = HouseRig.Add(s, "small", 2, 0);
        var lowUp = HouseRig.Add(s, "small", 2, 1);
        var high = HouseRig.Add(s, "small", 2, 3);
        var highUp = HouseRig.Add(s, "small", 2, 4);
        CrowdRig.Cat(s, "c0", low);
        CrowdRig.Cat(s, "c1", high);
        using var rig = new CrowdRig(s, view: true);
        rig.Rand.Roll = 0.99f;
        rig.Frame(2);
        var lower = rig.Crowd.Lifts.Of(1, 0)!;
        var upper = rig.Crowd.Lifts.Of(1, 3)!;
        Assert.Equal(2, rig.Crowd.Lifts.All.Count);
        Assert.Equal((0f, 12f), (lower.y, upper.y));

        // a ride in each shaft names its shaft
        Assert.True(rig.Crowd.Travel(rig.Agent("c0"), lowUp.id));
        Assert.True(rig.Crowd.Travel(rig.Agent("c1"), highUp.id));
        Assert.Equal((0, 0, 1), (rig.Agent("c0").Rides[0].shaft, rig.Agent("c0").Rides[0].from, rig.Agent("c0").Rides[0].to));
        Assert.Equal((3, 3, 4), (rig.Agent("c1").Rides[0].shaft, rig.Agent("c1").Rides[0].from, rig.Agent("c1").Rides[0].to));

        // each cabin follows its own lift: the upper one climbs, the lower one stays
        foreach (var id in new[] { "c0", "c1" }) rig.Crowd.Pause(id, 100);
        upper.Request(4);
        rig.Frame(150);
        var view = rig.View!;
        Assert.Equal(16f, view.liftY[(1, 3)]);
        Assert.Equal(0f, view.liftY[(1, 0)]);
        var cabins = view.cabins.OrderBy(c => c.low).ToList();
        Assert.Equal(2, cabins.Count);
        Assert.Equal(0f + cabins[0].offset, cabins[0].node.Position.Y, 3);
        Assert.Equal(16f + cabins[1].offset, cabins[1].node.Position.Y, 3);
        var states = rig.Crowd.LiftState(1).Split(" | ");
        Assert.Equal(2, states.Length);
        Assert.StartsWith("floor 0, y 0.0, doors Closed, riders 0", states[0]);
        Assert.Equal("floor 4, y 16.0, doors Open, riders 0, waiting stops ", states[1]);
    }
}
