/*
 * Checks what stations produce as LocalBackend advances time, along with collecting the jar, the
 * hyper clicks and the formulas behind them. Most tests take the staffed desk, change one
 * condition directly on the state objects, call Tick with a number of hours and read the jar. The
 * base for nearly all expected values is 25 cookies an hour, so each test shows one factor on top
 * of that rate. The click tests pass their own clock in seconds and never tick.
 */
using Tobrisca.Core.Tests.Fixtures;
using static Tobrisca.Core.Tests.Fixtures.SimFixture;

namespace Tobrisca.Core.Tests;

public class ProductionTests
{

    /// <summary>
    /// One cosy room with a cat assigned to the desk by id. The returned objects are those the
    /// backend works on, so a test can still change them after the backend exists and read the
    /// results from them.
    /// </summary>
    static (LocalBackend b, GameState s, ItemInstance desk, CatInstance cat) StaffedDesk(string def = "worker_desk")
    {
        var desk = Item("d1", def);
        var cat = Cat("c1", "m1", "d1");
        // Fed well past every tick here: a starving cat grows unhappy and floods or darkens its room.
        cat.nextMealAt = cat.nextDrinkAt = 1000;
        var s = House(CosyRoom("m1", desk), cat);
        return (Backend(s), s, desk, cat);
    }

    [Fact]
    public void StaffedDeskFillsItsJarUpToTheCap()
    {
        var (b, _, desk, _) = StaffedDesk();

        b.Tick(1, null);
        Assert.Equal(25, desk.jar, 9); // 25 cookies an hour at speed 1, needs covered, clean house

        // 21 hours in all would make 525 cookies; the jar stops at 300.
        b.Tick(20, null);
        Assert.Equal(25 * 12, desk.jar, 9); // cap: 12 hours of work
        Assert.Equal(300, StationLevels.JarCapacity(Rules(), b.State, desk), 9);
    }

    [Fact]
    public void JarAboveTheCapIsCutDownWhenTheStationNextProduces()
    {
        var (b, _, desk, _) = StaffedDesk();
        // An overfull jar is not topped up or left alone: the next production, however short,
        // brings it down to the cap of 300.
        desk.jar = 1000;
        b.Tick(0.1, null);
        Assert.Equal(300, desk.jar, 9);
    }

    /// <summary>
    /// Speed is 1 + (skill - 1) / 12, so skill 10 gives 1.75 and 43.75 cookies an hour. Tool 9
    /// falls back to the last skill, 25, which gives 3 and 75 an hour.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 25.0)]
    [InlineData(2, 1, 25 * (1 + 9 / 12.0))]   // tool 2: skill 10
    [InlineData(9, 1, 25 * (1 + 24 / 12.0))]  // beyond the table: its last entry
    [InlineData(0, 10, 25 * 1.72)]
    public void ToolAndLevelSetTheSpeed(int tool, int level, double perHour)
    {
        var (b, _, desk, cat) = StaffedDesk();
        cat.tools[0] = tool;
        desk.level = level;
        b.Tick(1, null);
        Assert.Equal(perHour, desk.jar, 9);
    }

    [Fact]
    public void HyperTimeBoostsItsShareOfTheSliceAndRunsOut()
    {
        var (b, _, desk, _) = StaffedDesk();
        desk.hyperSeconds = 450; // half of the first quarter-hour slice
        b.Tick(0.25, null);
        // Boosted time counts double: 450 of the 900 seconds at 2 and the rest at 1 average 1.5,
        // so the slice yields 9.375 instead of 6.25.
        Assert.Equal(25 * 0.25 * 1.5, desk.jar, 9);
        Assert.Equal(0, desk.hyperSeconds);
    }

    /// <summary>
    /// Each name needs a case in the switch of the test below. A name without one would leave the
    /// desk working, and the check for an empty jar would fail.
    /// </summary>
    public static TheoryData<string> IdleCases => new()
    {
        "resting", "injured", "pregnant", "growing", "away", "services off", "power cut", "attack", "dark", "crafting",
        "no worker",
    };

