/*
 * Covers the simulated side of friendship: creating the friends, the event log, the shields
 * against attacks and the timed step that lets friends give, visit, help and attack. Each
 * ScriptedRandom lists the expected draws in order, and AssertDone confirms that all of them were
 * used, so these tests fix the order and number of draws as well as the results. Most houses come
 * from SocialFixture with the clock at 240, the start of day 10. Chances are given per day and
 * scaled to the length of the step.
 */
using Tobrisca.Core;
using Tobrisca.Core.Tests.Helpers;

namespace Tobrisca.Core.Tests.Social;

public class FriendsSimTests
{

    private readonly RulesData r = SocialFixture.Rules();

    /// <summary>
    /// Each draw is added to a base: level 2, days since joining 5, pantry 20, jar 100. For Beto
    /// that gives 2 + 13 = 15, 5 + 199 = 204, 20 + 59 = 79 and 100 + 799 = 899. The last name gets
    /// a fixed 1 day instead of a draw, which leaves Caro under the newcomer shield.
    /// </summary>
    [Fact]
    public void EnsureFriendsDrawsLevelJoinPantryAndJarPerNameAndTheLastNameSkipsItsJoinDraw()
    {
        var s = new GameState { gameHours = 100 };
        var rng = new ScriptedRandom()
            .Int(0, 14).Int(0, 200).Int(0, 60).Int(0, 800)       // Ana
            .Int(13, 14).Int(199, 200).Int(59, 60).Int(799, 800) // Beto
            .Int(3, 14).Int(10, 60).Int(20, 800);                // Caro: no join draw

        Friends.EnsureFriends(r, s, rng);

        rng.AssertDone();
        Assert.Equal(["f1", "f2", "f3"], s.friends.Select(f => f.id));
        Assert.Equal(["Ana", "Beto", "Caro"], s.friends.Select(f => f.name));
        Assert.Equal([2, 15, 5], s.friends.Select(f => f.level));
        Assert.Equal([5.0, 204, 1], s.friends.Select(f => f.joinedDaysAgo));
        Assert.Equal([20, 79, 30], s.friends.Select(f => f.pantryMeals));
        Assert.Equal([100, 899, 120], s.friends.Select(f => f.jarCookies));
        // The second-to-last is away for 30 hours, the others present.
        Assert.Equal([-1.0, 70, -1], s.friends.Select(f => f.awaySince));
        Assert.Equal("Caro es nuevo: protegido sus primeros 3 días", Friends.Shield(r, s, s.friends[2]));
        Assert.Equal("Beto lleva más de 24 h fuera: protegido", Friends.Shield(r, s, s.friends[1]));
        Assert.Null(Friends.Shield(r, s, s.friends[0]));
    }

    /// <summary>
    /// A lone neighbour already counts as having friends, so nothing is created. A single name is
    /// the last one, so it takes the three draws without a join draw and is not away. An empty name
    /// list creates nobody.
    /// </summary>
    [Fact]
    public void EnsureFriendsLeavesAnyExistingFriendsAloneAndMakesOneNewPresentFriendFromASingleName()
    {
        var s = new GameState();
        s.friends.Add(SocialFixture.Neighbour(7, "Vecina"));
        Friends.EnsureFriends(r, s, new ScriptedRandom());
        Assert.Single(s.friends);

        // The name list is changed below, so this test works on its own rules instead of the
        // shared field.
        var one = SocialFixture.FreshRules();
        one.social.friendNames = ["Solo"];
        var fresh = new GameState();
        var rng = new ScriptedRandom().Int(1, 14).Int(2, 60).Int(3, 800);
        Friends.EnsureFriends(one, fresh, rng);
        rng.AssertDone();
        Assert.Equal(1, fresh.friends[0].joinedDaysAgo);
        Assert.Equal(-1, fresh.friends[0].awaySince);

        one.social.friendNames = [];
        var none = new GameState();
        Friends.EnsureFriends(one, none, new ScriptedRandom());
        Assert.Empty(none.friends);
    }

    /// <summary>
    /// The twenty-first line pushes out "línea 1". The event list is optional: with null the line
    /// goes only to the log.
    /// </summary>
    [Fact]
    public void TheLogKeepsTwentyLinesNewestFirstAndCopiesToTheEventList()
    {
        var s = new GameState();
        var events = new List<string>();
        for (int i = 1; i <= 21; i++) Friends.Log(s, "línea " + i, i == 21 ? events : null);
        Assert.Equal(20, s.socialLog.Count);
        Assert.Equal("línea 21", s.socialLog[0]);
        Assert.Equal("línea 2", s.socialLog[^1]);
        Assert.Equal(["línea 21"], events);
    }

