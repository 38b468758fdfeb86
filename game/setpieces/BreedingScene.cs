using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The breeding set piece. Stand-in: only makes its scene object, which removes itself.</summary>
public sealed partial class BreedingScene : GameView
{
    public BreedResult? result;

    public static BreedingScene Play(GameContext game, BreedResult result) =>
        game.Attach(game.Scene.Create("Breeding scene"), new BreedingScene { result = result });

    protected override void OnFrame() => Node.Destroy();

    /// <summary>Whether the cat is a parent in a running breeding scene (its look is the scene's meanwhile).</summary>
    public static bool Busy(string? catId) => false;
}
