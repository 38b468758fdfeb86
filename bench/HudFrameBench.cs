using BenchmarkDotNet.Attributes;
using Tobrisca.Engine;
using Tobrisca.Game;

namespace Tobrisca.Bench;

/// <summary>
/// What the whole interface costs a frame: the game booted as a player starts it, showing the showcase house,
/// with the top bar, the world labels, three toasts, the dock unfolded, the hot bar with an armed slot and a
/// standard window open. Headless: the whole frame with the interface against the same frame with the
/// interface switched off, and the interface's GUI pass alone with its batch plan (time and allocated bytes). In
/// a hidden 1920 × 1080 window (needs a display: run under xvfb-run): the whole frame with its GUI draw calls.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortFrameConfig))]
public class HudFrameBench
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tobrisca-bench-" + Guid.NewGuid().ToString("N"));
    private EngineApp app = null!;
    private Hud hud = null!;
    private readonly InputSystem input = new();
    private readonly GuiBatcher batcher = new();
    private Action onGui = null!;

    /// <summary>Boots the game on the app, shows the showcase and lays out the interface as measured.</summary>
    private void Boot(EngineApp a)
    {
        app = a;
        var boot = Tobrisca.Game.Program.Start(app, []);
        for (int i = 0; i < 40 && !boot.Ready; i++) app.Host.RunFrame();
        if (!boot.Ready) throw new InvalidOperationException("Tobrisca: the game did not boot: " + boot.BootError);
        var game = boot.Context;
        game.Local.ReplaceState(SampleHouses.Showcase(game.Rules));
        game.House.ForceRebuild();
        game.Interaction.FocusHouse();
        game.Rig.SnapNow();
        hud = game.Hud;
        // straight into the house: no intro and no tutorial in the way
        hud.CloseMenu();
        game.State.tutorial = -1;
        game.State.inventory["coffee"] = 3;
        hud.Arm("coffee");
        hud.DemoDock(true);
        hud.Toast("Tigre volvió de la expedición con 3 tablas");
        hud.Toast("Se rompió una tubería en habitación grande: sala inundada");
        hud.Toast("Comedero: +4 Croquetas (4/8)");
        hud.Open(HudWindow.Shop);
        app.Host.RunFrames(5);
        // measured as laid out, or not at all
        if (hud.MenuOpen || hud.Panels.Get<Dock>().BarSlots.Count != Dock.BarSlotCount || !hud.Panels.Get<Dock>().IsOpen || hud.ShownToasts.Count != 3)
            throw new InvalidOperationException("Tobrisca: the interface is not laid out as the benchmark measures it");
    }

    private void Headless() =>
        Boot(EngineApp.Headless(1920, 1080, services: new EngineServices(new EngineLog(_ => { }), new DataFolder(folder))));

    [GlobalSetup(Targets = [nameof(FrameWithHud), nameof(FrameWithoutHud)])]
    public void SetupFrames()
    {
        Directory.CreateDirectory(folder);
        Headless();
    }

    /// <summary>One whole headless frame, the interface included.</summary>
    [Benchmark(Baseline = true)]
    public bool FrameWithHud()
    {
        hud.Enabled = true;
        return app.Host.RunFrame();
    }

    /// <summary>The same frame with the interface switched off.</summary>
    [Benchmark]
    public bool FrameWithoutHud()
    {
        hud.Enabled = false;
        return app.Host.RunFrame();
    }

    [GlobalSetup(Target = nameof(HudGuiPass))]
    public void SetupGuiPass()
    {
        Directory.CreateDirectory(folder);
        Headless();
        var script = new ScriptedInput { ScreenWidth = 1920, ScreenHeight = 1080 };
        script.Then(f => f.MoveMouse(1400, 980));
        input.Update(script);
        onGui = hud.DrawGui;
        for (int i = 0; i < 20; i++) HudGuiPass();
        DrawCallsColumn.Counts[nameof(HudGuiPass)] = batcher.DrawCalls;
    }

    /// <summary>The interface's GUI pass of one frame (its events) and the plan of its draw calls.</summary>
    [Benchmark]
    public int HudGuiPass()
    {
        batcher.Build(app.Gui.RunFrame(input, onGui));
        return batcher.DrawCalls;
    }

    [GlobalSetup(Target = nameof(WindowFrame))]
    public void SetupWindow()
    {
        if (!RaylibHost.DisplayAvailable) throw new InvalidOperationException("Tobrisca: the window benchmark needs a display (run it under xvfb-run).");
        Directory.CreateDirectory(folder);
        Boot(EngineApp.Window(new RaylibWindowOptions(1920, 1080, "Tobrisca interfaz", VSync: false, TargetFrameRate: 0, Hidden: true),
            services: new EngineServices(new EngineLog(_ => { }), new DataFolder(folder))));
    }

    /// <summary>A whole frame in the window: the house, the interface, the atlas draw and the present.</summary>
    [Benchmark]
    public bool WindowFrame() => app.Host.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        if (app.Host is RaylibHost) DrawCallsColumn.Counts[nameof(WindowFrame)] = app.Host.LastFrame.GuiDrawCalls;
        app.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
