namespace Tobrisca.Game.Tests;

/// <summary>The tutorial played through in a window on demo mode's new game, step by step, and the same from the age gate.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class TutorialSceneTests(SceneRuns runs)
{
    static readonly string[] StepStills =
    [
        "190-tut-bienvenida", "191-tut-regalo-1", "191b-tut-libro", "191c-tut-invocar", "192-tut-trabajador",
        "193-tut-explotar", "194-tut-adelantar-4-horas", "195-tut-frasco-lleno", "196-tut-reciclador",
        "197-tut-desechos", "198-tut-mafia-caja", "199-tut-ampliar", "200-tut-banco", "201-tut-herramienta",
        "202-tut-fabricando", "203-tut-cocina", "204-tut-comida", "204b-tut-comedero-lleno", "204c-tut-comer-y-beber",
        "205-tut-buff", "206-tut-otra-habitacion", "207-tut-obra", "208-tut-explorador", "209-tut-expedicion",
        "209b-tut-sobres", "209c-tut-tienda-sobres", "209d-tut-sobre", "209e-tut-invocar-nuevo", "210-tut-listo",
    ];

    [SkippableTheory]
    [InlineData("tutorial")]
    [InlineData("start")]
    public async Task TheTutorialIsPlayedFromTheWelcomeToItsEnd(string scene)
    {
        var run = await runs.Window(scene);
        run.CheckCommon();
        string[] prelude = scene == "start" ? ["a4-edad", "a5-fecha", "a6-primer-hud"] : [];
        Assert.Equal(StepStills.Concat(prelude).Order(StringComparer.Ordinal), run.Stills.Keys.Order(StringComparer.Ordinal));
        // every step that waits for the player is reached, in order, up to the end
        var steps = run.Lines("step ").Select(l => int.Parse(l.Split(' ')[1])).ToList();
        Assert.Equal([0, 2, 3, 4, 5, 7, 8, 10, 11, 12, 14, 15, 16, 18, 19, 20, 21, 22], steps);
        Assert.StartsWith("step 22 Done: cats 6", run.Line("step 22 "));
        Assert.Matches(@"^end: frames \d+, tutorial -1, cats 6, rooms 3$", run.End);
    }
}
