using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>What a text is for in a window: its role picks its size and weight from <see cref="HudType"/>.</summary>
public enum TextRole
{
    /// <summary>A window's or a big panel's own name.</summary>
    Title,
    /// <summary>A section, a card's name, a selected thing's name.</summary>
    Heading,
    /// <summary>Running text: descriptions, rows, buttons.</summary>
    Body,
    /// <summary>Names under tiles, tab labels, small facts beside a number.</summary>
    Caption,
    /// <summary>Prices, counts, levels: bold, a size up from the body.</summary>
    Number,
}

/// <summary>
/// The one type scale the feature windows share, in canvas units. Baloo 2 sets its letters at about two thirds of
/// the size asked for, and at 1280 × 720 with the interface at its usual size a canvas unit is two thirds of a
/// pixel, so a body text of 21 draws letters about nine pixels high; nothing a window shows goes below
/// <see cref="Floor"/>, which a name shrinks to before it is cut.
/// </summary>
public static class HudType
{
    public const float Title = 40, Heading = 28, Body = 21, Caption = 18, Number = 22;

    /// <summary>The smallest size a fitted text shrinks to before it is cut with "…".</summary>
    public const float Floor = 15;

    /// <summary>The size of a role.</summary>
    public static float Size(TextRole role) => role switch
    {
        TextRole.Title => Title,
        TextRole.Heading => Heading,
        TextRole.Body => Body,
        TextRole.Caption => Caption,
        _ => Number,
    };

    /// <summary>A role's size in a window laid out at a scale of its own: scaled with it, never below the floor.</summary>
    public static float Scaled(TextRole role, float k) => MathF.Max(Floor, MathF.Round(Size(role) * k, MidpointRounding.ToEven));

    /// <summary>The face of a role: titles and headings in the title face, numbers bold, the rest in the body face.</summary>
    public static GuiFont? FontOf(Hud hud, TextRole role) => role switch
    {
        TextRole.Title or TextRole.Heading => hud.TitleFont,
        TextRole.Number => hud.BoldFont,
        _ => hud.BodyFont,
    };

    /// <summary>The one-line label style of a role (kept by the interface, so a steady frame makes none).</summary>
    public static GuiStyle Style(Hud hud, TextRole role, TextAnchor alignment = TextAnchor.MiddleLeft, bool enabled = true, bool cream = false) =>
        hud.KitLabel(Size(role), FontOf(hud, role), alignment, enabled, cream);

    /// <summary>The wrapping, clipped label style of a role.</summary>
    public static GuiStyle Wrap(Hud hud, TextRole role, TextAnchor alignment = TextAnchor.UpperLeft) =>
        hud.WrapLabel(Size(role), FontOf(hud, role), alignment);

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GuiStyle, Dictionary<float, GuiStyle>> sized = new();

    /// <summary>
    /// A copy of one of the interface's base styles (a paper button, a rich label) at a role's size, made once per
    /// style and size, for the windows that draw with the plain styles.
    /// </summary>
    public static GuiStyle Sized(GuiStyle style, TextRole role)
    {
        float size = Size(role);
        var bySize = sized.GetOrCreateValue(style);
        if (bySize.TryGetValue(size, out var s)) return s;
        s = Hud.Copy(style, style.Name + " " + size.ToString(System.Globalization.CultureInfo.InvariantCulture));
        s.FontSize = size;
        bySize[size] = s;
        return s;
    }

    /// <summary>A text of a role fitted to a width: the role's size, smaller down to <see cref="Floor"/>, then cut.</summary>
    public static (float size, string text) Fit(Hud hud, TextRole role, string? text, float width) =>
        hud.FitText(text, FontOf(hud, role), Size(role), Floor, width);

    /// <summary>
    /// A text of a role in a box: on one line at the role's size; when too wide, at each smaller size down to
    /// <see cref="Floor"/> on one line or, where the box is tall enough, on two lines with no word broken; when
    /// even the floor is too wide, cut with "…" on one line.
    /// </summary>
    public static void Label(Hud hud, GuiRect box, string? text, TextRole role, TextAnchor alignment = TextAnchor.MiddleLeft,
        GuiFont? font = null, bool enabled = true) =>
        Label(hud, box, text, Size(role), font ?? FontOf(hud, role), alignment, enabled);

    /// <summary><see cref="Label(Hud, GuiRect, string?, TextRole, TextAnchor, GuiFont?, bool)"/> from a size of its own.</summary>
    public static void Label(Hud hud, GuiRect box, string? text, float max, GuiFont? font, TextAnchor alignment, bool enabled = true)
    {
        if (string.IsNullOrEmpty(text) || GuiSystem.Current is not { } gui) return;
        var (size, wrap, shown) = Set(hud, text, font, max, box.Width, box.Height);
        if (wrap) gui.Label(box, shown, enabled ? hud.WrapLabel(size, font, alignment) : Faded(hud, size, font, alignment));
        else hud.CentredText(box, shown, hud.KitLabel(size, font, alignment, enabled));
    }

    static readonly Dictionary<(string, GuiFont?, float, float, float), (float, bool, string)> sets = [];
    static readonly Dictionary<(float, GuiFont?, TextAnchor), GuiStyle> faded = [];

    static GuiStyle Faded(Hud hud, float size, GuiFont? font, TextAnchor alignment)
    {
        if (faded.TryGetValue((size, font, alignment), out var s)) return s;
        s = Hud.Copy(hud.WrapLabel(size, font, alignment), "faded wrap");
        Hud.TextColour(s, Hud.Ink.WithAlpha(0.4f));
        return faded[(size, font, alignment)] = s;
    }

    /// <summary>How a text is set in a box (size, on two lines or not, the text shown); answers are kept.</summary>
    internal static (float size, bool wrap, string text) Set(Hud hud, string text, GuiFont? font, float max, float width, float height)
    {
        var key = (text, font, max, MathF.Round(width), MathF.Round(height));
        if (sets.TryGetValue(key, out var hit)) return hit;
        if (sets.Count > 512) sets.Clear();
        float floor = MathF.Min(max, Floor);
        (float, bool, string)? answer = null;
        for (float size = max; answer is null; size = MathF.Max(floor, size - 1))
        {
            var one = hud.KitLabel(size, font);
            if (Hud.TextWidth(text, one) <= width) answer = (size, false, text);
            else if (text.Contains(' ') && WordsFit(text, one, width) && hud.WrapLabel(size, font).CalcHeight(text, width) <= height
                     && Lines(hud, text, size, font, width) <= 2)
                answer = (size, true, text);
            if (size <= floor) break;
        }
        answer ??= (floor, false, hud.FitText(text, font, floor, floor, width).text);
        return sets[key] = answer.Value;
    }

    static bool WordsFit(string text, GuiStyle style, float width)
    {
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (Hud.TextWidth(word, style) > width) return false;
        return true;
    }

    static int Lines(Hud hud, string text, float size, GuiFont? font, float width)
    {
        var style = hud.WrapLabel(size, font);
        float one = style.CalcHeight("A", width);
        return one <= 0 ? 1 : (int)MathF.Round(style.CalcHeight(text, width) / one);
    }

    /// <summary>The height one line of a role takes in its face's line box, in canvas units.</summary>
    public static float LineOf(Hud hud, TextRole role) => FontOf(hud, role)?.LineHeight(Size(role)) ?? Size(role) * 1.5f;
}
