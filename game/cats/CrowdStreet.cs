using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The street scene as the crowd sees it: waiting spots at the kerb, the walks there and back, the taxis.</summary>
public interface IStreetView
{
    /// <summary>The street can be played: the house, its street and the taxi are there and the lobby is at column 0, level 0.</summary>
    bool Available { get; }
    /// <summary>Reserves the next waiting spot at the kerb and returns its number.</summary>
    int TakePlace();
    /// <summary>The walk from a point out of the front door to the waiting spot of that number.</summary>
    IReadOnlyList<Vector3> PathToStop(Vector3 from, int spot);
    /// <summary>The walk from a point at the kerb back to the door point.</summary>
    IReadOnlyList<Vector3> PathToDoor(Vector3 from, Vector3 door);
    /// <summary>Queues a taxi that takes the cat away once it hails at the kerb.</summary>
    void Hail(string catId);
    /// <summary>Queues a taxi that brings the cat home.</summary>
    void Bring(string catId);
    /// <summary>The cat got in or out: the taxi closes its door and drives on.</summary>
    void Done(string catId);
}

// A cat sent on an expedition leaves visibly: it packs when it was working, walks to the lobby and out of the
// front door, along the street to the kerb, hails a taxi and is gone; coming back it gets out of a taxi and walks in.
// Without the street it simply vanishes at the front door and turns up there again.
public sealed partial class CatCrowd : IStreetCrowd
{
    /// <summary>
    /// An agent's street trip by its stage: 0 none, 1 packing, 2 to the lobby, 3 to the front door, 4 gone, 5 to the
    /// kerb, 6 hailing, 7 to the taxi door, 8 in an arriving taxi, 9 getting out, 10 walking in, 11 getting in.
    /// </summary>
    public sealed class AgentOuting
    {
        private int stage;
        private bool outdoors;
        private int kerbSpot;
        private Vector3 taxiDoor;

        public int Stage => stage;
        /// <summary>Out of the house, on the street or in a taxi.</summary>
        public bool Outdoors => outdoors;
        /// <summary>The kerb spot a leaving cat walks to.</summary>
        public int KerbSpot => kerbSpot;
        /// <summary>The taxi door the cat was called to.</summary>
        public Vector3 TaxiDoor => taxiDoor;

        public void Go(int next) => stage = next;

        public void Outside(int next)
        {
            stage = next;
            outdoors = true;
        }

        public void ToKerb(int spot)
        {
            Outside(5);
            kerbSpot = spot;
        }

        public void CalledTo(Vector3 door)
        {
            stage = 7;
            taxiDoor = door;
        }

        /// <summary>Home again, or never left.</summary>
        public void Home()
        {
            stage = 0;
            outdoors = false;
        }
    }

    public const float PackSeconds = 3;

    /// <summary>The street scene, when there is one.</summary>
    public IStreetView? Street { get; set; }

    private bool StreetOn => Street is { Available: true };

    // ------------------------------------------------------------------ from the sync

    // an expedition keeps the agent while it walks out; false when it should go now (gone, hidden or no lobby)
    private bool KeepLeaving(CatInstance c)
    {
        if (c.id is null || !agents.TryGetValue(c.id, out var a) || a.go is not { IsDestroyed: false } go) return false;
        if (a.Outing.Stage == 4 || Navigation.Lobby(S) is null) return false;
        if (a.Outing.Stage == 0)
        {
            if (!go.ActiveSelf) return false;
            StartLeaving(a);
        }
        a.data = c;
        return true;
    }

    // back from an expedition: a fresh agent comes by taxi or stands at the door; one still on its way out turns back
    private void Returned(Agent a, bool fresh)
    {
        if (fresh)
        {
            if (!FromStreet(a)) ArriveAtDoor(a);
            return;
        }
        if (a.Outing.Stage == 0 && !a.Outing.Outdoors) return;
        bool outside = a.Outing.Outdoors || a.Outing.Stage >= 4;
        if (a.id is not null && a.Outing.Stage >= 5) Street?.Done(a.id);
        EndAct(a);
        ClearPath(a);
        a.Outing.Home();
        a.Walk.DropTrip();
        a.wait = 0;
        if (outside) ArriveAtDoor(a);
    }

