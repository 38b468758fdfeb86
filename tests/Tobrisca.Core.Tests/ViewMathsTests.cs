/*
 * Pins down the pure calculations behind three views: the timing of revealed speech, the splitting
 * of trim around obstacles, and the light and mood of the day cycle. In the speech tests,
 * RevealTimes produces the array that Shown, Duration and MouthOpen then read. The trim tests
 * cover finding free intervals and cutting a run into pieces separately. The day tests bring an
 * hour into one day, then look it up between neighbouring table keys. Bad input has a stated
 * result throughout: an empty or zero value, or an exception.
 */
namespace Tobrisca.Core.Tests;

public class GuideSpeechTests
{
    const float Tol = 1e-5f;

    /// <summary>
    /// Compares within a tolerance because the times are float sums; the lengths must match first,
    /// or the loop could miss extra entries.
    /// </summary>
    static void AssertTimes(float[] expected, float[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(MathF.Abs(expected[i] - actual[i]) < Tol, $"entry {i}: expected {expected[i]}, got {actual[i]}");
    }

    /// <summary>
    /// Entry i is the moment character i appears, at 0.1 s a character for rate 10. A sentence mark
    /// or ellipsis adds 0.38 s before the next character, a comma or semicolon 0.16 s: in "a, b"
    /// the space comes at 0.1 + 0.1 + 0.16 = 0.36. The dot in "3.5" adds nothing, and spaces take a
    /// slot of their own.
    /// </summary>
    [Theory]
    [InlineData("Hola.", new[] { 0f, 0.1f, 0.2f, 0.3f, 0.4f })]
    [InlineData("Sí. Ya", new[] { 0f, 0.1f, 0.2f, 0.68f, 0.78f, 0.88f })]
    [InlineData("a, b", new[] { 0f, 0.1f, 0.36f, 0.46f })]
    [InlineData("3.5", new[] { 0f, 0.1f, 0.2f })]
    [InlineData("x\u2026 y", new[] { 0f, 0.1f, 0.58f, 0.68f })]
    [InlineData("Va; ya", new[] { 0f, 0.1f, 0.2f, 0.46f, 0.56f, 0.66f })]
    public void RevealTimesAddPausesAfterMarks(string text, float[] expected) =>
        AssertTimes(expected, GuideSpeech.RevealTimes(text, 10f));

    [Fact]
    public void SentencePauseFallsAfterTheClosingMarkNotTheQuestionMark()
    {
        // "¿Qué?!» Bien": the run "?!" and the closer "»" end the sentence; the pause follows "»" (index 6).
        var t = GuideSpeech.RevealTimes("¿Qué?!» Bien", 10f);
        Assert.Equal(0.1f, t[5] - t[4], Tol);   // after "?"
        Assert.Equal(0.1f, t[6] - t[5], Tol);   // after "!"
        Assert.Equal(0.48f, t[7] - t[6], Tol);  // after "»"
        Assert.Equal(0.1f, t[8] - t[7], Tol);
    }

    [Fact]
    public void SentenceMarkFollowedByALetterAddsNoPause()
    {
        var t = GuideSpeech.RevealTimes("a.b", 10f);
        AssertTimes([0f, 0.1f, 0.2f], t);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void NoTextGivesNoTimes(string? text) => Assert.Empty(GuideSpeech.RevealTimes(text, 45f));

    /// <summary>
    /// NaN needs its own case because a plain "rate &lt;= 0" test is false for it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void RefusesABadRate(float rate)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => GuideSpeech.RevealTimes("Hola", rate));
        Assert.Equal("lettersPerSecond", e.ParamName);
    }

    /// <summary>
    /// Shown counts the entries not later than the elapsed time, so t[2] itself already gives 3
    /// characters. Past the end the count stops at the text's length.
    /// </summary>
    [Fact]
    public void ShownCountsLettersAtOrBeforeTheElapsedTime()
    {
        var t = GuideSpeech.RevealTimes("Hola.", 10f);
        Assert.Equal(0, GuideSpeech.Shown(t, -0.01f));
        Assert.Equal(1, GuideSpeech.Shown(t, 0f));
        Assert.Equal(3, GuideSpeech.Shown(t, t[2]));
        Assert.Equal(3, GuideSpeech.Shown(t, t[3] - 0.001f));
        Assert.Equal(5, GuideSpeech.Shown(t, 99f));
        Assert.Equal(0, GuideSpeech.Shown(null, 1f));
        Assert.Equal(0, GuideSpeech.Shown([], 1f));
    }

    [Fact]
    public void DurationIsTheLastEntry()
    {
        Assert.Equal(0.88f, GuideSpeech.Duration(GuideSpeech.RevealTimes("Sí. Ya", 10f)), Tol);
        Assert.Equal(0f, GuideSpeech.Duration(null));
        Assert.Equal(0f, GuideSpeech.Duration([]));
    }

    /// <summary>
    /// The mouth is still open 0.05 s after a letter and closed 0.15 s after it. At 0.885 the last
    /// letter is only 0.005 s old, yet the mouth is shut because completion takes precedence.
    /// </summary>
    [Fact]
    public void MouthOpensBrieflyAfterEachLetterUntilTheTextIsComplete()
    {
        var t = GuideSpeech.RevealTimes("Sí. Ya", 10f); // 0, .1, .2, .68, .78, .88
        Assert.False(GuideSpeech.MouthOpen(t, -0.5f));  // nothing shown yet
        Assert.True(GuideSpeech.MouthOpen(t, 0.05f));
        Assert.True(GuideSpeech.MouthOpen(t, 0.25f));
        Assert.False(GuideSpeech.MouthOpen(t, 0.35f));  // in the sentence pause
        Assert.True(GuideSpeech.MouthOpen(t, 0.7f));
        Assert.False(GuideSpeech.MouthOpen(t, 0.885f)); // all shown
        Assert.False(GuideSpeech.MouthOpen(null, 0f));
    }
}

public class TrimLayoutTests
{
    static TrimLayout.Interval I(float s, float e) => new(s, e);

