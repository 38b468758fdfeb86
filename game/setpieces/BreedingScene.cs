using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The breeding set piece. Stand-in: only makes its scene object, which removes itself.</summary>
public sealed class BreedingScene : GameView
{
    public BreedResult? result;

    public static BreedingScene Play(GameContext game, BreedResult result) =>
        game.Attach(game.Scene.Create("Breeding scene"), new BreedingScene { result = result });

    protected override void OnFrame() => Node.Destroy();

    private static Material? dustMaterial;

    /// <summary>A small burst of six dust motes at a world point; the object removes itself when they are gone.</summary>
    public static void Dust(Scene scene, Vector3 at)
    {
        var node = scene.Create("Dust");
        node.Position = at;
        var ps = node.AddComponent<ParticleSystem>();
        ps.Stop(clear: true);
        ps.Duration = 0.2f; ps.Loop = false;
        ps.StartLifetime = (0.7f, 0.7f); ps.StartSpeed = (0.15f, 0.45f); ps.StartSize = (0.12f, 0.26f);
        ps.StartColor = new ColorF(0.93f, 0.87f, 0.78f, 0.75f);
        ps.GravityModifier = -0.04f;
        ps.RateOverTime = 0;
        ps.Bursts.Add(new Burst(0, 6));
        ps.Shape = EmitShape.Hemisphere; ps.ShapeRadius = 0.12f;
        ps.SizeOverLifetime = t => 0.7f + 0.8f * t;
        ps.ColorOverLifetime = t => new ColorF(1, 1, 1, 0.8f * (1 - t));
        ps.StopAction = StopAction.Destroy;
        ps.Material = dustMaterial ??= DustMaterial();
        ps.Play();
    }

    private static Material DustMaterial()
    {
        var tex = new Texture(32, 32, "Dust") { Repeat = false, Mipmaps = false };
        var px = new ColorF[32 * 32];
        for (int i = 0; i < 32; i++)
            for (int j = 0; j < 32; j++)
            {
                float u = (j + 0.5f) / 16 - 1, v = (i + 0.5f) / 16 - 1;
                float d = Math.Clamp(1 - MathF.Sqrt(u * u + v * v), 0, 1);
                px[i * 32 + j] = new ColorF(1, 1, 1, d * d * (3 - 2 * d));
            }
        tex.SetPixels(px);
        return new Material { Name = "Dust", Texture = tex, Shading = ShadingModel.Unlit, Transparent = true }.Freeze();
    }

    /// <summary>Whether the cat is a parent in a running breeding scene (its look is the scene's meanwhile).</summary>
    public static bool Busy(string? catId) => false;

    /// <summary>A one-shot smoke puff at the point (a cook's pan, a birth): amount × 60 soft grey motes sized by scale.</summary>
    public static void Puff(GameContext game, Vector3 at, float amount, float scale)
    {
        int count = Math.Clamp((int)MathF.Round(amount * 60), 0, 600);
        if (count == 0) return;
        var node = game.Scene.Create("Puff");
        node.Position = at;
        var ps = node.AddComponent<ParticleSystem>();
        ps.Stop(clear: true);
        ps.Duration = 0.2f; ps.Loop = false;
        ps.StartLifetime = (0.6f, 1.1f); ps.StartSpeed = (0.2f, 0.6f); ps.StartSize = (0.25f * scale, 0.55f * scale);
        ps.StartColor = new ColorF(0.94f, 0.92f, 0.9f, 0.7f);
        ps.GravityModifier = -0.08f;
        ps.RateOverTime = 0;
        ps.Bursts.Add(new Burst(0, count));
        ps.Shape = EmitShape.Hemisphere; ps.ShapeRadius = 0.1f;
        ps.SizeOverLifetime = PuffGrowth;
        ps.ColorOverLifetime = PuffFade;
        ps.StopAction = StopAction.Destroy;
        ps.Material = dustMaterial ??= DustMaterial();
        ps.Play();
    }

    private static readonly Func<float, float> PuffGrowth = t => 0.6f + 1.2f * t;
    private static readonly Func<float, ColorF> PuffFade = t => new ColorF(1, 1, 1, 0.75f * (1 - t));
}
