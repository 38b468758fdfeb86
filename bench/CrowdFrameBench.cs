using BenchmarkDotNet.Attributes;
using Tobrisca.Game;

namespace Tobrisca.Bench;

/// <summary>
/// The crowd's own work in one frame of the reference house (250 cats, each with its code-built look, and the house
/// view), headless, camera on the house, warmed up: its update and its late update for 1/60 s, the looks' steps
/// included. LooksOnly runs the same looks' frame and late steps alone, so the difference is the crowd's share.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortFrameConfig))]
public class CrowdFrameBench : ReferenceHouseBench
{
    private CatCrowd crowd = null!;

    [GlobalSetup]
    public void Setup()
    {
        OpenHouse(catArt: true);
        Host.Scene.Time.FixedStep = 1 / 60f;
        crowd = Game.Attach<CatCrowd>(Host.Scene.Create("Cats"));
        Game.Crowd = crowd;
        // the crowd is stepped by hand below, not by the scene
        crowd.Enabled = false;
        Host.RunFrame();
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
    public void Cleanup() => Close();
}
