using System.Numerics;

namespace Tobrisca.Game.Tests;

public class NoiseTests
{
    public static TheoryData<float, float, float> Points => new()
    {
        { 0, 0, 0 }, { 0.5f, 0.25f, 0.75f }, { 1, 2, 3 }, { -0.3f, -7.9f, 2.2f }, { 12.37f, 41.41f, -5.5f },
        { 255.9f, 256.1f, 0.01f }, { -1000.25f, 733.125f, 99.99f }, { 3.1415927f, -2.7182817f, 1.4142135f },
    };

    [Theory, MemberData(nameof(Points))]
    public void TheSharedNoiseGivesTheNumbersOfTheCopiesItReplaces(float x, float y, float z)
    {
        var p = new Vector3(x, y, z);
        Assert.Equal(OldPaletteNoise.Smooth(x, y), Noise.Smooth(x, y));
        Assert.Equal(OldPaletteNoise.Hash01((int)x, (int)y), Noise.Hash01((int)x, (int)y));
        Assert.Equal(CatCoat.Hash((int)x, (int)y, (int)z), Noise.Hash01((int)x, (int)y, (int)z));
        Assert.Equal(CatCoat.Noise(p), Noise.Value(p));
        Assert.Equal(CatCoat.Fbm(p), Noise.Fbm(p));
        Assert.Equal(PaperNoise.At(x, y), Noise.Gradient(x, y));
        Console.WriteLine(string.Join(" ", new[] { x, y, z, Noise.Smooth(x, y), Noise.Hash01((int)x, (int)y), Noise.Hash01((int)x, (int)y, (int)z), Noise.Value(p), Noise.Fbm(p), Noise.Gradient(x, y) }.Select(v => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture))));
    }
}
