namespace Tobrisca.Core;

/// <summary>The order board. Filled in with the orders.</summary>
public static class Orders
{
    /// <summary>Fills and refills the board; true when anything changed.</summary>
    /// <remarks>Placeholder: draws nothing and changes nothing until the board arrives.</remarks>
    public static bool Refresh(RulesData r, GameState s, IRandom rng) => false;
}
