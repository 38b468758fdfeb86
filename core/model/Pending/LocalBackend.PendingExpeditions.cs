namespace Tobrisca.Core;

// Placeholders: these operations arrive later; delete this file when they do.
public partial class LocalBackend
{
    public OpResult StartExpedition(string catId, int level, IReadOnlyList<string>? gear) => NotYetAvailable();
}
