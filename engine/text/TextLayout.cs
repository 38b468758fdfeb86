/*
 * Turns a string into positioned glyphs and lines that can be measured, drawn and mapped back to
 * the source text. Build looks in the cache held by the format's font and calls Compute on a miss.
 * Compute has Parse resolve tags, fonts and advances into a flat item list, shrinks the text if a
 * word is too wide, then cuts the list into lines and hands each range to PlaceLine. PlaceLine
 * must run from top to bottom, because it appends to the shared glyph list and moves the running
 * top down.
 */
namespace Tobrisca.Engine;

/// <summary>One glyph placed by the layout: X from the block's left, Baseline from its top.</summary>
public readonly record struct LaidGlyph(int Codepoint, GuiFont Font, float Size, float X, float Baseline, float Advance, Rgba Color, int SourceIndex);

/// <summary>
/// FirstGlyph and GlyphCount are a slice of the layout's Glyphs. SourceStart and SourceEnd are char
/// indexes into the raw text, tags included, with the end exclusive.
/// </summary>
public readonly record struct LaidLine(float Top, float Height, float Width, int FirstGlyph, int GlyphCount, int SourceStart, int SourceEnd);

/// <summary>What a text run is set in.</summary>
public readonly record struct TextFormat(GuiFont Font, float Size, bool Bold, bool RichText, bool WordWrap, Rgba Color);

/// <summary>Lays text out into lines: rich-text tags, hard breaks, word wrap at a width.</summary>
public sealed class TextLayout
{
    readonly List<LaidGlyph> glyphs = new();
    readonly List<LaidLine> lines = new();
    public IReadOnlyList<LaidGlyph> Glyphs => glyphs;
    public IReadOnlyList<LaidLine> Lines => lines;
    public float Width { get; private set; }
    public float Height { get; private set; }

    /// <summary>
    /// Font draws the glyph and may be a fallback, while LineFont is the regular or bold font asked
    /// for and alone sets the line's height. Source is the char index in the raw text.
    /// </summary>
    readonly record struct Item(int Codepoint, GuiFont Font, GuiFont LineFont, float Size, Rgba Color, int Source, float Advance);

    /// <summary>
    /// Lays out <paramref name="text"/>; wraps at <paramref name="wrapWidth"/> when the format wraps. Results are cached
    /// on the format's font (the GUI pass measures and draws the same texts several times a frame), so every app's
    /// fonts keep their own; treat them as read-only.
    /// </summary>
    public static TextLayout Build(string? text, TextFormat format, float wrapWidth = float.PositiveInfinity)
    {
        text ??= "";
        // Unwrapped text gets one width whatever the caller passed, so all such calls share a
        // cache key.
        if (!format.WordWrap) wrapWidth = float.PositiveInfinity;
        var cache = format.Font.Layouts;
        var key = (text, format, wrapWidth);
        lock (format.Font.LayoutsLock)
        {
            if (cache.TryGetValue(key, out var hit)) return hit;
        }
        // Computed outside the lock so a long text holds up no other caller. Two threads may build
        // the same key, and the later result replaces an equal one.
        var built = Compute(text, format, wrapWidth);
        lock (format.Font.LayoutsLock)
        {
            // The whole cache is dropped at the limit, which bounds memory without tracking use.
            // Layouts already handed out stay usable.
            if (cache.Count >= GuiFont.LayoutCacheLimit) cache.Clear();
            cache[key] = built;
        }
        return built;
    }

