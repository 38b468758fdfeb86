/*
 * Covers building on the plot: buying rooms and lifts, the free and paid paths, build hours, the
 * look of new rooms, and doors. Each test gets its own backend from HouseOpsFixture, with changes
 * to state or rules made before the backend exists. Operations then run through Refused or Done,
 * which check the event and state contract as well as the exact message. What the message can't
 * show is read from b.State, where a new room stands last in the module list.
 */
using Tobrisca.Core.Tests.Fixtures;
using static Tobrisca.Core.Tests.Operations.HouseOpsFixture;

namespace Tobrisca.Core.Tests.Operations;

public class BuildingOperationTests
{
    // Lobby at column 2, level 0; "taller" is free once, then 200 cookies, 10 madera, 3 tela and 2 hours.
    [Theory]
    [InlineData("no_such_room", 3, 0, "Ese módulo no se vende")]
    [InlineData("lobby", 3, 0, "Ese módulo no se vende")]
    [InlineData("taller", 9, 0, "Fuera del terreno")]
    [InlineData("taller", 2, 0, "Ese espacio ya está construido")]
    [InlineData("taller", 5, 0, "Debe tocar la casa")]
    [InlineData("cocina", 3, 0, "Falta: 30 Madera")]
    public void BuyModuleRefusesInOrder(string def, int x, int level, string message)
    {
        var b = Backend();
        Refused(b, o => o.BuyModule(def, x, level), message);
    }

    [Fact]
    public void FreeRoomIsBuiltAtOnceThenTheNextOneIsPaidAndTakesHours()
    {
        var b = Backend();
        var s = b.State;

        var first = Done(b, o => o.BuyModule("taller", 3, 0), "Taller construido (ruinas despejadas: +3 latas y botellas)");
        var room = s.modules.Single(m => m.id == first.id);
        Assert.Equal((3, 0, 1, 1, 0.0), (room.x, room.level, room.width, room.height, room.buildHoursLeft));
        // The free count drops to 0 and its key stays, so the next purchase is a paid one.
        Assert.Equal(0, s.freeModules["taller"]);
        Assert.Equal(3, s.inventory["cans_bottles"]);
        Assert.Equal(500, s.cookies);

        // Second one: 25 % dearer in materials, 2 h of work plus 30 min of ruin clearing.
        var second = Done(b, o => o.BuyModule("taller", 1, 0), "Taller en obra: 2,5 h con un constructor (ruinas despejadas: +3 latas y botellas)");
        Assert.Equal(2.5, s.modules.Single(m => m.id == second.id).buildHoursLeft);
        Assert.Equal(300, s.cookies);
        // 10 madera x 1.25 = 12.5, charged as 13. The cookie price carries no surcharge: 500 - 200
        // = 300.
        Assert.Equal(20 - 13, s.inventory["madera"]);
        Assert.Equal(0, s.inventory["tela"]); // used up: the key stays at 0
        Assert.Equal(6, s.inventory["cans_bottles"]);
        Assert.Same(s.modules[^1], s.modules.Single(m => m.id == second.id));
    }

    [Fact]
    public void BasementRoomTakesLongerAndClearsNoRuins()
    {
        // Without the free count the first taller is already a paid one, so its hours can be seen.
        var b = Backend(s => s.freeModules.Clear());
        // The 2 hours of the definition become 3 on level -1.
        Done(b, o => o.BuyModule("taller", 2, -1), "Taller en obra: 3 h con un constructor");
        Assert.False(b.State.inventory.ContainsKey("cans_bottles"));
    }

    [Fact]
    public void FreeBuildPaysNothingAndFinishesAtOnce()
    {
        var b = Backend();
        using (var events = new EventCounter(b))
        {
            b.DebugSetFreeBuild(true);
            Assert.Equal(1, events.Changed);
        }
        // The same purchase is refused for lack of madera in BuyModuleRefusesInOrder; here it
        // passes and the 20 madera stay untouched.
        var r = Done(b, o => o.BuyModule("cocina", 3, 0), "Cocina construido (ruinas despejadas: +3 latas y botellas)");
        Assert.Equal(0, b.State.modules.Single(m => m.id == r.id).buildHoursLeft);
        Assert.Equal(500, b.State.cookies);
        Assert.Equal(20, b.State.inventory["madera"]);
    }

