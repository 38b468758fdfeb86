using System.Numerics;

namespace Tobrisca.Engine.Tests;

/// <summary>
/// The shadow pass's merged casters (late settlers make a chunk of their own, a mover leaves only its chunk) and the
/// draws that read the map.
/// </summary>
[Collection(RaylibWindowCollection.Name)]
public class ShadowChunkTests
{
    [SkippableFact]
    public void CastersThatSettleLateJoinAChunkOfTheirOwnAndAMoverLeavesItsChunk()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, RaylibWindowCollection.NoDisplay);
        using var host = SunStage();
        var paint = new Material { Name = "Paint" };
        Node Box(float x, Node? parent = null) => PaintedBox(host.Scene, paint, x, parent);
        var first = Box(-3);
        Box(0);
        host.RunFrames(RaylibRenderer.SettleFrames + 4);
        Assert.Equal(1, host.ShadowCasterDraws);   // both merged into one chunk

        Box(3);
        host.RunFrames(RaylibRenderer.SettleFrames + 4);
        Assert.Equal(2, host.ShadowCasterDraws);   // the late one in a chunk of its own

        // the first box moves: its chunk is made again without it, and it casts on its own meanwhile
        first.Position += new Vector3(0, 0, 1);
        host.RunFrames(1);
        Assert.Equal(3, host.ShadowCasterDraws);
    }

    [SkippableFact]
    public void CastersThatStopAndStartMakeNoChunkAgainSoSteadyFramesAllocateNothing()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, RaylibWindowCollection.NoDisplay);
        using var host = SunStage();
        var paint = new Material { Name = "Paint" };
        Node Box(float x, Node? parent = null) => PaintedBox(host.Scene, paint, x, parent);
        Box(-3);
        var door = Box(0);
        var rig = host.Scene.Create("Rig");
        rig.AddComponent<Animator>();
        var tool = Box(3, rig);
        // the door and the rig's tool stand still and move again, again and again, like a door in use and a cat at work
        long worst = 0;
        for (int cycle = 0; cycle < 4; cycle++)
        {
            for (int f = 0; f < 8 * RaylibRenderer.SettleFrames; f++)
            {
                host.RunFrame();
                if (cycle >= 2) worst = Math.Max(worst, host.LastFrame.ManagedBytes);
            }
            door.Position += new Vector3(0, 0, 0.1f);
            tool.Position += new Vector3(0, 0, 0.1f);
        }
        Assert.Equal(0, worst);
        host.RunFrame();
        // the still box waits in the map of the settled casters, which a refresh copies: only the door and the
        // tool are drawn again
        Assert.Equal(2, host.ShadowCasterDraws);
    }

    [SkippableFact]
    public void ChunksMadeAgainAsCastersComeAndGoAllocateNothing()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, RaylibWindowCollection.NoDisplay);
        using var host = SunStage();
        var paint = new Material { Name = "Paint" };
        Node Box(float x) => PaintedBox(host.Scene, paint, x, null);
        Box(-3);
        Box(0);
        var shelf = Box(3);
        // a piece that shows and hides (a detail level switching, a room shown close up): it leaves its chunk when
        // hidden and settles into a chunk of its own when shown again, and each time a chunk is made again
        long worst = 0;
        for (int cycle = 0; cycle < 5; cycle++)
        {
            shelf.ActiveSelf = cycle % 2 == 0;
            for (int f = 0; f < 2 * RaylibRenderer.SettleFrames; f++)
            {
                host.RunFrame();
                if (cycle >= 3) worst = Math.Max(worst, host.LastFrame.ManagedBytes);
            }
        }
        Assert.Equal(0, worst);
        Assert.Equal(2, host.ShadowCasterDraws); // the shelf back, in a chunk of its own beside the others
    }

    [SkippableFact]
    public void AStillCastersShadowStaysWhileTheMapIsRedrawnForAMover()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, RaylibWindowCollection.NoDisplay);
        using var host = SunStage();
        var s = host.Scene;
        var sun = s.All<DirectionalLight>().Single();
        var down = Vector3.Normalize(new Vector3(0.5f, -1, 0.4f));
        var axis = Vector3.Cross(Vector3.UnitZ, down);
        sun.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Vector3.Dot(Vector3.UnitZ, down)));
        var paint = new Material { Name = "Paint" };
        var floor = PaintedBox(s, paint, 0, null);
        floor.Position = new Vector3(0, -0.05f, 2);
        floor.LocalScale = new Vector3(20, 0.1f, 12);
        var post = PaintedBox(s, paint, 0, null);
        post.LocalScale = new Vector3(1, 2, 1);
        post.Position = new Vector3(0, 1, 0);
        var mover = PaintedBox(s, paint, -4, null);
        for (int f = 0; f < 4 * RaylibRenderer.SettleFrames; f++)
        {
            mover.Position = new Vector3(-4, 0.5f + 0.2f * MathF.Sin(f * 0.3f), 0);
            host.RunFrame();
        }
        // the floor and the post wait in the settled map; each refresh copies it and draws the mover alone
        Assert.Equal(1, host.ShadowCasterDraws);
        string path = Path.Combine(Path.GetTempPath(), $"tobrisca-shadow-{Environment.ProcessId}.png");
        var req = host.CaptureScreen(path);
        host.RunFrame();
        host.FinishCaptures();
        Assert.True(req.Done && req.Ok, req.Error);
        var img = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            var flat = Vector3.Normalize(new Vector3(sun.Direction.X, 0, sun.Direction.Z));
            var cam = s.MainCamera!;
            float shade = Luma(img, cam.WorldToScreen(new Vector3(0, 0, 0) + flat * 1.2f));
            float lit = Luma(img, cam.WorldToScreen(new Vector3(0, 0, 0) - flat * 1.2f));
            Assert.True(shade < lit * 0.85f, $"shadowed floor {shade}, lit floor {lit}");
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); File.Delete(path); }
    }

    [SkippableFact]
    public void OnlyDrawsThatCanFallInsideTheMapReadIt()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, RaylibWindowCollection.NoDisplay);
        using var host = SunStage();
        var s = host.Scene;
        var paint = new Material { Name = "Paint" };
        PaintedBox(s, paint, 0, null);
        // far to the side and high up, in view but wholly outside the map fitted round -10..10
        PaintedBox(s, paint, 30, null).Position = new Vector3(30, 0.5f, 40);
        PaintedBox(s, paint, -2, null).Position = new Vector3(-2, 25, 40);
        var model = s.Create("Model");
        model.Position = new Vector3(-30, 0.5f, 40);
        var part = model.CreateChild("part").AddComponent<MeshRenderer>();
        part.Mesh = MeshBuilder.Box();
        part.Material = paint;
        Assert.Single(RigidSkin.Combine(model));
        host.RunFrames(2);
        int drawn = host.LastFrame.DrawCalls;
        // the box in the map reads it, and the skin, whose box is its rest pose's, always does
        Assert.Equal(4, drawn);
        Assert.Equal(drawn - 2, host.ShadowReceivers);
    }

    private static float Luma(Raylib_cs.Image img, Vector3 at)
    {
        var c = Raylib_cs.Raylib.GetImageColor(img, Math.Clamp((int)at.X, 0, img.Width - 1), Math.Clamp((int)at.Y, 0, img.Height - 1));
        return (0.299f * c.R + 0.587f * c.G + 0.114f * c.B) / 255f;
    }

    // a small window with a camera, a sun and shadows fitted round the boxes
    private static RaylibHost SunStage()
    {
        var host = new RaylibHost(new RaylibWindowOptions(320, 180, "Tobrisca test", VSync: false, TargetFrameRate: 0, Hidden: true));
        var s = host.Scene;
        var cam = s.Create("Camera");
        cam.Position = new Vector3(0, 2, -12);
        cam.AddComponent<Camera>();
        s.Create("Sun").AddComponent<DirectionalLight>();
        s.Render.Shadows.Enabled = true;
        s.Render.Shadows.Fit(new Vector3(-10, -1, -10), new Vector3(10, 6, 10));
        return host;
    }

    private static Node PaintedBox(Scene s, Material paint, float x, Node? parent)
    {
        var n = s.Create("Box " + x, parent);
        n.Position = new Vector3(x, 0.5f, 0);
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box();
        r.Material = paint;
        return n;
    }
}