    [Theory]
    [InlineData(23.9, 0)]
    [InlineData(24, 1)]
    [InlineData(47.99, 1)]
    [InlineData(0, 0)]
    // Truncated, not floored: a clock just below 0 is still day 0, never the "no day yet" −1 of the counters.
    [InlineData(-5, 0)]
    public void TheGameDayIsTheClockInWholeDays(double hours, int day) =>
        Assert.Equal(day, Friends.Day(new GameState { gameHours = hours }));

    /// <summary>
    /// All three shields apply at first, and each is lifted in turn to uncover the next. Every
    /// limit is tested at its edge: 3 days since joining is no longer new, and a repair ending at
    /// hour 100 is over at hour 100.
    /// </summary>
    [Fact]
    public void ShieldsGoNewAwayRepairingInThatOrderAndFreeBuildNeverShieldsThePlayer()
    {
        var s = new GameState { gameHours = 100, bornAt = 40 };
        var f = SocialFixture.Friend("f1", "Ana");
        f.joinedDaysAgo = 2;
        f.awaySince = 10;
        f.repairedAt = 200;
        Assert.StartsWith("Ana es nuevo", Friends.Shield(r, s, f));
        f.joinedDaysAgo = 3;
        Assert.StartsWith("Ana lleva más", Friends.Shield(r, s, f));
        f.awaySince = 90;
        Assert.Equal("La casa de Ana todavía se está reparando", Friends.Shield(r, s, f));
        f.repairedAt = 100;
        Assert.Null(Friends.Shield(r, s, f));

        // The player is protected for 72 hours from birth: 100 - 40 = 60 is inside, 112 - 40 = 72
        // is not. At hour 41 the house is one hour old, so only free building can explain the
        // missing shield.
        Assert.True(Friends.PlayerShielded(r, s));
        s.gameHours = 112;
        Assert.False(Friends.PlayerShielded(r, s));
        s.gameHours = 41;
        s.freeBuild = true;
        Assert.False(Friends.PlayerShielded(r, s));
    }

    [Fact]
    public void AStepDrawsGiftVisitAndAttackChancesScaledToTheSliceAndAGiftCountsOncePerDay()
    {
        var s = SocialFixture.House();
        s.gameHours = 263.9;
        double cookies = s.cookies;
        // A quarter of an hour as a share of a day, about 0.0104. A daily chance of 0.5 therefore
        // becomes about 0.0052 for this step.
        double q = 0.25 / 24;
        var events = new List<string>();
        // Gift just under its chance, amount 40 → 50; visit just under, liked; attack just over its chance.
        var rng = new ScriptedRandom()
            .Doubles(q * 0.5 - 1e-9).Int(40, 41)
            .Doubles(q * 0.8 - 1e-9, 0.4)
            .Doubles(q * 0.15);

        Friends.Step(r, s, 0.25, rng, events);

        rng.AssertDone();
        Assert.Equal(cookies + 50, s.cookies);
        Assert.Equal(1, s.mafiaDeliveries);
        Assert.Equal(10, s.friends[0].lastGiftToMeDay);
        Assert.Equal(["Ana te regaló 50 cookies (lo trajo la mafia)", "Ana visitó tu casa y le dio me gusta"], events);
        Assert.Null(s.attack);

        // Same day: no gift draw; a visit that misses draws once.
        rng = new ScriptedRandom().Doubles(0.9).Doubles(0.9);
        Friends.Step(r, s, 0.25, rng, null);
        rng.AssertDone();

        // The gift at hour 23.9 of day 10 leaves day 11's gift open from its first hour.
        s.gameHours = 264;
        rng = new ScriptedRandom().Doubles(0.9, 0.9, 0.9);
        Friends.Step(r, s, 0.25, rng, null);
        rng.AssertDone();
    }

    /// <summary>
    /// The request is cleared during Ana's turn, before Beto's starts, which is why he has three
    /// draws and not four. The amount is the drawn 4 plus 1, the most a friend sends.
    /// </summary>
    [Fact]
    public void AHelpRequestIsFilledByOneFriendAndClearedAndWithoutOneNoHelpIsDrawn()
    {
        var s = SocialFixture.House();
        s.friends.Add(SocialFixture.Friend("f2", "Beto"));
        s.helpRequest = "madera";
        var events = new List<string>();
        // Ana: gift miss, visit miss, help hit (below 0.125) with 4 + 1, attack miss; Beto: gift, visit, attack only.
        var rng = new ScriptedRandom()
            .Doubles(0.9, 0.9, 0.1249).Int(4, 5).Doubles(0.9)
            .Doubles(0.9, 0.9, 0.9);

        Friends.Step(r, s, 0.25, rng, events);

        rng.AssertDone();
        Assert.Equal(5, Bag.Count(s, "madera"));
        Assert.Null(s.helpRequest);
        Assert.Equal(1, s.mafiaDeliveries);
        Assert.Equal(["Ana te ayudó con 5 Madera (lo trajo la mafia)"], events);
    }

