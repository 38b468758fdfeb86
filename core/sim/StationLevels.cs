namespace Tobrisca.Core;

/// <summary>Station levels 1 to 10. Filled in with the station levels.</summary>
public static class StationLevels
{
    public const int Max = 10;

    /// <summary>Normalises the station levels of a loaded state.</summary>
    /// <remarks>Placeholder: leaves the levels as they are until the level rules arrive.</remarks>
    public static void Migrate(RulesData r, GameState s)
    {
    }
}
