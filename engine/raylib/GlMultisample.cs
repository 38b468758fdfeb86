using System.Runtime.InteropServices;

namespace Tobrisca.Engine;

/// <summary>
/// The few OpenGL calls rlgl does not wrap, for multisampled framebuffers: renderbuffers with samples and the
/// blit that resolves them. Looked up once from the GL library of the running context; absent, every target is a
/// plain one.
/// </summary>
internal static unsafe class GlMultisample
{
    private const int GlFramebuffer = 0x8D40, GlRenderbuffer = 0x8D41, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private const int GlColorAttachment0 = 0x8CE0, GlDepthAttachment = 0x8D00, GlFramebufferComplete = 0x8CD5, GlMaxSamples = 0x8D57;
    private const int GlColorBit = 0x4000, GlDepthBit = 0x100, GlNearest = 0x2600;
    public const int Rgba8 = 0x8058, Rgba16F = 0x881A, Depth24 = 0x81A6;

    private static delegate* unmanaged<int, uint*, void> genFramebuffers, deleteFramebuffers, genRenderbuffers, deleteRenderbuffers;
    private static delegate* unmanaged<int, uint, void> bindFramebuffer, bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> storageMultisample;
    private static delegate* unmanaged<int, int, int, uint, void> framebufferRenderbuffer;
    private static delegate* unmanaged<int, int> checkStatus;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blit;
    private static delegate* unmanaged<int, int*, void> getIntegerv;
    private static delegate* unmanaged<int, byte*> getString;
    private static bool looked, found;
    private static bool warned;

    /// <summary>Said once when a multisampled target was asked for and refused (the scene then draws one sample).</summary>
    public static event Action<string>? Refused;

    /// <summary>The calls were found (a GL context must be current).</summary>
    public static bool Available
    {
        get
        {
            if (!looked) { looked = true; found = Look(); }
            return found;
        }
    }

    /// <summary>The most samples the driver gives per pixel (0 without the calls).</summary>
    public static int MaxSamples
    {
        get
        {
            if (!Available) return 0;
            int n = 0;
            getIntegerv(GlMaxSamples, &n);
            return n;
        }
    }

    private static string? rendererName;

    /// <summary>The driver's name for its renderer ("llvmpipe (LLVM …)"), "" where it does not tell.</summary>
    public static string RendererName
    {
        get
        {
            if (rendererName is null)
            {
                const int GlRenderer = 0x1F01;
                rendererName = Available ? Marshal.PtrToStringUTF8((nint)getString(GlRenderer)) ?? "" : "";
            }
            return rendererName;
        }
    }

