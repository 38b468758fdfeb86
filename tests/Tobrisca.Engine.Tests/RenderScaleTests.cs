namespace Tobrisca.Engine.Tests;

/// <summary>The scene drawn at a share of the screen's size.</summary>
public class RenderScaleTests
{
    [Theory]
    [InlineData(1f, 1280, 720, 1280, 720)]
    [InlineData(0.6f, 1280, 720, 768, 432)]
    [InlineData(0.8f, 1920, 1080, 1536, 864)]
    // out of bounds, or not a number: held to the bounds, or full size
    [InlineData(0.01f, 1280, 720, 320, 180)]
    [InlineData(3f, 1280, 720, 1280, 720)]
    [InlineData(float.NaN, 1280, 720, 1280, 720)]
    [InlineData(0.25f, 2, 1, 1, 1)]
    public void TheSceneSizeIsTheScreensAtTheScaleHeldToItsBounds(float scale, int w, int h, int sw, int sh)
    {
        var post = new PostEffects { RenderScale = scale };
        Assert.Equal((sw, sh), post.SceneSize(w, h));
    }
}
