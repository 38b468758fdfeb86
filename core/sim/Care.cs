namespace Tobrisca.Core;

/// <summary>Petting: a little fun, a better mood and a work bonus for a while.</summary>
public static class Care
{
    public static Check CanPet(RulesData r, GameState s, CatInstance? c)
    {
        if (c == null || c.moduleId == null) return Check.Fail("Ese gato no está en la casa");
        double left = c.lastPetAt + r.economy!.petHours - s.gameHours;
        if (left > 0)
        {
            // The tolerance keeps float noise from turning 30 minutes into 31.
            long minutes = (long)Math.Ceiling(left * 60 - 1e-9);
            return Check.Fail("Ya lo acariciaste: otra vez en " + PlayerText.Num(Math.Max(1, minutes)) + " min");
        }
        return Check.Pass;
    }

    public static void Pet(RulesData r, GameState s, CatInstance c)
    {
        var e = r.economy!;
        c.lastPetAt = s.gameHours;
        c.pettedUntil = s.gameHours + e.petHours;
        Wellbeing.Play(r, c, e.petFun);
    }
}
