/*
 * Turns the player's building actions into changes of the shared State. A purchase or upgrade runs
 * in a fixed order: find the definition or room, let PlotLogic or Rooms judge it, check the price,
 * then pay and change state, so a refusal returns before anything is touched. BuyModule hands a
 * lift that has no column yet to BuyElevatorPair, and both create rooms through NewRoom. Building
 * and upgrade time is only written on the room here, as hours left. Notify runs once the state is
 * complete, before the result text is put together.
 */
using System.Globalization;

namespace Tobrisca.Core;

// Buying rooms and lifts, room upgrades, doors and the free-build switch.
public partial class LocalBackend
{
    /// <summary>
    /// Bag key under which both purchase paths credit the junk from cleared ruins.
    /// </summary>
    private const string JunkKey = "cans_bottles";

    public OpResult BuyModule(string moduleDefId, int x, int level)
    {
        var s = State;
        var def = Rules.Module(moduleDefId);
        if (def == null || !def.buyable) return OpResult.Fail("Ese módulo no se vende");

        // A lift joining an existing column is bought as one ordinary room below; anywhere else it
        // has to start as a pair of two floors.
        if (def.connector == Navigation.Elevator && !PlotLogic.ElevatorColumnAt(Rules, s, x, level))
        {
            // The floor above is tried first. When it fails, the floor below is passed on
            // unchecked, because BuyElevatorPair checks the pair again and reports the reason.
            int other = PlotLogic.CanPlaceElevatorPair(Rules, s, def, x, level, level + 1).check.ok ? level + 1 : level - 1;
            return BuyElevatorPair(x, level, other);
        }

        var placement = PlotLogic.CanPlaceModule(Rules, s, def, x, level);
        if (!placement.check.ok) return OpResult.Fail(placement.check.reason);

        var cost = Costs.Module(Rules, s, def);
        if (!Costs.CanAfford(s, cost)) return OpResult.Fail(Costs.Missing(s, cost, Rules));

        Costs.Pay(s, cost);
        if (cost.free) SpendFreeCount(def);

        var room = NewRoom(def.id, x, level, def.width, def.height);
        // Hours stay at zero for a free room or in free build, and the message below reads that
        // zero as already built.
        if (!cost.free && !s.freeBuild)
            room.buildHoursLeft = PlotLogic.BuildHours(Rules, s, def, placement.earthCells, placement.ruinCells);
        s.modules.Add(room);

        // Junk grows with the ruin cells covered: 2 cells at 3 pieces each would put 6 in the bag.
        int junk = placement.ruinCells * Rules.plot!.ruinJunk;
        if (placement.ruinCells > 0) Bag.Add(s, JunkKey, junk);

        Notify();

        string message = def.name + (room.buildHoursLeft > 0
            ? " en obra: " + PlayerText.Num(room.buildHoursLeft, "0.#") + " h con un constructor"
            : " construido");
        if (placement.ruinCells > 0) message += JunkNote(junk);
        return OpResult.Ok(message, room.id);
    }

    public OpResult BuyElevatorPair(int x, int level, int otherLevel)
    {
        var s = State;
        var def = Rules.Module(Navigation.Elevator);
        // The pair path is reached directly by the build input too: a lift that is not for sale is not sold here either.
        if (def == null || !def.buyable) return OpResult.Fail("Ese módulo no se vende");

        var pair = PlotLogic.CanPlaceElevatorPair(Rules, s, def, x, level, otherLevel);
        if (!pair.check.ok) return OpResult.Fail(pair.check.reason);

        var single = Costs.Module(Rules, s, def);
        // Both floors are paid as one price, so the player can never end up with half a pair.
        var cost = Costs.Times(single, 2);
        if (!Costs.CanAfford(s, cost)) return OpResult.Fail(Costs.Missing(s, cost, Rules));

        Costs.Pay(s, cost);
        // A free lift uses up one free count, as every other free room does.
        if (cost.free) SpendFreeCount(def);

        // The loop covers low and low + 1, whichever floor was clicked: level 3 with otherLevel 2
        // gives low 2 and builds floors 2 and 3.
        int low = Math.Min(level, otherLevel);
        int junk = 0;
        double hours = 0;
        string? clickedId = null;
        for (int l = low; l <= low + 1; l++)
        {
            // Each floor looks at its own ground before its room joins the list, so one can cost
            // earth hours and the other ruin hours plus junk.
            var cell = PlotLogic.Cell(Rules, s, x, l);
            var room = NewRoom(def.id, x, l, 1, 1);
            if (!cost.free && !s.freeBuild)
                room.buildHoursLeft = PlotLogic.BuildHours(Rules, s, def,
                    cell == CellState.Earth ? 1 : 0, cell == CellState.Ruin ? 1 : 0);
            if (cell == CellState.Ruin) junk += Rules.plot!.ruinJunk;
            // The message quotes hours per floor, so it takes the longer of the two and not their
            // sum.
            hours = Math.Max(hours, room.buildHoursLeft);
            s.modules.Add(room);
            // The result carries the id of the room on the clicked floor, not of the lower one.
            if (l == level) clickedId = room.id;
        }
        if (junk > 0) Bag.Add(s, JunkKey, junk);

        Notify();

        string message = "Ascensor de los pisos " + PlayerText.Num(low) + " y " + PlayerText.Num(low + 1)
            + (hours > 0 ? " en obra: " + PlayerText.Num(hours, "0.#") + " h por piso con un constructor" : " construido");
        if (junk > 0) message += JunkNote(junk);
        return OpResult.Ok(message, clickedId);
    }

