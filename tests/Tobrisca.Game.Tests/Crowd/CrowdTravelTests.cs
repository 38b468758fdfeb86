/*
 * Builds small houses from rooms, stairs, lift shafts and portals and checks how the crowd routes
 * a cat between them. Most tests place modules in a GameState, start a rig, fetch the cat's agent
 * and call Travel, then read the planned points, rides and jumps from the agent's Walk and Rides.
 * The portal test goes on to run a frame, and the last test runs frames until the cat arrives.
 * Kinds turns the points of a stairs room into words, so that a route can be compared as a
 * sentence.
 */
using System.Numerics;
using Tobrisca.Core;
using Xunit.Abstractions;

namespace Tobrisca.Game.Tests;

/// <summary>Trips between rooms: stairs, lift shafts, portals, the target room, and re-anchoring a broken-off trip.</summary>
public class CrowdTravelTests(ITestOutputHelper output)
{
    /// <summary>
    /// World units: the floor of level n lies at LH * n + 0.5, so level 2 is at 8.5. Column c
    /// covers x from 8c to 8c + 8, so column 1 is 8 to 16.
    /// </summary>
    private const float LH = 4, CW = 8;

    /// <summary>
    /// Two storeys high, so one module at level 0 has doors on levels 0 and 1.
    /// </summary>
    private static ModuleInstance Stairs(GameState s, int x, int level) => HouseRig.Add(s, "stairs", x, level, height: 2);

    /// <summary>
    /// Cats go into the state before the rig is built, and the roll is set before the frame runs,
    /// because that frame makes the first plan. The caller disposes the rig.
    /// </summary>
    private static CrowdRig Rig(GameState s, params (string id, ModuleInstance room)[] cats)
    {
        foreach (var (id, room) in cats) CrowdRig.Cat(s, id, room);
        var rig = new CrowdRig(s);
        // nobody wanders off on the first plan
        rig.Rand.Roll = 0.99f;
        rig.Frame();
        return rig;
    }

    /// <summary>
    /// Compares by distance, since coordinates summed from floats such as 8 + 1.6 + 0.2 need not be
    /// exact.
    /// </summary>
    private static void Near(Vector3 want, Vector3 got) =>
        Assert.True(Vector3.Distance(want, got) < 1e-3f, $"expected {want}, got {got}");

    [Fact]
    public void TravelToTheRoomTheCatIsInIsFalseAndChangesNothing()
    {
        var s = CrowdRig.TwoRooms(out _, out var room);
        using var rig = Rig(s, ("c1", room));
        var a = rig.Agent("c1");
        // One known point makes a refused trip that touched the path visible: Single would fail on
        // none as well as on two.
        a.Walk.Path.Clear();
        a.Walk.Path.Add(new Vector3(9, 0.5f, 2));
        Assert.False(rig.Crowd.Travel(a, room.id));
        Assert.False(rig.Crowd.Travel(a, "no such room"));
        Assert.Single(a.Walk.Path);
        Assert.Null(a.Walk.To);
    }

    // ------------------------------------------------------------------ stairs

    public static TheoryData<int, int, int, int, string> StairsWalks => new()
    {
        // in side, in level, out side, out level: the kinds of point in walking order
        { -1, 0, 1, 0, "door front front door" },
        { -1, 1, 1, 1, "door gallery gallery door" },
        { 1, 0, 1, 1, "door front front foot steps top door" },
        { -1, 0, -1, 1, "door foot steps top gallery gallery door" },
        { -1, 1, 1, 0, "door gallery gallery top steps foot front front door" },
    };

