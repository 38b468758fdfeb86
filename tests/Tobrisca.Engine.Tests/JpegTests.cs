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
                bool square = x > 20 && x < 50 && y > 10 && y < 30;
                px[o] = square ? (byte)230 : (byte)(x * 255 / w);
                px[o + 1] = square ? (byte)30 : (byte)(y * 255 / h);
                px[o + 2] = square ? (byte)40 : (byte)128;
                px[o + 3] = 255;
            }
        return px;
    }

    [Theory]
    [InlineData(95, 2)]
    [InlineData(75, 4)]
    [InlineData(20, 10)]
    public void EncodedImagesDecodeCloseToTheSource(int quality, int maxMeanError)
    {
        const int w = 101, h = 43;
        var src = Picture(w, h);
        var path = Path.Combine(Path.GetTempPath(), $"tobrisca-jpeg-{Environment.ProcessId}-{quality}.jpg");
        JpegEncoder.Write(path, src, w, h, quality);
        try
        {
            var img = R.LoadImage(path); // raylib's decoder (no window needed)
            try
            {
                Assert.Equal(w, img.Width);
                Assert.Equal(h, img.Height);
                long err = 0;
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                    {
                        var c = R.GetImageColor(img, x, y);
                        int o = (y * w + x) * 4;
                        err += Math.Abs(c.R - src[o]) + Math.Abs(c.G - src[o + 1]) + Math.Abs(c.B - src[o + 2]);
                    }
                double mean = err / (3.0 * w * h);
                Assert.True(mean < maxMeanError, $"quality {quality}: mean error {mean:F2}");
                var inside = R.GetImageColor(img, 35, 20);
                Assert.InRange(inside.R, 200, 255);
                Assert.InRange(inside.G, 0, 70);
            }
            finally { R.UnloadImage(img); }
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void LowerQualityWritesFewerBytes()
    {
        var src = Picture(256, 128);
        var hi = new MemoryStream(); var lo = new MemoryStream();
        JpegEncoder.Encode(hi, src, 256, 128, 95);
        JpegEncoder.Encode(lo, src, 256, 128, 30);
        Assert.True(lo.Length < hi.Length * 0.7, $"{lo.Length} vs {hi.Length}");
        Assert.Throws<ArgumentException>(() => JpegEncoder.Encode(new MemoryStream(), new byte[10], 256, 128, 80));
    }
}
