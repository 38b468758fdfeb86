/*
 * Draws small scenes in a hidden raylib window and checks the pixels, and counts the GPU copies
 * held while meshes and textures come and go. The picture tests build a scene, run frames, ask for
 * a capture, run one more frame so it is taken, then load the file and sample it at points
 * projected by the camera. The counting tests rebuild a house or GUI textures over and over and
 * expect the live counts to stay level. The window tests belong to one collection that does not
 * run in parallel, and each closes its window before the next can open one.
 */
using System.Numerics;
using R = Raylib_cs.Raylib;

namespace Tobrisca.Engine.Tests;

/// <summary>The raylib window is one per process: every test that opens one (or touches raylib's native state) runs alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RaylibWindowCollection
{
    /// <summary>
    /// xUnit matches a test class to its collection by this string, so classes that open a window
    /// must refer to the constant in their Collection attribute.
    /// </summary>
    public const string Name = "RaylibWindow";
    public const string NoDisplay = "no display for a window (scripts/test runs these under xvfb-run with TOBRISCA_DISPLAY=1)";
}

/// <summary>Runs only with a display; without one each test reports itself skipped.</summary>
[Collection(RaylibWindowCollection.Name)]
public class RaylibWindowTests
{
    /// <summary>
    /// SkippableFact is what turns a failed Skip condition into a skipped test; under a plain Fact
    /// the exception would count as a failure.
    /// </summary>
    [SkippableFact]
    public void LitSceneIsDrawnWhereWorldToScreenSays()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, RaylibWindowCollection.NoDisplay);
        // The process id in the file name keeps test runs going on at the same time from
        // overwriting each other's picture.
        var path = Path.Combine(Path.GetTempPath(), $"tobrisca-engine-{Environment.ProcessId}.jpg");
        using (var host = new RaylibHost(new RaylibWindowOptions(640, 360, "Tobrisca test", VSync: false, TargetFrameRate: 0, Hidden: true)))
        {
            var scene = host.Scene;
            scene.Render.Fog = true;
            // The boxes stand about 8 to 10 units from the camera, near the start of the fog, so
            // their own colours still show clearly.
            scene.Render.FogStart = 8; scene.Render.FogEnd = 40;
            scene.Render.FogColor = new ColorF(0.2f, 0.2f, 0.6f);
            scene.Render.Background = new ColorF(0.2f, 0.2f, 0.6f);
            scene.Render.Grading.Contrast = 0.05f;
            scene.Render.Post.Vignette.Enabled = true;
            scene.Render.Post.Vignette.Intensity = 0.1f;
            var camNode = scene.Create("Camera");
            camNode.Position = new Vector3(0, 1.5f, -8);
            var cam = camNode.AddComponent<Camera>();
            var sun = scene.Create("Sun");
            sun.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.9f, 0);
            sun.AddComponent<DirectionalLight>().Intensity = 0.6f;
            var lamp = scene.Create("Lamp");
            lamp.Position = new Vector3(0, 2.5f, -1.5f);
            var pl = lamp.AddComponent<PointLight>();
            pl.Color = new ColorF(1, 0.9f, 0.7f); pl.Intensity = 1.5f; pl.Range = 6;

            // red on the left, green in the middle and further back, blue on the right
            var boxes = new (string name, Vector3 pos, ColorF col)[]
            {
                ("Red", new Vector3(-2.5f, 1, 0), new ColorF(0.9f, 0.1f, 0.1f)),
                ("Green", new Vector3(0, 1, 2), new ColorF(0.1f, 0.85f, 0.1f)),
                ("Blue", new Vector3(2.5f, 1, 0), new ColorF(0.1f, 0.2f, 0.95f)),
            };
            var mesh = MeshBuilder.Box();
            foreach (var (name, pos, col) in boxes)
            {
                var n = scene.Create(name);
                n.Position = pos;
                n.LocalScale = new Vector3(1.5f);
                var r = n.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                // A quarter of the colour is given off as light, so the box's own channel stands
                // out even on a side the lamps barely reach.
                r.Material = new Material { Name = name, Color = col, Emission = col * 0.25f };
            }
            host.RunFrames(2);
            // This only files a request: the screen is read during the next RunFrame, so the frame
            // below must run before the result is looked at.
            var req = host.CaptureScreen(path, 85);
            var keep = Environment.GetEnvironmentVariable("TOBRISCA_KEEP_CAPTURE");
            if (!string.IsNullOrEmpty(keep)) host.CaptureScreen(keep); // a PNG to look at by eye
            host.RunFrame();
            // the JPEG is written on a writer thread; the screen was read in that frame
            host.FinishCaptures();
            Assert.True(req.Done && req.Ok, req.Error);
            // Three boxes with three materials need at least three draws; the check is a lower
            // bound, so further draws do not break it.
            Assert.True(host.LastFrame.DrawCalls >= 3);

            var img = R.LoadImage(path);
            try
            {
                Assert.Equal(640, img.Width);
                Assert.Equal(360, img.Height);
                foreach (var (name, pos, col) in boxes)
                {
                    // The box's centre is projected, which lands well inside its outline, so a
                    // rounding error of a pixel does not matter.
                    var s = cam.WorldToScreen(pos);
                    var px = R.GetImageColor(img, (int)s.X, (int)s.Y);
                    // the dominant channel is the box's own
                    int want = col.R > 0.5f ? 0 : col.G > 0.5f ? 1 : 2;
                    // The remainders pick the other two channels: for blue, want is 2, so they are
                    // 0 and 1. The box's channel must lead both by more than 40 of 255.
                    int[] ch = [px.R, px.G, px.B];
                    Assert.True(ch[want] > ch[(want + 1) % 3] + 40 && ch[want] > ch[(want + 2) % 3] + 40,
                        $"{name} at {s}: pixel {px.R},{px.G},{px.B}");
                }
                // a corner shows the fogged background, not a box
                var corner = R.GetImageColor(img, 5, 5);
                // The background's blue is 0.6 against 0.2 for red, so blue leads in the corner
                // whatever the slight grading and vignette do to the brightness.
                Assert.True(corner.B > corner.R, $"corner {corner.R},{corner.G},{corner.B}");

                // picking agrees with drawing: the ray through the red box's pixel hits the red box
                foreach (var (name, _, _) in boxes) scene.Find(name)!.AddComponent<BoxCollider>();
                // The colliders are added only now, after the picture is taken. Single also
                // demands that the ray meets no other box on its way.
                var red = cam.WorldToScreen(boxes[0].pos);
                var hits = Physics.RaycastAll(scene, cam.ScreenPointToRay(new Vector2(red.X, red.Y)));
                Assert.Equal("Red", Assert.Single(hits).Node.Name);
            }
            finally { R.UnloadImage(img); }
        }
        File.Delete(path);
    }

    [SkippableFact]
    public void SkyOutlinesTransparencyTexturesAndParticlesDraw()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, RaylibWindowCollection.NoDisplay);
        var path = Path.Combine(Path.GetTempPath(), $"tobrisca-engine-fx-{Environment.ProcessId}.png");
        using (var host = new RaylibHost(new RaylibWindowOptions(480, 320, "Tobrisca test", VSync: false, TargetFrameRate: 0, Hidden: true)))
        {
            var s = host.Scene;
            s.Render.Sky = new SkyGradient(new ColorF(0.3f, 0.5f, 0.9f), new ColorF(0.9f, 0.9f, 0.95f), new ColorF(0.5f, 0.45f, 0.4f));
            var cam = s.Create("Camera");
            cam.Position = new Vector3(0, 1, -6);
            var camera = cam.AddComponent<Camera>();
            var tex = new Texture(8, 8, "Checker");
            // Squares where x + y is even are white and the others dark grey; point filtering
            // keeps their edges hard when the texture repeats.
            for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) tex[x, y] = (x + y) % 2 == 0 ? ColorF.White : new ColorF(0.2f, 0.2f, 0.2f);
            tex.Filter = TextureFilter.Point;
            tex.Apply();
            var floor = s.Create("Floor");
            floor.LocalScale = new Vector3(8, 0.1f, 8);
            var fr = floor.AddComponent<MeshRenderer>();
            fr.Mesh = MeshBuilder.Box();
            fr.Material = new Material { Name = "Floor", Texture = tex, Tiling = new Vector2(4, 4), Shading = ShadingModel.Unlit };
            var pick = s.Create("Picked");
            pick.Position = new Vector3(-1.5f, 1, 0);
            var pr = pick.AddComponent<MeshRenderer>();
            pr.Mesh = MeshBuilder.Cylinder(0.5f, 1.2f);
            pr.Material = new Material { Name = "Grey", Color = new ColorF(0.5f, 0.5f, 0.5f) };
            pr.OutlineColor = new ColorF(1, 0.85f, 0.3f);
            pr.OutlineWidth = 0.12f;
            pr.EmissionOverride = new ColorF(0.3f, 0.3f, 0);
            var glass = s.Create("Glass");
            glass.Position = new Vector3(1.5f, 1, 0);
            var gr = glass.AddComponent<MeshRenderer>();
            gr.Mesh = MeshBuilder.Sphere(0.7f);
            gr.Material = new Material { Name = "Glass", Color = new ColorF(0.6f, 0.85f, 1f, 0.4f), Transparent = true };
            var fx = s.Create("Fx");
            fx.Position = new Vector3(0, 1.2f, -1);
            var ps = fx.AddComponent<ParticleSystem>();
            ps.Loop = true; ps.RateOverTime = 200; ps.StartLifetime = (1, 1); ps.StartSpeed = (0.3f, 0.6f);
            ps.StartSize = (0.15f, 0.25f); ps.StartColor = new ColorF(1, 0.3f, 0.8f);
            // At 200 particles a second one is due every 5 ms, so these frames give the system
            // time to have some alive when the picture is taken.
            host.RunFrames(20);
            var req = host.CaptureScreen(path);
            host.RunFrame();
            // The test goes on to load the PNG without calling FinishCaptures, so it relies on the
            // capture being complete when RunFrame returns.
            Assert.True(req.Ok, req.Error);
            Assert.True(ps.ParticleCount > 0);
            var img = R.LoadImage(path);
            try
            {
                // Two pixels below the top edge the view looks above the horizon, where the blue
                // upper sky colour should dominate.
                var top = R.GetImageColor(img, 240, 2);
                Assert.True(top.B > top.R + 30, $"sky top {top.R},{top.G},{top.B}");
                // the outline shows just beyond the cylinder's left edge
                var edge = camera.WorldToScreen(new Vector3(-2.05f, 1, 0));
                // The cylinder ends at x = −1.5 − 0.5 = −2, and an outline of 0.12 reaches −2.12,
                // so the sample at −2.05 falls inside the rim. The limits leave room for blending
                // with the sky.
                var o = R.GetImageColor(img, (int)edge.X, (int)edge.Y);
                Assert.True(o.R > 200 && o.G > 150 && o.B < 140, $"outline {o.R},{o.G},{o.B}");
            }
            finally { R.UnloadImage(img); }
        }
        var keep = Environment.GetEnvironmentVariable("TOBRISCA_KEEP_CAPTURE");
        // The copy has to be made before the picture is deleted; its changed ending keeps it apart
        // from the first test's capture.
        if (!string.IsNullOrEmpty(keep)) File.Copy(path, Path.ChangeExtension(keep, ".fx.png"), true);
        File.Delete(path);
    }

    /// <summary>
    /// From 14 units the head looks about 2.8 times smaller than from 5, so a rim sized in world
    /// units would shrink with it while one held in pixels would not.
    /// </summary>
    [SkippableTheory]
    [InlineData(5f)]
    [InlineData(14f)]
    public void APixelRimShowsOnlyPastTheSilhouetteAndKeepsItsWidthAtAnyDistance(float distance)
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, RaylibWindowCollection.NoDisplay);
        var path = Path.Combine(Path.GetTempPath(), $"tobrisca-engine-rim-{Environment.ProcessId}-{distance}.png");
        var green = new ColorF(0.2f, 1, 0.2f);
        // Declared outside the host's block because the camera is used only while the window is
        // open, whereas the pixels are checked after it has closed.
        Vector3 edge, eye, cheek;
        using (var host = new RaylibHost(new RaylibWindowOptions(480, 320, "Tobrisca test", VSync: false, TargetFrameRate: 0, Hidden: true)))
        {
            var s = host.Scene;
            s.Render.Background = new ColorF(0.1f, 0.1f, 0.5f);
            var cam = s.Create("Camera");
            cam.Position = new Vector3(0, 0, -distance);
            var camera = cam.AddComponent<Camera>();
            s.Create("Sun").AddComponent<DirectionalLight>();
            var grey = new Material { Name = "Grey", Color = new ColorF(0.5f, 0.5f, 0.5f), Shading = ShadingModel.Unlit };
            var white = new Material { Name = "White", Color = ColorF.White, Shading = ShadingModel.Unlit };
            // a head with an eye standing out of its face, as a cat's: each part takes the rim
            foreach (var (name, at, radius, m) in new[] { ("Head", Vector3.Zero, 0.5f, grey), ("Eye", new Vector3(0.15f, 0.1f, -0.47f), 0.08f, white) })
            {
                // The eye's centre is about 0.503 from the head's centre, almost exactly on the
                // surface of radius 0.5, so roughly half of the eye stands out.
                var n = s.Create(name);
                n.Position = at;
                var r = n.AddComponent<MeshRenderer>();
                r.Mesh = MeshBuilder.Sphere(radius);
                r.Material = m;
                r.OutlineColor = green;
                // The rim is given both as a width in world units and as 3 pixels; the count at
                // the end allows 2 to 5, to cover rounding and softened edges.
                r.OutlineWidth = 0.05f;
                r.OutlinePixels = 3;
                r.OutlineSink = 0.12f;
            }
            host.RunFrames(3);
            edge = camera.WorldToScreen(new Vector3(-0.5f, 0, 0));
            eye = camera.WorldToScreen(new Vector3(0.15f, 0.1f, -0.5f));
            // This point lies about 0.487 from the head's centre, just under the surface and well
            // inside the silhouette, so no rim may appear between it and the eye.
            cheek = camera.WorldToScreen(new Vector3(0.37f, 0.1f, -0.3f));
            var req = host.CaptureScreen(path);
            host.RunFrame();
            Assert.True(req.Ok, req.Error);
        }
        // Loading an image and reading its pixels happens in main memory, so it works although the
        // window is already closed.
        var img = R.LoadImage(path);
        try
        {
            // The rim colour is about (51, 255, 51). Grey fails on too little green, white on too
            // much red and blue, and the dark blue background on green.
            static bool Green(Raylib_cs.Color c) => c.G > 180 && c.R < 120 && c.B < 120;
            // the eye and the face round it, out to the cheek, are their own colours: no ring round the eye
            for (int x = (int)eye.X; x <= (int)cheek.X; x++)
                Assert.False(Green(R.GetImageColor(img, x, (int)eye.Y)), $"rim over the face at {x - (int)eye.X} px from the eye's centre");
            // past the head's left edge: a rim of a few pixels, the same at both distances
            int y = (int)edge.Y, x0 = (int)MathF.Round(edge.X), rim = 0;
            // Walks left over 15 pixels, from 3 inside the projected edge to 11 outside it, and
            // counts the green ones, so the rim need not start exactly at x0.
            for (int x = x0 + 3; x > x0 - 12; x--) if (Green(R.GetImageColor(img, x, y))) rim++;
            Assert.InRange(rim, 2, 5);
        }
        finally { R.UnloadImage(img); if (Environment.GetEnvironmentVariable("TOBRISCA_KEEP_CAPTURE") is { Length: > 0 } keep) File.Copy(path, keep + ".rim" + distance + ".png", true); File.Delete(path); }
    }

    /// <summary>Holds a texture made for its node alone and lets it go when the node goes.</summary>
    private sealed class TextureOwner : Component
    {
        /// <summary>
        /// May stay null, in which case there is nothing to let go when the node is destroyed.
        /// </summary>
        public Texture? Texture;
        /// <summary>
        /// Without this release every rebuild of the house would leave its wallpaper behind, and
        /// the texture count in the rebuild test would climb.
        /// </summary>
        protected internal override void OnDestroyed() => Texture?.Release();
    }

    /// <summary>A house-like tree: rooms of shared-cube pieces merged per material, a glowing piece with its own mesh, an outlined one.</summary>
    private static Node BuildHouse(Scene s, Mesh cube, Material wall, Material floor, int n)
    {
        // A new texture for each build, unlike the cube and the two materials passed in, so the
        // rebuild test can see whether old textures are freed.
        var paper = new Texture(16, 16, "Paper " + n);
        for (int i = 0; i < paper.Pixels.Length; i++) paper.Pixels[i] = i % 3 == 0 ? new ColorF(0.9f, 0.8f, 0.6f) : new ColorF(0.8f, 0.6f, 0.5f);
        paper.Apply();
        var papered = new Material { Name = "Paper", Texture = paper };
        var root = s.Create("House");
        root.AddComponent<TextureOwner>().Texture = paper;
        for (int room = 0; room < 4; room++)
        {
            var r = root.CreateChild("Room" + room);
            // The four rooms sit at x = −4.5, −1.5, 1.5 and 4.5, centred round the house's origin.
            r.LocalPosition = new Vector3(room * 3 - 4.5f, 0, 0);
            for (int i = 0; i < 6; i++)
            {
                var piece = r.CreateChild("Piece" + i);
                // Six pieces make three columns and two rows: i = 5 gives (1, 1, 0). The material
                // follows the column, so each one covers two pieces in a room.
                piece.LocalPosition = new Vector3(i % 3 - 1, i / 3, 0);
                piece.LocalScale = new Vector3(0.9f);
                var pr = piece.AddComponent<MeshRenderer>();
                pr.Mesh = cube;
                pr.Material = (i % 3) switch { 0 => wall, 1 => floor, _ => papered };
            }
            var lamp = r.CreateChild("Lamp").AddComponent<MeshRenderer>();
            lamp.Node.LocalPosition = new Vector3(0, 2.2f, 0);
            lamp.Mesh = MeshBuilder.Cylinder(0.2f, 0.3f); // made per build, merged into the batch
            // The lamp uses the floor material, so it joins that batch and a room still ends up
            // with three merged meshes, not four.
            lamp.Material = floor;
            // Must come after the room's pieces and lamp are in place, since it merges what hangs
            // below the room at that moment.
            StaticBatch.Combine(r);
        }
        var glow = root.CreateChild("Glow").AddComponent<MeshRenderer>();
        glow.Node.LocalPosition = new Vector3(0, 3, -1);
        glow.Mesh = MeshBuilder.Sphere(0.4f);
        // This sphere is made for one renderer and is not merged, so the renderer has to own it
        // for it to go with the node. The shared cube below is left unowned because later builds
        // still need it.
        glow.OwnsMesh = true;
        glow.Material = wall;
        glow.EmissionOverride = new ColorF(0.4f, 0.3f, 0.1f); // highlighted: keeps its own draw
        var picked = root.CreateChild("Picked").AddComponent<MeshRenderer>();
        picked.Node.LocalPosition = new Vector3(2, 3, -1);
        picked.Mesh = cube;
        picked.Material = floor;
        picked.OutlineColor = new ColorF(1, 0.85f, 0.3f);
        return root;
    }

    [SkippableFact]
    public void RebuildingABatchedTreeAHundredTimesLeavesTheGpuCountsFlat()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, RaylibWindowCollection.NoDisplay);
        using var host = new RaylibHost(new RaylibWindowOptions(320, 180, "Tobrisca test", VSync: false, TargetFrameRate: 0, Hidden: true));
        var s = host.Scene;
        var cam = s.Create("Camera");
        cam.Position = new Vector3(0, 2, -12);
        cam.AddComponent<Camera>();
        s.Create("Sun").AddComponent<DirectionalLight>();
        var cube = MeshBuilder.Box(); // shared by every build: never released
        var wall = new Material { Name = "Wall", Color = new ColorF(0.9f, 0.7f, 0.6f) };
        var floor = new Material { Name = "Floor", Color = new ColorF(0.6f, 0.4f, 0.3f) };

        var root = BuildHouse(s, cube, wall, floor, 0);
        // The cube is counted although the room pieces were merged, because the picked piece still
        // draws it directly.
        host.RunFrames(2);
        // per room one merged mesh for each of the three materials, the glow's own sphere and the shared cube
        Assert.Equal(4 * 3 + 1 + 1, host.LiveGpuMeshes);
        Assert.Equal(1, host.LiveGpuTextures);
        for (int i = 1; i <= 100; i++)
        {
            // The old tree is destroyed and the new one built before a frame runs, so both exist
            // for a moment; the counts are read only after the second frame.
            root.Destroy();
            root = BuildHouse(s, cube, wall, floor, i);
            host.RunFrames(2); // the old house is drawn once more in the frame it goes, then its copies are freed
            Assert.True(host.LiveGpuMeshes == 14 && host.LiveGpuTextures == 1,
                $"after rebuild {i}: {host.LiveGpuMeshes} meshes, {host.LiveGpuTextures} textures on the GPU");
        }
        Assert.True(cube.OnGpu);
        // Twelve merged room meshes plus the glowing and the picked piece make 14 draws at the
        // least.
        Assert.True(host.LastFrame.DrawCalls >= 14);

        // meshes nobody releases are freed once the collector has taken them
        DrawAndDropUnownedMeshes(host, floor, 10);
        host.RunFrame();
        // The first collection finds the dropped meshes, the wait lets finalizers finish, and the
        // second takes what they kept alive. OpenGL calls need the thread that holds the context,
        // which the finalizer thread is not, so the count is read after one more frame.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        host.RunFrame();
        Assert.Equal(14, host.LiveGpuMeshes);

        // a rebuilt mesh (new vertices, same object) keeps one copy
        var glow = root.Find("Glow")!.GetComponent<MeshRenderer>()!;
        // Each pass changes the vertex data and draws it, so a host that added a copy instead of
        // replacing it would end five meshes too high.
        for (int i = 0; i < 5; i++) { glow.Mesh!.RecalculateNormals(); host.RunFrame(); }
        Assert.Equal(14, host.LiveGpuMeshes);
    }

    /// <summary>
    /// Kept out of line so that its locals are gone from the stack when it returns. Inlined into
    /// the test, a leftover reference to a node or mesh could keep the meshes alive through the
    /// collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void DrawAndDropUnownedMeshes(RaylibHost host, Material m, int count)
    {
        var nodes = new List<Node>();
        for (int i = 0; i < count; i++)
        {
            var n = host.Scene.Create("Loose" + i);
            n.Position = new Vector3(i - count / 2f, 0, 2);
            var r = n.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Box(new Vector3(0.5f));
            r.Material = m;
            nodes.Add(n);
        }
        host.RunFrame();
        // Expects the house's 14 meshes to be on the GPU already, so it must be called after the
        // rebuild loop; with a count of 10 this makes 24.
        Assert.Equal(14 + count, host.LiveGpuMeshes);
        // Only the nodes are destroyed: their renderers do not own the meshes, so nothing releases
        // those explicitly and they are left to the collector.
        foreach (var n in nodes) n.Destroy();
        host.RunFrame();
    }

    [SkippableFact]
    public void GuiTexturesMadeAndReleasedEachFrameLeaveTheGpuCountFlat()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, RaylibWindowCollection.NoDisplay);
        RaylibGuiWindow.Open(200, 120, "Tobrisca GUI test");
        // Created after the window opens and disposed before it closes, because textures can be
        // made and freed only while the graphics context exists.
        var renderer = new RaylibGuiRenderer();
        try
        {
            var list = new DrawList();
            // Drawn in each pass but created once, so it must go on using a single GPU copy while
            // the badges come and go.
            var kept = new GuiTexture(4, 4, "kept");
            kept.Fill(Rgba.White);
            for (int i = 0; i < 100; i++)
            {
                var badge = new GuiTexture(8, 8, "badge " + i);
                badge.Fill(new Rgba(i / 100f, 0.5f, 0.5f));
                // Empties the list of the last pass's commands; otherwise it would still draw a
                // badge that has already been released.
                list.Clear();
                list.AddImage(System.Numerics.Matrix3x2.Identity, kept, new GuiRect(0, 0, 20, 20), new GuiRect(0, 0, 1, 1), Rgba.White);
                list.AddImage(System.Numerics.Matrix3x2.Identity, badge, new GuiRect(30, 0, 20, 20), new GuiRect(0, 0, 1, 1), Rgba.White);
                RaylibGuiWindow.Frame(renderer, list, Rgba.Black);
                // One copy for the kept texture and one for this pass's badge. If the previous
                // badge were not freed by this frame, the second pass would already count 3.
                Assert.Equal(2, renderer.LiveTextures);
                badge.Release();
            }
            Assert.True(kept.OnGpu);
        }
        finally
        {
            renderer.Dispose();
            RaylibGuiWindow.Close();
        }
    }
}
