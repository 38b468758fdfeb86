/*
 * Checks how the GUI maps points between its own units, the screen and the pointer layer, and how
 * text is measured, wrapped and laid out. The transform tests run their assertions or record
 * values inside the callback of GuiHarness.Frame, as matrices and groups hold only while the GUI
 * is being drawn. The text tests need no frame: they build styles over one Fonts object and
 * compare CalcSize, CalcWidth and CalcHeight with sums of the font's own advances, kerning and
 * line height. TextLayout.Build is inspected directly where line breaks, glyph sizes, colours or
 * fonts matter.
 */
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Engine.Tests;

public class GuiTransformTests
{
    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void ConversionsUnderScaleAndRotation()
    {
        var h = new GuiHarness(); // 800 × 600 screen
        h.Frame(g =>
        {
            g.ScaleAroundPivot(new Vector2(2, 2), Vector2.Zero);
            Near(new Vector2(200, 100), g.GuiToScreenPoint(new Vector2(100, 50)));
            Near(new Vector2(100, 50), g.ScreenToGuiPoint(new Vector2(200, 100)));
            // the pointer layer's y runs up from the bottom
            Near(new Vector2(200, 500), g.GuiToPointerPoint(new Vector2(100, 50)));
            Near(new Vector2(100, 50), g.PointerToGuiPoint(new Vector2(200, 500)));

            // a quarter turn about (100, 100) on top of the scale: GUI (110, 100) lies 10 units right of the pivot
            g.RotateAroundPivot(90, new Vector2(100, 100));
            // The turn acts on the point before the earlier scale does: (110, 100) turns to (100,
            // 110), as y runs down, and doubling gives (200, 220). In the other order the result
            // would differ.
            Near(new Vector2(200, 220), g.GuiToScreenPoint(new Vector2(110, 100)));
            var back = g.ScreenToGuiPoint(g.GuiToScreenPoint(new Vector2(37, -12)));
            Near(new Vector2(37, -12), back);

            g.BeginGroup(new GuiRect(50, 50, 100, 100));
            // The group shifts the origin by (50, 50), and both conversions must include that
            // shift, or the point would not come back as (5, 5).
            var inGroup = g.ScreenToGuiPoint(g.GuiToScreenPoint(new Vector2(5, 5)));
            Near(new Vector2(5, 5), inGroup);
            g.EndGroup();
        });
    }

    [Fact]
    public void ScaledButtonHitsInGuiUnits()
    {
        var h = new GuiHarness();
        int clicks = 0;
        void Ui(GuiSystem g)
        {
            g.ScaleAroundPivot(new Vector2(0.5f, 0.5f), Vector2.Zero); // a 1600-unit canvas on an 800-pixel screen
            // At half scale the button covers 500 to 600 by 400 to 450 in screen pixels, so the
            // click at (550, 425) lands on its centre.
            if (g.Button(new GuiRect(1000, 800, 200, 100))) clicks++;
        }
        h.Frame(Ui, f => f.MoveMouse(1100, 850).Click()); // the unscaled spot misses
        Assert.Equal(0, clicks);
        h.Frame(Ui, f => f.MoveMouse(550, 425).Click());
        Assert.Equal(1, clicks);
        var list = h.Frame(Ui);
        var rect = list.Of(DrawCommandKind.Rect).Single();
        // The callback scales anew on every run, so exactly 0.5 also shows that the matrix does
        // not build up from the two earlier frames.
        Assert.Equal(0.5f, rect.Transform.M11);
    }

    [Fact]
    public void EventMousePositionIsInTheCurrentGroup()
    {
        var h = new GuiHarness();
        Vector2 seen = default;
        h.Frame(g =>
        {
            g.BeginGroup(new GuiRect(100, 200, 300, 300));
            // The callback may run for other event types too, so only the repaint's value is kept:
            // (150, 260) less the group's origin (100, 200) is (50, 60).
            if (g.Event.Type == EventType.Repaint) seen = g.Event.MousePosition;
            g.EndGroup();
        }, f => f.MoveMouse(150, 260));
        Assert.Equal(new Vector2(50, 60), seen);
    }
}

public class TextMeasureTests
{
    readonly Fonts fonts = new(new Assets());

    /// <summary>
    /// Called without arguments it gives a plain, unwrapped style at size 20, which the tests use
    /// as the yardstick for wrapped and rich text.
    /// </summary>
    GuiStyle Style(float size = 20, bool wrap = false, bool rich = false) =>
        new() { Font = fonts.Load(Fonts.Body), FontSize = size, WordWrap = wrap, RichText = rich };

    [Fact]
    public void WidthIsTheSumOfAdvancesAndKerningAndHeightTheFontsLine()
    {
        var s = Style();
        var font = s.Font!;
        const string text = "¿Qué tal?";
        float expected = text.Sum(c => font.Advance(c, 20));
        // Kerning belongs to pairs, so nine characters add eight terms and the loop starts at 1.
        for (int i = 1; i < text.Length; i++) expected += font.Kerning(text[i - 1], text[i], 20);
        var size = s.CalcSize("¿Qué tal?");
        Assert.Equal(expected, size.X, 2);
        Assert.Equal(font.LineHeight(20), size.Y, 2);
        Assert.True(size.Y > 20 * 1.3f); // not raylib's "height = size"
    }

