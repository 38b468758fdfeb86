namespace Tobrisca.Core;

// The market operations and the hooks through which the online client reports the server's answers.
public partial class LocalBackend
{
    public OpResult MarketBuy(string listingId)
    {
        var offer = State.market.offers.FirstOrDefault(l => l.id == listingId);
        return BuyListing(listingId, offer?.qty ?? 0);
    }

    public OpResult BuyListing(string listingId, int units)
    {
        var s = State;
        var offer = s.market.offers.FirstOrDefault(l => l.id == listingId);
        var check = Market.CanBuy(s, offer, units);
        if (!check.ok) return OpResult.Fail(check.reason);

        Market.Buy(Rules, s, offer!, units);
        Notify();
        return OpResult.Ok(PlayerText.Format("Compraste {0} {1} a {2} por {3} cookies",
            units, Bag.Name(Rules, offer!.item!), offer.seller, (long)units * offer.unitPrice));
    }

    public OpResult MarketList(string item, int qty, int unitPrice)
    {
        var check = Market.CanList(Rules, State, item, qty, unitPrice);
        if (!check.ok) return OpResult.Fail(check.reason);

        var listing = Market.List(Rules, State, item, qty, unitPrice);
        bool online = OnlineMarket;
        if (online)
        {
            listing.pending = true;
            ListingOut?.Invoke(listing);
        }
        Notify();
        return OpResult.Ok((online ? "Al mercado de jugadores: " : "En venta: ")
            + PlayerText.Format("{0} {1} a {2} cookies cada uno", qty, Bag.Name(Rules, item), unitPrice));
    }

    public OpResult MarketCancel(string listingId)
    {
        var s = State;
        var listing = s.market.mine.FirstOrDefault(l => l.id == listingId);
        if (listing == null) return OpResult.Fail("No encontrado");
        if (listing.pending) return OpResult.Fail("Espera un momento: está yendo al mercado");

        if (listing.serverId <= 0)
        {
            s.market.mine.Remove(listing);
            if (listing.item != null && listing.qty > 0) Bag.Add(s, listing.item, listing.qty);
            Notify();
            return OpResult.Ok("Anuncio retirado: vuelve al bolso");
        }

        listing.pending = true;
        WithdrawOut?.Invoke(listing);
        Notify();
        return OpResult.Ok("Retirando el anuncio del mercado de jugadores…");
    }

    /// <summary>The local listings not yet handed to the online client, in listing order.</summary>
    public List<Listing> MarketUnsent() => MarketBridge.Unsent(State);

    /// <summary>The client took the listing to send it.</summary>
    public void MarketSending(Listing listing) => MarketBridge.Sending(listing);

    /// <summary>The server accepted the listing under its own number.</summary>
    public void MarketListed(string localId, int serverId)
    {
        if (MarketBridge.Listed(State, localId, serverId)) Notify();
    }

    /// <summary>The server refused the listing: its units come back.</summary>
    public void MarketListFailed(string localId)
    {
        if (MarketBridge.ListFailed(State, localId)) Notify();
    }

    /// <summary>The server answered a withdrawal: done brings the units back, otherwise it stays online.</summary>
    public void MarketWithdrawn(int serverId, bool done)
    {
        if (MarketBridge.Withdrawn(State, serverId, done)) Notify();
    }

    /// <summary>Forgets every unanswered hand-over, after a restart or a house load.</summary>
    public void MarketResetPending() => MarketBridge.ResetPending(State);
}
