namespace Tobrisca.Engine;

/// <summary>What the host hands to frame hooks: the scene, its clock, the screen size and what is being drawn.</summary>
public sealed class Frame
{
    internal Frame(IHost host) => Host = host;
    public IHost Host { get; }
    public Scene Scene => Host.Scene;
    public EngineTime Time => Host.Scene.Time;
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    public RenderList Draws { get; } = new();
    /// <summary>False for a frame the host does not hand to the GPU (see <see cref="HostBase.DrawOnDemand"/>).</summary>
    public bool Drawn { get; internal set; } = true;
}

/// <summary>
/// Plug-in points of the frame loop for the layers above the scene (input, GUI). Per frame the host calls
/// BeforeFrame (after polling the platform, before any component runs), then after the 3D pass Gui (after the
/// components' OnGui; draw the 2D overlay here, in screen pixels, top-left origin). With HostBase.GuiByHooks
/// set (as EngineApp does) the Gui hook runs the components' OnGui itself, once per GUI event.
/// </summary>
public interface IFrameHooks
{
    void BeforeFrame(Frame frame) { }
    void Gui(Frame frame) { }
    /// <summary>At the end of the frame, after presenting.</summary>
    void AfterFrame(Frame frame) { }
}

/// <summary>The frame profiler's counters, one value per frame each.</summary>
public enum FrameCounter
{
    /// <summary>Main-thread time of the frame up to the present, in nanoseconds.</summary>
    MainThreadNanoseconds,
    /// <summary>Time spent handing the 3D pass and the GUI to the back end, in nanoseconds.</summary>
    RenderNanoseconds,
    /// <summary>Every draw call of the frame: the 3D pass's and the GUI's.</summary>
    DrawCalls,
    /// <summary>Draws whose material (or outline pass) differs from the draw before.</summary>
    MaterialChanges,
    /// <summary>Draw calls of the GUI.</summary>
    GuiBatches,
    Triangles,
    /// <summary>Managed bytes the main thread allocated during the frame.</summary>
    ManagedBytes,
}

/// <summary>Where the counters of the last completed frame are read.</summary>
public interface IFrameCounters
{
    /// <summary>How many frames have completed; the counters describe the last of them (0: none yet).</summary>
    long Frame { get; }
    /// <summary>The counter's value in the last completed frame; false when this host cannot know it.</summary>
    bool TryGet(FrameCounter counter, out long value);
}

/// <summary>
/// Counts of the last frame. The draw counts change when the frame's 3D pass is drawn, the times and the managed
/// bytes at its end; a counter the host cannot know (render time headless, GUI batches without a GUI) stays
/// invalid. Reading allocates nothing.
/// </summary>
public sealed class FrameStats : IFrameCounters
{
    public const int CounterCount = 7;
    private readonly long[] values = new long[CounterCount];
    private readonly bool[] valid = new bool[CounterCount];

    public long Frame { get; private set; }

    public bool TryGet(FrameCounter counter, out long value)
    {
        int i = (int)counter;
        if ((uint)i >= CounterCount || !valid[i]) { value = 0; return false; }
        value = values[i];
        // the slot holds the 3D pass's draws; the GUI's are added when known
        if (counter == FrameCounter.DrawCalls && valid[(int)FrameCounter.GuiBatches]) value += values[(int)FrameCounter.GuiBatches];
        return true;
    }

    /// <summary>Draw calls of the 3D pass.</summary>
    public int DrawCalls { get => (int)values[(int)FrameCounter.DrawCalls]; internal set => Set(FrameCounter.DrawCalls, value); }
    public int Triangles { get => (int)values[(int)FrameCounter.Triangles]; internal set => Set(FrameCounter.Triangles, value); }
    public int MaterialChanges { get => (int)values[(int)FrameCounter.MaterialChanges]; internal set => Set(FrameCounter.MaterialChanges, value); }
    /// <summary>Draw calls of the GUI: drawn in a window, planned the same way from the draw list headless.</summary>
    public int GuiDrawCalls { get => (int)values[(int)FrameCounter.GuiBatches]; internal set => Set(FrameCounter.GuiBatches, value); }
    public long ManagedBytes => values[(int)FrameCounter.ManagedBytes];
    public double MainThreadMs => values[(int)FrameCounter.MainThreadNanoseconds] * 1e-6;
    public double FrameSeconds { get; internal set; }

