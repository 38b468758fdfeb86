/*
 * Checks what incoming letters (gifts, help, purchases, sales, sabotage, visits) do to a house. A
 * test builds a fresh house with 1000 cookies, applies letters and compares the state, the event
 * texts and the returned flag. That flag says the letter's id was taken, not that anything was
 * delivered. The first test goes through the backend so that change events can be counted; the
 * others use the Receive helper, which calls Friends.Receive directly. A house takes an id once
 * while it remembers it, so letters meant to land on the same house need different ids.
 */
using System.Globalization;
using Tobrisca.Core;
using Tobrisca.Core.Tests.Fixtures;
using Tobrisca.Core.Tests.Helpers;

namespace Tobrisca.Core.Tests.Social;

public class LetterTests
{

    /// <summary>
    /// SocialFixture.Rules caches a single object that other social tests share, so it must not be
    /// changed here; FreshRules gives a private copy.
    /// </summary>
    private readonly RulesData r = SocialFixture.Rules();

    /// <summary>
    /// The cookies argument carries the gift for "regalo" but the total price, not the unit price,
    /// for "compra" and "venta". Without an rng the letter runs against a script with no draws.
    /// </summary>
    private bool Receive(GameState s, int id, string kind, string? from = "Vera", int cookies = 0, string? item = null,
        int qty = 0, string? attack = null, List<string>? events = null, int listing = 0, IRandom? rng = null) =>
        Friends.Receive(r, s, id, kind, from, cookies, item, qty, attack, rng ?? new ScriptedRandom(), events, listing);

    [Fact]
    public void ALetterIsAppliedOnceAndARepeatedIdChangesNothing()
    {
        var s = SocialFixture.House();
        var b = SocialFixture.Backend(s, new ScriptedRandom());
        using var events = new EventCounter(b);
        Assert.True(b.ReceiveLetter(7, "regalo", "Vera", 20, null, 0, null, null, 0));
        Assert.Equal(1, events.Changed);
        // The whole state is kept as text, so a repeated letter that touched any saved field would
        // show up in the comparison below.
        string after = LocalBackend.Serialize(s);

        Assert.False(b.ReceiveLetter(7, "regalo", "Vera", 20, null, 0, null, null, 0));
        // Same id with another kind and sender: the id alone decides that the letter was already
        // taken.
        Assert.False(b.ReceiveLetter(7, "visita", "Otro", 0, null, 0, null, null, 0));
        Assert.Equal(1, events.Changed);
        Assert.Equal(after, LocalBackend.Serialize(s));
        Assert.Equal(1020, s.cookies);
    }

    [Fact]
    public void OnlyTheLastThreeHundredIdsAreRemembered()
    {
        var s = SocialFixture.House();
        // The unknown kind "otra" still uses up its id but has no other effect to set up. The
        // 301st id pushes out the oldest, so the list then runs from 2 to 301.
        for (int id = 1; id <= 301; id++) Assert.True(Receive(s, id, "otra"));
        Assert.Equal(300, s.lettersTaken.Count);
        Assert.Equal(2, s.lettersTaken[0]);
        // This must come before id 1 is sent again: accepting 1 adds an entry to a full list,
        // which would push out 2.
        Assert.False(Receive(s, 2, "otra"));
        Assert.True(Receive(s, 1, "otra"));
        Assert.Empty(s.socialLog);
    }

    [Theory]
    [InlineData(80, 50)]
    [InlineData(-5, 0)]
    [InlineData(int.MaxValue, 50)]
    [InlineData(12, 12)]
    public void AGiftLetterIsClampedToTheGiftLimit(int sent, int got)
    {
        // Gifts are held between 0 and 50, so -5 adds nothing and 80 adds 50.
        var s = SocialFixture.House();
        var events = new List<string>();
        Receive(s, 1, "regalo", cookies: sent, events: events);
        Assert.Equal(1000 + got, s.cookies);
        // A gift clamped to zero still counts as a delivery and is still announced.
        Assert.Equal(1, s.mafiaDeliveries);
        Assert.Equal(["Vera te regaló " + got + " cookies (lo trajo la mafia)"], events);
    }

