/*
 * Drives cats through being picked up, dragged, thrown or knocked and landing, and checks
 * position, velocity and act along the way. Each test builds a two-room house with c1 in the room
 * and c2 in the lobby and runs one frame so that both have agents. It then either calls a single
 * crowd step with a chosen time step or runs whole frames until the flight ends. The hand's state
 * links the stages: a release counts only after a hold has begun, a fast release or a knock starts
 * a flight, and landing ends it and sets the act and the pause.
 */
using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game.Tests;

/// <summary>The hand, the flight of thrown and knocked cats, their landing, and the doors that knock cats over.</summary>
public class CrowdHoldTests
{
    private static CrowdRig Rig(out ModuleInstance lobby, out ModuleInstance room, bool view = false, Action<GameState, ModuleInstance>? setUp = null)
    {
        // setUp changes the bare state before the crowd is built, so furniture it places already
        // exists when the first frame creates the agents. Because that frame has run, a test can
        // ask for an agent straight away, but its cats may also have planned something already.
        var s = CrowdRig.TwoRooms(out lobby, out room);
        CrowdRig.Cat(s, "c1", room);
        CrowdRig.Cat(s, "c2", lobby);
        setUp?.Invoke(s, room);
        var rig = new CrowdRig(s, view: view);
        rig.Frame();
        return rig;
    }

    // the box a flying cat keeps to, from the room's floor corner
    private static (Vector3 lo, Vector3 hi) Box(CrowdRig rig, ModuleInstance m)
    {
        // The 0.5 above the level's base is the height at which a cat's origin rests on the floor,
        // so lo.Y doubles as the expected landing height. A one-cell room at column 1, with cells
        // 8 wide, gives x from 8.3 to 15.7.
        var p = rig.Rules.plot ?? new PlotRules();
        var corner = new Vector3(p.cellWidth * m.x, p.levelHeight * m.level, 0);
        return (corner + new Vector3(0.3f, 0.5f, 0.35f),
            corner + new Vector3(p.cellWidth * m.width - 0.3f, p.levelHeight * m.height - 0.5f, p.cellDepth - 0.35f));
    }

    private static void FlyUntilDown(CrowdRig rig, CatCrowd.Agent a, Action? eachFrame = null)
    {
        // The cap of 900 frames, 15 seconds at 60 frames a second, turns an endless flight into a
        // failed assertion instead of a hung test. eachFrame also runs after the frame that lands
        // the cat, so the resting place is checked too.
        for (int i = 0; i < 900 && a.Hand.Flying; i++)
        {
            rig.Frame();
            eachFrame?.Invoke();
        }
        Assert.False(a.Hand.Flying, "the cat never landed");
    }

    // ------------------------------------------------------------------ the hand

    [Theory]
    [InlineData(6.99f, 0f, false, 0f)]
    [InlineData(7f, 0f, true, 7f)]
    [InlineData(50f, 0f, true, 30f)]
    [InlineData(30f, 40f, true, 30f)]
    public void AReleaseFliesFromThrowingSpeedAndNeverFasterThanThirty(float vx, float vy, bool flies, float speed)
    {
        // Both limits apply to the length of the velocity, not to each axis: (30, 40) has length
        // 50 and is scaled by 0.6 to (18, 24), length 30. The pair 6.99 and 7 pins the throwing
        // speed as inclusive.
        using var rig = Rig(out _, out var room);
        var a = rig.Agent("c1");
        rig.Crowd.BeginHold("c1");
        Assert.True(a.Hand.Held);
        // Lifting the cat gives the slow release something to undo; left on the floor, the height
        // check below would pass even if nothing set it down.
        a.go!.Position += new Vector3(0, 1.5f, 0);
        var v = new Vector3(vx, vy, 0);
        rig.Crowd.Release("c1", v, room.id);
        Assert.False(a.Hand.Held);
        Assert.Equal(flies, a.Hand.Flying);
        if (flies)
        {
            Assert.Equal(speed, a.Hand.Velocity.Length(), 3);
            Assert.True(Vector3.Distance(Vector3.Normalize(v), Vector3.Normalize(a.Hand.Velocity)) < 1e-5f, "the throw keeps its direction");
        }
        else
        {
            // set down at once on the floor, upright, pausing a moment
            Assert.Equal(Box(rig, room).lo.Y, a.go.Position.Y, 4);
            Assert.Equal(0.6f, a.wait, 4);
            Assert.Equal(Vector3.Zero, a.Hand.Velocity);
        }
    }