    /// <summary>The cat sets off: a working cat packs its things first, an idle one starts for the lobby at once.</summary>
    public void StartLeaving(Agent a)
    {
        bool wasWorking = a.working;
        EndAct(a);
        LeaveLift(a);
        a.working = false;
        a.Errand.Interrupted();
        ClearPath(a);
        if (wasWorking)
        {
            a.Outing.Go(1);
            a.act = "Explorer_Pack";
            a.actOnce = true;
            a.wait = PackSeconds;
        }
        else
        {
            a.Outing.Go(2);
            a.wait = 0.2f;
        }
    }

    /// <summary>A cat back by taxi: hidden inside it until the street lets it out.</summary>
    public bool FromStreet(Agent a)
    {
        if (!StreetOn || a.id is null) return false;
        a.Outing.Outside(8);
        a.wait = 9999;
        Street!.Bring(a.id);
        return true;
    }

    /// <summary>The cat turns up at the lobby's front door, facing into the house.</summary>
    public void ArriveAtDoor(Agent a)
    {
        if (Navigation.Lobby(S) is not { } lobby) return;
        if (a.go is not null) a.go.Position = DoorPoint(lobby);
        a.room = lobby.id;
        a.facing = Vector3.UnitX;
        a.wait = 0.4f;
    }

    // ------------------------------------------------------------------ the planner's part

    /// <summary>The next step of a street trip, once the cat's wait and path are done.</summary>
    private void Leave(Agent a)
    {
        switch (a.Outing.Stage)
        {
            case 9:
                WalkHome(a);
                return;
            case 11:
                Gone(a);
                if (a.id is not null) Street?.Done(a.id);
                return;
            // a walk to the front door that lost its path (a rebuild) is planned again from where the cat is
            case 1 or 2 or 3:
                a.Outing.Go(2);
                ToLobbyDoor(a);
                return;
            case 4:
                Gone(a);
                return;
            // a street walk that lost its path takes the same one again: the same kerb spot, the same taxi door
            case 5 when a.Walk.Path.Count == 0:
                if (!StreetOn) { Gone(a); return; }
                a.Walk.Path.AddRange(Street!.PathToStop(Pos(a), a.Outing.KerbSpot));
                a.Walk.Restart();
                if (a.Walk.Path.Count == 0) HailTaxi(a);
                return;
            case 7 when a.Walk.Path.Count == 0:
                a.Walk.Path.Add(a.Outing.TaxiDoor);
                a.Walk.Restart();
                return;
            case 10 when a.Walk.Path.Count == 0:
                WalkHome(a);
                return;
            default:
                a.wait = 0.5f;
                return;
        }
    }

    private static Vector3 Pos(Agent a) => a.go?.Position ?? Vector3.Zero;

    // stage 2: to the lobby by trip, then across it to the front door square
    private void ToLobbyDoor(Agent a)
    {
        if (Navigation.Lobby(S) is not { } lobby)
        {
            Gone(a);
            return;
        }
        if (a.room != lobby.id && Travel(a, lobby.id)) return;
        a.room = lobby.id;
        a.Walk.DropTrip();
        a.Outing.Go(3);
        var (gx, gy) = FrontDoor(lobby);
        SquareOf(lobby, Pos(a), out int sx, out int sy);
        if (!FindPath(Blocked(lobby), DecorLogic.Grid(R, lobby), sx, sy, gx, gy, lobby, a.Walk.Path))
        {
            Gone(a);
            return;
        }
        a.Walk.Restart();
        // already standing on the door square: there at once
        if (a.Walk.Path.Count == 0) AtFrontDoor(a);
    }

    private (int gx, int gy) FrontDoor(ModuleInstance lobby)
    {
        if (House is { } house) return house.FrontDoorSquare(lobby);
        var g = DecorLogic.Grid(R, lobby);
        return (0, Math.Clamp((int)MathF.Floor(Plot.cellDepth * 0.5f / Plot.gridSquare), 0, Math.Max(0, g.D - 1)));
    }

    private Vector3 DoorPoint(ModuleInstance lobby)
    {
        var (gx, gy) = FrontDoor(lobby);
        return SquareCenter(lobby, gx, gy) + new Vector3(0, 0.5f, 0);
    }

    // ------------------------------------------------------------------ path ends