    /// <summary>None of these stations fill a jar, yet every one loses its hyper time.</summary>
    [Theory]
    [MemberData(nameof(IdleCases))]
    public void StationsThatCannotWorkProduceNothing(string why)
    {
        var (b, s, desk, cat) = StaffedDesk();
        desk.hyperSeconds = 100;
        switch (why)
        {
            // The times of 50 hours in these cases lie well past the one-hour tick, so the cat
            // stays unavailable throughout.
            case "resting": cat.restUntil = 50; break;
            case "injured": cat.injuredUntil = 50; break;
            case "pregnant": cat.pregnancy = new Pregnancy { bornAt = 50 }; break;
            case "growing": cat.growingUntil = 50; break;
            case "away": cat.expedition = new ExpeditionState { endsAt = 50 }; break;
            case "services off": s.servicesOn = false; break;
            case "power cut": s.powerCut = true; break;
            case "attack": s.attack = new AttackState { kind = "dirt", hidden = [cat.id!] }; break;
            case "dark": s.breakdowns.Add(new Breakdown { id = "b1", moduleId = "m1", kind = Breakdowns.Cable }); break;
            // A known recipe far too long to finish: a job of an unknown recipe would be dropped at once.
            case "crafting": desk.queue.Add(new CraftJob { recipe = "sketch" }); break;
            case "no worker": s.cats.Clear(); break;
        }

        b.Tick(1, null);

        Assert.Equal(0, desk.jar);
        Assert.Equal(0, desk.hyperSeconds);
        if (why == "crafting") Assert.Single(desk.queue); // still busy for the whole tick
    }

    [Fact]
    public void FloodAndUncoveredNeedsScaleProduction()
    {
        var (b, s, desk, _) = StaffedDesk();
        s.breakdowns.Add(new Breakdown { id = "b1", moduleId = "m1", kind = Breakdowns.Pipe });
        b.Tick(1, null);
        // A burst pipe leaves 0.4 of the output, 10 cookies in the hour.
        Assert.Equal(25 * 0.4, desk.jar, 9);

        // A bare room with one cat leaves four needs uncovered: 1 - 0.1 * 4.
        var bare = Item("d2", "worker_desk");
        // A second house with its own backend keeps the flood of the first out of this result.
        var s2 = House(Room("m2", bare), Cat("c2", "m2", "d2"));
        Backend(s2).Tick(1, null);
        Assert.Equal(25 * 0.6, bare.jar, 9);
    }

    [Fact]
    public void StationWithoutProfessionWorksAsAWorkerDesk()
    {
        var (b, _, desk, _) = StaffedDesk("plain_station");
        b.Tick(1, null);
        Assert.Equal(25, desk.jar, 9);
    }

    [Fact]
    public void CleanerEarnsIntoTheAccountAndWorksOffDirtRegardlessOfMorale()
    {
        var desk = Item("r1", "recycler");
        var s = House(CosyRoom("m1", desk), Cat("c1", "m1", "r1"));
        for (int i = 0; i < 30; i++) s.dirt.Add(new DirtSpot { id = "d" + i, moduleId = "m1" });
        // Starts the cleaner's progress at zero, so that a quarter of an hour removes exactly one
        // spot.
        s.cleanerAccumulator = 0;
        Backend(s).Tick(0.25, null);
        // Cleanliness 1 - 0.02 * 30 = 0.4, morale 1 without bands; one spot removed per quarter hour.
        Assert.Equal(5 * 0.25, s.cookies, 9);
        Assert.Equal(29, s.dirt.Count);
        // The recycler pays straight into the account, 1.25 cookies here, and its jar stays empty.
        Assert.Equal(0, desk.jar);
    }

    [Fact]
    public void CollectJarTakesTheWholeCookies()
    {
        var (b, s, desk, _) = StaffedDesk();
        desk.jar = 3.7;
        s.cookies = 10;

        var result = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.CollectJar("d1"));

