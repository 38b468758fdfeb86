/*
 * Tests Navigation, which treats the house as a graph: rooms are the nodes, and doors, lifts and
 * portals are the links between them. The first tests pin the links of a single room and the keys
 * of its doors; later ones cover the queries that depend on those links, such as Locked,
 * Reachable, Unconnected and Route. Each test fills a fresh GameState through the Room and Item
 * helpers of StructureFixture, then changes doors, power or building hours in place and asks
 * again, so answers must come from the current state. Links are compared as text through Kinds,
 * which makes their order part of the check.
 */
using static Tobrisca.Core.Tests.StructureFixture;

namespace Tobrisca.Core.Tests;

public class NavigationTests
{
    readonly RulesData rules = Rules();

    /// <summary>
    /// Writes each link as kind:target@level/side, in sequence order. Side is +1 for right, -1 for
    /// left and 0 for lifts and portals; the level is that of the door, or the level arrived at for
    /// a lift or portal. "Door:m2@0/1" would be a door on the right at level 0 leading to m2.
    /// </summary>
    static string Kinds(IEnumerable<Link> links) =>
        string.Join(" ", links.Select(l => $"{l.kind}:{l.to.id}@{l.level}/{l.side}"));

    [Fact]
    public void Side_by_side_rooms_share_one_door_key_and_a_closed_door_cuts_both_ways()
    {
        var s = new GameState();
        var a = Room(s, "small", 2, 0);
        var b = Room(s, "small", 3, 0);
        Assert.Equal($"Door:{b.id}@0/1", Kinds(Navigation.Links(rules, s, a)));
        Assert.Equal($"Door:{a.id}@0/-1", Kinds(Navigation.Links(rules, s, b)));
        // The key is the column of the wall and the level. Room a starts at 2 and is one wide, so
        // its right wall is at 3, which is also b's left wall; both rooms thus name the same door,
        // and one entry in closedDoors shuts it from either side.
        Assert.Equal("3,0", Navigation.DoorKey(a, +1, 0));
        Assert.Equal("3,0", Navigation.DoorKey(b, -1, 0));
        Assert.Equal("2,0", Navigation.DoorKey(a, -1, 0));

        s.closedDoors.Add("3,0");
        Assert.True(Navigation.DoorClosed(s, a, +1, 0));
        Assert.True(Navigation.DoorClosed(s, b, -1, 0));
        Assert.Empty(Navigation.Links(rules, s, a));
        Assert.Empty(Navigation.Links(rules, s, b));
        Assert.True(PlotLogic.HasDoor(rules, s, a, +1, 0));   // closed, but still a door
    }

    [Fact]
    public void Door_keys_of_negative_levels_and_columns_are_plain_decimals()
    {
        var s = new GameState();
        var m = Room(s, "large", -1, -2);
        // The left wall is at the room's own x, -1; the right wall is at -1 + 2 = 1, as this room
        // is two columns wide.
        Assert.Equal("-1,-2", Navigation.DoorKey(m, -1, -2));
        Assert.Equal("1,-2", Navigation.DoorKey(m, +1, -2));
    }

    [Fact]
    public void Tall_rooms_open_only_at_their_bottom_level_and_stairs_at_every_level()
    {
        var s = new GameState();
        var tower = Room(s, "tower", 0, 0);
        var upper = Room(s, "small", 1, 1);
        // The tower touches the upper room at level 1 but opens at level 0 alone, so neither room
        // gets a link.
        Assert.Null(Navigation.DoorNeighbour(rules, s, tower, +1, 1));
        Assert.Empty(Navigation.Links(rules, s, tower));
        Assert.Empty(Navigation.Links(rules, s, upper));

        var st = Room(s, "stairs", 5, 0);
        var st2 = Room(s, "stairs", 6, 0);
        // Two stairs side by side meet at both of their levels, which gives two separate doors to
        // the same room.
        Assert.Equal($"Door:{st2.id}@0/1 Door:{st2.id}@1/1", Kinds(Navigation.Links(rules, s, st)));
        var low = Room(s, "small", 4, 0);
        var high = Room(s, "small", 4, 1);
        // by level upwards, left before right
        Assert.Equal($"Door:{low.id}@0/-1 Door:{st2.id}@0/1 Door:{high.id}@1/-1 Door:{st2.id}@1/1",
            Kinds(Navigation.Links(rules, s, st)));
    }

