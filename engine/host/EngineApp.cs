namespace Tobrisca.Engine;

/// <summary>
/// One host with the layers the game needs around it: input (polled before the components run), background
/// asset loads, audio and the GUI, and the engine's services of the run: the log, the assets, the fonts, the
/// data folder and links. Nothing of the engine is process-wide; two apps in one process share nothing.
/// The components' OnGui runs inside the GUI pass, once per GUI event of the frame (layout, each input event,
/// repaint); the window host then draws the frame's DrawList.
/// </summary>
public sealed class EngineApp : IFrameHooks, IDisposable
{
    private readonly IInputSource source;
    private readonly RaylibGuiRenderer? guiRenderer;
    private readonly RaylibAudio? raylibAudio;
    private readonly CancellationTokenSource closing = new();
    private bool disposed;

    private EngineApp(HostBase host, IInputSource source, Func<EngineLog, IAudioBackend>? audio, bool window, EngineServices? services)
    {
        Host = host;
        this.source = source;
        Log = services?.Log ?? new EngineLog();
        Data = services?.Data ?? new DataFolder();
        Assets = services?.Assets ?? new Assets(log: Log);
        Fonts = new Fonts(Assets);
        Links = new Links(Log);
        var backend = audio?.Invoke(Log);
        if (backend is RaylibAudio ra) raylibAudio = ra;
        Audio = new AudioSystem(backend, Log);
        Gui.Fonts = Fonts;
        Gui.Log = Log;
        if (window) guiRenderer = new RaylibGuiRenderer();
        host.GuiByHooks = true;
        host.AddHooks(this);
    }

    /// <summary>A headless app (tests, benchmarks): scripted frames and input, silent audio; the GUI is recorded.</summary>
    public static EngineApp Headless(int width = 1280, int height = 720, IInputSource? input = null, Scene? scene = null,
        EngineServices? services = null) =>
        new(new HeadlessHost(width, height, scene), input ?? new ScriptedInput(), null, window: false, services);

    /// <summary>
    /// The desktop app: a raylib window, its keyboard, mouse and touches (or a scripted input, for tests that play
    /// in the real window), and its audio device.
    /// </summary>
    public static EngineApp Window(RaylibWindowOptions? options = null, Scene? scene = null, EngineServices? services = null,
        IInputSource? input = null)
    {
        var host = new RaylibHost(options, scene);
        var app = new EngineApp(host, input ?? new RaylibInput(), log => new RaylibAudio(log), window: true, services);
        if (host.GpuRenderer.Length > 0) app.Log.Info("Tobrisca: GL renderer " + host.GpuRenderer);
        return app;
    }

    public HostBase Host { get; }
    /// <summary>The run's log.</summary>
    public EngineLog Log { get; }
    /// <summary>The run's assets under the Resources folder.</summary>
    public Assets Assets { get; }
    /// <summary>The fonts read from the assets.</summary>
    public Fonts Fonts { get; }
    /// <summary>The per-user data folder.</summary>
    public DataFolder Data { get; }
    public Links Links { get; }
    /// <summary>Cancelled when the app is disposed: work the run left on other threads stops with it.</summary>
    public CancellationToken Closing => closing.Token;
    public Scene Scene => Host.Scene;
    public InputSystem Input { get; } = new();
    public GuiSystem Gui { get; } = new();
    public AudioSystem Audio { get; }
    /// <summary>The GUI drawn in the last frame (recorded headless, rasterised with the window).</summary>
    public DrawList LastGui => Gui.DrawList;

    void IFrameHooks.BeforeFrame(Frame frame)
    {
        var snap = source.Poll();
        if (Host.IsHeadless || snap.ScreenWidth <= 0) { snap.ScreenWidth = frame.Width; snap.ScreenHeight = frame.Height; }
        Input.Update(snap);
        Assets.Pump();
    }

    void IFrameHooks.Gui(Frame frame)
    {
        Gui.RunFrame(Input, runGui ??= Scene.RunGui, (float)frame.Time.UnscaledTime);
        if (guiRenderer != null)
        {
            if (!frame.Drawn) return;
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            Host.LastFrame.GuiDrawCalls = guiRenderer.Draw(Gui.DrawList);
            Host.AddRenderTicks(System.Diagnostics.Stopwatch.GetTimestamp() - start);
        }
        else
        {
            // headless: the same plan the window would draw, for its count; nothing uploads its pages, so they keep no pixels
            headlessBatcher ??= new GuiBatcher(new GuiAtlas(pixels: false));
            headlessBatcher.Build(Gui.DrawList);
            Host.LastFrame.GuiDrawCalls = headlessBatcher.DrawCalls;
        }
    }

    private GuiBatcher? headlessBatcher;
    // made once: a method group passed each frame would be a new delegate each frame
    private Action? runGui;

    void IFrameHooks.AfterFrame(Frame frame) => Audio.Update(frame.Time.UnscaledDeltaTime);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        closing.Cancel();
        Host.RemoveHooks(this);
        guiRenderer?.Dispose();
        raylibAudio?.Dispose();
        Host.Dispose();
    }
}

/// <summary>The engine services an app is made with instead of its own (tests: a data folder, a log sink, assets).</summary>
public sealed record EngineServices(EngineLog? Log = null, DataFolder? Data = null, Assets? Assets = null);
