using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>What the market needs of the online account: its sign-in, the players' offers and their purchase.</summary>
public interface IMarketClient
{
    bool SignedIn { get; }
    /// <summary>The players' offers as last fetched; the client replaces the objects on every fetch.</summary>
    IReadOnlyList<Listing> MarketOffers { get; }
    /// <summary>Asks for fresh offers (the client fetches them at most every few seconds).</summary>
    void WantMarket();
    /// <summary>Buys units of a players' offer; done is called once with null on success, else with the reason.</summary>
    void BuyListing(Listing? offer, int units, Action<string?>? done);
}

/// <summary>
/// The players' market: three tabs (buy, sell, own listings) over a category filter and a scrolling grid of
/// tiles, and the purchase popup, which holds the window behind it still while it is open. The offers shown are
/// kept in a list made again only when the state, the filter or the online offers change, and the grid draws
/// only the rows in view, so a steady pass allocates nothing.
/// </summary>
public sealed partial class MarketWindow : FeatureWindow
{
    public override HudWindow Id => HudWindow.Market;

    /// <summary>0 buy, 1 sell, 2 own listings.</summary>
    public int marketTab;
    /// <summary>The row of <see cref="Hud.MarketFilters"/>; 0 shows everything, else the market kind shown.</summary>
    public int marketFilter;
    /// <summary>The grid's scroll, shared by the tabs and reset when the tab or the filter changes.</summary>
    public Vector2 marketScroll;
    /// <summary>The listing whose purchase popup is open.</summary>
    public Listing? marketPurchase;
    public int buyUnits = 1;
    /// <summary>A purchase on the server is under way.</summary>
    public bool buying;
    public string? sellItem;
    public int sellQty = 1, sellPrice;

    public const float TabW = 220, TabH = 70, TabPitch = 234, TabsW = 688;
    public const float FilterW = 132, FilterH = 50, FilterPitch = 144, FiltersW = 708;
    public const float TileGap = 16, ScrollBarW = 22, WheelStep = 30;
    public const float BuyTile = 170, BuyUnder = 52, SellTile = 150, MineTile = 190;
    static readonly Rgba FilterOn = new(1, 0.82f, 0.42f, 1), Shadow = new(0.24f, 0.14f, 0.22f, 0.28f);
    /// <summary>The wash behind a tile's item by its market kind: butter materials, peach food, mint tools, lilac the rest.</summary>
    static readonly Rgba[] KindWash = [Rgba.Clear, Wash(Hud.Accent.Butter), Wash(Hud.Accent.Peach), Wash(Hud.Accent.Mint), Wash(Hud.Accent.Lilac)];

    static Rgba Wash(Hud.Accent a) => Hud.AccentColors[(int)a].WithAlpha(0.55f);

    readonly Action<int, GuiRect> drawBuy, drawSell, drawMine;

    public MarketWindow()
    {
        drawBuy = BuyTileAt;
        drawSell = SellTileAt;
        drawMine = MineTileAt;
    }

    // ---------------------------------------------------------------- the online client

    IMarketClient? client;
    OnlineAccount? adaptedFor;
    OnlineMarket? adapter;

    /// <summary>The online client the market uses: the game's account, or one a test hands in; none without either.</summary>
    public IMarketClient? Client
    {
        get
        {
            if (client is not null) return client;
            var online = Game.Online;
            if (online is null) return null;
            if (!ReferenceEquals(adaptedFor, online))
            {
                adaptedFor = online;
                adapter = new OnlineMarket(online);
            }
            return adapter;
        }
        set => client = value;
    }

    sealed class OnlineMarket(OnlineAccount account) : IMarketClient
    {
        public bool SignedIn => account.SignedIn;
        public IReadOnlyList<Listing> MarketOffers => account.MarketOffers;
        public void WantMarket() => account.WantMarket();
        public void BuyListing(Listing? offer, int units, Action<string?>? done) => account.BuyListing(offer, units, done);
    }

    // ---------------------------------------------------------------- small queries

