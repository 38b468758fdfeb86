/*
 * Checks ray picking against box and mesh colliders, and the camera's conversion between world
 * points and screen pixels. The box tests place colliders through the Box helper, cast a ray along
 * an axis and compare names, order and distances with values worked out by hand. The camera theory
 * projects a point, casts a ray back through its pixel and expects to meet the point again. The
 * mesh test adds triangle groups and texture coordinates. Each test builds its own scene, and only
 * the one that destroys a node needs a host to run a frame.
 */
using System.Numerics;

namespace Tobrisca.Engine.Tests;

public class PickingTests
{
    /// <summary>
    /// The position is local, so under a parent the box also takes on the parent's place, turn and
    /// scale. Size is in the node's own units.
    /// </summary>
    private static BoxCollider Box(Scene s, string name, Vector3 pos, Vector3 size, Node? parent = null)
    {
        var n = s.Create(name, parent);
        n.LocalPosition = pos;
        var c = n.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }

    [Fact]
    public void RayCastReturnsEveryHitNearestFirstWithPoints()
    {
        var s = new Scene();
        Box(s, "Far", new Vector3(0, 0, 10), Vector3.One);
        Box(s, "Near", new Vector3(0, 0, 3), Vector3.One);
        Box(s, "Aside", new Vector3(5, 0, 5), Vector3.One);
        var parent = s.Create("Turned");
        parent.LocalPosition = new Vector3(0, 0, 6);
        parent.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 4, 0, 0);
        parent.LocalScale = new Vector3(2);
        Box(s, "Rotated", Vector3.Zero, Vector3.One, parent);

        // The ray starts at z = −1, so distances are one more than the z of the face hit: Near's
        // front face is at 3 − 0.5 = 2.5, distance 3.5. Aside, at x = 5, is missed.
        var hits = Physics.RaycastAll(s, new Ray(new Vector3(0, 0, -1), Vector3.UnitZ));
        Assert.Equal(["Near", "Rotated", "Far"], hits.Select(h => h.Node.Name));
        Assert.Equal(3.5f, hits[0].Distance, 4);
        Assert.Equal(new Vector3(0, 0, 2.5f), hits[0].Point);
        Assert.Equal(-Vector3.UnitZ, hits[0].Normal);
        // a 2 × 2 box turned 45°: its corner points at the ray, √2 before the centre
        Assert.Equal(7 - MathF.Sqrt(2), hits[1].Distance, 3);
        Assert.Equal(10.5f, hits[2].Distance, 4);

