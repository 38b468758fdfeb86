using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// Building dust: builders puff many times a second, so a fixed pool of emitters is used in turn and a puff makes
/// nothing. Particles live in world space, so an emitter moved to the next puff leaves its last one fading behind.
/// </summary>
public sealed class ConstructionEffects : Component
{
    public const int PoolSize = 24;
    public const int PerPuff = 9;
    public const int MaxPerEmitter = 18;

    public readonly ParticleSystem[] pool = new ParticleSystem[PoolSize];
    public Material? material;
    public Texture? texture;
    /// <summary>The emitter the next puff uses.</summary>
    public int next;
    private bool built;

    /// <summary>The node's dust pool, added on first use (the crowd's node carries it).</summary>
    public static ConstructionEffects On(Node node) => node.GetComponent<ConstructionEffects>() ?? node.AddComponent<ConstructionEffects>();

    protected override void OnCreated() => Build();

    /// <summary>Nine dust motes at a world point from the next emitter of the pool.</summary>
    public void Puff(Vector3 at)
    {
        Build();
        var ps = pool[next];
        next = (next + 1) % PoolSize;
        ps.Node.Position = at;
        if (!ps.IsPlaying) ps.Play();
        ps.Emit(PerPuff);
    }

    /// <summary>A 32 × 32 dot whose alpha falls off linearly from the middle to nothing at the edge.</summary>
    public static Texture DustDot()
    {
        var tex = new Texture(32, 32, "Construction dust") { Repeat = false, Mipmaps = false };
        var px = tex.Pixels;
        for (int i = 0; i < 32; i++)
            for (int j = 0; j < 32; j++)
            {
                float di = i - 15.5f, dj = j - 15.5f;
                px[i * 32 + j] = new ColorF(1, 1, 1, Math.Clamp(1 - MathF.Sqrt(di * di + dj * dj) / 15.5f, 0, 1));
            }
        tex.Apply();
        return tex;
    }

    private void Build()
    {
        if (built) return;
        built = true;
        texture = DustDot();
        material = new Material { Name = "Construction dust", Texture = texture, Shading = ShadingModel.Unlit, Transparent = true };
        var random = new Random(17);
        for (int i = 0; i < PoolSize; i++)
        {
            var n = Node.CreateChild("Construction dust");
            var ps = n.AddComponent<ParticleSystem>();
            ps.PlayOnCreate = false;
            ps.Stop(clear: true);
            ps.Seed(random.Next());
            ps.Loop = false;
            ps.MaxParticles = MaxPerEmitter;
            ps.StartLifetime = (0.5f, 0.85f);
            ps.StartSpeed = (0.15f, 0.4f);
            ps.StartSize = (0.18f, 0.36f);
            ps.StartColor = new ColorF(0.84f, 0.7f, 0.52f, 0.85f);
            ps.GravityModifier = -0.03f;
            ps.RateOverTime = 0;
            ps.Shape = EmitShape.Hemisphere; ps.ShapeRadius = 0.1f;
            ps.SizeOverLifetime = Growth;
            ps.ColorOverLifetime = Fade;
            ps.Material = material;
            pool[i] = ps;
        }
    }

    private static readonly Func<float, float> Growth = t => 0.6f + 0.9f * t;
    private static readonly Func<float, ColorF> Fade = t => new ColorF(1, 1, 1, 0.9f * (1 - t));

    protected override void OnDestroyed()
    {
        texture?.Release();
        texture = null;
        material = null;
    }
}
