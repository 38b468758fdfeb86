/*
 * Tests how litter boxes fill, how rooms gather dirt, and how spots are spawned, cleaned and paid
 * for. Simulation steps are called straight on HouseSim to pin exact numbers, while player
 * operations and whole ticks go through LocalBackend, where the Changed event is watched too. Each
 * test builds its own house; many set a counter such as litterUsed or dirtAccumulator just short
 * of a threshold and run one step across it. Where draws matter, a ScriptedRandom fixes their
 * order and AssertDone shows that none were left over; with an empty script, a single draw fails
 * the test.
 */
using Tobrisca.Core;
using Tobrisca.Core.Tests.Fixtures;
using Tobrisca.Core.Tests.Helpers;

namespace Tobrisca.Core.Tests;

public class LitterDirtTests
{

    /// <summary>
    /// xUnit constructs the class again for each test and theory row, so Rules() runs anew each
    /// time. The expected numbers below rest on these rules: a cat makes 0.25 uses an hour, a plain
    /// box serves two cats and it is full at 20 uses.
    /// </summary>
    private readonly RulesData r = HouseFixture.Rules();

    [Fact]
    public void ThreeCatsOnABoxForTwoFillItAtHalfAUsePerHourAndOneCatHasAccidents()
    {
        var s = HouseFixture.House();
        var box = HouseFixture.Add(HouseFixture.Lobby(s), "i1", "litter");
        var events = new List<string>();

        // The box takes two cats, 2 × 0.25 = 0.5 uses in the hour; the third cat's 0.25 uses come
        // back as accidents.
        double accidents = HouseSim.UseLitter(r, HouseFixture.Lobby(s), 3, 1, events);

        Assert.Equal(0.5, box.litterUsed, 12);
        Assert.Equal(0.25, accidents, 12);
        Assert.Empty(events);
    }

    [Fact]
    public void ABoxThatFillsInsideTheStepReportsOnceAndLeavesAllCatsToAccidents()
    {
        var s = HouseFixture.House();
        var lobby = HouseFixture.Lobby(s);
        var box = HouseFixture.Add(lobby, "i1", "litter");
        // Leaves room for 0.1 uses, which two cats at 0.5 uses an hour fill in 0.2 h, inside the
        // 0.25 h step.
        box.litterUsed = 19.9;
        var events = new List<string>();

        // Full after 0.2 h: 0.2 h with one cat left over, then 0.05 h with all three.
        double accidents = HouseSim.UseLitter(r, lobby, 3, 0.25, events);

        Assert.Equal(0.2 * 1 / 4 + 0.05 * 3 / 4, accidents, 12);
        Assert.Equal(20, box.litterUsed);
        Assert.True(Litter.IsFull(r, box));
        Assert.Equal(["El arenero de recibidor está lleno: tócalo para limpiarlo"], events);
        // The box is full from the start now, so the three cats have accidents for the whole step,
        // and the event list must not grow: the line is added on filling, not while full.
        Assert.Equal(0.25 * 3 / 4, HouseSim.UseLitter(r, lobby, 3, 0.25, events), 12);
        Assert.Single(events);

        // The needs view must agree with the simulation: a full box covers nobody, so all three
        // cats count as uncovered.
        for (int n = 0; n < 3; n++) HouseFixture.Cat(s, "c" + n);
        var toilet = Needs.Room(r, s, lobby).needs.First(n => n.need == NeedKind.Toilet);
        Assert.Equal(3, toilet.uncovered);
    }

    /// <summary>A room known only by its definition id is named in lower case, as the breakdown lines name it.</summary>
    [Fact]
    public void AFullBoxNamesAnUnnamedRoomLikeTheBreakdownLines()
    {
        var s = HouseFixture.House();
        var attic = new ModuleInstance { id = "m4", def = "Desván", x = 3, width = 1, height = 1 };
        s.modules.Add(attic);
        // Two cats fill the missing 0.1 uses in 0.2 h, so the step of 0.25 h is just long enough
        // to produce the line.
        HouseFixture.Add(attic, "i1", "litter").litterUsed = 19.9;
        var events = new List<string>();

        HouseSim.UseLitter(r, attic, 2, 0.25, events);

        Assert.Equal(["El arenero de desván está lleno: tócalo para limpiarlo"], events);
        Assert.Equal("Se rompió un cable en desván: sala a oscuras y máquinas paradas",
            Breakdowns.Message(r, s, new Breakdown { kind = "cable", moduleId = "m4" }));
    }

