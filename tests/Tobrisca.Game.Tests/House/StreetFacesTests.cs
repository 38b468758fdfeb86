/*
 * Builds each street block under one bare node, then tests the triangles of the meshes named
 * below: no normal's Z may exceed KitShape.BackFacing.
 */
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The street behind the house is only ever seen from its front side.</summary>
public class StreetFacesTests
{
    [Fact]
    public void TheStreetKeepsNoFaceTurnedAwayFromTheHousesFront()
    {
        var scene = new Scene();
        var parent = scene.Create("Environment");
        foreach (var block in StreetArt.Build().blocks) block?.Invoke(parent);
        // Double-sided materials are left out, since they draw both sides of a face whichever way
        // it is turned.
        var renderers = parent.GetComponentsBelow<MeshRenderer>(true).Where(r => r.Mesh is not null && r.Material is { DoubleSided: false }).ToList();
        // With no renderers, the loops below would pass without testing a triangle.
        Assert.NotEmpty(renderers);
        foreach (var r in renderers.Where(r => r.Node.Name is "Trees" or "Pavement" or "Fence" or "Houses far"))
        {
            var (pos, idx) = (r.Mesh!.Positions, r.Mesh.Indices);
            Assert.NotEmpty(idx);
            for (int t = 0; t < idx.Length; t += 3)
                Assert.True(Mesh.FaceNormal(pos[idx[t]], pos[idx[t + 1]], pos[idx[t + 2]]).Z <= KitShape.BackFacing, r.Node.Name);
        }
    }
}
