using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The house view in a real window: what a rebuild leaves on the GPU. Skipped without a display.</summary>
[Trait(TestKind.Name, TestKind.Window)]
[Collection(WindowCollection.Name)]
public class HouseGpuTests
{
    [SkippableFact]
    public void RebuildingTheSampleHouseAHundredTimesLeavesTheLiveGpuMeshesFlat()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, GameWindowTests.NoDisplay);
        using var host = new RaylibHost(new RaylibWindowOptions(640, 360, "Tobrisca casa", VSync: false, TargetFrameRate: 0, Hidden: true));
        var scene = host.Scene;
        scene.Create("Sol").AddComponent<DirectionalLight>();
        var camNode = scene.Create("Camera");
        var cam = camNode.AddComponent<Camera>();
        cam.FieldOfView = 40; cam.Near = 0.3f; cam.Far = 600;
        scene.MainCamera = cam;
        camNode.Position = new Vector3(32, 10f, -50);
        SampleHouseStillTests.LookAt(camNode, new Vector3(32, 0.6f, 3));

        var game = new GameContext(scene);
        var rules = SampleHouses.ShippedRules();
        game.UseBackend(new LocalBackend(rules, SampleHouses.Showcase(rules), new SystemRandom(3)));
        var view = game.House = game.Attach<HouseView>(scene.Create("House"));
        game.Look.Apply(cam);

        host.RunFrames(3);
        int meshes = host.LiveGpuMeshes, textures = host.LiveGpuTextures;
        Assert.True(meshes > 20, $"only {meshes} meshes on the GPU for the whole house");
        for (int i = 1; i <= 100; i++)
        {
            view.ForceRebuild();
            // the old structure is drawn once more in the frame it is rebuilt in; its copies go at the next one
            host.RunFrames(2);
            Assert.True(host.LiveGpuMeshes == meshes && host.LiveGpuTextures == textures,
                $"after rebuild {i}: {host.LiveGpuMeshes} meshes and {host.LiveGpuTextures} textures on the GPU, {meshes} and {textures} at first");
        }
        Assert.Equal(101, view.RebuildCount);
        Assert.True(host.LastFrame.DrawCalls > 20);
    }
}
