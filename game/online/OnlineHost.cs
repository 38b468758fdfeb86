using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// What the online client needs of the composition root. The game's bootstrap implements it; tests give a small fake.
/// </summary>
public interface IOnlineHost
{
    LocalBackend Backend { get; }
    /// <summary>The settings store while stored settings persist; null otherwise (demo mode).</summary>
    SettingsStore? Settings { get; }
    bool DemoMode { get; }
    /// <summary>A friend's house is on screen instead of the player's.</summary>
    bool ShowingFriendHouse { get; }
    /// <summary>The open window is the market window.</summary>
    bool MarketWindowOpen { get; }
    /// <summary>The application's version text sent with every upload.</summary>
    string AppVersion { get; }
    /// <summary>Where the client's developer lines go (never a token or a typed address).</summary>
    EngineLog Log { get; }

    /// <summary>
    /// True while the house on this PC is not the player's own (the save could not be read and is kept as it
    /// was): nothing is uploaded over the account's house then.
    /// </summary>
    bool UploadsHeld => false;

    void Toast(string text, string? icon);
    /// <summary>Writes the save file.</summary>
    void Save();
    /// <summary>Makes a downloaded house the live one (ends a visit, catches up, rebuilds, saves).</summary>
    void LoadHouse(GameState state);
    /// <summary>Sets the old save aside and starts a new house with the tutorial.</summary>
    void StartFresh();
    /// <summary>Shows a neighbour's house for a visit.</summary>
    void VisitHouse(string name, GameState house);
    /// <summary>Quits the application (the quit hold has ended).</summary>
    void Quit();
}
