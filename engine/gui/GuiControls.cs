/*
 * Draws and runs immediate-mode controls: the caller calls a control again for each event, and the
 * control takes its id first, then acts on the event type. A repaint records backgrounds, images
 * and glyphs in DrawList, and the drawing primitives do nothing on other events. A left press
 * makes a control HotControl, which lets it keep handling drags and the release after the pointer
 * has left it. Values, texts and scroll positions are not stored here, so the caller must pass
 * back what was returned. The focused text field's caret is kept between calls, and
 * BeginScrollView needs a matching EndScrollView.
 */
using System.Numerics;

namespace Tobrisca.Engine;

public sealed partial class GuiSystem
{
    // ---- drawing primitives (repaint only) ----

    static readonly GuiRect FullUv = new(0, 0, 1, 1);

    /// <summary>Draws a style's background and text in a rect for the given state.</summary>
    public void DrawStyle(GuiRect rect, string? text, GuiStyle style, bool hover = false, bool active = false, bool on = false, bool focused = false)
    {
        // Controls such as Label call this on every event, so this test is what keeps layout and
        // input passes from recording anything.
        if (!IsRepaint) return;
        // One state is chosen whole, in the order active, hover, focused, normal, within the "on"
        // set or the plain set. A focused button under the pointer therefore shows Hover, not
        // Focused.
        var state = on
            ? active ? style.OnActive : hover ? style.OnHover : focused ? style.OnFocused : style.OnNormal
            : active ? style.Active : hover ? style.Hover : focused ? style.Focused : style.Normal;
        DrawBackground(rect, style, state);
        if (!string.IsNullOrEmpty(text)) DrawText(rect, text, style, state.TextColor);
    }

    /// <summary>
    /// Does not test for repaint itself, so callers must do so first. A background texture wins
    /// over Fill and Outline; with none of the three set, nothing is recorded.
    /// </summary>
    void DrawBackground(GuiRect rect, GuiStyle style, GuiStyleState state)
    {
        var tint = Tint(BackgroundColor);
        var top = ToTop(rect);
        if (state.Background is { } tex)
        {
            // Without borders the texture is one stretched quad. With any border it becomes a
            // nine-slice, which costs the batcher up to nine quads.
            var b = style.Border;
            if (b.Left + b.Right + b.Top + b.Bottom <= 0) DrawList.AddImage(Matrix, tex, top, FullUv, tint);
            else DrawList.AddNineSlice(Matrix, tex, top, b, tint);
        }
        else if (state.Fill != null || state.Outline != null)
        {
            // A missing outline forces the width to 0 whatever the style says, and a missing fill
            // becomes Rgba.Clear, so a state can have either one alone.
            float w = state.Outline != null ? style.OutlineWidth : 0;
            DrawList.AddRect(Matrix, top, (state.Fill ?? Rgba.Clear) * tint, style.CornerRadius, (state.Outline ?? Rgba.Clear) * tint, w);
        }
    }

    /// <summary>Draws text in a rect as the style lays it out (alignment, wrap, clipping, rich text).</summary>
    public void DrawText(GuiRect rect, string text, GuiStyle style, Rgba colour, float scrollX = 0) =>
        DrawText(rect, text, style, colour, scrollX, plain: false);

