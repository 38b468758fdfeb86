/*
 * Drives one cat through a whole expedition trip, out through the lobby door and back, and checks
 * the stage number its outing holds at each point. Send and Return edit the cat's expedition in
 * the state and then call StateChanged; after that the tests run frames and read the same agent.
 * With a FakeStreet the cat goes on to a kerb spot and a taxi, and the tests play the taxi by
 * calling Board, Alight or GiveUp. Without one it leaves or appears at the front door. The stages
 * are not in numeric order: 4 is the last one before the agent is removed, even after 11.
 */
using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game.Tests;

/// <summary>A street that answers at once: straight walks, numbered kerb spots, and a log of what the crowd asked.</summary>
internal sealed class FakeStreet : IStreetView
{
    public bool Available { get; set; } = true;
    public int places;
    public readonly List<string> Calls = [];

    /// <summary>
    /// Hands out 0, 1, 2 and so on, so the counter also tells how many times a spot was asked for.
    /// A walk that is planned again must not raise it.
    /// </summary>
    public int TakePlace() => places++;
    /// <summary>
    /// Two points: straight out to x -0.8 at the cat's own depth, then the kerb spot. Having two
    /// lets a test catch the cat partway, once its walk index is above 0.
    /// </summary>
    public IReadOnlyList<Vector3> PathToStop(Vector3 from, int spot) => [new(-0.8f, 0.5f, from.Z), Stop(spot)];
    public IReadOnlyList<Vector3> PathToDoor(Vector3 from, Vector3 door) => [new(-0.8f, 0.5f, door.Z), door];
    /// <summary>
    /// Spots run away from the house in steps of 0.9: spot 0 is at x -5.2, spot 1 at x -6.1.
    /// </summary>
    public static Vector3 Stop(int spot) => new(-5.2f - 0.9f * spot, 0.5f, 5.5f);
    public void Hail(string catId) => Calls.Add("Hail " + catId);
    public void Bring(string catId) => Calls.Add("Bring " + catId);
    public void Done(string catId) => Calls.Add("Done " + catId);
}

/// <summary>Cats leaving on an expedition and coming back, with and without the street.</summary>
public class CrowdStreetTests
{
    private static readonly Vector3 TaxiDoor = new(-6, 0.5f, 6.2f);

    /// <summary>
    /// With away set, the cat is on its expedition before the first frame, so it gets no agent and
    /// a comes out null in spite of the "!". The street is set before that frame too.
    /// </summary>
    private static CrowdRig Rig(out CatCrowd.Agent a, bool street, bool inLobby = false, bool away = false)
    {
        var s = CrowdRig.TwoRooms(out var lobby, out var room);
        var c = CrowdRig.Cat(s, "c1", inLobby ? lobby : room);
        if (away) c.expedition = new ExpeditionState();
        var rig = new CrowdRig(s);
        if (street) rig.Crowd.Street = new FakeStreet();
        rig.Frame();
        a = rig.Crowd.Get("c1")!;
        return rig;
    }

    /// <summary>
    /// Only for a rig made with a street; without one this gives null and the next member access
    /// throws.
    /// </summary>
    private static FakeStreet Street(CrowdRig rig) => (FakeStreet)rig.Crowd.Street!;

    private static void Send(CrowdRig rig)
    {
        rig.State.cats[0].expedition = new ExpeditionState();
        rig.Crowd.StateChanged();
    }

    private static void Return(CrowdRig rig)
    {
        rig.State.cats[0].expedition = null;
        rig.Crowd.StateChanged();
    }

    // frames until the stage is reached (the taxi answering a hail), noting each stage seen
    private static List<int> Until(CrowdRig rig, Func<bool> done, int frames = 6000)
    {
        // Holds changes of stage only, so a stage lasting hundreds of frames appears once. The
        // frame limit ends a trip that gets stuck, and the caller's assertion then shows how far
        // it came.
        var seen = new List<int>();
        for (int i = 0; i < frames && !done(); i++)
        {
            rig.Frame();
            var a = rig.Crowd.Get("c1");
            if (a is null) break;
            if (seen.Count == 0 || seen[^1] != a.Outing.Stage) seen.Add(a.Outing.Stage);
            // Boarding comes after the stage is noted; the other way round, 6 would already be 7
            // and missing from the list.
            if (a.Outing.Stage == 6) rig.Crowd.Board("c1", TaxiDoor);
        }
        return seen;
    }

