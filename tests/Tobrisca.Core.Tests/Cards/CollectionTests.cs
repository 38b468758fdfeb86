/*
 * Checks the small Collection helpers (shown name, copy and cat counts, release payout) and two
 * backend operations, MarkSeen and the Steam sale. The helpers are called directly on rules or a
 * state built by CardsFixture, while the operations go through a LocalBackend. There, success and
 * refusal are judged by the result, the events raised and the serialized state before and after.
 */
using Tobrisca.Core;
using Tobrisca.Core.Tests.Fixtures;

namespace Tobrisca.Core.Tests.Cards;

public class CollectionTests
{

    /// <summary>
    /// Blank and null nicknames both fall through to the card. "x9" has no card and "nameless" has
    /// a card with no name, and both end at the id itself.
    /// </summary>
    [Theory]
    [InlineData("misha", "Nube", "Nube")]
    [InlineData("misha", "   ", "Misha")]
    [InlineData("misha", "", "Misha")]
    [InlineData("misha", null, "Misha")]
    [InlineData("x9", null, "x9")]
    [InlineData("nameless", null, "nameless")]
    public void DisplayNameIsTheNicknameThenTheCardNameThenTheCardId(string def, string? nickname, string expected)
    {
        var rules = CardsFixture.Rules(catsJson: """
            { "cats": [ { "id": "misha", "number": 1, "name": "Misha" }, { "id": "nameless", "number": 2 } ] }
            """);
        Assert.Equal(expected, Collection.DisplayName(rules, new CatInstance { def = def, nickname = nickname }));
    }

    /// <summary>
    /// The extra misha has no room, so it raises Copies to 2 but leaves InHouse at 2 and
    /// DistinctOwned at 3.
    /// </summary>
    [Fact]
    public void CountsCopiesCardsAndCatsAtHome()
    {
        var s = CardsFixture.House(); // misha and lola at home, gris in the book
        s.cats.Add(new CatInstance { id = "c4", def = "misha" });
        Assert.Equal(2, Collection.Copies(s, "misha"));
        Assert.Equal(1, Collection.Copies(s, "gris"));
        Assert.Equal(0, Collection.Copies(s, "rey"));
        Assert.Equal(3, Collection.DistinctOwned(s));
        Assert.Equal(2, Collection.InHouse(s));
    }

    /// <summary>
    /// 2.5 goes down to 2 and 3.5 up to 4, so halves go to the even neighbour. A product of 1e16 is
    /// capped at int.MaxValue, and NaN pays 0.
    /// </summary>
    [Theory]
    [InlineData(0.2, 100, 20)]
    [InlineData(0.25, 10, 2)]
    [InlineData(0.5, 5, 2)]
    [InlineData(0.5, 7, 4)]
    [InlineData(1e10, 1_000_000, int.MaxValue)]
    [InlineData(double.NaN, 100, 0)]
    public void ReleaseValueRoundsHalvesToEven(double fraction, int price, int value)
    {
        var rules = CardsFixture.Rules();
        rules.economy!.releaseFraction = fraction;
        rules.packs!.price = price;
        Assert.Equal(value, Collection.ReleaseValue(rules));
    }

    [Fact]
    public void MarkSeenClearsTheNewMarkOnceAndIsSilentOtherwise()
    {
        var (b, _) = CardsFixture.Backend();
        OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.MarkSeen("c3"));
        Assert.False(b.State.cats[2].isNew);

        // c3 was cleared just above, c1 carries no mark, and the last two ids match no cat. Each
        // must still return ok, with no message, id or event.
        foreach (var id in new[] { "c3", "c1", "nobody", "" })
        {
            string before = LocalBackend.Serialize(b.State);
            using var events = new EventCounter(b);
            var r = b.MarkSeen(id);
            Assert.True(r.ok);
            Assert.True(string.IsNullOrEmpty(r.message));
            Assert.Null(r.id);
            Assert.Equal(0, events.Total);
            Assert.Equal(before, LocalBackend.Serialize(b.State));
        }
    }

    /// <summary>
    /// The answer is the same for a real cat and an unknown id, so the refusal does not depend on
    /// finding the cat.
    /// </summary>
    [Theory]
    [InlineData("c1")]
    [InlineData("nobody")]
    public void SellingOnTheSteamMarketIsRefused(string id)
    {
        var (b, _) = CardsFixture.Backend();
        var r = OperationContract.AssertRefusalChangesNothing(b, x => x.SellCatOnSteam(id));
        Assert.Equal("El Mercado de Steam llega con la fase online. Un gato herido, cansado, embarazado o creciendo no se podrá vender.", r.message);
    }
}
