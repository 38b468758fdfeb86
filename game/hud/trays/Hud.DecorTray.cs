using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The decor tray: what to place in the house and how.
public sealed partial class Hud
{
    /// <summary>The decor tray over the mode tray's panel.</summary>
    void DecorRedesignTray(GuiRect tray)
    {
        Probe(nameof(DecorRedesignTray));
        if (TrayClose()) return;
    }
}
