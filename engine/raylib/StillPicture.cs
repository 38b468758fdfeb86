using System.Numerics;
using R = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Tobrisca.Engine;

/// <summary>
/// The kept picture of the draws that stand still (<see cref="StillSet"/>): drawn once into colour in full sun,
/// colour in full shade, the point in the sun's map and depth; shaded by the sun's map each time that map is drawn
/// (<see cref="Prepare"/>), so the cats' moving shadows still fall on the kept floors and walls; and shown each frame
/// by a full-screen copy. What moves is drawn over it as usual, tested against its depth. The software renderer transforms every vertex of every draw
/// on the main thread; a house that stands still costs it one pass instead.
/// </summary>
internal sealed unsafe class StillPicture : IDisposable
{
    /// <summary>What a frame does with the picture.</summary>
    public enum Use { Direct, Make, Show }

    private uint fbo, shownFbo;
    private RL.Texture2D lit, shade, point, depth, shown;
    private RL.PixelFormat format;
    private RL.Shader plain, shadowed, copy;
    private int copyDepth;
    // what the shown picture was shaded with: the picture, the sun's map drawn, and the look of both
    private (int made, int map, float strength, Vector2 spread, Backdrop backdrop) shownWith;
    private bool shownValid, showPlain;
    private Backdrop backdropNow;
    private int plainDepth, shadowedDepth, shadowedPoint, shadowedShade, shadowedMap, shadowedStrength, shadowedSpread;
    private BackdropAt plainBackdrop, shadowedBackdrop;
    private delegate* unmanaged<uint, void> glDepthFunc;
    private const uint GlAlways = 0x0207, GlDepthFuncQuery = 0x0B74;
    private uint depthFunc;
    private int madeWith, lastSignature;
    private bool valid;

    /// <summary>Times the picture was made.</summary>
    public int Made { get; private set; }

    /// <summary>Draws the picture held when it was last made.</summary>
    public int Draws { get; private set; }

    /// <summary>Triangles the picture held when it was last made.</summary>
    public int Triangles { get; private set; }

    /// <summary>The picture no longer shows what it was made of (the target went, or shadows were switched).</summary>
    public void Forget() => valid = false;

    /// <summary>
    /// What this frame does, by the signature of the eye and the lighting the picture is seen with and by the still
    /// draws: show the picture while it holds; make it again when it broke, when enough draws wait to join, or once a
    /// new eye or light has held for one frame; draw directly while they change every frame (the camera moving),
    /// which costs nothing over drawing without a picture.
    /// </summary>
    public Use Decide(int signature, StillSet draws)
    {
        bool steady = signature == lastSignature;
        lastSignature = signature;
        if (fbo == 0 || draws.Kept.Count + draws.Waiting == 0) return Use.Direct;
        if (valid && signature == madeWith && !draws.Broken && !draws.WorthJoining) return Use.Show;
        return steady ? Use.Make : Use.Direct;
    }

