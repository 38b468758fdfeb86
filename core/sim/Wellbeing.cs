namespace Tobrisca.Core;

/// <summary>Hygiene and fun over time. Filled in with wellbeing and care.</summary>
public static class Wellbeing
{
    /// <summary>The hygiene and fun pass of one house step.</summary>
    /// <remarks>Placeholder: changes nothing until wellbeing arrives.</remarks>
    public static void Step(RulesData r, GameState s, double h)
    {
    }
}
