using Tobrisca.Core;

namespace Tobrisca.Game.Tests;

/// <summary>The crowd's frame in steady state allocates nothing: walks, plans, acts and work included.</summary>
public class CrowdSteadyTests
{
    [Fact]
    public void SteadyCrowdFramesAllocateNothing()
    {
        var s = CrowdRig.TwoRooms(out var lobby, out var room);
        HouseRig.Put(s, room, "worker_desk", 2, 6);
        HouseRig.Put(s, room, "kitchen", 9, 6);
        HouseRig.Put(s, room, "cat_bed", 2, 2);
        HouseRig.Put(s, room, "litter_box", 6, 2);
        HouseRig.Put(s, room, "bath", 12, 2);
        HouseRig.Put(s, room, "scratching_post", 14, 8);
        HouseRig.Put(s, room, "table", 9, 1).servings = 5;
        HouseRig.Put(s, room, "plant", 5, 9);
        CrowdRig.Cat(s, "w", room, station: room.items[0].id);
        CrowdRig.Cat(s, "k", room, station: room.items[1].id);
        for (int i = 0; i < 6; i++)
        {
            var c = CrowdRig.Cat(s, "f" + i, i % 2 == 0 ? room : lobby);
            c.hygiene = 0.2;
            c.fun = 0.3;
        }
        using var rig = new CrowdRig(s, view: true);
        rig.Crowd.Rand = new CrowdRandom(new Random(3));
        // long enough for every cat to plan, walk and act many times, and for every buffer to grow
        rig.Frame(3000);
        var crowd = rig.Crowd;
        crowd.Enabled = false;
        // a bath or a game that ends runs a game operation, whose result is the event's: those frames are set aside
        bool changed = false;
        rig.Backend.Changed += () => changed = true;
        long bytes = SteadyFrames.Bytes(() => changed = false, () =>
        {
            for (int i = 0; i < 20; i++)
            {
                crowd.FrameUpdate(1 / 10f, 1 / 10f);
                crowd.LateUpdate();
            }
        }, () => changed);
        Assert.Equal(0, bytes);
    }
}
