using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The top bar: the cookies, the four utilities with their dots, the cats, the house dish, the bill and the clock,
// each with its tooltip; the cookies open the shop, the pantry the pantry and the cats the album. Every text is made
// again only when the number it shows changes, so a bar that stands still allocates nothing.
public sealed partial class Hud
{
    /// <summary>The clock's day and time as last shown.</summary>
    public string clockDay = "", clockTime = "";

    // what each text was made from; NaN and MinValue mean never made
    long cookiesShown = long.MinValue;
    string cookiesText = "";
    (long cookies, long keeps) cookieTipFor = (long.MinValue, 0);
    string cookieTip = "";
    long unpaidShown = long.MinValue;
    string lightTip = "", waterTip = "";
    (int total, int capacity) pantryTipFor = (int.MinValue, 0);
    string pantryTip = "";
    (int percent, long factor) cleanTipFor = (int.MinValue, 0);
    string cleanTip = "";
    int catsShown = int.MinValue;
    string catsText = "";
    (int cats, int capacity, int stations, int max) catsTipFor = (int.MinValue, 0, 0, 0);
    string catsTip = "";
    int dishShown = int.MinValue;
    string dishText = "";
    (int percent, long tenths) dishTipFor = (int.MinValue, 0);
    string dishTip = "";
    (int day, int hour, int minute) clockFor = (int.MinValue, 0, 0);
    string clockTip = "";
    long billShown = long.MinValue;
    string billText = "";
    (long bill, long tenths) billTipFor = (long.MinValue, 0);
    string billTip = "";

    /// <summary>
    /// One counter of the top bar: a paper tag with the icon and the text centred together, a status dot at the
    /// icon's corner when marked, the tooltip while hovered; true when a left press landed on it this event.
    /// </summary>
    public bool IconValue(GuiRect r, string id, string? text, string? tooltip, Rgba? mark)
    {
        if (GuiSystem.Current is not { } gui) return false;
        Styles();
        uiRects.Add(r);
        if (!KitFrame(r, "ui_button")) gui.Box(r, null, paperTag);
        var style = id is "cookie" or "cat" ? KitLabel(22, TitleFont, TextAnchor.MiddleLeft, true, false) : number!;
        float s = id == "cookie" ? 48 : 40;
        bool hasText = !string.IsNullOrEmpty(text);
        float tw = hasText ? MathF.Min(TextWidth(text, style), r.Width - s - 24) : 0;
        float ix = r.X + MathF.Max(8, (r.Width - (s + 8 + tw)) / 2), iy = r.Y + (r.Height - s) / 2;
        DrawIcon(new GuiRect(ix, iy, s, s), id);
        if (mark is { } m) StatusDot(ix + s - 8, r.YMax - 18, m);
        if (hasText) gui.Label(new GuiRect(ix + s + 8, r.Y, tw + 4, r.Height), text, style);
        return HoverPress(r, tooltip);
    }

    // a 12-unit dot with a thin ink rim, so a pale green still reads on the cream
    static void StatusDot(float x, float y, Rgba colour) => Flat(new GuiRect(x, y, 12, 12), colour, 6, Ink, 1.5f);

    // the tooltip while hovered; a left press on it is taken and answers true
    bool HoverPress(GuiRect r, string? tooltip)
    {
        if (!Hovered(r)) return false;
        tip = tooltip;
        var e = GuiSystem.Current!.Event;
        if (e.Type != EventType.MouseDown || e.Button != 0) return false;
        e.Use();
        return true;
    }

