using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game.Tests;

/// <summary>The room grid: paths, stand points, open squares, hiding squares and the wall clamp, on a small house.</summary>
public class CrowdGridTests
{
    // A small room (16 x 12 squares of 0.5) at column 1.
    private static (CrowdRig rig, ModuleInstance room) Room(Action<GameState, ModuleInstance>? furnish = null)
    {
        var s = CrowdRig.TwoRooms(out _, out var room);
        furnish?.Invoke(s, room);
        return (new CrowdRig(s), room);
    }

    private static bool[,] Grid(int w, int d, params (int x, int y)[] blocked)
    {
        var g = new bool[w, d];
        foreach (var (x, y) in blocked) g[x, y] = true;
        return g;
    }

    private static List<(int, int)> Squares(List<Vector3> path, ModuleInstance m) =>
        path.Select(p => ((int)MathF.Floor((p.X - 8 * m.x) / 0.5f), (int)MathF.Floor(p.Z / 0.5f))).ToList();

    [Fact]
    public void PathsGoRightBeforeLeftAndBackBeforeFrontAndEndAtWalkingHeight()
    {
        var (rig, room) = Room();
        using var _ = rig;
        var path = new List<Vector3>();
        var g = new DecorLogic.GridSize(4, 4, 1);
        // diagonal target: the first discovery (x+1 before y+1) walks along x first
        Assert.True(rig.Crowd.FindPath(Grid(4, 4), g, 0, 0, 2, 2, room, path));
        Assert.Equal([(1, 0), (2, 0), (2, 1), (2, 2)], Squares(path, room));
        Assert.All(path, p => Assert.Equal(0.5f, p.Y));
        // a wall in the way is walked round, and the start equal to the target gives an empty path
        Assert.True(rig.Crowd.FindPath(Grid(4, 4, (1, 0), (1, 1)), g, 0, 0, 2, 0, room, path));
        Assert.Equal([(0, 1), (0, 2), (1, 2), (2, 2), (2, 1), (2, 0)], Squares(path, room));
        Assert.True(rig.Crowd.FindPath(Grid(4, 4), g, 3, 3, 3, 3, room, path));
        Assert.Empty(path);
    }

    [Fact]
    public void BlockedEndsAreReachedButAWalledOffTargetIsNot()
    {
        var (rig, room) = Room();
        using var _ = rig;
        var path = new List<Vector3>();
        var g = new DecorLogic.GridSize(4, 4, 1);
        // a cat on furniture leaves it, and furniture as the target is reached
        Assert.True(rig.Crowd.FindPath(Grid(4, 4, (0, 0), (3, 0)), g, 0, 0, 3, 0, room, path));
        Assert.Equal((3, 0), Squares(path, room)[^1]);
        // the target ringed by furniture
        var walled = Grid(4, 4, (2, 3), (3, 2), (2, 2));
        Assert.False(rig.Crowd.FindPath(walled, g, 0, 0, 3, 3, room, path));
        Assert.Empty(path);
    }

    [Fact]
    public void RoomPathFallsBackToTheRaisedCentreOfAWalledOffTarget()
    {
        // the back-right corner square with both its neighbours blocked
        var (rig, room) = Room();
        using var _ = rig;
        var blocked = rig.Crowd.Blocked(room);
        blocked[14, 11] = true; blocked[15, 10] = true;
        var path = new List<Vector3> { new(1, 2, 3) };
        var from = rig.Crowd.SquareCenter(room, 2, 2) + new Vector3(0, 0.5f, 0);
        rig.Crowd.RoomPath(room, from, 15, 11, path);
        Assert.Equal(2, path.Count);
        Assert.Equal(rig.Crowd.SquareCenter(room, 15, 11) + new Vector3(0, 0.5f, 0), path[1]);
        // an open target appends the whole walk to what was there
        path.RemoveAt(1);
        rig.Crowd.RoomPath(room, from, 4, 2, path);
        Assert.Equal(3, path.Count);
    }

    public static TheoryData<int, int, (int x, int y)[], float, float> Nudges => new()
    {
        // left wall, open right: pushed right; right wall: pushed left
        { 0, 5, [], 0.13f, 0 },
        { 15, 5, [], -0.13f, 0 },
        // the back row nudges to the front, unless the square in front is solid too
        { 5, 11, [], 0, -0.13f },
        { 5, 11, [(5, 10)], 0, 0 },
        // the front row never nudges back (the open front is never solid)
        { 5, 0, [], 0, 0 },
        // furniture behind and a free square in front: to the front; furniture in front: to the back
        { 5, 5, [(5, 6)], 0, -0.13f },
        { 5, 5, [(5, 4)], 0, 0.13f },
        // solid on both sides: no nudge in x
        { 5, 5, [(4, 5), (6, 5)], 0, 0 },
    };

    [Theory, MemberData(nameof(Nudges))]
    public void StandPointsAreNudgedAwayFromSolidNeighbours(int x, int y, (int x, int y)[] blocked, float dx, float dz)
    {
        var (rig, room) = Room();
        using var _ = rig;
        var p = rig.Crowd.StandPoint(room, Grid(16, 12, blocked), x, y);
        var c = rig.Crowd.SquareCenter(room, x, y);
        Assert.Equal(c.X + dx, p.X, 4);
        Assert.Equal(c.Z + dz, p.Z, 4);
        Assert.Equal(0, p.Y);
    }

