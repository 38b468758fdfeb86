/*
 * Checks the DecorLogic rules that decide what may stand, hang or lie where in a room, and from
 * which square an item is reached. Each test builds its rooms and items through StructureFixture
 * and compares the answer exactly, refusal text included. Items go into a room directly, without
 * asking CanPlace, so a test can hold items outside the grid or without a definition. Positions
 * are grid squares, with row 0 at the front; a one-column room is 16 across, 12 deep and 8 up the
 * wall, and the expected numbers rest on that size. Furnished gives CanPlace_refusals its shared
 * layout, while the other tests build their own.
 */
using static Tobrisca.Core.Tests.StructureFixture;

namespace Tobrisca.Core.Tests;

public class DecorLogicTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so Rules() runs again for each
    /// one.
    /// </summary>
    readonly RulesData rules = Rules();

    /// <summary>
    /// Depth stays 12 in all three rows: the large room doubles only the width of the small one,
    /// and the hall also doubles the height.
    /// </summary>
    [Theory]
    [InlineData("small", 16, 12, 8)]
    [InlineData("large", 32, 12, 8)]
    [InlineData("hall", 32, 12, 16)]
    public void Grid_of_the_default_plot(string def, int w, int d, int h)
    {
        var s = new GameState();
        Assert.Equal(new DecorLogic.GridSize(w, d, h), DecorLogic.Grid(rules, Room(s, def, 0, 0)));
    }

    [Theory]
    [InlineData(1, 1, 2, 4)]     // 2.5 -> 2 across, 3.5 -> 4 up
    [InlineData(3, 1, 8, 4)]     // 7.5 -> 8
    [InlineData(-2, 1, 0, 4)]    // a damaged room has no squares rather than a negative count
    public void Grid_rounds_halves_to_even(int width, int height, int w, int h)
    {
        // Squares across are 5 * width / 2 and squares up are 7 * height / 2. Depth is 5 / 2 = 2.5
        // in each row, which rounds to 2, so the assertion holds it as a constant. A width of -2
        // gives -5, which is held at 0.
        var r = Rules(p => { p.cellWidth = 5; p.cellDepth = 5; p.levelHeight = 7; p.gridSquare = 2; });
        var g = DecorLogic.Grid(r, new ModuleInstance { width = width, height = height });
        Assert.Equal((w, 2, h), (g.W, g.D, g.H));
    }

    /// <summary>
    /// An odd rotation swaps width and depth, and a negative one counts too: at -1 the 3 x 1 table
    /// is 1 x 3, as at 1 and 3. The painting ignores rotation and stays 3 x 1 at rotation 1.
    /// </summary>
    [Theory]
    [InlineData("table", 0, 3, 1)]
    [InlineData("table", 1, 1, 3)]
    [InlineData("table", 2, 3, 1)]
    [InlineData("table", 3, 1, 3)]
    [InlineData("table", -1, 1, 3)]
    [InlineData("rug", 1, 2, 3)]
    [InlineData("painting", 1, 3, 1)]
    [InlineData("vase", 1, 2, 1)]
    [InlineData("chandelier", 1, 2, 2)]
    public void Footprint_under_rotation(string def, int rot, int w, int d)
    {
        DecorLogic.Footprint(rules.Item(def)!, rot, out int fw, out int fd);
        Assert.Equal((w, d), (fw, fd));
    }

    /// <summary>
    /// The zones are the two outermost columns on each side, 0-1 and 14-15, in the four middle rows
    /// 4-7. The false rows sit one square beyond each edge, so a zone grown by one square fails
    /// here.
    /// </summary>
    [Theory]
    [InlineData(0, 4, true)]
    [InlineData(1, 7, true)]
    [InlineData(14, 4, true)]
    [InlineData(15, 7, true)]
    [InlineData(0, 3, false)]
    [InlineData(0, 8, false)]
    [InlineData(2, 5, false)]
    [InlineData(13, 6, false)]
    public void Door_zones_of_a_one_column_room(int gx, int gy, bool inZone)
    {
        Assert.Equal(inZone, DecorLogic.InDoorZone(new DecorLogic.GridSize(16, 12, 8), gx, gy));
    }

    /// <summary>
    /// Builds the blocked map PathOk reads, where true means a square nobody can walk through.
    /// Squares must lie inside w x d, or the array access throws.
    /// </summary>
    static bool[,] Walls(int w, int d, params (int x, int y)[] squares)
    {
        var b = new bool[w, d];
        foreach (var (x, y) in squares) b[x, y] = true;
        return b;
    }

    /// <summary>
    /// Lists the squares of column x over rows 0 to 11, leaving out the skipped rows. The 12 is the
    /// depth of the one-column room, so the helper only suits grids of that depth.
    /// </summary>
    static (int, int)[] Column(int x, params int[] skip) =>
        Enumerable.Range(0, 12).Where(y => !skip.Contains(y)).Select(y => (x, y)).ToArray();

    [Fact]
    public void PathOk_walks_round_obstacles_between_the_doors()
    {
        var g = new DecorLogic.GridSize(16, 12, 8);
        Assert.True(DecorLogic.PathOk(Walls(16, 12), g));
        // A full column leaves no way from left to right; leaving out row 0 alone is enough to
        // open one again.
        Assert.False(DecorLogic.PathOk(Walls(16, 12, Column(8)), g));
        Assert.True(DecorLogic.PathOk(Walls(16, 12, Column(8, 0)), g));     // a gap at the front wall
        // All eight squares of the left door zone are blocked while the rest of the room is free,
        // so a path needs an open square in the door itself.
        var leftDoor = new[] { (0, 4), (0, 5), (0, 6), (0, 7), (1, 4), (1, 5), (1, 6), (1, 7) };
        Assert.False(DecorLogic.PathOk(Walls(16, 12, leftDoor), g));
        // A size larger than the grid handed in treats the missing squares as walls, never throws.
        Assert.False(DecorLogic.PathOk(Walls(8, 12), g));
    }

    /// <summary>
    /// A rectangle covers x up to but not including x + width, so 0 + 2 and a start at 2 do not
    /// meet. The fourth row is a cross in which neither holds a corner of the other, yet they share
    /// square (2,0). The last row has an end, int.MaxValue + 5, that does not fit in an int, and
    /// must still answer false.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, 2, 1, 1, 2, 2, true)]
    [InlineData(0, 0, 2, 2, 2, 0, 2, 2, false)]   // edges touch only
    [InlineData(0, 0, 2, 2, 0, 2, 2, 2, false)]
    [InlineData(0, 0, 5, 1, 2, -3, 1, 5, true)]
    [InlineData(int.MaxValue, 0, 5, 1, int.MinValue, 0, 5, 1, false)]
    public void Overlaps_of_half_open_rectangles(int ax, int ay, int aw, int ad, int bx, int by, int bw, int bd, bool hit)
    {
        Assert.Equal(hit, DecorLogic.Overlaps(ax, ay, aw, ad, bx, by, bw, bd));
        // The same pair with the arguments exchanged, since the answer must not depend on which
        // rectangle comes first.
        Assert.Equal(hit, DecorLogic.Overlaps(bx, by, bw, bd, ax, ay, aw, ad));
    }

    [Fact]
    public void FloorBlocked_marks_floor_items_only_clipped_to_the_grid()
    {
        var s = new GameState();
        var room = Room(s, "small", 0, 0);
        // Rotation 1 turns the table to 1 x 3, so it fills (5,2), (5,3) and (5,4). The rug, the
        // chandelier and the item without a definition must leave no mark.
        var table = Item(room, "table", 5, 2, rot: 1);
        Item(room, "rug", 0, 0);
        Item(room, "chandelier", 0, 0);
        Item(room, "gone", 9, 9);
        Item(room, "pillar", 15, 11);
        // The 2 x 2 desk covers columns 15-16 and rows -1 to 0; only (15,0) is inside the grid.
        // The pillar below it lies wholly outside and adds nothing.
        Item(room, "desk", 15, -1);
        Item(room, "pillar", int.MaxValue, int.MinValue);

        var b = DecorLogic.FloorBlocked(rules, room, null);
        Assert.Equal((16, 12), (b.GetLength(0), b.GetLength(1)));
        var marked = new List<(int, int)>();
        // Columns form the outer loop, so the squares come out by x and then y, the order the
        // expected list is written in.
        for (int x = 0; x < 16; x++)
            for (int y = 0; y < 12; y++)
                if (b[x, y]) marked.Add((x, y));
        Assert.Equal([(5, 2), (5, 3), (5, 4), (15, 0), (15, 11)], marked);

        // Passing an item's id leaves that item out of the map and keeps the others, here the
        // pillar in the far corner.
        var without = DecorLogic.FloorBlocked(rules, room, table.id);
        Assert.False(without[5, 3]);
        Assert.True(without[15, 11]);
    }

    // A finished one-column room (16 x 12 floor, 8 up the wall) with a turned table (5,2)-(5,4) holding a lamp,
    // a pillar at (1,3), a desk (8,8), a rug (3,9)-(5,10), a painting (0,5)-(2,5), a chandelier (10,0)-(11,1),
    // a bed and a portal. A second room holds a vase stand (a non-surface desk) and a ghost item.
    static (GameState s, ModuleInstance room, Dictionary<string, string?> ids) Furnished()
    {
        var s = new GameState();
        var room = Room(s, "small", 0, 0);
        var other = Room(s, "small", 1, 0);
        var table = Item(room, "table", 5, 2, rot: 1);
        Item(room, "lamp", 5, 2, host: table.id);
        Item(room, "pillar", 1, 3);
        var desk = Item(room, "desk", 8, 8);
        Item(room, "rug", 3, 9);
        Item(room, "painting", 0, 5);
        Item(room, "chandelier", 10, 0);
        Item(room, "bed", 12, 0);
        Item(room, "portal", 12, 10);
        // The ids stand for the host argument in the test rows: "ghost" is an item of this room
        // with no definition, "far" a real table in the other room, and "none" a null host.
        var ghost = Item(room, "gone", 13, 3);
        var far = Item(other, "table", 0, 0);
        return (s, room, new() { ["table"] = table.id, ["desk"] = desk.id, ["ghost"] = ghost.id, ["far"] = far.id, ["none"] = null });
    }

    [Theory]
    // floor
    [InlineData("pillar", -1, 0, 0, "none", "Fuera de la habitación")]
    [InlineData("desk", 15, 0, 0, "none", "Fuera de la habitación")]
    [InlineData("table", 0, 10, 1, "none", "Fuera de la habitación")]   // turned: 1 x 3 from row 10
    [InlineData("table", 0, 10, 0, "none", null)]
    [InlineData("pillar", 5, 3, 0, "none", "Ahí ya hay algo")]         // under the turned table
    [InlineData("pillar", 6, 3, 0, "none", null)]
    [InlineData("pillar", 13, 3, 0, "none", null)]                     // an unknown item blocks nothing
    [InlineData("desk", 0, 4, 0, "none", "Deja libre la puerta")]
    [InlineData("desk", 3, 4, 0, "none", null)]
    [InlineData("desk", 0, 3, 0, "none", "Deja libre la puerta")]      // column first: (0,4) before (1,3)
    [InlineData("desk", 1, 2, 0, "none", "Ahí ya hay algo")]           // (1,3) before the door rows
    [InlineData("pillar", 14, 6, 0, "none", "Deja libre la puerta")]
    // one per room, portals
    [InlineData("bed", 9, 2, 0, "none", "Uno por habitación")]
    [InlineData("portal", 9, 2, 0, "none", "Esta habitación ya tiene un portal")]
    // wall
    [InlineData("painting", 0, 7, 0, "none", null)]
    [InlineData("painting", 0, 8, 0, "none", "Fuera de la pared")]
    [InlineData("painting", 14, 0, 1, "none", "Fuera de la pared")]    // never turns: still 3 across
    [InlineData("painting", 2, 5, 0, "none", "Ahí ya hay algo en la pared")]
    [InlineData("painting", 5, 2, 0, "none", null)]                    // floor items are not on the wall
    // tabletop
    [InlineData("lamp", 5, 3, 0, "table", null)]
    [InlineData("lamp", 5, 2, 0, "table", "Ahí ya hay algo encima")]
    [InlineData("lamp", 6, 3, 0, "table", "No cabe sobre la superficie")]
    [InlineData("vase", 5, 3, 0, "table", "No cabe sobre la superficie")]  // the table is turned: one square wide
    [InlineData("lamp", 8, 8, 0, "desk", "Va sobre una mesa o repisa")]
    [InlineData("lamp", 5, 3, 0, "none", "Va sobre una mesa o repisa")]
    [InlineData("lamp", 13, 3, 0, "ghost", "Va sobre una mesa o repisa")]
    [InlineData("lamp", 0, 0, 0, "far", "Va sobre una mesa o repisa")]     // a table of another room
    // rugs and ceiling
    [InlineData("rug", 4, 2, 0, "none", null)]                         // under the table
    [InlineData("rug", 0, 4, 0, "none", null)]                         // door zones do not matter
    [InlineData("rug", 4, 10, 0, "none", "Ahí ya hay una alfombra")]
    [InlineData("rug", 4, 11, 0, "none", "Fuera de la habitación")]
    [InlineData("rug", 2, 7, 1, "none", "Ahí ya hay una alfombra")]    // turned 2 x 3 reaches row 9
    [InlineData("rug", 2, 7, 0, "none", null)]
    [InlineData("rug", 15, 0, 1, "none", "Fuera de la habitación")]
    [InlineData("chandelier", 11, 1, 0, "none", "Ahí ya cuelga algo")]
    [InlineData("chandelier", 8, 8, 0, "none", null)]                  // over the desk
    [InlineData("odd", 3, 3, 0, "none", "Colocación desconocida")]
    public void CanPlace_refusals(string def, int gx, int gy, int rot, string host, string? reason)
    {
        var (s, room, ids) = Furnished();
        // Only one reason comes back, so rows that break two rules also fix the order of the
        // checks. The desk at (0,3) meets the door square (0,4) before the pillar at (1,3).
        // Tabletop positions are room squares, not offsets from the host: the lamp at (5,3) lies
        // on the middle of the turned table.
        var check = DecorLogic.CanPlace(rules, s, room, rules.Item(def)!, gx, gy, rot, ids[host]);
        Assert.Equal(reason, check.reason);
        // A null reason and ok must go together, so callers can rely on either.
        Assert.Equal(reason == null, check.ok);
    }

    [Fact]
    public void CanPlace_a_line_across_the_room_blocks_the_way_between_the_doors()
    {
        var s = new GameState();
        var room = Room(s, "small", 0, 0);
        // Pillars fill rows 0 to 10 of column 8, which leaves (8,11) as the only way across. A
        // pillar there is refused, while one at (9,10) passes because row 11 stays open.
        for (int y = 0; y < 11; y++) Item(room, "pillar", 8, y);
        Item(room, "gone", 8, 11);            // an unknown item does not close the gap
        var pillar = rules.Item("pillar")!;
        Assert.Equal("Bloquea el paso entre las puertas", DecorLogic.CanPlace(rules, s, room, pillar, 8, 11, 0, null).reason);
        Assert.True(DecorLogic.CanPlace(rules, s, room, pillar, 9, 10, 0, null).ok);
    }

    [Theory]
    [InlineData("pillar")]
    [InlineData("desk")]
    [InlineData("portal")]
    [InlineData("rug")]
    [InlineData("painting")]
    [InlineData("odd")]
    public void CanPlace_room_wide_rules_come_first(string def)
    {
        // Square (3,3) is free in all three rooms, so the refusal comes from the room alone. Even
        // "odd", whose placement is unknown, gets the room's reason, which shows that the room is
        // checked first.
        var s = new GameState();
        var site = Room(s, "small", 0, 0, building: 1);
        var stairs = Room(s, "stairs", 1, 0);
        var lift = Room(s, "elevator", 2, 0);
        var d = rules.Item(def)!;
        Assert.Equal("La habitación está en obra", DecorLogic.CanPlace(rules, s, site, d, 3, 3, 0, null).reason);
        Assert.Equal("En escaleras y ascensores no se pone nada", DecorLogic.CanPlace(rules, s, stairs, d, 3, 3, 0, null).reason);
        Assert.Equal("En escaleras y ascensores no se pone nada", DecorLogic.CanPlace(rules, s, lift, d, 3, 3, 0, null).reason);
    }

    [Fact]
    public void CanPlace_house_limits_of_portals_and_stations()
    {
        // The high house limit keeps it out of the way while the room's own station limit is
        // tested. These rules are a local copy of their own because the limit is changed further
        // down.
        var r = Rules(p => p.maxStations = 1500);
        var s = new GameState();
        var room = Room(s, "small", 0, 0);
        for (int i = 1; i <= 4; i++) Item(Room(s, "small", i, 0), "portal");
        var portal = r.Item("portal")!;
        Assert.Equal("La casa llegó al tope de 4 portales", DecorLogic.CanPlace(r, s, room, portal, 3, 3, 0, null).reason);
        // Now both portal limits are broken, and the room's reason wins over the house's.
        Item(room, "portal", 9, 9);
        Assert.Equal("Esta habitación ya tiene un portal", DecorLogic.CanPlace(r, s, room, portal, 3, 3, 0, null).reason);

        // Two stations fill a room of level 1; the room's limit shows wherever the pointer is.
        var desk = r.Item("desk")!;
        Item(room, "desk", 3, 0);
        Item(room, "desk", 6, 0);
        Assert.Equal("La habitación no tiene más espacio para estaciones", DecorLogic.CanPlace(r, s, room, desk, -9, -9, 0, null).reason);
        // Level 2 leaves space for a third desk. Lowering the house limit to 2, the number of
        // desks already standing, then refuses the same placement for the other reason.
        room.roomLevel = 2;
        Assert.True(DecorLogic.CanPlace(r, s, room, desk, 3, 3, 0, null).ok);
        r.plot!.maxStations = 2;
        Assert.Equal("La casa llegó al tope de 2 estaciones", DecorLogic.CanPlace(r, s, room, desk, 3, 3, 0, null).reason);
    }

    [Fact]
    public void AccessSquare_tries_front_back_left_right()
    {
        var s = new GameState();
        var room = Room(s, "small", 0, 0);
        // The desk is 2 x 2, so the middle of its front edge is column 4 + 2 / 2 = 5, one row
        // before it at 4.
        var desk = Item(room, "desk", 4, 5);
        Assert.True(DecorLogic.AccessSquare(rules, room, desk, out int ax, out int ay));
        Assert.Equal((5, 4), (ax, ay));                         // middle of the front edge

        var wallDesk = Item(room, "desk", 10, 0);               // against the front wall
        Assert.True(DecorLogic.AccessSquare(rules, room, wallDesk, out ax, out ay));
        Assert.Equal((11, 2), (ax, ay));

        // Each pillar takes away the square just returned, which forces the search on to the next
        // side.
        Item(room, "pillar", 11, 2);
        Assert.True(DecorLogic.AccessSquare(rules, room, wallDesk, out ax, out ay));
        Assert.Equal((9, 1), (ax, ay));                         // left side
        Item(room, "pillar", 9, 1);
        Assert.True(DecorLogic.AccessSquare(rules, room, wallDesk, out ax, out ay));
        Assert.Equal((12, 1), (ax, ay));                        // right side
    }

    [Fact]
    public void AccessSquare_of_a_boxed_in_item_is_false_with_the_clamped_front_square()
    {
        var s = new GameState();
        var room = Room(s, "small", 0, 0);
        var boxed = Item(room, "pillar", 6, 6);
        Item(room, "pillar", 6, 5);
        Item(room, "pillar", 6, 7);
        Item(room, "pillar", 5, 6);
        Item(room, "pillar", 7, 6);
        // On failure the out values still hold the front square, clamped to the grid. For the
        // corner pillar that is (0,-1), brought back to (0,0).
        Assert.False(DecorLogic.AccessSquare(rules, room, boxed, out int ax, out int ay));
        Assert.Equal((6, 5), (ax, ay));

        var corner = Item(room, "pillar", 0, 0);                // front and left are outside the room
        Item(room, "pillar", 0, 1);
        Item(room, "pillar", 1, 0);
        Assert.False(DecorLogic.AccessSquare(rules, room, corner, out ax, out ay));
        Assert.Equal((0, 0), (ax, ay));
    }

    [Fact]
    public void Items_whose_definition_is_gone_are_one_floor_square_and_never_throw()
    {
        var s = new GameState();
        var room = Room(s, "small", 0, 0);
        var gone = Item(room, "gone", 6, 6);
        Assert.True(DecorLogic.AccessSquare(rules, room, gone, out int ax, out int ay));
        Assert.Equal((6, 5), (ax, ay));
        // With front and back taken, the left square (5,6) is next, as for a known item of one
        // square.
        Item(room, "pillar", 6, 5);
        Item(room, "pillar", 6, 7);
        Assert.True(DecorLogic.AccessSquare(rules, room, gone, out ax, out ay));
        Assert.Equal((5, 6), (ax, ay));

        // Far outside the grid, as a damaged save may hold it: a clamped fallback, no overflow.
        var lost = Item(room, "gone", int.MaxValue, int.MinValue);
        // The front row is int.MinValue - 1. Wrapped round in an int it would become int.MaxValue
        // and clamp to row 11, so the expected row 0 also guards against overflow.
        Assert.False(DecorLogic.AccessSquare(rules, room, lost, out ax, out ay));
        Assert.Equal((15, 0), (ax, ay));
        Assert.Equal(0, PlotLogic.StationsIn(rules, room));
        Assert.True(DecorLogic.CanPlace(rules, s, room, rules.Item("pillar")!, 9, 9, 0, null).ok);
    }
}