    /// <summary>
    /// The foot of the flight is at the left and its top at the right, which decides the detours.
    /// From the left door below, the cat goes straight to the foot; from the right one it first
    /// crosses the front. Leaving by the upper left door means walking back along the gallery.
    /// </summary>
    [Theory]
    [MemberData(nameof(StairsWalks))]
    public void StairsPathsWalkTheWalkwaysAndClimbTheTwelveSteps(int inSide, int inLevel, int outSide, int outLevel, string kinds)
    {
        var s = new GameState();
        var stairs = Stairs(s, 1, 0);
        using var rig = Rig(s);
        var path = new List<Vector3>();
        rig.Crowd.StairsPath(stairs, inSide, inLevel, outSide, outLevel, path);
        // Kinds looks at z before x and folds a run of treads into one "steps". Walkway points are
        // not folded, so the two ends of a crossing read "front front".
        Assert.Equal(kinds, Kinds(path));
        Near(new Vector3(inSide < 0 ? 8.3f : 15.7f, LH * inLevel + 0.5f, 3), path[0]);
        Near(new Vector3(outSide < 0 ? 8.3f : 15.7f, LH * outLevel + 0.5f, 3), path[^1]);
        // A walk on one level has no treads to check.
        if (inLevel == outLevel) return;
        // twelve treads 0.4 apart, each a twelfth of the storey higher, rising left to right
        var steps = path.Where(p => MathF.Abs(p.Z - 2.4f) < 1e-4f && p.X > 9.4f && p.X < 14.5f).OrderBy(p => p.X).ToList();
        // The x limits leave out the foot at 9.3 and the top at 14.7. Sorting by x lets the same
        // check serve climbing and descending.
        Assert.Equal(12, steps.Count);
        // For i = 0 the tread is at x 9.8 and y 0.833; for i = 11 it is at x 14.2 and y 4.5, level
        // with the upper floor.
        for (int i = 0; i < 12; i++)
            Near(new Vector3(8 + 1.6f + 0.4f * (i + 0.5f), 0.5f + LH / 12 * (i + 1), 2.4f), steps[i]);
    }

    // names the stairs room's points by where they lie (room at column 1, level 0)
    // (a point repeated at once, as a door is both the end of one room and the start of the next, counts once)
    private static string Kinds(List<Vector3> path) => string.Join(" ", path.Where((p, i) => i == 0 || p != path[i - 1]).Select(p =>
        MathF.Abs(p.Z - 3) < 1e-4f ? "door"
        : MathF.Abs(p.Z - 0.8f) < 1e-4f ? "front"
        : MathF.Abs(p.Z - 4.9f) < 1e-4f ? "gallery"
        : MathF.Abs(p.X - 9.3f) < 1e-4f ? "foot"
        : MathF.Abs(p.X - 14.7f) < 1e-4f ? "top"
        : "steps").Aggregate(new List<string>(), (l, k) => { if (l.Count == 0 || l[^1] != k || k != "steps") l.Add(k); return l; }));

    [Fact]
    public void FromTheRightGroundDoorToTheUpperRightDoorTheCatWalksTheFrontAndClimbsWithoutTheGallery()
    {
        // stairs at column 1 with rooms on their right on both levels
        var s = new GameState();
        HouseRig.Add(s, "lobby", 0, 0);
        Stairs(s, 1, 0);
        var down = HouseRig.Add(s, "small", 2, 0);
        var up = HouseRig.Add(s, "small", 2, 1);
        using var rig = Rig(s, ("c1", down));
        var a = rig.Agent("c1");
        Assert.True(rig.Crowd.Travel(a, up.id));
        Assert.Equal(up.id, a.Walk.To);
        // The path also has points in the small rooms. The stairs room's right doors are at x
        // 15.7, so the first and last such points cut out the stretch inside the stairs.
        int first = a.Walk.Path.FindIndex(p => p.X < 16 && MathF.Abs(p.X - 15.7f) < 1e-4f);
        int last = a.Walk.Path.FindLastIndex(p => MathF.Abs(p.X - 15.7f) < 1e-4f);
        Assert.Equal("door front front foot steps top door", Kinds(a.Walk.Path.GetRange(first, last - first + 1)));
        Near(new Vector3(15.7f, 0.5f, 3), a.Walk.Path[first]);
        Near(new Vector3(15.7f, 4.5f, 3), a.Walk.Path[last]);
        // then into the upper room by its left door, and on to a square of it
        Near(rig.Crowd.PortPoint(up, CatCrowd.PortKind.Door, -1, 1), a.Walk.Path[last + 1]);
        Assert.All(a.Walk.Path.Skip(last + 1), p => Assert.InRange(p.X, 16, 24));
        Assert.All(a.Walk.Path.Skip(last + 1), p => Assert.Equal(4.5f, p.Y, 3));
    }

