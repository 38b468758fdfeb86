/*
 * Judges a windowed run of the "street" scene by what it leaves behind: the names of its stills,
 * then the log lines looked up by their prefix.
 */
namespace Tobrisca.Game.Tests;

/// <summary>The street scene in a window: an explorer's taxi out and home, and the order-board visitor.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class StreetSceneTests(SceneRuns runs)
{
    [SkippableFact]
    public async Task TheStreetSceneFilmsTheTaxiTripAndTheBoardVisitor()
    {
        var run = await runs.Window("street");
        run.CheckCommon();
        // Sorting makes the order in which the stills were stored irrelevant, so only a missing,
        // extra or renamed one fails. With one digit after the s, ordinal order is also numeric
        // order.
        Assert.Equal(
        [
            "s1-sale-al-patio", "s2-llama-taxi", "s3-sube-al-taxi", "s4-taxi-se-va", "s5-baja-del-taxi",
            "s6-camina-a-casa", "s7-gato-al-tablon", "s8-taburete-martillo", "s9-notas-nuevas",
        ], run.Stills.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("street available: True", run.Line("street available: "));
        Assert.StartsWith("expedition: ", run.Line("expedition: "));
        Assert.Equal("left: leaving 4", run.Line("left: "));
        Assert.Equal("riding home: True", run.Line("riding home: "));
        Assert.StartsWith("home: leaving 0, room m", run.Line("home: "));
        // Three phases are accepted here, so -1, 3 and 4 pass while a 2 fails.
        Assert.Contains(run.Line("board cat phase: "), new[] { "board cat phase: -1", "board cat phase: 3", "board cat phase: 4" });
        Assert.StartsWith("end: frames ", run.End);
    }
}
