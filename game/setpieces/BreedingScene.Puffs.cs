using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The breeding scene's smoke and dust are the shared bursts of Puffs; the names stay for the pieces that use them.
public sealed partial class BreedingScene
{

    /// <summary>Smoke at a world point: trunc(amount × 60) white motes that rise and fade, sizes and speed by scale.</summary>
    public static ParticleSystem? Puff(GameContext game, Vector3 at, float amount, float scale) => Puffs.Puff(game, at, amount, scale);

    /// <summary>How many motes a puff of that amount has: trunc(amount × 60), never negative, at most 600.</summary>
    public static int PuffCount(float amount) => Puffs.PuffCount(amount);

    /// <summary>A small burst of six dust motes at a world point; the object removes itself when they are gone.</summary>
    public static ParticleSystem Dust(GameContext game, Vector3 at) => Puffs.Dust(game.Scene, at, game.Palette.Puff);

    /// <summary>A 64 × 64 soft smoke blot whose rim is a little ragged.</summary>
    public static Texture SoftPuff() => Puffs.SoftPuff();
}
