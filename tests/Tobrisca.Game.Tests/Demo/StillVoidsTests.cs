namespace Tobrisca.Game.Tests;

/// <summary>The hole finder over small made-up pictures: what counts as a hole and how large it is.</summary>
public class StillVoidsTests
{
    private const int W = 320, H = 180;

    // a warm textured room over the whole picture, with a patch of the given colour over the rectangle
    private static StillVoids.Hole? Find(Func<int, int, (byte, byte, byte)?> patch) =>
        StillVoids.Largest(W, H, (x, y) => patch(x, y) ?? ((byte)(150 + (x * 7 + y * 13) % 40), (byte)(110 + (x * 3) % 30), (byte)80));

    [Theory]
    // pure black slab a tenth of the width: a black hole of about that share
    [InlineData("black", 0.1)]
    // the flat grey of the clear colour over the lower third, drawn as a slow gradient
    [InlineData("grey", 0.33)]
    public void ABlackSlabOrAFlatGreyVoidIsFoundWithItsSize(string kind, double share)
    {
        var hole = kind == "black"
            ? Find((x, y) => x >= 100 && x < 132 ? ((byte)3, (byte)3, (byte)3) : null)
            : Find((x, y) => y >= 120 ? ((byte)(150 + y / 20), (byte)(150 + y / 20), (byte)(151 + y / 20)) : null);
        Assert.NotNull(hole);
        Assert.Equal(kind == "black" ? StillVoids.Kind.Black : StillVoids.Kind.Grey, hole.Value.Kind);
        Assert.InRange(hole.Value.Share, share - 0.03, share + 0.03);
        Assert.True(hole.Value.Share > StillVoids.MaxShare);
    }

    [Theory]
    [InlineData("textured grey stone")]
    [InlineData("dark blue night sky")]
    [InlineData("cream panel")]
    [InlineData("thin black line")]
    [InlineData("scattered black dots")]
    [InlineData("smooth dim wall up high")]
    public void PaintedAreasThinLinesAndSpecksAreNoHoles(string what)
    {
        Func<int, int, (byte, byte, byte)?> patch = what switch
        {
            "textured grey stone" => (x, y) => { byte v = (byte)(120 + (x * 31 + y * 17) % 24); return (v, v, v); },
            "dark blue night sky" => (x, y) => y < 90 ? ((byte)10, (byte)14, (byte)(40 + y / 10)) : null,
            "cream panel" => (x, y) => x > 200 ? ((byte)255, (byte)248, (byte)236) : null,
            "thin black line" => (x, y) => y is >= 20 and < 22 ? ((byte)0, (byte)0, (byte)0) : null,
            "smooth dim wall up high" => (x, y) => y < 80 ? ((byte)120, (byte)114, (byte)110) : null,
            _ => (x, y) => (x / 5 + y / 5) % 9 == 0 ? ((byte)0, (byte)0, (byte)0) : null,
        };
        var hole = Find(patch);
        Assert.True(hole is null || hole.Value.Share <= StillVoids.MaxShare, what + ": " + hole);
    }
}
