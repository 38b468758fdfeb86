namespace Tobrisca.Core;

// Placeholders: these operations arrive later; delete this file when they do.
public partial class LocalBackend
{
    public OpResult PetCat(string catId) => NotYetAvailable();
    public OpResult Bathe(string catId, string itemId) => NotYetAvailable();
    public OpResult PlayAt(string catId, string itemId) => NotYetAvailable();
    public OpResult RestInBed(string catId) => NotYetAvailable();
}
