/*
 * Adapts the HUD to the house input's interface by forwarding each question and command to the hud
 * or one of its panels, keeping no state of its own, so every answer is as current as the HUD's.
 */
using System.Numerics;

namespace Tobrisca.Game;

/// <summary>The interface as the house input sees it: each answer is the interface's own, its panels' included.</summary>
internal sealed class HudInterfaceMode(Hud hud) : IInterfaceMode
{
    public bool MenuOpen => hud.MenuOpen;
    public bool MenuCanGoBack => hud.MenuCanGoBack;
    public int MenuChangedFrame => hud.MenuChangedFrame;
    public void BackMenu() => hud.BackMenu();
    public void OpenPauseMenu() => hud.OpenMenu(MenuScreen.Pause);
    public bool Typing => hud.Typing;
    public bool PointerOverUI => hud.PointerOverUI;
    public bool PointerAt(Vector2 screenYUp) => hud.PointerAt(screenYUp);
    /// <summary>
    /// The guide counts as shown exactly while its panel has a current entry; null means none.
    /// </summary>
    public bool GuideShown => hud.Panels.Get<GuidePanel>().Current is not null;
    public void GuideDone() => hud.Panels.Get<GuidePanel>().GuideDone();
    public bool CloseMarketPurchase() => hud.CloseMarketPurchase();
    public void ToggleDebug() => hud.Panels.Get<DebugPanel>().ToggleDebug();
    public void FoldDock() => hud.FoldDock();
    public string? ArmedConsumable => hud.ArmedConsumable;
    public void Disarm() => hud.Disarm();
    public bool UseArmedOn(string catId) => hud.UseArmedOn(catId);
}
