using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// Demo mode's scripted runner, which lives in its own assembly (see <see cref="DemoAssembly"/>): handed the run's
/// context and its <see cref="IDemoDriver"/> once the game is built, it puts itself on the node in place of the
/// intro, plays one scene and ends the application.
/// </summary>
public interface IDemoRunner
{
    void Start(GameContext game, IDemoDriver driver, Node node);
}
