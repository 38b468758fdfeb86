using BenchmarkDotNet.Attributes;
using Tobrisca.Core;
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
public class HouseLiveFrameBench : ReferenceHouseBench
{
    private HouseView view = null!;
    private GameState state = null!;
    private int calls;

    [GlobalSetup]
    public void Setup()
    {
        OpenHouse();
        view = View;
        state = State;
        Host.RunFrame();
        state.breakdowns.Clear();
        int n = 0;
        foreach (var m in state.modules)
        {
            if (Navigation.Connector(ReferenceHouse.Rules, m) is not null || n++ % 5 != 0) continue;
            state.breakdowns.Add(new Breakdown { id = "bc" + n, moduleId = m.id, kind = Breakdowns.Cable });
            state.breakdowns.Add(new Breakdown { id = "bp" + n, moduleId = m.id, kind = Breakdowns.Pipe });
        }
        foreach (var d in view.doors.Where(d => d.doorKey is not null).Take(4)) state.closedDoors.Add(d.doorKey!);
        Host.RunFrames(3);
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
        RecordDrawCalls(nameof(LiveSteps), nameof(LiveStepsPowerFlicker));
        Close();
    }
}
