using BenchmarkDotNet.Attributes;
using Tobrisca.Engine;
using Tobrisca.Game;

namespace Tobrisca.Bench;

/// <summary>
/// One whole frame of the game booted headless as a player starts it (a fresh data folder, no demo), showing the
/// showcase sample house: input, the tick, the views, the draw list of the house and the interface's GUI pass.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortFrameConfig))]
public class GameFrameBench
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tobrisca-bench-" + Guid.NewGuid().ToString("N"));
    private EngineApp app = null!;

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(folder);
        app = EngineApp.Headless(1920, 1080, services: new EngineServices(new EngineLog(_ => { }), new DataFolder(folder)));
        var boot = Tobrisca.Game.Program.Start(app, []);
        for (int i = 0; i < 20 && !boot.Ready; i++) app.Host.RunFrame();
        if (!boot.Ready) throw new InvalidOperationException("Tobrisca: the game did not boot: " + boot.BootError);
        var game = boot.Context;
        game.Local.ReplaceState(SampleHouses.Showcase(game.Rules));
        game.House.ForceRebuild();
        game.Interaction.FocusHouse();
        game.Rig.SnapNow();
        app.Host.RunFrames(3);
    }

    [Benchmark]
    public void GameFrame() => app.Host.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        DrawCallsColumn.Counts[nameof(GameFrame)] = ((HostBase)app.Host).LastFrame.DrawCalls;
        app.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
