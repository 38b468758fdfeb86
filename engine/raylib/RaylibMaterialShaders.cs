using System.Numerics;
using R = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Tobrisca.Engine;

/// <summary>
/// Materials with their own shader: each shader is compiled once, on its first draw, with a raylib material of its
/// own whose texture maps carry the named textures by slot; uniform locations are looked up once per name and kept.
/// </summary>
internal sealed unsafe partial class RaylibRenderer
{
    private sealed class GpuShader(RaylibRenderer owner, RL.Shader shader)
    {
        public readonly RaylibRenderer Owner = owner;
        public readonly RL.Shader Shader = shader;
        public RL.Material Material;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
        public int ViewPos, LightDir, LightCol, Ambient, Tiling, UvOffset, Emission, Mirrored;
    }

    private readonly List<GpuShader> shaders = [];
    // the frame's light as the material shaders see it: the first directional light and the sky's ambient
    private Vector3 frameEye, frameLightDir = new(0, -1, 0), frameLightCol, frameAmbient;

    /// <summary>Material shaders compiled now.</summary>
    public int LiveShaders => shaders.Count;

    private void NoteFrameLight(Vector3 eye, Vector3 lightDir, Vector3 lightCol, Vector3 ambient)
    {
        frameEye = eye; frameLightDir = lightDir; frameLightCol = lightCol; frameAmbient = ambient;
    }

    /// <summary>The compiled copy of a material shader, or null when it does not compile (then never tried again).</summary>
    private GpuShader? ProgramOf(MaterialShader s)
    {
        if (s.BackendData is GpuShader g && g.Owner == this) return g;
        if (s.Failed) return null;
        var sh = R.LoadShaderFromMemory(s.Vertex, s.Fragment);
        if (sh.Id == 0 || sh.Id == RL.Rlgl.GetShaderIdDefault())
        {
            // raylib reports the compiler's words on its own log; the material falls back to the built-in shading
            s.Failed = true;
            return null;
        }
        g = new GpuShader(this, sh)
        {
            ViewPos = R.GetShaderLocation(sh, "viewPos"), LightDir = R.GetShaderLocation(sh, "lightDir"),
            LightCol = R.GetShaderLocation(sh, "lightCol"), Ambient = R.GetShaderLocation(sh, "ambient"),
            Tiling = R.GetShaderLocation(sh, "tiling"), UvOffset = R.GetShaderLocation(sh, "uvOffset"),
            Emission = R.GetShaderLocation(sh, "emission"), Mirrored = R.GetShaderLocation(sh, "mirrored"),
        };
        g.Material = R.LoadMaterialDefault();
        g.Material.Shader = sh;
        // texture unit k reads the sampler of the k-th named texture
        for (int i = 0; i < s.TextureSlots.Count; i++)
            sh.Locs[(int)RL.ShaderLocationIndex.MapAlbedo + i + 1] = R.GetShaderLocation(sh, s.TextureSlots[i]);
        shaders.Add(g);
        s.BackendData = g;
        return g;
    }

    private static int Location(GpuShader g, string name)
    {
        if (!g.Locations.TryGetValue(name, out int loc)) g.Locations[name] = loc = R.GetShaderLocation(g.Shader, name);
        return loc;
    }

    /// <summary>Sets a material shader's uniforms and textures for one draw; the raylib material to draw with.</summary>
    private RL.Material PrepareShader(GpuShader g, MaterialShader s, Material m, DrawCall call, RL.Texture2D main, bool mirrored)
    {
        var sh = g.Shader;
        if (g.ViewPos >= 0) R.SetShaderValue(sh, g.ViewPos, frameEye, RL.ShaderUniformDataType.Vec3);
        if (g.LightDir >= 0) R.SetShaderValue(sh, g.LightDir, frameLightDir, RL.ShaderUniformDataType.Vec3);
        if (g.LightCol >= 0) R.SetShaderValue(sh, g.LightCol, frameLightCol, RL.ShaderUniformDataType.Vec3);
        if (g.Ambient >= 0) R.SetShaderValue(sh, g.Ambient, frameAmbient, RL.ShaderUniformDataType.Vec3);
        if (g.Tiling >= 0) R.SetShaderValue(sh, g.Tiling, m.Tiling, RL.ShaderUniformDataType.Vec2);
        if (g.UvOffset >= 0) R.SetShaderValue(sh, g.UvOffset, m.Offset, RL.ShaderUniformDataType.Vec2);
        if (g.Emission >= 0) R.SetShaderValue(sh, g.Emission, Vec4(call.Emission), RL.ShaderUniformDataType.Vec4);
        if (g.Mirrored >= 0) R.SetShaderValue(sh, g.Mirrored, mirrored ? 1 : 0, RL.ShaderUniformDataType.Int);
        foreach (var kv in m.Floats)
        {
            int loc = Location(g, kv.Key);
            if (loc >= 0) R.SetShaderValue(sh, loc, kv.Value, RL.ShaderUniformDataType.Float);
        }
        foreach (var kv in m.Colors)
        {
            int loc = Location(g, kv.Key);
            if (loc >= 0) R.SetShaderValue(sh, loc, Vec4(kv.Value), RL.ShaderUniformDataType.Vec4);
        }
        var mat = g.Material;
        mat.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = main;
        mat.Maps[(int)RL.MaterialMapIndex.Albedo].Color = ToColor(call.Color);
        for (int i = 0; i < s.TextureSlots.Count; i++)
        {
            // a slot without a texture binds nothing (raylib skips maps of id 0), so the sampler reads unit 0's
            var t = m.GetTexture(s.TextureSlots[i]);
            mat.Maps[i + 1].Texture = t is null ? default : Upload(t);
        }
        return mat;
    }

    /// <summary>A target that asks for mip levels gets them made again from its new pixels, filtered trilinear and, where asked, anisotropic.</summary>
    private static void Refilter(RenderTarget t)
    {
        if (!t.Mipmaps || t.BackendData is not GpuTarget g) return;
        R.GenTextureMipmaps(ref g.Rt.Texture);
        R.SetTextureFilter(g.Rt.Texture, RL.TextureFilter.Trilinear);
        // raylib's anisotropic settings touch the anisotropy alone, so the trilinear minification stays
        if (t.Anisotropy >= 16) R.SetTextureFilter(g.Rt.Texture, RL.TextureFilter.Anisotropic16X);
        else if (t.Anisotropy >= 8) R.SetTextureFilter(g.Rt.Texture, RL.TextureFilter.Anisotropic8X);
        else if (t.Anisotropy >= 4) R.SetTextureFilter(g.Rt.Texture, RL.TextureFilter.Anisotropic4X);
    }

    private static Vector4 Vec4(ColorF c) => new(c.R, c.G, c.B, c.A);

    private void DisposeShaders()
    {
        foreach (var g in shaders)
        {
            // the material's maps point at textures owned elsewhere: only the program goes
            R.UnloadShader(g.Shader);
            RL.Raylib.MemFree(g.Material.Maps);
        }
        shaders.Clear();
    }
}
