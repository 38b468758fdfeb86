/*
 * Checks the placement, building-time, capacity and lookup rules of PlotLogic on small hand-made
 * houses. The placement tests start from House, which builds a new state on each call, so a test
 * may add rooms to its own copy; the others fill an empty GameState through Room and Item.
 * Positions are a column and a level, with level 0 at the ground and negative levels in the
 * basement. Refusals are compared by their exact Spanish text, so both the wording and the order
 * in which the checks run are fixed here.
 */
using static Tobrisca.Core.Tests.StructureFixture;

namespace Tobrisca.Core.Tests;

public class PlotLogicTests
{
    readonly RulesData rules = Rules();

    // Lobby (0,0), small (1,0), a two-level tower under construction at column 2 (levels 0-1),
    // a small floating at (7,1) and one at (5,3) that only a diagonal reaches.
    GameState House()
    {
        // The occupied cells are (0,0), (1,0), (2,0), (2,1), (7,1) and (5,3); the rows below can
        // be traced against these.
        var s = new GameState();
        Room(s, "lobby", 0, 0);
        Room(s, "small", 1, 0);
        Room(s, "tower", 2, 0, building: 5);
        Room(s, "small", 7, 1);
        Room(s, "small", 5, 3);
        return s;
    }

    /// <summary>
    /// The rows also fix which reason wins. At (4,2) a small room neither touches the house nor has
    /// anything below, and the answer is the missing contact, so contact is tested before support.
    /// At (3,1) the tower gives contact, and only then is the missing support reported.
    /// </summary>
    [Theory]
    [InlineData("small", 3, 1, "Necesita un módulo debajo", 0, 0)]   // beside the tower's upper level, nothing below
    [InlineData("small", 3, 0, null, 1, 0)]                          // same column at ground level: one ruin
    [InlineData("large", 2, -1, null, 0, 2)]                         // basement under one room
    [InlineData("hall", 7, 0, "Ese espacio ya está construido", 1, 0)] // occupied (7,1) comes before column 8 outside
    [InlineData("hall", 8, 0, "Fuera del terreno", 0, 0)]
    [InlineData("small", -1, 0, "Fuera del terreno", 0, 0)]
    [InlineData("small", 0, -3, "Fuera del terreno", 0, 0)]
    [InlineData("small", 0, 4, "Fuera del terreno", 0, 0)]
    [InlineData("small", 0, 0, "Ese espacio ya está construido", 0, 0)]
    [InlineData("small", 4, 2, "Debe tocar la casa", 0, 0)]          // (5,3) is only diagonal
    [InlineData("small", 4, 1, "Debe tocar la casa", 0, 0)]          // nothing at (3,1), (5,1), (4,0), (4,2)
    [InlineData("flat", 3, 0, "Debe tocar la casa", 0, 0)]           // no cells at all
    [InlineData("small", 1, 1, null, 0, 0)]                          // above the small room, beside the tower
    [InlineData("large", 3, 1, "Necesita un módulo debajo", 0, 0)]   // touching the tower, first column unsupported
    [InlineData("small", 2, 2, null, 0, 0)]                          // a building site supports and touches
    public void CanPlaceModule_refusals_in_order(string def, int x, int level, string? reason, int ruin, int earth)
    {
        var p = PlotLogic.CanPlaceModule(rules, House(), rules.Module(def)!, x, level);
        Assert.Equal(reason, p.check.reason);
        Assert.Equal(reason == null, p.check.ok);
        // The counts are compared on refusals too, where they hold what was counted before the
        // check stopped. The hall at (7,0) counts (7,0) as one ruin and then meets the occupied
        // (7,1), which means the cells are walked up each column before moving right.
        Assert.Equal((ruin, earth), (p.ruinCells, p.earthCells));
    }

    [Fact]
    public void CanPlaceModule_returns_a_fresh_placement_and_the_shared_pass()
    {
        var s = House();
        var a = PlotLogic.CanPlaceModule(rules, s, rules.Module("small")!, 3, 0);
        var b = PlotLogic.CanPlaceModule(rules, s, rules.Module("small")!, 3, 0);
        // Equal input must still give separate placement objects, while the successful check
        // inside them is one shared instance.
        Assert.NotSame(a, b);
        Assert.Same(Check.Pass, a.check);
    }

