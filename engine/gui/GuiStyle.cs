/*
 * Holds the look of GUI elements and does the text measuring that depends on it. A GuiStyle has a
 * GuiStyleState for each interaction state, from which GuiSystem picks one when it draws. Its
 * cursor methods turn a character index into a point and back, using the same padding, BlockOrigin
 * and LineOffset as GuiSystem's text drawing, so a change to one side must be made on the other.
 * GuiSkin builds the default styles that controls fall back on when the caller passes none. Styles
 * are mutable objects, so use Copy before changing one that others share.
 */
using System.Numerics;

namespace Tobrisca.Engine;

/// <summary>How a style looks in one state: a background (texture as a nine-slice, or a flat fill) and a text colour.</summary>
public sealed class GuiStyleState
{
    /// <summary>
    /// When set, Fill and Outline are both ignored by GuiSystem.DrawBackground.
    /// </summary>
    public GuiTexture? Background { get; set; }
    /// <summary>Flat fill drawn when there is no background texture.</summary>
    public Rgba? Fill { get; set; }
    public Rgba? Outline { get; set; }
    public Rgba TextColor { get; set; } = Rgba.Black;
    /// <summary>
    /// A shallow copy is enough to let the colours be set separately; the texture object stays
    /// shared.
    /// </summary>
    public GuiStyleState Copy() => (GuiStyleState)MemberwiseClone();
}

