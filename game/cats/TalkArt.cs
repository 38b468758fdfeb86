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

    public readonly List<Entry> glyphs = [];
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

    /// <summary>The shapes of a type that have a picture, in list order.</summary>
    public List<Shape> Shapes(string type)
    {
        var list = new List<Shape>();
        foreach (var s in bubbles)
            if (s.type == type && s.texture is not null) list.Add(s);
        return list;
    }
}