    /// <summary>
    /// The last row guards the test for neighbouring levels against overflow: in 32-bit arithmetic
    /// int.MinValue - int.MaxValue wraps to 1, which would look like two stacked levels.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 1, null, 1)]            // either order of the two levels
    [InlineData(3, 1, 0, null, 1)]
    [InlineData(3, 2, 1, "Necesita un módulo debajo", 0)] // a 1 x 2 footprint at level 1: (3,0) is empty
    [InlineData(3, 2, 4, "El ascensor se construye en dos pisos seguidos", 0)]
    [InlineData(3, 4, 2, "El ascensor se construye en dos pisos seguidos", 0)]
    [InlineData(3, 1, 1, "El ascensor se construye en dos pisos seguidos", 0)]
    [InlineData(3, int.MinValue, int.MaxValue, "El ascensor se construye en dos pisos seguidos", 0)]
    public void CanPlaceElevatorPair_checks_two_stacked_levels(int x, int level, int other, string? reason, int ruin)
    {
        // The lower of the two levels is the base, whichever comes first. Levels 0 and 1 cover
        // (3,0) and (3,1), and only the ground cell counts as ruin, hence 1.
        var p = PlotLogic.CanPlaceElevatorPair(rules, House(), rules.Module("elevator")!, x, level, other);
        Assert.Equal(reason, p.check.reason);
        Assert.Equal((ruin, 0), (p.ruinCells, p.earthCells));
    }

    [Fact]
    public void CanPlaceElevatorPair_footprint_is_two_high_at_the_lower_level()
    {
        var s = House();
        Room(s, "small", 1, 1);
        var lift = rules.Module("elevator")!;
        Assert.True(PlotLogic.CanPlaceElevatorPair(rules, s, lift, 1, 3, 2).check.ok);   // (1,2) stands on (1,1)
        // The same lift placed alone at (1,3) covers one cell whose neighbours are all empty, so
        // it is the pair's lower cell at (1,2) that makes the contact above.
        Assert.Equal("Debe tocar la casa", PlotLogic.CanPlaceModule(rules, s, lift, 1, 3).check.reason);
        // Level 3 is the top of the plot, so a pair reaching level 4 is refused although its lower
        // cell is inside.
        Assert.Equal("Fuera del terreno", PlotLogic.CanPlaceElevatorPair(rules, s, lift, 1, 3, 4).check.reason);
    }

    [Fact]
    public void ElevatorColumnAt_looks_one_level_below_and_above()
    {
        var s = new GameState();
        Room(s, "elevator", 4, 1);
        Assert.True(PlotLogic.ElevatorColumnAt(rules, s, 4, 0));
        Assert.True(PlotLogic.ElevatorColumnAt(rules, s, 4, 2));
        // An elevator on the asked level itself does not count, only one directly below or above.
        Assert.False(PlotLogic.ElevatorColumnAt(rules, s, 4, 1));
        Assert.False(PlotLogic.ElevatorColumnAt(rules, s, 5, 0));
    }

    [Theory]
    [InlineData(0, 0.05)]
    [InlineData(2, 0.05)]
    [InlineData(3, 0.15)]
    [InlineData(5, 0.15)]
    [InlineData(6, 0.4)]
    [InlineData(9, 0.4)]
    [InlineData(10, 1.0)]
    public void EarlyBuildFactor_by_finished_rooms(int finished, double factor)
    {
        var s = new GameState();
        Room(s, "small", 0, 5);                  // not the lobby by definition, but listed before it
        Room(s, "lobby", 0, 0);
        // Starts at 1 because the small room at (0,5) is already one of the finished rooms: for 3,
        // this adds two more.
        for (int i = 1; i < finished; i++) Room(s, "small", i, 0);
        Room(s, "stairs", 20, 0);                // connectors never count
        Room(s, "elevator", 21, 0);
        Room(s, "large", 22, 0, building: 3);    // nor do building sites
        Room(s, "small", 24, 0, building: 0.1);
        // The loop cannot go below that one room, so the case of zero takes it out again. It is at
        // index 0, as it was added first.
        if (finished == 0) s.modules.RemoveAt(0);
        Assert.Equal(factor, PlotLogic.EarlyBuildFactor(rules, s));
    }

