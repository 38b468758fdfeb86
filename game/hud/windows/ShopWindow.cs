using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The shop: card packs, food and drink, furniture, the real-money cookie offers (not on sale yet) and seasonal
/// wallpaper, one section per tab. Every purchase is one backend operation whose answer is toasted; packs open at
/// once, everything else goes to the bag. The tiled shop with the kit art, a plain list without it.
/// </summary>
public sealed class ShopWindow : FeatureWindow
{
    public override HudWindow Id => HudWindow.Shop;

    /// <summary>0 packs, 1 food and drink, 2 furniture, 3 cookies, 4 wallpaper.</summary>
    public int shopTab;
    public Vector2 shopScroll;

    public const float TileSide = 156, ColumnPitch = 172, RowPitch = 224, InsideRowPitch = 172;
    public const int Tabs = 5;
    public static readonly string[] PlainTabs = ["Sobres", "Consumibles", "Decoración", "Cookies", "Papel tapiz"];
    /// <summary>Fixed odds, as printed on the packs.</summary>
    public static readonly string[] Odds = ["88%", "10%", "1,9%", "0,1%"];
    public const string PackNote = ": cada uno trae un gato y a veces una herramienta o un plano";

    // what one grid tile draws: its price, its cart's tooltip and whether it can be bought
    delegate (long price, string? cart, bool enabled) TileDraw(int index, GuiRect tile);

    readonly TileDraw drawPack, drawFood, drawCookies, drawWallpaper, drawFurniture;
    readonly Action<int> buyPack, buyFood, buyCookies, buyWallpaper, buyFurniture;

    public ShopWindow()
    {
        drawPack = PackTile; drawFood = FoodTile; drawCookies = CookieTile; drawWallpaper = WallpaperTile; drawFurniture = FurnitureTile;
        buyPack = i => BuyPack(Hud.R.shop.packBundles[i].count);
        buyFood = i => BuyFood(i);
        buyCookies = i => Hud.Toast(Game.Backend.BuyCookies(i).message, "coins");
        buyWallpaper = i => BuyWallpaper(i);
        buyFurniture = i => BuyFurniture(i);
    }

    /// <summary>The grid's columns in an area this wide.</summary>
    public static int Columns(float width) => Math.Max(1, (int)MathF.Floor((width - 22 + 16) / ColumnPitch));

    // ---------------------------------------------------------------- what is for sale

    /// <summary>One food offer: the consumable and how many units.</summary>
    public readonly record struct FoodOffer(ConsumableDef food, int units, string cart, string? countTip);

    readonly List<FoodOffer> food = [];
    readonly List<WallpaperDef> papers = [];
    readonly List<string> paperCarts = [], packCarts = [];
    RulesData? offersFor;

    /// <summary>The consumables for sale in file order, each as one unit and then as ten.</summary>
    public IReadOnlyList<FoodOffer> FoodOffers { get { Offers(); return food; } }
    /// <summary>The wallpapers with a price, in file order.</summary>
    public IReadOnlyList<WallpaperDef> Wallpapers { get { Offers(); return papers; } }

    void Offers()
    {
        var r = Hud.R;
        if (ReferenceEquals(offersFor, r)) return;
        offersFor = r;
        food.Clear();
        foreach (var c in r.consumables)
        {
            if (c.shopCookies <= 0) continue;
            string name = c.name ?? c.id ?? "";
            food.Add(new FoodOffer(c, 1, "Comprar: " + name, null));
            food.Add(new FoodOffer(c, 10, "Comprar: " + name + " ×10", " ×10"));
        }
        papers.Clear();
        paperCarts.Clear();
        foreach (var w in r.wallpapers)
            if (w.cookies > 0)
            {
                papers.Add(w);
                paperCarts.Add("Comprar el papel " + (w.name ?? w.id));
            }
        packCarts.Clear();
        foreach (var b in r.shop.packBundles) packCarts.Add("Comprar " + Packs(b.count));
    }

    static string Packs(int count) => count == 1 ? "1 sobre" : count.ToString(CultureInfo.InvariantCulture) + " sobres";

    // ---------------------------------------------------------------- purchases

    /// <summary>Packs open through the pack scene when it can show them; otherwise they are bought here and the answer toasted.</summary>
    public void BuyPack(int count)
    {
        var hud = Hud;
        if (hud.OpenPacks is { } scene && scene(count)) return;
        var r = Game.Backend.BuyPacks(count);
        hud.Toast(r.message, "pack_open");
    }

