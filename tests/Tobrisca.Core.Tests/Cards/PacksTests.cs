/*
 * Pins down how packs are rolled, paid for and stored. The first tests call Packs directly with a
 * ScriptedRandom, whose scripted draws must be used up in exactly the expected order. The later
 * ones go through LocalBackend, replacing the Inner generator where the card matters, and check
 * cookies, bag, cats, messages and events. Adding, dropping or reordering a draw in Packs breaks
 * the scripts here, even when the odds stay the same.
 */
using Tobrisca.Core;
using Tobrisca.Core.Tests.Fixtures;
using Tobrisca.Core.Tests.Helpers;

namespace Tobrisca.Core.Tests.Cards;

public class PacksTests
{

    /// <summary>
    /// Builds rules with just the given rarity weights set, leaving the other pack settings at
    /// their defaults.
    /// </summary>
    private static PackRules Odds(params (Rarity r, double w)[] weights)
    {
        var p = new PackRules();
        foreach (var (r, w) in weights) p.rarityOdds[r] = w;
        return p;
    }

    public static TheoryData<string, double, Rarity> RarityCases => new()
    {
        // Weights below 1: the rest of the range is Common.
        { "short", 0.1, Rarity.Common },
        { "short", 0.3, Rarity.Rare },
        { "short", 0.7, Rarity.Common },
        // Weights above 1: later rarities are cut short; Rare's running sum starts at 1.2 and is never drawn.
        { "long", 0.59, Rarity.Common },
        { "long", 0.9, Rarity.Uncommon },
        { "long", 0.999, Rarity.Uncommon },
        { "legendaryOnly", 0.0, Rarity.Legendary },
        { "none", 0.5, Rarity.Common },
    };

    /// <summary>
    /// The weights are summed as they are walked, and the first sum above the draw wins. In "short"
    /// the sums are 0.2 and 0.5, so 0.3 gives Rare, while 0.7 passes both and ends at Common.
    /// </summary>
    [Theory]
    [MemberData(nameof(RarityCases))]
    public void RarityIsTheFirstRunningSumAboveTheDraw(string table, double a, Rarity expected)
    {
        var p = table switch
        {
            "short" => Odds((Rarity.Common, 0.2), (Rarity.Rare, 0.3)),
            "long" => Odds((Rarity.Common, 0.6), (Rarity.Uncommon, 0.6), (Rarity.Rare, 0.5)),
            "legendaryOnly" => Odds((Rarity.Legendary, 1)),
            _ => new PackRules(),
        };
        // One double is scripted, so AssertDone proves that the roll used it, even for the table
        // without weights.
        var rng = new ScriptedRandom().Doubles(a);
        Assert.Equal(expected, Packs.RollRarity(p, rng));
        rng.AssertDone();
    }

    /// <summary>
    /// The sums of { 0.5, 0.3 } are 0.5 and 0.8, so 0.6 gives level 2 and 0.9 passes the table. The
    /// comparison is strict: a draw of 0.0 does not hit a first weight of 0.0 and moves on to level
    /// 2. An empty table still takes its draw.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5, 0.3 }, 0.6, 2)]
    [InlineData(new[] { 0.5, 0.3 }, 0.9, 1)]
    [InlineData(new[] { 0.0, 1.0 }, 0.0, 2)]
    [InlineData(new double[0], 0.3, 1)]
    public void LevelIsOneWhenTheDrawPassesTheTable(double[] odds, double a, int level)
    {
        var rng = new ScriptedRandom().Doubles(a);
        Assert.Equal(level, Packs.RollLevel(odds, rng));
        rng.AssertDone();
    }

