/*
 * Draws a static catalogue of the interface's look in fixed canvas units, plus one panel of
 * constant content for timing. Canvas has to run first: it sets the GUI matrix, stores the canvas
 * size that Sheet reads for its background and has the hud set up its styles. Sheet then works
 * through the canvas in blocks, asking the hud for panels and icons and the current GuiSystem for
 * labels, boxes and buttons. Panel can be drawn alone or by Sheet, and its size comes from
 * PanelHeight and PanelBar, which repeat its layout sums and must change together with it.
 */
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The interface's look laid out on one canvas: every style, the five panels, bars, a bubble tail, icons on the
/// accent discs and the painted logo, cookie and badge; and a fixed panel that the look's speed is measured on.
/// </summary>
public static class HudLookSheet
{
    /// <summary>The round buttons' accent colours, Mint to Strawberry.</summary>
    public static readonly Rgba[] Accents = [Hex("#A9DFC8"), Hex("#FFC4A8"), Hex("#CAB8EC"), Hex("#A9D8F3"), Hex("#F7DC86"), Hex("#F49CAC")];

    /// <summary>
    /// A string that does not parse gives white instead of an exception, so a mistyped colour shows
    /// up as a white disc.
    /// </summary>
    static Rgba Hex(string h) => Rgba.TryParseHex(h, out var c) ? c : Rgba.White;

    /// <summary>
    /// Panel and PanelBar both reserve exactly two rows of ten for these. A twenty-first icon would
    /// start a third row that runs into the buttons.
    /// </summary>
    static readonly string[] PanelIcons =
    [
        "paw", "cat", "house", "bed", "cookie", "coins", "gift", "hammer", "album", "shop",
        "orders", "friends", "market", "settings", "need_hunger", "need_thirst", "need_energy", "need_hygiene", "need_fun", "need_mood",
    ];

    /// <summary>
    /// The number of lines drives the layout: each one adds 28 units, and PanelBar counts them too,
    /// so the buttons, bar and panel height follow when a line is added.
    /// </summary>
    static readonly string[] Lines =
    [
        "Miga duerme en la cocina desde las 9:00.",
        "Sr. Bigotes quiere croquetas y un cojín nuevo.",
        "La despensa tiene 1.500 croquetas guardadas.",
        "Rayas ha encontrado un mapa antiguo en el jardín.",
        "El baño necesita un arenero más grande.",
        "Hoy el mercado paga el pescado un 45 % mejor.",
        "Tres gatos esperan en la sala de juegos.",
        "El constructor terminará la obra en 2,5 h.",
        "La biblioteca está tranquila y huele a papel.",
        "Un vecino ha dejado un regalo en el buzón.",
        "Las luces de la oficina se apagan a medianoche.",
        "¡Qué lío! Alguien ha mordido el cable otra vez.",
    ];

    /// <summary>Scales the GUI so the canvas is 1080 units high; returns the canvas width.</summary>
    public static float Canvas(Hud hud, GuiSystem gui)
    {
        // The scale depends on the height alone, so a wider screen gets a wider canvas, not larger
        // controls. A 3840 × 2160 screen gives a scale of 2 and a width of 1920.
        float s = gui.ScreenHeight / Hud.CanvasHeight;
        // The matrix is still set on return, so what the caller draws next is in canvas units too.
        gui.Matrix = Matrix3x2.CreateScale(s);
        hud.vw = gui.ScreenWidth / s;
        hud.vh = Hud.CanvasHeight;
        hud.uiRects.Clear();
        hud.Styles();
        return hud.vw;
    }