    [Fact]
    public void TheReleaseRoomBecomesHomeAndACatNotHeldIsNotLetGo()
    {
        using var rig = Rig(out var lobby, out var room);
        var a = rig.Agent("c1");
        rig.Crowd.BeginHold("c1");
        rig.Crowd.Release("c1", Vector3.Zero, lobby.id);
        Assert.Equal((lobby.id, lobby.id), (a.moduleId, a.room));
        var at = a.go!.Position;
        // A velocity of 20 is well over the throwing speed and the target is another room, so if
        // this second release were accepted, flight, home and position would all show it.
        rig.Crowd.Release("c1", new Vector3(20, 0, 0), room.id);
        Assert.Equal((false, lobby.id), (a.Hand.Flying, a.moduleId));
        Assert.Equal(at, a.go.Position);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(10)]
    public void AHangingCatFollowsThePointerAndSwings(int frames)
    {
        using var rig = Rig(out _, out var room);
        var a = rig.Agent("c1");
        rig.Crowd.BeginHold("c1");
        var point = new Vector3(12, 2, 3);
        // With the identity rotation the cat's forward is exactly +Z and has no X part, so the
        // forward.X check at the end can pass only if holding turned it.
        a.go!.Rotation = Quaternion.Identity;
        var start = a.go.Position;
        // The pointer's place is given anew before each frame, as a drag would do. After 2 frames
        // at most e^(−50/60), about 0.43, of the starting gap may remain, and after 10 about
        // 0.016.
        for (int i = 0; i < frames; i++) { rig.Crowd.HoldAt("c1", point); rig.Frame(); }
        // each frame closes 1 − e^(−25 dt) of the gap (no scruff without a model), so it converges on the point
        float left = MathF.Pow(MathF.Exp(-25 / 60f), frames);
        Assert.True(Vector3.Distance(a.go.Position, point) <= Vector3.Distance(start, point) * left + 1e-3f);
        // hanging with its side to the camera, not upright-facing as it walked
        var fwd = Vector3.Transform(Vector3.UnitZ, a.go.Rotation);
        Assert.True(MathF.Abs(fwd.X) > 0.1f, "turned toward the held yaw");
        Assert.Equal(room.id, a.room);
    }

    // ------------------------------------------------------------------ flight and landing

    [Fact]
    public void ACatThrownAtTheCeilingBouncesDownWithJustOverHalfItsSpeed()
    {
        using var rig = Rig(out _, out var room);
        var a = rig.Agent("c1");
        var (lo, hi) = Box(rig, room);
        float ceiling = hi.Y - CatCrowd.CeilingGap;
        // Starting 0.01 under the ceiling makes the single step of 0.1 overshoot it, so the clamp
        // and the bounce both happen in one call to Fly and can be worked out by hand.
        a.go!.Position = new Vector3(12, ceiling - 0.01f, 3);
        a.Hand.Throw(new Vector3(0, 10, 0));
        rig.Crowd.Fly(a, 0.1f);
        Assert.Equal(ceiling, a.go.Position.Y, 4);
        // the tumbling body (half a length above its origin) stays below the slab of the floor above
        Assert.True(ceiling + CrowdOverlaps.HalfLength + 0.1f < room.level * rig.Rules.plot!.levelHeight + rig.Rules.plot.levelHeight * room.height - 0.2f);
        // Gravity acts before the bounce: 10 − 22 × 0.1 leaves 7.8 upward, and the bounce turns
        // that into −4.29.
        Assert.Equal(-0.55f * (10 - 22 * 0.1f), a.Hand.Velocity.Y, 4);
        Assert.True(a.Hand.Flying);
    }

    [Fact]
    public void AFloorTouchKeepsEightTenthsAlongTheFloor()
    {
        using var rig = Rig(out _, out var room);
        var a = rig.Agent("c1");
        var (lo, _) = Box(rig, room);
        a.go!.Position = new Vector3(12, lo.Y + 0.01f, 3);
        // Gravity takes the fall from −10 to −12.2, the bounce returns 0.55 of it as 6.71 upward,
        // and the floor scales (5, 1) along x and z to (4, 0.8).
        a.Hand.Throw(new Vector3(5, -10, 1));
        rig.Crowd.Fly(a, 0.1f);
        Assert.Equal(lo.Y, a.go.Position.Y, 4);
        Assert.Equal(new Vector3(4, -0.55f * -12.2f, 0.8f), a.Hand.Velocity);
        Assert.True(a.Hand.Flying, "still faster than the landing speed");
    }

