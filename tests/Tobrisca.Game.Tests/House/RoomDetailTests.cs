using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>Rooms far off on screen draw the low details of their still parts; near ones their full ones.</summary>
public class RoomDetailTests
{
    /// <summary>
    /// By plain perspective the share is size / (2 · distance · tan(fov / 2)). A 4-unit room at 30
    /// under 40° fills about 0.18 of the height and is far; at distance 8 it fills 0.69, and under
    /// 10° at 30 it fills 0.76, both near. The 8-unit room at 30 fills 0.37 and is still near.
    /// </summary>
    [Theory]
    // a 4-unit room under a 40° camera: the whole house in view is far, a room filling the screen is near
    [InlineData(4f, 60f, 40f, 1)]
    [InlineData(4f, 30f, 40f, 1)]
    [InlineData(4f, 8f, 40f, 0)]
    [InlineData(8f, 30f, 40f, 0)]
    [InlineData(4f, 30f, 10f, 0)]
    public void ALevelFollowsTheRoomsShareOfTheScreensHeight(float size, float distance, float fov, int level) =>
        Assert.Equal(level, RoomDetail.LevelAt(size, distance, fov));

    [Fact]
    public void AFarRoomDrawsItsFarMergesAndANearOneItsFullOnes()
    {
        var s = HouseRig.Empty();
        var room = HouseRig.Add(s, "small", 0, 0);
        HouseRig.Put(s, room, "cat_bed", 2, 1);
        HouseRig.Put(s, room, "clock", 1, 2);
        using var rig = new HouseRig(s);
        var cam = rig.Host.Scene.Create("Cam").AddComponent<Camera>();
        cam.FieldOfView = 40;
        rig.Host.Scene.MainCamera = cam;
        var root = rig.Root(room);
        var group = root.GetComponent<LodGroup>();
        Assert.NotNull(group);
        Assert.Equal(2, group!.Levels.Count);
        var full = group.Levels[0].Renderers; var far = group.Levels[1].Renderers;
        Assert.Contains(far, r => r.Node.Name == TrimBuilder.FarName);
        Assert.True(far.Sum(r => r.Mesh!.TriangleCount) < full.Sum(r => r.Mesh!.TriangleCount));
        // both levels draw themselves: neither is swallowed by the room's skin of moving parts
        Assert.All(full.Concat(far), r => Assert.False(r.Batched, r.Node.Name));

        // the clock's hands move: the room's skin has a far twin on the same bones, switched with the merges
        var twins = root.GetComponentsBelow<SkinnedMeshRenderer>(true).Where(k => k.LevelOf is not null).ToList();
        Assert.NotEmpty(twins);
        Assert.All(twins, t => Assert.Equal(t.LevelOf!.Bones, t.Bones));
        Assert.True(twins.Sum(t => t.Mesh!.TriangleCount) < twins.Sum(t => t.LevelOf!.Mesh!.TriangleCount));
        // no far merge keeps a face turned into the house, which no camera of the house sees
        foreach (var r in far.Where(r => r.Node.Name.StartsWith(StaticBatch.FarPrefix, StringComparison.Ordinal)))
        {
            var (pos, idx) = (r.Mesh!.Positions, r.Mesh.Indices);
            for (int t = 0; t < idx.Length; t += 3)
                Assert.True(Mesh.FaceNormal(pos[idx[t]], pos[idx[t + 1]], pos[idx[t + 2]]).Z <= KitShape.BackFacing, r.Node.Name);
        }

        foreach (var (at, level) in new[] { (-60f, 1), (-6f, 0), (-60f, 1) })
        {
            cam.Node.Position = rig.View.RoomCenter(room) + new Vector3(0, 0, at);
            rig.Host.RunFrame();
            Assert.Equal(level, rig.View.Detail.LevelOf(root));
            Assert.All(full, r => Assert.Equal(level == 0, r.Enabled));
            Assert.All(far, r => Assert.Equal(level == 1, r.Enabled));
            Assert.All(twins, t => Assert.Equal((level == 0, level == 1), (t.LevelOf!.Enabled, t.Enabled)));
        }
    }

    /// <summary>
    /// The flag says whether the shape should get a far twin; a plain big box has nothing to drop
    /// and gets none.
    /// </summary>
    public static TheoryData<string, bool> Shapes => new()
    {
        { "a big box", false },
        { "a big box and a rail", true },
        { "a speck of a ball", true },
        { "a fine drum", true },
        { "near-only pads with a far stand-in", true },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void AShapesFarTwinLeavesOutSliversAndSpecksAndCoarsensDrums(string shape, bool hasFar)
    {
        var k = new KitShape();
        // Each shape starts with this box, which is big enough to stay in the far twin.
        k.Box(new(-1, 0, -1), new(1, 1, 1), ColorF.White);
        switch (shape)
        {
            // The rail is 2 long but only 0.03 by 0.02 across, so its thinness and not its length
            // must rule it out.
            case "a big box and a rail": k.Box(new(-1, 1, -1), new(1, 1.03f, -0.98f), ColorF.White); break;
            case "a speck of a ball": k.Ball(new(0, 1.2f, 0), 0.015f, ColorF.White); break;
            case "a fine drum": k.Post(new(0, 1, 0), 0.2f, 0.5f, ColorF.White, 16); break;
            case "near-only pads with a far stand-in":
                k.NearOnly(s => { for (int i = 0; i < 8; i++) s.Ball(new(i * 0.3f, 1.2f, 0), 0.2f, ColorF.White); })
                 .FarOnly(s => s.Box(new(0, 1, -0.2f), new(2.4f, 1.4f, 0.2f), ColorF.White));
                break;
        }
        var mesh = k.Mesh("shape");
        Assert.Equal(hasFar, mesh.LowDetail is not null);
        if (mesh.LowDetail is not { } far) return;
        int box = MeshBuilder.Box().TriangleCount;
        // The drum stays but with fewer sides: four triangles per segment, at FarSegments instead
        // of the 16 asked for.
        if (shape == "a fine drum") Assert.Equal(box + 4 * KitShape.FarSegments, far.TriangleCount);
        else if (shape.StartsWith("near-only", StringComparison.Ordinal))
        {
            // the full shape has the pads and not the stand-in, the far one the stand-in and not the pads
            Assert.Equal(2 * box, far.TriangleCount);
            Assert.Equal(box + 8 * MeshBuilder.Sphere(0.5f, 10, 7).TriangleCount, mesh.TriangleCount);
        }
        else Assert.Equal(box, far.TriangleCount);
    }
}
