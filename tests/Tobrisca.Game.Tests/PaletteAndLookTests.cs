/*
 * Pins down the colours, materials and render settings that make up the game's look. The palette
 * tests check colour parsing, the pixels of the wall patterns and the sharing of materials between
 * equal requests. The scene look tests apply a SceneLook to a small scene and read the outcome
 * from scene.Render. Apply comes first, since it ties the look to the camera's scene; grading,
 * framing and settings then change that same render state. PostPlan turns the state into an
 * ordered list of stages, which shows what would be drawn without opening a window.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class PaletteTests
{
    // a palette of its own, as each run has
    readonly Palette palette = new(new SceneLook(classic: false));

    /// <summary>
    /// Short forms double each digit and a last pair is alpha: #0f08 ends in 0x88, 136 / 255 =
    /// 0.5333, and #ffd84a80 in 0x80, 128 / 255 = 0.50196. A missing hash, five digits or a digit
    /// beyond f gives opaque magenta instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("#ff0000", 1f, 0f, 0f, 1f)]
    [InlineData("#0f08", 0f, 1f, 0f, 0.53333336f)]
    [InlineData("#ffd84a80", 1f, 0.84705883f, 0.2901961f, 0.5019608f)]
    [InlineData("red", 1f, 0f, 1f, 1f)]
    [InlineData("#12345", 1f, 0f, 1f, 1f)]
    [InlineData("#gg0000", 1f, 0f, 1f, 1f)]
    [InlineData("", 1f, 0f, 1f, 1f)]
    public void HexParsesHtmlColoursAndGivesMagentaOtherwise(string text, float r, float g, float b, float a) =>
        Assert.Equal(new ColorF(r, g, b, a), Palette.Hex(text));

    [Fact]
    public void SolidsAreSharedAndNamedByTheirColour()
    {
        // Sharing goes by colour value: Select equals #ffd84a, so parsing that text anew still
        // reaches the same material object.
        var m = palette.Solid(Palette.Select);
        Assert.Same(m, palette.Solid(Palette.Hex("#ffd84a")));
        Assert.Equal("Greybox FFD84A", m.Name);
        Assert.Equal(Palette.Hex("#ffb400"), Palette.ForRarity(Rarity.Legendary));
        Assert.Equal(Palette.Hex("#8b4fc9"), Palette.ForProfession(Profession.Explorer));
    }

    [Fact]
    public void WallsUseTheTintedProceduralPatternOrTheSolidColour()
    {
        var tint = Palette.Hex("#A8DDB9");
        // "plain" has no pattern, so the result is the very object Solid returns and the wall's
        // size plays no part.
        Assert.Same(palette.Solid(tint), palette.Wall("plain", tint, new Vector2(8, 4)));
        Assert.Same(palette.Solid(tint), palette.Wall("", tint, new Vector2(8, 4)));
        // The pattern itself is grey, so the tint goes into the material's Color and the wall's
        // size into its Tiling. Asking again with the same style, tint and size must return the
        // same object.
        var stripes = palette.Wall("stripes", tint, new Vector2(8, 4));
        Assert.Equal(tint, stripes.Color);
        Assert.Equal(new Vector2(8, 4), stripes.Tiling);
        Assert.Equal("Wallpaper stripes", stripes.Texture!.Name);
        Assert.Same(stripes, palette.Wall("stripes", tint, new Vector2(8, 4)));
        // the seasonal patterns carry their own colours, so any two walls of one size share them
        Assert.Same(palette.Wall("pumpkins", tint, Vector2.One), palette.Wall("pumpkins", Palette.Hex("#F5C4A3"), Vector2.One));
        // White keeps the wall's tint off a pattern that already has its own colours.
        Assert.Equal(ColorF.White, palette.Wall("snowflakes", tint, Vector2.One).Color);
    }

    [Fact]
    public void PatternsAreGreyExceptTheSeasonalOnesAndRepeatEveryTime()
    {
        var s = palette.Pattern("stripes");
        Assert.Equal((128, 128), (s.Width, s.Height));
        // These samples fix single pixels of each pattern, so a change to its drawing shows up
        // here even when the texture still looks plausible.
        Assert.Equal(new ColorF(1, 1, 1), s[0, 0]);
        Assert.Equal(new ColorF(0.82f, 0.82f, 0.82f), s[16, 5]);
        Assert.Equal(new ColorF(0.7f, 0.7f, 0.7f), palette.Pattern("dots")[16, 16]);
        Assert.Equal(new ColorF(0.68f, 0.68f, 0.68f), palette.Pattern("panels")[1, 40]);
        Assert.Equal(new ColorF(0.17f, 0.3f, 0.52f), palette.Pattern("snowflakes")[0, 0]);
        // An unknown name gives a white texture, on which a tint would still show as a flat
        // colour, rather than null or an exception.
        Assert.Equal(ColorF.White, palette.Pattern("no such pattern")[3, 3]);
        // Equal channels leave the hue to the tint, and the floor of 0.5 limits the darkening: a
        // tint channel of 0.8 stays above 0.4.
        foreach (var name in new[] { "stripes", "wood", "plaster", "panels", "brick", "dots", "floral" })
            Assert.All(palette.Pattern(name).Pixels, p => Assert.True(p.R == p.G && p.G == p.B && p.R is > 0.5f and <= 1f, name));
        // A blank white texture would pass the grey check too, so this asks for proof that
        // something was drawn.
        Assert.Contains(palette.Pattern("floral").Pixels, p => p.R < 0.8f);
    }

    [Fact]
    public void FloorsHaveTheirOwnTexturesAndSmoothness()
    {
        var stone = palette.FloorMaterial("stone", new Vector2(8, 6));
        Assert.Equal(0.32f, stone.Smoothness);
        Assert.Equal(ColorF.White, stone.Color);
        // One repeat of the texture covers 2.4 units, so a floor of 8 by 6 repeats it about 3.33
        // by 2.5 times.
        Assert.Equal(new Vector2(8, 6) / 2.4f, stone.Tiling);
        Assert.Equal(0.18f, palette.FloorMaterial("carpet", Vector2.One).Smoothness);
        Assert.Same(stone, palette.FloorMaterial("stone", new Vector2(8, 6)));
        // The texture path is built from the style's name, so a style added to FloorStyles without
        // a matching texture fails here.
        foreach (var style in Palette.FloorStyles) Assert.NotNull(palette.SurfaceTexture("Textures/Floors/floor_" + style));
        // a floor text that names no floor is the wood floor itself, sharing its material
        Assert.Same(palette.FloorMaterial("wood", new Vector2(2, 3)), palette.FloorMaterial("lava", new Vector2(2, 3)));
        Assert.Same(palette.FloorMaterial("wood", new Vector2(2, 3)), palette.FloorMaterial("", new Vector2(2, 3)));
        Assert.Equal("checker", Palette.DefaultFloor(new ModuleInstance { def = "lobby" }));
        Assert.Equal("wood", Palette.DefaultFloor(new ModuleInstance { def = "small" }));
    }
}

public class SceneLookTests
{
    /// <summary>
    /// Builds one directional light and one camera. The scene is handed out as well because Apply
    /// takes only the camera, while the results are read from scene.Render.
    /// </summary>
    private static Camera Scene(out Scene scene)
    {
        scene = new Scene();
        scene.Create("Sol").AddComponent<DirectionalLight>();
        var cam = scene.Create("Camera").AddComponent<Camera>();
        return cam;
    }

    [Fact]
    public void TheNewLookLightsWarmWithFillFogSkyAndFramedFog()
    {
        var look = new SceneLook(classic: false) { Brightness = 0.5f };
        var cam = Scene(out var scene);
        look.Apply(cam);
        Assert.NotNull(look.Fill);
        // Both sides go through Lit, so this fixes the 1.3 fed into the conversion, not the
        // intensity that comes out of it.
        Assert.Equal(SceneLook.Lit(1.3f), look.Sun!.Intensity);
        Assert.True(scene.Render.Fog);
        Assert.NotNull(scene.Render.Sky);
        // Exposure is the grade's own value plus a share from the brightness: at 0.5 that share is
        // 0.3, so -0.05 + 0.3 = 0.25.
        Assert.Equal(-0.05f + 0.3f, look.PostExposure, 5);
        // The new grade replaces only the first term, giving -0.25 + 0.3 = 0.05; the brightness
        // share survives. The last argument becomes the vignette's intensity.
        look.CycleGrade(-0.25f, 0.85f, 0.28f);
        Assert.Equal(-0.25f + 0.3f, look.PostExposure, 5);
        Assert.Equal(0.28f, scene.Render.Post.Vignette.Intensity);
        // Fog scales with the viewing distance, starting at 2.2 times and ending at 8 times: 50
        // gives 110 and 400.
        look.FrameHouse(scene, 50);
        Assert.Equal((110f, 400f), (scene.Render.FogStart, scene.Render.FogEnd));
        Assert.True(look.Sun.Direction.Y < 0 && look.Sun.Direction.Z > 0); // down and into the house
    }

    [Fact]
    public void TheFogFollowsTheRigsOwnHouseFraming()
    {
        var cam = Scene(out var scene);
        cam.FieldOfView = 40;
        var rig = new GameContext(scene).Attach<CameraRig>(cam.Node);
        var look = new SceneLook(classic: false);
        look.Apply(cam);
        var bounds = new Box3(new Vector3(0, -8, 0), new Vector3(64, 16, 6));
        // These are half the sizes of the box above: 64 / 2, (16 + 8) / 2 and 6 / 2. FrameHouse
        // must derive the same distance from the box itself.
        float d = rig.HouseDistance(new Vector3(32, 12, 3));
        look.FrameHouse(rig, bounds);
        Assert.Equal(2.2f * d, scene.Render.FogStart, 3);
        Assert.Equal(8f * d, scene.Render.FogEnd, 3);
        look.FrameHouse(null, bounds); // no rig: the fog stays
        Assert.Equal(8f * d, scene.Render.FogEnd, 3);
    }

    [Fact]
    public void TheClassicLookIsFlatWithoutFillFogOrSky()
    {
        var look = new SceneLook(classic: true) { Brightness = 0.5f };
        var cam = Scene(out var scene);
        look.Apply(cam);
        // What the classic look lacks is null rather than set to a neutral value, so code that
        // reads these members has to allow for null.
        Assert.Null(look.Fill);
        Assert.Null(look.White);
        Assert.Null(look.Split);
        Assert.False(scene.Render.Fog);
        Assert.Null(scene.Render.Sky);
        Assert.Equal(Palette.Sky, cam.ClearColor);
        // The classic look has its own base of -0.2, but the brightness adds the same 0.3, which
        // gives 0.1.
        Assert.Equal(-0.2f + 0.3f, look.PostExposure, 5);
        Assert.Equal(0.06f, scene.Render.Grading.Contrast);
        Assert.Equal(0.18f, look.BloomIntensity);
        // With fog off the framing leaves the fog distances alone; otherwise 50 would have moved
        // the start to 110.
        look.FrameHouse(scene, 50);
        Assert.Equal(20f, scene.Render.FogStart); // untouched
    }

    [Fact]
    public void TheSettingsReachTheStagesLiveAndBloomComesBackAtItsLastIntensity()
    {
        var cam = Scene(out var scene);
        var game = new GameContext(scene);
        game.Look.Apply(cam);
        var rs = scene.Render;
        var settings = game.Settings;
        settings.Brightness = 0.5f;
        // Settings reach the picture through the look: Apply hands over the brightness, and the
        // look's exposure ends up in the scene's grading.
        settings.Apply();
        Assert.Equal(-0.05f + 0.3f, game.Look.PostExposure, 5);
        Assert.Equal(-0.05f + 0.3f, rs.Grading.Exposure, 5);
        game.Look.CycleGrade(-0.25f, 0.85f, 0.28f);
        Assert.Equal(-0.25f + 0.3f, game.Look.PostExposure, 5);

        settings.Bloom = false;
        settings.Apply();
        Assert.False(rs.Post.Bloom.Enabled);
        Assert.Equal(0.85f, rs.Post.Bloom.Intensity); // off, not forgotten
        // The intensity is still 0.85 here, so the plan has to go by Enabled to leave bloom out.
        Assert.DoesNotContain(PostStage.Bloom, PostPlan.For(rs).Stages());
        settings.Bloom = true;
        settings.Apply();
        Assert.True(rs.Post.Bloom.Enabled);
        Assert.Equal(0.85f, rs.Post.Bloom.Intensity);

        settings.PostFx = false; settings.Shadows = false; settings.Vignette = false;
        settings.Apply();
        // the occlusion is the scene's light, not a post effect: only it stays
        Assert.Equal([PostStage.Scene, PostStage.AmbientOcclusion], PostPlan.For(rs).Stages());
        // No Apply follows, so ResetDisplay has to push the defaults through by itself. The list
        // is compared in drawing order.
        settings.ResetDisplay();
        Assert.Equal([PostStage.Scene, PostStage.AmbientOcclusion, PostStage.Bloom, PostStage.Vignette, PostStage.ToneMap,
            PostStage.Grading, PostStage.Antialias], PostPlan.For(rs).Stages());
        // shadows wait for the house's box
        game.Look.FrameHouse(null, new Box3(new Vector3(0, -8, 0), new Vector3(64, 16, 6)));
        Assert.Equal(PostStage.Shadows, PostPlan.For(rs).Stages()[0]);
        // The shadow box is the house's box with its top raised by one, from 16 to 17; the other
        // sides stay as given.
        Assert.Equal((new Vector3(0, -8, 0), new Vector3(64, 17, 6)), (rs.Shadows.BoundsMin, rs.Shadows.BoundsMax));
        Assert.Same(game.Look.Sun, rs.Sun);
    }

    /// <summary>
    /// One full row for each look, so a value tuned for one cannot shift the other unnoticed.
    /// Shadow is the strength of the shadows, and occlusion is on only in the new look.
    /// </summary>
    [Theory]
    [InlineData(false, 0.9f, 0.5f, 0.68f, 0.2f, 0.55f, 0.6f, true)]
    [InlineData(true, 1.15f, 0.18f, 0.6f, 0.12f, 0.6f, 0.7f, false)]
    public void EachLookSetsItsOwnEffects(bool classic, float threshold, float bloom, float scatter, float vignette, float smooth,
        float shadow, bool occlusion)
    {
        var cam = Scene(out var scene);
        new SceneLook(classic).Apply(cam);
        var p = scene.Render.Post;
        Assert.True(p.ToneMap);
        Assert.Equal((threshold, bloom, scatter), (p.Bloom.Threshold, p.Bloom.Intensity, p.Bloom.Scatter));
        Assert.Equal((vignette, smooth), (p.Vignette.Intensity, p.Vignette.Smoothness));
        Assert.Equal(shadow, scene.Render.Shadows.Strength);
        Assert.Equal(occlusion, p.AmbientOcclusion.Enabled);
        Assert.Equal(classic ? ColorF.White : new ColorF(1, 0.85f, 0.7f), p.Bloom.Tint);
        Assert.Equal(classic ? ColorF.Black : new ColorF(0.12f, 0.06f, 0.12f), p.Vignette.Color);
    }

    /// <summary>
    /// Levels 0 and 1 give equal results. Level 2 adds 4 samples, pairs them with the subpixel pass
    /// and doubles the shadow map's side, which means four times the texels.
    /// </summary>
    [Theory]
    [InlineData(0, Antialiasing.Fast, 0, 1024)]
    [InlineData(1, Antialiasing.Fast, 0, 1024)]
    [InlineData(2, Antialiasing.Subpixel, 4, 2048)]
    public void TheQualityLevelChoosesSamplesAntialiasingAndShadowMap(int quality, Antialiasing aa, int samples, int map)
    {
        var cam = Scene(out var scene);
        // Quality is set in the initialiser because it has to be in place when Apply runs.
        new SceneLook(false) { Quality = quality }.Apply(cam);
        var rs = scene.Render;
        // This changes the outcome only for level 2, which drops from Subpixel to Fast; the lower
        // levels use Fast already.
        Assert.Equal((aa, samples, map), (rs.Post.Antialiasing, rs.Post.Multisampling, rs.Shadows.Resolution));
        // without the samples from the driver the full fast pass runs instead
        Assert.Equal(Antialiasing.Fast, PostPlan.For(rs, multisamplingGiven: false).Antialias);
    }
}
