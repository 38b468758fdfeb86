/*
 * Checks HouseView's geometry queries, the nodes it builds, its items and its batching, without a
 * window. Tests fill a GameState by hand or from the showcase and pass it to a HouseRig, whose
 * constructor runs the first frame and so the first build; they then query the view or find nodes
 * by name, tag or id. After a direct edit of the state, nodes follow only once StateChanged or
 * ForceRebuild is called and a frame is run, but a desk's jar is read without either. Expected
 * positions rest on 8 units per column, 4 per level, a depth of 6 and squares of 0.5.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>
/// Pure position queries: the expected numbers follow from the plot or the room's cell alone, so no
/// built node is looked at.
/// </summary>
public class HouseViewGeometryTests
{
    /// <summary>
    /// The top is one level above maxLevel, as that level has its own height: in the first row x1 =
    /// 8 × 8 = 64, y0 = -2 × 4 = -8 and y1 = (3 + 1) × 4 = 16.
    /// </summary>
    [Theory]
    [InlineData(8, -2, 3, 64f, -8f, 16f)]
    [InlineData(4, 0, 1, 32f, 0f, 8f)]   // no basement: the box still starts at the ground line
    [InlineData(3, 1, 2, 24f, 0f, 12f)]  // a plot that starts above ground keeps y = 0 inside
    public void HouseBoundsSpanTheWholePlot(int width, int minLevel, int maxLevel, float x1, float y0, float y1)
    {
        // HouseRig.Rules is one cached object shared by the tests, so the plot is edited on rules
        // fetched here and passed to the rig.
        var rules = SampleHouses.ShippedRules();
        rules.plot!.width = width; rules.plot.minLevel = minLevel; rules.plot.maxLevel = maxLevel;
        var s = HouseRig.Empty();
        using var rig = new HouseRig(s, rules);
        var b = rig.View.HouseBounds();
        Assert.Equal(new Vector3(0, y0, 0), b.Min);
        Assert.Equal(new Vector3(x1, y1, 6), b.Max);
    }

    /// <summary>
    /// The room starts at column 2, level -1 and is two columns wide, so the offsets of column and
    /// level both show up in the results, and a query that forgot one of them would fail.
    /// </summary>
    [Fact]
    public void QueriesPlaceSquaresFootprintsWallsAndCentresInTheHouseFrame()
    {
        var s = HouseRig.Empty();
        var m = HouseRig.Add(s, "large", 2, -1, 2, 1);
        using var rig = new HouseRig(s);
        var v = rig.View;
        Assert.Equal(new Vector3(16, -4, 0), v.FloorOrigin(m));
        // A level is 4 high, and the ceiling stays 0.2 below the next one.
        Assert.Equal(3.8f, v.CeilingHeight(m), 4);
        // Square (0, 1) has its centre half a square in: x = 16 + 0.25, z = 0.5 + 0.25.
        Assert.Equal(new Vector3(16.25f, -4, 0.75f), v.SquareCenter(m, 0, 1));
        // A footprint of 3 by 2 squares from (2, 2) is centred at x = 16 + (2 + 1.5) × 0.5 = 17.75
        // and z = (2 + 1) × 0.5 = 1.5.
        Assert.Equal(new Vector3(17.75f, -4, 1.5f), v.FootprintCenter(m, 2, 2, 3, 2));
        // On the wall the second coordinate counts upwards: y = -4 + (1 + 0.5) × 0.5 = -3.25. Z is
        // 5.94, just in front of the back of the room at 6.
        Assert.Equal(new Vector3(17, -3.25f, 5.94f), v.WallCenter(m, 1, 1, 2, 1));
        // Half of the 16 by 4 by 6 room, added to its origin (16, -4, 0).
        Assert.Equal(new Vector3(24, -2, 3), v.RoomCenter(m));
    }
}

/// <summary>
/// What a rebuild puts under the "Structure" node for ruins, earth, rooms and lifts, and which
/// changes of state cause one.
/// </summary>
public class HouseViewStructureTests
{
    /// <summary>
    /// A snapshot of the live children in child order. The tuples compare by value, so two builds
    /// are equal only if the order, place, turn, size and name of all the pieces agree; Item4 is
    /// the name.
    /// </summary>
    private static (Vector3, Quaternion, Vector3, string)[] Shape(Node n) =>
        n.Children.Where(c => !c.DestroyPending).Select(c => (c.LocalPosition, c.LocalRotation, c.LocalScale, c.Name)).ToArray();

    /// <summary>
    /// Finds the ruin of a column in the groups that are not about to be destroyed, so a ruin left
    /// from before a rebuild is not returned. It throws when there is none, which a test below uses
    /// to show that a column has no ruin.
    /// </summary>
    private static Node LiveRuin(HouseRig rig, int x)
    {
        var structure = rig.View.Node.Child("Structure")!;
        foreach (var g in structure.Children.Where(c => !c.DestroyPending))
            if (g.Child("Ruin " + x) is { } r) return r;
        throw new InvalidOperationException("no ruin " + x);
    }

    /// <summary>
    /// The pieces must depend on the column and on nothing that changes between rebuilds; otherwise
    /// the ruins would shift whenever the player alters the house.
    /// </summary>
    [Fact]
    public void RuinsLookTheSameAfterEveryRebuildAndDifferByColumn()
    {
        var s = HouseRig.Empty();
        HouseRig.Add(s, "lobby", 0, 0);
        using var rig = new HouseRig(s);
        var first = Shape(LiveRuin(rig, 5));
        Assert.InRange(first.Count(c => c.Item4 == "Rubble"), 3, 6);
        // the floor in slabs, one or two of them gone, then the wall and the pillar
        int slabs = first.TakeWhile(c => c.Item4 == "Broken floor").Count();
        // Rows times columns is the full floor, so one missing slab gives the upper bound and two
        // give the lower. TakeWhile counts the leading run only, which also fixes the slabs as the
        // first children.
        Assert.InRange(slabs, EnvironmentBuilder.FloorSlabColumns * EnvironmentBuilder.FloorSlabRows - 2, EnvironmentBuilder.FloorSlabColumns * EnvironmentBuilder.FloorSlabRows - 1);
        Assert.Equal(["Broken wall", "Broken pillar"], first.Skip(slabs).Take(2).Select(c => c.Item4));
        rig.View.ForceRebuild();
        rig.Host.RunFrame();
        // The first build, in the rig's constructor, counts as one and the forced one as the
        // second, so the comparison below is between two separate builds.
        Assert.Equal(2, rig.Rebuilt);
        Assert.Equal(first, Shape(LiveRuin(rig, 5)));
        Assert.NotEqual(first, Shape(LiveRuin(rig, 6)));
        Assert.Throws<InvalidOperationException>(() => LiveRuin(rig, 0)); // the lobby stands there
    }

    /// <summary>
    /// Level -1 spans -4 to 0 and level -2 spans -8 to -4. Boxes that ended right on those lines
    /// would share a plane with their neighbour, so each stops a little short or runs a little
    /// past.
    /// </summary>
    [Fact]
    public void EarthBelowARuinOrRoomStopsShortOfTheLevelLine()
    {
        var s = HouseRig.Empty();
        HouseRig.Add(s, "lobby", 0, 0);
        using var rig = new HouseRig(s);
        // Names hold column and level, as in "Earth 3,-1". ToDictionary throws on a repeated name,
        // so a cell with two live earth boxes fails here.
        var boxes = rig.View.Node.Child("Structure")!.Children.Where(c => !c.DestroyPending).SelectMany(c => c.Children)
            .Where(c => c.Name.StartsWith("Earth ")).ToDictionary(c => c.Name);
        // LocalPosition is the middle of the box and the scale its full height, hence the half
        // added here and taken off below.
        float Top(string n) => boxes[n].LocalPosition.Y + boxes[n].LocalScale.Y / 2;
        float Bottom(string n) => boxes[n].LocalPosition.Y - boxes[n].LocalScale.Y / 2;
        Assert.Equal(-0.2f, Top("Earth 3,-1"), 4);  // a ruin above
        Assert.Equal(-0.2f, Top("Earth 0,-1"), 4);  // the lobby above
        Assert.Equal(-4.01f, Top("Earth 3,-2"), 4); // earth above
        // Against the line at -4, the lower box tops out at -4.01 and the upper one ends at -3.99,
        // a gap of 0.02; the lowest box runs on to -8.19, past its line at -8.
        Assert.Equal(-8.19f, Bottom("Earth 3,-2"), 4);
        Assert.Equal(-3.99f, Bottom("Earth 3,-1"), 4);
        Assert.Equal(16, boxes.Count);
    }

    /// <summary>
    /// A room with build hours left is drawn as a site: no walls, lights or items, though the plant
    /// stays in the state.
    /// </summary>
    [Fact]
    public void ABuildingSiteShowsOnlyItsScaffoldEvenWithItems()
    {
        var s = HouseRig.Empty();
        var m = HouseRig.Add(s, "small", 3, 0);
        m.buildHoursLeft = 2;
        HouseRig.Put(s, m, "plant", 2, 2);
        using var rig = new HouseRig(s);
        var root = rig.Root(m);
        // Room pieces are placed in the house frame, so the room's own x, 3 × 8 = 24, is taken
        // off. The posts stand in pairs every 2 units from 0.3, with the last pair at 8 - 0.3 =
        // 7.7.
        var posts = HouseRig.Named(root, "Post").Select(p => MathF.Round(p.LocalPosition.X - 24, 3)).ToList();
        Assert.Equal([0.3f, 0.3f, 2.3f, 2.3f, 4.3f, 4.3f, 6.3f, 6.3f, 7.7f, 7.7f], posts);
        Assert.Equal([1.3f, 2.6f, 3.9f], HouseRig.Named(root, "Plank").Select(p => MathF.Round(p.LocalPosition.Y, 3)));
        Assert.Single(HouseRig.Named(root, "Site"));
        Assert.Empty(HouseRig.Named(root, "Back wall"));
        Assert.Empty(rig.View.itemObjects);
        Assert.Empty(root.GetComponentsBelow<PointLight>());
        // The tag is there during the build too, so the site can still be traced to its room.
        Assert.Equal("m1", root.GetComponent<ModuleTag>()!.moduleId);
    }

    /// <summary>
    /// Unlike a building site, a room being upgraded keeps its items, and the scaffold pieces are
    /// added around them.
    /// </summary>
    [Fact]
    public void AnUpgradingRoomGetsFrontPostsAPlankAndOrangeCornersAfterItsItems()
    {
        var s = HouseRig.Empty();
        var m = HouseRig.Add(s, "small", 0, 0);
        m.upgradeHoursLeft = 1;
        HouseRig.Put(s, m, "plant", 2, 2);
        using var rig = new HouseRig(s);
        var root = rig.Root(m);
        // Named looks at direct children only. The corner pieces are called "Upgrade post" as well
        // but hang under "Upgrade corners", so they are not counted among these three.
        var front = HouseRig.Named(root, "Upgrade post").Select(p => p.LocalPosition.X).ToList();
        Assert.Equal(3, front.Count);
        // A third of the 8 wide room lies between posts: 0.3, about 2.967 and about 5.633.
        Assert.Equal(0.3f, front[0], 3); Assert.Equal(0.3f + 8 / 3f, front[1], 3); Assert.Equal(0.3f + 16 / 3f, front[2], 3);
        Assert.Single(HouseRig.Named(root, "Upgrade plank"));
        // Merged batch nodes are dropped so that only the nodes laid out by the build are compared
        // by position in the list.
        var names = root.Children.Where(c => !c.Name.StartsWith(StaticBatch.Prefix)).Select(c => c.Name).ToList();
        Assert.True(names.IndexOf("Upgrade corners") > names.IndexOf(HouseRig.Rules.Item("plant")!.name!), string.Join(",", names));
        var corners = root.Child("Upgrade corners")!.Children.Where(c => c.Name == "Upgrade post").ToList();
        Assert.Equal(4, corners.Count);
        Assert.Equal(Palette.Hex("#d98c33"), corners[0].GetComponent<MeshRenderer>()!.Material!.Color);
    }

    /// <summary>
    /// Level 1 has no trim node at all, and level 5 shows that gold holds above 3 and does not run
    /// off the end of a colour list.
    /// </summary>
    [Theory]
    [InlineData(1, null)]
    [InlineData(2, "#c0c6cc")]
    [InlineData(3, "#e8b923")]
    [InlineData(5, "#e8b923")]
    public void LevelTrimIsSilverAtTwoAndGoldFromThree(int roomLevel, string? colour)
    {
        var s = HouseRig.Empty();
        var m = HouseRig.Add(s, "small", 0, 0);
        m.roomLevel = roomLevel;
        using var rig = new HouseRig(s);
        var trim = HouseRig.Named(rig.Root(m), "Level trim");
        if (colour is null) { Assert.Empty(trim); return; }
        Assert.Equal(Palette.Hex(colour), Assert.Single(trim).GetComponent<MeshRenderer>()!.Material!.Color);
    }

    /// <summary>
    /// Lifts in one column on adjoining levels form one shaft with a single cabin.
    /// </summary>
    [Fact]
    public void StackedLiftsShareOneCabinUnlessAMiddleRoomIsStillBuilt()
    {
        var s = HouseRig.Empty();
        HouseRig.Add(s, "elevator", 2, -1);
        var mid = HouseRig.Add(s, "elevator", 2, 0);
        HouseRig.Add(s, "elevator", 2, 1);
        using var rig = new HouseRig(s, boxes: true);
        var cabin = Assert.Single(rig.View.cabins);
        // The cabin travels from the lowest floor to the highest, 1.3 above each: -4 + 1.3 = -2.7
        // up to 4 + 1.3 = 5.3. The phase grows with the column, here 2 × 0.37 = 0.74.
        Assert.Equal((-4 + 1.3f, 4 + 1.3f, 2 * 0.37f, 2), (cabin.low, cabin.high, cabin.phase, cabin.column));
        var roots = s.modules.Select(rig.Root).ToList();
        // The roots are in the order the lifts were added, bottom to top: only the lowest has a
        // pit and only the highest a machine.
        Assert.Equal([1, 0, 0], roots.Select(r => HouseRig.Named(r, "Pit").Count));
        Assert.Equal([0, 0, 1], roots.Select(r => HouseRig.Named(r, "Machine").Count));

        mid.buildHoursLeft = 1;
        rig.View.StateChanged();
        rig.Host.RunFrame();
        Assert.Equal(2, rig.View.cabins.Count);
        // The unfinished middle splits the shaft in two, each one level high, so neither cabin has
        // anywhere to go.
        Assert.All(rig.View.cabins, c => Assert.Equal(c.low, c.high));
    }

    /// <summary>
    /// Clicks are resolved from a collider to an id through these tags, so each one must carry the
    /// ids of the state.
    /// </summary>
    [Fact]
    public void RoomsItemsDoorsAndStacksCarryTheirPickTags()
    {
        var rules = HouseRig.Rules;
        using var rig = new HouseRig(SampleHouses.Showcase(rules));
        var s = rig.State;
        foreach (var m in s.modules)
        {
            var root = rig.Root(m);
            Assert.Equal(m.id, root.GetComponent<ModuleTag>()!.moduleId);
            Assert.NotNull(root.GetComponent<BoxCollider>());
            // Items get a node only in a finished room that is not a connector; elsewhere
            // ItemTransform must give null.
            bool built = m.buildHoursLeft <= 0 && !Navigation.IsConnector(rules, m);
            foreach (var it in m.items)
            {
                var n = rig.View.ItemTransform(it.id);
                if (!built) { Assert.Null(n); continue; }
                Assert.NotNull(n);
                var tag = n!.GetComponent<ItemTag>()!;
                Assert.Equal((m.id, it.id), (tag.moduleId, tag.itemId));
                Assert.NotNull(n.GetComponent<BoxCollider>());
            }
        }
        var keys = rig.View.Node.GetComponentsBelow<DoorTag>().Select(d => d.key).ToHashSet();
        Assert.Contains("1,0", keys);   // lobby to stairs
        Assert.Contains("4,-1", keys);  // cellar to the lift
        var desk = s.modules[0].items[0];
        // The stacks carry the tag of their desk, so picking a cookie finds the desk. The name
        // test leaves out the desk's own node, which has the same id.
        var stacks = rig.View.Node.GetComponentsBelow<ItemTag>().Where(t => t.itemId == desk.id && t.Node.Name.StartsWith("Cookie stack")).ToList();
        Assert.Equal(5, stacks.Count);
        Assert.Single(rig.View.cabins);
    }

    /// <summary>
    /// The signature is the text a rebuild is decided by: StateChanged alone rebuilds nothing while
    /// it reads the same. ForceRebuild skips that comparison.
    /// </summary>
    [Fact]
    public void ARebuildHappensOnlyWhenTheSignatureChanges()
    {
        var s = HouseRig.Empty();
        s.cookies = 100000;
        var lobby = HouseRig.Add(s, "lobby", 0, 0);
        HouseRig.Add(s, "small", 1, 0);
        using var rig = new HouseRig(s);
        Assert.Equal(1, rig.Rebuilt);
        string sig = rig.View.Signature();

        Assert.True(rig.Backend.ToggleDoor(1, 0).ok); // a closed door is shown by the live side
        // The toggled door makes a sync due, yet the two frames after it must leave both the count
        // and the signature as they were.
        Assert.True(rig.View.SyncDue);
        rig.Host.RunFrames(2);
        Assert.Equal((1, sig), (rig.Rebuilt, rig.View.Signature()));

        // This edit goes round the backend, so the view has to be told by hand. The level is set
        // to 3 before the build and back to 1 after it, and the second sync must not rebuild.
        s.modules[1].items.Add(new ItemInstance { id = "i99", def = "worker_desk", gx = 1, gy = 1, level = 2 });
        s.modules[1].items[0].level = 3; // a level-up inside the same look tier
        rig.View.StateChanged();
        rig.Host.RunFrame();
        Assert.Equal(2, rig.Rebuilt);
        s.modules[1].items[0].level = 1;
        rig.View.StateChanged();
        rig.Host.RunFrame();
        Assert.Equal(2, rig.Rebuilt);

        // Paint goes through the backend, which lets the view know itself; no StateChanged call is
        // needed before the frame.
        var paint = rig.Backend.PaintWalls(lobby.id!, "#A8DDB9");
        Assert.True(paint.ok, paint.message);
        rig.Host.RunFrame();
        Assert.Equal(3, rig.Rebuilt);

        rig.View.ForceRebuild();
        rig.Host.RunFrame();
        Assert.Equal(4, rig.Rebuilt);
        // the old rooms went at the end of the frame: one root per room
        Assert.Equal(2, rig.View.Node.Child("Structure")!.Children.Count(c => c.Name.StartsWith("Module ")));
    }

    /// <summary>
    /// A room is written as id, column, level, wall colour, flags and styles, closed by a bar: "m1"
    /// at 0,0 begins "m10,0". A null floor style adds nothing, while "stone" follows "plain"
    /// directly.
    /// </summary>
    [Theory]
    [InlineData("m1", 0, 0, "", "m10,0#d9d2c31D-plain|")]
    [InlineData("m2", 3, -1, "stone", "m23,-1#d9d2c31D-plainstone|")]
    public void SignatureListsRoomsAndItemsInOrder(string id, int x, int level, string floor, string expected)
    {
        var s = HouseRig.Empty();
        s.modules.Add(new ModuleInstance { id = id, def = "small", x = x, level = level, width = 1, height = 1, floorStyle = floor == "" ? null : floor });
        using var rig = new HouseRig(s);
        // The backend gives a house without one a feeder and water in its first room; this case is about rooms.
        foreach (var m in s.modules) m.items.Clear();
        Assert.Equal(expected, rig.View.Signature());
        s.modules[0].buildHoursLeft = 1; s.modules[0].upgradeHoursLeft = 1;
        s.modules[0].items.Add(new ItemInstance { id = "i7", def = "portal", gx = 2, gy = 3, rot = 1, link = "i8", skin = "bg", level = 7 });
        // Build hours turn D into B and upgrade hours turn the dash into U. The item follows the
        // bar as id i7, square 2,3, turn 1, skin bg and link i8; its raw level 7 does not appear.
        Assert.Equal(expected.Replace("1D-", "1BU") + "i72,31bgi82;", rig.View.Signature());
    }
}

/// <summary>
/// Item nodes and the parts driven by them: portal colours, cookie piles, tabletops and the
/// cleaning robot.
/// </summary>
public class HouseViewItemTests
{
    /// <summary>
    /// Lays the pairs in one row, linked both ways, with partners 2 squares apart and pairs 5
    /// apart. No two portals share an x, which the light lookup below relies on.
    /// </summary>
    private static (GameState s, ModuleInstance m) Portals(params (string a, string b)[] pairs)
    {
        var s = HouseRig.Empty();
        var m = HouseRig.Add(s, "gallery", 0, 0, 4, 1);
        int gx = 0;
        foreach (var (a, b) in pairs)
        {
            m.items.Add(new ItemInstance { id = a, def = "portal", gx = gx, gy = 2, link = b, level = 1 });
            m.items.Add(new ItemInstance { id = b, def = "portal", gx = gx + 2, gy = 2, link = a, level = 1 });
            gx += 5;
        }
        return (s, m);
    }

    [Fact]
    public void PortalPairsAreOrderedByKeyLengthThenTextAndWrapTheirColours()
    {
        var (s, m) = Portals(("i10", "i11"), ("i9", "i95"), ("i20", "i21"), ("i30", "i31"), ("i40", "i41"));
        // A portal with no link belongs to no pair: its index is -1, its colour grey and its light
        // dim.
        m.items.Add(new ItemInstance { id = "i50", def = "portal", gx = 28, gy = 8, level = 1 });
        var rig = new HouseRig(s, boxes: true);
        using var _ = rig;
        var v = rig.View;
        ItemInstance It(string id) => m.items.First(i => i.id == id);
        // "i9" comes before "i10" because the shorter key goes first; by text alone it would come
        // last. The result does not follow the order in which the pairs were added.
        Assert.Equal([1, 1, 0, 0, 2, 3, 4], new[] { "i10", "i11", "i9", "i95", "i20", "i30", "i40" }.Select(i => v.PortalPairIndex(It(i))));
        Assert.Equal(Palette.Hex("#9b6bff"), v.PortalColour(It("i9")));
        Assert.Equal(Palette.Hex("#3fd0c9"), v.PortalColour(It("i11")));
        Assert.Equal(Palette.Hex("#9b6bff"), v.PortalColour(It("i40"))); // the fifth pair wraps
        Assert.Equal(-1, v.PortalPairIndex(It("i50")));
        Assert.Equal(Palette.Hex("#8f8a99"), v.PortalColour(It("i50")));

        // The light is a sibling of the portal, not its child, so it is found by name and by an x
        // within 0.01. Single throws if none or two match.
        float Light(string id) => v.ItemTransform(id)!.Parent!.Children
            .Where(c => c.Name == "Portal light" && c.LocalPosition.X > v.ItemTransform(id)!.LocalPosition.X - 0.01f && c.LocalPosition.X < v.ItemTransform(id)!.LocalPosition.X + 0.01f)
            .Single().GetComponent<PointLight>()!.Intensity;
        Assert.Equal(SceneLook.Lit(0.6f), Light("i50"));
        Assert.Equal(SceneLook.Lit(4f), Light("i9"));
        Assert.Equal(Palette.Hex("#9b6bff"), v.ItemTransform("i95")!.GetComponent<MeshRenderer>()!.Material!.Color);
    }

    /// <summary>
    /// The pile has five stacks holding 1, 2, 3, 2 and 1 cookies. Show takes a share from 0 to 1,
    /// rounds the count up and deals it out over the stacks.
    /// </summary>
    [Fact]
    public void APlainWorkerDeskStacksNineCookiesAndDealsThemMiddleFirst()
    {
        var s = HouseRig.Empty();
        var m = HouseRig.Add(s, "small", 0, 0);
        var desk = HouseRig.Put(s, m, "worker_desk", 2, 2);
        using var rig = new HouseRig(s);
        // no station library: the desk is a plain box
        rig.View.UseStations(null);
        rig.View.ForceRebuild();
        rig.Host.RunFrame();
        var pile = rig.View.cookiePiles[desk.id!];
        Assert.Equal([1, 2, 3, 2, 1], pile.cookies.Select(c => c.Length));
        Assert.Equal(9, pile.total);
        var top = rig.View.ItemTransform(desk.id)!;
        float boxTop = top.LocalPosition.Y + top.LocalScale.Y * 0.6f;
        Assert.Equal(boxTop - 0.05f, pile.cookies[2][0].Parent!.LocalPosition.Y, 3);

        // Nothing is shown at first, and an empty stack must have its collider off, or it would
        // catch clicks with no cookie there.
        Assert.Equal([0, 0, 0, 0, 0], pile.Counts);
        Assert.All(pile.hits, h => Assert.False(h.Enabled));
        Assert.All(pile.tops, t => Assert.False(t.ActiveSelf));

        pile.Show(0.7f); // ceil(6.3) = 7: one each, then the middle and its left neighbour
        Assert.Equal([1, 2, 2, 1, 1], pile.Counts);
        // A cookie is 0.022 high: two of them put the top at 0.044 + 0.002 = 0.046, and the
        // collider is 0.044 high.
        Assert.Equal(2 * 0.022f + 0.002f, pile.tops[1].LocalPosition.Y, 4);
        Assert.Equal(new Vector3(0.11f, 0.044f, 0.11f), pile.hits[2].Size);
        // Cookies appear from index 0 up, so with two shown the third of the middle stack stays
        // hidden.
        Assert.True(pile.cookies[2][1].ActiveSelf && !pile.cookies[2][2].ActiveSelf);
        pile.Show(1);
        Assert.Equal([1, 2, 3, 2, 1], pile.Counts);
        pile.Show(0);
        Assert.Equal(0, pile.shown);
        Assert.All(pile.hits, h => Assert.False(h.Enabled));
    }

    [Fact]
    public void TheJarDrivesThePileEveryFrameAndThePileRepeatsAfterARebuild()
    {
        using var rig = new HouseRig(SampleHouses.Showcase(HouseRig.Rules));
        rig.View.UseStations(null);
        rig.View.ForceRebuild();
        rig.Host.RunFrame();
        var desk = rig.State.modules[0].items[0];
        var pile = rig.View.cookiePiles[desk.id!];
        Assert.Equal(5, pile.shown); // the sample's jar is half full: ceil(9 × 0.5)
        // The stack's position is kept along with each cookie's own, so a stack that moved as a
        // whole would be noticed too.
        var before = pile.cookies.SelectMany(c => c).Select(c => (c.Parent!.LocalPosition, c.LocalPosition, c.LocalRotation)).ToList();
        rig.View.ForceRebuild();
        rig.Host.RunFrame();
        var again = rig.View.cookiePiles[desk.id!];
        // a desk laid out as before keeps its pile, back in the new room and drawing
        Assert.Same(pile, again);
        // A top's parent is its stack, and the stack's parent is the holder of the whole pile. A
        // rebuild has to hang that holder under the new room root before the old one is destroyed.
        var holder = again.tops[0].Parent!.Parent!;
        Assert.True(holder.ActiveInHierarchy && !holder.DestroyPending);
        Assert.Same(rig.View.moduleRoots[rig.State.modules[0].id!], holder.Parent);
        Assert.Equal(before, again.cookies.SelectMany(c => c).Select(c => (c.Parent!.LocalPosition, c.LocalPosition, c.LocalRotation)));
        // Only a frame is run here, with no StateChanged: the pile reads the jar itself.
        desk.jar = 0;
        rig.Host.RunFrame();
        Assert.Equal(0, again.shown);

        // moved, the desk gets a pile laid out afresh and the kept one goes
        desk.gx += 1;
        rig.View.ForceRebuild();
        rig.Host.RunFrame();
        var moved = rig.View.cookiePiles[desk.id!];
        Assert.NotSame(pile, moved);
        // The replaced holder must be gone, or its cookies would stay behind where the desk used
        // to stand.
        Assert.True(holder.IsDestroyed);
        Assert.NotEqual(before, moved.cookies.SelectMany(c => c).Select(c => (c.Parent!.LocalPosition, c.LocalPosition, c.LocalRotation)));
    }

    /// <summary>
    /// Positions are middles: the cup's half height of 0.1 is added to the table top at 0.6, or to
    /// the floor at 0.
    /// </summary>
    [Fact]
    public void TabletopsSitOnTheirHostOrOnTheFloorWhenItIsGone()
    {
        var s = HouseRig.Empty();
        var m = HouseRig.Add(s, "small", 0, 0);
        var table = HouseRig.Put(s, m, "table", 2, 2);
        var cup = HouseRig.Put(s, m, "teacup_set", 3, 2);
        cup.hostId = table.id;
        using var rig = new HouseRig(s, boxes: true);
        Assert.Equal(0.6f + 0.1f, rig.View.ItemTransform(cup.id)!.LocalPosition.Y, 4);
        // a cup whose host is gone (the backend would hand it back on load) stands on the floor
        var loose = new ItemInstance { id = "i77", def = "teacup_set", gx = 9, gy = 2, hostId = "nobody", level = 1 };
        m.items.Add(loose);
        rig.View.StateChanged();
        rig.Host.RunFrame();
        Assert.Equal(0.1f, rig.View.ItemTransform(loose.id)!.LocalPosition.Y, 4);
    }

    /// <summary>
    /// Drawn bounds are measured instead of positions, so the box's size counts too: the body spans
    /// 0 to 0.2 and the light 0.18 to 0.24, sunk 0.02 into it.
    /// </summary>
    [Fact]
    public void ABoxCleaningRobotRestsOnTheFloorWithItsLightOnTop()
    {
        var s = HouseRig.Empty();
        var m = HouseRig.Add(s, "small", 0, 0);
        HouseRig.Put(s, m, "cleaning_robot", 4, 4);
        using var rig = new HouseRig(s, boxes: true);
        var (robot, a, b, _) = Assert.Single(rig.View.robots);
        Assert.Equal("Robot", robot.Name);
        var body = HouseView.DrawnBounds(robot.GetComponent<MeshRenderer>()!);
        Assert.Equal(0f, body.Min.Y, 3);
        Assert.Equal(0.2f, body.Max.Y, 3);
        // 0.8 across, whichever way it turned as it set off
        Assert.Equal(0.8f, robot.LocalScale.X, 3);
        Assert.Equal(0.8f, robot.LocalScale.Z, 3);
        var light = HouseView.DrawnBounds(robot.Child("Robot light")!.GetComponent<MeshRenderer>()!);
        Assert.Equal((0.18f, 0.24f), (MathF.Round(light.Min.Y, 3), MathF.Round(light.Max.Y, 3)));
        Assert.Equal((0.1f, 0.1f), (a.Y, b.Y));
        // This point is 0.8 in from the room's far side and back: (7.2, 0.1, 5.2).
        Assert.Equal(new Vector3(8 - 0.8f, 0.1f, 6 - 0.8f), b);
    }

    /// <summary>
    /// An unknown def must not stop the build; the item simply has no node. The room is 12 squares
    /// deep (6 / 0.5), which makes 6 the middle.
    /// </summary>
    [Fact]
    public void ItemsWithoutADefinitionAreSkippedAndTheFrontDoorSquareIsMidDepth()
    {
        var s = HouseRig.Empty();
        var lobby = HouseRig.Add(s, "lobby", 0, 0);
        lobby.items.Add(new ItemInstance { id = "i5", def = "no_such_thing", level = 1 });
        using var rig = new HouseRig(s);
        Assert.Null(rig.View.ItemTransform("i5"));
        Assert.Equal((0, 6), rig.View.FrontDoorSquare(lobby));
        Assert.False(rig.View.Node.Child("Build grid")!.ActiveSelf);
        rig.View.ShowBuildGrid(true);
        Assert.True(rig.View.Node.Child("Build grid")!.ActiveSelf);
    }
}

/// <summary>
/// Merging boxes into one mesh per material keeps the draw count tied to the number of materials,
/// not of boxes.
/// </summary>
public class HouseViewBatchingTests
{
    [Fact]
    public void EachRoomDrawsOncePerMaterialAndTheGroundCellsMergeToo()
    {
        var s = HouseRig.Empty();
        var room = HouseRig.Add(s, "hall", 2, 0, 2, 2);
        room.wallStyle = "dots";
        using var rig = new HouseRig(s, boxes: true);
        // Only the room's shell: drop the feeder and water the backend put in a house without them.
        room.items.Clear();
        rig.View.ForceRebuild();
        rig.Host.RunFrame();
        rig.Host.RunFrame();
        // Taken after the rebuild, since that gives the room a new root.
        var root = rig.Root(room);
        int boxes = root.GetComponentsBelow<MeshRenderer>().Count(r => r.Batched);
        int draws = StaticBatch.CountRenderers(root);
        // floor, back wall, two side walls per level, roof: one draw per distinct material
        var materials = root.GetComponentsBelow<MeshRenderer>().Where(r => r.Batched).Select(r => r.Material).Distinct().Count();
        Assert.True(boxes >= 6, $"{boxes} boxes");
        // A box left out of the merge, or one material split over two meshes, would make the draws
        // exceed the materials.
        Assert.Equal(materials, draws);
        var ground = rig.View.Node.Child("Structure")!.Child("Ground cells")!;
        Assert.True(StaticBatch.CountRenderers(ground) <= 4, $"{StaticBatch.CountRenderers(ground)} ground draws");
    }
}
