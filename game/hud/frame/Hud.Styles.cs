using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The look of the interface: fonts, the base and paper styles, the label caches and text fitting.
public sealed partial class Hud
{
    /// <summary>Text and outlines everywhere: a plum ink, never grey.</summary>
    public static readonly Rgba Ink = new(0.23f, 0.16f, 0.25f, 1);
    /// <summary>Paper fill and light text.</summary>
    public static readonly Rgba Cream = new(1f, 0.973f, 0.918f, 1);

    /// <summary>Every number the interface shows ("1.500", "2,5", "45 %").</summary>
    public readonly HudNumbers Numbers = new();

    // ---------------------------------------------------------------- fonts

    /// <summary>Baloo 2 SemiBold, the body of every label (DejaVu Sans draws the glyphs it lacks).</summary>
    public GuiFont? BodyFont => Game.Fonts.Load(Fonts.Body);
    public GuiFont? BoldFont => Game.Fonts.Load(Fonts.Bold);
    public GuiFont? TitleFont => Game.Fonts.Load(Fonts.Title);
    /// <summary>The body font when it has both sex signs, else the fallback font, which does.</summary>
    public GuiFont? GenderFont
    {
        get
        {
            var body = BodyFont;
            if (body is { } b && b.HasGlyph(0x2642) && b.HasGlyph(0x2640)) return b;
            return Game.Fonts.Load(Fonts.FallbackPath) ?? body;
        }
    }

    GuiFont? Resolve(GuiFont? font) => font ?? BodyFont;

    // ---------------------------------------------------------------- styles

    public GuiStyle? label, small, bold, bubble, toast, title, button, smallButton, card, rich;
    public GuiStyle? paperCard, paperTag, paperButton, paperOn, number, numberSmall, tipStyle;
    GuiStyle? kitTextStyle;
    readonly Dictionary<(float, GuiFont?, TextAnchor, bool, bool), GuiStyle> kitLabels = new();
    readonly Dictionary<(float, GuiFont?, TextAnchor), GuiStyle> wrapLabels = new();
    readonly Dictionary<(string, float, GuiFont?, float, float), (float, string)> textFits = new();
    /// <summary>How many paper textures <see cref="MakePaper"/> made (seven without the paper pictures, nine with none at all).</summary>
    internal int PapersMade { get; private set; }

    internal static GuiStyle Copy(GuiStyle s, string name)
    {
        var c = s.Copy();
        c.Name = name;
        return c;
    }

    internal static void TextColour(GuiStyle s, Rgba c)
    {
        s.Normal.TextColor = s.Hover.TextColor = s.Active.TextColor = s.Focused.TextColor = c;
        s.OnNormal.TextColor = s.OnHover.TextColor = s.OnActive.TextColor = s.OnFocused.TextColor = c;
    }

    /// <summary>Builds the base styles once (and the paper styles before them); called at the start of every GUI event.</summary>
    public void Styles()
    {
        if (label != null || GuiSystem.Current is not { } gui) return;
        PaperStyles();
        var skin = gui.Skin;
        label = Copy(skin.Label, "hud label");
        label.Font = BodyFont; label.FontSize = 17; label.WordWrap = true; TextColour(label, Ink);
        small = Copy(label, "hud small"); small.FontSize = 14;
        rich = Copy(small, "hud rich"); rich.RichText = true;
        bold = Copy(label, "hud bold"); bold.Font = BoldFont;
        title = Copy(label, "hud title");
        title.FontSize = 26; title.Font = TitleFont; title.WordWrap = false; title.Clipping = TextClipping.Overflow;
        title.ContentOffset = new Vector2(0, -2);
        bubble = Copy(paperTag!, "hud bubble");
        bubble.FontSize = 13; bubble.Alignment = TextAnchor.MiddleCenter; bubble.Padding = new RectOffset(6, 6, 2, 2); TextColour(bubble, Ink);
        toast = Copy(paperTag!, "hud toast");
        toast.FontSize = 18; toast.Alignment = TextAnchor.MiddleCenter; toast.WordWrap = true; TextColour(toast, Ink);
        button = Copy(paperButton!, "hud button"); button.FontSize = 15; button.WordWrap = true;
        smallButton = Copy(button, "hud small button"); smallButton.FontSize = SmallestText;
        card = Copy(paperButton!, "hud card");
        card.FontSize = SmallestText; card.WordWrap = true; card.Alignment = TextAnchor.UpperCenter; card.RichText = true;
    }

