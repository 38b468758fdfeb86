/*
 * Checks how a house state becomes kit pieces, merged meshes and moving parts. Most tests fill a
 * state with rooms, build a HouseRig on it and read the nodes under a room's root or the view's
 * own lists. The wall and trim tests skip the rooms' own building and call the layout methods
 * directly on an empty child node. The motion tests either pass clock times to StepDoor by hand or
 * count frames run on the host, so their numbers depend on a fixed frame length. Rooms sit on a
 * grid 8 wide and 4 high, which is where the expected positions come from.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>A crowd whose cats stand wherever the test says, and whose agents work or not as it says.</summary>
internal sealed class StandingCrowd : ICatCrowd
{
    /// <summary>
    /// Get hands out the same Agent object that the test put in, so a change to Working or SiteId
    /// made between frames is seen on the next lookup.
    /// </summary>
    public sealed class Agent : IWorkingAgent
    {
        public bool Working { get; set; }
        public string? SiteId { get; set; }
    }

    /// <summary>
    /// Keyed by cat id. An id that was not added gives null from Get, which stands for a cat
    /// without an agent.
    /// </summary>
    public readonly Dictionary<string, Agent> agents = new();
    /// <summary>
    /// Nobody is near until a test replaces this. It is a plain field, so it can be swapped while
    /// the rig runs, as the gate test does to make the crowd leave.
    /// </summary>
    public Func<Vector3, bool> Near = _ => false;
    public object? Get(string catId) => agents.TryGetValue(catId, out var a) ? a : null;
    public Node? CatObject(string catId) => null;
    public Node? CatModel(string? catId) => null;
    public bool BedBusy(string bedId, string? leaveOut) => false;
    /// <summary>
    /// Only the point reaches Near. The three extents are ignored, so a test using this crowd says
    /// nothing about how wide an area the caller asks for.
    /// </summary>
    public bool AnyCatNear(Vector3 point, float rx, float ry, float rz) => Near(point);
    public bool ComingToBreak(string catId, string kind) => false;
    /// <summary>
    /// The holding and sending calls do nothing and keep no record, so nothing can be asserted on
    /// them afterwards.
    /// </summary>
    public void BeginHold(string catId) { }
    public void HoldAt(string catId, Vector3 point) { }
    public void Release(string catId, Vector3 velocity, string? roomId) { }
    public void SendTo(string catId, string itemId) { }
}

public class KitShellTests
{
    private static List<Node> Live(Node root, string name) => HouseRig.Named(root, name);

    [Fact]
    public void ColumnsStandOnlyAtRoomEdgesOncePerSharedEdgeAndTheBuiltInKitIsUsed()
    {
        var s = HouseRig.Empty();
        // a and b share the edge at x = 8, while c starts at 24 and touches neither. Three edges
        // (0, 8, 16) need three columns: b draws both of its own, so a is left with one.
        var a = HouseRig.Add(s, "small", 0, 0);
        var b = HouseRig.Add(s, "small", 1, 0);
        var c = HouseRig.Add(s, "large", 3, 0, 2, 1);
        using var rig = new HouseRig(s);
        Assert.NotNull(rig.View.Kit);
        // the wide room has its two ends and nothing at the cell edge inside it
        Assert.Equal([1, 2, 2], new[] { a, b, c }.Select(m => Live(rig.Root(m), "Module_Column").Count));
        // The wide room spans x = 24 to 40, so the cell edge inside it is 4 * 8 = 32. Floor and
        // roof are still laid once per cell, hence two of each below.
        Assert.All(Live(rig.Root(c), "Module_Column"), n => Assert.NotEqual(4 * rig.View.CellW, n.Position.X, 2));
        Assert.Equal(2, Live(rig.Root(c), "Module_Floor").Count);
        Assert.Equal(2, Live(rig.Root(c), "Module_Roof").Count);
    }

    [Fact]
    public void AKitWithoutAFloorPieceKeepsTheBoxes()
    {
        var kit = KitArt.BuiltIn();
        // One missing piece is enough to turn the whole kit down: Kit becomes null and the back
        // wall is a box too, although its own kit piece was not removed.
        kit.pieces.RemoveAll(p => p.name == "Module_Floor");
        var s = HouseRig.Empty();
        var m = HouseRig.Add(s, "small", 0, 0);
        using var rig = new HouseRig(s, kit: kit);
        Assert.Null(rig.View.Kit);
        Assert.Single(Live(rig.Root(m), "Floor"));
        Assert.Single(Live(rig.Root(m), "Back wall"));
    }

    [Fact]
    public void TheLobbysFrontDoorHasNoKeyWhileDoorsBetweenRoomsCanBeLocked()
    {
        var s = HouseRig.Empty();
        var lobby = HouseRig.Add(s, "lobby", 0, 0);
        HouseRig.Add(s, "small", 1, 0);
        using var rig = new HouseRig(s);
        var doors = Live(rig.Root(lobby), "Door_Simple");
        Assert.Equal(2, doors.Count);
        // Door positions are local to the room: the front door is at x = 0 and the side door at x
        // = 8, so a split at 1 tells them apart.
        var front = doors.Single(d => d.LocalPosition.X < 1);
        var side = doors.Single(d => d.LocalPosition.X > 1);
        Assert.Equal(new Vector3(0, 0, 3), front.LocalPosition);
        // Without a tag and a collider the front door offers nothing to click or lock, yet it
        // stays in View.doors with a null key so that it can still be animated.
        Assert.Null(front.GetComponent<DoorTag>());
        Assert.Null(front.GetComponent<BoxCollider>());
        Assert.Equal(Navigation.DoorKey(lobby, +1, 0), side.GetComponent<DoorTag>()!.key);
        Assert.Equal(new Vector3(0.6f, 2.2f, 1.6f), side.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(2, rig.View.doors.Count);
        Assert.Contains(rig.View.doors, d => d.doorKey is null && d.holder == front);

        // The key is added after the view was built and no frame runs before the next call, so
        // ClosedDoors has to read the state at the time of the call and not a list made while
        // building.
        s.closedDoors.Add(Navigation.DoorKey(lobby, +1, 0));
        var (key, at) = Assert.Single(rig.View.ClosedDoors());
        Assert.Equal(Navigation.DoorKey(lobby, +1, 0), key);
        Assert.Equal(new Vector3(8, 2.3f, 3), at);
    }

    /// <summary>
    /// The first row, below ground with roomLevel 0, expects the metal door. In the others
    /// roomLevel decides: 1, 2 and 3 give simple, elegant and modern.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, "Door_Metal")]
    [InlineData(0, 1, "Door_Simple")]
    [InlineData(0, 2, "Door_Elegant")]
    [InlineData(1, 3, "Door_Modern")]
    public void DoorsFollowTheLeftRoom(int level, int roomLevel, string piece) =>
        Assert.Equal(piece, HouseView.DoorPiece(new ModuleInstance { level = level, roomLevel = roomLevel }));

    [Fact]
    public void FloorsAboveALiftHaveTheShaftHoleAndTheStackHasOnePitAndOneMachine()
    {
        var s = HouseRig.Empty();
        var rooms = new[] { HouseRig.Add(s, "elevator", 2, -1), HouseRig.Add(s, "elevator", 2, 0), HouseRig.Add(s, "elevator", 2, 1) };
        using var rig = new HouseRig(s);
        var roots = rooms.Select(rig.Root).ToList();
        // Only the lowest room keeps the whole floor piece. The two above need an opening for the
        // cabin, so four boxes laid around the hole take its place.
        Assert.Equal([1, 0, 0], roots.Select(r => Live(r, "Module_Floor").Count));
        Assert.Equal([0, 4, 4], roots.Select(r => Live(r, "Floor").Count));
        Assert.Equal([1, 0, 0], roots.Select(r => Live(r, "Elevator_Classic_Pit").Count));
        Assert.Equal([0, 0, 1], roots.Select(r => Live(r, "Elevator_Classic_Machine").Count));
        var cabin = Assert.Single(rig.View.cabins);
        // Three stacked rooms share one cabin. Its travel runs from level -1 to level 1, and at 4
        // per level that is -4 to 4.
        Assert.Equal((-4f, 4f, 0f), (cabin.low, cabin.high, cabin.offset));
        Assert.Equal("Elevator_Classic_Cabin", cabin.node.Name);
        Assert.Equal(3, rig.View.shaftDoors.Count);
    }

    [Fact]
    public void StillPartsMergePerMaterialShaftDoorsDrawThroughTheRoomsSkinAndDoorLeavesAndTrimKeepTheirOwnDraws()
    {
        var s = HouseRig.Empty();
        var room = HouseRig.Add(s, "large", 0, 0, 2, 1);
        var lift = HouseRig.Add(s, "elevator", 2, 0);
        using var rig = new HouseRig(s);
        // Furniture would bring its own materials and draws into the count, so it is removed. The
        // rebuild and the frame must come before rig.Root is read, or the old nodes would be
        // measured.
        room.items.Clear();
        rig.View.ForceRebuild();
        rig.Host.RunFrame();
        var root = rig.Root(room);
        // A batched renderer has been merged into another mesh and no longer draws by itself. What
        // remains is the merged meshes, known by their name prefix, and the parts that must keep
        // their own draw.
        var drawn = root.GetComponentsBelow<MeshRenderer>().Where(r => !r.Batched).ToList();
        var merged = drawn.Where(r => r.Node.Name.StartsWith(StaticBatch.Prefix)).ToList();
        // Equal counts mean that no two merged meshes share a material, so nothing that could have
        // been joined was left apart.
        Assert.Equal(merged.Count, merged.Select(r => r.Material).Distinct().Count());
        Assert.True(merged.Count <= 8, $"{merged.Count} merged draws");
        // the leaf of the door to the lift (mirrored as it swings) and the trim keep their own renderers; the frame is merged
        var door = Assert.Single(HouseRig.Named(root, "Door_Simple"));
        Assert.False(HouseView.FindNode(door, "Leaf")!.GetComponent<MeshRenderer>()!.Batched);
        Assert.True(HouseView.FindNode(door, "Frame")!.GetComponent<MeshRenderer>()!.Batched);
        Assert.Equal(1, rig.View.TrimRendererCount);
        // the shaft's doors slide: bones of the lift room's skin, never in its still merge
        var liftRoot = rig.Root(lift);
        var shaft = Assert.Single(HouseRig.Named(liftRoot, "Elevator_Classic_Floor"));
        Assert.All(shaft.GetComponentsBelow<MeshRenderer>(), r => Assert.NotNull(KitFurnitureTests.SkinOf(liftRoot, r)));
        // The cabin moves every time the lift does. If it were merged with the still parts, its
        // picture would stay behind while its node moved.
        Assert.All(rig.View.cabins[0].node.GetComponentsBelow<MeshRenderer>(), r => Assert.False(r.Batched));
    }
}

public class KitWindowWallTests
{
    /// <summary>
    /// Adds up the front faces only and counts an overlap twice, so boxes laid over each other push
    /// the sum above the expected area.
    /// </summary>
    private static float Area(IEnumerable<Node> boxes) => boxes.Sum(b => b.LocalScale.X * b.LocalScale.Y);

    /// <summary>
    /// Builds one strip of wall under a fresh node, so the children are just the boxes that
    /// HoledWall made for these holes.
    /// </summary>
    private static List<Node> Wall(HouseRig rig, ModuleInstance m, float rowY, params HouseView.Hole[] holes)
    {
        var n = rig.View.Node.CreateChild("test wall");
        rig.View.HoledWall(n, m, 0, rowY, holes.ToList(), "plaster", ColorF.White);
        return n.Children.ToList();
    }

    /// <summary>
    /// Each hole is four numbers: x, y, width, height. The wall is 8 by 4, so two windows leave 32
    /// - 2.12 = 29.88. The overlapping pair covers x from 1 to 2.56, a union 1.56 wide. The last
    /// hole would end at 8.56, so only 0.5 of its width is cut out.
    /// </summary>
    public static TheoryData<string, float[], float> Cases => new()
    {
        // two windows one above the other in one strip of wall: the wall fills around and between them
        { "two windows", [1, 0.5f, 1.06f, 1.0f, 1.3f, 2.0f, 1.06f, 1.0f], 8 * 4 - 2 * 1.06f },
        // two windows overlapping in x: their union is left open
        { "overlapping", [1, 1.5f, 1.06f, 1.56f, 1.5f, 1.5f, 1.06f, 1.56f], 8 * 4 - (1.56f * 1.56f) },
        // a hole past the right edge is cut off at the edge
        { "past the edge", [7.5f, 1f, 1.06f, 1.56f], 8 * 4 - 0.5f * 1.56f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheWallFillsExactlyWhatTheHolesLeave(string what, float[] h, float area)
    {
        var s = HouseRig.Empty();
        var m = HouseRig.Add(s, "small", 0, 0);
        using var rig = new HouseRig(s);
        var holes = Enumerable.Range(0, h.Length / 4).Select(i => new HouseView.Hole(h[4 * i], h[4 * i + 1], h[4 * i + 2], h[4 * i + 3])).ToArray();
        var boxes = Wall(rig, m, 0, holes);
        Assert.Equal(area, Area(boxes), 3);
        foreach (var b in boxes)
        {
            // LocalPosition is the centre of a box, so its edges lie half a scale to either side.
            float x0 = b.LocalPosition.X - b.LocalScale.X / 2, x1 = b.LocalPosition.X + b.LocalScale.X / 2;
            float y0 = b.LocalPosition.Y - b.LocalScale.Y / 2, y1 = b.LocalPosition.Y + b.LocalScale.Y / 2;
            Assert.True(x0 >= -0.0001f && x1 <= 8.0001f, what + ": a box outside the wall");
            Assert.True(b.LocalScale.X > 0.01f && b.LocalScale.Y > 0.01f, what + ": a sliver");
            // The usual rectangle overlap test, shrunk by 0.001 so that a box may touch the edge
            // of a hole without rounding making it fail.
            foreach (var o in holes)
                Assert.False(x0 < o.X + o.W - 0.001f && o.X < x1 - 0.001f && y0 < o.Y + o.H - 0.001f && o.Y < y1 - 0.001f, what + ": a box over a hole");
        }
    }

    [Fact]
    public void AWindowAcrossTwoRowsCutsBothRowsWalls()
    {
        var s = HouseRig.Empty();
        var m = HouseRig.Add(s, "tall", 0, 0, 1, 2);
        // a window whose squares reach from 3.5 to 5.0 high crosses the line between the rows at 4
        HouseRig.Put(s, m, "window_simple", 4, 7);
        using var rig = new HouseRig(s);
        Assert.Single(rig.View.WindowHoles(m, 0));
        Assert.Single(rig.View.WindowHoles(m, 1));
        var root = rig.Root(m);
        // One window takes the ready-made back wall away from both rows. In each row the hole
        // reaches the line between them, so the rest needs at least three boxes: left, right, and
        // below or above. That makes six.
        Assert.Empty(HouseRig.Named(root, "Module_BackWall"));
        Assert.True(HouseRig.Named(root, "Back wall").Count >= 6);
        Assert.NotNull(rig.View.ItemTransform(m.items[0].id));
    }
}

public class KitTrimTests
{
    /// <summary>
    /// Returns the length of each piece laid along x. Only crown and baseboard nodes are counted,
    /// and the length is read from the scale of the piece's first child, since the node itself is
    /// just the holder.
    /// </summary>
    private static List<float> Lay(HouseRig rig, List<TrimLayout.Interval> free, bool low = false)
    {
        var g = rig.View.Node.CreateChild("test trim");
        rig.View.FillTrim(g, free, Vector3.Zero, Vector3.UnitX, 0, true, low, ColorF.White);
        return g.Children.Where(c => c.Name is "Trim_Crown" or "Trim_Baseboard").Select(c => c.Children[0].LocalScale.X).ToList();
    }

    /// <summary>
    /// The count is the run's length rounded to a whole number, and the pieces are then stretched
    /// to fill it: 7.85 - 0.15 = 7.7 gives 8 pieces of 0.9625. At 2.5 the rounding goes to 2, so
    /// pieces grow to 1.25, and at 3.5 it goes to 4, so they shrink to 0.875.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 7.85f, 8, 0.9625f)]   // the back wall of a one-column room between its two columns
    [InlineData(0f, 5.7f, 6, 0.95f)]         // a side wall without a door
    [InlineData(0f, 2.35f, 2, 1.175f)]       // a side wall in front of a door gap
    [InlineData(3.65f, 5.7f, 2, 1.025f)]     // and behind it
    [InlineData(0f, 2.5f, 2, 1.25f)]         // halves round to even
    [InlineData(0f, 3.5f, 4, 0.875f)]
    [InlineData(0f, 0.29f, 0, 0f)]           // too short for a piece
    public void RunsAreLaidInPiecesOfAboutAUnit(float start, float end, int count, float length)
    {
        using var rig = new HouseRig(HouseRig.Empty());
        var pieces = Lay(rig, [new TrimLayout.Interval(start, end)]);
        Assert.Equal(count, pieces.Count);
        Assert.All(pieces, p => Assert.InRange(p, length - 0.0005f, length + 0.0005f));
    }

    [Fact]
    public void EachOrdinaryRoomHasOneMergedTrimRendererWithGapsForColumnsAndDoors()
    {
        var s = HouseRig.Empty();
        var a = HouseRig.Add(s, "small", 0, 0);
        HouseRig.Add(s, "small", 1, 0);
        HouseRig.Add(s, "hall", 2, 0, 2, 2);
        HouseRig.Add(s, "stairs", 4, 0, 1, 2);
        using var rig = new HouseRig(s);
        // Four rooms give three trim renderers, so one of them has none, and a room covering
        // several cells does not get one per cell.
        Assert.Equal(3, rig.View.TrimRendererCount);
        // Nodes marked for destruction can still be listed as children until the frame ends, so
        // they are left out before the single merged piece is looked up.
        var one = Assert.Single(HouseRig.Named(rig.Root(a), "Molduras")).Children.Single(c => !c.DestroyPending);
        Assert.Equal("Molduras (una pieza)", one.Name);
        Assert.Equal(HouseView.TrimLayer, one.Layer);
        Assert.Equal("M_Trim_Paint", one.GetComponent<MeshRenderer>()!.Material!.Name);
        var v = rig.View;
        var o = v.FloorOrigin(a);
        // A column takes 0.15 to each side of its edge. The one at x = 8 belongs to the neighbour
        // but still blocks this room's trim, which leaves the run from 0.15 to 7.85.
        Assert.Equal([new(-0.15f, 0.15f), new(7.85f, 8.15f)], v.BackTrimObstacles(a, o, 0, 1.06f));
        // The door stands at depth 3 and takes 0.65 to each side, so the side wall of 5.7 splits
        // into 0 to 2.35 and 3.65 to 5.7.
        Assert.Equal([new(0, 2.35f), new(3.65f, 5.7f)],
            TrimLayout.FreeIntervals(0, 5.7f, [new TrimLayout.Interval(3 - 0.65f, 3 + 0.65f)]));
    }
}

public class KitCopyTests
{
    [Fact]
    public void CopiesAreSharedPerPurposeAndKeepTheAuthoredGlow()
    {
        using var rig = new HouseRig(HouseRig.Empty());
        var v = rig.View;
        var src = new Material { Name = "M_Glow", Emission = new ColorF(0.8f, 0.4f, 0.2f) };
        var red = new ColorF(1, 0, 0);
        var a = v.TintCopy(src, red)!;
        // The same source and colour must give the same object, or each call would add another
        // material and split the draws. Tinting a copy again leads back to that copy instead of
        // making a copy of a copy.
        Assert.Same(a, v.TintCopy(src, red));
        Assert.Same(a, v.TintCopy(a, red));
        Assert.NotSame(a, v.TintCopy(src, new ColorF(0, 1, 0)));
        Assert.Equal(red, a.Color);
        Assert.Equal("M_Glow", a.Name);
        // a copy dimmed by a power cut still tints to full glow
        var glow = v.LookCopy(src, "glow", null)!;
        // Dims the shared copy as a power cut would, from 0.8 to 0.048 in red. Tinting has to go
        // back to the source's emission, or the dimmed value would become the new copy's full
        // glow.
        glow.Emission = src.Emission * 0.06f;
        var tinted = v.TintCopy(glow, red)!;
        Assert.Equal(src.Emission, tinted.Emission);
        // lookEmission holds the full glow of a copy, which is what a later dimming can be
        // reckoned from and undone to.
        Assert.Equal(src.Emission, v.lookEmission[tinted]);
        Assert.Equal(new ColorF(0.8f, 0.4f, 0.2f), src.Emission);
        Assert.Null(v.LookCopy(null, "glow", null));
    }
}

public class KitMotionTests
{
    /// <summary>
    /// Piece places the door and fills the record with its animator and clip lengths. StepDoor then
    /// needs nothing but the record, a near flag and a time, so no frames have to run.
    /// </summary>
    private static HouseView.KitAnim DoorRecord(HouseRig rig, out Node holder)
    {
        var rec = new HouseView.KitAnim();
        holder = rig.View.Piece(rig.View.Node, "Door_Simple", Vector3.Zero, rec, 180)!;
        return rec;
    }

    [Fact]
    public void ADoorOpensWhileSomethingIsNearAndClosesAfterTheLinger()
    {
        using var rig = new HouseRig(HouseRig.Empty());
        var d = DoorRecord(rig, out _);
        float open = d.lengths["Open"], close = d.lengths["Close"];
        Assert.Equal("Idle", d.animator!.CurrentState);
        // The linger is counted from the last time something was near, here 10, and not from the
        // end of the opening clip. That is why 10.79 still holds the door and 10.81 lets it close.
        HouseView.StepDoor(d, true, 10);
        Assert.Equal(("Open", 10 + open), (d.state, d.until));
        HouseView.StepDoor(d, false, 10 + open);
        Assert.Equal("Opened", d.state);
        HouseView.StepDoor(d, false, 10.79f);
        Assert.Equal("Opened", d.state);          // seen 0.79 s ago: it stays open
        HouseView.StepDoor(d, false, 10.81f);
        Assert.Equal("Close", d.state);
        HouseView.StepDoor(d, true, 10.9f);
        Assert.Equal("Close", d.state);           // a clip plays to its end
        // The sighting at 10.9 could not interrupt the closing clip but was remembered, so the
        // door goes straight to Open when the clip ends, although nothing is near on this call.
        HouseView.StepDoor(d, false, 10.81f + close);
        Assert.Equal("Open", d.state);            // the cat seen meanwhile opens it again
    }

    [Fact]
    public void ALockedDoorRattlesItsTimeThenRestsWithoutOpening()
    {
        using var rig = new HouseRig(HouseRig.Empty());
        var d = DoorRecord(rig, out _);
        // The locked state is set by hand, with its end time. A step at exactly 12.5 already
        // counts as over, and the animator must be sent to Idle along with the record, or the
        // rattle would go on showing.
        d.state = "Locked"; d.until = 12.5f; d.animator!.Play("Locked");
        HouseView.StepDoor(d, false, 12);
        Assert.Equal("Locked", d.state);
        HouseView.StepDoor(d, false, 12.5f);
        Assert.Equal("Idle", d.state);
        Assert.Equal("Idle", d.animator.NextState);
        HouseView.StepDoor(d, false, 13);
        Assert.Equal("Idle", d.state);
        // A record without an animator must be left alone: it stays Idle even with something near.
        var bare = new HouseView.KitAnim();
        HouseView.StepDoor(bare, true, 1);
        Assert.Equal("Idle", bare.state);
    }

    [Fact]
    public void APassSwingsAnIdleDoorAwayFromTheWalkerAndKeepsAMovingDoorsSwing()
    {
        var s = HouseRig.Empty();
        HouseRig.Add(s, "small", 0, 0);
        HouseRig.Add(s, "small", 1, 0);
        using var rig = new HouseRig(s);
        var v = rig.View;
        var door = Assert.Single(v.doors);
        // The path from x = 9 to 7.5 crosses the door at 8 going left, so the swing is -1, shown
        // by mirroring the holder in x. The result holds whether a door was found, where it is,
        // its swing and whether this pass opened it.
        var left = v.PassDoor(new Vector3(9, 0.5f, 3.2f), new Vector3(7.5f, 0.5f, 3));
        Assert.Equal((true, new Vector3(8, 0, 3), -1f, true), left);
        Assert.Equal(-1, door.holder!.LocalScale.X);
        // Walking right would ask for +1, but a door already moving keeps -1, because mirroring it
        // halfway would make the leaf jump to the other side.
        door.state = "Open";
        var back = v.PassDoor(new Vector3(7, 0.5f, 3), new Vector3(8, 0.5f, 3)); // ends exactly on the door
        Assert.Equal((true, -1f, false), (back.found, back.swing, back.opened));
        Assert.Equal(-1, door.holder.LocalScale.X);
        Assert.False(v.PassDoor(new Vector3(7, 0.5f, 3), new Vector3(7.5f, 0.5f, 3)).found);  // does not reach it
        Assert.False(v.PassDoor(new Vector3(7, 4.5f, 3), new Vector3(9, 4.5f, 3)).found);     // another level
        Assert.False(v.PassDoor(new Vector3(7, 0.5f, 5), new Vector3(9, 0.5f, 4.5f)).found);  // far in depth
        door.state = "Idle";
        Assert.Equal(1f, v.PassDoor(new Vector3(7, 0.5f, 3), new Vector3(9, 0.5f, 3)).swing);
        Assert.Equal(1, door.holder.LocalScale.X);
    }

    [Fact]
    public void TheGateTakesTwoThirdsOfASecondEachWay()
    {
        using var rig = new HouseRig(HouseRig.Empty());
        // Near says yes for any point, so the test does not depend on where the gate looks for
        // cats.
        var crowd = new StandingCrowd { Near = _ => true };
        rig.Game.Crowd = crowd;
        var gate = rig.View.gate!;
        Assert.NotNull(gate);
        var shut = gate.Rotation;
        // Two thirds of a second is 40 frames at 60 a second, so each frame adds 0.025. After 39
        // frames the gate is at about 0.975, and one more brings it to the end.
        for (int i = 0; i < 39; i++) rig.Host.RunFrame();
        Assert.InRange(rig.View.GateOpen, 0.9f, 0.999f);
        rig.Host.RunFrame();
        Assert.InRange(rig.View.GateOpen, 0.9999f, 1f);
        var open = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -100 * MathF.PI / 180) * shut;
        // A quaternion and its negative are the same rotation, so the absolute value of the dot
        // product is compared.
        Assert.True(MathF.Abs(Quaternion.Dot(open, gate.Rotation)) > 0.9999f);
        crowd.Near = _ => false;
        for (int i = 0; i < 20; i++) rig.Host.RunFrame();
        Assert.InRange(rig.View.GateOpen, 0.45f, 0.55f);
        for (int i = 0; i < 20; i++) rig.Host.RunFrame();
        // Exactly zero is expected, so closing must stop at its end and not leave the rounding
        // remainder of 40 small steps.
        Assert.Equal(0f, rig.View.GateOpen);
        Assert.True(MathF.Abs(Quaternion.Dot(shut, gate.Rotation)) > 0.9999f);
    }

    [Fact]
    public void ALiftReportMovesOnlyTheShaftThatHoldsItAndIsDroppedOnRebuildAndNewState()
    {
        var s = HouseRig.Empty();
        HouseRig.Add(s, "elevator", 3, -2);
        HouseRig.Add(s, "elevator", 3, -1);
        HouseRig.Add(s, "elevator", 3, 0).buildHoursLeft = 2;   // a site splits the column in two shafts
        HouseRig.Add(s, "elevator", 3, 1);
        HouseRig.Add(s, "elevator", 3, 2);
        s.servicesOn = false;                                    // unreported cabins rest at the bottom
        using var rig = new HouseRig(s);
        var v = rig.View;
        Assert.Equal(2, v.cabins.Count);
        // The site at level 0 belongs to neither shaft. The lower one covers levels -2 and -1, y
        // from -8 to -4, and the upper one levels 1 and 2, y from 4 to 8.
        var lower = v.cabins.Single(c => c.low < 0);
        var upper = v.cabins.Single(c => c.low > 0);
        // Both shafts are in column 3, so the height decides which cabin moves: 6 lies within 4 to
        // 8. The lower cabin has no report and rests at its bottom, -8.
        v.SetLift(3, 6f, int.MinValue);
        rig.Host.RunFrame();
        Assert.Equal(6f, upper.node.Position.Y, 3);
        Assert.Equal(-8f, lower.node.Position.Y, 3);
        // each shaft keeps its own lift's report: the lower one's moves only the lower cabin
        v.SetLift(3, -6f, -1);
        rig.Host.RunFrame();
        Assert.Equal(-6f, lower.node.Position.Y, 3);
        Assert.Equal(6f, upper.node.Position.Y, 3);

        v.SetLift(3, 6f, int.MinValue);
        v.ForceRebuild();
        rig.Host.RunFrame();
        Assert.Empty(v.liftY);
        v.SetLift(3, 6f, int.MinValue);
        // The round trip through text gives a new state object with the same rooms, so the reports
        // must be dropped because the state was replaced, even though the house looks the same.
        rig.Backend.ReplaceState(LocalBackend.Deserialize(LocalBackend.Serialize(s), rig.Backend.Rules));
        rig.Host.RunFrame();
        Assert.Empty(v.liftY);
    }
}
