using System.Numerics;
using R = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Tobrisca.Engine;

/// <summary>Uniform locations of one compiled form of the lit shader, looked up once when it loads (-1 where that form lacks them).</summary>
internal readonly struct LitUniforms(RL.Shader s)
{
    public readonly int ViewPos = R.GetShaderLocation(s, "viewPos");
    public readonly int AmbSky = R.GetShaderLocation(s, "ambSky"), AmbEquator = R.GetShaderLocation(s, "ambEquator"), AmbGround = R.GetShaderLocation(s, "ambGround");
    public readonly int FogColor = R.GetShaderLocation(s, "fogColor");
    public readonly int FogStart = R.GetShaderLocation(s, "fogStart"), FogEnd = R.GetShaderLocation(s, "fogEnd");
    public readonly int DirDir = R.GetShaderLocation(s, "dirDir"), DirCol = R.GetShaderLocation(s, "dirCol");
    public readonly int PlPos = R.GetShaderLocation(s, "plPos");
    public readonly int PlCol = R.GetShaderLocation(s, "plCol"), PlInvRange = R.GetShaderLocation(s, "plInvRange");
    public readonly int Outline = R.GetShaderLocation(s, "outline");
    public readonly int OutlineScreen = R.GetShaderLocation(s, "outlineScreen"), ClipRange = R.GetShaderLocation(s, "clipRange");
    public readonly int Tiling = R.GetShaderLocation(s, "tiling"), UvOffset = R.GetShaderLocation(s, "uvOffset");
    public readonly int Emission = R.GetShaderLocation(s, "emission");
    public readonly int Mirrored = R.GetShaderLocation(s, "mirrored");
    public readonly int Bones = R.GetShaderLocation(s, "bones");
    public readonly int ShadeStep = R.GetShaderLocation(s, "shadeStep"), ShadeSoft = R.GetShaderLocation(s, "shadeSoft");
    public readonly int LightVP = R.GetShaderLocation(s, "lightVP");
    public readonly int ShadowBias = R.GetShaderLocation(s, "shadowBias"), ShadowStrength = R.GetShaderLocation(s, "shadowStrength");
    public readonly int ShadowSpread = R.GetShaderLocation(s, "shadowSpread");
}

/// <summary>
/// One compiled form of the lit shader: only the parts one kind of draw uses (skin, outline, shadows, toon bands,
/// emission map, fog, so many lights). Uniforms belong to a program, so each form keeps the values last set on it and
/// skips a set that changes nothing: each set is a call into the driver that marks its constants for upload again.
/// </summary>
internal sealed class LitProgram
{
    public readonly RL.Shader Shader;
    public readonly LitUniforms U;
    /// <summary>The frame whose shared uniforms (eye, ambient, fog, sun, shadow map) it holds.</summary>
    public int Frame = -1;

    // the values last set, by location: as long as the highest location set one by one, for a form made while the game
    // runs allocates them
    private readonly Vector4[] values;
    private readonly bool[] known;
    private Matrix4x4 lightVP;
    private bool lightVPKnown;
    private readonly Vector3[] dirDir = new Vector3[RaylibShaders.MaxDirLights], dirCol = new Vector3[RaylibShaders.MaxDirLights];
    private bool dirsKnown;
    // the point lights of the last draw: a room's draws mostly share theirs
    private readonly Vector3[] lightPos = new Vector3[RaylibShaders.MaxPointLights], lightCol = new Vector3[RaylibShaders.MaxPointLights];
    private readonly float[] lightRange = new float[RaylibShaders.MaxPointLights];
    private int lightCount = -1;

