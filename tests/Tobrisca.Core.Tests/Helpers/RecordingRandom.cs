using Tobrisca.Core;

namespace Tobrisca.Core.Tests.Helpers;

/// <summary>Wraps a source and logs every draw, so tests can check the order and kind of draws.</summary>
public sealed class RecordingRandom(IRandom inner) : IRandom
{
    public readonly record struct Draw(string Call, int MaxExclusive, double Value);

    public List<Draw> Draws { get; } = new();

    /// <summary>The calls as text, e.g. "NextDouble", "Next(5)".</summary>
    public IEnumerable<string> Calls => Draws.Select(d => d.Call == "Next" ? $"Next({d.MaxExclusive})" : d.Call);

    public double NextDouble()
    {
        double v = inner.NextDouble();
        Draws.Add(new Draw("NextDouble", 0, v));
        return v;
    }

    public int Next(int maxExclusive)
    {
        int v = inner.Next(maxExclusive);
        Draws.Add(new Draw("Next", maxExclusive, v));
        return v;
    }
}
