using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game;

// Trips between rooms: the rules' room route turned into one walk of world points — floor paths through ordinary
// rooms, fixed points up and down the stairs, the waiting and cabin points of a lift shaft with a planned ride, and
// an instant jump through a portal — and the re-anchoring of a cat whose trip broke off.
public sealed partial class CatCrowd
{
    /// <summary>An agent's walk: its path and how far along it is, and for a trip the target room and the rooms it enters.</summary>
    public sealed class AgentWalk
    {
        // room to hold a trip across a few rooms and a staircase, so trips do not grow it while the cats walk
        private readonly List<Vector3> path = new(96);
        private int index;
        // path indices reached by an instant jump instead of walking
        private readonly HashSet<int> jumps = [];
        // the rooms a trip enters, each with the index of its first path point
        private readonly List<(int at, string room)> entries = new(8);
        private string? to;
        // the path point the doors were last checked for
        private Vector3 doorCheckedAt = new(float.NaN, 0, 0);

        /// <summary>The points to walk, filled by the path finders.</summary>
        public List<Vector3> Path => path;
        /// <summary>The point walked to now; the path's length once it is done.</summary>
        public int Index => index;
        /// <summary>The target room of a trip under way.</summary>
        public string? To => to;
        public IReadOnlyCollection<int> Jumps => jumps;

        // seconds this walker has held back behind another without a step
        private float heldBack;

        /// <summary>Counts a frame spent holding back; the seconds held so far.</summary>
        public float HoldBack(float dt) => heldBack += dt;
        /// <summary>The walker stepped on.</summary>
        public void WalkOn() => heldBack = 0;

        public void Toward(string? room) => to = room;
        public void DropTrip() => to = null;
        public void Restart() => index = 0;
        public void SkipTo(int point) => index = point;
        public void Advance() => index++;
        /// <summary>The point walked to now is reached by a jump.</summary>
        public bool JumpsNow => jumps.Contains(index);
        /// <summary>The next point added is reached by a jump.</summary>
        public void JumpNext() => jumps.Add(path.Count);
        /// <summary>The next point added is the first of that room.</summary>
        public void EnterNext(string room) => entries.Add((path.Count, room));

        /// <summary>The room the point is the first of, the last such entry winning; none when it starts no room.</summary>
        public string? RoomStartedAt(int point)
        {
            string? room = null;
            for (int i = 0; i < entries.Count; i++)
                if (entries[i].at == point) room = entries[i].room;
            return room;
        }

        /// <summary>True, once per target point, when the doors toward it are to be checked.</summary>
        public bool DoorsDue(Vector3 target)
        {
            if (Vector3.DistanceSquared(target, doorCheckedAt) < 1e-10f && !float.IsNaN(doorCheckedAt.X)) return false;
            doorCheckedAt = target;
            return true;
        }

        public void Clear()
        {
            path.Clear();
            index = 0;
            jumps.Clear();
            entries.Clear();
        }
    }

    /// <summary>One planned lift ride of a trip: the shaft (its column and bottom level), where the cat boards and gets off.</summary>
    public sealed class Ride
    {
        public int column;
        /// <summary>The bottom level of the shaft: a column split by a building site holds two shafts.</summary>
        public int shaft;
        public int from, to;
        /// <summary>The cabin point on the boarding level.</summary>
        public Vector3 board;
        /// <summary>Set by the lift when it accepted the cat at its open door.</summary>
        public bool boarding;
    }

    /// <summary>
    /// Plans a trip from the room the cat is in to the target and makes it the cat's path; false, with nothing
    /// changed, when there is no route or the cat already is there.
    /// </summary>
    public bool Travel(Agent a, string? roomId)
    {
        var s = S;
        var from = PlotLogic.Module(s, a.room);
        var target = PlotLogic.Module(s, roomId);
        var route = RouteOf(from, target);
        if (route is null || route.Count == 0 || from is null || target is null) return false;

        LeaveLift(a);
        ClearPath(a);
        a.working = false;
        Ride? open = null;
        var cur = from;
        var entry = a.go?.Position ?? Local(from, CellW(from) * 0.5f, from.level, Plot.cellDepth * 0.5f);
        var entryKind = PortKind.Door;
        int entrySide = 0, entryLevel = from.level;
        foreach (var link in route)
        {
            var kind = Port(link.kind);
            int exitLevel = link.kind == LinkKind.Door ? link.level : cur.level;
            var exit = PortPoint(cur, kind, link.side, exitLevel);
            Inside(a, cur, entry, entryKind, entrySide, entryLevel, kind, link.side, exitLevel, exit, ref open);
            entrySide = -link.side;
            entry = PortPoint(link.to, kind, entrySide, link.level);
            if (link.kind == LinkKind.Portal) a.Walk.JumpNext();
            // the next room starts with the door's or portal's far point, or after a ride with the cabin point
            if (link.to.id is { } next) a.Walk.EnterNext(next);
            if (link.kind != LinkKind.Elevator) a.Walk.Path.Add(entry);
            cur = link.to;
            entryLevel = link.level;
            entryKind = kind;
        }
        PickOpenSquare(target, out int tx, out int ty);
        RoomPath(target, entry, tx, ty, a.Walk.Path);
        a.Walk.Toward(target.id);
        if (a.Walk.Path.Count == 0) PathDone(a);
        return true;
    }

