/*
 * Tests the station looks scene from two sides. The theories build small houses in memory and call
 * the scene's static helpers directly, so that queue filling, station search and level setting can
 * be checked without a window. The last test takes a windowed run from the injected SceneRuns and
 * judges it by its log lines and stills, measuring how far the house pictures differ by averaging
 * pixel differences. Each theory case builds its own rules and state, so cases can change them
 * freely.
 */
using Tobrisca.Core;
using R = Raylib_cs.Raylib;

namespace Tobrisca.Game.Tests;

/// <summary>The station looks scene: its queue filling and its station search on small houses, and its run in a window.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class StationLooksSceneTests(SceneRuns runs)
{
    /// <summary>Shipped rules whose cook recipes take 2, 5 and 5 hours in that order, with one builder recipe beside them.</summary>
    static RulesData Rules(string unknown)
    {
        var r = SampleHouses.ShippedRules();
        // Only the recipe whose id equals the unknown argument starts unlearned; an empty argument
        // matches none, so all six are known.
        RecipeDef Recipe(string id, Profession p, double hours) => new() { id = id, name = id, station = p, hours = hours, startKnown = id != unknown };
        r.recipes =
        [
            Recipe("c2", Profession.Cook, 2), Recipe("b9", Profession.Builder, 9), Recipe("c5a", Profession.Cook, 5),
            Recipe("c5b", Profession.Cook, 5), Recipe("w1", Profession.Worker, 1), Recipe("e1", Profession.Explorer, 1),
        ];
        // Has to follow the replacement of the recipe list, so that the index is taken from these
        // six recipes.
        r.Index();
        return r;
    }

    [Theory]
    [InlineData("kitchen", 0, "", "c5a c5b c2")]      // longest first, equal hours in rules order
    [InlineData("kitchen", 1, "", "old c5a c5b")]     // only up to three jobs
    [InlineData("kitchen", 3, "", "old old old")]     // a full queue gets none
    [InlineData("kitchen", 0, "c5a", "c5b c2")]       // a refused recipe is passed over
    [InlineData("builder_bench", 0, "", "b9")]
    [InlineData("worker_desk", 0, "", "")]
    [InlineData("explorer_table", 0, "", "")]
    public void FillQueuesGivesACraftingStationItsLongestRecipesUpToThreeJobs(string def, int queued, string unknown, string expected)
    {
        var rules = Rules(unknown);
        var s = new GameState();
        var room = HouseRig.Add(s, "large", 1, 0, width: 2);
        var station = new ItemInstance { id = "s1", def = def };
        // The id "old" is in no recipe here; it only marks the jobs that were there first, which
        // must keep their place at the front.
        for (int i = 0; i < queued; i++) station.queue.Add(new CraftJob { recipe = "old" });
        room.items.Add(station);
        var b = new LocalBackend(rules, s, new SystemRandom(3));

        StationLooksScene.FillQueues(b);

        Assert.Equal(expected, string.Join(" ", station.queue.Select(j => j.recipe)));
        // Holds for the rows that queue nothing too: the stock ends at 50 of each material whether
        // or not a job was added.
        Assert.All(rules.materials, m => Assert.Equal(50, Bag.Count(s, m.id)));
    }

    [Theory]
    [InlineData(Profession.Cook, "", "", "k1")]            // nobody has a model: the first with a cat, found in the last pass
    [InlineData(Profession.Cook, "c2", "", "k2")]          // a cat with a model wins over an earlier room's
    [InlineData(Profession.Cook, "c1 c2", "", "k1")]
    [InlineData(Profession.Cook, "c1 c2", "c2", "k2")]     // one at work first
    [InlineData(Profession.Cook, "c1", "c2", "k1")]        // at work without a model comes after a model
    [InlineData(Profession.Builder, "c1 c2", "c1 c2", "")] // a bench without a cat is never taken
    [InlineData(Profession.Worker, "", "", "")]
    public void TheStationSearchLooksForAModelledCatAtWorkThenAModelledCatThenAnyCat(Profession p, string modelled, string working, string expected)
    {
        var rules = SampleHouses.ShippedRules();
        var s = new GameState();
        var a = HouseRig.Add(s, "large", 1, 0, width: 2);
        var b = HouseRig.Add(s, "large", 3, 0, width: 2);
        // A kitchen without a cat comes first, so a search that took the first matching station
        // would return k0 and fail.
        a.items.Add(new ItemInstance { id = "k0", def = "kitchen" });
        a.items.Add(new ItemInstance { id = "k1", def = "kitchen" });
        a.items.Add(new ItemInstance { id = "b1", def = "builder_bench" });
        b.items.Add(new ItemInstance { id = "k2", def = "kitchen" });
        s.cats.Add(new CatInstance { id = "c1", stationId = "k1", moduleId = a.id });
        s.cats.Add(new CatInstance { id = "c2", stationId = "k2", moduleId = b.id });
        // Builds a station test from space-separated cat ids: true when a listed cat is posted at
        // that station. An empty string gives an empty set, so the test is false for every
        // station.
        Func<ItemInstance, bool> Having(string ids)
        {
            var set = ids.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
            return it => s.cats.Any(c => c.stationId == it.id && set.Contains(c.id!));
        }
        var withModel = Having(modelled);
        var atWork = Having(working);

        // Only the two stricter conditions are passed in; the fallback to any cat is the search's
        // own. With c1 modelled and c2 working, no station meets both, so the second condition
        // picks k1.
        var found = StationLooksScene.LookStation(rules, s, p, it => withModel(it) && atWork(it), withModel);

        Assert.Equal(expected, found?.Station.id ?? "");
        // The room returned must be the one that holds the station, not just any room of the
        // house.
        if (found is { } f) Assert.Contains(f.Station, f.Room.items);
    }

    /// <summary>
    /// The expected station level is 3 * (room level - 1) + 1, so room level 2 gives 4.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 4)]
    [InlineData(3, 7)]
    public void EveryRoomAndStationTakesTheLevelWhateverItHadBefore(int roomLevel, int stationLevel)
    {
        var rules = SampleHouses.ShippedRules();
        var s = new GameState();
        var a = HouseRig.Add(s, "large", 1, 0, width: 2);
        var b = HouseRig.Add(s, "large", 3, 0, width: 2);
        // Room level 3 and kitchen level 9 start above some targets, so a helper that only ever
        // raised levels would fail.
        a.roomLevel = 3;
        a.items.Add(new ItemInstance { id = "k1", def = "kitchen", level = 9 });
        b.items.Add(new ItemInstance { id = "d1", def = "worker_desk", level = 1 });
        b.items.Add(new ItemInstance { id = "p1", def = "plant" });

        StationLooksScene.SetRoomLevels(rules, s, roomLevel);

        Assert.All(s.modules, m => Assert.Equal(roomLevel, m.roomLevel));
        // Items come out in room order: kitchen, desk, plant. The plant keeps level 1 in every
        // case, since it is no station.
        Assert.Equal([stationLevel, stationLevel, 1], s.modules.SelectMany(m => m.items).Select(i => i.level));
    }

    [SkippableFact]
    public async Task EachRoomLevelShowsTheHouseAndEveryProfessionsStationAtWork()
    {
        var run = await runs.Window("stationlooks");
        run.CheckCommon();
        // Keeps only lines with a digit after the L, such as "L0 ...", and drops other lines that
        // start with that letter.
        var looks = run.Lines("L").Where(l => l.Length > 1 && char.IsAsciiDigit(l[1])).ToList();
        string[] professions = ["Worker", "Cook", "Builder", "Cleaner", "Explorer"];
        // Looks are logged from 0 but room levels from 1, so L0 pairs with room level 1. The
        // pattern cuts out the one word after the name, which varies and is checked separately
        // below.
        Assert.Equal(
            from l in Enumerable.Range(1, 3) from p in professions select $"L{l - 1} {p}: room level {l}",
            looks.Select(x => System.Text.RegularExpressions.Regex.Replace(x, @": \w+, ", ": ")));
        Assert.All(looks, l => Assert.DoesNotMatch(@": (Idle|primitive),", l));
        // at the house's distance every station still draws in every look
        var drawn = run.Lines("stations drawn, look ").ToList();
        Assert.Equal(3, drawn.Count);
        // The back-reference makes both numbers equal, so "4 of 5" fails.
        Assert.All(drawn, l => Assert.Matches(@"^stations drawn, look \d: (\d+) of \1$", l));
        string[] houses = ["s10-casa-vieja", "s20-casa-madera", "s30-casa-tecno"];
        var stills = run.Stills;
        Assert.All(houses, h => Assert.Contains(h, stills.Keys));
        // Three house stills plus one for each of five professions at three levels.
        Assert.Equal(3 + 15, stills.Count);
        // The first and last looks are compared as well, since two differing steps could still
        // lead back to the same picture.
        foreach (var (a, b) in new[] { (0, 1), (1, 2), (0, 2) })
        {
            double d = HouseDifference(stills[houses[a]], stills[houses[b]]);
            Assert.True(d > 0.01, $"{houses[a]} and {houses[b]} differ by {d:0.0000} on average");
        }
        Assert.Matches(@"^end: frames \d+$", run.End);
    }

    /// <summary>The mean difference of two stills' colours (0 to 1) over the house, left of the station panel and between the bars.</summary>
    static double HouseDifference(string a, string b)
    {
        var x = R.LoadImage(a);
        var y = R.LoadImage(b);
        try
        {
            double sum = 0;
            int n = 0;
            // Every second pixel in both directions is enough for a mean. A 1280x720 still is read
            // over rows 120 to 598 and columns 0 to 958.
            for (int py = x.Height / 6; py < x.Height * 5 / 6; py += 2)
                for (int px = 0; px < x.Width * 3 / 4; px += 2)
                {
                    // Both stills are read at the same coordinates, with bounds taken from the
                    // first, so the two must be equal in size.
                    var c = R.GetImageColor(x, px, py);
                    var e = R.GetImageColor(y, px, py);
                    // Dividing by 3 * 255 brings each pixel to 0 to 1: a change of 30 in one
                    // channel alone adds about 0.039.
                    sum += (Math.Abs(c.R - e.R) + Math.Abs(c.G - e.G) + Math.Abs(c.B - e.B)) / (3 * 255.0);
                    n++;
                }
            // With an empty first image nothing is sampled and 0 / 0 gives NaN, which fails the
            // caller's "greater than 0.01" check.
            return sum / n;
        }
        finally { R.UnloadImage(x); R.UnloadImage(y); }
    }
}
