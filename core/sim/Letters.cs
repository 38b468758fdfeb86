namespace Tobrisca.Core;

/// <summary>An outgoing letter to a neighbour.</summary>
public class Letter
{
    public int account;
    public string? to;
    public string? kind;
    public int cookies;
    public int qty;
    public string? item;
    public string? attack;
}

// The mailbox: letters from neighbours and the server, each applied once.
public static partial class Friends
{
    public const int MaxLettersTaken = 300;

    /// <summary>Applies one mailbox letter; false when the id was already applied.</summary>
    public static bool Receive(RulesData r, GameState s, int letterId, string? kind, string? from, int cookies,
        string? item, int qty, string? attack, IRandom rng, List<string>? events, int listing)
    {
        if (s.lettersTaken.Contains(letterId)) return false;
        s.lettersTaken.Add(letterId);
        while (s.lettersTaken.Count > MaxLettersTaken) s.lettersTaken.RemoveAt(0);

        // The sender's name comes from another player: it goes into toasts and the log.
        string sender = CleanText(from, MaxNameLetters);
        if (sender.Length == 0) sender = "Un vecino";
        var so = r.social;

        switch (kind)
        {
            case "regalo":
            {
                int n = Math.Clamp(cookies, 0, Math.Max(0, so.giftMaxCookies));
                s.mafiaDeliveries++;
                s.cookies += n;
                Log(s, sender + " te regaló " + PlayerText.Num(n) + " cookies (lo trajo la mafia)", events);
                break;
            }
            case "ayuda":
            {
                int n = Math.Clamp(qty, 0, Math.Max(0, so.helpMaxItems));
                if (n == 0 || !KnownKey(r, item) || Market.BaseValue(r, item) < 1) break;
                Bag.Add(s, item!, n);
                s.mafiaDeliveries++;
                if (s.helpRequest == item) s.helpRequest = null;
                Log(s, sender + " te ayudó con " + PlayerText.Num(n) + " " + Bag.Name(r, item!) + " (lo trajo la mafia)", events);
                break;
            }
            case "visita":
                Log(s, sender + " visitó tu casa", events);
                break;
            case "compra":
                ReceivePurchase(r, s, sender, cookies, item, qty, events);
                break;
            case "venta":
                ReceiveSale(r, s, sender, cookies, item, qty, events, listing);
                break;
            case "sabotaje":
            {
                if (attack is not ("dirt" or "power" or "theft")) break;
                if (PlayerShielded(r, s))
                    Log(s, sender + " intentó sabotearte, pero tu casa es nueva y la mafia la protege", events);
                else if (s.attack == null)
                    AttackPlayer(r, s, attack, sender, rng, events);
                else
                    Log(s, sender + " intentó sabotearte, pero tu casa ya estaba paralizada", events);
                break;
            }
        }
        return true;
    }

    // A purchase of the player on the players' market: the goods arrive only when they are paid in full.
    static void ReceivePurchase(RulesData r, GameState s, string sender, int cookies, string? item, int qty, List<string>? events)
    {
        if (qty < 1 || string.IsNullOrEmpty(item)) return;
        if (!Tradeable(r, item)) return;
        int units = Math.Min(qty, MarketUnits(r));
        // The price stays within what a listing of those units may ask.
        long price = Math.Clamp((long)cookies, (long)units * Market.MinPrice(r, item), (long)units * Market.MaxPrice(r, item));
        if (s.cookies < price)
        {
            Log(s, "No pudiste pagar " + PlayerText.Num(units) + " " + Bag.Name(r, item) + " a " + sender + ": cuestan "
                + PlayerText.Num(price) + " cookies", events);
            return;
        }
        s.cookies = Math.Max(0, s.cookies - price);
        Bag.Add(s, item, units);
        Market.Bought(r, s, item);
        Log(s, "Compraste " + PlayerText.Num(units) + " " + Bag.Name(r, item) + " a " + sender + " por " + PlayerText.Num(price) + " cookies", events);
    }

    // Another player bought from one of the player's listings on the players' market.
    static void ReceiveSale(RulesData r, GameState s, string sender, int cookies, string? item, int qty, List<string>? events, int listing)
    {
        if (qty < 1) return;
        Listing? mine = listing > 0 ? s.market.mine.FirstOrDefault(l => l != null && l.serverId == listing) : null;
        // The listing knows what was sold; a letter about a listing no longer here must name a tradeable key.
        string? key = mine?.item ?? item;
        if (string.IsNullOrEmpty(key) || !Tradeable(r, key)) return;
        int units = Math.Min(qty, MarketUnits(r));
        int asked = (int)Math.Clamp((long)cookies, 0, Math.Min(int.MaxValue, (long)units * Market.MaxPrice(r, key)));
        long earned = Market.OnSold(r, s, listing, units, asked);
        Log(s, sender + " compró tus " + PlayerText.Num(units) + " " + Bag.Name(r, key) + ": +" + PlayerText.Num(earned) + " cookies", events);
    }

    static int MarketUnits(RulesData r) => Math.Max(1, Math.Min(Market.UnitsCap, r.market.maxListingUnits));

    static bool Tradeable(RulesData r, string key) => KnownKey(r, key) && Market.Tradeable(r, key);

    /// <summary>
    /// A key the rules know: a consumable, material or item, or a tool or blueprint in its written form
    /// at a level that packs or recipes can give.
    /// </summary>
    public static bool KnownKey(RulesData r, string? key)
    {
        if (string.IsNullOrEmpty(key)) return false;
        if (r.Consumable(key) != null || r.Material(key) != null || r.Item(key) != null) return true;
        if (key == Bag.SkinVoucher) return true;
        bool tool = Bag.TryParseTool(key, out var p, out int level);
        bool blueprint = !tool && Bag.TryParseBlueprint(key, out p, out level);
        if (!tool && !blueprint) return false;
        string written = tool ? Bag.ToolKey(p, level) : Bag.BlueprintKey(p, level);
        if (written != key || level < 1) return false;
        if (level <= (r.packs?.toolLevelOdds?.Length ?? 0)) return true;
        foreach (var recipe in r.recipes)
            if (recipe?.output == key) return true;
        return false;
    }
}
