using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The tutorial. Placeholder: Begin resets the house for it and tracks nothing else.</summary>
public sealed class Tutorial : Component
{
    public GameBootstrap? game;

    public void Begin() => game?.Backend.StartTutorial();
}