    /// <summary>The strip of counters along the top, drawn in play and over every window.</summary>
    void TopBar()
    {
        Probe(nameof(TopBar));
        if (GuiSystem.Current is not { } gui) return;
        Styles();
        var r = R;
        var s = S;

        float x0 = 10;
        if (Game.Pointer.Active && Game.Interaction is { CanGoBack: true }) x0 = 72;
        coins.AimAt(new GuiRect(x0, 8, 60, 60));

        // cookies
        long cookies = WholeCookies(s.cookies);
        long keeps = WholeCookies(Friends.SafeKeeps(r, s));
        if (cookies != cookiesShown) (cookiesShown, cookiesText) = (cookies, HudNumbers.FormatWhole(cookies));
        if (cookieTipFor != (cookies, keeps))
        {
            cookieTipFor = (cookies, keeps);
            cookieTip = "Cookies: " + cookiesText + (keeps > 0 ? " · a salvo en cajas fuertes: " + HudNumbers.FormatWhole(keeps) : "") + " (clic: la tienda)";
        }
        if (IconValue(new GuiRect(x0, 8, 228, 60), "cookie", cookiesText, cookieTip, null)) Toggle(HudWindow.Shop);

        // the utilities
        float x1 = x0 + 236;
        var frame = new GuiRect(x1, 8, 214, 60);
        uiRects.Add(frame);
        if (!KitFrame(frame, "ui_button")) gui.Box(frame, null, paperTag);
        if (s.unpaidBill != unpaidShown)
        {
            unpaidShown = s.unpaidBill;
            string bill = HudNumbers.FormatWhole(s.unpaidBill);
            lightTip = "Luz CORTADA: paga " + bill + " cookies";
            waterTip = "Agua CORTADA: paga " + bill + " cookies";
        }
        int total = Pantry.Total(s), capacity = Pantry.Capacity(r, s);
        if (pantryTipFor != (total, capacity))
        {
            pantryTipFor = (total, capacity);
            pantryTip = "Despensa: " + HudNumbers.FormatWhole(total) + "/" + HudNumbers.FormatWhole(capacity) + " (clic: la despensa)";
        }
        double clean = Economy.Cleanliness(r, s), factor = Economy.Morale(r, clean);
        var cleanKey = (HudNumbers.WholePercent(clean), (long)Math.Round(factor * 100, MidpointRounding.AwayFromZero));
        if (cleanTipFor != cleanKey)
        {
            cleanTipFor = cleanKey;
            cleanTip = "Limpieza: " + HudNumbers.FormatPercent(clean) + " (producción ×" + HudNumbers.FormatNumber(cleanKey.Item2 / 100.0, "0.00") + ")";
        }
        for (int i = 0; i < 4; i++)
        {
            var disc = new GuiRect(x1 + 8 + 50 * i, 16, 44, 44);
            bool over = Hovered(disc);
            var shown = RoundDisc(disc, UtilityAccents[i], false, over, true);
            DrawIcon(new GuiRect(shown.X + 2, shown.Y + 2, shown.Width - 4, shown.Height - 4), UtilityIcons[i]);
            bool good = i switch
            {
                0 or 1 => s.servicesOn,
                2 => total > 0.1 * capacity,
                _ => clean >= 0.5,
            };
            StatusDot(disc.X + 34, 50, good ? Good : Bad);
            if (!over) continue;
            tip = i switch
            {
                0 => s.servicesOn ? "Luz: pagada" : lightTip,
                1 => s.servicesOn ? "Agua: pagada" : waterTip,
                2 => pantryTip,
                _ => cleanTip,
            };
            var e = gui.Event;
            if (i == 2 && e.Type == EventType.MouseDown && e.Button == 0)
            {
                e.Use();
                Toggle(HudWindow.Pantry);
            }
        }

        // the cats
        int cats = Collection.InHouse(s), room = PlotLogic.TotalCatCapacity(r, s), stations = PlotLogic.StationCount(r, s);
        int max = r.plot?.maxStations ?? 0;
        if (cats != catsShown) (catsShown, catsText) = (cats, HudNumbers.FormatWhole(cats));
        if (catsTipFor != (cats, room, stations, max))
        {
            catsTipFor = (cats, room, stations, max);
            catsTip = "Gatos en casa: " + catsText + "/" + HudNumbers.FormatWhole(room) + " · estaciones " + HudNumbers.FormatWhole(stations)
                      + "/" + HudNumbers.FormatWhole(max) + " (clic: el álbum)";
        }
        if (IconValue(new GuiRect(x1 + 222, 8, 150, 60), "cat", catsText, catsTip, cats >= room ? Gold : null)) Toggle(HudWindow.Book);

        // the house dish while it lasts
        if (s.houseBuffUntil > s.gameHours)
        {
            int percent = HudNumbers.WholePercent(s.houseBuff);
            if (percent != dishShown) (dishShown, dishText) = (percent, "+" + HudNumbers.FormatPercent(s.houseBuff));
            var dishKey = (percent, Tenths(s.houseBuffUntil - s.gameHours));
            if (dishTipFor != dishKey)
            {
                dishTipFor = dishKey;
                dishTip = "Plato de la casa: " + dishText + " durante " + OneDecimal(dishKey.Item2) + " h";
            }
            IconValue(new GuiRect(x1 + 222 + 158, 8, 150, 60), "pot", dishText, dishTip, null);
        }

        // the clock
        float x2 = vw - 10 - 230;
        var clock = new GuiRect(x2, 8, 230, 60);
        uiRects.Add(clock);
        if (!KitFrame(clock, "ui_button")) gui.Box(clock, null, paperTag);
        var (day, hour, minute) = ClockOf(s.gameHours);
        if (clockFor != (day, hour, minute))
        {
            if (clockFor.day != day) clockDay = HudNumbers.FormatWhole(day);
            clockFor = (day, hour, minute);
            clockTime = TwoDigits(hour) + ":" + TwoDigits(minute);
            clockTip = "Día " + clockDay + ", " + clockTime;
        }
        var label = KitLabel(22, TitleFont, TextAnchor.MiddleLeft, true, false);
        float dw = TextWidth(clockDay, label), tw = TextWidth(clockTime, label);
        float g = x2 + MathF.Max(8, (230 - (tw + dw + 48 + 12 + 30 + 8)) / 2);
        DrawIcon(new GuiRect(g, 18, 40, 40), hour >= 6 && hour < 19 ? "sun" : "moon");
        gui.Label(new GuiRect(g + 48, 8, dw + 2, 60), clockDay, label);
        float cal = g + 48 + dw + 12;
        DrawIcon(new GuiRect(cal, 23, 30, 30), "calendar");
        gui.Label(new GuiRect(cal + 38, 8, tw + 4, 60), clockTime, label);
        if (Hovered(clock)) tip = clockTip;

        // the bill
        long due = Economy.DailyBill(r, stations);
        long tenths = Tenths(s.nextBillAt - s.gameHours);
        if (tenths != billShown) (billShown, billText) = (tenths, OneDecimal(tenths) + " h");
        if (billTipFor != (due, tenths))
        {
            billTipFor = (due, tenths);
            billTip = "Factura: " + HudNumbers.FormatWhole(due) + " cookies en " + OneDecimal(tenths) + " h";
        }
        IconValue(new GuiRect(x2 - 168, 8, 160, 60), "bill", billText, billTip, null);
    }

    /// <summary>The clock of a game time: the day from 1, the hour and the whole minutes.</summary>
    public static (int day, int hour, int minute) ClockOf(double gameHours)
    {
        if (!double.IsFinite(gameHours)) return (1, 0, 0);
        double hour = gameHours % 24;
        if (hour < 0) hour += 24;
        int day = (int)Math.Clamp(Math.Floor(gameHours / 24) + 1, int.MinValue, int.MaxValue);
        int whole = Math.Min(23, (int)hour);
        int minute = Math.Clamp((int)(60 * (hour - whole)), 0, 59);
        return (day, whole, minute);
    }

    // cookies as the counter shows them: no decimals, and a broken number as 0
    static long WholeCookies(double v) => double.IsFinite(v) ? (long)Math.Clamp(Math.Round(v, MidpointRounding.ToEven), -9e18, 9e18) : 0;

    internal static long Tenths(double v) => double.IsFinite(v) ? (long)Math.Clamp(Math.Round(v * 10, MidpointRounding.AwayFromZero), -9e17, 9e17) : 0;

    internal static string OneDecimal(long tenths) => HudNumbers.FormatNumber(tenths / 10.0, "0.0");

    internal static string TwoDigits(int n) => n.ToString("00", HudNumbers.Spanish);
}
