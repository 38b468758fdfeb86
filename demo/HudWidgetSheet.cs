using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The widget kit laid out as a window's content: each control in a row with its states side by side (normal,
/// under the pointer, on, disabled), a list of cats that scrolls by touch with its scroll bar, bars, badges, discs,
/// tiles, a ribbon and a pill. The "under the pointer" column is drawn with the pointer moved onto each control for
/// that moment, so one picture shows every state.
/// </summary>
public sealed class HudWidgetSheet
{
    public static readonly string[] Cats =
        ["Miga", "Sr. Bigotes", "Rayas", "Luna", "Nube", "Canela", "Tofu", "Pimienta", "Oreo", "Kiwi", "Mochi", "Coco"];
    static readonly string[] Columns = ["Normal", "Encima", "Elegido", "Apagado"];
    static readonly string[] Rows = ["Botón", "Redondo", "Cuadrado", "Pestaña", "Superior", "Acción", "Precio", "Comprar"];

    /// <summary>The list's scroll and the scroll bar's value; kept between frames like a window's own state.</summary>
    public Vector2 listScroll;
    public float barValue = 420;
    /// <summary>How many times a button of the list was pressed (a touch that scrolls never presses one).</summary>
    public int listPresses;
    public int lastPressed = -1;

    /// <summary>Height of one row of the list.</summary>
    public const float ListRow = 46;

    /// <summary>Where the touch list sits in a content rect.</summary>
    public static GuiRect ListArea(GuiRect c)
    {
        var right = Right(c);
        return new GuiRect(right.X, right.Y + 26, right.Width, MathF.Round(c.Height * 0.42f));
    }

    static GuiRect Right(GuiRect c) => new(c.X + 700, c.Y, c.Width - 700, c.Height);

    public void Draw(Hud hud, GuiRect c)
    {
        var gui = GuiSystem.Current!;
        hud.Styles();
        float rh = Hud.Clamp((c.Height - 30) / Rows.Length, 56, 78);
        const float labelW = 126, cellW = 142;
        var head = hud.KitLabel(15, hud.BoldFont, TextAnchor.MiddleCenter);
        var rowLabel = hud.KitLabel(16, hud.BoldFont, TextAnchor.MiddleLeft);
        for (int i = 0; i < Columns.Length; i++)
            hud.CentredText(new GuiRect(c.X + labelW + cellW * i, c.Y, cellW, 24), Columns[i], head);
        for (int row = 0; row < Rows.Length; row++)
        {
            float y = c.Y + 30 + rh * row;
            if (row % 2 == 0) Hud.MockBox(new GuiRect(c.X - 6, y + 2, labelW + cellW * 4 + 4, rh - 4), Hud.WellCream, null, 0, 10);
            hud.CentredText(new GuiRect(c.X + 8, y, labelW - 8, rh), Rows[row], rowLabel);
            for (int col = 0; col < 4; col++)
                Cell(hud, gui, row, col, new GuiRect(c.X + labelW + cellW * col, y, cellW, rh));
        }
        DrawRight(hud, gui, Right(c), c);
    }

    // one state of one control; the hover column moves the pointer onto the control while it draws
    void Cell(Hud hud, GuiSystem gui, int row, int col, GuiRect cell)
    {
        bool hover = col == 1, on = col == 2, enabled = col != 3;
        GuiRect At(float w, float h) => new(cell.X + (cell.Width - w) / 2, cell.Y + (cell.Height - h) / 2, w, h);
        GuiRect r = row switch
        {
            0 => At(124, 44),
            1 => At(56, 50),
            2 => At(50, 50),
            3 => At(130, 42),
            4 => At(130, 46),
            5 => At(52, 52),
            6 => At(134, 40),
            _ => At(124, 44),
        };
        // controls without an "on" state leave that cell to a quiet dash
        if (on && row is 0 or 7)
        {
            hud.CentredText(cell, "—", hud.KitLabel(16, null, TextAnchor.MiddleCenter, false));
            return;
        }
        var saved = hover ? PointAt(hud, gui, r) : default;
        bool before = gui.Enabled;
        switch (row)
        {
            case 0: hud.KitButton(r, "paw", "Mimar", "Acariciar al gato", enabled); break;
            case 1: hud.IconButton(r, "bed", "Dormir la siesta", on, enabled); break;
            case 2: hud.IconButton(r, "settings", "Ajustes", on, enabled, square: true); break;
            case 3:
                gui.Enabled = enabled;
                hud.KitTab(r, on, "tab_furniture", "Muebles");
                break;
            case 4:
                gui.Enabled = enabled;
                hud.TopTab(r, "shop", "Tienda", on, 3);
                break;
            case 5:
                if (on) hud.RoundTab(r, "need_fun", "Jugar", true, Hud.Accent.Sky);
                else hud.RoundButton(r, "btn_rotate", "icon_rotate", "Girar", enabled);
                break;
            case 6: hud.PriceChip(r, on ? "item_grilled_fish" : "cookie", on ? 12 : 1500, on ? 1 : -1, enabled); break;
            default: hud.CartWide(r, 250, "Comprar por 250 cookies", enabled); break;
        }
        gui.Enabled = before;
        if (hover) Restore(hud, gui, saved);
    }

