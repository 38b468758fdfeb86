using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// Lift cabins ride their shafts and shaft doors open where a cabin stands: from the crowd's lift reports (cabin
/// floor height and open level per shaft) when there are any, else a slow ride of their own.
/// </summary>
public sealed class LiftMotion
{
    private readonly HouseView house;
    // one report per shaft (column and bottom level): a column split by a building site holds two cabins
    private readonly Dictionary<(int column, int shaft), float> liftY = [];
    private readonly Dictionary<(int column, int shaft), int> liftOpen = [];
    // The state the lift reports were made in; a replaced state (a visit, a load) drops them.
    private GameState? reportsOf;

    public LiftMotion(HouseView house)
    {
        this.house = house;
        ReportedY = new(liftY);
        ReportedOpen = new(liftOpen);
    }

    /// <summary>The crowd's lift reports: cabin floor height per shaft.</summary>
    public MapView<(int column, int shaft), float> ReportedY { get; }
    /// <summary>The crowd's lift reports: the level whose doors stand open per shaft.</summary>
    public MapView<(int column, int shaft), int> ReportedOpen { get; }

    /// <summary>The report of the shaft whose bottom finished lift room stands at that level of the column.</summary>
    public void Report(int column, int shaft, float y, int openLevel)
    {
        ForgetReportsOfAnotherHouse();
        liftY[(column, shaft)] = y;
        liftOpen[(column, shaft)] = openLevel;
    }

    /// <summary>Lift reports belong to the shafts they were made for: a rebuild drops them.</summary>
    public void Forget()
    {
        liftY.Clear();
        liftOpen.Clear();
    }

    private void ForgetReportsOfAnotherHouse()
    {
        var s = house.Context.HasBackend ? house.S : null;
        if (ReferenceEquals(s, reportsOf)) return;
        reportsOf = s;
        Forget();
    }

    /// <summary>True when a reported cabin floor height lies in the shaft: a column can hold two shafts.</summary>
    public static bool ShaftHolds(HouseView.Cabin c, float reported) =>
        reported >= c.low - c.offset - 0.01f && reported <= c.high - c.offset + 0.01f;

    /// <summary>The bottom level of a cabin's shaft, the key of its lift's reports.</summary>
    private int ShaftOf(HouseView.Cabin c) => (int)MathF.Round((c.low - c.offset) / house.LevelH);

    /// <summary>The bottom level of the shaft whose cabin serves that height of the column; false outside every shaft.</summary>
    private bool ShaftAt(HouseLayout layout, int column, float y, out int shaft)
    {
        foreach (var c in layout.Cabins)
            if (c.column == column && y >= c.low - c.offset - 0.01f && y <= c.high - c.offset + 0.01f)
            {
                shaft = ShaftOf(c);
                return true;
            }
        shaft = 0;
        return false;
    }

    /// <summary>Every cabin to its reported height, or along its own ride while the services are on.</summary>
    public void StepCabins(HouseLayout layout)
    {
        ForgetReportsOfAnotherHouse();
        float now = (float)house.Time.Time;
        foreach (var c in layout.Cabins)
        {
            if (!(c.low < c.high) || !Node.Alive(c.node)) continue;
            float y;
            if (liftY.TryGetValue((c.column, ShaftOf(c)), out var reported) && ShaftHolds(c, reported)) y = c.offset + reported;
            else if (house.S.servicesOn)
            {
                float u = (c.phase + now * 0.18f) % 2f;
                float tri = u < 1 ? u : 2 - u;
                y = c.low + (c.high - c.low) * tri * tri * (3 - 2 * tri);
            }
            else y = c.low;
            var pos = c.node.Position;
            c.node.Position = new System.Numerics.Vector3(pos.X, y, pos.Z);
        }
    }

    /// <summary>Shaft doors open at the reported open level, or where the column's kit cabin stands.</summary>
    public void StepShaftDoors(HouseLayout layout, float t)
    {
        foreach (var d in layout.ShaftDoors)
        {
            bool near;
            if (ShaftAt(layout, d.column, d.at.Y, out int shaft) && liftOpen.TryGetValue((d.column, shaft), out int open)) near = open != int.MinValue && MathF.Abs(house.LevelH * open - d.at.Y) < 0.5f;
            else near = layout.CabinOfColumn.TryGetValue(d.column, out var cabin) && Node.Alive(cabin) && MathF.Abs(cabin.Position.Y - d.at.Y) < 0.35f;
            HouseView.StepDoor(d, near, t);
        }
    }
}
