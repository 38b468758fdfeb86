/*
 * Covers daily care: petting, baths, play, bed rest, feeders and cooking by hand. Backend builds
 * one furnished room with a single cat, lets a test edit the state and only then creates the
 * LocalBackend. The tests call operations on it and compare the messages shown to the player,
 * usually refusals first and then the success. AssertRefusalChangesNothing and
 * AssertSuccessRaisesChangedOnce check the state and events around each call.
 */
using Tobrisca.Core.Tests.Fixtures;
using static Tobrisca.Core.Tests.Fixtures.CareFixture;
using static Tobrisca.Core.Tests.Fixtures.OperationContract;

namespace Tobrisca.Core.Tests;

public class CareOperationsTests
{

    // A lobby with a desk, a stove, a bath, a scratcher, a table and a bowl; cat c1 works the desk.
    private static LocalBackend Backend(string json = CareFixture.RulesJson, Action<GameState>? edit = null)
    {
        // Tests also reach these items by position, so the order matters: items[1] is the stove,
        // items[4] the table and items[5] the bowl.
        var s = House(Item("i1", "worker_desk"), Item("i2", "stove", gx: 3), Item("i3", "bath", gx: 5),
            Item("i4", "scratcher", gx: 7), Item("i5", "table", gx: 9), Item("i6", "bowl", gx: 12),
            Item("i7", "water_dispenser", gx: 14));
        // Added before the edit runs, so edits can use cats[0] and any further cat comes after it.
        s.cats.Add(Cat("c1", "i1"));
        edit?.Invoke(s);
        // The state is complete before the backend is built, so the constructor sees the edited
        // house.
        return new LocalBackend(Rules(json), s, new SystemRandom(2));
    }

    /// <summary>
    /// Relies on c1 staying the first cat in the list.
    /// </summary>
    private static CatInstance C1(LocalBackend b) => b.State.cats[0];

    // --- Petting, baths, play, bed ---

    [Fact]
    public void PettingPurrsThenWaitsOutItsHours()
    {
        var b = Backend();
        var ok = AssertSuccessRaisesChangedOnce(b, x => x.PetCat("c1"));
        Assert.Equal("Misha ronronea: +10% durante 1 h", ok.message);
        // The game clock starts at hour 10, and the effect lasts one hour.
        Assert.Equal(11, C1(b).pettedUntil);
        Assert.Equal(1, C1(b).fun); // already full

        b.State.gameHours = 10.5;
        Assert.Equal("Ya lo acariciaste: otra vez en 30 min", AssertRefusalChangesNothing(b, x => x.PetCat("c1")).message);
        // What is left is 0.01 h, or 0.6 minutes, and it is shown as 1 min and not 0.
        b.State.gameHours = 10.99;
        Assert.Equal("Ya lo acariciaste: otra vez en 1 min", AssertRefusalChangesNothing(b, x => x.PetCat("c1")).message);
        // The wait ends exactly at pettedUntil: at 11 the cat can be petted again.
        b.State.gameHours = 11;
        AssertSuccessRaisesChangedOnce(b, x => x.PetCat("c1"));
    }

    [Fact]
    public void PettingRaisesFunAndWritesHoursInTheDeviceFormat()
    {
        // Adds the petting settings behind mealHours. The text has to match the fixture exactly,
        // since Replace changes nothing when it finds no match, and the default values would then
        // apply.
        var json = CareFixture.RulesJson.Replace("\"mealHours\": 4,", "\"mealHours\": 4, \"petHours\": 0.5, \"petBonus\": 0.125, \"petFun\": 0.3,");
        var b = Backend(json, s => s.cats[0].fun = 0.5);
        var ok = AssertSuccessRaisesChangedOnce(b, x => x.PetCat("c1"));
        // 12.5 rounds to even.
        Assert.Equal("Misha ronronea: +12% durante 0,5 h", ok.message);
        // 0.5 plus 0.3, compared to nine decimals because the sum is floating point.
        Assert.Equal(0.8, C1(b).fun, 9);
    }

