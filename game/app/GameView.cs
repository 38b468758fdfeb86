using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// A component of the game: the one way a view starts is <see cref="GameContext.Attach{T}(Node)"/> (or
/// <see cref="Init"/> on a component already on its node), which hands it the context once. A view reaches the
/// backend, the look, the pointer and the other views through <see cref="Game"/>, never through the bootstrap.
/// </summary>
public abstract class GameView : Component
{
    private GameContext? game;

    /// <summary>The services of the run; set once by <see cref="Init"/>.</summary>
    protected GameContext Game => game ?? throw new InvalidOperationException("Tobrisca: " + GetType().Name + " was not started (Init).");

    /// <summary>True once <see cref="Init"/> has run.</summary>
    public bool Started => game is not null;

    /// <summary>Hands the view its context and lets it set itself up; a view is started once.</summary>
    public void Init(GameContext context)
    {
        if (game is not null) throw new InvalidOperationException("Tobrisca: " + GetType().Name + " was already started.");
        game = context;
        OnInit();
    }

    /// <summary>The view's own set-up, once, with <see cref="Game"/> available.</summary>
    protected virtual void OnInit() { }
}