    public OpResult UpgradeModule(string moduleId)
    {
        var s = State;
        var room = PlotLogic.Module(s, moduleId);
        var check = Rooms.CanUpgrade(Rules, s, room);
        if (!check.ok) return OpResult.Fail(check.reason);

        // CanUpgrade has passed, which is what the null-forgiving marks on the room and its next
        // level rely on.
        var up = Rooms.Next(Rules, room!)!;
        // Free build raises the level at once and takes no materials, though CanUpgrade still had
        // to agree.
        if (s.freeBuild)
        {
            room!.roomLevel = up.level;
        }
        else
        {
            // Materials are taken by adding negative amounts.
            foreach (var (key, qty) in Rooms.Cost(Rules, room!, up))
                Bag.Add(s, key, -qty);
            double hours = Rooms.UpgradeHours(Rules, s, up);
            if (hours > 0)
            {
                // The level stays as it is while hours remain; only an upgrade without hours
                // raises it here.
                room!.upgradeHoursLeft = hours;
            }
            else
            {
                room!.upgradeHoursLeft = 0;
                room.roomLevel = up.level;
            }
        }

        Notify();

        string name = Rules.Module(room.def)?.name ?? "Módulo";
        string message = room.upgradeHoursLeft > 0
            ? name + ": mejora a nivel " + PlayerText.Num(up.level) + " en obra ("
                + PlayerText.Num(room.upgradeHoursLeft, "0.###") + " h de constructor)"
            : name + " sube a nivel " + PlayerText.Num(up.level);
        return OpResult.Ok(message);
    }

    public OpResult ToggleDoor(int column, int level)
    {
        var s = State;
        // Doors are stored by the column of the wall and the floor, so column 4 on level 2 is
        // "4,2". Invariant formatting keeps the key the same under every system language.
        string key = column.ToString(CultureInfo.InvariantCulture) + "," + level.ToString(CultureInfo.InvariantCulture);

        // Widened to long so that the lowest int column cannot wrap around when 1 is subtracted.
        var left = PlotLogic.ModuleAt(s, (long)column - 1, level);
        // The left room must end at this column: inside a wide room there is no wall, and a key there would close nothing.
        if (left == null || (long)left.x + left.width != column
            || Navigation.DoorNeighbour(Rules, s, left, +1, level) == null)
            return OpResult.Fail("Ahí no hay puerta");

        // Only closed doors are stored. Remove tells whether the key was there, so one call both
        // opens a closed door and detects an open one.
        bool opened = s.closedDoors.Remove(key);
        if (!opened) s.closedDoors.Add(key);

        Notify();

        if (opened) return OpResult.Ok("Puerta abierta");
        // Asked after the key was added, and for the rooms on both sides, since closing one door
        // can shut in either.
        bool shutIn = Navigation.Locked(Rules, s, left) || Navigation.Locked(Rules, s, PlotLogic.ModuleAt(s, column, level));
        return OpResult.Ok(shutIn ? "Puerta cerrada: la habitación queda encerrada" : "Puerta cerrada");
    }

    /// <summary>
    /// Sets only the flag; hours already written on rooms are left alone.
    /// </summary>
    public void DebugSetFreeBuild(bool on)
    {
        State.freeBuild = on;
        Notify();
    }

    /// <summary>
    /// Builds the room without adding it to State.modules; the caller sets its hours first and then
    /// adds it.
    /// </summary>
    private ModuleInstance NewRoom(string? def, int x, int level, int width, int height)
    {
        var room = new ModuleInstance
        {
            id = State.NewId("m"),
            def = def,
            x = x,
            level = level,
            width = width,
            height = height,
        };
        CheerfulWalls(room);
        return room;
    }

    /// <summary>
    /// Lowers the count only where the module has an entry; callers use it only when the cost came
    /// out free.
    /// </summary>
    private void SpendFreeCount(ModuleDef def)
    {
        if (def.id != null && State.freeModules.TryGetValue(def.id, out var n))
            State.freeModules[def.id] = n - 1;
    }

    private static string JunkNote(int junk) =>
        " (ruinas despejadas: +" + PlayerText.Num(junk) + " latas y botellas)";
}
