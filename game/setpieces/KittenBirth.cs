using Tobrisca.Core;

namespace Tobrisca.Game;

/// <summary>The kitten-birth set piece. Stand-in: only makes its scene object, which removes itself.</summary>
public sealed class KittenBirth : GameView
{
    public CatInstance? kitten;

    /// <summary>Nothing for a kitten without a room.</summary>
    public static KittenBirth? Play(GameContext game, CatInstance kitten)
    {
        if (string.IsNullOrEmpty(kitten.moduleId)) return null;
        return game.Attach(game.Scene.Create("Kitten birth"), new KittenBirth { kitten = kitten });
    }

    protected override void OnFrame() => Node.Destroy();
}
