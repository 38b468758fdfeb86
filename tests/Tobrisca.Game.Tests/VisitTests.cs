/*
 * Checks that a visit swaps the state the game shows, that going home brings back the player's own
 * house, and that the save file keeps holding that own house. The visit tests boot the game in a
 * ShellHarness, keep g.State as `own` before any visit, then go through g.Visits and compare
 * references, so an equal copy of the house would fail. A friend flagged as a neighbour needs the
 * online client, which one test signs in against a fake server. The last two tests leave visits
 * aside and check the sample rooms and the seating of idle cats.
 */
using Tobrisca.Engine;
using Tobrisca.Core;

namespace Tobrisca.Game.Tests;

public class VisitTests
{
    /// <summary>
    /// Replaces the friends with one plain friend, f1, and one neighbour, u7. It changes the state
    /// it is given, so call it before taking a snapshot or saving a baseline to compare with.
    /// </summary>
    static void AddFriends(GameState s)
    {
        s.friends.Clear();
        s.friends.Add(new FriendState { id = "f1", name = "Lola", level = 2 });
        s.friends.Add(new FriendState { id = "u7", name = "Vecina", level = 5, neighbour = true, account = 7 });
    }

    [Fact]
    public void VisitShowsTheCachedFriendHouseAndReturnLeavesTheOwnHouseUntouched()
    {
        using var h = new ShellHarness();
        var g = h.Boot();
        var lb = (LocalBackend)g.Backend;
        var own = g.State;
        AddFriends(own);
        // Taken after AddFriends, so the comparison after the return sees only what the visit
        // itself changed.
        string before = LocalBackend.Serialize(own);
        int packEvents = 0;
        lb.PackOpened += (_, _) => packEvents++;

        // An unknown id is ignored without an error, and the player stays at home.
        g.Visits.Visit("nadie");
        g.Visits.Visit("u7"); // neighbours come through the online client
        Assert.Null(g.Visits.VisitingFriend);
        Assert.Same(own, g.State);

        g.Visits.Visit("f1");
        Assert.Equal("Lola", g.Visits.VisitingFriend);
        var friend = g.State;
        Assert.NotSame(own, friend);
        Assert.Equal(8, friend.modules.Count(m => m.def != "lobby")); // level 2: the first 8 sample rooms
        Assert.True(Collection.InHouse(friend) > 0);
        Assert.Equal(0, packEvents); // the friend's packs never reach the player's pack scene

        // a second visit, or a neighbour's house, waits for the return home
        g.Visits.Visit("f1");
        g.Visits.VisitHouse("Otra", LocalBackend.NewGame(g.Rules, new SystemRandom(3)));
        Assert.Same(friend, g.State);
        Assert.Equal("Lola", g.Visits.VisitingFriend);

        double hours = friend.gameHours;
        // The own house must not receive these cookies, which the comparison with `before` checks.
        // The friend's balance is read after the gift, so the second visit below can show that it
        // was kept.
        g.Backend.DebugAddCookies(500);
        double friendCookies = friend.cookies;
        h.RunSeconds(5); // the friend's house does not tick
        Assert.Equal(hours, friend.gameHours);

        g.Visits.ReturnHome();
        Assert.Null(g.Visits.VisitingFriend);
        Assert.Same(own, g.State);
        Assert.Equal(before, LocalBackend.Serialize(own));

        // Visiting the same friend again must give the same state object, not a newly generated
        // house, so its cookies are still there.
        g.Visits.Visit("f1");
        Assert.Same(friend, g.State);
        Assert.Equal(friendCookies, friend.cookies);
        g.Visits.ReturnHome();
        Assert.Same(own, g.State);
        Assert.Equal(0, packEvents);
    }

    [Fact]
    public void VisitHouseShowsAGivenHouseAndIgnoresNone()
    {
        using var h = new ShellHarness();
        var g = h.Boot();
        var own = g.State;
        // With no house to show, neither the visitor's name nor the state may change.
        g.Visits.VisitHouse("Vecina", null);
        Assert.Null(g.Visits.VisitingFriend);
        var house = LocalBackend.NewGame(g.Rules, new SystemRandom(3));
        g.Visits.VisitHouse("Vecina", house);
        Assert.Equal("Vecina", g.Visits.VisitingFriend);
        Assert.Same(house, g.State);
        g.Visits.ReturnHome();
        Assert.Same(own, g.State);
        g.Visits.ReturnHome(); // at home already: nothing
        Assert.Same(own, g.State);
    }

