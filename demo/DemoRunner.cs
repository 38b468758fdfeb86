using System.Collections;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The runner the game finds in this assembly: it starts a <see cref="DemoDirector"/> on the game's node.</summary>
public sealed class DemoRunner : IDemoRunner
{
    /// <summary>The scene to play instead of the one "-demoScene" names (tests hand in their own).</summary>
    internal Func<DemoDirector, IEnumerator>? StartScene { get; init; }

    public void Start(GameContext game, IDemoDriver driver, Node node) =>
        game.Attach(node, new DemoDirector { StartScene = StartScene, Driver = driver });
}
