using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// Bursts that come many times a minute (a running cat's paws, a cook's pan) drawn from one pool of emitters per
/// kind in the scene, used in turn, so a burst makes nothing. Particles live in the world, so an emitter moved on
/// leaves its last motes fading where they were.
/// </summary>
public sealed class PuffPool : Component
{
    public const int PoolSize = 16;

    private readonly ParticleSystem[] pool = new ParticleSystem[PoolSize];
    private Material? material;
    private Action<ParticleSystem>? style;
    private int perPuff, next;

    /// <summary>How many bursts were made (for checks).</summary>
    public int Made { get; private set; }

    /// <summary>The dust of a running cat's paws: six pale motes.</summary>
    public static PuffPool PawDust(Scene scene, Material material) => Of(scene, "Paw dust", material, 6, DustStyle);

    /// <summary>A cook's puff of smoke at the pan: the small white cloud of a 0.35 puff at scale 0.4.</summary>
    public static PuffPool CookSmoke(Scene scene, Material material) => Of(scene, "Cook smoke", material, Puffs.PuffCount(0.35f), SmokeStyle);

    private static PuffPool Of(Scene scene, string name, Material material, int perPuff, Action<ParticleSystem> style)
    {
        foreach (var root in scene.Roots)
            if (root.Name == name && !root.DestroyPending && root.GetComponent<PuffPool>() is { IsDestroyed: false } kept) return kept;
        var made = scene.Create(name).AddComponent<PuffPool>();
        (made.material, made.perPuff, made.style) = (material, perPuff, style);
        return made;
    }

    /// <summary>Makes the emitters now (when the house is built), so the first burst makes nothing in a frame.</summary>
    public PuffPool Ready()
    {
        if (pool[0] is null) Build();
        return this;
    }

    /// <summary>One burst at a world point from the next emitter, its motes turned by a number of degrees about the up axis.</summary>
    public void Puff(Vector3 at, int turn = 0)
    {
        if (pool[0] is null) Build();
        var ps = pool[next];
        next = (next + 1) % PoolSize;
        ps.Node.Position = at;
        ps.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn % 360 * (MathF.PI / 180));
        if (!ps.IsPlaying) ps.Play();
        ps.Emit(perPuff);
        Made++;
    }

    private void Build()
    {
        var random = new Random(23);
        for (int i = 0; i < PoolSize; i++)
        {
            var ps = Node.CreateChild(Node.Name).AddComponent<ParticleSystem>();
            ps.PlayOnCreate = false;
            ps.Stop(clear: true);
            ps.Seed(random.Next());
            ps.Loop = false;
            ps.MaxParticles = 2 * Math.Max(1, perPuff);
            ps.RateOverTime = 0;
            style!(ps);
            ps.Material = material;
            ps.Reserve();
            pool[i] = ps;
        }
    }

    private static readonly Action<ParticleSystem> DustStyle = ps =>
    {
        ps.StartLifetime = (0.7f, 0.7f); ps.StartSpeed = (0.15f, 0.45f); ps.StartSize = (0.12f, 0.26f);
        ps.StartColor = new ColorF(0.93f, 0.87f, 0.78f, 0.75f);
        ps.GravityModifier = -0.04f;
        ps.Shape = EmitShape.Hemisphere; ps.ShapeRadius = 0.12f;
        ps.SizeOverLifetime = t => 0.7f + 0.8f * t;
        ps.ColorOverLifetime = t => new ColorF(1, 1, 1, 0.8f * (1 - t));
    };

    private static readonly Action<ParticleSystem> SmokeStyle = ps =>
    {
        const float scale = 0.4f;
        ps.StartLifetime = (0.9f, 0.9f);
        ps.StartSpeed = (1.6f * scale, 1.6f * scale);
        ps.StartSize = (0.4f * scale, 0.8f * scale);
        ps.StartColor = ColorF.White;
        ps.GravityModifier = -0.15f;
        ps.Shape = EmitShape.Sphere; ps.ShapeRadius = 0.2f * scale;
        ps.SizeOverLifetime = t => 0.6f + 1.0f * t;
        // alpha 1 → 0.8 over the first half, then out
        ps.ColorOverLifetime = t => new ColorF(1, 1, 1, t < 0.5f ? 1 - 0.4f * t : 1.6f * (1 - t));
    };
}
