/*
 * Checks what happens to a cat when it is held, released, thrown or sent to another room. Make
 * puts the cat in the small room and selects it, since Drop is not told which cat it acts on.
 * Tests of the drop rules call DropOn, which sets the hold velocity and drops directly, while the
 * gesture tests go through mouse or touch frames. Results are read from the cat itself, the toasts
 * and the calls recorded by the rig's crowd. Drops leave a release call there, and a need item
 * adds a send call after it.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>A cat held, dropped and thrown over a lobby and a small room beside it; and move mode.</summary>
public class DragInputTests
{
    // The cat lives in the small room; the lobby holds what it is dropped on.
    static (InteractionRig r, CatInstance cat, ModuleInstance lobby, ModuleInstance room) Make(Action<GameState, ModuleInstance, ModuleInstance>? furnish = null)
    {
        var s = InteractionRig.TwoRooms(out var lobby, out var room);
        furnish?.Invoke(s, lobby, room);
        var cat = InteractionRig.AddCat(s, room);
        var r = new InteractionRig(s);
        r.Aim(new Vector3(8, 1.5f, 3), distance: 16, pitch: 15);
        r.Ix.SelectCat(cat.id);
        return (r, cat, lobby, room);
    }

    /// <summary>
    /// Adds cats from the present count up to the capacity, so a room that already has cats is
    /// filled exactly and a full one is left alone.
    /// </summary>
    static void Fill(GameState s, ModuleInstance room)
    {
        for (int i = PlotLogic.CatsIn(s, room.id); i < PlotLogic.CatCapacity(HouseRig.Rules, room); i++) InteractionRig.AddCat(s, room);
    }

    static void DropOn(InteractionRig r, Vector3 at, float speed = 0)
    {
        // The velocity is set first because Drop reads it to tell a gentle drop from a throw.
        r.Ix.holdVelocity = new Vector3(speed, 0, 0);
        r.Ix.Drop(r.RayTo(at), cancel: false);
    }

    /// <summary>
    /// The bed stands in the lobby and the cat starts in the small room, so a refusal shows as a
    /// cat that has not changed rooms. A tired cat in a lobby with space rests at once and no send
    /// follows; a rested cat is moved and then sent to the bed as to a need item. A full room and a
    /// taken bed both leave it where it was, with a toast.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, "rest")]
    [InlineData(true, false, true, "full")]
    [InlineData(false, true, false, "busy")]
    [InlineData(false, false, false, "send")]
    public void ABedRestsATiredCatInItsRoomTurnsAwayWhenTakenAndIsOtherwiseANeedItem(bool tired, bool busy, bool full, string outcome)
    {
        ItemInstance bed = null!;
        var (r, cat, lobby, room) = Make((s, lobby, _) => { bed = HouseRig.Put(s, lobby, "cat_bed", 6, 8); if (full) Fill(s, lobby); });
        using var _r = r;
        cat.tired = tired;
        if (busy) r.Crowd.busyBeds.Add(bed.id!);
        DropOn(r, r.ItemAt(bed));

        string name = Collection.DisplayName(r.Rules, cat);
        string? toast = outcome switch
        {
            "rest" => name + " se acuesta: descansa en 5 minutos",
            "full" => "Esa habitación está llena",
            "busy" => Interaction.BedBusyText,
            _ => null,
        };
        Assert.Equal(toast, r.LastToast);
        bool moved = outcome is "rest" or "send";
        Assert.Equal(moved ? lobby.id : room.id, cat.moduleId);
        Assert.Equal(outcome == "rest", cat.bedRest);
        // The release is recorded with the room the cat belongs to after the drop, so it names the
        // lobby when the move was accepted.
        var calls = new List<string> { "release " + cat.id + " " + cat.moduleId };
        if (outcome == "send") calls.Add("send " + cat.id + " " + bed.id);
        Assert.Equal(calls, r.Crowd.calls);
        Assert.False(r.Ix.Dragging);
    }

    /// <summary>
    /// With the services off the bath is ignored as a target, but the drop still counts for the
    /// lobby: the cat moves in either case, without a toast, and only the send call depends on the
    /// services.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABathWithTheServicesOffIsPassedOverForTheRoomBehindIt(bool servicesOn)
    {
        ItemInstance bath = null!;
        var (r, cat, lobby, _) = Make((s, lobby, _) => { bath = HouseRig.Put(s, lobby, "bath", 6, 8); s.servicesOn = servicesOn; });
        using var _r = r;
        DropOn(r, r.ItemAt(bath));
        Assert.Equal(lobby.id, cat.moduleId);
        Assert.Equal(servicesOn, r.Crowd.calls.Contains("send " + cat.id + " " + bath.id));
        Assert.Empty(r.Hud.ShownToasts);
    }

    /// <summary>
    /// A full lobby refuses before any work is assigned, so the cat keeps both its room and its
    /// empty station.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADropOnAStationPutsTheCatToWorkThereAndSaysSoOrWhyNot(bool full)
    {
        ItemInstance desk = null!;
        var (r, cat, lobby, room) = Make((s, lobby, _) => { desk = HouseRig.Put(s, lobby, "worker_desk", 6, 8); if (full) Fill(s, lobby); });
        using var _r = r;
        DropOn(r, r.ItemAt(desk));
        Assert.Equal(full ? "Esa habitación está llena" : Collection.DisplayName(r.Rules, cat) + " trabaja en Escritorio viejo", r.LastToast);
        Assert.Equal(full ? null : desk.id, cat.stationId);
        Assert.Equal(full ? room.id : lobby.id, cat.moduleId);
    }

    /// <summary>
    /// A drop without a target or a new room must leave the saved state untouched. The crowd still
    /// gets the release with its velocity of 3, since the held cat has to be let go.
    /// </summary>
    [Fact]
    public void ASlowDropOnTheCatsOwnFloorCallsNothing()
    {
        var (r, cat, _, room) = Make();
        using var _r = r;
        string before = LocalBackend.Serialize(r.State);
        DropOn(r, new Vector3(12, 0.05f, 3), 3);
        Assert.Equal(before, LocalBackend.Serialize(r.State));
        Assert.Empty(r.Hud.ShownToasts);
        Assert.Equal(["release " + cat.id + " " + room.id], r.Crowd.calls);
        Assert.Equal(new Vector3(3, 0, 0), r.Crowd.released);
    }

    /// <summary>
    /// The limit is 7 and belongs to the throw: at 6.99 the tired cat is put to bed, at 7 the bed
    /// is ignored. The room change and the velocity passed to the crowd are the same on both sides
    /// of the limit.
    /// </summary>
    [Theory]
    [InlineData(6.99f, true)]
    [InlineData(7f, false)]
    public void AThrowSkipsTheItemRulesButStillChangesRoom(float speed, bool sent)
    {
        ItemInstance bed = null!;
        var (r, cat, lobby, _) = Make((s, lobby, _) => bed = HouseRig.Put(s, lobby, "cat_bed", 6, 8));
        using var _r = r;
        cat.tired = true;
        DropOn(r, r.ItemAt(bed), speed);
        Assert.Equal(lobby.id, cat.moduleId);
        Assert.Equal(sent, cat.bedRest);
        Assert.Equal(new Vector3(speed, 0, 0), r.Crowd.released);
        Assert.Equal("release " + cat.id + " " + lobby.id, r.Crowd.calls[0]);
    }

    /// <summary>
    /// The room spans x from 8 to 16, and the cat keeps 0.4 from the side walls: 8.1 is pushed to
    /// 8.4 and 15.95 back to 15.6. It hangs 1.05 above the floor of its level, so the two expected
    /// heights differ by one level of 4. In depth it stays 0.5 clear of the front and back.
    /// </summary>
    [Theory]
    // upper level, beyond the left wall and near the back
    [InlineData(8.1f, 6.5f, 5.9f, 5.05f, 8.4f)]
    // lower level, beyond the right wall
    [InlineData(15.95f, 1.2f, 1f, 1.05f, 15.6f)]
    public void OverATwoLevelRoomTheCatHangsAboveTheFloorOfTheLevelUnderThePointerClearOfTheWalls(float x, float y, float z, float holdY, float holdX)
    {
        var s = new GameState { cookies = 5000 };
        HouseRig.Add(s, "lobby", 0, 0);
        HouseRig.Add(s, "tall", 1, 0, height: 2);
        using var r = new InteractionRig(s);
        r.Aim(new Vector3(12, 4, 3), distance: 22, pitch: 10);
        var hits = new List<RaycastHit>();
        var ray = r.RayTo(new Vector3(x, y, z));
        Picking.Cast(r.Scene, ray, hits);
        Assert.True(r.Ix.HoldPoint(ray, hits, out var hold));
        Assert.Equal(holdY, hold.Y, 4);
        Assert.Equal(holdX, hold.X, 4);
        Assert.InRange(hold.Z, 0.5f, 5.5f);

        // off the house: on the mid-depth plane, a little below the pointer
        var sky = r.RayTo(new Vector3(12, 40, 3));
        Picking.Cast(r.Scene, sky, hits);
        Assert.True(r.Ix.HoldPoint(sky, hits, out hold));
        // The plane has the normal Z and the offset -3, which puts it at z = 3, the middle of the
        // room's depth of 6.
        Assert.True(Picking.PlaneHit(sky, Vector3.UnitZ, -3, out var p));
        Assert.Equal(p + new Vector3(0, -0.45f, 0), hold);
    }

    [Fact]
    public void ACatDraggedOverABedMakesItGlowAndASlowReleaseSendsItThere()
    {
        ItemInstance bed = null!;
        var (r, cat, lobby, _) = Make((s, lobby, _) => bed = HouseRig.Put(s, lobby, "cat_bed", 6, 8));
        using var _r = r;
        // Make has already selected the cat; clearing that shows that the press itself picks it
        // up.
        r.Ix.ClearSelection();
        var at = new Vector3(12, 0.5f, 2);
        r.StandInCat(cat.id!, at);
        var s = r.Screen(at);
        r.Step(f => f.MoveMouse(s.X, s.Y).Press());
        r.Step(f => f.MoveMouse(s.X + 20, s.Y));
        Assert.True(r.Ix.Dragging);
        var over = r.Screen(r.ItemAt(bed));
        // The pointer crosses in eight frames and not in one jump, so that the drag builds up a
        // hold velocity as a hand would.
        for (int i = 1; i <= 8; i++)
        {
            var step = Vector2.Lerp(new Vector2(s.X + 20, s.Y), over, i / 8f);
            r.Step(f => f.MoveMouse(step.X, step.Y));
        }
        Assert.Equal(bed.id, r.Ix.DragTargetId);
        Assert.True(r.Ix.holdVelocity.Length() > 0);
        // held still until the speed dies away
        r.Idle(30);
        r.Step(f => f.Release());
        Assert.False(r.Ix.Dragging);
        Assert.Null(r.Ix.DragTargetId);
        Assert.Equal(lobby.id, cat.moduleId);
        // Earlier calls include one for each recorded hold, so only the last two are compared.
        Assert.Equal(["release " + cat.id + " " + lobby.id, "send " + cat.id + " " + bed.id], r.Crowd.calls.TakeLast(2));
        Assert.Contains("at " + cat.id, r.Crowd.calls);
    }

    /// <summary>
    /// Escape stands for the platform's back key here and arrives while the finger is still down.
    /// It must be used up by the drag: the cat is released in its own room, stays selected, and the
    /// menu does not open.
    /// </summary>
    [Fact]
    public void ThePlatformBackKeyDuringATouchDragLetsTheCatGoAndNothingElse()
    {
        var (r, cat, _, room) = Make();
        using var _r = r;
        r.Game.Pointer.ForceTouch = true;
        r.Game.Pointer.MobilePlatform = true;
        r.Ix.ClearSelection();
        var at = new Vector3(12, 0.5f, 2);
        r.StandInCat(cat.id!, at);
        var s = r.Screen(at);
        r.Step(f => f.TouchDown(0, s.X, s.Y));
        r.Step(f => f.TouchMove(0, s.X + 20, s.Y));
        Assert.True(r.Ix.Dragging);
        r.Step(f => f.TouchMove(0, s.X + 20, s.Y).Tap(Key.Escape));
        Assert.False(r.Ix.Dragging);
        Assert.Equal(cat.id, r.Ix.SelectedCatId);
        Assert.False(r.Hud.MenuOpen);
        Assert.Equal("release " + cat.id + " " + room.id, r.Crowd.calls[^1]);
        // The finger had just moved 20 pixels, yet a cancelled drag passes on no velocity, so the
        // cat is not thrown.
        Assert.Equal(Vector3.Zero, r.Crowd.released);
        r.Step(f => f.TouchUp(0));
    }

    /// <summary>
    /// A click that hits no room is ignored and the mode goes on waiting. A click on a room ends it
    /// even when that room is full and refuses the cat, so the player is not left in the mode after
    /// an error.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MoveModeWaitsOverEmptyGroundAndEndsOnARoomWhateverTheAnswer(bool full)
    {
        var (r, cat, lobby, room) = Make((s, lobby, _) => { if (full) Fill(s, lobby); });
        using var _r = r;
        r.Ix.StartMoveCat();
        r.Idle();
        Assert.Equal((Mode.MoveCat, Interaction.MoveCatHint), (r.Ix.Mode, r.Ix.HoverText));
        r.Click(new Vector3(4, 30, 3));
        Assert.Equal(Mode.MoveCat, r.Ix.Mode);
        Assert.Empty(r.Hud.ShownToasts);

        r.Click(new Vector3(4, 2, 3));
        Assert.Equal(Mode.Play, r.Ix.Mode);
        Assert.Equal(full ? "Esa habitación está llena" : Interaction.CatMovedText, r.LastToast);
        Assert.Equal(full ? room.id : lobby.id, cat.moduleId);
    }
}