    /// <summary>
    /// A fixed panel of the kind the windows are made of: a paper card, twelve wrapped labels, twenty icons, a
    /// button in every state and a progress bar. Six buttons a row from 520 units wide, else three.
    /// </summary>
    public static void Panel(Hud hud, GuiRect at)
    {
        // Expects a current GuiSystem and styles that are already set up; neither is checked here.
        var gui = GuiSystem.Current!;
        hud.Panel(at);
        hud.CentredText(new GuiRect(at.X + 20, at.Y + 12, at.Width - 40, 36), "Diario de la casa", hud.KitLabel(24, hud.TitleFont));
        var wrap = hud.WrapLabel(15);
        for (int i = 0; i < Lines.Length; i++)
            gui.Label(new GuiRect(at.X + 20, at.Y + 56 + 28 * i, at.Width - 40, 28), Lines[i], wrap);
        float iy = at.Y + 56 + 28 * Lines.Length + 10;
        // Ten icons share the inner width, up to 48 units each. At width 440 the step is 40 and an
        // icon 32; the cap is reached at 520, where the buttons also change to one row.
        float step = MathF.Min(48, (at.Width - 40) / 10);
        for (int i = 0; i < PanelIcons.Length; i++)
            hud.DrawIcon(new GuiRect(at.X + 20 + step * (i % 10), iy + step * (i / 10), step - 8, step - 8), PanelIcons[i]);
        float by = iy + 2 * step + 8;
        int cols = at.Width >= 520 ? 6 : 3;
        // The gaps of 8 come off before dividing: at width 440 three columns give (400 - 16) / 3 =
        // 128 units each.
        float bw = (at.Width - 40 - (cols - 1) * 8) / cols;
        var style = hud.paperButton!;
        for (int i = 0; i < 6; i++)
        {
            var r = new GuiRect(at.X + 20 + (bw + 8) * (i % cols), by + 48 * (i / cols), bw, 40);
            // The first four states are passed as flags to DrawStyle, so they look the same
            // wherever the pointer is. The last two are real buttons whose result is ignored.
            switch (i)
            {
                case 0: gui.DrawStyle(r, "Normal", style); break;
                case 1: gui.DrawStyle(r, "Encima", style, hover: true); break;
                case 2: gui.DrawStyle(r, "Pulsado", style, hover: true, active: true); break;
                case 3: gui.DrawStyle(r, "Elegido", style, on: true); break;
                case 4:
                    // Enabled applies to the whole GUI, so it is raised again straight after this
                    // button; otherwise "Vale" and all later controls would be drawn disabled.
                    gui.Enabled = false;
                    gui.Button(r, "Apagado", style);
                    gui.Enabled = true;
                    break;
                default: gui.Button(r, "Vale", style); break;
            }
        }
        // The position comes from PanelBar, so a caller that asks for the bar's place gets the
        // very rect drawn here.
        hud.PaperBar(PanelBar(at), 0.62f, new Rgba(0.55f, 0.8f, 0.51f, 1));
    }

    /// <summary>Where <see cref="Panel"/> puts its progress bar.</summary>
    public static GuiRect PanelBar(GuiRect at)
    {
        // The same step and the same 520 limit as in Panel; if one side changes alone, the bar
        // lands on the buttons or away from them.
        float step = MathF.Min(48, (at.Width - 40) / 10);
        int rows = at.Width >= 520 ? 1 : 2;
        // For width 440 at Y 0: 56 + 336 + 10 + 80 + 8 + 96 + 6 = 592. With the bar's 18 and a
        // margin of 18, PanelHeight gives 628.
        float y = at.Y + 56 + 28 * Lines.Length + 10 + 2 * step + 8 + 48 * rows + 6;
        return new GuiRect(at.X + 20, y, at.Width - 40, 18);
    }

    /// <summary>The height <see cref="Panel"/> needs at a width.</summary>
    public static float PanelHeight(float width) => PanelBar(new GuiRect(0, 0, width, 0)).YMax + 18;