    [Theory]
    [InlineData(1, "#F5C4A3", "dots")]
    [InlineData(5, "#EFB3BE", "stripes")]
    [InlineData(12, "#A8DDB9", "panels")]
    public void NewRoomsGetCheerfulWallsFromTheirId(int nextId, string color, string style)
    {
        // The next id decides the name of the new room, and its colour and pattern follow from
        // that id, so equal ids give equal walls.
        var b = Backend(s => s.nextId = nextId);
        var r = Done(b, o => o.BuyModule("taller", 3, 0), "Taller construido (ruinas despejadas: +3 latas y botellas)");
        var room = b.State.modules[^1];
        Assert.Equal("m" + nextId, r.id);
        Assert.Equal((color, style), (room.wallColor, room.wallStyle));
    }

    [Fact]
    public void ElevatorOnAnEmptyColumnBuysAPairUpwardsAndAnswersWithTheClickedPiece()
    {
        var b = Backend();
        var s = b.State;
        var r = Done(b, o => o.BuyModule("elevator", 3, 0),
            "Ascensor de los pisos 0 y 1 en obra: 1,5 h por piso con un constructor (ruinas despejadas: +3 latas y botellas)");

        // The lower piece is added first, so it stands second from the end whichever level was
        // asked for.
        var low = s.modules[^2];
        var high = s.modules[^1];
        Assert.Equal(r.id, low.id);
        // Only the piece on level 0 has ruins to clear: 1 h + 0.5 h. The message quotes this
        // longer time for both floors.
        Assert.Equal(("elevator", 3, 0, 1.5), (low.def, low.x, low.level, low.buildHoursLeft));
        Assert.Equal(("elevator", 3, 1, 1.0), (high.def, high.x, high.level, high.buildHoursLeft));
        Assert.NotEqual("#d9d2c3", high.wallColor);
        // The pair costs twice one piece: connectors pay no repeat surcharge.
        Assert.Equal(500 - 60, s.cookies);
        Assert.Equal(20 - 4, s.inventory["madera"]);
        Assert.Equal(3, s.inventory["cans_bottles"]);

        // Next to the lift a single piece is bought the ordinary way.
        var single = Done(b, o => o.BuyModule("elevator", 3, 2), "Ascensor en obra: 1 h con un constructor");
        Assert.Equal((3, 2), (s.modules[^1].x, s.modules[^1].level));
        Assert.Equal(single.id, s.modules[^1].id);
        // One more piece at the plain price of 30: 60 + 30 = 90 spent in all.
        Assert.Equal(500 - 90, s.cookies);
    }

    [Fact]
    public void ElevatorThatCannotGoUpGoesDownAndStillAnswersTheClickedLevel()
    {
        var b = Backend(s => s.freeBuild = true);
        var s = b.State;
        var r = Done(b, o => o.BuyModule("elevator", 3, 1), "Ascensor de los pisos 0 y 1 construido (ruinas despejadas: +3 latas y botellas)");
        // The answer carries the id of the piece on the requested level 1, although the pair was
        // completed downwards and level 0 comes first in the list.
        Assert.Equal(1, s.modules.Single(m => m.id == r.id).level);
        Assert.Equal(0, s.modules[^2].level);
    }

    [Fact]
    public void ElevatorPairRefusals()
    {
        var b = Backend();
        Refused(b, o => o.BuyElevatorPair(3, 0, 2), "El ascensor se construye en dos pisos seguidos");
        Refused(b, o => o.BuyElevatorPair(6, 0, 1), "Debe tocar la casa");
        // A direct change between calls is fine, since each Refused compares with the state just
        // before its own operation. The pair costs 60, so 50 are missing.
        b.State.cookies = 10;
        Refused(b, o => o.BuyElevatorPair(3, 0, 1), "Falta: 50 cookies");

        // The edit runs before the rules are indexed, so the lift is missing from the lookups too.
        var noLift = Backend(edit: r => r.modules.RemoveAll(m => m.id == "elevator"));
        Refused(noLift, o => o.BuyElevatorPair(3, 0, 1), "Ese módulo no se vende");
    }

