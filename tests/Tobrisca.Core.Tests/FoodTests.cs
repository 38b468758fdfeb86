/*
 * Pins down how cats are fed from the house's feeders and what going without does to them: misses,
 * tiredness, rest, stress and the automatic purchase of kibble. Tests build a one-room house at
 * hour 10, make a meal or drink due by setting its time, then call Food directly and move
 * gameHours by hand, which keeps expected times short sums. Calls within a test share one state,
 * so their order matters. Only the last test goes through HouseSim.Tick.
 */
using Tobrisca.Core.Tests.Fixtures;
using static Tobrisca.Core.Tests.Fixtures.CareFixture;

namespace Tobrisca.Core.Tests;

public class FoodTests
{

    // A worker at a desk in a lobby with the given feeder contents; no dispenser unless asked.
    private static (GameState s, CatInstance cat) Worker(bool water = false, params ItemInstance[] feeders)
    {
        var items = new List<ItemInstance> { Item("i1", "worker_desk") };
        if (water) items.Add(Item("i2", "water_dispenser", gx: 6));
        items.AddRange(feeders);
        var s = House(items.ToArray());
        // With automatic buying on, the pass could fill an empty table with kibble and hide the
        // misses counted here; the one test that needs it turns it back on.
        s.autoKibble = false;
        var cat = Cat("c1", "i1");
        s.cats.Add(cat);
        return (s, cat);
    }

    [Fact]
    public void AMissedMealWaitsAndFoodThatArrivesFeedsAtOnce()
    {
        var r = Rules();
        var (s, cat) = Worker(water: true, Item("i3", "table"));
        // A time equal to gameHours counts as due. The table is empty, so the meal is missed and
        // the next moves to 10 + 4 = 14.
        cat.nextMealAt = 10;

        Food.Step(r, s, null);
        Assert.Equal(1, cat.missedMeals);
        Assert.Equal(14, cat.nextMealAt);

        // Still behind but not yet due: no second miss.
        s.gameHours = 11;
        Food.Step(r, s, null);
        Assert.Equal(1, cat.missedMeals);

        Pantry.Store(r, s, "fish", 2);
        // The meal is not due until 14, yet a cat with a miss eats as soon as food exists. The
        // next one counts from the moment of eating, 11.25 + 4 = 15.25, and the 2-hour fish buff
        // ends at 13.25.
        s.gameHours = 11.25;
        Food.Step(r, s, null);
        Assert.Equal(0, cat.missedMeals);
        Assert.Equal(15.25, cat.nextMealAt);
        Assert.Equal("fish", cat.lastMeal);
        Assert.Equal(0.2, cat.mealBuff);
        Assert.Equal(13.25, cat.mealBuffUntil);
        Assert.Equal(1, Pantry.Count(s, "fish"));
    }

    [Theory]
    // services on, expected missed drinks
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void DispensersGiveWaterOnlyWhileServicesAreOn(bool servicesOn, int missed)
    {
        var r = Rules();
        var (s, cat) = Worker(water: true);
        s.servicesOn = servicesOn;
        cat.nextDrinkAt = 10;

        Food.Step(r, s, null);

        Assert.Equal(missed, cat.missedDrinks);
        Assert.Equal(servicesOn ? "water" : null, cat.lastDrink);
    }

    [Fact]
    public void AServedDrinkComesBeforeTheDispenser()
    {
        var r = Rules();
        // The dispenser could serve as well, so the cafe being used up shows that feeders are
        // tried first.
        var (s, cat) = Worker(true, Item("i3", "table", food: "cafe", servings: 1));
        cat.nextDrinkAt = 10;
        Food.Step(r, s, null);
        Assert.Equal("cafe", cat.lastDrink);
        Assert.Equal(0.3, cat.drinkBuff);
        Assert.Equal(0, Pantry.Total(s));
    }

