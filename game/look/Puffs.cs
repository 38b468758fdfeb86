using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The one-shot smoke and dust bursts every scene shares: a cat appearing or vanishing, a fight cloud, a birth, a
// pack opening, a cook's pan, a running cat's paws. Each burst is a new object that removes itself once its
// particles are gone. They sit below the cats and the set pieces, so both make them without naming each other.
public static class Puffs
{
    /// <summary>A new soft smoke material; the run's palette makes one and every puff and dust burst of the run shares it.</summary>
    public static Material PuffMaterial() => new Material
    {
        Name = "Smoke puff", Texture = SoftPuff(), Shading = ShadingModel.Unlit, Transparent = true,
    }.Freeze();

    /// <summary>Smoke at a world point: trunc(amount × 60) white motes that rise and fade, sizes and speed by scale.</summary>
    public static ParticleSystem? Puff(GameContext game, Vector3 at, float amount, float scale)
    {
        int count = PuffCount(amount);
        if (count == 0) return null;
        var node = game.Scene.Create("Smoke puff");
        node.Position = at;
        var ps = node.AddComponent<ParticleSystem>();
        ps.PlayOnCreate = false; // played below, once
        ps.Stop(clear: true);
        ps.Seed(game.Random.Next());
        ps.Duration = 0.5f; ps.Loop = false;
        ps.StartLifetime = (0.9f, 0.9f);
        ps.StartSpeed = (1.6f * scale, 1.6f * scale);
        ps.StartSize = (0.4f * scale, 0.8f * scale);
        ps.StartColor = ColorF.White;
        ps.GravityModifier = -0.15f;
        ps.RateOverTime = 0;
        ps.Bursts.Add(new Burst(0, count));
        ps.MaxParticles = Math.Max(count, 1);
        ps.Shape = EmitShape.Sphere; ps.ShapeRadius = 0.2f * scale;
        ps.SizeOverLifetime = PuffGrowth;
        ps.ColorOverLifetime = PuffFade;
        ps.StopAction = StopAction.Destroy;
        ps.Material = game.Palette.Puff;
        ps.Play();
        return ps;
    }

    /// <summary>How many motes a puff of that amount has: trunc(amount × 60), never negative, at most 600.</summary>
    public static int PuffCount(float amount) =>
        float.IsFinite(amount) ? Math.Clamp((int)(amount * 60), 0, 600) : 0;

    /// <summary>A small burst of six dust motes at a world point; the object removes itself when they are gone.</summary>
    public static ParticleSystem Dust(Scene scene, Vector3 at, Material material)
    {
        var node = scene.Create("Dust");
        node.Position = at;
        var ps = node.AddComponent<ParticleSystem>();
        ps.PlayOnCreate = false; // played below, once
        ps.Stop(clear: true);
        ps.Duration = 0.2f; ps.Loop = false;
        ps.StartLifetime = (0.7f, 0.7f); ps.StartSpeed = (0.15f, 0.45f); ps.StartSize = (0.12f, 0.26f);
        ps.StartColor = new ColorF(0.93f, 0.87f, 0.78f, 0.75f);
        ps.GravityModifier = -0.04f;
        ps.RateOverTime = 0;
        ps.Bursts.Add(new Burst(0, 6));
        ps.Shape = EmitShape.Hemisphere; ps.ShapeRadius = 0.12f;
        ps.SizeOverLifetime = DustGrowth;
        ps.ColorOverLifetime = DustFade;
        ps.StopAction = StopAction.Destroy;
        ps.Material = material;
        ps.Play();
        return ps;
    }

    private static readonly Func<float, float> PuffGrowth = t => 0.6f + 1.0f * t;
    // alpha 1 → 0.8 over the first half, then out
    private static readonly Func<float, ColorF> PuffFade = t => new ColorF(1, 1, 1, t < 0.5f ? 1 - 0.4f * t : 1.6f * (1 - t));
    private static readonly Func<float, float> DustGrowth = t => 0.7f + 0.8f * t;
    private static readonly Func<float, ColorF> DustFade = t => new ColorF(1, 1, 1, 0.8f * (1 - t));

    /// <summary>A 64 × 64 soft smoke blot whose rim is a little ragged (noise stretches the radius by up to 12 %).</summary>
    public static Texture SoftPuff()
    {
        var tex = new Texture(64, 64, "Smoke puff") { Repeat = false, Mipmaps = false, Filter = TextureFilter.Bilinear };
        var px = tex.Pixels;
        for (int i = 0; i < 64; i++)
            for (int j = 0; j < 64; j++)
            {
                float n = Noise.Smooth(0.11f * j + 3.7f, 0.11f * i + 1.3f);
                float u = (j + 0.5f) / 64 * 2 - 1, v = (i + 0.5f) / 64 * 2 - 1;
                float d = Math.Clamp(1 - MathF.Sqrt(u * u + v * v) / (0.88f + 0.12f * n), 0, 1);
                px[i * 64 + j] = new ColorF(1, 1, 1, Byte(d * d * (3 - 2 * d)));
            }
        tex.Apply();
        return tex;
    }

    // alpha stored as trunc(255 × s) so the texture holds exactly the bytes it uploads
    internal static float Byte(float s) => (int)(255 * Math.Clamp(s, 0, 1)) / 255f;
}
