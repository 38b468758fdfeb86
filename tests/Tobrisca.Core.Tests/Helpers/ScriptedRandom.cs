using Tobrisca.Core;
using Xunit.Sdk;

namespace Tobrisca.Core.Tests.Helpers;

/// <summary>
/// Returns queued draws in order. A draw of the wrong kind, a wrong maximum or a draw past the end
/// fails the test; <see cref="AssertDone"/> fails it when queued draws were never taken.
/// </summary>
public sealed class ScriptedRandom : IRandom
{
    readonly Queue<(bool isDouble, double value, int max)> queue = new();
    int drawn;

    /// <summary>Queues values for <see cref="NextDouble"/>.</summary>
    public ScriptedRandom Doubles(params double[] values)
    {
        foreach (var v in values)
        {
            if (v < 0 || v >= 1) throw new ArgumentOutOfRangeException(nameof(values), v, "NextDouble values lie in [0, 1).");
            queue.Enqueue((true, v, 0));
        }
        return this;
    }

    /// <summary>Queues a value for <see cref="Next"/>; <paramref name="expectedMax"/> of -1 accepts any maximum.</summary>
    public ScriptedRandom Int(int value, int expectedMax = -1)
    {
        queue.Enqueue((false, value, expectedMax));
        return this;
    }

    public int Remaining => queue.Count;

    public double NextDouble()
    {
        var d = Take("NextDouble()");
        if (!d.isDouble) throw new XunitException($"Draw {drawn}: NextDouble() called where Next was scripted.");
        return d.value;
    }

    public int Next(int maxExclusive)
    {
        var d = Take($"Next({maxExclusive})");
        if (d.isDouble) throw new XunitException($"Draw {drawn}: Next({maxExclusive}) called where NextDouble was scripted.");
        if (d.max >= 0 && d.max != maxExclusive)
            throw new XunitException($"Draw {drawn}: Next({maxExclusive}) called where Next({d.max}) was scripted.");
        int v = (int)d.value;
        if (maxExclusive == 0 ? v != 0 : v < 0 || v >= maxExclusive)
            throw new XunitException($"Draw {drawn}: scripted {v} is outside Next({maxExclusive}).");
        return v;
    }

    (bool isDouble, double value, int max) Take(string call)
    {
        drawn++;
        if (queue.Count == 0) throw new XunitException($"Draw {drawn}: unexpected {call}; no draws left in the script.");
        return queue.Dequeue();
    }

    public void AssertDone()
    {
        if (queue.Count > 0) throw new XunitException($"{queue.Count} scripted draw(s) were never taken (after {drawn} draws).");
    }
}