    [Fact]
    public void TirednessRestAndReturnWriteTheirLines()
    {
        var r = Rules();
        var (s, cat) = Worker(water: true, Item("i3", "table"));
        cat.nickname = "Bigotes";
        // The first miss at 10 sets the next meal for 14, where the second miss reaches
        // tiredAfterMisses (2).
        cat.nextMealAt = 10;
        var events = new List<string>();

        Food.Step(r, s, events);                 // first miss
        s.gameHours = 14;
        Food.Step(r, s, events);                 // second miss: tired
        Assert.True(cat.tired);
        Assert.Equal(new[] { "Bigotes está cansado: no tuvo comida o bebida" }, events);
        Assert.Equal("Cansado", Food.Problem(s, cat));
        Assert.Equal(0.5, Food.WorkFactor(r, cat));

        // Food arrives: it eats, and the rest starts in the same pass.
        Pantry.Store(r, s, "kibble", 5);
        // Eating clears the misses but not the tiredness: rest begins at 14.25 and lasts
        // restHours, 0.5, to 14.75.
        s.gameHours = 14.25;
        Food.Step(r, s, events);
        Assert.Equal(0, cat.missedMeals);
        Assert.Equal(14.75, cat.restUntil);
        Assert.Equal("Descansa", Food.Problem(s, cat));

        // The rest ends at exactly 14.75, not after it. Eating wrote no line, hence two events in
        // all.
        s.gameHours = 14.75;
        Food.Step(r, s, events);
        Assert.False(cat.tired);
        Assert.Equal(0, cat.restUntil);
        Assert.Equal("Bigotes descansó y vuelve a trabajar", events.Last());
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public void ABedRestUsesTheShorterLength()
    {
        var r = Rules();
        var (s, cat) = Worker(water: true);
        cat.tired = true;
        // This flag selects bedRestHours in place of restHours; the fixture's JSON leaves that
        // value out, so the test reads it from the loaded rules.
        cat.bedRest = true;
        Food.Step(r, s, null);
        Assert.Equal(10 + r.economy!.bedRestHours, cat.restUntil, 9);
    }

    [Fact]
    public void ACatAwayFromWorkHasItsMissesClearedButStaysTired()
    {
        var r = Rules();
        var (s, cat) = Worker();
        // Without a station the cat is not at work: its misses are cleared though the house has no
        // food or water, and its rest starts at once, 10 + 0.5 = 10.5.
        cat.stationId = null;
        cat.missedMeals = 1;
        cat.missedDrinks = 3;
        cat.tired = true;
        Food.Step(r, s, null);
        Assert.Equal(0, cat.missedMeals + cat.missedDrinks);
        Assert.True(cat.tired);
        Assert.Equal(10.5, cat.restUntil);
    }

    [Fact]
    public void StressComesToTiredCatsInADirtyHouseAndLeavesOnlyWhenRestedAndClean()
    {
        var r = Rules();
        var (s, cat) = Worker(water: true);
        // 30 spots at 0.02 each: cleanliness 0.4, below 0.5.
        for (int n = 0; n < 30; n++) s.dirt.Add(new DirtSpot { id = "d" + n, moduleId = "m1" });
        cat.tired = true;
        // The rest is already running, so the two steps at hour 10 leave the cat tired while only
        // the dirt changes.
        cat.restUntil = 11;

        Food.Step(r, s, null);
        Assert.True(cat.stressed);

        s.dirt.Clear();
        Food.Step(r, s, null);
        Assert.True(cat.stressed); // still tired

        s.gameHours = 11;
        Food.Step(r, s, null);
        Assert.False(cat.tired);
        Assert.False(cat.stressed);
    }

    [Theory]
    // tired, hygiene, expected factor (tiredSpeed 0.5)
    [InlineData(true, 0.1, 0.45)]
    [InlineData(false, 0.2, 1.0)]
    [InlineData(false, 0.19, 0.9)]
    [InlineData(true, 1.0, 0.5)]
    public void WorkFactorCombinesTirednessAndDirt(bool tired, double hygiene, double expected)
    {
        // Hygiene below 0.2 multiplies the factor by 0.9, while 0.2 itself costs nothing; tired
        // and dirty together give 0.5 × 0.9 = 0.45.
        var cat = Cat("c1", "i1");
        cat.tired = tired;
        cat.hygiene = hygiene;
        Assert.Equal(expected, Food.WorkFactor(Rules(), cat), 9);
    }

    /// <summary>
    /// Rows set several conditions at once and expect the label of the highest ranked: tired,
    /// resting and hungry together give Descansa, so resting comes before both. The last row sets
    /// none and expects null.
    /// </summary>
    public static TheoryData<string, string?> ProblemCases => new()
    {
        { "injured,pregnant", "Herido" },
        { "pregnant,tired", "Embarazada" },
        { "kitten,tired", "Gatito" },
        { "tired,resting,hungry", "Descansa" },
        { "tired,hungry", "Cansado" },
        { "hungry,thirsty", "Hambre" },
        { "thirsty", "Sed" },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(ProblemCases))]
    public void ProblemGivesTheFirstThatApplies(string flags, string? label)
    {
        var s = House();
        var cat = Cat("c1", "i1");
        var f = flags.Split(',');
        if (f.Contains("injured")) cat.injuredUntil = 12;
        if (f.Contains("pregnant")) cat.pregnancy = new Pregnancy();
        if (f.Contains("kitten")) cat.growingUntil = 12;
        if (f.Contains("tired")) cat.tired = true;
        if (f.Contains("resting")) cat.restUntil = 10.5;
        if (f.Contains("hungry")) cat.missedMeals = 1;
        if (f.Contains("thirsty")) cat.missedDrinks = 1;
        Assert.Equal(label, Food.Problem(s, cat));
    }

