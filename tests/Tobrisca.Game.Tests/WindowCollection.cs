namespace Tobrisca.Game.Tests;

/// <summary>
/// Tests that open a raylib window or run the game's executable on the display: the window is process-wide and the
/// virtual display is shared, so these run one at a time, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
