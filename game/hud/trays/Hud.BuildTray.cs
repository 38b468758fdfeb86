using System.Globalization;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The build tray: one card per buyable room with its picture, size, price and building time. A card only chooses
// what the next click on the house builds; the house interaction places, prices and refuses it.
public sealed partial class Hud
{
    /// <summary>A card's picture icon and label by the rooms the tray knows by name.</summary>
    static readonly (string id, string icon, string label)[] BuildPictures =
    [
        ("small", "room_small", "Pequeña 1x1"), ("large", "room_large", "Grande 2x1"), ("long", "room_long", "Larga 3x1"),
        ("hall", "room_hall", "Salón 2x2"), ("stairs", "room_stairs", "Escalera"), ("elevator", "room_elevator", "Ascensor"),
    ];

    /// <summary>The cost text in red for a price the player cannot pay; made once.</summary>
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
        if (hours < 1) return Math.Ceiling(hours * 60 - 0.000000001).ToString("0", CultureInfo.CurrentCulture) + " min";
        return Hours(hours);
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
    void BuildTray(GuiRect tray)
    {
        Probe(nameof(BuildTray));
        if (GuiSystem.Current is not { } gui || Game.Interaction is not { } ix) return;
        var m = TrayMock;
        float k = m.k;
        CatEar(m.R(60, 456, 64, 40), false);
        CatEar(m.R(248, 456, 64, 40), true);
        var tab = m.R(55, 489, 262, 52);
        uiRects.Add(tab);
        if (!KitFrame(tab, "ui_top_tab")) MockTab(tab, CardCream, k);
        var titleStyle = KitLabel(m.Font(33), TitleFont, TextAnchor.MiddleCenter, true, false);
        CentredText(m.R(55, 489, 262, 40), "Construir", titleStyle);
        if (TrayClose()) return;
        Anchor("build.tray", tray);

        if (Game.Pointer.Active && R.Module(ix.BuildDefId) is { connector: "elevator" })
        {
            var turn = new GuiRect(vw - 202 * k, m.o.Y + 489 * k, 62 * k, 62 * k);
            if (IconButton(turn, HasIcon("icon_rotate") ? "icon_rotate" : "act_sort", "Girar el par del ascensor", false, true, Accent.Butter))
                ix.Rotate();
        }

        int n = 0;
        foreach (var def in R.modules)
            if (def.buyable) n++;
        if (n == 0) return;
        float w = (vw - 50 * k - 52 * k - 10 * k * (n - 1)) / n;
        int i = 0;
        foreach (var def in R.modules)
        {
            if (!def.buyable) continue;
            var card = new GuiRect(52 * k + i * (w + 10 * k), m.o.Y + 549 * k, w, 334 * k);
            BuildCard(card, w / k, def, m);
            i++;
        }
    }

    /// <summary>One room's card: chosen or not, its title, picture, size pill, price or "GRATIS", and time pill; a click chooses it.</summary>
    void BuildCard(GuiRect card, float cw, ModuleDef def, Mock m)
    {
        if (GuiSystem.Current is not { } gui || Game.Interaction is not { } ix) return;
        float k = m.k;
        var r = R;
        var s = S;
        uiRects.Add(card);
        bool chosen = ix.BuildDefId == def.id;
        if (chosen)
        {
            GlowHalo(card, 14 * k, k);
            MockBox(card, CardCream, null, 0, 14 * k);
            MintLine(card, 14 * k, k);
        }
        else MockBox(card, CardCream, Ink, 2 * k, 14 * k);

        var t = CardFor(def);
        var (free, cost) = (t.free, t.cost);
        // a long name steps down a size or two rather than run past the card
        var (titleSize, title) = FitText(t.label, BoldFont, m.Font(23), m.Font(17), card.Width - 12 * k);
        CentredText(Sub(card, k, 0, 4, cw, 30), title, KitLabel(titleSize, BoldFont, TextAnchor.MiddleCenter, true, false));
        MockBox(Sub(card, k, 14, 41, cw - 28, 159), WellCream, null, 0, 12 * k);
        DrawIcon(Sub(card, k, 20, 45, cw - 40, 151), HasIcon(t.picture) ? t.picture : "house");
        if (Hovered(card)) tip = t.cardTip;

        var pill = Sub(card, k, cw - 92, 160, 80, 40);
        if (!KitFrame(pill, "ui_button")) Flat(pill, Cream, pill.Height / 2, Ink, 2 * k);
        PillContent(pill, HasIcon("icon_size_grid") ? "icon_size_grid" : "house", t.size,
            KitLabel(m.Font(21), BoldFont, TextAnchor.MiddleCenter, true, false), 28 * k, 5 * k);
        if (Hovered(pill)) tip = t.sizeTip;

        if (free)
        {
            var f = Sub(card, k, 25, 212, cw - 50, 44);
            if (!KitFrame(f, "ui_button", FreeMint)) Flat(f, FreeMint, f.Height / 2, Ink, 2.5f * k);
            CentredText(f, "GRATIS", KitLabel(m.Font(21), BoldFont, TextAnchor.MiddleCenter, true, false));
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
                BuildCost(Sub(card, k, x, 212, colW * cookieShare, 58), "cookie", t.cookies, s.cookies >= cost.cookies, "Cookies", fontSize, k);
                x += colW * cookieShare;
            }
            int q = 0;
            foreach (var (key, qty) in cost.materials)
            {
                BuildCost(Sub(card, k, x, 212, colW, 58), MaterialIcon(key),
                    q < t.quantities.Length ? t.quantities[q] : "", Bag.Count(s, key) >= qty, Bag.Name(r, key), fontSize, k);
                x += colW;
                q++;
            }
        }

