/*
 * Runs CatchUp over a gap between the saved stamp and a later clock reading, then compares the
 * whole Spanish summary it returns. One test works out the expected amounts from the state before
 * and after the call; the other empties the house of cats, which leaves nothing to name.
 */
using Tobrisca.Core.Tests.Fixtures;
using Xunit;

namespace Tobrisca.Core.Tests;

public class CatchUpSummaryTests
{
    const long Saved = 1_800_000_000;

    [Fact]
    public void TheSummaryCountsTheJarsThatFilledAndTheBillThatWasPaid()
    {
        var b = BackendFixture.NewBackend(new SystemRandom(3));
        var s = b.State;
        s.savedAtUnix = Saved;
        // One hour ahead puts the bill inside the two simulated hours.
        s.nextBillAt = s.gameHours + 1;
        double jarsBefore = s.modules.SelectMany(m => m.items).Sum(i => i.jar);
        double cookiesBefore = s.cookies;
        int dirtBefore = s.dirt.Count;

        string? text = b.CatchUp(Saved + 2 * 3600, null);

        double jars = s.modules.SelectMany(m => m.items).Sum(i => i.jar) - jarsBefore;
        double fall = cookiesBefore - s.cookies;
        // Amounts below 1 go unmentioned in the summary, so the full sentence expected below needs
        // both to reach 1.
        Assert.True(jars >= 1 && fall >= 1, $"the fixture should fill jars and pay a bill (jars {jars}, fall {fall})");
        int spots = s.dirt.Count - dirtBefore;
        string dirt = spots switch { <= 0 => "", 1 => ", 1 mancha nueva", _ => ", " + spots + " manchas nuevas" };
        Assert.Equal("Mientras no estabas (2 h): +" + Math.Floor(jars) + " galletas en las mesas, \u2212" + Math.Floor(fall)
            + " cookies en la cuenta" + dirt + ".", text);
    }

    [Fact]
    public void AnEmptyHouseStillSaysTheDayWentOn()
    {
        var b = BackendFixture.NewBackend(new SystemRandom(3));
        b.State.cats.Clear();
        b.State.savedAtUnix = Saved;

        Assert.Equal("Mientras no estabas (45 min): la casa siguió su día.", b.CatchUp(Saved + 45 * 60, null));
    }
}
