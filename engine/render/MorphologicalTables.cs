namespace Tobrisca.Engine;

/// <summary>
/// The lookup tables of the morphological antialiasing: the area table (how much of a pixel on an edge run the
/// silhouette line crosses, per shape of the run's two ends and the pixel's distances to them) and the search table
/// (what one bilinear fetch of two edge texels says about the run going on). Made in code at load.
/// </summary>
public static class MorphologicalTables
{
    /// <summary>Distances to a run's ends are counted up to this (longer runs are treated as this long).</summary>
    public const int MaxDistance = 16;

    /// <summary>How a run's end turns: it does not, into the neighbour's row or column, into the pixel's own, or both (a cross: left flat).</summary>
    public enum End { None = 0, Neighbour = 1, Own = 2, Both = 3 }

    /// <summary>Ends per side of the table.</summary>
    public const int Ends = 4;

    /// <summary>The area table's width and height: a cell of <see cref="MaxDistance"/> squared per pair of ends.</summary>
    public const int AreaSide = Ends * MaxDistance;

    private static float Height(End e) => e switch { End.Neighbour => 0.5f, End.Own => -0.5f, _ => 0 };

    /// <summary>
    /// The silhouette's height over the edge at <paramref name="x"/> along a run of <paramref name="length"/> pixels
    /// (0 at its near end): positive leans into the neighbour's side, negative into the pixel's own. Straight from
    /// end to end when the ends turn opposite ways, else from each turning end down to the run's middle.
    /// </summary>
    public static float Line(End near, End far, float length, float x)
    {
        float h1 = Height(near), h2 = Height(far), half = length / 2;
        if (h1 != 0 && h2 != 0 && h1 != h2) return h1 + (h2 - h1) * x / length;
        if (x < half) return h1 == 0 ? 0 : h1 * (1 - x / half);
        return h2 == 0 ? 0 : h2 * (x - half) / half;
    }

    /// <summary>
    /// The shares of the pixel <paramref name="near"/> pixels after the run's near end and <paramref name="far"/>
    /// before its far end that swap colours across the edge: (the pixel takes its neighbour's, the neighbour takes
    /// the pixel's). Each is at most a half.
    /// </summary>
    public static (float own, float neighbour) Area(End nearEnd, End farEnd, int near, int far)
    {
        const int Steps = 32;
        float length = near + far + 1;
        float own = 0, neighbour = 0;
        for (int i = 0; i < Steps; i++)
        {
            float h = Line(nearEnd, farEnd, length, near + (i + 0.5f) / Steps);
            if (h < 0) own -= h; else neighbour += h;
        }
        return (own / Steps, neighbour / Steps);
    }

    /// <summary>
    /// The area table as RG bytes (row-major, <see cref="AreaSide"/> each way): the cell of ends (a, b) starts at
    /// column a × <see cref="MaxDistance"/> and row b × <see cref="MaxDistance"/>; within it the column is the
    /// distance to the near end and the row the distance to the far one. The shares are stored doubled (a half is 255).
    /// </summary>
    public static byte[] AreaTable()
    {
        var t = new byte[AreaSide * AreaSide * 2];
        for (int a = 0; a < Ends; a++)
        for (int b = 0; b < Ends; b++)
        for (int near = 0; near < MaxDistance; near++)
        for (int far = 0; far < MaxDistance; far++)
        {
            var (own, nb) = Area((End)a, (End)b, near, far);
            int i = ((b * MaxDistance + far) * AreaSide + a * MaxDistance + near) * 2;
            t[i] = ToByte(own * 2);
            t[i + 1] = ToByte(nb * 2);
        }
        return t;
    }

    /// <summary>Entries of the search table: a fetch's value times four, rounded.</summary>
    public const int SearchEntries = 5;

    /// <summary>
    /// The search table: a fetch a quarter texel off the nearer of two edge texels reads 0.75 × near + 0.25 × far,
    /// so its value × 4 (0, 1, 3 or 4) tells both apart; the entry is how many of the two carry the edge on from
    /// here (2 means search further). Stored as bytes of 0, 127 and 255.
    /// </summary>
    public static byte[] SearchTable()
    {
        var t = new byte[SearchEntries];
        for (int v = 0; v < SearchEntries; v++) t[v] = (byte)(SearchSteps(v) * 127.5f);
        return t;
    }

    /// <summary>The pixels a fetch of value <paramref name="quarters"/>/4 carries the edge on: both, the nearer only, or none.</summary>
    public static int SearchSteps(int quarters) => quarters switch { 4 => 2, 3 => 1, _ => 0 };

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);
}
