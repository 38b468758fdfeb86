using static Tobrisca.Engine.MorphologicalTables;

namespace Tobrisca.Engine.Tests;

/// <summary>The area and search tables of the morphological antialiasing, as made in code.</summary>
public class MorphologicalTablesTests
{
    private static (float own, float neighbour) RunTotal(End a, End b, int length)
    {
        float own = 0, nb = 0;
        for (int i = 0; i < length; i++)
        {
            var (o, n) = Area(a, b, i, length - 1 - i);
            own += o; nb += n;
        }
        return (own, nb);
    }

    // the silhouette over a run of d pixels: a turn at one end is a triangle of height ½ over half the run (d / 8),
    // a turn at both ends the same way two of them, opposite ways a line across the whole run (d / 8 each side)
    [Theory]
    [InlineData(End.Neighbour, End.None, 8, 0, 1.0)]
    [InlineData(End.None, End.Own, 6, 0.75, 0)]
    [InlineData(End.Neighbour, End.Neighbour, 10, 0, 2.5)]
    [InlineData(End.Neighbour, End.Own, 12, 1.5, 1.5)]
    [InlineData(End.Own, End.Neighbour, 5, 0.625, 0.625)]
    [InlineData(End.None, End.None, 9, 0, 0)]
    [InlineData(End.Both, End.Own, 4, 0.5, 0)]
    public void AreasOverARunAddUpToTheSilhouettesTriangles(End a, End b, int length, double own, double neighbour)
    {
        var (o, n) = RunTotal(a, b, length);
        Assert.Equal(own, o, 3);
        Assert.Equal(neighbour, n, 3);
    }

    [Fact]
    public void AreasMirrorAcrossTheRunStayWithinAHalfAndTheTableHoldsThem()
    {
        var table = AreaTable();
        Assert.Equal(AreaSide * AreaSide * 2, table.Length);
        for (int a = 0; a < Ends; a++)
        for (int b = 0; b < Ends; b++)
        for (int near = 0; near < MaxDistance; near++)
        for (int far = 0; far < MaxDistance; far++)
        {
            var x = Area((End)a, (End)b, near, far);
            var m = Area((End)b, (End)a, far, near);
            Assert.Equal(x.own, m.own, 4);
            Assert.Equal(x.neighbour, m.neighbour, 4);
            Assert.InRange(x.own, 0, 0.5f);
            Assert.InRange(x.neighbour, 0, 0.5f);
            int i = ((b * MaxDistance + far) * AreaSide + a * MaxDistance + near) * 2;
            // stored doubled in a byte: within one step of 1/510
            Assert.InRange(MathF.Abs(x.own - table[i] / 510f), 0, 0.0011f);
            Assert.InRange(MathF.Abs(x.neighbour - table[i + 1] / 510f), 0, 0.0011f);
        }
        // the pixel at a turning end swaps the most; the one at the run's middle nothing
        Assert.True(Area(End.Neighbour, End.None, 0, 6).neighbour > 0.4f);
        Assert.Equal(0, Area(End.Neighbour, End.Neighbour, 3, 3).neighbour, 1);
    }

    [Theory]
    // a fetch of 0.75 × near + 0.25 × far edge texel: both carry on, only the near one, only the far one, none
    [InlineData(1, 1, 2)]
    [InlineData(1, 0, 1)]
    [InlineData(0, 1, 0)]
    [InlineData(0, 0, 0)]
    public void TheSearchTableTellsBothFetchedTexelsApart(int near, int far, int steps)
    {
        int quarters = (int)MathF.Round((0.75f * near + 0.25f * far) * 4);
        var table = SearchTable();
        Assert.Equal(SearchEntries, table.Length);
        Assert.Equal(steps, (int)MathF.Round(table[quarters] / 255f * 2));
    }
}
