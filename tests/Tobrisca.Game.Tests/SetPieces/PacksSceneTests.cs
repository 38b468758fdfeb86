/*
 * Runs the "packs" scene in a window through the SceneRuns fixture and checks what that run left
 * behind: the names of its stills and the lines it printed. The run comes first, since each later
 * check reads its result.
 */
namespace Tobrisca.Game.Tests;

/// <summary>The packs scene in a window: the shop, one pack followed through every phase, an uncommon, a rare and a legendary cat tilted both ways, ten packs at once.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class PacksSceneTests(SceneRuns runs)
{
    [SkippableFact]
    public async Task ThePacksSceneFilmsTheWholeOpeningAndTheTenPacks()
    {
        var run = await runs.Window("packs");
        run.CheckCommon();
        // The match is exact, so a missing or an extra still fails. Ordinal sorting fixes the
        // order of this list: 167-carta-2d comes before its longer form 167-carta-2d-foil, and
        // legendario before poco-comun before raro.
        Assert.Equal(
        [
            "160-tienda-sobres", "161-sobre-instrucciones", "162-cortando", "163-se-abre", "164-carta-sale", "165-se-revela",
            "166-gato-3d", "167-carta-2d", "167-carta-2d-foil", "168-al-libro", "169-toast-libro",
            "170-legendario-revela", "170-poco-comun-revela", "170-raro-revela",
            "171-legendario-gato-3d", "171-poco-comun-gato-3d", "171-raro-gato-3d",
            "172-legendario-carta-2d", "172-legendario-foil-a", "172-legendario-foil-b",
            "172-poco-comun-carta-2d", "172-poco-comun-foil-a", "172-poco-comun-foil-b",
            "172-raro-carta-2d", "172-raro-foil-a", "172-raro-foil-b", "173-diez-sobres", "174-abrir-todos",
        ], run.Stills.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("buy 1: True", run.Line("buy 1: "));
        Assert.Equal("buy 10: True", run.Line("buy 10: "));
        Assert.EndsWith(", model True", run.Line("raro: "));
        Assert.EndsWith(", model True", run.Line("legendario: "));
        // Passes only if the run yields no line for this text.
        Assert.Empty(run.Lines("ended before "));
        Assert.StartsWith("end: frames ", run.End);
        Assert.Contains(", cats ", run.End);
    }
}
