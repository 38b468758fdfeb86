using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>A toast as shown: its text (with any count), when it expires and was first shown (unscaled seconds), its icon.</summary>
public sealed class ToastLine
{
    public string Text = "";
    public double Until;
    public string? Icon;
    public double Born;
    /// <summary>The kind of the message it shows, without the count.</summary>
    public string Kind = "";
    // the box measured for this text and width, so a standing toast is measured once
    internal float boxHeight, textWidth;
    internal string? measured;
    internal float measuredWidth;
}

/// <summary>
/// Toasts: the one way every part of the game tells the player something short (through <see cref="Hud.Toast"/>).
/// At most three stand at once, repeats of a kind merge into one with a count, the icon comes from the words when
/// the caller gives none, and time runs on real seconds, so pausing or speeding up the house changes nothing.
/// </summary>
public sealed class ToastStack : HudPanel
{
    public const float Seconds = 4f;
    public const int MaxShown = 3;
    public const float FadeOut = 0.4f, FadeIn = 0.25f, Slide = 18;

    private readonly List<ToastLine> shown = [];
    // the repeat count of the newest toast of each kind
    private readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);
    private readonly List<GuiRect> rects = [];
    private GuiStyle? kitText, paperText;

    internal ToastStack() { }

    /// <summary>The toasts standing, oldest first.</summary>
    public IReadOnlyList<ToastLine> Shown => shown;

    /// <summary>Rects of the toasts drawn in the last repaint (the world labels keep off them).</summary>
    public IReadOnlyList<GuiRect> Rects => rects;

    // tests stand a toast's rect without drawing one
    internal void ClearRects() => rects.Clear();
    internal void AddRect(GuiRect r) => rects.Add(r);

    /// <summary>
    /// The kind of a message: up to and including its first "!" or ":" when that stands at index 1 to 23 (the
    /// first character is not looked at), else the whole text below 15 characters, else its first 14.
    /// </summary>
    public static string Kind(string text)
    {
        int i = text.Length > 1 ? text.AsSpan(1).IndexOfAny('!', ':') + 1 : 0;
        if (i is >= 1 and <= 23) return text[..(i + 1)];
        return text.Length < 15 ? text : text[..14];
    }

    /// <summary>The icon for a message, from the first of thirteen rules its words match ("paw" when none does).</summary>
    public static string Icon(string text)
    {
        var t = text.ToLowerInvariant();
        bool Has(string w) => t.Contains(w, StringComparison.Ordinal);
        if (Has("sabotaje") || Has("mafia") || Has("robó") || Has("ataque")) return "warning";
        if (t.StartsWith("no ", StringComparison.Ordinal) || Has("no hay") || Has("falta") || Has("no puedes")
            || Has("no te quedan") || Has("está llena") || Has("está lleno")) return "cross";
        if (Has("cookies") || Has("frasco") || Has("vendi")) return "coins";
        if (Has("encargo")) return "orders";
        if (Has("expedición")) return "map";
        if (Has("limpi") || Has("desecho")) return "broom";
        if (Has("regalo")) return "gift";
        if (Has("cocin") || Has("plato") || Has("comedero") || Has("croqueta") || Has("comida")) return "pot";
        if (Has("constru") || Has("habitación") || Has("módulo") || Has("mejora")) return "hammer";
        if (Has("herramienta") || Has(" usa ") || Has("habilidad")) return "tools";
        if (Has("carta") || Has("gato") || Has("llegó") || Has("libro")) return "cat";
        if (Has("compra") || Has("tienda") || Has("sobre")) return "shop";
        return "paw";
    }

    /// <summary>
    /// Shows a message (null or empty is ignored). A standing toast of the same kind takes the new text with a count
    /// ("  (×2)", "  (×3)", ...), keeps its icon and place and lives 4 s from now; otherwise a new toast is added
    /// with the given icon or the one its words choose, and the oldest goes past three.
    /// </summary>
    public void Add(string? text, string? icon = null)
    {
        if (string.IsNullOrEmpty(text)) return;
        double now = Hud.Now;
        string kind = Kind(text);
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            var t = shown[i];
            if (t.Until <= now || !string.Equals(t.Kind, kind, StringComparison.Ordinal)) continue;
            int count = Math.Max((counts.TryGetValue(kind, out var c) ? c : 0) + 1, 2);
            counts[kind] = count;
            t.Text = text + "  (×" + count + ")";
            t.Until = now + Seconds;
            return;
        }
        counts.Remove(kind);
        shown.Add(new ToastLine { Text = text, Until = now + Seconds, Icon = icon ?? Icon(text), Born = now, Kind = kind });
        while (shown.Count > MaxShown) shown.RemoveAt(0);
    }

    /// <summary>Every toast goes at once (the demo runner, so a paused scene's stills show none left from its set-up).</summary>
    public void Clear() => shown.Clear();

    // a loop, not RemoveAll with a lambda: the GUI pass runs this for every event and must not allocate
    private void DropExpired(double now)
    {
        for (int i = shown.Count - 1; i >= 0; i--)
            if (shown[i].Until < now) shown.RemoveAt(i);
    }

    /// <summary>
    /// Where the toasts stand with n of them: the column's left edge, width and the first toast's top. Below the
    /// banner or the top bar with nothing open; over the mode tray in build and decor; with a window open, in the
    /// top bar's row above it (every window frame starts below that row), where the newest one stands alone, so no
    /// toast covers the window in use.
    /// </summary>
    public (float x, float width, float y) Column(int n)
    {
        var hud = Hud;
        float vw = hud.vw;
        if (OverWindow) return (vw / 2 - 340, 680, TopRow);
        float banner = hud.Panels.Get<Banner>().Bottom;
        float y = banner > 0 ? banner + 8 : 72;
        if (hud.HasModeTray) y = MathF.Min(y, hud.ContentBottom - 80 - 80 * n);
        return (vw / 2 - 340, 680, y);
    }

    /// <summary>The top of the toast row over an open window: the top bar's row, above every window frame.</summary>
    public const float TopRow = 6;

    /// <summary>The widest a toast in the top row may be: the room the bar leaves between its counters and its clock.</summary>
    public const float RowWidth = 640;

    /// <summary>The most a toast over a window may be high: the row ends where the window frames begin.</summary>
    public const float TopRowHeight = 60;

    // a window (or a station's window) is open: the toasts keep to the top row
    private bool OverWindow => Hud.Window != HudWindow.None;

    /// <summary>Drops the expired toasts and draws the rest, oldest first, fading in and out.</summary>
    internal void Draw()
    {
        Hud.Probe("Toasts");
        if (GuiSystem.Current is not { } gui) return;
        double now = Hud.Now;
        DropExpired(now);
        if (gui.IsRepaint) rects.Clear();
        int n = shown.Count;
        if (n == 0) return;
        Hud.Styles();
        var (cx, cw, y) = Column(n);
        bool kit = Hud.HasIcon("ui_cloud");
        var colour = gui.Color;
        // over a window only the newest stands, in the row the frame leaves above it
        for (int i = OverWindow ? n - 1 : 0; i < n; i++)
        {
            var t = shown[i];
            float fadeOut = Hud.Clamp01((float)((t.Until - now) / FadeOut));
            float fadeIn = Hud.Clamp01((float)((now - t.Born) / FadeIn));
            float alpha = MathF.Min(fadeIn, fadeOut);
            float shownY = y - Slide * (1 - fadeIn);
            placing = i;
            float bottom = OverWindow ? RowToast(gui, t, shownY, alpha, kit)
                : kit ? KitToast(gui, t, cx, cw, shownY, alpha) : PaperToast(gui, t, cx, cw, shownY, alpha);
            if (bottom > y) y = bottom + (kit ? 10 : 6);
        }
        Hud.Space.DropFrom(Owner, n);
        gui.Color = colour;
    }

    const string Owner = "toast";
    // the toast being placed: its index in the frame's free space
    int placing;

    /// <summary>
    /// Where a toast's box goes: where its column puts it, else the nearest free place beside what outranks it (the
    /// panels, the tutorial card, the guide, the bubbles, a window), inside the area; null when none is free.
    /// </summary>
    GuiRect? Place(GuiRect box, GuiRect area)
    {
        ReadOnlySpan<GuiRect> at = [box];
        return Hud.Space.Place(FreeSpace.Rank.Toast, Owner, at, area, placing, stack: true);
    }

    // the play area the toasts may use: below the top bar and above the dock or the mode tray
    GuiRect PlayArea => new(8, 70, Hud.vw - 16, Hud.ContentBottom - 78);

    // the kit's cloud: sized to the text, at the left of the play area beside the alerts, centred under a window
    private float KitToast(GuiSystem gui, ToastLine t, float cx, float cw, float y, float alpha)
    {
        var hud = Hud;
        if (kitText is null)
        {
            kitText = Hud.Copy(hud.kitText, "toast kit text");
            kitText.WordWrap = true; kitText.FontSize = 18; kitText.Alignment = TextAnchor.MiddleLeft;
        }
        if (!ReferenceEquals(t.measured, t.Text) || t.measuredWidth != cw)
        {
            t.textWidth = MathF.Min(cw - 130, Hud.TextWidth(t.Text, kitText));
            t.boxHeight = kitText.CalcHeight(t.Text, t.textWidth);
            (t.measured, t.measuredWidth) = (t.Text, cw);
        }
        float tw = t.textWidth, bw = MathF.Max(260, tw + 130), bh = MathF.Max(68, t.boxHeight + 34);
        if (Place(new GuiRect(96, y, bw, bh), PlayArea) is not { } box) return 0;
        float bx = box.X;
        y = box.Y;
        gui.Color = new Rgba(1, 1, 1, alpha);
        hud.KitFrame(box, "ui_cloud");
        if (gui.IsRepaint) rects.Add(box);
        float s = MathF.Min(46, bh - 22);
        if (hud.HasIcon(t.Icon)) hud.DrawIcon(new GuiRect(bx + 28, y + (bh - s) / 2, s, s), t.Icon, new Rgba(1, 1, 1, alpha));
        gui.Label(new GuiRect(bx + 28 + s + 12, y + 6, tw + 10, bh - 12), t.Text, kitText);
        return box.YMax;
    }

    // over a window: one line in the top row, its text a size or two smaller (and cut with "…") rather than wrapped
    // past the row onto the window
    private float RowToast(GuiSystem gui, ToastLine t, float y, float alpha, bool kit)
    {
        var hud = Hud;
        const float icon = 34, left = 16 + icon + 12, right = 18, h = 52;
        var (size, text) = hud.FitText(t.Text, hud.BodyFont, 19, 14, MathF.Min(hud.vw - 32, RowWidth) - left - right);
        var style = hud.KitLabel(size, hud.BodyFont);
        float w = MathF.Max(420, Hud.TextWidth(text, style) + left + right + 8);
        // in the row between the top bar's counters and its clock; on a canvas too narrow for that (a large
        // interface size) in the middle of the row all the same, over the bar rather than over the window or unseen
        var middle = new GuiRect(hud.vw / 2 - w / 2, y + (TopRowHeight - h) / 2, w, h);
        if (Place(middle, new GuiRect(0, 0, hud.vw, TopRow + TopRowHeight)) is not { } box)
        {
            box = middle;
            hud.Space.Take(FreeSpace.Rank.Toast, Owner, box, placing);
        }
        gui.Color = new Rgba(1, 1, 1, alpha);
        if (!kit || !hud.KitFrame(box, "ui_cloud")) gui.Box(box, null, hud.toast);
        if (gui.IsRepaint) rects.Add(box);
        if (hud.HasIcon(t.Icon)) hud.DrawIcon(new GuiRect(box.X + 16, box.Y + (h - icon) / 2, icon, icon), t.Icon, new Rgba(1, 1, 1, alpha));
        gui.Label(new GuiRect(box.X + left, box.Y, w - left - right, h), text, style);
        return box.YMax;
    }

    // paper: a cream card across the column with the icon at its left, fading like the cloud
    private float PaperToast(GuiSystem gui, ToastLine t, float cx, float cw, float y, float alpha)
    {
        var hud = Hud;
        paperText ??= hud.WrapLabel(19, hud.BodyFont, TextAnchor.MiddleLeft);
        const float icon = 34, left = 16 + icon + 12, right = 18;
        if (!ReferenceEquals(t.measured, t.Text) || t.measuredWidth != cw)
        {
            t.boxHeight = MathF.Max(52, paperText.CalcHeight(t.Text, cw - left - right) + 18);
            (t.measured, t.measuredWidth) = (t.Text, cw);
        }
        if (Place(new GuiRect(cx, y, cw, t.boxHeight), PlayArea) is not { } box) return 0;
        (cx, y) = (box.X, box.Y);
        gui.Color = new Rgba(1, 1, 1, alpha);
        gui.Box(box, null, hud.toast);
        if (gui.IsRepaint) rects.Add(box);
        if (hud.HasIcon(t.Icon)) hud.DrawIcon(new GuiRect(cx + 16, y + (box.Height - icon) / 2, icon, icon), t.Icon, new Rgba(1, 1, 1, alpha));
        gui.Label(new GuiRect(cx + left, y, cw - left - right, box.Height), t.Text, paperText);
        return box.YMax;
    }
}
