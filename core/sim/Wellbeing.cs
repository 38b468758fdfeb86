namespace Tobrisca.Core;

/// <summary>Hygiene and fun over time, self-care, and the levels the mood is made of.</summary>
public static class Wellbeing
{
    /// <summary>Below this hygiene or fun the cat crowd walks a cat to a bath or a scratcher of its room.</summary>
    public const double SeeksCare = 0.4;

    public static bool InHouse(GameState s, CatInstance c) =>
        c.moduleId != null && c.expedition == null && c.growingUntil <= s.gameHours;

    /// <summary>The hygiene and fun pass of one house step.</summary>
    public static void Step(RulesData r, GameState s, double h)
    {
        var e = r.economy!;
        // The room is looked up only when a burst pipe or self-care can need it; without one neither does.
        bool pipes = Breakdowns.AnyPipe(s);
        foreach (var cat in s.cats)
        {
            if (!InHouse(s, cat)) continue;
            var room = pipes ? PlotLogic.Module(s, cat.moduleId) : null;
            double factor = pipes && Breakdowns.Flooded(s, room) ? e.floodHygiene : s.servicesOn ? 1 : e.noWaterHygiene;
            double w = Food.AtWork(s, cat) ? 1.5 : 1;
            cat.hygiene = Math.Max(0, cat.hygiene - factor * (e.hygieneLossPerHour * h * w));
            cat.fun = Math.Max(0, cat.fun - e.funLossPerHour * h);

            if (!(cat.hygiene < e.selfCareBelow) && !(cat.fun < e.selfCareBelow)) continue;
            room ??= PlotLogic.Module(s, cat.moduleId);
            if (room == null) continue;
            if (cat.hygiene < e.selfCareBelow && s.servicesOn && HygieneItem(r, room) != null)
            {
                cat.hygiene = 1;
                s.waterUses++;
            }
            if (cat.fun < e.selfCareBelow && FunItem(r, room) != null) cat.fun = 1;
        }
    }

    public static bool ServesHygiene(RulesData r, ItemInstance? item) =>
        item != null && r.ItemOf(item)?.need == NeedKind.Hygiene;

    public static bool ServesFun(RulesData r, ItemInstance? item) =>
        item != null && r.ItemOf(item)?.need == NeedKind.Fun;

    public static ItemInstance? HygieneItem(RulesData r, ModuleInstance? m)
    {
        if (m == null) return null;
        foreach (var i in m.items) if (ServesHygiene(r, i)) return i;
        return null;
    }

    public static ItemInstance? FunItem(RulesData r, ModuleInstance? m)
    {
        if (m == null) return null;
        foreach (var i in m.items) if (ServesFun(r, i)) return i;
        return null;
    }

    public static bool CanBathe(GameState s) => s.servicesOn;

    /// <summary>A bath: clean at once, one water use on the next bill.</summary>
    public static void Bathe(RulesData r, GameState s, CatInstance c, ItemInstance? item)
    {
        c.hygiene = 1;
        s.waterUses++;
    }

    public static void Play(RulesData r, CatInstance c, double amount) => c.fun = Math.Min(1, c.fun + amount);

    // --- Levels, each 0 to 1 ---

    public static double Hunger(RulesData r, GameState s, CatInstance c) =>
        Appetite(r, s, c, c.nextMealAt, c.missedMeals);

    public static double Thirst(RulesData r, GameState s, CatInstance c) =>
        Appetite(r, s, c, c.nextDrinkAt, c.missedDrinks);

    static double Appetite(RulesData r, GameState s, CatInstance c, double nextAt, int missed)
    {
        double base_ = 1;
        if (Food.AtWork(s, c))
            base_ = 0.3 + 0.7 * Clamp((nextAt - s.gameHours) / Math.Max(0.01, r.economy!.mealHours));
        return Clamp(base_ - 0.35 * missed);
    }

    public static double Energy(RulesData r, GameState s, CatInstance c)
    {
        var e = r.economy!;
        double now = s.gameHours;
        if (c.injuredUntil > now) return 0.2;
        if (c.tired)
        {
            // A rest not started yet has restUntil 0, so it reads as the bottom too.
            if (now >= c.restUntil) return 0.12;
            double length = Math.Max(0.01, c.bedRest ? e.bedRestHours : e.restHours);
            return 0.12 + 0.6 * Clamp(1 - (c.restUntil - now) / length);
        }
        return Clamp(1 - 0.2 * (c.missedMeals + c.missedDrinks));
    }

    public static double Mood(RulesData r, GameState s, CatInstance c)
    {
        double mood = (Hunger(r, s, c) + Thirst(r, s, c) + Energy(r, s, c) + c.hygiene + c.fun) / 5;
        if (c.stressed) mood -= 0.25;
        if (Breakdowns.AnyPipe(s) && Breakdowns.Flooded(s, PlotLogic.Module(s, c.moduleId))) mood -= r.economy!.floodMood;
        if (c.pettedUntil > s.gameHours) mood += 0.1;
        return Clamp(mood);
    }

    static double Clamp(double v) => Math.Clamp(v, 0, 1);
}