    void BuyFood(int i)
    {
        var o = FoodOffers[i];
        Hud.Toast(Game.Backend.BuyItem(o.food.id!, o.units).message, Hud.ItemIcon(o.food.id));
    }

    void BuyWallpaper(int i) => Hud.Toast(Game.Backend.BuyWallpaperPack(Wallpapers[i].id!).message, "roller");

    void BuyFurniture(int i)
    {
        var hud = Hud;
        var item = hud.Panels.Get<DecorCatalogue>().DecorOfRoom(hud.Panels.Get<DecorTray>().Room)[i];
        hud.Toast(Game.Backend.BuyItem(item.id!, 1).message, hud.Panels.Get<DecorCatalogue>().FurnitureIcon(item));
    }

    /// <summary>Opens the shop on a tab.</summary>
    public void Demo(int tab)
    {
        shopTab = Math.Clamp(tab, 0, Tabs - 1);
        Hud.Open(HudWindow.Shop);
    }

    // ---------------------------------------------------------------- drawing

    public override void Draw(GuiSystem gui, GuiRect content)
    {
        Hud.Styles();
        if (Hud.HasKit) ShopKit(gui, content);
        else PlainShop(gui, content);
    }

    /// <summary>The tiled shop: the top tabs, then the section's grid 70 lower.</summary>
    public void ShopKit(GuiSystem gui, GuiRect r)
    {
        var hud = Hud;
        for (int i = 0; i < Tabs; i++)
        {
            var tab = new GuiRect(r.X + 158 * i, r.Y - 6, 150, 66);
            var row = Hud.ShopTabs[i];
            string icon = hud.HasIcon(row.Icon) ? row.Icon : row.Fallback;
            hud.Anchor(TabAnchors[i], tab);
            if (hud.TopTab(tab, icon, row.Label, shopTab == i, 0) && shopTab != i)
            {
                shopTab = i;
                shopScroll = default;
            }
        }
        var area = new GuiRect(r.X, r.Y + 70, r.Width, r.Height - 70);
        var packs = hud.R.shop.packBundles;
        switch (shopTab)
        {
            case 0:
                OddsStrip(gui, area);
                ShopGrid(gui, new GuiRect(area.X, area.Y + 50, area.Width, area.Height - 50), packs.Count, drawPack, buyPack, false);
                break;
            case 1:
                ShopGrid(gui, area, FoodOffers.Count, drawFood, buyFood, false);
                break;
            case 2:
                DecorShopTab(gui, area);
                break;
            case 3:
                ShopGrid(gui, area, hud.R.shop.cookieOffers.Count, drawCookies, buyCookies, true);
                break;
            default:
                ShopGrid(gui, area, Wallpapers.Count, drawWallpaper, buyWallpaper, false);
                break;
        }
    }

    static readonly string[] TabAnchors = ["shop.tab0", "shop.tab1", "shop.tab2", "shop.tab3", "shop.tab4"];
    static readonly string[] OddsTips = MakeOddsTips();

    static string[] MakeOddsTips()
    {
        var tips = new string[4];
        for (int j = 0; j < 4; j++) tips[j] = Tobrisca.Core.Packs.RarityLabel((Rarity)j) + ": " + Odds[j];
        return tips;
    }

    void OddsStrip(GuiSystem gui, GuiRect area)
    {
        var hud = Hud;
        for (int j = 0; j < 4; j++)
        {
            var chip = new GuiRect(area.X + 138 * j, area.Y, 130, 36);
            var c = Palette.ForRarity((Rarity)j);
            var tint = new Rgba(1 + (c.R - 1) * 0.45f, 1 + (c.G - 1) * 0.45f, 1 + (c.B - 1) * 0.45f, 1);
            if (!hud.KitFrame(chip, "ui_price", tint)) Hud.MockBox(chip, tint, Hud.Ink, 2, 18);
            gui.Label(chip, Odds[j], HudType.Style(hud, TextRole.Number, TextAnchor.MiddleCenter));
            if (chip.Contains(hud.HudMouse)) hud.tip = OddsTips[j];
        }
    }

