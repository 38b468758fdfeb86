using System.Globalization;
using System.Text.RegularExpressions;
using Tobrisca.Core;
using R = Raylib_cs.Raylib;

namespace Tobrisca.Game.Tests;

/// <summary>How light a still is: the mean luma (0 to 255) of its pixels, every second one each way.</summary>
internal static class StillLight
{
    /// <summary>The mean colour (0 to 255 a channel) of a rectangle of a still.</summary>
    public static System.Numerics.Vector3 MeanColour(string jpg, int x0, int y0, int w, int h)
    {
        var img = R.LoadImage(jpg);
        try
        {
            var sum = System.Numerics.Vector3.Zero;
            for (int y = y0; y < y0 + h; y++)
                for (int x = x0; x < x0 + w; x++)
                {
                    var c = R.GetImageColor(img, x, y);
                    sum += new System.Numerics.Vector3(c.R, c.G, c.B);
                }
            return sum / (w * h);
        }
        finally { R.UnloadImage(img); }
    }

    public static double MeanLuma(string jpg)
    {
        var img = R.LoadImage(jpg);
        try
        {
            Assert.True(img.Width > 0 && img.Height > 0, jpg + " does not decode");
            double sum = 0;
            int n = 0;
            for (int y = 0; y < img.Height; y += 2)
                for (int x = 0; x < img.Width; x += 2)
                {
                    var c = R.GetImageColor(img, x, y);
                    sum += 0.299 * c.R + 0.587 * c.G + 0.114 * c.B;
                    n++;
                }
            return sum / n;
        }
        finally { R.UnloadImage(img); }
    }
}

/// <summary>Which room the look scenes film.</summary>
public class LookRoomTests
{
    [Theory]
    [InlineData("lobby:0 large:1 long:-1 large:-1", 2)] // the lowest big room, the earlier of two
    [InlineData("lobby:0 small:1 long:3", 2)]
    [InlineData("lobby:0 small:-1 hall:1", 0)]          // no big room: the first room
    public void TheBigRoomIsTheLowestLongOrLargeOne(string rooms, int expected)
    {
        var s = new GameState();
        int i = 0;
        foreach (var r in rooms.Split(' '))
        {
            var p = r.Split(':');
            s.modules.Add(new ModuleInstance { id = "m" + i++, def = p[0], level = int.Parse(p[1], CultureInfo.InvariantCulture) });
        }
        Assert.Equal("m" + expected, LookScene.BigRoom(s)!.id);
    }

    [Fact]
    public void AHouseWithoutRoomsHasNone() => Assert.Null(LookScene.BigRoom(new GameState()));
}

/// <summary>The scene look scene in a window: the house at dusk, a frame-rate sample, a big room, the street, the power cut, the trims.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public partial class LookSceneTests(SceneRuns runs)
{
    [GeneratedRegex(@"^fps: \d+\.\d with (\d+) cats$")]
    private static partial Regex FpsLine();

    [SkippableFact]
    public async Task TheLookSceneShowsTheHouseTheStreetThePowerCutAndOneTrimPerRoom()
    {
        var run = await runs.Window("aspecto");
        run.CheckCommon();
        Assert.Equal(["l1-casa", "l2-sala", "l3-calle", "l4-noche-apagon", "l5-molduras"], run.Stills.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("look: warm", run.Line("look: "));
        var fps = FpsLine().Match(run.Line("fps: "));
        Assert.True(fps.Success, run.Line("fps: "));
        Assert.Equal(DemoDirector.DefaultCats, int.Parse(fps.Groups[1].Value, CultureInfo.InvariantCulture));

        // each room's trim is one merged renderer: the sample rooms that are no stairs or lift, and the lobby
        int rooms = SampleLayout.Rooms.Count(r => !Navigation.IsConnector(HouseRig.Rules, new ModuleInstance { def = r.def })) + 1;
        int trims = int.Parse(run.Line("trim renderers: ")["trim renderers: ".Length..], CultureInfo.InvariantCulture);
        Assert.InRange(trims, 1, rooms);

        // the frame-rate sample's 120 frames are plain: 30 + 30 + 20 + 20 + 10 + 30 captured in all
        Assert.Equal("end: frames 140", run.End);

        // the power cut reads dark: the house's lights out, the dusk sky kept
        double lit = StillLight.MeanLuma(run.Stills["l1-casa"]), cut = StillLight.MeanLuma(run.Stills["l4-noche-apagon"]);
        Assert.True(cut < lit * 0.85, $"mean luma lit {lit:0.0}, power cut {cut:0.0}");
    }
}