    [Theory]
    [InlineData(true, true, new[] { 1, 2, 3, 5, 6, 7, 11, 4 })]
    [InlineData(true, false, new[] { 2, 3, 5, 6, 7, 11, 4 })]
    [InlineData(false, true, new[] { 1, 2, 3, 4 })]
    [InlineData(false, false, new[] { 2, 3, 4 })]
    public void ALeavingCatPacksWalksOutAndIsGoneInStageOrder(bool street, bool working, int[] stages)
    {
        using var rig = Rig(out var a, street);
        a.working = working;
        Send(rig);
        rig.Frame();
        Assert.Equal(working ? (1, "Explorer_Pack", true) : (2, null, false), (a.Outing.Stage, a.act, a.actOnce));
        // The first frame may already have used 1/60 s of the wait, so a 3 s pack can read about
        // 2.98.
        Assert.InRange(a.wait, working ? 2.9f : 0.1f, working ? 3f : 0.2f);
        Assert.False(a.working);
        var seen = new List<int> { a.Outing.Stage };
        // The first stage was noted before Until ran, and Until notes it again if it still holds;
        // the check against the last entry drops that repeat.
        foreach (int s in Until(rig, () => rig.Crowd.Get("c1") is null)) if (seen[^1] != s) seen.Add(s);
        Assert.Equal(stages, seen);
        Assert.Null(rig.Crowd.Get("c1"));
        Assert.Contains("c1", rig.Crowd.away);
        if (street) Assert.Equal(["Hail c1", "Done c1"], Street(rig).Calls);
    }

