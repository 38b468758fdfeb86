using System.Numerics;

namespace Tobrisca.Engine;

/// <summary>
/// A picture drawn off screen: a camera renders into it, or a 2D paint pass paints into it; a material
/// (<see cref="Material.Target"/>) and the GUI (<see cref="Gui"/>) show it. It lives on the GPU only; headless it
/// holds nothing but its size and counts. Release() lets the GPU copy go (freed at the back end's next frame).
/// </summary>
public sealed class RenderTarget
{
    /// <summary>Each side at least this many pixels.</summary>
    public const int MinSide = 1, MaxSide = 8192;

    public RenderTarget(int width, int height, string name = "Render target")
    {
        Width = Math.Clamp(width, MinSide, MaxSide);
        Height = Math.Clamp(height, MinSide, MaxSide);
        Name = name;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Bits of the depth buffer (0: none; a paint pass needs none).</summary>
    public int DepthBits { get; set; } = 24;
    /// <summary>Samples per pixel a camera draws it with, resolved after each render; one where the driver refuses.</summary>
    public int Samples { get; set; } = 1;
    /// <summary>The colour is stored as sRGB (the scene is lit in gamma space, so its bytes are the picture's).</summary>
    public bool Srgb { get; set; }
    /// <summary>Mip levels are made after each paint or render, so a picture seen small or at a slant stays calm (album pages).</summary>
    public bool Mipmaps { get; set; }
    /// <summary>Anisotropic filtering asked for with the mip levels (1: none; the driver's limit caps it).</summary>
    public int Anisotropy { get; set; } = 1;
    /// <summary>What a camera render starts from when its camera has no clear colour: transparent black.</summary>
    public ColorF ClearColor { get; set; } = new(0, 0, 0, 0);
    /// <summary>Renders and paints made into it so far (headless too).</summary>
    public int Renders { get; internal set; }
    /// <summary>The back end's GPU copy; it stays live only while the target points at it.</summary>
    internal object? BackendData { get; set; }
    public bool OnGpu => BackendData is not null;
    public bool Released { get; private set; }

    /// <summary>Lets the GPU copy go; a later render makes a new one.</summary>
    public void Release() { BackendData = null; Released = true; }

    internal void Used() { Renders++; Released = false; }

    private GuiTexture? gui;
    /// <summary>A GUI texture that shows this target (drawn on its own, never packed on the atlas).</summary>
    public GuiTexture Gui => gui ??= GuiTexture.Of(this);
}

/// <summary>One off-screen render or paint as the host saw it (recorded headless): who drew, into what, and what.</summary>
public sealed record OffscreenRecord(Camera? Camera, RenderTarget Target, IReadOnlyList<Node> Nodes, int PaintCommands);

/// <summary>Where off-screen renders go: the host of the scene answers it (the window draws, headless records).</summary>
public interface IOffscreenRenderer
{
    /// <summary>Gathers what the camera draws (its mask applied) and draws it into the camera's target now.</summary>
    void Render(Camera camera);
    /// <summary>Paints the 2D commands into the target over its cleared pixels (the clear colour, or transparent).</summary>
    void Paint(RenderTarget target, DrawList list, ColorF clear);
}

/// <summary>
/// Builds a 2D paint pass in target pixels (top-left origin): flat and rounded rects, textures, text in a GUI font.
/// <see cref="Paint"/> hands it to the scene's back end; the list is kept for reuse.
/// </summary>
public sealed class Painter
{
    private static readonly GuiRect FullUv = new(0, 0, 1, 1);
    public DrawList List { get; } = new();

    public void Clear() => List.Clear();

    public void Rect(GuiRect r, Rgba fill, float radius = 0, Rgba outline = default, float outlineWidth = 0) =>
        List.AddRect(Matrix3x2.Identity, r, fill, radius, outline, outlineWidth);

    public void Image(GuiRect r, GuiTexture texture, Rgba? tint = null) =>
        List.AddImage(Matrix3x2.Identity, texture, r, FullUv, tint ?? Rgba.White);

    /// <summary>
    /// Text in the rect: lines split at "\n", each centred (or left-aligned) in the rect's width, the block centred
    /// in its height. Returns the block's size.
    /// </summary>
    public Vector2 Text(GuiRect r, string text, GuiFont font, float size, Rgba colour, bool centred = true, bool bold = false)
    {
        var layout = TextLayout.Build(text, new TextFormat(font, size, bold, false, false, colour));
        float top = r.Y + (r.Height - layout.Height) / 2;
        List.BeginText();
        var glyphs = layout.Glyphs;
        foreach (var line in layout.Lines)
        {
            float dx = centred ? r.X + (r.Width - line.Width) / 2 : r.X;
            for (int g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                var lg = glyphs[g];
                if (lg.Codepoint is ' ' or '\t') continue;
                List.AddGlyph(new PlacedGlyph(lg.Codepoint, lg.Font, lg.Size, new Vector2(dx + lg.X, top + lg.Baseline), lg.Color));
            }
        }
        List.EndText(Matrix3x2.Identity);
        return new Vector2(layout.Width, layout.Height);
    }

    /// <summary>Paints the commands into the target through the scene's back end; false when it has none.</summary>
    public bool Paint(Scene scene, RenderTarget target, ColorF? clear = null)
    {
        if (scene.Offscreen is not { } o) return false;
        target.Used();
        o.Paint(target, List, clear ?? new ColorF(0, 0, 0, 0));
        return true;
    }
}
