/*
 * Checks which cat is chosen to show a profession's tool, how a cat's job follows from its
 * station, and what a windowed run of the "tools" scene logs and films. The two choices are tested
 * without a window on House, a small state built by hand in which the cats differ in one condition
 * each. The windowed test uses none of that state and reads only the run's log and stills.
 */
using Tobrisca.Core;

namespace Tobrisca.Game.Tests;

/// <summary>The tools scene: the cat it takes for each profession, and its run in a window.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class ToolsSceneTests(SceneRuns runs)
{
    // c1 away, c2 pregnant, c3 without a station, c4 and c5 at the kitchen, c6 at the bench (with cook tools), c7 at a plant
    static GameState House()
    {
        var s = new GameState();
        var m = HouseRig.Add(s, "large", 1, 0, width: 2);
        foreach (var (id, def) in new[] { ("k1", "kitchen"), ("b1", "builder_bench"), ("p1", "plant") })
            m.items.Add(new ItemInstance { id = id, def = def });
        // The station is stored as an id alone and nothing checks it here, which lets c8 point at
        // "gone", an item the room does not have.
        void Cat(string id, string? station) => s.cats.Add(new CatInstance { id = id, stationId = station, moduleId = m.id });
        Cat("c1", "k1");
        // The index ^1 means the cat just added, so this line and the similar ones below must
        // directly follow their own Cat call.
        s.cats[^1].expedition = new ExpeditionState();
        Cat("c2", "k1");
        s.cats[^1].pregnancy = new Pregnancy();
        Cat("c3", null);
        Cat("c4", "k1");
        Cat("c5", "k1");
        Cat("c6", "b1");
        // Cook tools on a cat at the builder's bench show that the station decides the profession:
        // c6 is expected for Builder and is never the answer for Cook.
        s.cats[^1].tools[(int)Profession.Cook] = 5;
        Cat("c7", "p1");
        Cat("c8", "gone");
        return s;
    }

    [Theory]
    [InlineData(Profession.Cook, "", "c4")]
    [InlineData(Profession.Cook, "c4", "c5")]          // a cat without a model is passed over
    [InlineData(Profession.Cook, "c4 c5", "")]
    [InlineData(Profession.Builder, "", "c6")]
    [InlineData(Profession.Worker, "", "")]            // a plant or a lost station is no one's job
    public void TheCatShownIsTheFirstAtHomeAtWorkForThatProfessionWithAModel(Profession p, string noModel, string expected)
    {
        var s = House();
        // An empty noModel splits into no entries, so every cat counts as having a model. For
        // Cook, c1 and c2 share the kitchen but are away and pregnant, which leaves c4 first and
        // c5 once c4 is excluded.
        var without = noModel.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();

        var cat = ToolsScene.ToolCat(HouseRig.Rules, s, p, c => !without.Contains(c.id!));

        // No cat found becomes an empty string, since the inline data writes that case as "".
        Assert.Equal(expected, cat?.id ?? "");
    }

    [Theory]
    [InlineData("c4", Profession.Cook)]
    [InlineData("c6", Profession.Builder)]
    [InlineData("c3", null)]
    [InlineData("c7", null)]
    [InlineData("c8", null)]
    public void AJobIsTheProfessionOfTheCatsStation(string cat, Profession? job) =>
        Assert.Equal(job, RoutinesScene.Job(HouseRig.Rules, House(), House().cats.Single(c => c.id == cat)));

    [SkippableFact]
    public async Task EveryProfessionsCatWearsItsToolUpToLevelFive()
    {
        var run = await runs.Window("tools");
        run.CheckCommon();
        string[] order = ["Cook", "Builder", "Cleaner", "Worker", "Explorer"];
        var lines = run.Log.Select(l => l.Text).Where(t => order.Any(p => t.StartsWith(p + ": ", StringComparison.Ordinal))).ToList();
        // Comparing the whole sequence also proves that each profession logs exactly one such
        // line, in this order.
        Assert.Equal(order, lines.Select(l => l[..l.IndexOf(':')]));
        Assert.All(lines, l => Assert.Matches(@"^\w+: c\d+, tool shown True, level 5$", l));
        // Each profession gives three stills, numbered by its enum value plus one and then 1, 5 or
        // 6. The actual names are sorted by the profession they contain, then ordinally; a name
        // containing none makes First throw, which fails the test too.
        Assert.Equal(
            from p in order
            let n = (int)Enum.Parse<Profession>(p) + 1
            let name = p.ToLowerInvariant()
            from s in new[] { $"t{n}1-{name}-nivel-1", $"t{n}5-{name}-nivel-5", $"t{n}6-{name}-trabajando" }
            select s,
            run.Stills.Keys.OrderBy(k => Array.IndexOf(order, order.First(p => k.Contains(p.ToLowerInvariant())))).ThenBy(k => k, StringComparer.Ordinal));
        Assert.Matches(@"^end: frames \d+$", run.End);
    }
}