    /// <summary>
    /// A script is used up by its roll, so the property builds new ones on every read. Int(1, 2)
    /// means index 1 out of a pool of 2, which also checks the size of the pool. For sex, 0.4 gives
    /// a male and 0.5 already a female.
    /// </summary>
    public static TheoryData<ScriptedRandom, string, Sex, string?, int, Profession> RollCases => new()
    {
        // rarity, card, sex, bonus; no bonus ends the roll after four draws
        { new ScriptedRandom().Doubles(0.1).Int(1, 2).Doubles(0.7, 0.5), "lola", Sex.Female, null, 0, Profession.Worker },
        // a tool: its level from the tool table, then the profession
        { new ScriptedRandom().Doubles(0.55).Int(0, 1).Doubles(0.2, 0.05, 0.65).Int(4, 5), "gris", Sex.Male, "tool", 2, Profession.Explorer },
        // a blueprint: b between the tool chance and both chances, level from the blueprint table
        { new ScriptedRandom().Doubles(0.99).Int(0, 1).Doubles(0.4, 0.12, 0.9).Int(2, 5), "rey", Sex.Male, "blueprint", 2, Profession.Cook },
        // past both chances: no bonus
        { new ScriptedRandom().Doubles(0.85).Int(0, 1).Doubles(0.5, 0.2), "zar", Sex.Female, null, 0, Profession.Worker },
    };

    /// <summary>
    /// AssertDone comes before the value checks, so a roll that took too few draws shows up as that
    /// and not as a wrong card.
    /// </summary>
    [Theory]
    [MemberData(nameof(RollCases))]
    public void RollDrawsRarityCardSexBonusAndProfessionInOrder(
        ScriptedRandom rng, string card, Sex sex, string? bonus, int level, Profession profession)
    {
        var r = Packs.Roll(CardsFixture.Rules(), rng);
        rng.AssertDone();
        Assert.Equal(card, r.cat.id);
        Assert.Equal(sex, r.sex);
        Assert.Equal(bonus, r.bonus);
        Assert.Equal(level, r.bonusLevel);
        Assert.Equal(profession, r.bonusProfession);
    }

    /// <summary>
    /// With default rules there is no weight to hit and no bonus chance, yet the rarity and bonus
    /// draws are still taken. Next(2) is the choice between the two Common cards of the fixture.
    /// </summary>
    [Fact]
    public void DefaultPackRulesGiveACommonCardWithoutBonusInFourDraws()
    {
        var rules = CardsFixture.Rules();
        rules.packs = new PackRules();
        var rng = new RecordingRandom(new SystemRandom(5));
        for (int i = 0; i < 20; i++)
        {
            // Draws pile up in the recorder, so they are cleared before each roll to compare the
            // calls of one roll alone.
            rng.Draws.Clear();
            var r = Packs.Roll(rules, rng);
            Assert.Equal(Rarity.Common, r.cat.rarity);
            Assert.Null(r.bonus);
            Assert.Equal(["NextDouble", "Next(2)", "NextDouble", "NextDouble"], rng.Calls);
        }
    }

    /// <summary>
    /// The rarity is not drawn again: the card index is taken at once from the whole catalogue,
    /// here Int(0, 1), and the sex and bonus draws follow as usual.
    /// </summary>
    [Fact]
    public void ARarityWithoutCardsFallsBackToTheWholeCatalogue()
    {
        var rules = CardsFixture.Rules(catsJson: """{ "cats": [ { "id": "misha", "number": 1, "name": "Misha", "rarity": "Common" } ] }""");
        var rng = new ScriptedRandom().Doubles(0.9).Int(0, 1).Doubles(0.1, 0.9);
        var r = Packs.Roll(rules, rng); // 0.9 draws Rare, which has no card
        rng.AssertDone();
        Assert.Equal("misha", r.cat.id);
    }