/// <summary>A text and background style: font, size, states, nine-slice border, padding, margin, alignment, wrap, clipping, rich text.</summary>
public sealed class GuiStyle
{
    public string Name { get; set; } = "";
    public GuiFont? Font { get; set; }
    public float FontSize { get; set; } = 16;
    public bool Bold { get; set; }
    public GuiStyleState Normal { get; set; } = new();
    public GuiStyleState Hover { get; set; } = new();
    public GuiStyleState Active { get; set; } = new();
    public GuiStyleState Focused { get; set; } = new();
    public GuiStyleState OnNormal { get; set; } = new();
    public GuiStyleState OnHover { get; set; } = new();
    public GuiStyleState OnActive { get; set; } = new();
    public GuiStyleState OnFocused { get; set; } = new();
    /// <summary>Nine-slice border of the background textures, in texture pixels.</summary>
    public RectOffset Border { get; set; }
    /// <summary>Inner margins between the rect and the text.</summary>
    public RectOffset Padding { get; set; }
    public RectOffset Margin { get; set; }
    public Vector2 ContentOffset { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool WordWrap { get; set; }
    public TextClipping Clipping { get; set; } = TextClipping.Overflow;
    public bool RichText { get; set; }
    /// <summary>Corner radius and outline width of flat fills.</summary>
    public float CornerRadius { get; set; }
    public float OutlineWidth { get; set; } = 1;

    /// <summary>The empty style: draws nothing (invisible buttons).</summary>
    public static GuiStyle None => new() { Name = "none" };

    /// <summary>
    /// MemberwiseClone alone would leave both styles pointing at the same state objects, so that
    /// recolouring the copy would recolour the source. A new state property has to be added to
    /// these lines too.
    /// </summary>
    public GuiStyle Copy()
    {
        var c = (GuiStyle)MemberwiseClone();
        c.Normal = Normal.Copy(); c.Hover = Hover.Copy(); c.Active = Active.Copy(); c.Focused = Focused.Copy();
        c.OnNormal = OnNormal.Copy(); c.OnHover = OnHover.Copy(); c.OnActive = OnActive.Copy(); c.OnFocused = OnFocused.Copy();
        return c;
    }

    /// <summary>The style's font, else the body font of the GUI whose pass is running.</summary>
    public GuiFont? ResolvedFont => Font ?? GuiSystem.Current?.Fonts?.Default;

    /// <summary>
    /// Throws when neither the style nor the running GUI pass has a font. GuiSystem.DrawText,
    /// CalcSize and CalcHeight test ResolvedFont first; Layout and the cursor methods let the
    /// exception through.
    /// </summary>
    public TextFormat Format(Rgba colour)
    {
        var f = ResolvedFont ?? throw new InvalidOperationException("Tobrisca: no font for text (Resources/Fonts missing)");
        return new TextFormat(f, FontSize, Bold, RichText, WordWrap, colour);
    }

    public TextLayout Layout(string? text, float contentWidth, Rgba colour) =>
        TextLayout.Build(text, Format(colour), contentWidth);

    /// <summary>Width and height of the text on one line (wrapping ignored), padding included.</summary>
    public Vector2 CalcSize(string? text)
    {
        // Without a font the text counts as empty and the padding alone is the size.
        if (ResolvedFont == null) return new(Padding.Horizontal, Padding.Vertical);
        var l = TextLayout.Build(text, Format(Rgba.White) with { WordWrap = false });
        return new(l.Width + Padding.Horizontal, l.Height + Padding.Vertical);
    }

    /// <summary>Width of the text in this style, padding included.</summary>
    public float CalcWidth(string? text) => CalcSize(text).X;

    /// <summary>Height of the text laid out in a rect of this width (wrapped when the style wraps), padding included.</summary>
    public float CalcHeight(string? text, float width)
    {
        if (ResolvedFont == null) return Padding.Vertical;
        // The padding comes off first so that the text wraps at the width it is drawn with: width
        // 100 with 8 on both sides wraps at 84.
        var l = TextLayout.Build(text, Format(Rgba.White), width - Padding.Horizontal);
        return l.Height + Padding.Vertical;
    }

    /// <summary>Where the caret stands before character <paramref name="index"/> (after the one before it) when drawn in rect.</summary>
    public Vector2 GetCursorPixelPosition(GuiRect rect, string? text, int index)
    {
        text ??= "";
        var content = Padding.Remove(rect).Offset(ContentOffset.X, ContentOffset.Y);
        var l = Layout(text, content.Width, Rgba.White);
        var origin = BlockOrigin(content, l);
        // An index outside the text means its nearest end.
        index = Math.Clamp(index, 0, text.Length);
        for (int li = 0; li < l.Lines.Count; li++)
        {
            var line = l.Lines[li];
            bool last = li == l.Lines.Count - 1;
            // An index past this line belongs to a later one, except on the last line, which takes
            // whatever is left.
            if (index > line.SourceEnd && !last) continue;
            if (index < line.SourceStart && li > 0) continue;
            float dx = LineOffset(content, line);
            // Stays 0 on a line without glyphs, which puts the caret at the line's aligned start.
            float x = 0;
            for (int g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                var glyph = l.Glyphs[g];
                // Takes the left edge of the first glyph at or after the index, so an index at
                // which no glyph starts goes to the next one. If none qualifies, x ends as the
                // right edge of the last glyph, which is where the caret stands after the line's
                // text.
                if (glyph.SourceIndex >= index) { x = glyph.X; goto found; }
                x = glyph.X + glyph.Advance;
            }
        found:
            return new(origin.X + dx + x, origin.Y + line.Top);
        }
        // Reached when no line took the index, as in a layout without lines.
        return origin;
    }

    /// <summary>The character index nearest a point (for clicks in a text field).</summary>
    public int GetCursorIndex(GuiRect rect, string? text, Vector2 point)
    {
        text ??= "";
        var content = Padding.Remove(rect).Offset(ContentOffset.X, ContentOffset.Y);
        var l = Layout(text, content.Width, Rgba.White);
        var origin = BlockOrigin(content, l);
        foreach (var line in l.Lines)
        {
            // Just the lower edge is tested: a point above the text falls to the first line, and
            // one below it to the last.
            if (point.Y > origin.Y + line.Top + line.Height && line != l.Lines[^1]) continue;
            float dx = origin.X + LineOffset(content, line);
            for (int g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                var glyph = l.Glyphs[g];
                // The split is at the glyph's middle. For a glyph at 10 with advance 8, a point
                // left of 14 puts the caret before it, and one further right moves on to the next
                // glyph.
                if (point.X < dx + glyph.X + glyph.Advance / 2) return glyph.SourceIndex;
            }
            // Right of the last glyph's middle, or on a line without glyphs, the caret goes to the
            // line's end.
            return line.SourceEnd;
        }
        return text.Length;
    }

    /// <summary>
    /// Top left of the whole text block. Relies on TextAnchor's values running row by row in
    /// threes: value 4 gives row 1 here and column 1 in LineOffset, centred both ways. X is always
    /// the content's left edge, because horizontal alignment is added for each line separately. In
    /// the middle row, text taller than the content sticks out equally above and below.
    /// </summary>
    internal Vector2 BlockOrigin(GuiRect content, TextLayout l)
    {
        float y = content.Y;
        int row = (int)Alignment / 3;
        if (row == 1) y += (content.Height - l.Height) / 2;
        else if (row == 2) y += content.Height - l.Height;
        return new(content.X, y);
    }

    /// <summary>
    /// How far a line moves right for its column: a line of 60 in a content width of 100 moves 0,
    /// 20 or 40. A line wider than the content gives a negative offset when centred or
    /// right-aligned.
    /// </summary>
    internal float LineOffset(GuiRect content, LaidLine line)
    {
        int col = (int)Alignment % 3;
        return col == 0 ? 0 : col == 1 ? (content.Width - line.Width) / 2 : content.Width - line.Width;
    }
}

/// <summary>The default styles of the controls.</summary>
public sealed class GuiSkin
{
    public GuiStyle Label { get; set; }
    public GuiStyle Box { get; set; }
    public GuiStyle Button { get; set; }
    public GuiStyle Toggle { get; set; }
    public GuiStyle TextField { get; set; }
    public GuiStyle HorizontalSlider { get; set; }
    public GuiStyle HorizontalSliderThumb { get; set; }
    public GuiStyle VerticalScrollbar { get; set; }
    public GuiStyle VerticalScrollbarThumb { get; set; }
    public GuiStyle HorizontalScrollbar { get; set; }
    public GuiStyle HorizontalScrollbarThumb { get; set; }
    public GuiStyle ScrollView { get; set; }
    /// <summary>Colour of the text field's caret.</summary>
    public Rgba CaretColor { get; set; } = new(0.1f, 0.1f, 0.1f, 1);

