using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game;

// What the rest of the game asks of the dock and the hot bar (see Dock), and where floating content may go.
public sealed partial class Hud
{
    /// <summary>The top of the dock's area.</summary>
    public float DockTop => vh - 152;

    /// <summary>Whether the build or decor tray is shown; the camera frames the house above it then.</summary>
    public bool HasModeTray => InteractionMode is Mode.Build or Mode.Decor;

    /// <summary>The lowest canvas y free for floating content: the tray's rim with a tray, else the dock's top.</summary>
    public float ContentBottom => HasModeTray ? Panels.Get<ModeTray>().RimTop : DockTop;

    /// <summary>Folds the dock; the interaction calls it on a click on the world.</summary>
    public void FoldDock() => dock.Fold();

    /// <summary>Demo runner: the dock unfolded or folded.</summary>
    internal void DemoDock(bool open) => dock.DemoDock(open);

    /// <summary>Demo runner: the hot bar shown or hidden (it slides; nothing is stored).</summary>
    internal void DemoFoodBar(bool open) => dock.DemoFoodBar(open);

    /// <summary>Demo runner: the centre of the hot-bar slot that holds the key (see <see cref="Dock.DemoSlotCentre"/>).</summary>
    internal Vector2 DemoSlotCentre(string? key) => dock.DemoSlotCentre(key);

    // the dock, or the mode tray in its corner
    void BottomBar()
    {
        if (dock.Draw()) Panels.Get<ModeTray>().ModeTrayBar();
    }
}
