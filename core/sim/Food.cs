namespace Tobrisca.Core;

/// <summary>Meals, drinks and tiredness. The food pass itself is filled in with food.</summary>
public static class Food
{
    // --- Work queries, used by production, crafting and the jar capacity ---

    /// <summary>The cat is seated at work; tired, resting and pregnant cats still count.</summary>
    public static bool AtWork(GameState s, CatInstance c)
    {
        double now = s.gameHours;
        return c.stationId != null && c.moduleId != null && c.expedition == null
            && c.injuredUntil <= now && now >= c.growingUntil;
    }

    public static double WorkFactor(RulesData r, CatInstance cat) =>
        (cat.tired ? r.economy!.tiredSpeed : 1) * (cat.hygiene < 0.2 ? 0.9 : 1);

    // --- Passes of the house step ---

    /// <summary>The food pass of one house step.</summary>
    /// <remarks>Placeholder: changes nothing until the food rules arrive.</remarks>
    public static void Step(RulesData r, GameState s, List<string>? events)
    {
    }
}
