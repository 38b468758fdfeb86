/*
 * Compares what is drawn near and far by counting triangles and reading detail levels, mostly
 * without looking at pixels. The room test sets a camera at two distances and runs a frame before
 * each reading, since the level is read from the view after that frame. The box test needs no
 * scene, only a mesh and its optional low-detail twin. The street test builds the whole
 * environment under one node and inspects the renderers found below it.
 */
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>What the house and the street leave out or share when seen from afar.</summary>
public class FarDetailTests
{
    [Fact]
    public void ATallRoomDrawsItsFarMergesAsSoonAsALowOneWould()
    {
        var s = HouseRig.Empty();
        var hall = HouseRig.Add(s, "hall", 0, 0, 2, 2);
        HouseRig.Put(s, hall, "cat_bed", 2, 1);
        using var rig = new HouseRig(s);
        var cam = rig.Host.Scene.Create("Cam").AddComponent<Camera>();
        cam.FieldOfView = 40;
        rig.Host.Scene.MainCamera = cam;
        var root = rig.Root(hall);
        // one storey stands under the far share of the screen here, the hall's two storeys over it
        float between = 1.5f * rig.View.LevelH / (RoomDetail.FarBelow * 2 * MathF.Tan(20 * MathF.PI / 180));
        // At a 40° field of view the screen spans 2 · d · tan 20° at distance d, so here one
        // storey fills FarBelow / 1.5, about 0.67 of the limit, and two storeys 1.33 of it. The
        // same distance is therefore far for one and near for the other.
        Assert.Equal(1, RoomDetail.LevelAt(rig.View.LevelH, between, 40));
        Assert.Equal(0, RoomDetail.LevelAt(2 * rig.View.LevelH, between, 40));
        foreach (var (at, level) in new[] { (between, 1), (6f, 0) })
        {
            cam.Node.Position = rig.View.RoomCenter(hall) - new Vector3(0, 0, at);
            rig.Host.RunFrame();
            // Level 1 at the first distance shows that the two-storey hall is judged by less than
            // its full height, which alone would give 0.
            Assert.Equal(level, rig.View.Detail.LevelOf(root));
        }
    }

    /// <summary>
    /// A full box has 6 faces of 2 triangles. The panel loses its four 0.01-thick edges, leaving 2
    /// × 2 = 4; the rail loses only its two 0.03 by 0.05 ends, leaving 4 × 2 = 8.
    /// </summary>
    public static TheoryData<string, Vector3, int> Boxes => new()
    {
        { "a big box keeps every face", new(1, 1, 1), 12 },
        { "a thin panel keeps its two broad faces", new(1, 0.5f, 0.01f), 4 },
        { "a rail loses its ends", new(1, 0.03f, 0.05f), 8 },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void AFarBoxLeavesOutFacesUnderAPixel(string box, Vector3 size, int farTriangles)
    {
        var mesh = new KitShape().BoxAt(Vector3.Zero, size, ColorF.White).Mesh("box");
        Assert.Equal(12, mesh.TriangleCount);
        // A mesh with nothing to leave out may have no low-detail twin, so the full mesh is
        // counted in its place.
        Assert.True(farTriangles == (mesh.LowDetail ?? mesh).TriangleCount, box);
    }

    [Fact]
    public void TheStreetsStillPartsShareOneMaterialWithTheirColoursInTheirVertices()
    {
        var scene = new Scene();
        var parent = scene.Create("Environment");
        foreach (var block in StreetArt.Build().blocks) block?.Invoke(parent);
        string[] still = ["Grass", "Earth", "Road", "Road lines", "Pavement", "Lantern posts", "Trees", "Garden", "Fence", "Roofs"];
        var parts = parent.GetComponentsBelow<MeshRenderer>(true).Where(r => still.Contains(r.Node.Name)).ToList();
        Assert.Equal(still.Length, parts.Count);
        var material = parts[0].Material!;
        Assert.All(parts, r => Assert.Same(material, r.Material));
        // A white material leaves the vertex colours untinted, which lets parts of different
        // colours share it.
        Assert.Equal(ColorF.White, material.Color);
        // the road is grey and the grass green in their own vertices, as their materials made them before
        var road = parts.Single(r => r.Node.Name == "Road").Mesh!;
        Assert.All(road.Colors!, c => Assert.True(c.R < 0.6f && MathF.Abs(c.R - c.B) < 0.05f, c.ToString()));
        var grass = parts.Single(r => r.Node.Name == "Grass").Mesh!;
        Assert.All(grass.Colors!, c => Assert.True(c.G > c.R && c.G > c.B, c.ToString()));
    }
}
