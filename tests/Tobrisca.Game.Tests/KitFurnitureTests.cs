using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class KitFurnitureTests
{
    /// <summary>
    /// Built once and shared by the tests, which just look pieces up in it.
    /// </summary>
    private static readonly KitArt Kit = KitArt.BuiltIn();

    [Fact]
    public void EveryFixedFurnitureNameAndEveryModelTheRulesNameIsAKitPiece()
    {
        // The values of these tables are model names; the five names added are checked along with
        // them.
        var wanted = HouseView.PropModels.Values.Concat(HouseView.WallProps.Values)
            .Concat(["Prop_Feeder", "Prop_RobotDock", "Prop_CleaningRobot", "Prop_CookieJar", "Prop_Coin"]);
        Assert.All(wanted, name => Assert.NotNull(Kit.Find(name)));
        var models = HouseRig.Rules.items.Where(d => d.model is not null).ToList();
        // Assert.All passes on an empty list, so this keeps the next check from succeeding with
        // nothing to look at.
        Assert.NotEmpty(models);
        Assert.All(models, d => Assert.True(Kit.Find(d.model!) is not null, d.id + " names " + d.model + ", which the kit lacks"));
    }

    [Fact]
    public void DecorWithoutAFixedPieceHasAModelOfItsOwn()
    {
        // The keys here are item ids, whereas the test above uses the values, which are model
        // names.
        var fixedIds = HouseView.PropModels.Keys.Concat(HouseView.WallProps.Keys).ToHashSet();
        // Stations, portals, windows and the cleaning robot are left out; whatever remains must
        // either have a fixed piece or name a model.
        var bare = HouseRig.Rules.items
            .Where(d => d.kind != ItemKind.Station && d.kind != ItemKind.Portal && d.id is not null && !d.id.StartsWith("window_", StringComparison.Ordinal))
            .Where(d => !fixedIds.Contains(d.id!) && d.id != "cleaning_robot" && d.model is null)
            .Select(d => d.id).ToList();
        Assert.Empty(bare);
    }

    /// <summary>A small room with one of each kind of piece along its floor and wall.</summary>
    private static (HouseRig rig, ModuleInstance room) Furnished(params string[] defs)
    {
        var s = HouseRig.Empty();
        var room = HouseRig.Add(s, "large", 0, 0, 2, 1);
        // Leaves one free column after each piece: widths of 2, 1 and 1 start at columns 0, 3 and
        // 5. The pieces are put in the order given, and tests rely on that when they index
        // room.items.
        int gx = 0;
        foreach (var d in defs)
        {
            var def = HouseRig.Rules.Item(d)!;
            var it = HouseRig.Put(s, room, d, gx, def.placement == Placement.Wall ? 3 : 0);
            gx += def.w + 1;
        }
        return (new HouseRig(s), room);
    }

    /// <summary>The room's skin of moving parts that draws a part, if any.</summary>
    internal static SkinnedMeshRenderer? SkinOf(Node root, MeshRenderer part) =>
        root.GetComponentsBelow<SkinnedMeshRenderer>(true).FirstOrDefault(s => s.Merged && s.Sources.Contains(part));

    [Fact]
    public void StillPartsOfTheFurnitureJoinTheRoomsMergeWhileMovingPartsDrawThroughItsSkin()
    {
        var (rig, room) = Furnished("armchair", "cozy_three_seat_sofa", "cat_bed", "litter_box_modern", "table", "clock", "painting", "plant");
        using var _ = rig;
        var root = rig.Root(room);
        var parts = root.GetComponentsBelow<MeshRenderer>(true).Where(r => r is not SkinnedMeshRenderer { Merged: true }).ToList();
        MeshRenderer Part(string name) => parts.First(r => r.Node.Name == name);
        // the sofa, the chair, the bed and the painting draw through the room's merge
        foreach (var name in new[] { "Chair", "Part 0", "Canvas" })
        {
            Assert.True(Part(name).Batched, name);
            Assert.Null(SkinOf(root, Part(name)));
        }
        // hands, the lid and the leaves move: bones of the room's skin, never in the still merge
        foreach (var name in new[] { "Hour", "Minute", "Lid shell", "Leaf clump" })
        {
            Assert.True(Part(name).Batched, name);
            Assert.NotNull(SkinOf(root, Part(name)));
        }
        // the food heap is a skin of its own, its fill a blend shape
        Assert.False(Part("Food").Batched);
        var drawn = root.GetComponentsBelow<MeshRenderer>().Where(r => !r.Batched).ToList();
        var merged = drawn.Where(r => r.Node.Name.StartsWith(StaticBatch.Prefix, StringComparison.Ordinal)).ToList();
        Assert.Equal(merged.Count, merged.Select(r => r.Material).Distinct().Count());
        // a draw or two for everything that moves in the room (its far twins wait switched off)
        Assert.InRange(drawn.Count(r => r is SkinnedMeshRenderer { Merged: true } && r.Enabled), 1, 3);
    }

    [Fact]
    public void TheFurnishedSampleHouseDrawsInAtMostThreeHundredCallsWithADrawPerDoorLeaf()
    {
        var rules = HouseRig.Rules;
        // Both generators start from the same fixed seed, so the house and its draw count do not
        // vary between runs.
        var b = new LocalBackend(rules, LocalBackend.NewGame(rules, new SystemRandom(GameBootstrap.DemoSeed)), new SystemRandom(GameBootstrap.DemoSeed));
        SampleLayout.Build(b);
        using var rig = new HouseRig(b.State);
        // Counts renderers that still draw for themselves: not merged into another, live and with
        // a mesh.
        int draws = rig.View.Node.GetComponentsBelow<MeshRenderer>().Count(r => !r.Batched && r.IsLive && r.Mesh is not null);
        Assert.True(draws <= 300, draws + " draws");
        // Without a door the loop below would check nothing and still pass.
        Assert.NotEmpty(rig.View.doors);
        foreach (var door in rig.View.doors)
        {
            // the frame is still and merged; the leaf swings, mirrored for walkers from the right, so it is no bone of a skin
            var frame = HouseView.FindNode(door.holder!, "Frame")!.GetComponent<MeshRenderer>()!;
            var leaf = HouseView.FindNode(door.holder!, "Leaf")!.GetComponent<MeshRenderer>()!;
            Assert.True(frame.Batched);
            Assert.False(leaf.Batched);
            // The handle must not be a node of its own, or it would cost a further draw per door.
            Assert.Null(HouseView.FindNode(door.holder!, "Handle"));
        }
    }

    // each piece has the detail to read as what it is (a plain block or cylinder is a few dozen triangles), and
    // stays cheap for the software renderer
    [Theory]
    [InlineData("Prop_WallLamp", 150, 500)]
    [InlineData("Prop_Plant", 250, 700)]
    [InlineData("Prop_LitterBox", 150, 400)]
    [InlineData("Prop_LitterBox_Hooded", 200, 700)]
    [InlineData("Prop_CleaningRobot", 250, 700)]
    public void RemodelledPropsStayWithinATriangleBudget(string name, int minTriangles, int maxTriangles)
    {
        var scene = new HeadlessHost().Scene;
        var model = Kit.Find(name)!.model!(scene.Create("Holder"));
        // Three indices make a triangle. Hidden parts count too, and a renderer without a mesh
        // adds 0.
        int triangles = model.GetComponentsBelow<MeshRenderer>(includeInactive: true).Sum(r => (r.Mesh?.Indices.Length ?? 0) / 3);
        Assert.InRange(triangles, minTriangles, maxTriangles);
    }

    [Fact]
    public void TheRobotStandsAsTallAsACatsLegAndIsWiderThanTheOldPuck()
    {
        var scene = new HeadlessHost().Scene;
        var model = Kit.Find("Prop_CleaningRobot")!.model!(scene.Create("Holder"));
        var b = Bounds(model);
        Assert.InRange(b.max.X - b.min.X, 0.5f, 0.75f);
        Assert.InRange(b.max.Y - b.min.Y, 0.3f, 0.55f);
        Assert.InRange(b.min.Y, -0.01f, 0.02f); // it rolls on the floor
    }

    [Fact]
    public void TheRobotsSpinningBrushesPassUnderItsShell()
    {
        // the brushes turn from a random start: crossing the bumper, some turn lays a bristle on its side and flickers
        var scene = new HeadlessHost().Scene;
        var model = Kit.Find("Prop_CleaningRobot")!.model!(scene.Create("Holder"));
        var shell = Bounds(model.Children.First(c => c.Name == "Shell"));
        foreach (var brush in model.Children.Where(c => c.Name.StartsWith("Brush", StringComparison.Ordinal)))
        {
            var b = Bounds(brush);
            Assert.True(b.max.Y < shell.min.Y, brush.Name + " reaches " + b.max.Y + ", the shell starts at " + shell.min.Y);
            Assert.True(b.min.Y > -0.001f, brush.Name + " sinks into the floor");
        }
    }

    private static (Vector3 min, Vector3 max) Bounds(Node root)
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var r in root.GetComponentsBelow<MeshRenderer>(includeInactive: true))
            foreach (var p in r.Mesh!.Positions)
            {
                // Every vertex is taken to world space, so parts that are turned or scaled are
                // measured as they really stand.
                var w = Vector3.Transform(p, r.Node.WorldMatrix);
                min = Vector3.Min(min, w); max = Vector3.Max(max, w);
            }
        return (min, max);
    }

    [Fact]
    public void TheClockAndTheLampGetTheirHandsAndLight()
    {
        var (rig, room) = Furnished("clock", "lamp");
        using var _ = rig;
        var (hour, hourRest, minute, _) = Assert.Single(rig.View.clocks);
        Assert.Equal("Hand_Hour", hour.Name);
        Assert.Equal("Hand_Minute", minute.Name);
        // Right after building, the hand has not been turned yet, so its rotation is still the
        // stored rest rotation.
        Assert.Equal(hour.Rotation, hourRest);
        // Index 1 is the lamp, the second piece passed to Furnished.
        var lamp = rig.View.ItemTransform(room.items[1].id)!;
        var light = HouseView.FindNode(lamp, "Wall lamp light")!;
        Assert.Equal("Light_Lamp", light.Parent!.Name);
    }

    [Fact]
    public void BetterStationsThatKeepTheRoomCleanAreNotCleaningRobots()
    {
        var (rig, room) = Furnished("office_desk", "cleaning_robot");
        using var _ = rig;
        // One entry for two pieces: the robot is counted and the desk is not.
        Assert.Single(rig.View.robots);
        Assert.DoesNotContain("Prop_RobotDock", rig.View.ItemTransform(room.items[0].id)!.Name);
    }

    [Fact]
    public void TheDocksPickBoxIsItsUnturnedSidesInItsTurnedFrame()
    {
        var rules = SampleHouses.ShippedRules();
        var robot = rules.Item("cleaning_robot")!;
        // A footprint of 2 by 1 makes a quarter turn visible; with a square one, swapped sides
        // would go unnoticed. The changed rules are handed to the rig below, so the dock is built
        // from them.
        robot.w = 2; robot.d = 1;
        var s = HouseRig.Empty();
        var room = HouseRig.Add(s, "small", 0, 0);
        var it = HouseRig.Put(s, room, "cleaning_robot", 4, 4);
        // Set before the rig is built, so the dock is turned from the start.
        it.rot = 1;
        using var rig = new HouseRig(s, rules);
        var dock = rig.View.ItemTransform(it.id)!;
        Assert.Equal("Prop_RobotDock", dock.Name);
        var box = dock.GetComponent<BoxCollider>()!;
        // A cell is half a unit wide, so 2 by 1 cells give 1 by 0.5. The sides are not swapped for
        // the turn, because the node's rotation already does that; swapping here too would turn
        // the box back.
        Assert.Equal(new Vector3(1, 0.3f, 0.5f), box.Size);
        // turned a quarter, the box covers the footprint as it lies: 0.5 along x and 1 along z
        var world = Vector3.Transform(box.Size, dock.Rotation);
        // A quarter turn can make a side negative, so just its length is compared.
        Assert.Equal(0.5f, MathF.Abs(world.X), 3);
        Assert.Equal(1f, MathF.Abs(world.Z), 3);
    }

    [Fact]
    public void TabletopPiecesStandOnTheirHost()
    {
        var s = HouseRig.Empty();
        var m = HouseRig.Add(s, "small", 0, 0);
        var table = HouseRig.Put(s, m, "coffee_table", 2, 2);
        var cup = HouseRig.Put(s, m, "teacup_set", 2, 2);
        // The cup shares the table's cell, and this link is what makes it stand on top. It has to
        // be set before the rig builds the nodes.
        cup.hostId = table.id;
        using var rig = new HouseRig(s);
        var node = rig.View.ItemTransform(cup.id)!;
        Assert.Equal("Prop_Teacups", node.Name);
        // Half a unit up, where a piece on the floor would be at the bottom of the room.
        Assert.Equal(0.5f, node.LocalPosition.Y, 4);
    }
}