    /// <summary>1 a material, 2 a consumable, 3 a tool, 4 anything else (plans, furniture), tested in that order.</summary>
    public static int MarketKind(RulesData r, string? key)
    {
        if (r.Material(key) is not null) return 1;
        if (r.Consumable(key) is not null) return 2;
        if (key is not null && key.StartsWith(Bag.ToolPrefix, StringComparison.Ordinal)) return 3;
        return 4;
    }

    public int MarketKind(string? key) => MarketKind(Hud.R, key);

    /// <summary>Whether the category filter shows the key.</summary>
    public bool MarketShows(string? key) => marketFilter == 0 || marketFilter == MarketKind(key);

    /// <summary>−1 cheaper than the market, 1 dearer, 0 the same: the price chip's arrow.</summary>
    public static int VsMarket(long price, long market) => price < market ? -1 : price > market ? 1 : 0;

    /// <summary>A price factor as a signed whole percentage: 1.15 → "+15%", 0.9 → "-10%", 1 → "+0%".</summary>
    public static string Pct(double f) =>
        (f >= 1 ? "+" : "") + ((f - 1) * 100).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "%";

    /// <summary>The columns of a grid this wide: at least one, the right 22 units kept for the scroll bar.</summary>
    public static int Columns(float width, float tile) => Math.Max(1, (int)MathF.Floor((width - ScrollBarW + TileGap) / (tile + TileGap)));

    // ---------------------------------------------------------------- hooks

    /// <summary>The back action's first step: closes an open purchase popup and says so; otherwise changes nothing.</summary>
    public bool CloseMarketPurchase()
    {
        if (Hud.Window != HudWindow.Market || marketPurchase is null) return false;
        marketPurchase = null;
        return true;
    }

    /// <summary>Demo runner: the buy tab with the purchase popup of a listing at some units.</summary>
    internal void DemoMarketPurchase(Listing listing, int units)
    {
        marketTab = 0;
        marketPurchase = listing;
        buyUnits = units;
        Hud.Open(HudWindow.Market);
    }

    /// <summary>Demo runner: a tab with no popup; with an item, the sell form preset (the market price for a price of 0).</summary>
    internal void DemoMarket(int tab, string? item, int qty, int price)
    {
        SetTab(Math.Clamp(tab, 0, 2));
        marketPurchase = null;
        if (item is not null)
        {
            sellItem = item;
            sellQty = qty;
            sellPrice = price > 0 ? price : Market.Price(Hud.R, Hud.S, item);
        }
        Hud.Open(HudWindow.Market);
    }

    void SetTab(int tab)
    {
        if (tab != marketTab) marketScroll = default;
        marketTab = tab;
    }

    // ---------------------------------------------------------------- the window

    static readonly string[] TabAnchors = ["market.tab0", "market.tab1", "market.tab2"];
    /// <summary>The tabs' names where the kit has no tab art to carry the icon alone.</summary>
    static readonly string[] TabNames = ["Comprar", "Vender", "Mis anuncios"];

    /// <summary>A top tab: the kit's, else a paper tab with its icon and short name, the honey one while open.</summary>
    bool Tab(GuiSystem gui, GuiRect r, string icon, string name, string tip, bool on, int count)
    {
        var hud = Hud;
        if (hud.HasIcon("ui_top_tab")) return hud.TopTab(r, icon, tip, on, count);
        gui.Box(r, null, on ? hud.paperOn : hud.paperButton);
        hud.PillContent(r, icon, name, hud.KitLabel(HudType.Body, on ? hud.BoldFont : hud.BodyFont), 38, 10);
        if (r.Contains(hud.HudMouse)) hud.tip = tip;
        // on the corner, clear of the name
        if (count > 0) hud.NumberBadge(new GuiRect(r.XMax - 24, r.Y - 10, 32, 32), count);
        return gui.Button(r, null, Invisible);
    }

