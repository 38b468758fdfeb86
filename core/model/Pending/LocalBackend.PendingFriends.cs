namespace Tobrisca.Core;

// Placeholders: these operations arrive later; delete this file when they do.
public partial class LocalBackend
{
    public OpResult GiftFriend(string friendId, int cookies) => NotYetAvailable();
    public OpResult HelpFriend(string friendId, string item, int qty) => NotYetAvailable();
    public OpResult AskHelp(string item) => NotYetAvailable();
}
