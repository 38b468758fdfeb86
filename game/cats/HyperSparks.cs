using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// Sparks around a cat at a boosted station: a few bright motes burst from its head several times a second while
/// the boost lasts, big enough to read from the house view. A fixed pool of emitters is used in turn, so a burst
/// makes nothing; the motes live in world space and fade where they were thrown.
/// </summary>
public sealed class HyperSparks : Component
{
    public const int PoolSize = 12;
    public const int PerBurst = 8;
    public const float Every = 0.18f;

    private readonly ParticleSystem[] pool = new ParticleSystem[PoolSize];
    private Material? material;
    private Texture? texture;
    private int next;
    private float timer;
    private bool built;

    /// <summary>Bursts thrown since the component was made, for tests.</summary>
    public int Bursts { get; private set; }

    /// <summary>The node's spark pool, added on first use (the crowd's node carries it).</summary>
    public static HyperSparks On(Node node) => node.GetComponent<HyperSparks>() ?? node.AddComponent<HyperSparks>();

    /// <summary>A cat sparks while it works at a station whose boost has time left.</summary>
    public static bool Sparks(CatCrowd.Agent a) => a.working && a.station is { hyperSeconds: > 0 };

    /// <summary>Every <see cref="Every"/> seconds, one burst at the head of each shown cat that sparks.</summary>
    public void Step(IReadOnlyList<CatCrowd.Agent> agents, float dt)
    {
        timer -= dt;
        if (timer > 0) return;
        timer = Every;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!Sparks(a) || a.go is not { IsDestroyed: false, ActiveInHierarchy: true } go) continue;
            Burst(go.Position + new Vector3(0, 0.35f, 0));
        }
    }

    /// <summary>One burst of sparks at a world point from the next emitter of the pool.</summary>
    public void Burst(Vector3 at)
    {
        Build();
        var ps = pool[next];
        next = (next + 1) % PoolSize;
        ps.Node.Position = at;
        if (!ps.IsPlaying) ps.Play();
        ps.Emit(PerBurst);
        Bursts++;
    }

    private void Build()
    {
        if (built) return;
        built = true;
        texture = ConstructionEffects.DustDot();
        material = new Material { Name = "Hyper sparks", Texture = texture, Shading = ShadingModel.Unlit, Transparent = true };
        var random = new Random(23);
        for (int i = 0; i < PoolSize; i++)
        {
            var n = Node.CreateChild("Hyper sparks");
            var ps = n.AddComponent<ParticleSystem>();
            ps.PlayOnCreate = false;
            ps.Stop(clear: true);
            ps.Seed(random.Next());
            ps.Loop = false;
            ps.MaxParticles = 2 * PerBurst;
            ps.StartLifetime = (0.5f, 0.8f);
            ps.StartSpeed = (1.1f, 1.9f);
            ps.StartSize = (0.2f, 0.34f);
            ps.StartColor = new ColorF(1f, 0.86f, 0.25f, 1);
            ps.GravityModifier = 0.35f;
            ps.RateOverTime = 0;
            ps.Shape = EmitShape.Hemisphere; ps.ShapeRadius = 0.12f;
            ps.SizeOverLifetime = Shrink;
            ps.ColorOverLifetime = Fade;
            ps.Material = material;
            pool[i] = ps;
        }
    }

    private static readonly Func<float, float> Shrink = t => 1 - 0.6f * t;
    // white-hot at first, then the spark's own yellow fading out
    private static readonly Func<float, ColorF> Fade = t => new ColorF(1, 1 - 0.2f * t, 1 - 0.7f * t, 1 - t * t);

    protected override void OnDestroyed()
    {
        texture?.Release();
        texture = null;
        material = null;
    }
}
