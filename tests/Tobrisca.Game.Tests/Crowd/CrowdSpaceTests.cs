using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game.Tests;

/// <summary>Cats keep out of each other: the watch that measures it, standing cats easing apart, walkers keeping a gap.</summary>
public class CrowdSpaceTests
{
    private static CrowdRig Rig(int cats, Action<GameState, ModuleInstance>? setUp = null, bool view = false)
    {
        var s = CrowdRig.TwoRooms(out _, out var room);
        setUp?.Invoke(s, room);
        for (int i = 0; i < cats; i++) CrowdRig.Cat(s, "c" + (i + 1), room);
        var rig = new CrowdRig(s, view: view);
        rig.Rand.Roll = 0.99f;
        rig.Frame();
        return rig;
    }

    private static CrowdOverlaps.Box Box(float x, float z, float heading, float y = 0.5f, float scale = 1) =>
        new(new Vector2(x, z), new Vector2(MathF.Sin(heading), MathF.Cos(heading)),
            CrowdOverlaps.HalfLength * scale, CrowdOverlaps.HalfWidth * scale, y);

    public static TheoryData<float, float, float, float, float, float> Pairs => new()
    {
        // second cat's x, z, heading (radians) and height against a grown cat at the origin facing +z; the share's bounds
        { 0, 0, 0, 0, 1, 1 },                   // one on the other
        { 0.33f, 0, 0, 0, 0, 0 },               // shoulder to shoulder, as riders stand
        { 0, 0.7f, 0, 0, 0, 0 },                // nose to tail, a body length apart
        { 0, 0.34f, 0, 0, 0.4f, 0.6f },         // half a body into the one ahead
        { 0, 0, MathF.PI / 2, 0, 0.2f, 0.5f },  // crossing at right angles
        { 0, 0, 0, 4, 0, 0 },                   // one above the other, a floor apart
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void TheShareIsThePartOfTheSmallerBodyInsideTheOther(float x, float z, float heading, float dy, float low, float high)
    {
        float share = CrowdOverlaps.Shared(Box(0, 0, 0), Box(x, z, heading, 0.5f + dy));
        Assert.InRange(share, low, high);
        Assert.Equal(share, CrowdOverlaps.Shared(Box(x, z, heading, 0.5f + dy), Box(0, 0, 0)));
    }

    [Fact]
    public void ASpellCountsOnceWhenItOutlastsTheMomentAndACrossingDoesNot()
    {
        using var rig = Rig(3);
        var (a, b, c) = (rig.Agent("c1"), rig.Agent("c2"), rig.Agent("c3"));
        var watch = new CrowdOverlaps();
        void Put(CatCrowd.Agent who, float x) => who.go!.Position = new Vector3(x, 0.5f, 3);
        Put(a, 10); Put(b, 10); Put(c, 14);
        const float dt = 1 / 30f;
        // a crossing: together just under the moment, then apart, then together again as briefly
        for (int k = 0; k < 2; k++)
        {
            for (float t = 0; t < CrowdOverlaps.Moment - 0.2f; t += dt) watch.Step(rig.Crowd.Agents, dt);
            Put(b, 11);
            watch.Step(rig.Crowd.Agents, dt);
            Put(b, 10);
        }
        Assert.Equal(0, watch.Sustained);
        // now they stay together: one spell, however long it lasts
        for (float t = 0; t < 3 * CrowdOverlaps.Moment; t += dt) watch.Step(rig.Crowd.Agents, dt);
        Assert.Equal(1, watch.Sustained);
        Assert.Equal("c1+c2", watch.WorstPair);
        Assert.Equal(1, watch.Worst);
        // a cat in the hand is left out: it passes others on purpose
        rig.Crowd.BeginHold("c3");
        Put(c, 10);
        for (float t = 0; t < 2 * CrowdOverlaps.Moment; t += dt) watch.Step(rig.Crowd.Agents, dt);
        Assert.Equal(1, watch.Sustained);
        Assert.StartsWith("overlap: sustained 1, longest ", watch.Line());
    }

    [Theory]
    // whether the first cat lies on a bed (and so stays put)
    [InlineData(false)]
    [InlineData(true)]
    public void StandingCatsOnOneSpotEaseApartAndACatOnABedStaysPut(bool onBed)
    {
        using var rig = Rig(2, (s, m) => HouseRig.Put(s, m, "cat_bed", 6, 6));
        var (a, b) = (rig.Agent("c1"), rig.Agent("c2"));
        var spot = new Vector3(12, 0.5f, 3);
        foreach (var who in new[] { a, b })
        {
            rig.Crowd.EndAct(who);
            who.Walk.Path.Clear();
            who.Walk.Restart();
            who.go!.Position = spot;
            who.wait = 30;
        }
        if (onBed) a.Acts.Bed(rig.State.modules[1].items[0].id);
        var watch = rig.Crowd.WatchOverlaps();
        rig.Frame(60);
        Assert.Equal(0, CrowdOverlaps.Shared(CrowdOverlaps.Body(a), CrowdOverlaps.Body(b)));
        Assert.Equal(0, watch.Sustained);
        if (onBed) Assert.Equal(spot, a.go!.Position);
        // no one was pushed out of the room or up off the floor
        foreach (var who in new[] { a, b })
        {
            Assert.InRange(who.go!.Position.X, 8, 16);
            Assert.Equal(0.5f, who.go.Position.Y, 3);
        }
    }

    [Fact]
    public void TwoCatsSentAlongOneRouteWalkItOneBehindTheOther()
    {
        using var rig = Rig(2);
        var (a, b) = (rig.Agent("c1"), rig.Agent("c2"));
        foreach (var who in new[] { a, b })
        {
            rig.Crowd.EndAct(who);
            who.go!.Position = new Vector3(9, 0.5f, 3);
            who.Walk.Path.Clear();
            who.Walk.Path.Add(new Vector3(12, 0.5f, 3));
            who.Walk.Path.Add(new Vector3(15, 0.5f, 3.5f));
            who.Walk.Restart();
            who.wait = 0;
        }
        var watch = rig.Crowd.WatchOverlaps();
        int aIn = -1, bIn = -1;
        for (int i = 0; i < 900 && (aIn < 0 || bIn < 0); i++)
        {
            rig.Frame();
            if (aIn < 0 && a.Walk.Index >= 2) aIn = i;
            if (bIn < 0 && b.Walk.Index >= 2) bIn = i;
        }
        // both got there, one after the other, without walking inside each other on the way
        Assert.True(aIn >= 0 && bIn >= 0, $"arrived at frames {aIn} and {bIn}");
        Assert.NotEqual(aIn, bIn);
        Assert.Equal(0, watch.Sustained);
        Assert.True(watch.Longest < CrowdOverlaps.Moment, watch.Line());
    }

    [Fact]
    public void CatsAtOneStationStandSideBySide()
    {
        using var rig = Rig(0, (s, m) =>
        {
            var desk = HouseRig.Put(s, m, "worker_desk", 6, 2);
            for (int i = 1; i <= 3; i++) CrowdRig.Cat(s, "w" + i, m, desk.id);
        }, view: true);
        var agents = new[] { rig.Agent("w1"), rig.Agent("w2"), rig.Agent("w3") };
        foreach (var w in agents) rig.Crowd.BeginWork(w);
        var spots = agents.Select(w => w.workAt).ToList();
        Assert.All(spots, p => Assert.NotNull(p));
        for (int i = 0; i < spots.Count; i++)
            for (int j = i + 1; j < spots.Count; j++)
                Assert.True(Vector3.Distance(spots[i]!.Value, spots[j]!.Value) >= CatCrowd.StationSpacing - 1e-4f);
    }
}

/// <summary>What a cat does when it gets into bed, is petted or is stared at by a set piece.</summary>
public class CrowdMomentTests
{
    private static CrowdRig Rig(out ModuleInstance room)
    {
        var s = CrowdRig.TwoRooms(out _, out room);
        HouseRig.Put(s, room, "cat_bed", 6, 6);
        CrowdRig.Cat(s, "c1", room);
        var rig = new CrowdRig(s);
        rig.Rand.Roll = 0.99f;
        rig.Frame();
        return rig;
    }

