using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game;

// The shared opening of the scenes that film the sample house (its lookups are in DemoHouse.cs).
public abstract partial class DemoScene
{
    /// <summary>
    /// Free build on, the sample layout bought and furnished, cookies (and <paramref name="materials"/> of every
    /// material), the house filled with cats (at most <paramref name="cats"/>, else the runner's cap) and put to work.
    /// With <paramref name="payForCats"/> free build ends once the rooms stand, so the fill pays for its packs.
    /// <paramref name="beforeAssign"/> runs between the fill and the putting to work; without <paramref name="assign"/>
    /// nobody is put to work.
    /// </summary>
    public void SampleHouseSetUp(int cookies = 20000, int cats = -1, bool payForCats = false, int materials = 0, Action? beforeAssign = null, bool assign = true)
    {
        var b = Game.Backend;
        b.DebugSetFreeBuild(true);
        int seed = 0;
        foreach (var (def, x, level) in SampleLayout.Rooms)
        {
            var r = b.BuyModule(def, x, level);
            if (!r.ok) continue;
            SampleLayout.Furnish(b, PlotLogic.Module(b.State, r.id), seed);
            seed++;
        }
        if (payForCats) b.DebugSetFreeBuild(false);
        b.DebugAddCookies(cookies);
        if (materials > 0) b.DebugAddMaterials(materials);
        FillHouse(cats >= 0 ? cats : demoCats);
        beforeAssign?.Invoke();
        if (assign) SampleLayout.AssignIdleCats(b);
    }

    /// <summary>
    /// Sets the time of day: the game clock goes to <paramref name="hour"/> of the day it is in, or of the next day
    /// when that hour has already passed (the clock never runs back, or every timer of the house would see time
    /// reversed), and the displayed hour is pinned to it. Relighting is left to the day cycle.
    /// </summary>
    public void DemoClock(float hour)
    {
        var s = Game.Backend.State;
        s.gameHours = DemoClockHours(s.gameHours, hour);
        Driver.Hour = hour;
    }

    /// <summary>The game hours <see cref="DemoClock"/> moves to from <paramref name="now"/>.</summary>
    public static double DemoClockHours(double now, float hour)
    {
        double day = Math.Floor(now / 24) * 24;
        double at = day + hour;
        return at < now ? at + 24 : at;
    }

    /// <summary>Frames a room as the interaction's room focus does.</summary>
    public void FocusRoom(ModuleInstance m)
    {
        var v = Game.House;
        Game.Rig.FocusRoom(v.RoomCenter(m), m.width * v.CellW);
    }

    /// <summary>The camera looks at a point from a distance, straight on and a little from above.</summary>
    public IEnumerator<object?> Look(Vector3 at, float distance, string still, int frames)
    {
        Game.Interaction.ClearSelection();
        var rig = Game.Rig;
        rig.follow = null;
        rig.target = at;
        rig.distance = distance;
        rig.yaw = 0;
        rig.pitch = 12;
        yield return Frames(frames);
        yield return Still(still);
    }
}