    [Fact]
    public void ATripStartingInsideStairsStartsAsIfFromTheRightDoorBelow()
    {
        var s = new GameState();
        var stairs = Stairs(s, 1, 0);
        var left = HouseRig.Add(s, "small", 0, 1);
        using var rig = Rig(s, ("c1", left));
        var a = rig.Agent("c1");
        // Room and position are set by hand to put the cat in the middle of the stairs. The
        // planned path must ignore that spot and begin at the lower right door.
        a.room = stairs.id;
        a.go!.Position = new Vector3(12, 0.5f, 2);
        Assert.True(rig.Crowd.Travel(a, left.id));
        // The points in column 0 belong to the target room and end the path, so dropping that many
        // from the end leaves the stairs part.
        Assert.Equal("door front front foot steps top gallery gallery door", Kinds(a.Walk.Path.GetRange(0, a.Walk.Path.Count - CountIn(a.Walk.Path, 0, 8))));
        Near(new Vector3(15.7f, 0.5f, 3), a.Walk.Path[0]);
    }

    /// <summary>
    /// Half open, so a point exactly on x1 counts for the next column.
    /// </summary>
    private static int CountIn(List<Vector3> path, float x0, float x1) => path.Count(p => p.X >= x0 && p.X < x1);

    // ------------------------------------------------------------------ lifts and portals

    [Fact]
    public void ThreeShaftFloorsGiveOneRideAndNoPointsForTheMiddleFloor()
    {
        var s = new GameState();
        HouseRig.Add(s, "lobby", 0, 0);
        var from = HouseRig.Add(s, "small", 2, 0);
        var to = HouseRig.Add(s, "small", 2, 2);
        // Modules stacked in one column act as a single shaft, here shaft 0 of column 1.
        for (int l = 0; l < 3; l++) HouseRig.Add(s, "elevator", 1, l);
        using var rig = Rig(s, ("c1", from));
        var a = rig.Agent("c1");
        Assert.True(rig.Crowd.Travel(a, to.id));
        // Planning floor by floor would give two rides, 0 to 1 and 1 to 2; they must come out as
        // one from 0 to 2.
        Assert.Equal(1, a.Rides.Planned);
        var ride = a.Rides[0];
        Assert.Equal((1, 0, 0, 2), (ride.column, ride.shaft, ride.from, ride.to));
        Near(new Vector3(12, 0.5f, 4.3f), ride.board);
        Assert.False(ride.boarding);
        // Level 1 has its floor at 4.5, so no point at that height means no stop there.
        Assert.DoesNotContain(a.Walk.Path, p => MathF.Abs(p.Y - (LH + 0.5f)) < 0.01f);
        // waiting point and cabin below, cabin and waiting point above, each once
        var shaft = a.Walk.Path.Where(p => p.X > 8 && p.X < 16).ToList();
        // Keeping x 12, the middle of the column, drops the door points. At z 3.1 the cat waits
        // and at z 4.3 it stands in the cabin; the order is checked too.
        Assert.Equal(
            [new(12, 0.5f, 3.1f), new(12, 0.5f, 4.3f), new(12, 8.5f, 4.3f), new(12, 8.5f, 3.1f)],
            shaft.Where(p => MathF.Abs(p.X - 12) < 1e-4f).ToList());
    }

