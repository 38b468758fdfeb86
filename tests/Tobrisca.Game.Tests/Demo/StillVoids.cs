namespace Tobrisca.Game.Tests;

/// <summary>
/// Finds holes in a picture: the largest patch of pure black or of flat, untextured grey (the clear colour seen
/// past the end of the world, a black slab). A cheap pass over a grid of blocks of the still, a few samples in
/// each: a block is black when every sample is, grey when every sample is the same neutral grey; a hole is a
/// connected run of blocks of one kind.
/// </summary>
public static class StillVoids
{
    /// <summary>The blocks across and down the picture.</summary>
    public const int Columns = 64, Rows = 36;
    /// <summary>The largest hole a still may hold, as a share of the picture: a plain wall or pavement is fine, the void past the world is not.</summary>
    public const double MaxShare = 0.06;
    private const int Samples = 4;
    /// <summary>
    /// Flat grey counts from this row down: past the end of the world the clear colour shows below the plot, while
    /// higher up a smooth wall dimmed behind a window can be as flat and as grey.
    /// </summary>
    public const int GreyFromRow = Rows / 2;

    /// <summary>Stills whose scene asks for black or flat grey (by scene and still name; "*" for all of a scene).</summary>
    private static readonly (string Scene, string Still)[] Exempt =
    [
        // the fuse box close up in a power cut: the lobby's plain side wall fills half the picture, unlit
        ("furniture", "m17-fusibles-apagon"),
    ];

    public enum Kind { Black, Grey }

    /// <summary>A hole: its kind, its share of the picture and the block where it was first met.</summary>
    public readonly record struct Hole(Kind Kind, double Share, int Column, int Row)
    {
        public override string ToString() => $"{Kind.ToString().ToLowerInvariant()} over {Share:P1} of the picture from block ({Column}, {Row}) of {Columns}x{Rows}";
    }

    /// <summary>The largest hole of a picture read through a pixel function; none when it has no black or flat grey block.</summary>
    public static Hole? Largest(int width, int height, Func<int, int, (byte R, byte G, byte B)> pixel)
    {
        var kinds = new Kind?[Columns, Rows];
        for (int by = 0; by < Rows; by++)
            for (int bx = 0; bx < Columns; bx++)
                kinds[bx, by] = Classify(width, height, bx, by, pixel);
        var seen = new bool[Columns, Rows];
        var stack = new Stack<(int, int)>();
        Hole? best = null;
        for (int by = 0; by < Rows; by++)
            for (int bx = 0; bx < Columns; bx++)
            {
                if (seen[bx, by] || kinds[bx, by] is not { } kind) continue;
                int count = 0;
                stack.Push((bx, by));
                seen[bx, by] = true;
                while (stack.Count > 0)
                {
                    var (x, y) = stack.Pop();
                    count++;
                    foreach (var (nx, ny) in new[] { (x - 1, y), (x + 1, y), (x, y - 1), (x, y + 1) })
                        if (nx >= 0 && ny >= 0 && nx < Columns && ny < Rows && !seen[nx, ny] && kinds[nx, ny] == kind)
                        {
                            seen[nx, ny] = true;
                            stack.Push((nx, ny));
                        }
                }
                double share = count / (double)(Columns * Rows);
                if (best is null || share > best.Value.Share) best = new Hole(kind, share, bx, by);
            }
        return best;
    }

    private static Kind? Classify(int width, int height, int bx, int by, Func<int, int, (byte R, byte G, byte B)> pixel)
    {
        bool black = true, grey = true;
        int lo = 255, hi = 0;
        for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
            {
                int x = (int)((bx + (sx + 0.5) / Samples) * width / Columns), y = (int)((by + (sy + 0.5) / Samples) * height / Rows);
                var (r, g, b) = pixel(Math.Min(x, width - 1), Math.Min(y, height - 1));
                int max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
                if (max > 12) black = false;
                // a near-neutral mid grey (the clear colour and the sky's foot are faintly tinted), not a dark
                // night, a blue sky or a cream panel
                if (max - min > 22 || max < 40 || max > 235) grey = false;
                lo = Math.Min(lo, max); hi = Math.Max(hi, max);
                if (!black && !grey) return null;
            }
        if (black) return Kind.Black;
        // and untextured: no wallpaper, grain or shading step within the block
        return grey && hi - lo <= 5 && by >= GreyFromRow ? Kind.Grey : null;
    }

    /// <summary>The largest hole of a still file.</summary>
    public static Hole? Largest(string path)
    {
        var img = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            Assert.True(img.Width > 0 && img.Height > 0, path + " did not load");
            return Largest(img.Width, img.Height, (x, y) =>
            {
                var c = Raylib_cs.Raylib.GetImageColor(img, x, y);
                return (c.R, c.G, c.B);
            });
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); }
    }

    /// <summary>Whether the scene asks for black or flat grey in this still.</summary>
    public static bool IsExempt(string scene, string still) =>
        Exempt.Any(e => e.Scene == scene && (e.Still == "*" || e.Still == still));

    /// <summary>Every still of the run has no hole larger than <see cref="MaxShare"/>, unless its scene asks for one.</summary>
    public static void Check(string scene, IReadOnlyDictionary<string, string> stills)
    {
        var bad = new List<string>();
        foreach (var (name, path) in stills.OrderBy(s => s.Key, StringComparer.Ordinal))
        {
            if (IsExempt(scene, name)) continue;
            if (Largest(path) is { } hole && hole.Share > MaxShare) bad.Add(name + ": " + hole);
        }
        Assert.True(bad.Count == 0, $"stills of {(scene.Length == 0 ? "the default tour" : scene)} with a hole in the picture:\n" + string.Join("\n", bad));
    }
}
