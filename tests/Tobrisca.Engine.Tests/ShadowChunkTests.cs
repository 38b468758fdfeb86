using System.Numerics;

namespace Tobrisca.Engine.Tests;

/// <summary>The shadow pass's merged casters: late settlers make a chunk of their own, a mover leaves only its chunk.</summary>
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
        Assert.Equal(3, host.ShadowCasterDraws);   // the still box merged, the door and the tool on their own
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