    [Fact]
    public void PickOpenSquareInAFullRoomDrawsFiftyOneSquaresAndKeepsTheLast()
    {
        var (rig, room) = Room();
        using var _ = rig;
        var blocked = rig.Crowd.Blocked(room);
        for (int x = 0; x < 16; x++) for (int y = 0; y < 12; y++) blocked[x, y] = true;
        for (int i = 0; i < 101; i++) rig.Rand.Ints.Enqueue(i % 11);
        rig.Rand.Draws.Clear();
        Assert.False(rig.Crowd.PickOpenSquare(room, out int px, out int py));
        Assert.Equal(102, rig.Rand.Draws.Count);
        Assert.Equal(["i 0 16", "i 0 12"], rig.Rand.Draws.Take(2));
        // the 51st square is draws 101 and 102: 100 % 11 = 1, then the queue is empty and the low end, 0
        Assert.Equal((1, 0), (px, py));
    }

    [Fact]
    public void PickOpenSquarePrefersASquareTheCameraSees()
    {
        var (rig, room) = Room((s, m) => HouseRig.Put(s, m, "plant", 5, 3));
        using var _ = rig;
        // side column, back row, behind the plant (two rows in front), then a good one
        foreach (var v in new[] { 0, 4, 5, 11, 5, 4, 5, 5, 7, 2 }) rig.Rand.Ints.Enqueue(v);
        Assert.True(rig.Crowd.PickOpenSquare(room, out int x, out int y));
        Assert.Equal((7, 2), (x, y));
    }

    public static TheoryData<int, int, bool> Hiding => new()
    {
        { 0, 5, true }, { 15, 5, true }, { 5, 11, true },
        { 5, 4, true }, { 5, 5, true }, { 5, 6, false }, { 5, 3, false }, { 6, 5, false }, { 1, 1, false },
    };

    [Theory, MemberData(nameof(Hiding))]
    public void HiddenSquaresAreTheEdgesAndTheTwoRowsBehindTallFurniture(int x, int y, bool hidden)
    {
        // a plant (1 x 1, 1.2 high) at (5, 3); a bed (0.4 high) at (8, 3) hides nothing
        var (rig, room) = Room((s, m) => { HouseRig.Put(s, m, "plant", 5, 3); HouseRig.Put(s, m, "cat_bed", 8, 3); });
        using var _ = rig;
        Assert.Equal(hidden, rig.Crowd.HiddenSquare(room, x, y));
        Assert.False(rig.Crowd.HiddenSquare(room, 8, 5));
    }

    [Fact]
    public void KeepOffWallsLetsACatWalkOutThroughASideDoor()
    {
        var (rig, room) = Room();
        using var _ = rig;
        rig.Frame();
        var a = rig.Crowd.Create(CrowdRig.Cat(rig.State, "c1", room));
        var go = a.go!;
        a.room = room.id;
        go.Position = new Vector3(8.1f, 0.5f, 0.1f);
        rig.Crowd.KeepOffWalls(a, go);
        Assert.Equal(new Vector3(8.36f, 0.5f, 0.3f), go.Position);
        // the next point lies beyond the left wall: x is left alone, z is still kept off the front
        a.Walk.Path.Add(new Vector3(7.5f, 0.5f, 3));
        go.Position = new Vector3(8.1f, 0.5f, 5.9f);
        rig.Crowd.KeepOffWalls(a, go);
        Assert.Equal(new Vector3(8.1f, 0.5f, 6 - 0.42f), go.Position);
        // at a use spot nothing moves
        a.Acts.Spot(true);
        go.Position = new Vector3(8.1f, 0.5f, 5.9f);
        rig.Crowd.KeepOffWalls(a, go);
        Assert.Equal(5.9f, go.Position.Z);
    }

    [Fact]
    public void OffFurnitureMovesACatToTheNearestFreeSquareOrLeavesIt()
    {
        var (rig, room) = Room((s, m) => HouseRig.Put(s, m, "worker_desk", 4, 4));
        using var _ = rig;
        rig.Frame();
        var a = rig.Crowd.Create(CrowdRig.Cat(rig.State, "c1", room));
        // on the desk's middle square (5, 4): the first free square of ring 1 in dx, dy order is (4, 3)
        a.go!.Position = rig.Crowd.SquareCenter(room, 5, 4) + new Vector3(0, 0.9f, 0);
        rig.Crowd.OffFurniture(a, room);
        var want = rig.Crowd.StandPoint(room, rig.Crowd.Blocked(room), 4, 3);
        Assert.Equal(new Vector3(want.X, 0.9f, want.Z), a.go.Position);
        // every square blocked: the cat stays
        var blocked = rig.Crowd.Blocked(room);
        for (int x = 0; x < 16; x++) for (int y = 0; y < 12; y++) blocked[x, y] = true;
        var at = a.go.Position;
        rig.Crowd.OffFurniture(a, room);
        Assert.Equal(at, a.go.Position);
    }

    [Fact]
    public void PortPointsOfARoomWithoutAPortalAndOfItsDoors()
    {
        var (rig, room) = Room();
        using var _ = rig;
        Assert.Equal(new Vector3(12, 0.5f, 1.5f), rig.Crowd.PortPoint(room, CatCrowd.PortKind.Portal, 0, 0));
        Assert.Equal(rig.Crowd.SquareCenter(room, 0, 6) + new Vector3(0, 0.5f, 0), rig.Crowd.PortPoint(room, CatCrowd.PortKind.Door, -1, 0));
        Assert.Equal(new Vector3(12, 0.5f, 4.3f), rig.Crowd.PortPoint(room, CatCrowd.PortKind.Elevator, 0, 0));
        rig.Crowd.RoomBounds(room, out var lo, out var hi);
        Assert.Equal(new Vector3(8.3f, 0.5f, 0.35f), lo);
        Assert.Equal(new Vector3(15.7f, 3.5f, 5.65f), hi);
    }
}
