using System.Globalization;
using System.Numerics;

namespace Tobrisca.Engine;

/// <summary>An RGBA colour with float channels in [0, 1] (not clamped: emission may go above 1).</summary>
public readonly record struct ColorF(float R, float G, float B, float A = 1f)
{
    public static readonly ColorF White = new(1, 1, 1);
    public static readonly ColorF Black = new(0, 0, 0);
    public static readonly ColorF Clear = new(0, 0, 0, 0);

    public static ColorF Lerp(ColorF a, ColorF b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static ColorF operator *(ColorF c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);
    public static ColorF operator *(ColorF a, ColorF b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static ColorF operator +(ColorF a, ColorF b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Six upper-case hex digits RRGGBB, alpha left out; the text used in cache keys and names.</summary>
    public string ToHexRgb()
    {
        static int Q(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"{Q(R):X2}{Q(G):X2}{Q(B):X2}");
    }

    public (byte r, byte g, byte b, byte a) ToBytes()
    {
        static byte Q(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return (Q(R), Q(G), Q(B), Q(A));
    }
}
