namespace Tobrisca.Engine;

/// <summary>
/// One host with the layers the game needs around it: input (polled before the components run), background
/// asset loads, audio and the GUI. The components' OnGui runs inside the GUI pass, once per GUI event of the
/// frame (layout, each input event, repaint); the window host then draws the frame's DrawList.
/// </summary>
public sealed class EngineApp : IFrameHooks, IDisposable
{
    private readonly IInputSource source;
    private readonly RaylibGuiRenderer? guiRenderer;
    private readonly RaylibAudio? raylibAudio;
    private bool disposed;

    private EngineApp(HostBase host, IInputSource source, IAudioBackend? audio, bool window)
    {
        Host = host;
        this.source = source;
        if (audio is RaylibAudio ra) raylibAudio = ra;
        Audio = new AudioSystem(audio);
        if (window) guiRenderer = new RaylibGuiRenderer();
        host.GuiByHooks = true;
        host.AddHooks(this);
    }

    /// <summary>A headless app (tests, benchmarks): scripted frames and input, silent audio; the GUI is recorded.</summary>
    public static EngineApp Headless(int width = 1280, int height = 720, IInputSource? input = null, Scene? scene = null) =>
        new(new HeadlessHost(width, height, scene), input ?? new ScriptedInput(), null, window: false);

    /// <summary>The desktop app: a raylib window, its keyboard, mouse and touches, and its audio device.</summary>
    public static EngineApp Window(RaylibWindowOptions? options = null, Scene? scene = null)
    {
        var host = new RaylibHost(options, scene);
        return new EngineApp(host, new RaylibInput(), new RaylibAudio(), window: true);
    }

    public HostBase Host { get; }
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
        Gui.RunFrame(Input, Scene.RunGui, (float)frame.Time.UnscaledTime);
        guiRenderer?.Draw(Gui.DrawList);
    }

    void IFrameHooks.AfterFrame(Frame frame) => Audio.Update(frame.Time.UnscaledDeltaTime);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Host.RemoveHooks(this);
        guiRenderer?.Dispose();
        raylibAudio?.Dispose();
        Host.Dispose();
    }
}