    /// <summary>
    /// The product grid: tiles 156 square, 172 apart, in a scroll view over the area that the wheel and a finger
    /// scroll; below each tile its price and cart, unless the tiles hold their own buttons. Only rows in view are drawn.
    /// </summary>
    /// <summary>
    /// How much larger than their standard size the tiles of a grid are drawn: as large as lets them all show at
    /// once in the area, up to 1.6 times, so a short list fills its window instead of sitting in a corner.
    /// </summary>
    public static float GridScale(float width, float height, int count, bool inside)
    {
        if (count <= 0 || inside) return 1;
        float pitch = RowPitch;
        for (float s = 1.6f; s > 1; s -= 0.1f)
        {
            int cols = Math.Max(1, (int)MathF.Floor((width - 22 + 16 * s) / (ColumnPitch * s)));
            int rows = (count + cols - 1) / cols;
            if (rows * pitch * s <= height) return s;
        }
        return 1;
    }

    /// <summary>The grid last drawn: its area, its tile count and whether its tiles hold their own buttons.</summary>
    (GuiRect area, int count, bool inside) lastGrid;

    static int GridColumns(float width, float g) => Math.Max(1, (int)MathF.Floor((width - 22 + 16 * g) / (ColumnPitch * g)));

    /// <summary>The cart button of the i-th tile of the grid last drawn, on the canvas, unscrolled (tests press it).</summary>
    internal GuiRect CartRect(int i)
    {
        var (area, count, inside) = lastGrid;
        float g = GridScale(area.Width, area.Height, count, inside);
        int cols = GridColumns(area.Width, g);
        float side = TileSide * g;
        float x = area.X + i % cols * ColumnPitch * g, y = area.Y + i / cols * RowPitch * g;
        return new GuiRect(x + side - 46, y + side + 6, 46, 46);
    }

    void ShopGrid(GuiSystem gui, GuiRect area, int count, TileDraw draw, Action<int> buy, bool inside)
    {
        var hud = Hud;
        hud.AddUiRect(area);
        lastGrid = (area, count, inside);
        float g = GridScale(area.Width, area.Height, count, inside);
        int cols = GridColumns(area.Width, g);
        float pitch = (inside ? InsideRowPitch : RowPitch) * g;
        int rows = (count + cols - 1) / cols;
        var e = gui.Event;
        if (e.Type == EventType.ScrollWheel && area.Contains(hud.HudMouse))
        {
            shopScroll.Y = MathF.Max(0, shopScroll.Y + 30 * e.Delta.Y);
            e.Use();
        }
        shopScroll = hud.BeginTouchScrollView(area, shopScroll, new GuiRect(0, 0, area.Width - 22, MathF.Max(area.Height, pitch * rows)));
        int first = Math.Max(0, (int)(shopScroll.Y / pitch));
        int last = Math.Min(rows - 1, (int)((shopScroll.Y + area.Height) / pitch));
        double cookies = hud.S.cookies;
        for (int row = first; row <= last; row++)
            for (int col = 0; col < cols; col++)
            {
                int i = row * cols + col;
                if (i >= count) break;
                float x = col * ColumnPitch * g, y = row * pitch;
                var tile = new GuiRect(x, y, TileSide * g, TileSide * g);
                hud.PieceTile(tile, false, false);
                var (price, cart, enabled) = draw(i, tile);
                if (inside) continue;
                float side = TileSide * g, chipY = y + side + 10;
                hud.PriceChip(new GuiRect(x, chipY, side - 52, 38), "cookie", price, 0, enabled);
                if (hud.CartButton(new GuiRect(x + side - 46, chipY - 4, 46, 46), cart, enabled && cookies >= price)) buy(i);
            }
        gui.EndScrollView();
    }

    (long, string?, bool) PackTile(int i, GuiRect t)
    {
        var hud = Hud;
        var b = hud.R.shop.packBundles[i];
        hud.CountMark(new GuiRect(t.X + 10, t.Y + 6, 60, 30), b.count);
        hud.DrawIcon(new GuiRect(t.X + 24, t.Y + 30, t.Width - 48, t.Height - 48), "pack_open");
        if (t.Contains(hud.HudMouse)) hud.tip = PackTip(b.count);
        Offers();
        return (b.cookies, packCarts[i], true);
    }

    readonly Dictionary<int, string> packTips = [];

    string PackTip(int count)
    {
        if (!packTips.TryGetValue(count, out var s)) packTips[count] = s = Packs(count) + PackNote;
        return s;
    }