    [Fact]
    public void EarlyBuildFactor_without_a_lobby_definition_skips_the_first_room_and_reads_appended_bands()
    {
        // The added band has to be read after the existing ones: 12 rooms are past the step at 10
        // and below 20, so the factor is 0.8 and no longer 1.0.
        var r = Rules(p => p.earlyBuild.Add(new EarlyBuildBand { rooms = 20, factor = 0.8 }));
        var s = new GameState();
        for (int i = 0; i < 13; i++) Room(s, "small", i, 0);   // the first stands in for the lobby: 12 count
        Assert.Equal(0.8, PlotLogic.EarlyBuildFactor(r, s));
        // Leaves 6 of the 13 rooms; the first is skipped, so 5 count.
        s.modules.RemoveRange(6, 7);                            // 5 count
        Assert.Equal(0.15, PlotLogic.EarlyBuildFactor(r, s));
        // A house without rooms has no first one to skip and must give the lowest band instead of
        // throwing.
        Assert.Equal(0.05, PlotLogic.EarlyBuildFactor(r, new GameState()));
    }

    /// <summary>
    /// A small room takes 4 hours. Any earth multiplies that by 1.5, and one cell or two makes no
    /// difference. Each ruin cell then adds half an hour. The order shows in the row with one of
    /// each: 4 x 1.5 + 0.5 = 6.5, whereas adding first would give 6.75.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 4.0)]
    [InlineData(0, 2, 5.0)]      // 2 x 30 minutes
    [InlineData(2, 0, 6.0)]      // basement factor 1.5
    [InlineData(1, 1, 6.5)]
    [InlineData(0, 1, 4.5)]
    public void BuildHours_with_earth_and_ruin_cells(int earth, int ruin, double fullHours)
    {
        var s = new GameState();
        Room(s, "lobby", 0, 0);
        var def = rules.Module("small")!;
        // With only the lobby no room counts yet, so the early factor 0.05 applies: 4 hours become
        // 0.2. The ten rooms added next bring the factor to 1.
        Assert.Equal(0.05 * fullHours, PlotLogic.BuildHours(rules, s, def, earth, ruin), 12);
        for (int i = 1; i <= 10; i++) Room(s, "small", i, 0);
        Assert.Equal(fullHours, PlotLogic.BuildHours(rules, s, def, earth, ruin), 12);
    }

    /// <summary>
    /// The rows fit 4 cats and 2 stations per cell, plus half of that for each level above the
    /// first. The large room has 2 cells, so level 2 gives 8 x 1.5 = 12 cats; the hall has 4, so
    /// level 3 gives 16 x 2 = 32.
    /// </summary>
    [Theory]
    [InlineData("small", 1, 0.0, 4, 2)]
    [InlineData("large", 2, 0.0, 12, 6)]
    [InlineData("hall", 3, 0.0, 32, 16)]
    [InlineData("large", 2, 1.0, 0, 0)]     // under construction
    [InlineData("stairs", 1, 0.0, 0, 0)]
    [InlineData("elevator", 1, 0.0, 0, 0)]
    [InlineData("gone", 1, 0.0, 4, 2)]      // an unknown definition counts as a room
    public void Capacities_by_room_level(string def, int roomLevel, double building, int cats, int stations)
    {
        var s = new GameState();
        var m = Room(s, def, 0, 0, building, roomLevel);
        Assert.Equal(cats, PlotLogic.CatCapacity(rules, m));
        Assert.Equal(stations, PlotLogic.StationSlots(rules, m));
    }

