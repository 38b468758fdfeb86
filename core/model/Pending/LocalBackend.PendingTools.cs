namespace Tobrisca.Core;

// Placeholders: these operations arrive later; delete this file when they do.
public partial class LocalBackend
{
    public OpResult EquipTool(string catId, string toolKey) => NotYetAvailable();
    public OpResult UnequipTool(string catId, Profession profession) => NotYetAvailable();
    public OpResult UseConsumable(string key, string catId) => NotYetAvailable();
    public OpResult SetHotbarSlot(int slot, string key) => NotYetAvailable();
}
