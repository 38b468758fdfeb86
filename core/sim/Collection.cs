namespace Tobrisca.Core;

/// <summary>The cats the player owns, seen as catalogue cards; names cats for every text of the game.</summary>
public static class Collection
{
    /// <summary>The nickname when it has any visible text, else the card's name, else the card id.</summary>
    public static string DisplayName(RulesData r, CatInstance c)
    {
        if (!string.IsNullOrWhiteSpace(c.nickname)) return c.nickname;
        var name = r.Cat(c.def)?.name;
        return string.IsNullOrEmpty(name) ? c.def ?? "" : name;
    }

    public static int Copies(GameState s, string? defId)
    {
        int n = 0;
        foreach (var c in s.cats)
            if (string.Equals(c.def, defId, StringComparison.Ordinal)) n++;
        return n;
    }

    public static int DistinctOwned(GameState s)
    {
        var seen = new HashSet<string?>(StringComparer.Ordinal);
        foreach (var c in s.cats) seen.Add(c.def);
        return seen.Count;
    }

    public static int InHouse(GameState s)
    {
        int n = 0;
        foreach (var c in s.cats)
            if (c.moduleId != null) n++;
        return n;
    }

    /// <summary>Cookies for releasing a cat: the release fraction of a pack's price, halves to even.</summary>
    public static int ReleaseValue(RulesData r)
    {
        double fraction = r.economy?.releaseFraction ?? 0;
        double price = r.packs?.price ?? 0;
        double v = Math.Round(fraction * price, MidpointRounding.ToEven);
        // A broken rules text must not turn a release into a fortune or a debt beyond int.
        if (double.IsNaN(v)) return 0;
        return (int)Math.Clamp(v, int.MinValue, int.MaxValue);
    }
}
