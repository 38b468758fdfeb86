/*
 * Checks the short-lived smoke and dust of the breeding scene and of construction work. Breeding
 * puffs get a node of their own, burst at once and remove themselves when their motes are gone,
 * while construction puffs take turns on a fixed pool of emitters. The last test reads the pixels
 * of the textures that the effects draw with.
 */
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class PuffTests
{
    /// <summary>
    /// The count is 60 times the amount with the fraction cut off: 0.35 gives 21, 1.2 gives 72, and
    /// 0.01 gives 0.6 and so none. Negative and NaN amounts give none either.
    /// </summary>
    [Theory]
    [InlineData(0.35f, 21)]
    [InlineData(1.2f, 72)]
    [InlineData(0.01f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(float.NaN, 0)]
    public void ASmokePuffBurstsSixtyMotesPerAmountTruncated(float amount, int motes)
    {
        using var host = new HeadlessHost();
        var game = new GameContext(host.Scene);
        var ps = BreedingScene.Puff(game, new Vector3(1, 2, 3), amount, 1);
        // A missing system counts as zero motes, so the empty cases pass whether or not one is
        // made.
        Assert.Equal(motes, ps?.ParticleCount ?? 0);
        if (ps is null) return;
        Assert.Equal("Smoke puff", ps.Node.Name);
        Assert.All(ps.Particles, p => Assert.InRange(Vector3.Distance(p.Position, new Vector3(1, 2, 3)), 0, 0.2001f));
    }

    [Fact]
    public void PuffsAndDustRemoveThemselvesOnceTheirMotesAreGone()
    {
        using var host = new HeadlessHost();
        var game = new GameContext(host.Scene);
        var puff = BreedingScene.Puff(game, Vector3.Zero, 1, 0.4f)!.Node;
        var dust = BreedingScene.Dust(game, Vector3.Zero).Node;
        // Both materials are fetched now, because the nodes are gone by the time they are
        // compared.
        var puffMaterial = puff.GetComponent<ParticleSystem>()!.Material;
        var dustMaterial = dust.GetComponent<ParticleSystem>()!.Material;
        Assert.Equal(6, dust.GetComponent<ParticleSystem>()!.ParticleCount);
        // the burst is made once: starting up in the scene does not play it a second time
        host.RunFrame();
        Assert.Equal(60, puff.GetComponent<ParticleSystem>()!.ParticleCount);
        Assert.Equal(6, dust.GetComponent<ParticleSystem>()!.ParticleCount);
        host.RunFrames(30);
        Assert.True(Node.Alive(puff) && Node.Alive(dust));
        host.RunFrames(50);
        Assert.False(Node.Alive(puff));
        Assert.False(Node.Alive(dust));
        // both share the run's one smoke material
        Assert.Same(puffMaterial, dustMaterial);
    }

    [Fact]
    public void TheTwentyFifthConstructionPuffReusesTheFirstEmitterAndLeavesItsLastPuffWhereItWas()
    {
        using var host = new HeadlessHost();
        var fx = ConstructionEffects.On(host.Scene.Create("Crowd"));
        // Asking again on the same node returns the component already there, so callers share one
        // pool.
        Assert.Same(fx, ConstructionEffects.On(fx.Node));
        for (int i = 0; i < ConstructionEffects.PoolSize; i++) fx.Puff(new Vector3(i, 0, 0));
        // A full round of 24 puffs brings the index back to the first emitter.
        Assert.Equal(0, fx.next);
        Assert.All(fx.pool, p => Assert.Equal(9, p.ParticleCount));
        Assert.Equal(24, fx.Node.Children.Count(c => c.Name == "Construction dust"));

        fx.Puff(new Vector3(50, 0, 0));
        var first = fx.pool[0];
        Assert.Equal(1, fx.next);
        Assert.Equal(new Vector3(50, 0, 0), first.Node.Position);
        Assert.Equal(18, first.ParticleCount);
        // The emitter has moved to x = 50, yet its nine older motes are still near 0: motes keep
        // their place in the world and do not follow the node.
        Assert.Equal(9, first.Particles.Count(p => p.Position.X < 1));
        // at most 18 a emitter: a third puff on it waits for room
        for (int i = 0; i < ConstructionEffects.PoolSize; i++) fx.Puff(Vector3.Zero);
        // The index stood at 1, so the 24 puffs went to slots 1 to 23 and then once to slot 0,
        // which was already full.
        Assert.Equal(18, first.ParticleCount);
    }

    [Fact]
    public void TheTexturesAreClearAtTheirCornersAndDenseInTheMiddle()
    {
        var dot = ConstructionEffects.DustDot();
        var puff = BreedingScene.SoftPuff();
        Assert.Equal((32, 32), (dot.Width, dot.Height));
        Assert.Equal((64, 64), (puff.Width, puff.Height));
        foreach (var t in new[] { dot, puff })
        {
            int w = t.Width - 1;
            foreach (var (x, y) in new[] { (0, 0), (w, 0), (0, w), (w, w) }) Assert.Equal(0, t[x, y].A);
            Assert.False(t.Repeat);
            Assert.False(t.Mipmaps);
        }
        // The middle of a 32-wide texture lies at 15.5, between texels, so these four are equally
        // far from it, about 0.707, and share one alpha.
        foreach (var (x, y) in new[] { (15, 15), (16, 15), (15, 16), (16, 16) })
            Assert.Equal(0.954f, dot[x, y].A, 3);
        Assert.InRange(puff[32, 32].A, 0.97f, 1f);
        // the rim is ragged: the same distance from the middle is denser in some directions than in others
        var rim = Enumerable.Range(0, 32).Select(k =>
        {
            float a = k * MathF.Tau / 32;
            // Samples 32 directions on a circle of radius 26 round the middle at 31.5; a perfectly
            // round puff would hardly vary along it.
            return puff[(int)(31.5f + 26 * MathF.Cos(a)), (int)(31.5f + 26 * MathF.Sin(a))].A;
        }).ToList();
        Assert.True(rim.Max() - rim.Min() > 0.02f, $"rim alpha {rim.Min()} to {rim.Max()}");
        // Each alpha is a whole number of 255ths, so storing it in eight bits loses nothing.
        Assert.All(puff.Pixels, p => Assert.Equal(MathF.Round(p.A * 255), p.A * 255, 3));
    }
}
