using System.Numerics;

namespace Tobrisca.Engine.Tests;

/// <summary>Detail groups choosing a level by screen height, and the lower skins made by clustering.</summary>
public class DetailLevelTests
{
    [Theory]
    [InlineData(0.5f, -1, 3, 0)]
    [InlineData(0.1f, -1, 3, 1)]
    [InlineData(0.05f, -1, 3, 2)]
    [InlineData(0.05f, -1, 2, 1)]      // no third level: the second holds
    [InlineData(0.115f, 0, 3, 0)]      // just under the edge: the finer level holds
    [InlineData(0.125f, 1, 3, 1)]      // just over it: the coarser holds
    [InlineData(0.14f, 1, 3, 0)]
    [InlineData(0.072f, 1, 3, 1)]
    [InlineData(0.06f, 1, 3, 2)]
    [InlineData(0.08f, 2, 3, 2)]
    public void TheLevelFollowsTheScreenHeightWithoutFlickeringAtTheEdges(float height, int from, int levels, int expected) =>
        Assert.Equal(expected, LodGroup.LevelFor(height, [0.12f, 0.075f], levels, from, 0.1f));

    // a big ball on one bone and a small one on another, merged into one skin
    static (Scene scene, SkinnedMeshRenderer skin, Node big, Node small) Rig()
    {
        var scene = new Scene();
        var root = scene.Create("Model");
        var big = root.CreateChild("big");
        var small = root.CreateChild("small");
        small.LocalPosition = new Vector3(0, 1.2f, 0);
        var mat = new Material { Name = "Fur" };
        var a = big.AddComponent<MeshRenderer>(); a.Mesh = MeshBuilder.Sphere(1, 32, 20); a.Material = mat;
        var b = small.AddComponent<MeshRenderer>(); b.Mesh = MeshBuilder.Sphere(0.1f, 16, 10); b.Material = mat;
        var skin = RigidSkin.Combine(root).Single();
        return (scene, skin, big, small);
    }

