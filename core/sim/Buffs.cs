namespace Tobrisca.Core;

/// <summary>Timed work-speed bonuses. Tools and consumables are added with the hot bar.</summary>
public static class Buffs
{
    // --- Bonus, read by every work rate ---

    /// <summary>The cat's extra work-speed fraction now; expired buffs simply stop counting.</summary>
    public static double Bonus(GameState s, CatInstance c)
    {
        double now = s.gameHours;
        double bonus = 0;
        if (c.pettedUntil > now) bonus += 0.1;
        if (now < c.mealBuffUntil) bonus += c.mealBuff;
        if (now < c.drinkBuffUntil) bonus += c.drinkBuff;
        if (now < s.houseBuffUntil) bonus += s.houseBuff;
        return bonus;
    }
}
