/*
 * Draws the market's buying, selling and own-listing views in immediate mode, so each pass reads
 * the current state, draws, and handles presses on the spot. Each view fills its list first
 * (offers, sellable or mineShown), and the tile methods then index that same list. A cart press
 * only stores a listing in marketPurchase; the popup rechecks that listing each pass and buys
 * through the local backend or, for a listing with a server number, through the online client,
 * with buying held true until the answer comes. A press on a sell tile sets sellItem, sellQty and
 * sellPrice, which the form clamps again before use. Texts, names and prices are cached under the
 * values they depend on, so a steady pass makes few new strings.
 */
using System.Globalization;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The market's tab bodies and its purchase popup: the offers with their carts, the popup that buys a number of
// units here or on the server, the sell form over the bag's tradeable keys, and the own listings with their marks.
public sealed partial class MarketWindow
{
    static readonly Rgba ServerGold = new(1, 0.78f, 0.25f, 1), Faded = new(1, 1, 1, 0.35f);

    /// <summary>A text made again only when what it is made of changes: one hovered tile's tooltip, say.</summary>
    sealed class Kept<TKey> where TKey : struct, IEquatable<TKey>
    {
        /// <summary>
        /// Holds the values the text was last made from; it means nothing while text is null.
        /// </summary>
        TKey key;
        string? text;

        public string Get(TKey k, Func<TKey, string> make)
        {
            // The null test matters on the first call: a key still at its default could equal k,
            // for example a count of 0, and the missing text would be returned.
            if (text is null || !key.Equals(k))
            {
                key = k;
                // The text is made from the key alone. Whatever else a text depended on would have
                // to join TKey, or a change in it would leave the old text showing.
                text = make(k);
            }
            return text;
        }
    }

    /// <summary>
    /// Groups thousands by the station culture's rules; the final 0 in the format makes zero print
    /// as "0" and not as nothing.
    /// </summary>
    static string N(long n) => n.ToString("#,0", Hud.StationSpanish);

    readonly Dictionary<string, string> names = new(StringComparer.Ordinal);

    /// <summary>
    /// Looks a key's display name up once and keeps it; a null key gives an empty text and is not
    /// stored.
    /// </summary>
    string Name(string? key)
    {
        if (key is null) return "";
        if (!names.TryGetValue(key, out var n))
        {
            // The whole cache is dropped once it holds more than 512 entries, which bounds it at
            // 513 without tracking which names are in use.
            if (names.Count > 512) names.Clear();
            names[key] = n = Bag.Name(Hud.R, key);
        }
        return n;
    }

    /// <summary>A key's market price and bounds and its base value.</summary>
    public readonly record struct Prices(int market, int lo, int hi, int baseValue);

    readonly Dictionary<string, (RulesData rules, double factor, Prices prices)> prices = new(StringComparer.Ordinal);

    /// <summary>
    /// The market's prices of a key, kept while the rules and the key's price factor stay: a tool's or a plan's
    /// value is read from its key, which takes allocations every time.
    /// </summary>
    Prices PricesOf(string? key)
    {
        // Without a key all four numbers are 0.
        if (key is null) return default;
        var r = Hud.R;
        // The factor is read on each call because it decides whether the kept prices still hold;
        // the costlier price, bounds and base value are worked out only when it or the rules
        // object differ.
        double f = Market.Factor(Hud.S, key);
        if (prices.TryGetValue(key, out var kept) && ReferenceEquals(kept.rules, r) && kept.factor == f) return kept.prices;
        if (prices.Count > 512) prices.Clear();
        var p = new Prices(Market.Price(r, Hud.S, key), Market.MinPrice(r, key), Market.MaxPrice(r, key), Market.BaseValue(r, key));
        prices[key] = (r, f, p);
        return p;
    }

