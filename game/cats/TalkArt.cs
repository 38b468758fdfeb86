using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The pictures of the cats' talk: one per glyph, and the bubble shapes by type, each with the inner box its row of
/// glyphs is centred in, the tail tip that sits on the cat and an optional band that stretches sideways.
/// </summary>
public sealed class TalkArt
{
    public sealed class Entry
    {
        public string? id;
        public GuiTexture? texture;
    }

    public sealed class Shape
    {
        public string? type;
        public int variant;
        public GuiTexture? texture;
        public Vector2 size;
        public GuiRect box;
        public Vector2 tail;
        public float stretchFrom = -1, stretchTo = -1;
        public int fits = 1;

        public bool Stretches => stretchFrom >= 0 && stretchFrom < stretchTo;
    }

    /// <summary>Glyph id → the icon font's glyph that pictures it; the code-built table's pictures.</summary>
    public static readonly IReadOnlyDictionary<string, string> BuiltInIcons = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["RAGE"] = "mood-angry", ["STEAM"] = "cloud", ["SLEEP"] = "zzz", ["SLEEPY"] = "moon-stars", ["LOVE"] = "hearts",
        ["PAIR"] = "heart-handshake", ["HEART"] = "heart", ["SMUG"] = "mood-smile-beam", ["STEAL"] = "mask",
        ["MAFIA"] = "spy", ["HAPPY"] = "mood-happy", ["PLAY"] = "ball-basketball", ["TOY"] = "ball-tennis",
        ["ANNOY"] = "mood-annoyed-2", ["REFUSE"] = "thumb-down", ["SHY"] = "mood-nervous", ["PROUD"] = "crown",
        ["HUNGRY"] = "tools-kitchen-2", ["SICK"] = "stethoscope", ["EYE"] = "eye", ["DOOR"] = "door",
        ["ASK"] = "question-mark", ["FOOD"] = "bowl", ["YOU"] = "user", ["CROWD"] = "users-group", ["WATER"] = "droplet",
        ["THIRSTY"] = "glass", ["FISH"] = "fish", ["BED"] = "bed", ["LITTER"] = "toilet-paper", ["BATH"] = "bath",
        ["MEDKIT"] = "first-aid-kit", ["SCARED"] = "mood-surprised", ["SAD"] = "mood-sad", ["DIRT"] = "trash",
        ["BOLT"] = "bolt", ["DARK"] = "lamp-off", ["COOKIE"] = "cookie", ["BABY"] = "baby-bottle", ["HIDE"] = "ghost",
        ["STAR"] = "star", ["NO"] = "circle-x", ["YES"] = "circle-check", ["HOUSE"] = "building-cottage",
        ["MUSIC"] = "music", ["HAND"] = "hand-finger", ["CAT"] = "cat", ["WORK"] = "tool", ["CLOCK"] = "clock",
        ["MOUSE"] = "mouse",
    };

    /// <summary>The code-built table: icon pictures for the glyphs and one painted bubble shape of every type.</summary>
    public static TalkArt BuiltIn()
    {
        var art = new TalkArt();
        foreach (var (id, icon) in BuiltInIcons) art.icons[id] = icon;
        art.bubbles.AddRange(BubbleShapes.Paint());
        return art;
    }

    public readonly List<Entry> glyphs = [];
    /// <summary>Glyph id → icon font glyph name, for glyphs pictured by the icon font; glyphs without either show their mark.</summary>
    public readonly Dictionary<string, string> icons = new(StringComparer.Ordinal);
    public readonly List<Shape> bubbles = [];
    private Dictionary<string, GuiTexture>? byId;

    /// <summary>The glyph's picture, or null.</summary>
    public GuiTexture? Get(string? id)
    {
        if (id is null) return null;
        if (byId is null)
        {
            byId = new(StringComparer.Ordinal);
            foreach (var e in glyphs)
                if (e.id is not null && e.texture is not null) byId[e.id] = e.texture;
        }
        return byId.GetValueOrDefault(id);
    }

    /// <summary>The icon font glyph that pictures the glyph, or null.</summary>
    public string? Icon(string? id) => id is not null && icons.TryGetValue(id, out var n) ? n : null;

    /// <summary>The shapes of a type that have a picture, in list order.</summary>
    public List<Shape> Shapes(string type)
    {
        var list = new List<Shape>();
        foreach (var s in bubbles)
            if (s.type == type && s.texture is not null) list.Add(s);
        return list;
    }
}