    [Fact]
    public void WordWrapBreaksAtSpacesAndGrowsTheHeight()
    {
        var s = Style(wrap: true);
        float line = s.Font!.LineHeight(20);
        const string text = "Los gatos duermen en la sala de estar mientras llueve";
        float oneLine = Style().CalcWidth(text);
        Assert.Equal(line, s.CalcHeight(text, oneLine + 1), 2);
        float h = s.CalcHeight(text, oneLine / 2.5f);
        // Two lines of this width hold at most 2 / 2.5 = 80% of the text's width, so a third is
        // needed.
        Assert.Equal(3 * line, h, 2);
        var layout = TextLayout.Build(text, s.Format(Rgba.White), oneLine / 2.5f);
        foreach (var l in layout.Lines) Assert.True(l.Width <= oneLine / 2.5f + 0.01f);
        // no line starts with the blank it broke at
        foreach (var l in layout.Lines) Assert.NotEqual(' ', text[l.SourceStart]);
        // a word longer than the width breaks inside the word rather than overflowing
        var narrow = TextLayout.Build("Supercalifragilístico", s.Format(Rgba.White), 60);
        Assert.True(narrow.Lines.Count > 1);
        Assert.Equal(2 * line, s.CalcHeight("uno\ndos", 1000), 2); // hard break
    }

    [Theory]
    [InlineData("Guiso de pescado", 1.05f)]
    [InlineData("Guiso de pescado", 1.3f)]
    [InlineData("pescado", 1.2f)]
    [InlineData("Habitación de invitados", 1.1f)]
    public void AWordALittleWiderThanTheBoxIsSetSmallerNotSplit(string text, float tooWide)
    {
        var s = Style(wrap: true);
        float longest = 0;
        foreach (var word in text.Split(' ')) longest = MathF.Max(longest, Style().CalcWidth(word));
        // The box is made narrower than the widest word: with tooWide 1.3 it has about 77% of that
        // word's width, so the word fits only if it shrinks.
        float width = longest / tooWide;
        var layout = TextLayout.Build(text, s.Format(Rgba.White), width);
        foreach (var l in layout.Lines)
        {
            Assert.True(l.Width <= width + 0.01f, $"line of {l.Width} in {width}");
            // every line starts at a word's start and ends at a word's end
            Assert.True(l.SourceStart == 0 || text[l.SourceStart - 1] == ' ', $"line starts mid-word at {l.SourceStart}");
            // A line's end may fall before the blank it broke at or just after it; both count as a
            // word's end.
            Assert.True(l.SourceEnd >= text.Length || text[l.SourceEnd] == ' ' || text[l.SourceEnd - 1] == ' ',
                $"line ends mid-word at {l.SourceEnd}");
        }
        // Glyphs of the shorter words must shrink as well. For tooWide 1.3 the upper bound is 20 /
        // 1.3, about 15.4, and MinWordScale sets the floor.
        Assert.All(layout.Glyphs, g => Assert.InRange(g.Size, 20 * TextLayout.MinWordScale, 20 / tooWide + 0.01f));
    }

    [Fact]
    public void RichTextTagsChangeLookButNotContent()
    {
        var rich = Style(rich: true);
        var plain = Style();
        Assert.Equal(plain.CalcWidth("Hola gato"), rich.CalcWidth("Hola <color=#ff0000>gato</color>"), 2);
        Assert.True(rich.CalcWidth("Hola <b>gato</b>") > plain.CalcWidth("Hola gato")); // bold comes from the heavier file
        Assert.True(rich.CalcSize("a <size=40>b</size>").Y > plain.CalcSize("a b").Y);
        Assert.True(plain.CalcWidth("<b>x</b>") > plain.CalcWidth("x")); // without rich text, tags are text
        Assert.Equal(plain.CalcWidth("a <foo> b"), rich.CalcWidth("a <foo> b"), 2); // unknown tags stay text

        var layout = TextLayout.Build("<color=#00ff00>v</color>e", rich.Format(Rgba.White));
        // Glyph indices count visible characters only: the tags take no index, and after the
        // closing tag the colour falls back to the format's white.
        Assert.Equal(new Rgba(0, 1, 0), layout.Glyphs[0].Color);
        Assert.Equal(Rgba.White, layout.Glyphs[1].Color);
    }

    [Fact]
    public void CaretPositionAfterEachCharacter()
    {
        var s = Style();
        s.Padding = new RectOffset(8, 8, 6, 6);
        var rect = new GuiRect(10, 20, 400, 40);
        const string text = "Añil";
        float x = 10 + 8;
        // Four letters have five caret places, the last one after the final letter, hence the
        // inclusive bound. x starts at the rect's left edge plus the padding, 18, and y stays at
        // 20 + 6 = 26.
        for (int i = 0; i <= text.Length; i++)
        {
            var p = s.GetCursorPixelPosition(rect, text, i);
            Assert.Equal(x, p.X, 2);
            Assert.Equal(26, p.Y, 2);
            // The caret moves by the letter's advance plus its kerning with the next letter; the
            // last letter has no next one to kern with.
            if (i < text.Length) x += s.Font!.Advance(text[i], 20) + (i + 1 < text.Length ? s.Font.Kerning(text[i], text[i + 1], 20) : 0);
        }
        // The way back: a point one pixel right of caret 2 must still resolve to index 2, whatever
        // its height within the line.
        Assert.Equal(2, s.GetCursorIndex(rect, text, s.GetCursorPixelPosition(rect, text, 2) + new Vector2(1, 5)));
    }

    [Fact]
    public void MissingGlyphsUseTheFallbackFontsAdvance()
    {
        var s = Style();
        var dejavu = fonts.Load(Fonts.FallbackPath)!;
        Assert.Equal(dejavu.Advance('♀', 20), s.CalcWidth("♀"), 2);
        var layout = TextLayout.Build("a♂", s.Format(Rgba.White));
        // Same holds only because loading the fallback path again yields the very font object that
        // the layout uses.
        Assert.Same(dejavu, layout.Glyphs[1].Font);
        Assert.Equal(s.Font!.LineHeight(20), layout.Height, 2); // the fallback does not change the line
    }
}
