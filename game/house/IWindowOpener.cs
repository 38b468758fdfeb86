namespace Tobrisca.Game;

/// <summary>The feature windows; stored as numbers, so the order is kept. The debug window is the debug panel, not one of these.</summary>
public enum HudWindow
{
    None = 0, Book = 1, Bag = 2, Shop = 3, Orders = 4, Pantry = 5, Cooking = 6, Breeding = 7, Market = 8, Friends = 9,
    Sabotage = 10, StationUpgrade = 11,
}

/// <summary>
/// Opens and closes the interface's feature windows, for the pieces below the interface that react to a click or
/// a key with a window (the house input, the set pieces, the online host). The interface implements it.
/// </summary>
public interface IWindowOpener
{
    /// <summary>The open window (None when none is).</summary>
    HudWindow Window { get; }
    /// <summary>Shows a window in place of the open one (None closes it).</summary>
    void Open(HudWindow w);
    /// <summary>Closes the open window.</summary>
    void Close();
    /// <summary>Opens a window, or closes it when it is the open one.</summary>
    void Toggle(HudWindow w);
}
