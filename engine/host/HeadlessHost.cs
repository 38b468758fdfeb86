namespace Tobrisca.Engine;

/// <summary>
/// A host with no window and no GPU, for tests and benchmarks: frame times come from a script (1/60 s by default),
/// drawing is recorded as draw calls and not rasterised, and captures write nothing.
/// </summary>
public sealed class HeadlessHost : HostBase
{
    private readonly Queue<double> script = new();
    private double realNow;

    public HeadlessHost(int width = 1280, int height = 720, Scene? scene = null) : base(scene)
    {
        Width = width; Height = height;
    }

    public override bool IsHeadless => true;

    /// <summary>Frame seconds used when the script is empty.</summary>
    public double DefaultFrameSeconds { get; set; } = 1.0 / 60.0;

    /// <summary>The draw calls of the last frame, in drawing order.</summary>
    public IReadOnlyList<DrawCall> RecordedDraws => FrameInfo.Draws.Calls;
    public RenderList RecordedList => FrameInfo.Draws;

    /// <summary>Set to simulate the platform's close button on the next frame.</summary>
    public bool SimulateCloseButton { get; set; }

    public void ScriptFrameTimes(params double[] seconds) { foreach (var s in seconds) script.Enqueue(s); }

    public void SimulateFocus(bool focused) => SetFocused(focused);
    public void SimulateMinimized(bool minimized) => Minimized = minimized;
    public void SimulateResize(int width, int height) { Width = width; Height = height; }

    protected override double RealNow() => realNow;

    private readonly List<OffscreenRecord> renders = [];

    /// <summary>The off-screen renders and paints since the last frame began (and any asked for since), in order.</summary>
    public IReadOnlyList<OffscreenRecord> RecordedRenders => renders;

    protected override (int draws, int triangles) DrawOffscreen(Camera camera, RenderList list)
    {
        var nodes = new Node[list.Calls.Count];
        int tris = 0;
        for (int i = 0; i < nodes.Length; i++)
        {
            var c = list.Calls[i];
            nodes[i] = c.Node;
            tris += c.Mesh?.TriangleCount ?? (c.Particles?.ParticleCount ?? 0) * 2;
        }
        renders.Add(new OffscreenRecord(camera, camera.Target!, nodes, 0));
        return (nodes.Length, tris);
    }

    protected override int PaintOffscreen(RenderTarget target, DrawList list, ColorF clear)
    {
        renders.Add(new OffscreenRecord(null, target, [], list.Count));
        // planned as the window would draw it; nothing uploads the plan's pages, so they keep no pixels
        planner ??= new GuiBatcher(new GuiAtlas(pixels: false));
        planner.Build(list);
        return planner.DrawCalls;
    }

    // made on the first paint: most hosts never paint off screen
    private GuiBatcher? planner;

    protected override double AdvanceClock()
    {
        renders.Clear();
        double dt = script.Count > 0 ? script.Dequeue() : DefaultFrameSeconds;
        realNow += dt;
        return dt;
    }

    protected override bool PollPlatform()
    {
        bool c = SimulateCloseButton;
        SimulateCloseButton = false;
        return c;
    }

    protected override void Draw3D(Frame frame)
    {
        int tris = 0;
        foreach (var c in frame.Draws.Calls) tris += c.Mesh?.TriangleCount ?? (c.Particles?.ParticleCount ?? 0) * 2;
        Count(frame.Draws.Calls.Count, tris);
    }

    protected override void BeginGui(Frame frame) { }

    protected override void WriteCapture(CaptureRequest request)
    {
        request.Ok = false;
        request.Error = "headless host: nothing is rasterised";
    }

    protected override void Present(Frame frame) { }
}
