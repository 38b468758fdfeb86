using System.Numerics;

namespace Tobrisca.Game;

/// <summary>
/// What the house input needs to know of the interface over it, and the few steps it asks of it: whether a menu,
/// the guide or the keyboard has the player, whether the pointer is on the interface, the back chain of the
/// Escape key and the bag key armed for the next click on a cat. The interface answers it.
/// </summary>
public interface IInterfaceMode
{
    bool MenuOpen { get; }
    /// <summary>True on a menu screen Escape steps back from.</summary>
    bool MenuCanGoBack { get; }
    /// <summary>The frame the menu screen last changed in, so one Escape does not act twice.</summary>
    int MenuChangedFrame { get; }
    void BackMenu();
    void OpenPauseMenu();
    /// <summary>True while a text field has the keyboard.</summary>
    bool Typing { get; }
    /// <summary>True when the pointer was over the interface in the last GUI pass.</summary>
    bool PointerOverUI { get; }
    /// <summary>True when a screen point (y up) falls on the interface.</summary>
    bool PointerAt(Vector2 screenYUp);
    /// <summary>True while a guide topic is shown.</summary>
    bool GuideShown { get; }
    void GuideDone();
    /// <summary>Closes the market's purchase popup; false when none was open.</summary>
    bool CloseMarketPurchase();
    void ToggleDebug();
    void FoldDock();
    /// <summary>The bag key armed for the next click on a cat, or null.</summary>
    string? ArmedConsumable { get; }
    void Disarm();
    /// <summary>Uses the armed key on a cat; false when nothing is armed.</summary>
    bool UseArmedOn(string catId);
}
