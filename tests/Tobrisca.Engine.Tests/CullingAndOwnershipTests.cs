/*
 * Checks which draws a headless host records for a scene, in what order, and when a mesh's GPU
 * copy is let go. Each test builds a small scene with a camera, runs a frame and reads
 * RecordedDraws or OnGpu; a change to the scene shows only after another RunFrame. Draw tests
 * compare node names and draw kinds, so the names given to nodes are part of the expected results.
 * Ownership tests need no graphics device, as a plain object set as BackendData plays the GPU
 * copy.
 */
using System.Numerics;

namespace Tobrisca.Engine.Tests;

public class CullingAndOwnershipTests
{
    /// <summary>A 16:9 headless host with a 60° camera at the origin looking along +z (near 0.1, far 50).</summary>
    private static (HeadlessHost host, Node camera) Stage()
    {
        var host = new HeadlessHost(1280, 720);
        var cam = host.Scene.Create("Cam");
        var c = cam.AddComponent<Camera>();
        c.Far = 50;
        return (host, cam);
    }

    /// <summary>
    /// The size scales the node, not the mesh, which stays a unit box. Without a material each box
    /// gets one of its own, named like the node, so boxes share a material only when the caller
    /// passes one.
    /// </summary>
    private static MeshRenderer Box(Scene s, string name, Vector3 at, Vector3? size = null, Material? material = null)
    {
        var n = s.Create(name);
        n.Position = at;
        if (size is { } k) n.LocalScale = k;
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box();
        r.Material = material ?? new Material { Name = name };
        return r;
    }

    /// <summary>
    /// Names in the order drawn, from the last frame run; a renderer with an outline appears twice,
    /// once for each kind of draw.
    /// </summary>
    private static string[] Drawn(HeadlessHost host) => host.RecordedDraws.Select(c => c.Node.Name).ToArray();

    // x, y, z of a unit box's centre (or a long one), and whether any of it is in view
    public static TheoryData<string, float, float, float, float, bool> Places => new()
    {
        { "ahead", 0, 0, 10, 1, true },
        { "behind", 0, 0, -10, 1, false },
        { "far to the side", 100, 0, 10, 1, false },
        { "above", 0, 40, 10, 1, false },
        { "past the far plane", 0, 0, 60, 1, false },
        { "mostly past the left edge", -10.6f, 0, 10, 1, true }, // the view's half-width at z = 10 is 10.26
        { "just past the left edge", -11.5f, 0, 10, 1, false },
        { "centred behind but reaching into view", 0, 0, -10, 30, true },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void OnlyRenderersWhoseBoxReachesIntoTheViewAreDrawn(string place, float x, float y, float z, float length, bool drawn)
    {
        var (host, _) = Stage();
        // The length stretches z only. Centred at z = -10, a box 30 long spans -25 to 5 and so
        // reaches in front of the camera. For the left edge, a unit box at x = -10.6 has its right
        // face at -10.1, inside the half-width of 10.26.
        Box(host.Scene, place, new Vector3(x, y, z), new Vector3(1, 1, length));
        // Stands in view in every case, so an expected absence is told apart from a frame that
        // drew nothing.
        Box(host.Scene, "reference", new Vector3(0, 0, 5));
        host.RunFrame();
        // the order is the depth's (nearest first), not what this checks
        Assert.Equal(drawn ? new[] { place, "reference" }.Order() : ["reference"], Drawn(host).Order());
        // The reference is never culled, so the count is that of the placed box alone.
        Assert.Equal(drawn ? 0 : 1, host.RecordedList.CulledCount);
    }

    [Fact]
    public void CachedBoundsFollowMovesParentsMeshChangesAndTheCamera()
    {
        var (host, cam) = Stage();
        var s = host.Scene;
        var parent = s.Create("Parent");
        var r = Box(s, "Child", Vector3.Zero);
        r.Node.SetParent(parent);
        // Set after SetParent, so the 10 is measured from the parent; that is what lets the
        // parent's move below carry the child along.
        r.Node.LocalPosition = new Vector3(0, 0, 10);
        host.RunFrame();
        Assert.Equal(["Child"], Drawn(host));

        // The child ends up at z = -20. Nothing on its own node was touched, so its cached bounds
        // must notice the parent's change.
        parent.Position = new Vector3(0, 0, -30); // moving the parent moves the child behind the camera
        host.RunFrame();
        Assert.Empty(Drawn(host));

        // At z = -20 a box 80 long spans -60 to 20, which crosses into the view.
        r.Mesh = MeshBuilder.Box(new Vector3(1, 1, 80)); // a longer mesh reaches back into view
        host.RunFrame();
        Assert.Equal(["Child"], Drawn(host));

        // The length falls from 80 to 0.8, so the box lies wholly behind the camera again. Changed
        // reports the edit, as the renderer still holds the same Mesh object.
        r.Mesh.Positions = [.. r.Mesh.Positions.Select(p => p * new Vector3(1, 1, 0.01f))]; // edited in place: short again
        r.Mesh.Changed();
        host.RunFrame();
        Assert.Empty(Drawn(host));

        // Half a turn makes the camera look along -z, where the child stands 20 away, within the
        // far distance of 50. Only the camera moved, so a verdict kept from the last frame would
        // be wrong.
        cam.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // turning round
        host.RunFrame();
        Assert.Equal(["Child"], Drawn(host));

        // The camera turns back and the child is behind it once more, but with culling off it is
        // recorded all the same.
        host.RecordedList.Culling = false;
        cam.LocalRotation = Quaternion.Identity;
        host.RunFrame();
        Assert.Equal(["Child"], Drawn(host));
    }

    [Fact]
    public void AnOutlinedRendererIsKeptOrLeftOutWithItsOutline()
    {
        var (host, _) = Stage();
        var seen = Box(host.Scene, "Seen", new Vector3(0, 0, 10));
        var hidden = Box(host.Scene, "Hidden", new Vector3(0, 0, -10));
        seen.OutlineColor = hidden.OutlineColor = ColorF.White;
        host.RunFrame();
        // The outline comes directly before its mesh, and the box behind the camera leaves neither
        // entry.
        Assert.Equal([(DrawKind.Outline, "Seen"), (DrawKind.Mesh, "Seen")], host.RecordedDraws.Select(c => (c.Kind, c.Node.Name)));
    }

    // yaw of the camera; the boxes stand along its view at the distances given, in scene order
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    public void OpaqueDrawsGoNearestFirstWithinTheirQueueAndTransparentOnesFarthestFirstAfterThem(float yaw)
    {
        var (host, cam) = Stage();
        cam.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180);
        // Boxes are placed along the turned view, so their depths are the same for each yaw while
        // their world positions differ. At 180 degrees the nearest box has the greatest z, so
        // sorting by a world axis would fail.
        var ahead = Vector3.Transform(Vector3.UnitZ, cam.Rotation);
        var s = host.Scene;
        var glass = new Material { Name = "glass", Transparent = true };
        // Still opaque, but in a later queue: "overlay" is the nearest box of all at 3 and is
        // nevertheless drawn after "far" at 20.
        var late = new Material { Name = "late", RenderQueueOverride = Material.QueueOpaque + 50 };
        Box(s, "far", ahead * 20);
        Box(s, "overlay", ahead * 3, material: late);
        Box(s, "glass near", ahead * 4, material: glass);
        Box(s, "mid", ahead * 10).OutlineColor = ColorF.White;
        Box(s, "near", ahead * 5);
        Box(s, "glass far", ahead * 15, material: glass);
        // standing to the side at the same depth as "near": equal depths keep scene order
        Box(s, "beside near", ahead * 5 + Vector3.Transform(Vector3.UnitX, cam.Rotation) * 2);
        host.RunFrame();
        Assert.Equal(
            [(DrawKind.Mesh, "near"), (DrawKind.Mesh, "beside near"), (DrawKind.Outline, "mid"), (DrawKind.Mesh, "mid"), (DrawKind.Mesh, "far"),
             (DrawKind.Mesh, "overlay"), (DrawKind.Mesh, "glass far"), (DrawKind.Mesh, "glass near")],
            host.RecordedDraws.Select(c => (c.Kind, c.Node.Name)));
    }

