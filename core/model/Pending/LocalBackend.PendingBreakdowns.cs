namespace Tobrisca.Core;

// Placeholders: these operations arrive later; delete this file when they do.
public partial class LocalBackend
{
    public OpResult RepairBreakdown(string breakdownId) => NotYetAvailable();
}
