using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The composition root as the online client sees it.</summary>
public sealed class OnlineBootstrapHost(GameBootstrap game, LocalBackend backend) : IOnlineHost
{
    public LocalBackend Backend => backend;
    // Stored settings persist outside demo mode only.
    public SettingsStore? Settings => game.demo ? null : game.Store;
    public bool DemoMode => game.demo;
    public bool ShowingFriendHouse => game.VisitingFriend != null;
    public bool MarketWindowOpen => game.Hud?.Window == HudWindow.Market;
    public string AppVersion => typeof(GameBootstrap).Assembly.GetName().Version?.ToString() ?? "0";

    public void Toast(string text, string? icon) => game.Hud?.Toast(text, icon);
    public void Save() => game.Save();
    public void LoadHouse(GameState state) => game.LoadHouse(state);
    public void StartFresh() => game.StartFresh();
    public void VisitHouse(string name, GameState house) => game.VisitHouse(name, house);
    public void Quit() => game.App?.Host.RequestQuit();
}