    void DrawRight(Hud hud, GuiSystem gui, GuiRect r, GuiRect c)
    {
        var small = hud.KitLabel(15, hud.BoldFont, TextAnchor.MiddleLeft);
        hud.CentredText(new GuiRect(r.X, r.Y, r.Width, 24), "Lista que se desliza con el dedo", small);

        // the touch list: a row per cat, each with its count and a button
        var area = ListArea(c);
        Hud.MockBox(area, Hud.WellCream, Hud.DividerTan, 2, 10);
        var content = new GuiRect(0, 0, area.Width - 14, ListRow * Cats.Length);
        listScroll = hud.BeginTouchScrollView(area, listScroll, content);
        var name = hud.KitLabel(17, hud.BodyFont, TextAnchor.MiddleLeft);
        for (int i = 0; i < Cats.Length; i++)
        {
            float y = ListRow * i;
            if (i % 2 == 1) Hud.MockBox(new GuiRect(4, y + 2, content.Width - 8, ListRow - 4), Hud.CardCream, null, 0, 8);
            hud.DrawIcon(new GuiRect(12, y + 8, 30, 30), "cat");
            hud.CentredText(new GuiRect(50, y, 170, ListRow), Cats[i], name);
            hud.CountMark(new GuiRect(220, y + 9, 60, 28), i + 1);
            if (hud.KitButton(new GuiRect(content.Width - 112, y + 6, 100, 34), "check", "Elegir", null, i != 2))
            {
                listPresses++;
                lastPressed = i;
            }
        }
        gui.EndScrollView();

        // the kit's scroll bar with "Más"
        float y2 = area.YMax + 12;
        barValue = hud.KitScrollbar(new GuiRect(r.X, y2, r.Width - 8, 30), barValue, 1600, 460);

        // bars
        y2 += 46;
        hud.KitBar(new GuiRect(r.X, y2, r.Width / 2 - 12, 18), 0.35f);
        hud.KitBar(new GuiRect(r.X + r.Width / 2 + 4, y2, r.Width / 2 - 12, 18), 0.8f, Hud.Gold);

        // discs and badges
        y2 += 34;
        var disc = new GuiRect(r.X + 4, y2, 64, 64);
        hud.BigDisc(disc, Hud.Accent.Mint, "gift", 0.55f, "Regalos");
        hud.Badge(disc, 150, Hud.Bad);
        var tile = new GuiRect(r.X + 90, y2 + 4, 56, 56);
        hud.PieceTile(tile, false, false);
        hud.DrawIcon(Inset(tile, 12), "bed");
        hud.Badge(tile, 7, Hud.Good);
        hud.NumberBadge(new GuiRect(r.X + 166, y2 + 17, 30, 30), 12);
        hud.CountMark(new GuiRect(r.X + 206, y2 + 16, 60, 32), 3);
        hud.BigDisc(new GuiRect(r.X + 270, y2 + 4, 56, 56), Hud.Accent.Butter, "coins", 0.55f, "Sin cookies", enabled: false, fade: 0.5f);
        hud.Ribbon(new GuiRect(r.X + 340, y2 + 14, r.Width - 350, 36), Hud.AccentColors[(int)Hud.Accent.Strawberry], "¡Nuevo!", 17);

        // tiles: plain, chosen (with the selection glow) and locked; a pill with an icon and a number
        y2 += 78;
        var plain = new GuiRect(r.X + 4, y2, 56, 56);
        var chosen = new GuiRect(r.X + 74, y2, 56, 56);
        var locked = new GuiRect(r.X + 144, y2, 56, 56);
        Hud.GlowHalo(chosen, 10, 1);
        hud.PieceTile(plain, false, false);
        hud.PieceTile(chosen, true, false);
        hud.PieceTile(locked, false, true);
        hud.DrawIcon(Inset(plain, 12), "item_armchair");
        hud.DrawIcon(Inset(chosen, 12), "bed");
        hud.DrawIcon(Inset(locked, 14), "lock", new Rgba(1, 1, 1, 0.55f));
        var pill = new GuiRect(r.X + 222, y2 + 8, r.Width - 232, 40);
        if (gui.IsRepaint) gui.DrawStyle(pill, null, hud.paperTag!);
        hud.PillContent(pill, "coins", "1.500 cookies", hud.KitLabel(18, hud.BoldFont), 26, 8);
    }

    static GuiRect Inset(GuiRect r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);

    readonly record struct Pointer(Vector2 Recorded, Vector2 Demo, Vector2 Event);

    static Pointer PointAt(Hud hud, GuiSystem gui, GuiRect r)
    {
        var saved = new Pointer(hud.pointerScreen, hud.demoMouseScreen, gui.Event.ScreenPosition);
        var at = gui.GuiToScreenPoint(r.Center);
        hud.pointerScreen = hud.demoMouseScreen = at;
        if (!gui.Event.IsInput) gui.Event.ScreenPosition = at;
        return saved;
    }

    static void Restore(Hud hud, GuiSystem gui, Pointer saved)
    {
        hud.pointerScreen = saved.Recorded;
        hud.demoMouseScreen = saved.Demo;
        if (!gui.Event.IsInput) gui.Event.ScreenPosition = saved.Event;
    }
}
