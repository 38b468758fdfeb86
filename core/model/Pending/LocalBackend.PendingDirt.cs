namespace Tobrisca.Core;

// Placeholders: these operations arrive later; delete this file when they do.
public partial class LocalBackend
{
    public OpResult CleanSpot(string spotId) => NotYetAvailable();
    public OpResult CleanLitter(string itemId) => NotYetAvailable();
    public OpResult AddDirt(string moduleId, int count) => NotYetAvailable();
    public int DebugSpawnDirt(string moduleId, int count) => 0;
}