    [Theory]
    [InlineData(0.5f, 0.05f, 2)]    // both balls stay, the small one as a rough body of its own
    [InlineData(0.5f, 0.5f, 1)]     // the small ball is left out with its bone
    public void ALowerSkinHasFewerVerticesOnlyWholeTrianglesAndTheBonesItStillUses(float cell, float drop, int bones)
    {
        var (_, skin, big, _) = Rig();
        var low = SkinDetail.Build(skin, cell, drop, "Skin Fur_LOD1")!;
        var mesh = low.Mesh!;
        Assert.InRange(mesh.VertexCount, 8, skin.Mesh!.VertexCount / 3);
        Assert.Equal(bones, low.BoneCount);
        Assert.Same(big, low.Bones[0]);
        Assert.Equal(low.BoneCount - 1, (int)mesh.UV2!.Max(v => v.X));
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int i = mesh.Indices[t], j = mesh.Indices[t + 1], k = mesh.Indices[t + 2];
            Assert.True(i != j && j != k && i != k);
        }
        // the clustered ball stays a ball about the size of the full one
        var (lo, hi) = mesh.Bounds();
        var (flo, fhi) = skin.Mesh.Bounds();
        Assert.InRange((hi - lo).X, 0.8f * (fhi - flo).X, (fhi - flo).X + 1e-4f);
        Assert.Same(skin, low.LevelOf);
        Assert.Same(skin.Material, low.Material);
        Assert.Equal("Skin Fur_LOD1", low.Node.Name);
    }

    [Fact]
    public void ALowerSkinMadeWhileTheBonesMoveKeepsTheFullSkinsBindPoseAndItsShapes()
    {
        var (_, skin, big, small) = Rig();
        var deltas = new Vector3[skin.Mesh!.VertexCount];
        Array.Fill(deltas, new Vector3(0, 0.5f, 0));
        skin.Mesh.BlendShapes.Add(new BlendShape("Pregnant", deltas));
        skin.Bind(skin.Mesh, [big, small], [.. skin.Sources]);
        big.LocalPosition = new Vector3(2, 0, 0);
        small.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1);
        var low = SkinDetail.Build(skin, 0.25f, 0.05f, "Skin Fur_LOD1")!;
        skin.SetBlendShapeWeight(0, 60);
        skin.PrepareDraw();
        low.PrepareDraw();
        Assert.Equal(skin.Palette.ToArray(), low.Palette.ToArray());
        Assert.Equal(60, low.GetBlendShapeWeight(low.GetBlendShapeIndex("Pregnant")));
        // the shape moved the lower skin's vertices as it moved the full one's
        Assert.Equal(low.BasePositions[0].Y + 0.3f, low.Mesh!.Positions[0].Y, 4);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ASkinOutOfViewIsSkinnedOnlyWhenItUpdatesOffScreen(bool offscreen, bool drawn)
    {
        var host = new HeadlessHost(320, 180);
        host.Scene.MainCamera = host.Scene.Create("Camera").AddComponent<Camera>();
        var skin = MakeSkin(host.Scene);
        skin.Node.Parent!.Position = new Vector3(0, 0, -10); // behind the camera
        skin.UpdateWhenOffscreen = offscreen;
        host.RunFrames(2);
        Assert.Equal(drawn, skin.DrawnLastFrame);
    }

    static SkinnedMeshRenderer MakeSkin(Scene scene)
    {
        var root = scene.Create("Model");
        var part = root.CreateChild("part").AddComponent<MeshRenderer>();
        part.Mesh = MeshBuilder.Box();
        part.Material = new Material { Name = "Fur" };
        return RigidSkin.Combine(root).Single();
    }

    // a skin under a group of three levels, close to the camera for two frames; made[0] counts the levels made
    private static (HeadlessHost host, SkinnedMeshRenderer skin, Node model, LodGroup group, int[] made) ThreeLevelsClose()
    {
        var host = new HeadlessHost(320, 180);
        host.Scene.MainCamera = host.Scene.Create("Camera").AddComponent<Camera>();
        var skin = MakeSkin(host.Scene);
        var model = skin.Node.Parent!;
        model.Position = new Vector3(0, 0, 2);
        var group = model.AddComponent<LodGroup>();
        var made = new int[1];
        group.SetLevels(3, [skin], level => { made[0]++; return [SkinDetail.Build(skin, 0.5f, 0, "Skin_LOD" + level)!]; });
        host.RunFrames(2);
        return (host, skin, model, group, made);
    }

    [Fact]
    public void AGroupShowsOneLevelMakesLowerOnesWhenFirstWantedAndMirrorsTheFullOnesOverrides()
    {
        var (host, skin, model, group, made) = ThreeLevelsClose();
        Assert.Equal((0, 0), (group.CurrentLevel, made[0]));
        Assert.True(skin.DrawnLastFrame);
        model.Position = new Vector3(0, 0, 100);
        skin.OutlineColor = new ColorF(1, 1, 0);
        host.RunFrames(2);
        Assert.Equal((2, 1), (group.CurrentLevel, made[0]));
        var low = (SkinnedMeshRenderer)group.Levels[2].Renderers.Single();
        Assert.True(low.DrawnLastFrame);
        Assert.False(skin.DrawnLastFrame);
        Assert.Equal(skin.OutlineColor, low.OutlineColor);
        Assert.Empty(group.Levels[1].Renderers);
        // a steady lower level (mirroring the overrides every frame) allocates nothing
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) host.Scene.RunAfterFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // back close: the full level again, the lower one kept for next time
        model.Position = new Vector3(0, 0, 2);
        host.RunFrames(2);
        Assert.Equal((0, 1), (group.CurrentLevel, made[0]));
        Assert.True(skin.DrawnLastFrame);
        Assert.False(low.DrawnLastFrame);
    }

    [Fact]
    public void LevelsMadeAheadStayHiddenAndTheFirstSwitchToOneMakesNothing()
    {
        var (host, skin, model, group, made) = ThreeLevelsClose();
        group.BuildLevels();
        group.BuildLevels();
        Assert.Equal(2, made[0]);
        host.RunFrames(1);
        Assert.True(skin.DrawnLastFrame);
        Assert.All(group.Levels.Skip(1), l => Assert.False(l.Renderers.Single().DrawnLastFrame));
        // far away: the group switches to the coarsest level it already has
        model.Position = new Vector3(0, 0, 100);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Scene.RunAfterFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((2, 2), (group.CurrentLevel, made[0]));
        host.RunFrames(1);
        Assert.True(group.Levels[2].Renderers.Single().DrawnLastFrame);
        Assert.False(skin.DrawnLastFrame);
    }

    // a fine drum with a coarse twin, a plain box and a speck, merged into one skin
    static (SkinnedMeshRenderer skin, MeshRenderer drum, MeshRenderer box, MeshRenderer speck) Parts(bool coarseDrum = true)
    {
        var scene = new Scene();
        var root = scene.Create("Room");
        var mat = new Material { Name = "Painted" };
        MeshRenderer Part(string name, Mesh mesh, Vector3 at, float size)
        {
            var n = root.CreateChild(name);
            n.LocalPosition = at;
            n.LocalScale = new Vector3(size);
            var r = n.AddComponent<MeshRenderer>(); r.Mesh = mesh; r.Material = mat;
            return r;
        }
        var fine = MeshBuilder.Cylinder(0.5f, 1, 24);
        if (coarseDrum) fine.LowDetail = MeshBuilder.Cylinder(0.5f, 1, 6);
        var drum = Part("drum", fine, Vector3.Zero, 1);
        var box = Part("box", MeshBuilder.Box(), new Vector3(2, 0, 0), 1);
        var speck = Part("speck", MeshBuilder.Box(), new Vector3(4, 0, 0), 0.01f);
        return (RigidSkin.Combine(root).Single(), drum, box, speck);
    }

    [Fact]
    public void AFarTwinDrawsEachPartsLowDetailOnTheSameBonesAndLeavesOutSpecks()
    {
        var (skin, drum, box, speck) = Parts();
        var far = RigidSkin.FarTwin(skin, drop: 0.05f)!;
        int tris = drum.Mesh!.LowDetail!.TriangleCount + box.Mesh!.TriangleCount;
        Assert.Equal(tris, far.Mesh!.TriangleCount);
        Assert.Equal(skin.Bones, far.Bones);
        Assert.Same(skin, far.LevelOf);
        Assert.Same(skin.Material, far.Material);
        // a hidden part vanishes from both levels; a part that moves moves in both
        drum.Enabled = false;
        box.Node.LocalPosition += new Vector3(0, 1, 0);
        skin.PrepareDraw(); far.PrepareDraw();
        Assert.Equal(default, far.Palette[0]);
        Assert.Equal(skin.Palette[1], far.Palette[1]);
        Assert.Equal(1, Vector3.Transform(Vector3.Zero, far.Palette[1]).Y, 4);
    }

    [Fact]
    public void ASkinWithNothingCoarserHasNoFarTwin()
    {
        var (skin, _, _, _) = Parts(coarseDrum: false);
        Assert.Null(RigidSkin.FarTwin(skin));
        Assert.NotNull(RigidSkin.FarTwin(skin, drop: 0.05f));
    }
}
