namespace Tobrisca.Game;

/// <summary>What the pointer does in the house.</summary>
public enum Mode { Play = 0, Build = 1, Decor = 2, MoveCat = 3 }

/// <summary>Input on the house. Stand-in: the mode and selection the interface reads, and the focus the shell calls.</summary>
public sealed class Interaction : GameView
{
    public string? BuildDefId;
    public string? DecorDefId;
    public Mode Mode { get; private set; } = Mode.Play;
    public string? SelectedCatId { get; private set; }
    public string? SelectedStationId { get; private set; }
    /// <summary>The text for what the pointer is over in build or decor mode; null when none.</summary>
    public string? HoverText;

    public void SetMode(Mode m) => Mode = m;

    /// <summary>Selects a station; the selected cat goes.</summary>
    public void SelectStation(string? itemId)
    {
        SelectedStationId = itemId;
        SelectedCatId = null;
    }

    /// <summary>Selects a cat; the selected station goes.</summary>
    public void SelectCat(string? catId)
    {
        SelectedCatId = catId;
        SelectedStationId = null;
    }

    public void ClearSelection() => SelectedCatId = SelectedStationId = null;
    public void FocusHouse() => Game.Rig.FocusHouse();
    public void Rotate() { }
}