    /// <summary>Builds the paper styles and re-skins the GUI's default styles once; ends with the kit skin.</summary>
    public void PaperStyles()
    {
        if (paperCard != null || GuiSystem.Current is not { } gui) return;
        var skin = gui.Skin;
        var body = BodyFont;
        skin.Label.Font = skin.Box.Font = skin.Button.Font = skin.Toggle.Font = skin.TextField.Font = body;
        skin.Label.Bold = skin.Box.Bold = skin.Button.Bold = skin.Toggle.Bold = skin.TextField.Bold = false;

        paperCard = Copy(skin.Box, "paper card");
        if (Icon("paper_card")?.Texture is { } cardArt) SetBackground(paperCard, cardArt, RectOffset.All(60));
        else SetBackground(paperCard, MakePaper(Cream, Ink, 2.2f), RectOffset.All(16));
        paperCard.Padding = new RectOffset(10, 10, 8, 8);
        TextColour(paperCard, Ink);

        paperTag = Copy(paperCard, "paper tag");
        if (Icon("paper_tag")?.Texture is { } tagArt) SetBackground(paperTag, tagArt, RectOffset.All(30));
        else SetBackground(paperTag, MakePaper(Cream, Ink, 2.0f), RectOffset.All(16));

        var normal = MakePaper(Cream, Ink, 2.0f);
        var hover = MakePaper(new Rgba(0.99f, 0.93f, 0.8f, 1), Ink, 2.0f);
        var pressed = MakePaper(new Rgba(0.96f, 0.86f, 0.62f, 1), Ink, 2.4f);
        var on = MakePaper(new Rgba(0.98f, 0.85f, 0.5f, 1), Ink, 2.6f);
        paperButton = Copy(skin.Button, "paper button");
        paperButton.ContentOffset = new Vector2(0, -2);
        paperButton.Border = RectOffset.All(16);
        paperButton.FontSize = 15;
        paperButton.WordWrap = true;
        ButtonBackgrounds(paperButton, normal, hover, pressed, on);
        TextColour(paperButton, Ink);

        paperOn = Copy(paperButton, "paper on");
        paperOn.Normal.Background = on;

        number = Copy(skin.Label, "number");
        number.ContentOffset = new Vector2(0, -2); number.FontSize = 22; number.Font = BoldFont;
        number.Alignment = TextAnchor.MiddleLeft; number.WordWrap = false; number.Clipping = TextClipping.Overflow;
        TextColour(number, Ink);
        numberSmall = Copy(number, "number small"); numberSmall.FontSize = 15;

        tipStyle = Copy(paperTag, "tip");
        tipStyle.FontSize = 15; tipStyle.WordWrap = true; tipStyle.Alignment = TextAnchor.MiddleLeft;
        tipStyle.Padding = new RectOffset(12, 12, 8, 8);
        TextColour(tipStyle, Ink);

        SetBackground(skin.Box, MakePaper(new Rgba(0.97f, 0.93f, 0.85f, 1), Ink.WithAlpha(0.55f), 1.4f), RectOffset.All(16));
        TextColour(skin.Box, Ink);
        foreach (var s in (ReadOnlySpan<GuiStyle>)[skin.Button, skin.Toggle])
        {
            TextColour(s, Ink);
            ButtonBackgrounds(s, normal, hover, pressed, on);
            s.Border = RectOffset.All(16);
        }
        TextColour(skin.Label, Ink);

        var field = skin.TextField;
        var fieldNormal = MakePaper(Rgba.White, Ink, 1.6f);
        field.Normal.Background = field.Hover.Background = field.Active.Background = fieldNormal;
        field.Focused.Background = MakePaper(Rgba.White, new Rgba(0.85f, 0.55f, 0.15f, 1), 2.0f);
        field.Border = RectOffset.All(12);
        field.Normal.TextColor = field.Hover.TextColor = field.Active.TextColor = field.Focused.TextColor = Ink;
        field.Padding = new RectOffset(8, 8, 6, 6);
        skin.CaretColor = Ink;

        // scroll bars: a tan groove with a honey thumb, ink-rimmed
        foreach (var bar in (ReadOnlySpan<GuiStyle>)[skin.VerticalScrollbar, skin.HorizontalScrollbar])
        {
            bar.Normal.Background = null;
            bar.Normal.Fill = new Rgba(0.93f, 0.88f, 0.78f, 1);
            bar.Normal.Outline = Ink.WithAlpha(0.35f);
            bar.CornerRadius = 6;
        }
        foreach (var thumb in (ReadOnlySpan<GuiStyle>)[skin.VerticalScrollbarThumb, skin.HorizontalScrollbarThumb])
        {
            thumb.Normal = new GuiStyleState { Fill = new Rgba(0.96f, 0.78f, 0.45f, 1), Outline = Ink };
            thumb.Hover = new GuiStyleState { Fill = new Rgba(0.98f, 0.84f, 0.55f, 1), Outline = Ink };
            thumb.Active = new GuiStyleState { Fill = new Rgba(0.93f, 0.7f, 0.36f, 1), Outline = Ink };
            thumb.CornerRadius = 6;
            thumb.OutlineWidth = 1.6f;
        }

        KitStyles();
    }

