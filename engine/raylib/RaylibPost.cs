using System.Numerics;
using R = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Tobrisca.Engine;

/// <summary>
/// The post chain of the window: the scene's target (a high-range colour and a depth texture; drawn multisampled
/// and resolved into it when the settings ask and the driver gives, which a software renderer is not asked unless
/// told), then, each only when the plan runs it, the occlusion at half size and the bloom chain (a quarter size down
/// to an eighth and back), and the composite: fast antialiasing, occlusion, bloom, vignette, tone curve and grading
/// in one pass, compiled per combination, onto the screen; over a multisampled scene into a plain picture instead,
/// which the morphological passes then smooth onto the screen. On this software renderer a pass costs mostly its hand-over (the one
/// before must finish), so the chain keeps their number small. Targets a stage needs are made on its first use.
/// </summary>
internal sealed unsafe class RaylibPost : IDisposable
{
    // a quarter and an eighth of the screen: each level more is a pass more, and a pass is dear here
    private const int BloomLevels = 2;

    private RL.RenderTexture2D scene, ao;
    private readonly RL.RenderTexture2D[] down = new RL.RenderTexture2D[BloomLevels];
    /// <summary>
    /// One entry fewer than down, because the smallest down level itself starts the way back up.
    /// With two levels the path is down[0], down[1], up[0].
    /// </summary>
    private readonly RL.RenderTexture2D[] up = new RL.RenderTexture2D[BloomLevels - 1];
    /// <summary>
    /// Size of the scene's target, which may differ from the screen's. The occlusion and bloom
    /// sizes and the texel steps derive from it.
    /// </summary>
    private int width, height;
    /// <summary>
    /// Format of the scene and bloom targets. Once EnsureScene falls back to eight bits it stays so
    /// for the life of this object, and later resizes don't try the high-range format again.
    /// </summary>
    private RL.PixelFormat sceneFormat = RL.PixelFormat.UncompressedR16G16B16A16;

    private readonly Dictionary<PostShaders.Parts, (RL.Shader shader, CompositeUniforms u)> composites = [];
    private RL.Shader prefilter, bloomDown, bloomUp;
    private int preTexel, preThreshold, downTexel, upLow, upLowTexel, upScatter, upGain;
    // the occlusion alone, and with the glow carried over into its colour
    private readonly Occlusion[] occlusion = new Occlusion[2];

    private readonly struct Occlusion(RL.Shader s)
    {
        public readonly RL.Shader Shader = s;
        public readonly int Texel = R.GetShaderLocation(s, "texel"), Near = R.GetShaderLocation(s, "near"), Far = R.GetShaderLocation(s, "far");
        public readonly int Tan = R.GetShaderLocation(s, "tanHalf"), Radius = R.GetShaderLocation(s, "radius"), Glow = R.GetShaderLocation(s, "glowTex");
    }

    private readonly struct CompositeUniforms(RL.Shader s)
    {
        public readonly int Bloom = R.GetShaderLocation(s, "bloomTex"), Ao = R.GetShaderLocation(s, "aoTex");
        public readonly int AoTexel = R.GetShaderLocation(s, "aoTexel"), AoIntensity = R.GetShaderLocation(s, "aoIntensity");
        public readonly int ExposureFilter = R.GetShaderLocation(s, "exposureFilter");
        public readonly int Contrast = R.GetShaderLocation(s, "contrast"), Saturation = R.GetShaderLocation(s, "saturation");
        public readonly int ShadowTint = R.GetShaderLocation(s, "shadowTint"), HighlightTint = R.GetShaderLocation(s, "highlightTint");
        public readonly int Vignette = R.GetShaderLocation(s, "vignette"), VignetteSmooth = R.GetShaderLocation(s, "vignetteSmooth");
        public readonly int VignetteColor = R.GetShaderLocation(s, "vignetteColor"), Aspect = R.GetShaderLocation(s, "aspect");
        public readonly int Texel = R.GetShaderLocation(s, "texel");
    }

    /// <summary>Full-screen passes of the last frame (the final copy to the screen included).</summary>
    public int Passes { get; private set; }

