namespace Tobrisca.Engine;

public enum GuiTextureFilter { Point, Bilinear }

/// <summary>
/// A texture made from RGBA8 pixels (row 0 at the top). The window back end uploads it on first
/// draw and again after <see cref="Apply"/>.
/// </summary>
public sealed class GuiTexture
{
    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public GuiTextureFilter Filter { get; set; } = GuiTextureFilter.Bilinear;
    /// <summary>Bumped by <see cref="Apply"/> so the back end knows to upload again.</summary>
    public int Version { get; private set; }
    /// <summary>Back-end data (the uploaded texture); it stays live only while the texture points at it.</summary>
    internal object? Native;

    /// <summary>True while the window back end holds a GPU copy.</summary>
    public bool OnGpu => Native is not null;

    /// <summary>Lets the GPU copy go (freed at the next GUI draw); drawn again, the texture is uploaded again.</summary>
    public void Release() => Native = null;

    /// <summary>The render target this texture shows, or none for a texture of pixels.</summary>
    public RenderTarget? Target { get; }

    private GuiTexture(RenderTarget target)
    {
        Target = target;
        Width = target.Width;
        Height = target.Height;
        Name = target.Name;
        Pixels = [];
    }

    internal static GuiTexture Of(RenderTarget target) => new(target);

    public GuiTexture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
            throw new ArgumentOutOfRangeException(nameof(width), "Tobrisca: texture size out of range");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Rgba c)
    {
        if ((uint)x >= Width || (uint)y >= Height || Pixels.Length == 0) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R); Pixels[i + 1] = ToByte(c.G); Pixels[i + 2] = ToByte(c.B); Pixels[i + 3] = ToByte(c.A);
    }

    public Rgba GetPixel(int x, int y)
    {
        if (Pixels.Length == 0) return Rgba.White;
        int i = (Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 4;
        return new(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public void Fill(Rgba c)
    {
        for (int y = 0; y < Height; y++) for (int x = 0; x < Width; x++) SetPixel(x, y, c);
    }

    public void Apply() => Version++;

    static byte ToByte(float v) => (byte)Math.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