    [Fact]
    public void AtTheKerbTheCatHailsForAsLongAsTheTaxiTakes()
    {
        using var rig = Rig(out var a, true);
        Send(rig);
        for (int i = 0; i < 6000 && a.Outing.Stage != 6; i++) rig.Frame();
        Assert.Equal((6, "HailTaxi", false, true), (a.Outing.Stage, a.act, a.actOnce, a.Outing.Outdoors));
        Assert.Equal(FakeStreet.Stop(0).X, a.go!.Position.X, 3);
        // 3000 frames at 1/60 s are 50 seconds with no taxi, and the cat must still be hailing.
        rig.Frame(3000);
        Assert.Equal(6, a.Outing.Stage);
        Assert.True(rig.Crowd.Hailing("c1"));
        // a street that gives up on the taxi lets the cat go as without a street; a cat at home is left alone
        rig.Crowd.GiveUp("c1");
        Assert.Equal(4, a.Outing.Stage);
        rig.Frame(2);
        Assert.Null(rig.Crowd.Get("c1"));
        Assert.False(rig.Crowd.HasAgent("c1"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AReturningCatComesByTaxiOrStandsAtTheFrontDoor(bool street)
    {
        using var rig = Rig(out var gone, street, away: true);
        Assert.Null(gone);
        Return(rig);
        rig.Frame();
        var a = rig.Agent("c1");
        var lobby = rig.State.modules[0];
        if (!street)
        {
            Assert.Equal((0, lobby.id), (a.Outing.Stage, a.room));
            // on the front door square (the walk keeps it a step off the wall)
            Assert.InRange(a.go!.Position.X, 0.2f, 0.5f);
            Assert.Equal(3.25f, a.go.Position.Z, 3);
            return;
        }
        Assert.Equal((8, true), (a.Outing.Stage, a.Outing.Outdoors));
        // The cat exists as soon as it returns but stays hidden until the taxi lets it out through
        // Alight.
        Assert.False(a.go!.ActiveSelf);
        Assert.Equal(["Bring c1"], Street(rig).Calls);
        Assert.True(rig.Crowd.Alight("c1", new Vector3(-6, 0.5f, 5)));
        Assert.Equal((9, "TaxiOut", true), (a.Outing.Stage, a.act, a.actOnce));
        Assert.Equal(-Vector3.UnitZ, a.facing);
        var seen = Until(rig, () => a.Outing.Stage == 0);
        Assert.Equal([9, 10, 0], seen);
        Assert.Equal(["Bring c1", "Done c1"], Street(rig).Calls);
        Assert.Equal((lobby.id, false), (a.room, a.Outing.Outdoors));
        Assert.InRange(a.go.Position.X, 0.2f, 0.5f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(11)]
    public void BoardAndAlightAreForTheKerbAndTheArrivingTaxiOnly(int stage)
    {
        using var rig = Rig(out var a, true);
        a.Outing.Go(stage);
        a.Walk.Path.Clear();
        var at = a.go!.Position;
        Assert.Equal(stage == 8, rig.Crowd.Alight("c1", new Vector3(-6, 0.5f, 5)));
        if (stage != 8) Assert.Equal((stage, at), (a.Outing.Stage, a.go.Position));
        // A successful Alight has moved stage 8 on to 9, so the stage is set again before Board is
        // tried from it.
        a.Outing.Go(stage);
        Assert.Equal(stage == 6, rig.Crowd.Board("c1", TaxiDoor));
        Assert.Equal(stage == 6 ? 7 : stage, a.Outing.Stage);
        Assert.Equal(stage == 6 ? [TaxiDoor] : [], a.Walk.Path);
        Assert.False(rig.Crowd.Board("nobody", TaxiDoor));
    }

    [Fact]
    public void ACatWhoseFrontDoorCannotBeReachedVanishesWhereItStands()
    {
        using var rig = Rig(out var a, true, inLobby: true);
        var lobby = rig.State.modules[0];
        var g = DecorLogic.Grid(rig.Rules, lobby);
        var wall = new bool[g.W, g.D];
        // Blocks column 1 over the full depth, which cuts the door's column 0 off from the cat at
        // column 8. The grid goes into the crowd's cache, where it stands in for the one worked
        // out from the furniture.
        for (int y = 0; y < g.D; y++) wall[1, y] = true;
        rig.Crowd.blockedCache[lobby.id!] = wall;
        a.go!.Position = rig.Crowd.SquareCenter(lobby, 8, 6) + new Vector3(0, 0.5f, 0);
        a.Walk.Path.Clear();
        a.Walk.DropTrip();
        a.wait = 0;
        var at = a.go.Position;
        Send(rig);
        var seen = Until(rig, () => rig.Crowd.Get("c1") is { Outing.Stage: 4 } || rig.Crowd.Get("c1") is null, 200);
        Assert.Equal([2, 4], seen);
        Assert.Equal(at, a.go.Position);
        Assert.Empty(Street(rig).Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACatAlreadyOnTheFrontDoorSquareIsThereAtOnce(bool street)
    {
        using var rig = Rig(out var a, street, inLobby: true);
        a.go!.Position = new Vector3(0.25f, 0.5f, 3.25f);
        a.Walk.Path.Clear();
        a.Walk.DropTrip();
        Send(rig);
        rig.Frame();
        // packing is skipped for an idle cat: its 0.2 s, then the next plan takes it through the door
        for (int i = 0; i < 30 && a.Outing.Stage == 2; i++) rig.Frame();
        // The loop stops at the first stage after 2, so this also proves that stage 3, the indoor
        // walk to the door, is skipped.
        Assert.Equal(street ? 5 : 4, a.Outing.Stage);
    }

    // ------------------------------------------------------------------ a trip that loses its way

    [Theory]
    [InlineData("rebuild", 5)]
    [InlineData("pick-up", 5)]
    [InlineData("rebuild", 3)]
    [InlineData("cleared", 5)]
    [InlineData("cleared", 7)]
    [InlineData("cleared", 3)]
    public void AStreetTripThatLosesItsPathCarriesOnFromWhereTheCatIs(string cause, int stage)
    {
        using var rig = Rig(out var a, true);
        Send(rig);
        // Waits until the first point is passed, so the path is lost midway. Stage 7 is exempt
        // because its path is the taxi door alone.
        for (int i = 0; i < 6000 && !(a.Outing.Stage == stage && (a.Walk.Index > 0 || stage == 7)); i++)
        {
            rig.Frame();
            if (a.Outing.Stage == 6) rig.Crowd.Board("c1", TaxiDoor);
        }
        Assert.Equal(stage, a.Outing.Stage);
        var at = a.go!.Position;
        // Taken before the path is lost, since the clearing below would leave nothing to compare
        // with.
        var end = a.Walk.Path[^1];
        switch (cause)
        {
            case "rebuild": rig.Crowd.StructureRebuilt(); break;
            case "pick-up": rig.Crowd.BeginHold("c1"); break;
            case "cleared": a.Walk.Path.Clear(); a.Walk.Restart(); a.wait = 0; break;
        }
        // A pick-up must have no effect on a cat on its way along the street: it is neither held
        // nor thrown.
        Assert.False(a.Hand.Held || a.Hand.Flying);
        if (stage >= 5) Assert.Equal(at, a.go.Position);
        Assert.True(a.Outing.Outdoors == stage >= 5);
        // it gets where that walk was going after all: the same kerb spot, the same taxi door
        int next = stage switch { 3 => 5, 5 => 6, _ => 11 };
        for (int i = 0; i < 3000 && a.Outing.Stage != next; i++) rig.Frame();
        Assert.Equal(next, a.Outing.Stage);
        if (stage >= 5) Assert.Equal(end.X, a.go.Position.X, 3);
        // One spot for the whole trip: the new plan went back to the spot already taken.
        Assert.Equal(1, Street(rig).places);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(4)]
    public void ACatCalledBackOnItsWayOutStartsAfreshIndoors(int stage)
    {
        using var rig = Rig(out var a, true);
        Send(rig);
        for (int i = 0; i < 6000 && a.Outing.Stage != stage; i++)
        {
            rig.Frame();
            // A test of stage 6 has to leave the cat at the kerb; the later stage 4 is reached
            // only by boarding.
            if (a.Outing.Stage == 6 && stage != 6) rig.Crowd.Board("c1", TaxiDoor);
        }
        Assert.Equal(stage, a.Outing.Stage);
        Return(rig);
        rig.Frame();
        var back = rig.Agent("c1");
        Assert.Same(a, back);
        Assert.Equal((0, false), (a.Outing.Stage, a.Outing.Outdoors));
        Assert.True(a.go!.ActiveSelf);
        // From stage 4 on the cat is put back at the lobby's front door; at stage 2 it is still
        // indoors, so its place is not checked.
        if (stage >= 4)
        {
            Assert.Equal(rig.State.modules[0].id, a.room);
            Assert.InRange(a.go.Position.X, 0.2f, 0.5f);
        }
        Assert.DoesNotContain("Bring c1", Street(rig).Calls);
    }
}
