using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The dust a running cat's paws kick up: every running cat near the camera puffs a few times a second, so the
/// scene keeps one pool of emitters used in turn and a puff makes nothing. Particles live in the world, so an
/// emitter moved on leaves its last motes fading where they were.
/// </summary>
public sealed class PawDust : Component
{
    public const int PoolSize = 16;
    public const int PerPuff = 6;
    private const string NodeName = "Paw dust";

    private readonly ParticleSystem[] pool = new ParticleSystem[PoolSize];
    private Material? material;
    private int next;

    /// <summary>How many puffs were made (for checks).</summary>
    public int Made { get; private set; }

    /// <summary>The scene's paw dust (made on first use, drawn with the material given then).</summary>
    public static PawDust Of(Scene scene, Material material)
    {
        foreach (var root in scene.Roots)
            if (root.Name == NodeName && !root.DestroyPending && root.GetComponent<PawDust>() is { IsDestroyed: false } kept) return kept;
        var dust = scene.Create(NodeName).AddComponent<PawDust>();
        dust.material = material;
        return dust;
    }

    /// <summary>Six dust motes at a world point from the next emitter.</summary>
    public void Puff(Vector3 at)
    {
        if (pool[0] is null) Build();
        var ps = pool[next];
        next = (next + 1) % PoolSize;
        ps.Node.Position = at;
        if (!ps.IsPlaying) ps.Play();
        ps.Emit(PerPuff);
        Made++;
    }

    private void Build()
    {
        var random = new Random(23);
        for (int i = 0; i < PoolSize; i++)
        {
            var ps = Node.CreateChild(NodeName).AddComponent<ParticleSystem>();
            ps.PlayOnCreate = false;
            ps.Stop(clear: true);
            ps.Seed(random.Next());
            ps.Loop = false;
            ps.MaxParticles = 2 * PerPuff;
            ps.StartLifetime = (0.7f, 0.7f); ps.StartSpeed = (0.15f, 0.45f); ps.StartSize = (0.12f, 0.26f);
            ps.StartColor = new ColorF(0.93f, 0.87f, 0.78f, 0.75f);
            ps.GravityModifier = -0.04f;
            ps.RateOverTime = 0;
            ps.Shape = EmitShape.Hemisphere; ps.ShapeRadius = 0.12f;
            ps.SizeOverLifetime = Growth;
            ps.ColorOverLifetime = Fade;
            ps.Material = material;
            pool[i] = ps;
        }
    }

    private static readonly Func<float, float> Growth = t => 0.7f + 0.8f * t;
    private static readonly Func<float, ColorF> Fade = t => new ColorF(1, 1, 1, 0.8f * (1 - t));
}