    [Fact]
    public void APortalMakesTheNextPointAJumpTheCatTakesAtOnce()
    {
        var s = new GameState();
        var from = HouseRig.Add(s, "lobby", 0, 0);
        var far = HouseRig.Add(s, "small", 6, 2);
        var p1 = HouseRig.Put(s, from, "portal", 4, 4);
        var p2 = HouseRig.Put(s, far, "portal", 4, 4);
        // The link is set on both portals. The rooms lie six columns and two levels apart, so this
        // pair is the only way across.
        p1.link = p2.id;
        p2.link = p1.id;
        using var rig = Rig(s, ("c1", from));
        var a = rig.Agent("c1");
        Assert.True(rig.Crowd.Travel(a, far.id));
        // Jumps holds indexes into the path: the point at such an index is reached by a jump
        // instead of a walk.
        int jump = Assert.Single(a.Walk.Jumps);
        var landing = rig.Crowd.PortPoint(far, CatCrowd.PortKind.Portal, 0, 2);
        Near(landing, a.Walk.Path[jump]);
        Assert.All(a.Walk.Path.Take(jump), p => Assert.InRange(p.X, 0, 8));
        // walked up to the portal, the next step puts the cat on the far side whatever the distance
        a.go!.Position = a.Walk.Path[jump - 1];
        // Makes the landing the next point, and the zero wait below lets the cat act on it in this
        // very frame.
        a.Walk.SkipTo(jump);
        a.wait = 0;
        rig.Frame();
        Near(landing, a.go.Position);
        Assert.Equal(jump + 1, a.Walk.Index);
    }

    // ------------------------------------------------------------------ re-anchoring

    [Theory]
    [InlineData(0.2f, false, "room")]     // on the floor of an ordinary room: it stays and plans there
    [InlineData(-0.25f, false, "room")]
    [InlineData(0.45f, true, "home")]     // hovering: teleported home
    [InlineData(-0.4f, true, "home")]
    [InlineData(0f, true, "stairs")]      // in a connector: a trip home
    public void RegroundAnchorsABrokenOffTripToTheFloorUnderTheCat(float above, bool moved, string where)
    {
        var s = new GameState();
        var home = HouseRig.Add(s, "lobby", 0, 0);
        var stairs = Stairs(s, 1, 0);
        var room = HouseRig.Add(s, "small", 2, 0);
        using var rig = Rig(s, ("c1", home));
        var a = rig.Agent("c1");
        // Both spots are at floor height 0.5 before the offset. Offsets of 0.2 and -0.25 still
        // count as standing, while 0.45 and -0.4 do not.
        var at = where == "stairs" ? new Vector3(12, 0.5f, 2) : new Vector3(20, 0.5f, 2);
        a.go!.Position = at + new Vector3(0, above, 0);
        // In the room cases the recorded room is home although the cat is in column 2, so ending
        // with room.id shows that the answer came from its position.
        a.room = where == "stairs" ? stairs.id : home.id;
        // Only a cat with a destination is re-anchored, so one is set without planning a path.
        a.Walk.Toward(room.id);
        Assert.Equal(moved, rig.Crowd.Reground(a));
        switch (where)
        {
            case "room":
                Assert.Equal(room.id, a.room);
                Assert.Null(a.Walk.To);
                break;
            case "home":
                Assert.Equal(home.id, a.room);
                Assert.InRange(a.go.Position.X, 0, 8);
                break;
            default:
                Assert.Equal(home.id, a.Walk.To);
                Assert.NotEmpty(a.Walk.Path);
                break;
        }
        // a cat that is not on a trip is left alone
        a.Walk.DropTrip();
        // With trip and lift both given up, Reground must answer false even where it has just
        // answered true.
        rig.Crowd.LeaveLift(a);
        Assert.False(rig.Crowd.Reground(a));
    }