        var time = Sub(card, k, 27, 281, cw - 54, 45);
        Flat(time, Cream, time.Height / 2, TimeRim, 2.5f * k);
        PillContent(time, HasIcon("icon_build_time") ? "icon_build_time" : "clock", t.time,
            KitLabel(m.Font(21), BoldFont, TextAnchor.MiddleCenter, true, false), 34 * k, 8 * k);
        if (Hovered(time)) tip = t.timeTip;

        if (gui.Button(card, null, invisible)) ix.BuildDefId = def.id;
    }

    /// <summary>One cost column: its icon on top, the amount under it, in red when the player cannot pay it; its name as the tooltip.</summary>
    void BuildCost(GuiRect col, string icon, string text, bool enough, string name, float fontSize, float k)
    {
        if (GuiSystem.Current is null) return;
        DrawIcon(new GuiRect(col.X + col.Width / 2 - 18 * k, col.Y, 36 * k, 36 * k), icon);
        GuiStyle style;
        if (enough) style = KitLabel(fontSize, BoldFont, TextAnchor.MiddleCenter, true, false);
        else
        {
            missingCost ??= MissingCostStyle();
            missingCost.FontSize = fontSize;
            style = missingCost;
        }
        CentredText(new GuiRect(col.X, col.Y + 36 * k, col.Width, 22 * k), text, style);
        if (Hovered(col)) tip = name;
    }

    GuiStyle MissingCostStyle()
    {
        var s = Copy(KitLabel(16, BoldFont, TextAnchor.MiddleCenter, true, false), "missing cost");
        TextColour(s, MissingRed);
        return s;
    }

    // a card's offer and texts for a room as it is priced now; worked out again only when the state changes
    CardTexts CardFor(ModuleDef def)
    {
        string id = def.id ?? "";
        if (!cardTexts.TryGetValue(id, out var t)) cardTexts[id] = t = new CardTexts();
        int version = StateVersion;
        if (t.version == version && ReferenceEquals(t.state, S)) return t;
        t.version = version;
        t.state = S;
        var (free, cost, hours) = BuildOffer(R, S, def);
        (t.free, t.cost, t.hours) = (free, cost, hours);
        var (picture, label) = BuildPicture(def);
        (t.picture, t.label) = (picture, label);
        string w = def.width.ToString(CultureInfo.InvariantCulture), h = def.height.ToString(CultureInfo.InvariantCulture);
        t.size = w + "x" + h;
        t.sizeTip = "Tamaño: " + w + "x" + h + " celdas";
        t.time = BuildTime(hours);
        t.timeTip = "Tiempo de obra: " + t.time;
        t.cardTip = label + " · Desde " + Hours(hours);
        t.cookies = cost.cookies.ToString("N0", StationSpanish);
        t.quantities = new string[cost.materials.Count];
        int i = 0;
        foreach (var (_, qty) in cost.materials) t.quantities[i++] = "x" + qty.ToString(CultureInfo.InvariantCulture);
        return t;
    }
}
