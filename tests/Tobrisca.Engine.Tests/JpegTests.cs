/*
 * Checks the JPEG encoder by decoding its output with raylib and comparing the pixels with a
 * generated picture, and by comparing encoded bytes with each other. Picture makes the RGBA
 * source, Encode wraps the buffer overload and trims its result, and Decode goes through a
 * temporary file and returns mean errors. The error limits hold for this picture only, so changing
 * Picture means measuring them again.
 */
using R = Raylib_cs.Raylib;

namespace Tobrisca.Engine.Tests;

public class JpegTests
{
    // a smooth gradient with a hard-edged square and an odd size, so edge blocks are padded
    private static byte[] Picture(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                // The strict bounds make the square cover x 21 to 49 and y 11 to 29, so its edges
                // fall inside blocks of 8 instead of on their borders.
                bool square = x > 20 && x < 50 && y > 10 && y < 30;
                px[o] = square ? (byte)230 : (byte)(x * 255 / w);
                px[o + 1] = square ? (byte)30 : (byte)(y * 255 / h);
                px[o + 2] = square ? (byte)40 : (byte)128;
                px[o + 3] = 255;
            }
        return px;
    }

    private static float Luma(int r, int g, int b) => 0.299f * r + 0.587f * g + 0.114f * b;

    /// <summary>Decodes with raylib's decoder (no window needed) and returns the mean errors of luma and of the three channels.</summary>
    private static (double luma, double rgb, Raylib_cs.Color inside) Decode(byte[] jpeg, byte[] src, int w, int h)
    {
        // Test runs may overlap, so process id and GUID keep the names apart; the finally block
        // below deletes the file even when an assertion fails.
        var path = Path.Combine(Path.GetTempPath(), $"tobrisca-jpeg-{Environment.ProcessId}-{Guid.NewGuid():N}.jpg");
        File.WriteAllBytes(path, jpeg);
        var img = R.LoadImage(path);
        try
        {
            Assert.Equal(w, img.Width);
            Assert.Equal(h, img.Height);
            double luma = 0, rgb = 0;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    var c = R.GetImageColor(img, x, y);
                    int o = (y * w + x) * 4;
                    luma += Math.Abs(Luma(c.R, c.G, c.B) - Luma(src[o], src[o + 1], src[o + 2]));
                    rgb += Math.Abs(c.R - src[o]) + Math.Abs(c.G - src[o + 1]) + Math.Abs(c.B - src[o + 2]);
                }
            // Luma is averaged over the pixels, the colour error over pixels times three channels.
            // The sampled pixel (35, 20) lies in the square and is clamped to the last column and
            // row in smaller pictures.
            return (luma / (w * h), rgb / (3.0 * w * h), R.GetImageColor(img, Math.Min(35, w - 1), Math.Min(20, h - 1)));
        }
        finally
        {
            R.UnloadImage(img);
            File.Delete(path);
        }
    }

    private static byte[] Encode(byte[] src, int w, int h, int quality, bool bottomUp = false)
    {
        byte[] buffer = [];
        int n = JpegEncoder.Encode(src, w, h, quality, ref buffer, bottomUp);
        // The encoder may leave the buffer longer than the file, so only the first n bytes count.
        return buffer[..n];
    }

    // Luma is kept at full resolution; the chroma planes are halved both ways, which costs the most at the
    // square's saturated edges.
    [Theory]
    [InlineData(95, 101, 43, 0.6, 3)]
    [InlineData(75, 101, 43, 1.2, 4.5)]
    [InlineData(20, 101, 43, 3.5, 9)]
    [InlineData(88, 16, 16, 0.8, 2.5)]  // one whole block
    [InlineData(88, 17, 9, 1.0, 4)]     // a column and rows past a block
    [InlineData(88, 1, 1, 0.8, 1)]
    [InlineData(92, 1280, 720, 0.6, 1)]
    public void EncodedImagesDecodeCloseToTheSource(int quality, int w, int h, double maxLuma, double maxRgb)
    {
        var src = Picture(w, h);
        var (luma, rgb, inside) = Decode(Encode(src, w, h, quality), src, w, h);
        Assert.True(luma < maxLuma, $"quality {quality}, {w} × {h}: mean luma error {luma:F2}");
        Assert.True(rgb < maxRgb, $"quality {quality}, {w} × {h}: mean error {rgb:F2}");
        // Smaller pictures do not contain (35, 20), so their sample says nothing about the square.
        // The ranges leave room around its source values, 230 and 30.
        if (w > 35 && h > 20)
        {
            Assert.InRange(inside.R, 200, 255);
            Assert.InRange(inside.G, 0, 70);
        }
    }

    [Fact]
    public void RowsReadBottomUpGiveTheSameFileAsTheImageTheRightWayUp()
    {
        const int w = 53, h = 37;
        var src = Picture(w, h);
        var flipped = new byte[src.Length];
        // Row y goes to row h − 1 − y, so of 37 rows the first becomes row 36; reading bottom up
        // must undo this byte for byte.
        for (int y = 0; y < h; y++) src.AsSpan(y * w * 4, w * 4).CopyTo(flipped.AsSpan((h - 1 - y) * w * 4));
        Assert.Equal(Encode(src, w, h, 88), Encode(flipped, w, h, 88, bottomUp: true));
    }

    [Fact]
    public void AKeptBufferGrowsOnceAndSeveralThreadsEncodeTheSameBytes()
    {
        var src = Picture(320, 200);
        var expected = Encode(src, 320, 200, 88);
        // Sixteen bytes cannot hold the file, which forces the encoder to replace the array
        // through the ref parameter. The second call finds enough room and must keep that same
        // array.
        byte[] buffer = new byte[16];
        int n = JpegEncoder.Encode(src, 320, 200, 88, ref buffer);
        var grown = buffer;
        Assert.Equal(expected, buffer[..n]);
        Assert.Equal(n, JpegEncoder.Encode(src, 320, 200, 88, ref buffer));
        Assert.Same(grown, buffer);

        var results = new byte[8][];
        // The threads share the source, but each call has its own buffer; state shared inside the
        // encoder would show up as differing bytes.
        Parallel.For(0, results.Length, i => results[i] = Encode(src, 320, 200, 88));
        Assert.All(results, r => Assert.Equal(expected, r));
    }

    [Fact]
    public void LowerQualityWritesFewerBytes()
    {
        var src = Picture(256, 128);
        var hi = new MemoryStream(); var lo = new MemoryStream();
        JpegEncoder.Encode(hi, src, 256, 128, 95);
        JpegEncoder.Encode(lo, src, 256, 128, 30);
        Assert.True(lo.Length < hi.Length * 0.7, $"{lo.Length} vs {hi.Length}");
        // A picture of 256 × 128 needs 131072 bytes of RGBA, so ten must be refused.
        Assert.Throws<ArgumentException>(() => JpegEncoder.Encode(new MemoryStream(), new byte[10], 256, 128, 80));
    }
}
