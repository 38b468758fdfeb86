using System.Numerics;

namespace Tobrisca.Game;

/// <summary>
/// The player's short feedback: a toast line, and coins flying from the house to the counter. The interface
/// implements it; the house input, the set pieces and the online host only ever tell, never read back.
/// </summary>
public interface IToasts
{
    /// <summary>Shows a short message to the player, with an optional icon.</summary>
    void Toast(string? text, string? icon = null);
    /// <summary>Pops coins out of the house at a world point; they fly to the counter with the next gain.</summary>
    void CoinsFrom(Vector3 world);
}