    [Fact]
    public void House_totals_count_cats_stations_and_cells()
    {
        var s = new GameState();
        var a = Room(s, "large", 0, 0);
        var b = Room(s, "small", 2, 0);
        Room(s, "stairs", 3, 0);
        Room(s, "hall", 4, 0, building: 2);
        Item(a, "desk");
        Item(a, "desk", 4);
        Item(a, "pillar");
        Item(a, "gone");
        Item(b, "desk");
        s.cats.Add(new CatInstance { moduleId = a.id });
        s.cats.Add(new CatInstance { moduleId = a.id });
        s.cats.Add(new CatInstance { moduleId = null });

        // Only the large and the small room add places; the stairs and the unfinished hall add
        // none.
        Assert.Equal(8 + 4, PlotLogic.TotalCatCapacity(rules, s));
        // The pillar is no station, and an item with an unknown definition is not counted as one
        // either.
        Assert.Equal(2, PlotLogic.StationsIn(rules, a));
        Assert.Equal(3, PlotLogic.StationCount(rules, s));
        Assert.Equal(2, PlotLogic.CatsIn(s, a.id));
        // A null id counts the cats that are in no room.
        Assert.Equal(1, PlotLogic.CatsIn(s, null));
        Assert.Equal(0, PlotLogic.CatsIn(s, b.id));
        // Large 2, small 1, stairs 2, hall 4: connectors and building sites take up cells even
        // though they hold no cats.
        Assert.Equal(2 + 1 + 2 + 4, PlotLogic.BuiltCells(s));
        // The top level is 1 although all rooms are based at 0, because the height of a room
        // counts. An empty house gives 0 for both, as checked at the end.
        Assert.Equal((0, 1), (PlotLogic.MinBuiltLevel(s), PlotLogic.MaxBuiltLevel(s)));
        Room(s, "small", 0, -2);
        Assert.Equal((-2, 1), (PlotLogic.MinBuiltLevel(s), PlotLogic.MaxBuiltLevel(s)));
        Assert.Equal((0, 0), (PlotLogic.MinBuiltLevel(new GameState()), PlotLogic.MaxBuiltLevel(new GameState())));
    }

    [Fact]
    public void Lookups_by_cell_and_id()
    {
        var s = new GameState();
        var hall = Room(s, "hall", 2, 0);
        var twin = Room(s, "small", 3, 1);        // overlaps the hall: the first in list order wins
        var lamp = Item(twin, "pillar");
        Assert.Same(hall, PlotLogic.ModuleAt(s, 3, 1));
        // The hall covers columns 2-3 and levels 0-1, so column 4 and level 2 are the first cells
        // past its edges.
        Assert.Null(PlotLogic.ModuleAt(s, 4, 0));
        Assert.Null(PlotLogic.ModuleAt(s, 2, 2));
        Assert.Same(twin, PlotLogic.Module(s, twin.id));
        Assert.Null(PlotLogic.Module(s, "m99"));
        Assert.Same(twin, PlotLogic.FindItemModule(s, lamp.id, out var found));
        Assert.Same(lamp, found);
        // The variable still holds the lamp from the lookup before, so the null afterwards shows
        // that a failed lookup clears it.
        Assert.Null(PlotLogic.FindItemModule(s, "nope", out found));
        Assert.Null(found);

        Assert.Equal(CellState.Built, PlotLogic.Cell(rules, s, 2, 1));
        Assert.Equal(CellState.Earth, PlotLogic.Cell(rules, s, 2, -1));
        Assert.Equal(CellState.Ruin, PlotLogic.Cell(rules, s, 40, 0));   // bounds not consulted
        // An empty cell is earth below level 0, ruin at level 0 and air above it.
        Assert.Equal(CellState.Air, PlotLogic.Cell(rules, s, 0, 1));
        Assert.True(PlotLogic.InPlot(rules, 7, 3));
        Assert.False(PlotLogic.InPlot(rules, 8, 0));
        Assert.False(PlotLogic.InPlot(rules, 0, -3));

        var large = rules.Module("large")!;
        // The first pair is the cell asked about, the second the corner of the footprint. The
        // large room is 2 wide, so from column 1 it covers the hall cell at column 2, which
        // therefore no longer counts as outside.
        Assert.True(PlotLogic.IsBuiltOutside(s, 2, 0, 0, 0, large));   // hall cell outside columns 0-1
        Assert.False(PlotLogic.IsBuiltOutside(s, 2, 0, 1, 0, large));  // inside the footprint
        Assert.False(PlotLogic.IsBuiltOutside(s, 0, 0, 2, 0, large));  // outside but empty
    }

    [Fact]
    public void Rooms_from_a_save_at_the_edge_of_the_int_range_do_not_wrap()
    {
        var s = new GameState();
        // The right edge, x + width, lies beyond int.MaxValue. With wrapping arithmetic the column
        // int.MinValue + 2 would appear 4 columns into this room, inside its width of 10, and the
        // real cell at int.MaxValue could be missed.
        s.modules.Add(new ModuleInstance { id = "m1", def = "small", x = int.MaxValue - 1, level = 0, width = 10, height = 1 });
        Assert.Null(PlotLogic.ModuleAt(s, int.MinValue + 2, 0));
        Assert.NotNull(PlotLogic.ModuleAt(s, int.MaxValue, 0));
    }
}
