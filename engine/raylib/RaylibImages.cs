/*
 * Reads an image file through raylib, makes it RGBA8 and copies it into a new GuiTexture named
 * after the file; null when raylib gets no valid image.
 */
using Raylib_cs;

namespace Tobrisca.Engine;

/// <summary>Image files decoded by raylib (works without a window).</summary>
static unsafe class RaylibImages
{
    public static GuiTexture? Decode(string path)
    {
        var img = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(img)) return null;
        try
        {
            // The copy below takes raw bytes, so the layout must be fixed first.
            Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8);
            var t = new GuiTexture(img.Width, img.Height, Path.GetFileNameWithoutExtension(path));
            new Span<byte>(img.Data, t.Pixels.Length).CopyTo(t.Pixels);
            return t;
        }
        finally { Raylib.UnloadImage(img); }
    }
}
