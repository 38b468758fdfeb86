/*
 * Checks which parts of a house view are replaced after its state is edited, and which survive.
 * The tests edit the rig's state, call StateChanged or ForceRebuild and run a frame, because the
 * rebuild is only looked for after that frame. They then read the view's counters of whole and
 * single-room rebuilds and compare room roots or merged meshes with those noted before the edit. A
 * forced whole rebuild of the same state serves as the reference for what a room built alone must
 * look like.
 */
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>A change inside one room builds that room alone, and what it builds is what a whole rebuild builds.</summary>
public class RoomRebuildTests
{
    /// <summary>
    /// Each test gets its own rig, so RoomRebuildCount can be compared with plain 0 or 1, while
    /// RebuildCount is compared with a value read after the rig is set up.
    /// </summary>
    private static HouseRig Showcase() => new(SampleHouses.Showcase(HouseRig.Rules));

    // a plain room of the showcase with things in it
    private static ModuleInstance PlainRoom(HouseRig rig) =>
        rig.State.modules.First(m => m.items.Count >= 3 && m.buildHoursLeft <= 0 && Navigation.Connector(rig.Backend.Rules, m) is null
            && m.items.All(i => i.link is null) && rig.State.breakdowns.All(b => b.moduleId != m.id));

    // what a room's root shows: its live parts by name and the triangles each draws, in a stable order
    private static List<string> Built(Node root)
    {
        // Rows are text so that two builds can be compared although their nodes are different
        // objects.
        var rows = new List<string>();
        foreach (var r in root.GetComponentsBelow<MeshRenderer>())
        {
            // Batched renderers are skipped because a merge draws their triangles, and nodes
            // awaiting destruction because they belong to an earlier build.
            if (r.Batched || r.Mesh is null || !r.Node.ActiveInHierarchy || r.Node.DestroyPending) continue;
            rows.Add(r.Node.Name + " " + (r.Material?.Name ?? "-") + " " + r.Mesh.Indices.Length / 3);
        }
        // Sorting keeps a different order of nodes in the hierarchy from counting as a difference;
        // rows that occur twice stay twice, so a doubled part still shows.
        rows.Sort(StringComparer.Ordinal);
        return rows;
    }

    /// <summary>
    /// Maps each module's id to its present root. Taken before and after a change, two such maps
    /// tell by reference which rooms were built anew.
    /// </summary>
    private static Dictionary<string, Node> Roots(HouseRig rig) =>
        rig.State.modules.Where(m => m.id is not null).ToDictionary(m => m.id!, rig.Root);

    [Fact]
    public void TurningAnItemBuildsItsRoomAloneAndTheOthersStayTheSameNodes()
    {
        using var rig = Showcase();
        var room = PlainRoom(rig);
        var before = Roots(rig);
        int whole = rig.View.RebuildCount, events = rig.Rebuilt;

        var item = room.items[0];
        // Two steps on modulo 4 gives a different turn from any start, within 0 to 3: 3 becomes 1.
        item.rot = (item.rot + 2) % 4;
        rig.View.StateChanged();
        rig.Host.RunFrame();

        Assert.Equal((whole, 1, events + 1), (rig.View.RebuildCount, rig.View.RoomRebuildCount, rig.Rebuilt));
        var after = Roots(rig);
        foreach (var (id, node) in before)
            if (id == room.id) Assert.NotSame(node, after[id]);
            else Assert.Same(node, after[id]);
        // Destruction may still be pending after one frame, so either state is accepted for the
        // old root.
        Assert.True(before[room.id!].IsDestroyed || before[room.id!].DestroyPending);
        foreach (var it in room.items) Assert.NotNull(rig.View.ItemTransform(it.id));
        // The space after the id keeps one id from matching another that begins with it, as "m1"
        // would match "m10". Exactly one live child means that the old root does not stand beside
        // the new one.
        Assert.Equal(1, rig.View.Node.Child("Structure")!.Children.Count(c => c.Name.StartsWith("Module " + room.id + " ", StringComparison.Ordinal) && !c.DestroyPending));
    }

