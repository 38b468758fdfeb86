using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The widget kit every panel, tray and window is made of. Each widget draws itself in the current GUI event, in
// canvas units of the current group, tries its kit piece first and falls back to paper; an interactive one answers
// whether it was clicked (and enabled). Hover is the recorded pointer (HudMouse) in the rect, half-open.
public sealed partial class Hud
{
    // an invisible button over a widget: no background, no text, only the click
    internal readonly GuiStyle invisible = GuiStyle.None;
    readonly Dictionary<long, string> countMarks = new();
    static readonly Rgba HoverWarm = new(1.06f, 1.04f, 0.98f, 1);
    static readonly Rgba DisabledInk = new(0.48f, 0.46f, 0.49f, 1);
    // disabled paper: the card greyed towards the ink, still opaque over the world
    static readonly Rgba DisabledPaper = new(0.9f, 0.87f, 0.86f, 1);

    internal bool Hovered(GuiRect r) => NoteHover(r, r.Contains(HudMouse));

    /// <summary>A flat rounded rect in its own colour, whatever the GUI colour and enabled state (repaint only).</summary>
    internal static void Flat(GuiRect r, Rgba fill, float radius, Rgba? outline = null, float width = 0)
    {
        if (GuiSystem.Current is not { IsRepaint: true } gui) return;
        var colour = gui.Color;
        bool enabled = gui.Enabled;
        gui.Color = Rgba.White;
        gui.Enabled = true;
        gui.DrawRect(r, fill, radius, outline, outline is null ? 0 : width);
        gui.Color = colour;
        gui.Enabled = enabled;
    }

    /// <summary>A flat rect of a colour (repaint only).</summary>
    public static void DrawSolid(GuiRect r, Rgba colour) => Flat(r, colour, 0);

    /// <summary>A rect of a mock-up laid out at scale k inside a parent rect.</summary>
    public static GuiRect Sub(GuiRect parent, float k, float x, float y, float w, float h) =>
        new(parent.X + k * x, parent.Y + k * y, k * w, k * h);

    /// <summary>A font size from a height: the integer part of the product, clamped.</summary>
    internal static float SizeFor(float height, float share, float lo, float hi) => Clamp((int)(height * share), lo, hi);

    /// <summary>The paper face of a button that does not react: greyed, never lit by the pointer.</summary>
    internal void DisabledFace(GuiRect r)
    {
        if (GuiSystem.Current is not { IsRepaint: true } gui) return;
        var colour = gui.Color;
        bool enabled = gui.Enabled;
        gui.Color = DisabledPaper;
        gui.Enabled = true;
        gui.DrawStyle(r, null, paperButton!);
        gui.Color = colour;
        gui.Enabled = enabled;
    }

    // ---------------------------------------------------------------- kit buttons

    /// <summary>
    /// A button with an icon and a text centred together (the text cut with "…" to what fits 16 units inside the
    /// button), warmer under the pointer, greyed when disabled; its tooltip while hovered. The kit piece when there
    /// is one ("ui_button_disabled" for a disabled button), else the paper button.
    /// </summary>
    public bool KitButton(GuiRect r, string? icon, string? text, string? tooltip = null, bool enabled = true, string piece = "ui_button")
    {
        if (GuiSystem.Current is not { } gui) return false;
        Styles();
        bool hovered = Hovered(r);
        if (!enabled) piece = "ui_button_disabled";
        bool kit = KitFrame(r, piece, enabled && hovered ? HoverWarm : null);
        bool clicked = false;
        if (!kit)
        {
            if (enabled) clicked = gui.Button(r, null, paperButton);
            else DisabledFace(r);
        }
        bool hasIcon = !string.IsNullOrEmpty(icon) && HasIcon(icon);
        bool hasText = !string.IsNullOrEmpty(text);
        var style = KitLabel(SizeFor(r.Height, 0.42f, HudType.Floor, HudType.Body), BodyFont, TextAnchor.MiddleLeft, enabled, false);
        float s = r.Height * 0.64f;
        float measured = hasText ? TextWidth(text, style) : 0;
        float tw = hasText ? MathF.Max(0, MathF.Min(measured, r.Width - (hasIcon ? s + 8 : 0) - 16)) : 0;
        float x = r.X + r.Width / 2 - ((hasIcon ? s : 0) + (hasIcon && hasText ? 8 : 0) + tw) / 2;
        var factors = enabled ? Rgba.White : DisabledInk;
        float textX = x;
        if (hasIcon)
        {
            DrawIcon(new GuiRect(x, r.Y + r.Height / 2 - s / 2, s, s), icon, factors);
            textX = x + s + (hasText ? 8 : 0);
        }
        if (hasText && tw > 0)
        {
            string shown = measured > tw ? FitText(text, BodyFont, style.FontSize, style.FontSize, tw).text : text!;
            var colour = gui.Color;
            gui.Color = factors;
            gui.Label(new GuiRect(textX, r.Y, tw + 2, r.Height), shown, style);
            gui.Color = colour;
        }
        if (!string.IsNullOrEmpty(tooltip) && hovered) tip = tooltip;
        if (kit) clicked = gui.Button(r, null, invisible);
        return enabled && clicked;
    }