    public LitProgram(RL.Shader shader)
    {
        Shader = shader;
        U = new LitUniforms(shader);
        var u = U;
        ReadOnlySpan<int> single = [u.ViewPos, u.AmbSky, u.AmbEquator, u.AmbGround, u.FogColor, u.FogStart, u.FogEnd, u.Outline,
            u.OutlineScreen, u.ClipRange, u.Tiling, u.UvOffset, u.Emission, u.Mirrored, u.ShadeStep, u.ShadeSoft, u.ShadowBias,
            u.ShadowStrength, u.ShadowSpread];
        int top = -1;
        foreach (int loc in single) top = Math.Max(top, loc);
        values = new Vector4[top + 1];
        known = new bool[top + 1];
    }

    private bool Same(int loc, Vector4 v)
    {
        if ((uint)loc >= (uint)values.Length) return loc < 0;
        if (known[loc] && values[loc] == v) return true;
        known[loc] = true;
        values[loc] = v;
        return false;
    }

    public void Set(int loc, float v) { if (!Same(loc, new Vector4(v, 0, 0, 0))) R.SetShaderValue(Shader, loc, v, RL.ShaderUniformDataType.Float); }
    public void Set(int loc, int v) { if (!Same(loc, new Vector4(BitConverter.Int32BitsToSingle(v), 1, 0, 0))) R.SetShaderValue(Shader, loc, v, RL.ShaderUniformDataType.Int); }
    public void Set(int loc, Vector2 v) { if (!Same(loc, new Vector4(v, 0, 0))) R.SetShaderValue(Shader, loc, v, RL.ShaderUniformDataType.Vec2); }
    public void Set(int loc, Vector3 v) { if (!Same(loc, new Vector4(v, 0))) R.SetShaderValue(Shader, loc, v, RL.ShaderUniformDataType.Vec3); }
    public void Set(int loc, ColorF c)
    {
        var v = new Vector4(c.R, c.G, c.B, c.A);
        if (!Same(loc, v)) R.SetShaderValue(Shader, loc, v, RL.ShaderUniformDataType.Vec4);
    }

    public void SetLightVP(Matrix4x4 m)
    {
        if (U.LightVP < 0 || (lightVPKnown && lightVP == m)) return;
        lightVP = m; lightVPKnown = true;
        R.SetShaderValueMatrix(Shader, U.LightVP, m);
    }

    public void SetDirs(Span<Vector3> dirs, Span<Vector3> cols)
    {
        if (U.DirDir < 0 || (dirsKnown && dirs.SequenceEqual(dirDir) && cols.SequenceEqual(dirCol))) return;
        dirs.CopyTo(dirDir); cols.CopyTo(dirCol); dirsKnown = true;
        R.SetShaderValueV(Shader, U.DirDir, dirs, RL.ShaderUniformDataType.Vec3, dirs.Length);
        R.SetShaderValueV(Shader, U.DirCol, cols, RL.ShaderUniformDataType.Vec3, cols.Length);
    }

    public void SetPointLights(Span<Vector3> pos, Span<Vector3> col, Span<float> range)
    {
        int count = pos.Length;
        if (count == 0 || U.PlPos < 0) return;
        if (count <= lightCount && pos.SequenceEqual(lightPos.AsSpan(0, count)) && col.SequenceEqual(lightCol.AsSpan(0, count))
            && range.SequenceEqual(lightRange.AsSpan(0, count))) return;
        R.SetShaderValueV(Shader, U.PlPos, pos, RL.ShaderUniformDataType.Vec3, count);
        R.SetShaderValueV(Shader, U.PlCol, col, RL.ShaderUniformDataType.Vec3, count);
        // the shader takes each reach as its inverse
        Span<float> inv = stackalloc float[RaylibShaders.MaxPointLights];
        for (int i = 0; i < count; i++) inv[i] = 1f / MathF.Max(range[i], 1e-6f);
        R.SetShaderValueV(Shader, U.PlInvRange, inv[..count], RL.ShaderUniformDataType.Float, count);
        pos.CopyTo(lightPos); col.CopyTo(lightCol); range.CopyTo(lightRange);
        lightCount = count;
    }
}
