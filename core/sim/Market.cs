namespace Tobrisca.Core;

/// <summary>The market. Filled in with the market.</summary>
public static class Market
{
    /// <summary>Replaces the bot offers.</summary>
    /// <remarks>Placeholder: draws nothing and changes nothing until the market arrives.</remarks>
    public static void Refresh(RulesData r, GameState s, IRandom rng)
    {
    }
}