    /// <summary>Stands in for a back end's GPU copy: the mesh points at it until it lets it go.</summary>
    private static void Upload(Mesh m) => m.BackendData = new object();

    /// <summary>
    /// The ways a merged renderer can give up its mesh. NeverCreated destroys the root as Root
    /// does, but with the root inactive throughout, so letting go must not depend on the renderer
    /// ever having been live.
    /// </summary>
    public enum Drop { Node, Component, Root, Split, MeshReplaced, NeverCreated }

    [Theory]
    [InlineData(Drop.Node)]
    [InlineData(Drop.Component)]
    [InlineData(Drop.Root)]
    [InlineData(Drop.Split)]
    [InlineData(Drop.MeshReplaced)]
    [InlineData(Drop.NeverCreated)]
    public void OwnedMeshesLetTheirGpuCopyGoAndSharedOnesKeepIt(Drop drop)
    {
        var (host, _) = Stage();
        var s = host.Scene;
        var shared = MeshBuilder.Box();
        Upload(shared);
        var root = s.Create("Room");
        root.Position = new Vector3(0, 0, 10);
        var wall = new Material { Name = "Wall" };
        // The four pieces share one mesh and one material, which lets Combine turn them into the
        // single merged renderer asserted below.
        for (int i = 0; i < 4; i++)
        {
            var piece = root.CreateChild("Piece" + i);
            piece.LocalPosition = new Vector3(i, 0, 0);
            var pr = piece.AddComponent<MeshRenderer>();
            pr.Mesh = shared; pr.Material = wall;
        }
        // Has to come before Combine, which is then told to take inactive pieces in as well.
        if (drop == Drop.NeverCreated) root.ActiveSelf = false;
        var merged = StaticBatch.Combine(root, includeInactive: drop == Drop.NeverCreated);
        var mr = Assert.Single(merged).GetComponent<MeshRenderer>()!;
        Assert.True(mr.OwnsMesh);
        var own = mr.Mesh!;
        // Both meshes now count as being on the GPU, so the asserts at the end can tell the one
        // let go from the one kept.
        Upload(own);
        host.RunFrame();

        switch (drop)
        {
            case Drop.Node: mr.Node.Destroy(); break;
            case Drop.Component: mr.Node.DestroyComponent(mr); break;
            case Drop.Root: case Drop.NeverCreated: root.Destroy(); break;
            case Drop.Split: StaticBatch.Split(root); break;
            case Drop.MeshReplaced: mr.Mesh = MeshBuilder.Box(); break;
        }
        // Destroying takes effect at the end of a frame, so one must run before the result is
        // looked at.
        host.RunFrame();
        Assert.False(own.OnGpu, "the batch's own mesh is let go");
        Assert.True(shared.OnGpu, "the shared mesh is kept");
        // A box has 12 triangles, so four merged boxes have 48, and 48 / 12 = 4. Just the GPU copy
        // is dropped; the triangles stay.
        Assert.Equal(4, own.TriangleCount / 12); // the mesh itself stays whole
    }

