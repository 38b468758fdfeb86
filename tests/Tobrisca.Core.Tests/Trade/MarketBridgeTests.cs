/*
 * Covers the exchange between the player's listings in the game state and an online market. The
 * backend raises ListingOut and WithdrawOut as requests, and the tests play the other side by
 * calling MarketListed, MarketListFailed, MarketWithdrawn or OnSold. Two fields carry the
 * progress: serverId is 0 until the server has numbered the listing, and pending is true while a
 * request is on its way. Units leave the bag on listing and return on a failed listing or a
 * finished withdrawal. Sales may still arrive after that, so withdrawals are kept on record.
 */
using Tobrisca.Core;
using Tobrisca.Core.Tests.Fixtures;
using Tobrisca.Core.Tests.Helpers;

namespace Tobrisca.Core.Tests.Trade;

public class MarketBridgeTests
{

    /// <summary>Every market event of a backend in the order it was raised.</summary>
    private sealed class EventLog
    {
        /// <summary>
        /// Each line notes pending as it was when the event was raised, so the log also proves that
        /// the flag is set before the handlers run.
        /// </summary>
        public readonly List<string> Lines = new();

        public EventLog(LocalBackend b)
        {
            b.Changed += () => Lines.Add("Changed");
            b.ListingOut += l => Lines.Add("ListingOut " + l.id + (l.pending ? " pending" : ""));
            b.WithdrawOut += l => Lines.Add("WithdrawOut " + l.id + (l.pending ? " pending" : ""));
        }
    }

    /// <summary>
    /// The fixture's next id is 100, so the first listing made through this backend is "l100".
    /// </summary>
    private static (GameState s, LocalBackend b) Online(int hierro = 10)
    {
        var s = MarketFixture.House(100);
        s.inventory["hierro"] = hierro;
        var b = MarketFixture.Backend(s);
        b.OnlineMarket = true;
        return (s, b);
    }

    [Fact]
    public void OnlineListingGoesOutBeforeChangedAndWaits()
    {
        var (s, b) = Online();
        var log = new EventLog(b);
        var r = b.MarketList("hierro", 4, 10);
        Assert.Equal("Al mercado de jugadores: 4 Hierro a 10 cookies cada uno", r.message);
        // The request comes first and the listing is already pending, so whoever redraws on
        // Changed sees the waiting state.
        Assert.Equal(new[] { "ListingOut l100 pending", "Changed" }, log.Lines);

        // Sending: neither cancelled nor sold at home.
        Assert.Equal("Espera un momento: está yendo al mercado",
            OperationContract.AssertRefusalChangesNothing(b, x => x.MarketCancel("l100")).message);
        // Ten hours pass with no draws scripted, as a listing on its way takes no part in the
        // sales at home. It is not reported as unsent either, or it could go out twice.
        Core.Market.Step(b.Rules, s, 10, new ScriptedRandom(), null);
        Assert.Empty(b.MarketUnsent());
    }

    [Fact]
    public void ListedThenWithdrawnFailingThenDone()
    {
        var (s, b) = Online();
        b.MarketList("hierro", 4, 10);
        var log = new EventLog(b);

        b.MarketListed("l100", 55);
        var l = s.market.mine[0];
        Assert.Equal((55, false), (l.serverId, l.pending));

        // Cancelling an online listing just asks for it back: it stays in the list, pending, until
        // the server answers.
        var r = b.MarketCancel("l100");
        Assert.Equal("Retirando el anuncio del mercado de jugadores…", r.message);
        Assert.True(l.pending);
        Assert.Equal("Espera un momento: está yendo al mercado",
            OperationContract.AssertRefusalChangesNothing(b, x => x.MarketCancel("l100")).message);

        b.MarketWithdrawn(55, false);   // the server kept it: online again, may be cancelled again
        Assert.False(l.pending);
        b.MarketCancel("l100");
        b.MarketWithdrawn(55, true);
        Assert.Empty(s.market.mine);
        // The 4 listed units join the 6 that stayed in the bag.
        Assert.Equal(10, s.inventory["hierro"]);

        // In order: one line for the listing being numbered, two for the first cancel, one for the
        // refused withdrawal, two for the second cancel and one for its success.
        Assert.Equal(new[] { "Changed", "WithdrawOut l100 pending", "Changed", "Changed", "WithdrawOut l100 pending", "Changed", "Changed" }, log.Lines);
    }