    [Theory]
    [InlineData("PetCat")]
    [InlineData("Bathe")]
    [InlineData("PlayAt")]
    public void ACatOutsideTheHouseIsRefused(string op)
    {
        // c9 exists but has no room, so it must get the same answer as an id that matches nobody.
        var b = Backend(edit: s => s.cats.Add(new CatInstance { id = "c9", def = "misha" }));
        foreach (var id in new[] { "c9", "nobody" })
        {
            // The bath and the scratcher are the right items for their operations, so the cat is
            // the one thing that can be refused.
            var r = AssertRefusalChangesNothing(b, x => op switch
            {
                "PetCat" => x.PetCat(id),
                "Bathe" => x.Bathe(id, "i3"),
                _ => x.PlayAt(id, "i4"),
            });
            Assert.Equal("Ese gato no está en la casa", r.message);
        }
    }

    /// <summary>
    /// A wrong item and a missing one give the same answer. Without services the right bath is
    /// refused too.
    /// </summary>
    [Fact]
    public void BathingNeedsABathAndWater()
    {
        var b = Backend(edit: s => s.cats[0].hygiene = 0.3);
        Assert.Equal("Eso no es una bañera ni una ducha", AssertRefusalChangesNothing(b, x => x.Bathe("c1", "i4")).message);
        Assert.Equal("Eso no es una bañera ni una ducha", AssertRefusalChangesNothing(b, x => x.Bathe("c1", "zz")).message);
        b.State.servicesOn = false;
        Assert.Equal("Sin agua: paga la factura", AssertRefusalChangesNothing(b, x => x.Bathe("c1", "i3")).message);
        b.State.servicesOn = true;
        Assert.Equal("Misha está limpio", AssertSuccessRaisesChangedOnce(b, x => x.Bathe("c1", "i3")).message);
        Assert.Equal(1, C1(b).hygiene);
        // Counts the one bath that took place; the three refused attempts used no water.
        Assert.Equal(1, b.State.waterUses);
    }

    /// <summary>
    /// The bath i3 is refused as a scratcher, and then i4 lifts fun from 0.2 to full.
    /// </summary>
    [Fact]
    public void PlayingNeedsAScratcher()
    {
        var b = Backend(edit: s => s.cats[0].fun = 0.2);
        Assert.Equal("Eso no es un rascador", AssertRefusalChangesNothing(b, x => x.PlayAt("c1", "i3")).message);
        Assert.Equal("Misha se divirtió", AssertSuccessRaisesChangedOnce(b, x => x.PlayAt("c1", "i4")).message);
        Assert.Equal(1, C1(b).fun);
    }

    [Fact]
    public void RestInBedShortensARunningRest()
    {
        var b = Backend();
        Assert.Equal("No encontrado", AssertRefusalChangesNothing(b, x => x.RestInBed("nobody")).message);
        Assert.Equal("Misha no está cansado", AssertRefusalChangesNothing(b, x => x.RestInBed("c1")).message);

        C1(b).tired = true;
        // From hour 10 this leaves 24 minutes of rest. Bed cuts it to 5 minutes, that is 1/12 of
        // an hour.
        C1(b).restUntil = 10.4;
        var ok = AssertSuccessRaisesChangedOnce(b, x => x.RestInBed("c1"));
        Assert.Equal("Misha se acuesta: descansa en 5 minutos", ok.message);
        Assert.Equal(10 + 1.0 / 12, C1(b).restUntil, 9);
        Assert.True(C1(b).bedRest);
    }

    /// <summary>
    /// With a drink missed, the rest cannot start yet. restUntil stays 0, and bedRest keeps the
    /// choice for when the cat has eaten and drunk.
    /// </summary>
    [Fact]
    public void RestInBedBeforeEatingWaitsForFood()
    {
        var b = Backend(edit: s => { s.cats[0].tired = true; s.cats[0].missedDrinks = 1; });
        var ok = AssertSuccessRaisesChangedOnce(b, x => x.RestInBed("c1"));
        Assert.Equal("Misha se acuesta: descansa en 5 minutos cuando coma y beba", ok.message);
        Assert.Equal(0, C1(b).restUntil);
        Assert.True(C1(b).bedRest);
    }

