/*
 * Checks how cats' needs wear down, recover and turn into scores. Some tests run Wellbeing.Step
 * over a number of hours and read the changed cats; others ask Energy, Hunger or Mood about one
 * cat that is never added to the house. The expected numbers rely on the fixture's clock standing
 * at 10, so a time such as 11 is still ahead. The last test goes through HouseSim.Tick to show
 * that the house step includes this pass.
 */
using Tobrisca.Core.Tests.Fixtures;
using static Tobrisca.Core.Tests.Fixtures.CareFixture;

namespace Tobrisca.Core.Tests;

public class WellbeingTests
{

    /// <summary>
    /// Comparing the two losses as a ratio keeps the test independent of the base hygiene rate. The
    /// idle cat sits in a second, dry room so that only the worker feels the burst pipe.
    /// </summary>
    [Fact]
    public void AWorkingCatInAFloodedRoomLosesHygieneSixTimesAsFast()
    {
        var r = Rules();
        var s = House(Item("i1", "worker_desk"));
        var dry = new ModuleInstance { id = "m2", def = "taller", x = 3, width = 1, height = 1 };
        s.modules.Add(dry);
        s.breakdowns.Add(new Breakdown { id = "b1", moduleId = "m1", kind = Breakdowns.Pipe });
        var worker = Cat("c1", "i1");
        var idle = Cat("c2");
        idle.moduleId = "m2";
        s.cats.Add(worker);
        s.cats.Add(idle);

        Wellbeing.Step(r, s, 1);

        Assert.Equal(6, (1 - worker.hygiene) / (1 - idle.hygiene), 9);
        Assert.Equal(1 - r.economy!.funLossPerHour, idle.fun, 9);
    }

    /// <summary>
    /// Without services the bath is no help and hygiene keeps falling: 0.1 - 2/30 × 0.25 is about
    /// 0.083.
    /// </summary>
    [Theory]
    // services on: washes itself with a water use
    [InlineData(true, 1.0, 1)]
    [InlineData(false, 0.1 - 2.0 / 30 * 0.25, 0)]
    public void ADirtyCatWashesItselfOnlyWithWater(bool servicesOn, double hygiene, int waterUses)
    {
        var r = Rules();
        var s = House(Item("i1", "bath"));
        s.servicesOn = servicesOn;
        var cat = Cat("c1");
        cat.hygiene = 0.1;
        s.cats.Add(cat);

        Wellbeing.Step(r, s, 0.25);

        Assert.Equal(hygiene, cat.hygiene, 9);
        Assert.Equal(waterUses, s.waterUses);
    }

    /// <summary>
    /// The kitten grows until 20, so its fun stays at 0.5 with no loss and no reset.
    /// </summary>
    [Fact]
    public void AScratcherResetsFunForFreeAndKittensAreLeftAlone()
    {
        var r = Rules();
        var s = House(Item("i1", "scratcher"));
        var cat = Cat("c1");
        cat.fun = 0.14;
        var kitten = Cat("c2");
        kitten.growingUntil = 20;
        kitten.fun = 0.5;
        s.cats.Add(cat);
        s.cats.Add(kitten);

        Wellbeing.Step(r, s, 0.25);

        Assert.Equal(1, cat.fun);
        Assert.Equal(0, s.waterUses);
        Assert.Equal(0.5, kitten.fun);
    }

    /// <summary>
    /// The steps build on one cat, so earlier settings remain. Half of either kind of rest lifts
    /// energy from 0.12 to 0.42. Once it is no longer tired, one missed meal and one missed drink
    /// give 0.6, and an injury lasting until 11 brings that down to 0.2.
    /// </summary>
    [Fact]
    public void EnergyFollowsInjuryTirednessRestAndMisses()
    {
        var r = Rules();
        var s = House();
        var cat = Cat("c1", "i1");
        cat.tired = true;
        Assert.Equal(0.12, Wellbeing.Energy(r, s, cat), 9);   // rest not started

        cat.restUntil = 10.25;                                // halfway through 0.5 h
        Assert.Equal(0.42, Wellbeing.Energy(r, s, cat), 9);

        cat.bedRest = true;
        cat.restUntil = 10 + r.economy!.bedRestHours / 2;
        Assert.Equal(0.42, Wellbeing.Energy(r, s, cat), 9);

        cat.tired = false;
        cat.missedMeals = 1;
        cat.missedDrinks = 1;
        Assert.Equal(0.6, Wellbeing.Energy(r, s, cat), 9);

        cat.injuredUntil = 11;
        Assert.Equal(0.2, Wellbeing.Energy(r, s, cat), 9);
    }

    /// <summary>
    /// A higher value means a better fed cat. One miss takes 0.35 off 0.65; without a station the
    /// result is 0.65 again, although missedMeals is still 1.
    /// </summary>
    [Fact]
    public void HungerFallsTowardTheMealAndWithEachMiss()
    {
        var r = Rules();
        var s = House();
        var cat = Cat("c1", "i1");
        cat.nextMealAt = 12;                                  // half of 4 h left
        Assert.Equal(0.65, Wellbeing.Hunger(r, s, cat), 9);
        cat.missedMeals = 1;
        Assert.Equal(0.3, Wellbeing.Hunger(r, s, cat), 9);
        cat.stationId = null;                                 // not at work: never hungry
        Assert.Equal(0.65, Wellbeing.Hunger(r, s, cat), 9);
    }

    /// <summary>
    /// The petting still counts because it lasts until 11. A burst pipe in m1 then takes off
    /// another 0.3.
    /// </summary>
    [Fact]
    public void MoodOfAStressedPettedCatIsPointEightFive()
    {
        var r = Rules();
        var s = House();
        var cat = Cat("c1");
        cat.stressed = true;
        cat.pettedUntil = 11;
        Assert.Equal(0.85, Wellbeing.Mood(r, s, cat), 9);

        s.breakdowns.Add(new Breakdown { id = "b1", moduleId = "m1", kind = Breakdowns.Pipe });
        Assert.Equal(0.55, Wellbeing.Mood(r, s, cat), 9);
    }

    /// <summary>
    /// Half an hour at 0.05 per hour leaves fun at 0.975; the full value of 1 would mean Tick
    /// skipped the pass.
    /// </summary>
    [Fact]
    public void TheHouseStepRunsTheWearDownPass()
    {
        var r = Rules();
        var s = House();
        var cat = Cat("c1");
        s.cats.Add(cat);
        HouseSim.Tick(r, s, 0.5, new SystemRandom(1), null);
        Assert.Equal(1 - 0.05 * 0.5, cat.fun, 9);
    }
}