    private GlMultisample.Target msaa;
    private int askedSamples;
    private bool multisampleOnSoftware;

    /// <summary>The scene is drawn multisampled also on a software renderer (which is left plain unless told).</summary>
    public bool MultisampleOnSoftware
    {
        get => multisampleOnSoftware;
        set
        {
            if (value == multisampleOnSoftware) return;
            multisampleOnSoftware = value;
            // the target is made again at the next frame
            askedSamples = -1;
        }
    }

    /// <summary>The target the scene draws into this frame: the multisampled one when the driver gave it.</summary>
    public RL.RenderTexture2D Scene => msaa.Ok
        ? new RL.RenderTexture2D { Id = msaa.Framebuffer, Texture = new RL.Texture2D { Width = width, Height = height, Mipmaps = 1, Format = sceneFormat } }
        : scene;

    /// <summary>Samples per pixel the scene is drawn with now (0: one, plainly).</summary>
    public int Samples => msaa.Ok ? msaa.Samples : 0;

    /// <summary>After the scene was drawn: its samples resolved into the picture the passes read (colour and depth).</summary>
    public void ResolveScene()
    {
        if (msaa.Ok) GlMultisample.Resolve(msaa, scene.Id, depth: true);
    }

    public void Load()
    {
        prefilter = R.LoadShaderFromMemory(RaylibShaders.PostVertex, PostShaders.BloomPrefilter);
        preTexel = R.GetShaderLocation(prefilter, "texel"); preThreshold = R.GetShaderLocation(prefilter, "threshold");
        bloomDown = R.LoadShaderFromMemory(RaylibShaders.PostVertex, PostShaders.BloomDown);
        downTexel = R.GetShaderLocation(bloomDown, "texel");
        bloomUp = R.LoadShaderFromMemory(RaylibShaders.PostVertex, PostShaders.BloomUp);
        upLow = R.GetShaderLocation(bloomUp, "lowTex"); upLowTexel = R.GetShaderLocation(bloomUp, "lowTexel"); upScatter = R.GetShaderLocation(bloomUp, "scatter");
        upGain = R.GetShaderLocation(bloomUp, "gain");
        for (int i = 0; i < occlusion.Length; i++)
            occlusion[i] = new Occlusion(R.LoadShaderFromMemory(RaylibShaders.PostVertex, PostShaders.Occlusion(glow: i == 1)));
    }

    /// <summary>
    /// Both stay 0 until Screen is called, and Pass then falls back to the scene's size.
    /// </summary>
    private int screenWidth, screenHeight;

    /// <summary>The screen's size, which the last pass fills whatever the scene's size.</summary>
    public void Screen(int w, int h) { screenWidth = Math.Max(1, w); screenHeight = Math.Max(1, h); }

    /// <summary>The scene's target at this size (made again when the window changes size).</summary>
    public void EnsureScene(int w, int h, int samples = 0)
    {
        w = Math.Max(1, w); h = Math.Max(1, h);
        samples = samples > 1 ? samples : 0;
        if (w == width && h == height && scene.Id != 0 && samples == askedSamples) return;
        FreeTargets();
        askedSamples = samples;
        width = w; height = h;
        scene = Target(w, h, sceneFormat, depth: true);
        if (scene.Id == 0 || scene.Texture.Id == 0)
        {
            // no high-range colour on this driver: eight bits, the bloom then only finds what reaches white
            if (scene.Id != 0) R.UnloadRenderTexture(scene);
            sceneFormat = RL.PixelFormat.UncompressedR8G8B8A8;
            scene = Target(w, h, sceneFormat, depth: true);
        }
        if (samples > 1 && scene.Id != 0 && GlMultisample.Software && !MultisampleOnSoftware) GlMultisample.DeclineOnSoftware();
        else if (samples > 1 && scene.Id != 0)
            msaa = GlMultisample.Create(w, h, samples, sceneFormat == RL.PixelFormat.UncompressedR8G8B8A8 ? GlMultisample.Rgba8 : GlMultisample.Rgba16F, depth: true);
    }

