/*
 * Checks the real game data, not a fixture, against the limits that the pack and album code relies
 * on. A change to the data files alone can therefore break these tests.
 */
using Tobrisca.Core;

namespace Tobrisca.Core.Tests.Cards;

public class ShippedCardsTests
{
    [Fact]
    public void EveryWeightedRarityHasCardsAndEveryBundleCanBeBought()
    {
        var r = ShippedDataFiles.Rules;
        // A weighted rarity without cards would not fail in play: the roll would quietly use the
        // whole catalogue.
        foreach (var (rarity, weight) in r.packs!.rarityOdds)
            if (weight > 0) Assert.Contains(r.cats, c => c.rarity == rarity);
        Assert.All(r.shop.packBundles, b => Assert.InRange(b.count, 1, LocalBackend.MaxPacksPerPurchase));
    }

    [Fact]
    public void TheShippedBookPlacesEveryCardOnceWithinItsPages()
    {
        var r = ShippedDataFiles.Rules;
        var slots = Album.Slots(r, new GameState(), new BookFilter());
        Assert.Equal(r.cats.Count, slots.Count);
        Assert.Equal(slots.Count, slots.Select(s => (s.page, s.slot)).Distinct().Count());
        // Pages count from 0, and a page belongs to one rarity. PageOf has to agree with Slots for
        // every card.
        Assert.All(slots, s =>
        {
            Assert.InRange(s.page, 0, Album.PageCount(r) - 1);
            Assert.Equal(s.def.rarity, Album.SectionOf(r, s.page));
            Assert.Equal(s.page, Album.PageOf(r, s.def.id));
        });
    }
}