    [Fact]
    public void ListFailedGivesTheUnitsBack()
    {
        var (s, b) = Online();
        b.MarketList("hierro", 4, 10);
        var log = new EventLog(b);
        // Listing had taken 4 of the 10 units; the failure removes the listing and puts them back.
        b.MarketListFailed("l100");
        Assert.Empty(s.market.mine);
        Assert.Equal(10, s.inventory["hierro"]);
        Assert.Equal(new[] { "Changed" }, log.Lines);
    }

    [Fact]
    public void ResetPendingMakesSendingLocalAndWithdrawingOnline()
    {
        // The four listings cover each combination of server number and pending flag, and every
        // variable is named after the state it stands for.
        var s = MarketFixture.House();
        var local = MarketFixture.Mine(s, "a", "hierro", 1, 10);
        var sending = MarketFixture.Mine(s, "b", "hierro", 1, 10, pending: true);
        var withdrawing = MarketFixture.Mine(s, "c", "hierro", 1, 10, serverId: 7, pending: true);
        var online = MarketFixture.Mine(s, "d", "hierro", 1, 10, serverId: 8);
        var b = MarketFixture.Backend(s);
        var log = new EventLog(b);

        Assert.Equal(new[] { local }, b.MarketUnsent());
        b.MarketSending(local);
        Assert.True(local.pending);
        Assert.Empty(b.MarketUnsent());

        // Only the pending flag is cleared, and the server number then decides what the listing
        // becomes: without one it counts as unsent again, and with 7 it is online as before the
        // request.
        b.MarketResetPending();
        Assert.Equal(new[] { local, sending }, b.MarketUnsent());
        Assert.False(withdrawing.pending);
        Assert.Equal(8, online.serverId);
        Assert.Empty(log.Lines);   // neither hook changes what the player sees
    }

    [Theory]
    [InlineData("zz", 5)]
    [InlineData("a", 0)]     // the server never numbers a listing 0 or below
    [InlineData("a", -4)]
    public void ListedIgnoresUnknownIdsAndBadNumbers(string id, int serverId)
    {
        var s = MarketFixture.House();
        MarketFixture.Mine(s, "a", "hierro", 1, 10, pending: true);
        var b = MarketFixture.Backend(s);
        // Comparing the whole serialized state catches any side effect, such as the pending flag
        // being cleared although the number was bad.
        string before = LocalBackend.Serialize(s);
        var log = new EventLog(b);
        b.MarketListed(id, serverId);
        b.MarketListFailed("zz");
        Assert.Empty(log.Lines);
        Assert.Equal(before, LocalBackend.Serialize(s));
    }

    [Theory]
    [InlineData(0, true)]    // 0 names every local listing, never an online one
    [InlineData(-1, true)]
    [InlineData(99, true)]
    [InlineData(99, false)]
    public void WithdrawnIgnoresNumbersNotOnline(int serverId, bool done)
    {
        var s = MarketFixture.House();
        MarketFixture.Mine(s, "a", "hierro", 3, 10);
        // This one really waits for a withdrawal, but under number 5, so an answer for 99 must not
        // touch it.
        MarketFixture.Mine(s, "b", "hierro", 3, 10, serverId: 5, pending: true);
        var b = MarketFixture.Backend(s);
        string before = LocalBackend.Serialize(s);
        var log = new EventLog(b);
        b.MarketWithdrawn(serverId, done);
        Assert.Empty(log.Lines);
        Assert.Equal(before, LocalBackend.Serialize(s));
    }

