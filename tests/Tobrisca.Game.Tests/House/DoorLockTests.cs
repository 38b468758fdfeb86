/*
 * Checks the animated kit pieces of the house view: padlocks on closed doors, rattling doors,
 * wrench kits and an item that chains two clips. Each test builds its own rig, changes the state
 * or calls the view, steps frames of a chosen length and then reads the view's records. A record's
 * state names the clip being played, and pieces that are going away live on until their closing
 * clip has had its time, so a test checks the tables and the nodes separately.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class DoorLockTests
{
    /// <summary>
    /// Finds the one door record that carries the key for side -1 of the rig's room; Single fails
    /// the test if there is none or more than one.
    /// </summary>
    private static HouseView.KitAnim Door(BreakdownRig r, out string key)
    {
        key = Navigation.DoorKey(r.Room, -1, r.Room.level);
        // A lambda cannot capture an out parameter, hence the local copy.
        string k = key;
        return r.View.doors.Single(d => d.doorKey == k);
    }

    [Fact]
    public void AClosedDoorWearsTwoPadlocksThatUnlockAndGoSixTenthsAfterItOpens()
    {
        using var r = new BreakdownRig();
        var door = Door(r, out var key);
        r.State.closedDoors.Add(key);
        r.Frame();
        var locks = r.View.doorLocks[key];
        Assert.Equal("Door lock " + key, locks.Name);
        var pieces = locks.Children.Where(c => c.Name == "Prop_DoorLock").ToList();
        Assert.Equal(2, pieces.Count);
        // One padlock sits on each face, so the sorted X offsets from the door are minus and plus
        // half its thickness.
        Assert.Equal([-HouseView.DoorHalfThickness, HouseView.DoorHalfThickness], pieces.Select(p => p.Position.X - door.at.X).Order().Select(x => MathF.Round(x, 3)));
        Assert.All(pieces, p => Assert.Equal("Lock", p.GetComponentsBelow<Animator>().Single().CurrentState));
        r.Frame();
        Assert.Same(locks, r.View.doorLocks[key]); // made once

        r.State.closedDoors.Remove(key);
        r.Frame();
        Assert.Empty(r.View.doorLocks);
        Assert.All(pieces, p => Assert.Equal("Unlock", p.GetComponentsBelow<Animator>().Single().CurrentState));
        // The table drops the locks at once, but their node stays for the unlocking clip: it is
        // alive after 0.5 s, and 0.65 s is past the limit of 0.6, with one more frame for the
        // removal to be carried out.
        r.Frame(0.5);
        Assert.True(Node.Alive(locks));
        r.Frame(0.15);
        r.Frame();
        Assert.False(Node.Alive(locks));
    }

    [Fact]
    public void LocksShowOnlyWhenTheKitHasAPadlock()
    {
        var kit = KitArt.BuiltIn();
        kit.pieces.RemoveAll(p => p.name == "Prop_DoorLock");
        using var r = new BreakdownRig(kit);
        Door(r, out var key);
        r.State.closedDoors.Add(key);
        r.Frame();
        Assert.False(r.View.HasDoorLock);
        Assert.Empty(r.View.doorLocks);
    }

    [Theory]
    [InlineData("Idle", true)]
    [InlineData("Locked", true)]
    [InlineData("Open", false)]
    [InlineData("Opened", false)]
    [InlineData("Close", false)]
    public void ARattleShakesOnlyADoorThatStandsShut(string state, bool rattles)
    {
        using var r = new BreakdownRig();
        var door = Door(r, out _);
        door.state = state;
        // With the end time at 0 no clip is still running, so only the state decides whether the
        // door rattles.
        door.until = 0;
        r.View.RattleDoor(r.Room, -1, 2.5f);
        Assert.Equal(rattles ? "Locked" : state, door.state);
        if (!rattles) return;
        float now = (float)r.Rig.Host.Scene.Time.Time;
        Assert.Equal(now + 2.5f, door.until, 3);
        // 2.6 s outlasts the 2.5 s rattle, and the door must fall back from Locked to Idle by
        // itself.
        r.Frame(2.6);
        r.Frame();
        Assert.Equal("Idle", door.state);
    }

    [Fact]
    public void AWrenchKitOpensBesideItsCatAndASecondOneClosesTheFirst()
    {
        using var r = new BreakdownRig();
        var room = r.View.RoomCenter(r.Room);
        r.View.OpenWrenchKit("c1", r.Room.id, room);
        var (first, rec) = r.View.wrenchKits["c1"];
        Assert.Equal(room.X + 0.5f, first.Position.X, 4);
        Assert.Equal(r.View.FloorOrigin(r.Room).Y, first.Position.Y, 4);
        Assert.Equal("Open", rec.state);
        r.Frame(0.5);
        Assert.Equal("Opened", rec.state);

        // A cat has one entry in the table. Opening again sends the old record to Close, hands its
        // node to the doomed list and puts the new kit under the same key.
        r.View.OpenWrenchKit("c1", r.Room.id, room + Vector3.UnitX);
        Assert.Equal("Close", rec.state);
        Assert.Contains(r.View.doomed, d => d.node == first);
        var (second, _) = r.View.wrenchKits["c1"];
        Assert.NotSame(first, second);
        r.Frame(0.5);
        Assert.False(Node.Alive(first));

        // The entry and its animation record go at once, while the node lasts until the closing
        // clip ends.
        r.View.CloseWrenchKit("c1");
        Assert.Empty(r.View.wrenchKits);
        Assert.DoesNotContain("wrench c1", r.View.breakdownAnims.Keys);
        r.Frame(0.5);
        Assert.False(Node.Alive(second));
        // a room that is not there opens nothing
        r.View.OpenWrenchKit("c2", "gone", room);
        Assert.Empty(r.View.wrenchKits);
    }

    [Fact]
    public void AShowerPlaysItsClipAndThenItsFollowUp()
    {
        var s = HouseRig.Empty();
        HouseRig.Add(s, "lobby", 0, 0);
        var room = HouseRig.Add(s, "small", 1, 0);
        var shower = HouseRig.Put(s, room, "shower", 2, 1);
        using var rig = new HouseRig(s);
        var rec = rig.View.itemAnims[shower.id!];
        rig.View.PlayItem(shower.id, "Open", "WaterOn");
        Assert.Equal(("Open", "WaterOn"), (rec.state, rec.then));
        // Five frames of a quarter second make 1.25 s, enough for Open to run out and the
        // follow-up to take over, which also clears it from the record.
        rig.Host.ScriptFrameTimes(0.25, 0.25, 0.25, 0.25, 0.25);
        rig.Host.RunFrames(5);
        Assert.Equal("WaterOn", rec.state);
        Assert.Null(rec.then);
        // a clip it lacks goes straight to the follow-up
        rig.View.PlayItem(shower.id, "Nothing", "Idle");
        Assert.Equal("Idle", rec.state);
    }
}
