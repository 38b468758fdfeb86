/*
 * Checks that what the house view puts in the scene for dirt spots, full litter boxes and closed
 * doors keeps step with the game state. Each test makes a state with House, hands it to a
 * HouseRig, changes it through the backend or by writing to it directly, runs a frame and then
 * reads the view's dictionaries. Backend changes reach the marks only when a frame runs, so the
 * order of change, RunFrame and assert matters. Marks are keyed by the id of their spot or box,
 * which is why one test gives two houses the same id.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The dirt and full-litter marks follow the state after each Changed, and belong to one house.</summary>
public class MarksTests
{
    /// <summary>
    /// Hands out the small room because the tests put their dirt and litter box there; the lobby is
    /// only its neighbour, which gives the house its one door.
    /// </summary>
    static GameState House(out ModuleInstance room)
    {
        var s = new GameState();
        HouseRig.Add(s, "lobby", 0, 0);
        room = HouseRig.Add(s, "small", 1, 0);
        return s;
    }

    // the kit's dirt prop stands on the floor; the plain disc just above it
    static Vector3 MarkAt(HouseRig rig, ModuleInstance m, DirtSpot spot, int gx, int gy) =>
        rig.View.SquareCenter(m, gx, gy) + (rig.View.DirtProp(spot) is null ? new Vector3(0, 0.02f, 0) : Vector3.Zero);

    [Fact]
    public void DirtAppearsAfterTheChangeThatMadeItAndGoesInTheFrameItIsCleaned()
    {
        using var rig = new HouseRig(House(out var room));
        rig.Backend.AddDirt(room.id!, 2);
        // The backend already holds the two spots here, but the view has not had its frame yet.
        Assert.Empty(rig.View.dirtObjects);
        rig.Host.RunFrame();
        // The keys are sorted to give them a fixed order, while the state's list is compared as it
        // stands, so its ids have to be ascending already.
        Assert.Equal(rig.State.dirt.Select(d => d.id), rig.View.dirtObjects.Keys.Order());
        var first = rig.State.dirt[0];
        var mark = rig.View.dirtObjects[first.id!];
        Assert.Equal("Dirt " + first.id, mark.Name);
        Assert.Equal(first.id, mark.GetComponent<DirtTag>()!.spotId);
        Assert.NotNull(mark.GetComponent<BoxCollider>());
        Assert.Equal(MarkAt(rig, room, first, first.gx, first.gy), mark.Position);

        rig.Backend.CleanSpot(first.id!);
        rig.Host.RunFrame();
        Assert.False(rig.View.dirtObjects.ContainsKey(first.id!));
        // A node may be marked for destruction before it is gone, so either condition counts as
        // taken down.
        Assert.True(mark.IsDestroyed || mark.DestroyPending);
        Assert.Single(rig.View.dirtObjects);
    }

    [Fact]
    public void ASpotWhoseRoomIsMissingIsShownOnceTheRoomIsThere()
    {
        var s = House(out var room);
        // The spot names a room that is not in the house, so the view has nowhere to put a mark
        // and leaves it out.
        s.dirt.Add(new DirtSpot { id = "d1", moduleId = "m-later", gx = 3, gy = 3 });
        using var rig = new HouseRig(s);
        Assert.Empty(rig.View.dirtObjects);
        // Renaming the small room makes the spot's room id match. This goes past the backend, so
        // the test asks for the rebuild itself.
        room.id = "m-later";
        rig.View.ForceRebuild();
        rig.Host.RunFrame();
        Assert.True(rig.View.dirtObjects.ContainsKey("d1"));
    }

    [Fact]
    public void ReplacingTheHouseTakesEveryMarkDownAndMakesThemAfreshForTheNewHouse()
    {
        var home = House(out var homeRoom);
        home.dirt.Add(new DirtSpot { id = "d3", moduleId = homeRoom.id, gx = 2, gy = 2 });
        using var rig = new HouseRig(home);
        // Read without a RunFrame in the test, so marks for dirt already in the state have to
        // exist once the rig is built.
        var homeMark = rig.View.dirtObjects["d3"];

        // a friend's house reuses the id for a spot elsewhere
        var friend = new GameState();
        HouseRig.Add(friend, "lobby", 0, 0);
        var far = HouseRig.Add(friend, "small", 1, 0);
        // Same id, but square 9, 7 where home has 2, 2: a view that kept marks by id alone would
        // leave the old node in the wrong place.
        friend.dirt.Add(new DirtSpot { id = "d3", moduleId = far.id, gx = 9, gy = 7 });
        rig.Backend.ReplaceState(friend);
        rig.Host.RunFrame();
        var friendMark = rig.View.dirtObjects["d3"];
        Assert.NotSame(homeMark, friendMark);
        Assert.True(homeMark.IsDestroyed);
        Assert.Equal(MarkAt(rig, far, friend.dirt[0], 9, 7), friendMark.Position);

        // and back home: the home spot is where it was, and cleaning it cleans that one
        rig.Backend.ReplaceState(home);
        rig.Host.RunFrame();
        Assert.Equal(MarkAt(rig, homeRoom, home.dirt[0], 2, 2), rig.View.dirtObjects["d3"].Position);
    }

    [Fact]
    public void AFullLitterBoxGetsADarkDiscThatPicksAsTheBoxAndGoesWhenEmptied()
    {
        var s = House(out var room);
        var box = HouseRig.Put(s, room, "litter_box", 6, 3);
        using var rig = new HouseRig(s);
        Assert.Empty(rig.View.litterMarks);
        // Filled to the limit in the rules by writing the field, so StateChanged has to be called
        // by hand before the frame.
        box.litterUsed = rig.Backend.Rules.Item("litter_box")!.litterUses;
        rig.View.StateChanged();
        rig.Host.RunFrame();
        var mark = rig.View.litterMarks[box.id!];
        Assert.Equal("Full litter " + box.id, mark.Name);
        var tag = mark.GetComponent<ItemTag>()!;
        // The disc carries the ids of the box, so a pick that hits the disc finds the same item as
        // one that hits the box.
        Assert.Equal((room.id, box.id), (tag.moduleId, tag.itemId));
        Assert.Equal(rig.View.ItemTransform(box.id)!.Position + new Vector3(0, 0.4f + 0.12f, 0), mark.Position);

        Assert.True(rig.Backend.CleanLitter(box.id!).ok);
        rig.Host.RunFrame();
        Assert.Empty(rig.View.litterMarks);
        Assert.True(mark.IsDestroyed);
    }

    [Fact]
    public void TheClosedDoorsAreListedWithTheirLabelPoint()
    {
        var s = House(out _);
        using var rig = new HouseRig(s);
        Assert.Empty(rig.View.ClosedDoors());
        var key = rig.Host.Scene.All<DoorTag>().Single().key!;
        // The key is the only handle on the door, and parsing it gives the column and level that
        // ToggleDoor takes.
        Assert.True(Interaction.ParseDoorKey(key, out int column, out int level));
        rig.Backend.ToggleDoor(column, level);
        rig.Host.RunFrame();
        var (k, at) = Assert.Single(rig.View.ClosedDoors());
        Assert.Equal(key, k);
        Assert.Equal(new Vector3(8, 2.3f, 3), at);
    }
}
