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
    public const float Title = 34, Heading = 26, Body = 21, Caption = 18, Number = 22;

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
    /// A text of a role in a box: on one line at the role's size or smaller down to <see cref="Floor"/>; when even
    /// that is too wide, on two lines at the floor where the box is tall enough for them, else cut with "…".
    /// </summary>
    public static void Label(Hud hud, GuiRect box, string? text, TextRole role, TextAnchor alignment = TextAnchor.MiddleLeft, GuiFont? font = null)
    {
        if (string.IsNullOrEmpty(text) || GuiSystem.Current is not { } gui) return;
        font ??= FontOf(hud, role);
        var (size, shown) = hud.FitText(text, font, Size(role), Floor, box.Width);
        if (shown.EndsWith('…') && !text.EndsWith('…') && font is { } f && box.Height >= 2 * f.LineHeight(Floor))
        {
            gui.Label(box, text, hud.WrapLabel(Floor, font, alignment));
            return;
        }
        hud.CentredText(box, shown, hud.KitLabel(size, font, alignment));
    }

    /// <summary>The height one line of a role takes in its face's line box, in canvas units.</summary>
    public static float LineOf(Hud hud, TextRole role) => FontOf(hud, role)?.LineHeight(Size(role)) ?? Size(role) * 1.5f;
}