    /// <summary>
    /// The renderer draws on the processor: there every sample is shaded and stored by the main thread's
    /// neighbours, so a multisampled screen costs more than the edges it smooths.
    /// </summary>
    public static bool Software => IsSoftware(RendererName);

    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);

    private static bool Look()
    {
        nint lib;
        nint proc = 0;
        delegate* unmanaged<byte*, nint> getProc = null;
        if (OperatingSystem.IsWindows())
        {
            if (!NativeLibrary.TryLoad("opengl32.dll", out lib) || !NativeLibrary.TryGetExport(lib, "wglGetProcAddress", out proc)) return false;
        }
        else if (!NativeLibrary.TryLoad("libGL.so.1", out lib) || !NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out proc)) return false;
        getProc = (delegate* unmanaged<byte*, nint>)proc;
        nint F(string name)
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* b = bytes)
            {
                nint p = getProc(b);
                // Windows hands the GL 1.1 calls out of the library itself
                if ((p == 0 || p == 1 || p == 2 || p == 3 || p == -1) && NativeLibrary.TryGetExport(lib, name, out var e)) p = e;
                return p is 0 or 1 or 2 or 3 or -1 ? 0 : p;
            }
        }
        nint[] ps =
        [
            F("glGenFramebuffers"), F("glDeleteFramebuffers"), F("glGenRenderbuffers"), F("glDeleteRenderbuffers"),
            F("glBindFramebuffer"), F("glBindRenderbuffer"), F("glRenderbufferStorageMultisample"),
            F("glFramebufferRenderbuffer"), F("glCheckFramebufferStatus"), F("glBlitFramebuffer"), F("glGetIntegerv"),
            F("glGetString"),
        ];
        if (Array.IndexOf(ps, (nint)0) >= 0) return false;
        genFramebuffers = (delegate* unmanaged<int, uint*, void>)ps[0];
        deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)ps[1];
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)ps[2];
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)ps[3];
        bindFramebuffer = (delegate* unmanaged<int, uint, void>)ps[4];
        bindRenderbuffer = (delegate* unmanaged<int, uint, void>)ps[5];
        storageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)ps[6];
        framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)ps[7];
        checkStatus = (delegate* unmanaged<int, int>)ps[8];
        blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)ps[9];
        getIntegerv = (delegate* unmanaged<int, int*, void>)ps[10];
        getString = (delegate* unmanaged<int, byte*>)ps[11];
        return true;
    }

    /// <summary>A framebuffer of multisampled renderbuffers (colour, and depth when asked); its ids are all 0 when refused.</summary>
    public readonly record struct Target(uint Framebuffer, uint Color, uint Depth, int Width, int Height, int Samples)
    {
        public bool Ok => Framebuffer != 0;
    }

    /// <summary>Makes the target, the samples capped at what the driver gives; a refusal is said once.</summary>
    public static Target Create(int w, int h, int samples, int colorFormat, bool depth)
    {
        if (!Available) { Refuse("no multisampling calls in this GL"); return default; }
        samples = Math.Min(samples, MaxSamples);
        if (samples < 2) { Refuse("the driver gives no multisampling"); return default; }
        uint fb, color, dep = 0;
        genFramebuffers(1, &fb);
        bindFramebuffer(GlFramebuffer, fb);
        genRenderbuffers(1, &color);
        bindRenderbuffer(GlRenderbuffer, color);
        storageMultisample(GlRenderbuffer, samples, colorFormat, w, h);
        framebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, color);
        if (depth)
        {
            genRenderbuffers(1, &dep);
            bindRenderbuffer(GlRenderbuffer, dep);
            storageMultisample(GlRenderbuffer, samples, Depth24, w, h);
            framebufferRenderbuffer(GlFramebuffer, GlDepthAttachment, GlRenderbuffer, dep);
        }
        bindRenderbuffer(GlRenderbuffer, 0);
        bool ok = checkStatus(GlFramebuffer) == GlFramebufferComplete;
        bindFramebuffer(GlFramebuffer, 0);
        var t = new Target(fb, color, dep, w, h, samples);
        if (ok) return t;
        Free(t);
        Refuse($"a {samples}-sample framebuffer of {w} x {h} is incomplete");
        return default;
    }

    /// <summary>Resolves the samples into the plain framebuffer (colour, and depth when both have one).</summary>
    public static void Resolve(Target t, uint into, bool depth)
    {
        if (!t.Ok) return;
        bindFramebuffer(GlReadFramebuffer, t.Framebuffer);
        bindFramebuffer(GlDrawFramebuffer, into);
        blit(0, 0, t.Width, t.Height, 0, 0, t.Width, t.Height, GlColorBit, GlNearest);
        // apart, so a depth format the driver will not match leaves the colour resolved
        if (depth && t.Depth != 0) blit(0, 0, t.Width, t.Height, 0, 0, t.Width, t.Height, GlDepthBit, GlNearest);
        bindFramebuffer(GlFramebuffer, 0);
    }

    public static void Free(Target t)
    {
        if (t.Framebuffer == 0 && t.Color == 0) return;
        uint fb = t.Framebuffer, c = t.Color, d = t.Depth;
        if (c != 0) deleteRenderbuffers(1, &c);
        if (d != 0) deleteRenderbuffers(1, &d);
        if (fb != 0) deleteFramebuffers(1, &fb);
    }

    private static void Refuse(string why)
    {
        if (warned) return;
        warned = true;
        Say("Multisampling refused (" + why + "): drawing one sample per pixel");
    }

    private static bool declinedSaid;

    /// <summary>Said once when the screen's scene is drawn plainly on a software renderer though samples were asked for.</summary>
    public static void DeclineOnSoftware()
    {
        if (declinedSaid) return;
        declinedSaid = true;
        Say("Multisampling left off for the screen's scene on the software renderer " + RendererName + ": drawing one sample per pixel");
    }

    private static void Say(string line)
    {
        if (Refused is { } r) r(line); else Console.Error.WriteLine(line);
    }
}