        // A limit of 8 keeps the hits at 3.5 and about 5.59 and drops Far at 10.5.
        Assert.Equal(2, Physics.RaycastAll(s, new Ray(new Vector3(0, 0, -1), Vector3.UnitZ), maxDistance: 8).Count);
    }

    [Fact]
    public void LayersInactiveNodesAndDestroyedNodesAreSkipped()
    {
        var host = new HeadlessHost();
        var s = host.Scene;
        var a = Box(s, "A", new Vector3(0, 0, 2), Vector3.One);
        var b = Box(s, "B", new Vector3(0, 0, 4), Vector3.One);
        var c = Box(s, "C", new Vector3(0, 0, 6), Vector3.One);
        a.Node.Layer = 3;
        b.Node.ActiveSelf = false;
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(["A", "C"], Physics.RaycastAll(s, ray).Select(h => h.Node.Name));
        // The inverted mask lets through every layer but 3, which leaves out A; B is missing from
        // both results because it is inactive.
        Assert.Equal(["C"], Physics.RaycastAll(s, ray, layerMask: ~(1 << 3)).Select(h => h.Node.Name));
        c.Node.Destroy();
        // The next cast comes only after a full frame, so the test says nothing about what a ray
        // finds between Destroy and that frame.
        host.RunFrame();
        Assert.Equal(["A"], Physics.RaycastAll(s, ray).Select(h => h.Node.Name));
        // from inside a box the hit is at the origin, distance 0
        var inside = Physics.RaycastAll(s, new Ray(new Vector3(0, 0, 2), Vector3.UnitX));
        Assert.Equal(0f, Assert.Single(inside).Distance);
    }

    [Theory]
    [InlineData(0, 0, 5, 640, 360)]
    [InlineData(2, 1, 8, 0, 0)]
    [InlineData(-3, -0.5f, 4, 0, 0)]
    public void ScreenToRayAndWorldToScreenAgree(float x, float y, float z, float wantX, float wantY)
    {
        var s = new Scene();
        var n = s.Create("Cam");
        n.Position = new Vector3(0.5f, 1, -3);
        n.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.1f, 0.05f, 0);
        var cam = n.AddComponent<Camera>();
        cam.ViewportSize = new Vector2(1280, 720);
        cam.FieldOfView = 50;
        var p = new Vector3(x, y, z);
        var sp = cam.WorldToScreen(p);
        // A wantX of 0 means the row has no expected pixel and checks only the round trip with the
        // turned camera. The first row swaps the pose, so it must project again before the ray is
        // cast.
        if (wantX != 0) // a point straight ahead of an unturned camera lands in the middle
        {
            n.LocalRotation = Quaternion.Identity;
            n.Position = new Vector3(0, 0, -5);
            sp = cam.WorldToScreen(p);
            Assert.Equal(wantX, sp.X, 3);
            Assert.Equal(wantY, sp.Y, 3);
        }
        var ray = cam.ScreenPointToRay(new Vector2(sp.X, sp.Y));
        // The dot product is how far along the ray p lies, given a direction of unit length. The
        // point there equals p only if the ray really passes through it.
        var back = ray.GetPoint(Vector3.Dot(p - ray.Origin, ray.Direction));
        Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} vs {back}");
        // The ray may not start closer to the camera than the near distance; the small allowance
        // is for rounding.
        Assert.True(Vector3.Distance(cam.Node.Position, ray.Origin) >= cam.Near - 1e-5f);
        // y grows downwards on screen: a higher point has a smaller y
        Assert.True(cam.WorldToScreen(p + Vector3.UnitY).Y < sp.Y);
        Assert.True(cam.WorldToScreen(p + n.Right).X > sp.X);
    }

    [Fact]
    public void AMeshColliderReportsTheNearestTriangleItsGroupAndTheTextureCoordinate()
    {
        var s = new Scene();
        // two unit quads facing −z, one behind the other, merged as two groups; the node turned and scaled
        var b = new MeshBuilder();
        b.Append(MeshBuilder.Quad(), Matrix4x4.Identity);
        b.Append(MeshBuilder.Quad(), Matrix4x4.CreateTranslation(0, 0, 1));
        var node = s.Create("Pages");
        node.LocalPosition = new Vector3(0, 0, 4);
        node.LocalScale = new Vector3(2, 2, 2);
        var c = node.AddComponent<MeshCollider>();
        c.Mesh = MeshCollider.FloatCopy(b.ToMesh("Two"));
        // The counts are triangles per group: 0 and 1 belong to the first quad, 2 and 3 to the
        // second. Triangle 4 is past the end, so SubMeshOf gives −1.
        c.SubMeshes.AddRange([2, 2]);
        Assert.Equal("Two (collider)", c.Mesh.Name);
        Assert.Empty(c.Mesh.Normals);

        Assert.True(MeshPhysics.Raycast(s, new Ray(new Vector3(0.5f, -0.5f, 0), Vector3.UnitZ), out var hit));
        // The scale of 2 puts the front quad at z = 4 and the back one at 4 + 2 × 1 = 6. The ray
        // from z = 10 therefore meets the back quad first, also at distance 4.
        Assert.Equal(4, hit.Distance, 4);
        Assert.Equal(0, c.SubMeshOf(hit.Triangle));
        // a quarter of the way across from the right, a quarter up from the bottom
        Assert.Equal(0.75f, hit.TextureCoord.X, 4);
        Assert.Equal(0.25f, hit.TextureCoord.Y, 4);
        // from behind, the back quad is nearer: its group is the second; both faces count
        Assert.True(MeshPhysics.Raycast(s, new Ray(new Vector3(0, 0, 10), -Vector3.UnitZ), out hit));
        Assert.Equal(1, c.SubMeshOf(hit.Triangle));
        Assert.Equal(4, hit.Distance, 4);
        Assert.Equal(-1, c.SubMeshOf(4));
        // beside it, on another layer, inactive or too far: nothing
        Assert.False(MeshPhysics.Raycast(s, new Ray(new Vector3(1.2f, 0, 0), Vector3.UnitZ), out _));
        // The quad is 4 away, just past this limit; the miss before it passes at x = 1.2, beyond
        // the edge at x = 1.
        Assert.False(MeshPhysics.Raycast(s, new Ray(Vector3.Zero, Vector3.UnitZ), out _, maxDistance: 3.9f));
        node.Layer = 5;
        Assert.False(MeshPhysics.Raycast(s, new Ray(Vector3.Zero, Vector3.UnitZ), out _, layerMask: 1 << 4));
        Assert.True(MeshPhysics.Raycast(s, new Ray(Vector3.Zero, Vector3.UnitZ), out _, layerMask: 1 << 5));
        node.ActiveSelf = false;
        Assert.False(MeshPhysics.Raycast(s, new Ray(Vector3.Zero, Vector3.UnitZ), out _));
    }
}