    [Fact]
    public void TwoBoxesShareTheCatsAndTheFirstToFillEndsTheSubSpan()
    {
        var s = HouseFixture.House();
        // This local holds the box that fills first, not the room.
        var lobby = HouseFixture.Add(HouseFixture.Lobby(s), "i1", "litter");
        var other = HouseFixture.Add(HouseFixture.Lobby(s), "i2", "litter");
        lobby.litterUsed = 19.95;
        var events = new List<string>();

        // 4 cats on two boxes: 0.5 uses per hour each until the first fills at 0.1 h; then 2 cats on one box.
        double accidents = HouseSim.UseLitter(r, HouseFixture.Lobby(s), 4, 0.25, events);

        Assert.Equal(0.15 * 2 / 4, accidents, 12);
        // The second box gains 0.5 × 0.1 = 0.05 before the first one fills and 0.5 × 0.15 = 0.075
        // after it, as it keeps its two cats throughout.
        Assert.Equal(0.05 + 0.15 * 0.5, other.litterUsed, 12);
        Assert.Single(events);
    }

    [Fact]
    public void ASelfCleaningBoxNeverFillsAndCannotBeEmptied()
    {
        var s = HouseFixture.House();
        var box = HouseFixture.Add(HouseFixture.Lobby(s), "i1", "self_litter");
        // A hundred hours would bring an ordinary box past 20 uses (2 × 0.25 × 100 = 50). Passing
        // null for the events is allowed here.
        Assert.Equal(0, HouseSim.UseLitter(r, HouseFixture.Lobby(s), 2, 100, null));
        Assert.Equal(0, box.litterUsed);

        var b = new LocalBackend(r, s, new ScriptedRandom());
        var result = OperationContract.AssertRefusalChangesNothing(b, x => x.CleanLitter("i1"));
        Assert.Equal("Este arenero se limpia solo", result.message);
    }