    // ---------------------------------------------------------------- round icon buttons

    /// <summary>The accent of an icon id: the same on every run (a hash of the id), Mint to Strawberry; Peach for none.</summary>
    public static Accent IconAccent(string? id) =>
        string.IsNullOrEmpty(id) ? Accent.Peach : (Accent)(StableHash.Of(id) % 6 + 2);

    /// <summary>
    /// An icon button: a round accent disc when it is about as wide as high (0.8 to 1.25) and not asked square, else
    /// a paper button (the honey one while on). A tap on a disabled button with a tooltip toasts the tooltip instead.
    /// </summary>
    public bool IconButton(GuiRect r, string? id, string? tooltip, bool on = false, bool enabled = true, Accent accent = Accent.Auto, bool square = false)
    {
        if (GuiSystem.Current is not { } gui) return false;
        Styles();
        uiRects.Add(r);
        var e = gui.Event;
        if (!enabled && e.Type == EventType.MouseDown && r.Contains(e.MousePosition) && !string.IsNullOrEmpty(tooltip))
        {
            Toast(tooltip);
            e.Use();
        }
        bool before = gui.Enabled;
        gui.Enabled = enabled;
        bool shown = enabled && before;
        float ratio = r.Height > 0 ? r.Width / r.Height : 0;
        bool round = !square && ratio >= 0.8f && ratio <= 1.25f;
        bool hovered = Hovered(r);
        var disc = r;
        bool clicked;
        if (round)
        {
            if (accent == Accent.Auto) accent = IconAccent(id);
            disc = RoundDisc(r, accent, on, hovered, shown);
            clicked = gui.Button(r, null, invisible);
        }
        else clicked = gui.Button(r, null, on ? paperOn : paperButton);
        float size = MathF.Min(disc.Width, disc.Height) * 0.62f;
        DrawIcon(new GuiRect(disc.Center.X - size / 2, disc.Center.Y - size / 2, size, size), id, shown ? null : new Rgba(1, 1, 1, 0.4f));
        if (hovered && !string.IsNullOrEmpty(tooltip)) tip = tooltip;
        gui.Enabled = before;
        return enabled && clicked;
    }

    /// <summary>
    /// A round disc in an accent (Auto and Cream as Cream), 4 % larger and brighter under the pointer, with a honey
    /// halo while on, faded when disabled; answers the rect it took.
    /// </summary>
    public GuiRect RoundDisc(GuiRect r, Accent accent, bool on, bool hover, bool enabled)
    {
        if (hover && enabled)
            r = new GuiRect(r.X + r.Width * 0.5f - r.Width * 0.52f, r.Y + r.Height * 0.5f - r.Height * 0.52f, r.Width * 1.04f, r.Height * 1.04f);
        int a = Math.Clamp((int)accent, (int)Accent.Cream, (int)Accent.Strawberry);
        string piece = AccentPieces[a];
        if (on)
        {
            Flat(new GuiRect(r.X - 3, r.Y - 3, r.Width + 6, r.Height + 6), new Rgba(1, 0.88f, 0.56f, enabled ? 0.35f : 0.14f), (r.Height + 6) / 2);
            piece = "ui_round_tab_on";
        }
        float bright = hover && enabled ? 1.06f : 1, alpha = enabled ? 1 : 0.4f;
        if (HasIcon(piece)) DrawIcon(r, piece, new Rgba(bright, bright, bright, alpha));
        else Flat(r, AccentColors[a].WithAlpha(alpha), r.Height / 2, Ink.WithAlpha(alpha), 3);
        return r;
    }

