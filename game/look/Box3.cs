using System.Numerics;

namespace Tobrisca.Game;

/// <summary>An axis-aligned box of the house frame.</summary>
public readonly record struct Box3(Vector3 Min, Vector3 Max)
{
    public Vector3 Size => Max - Min;
    public Vector3 Center => (Min + Max) * 0.5f;

    /// <summary>The smallest box holding every point.</summary>
    public static Box3 Around(params Vector3[] points)
    {
        var min = points[0]; var max = points[0];
        foreach (var p in points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return new Box3(min, max);
    }

    public Box3 Union(Box3 o) => new(Vector3.Min(Min, o.Min), Vector3.Max(Max, o.Max));
}