    [Theory]
    [InlineData("madera", 3, 3)]
    [InlineData("madera", 500, 5)]
    [InlineData("madera", 0, 0)]
    [InlineData("madera", -4, 0)]
    [InlineData("polvo", 3, 0)]
    [InlineData("nada", 3, 0)]
    [InlineData("", 3, 0)]
    [InlineData("tool_worker_2", 1, 1)]
    [InlineData("tool_worker_9", 1, 0)]
    [InlineData("tool_Worker_1", 1, 0)]
    [InlineData("tool_worker_01", 1, 0)]
    public void AHelpLetterDeliversOnlyKnownKeysOfValueWithinTheHelpLimit(string item, int qty, int got)
    {
        var s = SocialFixture.House();
        // The house asks for the very item that is sent, so the test can see whether the request
        // is closed.
        s.helpRequest = item;
        var events = new List<string>();
        // True even when nothing arrives: a letter with an unknown or worthless item is consumed
        // and cannot be sent again under the same id.
        Assert.True(Receive(s, 1, "ayuda", item: item, qty: qty, events: events));
        Assert.Equal(got, Bag.Count(s, item));
        Assert.Equal(got > 0 ? 1 : 0, s.mafiaDeliveries);
        // The request is cleared by a real delivery and otherwise stays open. Three units of
        // madera clear it, while zero units leave "madera" in place.
        Assert.Equal(got > 0 ? null : item, s.helpRequest);
        Assert.Equal(got > 0 ? 1 : 0, events.Count);
    }

    [Fact]
    public void AHelpLetterNamesTheItem()
    {
        // A null sender becomes "Un vecino", and the key "fish" is shown by its rules name,
        // "Pescado".
        var s = SocialFixture.House();
        var events = new List<string>();
        Receive(s, 1, "ayuda", from: null, item: "fish", qty: 2, events: events);
        Assert.Equal(["Un vecino te ayudó con 2 Pescado (lo trajo la mafia)"], events);
    }

    [Theory]
    // madera is worth 3: a unit costs 2 to 9 cookies on the players' market.
    [InlineData(4, 20, 1000, 4, 20)]
    [InlineData(4, 1, 1000, 4, 8)]       // below the floor: charged the floor
    [InlineData(4, 99999, 1000, 4, 36)]  // above the ceiling: charged the ceiling
    [InlineData(50, 900, 1000, 10, 90)]  // at most ten units
    [InlineData(4, 20, 19, 0, 0)]        // cannot pay: nothing delivered, nothing charged
    [InlineData(0, 20, 1000, 0, 0)]
    public void APurchaseLetterChargesWithinTheMarketBandAndDeliversOnlyWhatIsPaid(int qty, int price, double have, int got, int paid)
    {
        var s = SocialFixture.House();
        s.cookies = have;
        var events = new List<string>();
        Receive(s, 1, "compra", cookies: price, item: "madera", qty: qty, events: events);
        Assert.Equal(got, Bag.Count(s, "madera"));
        // The paid amount is the letter's total after clamping to the units delivered: 50 units
        // for 900 become 10 units, whose ceiling is 10 × 9 = 90.
        Assert.Equal(have - paid, s.cookies);
        if (got > 0)
        {
            Assert.Equal(["Compraste " + got + " Madera a Vera por " + paid + " cookies"], events);
            // One purchase raises the price factor to 1.05 whether it brought 4 units or 10.
            Assert.Equal(1.05, s.market.factors["madera"], 9);
        }
        else
        {
            // A purchase that fails must leave no factor entry behind, not even a neutral one.
            Assert.False(s.market.factors.ContainsKey("madera"));
        }
        // The fixed 4 and 20 are right because a single row gets here, the one with 19 cookies.
        // The row with zero units is skipped, as it has no failed payment to report.
        if (qty > 0 && got == 0)
            Assert.Equal(["No pudiste pagar 4 Madera a Vera: cuestan 20 cookies"], events);
    }

    [Theory]
    [InlineData("skin_voucher")]
    [InlineData("polvo")]
    [InlineData("nada")]
    public void APurchaseOfSomethingThatIsNotTradedIsConsumedWithoutEffect(string item)
    {
        var s = SocialFixture.House();
        // The id is used up although no cookies move, nothing reaches the bag and the log stays
        // empty.
        Assert.True(Receive(s, 1, "compra", cookies: 10, item: item, qty: 1));
        Assert.Equal(1000, s.cookies);
        Assert.Equal(0, Bag.Count(s, item));
        Assert.Empty(s.socialLog);
    }

