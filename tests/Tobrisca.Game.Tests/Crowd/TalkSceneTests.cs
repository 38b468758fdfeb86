/*
 * Checks the stills and log lines of one run of the "talk" scene, taken from SceneRuns. The log
 * must show that bubbles appeared, and in enough different shapes.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tobrisca.Game.Tests;

/// <summary>The talk scene in a window: its stills and the bubbles shown at the house zoom.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class TalkSceneTests(SceneRuns runs)
{
    [SkippableFact]
    public async Task TheTalkSceneShowsBubblesConversationsStatesAndTheComplaint()
    {
        var run = await runs.Window("talk");
        run.CheckCommon();
        Assert.Equal(
        [
            "108-burbujas-casa", "109-conversacion", "110-conversacion-respuesta", "111-estados", "111b-formas", "114-reclamo-pide",
            "115-reclamo-molesto", "116-reclamo-enojado", "117-reclamo-protesta", "118-reclamo-alimentados",
        ], run.Stills.Keys.Order(StringComparer.Ordinal));
        var line = run.Line("talk: ");
        // The counts of glyphs and conversations are fixed in the pattern, so a change to the talk
        // data must be repeated here.
        var m = Regex.Match(line, @"^talk: 54 glyphs, 24 conversations; shown at the house zoom (\d+)$");
        Assert.True(m.Success, line);
        Assert.True(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) >= 1, "no bubble at the house zoom");
        // Takes the number at the end of the line; without one the group is empty and int.Parse
        // throws, which fails the test.
        var shapes = Regex.Match(run.Line("bubble shapes: on screen "), @"(\d+)$");
        Assert.True(int.Parse(shapes.Groups[1].Value, CultureInfo.InvariantCulture) >= 4, "fewer than four bubble shapes at once");
        Assert.StartsWith("end: frames ", run.End);
    }
}
