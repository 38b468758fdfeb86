using Tobrisca.Core;

namespace Tobrisca.Game.Tests;

/// <summary>Runs of the built executable in demo mode, through the scene harness.</summary>
[Collection(SceneRunCollection.Name)]
public class DemoRunTests(SceneRuns runs)
{
    [SkippableFact]
    public async Task TheDefaultTourEndsByItselfWithItsLogFramesStillsAndState()
    {
        var run = await runs.Window("");
        run.CheckCommon();
        Assert.StartsWith("start: lobby and ruins, ", run.Log[0].Text);
        Assert.Equal(0, run.Log[0].Frame);

        // one purchase per room of the sample layout, eight frames apart
        var buys = run.Log.Where(l => l.Text.StartsWith("buy ", StringComparison.Ordinal)).ToList();
        Assert.Equal(SampleLayout.Rooms.Select(r => $"buy {r.def} at ({r.x},{r.level}): "),
            buys.Select(l => l.Text[..(l.Text.IndexOf(": ", StringComparison.Ordinal) + 2)]));
        Assert.All(buys.Zip(buys.Skip(1)), p => Assert.Equal(8, p.Second.Frame - p.First.Frame));

        Assert.Equal(["01-lobby-y-ruinas", "02-construir-no-se-puede", "03-construir-si-se-puede", "04-casa-construida",
                "05-casa-llena-de-gatos", "06-habitacion", "06b-necesidades-y-suciedad", "06c-hyper", "07-decorar-cuadricula", "08-gato", "10-tienda", "11-libro",
                "11b-libro-filtro-comunes", "11c-libro-gato-guardado", "12-bolso", "12b-bolso-herramientas", "13-encargos"],
            run.Stills.Keys.Order(StringComparer.Ordinal));
        Assert.Contains(run.Log, l => l.Text.StartsWith("after time: cookies ", StringComparison.Ordinal));
        Assert.Contains(run.Log, l => l.Text.StartsWith("cats: ", StringComparison.Ordinal));
        // the room's still shows its card, the cat's still its panel with the portrait made
        Assert.Contains(run.Log, l => l.Text == "room panel: shown");
        // the build tool's stills show the build tray with the small room chosen
        Assert.Contains(run.Log, l => l.Text == "build tray: shown");
        Assert.Contains(run.Log, l => l.Text == "build tray: shown, chosen small");
        // and the decorating still its decor tray with the strip of tiles
        Assert.Contains(run.Log, l => l.Text == "decor tray: shown");
        Assert.Contains(run.Log, l => l.Text == "cat panel: shown, portrait made");
        // the cat renamed Michi, the worker's tool on it and the order delivered
        Assert.Contains(run.Log, l => l.Text == "named: Michi, orders delivered 1");
        // the state at the end holds every room of the layout, and the end line's cookies
        var state = run.State(SampleHouses.ShippedRules());
        Assert.All(SampleLayout.Rooms, r => Assert.Contains(state.modules, m => m.def == r.def && m.x == r.x && m.level == r.level));
        Assert.Equal(SceneRun.Counts(run.End)["cookies"], (long)state.cookies);
        // the decorated room: its new paint, the table, vase and clock placed on its grid
        var room = DemoDirector.TourRoom(state)!;
        Assert.Equal(DemoDirector.DecorWalls, room.wallColor);
        Assert.All(new[] { "table", "vase", "clock" }, d => Assert.Contains(room.items, i => i.def == d));
        // the bed taken out for the room's needs stands again on its square, turned as it was
        var bedOut = System.Text.RegularExpressions.Regex.Match(run.Line("bed out at "), @"^bed out at \((\d+),(\d+)\) turned (\d+): True$");
        Assert.True(bedOut.Success, run.Line("bed out at "));
        Assert.Contains(room.items, i => i.def == "cat_bed" && $"{i.gx} {i.gy} {i.rot}" == $"{bedOut.Groups[1]} {bedOut.Groups[2]} {bedOut.Groups[3]}");
        var michi = Assert.Single(state.cats, c => c.nickname == "Michi");
        Assert.Equal(3, michi.tools[(int)Profession.Worker]);
        Assert.Equal(1, Bag.Count(state, Bag.ToolKey(Profession.Explorer, 2)));
    }

    [SkippableFact]
    public async Task ACaptureFolderThatCannotBeMadeEndsTheRunWithAMessageAndAFailingCode()
    {
        Skip.If(SceneRun.Xvfb is null, SceneRun.NoXvfb);
        var root = Path.Combine(Path.GetTempPath(), "tobrisca-demorun-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            File.WriteAllText(Path.Combine(root, "a-file"), "x");
            var bad = Path.Combine(root, "a-file", "capture");
            using var run = await SceneRun.Window("", captureDir: bad);
            Assert.Equal(DemoDirector.ExitNoFolder, run.ExitCode);
            Assert.Contains("Tobrisca: the demo capture folder cannot be used: " + bad, run.Output);
            Assert.Equal("x", File.ReadAllText(Path.Combine(root, "a-file")));
            Assert.Empty(run.Log);
        }
        finally { try { Directory.Delete(root, true); } catch (IOException) { } }
    }
}
