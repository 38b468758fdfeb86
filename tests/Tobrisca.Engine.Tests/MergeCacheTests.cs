using System.Numerics;

namespace Tobrisca.Engine.Tests;

/// <summary>Merges kept between rebuilds by key, and the far merges of parts that have low details.</summary>
public class MergeCacheTests
{
    private static Node Room(Scene scene, Material a, Material b, Mesh? low = null)
    {
        var root = scene.Create("Room");
        void Part(string name, float x, Material mat, Mesh mesh)
        {
            var n = root.CreateChild(name);
            n.Position = new Vector3(x, 0, 8);
            var r = n.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = mat;
        }
        var detailed = MeshBuilder.Sphere(0.5f, 16, 10);
        detailed.LowDetail = low;
        // Ball and Box share material a and the third part uses b, so a room gives two merges, of
        // which only a's can have a low detail.
        Part("Ball", 0, a, detailed);
        Part("Box", 2, a, MeshBuilder.Box());
        Part("Other box", 4, b, MeshBuilder.Box());
        return root;
    }

    [Fact]
    public void TheSameKeyTakesTheKeptMergesAndASweepLetsGoOfThoseNoBuildAskedFor()
    {
        using var host = new HeadlessHost();
        var a = new Material { Name = "A" }; var b = new Material { Name = "B" };
        var cache = new MergeCache();
        var first = StaticBatch.Combine(Room(host.Scene, a, b), false, null, cache, "room 1");
        var firstMeshes = first.Select(n => n.GetComponent<MeshRenderer>()!.Mesh!).ToList();
        Assert.All(first, n => Assert.False(n.GetComponent<MeshRenderer>()!.OwnsMesh)); // the cache owns them

        var again = StaticBatch.Combine(Room(host.Scene, a, b), false, null, cache, "room 1");
        // Meshes are compared, not nodes, as the second room is a new tree and only the merged
        // meshes are shared.
        Assert.Equal(firstMeshes, again.Select(n => n.GetComponent<MeshRenderer>()!.Mesh!));
        Assert.Equal(1, cache.Hits);

        // other parts under the same key: the vertex counts tell, and the key is merged afresh, the old merges let go
        var changed = Room(host.Scene, a, b);
        changed.Child("Box")!.GetComponent<MeshRenderer>()!.Mesh = MeshBuilder.Cylinder();
        var remade = StaticBatch.Combine(changed, false, null, cache, "room 1");
        Assert.NotSame(firstMeshes[0], remade[0].GetComponent<MeshRenderer>()!.Mesh);
        // Only Box changed, which belongs to a's merge, yet b's old mesh is released too: a key is
        // replaced as a whole.
        Assert.All(firstMeshes, m => Assert.True(m.Released));

        // This sweep closes the round in which room 1 was used. Only room 2 is asked for
        // afterwards, so the next sweep drops room 1.
        cache.Sweep();
        StaticBatch.Combine(Room(host.Scene, a, b), false, null, cache, "room 2");
        cache.Sweep();
        Assert.Equal(1, cache.Count);
        Assert.True(remade.All(n => n.GetComponent<MeshRenderer>()!.Mesh!.Released));
    }

    [Fact]
    public void MaterialsWithALowDetailPartGetAFarMergeSwitchedOffTheOthersKeepOneMerge()
    {
        using var host = new HeadlessHost();
        var a = new Material { Name = "A" }; var b = new Material { Name = "B" };
        var low = MeshBuilder.Sphere(0.5f, 6, 4);
        var root = Room(host.Scene, a, b, low);
        var levels = new List<(MeshRenderer full, MeshRenderer far)>();
        var made = StaticBatch.Combine(root, false, null, null, null, levels);
        Assert.Equal(2, made.Count);
        var (full, far) = Assert.Single(levels);
        Assert.Equal(StaticBatch.Prefix + "A", full.Node.Name);
        Assert.Equal(StaticBatch.FarPrefix + "A", far.Node.Name);
        Assert.False(far.Enabled);
        // the far merge holds the box as it is and the ball's low detail in its place
        Assert.Equal(low.VertexCount + MeshBuilder.Box().VertexCount, far.Mesh!.VertexCount);
        Assert.Equal(MeshBuilder.Sphere(0.5f, 16, 10).VertexCount + MeshBuilder.Box().VertexCount, full.Mesh!.VertexCount);
        var farBox = far.Mesh.Positions.Skip(low.VertexCount).Aggregate(Vector3.Min);
        // The ball's vertices come first, so skipping them leaves the box. Positions include the
        // part's offset: a unit box at (2, 0, 8) has its lowest corner at (1.5, −0.5, 7.5).
        Assert.Equal(new Vector3(1.5f, -0.5f, 7.5f), farBox);
    }

    // Moving parts merged into a skin under a key: built again as before they take the kept rest (the skin's
    // vertices the same, its mesh its own, since a skin poses its mesh in place); a part that stands elsewhere or
    // has another mesh is merged afresh, or the skin would draw it where it stood.
    [Theory]
    [InlineData("as before", true)]
    [InlineData("moved", false)]
    [InlineData("other mesh", false)]
    public void ASkinTakesItsKeptRestOnlyWhileItsPartsStandAsTheyStood(string change, bool kept)
    {
        using var host = new HeadlessHost();
        var a = new Material { Name = "A" }; var b = new Material { Name = "B" };
        Node Changed()
        {
            var r = Room(host.Scene, a, b);
            if (change == "moved") r.Child("Box")!.Position += new Vector3(0, 0.5f, 0);
            if (change == "other mesh") r.Child("Box")!.GetComponent<MeshRenderer>()!.Mesh = MeshBuilder.Cylinder();
            return r;
        }
        var cache = new MergeCache();
        var first = RigidSkin.Combine(Room(host.Scene, a, b), null, cache, "room 1");
        Assert.Single(first); // plain colours share one skin
        var room = Changed();
        var again = RigidSkin.Combine(room, null, cache, "room 1");
        Assert.Single(again);
        Assert.NotSame(first[0].Mesh, again[0].Mesh);
        Assert.Equal(kept, ReferenceEquals(first[0].BasePositions, again[0].BasePositions) && ReferenceEquals(first[0].Mesh!.Indices, again[0].Mesh!.Indices));
        // what the skin draws is where its parts stand now, kept or merged afresh
        var fresh = RigidSkin.Combine(Changed());
        Assert.Equal(fresh[0].BasePositions, again[0].BasePositions);
        Assert.Equal(fresh[0].Mesh!.Indices, again[0].Mesh!.Indices);
        Assert.All(room.GetComponentsBelow<MeshRenderer>(), p => Assert.True(p is SkinnedMeshRenderer || p.Batched));
    }

    [Fact]
    public void SpherePolesDrawNoTrianglesWithoutArea()
    {
        var s = MeshBuilder.Sphere(1, 10, 7);
        // Seven bands of ten quads would give 140 triangles; at each pole one triangle per quad
        // collapses, which leaves 140 − 20 = 120.
        Assert.Equal(2 * 10 * (7 - 1), s.TriangleCount);
        for (int i = 0; i < s.Indices.Length; i += 3)
        {
            var p = s.Positions;
            // The cross product's length is twice the triangle's area, so a collapsed triangle
            // gives about zero.
            Assert.True(Vector3.Cross(p[s.Indices[i + 1]] - p[s.Indices[i]], p[s.Indices[i + 2]] - p[s.Indices[i]]).LengthSquared() > 1e-10f, "triangle " + i / 3);
        }
    }
}
