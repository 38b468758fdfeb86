/*
 * Turns the rule tables and a few live numbers into skill, speed, bills, cleanliness, morale and
 * jar size, keeping no state of its own and changing none.
 */
namespace Tobrisca.Core;

/// <summary>The economic formulas shared by production, crafting, bills and the interface.</summary>
public static class Economy
{
    public static int SkillForTool(RulesData r, int toolLevel)
    {
        var table = r.economy!.toolSkill;
        // Math.Clamp throws when its upper bound is below the lower one, so an empty table has to
        // leave here.
        if (table.Length == 0) return 1;
        return table[Math.Clamp(toolLevel, 0, table.Length - 1)];
    }

    public static double Speed(RulesData r, int skill) => 1 + (skill - 1) / r.economy!.skillDivisor;

    public static long DailyBill(RulesData r, int stations)
    {
        if (stations <= 0) return 0;
        var e = r.economy!;
        // The rate grows with the count and applies to every station, not just the added ones:
        // base 10 and step 2 make 3 stations cost 3 * 14 = 42.
        int bracket = unchecked(e.billBase + (stations - 1) * e.billPerStation);
        return (long)stations * bracket;
    }

    public static double Cleanliness(RulesData r, GameState s) =>
        Math.Max(0, 1 - r.economy!.cleanlinessPerSpot * s.dirt.Count);

    public static double Morale(RulesData r, double cleanliness)
    {
        // The highest threshold reached; among equal thresholds the first in file order.
        MoraleBand? best = null;
        foreach (var band in r.economy!.morale)
            if (band.minCleanliness <= cleanliness && (best == null || band.minCleanliness > best.minCleanliness)) best = band;
        // With no threshold reached, production stays at the neutral 1.
        return best?.production ?? 1;
    }

    public static double JarCapacity(RulesData r, double speed)
    {
        var e = r.economy!;
        return e.workerCookiesPerHour * speed * e.jarCapacityHours;
    }
}
