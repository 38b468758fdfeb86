using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game;

// The shared opening of the scenes that film the sample house, and the lookups they use on it.
public sealed partial class DemoDirector
{
    /// <summary>Free build on, the sample layout bought and furnished, cookies, the house filled with cats and put to work.</summary>
    public void SampleHouseSetUp(int cookies = 20000)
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
        b.DebugAddCookies(cookies);
        FillHouse(demoCats);
        SampleLayout.AssignIdleCats(b);
    }

    /// <summary>Opens packs and lets their cats move in until the house holds max cats or is full (at most 400 packs).</summary>
    public void FillHouse(int max)
    {
        var b = Game.Backend;
        for (int i = 0; i < 400; i++)
        {
            int have = Collection.InHouse(b.State), want = Math.Min(max, PlotLogic.TotalCatCapacity(b.Rules, b.State));
            if (have >= want) break;
            var r = b.OpenPack();
            if (r.ok && r.id is not null) b.SummonCat(r.id, null!);
        }
    }

    /// <summary>Places an item on the first free square of the room, away from its edges; nothing when none fits.</summary>
    public ItemInstance? PlaceSomewhere(ModuleInstance m, string defId, DecorLogic.GridSize g)
    {
        var b = Game.Backend;
        var def = b.Rules.Item(defId);
        if (def is null) return null;
        for (int gy = 2; gy < g.D - 2; gy++)
            for (int gx = 2; gx < g.W - 4; gx++)
            {
                if (!DecorLogic.CanPlace(b.Rules, b.State, m, def, gx, gy, 0, null).ok) continue;
                var r = b.PlaceItem(m.id!, defId, gx, gy, 0, null);
                if (r.ok) return m.items.FirstOrDefault(i => i.id == r.id);
            }
        return null;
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
