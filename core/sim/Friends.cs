namespace Tobrisca.Core;

/// <summary>The simulated friends. Filled in with the friends simulation.</summary>
public static class Friends
{
    /// <summary>Creates the simulated friends when there are no friends at all.</summary>
    /// <remarks>Placeholder: draws nothing and changes nothing until the friends arrive.</remarks>
    public static void EnsureFriends(RulesData r, GameState s, IRandom rng)
    {
    }

    /// <summary>The friends pass of one house step.</summary>
    /// <remarks>Placeholder: draws nothing and changes nothing until the friends arrive.</remarks>
    public static void Step(RulesData r, GameState s, double h, IRandom rng, List<string>? events)
    {
    }
}
