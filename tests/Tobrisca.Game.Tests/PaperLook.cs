using Tobrisca.Engine;
using Tobrisca.Game;

namespace Tobrisca.Game.Tests;

/// <summary>
/// Keeps an interface on its paper look: each painted kit piece is registered as missing (unless a test put its own there) before the interface
/// registers its own, so the tests of the plain layouts (the fallback every piece keeps) see those layouts.
/// </summary>
public static class PaperLook
{
    public static void Keep(Assets assets)
    {
        foreach (var id in HudKitPieces.Ids)
            if (!assets.IsRegistered("HUD/" + id)) assets.Register("HUD/" + id, () => null);
    }
}
