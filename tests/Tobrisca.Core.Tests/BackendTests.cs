/*
 * Exercises LocalBackend from the outside: what its constructor repairs in a loaded house, what
 * NewGame builds, and what replacing the state or running the tutorial changes. Houses are
 * assembled by hand or by the fixture, and the backend keeps the very state object it receives, so
 * tests inspect their own references afterwards. Random input is either seeded or fully scripted,
 * which keeps results repeatable. Event counts matter as much as values: a successful tutorial
 * call or a state replacement raises Changed exactly once.
 */
using Tobrisca.Core.Tests.Fixtures;
using Tobrisca.Core.Tests.Helpers;

namespace Tobrisca.Core.Tests;

public class BackendTests
{

    private static GameState HouseOf(params ModuleInstance[] rooms)
    {
        var s = new GameState();
        s.modules.AddRange(rooms);
        return s;
    }

    /// <summary>
    /// The lamp on the table is the one pairing that survives. A shelf is a real item but does not
    /// hold a lamp, and a rug is bagged even when its host is a table.
    /// </summary>
    public static TheoryData<string, string?, bool> StrandedCases => new()
    {
        // tabletop item def, host def (null: no such host), stays
        { "lamp", "table", true },
        { "lamp", "shelf", false },
        { "lamp", null, false },
        { "rug", "table", false },
        { "unknown_thing", "table", false },
        { "lamp", "unknown_host", false },
    };

    [Theory]
    [MemberData(nameof(StrandedCases))]
    public void ConstructionReturnsStrandedItemsToTheBag(string def, string? hostDef, bool stays)
    {
        var rules = BackendFixture.Rules();
        var room = BackendFixture.Room("m1", "lobby", 0);
        // With a null hostDef nothing gets the id i2, so the item added next points at a host that
        // does not exist.
        if (hostDef != null) room.items.Add(BackendFixture.Item("i2", hostDef));
        room.items.Add(BackendFixture.Item("i3", def, hostId: "i2"));
        room.items.Add(BackendFixture.Item("i4", "shelf")); // no host: never touched
        var state = HouseOf(room);

        var b = new LocalBackend(rules, state, new SystemRandom(3));

        Assert.Equal(stays, room.items.Any(i => i.id == "i3"));
        Assert.Contains(room.items, i => i.id == "i4");
        // A removed item must turn up in the bag exactly once, and one that stays must not be
        // counted there as well.
        Assert.Equal(stays ? 0 : 1, Bag.Count(b.State, def));
    }

    [Fact]
    public void HostIsLookedUpInTheSameRoomOnly()
    {
        var rules = BackendFixture.Rules();
        var a = BackendFixture.Room("m1", "lobby", 0, BackendFixture.Item("i2", "table"));
        // Both lamps name i2, a valid table that stands in the other room, so both are stranded.
        // The bag goes from 1 to 3, and having them side by side catches a removal loop that skips
        // the item after a removed one.
        var b = BackendFixture.Room("m3", "taller", 1,
            BackendFixture.Item("i4", "lamp", hostId: "i2"), BackendFixture.Item("i5", "lamp", hostId: "i2"));
        var state = HouseOf(a, b);
        state.inventory["lamp"] = 1;
        _ = new LocalBackend(rules, state, new SystemRandom(3));
        Assert.Empty(b.items);
        Assert.Equal(3, state.inventory["lamp"]);
    }

    [Fact]
    public void ConstructionPairsLoosePortalsAndRaisesNothing()
    {
        var rules = BackendFixture.Rules();
        // Portals pair up in room order: i2 with i4, each storing the other's id. i7 is the odd
        // one out and keeps a null link until a partner exists.
        var state = HouseOf(
            BackendFixture.Room("m1", "lobby", 0, BackendFixture.Item("i2", "portal")),
            BackendFixture.Room("m3", "taller", 1, BackendFixture.Item("i4", "portal"), BackendFixture.Item("i5", "shelf")),
            BackendFixture.Room("m6", "taller", 2, BackendFixture.Item("i7", "portal")));
        var b = new LocalBackend(rules, state, new SystemRandom(3));
        var items = state.modules.SelectMany(m => m.items).ToDictionary(i => i.id!);
        Assert.Equal("i4", items["i2"].link);
        Assert.Equal("i2", items["i4"].link);
        Assert.Null(items["i7"].link);
        Assert.Null(items["i5"].link);
        Assert.Same(state, b.State);
    }

