using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The layers of the GUI pass that other pieces of the interface fill: each is called at its place in the pass (and
// tells the layer probe) and draws nothing until its piece is built.
public sealed partial class Hud
{
    // ---------------------------------------------------------------- per frame

    // ---------------------------------------------------------------- the play overlay

    void PlacementHint()
    {
        Probe(nameof(PlacementHint));
        if (GuiSystem.Current is { } gui) DrawPlacementHint(gui);
    }
    void TutorialPanel() => Probe(nameof(TutorialPanel));
    void GuideGUI() => Probe(nameof(GuideGUI));
    void DebugWindow() => Probe(nameof(DebugWindow));

    /// <summary>The level badge over the selected station; a press may open its upgrade window.</summary>
    void SelectedStationLevelBubble(ItemInstance station) => Probe(nameof(SelectedStationLevelBubble));
    /// <summary>The selected station's window, shown while no feature window is open.</summary>
    void StationPanel(ModuleInstance room, ItemInstance station) => Probe(nameof(StationPanel));

    // ---------------------------------------------------------------- pieces inside the world labels

    /// <summary>The bubble of the item the interaction has opened, with its actions.</summary>
    void ItemBubble(Camera camera) { }
    /// <summary>The warning over a station that works slower than it could, with its causes as the tooltip.</summary>
    void SlowWarning(GuiRect r, ModuleInstance room, ItemInstance station, CatInstance? cat) { }
}
