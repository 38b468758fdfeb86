namespace Tobrisca.Core;

// The checks of the player's gifts, help and requests for help.
public static partial class Friends
{
    public static Check CanGift(RulesData r, GameState s, FriendState? f, int cookies)
    {
        int max = r.social.giftMaxCookies;
        if (f == null) return Check.Fail("No encontrado");
        if (cookies <= 0 || cookies > max)
            return Check.Fail("Un regalo es de 1 a " + PlayerText.Num(max) + " cookies");
        if (f.lastGiftDay == Day(s)) return Check.Fail("Ya le regalaste hoy");
        if (s.cookies < cookies) return Check.Fail("No tienes tantas cookies");
        return Check.Pass;
    }

    public static Check CanHelp(RulesData r, GameState s, FriendState? f, string? item, int qty)
    {
        int max = r.social.helpMaxItems;
        if (f == null) return Check.Fail("No encontrado");
        if (qty <= 0 || qty > max)
            return Check.Fail("Una ayuda es de 1 a " + PlayerText.Num(max) + " cosas");
        if (f.lastHelpDay == Day(s)) return Check.Fail("Ya le ayudaste hoy");
        if (Bag.Count(s, item) < qty) return Check.Fail("No tienes tantos");
        return Check.Pass;
    }

    /// <summary>
    /// What friends can be asked for: a material or consumable with a value. Tools, blueprints and
    /// vouchers come from packs and crafting, never from a friend's mafia delivery.
    /// </summary>
    public static bool Askable(RulesData r, string? key)
    {
        if (string.IsNullOrEmpty(key)) return false;
        var consumable = r.Consumable(key);
        if (consumable != null) return consumable.value > 0;
        var material = r.Material(key);
        return material != null && material.value > 0;
    }
}