    /// <summary>The round action buttons (item bubble, guide, scroll bar): the piece names the icon and the accent.</summary>
    public bool RoundButton(GuiRect r, string piece, string? fallbackIcon, string? tooltip, bool enabled = true)
    {
        var (icon, accent) = piece switch
        {
            "btn_rotate" => ("icon_rotate", Accent.Butter),
            "btn_move" => ("icon_move", Accent.Sky),
            "btn_store" => ("icon_store", Accent.Lilac),
            "btn_sell" => ("icon_sell", Accent.Strawberry),
            "btn_scroll_right" => ("icon_next", Accent.Mint),
            _ => ((string?)null, Accent.Cream),
        };
        string? shown = icon is not null && HasIcon(icon) ? icon : fallbackIcon;
        return IconButton(r, shown, tooltip, false, enabled, accent, false);
    }

    /// <summary>A round tab: an enabled round icon button that shows whether it is on.</summary>
    public bool RoundTab(GuiRect r, string? icon, string? tooltip, bool on, Accent accent = Accent.Auto) =>
        IconButton(r, icon, tooltip, on, true, accent, false);

    // ---------------------------------------------------------------- close buttons

    /// <summary>
    /// Registers a close button; it is drawn last, over everything. Outside <see cref="closeClip"/> (a corner
    /// scrolled out of its list) it does not exist this event. It acts on the press, not the release.
    /// </summary>
    public bool CloseButton(GuiRect r, string? tooltip)
    {
        if (GuiSystem.Current is not { } gui) return false;
        var a = gui.GuiToScreenPoint(r.Position);
        var b = gui.GuiToScreenPoint(new Vector2(r.XMax, r.YMax));
        if (closeClip is { } clip && (!Inside(clip, a) || !Inside(clip, b))) return false;
        var screen = GuiRect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        closes.Add((screen, tooltip));
        uiRects.Add(ScreenToCanvas(screen));
        var e = gui.Event;
        if (e.Type == EventType.MouseDown && e.Button == 0 && gui.Enabled && screen.Contains(PointerScreen))
        {
            e.Use();
            return true;
        }
        return false;
    }

    // a corner on the clip's edge is still inside it
    static bool Inside(GuiRect clip, Vector2 p) => p.X >= clip.X && p.X <= clip.XMax && p.Y >= clip.Y && p.Y <= clip.YMax;

    GuiRect ScreenToCanvas(GuiRect s) =>
        new((s.X - hudScreenOrigin.X) / scale, (s.Y - hudScreenOrigin.Y) / scale, s.Width / scale, s.Height / scale);

    /// <summary>The close buttons of this event and the dock's badge, over everything (repaint); a hovered close sets the tooltip, the later one winning.</summary>
    void DrawCloses()
    {
        if (GuiSystem.Current is not { IsRepaint: true }) return;
        for (int i = 0; i < closes.Count; i++)
        {
            var r = ScreenToCanvas(closes[i].screen);
            DrawCloseX(r);
            if (Hovered(r)) tip = closes[i].tip;
        }
        if (dock.BadgeRect is { } badge) Badge(badge, dock.BadgeCount, Good);
    }

    /// <summary>A close button's face: a strawberry disc with an ink cross.</summary>
    public void DrawCloseX(GuiRect r)
    {
        RoundDisc(r, Accent.Strawberry, false, false, true);
        float s = r.Width * 0.62f;
        DrawIcon(new GuiRect(r.Center.X - s / 2, r.Center.Y - s / 2, s, s), HasIcon("cross") ? "cross" : "act_close");
    }

    // ---------------------------------------------------------------- tabs and bars