    /// <summary>The picture's targets at the scene's size and colour format; false when the driver refuses them.</summary>
    public bool Ensure(int w, int h, RL.PixelFormat sceneFormat)
    {
        if (glDepthFunc == null)
        {
            var getIntegers = (delegate* unmanaged<uint, int*, void>)RaylibGl.Proc("glGetIntegerv");
            var setFunc = (delegate* unmanaged<uint, void>)RaylibGl.Proc("glDepthFunc");
            if (getIntegers == null || setFunc == null) return false;
            glDepthFunc = setFunc;
            // the test every other draw uses, put back after the picture's pass
            int func = 0;
            getIntegers(GlDepthFuncQuery, &func);
            depthFunc = (uint)func;
        }
        if (fbo != 0 && lit.Width == w && lit.Height == h && format == sceneFormat) return true;
        Free();
        format = sceneFormat;
        fbo = RL.Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        RL.Rlgl.EnableFramebuffer(fbo);
        lit = Colour(w, h, sceneFormat);
        shade = Colour(w, h, sceneFormat);
        // the sun's map coordinates need more than half floats: a texel of a 2048 map is 1 / 2048
        point = Colour(w, h, RL.PixelFormat.UncompressedR32G32B32A32);
        depth = new RL.Texture2D { Id = RL.Rlgl.LoadTextureDepth(w, h, false), Width = w, Height = h, Mipmaps = 1, Format = (RL.PixelFormat)19 };
        if (depth.Id != 0) { R.SetTextureFilter(depth, RL.TextureFilter.Point); R.SetTextureWrap(depth, RL.TextureWrap.Clamp); }
        RL.Rlgl.FramebufferAttach(fbo, lit.Id, RL.FramebufferAttachType.ColorChannel0, RL.FramebufferAttachTextureType.Texture2D, 0);
        RL.Rlgl.FramebufferAttach(fbo, shade.Id, RL.FramebufferAttachType.ColorChannel1, RL.FramebufferAttachTextureType.Texture2D, 0);
        RL.Rlgl.FramebufferAttach(fbo, point.Id, RL.FramebufferAttachType.ColorChannel2, RL.FramebufferAttachTextureType.Texture2D, 0);
        RL.Rlgl.FramebufferAttach(fbo, depth.Id, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        // attaching binds the default framebuffer again, and the draw buffers belong to the one bound
        RL.Rlgl.EnableFramebuffer(fbo);
        RL.Rlgl.ActiveDrawBuffers(3);
        bool ok = lit.Id != 0 && shade.Id != 0 && point.Id != 0 && depth.Id != 0 && RL.Rlgl.FramebufferComplete(fbo);
        shownFbo = RL.Rlgl.LoadFramebuffer();
        shown = Colour(w, h, sceneFormat);
        if (shownFbo != 0 && shown.Id != 0)
            RL.Rlgl.FramebufferAttach(shownFbo, shown.Id, RL.FramebufferAttachType.ColorChannel0, RL.FramebufferAttachTextureType.Texture2D, 0);
        ok &= shownFbo != 0 && shown.Id != 0 && RL.Rlgl.FramebufferComplete(shownFbo);
        RL.Rlgl.DisableFramebuffer();
        if (!ok) { Free(); return false; }
        if (plain.Id == 0)
        {
            plain = R.LoadShaderFromMemory(RaylibShaders.PostVertex, RaylibShaders.StillComposite(shadows: false));
            plainDepth = R.GetShaderLocation(plain, "depthTex");
            shadowed = R.LoadShaderFromMemory(RaylibShaders.PostVertex, RaylibShaders.StillComposite(shadows: true));
            shadowedPoint = R.GetShaderLocation(shadowed, "sunPointTex");
            shadowedDepth = R.GetShaderLocation(shadowed, "depthTex");
            shadowedShade = R.GetShaderLocation(shadowed, "shadeTex");
            shadowedMap = R.GetShaderLocation(shadowed, "shadowMap");
            shadowedStrength = R.GetShaderLocation(shadowed, "shadowStrength");
            shadowedSpread = R.GetShaderLocation(shadowed, "shadowSpread");
            plainBackdrop = new BackdropAt(plain);
            shadowedBackdrop = new BackdropAt(shadowed);
            copy = R.LoadShaderFromMemory(RaylibShaders.PostVertex, RaylibShaders.StillCopy);
            copyDepth = R.GetShaderLocation(copy, "depthTex");
        }
        return true;
    }

    private static RL.Texture2D Colour(int w, int h, RL.PixelFormat f)
    {
        var t = new RL.Texture2D { Id = RL.Rlgl.LoadTexture(null, w, h, f, 1), Width = w, Height = h, Mipmaps = 1, Format = f };
        if (t.Id == 0) return t;
        R.SetTextureFilter(t, RL.TextureFilter.Point);
        R.SetTextureWrap(t, RL.TextureWrap.Clamp);
        return t;
    }

    /// <summary>Starts making the picture: its targets bound and cleared to nothing (where nothing is kept, the backdrop shows).</summary>
    public void BeginMaking()
    {
        R.BeginTextureMode(new RL.RenderTexture2D { Id = fbo, Texture = lit, Depth = depth });
        R.ClearBackground(new RL.Color(0, 0, 0, 0));
    }

    /// <summary>Ends making the picture, for the signature this frame's <see cref="Decide"/> was given.</summary>
    public void EndMaking(int draws, int triangles)
    {
        R.EndTextureMode();
        madeWith = lastSignature;
        (Draws, Triangles) = (draws, triangles);
        valid = true;
        Made++;
    }

    /// <summary>What shows where the picture holds nothing: the clear colour, or the sky's gradient over it (RGBA, 0 to 1).</summary>
    public readonly record struct Backdrop(Vector4 Clear, Vector4 Top, Vector4 Horizon, Vector4 Bottom, bool Sky)
    {
        /// <summary>The backdrop in eight-bit colours, as the scene's clear and the sky's rectangles would draw it.</summary>
        public static Backdrop Of(RL.Color clear, SkyGradient? sky)
        {
            var c = Rgba(clear);
            return sky is null ? new(c, c, c, c, false)
                : new(c, Rgba(RaylibRenderer.ToColor(sky.Top)), Rgba(RaylibRenderer.ToColor(sky.Horizon)), Rgba(RaylibRenderer.ToColor(sky.Bottom)), true);
        }

        private static Vector4 Rgba(RL.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
    }

    /// <summary>
    /// Shades the picture by this frame's sun map into the shown picture, unless it already is by this map: the sun's
    /// map is drawn again only every few frames, and shading is the dear part of showing the picture. Called before
    /// the scene's target is bound.
    /// </summary>
    public void Prepare(RL.Texture2D? sunMap, int mapsDrawn, float strength, Vector2 spread, in Backdrop backdrop)
    {
        showPlain = sunMap is null;
        backdropNow = backdrop;
        var with = (Made, mapsDrawn, strength, spread, backdrop);
        if (sunMap is not { } map || (shownValid && with == shownWith)) return;
        R.BeginTextureMode(new RL.RenderTexture2D { Id = shownFbo, Texture = shown });
        // a whole pass over every pixel, written as it is
        RL.Rlgl.DisableColorBlend();
        R.BeginShaderMode(shadowed);
        shadowedBackdrop.Set(shadowed, backdrop, lit.Height);
        R.SetShaderValueTexture(shadowed, shadowedPoint, point);
        R.SetShaderValueTexture(shadowed, shadowedDepth, depth);
        R.SetShaderValueTexture(shadowed, shadowedShade, shade);
        R.SetShaderValueTexture(shadowed, shadowedMap, map);
        R.SetShaderValue(shadowed, shadowedStrength, strength, RL.ShaderUniformDataType.Float);
        R.SetShaderValue(shadowed, shadowedSpread, spread, RL.ShaderUniformDataType.Vec2);
        R.DrawTextureRec(lit, new RL.Rectangle(0, 0, lit.Width, -lit.Height), Vector2.Zero, RL.Color.White);
        RL.Rlgl.DrawRenderBatchActive();
        R.EndShaderMode();
        RL.Rlgl.EnableColorBlend();
        R.EndTextureMode();
        shownWith = with;
        shownValid = true;
    }

    /// <summary>
    /// Shows the picture into the bound scene target, every pixel of it: its colour (shaded as <see cref="Prepare"/>
    /// left it) and its depth, the backdrop where it holds nothing. The target need not be cleared first.
    /// </summary>
    public void Show()
    {
        RL.Rlgl.DrawRenderBatchActive();
        // the picture's colours replace what is under them: an opaque surface's alpha says nothing to blend by
        RL.Rlgl.DisableColorBlend();
        // every pixel's colour and depth are written, over whatever the target held: a clear of the scene and the
        // sky drawn under the picture would be two more full passes
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableDepthMask();
        glDepthFunc(GlAlways);
        var sh = showPlain ? plain : copy;
        R.BeginShaderMode(sh);
        if (showPlain)
        {
            plainBackdrop.Set(sh, backdropNow, lit.Height);
            R.SetShaderValueTexture(sh, plainDepth, depth);
        }
        else R.SetShaderValueTexture(sh, copyDepth, depth);
        var colour = showPlain ? lit : shown;
        R.DrawTextureRec(colour, new RL.Rectangle(0, 0, colour.Width, -colour.Height), Vector2.Zero, RL.Color.White);
        RL.Rlgl.DrawRenderBatchActive();
        R.EndShaderMode();
        glDepthFunc(depthFunc);
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.EnableColorBlend();
    }

    private readonly struct BackdropAt(RL.Shader sh)
    {
        private readonly int clear = R.GetShaderLocation(sh, "clearColour"), top = R.GetShaderLocation(sh, "skyTop"),
            horizon = R.GetShaderLocation(sh, "skyHorizon"), bottom = R.GetShaderLocation(sh, "skyBottom"),
            sky = R.GetShaderLocation(sh, "sky"), rows = R.GetShaderLocation(sh, "rows");

        public void Set(RL.Shader sh, in Backdrop b, int height)
        {
            R.SetShaderValue(sh, clear, b.Clear, RL.ShaderUniformDataType.Vec4);
            R.SetShaderValue(sh, top, b.Top, RL.ShaderUniformDataType.Vec4);
            R.SetShaderValue(sh, horizon, b.Horizon, RL.ShaderUniformDataType.Vec4);
            R.SetShaderValue(sh, bottom, b.Bottom, RL.ShaderUniformDataType.Vec4);
            R.SetShaderValue(sh, sky, b.Sky ? 1f : 0f, RL.ShaderUniformDataType.Float);
            // the height and the sky's split row, as the two gradient rectangles under the picture would have them
            R.SetShaderValue(sh, rows, new Vector2(height, height / 2), RL.ShaderUniformDataType.Vec2);
        }
    }

    private void Free()
    {
        valid = false;
        // unloading the framebuffer deletes its depth texture too
        if (fbo != 0) RL.Rlgl.UnloadFramebuffer(fbo);
        else if (depth.Id != 0) RL.Rlgl.UnloadTexture(depth.Id);
        if (shownFbo != 0) RL.Rlgl.UnloadFramebuffer(shownFbo);
        foreach (var t in (ReadOnlySpan<RL.Texture2D>)[lit, shade, point, shown])
            if (t.Id != 0) RL.Rlgl.UnloadTexture(t.Id);
        fbo = shownFbo = 0;
        shownValid = false;
        lit = shade = point = depth = shown = default;
    }

    public void Dispose()
    {
        Free();
        if (plain.Id != 0) R.UnloadShader(plain);
        if (shadowed.Id != 0) R.UnloadShader(shadowed);
        if (copy.Id != 0) R.UnloadShader(copy);
        plain = shadowed = copy = default;
    }
}
