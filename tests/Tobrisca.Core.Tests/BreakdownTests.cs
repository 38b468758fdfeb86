/*
 * Checks how breakdowns open, how cats cause them and how they are repaired, mainly through
 * Breakdowns.Step on a small house. ScriptedRandom hands out prepared draws and AssertDone checks
 * that they were used up, so these tests fix the order of draws as well as the result: first the
 * room's chance roll, then the cat's mischief roll, then the kind of mischief. Repair tests set
 * the breakdown chance to zero so that a step only repairs what the test put there. The player's
 * own repair goes through LocalBackend instead of a step.
 */
using Tobrisca.Core;
using Tobrisca.Core.Tests.Fixtures;
using Tobrisca.Core.Tests.Helpers;

namespace Tobrisca.Core.Tests;

public class BreakdownTests
{

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so rules are loaded anew and
    /// not shared between cases.
    /// </summary>
    private readonly RulesData r = HouseFixture.Rules();

    [Fact]
    public void OnlyFinishedRoomsThatAreNoConnectorsRollForAChanceBreakdown()
    {
        var s = HouseFixture.House(); // lobby finished, taller under construction, stairs
        // 0.00124 lies just under the lobby's chance for a quarter hour, 0.00125, and 0.7 then
        // picks a pipe. Nothing is scripted for the unfinished room or the stairs.
        var rng = new ScriptedRandom().Doubles(0.00124, 0.7);
        var events = new List<string>();

        Breakdowns.Step(r, s, 0.25, rng, events);

        rng.AssertDone();
        var b = Assert.Single(s.breakdowns);
        // A null cause marks a breakdown that came by chance; mischief stores the cat's id there.
        // The kind decides the effect: a pipe floods the room, a cable darkens it.
        Assert.Equal(("b100", "m1", "pipe", 10.0, 0.0, (string?)null), (b.id, b.moduleId, b.kind, b.since, b.repairDone, b.cause));
        Assert.Equal(["Se rompió una tubería en recibidor: el suelo se inunda"], events);
        Assert.True(Breakdowns.Flooded(s, s.modules[0]));
        Assert.False(Breakdowns.Dark(s, s.modules[0]));
    }

    [Fact]
    public void ARollAtTheChanceBreaksNothingAndASecondBreakOfAKindIsNotOpened()
    {
        var s = HouseFixture.House();
        // A draw equal to the chance misses, since only a smaller one breaks something. A miss
        // also skips the draw for the kind, so one value is enough.
        var rng = new ScriptedRandom().Doubles(0.00125);
        Breakdowns.Step(r, s, 0.25, rng, null);
        Assert.Empty(s.breakdowns);

        Assert.NotNull(Breakdowns.Break(s, s.modules[0], Breakdowns.Cable, null));
        Assert.Null(Breakdowns.Break(s, s.modules[0], Breakdowns.Cable, null));
        // Break answers null both for a kind already open in that room and for a missing room, so
        // callers must expect no breakdown back.
        Assert.Null(Breakdowns.Break(s, null, Breakdowns.Pipe, null));
        var events = new List<string>();
        // The roll of 0 hits and 0.1 picks a cable, but the lobby's cable is already broken: no
        // second entry and no message.
        Breakdowns.Step(r, s, 0.25, new ScriptedRandom().Doubles(0, 0.1), events);
        Assert.Single(s.breakdowns);
        Assert.Empty(events);
    }

    [Fact]
    public void MessagesNameTheRoomOrItsIdOrTheHouse()
    {
        var s = HouseFixture.House();
        s.modules.Add(new ModuleInstance { id = "m4", def = "bodega", x = 3, width = 1, height = 1 });
        Assert.Equal("Se rompió un cable en recibidor: sala a oscuras y máquinas paradas",
            Breakdowns.Message(r, s, new Breakdown { kind = "cable", moduleId = "m1" }));
        Assert.Equal("Se rompió una tubería en bodega: el suelo se inunda",
            Breakdowns.Message(r, s, new Breakdown { kind = "pipe", moduleId = "m4" }));
        // A moduleId that matches no module still gives a message, with the house in place of the
        // room.
        Assert.Equal("Se rompió una tubería en la casa: el suelo se inunda",
            Breakdowns.Message(r, s, new Breakdown { kind = "pipe", moduleId = "gone" }));
    }