    static void SetBackground(GuiStyle s, GuiTexture t, RectOffset border)
    {
        s.Normal.Background = s.Hover.Background = s.Active.Background = s.Focused.Background = t;
        s.OnNormal.Background = s.OnHover.Background = s.OnActive.Background = s.OnFocused.Background = t;
        s.Border = border;
    }

    static void ButtonBackgrounds(GuiStyle s, GuiTexture normal, GuiTexture hover, GuiTexture pressed, GuiTexture on)
    {
        s.Normal.Background = s.Focused.Background = normal;
        s.Hover.Background = hover;
        s.Active.Background = pressed;
        s.OnNormal.Background = s.OnFocused.Background = on;
        s.OnHover.Background = on;
        s.OnActive.Background = pressed;
    }

    /// <summary>The base kit text style: body font 16, middle left, one line clipped to its rect, ink.</summary>
    public GuiStyle kitText
    {
        get
        {
            if (kitTextStyle != null) return kitTextStyle;
            var baseLabel = GuiSystem.Current?.Skin.Label ?? new GuiSkin().Label;
            kitTextStyle = Copy(baseLabel, "kit text");
            kitTextStyle.Font = BodyFont; kitTextStyle.ContentOffset = new Vector2(0, -2);
            kitTextStyle.Alignment = TextAnchor.MiddleLeft; kitTextStyle.WordWrap = false;
            kitTextStyle.Clipping = TextClipping.Clip; kitTextStyle.FontSize = 16;
            TextColour(kitTextStyle, Ink);
            return kitTextStyle;
        }
    }

    /// <summary>A label style per (size, font, alignment, enabled, cream), made once; no font means the body font.</summary>
    /// <summary>
    /// The smallest text the kit labels set: Baloo's tall line box leaves its letters about two thirds of the
    /// size asked for, so anything below this reads as a smudge at 1280 × 720.
    /// </summary>
    public const float SmallestText = 13;

