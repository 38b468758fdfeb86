using Tobrisca.Engine;

namespace Tobrisca.Game;

// Toasts: the one way every part of the game tells the player something short. At most three stand at once,
// repeats of a kind merge into one with a count, the icon comes from the words when the caller gives none, and
// time runs on real seconds, so pausing or speeding up the house changes nothing.
public sealed partial class Hud
{
    public const float ToastFadeOut = 0.4f, ToastFadeIn = 0.25f, ToastSlide = 18;

    /// <summary>
    /// The kind of a message: up to and including its first "!" or ":" when that stands at index 1 to 23 (the
    /// first character is not looked at), else the whole text below 15 characters, else its first 14.
    /// </summary>
    public static string ToastKind(string text)
    {
        int i = text.Length > 1 ? text.AsSpan(1).IndexOfAny('!', ':') + 1 : 0;
        if (i is >= 1 and <= 23) return text[..(i + 1)];
        return text.Length < 15 ? text : text[..14];
    }

    /// <summary>The icon for a message, from the first of thirteen rules its words match ("paw" when none does).</summary>
    public static string ToastIcon(string text)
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
    public void Toast(string? text, string? icon = null)
    {
        if (string.IsNullOrEmpty(text)) return;
        double now = Now;
        string kind = ToastKind(text);
        for (int i = toasts.Count - 1; i >= 0; i--)
        {
            var t = toasts[i];
            if (t.Until <= now || !string.Equals(t.Kind, kind, StringComparison.Ordinal)) continue;
            int count = Math.Max((toastCounts.TryGetValue(kind, out var c) ? c : 0) + 1, 2);
            toastCounts[kind] = count;
            t.Text = text + "  (×" + count + ")";
            t.Until = now + ToastSeconds;
            return;
        }
        toastCounts.Remove(kind);
        toasts.Add(new ToastLine { Text = text, Until = now + ToastSeconds, Icon = icon ?? ToastIcon(text), Born = now, Kind = kind });
        while (toasts.Count > MaxToasts) toasts.RemoveAt(0);
    }

    /// <summary>Demo runner: every toast goes at once, so a paused scene's stills show none left from its set-up.</summary>
    public void DemoClearToasts() => toasts.Clear();

    // a loop, not RemoveAll with a lambda: the GUI pass runs this for every event and must not allocate
    void DropExpired(double now)
    {
        for (int i = toasts.Count - 1; i >= 0; i--)
            if (toasts[i].Until < now) toasts.RemoveAt(i);
    }

    /// <summary>
    /// Where the toasts stand with n of them: the column's left edge, width and the first toast's top. Below the
    /// banner or the top bar with nothing open; above the dock under a window; over the mode tray in build and
    /// decor; a right-hand column beside the album and the bag.
    /// </summary>
    public (float x, float width, float y) ToastColumn(int n)
    {
        float y = Window != HudWindow.None ? vh - 142 - 10 - 146 - 40 * n : bannerBottom > 0 ? bannerBottom + 8 : 72;
        if (Window == HudWindow.StationUpgrade) y = 72;
        if (HasModeTray) y = MathF.Min(y, ContentBottom - 80 - 80 * n);
        if (Window is HudWindow.Book or HudWindow.Bag) return (vw - 380 - 24, 380, vh - 142 - 10 - 10 - 64 * n);
        return (vw / 2 - 340, 680, y);
    }

    GuiStyle? toastKitText, toastPaperText;

    /// <summary>Drops the expired toasts and draws the rest, oldest first, fading in and out.</summary>
    void Toasts()
    {
        Probe(nameof(Toasts));
        if (GuiSystem.Current is not { } gui) return;
        double now = Now;
        DropExpired(now);
        if (gui.IsRepaint) toastRects.Clear();
        int n = toasts.Count;
        if (n == 0) return;
        Styles();
        var (cx, cw, y) = ToastColumn(n);
        bool kit = HasIcon("ui_cloud");
        var colour = gui.Color;
        for (int i = 0; i < n; i++)
        {
            var t = toasts[i];
            float fadeOut = Clamp01((float)((t.Until - now) / ToastFadeOut));
            float fadeIn = Clamp01((float)((now - t.Born) / ToastFadeIn));
            float alpha = MathF.Min(fadeIn, fadeOut);
            float shownY = y - ToastSlide * (1 - fadeIn);
            float h = kit ? KitToast(gui, t, cx, cw, shownY, alpha) : PaperToast(gui, t, cx, cw, shownY, alpha);
            y += h + (kit ? 10 : 6);
        }
        gui.Color = colour;
    }

    // the kit's cloud: sized to the text, at the left of the play area beside the alerts, centred under a window
    float KitToast(GuiSystem gui, ToastLine t, float cx, float cw, float y, float alpha)
    {
        if (toastKitText is null)
        {
            toastKitText = Copy(kitText, "toast kit text");
            toastKitText.WordWrap = true; toastKitText.FontSize = 18; toastKitText.Alignment = TextAnchor.MiddleLeft;
        }
        if (!ReferenceEquals(t.measured, t.Text) || t.measuredWidth != cw)
        {
            t.textWidth = MathF.Min(cw - 130, TextWidth(t.Text, toastKitText));
            t.boxHeight = toastKitText.CalcHeight(t.Text, t.textWidth);
            (t.measured, t.measuredWidth) = (t.Text, cw);
        }
        float tw = t.textWidth, bw = MathF.Max(260, tw + 130), bh = MathF.Max(68, t.boxHeight + 34);
        float bx = Window is HudWindow.Book or HudWindow.Bag ? cx + cw - bw : Window != HudWindow.None ? vw / 2 - bw / 2 : 96;
        var box = new GuiRect(bx, y, bw, bh);
        gui.Color = new Rgba(1, 1, 1, alpha);
        KitFrame(box, "ui_cloud");
        if (gui.IsRepaint) toastRects.Add(box);
        float s = MathF.Min(46, bh - 22);
        if (HasIcon(t.Icon)) DrawIcon(new GuiRect(bx + 28, y + (bh - s) / 2, s, s), t.Icon, new Rgba(1, 1, 1, alpha));
        gui.Label(new GuiRect(bx + 28 + s + 12, y + 6, tw + 10, bh - 12), t.Text, toastKitText);
        return bh;
    }

    // paper: a cream card across the column with the icon at its left, fading like the cloud
    float PaperToast(GuiSystem gui, ToastLine t, float cx, float cw, float y, float alpha)
    {
        toastPaperText ??= WrapLabel(19, BodyFont, TextAnchor.MiddleLeft);
        const float icon = 34, left = 16 + icon + 12, right = 18;
        if (!ReferenceEquals(t.measured, t.Text) || t.measuredWidth != cw)
        {
            t.boxHeight = MathF.Max(52, toastPaperText.CalcHeight(t.Text, cw - left - right) + 18);
            (t.measured, t.measuredWidth) = (t.Text, cw);
        }
        var box = new GuiRect(cx, y, cw, t.boxHeight);
        gui.Color = new Rgba(1, 1, 1, alpha);
        gui.Box(box, null, toast);
        if (gui.IsRepaint) toastRects.Add(box);
        if (HasIcon(t.Icon)) DrawIcon(new GuiRect(cx + 16, y + (box.Height - icon) / 2, icon, icon), t.Icon, new Rgba(1, 1, 1, alpha));
        gui.Label(new GuiRect(cx + left, y, cw - left - right, box.Height), t.Text, toastPaperText);
        return box.Height;
    }
}