    [Fact]
    public void GettingIntoBedPlaysTheClimbOnceAndLeavesTheCatOnTheBed()
    {
        using var rig = Rig(out var room);
        var a = rig.Agent("c1");
        var bed = room.items[0];
        rig.Crowd.EndAct(a);
        var before = a.go!.Position;
        a.Errand.ToBed(bed.id);
        rig.Crowd.ClimbOnBed(a);
        Assert.Equal(("ClimbBed", true), (a.act, a.actOnce));
        Assert.Equal(bed.id, a.Acts.OnBed);
        Assert.True(a.go.Position.Y > before.Y, "raised onto the mattress");
        // the bed is taken for others now, and getting up puts the cat back where it stood
        Assert.True(rig.Crowd.BedBusy(bed.id!, "c2"));
        rig.Crowd.EndAct(a);
        Assert.Equal(before, a.go.Position);
        Assert.Null(a.Acts.OnBed);
    }

    [Fact]
    public void ASecondCatAtAnOccupiedBoxWaitsItsTurnBesideIt()
    {
        var s = CrowdRig.TwoRooms(out _, out var room);
        var box = HouseRig.Put(s, room, "litter_box", 6, 6);
        CrowdRig.Cat(s, "c1", room);
        CrowdRig.Cat(s, "c2", room);
        using var rig = new CrowdRig(s);
        rig.Frame();
        var (a, b) = (rig.Agent("c1"), rig.Agent("c2"));
        foreach (var who in new[] { a, b })
        {
            rig.Crowd.EndAct(who);
            who.room = room.id;
            who.Errand.ToPotty(box.id);
        }
        rig.Crowd.SitOnPotty(a);
        var seat = a.go!.Position;
        rig.Crowd.SitOnPotty(b);
        Assert.Equal("Poop", a.act);
        Assert.Null(b.act);
        Assert.True(b.Asked.Potty && b.Asked.PottyBox == box.id, "asks for the box again");
        Assert.True(new Vector2(b.go!.Position.X - seat.X, b.go.Position.Z - seat.Z).Length() > 0.3f, "not on the box");
        // once the first is done the box is free
        rig.Crowd.EndAct(a);
        b.Errand.ToPotty(box.id);
        rig.Crowd.SitOnPotty(b);
        Assert.Equal("Poop", b.act);
    }

    [Theory]
    // the act the cat was playing when the set piece stared at it
    [InlineData("Eat")]
    [InlineData("Drink")]
    [InlineData("Complain")]
    public void AStareEndsTheRunningAct(string act)
    {
        using var rig = Rig(out _);
        var a = rig.Agent("c1");
        a.act = act;
        a.wait = 3;
        rig.Crowd.Stare("c1", 2);
        Assert.Null(a.act);
        Assert.Equal(2, a.Gaze.Seconds);
        rig.Frame(10);
        Assert.Null(a.act);
    }

    [Fact]
    public void APettedCatPurrsAtTheCameraAndShowsItAtOnce()
    {
        using var rig = Rig(out _);
        var a = rig.Agent("c1");
        rig.Crowd.Purr("c1");
        Assert.Equal(2, a.Gaze.Purr);
        Assert.Equal("petted", a.Mood.Bubble);
        // a staged cat purrs but keeps its bubble off, as the talk pass would
        rig.Crowd.Stage("c1", new Vector3(12, 0.5f, 3));
        a.Mood.Says(null);
        rig.Crowd.Purr("c1");
        Assert.Null(a.Mood.Bubble);
    }
}
