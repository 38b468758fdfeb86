using System.Numerics;
using System.Runtime.CompilerServices;
using R = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Tobrisca.Engine;

/// <summary>
/// The sun's shadow map: a depth texture drawn from the light through the box <see cref="ShadowFit"/> puts around
/// the house, every opaque lit draw of the frame casting (skins too), read by the lit shader with hardware depth
/// comparison and bilinear filtering in four taps. A draw costs the software renderer more than its triangles, so
/// casters that stood still for <see cref="SettleFrames"/> frames (<see cref="RiggedSettleFrames"/> below an animator) and never moved after that are merged into a few meshes in world space (those
/// that settle later into a chunk of their own, a chunk made again when one of its casters moves or goes; one that
/// leaves the camera's view but stays where it stood keeps its place, so panning merges nothing again) and only the others are drawn one by one; the pass's draws are kept apart from the
/// scene's. The map itself is kept while nothing it shows changed (the sun, the box, the casters, their meshes and
/// placements); casters that only move (a skin, a door) are drawn into it again every <see cref="SunShadows.RefreshFrames"/> frames.
/// </summary>
internal sealed unsafe partial class RaylibRenderer
{
    private const int GlTexture2D = 0x0DE1, GlCompareMode = 0x884C, GlCompareRefToTexture = 0x884E, GlCompareFunc = 0x884D, GlLequal = 0x0203;

    private RL.RenderTexture2D shadowMap;
    private RL.Texture2D shadowNone;
    private RL.Shader depthShader, depthCopy;
    private RL.Material depthMaterial;
    private int depthSkinned, depthBones, depthOutline;
    private delegate* unmanaged<int, int, int, void> texParameteri;
    // the settled casters alone, drawn when they change; a refresh for movers copies it and draws only them
    private RL.RenderTexture2D staticMap;
    private int staticStill;
    private bool staticValid;
    private Matrix4x4 shadowViewProjection;
    private float shadowBias;
    private bool shadowsThisFrame;
    private int shadowSignature;
    private bool shadowValid;

    /// <summary>Frames a caster must keep its mesh and place before it joins the merged casters.</summary>
    public const int SettleFrames = 30;

    private sealed class Caster
    {
        public int Version, DeformVersion, Stable, Seen, Stamp, Moves, Kept;
        public Chunk? In;
        public Matrix4x4 World;
        public Node Node = null!;
        public Mesh Mesh = null!;
        public bool Skinned, Rigged;
        // a skin's bones move any frame, whatever its node does; what moved after settling (a door in use) is drawn
        // on its own from then on, and what hangs from an animated rig (a cat's tool) waits long before it joins:
        // each join or leave makes a chunk again, and that allocates and uploads a whole mesh
        public bool Settled => !Skinned && Moves == 0 && Stable >= (Rigged ? RiggedSettleFrames : SettleFrames);
    }

    /// <summary>Frames a caster below an animator must keep still before it joins the merged casters.</summary>
    public const int RiggedSettleFrames = SettleFrames << 6;

    private readonly Dictionary<(Node, Mesh), Caster> casters = [];
    private readonly List<(Node, Mesh)> gone = [];
    private readonly List<int> loose = [];
    private readonly List<Caster> settledCasters = [];
    private int settledSignature, shadowFrame, shadowStill, mapStamp;
    // times the sun's map was drawn: what was shaded by one map holds until the next
    private int shadowMapsDrawn;

    /// <summary>
    /// Settled casters merged together. Casters that settle later make a small chunk of their own instead of the
    /// whole merged mesh being made again; a chunk one of whose casters moved or went is made again alone; past
    /// <see cref="MaxChunks"/> chunks, all are merged into one.
    /// </summary>
    private sealed class Chunk
    {
        public readonly List<Caster> Members = [];
        // the casters' triangles in raylib's world space, in parts of at most 65,535 vertices, uploaded straight
        // from the pass's scratch: made again as casters come and go, so it must not go through the managed heap
        public readonly List<RL.Mesh> Parts = [];

        public void Free()
        {
            foreach (var p in Parts) R.UnloadMesh(p);
            Parts.Clear();
        }
    }

