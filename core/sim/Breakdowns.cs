namespace Tobrisca.Core;

/// <summary>Cable and pipe breakdowns. The room queries come first; the pass is filled in with breakdowns.</summary>
public static class Breakdowns
{
    public const string Cable = "cable";
    public const string Pipe = "pipe";

    // --- Room queries, used by production and the views ---

    public static bool Has(GameState s, string? moduleId, string kind)
    {
        foreach (var b in s.breakdowns)
            if (string.Equals(b.moduleId, moduleId, StringComparison.Ordinal) && b.kind == kind) return true;
        return false;
    }

    public static bool Dark(GameState s, ModuleInstance? m) => m != null && Has(s, m.id, Cable);

    public static bool Flooded(GameState s, ModuleInstance? m) => m != null && Has(s, m.id, Pipe);

    // --- Pass of the house step ---

    /// <summary>Chance breakdowns, mischief and the cleaners' repairs of one house step.</summary>
    /// <remarks>Placeholder: draws nothing and changes nothing until breakdowns arrive.</remarks>
    public static void Step(RulesData r, GameState s, double h, IRandom rng, List<string>? events)
    {
    }
}