    // --- Feeders from the bag ---

    [Fact]
    public void MoveToPantryStoresWhatFitsAndKeepsTheRest()
    {
        // The feeders are empty and take 14 servings in all, 4 of them in the bowl, so 20 fish
        // cannot all fit.
        var b = Backend(edit: s => { s.inventory["fish"] = 20; s.inventory["cafe"] = 2; });
        Assert.Equal("En los comederos solo va comida", AssertRefusalChangesNothing(b, x => x.MoveToPantry("cafe", 2)).message);
        Assert.Equal("No tienes eso en el bolso", AssertRefusalChangesNothing(b, x => x.MoveToPantry("kibble", 3)).message);
        // Asking for zero is answered like having none, although there are 20 fish in the bag.
        Assert.Equal("No tienes eso en el bolso", AssertRefusalChangesNothing(b, x => x.MoveToPantry("fish", 0)).message);

        // The amount moved is the least of what was asked (50), what the bag holds (20) and what
        // fits (14), which leaves 6 in the bag.
        var ok = AssertSuccessRaisesChangedOnce(b, x => x.MoveToPantry("fish", 50));
        Assert.Equal("14 Pescado a los comederos", ok.message);
        Assert.Equal(6, Bag.Count(b.State, "fish"));

        // When nothing fits, the call is refused and the fish stay in the bag.
        Assert.Equal("No hay comedero libre para eso", AssertRefusalChangesNothing(b, x => x.MoveToPantry("fish", 6)).message);
        Assert.Equal(6, Bag.Count(b.State, "fish"));
    }

    /// <summary>
    /// Each refusal changes one thing: the item, the module, the kind of food, the stock and, last,
    /// the food already in the feeder.
    /// </summary>
    [Fact]
    public void FillFeederTakesOneFoodAtATime()
    {
        var b = Backend(edit: s =>
        {
            s.inventory["fish"] = 9;
            s.inventory["cafe"] = 1;
            s.modules[0].items[4].food = "kibble";
            s.modules[0].items[4].servings = 3;
            s.modules[0].items[5].food = "kibble"; // emptied bowl that still names kibble
        });
        Assert.Equal("Eso no es un comedero", AssertRefusalChangesNothing(b, x => x.FillFeeder("m1", "i3", "fish")).message);
        // i5 is a real feeder, but it is looked up inside the named module, and m9 does not exist.
        Assert.Equal("Eso no es un comedero", AssertRefusalChangesNothing(b, x => x.FillFeeder("m9", "i5", "fish")).message);
        Assert.Equal("En el comedero solo va comida", AssertRefusalChangesNothing(b, x => x.FillFeeder("m1", "i5", "cafe")).message);
        Assert.Equal("No te quedan: Atún", AssertRefusalChangesNothing(b, x => x.FillFeeder("m1", "i5", "tuna")).message);
        Assert.Equal("Este comedero tiene Croquetas: espera a que se vacíe o usa otro",
            AssertRefusalChangesNothing(b, x => x.FillFeeder("m1", "i5", "fish")).message);

        // The bowl has no servings left, so the kibble it still names does not block fish. It
        // takes 4 of the 9, and 5 stay in the bag.
        var ok = AssertSuccessRaisesChangedOnce(b, x => x.FillFeeder("m1", "i6", "fish"));
        Assert.Equal("Comedero: +4 Pescado (4/4)", ok.message);
        Assert.Equal("i6", ok.id);
        Assert.Equal(5, Bag.Count(b.State, "fish"));
        Assert.Equal("El comedero está lleno", AssertRefusalChangesNothing(b, x => x.FillFeeder("m1", "i6", "fish")).message);
    }

