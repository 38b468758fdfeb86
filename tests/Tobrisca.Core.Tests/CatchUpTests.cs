/*
 * Checks how the time since savedAtUnix turns into simulated hours and a Spanish sentence. The
 * tests stamp a house with Saved, pass CatchUp a later Unix time, and read gameHours, the new
 * stamp and the text. The wording is also tested alone through AwaySummary, which takes minutes
 * and differences. For a week away, a twin state ticked directly gives the event lines and the
 * final state to compare with.
 */
using System.Globalization;
using Tobrisca.Core;
using static Tobrisca.Core.Tests.Fixtures.SimFixture;

namespace Tobrisca.Core.Tests;

public class CatchUpTests
{
    const long Saved = 1_800_000_000;

    static GameState QuietHouse()
    {
        var s = House(CosyRoom("m1"));
        s.savedAtUnix = Saved;
        return s;
    }

    /// <summary>
    /// Each row gives the seconds away, the duration named (null when there is no text) and the
    /// game hours expected. Simulation starts at 60 seconds and stops at 168 hours, so 240 hours
    /// away still give 168.
    /// </summary>
    public static TheoryData<long, string?, double> AwayCases => new()
    {
        { 59, null, 0 },
        { 60, "1 min", 1.0 / 60 },
        { 90, "2 min", 90 / 3600.0 },          // 1.5 min rounds up to the even 2
        { 150, "2 min", 150 / 3600.0 },        // 2.5 min rounds down to the even 2
        { 45 * 60, "45 min", 0.75 },
        { 90 * 60, "1 h 30 min", 1.5 },
        { 120 * 60, "2 h", 2 },
        { 3690, "1 h 2 min", 3690 / 3600.0 },  // exactly 61.5 min, though hours × 60 falls below the half
        { 10 * 24 * 3600, "168 h", 168 },      // the rest of ten days is lost
        { -3600, null, 0 },                    // a clock set backwards
    };

    [Theory]
    [MemberData(nameof(AwayCases))]
    public void TimeAwayIsSimulatedInOneTickAndNamed(long secondsAway, string? duration, double hours)
    {
        var s = QuietHouse();
        var b = Backend(s);
        string? text = b.CatchUp(Saved + secondsAway, new List<string>());

        // The stamp takes the new time even when nothing was simulated or the clock went back, so
        // the same stretch is not counted again later.
        Assert.Equal(Saved + secondsAway, s.savedAtUnix);
        Assert.Equal(duration == null ? null : "Mientras no estabas (" + duration + "): la casa siguió su día.", text);
        Assert.Equal(hours, s.gameHours, 9);
    }

    [Fact]
    public void NeverSavedOrInTutorialSimulatesNothingButStampsTheClock()
    {
        var never = QuietHouse();
        never.savedAtUnix = 0;
        var tutorial = QuietHouse();
        // The saved stamp is valid here, so the tutorial value alone holds the simulation back.
        tutorial.tutorial = 0;
        foreach (var s in new[] { never, tutorial })
        {
            var b = Backend(s);
            Assert.Null(b.CatchUp(Saved + 3 * 24 * 3600, null));
            Assert.Equal(Saved + 3 * 24 * 3600, s.savedAtUnix);
            Assert.Equal(0, s.gameHours);
        }
    }

    [Fact]
    public void SecondCallAtOnceSimulatesNothing()
    {
        var s = QuietHouse();
        var b = Backend(s);
        Assert.NotNull(b.CatchUp(Saved + 7200, null));
        string after = LocalBackend.Serialize(s);
        Assert.Null(b.CatchUp(Saved + 7200, null));
        Assert.Equal(after, LocalBackend.Serialize(s));
    }