    [Fact]
    public void NewGameBuildsTheStartHouse()
    {
        var rules = BackendFixture.Rules();
        // Four draws a pack without a bonus: rarity, card, sex, bonus; nothing else draws in this fixture.
        var rng = new ScriptedRandom()
            .Doubles(0.1).Int(1, 2).Doubles(0.3, 0.9)
            .Doubles(0.9).Int(0, 1).Doubles(0.7, 0.5)
            .Doubles(0.0).Int(0, 2).Doubles(0.6, 0.0)
            .Doubles(0.5).Int(0, 2).Doubles(0.2, 0.99);
        var s = LocalBackend.NewGame(rules, rng);

        // Rooms, items and cats share one id counter and differ only in prefix: m1, then i2 to i5,
        // then c6 to c9, which leaves nextId at 10.
        var lobby = Assert.Single(s.modules);
        Assert.Equal(("m1", "lobby", 2, 0, 1, 1), (lobby.id, lobby.def, lobby.x, lobby.level, lobby.width, lobby.height));
        Assert.Equal(new[] { "i2", "i3", "i4", "i5" }, lobby.items.Select(i => i.id));
        Assert.Equal(new[] { "table", "worker_desk", "worker_desk", "water_dispenser" }, lobby.items.Select(i => i.def));
        Assert.Equal((6, 2), (lobby.items[3].gx, lobby.items[3].gy));
        Assert.Equal(new[] { "c6", "c7", "c8", "c9" }, s.cats.Select(c => c.id));
        Assert.All(s.cats, c => Assert.Equal("m1", c.moduleId));
        Assert.Equal(10, s.nextId);

        // Fails if scripted draws are left over. An added, dropped or reordered draw in NewGame
        // shifts the later values, so the script above has to change with it.
        rng.AssertDone();
        Assert.Equal(new[] { "lola", "zar", "misha", "misha" }, s.cats.Select(c => c.def));
        // The third draw of each row decides the sex: 0.3 and 0.2 give males, 0.7 and 0.6 give
        // females.
        Assert.Equal(new[] { Sex.Male, Sex.Female, Sex.Female, Sex.Male }, s.cats.Select(c => c.sex));

        // Only the first cat is seated, at the first desk.
        Assert.Equal("i3", s.cats[0].stationId);
        Assert.All(s.cats.Skip(1), c => Assert.Null(c.stationId));

        // The rules supply three entries and the rest is padded with empty strings up to eight
        // slots.
        Assert.Equal(new[] { "kibble", "cafe", "tool_worker_1", "", "", "", "", "" }, s.hotbar);
        // The clock starts at 9 and the first bill falls 24 hours later, at 33.
        Assert.Equal((500.0, 9.0, 33.0, 9.0), (s.cookies, s.gameHours, s.nextBillAt, s.bornAt));
        Assert.Equal(20, s.inventory["madera"]);
        // The collections must be copies. If they were shared, playing one game would alter the
        // rules that the next new game starts from; the count of 3 below shows that the padding
        // did not reach them either.
        Assert.NotSame(rules.start!.inventory, s.inventory);
        Assert.NotSame(rules.start.freeModules, s.freeModules);
        Assert.NotSame(rules.start.hotbar, s.hotbar);
        Assert.Equal(3, rules.start.hotbar.Count);
    }

    [Fact]
    public void NewGameWithoutDeskOrCatsSeatsNobodyAndKeepsALongHotbar()
    {
        var rules = BackendFixture.Rules();
        rules.start!.lobbyItems.RemoveAll(i => i.def == "worker_desk");
        // Three entries plus seven make ten, more than the eight slots, and none may be cut off.
        rules.start.hotbar.AddRange(Enumerable.Range(0, 7).Select(i => "k" + i));
        var s = LocalBackend.NewGame(rules, new SystemRandom(3));
        Assert.All(s.cats, c => Assert.Null(c.stationId));
        Assert.Equal(10, s.hotbar.Count);

        // Fresh rules are needed because the first set was edited above. Without cats the ids end
        // at i5, so nextId is 6.
        rules = BackendFixture.Rules();
        rules.start!.startingCats = 0;
        s = LocalBackend.NewGame(rules, new SystemRandom(3));
        Assert.Empty(s.cats);
        Assert.Equal(6, s.nextId);
    }

    [Fact]
    public void ReplaceStateRaisesChangedOnceAndRepairsOnlyPortals()
    {
        var b = BackendFixture.NewBackend();
        var other = HouseOf(BackendFixture.Room("m1", "lobby", 0,
            BackendFixture.Item("i2", "portal"), BackendFixture.Item("i3", "portal"),
            BackendFixture.Item("i4", "lamp", hostId: "nowhere")));
        // Subscribed after construction, so only the events of the replacement are counted.
        using var events = new EventCounter(b);
        b.ReplaceState(other);
        Assert.Equal(1, events.Changed);
        Assert.Equal(0, events.Others);
        Assert.Same(other, b.State);
        Assert.Equal("i3", other.modules[0].items[0].link);
        Assert.Contains(other.modules[0].items, i => i.id == "i4"); // stranded items stay on a replace
    }

