/*
 * Exercises an attack on the player's house from the first hit to its end. Friends.AttackPlayer
 * applies the damage and picks cats to hide, Friends.Repaired, RepairText and RepairTask report
 * what is still to mend, and either the last hand feeding or Friends.Step closes the attack. Tests
 * call Friends directly when they look at the rules and go through a backend on the same GameState
 * when they look at player operations. Random draws are scripted or recorded, so both the results
 * and the bounds of the draws can be checked.
 */
using Tobrisca.Core;
using Tobrisca.Core.Tests.Fixtures;
using Tobrisca.Core.Tests.Helpers;

namespace Tobrisca.Core.Tests.Social;

public class AttackTests
{

    private readonly RulesData r = SocialFixture.Rules();

    /// <summary>
    /// One stopped attack uses up both guards, not one of the two. The return value tells the three
    /// outcomes apart: "guarded", the kind that landed, or null when an attack is already running.
    /// </summary>
    [Fact]
    public void GuardsStopOneAttackAndAreGoneSoTheNextOneLands()
    {
        var s = SocialFixture.House();
        s.guards = 2;
        var rng = new ScriptedRandom();
        Assert.Equal("guarded", Friends.AttackPlayer(r, s, "power", "Ana", rng, null));
        Assert.Equal(0, s.guards);
        Assert.Null(s.attack);
        Assert.Equal("Los guardias de la mafia pararon un ataque de Ana", s.socialLog[0]);

        Assert.Equal("power", Friends.AttackPlayer(r, s, "power", "Ana", rng, null));
        // The refused second attack must leave the first untouched: the kind stays "power", and no
        // dirt attack replaces it.
        Assert.Null(Friends.AttackPlayer(r, s, "dirt", "Beto", rng, null));
        Assert.Equal("power", s.attack!.kind);
        Assert.Equal(240, s.lastAttackedAt);
    }

    /// <summary>
    /// Meals: 20 + 10 = 30, half is 15, all taken from the kibble, which drops to 5. Jars: 300 +
    /// 100 = 400, a quarter is 100, split 75 and 25. Cookies: the safe keeps 1000 of 5000, and a
    /// fifth of the other 4000 is 800.
    /// </summary>
    [Fact]
    public void ATheftTakesHalfTheMealsAQuarterOfTheJarsInProportionAndAFifthOfTheUnsafeCookies()
    {
        var s = SocialFixture.House();
        SocialFixture.Meals(s, "kibble", 20);
        var second = new ItemInstance { id = "f2", def = "feeder", food = "fish", servings = 10 };
        s.modules[1].items.Add(second);
        s.modules[1].items.Add(new ItemInstance { id = "s1", def = "safe" });
        s.modules[0].items[0].jar = 300;
        second.jar = 100;
        s.cookies = 5000;

        var events = new List<string>();
        Assert.Equal("theft", Friends.AttackPlayer(r, s, "theft", "Ana", new ScriptedRandom(), events));

        var a = s.attack!;
        Assert.Equal(15, a.stolenMeals);
        // The first meal key in house order goes first.
        Assert.Equal(5, SocialFixture.Feeder(s).servings);
        Assert.Equal(10, second.servings);
        // Jar losses are shared by content, so each jar keeps three quarters. They are not part of
        // stolenCookies, which holds only the 800 taken from the purse.
        Assert.Equal(225, SocialFixture.Feeder(s).jar, 9);
        Assert.Equal(75, second.jar, 9);
        Assert.Equal(1000, Friends.SafeKeeps(r, s));
        Assert.Equal(800, a.stolenCookies);
        Assert.Equal(4200, s.cookies);
        Assert.Equal(["¡Sabotaje! La mafia de Ana robó comida y cookies. La casa está paralizada"], events);
    }