    internal void Set(FrameCounter counter, long value)
    {
        values[(int)counter] = value;
        valid[(int)counter] = true;
    }

    internal void Completed() => Frame++;
}

/// <summary>
/// A screen capture asked for during a frame: the screen is read at the end of that frame, after the GUI, and the
/// file written then or, by the window host, on a writer thread soon after. Done, Ok and Error change only on the
/// main thread, where the done callback runs too.
/// </summary>
public sealed class CaptureRequest
{
    internal CaptureRequest(string path, int quality, Action<CaptureRequest>? done) { Path = path; Quality = quality; WhenDone = done; }
    public string Path { get; }
    public int Quality { get; }
    public bool Done { get; internal set; }
    public bool Ok { get; internal set; }
    public string? Error { get; internal set; }
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    /// <summary>The screen was read and a writer has the file in hand.</summary>
    public bool Pending { get; internal set; }
    internal Action<CaptureRequest>? WhenDone { get; }
}

/// <summary>
/// The engine host: a window (Raylib) or none (Headless) around one scene and its frame loop.
/// Frame order: clock, main-loop continuations, finished captures, platform poll, BeforeFrame hooks, OnCreated/OnFrame, routines,
/// OnAfterFrame, 3D pass, OnGui and Gui hooks, captures, present, end-of-frame routines, destroys.
/// </summary>
public interface IHost : IDisposable
{
    Scene Scene { get; }
    bool IsHeadless { get; }
    int Width { get; }
    int Height { get; }
    bool Focused { get; }
    bool Minimized { get; }
    /// <summary>Raised on a change of focus with the new state.</summary>
    event Action<bool>? FocusChanged;
    /// <summary>Raised once when the loop ends (after the quit was accepted).</summary>
    event Action? Quitting;
    /// <summary>Asked when a quit is requested (window close or RequestQuit); a hook returning false holds it back.
    /// The host asks again every frame and quits anyway after QuitHoldLimit seconds.</summary>
    event Func<bool>? QuitRequested;
    float QuitHoldLimit { get; set; }
    bool QuitPending { get; }
    int TargetFrameRate { get; set; }
    bool VSync { get; set; }
    /// <summary>A borderless window over the whole screen instead of the framed one (always windowed headless).</summary>
    bool FullScreen { get; set; }
    FrameStats LastFrame { get; }
    MainLoopContext MainLoop { get; }
    /// <summary>Hand a frame to the GPU only when it is captured or kept drawing (the rest run without it).</summary>
    bool DrawOnDemand { get; set; }
    /// <summary>Keeps every frame drawn until the returned scope is disposed.</summary>
    IDisposable KeepDrawing();

    void AddHooks(IFrameHooks hooks);
    void RemoveHooks(IFrameHooks hooks);
    /// <summary>Runs one frame; false once the host has quit.</summary>
    bool RunFrame();
    /// <summary>Runs frames until the quit.</summary>
    void Run();
    /// <summary>Asks to quit; hooks may hold it back.</summary>
    void RequestQuit();
    /// <summary>Quits after this frame, asking no one.</summary>
    void Quit();
    /// <summary>
    /// Asks for a capture of this frame's screen (3D and GUI) to a PNG or JPEG file (by extension). The done
    /// callback runs on the main thread once the file is written or has failed (at once or in a later frame).
    /// </summary>
    CaptureRequest CaptureScreen(string path, int jpegQuality = 90, Action<CaptureRequest>? done = null);
    /// <summary>Waits until every capture asked for is written or has failed and its callback has run.</summary>
    void FinishCaptures();
    /// <summary>Asks for a windowed size (ignored headless).</summary>
    void SetWindowSize(int width, int height);
}
