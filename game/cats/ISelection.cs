namespace Tobrisca.Game;

/// <summary>
/// What the player has picked in the house: a cat, a station, a room, the item whose bubble is open, the cat under
/// the pointer. The house input owns it; the interface's panels and the crowd read it and clear it.
/// </summary>
public interface ISelection
{
    string? SelectedCatId { get; }
    string? SelectedStationId { get; }
    string? SelectedModuleId { get; }
    /// <summary>The item whose bubble is open, or null.</summary>
    string? BubbleItemId { get; }
    /// <summary>The cat under the pointer, or null.</summary>
    string? HoverCatId { get; }
    /// <summary>Selects a room (null selects none).</summary>
    void SelectModule(string? id);
    void ClearSelection();
    void CloseItemBubble();
}