    /// <summary>
    /// A side other than +1 or -1 gives null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(+1, 0, true)]
    [InlineData(-1, 0, false)]   // no room on the left
    [InlineData(+1, 1, false)]   // the room has no opening at level 1
    [InlineData(0, 0, false)]    // not a side
    public void DoorNeighbour_cases(int side, int level, bool found)
    {
        var s = new GameState();
        var a = Room(s, "small", 0, 0);
        var b = Room(s, "small", 1, 0);
        Assert.Equal(found ? b : null, Navigation.DoorNeighbour(rules, s, a, side, level));
    }

    [Fact]
    public void A_neighbour_without_an_opening_at_that_level_gives_no_door()
    {
        var s = new GameState();
        var hall = Room(s, "hall", 0, -1);          // opens at -1 only
        var side = Room(s, "small", 2, 0);
        // A door needs an opening in both rooms at the same level. DoorAt looks at one room alone,
        // DoorNeighbour at the pair.
        Assert.Null(Navigation.DoorNeighbour(rules, s, side, -1, 0));
        Assert.False(Navigation.DoorAt(rules, hall, 0));
        Assert.True(Navigation.DoorAt(rules, hall, -1));
    }

    [Fact]
    public void A_building_site_has_no_passages_and_none_lead_into_it()
    {
        var s = new GameState();
        var a = Room(s, "small", 0, 0);
        var b = Room(s, "small", 1, 0, building: 2);
        Assert.Empty(Navigation.Links(rules, s, a));
        Assert.Empty(Navigation.Links(rules, s, b));
        // Finishing the site is just a matter of the hours reaching 0; the link appears on the
        // next query with no other call.
        b.buildHoursLeft = 0;
        Assert.Single(Navigation.Links(rules, s, a));
    }

    /// <summary>
    /// Checked from both ends of the lift, since each piece works out its own links and the two
    /// must agree.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]    // power cut
    [InlineData(false, false, false)]  // services off after an unpaid bill
    public void Lifts_run_only_with_services_on_and_no_power_cut(bool servicesOn, bool powerCut, bool runs)
    {
        var s = new GameState { servicesOn = servicesOn, powerCut = powerCut };
        var e0 = Room(s, "elevator", 5, 0);
        var e1 = Room(s, "elevator", 5, 1);
        Assert.Equal(runs ? $"Elevator:{e1.id}@1/0" : "", Kinds(Navigation.Links(rules, s, e0)));
        Assert.Equal(runs ? $"Elevator:{e0.id}@0/0" : "", Kinds(Navigation.Links(rules, s, e1)));
    }

    [Fact]
    public void Lift_links_go_below_before_above_and_skip_unfinished_or_other_rooms()
    {
        var s = new GameState();
        var below = Room(s, "elevator", 5, -1);
        var mid = Room(s, "elevator", 5, 0);
        var above = Room(s, "elevator", 5, 1);
        Assert.Equal($"Elevator:{below.id}@-1/0 Elevator:{above.id}@1/0", Kinds(Navigation.Links(rules, s, mid)));
        // Each change removes one of the two links: the upper piece counts as unfinished again,
        // and the lower one is no longer a lift. A lift links only to a finished lift directly
        // above or below it.
        above.buildHoursLeft = 1;
        below.def = "small";
        Assert.Empty(Navigation.Links(rules, s, mid));
    }

    /// <summary>
    /// The text reacts to the services being off but not to a power cut, although the lift stops in
    /// both cases. Both pieces must describe the whole column, not their own level.
    /// </summary>
    [Theory]
    [InlineData(true, false, "Columna del piso 0 al 1")]
    [InlineData(true, true, "Columna del piso 0 al 1")]              // a power cut alone adds nothing
    [InlineData(false, false, "Columna del piso 0 al 1 (parado: sin luz)")]
    public void Describe_a_lift_column(bool servicesOn, bool powerCut, string text)
    {
        var s = new GameState { servicesOn = servicesOn, powerCut = powerCut };
        var e0 = Room(s, "elevator", 5, 0);
        var e1 = Room(s, "elevator", 5, 1);
        Assert.Equal(text, Navigation.Describe(rules, s, e0));
        Assert.Equal(text, Navigation.Describe(rules, s, e1));
    }

