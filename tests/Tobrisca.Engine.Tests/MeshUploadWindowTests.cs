using System.Numerics;

namespace Tobrisca.Engine.Tests;

/// <summary>A mesh drawn for the first time (a detail level, a fight's cloud) allocates only the copy it keeps.</summary>
[Collection(RaylibWindowCollection.Name)]
public class MeshUploadWindowTests
{
    [SkippableFact]
    public void AFirstUploadAllocatesLittleMoreThanTheVertexMapItKeeps()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, RaylibWindowCollection.NoDisplay);
        using var host = new RaylibHost(new RaylibWindowOptions(160, 90, "Tobrisca test", VSync: false, TargetFrameRate: 0, Hidden: true));
        var s = host.Scene;
        s.Create("Camera").AddComponent<Camera>().Node.Position = new Vector3(0, 0, -6);
        var paint = new Material { Name = "Paint" };
        Node Ball(float x)
        {
            var n = s.Create("Ball " + x);
            n.Position = new Vector3(x, 0, 0);
            var r = n.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Sphere(0.5f, 160, 120);
            r.Material = paint;
            return n;
        }
        Ball(-1);
        host.RunFrames(3);
        var ball = Ball(1);
        int vertices = ball.GetComponent<MeshRenderer>()!.Mesh!.VertexCount;
        host.RunFrame();
        long bytes = host.LastFrame.ManagedBytes;
        // the map of GPU vertices to the mesh's is kept (4 bytes a vertex); scratch that grew per mesh cost far more
        Assert.True(bytes < 6L * vertices + 16_384, $"{bytes} bytes for a mesh of {vertices} vertices");
    }
}