    [Fact]
    public void StartTutorialClearsTheHouseForTheGuide()
    {
        var b = BackendFixture.NewBackend();
        var lobby = b.State.modules[0];
        // Two explorer tables show that only the first becomes a recycler, and that it does so in
        // place, keeping its id.
        lobby.items.Add(BackendFixture.Item("i90", "explorer_table"));
        lobby.items.Add(BackendFixture.Item("i91", "explorer_table"));
        var table = lobby.items.First(i => i.def == "table");
        table.servings = 9;
        // Servings are capped at 6, not set to 6: 9 and 7 drop to 6, while 5 stays. The shelf
        // keeps its 9 because it is no feeder.
        var fullFeeder = BackendFixture.Item("i92", "table");
        fullFeeder.servings = 7;
        var lowFeeder = BackendFixture.Item("i93", "table");
        lowFeeder.servings = 5;
        var notFeeder = BackendFixture.Item("i94", "shelf");
        notFeeder.servings = 9;
        var site = BackendFixture.Room("m95", "taller", 3, fullFeeder, lowFeeder, notFeeder);
        // The room still has build hours left, which shows that feeders in unfinished rooms are
        // capped too.
        site.buildHoursLeft = 2;
        b.State.modules.Add(site);
        b.State.tutorialCat = "c6";

        var result = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.StartTutorial());

        Assert.Equal("Bienvenido a la mansión", result.message);
        Assert.Null(result.id);
        var s = b.State;
        Assert.Empty(s.cats);
        Assert.Equal("recycler", lobby.items.First(i => i.id == "i90").def);
        Assert.Equal("explorer_table", lobby.items.First(i => i.id == "i91").def);
        Assert.False(s.autoAssign);
        Assert.False(s.autoKibble);
        Assert.Equal((6, 6, 5, 9), (table.servings, fullFeeder.servings, lowFeeder.servings, notFeeder.servings));
        Assert.Equal(0, s.tutorial);
        Assert.Null(s.tutorialCat);
    }

    [Theory]
    [InlineData(-1, -1, false, -1)] // no tutorial running: the switches stay off
    [InlineData(3, -1, true, -1)]
    [InlineData(0, -1, true, -1)]
    [InlineData(-1, 4, false, 4)]
    [InlineData(2, 5, false, 5)]
    public void SetTutorial(int running, int step, bool switchesOn, int after)
    {
        var b = BackendFixture.NewBackend();
        b.State.tutorial = running;
        b.State.tutorialCat = "c6";
        // Both switches start off, so a true afterwards can only come from the call. That happens
        // only when step -1 ends a running tutorial, and step 0 counts as running. Going from 2 to
        // 5 leaves them off, and the tutorial cat is cleared in every case.
        b.State.autoAssign = false;
        b.State.autoKibble = false;

        var result = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.SetTutorial(step));

        Assert.Equal("", result.message);
        Assert.Null(result.id);
        Assert.Equal((switchesOn, switchesOn), (b.State.autoAssign, b.State.autoKibble));
        Assert.Equal(after, b.State.tutorial);
        Assert.Null(b.State.tutorialCat);
    }

    /// <summary>
    /// Values outside the enum fall back to the explorer label instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(Profession.Worker, "trabajador")]
    [InlineData(Profession.Builder, "constructor")]
    [InlineData(Profession.Cook, "cocinero")]
    [InlineData(Profession.Cleaner, "limpiador")]
    [InlineData(Profession.Explorer, "explorador")]
    [InlineData((Profession)9, "explorador")]
    [InlineData((Profession)(-1), "explorador")]
    public void ProfessionLabels(Profession p, string label) => Assert.Equal(label, LocalBackend.ProfessionLabel(p));

    [Fact]
    public void ConstructionOverACleanSaveChangesNothing()
    {
        // Comparing the serialized text covers every saved field at once, so a constructor repair
        // that touches a healthy house shows up here.
        var rules = BackendFixture.Rules();
        string saved = LocalBackend.Serialize(LocalBackend.NewGame(rules, new SystemRandom(11)));
        var b = new LocalBackend(rules, LocalBackend.Deserialize(saved, rules), new SystemRandom(12));
        Assert.Equal(saved, LocalBackend.Serialize(b.State));
    }

    [Fact]
    public void EventsWithoutSubscribersAreSafe()
    {
        var b = BackendFixture.NewBackend();
        Assert.True(b.SetTutorial(2).ok);
        b.ReplaceState(new GameState());
    }

    [Fact]
    public void ConstantsOfTheBackend()
    {
        // 168 hours is seven days. The two lists are compared in order, so rearranging them fails
        // as well as editing them.
        Assert.Equal(168, LocalBackend.MaxAwayHours);
        Assert.Equal(new[] { "#A8DDB9", "#F5C4A3", "#C9B9EC", "#A9D1EE", "#F2DC8E", "#EFB3BE" }, LocalBackend.PastelWalls);
        Assert.Equal(new[] { "stripes", "dots", "panels", "floral", "plain" }, LocalBackend.CheerfulStyles);
    }
}