    [Fact]
    public void ASaleLowersOrRemovesTheListingAndCreditsCookiesWithinTheMarketBand()
    {
        var s = SocialFixture.House();
        // Sale letters find this listing by serverId 77, not by its local id "l1".
        s.market.mine.Add(new Listing { id = "l1", item = "madera", qty = 5, unitPrice = 4, serverId = 77 });
        var events = new List<string>();
        Receive(s, 1, "venta", from: "Leo", cookies: 8, item: "madera", qty: 2, events: events, listing: 77);
        Assert.Equal(3, s.market.mine[0].qty);
        Assert.Equal(1008, s.cookies);
        // This counts sale letters, not units: two units were sold here, and the counter reads 3
        // at the end after seven.
        Assert.Equal(1, s.market.sold);
        Assert.Equal(["Leo compró tus 2 Madera: +8 cookies"], events);

        // The three units left are sold, so the listing is removed and not kept at zero.
        Receive(s, 2, "venta", cookies: 12, item: "madera", qty: 3, listing: 77);
        Assert.Empty(s.market.mine);

        // No longer listed: still credited, but never more than the units could fetch (9 each).
        Receive(s, 3, "venta", cookies: 1_000_000, item: "madera", qty: 2, listing: 77);
        Assert.Equal(1008 + 12 + 18, s.cookies);
        Assert.Equal(3, s.market.sold);
    }

    [Fact]
    public void SabotageLettersAttackOnlyAnUnshieldedHouseWithoutAnAttack()
    {
        var s = SocialFixture.House();
        var events = new List<string>();
        // An unknown attack name is consumed silently: the id is taken, but there is no event and
        // no attack.
        Assert.True(Receive(s, 1, "sabotaje", attack: "fuego", events: events));
        Assert.Empty(events);

        Receive(s, 2, "sabotaje", attack: "power", events: events);
        Assert.Equal(["¡Sabotaje! La mafia de Vera cortó la luz. La casa está paralizada"], events);
        // The power cut from the letter before is still in force, so this one is turned away with
        // a message.
        Receive(s, 3, "sabotaje", attack: "dirt", events: events);
        Assert.Equal("Vera intentó sabotearte, pero tu casa ya estaba paralizada", events[^1]);

        var young = SocialFixture.House();
        // Born at hour 230 with the clock at 240, this house is ten hours old and still protected.
        // It keeps its own list of ids, so id 1 is free again.
        young.bornAt = 230;
        Receive(young, 1, "sabotaje", attack: "theft", events: events);
        Assert.Equal("Vera intentó sabotearte, pero tu casa es nueva y la mafia la protege", events[^1]);
        Assert.Null(young.attack);
    }

    [Theory]
    [InlineData("\u202EAna\u0007\n", "Ana")]
    [InlineData("  \u2066Leo\u2069 ", "Leo")]
    [InlineData("\u0000\u200F", "Un vecino")]
    [InlineData("Ma\u2028ría\u2029", "María")]
    [InlineData(null, "Un vecino")]
    public void SendersAreCleanedOfControlsAndDirectionMarks(string? from, string shown)
    {
        // Controls, direction marks and line separators are dropped without a space in their
        // place, and outer spaces are trimmed. A name with nothing left falls back to "Un vecino",
        // just as null does.
        var s = SocialFixture.House();
        var events = new List<string>();
        Receive(s, 1, "visita", from: from, events: events);
        Assert.Equal([shown + " visitó tu casa"], events);
    }

    [Fact]
    public void ALongSenderNameIsCutToThirtyTwoLettersWithoutBreakingASurrogatePair()
    {
        var s = SocialFixture.House();
        var events = new List<string>();
        // Each cat takes two UTF-16 units, so this name is 200 chars long. A cut at 32 chars would
        // keep just 16 cats.
        string name = string.Concat(Enumerable.Repeat("😺", 100));
        Receive(s, 1, "visita", from: name, events: events);
        // Cuts the fixed ending off the event text, leaving the name as the player sees it.
        string shown = events[0][..^" visitó tu casa".Length];
        Assert.Equal(32, new StringInfo(shown).LengthInTextElements);
        Assert.Equal(string.Concat(Enumerable.Repeat("😺", 32)), shown);
    }
}