    [Fact]
    public void Describe_texts_for_stairs_single_pieces_long_columns_and_rooms()
    {
        var s = new GameState();
        var single = Room(s, "elevator", 0, 0);
        Assert.Equal("Solo un piso: apila otro ascensor encima o debajo", Navigation.Describe(rules, s, single));

        Room(s, "elevator", 3, -2);
        // Describe and Links differ here: an unfinished piece gives no passage, yet it still joins
        // the pieces at -2 and 0 into one column. The ordinary room at level 1 ends that column.
        var mid = Room(s, "elevator", 3, -1, building: 4);   // finished or not, it is part of the column
        Room(s, "elevator", 3, 0);
        Room(s, "small", 3, 1);
        Assert.Equal("Columna del piso -2 al 0", Navigation.Describe(rules, s, mid));

        // Stairs are placed by their lower level and reach one level higher, hence -1 and 0.
        var st = Room(s, "stairs", 6, -1);
        Assert.Equal("Une los pisos -1 y 0", Navigation.Describe(rules, s, st));
        Assert.Equal("", Navigation.Describe(rules, s, Room(s, "small", 7, 0)));
        // A definition missing from the rules gives an empty text, as an ordinary room does.
        Assert.Equal("", Navigation.Describe(rules, s, Room(s, "gone", 7, 1)));
    }

    [Fact]
    public void Connector_queries_treat_unknown_definitions_as_rooms()
    {
        var s = new GameState();
        Assert.Null(Navigation.Connector(rules, null));
        Assert.Null(Navigation.Connector(rules, Room(s, "gone", 0, 0)));
        Assert.Null(Navigation.Connector(rules, Room(s, "small", 1, 0)));
        Assert.True(Navigation.IsStairs(rules, Room(s, "stairs", 2, 0)));
        var e = Room(s, "elevator", 3, 0);
        Assert.True(Navigation.IsElevator(rules, e) && Navigation.IsConnector(rules, e) && !Navigation.IsStairs(rules, e));
    }

    // Lobby (0,0) | A (1,0) | B (2,0); the door A|B is at "2,0".
    static (GameState s, ModuleInstance lobby, ModuleInstance a, ModuleInstance b) Row()
    {
        var s = new GameState();
        // Tuple elements are evaluated left to right, so the lobby is added to the house first,
        // then A, then B.
        return (s, Room(s, "lobby", 0, 0), Room(s, "small", 1, 0), Room(s, "small", 2, 0));
    }

    /// <summary>
    /// A room is locked when a closed door is what cuts it off. Having no way out is not enough by
    /// itself, as the room without neighbours below shows.
    /// </summary>
    [Fact]
    public void Locked_needs_a_closed_door_and_no_other_way_out()
    {
        var (s, lobby, a, b) = Row();
        Assert.False(Navigation.Locked(rules, s, b));
        s.closedDoors.Add("2,0");
        Assert.True(Navigation.Locked(rules, s, b));
        Assert.False(Navigation.Locked(rules, s, a));        // still opens onto the lobby
        s.closedDoors.Add("1,0");
        // A now has a closed door on each side. While one of them was still open it did not count
        // as locked.
        Assert.True(Navigation.Locked(rules, s, a));
        Assert.False(Navigation.Locked(rules, s, lobby));    // never, whatever its doors
        Assert.False(Navigation.Locked(rules, s, null));
        Assert.False(Navigation.Locked(rules, s, Room(s, "small", 6, 3)));   // no neighbour at all

        // A portal is another way out.
        var p1 = Item(b, "portal");
        var p2 = Item(lobby, "portal");
        // Only p1 is linked, not p2 back to it; for b's way out, the link of its own portal is
        // enough.
        p1.link = p2.id;
        Assert.False(Navigation.Locked(rules, s, b));
    }

    [Fact]
    public void Connectors_are_never_locked()
    {
        var s = new GameState();
        var st = Room(s, "stairs", 0, 0);
        Room(s, "small", 1, 0);
        // The only door of the stairs is closed, which would make an ordinary room locked.
        s.closedDoors.Add("1,0");
        Assert.False(Navigation.Locked(rules, s, st));
    }