    (long, string?, bool) FoodTile(int i, GuiRect t)
    {
        var hud = Hud;
        var o = FoodOffers[i];
        if (o.units > 1) hud.CountMark(new GuiRect(t.X + 10, t.Y + 6, 60, 30), o.units);
        hud.DrawIcon(new GuiRect(t.X + 30, t.Y + 28, t.Width - 60, t.Height - 70), hud.ItemIcon(o.food.id));
        hud.TileName(new GuiRect(t.X + 6, t.YMax - 42, t.Width - 12, 34), o.food.name ?? o.food.id);
        int n = Bag.Count(hud.S, o.food.id);
        if (n > 0) hud.NumberBadge(new GuiRect(t.X + t.Width - 36, t.Y + 6, 30, 30), n);
        if (t.Contains(hud.HudMouse)) hud.tip = (o.food.name ?? o.food.id) + o.countTip + " · en el bolso: " + HudNumbers.FormatWhole(n);
        return ((long)o.units * o.food.shopCookies, o.cart, true);
    }

    (long, string?, bool) CookieTile(int i, GuiRect t)
    {
        var hud = Hud;
        var gui = GuiSystem.Current!;
        var offer = hud.R.shop.cookieOffers[i];
        hud.DrawIcon(new GuiRect(t.X + 38, t.Y + 8, t.Width - 76, 62), "coins");
        hud.DrawIcon(new GuiRect(t.X + 12, t.Y + 72, 28, 28), "cookie");
        gui.Label(new GuiRect(t.X + 42, t.Y + 66, t.Width - 48, 38), hud.Numbers.Whole(offer.cookies), HudType.Style(hud, TextRole.Number, TextAnchor.MiddleCenter));
        var (price, tip) = CookieTexts(offer);
        if (hud.KitButton(new GuiRect(t.X + 10, t.Y + t.Height - 46, t.Width - 20, 36), "act_cart", price, tip, true, "ui_button_primary"))
            buyCookies(i);
        return (0, null, true);
    }

    readonly Dictionary<(int, double), (string, string)> cookieTexts = [];

    (string price, string tip) CookieTexts(CookieOffer offer)
    {
        if (!cookieTexts.TryGetValue((offer.cookies, offer.usd), out var t))
            cookieTexts[(offer.cookies, offer.usd)] = t = (HudNumbers.FormatNumber(offer.usd, "0.00") + " $", HudNumbers.FormatWhole(offer.cookies) + " cookies, llegan con Steam");
        return t;
    }

    (long, string?, bool) WallpaperTile(int i, GuiRect t)
    {
        var hud = Hud;
        var w = Wallpapers[i];
        bool owned = w.id is not null && hud.S.wallpapers.Contains(w.id);
        var swatch = new GuiRect(t.X + 18, t.Y + 18, t.Width - 36, t.Height - 36);
        if (Swatch(w.pattern) is { } tex)
        {
            Hud.DrawArtwork(swatch, tex);
            Hud.MockBox(swatch, Rgba.Clear, Hud.Ink, 2, 6);
        }
        else hud.DrawIcon(swatch, "tab_wallpaper");
        if (owned && hud.HasIcon("check")) hud.DrawIcon(new GuiRect(t.X + t.Width - 40, t.Y + 6, 34, 34), "check");
        if (t.Contains(hud.HudMouse))
            hud.tip = "Papel tapiz: " + w.name + (string.IsNullOrEmpty(w.season) ? "" : " · " + w.season) + (owned ? " · ya es tuyo" : "");
        return (w.cookies, owned ? "Ya es tuyo" : paperCarts[i], !owned);
    }

    readonly Dictionary<string, GuiTexture?> swatches = new(StringComparer.Ordinal);

    /// <summary>A wall pattern as the interface shows it: its texture repeated one and a half times across and down.</summary>
    GuiTexture? Swatch(string? pattern)
    {
        if (string.IsNullOrEmpty(pattern)) return null;
        if (swatches.TryGetValue(pattern, out var known)) return known;
        GuiTexture? made = null;
        if (Game.Palette?.WallSwatch(pattern) is { Width: > 0, Height: > 0 } src)
        {
            const int side = 96;
            made = new GuiTexture(side, side, "swatch " + pattern) { Filter = GuiTextureFilter.Bilinear };
            for (int y = 0; y < side; y++)
                for (int x = 0; x < side; x++)
                {
                    int sx = (int)(x * 1.5f * src.Width / side) % src.Width, sy = (int)(y * 1.5f * src.Height / side) % src.Height;
                    var c = src[sx, sy];
                    made.SetPixel(x, y, new Rgba(c.R, c.G, c.B, 1));
                }
            made.Apply();
        }
        swatches[pattern] = made;
        return made;
    }

