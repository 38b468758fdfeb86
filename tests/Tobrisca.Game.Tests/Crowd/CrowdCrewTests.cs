using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game.Tests;

/// <summary>The construction crew: corners, the way onto the site, hammering with dust, and the way home.</summary>
public class CrowdCrewTests
{
    // builders at benches in the lobby; a site at column 1 beside it, or at column 3 with nothing beside it
    private static CrowdRig Rig(int builders, bool joined, out ModuleInstance site, List<Vector3>? dust = null, string[]? args = null)
    {
        var s = new GameState();
        var lobby = HouseRig.Add(s, "lobby", 0, 0);
        site = HouseRig.Add(s, "small", joined ? 1 : 3, 0);
        site.buildHoursLeft = 5;
        for (int i = 0; i < builders; i++)
        {
            var bench = HouseRig.Put(s, lobby, "builder_bench", 1 + 4 * (i % 3), 8);
            CrowdRig.Cat(s, "b" + i, lobby, station: bench.id);
        }
        // every draw at the low end: no wait before the first plan, 20 s of hammering at a corner
        var rig = new CrowdRig(s, args: args);
        if (dust is not null) rig.Crowd.ConstructionDust = dust.Add;
        return rig;
    }

    // the builder's first plan sends it to the site
    private static CatCrowd.Agent OnSite(CrowdRig rig)
    {
        rig.Frame();
        var a = rig.Agent("b0");
        for (int i = 0; i < 200 && a.Site.Id is null; i++) rig.Frame();
        return a;
    }

    private static void Near(Vector3 want, Vector3 got) =>
        Assert.True(Vector3.Distance(want, got) < 1e-4f, $"expected {want}, got {got}");

    [Fact]
    public void TwoBuildersTakeDifferentCornersAndAThirdTheLeastUsedEarliestInItsSearch()
    {
        using var rig = Rig(3, joined: true, out var site);
        rig.Frame();
        var crew = rig.Crowd.Agents.ToList();
        foreach (var a in crew) { a.Site.Start(site.id); a.Site.MoveTo(-1); }
        // every search starts at corner 2
        rig.Rand.Ints.Enqueue(2);
        crew[0].Site.MoveTo(rig.Crowd.NextConstructionCorner(crew[0]));
        rig.Rand.Ints.Enqueue(2);
        crew[1].Site.MoveTo(rig.Crowd.NextConstructionCorner(crew[1]));
        rig.Rand.Ints.Enqueue(2);
        crew[2].Site.MoveTo(rig.Crowd.NextConstructionCorner(crew[2]));
        Assert.Equal([2, 3, 0], crew.Select(a => a.Site.Corner));
        // moving on from a corner never picks it again: from 2, offset 1 finds 3 taken and 0 taken, then 1 free
        rig.Rand.Ints.Enqueue(1);
        Assert.Equal(1, rig.Crowd.NextConstructionCorner(crew[0]));
        Assert.Equal(new Vector3(8 + 8 - 0.72f, 0.5f, 6 - 0.45f), rig.Crowd.ConstructionCorner(site, 3));
        Assert.Equal(new Vector3(8 + 0.72f, 0.5f, 0.45f), rig.Crowd.ConstructionCorner(site, 0));
    }

    [Fact]
    public void ASiteWithNoReachableNeighbourGetsItsBuildersInACornerWithDust()
    {
        var dust = new List<Vector3>();
        using var rig = Rig(1, joined: false, out var site, dust);
        var a = OnSite(rig);
        Assert.Equal(site.id, a.Site.Id);
        Assert.Equal(site.id, a.room);
        Assert.True(a.working);
        Assert.Equal(0, a.Site.Leg);
        var corner = rig.Crowd.ConstructionCorner(site, a.Site.Corner);
        Assert.Equal(corner, a.go!.Position);
        Assert.Equal(corner, a.workAt);
        Assert.Equal(20, a.Site.Seconds);
        Assert.Equal(corner - new Vector3(0, 0.15f, 0), dust[0]);
        // hammering puffs dust ahead of the hammer every 0.6 to 0.9 s
        rig.Frame(60);
        Assert.True(dust.Count >= 2);
        Assert.Equal(a.go.Position + a.facing * 0.55f - new Vector3(0, 0.12f, 0), dust[1]);
    }

    [Fact]
    public void ABuilderWalksInThroughTheNextRoomHammersAndLeavesForHomeOnABreak()
    {
        using var rig = Rig(1, joined: true, out var site);
        var a = OnSite(rig);
        Assert.Equal(site.id, a.Site.Id);
        Assert.Equal(2, a.Site.Leg);
        Assert.Equal(rig.State.modules[0].id, a.Site.ReturnRoom);
        // through the lobby's right door and a step inside the site to the corner
        var door = rig.Crowd.PortPoint(rig.State.modules[0], CatCrowd.PortKind.Door, 1, 0);
        Assert.Equal(door, a.Site.ReturnAt);
        var last = a.Walk.Path.TakeLast(3).ToList();
        Near(door, last[0]);
        Near(new Vector3(8.45f, 0.5f, door.Z), last[1]);
        Near(rig.Crowd.ConstructionCorner(site, a.Site.Corner), last[2]);
        for (int i = 0; i < 60 * 30 && !a.working; i++) rig.Frame();
        Assert.True(a.working);
        Assert.Equal(0, a.Site.Leg);
        Assert.Equal(rig.Crowd.ConstructionCorner(site, a.Site.Corner), a.go!.Position);

        // the site is finished: the builder leaves from inside on a break and goes home by route
        site.buildHoursLeft = 0;
        rig.Frame();
        Assert.Null(a.Site.Id);
        Assert.True(a.Site.OnBreak);
        Assert.Equal(rig.State.modules[0].id, a.Walk.To);
        Assert.False(rig.Crowd.Builds(a));
        // a new site does not call it back before it is home, where the planner ends the break
        site.buildHoursLeft = 2;
        for (int i = 0; i < 60 * 30 && a.Site.OnBreak; i++) rig.Frame();
        Assert.False(a.Site.OnBreak);
        Assert.Equal(rig.State.modules[0].id, a.room);
    }

    [Theory]
    [InlineData(false, 50f, 1f)]
    [InlineData(true, 50f, 20f)]
    [InlineData(true, 8f, 8f)]
    [InlineData(true, 0.5f, 1f)]
    public void HammeringRunsAtTheDemosTimeScaleClampedToTwenty(bool demo, float timeScale, float rate)
    {
        using var rig = Rig(1, joined: false, out var site, [], demo ? ["-tobriscaDemo"] : null);
        rig.Game.Clock = rig.Game.Attach<GameClock>(rig.Host.Scene.Create("Clock"));
        rig.Game.Clock.timeScale = timeScale;
        var a = OnSite(rig);
        Assert.True(a.working);
        Assert.Equal(site.id, a.Site.Id);
        float before = a.Site.Seconds;
        rig.Frame(30);
        Assert.Equal(before - rate * 0.5f, a.Site.Seconds, 3);
    }
}