    [Fact]
    public void Reachable_and_Unconnected_follow_open_ways_from_the_lobby()
    {
        var (s, lobby, a, b) = Row();
        // The site stands next to b and the stairs stand apart. Neither can be reached, yet
        // Unconnected must leave both out, because it reports finished rooms that are not
        // connectors.
        var site = Room(s, "small", 3, 0, building: 2);
        var st = Room(s, "stairs", 5, 0);
        var far = Room(s, "small", 7, 0);
        // The starting room belongs to its own result.
        Assert.Equal(new HashSet<string?> { lobby.id, a.id, b.id }, Navigation.Reachable(rules, s, lobby));
        Assert.Equal([far], Navigation.Unconnected(rules, s));

        s.closedDoors.Add("2,0");
        Assert.Equal([b, far], Navigation.Unconnected(rules, s));
        // Without a starting room the result is an empty set, not null.
        Assert.Empty(Navigation.Reachable(rules, s, null));
        Assert.DoesNotContain(site, Navigation.Unconnected(rules, s));
        Assert.DoesNotContain(st, Navigation.Unconnected(rules, s));
    }

    /// <summary>
    /// The fallback to the first room applies only while no lobby exists; a lobby added later takes
    /// over at once.
    /// </summary>
    [Fact]
    public void Lobby_is_the_lobby_definition_else_the_first_room()
    {
        var s = new GameState();
        Assert.Null(Navigation.Lobby(s));
        var first = Room(s, "small", 0, 0);
        Assert.Same(first, Navigation.Lobby(s));
        var lobby = Room(s, "lobby", 1, 0);
        Assert.Same(lobby, Navigation.Lobby(s));
    }

    [Fact]
    public void Route_ends()
    {
        var (s, lobby, a, b) = Row();
        // An empty route means already there, while null means there is no way or an end is
        // missing. Callers have to tell the two apart.
        Assert.Empty(Navigation.Route(rules, s, a, a)!);
        Assert.Null(Navigation.Route(rules, s, null, a));
        Assert.Null(Navigation.Route(rules, s, a, null));
        Assert.Equal($"Door:{a.id}@0/1 Door:{b.id}@0/1", Kinds(Navigation.Route(rules, s, lobby, b)!));
        // Sides are seen from the room being left, so the same doors read -1 on the way back.
        Assert.Equal($"Door:{a.id}@0/-1 Door:{lobby.id}@0/-1", Kinds(Navigation.Route(rules, s, b, lobby)!));
        s.closedDoors.Add("2,0");
        Assert.Null(Navigation.Route(rules, s, lobby, b));
    }

    [Fact]
    public void Route_takes_the_fewest_passages_and_the_first_discovery()
    {
        // Lobby (0,0) - A (1,0) - G (2,0) by doors; the lobby also has a portal to P far away, and P a portal
        // into G: two routes of two passages, the door one is discovered first.
        var (s, lobby, a, g) = Row();
        var p = Room(s, "small", 6, 3);
        // Each portal item holds a single link, so a room needs one portal for each partner; by
        // the end the lobby has three.
        Pair(Item(lobby, "portal"), Item(p, "portal"));
        Pair(Item(p, "portal"), Item(g, "portal"));
        Assert.Equal($"Door:{a.id}@0/1 Door:{g.id}@0/1", Kinds(Navigation.Route(rules, s, lobby, g)!));

        // A shorter way wins: a portal straight from the lobby into G.
        Pair(Item(lobby, "portal"), Item(g, "portal"));
        Assert.Equal($"Portal:{g.id}@0/0", Kinds(Navigation.Route(rules, s, lobby, g)!));

        // Doors come before portals in a room's own passages.
        Pair(Item(lobby, "portal"), Item(a, "portal"));
        // Door and portal both take one passage here, so the order of the lobby's own links
        // decides.
        Assert.Equal($"Door:{a.id}@0/1", Kinds(Navigation.Route(rules, s, lobby, a)!));
    }

    [Fact]
    public void Route_through_a_lift_stops_in_a_power_cut()
    {
        var s = new GameState();
        var lobby = Room(s, "lobby", 0, 0);
        var e0 = Room(s, "elevator", 1, 0);
        var e1 = Room(s, "elevator", 1, 1);
        var top = Room(s, "small", 2, 1);
        Assert.Equal($"Door:{e0.id}@0/1 Elevator:{e1.id}@1/0 Door:{top.id}@1/1", Kinds(Navigation.Route(rules, s, lobby, top)!));
        s.powerCut = true;
        Assert.Null(Navigation.Route(rules, s, lobby, top));
        // The upper lift piece can't be reached either, but as a connector it is not listed.
        Assert.Equal([top], Navigation.Unconnected(rules, s));
    }

