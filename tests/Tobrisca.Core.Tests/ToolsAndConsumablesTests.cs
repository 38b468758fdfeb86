/*
 * Checks timed speed bonuses, tool swaps, consumables and the hot bar of a LocalBackend. Each test
 * starts from the small house built by Home, changes its state directly, calls an operation and
 * then reads the same state objects again. Most operations run through the OperationContract
 * helpers, which hand back the result so that its message can be compared. Those messages are the
 * Spanish texts shown to the player, so a change of wording in the backend must be matched here.
 */
using Tobrisca.Core.Tests.Fixtures;
using static Tobrisca.Core.Tests.Fixtures.CraftFixture;

namespace Tobrisca.Core.Tests;

public class ToolsAndConsumablesTests
{

    /// <summary>
    /// The clock stands at hour 10, which the end hours in the tests build on. Cat c1 is in room
    /// m1, while c2 has no room and so cannot be fed. The state and cat returned are the ones the
    /// backend works on, not copies, so tests can edit them before a call and inspect them after
    /// it.
    /// </summary>
    static (LocalBackend b, GameState s, CatInstance cat) Home()
    {
        var cat = Cat("c1", "m1");
        cat.nickname = "Bigotes";
        var s = House([CosyRoom("m1", "lobby")], cat, Cat("c2", null));
        s.gameHours = 10;
        return (Backend(s), s, cat);
    }

    // --- Bonus ---

    [Fact]
    public void BonusSumsRunningBuffsAndDropsEachAtItsEndHour()
    {
        var (_, s, cat) = Home();
        cat.pettedUntil = 11;
        cat.mealBuff = 0.25;
        cat.mealBuffUntil = 12;
        cat.drinkBuff = 0.5;
        cat.drinkBuffUntil = 10; // ends now: no longer counts
        s.houseBuff = 0.1;
        s.houseBuffUntil = 13;
        // Petting supplies the 0.1 that is not set above: 0.1 + 0.25 for the meal + 0.1 for the
        // house = 0.45. The last argument compares to 12 decimals, since sums of doubles are not
        // exact.
        Assert.Equal(0.45, Buffs.Bonus(s, cat), 12);

        // Petting ended at 11 and the meal ends at this very hour, so just the house buff, which
        // runs to 13, is left.
        s.gameHours = 12;
        Assert.Equal(0.1, Buffs.Bonus(s, cat), 12);
    }

    // --- Tools ---

    [Fact]
    public void EquippingOverAToolReturnsTheOldKeyAndAnswersWithTheNewSkill()
    {
        var (b, s, cat) = Home();
        // The tools array is indexed by profession and holds the level of the tool, with 0 for
        // none.
        cat.tools[(int)Profession.Worker] = 1;
        s.inventory["tool_worker_3"] = 1;

        var ok = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.EquipTool("c1", "tool_worker_3"));
        Assert.Equal("Bigotes usa Guantes nivel 3 (trabajador): habilidad 15", ok.message);
        Assert.Null(ok.id);
        Assert.Equal(3, cat.tools[(int)Profession.Worker]);
        // A swap must not lose a tool: the level 1 that was held comes back as its own key, while
        // the new key leaves the bag.
        Assert.Equal(1, Bag.Count(s, "tool_worker_1"));
        Assert.Equal(0, Bag.Count(s, "tool_worker_3"));