    [Fact]
    public void SaleOfAnOnlineListingLowersItAndRemovesItAtZero()
    {
        var s = MarketFixture.House(100);
        var l = MarketFixture.Mine(s, "a", "hierro", 5, 10, serverId: 5, pending: true);
        var rules = MarketFixture.Rules();

        // A sale counts even while the withdrawal is pending. The arguments after the state are
        // server number, units and cookies: 5 - 2 leaves 3 units and 100 + 20 gives 120 cookies.
        Assert.Equal(20, Core.Market.OnSold(rules, s, 5, 2, 20));
        Assert.Equal((3, 120.0, 1), (l.qty, s.cookies, s.market.sold));
        // Nine units are reported with 3 left: the listing goes, and the reported 30 cookies are
        // paid in full.
        Assert.Equal(30, Core.Market.OnSold(rules, s, 5, 9, 30));   // never below 0 units
        Assert.Empty(s.market.mine);
        Assert.Equal((150.0, 2), (s.cookies, s.market.sold));

        // A sale of nothing is ignored; one for a listing not here still pays and counts.
        Assert.Equal(0, Core.Market.OnSold(rules, s, 5, 0, 30));
        Assert.Equal(0, Core.Market.OnSold(rules, s, 6, 1, -30));
        Assert.Equal(12, Core.Market.OnSold(rules, s, 0, 1, 12));
        // Two of the three calls raise the sale count, from 2 to 4, but just the last one pays:
        // 150 + 12 = 162. A negative amount is held at 0 and not taken from the player.
        Assert.Equal((162.0, 4), (s.cookies, s.market.sold));
    }

    // The server sold units before it took the withdrawal, and they came back to the bag too.
    [Theory]
    [InlineData(4, 10, 4, 40, 6)]     // all sold: the units go again, the money stays
    [InlineData(4, 10, 1, 10, 9)]     // one sold of four returned
    [InlineData(4, 2, 4, 20, 0)]      // only 2 of the 4 left in the bag: 2 paid, the rest was already kept
    [InlineData(4, 0, 4, 0, 0)]       // all used up: the goods were the pay
    [InlineData(2, 10, 3, 30, 8)]     // more sold than was returned: the two come back, all three are paid
    public void SaleAfterTheWithdrawalIsNotPaidTwice(int listed, int bagAfter, int sold, long paid, int bagLeft)
    {
        var (s, b) = Online(listed);
        b.MarketList("hierro", listed, 10);
        b.MarketListed("l100", 55);
        b.MarketCancel("l100");
        b.MarketWithdrawn(55, true);
        Assert.Equal(listed, s.inventory["hierro"]);
        // The bag drops a key at 0 units, so the empty case is set up without the key.
        if (bagAfter == 0) s.inventory.Remove("hierro"); else s.inventory["hierro"] = bagAfter;

        // Units that were both returned and sold are taken out of the bag again, and those no
        // longer there are not paid. With 4 returned, 4 sold and 2 in the bag, both go and 40 - 2
        // × 10 = 20 is paid. With 2 returned and 3 sold, the third unit was never given back, so
        // all 30 is paid.
        Assert.Equal(paid, Core.Market.OnSold(b.Rules, s, 55, sold, 10 * sold));
        Assert.Equal(100 + paid, s.cookies);
        Assert.Equal(bagLeft, Bag.Count(s, "hierro"));
        // The sale is counted even in the row that pays nothing.
        Assert.Equal(1, s.market.sold);
    }

    [Fact]
    public void TheWithdrawalIsRememberedAcrossASave()
    {
        var (s, b) = Online(4);
        b.MarketList("hierro", 4, 10);
        b.MarketListed("l100", 55);
        b.MarketCancel("l100");
        b.MarketWithdrawn(55, true);

        // The game restarts before the server's "venta" arrives.
        var loaded = LocalBackend.Deserialize(LocalBackend.Serialize(s), b.Rules);
        // The record of the withdrawal was saved with the state, so the loaded game takes the 4
        // units back before it pays. Once all are settled, the record is removed.
        Assert.Equal(40, Core.Market.OnSold(b.Rules, loaded, 55, 4, 40));
        Assert.Equal(0, Bag.Count(loaded, "hierro"));
        Assert.Empty(loaded.market.withdrawn);
    }

    [Fact]
    public void ReturnedUnitsAreTakenBackOnlyOnce()
    {
        var (s, b) = Online(3);
        b.MarketList("hierro", 3, 10);
        b.MarketListed("l100", 55);
        b.MarketCancel("l100");
        b.MarketWithdrawn(55, true);
        // A bag of 10 makes sure that the record, and not the stock, limits what is taken.
        s.inventory["hierro"] = 10;

        Core.Market.OnSold(b.Rules, s, 55, 2, 20);
        Core.Market.OnSold(b.Rules, s, 55, 2, 20);   // only one unit was left on record
        // The first sale takes 2 of the 3 returned units and the second the remaining 1, so 10 - 3
        // = 7. Both are paid in full, which makes 100 + 40.
        Assert.Equal(7, s.inventory["hierro"]);
        Assert.Equal(140, s.cookies);
    }
}
