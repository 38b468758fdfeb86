namespace Tobrisca.Core;

/// <summary>The market. Filled in with the market.</summary>
public static class Market
{
    /// <summary>Replaces the bot offers.</summary>
    /// <remarks>Placeholder: draws nothing and changes nothing until the market arrives.</remarks>
    public static void Refresh(RulesData r, GameState s, IRandom rng)
    {
    }

    /// <summary>The market pass of one house step: bot sales and offers.</summary>
    /// <remarks>Placeholder: draws nothing and changes nothing until the market arrives.</remarks>
    public static void Step(RulesData r, GameState s, double h, IRandom rng, List<string>? events)
    {
    }
}
