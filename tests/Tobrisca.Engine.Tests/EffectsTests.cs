/*
 * Checks the engine's visual effects by result: particle emission, animator clips and fades,
 * material copies, static batching, and the order and lighting of recorded draws. Some tests drive
 * a HeadlessHost, whose RunFrame moves time on by DefaultFrameSeconds, so counts and ages follow
 * from frames times step. Others work on a bare Scene and call Emit, Simulate or Advance
 * themselves, with no frame loop. Emitters are set up before the first frame, because a burst at
 * time 0 fires in that frame. The class has no fields: each test builds its own objects, the
 * animator tests through Rig.
 */
using System.Numerics;

namespace Tobrisca.Engine.Tests;

/// <summary>
/// Where Assert.Equal takes a whole number after two floats, it is the count of decimal places
/// compared, which absorbs the rounding of summed time steps.
/// </summary>
public class EffectsTests
{
    [Fact]
    public void BurstAndRateEmitAndParticlesDieAtTheirLifetime()
    {
        var host = new HeadlessHost { DefaultFrameSeconds = 0.1 };
        var ps = host.Scene.Create("Fx").AddComponent<ParticleSystem>();
        // A (min, max) pair with equal ends leaves nothing to chance, so every particle lives
        // exactly 0.45 s and the counts below can be exact.
        ps.Duration = 1; ps.StartLifetime = (0.45f, 0.45f); ps.RateOverTime = 10;
        ps.Bursts.Add(new Burst(0, 20));
        ps.Bursts.Add(new Burst(0.5f, 5));
        host.RunFrame(); // created: burst of 20 at t=0, then 0.1 s: one more from the rate
        Assert.Equal(21, ps.ParticleCount);
        host.RunFrames(4); // t = 0.5: the first 20 are 0.5 s old, past 0.45
        Assert.Equal(4 + 5, ps.ParticleCount); // the rate's 4 newest and the second burst
        // Now t = 1.5. Emission ends with the duration at 1 s, so even a particle born at that
        // moment is gone by 1.45 and the system counts as finished.
        host.RunFrames(10);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    /// <summary>
    /// One emitter carries all the settings at once; its single burst at time 0 gives all particles
    /// the same age, so one narrow range fits them all.
    /// </summary>
    [Fact]
    public void GravityPlaneSizeColourAndSelfDestruction()
    {
        var host = new HeadlessHost { DefaultFrameSeconds = 0.05 };
        var node = host.Scene.Create("Puff");
        node.Position = new Vector3(0, 2, 0);
        var ps = node.AddComponent<ParticleSystem>();
        // A fixed seed makes the random directions and speeds the same on each run.
        ps.Seed(7);
        ps.Shape = EmitShape.Hemisphere; ps.ShapeRadius = 0.2f;
        ps.StartSpeed = (1, 2); ps.StartLifetime = (2, 2); ps.GravityModifier = 1;
        ps.CollisionPlaneY = 0;
        // k is age over lifetime, from 0 to 1. After 1 s of 2 s it is 0.5, so size is 0.4 × 0.5 =
        // 0.2 and alpha 0.5. One 0.05 s frame shifts k by 0.025, which the ranges below leave room
        // for.
        ps.SizeOverLifetime = k => 1 - k;
        ps.ColorOverLifetime = k => new ColorF(1, 1, 1, 1 - k);
        ps.StartSize = (0.4f, 0.4f);
        ps.Bursts.Add(new Burst(0, 30));
        ps.Duration = 0.1f;
        ps.StopAction = StopAction.Destroy;
        host.RunFrames(20); // 1 s of the 2 s lives
        Assert.Equal(30, ps.ParticleCount);
        // Gravity pulls without end, so only the collision plane at y = 0 keeps this true for the
        // particles that have already come down.
        Assert.All(ps.Particles, p => Assert.True(p.Position.Y >= 0));
        Assert.All(ps.Particles, p => Assert.InRange(p.Size, 0.18f, 0.22f));
        Assert.All(ps.Particles, p => Assert.InRange(p.Color.A, 0.45f, 0.55f));
        Assert.Contains(ps.Particles, p => p.Position.Y < 0.5f); // gravity brought them down to the floor
        // 50 frames make 2.5 s, past both the 0.1 s duration and the last particle's 2 s life; the
        // stop action then destroys the whole node, not just the component.
        host.RunFrames(30);
        Assert.True(node.IsDestroyed);
    }

    /// <summary>
    /// The node is turned so that its up axis differs from the world's: an emitter that ignored the
    /// node's rotation would shoot along +y and fail.
    /// </summary>
    [Fact]
    public void ConeEmitsAlongTheNodeUpWithinItsAngle()
    {
        var s = new Scene();
        var n = s.Create("Cone");
        n.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 2, 0); // +y turns to +z
        var ps = n.AddComponent<ParticleSystem>();
        ps.ConeAngle = 20; ps.StartSpeed = (1, 1);
        ps.Emit(200);
        // The angle is in degrees and measured from the axis to the edge. A direction lies within
        // 20° when its cosine is at least cos 20° ≈ 0.94; the 1e-4 allows for float rounding.
        float cos = MathF.Cos(20 * MathF.PI / 180) - 1e-4f;
        Assert.All(ps.Particles, p => Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitZ) >= cos));
    }

    [Fact]
    public void AReservedEmittersBurstsAndTheWalkOverItsParticlesAllocateNothing()
    {
        var s = new Scene();
        ParticleSystem Kept()
        {
            var ps = s.Create("Puffs").AddComponent<ParticleSystem>();
            // Without this the system would start by itself; here only the explicit Emit calls may
            // add particles.
            ps.PlayOnCreate = false;
            ps.MaxParticles = 12;
            // Takes the room for MaxParticles up front. This may allocate, so it has to happen
            // before the measured stretch begins.
            ps.Reserve();
            return ps;
        }
        float Walk(ParticleSystem ps)
        {
            float sum = 0;
            // The foreach is part of what is measured: an enumerator boxed on the heap would show
            // up as allocated bytes.
            foreach (var p in ps.Particles) sum += p.Size;
            return sum;
        }
        // A throwaway emitter runs the same calls first, so that one-time costs such as compiling
        // the methods and setting up statics don't fall into the measurement.
        var warm = Kept();
        warm.Emit(12); Walk(warm); warm.Simulate(0.1f);

        var kept = Kept();
        long before = GC.GetAllocatedBytesForCurrentThread();
        kept.Emit(6);
        kept.Emit(6);
        kept.Emit(6); // past the most: dropped, not grown
        float walked = Walk(kept);
        kept.Simulate(0.1f);
        // The difference is worked out before Assert.Equal is entered, so the assertion's own
        // allocations don't count. The counter is per thread, so tests running in parallel don't
        // disturb it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(12, kept.ParticleCount);
        // Walked while all 12 were alive and before Simulate; the sum also pins the default start
        // size at 0.1.
        Assert.Equal(12 * 0.1f, walked, 4);
    }

    /// <summary>
    /// Idle and Wag hold x at 0 and 10, so during a fade x / 10 reads directly as the blend weight.
    /// Jump sets y to its own clip time, which makes y a clock. The target is a separate root node,
    /// reached through the closures and not through the Animator's children.
    /// </summary>
    private static (Animator anim, Node target) Rig()
    {
        var s = new Scene();
        var target = s.Create("Tail");
        var anim = s.Create("Cat").AddComponent<Animator>();
        anim.AddClip(new AnimationClip("Idle", 2, (t, pose) => pose.Position(target, new Vector3(0, 0, 0))));
        anim.AddClip(new AnimationClip("Wag", 0.5f, (t, pose) => pose.Position(target, new Vector3(10, 0, 0))));
        anim.AddClip(new AnimationClip("Jump", 1, (t, pose) => pose.Position(target, new Vector3(0, t, 0)), loop: false));
        return (anim, target);
    }

    [Fact]
    public void ClipsReportLengthsAndPlaySetsTheirPose()
    {
        var (anim, target) = Rig();
        Assert.Equal(2, anim.ClipLength("Idle"));
        Assert.Equal(0.5f, anim.ClipLength("Wag"));
        // An unknown clip gives length 0 and a false Play, not an exception.
        Assert.Equal(0, anim.ClipLength("Nope"));
        Assert.False(anim.Play("Nope"));
        Assert.True(anim.Play("Jump"));
        anim.Advance(0.25f);
        Assert.Equal(0.25f, target.LocalPosition.Y, 4);
        Assert.Equal(0.25f, anim.NormalizedTime, 4);
        // 5.25 s into a 1 s clip: the time handed to the clip stops at 1, so y is 1.
        anim.Advance(5);
        Assert.Equal(1, target.LocalPosition.Y, 4); // a clip that does not loop holds its last pose
        Assert.Equal("Jump", anim.CurrentState);
    }

    [Fact]
    public void CrossFadeBlendsForItsFixedTimeThenSwitches()
    {
        var (anim, target) = Rig();
        anim.Play("Idle");
        // The fade time is in seconds, not a share of a clip. After 0.1 s the weight is 0.1 / 0.4
        // = 0.25 and x = 2.5; after 0.3 s it is 0.75 and x = 7.5. Taken as a share of Idle's 2 s,
        // the first reading would be 1.25.
        Assert.True(anim.CrossFade("Wag", 0.4f));
        Assert.True(anim.IsInTransition);
        // Until the fade ends the old clip stays the current state, and the new one shows only as
        // NextState.
        Assert.Equal("Idle", anim.CurrentState);
        Assert.Equal("Wag", anim.NextState);
        anim.Advance(0.1f);
        Assert.Equal(2.5f, target.LocalPosition.X, 3);
        anim.Advance(0.2f);
        Assert.Equal(7.5f, target.LocalPosition.X, 3);
        anim.Advance(0.1f);
        Assert.False(anim.IsInTransition);
        Assert.Equal("Wag", anim.CurrentState);
        Assert.Equal(10, target.LocalPosition.X, 3);
        // the fade's time counts in the new clip: 0.4 s of a 0.5 s clip
        Assert.Equal(0.8f, anim.NormalizedTime, 3);
    }

    [Fact]
    public void MaterialCopiesAreOnePerKeyAndTheSharedOneStaysUnchanged()
    {
        var cache = new MaterialCache();
        var shared = new Material { Name = "Greybox", Color = new ColorF(0.5f, 0.5f, 0.5f) }.Freeze();
        shared.SetFloat("_Smoothness", 0.2f);
        Assert.False(shared.Unchanged); // changing a frozen material in place is caught
        // The first material now counts as changed for good, so a new one is needed for the
        // Unchanged check further down. Its float is set before Freeze, as part of the frozen
        // state.
        shared = new Material { Name = "Greybox", Color = new ColorF(0.5f, 0.5f, 0.5f) };
        shared.SetFloat("_Smoothness", 0.2f);
        shared.Freeze();

        int made = 0;
        var a = cache.CopyOf(shared, "powered", m => { made++; m.Emission = new ColorF(1, 0.8f, 0.2f); m.SetFloat("_Smoothness", 0.5f); });
        // The key is already known, so this builder must not run: made ends at 2 although CopyOf
        // was called three times.
        var b = cache.CopyOf(shared, "powered", m => made++);
        var c = cache.CopyOf(shared, "ghost", m => { made++; m.Transparent = true; });
        Assert.Same(a, b);
        Assert.NotSame(a, c);
        Assert.Equal(2, made);
        Assert.True(shared.Unchanged);
        Assert.Equal(ColorF.Black, shared.Emission);
        Assert.Equal(0.2f, shared.GetFloat("_Smoothness"));
        Assert.Equal(0.5f, a.GetFloat("_Smoothness"));
        Assert.Equal(Material.QueueTransparent, c.RenderQueue);

        var other = new Material { Name = "Greybox" }; // same name, another material: its own copies
        Assert.NotSame(a, cache.CopyOf(other, "powered", _ => { }));
        // The second factory would return c; getting a both times shows that the first result is
        // kept.
        Assert.Same(cache.Get("k", () => a), cache.Get("k", () => c));
    }

    [Fact]
    public void StaticBatchMergesPerMaterialKeepsCollidersAndDrawsLess()
    {
        var host = new HeadlessHost();
        var s = host.Scene;
        var cam = s.Create("Cam");
        cam.Position = new Vector3(10, 0, -20); // the whole room in view
        cam.AddComponent<Camera>();
        var room = s.Create("Room");
        room.Position = new Vector3(5, 0, 0);
        var wall = new Material { Name = "Wall" };
        var floor = new Material { Name = "Floor" };
        var box = MeshBuilder.Box();
        // Pieces 0, 3, 6 and 9 get the floor material, the other six the wall: two materials, so
        // two merged meshes.
        for (int i = 0; i < 10; i++)
        {
            var n = room.CreateChild("Piece" + i);
            n.LocalPosition = new Vector3(i, 0, 0);
            var r = n.AddComponent<MeshRenderer>();
            r.Mesh = box; r.Material = i % 3 == 0 ? floor : wall;
            n.AddComponent<BoxCollider>();
        }
        host.RunFrame();
        Assert.Equal(10, host.LastFrame.DrawCalls);
        var merged = StaticBatch.Combine(room);
        host.RunFrame();
        Assert.Equal(2, merged.Count);
        Assert.Equal(2, host.LastFrame.DrawCalls);
        // Merging cuts draw calls, not geometry: 10 boxes of 12 triangles each.
        Assert.Equal(120, host.LastFrame.Triangles);
        var floorMesh = merged.Single(m => m.Name == "Merged Floor").GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Equal(4 * 24, floorMesh.VertexCount);
        // vertices are in the room's space: piece 9 spans x 8.5 .. 9.5
        Assert.Equal(9.5f, floorMesh.Bounds().max.X, 4);
        // The ray runs along the row through all ten pieces. Ten hits show that the box colliders
        // outlive the merging of their renderers.
        Assert.Equal(10, Physics.RaycastAll(s, new Ray(new Vector3(-10, 0, 0), Vector3.UnitX)).Count);
    }

    [Fact]
    public void DrawListOrdersOpaqueThenTransparentBackToFrontAndPicksNearestLights()
    {
        var host = new HeadlessHost();
        var s = host.Scene;
        s.Render.MaxPointLightsPerObject = 2;
        var cam = s.Create("Cam");
        cam.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var glass = new Material { Name = "Glass", Transparent = true };
        var solid = new Material { Name = "Solid" };
        var late = new Material { Name = "Late", RenderQueueOverride = 2500 };
        void Add(string name, float z, Material m)
        {
            var n = s.Create(name); n.Position = new Vector3(0, 0, z);
            var r = n.AddComponent<MeshRenderer>(); r.Mesh = MeshBuilder.Box(); r.Material = m;
        }
        // Added out of order on purpose, so that creation order can't pass for sorting. GlassFar
        // is 15 units from the camera and GlassNear 10, so the far one is drawn first.
        Add("GlassNear", 0, glass); Add("Late", 0, late); Add("GlassFar", 5, glass); Add("Solid", 0, solid);
        // Distances from the solid box at the origin. The light at 20 is beyond its range of 10;
        // the one at 3 reaches the box but loses to 0.5 and 1.5 under the limit of two.
        foreach (var x in new[] { 0.5f, 3f, 20f, 1.5f })
        {
            // The invariant culture keeps the dot in "L0.5"; a culture with a decimal comma would
            // break the name check below.
            var l = s.Create("L" + x.ToString(System.Globalization.CultureInfo.InvariantCulture)); l.Position = new Vector3(x, 0, 0);
            l.AddComponent<PointLight>().Range = 10;
        }
        host.RunFrame();
        var calls = host.RecordedDraws;
        Assert.Equal(["Solid", "Late", "GlassFar", "GlassNear"], calls.Select(c => c.Node.Name));
        var list = host.RecordedList;
        var solidCall = calls[0];
        Assert.Equal(2, solidCall.LightCount);
        // Two steps of lookup: the draw owns a run of LightIndices from LightStart, and each entry
        // there is an index into PointLights.
        var names = Enumerable.Range(solidCall.LightStart, 2).Select(i => list.PointLights[list.LightIndices[i]].Node.Name).ToList();
        Assert.Equal(["L0.5", "L1.5"], names);
    }

    /// <summary>
    /// The random value runs from 0 up to just under 1. For 5 to 6 the two counts split it at the
    /// middle: 0.49 gives 5 and 0.51 gives 6.
    /// </summary>
    [Theory]
    [InlineData(24, 36, 0.0, 24)]
    [InlineData(24, 36, 0.999999, 36)]
    [InlineData(24, 36, 0.5, 30)]
    [InlineData(30, -1, 0.9, 30)]   // no upper bound: exactly the count
    [InlineData(30, 10, 0.9, 30)]   // an upper bound below the count: the count
    [InlineData(5, 6, 0.49, 5)]
    [InlineData(5, 6, 0.51, 6)]
    public void ABurstCountIsDrawnBetweenItsBoundsBothIncluded(int count, int max, double random, int expected) =>
        Assert.Equal(expected, new Burst(0, count, max).CountFor(random));

    [Fact]
    public void BurstsBetweenBoundsVaryWithinThemAndStartRotationsSpreadOverTheirRange()
    {
        var counts = new HashSet<int>();
        var turns = new List<float>();
        // Fixed seeds make the spread repeatable. Each is set before the first frame, since the
        // burst at time 0 draws its count there, and the 5 s lifetime keeps every particle alive
        // to be counted.
        for (int seed = 0; seed < 40; seed++)
        {
            var host = new HeadlessHost { DefaultFrameSeconds = 0.01 };
            var ps = host.Scene.Create("Sparks").AddComponent<ParticleSystem>();
            ps.Seed(seed);
            ps.StartLifetime = (5, 5);
            ps.StartRotation = (0, 360);
            ps.Bursts.Add(new Burst(0, 24, 36));
            host.RunFrame();
            Assert.InRange(ps.ParticleCount, 24, 36);
            counts.Add(ps.ParticleCount);
            foreach (var p in ps.Particles) turns.Add(p.Rotation);
        }
        // not one fixed count: the burst draws among its bounds
        Assert.True(counts.Count >= 5, $"only {counts.Count} different counts");
        Assert.All(turns, t => Assert.InRange(t, 0, 360));
        Assert.Contains(turns, t => t < 90);
        Assert.Contains(turns, t => t > 270);
        // a system without a start rotation keeps its sprites upright
        var plain = new HeadlessHost().Scene.Create("Plain").AddComponent<ParticleSystem>();
        plain.Emit(10);
        Assert.All(plain.Particles, p => Assert.Equal(0, p.Rotation));
    }

    [Fact]
    public void AMaterialShaderTravelsWithCopiesCountsAsAChangeAndNamesItsSlots()
    {
        var foil = new MaterialShader("Foil", "v", "f", "_MsMap", "_HoloMap");
        Assert.Equal(1, foil.SlotOf("_MsMap"));
        Assert.Equal(2, foil.SlotOf("_HoloMap"));
        // 0 stands for a name the shader doesn't list, so its own textures are numbered from 1.
        Assert.Equal(0, foil.SlotOf("_BumpMap"));
        // Seven texture names are more than a shader can take, and the constructor refuses them at
        // once.
        Assert.Throws<ArgumentOutOfRangeException>(() => new MaterialShader("Too many", "v", "f", "a", "b", "c", "d", "e", "f", "g"));
        var shared = new Material { Name = "Shared" }.Freeze();
        var copy = shared.Copy();
        copy.Shader = foil;
        // Copying hands on the same shader object, not a duplicate, even from a copy of a copy.
        Assert.Same(foil, copy.Copy().Shader);
        // a shader set on a shared material in place is caught like any other change
        shared.Shader = foil;
        Assert.False(shared.Unchanged);
    }
}
