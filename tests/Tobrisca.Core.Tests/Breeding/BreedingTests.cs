/*
 * Checks breeding from the rules for a pair up to the birth: fail chance, reasons for refusal,
 * payment, draws, pregnancy and chance breeding in a tick. Pure rules are called on
 * Tobrisca.Core.Breeding; the rest runs through LocalBackend, by the player's Breed, by
 * ChanceBreeding alone or by a whole Tick. A breeding draws its fail chance, the rarity, whether
 * to keep a parent's card, the card's index and the sex, in that order, and scripts must follow
 * it. DebugNextBreed fixes the next outcome, true for failure, and removes the fail draw. With
 * gestation the kitten waits in the mother's pregnancy until a tick reaches bornAt.
 */
using Tobrisca.Core;
using Tobrisca.Core.Tests.Fixtures;
using Tobrisca.Core.Tests.Helpers;
using static Tobrisca.Core.Tests.Breeding.BreedingFixture;

namespace Tobrisca.Core.Tests.Breeding;

public class BreedingTests
{

    /// <summary>
    /// The seeded source serves draws made while the backend is built. Tests that script their
    /// draws replace rnd.Inner afterwards, so the script holds just the draws of the call under
    /// test.
    /// </summary>
    static (LocalBackend b, GameState s, SwitchRandom rnd) PairBackend(GameState? s = null, RulesData? rules = null)
    {
        s ??= Pair();
        var rnd = new SwitchRandom(new SystemRandom(3));
        return (Backend(s, rnd, rules), s, rnd);
    }

    /// <summary>
    /// Replaces the first item of the first room, so that room must already have one there, as Pair
    /// does. One breeding uses two of these servings.
    /// </summary>
    static void StockMeals(GameState s, int n) => s.modules[0].items[0] = Feeder("f1", "guiso", n);

    [Theory]
    [InlineData("misha", "lola", 0.25)]
    [InlineData("misha", "zar", 0.32)]
    [InlineData("misha", "reina", 0.35)]
    [InlineData("reina", "reina", 0.45)]
    public void FailChanceFollowsThePairsPoints(string a, string b, double expected)
    {
        // Rarer cards raise the risk: two Commons fail at 0.25, two Legendaries at 0.45. The
        // expected numbers rest on the default tables, since the fixture sets only odds.
        var r = Rules();
        Assert.Equal(expected, Tobrisca.Core.Breeding.FailChance(r, Cat("a", Sex.Female, a), Cat("b", Sex.Male, b)), 9);
    }

    [Fact]
    public void PointsPastTheTablesEndsUseTheLastEntry()
    {
        var r = Rules();
        // Entries are percentages, so 20 becomes 0.2. A Legendary and a Rare have more points than
        // this table has entries, and the last one applies.
        r.breeding.failChance = [10, 20];
        var pair = (Cat("a", Sex.Female, "reina"), Cat("b", Sex.Male, "zar"));
        Assert.Equal(0.2, Tobrisca.Core.Breeding.FailChance(r, pair.Item1, pair.Item2), 9);
        // The same rule for the odds: the fixture has three rows, and this pair falls on the
        // third.
        Assert.Equal([0, 0, 100, 0], Tobrisca.Core.Breeding.Odds(r, pair.Item1, pair.Item2));
        // A card gone from the catalogue counts as Common.
        Assert.Equal(0, Tobrisca.Core.Breeding.Points(r, Cat("a", Sex.Female, "gone"), Cat("b", Sex.Male, "gone")));
    }

    /// <summary>
    /// Waits under a day are given in hours, longer ones in days with a decimal comma: 36 hours
    /// read 1,5 días.
    /// </summary>
    public static TheoryData<string, string> BlockerCases => new()
    {
        { "book", "Misha está en el libro" },
        { "growing", "Misha todavía está creciendo" },
        { "away", "Misha está de expedición" },
        { "injured", "Misha está herido" },
        { "tired", "Misha está cansado" },
        { "stressed", "Misha está estresado" },
        { "pregnant", "Misha ya está embarazada" },
        { "wait36", "Misha puede volver a criar en 1,5 días" },
        { "wait5", "Misha puede volver a criar en 5 h" },
        { "bred", "Misha puede volver a criar en 7 días" },
        { "free", "" },
    };