    /// <summary>Draws text; plain sets it on one line without rich-text tags, whatever the style says (text fields).</summary>
    void DrawText(GuiRect rect, string text, GuiStyle style, Rgba colour, float scrollX, bool plain)
    {
        // Without a resolved font there is nothing to lay out, so the text is skipped without an
        // error.
        if (!IsRepaint || style.ResolvedFont == null) return;
        var content = style.Padding.Remove(rect).Offset(style.ContentOffset.X, style.ContentOffset.Y);
        var format = style.Format(colour);
        // An edited text must stay on one line and show its tags as typed, otherwise caret
        // positions would not match the characters drawn.
        if (plain) format = format with { WordWrap = false, RichText = false };
        var layout = TextLayout.Build(text, format, content.Width);
        var origin = style.BlockOrigin(content, layout);
        var tint = Tint(ContentColor);
        // Read before the clip group below is pushed, because that push changes the offset and the
        // glyph positions must be based on the surrounding group.
        var off = GroupOffset;
        var lines = layout.Lines;
        var laid = layout.Glyphs;
        DrawList.BeginText();
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            // Alignment is worked out per line, since each line has its own width. A positive
            // scrollX moves the text left, which is how a text field keeps its caret in view.
            float dx = style.LineOffset(content, line) - scrollX;
            for (int g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                var lg = laid[g];
                // Blanks have no ink, and the glyphs after them already carry their own X, so
                // skipping them saves atlas lookups without moving anything.
                if (lg.Codepoint is ' ' or '\t') continue;
                // The layout's X and baseline are relative to the text block; the block origin,
                // line offset and group offset turn them into GUI positions. The tint multiplies
                // each glyph's own colour, so rich-text colours survive.
                DrawList.AddGlyph(new PlacedGlyph(lg.Codepoint, lg.Font, lg.Size,
                    new Vector2(origin.X + dx + lg.X, origin.Y + lg.Baseline) + off, lg.Color * tint));
            }
        }
        bool clip = style.Clipping == TextClipping.Clip;
        // Recorded before the clip group is pushed, so CurrentClip is still the clip around the
        // control and the text's own clipping is passed as a separate flag. Costs nothing while
        // DrawnTexts is null.
        DrawnTexts?.Add(new DrawnText(text, GuiToScreenRect(content), layout.Width * Matrix.M11, layout.Height * Matrix.M22,
            layout.Lines.Count, format.WordWrap, clip, Bounds(CurrentClip, Matrix)));
        // The clip has to be open when EndText closes the run and closed again after it. Moving
        // this push above the loop would also change the group offset the glyphs depend on.
        if (clip) PushGroup(content, Vector2.Zero);
        // the clip group moved the offset; glyphs already carry absolute GUI positions
        DrawList.EndText(Matrix);
        if (clip) EndGroup();
    }

    /// <summary>A flat rect, rounded and outlined as asked (the GUI colour tints it).</summary>
    public void DrawRect(GuiRect rect, Rgba fill, float radius = 0, Rgba? outline = null, float outlineWidth = 0)
    {
        if (!IsRepaint) return;
        var t = Tint(Rgba.White);
        // Without an outline colour the width passed is 0, so an outlineWidth given alone has no
        // effect.
        DrawList.AddRect(Matrix, ToTop(rect), fill * t, radius, (outline ?? Rgba.Clear) * t, outline == null ? 0 : outlineWidth);
    }

    /// <summary>
    /// Draws a texture. With a border width the texture's frame of that width is drawn (an outline), with a radius
    /// the corners are rounded; a null texture then gives flat rounded rects.
    /// </summary>
    public void DrawTexture(GuiRect rect, GuiTexture? texture, ScaleMode mode = ScaleMode.StretchToFill, bool alphaBlend = true,
        float imageAspect = 0, Rgba? color = null, float borderWidth = 0, float borderRadius = 0)
    {
        if (!IsRepaint) return;
        var tint = Tint(color ?? Rgba.White);
        var top = ToTop(rect);
        if (texture == null || borderWidth > 0 || borderRadius > 0)
        {
            // The texture's centre pixel stands for its colour here, so a small one-colour texture
            // can be drawn as a flat rect or outline in that colour. A null texture uses the tint
            // alone.
            var fill = texture == null ? tint : tint * texture.GetPixel(texture.Width / 2, texture.Height / 2);
            // A border draws only the outline and leaves the inside clear. Without one, a null
            // texture or one at most two texels wide becomes a flat rect, and a wider one is
            // stretched over the whole rect as an image.
            if (borderWidth > 0) DrawList.AddRect(Matrix, top, Rgba.Clear, borderRadius, fill, borderWidth);
            else if (texture == null || texture.Width <= 2) DrawList.AddRect(Matrix, top, fill, borderRadius, Rgba.Clear, 0);
            else DrawList.AddImage(Matrix, texture, top, FullUv, tint);
            return;
        }
        float aspect = imageAspect > 0 ? imageAspect : texture.Width / (float)texture.Height;
        var uv = FullUv;
        if (mode == ScaleMode.ScaleToFit)
        {
            // Shrinks the rect to the texture's aspect and centres it. A 2:1 texture in a 100 by
            // 100 rect has ra 1, which is not above 2, so it is drawn 100 by 50, moved down by 25.
            // The lower bound on the height avoids a division by zero.
            float ra = top.Width / MathF.Max(top.Height, 1e-5f);
            top = ra > aspect
                ? new GuiRect(top.X + (top.Width - top.Height * aspect) / 2, top.Y, top.Height * aspect, top.Height)
                : new GuiRect(top.X, top.Y + (top.Height - top.Width / aspect) / 2, top.Width, top.Width / aspect);
        }
        else if (mode == ScaleMode.ScaleAndCrop)
        {
            float ra = top.Width / MathF.Max(top.Height, 1e-5f);
            // Keeps the rect and narrows the texture coordinates instead. The same 2:1 texture in
            // a square rect gets u from 0.25 with width 0.5, so its middle half fills the rect and
            // the sides are cut.
            uv = ra > aspect ? new GuiRect(0, (1 - aspect / ra) / 2, 1, aspect / ra) : new GuiRect((1 - ra / aspect) / 2, 0, ra / aspect, 1);
        }
        DrawList.AddImage(Matrix, texture, top, uv, tint);
    }

    /// <summary>Draws part of a texture; texCoords are in 0..1 with the origin at the bottom left of the texture.</summary>
    public void DrawTextureWithTexCoords(GuiRect rect, GuiTexture texture, GuiRect texCoords, bool alphaBlend = true, Rgba? tint = null)
    {
        if (!IsRepaint) return;
        // The draw list counts v from the top, so the rect is flipped: Y 0 with height 0.25, the
        // bottom quarter, becomes Y 0.75.
        var uv = new GuiRect(texCoords.X, 1 - texCoords.Y - texCoords.Height, texCoords.Width, texCoords.Height);
        DrawList.AddImage(Matrix, texture, ToTop(rect), uv, Tint(tint ?? Rgba.White));
    }

    /// <summary>Draws one glyph (an icon) of a font fitted to the rect's height and centred.</summary>
    public void DrawGlyph(GuiRect rect, GuiFont font, int codepoint, Rgba colour)
    {
        if (!IsRepaint || codepoint <= 0) return;
        // The smaller side sets the size, so an icon in a narrow rect shrinks with the width too.
        float size = MathF.Min(rect.Height, rect.Width);
        float adv = font.Advance(codepoint, size);
        float lineH = font.Ascent(size) + font.Descent(size);
        // A glyph is placed by its baseline, so the line box is centred first and the ascent then
        // added. With ascent 15 and descent 5 in a rect 20 high, the baseline is 15 below the top.
        var origin = new Vector2(rect.X + (rect.Width - adv) / 2, rect.Y + (rect.Height - lineH) / 2 + font.Ascent(size)) + GroupOffset;
        DrawList.BeginText();
        DrawList.AddGlyph(new PlacedGlyph(codepoint, font.Resolve(codepoint), size, origin, colour * Tint(ContentColor)));
        DrawList.EndText(Matrix);
    }

    // ---- controls ----

    public void Label(GuiRect rect, string? text, GuiStyle? style = null)
    {
        // A label takes no input but still takes an id, on every event, so the number of
        // GetControlId calls does not depend on the event type.
        GetControlId();
        DrawStyle(rect, text, style ?? Skin.Label);
    }

    public void Box(GuiRect rect, string? text = null, GuiStyle? style = null)
    {
        GetControlId();
        DrawStyle(rect, text, style ?? Skin.Box);
    }

    /// <summary>True once per click: a left press and a release inside the same control.</summary>
    public bool Button(GuiRect rect, string? text = null, GuiStyle? style = null) =>
        ClickBehaviour(rect, text, style ?? Skin.Button, on: false);

    /// <summary>Flips <paramref name="value"/> on a click; drawn with the "on" states while true.</summary>
    public bool Toggle(GuiRect rect, bool value, string? text = null, GuiStyle? style = null) =>
        ClickBehaviour(rect, text, style ?? Skin.Toggle, on: value) ? !value : value;

    /// <summary>
    /// Shared by Button and Toggle. Returns true only from the release that ends a press begun on
    /// this control; Toggle turns that into a flipped value, and the caller must store it.
    /// </summary>
    bool ClickBehaviour(GuiRect rect, string? text, GuiStyle style, bool on)
    {
        int id = GetControlId();
        var e = Event;
        switch (e.Type)
        {
            case EventType.MouseDown:
                if (Enabled && e.Button == 0 && IsPointerIn(rect)) { HotControl = id; e.Use(); }
                break;
            case EventType.MouseDrag:
                if (HotControl == id) e.Use();
                break;
            case EventType.MouseUp:
                if (HotControl == id)
                {
                    // Cleared before the pointer is tested, so a release outside the rect, or
                    // after the control was disabled, still frees the pointer for other controls
                    // but does not count as a click.
                    HotControl = 0;
                    e.Use();
                    return Enabled && IsPointerIn(rect);
                }
                break;
            case EventType.Repaint:
                // While another control is held this one does not light up. Dragging off a held
                // button clears over, which also drops the active look and shows that releasing
                // there will not click.
                bool over = Enabled && IsPointerIn(rect) && (HotControl == 0 || HotControl == id);
                DrawStyle(rect, text, style, over, HotControl == id && over, on, KeyboardControl == id);
                break;
        }
        return false;
    }

    /// <summary>A horizontal slider: press or drag on it to set the value between the ends.</summary>
    public float HorizontalSlider(GuiRect rect, float value, float left, float right, GuiStyle? slider = null, GuiStyle? thumb = null)
    {
        int id = GetControlId();
        slider ??= Skin.HorizontalSlider;
        thumb ??= Skin.HorizontalSliderThumb;
        float thumbW = MathF.Min(rect.Height, 24);
        float span = right - left;
        // A span of 0 would divide by zero, so the thumb then sits at the left end. The ends may
        // run downwards: value 3 from 10 to 0 gives -7 / -10 = 0.7.
        float t = span == 0 ? 0 : Math.Clamp((value - left) / span, 0, 1);
        var e = Event;
        // Half a thumb is taken off so that the thumb's centre lands under the pointer. With a
        // rect at X 0, 124 wide, and a thumb of 24, x 62 gives (62 - 12) / 100 = 0.5, the middle
        // of the range.
        float ValueAt(float x) => left + Math.Clamp((x - rect.X - thumbW / 2) / MathF.Max(1, rect.Width - thumbW), 0, 1) * span;
        switch (e.Type)
        {
            case EventType.MouseDown:
                if (Enabled && e.Button == 0 && IsPointerIn(rect)) { HotControl = id; e.Use(); return ValueAt(e.MousePosition.X); }
                break;
            case EventType.MouseDrag:
                if (HotControl == id) { e.Use(); return ValueAt(e.MousePosition.X); }
                break;
            case EventType.MouseUp:
                if (HotControl == id) { HotControl = 0; e.Use(); }
                break;
            case EventType.Repaint:
                float trackH = MathF.Max(4, rect.Height * 0.35f);
                DrawStyle(new GuiRect(rect.X, rect.Y + (rect.Height - trackH) / 2, rect.Width, trackH), null, slider);
                var thumbRect = new GuiRect(rect.X + t * (rect.Width - thumbW), rect.Y, thumbW, rect.Height);
                // Hover needs the pointer on the thumb with nothing held, but the active look
                // follows HotControl alone, so a held thumb stays lit when the pointer leaves it.
                bool over = Enabled && IsPointerIn(thumbRect) && HotControl == 0;
                DrawStyle(thumbRect, null, thumb, over, HotControl == id);
                break;
        }
        // Only press and drag compute a value. On other events the caller's value comes back as it
        // was, even outside the ends; only the drawn thumb is clamped.
        return value;
    }

    /// <summary>A one-line text field: a press gives it keyboard focus; typed characters, Backspace, Delete, arrows, Home and End edit it.</summary>
    public string TextField(GuiRect rect, string? text, int maxLength = -1, GuiStyle? style = null) =>
        EditField(rect, text, maxLength, style, '\0');

    /// <summary>
    /// A text field that edits like <see cref="TextField"/> but shows the mask character in place of each character
    /// of the text, so what is typed is never drawn.
    /// </summary>
    public string PasswordField(GuiRect rect, string? password, char mask, int maxLength = -1, GuiStyle? style = null) =>
        EditField(rect, password, maxLength, style, mask == '\0' ? '*' : mask);

    /// <summary>
    /// One slot shared by the password fields of this GuiSystem. Fields that differ in length or
    /// mask character replace each other's string.
    /// </summary>
    string? maskShown;

    // the mask of a length, kept while the length stands, so a steady field makes no new string
    string Masked(int length, char mask)
    {
        // The length test comes before the read of maskShown[0], which would fail on an empty
        // string.
        if (maskShown is null || maskShown.Length != length || (length > 0 && maskShown[0] != mask)) maskShown = new string(mask, length);
        return maskShown;
    }

    /// <summary>
    /// The body of both text fields; a mask of '\0' means the text is shown as it is. Edits are
    /// made to a local string and returned, so they are lost if the caller does not pass the result
    /// back on the next event.
    /// </summary>
    string EditField(GuiRect rect, string? text, int maxLength, GuiStyle? style, char mask)
    {
        int id = GetControlId();
        style ??= Skin.TextField;
        text ??= "";
        var e = Event;
        bool focused = KeyboardControl == id;
        // When focus arrived other than by a press on this field, the caret starts at the end of
        // the text. It is then clamped, as the caller may pass a shorter text than last time and
        // the edits below index by caret.
        if (focused && caretFor != id) { caretFor = id; caret = text.Length; }
        // the caret belongs to the focused field: the others leave it alone
        if (focused) caret = Math.Clamp(caret, 0, text.Length);
        switch (e.Type)
        {
            case EventType.MouseDown:
                if (Enabled && e.Button == 0 && IsPointerIn(rect))
                {
                    KeyboardControl = id;
                    // Set together with the caret, otherwise the next event would see a newly
                    // focused field and move the caret to the end.
                    caretFor = id;
                    // Measured on the masked string when there is a mask, because the pointer is
                    // over mask characters, whose widths differ from those of the real text.
                    caret = style.GetCursorIndex(rect, mask == '\0' ? text : Masked(text.Length, mask), e.MousePosition);
                    HotControl = id;
                    e.Use();
                }
                break;
            case EventType.MouseUp:
                if (HotControl == id) { HotControl = 0; e.Use(); }
                break;
            case EventType.KeyDown when focused && Enabled:
                switch (e.Key)
                {
                    case Key.Backspace when caret > 0:
                        // A character outside the basic plane takes two chars, and removing one
                        // would leave half a pair. With only an emoji in the text and the caret at
                        // 2, both chars go and the caret becomes 0.
                        int back = caret >= 2 && char.IsLowSurrogate(text[caret - 1]) ? 2 : 1;
                        text = text.Remove(caret - back, back); caret -= back; e.Use(); break;
                    case Key.Delete when caret < text.Length:
                        int fwd = char.IsHighSurrogate(text[caret]) && caret + 1 < text.Length ? 2 : 1;
                        text = text.Remove(caret, fwd); e.Use(); break;
                    case Key.Left: caret = Math.Max(0, caret - 1); e.Use(); break;
                    case Key.Right: caret = Math.Min(text.Length, caret + 1); e.Use(); break;
                    case Key.Home: caret = 0; e.Use(); break;
                    case Key.End: caret = text.Length; e.Use(); break;
                    // Reached when there is nothing to delete on that side. The key is still used,
                    // so it does not go on to trigger something else while the field has focus.
                    case Key.Backspace or Key.Delete: e.Use(); break;
                }
                break;
            case EventType.Character when focused && Enabled:
                // A negative maxLength means no limit and 0 lets nothing in. The limit counts
                // chars and only stops typing: a longer text passed in is not cut. Refused
                // characters are used up all the same.
                if (!char.IsControl(e.Character) && (maxLength < 0 || text.Length < maxLength))
                {
                    text = text.Insert(caret, e.Character.ToString());
                    caret++;
                }
                e.Use();
                break;
            case EventType.Repaint:
                bool over = Enabled && IsPointerIn(rect);
                // Focus wins over hover here, unlike in DrawStyle, so the field being edited keeps
                // its look under the pointer.
                var state = focused ? style.Focused : over ? style.Hover : style.Normal;
                DrawBackground(rect, style, state);
                var content = style.Padding.Remove(rect);
                string shown = mask == '\0' ? text : Masked(text.Length, mask);
                float scroll = 0;
                if (focused)
                {
                    var cp = style.GetCursorPixelPosition(rect, shown, caret);
                    // Worked out anew from the caret on each repaint, so no scroll is stored. With
                    // the content ending at 100 and the caret at 130, the scroll is 32 and the
                    // caret is drawn at 98, just inside the edge. An unfocused field shows its
                    // start.
                    scroll = MathF.Max(0, cp.X - (content.XMax - 2));
                }
                DrawText(rect, shown, style, state.TextColor, scroll, plain: true);
                if (focused && style.ResolvedFont is { } font)
                {
                    var cp = style.GetCursorPixelPosition(rect, shown, caret);
                    float h = font.LineHeight(style.FontSize);
                    // Laid out only to find the top of the text block, so that the caret follows
                    // the style's vertical alignment.
                    var lay = style.Layout(shown, content.Width, Rgba.White);
                    float y = style.BlockOrigin(content, lay).Y;
                    // The caret blinks with the whole part of Time * 2: shown from 0 to 0.5,
                    // hidden from 0.5 to 1, and so on.
                    if (((int)(Time * 2) & 1) == 0 || Time == 0)
                        DrawRect(new GuiRect(cp.X - scroll, y + h * 0.12f, MathF.Max(1.5f, style.FontSize / 12f), h * 0.76f), Skin.CaretColor);
                }
                break;
        }
        return text;
    }

    /// <summary>Caret index of the focused text field.</summary>
    public int CaretIndex => caret;

    // ---- scroll views ----

    const float BarWidth = 12;

    /// <summary>
    /// Starts a scroll view over <paramref name="viewRect"/> shown in <paramref name="rect"/>; content drawn until
    /// <see cref="EndScrollView"/> is offset by the scroll and clipped. The wheel and the bars scroll it.
    /// </summary>
    public Vector2 BeginScrollView(GuiRect rect, Vector2 scroll, GuiRect viewRect, bool alwaysHorizontal = false, bool alwaysVertical = false) =>
        BeginScrollView(rect, scroll, viewRect, null, null, alwaysHorizontal, alwaysVertical);

    /// <summary>A scroll view whose bars are drawn in the given track styles (the skin's when null) and the skin's thumbs.</summary>
    public Vector2 BeginScrollView(GuiRect rect, Vector2 scroll, GuiRect viewRect, GuiStyle? horizontalBar, GuiStyle? verticalBar,
        bool alwaysHorizontal = false, bool alwaysVertical = false)
    {
        // One bar can make the other necessary by taking 12 units of room, so vertical is tested
        // first, then horizontal in the width left, then vertical again. In a 100 by 100 rect, a
        // 105 by 95 view needs the horizontal bar, which leaves a height of 88, so the vertical
        // one appears too.
        bool v = alwaysVertical || viewRect.Height > rect.Height;
        bool h = alwaysHorizontal || viewRect.Width > rect.Width - (v ? BarWidth : 0);
        if (h && !v && viewRect.Height > rect.Height - BarWidth) v = true;
        var clip = new GuiRect(rect.X, rect.Y, rect.Width - (v ? BarWidth : 0), rect.Height - (h ? BarWidth : 0));
        float maxX = MathF.Max(0, viewRect.Width - clip.Width), maxY = MathF.Max(0, viewRect.Height - clip.Height);
        // Both ids are taken even when no bar is shown, so a bar that comes or goes does not
        // change how many ids are taken before the content's.
        int vid = GetControlId(), hid = GetControlId();
        var e = Event;

        if (e.Type == EventType.ScrollWheel && IsPointerIn(rect))
        {
            var d = e.Delta * 40f;
            var before = scroll;
            // Shift turns the vertical wheel into horizontal scrolling and ignores the wheel's own
            // X.
            scroll = new(scroll.X + (e.Shift ? d.Y : d.X), scroll.Y + (e.Shift ? 0 : d.Y));
            scroll = Vector2.Clamp(scroll, Vector2.Zero, new(maxX, maxY));
            // A view with vertical range keeps the wheel even at its end. One without it uses the
            // event only if the scroll really changed.
            if (scroll != before || maxY > 0) e.Use();
        }
        if (v) scroll.Y = Bar(vid, new GuiRect(rect.XMax - BarWidth, rect.Y, BarWidth, clip.Height), scroll.Y, clip.Height, viewRect.Height, vertical: true, verticalBar);
        if (h) scroll.X = Bar(hid, new GuiRect(rect.X, rect.YMax - BarWidth, clip.Width, BarWidth), scroll.X, clip.Width, viewRect.Width, vertical: false, horizontalBar);
        // Needed even when neither bar nor wheel acted, because the scroll passed in may lie past
        // the end once the content has shrunk or the rect has grown.
        scroll = Vector2.Clamp(scroll, Vector2.Zero, new(maxX, maxY));

        scrolls.Push(new ScrollState(scroll, rect, viewRect, v, h));
        // Adding the view's position makes its top-left corner meet the clip's corner at scroll 0,
        // wherever viewRect starts. With viewRect at (10, 20) and scroll (0, 30), content at (10,
        // 50) lands in that corner.
        PushGroup(clip, scroll + viewRect.Position);
        return scroll;
    }

    public void EndScrollView()
    {
        // A call with no open scroll view stops here, before EndGroup could close a group that
        // belongs to someone else. Groups opened inside the view must be ended before this call.
        if (scrolls.Count == 0) return;
        scrolls.Pop();
        EndGroup();
    }

    /// <summary>
    /// Handles and draws one scroll bar and returns the new scroll along its axis, or the value
    /// unchanged when the event does not move it.
    /// </summary>
    float Bar(int id, GuiRect track, float value, float visible, float total, bool vertical, GuiStyle? trackStyle)
    {
        float len = vertical ? track.Height : track.Width;
        // The thumb covers the visible share of the track, but at least 20 units so it can be
        // grabbed. A track of 200 showing 200 of 800 gives a thumb of 50, a travel of 150 and a
        // max of 600, so value 300 puts the thumb at 75.
        float thumbLen = MathF.Max(20, len * MathF.Min(1, visible / MathF.Max(total, 1)));
        float max = MathF.Max(0, total - visible);
        // At least 1, as the press and drag below divide by it even when the thumb fills the
        // track.
        float travel = MathF.Max(1, len - thumbLen);
        float pos = max <= 0 ? 0 : value / max * travel;
        var thumb = vertical
            ? new GuiRect(track.X, track.Y + pos, track.Width, thumbLen)
            : new GuiRect(track.X + pos, track.Y, thumbLen, track.Height);
        var e = Event;
        float along(Vector2 p) => vertical ? p.Y - track.Y : p.X - track.X;
        switch (e.Type)
        {
            case EventType.MouseDown when Enabled && e.Button == 0 && IsPointerIn(track):
                HotControl = id;
                e.Use();
                // A press beside the thumb centres it on the pointer: with the numbers above, a
                // press at 125 gives (125 - 25) / 150 * 600 = 400. A press on the thumb leaves the
                // value alone, so it does not jump before a drag.
                if (!IsPointerIn(thumb)) return Math.Clamp((along(e.MousePosition) - thumbLen / 2) / travel * max, 0, max);
                break;
            case EventType.MouseDrag when HotControl == id:
                e.Use();
                float d = vertical ? e.Delta.Y : e.Delta.X;
                // Each drag adds to the value passed in, scaled from track to content: 15 units on
                // a travel of 150 with max 600 scroll by 60. Movement past an end is dropped, not
                // remembered.
                return Math.Clamp(value + d / travel * max, 0, max);
            case EventType.MouseUp when HotControl == id:
                HotControl = 0;
                e.Use();
                break;
            case EventType.Repaint:
                DrawStyle(track, null, trackStyle ?? (vertical ? Skin.VerticalScrollbar : Skin.HorizontalScrollbar));
                DrawStyle(thumb, null, vertical ? Skin.VerticalScrollbarThumb : Skin.HorizontalScrollbarThumb,
                    Enabled && IsPointerIn(thumb), HotControl == id);
                break;
        }
        return value;
    }
}
