using Tobrisca.Core;

namespace Tobrisca.Game.Tests;

/// <summary>The routines scene: who plays which routine, the tools it hands out, and the run in a window.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class RoutinesSceneTests(SceneRuns runs)
{
    // a small room with a bed, a litter box and a worker desk; cats c1.. in it, c1 at the desk
    private static CrowdRig Rig(int cats, params string[] items)
    {
        var s = CrowdRig.TwoRooms(out _, out var room);
        foreach (var def in items) room.items.Add(new ItemInstance { id = s.NewId("i"), def = def, gx = 1 + room.items.Count * 3, gy = 2 });
        for (int i = 0; i < cats; i++) CrowdRig.Cat(s, "c" + (i + 1), room);
        var rig = new CrowdRig(s);
        rig.Game.Assets.Register("Cats/CatArt", () => CatDressTests.Table(1));
        rig.Frame();
        return rig;
    }

    [Theory]
    // the room's items: the cat at the litter box, then the one sent to nap
    [InlineData(new[] { "cat_bed", "litter_box" }, 2, "c1", "c2")]
    [InlineData(new[] { "cat_bed", "litter_box" }, 1, "c1", "-")]
    [InlineData(new[] { "cat_bed" }, 2, "-", "c1")]
    [InlineData(new[] { "litter_box" }, 2, "c1", "-")]
    public void TheNapNeverTakesTheLitterBoxCat(string[] items, int cats, string potty, string nap)
    {
        using var rig = Rig(cats, items);
        var idle = HomeScenes.IdleCats(rig.State, c => rig.Crowd.Get(c.id)?.look is not null, pregnantToo: true);
        var box = RoutinesScene.RoomCatWith(rig.Rules, rig.State, idle, NeedKind.Toilet, null);
        var sleeper = RoutinesScene.RoomCatWith(rig.Rules, rig.State, idle, NeedKind.Energy, box);
        Assert.Equal(potty, box?.id ?? "-");
        Assert.Equal(nap, sleeper?.id ?? "-");
    }

    [Theory]
    // the level the cat had in its station's trade, and what it holds after
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void ToolLevelsRiseToAtLeastOneAndNeverFall(int before, int after)
    {
        using var rig = Rig(2, "worker_desk");
        var s = rig.State;
        var desk = s.modules[1].items[0];
        s.cats[0].stationId = desk.id;
        s.cats[0].tools[(int)Profession.Worker] = before;
        s.cats[1].tools[(int)Profession.Cook] = 2;
        RoutinesScene.RaiseTools(rig.Rules, s);
        Assert.Equal(Profession.Worker, RoutinesScene.Job(rig.Rules, s, s.cats[0]));
        Assert.Equal(after, s.cats[0].tools[(int)Profession.Worker]);
        // a cat without a station keeps its tools as they were
        Assert.Null(RoutinesScene.Job(rig.Rules, s, s.cats[1]));
        Assert.Equal([0, 0, 2, 0, 0], s.cats[1].tools);
        Assert.Equal(0, s.cats[0].tools[(int)Profession.Cook]);
    }

    private static double Facing(string line) =>
        double.Parse(System.Text.RegularExpressions.Regex.Match(line, @"facing the station (-?\d+\.\d\d)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

    [SkippableFact]
    public async Task TheRoutinesSceneFollowsEachRoutineToItsAct()
    {
        var run = await runs.Window("routines");
        run.CheckCommon();
        foreach (var job in new[] { "Worker", "Builder" })
        {
            var line = run.Line(job + ": ");
            Assert.Matches(@"^" + job + @": c\d+ working True, facing the station -?\d+\.\d\d, act ", line);
            Assert.True(Facing(line) >= 0.9, line);
        }
        foreach (var step in new[] { "chop", "stir", "serve" })
            Assert.Contains(" working True, ", run.Line("Cook " + step + ": "));
        // a cleaner with nothing queued sweeps: the still waits for the broom
        Assert.Matches(@"^recycler: room m\d+, working False, act Sweep\S*, sweep True$", run.Line("recycler: "));
        // later it has wandered off to another room
        Assert.StartsWith("recycler later: room m", run.Line("recycler later: "));
        Assert.NotEqual(run.Line("recycler: ").Split(' ', ',')[2], run.Line("recycler later: ").Split(' ', ',')[3]);
        Assert.StartsWith("expedition: ", run.Line("expedition: "));
        var left = run.Lines("explorer: leaving ").Last();
        Assert.True(int.Parse(left.Split(' ', ',')[2]) >= 4, left);
        Assert.Equal("litter box: act Poop", run.Line("litter box: "));
        Assert.Equal("nap: napping True", run.Line("nap: "));
        Assert.True(int.Parse(run.Line("beds in use: ")["beds in use: ".Length..]) > 0, run.Line("beds in use: "));
        // no two cats stand inside each other for longer than a moment
        Assert.StartsWith("overlap: sustained 0,", run.Line("overlap: "));
        Assert.Equal("drink: act Drink", run.Line("drink: "));
        Assert.Equal("eat: act Eat", run.Line("eat: "));
        Assert.Equal("climb: act ClimbBed", run.Line("climb: "));
        // still purring (it lasts two seconds) and showing it
        Assert.Matches(@"^pet: purr (1\.\d|0\.[1-9]), bubble petted$", run.Line("pet: "));
        Assert.True(int.Parse(run.Line("scared: ")["scared: ".Length..]) > 0, run.Line("scared: "));
        Assert.Equal(
        [
            "r1-worker-en-su-estacion", "r2-builder-en-su-estacion", "r31-cocinero-pica", "r32-cocinero-cocina", "r33-cocinero-sirve",
            "r41-reciclador-barre", "r42-reciclador-otra-sala", "r51-explorador-empaca", "r52-explorador-salio",
            "r61-arenero", "r62-siesta", "r62a-sube-a-la-cama", "r63-bebe", "r64-come", "r65-acariciado", "r71-susto-sin-luz",
        ], run.Stills.Keys.Order(StringComparer.Ordinal));
        Assert.StartsWith("end: frames ", run.End);
    }
}
