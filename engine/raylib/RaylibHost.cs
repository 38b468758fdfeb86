using System.Runtime.InteropServices;
using R = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Tobrisca.Engine;

/// <summary>Window options of the Raylib host.</summary>
public sealed record RaylibWindowOptions(
    int Width = 1280, int Height = 720, string Title = "Tobrisca",
    bool Resizable = true, bool VSync = true, int TargetFrameRate = 120, bool Hidden = false, bool Msaa = false,
    string? CaptureFolder = null);

/// <summary>
/// The desktop back end: a raylib window (resizable, vsync, target frame rate, Escape not bound to quit),
/// drawing with the lit shader into a render texture and then through the colour-grading pass, GUI on top,
/// captures to PNG or JPEG: a JPEG capture reads the screen into a pooled buffer and leaves the encoding and the
/// file to the capture writer's threads. One per process.
/// </summary>
public sealed class RaylibHost : HostBase
{
    private const int GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    private readonly RaylibRenderer renderer = new();
    private readonly unsafe delegate* unmanaged<int, int, int, int, int, int, void*, void> readPixels;
    private CaptureWriter? writer;
    private bool vsync;
    private int fps;
    private bool disposed;

    public RaylibHost(RaylibWindowOptions? options = null, Scene? scene = null) : base(scene)
    {
        var o = options ?? new RaylibWindowOptions();
        var flags = (RL.ConfigFlags)0;
        if (o.Resizable) flags |= RL.ConfigFlags.ResizableWindow;
        if (o.VSync) flags |= RL.ConfigFlags.VSyncHint;
        if (o.Hidden) flags |= RL.ConfigFlags.HiddenWindow;
        if (o.Msaa) flags |= RL.ConfigFlags.Msaa4xHint;
        R.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        R.SetConfigFlags(flags);
        OpenWindow(o);
        if (!R.IsWindowReady()) throw new InvalidOperationException("Tobrisca: the window could not be opened.");
        R.SetExitKey(RL.KeyboardKey.Null);
        vsync = o.VSync;
        TargetFrameRate = o.TargetFrameRate;
        Width = R.GetScreenWidth(); Height = R.GetScreenHeight();
        renderer.Load();
        unsafe { readPixels = FindReadPixels(); }
        GpuRenderer = ReadGpuRenderer();
    }

    /// <summary>The GL driver's name for the renderer ("llvmpipe (LLVM …)"), or "" where the library does not tell.</summary>
    public string GpuRenderer { get; }

    private static unsafe string ReadGpuRenderer()
    {
        const int GlRenderer = 0x1F01;
        var getString = (delegate* unmanaged<int, byte*>)RaylibGl.Proc("glGetString");
        if (getString == null) return "";
        return Marshal.PtrToStringUTF8((nint)getString(GlRenderer)) ?? "";
    }

    // raylib's own F12 picture ("screenshotNNN.png", and Ctrl+F12's recording) goes into the working folder it
    // saw when the window opened, and cannot be switched off at run time. With a capture folder the window opens
    // from inside it, so those files land there and nowhere else; a capture folder that does not exist points
    // them where nothing can be written (on Linux), which turns the key off.
    private static void OpenWindow(RaylibWindowOptions o)
    {
        if (o.CaptureFolder is null)
        {
            R.InitWindow(o.Width, o.Height, o.Title);
            return;
        }
        string was = Directory.GetCurrentDirectory();
        string into = Directory.Exists(o.CaptureFolder) ? o.CaptureFolder : OperatingSystem.IsLinux() ? "/proc" : was;
        try
        {
            Directory.SetCurrentDirectory(into);
            R.InitWindow(o.Width, o.Height, o.Title);
        }
        finally { Directory.SetCurrentDirectory(was); }
    }

    /// <summary>
    /// The GL read-back raylib itself loaded (its loader keeps it in an exported pointer), so the screen can be
    /// read straight into a buffer of ours; none where the library does not export it.
    /// </summary>
    private static unsafe delegate* unmanaged<int, int, int, int, int, int, void*, void> FindReadPixels() =>
        (delegate* unmanaged<int, int, int, int, int, int, void*, void>)RaylibGl.Proc("glReadPixels");

    /// <summary>Seconds the capture hand-over waited for a writer in all (a run that outpaces its writers).</summary>
    public double CaptureWaitSeconds => writer?.WaitedSeconds ?? 0;

    /// <summary>True when a display is there for a window: TOBRISCA_DISPLAY=1 or DISPLAY/WAYLAND_DISPLAY set.</summary>
    public static bool DisplayAvailable =>
        Environment.GetEnvironmentVariable("TOBRISCA_DISPLAY") == "1"
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
        || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

    public override bool IsHeadless => false;

    /// <summary>
    /// Meshes whose GPU copy is loaded now. A copy goes at the start of the frame after its mesh was released
    /// (its owning renderer destroyed, a static batch split), rebuilt, or collected; shared meshes stay.
    /// </summary>
    public int LiveGpuMeshes => renderer.LiveMeshes;

    /// <summary>Scene textures whose GPU copy is loaded now (same rule as <see cref="LiveGpuMeshes"/>).</summary>
    public int LiveGpuTextures => renderer.LiveTextures;

    /// <summary>The post passes the last frame ran.</summary>
    public PostPlan LastPostPlan => renderer.LastPlan;
    /// <summary>Draws of the last frame's shadow pass (not in <see cref="FrameStats.DrawCalls"/>, which counts the scene's).</summary>
    public int ShadowDrawCalls => renderer.ShadowDrawCalls;
    /// <summary>Lit draws of the last frame that read the sun's shadow map.</summary>
    public int ShadowReceivers => renderer.ShadowReceivers;
    /// <summary>Draws of the shadow pass the last time it drew the map (it is kept while nothing it shows moves).</summary>
    public int ShadowCasterDraws => renderer.ShadowCasterDraws;
    /// <summary>Full-screen post passes of the last frame.</summary>
    public int PostPasses => renderer.PostPasses;

