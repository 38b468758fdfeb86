namespace Tobrisca.Core;

// Placeholders: these operations arrive later; delete this file when they do.
public partial class LocalBackend
{
    public OpResult Breed(string catA, string catB) => NotYetAvailable();
    public OpResult SetSafeBreeding(bool on) => NotYetAvailable();
    public void DebugNextBreed(bool fail) { }
}