    public GuiStyle KitLabel(float size, GuiFont? font = null, TextAnchor alignment = TextAnchor.MiddleLeft, bool enabled = true, bool cream = false)
    {
        size = MathF.Max(size, SmallestText);
        font = Resolve(font);
        var key = (size, font, alignment, enabled, cream);
        if (kitLabels.TryGetValue(key, out var s)) return s;
        s = Copy(kitText, "kit label");
        s.FontSize = size; s.Font = font; s.Bold = false; s.Alignment = alignment;
        s.Padding = default; s.Clipping = TextClipping.Overflow;
        TextColour(s, (cream ? Cream : Ink).WithAlpha(enabled ? 1f : 0.4f));
        kitLabels[key] = s;
        return s;
    }

    /// <summary>A word-wrapping, clipped label style per (size, font, alignment), made once.</summary>
    public GuiStyle WrapLabel(float size, GuiFont? font = null, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        size = MathF.Max(size, SmallestText);
        font = Resolve(font);
        var key = (size, font, alignment);
        if (wrapLabels.TryGetValue(key, out var s)) return s;
        s = Copy(KitLabel(size, font, alignment), "wrap label");
        s.WordWrap = true; s.Clipping = TextClipping.Clip;
        wrapLabels[key] = s;
        return s;
    }

    /// <summary>The width of a text on one line in a style, in canvas units.</summary>
    public static float TextWidth(string? text, GuiStyle style) => style.CalcWidth(text ?? "");

    /// <summary>
    /// The largest size from max down to min in steps of 2 (min last) at which the text fits the width, and the
    /// text itself or, when even min is too wide, its longest start that fits with "…" (one character and "…" at
    /// the least). Answers are kept; the cache is emptied past 256 entries.
    /// </summary>
    public (float size, string text) FitText(string? text, GuiFont? font, float max, float min, float width)
    {
        text ??= "";
        font = Resolve(font);
        var key = (text, MathF.Round(width, MidpointRounding.ToEven), font, max, min);
        if (textFits.TryGetValue(key, out var hit)) return hit;
        fitFont = font;
        var answer = Fit(text, max, min, width, fitMeasure ??= FitMeasure);
        if (textFits.Count > 256) textFits.Clear();
        textFits[key] = answer;
        return answer;
    }

    GuiFont? fitFont;
    Func<string, float, float>? fitMeasure;
    float FitMeasure(string t, float size) => TextWidth(t, KitLabel(size, fitFont, TextAnchor.MiddleLeft, true, false));

    /// <summary>The fitting rule over a measure of (text, size) → width; an empty text fits at once.</summary>
    internal static (float size, string text) Fit(string text, float max, float min, float width, Func<string, float, float> measure)
    {
        if (text.Length == 0) return (max, text);
        float size = max;
        while (size > min && measure(text, size) > width) size -= 2;
        size = MathF.Max(size, min);
        if (measure(text, size) <= width) return (size, text);
        for (int length = text.Length; length >= 2; length--)
        {
            // never cut between the two halves of a surrogate pair
            if (length < text.Length && char.IsHighSurrogate(text[length - 1]) && char.IsLowSurrogate(text[length])) continue;
            var cut = text[..length].TrimEnd() + "…";
            if (cut.Length > 1 && measure(cut, size) <= width) return (size, cut);
        }
        int first = char.IsHighSurrogate(text[0]) && text.Length > 1 && char.IsLowSurrogate(text[1]) ? 2 : 1;
        return (size, text[..first] + "…");
    }

    /// <summary>A label lowered a little, since the Baloo glyphs sit high in their line.</summary>
    public void CentredText(GuiRect r, string? text, GuiStyle style)
    {
        if (GuiSystem.Current is not { } gui) return;
        gui.Label(new GuiRect(r.X, r.Y + 2 + 0.03f * style.FontSize, r.Width, r.Height), text, style);
    }
}