    /// <summary>The cat reached that point of its trip: where it is the first of a room, the cat is in that room now.</summary>
    public static void EnterRoom(Agent a, int index)
    {
        if (a.Walk.RoomStartedAt(index) is { } room) a.room = room;
    }

    /// <summary>
    /// The rules' answers about getting around, kept until the structure is rebuilt or a door opens or shuts (a
    /// bath or a meal, which change the state far more often, leave them alone): the routes between two rooms, the
    /// rooms reachable from one, and whether a room is shut in.
    /// </summary>
    public sealed class RouteBook(CatCrowd crowd)
    {
        private readonly Dictionary<(string, string), List<Link>?> routes = [];
        private readonly Dictionary<string, HashSet<string?>> reach = new(StringComparer.Ordinal);
        // the rules' answer builds door keys each time
        private readonly Dictionary<string, bool> locked = new(StringComparer.Ordinal);
        private GameState? of;
        private int doors = -1, rooms = -1;
        private bool liftsRan;

        public List<Link>? Route(ModuleInstance? from, ModuleInstance? to)
        {
            if (from?.id is not { } a || to?.id is not { } b) return Navigation.Route(crowd.R, crowd.S, from, to);
            Keep();
            if (!routes.TryGetValue((a, b), out var route)) routes[(a, b)] = route = Navigation.Route(crowd.R, crowd.S, from, to);
            return route;
        }

        public HashSet<string?> ReachableFrom(ModuleInstance m)
        {
            Keep();
            string key = m.id ?? "";
            if (!reach.TryGetValue(key, out var set)) reach[key] = set = Navigation.Reachable(crowd.R, crowd.S, m);
            return set;
        }

        public bool Locked(ModuleInstance m)
        {
            Keep();
            if (m.id is null) return Navigation.Locked(crowd.R, crowd.S, m);
            if (!locked.TryGetValue(m.id, out bool shut)) locked[m.id] = shut = Navigation.Locked(crowd.R, crowd.S, m);
            return shut;
        }

        /// <summary>A structure rebuild: everything is asked again.</summary>
        public void Clear()
        {
            reach.Clear();
            routes.Clear();
            locked.Clear();
        }

        // the reachable rooms and the routes go together: a door, a room more or less, or the lifts stopping (unpaid
        // bills, a power cut) change them; a finished room or a portal comes with a structure rebuild
        private void Keep()
        {
            var s = crowd.S;
            bool liftsRun = s.servicesOn && !s.powerCut;
            if (ReferenceEquals(of, s) && doors == s.closedDoors.Count && rooms == s.modules.Count && liftsRan == liftsRun) return;
            Clear();
            of = s;
            doors = s.closedDoors.Count;
            rooms = s.modules.Count;
            liftsRan = liftsRun;
        }
    }

    /// <summary>The routes and reachable rooms of the house as the rules last gave them.</summary>
    public RouteBook Routes { get; }

    private List<Link>? RouteOf(ModuleInstance? from, ModuleInstance? to) => Routes.Route(from, to);

    private static PortKind Port(LinkKind k) => k switch
    {
        LinkKind.Elevator => PortKind.Elevator,
        LinkKind.Portal => PortKind.Portal,
        _ => PortKind.Door,
    };

