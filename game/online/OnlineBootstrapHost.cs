using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The game as the online client sees it.</summary>
public sealed class OnlineBootstrapHost(GameContext game) : IOnlineHost
{
    public LocalBackend Backend => game.Local;
    // Stored settings persist outside demo mode only.
    public SettingsStore? Settings => game.Demo ? null : game.Store;
    public bool DemoMode => game.Demo;
    public bool ShowingFriendHouse => game.Visits.VisitingFriend != null;
    public bool MarketWindowOpen => game.Windows.Window == HudWindow.Market;
    public EngineLog Log => game.Log;
    public bool UploadsHeld => game.SavingHeld;
    public string AppVersion => typeof(OnlineBootstrapHost).Assembly.GetName().Version?.ToString() ?? "0";

    // held with the start-up's notices until the house is on screen (an expired session told at start)
    public void Toast(string text, string? icon) => game.Tell(text, icon);
    public void Save() => game.Saves.Save();
    public void LoadHouse(GameState state) => game.Houses.LoadHouse(state);
    public void StartFresh() => game.Houses.StartFresh();
    public void VisitHouse(string name, GameState house) => game.Visits.VisitHouse(name, house);
    public void Quit() => game.Host?.RequestQuit();
}