    /// <summary>
    /// The refill target is the number of stolen meals, raised to at least 10 and then capped at
    /// what the feeders can hold. Stealing 4 of 8 therefore asks for 10, while a theft of 40 asks
    /// for 20 here. Without the cap such a theft could never be repaired.
    /// </summary>
    [Fact]
    public void ATheftIsRepairedAtTenMealsEvenWhenFewerWereStolenAndNeverAsksMoreThanTheFeedersHold()
    {
        var s = SocialFixture.House();
        SocialFixture.Meals(s, "kibble", 8);
        Friends.AttackPlayer(r, s, "theft", "Ana", new ScriptedRandom(), null);
        Assert.Equal(4, s.attack!.stolenMeals);
        Assert.False(Friends.Repaired(r, s));
        Assert.Equal("1. Rellena los comederos: 4/10 comidas (arrastra comida de la barra al comedero)", Friends.RepairText(r, s));
        SocialFixture.Meals(s, "kibble", 10);
        Assert.True(Friends.Repaired(r, s));

        // 40 stolen but the feeders hold 20: refilling them is enough.
        s.attack!.stolenMeals = 40;
        SocialFixture.Meals(s, "kibble", 20);
        Assert.True(Friends.Repaired(r, s));
        SocialFixture.Meals(s, "kibble", 19);
        var task = Friends.RepairTask(r, s)!;
        Assert.Equal("meals", task.kind);
        Assert.Equal("19/20 comidas", task.count);
    }

    /// <summary>
    /// The 25 spots would not fit in two cells, which take 24, so the test adds a third finished
    /// room. Every spot carries the attack flag.
    /// </summary>
    [Fact]
    public void ADirtAttackDrawsOnlyFinishedRoomsThatAreNotStairsAndMarksItsSpots()
    {
        var s = SocialFixture.House();
        // Rooms take 12 spots per cell: three finished rooms have room for the 25.
        s.modules.Add(new ModuleInstance { id = "m5", def = "taller", x = 4, width = 1, height = 1 });
        // A seeded generator keeps the placement repeatable, and the recorder around it exposes
        // the bound of each draw.
        var rec = new RecordingRandom(new SystemRandom(3));
        Friends.AttackPlayer(r, s, "dirt", "Ana", rec, null);

        Assert.Equal(25, s.dirt.Count);
        Assert.All(s.dirt, d => Assert.True(d.attack));
        Assert.All(s.dirt, d => Assert.Contains(d.moduleId, new[] { "m1", "m2", "m5" }));
        // Room draws are over the three candidates only.
        Assert.All(rec.Draws.Where(d => d.Call == "Next" && d.MaxExclusive != 4), d => Assert.Equal(3, d.MaxExclusive));

        var task = Friends.RepairTask(r, s)!;
        Assert.Equal((1, "dirt", "Quedan 25 manchas"), (task.step, task.kind, task.count));
        // Leaves a single spot, to reach the singular form of the count text.
        s.dirt.RemoveRange(1, 24);
        Assert.Equal("Quedan 1 mancha", Friends.RepairTask(r, s)!.count);
        s.dirt.Clear();
        Assert.True(Friends.Repaired(r, s));
    }

    /// <summary>
    /// Each try draws one of the two finished rooms and finds no free place, so 400 room draws with
    /// a bound of 2 mean 400 failed tries. The limit is what lets the attack return when no spot
    /// can ever be placed.
    /// </summary>
    [Fact]
    public void ADirtAttackOnFullRoomsGivesUpAfterFourHundredTries()
    {
        var s = SocialFixture.House();
        // A crate covers each finished room's floor.
        s.modules[0].items.Add(new ItemInstance { id = "k1", def = "crate" });
        s.modules[1].items.Add(new ItemInstance { id = "k2", def = "crate" });
        var rec = new RecordingRandom(new SystemRandom(1));
        Friends.AttackPlayer(r, s, "dirt", "Ana", rec, null);
        Assert.Empty(s.dirt);
        Assert.Equal(400, rec.Draws.Count(d => d.Call == "Next" && d.MaxExclusive == 2));
        // With no spot to clean the damage counts as repaired at once.
        Assert.True(Friends.Repaired(r, s));
    }

