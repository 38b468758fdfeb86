using Tobrisca.Core;

namespace Tobrisca.Game;

/// <summary>How a dirt spot looks, fixed by its id so the house and the cats agree on it.</summary>
public static class DirtLooks
{
    /// <summary>A spot shown as a poop rather than tuna cans: every attack's, and twelve in twenty by the id's hash.</summary>
    public static bool IsPoop(DirtSpot spot) => spot.attack || StableHash.Of(spot.id) % 20 < 12;
}