    /// <summary>A tab; answers whether it is on after this event (paper: a toggle, so a press on an open tab closes it).</summary>
    public bool KitTab(GuiRect r, bool on, string? icon, string? text)
    {
        if (GuiSystem.Current is not { } gui) return on;
        Styles();
        var label = KitLabel(HudType.Caption, on ? BoldFont : BodyFont, TextAnchor.MiddleLeft, true, false);
        if (KitFrame(r, on ? "ui_tab_on" : "ui_tab_off"))
        {
            float s = r.Height * 0.62f;
            float ix = r.X + 0.3f * r.Height;
            if (!string.IsNullOrEmpty(icon) && HasIcon(icon)) DrawIcon(new GuiRect(ix, r.Y + (r.Height - s) / 2 + 2, s, s), icon);
            float tx = ix + s + 6;
            gui.Label(new GuiRect(tx, r.Y + 2, MathF.Max(0, r.XMax - 8 - tx), r.Height), text, label);
            return on || gui.Button(r, null, invisible);
        }
        bool now = gui.Toggle(r, on, null, paperButton);
        PillContent(r, icon, text, label, r.Height * 0.56f, 6);
        return now;
    }

    /// <summary>A tab of a window's top strip with an icon and a count badge; paper: a tab named by the tooltip.</summary>
    public bool TopTab(GuiRect r, string? icon, string? tooltip, bool on, int count)
    {
        if (GuiSystem.Current is not { } gui) return false;
        bool clicked;
        if (KitFrame(r, on ? "ui_top_tab_on" : "ui_top_tab"))
        {
            float s = r.Height * 0.72f;
            DrawIcon(new GuiRect(r.Center.X - s / 2, r.Y + (r.Height - s) * 0.55f, s, s), icon);
            if (!string.IsNullOrEmpty(tooltip) && Hovered(r)) tip = tooltip;
            clicked = gui.Button(r, null, invisible);
        }
        else clicked = KitTab(r, on, icon, tooltip);
        if (count > 0) NumberBadge(new GuiRect(r.XMax - 0.55f * r.Height, r.Y + 4, 0.42f * r.Height, 0.42f * r.Height), count);
        return clicked;
    }

    /// <summary>A progress bar with its percentage as the tooltip (paper: the paper bar).</summary>
    public void KitBar(GuiRect r, float share, Rgba? fill = null)
    {
        if (GuiSystem.Current is not { } gui) return;
        if (!KitFrame(r, "ui_bar"))
        {
            PaperBar(r, share, fill ?? Good);
            return;
        }
        float s = Clamp01(float.IsNaN(share) ? 0 : share);
        if (Hovered(r)) tip = progressTips[HudNumbers.WholePercent(s)] ??= "Progreso: " + Numbers.Percent(s);
        if (s <= 0) return;
        gui.BeginGroup(new GuiRect(r.X, r.Y, r.Width * s, r.Height));
        KitFrame(new GuiRect(0, 0, r.Width, r.Height), "ui_bar_fill", fill ?? Good);
        gui.EndGroup();
    }

    // ---------------------------------------------------------------- carts, badges and marks

    static readonly Rgba CartHover = new(1.08f, 1.05f, 0.95f, 1), CartOff = new(0.62f, 0.6f, 0.6f, 0.75f);

    /// <summary>A square buy button.</summary>
    public bool CartButton(GuiRect r, string? tooltip, bool enabled = true)
    {
        if (GuiSystem.Current is not { } gui) return false;
        if (!HasIcon("ui_cart_square")) return KitButton(r, "act_cart", null, tooltip, enabled, "ui_button_primary");
        bool hovered = Hovered(r);
        DrawIcon(r, "ui_cart_square", enabled ? hovered ? CartHover : null : CartOff);
        if (hovered && !string.IsNullOrEmpty(tooltip)) tip = tooltip;
        return gui.Button(r, null, invisible) && enabled;
    }

