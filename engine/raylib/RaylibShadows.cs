using System.Numerics;
using System.Runtime.InteropServices;
using R = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Tobrisca.Engine;

/// <summary>
/// The sun's shadow map: a depth texture drawn from the light through the box <see cref="ShadowFit"/> puts around
/// the house, every opaque lit draw of the frame casting (skins too), read by the lit shader with hardware depth
/// comparison and bilinear filtering in four taps. The casters' pass costs one draw per caster; its count is
/// kept apart from the scene's. The map is kept while nothing it shows changed (the sun, the box, the casters, their
/// meshes and placements); a skinned caster moves every frame, so with one the map is drawn every frame.
/// </summary>
internal sealed unsafe partial class RaylibRenderer
{
    private const int GlTexture2D = 0x0DE1, GlCompareMode = 0x884C, GlCompareRefToTexture = 0x884E, GlCompareFunc = 0x884D, GlLequal = 0x0203;

    private RL.RenderTexture2D shadowMap;
    private RL.Texture2D shadowNone;
    private RL.Shader depthShader;
    private RL.Material depthMaterial;
    private int depthSkinned, depthBones, depthOutline, shadowMapLoc;
    private delegate* unmanaged<int, int, int, void> texParameteri;
    private Matrix4x4 shadowViewProjection;
    private float shadowBias;
    private bool shadowsThisFrame;
    private int shadowSignature;
    private bool shadowValid;

    /// <summary>Draws of the last frame's shadow pass (none when the kept map still held).</summary>
    public int ShadowDrawCalls { get; private set; }

    /// <summary>Draws the shadow pass made the last time it drew the map.</summary>
    public int ShadowCasterDraws { get; private set; }

    /// <summary>The driver lets the shadow map be compared in the shader (found when the renderer loads).</summary>
    public bool ShadowsAvailable => texParameteri != null;

    private void LoadShadows()
    {
        depthShader = R.LoadShaderFromMemory(RaylibShaders.LitVertex, PostShaders.DepthFragment);
        depthSkinned = R.GetShaderLocation(depthShader, "skinned");
        depthBones = R.GetShaderLocation(depthShader, "bones");
        depthOutline = R.GetShaderLocation(depthShader, "outline");
        depthMaterial = R.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
        if (NativeLibrary.TryLoad("raylib", typeof(R).Assembly, null, out var lib)
            && NativeLibrary.TryGetExport(lib, "glad_glTexParameteri", out var slot) && slot != 0)
            texParameteri = (delegate* unmanaged<int, int, int, void>)*(nint*)slot;
        // the lit shader's shadow sampler is the material's second map; an empty 1 × 1 map stands in while shadows are off
        shadowMapLoc = R.GetShaderLocation(lit, "shadowMap");
        lit.Locs[(int)RL.ShaderLocationIndex.MapMetalness] = shadowMapLoc;
        shadowNone = DepthTexture(1, 1);
    }

    private RL.Texture2D DepthTexture(int w, int h)
    {
        var t = new RL.Texture2D { Id = RL.Rlgl.LoadTextureDepth(w, h, false), Width = w, Height = h, Mipmaps = 1, Format = (RL.PixelFormat)19 };
        R.SetTextureFilter(t, RL.TextureFilter.Bilinear);
        R.SetTextureWrap(t, RL.TextureWrap.Clamp);
        if (texParameteri != null)
        {
            RL.Rlgl.EnableTexture(t.Id);
            texParameteri(GlTexture2D, GlCompareMode, GlCompareRefToTexture);
            texParameteri(GlTexture2D, GlCompareFunc, GlLequal);
            RL.Rlgl.DisableTexture();
        }
        return t;
    }