    public override void Draw(GuiSystem gui, GuiRect r)
    {
        var hud = Hud;
        hud.Styles();
        var e = gui.Event;
        var type = e.Type;
        // the popup is modal: the window behind it is drawn but takes no click, key or wheel
        bool held = marketPurchase is not null && e.IsInput;
        if (held) e.Type = EventType.Ignore;

        float x0 = r.X + (r.Width - TabsW) / 2;
        hud.Anchor("market.tabs", new GuiRect(x0, r.Y - 6, TabsW, TabH));
        hud.Anchor("market.sell", new GuiRect(x0 + TabPitch, r.Y - 6, TabW, TabH));
        int mine = hud.S.market.mine.Count;
        for (int i = 0; i < 3; i++)
        {
            var tab = new GuiRect(x0 + TabPitch * i, r.Y - 6, TabW, TabH);
            var row = Hud.MarketTabs[i];
            hud.Anchor(TabAnchors[i], tab);
            if (Tab(gui, tab, hud.HasIcon(row.Icon) ? row.Icon : row.Fallback, TabNames[i], row.Label, marketTab == i, i == 2 ? mine : 0) && marketTab != i)
                SetTab(i);
        }
        if (marketTab != 2) Filters(gui, r);
        if (marketTab == 0) Clock(r);

        float by = r.Y + 76 + (marketTab != 2 ? 62 : 0);
        var body = new GuiRect(r.X, by, r.Width, r.YMax - by);
        switch (marketTab)
        {
            case 0: MarketBuy(gui, body); break;
            case 1: MarketSell(gui, body); break;
            default: MarketMine(gui, body); break;
        }

        if (held) e.Type = type;
        if (marketPurchase is not null)
        {
            hud.tip = null;
            MarketPurchasePopup(gui);
        }
    }

    void Filters(GuiSystem gui, GuiRect r)
    {
        var hud = Hud;
        float fx = r.X + (r.Width - FiltersW) / 2, fy = r.Y + 76;
        for (int k = 0; k < Hud.MarketFilters.Count; k++)
        {
            var tile = new GuiRect(fx + FilterPitch * k, fy, FilterW, FilterH);
            bool on = k == marketFilter;
            if (!hud.KitFrame(tile, "ui_price", on ? FilterOn : null)) gui.Box(tile, null, on ? hud.paperOn : hud.paperButton);
            var row = Hud.MarketFilters[k];
            hud.DrawIcon(new GuiRect(tile.Center.X - 20, tile.Y + 5, 40, 40), hud.HasIcon(row.Icon) ? row.Icon : row.Fallback);
            if (tile.Contains(hud.HudMouse)) hud.tip = row.Label;
            if (gui.Button(tile, null, Invisible) && !on)
            {
                marketFilter = k;
                marketScroll = default;
            }
        }
    }

    double clockShown = double.NaN;
    string clockText = "", clockTip = "";

    void Clock(GuiRect r)
    {
        var hud = Hud;
        var s = hud.S;
        // a tenth of an hour is what the chip shows, so its texts change no more often than that
        double hours = Math.Max(0, Math.Round(s.market.nextRefreshAt - s.gameHours, 1, MidpointRounding.ToEven));
        if (hours != clockShown)
        {
            clockShown = hours;
            string n = HudNumbers.FormatNumber(hours, "0.0");
            clockText = n + " h";
            clockTip = "Anuncios nuevos en " + n + " h (bots en el greybox)";
        }
        var chip = new GuiRect(r.XMax - 110, r.Y + 84, 100, 34);
        hud.Anchor("market.clock", chip);
        hud.TextChip(chip, "clock", clockText);
        if (chip.Contains(hud.HudMouse)) hud.tip = clockTip;
    }

    // ---------------------------------------------------------------- the grid

