/*
 * Checks one harness run of the menu scene from outside, through its stills, its log and the files
 * it left behind.
 */
namespace Tobrisca.Game.Tests;

/// <summary>The menu scene run in a window of its own by the scene harness.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class MenuRunTests(SceneRuns runs)
{
    /// <summary>
    /// Kept in ordinal order, because the stills' names are sorted that way before comparing. A
    /// name out of place fails like a missing one.
    /// </summary>
    static readonly string[] MenuStills =
    [
        "140-edad-vacia", "141-edad-fecha", "142-pausa", "143-opciones-sonido", "144-opciones-pantalla",
        "145-opciones-controles", "146-pulsa-una-tecla", "147-tecla-cambiada", "148-opciones-contenido",
        "149-contenido-otra-edad", "150-creditos", "151-pausa", "152-hud-125",
    ];

    [SkippableFact]
    public async Task TheMenuSceneFilmsEveryScreenLogsTheReboundKeysAndStoresNoSetting()
    {
        var run = await runs.Window("menu");
        run.CheckCommon();
        Assert.Equal(MenuStills, run.Stills.Keys.Order(StringComparer.Ordinal));
        // Exactly two log lines are allowed. The frame count comes from the last entry itself, so
        // the run's length may change.
        Assert.Equal(["keys: bag B, build I", "end: frames " + run.Log[^1].Frame], run.Log.Select(l => l.Text));
        Assert.Null(run.StateJson);
        Assert.False(Directory.Exists(run.DataDir) && Directory.GetFiles(run.DataDir, "settings.json", SearchOption.AllDirectories).Length > 0,
            "the demo run stored its settings");
    }
}