    /// <summary>
    /// Uses the same draws as the tool row of RollCases, so the cat is a male Gris with a level 2
    /// explorer tool.
    /// </summary>
    [Fact]
    public void OpenPackPaysAndPutsANewCatInTheBookWithItsBonus()
    {
        var (b, rng) = CardsFixture.Backend();
        // The id has to be read before the pack is opened, because opening it uses that id up.
        string id = CardsFixture.NextId(b, "c");
        var script = new ScriptedRandom().Doubles(0.55).Int(0, 1).Doubles(0.2, 0.05, 0.65).Int(4, 5);
        // The script goes in after the backend is built, so it has to cover the draws of OpenPack
        // alone.
        rng.Inner = script;
        var log = new List<string>();
        CatInstance? opened = null;
        b.Changed += () => log.Add("Changed");
        b.PackOpened += (res, cat) => { log.Add("PackOpened"); opened = cat; Assert.Equal("gris", res.cat.id); };

        var result = b.OpenPack();

        script.AssertDone();
        Assert.True(result.ok);
        Assert.Equal("Gris (Poco común, macho) + Mochila nivel 2 (explorador) · guardado en el libro: invócalo desde ahí", result.message);
        // Changed comes first, so listeners of PackOpened find a state that has already been
        // announced.
        Assert.Equal(["Changed", "PackOpened"], log);
        var cat = Assert.Single(b.State.cats, c => c.id == result.id);
        // The event hands over the very instance kept in the state, not a copy, so a listener that
        // edits it edits the game.
        Assert.Same(cat, opened);
        Assert.Equal(id, cat.id);
        Assert.Null(cat.moduleId);
        Assert.True(cat.isNew);
        Assert.Equal(Sex.Male, cat.sex);
        Assert.Equal(900, b.State.cookies);
        Assert.Equal(1, b.State.packsOpened);
        Assert.Equal(1, Bag.Count(b.State, "tool_explorer_2"));
    }

    /// <summary>
    /// Drawing 0.12 falls past the tool chance but within the blueprint chance, 0.1 gives level 1,
    /// and index 2 of 5 is the cook. The key joins kind, profession and level.
    /// </summary>
    [Fact]
    public void ABlueprintBonusGoesToTheBagUnderItsOwnKey()
    {
        var (b, rng) = CardsFixture.Backend();
        rng.Inner = new ScriptedRandom().Doubles(0.99).Int(0, 1).Doubles(0.6, 0.12, 0.1).Int(2, 5);
        var result = b.OpenPack();
        Assert.Equal("Rey (Legendario, hembra) + Plano: cuchillo nivel 1 · guardado en el libro: invócalo desde ahí", result.message);
        Assert.Equal(1, Bag.Count(b.State, "blueprint_cook_1"));
    }