    [Fact]
    public void HappyPregnantGrowingAndTravellingCatsDrawNothing()
    {
        var s = HouseFixture.House();
        HouseFixture.Cat(s, "happy");
        HouseFixture.UnhappyCat(s, "pregnant").pregnancy = new Pregnancy();
        HouseFixture.UnhappyCat(s, "kitten").growingUntil = 20;
        HouseFixture.UnhappyCat(s, "away").expedition = new ExpeditionState();
        HouseFixture.UnhappyCat(s, "book", room: null);
        var cat = HouseFixture.UnhappyCat(s, "builder", room: "m2"); // draws, but its room cannot break
        // 0.5 is the lobby's own roll, a miss; 0.001 is the builder's mischief roll, a hit that
        // leads nowhere because m2 is unfinished. The other five cats use no draw.
        var rng = new ScriptedRandom().Doubles(0.5, 0.001);

        Breakdowns.Step(r, s, 0.25, rng, null);

        rng.AssertDone();
        Assert.Null(cat.lastMischief);
    }

    /// <summary>
    /// k = 2 means gorging, but with an empty feeder it turns into a broken pipe. The last column
    /// is empty where no breakdown may open.
    /// </summary>
    public static TheoryData<int, bool, string, string, string> Mischief() => new()
    {
        // k, filled feeder, last mischief, line, breakdown kinds.
        { 0, true, "cable", "Misha mordió un cable: sala a oscuras y máquinas paradas", "cable" },
        { 1, true, "pipe", "Misha rompió una tubería: el suelo se inunda", "pipe" },
        { 2, false, "pipe", "Misha rompió una tubería: el suelo se inunda", "pipe" },
        { 2, true, "gorge", "Misha se comió todo el comedero y engordó", "" },
    };

    [Theory]
    [MemberData(nameof(Mischief))]
    public void AnUnhappyCatBreaksACableOrAPipeOrGorgesAFilledFeeder(int k, bool filled, string last, string line, string kinds)
    {
        var s = HouseFixture.House();
        var feeder = HouseFixture.Add(HouseFixture.Lobby(s), "i1", "feeder");
        feeder.servings = filled ? 5 : 0;
        var cat = HouseFixture.UnhappyCat(s, "c1");
        // The lobby's roll misses with 0.5, the cat's hits with 0.014, and k is then drawn out of
        // three kinds of mischief.
        var rng = new ScriptedRandom().Doubles(0.5, 0.014).Int(k, 3);
        var events = new List<string>();

        Breakdowns.Step(r, s, 0.25, rng, events);

        rng.AssertDone();
        Assert.Equal([line], events);
        Assert.Equal(last, cat.lastMischief);
        Assert.Equal(10, cat.lastMischiefAt);
        Assert.Equal(kinds, string.Join(",", s.breakdowns.Select(b => b.kind)));
        if (last == "gorge")
        {
            Assert.Equal(0, feeder.servings);
            // The clock stands at 10, so the cat stays fat for 24 hours, until 34.
            Assert.Equal(34, cat.fatUntil);
            Assert.True(Breakdowns.Fat(s, cat));
        }
        else Assert.Equal("c1", s.breakdowns[0].cause);
    }

    [Fact]
    public void MischiefInARoomThatHasThatBreakdownDoesNothing()
    {
        var s = HouseFixture.House();
        Breakdowns.Break(s, s.modules[0], Breakdowns.Cable, null);
        var cat = HouseFixture.UnhappyCat(s, "c1");
        cat.nickname = "Bigotes";
        var events = new List<string>();

        // k = 0 asks for a cable, which this room already has broken. The attempt then leaves no
        // trace on the cat: neither kind nor time of its last mischief changes.
        Breakdowns.Step(r, s, 0.25, new ScriptedRandom().Doubles(0.5, 0.001).Int(0, 3), events);

        Assert.Empty(events);
        Assert.Null(cat.lastMischief);
        Assert.Equal(-99, cat.lastMischiefAt);
    }

