using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The kitten-birth set piece. Placeholder: only makes its scene object, which removes itself.</summary>
public sealed class KittenBirth : Component
{
    public GameBootstrap? game;
    public CatInstance? kitten;

    public static void Play(GameBootstrap game, CatInstance kitten)
    {
        if (string.IsNullOrEmpty(kitten.moduleId)) return;
        var node = game.Scene.Create("Kitten birth");
        var s = node.AddComponent<KittenBirth>();
        s.game = game;
        s.kitten = kitten;
    }

    protected override void OnFrame() => Node.Destroy();
}