    /// <summary>
    /// Pairs of obstacles and the gaps expected in the range 0 to 10. For example, 2–3 and 2.5–4
    /// overlap into 2–4, which leaves 0–2 and 4–10.
    /// </summary>
    public static TheoryData<TrimLayout.Interval[], TrimLayout.Interval[]> FreeCases => new()
    {
        { [I(2, 3), I(2.5f, 4)], [I(0, 2), I(4, 10)] },
        { [], [I(0, 10)] },
        { [I(-1, 11)], [] },
        { [I(12, 13)], [I(0, 10)] },
        { [I(6, 7), I(1, 2)], [I(0, 1), I(2, 6), I(7, 10)] },   // unsorted input
        { [I(2, 3), I(3, 4)], [I(0, 2), I(4, 10)] },            // touching obstacles merge
        { [I(0, 2), I(8, 10)], [I(2, 8)] },                     // no zero-length gaps at the ends
        { [I(-5, 1), I(9, 20)], [I(1, 9)] },                    // clipped to the range
        { [I(3, 3), I(5, 4)], [I(0, 10)] },                     // empty and reversed obstacles ignored
        { [I(1, 8), I(2, 3)], [I(0, 1), I(8, 10)] },            // contained obstacle
    };

    [Theory]
    [MemberData(nameof(FreeCases))]
    public void FreeIntervalsBetweenObstacles(TrimLayout.Interval[] obstacles, TrimLayout.Interval[] expected) =>
        Assert.Equal(expected, TrimLayout.FreeIntervals(0, 10, obstacles));

    [Fact]
    public void FreeIntervalsOfAnEmptyRangeIsNothing() =>
        Assert.Empty(TrimLayout.FreeIntervals(5, 5, [I(1, 2)]));

    /// <summary>
    /// The count is the length rounded to a whole number, with halves going to the even one: 2.5
    /// gives 2 and 3.5 gives 4. A length of 0.5 would round to 0 but still gets one piece, while
    /// 0.29 is too short for any.
    /// </summary>
    [Theory]
    [InlineData(0.29f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(1.49f, 1)]
    public void SubdivideCountsPieces(float length, int count)
    {
        var run = I(1, 1 + length);
        var pieces = TrimLayout.Subdivide(run);
        Assert.Equal(count, pieces.Count);
        if (count == 0) return;
        Assert.Equal(run.Start, pieces[0].Start);
        Assert.Equal(run.End, pieces[^1].End);
        // Neighbours must share the exact same boundary value, or a gap or overlap could show;
        // only the lengths get a tolerance.
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(length / count, pieces[i].Length, 1e-5f);
            if (i > 0) Assert.Equal(pieces[i - 1].End, pieces[i].Start);
        }
    }

    /// <summary>
    /// The last piece takes the run's own end instead of a computed one, which could differ by a
    /// rounding error. The inner boundary is compared exactly too: 0.1 + 3.3 / 3 is about 1.2.
    /// </summary>
    [Fact]
    public void SubdivideKeepsTheRunsExactEnd()
    {
        var run = I(0.1f, 3.4f);
        var pieces = TrimLayout.Subdivide(run);
        Assert.Equal(3, pieces.Count);
        Assert.Equal(3.4f, pieces[^1].End);
        Assert.Equal(0.1f + 3.3f * 1 / 3, pieces[0].End);
    }

