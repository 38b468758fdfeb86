namespace Tobrisca.Core;

/// <summary>The only random source of the rules layer; the order of draws is part of the behaviour.</summary>
public interface IRandom
{
    /// <summary>A double in [0, 1).</summary>
    double NextDouble();

    /// <summary>An int in [0, maxExclusive) for maxExclusive of 1 or more; 0 for 0.</summary>
    int Next(int maxExclusive);
}

/// <summary><see cref="IRandom"/> over the standard generator; a seed makes runs repeat.</summary>
public sealed class SystemRandom : IRandom
{
    readonly System.Random rng;

    public SystemRandom() => rng = new System.Random();

    // System.Random(int) uses the legacy seeded algorithm, stable across runs and .NET versions.
    public SystemRandom(int seed) => rng = new System.Random(seed);

    public double NextDouble() => rng.NextDouble();

    public int Next(int maxExclusive) => rng.Next(maxExclusive);
}
