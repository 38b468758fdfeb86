using System.Numerics;

namespace Tobrisca.Game;

/// <summary>
/// The small noises and hashes the code-drawn pictures use: the plaster, stone and street patterns, the cats'
/// coats and the paper grain. Pure functions of their inputs, the same everywhere and every run, so a picture
/// drawn twice comes out the same.
/// </summary>
internal static class Noise
{
    /// <summary>A lattice point's value in [0, 1).</summary>
    public static float Hash01(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xffffff) / (float)0x1000000;
    }

    /// <summary>Smoothly interpolated lattice noise in [0, 1].</summary>
    public static float Smooth(float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float tx = x - x0, ty = y - y0;
        tx = tx * tx * (3 - 2 * tx); ty = ty * ty * (3 - 2 * ty);
        float a = Hash01(x0, y0), b = Hash01(x0 + 1, y0), c = Hash01(x0, y0 + 1), d = Hash01(x0 + 1, y0 + 1);
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    /// <summary>A 3D lattice point's value in [0, 1].</summary>
    public static float Hash01(int x, int y, int z)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + z * 2147483647);
        h = (h ^ (h >> 13)) * 1274126177;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }

    /// <summary>3D value noise in −1..1.</summary>
    public static float Value(Vector3 p)
    {
        int x = (int)MathF.Floor(p.X), y = (int)MathF.Floor(p.Y), z = (int)MathF.Floor(p.Z);
        float fx = p.X - x, fy = p.Y - y, fz = p.Z - z;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy); fz = fz * fz * (3 - 2 * fz);
        float v = Lerp(Lerp(Lerp(Hash01(x, y, z), Hash01(x + 1, y, z), fx), Lerp(Hash01(x, y + 1, z), Hash01(x + 1, y + 1, z), fx), fy),
                       Lerp(Lerp(Hash01(x, y, z + 1), Hash01(x + 1, y, z + 1), fx), Lerp(Hash01(x, y + 1, z + 1), Hash01(x + 1, y + 1, z + 1), fx), fy), fz);
        return v * 2 - 1;
    }

    /// <summary>Three octaves of <see cref="Value"/>, in −1..1.</summary>
    public static float Fbm(Vector3 p) => 0.6f * Value(p) + 0.3f * Value(p * 2.1f) + 0.1f * Value(p * 4.3f);

    /// <summary>Smooth 2D gradient noise: 0..1, 0.5 on the lattice, smooth between.</summary>
    public static float Gradient(float x, float y)
    {
        var perm = Perm;
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        xi &= 255; yi &= 255;
        float u = Fade(xf), v = Fade(yf);
        int aa = perm[perm[xi] + yi], ab = perm[perm[xi] + yi + 1];
        int ba = perm[perm[xi + 1] + yi], bb = perm[perm[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        return Math.Clamp((Lerp(x1, x2, v) + 1) / 2, 0, 1);
    }

    // the gradient noise's shuffled lattice, from a fixed seed: a constant table, written once
    private static ReadOnlySpan<byte> Perm => perm;
    private static readonly byte[] perm = MakePerm();

    private static byte[] MakePerm()
    {
        var p = new byte[512];
        var order = new byte[256];
        for (int i = 0; i < 256; i++) order[i] = (byte)i;
        uint s = 0x9E3779B9;
        for (int i = 255; i > 0; i--)
        {
            s = s * 1664525 + 1013904223;
            int j = (int)(s >> 8) % (i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        for (int i = 0; i < 512; i++) p[i] = order[i & 255];
        return p;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y, 1 => -x + y, 2 => x - y, 3 => -x - y,
        4 => x, 5 => -x, 6 => y, _ => -y,
    };

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