    [Fact]
    public void TheOnlineClientsHouseWaitsForTheReturnHomeLikeAnyOther()
    {
        using var h = new ShellHarness();
        var g = h.Boot();
        var own = g.State;
        AddFriends(own);
        g.Visits.Visit("f1");
        var friend = g.State;
        var online = new OnlineBootstrapHost(g);
        // This entry point must obey the same rule as g.Visits: while Lola's house is shown,
        // another house is dropped and changes neither name nor state.
        online.VisitHouse("Vecina", LocalBackend.NewGame(g.Rules, new SystemRandom(3)));
        Assert.Equal("Lola", g.Visits.VisitingFriend);
        Assert.Same(friend, g.State);
        g.Visits.ReturnHome();
        Assert.Same(own, g.State);
    }

    [Fact]
    public async Task VisitingANeighbourAsksTheOnlineClientForTheirHouse()
    {
        await using var server = await Online.FakeServer.Start();
        var ana = server.AddAccount("ana");
        var bea = server.AddAccount("bea");
        // The 3 cookies mark this house, so the check after the visit can tell it came from the
        // server.
        bea.House = LocalBackend.Serialize(Online.OnlineFixture.NewHouse(cookies: 3));
        using var h = new ShellHarness();
        var st = new SettingsStore(h.Folder);
        // The session has to be stored and saved before Boot, since the game signs in from these
        // settings without any further step here.
        st.SetInt("tb.save.epoch", SaveFile.TestStart);
        st.SetString(OnlineSession.KeyToken, server.IssueToken(ana));
        st.SetString(OnlineSession.KeyUser, "ana");
        st.SetString(OnlineSession.KeyName, ana.Name);
        st.SetString(OnlineSession.KeyServer, server.BaseAddress);
        st.Save();
        var g = h.Boot(["-servidor", server.BaseAddress]);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // real time bounds only a hang: on a loaded machine the answers come when they come
        while ((g.Online.Busy || !g.Online.SignedIn) && sw.Elapsed < Online.OnlineFixture.HangGuard) { h.App!.Host.RunFrame(); Thread.Sleep(1); }
        // The loop also ends when the guard time runs out; this tells a sign-in from a timeout.
        Assert.True(g.Online.SignedIn);

        var own = g.State;
        own.friends.Clear();
        own.friends.Add(new FriendState { id = "u" + bea.Id, name = "bea", level = 5, neighbour = true, account = bea.Id });
        g.Visits.Visit("u" + bea.Id);
        sw.Restart();
        // Visit returns before the house has arrived, so frames must keep running until the answer
        // is taken up and the name appears.
        while (g.Visits.VisitingFriend == null && sw.Elapsed < Online.OnlineFixture.HangGuard) { h.App!.Host.RunFrame(); Thread.Sleep(1); }
        Assert.Equal("bea", g.Visits.VisitingFriend);
        Assert.Equal(3, g.State.cookies);
        g.Visits.ReturnHome();
        Assert.Same(own, g.State);
    }

    /// <summary>
    /// Ways a visit ends: Quit and Pause must bring the player home by themselves, while the third
    /// calls ReturnHome and then waits for an autosave.
    /// </summary>
    public enum Leave { Quit, Pause, ReturnThenAutosave }