    /// <summary>
    /// The columns are jars, cookies, kittens, spots and the expected parts. Fractions are cut
    /// toward zero, so 130.6 reads 130 and 41.7 reads 41, and a change smaller than 1 is left out.
    /// </summary>
    public static TheoryData<double, double, int, int, string> SummaryCases => new()
    {
        { 0.9, 0.9, 0, 0, "la casa siguió su día" },
        { -5, -0.9, 0, -3, "la casa siguió su día" },   // falls in jars and spots go untold
        { 130.6, -41.7, 0, 3, "+130 galletas en las mesas, \u221241 cookies en la cuenta, 3 manchas nuevas" },
        { 0, 1500.2, 1, 1, "+1500 cookies en la cuenta, nació un gatito, 1 mancha nueva" },
        { 0, 0, 2, 0, "nacieron 2 gatitos" },
    };

    [Theory]
    [MemberData(nameof(SummaryCases))]
    public void SummaryNamesWhatChanged(double jars, double cookies, int kittens, int spots, string parts)
    {
        Assert.Equal("Mientras no estabas (2 h 5 min): " + parts + ".",
            LocalBackend.AwaySummary(125, jars, cookies, kittens, spots));
    }

    [Fact]
    public void MeasuresJarsCookiesAndDirtOfTheTick()
    {
        // One working desk: jars fill, the station dirties the room and the day's bill is paid.
        var s = House(CosyRoom("m1", Item("d1", "worker_desk")), Cat("c1", "m1", "d1"));
        s.savedAtUnix = Saved;
        s.cookies = 100;
        s.nextBillAt = 1;
        var b = Backend(s);
        string text = b.CatchUp(Saved + 2 * 3600, null)!;

        double jars = s.modules[0].items[0].jar;
        Assert.True(jars >= 1);
        // The cookie fall is not floored here, so this expectation relies on the bill being a
        // whole number.
        Assert.StartsWith("Mientras no estabas (2 h): +" + Math.Floor(jars).ToString(CultureInfo.InvariantCulture)
            + " galletas en las mesas, \u2212" + (100 - s.cookies).ToString(CultureInfo.InvariantCulture)
            + " cookies en la cuenta", text);
        Assert.EndsWith(s.dirt.Count > 0 ? " mancha" + (s.dirt.Count > 1 ? "s nuevas." : " nueva.") : "cuenta.", text);
    }

    [Fact]
    public void AWeekOfEventLinesReachesTheCallerCollapsed()
    {
        // A week of bills and a box that keeps filling: the same lines over and over.
        var s = House(CosyRoom("m1", Item("d1", "worker_desk"), Item("l1", "litter")), Cat("c1", "m1", "d1"));
        s.savedAtUnix = Saved;
        s.cookies = 1_000_000;
        s.nextBillAt = 1;
        var raw = new List<string>();
        // The copy must be taken before either backend runs, so that both start from the same
        // state.
        var twin = s.DeepCopyForTest();
        Backend(twin).Tick(168, raw);
        // With fewer raw lines than the cap, the test would not show that anything was collapsed.
        Assert.True(raw.Count > LocalBackend.MaxAwayLines);

        var events = new List<string> { "ya estaba" };
        int changed = 0;
        var b = Backend(s);
        b.Changed += () => changed++;
        b.CatchUp(Saved + 168 * 3600, events);

        // Repeats are removed before the cap is applied, and the caller's own line stays in front.
        var expected = raw.Distinct().Take(LocalBackend.MaxAwayLines).Prepend("ya estaba").ToList();
        Assert.Equal(expected, events);
        // Tick was called directly on the twin, so its stamp still has the old time and must be
        // aligned before the comparison.
        twin.savedAtUnix = s.savedAtUnix;
        Assert.Equal(LocalBackend.Serialize(twin), LocalBackend.Serialize(s));
        Assert.Equal(1, changed);
    }
}

static class StateCopy
{
    /// <summary>
    /// Goes through the save format, so the copy shares no objects with its source and holds just
    /// what a save holds.
    /// </summary>
    public static GameState DeepCopyForTest(this GameState s) => LocalBackend.Deserialize(LocalBackend.Serialize(s), Rules())!;
}
