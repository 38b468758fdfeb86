using R = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Tobrisca.Engine;

/// <summary>
/// Off-screen pictures: cameras drawn into render targets (no sky, no sun shadows, no post passes) and 2D paint
/// passes drawn with a GUI renderer of their own. A target's GPU copy lives while the target points at it.
/// </summary>
internal sealed unsafe partial class RaylibRenderer
{
    private sealed class GpuTarget(RaylibRenderer owner, RenderTarget source)
    {
        public readonly RaylibRenderer Owner = owner;
        public readonly WeakReference<RenderTarget> Source = new(source);
        public RL.RenderTexture2D Rt;
        /// <summary>The samples a camera draws into before they resolve into <see cref="Rt"/> (none when not asked or refused).</summary>
        public GlMultisample.Target Ms;

        /// <summary>Where a camera draws: the multisampled framebuffer when there is one.</summary>
        public RL.RenderTexture2D DrawInto => Ms.Ok ? new RL.RenderTexture2D { Id = Ms.Framebuffer, Texture = Rt.Texture } : Rt;

        public void Free()
        {
            R.UnloadRenderTexture(Rt);
            GlMultisample.Free(Ms);
            Ms = default;
        }
    }

    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private readonly List<GpuTarget> targets = [];
    /// <summary>A camera draws into a target now (its blending adds the picture's alpha up).</summary>
    private bool intoTarget;
    private RaylibGuiRenderer? painter;

    /// <summary>Render targets with a GPU copy now.</summary>
    public int LiveTargets => targets.Count;

    /// <summary>The GL texture of a target drawn at least once, else 0 (nothing to show yet).</summary>
    internal static uint TargetTextureId(RenderTarget t) => t.BackendData is GpuTarget g ? g.Rt.Texture.Id : 0;

    /// <summary>The screen's scene is drawn multisampled also on a software renderer.</summary>
    internal bool SceneMultisamplingOnSoftware
    {
        get => postChain.MultisampleOnSoftware;
        set => postChain.MultisampleOnSoftware = value;
    }

    /// <summary>Samples per pixel a camera draws into the target with (0: one; also before its first render).</summary>
    internal static int TargetSamples(RenderTarget t) => t.BackendData is GpuTarget g ? g.Ms.Samples : 0;

    private RL.RenderTexture2D TargetOf(RenderTarget t)
    {
        if (t.BackendData is GpuTarget g && g.Owner == this) return g.Rt;
        var rt = R.LoadRenderTexture(t.Width, t.Height);
        R.SetTextureFilter(rt.Texture, RL.TextureFilter.Bilinear);
        R.SetTextureWrap(rt.Texture, RL.TextureWrap.Clamp);
        g = new GpuTarget(this, t) { Rt = rt };
        if (t.Samples > 1) g.Ms = GlMultisample.Create(t.Width, t.Height, t.Samples, GlMultisample.Rgba8, depth: t.DepthBits > 0);
        targets.Add(g);
        t.BackendData = g;
        return rt;
    }

    private void FreeDroppedTargets()
    {
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var g = targets[i];
            if (g.Source.TryGetTarget(out var t) && ReferenceEquals(t.BackendData, g)) continue;
            g.Free();
            targets[i] = targets[^1];
            targets.RemoveAt(targets.Count - 1);
        }
    }

    /// <summary>Draws a camera's list into its target; the draw calls and triangles it took.</summary>
    public (int draws, int triangles) DrawTarget(RenderList list, Camera cam)
    {
        var target = cam.Target!;
        var rt = TargetOf(target);
        var gpu = (GpuTarget)target.BackendData!;
        int draws = DrawCalls, tris = Triangles;
        bool shadows = shadowsThisFrame;
        shadowsThisFrame = false;
        R.BeginTextureMode(gpu.DrawInto);
        // colour blends as usual; the picture's alpha adds up, so what is drawn over a clear target stays opaque
        RL.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        R.BeginBlendMode(RL.BlendMode.CustomSeparate);
        R.ClearBackground(ToColor(cam.ClearColor ?? target.ClearColor));
        Rlgl(cam);
        R.BeginMode3D(ToCamera(cam));
        SetFrameUniforms(list, cam, SunOf(list));
        SetShadowUniforms(list);
        var calls = list.Calls;
        intoTarget = true;
        for (int i = 0; i < calls.Count; i++) DrawOne(list, calls[i], cam);
        intoTarget = false;
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
        R.EndMode3D();
        R.EndBlendMode();
        R.EndTextureMode();
        GlMultisample.Resolve(gpu.Ms, rt.Id, depth: false);
        Refilter(target);
        shadowsThisFrame = shadows;
        draws = DrawCalls - draws; tris = Triangles - tris;
        DrawCalls -= draws; Triangles -= tris;
        return (draws, tris);
    }

    /// <summary>Paints a 2D draw list into the target over the clear colour; the draw calls it took.</summary>
    public int Paint(RenderTarget target, DrawList list, ColorF clear)
    {
        var rt = TargetOf(target);
        painter ??= new RaylibGuiRenderer();
        R.BeginTextureMode(rt);
        RL.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        R.BeginBlendMode(RL.BlendMode.CustomSeparate);
        R.ClearBackground(ToColor(clear));
        int n = painter.Draw(list);
        R.EndBlendMode();
        R.EndTextureMode();
        Refilter(target);
        return n;
    }

    /// <summary>Reads a target's pixels, RGBA rows from the top; empty when it was never drawn.</summary>
    public byte[] ReadTarget(RenderTarget target)
    {
        if (target.BackendData is not GpuTarget g || g.Owner != this) return [];
        var img = R.LoadImageFromTexture(g.Rt.Texture);
        try
        {
            R.ImageFlipVertical(ref img);
            if (img.Format != RL.PixelFormat.UncompressedR8G8B8A8) R.ImageFormat(ref img, RL.PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally { R.UnloadImage(img); }
    }

    private void DisposeTargets()
    {
        foreach (var g in targets) g.Free();
        targets.Clear();
        painter?.Dispose();
        painter = null;
    }
}
