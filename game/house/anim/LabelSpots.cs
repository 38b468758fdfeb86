using System.Globalization;
using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game;

/// <summary>
/// What the interface's world labels ask the house: where a breakdown's repair button goes, where the locked doors
/// stand and whether the kit has a lock of its own to show.
/// </summary>
public sealed class LabelSpots
{
    /// <summary>Height above a room's floor where the cables and pipes run (and the cats work at them).</summary>
    public const float WorkHeight = HouseMeasures.WorkHeight;

    private readonly HouseView house;

    public LabelSpots(HouseView house) => this.house = house;

    private RulesData R => house.R;
    private GameState S => house.S;
    private float CellW => house.CellW;
    private float LevelH => house.LevelH;
    private float Depth => house.Depth;

    /// <summary>
    /// Where a breakdown is: at the back wall of its room, work height above the floor, cables 1.6 left of the
    /// room's middle and pipes 1.6 right of it; the zero vector when its room is gone.
    /// </summary>
    public Vector3 BreakdownSpot(Breakdown b)
    {
        if (PlotLogic.Module(S, b.moduleId) is not { } m) return Vector3.Zero;
        float side = b.kind == "cable" ? -1.6f : 1.6f;
        return house.FloorOrigin(m) + new Vector3(m.width * CellW * 0.5f + side, WorkHeight, Depth);
    }

    /// <summary>
    /// The lock markers of the locked doors, into a list (emptied first) without allocating: those of the hung doors
    /// (<see cref="HouseView.ClosedDoors"/>), or on the box path, which hangs none, the closed keys that stand between two
    /// rooms with a door there, 2.3 above the door's floor.
    /// </summary>
    public void ClosedDoorSpots(HouseLayout layout, List<Vector3> into)
    {
        into.Clear();
        var closed = S.closedDoors;
        if (closed.Count == 0) return;
        if (house.Kit is not null)
        {
            foreach (var d in layout.Doors)
                if (d.doorKey is { } k && closed.Contains(k)) into.Add(d.at + new Vector3(0, 2.3f, 0));
            return;
        }
        foreach (var key in closed)
        {
            if (!DoorPlace(key, out int column, out int level)) continue;
            var left = PlotLogic.ModuleAt(S, column - 1, level);
            var right = PlotLogic.ModuleAt(S, column, level);
            if (left is null || right is null || ReferenceEquals(left, right)) continue;
            if (!Navigation.DoorAt(R, left, level) || !Navigation.DoorAt(R, right, level)) continue;
            into.Add(new Vector3(column * CellW, level * LevelH + 2.3f, Depth / 2));
        }
    }

    // a door key is "column,level"
    static bool DoorPlace(string key, out int column, out int level)
    {
        level = 0;
        var span = key.AsSpan();
        int comma = span.IndexOf(',');
        column = 0;
        return comma > 0
            && int.TryParse(span[..comma], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out column)
            && int.TryParse(span[(comma + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out level);
    }
}