    /// <summary>
    /// Order matters here: Copy takes a snapshot, so a style or state must be complete before it is
    /// copied. States not set keep the GuiStyleState defaults, with no background and black text.
    /// </summary>
    public GuiSkin()
    {
        var ink = new Rgba(0.12f, 0.1f, 0.14f);
        Label = new GuiStyle { Name = "label", Padding = new(2, 2, 2, 2), WordWrap = true };
        Label.Normal.TextColor = ink;
        Label.Hover.TextColor = ink;
        Box = new GuiStyle { Name = "box", Padding = RectOffset.All(6), Alignment = TextAnchor.UpperCenter, CornerRadius = 6 };
        Box.Normal = new() { Fill = new(0.92f, 0.9f, 0.86f), Outline = new(0.5f, 0.45f, 0.5f), TextColor = ink };
        Button = new GuiStyle { Name = "button", Padding = new(8, 8, 4, 4), Alignment = TextAnchor.MiddleCenter, CornerRadius = 8, Clipping = TextClipping.Clip };
        Button.Normal = new() { Fill = new(0.96f, 0.94f, 0.9f), Outline = ink, TextColor = ink };
        Button.Hover = new() { Fill = new(0.99f, 0.93f, 0.8f), Outline = ink, TextColor = ink };
        Button.Active = new() { Fill = new(0.96f, 0.86f, 0.62f), Outline = ink, TextColor = ink };
        // Unset, this state would have no fill, and the button would lose its background on
        // getting keyboard focus. A copy, not the same object, lets a later change to one state
        // leave the other alone.
        Button.Focused = Button.Normal.Copy();
        Button.OnNormal = new() { Fill = new(0.98f, 0.85f, 0.5f), Outline = ink, TextColor = ink };
        Button.OnHover = Button.OnNormal.Copy();
        Button.OnActive = Button.Active.Copy();
        Button.OnFocused = Button.OnNormal.Copy();
        // Taken once Button has all its states, so both look alike until one is changed. The copy
        // brings the name along, hence the next line.
        Toggle = Button.Copy();
        Toggle.Name = "toggle";
        TextField = new GuiStyle { Name = "textfield", Padding = new(8, 8, 6, 6), Alignment = TextAnchor.MiddleLeft, Clipping = TextClipping.Clip, CornerRadius = 6 };
        TextField.Normal = new() { Fill = Rgba.White, Outline = ink, TextColor = ink };
        TextField.Hover = TextField.Normal.Copy();
        TextField.Active = TextField.Normal.Copy();
        // Differs from Normal in the outline colour alone, which is what marks the field with
        // focus.
        TextField.Focused = new() { Fill = Rgba.White, Outline = new(0.85f, 0.55f, 0.15f), TextColor = ink };
        HorizontalSlider = new GuiStyle { Name = "horizontalslider", CornerRadius = 4, Padding = new(0, 0, 0, 0) };
        // The normal state is enough, because HorizontalSlider draws its track without hover or
        // active flags; the thumb has its own three states.
        HorizontalSlider.Normal = new() { Fill = new(0.8f, 0.76f, 0.7f), Outline = ink };
        HorizontalSliderThumb = new GuiStyle { Name = "horizontalsliderthumb", CornerRadius = 9 };
        HorizontalSliderThumb.Normal = new() { Fill = new(0.98f, 0.85f, 0.5f), Outline = ink };
        HorizontalSliderThumb.Hover = new() { Fill = new(1f, 0.9f, 0.6f), Outline = ink };
        HorizontalSliderThumb.Active = new() { Fill = new(0.96f, 0.76f, 0.4f), Outline = ink };
        VerticalScrollbar = new GuiStyle { Name = "verticalscrollbar", CornerRadius = 5 };
        // No outline is set, so DrawBackground draws the fill with an outline width of 0.
        VerticalScrollbar.Normal = new() { Fill = new(0.85f, 0.82f, 0.78f, 0.8f) };
        VerticalScrollbarThumb = new GuiStyle { Name = "verticalscrollbarthumb", CornerRadius = 5 };
        VerticalScrollbarThumb.Normal = new() { Fill = new(0.55f, 0.48f, 0.55f) };
        VerticalScrollbarThumb.Hover = new() { Fill = new(0.45f, 0.38f, 0.45f) };
        // While the thumb is dragged the active state is chosen over hover, so it needs the darker
        // fill as well to keep its look.
        VerticalScrollbarThumb.Active = VerticalScrollbarThumb.Hover.Copy();
        HorizontalScrollbar = VerticalScrollbar.Copy();
        HorizontalScrollbarThumb = VerticalScrollbarThumb.Copy();
        // None builds a new style on each read, so changing this one doesn't affect other users of
        // None.
        ScrollView = GuiStyle.None;
    }
}
