namespace Tobrisca.Game;

/// <summary>Speech bubbles over the cats. Stand-in: loads the talk texts.</summary>
public sealed class Bubbles : GameView
{
    public string? talk;

    protected override void OnInit() => talk = Game.Assets.LoadText("Rules/talk");
}
