using System.Diagnostics;

namespace Tobrisca.Engine;

/// <summary>The frame loop shared by both back ends; they supply time, platform events, drawing and present.</summary>
public abstract class HostBase : IHost, IOffscreenRenderer
{
    private readonly RenderList offscreenList = new();
    private int offscreenDraws, offscreenTriangles;
    private readonly List<IFrameHooks> hooks = [];
    // the hooks as the frame calls them, copied only when they change, so a frame makes no copy
    private IFrameHooks[] hookSnapshot = [];
    private long renderTicks;
    private readonly List<CaptureRequest> captures = [];
    // captures handed to writers on other threads, and the ones they finished, applied on the main thread
    private readonly System.Collections.Concurrent.ConcurrentQueue<(CaptureRequest request, bool ok, string? error)> written = new();
    private int outstanding;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double lastFrameStart;
    private double quitAskedAt = -1;
    private bool quit;
    private bool quittingRaised;
    private bool focused = true;

    protected HostBase(Scene? scene)
    {
        Scene = scene ?? new Scene();
        Scene.Offscreen = this;
        FrameInfo = new Frame(this);
    }

    public Scene Scene { get; }
    public abstract bool IsHeadless { get; }
    public int Width { get; protected set; } = 1280;
    public int Height { get; protected set; } = 720;
    public bool Focused => focused;
    public bool Minimized { get; protected set; }
    public event Action<bool>? FocusChanged;
    public event Action? Quitting;
    public event Func<bool>? QuitRequested;
    public float QuitHoldLimit { get; set; } = 6f;
    public bool QuitPending => quitAskedAt >= 0;
    public virtual int TargetFrameRate { get; set; } = 60;
    public virtual bool VSync { get; set; } = true;
    public virtual bool FullScreen { get => false; set { } }
    public FrameStats LastFrame { get; } = new();
    public MainLoopContext MainLoop { get; } = new();
    public bool HasQuit => quit;
    /// <summary>When set, the components' OnGui is left to a Gui hook (which runs it once per GUI event).</summary>
    public bool GuiByHooks { get; set; }
    protected Frame FrameInfo { get; }

    /// <summary>
    /// When set, a frame is handed to the GPU only when a capture is asked for it or something keeps drawing on;
    /// every other frame still runs its components, routines, culling and GUI passes. A run that films only its
    /// stills on a fixed clock plays the same, at the cost of its simulation alone.
    /// </summary>
    public bool DrawOnDemand { get; set; }
    private int drawHolds;

    /// <summary>Keeps every frame drawn until the scope ends (a measurement of frame times or draw counts).</summary>
    public IDisposable KeepDrawing()
    {
        drawHolds++;
        return new DrawHold(this);
    }

    // ending it twice ends it once
    private sealed class DrawHold(HostBase host) : IDisposable
    {
        private bool ended;
        public void Dispose()
        {
            if (ended) return;
            ended = true;
            host.drawHolds--;
        }
    }

    public void AddHooks(IFrameHooks h)
    {
        if (hooks.Contains(h)) return;
        hooks.Add(h);
        hookSnapshot = [.. hooks];
    }

    public void RemoveHooks(IFrameHooks h)
    {
        if (hooks.Remove(h)) hookSnapshot = [.. hooks];
    }

    /// <summary>False where nothing is handed to a GPU (headless): the render time stays unknown.</summary>
    protected virtual bool MeasuresRender => !IsHeadless;

    /// <summary>Adds time that a layer above spent handing this frame's drawing to the back end (the GUI's).</summary>
    internal void AddRenderTicks(long stopwatchTicks) => renderTicks += stopwatchTicks;

    private static long Nanoseconds(long stopwatchTicks) => (long)(stopwatchTicks * (1e9 / Stopwatch.Frequency));

    /// <summary>Moves the back end's clock to the start of the next frame and returns that frame's real seconds.</summary>
    protected virtual double AdvanceClock()
    {
        double now = RealNow();
        double dt = now - lastFrameStart;
        lastFrameStart = now;
        return dt;
    }