        Assert.Equal("+3 cookies", result.message);
        Assert.Null(result.id);
        Assert.Equal(13, s.cookies, 9);
        // Only whole cookies move: 3 of the 3.7 go to the account and the fraction stays for the
        // next collection.
        Assert.Equal(0.7, desk.jar, 9);
    }

    /// <summary>
    /// An unknown id gets the same refusal as a jar with less than one cookie, even while the real
    /// desk holds 5.
    /// </summary>
    [Theory]
    [InlineData("d1", 0.9)]
    [InlineData("nothing", 5)]
    public void CollectJarRefusesLessThanOneCookie(string id, double jar)
    {
        var (b, _, desk, _) = StaffedDesk();
        desk.jar = jar;
        var result = OperationContract.AssertRefusalChangesNothing(b, x => x.CollectJar(id));
        Assert.Equal("No hay galletas para recoger", result.message);
    }

    [Fact]
    public void ClicksPerSecondAreLimited()
    {
        var (b, _, desk, _) = StaffedDesk();
        // Eight clicks from 10.0 to 10.7 use up the allowance of one second.
        for (int i = 0; i < 8; i++) Assert.True(b.ClickHyper("d1", 10 + i * 0.1).ok);

        var refused = b.ClickHyper("d1", 10.9);
        Assert.False(refused.ok);
        Assert.Equal("Demasiados clics", refused.message);
        // Exactly one second after the oldest still counts it.
        Assert.False(b.ClickHyper("d1", 11.0).ok);
        // The click at 10.0 has now left the window and seven remain. Refused clicks must not be
        // recorded, or those at 10.9 and 11.0 would keep it full.
        Assert.True(b.ClickHyper("d1", 11.05).ok);
        // Nine accepted clicks at 2 seconds each.
        Assert.Equal(9 * 2, desk.hyperSeconds, 9);
    }

    [Fact]
    public void ClickOnUnknownItemStillCountsAndRaisesNothing()
    {
        var (b, _, desk, _) = StaffedDesk();
        using var counter = new EventCounter(b);
        for (int i = 0; i < 8; i++) Assert.Equal("No encontrado", b.ClickHyper("ghost", 1).message);
        // The limit is shared by all stations: clicks on an unknown item block the real desk as
        // well.
        Assert.Equal("Demasiados clics", b.ClickHyper("d1", 1.5).message);
        Assert.Equal(0, desk.hyperSeconds);

        var ok = b.ClickHyper("d1", 2.01);
        Assert.True(ok.ok);
        Assert.True(string.IsNullOrEmpty(ok.message));
        // Even an accepted click raises no event.
        Assert.Equal(0, counter.Total);
    }

    [Fact]
    public void HyperTimeStopsAtItsCap()
    {
        var (b, _, desk, _) = StaffedDesk();
        desk.hyperSeconds = 179;
        Assert.True(b.ClickHyper("d1", 0).ok);
        // 179 + 2 is cut to 180, and a click at the cap still succeeds.
        Assert.True(b.ClickHyper("d1", 0.1).ok);
        Assert.Equal(180, desk.hyperSeconds);
    }

    /// <summary>A clock that jumps back, or is no number, must not leave boosting blocked for good.</summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(5.0)]
    public void OddClockDoesNotBlockBoosting(double odd)
    {
        var (b, _, desk, _) = StaffedDesk();
        for (int i = 0; i < 8; i++) Assert.True(b.ClickHyper("d1", 1000).ok);
        // The result is not checked, since the odd click itself may be accepted or refused. What
        // matters is the next one at 5.5, although the eight recorded clicks lie at 1000, far
        // ahead of it.
        b.ClickHyper("d1", odd);
        Assert.True(b.ClickHyper("d1", 5.5).ok);
        // The first eight clicks give 16 seconds, so more than that proves a later click added
        // time.
        Assert.True(desk.hyperSeconds > 16);
    }

    [Fact]
    public void EconomyFormulas()
    {
        // The bands are out of order on purpose of the checks below: the highest minimum reached
        // must win, wherever it is listed. 0.7 reaches 0 and 0.5 and gives 1.0; exactly 0.8
        // already counts as reached.
        var r = RulesLoader.Parse("""
            { "plot": {}, "packs": {}, "start": {},
              "economy": { "morale": [ { "minCleanliness": 0.5, "production": 1.0 },
                                       { "minCleanliness": 0.8, "production": 1.2 },
                                       { "minCleanliness": 0, "production": 0.6 } ] } }
            """, SimFixture.CatsJson);
        Assert.Equal(1.0, Economy.Morale(r, 0.7));
        Assert.Equal(1.2, Economy.Morale(r, 0.8));
        Assert.Equal(0.6, Economy.Morale(r, 0.2));
        // Rules without morale bands leave production unchanged.
        Assert.Equal(1, Economy.Morale(Rules(), 0.2));
        // Tool numbers outside the table are clamped to its ends, skill 1 and skill 25.
        Assert.Equal(1, Economy.SkillForTool(r, -1));
        Assert.Equal(25, Economy.SkillForTool(r, 99));

        var s = new GameState();
        for (int i = 0; i < 60; i++) s.dirt.Add(new DirtSpot());
        // 60 spots at 0.02 each would give 1 - 1.2 = -0.2, so the value has to stop at 0.
        Assert.Equal(0, Economy.Cleanliness(r, s));
    }
}
