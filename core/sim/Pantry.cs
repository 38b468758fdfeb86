namespace Tobrisca.Core;

/// <summary>Feeders, water and the old pantry map. Filled in with the pantry and feeders.</summary>
public static class Pantry
{
    /// <summary>Gives the house a feeder and a dispenser and empties the old pantry map.</summary>
    /// <remarks>Placeholder: leaves the state as it is until the feeders arrive.</remarks>
    public static void Ensure(RulesData r, GameState s)
    {
    }
}
