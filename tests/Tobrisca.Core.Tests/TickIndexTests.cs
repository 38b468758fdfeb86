/*
 * Proves that opening a TickIndex changes nothing about the outcome of a long HouseSim tick.
 * BusyHouse builds a crowded house and returns it as saved text, and Week loads its own copy and
 * ticks it with the same seed, either with the index or without. The test then compares final
 * state, random draws and event lines, and finally checks that the run really reached births,
 * breakdowns and purchases, since two uneventful runs would match without proving much.
 */
using System.Globalization;
using Tobrisca.Core;
using Tobrisca.Core.Tests.Helpers;

namespace Tobrisca.Core.Tests;

/// <summary>The tick's lookups (workers, room cats, rooms, dirt, breakdowns, feeders) answer as the plain walks do.</summary>
public class TickIndexTests
{
    /// <summary>A busy house on the shipped rules: rooms of workers, feeders, pregnancies due, many breakdowns, dirt.</summary>
    static string BusyHouse()
    {
        var r = ShippedDataFiles.Rules;
        var s = LocalBackend.NewGame(r, new SystemRandom(99));
        s.cookies = 5000;
        s.nextBillAt = s.gameHours + 2;
        var rooms = new List<ModuleInstance> { s.modules[0] };
        // The x positions leave two columns for each large room, so nothing overlaps on either
        // level.
        foreach (var (x, level, def) in new[] { (1, 0, "small"), (2, 0, "large"), (4, 0, "large"), (0, 1, "large"), (2, 1, "small") })
        {
            var m = new ModuleInstance { id = s.NewId("m"), def = def, x = x, level = level, width = r.Module(def)!.width, height = 1 };
            s.modules.Add(m);
            rooms.Add(m);
        }
        string[] stations = ["worker_desk", "recycler", "kitchen", "builder_bench"];
        // The counter runs on across rooms, so with two stations each, the rooms alternate between
        // desk with recycler and kitchen with builder bench.
        int k = 0;
        foreach (var m in rooms)
        {
            void Put(string def, int gx, int gy) => m.items.Add(new ItemInstance { id = s.NewId("i"), def = def, gx = gx, gy = gy });
            Put(stations[k++ % stations.Length], 1, 9);
            Put(stations[k++ % stations.Length], 5, 9);
            Put("cat_bed", 9, 9);
            Put("litter_box", 1, 0);
            Put("shower", 4, 0);
            Put("scratching_post", 7, 0);
            m.items.Add(new ItemInstance { id = s.NewId("i"), def = "table", gx = 1, gy = 5, food = "kibble", servings = 3 });
        }
        s.cats.Clear();
        // Forty cats over six rooms give each room six or seven, enough to staff its stations; the
        // First call below would throw if a room ran out of free cats. The remainders of c vary
        // sex, meals, hygiene and fun without any randomness.
        for (int c = 0; c < 40; c++)
        {
            s.cats.Add(new CatInstance
            {
                id = s.NewId("c"), def = r.cats[c % r.cats.Count].id, sex = c % 2 == 0 ? Sex.Male : Sex.Female,
                moduleId = rooms[c % rooms.Count].id, nextMealAt = s.gameHours + c % 5, hygiene = 0.3 + c % 4 * 0.2,
                fun = 0.3 + c % 3 * 0.2,
            });
        }
        // Seat the first cat of each room at each station, and make some mothers due during the week.
        foreach (var m in rooms)
            foreach (var item in m.items.Where(i => r.Item(i.def)?.kind == ItemKind.Station))
                s.cats.First(c => c.moduleId == m.id && c.stationId == null).stationId = item.id;
        // Picks cats 1, 5 and 9, which are female because their index is odd, each with the male
        // before her as father. Births fall due 3, 15 and 27 hours after the start.
        for (int c = 1; c < 12; c += 4)
            s.cats[c].pregnancy = new Pregnancy { fatherId = s.cats[c - 1].id, kittenDef = r.cats[0].id, bornAt = s.gameHours + c * 3 };
        foreach (var m in rooms)
        {
            // Two breakdowns in each of six rooms make twelve, well above the eight the test asks
            // for.
            Breakdowns.Break(s, m, Breakdowns.Cable, null);
            Breakdowns.Break(s, m, Breakdowns.Pipe, null);
            for (int d = 0; d < 4; d++) s.dirt.Add(new DirtSpot { id = s.NewId("d"), moduleId = m.id, gx = 2 + d * 3, gy = 4 });
        }
        // Built only for its effect on s, so both runs start from a state that is already mended.
        new LocalBackend(r, s, new SystemRandom(1)); // the backend's own mending of a loaded house
        return LocalBackend.Serialize(s);
    }

    static (string state, List<RecordingRandom.Draw> draws, List<string> lines) Week(string house, bool indexed)
    {
        var r = ShippedDataFiles.Rules;
        var s = LocalBackend.Deserialize(house, r)!;
        // Recording the draws exposes lookups that visit cats or rooms in another order, even
        // where the final state happens to agree.
        var rng = new RecordingRandom(new SystemRandom(7));
        var lines = new List<string>();
        if (indexed)
        {
            // The index is not handed to Tick; opening it on the state is the only difference
            // between the two runs.
            using (TickIndex.Open(s)) HouseSim.Tick(r, s, LocalBackend.MaxAwayHours, rng, lines);
        }
        else HouseSim.Tick(r, s, LocalBackend.MaxAwayHours, rng, lines);
        return (LocalBackend.Serialize(s), rng.Draws, lines);
    }

    [Fact]
    public void AWeekWithTheLookupsEqualsAWeekWithout()
    {
        // The invariant culture keeps event texts the same on any machine, which the search for a
        // line's opening words below depends on.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            string house = BusyHouse();
            var plain = Week(house, indexed: false);
            var fast = Week(house, indexed: true);
            Assert.Equal(plain.state, fast.state);
            Assert.Equal(plain.draws, fast.draws);
            Assert.Equal(plain.lines, fast.lines);

            // The week must reach what the lookups stand in for.
            var start = LocalBackend.Deserialize(house, ShippedDataFiles.Rules)!;
            var end = LocalBackend.Deserialize(plain.state, ShippedDataFiles.Rules)!;
            Assert.True(end.kittensBorn > start.kittensBorn, "no births");
            Assert.True(start.breakdowns.Count > 8);
            // A changed count shows that breakdowns were repaired or added during the run, so the
            // index had to follow changes and not just answer from its first snapshot.
            Assert.NotEqual(start.breakdowns.Count, end.breakdowns.Count);
            Assert.Contains(plain.lines, l => l.StartsWith("Compra automática", StringComparison.Ordinal));
            Assert.True(plain.draws.Count > 1000);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }
}
