namespace Tobrisca.Core;

/// <summary>The market: reference values, price factors, bot offers and the player's local listings.</summary>
public static class Market
{
    // The texts name these limits whatever the rules say, so the rules can only lower them.
    public const int ListingsCap = 3;
    public const int UnitsCap = 10;

    /// <summary>The reference value of an item key.</summary>
    public static int BaseValue(RulesData r, string? key)
    {
        if (key == null) return 0;
        if (Bag.TryParseTool(key, out _, out int level)) return ClampInt(100L * level);
        if (Bag.TryParseBlueprint(key, out _, out level)) return ClampInt(60L * level);
        return Bag.Value(r, key);
    }

    /// <summary>Whether the key may be listed and drawn for bot offers.</summary>
    public static bool Tradeable(RulesData r, string? key) =>
        key != null && key != Bag.SkinVoucher && BaseValue(r, key) > 0;

    /// <summary>The stored factor, 1 when the key has none.</summary>
    public static double Factor(GameState s, string? key) =>
        key != null && s.market.factors.TryGetValue(key, out var f) ? f : 1;

    public static int MinPrice(RulesData r, string? key) =>
        Math.Max(1, ClampInt(Math.Ceiling(r.market.bandMin * BaseValue(r, key))));

    public static int MaxPrice(RulesData r, string? key) =>
        Math.Max(MinPrice(r, key), ClampInt(Math.Floor(r.market.bandMax * BaseValue(r, key))));

    /// <summary>The market price: value times factor, half to even, kept inside the band.</summary>
    public static int Price(RulesData r, GameState s, string? key) =>
        Band(r, key, Factor(s, key) * BaseValue(r, key));

    /// <summary>Stores factor + delta, kept within the band, also for a key that had no factor.</summary>
    public static void Nudge(RulesData r, GameState s, string? key, double delta)
    {
        if (key == null) return;
        double f = Math.Min(Factor(s, key) + delta, r.market.bandMax);
        s.market.factors[key] = Math.Max(f, r.market.bandMin);
    }

    public static void Bought(RulesData r, GameState s, string? key) => Nudge(r, s, key, r.market.demandPerPurchase);

    /// <summary>Replaces the bot offers. Draws per offer: item, price, units, seller.</summary>
    public static void Refresh(RulesData r, GameState s, IRandom rng)
    {
        var m = s.market;
        m.offers.Clear();

        var pool = Pool(r, s);
        var names = r.social.friendNames.Count > 0 ? r.social.friendNames : ["Bot"];

        // With no candidate at all there is nothing to offer, so nothing is drawn.
        if (pool.Count > 0)
        {
            for (int n = 0; n < r.market.botListings; n++)
            {
                string item = pool[rng.Next(pool.Count)];
                int price = Band(r, item, (0.9 + 0.3 * rng.NextDouble()) * Price(r, s, item));
                int qty = rng.Next(8) + 1;
                string name = names[rng.Next(names.Count)] ?? "Bot";
                m.offers.Add(new Listing
                {
                    id = s.NewId("l"),
                    item = item,
                    qty = qty,
                    unitPrice = price,
                    seller = "Bot " + name,
                    listedAt = s.gameHours,
                });
            }
        }

        m.nextRefreshAt = s.gameHours + r.market.refreshHours;
    }

    /// <summary>What the bots may offer: the bag's tradeable keys, then open order lines, else tier-0 materials.</summary>
    public static List<string> Pool(RulesData r, GameState s)
    {
        var pool = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // The bag's own enumeration order is part of the draw order.
        foreach (var (key, count) in s.inventory)
        {
            if (count > 0 && Tradeable(r, key) && seen.Add(key)) pool.Add(key);
        }
        foreach (var order in s.orders)
        {
            if (order?.lines == null) continue;
            foreach (var line in order.lines)
            {
                if (line?.item != null && Tradeable(r, line.item) && seen.Add(line.item)) pool.Add(line.item);
            }
        }
        if (pool.Count == 0)
        {
            foreach (var mat in r.materials)
            {
                if (mat.tier == 0 && mat.id != null) pool.Add(mat.id);
            }
        }
        return pool;
    }

    public static Check CanList(RulesData r, GameState s, string? key, int qty, int unitPrice)
    {
        if (s.market.mine.Count >= Math.Min(ListingsCap, r.market.maxPlayerListings))
            return Check.Fail("Máximo 3 anuncios");
        if (qty > Math.Min(UnitsCap, r.market.maxListingUnits))
            return Check.Fail("Máximo 10 unidades por anuncio");
        if (!Tradeable(r, key))
            return Check.Fail("Eso no se vende en el mercado (los gatos y las skins van a Steam)");
        if (qty <= 0 || Bag.Count(s, key) < qty)
            return Check.Fail("No tienes tantos");
        int min = MinPrice(r, key), max = MaxPrice(r, key);
        if (unitPrice < min || unitPrice > max)
            return Check.Fail(PlayerText.Format(
                "El precio debe estar entre {0} y {1} cookies (0,5× a 3× su valor)", min, max));
        return Check.Pass;
    }

