using BenchmarkDotNet.Attributes;
using Tobrisca.Core;
using Tobrisca.Engine;
using Tobrisca.Game;

namespace Tobrisca.Bench;

/// <summary>
/// The interface's GUI pass over the reference house with a working cat selected, so its panel is open (portrait,
/// tools, status and the eleven actions), and, as a second case, a room selected with its card. Headless, the game
/// clock paused: a steady pass that should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortFrameConfig))]
public class HudPassBench
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tobrisca-bench-" + Guid.NewGuid().ToString("N"));
    private EngineApp app = null!;
    private Hud hud = null!;
    private readonly InputSystem input = new();
    private readonly GuiBatcher batcher = new();
    private Action onGui = null!;

    private void Boot(bool cat)
    {
        Directory.CreateDirectory(folder);
        app = EngineApp.Headless(1920, 1080, services: new EngineServices(new EngineLog(_ => { }), new DataFolder(folder)));
        var boot = Tobrisca.Game.Program.Start(app, []);
        for (int i = 0; i < 40 && !boot.Ready; i++) app.Host.RunFrame();
        if (!boot.Ready) throw new InvalidOperationException("Tobrisca: the game did not boot: " + boot.BootError);
        var game = boot.Context;
        game.Local.ReplaceState(ReferenceHouse.Build(HouseVariant.Normal).State);
        game.House.ForceRebuild();
        game.Interaction.FocusHouse();
        game.Rig.SnapNow();
        hud = game.Hud;
        hud.CloseMenu();
        game.State.tutorial = -1;
        game.Clock.paused = true;
        var s = game.State;
        CatInstance? working = null;
        foreach (var c in s.cats)
            if (c.moduleId is not null && c.stationId is not null) { working = c; break; }
        if (cat && working?.id is { } id) game.Interaction.SelectCat(id);
        else game.Interaction.SelectModule(working?.moduleId ?? s.modules[0].id);
        app.Host.RunFrames(5);
        var script = new ScriptedInput { ScreenWidth = 1920, ScreenHeight = 1080 };
        script.Then(f => f.MoveMouse(400, 600));
        input.Update(script);
        onGui = hud.DrawGui;
        for (int i = 0; i < 20; i++) batcher.Build(app.Gui.RunFrame(input, onGui));
    }

    [GlobalSetup(Target = nameof(CatPanelPass))]
    public void SetupCat()
    {
        Boot(true);
        DrawCallsColumn.Counts[nameof(CatPanelPass)] = batcher.DrawCalls;
    }

    [GlobalSetup(Target = nameof(RoomPanelPass))]
    public void SetupRoom()
    {
        Boot(false);
        DrawCallsColumn.Counts[nameof(RoomPanelPass)] = batcher.DrawCalls;
    }

    /// <summary>One GUI pass with the cat panel open, and the plan of its draw calls.</summary>
    [Benchmark(Baseline = true)]
    public int CatPanelPass()
    {
        batcher.Build(app.Gui.RunFrame(input, onGui));
        return batcher.DrawCalls;
    }

    /// <summary>One GUI pass with the room card open.</summary>
    [Benchmark]
    public int RoomPanelPass()
    {
        batcher.Build(app.Gui.RunFrame(input, onGui));
        return batcher.DrawCalls;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        app.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