    // ---------------------------------------------------------------- furniture

    /// <summary>The furniture section: the room buttons along the top, centred, and the room's furniture in the grid below.</summary>
    public void DecorShopTab(GuiSystem gui, GuiRect area)
    {
        var hud = Hud;
        float x = area.X + MathF.Max(0, (area.Width - (72 * hud.Panels.Get<DecorCatalogue>().RoomTabCount - 8)) / 2);
        RoomTabs(new GuiRect(x, area.Y, area.Width, 64), 64);
        ShopGrid(gui, new GuiRect(area.X, area.Y + 76, area.Width, area.Height - 76), hud.Panels.Get<DecorCatalogue>().DecorOfRoom(hud.Panels.Get<DecorTray>().Room).Count, drawFurniture, buyFurniture, false);
    }

    /// <summary>One disc per room with furniture for sale; a press filters by it and starts both furniture lists from their beginning.</summary>
    public void RoomTabs(GuiRect r, float size)
    {
        var hud = Hud;
        float x = r.X;
        // by index: a foreach over the read-only list would box its enumerator every frame
        for (int i = 0; i < Hud.DecorRooms.Count; i++)
        {
            var row = Hud.DecorRooms[i];
            if (hud.Panels.Get<DecorCatalogue>().DecorOfRoom(row.Key).Count == 0) continue;
            string icon = hud.HasIcon(row.Icon) ? row.Icon : hud.HasIcon(row.Fallback) ? row.Fallback : "roller";
            bool on = string.Equals(hud.Panels.Get<DecorTray>().Room, row.Key, StringComparison.Ordinal);
            if (hud.IconButton(new GuiRect(x, r.Y, size, size), icon, row.Label, on, true, Hud.IconAccent(row.Key ?? "todo")))
            {
                hud.Panels.Get<DecorTray>().Room = row.Key;
                shopScroll = default;
                hud.Panels.Get<DecorTray>().ItemScroll = default;
            }
            x += size + 8;
        }
    }

    readonly Dictionary<string, string> furnitureCarts = new(StringComparer.Ordinal);

    (long, string?, bool) FurnitureTile(int i, GuiRect t)
    {
        var hud = Hud;
        var item = hud.Panels.Get<DecorCatalogue>().DecorOfRoom(hud.Panels.Get<DecorTray>().Room)[i];
        hud.Panels.Get<DecorCatalogue>().FurnitureTile(t, item, false, false, true);
        string key = item.id ?? "";
        if (!furnitureCarts.TryGetValue(key, out var cart)) furnitureCarts[key] = cart = "Comprar: " + (item.name ?? key);
        return (item.cookies, cart, true);
    }

    // ---------------------------------------------------------------- the plain shop

    const float PlainRow = 54;