    private void EnsureShadowMap(int size)
    {
        size = Math.Clamp(size, 256, 4096);
        if (shadowMap.Id != 0 && shadowMap.Depth.Width == size) return;
        shadowValid = false;
        if (shadowMap.Id != 0) RL.Rlgl.UnloadFramebuffer(shadowMap.Id);
        var t = new RL.RenderTexture2D { Id = RL.Rlgl.LoadFramebuffer() };
        t.Texture = new RL.Texture2D { Width = size, Height = size };
        RL.Rlgl.EnableFramebuffer(t.Id);
        t.Depth = DepthTexture(size, size);
        RL.Rlgl.FramebufferAttach(t.Id, t.Depth.Id, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        RL.Rlgl.FramebufferComplete(t.Id);
        RL.Rlgl.DisableFramebuffer();
        shadowMap = t;
    }

    /// <summary>The sun of the frame: the settings' when it is live, else the first directional light.</summary>
    private static DirectionalLight? SunOf(RenderList list)
    {
        var s = list.Settings.Sun;
        if (s is not null && !s.IsDestroyed && s.IsLive) return s;
        return list.DirectionalLights.Count > 0 ? list.DirectionalLights[0] : null;
    }

    /// <summary>Draws every opaque lit call of the frame into the shadow map from the sun.</summary>
    private void DrawShadowMap(RenderList list, DirectionalLight sun)
    {
        var s = list.Settings.Shadows;
        EnsureShadowMap(s.Resolution);
        int size = shadowMap.Depth.Width;
        var sig = new HashCode();
        sig.Add(sun.Direction); sig.Add(s.BoundsMin); sig.Add(s.BoundsMax); sig.Add(size);
        bool moving = false;
        foreach (var call in list.Calls)
        {
            if (!Casts(call)) continue;
            var m = call.Mesh!;
            sig.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(m)); sig.Add(m.Version); sig.Add(m.DeformVersion);
            sig.Add(call.World);
            moving |= call.Skin is not null;
        }
        int signature = sig.ToHashCode();
        if (shadowValid && !moving && signature == shadowSignature) return;
        shadowSignature = signature;
        shadowValid = true;
        // the game's world point through the mirror into raylib's, then the fitted box
        shadowViewProjection = Mirror * ShadowFit.ViewProjection(sun.Direction, s.BoundsMin, s.BoundsMax);
        float texelWorld = (s.BoundsMax - s.BoundsMin).Length() / size;
        shadowBias = 1.5f * texelWorld;
        R.BeginTextureMode(shadowMap);
        RL.Rlgl.ClearScreenBuffers();
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(shadowViewProjection));
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.DisableBackfaceCulling();
        R.SetShaderValue(depthShader, depthOutline, 0f, RL.ShaderUniformDataType.Float);
        foreach (var call in list.Calls)
        {
            if (!Casts(call)) continue;
            var gpu = Upload(call.Mesh!);
            if (call.Skin is { } skin)
            {
                int n = FillBones(skin);
                R.SetShaderValue(depthShader, depthSkinned, 1, RL.ShaderUniformDataType.Int);
                if (n > 0) R.SetShaderValueV(depthShader, depthBones, boneRows.AsSpan(0, 3 * n), RL.ShaderUniformDataType.Vec4, 3 * n);
            }
            else R.SetShaderValue(depthShader, depthSkinned, 0, RL.ShaderUniformDataType.Int);
            var world = Matrix4x4.Transpose(Mirror * call.World * Mirror);
            foreach (var part in gpu.Parts)
            {
                R.DrawMesh(part, depthMaterial, world);
                ShadowDrawCalls++;
            }
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.DisableDepthTest();
        R.EndTextureMode();
        ShadowCasterDraws = ShadowDrawCalls;
    }

    private static bool Casts(in DrawCall call) =>
        call.Kind == DrawKind.Mesh && !call.Material.Transparent && call.Material.Shading == ShadingModel.Lit;

    /// <summary>The lit shader's shadow uniforms for this frame: the map and its box, or off.</summary>
    private void SetShadowUniforms(RenderList list)
    {
        var s = list.Settings.Shadows;
        Set(litU.ShadowOn, shadowsThisFrame ? 1 : 0);
        material.Maps[(int)RL.MaterialMapIndex.Metalness].Texture = shadowsThisFrame ? shadowMap.Depth : shadowNone;
        if (!shadowsThisFrame) return;
        R.SetShaderValueMatrix(lit, litU.LightVP, Matrix4x4.Transpose(shadowViewProjection));
        Set(litU.ShadowBias, shadowBias);
        Set(litU.ShadowStrength, Math.Clamp(s.Strength, 0, 1));
        Set(litU.ShadowSpread, new Vector2(MathF.Max(s.Softness, 0) / shadowMap.Depth.Width));
    }

    private void DisposeShadows()
    {
        if (shadowMap.Id != 0) RL.Rlgl.UnloadFramebuffer(shadowMap.Id);
        if (shadowNone.Id != 0) RL.Rlgl.UnloadTexture(shadowNone.Id);
        if (depthShader.Id != 0) R.UnloadShader(depthShader);
    }
}