    private readonly List<Chunk> chunks = [];
    // chunks and casters let go, kept for the next ones: casters come and go with every change of view
    private readonly Stack<Chunk> spareChunks = new(MaxChunks + 1);
    private readonly Stack<Caster> spareCasters = new(64);
    private readonly List<Caster> joining = [];

    /// <summary>Chunks of settled casters kept apart before they are merged into one.</summary>
    public const int MaxChunks = 8;

    /// <summary>Casters drawn in the merged mesh in the last frame that drew the map.</summary>
    public int SettledCasters { get; private set; }

    /// <summary>Draws of the last frame's shadow pass (none when the kept map still held).</summary>
    public int ShadowDrawCalls { get; private set; }

    /// <summary>Draws the shadow pass made the last time it drew the map.</summary>
    public int ShadowCasterDraws { get; private set; }

    /// <summary>The driver lets the shadow map be compared in the shader (found when the renderer loads).</summary>
    public bool ShadowsAvailable => texParameteri != null;

    private void LoadShadows()
    {
        depthShader = R.LoadShaderFromMemory("#version 330\n#define SKIN_SWITCH\n" + RaylibShaders.LitVertex, PostShaders.DepthFragment);
        depthSkinned = R.GetShaderLocation(depthShader, "skinned");
        depthBones = R.GetShaderLocation(depthShader, "bones");
        depthOutline = R.GetShaderLocation(depthShader, "outline");
        depthMaterial = R.LoadMaterialDefault();
        depthCopy = R.LoadShaderFromMemory(RaylibShaders.PostVertex, RaylibShaders.DepthCopyFragment);
        depthMaterial.Shader = depthShader;
        texParameteri = (delegate* unmanaged<int, int, int, void>)RaylibGl.Proc("glTexParameteri");
        // the lit shader's shadow sampler is the material's metalness map; an empty 1 × 1 map stands in while shadows are off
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
        staticValid = false;
        FreeDepthTarget(ref shadowMap);
        FreeDepthTarget(ref staticMap);
        shadowMap = DepthTarget(size);
        if (texParameteri != null)
        {
            staticMap = DepthTarget(size);
            // read as plain depth by the copy into the map, not compared
            RL.Rlgl.EnableTexture(staticMap.Depth.Id);
            texParameteri(GlTexture2D, GlCompareMode, 0);
            RL.Rlgl.DisableTexture();
        }
    }

