using System.Globalization;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The build tray: one card per buyable room with its picture, size, price and building time. A card only chooses
/// what the next click on the house builds; the house interaction places, prices and refuses it.
/// </summary>
public sealed class BuildTray : HudPanel
{
    /// <summary>A card's picture icon and label by the rooms the tray knows by name.</summary>
    static readonly (string id, string icon, string label)[] BuildPictures =
    [
        ("small", "room_small", "Pequeña 1x1"), ("large", "room_large", "Grande 2x1"), ("long", "room_long", "Larga 3x1"),
        ("hall", "room_hall", "Salón 2x2"), ("stairs", "room_stairs", "Escalera"), ("elevator", "room_elevator", "Ascensor"),
    ];

    /// <summary>The cost text in red for a price the player cannot pay; made once.</summary>
    DecorCatalogue Catalogue => Hud.Panels.Get<DecorCatalogue>();
    ModeTray Tray => Hud.Panels.Get<ModeTray>();

    GuiStyle? missingCost;

    // a card's texts, kept while what they say stays the same
    sealed class CardTexts
    {
        public string label = "", picture = "", size = "", sizeTip = "", time = "", timeTip = "", cardTip = "", cookies = "";
        public string[] quantities = [];
        public Cost cost = new();
        public bool free;
        public double hours;
        public int version = -1;
        public GameState? state;
    }
    readonly Dictionary<string, CardTexts> cardTexts = new(StringComparer.Ordinal);