    /// <summary>
    /// Keep a picture of the draws that stand still and show it while it holds, drawing only what moves (on unless
    /// a check compares it with drawing everything).
    /// </summary>
    public bool KeepStillPicture
    {
        get => renderer.KeepStill;
        set => renderer.KeepStill = value;
    }

    /// <summary>Times the kept picture of the still draws was made, and the draws and triangles it held when last made.</summary>
    public (int made, int draws, int triangles) StillPictureStats => renderer.StillStats;

    public override int TargetFrameRate
    {
        get => fps;
        set { fps = Math.Max(0, value); R.SetTargetFPS(fps); }
    }

    public override bool VSync
    {
        get => vsync;
        set
        {
            if (value == vsync) return;
            vsync = value;
            if (value) R.SetWindowState(RL.ConfigFlags.VSyncHint); else R.ClearWindowState(RL.ConfigFlags.VSyncHint);
        }
    }

    // Borderless rather than exclusive: switching never changes the display's mode, and other windows stay reachable.
    public override bool FullScreen
    {
        get => R.IsWindowState(RL.ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != FullScreen) R.ToggleBorderlessWindowed();
        }
    }

    public override void SetWindowSize(int width, int height) => R.SetWindowSize(Math.Max(1, width), Math.Max(1, height));

    protected override bool PollPlatform()
    {
        Width = R.GetScreenWidth(); Height = R.GetScreenHeight();
        SetFocused(R.IsWindowFocused());
        Minimized = R.IsWindowMinimized();
        return R.WindowShouldClose();
    }

    protected override void Draw3D(Frame frame)
    {
        R.BeginDrawing();
        renderer.Draw(frame.Draws, Width, Height);
        Count(renderer.DrawCalls, renderer.Triangles);
    }

    protected override void SkipDraw3D(Frame frame)
    {
        R.BeginDrawing();
        renderer.Undrawn(frame.Draws);
    }

    protected override (int draws, int triangles) DrawOffscreen(Camera camera, RenderList list) => renderer.DrawTarget(list, camera);

    protected override int PaintOffscreen(RenderTarget target, DrawList list, ColorF clear) => renderer.Paint(target, list, clear);

    /// <summary>A target's pixels as RGBA rows from the top (empty when it was never drawn).</summary>
    public byte[] ReadTarget(RenderTarget target) => renderer.ReadTarget(target);

    /// <summary>
    /// The screen's scene is drawn with the samples the quality level asks for also on a software renderer (where
    /// it is otherwise drawn plainly and smoothed by the fast pass); off-screen targets keep theirs either way.
    /// </summary>
    public bool SceneMultisamplingOnSoftware
    {
        get => renderer.SceneMultisamplingOnSoftware;
        set => renderer.SceneMultisamplingOnSoftware = value;
    }

    /// <summary>The renderer's name is one of a software rasterizer's (llvmpipe, softpipe, SwiftShader).</summary>
    public static bool IsSoftwareRenderer(string renderer) => GlMultisample.IsSoftware(renderer);

    /// <summary>Samples per pixel the target's camera draws with (0: one, or not drawn yet).</summary>
    public int TargetSamples(RenderTarget target) => RaylibRenderer.TargetSamples(target);

    /// <summary>Render targets with a GPU copy now.</summary>
    public int LiveGpuTargets => renderer.LiveTargets;

    protected override void BeginGui(Frame frame) => RL.Rlgl.DrawRenderBatchActive();

    protected override void WriteCapture(CaptureRequest request)
    {
        RL.Rlgl.DrawRenderBatchActive();
        string ext = Path.GetExtension(request.Path).ToLowerInvariant();
        if (ext is ".jpg" or ".jpeg")
        {
            // raylib's JPEG export has a fixed quality; ours takes the one asked for, off the main thread
            int w = R.GetRenderWidth(), h = R.GetRenderHeight();
            writer ??= CaptureWriter.ForThisMachine(Written);
            var pixels = writer.Rent(w * h * 4);
            bool bottomUp = ReadScreen(pixels, w, h);
            request.Width = w; request.Height = h;
            request.Pending = true;
            writer.Write(request, pixels, w, h, bottomUp);
            return;
        }
        var dir = Path.GetDirectoryName(Path.GetFullPath(request.Path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var img = R.LoadImageFromScreen();
        try
        {
            request.Width = img.Width; request.Height = img.Height;
            request.Ok = R.ExportImage(img, request.Path);
            if (!request.Ok) request.Error = "raylib could not write the image";
        }
        finally { R.UnloadImage(img); }
    }

    /// <summary>The screen's RGBA pixels into the buffer; true when its rows come bottom up, as GL reads them.</summary>
    private unsafe bool ReadScreen(byte[] pixels, int w, int h)
    {
        fixed (byte* p = pixels)
        {
            if (readPixels != null)
            {
                readPixels(0, 0, w, h, GlRgba, GlUnsignedByte, p);
                return true;
            }
            // raylib's own read-back, turned top down, in a buffer of its own
            byte* shot = RL.Rlgl.ReadScreenPixels(w, h);
            try { Buffer.MemoryCopy(shot, p, pixels.Length, (long)w * h * 4); }
            finally { R.MemFree(shot); }
            return false;
        }
    }

    /// <inheritdoc />
    protected override void WaitForWriters() => writer?.Drain();

    protected override void Present(Frame frame) => R.EndDrawing();

    public override void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // every file asked for is complete before the window goes
        writer?.Dispose();
        renderer.Dispose();
        R.CloseWindow();
        base.Dispose();
    }
}
