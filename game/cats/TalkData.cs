using System.Globalization;
using System.Text.Json;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The cats' pictogram language: the glyph dictionary, the weighted phrase pools by trigger and the scripted
/// two-cat conversations, read once from "Rules/talk". Read-only after loading.
/// </summary>
public sealed class TalkData
{
    public sealed class Glyph
    {
        public string? id, meaning, category, colour, mark;
    }

    public sealed class Phrase
    {
        public string[] glyphs = [];
        public int weight = 1;
    }

    public sealed class Pool
    {
        public string? trigger;
        public List<Phrase> phrases = [];
    }

    public sealed class Line
    {
        public string[] glyphs = [];
    }

    public sealed class Conversation
    {
        public List<Line> lines = [];
        public string? gloss;
    }

    /// <summary>The colour of a glyph that is missing or whose colour does not read.</summary>
    public static readonly ColorF DefaultColour = new(1, 0.96f, 0.84f, 1);

    public string? language;
    public List<Glyph> glyphs = [];
    public List<Pool> phrasePools = [];
    public List<Conversation> conversations = [];
    public readonly Dictionary<string, Glyph> byId = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Pool> byTrigger = new(StringComparer.Ordinal);

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    /// <summary>The talk data of the asset "Rules/talk"; empty when it is absent or unreadable (logged).</summary>
    public static TalkData Load(GameContext game) => Parse(game.Assets.LoadText("Rules/talk"), game.Log);

    /// <summary>
    /// Talk data from its text: empty for no text; a text that is not the expected JSON, or holds null lists,
    /// gives empty data and a log line instead of stopping the boot.
    /// </summary>
    public static TalkData Parse(string? text, EngineLog? log = null)
    {
        var data = new TalkData();
        if (text is null) return data;
        try
        {
            var read = JsonSerializer.Deserialize<TalkData>(text, Options) ?? throw new JsonException("no object");
            if (read.glyphs is null || read.phrasePools is null || read.conversations is null) throw new JsonException("a list is null");
            foreach (var p in read.phrasePools)
                if (p is null || p.phrases is null || p.phrases.Any(f => f is null || f.glyphs is null)) throw new JsonException("a phrase list is null");
            foreach (var c in read.conversations)
                if (c is null || c.lines is null || c.lines.Any(l => l is null || l.glyphs is null)) throw new JsonException("a line list is null");
            if (read.glyphs.Any(g => g is null)) throw new JsonException("a glyph is null");
            data = read;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            log?.Warn("Tobrisca: talk data unreadable. " + e.Message);
            return new TalkData();
        }
        foreach (var g in data.glyphs)
            if (g.id is not null) data.byId[g.id] = g;
        foreach (var p in data.phrasePools)
            if (p.trigger is not null) data.byTrigger[p.trigger] = p;
        return data;
    }

    public Glyph? Find(string? id) => id is not null && byId.TryGetValue(id, out var g) ? g : null;

    public bool Has(string? trigger) => trigger is not null && byTrigger.ContainsKey(trigger);

    /// <summary>The glyphs of one phrase of the trigger's pool drawn by weight (0 and 1 both count 1); null without phrases.</summary>
    public string[]? Pick(string? trigger, CrowdRandom rand)
    {
        if (trigger is null || !byTrigger.TryGetValue(trigger, out var pool) || pool.phrases.Count == 0) return null;
        var phrases = pool.phrases;
        int total = 0;
        for (int i = 0; i < phrases.Count; i++) total += Math.Max(1, phrases[i].weight);
        int r = rand.Range(0, total);
        for (int i = 0; i < phrases.Count; i++)
        {
            r -= Math.Max(1, phrases[i].weight);
            if (r < 0) return phrases[i].glyphs;
        }
        return phrases[0].glyphs;
    }

    /// <summary>The glyph's colour: an HTML colour or a basic name; <see cref="DefaultColour"/> otherwise.</summary>
    public ColorF Colour(string? id) => ParseColour(Find(id)?.colour) ?? DefaultColour;

    private static readonly Dictionary<string, ColorF> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(1, 0, 0, 1), ["cyan"] = new(0, 1, 1, 1), ["aqua"] = new(0, 1, 1, 1), ["blue"] = new(0, 0, 1, 1),
        ["darkblue"] = new(0, 0, 0.627f, 1), ["lightblue"] = new(0.678f, 0.847f, 0.902f, 1), ["purple"] = new(0.502f, 0, 0.502f, 1),
        ["yellow"] = new(1, 1, 0, 1), ["lime"] = new(0, 1, 0, 1), ["fuchsia"] = new(1, 0, 1, 1), ["magenta"] = new(1, 0, 1, 1),
        ["white"] = new(1, 1, 1, 1), ["silver"] = new(0.753f, 0.753f, 0.753f, 1), ["grey"] = new(0.502f, 0.502f, 0.502f, 1),
        ["gray"] = new(0.502f, 0.502f, 0.502f, 1), ["black"] = new(0, 0, 0, 1), ["orange"] = new(1, 0.647f, 0, 1),
        ["brown"] = new(0.647f, 0.165f, 0.165f, 1), ["maroon"] = new(0.502f, 0, 0, 1), ["green"] = new(0, 0.502f, 0, 1),
        ["olive"] = new(0.502f, 0.502f, 0, 1), ["navy"] = new(0, 0, 0.502f, 1), ["teal"] = new(0, 0.502f, 0.502f, 1),
    };

    /// <summary>"#" and 3, 4, 6 or 8 hex digits (RGB, RGBA, RRGGBB, RRGGBBAA), or a basic colour name; null otherwise.</summary>
    public static ColorF? ParseColour(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        if (text[0] != '#') return Named.TryGetValue(text, out var named) ? named : null;
        var h = text.AsSpan(1);
        Span<char> wide = stackalloc char[8];
        int n;
        if (h.Length is 3 or 4)
        {
            for (int i = 0; i < h.Length; i++) { wide[2 * i] = h[i]; wide[2 * i + 1] = h[i]; }
            n = h.Length * 2;
        }
        else if (h.Length is 6 or 8)
        {
            h.CopyTo(wide);
            n = h.Length;
        }
        else return null;
        if (!uint.TryParse(wide[..n], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return null;
        if (n == 6) v = (v << 8) | 0xff;
        return new ColorF(((v >> 24) & 0xff) / 255f, ((v >> 16) & 0xff) / 255f, ((v >> 8) & 0xff) / 255f, (v & 0xff) / 255f);
    }
}
