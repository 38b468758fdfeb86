/*
 * Gates an attack on a friend, then deals its card game. CanSabotage returns the first failed
 * check as the player's message and only compares the fee, deducting nothing. Deal repeats none of
 * those checks.
 */
namespace Tobrisca.Core;

// The sabotage the player pays the mafia for.
public static partial class Friends
{
    public static Check CanSabotage(RulesData r, GameState s, FriendState? f)
    {
        if (f == null) return Check.Fail("No encontrado");
        if (s.attack != null) return Check.Fail("Primero repara tu casa");
        if (f.lastAttackDay == Day(s)) return Check.Fail("Ya atacaste a " + f.name + " hoy");
        // A non-null result is itself the refusal text.
        var shield = Shield(r, s, f);
        if (shield != null) return Check.Fail(shield);
        int fee = r.social.sabotageCookies;
        // Holding exactly the fee passes; freeBuild skips the price.
        if (!s.freeBuild && s.cookies < fee)
            return Check.Fail("La mafia cobra " + PlayerText.Num(fee) + " cookies");
        return Check.Pass;
    }

    /// <summary>Five face-down cards, shuffled from the end: four draws.</summary>
    public static SabotageGame Deal(string? friendId, IRandom rng)
    {
        var cards = new List<SabotageCard>
        {
            SabotageCard.Dirt, SabotageCard.PowerCut, SabotageCard.Theft, SabotageCard.Loss, SabotageCard.Defence,
        };
        for (int i = cards.Count - 1; i >= 1; i--)
        {
            // The bounds passed are 5, 4, 3, 2, so changing the loop changes which deal a given
            // random sequence yields.
            int j = rng.Next(i + 1);
            (cards[i], cards[j]) = (cards[j], cards[i]);
        }
        return new SabotageGame { friendId = friendId, cards = cards, flipped = -1, result = null };
    }
}