    /// <summary>Real seconds since the host started.</summary>
    protected virtual double RealNow() => clock.Elapsed.TotalSeconds;
    /// <summary>Window events: resize, focus, minimise, close button. Returns true when the platform asks to close.</summary>
    protected abstract bool PollPlatform();
    protected abstract void Draw3D(Frame frame);
    /// <summary>A frame whose 3D pass is not drawn: the back end only keeps its frame pairing.</summary>
    protected virtual void SkipDraw3D(Frame frame) { }
    protected abstract void BeginGui(Frame frame);
    /// <summary>
    /// Reads the screen for the capture and writes it, or hands it to a writer that calls <see cref="Written"/>
    /// later from any thread (then it sets <see cref="CaptureRequest.Pending"/>). Sets Ok or Error when done at once.
    /// </summary>
    protected abstract void WriteCapture(CaptureRequest request);
    /// <summary>Blocks until every capture handed to a writer has been written (or failed).</summary>
    protected virtual void WaitForWriters() { }
    protected abstract void Present(Frame frame);

    protected void SetFocused(bool value)
    {
        if (value == focused) return;
        focused = value;
        FocusChanged?.Invoke(value);
    }

    public bool RunFrame()
    {
        if (quit) return false;
        var prev = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainLoop);
        long frameStart = Stopwatch.GetTimestamp();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        int collectionsBefore = GC.CollectionCount(0);
        try
        {
            renderTicks = 0;
            offscreenDraws = 0; offscreenTriangles = 0;
            double dt = AdvanceClock();
            double now = RealNow();
            var time = Scene.Time;
            time.Advance(dt);
            time.RealtimeSinceStartup = now;

            MainLoop.Pump();
            ApplyWritten();
            if (PollPlatform()) RequestQuit();
            FrameInfo.Width = Width; FrameInfo.Height = Height;
            var hs = hookSnapshot;
            foreach (var h in hs) h.BeforeFrame(FrameInfo);

            Scene.RunFrame();
            Scene.Routines.Tick();
            Scene.RunAfterFrame();

            var cam = Scene.MainCamera;
            long drawStart = Stopwatch.GetTimestamp();
            bool draw = !DrawOnDemand || drawHolds > 0 || captures.Count > 0;
            FrameInfo.Drawn = draw;
            // enabled cameras with a target draw first, so this frame's GUI shows their pictures
            var cams = Scene.Cameras;
            for (int i = 0; draw && i < cams.Count; i++)
            {
                var c = cams[i];
                if (c.Target is not null && !ReferenceEquals(c, cam) && !c.IsDestroyed && c.IsLive) Render(c);
            }
            if (cam is not null && Width > 0 && Height > 0) cam.ViewportSize = new(Width, Height);
            // culled even when not drawn: visibility and the animators' off-screen rule read it
            FrameInfo.Draws.Collect(Scene, cam);
            if (draw)
            {
                Draw3D(FrameInfo);
                LastFrame.MaterialChanges = FrameInfo.Draws.MaterialChanges();
            }
            else SkipDraw3D(FrameInfo);
            BeginGui(FrameInfo);
            renderTicks += Stopwatch.GetTimestamp() - drawStart;
            if (!GuiByHooks) Scene.RunGui();
            hs = hookSnapshot;
            foreach (var h in hs) h.Gui(FrameInfo);
            // a capture asked after an undrawn frame's 3D pass waits for the next frame, which it makes drawn
            for (int i = 0; draw && i < captures.Count; i++)
            {
                var c = captures[i];
                try { WriteCapture(c); }
                catch (Exception e) { c.Pending = false; c.Ok = false; c.Error = e.Message; }
                if (c.Pending) outstanding++;
                else Finish(c);
            }
            if (draw) captures.Clear();
            long beforePresent = Stopwatch.GetTimestamp();
            Present(FrameInfo);
            LastFrame.FrameSeconds = time.UnscaledDeltaTime;
            hs = hookSnapshot;
            foreach (var h in hs) h.AfterFrame(FrameInfo);
            Scene.Routines.TickEndOfFrame();
            Scene.RunDestroyed();
            CheckQuit(now);
            LastFrame.Set(FrameCounter.MainThreadNanoseconds, Nanoseconds(beforePresent - frameStart));
            if (MeasuresRender) LastFrame.Set(FrameCounter.RenderNanoseconds, Nanoseconds(renderTicks));
            // a collection during the frame counts the unused end of the thread's allocation block as allocated,
            // bytes no code asked for: such a frame keeps the last frame's figure
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            if (GC.CollectionCount(0) == collectionsBefore || !LastFrame.TryGet(FrameCounter.ManagedBytes, out _))
                LastFrame.Set(FrameCounter.ManagedBytes, allocated);
            LastFrame.Completed();
        }
        finally { SynchronizationContext.SetSynchronizationContext(prev); }
        if (quit && !quittingRaised)
        {
            // every file asked for is on disk, and its requester told, before anyone hears of the end
            FinishCaptures();
            quittingRaised = true;
            Quitting?.Invoke();
        }
        return !quit;
    }

    /// <summary>Called by a writer, from any thread, when a capture it was handed is written or has failed.</summary>
    protected void Written(CaptureRequest request, bool ok, string? error) => written.Enqueue((request, ok, error));

    /// <summary>Waits until every capture asked for is written or has failed and its requester was told.</summary>
    public void FinishCaptures()
    {
        if (outstanding > 0) WaitForWriters();
        ApplyWritten();
    }

    private void ApplyWritten()
    {
        while (written.TryDequeue(out var w))
        {
            outstanding--;
            w.request.Pending = false;
            w.request.Ok = w.ok;
            w.request.Error = w.error;
            Finish(w.request);
        }
    }

    private static void Finish(CaptureRequest c)
    {
        c.Done = true;
        c.WhenDone?.Invoke(c);
    }

    private void CheckQuit(double now)
    {
        if (quit || quitAskedAt < 0) return;
        bool allow = true;
        if (QuitRequested is not null)
            foreach (Func<bool> f in QuitRequested.GetInvocationList())
                if (!f()) allow = false;
        if (allow || now - quitAskedAt >= QuitHoldLimit) quit = true;
    }

    public void Run()
    {
        while (RunFrame()) { }
    }

    /// <summary>Runs n frames (or fewer when the host quits).</summary>
    public void RunFrames(int n) { for (int i = 0; i < n && RunFrame(); i++) { } }

    public void RequestQuit()
    {
        if (quitAskedAt < 0) quitAskedAt = RealNow();
    }

    public void Quit() => quit = true;

    public CaptureRequest CaptureScreen(string path, int jpegQuality = 90, Action<CaptureRequest>? done = null)
    {
        var r = new CaptureRequest(path, Math.Clamp(jpegQuality, 1, 100), done);
        captures.Add(r);
        return r;
    }

    public virtual void SetWindowSize(int width, int height) { }

    /// <summary>The 3D pass's counts; the off-screen renders of the frame are added to them.</summary>
    protected void Count(int drawCalls, int triangles)
    {
        LastFrame.DrawCalls = drawCalls + offscreenDraws;
        LastFrame.Triangles = triangles + offscreenTriangles;
        OffscreenDrawCalls = offscreenDraws;
    }

    /// <summary>Draw calls of the last frame's off-screen renders (part of <see cref="FrameStats.DrawCalls"/>).</summary>
    public int OffscreenDrawCalls { get; private set; }

    /// <summary>Draws a camera into its target now (the frame loop calls it for enabled ones; <see cref="Camera.Render"/> for the rest).</summary>
    public void Render(Camera camera)
    {
        var t = camera.Target;
        if (t is null || camera.IsDestroyed) return;
        camera.ViewportSize = new(t.Width, t.Height);
        offscreenList.Collect(Scene, camera, offscreen: true);
        t.Used();
        var (draws, tris) = DrawOffscreen(camera, offscreenList);
        offscreenDraws += draws;
        offscreenTriangles += tris;
    }

    public void Paint(RenderTarget target, DrawList list, ColorF clear) => offscreenDraws += PaintOffscreen(target, list, clear);

    /// <summary>Draws the list into the camera's target; returns the draw calls and triangles it took.</summary>
    protected virtual (int draws, int triangles) DrawOffscreen(Camera camera, RenderList list) => (0, 0);

    /// <summary>Paints the 2D commands into the target over the clear colour; returns the draw calls it took.</summary>
    protected virtual int PaintOffscreen(RenderTarget target, DrawList list, ColorF clear) => 0;

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