    [Theory]
    [InlineData(0f, float.PositiveInfinity)]
    [InlineData(float.NaN, 2f)]
    [InlineData(3f, 1f)]
    public void SubdivideOfABadRunGivesNothing(float start, float end) =>
        Assert.Empty(TrimLayout.Subdivide(I(start, end)));
}

public class DayCycleMathTests
{
    /// <summary>
    /// Smoothstep, restated here so the expected blends do not depend on the tested class. It maps
    /// 0 to 0, 1 to 1, and 0.8 to 0.64 × 1.4 = 0.896.
    /// </summary>
    static float Smooth(float t) => t * t * (3f - 2f * t);

    /// <summary>
    /// The result stays below 24. For -1e-9, adding 24 rounds to exactly 24 in float, so that case
    /// must come back as 0. Hours that are not finite also become 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 23f)]
    [InlineData(24f, 0f)]
    [InlineData(49.5f, 1.5f)]
    [InlineData(13.25f, 13.25f)]
    [InlineData(-48f, 0f)]
    [InlineData(-1e-9f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void WrapBringsTheHourIntoADay(float hour, float expected)
    {
        float w = DayCycleMath.Wrap(hour);
        Assert.Equal(expected, w);
        Assert.InRange(w, 0f, 23.99999f);
    }

    /// <summary>
    /// At 12 the hour lies 4 of the 8.5 hours between keys 3 and 4, about 0.456 after smoothing. An
    /// hour exactly on a key belongs to the interval that ends there, with blend 1, except at 0,
    /// where no earlier interval exists.
    /// </summary>
    [Fact]
    public void MoodBlendsBetweenTheKeysAroundTheHour()
    {
        Assert.Equal(new DayCycleMath.Interval(3, 4, Smooth((12f - 8f) / 8.5f)), DayCycleMath.Mood(12f));
        Assert.Equal(new DayCycleMath.Interval(1, 2, 1f), DayCycleMath.Mood(6.5f));
        Assert.Equal(new DayCycleMath.Interval(0, 1, 0f), DayCycleMath.Mood(0f));
        Assert.Equal(new DayCycleMath.Interval(7, 8, Smooth(2f / 2.5f)), DayCycleMath.Mood(23.5f));
        Assert.Equal(DayCycleMath.Mood(1f), DayCycleMath.Mood(25f));
        Assert.Equal(new DayCycleMath.Interval(0, 1, 0f), DayCycleMath.Mood(float.NaN));
    }

    /// <summary>
    /// A value past the end holds the last pair at full blend. One key is refused because an
    /// interval needs two.
    /// </summary>
    [Fact]
    public void LocateBeyondTheLastKeyEndsTheTable()
    {
        Assert.Equal(new DayCycleMath.Interval(1, 2, 1f), DayCycleMath.Locate([0f, 1f, 2f], 5f));
        Assert.Throws<ArgumentException>(() => DayCycleMath.Locate([1f], 0f));
    }

    /// <summary>
    /// The infinite hour gives the same 40/40 as the night hours 3 and 22, in line with Wrap
    /// turning it into 0.
    /// </summary>
    [Theory]
    [InlineData(12f, 55f, -10f)]
    [InlineData(3f, 40f, 40f)]
    [InlineData(6.25f, 7.5f, -67.5f)]
    [InlineData(6f, 5f, -70f)]
    [InlineData(19f, 5f, 60f)]
    [InlineData(22f, 40f, 40f)]
    [InlineData(float.PositiveInfinity, 40f, 40f)]
    public void DirectionFollowsTheSunsArc(float hour, float elevation, float yaw)
    {
        DayCycleMath.Direction(hour, out float el, out float ya);
        Assert.Equal(elevation, el, 1e-4f);
        Assert.Equal(yaw, ya, 1e-4f);
    }

    [Fact]
    public void DirectionOnAKeyIsExact()
    {
        DayCycleMath.Direction(12f, out float el, out float ya);
        Assert.Equal(55f, el);
        Assert.Equal(-10f, ya);
    }

    /// <summary>
    /// Equal neighbouring keys would make an interval of zero width to divide by, and the value
    /// tables must match the arc hours in length.
    /// </summary>
    [Fact]
    public void TablesHaveNineStrictlyIncreasingKeys()
    {
        foreach (var keys in new[] { DayCycleMath.Hours.ToArray(), DayCycleMath.ArcHours.ToArray() })
        {
            Assert.Equal(9, keys.Length);
            for (int i = 1; i < keys.Length; i++) Assert.True(keys[i] > keys[i - 1]);
        }
        Assert.Equal(9, DayCycleMath.Elevations.Length);
        Assert.Equal(9, DayCycleMath.Yaws.Length);
    }
}
