namespace Tobrisca.Engine;

public enum TextureFilter { Point, Bilinear }

/// <summary>
/// A texture made from pixels in code (RGBA, row 0 first). Back ends upload it on first use and again after Apply();
/// Release() lets the GPU copy go, and a back end also frees the copy of a texture nobody holds any more.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0 || (long)width * height > 16_777_216)
            throw new ArgumentOutOfRangeException(nameof(width), "Tobrisca: texture size out of range.");
        Width = width; Height = height; Name = name;
        Pixels = new ColorF[width * height];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public ColorF[] Pixels { get; }
    public bool Repeat { get; set; } = true;
    public bool Mipmaps { get; set; } = true;
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    public int Version { get; private set; }
    /// <summary>The back end's GPU copy; it stays live only while the texture points at it.</summary>
    internal object? BackendData { get; set; }

    /// <summary>True while a back end holds a GPU copy of this texture.</summary>
    public bool OnGpu => BackendData is not null;

    /// <summary>Lets the GPU copy go (freed at the back end's next frame); drawn again, the texture is uploaded again.</summary>
    public void Release() => BackendData = null;

    public ColorF this[int x, int y]
    {
        get => Pixels[y * Width + x];
        set => Pixels[y * Width + x] = value;
    }

    public void SetPixels(ReadOnlySpan<ColorF> pixels)
    {
        if (pixels.Length != Pixels.Length) throw new ArgumentException("Tobrisca: pixel count does not match the texture size.");
        pixels.CopyTo(Pixels);
        Apply();
    }

    /// <summary>Marks the pixels changed so back ends upload them again.</summary>
    public void Apply() => Version++;

    public byte[] ToRgba8()
    {
        var bytes = new byte[Pixels.Length * 4];
        for (int i = 0; i < Pixels.Length; i++)
        {
            var (r, g, b, a) = Pixels[i].ToBytes();
            bytes[i * 4] = r; bytes[i * 4 + 1] = g; bytes[i * 4 + 2] = b; bytes[i * 4 + 3] = a;
        }
        return bytes;
    }
}