    /// <summary>
    /// Looks for the very same object, not an equal one, so a listing that was replaced by a fresh
    /// copy with the same contents is not found.
    /// </summary>
    static bool Holds(IReadOnlyList<Listing> list, Listing l)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], l)) return true;
        return false;
    }

    // ---------------------------------------------------------------- the buy tab

    readonly List<Listing> offers = [];
    (int version, RulesData? rules, GameState? state, int filter, int local, IReadOnlyList<Listing>? server, int count, Listing? first, Listing? last) offersFor = (-1, null, null, 0, 0, null, 0, null, null);

    /// <summary>
    /// The offers the buy tab shows: the players' offers (signed in) in the server's order, then the local ones in
    /// the state's, those the filter shows. Made again when the state announces a change or is replaced, the
    /// filter changes, or the online client replaces its offers.
    /// </summary>
    public List<Listing> ShownOffers(IReadOnlyList<Listing>? server)
    {
        var hud = Hud;
        var s = hud.S;
        int n = server?.Count ?? 0;
        // Besides the server list itself, its count and its first and last listings are part of
        // the key, so a list refilled in place under the same reference is noticed when its ends
        // change. The version starts at -1, with null rules and state, so the first call builds
        // the list.
        var key = (hud.StateVersion, hud.R, s, marketFilter, s.market.offers.Count, server, n, n > 0 ? server![0] : null, n > 0 ? server![n - 1] : null);
        if (offersFor.Equals(key)) return offers;
        offersFor = key;
        offers.Clear();
        // A null server list means the player is not signed in, and only the local offers are
        // shown.
        if (server is not null)
            foreach (var l in server)
                if (MarketShows(l.item)) offers.Add(l);
        // Local offers go after the server's, so an index into the list says nothing about the
        // origin; serverId tells them apart.
        foreach (var l in s.market.offers)
            if (MarketShows(l.item)) offers.Add(l);
        return offers;
    }

    void MarketBuy(GuiSystem gui, GuiRect area)
    {
        var online = Client;
        IReadOnlyList<Listing>? server = null;
        if (online is { SignedIn: true })
        {
            // Asked for on each pass that shows this tab while signed in; the offers drawn are
            // those the client holds at that moment.
            online.WantMarket();
            server = online.MarketOffers;
        }
        // ShownOffers runs before the grid draws and refills offers, the list BuyTileAt indexes.
        MarketGrid(gui, area, ShownOffers(server).Count, BuyUnder, drawBuy, BuyTile);
    }

    /// <summary>
    /// One kept text per kind of tooltip is enough, because the pointer rests on one tile at a time
    /// and Get is called only for the hovered one.
    /// </summary>
    readonly Kept<(string name, int qty, int price, int market)> buyTip = new();
    readonly Kept<(string name, int qty, long total, string? seller)> cartTip = new();
    readonly Kept<(bool server, string? seller)> sellerTip = new();

    /// <summary>
    /// Draws offer i in tile t and its cart button below; i must be an index into offers as
    /// ShownOffers last filled it.
    /// </summary>
    void BuyTileAt(int i, GuiRect t)
    {
        var hud = Hud;
        var s = hud.S;
        var l = offers[i];
        int m = PricesOf(l.item).market;
        // The cast comes before the product so it is worked out in 64 bits: 10 units at
        // 300,000,000 make 3,000,000,000, more than an int holds.
        long total = (long)l.unitPrice * l.qty;
        // A server number above 0 marks a player's offer; the popup uses the same test to choose
        // who handles the purchase.
        bool server = l.serverId > 0;
        hud.CountMark(new GuiRect(t.X + 10, t.Y + 6, 70, 30), l.qty);
        var mark = new GuiRect(t.XMax - 44, t.Y + 6, 38, 38);
        bool ring = hud.HasIcon("ui_avatar_ring");
        if (ring)
        {
            hud.DrawIcon(new GuiRect(mark.X + 6, mark.Y + 6, 26, 26), "cat");
            hud.DrawIcon(mark, "ui_avatar_ring", server ? ServerGold : null);
        }
        ItemWash(new GuiRect(t.X + 22, t.Y + 30, t.Width - 44, t.Height - 98), l.item);
        hud.DrawIcon(new GuiRect(t.X + 34, t.Y + 34, t.Width - 68, t.Height - 106), hud.ItemIcon(l.item));
        hud.TileName(new GuiRect(t.X + 6, t.YMax - 72, t.Width - 12, 30), Name(l.item));
        hud.PriceChip(new GuiRect(t.X + 22, t.YMax - 42, t.Width - 44, 32), "cookie", l.unitPrice, VsMarket(l.unitPrice, m));
                // The seller's mark lies inside the tile, so it is tested first; the other way
                // round the tile's tooltip would always win.
                if (ring && Over(mark))
            hud.tip = sellerTip.Get((server, l.seller), static k => k.server ? "Lo vende " + k.seller + ", jugador de la prueba" : "Lo vende un comerciante del barrio");
        else if (Over(t))
            hud.tip = buyTip.Get((Name(l.item), l.qty, l.unitPrice, m), static k => k.name + " ×" + N(k.qty) + " · " + N(k.price) + " c/u (mercado " + N(k.market) + ")");
        // The cart lies 6 units below the tile, outside t, so it needs a hover test and tooltip of
        // its own.
        var cart = new GuiRect(t.X, t.YMax + 6, t.Width, 46);
        string? tip = Over(cart)
            ? cartTip.Get((Name(l.item), l.qty, total, server ? l.seller : null),
                static k => "Comprar " + k.name + " ×" + N(k.qty) + " por " + N(k.total) + (k.seller is null ? "" : " a " + k.seller))
            : null;
        // The button shows the price of the whole lot but is enabled by the price of one unit,
        // since the popup starts at one: for 10 units at 5 it reads 50 and can be pressed with 5
        // cookies.
        if (hud.CartWide(cart, total, tip, s.cookies >= l.unitPrice))
        {
            // Nothing is bought here; setting the listing is what gives the popup something to
            // show.
            marketPurchase = l;
            buyUnits = 1;
        }
    }

    // ---------------------------------------------------------------- the purchase popup

    public const float PopupW = 420, PopupH = 440;
    readonly Kept<(int units, long total)> buyButtonTip = new();

    /// <summary>
    /// Draws the popup for the chosen listing and carries out its purchase. It must be called only
    /// while marketPurchase is set, as the listing is used without a null check.
    /// </summary>
    void MarketPurchasePopup(GuiSystem gui)
    {
        var hud = Hud;
        var s = hud.S;
        var online = Client;
        var l = marketPurchase!;
        // the client makes new objects on every fetch: the popup follows its listing by the server's number
        if (l.serverId > 0 && !buying && online is not null)
        {
            var offered = online.MarketOffers;
            for (int i = 0; i < offered.Count; i++)
                if (offered[i].serverId == l.serverId)
                {
                    l = offered[i];
                    break;
                }
            // When no offer has the number any more, the old object stays and the reference test
            // below reports it as gone, so the popup can still draw its name and picture.
            marketPurchase = l;
        }
        // A listing can be bought only while it has units and its own source still holds that
        // object: the client's offers for a server number, the state's offers otherwise.
        bool available = l.qty > 0 && (l.serverId > 0 ? online is not null && Holds(online.MarketOffers, l) : Holds(s.market.offers, l));

        var panel = new GuiRect(hud.vw / 2 - PopupW / 2, hud.vh / 2 - PopupH / 2, PopupW, PopupH);
        // a soft shadow lifts the popup off the stall behind it
        Hud.MockBox(new GuiRect(panel.X + 8, panel.Y + 12, panel.Width, panel.Height), Shadow, null, 0, 22);
        var p = hud.WindowPanel(panel);
        hud.Anchor("market.popup", p);
        if (hud.CloseButton(new GuiRect(p.XMax - 58, p.Y + 38, 42, 42), "Cerrar (Esc)"))
        {
            // Clearing the listing closes the popup; the method returns at once so no later button
            // of this pass can act on it.
            marketPurchase = null;
            return;
        }
        gui.Label(new GuiRect(p.X + 24, p.Y + 38, p.Width - 90, 36), "Comprar", hud.title);
        ItemWash(new GuiRect(p.Center.X - 66, p.Y + 82, 132, 118), l.item);
        hud.DrawIcon(new GuiRect(p.Center.X - 60, p.Y + 84, 120, 120), hud.ItemIcon(l.item), available ? null : Faded);
        hud.CentredText(new GuiRect(p.X + 24, p.Y + 204, p.Width - 48, 30), Name(l.item), hud.KitLabel(HudType.Heading, hud.BoldFont, TextAnchor.MiddleCenter));

        // The inner Max keeps the upper bound at 1 or more when the listing has no units left,
        // because Math.Clamp throws if its maximum is below its minimum.
        buyUnits = Math.Clamp(buyUnits, 1, Math.Max(1, l.qty));
        float ry = p.Y + 242;
        // The number changes in the middle of the pass, so what follows already uses it: pressing
        // minus at 3 draws 2 and a total for 2 at once.
        if (hud.IconButton(new GuiRect(p.X + 26, ry, 44, 44), "minus", "Una unidad menos", false, available && !buying && buyUnits > 1)) buyUnits--;
        var units = new GuiRect(p.X + 78, ry, 96, 44);
        hud.Anchor("market.buy.quantity", units);
        hud.CentredText(units, hud.Numbers.Whole(buyUnits), hud.KitLabel(HudType.Heading, hud.BoldFont, TextAnchor.MiddleCenter));
        if (hud.IconButton(new GuiRect(p.X + 182, ry, 44, 44), "plus", "Una unidad más", false, available && !buying && buyUnits < l.qty)) buyUnits++;
        if (hud.KitButton(new GuiRect(p.X + 244, ry, 150, 44), null, "Máx", "Todas las unidades disponibles", available && !buying)) buyUnits = Math.Max(1, l.qty);

        // Worked out after all three quantity buttons, so the price shown, the cookie check and
        // the purchase agree on the same number of units.
        long total = (long)buyUnits * l.unitPrice;
        hud.PriceChip(new GuiRect(p.Center.X - 110, ry + 54, 220, 42), "cookie", total);
        if (!available)
            hud.CentredText(new GuiRect(p.X + 24, ry + 96, p.Width - 48, 24), "Ese anuncio ya no está", hud.KitLabel(HudType.Caption, hud.BoldFont, TextAnchor.MiddleCenter));

        var button = new GuiRect(p.X + 26, p.YMax - 76, p.Width - 52, 56);
        hud.Anchor("market.buy", button);
        string tip = buyButtonTip.Get((buyUnits, total), static k => "Comprar " + N(k.units) + " por " + N(k.total) + " cookies");
        // This line draws the button on each pass; the code below runs only on a press, which
        // needs a present listing, no purchase under way and cookies for the full total.
        if (!hud.KitButton(button, "act_cart", buying ? "Comprando…" : "Comprar", tip, available && !buying && s.cookies >= total, "ui_button_primary")) return;
        if (l.serverId <= 0)
        {
            // The local backend answers at once. Its message is toasted either way, but the popup
            // closes only on success, so after a refusal the player can change the number and try
            // again.
            var r = Game.Backend.BuyListing(l.id ?? "", buyUnits);
            hud.Toast(r.message, hud.ItemIcon(l.item));
            if (r.ok) marketPurchase = null;
            return;
        }
        if (online is not null) BuyOnline(online, l, buyUnits);
    }

    // apart, so the pass that only draws the popup makes no closure
    void BuyOnline(IMarketClient online, Listing l, int units)
    {
        // Set before the call, so that a client answering immediately leaves it false; set
        // afterwards, it would stay true and keep the popup's buttons disabled.
        buying = true;
        online.BuyListing(l, units, error =>
        {
            // Released first, on success and failure alike, so the popup's buttons work again.
            buying = false;
            if (error is not null)
            {
                // marketPurchase is left alone on an error, so an open popup stays open for
                // another try.
                Hud.Toast(error, "warning");
                return;
            }
            Hud.Toast("Comprado a " + l.seller + ": llega en un momento", Hud.ItemIcon(l.item));
            marketPurchase = null;
        });
    }

    // ---------------------------------------------------------------- the sell tab

    public const float FormW = 330, FormH = 420;
    readonly List<(string key, int count)> sellable = [];
    (int version, long bag, int filter, RulesData? rules, GameState? state) sellableFor = (-1, 0, 0, null, null);

    /// <summary>The bag's tradeable keys the filter shows: materials, consumables, tools, others, then by name.</summary>
    public List<(string key, int count)> SellableItems()
    {
        var hud = Hud;
        // The bag's signature and the filter join the version, rules and state in the key, so a
        // change in any of them rebuilds and sorts the list again; otherwise the kept list is
        // returned.
        var key = (hud.StateVersion, hud.BagSignature(), marketFilter, hud.R, hud.S);
        if (sellableFor.Equals(key)) return sellable;
        sellableFor = key;
        sellable.Clear();
        var r = hud.R;
        foreach (var (item, count) in hud.S.inventory)
            if (count > 0 && Market.Tradeable(r, item) && MarketShows(item)) sellable.Add((item, count));
        // The comparison delegate is made on the first sort and reused, since passing the method
        // directly would make a new one each time.
        sellable.Sort(bySellOrder ??= BySellOrder);
        return sellable;
    }

    Comparison<(string key, int count)>? bySellOrder;

    int BySellOrder((string key, int count) a, (string key, int count) b)
    {
        // The kind's number decides first; only keys of the same kind are ordered by display name,
        // in the current culture's order.
        int c = MarketKind(a.key).CompareTo(MarketKind(b.key));
        return c != 0 ? c : string.Compare(Name(a.key), Name(b.key), StringComparison.CurrentCulture);
    }

    /// <summary>The most units one listing of the key may hold with a count in the bag: 10, the rules' limit and the bag.</summary>
    public int MaxSellUnits(int inBag) => Math.Max(1, Math.Min(Math.Min(Market.UnitsCap, Hud.R.market.maxListingUnits), inBag));

    /// <summary>The sell form's price step: a twentieth of the market price, halves to even, never below 1.</summary>
    public static int PriceStep(int market) => Math.Max(1, (int)Math.Round(market * 0.05, MidpointRounding.ToEven));

    /// <summary>How soon a price sells against the market's.</summary>
    public static string Speed(int price, int market) =>
        price <= market ? "se venderá pronto" : price <= 1.4 * market ? "tardará un poco" : "tardará, está caro";

    readonly Kept<(string name, int count, int market)> sellTip = new();
    readonly Kept<(string name, int value, int market, double factor)> sellIconTip = new();
    readonly Kept<int> formTitle = new();
    readonly Kept<int> moreTip = new();
    readonly Kept<(int market, int lo, int hi, string speed)> priceTip = new();
    readonly Kept<(string name, int qty, int price)> publishTip = new();

    /// <summary>
    /// Draws the sell grid on the left and the form on the right. The grid comes first, so a tile
    /// pressed in this pass is already the form's item below.
    /// </summary>
    void MarketSell(GuiSystem gui, GuiRect area)
    {
        var hud = Hud;
        var s = hud.S;
        var r = hud.R;
        var items = SellableItems();
        MarketGrid(gui, new GuiRect(area.X, area.Y, area.Width - FormW - 20, area.Height), items.Count, 0, drawSell, SellTile);

        float fx = area.XMax - FormW, fy = area.Y, fh = MathF.Min(area.Height, FormH);
        var form = hud.InfoPanel(new GuiRect(fx, fy, FormW, fh));
        int mine = s.market.mine.Count;
        hud.CentredText(new GuiRect(fx + 18, fy + 8, 294, 30), formTitle.Get(mine, static k => "Anuncios " + N(k) + "/3"),
            hud.KitLabel(HudType.Heading, hud.BoldFont, TextAnchor.MiddleCenter));
        // A chosen item that has run out counts as no choice: the form shows its empty look, but
        // sellItem is kept and the form returns if the bag gets more.
        int c = sellItem is null ? 0 : Bag.Count(s, sellItem);
        if (sellItem is null || c <= 0)
        {
            if (hud.HasIcon("mk_sell")) hud.DrawIcon(new GuiRect(fx + 105, fy + fh / 2 - 60, 120, 120), "mk_sell", Faded);
            if (form.Contains(hud.HudMouse)) hud.tip = "Elige qué vender";
            return;
        }
        string item = sellItem;
        var (m, lo, hi, baseValue) = PricesOf(item);
        // The bag and the market may have changed since the last pass, so quantity and price are
        // brought back into range before anything uses them: with 8 chosen and only 3 left in the
        // bag, the quantity drops to at most 3.
        int maxUnits = MaxSellUnits(c);
        sellQty = Math.Clamp(sellQty, 1, maxUnits);
        sellPrice = Math.Clamp(sellPrice, lo, hi);
        string name = Name(item);

        var icon = new GuiRect(fx + 105, fy + 42, 120, 120);
        ItemWash(new GuiRect(fx + 99, fy + 40, 132, 118), item);
        hud.DrawIcon(icon, hud.ItemIcon(item));
        if (icon.Contains(hud.HudMouse))
            hud.tip = sellIconTip.Get((name, baseValue, m, Market.Factor(s, item)),
                static k => k.name + " · valor base " + N(k.value) + " · mercado " + N(k.market) + " (" + Pct(k.factor) + ")");

        float qy = fy + 176;
        if (hud.IconButton(new GuiRect(fx + 24, qy, 46, 46), "minus", "Uno menos", false, sellQty > 1)) sellQty--;
        hud.CentredText(new GuiRect(fx + 76, qy, 178, 46), CountText(sellQty), HudType.Style(hud, TextRole.Number, TextAnchor.MiddleCenter));
        // The tooltip is an argument and so is asked for on each pass, hovered or not; it is made
        // again only when the limit changes.
        if (hud.IconButton(new GuiRect(fx + 260, qy, 46, 46), "plus", moreTip.Get(maxUnits, static k => "Uno más (máximo " + N(k) + ")"), false, sellQty < maxUnits))
            sellQty++;

        // At a market price of 200 the step is 10; at 8 the twentieth is 0.4, which rounds to 0
        // and is raised to 1, so the buttons always move the price.
        int step = PriceStep(m);
        float py = qy + 58;
        // The last step is cut at the lower bound: from 47 with a step of 5 and a bound of 45 the
        // price becomes 45, not 42.
        if (hud.IconButton(new GuiRect(fx + 24, py, 46, 46), "minus", "Más barato: se vende antes", false, sellPrice > lo))
            sellPrice = Math.Max(lo, sellPrice - step);
        var chip = new GuiRect(fx + 78, py + 5, 174, 36);
        hud.Anchor("market.sell.price", chip);
        hud.PriceChip(chip, "cookie", sellPrice, VsMarket(sellPrice, m));
        if (chip.Contains(hud.HudMouse))
        {
            hud.tip = priceTip.Get((m, lo, hi, Speed(sellPrice, m)),
                static k => "Precio por unidad (mercado " + N(k.market) + ", de " + N(k.lo) + " a " + N(k.hi) + "): " + k.speed);
        }
        if (hud.IconButton(new GuiRect(fx + 260, py, 46, 46), "plus", "Más caro: tarda más en venderse", false, sellPrice < hi))
            sellPrice = Math.Min(hi, sellPrice + step);

        var publish = new GuiRect(fx + 24, py + 62, 282, 56);
        hud.Anchor("market.publish", publish);
        // Publishing needs a free place under the smaller of the rules' limit and the fixed cap.
        bool room = mine < Math.Min(r.market.maxPlayerListings, Market.ListingsCap);
        string tip = publishTip.Get((name, sellQty, sellPrice), static k => "Publicar el anuncio: " + k.name + " ×" + N(k.qty) + " a " + N(k.price) + " c/u, sin comisión");
        // The button's label is the whole lot's price, but the backend is given the price per
        // unit. Its message is toasted whether or not it accepts, and the next pass clamps the
        // form to what the bag then holds.
        if (hud.KitButton(publish, hud.HasIcon("mk_sell") ? "mk_sell" : "sell", hud.Numbers.Whole((long)sellQty * sellPrice), tip, room, "ui_button_primary"))
            hud.Toast(Game.Backend.MarketList(item, sellQty, sellPrice).message, hud.ItemIcon(item));
    }

    readonly Dictionary<int, string> counts = [];

    string CountText(int n)
    {
        if (!counts.TryGetValue(n, out var t))
        {
            if (counts.Count > 512) counts.Clear();
            counts[n] = t = "×" + HudNumbers.FormatWhole(n);
        }
        return t;
    }

    /// <summary>
    /// Draws one sellable key and makes it the form's item when pressed; i must index sellable as
    /// SellableItems last filled it.
    /// </summary>
    void SellTileAt(int i, GuiRect t)
    {
        var hud = Hud;
        var gui = GuiSystem.Current!;
        var (key, count) = sellable[i];
        // Drawn first, so the selected look lies behind the badge, picture and price.
        if (string.Equals(key, sellItem, StringComparison.Ordinal)) hud.PieceTile(t, true, false);
        hud.NumberBadge(new GuiRect(t.XMax - 40, t.Y + 6, 34, 34), count);
        ItemWash(new GuiRect(t.X + 22, t.Y + 24, t.Width - 44, t.Height - 92), key);
        hud.DrawIcon(new GuiRect(t.X + 34, t.Y + 28, t.Width - 68, t.Height - 100), hud.ItemIcon(key));
        hud.TileName(new GuiRect(t.X + 6, t.YMax - 72, t.Width - 12, 30), Name(key));
        int m = PricesOf(key).market;
        hud.PriceChip(new GuiRect(t.X + 22, t.YMax - 42, t.Width - 44, 32), "cookie", m);
        if (Over(t))
            hud.tip = sellTip.Get((Name(key), count, m), static k => k.name + " ×" + N(k.count) + " · mercado " + N(k.market));
        // The whole tile is one unseen button. A press on the item already chosen is ignored,
        // which keeps the quantity and price the player has set; a new item starts at one unit and
        // the market price.
        if (gui.Button(t, null, Invisible) && !string.Equals(key, sellItem, StringComparison.Ordinal))
        {
            sellItem = key;
            sellQty = 1;
            sellPrice = m;
        }
    }

    // ---------------------------------------------------------------- the own listings

    readonly List<Listing> mineShown = [];
    readonly Kept<int> soldTip = new();
    readonly Kept<(string name, int qty, int price, int market, double age)> mineTip = new();
    readonly Dictionary<double, string> ages = [];

    /// <summary>
    /// Keeps one text per age; this works with a double as the key because the caller rounds to
    /// tenths, so the same few values come back.
    /// </summary>
    string AgeText(double hours)
    {
        if (!ages.TryGetValue(hours, out var t))
        {
            if (ages.Count > 512) ages.Clear();
            ages[hours] = t = HudNumbers.FormatNumber(hours, "0.0") + " h";
        }
        return t;
    }

    void MarketMine(GuiSystem gui, GuiRect area)
    {
        var hud = Hud;
        var s = hud.S;
        var chip = new GuiRect(area.XMax - 120, area.Y - 2, 110, 34);
        hud.PriceChip(chip, "check", s.market.sold);
        if (chip.Contains(hud.HudMouse)) hud.tip = soldTip.Get(s.market.sold, static k => "Vendidos hasta ahora: " + N(k));
        // a copy: a withdrawal changes the state's list while the grid draws
        mineShown.Clear();
        // MineTileAt indexes this copy, so its indexes stay valid for the rest of the grid even
        // after a listing is withdrawn.
        mineShown.AddRange(s.market.mine);
        if (mineShown.Count == 0)
        {
            if (hud.HasIcon("mk_mine")) hud.DrawIcon(new GuiRect(area.Center.X - 70, area.Y + 60, 140, 140), "mk_mine", Faded);
            return;
        }
        MarketGrid(gui, new GuiRect(area.X, area.Y + 40, area.Width, area.Height - 40), mineShown.Count, 0, drawMine, MineTile);
    }

    void MineTileAt(int i, GuiRect t)
    {
        var hud = Hud;
        var s = hud.S;
        var l = mineShown[i];
        int m = PricesOf(l.item).market;
        bool server = l.serverId > 0;
                hud.CountMark(new GuiRect(t.X + 10, t.Y + 6, 70, 30), l.qty);
        var close = new GuiRect(t.XMax - 40, t.Y + 6, 34, 34);
        // A pending listing gets a plain disc with a faded cross in place of the real close
        // button, so there is nothing to press.
        if (l.pending)
        {
            // on its way to or from the server: it cannot be withdrawn now
            hud.RoundDisc(close, Hud.Accent.Strawberry, false, false, false);
            float x = close.Width * 0.62f;
            hud.DrawIcon(new GuiRect(close.Center.X - x / 2, close.Center.Y - x / 2, x, x), hud.HasIcon("cross") ? "cross" : "act_close", Faded);
            if (Over(close)) hud.tip = "Retirar el anuncio";
        }
        else if (hud.CloseButton(close, "Retirar el anuncio"))
        {
            hud.Toast(Game.Backend.MarketCancel(l.id ?? "").message);
            // The rest of the tile is skipped for this pass, since the listing may no longer exist
            // after the call.
            return;
        }
        var mark = new GuiRect(t.X + 8, t.Y + 40, 30, 30);
        // Pending is tested before the server number, so a listing in transit shows the clock even
        // when it already has a number.
        if (l.pending) hud.DrawIcon(mark, "clock");
        else if (server && hud.HasIcon("ui_avatar_ring"))
        {
            hud.DrawIcon(new GuiRect(mark.X + 5, mark.Y + 5, 20, 20), "friends");
            hud.DrawIcon(mark, "ui_avatar_ring", ServerGold);
        }
        ItemWash(new GuiRect(t.X + 40, t.Y + 34, t.Width - 80, t.Height - 134), l.item);
        hud.DrawIcon(new GuiRect(t.X + 40, t.Y + 36, t.Width - 80, t.Height - 134), hud.ItemIcon(l.item));
        hud.TileName(new GuiRect(t.X + 6, t.YMax - 106, t.Width - 12, 30), Name(l.item));
        hud.PriceChip(new GuiRect(t.X + 22, t.YMax - 76, t.Width - 44, 32), "cookie", l.unitPrice, VsMarket(l.unitPrice, m));
        // Rounded to a tenth of a game hour and never negative: listed at 88 and seen at 100.26,
        // the age is 12.3. The rounding also lets the kept texts last until the tenth changes.
        double age = Math.Max(0, Math.Round(s.gameHours - l.listedAt, 1, MidpointRounding.ToEven));
        string ageText = AgeText(age);
        hud.TextChip(new GuiRect(t.X + 34, t.YMax - 40, t.Width - 68, 30), "clock", ageText);
        // The mark lies inside the tile and is tested first; the close button is left out of the
        // tile's test so that its own tooltip is not overwritten.
        if (Over(mark))
            hud.tip = l.pending ? "Un momento: va al mercado de jugadores (o se está retirando)"
                : server ? "En el mercado de jugadores: solo lo compra otro jugador" : "En el mercado del barrio";
        else if (Over(t) && !Over(close))
            hud.tip = mineTip.Get((Name(l.item), l.qty, l.unitPrice, m, age), static k => k.name + " ×" + N(k.qty) + " · " + N(k.price)
                + " c/u (mercado " + N(k.market) + ") · publicado hace " + HudNumbers.FormatNumber(k.age, "0.0") + " h");
    }
}
