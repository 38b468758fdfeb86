/*
 * Times one frame of a box scene drawn two ways in the same hidden window. Setup lets the host
 * build the scene and run a few frames, then collects the scene's render list and flattens it into
 * the raw array of meshes, matrices and light data. RawRaylib replays that array through direct
 * raylib calls, while EngineLayer has the host run its own frame. Both use the window the host
 * opens, so the host has to exist before the raw shaders and render target load, and Cleanup
 * disposes it last.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tobrisca.Engine;
using R = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Tobrisca.Bench;

/// <summary>
/// A real frame in a hidden 1920 × 1080 window: the engine layer against raw raylib issuing the same draws
/// (same meshes, matrices, shader, uniforms and post pass). Needs a display: run under xvfb-run.
/// </summary>
[Config(typeof(ShortFrameConfig))]
public class RaylibFrameBench
{
    private RaylibHost host = null!;
    private RL.Shader lit, post;
    private RL.Material material;
    private RL.RenderTexture2D target;
    /// <summary>
    /// One entry per draw; count is the length of pos, col and range, and parts of the same mesh
    /// call share those three arrays.
    /// </summary>
    private (RL.Mesh mesh, Matrix4x4 world, int count, Vector3[] pos, Vector3[] col, float[] range)[] raw = [];
    private int locCount, locPos, locCol, locRange;

    [Params(false, true)]
    public bool Merged { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (!RaylibHost.DisplayAvailable) throw new InvalidOperationException("Tobrisca: the window benchmark needs a display (run it under xvfb-run).");
        // With vertical sync off and no target rate, a frame is not held back to the display's
        // refresh.
        host = new RaylibHost(new RaylibWindowOptions(1920, 1080, "Tobrisca bench", VSync: false, TargetFrameRate: 0, Hidden: true));
        BoxField.Build(host.Scene, Merged);
        host.RunFrames(3);

        // the raw side: the very draws the layer issued, prepared once
        lit = R.LoadShaderFromMemory(RaylibShaders.LitVertex, RaylibShaders.LitFragment);
        post = R.LoadShaderFromMemory(RaylibShaders.PostVertex, RaylibShaders.PostFragment);
        material = R.LoadMaterialDefault();
        material.Shader = lit;
        target = R.LoadRenderTexture(1920, 1080);
        locCount = R.GetShaderLocation(lit, "plCount"); locPos = R.GetShaderLocation(lit, "plPos");
        locCol = R.GetShaderLocation(lit, "plCol"); locRange = R.GetShaderLocation(lit, "plRange");
        // the same frame uniforms the layer sets (fog, ambient, sun), so both shade the same pixels
        var st = host.Scene.Render;
        // These look the location up by name on each call, which is fine here outside the timed
        // code. The values stay in the shader program, so RawRaylib resends only the light
        // uniforms.
        void V3(string n, Vector3 v) => R.SetShaderValue(lit, R.GetShaderLocation(lit, n), v, RL.ShaderUniformDataType.Vec3);
        void F(string n, float v) => R.SetShaderValue(lit, R.GetShaderLocation(lit, n), v, RL.ShaderUniformDataType.Float);
        void I(string n, int v) => R.SetShaderValue(lit, R.GetShaderLocation(lit, n), v, RL.ShaderUniformDataType.Int);
        static Vector3 C(ColorF c) => new(c.R, c.G, c.B);
        V3("viewPos", RaylibRenderer.ToRaylib(host.Scene.MainCamera!.Node.Position));
        V3("ambSky", C(st.AmbientSky)); V3("ambEquator", C(st.AmbientEquator)); V3("ambGround", C(st.AmbientGround));
        I("fogOn", 1); V3("fogColor", C(st.FogColor)); F("fogStart", st.FogStart); F("fogEnd", st.FogEnd);
        var sun = host.Scene.All<DirectionalLight>().First();
        I("dirCount", 1); V3("dirDir", Vector3.Normalize(RaylibRenderer.ToRaylib(sun.Direction))); V3("dirCol", C(sun.Color) * sun.Intensity);
        R.SetShaderValue(lit, R.GetShaderLocation(lit, "tiling"), Vector2.One, RL.ShaderUniformDataType.Vec2);
        // Collected once, so the raw timing leaves out the cost of building this list; camera and
        // lights must stay still afterwards.
        var list = new RenderList();
        list.Collect(host.Scene, host.Scene.MainCamera);
        var mirror = Matrix4x4.CreateScale(1, 1, -1);
        var items = new List<(RL.Mesh, Matrix4x4, int, Vector3[], Vector3[], float[])>();
        var uploaded = new Dictionary<Mesh, RL.Mesh[]>();
        foreach (var c in list.Calls)
        {
            if (!uploaded.TryGetValue(c.Mesh!, out var parts)) uploaded[c.Mesh!] = parts = RaylibRenderer.Split(c.Mesh!);
            var pos = new Vector3[c.LightCount]; var col = new Vector3[c.LightCount]; var range = new float[c.LightCount];
            for (int i = 0; i < c.LightCount; i++)
            {
                // LightIndices is one flat list sliced per call: LightStart 4 with LightCount 2
                // reads entries 4 and 5, each an index into PointLights.
                var l = list.PointLights[list.LightIndices[c.LightStart + i]];
                pos[i] = RaylibRenderer.ToRaylib(l.Node.Position); col[i] = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity; range[i] = l.Range;
            }
            // Mirroring on both sides turns a translation of (1, 2, 3) into (1, 2, -3) and keeps
            // the determinant's sign. The transpose then moves the translation from the last row
            // to the last column, where raylib expects it.
            foreach (var p in parts) items.Add((p, Matrix4x4.Transpose(mirror * c.World * mirror), c.LightCount, pos, col, range));
        }
        raw = [.. items];
    }

    [Benchmark(Baseline = true)]
    public void RawRaylib()
    {
        R.BeginDrawing();
        R.BeginTextureMode(target);
        R.ClearBackground(new RL.Color(188, 215, 234, 255));
        R.BeginMode3D(RaylibRenderer.ToCamera(host.Scene.MainCamera!));
        foreach (var (mesh, world, count, pos, col, range) in raw)
        {
            // Sent even when zero, or the previous draw's count would remain in the shader.
            R.SetShaderValue(lit, locCount, count, RL.ShaderUniformDataType.Int);
            if (count > 0)
            {
                R.SetShaderValueV(lit, locPos, pos, RL.ShaderUniformDataType.Vec3, count);
                R.SetShaderValueV(lit, locCol, col, RL.ShaderUniformDataType.Vec3, count);
                R.SetShaderValueV(lit, locRange, range, RL.ShaderUniformDataType.Float, count);
            }
            R.DrawMesh(mesh, material, world);
        }
        R.EndMode3D();
        R.EndTextureMode();
        R.BeginShaderMode(post);
        // The negative height flips the picture, since OpenGL render textures are stored bottom
        // up.
        R.DrawTextureRec(target.Texture, new RL.Rectangle(0, 0, 1920, -1080), Vector2.Zero, RL.Color.White);
        R.EndShaderMode();
        R.EndDrawing();
    }

    [Benchmark]
    public void EngineLayer() => host.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        // The suffix keeps the two Merged cases under separate keys.
        DrawCallsColumn.Counts[nameof(EngineLayer) + (Merged ? " merged" : "")] = host.LastFrame.DrawCalls;
        DrawCallsColumn.Counts[nameof(RawRaylib) + (Merged ? " merged" : "")] = raw.Length;
        R.UnloadRenderTexture(target);
        R.UnloadShader(lit); R.UnloadShader(post);
        host.Dispose();
    }
}
