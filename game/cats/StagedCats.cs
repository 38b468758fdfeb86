namespace Tobrisca.Game;

/// <summary>Cats a set piece has taken off the crowd for a while: their look and belly are the set piece's meanwhile.</summary>
public interface IStagedCats
{
    bool Busy(string? catId);
}

/// <summary>
/// Where the crowd asks whether a cat is staged, without knowing which set piece staged it. One per run: the set
/// pieces of the run keep their record here once they need one; before that no cat is staged.
/// </summary>
public sealed class StagedCats
{
    private readonly List<IStagedCats> records = [];

    /// <summary>The run's record of that kind, made and served the first time it is asked for.</summary>
    public T Record<T>(Func<T> make) where T : class, IStagedCats
    {
        foreach (var r in records) if (r is T kept) return kept;
        var made = make();
        records.Add(made);
        return made;
    }

    public bool Busy(string? catId)
    {
        foreach (var r in records) if (r.Busy(catId)) return true;
        return false;
    }
}
