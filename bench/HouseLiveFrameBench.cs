using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tobrisca.Core;
using Tobrisca.Engine;
using Tobrisca.Game;

namespace Tobrisca.Bench;

/// <summary>
/// The house view's live after-frame steps on the reference house (30 rooms) with the kit: the fuse, the powered
/// look and the breakdowns with their room lamps, a torn cable and a burst pipe in every fifth room and padlocks on
/// four closed doors. Once with steady power, once with the power cut flickering every ninth call, so the lamps and
/// glow are written again.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortFrameConfig))]
public class HouseLiveFrameBench
{
    private HeadlessHost host = null!;
    private HouseView view = null!;
    private GameState state = null!;
    private int calls;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1920, 1080);
        var game = new GameContext(host.Scene);
        var backend = ReferenceHouse.Build(HouseVariant.Normal);
        game.UseBackend(backend);
        state = backend.State;
        var cam = host.Scene.Create("Main Camera");
        cam.Position = new Vector3(32, 4, -70);
        cam.AddComponent<Camera>().FieldOfView = 40;
        host.Scene.Create("Sol").AddComponent<DirectionalLight>();
        view = game.House = game.Attach<HouseView>(host.Scene.Create("House"));
        host.RunFrame();
        state.breakdowns.Clear();
        int n = 0;
        foreach (var m in state.modules)
        {
            if (Navigation.Connector(ReferenceHouse.Rules, m) is not null || n++ % 5 != 0) continue;
            state.breakdowns.Add(new Breakdown { id = "bc" + n, moduleId = m.id, kind = Breakdowns.Cable });
            state.breakdowns.Add(new Breakdown { id = "bp" + n, moduleId = m.id, kind = Breakdowns.Pipe });
        }
        foreach (var d in view.doors.Where(d => d.doorKey is not null).Take(4)) state.closedDoors.Add(d.doorKey!);
        host.RunFrames(3);
        if (view.breakdownProps.Count != state.breakdowns.Count || view.doorLocks.Count == 0)
            throw new InvalidOperationException($"Tobrisca: {view.breakdownProps.Count} breakdown props for {state.breakdowns.Count}, {view.doorLocks.Count} locks");
    }

    [Benchmark(Baseline = true)]
    public void LiveSteps()
    {
        view.Fuse();
        view.StepPoweredLook();
        view.AnimateBreakdowns();
    }

    [Benchmark]
    public void LiveStepsPowerFlicker()
    {
        state.powerCut = ++calls % 9 == 0;
        view.Fuse();
        view.StepPoweredLook();
        view.AnimateBreakdowns();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        state.powerCut = false;
        host.RunFrame();
        DrawCallsColumn.Counts[nameof(LiveSteps)] = host.LastFrame.DrawCalls;
        DrawCallsColumn.Counts[nameof(LiveStepsPowerFlicker)] = host.LastFrame.DrawCalls;
        host.Dispose();
    }
}