    [Fact]
    public void CleanLitterEmptiesABoxAndRefusesAnythingElse()
    {
        var s = HouseFixture.House();
        var box = HouseFixture.Add(HouseFixture.Lobby(s), "i1", "litter");
        HouseFixture.Add(HouseFixture.Lobby(s), "i2", "desk");
        box.litterUsed = 20;
        var b = new LocalBackend(r, s, new ScriptedRandom());

        // An item of another kind and an id that does not exist get the same refusal. Both are
        // tried while the box is still full, so a refusal that emptied it would show.
        Assert.Equal("Eso no es un arenero", OperationContract.AssertRefusalChangesNothing(b, x => x.CleanLitter("i2")).message);
        Assert.Equal("Eso no es un arenero", OperationContract.AssertRefusalChangesNothing(b, x => x.CleanLitter("nada")).message);
        Assert.Equal("Arenero limpio", OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.CleanLitter("i1")).message);
        Assert.Equal(0, box.litterUsed);
    }

    /// <summary>
    /// Two desks gather one spot an hour and a single desk half of that. The purifier's factor of 0
    /// stops the dirt altogether, while the muddy item changes nothing, because the lowest factor
    /// in the room wins.
    /// </summary>
    public static TheoryData<string[], double, double> DirtRates() => new()
    {
        // Items of the room, hours, spots' worth of dirt gathered.
        { ["desk", "desk"], 1, 1 },
        { ["desk", "desk"], 0.25, 0.25 },
        { ["desk", "desk", "purifier"], 5, 0 },
        { ["desk", "desk", "muddy"], 1, 1 },
        { ["desk", "muddy", "feeder"], 2, 1 },
    };

    [Theory]
    [MemberData(nameof(DirtRates))]
    public void StationsMakeARoomDirtyAtTheLowestFactorOfItsItems(string[] items, double hours, double gathered)
    {
        var s = HouseFixture.House();
        var lobby = HouseFixture.Lobby(s);
        for (int i = 0; i < items.Length; i++) HouseFixture.Add(lobby, "i" + i, items[i]);
        s.dirtAccumulator["m1"] = 0.5;
        var rng = new RecordingRandom(new SystemRandom(3));

        HouseSim.AccumulateDirt(r, s, lobby, 0, hours, rng);

        // With two desks for an hour, 0.5 + 1 = 1.5 gives one spot and leaves 0.5; for a quarter
        // hour, 0.75 gives no spot and stays in the accumulator.
        double total = 0.5 + gathered;
        Assert.Equal(Math.Floor(total), s.dirt.Count);
        Assert.Equal(total - Math.Floor(total), s.dirtAccumulator["m1"], 12);
        // A try draws one number for x and one for y. No row makes more than one spot, so an
        // earlier spot can't force a second try.
        Assert.Equal(2 * s.dirt.Count, rng.Draws.Count);
    }

    [Fact]
    public void AccidentsAddToTheRoomsDirtAndNoDirtLeavesTheEntryAlone()
    {
        var s = HouseFixture.House();
        // The lobby has no stations, so the entry holds just the accidents passed in. It stays
        // below 1, so nothing may be drawn from the empty script.
        HouseSim.AccumulateDirt(r, s, HouseFixture.Lobby(s), 0.25, 1, new ScriptedRandom());
        Assert.Equal(0.25, s.dirtAccumulator["m1"]);

        // With neither accidents nor stations the room must not even get an entry of 0.
        HouseSim.AccumulateDirt(r, s, s.modules[1], 0, 1, new ScriptedRandom());
        Assert.False(s.dirtAccumulator.ContainsKey("m2"));
    }

    [Fact]
    public void AFullRoomSpawnsNothingButItsAccumulatorStillDrains()
    {
        var s = HouseFixture.House();
        var lobby = HouseFixture.Lobby(s);
        HouseFixture.Add(lobby, "i1", "desk");
        // Twelve spots fill the rows gy 0 to 2 and leave the row gy 3 free, so it is the limit
        // that stops the spawn, not a lack of squares.
        for (int n = 0; n < HouseSim.MaxSpotsPerCell; n++)
            s.dirt.Add(new DirtSpot { id = "d" + n, moduleId = "m1", gx = n % 4, gy = n / 4 });
        s.dirt.Add(new DirtSpot { id = "other", moduleId = "m2" });
        s.dirtAccumulator["m1"] = 0.9;

        var rng = new ScriptedRandom();
        HouseSim.AccumulateDirt(r, s, lobby, 0, 4, rng);

        Assert.Equal(13, s.dirt.Count);
        // One desk for four hours adds 2: 0.9 + 2 = 2.9. The two whole spots are taken off without
        // being placed or drawn for, so dirt doesn't pile up to burst out once the room is
        // cleaned.
        Assert.Equal(0.9, s.dirtAccumulator["m1"], 12);
        rng.AssertDone();
    }

    [Fact]
    public void SpawningSkipsBlockedAndSpottedSquaresWithTwoDrawsPerTry()
    {
        var s = HouseFixture.House();
        var lobby = HouseFixture.Lobby(s);
        HouseFixture.Add(lobby, "i1", "crate", 0, 0); // blocks 0..1 × 0..1
        s.dirt.Add(new DirtSpot { id = "d1", moduleId = "m1", gx = 3, gy = 3 });
        s.dirt.Add(new DirtSpot { id = "d2", moduleId = "m2", gx = 2, gy = 2 }); // another room's spot is no obstacle
        // The tries are (1, 1), blocked by the crate, (3, 3), already spotted, and (2, 2), which
        // is taken. That square touches the spot at (3, 3), which this method allows, unlike
        // AddDirt.
        var rng = new ScriptedRandom().Int(1, 4).Int(1, 4).Int(3, 4).Int(3, 4).Int(2, 4).Int(2, 4);

        Assert.True(HouseSim.SpawnDirt(r, s, lobby, rng));

        rng.AssertDone();
        var spot = s.dirt[^1];
        Assert.Equal(("d100", "m1", 2, 2, false), (spot.id, spot.moduleId, spot.gx, spot.gy, spot.attack));
    }

    [Fact]
    public void SpawningGivesUpAfterTwentyFailedTries()
    {
        var s = HouseFixture.House();
        HouseFixture.Add(HouseFixture.Lobby(s), "i1", "crate", 0, 0);
        var rng = new ScriptedRandom();
        // Square (0, 1) lies under the crate, so each try fails. A 21st try would find the script
        // empty, and a 19-try limit would leave draws for AssertDone to report.
        for (int t = 0; t < 20; t++) rng.Int(0, 4).Int(1, 4);

        Assert.False(HouseSim.SpawnDirt(r, s, HouseFixture.Lobby(s), rng));
        rng.AssertDone();
        Assert.Empty(s.dirt);
    }

    [Fact]
    public void CleanersRemoveTheOldestSpotsAndAClearHouseBanksAtMostOne()
    {
        // The lobby's breakdown roll is the only draw; a chance of 0 keeps it from breaking.
        var b = new LocalBackend(HouseFixture.Rules("\"breakdownChancePerHour\": 0"), HouseFixture.House(), new SystemRandom(1));
        var s = b.State;
        s.dirt.Add(new DirtSpot { id = "old", moduleId = "m1", gx = 0, gy = 0, attack = true });
        s.dirt.Add(new DirtSpot { id = "new", moduleId = "m1", gx = 2, gy = 0 });
        // The whole part pays for one removal and 0.5 is carried over. The list order serves as
        // age, and the oldest spot goes although it is marked as an attack.
        s.cleanerAccumulator = 1.5;

        b.Tick(0.1, null);
        Assert.Equal(["new"], s.dirt.Select(d => d.id));
        Assert.Equal(0.5, s.cleanerAccumulator, 12);

        // Removing the one remaining spot leaves 2.7, which is cut to 1 because the house is now
        // clear; unused cleaning can't be saved up for later dirt.
        s.cleanerAccumulator = 3.7;
        b.Tick(0.1, null);
        Assert.Empty(s.dirt);
        Assert.Equal(1, s.cleanerAccumulator);
    }

    [Fact]
    public void TappingASpotPaysUnlessASabotageLeftIt()
    {
        var s = HouseFixture.House();
        s.cookies = 10;
        s.dirt.Add(new DirtSpot { id = "d1", moduleId = "m1" });
        s.dirt.Add(new DirtSpot { id = "d2", moduleId = "m1", gx = 2, attack = true });
        var b = new LocalBackend(r, s, new ScriptedRandom());

        Assert.Equal("No encontrado", OperationContract.AssertRefusalChangesNothing(b, x => x.CleanSpot("d9")).message);
        Assert.Equal("+2 cookies", OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.CleanSpot("d1")).message);
        Assert.Equal(12, s.cookies);
        Assert.Equal("Mancha del sabotaje limpia", OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.CleanSpot("d2")).message);
        Assert.Equal(12, s.cookies);
        Assert.Empty(s.dirt);
    }

    [Fact]
    public void AddDirtKeepsSpotsApartIgnoresTheLimitAndSaysHowManyItAdded()
    {
        var s = HouseFixture.House();
        var b = new LocalBackend(r, s, new SystemRandom(5));

        Assert.Equal("No encontrado", OperationContract.AssertRefusalChangesNothing(b, x => x.AddDirt("m9", 8)).message);
        // Eight are asked for but at most four fit, so the message has to report the spots placed
        // and not the number requested.
        var result = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.AddDirt("m1", 8));

        // On a 4 × 4 floor no more than four spots can keep a square between each other.
        Assert.InRange(s.dirt.Count, 1, 4);
        Assert.Equal(s.dirt.Count + " desechos", result.message);
        foreach (var a in s.dirt)
            foreach (var c in s.dirt)
                if (!ReferenceEquals(a, c)) Assert.False(Math.Abs(a.gx - c.gx) <= 1 && Math.Abs(a.gy - c.gy) <= 1);
        // A request for 0 is still a success and raises Changed, unlike the unknown room above.
        Assert.Equal("0 desechos", OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.AddDirt("m1", 0)).message);
    }

    [Fact]
    public void AddDirtSkipsBlockedSquaresAndNeighboursOfSpots()
    {
        var s = HouseFixture.House();
        HouseFixture.Add(HouseFixture.Lobby(s), "i1", "crate", 0, 0);
        s.dirt.Add(new DirtSpot { id = "d1", moduleId = "m1", gx = 3, gy = 3 });
        // The tries are (1, 0), under the crate, (2, 2), diagonally next to the spot at (3, 3),
        // and (3, 0), which is free and far enough away.
        var rng = new ScriptedRandom().Int(1, 4).Int(0, 4).Int(2, 4).Int(2, 4).Int(3, 4).Int(0, 4);
        var b = new LocalBackend(r, s, rng);

        Assert.Equal("1 desechos", b.AddDirt("m1", 1).message);
        rng.AssertDone();
        Assert.Equal((3, 0), (s.dirt[^1].gx, s.dirt[^1].gy));
    }

    [Fact]
    public void DebugSpawnCountsTheSpotsItMade()
    {
        var s = HouseFixture.House();
        var b = new LocalBackend(r, s, new SystemRandom(1));
        using (var events = new EventCounter(b))
        {
            // An unknown room gives 0 and raises no event, whereas three spots raise Changed once
            // for the whole call rather than once per spot.
            Assert.Equal(0, b.DebugSpawnDirt("m9", 3));
            Assert.Equal(0, events.Total);
            Assert.Equal(3, b.DebugSpawnDirt("m1", 3));
            Assert.Equal(1, events.Changed);
        }
        Assert.Equal(3, s.dirt.Count);
    }

    [Fact]
    public void ATickWithAFillingBoxRaisesChangedAndAddsItsLine()
    {
        var s = HouseFixture.House();
        var box = HouseFixture.Add(HouseFixture.Lobby(s), "i1", "litter");
        // One cat adds 0.25 × 0.25 = 0.0625 uses in the step, more than the 0.01 still missing.
        box.litterUsed = 19.99;
        HouseFixture.Cat(s, "c1");
        var b = new LocalBackend(r, s, new SystemRandom(2));
        var events = new List<string>();

        using var counter = new EventCounter(b);
        b.Tick(0.25, events);
        Assert.Equal(1, counter.Changed);
        // Contains rather than Equal, so that lines from other parts of the tick don't fail the
        // test.
        Assert.Contains("El arenero de recibidor está lleno: tócalo para limpiarlo", events);
    }
}