    /// <summary>
    /// The shop without the kit art: five paper tabs with their icons, then a list of paper rows (the product's icon,
    /// its text and a "Comprar" button with the cart), scrolled when long.
    /// </summary>
    public void PlainShop(GuiSystem gui, GuiRect r)
    {
        var hud = Hud;
        for (int i = 0; i < Tabs; i++)
        {
            var tab = new GuiRect(r.X + 172 * i, r.Y - 4, 164, 44);
            hud.Anchor(TabAnchors[i], tab);
            if (PlainTab(gui, tab, i) && shopTab != i)
            {
                shopTab = i;
                shopScroll = default;
            }
        }
        var area = new GuiRect(r.X, r.Y + 56, r.Width, r.Height - 56);
        var texts = Plain();
        var rows = texts.rows[Math.Clamp(shopTab, 0, Tabs - 1)];
        var t = texts;
        float noteTop = t.noteAbove[shopTab], noteBelow = t.noteBelowHeight[shopTab];
        float rowsTop = noteTop;
        float width = area.Width - 30, button = width - 190;
        float height = rowsTop + PlainRow * rows.Count + (noteBelow > 0 ? 10 + noteBelow : 0);
        hud.AddUiRect(area);
        shopScroll = hud.BeginTouchScrollView(area, shopScroll, new GuiRect(0, 0, area.Width - 22, MathF.Max(area.Height, height)));
        if (t.notes[shopTab] is { } note && noteTop > 0) gui.Label(new GuiRect(0, 0, width, noteTop - 12), note, HudType.Sized(hud.small!, TextRole.Caption));
        int first = Math.Max(0, (int)((shopScroll.Y - rowsTop) / PlainRow));
        int last = Math.Min(rows.Count - 1, (int)((shopScroll.Y + area.Height - rowsTop) / PlainRow));
        for (int k = first; k <= last; k++)
        {
            var row = rows[k];
            float y = rowsTop + PlainRow * k;
            var card = new GuiRect(0, y, width, PlainRow - 8);
            Hud.MockBox(card, k % 2 == 0 ? Hud.CardCream : Hud.WellCream, Hud.DividerTan, 1.5f, 12);
            if (PlainIcon(row) is { } icon && hud.HasIcon(icon)) hud.DrawIcon(new GuiRect(10, y + 4, 38, 38), icon);
            gui.Label(new GuiRect(60, y + 4, button - 70, 38), row.label, HudType.Sized(hud.label!, TextRole.Body));
            if (hud.KitButton(new GuiRect(button, y + 4, 180, 38), "act_cart", row.enabled ? "Comprar" : "Comprado", null, row.enabled, "ui_button_primary"))
                PlainBuy(row);
        }
        if (noteBelow > 0 && t.notesBelow[shopTab] is { } after)
            gui.Label(new GuiRect(0, rowsTop + PlainRow * rows.Count + 10, width, noteBelow), after, HudType.Sized(hud.small!, TextRole.Caption));
        gui.EndScrollView();
    }

    /// <summary>A paper tab: the section's icon and name, butter while it is the open one; whether it was clicked.</summary>
    bool PlainTab(GuiSystem gui, GuiRect tab, int i)
    {
        var hud = Hud;
        bool on = shopTab == i;
        bool hovered = tab.Contains(hud.HudMouse);
        var fill = on ? Hud.AccentColors[(int)Hud.Accent.Butter] : hovered ? Hud.WellCream : Hud.CardCream;
        Hud.MockBox(tab, fill, on ? Hud.Ink : Hud.DividerTan, on ? 2.5f : 2, 14);
        var row = Hud.ShopTabs[i];
        string icon = hud.HasIcon(row.Icon) ? row.Icon : row.Fallback;
        hud.DrawIcon(new GuiRect(tab.X + 10, tab.Y + 7, 30, 30), icon);
        gui.Label(new GuiRect(tab.X + 46, tab.Y, tab.Width - 50, tab.Height), PlainTabs[i], hud.KitLabel(HudType.Caption, hud.BoldFont, TextAnchor.MiddleLeft));
        return gui.Button(tab, null, Invisible);
    }

    // the picture at the left of a row: the pack, the product itself, a cookie or the roller
    static string? PlainIcon(PlainRowText row) => row.kind switch
    {
        0 => "tab_packs",
        1 or 2 => Hud.ItemIconId(row.id),
        3 => "cookie",
        _ => "roller",
    };

    /// <summary>A row of the plain shop: its text, what it buys and whether it can.</summary>
    public readonly record struct PlainRowText(string label, int kind, string? id, int amount, bool enabled);

    /// <summary>The plain shop's rows and notes per tab, made again when the state changes.</summary>
    public sealed class PlainTexts
    {
        public readonly List<PlainRowText>[] rows = [[], [], [], [], []];
        public readonly string?[] notes = new string?[Tabs], notesBelow = new string?[Tabs];
        public readonly float[] noteAbove = new float[Tabs], noteBelowHeight = new float[Tabs];
    }

    readonly PlainTexts plain = new();
    (int version, RulesData? rules, GameState? state) plainFor = (-1, null, null);

    PlainTexts Plain()
    {
        var hud = Hud;
        int version = hud.StateVersion;
        if (plainFor.version == version && ReferenceEquals(plainFor.rules, hud.R) && ReferenceEquals(plainFor.state, hud.S)) return plain;
        plainFor = (version, hud.R, hud.S);
        MakePlain(hud.R, hud.S, plain);
        return plain;
    }