    /// <summary>
    /// Tiles of a side in a grid that scrolls vertically by wheel and finger, with room below each for a control;
    /// only the rows in view are drawn, each tile's background and then its content by draw (content coordinates).
    /// A close button on a tile counts only inside the grid's visible part.
    /// </summary>
    void MarketGrid(GuiSystem gui, GuiRect area, int count, float under, Action<int, GuiRect> draw, float tile)
    {
        var hud = Hud;
        hud.AddUiRect(area);
        float rowH = tile + (under > 0 ? under + 6 : 0), pitchY = rowH + TileGap, pitchX = tile + TileGap;
        int cols = Columns(area.Width, tile);
        if (count > 0) hud.Anchor("market.first", new GuiRect(area.X, area.Y - marketScroll.Y, tile, tile));
        var e = gui.Event;
        if (e.Type == EventType.ScrollWheel && area.Contains(hud.HudMouse))
        {
            marketScroll.Y = MathF.Max(0, marketScroll.Y + e.Delta.Y * WheelStep);
            e.Use();
        }
        // a tile scrolled out of view is under the pointer in content units only: it shows no tooltip
        gridHover = area.Contains(hud.HudMouse);
        string? tipBefore = hud.tip;
        int rows = (count + cols - 1) / cols;
        var content = new GuiRect(0, 0, area.Width - ScrollBarW, MathF.Max(area.Height, pitchY * rows));
        var clip = hud.closeClip;
        var visible = gui.GuiToScreenRect(new GuiRect(area.X, area.Y, area.Width - ScrollBarW, area.Height));
        // behind the popup a finger does not scroll the grid either
        marketScroll = marketPurchase is null ? hud.BeginTouchScrollView(area, marketScroll, content) : gui.BeginScrollView(area, marketScroll, content);
        hud.closeClip = visible;
        int first = Math.Max(0, (int)(marketScroll.Y / pitchY));
        int last = Math.Min(rows - 1, (int)((marketScroll.Y + area.Height) / pitchY));
        for (int row = first; row <= last; row++)
            for (int col = 0; col < cols; col++)
            {
                int i = row * cols + col;
                if (i >= count) break;
                var t = new GuiRect(pitchX * col, pitchY * row, tile, tile);
                hud.PieceTile(t, false, false);
                draw(i, t);
            }
        hud.closeClip = clip;
        gui.EndScrollView();
        // nor do the chips and buttons of its tiles
        if (!gridHover) hud.tip = tipBefore;
        gridHover = false;
    }

    bool gridHover;

    /// <summary>The soft colour behind a tile's item, so the stall reads by its kinds at a glance.</summary>
    void ItemWash(GuiRect r, string? key) => Hud.MockBox(r, KindWash[Math.Clamp(MarketKind(key), 0, 4)], null, 0, 16);

    /// <summary>Whether the pointer is on a rect of a tile, within the grid's visible part.</summary>
    bool Over(GuiRect r) => gridHover && r.Contains(Hud.HudMouse);
}

// The market as the interface's facade calls it.
public sealed partial class Hud
{
    MarketWindow MarketView => Windows.Get<MarketWindow>();

    /// <summary>The back action asks this first: an open purchase popup closes before the window does.</summary>
    public bool CloseMarketPurchase() => Windows[HudWindow.Market] is MarketWindow m && m.CloseMarketPurchase();

    /// <summary>Demo runner: the market's buy tab with a listing's purchase popup.</summary>
    internal void DemoMarketPurchase(Listing listing, int units) => MarketView.DemoMarketPurchase(listing, units);

    /// <summary>Demo runner: the market on a tab; with an item, the sell form preset.</summary>
    internal void DemoMarket(int tab, string? item = null, int qty = 1, int price = 0) => MarketView.DemoMarket(tab, item, qty, price);

    /// <summary>A chip like the price chip with a text of its own instead of a number.</summary>
    public void TextChip(GuiRect r, string? icon, string text, bool enabled = true)
    {
        if (GuiSystem.Current is not { } gui) return;
        Styles();
        ChipFace(gui, r, icon, enabled);
        float h = r.Height, from = r.X + 0.22f * h + 0.74f * h, to = r.XMax - h * 0.2f;
        CentredText(new GuiRect(from, r.Y, MathF.Max(0, to - from), h), text,
            KitLabel(Math.Clamp((int)(h * 0.55f), HudType.Floor, HudType.Number), BoldFont, TextAnchor.MiddleCenter, enabled, false));
    }
}
