namespace Tobrisca.Core;

// Placeholders: these operations arrive later; delete this file when they do.
public partial class LocalBackend
{
    public OpResult FillFeeder(string moduleId, string itemId, string key) => NotYetAvailable();
    public OpResult MoveToPantry(string key, int qty) => NotYetAvailable();
    public OpResult TakeFromPantry(string key, int qty) => NotYetAvailable();
    public OpResult SetAutoKibble(bool on) => NotYetAvailable();
    public OpResult CookByHand(string stationId) => NotYetAvailable();
}
