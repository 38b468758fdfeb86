using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The top bar: the cookies, the four utilities with their dots, the cats, the house dish, the bill and the clock,
/// each with its tooltip; the cookies open the shop, the pantry the pantry and the cats the album. Every text is
/// made again only when the number it shows changes, so a bar that stands still allocates nothing.
/// </summary>
public sealed class TopBar : HudPanel
{
    internal TopBar() { }

    /// <summary>The clock's day and time as last shown.</summary>
    public string ClockDay => clockDay;
    public string ClockTime => clockTime;

    private string clockDay = "", clockTime = "";

    // what each text was made from; NaN and MinValue mean never made
    private long cookiesShown = long.MinValue;
    private string cookiesText = "";
    private (long cookies, long keeps) cookieTipFor = (long.MinValue, 0);
    private string cookieTip = "";
    private long unpaidShown = long.MinValue;
    private string lightTip = "", waterTip = "";
    private (int total, int capacity) pantryTipFor = (int.MinValue, 0);
    private string pantryTip = "";
    private (int percent, long factor) cleanTipFor = (int.MinValue, 0);
    private string cleanTip = "";
    private int catsShown = int.MinValue;
    private string catsText = "";
    private (int cats, int capacity, int stations, int max) catsTipFor = (int.MinValue, 0, 0, 0);
    private string catsTip = "";
    private int dishShown = int.MinValue;
    private string dishText = "";
    private (int percent, long tenths) dishTipFor = (int.MinValue, 0);
    private string dishTip = "";
    private (int day, int hour, int minute) clockFor = (int.MinValue, 0, 0);
    private string clockTip = "";
    private long billShown = long.MinValue;
    private string billText = "";
    private (long bill, long tenths) billTipFor = (long.MinValue, 0);
    private string billTip = "";

    /// <summary>
    /// One counter of the top bar: a paper tag with the icon and the text centred together, a status dot at the
    /// icon's corner when marked, the tooltip while hovered; true when a left press landed on it this event.
    /// </summary>
    bool IconValue(GuiRect r, string id, string? text, string? tooltip, Rgba? mark)
    {
        var hud = Hud;
        if (GuiSystem.Current is not { } gui) return false;
        hud.Styles();
        hud.uiRects.Add(r);
        hud.Space.Take(FreeSpace.Rank.Panel, Owner, r, pieces++);
        if (!hud.KitFrame(r, "ui_button")) gui.Box(r, null, hud.paperTag);
        var style = id is "cookie" or "cat" ? hud.KitLabel(22, hud.TitleFont, TextAnchor.MiddleLeft, true, false) : hud.number!;
        float s = id == "cookie" ? 48 : 40;
        bool hasText = !string.IsNullOrEmpty(text);
        float tw = hasText ? MathF.Min(Hud.TextWidth(text, style), r.Width - s - 24) : 0;
        float ix = r.X + MathF.Max(8, (r.Width - (s + 8 + tw)) / 2), iy = r.Y + (r.Height - s) / 2;
        hud.DrawIcon(new GuiRect(ix, iy, s, s), id);
        if (mark is { } m) StatusDot(ix + s - 8, r.YMax - 18, m);
        if (hasText) gui.Label(new GuiRect(ix + s + 8, r.Y, tw + 4, r.Height), text, style);
        return HoverPress(r, tooltip);
    }

    // a 12-unit dot with a thin ink rim, so a pale green still reads on the cream
    static void StatusDot(float x, float y, Rgba colour) => Hud.Flat(new GuiRect(x, y, 12, 12), colour, 6, Hud.Ink, 1.5f);

    // the tooltip while hovered; a left press on it is taken and answers true
    bool HoverPress(GuiRect r, string? tooltip)
    {
        var hud = Hud;
        if (!hud.Hovered(r)) return false;
        hud.tip = tooltip;
        var e = GuiSystem.Current!.Event;
        if (e.Type != EventType.MouseDown || e.Button != 0) return false;
        e.Use();
        return true;
    }

    /// <summary>The strip of counters along the top, drawn in play and over every window.</summary>
    // the bar's pieces as they take their room in the frame
    const string Owner = "top bar";
    int pieces;

