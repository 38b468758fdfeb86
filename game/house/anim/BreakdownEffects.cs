using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// Particles for what breaks: sparks with a flashing light from a torn cable and a jet that bounces on the floor
/// from a burst pipe. Both aim toward the open front of the room and live as long as their breakdown's holder.
/// </summary>
public static class BreakdownEffects
{
    /// <summary>One spark cycle: a burst and a flash at its start.</summary>
    public const float SparkCycle = HouseMeasures.SparkCycle;
    public const float FlashPeak = 3.5f;
    public const string MaterialName = "Breakdown particles";

    /// <summary>A new additive soft-dot material for the breakdown particles; the house's breakdowns make one and share it.</summary>
    public static Material ParticleMaterial() => new Material
    {
        Name = MaterialName, Shading = ShadingModel.Unlit, Texture = RoundDot(), Transparent = true, Additive = true,
        RenderQueueOverride = 3100,
    }.Freeze();

    /// <summary>A 32 × 32 white dot whose alpha falls smoothly from the middle to nothing at the rim.</summary>
    public static Texture RoundDot()
    {
        var tex = new Texture(32, 32, "Round dot") { Repeat = false, Mipmaps = false, Filter = TextureFilter.Bilinear };
        var px = tex.Pixels;
        for (int i = 0; i < 32; i++)
            for (int j = 0; j < 32; j++)
            {
                float u = (j + 0.5f) / 32 * 2 - 1, v = (i + 0.5f) / 32 * 2 - 1;
                float d = Math.Clamp(1 - MathF.Sqrt(u * u + v * v), 0, 1);
                px[i * 32 + j] = new ColorF(1, 1, 1, Puffs.Byte(d * d * (3 - 2 * d)));
            }
        tex.Apply();
        return tex;
    }

    // the engine's cone opens along +y; these turns point it at the front (−z), tilted up by the given degrees
    private static Quaternion Aim(float upDegrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, -(90 - upDegrees) * MathF.PI / 180);

    /// <summary>Sparks under the parent at a local point, 0.12 toward the front, with a light flashing every cycle.</summary>
    public static Node Sparks(Node parent, Vector3 at, Material material)
    {
        var n = parent.CreateChild("Sparks");
        n.LocalPosition = at + new Vector3(0, 0, -0.12f);
        n.LocalRotation = Aim(20);
        var ps = n.AddComponent<ParticleSystem>();
        ps.PlayOnCreate = false; // played below, once
        ps.Stop(clear: true);
        ps.Seed(StableSeed(parent, at));
        ps.Duration = SparkCycle; ps.Loop = true;
        ps.StartLifetime = (0.25f, 0.6f);
        ps.StartSpeed = (1.2f, 3.2f);
        ps.StartSize = (0.07f, 0.15f);
        ps.StartColor = new ColorF(1, 0.95f, 0.4f, 1);
        ps.StartColorAlt = new ColorF(1, 0.55f, 0.1f, 1);
        ps.GravityModifier = 1.6f;
        ps.MaxParticles = 120;
        ps.RateOverTime = 14;
        ps.Bursts.Add(new Burst(0, 24, 36));
        ps.StartRotation = (0, 360);
        ps.Shape = EmitShape.Cone; ps.ConeAngle = 55; ps.ShapeRadius = 0.02f;
        ps.SizeOverLifetime = Shrink;
        ps.Material = material;

        var ln = n.CreateChild("Spark light");
        var light = ln.AddComponent<PointLight>();
        light.Color = new ColorF(1, 0.85f, 0.45f, 1);
        light.Range = 3;
        light.Intensity = 0;
        n.AddComponent<SparkFlash>().flash = light;
        ps.Play();
        return n;
    }

    /// <summary>A steady jet under the parent at a local point that bounces on a floor plane 0.4 below the spot.</summary>
    public static Node Leak(Node parent, Vector3 at, Material material)
    {
        var n = parent.CreateChild("Leak");
        n.LocalPosition = at + new Vector3(0, 0, -0.12f);
        n.LocalRotation = Aim(35);
        var ps = n.AddComponent<ParticleSystem>();
        ps.PlayOnCreate = false; // played below, once
        ps.Stop(clear: true);
        ps.Seed(StableSeed(parent, at));
        ps.Loop = true;
        ps.StartLifetime = (0.45f, 0.7f);
        ps.StartSpeed = (1.8f, 2.6f);
        ps.StartSize = (0.04f, 0.09f);
        ps.StartColor = new ColorF(0.55f, 0.8f, 1, 0.85f);
        ps.StartColorAlt = new ColorF(0.8f, 0.93f, 1, 0.7f);
        ps.GravityModifier = 1.4f;
        ps.MaxParticles = 400;
        ps.RateOverTime = 110;
        ps.Shape = EmitShape.Cone; ps.ConeAngle = 8; ps.ShapeRadius = 0.03f;
        var plane = parent.CreateChild("Floor plane");
        plane.LocalPosition = new Vector3(at.X, at.Y - 0.4f, at.Z);
        ps.CollisionPlaneY = plane.Position.Y;
        ps.Bounce = 0.25f;
        ps.LifetimeLoss = 0.6f;
        ps.Material = material;
        ps.Play();
        return n;
    }

    private static readonly Func<float, float> Shrink = t => 1 - t;

    private static int StableSeed(Node parent, Vector3 at) =>
        (int)StableHash.Of(parent.Name) ^ (int)(at.X * 131) ^ (int)(at.Y * 977);

    /// <summary>The flash of light at each burst of sparks: full for 0.08 s, then out by 0.2 s, dark for the rest.</summary>
    public static float FlashAt(float t)
    {
        float c = t % SparkCycle;
        if (c < 0) c += SparkCycle;
        if (c < 0.08f) return FlashPeak;
        if (c < 0.2f) return FlashPeak * (1 - (c - 0.08f) / 0.12f);
        return 0;
    }

    /// <summary>Drives the sparks' light with the cycle of their bursts.</summary>
    public sealed class SparkFlash : Component
    {
        public PointLight? flash;
        public float t;

        protected override void OnFrame()
        {
            if (flash is null || flash.IsDestroyed) return;
            t += Time.DeltaTime;
            flash.Intensity = SceneLook.Lit(FlashAt(t));
        }
    }
}
