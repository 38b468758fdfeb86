/*
 * Checks a finished window run of the furniture scene by its log and stills alone. The log must
 * report each piece as placed, a 3D model for every cat, and both closed litter boxes in use; the
 * set of stills must then match exactly.
 */
using System.Text.RegularExpressions;

namespace Tobrisca.Game.Tests;

/// <summary>The furniture scene in a window: the new furniture placed, the cats' models counted, the closed boxes used.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class FurnitureSceneTests(SceneRuns runs)
{
    [SkippableFact]
    public async Task TheFurnitureScenePlacesTheNewFurnitureAndFilmsTheCatsUsingIt()
    {
        var run = await runs.Window("furniture");
        run.CheckCommon();
        // Two more pieces are checked beside NewFurniture; only the first line for each counts.
        foreach (var def in FurnitureScene.NewFurniture.Concat(["clock", "first_aid_kit"]))
            Assert.Equal(def + ": placed", run.Lines(def + ": ").First());
        var models = Regex.Match(run.Line("cats with a 3D model: "), @"^cats with a 3D model: (\d+) of (\d+) \(primitives: 0\)$");
        Assert.True(models.Success, run.Line("cats with a 3D model: "));
        Assert.Equal(models.Groups[2].Value, models.Groups[1].Value);
        // Equal numbers would also hold for 0 of 0, so at least one cat is required.
        Assert.NotEqual("0", models.Groups[1].Value);
        foreach (var box in new[] { "litter_box_hooded", "litter_box_modern" })
            Assert.StartsWith(box + ": in box seen, act after ", run.Line(box + ": in box seen"));
        // The list is in ordinal order, where m1- comes before m10 and m10 before m2; a new still
        // must be inserted accordingly.
        Assert.Equal(
        [
            "m0-casa", "m1-sala-muebles-nuevos", "m10-sillon-planta-florero", "m11-robot", "m12-reloj",
            "m13-botiquin-cuadro-lampara", "m14-tarro-vacio", "m15-tarro-lleno", "m16-fusibles", "m17-fusibles-apagon",
            "m18-pelea-nube-v2", "m2-arenero-tapa-dentro", "m2-arenero-tapa-sale", "m3-arenero-automatico-dentro",
            "m3-arenero-automatico-sale", "m4-arenero-abierto-pujo", "m5-bebe", "m6-come", "m7-ducha", "m8-banera",
            "m9-rascador",
        ], run.Stills.Keys.Order(StringComparer.Ordinal));
        Assert.StartsWith("end: frames ", run.End);
    }
}
