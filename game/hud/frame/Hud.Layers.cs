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
}