    [Fact]
    public void ARoomBuiltAloneMatchesTheSameRoomFromAWholeRebuild()
    {
        using var rig = Showcase();
        var room = PlainRoom(rig);
        // an item taken away, one added and the walls repainted, all in one step
        room.items.RemoveAt(room.items.Count - 1);
        // PlainRoom gives at least three items, so items[0] still exists after the removal. The
        // new item borrows its definition and cell, and only its id has to be new.
        var added = new ItemInstance { id = "i-added", def = room.items[0].def, gx = room.items[0].gx, gy = room.items[0].gy, level = 1 };
        room.items.Add(added);
        room.wallColor = "#A8DDB9";
        rig.View.StateChanged();
        rig.Host.RunFrame();
        // Three edits announced by one StateChanged cost one room rebuild, not three.
        Assert.Equal(1, rig.View.RoomRebuildCount);
        var alone = Built(rig.Root(room));
        // These collections span the house, so entries left behind by the old room, or added twice
        // for the new one, would make the counts differ from those after the whole rebuild below.
        var layoutAlone = (rig.View.itemObjects.Count, rig.View.stationAnims.Count, rig.View.itemAnims.Count, rig.View.feeders.Count, rig.View.doors.Count, rig.View.clocks.Count);
        var poweredAlone = (rig.View.poweredLights.Count, rig.View.poweredGlow.Count);
        // Counts alone would not reveal an entry that points into the old room, so each light is
        // also checked to be on a living node.
        Assert.All(rig.View.poweredLights, l => Assert.True(!l.light.IsDestroyed && !l.light.Node.DestroyPending));
        Assert.NotNull(rig.View.ItemTransform(added.id));

        // The state is not touched between the two builds, so any difference comes from the way
        // the room was built.
        rig.View.ForceRebuild();
        rig.Host.RunFrame();
        Assert.Equal(alone, Built(rig.Root(room)));
        Assert.Equal(layoutAlone, (rig.View.itemObjects.Count, rig.View.stationAnims.Count, rig.View.itemAnims.Count, rig.View.feeders.Count, rig.View.doors.Count, rig.View.clocks.Count));
        Assert.Equal(poweredAlone, (rig.View.poweredLights.Count, rig.View.poweredGlow.Count));
    }

    // a stairs room repainted or refloored is built alone, as a whole rebuild would build it
    [Theory]
    [InlineData("walls")]
    [InlineData("floor")]
    public void AStairsRoomWithNewLooksIsBuiltAloneAsAWholeRebuildBuildsIt(string change)
    {
        using var rig = Showcase();
        var stairs = rig.State.modules.First(m => Navigation.IsStairs(rig.Backend.Rules, m) && m.buildHoursLeft <= 0);
        var others = Roots(rig).Where(kv => kv.Key != stairs.id).ToList();
        int whole = rig.View.RebuildCount;
        if (change == "walls") stairs.wallColor = "#A8DDB9";
        else stairs.floorStyle = stairs.floorStyle == "stone" ? "carpet" : "stone";
        rig.View.StateChanged();
        rig.Host.RunFrame();
        Assert.Equal((whole, 1), (rig.View.RebuildCount, rig.View.RoomRebuildCount));
        Assert.All(others, kv => Assert.Same(kv.Value, rig.Root(rig.State.modules.First(m => m.id == kv.Key))));
        var alone = Built(rig.Root(stairs));
        // Two empty lists would compare equal below, so the room must first be shown to draw
        // something.
        Assert.NotEmpty(alone);

        rig.View.ForceRebuild();
        rig.Host.RunFrame();
        Assert.Equal(alone, Built(rig.Root(stairs)));
    }

    // an open breakdown no longer sends its room to a whole rebuild: the room is built alone and its prop, gone
    // with the old root, shows again in the new one
    [Theory]
    [InlineData("cable")]
    [InlineData("pipe")]
    public void ARoomWithABreakdownIsBuiltAloneAndShowsItsBreakdownAgain(string kind)
    {
        using var rig = Showcase();
        var room = PlainRoom(rig);
        rig.State.breakdowns.Add(new Breakdown { id = "b-test", moduleId = room.id, kind = kind });
        // The breakdown's prop appears from running a frame alone, without StateChanged. The count
        // of 1 expected further down also shows that adding the breakdown rebuilt no room.
        rig.Host.RunFrame();
        var first = rig.View.breakdownProps["b-test"];
        var oldRoot = rig.Root(room);
        int whole = rig.View.RebuildCount;

        room.items[0].rot = (room.items[0].rot + 2) % 4;
        rig.View.StateChanged();
        rig.Host.RunFrame();
        // The checks come after a second frame: by then the old prop must be fully destroyed, not
        // just pending, and a new one must stand in the new root.
        rig.Host.RunFrame();

        Assert.Equal((whole, 1), (rig.View.RebuildCount, rig.View.RoomRebuildCount));
        Assert.True(first.IsDestroyed);
        var again = rig.View.breakdownProps["b-test"];
        Assert.NotSame(first, again);
        var newRoot = rig.Root(room);
        Assert.NotSame(oldRoot, newRoot);
        Assert.Same(newRoot, again.Parent);
        Assert.True(again.ActiveInHierarchy);
    }

