using System.Numerics;

namespace Tobrisca.Engine;

public enum EmitShape { Point, Cone, Sphere, Hemisphere }

/// <summary>What happens when a system has stopped and its last particle died.</summary>
public enum StopAction { None, Disable, Destroy }

/// <summary>A burst of particles at a time of the system's playback: a count drawn at random between Count and MaxCount (both included; a MaxCount below Count means exactly Count).</summary>
public readonly record struct Burst(float Time, int Count, int MaxCount = -1)
{
    /// <summary>The count a burst emits for a random number in 0..1.</summary>
    public int CountFor(double random) => MaxCount <= Count ? Count : Count + Math.Min((int)(random * (MaxCount - Count + 1)), MaxCount - Count);
}

/// <summary>A live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    /// <summary>The sprite's turn about the view axis, in degrees.</summary>
    public float Rotation;
    public ColorF StartColor;
    public float Size;
    public ColorF Color;
    public float Normalized => Lifetime > 0 ? Age / Lifetime : 1;
}

/// <summary>
/// CPU particles: bursts and a rate over time from a shape (emitting along the node's +y for cone and hemisphere),
/// size and colour over lifetime, gravity, a floor plane and a stop action. Simulated in world space in OnFrame.
/// </summary>
public sealed class ParticleSystem : Component
{
    private readonly List<Particle> live = [];
    private Random random = new(1);
    private float time;
    private float rateCarry;
    private int nextBurst;
    private bool playing;

    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnCreate { get; set; } = true;
    public (float min, float max) StartLifetime { get; set; } = (1f, 1f);
    public (float min, float max) StartSpeed { get; set; } = (1f, 1f);
    public (float min, float max) StartSize { get; set; } = (0.1f, 0.1f);
    /// <summary>Each sprite's turn at birth, in degrees, drawn between the bounds (sparks that do not all stand alike).</summary>
    public (float min, float max) StartRotation { get; set; } = (0f, 0f);
    public ColorF StartColor { get; set; } = ColorF.White;
    /// <summary>Second start colour: each particle picks a random mix of the two.</summary>
    public ColorF? StartColorAlt { get; set; }
    /// <summary>Multiplies the scene gravity (−9.81 on y).</summary>
    public float GravityModifier { get; set; }
    public float RateOverTime { get; set; }
    public List<Burst> Bursts { get; } = [];
    public int MaxParticles { get; set; } = 1000;
    public EmitShape Shape { get; set; } = EmitShape.Cone;
    /// <summary>Cone half angle in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; } = 0.1f;
    /// <summary>Size multiplier over normalised age, null for constant.</summary>
    public Func<float, float>? SizeOverLifetime { get; set; }
    /// <summary>Colour multiplier over normalised age, null for constant.</summary>
    public Func<float, ColorF>? ColorOverLifetime { get; set; }
    /// <summary>A horizontal plane at this world height that particles bounce on; null for none.</summary>
    public float? CollisionPlaneY { get; set; }
    public float Bounce { get; set; } = 0.3f;
    /// <summary>Share of remaining lifetime lost at each plane hit (0..1).</summary>
    public float LifetimeLoss { get; set; }
    public StopAction StopAction { get; set; }
    public Material? Material { get; set; }

    public int ParticleCount => live.Count;
    /// <summary>The live particles, read-only; walked with foreach (the renderer, every frame) it allocates nothing.</summary>
    public ParticleView Particles => new(live);
    public bool IsPlaying => playing;
    /// <summary>Playing or still holding particles.</summary>
    public bool IsAlive => playing || live.Count > 0;
    public float PlaybackTime => time;

    public void Seed(int seed) => random = new Random(seed);

    /// <summary>Makes room for <see cref="MaxParticles"/> now, so a kept emitter's first bursts grow no list in a frame.</summary>
    public void Reserve() => live.EnsureCapacity(MaxParticles);

    protected internal override void OnCreated()
    {
        if (PlayOnCreate) Play();
    }

    public void Play()
    {
        playing = true; time = 0; rateCarry = 0; nextBurst = 0;
        Bursts.Sort((a, b) => a.Time.CompareTo(b.Time));
        EmitBursts(0);
    }

