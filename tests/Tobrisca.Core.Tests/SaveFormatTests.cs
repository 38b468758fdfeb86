/*
 * Pins down the save text that LocalBackend.Serialize writes and what Deserialize makes of it.
 * FreshText is the full expected text of a new GameState, and Populated builds a state with most
 * parts filled in, whose text must survive a round trip unchanged. The other tests look at single
 * rules of the format: defaults for absent keys, how enums are written, a computed value, and
 * numbers under another culture. Adding, renaming or reordering a saved field changes these texts,
 * and with them the saves players already have.
 */
namespace Tobrisca.Core.Tests;

public class SaveFormatTests
{
    // The save's exact shape: key order, nulls and defaults written, doubles with a decimal part.
    const string FreshText = """
        {
          "version": 1,
          "tutorial": -1,
          "tutorialCat": null,
          "cookies": 0.0,
          "inventory": {},
          "freeModules": {},
          "modules": [],
          "cats": [],
          "dirt": [],
          "dirtAccumulator": {},
          "cleanerAccumulator": 0.0,
          "gameHours": 0.0,
          "nextBillAt": 24.0,
          "bornAt": 0.0,
          "unpaidBill": 0,
          "servicesOn": true,
          "freeBuild": false,
          "packsOpened": 0,
          "nextId": 1,
          "orders": [],
          "ordersDelivered": 0,
          "houseBuff": 0.0,
          "houseBuffUntil": 0.0,
          "autoAssign": true,
          "hotbar": [],
          "knownRecipes": [],
          "expeditionLog": [],
          "pantry": {},
          "autoKibble": true,
          "safeBreeding": false,
          "wallpapers": [],
          "kittensBorn": 0,
          "waterUses": 0,
          "closedDoors": [],
          "guideSeen": [],
          "lettersTaken": [],
          "breakdowns": [],
          "savedAtUnix": 0,
          "market": {
            "factors": {},
            "offers": [],
            "mine": [],
            "nextRefreshAt": 0.0,
            "sold": 0,
            "withdrawn": []
          },
          "friends": [],
          "socialLog": [],
          "helpRequest": null,
          "sabotage": null,
          "attack": null,
          "powerCut": false,
          "fuseLeft": -1.0,
          "guards": 0,
          "lastAttackedAt": -1.0,
          "mafiaDeliveries": 0,
          "boardUpdates": 0
        }
        """;

    [Fact]
    public void FreshStateWritesTheGoldenText()
    {
        // An exact comparison, line breaks included. The serializer writes \n, and a raw string
        // literal takes its line breaks from this source, so a checkout with CRLF endings makes
        // the test fail.
        Assert.Equal(FreshText, LocalBackend.Serialize(new GameState()));
    }

    [Fact]
    public void EmptyObjectReadsAsFreshState()
    {
        // Keys absent from the text keep the values a new GameState has, such as nextId 1 and
        // fuseLeft -1, not zero. This is what lets a save lacking a field still load.
        GameState s = LocalBackend.Deserialize("{}");
        Assert.Equal(1, s.version);
        Assert.Equal(1, s.nextId);
        Assert.True(s.servicesOn);
        Assert.Equal(-1.0, s.fuseLeft);
        Assert.Equal(FreshText, LocalBackend.Serialize(s));
    }

    /// <summary>
    /// The cards are the exception to writing enums by name: they appear as numbers, Theft as 2 and
    /// Defence as 4. Reordering the members of SabotageCard would therefore change the meaning of
    /// stored saves, while Sex depends on its member names.
    /// </summary>
    [Fact]
    public void EnumerationsByNameExceptSabotageCards()
    {
        var s = new GameState();
        s.cats.Add(new CatInstance { id = "c1", def = "misu", sex = Sex.Female });
        // The braces after cards add to the list that SabotageGame already holds; they do not
        // assign a new one.
        s.sabotage = new SabotageGame { friendId = "f1", cards = { SabotageCard.Theft, SabotageCard.Defence } };
        string text = LocalBackend.Serialize(s);
        Assert.Contains("\"sex\": \"Female\"", text);
        Assert.Contains("\"cards\": [\n      2,\n      4\n    ]", text);
    }

    [Fact]
    public void AttackEndsWithFedAndFedIsNotReadBack()
    {
        var s = new GameState { attack = new AttackState { kind = "robo", fedIds = { "c1", "c2" } } };
        string text = LocalBackend.Serialize(s);
        // "fed" has to come last in the attack object and equal the number of fedIds, here 2.
        Assert.Contains("\"fedIds\": [\n      \"c1\",\n      \"c2\"\n    ],\n    \"fed\": 2\n  },", text);

        // The text is edited to claim 9, yet reading gives 2 again, because the value follows from
        // the two ids and the stored number is ignored.
        GameState back = LocalBackend.Deserialize(text.Replace("\"fed\": 2", "\"fed\": 9"));
        Assert.Equal(2, back.attack!.fed);
    }

