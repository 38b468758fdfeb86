namespace Tobrisca.Core;

/// <summary>Key tables of the day cycle and the placing of an hour between two keys. Single precision.</summary>
public static class DayCycleMath
{
    /// <summary>The keys around an hour: <c>From</c>, <c>To</c> = From + 1, and the eased blend between them.</summary>
    public readonly record struct Interval(int From, int To, float Blend);

    // Properties over constant data, so no caller can change a table.
    public static ReadOnlySpan<float> Hours => [0f, 5f, 6.5f, 8f, 16.5f, 18.5f, 20f, 21.5f, 24f];
    public static ReadOnlySpan<float> ArcHours => [0f, 5f, 6f, 6.5f, 12f, 18.5f, 19f, 20.5f, 24f];
    public static ReadOnlySpan<float> Elevations => [40f, 40f, 5f, 10f, 55f, 28f, 5f, 40f, 40f];
    public static ReadOnlySpan<float> Yaws => [40f, 40f, -70f, -65f, -10f, 35f, 60f, 40f, 40f];

    /// <summary>The hour brought into [0, 24); 0 for a non-finite hour.</summary>
    public static float Wrap(float hour)
    {
        if (!float.IsFinite(hour)) return 0f;
        float h = hour % 24f;
        if (h < 0f) h += 24f;
        // A tiny negative remainder plus 24 rounds to 24 in single precision.
        return h >= 24f ? 0f : h;
    }

    /// <summary>The interval of a strictly increasing key table that holds the hour; an hour on a key ends the interval before it.</summary>
    public static Interval Locate(ReadOnlySpan<float> keys, float hour)
    {
        if (keys.Length < 2) throw new ArgumentException("Tobrisca: a key table needs at least two keys.", nameof(keys));
        for (int i = 0; i + 1 < keys.Length; i++)
        {
            if (hour <= keys[i + 1])
            {
                float t = (hour - keys[i]) / (keys[i + 1] - keys[i]);
                return new Interval(i, i + 1, t * t * (3f - 2f * t));
            }
        }
        return new Interval(keys.Length - 2, keys.Length - 1, 1f);
    }

    /// <summary>The two lighting keyframes to blend at an hour, and the blend.</summary>
    public static Interval Mood(float hour) => Locate(Hours, Wrap(hour));

    /// <summary>The sun's elevation and yaw in degrees at an hour.</summary>
    public static void Direction(float hour, out float elevation, out float yaw)
    {
        var i = Locate(ArcHours, Wrap(hour));
        var el = Elevations;
        var ya = Yaws;
        elevation = el[i.From] + (el[i.To] - el[i.From]) * i.Blend;
        yaw = ya[i.From] + (ya[i.To] - ya[i.From]) * i.Blend;
    }
}
