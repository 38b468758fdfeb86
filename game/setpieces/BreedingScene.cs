using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The breeding set piece. Placeholder: only makes its scene object, which removes itself.</summary>
public sealed class BreedingScene : Component
{
    public GameBootstrap? game;
    public BreedResult? result;

    public static void Play(GameBootstrap game, BreedResult result)
    {
        var node = game.Scene.Create("Breeding scene");
        var s = node.AddComponent<BreedingScene>();
        s.game = game;
        s.result = result;
    }

    protected override void OnFrame() => Node.Destroy();
}
