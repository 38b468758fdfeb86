namespace Tobrisca.Game.Tests;

/// <summary>The runner's clock setting: the hour of the day it is in, never back in time.</summary>
public class DemoClockTests
{
    [Theory]
    [InlineData(30.5, 6.5f, 30.5)]   // the hour it already is
    [InlineData(30.5, 5f, 53)]       // earlier today: tomorrow's
    [InlineData(30.5, 23f, 47)]      // later today
    [InlineData(0, 5f, 5)]
    [InlineData(47.9, 0f, 48)]       // midnight is the next day's start
    [InlineData(24, 0f, 24)]
    public void TheClockGoesToThatHourNeverBack(double now, float hour, double expected) =>
        Assert.Equal(expected, DemoScene.DemoClockHours(now, hour), 6);

    [Fact]
    public void ADayOfTimeLapseOnlyMovesForward()
    {
        double now = 29;
        for (int a = 0; a < 720; a++)
        {
            double next = DemoScene.DemoClockHours(now, (a / 30f + 5) % 24);
            Assert.True(next >= now, $"frame {a}: {next} < {now}");
            now = next;
        }
        Assert.InRange(now, 29 + 23.9, 29 + 24);
    }
}