    /// <summary>
    /// c1 is on an expedition and "stored" is in no room, so neither is a candidate. A picked cat
    /// leaves the list, which is why the bound shrinks from 6 to 2: after c2 and c3, index 3 of
    /// c4..c7 is c7, then index 2 is c6 and index 1 of c4, c5 is c5. c4 stays visible because the
    /// limit is five.
    /// </summary>
    [Fact]
    public void HiddenCatsAreDrawnFromCatsInRoomsAndNotAwayUpToFive()
    {
        var s = SocialFixture.House();
        for (int i = 1; i <= 7; i++) SocialFixture.Cat(s, "c" + i);
        SocialFixture.Cat(s, "stored", null);
        s.cats[0].expedition = new ExpeditionState();
        // Candidates c2..c7 (6): pick index 0, 0, 3, 2, 1.
        var rng = new ScriptedRandom().Int(0, 6).Int(0, 5).Int(3, 4).Int(2, 3).Int(1, 2);
        Friends.AttackPlayer(r, s, "power", "Ana", rng, null);
        rng.AssertDone();
        Assert.Equal(["c2", "c3", "c7", "c6", "c5"], s.attack!.hidden);
    }

    /// <summary>
    /// The repair has two steps in a fixed order: the fuse box first, then the hidden cats. Feeding
    /// is refused while the damage stands, and each refusal must leave the state unchanged.
    /// </summary>
    [Fact]
    public void APowerCutEndsByClicksAndThenTheHiddenCatsAreFedByHandUntilTheHouseIsBack()
    {
        var s = SocialFixture.House();
        SocialFixture.Cat(s, "c1");
        SocialFixture.Cat(s, "c2");
        SocialFixture.Meals(s, "kibble", 5);
        // With two cats, index 1 of 2 hides c2 first and index 0 of the remaining 1 hides c1.
        var b = SocialFixture.Backend(s, new ScriptedRandom().Int(1, 2).Int(0, 1));
        OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.DebugAttackMe("power"));
        Assert.Equal(["c2", "c1"], s.attack!.hidden);

        Assert.Equal("1. Haz clic en la caja de fusibles del lobby para repararla", Friends.RepairText(r, s));
        Assert.Equal("Primero repara el daño del sabotaje",
            OperationContract.AssertRefusalChangesNothing(b, x => x.FeedHiddenCat("c1")).message);