    // the walk across one room of the route, from where the cat came in to where it leaves
    private void Inside(Agent a, ModuleInstance m, Vector3 entry, PortKind inKind, int inSide, int inLevel,
        PortKind outKind, int outSide, int outLevel, Vector3 exit, ref Ride? open)
    {
        if (Navigation.IsStairs(R, m))
        {
            StairsPath(m, inSide, inLevel, outSide, outLevel, a.Walk.Path);
            return;
        }
        if (Navigation.IsElevator(R, m))
        {
            bool byLiftIn = inKind == PortKind.Elevator, byLiftOut = outKind == PortKind.Elevator;
            float mid = CellW(m) * 0.5f;
            if (!byLiftIn && !byLiftOut)
            {
                a.Walk.Path.Add(Local(m, mid, m.level, 2.4f));
                a.Walk.Path.Add(exit);
            }
            else if (!byLiftIn)
            {
                a.Walk.Path.Add(Local(m, mid, m.level, 3.1f));
                var cabin = Local(m, mid, m.level, 4.3f);
                a.Walk.Path.Add(cabin);
                open = new Ride { column = m.x, shaft = ShaftBottom(m.x, m.level), from = m.level, board = cabin };
            }
            else if (!byLiftOut)
            {
                a.Walk.Path.Add(Local(m, mid, m.level, 4.3f));
                if (open is not null)
                {
                    open.to = m.level;
                    a.Rides.Plan(open);
                    open = null;
                }
                a.Walk.Path.Add(Local(m, mid, m.level, 3.1f));
                a.Walk.Path.Add(exit);
            }
            // a shaft floor passed inside the cabin adds nothing
            return;
        }
        SquareOf(m, exit, out int tx, out int ty);
        RoomPath(m, entry, tx, ty, a.Walk.Path);
    }

    /// <summary>
    /// The points across a stairs room. On one level: its door, the front walkway below or the gallery above, the
    /// other door. Between the levels: the low door, the front to the stair foot when coming from the right, the
    /// twelve steps, the gallery to the left door when leaving on the left, the high door; reversed going down.
    /// </summary>
    public void StairsPath(ModuleInstance m, int inSide, int inLevel, int outSide, int outLevel, List<Vector3> path)
    {
        int low = m.level, high = low + 1;
        float w = CellW(m);
        Vector3 Door(int side, int level) => Local(m, side < 0 ? 0.3f : w - 0.3f, level, 3);
        Vector3 Front(int side) => Local(m, side < 0 ? 1 : w - 1, low, 0.8f);
        Vector3 Gallery(int side) => Local(m, side < 0 ? 0.8f : w - 0.8f, high, 4.9f);

        if (inLevel == outLevel)
        {
            path.Add(Door(inSide, inLevel));
            if (inLevel == low) { path.Add(Front(inSide)); path.Add(Front(outSide)); }
            else { path.Add(Gallery(inSide)); path.Add(Gallery(outSide)); }
            path.Add(Door(outSide, outLevel));
            return;
        }
        bool down = inLevel > outLevel;
        int lowSide = down ? outSide : inSide, highSide = down ? inSide : outSide;
        int start = path.Count;
        path.Add(Door(lowSide, low));
        if (lowSide >= 0) { path.Add(Front(1)); path.Add(Front(-1)); }
        path.Add(Local(m, 1.3f, low, 2.4f));
        float rise = Plot.levelHeight / 12;
        for (int i = 1; i <= 12; i++) path.Add(Local(m, 1.6f + 0.4f * (i - 0.5f), low, 2.4f) + new Vector3(0, rise * i, 0));
        path.Add(Local(m, 6.7f, high, 2.4f));
        if (highSide < 0) { path.Add(Gallery(1)); path.Add(Gallery(-1)); }
        path.Add(Door(highSide, high));
        if (down) path.Reverse(start, path.Count - start);
    }

    /// <summary>
    /// Before a plan: a cat whose trip or ride broke off is anchored again — to the room under it when it stands on
    /// a floor (a connector sends it home), else home by teleport. True when it got a new path or position.
    /// </summary>
    public bool Reground(Agent a)
    {
        if (!a.Rides.Busy && a.Rides.Planned == 0 && a.Walk.To is null) return false;
        LeaveLift(a);
        a.Walk.DropTrip();
        if (a.go is { } go)
        {
            var p = go.Position;
            int level = (int)MathF.Round((p.Y - 0.5f) / Plot.levelHeight, MidpointRounding.ToEven);
            int column = (int)MathF.Floor(p.X / Plot.cellWidth);
            var m = PlotLogic.ModuleAt(S, column, level);
            if (m is not null && MathF.Abs(p.Y - 0.5f - Plot.levelHeight * level) <= 0.3f)
            {
                a.room = m.id;
                if (!Navigation.IsConnector(R, m)) return false;
                if (PlotLogic.Module(S, a.moduleId) is { } home && Travel(a, home.id)) return true;
            }
        }
        Teleport(a);
        return true;
    }
}
