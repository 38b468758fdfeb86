using System.Runtime.CompilerServices;

namespace Tobrisca.Game;

/// <summary>Cats a set piece has taken off the crowd for a while: their look and belly are the set piece's meanwhile.</summary>
public interface IStagedCats
{
    bool Busy(string? catId);
}

/// <summary>
/// Where the crowd asks whether a cat is staged, without knowing which set piece staged it. The set pieces of a run
/// serve their record here once they keep one; before that no cat is staged.
/// </summary>
public static class StagedCats
{
    // one record per run, so two games in one process (tests) never see each other's stages
    private static readonly ConditionalWeakTable<GameContext, IStagedCats> served = new();

    public static void Serve(GameContext game, IStagedCats stage) => served.AddOrUpdate(game, stage);

    public static bool Busy(GameContext game, string? catId) => served.TryGetValue(game, out var stage) && stage.Busy(catId);
}
