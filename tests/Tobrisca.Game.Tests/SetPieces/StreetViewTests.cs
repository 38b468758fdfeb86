/*
 * Runs the street's taxis and its order-board visitor frame by frame against a house state built
 * for the test. StreetRig builds the house, attaches a StreetView and gives it a fake crowd and
 * fake props, so a test decides who hails, rides or refuses. Taxi tests queue a trip with
 * TakePlace and Hail, or with Bring, run frames until the current trip reaches a phase, then read
 * the crowd's log. A trip in phase 3 goes on only when the test calls Done with its cat's id.
 * Visitor tests refresh the board through DemoBoard or the state's boardUpdates and follow the
 * visitor's phase.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>A crowd that answers the taxis as told and logs what they asked.</summary>
internal sealed class FakeStreetCrowd : IStreetCrowd
{
    /// <summary>
    /// The tests fill these sets. Board and Alight take the id out again, so each entry is good for
    /// one boarding or one ride.
    /// </summary>
    public readonly HashSet<string> hailing = [], riding = [], agents = [];
    public readonly List<string> Calls = [];
    /// <summary>
    /// Place of the last Board or Alight that succeeded; a refused call leaves it as it was.
    /// </summary>
    public Vector3 spot;
    /// <summary>
    /// Makes Board fail while Hailing still answers true; Alight does not look at it.
    /// </summary>
    public bool refuse;

    public bool Hailing(string catId) => hailing.Contains(catId);
    public bool Board(string catId, Vector3 at)
    {
        // The refusal is tested first, so a refused cat stays in the hailing set and can board
        // once refuse is cleared.
        if (refuse || !hailing.Remove(catId)) return false;
        spot = at;
        Calls.Add("Board " + catId);
        return true;
    }
    public bool Alight(string catId, Vector3 at)
    {
        // A cat not put into riding gets false and leaves no log line, which the trip without an
        // agent relies on.
        if (!riding.Remove(catId)) return false;
        spot = at;
        Calls.Add("Alight " + catId);
        return true;
    }
    public bool HasAgent(string catId) => agents.Contains(catId);
    public void GiveUp(string catId) => Calls.Add("GiveUp " + catId);
}

/// <summary>A street on a house with a lobby at the corner, its taxis and visitor props fakes with known clip lengths.</summary>
internal sealed class StreetRig : IDisposable
{
    public readonly HouseRig House;
    public readonly StreetView Street;
    public readonly FakeStreetCrowd Crowd = new();
    /// <summary>
    /// Holds the fake props alone; kit props that come from the house are not listed, so a Single
    /// on a name counts the fakes made.
    /// </summary>
    public readonly List<(string name, Node node)> Spawned = [];
    /// <summary>
    /// Read at each spawn, so a test can switch the props off and on again while the street runs.
    /// </summary>
    public bool noProps;

    /// <summary>
    /// State names and lengths in seconds. The tests read the animator's current state by these
    /// names, "Drive" on the taxi and "Idle" on the stool.
    /// </summary>
    public static readonly (string state, float length)[] TaxiClips =
        [("Drive", 1), ("Brake", 1), ("DoorOpen", 0.67f), ("DoorOpened", 1), ("DoorClose", 0.67f), ("Depart", 1)];
    public static readonly (string state, float length)[] StoolClips = [("Appear", 0.4f), ("Idle", 1), ("Vanish", 0.3f)];

    public StreetRig(int lobbyColumn = 0, params string[] explorers) : this(null, lobbyColumn, explorers) { }

    /// <summary>
    /// The setup changes the state before the house is built on it, so the street's first frame
    /// already sees the change: a boardUpdates of 7 set here counts as old news and brings no
    /// visitor.
    /// </summary>
    public StreetRig(Action<GameState>? setup, int lobbyColumn = 0, params string[] explorers)
    {
        var s = Corner(lobbyColumn);
        setup?.Invoke(s);
        foreach (var id in explorers)
        {
            // An explorer needs all three: a cat in the state, an expedition on it and an agent in
            // the crowd. Take one away and its leaving trip is dropped.
            s.cats.Add(new CatInstance { id = id, def = "cat_001", expedition = new ExpeditionState() });
            Crowd.agents.Add(id);
        }
        House = new HouseRig(s);
        House.Game.House = House.View;
        Street = House.Game.Attach<StreetView>(House.Host.Scene.Create("Street"));
        // The fakes go in before the first frame is run, so no frame of the street works without
        // them.
        Street.Crowd = Crowd;
        Street.SpawnProp = Fake;
        Street.Art = CatArt.BuiltIn([1, 2, 3]);
        House.Host.RunFrame();
    }

    public GameState State => House.State;

    /// <summary>
    /// In column 0 the lobby stands at the corner and the street is available; in column 1 it is
    /// not.
    /// </summary>
    public static GameState Corner(int lobbyColumn = 0)
    {
        var s = HouseRig.Empty();
        HouseRig.Add(s, "lobby", lobbyColumn, 0);
        return s;
    }

    private Node? Fake(string name, Node? parent, Vector3 at)
    {
        if (noProps) return null;
        var clips = name switch { "Prop_Taxi" => TaxiClips, "Prop_StepStool" => StoolClips, _ => null };
        // A name without clips is made by the house as in the game, so only the taxi and the stool
        // are faked.
        if (clips is null) return House.View.SpawnKitProp(name, parent, at);
        var n = House.Host.Scene.Create(name);
        n.Position = at;
        var model = n.CreateChild("model");
        // The door sits off the model's origin, so a taxi that stopped with its middle at the
        // waiting cat would fail the stop test.
        if (name == "Prop_Taxi") model.CreateChild("Door_RR").LocalPosition = new Vector3(0.8f, 0.5f, 0.1f);
        var a = model.AddComponent<Animator>();
        // The clips have a length but move nothing; timing and state names are what counts here.
        foreach (var (state, length) in clips) a.AddClip(new AnimationClip(state, length, (_, _) => { }));
        Spawned.Add((name, n));
        return n;
    }

    /// <summary>
    /// A frame is a sixtieth of a second: 60 frames carry a cruising taxi TaxiSpeed further.
    /// </summary>
    public void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++) House.Host.RunFrame();
    }

    /// <summary>Frames until the condition holds (at most the limit); the seconds that took.</summary>
    public float Until(Func<bool> done, int limit = 20000)
    {
        double t0 = House.Host.Scene.Time.Time;
        // The condition is tested before each frame, so one that already holds costs no frame and
        // gives 0 seconds. It is asked once more by the assert below and must therefore have no
        // side effects. The default limit is about 333 seconds.
        for (int i = 0; i < limit && !done(); i++) Frame();
        Assert.True(done(), "the street never got there");
        return (float)(House.Host.Scene.Time.Time - t0);
    }

    public void Dispose() => House.Dispose();
}

/// <summary>The taxis and the order-board visitor of the street in front of the house.</summary>
public class StreetViewTests
{
    [Fact]
    public void TheStreetIsThereWithItsMailboxTaxiAndCornerLobbyAndItsKerbFollowsTheRoad()
    {
        using var rig = new StreetRig();
        Assert.NotNull(rig.House.View.EnvMailbox);
        Assert.True(rig.Street.Available);
        var road = rig.House.View.Road;
        // A road less than 9 deep gives its near edge as the kerb; with no road, or a deeper one,
        // the kerb is at 13.4. A road from z 12 to 20 is 8 deep, so its kerb would be 12.
        float kerb = road is { } r && r.Max.Z - r.Min.Z < 9 ? r.Min.Z : 13.4f;
        Assert.Equal(kerb, rig.Street.Kerb);
        Assert.Equal(kerb - 0.45f, rig.Street.WaitSpot(0).Z, 4);
        Assert.Equal(rig.House.View.GroundY(-6.1f, kerb - 0.45f) + 0.5f, rig.Street.WaitSpot(1).Y, 4);
        using var off = new StreetRig(lobbyColumn: 1);
        Assert.False(off.Street.Available);
    }

    /// <summary>
    /// With a on place 0 and b on 1, a's boarding frees 0. The next cat gets 0 and the one after it
    /// gets 2, since b still holds 1.
    /// </summary>
    [Fact]
    public void LeavingCatsTakeTheLowestFreePlaceAndEachBoardingFreesOne()
    {
        using var rig = new StreetRig(0, "a", "b", "c");
        var st = rig.Street;
        Assert.Equal(0, st.TakePlace()); st.Hail("a");
        Assert.Equal(1, st.TakePlace()); st.Hail("b");
        Assert.Equal(-5.2f, st.WaitSpot(0).X, 4);
        Assert.Equal(-6.1f, st.WaitSpot(1).X, 4);
        // the first taxi stops for the first hailed cat; once it is in, its place is the next cat's
        rig.Crowd.hailing.Add("a");
        rig.Until(() => st.Current is { phase: 3 });
        Assert.Equal(["Board a"], rig.Crowd.Calls);
        st.Done("a");
        Assert.Equal(1, st.Waiting);
        Assert.Equal(0, st.TakePlace()); st.Hail("c");
        Assert.Equal(2, st.TakePlace());
    }

    [Fact]
    public void TheTaxiDrivesInBrakesToAStopWithin1sWaitsForItsCatAndDrivesOff()
    {
        using var rig = new StreetRig(0, "a");
        var st = rig.Street;
        st.TakePlace();
        st.Hail("a");
        rig.Frame();
        // Kept in a local because Current turns null at the end, while the trip's last x and its
        // node are still to be checked.
        var t = st.Current!;
        var w = st.WaitSpot(0);
        // at the stop the door lies 0.55 beyond the waiting place, at its x
        var door = Vector3.Transform(t.doorLocal, t.taxi!.Rotation);
        // The door's offset is turned with the taxi first, so stopX is the waiting place's x less
        // the turned offset.
        Assert.Equal(w.X, t.stopX + door.X, 3);
        Assert.Equal(w.Z + StreetView.DoorAhead, t.taxi.Position.Z + door.Z, 3);
        Assert.Equal((0, StreetView.TaxiSpeed), (t.phase, t.speed));
        // cruising: x grows at 3.8 per second
        float x0 = t.x;
        rig.Frame(60);
        Assert.Equal(x0 + StreetView.TaxiSpeed, t.x, 1);
        Assert.Equal(t.x, t.taxi.Position.X, 4);
        // Counted after the second already driven, up to the start of braking; the next call
        // measures the braking alone.
        float braking = rig.Until(() => t.phase == 1);
        float stopping = rig.Until(() => t.speed == 0);
        Assert.InRange(braking, 8.5f, 10.5f);
        Assert.InRange(stopping, 0.8f, 1.05f);
        // Exactly equal: the taxi ends on its stop, not merely close to it.
        Assert.Equal(t.stopX, t.x);
        // nobody at the kerb yet: the taxi waits with its door shut
        rig.Frame(120);
        Assert.Equal(1, t.phase);
        rig.Crowd.hailing.Add("a");
        rig.Until(() => t.phase == 3);
        Assert.Equal(["Board a"], rig.Crowd.Calls);
        Assert.Equal(st.OnGround(new Vector3(w.X, 0, w.Z)).X, rig.Crowd.spot.X, 3);
        Assert.Equal(w.Z, rig.Crowd.spot.Z, 3);
        // Half a second without Done: the door does not close by itself.
        rig.Frame(30);
        Assert.Equal(3, t.phase);
        st.Done("a");
        // Done acts at once, with no frame between: the trip goes to phase 4 and the waiting place
        // is free.
        Assert.Equal((4, 0), (t.phase, st.Waiting));
        rig.Until(() => t.phase == 5);
        float up = rig.Until(() => t.speed >= StreetView.TaxiSpeed - 0.01f);
        Assert.InRange(up, 0.9f, 1.05f);
        Assert.Equal("Drive", t.anim!.CurrentState);
        rig.Until(() => st.Current is null);
        // A node may be marked for destruction before it is destroyed, so both count as gone.
        Assert.True(t.taxi.IsDestroyed || t.taxi.DestroyPending);
        // The trip ends on the first frame past the run. At 3.8 per second a frame covers about
        // 0.063, hence the 0.1 of room.
        Assert.InRange(t.x, t.stopX + StreetView.LeaveRun, t.stopX + StreetView.LeaveRun + 0.1f);
    }

    [Fact]
    public void ACatBroughtHomeGetsOutAtOnceAndRidesUntilTheDoorCloses()
    {
        using var rig = new StreetRig(0, "a");
        var st = rig.Street;
        rig.Crowd.riding.Add("a");
        st.Bring("a");
        Assert.True(st.Riding("a"));
        rig.Until(() => st.Current is { phase: 3 });
        Assert.Equal(["Alight a"], rig.Crowd.Calls);
        Assert.True(st.Riding("a"));
        rig.Frame(20);
        // Done for a cat that is not in this taxi changes nothing.
        st.Done("b");
        Assert.True(st.Riding("a"));
        st.Done("a");
        Assert.False(st.Riding("a"));
        Assert.Equal(0, st.Waiting);
    }

    /// <summary>
    /// The ghost is in neither the state nor the crowd's sets, so no Alight is logged, and the trip
    /// must still reach its closing phases without anyone calling Done.
    /// </summary>
    [Fact]
    public void ATripHomeForACatWithoutAgentEndsAsIfItGotOut()
    {
        using var rig = new StreetRig(0);
        rig.Street.Bring("ghost");
        rig.Until(() => rig.Street.Current is { phase: >= 4 });
        rig.Until(() => rig.Street.Current is null);
        Assert.Empty(rig.Crowd.Calls);
    }

    [Theory]
    // the cat leaves the state, comes off its expedition, loses its agent
    [InlineData("state")]
    [InlineData("expedition")]
    [InlineData("agent")]
    public void ALeavingTripWhoseCatIsLostIsDroppedSoLaterTripsCome(string how)
    {
        using var rig = new StreetRig(0, "a", "b");
        var st = rig.Street;
        st.TakePlace(); st.Hail("a");
        st.TakePlace(); st.Hail("b");
        // The taxi stands at the kerb waiting for a, who has not hailed, so the loss strikes in
        // the middle of a trip.
        rig.Until(() => st.Current is { phase: 1, speed: 0 });
        var first = st.Current!;
        switch (how)
        {
            case "state": rig.State.cats.RemoveAll(c => c.id == "a"); break;
            case "expedition": rig.State.cats.First(c => c.id == "a").expedition = null; break;
            default: rig.Crowd.agents.Remove("a"); break;
        }
        rig.Crowd.hailing.Add("b");
        // Compared with the first trip's reference, so that trip reaching phase 3 would not pass
        // for b's.
        rig.Until(() => st.Current != first && st.Current is { phase: 3 });
        Assert.Equal(["Board b"], rig.Crowd.Calls);
        // The place left is b's, since Done has not been called for it; a's went with its trip.
        Assert.Equal(1, st.Waiting);
    }

    [Fact]
    public void ATaxiThatWaited60sGivesUpAndTheCatsRidingHomeStillCome()
    {
        using var rig = new StreetRig(0, "a", "b");
        var st = rig.Street;
        st.TakePlace(); st.Hail("a");
        rig.Crowd.riding.Add("b");
        st.Bring("b");
        rig.Until(() => st.Current is { phase: 1, speed: 0 });
        // 59 seconds at the kerb are not enough; the 90 frames below make it 60.5, just past the
        // limit.
        rig.Frame(59 * 60);
        Assert.Empty(rig.Crowd.Calls);
        rig.Frame(90);
        Assert.Equal(["GiveUp a"], rig.Crowd.Calls);
        Assert.Equal(0, st.Waiting);
        rig.Until(() => st.Current is { leaving: false, phase: 3, catId: "b" });
        Assert.Equal(["GiveUp a", "Alight b"], rig.Crowd.Calls);
    }

    [Fact]
    public void WithoutTaxiPropTheTripIsDroppedAndAKerbRefusalKeepsTheDoorOpen()
    {
        using var rig = new StreetRig(0, "a");
        rig.noProps = true;
        rig.Street.Bring("a");
        rig.Frame();
        // One frame both takes the trip from the queue and drops it, so nothing is left to block
        // later trips.
        Assert.Equal((0, (StreetView.Trip?)null), (rig.Street.Queued, rig.Street.Current));
        rig.noProps = false;
        rig.Crowd.refuse = true;
        rig.Crowd.hailing.Add("a");
        rig.Street.TakePlace(); rig.Street.Hail("a");
        rig.Until(() => rig.Street.Current is { phase: 3 });
        // Five seconds of refused boarding: the taxi neither leaves nor gives up in that time.
        rig.Frame(300);
        Assert.Equal(3, rig.Street.Current!.phase);
    }

    // ------------------------------------------------------------------ the order-board visitor

    [Fact]
    public void ABoardRefreshBringsAVisitorThroughItsPhasesAndTheNotesPop()
    {
        using var rig = new StreetRig();
        var st = rig.Street;
        Assert.NotNull(rig.House.View.EnvOrderBoard);
        Assert.Equal(-1, st.DemoVisitorPhase);
        st.DemoBoard();
        // The refresh is noticed in a frame, so the visitor is there only after this one.
        rig.Frame();
        var v = st.CurrentVisitor!;
        Assert.Equal(("Board cat", 0), (v.go!.Name, v.phase));
        // Starts with the phase just checked and grows only on a change, so a phase skipped or run
        // twice would show in the final comparison.
        var phases = new List<int> { 0 };
        bool popped = false;
        for (int i = 0; i < 60 * 120 && st.CurrentVisitor is not null; i++)
        {
            rig.Frame();
            // -1 means no visitor and comes up in the last frame; it is not a phase of the visit.
            if (st.DemoVisitorPhase >= 0 && phases[^1] != st.DemoVisitorPhase) phases.Add(st.DemoVisitorPhase);
            if (st.DemoVisitorPhase == 2 && !popped && rig.House.View.notePops.Count > 0)
            {
                popped = true;
                Assert.True(v.swapped);
                var stool = rig.Spawned.Single(s => s.name == "Prop_StepStool").node;
                Assert.Equal(v.go.Position.Z + StreetView.StoolAhead, stool.Position.Z, 3);
                Assert.Equal("Idle", stool.GetComponentsBelow<Animator>()[0].CurrentState);
                // the builder's hammer in its paw
                Assert.True(v.look!.ToolsShown);
                Assert.Contains(v.look.tools, t => t.Find("Tool_Builder_Hammer") is not null || t.Name == "Tool_Builder_Hammer");
            }
        }
        Assert.Equal([0, 1, 2, 3, 4], phases);
        Assert.True(popped);
        Assert.Null(st.CurrentVisitor);
        // gone from the street, kept hidden for the next visit
        Assert.False(v.go.ActiveInHierarchy);
        Assert.Null(v.look!.Act);
    }

    [Fact]
    public void TheVisitorIsMadeAheadWithItsHammerSoAVisitMakesNoCat()
    {
        using var rig = new StreetRig();
        var st = rig.Street;
        rig.Frame(3);
        var kept = st.Node.Find("Board cat");
        Assert.NotNull(kept);
        Assert.False(kept!.ActiveInHierarchy);
        Assert.Null(st.CurrentVisitor);
        st.DemoBoard();
        // Counts this thread's allocations only, so the frames have to run on the test's own
        // thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Runs through "no visitor yet" and phases 0 and 1, and stops on the first frame of phase
        // 2.
        for (int i = 0; i < 60 * 120 && st.DemoVisitorPhase is -1 or 0 or 1; i++) rig.Frame();
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        var v = st.CurrentVisitor!;
        Assert.Equal(2, v.phase);
        Assert.Same(kept, v.go);
        Assert.True(v.look!.ToolsShown);
        // walking in, setting up the stool and taking the hammer out: a cat look and a fitted tool cost 2.6 MB; what
        // is left is the walk itself and, when this test runs first in its process, caches that fill once
        Assert.True(spent < 1024 * 1024, $"{spent} bytes from the refresh to the hammer");
    }

    [Fact]
    public void FiveRefreshesWhileOneIsBusyBringExactlyOneMoreAfterIt()
    {
        using var rig = new StreetRig();
        var st = rig.Street;
        st.DemoBoard();
        rig.Frame();
        var first = st.CurrentVisitor;
        for (int i = 0; i < 5; i++) st.DemoBoard();
        int visitors = 1;
        StreetView.Visitor? last = first;
        // Runs the full four minutes with no early exit, so a third visitor would be counted too.
        for (int i = 0; i < 60 * 240; i++)
        {
            rig.Frame();
            // Each visit has its own Visitor object even though the cat's node is used again, so
            // the reference tells visits apart.
            if (st.CurrentVisitor is { } v && v != last)
            {
                visitors++;
                last = v;
                // the same cat comes again, walking in from the start of its path
                Assert.Same(first!.go, v.go);
                Assert.True(v.go!.ActiveInHierarchy);
                Assert.Equal(0, v.index);
            }
        }
        Assert.Equal(2, visitors);
        Assert.Null(st.CurrentVisitor);
        // the stool too is the same one, put away between visits
        var stool = Assert.Single(rig.Spawned, s => s.name == "Prop_StepStool").node;
        Assert.False(stool.ActiveInHierarchy);
    }

    [Fact]
    public void RefreshesFromBeforeTheStartOrOfAReplacedHouseBringNobody()
    {
        using var rig = new StreetRig(s => s.boardUpdates = 7);
        rig.Frame(5);
        Assert.Null(rig.Street.CurrentVisitor);
        // a new house with a lower count: its next refresh brings the visitor at once
        var fresh = StreetRig.Corner();
        rig.House.Backend.ReplaceState(fresh);
        rig.Frame(5);
        Assert.Null(rig.Street.CurrentVisitor);
        // The new count is still below the old 7, so a street that kept comparing with the old
        // house would miss it.
        fresh.boardUpdates++;
        rig.Frame();
        Assert.NotNull(rig.Street.CurrentVisitor);
    }
}
