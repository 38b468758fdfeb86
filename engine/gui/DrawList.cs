using System.Numerics;
using System.Runtime.InteropServices;

namespace Tobrisca.Engine;

public enum DrawCommandKind
{
    /// <summary>A flat rect, rounded when Radius &gt; 0, with an outline when OutlineWidth &gt; 0.</summary>
    Rect,
    /// <summary>A textured quad; Uv is the source in 0..1 with v from the top of the texture.</summary>
    Image,
    /// <summary>A nine-slice of a texture: Border in texture pixels, drawn at that many GUI units.</summary>
    NineSlice,
    /// <summary>A run of glyphs (DrawList.Glyphs of the command).</summary>
    Text,
    /// <summary>Starts clipping to Rect in screen pixels (intersected with the enclosing clip).</summary>
    ClipPush,
    ClipPop,
}

/// <summary>
/// One 2D drawing command of a repaint, a value in the frame's reused list. Geometry is in GUI space (a clip's
/// rect is in screen pixels); <see cref="Transform"/> maps it to screen pixels. Which fields mean something
/// depends on <see cref="Kind"/>: Color is a rect's fill and an image's or nine-slice's tint.
/// </summary>
public readonly record struct DrawCommand(
    DrawCommandKind Kind, Matrix3x2 Transform, GuiRect Rect, Rgba Color,
    float Radius = 0, Rgba Outline = default, float OutlineWidth = 0,
    GuiTexture? Texture = null, GuiRect Uv = default, RectOffset Border = default,
    int GlyphStart = 0, int GlyphCount = 0);

/// <summary>
/// A text as drawn: its box (the content of its rect, screen pixels), the width and height its lines took (pixels)
/// and how many lines, whether it wraps and is cut at its box, and the clip it was drawn in (screen pixels).
/// </summary>
public readonly record struct DrawnText(string Text, GuiRect Box, float Width, float Height, int Lines, bool Wraps, bool Cut, GuiRect Clip);

/// <summary>A glyph at its baseline origin (left edge, baseline y) in GUI space.</summary>
public readonly record struct PlacedGlyph(int Codepoint, GuiFont Font, float Size, Vector2 Origin, Rgba Color);

/// <summary>
/// The frame's 2D commands in drawing order, and the glyphs of its text runs in one buffer. Both lists keep their
/// room between frames, so a steady GUI frame allocates nothing here.
/// </summary>
public sealed class DrawList
{
    readonly List<DrawCommand> commands = new();
    readonly List<PlacedGlyph> glyphs = new();
    int textStart = -1;

    public int Count => commands.Count;
    public DrawCommand this[int index] => commands[index];
    /// <summary>The commands in drawing order; valid until the list changes.</summary>
    public ReadOnlySpan<DrawCommand> Commands => CollectionsMarshal.AsSpan(commands);
    /// <summary>The glyphs of a text command; valid until the list changes.</summary>
    public ReadOnlySpan<PlacedGlyph> Glyphs(in DrawCommand text) =>
        text.Kind == DrawCommandKind.Text ? CollectionsMarshal.AsSpan(glyphs).Slice(text.GlyphStart, text.GlyphCount) : default;

    public void Clear() { commands.Clear(); glyphs.Clear(); textStart = -1; }

    public void Add(in DrawCommand c) => commands.Add(c);

    public void AddRect(Matrix3x2 transform, GuiRect rect, Rgba fill, float radius, Rgba outline, float outlineWidth) =>
        commands.Add(new DrawCommand(DrawCommandKind.Rect, transform, rect, fill, radius, outline, outlineWidth));

    public void AddImage(Matrix3x2 transform, GuiTexture texture, GuiRect rect, GuiRect uv, Rgba tint) =>
        commands.Add(new DrawCommand(DrawCommandKind.Image, transform, rect, tint, Texture: texture, Uv: uv));

    public void AddNineSlice(Matrix3x2 transform, GuiTexture texture, GuiRect rect, RectOffset border, Rgba tint) =>
        commands.Add(new DrawCommand(DrawCommandKind.NineSlice, transform, rect, tint, Texture: texture, Border: border));

    public void PushClip(Matrix3x2 transform, GuiRect screenRect) =>
        commands.Add(new DrawCommand(DrawCommandKind.ClipPush, transform, screenRect, default));

    public void PopClip(Matrix3x2 transform) => commands.Add(new DrawCommand(DrawCommandKind.ClipPop, transform, default, default));

    /// <summary>Starts a run of glyphs; <see cref="EndText"/> turns it into a text command (or nothing when empty).</summary>
    public void BeginText() => textStart = glyphs.Count;

    public void AddGlyph(in PlacedGlyph g)
    {
        if (textStart < 0) throw new InvalidOperationException("Tobrisca: AddGlyph outside BeginText/EndText.");
        glyphs.Add(g);
    }

    /// <summary>Glyphs added since BeginText, not yet in a command.</summary>
    public int PendingGlyphs => textStart < 0 ? 0 : glyphs.Count - textStart;

    public void EndText(Matrix3x2 transform)
    {
        if (textStart < 0) return;
        int n = glyphs.Count - textStart;
        if (n > 0) commands.Add(new DrawCommand(DrawCommandKind.Text, transform, default, default, GlyphStart: textStart, GlyphCount: n));
        textStart = -1;
    }

    /// <summary>The commands of one kind, in drawing order (tests and logs; this allocates).</summary>
    public List<DrawCommand> Of(DrawCommandKind kind)
    {
        var list = new List<DrawCommand>();
        foreach (var c in commands) if (c.Kind == kind) list.Add(c);
        return list;
    }

    /// <summary>The text of one text command (tests and logs).</summary>
    public string TextOf(in DrawCommand text)
    {
        var s = new System.Text.StringBuilder();
        foreach (var g in Glyphs(text)) s.Append(char.ConvertFromUtf32(g.Codepoint));
        return s.ToString();
    }

    /// <summary>All text of the frame's text commands, glyphs joined (tests and logs).</summary>
    public string AllText()
    {
        var s = new System.Text.StringBuilder();
        foreach (var c in commands)
            if (c.Kind == DrawCommandKind.Text)
                foreach (var g in Glyphs(c)) s.Append(char.ConvertFromUtf32(g.Codepoint));
        return s.ToString();
    }
}
