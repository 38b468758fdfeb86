using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tobrisca.Game.Tests;

/// <summary>The breeding scene in a window: the breeding, the clips the parents play, the kitten, the safe failure and the walls.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class BreedingTourTests(SceneRuns runs)
{
    [SkippableFact]
    public async Task TheBreedingSceneBreedsPlaysItsClipsBringsTheKittenAndRedecorates()
    {
        var run = await runs.Window("breeding");
        run.CheckCommon();
        Assert.Equal(
        [
            "50-cria-ventana", "51-cria-encuentro", "52-cria-escena", "53-cria-segura", "53b-cria-sin-gatito", "53c-cria-fallo-aviso",
            "54-gatito", "54a-embarazada", "55-gatito-panel", "56-papel-rayas", "57-papel-ladrillo", "58-tienda-papel",
            "59-papel-halloween", "60-casa-papeles",
        ], run.Stills.Keys.Order(StringComparer.Ordinal));
        Assert.StartsWith("breed: True ", run.Line("breed: "));
        var clips = run.Lines("breeding clips: mother ").ToList();
        Assert.Equal(3, clips.Count);
        // the parents play the variant's states while the clip runs
        Assert.Matches(new Regex(@"^breeding clips: mother Breed_\w+, father Breed_\w+$"), clips[0]);
        Assert.Matches(new Regex(@"^kitten: .+ in m\d+$"), run.Line("kitten: "));
        Assert.StartsWith("breed 2: ", run.Line("breed 2: "));
        Assert.Matches(new Regex(@"^end: frames \d+, kittens 1$"), run.End);
        using var state = JsonDocument.Parse(run.StateJson!);
        Assert.True(state.RootElement.GetProperty("safeBreeding").GetBoolean());
    }
}
