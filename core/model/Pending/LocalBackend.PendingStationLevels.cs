namespace Tobrisca.Core;

// Placeholders: these operations arrive later; delete this file when they do.
public partial class LocalBackend
{
    public OpResult InvestStation(string itemId, double amount) => NotYetAvailable();
    public OpResult UpgradeStation(string itemId) => NotYetAvailable();
    public OpResult DebugSetStationLevel(string itemId, int level) => NotYetAvailable();
}
