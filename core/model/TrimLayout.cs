namespace Tobrisca.Core;

/// <summary>Free runs of a wall between obstacles, and their cutting into trim pieces of about one unit.</summary>
public static class TrimLayout
{
    public readonly record struct Interval(float Start, float End)
    {
        public float Length => End - Start;
    }

    /// <summary>The free parts of [start, end] outside every obstacle, in ascending order.</summary>
    public static List<Interval> FreeIntervals(float start, float end, IEnumerable<Interval>? obstacles)
    {
        var kept = new List<Interval>();
        if (obstacles != null)
        {
            foreach (var o in obstacles)
            {
                float s = MathF.Max(start, o.Start), e = MathF.Min(end, o.End);
                if (s < e) kept.Add(new Interval(s, e));
            }
        }
        kept.Sort((a, b) => a.Start.CompareTo(b.Start));

        var free = new List<Interval>();
        float cursor = start;
        foreach (var k in kept)
        {
            if (cursor < k.Start) free.Add(new Interval(cursor, k.Start));
            cursor = MathF.Max(cursor, k.End);
        }
        if (end > cursor) free.Add(new Interval(cursor, end));
        return free;
    }

    /// <summary>Cuts a run into equal pieces of about one unit; runs shorter than 0.3 get none.</summary>
    public static List<Interval> Subdivide(Interval run)
    {
        var pieces = new List<Interval>();
        float length = run.End - run.Start;
        // A non-finite run would ask for a piece count no list can hold.
        if (!float.IsFinite(length) || length < 0.3f) return pieces;

        int count = Math.Max(1, (int)MathF.Round(length, MidpointRounding.ToEven));
        for (int i = 0; i < count; i++)
        {
            float from = run.Start + length * i / count;
            float to = i == count - 1 ? run.End : run.Start + length * (i + 1) / count;
            pieces.Add(new Interval(from, to));
        }
        return pieces;
    }
}
