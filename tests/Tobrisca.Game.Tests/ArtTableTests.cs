using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class ArtTableTests
{
    private static readonly Mesh Cube = MeshBuilder.Box();

    /// <summary>
    /// Builds a "Model" node with one child that has a mesh and a collider; the collider is there
    /// so a test can see that placed pieces lose theirs.
    /// </summary>
    private static ModelTemplate Model(string child) => parent =>
    {
        var n = parent.CreateChild("Model");
        var c = n.CreateChild(child);
        c.AddComponent<MeshRenderer>().Mesh = Cube;
        c.AddComponent<BoxCollider>();
        return n;
    };

    [Fact]
    public void AKitWithoutAFloorPieceModelCountsAsNoKit()
    {
        using var rig = new HouseRig(HouseRig.Empty());
        var noFloor = new KitArt { pieces = [new() { name = "Module_Floor" }, new() { name = "Prop_Poop", model = Model("Poop") }] };
        // Prop_Poop has a model, yet it is refused too: without a modelled floor the whole kit is
        // turned down.
        rig.View.UseKit(noFloor);
        Assert.Null(rig.View.Kit);
        Assert.Null(rig.View.Piece(rig.View.Node, "Prop_Poop", Vector3.Zero, null, 0));
        Assert.Null(rig.View.DirtProp(new DirtSpot { id = "d1" }));

        var kit = new KitArt { pieces = [new() { name = "Module_Floor", model = Model("Slab") }, new() { name = "Prop_Poop", model = Model("Poop") }] };
        rig.View.UseKit(kit);
        var holder = rig.View.Piece(rig.View.Node, "Prop_Poop", new Vector3(1, 2, 3), null, 90)!;
        Assert.Equal(("Prop_Poop", new Vector3(1, 2, 3)), (holder.Name, holder.LocalPosition));
        // The colliders are counted only after a frame has run.
        rig.Host.RunFrame();
        Assert.Empty(holder.GetComponentsBelow<BoxCollider>());
    }

    [Fact]
    public void DirtPropsSplitByAStableHashOfTheId()
    {
        using var rig = new HouseRig(HouseRig.Empty());
        var kit = new KitArt { pieces = [.. new[] { "Module_Floor", "Prop_Poop", "Prop_TunaCan", "Prop_TunaCans" }.Select(n => new KitArt.Piece { name = n, model = Model(n) })] };
        rig.View.UseKit(kit);
        Assert.Equal("Prop_Poop", rig.View.DirtProp(new DirtSpot { id = "anything", attack = true }));
        var seen = new HashSet<string?>();
        for (int i = 0; i < 200; i++)
        {
            var spot = new DirtSpot { id = "d" + i };
            // Of the 20 remainders, 0 to 11 give poop, 12 to 16 one can and 17 to 19 the cans.
            uint v = StableHash.Of(spot.id) % 20;
            string want = v < 12 ? "Prop_Poop" : v <= 16 ? "Prop_TunaCan" : "Prop_TunaCans";
            Assert.Equal(want, rig.View.DirtProp(spot));
            Assert.Equal(v < 12, HouseView.IsPoop(spot));
            seen.Add(want);
        }
        // Guards the loop itself: the 200 ids must reach all three props.
        Assert.Equal(3, seen.Count);
        // "d0" hashes to 2300384633, above int.MaxValue: unsigned it is 13 modulo 20 (a can), while the absolute
        // value of the signed hash would give 3 (poop)
        Assert.Equal(13u, StableHash.Of("d0") % 20);
        Assert.False(HouseView.IsPoop(new DirtSpot { id = "d0" }));
        Assert.Equal(0xE40C292Cu, StableHash.Of("a")); // FNV-1a, the same in every run
    }

    [Fact]
    public void SceneryStationAndGroundLookupsFollowTheirRules()
    {
        var t1 = new Texture(1, 1, "a"); var t2 = new Texture(1, 1, "b");
        var kit = new KitArt { sceneries = [new() { id = "bg_garden", texture = t1 }, new() { id = "bg_snow", texture = t2 }] };
        Assert.Same(t2, kit.SceneryTexture("bg_snow"));
        // An unknown id falls back to the first scenery; only an empty table gives null.
        Assert.Same(t1, kit.SceneryTexture("bg_moon"));
        Assert.Null(new KitArt().SceneryTexture("bg_garden"));
        Assert.Equal("Paisaje: Nieve", "Paisaje: " + KitArt.SceneryName("bg_snow"));
        Assert.Equal("bg_moon", KitArt.SceneryName("bg_moon"));

        ModelTemplate m = p => p;
        var art = new StationArt { stations = [
            new() { profession = Profession.Worker, level = 0, model = m, speed = 1 },
            new() { profession = Profession.Worker, level = 2, model = m, speed = 2 },
            new() { profession = Profession.Cook, level = 1 },
        ] };
        Assert.Equal(1, art.Find(Profession.Worker, 2)!.speed); // tier 1: tier 0 wins the tie
        Assert.Equal(2, art.Find(Profession.Worker, 9)!.speed);
        Assert.Null(art.Find(Profession.Cook, 2)); // no model

        var env = new EnvironmentArt { groundW = 2, groundD = 2, groundStep = 1, ground = new byte[8] };
        // Each sample is two bytes, low byte first, in rows of groundW.
        void Set(int i, int k, int v) { env.ground[2 * (i + 2 * k)] = (byte)v; env.ground[2 * (i + 2 * k) + 1] = (byte)(v >> 8); }
        Assert.False(env.Ground(0.5f, 0.5f, out _));
        Set(0, 0, 2001);
        Assert.True(env.Ground(0, 0, out var y0)); Assert.Equal(0, y0, 4);
        // The three corners still at zero are left out of the blend; counted as heights they would
        // pull the result below 0.
        Assert.True(env.Ground(0.5f, 0.5f, out var y1)); Assert.Equal(0, y1, 4);
        Set(1, 1, 1);
        // Two corners now count: 2001 stands for 0 and 1 for -2, a thousandth per step, so their
        // mean is -1.
        Assert.True(env.Ground(0.5f, 0.5f, out var y2)); Assert.Equal(-1, y2, 3);
        Assert.False(env.Ground(1f, 0.5f, out _)); // the last sample row has no cell
        // Rounding toward zero would put -0.1 in cell 0, so this catches a cast used in place of a
        // floor.
        Assert.False(env.Ground(-0.1f, 0.5f, out _));
    }
}
