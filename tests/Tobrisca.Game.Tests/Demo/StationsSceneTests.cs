namespace Tobrisca.Game.Tests;

/// <summary>The stations scene in a window: each station's panel, the upgrade window, hand cooking, the expedition out and back, tier 3 before and after learning, the site.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class StationsSceneTests(SceneRuns runs)
{
    [SkippableFact]
    public async Task TheStationsSceneFilmsEveryStationTheTripAndTheSite()
    {
        var run = await runs.Window("stations");
        run.CheckCommon();
        Assert.Equal(
        [
            "17-casa-con-estaciones", "18-reciclador", "18b-reciclador-listo", "19-oficina", "20-constructor", "20b-mejora",
            "20c-niveles", "21-cocina", "21b-cocinar-a-mano", "22-expedicion-plan", "23-expedicion-en-curso",
            "24-expedicion-vuelta", "25-tier3-por-descubrir", "26-tier3-constructor", "27-modulo-en-obra", "27b-andamio",
            "28-modulo-terminado",
        ], run.Stills.Keys.Order(StringComparer.Ordinal));
        Assert.StartsWith("expedition: True ", run.Line("expedition: "));
        Assert.StartsWith("back: ", run.Line("back: "));
        Assert.DoesNotContain("?", run.Line("back: "));
        Assert.StartsWith("cook by hand: True", run.Line("cook by hand: "));
        Assert.StartsWith("end: frames ", run.End);
    }
}
