namespace Tobrisca.Core;

// Placeholders: these operations arrive later; delete this file when they do.
public partial class LocalBackend
{
    public OpResult MarketBuy(string listingId) => NotYetAvailable();
    public OpResult BuyListing(string listingId, int units) => NotYetAvailable();
    public OpResult MarketList(string item, int qty, int unitPrice) => NotYetAvailable();
    public OpResult MarketCancel(string listingId) => NotYetAvailable();
}