    /// <summary>A wide buy button with its price.</summary>
    public bool CartWide(GuiRect r, long number, string? tooltip, bool enabled = true)
    {
        if (GuiSystem.Current is not { } gui) return false;
        string price = Numbers.Whole(number);
        if (!KitFrame(r, "ui_cart_wide")) return KitButton(r, "act_cart", price, tooltip, enabled, "ui_button_primary");
        bool hovered = Hovered(r);
        float s = 0.56f * r.Height;
        float ix = r.X + 0.4f * r.Width;
        DrawIcon(new GuiRect(ix, r.Y + (r.Height - s) / 2, s, s), "cookie");
        float tx = ix + s + 4;
        gui.Label(new GuiRect(tx, r.Y, MathF.Max(0, r.XMax - 8 - tx), r.Height), price,
            KitLabel(SizeFor(r.Height, 0.48f, 12, 24), BoldFont, TextAnchor.MiddleLeft, enabled, false));
        if (hovered && !string.IsNullOrEmpty(tooltip)) tip = tooltip;
        return gui.Button(r, null, invisible) && enabled;
    }

    /// <summary>A small badge with a text (paper: the text alone, bold).</summary>
    public void KitBadge(GuiRect r, string? text)
    {
        if (GuiSystem.Current is not { } gui) return;
        Styles();
        if (KitFrame(r, "ui_badge")) gui.Label(r, text, KitLabel(SizeFor(r.Height, 0.5f, 10, 18), BoldFont, TextAnchor.MiddleCenter, true, true));
        else gui.Label(r, text, numberSmall);
    }

    /// <summary>A number on the painted red badge.</summary>
    public void NumberBadge(GuiRect r, long n)
    {
        if (GuiSystem.Current is not { } gui) return;
        string text = Numbers.Whole(n);
        if (!HasIcon("badge_number"))
        {
            KitBadge(r, text);
            return;
        }
        DrawIcon(r, "badge_number");
        CentredText(r, text, KitLabel(SizeFor(r.Height, 0.5f, 10, 20), BoldFont, TextAnchor.MiddleCenter, true, true));
    }

    readonly Dictionary<Rgba, GuiTexture> portholes = [];