    internal void Draw()
    {
        var hud = Hud;
        hud.Probe("TopBar");
        if (GuiSystem.Current is not { } gui) return;
        hud.Styles();
        pieces = 0;
        var r = Game.Rules;
        var s = Game.State;

        float x0 = 10;
        if (Game.Pointer.Active && Game.HouseMode is { CanGoBack: true }) x0 = 72;
        hud.Panels.Get<FlyingCoins>().AimAt(new GuiRect(x0, 8, 60, 60));

        // cookies
        long cookies = WholeCookies(s.cookies);
        long keeps = WholeCookies(Friends.SafeKeeps(r, s));
        if (cookies != cookiesShown) (cookiesShown, cookiesText) = (cookies, HudNumbers.FormatWhole(cookies));
        if (cookieTipFor != (cookies, keeps))
        {
            cookieTipFor = (cookies, keeps);
            cookieTip = "Cookies: " + cookiesText + (keeps > 0 ? " · a salvo en cajas fuertes: " + HudNumbers.FormatWhole(keeps) : "") + " (clic: la tienda)";
        }
        if (IconValue(new GuiRect(x0, 8, 228, 60), "cookie", cookiesText, cookieTip, null)) hud.Toggle(HudWindow.Shop);

        // the utilities
        float x1 = x0 + 236;
        var frame = new GuiRect(x1, 8, 214, 60);
        hud.uiRects.Add(frame);
        hud.Space.Take(FreeSpace.Rank.Panel, Owner, frame, pieces++);
        if (!hud.KitFrame(frame, "ui_button")) gui.Box(frame, null, hud.paperTag);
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
            bool over = hud.Hovered(disc);
            var shown = hud.RoundDisc(disc, Hud.UtilityAccents[i], false, over, true);
            hud.DrawIcon(new GuiRect(shown.X + 2, shown.Y + 2, shown.Width - 4, shown.Height - 4), Hud.UtilityIcons[i]);
            bool good = i switch
            {
                0 or 1 => s.servicesOn,
                2 => total > 0.1 * capacity,
                _ => clean >= 0.5,
            };
            StatusDot(disc.X + 34, 50, good ? Hud.Good : Hud.Bad);
            if (!over) continue;
            hud.tip = i switch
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
                hud.Toggle(HudWindow.Pantry);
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
        if (IconValue(new GuiRect(x1 + 222, 8, 150, 60), "cat", catsText, catsTip, cats >= room ? Hud.Gold : null)) hud.Toggle(HudWindow.Book);

        // the house dish while it lasts
        if (s.houseBuffUntil > s.gameHours)
        {
            int percent = HudNumbers.WholePercent(s.houseBuff);
            if (percent != dishShown) (dishShown, dishText) = (percent, "+" + HudNumbers.FormatPercent(s.houseBuff));
            var dishKey = (percent, HudNumbers.Tenths(s.houseBuffUntil - s.gameHours));
            if (dishTipFor != dishKey)
            {
                dishTipFor = dishKey;
                dishTip = "Plato de la casa: " + dishText + " durante " + HudNumbers.OneDecimal(dishKey.Item2) + " h";
            }
            IconValue(new GuiRect(x1 + 222 + 158, 8, 150, 60), "pot", dishText, dishTip, null);
        }

        // the clock
        float x2 = hud.vw - 10 - 230;
        var clock = new GuiRect(x2, 8, 230, 60);
        hud.uiRects.Add(clock);
        hud.Space.Take(FreeSpace.Rank.Panel, Owner, clock, pieces++);
        if (!hud.KitFrame(clock, "ui_button")) gui.Box(clock, null, hud.paperTag);
        var (day, hour, minute) = ClockOf(s.gameHours);
        if (clockFor != (day, hour, minute))
        {
            if (clockFor.day != day) clockDay = HudNumbers.FormatWhole(day);
            clockFor = (day, hour, minute);
            clockTime = HudNumbers.TwoDigits(hour) + ":" + HudNumbers.TwoDigits(minute);
            clockTip = "Día " + clockDay + ", " + clockTime;
        }
        var label = hud.KitLabel(22, hud.TitleFont, TextAnchor.MiddleLeft, true, false);
        float dw = Hud.TextWidth(clockDay, label), tw = Hud.TextWidth(clockTime, label);
        float g = x2 + MathF.Max(8, (230 - (tw + dw + 48 + 12 + 30 + 8)) / 2);
        hud.DrawIcon(new GuiRect(g, 18, 40, 40), hour >= 6 && hour < 19 ? "sun" : "moon");
        gui.Label(new GuiRect(g + 48, 8, dw + 2, 60), clockDay, label);
        float cal = g + 48 + dw + 12;
        hud.DrawIcon(new GuiRect(cal, 23, 30, 30), "calendar");
        gui.Label(new GuiRect(cal + 38, 8, tw + 4, 60), clockTime, label);
        if (hud.Hovered(clock)) hud.tip = clockTip;

        // the bill
        long due = Economy.DailyBill(r, stations);
        long tenths = HudNumbers.Tenths(s.nextBillAt - s.gameHours);
        if (tenths != billShown) (billShown, billText) = (tenths, HudNumbers.OneDecimal(tenths) + " h");
        if (billTipFor != (due, tenths))
        {
            billTipFor = (due, tenths);
            billTip = "Factura: " + HudNumbers.FormatWhole(due) + " cookies en " + HudNumbers.OneDecimal(tenths) + " h";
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
}
