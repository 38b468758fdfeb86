/*
 * Checks the "revision" scene in two ways. The theory boots the game in a ShellHarness without
 * cats, steps it until the scene quits, then compares the log written to the capture folder with
 * the rules and the final game state. The other test takes a windowed run from the shared
 * SceneRuns and checks its stills and the same kinds of line.
 */
using System.Text.RegularExpressions;
using Tobrisca.Core;

namespace Tobrisca.Game.Tests;

/// <summary>The desktop review: its lines played headless (with and without a litter box that fills), and its stills in a window.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class PcReviewSceneTests(SceneRuns runs)
{
    [Theory]
    // the shipped boxes fill: full when filled, empty after the cleaning
    [InlineData(false, "litter: litter_box full True", "clean: Arenero limpio, full False")]
    // boxes that never fill are no boxes to review: no cleaning line
    [InlineData(true, "litter: none full False", null)]
    public void TheLitterBoxIsFullThenCleanedThroughTheBackend(bool selfCleaning, string litter, string? clean)
    {
        using var shell = new ShellHarness();
        if (selfCleaning)
        {
            // The override goes in before Boot so the game starts on it; every numeric litterUses
            // becomes 0, which leaves no box that can fill.
            string rules = File.ReadAllText(Path.Combine(ShellHarness.ShippedRules, "rules.json"));
            shell.RulesOverride["Rules/rules"] = Regex.Replace(rules, "\"litterUses\": \\d+", "\"litterUses\": 0");
        }
        string capture = Path.Combine(shell.Folder, "capture");
        var game = shell.Boot(["-tobriscaDemo", "-captureDir", capture, "-demoScene", "revision", "-demoCats", "0"]);
        var host = shell.App!.Host;
        bool pausedThroughout = true;
        var director = shell.Game!.Node.GetComponent<DemoDirector>()!;
        // The loop ends when the host stops or the step limit runs out; the HasQuit check below
        // tells the two apart. Because of &=, one captured frame that is unpaused or outside free
        // build fails the test.
        for (int i = 0; i < DemoDirector.MaxSceneSteps && host.RunFrame(); i++)
            if (director.capturing) pausedThroughout &= game.Clock.paused && game.Backend.State.freeBuild;
        Assert.True(host.HasQuit, "the scene ended by itself");
        Assert.True(pausedThroughout, "paused and in free build while filming");

        // Drops the log's first line and the first six characters of each other line, so log[0] is
        // the feeder line and log[1] the litter line.
        var log = File.ReadAllLines(Path.Combine(capture, DemoDirector.LogFileName)).Skip(1).Select(l => l[6..]).ToList();
        var feeder = Regex.Match(log[0], @"^feeder: (\S+) (\d+)$");
        Assert.True(feeder.Success, log[0]);
        var def = game.Rules.Item(feeder.Groups[1].Value);
        Assert.True(def is { capacity: > 0 }, log[0]);
        Assert.InRange(int.Parse(feeder.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), 0, def!.capacity);
        Assert.Equal(litter, log[1]);
        // The whole rest of the log is compared, so an extra or missing line fails too.
        Assert.Equal(clean is null ? ["end: pc review, frames 120"] : [clean, "end: pc review, frames 120"], log[2..]);
        // the box the scene filled is empty again in the state
        if (clean is not null)
            Assert.Equal(0, game.State.modules.SelectMany(m => m.items).First(it => Litter.IsBox(game.Rules, it) && game.Rules.ItemOf(it)!.litterUses > 0).litterUsed);
    }

    [SkippableFact]
    public async Task ThePcReviewWritesItsSixStillsInTheirFolder()
    {
        var run = await runs.Window("revision");
        run.CheckCommon();
        Assert.Equal(["stills/p1-mesa-con-x", "stills/p2-menu-abierto", "stills/p3-menu-cerrado", "stills/p4-comedero",
            "stills/p5-arenero-lleno", "stills/p6-arenero-limpio"], run.Stills.Keys.Order(StringComparer.Ordinal));
        Assert.Matches(@"^feeder: \S+ \d+$", run.Line("feeder: "));
        Assert.Equal("litter: litter_box full True", run.Line("litter: "));
        Assert.Equal("clean: Arenero limpio, full False", run.Line("clean: "));
        // The frame count is left open here, while the headless run must report exactly 120.
        Assert.Matches(@"^end: pc review, frames \d+$", run.End);
    }
}