    /// <summary>
    /// An item without a "level" key reads as 0, although a new ItemInstance starts at 1. Reading
    /// code can thus tell an item saved without a level from one at level 1, and the constructor's
    /// default must not leak in.
    /// </summary>
    [Theory]
    [InlineData("{\"modules\":[{\"id\":\"m1\",\"width\":1,\"height\":1,\"items\":[{\"id\":\"i2\"}]}]}", 0)]
    [InlineData("{\"modules\":[{\"id\":\"m1\",\"width\":1,\"height\":1,\"items\":[{\"id\":\"i2\",\"level\":5}]}]}", 5)]
    public void ItemLevelStartsAtZeroWhileRead(string json, int level)
    {
        Assert.Equal(level, LocalBackend.Deserialize(json).modules[0].items[0].level);
        Assert.Equal(1, new ItemInstance().level);
    }

    /// <summary>
    /// Builds a state with values that differ from the defaults throughout its nested records, so
    /// that a field lost in the round trip shows up in the text. A new saved field should get a
    /// value here too, since one left at its default would look the same whether or not it was read
    /// back. It is internal so that other test classes in the assembly can use it.
    /// </summary>
    internal static GameState Populated()
    {
        var s = new GameState
        {
            version = 3, tutorial = 4, tutorialCat = "c3", cookies = 1234.5,
            cleanerAccumulator = 0.25, gameHours = 100.75, nextBillAt = 120, bornAt = 9,
            unpaidBill = 9_000_000_000, servicesOn = false, freeBuild = true, packsOpened = 2, nextId = 40,
            ordersDelivered = 6, houseBuff = 0.2, houseBuffUntil = 130, autoAssign = false,
            autoKibble = false, safeBreeding = true, kittensBorn = 1, waterUses = 12,
            savedAtUnix = 1_790_000_000, helpRequest = "madera", powerCut = true, fuseLeft = 3.5,
            guards = 2, lastAttackedAt = 90, mafiaDeliveries = 1, boardUpdates = 8,
        };
        // Besides a plain material the inventory holds a tool key. Both are ordinary strings to
        // the save, and the dictionary must come back in the same order for the texts to match.
        s.inventory["madera"] = 5; s.inventory["tool_cook_2"] = 1;
        s.freeModules["kitchen"] = 1;
        s.dirtAccumulator["m1"] = 0.125;
        // The second entry is an empty string, which must be kept as a slot of its own and not
        // dropped.
        s.hotbar.AddRange(new[] { "pescado", "" });
        s.knownRecipes.Add("sopa");
        s.expeditionLog.Add("Volvió con 3 piedras");
        s.pantry["pescado"] = 7;
        s.wallpapers.Add("flores");
        s.closedDoors.Add("m1:1:0");
        s.guideSeen.Add("pantry");
        s.lettersTaken.Add(17);
        // The cat below has this item as its stationId and the room m1 as its moduleId, so those
        // links resolve. hostId and link name items that are not in this state, and reading must
        // leave them alone.
        var item = new ItemInstance
        {
            level = 3, invested = 50, id = "i2", def = "stove", gx = 1, gy = 2, rot = 3, hostId = "i9",
            link = "i8", skin = "playa", food = "pescado", servings = 4, litterUsed = 1.5, jar = 12.25,
            hyperSeconds = 30,
        };
        item.queue.Add(new CraftJob { recipe = "sopa", progress = 0.5 });
        var room = new ModuleInstance
        {
            id = "m1", def = "kitchen", x = 1, level = -1, width = 2, height = 2, roomLevel = 2,
            wallColor = "#ffffff", wallStyle = "flores", floorStyle = "wood", buildHoursLeft = 1.5,
            upgradeHoursLeft = 0.5,
        };
        room.items.Add(item);
        s.modules.Add(room);
        // The parents c1 and c2 are not among the cats, so reading must also keep ids that lead
        // nowhere. The nested expedition and pregnancy take the round trip a level deeper.
        var cat = new CatInstance
        {
            id = "c3", def = "misu", sex = Sex.Female, moduleId = "m1", stationId = "i2",
            tools = new[] { 1, 2, 3, 4, 5 }, nickname = "Misu", mealBuff = 0.1, mealBuffUntil = 101,
            drinkBuff = 0.2, drinkBuffUntil = 102, isNew = true, injuredUntil = 103, nextMealAt = 104,
            nextDrinkAt = 105, missedMeals = 1, missedDrinks = 2, lastMeal = "pescado", lastDrink = "water",
            tired = true, stressed = true, hygiene = 0.5, fun = 0.25, fatUntil = 106, lastMischief = "gorge",
            lastMischiefAt = 107, restUntil = 108, bedRest = true, pettedUntil = 109, lastPetAt = 110,
            growingUntil = 111, lastBredAt = 112, breedAgainAt = 113, mother = "c1", father = "c2",
            expedition = new ExpeditionState { level = 2, startedAt = 95, endsAt = 105, riskMultiplier = 1.5, lootMultiplier = 2 },
            pregnancy = new Pregnancy { fatherId = "c2", kittenDef = "tom", kittenSex = Sex.Female, bornAt = 150 },
        };
        s.cats.Add(cat);
        s.dirt.Add(new DirtSpot { id = "d4", moduleId = "m1", gx = 2, gy = 1, attack = true });
        s.breakdowns.Add(new Breakdown { id = "b5", moduleId = "m1", kind = "cable", since = 99, repairDone = 0.5, cause = "rata" });
        var order = new OrderInstance { id = "o6", reward = 300, gold = true, bonus = "skin_voucher", availableAt = 101 };
        order.lines.Add(new OrderLine { item = "madera", qty = 3 });
        s.orders.Add(order);
        s.market.factors["madera"] = 1.1;
        // The three market lists hold listings filled to different degrees: this one has a
        // serverId and is pending, the next has neither, and the withdrawn one has just a
        // serverId. Set and unset forms are thus both written.
        s.market.offers.Add(new Listing { id = "l7", item = "madera", qty = 2, unitPrice = 15, seller = "Ana", listedAt = 98, serverId = 55, pending = true });
        s.market.mine.Add(new Listing { id = "l8", item = "piedra", qty = 1, unitPrice = 9, seller = "Yo", listedAt = 99 });
        s.market.withdrawn.Add(new Listing { id = "l9", item = "madera", qty = 4, unitPrice = 12, seller = "Yo", listedAt = 97, serverId = 56 });
        s.market.nextRefreshAt = 110;
        s.market.sold = 3;
        s.friends.Add(new FriendState
        {
            id = "f1", name = "Ana", level = 3, joinedDaysAgo = 2.5, awaySince = 97, lastGiftDay = 1, lastHelpDay = 2,
            lastAttackDay = 3, lastGiftToMeDay = 4, lastHelpToMeDay = 5, lastAttackOnMeDay = 6, repairedAt = 100,
            pantryMeals = 10, jarCookies = 20, account = 77, neighbour = true, cats = 5, helpRequest = "piedra",
        });
        s.socialLog.Add("Ana te ayudó");
        s.sabotage = new SabotageGame { friendId = "f1", cards = { SabotageCard.Dirt, SabotageCard.Loss }, flipped = 1, result = "Loss" };
        // fedIds holds one id, so "fed" is written as 1 without being set here.
        s.attack = new AttackState { kind = "robo", by = "Rufo", stolenMeals = 2, stolenCookies = 40, hidden = { "c3" }, fedIds = { "c3" } };
        return s;
    }

