using Tobrisca.Core;

namespace Tobrisca.Game;

/// <summary>The breeding set piece. Stand-in: only makes its scene object, which removes itself.</summary>
public sealed class BreedingScene : GameView
{
    public BreedResult? result;

    public static BreedingScene Play(GameContext game, BreedResult result) =>
        game.Attach(game.Scene.Create("Breeding scene"), new BreedingScene { result = result });

    protected override void OnFrame() => Node.Destroy();
}
