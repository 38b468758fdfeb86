using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tobrisca.Core;
using Tobrisca.Engine;
using Tobrisca.Game;

namespace Tobrisca.Bench;

/// <summary>
/// The crowd's own work in one frame of the reference house (250 cats, each with its code-built look, and the house
/// view), headless, camera on the house, warmed up: its update and its late update for 1/60 s, the looks' steps
/// included. LooksOnly runs the same looks' frame and late steps alone, so the difference is the crowd's share.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortFrameConfig))]
public class CrowdFrameBench
{
    private HeadlessHost host = null!;
    private CatCrowd crowd = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1920, 1080);
        host.Scene.Time.FixedStep = 1 / 60f;
        var game = new GameContext(host.Scene);
        var backend = ReferenceHouse.Build(HouseVariant.Normal);
        game.UseBackend(backend);
        var camNode = host.Scene.Create("Main Camera");
        camNode.Position = new Vector3(32, 4, -70);
        var cam = camNode.AddComponent<Camera>();
        cam.FieldOfView = 40;
        host.Scene.MainCamera = cam;
        host.Scene.Create("Sol").AddComponent<DirectionalLight>();
        game.Assets.Register("Cats/CatArt", CatArt.BuiltIn(backend.Rules.cats.Select(c => c.number)));
        game.House = game.Attach<HouseView>(host.Scene.Create("House"));
        crowd = game.Attach<CatCrowd>(host.Scene.Create("Cats"));
        game.Crowd = crowd;
        // the crowd is stepped by hand below, not by the scene
        crowd.Enabled = false;
        host.RunFrame();
        crowd.FrameUpdate(1 / 60f, 1 / 60f);
        if (crowd.Agents.Count < ReferenceHouse.Cats / 2)
            throw new InvalidOperationException($"Tobrisca: the reference house shows only {crowd.Agents.Count} cats");
        // warm up: every cat plans a few times, the grids and buffers are made
        for (int i = 0; i < 1200; i++) Frame();
    }

    private void Frame()
    {
        crowd.FrameUpdate(1 / 60f, 1 / 60f);
        crowd.LateUpdate();
    }

    [Benchmark(Baseline = true)]
    public void LooksOnly()
    {
        var agents = crowd.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var look = agents[i].look;
            if (look is null) continue;
            look.Frame(1 / 60f, false, false, false, false, false, false, false);
            look.Late();
        }
    }

    [Benchmark]
    public void CrowdFrame() => Frame();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
