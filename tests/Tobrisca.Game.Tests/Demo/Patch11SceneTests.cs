/*
 * Takes a windowed run of the "patch11" scene from the shared SceneRuns and checks what it left
 * behind, the lines of its log and the names of its stills. Each line is looked up by its prefix,
 * so a change to a text or number format in the scene has to be matched here. The hygiene check is
 * the one that works out its expected figure, from the economy rules.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tobrisca.Game.Tests;

/// <summary>The patch 11 scene in a window: breakdowns and their repair, a cat's mischief and wading, a locked room.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class Patch11SceneTests(SceneRuns runs)
{
    [SkippableFact]
    public async Task ThePatch11SceneBreaksRepairsFloodsAndLocks()
    {
        var run = await runs.Window("patch11");
        run.CheckCommon();
        Assert.Equal("breakdowns: 2, dark True, flooded True", run.Line("breakdowns: "));
        foreach (var prop in new[] { "cable prop: ", "pipe prop: " })
            Assert.True(run.Line(prop).Length > prop.Length, prop + "has no text");
        // the soaked cat loses hygiene at the flood's rate, four times the dry one (half as much again at work)
        string soaked = run.Line("working in the dark room: ");
        var flood = Regex.Match(soaked, @"hygiene (\d\.\d\d) -> (\d\.\d\d) in an hour$");
        Assert.True(flood.Success, soaked);
        double before = double.Parse(flood.Groups[1].Value, CultureInfo.InvariantCulture);
        double after = double.Parse(flood.Groups[2].Value, CultureInfo.InvariantCulture);
        var e = HouseRig.Rules.economy!;
        double idleFall = e.floodHygiene * e.hygieneLossPerHour;
        // The start must exceed the faster loss so the full fall fits above zero; the pattern
        // takes no negative figure.
        Assert.True(before > idleFall * 1.5, soaked);
        // Both figures are printed with two decimals, so each may be 0.005 off and their
        // difference 0.01: 0.804 -> 0.296 falls 0.508 but reads 0.80 -> 0.30, a fall of 0.50.
        Assert.True(Math.Abs(before - after - idleFall) < 0.011 || Math.Abs(before - after - idleFall * 1.5) < 0.011, soaked);
        Assert.StartsWith("recycler act: Repair, room ", run.Line("recycler act: "));
        Assert.Matches(@"^mischief act: BiteCable, at \(-?\d+\.\d\d, -?\d+\.\d\d, -?\d+\.\d\d\) \| room m\d+ home m\d+ ", run.Line("mischief act: "));
        Assert.Matches(@"^after the pipe: act \S+, flooded True$", run.Line("after the pipe: "));
        Assert.Equal("wading: Wade", run.Line("wading: "));
        Assert.Equal("fat: True", run.Line("fat: "));
        Assert.Equal("locked: True", run.Line("locked: "));
        Assert.Equal("pushing the door: True", run.Line("pushing the door: "));
        Assert.Matches(@"^in the locked room: \d+ female\(s\), \d+ male\(s\)$", run.Line("in the locked room: "));
        // Breeding is left to chance, so either outcome passes and only the form of the line is
        // held.
        Assert.Matches(@"^bred by chance: scene (True|False), pregnancies -?\d+$", run.Line("bred by chance: "));
        // Ordinal order puts "-" before letters, hence "q1-" ahead of "q1b-".
        Assert.Equal(
        [
            "q0-globo-estado", "q1-cable-sala-oscura", "q1b-chispas", "q2-tuberia-inundacion", "q2b-chorro-agua",
            "q3-reciclador-arregla", "q4-tuberia-arreglada", "q5-gato-muerde-cable", "q5b-cable-roto-chispas",
            "q5c-tubo-revienta", "q5d-inundacion", "q5e-gato-vadea", "q6-gato-gordo", "q7-puerta-cerrada-candado",
            "q7b-gato-empuja-puerta", "q8-cria-encerrados", "q9-mafia-buzon-guardias",
        ], run.Stills.Keys.Order(StringComparer.Ordinal));
        Assert.StartsWith("end: frames ", run.End);
    }
}
