using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>Speech bubbles over the cats. Stand-in: loads the talk texts.</summary>
public sealed class Bubbles : GameView
{
    public string? talk;

    protected override void OnInit() => talk = Game.Assets.LoadText("Rules/talk");

    /// <summary>Paints the shown lines over the cats in the interface's pass (canvas scale, the free area's right edge, the camera's distance); none yet.</summary>
    public void Draw(Camera camera, float scale, float right, float dist) { }
}