        var off = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.UnequipTool("c1", Profession.Worker));
        Assert.Equal("Herramienta guardada en el bolso", off.message);
        Assert.Equal(0, cat.tools[(int)Profession.Worker]);
        Assert.Equal(1, Bag.Count(s, "tool_worker_3"));
    }

    [Fact]
    public void AStressedCatTakesAFirstToolButKeepsTheOnesItHolds()
    {
        var (b, s, cat) = Home();
        cat.stressed = true;
        // Stress blocks replacing or removing a tool but not filling an empty place: the cook
        // place is at 0 and takes level 2, while the builder tool stays at 2 although a level 4 is
        // in the bag.
        cat.tools[(int)Profession.Builder] = 2;
        s.inventory["tool_cook_2"] = 1;
        s.inventory["tool_builder_4"] = 1;

        Assert.True(OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.EquipTool("c1", "tool_cook_2")).ok);
        Assert.Equal(2, cat.tools[(int)Profession.Cook]);

        Assert.Equal("Está estresado: no se le puede cambiar la herramienta hasta que descanse y la casa esté limpia",
            OperationContract.AssertRefusalChangesNothing(b, x => x.EquipTool("c1", "tool_builder_4")).message);
        Assert.Equal("Está estresado: no se le puede quitar la herramienta hasta que descanse y la casa esté limpia",
            OperationContract.AssertRefusalChangesNothing(b, x => x.UnequipTool("c1", Profession.Builder)).message);
    }

    [Theory]
    [InlineData("c9", "tool_worker_1", "No encontrado")]
    [InlineData("c1", "madera", "No encontrado")]
    [InlineData("c1", "tool_worker_0", "No encontrado")] // level 0 is no tool: equipping it would lose the key
    [InlineData("c1", "tool_worker_-2", "No encontrado")]
    [InlineData("c1", "tool_worker_2", "No tienes esa herramienta")]
    public void EquipRefusals(string cat, string key, string reason)
    {
        // The keys with bad levels and the material are all in the bag, so they are refused for
        // what they are and not for lack of stock. The valid key tool_worker_2 is left out to
        // reach the stock message.
        var (b, s, _) = Home();
        s.inventory["tool_worker_1"] = 1;
        s.inventory["tool_worker_0"] = 1;
        s.inventory["tool_worker_-2"] = 1;
        s.inventory["madera"] = 1;
        Assert.Equal(reason, OperationContract.AssertRefusalChangesNothing(b, x => x.EquipTool(cat, key)).message);
    }

    [Theory]
    [InlineData("c9", Profession.Worker)]
    [InlineData("c1", Profession.Cook)]
    [InlineData("c1", (Profession)7)]
    public void UnequippingWhatIsNotThereIsRefused(string cat, Profession p)
    {
        var (b, _, c) = Home();
        // The worker tool is there, so the first row fails on the unknown cat and the second on
        // the empty cook place. The number 7 must also end in the refusal and not in an index
        // error.
        c.tools[(int)Profession.Worker] = 2;
        Assert.Equal("No tiene esa herramienta", OperationContract.AssertRefusalChangesNothing(b, x => x.UnequipTool(cat, p)).message);
    }

    // --- Consumables ---

    [Theory]
    [InlineData("sardina", "Bigotes: +12% de velocidad durante 2 h", 0.125, 12)] // 12.5 goes to the even 12
    [InlineData("atun", "Bigotes: +38% de velocidad durante 1,5 h", 0.375, 11.5)] // 37.5 goes to 38
    public void MealsAnnounceTheirBuffRoundedHalfToEven(string key, string message, double buff, double until)
    {
        var (b, s, cat) = Home();
        s.inventory[key] = 2;
        // Rounding concerns the message alone: the cat keeps the exact 0.125 or 0.375. The end is
        // the current hour plus the duration, so 10 + 1.5 gives 11.5, and one of the two units is
        // spent.
        var ok = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.UseConsumable(key, "c1"));
        Assert.Equal(message, ok.message);
        Assert.Equal(buff, cat.mealBuff);
        Assert.Equal(until, cat.mealBuffUntil);
        Assert.Equal(1, Bag.Count(s, key));
    }

    [Fact]
    public void ADrinkAndAMealCountTogetherAndAPlainMealReplacesTheRunningOne()
    {
        var (b, s, cat) = Home();
        s.inventory["cafe"] = 1;
        s.inventory["sardina"] = 1;
        s.inventory["kibble"] = 1;
        b.UseConsumable("cafe", "c1");
        b.UseConsumable("sardina", "c1");
        // Meal and drink are stored apart and add up: 0.125 from the sardine and 0.2 from the
        // coffee.
        Assert.Equal(0.325, Buffs.Bonus(s, cat), 12);

        var ok = b.UseConsumable("kibble", "c1");
        Assert.Equal("Bigotes comió croquetas", ok.message);
        Assert.Equal(0, cat.mealBuff);
        // Croquettes give no buff and last no time, so they overwrite the sardine with 0 until
        // hour 10 and end its effect early. The coffee's 0.2 is untouched.
        Assert.Equal(10, cat.mealBuffUntil);
        Assert.Equal(0.2, Buffs.Bonus(s, cat), 12);
        // A key leaves the inventory when its last unit is used, so no entries with a count of 0
        // remain.
        Assert.Empty(s.inventory);
    }

    [Fact]
    public void AHouseConsumableNeedsNoCat()
    {
        var (b, s, _) = Home();
        s.inventory["fiesta"] = 1;
        // The cat id may be null here because the buff goes to the house state, where it runs from
        // hour 10 to 13.
        var ok = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.UseConsumable("fiesta", null!));
        Assert.Equal("Fiesta: +10% para toda la casa durante 3 h", ok.message);
        Assert.Equal(0.1, s.houseBuff);
        Assert.Equal(13, s.houseBuffUntil);
    }

    [Theory]
    [InlineData("madera", "c1", "Eso no se consume")]
    [InlineData("cafe", "c1", "No te quedan: café")]
    [InlineData("sardina", "c2", "Haz clic en un gato de la casa")] // c2 is in the book
    [InlineData("sardina", "c9", "Haz clic en un gato de la casa")]
    public void ConsumableRefusals(string key, string cat, string reason)
    {
        // Wood and one sardine are in the bag but no coffee, so each row meets its own reason: not
        // a consumable, none left, or no such cat in a room.
        var (b, s, _) = Home();
        s.inventory["madera"] = 1;
        s.inventory["sardina"] = 1;
        Assert.Equal(reason, OperationContract.AssertRefusalChangesNothing(b, x => x.UseConsumable(key, cat)).message);
    }

    /// <summary>Nothing would remember an explorer item used on a cat, so it stays in the bag for the expedition gear.</summary>
    [Theory]
    [InlineData("c1")]
    [InlineData("")]
    public void AnExplorerItemIsNotSpentWithNothingToShowForIt(string cat)
    {
        var (b, s, _) = Home();
        s.inventory["brujula"] = 1;
        var result = OperationContract.AssertRefusalChangesNothing(b, x => x.UseConsumable("brujula", cat));
        Assert.Equal("Se lleva como equipo al salir de expedición", result.message);
        Assert.Equal(1, Bag.Count(s, "brujula"));
    }

    // --- Hot bar ---

    [Fact]
    public void AKeyLivesInOneSlotOnly()
    {
        var (b, s, _) = Home();
        // The bag holds no coffee at this point, so a slot can be set for a consumable the player
        // does not own.
        Assert.True(b.SetHotbarSlot(2, "cafe").ok);
        // Setting the key in slot 5 clears slot 2, so it moves instead of being copied.
        var ok = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.SetHotbarSlot(5, "cafe"));
        Assert.True(string.IsNullOrEmpty(ok.message));
        Assert.Equal(["", "", "", "", "", "cafe", "", ""], s.hotbar);

        b.SetHotbarSlot(0, "fiesta");
        // Null clears a slot too, and the bar stores a string for it, not null.
        Assert.True(OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.SetHotbarSlot(0, null!)).ok);
        b.SetHotbarSlot(5, "");
        Assert.All(s.hotbar, k => Assert.Equal("", k));
    }

    [Theory]
    [InlineData(8, "cafe", "Casilla inválida")]
    [InlineData(-1, "cafe", "Casilla inválida")]
    [InlineData(1, "madera", "Solo consumibles en la barra")]
    [InlineData(1, "tool_worker_1", "Solo consumibles en la barra")]
    public void HotbarRefusals(int slot, string key, string reason)
    {
        // Slots run from 0 to 7, so 8 is the first number past the end.
        var (b, _, _) = Home();
        Assert.Equal(reason, OperationContract.AssertRefusalChangesNothing(b, x => x.SetHotbarSlot(slot, key)).message);
    }

    [Fact]
    public void AnOldShortBarGrowsToEightEvenWhenTheCallIsRefused()
    {
        var (b, s, _) = Home();
        s.hotbar = ["cafe", "", "sardina"];
        // The bar is filled up to eight before the slot number is checked, and the old entries
        // keep their places. This refusal therefore does change the state, which is why the call
        // is made directly and not through AssertRefusalChangesNothing.
        Assert.Equal("Casilla inválida", b.SetHotbarSlot(8, "cafe").message);
        Assert.Equal(["cafe", "", "sardina", "", "", "", "", ""], s.hotbar);
    }
}