    private RL.RenderTexture2D DepthTarget(int size)
    {
        var t = new RL.RenderTexture2D { Id = RL.Rlgl.LoadFramebuffer() };
        t.Texture = new RL.Texture2D { Width = size, Height = size };
        RL.Rlgl.EnableFramebuffer(t.Id);
        t.Depth = DepthTexture(size, size);
        RL.Rlgl.FramebufferAttach(t.Id, t.Depth.Id, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        RL.Rlgl.FramebufferComplete(t.Id);
        RL.Rlgl.DisableFramebuffer();
        return t;
    }

    private static void FreeDepthTarget(ref RL.RenderTexture2D t)
    {
        // the framebuffer takes its depth texture with it
        if (t.Id != 0) RL.Rlgl.UnloadFramebuffer(t.Id);
        t = default;
    }

    /// <summary>The sun of the frame: the settings' when it is live, else the first directional light.</summary>
    private static DirectionalLight? SunOf(RenderList list)
    {
        var s = list.Settings.Sun;
        if (s is not null && !s.IsDestroyed && s.IsLive) return s;
        return list.DirectionalLights.Count > 0 ? list.DirectionalLights[0] : null;
    }

    /// <summary>
    /// Who casts this frame, who stood still long enough to be merged and who moves; run on frames that are not
    /// drawn too, so what the map shows does not depend on which frames were drawn. True when a skin casts.
    /// </summary>
    private bool TrackCasters(RenderList list)
    {
        // who stood still long enough to be merged, and who moves
        shadowFrame++;
        loose.Clear(); settledCasters.Clear();
        var calls = list.Calls;
        bool skinnedSeen = false;
        for (int i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            if (!Casts(call)) continue;
            var m = call.Mesh!;
            var key = (call.Node, m);
            if (!casters.TryGetValue(key, out var c))
            {
                c = spareCasters.Count > 0 ? spareCasters.Pop() : new Caster();
                c.Node = call.Node; c.Mesh = m; c.Version = m.Version; c.DeformVersion = m.DeformVersion; c.World = call.World;
                c.Stable = -1; c.Stamp = list.Stamp - 1; c.Rigged = call.Node.GetComponentInParents<Animator>() is not null;
                c.Seen = c.Moves = c.Kept = 0; c.In = null; c.Skinned = false;
                casters[key] = c;
            }
            // standing still is counted in frames of the loop, so frames that were not drawn count too
            if (c.Version == m.Version && c.DeformVersion == m.DeformVersion && c.World == call.World) c.Stable += Math.Max(1, list.Stamp - c.Stamp);
            else
            {
                if (c.Settled) c.Moves++;
                c.Stable = 0; c.Version = m.Version; c.DeformVersion = m.DeformVersion; c.World = call.World;
            }
            c.Stamp = list.Stamp;
            c.Seen = shadowFrame;
            c.Skinned = call.Skin is not null;
            skinnedSeen |= c.Skinned;
            if (!c.Settled) loose.Add(i);
        }
        // the settled set: seen now, or out of the camera's view but still standing where it stood (so panning
        // does not merge again); what went, moved or changed its mesh leaves it
        foreach (var (k, c) in casters)
        {
            bool seen = c.Seen == shadowFrame;
            if (!seen && (c.Node.IsDestroyed || !c.Node.ActiveInHierarchy || !c.Settled || c.Mesh.Version != c.Version || c.Mesh.Released))
            {
                gone.Add(k);
                continue;
            }
            if (!c.Settled) continue;
            settledCasters.Add(c);
            c.Kept = shadowFrame;
        }
        foreach (var k in gone)
            if (casters.Remove(k, out var c) && c.In is null)
            {
                // one still in a chunk goes back to the spares when the chunk lets it go
                c.Node = null!; c.Mesh = null!;
                spareCasters.Push(c);
            }
        gone.Clear();
        return skinnedSeen;
    }

    /// <summary>Brings the chunks up to the settled set; true when any chunk changed.</summary>
    private bool UpdateChunks()
    {
        bool changed = false;
        // a chunk that lost a caster is made again from the rest
        for (int i = chunks.Count - 1; i >= 0; i--)
        {
            var ch = chunks[i];
            bool lost = false;
            foreach (var c in ch.Members) if (c.Kept != shadowFrame) { lost = true; break; }
            if (!lost) continue;
            changed = true;
            for (int j = ch.Members.Count - 1; j >= 0; j--)
                if (ch.Members[j].Kept != shadowFrame) { Leave(ch.Members[j]); ch.Members.RemoveAt(j); }
            if (ch.Members.Count == 0)
            {
                ch.Free();
                chunks.RemoveAt(i);
                spareChunks.Push(ch);
            }
            else Merge(ch);
        }
        joining.Clear();
        foreach (var c in settledCasters) if (c.In is null) joining.Add(c);
        if (joining.Count == 0) return changed;
        if (chunks.Count + 1 > MaxChunks)
        {
            // too many draws: everything into one
            var all = chunks[0];
            for (int i = 1; i < chunks.Count; i++)
            {
                foreach (var c in chunks[i].Members) { c.In = all; all.Members.Add(c); }
                chunks[i].Members.Clear();
                chunks[i].Free();
                spareChunks.Push(chunks[i]);
            }
            chunks.RemoveRange(1, chunks.Count - 1);
            foreach (var c in joining) { c.In = all; all.Members.Add(c); }
            Merge(all);
            return true;
        }
        var fresh = spareChunks.Count > 0 ? spareChunks.Pop() : new Chunk();
        foreach (var c in joining) { c.In = fresh; fresh.Members.Add(c); }
        chunks.Add(fresh);
        Merge(fresh);
        return true;
    }

    /// <summary>Draws every opaque lit call of the frame into the shadow map from the sun.</summary>
    private void DrawShadowMap(RenderList list, DirectionalLight sun)
    {
        var s = list.Settings.Shadows;
        EnsureShadowMap(s.Resolution);
        int size = shadowMap.Depth.Width;
        bool skinned = TrackCasters(list);
        var calls = list.Calls;
        if (UpdateChunks()) settledSignature++;

        var sig = new HashCode();
        sig.Add(sun.Direction); sig.Add(s.BoundsMin); sig.Add(s.BoundsMax); sig.Add(size); sig.Add(settledSignature);
        foreach (int i in loose)
        {
            var m = calls[i].Mesh!;
            sig.Add(RuntimeHelpers.GetHashCode(m)); sig.Add(m.Version); sig.Add(m.DeformVersion); sig.Add(calls[i].World);
        }
        int signature = sig.ToHashCode();
        // a new sun, box or settled set shows at once; what only moves (doors, cabins, cats) every few frames, since
        // drawing the map is the dear part of the shadows here
        int still = HashCode.Combine(sun.Direction, s.BoundsMin, s.BoundsMax, size, settledSignature);
        bool moved = skinned || signature != shadowSignature;
        // frames since the map, counted by the frame loop: frames that were not drawn count too
        int sinceMap = list.Stamp - mapStamp;
        if (shadowValid && (!moved || (still == shadowStill && sinceMap >= 0 && sinceMap < Math.Max(1, s.RefreshFrames)))) return;
        mapStamp = list.Stamp;
        shadowMapsDrawn++;
        shadowStill = still;
        shadowSignature = signature;
        shadowValid = true;
        // the game's world point through the mirror into raylib's, then the fitted box
        shadowWorldToMap = ShadowFit.ViewProjection(sun.Direction, s.BoundsMin, s.BoundsMax);
        shadowViewProjection = Mirror * shadowWorldToMap;
        float texelWorld = (s.BoundsMax - s.BoundsMin).Length() / size;
        shadowBias = 1.5f * texelWorld;
        R.SetShaderValue(depthShader, depthOutline, 0f, RL.ShaderUniformDataType.Float);
        R.SetShaderValue(depthShader, depthSkinned, 0, RL.ShaderUniformDataType.Int);
        bool cached = staticMap.Id != 0;
        if (cached && (!staticValid || still != staticStill))
        {
            // the settled casters change seldom (a rebuild, a door that came to rest): drawn once into their own map
            BeginShadowPass(staticMap);
            DrawChunks();
            EndShadowPass();
            staticValid = true;
            staticStill = still;
        }
        BeginShadowPass(shadowMap, cached ? staticMap.Depth : null);
        if (!cached) DrawChunks();
        SettledCasters = settledCasters.Count;
        foreach (int i in loose)
        {
            var call = calls[i];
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
        EndShadowPass();
        ShadowCasterDraws = ShadowDrawCalls;
    }

    private void BeginShadowPass(RL.RenderTexture2D target, RL.Texture2D? from = null)
    {
        R.BeginTextureMode(target);
        RL.Rlgl.ClearScreenBuffers();
        if (from is { } copy)
        {
            // the settled casters' map under the movers: written by a pass the raster threads run, where a copy
            // between framebuffers would be done by the thread that feeds them
            RL.Rlgl.EnableDepthTest();
            R.BeginShaderMode(depthCopy);
            R.DrawTextureRec(copy, new RL.Rectangle(0, 0, copy.Width, -copy.Height), Vector2.Zero, RL.Color.White);
            RL.Rlgl.DrawRenderBatchActive();
            R.EndShaderMode();
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(shadowViewProjection));
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.DisableBackfaceCulling();
    }

    private static void EndShadowPass()
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.DisableDepthTest();
        R.EndTextureMode();
    }

    private void DrawChunks()
    {
        R.SetShaderValue(depthShader, depthSkinned, 0, RL.ShaderUniformDataType.Int);
        foreach (var ch in chunks)
            foreach (var part in ch.Parts)
            {
                R.DrawMesh(part, depthMaterial, Matrix4x4.Identity);
                ShadowDrawCalls++;
            }
    }

    // a caster out of its chunk; one the casters forgot meanwhile goes back to the spares
    private void Leave(Caster c)
    {
        c.In = null;
        if (c.Node is null || (casters.TryGetValue((c.Node, c.Mesh), out var live) && ReferenceEquals(live, c))) return;
        c.Node = null!; c.Mesh = null!;
        spareCasters.Push(c);
    }

    // a part's positions and indices on their way to the GPU, and which source vertex went where in it; kept
    // between merges, so a chunk made again costs no managed memory once they have grown
    private const int PartVertices = ushort.MaxValue, PartIndices = 6 * ushort.MaxValue;
    private Vector3[] partPositions = [];
    private ushort[] partIndices = [];
    private int[] vertexMark = [], vertexSlot = [];
    private int mark;

    /// <summary>A chunk's casters' triangles in world space, uploaded in 16-bit parts.</summary>
    private void Merge(Chunk ch)
    {
        ch.Free();
        if (partPositions.Length == 0)
        {
            partPositions = new Vector3[PartVertices];
            partIndices = new ushort[PartIndices];
        }
        int pv = 0, pi = 0;
        foreach (var c in ch.Members)
        {
            var m = c.Mesh;
            var positions = m.Positions;
            var indices = m.Indices;
            if (vertexMark.Length < positions.Length)
            {
                vertexMark = new int[positions.Length];
                vertexSlot = new int[positions.Length];
            }
            var world = c.World;
            mark++;
            // the pass culls nothing, so a mirrored placement's winding does not matter
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                if (pv + 3 > PartVertices || pi + 3 > PartIndices)
                {
                    Flush(ch, pv, pi);
                    pv = pi = 0;
                    mark++;
                }
                for (int k = 0; k < 3; k++)
                {
                    int src = indices[t + k];
                    if (vertexMark[src] != mark)
                    {
                        vertexMark[src] = mark;
                        vertexSlot[src] = pv;
                        partPositions[pv++] = ToRaylib(Vector3.Transform(positions[src], world));
                    }
                    partIndices[pi++] = (ushort)vertexSlot[src];
                }
            }
        }
        Flush(ch, pv, pi);
    }

