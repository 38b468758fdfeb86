using BenchmarkDotNet.Attributes;
using Tobrisca.Core;
using Tobrisca.Engine;
using Tobrisca.Game;

namespace Tobrisca.Bench;

/// <summary>
/// The interface's look on a fixed panel (a paper card, twelve wrapped labels, twenty icons, a button in every
/// state, a progress bar): one GUI frame headless (the GUI pass and its batch plan) with the allocated bytes,
/// and one whole frame in a hidden 1920 × 1080 window with its GUI draw calls (needs a display: run under xvfb-run).
/// </summary>
[Config(typeof(ShortFrameConfig))]
[MemoryDiagnoser]
public class HudLookBench
{
    sealed class PanelView : Component
    {
        public Hud Hud = null!;
        protected internal override void OnGui()
        {
            if (GuiSystem.Current is not { } gui) return;
            HudLookSheet.Canvas(Hud, gui);
            HudLookSheet.Panel(Hud, Rect);
        }
    }

    static readonly GuiRect Rect = new(100, 80, 560, HudLookSheet.PanelHeight(560));

    private EngineApp app = null!;
    private Hud hud = null!;
    private readonly InputSystem input = new();
    private readonly GuiBatcher batcher = new();
    private Action onGui = null!;

    private Hud Start(EngineApp a)
    {
        var game = new GameContext(a.Scene, app: a);
        var rules = SampleHouses.ShippedRules();
        game.UseBackend(new LocalBackend(rules, LocalBackend.NewGame(rules, new SystemRandom(1)), new SystemRandom(1)));
        return game.Attach<Hud>(a.Scene.Create("hud"));
    }

    [GlobalSetup(Target = nameof(HeadlessGuiFrame))]
    public void SetupHeadless()
    {
        app = EngineApp.Headless(1920, 1080);
        hud = Start(app);
        var bar = HudLookSheet.PanelBar(Rect);
        var script = new ScriptedInput { ScreenWidth = 1920, ScreenHeight = 1080 };
        script.Then(f => f.MoveMouse(bar.X + 40, bar.Y + 9));
        input.Update(script);
        onGui = () => { HudLookSheet.Canvas(hud, GuiSystem.Current!); HudLookSheet.Panel(hud, Rect); };
        for (int i = 0; i < 20; i++) HeadlessGuiFrame();
        DrawCallsColumn.Counts[nameof(HeadlessGuiFrame)] = batcher.DrawCalls;
    }

    /// <summary>The GUI pass of one frame and the plan of its draw calls, as the window would draw them.</summary>
    [Benchmark(Baseline = true)]
    public int HeadlessGuiFrame()
    {
        batcher.Build(app.Gui.RunFrame(input, onGui));
        return batcher.DrawCalls;
    }

    [GlobalSetup(Target = nameof(WindowFrame))]
    public void SetupWindow()
    {
        if (!RaylibHost.DisplayAvailable) throw new InvalidOperationException("Tobrisca: the window benchmark needs a display (run it under xvfb-run).");
        app = EngineApp.Window(new RaylibWindowOptions(1920, 1080, "Tobrisca papel", VSync: false, TargetFrameRate: 0, Hidden: true));
        hud = Start(app);
        app.Scene.Create("panel").AddComponent(new PanelView { Hud = hud });
        app.Host.RunFrames(5);
    }

    /// <summary>A whole frame in the window: the GUI pass, the plan, the atlas draw and the present.</summary>
    [Benchmark]
    public bool WindowFrame() => app.Host.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        if (app.Host is RaylibHost) DrawCallsColumn.Counts[nameof(WindowFrame)] = app.Host.LastFrame.GuiDrawCalls;
        app.Dispose();
    }
}
