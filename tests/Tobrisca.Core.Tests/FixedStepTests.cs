using System.Globalization;
using Tobrisca.Core;

namespace Tobrisca.Core.Tests;

/// <summary>
/// Play runs the house in whole steps of one length whatever the frame rate, and the catch-up's quarter-hour
/// slices roll every chance in proportion to their length, so both give the same houses on average.
/// </summary>
public class FixedStepTests
{
    static LocalBackend Seeded(int seed)
    {
        var r = ShippedDataFiles.Rules;
        var s = LocalBackend.NewGame(r, new SystemRandom(seed));
        s.tutorial = -1;
        s.cookies = 5_000; // bills stay paid
        // Two pairs in the lobby: a room may breed more than once in a day.
        for (int i = 0; i < s.cats.Count; i++) s.cats[i].sex = i % 2 == 0 ? Sex.Female : Sex.Male;
        return new LocalBackend(r, s, new SystemRandom(seed * 31 + 11));
    }

    /// <summary>The house after the game hours are played as frames: the frame's time taken as the clock takes it.</summary>
    static (string state, int ticks) PlayFrames(double hours, int fps, float timeScale)
    {
        var b = Seeded(7);
        var steps = new StepAccumulator();
        var events = new List<string>();
        float delta = 1f / fps;
        long frames = (long)Math.Round(hours * 3600 * fps / timeScale);
        int ticks = 0;
        for (long f = 0; f < frames; f++)
        {
            float gameSeconds = delta * timeScale;
            int due = steps.Add(gameSeconds);
            for (int i = 0; i < due; i++) b.Tick(StepAccumulator.StepHours, events);
            ticks += due;
            events.Clear();
        }
        Assert.InRange(steps.PendingSeconds, -1e-3, StepAccumulator.StepSeconds);
        return (LocalBackend.Serialize(b.State), ticks);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(60f)]
    [InlineData(600f)]
    [InlineData(3600f)]
    public void TheSameHoursEndInTheSameHouseAtAnyFrameRate(float timeScale)
    {
        const double hours = 2;
        var (at30, ticks30) = PlayFrames(hours, 30, timeScale);
        var (at60, ticks60) = PlayFrames(hours, 60, timeScale);
        var (at120, ticks120) = PlayFrames(hours, 120, timeScale);
        Assert.Equal((int)(hours * 3600 / StepAccumulator.StepSeconds), ticks30);
        Assert.Equal(ticks30, ticks60);
        Assert.Equal(ticks30, ticks120);
        Assert.Equal(at30, at60);
        Assert.Equal(at30, at120);
    }

    [Fact]
    public void TheAccumulatorCarriesTheRemainderAndStepsOnlyWholeSteps()
    {
        var a = new StepAccumulator();
        Assert.Equal(0, a.Add(0.4));
        Assert.Equal(0, a.Add(0.4));
        Assert.Equal(1, a.Add(0.4)); // 1.2: one step, 0.2 carried
        Assert.Equal(0.2, a.PendingSeconds, 9);
        Assert.Equal(3, a.Add(2.9));
        Assert.Equal(0, a.Add(-5));
        Assert.Equal(0, a.Add(double.NaN));
        Assert.Equal(0, a.Add(double.PositiveInfinity));
        a.Return(2); // steps due but not run come back with the next frame
        Assert.Equal(2, a.Add(1e-9));
        Assert.Equal(0.1, a.PendingSeconds, 6);
        // Thirty frames of 1/30 s in single precision are one step, wherever the rounding lands.
        var b = new StepAccumulator();
        int steps = 0;
        for (int i = 0; i < 30; i++) steps += b.Add(1f / 30f);
        Assert.Equal(1, steps);
        // A stalled frame at a huge speed runs at most a frame's worth of steps.
        Assert.Equal(StepAccumulator.MaxStepsPerFrame, new StepAccumulator().Add(1e9));
    }

    sealed record Day(double Cookies, int Kittens, int Breakdowns);

    static readonly string[] BreakLines = ["Se rompió", "mordió un cable", "rompió una tubería"];

    static Day Measure(LocalBackend b, Action<List<string>> run)
    {
        var lines = new List<string>();
        run(lines);
        var s = b.State;
        double jars = s.modules.Sum(m => m.items.Sum(i => i.jar));
        // Kittens on the way count: a day is shorter than a pregnancy.
        int kittens = s.kittensBorn + s.cats.Count(c => c.pregnancy != null);
        int breaks = lines.Count(l => BreakLines.Any(k => l.Contains(k, StringComparison.Ordinal)));
        return new Day(s.cookies + jars, kittens, breaks);
    }

    [Fact]
    public void ACatchUpOfADayMatchesPlayingItInStepsOnAverage()
    {
        const int seeds = 200;
        const double hours = 24;
        var caught = new Day[seeds];
        var played = new Day[seeds];
        Parallel.For(0, seeds, new ParallelOptions { MaxDegreeOfParallelism = 6 }, seed =>
        {
            // The catch-up's own tick: one tick of the whole day, cut into quarter hours.
            var c = Seeded(seed);
            caught[seed] = Measure(c, lines => c.Tick(hours, lines));
            var p = Seeded(seed);
            played[seed] = Measure(p, lines =>
            {
                for (int i = 0; i < hours * 3600 / StepAccumulator.StepSeconds; i++) p.Tick(StepAccumulator.StepHours, lines);
            });
        });

        // Within four standard errors of the difference of the means (a false alarm about once in 16,000 runs),
        // and a hair more for the cookies, whose spread between seeds is small.
        void Agree(string what, Func<Day, double> pick, double slack)
        {
            var a = caught.Select(pick).ToArray();
            var b = played.Select(pick).ToArray();
            double ma = a.Average(), mb = b.Average();
            double va = a.Sum(x => (x - ma) * (x - ma)) / (seeds - 1), vb = b.Sum(x => (x - mb) * (x - mb)) / (seeds - 1);
            double tolerance = 4 * Math.Sqrt(va / seeds + vb / seeds) + slack;
            Assert.True(Math.Abs(ma - mb) <= tolerance, string.Create(CultureInfo.InvariantCulture,
                $"{what}: catch-up {ma:0.###} against play {mb:0.###}, apart by more than {tolerance:0.###}"));
        }
        Agree("cookies", d => d.Cookies, 0.005 * played.Average(d => d.Cookies));
        Agree("kittens", d => d.Kittens, 0);
        Agree("breakdowns", d => d.Breakdowns, 0);
        // The fixture must reach what it compares, or the means agree by being zero.
        Assert.True(played.Average(d => d.Kittens) > 0.3, "too few kittens to compare");
        Assert.True(played.Sum(d => d.Breakdowns) >= 10, "too few breakdowns to compare");
    }

    [Fact]
    public void TheCatchUpIsTheTickOfItsHours()
    {
        var a = Seeded(3);
        var b = Seeded(3);
        a.State.savedAtUnix = b.State.savedAtUnix = 1_800_000_000;
        Assert.NotNull(a.CatchUp(1_800_000_000 + 24 * 3600, null));
        b.Tick(24, null);
        b.State.savedAtUnix = a.State.savedAtUnix;
        Assert.Equal(LocalBackend.Serialize(b.State), LocalBackend.Serialize(a.State));
    }
}
