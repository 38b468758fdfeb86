using System.Numerics;
using R = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Tobrisca.Engine;

/// <summary>
/// Draws a RenderList with raylib. The game's world is left-handed; raylib's is right-handed, so this is the one place
/// that converts: every position, normal and matrix is mirrored in z (and triangle winding reversed) on the way in.
/// A GPU copy lives while its mesh or texture points at it: at the start of each frame the copies of released,
/// rebuilt or collected sources are unloaded (here, on the main thread, where the GL context lives).
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IDisposable
{
    private sealed class GpuMesh(RaylibRenderer owner, Mesh source)
    {
        public readonly RaylibRenderer Owner = owner;
        public readonly WeakReference<Mesh> Source = new(source);
        public int Version, DeformVersion;
        public RL.Mesh[] Parts = [];
        /// <summary>Per part, the source vertex of each GPU vertex (to rewrite a morphed mesh's buffers in place).</summary>
        public int[][] Maps = [];
        /// <summary>The same parts with the outline directions in place of the normals; made on the first outline.</summary>
        public RL.Mesh[]? OutlineParts;
    }

    private sealed class GpuTexture(RaylibRenderer owner, Texture source)
    {
        public readonly RaylibRenderer Owner = owner;
        public readonly WeakReference<Texture> Source = new(source);
        public int Version;
        public RL.Texture2D Tex;
    }

    private readonly List<GpuMesh> meshes = [];
    private readonly List<GpuTexture> textures = [];
    private RL.Material material;
    private readonly RaylibPost postChain = new();
    private RL.Texture2D particleTex;
    private int width, height;
    // the lit shader's forms by their parts and lights, each made on its first draw; the one of the draw at hand
    private readonly Dictionary<int, LitProgram> litPrograms = [];
    private LitProgram cur = null!;
    private LitUniforms litU => cur.U;
    private int litFrame;
    private delegate* unmanaged<void> glFlush;
    internal const int FlushTriangles = 20000;

    // the bone palette of one skinned draw: three rows of an affine matrix per bone, in raylib's space
    private readonly Vector4[] boneRows = new Vector4[SkinnedMeshRenderer.MaxBones * 3];
    private Vector3[] deformScratch = [];


    /// <summary>Mirror of z: converts between the game's left-handed world and raylib's right-handed one.</summary>
    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public int DrawCalls { get; private set; }
    /// <summary>Lit draws of the last frame that read the sun's shadow map (the rest lie wholly outside it).</summary>
    public int ShadowReceivers { get; private set; }
    public int Triangles { get; private set; }
    /// <summary>Meshes with a GPU copy now (a big mesh's parts count once; the shadow pass's own merge not counted).</summary>
    public int LiveMeshes => meshes.Count;
    /// <summary>Textures with a GPU copy now (the render target and the particle sprite not counted).</summary>
    public int LiveTextures => textures.Count;

    public void Load()
    {
        material = R.LoadMaterialDefault();
        LoadShadows();
        glFlush = (delegate* unmanaged<void>)RaylibGl.Proc("glFlush");
        // the fullest form, made now so a fault in the source shows at start
        cur = Program(RaylibShaders.LitParts.Lit | RaylibShaders.LitParts.Shadows | RaylibShaders.LitParts.Fog, RaylibShaders.MaxDirLights, 1);
        postChain.Load();
        var img = R.GenImageGradientRadial(32, 32, 0.2f, new RL.Color(255, 255, 255, 255), new RL.Color(255, 255, 255, 0));
        particleTex = R.LoadTextureFromImage(img);
        R.UnloadImage(img);
    }

    private void Set(int loc, float v) => cur.Set(loc, v);
    private void Set(int loc, int v) => cur.Set(loc, v);
    private void Set(int loc, Vector2 v) => cur.Set(loc, v);
    private void Set(int loc, Vector3 v) => cur.Set(loc, v);
    private void Set(int loc, ColorF c) => cur.Set(loc, c);

    /// <summary>The light count of the form a skin with so many lights draws with: 0, 2, 4 or 8.</summary>
    internal static int LightBucket(int count) => count <= 0 ? 0 : count <= 2 ? 2 : count <= 4 ? 4 : RaylibShaders.MaxPointLights;

    /// <summary>The form of the lit shader for these parts and lights, compiled on its first use.</summary>
    private LitProgram Program(RaylibShaders.LitParts parts, int dirs, int pointLights)
    {
        int key = (int)parts | dirs << 10 | pointLights << 12;
        if (litPrograms.TryGetValue(key, out var p)) return p;
        var (vs, fs) = RaylibShaders.Lit(parts, dirs, pointLights);
        var sh = R.LoadShaderFromMemory(vs, fs);
        // the emission map is the material's emission slot, the sun's shadow map its metalness slot
        sh.Locs[(int)RL.ShaderLocationIndex.MapEmission] = R.GetShaderLocation(sh, "emissionMap");
        sh.Locs[(int)RL.ShaderLocationIndex.MapMetalness] = R.GetShaderLocation(sh, "shadowMap");
        p = new LitProgram(sh);
        litPrograms[key] = p;
        return p;
    }

    // what every lit draw of the frame shares, handed to each form on its first draw of the frame
    private Vector3 frameViewPos, frameAmbSky, frameAmbEquator, frameAmbGround, frameFogColor;
    private float frameFogStart, frameFogEnd;
    private bool frameFog;
    private int frameDirs;
    private readonly Vector3[] frameDirDir = new Vector3[RaylibShaders.MaxDirLights], frameDirCol = new Vector3[RaylibShaders.MaxDirLights];
    private Matrix4x4 frameLightVP;
    private float frameShadowBias, frameShadowStrength;
    private Vector2 frameShadowSpread;

    private void ApplyFrame(LitProgram p)
    {
        p.Frame = litFrame;
        var u = p.U;
        p.Set(u.ViewPos, frameViewPos);
        p.Set(u.AmbSky, frameAmbSky); p.Set(u.AmbEquator, frameAmbEquator); p.Set(u.AmbGround, frameAmbGround);
        p.Set(u.FogColor, frameFogColor); p.Set(u.FogStart, frameFogStart); p.Set(u.FogEnd, frameFogEnd);
        p.SetDirs(frameDirDir, frameDirCol);
        if (!shadowsThisFrame) return;
        p.SetLightVP(frameLightVP);
        p.Set(u.ShadowBias, frameShadowBias);
        p.Set(u.ShadowStrength, frameShadowStrength);
        p.Set(u.ShadowSpread, frameShadowSpread);
    }

    private static Vector3 Rgb(ColorF c, float k = 1) => new(c.R * k, c.G * k, c.B * k);

    public void EnsureTarget(int w, int h, int samples = 0)
    {
        postChain.EnsureScene(w, h, samples);
        width = Math.Max(1, w); height = Math.Max(1, h);
    }

    /// <summary>The passes the last frame ran.</summary>
    public PostPlan LastPlan { get; private set; }

    /// <summary>Full-screen post passes of the last frame.</summary>
    public int PostPasses => postChain.Passes;

    public static RL.Camera3D ToCamera(Camera cam)
    {
        var n = cam.Node;
        return new RL.Camera3D
        {
            Position = ToRaylib(n.Position),
            Target = ToRaylib(n.Position + n.Forward),
            Up = ToRaylib(n.Up),
            FovY = cam.FieldOfView,
            Projection = RL.CameraProjection.Perspective,
        };
    }

    /// <summary>
    /// The frame: the sun's shadow map when the plan asks for it, the 3D content into the scene's target, then the
    /// post chain onto the screen.
    /// </summary>
    /// <summary>A frame that is not drawn: the shadow pass still follows its casters, as a drawn frame would.</summary>
    public void Undrawn(RenderList list)
    {
        var sun = SunOf(list);
        if (PostPlan.For(list.Settings, sun is not null && ShadowsAvailable, multisamplingGiven: false).Shadows && list.Camera is not null)
            TrackCasters(list);
    }

    public void Draw(RenderList list, int w, int h)
    {
        // the scene at the render scale; the post chain's last pass stretches it over the screen
        var (sw, sh) = list.Settings.Post.SceneSize(w, h);
        postChain.Screen(w, h);
        EnsureTarget(sw, sh, list.Settings.Post.Multisampling);
        FreeDropped();
        DrawCalls = 0; Triangles = 0; ShadowDrawCalls = 0; ShadowReceivers = 0;
        var s = list.Settings;
        var sun = SunOf(list);
        var plan = PostPlan.For(s, sun is not null && ShadowsAvailable, multisamplingGiven: postChain.Samples > 1);
        LastPlan = plan;
        shadowsThisFrame = plan.Shadows && list.Camera is not null;
        if (shadowsThisFrame) DrawShadowMap(list, sun!);
        var clear = ToColor(list.Camera?.ClearColor ?? s.Background);
        var sky = s.Sky;
        // before the scene's target is bound: making the picture's targets binds the screen's
        var use = StillPicture.Use.Direct;
        if (list.Camera is { } eye)
        {
            SetFrameUniforms(list, eye, sun);
            SetShadowUniforms(list);
            use = StillUse(list, eye);
            if (use == StillPicture.Use.Make)
            {
                Rlgl(eye);
                MakeStill(list, eye);
            }
            if (use != StillPicture.Use.Direct)
                still.Prepare(shadowsThisFrame ? shadowMap.Depth : null, shadowMapsDrawn, frameShadowStrength, frameShadowSpread,
                    StillPicture.Backdrop.Of(clear, sky));
        }
        R.BeginTextureMode(postChain.Scene);
        // the kept picture writes every pixel, its backdrop where it holds nothing
        if (use == StillPicture.Use.Direct)
        {
            R.ClearBackground(clear);
            if (sky is not null)
            {
                R.DrawRectangleGradientV(0, 0, width, height / 2, ToColor(sky.Top), ToColor(sky.Horizon));
                R.DrawRectangleGradientV(0, height / 2, width, height - height / 2, ToColor(sky.Horizon), ToColor(sky.Bottom));
            }
        }
        if (list.Camera is { } cam)
        {
            Rlgl(cam);
            R.BeginMode3D(ToCamera(cam));
            flushedAt = Triangles;
            var calls = list.Calls;
            if (use == StillPicture.Use.Direct)
            {
                // by index: the list is read through its interface, whose enumerator would be boxed every frame
                for (int i = 0; i < calls.Count; i++) DrawAndHandOver(list, calls[i], cam);
            }
            else
            {
                R.EndMode3D();
                still.Show();
                R.BeginMode3D(ToCamera(cam));
                var drawn = stillSet.Drawn;
                for (int i = 0; i < drawn.Count; i++) DrawAndHandOver(list, calls[drawn[i]], cam);
                for (int i = list.OpaqueCount; i < calls.Count; i++) DrawAndHandOver(list, calls[i], cam);
            }
            RL.Rlgl.EnableDepthMask();
            RL.Rlgl.EnableBackfaceCulling();
            R.EndMode3D();
        }
        R.EndTextureMode();
        postChain.ResolveScene();
        postChain.Run(plan, s, list.Camera);
    }

    private static void Rlgl(Camera cam) => RL.Rlgl.SetClipPlanes(cam.Near, cam.Far);

    private int flushedAt;

    private void DrawAndHandOver(RenderList list, in DrawCall call, Camera cam)
    {
        DrawOne(list, call, cam);
        // a software renderer shades a batch only once it is handed over: handing it over every so many
        // triangles lets its raster threads work while this thread goes on transforming the rest
        if (glFlush != null && Triangles - flushedAt >= FlushTriangles)
        {
            RL.Rlgl.DrawRenderBatchActive();
            glFlush();
            flushedAt = Triangles;
        }
    }

    // the still draws' kept picture, and which draws stand still
    private readonly StillPicture still = new();
    private readonly StillSet stillSet = new();
    private bool makingStill;

    /// <summary>Keep a picture of the draws that stand still and show it while it holds (on unless a check compares).</summary>
    public bool KeepStill { get; set; } = true;

    /// <summary>Times the kept picture was made, and the draws and triangles it held when last made.</summary>
    public (int made, int draws, int triangles) StillStats => (still.Made, still.Draws, still.Triangles);

    /// <summary>What this frame does with the kept picture; Direct where it cannot be kept (a multisampled scene, targets refused).</summary>
    private StillPicture.Use StillUse(RenderList list, Camera cam)
    {
        if (!KeepStill || postChain.Samples > 1 || !still.Ensure(width, height, postChain.Scene.Texture.Format))
        {
            still.Forget();
            return StillPicture.Use.Direct;
        }
        stillSet.Sort(list);
        return still.Decide(FrameSignature(cam), stillSet);
    }

    // what the kept draws' pixels depend on beyond themselves: the eye, the target, the lighting and the sun's map
    private int FrameSignature(Camera cam)
    {
        var h = new HashCode();
        var n = cam.Node;
        h.Add(n.Position); h.Add(n.Rotation); h.Add(cam.FieldOfView); h.Add(cam.Near); h.Add(cam.Far);
        h.Add(width); h.Add(height); h.Add(postChain.Scene.Id);
        h.Add(frameAmbSky); h.Add(frameAmbEquator); h.Add(frameAmbGround);
        h.Add(frameFog); h.Add(frameFogColor); h.Add(frameFogStart); h.Add(frameFogEnd);
        h.Add(frameDirs);
        for (int i = 0; i < frameDirs; i++) { h.Add(frameDirDir[i]); h.Add(frameDirCol[i]); }
        h.Add(shadowsThisFrame);
        if (shadowsThisFrame) { h.Add(frameLightVP); h.Add(frameShadowBias); }
        return h.ToHashCode();
    }

    // into the picture's own targets, before the scene's is bound
    private void MakeStill(RenderList list, Camera cam)
    {
        int draws = DrawCalls, tris = Triangles;
        still.BeginMaking();
        R.BeginMode3D(ToCamera(cam));
        makingStill = true;
        var calls = list.Calls;
        var kept = stillSet.MakePicture(list);
        for (int i = 0; i < kept.Count; i++) DrawAndHandOver(list, calls[kept[i]], cam);
        makingStill = false;
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
        R.EndMode3D();
        still.EndMaking(DrawCalls - draws, Triangles - tris);
    }

    private void SetFrameUniforms(RenderList list, Camera cam, DirectionalLight? sun)
    {
        var s = list.Settings;
        litFrame++;
        frameViewPos = ToRaylib(cam.Node.Position);
        (frameAmbSky, frameAmbEquator, frameAmbGround) = (Rgb(s.AmbientSky), Rgb(s.AmbientEquator), Rgb(s.AmbientGround));
        frameFog = cam.Fog ?? s.Fog;
        (frameFogColor, frameFogStart, frameFogEnd) = (Rgb(s.FogColor), s.FogStart, s.FogEnd);
        int n = Math.Min(RaylibShaders.MaxDirLights, list.DirectionalLights.Count);
        Span<Vector3> dirs = stackalloc Vector3[RaylibShaders.MaxDirLights];
        Span<Vector3> cols = stackalloc Vector3[RaylibShaders.MaxDirLights];
        // the sun first: the shader shadows the first light
        int k = 0;
        if (sun is not null && n > 0) { dirs[0] = Vector3.Normalize(ToRaylib(sun.Direction)); cols[0] = Rgb(sun.Color, sun.Intensity); k = 1; }
        for (int i = 0; i < list.DirectionalLights.Count && k < n; i++)
        {
            var l = list.DirectionalLights[i];
            if (ReferenceEquals(l, sun)) continue;
            dirs[k] = Vector3.Normalize(ToRaylib(l.Direction)); cols[k] = Rgb(l.Color, l.Intensity); k++;
        }
        n = k;
        NoteFrameLight(ToRaylib(cam.Node.Position), n > 0 ? dirs[0] : new Vector3(0, -1, 0), n > 0 ? cols[0] : Vector3.Zero, Rgb(s.AmbientSky));
        frameDirs = n;
        dirs.CopyTo(frameDirDir); cols.CopyTo(frameDirCol);
    }

    private void DrawOne(RenderList list, DrawCall call, Camera cam)
    {
        if (call.Kind == DrawKind.Particles) { DrawParticles(call.Particles!, cam); return; }
        var mesh = call.Mesh!;
        var m = call.Material;
        var gpu = Upload(mesh);
        bool outline = call.Kind == DrawKind.Outline;
        bool lit = !outline && m.Shading == ShadingModel.Lit;
        bool toon = lit && !float.IsNaN(call.ShadeStep) && !float.IsNaN(call.ShadeSoftness);
        // an emission map lights the surface by its own picture, times the emission colour
        var glow = outline ? null : m.GetTexture(Material.EmissionMap);
        int count = lit ? Math.Min(call.LightCount, RaylibShaders.MaxPointLights) : 0;
        var form = RaylibShaders.LitParts.None;
        if (call.Skin is not null) form |= RaylibShaders.LitParts.Skinned;
        if (outline) form |= RaylibShaders.LitParts.Outline;
        if (lit) form |= RaylibShaders.LitParts.Lit;
        if (lit && shadowsThisFrame && MayReceiveShadow(call)) { form |= RaylibShaders.LitParts.Shadows; ShadowReceivers++; }
        if (toon) form |= RaylibShaders.LitParts.Toon;
        if (glow is not null) form |= RaylibShaders.LitParts.EmissionMap;
        if (frameFog) form |= RaylibShaders.LitParts.Fog;
        if (makingStill) form |= RaylibShaders.LitParts.Still;
        // a render target's rows run bottom up, as a texture's do (v = 0 at the bottom), so it needs no turning
        bool fromTarget = !outline && m.Target is { } mt && TargetTextureId(mt) != 0;
        if (fromTarget || (!outline && m.Texture is not null)) form |= RaylibShaders.LitParts.Textured;
        // Each new form is a compile that stalls the frame it first draws in, for a quarter of a second here. A skin
        // walks in and out of lamps' reach: a lit skin takes the one form with every light's place. The rest take
        // theirs in forms of 2, 4 or 8. The places left over are lit by lights of no colour; skins cover few
        // pixels, and what stands still is drawn once into the kept picture, so they cost little.
        int formLights = call.Skin is not null && lit ? RaylibShaders.MaxPointLights : LightBucket(count);
        cur = Program(form, lit ? frameDirs : 0, formLights);
        if (cur.Frame != litFrame) ApplyFrame(cur);
        if (formLights > 0)
        {
            Span<Vector3> pp = stackalloc Vector3[RaylibShaders.MaxPointLights];
            Span<Vector3> pc = stackalloc Vector3[RaylibShaders.MaxPointLights];
            Span<float> pr = stackalloc float[RaylibShaders.MaxPointLights];
            for (int i = 0; i < count; i++)
            {
                var l = list.PointLights[list.LightIndices[call.LightStart + i]];
                pp[i] = ToRaylib(l.Node.Position); pc[i] = Rgb(l.Color, l.Intensity); pr[i] = l.Range;
            }
            for (int i = count; i < formLights; i++) { pp[i] = Vector3.Zero; pc[i] = Vector3.Zero; pr[i] = 1; }
            cur.SetPointLights(pp[..formLights], pc[..formLights], pr[..formLights]);
        }
        if (outline)
        {
            Set(litU.Outline, MathF.Max(call.OutlineWidth, 1e-4f));
            // the size of one pixel at depth 1, for a rim of constant pixels; the shell's vertices are in model units
            float pixel = call.OutlinePixels > 0 ? call.OutlinePixels * 2 * MathF.Tan(cam.FieldOfView * MathF.PI / 360) / Math.Max(1, height) : 0;
            var w = call.World;
            float scale = MathF.Max(new Vector3(w.M11, w.M12, w.M13).Length(), MathF.Max(new Vector3(w.M21, w.M22, w.M23).Length(), new Vector3(w.M31, w.M32, w.M33).Length()));
            Set(litU.OutlineScreen, new Vector3(pixel, MathF.Max(0, call.OutlineSink), MathF.Max(scale, 1e-4f)));
            Set(litU.ClipRange, new Vector2(cam.Near, cam.Far));
        }
        Set(litU.Tiling, m.Tiling); Set(litU.UvOffset, m.Offset);
        Set(litU.Emission, outline ? ColorF.Black : call.Emission);
        if (toon) { Set(litU.ShadeStep, call.ShadeStep); Set(litU.ShadeSoft, MathF.Max(call.ShadeSoftness, 0.001f)); }
        if (call.Skin is { } skin)
        {
            int bones = FillBones(skin);
            if (bones > 0)
                R.SetShaderValueV(cur.Shader, litU.Bones, boneRows.AsSpan(0, 3 * bones), RL.ShaderUniformDataType.Vec4, 3 * bones);
        }
        var tex = fromTarget ? ((GpuTarget)m.Target!.BackendData!).Rt.Texture
            : m.Texture is null || outline ? new RL.Texture2D { Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 } : Upload(m.Texture);
        material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = tex;
        var c = call.Color;
        material.Maps[(int)RL.MaterialMapIndex.Albedo].Color = ToColor(c);
        material.Maps[(int)RL.MaterialMapIndex.Emission].Texture = glow is null ? default : Upload(glow);
        // A mirrored object (a negative scale, such as a door swung the other way) turns its winding round: cull
        // and light the other face.
        bool mirrored = call.World.GetDeterminant() < 0;
        Set(litU.Mirrored, mirrored ? 1 : 0);
        material.Shader = cur.Shader;
        var drawWith = material;
        // a material with its own shader draws through it (an outline keeps the built-in shell, and a skin the
        // built-in vertex stage that moves its bones)
        if (!outline && call.Skin is null && m.Shader is { } own && ProgramOf(own) is { } prog) drawWith = PrepareShader(prog, own, m, call, tex, mirrored);
        if (outline != mirrored) RL.Rlgl.SetCullFace(0); // outlines cull front faces: only the grown back shell shows
        if (!outline && m.DoubleSided) RL.Rlgl.DisableBackfaceCulling();
        if (m.Transparent) RL.Rlgl.DisableDepthMask();
        // an additive surface adds its light to what is drawn under it (a glow over printed paper)
        bool additive = !outline && m.Additive;
        if (additive) R.BeginBlendMode(RL.BlendMode.Additive);
        // row-vector world matrix, mirrored both sides, transposed into raylib's column-vector layout
        var world = Matrix4x4.Transpose(Mirror * call.World * Mirror);
        // the outline pass is unlit, so its copy carries the shell's growing directions as normals; a morphed mesh
        // (rounded, and rewritten as it moves) grows along its own normals
        var parts = outline && mesh.BlendShapes.Count == 0 ? gpu.OutlineParts ??= Split(mesh, out _, mesh.OutlineDirections()) : gpu.Parts;
        foreach (var part in parts)
        {
            R.DrawMesh(part, drawWith, world);
            DrawCalls++;
            Triangles += part.TriangleCount;
        }
        if (outline != mirrored) RL.Rlgl.SetCullFace(1);
        if (!outline && m.DoubleSided) RL.Rlgl.EnableBackfaceCulling();
        if (additive) EndAdditive();
        if (m.Transparent) RL.Rlgl.EnableDepthMask();
    }

    /// <summary>Back from an additive draw to the pass's own blending (a target's adds its alpha up).</summary>
    private void EndAdditive()
    {
        if (!intoTarget) { R.EndBlendMode(); return; }
        RL.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        R.BeginBlendMode(RL.BlendMode.CustomSeparate);
    }

    /// <summary>The skin's bone palette into the rows the shaders take; the number of bones.</summary>
    private int FillBones(SkinnedMeshRenderer skin)
    {
        var palette = skin.Palette;
        for (int i = 0; i < palette.Length; i++)
        {
            // row-vector matrix mirrored in z on both sides; its columns are the rows of the column-vector form
            var b = Mirror * palette[i] * Mirror;
            boneRows[3 * i] = new Vector4(b.M11, b.M21, b.M31, b.M41);
            boneRows[3 * i + 1] = new Vector4(b.M12, b.M22, b.M32, b.M42);
            boneRows[3 * i + 2] = new Vector4(b.M13, b.M23, b.M33, b.M43);
        }
        return palette.Length;
    }

    private void DrawParticles(ParticleSystem ps, Camera cam)
    {
        var rc = ToCamera(cam);
        // a system's own material brings its sprite and, for sparks, additive blending
        var tex = ps.Material?.Texture is { } own ? Upload(own) : particleTex;
        bool add = ps.Material?.Additive == true;
        RL.Rlgl.DisableDepthMask();
        if (add) R.BeginBlendMode(RL.BlendMode.Additive);
        var source = new RL.Rectangle(0, 0, tex.Width, tex.Height);
        foreach (var p in ps.Particles)
        {
            if (p.Rotation == 0) R.DrawBillboard(rc, tex, ToRaylib(p.Position), p.Size, ToColor(p.Color));
            // turned about its centre; raylib turns the other way in its mirrored world
            else R.DrawBillboardPro(rc, tex, source, ToRaylib(p.Position), Vector3.UnitY, new Vector2(p.Size, p.Size),
                new Vector2(p.Size / 2, p.Size / 2), -p.Rotation, ToColor(p.Color));
        }
        RL.Rlgl.DrawRenderBatchActive();
        if (add) EndAdditive();
        RL.Rlgl.EnableDepthMask();
        DrawCalls++;
        Triangles += ps.ParticleCount * 2;
    }

    public static RL.Color ToColor(ColorF c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RL.Color(r, g, b, a);
    }

    private GpuMesh Upload(Mesh mesh)
    {
        if (mesh.BackendData is GpuMesh g && g.Owner == this)
        {
            if (g.Version == mesh.Version)
            {
                if (g.DeformVersion != mesh.DeformVersion) Redeform(g, mesh);
                return g;
            }
            Unload(g); // rebuilt: the old copy goes now
            meshes.Remove(g);
        }
        g = new GpuMesh(this, mesh) { Version = mesh.Version, DeformVersion = mesh.DeformVersion };
        g.Parts = Split(mesh, out g.Maps);
        meshes.Add(g);
        mesh.BackendData = g;
        return g;
    }

    /// <summary>Unloads the copies whose source let them go (released or rebuilt) or was collected.</summary>
    internal void FreeDropped()
    {
        for (int i = meshes.Count - 1; i >= 0; i--)
        {
            var g = meshes[i];
            if (g.Source.TryGetTarget(out var m) && ReferenceEquals(m.BackendData, g)) continue;
            Unload(g);
            meshes[i] = meshes[^1];
            meshes.RemoveAt(meshes.Count - 1);
        }
        for (int i = textures.Count - 1; i >= 0; i--)
        {
            var g = textures[i];
            if (g.Source.TryGetTarget(out var t) && ReferenceEquals(t.BackendData, g)) continue;
            R.UnloadTexture(g.Tex);
            textures[i] = textures[^1];
            textures.RemoveAt(textures.Count - 1);
        }
        FreeDroppedTargets();
    }

    private static void Unload(GpuMesh g)
    {
        foreach (var p in g.Parts) R.UnloadMesh(p);
        foreach (var p in g.OutlineParts ?? []) R.UnloadMesh(p);
        g.Parts = [];
        g.OutlineParts = null;
    }

    /// <summary>Rewrites the positions and normals of a morphed mesh in place; nothing else is uploaded again.</summary>
    private void Redeform(GpuMesh g, Mesh mesh)
    {
        g.DeformVersion = mesh.DeformVersion;
        for (int p = 0; p < g.Parts.Length; p++)
        {
            var map = g.Maps[p];
            if (deformScratch.Length < map.Length) deformScratch = new Vector3[map.Length];
            for (int i = 0; i < map.Length; i++) deformScratch[i] = ToRaylib(mesh.Positions[map[i]]);
            fixed (Vector3* d = deformScratch) R.UpdateMeshBuffer(g.Parts[p], 0, d, map.Length * sizeof(Vector3), 0);
            for (int i = 0; i < map.Length; i++) deformScratch[i] = map[i] < mesh.Normals.Length ? ToRaylib(mesh.Normals[map[i]]) : Vector3.UnitY;
            fixed (Vector3* d = deformScratch) R.UpdateMeshBuffer(g.Parts[p], 2, d, map.Length * sizeof(Vector3), 0);
        }
    }

    /// <summary>raylib meshes take 16-bit indices: split big meshes into parts of at most 65,535 vertices.</summary>
    internal static RL.Mesh[] Split(Mesh mesh) => new MeshSplitter().Split(mesh, out _);

    private readonly MeshSplitter splitter = new();
    private RL.Mesh[] Split(Mesh mesh, out int[][] maps, Vector3[]? normals = null) => splitter.Split(mesh, out maps, normals);

    /// <summary>
    /// Splits meshes into raylib parts of 16-bit indices, keeping its scratch between meshes: a mesh seen for the
    /// first time (a detail level, a fight's cloud) then allocates only the parts and maps it keeps.
    /// </summary>
    private sealed class MeshSplitter
    {
        // remap[src] is valid while seen[src] holds the current pass
        private int[] remap = [], seen = [];
        private int pass;
        private readonly List<int> verts = [], tris = [];
        private readonly List<RL.Mesh> parts = [];
        private readonly List<int[]> partMaps = [];

        public RL.Mesh[] Split(Mesh mesh, out int[][] maps, Vector3[]? normals = null)
        {
            int n = mesh.Positions.Length;
            if (remap.Length < n) { remap = new int[n]; seen = new int[n]; pass = 0; }
            parts.Clear(); partMaps.Clear(); verts.Clear(); tris.Clear();
            NextPass();
            var idx = mesh.Indices;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                if (verts.Count + 3 > ushort.MaxValue) Flush(mesh, normals);
                // reversed winding: the mirror turns clockwise fronts into counter-clockwise ones
                Add(idx[t]); Add(idx[t + 2]); Add(idx[t + 1]);
            }
            Flush(mesh, normals);
            maps = [.. partMaps];
            var result = parts.ToArray();
            parts.Clear(); partMaps.Clear();
            return result;
        }

        private void Add(int src)
        {
            if (seen[src] != pass) { seen[src] = pass; remap[src] = verts.Count; verts.Add(src); }
            tris.Add(remap[src]);
        }

        private void NextPass()
        {
            if (++pass == int.MaxValue) { Array.Clear(seen); pass = 1; }
        }

        private void Flush(Mesh mesh, Vector3[]? normals)
        {
            if (tris.Count == 0) return;
            parts.Add(Build(mesh, verts, tris, normals ?? mesh.Normals));
            partMaps.Add([.. verts]);
            verts.Clear(); tris.Clear();
            NextPass();
        }
    }

    private static RL.Mesh Build(Mesh mesh, List<int> verts, List<int> tris, Vector3[] normals)
    {
        var m = new RL.Mesh(verts.Count, tris.Count / 3);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocIndices();
        if (mesh.Colors is not null) m.AllocColors();
        if (mesh.UV2 is not null)
        {
            m.AllocTexCoords2();
            var p2 = m.TexCoords2As<Vector2>();
            for (int i = 0; i < verts.Count; i++) p2[i] = verts[i] < mesh.UV2.Length ? mesh.UV2[verts[i]] : Vector2.Zero;
        }
        var pv = m.VerticesAs<Vector3>(); var pn = m.NormalsAs<Vector3>(); var pt = m.TexCoordsAs<Vector2>();
        var pi = m.IndicesAs<ushort>();
        for (int i = 0; i < verts.Count; i++)
        {
            int s = verts[i];
            pv[i] = ToRaylib(mesh.Positions[s]);
            pn[i] = s < normals.Length ? ToRaylib(normals[s]) : Vector3.UnitY;
            pt[i] = s < mesh.UVs.Length ? mesh.UVs[s] : Vector2.Zero;
        }
        if (mesh.Colors is not null)
        {
            var pc = m.ColorsAs<RL.Color>();
            for (int i = 0; i < verts.Count; i++) pc[i] = ToColor(mesh.Colors[verts[i]]);
        }
        for (int i = 0; i < tris.Count; i++) pi[i] = (ushort)tris[i];
        R.UploadMesh(ref m, false);
        return m;
    }

    private RL.Texture2D Upload(Texture t)
    {
        if (t.BackendData is GpuTexture g && g.Owner == this)
        {
            if (g.Version == t.Version) return g.Tex;
            R.UnloadTexture(g.Tex); // new pixels: the old copy goes now
            textures.Remove(g);
        }
        var bytes = t.ToRgba8();
        RL.Texture2D tex;
        fixed (byte* p = bytes)
        {
            var img = new RL.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            tex = R.LoadTextureFromImage(img);
        }
        if (t.Mipmaps) R.GenTextureMipmaps(ref tex);
        R.SetTextureFilter(tex, t.Filter == TextureFilter.Point ? RL.TextureFilter.Point : t.Mipmaps ? RL.TextureFilter.Trilinear : RL.TextureFilter.Bilinear);
        R.SetTextureWrap(tex, t.Repeat ? RL.TextureWrap.Repeat : RL.TextureWrap.Clamp);
        g = new GpuTexture(this, t) { Version = t.Version, Tex = tex };
        textures.Add(g);
        t.BackendData = g;
        return tex;
    }

    public void Dispose()
    {
        foreach (var g in meshes) Unload(g);
        meshes.Clear();
        foreach (var t in textures) R.UnloadTexture(t.Tex);
        textures.Clear();
        postChain.Dispose();
        still.Dispose();
        DisposeShadows();
        DisposeTargets();
        DisposeShaders();
        if (particleTex.Id != 0) R.UnloadTexture(particleTex);
        foreach (var p in litPrograms.Values) R.UnloadShader(p.Shader);
        litPrograms.Clear();
    }
}