    /// <summary>
    /// Each of these velocities is longer than 30, so the release caps them all and the flights
    /// start at top speed, aimed between them at the side walls, ceiling, floor, front and back.
    /// </summary>
    [Theory]
    [InlineData(30f, 8f, 0f)]
    [InlineData(-30f, 12f, 5f)]
    [InlineData(4f, 25f, -20f)]
    [InlineData(0f, -30f, 20f)]
    public void AFlyingCatNeverLeavesItsRoomAndLandsUpright(float vx, float vy, float vz)
    {
        using var rig = Rig(out _, out var room);
        var a = rig.Agent("c1");
        rig.Crowd.BeginHold("c1");
        a.go!.Position = new Vector3(12, 1.5f, 3);
        rig.Crowd.Release("c1", new Vector3(vx, vy, vz), room.id);
        Assert.True(a.Hand.Flying);
        var (lo, hi) = Box(rig, room);
        FlyUntilDown(rig, a, () =>
        {
            var p = a.go.Position;
            Assert.True(p.X >= lo.X - 1e-4f && p.X <= hi.X + 1e-4f && p.Y >= lo.Y - 1e-4f && p.Y <= hi.Y + 1e-4f
                && p.Z >= lo.Z - 1e-4f && p.Z <= hi.Z + 1e-4f, $"outside the room at {p}");
        });
        var up = Vector3.Transform(Vector3.UnitY, a.go.Rotation);
        Assert.True(up.Y > 0.999f, "stands upright after the tumble");
        Assert.Equal(lo.Y, a.go.Position.Y, 4);
        // Landing plays the scared act once rather than looping it, and raises a shout that must
        // still be nearly full on the landing frame.
        Assert.Equal(("Scared", true), (a.act, a.actOnce));
        Assert.True(a.Mood.Shout > 1.4f);
    }

    [Fact]
    public void ACatLandingOnADeskEndsOnTheNearestFreeSquare()
    {
        using var rig = Rig(out _, out var room, setUp: (s, m) => HouseRig.Put(s, m, "worker_desk", 6, 6));
        var a = rig.Agent("c1");
        var blocked = rig.Crowd.Blocked(room);
        // Scans for the first blocked square instead of assuming which squares the desk covers, so
        // the test holds whatever the desk's footprint is.
        int bx = -1, by = -1;
        for (int x = 0; x < blocked.GetLength(0) && bx < 0; x++)
            for (int y = 0; y < blocked.GetLength(1); y++)
                if (blocked[x, y]) { bx = x; by = y; break; }
        Assert.True(bx >= 0, "the desk blocks a square");
        rig.Crowd.BeginHold("c1");
        a.go!.Position = rig.Crowd.SquareCenter(room, bx, by) + new Vector3(0, 1.2f, 0);
        // With no speed the release sets the cat down within this call, so the square can be read
        // without running a frame.
        rig.Crowd.Release("c1", Vector3.Zero, room.id);
        rig.Crowd.SquareOf(room, a.go.Position, out int gx, out int gy);
        Assert.False(blocked[gx, gy], "it stays on the desk");
        // no free square lies nearer, ring by ring
        int ring = Math.Max(Math.Abs(gx - bx), Math.Abs(gy - by));
        for (int x = 0; x < blocked.GetLength(0); x++)
            for (int y = 0; y < blocked.GetLength(1); y++)
                if (!blocked[x, y]) Assert.True(Math.Max(Math.Abs(x - bx), Math.Abs(y - by)) >= ring);
    }

    /// <summary>
    /// Home is the room in all three cases. A knocked cat keeps to the room it is in and falls back
    /// to home when that id no longer exists; a thrown one lands at home even though its current
    /// room is the lobby.
    /// </summary>
    [Theory]
    [InlineData(true, "lobby", "lobby")]
    [InlineData(true, "gone", "room")]
    [InlineData(false, "lobby", "room")]
    public void AKnockedCatLandsWhereItWasUnlessThatRoomIsGoneAndAThrownOneAtHome(bool knocked, string current, string landsIn)
    {
        using var rig = Rig(out var lobby, out var room);
        var a = rig.Agent("c1");
        a.room = current == "lobby" ? lobby.id : "m-gone";
        // x 4 lies in the lobby, so the two cases that must end in the room also show that the
        // flight pulls the cat into the box of its landing room.
        a.go!.Position = new Vector3(4, 1.5f, 3);
        a.Hand.Throw(new Vector3(3, 2, 0), knocked);
        FlyUntilDown(rig, a);
        var (lo, hi) = Box(rig, landsIn == "lobby" ? lobby : room);
        var p = a.go.Position;
        Assert.InRange(p.X, lo.X, hi.X);
        Assert.False(a.Hand.Knocked);
        Assert.Equal(knocked ? "Knocked" : "Scared", a.act);
        Assert.Equal(knocked ? 2f : 1.6f, a.wait, 1);
    }