    /// <summary>The plain shop's rows and notes for a state.</summary>
    public static PlainTexts MakePlain(RulesData r, GameState s, PlainTexts? into = null)
    {
        var t = into ?? new PlainTexts();
        var f = Hud.StationSpanish;
        foreach (var list in t.rows) list.Clear();
        t.notes[0] = "Cada sobre trae un gato (Común 88%, Poco común 10%, Raro 1,9%, Legendario 0,1%) y a veces una herramienta o un plano.";
        t.noteAbove[0] = 46;
        foreach (var b in r.shop.packBundles)
            t.rows[0].Add(new PlainRowText(b.count.ToString(f) + (b.count == 1 ? " sobre" : " sobres") + "  —  " + b.cookies.ToString(f) + " cookies", 0, null, b.count, true));
        foreach (var c in r.consumables)
        {
            if (c.shopCookies <= 0) continue;
            foreach (int units in (ReadOnlySpan<int>)[1, 10])
                t.rows[1].Add(new PlainRowText(string.Format(f, "{0} ×{1}  —  {2} cookies", c.name, units, units * c.shopCookies), 1, c.id, units, true));
        }
        t.notesBelow[1] = "La comida con buff la prepara el cocinero; en la tienda solo hay croquetas.";
        t.noteBelowHeight[1] = 50;
        foreach (var it in r.items)
            if (it.kind == ItemKind.Decor && it.cookies > 0)
                t.rows[2].Add(new PlainRowText(string.Format(f, "{0}  —  {1} cookies   (en el bolso: {2})", it.name, it.cookies, Bag.Count(s, it.id)), 2, it.id, 1, true));
        t.notesBelow[2] = "Lo comprado va al bolso; desde ahí se coloca. Los packs de temporada llegarán aquí.";
        t.noteBelowHeight[2] = 50;
        t.notes[3] = "Cookies con dinero real (como las monedas de eFootball). Llega con Steam, en la fase online.";
        t.noteAbove[3] = 46;
        for (int i = 0; i < r.shop.cookieOffers.Count; i++)
        {
            var o = r.shop.cookieOffers[i];
            t.rows[3].Add(new PlainRowText(string.Format(f, "{0:N0} cookies  —  USD {1:0.00}", o.cookies, o.usd), 3, null, i, true));
        }
        t.notes[4] = "Packs de temporada para las paredes. Los estilos básicos (rayas, lunares, paneles, ladrillo, madera) son gratis en el modo Decorar.";
        t.noteAbove[4] = 46;
        foreach (var w in r.wallpapers)
        {
            if (w.cookies <= 0) continue;
            bool owned = w.id is not null && s.wallpapers.Contains(w.id);
            t.rows[4].Add(new PlainRowText(string.Format(f, "Pack {0} ({1})  —  {2} cookies", w.name, w.season, w.cookies) + (owned ? "   (ya es tuyo)" : ""), 4, w.id, 1, !owned));
        }
        return t;
    }

    void PlainBuy(PlainRowText row)
    {
        var hud = Hud;
        var b = Game.Backend;
        switch (row.kind)
        {
            case 0:
                if (hud.OpenPacks is { } scene && scene(row.amount)) return;
                var p = b.BuyPacks(row.amount);
                hud.Toast(p.ok && row.amount == 1 ? "¡Nuevo gato! " + p.message : p.message);
                break;
            case 1:
            case 2:
                hud.Toast(b.BuyItem(row.id!, row.amount).message);
                break;
            case 3:
                hud.Toast(b.BuyCookies(row.amount).message);
                break;
            default:
                hud.Toast(b.BuyWallpaperPack(row.id!).message);
                break;
        }
    }
}

// The shop as the interface's facade calls it.
public sealed partial class Hud
{
    ShopWindow ShopView => Windows.Get<ShopWindow>();

    /// <summary>
    /// The pack scene's purchase, when it is there: it plays the opening and answers true, or answers false when it
    /// cannot show the packs (nothing bought), and the shop buys them itself.
    /// </summary>
    public Func<int, bool>? OpenPacks;

    /// <summary>Demo runner: the shop open on a tab.</summary>
    internal void DemoShop(int tab) => ShopView.Demo(tab);

    /// <summary>Demo runner: the shop open on its furniture, filtered by a room.</summary>
    internal void DemoDecorRoom(string? room)
    {
        Panels.Get<DecorTray>().Room = room;
        ShopView.Demo(2);
    }
}