    // --- Automatic kibble ---

    private static GameState KibbleHouse(int mealServings, params ItemInstance[] extra)
    {
        // Four tables: capacity 40.
        var items = new List<ItemInstance>
        {
            Item("i1", "table", food: "kibble", servings: mealServings), Item("i2", "table"),
            Item("i3", "table"), Item("i4", "table"),
        };
        items.AddRange(extra);
        return House(items.ToArray());
    }

    [Fact]
    public void AutoKibbleBuysABatchWhenMealsRunLow()
    {
        var r = Rules();
        var s = KibbleHouse(3);
        var events = new List<string>();

        // 3 meals for 4 working cats is too few, so a full batch of 20 is bought at 5 cookies
        // each. It goes to the feeders, 3 + 20 = 23, and not to the bag.
        Food.AutoKibble(r, s, 4, events);

        Assert.Equal(23, Pantry.Count(s, "kibble"));
        Assert.Equal(1000 - 100, s.cookies);
        Assert.Equal(new[] { "Compra automática: 20 croquetas (100 cookies)" }, events);
        Assert.Empty(s.inventory);
    }

    /// <summary>
    /// In order: 4 meals are enough for 4 cats, no cat works, buying is off, and 99 cookies fall
    /// short of the 100 for a batch, in which case no smaller one is bought.
    /// </summary>
    [Theory]
    // meal servings, cats at work, auto on, cookies: nothing is bought
    [InlineData(4, 4, true, 1000)]
    [InlineData(0, 0, true, 1000)]
    [InlineData(0, 4, false, 1000)]
    [InlineData(0, 4, true, 99)]
    public void AutoKibbleStopsWhenNotNeededOffOrUnaffordable(int servings, int working, bool on, double cookies)
    {
        var r = Rules();
        var s = KibbleHouse(servings);
        s.autoKibble = on;
        s.cookies = cookies;
        var events = new List<string>();
        Food.AutoKibble(r, s, working, events);
        Assert.Equal(servings, Pantry.Total(s));
        Assert.Equal(cookies, s.cookies);
        Assert.Empty(events);
    }