    /// <summary>The whole sheet on a 1920 × 1080 canvas (wider screens leave room at the right).</summary>
    public static void Sheet(Hud hud)
    {
        var gui = GuiSystem.Current!;
        if (gui.IsRepaint) gui.DrawRect(new GuiRect(0, 0, hud.vw, hud.vh), new Rgba(0.53f, 0.71f, 0.69f, 1));

        // the logo, the cookie and the badge
        var logo = hud.Icon("logo")?.Texture;
        // The height follows the texture's proportions, so a logo twice as wide as high is drawn
        // 420 × 210. Without a texture the logo is left out.
        if (logo != null) Hud.DrawArtwork(new GuiRect(40, 20, 420, 420f * logo.Height / logo.Width), logo);
        hud.DrawIcon(new GuiRect(480, 30, 84, 84), "cookie");
        hud.DrawIcon(new GuiRect(580, 40, 64, 64), "logo_coin");
        hud.DrawIcon(new GuiRect(660, 44, 56, 56), "badge_number");
        gui.Label(new GuiRect(660, 44, 56, 56), "12", hud.KitLabel(24, hud.BoldFont, TextAnchor.MiddleCenter, true, true));

        // every style
        var col = new GuiRect(40, 150, 520, 900);
        hud.Panel(col);
        gui.Label(new GuiRect(60, 160, 480, 40), "Estilos de papel", hud.title);
        float y = 206;
        // Draws at the shared y and moves it on, so the order of calls is the order on the sheet.
        // The four rows take y from 206 to 342, and the blocks below go on from there by hand.
        void Row(string text, GuiStyle? s, float h = 30)
        {
            gui.Label(new GuiRect(60, y, 480, h), text, s);
            y += h + 4;
        }
        Row("label: Miga duerme junto a la estufa.", hud.label);
        Row("small: 14 unidades para las notas.", hud.small);
        Row("bold: ¡Hora de comer!", hud.bold);
        Row("rich: <b>1.500</b> cookies · <color=#c74c68>faltan 20</color>", hud.rich);
        gui.Label(new GuiRect(60, y, 240, 34), "1.500", hud.number);
        gui.Label(new GuiRect(300, y, 240, 34), "45 % · 2,5 h", hud.numberSmall);
        y += 44;
        gui.Box(new GuiRect(60, y, 220, 40), "bubble: ¡Miau!", hud.bubble);
        gui.Box(new GuiRect(300, y, 240, 40), "paperTag", hud.paperTag);
        y += 50;
        gui.Box(new GuiRect(60, y, 480, 48), "toast: Has ganado 120 cookies", hud.toast);
        y += 58;
        gui.Box(new GuiRect(60, y, 480, 56), "tipStyle: el globo de ayuda que sale al pasar el ratón por encima.", hud.tipStyle);
        y += 66;
        gui.DrawStyle(new GuiRect(60, y, 150, 44), "button", hud.button!);
        gui.DrawStyle(new GuiRect(220, y, 150, 44), "paperOn", hud.paperOn!);
        gui.DrawStyle(new GuiRect(380, y, 160, 44), "smallButton", hud.smallButton!, hover: true);
        y += 54;
        gui.Box(new GuiRect(60, y, 230, 110), "card: <b>Gato naranja</b>\nraro · nivel 3", hud.card);
        gui.Box(new GuiRect(310, y, 230, 110), "Caja del juego", null);
        y += 120;
        // The result is dropped and the same text goes in on each call, so typing changes nothing
        // lasting. The field after it gets its focused look from a flag, without holding the
        // keyboard.
        gui.TextField(new GuiRect(60, y, 230, 44), "Nombre: Miga");
        gui.DrawStyle(new GuiRect(310, y, 230, 44), "Escribiendo…", gui.Skin.TextField, focused: true);
        y += 56;
        // The returned size and text belong together: the label below uses both, with the same
        // font and the same width of 200 they were fitted to.
        var (size, fitted) = hud.FitText("Señora Bigotes de la Mansión Grande", hud.BoldFont, 17, 12, 200);
        gui.Label(new GuiRect(60, y, 200, 28), fitted, hud.KitLabel(size, hud.BoldFont));
        Hud.PaperTriangle(new GuiRect(300, y + 4, 20, 16), down: true);
        Hud.PaperTriangle(new GuiRect(330, y + 4, 20, 16), down: false);
        y += 40;
        // bars at 0, 0.005, 0.5 and 1.7
        float[] fills = [0f, 0.005f, 0.5f, 1.7f];
        // The fills cover empty, barely started, half and beyond full. Four rows of 26 bring y to
        // 934, inside the card that ends at 1050.
        for (int i = 0; i < fills.Length; i++)
        {
            gui.Label(new GuiRect(60, y, 70, 22), fills[i].ToString("0.###", HudNumbers.Spanish), hud.small);
            hud.PaperBar(new GuiRect(130, y + 3, 400, 16), fills[i], new Rgba(0.55f, 0.8f, 0.51f, 1));
            y += 26;
        }

        // the five panels
        float px = 600;
        // Each panel is painted while the arguments are evaluated, before PanelCard writes on it,
        // and the text is placed in the rect the panel method returns.
        PanelCard(hud, hud.InfoPanel(new GuiRect(px, 150, 260, 150)), "InfoPanel");
        PanelCard(hud, hud.WindowPanel(new GuiRect(px + 280, 150, 260, 150)), "WindowPanel");
        PanelCard(hud, hud.TrayPanel(new GuiRect(px + 560, 150, 260, 150)), "TrayPanel");
        PanelCard(hud, hud.Panel(new GuiRect(px, 320, 260, 150)), "Panel");
        var ear = hud.EarWindow(new GuiRect(px + 280, 320, 260, 150), Hud.EarScale(1));
        // The text area starts below the ears. The height loses the same amount as the top gains,
        // so the bottom edge stays where it was.
        PanelCard(hud, new GuiRect(ear.X, ear.Y + 32 * Hud.EarScale(1), ear.Width, ear.Height - 32 * Hud.EarScale(1)), "EarWindow");

        // a speech bubble with its tail
        var bubblePanel = new GuiRect(px + 560, 320, 260, 110);
        gui.Box(bubblePanel, null, hud.paperCard);
        gui.Label(new GuiRect(bubblePanel.X + 16, bubblePanel.Y + 10, 228, 90), "¡Tengo hambre! ¿Hay croquetas en la despensa?", hud.WrapLabel(16));
        // The tail's point is at the cat icon's horizontal centre (176 + 24 = 200), and the icon
        // is drawn afterwards, so it covers the tip.
        Hud.BubbleTail(bubblePanel, new Vector2(bubblePanel.X + 200, bubblePanel.YMax + 60));
        hud.DrawIcon(new GuiRect(bubblePanel.X + 176, bubblePanel.YMax + 22, 48, 48), "cat");

        // icons on the six accent discs
        string[] discIcons = ["need_hunger", "need_thirst", "need_energy", "need_hygiene", "need_fun", "need_mood"];
        for (int i = 0; i < 6; i++)
        {
            var d = new GuiRect(px + 10 + 136 * i, 500, 104, 104);
            // 52 is half of 104, which rounds the square into a full disc; change both together.
            Hud.MockBox(d, Accents[i], Hud.Ink, 3, 52);
            hud.DrawIcon(new GuiRect(d.X + 20, d.Y + 20, 64, 64), discIcons[i]);
        }

        // the icon font at work: the dock, the top bar, alerts and the bag
        string[] more = ["house", "hammer", "roller", "album", "bag", "shop", "orders", "friends", "market", "settings",
            "bulb", "drop", "pantry", "broom", "sun", "moon", "calendar", "bill", "warning", "power_cut",
            "alert_cable", "alert_pipe", "dirt", "jar_full", "ticket", "gift", "map", "flag", "lock", "check",
            "item_kibble", "item_grilled_fish", "item_coffee", "item_banquet", "item_plank", "item_tool_cook",
            "item_blueprint", "item_armchair", "arrow_cheaper", "arrow_dearer"];
        var grid = hud.Panel(new GuiRect(px + 420, 630, 400, 420));
        for (int i = 0; i < more.Length; i++)
            hud.DrawIcon(new GuiRect(grid.X + 22 + 46 * (i % 8), grid.Y + 22 + 50 * (i / 8), 34, 34), more[i]);
        gui.Label(new GuiRect(grid.X + 20, grid.Y + 290, grid.Width - 40, 120),
            "Iconos de la interfaz en tinta: la casa, los gatos, la despensa y todo lo que cabe en el bolso.", hud.WrapLabel(15));

        // a shop card: the painted cookie, round discs and a button with an icon
        var side = hud.InfoPanel(new GuiRect(px, 630, 400, 420));
        gui.Label(new GuiRect(side.X + 20, side.Y + 14, 360, 40), "La tienda", hud.title);
        hud.DrawIcon(new GuiRect(side.X + 20, side.Y + 66, 96, 96), "cookie");
        gui.Label(new GuiRect(side.X + 130, side.Y + 76, 250, 40), "1.500", hud.number);
        gui.Label(new GuiRect(side.X + 130, side.Y + 114, 250, 40), "cookies para gastar", hud.small);
        for (int i = 0; i < 3; i++)
        {
            var d = new GuiRect(side.X + 24 + 124 * i, side.Y + 184, 96, 96);
            // Takes every second accent: indices 1, 3 and 5.
            Hud.MockBox(d, Accents[(i * 2 + 1) % 6], Hud.Ink, 3, 48);
            hud.DrawIcon(new GuiRect(d.X + 18, d.Y + 18, 60, 60), i == 0 ? "tab_packs" : i == 1 ? "tab_food" : "tab_furniture");
        }
        gui.DrawStyle(new GuiRect(side.X + 24, side.Y + 316, 352, 60), "Comprar un sobre · 250", hud.paperButton!, hover: true);
        hud.DrawIcon(new GuiRect(side.X + 44, side.Y + 328, 36, 36), "act_cart");

        // a panel of the windows' kind, and the tooltip its bar shows
        var diary = new GuiRect(px + 840, 150, 440, PanelHeight(440));
        Panel(hud, diary);
        // A plain box that is there whatever the pointer does. Its 62 % is typed in and has to
        // match the 0.62 in Panel.
        gui.Box(new GuiRect(diary.X + 60, diary.YMax + 20, 240, 48), "Progreso: 62 %", hud.tipStyle);
    }

    /// <summary>
    /// Writes a name and a wrapped sample text into a panel already drawn. The text starts 46 units
    /// down and stops 10 above the bottom, so r must be higher than 56.
    /// </summary>
    static void PanelCard(Hud hud, GuiRect r, string name)
    {
        var gui = GuiSystem.Current!;
        gui.Label(new GuiRect(r.X + 16, r.Y + 12, r.Width - 32, 32), name, hud.KitLabel(20, hud.BoldFont));
        gui.Label(new GuiRect(r.X + 16, r.Y + 46, r.Width - 32, r.Height - 56), "Papel crema con borde de tinta, esquinas redondas.", hud.WrapLabel(14));
    }
}