    [Fact]
    public void ElevatorPairRefusesALiftThatIsNotForSale()
    {
        // The lift is still defined here but not for sale, and both ways of buying it must refuse.
        var b = Backend(edit: r => r.modules.Single(m => m.id == "elevator").buyable = false);
        Refused(b, o => o.BuyElevatorPair(3, 0, 1), "Ese módulo no se vende");
        Refused(b, o => o.BuyModule("elevator", 3, 0), "Ese módulo no se vende");
    }

    [Fact]
    public void FreeLiftPairSpendsOneFreeCount()
    {
        var b = Backend(s => s.freeModules["elevator"] = 1);
        // The levels may be given in either order. One free count pays for both pieces, not one
        // each.
        Done(b, o => o.BuyElevatorPair(3, 1, 0), "Ascensor de los pisos 0 y 1 construido (ruinas despejadas: +3 latas y botellas)");
        Assert.Equal(0, b.State.freeModules["elevator"]);
        Assert.Equal(500, b.State.cookies);
        // Skip(1) leaves out the lobby, the first module of a new game.
        Assert.All(b.State.modules.Skip(1), m => Assert.Equal(0, m.buildHoursLeft));

        // The next pair is paid again.
        Done(b, o => o.BuyElevatorPair(1, 0, 1), "Ascensor de los pisos 0 y 1 en obra: 1,5 h por piso con un constructor (ruinas despejadas: +3 latas y botellas)");
        Assert.Equal(440, b.State.cookies);
    }

    [Fact]
    public void DoorClosesAndOpensAgain()
    {
        // Lobby (2) | A (3): the only door of A shuts it in.
        var b = Backend(s => AddRoom(s, "mA", "taller", 3));
        Done(b, o => o.ToggleDoor(3, 0), "Puerta cerrada: la habitación queda encerrada");
        // A door is keyed by the column of the room on its right and the level, so the wall
        // between columns 2 and 3 is "3,0".
        Assert.Equal(["3,0"], b.State.closedDoors);
        Done(b, o => o.ToggleDoor(3, 0), "Puerta abierta");
        Assert.Empty(b.State.closedDoors);

        // Lobby (2) | A (3) | B (4): A keeps its other door, and the lobby is never shut in.
        var c = Backend(s => { AddRoom(s, "mA", "taller", 3); AddRoom(s, "mB", "taller", 4); });
        // Door 3 is the lobby's only door as well, yet the message doesn't speak of a room shut
        // in.
        Done(c, o => o.ToggleDoor(3, 0), "Puerta cerrada");
    }

    [Theory]
    [InlineData(0, 0)]   // nothing at column -1
    [InlineData(4, 0)]   // nothing at column 4: A ends at 4 but has no neighbour there
    [InlineData(2, 1)]   // nothing on level 1
    [InlineData(int.MinValue, 0)]
    public void NoDoorWhereNoRoomEndsAgainstAnother(int column, int level)
    {
        var b = Backend(s => AddRoom(s, "mA", "taller", 3));
        Refused(b, o => o.ToggleDoor(column, level), "Ahí no hay puerta");
    }

    [Fact]
    public void NoDoorInsideAWideRoom()
    {
        // Lobby (2) | Grande (3-4) | B (5): column 4 is the middle of Grande, not a wall.
        var b = Backend(s => { AddRoom(s, "mG", "grande", 3, width: 2); AddRoom(s, "mB", "taller", 5); });
        Refused(b, o => o.ToggleDoor(4, 0), "Ahí no hay puerta");
        // Column 5 is where Grande ends and B begins. It is B's only door, so B is the room shut
        // in; Grande still has door 3.
        Done(b, o => o.ToggleDoor(5, 0), "Puerta cerrada: la habitación queda encerrada");
    }
}