    [Fact]
    public void ARequestForSomethingFriendsCannotSendDrawsNoHelp()
    {
        var s = SocialFixture.House();
        s.helpRequest = "tool_worker_1";
        // Only gift, visit and attack are drawn; a help draw would have shifted the order and
        // asked for a fourth number.
        var rng = new ScriptedRandom().Doubles(0.9, 0.9, 0.9);
        Friends.Step(r, s, 0.25, rng, null);
        rng.AssertDone();
        Assert.Equal(0, Bag.Count(s, "tool_worker_1"));
    }

    [Fact]
    public void NeighboursDrawNothingInTheStep()
    {
        var s = SocialFixture.House();
        s.friends.Clear();
        s.friends.Add(SocialFixture.Neighbour(3, "Vecina"));
        // An open request is set as well, to show that a neighbour does not draw for help either.
        s.helpRequest = "madera";
        var rng = new ScriptedRandom();
        Friends.Step(r, s, 0.25, rng, null);
        Assert.Empty(s.socialLog);
    }

    [Fact]
    public void AnAttackIsDrawnOnlyForAnUnshieldedHouseWithoutAttackAndAFriendOfADayOrMore()
    {
        var s = SocialFixture.House();
        double q = 0.25 / 24;
        // Hit: kind 1 → power; no cats, so nothing to hide.
        var rng = new ScriptedRandom().Doubles(0.9, 0.9, q * 0.15 - 1e-9).Int(1, 3);
        var events = new List<string>();
        Friends.Step(r, s, 0.25, rng, events);
        rng.AssertDone();
        Assert.Equal("power", s.attack?.kind);
        Assert.True(s.powerCut);
        Assert.Equal(10, s.friends[0].lastAttackOnMeDay);
        Assert.Equal(["¡Sabotaje! La mafia de Ana cortó la luz. La casa está paralizada"], events);

        // A running attack: no attack draw.
        rng = new ScriptedRandom().Doubles(0.9, 0.9);
        Friends.Step(r, s, 0.25, rng, null);
        rng.AssertDone();

        // A young house, and a friend who joined less than a day ago, draw none either.
        var young = SocialFixture.House();
        // The house is 240 - 200 = 40 hours old, under the 72 of the newcomer shield.
        young.bornAt = 200;
        rng = new ScriptedRandom().Doubles(0.9, 0.9);
        Friends.Step(r, young, 0.25, rng, null);
        rng.AssertDone();
        // Free building lifts that shield, so now only the friend's half day since joining holds
        // the attack back. At exactly 1 day the third draw appears.
        young.freeBuild = true;
        young.friends[0].joinedDaysAgo = 0.5;
        rng = new ScriptedRandom().Doubles(0.9, 0.9);
        Friends.Step(r, young, 0.25, rng, null);
        rng.AssertDone();
        young.friends[0].joinedDaysAgo = 1;
        rng = new ScriptedRandom().Doubles(0.9, 0.9, 0.9);
        Friends.Step(r, young, 0.25, rng, null);
        rng.AssertDone();
    }

    /// <summary>
    /// At -1 no repair has started, so time alone never brings the light back. Once started,
    /// fuseLeft counts minutes: a step of 0.25 hours takes 15, so 20 becomes 5, and the next step
    /// runs it out, restores the light and resets the value to -1.
    /// </summary>
    [Fact]
    public void TheFuseRunsDownByTimeOnlyOnceItsRepairStarted()
    {
        var s = SocialFixture.House();
        s.friends.Clear();
        s.powerCut = true;
        s.fuseLeft = -1;
        Friends.Step(r, s, 0.25, new ScriptedRandom(), null);
        Assert.True(s.powerCut);
        Assert.Equal(-1, s.fuseLeft);

        s.fuseLeft = 20;
        Friends.Step(r, s, 0.25, new ScriptedRandom(), null);
        Assert.Equal(5, s.fuseLeft, 9);
        var events = new List<string>();
        Friends.Step(r, s, 0.25, new ScriptedRandom(), events);
        Assert.False(s.powerCut);
        Assert.Equal(-1, s.fuseLeft);
        Assert.Equal(["Fusibles reparados: vuelve la luz"], events);
    }
}