    [Fact]
    public void PopulatedStateRoundTripsToIdenticalText()
    {
        string text = LocalBackend.Serialize(Populated());
        // Passes rules with a default plot to take the overload that is given rules. Whatever that
        // does with them must leave this state as it was.
        var rules = new RulesData { plot = new PlotRules() };
        GameState back = LocalBackend.Deserialize(text, rules);
        // Comparing texts covers the written fields in one go, without needing equality on the
        // state classes. It cannot notice a value that was never written, hence the checks that
        // follow.
        Assert.Equal(text, LocalBackend.Serialize(back));
        // Spot checks that the text really carries the values, not only the defaults.
        Assert.Contains("\"unpaidBill\": 9000000000,", text);
        // The state was given the integer 120, and doubles are written with a decimal part even
        // when whole. The bill above is over int's limit of 2,147,483,647, so it also proves a
        // 64-bit field.
        Assert.Contains("\"nextBillAt\": 120.0,", text);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, back.cats[0].tools);
        Assert.Equal(Sex.Female, back.cats[0].pregnancy!.kittenSex);
    }

    [Fact]
    public void NumbersStayInvariantUnderASpanishCulture()
    {
        // The culture belongs to the running thread, so it is restored in the finally block even
        // when an assertion fails; otherwise later tests could run under Spanish formatting.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // Under es-ES a plain ToString gives "1500,5", whose comma would break the JSON. The
            // test expects a point when writing and the same value when reading.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("es-ES");
            string text = LocalBackend.Serialize(new GameState { cookies = 1500.5 });
            Assert.Contains("\"cookies\": 1500.5,", text);
            Assert.Equal(1500.5, LocalBackend.Deserialize(text).cookies);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }
}
