namespace Tobrisca.Core;

// Placeholders: these operations arrive later; delete this file when they do.
public partial class LocalBackend
{
    public OpResult CollectJar(string itemId) => NotYetAvailable();
    public OpResult ClickHyper(string itemId, double realTimeSeconds) => NotYetAvailable();
}