    static TextLayout Compute(string text, TextFormat format, float wrapWidth)
    {
        var layout = new TextLayout();
        var items = Parse(text, format);
        // The floor of 1 keeps a zero or negative width from reaching the scale division below.
        float limit = format.WordWrap ? MathF.Max(1, wrapWidth) : float.PositiveInfinity;
        // a word wider than the line is set smaller rather than split mid-word; only a word that would need
        // less than MinWordScale of the size is still broken
        if (format.WordWrap && LongestWord(items) is var longest && longest > limit)
        {
            // With a longest word of 120 and a limit of 100 the scale is 0.8325, so the word comes
            // to 99.9, just under the limit despite rounding. A word of 200 would need 0.4995,
            // gets 0.7 and is still broken. Text inside a size tag keeps the tag's size.
            float scale = MathF.Max(MinWordScale, limit / longest * 0.999f);
            format = format with { Size = format.Size * scale };
            items = Parse(text, format);
        }
        var baseFont = format.Bold ? format.Font.BoldVariant ?? format.Font : format.Font;

        int lineStart = 0, n = items.Count;
        float top = 0;
        while (true)
        {
            // find the end of this line
            int end = lineStart, lastBreak = -1;
            float x = 0;
            bool hardBreak = false;
            while (end < n)
            {
                var it = items[end];
                if (it.Codepoint == '\n') { hardBreak = true; break; }
                float adv = it.Advance + (end > lineStart ? Kern(items[end - 1], it) : 0);
                // Spaces may hang past the limit, so a wrapped line doesn't begin with one.
                // Requiring end > lineStart gives each line at least one glyph, without which a
                // narrow limit would loop forever.
                if (x + adv > limit && end > lineStart && it.Codepoint != ' ')
                {
                    // Goes back to just after the last space. With advances of 10 and a limit of
                    // 50, "aaa bbb" overflows at the second b and returns to index 4, giving "aaa
                    // " and "bbb". With no space in the line, the word is cut here.
                    if (lastBreak > lineStart) end = lastBreak;
                    break;
                }
                x += adv;
                end++;
                if (it.Codepoint == ' ') lastBreak = end;
            }
            layout.PlaceLine(items, lineStart, end, ref top, baseFont, format.Size, text.Length);
            if (end >= n && !hardBreak) break;
            // A hard break skips its newline and goes round again even at the end of the text, so
            // "a\n" yields a second, empty line.
            lineStart = hardBreak ? end + 1 : end;
            if (!hardBreak) while (lineStart < n && items[lineStart].Codepoint == ' ') lineStart++;
            if (lineStart >= n && !hardBreak) break;
        }
        layout.Height = top;
        return layout;
    }

    /// <summary>The smallest share of its size a wrapped text is set at to keep its longest word whole.</summary>
    public const float MinWordScale = 0.7f;