    /// <summary>
    /// The first three touch one room or add one but affect what lies outside it; the last is five
    /// changes that would each be small alone.
    /// </summary>
    public static TheoryData<string> WholeHouseChanges => ["room added", "room moved", "portal link", "five rooms"];

    [Theory]
    [MemberData(nameof(WholeHouseChanges))]
    public void ChangesThatReachBeyondOneRoomRebuildTheWholeHouse(string change)
    {
        using var rig = Showcase();
        var room = PlainRoom(rig);
        int whole = rig.View.RebuildCount;
        switch (change)
        {
            case "room added":
                int top = rig.State.modules.Max(m => m.level + m.height);
                HouseRig.Add(rig.State, "small", room.x, top);
                break;
            case "room moved":
                // The level is one past the highest occupied storey: a room at level 2 with height
                // 1 gives 3, so the moved room overlaps nothing.
                room.level = rig.State.modules.Max(m => m.level + m.height);
                break;
            case "portal link":
                // PlainRoom only returns rooms whose items have no link, so setting one is sure to
                // be a change.
                room.items[0].link = "elsewhere";
                break;
            case "five rooms":
                foreach (var m in rig.State.modules.Where(m => m.buildHoursLeft <= 0).Take(5)) m.wallColor = "#A8DDB9";
                break;
        }
        rig.View.StateChanged();
        rig.Host.RunFrame();
        // The zero matters too: the whole rebuild must replace the single-room one, not follow it.
        Assert.Equal((whole + 1, 0), (rig.View.RebuildCount, rig.View.RoomRebuildCount));
    }

    // the room's own merge (its shell and still furniture) and its trim's
    private static HashSet<Mesh> MergedMeshes(Node root) =>
        root.Children.Where(c => !c.DestroyPending && c.Name.StartsWith(StaticBatch.Prefix, StringComparison.Ordinal))
            .Concat(root.Children.Where(c => c.Name == "Molduras" && !c.DestroyPending).SelectMany(c => c.Children))
            .Select(c => c.GetComponent<MeshRenderer>()?.Mesh).OfType<Mesh>().ToHashSet();

    [Fact]
    public void AWholeRebuildReusesTheMergesOfRoomsWhoseSurroundingsStayedAndRemakesTheOthers()
    {
        using var rig = Showcase();
        var room = PlainRoom(rig);
        // Only modules for which the view gives a build key are followed here.
        var plain = rig.State.modules.Where(m => rig.View.RoomBuildKey(m) is not null).ToList();
        var before = plain.ToDictionary(m => m.id!, m => MergedMeshes(rig.Root(m)));
        Assert.All(before.Values, set => Assert.NotEmpty(set));

        rig.View.ForceRebuild();
        rig.Host.RunFrame();
        foreach (var m in plain) Assert.Equal(before[m.id!], MergedMeshes(rig.Root(m)));

        // a room bought on top of the house: the rooms under it get a roof no more, the rest stay as they were
        int top = rig.State.modules.Max(m => m.level + m.height);
        // A room spans x up to but not including x + width: with x 2 and width 3 it covers 4 but
        // not 5. Those that cover room.x and end at the top storey are the ones the new room will
        // stand on.
        var under = rig.State.modules.Where(m => m.x <= room.x && room.x < m.x + m.width && m.level + m.height == top).ToList();
        HouseRig.Add(rig.State, "small", room.x, top);
        rig.View.StateChanged();
        rig.Host.RunFrame();
        var gone = new List<Mesh>();
        foreach (var m in plain)
        {
            var now = MergedMeshes(rig.Root(m));
            // A room under the new one must share no merge with its former set, while rooms ending
            // below the old top must keep theirs exactly. Other rooms that reach the top are left
            // unchecked.
            if (under.Contains(m)) { Assert.Empty(now.Intersect(before[m.id!])); gone.AddRange(before[m.id!]); }
            else if (m.level + m.height < top) Assert.Equal(before[m.id!], now);
        }
        // Without this, the check on released meshes would pass on an empty list.
        Assert.NotEmpty(gone);
        // the merges no room uses any more are let go
        Assert.All(gone, mesh => Assert.True(mesh.Released));
    }
}
