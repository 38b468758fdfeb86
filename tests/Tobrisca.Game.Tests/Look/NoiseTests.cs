/*
 * Pins the noise functions to fixed outputs, one row per sample point, with each function called
 * on the same coordinates. The comparisons have no tolerance, so even a reordering of float
 * operations that changes the last digit makes a row fail.
 */
using System.Numerics;

namespace Tobrisca.Game.Tests;

public class NoiseTests
{
    // the numbers the wallpaper, coat and paper noises gave before they became one module: the pictures drawn
    // from them stay the same only while these do
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, -1f, -1f, 0.5f)]
    [InlineData(0.5f, 0.25f, 0.75f, 0.16058134f, 0f, 0f, -0.17866135f, -0.028084423f, 0.50427246f)]
    [InlineData(1f, 2f, 3f, 0.06993669f, 0.06993669f, 0.5767206f, 0.15344119f, 0.11741337f, 0.5f)]
    [InlineData(-0.3f, -7.9f, 2.2f, 0.30039284f, 0.09147525f, 0.67656493f, 0.6225476f, 0.32443145f, 0.717638f)]
    [InlineData(12.37f, 41.41f, -5.5f, 0.57338375f, 0.8405657f, 0.93377036f, -0.026745737f, -0.092607245f, 0.60844606f)]
    [InlineData(255.9f, 256.1f, 0.01f, 0.74568164f, 0.6577685f, 0.9674132f, -0.3001278f, -0.14287287f, 0.45049107f)]
    [InlineData(-1000.25f, 733.125f, 99.99f, 0.90845966f, 0.96179956f, 0.50990677f, -0.6354049f, -0.235953f, 0.30153236f)]
    [InlineData(3.1415927f, -2.7182817f, 1.4142135f, 0.4566725f, 0.18659312f, 0.24067631f, -0.06778312f, -0.12675072f, 0.6319825f)]
    public void TheNoisesGiveTheirFixedNumbers(float x, float y, float z,
        float smooth, float hash2, float hash3, float value, float fbm, float gradient)
    {
        var p = new Vector3(x, y, z);
        Assert.Equal(smooth, Noise.Smooth(x, y));
        // The cast cuts towards zero, it does not round down: -0.3 becomes 0 and -7.9 becomes -7.
        // The second row is cut to (0, 0, 0) and so expects the same hashes as the first.
        Assert.Equal(hash2, Noise.Hash01((int)x, (int)y));
        Assert.Equal(hash3, Noise.Hash01((int)x, (int)y, (int)z));
        Assert.Equal(value, Noise.Value(p));
        Assert.Equal(fbm, Noise.Fbm(p));
        Assert.Equal(gradient, Noise.Gradient(x, y));
    }
}
