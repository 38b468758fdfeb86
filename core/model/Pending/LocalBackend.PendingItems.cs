/*
 * Every item operation here answers at once with the failed OpResult from NotYetAvailable,
 * carrying its Spanish text and a null id; no argument is read and no state changes, so callers
 * need only handle a refusal.
 */
namespace Tobrisca.Core;

// Placeholders: these operations arrive later; delete this file when they do.
public partial class LocalBackend
{
    public OpResult PlaceItem(string moduleId, string itemDefId, int gx, int gy, int rot, string? hostId) => NotYetAvailable();
    public OpResult RemoveItem(string moduleId, string itemId) => NotYetAvailable();
    public OpResult RotateItem(string itemId) => NotYetAvailable();
    public OpResult StoreItem(string itemId) => NotYetAvailable();
    public OpResult SellItem(string itemId) => NotYetAvailable();
    public OpResult SetItemSkin(string moduleId, string itemId, string? skin) => NotYetAvailable();
}
