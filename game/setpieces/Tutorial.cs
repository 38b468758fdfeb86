namespace Tobrisca.Game;

/// <summary>The tutorial. Stand-in: Begin resets the house for it and tracks nothing else.</summary>
public sealed class Tutorial : GameView
{
    public void Begin() => Game.Backend.StartTutorial();
}
