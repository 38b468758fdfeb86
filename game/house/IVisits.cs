using Tobrisca.Core;

namespace Tobrisca.Game;

/// <summary>
/// Friends' and neighbours' houses shown in place of the player's own: whether one is shown, going there and
/// coming back. The app's visits implement it; the house input, the interface and the set pieces ask it.
/// </summary>
public interface IVisits
{
    /// <summary>Display name of the friend whose house is shown; null at home.</summary>
    string? VisitingFriend { get; }
    /// <summary>The player's own house while another is shown.</summary>
    GameState? Home { get; }
    /// <summary>Shows a friend's house (a neighbour's comes from the server).</summary>
    void Visit(string friendId);
    /// <summary>Shows a given house under a name.</summary>
    void VisitHouse(string name, GameState? house);
    /// <summary>Puts the player's own house back when another is shown.</summary>
    void ReturnHome();
}