    /// <summary>
    /// Adds kerning as the line loop does, so the width compared with the limit is the one the word
    /// will take up.
    /// </summary>
    static float LongestWord(List<Item> items)
    {
        float longest = 0, run = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Codepoint is ' ' or '\n' or '\t') { run = 0; continue; }
            run += it.Advance + (run > 0 ? Kern(items[i - 1], it) : 0);
            longest = MathF.Max(longest, run);
        }
        return longest;
    }

    /// <summary>
    /// Pairs are kerned only within one font and size, since a kerning value refers to glyphs of a
    /// single font.
    /// </summary>
    static float Kern(Item a, Item b) =>
        a.Font == b.Font && a.Size == b.Size ? a.Font.Kerning(a.Codepoint, b.Codepoint, a.Size) : 0;

    void PlaceLine(List<Item> items, int start, int end, ref float top, GuiFont baseFont, float baseSize, int textLength)
    {
        float ascent = 0, below = 0;
        for (int i = start; i < end; i++)
        {
            var it = items[i];
            // Ascent and the part below the baseline are maximised separately so mixed sizes share
            // a baseline: 8 and 4 beside 16 and 8 give a height of 24 with the baseline at 16.
            ascent = MathF.Max(ascent, it.LineFont.Ascent(it.Size));
            below = MathF.Max(below, it.LineFont.LineHeight(it.Size) - it.LineFont.Ascent(it.Size));
        }
        // An empty line has no items to measure, so the base font gives it its height.
        if (end == start) { ascent = baseFont.Ascent(baseSize); below = baseFont.LineHeight(baseSize) - ascent; }
        float x = 0, width = 0;
        int first = glyphs.Count;
        for (int i = start; i < end; i++)
        {
            var it = items[i];
            if (i > start) x += Kern(items[i - 1], it);
            glyphs.Add(new LaidGlyph(it.Codepoint, it.Font, it.Size, x, top + ascent, it.Advance, it.Color, it.Source));
            x += it.Advance;
            // Trailing spaces are placed as glyphs but left out of the width, so they don't shift
            // centred or right-aligned text.
            if (it.Codepoint != ' ') width = x;
        }
        // Past the last item the text length stands in: "<b>ab</b>" gives 3 to 9, and an empty
        // last line starts and ends at the text length.
        int srcStart = start < items.Count ? items[start].Source : textLength;
        int srcEnd = end < items.Count ? items[end].Source : textLength;
        if (end > start) srcEnd = Math.Max(srcEnd, items[end - 1].Source + 1);
        lines.Add(new LaidLine(top, ascent + below, width, first, glyphs.Count - first, srcStart, srcEnd));
        Width = MathF.Max(Width, width);
        top += ascent + below;
    }

    /// <summary>
    /// Walks the raw text once, keeping open colours and sizes on stacks so a closing tag restores
    /// the outer value. An unknown tag, or one with a bad value, falls through and is shown as
    /// typed.
    /// </summary>
    static List<Item> Parse(string text, TextFormat f)
    {
        var items = new List<Item>(text.Length);
        var boldDepth = f.Bold ? 1 : 0;
        var colours = new Stack<Rgba>();
        var sizes = new Stack<float>();
        for (int i = 0; i < text.Length;)
        {
            if (f.RichText && text[i] == '<' && TryTag(text, i, out int len, out var tag, out var value))
            {
                bool ok = true;
                switch (tag)
                {
                    case "b": boldDepth++; break;
                    // A closing tag can't undo bold that comes from the format itself.
                    case "/b": if (boldDepth > (f.Bold ? 1 : 0)) boldDepth--; break;
                    case "i": case "/i": break;
                    case "color":
                        if (TryColour(value, out var c)) colours.Push(c); else ok = false;
                        break;
                    case "/color": if (colours.Count > 0) colours.Pop(); break;
                    case "size":
                        if (float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0 && s < 1000) sizes.Push(s);
                        else ok = false;
                        break;
                    case "/size": if (sizes.Count > 0) sizes.Pop(); break;
                    default: ok = false; break;
                }
                if (ok) { i += len; continue; }
            }
            int cp = TextUtil.CodepointAt(text, i, out int units);
            var size = sizes.Count > 0 ? sizes.Peek() : f.Size;
            var colour = colours.Count > 0 ? colours.Peek() : f.Color;
            var lineFont = boldDepth > 0 ? f.Font.BoldVariant ?? f.Font : f.Font;
            var drawFont = lineFont.Resolve(cp);
            // A newline takes no width and a tab counts as four spaces, wherever it stands in the
            // line.
            float adv = cp == '\n' ? 0 : cp == '\t' ? lineFont.Advance(' ', size) * 4 : drawFont.Advance(cp, size);
            items.Add(new Item(cp, drawFont, lineFont, size, colour, i, adv));
            i += units;
        }
        return items;
    }

    static bool TryTag(string t, int at, out int length, out string tag, out string value)
    {
        length = 0; tag = value = "";
        int close = t.IndexOf('>', at + 1);
        // A bracket that closes more than 40 chars away is treated as plain text. For
        // "<Color='red'>" the tag is "color", the value "red" and the length 13.
        if (close < 0 || close - at > 40) return false;
        var body = t.Substring(at + 1, close - at - 1);
        int eq = body.IndexOf('=');
        tag = (eq < 0 ? body : body[..eq]).Trim().ToLowerInvariant();
        value = eq < 0 ? "" : body[(eq + 1)..].Trim().Trim('"', '\'');
        length = close - at + 1;
        return tag.Length > 0;
    }

    static readonly Dictionary<string, Rgba> named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Rgba.White, ["black"] = Rgba.Black, ["red"] = new(1, 0, 0), ["green"] = new(0, 0.5f, 0),
        ["blue"] = new(0, 0, 1), ["yellow"] = new(1, 0.92f, 0.016f), ["grey"] = new(0.5f, 0.5f, 0.5f), ["gray"] = new(0.5f, 0.5f, 0.5f),
        ["orange"] = new(1, 0.65f, 0), ["cyan"] = new(0, 1, 1), ["magenta"] = new(1, 0, 1),
    };

    /// <summary>
    /// Hex is tried first, and names, in any letter case, only when that fails.
    /// </summary>
    static bool TryColour(string v, out Rgba c) => Rgba.TryParseHex(v, out c) || named.TryGetValue(v, out c);
}

static class TextUtil
{
    /// <summary>The codepoint at an index; a lone surrogate reads as U+FFFD instead of throwing.</summary>
    public static int CodepointAt(string s, int i, out int units)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            units = 2;
            return char.ConvertToUtf32(s[i], s[i + 1]);
        }
        // A lone surrogate still counts as one unit, so the caller's index moves on.
        units = 1;
        return char.IsSurrogate(s[i]) ? 0xFFFD : s[i];
    }
}
