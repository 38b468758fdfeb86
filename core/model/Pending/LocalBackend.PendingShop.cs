namespace Tobrisca.Core;

// Placeholders: these operations arrive later; delete this file when they do.
public partial class LocalBackend
{
    public OpResult BuyItem(string key, int quantity) => NotYetAvailable();
    public OpResult BuyCookies(int offerIndex) => NotYetAvailable();
    public void DebugAddCookies(double amount) { }
    public void DebugAddMaterials(int amount) { }
}
