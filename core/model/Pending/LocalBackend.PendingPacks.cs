namespace Tobrisca.Core;

// Placeholders: these operations arrive later; delete this file when they do.
public partial class LocalBackend
{
    public OpResult OpenPack() => NotYetAvailable();
    public OpResult BuyPacks(int count) => NotYetAvailable();
}
