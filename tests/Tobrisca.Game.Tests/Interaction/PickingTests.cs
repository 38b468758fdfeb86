/*
 * Checks which tagged box each pick chooses from a list of ray hits, with no camera, view or input
 * involved. Row keeps a bare scene and a game state side by side: Box places a node on the ray
 * and, for an item, also adds the item to the room, so that the ids on the tags can be looked up
 * in the state. Cast then collects the hits, and a test passes that list to ItemUnder, NeedHit and
 * DropTarget, which differ in what they look past and what stops them. A last test covers
 * PlaneHit, which needs no scene.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The picks on tagged boxes in a bare scene: a ray along +z from in front of the house through everything.</summary>
public class PickingTests
{
    static readonly RulesData Rules = HouseRig.Rules;
    /// <summary>
    /// Runs at height 0.5, the height Box gives its nodes, and has unit length, so the centre of a
    /// box at depth z lies z + 10 from the start.
    /// </summary>
    static readonly Ray Along = new(new Vector3(0, 0.5f, -10), Vector3.UnitZ);

    sealed class Row
    {
        public readonly Scene Scene = new();
        /// <summary>
        /// Services start on so that a bath counts as usable unless a test switches them off.
        /// </summary>
        public readonly GameState State = new() { servicesOn = true };
        public readonly ModuleInstance Room;
        public readonly List<RaycastHit> Hits = [];
        public Row() => Room = HouseRig.Add(State, "small", 0, 0);

        // a tagged box on the ray at depth z
        public Node Box(float z, string? itemDef = null, string? catId = null)
        {
            var n = Scene.Create("Box " + z);
            n.Position = new Vector3(0, 0.5f, z);
            n.AddComponent<BoxCollider>();
            if (itemDef is not null)
            {
                // The items share square 0, 0 because the order of the hits comes from the node's
                // depth, not from the item's place in the room.
                var it = HouseRig.Put(State, Room, itemDef, 0, 0);
                var t = n.AddComponent<ItemTag>();
                t.moduleId = Room.id;
                t.itemId = it.id;
            }
            if (catId is not null) n.AddComponent<CatTag>().catId = catId;
            return n;
        }

        public List<RaycastHit> Cast()
        {
            // No host runs frames for this scene, so its newly created nodes are processed here
            // before the ray is cast.
            Scene.RunCreated();
            Picking.Cast(Scene, Along, Hits);
            return Hits;
        }

        /// <summary>
        /// Counts items in the order their boxes were made. Cats are not counted, so a bed made
        /// after a cat box still has index 0.
        /// </summary>
        public string IdAt(int index) => Room.items[index].id!;
    }

    [Fact]
    public void ACatInFrontOfABedHidesItFromTheItemUnderThePointerButNotFromTheDropPicks()
    {
        var row = new Row();
        row.Box(1, catId: "c1");
        row.Box(2, itemDef: "cat_bed");
        var hits = row.Cast();
        Assert.Null(Picking.ItemUnder(hits));
        Assert.Equal(row.IdAt(0), Picking.NeedHit(Rules, row.State, hits)?.itemId);
        Assert.Equal(row.IdAt(0), Picking.DropTarget(Rules, row.State, null, hits, "c1"));
    }

    [Fact]
    public void DecorInFrontIsLookedPastToTheStationBehindIt()
    {
        var row = new Row();
        row.Box(1, itemDef: "vase");
        row.Box(2, itemDef: "worker_desk");
        var hits = row.Cast();
        // The nearest item is the vase, and the pointer pick returns it although it serves no
        // need; only the drop pick goes on to the desk.
        Assert.Equal(row.IdAt(0), Picking.ItemUnder(hits));
        Assert.Null(Picking.NeedHit(Rules, row.State, hits));
        Assert.Equal(row.IdAt(1), Picking.DropTarget(Rules, row.State, null, hits, null));
    }

    /// <summary>
    /// The expected value is an item's index, since ids exist only once the row is built; null
    /// means no target at all.
    /// </summary>
    [Theory]
    [InlineData(true, null)]
    [InlineData(false, 0)]
    public void ABedAnotherCatLiesOnStopsTheDropWithNothingEvenWithAStationBehind(bool busy, int? expected)
    {
        var row = new Row();
        row.Box(1, itemDef: "cat_bed");
        row.Box(2, itemDef: "worker_desk");
        var crowd = new FakeCrowd();
        if (busy) crowd.busyBeds.Add(row.IdAt(0));
        var hits = row.Cast();
        Assert.Equal(expected is { } i ? row.IdAt(i) : null, Picking.DropTarget(Rules, row.State, crowd, hits, "c1"));
    }

    [Fact]
    public void ABathIsNoDropTargetNorNeedWhileTheServicesAreOff()
    {
        var row = new Row();
        row.State.servicesOn = false;
        row.Box(1, itemDef: "bath");
        row.Box(2, itemDef: "worker_desk");
        var hits = row.Cast();
        Assert.Null(Picking.NeedHit(Rules, row.State, hits));
        // The bath blocks the drop rather than being looked past, or the desk behind it would be
        // returned here.
        Assert.Null(Picking.DropTarget(Rules, row.State, null, hits, null));
        row.State.servicesOn = true;
        Assert.Equal(row.IdAt(0), Picking.DropTarget(Rules, row.State, null, hits, null));
    }

    [Fact]
    public void TheCastReachesSixHundredUnitsAndNoFurther()
    {
        var row = new Row();
        // The ray starts at z = -10, so 600 units end at z = 590: the box centred on 585 is within
        // reach and the one on 615 is beyond it.
        row.Box(585, itemDef: "vase");
        row.Box(615, itemDef: "plant");
        var hits = row.Cast();
        Assert.Equal([row.IdAt(0)], hits.Select(h => h.Node.GetComponent<ItemTag>()!.itemId));
    }

    [Theory]
    [InlineData(0, 0, 1, 0, true, 0, 0, 0)]      // straight at the front face
    [InlineData(0, 0, 1, 1, true, 0, 0, 1)]      // the plane z = 1 further on
    [InlineData(0, 0, -1, 0, false, 0, 0, 0)]    // the front face behind the ray's start
    [InlineData(1, 0, 0, 0, false, 0, 0, 0)]     // along the plane
    public void APlaneIsMetOnlyAheadOfTheRay(float dx, float dy, float dz, float d, bool hit, float x, float y, float z)
    {
        // From z = -5 along +z, the plane at 0 is met after 5 units and the plane at 1 after 6.
        var ray = new Ray(new Vector3(0, 0, -5), new Vector3(dx, dy, dz));
        // the normal (0, 0, -1) with distance d is the plane z = d
        Assert.Equal(hit, Picking.PlaneHit(ray, new Vector3(0, 0, -1), d, out var p));
        if (hit) Assert.Equal(new Vector3(x, y, z), p);
    }
}