    private void Flush(Chunk ch, int vertices, int indices)
    {
        if (indices == 0) return;
        var part = new RL.Mesh(vertices, indices / 3);
        part.AllocVertices();
        part.AllocIndices();
        partPositions.AsSpan(0, vertices).CopyTo(part.VerticesAs<Vector3>());
        partIndices.AsSpan(0, indices).CopyTo(part.IndicesAs<ushort>());
        R.UploadMesh(ref part, false);
        ch.Parts.Add(part);
    }

    private static bool Casts(in DrawCall call) =>
        call.Kind == DrawKind.Mesh && !call.Material.Transparent && call.Material.Shading == ShadingModel.Lit;

    private Matrix4x4 shadowWorldToMap;

    /// <summary>
    /// Whether any point of the draw can fall inside the sun's map: a mesh whose box lies wholly past one side of it
    /// is lit by the sun all over, so it is drawn by the form that reads no map (which the shader would otherwise read
    /// for every pixel, in vain). A skin's box is its rest pose's, so skins always read it.
    /// </summary>
    private bool MayReceiveShadow(in DrawCall call)
    {
        if (call.Skin is not null || call.Mesh is null) return true;
        var (min, max) = call.Mesh.Bounds();
        var m = call.World * shadowWorldToMap;
        // clip space of the map, with a margin for the shader's push along the normal
        const float edge = 1.02f;
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var c = Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), m);
            lo = Vector3.Min(lo, c); hi = Vector3.Max(hi, c);
        }
        return hi.X > -edge && lo.X < edge && hi.Y > -edge && lo.Y < edge && lo.Z < edge;
    }

    /// <summary>The lit shader's shadow uniforms for this frame: the map and its box, or off.</summary>
    private void SetShadowUniforms(RenderList list)
    {
        var s = list.Settings.Shadows;
        material.Maps[(int)RL.MaterialMapIndex.Metalness].Texture = shadowsThisFrame ? shadowMap.Depth : shadowNone;
        if (!shadowsThisFrame) return;
        frameLightVP = Matrix4x4.Transpose(shadowViewProjection);
        frameShadowBias = shadowBias;
        frameShadowStrength = Math.Clamp(s.Strength, 0, 1);
        frameShadowSpread = new Vector2(MathF.Max(s.Softness, 0) / shadowMap.Depth.Width);
    }

    private void DisposeShadows()
    {
        foreach (var ch in chunks) ch.Free();
        chunks.Clear();
        FreeDepthTarget(ref shadowMap);
        FreeDepthTarget(ref staticMap);
        if (shadowNone.Id != 0) RL.Rlgl.UnloadTexture(shadowNone.Id);
        if (depthShader.Id != 0) R.UnloadShader(depthShader);
        if (depthCopy.Id != 0) R.UnloadShader(depthCopy);
    }
}
