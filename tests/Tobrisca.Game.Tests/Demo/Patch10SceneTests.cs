using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Tobrisca.Game.Tests;

/// <summary>The patch 10 scene: the bed count and the book's grid of clicks headless, then its run in a window.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class Patch10SceneTests(SceneRuns runs)
{
    [Theory]
    // the beds the cats lie on by letter, "-" for a cat not in bed: beds in use, most cats on one
    [InlineData("aaa", 1, 3)]
    [InlineData("aaa--", 1, 3)]
    [InlineData("abab-c", 3, 2)]
    [InlineData("abc", 3, 1)]
    [InlineData("--", 0, 0)]
    [InlineData("", 0, 0)]
    public void BedsAreCountedNotCats(string beds, int inUse, int most)
    {
        var agents = beds.Select((b, i) =>
        {
            var a = new CatCrowd.Agent { id = "c" + i };
            a.Acts.Bed(b == '-' ? null : "bed_" + b);
            return a;
        });
        Assert.Equal((inUse, most), Patch10Scene.BedsInUse(agents));
    }

    [Theory]
    [InlineData(1, 1, false)]       // the card under the first point: one click
    [InlineData(33, 33, false)]     // the first point of the second row
    [InlineData(0, 768, false)]     // never selected: the whole grid, 24 rows of 32
    [InlineData(0, 744, true)]      // the last column lies over a tab: never clicked
    public void TheBookIsClickedInAGridUntilTheCardHolds(int hitAt, int clicks, bool lastColumnIsATab)
    {
        var points = new List<Vector2>();
        float tabFrom = (31 + 0.5f) * 0.76f / 32 + 0.12f - 0.001f;
        bool found = Patch10Scene.ClickGrid(points.Add, () => points.Count == hitAt, p => lastColumnIsATab && p.X >= tabFrom);
        Assert.Equal(hitAt > 0, found);
        Assert.Equal(clicks, points.Count);
        Assert.All(points, p => Assert.True(p.X > 0.12f && p.X < 0.88f && p.Y > 0.08f && p.Y < 0.92f && !(lastColumnIsATab && p.X >= tabFrom), p.ToString()));
        Assert.Equal(new Vector2(0.5f * 0.76f / 32 + 0.12f, 0.5f * 0.84f / 24 + 0.08f), points[0]);
        if (clicks > 32) Assert.Equal(points[0].X, points[lastColumnIsATab ? 31 : 32].X);
    }

    [SkippableFact]
    public async Task ThePatch10SceneBathesShowersPlaysAndPutsCatsToBed()
    {
        var run = await runs.Window("patch10");
        run.CheckCommon();
        static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);
        Assert.Equal("shower: placed", run.Lines("shower: ").First());
        var blocks = Regex.Match(run.Line("environment: "), @"^environment: (\d+) blocks$");
        Assert.True(blocks.Success && int.Parse(blocks.Groups[1].Value, CultureInfo.InvariantCulture) > 0, run.Line("environment: "));
        foreach (var (tub, act) in new[] { ("bath", "Bath"), ("shower", "Shower") })
        {
            var m = Regex.Match(run.Line(tub + ": act seen "), "^" + tub + @": act seen " + act + @", hygiene now (\d\.\d\d), water uses \d+$");
            Assert.True(m.Success, run.Line(tub + ": act seen "));
            Assert.True(Number(m.Groups[1].Value) > 0.2, run.Line(tub + ": act seen "));
        }
        var fun = Regex.Match(run.Line("post: fun now "), @"^post: fun now (\d\.\d\d)$");
        Assert.True(fun.Success && Number(fun.Groups[1].Value) > 0.2, run.Line("post: fun now ") + "\n" + run.LogText);
        Assert.Equal("book bubble on its card: True", run.Line("book bubble on its card: "));
        Assert.EndsWith("girado", run.Line("turn: "));
        // only the cats without a station nap (the others work through the night), each at its next plan, once the
        // walk and wait it is in are over: eight seconds of night may end with the beds still ahead of them
        var beds = Regex.Match(run.Line("beds in use: "), @"^beds in use: (\d+), most cats on one bed: (\d+)$");
        Assert.True(beds.Success, run.Line("beds in use: "));
        int inUse = int.Parse(beds.Groups[1].Value, CultureInfo.InvariantCulture), most = int.Parse(beds.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.Equal(inUse == 0, most == 0);
        Assert.Equal(
        [
            "p0-casa-barrio", "p1-barrio-izquierda", "p10-libro-bocadillo", "p11-burbuja-mueble", "p12-mueble-girado",
            "p13-borde-gato-estacion-brilla", "p13b-gato-de-cerca", "p14-noche-camas", "p2-barrio-derecha", "p3-barritas", "p4-banera",
            "p4-banera-sacude", "p6-ducha", "p6-ducha-sacude", "p8-rascador", "p9-borde-suelo",
        ], run.Stills.Keys.Order(StringComparer.Ordinal));
        Assert.StartsWith("end: frames ", run.End);
    }
}