    [Fact]
    public void AFlightWithoutAnyRoomStopsAtOnce()
    {
        using var rig = Rig(out _, out _);
        var a = rig.Agent("c1");
        // With neither the current room nor the home found there is no box to fly in, so Fly has
        // to end the flight without moving the cat.
        a.moduleId = "m-gone";
        a.room = "m-gone";
        a.Hand.Throw(a.Hand.Velocity);
        var at = a.go!.Position;
        rig.Crowd.Fly(a, 0.1f);
        Assert.False(a.Hand.Flying);
        Assert.Equal(at, a.go.Position);
    }

    // ------------------------------------------------------------------ doors

    // c1 walks from the room through the door at x 8 into the lobby; the door swings toward −x
    [Theory]
    [InlineData(0.5f, true, 0f, true)]
    [InlineData(0.06f, true, 0.75f, true)]
    [InlineData(1.2f, true, 0f, false)]
    [InlineData(-0.5f, true, 0f, false)]
    [InlineData(0.5f, false, 0f, false)]
    [InlineData(0.5f, true, 0.76f, false)]
    public void ADoorSwungOpenKnocksOverTheCatsJustBeyondIt(float beyond, bool idle, float roll, bool knocked)
    {
        // Each failing row breaks one condition: 1.2 is out of the door's reach, −0.5 is on the
        // walker's own side, a door already open does not swing, and a roll of 0.76 misses the
        // chance. 0.75 still knocks, so that limit is inclusive.
        using var rig = Rig(out _, out _, view: true);
        var walker = rig.Agent("c1");
        var c2 = rig.Agent("c2");
        if (!idle) foreach (var d in rig.View!.doors) d.state = "Open";
        c2.go!.Position = new Vector3(8 - beyond, 0.5f, 3.3f);
        rig.Rand.Roll = roll;
        // The step from x 9 to x 7.5 crosses the door line at 8, which is what makes CheckDoor
        // swing the door.
        rig.Crowd.CheckDoor(walker, new Vector3(9, 0.5f, 3), new Vector3(7.5f, 0.5f, 3));
        Assert.Equal(knocked, c2.Hand.Flying);
        Assert.Equal(knocked, c2.Hand.Knocked);
        if (knocked) Assert.Equal(-3.2f, c2.Hand.Velocity.X, 4);
    }

    [Theory]
    [InlineData("held")]
    [InlineData("travelling")]
    [InlineData("leaving")]
    [InlineData("outdoors")]
    [InlineData("climb")]
    public void ADoorKnocksNobodyBusyOrOnAClimb(string what)
    {
        using var rig = Rig(out var lobby, out _, view: true);
        var walker = rig.Agent("c1");
        var c2 = rig.Agent("c2");
        c2.go!.Position = new Vector3(7.5f, 0.5f, 3);
        switch (what)
        {
            case "held": rig.Crowd.BeginHold("c2"); break;
            case "travelling": c2.Walk.Toward(lobby.id); break;
            case "leaving": c2.Outing.Go(5); break;
            case "outdoors": c2.Outing.Outside(c2.Outing.Stage); break;
        }
        // On the climb case c2 is idle and within reach; only the end of the walker's step, 0.4
        // higher than its start, prevents the knock.
        var to = what == "climb" ? new Vector3(7.5f, 0.9f, 3) : new Vector3(7.5f, 0.5f, 3);
        rig.Crowd.CheckDoor(walker, new Vector3(9, 0.5f, 3), to);
        Assert.False(c2.Hand.Flying);
    }

    [Fact]
    public void AKnockedCatStopsWhatItDidTumblesAndSitsDizzy()
    {
        using var rig = Rig(out var lobby, out _, view: true);
        var c2 = rig.Agent("c2");
        c2.go!.Position = new Vector3(6, 0.5f, 3);
        // Gives the cat errands and a path at once, so that Knock has something to cancel;
        // leftovers would send it walking again after the landing.
        c2.Errand.ToNap(true);
        c2.Errand.ToSweep(true);
        c2.Errand.ToPotty("");
        c2.Walk.Path.Add(new Vector3(2, 0.5f, 3));
        rig.Rand.Roll = 0;
        rig.Crowd.Knock(c2, -1);
        Assert.Equal((false, false, null, 0), (c2.Errand.Nap, c2.Errand.Sweep, c2.Errand.Potty, c2.Walk.Path.Count));
        Assert.True(c2.Hand.Flying);
        Assert.InRange(c2.Hand.Velocity.Z, -0.6f, 0.6f);
        FlyUntilDown(rig, c2);
        Assert.Equal(("Knocked", 2f), (c2.act, c2.wait));
        Assert.Equal(lobby.id, c2.room);
        Assert.NotNull(c2.go.Find("Prop_DizzyStars"));
        // 160 frames are about 2.7 seconds, longer than the 2-second dizzy pause, so the stars
        // must have gone with it.
        rig.Frame(160);
        Assert.Null(c2.go.Find("Prop_DizzyStars"));
    }
}
