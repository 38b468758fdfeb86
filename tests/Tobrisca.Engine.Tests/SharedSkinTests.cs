using System.Numerics;

namespace Tobrisca.Engine.Tests;

/// <summary>Skins of one body share what no pose changes, and each keeps its own once a shape moves it.</summary>
public class SharedSkinTests
{
    // a body of two balls with a shape that lifts the big one, merged under its own root
    static SkinnedMeshRenderer Body(Scene scene, Material fur, float lift = 0.5f)
    {
        var root = scene.Create("Model");
        var big = root.CreateChild("big");
        var small = root.CreateChild("small");
        small.LocalPosition = new Vector3(0, 1.2f, 0);
        var ball = MeshBuilder.Sphere(1, 24, 16);
        ball.BlendShapes.Add(new BlendShape("Lift", [.. Enumerable.Repeat(new Vector3(0, lift, 0), ball.VertexCount)]));
        var a = big.AddComponent<MeshRenderer>(); a.Mesh = ball; a.Material = fur;
        var b = small.AddComponent<MeshRenderer>(); b.Mesh = MeshBuilder.Sphere(0.1f, 12, 8); b.Material = fur;
        return RigidSkin.Combine(root).Single();
    }

    [Fact]
    public void TwoCatsOfOneBodyShareTheRestPoseUntilAShapeMovesOne()
    {
        var scene = new Scene();
        var fur = new Material { Name = "Fur" }.Freeze();
        var one = Body(scene, fur);
        var two = Body(scene, fur);
        Assert.Same(one.Mesh!.Positions, two.Mesh!.Positions);
        Assert.Same(one.Mesh.Indices, two.Mesh.Indices);
        var rest = two.Mesh.Positions[0];
        one.SetBlendShapeWeight(0, 100);
        one.ApplyBlendShapes();
        // the moved one has vertices of its own; the other still draws the shared rest pose, untouched
        Assert.NotSame(one.Mesh.Positions, two.Mesh.Positions);
        Assert.Equal(rest.Y + 0.5f, one.Mesh.Positions[0].Y, 4);
        Assert.Equal(rest, two.Mesh.Positions[0]);
        Assert.Equal(rest, one.BasePositions[0]);
        // back at rest it keeps its own arrays, so a blink makes no new ones
        var own = one.Mesh.Positions;
        one.SetBlendShapeWeight(0, 0);
        one.ApplyBlendShapes();
        Assert.Same(own, one.Mesh.Positions);
        Assert.Equal(rest, own[0]);
    }

    [Fact]
    public void LowerLevelsOfOneBodyAreClusteredOnceAndMovedApart()
    {
        var scene = new Scene();
        var fur = new Material { Name = "Fur" }.Freeze();
        var (one, two) = (Body(scene, fur), Body(scene, fur));
        var lowOne = SkinDetail.Build(one, 0.5f, 0.05f, "Skin Fur_LOD1")!;
        var lowTwo = SkinDetail.Build(two, 0.5f, 0.05f, "Skin Fur_LOD1")!;
        Assert.NotSame(lowOne.Mesh, lowTwo.Mesh);
        Assert.Same(lowOne.Mesh!.Indices, lowTwo.Mesh!.Indices);
        Assert.Same(lowOne.Mesh.Positions, lowTwo.Mesh.Positions);
        var rest = lowTwo.Mesh.Positions[0];
        one.SetBlendShapeWeight(0, 100);
        one.PrepareDraw();
        lowOne.PrepareDraw();
        Assert.True(lowOne.Mesh.Positions[0].Y > rest.Y);
        Assert.Equal(rest, lowTwo.Mesh.Positions[0]);

        // another body (its shape moves farther) is clustered on its own
        var other = Body(scene, fur, lift: 0.9f);
        var lowOther = SkinDetail.Build(other, 0.5f, 0.05f, "Skin Fur_LOD1")!;
        Assert.NotSame(lowOne.Mesh.BlendShapes[0].Deltas, lowOther.Mesh!.BlendShapes[0].Deltas);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]   // a material that may still change gets a copy per merge
    public void MergedSkinsShareTheirMaterialOnlyWhenTheirPartsMaterialIsFrozen(bool frozen, bool shared)
    {
        var scene = new Scene();
        var fur = new Material { Name = "Fur", Color = new ColorF(0.5f, 0.2f, 0.1f) };
        if (frozen) fur.Freeze();
        var (one, two) = (Body(scene, fur), Body(scene, fur));
        Assert.Equal(shared, ReferenceEquals(one.Material, two.Material));
        Assert.Equal(ColorF.White, one.Material!.Color);
        Assert.NotSame(fur, one.Material);
    }
}
