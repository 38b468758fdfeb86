using System.Globalization;
using System.Text.RegularExpressions;

namespace Tobrisca.Game.Tests;

/// <summary>The cats scene in a window: every cat drawn by a model, the close-ups, the hold and the throw, the tired cat.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class CatsSceneTests(SceneRuns runs)
{
    [SkippableFact]
    public async Task TheCatsSceneShowsModelledCatsHeldThrownAndTired()
    {
        var run = await runs.Window("cats");
        run.CheckCommon();
        foreach (var still in new[] { "93-casa-gatos-3d", "87-gatos-3d", "88-gato-de-cerca", "89-gato-acariciado", "90-gato-agarrado",
                     "91-gato-cae", "92-gato-cansado", "136-bolso-pantalla-completa", "137-casa-hud-nueva" })
            Assert.Contains(still, run.Stills.Keys);
        Assert.Matches(new Regex(@"^models linked: \d+, kitten: (True|False), clips: (True|False), breeding: "), run.Line("models linked: "));
        var m = Regex.Match(run.Line("modelled agents: "), @"^modelled agents: (\d+) of (\d+)$");
        Assert.True(m.Success, run.Line("modelled agents: "));
        int shown = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), all = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.True(all > 0, "no cat has a room");
        Assert.Equal(all, shown);
        // a breeding step that ran says so and films its stills
        if (run.Lines("breed 2: ").Any()) Assert.Contains("98-cria-fallo-aviso", run.Stills.Keys);
        Assert.Matches(new Regex(@"^end: frames \d+$"), run.End);
        Assert.Null(run.StateJson);
    }
}
