/*
 * Checks the scene tree: how world transforms follow from local ones, how nodes change parents,
 * and how nodes and components are found and destroyed. Most tests build a bare Scene and read it
 * straight back; the destruction test goes through a HeadlessHost, because destroyed nodes leave
 * the tree only when a frame runs. Positions are compared through Near, since rotations leave
 * small float errors.
 */
using System.Numerics;

namespace Tobrisca.Engine.Tests;

public class SceneGraphTests
{
    private static void Near(Vector3 want, Vector3 got, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(want, got) < eps, $"want {want}, got {got}");

    /// <summary>
    /// Turns about the y axis; the library call takes radians.
    /// </summary>
    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromYawPitchRoll(degrees * MathF.PI / 180, 0, 0);

    [Fact]
    public void NestedTransformsComposeAndFollowParentChanges()
    {
        var s = new Scene();
        var a = s.Create("A");
        a.LocalPosition = new Vector3(10, 0, 0);
        a.LocalRotation = Yaw(90); // +z turns to +x in the left-handed world
        a.LocalScale = new Vector3(2);
        var b = a.CreateChild("B");
        // Scale applies first, then rotation, then translation: (0, 1, 1) doubles to (0, 2, 2),
        // turns to (2, 2, 0) and moves to (12, 2, 0).
        b.LocalPosition = new Vector3(0, 1, 1);
        Near(new Vector3(12, 2, 0), b.Position);
        Near(Vector3.UnitX, b.Forward);

        a.LocalPosition = new Vector3(0, 0, 5); // the cached world transform of the child must refresh
        Near(new Vector3(2, 2, 5), b.Position);

        // Seen from the parent at (0, 0, 5), the origin is (0, 0, -5); turning back by 90 degrees
        // gives (5, 0, 0), and halving gives 2.5.
        b.Position = new Vector3(0, 0, 0);
        Near(Vector3.Zero, b.Position);
        Near(new Vector3(2.5f, 0, 0), b.LocalPosition); // undoes translation, rotation and scale
        b.Rotation = Quaternion.Identity;
        Near(Vector3.UnitZ, b.Forward);
    }

    [Fact]
    public void RewritingTheSameTransformKeepsTheWorldCacheAndANewValueStillReachesTheChildren()
    {
        var s = new Scene();
        var a = s.Create("A");
        var b = a.CreateChild("B");
        a.SetLocal(new Vector3(1, 2, 3), Yaw(30), new Vector3(2));
        b.LocalPosition = new Vector3(0, 0, 1);
        // Taken after the last real change, so any later difference comes from the rewrites below.
        int va = a.WorldVersion, vb = b.WorldVersion;

        a.LocalPosition = new Vector3(1, 2, 3);
        a.LocalRotation = Yaw(30);
        a.LocalScale = new Vector3(2);
        a.SetLocal(new Vector3(1, 2, 3), Yaw(30), new Vector3(2));
        b.LocalPosition = new Vector3(0, 0, 1);
        Assert.Equal((va, vb), (a.WorldVersion, b.WorldVersion));

        // Only the parent is written, yet the child's version must change as well, and its offset
        // grows from 2 to 3 units.
        a.LocalScale = new Vector3(3);
        Assert.NotEqual(vb, b.WorldVersion);
        Near(Vector3.Transform(new Vector3(0, 0, 3), Yaw(30)) + new Vector3(1, 2, 3), b.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsWorldOrLocal(bool keepWorld)
    {
        var s = new Scene();
        var p = s.Create("P");
        p.LocalPosition = new Vector3(3, 0, 0);
        p.LocalRotation = Yaw(90);
        var c = s.Create("C");
        c.LocalPosition = new Vector3(0, 0, 1);
        c.SetParent(p, keepWorld);
        Assert.Same(p, c.Parent);
        Assert.DoesNotContain(c, s.Roots);
        // With the local transform kept, (0, 0, 1) turns to (1, 0, 0) under the parent and lands
        // at (4, 0, 0).
        if (keepWorld) { Near(new Vector3(0, 0, 1), c.Position); Near(Vector3.UnitZ, c.Forward); }
        else { Near(new Vector3(0, 0, 1), c.LocalPosition); Near(new Vector3(4, 0, 0), c.Position); }

        // Detaching keeps the world position in both cases, so each ends where the first
        // reparenting left it.
        c.SetParent(null, keepWorld: true);
        Assert.Contains(c, s.Roots);
        Near(keepWorld ? new Vector3(0, 0, 1) : new Vector3(4, 0, 0), c.Position);
        var d = p.CreateChild("D");
        Assert.Throws<InvalidOperationException>(() => p.SetParent(d)); // no cycles
    }

    [Fact]
    public void FindSearchesDeepIncludingInactiveAndSkipsDestroyed()
    {
        var host = new HeadlessHost();
        var s = host.Scene;
        var root = s.Create("Root");
        var mid = root.CreateChild("Mid");
        // Switching off the middle node makes the leaf inactive too, but must not hide it from
        // Find.
        mid.ActiveSelf = false;
        var leaf = mid.CreateChild("Leaf");
        Assert.Same(leaf, s.Find("Leaf"));
        Assert.Same(leaf, root.Find("Leaf"));
        Assert.Null(root.Child("Leaf"));
        Assert.False(leaf.ActiveInHierarchy);

        // Destroying the parent marks the leaf as pending too; the frame below completes it for
        // both.
        mid.Destroy();
        Assert.Same(leaf, s.Find("Leaf")); // still there until the frame ends
        Assert.True(leaf.DestroyPending);
        host.RunFrame();
        Assert.Null(s.Find("Leaf"));
        Assert.True(leaf.IsDestroyed);
        Assert.False(Node.Alive(leaf));
        Assert.Empty(root.Children);
    }

    [Fact]
    public void ComponentsBelowAreFoundThroughTheTree()
    {
        var s = new Scene();
        var root = s.Create("Root");
        var a = root.CreateChild("A");
        a.AddComponent<Tag>();
        // B is inactive but tagged: counted by default, dropped when inactive nodes are excluded,
        // which leaves A's tag alone.
        var b = a.CreateChild("B");
        b.ActiveSelf = false;
        b.AddComponent<Tag>();
        Assert.Equal(2, root.GetComponentsBelow<Tag>().Count);
        Assert.Single(root.GetComponentsBelow<Tag>(includeInactive: false));
        Assert.Same(a.GetComponent<Tag>(), a.CreateChild("Untagged").GetComponentInParents<Tag>());
    }

    private sealed class Tag : MarkerComponent { }
}