    /// <summary>
    /// Asking for 8 gives the 5 there are. A negative count is refused as if the food were missing,
    /// so it cannot move servings the other way.
    /// </summary>
    [Fact]
    public void TakeFromPantryReturnsServingsToTheBag()
    {
        var b = Backend(edit: s => { s.modules[0].items[4].food = "fish"; s.modules[0].items[4].servings = 5; });
        Assert.Equal("No hay eso en la despensa", AssertRefusalChangesNothing(b, x => x.TakeFromPantry("kibble", 2)).message);
        Assert.Equal("No hay eso en la despensa", AssertRefusalChangesNothing(b, x => x.TakeFromPantry("fish", -1)).message);
        Assert.Equal("5 Pescado al bolso", AssertSuccessRaisesChangedOnce(b, x => x.TakeFromPantry("fish", 8)).message);
        Assert.Equal(5, Bag.Count(b.State, "fish"));
        Assert.Equal(0, Pantry.Total(b.State));
    }

    /// <summary>
    /// Both settings raise Changed, and the message repeats the state that was just set.
    /// </summary>
    [Fact]
    public void SetAutoKibbleSaysWhichWay()
    {
        var b = Backend();
        Assert.Equal("Compra automática de croquetas: NO", AssertSuccessRaisesChangedOnce(b, x => x.SetAutoKibble(false)).message);
        Assert.False(b.State.autoKibble);
        Assert.Equal("Compra automática de croquetas: SÍ", AssertSuccessRaisesChangedOnce(b, x => x.SetAutoKibble(true)).message);
        Assert.True(b.State.autoKibble);
    }

    // --- Cooking by hand ---

    private static LocalBackend Kitchen(string recipe, bool cook = true) => Backend(edit: s =>
    {
        s.modules[0].items[1].queue.Add(new CraftJob { recipe = recipe });
        // A second job waits behind the first, so the tests can tell taking the head from emptying
        // the queue.
        s.modules[0].items[1].queue.Add(new CraftJob { recipe = "soup" });
        // A second cat works at the stove; c1 stays at its desk and does not count as a cook.
        if (cook) s.cats.Add(Cat("c2", "i2"));
    });

    /// <summary>
    /// One soup gives 2 fish in these rules. The job behind it must stay in the queue.
    /// </summary>
    [Fact]
    public void CookByHandFinishesTheHeadJob()
    {
        var b = Kitchen("soup");
        Assert.Equal("¡Hecho a mano! Pescado listo", AssertSuccessRaisesChangedOnce(b, x => x.CookByHand("i2")).message);
        Assert.Equal(2, Bag.Count(b.State, "fish"));
        Assert.Single(b.State.modules[0].items[1].queue);
    }

    /// <summary>
    /// A desk and a missing item get the same answer. At the stove, the missing cook is reported in
    /// one house and the empty queue in another that has a cook.
    /// </summary>
    [Fact]
    public void CookByHandRefusesWithTheKitchensReason()
    {
        var b = Kitchen("soup", cook: false);
        Assert.Equal("Solo en la cocina", AssertRefusalChangesNothing(b, x => x.CookByHand("i1")).message);
        Assert.Equal("Solo en la cocina", AssertRefusalChangesNothing(b, x => x.CookByHand("zz")).message);
        Assert.Equal("Hace falta un cocinero en la cocina", AssertRefusalChangesNothing(b, x => x.CookByHand("i2")).message);

        var empty = Backend(edit: s => s.cats.Add(Cat("c2", "i2")));
        Assert.Equal("No hay nada en la cola", AssertRefusalChangesNothing(empty, x => x.CookByHand("i2")).message);
    }

    /// <summary>
    /// The unknown recipe is at the head and a good soup waits behind it. The call must neither
    /// drop the first job nor skip to the second.
    /// </summary>
    [Fact]
    public void CookByHandOnAVanishedRecipeRefusesInsteadOfCookingNothing()
    {
        var b = Kitchen("gone");
        var r = AssertRefusalChangesNothing(b, x => x.CookByHand("i2"));
        Assert.Equal("Esa receta ya no existe", r.message);
        Assert.Equal(2, b.State.modules[0].items[1].queue.Count);
    }

    /// <summary>
    /// The table and the bowl already serve as feeders, so building the backend must leave the
    /// seven items of the fixture as they are.
    /// </summary>
    [Fact]
    public void ConstructionOverAHouseWithFeedersAddsNone()
    {
        var b = Backend();
        Assert.Equal(7, b.State.modules[0].items.Count);
    }
}
