namespace Tobrisca.Core;

/// <summary>Station levels 1 to 10. Filled in with the station levels.</summary>
public static class StationLevels
{
    public const int Max = 10;

    // --- Speed and jar capacity, used by production and the views ---

    public static int Clamp(int level) => Math.Max(1, Math.Min(Max, level));

    public static double Speed(int level) => 1 + 0.08 * (Clamp(level) - 1);

    public static double JarCapacity(RulesData r, double speed, int level) =>
        Economy.JarCapacity(r, speed * (1 + 0.1 * (Clamp(level) - 1)));

    /// <summary>The jar cap of a worker desk for the cat seated there now (speed 1 when nobody is).</summary>
    public static double JarCapacity(RulesData r, GameState s, ItemInstance station)
    {
        double speed = 1;
        var cat = Crafting.CatAt(s, station);
        if (cat != null)
        {
            int skill = Economy.SkillForTool(r, cat.tools[(int)Profession.Worker]);
            speed = Food.WorkFactor(r, cat) * (Economy.Speed(r, skill) * (1 + Buffs.Bonus(s, cat)));
        }
        return JarCapacity(r, speed, station.level);
    }

    // --- Level rules, filled in with the station levels ---

    /// <summary>Normalises the station levels of a loaded state.</summary>
    /// <remarks>Placeholder: leaves the levels as they are until the level rules arrive.</remarks>
    public static void Migrate(RulesData r, GameState s)
    {
    }
}