    [Fact]
    public void ARendererThatDoesNotOwnItsMeshNeverReleasesIt()
    {
        var (host, _) = Stage();
        var r = Box(host.Scene, "Shared", new Vector3(0, 0, 10));
        var mesh = r.Mesh!;
        Upload(mesh);
        host.RunFrame();
        // Swapping the mesh out, putting it back and destroying the node are each a point where an
        // owning renderer might let go; this one does not own the mesh, so the copy must last
        // through them all.
        r.Mesh = MeshBuilder.Box();
        r.Mesh = mesh;
        r.Node.Destroy();
        host.RunFrame();
        Assert.True(mesh.OnGpu);
    }
}

public class BatchedHighlightTests
{
    /// <summary>
    /// Two boxes merged into one batch, named "Merged Shared" after their material. The returned
    /// part renderers remain usable after the merge: highlights are set on them, not on the batch.
    /// </summary>
    private static (HeadlessHost host, Node root, MeshRenderer a, MeshRenderer b) MergedPair()
    {
        var host = new HeadlessHost(1280, 720);
        host.Scene.Create("Cam").AddComponent<Camera>();
        var root = host.Scene.Create("Room");
        var mat = new Material { Name = "Shared" };
        MeshRenderer Part(string name, float x)
        {
            var n = root.CreateChild(name);
            n.Position = new Vector3(x, 0, 8);
            var r = n.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Box();
            r.Material = mat;
            return r;
        }
        var a = Part("A", -1); var b = Part("B", 1);
        StaticBatch.Combine(root);
        return (host, root, a, b);
    }

    [Fact]
    public void AMergedPartDrawsItsOwnOutlineAndGlowOnlyWhileItIsLitUp()
    {
        var (host, _, a, _) = MergedPair();
        host.RunFrame();
        // Unlit parts cost no draw of their own; the batch stands for both.
        Assert.Equal(["Merged Shared"], host.RecordedDraws.Select(c => c.Node.Name));

        a.OutlineColor = new ColorF(1, 0.8f, 0.2f, 1);
        a.EmissionOverride = new ColorF(0.3f, 0.3f, 0.3f, 1);
        host.RunFrame();
        var calls = host.RecordedDraws.ToList();
        Assert.Contains(calls, c => c.Kind == DrawKind.Outline && c.Node == a.Node);
        // Exactly one mesh draw comes from the part itself, on top of the batch, which is still
        // drawn once and unchanged.
        var glow = Assert.Single(calls, c => c.Kind == DrawKind.Mesh && c.Node == a.Node);
        Assert.Equal(0.3f, glow.Emission.R, 4);
        // grown a hair about its centre, so it wins over the batch's copy of the same faces
        Assert.Equal(1 + RenderList.GlowLift, glow.World.M11, 4);
        // M41 holds the x of the translation. It stays at the part's own -1, which shows the
        // growth is about the part's centre and does not push it aside.
        Assert.Equal(a.Node.Position.X, glow.World.M41, 3);
        Assert.Single(calls, c => c.Node.Name == "Merged Shared");

        // Clearing both takes the extra draws away on the next frame without merging again.
        a.OutlineColor = null;
        a.EmissionOverride = null;
        host.RunFrame();
        Assert.Equal(["Merged Shared"], host.RecordedDraws.Select(c => c.Node.Name));
    }

    [Theory]
    [InlineData(0.001f, false)]
    [InlineData(0.01f, true)]
    public void APartScaledDownToNothingCostsNoDraw(float scale, bool drawn)
    {
        var host = new HeadlessHost(1280, 720);
        host.Scene.Create("Cam").AddComponent<Camera>();
        var n = host.Scene.Create("Water");
        // Straight ahead and well within range, so a missing draw can only be due to the scale.
        // The two cases put the limit somewhere between 0.001 and 0.01.
        n.Position = new Vector3(0, 0, 5);
        n.LocalScale = new Vector3(scale);
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box();
        r.Material = new Material { Name = "Water" };
        host.RunFrame();
        Assert.Equal(drawn, host.RecordedDraws.Any(c => c.Node == n));
    }
}