    /// <summary>
    /// A cat's rendered card face seen through a round hole in a square of the paper it sits on (the corners in
    /// that colour), so the square picture reads as a round portrait; false (nothing drawn) before the picture is made.
    /// </summary>
    public bool CardFace(GuiRect r, int number, Rgba paper)
    {
        if (Panels.Get<Portraits>().CardFace(number) is not { } face) return false;
        if (GuiSystem.Current is not { IsRepaint: true } gui) return true;
        var saveColour = gui.Color;
        gui.Color = Rgba.White;
        gui.DrawTextureWithTexCoords(r, face, Portraits.FaceUv);
        gui.Color = saveColour;
        if (!portholes.TryGetValue(paper, out var hole))
        {
            const int n = 128;
            var c = new HudArt.Canvas(n, n);
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float dx = x + 0.5f - n / 2f, dy = y + 0.5f - n / 2f;
                    c.Over(x, y, paper, MathF.Sqrt(dx * dx + dy * dy) - (n / 2f - 1.5f));
                }
            portholes[paper] = hole = c.ToTexture("porthole");
        }
        DrawArtwork(r, hole);
        return true;
    }

    /// <summary>A tile's name across a band under its picture, set as <see cref="HudType.Label(Hud, GuiRect, string?, float, GuiFont?, TextAnchor, bool)"/> sets it.</summary>
    public void TileName(GuiRect band, string? name, float max = HudType.Caption, bool enabled = true)
    {
        if (string.IsNullOrEmpty(name) || GuiSystem.Current is not { IsRepaint: true }) return;
        HudType.Label(this, band, name, max, BodyFont, TextAnchor.MiddleCenter, enabled);
    }

    /// <summary>"×" and a count, in bold ink.</summary>
    public void CountMark(GuiRect r, long n)
    {
        if (GuiSystem.Current is not { } gui) return;
        gui.Label(r, CountText(n), KitLabel(SizeFor(r.Height, 0.8f, HudType.Floor, 26), BoldFont, TextAnchor.MiddleLeft, true, false));
    }

    /// <summary>"×" and a count, made once per count.</summary>
    internal string CountText(long n)
    {
        if (!countMarks.TryGetValue(n, out var text))
        {
            if (countMarks.Count > 512) countMarks.Clear();
            countMarks[n] = text = "×" + HudNumbers.FormatWhole(n);
        }
        return text;
    }

    /// <summary>A count on a small disc over a rect's top-right corner; nothing for 0 or less, "99+" above 99.</summary>
    public void Badge(GuiRect r, int count, Rgba colour)
    {
        if (count <= 0 || GuiSystem.Current is null) return;
        var disc = new GuiRect(r.XMax - 22, r.Y - 6, 26, 26);
        Flat(disc, colour, 13, Ink, 2);
        CentredText(disc, BadgeText(count), KitLabel(13, BoldFont, TextAnchor.MiddleCenter, true, true));
    }

    /// <summary>What a count badge says: the count, or "99+" for more than 99.</summary>
    public string BadgeText(int count) => count > 99 ? "99+" : Numbers.Whole(count);

    // ---------------------------------------------------------------- discs, tiles and glow

    /// <summary>A big accent disc with an icon (a dock or menu button); faded by the caller when disabled.</summary>
    public bool BigDisc(GuiRect r, Accent accent, string? icon, float share, string? tooltip, bool enabled = true, float lift = 0, float fade = 1)
    {
        if (GuiSystem.Current is not { } gui) return false;
        uiRects.Add(r);
        if (enabled) fade = 1;
        bool hovered = Hovered(r);
        var d = r;
        float bright = 1;
        if (hovered && enabled)
        {
            d = new GuiRect(r.X + r.Width * 0.5f - r.Width * 0.52f, r.Y + r.Height * 0.5f - r.Height * 0.52f, r.Width * 1.04f, r.Height * 1.04f);
            bright = 1.06f;
        }
        int a = Math.Clamp((int)accent, (int)Accent.Cream, (int)Accent.Strawberry);
        if (HasIcon(AccentPieces[a])) DrawIcon(d, AccentPieces[a], new Rgba(bright, bright, bright, fade));
        else Flat(d, AccentColors[a].WithAlpha(fade), d.Height / 2, Ink.WithAlpha(fade), 3);
        float s = d.Width * share;
        DrawIcon(new GuiRect(d.Center.X - s / 2, d.Center.Y - s / 2 - lift, s, s), icon, enabled ? null : new Rgba(1, 1, 1, MathF.Max(fade, 0.5f)));
        if (hovered && !string.IsNullOrEmpty(tooltip)) tip = tooltip;
        return gui.Button(r, null, invisible) && enabled;
    }

    /// <summary>A tile behind a piece in a grid: chosen, plain or locked.</summary>
    public void PieceTile(GuiRect r, bool on, bool locked)
    {
        if (GuiSystem.Current is not { } gui) return;
        Styles();
        if (KitFrame(r, locked ? "ui_tile_locked" : on ? "ui_tile_on" : "ui_tile")) return;
        if (KitFrame(r, on ? "ui_slot_on" : "ui_slot")) return;
        if (locked) DisabledFace(r);
        else gui.Box(r, null, on ? paperOn : paperButton);
    }

    /// <summary>The mint selection glow around a mock-up panel (repaint).</summary>
    public static void GlowHalo(GuiRect r, float radius, float k)
    {
        float g = 7 * k;
        Flat(new GuiRect(r.X - g, r.Y - g, r.Width + 2 * g, r.Height + 2 * g), GlowHaloColour, g + radius);
    }

    // ---------------------------------------------------------------- price chips, ribbons and pills

    (string? icon, long number, int arrow) chipTipFor;
    string? chipTip;

    /// <summary>A price: the currency's icon, the number, and an arrow when it is cheaper or dearer than the market.</summary>
    public void PriceChip(GuiRect r, string? icon, long number, int arrow = 0, bool enabled = true)
    {
        if (GuiSystem.Current is not { } gui) return;
        Styles();
        if (Hovered(r)) tip = ChipTip(icon, number, arrow);
        var tint = ChipFace(gui, r, icon, enabled);
        float h = r.Height;
        float from = r.X + 0.22f * h + 0.74f * h, to = r.XMax - h * (arrow != 0 ? 0.8f : 0.2f);
        CentredText(new GuiRect(from, r.Y, MathF.Max(0, to - from), h), Numbers.Whole(number),
            KitLabel(SizeFor(h, 0.55f, HudType.Floor, HudType.Number), BoldFont, TextAnchor.MiddleCenter, enabled, false));
        if (arrow != 0)
            DrawIcon(new GuiRect(r.XMax - 0.86f * h, r.Y + 0.12f * h, 0.76f * h, 0.76f * h), arrow < 0 ? "arrow_cheaper" : "arrow_dearer", tint);
    }

    /// <summary>A chip's tag and its icon at the left, faded when disabled; answers the tint its text and marks take.</summary>
    internal Rgba? ChipFace(GuiSystem gui, GuiRect r, string? icon, bool enabled)
    {
        var tint = enabled ? (Rgba?)null : new Rgba(1, 1, 1, 0.5f);
        if (!KitFrame(r, "ui_price", tint) && !KitFrame(r, "ui_tooltip", tint) && gui.IsRepaint)
        {
            var colour = gui.Color;
            gui.Color = tint ?? Rgba.White;
            gui.DrawStyle(r, null, paperTag!);
            gui.Color = colour;
        }
        float h = r.Height, s = 0.74f * h;
        if (!string.IsNullOrEmpty(icon)) DrawIcon(new GuiRect(r.X + 0.22f * h, r.Y + (h - s) / 2, s, s), icon, tint);
        return tint;
    }

    /// <summary>A price chip's tooltip: "Precio: " + the number and its unit, and how it stands against the market.</summary>
    public string ChipTip(string? icon, long number, int arrow)
    {
        int sign = Math.Sign(arrow);
        if (chipTip is not null && chipTipFor == (icon, number, sign)) return chipTip;
        string unit = icon == "cookie" ? " cookies"
            : icon is not null && icon.StartsWith("item_", StringComparison.Ordinal) && Game.HasBackend ? " " + Bag.Name(R, icon[5..])
            : "";
        string note = sign < 0 ? " · Más barato que el mercado" : sign > 0 ? " · Más caro que el mercado" : "";
        chipTipFor = (icon, number, sign);
        return chipTip = "Precio: " + Numbers.Whole(number) + unit + note;
    }

    /// <summary>A ribbon: a rounded box with notched ends (cut in the panels' cream) and a bold centred text.</summary>
    public void Ribbon(GuiRect r, Rgba fill, string? text, float size, float k = 1)
    {
        if (GuiSystem.Current is not { } gui) return;
        if (gui.IsRepaint)
        {
            MockBox(r, fill, Ink, 2.5f * k, 5 * k);
            float line = 2.5f * k;
            for (int i = 0; i < 24; i++)
            {
                float a = 0.42f * r.Height * (1 - MathF.Abs((i + 0.5f) / 24 * 2 - 1));
                float y = r.Y + r.Height / 24 * i, h = r.Height / 24 + 0.5f;
                Flat(new GuiRect(r.X - 1, y, a + 1, h), PanelCream, 0);
                Flat(new GuiRect(r.XMax - a, y, a + 1, h), PanelCream, 0);
                Flat(new GuiRect(r.X + a - line, y, line, h), Ink, 0);
                Flat(new GuiRect(r.XMax - a, y, line, h), Ink, 0);
            }
        }
        CentredText(r, text, KitLabel(size, BoldFont, TextAnchor.MiddleCenter, true, false));
    }

    /// <summary>An icon and a text centred together in a rect (the text alone when there is no icon).</summary>
    public void PillContent(GuiRect r, string? icon, string? text, GuiStyle style, float iconSize, float gap)
    {
        if (GuiSystem.Current is null) return;
        bool hasIcon = !string.IsNullOrEmpty(icon) && HasIcon(icon);
        bool hasText = !string.IsNullOrEmpty(text);
        float tw = hasText ? TextWidth(text, style) : 0;
        float total = (hasIcon ? iconSize + (hasText ? gap : 0) : 0) + tw;
        float x = r.X + r.Width / 2 - total / 2;
        if (hasIcon)
        {
            DrawIcon(new GuiRect(x, r.Y + (r.Height - iconSize) / 2, iconSize, iconSize), icon);
            x += iconSize + gap;
        }
        if (hasText) CentredText(new GuiRect(x - 1, r.Y, tw + 2, r.Height), text, style);
    }
}