        // The first click only starts the repair at 10 minutes. After nineteen more the text still
        // shows 1 minute, and the twenty-first click brings the light back.
        Assert.Equal("Reparando fusibles: 10 min", OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.ClickFuse()).message);
        Assert.Equal("fusing", Friends.RepairTask(r, s)!.kind);
        for (int i = 0; i < 19; i++) b.ClickFuse();
        Assert.Equal("1. Reparando los fusibles: 1 min (los clics aceleran)", Friends.RepairText(r, s));
        Assert.Equal("¡Luz!", OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.ClickFuse()).message);
        Assert.False(s.powerCut);
        // -1 means that no fuse repair is under way, so the value has to return to it when the
        // light is back.
        Assert.Equal(-1, s.fuseLeft);
        Assert.Equal("La luz funciona", OperationContract.AssertRefusalChangesNothing(b, x => x.ClickFuse()).message);

        var task = Friends.RepairTask(r, s)!;
        Assert.Equal((2, "feed", "0/2"), (task.step, task.kind, task.count));
        Assert.Equal("Ese gato no está escondido", OperationContract.AssertRefusalChangesNothing(b, x => x.FeedHiddenCat("c9")).message);
        Assert.Equal("Comió y se calmó (1/2)", OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.FeedHiddenCat("c2")).message);
        // Each feeding takes one meal from the feeders, here 5 to 4.
        Assert.Equal(4, SocialFixture.Feeder(s).servings);
        Assert.Equal("Ya comió", OperationContract.AssertRefusalChangesNothing(b, x => x.FeedHiddenCat("c2")).message);
        Assert.Equal("¡La casa vuelve a la normalidad!", OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.FeedHiddenCat("c1")).message);
        // Feeding the last hidden cat ends the attack inside the operation itself, without waiting
        // for a step.
        Assert.Null(s.attack);
        Assert.Equal("Los gatos salen de su escondite: la casa vuelve a la normalidad", s.socialLog[0]);
    }

    [Fact]
    public void FeedingNeedsAMealInThePantry()
    {
        var s = SocialFixture.House();
        SocialFixture.Cat(s, "c1");
        var b = SocialFixture.Backend(s, new ScriptedRandom().Int(0, 1));
        b.DebugAttackMe("power");
        // Switching the light on directly skips the fuse step, so the refusal can only come from
        // the empty feeders.
        s.powerCut = false;
        Assert.Equal("No hay comida en la despensa", OperationContract.AssertRefusalChangesNothing(b, x => x.FeedHiddenCat("c1")).message);
    }

    /// <summary>
    /// With nobody hidden there is no feeding to close the attack, so the step has to do it. The
    /// first step, with the light still out, must leave it running. The friends are removed because
    /// they would ask the empty script for draws.
    /// </summary>
    [Fact]
    public void AnAttackThatHidNoCatEndsInTheStepOnceItsDamageIsRepaired()
    {
        var s = SocialFixture.House();
        s.friends.Clear();
        Friends.AttackPlayer(r, s, "power", "Ana", new ScriptedRandom(), null);
        Assert.Empty(s.attack!.hidden);

        Friends.Step(r, s, 0.25, new ScriptedRandom(), null);
        Assert.NotNull(s.attack);
        s.powerCut = false;
        var events = new List<string>();
        Friends.Step(r, s, 0.25, new ScriptedRandom(), events);
        Assert.Null(s.attack);
        Assert.Equal(["Los gatos salen de su escondite: la casa vuelve a la normalidad"], events);
    }

    [Fact]
    public void AHiddenCatThatLeftTheHouseNoLongerHoldsTheAttack()
    {
        var s = SocialFixture.House();
        // A neighbour draws nothing in the step, so the empty script is enough later on.
        s.friends[0].neighbour = true;
        SocialFixture.Cat(s, "c1");
        SocialFixture.Cat(s, "c2");
        SocialFixture.Meals(s, "kibble", 5);
        var b = SocialFixture.Backend(s, new ScriptedRandom().Int(0, 2).Int(0, 1));
        b.DebugAttackMe("power");
        s.powerCut = false;
        b.FeedHiddenCat("c1");
        Assert.NotNull(s.attack);

        // c2 is stored (out of every room) before it was fed.
        s.cats[1].moduleId = null;
        Assert.Equal("2. Alimenta a mano a los gatos escondidos: 1/1", Friends.RepairText(r, s));
        Assert.Equal("Ese gato no está escondido", OperationContract.AssertRefusalChangesNothing(b, x => x.FeedHiddenCat("c2")).message);
        Friends.Step(r, s, 0.25, new ScriptedRandom(), null);
        Assert.Null(s.attack);
    }

    /// <summary>
    /// An attack stopped by guards still counts as a successful operation, since it changed the
    /// house by using them up. That clears the way for the second call, where the unknown "fuego"
    /// becomes a theft. The third call is refused because that theft is still running.
    /// </summary>
    [Fact]
    public void DebugAttackMeReportsARunningAttackAndGuardsAndTreatsUnknownKindsAsTheft()
    {
        var s = SocialFixture.House();
        var b = SocialFixture.Backend(s, new ScriptedRandom());
        s.guards = 2;
        Assert.Equal("Los guardias pararon el ataque", OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.DebugAttackMe("dirt")).message);
        Assert.Equal("Sabotaje: theft", OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.DebugAttackMe("fuego")).message);
        Assert.Equal("theft", s.attack!.kind);
        Assert.Equal("¡Sabotaje! La mafia de Pelusa (debug) robó comida y cookies. La casa está paralizada", s.socialLog[0]);
        Assert.Equal("La casa ya está paralizada", OperationContract.AssertRefusalChangesNothing(b, x => x.DebugAttackMe("dirt")).message);
    }
}