    [Theory]
    [InlineData(Leave.Quit)]
    [InlineData(Leave.Pause)]
    [InlineData(Leave.ReturnThenAutosave)]
    public void TheSaveFileNeverHoldsTheVisitedHouse(Leave leave)
    {
        using var h = new ShellHarness();
        var g = h.Boot();
        var own = g.State;
        AddFriends(own);
        // Writes a baseline, so that an autosave during the visit would show as a changed file.
        g.Saves.Save();
        string saved = File.ReadAllText(h.SavePath);

        g.Visits.Visit("f1");
        var friend = g.State;
        h.RunSeconds(31); // past the autosave period: nothing written while visiting
        Assert.Equal(saved, File.ReadAllText(h.SavePath));

        g.Saves.Save(); // a forced save writes the player's own house
        Assert.Equal(LocalBackend.Serialize(own), File.ReadAllText(h.SavePath));
        Assert.Equal(own.modules.Count, LocalBackend.Deserialize(File.ReadAllText(h.SavePath)).modules.Count);
        // Makes the check above meaningful: with equal module counts it could not tell the two
        // houses apart.
        Assert.NotEqual(own.modules.Count, friend.modules.Count);

        switch (leave)
        {
            case Leave.Quit: h.Quit(); break;
            case Leave.Pause: g.Clock.OnApplicationPause(true); break;
            case Leave.ReturnThenAutosave:
                g.Visits.ReturnHome();
                // With the old file gone, a file found after 31 seconds can only come from a new
                // save.
                File.Delete(h.SavePath);
                h.RunSeconds(31);
                Assert.True(File.Exists(h.SavePath)); // the autosave runs again at home
                break;
        }
        Assert.Null(g.Visits.VisitingFriend);
        Assert.Same(own, g.State);
        if (leave == Leave.ReturnThenAutosave) // the house ticked on after the save
            Assert.Equal(own.modules.Select(m => m.id), LocalBackend.Deserialize(File.ReadAllText(h.SavePath)).modules.Select(m => m.id));
        else
            Assert.Equal(LocalBackend.Serialize(own), File.ReadAllText(h.SavePath));
    }

    [Fact]
    public void SampleHouseInTheOwnPlotIsLegalAndKeepsTheFreeBuildFlag()
    {
        using var h = new ShellHarness();
        var g = h.Boot();
        Assert.False(g.State.freeBuild);
        SampleLayout.Build(g.Backend);
        Assert.False(g.State.freeBuild);
        Assert.Equal(SampleLayout.Rooms.Count + 1, g.State.modules.Count);
        SampleHouseTests.CheckStructure(g.State);
    }

    [Fact]
    public void AssignIdleCatsGivesEveryFreeStationTheFirstIdleCatOfItsRoom()
    {
        using var h = new ShellHarness();
        var g = h.Boot();
        // Fixed seeds make the same house on every run.
        var house = Visits.GenerateFriendHouse(g.Rules, "f1", 4, new SystemRandom(1));
        var b = new LocalBackend(g.Rules, house, new SystemRandom(2));
        var large = house.modules.First(m => m.def == "large");
        var firstStation = large.items.First(i => g.Rules.Item(i.def)!.kind == ItemKind.Station);
        var busy = house.cats.First(c => c.moduleId == large.id);
        // Mans the first station beforehand, to show that a taken station is passed over.
        b.AssignCatToStation(busy.id!, firstStation.id!);
        // Listed before the assignment, because afterwards these cats have a station and the
        // filter would miss them.
        var idleInLarge = house.cats.Where(c => c.moduleId == large.id && c.stationId == null).Select(c => c.id).ToList();

        SampleLayout.AssignIdleCats(b);

        Assert.Equal(firstStation.id, busy.stationId); // a manned station keeps its worker
        var stations = large.items.Where(i => g.Rules.Item(i.def)!.kind == ItemKind.Station).ToList();
        // Starts at 1 because `busy` holds station 0, so stations[1] expects idleInLarge[0],
        // stations[2] expects idleInLarge[1]. The room needs an idle cat for each of these
        // stations, or the index fails.
        for (int i = 1; i < stations.Count; i++)
            Assert.Equal(stations[i].id, house.cats.Single(c => c.id == idleInLarge[i - 1]).stationId);
        foreach (var m in house.modules)
            foreach (var st in m.items.Where(i => g.Rules.Item(i.def)!.kind == ItemKind.Station))
            {
                var workers = house.cats.Where(c => c.stationId == st.id).ToList();
                Assert.True(workers.Count <= 1);
                // A room with cats must man each station with exactly one; a room without cats
                // keeps its stations empty, as workers never come from another room.
                if (house.cats.Any(c => c.moduleId == m.id)) Assert.Single(workers);
                Assert.All(workers, c => Assert.Equal(m.id, c.moduleId));
            }
    }
}