    [Theory]
    [MemberData(nameof(BlockerCases))]
    public void BlockerGivesTheFirstReason(string why, string expected)
    {
        var r = Rules();
        var s = Pair();
        var c = s.cats[0];
        c.nickname = "Misha";
        // The cases from book to pregnant set two reasons, the expected one and a later one, so
        // the message proves which is checked first. Growing, for example, must win over being on
        // an expedition.
        switch (why)
        {
            case "book": c.moduleId = null; c.tired = true; break;
            case "growing": c.growingUntil = 101; c.expedition = new ExpeditionState(); break;
            case "away": c.expedition = new ExpeditionState(); c.injuredUntil = 200; break;
            case "injured": c.injuredUntil = 200; c.tired = true; break;
            case "tired": c.tired = true; c.stressed = true; break;
            case "stressed": c.stressed = true; c.pregnancy = new Pregnancy(); break;
            case "pregnant": c.pregnancy = new Pregnancy(); c.breedAgainAt = 200; break;
            // breedAgainAt is an hour on the clock, not a duration: 136 - 100 leaves 36 hours.
            case "wait36": c.breedAgainAt = 136; break;
            case "wait5": c.breedAgainAt = 105; break;
            // A past breeding blocks through lastBredAt even with no breedAgainAt set: the full
            // wait of 7 days starts at the clock's 100.
            case "bred": c.lastBredAt = 100; break;
        }
        // Blocker returns null for a cat that is free to breed; the table writes that as an empty
        // string.
        Assert.Equal(expected, Tobrisca.Core.Breeding.Blocker(r, s, c) ?? "");
    }

    [Theory]
    [InlineData("same", "Elige dos gatos")]
    [InlineData("missing", "Elige dos gatos")]
    [InlineData("sameSex", "Hace falta un macho y una hembra")]
    [InlineData("blockedB", "Lola está cansado")]
    [InlineData("apart", "No pueden encontrarse: conecta sus habitaciones")]
    [InlineData("cookies", "Hacen falta 100 cookies")]
    [InlineData("meals", "Hacen falta 2 comidas del cocinero (no croquetas)")]
    public void PlayerBreedingRefusalsChangeNothing(string why, string expected)
    {
        var s = Pair();
        s.modules.Add(Room("m2", 6));
        // Five meals and 500 cookies satisfy the price, so each case below is refused for the one
        // thing it spoils. The cases that name a cat or a room leave the price met.
        StockMeals(s, 5);
        string a = "f", b = "m";
        switch (why)
        {
            case "same": b = "f"; break;
            case "missing": b = "nobody"; break;
            case "sameSex": s.cats[1].sex = Sex.Female; break;
            case "blockedB": s.cats[1].tired = true; break;
            case "apart": s.cats[1].moduleId = "m2"; break;
            // One cookie short of the price of 100.
            case "cookies": s.cookies = 99; break;
            case "meals":
                // Kibble never counts, in the feeders or in the bag; one cooked meal is not enough.
                s.modules[0].items[0] = Feeder("f1", "kibble", 9);
                s.modules[0].items.Add(Feeder("f2", "tarta", 1));
                s.inventory["kibble"] = 9;
                break;
        }
        var (backend, _, _) = PairBackend(s);
        var result = OperationContract.AssertRefusalChangesNothing(backend, x => x.Breed(a, b));
        Assert.Equal(expected, result.message);
    }