    /// <summary>
    /// A room's picture icon and label: its own row for the ids the tray knows; any other id by its shape (a lift
    /// or stairs by its connector, width 3 or more long, height 2 a hall, width 2 large, else small) and then
    /// labelled with its own name and size, so a room the table does not know never reads as another one.
    /// </summary>
    public static (string icon, string label) BuildPicture(ModuleDef def)
    {
        foreach (var (id, icon, label) in BuildPictures)
            if (id == def.id) return (icon, label);
        int row = def.connector == "stairs" ? 4 : def.connector == "elevator" ? 5
            : def.width >= 3 ? 2 : def.height == 2 ? 3 : def.width == 2 ? 1 : 0;
        var (_, picture, known) = BuildPictures[row];
        if (row >= 4 || string.IsNullOrEmpty(def.name)) return (picture, known);
        return (picture, def.name + " " + def.width.ToString(CultureInfo.InvariantCulture) + "x" + def.height.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The time pill's text: "0 s" for none, whole minutes rounded up under an hour, else the hours.</summary>
    public static string BuildTime(double hours)
    {
        if (!(hours > 0)) return "0 s";
        if (hours < 1) return Math.Ceiling(hours * 60 - 0.000000001).ToString("0", Hud.StationSpanish) + " min";
        return Hud.Hours(hours);
    }

    /// <summary>The cost columns of a price (cookies, then each material) and the font size they take.</summary>
    public static (int columns, float size) BuildColumns(Cost cost)
    {
        int c = cost.materials.Count + (cost.cookies > 0 ? 1 : 0);
        return (c, c > 4 ? 18 : 20);
    }

    /// <summary>What a card shows for a room now: the free pill or the cost columns, and the hours of its work.</summary>
    public static (bool free, Cost cost, double hours) BuildOffer(RulesData r, GameState s, ModuleDef def)
    {
        var cost = Costs.Module(r, s, def);
        if (cost.free) return (true, cost, 0);
        bool free = s.freeBuild || (cost.cookies <= 0 && cost.materials.Count == 0);
        return (free, cost, s.freeBuild ? 0 : PlotLogic.BuildHours(r, s, def, 0, 0));
    }

    /// <summary>The build tray over the mode tray's panel; its geometry comes from the tray mock-up.</summary>
    public void Draw(GuiRect tray)
    {
        Hud.Probe(nameof(BuildTray));
        if (GuiSystem.Current is not { } gui || Game.Interaction is not { } ix) return;
        var m = Hud.TrayMock;
        float k = m.k;
        Tray.CatEar(m.R(60, 456, 64, 40), false);
        Tray.CatEar(m.R(248, 456, 64, 40), true);
        var tab = m.R(55, 489, 262, 52);
        Hud.uiRects.Add(tab);
        if (!Hud.KitFrame(tab, "ui_top_tab")) ModeTray.MockTab(tab, Hud.CardCream, k);
        var titleStyle = Hud.KitLabel(HudType.Scaled(TextRole.Title, m.k), Hud.TitleFont, TextAnchor.MiddleCenter, true, false);
        Hud.CentredText(tab, "Construir", titleStyle);
        if (Tray.TrayClose()) return;
        Hud.Anchor("build.tray", tray);

        if (Game.Pointer.Active && Hud.R.Module(ix.BuildDefId) is { connector: "elevator" })
        {
            var turn = new GuiRect(Hud.vw - 202 * k, m.o.Y + 489 * k, 62 * k, 62 * k);
            if (Hud.IconButton(turn, Hud.HasIcon("icon_rotate") ? "icon_rotate" : "act_sort", "Girar el par del ascensor", false, true, Hud.Accent.Butter))
                ix.Rotate();
        }

        int n = 0;
        foreach (var def in Hud.R.modules)
            if (def.buyable) n++;
        if (n == 0) return;
        float w = (Hud.vw - 50 * k - 52 * k - 10 * k * (n - 1)) / n;
        int i = 0;
        foreach (var def in Hud.R.modules)
        {
            if (!def.buyable) continue;
            var card = new GuiRect(52 * k + i * (w + 10 * k), m.o.Y + 549 * k, w, 334 * k);
            BuildCard(card, w / k, def, m);
            i++;
        }
    }

    /// <summary>One room's card: chosen or not, its title, picture, size pill, price or "GRATIS", and time pill; a click chooses it.</summary>
    void BuildCard(GuiRect card, float cw, ModuleDef def, Hud.Mock m)
    {
        if (GuiSystem.Current is not { } gui || Game.Interaction is not { } ix) return;
        float k = m.k;
        var r = Hud.R;
        var s = Hud.S;
        Hud.uiRects.Add(card);
        bool chosen = ix.BuildDefId == def.id;
        if (chosen)
        {
            Hud.GlowHalo(card, 14 * k, k);
            Hud.MockBox(card, Hud.CardCream, null, 0, 14 * k);
            ModeTray.MintLine(card, 14 * k, k);
        }
        else Hud.MockBox(card, Hud.CardCream, Hud.Ink, 2 * k, 14 * k);

        var t = CardFor(def);
        var (free, cost) = (t.free, t.cost);
        // a long name steps down a size or two rather than run past the card
        var (titleSize, title) = Hud.FitText(t.label, Hud.BoldFont, HudType.Scaled(TextRole.Number, k), HudType.Floor, card.Width - 12 * k);
        Hud.CentredText(Hud.Sub(card, k, 0, 4, cw, 30), title, Hud.KitLabel(titleSize, Hud.BoldFont, TextAnchor.MiddleCenter, true, false));
        Hud.MockBox(Hud.Sub(card, k, 14, 41, cw - 28, 159), Hud.WellCream, null, 0, 12 * k);
        Hud.DrawIcon(Hud.Sub(card, k, 20, 45, cw - 40, 151), Hud.HasIcon(t.picture) ? t.picture : "house");
        if (Hud.Hovered(card)) Hud.tip = t.cardTip;

        var pill = Hud.Sub(card, k, cw - 92, 160, 80, 40);
        if (!Hud.KitFrame(pill, "ui_button")) Hud.Flat(pill, Hud.Cream, pill.Height / 2, Hud.Ink, 2 * k);
        Hud.PillContent(pill, Hud.HasIcon("icon_size_grid") ? "icon_size_grid" : "house", t.size,
            Hud.KitLabel(HudType.Scaled(TextRole.Number, k), Hud.BoldFont, TextAnchor.MiddleCenter, true, false), 28 * k, 5 * k);
        if (Hud.Hovered(pill)) Hud.tip = t.sizeTip;

        if (free)
        {
            var f = Hud.Sub(card, k, 25, 212, cw - 50, 44);
            if (!Hud.KitFrame(f, "ui_button", Hud.FreeMint)) Hud.Flat(f, Hud.FreeMint, f.Height / 2, Hud.Ink, 2.5f * k);
            Hud.CentredText(f, "GRATIS", Hud.KitLabel(HudType.Scaled(TextRole.Body, k), Hud.BoldFont, TextAnchor.MiddleCenter, true, false));
        }
        else
        {
            var (columns, size) = BuildColumns(cost);
            // a price of thousands ("1.200") is wider than any "x18": its column takes more of the row
            bool cookies = cost.cookies >= 1;
            float cookieShare = cookies && t.cookies.Length >= 5 && columns > 3 ? 1.5f : 1f;
            float colW = cw / Math.Max(columns - (cookies ? 1 : 0) + (cookies ? cookieShare : 0), 1);
            float x = 0;
            float fontSize = m.Font(size);
            if (cookies)
            {
                BuildCost(Hud.Sub(card, k, x, 212, colW * cookieShare, 58), "cookie", t.cookies, s.cookies >= cost.cookies, "Cookies", fontSize, k);
                x += colW * cookieShare;
            }
            int q = 0;
            foreach (var (key, qty) in cost.materials)
            {
                BuildCost(Hud.Sub(card, k, x, 212, colW, 58), Catalogue.MaterialIcon(key),
                    q < t.quantities.Length ? t.quantities[q] : "", Bag.Count(s, key) >= qty, Bag.Name(r, key), fontSize, k);
                x += colW;
                q++;
            }
        }

        var time = Hud.Sub(card, k, 27, 281, cw - 54, 45);
        Hud.Flat(time, Hud.Cream, time.Height / 2, Hud.TimeRim, 2.5f * k);
        Hud.PillContent(time, Hud.HasIcon("icon_build_time") ? "icon_build_time" : "clock", t.time,
            Hud.KitLabel(HudType.Scaled(TextRole.Body, k), Hud.BoldFont, TextAnchor.MiddleCenter, true, false), 34 * k, 8 * k);
        if (Hud.Hovered(time)) Hud.tip = t.timeTip;

        if (gui.Button(card, null, Hud.invisible)) ix.ChooseRoom(def.id);
    }

    /// <summary>One cost column: its icon on top, the amount under it, in red when the player cannot pay it; its name as the tooltip.</summary>
    void BuildCost(GuiRect col, string icon, string text, bool enough, string name, float fontSize, float k)
    {
        if (GuiSystem.Current is null) return;
        Hud.DrawIcon(new GuiRect(col.X + col.Width / 2 - 18 * k, col.Y, 36 * k, 36 * k), icon);
        GuiStyle style;
        if (enough) style = Hud.KitLabel(fontSize, Hud.BoldFont, TextAnchor.MiddleCenter, true, false);
        else
        {
            missingCost ??= MissingCostStyle();
            missingCost.FontSize = fontSize;
            style = missingCost;
        }
        Hud.CentredText(new GuiRect(col.X, col.Y + 36 * k, col.Width, 22 * k), text, style);
        if (Hud.Hovered(col)) Hud.tip = name;
    }

    GuiStyle MissingCostStyle()
    {
        var s = Hud.Copy(Hud.KitLabel(16, Hud.BoldFont, TextAnchor.MiddleCenter, true, false), "missing cost");
        Hud.TextColour(s, Hud.MissingRed);
        return s;
    }

    // a card's offer and texts for a room as it is priced now; worked out again only when the state changes
    CardTexts CardFor(ModuleDef def)
    {
        string id = def.id ?? "";
        if (!cardTexts.TryGetValue(id, out var t)) cardTexts[id] = t = new CardTexts();
        int version = Hud.StateVersion;
        if (t.version == version && ReferenceEquals(t.state, Hud.S)) return t;
        t.version = version;
        t.state = Hud.S;
        var (free, cost, hours) = BuildOffer(Hud.R, Hud.S, def);
        (t.free, t.cost, t.hours) = (free, cost, hours);
        var (picture, label) = BuildPicture(def);
        (t.picture, t.label) = (picture, label);
        string w = def.width.ToString(CultureInfo.InvariantCulture), h = def.height.ToString(CultureInfo.InvariantCulture);
        t.size = w + "x" + h;
        t.sizeTip = "Tamaño: " + w + "x" + h + " celdas";
        t.time = BuildTime(hours);
        t.timeTip = "Tiempo de obra: " + t.time;
        t.cardTip = label + " · Desde " + Hud.Hours(hours);
        t.cookies = cost.cookies.ToString("N0", Hud.StationSpanish);
        t.quantities = new string[cost.materials.Count];
        int i = 0;
        foreach (var (_, qty) in cost.materials) t.quantities[i++] = "x" + qty.ToString(CultureInfo.InvariantCulture);
        return t;
    }
}
