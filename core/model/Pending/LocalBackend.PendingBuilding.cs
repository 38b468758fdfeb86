namespace Tobrisca.Core;

// Placeholders: these operations arrive later; delete this file when they do.
public partial class LocalBackend
{
    public OpResult BuyModule(string moduleDefId, int x, int level) => NotYetAvailable();
    public OpResult ToggleDoor(int column, int level) => NotYetAvailable();
    public OpResult BuyElevatorPair(int x, int level, int otherLevel) => NotYetAvailable();
    public OpResult UpgradeModule(string moduleId) => NotYetAvailable();
    public void DebugSetFreeBuild(bool on) { }
}