    /// <summary>Stops emitting; live particles finish unless clear is set.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear) live.Clear();
    }

    /// <summary>Emits count particles at once (independent of playing).</summary>
    public void Emit(int count)
    {
        var world = Node.WorldMatrix;
        var rot = Node.Rotation;
        for (int i = 0; i < count && live.Count < MaxParticles; i++)
        {
            var (p, d) = SampleShape();
            var life = Range(StartLifetime);
            var size = Range(StartSize);
            float turn = StartRotation.min == StartRotation.max ? StartRotation.min : Range(StartRotation);
            var color = StartColorAlt is { } alt ? ColorF.Lerp(StartColor, alt, (float)random.NextDouble()) : StartColor;
            live.Add(new Particle
            {
                Position = Vector3.Transform(p, world),
                Velocity = Vector3.Transform(d, rot) * Range(StartSpeed),
                Lifetime = life, StartSize = size, Size = size, Rotation = turn, StartColor = color, Color = color,
            });
        }
    }

    /// <summary>Advances the system by dt seconds (called by OnFrame with the frame's scaled seconds).</summary>
    public void Simulate(float dt)
    {
        if (playing)
        {
            float t0 = time;
            time += dt;
            if (RateOverTime > 0)
            {
                rateCarry += RateOverTime * dt;
                int n = (int)rateCarry;
                rateCarry -= n;
                Emit(n);
            }
            EmitBursts(time);
            if (time >= Duration)
            {
                if (Loop) { time -= Duration; nextBurst = 0; EmitBursts(time); }
                else playing = false;
            }
            _ = t0;
        }
        var g = new Vector3(0, -9.81f * GravityModifier, 0);
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var p = live[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { live.RemoveAt(i); continue; }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            if (CollisionPlaneY is { } y && p.Position.Y < y && p.Velocity.Y < 0)
            {
                p.Position.Y = y;
                p.Velocity.Y = -p.Velocity.Y * Bounce;
                p.Lifetime -= (p.Lifetime - p.Age) * Math.Clamp(LifetimeLoss, 0, 1);
            }
            float k = p.Normalized;
            p.Size = p.StartSize * (SizeOverLifetime?.Invoke(k) ?? 1f);
            p.Color = ColorOverLifetime is null ? p.StartColor : p.StartColor * ColorOverLifetime(k);
            live[i] = p;
        }
        if (!playing && live.Count == 0 && StopAction != StopAction.None)
        {
            if (StopAction == StopAction.Destroy) Node.Destroy();
            else Enabled = false;
        }
    }

    protected internal override void OnFrame() => Simulate(Time.DeltaTime);

    private void EmitBursts(float upTo)
    {
        while (nextBurst < Bursts.Count && Bursts[nextBurst].Time <= upTo + 1e-6f)
        {
            var b = Bursts[nextBurst++];
            Emit(b.MaxCount > b.Count ? b.CountFor(random.NextDouble()) : b.Count);
        }
    }

    private float Range((float min, float max) r) => r.min + (r.max - r.min) * (float)random.NextDouble();

    private (Vector3 pos, Vector3 dir) SampleShape()
    {
        switch (Shape)
        {
            case EmitShape.Point:
                return (Vector3.Zero, RandomUnit());
            case EmitShape.Sphere:
            {
                var d = RandomUnit();
                return (d * ShapeRadius * MathF.Cbrt((float)random.NextDouble()), d);
            }
            case EmitShape.Hemisphere:
            {
                var d = RandomUnit();
                d.Y = MathF.Abs(d.Y);
                return (d * ShapeRadius * MathF.Cbrt((float)random.NextDouble()), d);
            }
            default:
            {
                // cone around +y: a point on the base disc, a direction within the half angle
                float a = (float)random.NextDouble() * MathF.Tau, r = ShapeRadius * MathF.Sqrt((float)random.NextDouble());
                var pos = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
                float half = ConeAngle * MathF.PI / 180f;
                float cosT = 1 - (float)random.NextDouble() * (1 - MathF.Cos(half));
                float sinT = MathF.Sqrt(MathF.Max(0, 1 - cosT * cosT));
                float b = (float)random.NextDouble() * MathF.Tau;
                return (pos, new Vector3(MathF.Cos(b) * sinT, cosT, MathF.Sin(b) * sinT));
            }
        }
    }

    private Vector3 RandomUnit()
    {
        float z = (float)random.NextDouble() * 2 - 1, a = (float)random.NextDouble() * MathF.Tau;
        float r = MathF.Sqrt(1 - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}

/// <summary>A read-only look at a system's live particles whose enumerator is a struct.</summary>
public readonly struct ParticleView(List<Particle> live) : IReadOnlyList<Particle>
{
    public int Count => live.Count;
    public Particle this[int index] => live[index];
    public List<Particle>.Enumerator GetEnumerator() => live.GetEnumerator();
    IEnumerator<Particle> IEnumerable<Particle>.GetEnumerator() => live.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => live.GetEnumerator();
}