    [Fact]
    public void OpenPackRefusesWhenCookiesFallShortAndIsFreeWithFreeBuild()
    {
        var (b, _) = CardsFixture.Backend();
        // A tenth of a cookie short is still short: the balance is not rounded up to the price.
        b.State.cookies = 99.9;
        var refused = OperationContract.AssertRefusalChangesNothing(b, x => x.OpenPack());
        Assert.Equal("Un sobre cuesta 100 cookies", refused.message);

        // With free build the price is neither required nor taken, so a balance of 0 stays 0 and
        // does not go negative.
        b.State.freeBuild = true;
        b.State.cookies = 0;
        OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.OpenPack());
        Assert.Equal(0, b.State.cookies);
    }

    /// <summary>
    /// At 100 cookies a pack, 10 would cost 1000 and 5 would cost 500, but their bundles ask 900
    /// and 450. Counts of 3 and 1 match no bundle and pay 100 for each pack.
    /// </summary>
    [Theory]
    [InlineData(10, 900)]
    [InlineData(5, 450)]
    [InlineData(3, 300)]
    [InlineData(1, 100)]
    public void BundlesHaveTheirOwnPriceOtherCountsPayEachPack(int count, int cost)
    {
        var (b, _) = CardsFixture.Backend();
        var log = new List<string>();
        b.Changed += () => log.Add("Changed");
        b.PackOpened += (_, _) => log.Add("PackOpened");

        var result = b.BuyPacks(count);

        Assert.True(result.ok);
        Assert.Equal(1000 - cost, b.State.cookies);
        // The fixture house starts with three cats, and every pack adds one.
        Assert.Equal(3 + count, b.State.cats.Count);
        Assert.Equal(count, b.State.packsOpened);
        // The two events alternate pack by pack; they are not gathered into one Changed at the end
        // of the purchase.
        Assert.Equal(Enumerable.Repeat(new[] { "Changed", "PackOpened" }, count).SelectMany(x => x), log);
        // Buying one pack answers as OpenPack does, with the id of the new cat and its message.
        // Several packs have no single cat to name, so the id is null and the message gives the
        // count.
        if (count == 1)
        {
            Assert.Equal(b.State.cats[^1].id, result.id);
            Assert.EndsWith(" · guardado en el libro: invócalo desde ahí", result.message);
        }
        else
        {
            Assert.Null(result.id);
            Assert.Equal(count + " sobres abiertos: mira el libro", result.message);
        }
    }

    /// <summary>
    /// Three packs cost 300. The balance of 250.7 is cut to 250 before subtracting, so the player
    /// reads 50 and not 49.3.
    /// </summary>
    [Fact]
    public void TheShortfallTruncatesTheCookies()
    {
        var (b, _) = CardsFixture.Backend();
        b.State.cookies = 250.7;
        var refused = OperationContract.AssertRefusalChangesNothing(b, x => x.BuyPacks(3));
        Assert.Equal("Te faltan 50 cookies", refused.message);

        b.State.freeBuild = true;
        Assert.True(b.BuyPacks(3).ok);
        // The fraction survives as well, which shows that a free purchase leaves the balance
        // untouched.
        Assert.Equal(250.7, b.State.cookies);
    }

    /// <summary>
    /// Covers zero, negatives, the first count above the limit and both ends of int, where negating
    /// or multiplying the count could overflow.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(-10)]
    [InlineData(int.MinValue)]
    [InlineData(LocalBackend.MaxPacksPerPurchase + 1)]
    [InlineData(int.MaxValue)]
    public void CountsOutsideAPurchaseAreRefusedEvenWhenBuildingIsFree(int count)
    {
        var (b, _) = CardsFixture.Backend();
        // With this much money the balance cannot be the reason for refusing the small counts. The
        // second round with free build shows that skipping the price does not skip the count
        // check.
        b.State.cookies = 1e12;
        OperationContract.AssertRefusalChangesNothing(b, x => x.BuyPacks(count));
        b.State.freeBuild = true;
        OperationContract.AssertRefusalChangesNothing(b, x => x.BuyPacks(count));
    }

    /// <summary>
    /// The cost is worked out in long. In int, int.MaxValue * 1000 would wrap round to -1000, a
    /// price that any balance could meet.
    /// </summary>
    [Fact]
    public void CostsOfHugeCountsDoNotOverflow()
    {
        var rules = CardsFixture.Rules();
        rules.packs!.price = int.MaxValue;
        var (b, _) = CardsFixture.Backend(rules: rules);
        Assert.Equal((long)int.MaxValue * 1000, b.BundleCost(1000));
        b.State.cookies = 1e9;
        OperationContract.AssertRefusalChangesNothing(b, x => x.BuyPacks(1000));
    }

    /// <summary>
    /// Negative prices count as nothing to pay. Three packs at -50 would otherwise add 150 cookies,
    /// and the bundle 900.
    /// </summary>
    [Fact]
    public void ANegativePriceNeverPaysThePlayer()
    {
        var rules = CardsFixture.Rules();
        rules.packs!.price = -50;
        rules.shop.packBundles[0].cookies = -900;
        var (b, _) = CardsFixture.Backend(rules: rules);
        b.State.cookies = 0;
        Assert.True(b.OpenPack().ok);
        Assert.True(b.BuyPacks(3).ok);
        Assert.True(b.BuyPacks(10).ok);
        Assert.Equal(0, b.State.cookies);
    }

    /// <summary>
    /// All three ways to get a pack share one refusal, and it leaves cookies and state as they
    /// were.
    /// </summary>
    [Fact]
    public void AnEmptyCatalogueRefusesEveryPackWithAReason()
    {
        var rules = CardsFixture.Rules(catsJson: """{ "cats": [] }""");
        var (b, _) = CardsFixture.Backend(rules: rules);
        // The starter cats name cards that this catalogue does not have, so they are taken out
        // first.
        b.State.cats.Clear();
        foreach (var op in new Func<LocalBackend, OpResult>[] { x => x.OpenPack(), x => x.BuyPacks(3), x => x.RollPack() })
            Assert.Equal("No hay cartas en el catálogo", OperationContract.AssertRefusalChangesNothing(b, op).message);
    }
}