    /// <summary>
    /// The cat is tied to the recycler by stationId, which makes it the crew. It is handed out so
    /// that a test can take it off duty.
    /// </summary>
    private static GameState RecyclerHouse(out CatInstance cleaner)
    {
        var s = HouseFixture.House();
        HouseFixture.Add(HouseFixture.Lobby(s), "i1", "recycler");
        cleaner = HouseFixture.Cat(s, "c1");
        cleaner.stationId = "i1";
        return s;
    }

    [Fact]
    public void OneCrewRepairsTheOldestBreakdownFirstOnePerStep()
    {
        var s = RecyclerHouse(out _);
        s.modules.Add(new ModuleInstance { id = "m4", def = "bodega", x = 3, width = 1, height = 1 });
        s.breakdowns.Add(new Breakdown { id = "b1", moduleId = "m4", kind = "pipe", since = 9 });
        // Listed second but broken earlier (8 against 9), so b2 must be repaired first: the order
        // follows since, not the list.
        s.breakdowns.Add(new Breakdown { id = "b2", moduleId = "m1", kind = "cable", since = 8 });
        var events = new List<string>();
        var noBreaks = HouseFixture.Rules("\"breakdownChancePerHour\": 0");

        Breakdowns.Step(noBreaks, s, 0.25, new SystemRandom(1), events);
        Assert.Equal(["b1"], s.breakdowns.Select(b => b.id));
        Assert.Equal(["El reciclador arregló el cable de recibidor"], events);

        // One quarter-hour step completes one repair, so the pipe waits for this second step. It
        // lies in m4 while the recycler stands in m1, so a crew also serves other rooms.
        Breakdowns.Step(noBreaks, s, 0.25, new SystemRandom(1), events);
        Assert.Empty(s.breakdowns);
        Assert.Equal("El reciclador arregló la tubería de bodega", events[^1]);
    }

    [Theory]
    [InlineData("services")]
    [InlineData("power")]
    [InlineData("attack")]
    [InlineData("absent")]
    public void NothingIsRepairedWithoutPowerOrAPresentCleaner(string what)
    {
        var s = RecyclerHouse(out var cleaner);
        s.breakdowns.Add(new Breakdown { id = "b1", moduleId = "m1", kind = "cable", since = 9 });
        switch (what)
        {
            case "services": s.servicesOn = false; break;
            case "power": s.powerCut = true; break;
            case "attack": s.attack = new AttackState(); break;
            // Resting until 11 with the clock at 10 means the cleaner is not there.
            default: cleaner.restUntil = 11; break;
        }

        Breakdowns.Step(HouseFixture.Rules("\"breakdownChancePerHour\": 0"), s, 0.25, new SystemRandom(1), null);

        // repairDone must stay at 0, so no progress builds up while the work is blocked, not
        // merely no finished repair.
        Assert.Equal(0, Assert.Single(s.breakdowns).repairDone);
    }

    [Fact]
    public void ThePlayerRepairsAtOnceAndASecondRepairIsRefused()
    {
        var s = HouseFixture.House();
        // No recycler stands in this house: the player's repair needs no crew. It removes the
        // entry, so repeating it finds no b1 and is refused.
        s.breakdowns.Add(new Breakdown { id = "b1", moduleId = "m1", kind = "pipe" });
        s.breakdowns.Add(new Breakdown { id = "b2", moduleId = "m1", kind = "cable" });
        var b = new LocalBackend(r, s, new ScriptedRandom());

        Assert.Equal("Tubería arreglada: el agua se seca", OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.RepairBreakdown("b1")).message);
        Assert.Equal("Ya está arreglado", OperationContract.AssertRefusalChangesNothing(b, x => x.RepairBreakdown("b1")).message);
        Assert.Equal("Cable arreglado: vuelve la luz", OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.RepairBreakdown("b2")).message);
        Assert.Empty(s.breakdowns);
    }
}
