using System.Text.RegularExpressions;
using Xunit;
using Xunit.Abstractions;

namespace Tobrisca.Core.Tests.Playthrough;

/// <summary>
/// A new player's first day and first week on the shipped rules, through player operations only.
/// The start is the skipped guide: its welcome box, the kitchen and the explorer table arrive from the mafia.
/// </summary>
public class FirstDayPlaythroughTests(ITestOutputHelper output)
{
    static readonly Regex EnglishOrDebug = new(@"\b(the|and|of|is|not|null|NaN|Infinity|Tobrisca:)\b|\{|\}", RegexOptions.Compiled);

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(20261004)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(16)]
    public void NewPlayerBuildsCooksAndFeedsTheHouseThroughTheFirstDay(int seed)
    {
        var p = new PlayerSession(seed);
        var s = p.State;
        try
        {
            Play(p, seed);
        }
        finally
        {
            foreach (var line in p.Log) output.WriteLine(line);
            foreach (var e in p.Events) output.WriteLine("event: " + e);
        }
    }

    void Play(PlayerSession p, int seed)
    {
        var s = p.State;
        Assert.True(p.Do("skip guide", b => b.GiveItems(PlayerSession.WelcomeBox, true)).ok);
        int startCats = s.cats.Count;

        // The worker at the desk fills a jar: collecting it adds cookies.
        double before = s.cookies;
        p.Play(0.5);
        Assert.True(p.CollectAllJars() > 0, "no jar to collect after half an hour");
        Assert.True(s.cookies > before, "collecting jars gave no cookies");
        CheckSound(p);

        // The free small room next to the lobby, with the bench and the kitchen from the box.
        var free = p.FreeSpot("small", 0);
        Assert.NotNull(free);
        var firstRoom = Room(p, p.Do("buy free room", b => b.BuyModule("small", free!.Value.x, free.Value.level)));
        Assert.Equal(0, firstRoom.buildHoursLeft);
        var bench = Item(p, p.Place(firstRoom, "builder_bench"));
        var kitchen = Item(p, p.Place(firstRoom, "kitchen"));
        var idle = s.cats.Where(c => c.moduleId != null && c.stationId == null && c.expedition == null).ToList();
        Assert.True(idle.Count >= 2, "not two idle cats to seat at the bench and the kitchen");
        Assert.True(p.Do("assign builder", b => b.AssignCatToStation(idle[0].id!, bench.id!)).ok);
        Assert.True(p.Do("assign cook", b => b.AssignCatToStation(idle[1].id!, kitchen.id!)).ok);
        CheckSound(p);

        // A paid room goes up only with a builder: it must finish within a few hours.
        p.Play(0.25);
        p.CollectAllJars();
        var paidSpot = p.FreeSpot("small", 0);
        Assert.NotNull(paidSpot);
        var paid = p.Do("buy paid room", b => b.BuyModule("small", paidSpot!.Value.x, paidSpot.Value.level));
        var secondRoom = Room(p, paid);
        Assert.True(secondRoom.buildHoursLeft > 0, "a paid room should be a building site: " + paid);
        for (int k = 0; k < 6 * 60 && secondRoom.buildHoursLeft > 0; k++) p.Play(1.0 / 60);
        Assert.True(secondRoom.buildHoursLeft == 0, $"the paid room still needs {secondRoom.buildHoursLeft} h after 6 h");
        Assert.Contains(p.Events, e => e.Contains("terminado", StringComparison.Ordinal));
        CheckSound(p);

        // A bed and a feeder in the new room; the feeder gets kibble from the pantry.
        p.CollectAllJars();
        Assert.True(p.Place(secondRoom, "cat_bed").ok, "the bed cannot be placed");
        var feeder = Item(p, p.Place(secondRoom, "table"));

        // Cooking and crafting: a dish at the kitchen and the worker's tool at the bench.
        Assert.True(p.Do("queue grilled fish", b => b.QueueRecipe(kitchen.id!, "r_grilled_fish")).ok);
        Assert.True(p.Do("queue grilled fish", b => b.QueueRecipe(kitchen.id!, "r_grilled_fish")).ok);
        Assert.True(p.Do("queue worker tool", b => b.QueueRecipe(bench.id!, "r_tool_worker_1")).ok);
        for (int h = 0; h < 3; h++) { Staff(p, kitchen, bench); Staff(p, bench, kitchen); p.Play(1); p.Chores(); }
        Assert.True(s.inventory.GetValueOrDefault("grilled_fish") >= 2, "the kitchen cooked no fish in 3 h");
        Assert.True(s.inventory.GetValueOrDefault("tool_worker_1") >= 1, "the bench made no tool in 3 h");
        CheckSound(p);

        // The worker's gloves go on the cat at the desk.
        var desk = p.Lobby.items.First(i => i.def == "worker_desk");
        Staff(p, desk, kitchen, bench);
        Assert.True(p.Do("equip gloves", b => b.EquipTool(Crafting.CatAt(s, desk)!.id!, "tool_worker_1")).ok);

        // Orders: deliver every one the bag covers.
        foreach (var o in s.orders.ToList())
        {
            if (!o.lines.All(l => s.inventory.GetValueOrDefault(l.item!) >= l.qty) || o.availableAt > s.gameHours) continue;
            double had = s.cookies;
            Assert.True(p.Do("deliver " + o.id, b => b.DeliverOrder(o.id!)).ok);
            Assert.True(s.cookies >= had + o.reward - 0.001, "an order paid less than its reward");
        }

        // A pack: the new cat goes to the book, then is summoned into the new room.
        for (int h = 0; h < 6 && s.cookies < 120; h++) { p.Play(1); p.Chores(); }
        int catsBefore = s.cats.Count;
        var pack = p.Do("open pack", b => b.OpenPack());
        Assert.True(pack.ok, "opening a pack with " + s.cookies + " cookies: " + pack);
        Assert.Equal(catsBefore + 1, s.cats.Count);
        Assert.True(p.Do("summon", b => b.SummonCat(pack.id!, secondRoom.id!)).ok);

        // Breeding: a female and a male at home, paid with the cooked fish.
        var mother = s.cats.FirstOrDefault(c => c.sex == Sex.Female && c.moduleId != null && c.expedition == null);
        var father = s.cats.FirstOrDefault(c => c.sex == Sex.Male && c.moduleId != null && c.expedition == null);
        if (mother != null && father != null)
            p.Do("breed", b => b.Breed(mother.id!, father.id!));

        // An expedition from the explorer table, level 1.
        var table = s.modules.SelectMany(m => m.items).First(i => i.def == "explorer_table");
        Staff(p, table, kitchen, bench);
        var explorer = Crafting.CatAt(s, table);
        Assert.NotNull(explorer);
        var trip = p.Do("expedition", b => b.StartExpedition(explorer!.id!, 1, null));
        Assert.True(trip.ok, trip.ToString());
        for (int k = 0; k < 3 * 60 && explorer!.expedition != null; k++) p.Play(1.0 / 60);
        Assert.Null(explorer!.expedition);
        CheckSound(p);

        // The rest of the first day: nobody goes hungry while the pantry and feeders are kept.
        while (s.gameHours < 9 + 24 + 9)
        {
            p.Play(1);
            p.Chores();
            // The desk is the house's income: a player keeps a cat at it when its own is away or pregnant.
            Staff(p, desk);
            CheckFed(p);
            CheckSound(p);
            Assert.True(s.attack == null, "a sabotage outlived the player's repairs: " + Friends.RepairTask(p.Rules, s)?.task);
        }
        Assert.True(s.cats.Count >= startCats, "cats went missing during the first day");
        CheckSound(p);
        output.WriteLine($"day one over: seed={seed} h={s.gameHours:0.0} cookies={s.cookies:0} cats={s.cats.Count} feeder={feeder.servings}");

        // Quitting and starting the game again: the loaded house is the saved one.
        string saved = LocalBackend.Serialize(s);
        var reloaded = new LocalBackend(p.Rules, LocalBackend.Deserialize(saved, p.Rules), new SystemRandom(99));
        Assert.Equal(saved, LocalBackend.Serialize(reloaded.State));

        // A week away: the catch-up runs the whole 168 h.
        s.savedAtUnix = 1_800_000_000;
        var events = new List<string>();
        string? summary = p.Backend.CatchUp(s.savedAtUnix + 168 * 3600L, events);
        Assert.False(string.IsNullOrWhiteSpace(summary));
        p.Events.AddRange(events);
        output.WriteLine($"week: {summary} cookies={s.cookies:0} services={s.servicesOn} unpaid={s.unpaidBill} jars={s.modules.SelectMany(m => m.items).Sum(i => i.jar):0} tired={s.cats.Count(c => c.tired)} cats={s.cats.Count} pantry={string.Join(",", s.pantry)} feeders={string.Join(",", s.modules.SelectMany(m => m.items).Where(i => i.food != null || i.def == "table").Select(i => i.servings))}");
        foreach (var e in events) output.WriteLine("week event: " + e);
        CheckSound(p);
        Assert.True(s.cats.Count >= startCats, "cats went missing during the week");
        Assert.True(s.cookies >= 0, "cookies below zero after a week: " + s.cookies);

        // Still playable: jars fill and collect, the shop sells kibble, a room can be bought when affordable.
        p.CollectAllJars();
        p.Play(0.5);
        p.Chores();
        Assert.True(s.attack == null, "a sabotage could not be repaired by following its task: " + Friends.RepairTask(p.Rules, s)?.task);
        if (!s.servicesOn)
        {
            // Bills and kibble run on while no jar is emptied, so a house left with too little comes back dark, and a
            // dark house earns nothing. The way out is selling furniture: that must be enough to light it again.
            double sale = s.modules.SelectMany(m => m.items).Sum(i => LocalBackend.SellCookies(p.Rules.Item(i.def)));
            output.WriteLine($"back dark: debt {s.unpaidBill}, cookies {s.cookies:0}, furniture sells for {sale}");
            Assert.True(s.cookies + sale >= s.unpaidBill, $"a dark house that cannot be lit again: debt {s.unpaidBill}, cookies {s.cookies:0}, sale {sale}");
        }
        Assert.True(p.Do("buy kibble", b => b.BuyItem("kibble", 5)).ok || s.cookies < 25);
        CheckSound(p);
    }

    /// <summary>As a player would: a station whose cat cannot work (pregnant, away, resting) gets another cat.</summary>
    static void Staff(PlayerSession p, ItemInstance station, params ItemInstance[] keep)
    {
        var s = p.State;
        if (Crafting.Present(s, Crafting.CatAt(s, station))) return;
        var spare = s.cats.FirstOrDefault(c => c.stationId == null && Crafting.Present(s, c))
            ?? s.cats.Where(c => Crafting.Present(s, c) && c.stationId != station.id && keep.All(k => k.id != c.stationId))
                .OrderBy(c => StationOf(p, c) == Profession.Worker ? 1 : 0).FirstOrDefault();
        if (spare != null) p.Do("reassign to " + station.def, b => b.AssignCatToStation(spare.id!, station.id!));
    }

    static Profession? StationOf(PlayerSession p, CatInstance c) =>
        p.Rules.Item(PlotLogic.FindItemModule(p.State, c.stationId, out var st) == null ? null : st!.def)?.profession;

    [Theory]
    [InlineData(1)]
    [InlineData(20261004)]
    public void AHouseLeftAWeekRightAfterTheStartIsStillPlayable(int seed)
    {
        var p = new PlayerSession(seed);
        var s = p.State;
        p.Play(0.1);
        s.savedAtUnix = 1_800_000_000;
        var events = new List<string>();
        string? summary = p.Backend.CatchUp(s.savedAtUnix + 10 * 24 * 3600L, events);
        p.Events.AddRange(events);
        foreach (var e in events) output.WriteLine(e);
        output.WriteLine(summary);

        Assert.StartsWith("Mientras no estabas (168 h): ", summary);
        Assert.Equal(9 + 0.1 + 168, s.gameHours, 6);
        CheckSound(p);
        Assert.Equal(p.Rules.start!.startingCats, s.cats.Count(c => c.mother == null));
        Assert.True(p.CollectAllJars() > 0, "the desk jar is empty after a week");
        Assert.True(s.cookies > 0);
        p.Play(1);
        CheckSound(p);
    }

    static ModuleInstance Room(PlayerSession p, OpResult r)
    {
        Assert.True(r.ok, r.ToString());
        return p.State.modules.Single(m => m.id == r.id);
    }

    static ItemInstance Item(PlayerSession p, OpResult r)
    {
        Assert.True(r.ok, r.ToString());
        PlotLogic.FindItemModule(p.State, r.id, out var item);
        return item!;
    }

    /// <summary>Every cat at home has eaten within the meal interval and a bit.</summary>
    static void CheckFed(PlayerSession p)
    {
        foreach (var c in p.State.cats.Where(c => c.moduleId != null && c.expedition == null))
            Assert.True(c.missedMeals <= 1, $"{c.id} missed {c.missedMeals} meals at h={p.State.gameHours:0.0}");
    }

    /// <summary>What the player would notice: texts, counts and a save that reads back the same.</summary>
    internal static void CheckSound(PlayerSession p)
    {
        var s = p.State;
        foreach (var e in p.Events)
        {
            Assert.False(string.IsNullOrWhiteSpace(e), "an empty event line");
            Assert.False(EnglishOrDebug.IsMatch(e), "event line not in Spanish: " + e);
            Assert.True(e == e.Trim() && !e.Contains("  ", StringComparison.Ordinal) && !e.Contains(": :", StringComparison.Ordinal)
                && !e.EndsWith(':'), "a gap in an event line: '" + e + "'");
        }
        Assert.True(double.IsFinite(s.cookies) && s.cookies >= 0, "cookies " + s.cookies);
        Assert.True(double.IsFinite(s.gameHours));
        foreach (var (k, v) in s.inventory) Assert.True(v >= 0, $"bag {k} = {v}");
        foreach (var (k, v) in s.pantry) Assert.True(v >= 0, $"pantry {k} = {v}");
        foreach (var m in s.modules)
        {
            Assert.True(double.IsFinite(m.buildHoursLeft) && m.buildHoursLeft >= 0);
            foreach (var i in m.items)
            {
                Assert.True(i.servings >= 0 && double.IsFinite(i.jar) && i.jar >= 0, $"item {i.def}: servings {i.servings} jar {i.jar}");
                Assert.True(double.IsFinite(i.litterUsed) && i.litterUsed >= 0);
            }
        }
        foreach (var c in s.cats)
            Assert.True(double.IsFinite(c.hygiene) && double.IsFinite(c.fun) && double.IsFinite(c.nextMealAt), "cat " + c.id);
        var (first, second) = p.RoundTrip();
        Assert.DoesNotContain("NaN", first);
        Assert.DoesNotContain("Infinity", first);
        Assert.Equal(first, second);
        // Starting the game again on that save: the backend takes the house as it was written. (A house without a
        // feeder or a water item gets one back at load, by rule.)
        var all = s.modules.SelectMany(m => m.items).Select(i => p.Rules.Item(i.def)).ToList();
        if (all.Any(d => d?.capacity > 0) && all.Any(d => d?.water == true))
        {
            var reloaded = new LocalBackend(p.Rules, LocalBackend.Deserialize(first, p.Rules), new SystemRandom(5));
            string again = LocalBackend.Serialize(reloaded.State);
            Assert.Equal(first, again);
        }
    }
}