    /// <summary>
    /// Links the portals in both directions, because a room's passages are read from the link of
    /// its own item.
    /// </summary>
    static void Pair(ItemInstance x, ItemInstance y)
    {
        x.link = y.id;
        y.link = x.id;
    }

    [Fact]
    public void Portals_pair_in_house_order_and_an_odd_one_waits()
    {
        var s = new GameState();
        var ra = Room(s, "small", 0, 0);
        var rb = Room(s, "small", 1, 0);
        var rc = Room(s, "small", 2, 0);
        var a = Item(ra, "portal");
        Item(ra, "pillar");
        Item(rb, "gone");
        var b = Item(rb, "portal");
        var c = Item(rc, "portal");
        Assert.Equal(3, Navigation.PortalCount(rules, s));
        Assert.True(Navigation.HasPortal(rules, rb));
        // The last argument is the id of a portal to pass over. With null the first unlinked
        // portal in house order is found; passing over a finds b, and the pillar and the unknown
        // item are ignored.
        Assert.Equal((ra, a), Navigation.PendingPortal(rules, s, null));
        Assert.Equal((rb, b), Navigation.PendingPortal(rules, s, a.id));

        Navigation.PairLoosePortals(rules, s);
        // Pairing follows house order: a with b, and c is left with a null link as the odd one.
        Assert.Equal((b.id, a.id, null), (a.link, b.link, c.link));
        Assert.Equal((rc, c), Navigation.PendingPortal(rules, s, null));
        // The one portal still waiting is passed over, so both halves of the result are null.
        Assert.Equal((null, null), Navigation.PendingPortal(rules, s, c.id));

        // A fourth pairs with the one left waiting; linked pairs are left alone.
        var d = Item(Room(s, "small", 3, 0), "portal");
        Navigation.PairLoosePortals(rules, s);
        Assert.Equal((b.id, a.id, d.id, c.id), (a.link, b.link, c.link, d.link));
    }

    [Fact]
    public void A_portal_leads_nowhere_while_its_partner_room_is_being_built()
    {
        var s = new GameState();
        var a = Room(s, "small", 0, 0);
        var b = Room(s, "small", 4, 2, building: 3);
        Pair(Item(a, "portal"), Item(b, "portal"));
        // The portals are fully paired at this point; it is the unfinished room at the far end
        // that blocks the passage.
        Assert.Empty(Navigation.Links(rules, s, a));
        b.buildHoursLeft = 0;
        Assert.Equal($"Portal:{b.id}@2/0", Kinds(Navigation.Links(rules, s, a)));

        // A link to a missing item or into the same room gives nothing; an unknown definition is no portal.
        a.items[0].link = "nowhere";
        var twin = Item(a, "portal");
        // The partner exists but stands in the same room, so following it would lead back to a.
        a.items[0].link = twin.id;
        var stale = Item(a, "gone");
        // This points at a real portal in a finished room, so the item's unknown definition is
        // what keeps it from giving a passage.
        stale.link = b.items[0].id;
        Assert.Empty(Navigation.Links(rules, s, a));
    }

    [Fact]
    public void A_tall_ordinary_room_from_a_save_looks_at_its_bottom_level_only()
    {
        var s = new GameState();
        // With this height, a loop over the room's levels would take far too long, so Locked and
        // Links must settle for level 0.
        var tall = new ModuleInstance { id = "m1", def = "small", x = 0, level = 0, width = 1, height = int.MaxValue };
        s.modules.Add(tall);
        var side = Room(s, "small", 1, 0);
        s.closedDoors.Add("1,0");
        // The closed door at the bottom level is the room's only one, so it counts as locked;
        // clearing closedDoors gives back exactly one link.
        Assert.True(Navigation.Locked(rules, s, tall));
        s.closedDoors.Clear();
        Assert.Equal($"Door:{side.id}@0/1", Kinds(Navigation.Links(rules, s, tall)));
    }
}