    /// <summary>
    /// Built by hand through rlgl so that the colour format can be chosen and the depth can be read
    /// later as a texture. On failure the result has Id 0, which callers must test.
    /// </summary>
    private static RL.RenderTexture2D Target(int w, int h, RL.PixelFormat format, bool depth)
    {
        var t = new RL.RenderTexture2D { Id = RL.Rlgl.LoadFramebuffer() };
        if (t.Id == 0) return t;
        RL.Rlgl.EnableFramebuffer(t.Id);
        t.Texture = new RL.Texture2D { Id = RL.Rlgl.LoadTexture(null, w, h, format, 1), Width = w, Height = h, Mipmaps = 1, Format = format };
        RL.Rlgl.FramebufferAttach(t.Id, t.Texture.Id, RL.FramebufferAttachType.ColorChannel0, RL.FramebufferAttachTextureType.Texture2D, 0);
        if (depth)
        {
            // False asks for a texture instead of a renderbuffer, because the occlusion pass
            // samples the scene's depth.
            t.Depth = new RL.Texture2D { Id = RL.Rlgl.LoadTextureDepth(w, h, false), Width = w, Height = h, Mipmaps = 1, Format = (RL.PixelFormat)19 };
            RL.Rlgl.FramebufferAttach(t.Id, t.Depth.Id, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        }
        bool ok = RL.Rlgl.FramebufferComplete(t.Id);
        RL.Rlgl.DisableFramebuffer();
        if (!ok) { R.UnloadRenderTexture(t); return default; }
        // Bilinear smooths the passes that change size, and clamping keeps samples past an edge
        // from fetching the opposite side.
        R.SetTextureFilter(t.Texture, RL.TextureFilter.Bilinear);
        R.SetTextureWrap(t.Texture, RL.TextureWrap.Clamp);
        return t;
    }

    /// <summary>
    /// Keeps the target while its size fits, otherwise replaces it. The format isn't compared: it
    /// changes only in EnsureScene, after the old targets were freed.
    /// </summary>
    private static void Ensure(ref RL.RenderTexture2D t, int w, int h, RL.PixelFormat format)
    {
        // Shifting a tiny size can give 0 (a width of 3 shifted by 2), so at least one pixel is
        // kept.
        w = Math.Max(1, w); h = Math.Max(1, h);
        if (t.Id != 0 && t.Texture.Width == w && t.Texture.Height == h) return;
        if (t.Id != 0) R.UnloadRenderTexture(t);
        t = Target(w, h, format, depth: false);
    }

    private RL.RenderTexture2D picture, edges, weights;
    private RL.Shader mlaaEdges, mlaaWeights, mlaaBlend;
    private int weightsArea, weightsSearch, blendWeights;
    private uint areaTex, searchTex;

    /// <summary>The morphological passes over the finished picture, the last of them onto the screen.</summary>
    private void Morphological(RL.Texture2D src)
    {
        if (mlaaEdges.Id == 0)
        {
            mlaaEdges = R.LoadShaderFromMemory(RaylibShaders.PostVertex, MorphologicalShaders.Edges);
            mlaaWeights = R.LoadShaderFromMemory(RaylibShaders.PostVertex, MorphologicalShaders.Weights);
            weightsArea = R.GetShaderLocation(mlaaWeights, "areaTex"); weightsSearch = R.GetShaderLocation(mlaaWeights, "searchTex");
            mlaaBlend = R.LoadShaderFromMemory(RaylibShaders.PostVertex, MorphologicalShaders.Blend);
            blendWeights = R.GetShaderLocation(mlaaBlend, "weightTex");
            areaTex = Table(MorphologicalTables.AreaTable(), MorphologicalTables.AreaSide, MorphologicalTables.AreaSide, 2);
            searchTex = Table(MorphologicalTables.SearchTable(), MorphologicalTables.SearchEntries, 1, 1);
        }
        Ensure(ref edges, width, height, RL.PixelFormat.UncompressedR8G8B8A8);
        Ensure(ref weights, width, height, RL.PixelFormat.UncompressedR8G8B8A8);
        // only edge pixels write these two: the rest stays cleared; drawn blended as they were tuned
        Pass(mlaaEdges, src, edges, -1, default, clear: true, blend: true);
        Pass(mlaaWeights, edges.Texture, weights, weightsArea, TableTexture(areaTex, MorphologicalTables.AreaSide, MorphologicalTables.AreaSide),
            weightsSearch, TableTexture(searchTex, MorphologicalTables.SearchEntries, 1), clear: true, blend: true);
        Pass(mlaaBlend, src, null, blendWeights, weights.Texture, blend: true);
    }

    private static RL.Texture2D TableTexture(uint id, int w, int h) =>
        new() { Id = id, Width = w, Height = h, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>A table as an RGBA texture read by whole texels (channels per entry spread over r, g).</summary>
    private static uint Table(byte[] data, int w, int h, int channels)
    {
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            for (int c = 0; c < channels; c++) rgba[i * 4 + c] = data[i * channels + c];
            rgba[i * 4 + 3] = 255;
        }
        fixed (byte* d = rgba)
        {
            uint id = RL.Rlgl.LoadTexture(d, w, h, RL.PixelFormat.UncompressedR8G8B8A8, 1);
            var t = TableTexture(id, w, h);
            R.SetTextureFilter(t, RL.TextureFilter.Point);
            R.SetTextureWrap(t, RL.TextureWrap.Clamp);
            return id;
        }
    }

    private void FreeMorphological()
    {
        foreach (var t in new[] { picture, edges, weights }) if (t.Id != 0) R.UnloadRenderTexture(t);
        picture = edges = weights = default;
    }

    /// <summary>Runs the plan's passes after the scene was drawn and leaves the picture on the screen.</summary>
    public void Run(PostPlan plan, RenderSettings s, Camera? cam)
    {
        Passes = 0;
        var p = s.Post;
        var src = scene.Texture;
        // the morphological passes read the picture as it will be seen: after the composite, into a plain target
        bool morphological = plan.Antialias == Antialiasing.Subpixel;
        RL.Texture2D aoTex = default, bloomTex = default;
        if (plan.Bloom)
        {
            for (int i = 0; i < BloomLevels; i++) Ensure(ref down[i], width >> (i + 2), height >> (i + 2), sceneFormat);
            // the top level holds the glow as the picture adds it (intensity and tint in), well inside eight bits,
            // which a software renderer reads far cheaper than half floats
            for (int i = 0; i < BloomLevels - 1; i++) Ensure(ref up[i], width >> (i + 2), height >> (i + 2), i == 0 ? RL.PixelFormat.UncompressedR8G8B8A8 : sceneFormat);
            SetV2(prefilter, preTexel, new Vector2(1f / width, 1f / height));
            SetF(prefilter, preThreshold, MathF.Max(p.Bloom.Threshold, 0));
            Pass(prefilter, src, down[0], -1, default);
            for (int i = 1; i < BloomLevels; i++)
            {
                var from = down[i - 1].Texture;
                SetV2(bloomDown, downTexel, new Vector2(1f / from.Width, 1f / from.Height));
                Pass(bloomDown, from, down[i], -1, default);
            }
            SetF(bloomUp, upScatter, Math.Clamp(p.Bloom.Scatter, 0, 1));
            var low = down[BloomLevels - 1].Texture;
            for (int i = BloomLevels - 2; i >= 0; i--)
            {
                SetV2(bloomUp, upLowTexel, new Vector2(1f / low.Width, 1f / low.Height));
                SetV3(bloomUp, upGain, i == 0 ? Rgb(p.Bloom.Tint) * p.Bloom.Intensity : Vector3.One);
                Pass(bloomUp, down[i].Texture, up[i], upLow, low);
                low = up[i].Texture;
            }
            bloomTex = up[0].Texture;
        }
        bool occluded = plan.AmbientOcclusion && cam is not null;
        if (occluded)
        {
            Ensure(ref ao, width / 2, height / 2, RL.PixelFormat.UncompressedR8G8B8A8);
            var o = occlusion[plan.Bloom ? 1 : 0];
            float tan = MathF.Tan(cam!.FieldOfView * MathF.PI / 360f);
            SetF(o.Shader, o.Near, cam.Near); SetF(o.Shader, o.Far, cam.Far);
            SetV2(o.Shader, o.Tan, new Vector2(tan * width / height, tan));
            SetV2(o.Shader, o.Texel, new Vector2(2f / width, 2f / height));
            SetF(o.Shader, o.Radius, MathF.Max(p.AmbientOcclusion.Radius, 0.01f));
            Pass(o.Shader, scene.Depth, ao, plan.Bloom ? o.Glow : -1, bloomTex);
            aoTex = ao.Texture;
        }

        var parts = PostShaders.PartsOf(plan);
        // without a camera there is no depth to occlude from
        if (!occluded) parts &= ~PostShaders.Parts.Occlusion;
        RL.RenderTexture2D? into = null;
        // the fast antialiasing reads the picture as it will be seen, in eight bits, in a pass of its own: a software
        // renderer reads those far cheaper than the scene's half floats, and the reads along the edges it finds are
        // the dearest part of the chain
        const PostShaders.Parts antialias = PostShaders.Parts.Antialias | PostShaders.Parts.Light;
        var apart = !morphological && (parts & antialias) != 0 && (parts & ~antialias) != 0 ? parts & antialias : PostShaders.Parts.None;
        parts &= ~apart;
        if (morphological || apart != PostShaders.Parts.None)
        {
            Ensure(ref picture, width, height, RL.PixelFormat.UncompressedR8G8B8A8);
            into = picture;
        }
        bool screenExact = screenWidth <= 0 || (screenWidth == width && screenHeight == height);
        if (parts != PostShaders.Parts.None && (into is not null || screenExact))
            parts |= PostShaders.Parts.Exact;
        if (parts == PostShaders.Parts.None)
        {
            Blit(src, into);
            if (morphological) Morphological(picture.Texture);
            return;
        }
        var (shader, u) = CompositeOf(parts);
        var g = s.Grading;
        SetV3(shader, u.ExposureFilter, Rgb(g.Filter) * MathF.Pow(2, g.Exposure));
        SetF(shader, u.Contrast, g.Contrast);
        SetF(shader, u.Saturation, g.Saturation);
        SetV3(shader, u.ShadowTint, Rgb(g.ShadowTint));
        SetV3(shader, u.HighlightTint, Rgb(g.HighlightTint));
        SetF(shader, u.Vignette, p.Vignette.Intensity);
        SetF(shader, u.VignetteSmooth, p.Vignette.Smoothness);
        SetV3(shader, u.VignetteColor, Rgb(p.Vignette.Color));
        SetF(shader, u.Aspect, (float)width / height);
        SetF(shader, u.AoIntensity, Math.Clamp(p.AmbientOcclusion.Intensity, 0, 1));
        SetV2(shader, u.AoTexel, new Vector2(2f / width, 2f / height));
        SetV2(shader, u.Texel, new Vector2(1f / width, 1f / height));
        Pass(shader, src, into, u.Bloom, bloomTex, u.Ao, aoTex);
        if (morphological) Morphological(picture.Texture);
        else if (apart != PostShaders.Parts.None)
        {
            var (fast, fu) = CompositeOf(apart | (screenExact ? PostShaders.Parts.Exact : PostShaders.Parts.None));
            SetV2(fast, fu.Texel, new Vector2(1f / width, 1f / height));
            Pass(fast, picture.Texture, null, -1, default);
        }
    }

    private (RL.Shader shader, CompositeUniforms u) CompositeOf(PostShaders.Parts parts)
    {
        if (!composites.TryGetValue(parts, out var c))
        {
            var sh = R.LoadShaderFromMemory(RaylibShaders.PostVertex, PostShaders.Composite(parts));
            composites[parts] = c = (sh, new CompositeUniforms(sh));
        }
        return c;
    }

    private void Pass(RL.Shader shader, RL.Texture2D src, RL.RenderTexture2D? dst, int loc1, RL.Texture2D tex1, int loc2 = -1, RL.Texture2D tex2 = default,
        bool clear = false, bool blend = false)
    {
        int w = screenWidth > 0 ? screenWidth : width, h = screenHeight > 0 ? screenHeight : height;
        if (dst is { } d)
        {
            R.BeginTextureMode(d); w = d.Texture.Width; h = d.Texture.Height;
            if (clear) R.ClearBackground(RL.Color.Blank);
        }
        R.BeginShaderMode(shader);
        // before the samplers: a batch handed over lets go of them
        if (!blend) Opaque(true);
        // extra samplers are bound for the batch this draw lands in
        if (loc1 >= 0 && tex1.Id != 0) R.SetShaderValueTexture(shader, loc1, tex1);
        if (loc2 >= 0 && tex2.Id != 0) R.SetShaderValueTexture(shader, loc2, tex2);
        R.DrawTexturePro(src, new RL.Rectangle(0, 0, src.Width, -src.Height), new RL.Rectangle(0, 0, w, h), Vector2.Zero, 0, RL.Color.White);
        R.EndShaderMode();
        if (!blend) Opaque(false);
        if (dst is not null) R.EndTextureMode();
        Passes++;
    }

    /// <summary>
    /// The chain's own passes write whole pixels, the occlusion's with a meaning in alpha: no blending, which would
    /// mix that into the target and costs a read of it per pixel besides.
    /// </summary>
    private static void Opaque(bool on)
    {
        RL.Rlgl.DrawRenderBatchActive();
        if (on) RL.Rlgl.DisableColorBlend();
        else RL.Rlgl.EnableColorBlend();
    }

    private void Blit(RL.Texture2D src, RL.RenderTexture2D? dst)
    {
        if (dst is { } d) R.BeginTextureMode(d);
        // Stretches only when the scene and screen sizes differ; otherwise the pixels are copied
        // one to one.
        if (dst is null && screenWidth > 0 && (screenWidth != src.Width || screenHeight != src.Height))
            R.DrawTexturePro(src, new RL.Rectangle(0, 0, src.Width, -src.Height), new RL.Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0, RL.Color.White);
        else R.DrawTextureRec(src, new RL.Rectangle(0, 0, src.Width, -src.Height), Vector2.Zero, RL.Color.White);
        if (dst is not null) R.EndTextureMode();
        Passes++;
    }

    private static Vector3 Rgb(ColorF c) => new(c.R, c.G, c.B);
    private static void SetF(RL.Shader s, int loc, float v) => R.SetShaderValue(s, loc, v, RL.ShaderUniformDataType.Float);
    private static void SetV2(RL.Shader s, int loc, Vector2 v) => R.SetShaderValue(s, loc, v, RL.ShaderUniformDataType.Vec2);
    private static void SetV3(RL.Shader s, int loc, Vector3 v) => R.SetShaderValue(s, loc, v, RL.ShaderUniformDataType.Vec3);

    private void FreeTargets()
    {
        if (scene.Id != 0) R.UnloadRenderTexture(scene);
        GlMultisample.Free(msaa);
        msaa = default;
        FreeMorphological();
        if (ao.Id != 0) R.UnloadRenderTexture(ao);
        scene = ao = default;
        for (int i = 0; i < down.Length; i++) { if (down[i].Id != 0) R.UnloadRenderTexture(down[i]); down[i] = default; }
        for (int i = 0; i < up.Length; i++) { if (up[i].Id != 0) R.UnloadRenderTexture(up[i]); up[i] = default; }
    }

    public void Dispose()
    {
        FreeTargets();
        foreach (var (sh, _) in composites.Values) R.UnloadShader(sh);
        composites.Clear();
        foreach (var sh in new[] { prefilter, bloomDown, bloomUp, occlusion[0].Shader, occlusion[1].Shader, mlaaEdges, mlaaWeights, mlaaBlend })
            if (sh.Id != 0) R.UnloadShader(sh);
        if (areaTex != 0) RL.Rlgl.UnloadTexture(areaTex);
        if (searchTex != 0) RL.Rlgl.UnloadTexture(searchTex);
        areaTex = searchTex = 0;
    }
}