    [Fact]
    public void AutoKibbleBuysNothingWhenLessThanFiveFit()
    {
        var r = Rules();
        // The bowl is empty and three cats work, but its capacity of 4 is below the smallest
        // purchase of 5.
        var s = House(Item("i1", "bowl", food: "kibble", servings: 0));
        var events = new List<string>();
        Food.AutoKibble(r, s, 3, events);
        Assert.Equal(0, Pantry.Total(s));
        Assert.Empty(events);
    }

    [Fact]
    public void AutoKibblePaysOnlyForWhatTheFeedersTake()
    {
        var r = Rules();
        // One table holds 2 fish and takes no kibble; the bowl takes 4. Free capacity says 12.
        var s = House(Item("i1", "table", food: "fish", servings: 2), Item("i2", "bowl"));
        // The second bowl brings the room for kibble to 4 + 4 = 8, so only 8 of the batch of 20
        // are bought, for 40 cookies.
        s.modules[0].items.Add(Item("i3", "bowl"));
        var events = new List<string>();

        Food.AutoKibble(r, s, 4, events);

        Assert.Equal(8, Pantry.Count(s, "kibble"));
        Assert.Equal(1000 - 40, s.cookies);
        Assert.Equal(0, Bag.Count(s, "kibble"));
        Assert.Equal(new[] { "Compra automática: 8 croquetas (40 cookies)" }, events);

        // Once the feeders that can take kibble are full, later steps buy nothing.
        Pantry.Remove(s, "kibble", 7);
        events.Clear();
        double cookies = s.cookies;
        // One kibble and two fish make 3 meals, below 4, and 7 places are free, so 7 are bought
        // for 35 cookies. That lifts the meals to 10, and the three further calls add no event.
        Food.AutoKibble(r, s, 4, events);
        Assert.Equal(7 * 5, cookies - s.cookies);
        for (int n = 0; n < 3; n++) Food.AutoKibble(r, s, 4, events);
        Assert.Single(events);
        Assert.Equal(0, Bag.Count(s, "kibble"));
    }

    [Fact]
    public void AFeederThatOnlyHoldsAnotherMealBuysNothingEveryStep()
    {
        var r = Rules();
        // Two meals for four cats is too few and 8 places are free, but a table with fish takes no
        // kibble, so no step may charge cookies or write a message.
        var s = House(Item("i1", "table", food: "fish", servings: 2));
        var events = new List<string>();
        for (int n = 0; n < 5; n++) Food.AutoKibble(r, s, 4, events);
        Assert.Empty(events);
        Assert.Equal(1000, s.cookies);
        Assert.Empty(s.inventory);
    }

    [Fact]
    public void WithoutAKibbleMealInTheRulesNothingIsBought()
    {
        var r = RulesWithoutKibble();
        // The first table still names kibble as its food, but the rules no longer define that
        // meal, so there is nothing to buy.
        var s = KibbleHouse(0);
        var events = new List<string>();
        for (int n = 0; n < 3; n++) Food.AutoKibble(r, s, 4, events);
        Assert.Empty(events);
        Assert.Equal(1000, s.cookies);
        Assert.Empty(s.inventory);
    }

    [Fact]
    public void TheFoodPassCountsWorkingCatsForTheKibble()
    {
        var r = Rules();
        var (s, cat) = Worker(water: true, Item("i3", "table"));
        s.autoKibble = true;
        s.cats.Add(Cat("c2")); // no station: not counted
        var events = new List<string>();
        // No meals for a cat at work triggers a purchase, and the table's 10 places cap the batch
        // of 20.
        Food.Step(r, s, events);
        Assert.Equal(new[] { "Compra automática: 10 croquetas (50 cookies)" }, events);
    }

    [Fact]
    public void TheHouseStepRunsTheFoodPass()
    {
        var r = Rules();
        var (s, cat) = Worker(water: true, Item("i3", "table"));
        cat.nextMealAt = 10.1;
        // The tick moves the clock to 10.25, past the meal time of 10.1, before the food pass
        // checks it; with an empty table and buying off, the result is one miss.
        HouseSim.Tick(r, s, 0.25, new SystemRandom(1), null);
        Assert.Equal(1, cat.missedMeals);
    }
}
