/*
 * Checks the stills, log lines and saved state of one run of the "life" scene. The run comes from
 * SceneRuns, and CheckCommon looks at it before the checks particular to this scene.
 */
using System.Text.RegularExpressions;

namespace Tobrisca.Game.Tests;

/// <summary>The life scene in a window: its stills, its log lines, cats that got tired, the room upgraded to its second level and the robot placed.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class LifeSceneTests(SceneRuns runs)
{
    [SkippableFact]
    public async Task TheLifeSceneShowsTiredCatsABedAPetAndItsStills()
    {
        var run = await runs.Window("life");
        run.CheckCommon();
        // The whole list must match, so an extra still fails as well as a missing one. Ordinal
        // order puts "37-" before "37b".
        Assert.Equal(
        [
            "36-despensa", "37-gatos-cansados", "37b-panel-cansado", "38-a-la-cama", "39-acariciar", "40-cocinar-ingredientes",
            "41-cocinar-remover", "42-cocinar-servir", "43-mejora-boton", "44-mejorando", "45-nivel-2", "46-robot",
            "47-album-pagina", "48-album-raras", "49-album-busqueda",
        ], run.Stills.Keys.Order(StringComparer.Ordinal));
        Assert.Matches(new Regex(@"^pantry \d+/\d+, working \d+, events \d+$"), run.Line("pantry "));
        // Cuts off the prefix and parses the rest, so any text after the number fails the test.
        var tired = int.Parse(run.Line("tired cats: ")["tired cats: ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(tired >= 1, "no cat got tired");
        Assert.StartsWith("queue ration: ", run.Line("queue ration: "));
        Assert.Matches(new Regex(@"^upgraded to 2: cats \d+, stations \d+$"), run.Line("upgraded to "));
        Assert.Equal("robot: True", run.Line("robot: "));
        Assert.StartsWith("end: frames ", run.End);
        Assert.NotNull(run.StateJson);
    }
}