    /// <summary>Takes the units from the bag and puts them on sale; the check must pass.</summary>
    public static Listing List(RulesData r, GameState s, string key, int qty, int unitPrice)
    {
        var check = CanList(r, s, key, qty, unitPrice);
        if (!check.ok) throw new InvalidOperationException("Market.List without a passing check: " + check.reason);

        Bag.Add(s, key, -qty);
        var listing = new Listing
        {
            id = s.NewId("l"),
            item = key,
            qty = qty,
            unitPrice = unitPrice,
            listedAt = s.gameHours,
        };
        s.market.mine.Add(listing);
        Nudge(r, s, key, -(r.market.supplyPerUnit * qty));
        return listing;
    }

    public static Check CanBuy(GameState s, Listing? listing, int units)
    {
        if (listing == null || listing.item == null || !s.market.offers.Contains(listing))
            return Check.Fail("Ese anuncio ya no está");
        if (units <= 0 || units > listing.qty)
            return Check.Fail("Cantidad no disponible");
        long cost = Cost(listing, units);
        if (s.cookies < cost)
            return Check.Fail("Te faltan " + PlayerText.Num(Shortfall(cost, s.cookies)) + " cookies");
        return Check.Pass;
    }

    /// <summary>Buys units of a bot offer; the check must pass.</summary>
    public static void Buy(RulesData r, GameState s, Listing listing, int units)
    {
        var check = CanBuy(s, listing, units);
        if (!check.ok) throw new InvalidOperationException("Market.Buy without a passing check: " + check.reason);

        s.cookies -= Cost(listing, units);
        Bag.Add(s, listing.item!, units);
        bool all = units == listing.qty;
        listing.qty -= units;
        if (all) s.market.offers.Remove(listing);
        Bought(r, s, listing.item);
    }

    public static void Buy(RulesData r, GameState s, Listing listing) => Buy(r, s, listing, listing.qty);

    /// <summary>The market's share of a house step: drift, local sales, then the bot offers when due.</summary>
    // The factor keys of the step, reused so a quiet step allocates nothing.
    [ThreadStatic] static List<string>? factorKeys;

    public static void Step(RulesData r, GameState s, double h, IRandom rng, List<string>? events)
    {
        var m = s.market;
        double pull = Math.Min(1, r.market.driftPerHour * h);
        var keys = factorKeys ??= new List<string>();
        keys.Clear();
        keys.AddRange(m.factors.Keys);
        foreach (var key in keys)
        {
            double f = m.factors[key];
            m.factors[key] = f + (1 - f) * pull;
        }
        keys.Clear();

        // Copied only when there is something to walk: a sale removes from the list.
        if (m.mine.Count > 0)
        {
            foreach (var l in m.mine.ToList())
            {
                // Listings on the players' market sell there, never here.
                if (l.serverId > 0 || l.pending) continue;
                double c = Math.Min(0.95, Math.Max(0.05, 1.5 - l.unitPrice / (double)Math.Max(1, Price(r, s, l.item))));
                if (rng.NextDouble() < c * 0.5 * h)
                {
                    m.mine.Remove(l);
                    long earned = (long)l.qty * l.unitPrice;
                    s.cookies += earned;
                    m.sold++;
                    events?.Add(PlayerText.Format("Mercado: vendiste {0} {1} por {2} cookies",
                        l.qty, Bag.Name(r, l.item ?? ""), earned));
                }
            }
        }

        if (s.gameHours >= m.nextRefreshAt) Refresh(r, s, rng);
    }

    /// <summary>
    /// The market's share of a "venta" letter: a player bought qty units of the online listing
    /// numbered <paramref name="listing"/> for <paramref name="cookies"/>. Returns the cookies credited.
    /// </summary>
    /// <remarks>
    /// When the listing was already withdrawn and its units came back to the bag, the server sold
    /// them before the withdrawal: the sold units are taken back, and what can no longer be taken
    /// back is not paid, so the player never keeps both the goods and the money.
    /// </remarks>
    public static long OnSold(RulesData r, GameState s, int listing, int qty, int cookies)
    {
        if (qty < 1) return 0;
        var m = s.market;
        long pay = Math.Max(0, cookies);

        var open = listing > 0 ? m.mine.FirstOrDefault(l => l.serverId == listing) : null;
        if (open != null)
        {
            open.qty = Math.Max(0, open.qty - qty);
            if (open.qty == 0) m.mine.Remove(open);
        }
        else if (listing > 0 && MarketBridge.TakeReturned(s, listing, qty) is { } back)
        {
            int taken = Math.Min(back.units, Bag.Count(s, back.item));
            if (taken > 0) Bag.Add(s, back.item, -taken);
            int unpaid = back.units - taken;
            pay -= pay * unpaid / qty;
        }

        s.cookies += pay;
        m.sold++;
        return pay;
    }

    static long Cost(Listing l, int units) => (long)units * l.unitPrice;

    /// <summary>Cost minus the cookies truncated towards zero, in 64 bits.</summary>
    internal static long Shortfall(long cost, double cookies) => cost - (long)Math.Clamp(Math.Truncate(cookies), long.MinValue / 2, long.MaxValue / 2);

    static int Band(RulesData r, string? key, double raw)
    {
        double p = Math.Round(raw, MidpointRounding.ToEven);
        p = Math.Min(p, MaxPrice(r, key));
        p = Math.Max(p, MinPrice(r, key));
        return ClampInt(p);
    }

    static int ClampInt(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    static int ClampInt(double v) => double.IsNaN(v) ? 0 : (int)Math.Clamp(v, int.MinValue, int.MaxValue);
}