    // ------------------------------------------------------------------ a whole trip

    [Fact]
    public void ACatCrossesThreeLevelsByStairsAndLiftAndArrives()
    {
        // stairs from the ground to level 1, a lift from level 1 to level 2
        var s = new GameState();
        // Each module shares a door side with the next, from column 0 to column 4, which leaves
        // one route: up the stairs, through the middle room, then up the lift.
        var start = HouseRig.Add(s, "small", 0, 0);
        var stairs = Stairs(s, 1, 0);
        var middle = HouseRig.Add(s, "small", 2, 1);
        var low = HouseRig.Add(s, "elevator", 3, 1);
        var high = HouseRig.Add(s, "elevator", 3, 2);
        var target = HouseRig.Add(s, "small", 4, 2);
        using var rig = Rig(s, ("c1", start));
        var a = rig.Agent("c1");
        Assert.True(rig.Crowd.DemoTravel("c1", target.id));
        float highest = 0;
        bool climbed = false, rode = false, opened = false;
        // the room the cat is in, each change once, and how far into the target room it walked as a traveller
        var rooms = new List<string?> { a.room };
        Vector3? cameIn = null;
        float walkedInTarget = 0;
        int frames = 0;
        // The limit of 7200 frames, two minutes at 60 a second, makes a stuck cat fail below with
        // its ride state instead of looping forever.
        for (; frames < 60 * 120 && !rig.Crowd.Arrived("c1"); frames++)
        {
            rig.Frame();
            var p = a.go!.Position;
            if (a.room != rooms[^1]) rooms.Add(a.room);
            // Walk.To is still set while the cat travels, so this measures only walking done in
            // the target room before arrival.
            if (a.room == target.id && a.Walk.To is not null)
            {
                cameIn ??= p;
                walkedInTarget = MathF.Max(walkedInTarget, Vector3.Distance(p, cameIn.Value));
            }
            // Heights from 1 to 4 lie strictly between the floors at 0.5 and 4.5, so walking past
            // on either level does not count as climbing.
            climbed |= p.X > 9.5f && p.X < 14.5f && p.Y > 1 && p.Y < 4;
            // The lift goes from 4.5 to 8.5, so these heights are met only between its floors.
            rode |= a.Rides.Riding is not null && p.Y > 5 && p.Y < 8.5f;
            opened |= rig.Crowd.LiftState(3).Contains("doors Open", StringComparison.Ordinal);
            highest = MathF.Max(highest, p.Y);
            if (frames % 60 == 0) output.WriteLine($"{frames,5}  {rig.Crowd.RideState("c1")}  |  {rig.Crowd.LiftState(3)}");
        }
        output.WriteLine($"{frames,5}  {rig.Crowd.RideState("c1")}  |  {rig.Crowd.LiftState(3)}");
        Assert.True(rig.Crowd.Arrived("c1"), "the cat never arrived: " + rig.Crowd.RideState("c1"));
        Assert.Equal(target.id, a.room);
        // The two lift modules are separate rooms, so the ride itself changes the cat's room from
        // low to high.
        Assert.Equal([start.id, stairs.id, middle.id, low.id, high.id, target.id], rooms);
        Assert.True(walkedInTarget > 1, "the cat counted as in the target room only once it arrived");
        Assert.True(climbed, "the cat never climbed the stairs");
        Assert.True(rode, "the cat never rode the cabin between floors");
        Assert.True(opened);
        Assert.InRange(a.go!.Position.X, 32, 40);
        Assert.Equal(8.5f, a.go.Position.Y, 3);
        // Arrival must also clear the plan: no rides and no path points remain.
        Assert.StartsWith("rides 0, riding -, waiting False, path 0/0, at (", rig.Crowd.RideState("c1"));
        Assert.Equal("-", rig.Crowd.RideState("nobody"));
        Assert.Equal("none", rig.Crowd.LiftState(7));
    }
}
