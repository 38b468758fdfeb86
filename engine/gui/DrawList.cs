using System.Numerics;

namespace Tobrisca.Engine;

/// <summary>One 2D drawing command of a repaint. Geometry is in GUI space; <see cref="Transform"/> maps it to screen pixels.</summary>
public abstract record DrawCommand
{
    public Matrix3x2 Transform { get; init; } = Matrix3x2.Identity;
}

/// <summary>A flat rect, rounded when Radius &gt; 0, with an optional outline (OutlineWidth &gt; 0).</summary>
public sealed record RectCommand(GuiRect Rect, Rgba Fill, float Radius, Rgba Outline, float OutlineWidth) : DrawCommand;

/// <summary>A textured quad; Uv is the source in 0..1 with v from the top of the texture.</summary>
public sealed record ImageCommand(GuiTexture Texture, GuiRect Rect, GuiRect Uv, Rgba Tint) : DrawCommand;

/// <summary>A nine-slice of a texture: Border in texture pixels, drawn at that many GUI units.</summary>
public sealed record NineSliceCommand(GuiTexture Texture, GuiRect Rect, RectOffset Border, Rgba Tint) : DrawCommand;

/// <summary>A glyph at its baseline origin (left edge, baseline y) in GUI space.</summary>
public readonly record struct PlacedGlyph(int Codepoint, GuiFont Font, float Size, Vector2 Origin, Rgba Color);

public sealed record TextCommand(IReadOnlyList<PlacedGlyph> Glyphs) : DrawCommand;

/// <summary>Starts clipping to a screen-pixel rect (intersected with the enclosing clip).</summary>
public sealed record ClipPushCommand(GuiRect ScreenRect) : DrawCommand;

public sealed record ClipPopCommand : DrawCommand;

/// <summary>The frame's 2D commands in drawing order.</summary>
public sealed class DrawList
{
    public List<DrawCommand> Commands { get; } = new();
    public void Add(DrawCommand c) => Commands.Add(c);
    public void Clear() => Commands.Clear();
    public int Count => Commands.Count;
    public IEnumerable<T> OfType<T>() where T : DrawCommand => Commands.OfType<T>();

    /// <summary>All text of the frame's text commands, glyphs joined (tests and logs).</summary>
    public string AllText() => string.Concat(OfType<TextCommand>().Select(t => string.Concat(t.Glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint)))));
}
