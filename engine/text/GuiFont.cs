namespace Tobrisca.Engine;

/// <summary>
/// A font file with its metrics. Sizes are em sizes in GUI units: a glyph's advance is
/// its hmtx width × size / units per em, the same headless and in the window.
/// </summary>
public sealed class GuiFont
{
    public string Name { get; }
    public string FilePath { get; }
    public TrueTypeFile Metrics { get; }
    /// <summary>Drawn for the glyphs this font lacks.</summary>
    public GuiFont? Fallback { get; set; }
    /// <summary>The heavier file used for bold text (bold comes from files, never synthesised).</summary>
    public GuiFont? BoldVariant { get; set; }
    public bool IsIconFont { get; init; }

    byte[]? fileBytes;

    /// <summary>Most layouts a font keeps before it starts afresh.</summary>
    public const int LayoutCacheLimit = 1024;
    /// <summary>The texts laid out in this font (see <see cref="TextLayout.Build"/>); locked while used.</summary>
    internal readonly Dictionary<(string, TextFormat, float), TextLayout> Layouts = new();
    /// <summary>Guards <see cref="Layouts"/> (a lock of its own is far cheaper than a monitor on the dictionary).</summary>
    internal readonly Lock LayoutsLock = new();

    /// <summary>The font file's bytes, read once (the rasteriser works from them); empty when it cannot be read.</summary>
    public byte[] FileBytes()
    {
        if (fileBytes != null) return fileBytes;
        try { fileBytes = File.ReadAllBytes(FilePath); }
        catch (IOException) { fileBytes = []; }
        catch (UnauthorizedAccessException) { fileBytes = []; }
        return fileBytes;
    }

    public GuiFont(string name, string filePath, TrueTypeFile metrics)
    {
        Name = name;
        FilePath = filePath;
        Metrics = metrics;
    }

    public static GuiFont FromFile(string path, string? name = null) =>
        new(name ?? Path.GetFileNameWithoutExtension(path), path, TrueTypeFile.Load(path));

    float Scale(float size) => size / Metrics.UnitsPerEm;
    public float Ascent(float size) => Metrics.Ascender * Scale(size);
    public float Descent(float size) => -Metrics.Descender * Scale(size);
    /// <summary>Distance between baselines from the font's own metrics (not the size).</summary>
    public float LineHeight(float size) => (Metrics.Ascender - Metrics.Descender + Metrics.LineGap) * Scale(size);

    public bool HasGlyph(int codepoint) => Metrics.HasGlyph(codepoint);

    /// <summary>The font that draws a codepoint: this one, else the fallback chain, else this one's missing glyph.</summary>
    public GuiFont Resolve(int codepoint)
    {
        for (var f = this; f != null; f = f.Fallback)
            if (f.HasGlyph(codepoint)) return f;
        return this;
    }

    public float Advance(int codepoint, float size)
    {
        var f = Resolve(codepoint);
        return f.Metrics.Advance(f.Metrics.GlyphIndex(codepoint)) * f.Scale(size);
    }

    public float Kerning(int left, int right, float size)
    {
        var m = Metrics;
        return m.Kerning(m.GlyphIndex(left), m.GlyphIndex(right)) * Scale(size);
    }

    /// <summary>Codepoint of a named glyph (icon fonts name their glyphs), or -1.</summary>
    public int CodepointByName(string glyphName) => Metrics.CodepointByGlyphName(glyphName);

    public override string ToString() => Name;
}

/// <summary>
/// Fonts by resource path ("Fonts/Baloo2-SemiBold") under an asset folder, each file read once. One per app
/// (<see cref="EngineApp.Fonts"/>); the path constants name the shipped fonts.
/// </summary>
public sealed class Fonts(Assets assets)
{
    public const string Body = "Fonts/Baloo2-SemiBold";
    public const string Regular = "Fonts/Baloo2-Regular";
    public const string Bold = "Fonts/Baloo2-Bold";
    public const string Title = "Fonts/Baloo2-ExtraBold";
    public const string FallbackPath = "Fonts/DejaVuSans";
    public const string IconsPath = "Fonts/TablerIcons";

    private static readonly IReadOnlyDictionary<string, string> BoldOf = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [Regular] = Bold, [Body] = Bold, [Bold] = Title, [Title] = Title,
    };

    private readonly Dictionary<string, GuiFont?> cache = new(StringComparer.Ordinal);

    /// <summary>The font at a resource path, or null when the file is missing or unreadable.</summary>
    public GuiFont? Load(string resourcePath)
    {
        if (cache.TryGetValue(resourcePath, out var known)) return known;
        GuiFont? font = null;
        var file = assets.FindFile(resourcePath, ".ttf", ".otf");
        if (file != null)
        {
            try
            {
                font = new GuiFont(resourcePath, file, TrueTypeFile.Load(file)) { IsIconFont = resourcePath == IconsPath };
            }
            catch (Exception e) when (e is IOException or InvalidDataException or ArgumentOutOfRangeException or IndexOutOfRangeException)
            {
                assets.Log.Warn($"Tobrisca: font {resourcePath} could not be read: {e.Message}");
            }
        }
        else assets.Log.Warn($"Tobrisca: font {resourcePath} not found");
        cache[resourcePath] = font;
        if (font != null && !font.IsIconFont && resourcePath != FallbackPath)
        {
            font.Fallback = Load(FallbackPath);
            if (BoldOf.TryGetValue(resourcePath, out var b))
                font.BoldVariant = b == resourcePath ? font : Load(b);
        }
        return font;
    }

    /// <summary>The interface's body font.</summary>
    public GuiFont? Default => Load(Body);
    public GuiFont? Icons => Load(IconsPath);

    /// <summary>Icon codepoint by Tabler name ("home", "paw"), or -1.</summary>
    public int IconCodepoint(string tablerName) => Icons?.CodepointByName(tablerName) ?? -1;
}