    [Fact]
    public void FreeBuildSkipsThePriceAndPaysNothing()
    {
        var (b, s, rnd) = PairBackend();
        s.freeBuild = true;
        // No cookies and an empty feeder would both be refused without freeBuild.
        s.cookies = 0;
        // The forced failure concerns the kitten, not the operation: an unlucky attempt still
        // returns ok.
        b.DebugNextBreed(true);
        OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.Breed("f", "m"));
        Assert.Equal(0, s.cookies);
    }

    [Fact]
    public void PaymentTakesFeedersBeforeTheBagAndSlowestMealsFirst()
    {
        var s = Pair();
        s.modules[0].items[0] = Feeder("f1", "guiso", 5);
        s.modules[0].items.Add(Feeder("f2", "tarta", 1));
        s.inventory["sopa"] = 3;
        var r = Rules();
        // Two meals are due. From the feeders come the one tarta (speed 0.1) and then one guiso
        // (0.3), leaving 4. The sopa in the bag is as slow as the tarta but stays, because the
        // feeders alone suffice.
        Tobrisca.Core.Breeding.Pay(r, s);
        Assert.Equal(400, s.cookies);
        Assert.Equal(0, Pantry.Count(s, "tarta"));
        Assert.Equal(4, Pantry.Count(s, "guiso"));
        Assert.Equal(3, Bag.Count(s, "sopa"));

        // Feeders short: the rest comes from the bag, slowest first (sopa before guiso), feeders' order kept.
        var s2 = Pair();
        s2.modules[0].items[0] = Feeder("f1", "tarta", 1);
        s2.inventory["guiso"] = 4;
        s2.inventory["sopa"] = 3;
        // The feeder gives its one tarta and the bag one sopa, 3 - 1 = 2; the faster guiso is not
        // touched.
        Tobrisca.Core.Breeding.Pay(r, s2);
        Assert.Equal(0, Pantry.Count(s2, "tarta"));
        Assert.Equal(2, Bag.Count(s2, "sopa"));
        Assert.Equal(4, Bag.Count(s2, "guiso"));

        // A used-up meal kept at 0 stays in its place in the bag.
        var s3 = Pair();
        s3.modules[0].items.Clear();
        s3.inventory["sopa"] = 0;
        s3.inventory["guiso"] = 4;
        Tobrisca.Core.Breeding.Pay(r, s3);
        // Compares the keys in order, so dropping the empty sopa entry would show here even though
        // its count is zero.
        Assert.Equal(["sopa", "guiso"], s3.inventory.Keys);
        Assert.Equal(0, s3.inventory["sopa"]);
        Assert.Equal(2, Bag.Count(s3, "guiso"));
    }

    [Theory]
    // fail draw, rarity draw, same-type draw, index among the parents' cards or all of the rarity, sex draw
    [InlineData(0.3, 1, "lola", 0.7, Sex.Female)]
    [InlineData(0.6, 0, "misha", 0.2, Sex.Male)]
    public void PlayerBreedingDrawsInOrderAndStartsAPregnancy(double same, int index, string card, double sexDraw, Sex sex)
    {
        var (b, s, rnd) = PairBackend();
        StockMeals(s, 5);
        // 0.9 is over the pair's fail chance of 0.25, and two Commons can only roll Common. The
        // parents' cards and the whole Common list both hold misha and lola here, so the index is
        // drawn out of 2 in either case.
        var script = new ScriptedRandom().Doubles(0.9, 0.1, same).Int(index, 2).Doubles(sexDraw);
        rnd.Inner = script;
        var log = new EventLog(b);

        // The male is named first, yet the female becomes the mother below: the sexes decide the
        // roles, not the order of arguments.
        var result = b.Breed("m", "f");

        script.AssertDone();
        Assert.True(result.ok);
        Assert.Equal("Misha y Lola esperan un gatito: nace en 24 h", result.message);
        // Changed comes first, so a listener to Bred already finds the new state announced.
        Assert.Equal(["Changed", "Bred"], log.Names);
        var bred = Assert.Single(log.Bred);
        Assert.Same(s.cats[0], bred.mother);
        Assert.Same(s.cats[1], bred.father);
        Assert.False(bred.failed);
        Assert.Null(bred.kitten);
        Assert.Equal(result.message, bred.message);

        var p = s.cats[0].pregnancy!;
        // Card and sex are settled now and kept in the pregnancy; bornAt is 100 + 24 hours of
        // gestation.
        Assert.Equal(("m", card, sex, 124.0), (p.fatherId, p.kittenDef, p.kittenSex, p.bornAt));
        // Success stamps both parents, which starts the long wait for the father as well.
        Assert.Equal((100.0, 100.0), (s.cats[0].lastBredAt, s.cats[1].lastBredAt));
        Assert.Equal(400, s.cookies);
        Assert.Equal(3, Pantry.Count(s, "guiso"));
    }

    [Fact]
    public void WithoutCandidatesTheCardComesFromAllOfTheRarity()
    {
        // Common + Uncommon: row 1 (50/50); 0.2 rolls Common; only the mother is Common, the same-type draw misses.
        var s = Pair();
        s.cats[1].def = "nube";
        // Pair's feeder is empty, so without freeBuild the attempt would be refused for lack of
        // meals.
        s.freeBuild = true;
        var (b, _, rnd) = PairBackend(s);
        var script = new ScriptedRandom().Doubles(0.9, 0.2, 0.5).Int(1, 2).Doubles(0.9);
        rnd.Inner = script;
        b.Breed("f", "m");
        script.AssertDone();
        // Neither parent is lola, so she can only have come from the full list of Commons.
        Assert.Equal("lola", s.cats[0].pregnancy!.kittenDef);

        // Rare pair points: the father's Rare card is the only candidate; the same-type draw hits.
        var s2 = Pair();
        s2.cats[1].def = "zar";
        s2.cats[0].def = "nube";
        s2.freeBuild = true;
        var (b2, _, rnd2) = PairBackend(s2);
        // With one candidate an index is still drawn, out of 1, and the script has to provide it.
        var script2 = new ScriptedRandom().Doubles(0.9, 0.5, 0.1).Int(0, 1).Doubles(0.9);
        rnd2.Inner = script2;
        b2.Breed("f", "m");
        script2.AssertDone();
        Assert.Equal("zar", s2.cats[0].pregnancy!.kittenDef);
    }

    [Fact]
    public void AForcedOutcomeDrawsNothingAndTheNextBreedingDrawsAgain()
    {
        var s = Pair();
        // The first pair must wait after its failed attempt, so the second one needs cats of its
        // own.
        s.cats.Add(Cat("f2", Sex.Female));
        s.cats.Add(Cat("m2", Sex.Male));
        s.freeBuild = true;
        var (b, _, rnd) = PairBackend(s);
        // Nothing is scripted, because a forced failure ends before rarity, card or sex matter.
        var none = new ScriptedRandom();
        rnd.Inner = none;
        var log = new EventLog(b);

        b.DebugNextBreed(true);
        var failed = b.Breed("f", "m");

        Assert.True(failed.ok);
        Assert.Equal("No hubo suerte: Misha y Lola no tuvieron gatito. Pueden volver a intentarlo en 24 h", failed.message);
        Assert.True(log.Bred[0].failed);
        // A failure sets a 24-hour wait through breedAgainAt and leaves lastBredAt at its old
        // -1000, so the 7-day wait does not start.
        Assert.Equal((124.0, 124.0), (s.cats[0].breedAgainAt, s.cats[1].breedAgainAt));
        Assert.Equal((-1000.0, -1000.0), (s.cats[0].lastBredAt, s.cats[1].lastBredAt));
        Assert.StartsWith("Misha puede volver a criar en 1 días", Tobrisca.Core.Breeding.Blocker(b.Rules, s, s.cats[0]));

        // The forced value is spent: this one draws its fail chance (0.1 < 0.25 fails).
        rnd.Inner = new ScriptedRandom().Doubles(0.1);
        Assert.StartsWith("No hubo suerte", b.Breed("f2", "m2").message);

        // The failed attempt above made this pair wait too; clearing both fields lets it try again
        // at once.
        s.cats[2].breedAgainAt = s.cats[3].breedAgainAt = 0;
        b.DebugNextBreed(false);
        // A forced success skips just the fail draw. The first 0.1 is for the rarity and the
        // second for keeping a parent's card, followed by index and sex.
        var forcedSuccess = new ScriptedRandom().Doubles(0.1, 0.1).Int(0, 2).Doubles(0.9);
        rnd.Inner = forcedSuccess;
        Assert.EndsWith("nace en 24 h", b.Breed("f2", "m2").message);
        forcedSuccess.AssertDone();
    }

    [Fact]
    public void WithoutGestationTheKittenIsBornAtOnceIntoTheRoomOrTheBook()
    {
        var rules = Rules();
        // With no gestation the birth happens inside Breed, so the kitten travels in the Bred
        // result instead of a pregnancy.
        rules.breeding.gestationHours = 0;
        var s = Pair();
        s.freeBuild = true;
        var (b, _, rnd) = PairBackend(s, rules);
        var log = new EventLog(b);
        b.DebugNextBreed(false);
        rnd.Inner = new ScriptedRandom().Doubles(0.1, 0.1).Int(1, 2).Doubles(0.7);

        var result = b.Breed("f", "m");

        Assert.Equal("¡Nació un gatito! Lola (Común, hembra)", result.message);
        var kitten = log.Bred[0].kitten!;
        Assert.Same(s.cats[^1], kitten);
        // The kitten lands in its parents' room, keeps both their ids and grows for 24 hours,
        // until 124.
        Assert.Equal(("lola", Sex.Female, "m1", "f", "m", true, 124.0),
            (kitten.def, kitten.sex, kitten.moduleId, kitten.mother, kitten.father, kitten.isNew, kitten.growingUntil));
        Assert.Equal(1, s.kittensBorn);
        // Breed itself raises no KittenBorn for this birth; listeners learn of the kitten through
        // Bred.
        Assert.Empty(log.Kittens);

        // Mother, father and the kitten leave one of the four places; a second pair fills it: the next kitten goes to the book.
        s.cats.Add(Cat("f2", Sex.Female));
        // Adding to the list directly passes no check for space, so m1 now has five cats for four
        // places.
        s.cats.Add(Cat("m2", Sex.Male));
        b.DebugNextBreed(false);
        rnd.Inner = new ScriptedRandom().Doubles(0.1, 0.9).Int(0, 2).Doubles(0.1);
        var full = b.Breed("f2", "m2");
        Assert.Equal("¡Nació un gatito! Misha (Común, macho): no había sitio, está en el libro", full.message);
        Assert.Null(s.cats[^1].moduleId);
    }

    [Fact]
    public void PregnancyEndsInABirthAndTheKittenGrowsBeforeItCanBreedOrWork()
    {
        var s = Pair();
        // The stored card decides the birth. zar is Rare although both parents are Common, which
        // shows that nothing is rolled again.
        s.cats[0].pregnancy = new Pregnancy { fatherId = "m", kittenDef = "zar", kittenSex = Sex.Male, bornAt = 100.5 };
        var (b, _, _) = PairBackend(s);
        var log = new EventLog(b);
        var events = new List<string>();

        b.Tick(0.25, events);
        Assert.Empty(log.Kittens);
        // The steps end at 100.25 and 100.5. A birth is due when the clock reaches bornAt, so the
        // first step must not announce it.
        b.Tick(0.25, events);

        Assert.Null(s.cats[0].pregnancy);
        var kitten = Assert.Single(log.Kittens);
        Assert.Equal(["Changed", "KittenBorn"], log.Names.Where(n => n != "Bred"));
        Assert.Contains("¡Nació un gatito! Zar (Raro, macho)", events);
        Assert.Equal(124.5, kitten.growingUntil, 9);
        Assert.Equal("Zar todavía está creciendo", Tobrisca.Core.Breeding.Blocker(b.Rules, s, kitten));
        Assert.False(Crafting.Present(s, kitten));
        // Growing ends at the hour itself: at exactly 124.5 the kitten counts as grown.
        s.gameHours = 124.5;
        Assert.True(Tobrisca.Core.Breeding.Grown(s, kitten));
    }

    [Fact]
    public void KittensBornInConsecutiveTicksAreEachAnnouncedOnce()
    {
        // The first birth lands exactly at the end of the first tick, the second inside the next one.
        var s = Pair();
        s.cats.Add(Cat("f2", Sex.Female));
        s.cats[0].pregnancy = new Pregnancy { fatherId = "m", kittenDef = "misha", bornAt = 101 };
        s.cats[2].pregnancy = new Pregnancy { fatherId = "m", kittenDef = "lola", bornAt = 101.25 };
        var (b, _, _) = PairBackend(s);
        var log = new EventLog(b);

        // This step ends on the first bornAt and the next one starts there, so a careless boundary
        // could announce the same kitten twice.
        b.Tick(1, null);
        b.Tick(0.25, null);

        Assert.Equal(["misha", "lola"], log.Kittens.Select(k => k.def));
        Assert.Equal(2, log.Kittens.Distinct().Count());
    }

    [Fact]
    public void APregnancyWhoseCardLeftTheCatalogueStillEndsInABirth()
    {
        var s = Pair();
        // kittenSex is left at its default, which the message below shows as macho. The unknown
        // card must not block the birth, or the mother would stay pregnant.
        s.cats[0].pregnancy = new Pregnancy { fatherId = "m", kittenDef = "retired_card", bornAt = 100.25 };
        var (b, _, _) = PairBackend(s);
        var events = new List<string>();
        var log = new EventLog(b);

        b.Tick(0.25, events);

        Assert.Equal("misha", Assert.Single(log.Kittens).def);
        Assert.Contains("¡Nació un gatito! Misha (Común, macho)", events);
    }

    static GameState ChanceHouse()
    {
        // m1: two females and a male; m2: stairs with a pair; m3: females only; m4: a pair, one of them tired.
        var stairs = Room("m2", 3);
        stairs.def = "stairs";
        var s = House([Room("m1", 2), stairs, Room("m3", 6), Room("m4", 8)],
            Cat("a", Sex.Female), Cat("b", Sex.Female, "lola"), Cat("c", Sex.Male, "lola"),
            Cat("d", Sex.Female, moduleId: "m2"), Cat("e", Sex.Male, moduleId: "m2"),
            Cat("g", Sex.Female, moduleId: "m3"), Cat("h", Sex.Female, moduleId: "m3"),
            Cat("i", Sex.Female, moduleId: "m4"), Cat("j", Sex.Male, moduleId: "m4"));
        // The last cat is j, the only male in m4, so that room has no pair able to breed.
        s.cats[^1].tired = true;
        return s;
    }

    [Fact]
    public void ChanceBreedingDrawsPerEligibleRoomThenThePairThenTheBreeding()
    {
        var s = ChanceHouse();
        var (b, _, rnd) = PairBackend(s);
        var log = new EventLog(b);
        // m1 fires (0.02 < 0.03): female index 1, male index 0, then the breeding's fail, rarity, same-type, index, sex.
        var script = new ScriptedRandom().Doubles(0.02).Int(1, 2).Int(0, 1).Doubles(0.9, 0.1, 0.1).Int(0, 2).Doubles(0.9);
        rnd.Inner = script;

        ChanceBreeding(b, 1);

        script.AssertDone();
        Assert.Equal(["Changed", "Bred"], log.Names);
        Assert.Equal(("b", "c"), (log.Bred[0].mother!.id, log.Bred[0].father!.id));
        Assert.NotNull(s.cats[1].pregnancy);
        // Chance breeding is free, unlike the player's Breed.
        Assert.Equal(500, s.cookies);
    }

    [Theory]
    [InlineData(false, 1, 0.0299, true)]
    [InlineData(false, 1, 0.0301, false)]
    [InlineData(false, 2, 0.0590, true)]
    [InlineData(true, 1, 0.5999, true)]
    [InlineData(true, 1, 0.6001, false)]
    public void ChanceGrowsWithTheHoursAndIsHigherInAShutRoom(bool shut, double hours, double draw, bool fires)
    {
        var s = House([Room("m1", 2), Room("m2", 3)], Cat("f", Sex.Female, moduleId: "m2"), Cat("m", Sex.Male, moduleId: "m2"));
        // Closing this door shuts m2 in; the Locked check below confirms it before the higher
        // chance is tested.
        if (shut) s.closedDoors.Add("3,0");
        var (b, _, rnd) = PairBackend(s);
        Assert.Equal(shut, Navigation.Locked(b.Rules, s, s.modules[1]));
        // The limits are 0.03 an hour in an open room and 0.6 in a shut one. The draw of 0.0590
        // would miss in one hour, so its case shows that two hours raise the chance.
        var script = new ScriptedRandom().Doubles(draw);
        if (fires)
        {
            // Forcing a failure keeps the script short: after the room's roll come just the picks
            // of female and male, each out of 1. A miss stops at the roll.
            b.DebugNextBreed(true);
            script.Int(0, 1).Int(0, 1);
        }
        rnd.Inner = script;
        var log = new EventLog(b);

        ChanceBreeding(b, hours);

        script.AssertDone();
        // A failed attempt raises Bred as well, so the count shows whether the room fired.
        Assert.Equal(fires ? 1 : 0, log.Bred.Count);
    }

    [Fact]
    public void AChanceBirthInATickRaisesBredThenKittenBornOnce()
    {
        var rules = Rules();
        rules.breeding.gestationHours = 0;
        // Over ten hours at 0.999 an hour a miss is all but impossible, so the seeded source can
        // stay in place.
        rules.breeding.chancePerHour = 0.999;
        var (b, s, rnd) = PairBackend(rules: rules);
        b.DebugNextBreed(false);
        var log = new EventLog(b);

        b.Tick(10, null);
        b.Tick(0.25, null);

        // The list covers both ticks, so a second announcement of the same birth in the short one
        // would appear as an extra name.
        Assert.Equal(["Changed", "Bred", "Changed", "KittenBorn"], log.Names);
        Assert.Same(log.Bred[0].kitten, Assert.Single(log.Kittens));
    }

    [Fact]
    public void OperationsKeepTheContract()
    {
        var (b, s, _) = PairBackend();
        // Two servings are just the price of one breeding, and House provides the cookies.
        StockMeals(s, 2);
        b.DebugNextBreed(true);
        OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.Breed("f", "m"));
        // Each setting has its own message, so both directions are checked along with the stored
        // flag.
        Assert.Equal("Escena de cría: versión segura", OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.SetSafeBreeding(true)).message);
        Assert.True(s.safeBreeding);
        Assert.Equal("Escena de cría: versión pícara", OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.SetSafeBreeding(false)).message);
        Assert.False(s.safeBreeding);
    }
}
