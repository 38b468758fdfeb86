using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Tobrisca.Engine;

namespace Tobrisca.Bench;

/// <summary>A short job with the allocation column.</summary>
public sealed class ShortEncodeConfig : ManualConfig
{
    public ShortEncodeConfig()
    {
        AddJob(Job.Default.WithWarmupCount(3).WithIterationCount(10).WithLaunchCount(1).WithId("Short"));
        AddDiagnoser(BenchmarkDotNet.Diagnosers.MemoryDiagnoser.Default);
    }
}

/// <summary>
/// One captured frame of 1280 × 720 encoded as JPEG at the frame (88) and still (92) qualities. The picture is
/// made in code to look like a frame of the game: a sky gradient, tiled and dotted walls, wooden floors, hard
/// edges and a little noise, so the encoder meets smooth areas and busy ones alike.
/// </summary>
[Config(typeof(ShortEncodeConfig))]
public class JpegEncodeBench
{
    public const int Width = 1280, Height = 720;
    private byte[] pixels = [];
    private readonly MemoryStream sink = new(1 << 20);
    // kept between frames, as the capture writer keeps its own
    private byte[] buffer = [];

    [Params(88, 92)]
    public int Quality { get; set; }

    [GlobalSetup]
    public void Setup() => pixels = Picture(Width, Height);

    [Benchmark]
    public long Encode()
    {
        sink.Position = 0;
        int n = JpegEncoder.Encode(pixels, Width, Height, Quality, ref buffer);
        sink.Write(buffer, 0, n);
        return sink.Position;
    }

    /// <summary>An RGBA picture like a frame of the house.</summary>
    public static byte[] Picture(int w, int h)
    {
        var px = new byte[w * h * 4];
        var rng = new Random(5);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                float r, g, b;
                if (y < h / 4)
                {
                    // sky
                    float t = y / (h / 4f);
                    r = 120 + 120 * t; g = 150 + 70 * t; b = 220 - 30 * t;
                }
                else
                {
                    int room = x / 160, level = (y - h / 4) / 135, ry = (y - h / 4) % 135, rx = x % 160;
                    bool floor = ry > 110, wall = rx < 6;
                    var (wr, wg, wb) = ((room * 37 + level * 91) % 5) switch
                    {
                        0 => (240f, 196f, 163f), 1 => (168f, 221f, 185f), 2 => (201f, 185f, 236f), 3 => (242f, 220f, 142f), _ => (239f, 179f, 190f),
                    };
                    if (wall) { r = 120; g = 90; b = 70; }
                    else if (floor)
                    {
                        // planks
                        float grain = ((x + ry * 7) / 23 % 2 == 0 ? 1 : 0.85f) * (0.9f + 0.1f * MathF.Sin(x * 0.3f));
                        r = 150 * grain; g = 95 * grain; b = 55 * grain;
                    }
                    else if (((room + level) & 1) == 0)
                    {
                        // tiles
                        bool grout = rx % 14 == 0 || ry % 14 == 0;
                        r = grout ? wr * 0.8f : wr; g = grout ? wg * 0.8f : wg; b = grout ? wb * 0.8f : wb;
                    }
                    else
                    {
                        // dots
                        int dx = rx % 12 - 6, dy = ry % 12 - 6;
                        bool dot = dx * dx + dy * dy < 5;
                        r = dot ? wr * 0.7f : wr; g = dot ? wg * 0.7f : wg; b = dot ? wb * 0.7f : wb;
                    }
                    // furniture
                    if (ry > 70 && ry <= 110 && rx > 30 && rx < 70) { r = 200; g = 120; b = 40; }
                }
                int n = rng.Next(-4, 5);
                px[o] = (byte)Math.Clamp(r + n, 0, 255);
                px[o + 1] = (byte)Math.Clamp(g + n, 0, 255);
                px[o + 2] = (byte)Math.Clamp(b + n, 0, 255);
                px[o + 3] = 255;
            }
        return px;
    }
}
