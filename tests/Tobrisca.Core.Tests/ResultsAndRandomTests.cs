/*
 * Checks the small result types (OpResult, Check) and the random sources, both the seeded
 * SystemRandom and the two test doubles. ScriptedRandom hands out queued draws and throws when a
 * call does not fit its script; RecordingRandom wraps another source and logs what passes through.
 * Draws are consumed in order, so the sequence of calls in these tests matters.
 */
using Tobrisca.Core;
using Tobrisca.Core.Tests.Helpers;
using Xunit.Sdk;

namespace Tobrisca.Core.Tests;

public class ResultsAndRandomTests
{
    [Fact]
    public void ResultsAndChecksCarryTheirTexts()
    {
        var ok = OpResult.Ok(null, null);
        Assert.True(ok.ok);
        Assert.Null(ok.message);
        Assert.Null(ok.id);
        var made = OpResult.Ok("Pequeña: 2 h", "m3");
        Assert.Equal(("Pequeña: 2 h", "m3"), (made.message, made.id));
        var fail = OpResult.Fail("Faltan galletas");
        Assert.False(fail.ok);
        Assert.Equal("Faltan galletas", fail.message);
        Assert.Null(fail.id);

        Assert.Same(Check.Pass, Check.Pass);
        Assert.True(Check.Pass.ok);
        Assert.Null(Check.Pass.reason);
        var no = Check.Fail("No cabe");
        Assert.False(no.ok);
        Assert.Equal("No cabe", no.reason);
    }

    [Fact]
    public void SharedPassCannotBeChanged()
    {
        // Check.Pass is one shared instance, so a writable member would let one caller alter the
        // result that others see.
        foreach (var f in typeof(Check).GetFields())
            Assert.True(f.IsInitOnly || f.IsLiteral, $"Check.{f.Name} can be assigned");
        Assert.DoesNotContain(typeof(Check).GetProperties(), p => p.CanWrite);
    }

    [Fact]
    public void SeededSourcesRepeatAndSmallMaximaGiveZero()
    {
        var a = new SystemRandom(20261004);
        var b = new SystemRandom(20261004);
        for (int i = 0; i < 200; i++)
        {
            double d = a.NextDouble();
            Assert.Equal(d, b.NextDouble());
            // InRange includes both ends, and this upper bound is the largest double below 1, so a
            // draw of exactly 1.0 fails.
            Assert.InRange(d, 0.0, 0.9999999999999999);
            int n = a.Next(7);
            Assert.Equal(n, b.Next(7));
            Assert.InRange(n, 0, 6);
            Assert.Equal(0, a.Next(1));
            Assert.Equal(0, a.Next(0));
            // Makes the same calls on b that a has just made, so both stay in step even if a small
            // maximum uses up a draw.
            b.Next(1);
            b.Next(0);
        }
        var other = new SystemRandom(1);
        var seq = Enumerable.Range(0, 5).Select(_ => new SystemRandom(20261004).NextDouble()).Distinct();
        Assert.Single(seq);
        Assert.NotEqual(new SystemRandom(20261004).NextDouble(), other.NextDouble());

        var unseeded = new SystemRandom();
        Assert.InRange(unseeded.NextDouble(), 0.0, 0.9999999999999999);
        Assert.Equal(0, unseeded.Next(1));
    }

    [Fact]
    public void ScriptedRandomFailsOnUnexpectedWrongOrMissingDraws()
    {
        var r = new ScriptedRandom().Doubles(0.25).Int(2, 5);
        Assert.Equal(0.25, r.NextDouble());
        Assert.Equal(2, r.Next(5));
        r.AssertDone();
        Assert.Throws<XunitException>(() => r.NextDouble());

        // Four misfits: a double queued but an int asked for, a maximum of 3 where 4 was scripted,
        // a value of 3 not below the maximum 3, and a draw left unused.
        Assert.Throws<XunitException>(() => new ScriptedRandom().Doubles(0.5).Next(3));
        Assert.Throws<XunitException>(() => new ScriptedRandom().Int(1, 4).Next(3));
        Assert.Throws<XunitException>(() => new ScriptedRandom().Int(3).Next(3));
        Assert.Throws<XunitException>(() => new ScriptedRandom().Int(1).AssertDone());
    }

    [Fact]
    public void RecordingRandomLogsDrawsInOrder()
    {
        var rec = new RecordingRandom(new ScriptedRandom().Int(4).Doubles(0.5));
        Assert.Equal(4, rec.Next(10));
        Assert.Equal(0.5, rec.NextDouble());
        Assert.Equal(new[] { "Next(10)", "NextDouble" }, rec.Calls);
        Assert.Equal(4, rec.Draws[0].Value);
    }
}
