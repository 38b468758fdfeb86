using Tobrisca.Core;

namespace Tobrisca.Game.Tests;

/// <summary>Runs of the built executable in demo mode, through the scene harness.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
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
        // every room goes up but the lift's upper floor, which the pair bought on the ground floor already holds
        Assert.All(buys, l => Assert.Contains(l.Text.StartsWith("buy elevator at (4,1): ", StringComparison.Ordinal)
            ? ": False Ese espacio ya está construido" : ": True ", l.Text));

        Assert.Equal(["01-lobby-y-ruinas", "02-construir-no-se-puede", "03-construir-si-se-puede", "04-casa-construida",
                "05-casa-llena-de-gatos", "06-habitacion", "06b-necesidades-y-suciedad", "06c-hyper", "07-decorar-cuadricula", "08-gato",
                "09-casa-completa", "10-tienda", "11-libro", "11b-libro-filtro-comunes", "11c-libro-gato-guardado", "12-bolso",
                "12b-bolso-herramientas", "13-encargos", "14-barra-de-consumibles", "15-arrastrar-gato", "16-lanzar-gato"],
            run.Stills.Keys.Order(StringComparer.Ordinal));
        // the whole house is the last still written
        Assert.Equal("09-casa-completa", run.Stills.OrderBy(kv => File.GetLastWriteTimeUtc(kv.Value)).Last().Key);
        Assert.Matches(@"^after time: cookies \d+, dirt \d+$", run.Line("after time: "));
        Assert.Matches(@"^end: frames \d+, cats \d+, cookies \d+$", run.End);
        // the house filled up to the cats asked for, or to what its rooms hold
        var filled = System.Text.RegularExpressions.Regex.Match(run.Line("cats: "), @"^cats: (\d+) / (\d+), stations: \d+$");
        Assert.True(filled.Success, run.Line("cats: "));
        Assert.True(int.Parse(filled.Groups[1].Value) >= Math.Min(DemoDirector.DefaultCats, int.Parse(filled.Groups[2].Value)), run.Line("cats: "));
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
        var rules = SampleHouses.ShippedRules();
        var state = run.State(rules);
        TourStateHolds(state, run.StateJson!);
        Assert.All(SampleLayout.Rooms, r => Assert.Contains(state.modules, m => m.def == r.def && m.x == r.x && m.level == r.level));
        Assert.Equal(SceneRun.Counts(run.End)["cookies"], (long)state.cookies);
        // the decorated room: its new paint, the table, vase and clock placed on its grid
        var room = DefaultTour.TourRoom(state)!;
        Assert.Equal(DefaultTour.DecorWalls, room.wallColor);
        Assert.All(new[] { "table", "vase", "clock" }, d => Assert.Contains(room.items, i => i.def == d));
        var grid = DecorLogic.Grid(rules, room);
        Assert.Contains(room.items, i => i.def == "clock" && i.gx == grid.W / 2 + 3 && i.gy == 5);
        Assert.True(state.ordersDelivered >= 1);
        // the bed taken out for the room's needs stands again on its square, turned as it was
        var bedOut = System.Text.RegularExpressions.Regex.Match(run.Line("bed out at "), @"^bed out at \((\d+),(\d+)\) turned (\d+): True$");
        Assert.True(bedOut.Success, run.Line("bed out at "));
        Assert.Contains(room.items, i => i.def == "cat_bed" && $"{i.gx} {i.gy} {i.rot}" == $"{bedOut.Groups[1]} {bedOut.Groups[2]} {bedOut.Groups[3]}");
        var michi = Assert.Single(state.cats, c => c.nickname == "Michi");
        Assert.Equal(3, michi.tools[(int)Profession.Worker]);
        Assert.Equal(1, Bag.Count(state, Bag.ToolKey(Profession.Explorer, 2)));
    }

    /// <summary>The tour's state.json is a sound save: it reads back to the same text, and nothing in it points nowhere.</summary>
    static void TourStateHolds(GameState state, string json)
    {
        Assert.Equal(json, LocalBackend.Serialize(state));
        var ids = state.modules.Select(m => m.id).Concat(state.modules.SelectMany(m => m.items).Select(i => i.id))
            .Concat(state.cats.Select(c => c.id)).Concat(state.dirt.Select(d => d.id)).Concat(state.orders.Select(o => o.id))
            .Concat(state.breakdowns.Select(b => b.id)).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.All(ids, id =>
        {
            var m = System.Text.RegularExpressions.Regex.Match(id ?? "", @"^[a-z]+(\d+)$");
            Assert.True(m.Success && int.Parse(m.Groups[1].Value) < state.nextId, $"id {id} against nextId {state.nextId}");
        });
        var rooms = state.modules.Select(m => m.id).ToHashSet();
        var items = state.modules.SelectMany(m => m.items).ToDictionary(i => i.id!);
        Assert.All(state.cats, c => Assert.True(c.moduleId is null || rooms.Contains(c.moduleId), $"cat {c.id} in room {c.moduleId}"));
        Assert.All(state.cats, c => Assert.True(c.stationId is null || items.ContainsKey(c.stationId), $"cat {c.id} at station {c.stationId}"));
        Assert.All(state.dirt, d => Assert.Contains(d.moduleId, rooms));
        Assert.All(state.breakdowns, b => Assert.Contains(b.moduleId, rooms));
        Assert.All(items.Values.Where(i => i.link is not null), i =>
            Assert.True(items.TryGetValue(i.link!, out var other) && other.link == i.id, $"portal {i.id} links {i.link}"));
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