    /// <summary>The end of a walk of a street trip; false for a cat not at one of those stages.</summary>
    private bool StreetArrived(Agent a)
    {
        switch (a.Outing.Stage)
        {
            case 3: AtFrontDoor(a); return true;
            case 5: HailTaxi(a); return true;
            case 7: GetIntoTaxi(a); return true;
            case 10: HomeFromStreet(a); return true;
            default: return false;
        }
    }

    private void AtFrontDoor(Agent a)
    {
        if (!ToStreet(a)) Gone(a);
    }

    /// <summary>Out of the front door onto the street, toward a waiting spot at the kerb; false without a street.</summary>
    public bool ToStreet(Agent a)
    {
        if (!StreetOn || a.id is null) return false;
        a.Outing.ToKerb(Street!.TakePlace());
        ClearPath(a);
        a.Walk.Path.AddRange(Street.PathToStop(Pos(a), a.Outing.KerbSpot));
        Street.Hail(a.id);
        return true;
    }

    /// <summary>At the kerb: the cat waves for a taxi for as long as it takes.</summary>
    public void HailTaxi(Agent a)
    {
        a.Outing.Go(6);
        a.act = "HailTaxi";
        a.actOnce = false;
        a.facing = Vector3.UnitZ;
        a.wait = 9999;
    }

    /// <summary>At the taxi's door: in it goes.</summary>
    public void GetIntoTaxi(Agent a)
    {
        a.Outing.Go(11);
        a.act = "TaxiIn";
        a.actOnce = true;
        a.facing = Vector3.UnitZ;
        a.wait = MathF.Max(ActLength("TaxiIn"), 1.6f) + 0.05f;
    }

    /// <summary>Gone: hidden until the sync drops the agent of a cat on an expedition.</summary>
    public void Gone(Agent a)
    {
        a.Outing.Go(4);
        ClearPath(a);
        if (a.go is { IsDestroyed: false } go) go.ActiveSelf = false;
        dirty = true;
    }

    /// <summary>Out of the taxi: the street is told and the cat walks to the front door.</summary>
    public void WalkHome(Agent a)
    {
        if (a.id is not null) Street?.Done(a.id);
        var lobby = Navigation.Lobby(S);
        if (lobby is null || !StreetOn)
        {
            a.Outing.Home();
            ArriveAtDoor(a);
            return;
        }
        a.Outing.Go(10);
        ClearPath(a);
        a.Walk.Path.AddRange(Street!.PathToDoor(Pos(a), DoorPoint(lobby)));
    }

    /// <summary>In through the front door: home again.</summary>
    public void HomeFromStreet(Agent a)
    {
        a.Outing.Home();
        if (Navigation.Lobby(S) is { } lobby) a.room = lobby.id;
        a.facing = Vector3.UnitX;
        a.wait = 0.4f;
    }

    // ------------------------------------------------------------------ called by the street

    /// <summary>The cat waits at the kerb for its taxi.</summary>
    public bool Hailing(string catId) => Get(catId) is { Outing.Stage: 6 };

    /// <summary>The taxi is there: the cat at the kerb walks to its door; refused for any other cat.</summary>
    public bool Board(string catId, Vector3 door)
    {
        if (Get(catId) is not { Outing.Stage: 6 } a) return false;
        EndAct(a);
        a.wait = 0;
        a.Outing.CalledTo(door);
        ClearPath(a);
        a.Walk.Path.Add(door);
        return true;
    }

    public bool HasAgent(string catId) => Get(catId) is not null;

    /// <summary>No taxi is coming: a cat still on its way to the kerb or waiting there goes as it would without a street.</summary>
    public void GiveUp(string catId)
    {
        if (Get(catId) is { Outing.Stage: 5 or 6 } a) Gone(a);
    }

    /// <summary>The cat brought home gets out beside the taxi; refused for a cat not in an arriving taxi.</summary>
    public bool Alight(string catId, Vector3 spot)
    {
        if (Get(catId) is not { Outing.Stage: 8 } a) return false;
        a.Outing.Go(9);
        ClearPath(a);
        if (a.go is not null)
        {
            a.go.Position = spot;
            a.go.Rotation = LookRotation(-Vector3.UnitZ);
        }
        a.facing = -Vector3.UnitZ;
        a.act = "TaxiOut";
        a.actOnce = true;
        a.wait = MathF.Max(ActLength("TaxiOut"), 1.6f) + 0.05f;
        return true;
    }
}
