/*
 * Exercises moving a placed item to another cell or room through the backend's RelocateItem. A
 * test builds a backend from the shared house fixture, seeds rooms, items or cats straight into
 * its state, then runs the move through Done or Refused with the expected Spanish text. The
 * assertions read the same live objects the backend changed, so references taken before the call
 * show the result after it.
 */
using Tobrisca.Core.Tests.Fixtures;
using static Tobrisca.Core.Tests.Operations.HouseOpsFixture;

namespace Tobrisca.Core.Tests.Operations;

public class RelocateItemTests
{
    /// <summary>
    /// Single throws unless exactly one room has this id, so the test's setup must have added "mA"
    /// first.
    /// </summary>
    static ModuleInstance RoomA(LocalBackend b) => b.State.modules.Single(m => m.id == "mA");

    /// <summary>
    /// Writes the cat straight into the state without any operation, so no capacity check runs
    /// here. A null station means the cat is in the room without working at anything.
    /// </summary>
    static CatInstance CatIn(GameState s, ModuleInstance room, string? station = null)
    {
        var c = new CatInstance { id = s.NewId("c"), def = "misha", moduleId = room.id, stationId = station };
        s.cats.Add(c);
        return c;
    }

    [Fact]
    public void AStationMovesToAnotherRoomAsTheSameItemWithItsWorkerAndNothingPaid()
    {
        var b = Backend(s => AddRoom(s, "mA", "taller", 3));
        var lobby = Lobby(b);
        var desk = lobby.items.First(i => i.def == "worker_desk");
        desk.level = 5;
        desk.jar = 3.5;
        desk.skin = "bg_beach";
        desk.queue.Add(new CraftJob { recipe = "r1" });
        var worker = CatIn(b.State, lobby, desk.id);
        double cookies = b.State.cookies;
        // A copy is needed: comparing the live dictionary with itself would pass even if the move
        // had taken or added items.
        var bag = new Dictionary<string, int>(b.State.inventory);

        var r = Done(b, o => o.RelocateItem(desk.id!, "mA", 8, 8, 1, "ignored"), "Escritorio movido");

        Assert.Equal(desk.id, r.id);
        // Reference equality shows the object itself changed lists, which is why level, jar, skin
        // and queue come along. The host argument "ignored" leaves no trace, as hostId is null
        // below.
        Assert.Same(desk, RoomA(b).items.Single());
        Assert.DoesNotContain(desk, lobby.items);
        Assert.Equal((8, 8, 1, null, 5, 3.5, "bg_beach", 1), (desk.gx, desk.gy, desk.rot, desk.hostId, desk.level, desk.jar, desk.skin, desk.queue.Count));
        Assert.Equal(("mA", desk.id), (worker.moduleId, worker.stationId));
        Assert.Equal(cookies, b.State.cookies);
        Assert.Equal(bag, b.State.inventory);
    }

    [Fact]
    public void ATableMovedSendsWhatStoodOnItToTheBagAndMayOverlapItsOwnOldSpot()
    {
        var b = Backend();
        var lobby = Lobby(b);
        var table = lobby.items.First(i => i.def == "table");
        AddItem(lobby, "iL", "lamp", 4, 0, host: table.id);
        // one square to the right of where it stands: the table must not block itself
        Done(b, o => o.RelocateItem(table.id!, lobby.id!, 5, 0, 0, null), "Mesa movido");
        Assert.Equal((5, 0), (table.gx, table.gy));
        Assert.DoesNotContain(lobby.items, i => i.id == "iL");
        Assert.Equal(1, b.State.inventory["lamp"]);
    }

    [Fact]
    public void AStationMovedInsideAFullRoomDoesNotCountAgainstItsOwnSlots()
    {
        var b = Backend(s =>
        {
            var a = AddRoom(s, "mA", "taller", 3);
            AddItem(a, "iD1", "worker_desk", 2, 2);
            AddItem(a, "iD2", "worker_desk", 8, 8);
        });
        // This refusal proves that two desks fill the room's station slots, so the move below
        // succeeds only if the moving desk is left out of the count.
        Refused(b, o => o.PlaceItem("mA", "worker_desk", 10, 2, 0, null), "La habitación no tiene más espacio para estaciones");
        Done(b, o => o.RelocateItem("iD1", "mA", 10, 2, 0, null), "Escritorio movido");
        // and a portal moved inside its own room is not its room's second portal
        var c = Backend(s => AddItem(AddRoom(s, "mA", "taller", 3), "iP", "portal", 8, 8));
        Done(c, o => o.RelocateItem("iP", "mA", 10, 8, 0, null), "Portal movido");
    }

    [Fact]
    public void RefusalsChangeNothing()
    {
        var b = Backend(s =>
        {
            var a = AddRoom(s, "mA", "taller", 3);
            AddItem(a, "iS", "sofa", 8, 8);
            // The item exists, but its definition is not found, and that gives the same answer as
            // a missing item or room.
            AddItem(a, "iX", "ghost", 4, 4);
            AddItem(a, "iL", "lamp", 0, 0);
        });
        Refused(b, o => o.RelocateItem("nope", "mA", 4, 4, 0, null), "No encontrado");
        Refused(b, o => o.RelocateItem("iS", "nope", 4, 4, 0, null), "No encontrado");
        Refused(b, o => o.RelocateItem("iX", "mA", 6, 6, 0, null), "No encontrado");
        Refused(b, o => o.RelocateItem("iS", "mA", 100, 4, 0, null), "Fuera de la habitación");
        // a tabletop item cannot stand on itself
        Refused(b, o => o.RelocateItem("iL", "mA", 0, 0, 0, "iL"), "Va sobre una mesa o repisa");
        // Comparing the ids in sequence also catches an item that was taken out and put back at
        // the end.
        Assert.Equal(["iS", "iX", "iL"], RoomA(b).items.Select(i => i.id));
    }

    [Fact]
    public void AWorkerWhoseNewRoomIsFullStaysAndLeavesTheStation()
    {
        var b = Backend(s => AddRoom(s, "mA", "taller", 3));
        var room = RoomA(b);
        // Filling up to the computed capacity keeps the room exactly full even if the fixture's
        // rules change.
        int capacity = PlotLogic.CatCapacity(b.Rules, room);
        for (int i = 0; i < capacity; i++) CatIn(b.State, room);
        var lobby = Lobby(b);
        var desk = lobby.items.First(i => i.def == "worker_desk");
        var worker = CatIn(b.State, lobby, desk.id);

        Done(b, o => o.RelocateItem(desk.id!, "mA", 8, 8, 0, null), "Escritorio movido");
        // The desk still moves. Only the cat stays behind, and its station is cleared because it
        // would otherwise point to a desk in a room the cat is not in.
        Assert.Equal((lobby.id, null), (worker.moduleId, worker.stationId));
    }
}
