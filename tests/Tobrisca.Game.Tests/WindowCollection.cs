namespace Tobrisca.Game.Tests;

/// <summary>
/// Tests that open a raylib window in this process: the window is process-wide, so these run one at a time,
/// alone, after every other test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}

/// <summary>
/// Runs of the game's executable on the virtual display: one at a time, since they share the display; they run
/// beside the headless tests, which never touch it, and before the in-process window tests.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ExecutableCollection
{
    public const string Name = "Executable";
}

/// <summary>
/// The kind trait that scripts/test splits the game's tests by: each kind runs in a test process of its own with a
/// parallelism that fits it. Tests without it are headless.
/// </summary>
public static class TestKind
{
    public const string Name = "Kind";
    /// <summary>Tests that open the process-wide raylib window.</summary>
    public const string Window = "Window";
    /// <summary>Runs of the game's executable: the scene runs and the executable's own tests.</summary>
    public const string Scene = "Scene";
}
