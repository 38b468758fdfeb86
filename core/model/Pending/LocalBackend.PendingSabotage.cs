namespace Tobrisca.Core;

// Placeholders: these operations arrive later; delete this file when they do.
public partial class LocalBackend
{
    public OpResult StartSabotage(string friendId) => NotYetAvailable();
    public OpResult FlipSabotageCard(int index) => NotYetAvailable();
    public OpResult ClickFuse() => NotYetAvailable();
    public OpResult FeedHiddenCat(string catId) => NotYetAvailable();
    public OpResult DebugAttackMe(string kind) => NotYetAvailable();
}
