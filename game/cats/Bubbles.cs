using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>Speech bubbles over the cats. Placeholder: keeps the bootstrap and loads the talk texts.</summary>
public sealed class Bubbles : Component
{
    public GameBootstrap? game;
    public string? talk;

    public void Init(GameBootstrap bootstrap)
    {
        game = bootstrap;
        talk = Assets.LoadText("Rules/talk");
    }
}
