using System.Globalization;
using System.Numerics;
using System.Text;
using Tobrisca.Core;

namespace Tobrisca.Game;

// The lift cabins, simulated here rather than by the rules: one per shaft (a column of finished lift rooms; a
// room still being built splits a column into two shafts), with a door machine, the requested floors, a stop
// choice that serves the nearest floor, and at most three cats inside. Trips plan the rides; the agent's step asks
// each frame whether the lift holds the cat; the house view draws each cabin where its lift reports it.
public sealed partial class CatCrowd
{
    public enum LiftDoors { Closed, Opening, Open, Closing }

    public sealed class Lift
    {
        public const int Seats = 3;
        public int column;
        /// <summary>The bottom level of the shaft.</summary>
        public int shaft;
        /// <summary>Height of the cabin floor.</summary>
        public float y;
        /// <summary>The level the cabin stands at or heads for.</summary>
        public int floor;
        public LiftDoors doors;
        public float timer;
        /// <summary>Which way the cabin last travelled: 1 up, −1 down, 0 when it had nothing to do.</summary>
        public int heading;
        /// <summary>Requested levels, ascending, each once.</summary>
        public readonly List<int> stops = [];
        public readonly List<Agent> riders = [];
        /// <summary>Cats accepted at the open door and still walking in.</summary>
        public readonly List<Agent> boarding = [];

        public bool OpenAt(int level) => doors == LiftDoors.Open && floor == level;
        public bool CanBoard(int level) => OpenAt(level) && riders.Count + boarding.Count < Seats;

        public void Request(int level)
        {
            int i = stops.BinarySearch(level);
            if (i < 0) stops.Insert(~i, level);
        }
    }

    /// <summary>An agent's lift rides: the ones its trip planned, in trip order, the one under way, the wait at a shaft.</summary>
    public sealed class AgentRides
    {
        private readonly List<Ride> planned = [];
        private Ride? riding;
        private bool waiting;

        /// <summary>Rides planned and not yet boarded.</summary>
        public int Planned => planned.Count;
        public Ride this[int index] => planned[index];
        public Ride? Riding => riding;
        /// <summary>Waiting at a shaft for a cabin.</summary>
        public bool Waiting => waiting;
        /// <summary>Rides a cabin or waits for one.</summary>
        public bool Busy => riding is not null || waiting;

        public void Plan(Ride ride) => planned.Add(ride);

        /// <summary>The planned ride boarding at the point (only one the lift accepted, when asked so), or none.</summary>
        public Ride? At(Vector3 point, bool acceptedOnly)
        {
            for (int i = 0; i < planned.Count; i++)
            {
                var r = planned[i];
                if ((!acceptedOnly || r.boarding) && Vector3.Distance(r.board, point) <= 0.1f) return r;
            }
            return null;
        }

        public void Drop(Ride ride) => planned.Remove(ride);

        /// <summary>The planned ride is under way now.</summary>
        public void Aboard(Ride ride)
        {
            planned.Remove(ride);
            riding = ride;
        }

        public void GetOff() => riding = null;
        public void Wait(bool atShaft) => waiting = atShaft;

        public void Forget()
        {
            planned.Clear();
            riding = null;
            waiting = false;
        }
    }

    /// <summary>The lifts of the house, one per shaft, and the cats they carry; reached through the crowd's Lifts.</summary>
    public sealed class Shafts(CatCrowd crowd)
    {
        // in the order their shafts were first met in the state
        private readonly List<Lift> lifts = [];
        private readonly HashSet<Lift> seen = [];

        public IReadOnlyList<Lift> All => lifts;

        /// <summary>A replaced house starts without lifts.</summary>
        public void Clear() => lifts.Clear();


        /// <summary>The lift of the shaft with that column and bottom level, or none.</summary>
        public Lift? Of(int column, int shaft)
        {
            for (int i = 0; i < lifts.Count; i++)
                if (lifts[i].column == column && lifts[i].shaft == shaft) return lifts[i];
            return null;
        }

        private Lift? Of(Ride r) => Of(r.column, r.shaft);

        private bool FinishedLift(int column, int level) =>
            PlotLogic.ModuleAt(crowd.S, column, level) is { } m && m.buildHoursLeft <= 0 && Navigation.IsElevator(crowd.R, m);

        /// <summary>The bottom level of the shaft of finished lift rooms that holds the level.</summary>
        public int ShaftBottom(int column, int level)
        {
            while (FinishedLift(column, level - 1)) level--;
            return level;
        }

        /// <summary>A lift for every shaft of finished lift rooms; lifts of shafts gone are deleted, the others keep their state.</summary>
        public void Sync()
        {
            var s = crowd.S;
            seen.Clear();
            foreach (var m in s.modules)
            {
                if (m.buildHoursLeft > 0 || !Navigation.IsElevator(crowd.R, m)) continue;
                int bottom = ShaftBottom(m.x, m.level);
                var lift = Of(m.x, bottom);
                if (lift is null)
                {
                    lift = new Lift { column = m.x, shaft = bottom, floor = m.level, y = crowd.Plot.levelHeight * m.level };
                    lifts.Add(lift);
                }
                seen.Add(lift);
            }
            for (int i = lifts.Count - 1; i >= 0; i--)
                if (!seen.Contains(lifts[i])) lifts.RemoveAt(i);
            seen.Clear();
        }


        /// <summary>Every lift's frame: riders and boarders that went, the door machine, the report to the house view.</summary>
        public void Step(float dt)
        {
            bool services = crowd.S.servicesOn;
            float lh = crowd.Plot.levelHeight;
            for (int i = 0; i < lifts.Count; i++)
            {
                var l = lifts[i];
                for (int k = l.riders.Count - 1; k >= 0; k--)
                    if (Absent(l.riders[k]) || l.riders[k].Rides.Riding is null) l.riders.RemoveAt(k);
                // a cat whose trip was planned anew (its rides now of another shaft or floor) walks in no more
                for (int k = l.boarding.Count - 1; k >= 0; k--)
                    if (Absent(l.boarding[k]) || !BoardsHere(l.boarding[k], l)) l.boarding.RemoveAt(k);
                switch (l.doors)
                {
                    case LiftDoors.Closed:
                        if (l.stops.Count == 0) l.heading = 0;
                        if (!services || l.stops.Count == 0) break;
                        int target = NextStop(l);
                        l.floor = target;
                        float ty = lh * target, rest = ty - l.y;
                        if (MathF.Abs(rest) > 0.005f) l.heading = Math.Sign(rest);
                        if (MathF.Abs(rest) <= 0.005f)
                        {
                            l.y = ty;
                            l.doors = LiftDoors.Opening;
                            l.timer = 0.5f;
                        }
                        else
                        {
                            float step = LiftSpeed * dt;
                            l.y = MathF.Abs(rest) < step ? ty : l.y + MathF.Sign(rest) * step;
                        }
                        break;
                    case LiftDoors.Opening:
                        l.timer -= dt;
                        if (l.timer <= 0) { l.doors = LiftDoors.Open; l.timer = 1.6f; }
                        break;
                    case LiftDoors.Open:
                        l.stops.Remove(l.floor);
                        l.timer -= dt;
                        if (l.timer <= 0 && l.boarding.Count == 0) { l.doors = LiftDoors.Closing; l.timer = 0.5f; }
                        break;
                    case LiftDoors.Closing:
                        l.timer -= dt;
                        if (l.stops.Contains(l.floor) && l.riders.Count < Lift.Seats) { l.doors = LiftDoors.Opening; l.timer = 0.3f; }
                        else if (l.timer <= 0)
                        {
                            l.stops.Remove(l.floor);
                            l.doors = LiftDoors.Closed;
                        }
                        break;
                }
                crowd.House?.SetLift(l.column, l.shaft, l.y, l.doors is LiftDoors.Opening or LiftDoors.Open ? l.floor : int.MinValue);
            }
        }

        private static bool BoardsHere(Agent a, Lift l)
        {
            for (int k = 0; k < a.Rides.Planned; k++)
                if (a.Rides[k] is { boarding: true } r && r.column == l.column && r.shaft == l.shaft && r.from == l.floor) return true;
            return false;
        }

        private bool Absent(Agent a) =>
            a.id is null || !crowd.agents.TryGetValue(a.id, out var live) || live != a || a.go is not { IsDestroyed: false, ActiveInHierarchy: true };

        /// <summary>
        /// The floor the cabin serves next: the nearest requested one (ties to the lower), only its riders' floors
        /// while it is full; the lowest request when none qualifies, its own floor when nothing is requested. A
        /// cabin under way serves the floors ahead of it first, so a call behind it never keeps a far floor waiting.
        /// </summary>
        public int NextStop(Lift l)
        {
            if (l.heading != 0 && Nearest(l, l.heading, out int ahead)) return ahead;
            if (Nearest(l, 0, out int best)) return best;
            return l.stops.Count > 0 ? l.stops[0] : l.floor;
        }

        // the nearest candidate stop (ties to the lower), only those ahead of the cabin or at it for a heading
        private bool Nearest(Lift l, int heading, out int best)
        {
            bool full = l.riders.Count >= Lift.Seats;
            float at = l.y / crowd.Plot.levelHeight;
            best = 0;
            float bestD = float.MaxValue;
            bool found = false;
            foreach (int stop in l.stops)
            {
                if (full && !RiderGetsOff(l, stop)) continue;
                if (heading != 0 && (stop - at) * heading < -0.005f) continue;
                float d = MathF.Abs(stop - at);
                if (found && d >= bestD) continue;
                best = stop;
                bestD = d;
                found = true;
            }
            return found;
        }

        private static bool RiderGetsOff(Lift l, int level)
        {
            foreach (var r in l.riders)
                if (r.Rides.Riding is { } ride && ride.to == level) return true;
            return false;
        }

        /// <summary>
        /// The lift's part of a walking cat's frame: a rider is carried with its cabin until the doors open at its
        /// floor; a cat at a boarding point waits for the cabin or is let in. True while the lift holds the cat.
        /// </summary>
        public bool StepRide(Agent a, float dt)
        {
            if (a.Rides.Riding is { } ride)
            {
                if (Of(ride) is { } lift)
                {
                    if (!lift.riders.Contains(a)) lift.riders.Add(a);
                    if (!lift.OpenAt(ride.to))
                    {
                        lift.Request(ride.to);
                        if (a.go is { } go)
                            go.Position = new Vector3(ride.board.X + (lift.riders.IndexOf(a) - 1) * 0.32f, lift.y + 0.5f, ride.board.Z);
                        // riders face the open front of the house
                        a.facing = new Vector3(0, 0, -1);
                        crowd.FaceNow(a, dt);
                        return true;
                    }
                    lift.riders.Remove(a);
                }
                a.Rides.GetOff();
                return false;
            }
            if (a.Rides.Planned > 0 && a.Walk.Index < a.Walk.Path.Count)
            {
                var planned = a.Rides.At(a.Walk.Path[a.Walk.Index], false);
                if (planned is { boarding: false })
                {
                    if (Of(planned) is not { } lift)
                    {
                        a.Rides.Drop(planned);
                        return false;
                    }
                    if (lift.CanBoard(planned.from))
                    {
                        a.Rides.Wait(false);
                        planned.boarding = true;
                        lift.boarding.Add(a);
                        return false;
                    }
                    // a full cabin standing open here is not called again
                    if (!lift.OpenAt(planned.from)) lift.Request(planned.from);
                    a.Rides.Wait(true);
                    if (a.go is { } go)
                    {
                        var d = planned.board - go.Position;
                        d.Y = 0;
                        if (d.Length() > 0.01f) a.facing = Vector3.Normalize(d);
                    }
                    crowd.FaceNow(a, dt);
                    return true;
                }
            }
            a.Rides.Wait(false);
            return false;
        }

        /// <summary>A cat that reached the cabin point of a ride it was let in for is a rider now.</summary>
        public void Boarded(Agent a, Vector3 point)
        {
            if (a.Rides.At(point, true) is not { } ride) return;
            if (Of(ride) is not { } lift)
            {
                a.Rides.Drop(ride);
                return;
            }
            lift.boarding.Remove(a);
            if (!lift.riders.Contains(a)) lift.riders.Add(a);
            lift.Request(ride.to);
            a.Rides.Aboard(ride);
        }

        /// <summary>
        /// The demo runner puts the cabin of the shaft that holds the level there with its doors opening, so a scene
        /// knows when its cats get in; the cats still waiting elsewhere call it again.
        /// </summary>
        internal void DemoAt(int column, int level)
        {
            if (Of(column, ShaftBottom(column, level)) is not { } l) return;
            l.y = crowd.Plot.levelHeight * level;
            l.floor = level;
            l.stops.Clear();
            l.doors = LiftDoors.Opening;
            l.timer = 0.5f;
        }

        /// <summary>Takes the cat out of every cabin and waiting list and forgets its rides.</summary>
        public void Leave(Agent a)
        {
            for (int i = 0; i < lifts.Count; i++)
            {
                lifts[i].riders.Remove(a);
                lifts[i].boarding.Remove(a);
            }
            a.Rides.Forget();
        }

        /// <summary>The status line of the lifts of a column (its shafts bottom first joined by " | "), "none" without one.</summary>
        public string State(int column)
        {
            var sb = new StringBuilder();
            var ci = CultureInfo.InvariantCulture;
            Lift? lowest = null;
            for (int pass = 0; ; pass++)
            {
                Lift? next = null;
                foreach (var l in lifts)
                    if (l.column == column && (lowest is null || l.shaft > lowest.shaft) && (next is null || l.shaft < next.shaft)) next = l;
                if (next is null) break;
                if (sb.Length > 0) sb.Append(" | ");
                sb.Append(string.Format(ci, "floor {0}, y {1:F1}, doors {2}, riders {3}, waiting stops {4}",
                    next.floor, next.y, next.doors, next.riders.Count, string.Join(",", next.stops)));
                lowest = next;
            }
            return sb.Length == 0 ? "none" : sb.ToString();
        }

        /// <summary>The status line of a cat's rides: planned, under way, waiting, path progress and position.</summary>
        public string RideState(string? catId)
        {
            if (crowd.Get(catId) is not { } a) return "-";
            var p = a.go?.Position ?? Vector3.Zero;
            var ci = CultureInfo.InvariantCulture;
            string riding = a.Rides.Riding is { } r ? string.Format(ci, "{0}→{1}", r.from, r.to) : "-";
            return string.Format(ci, "rides {0}, riding {1}, waiting {2}, path {3}/{4}, at ({5:F1}, {6:F1}, {7:F1})",
                a.Rides.Planned, riding, a.Rides.Waiting ? "True" : "False", a.Walk.Index, a.Walk.Path.Count, p.X, p.Y, p.Z);
        }
    }

    /// <summary>The lifts of the house.</summary>
    public Shafts Lifts { get; }

    /// <summary>The bottom level of the shaft of finished lift rooms that holds the level.</summary>
    public int ShaftBottom(int column, int level) => Lifts.ShaftBottom(column, level);

    /// <summary>Takes the cat out of every cabin and waiting list and forgets its rides.</summary>
    public void LeaveLift(Agent a) => Lifts.Leave(a);

    /// <summary>The demo runner opens the cabin of the shaft that holds the level there.</summary>
    internal void DemoLiftAt(int column, int level) => Lifts.DemoAt(column, level);

    /// <summary>The status line of the lifts of a column.</summary>
    public string LiftState(int column) => Lifts.State(column);

    /// <summary>The status line of a cat's rides.</summary>
    public string RideState(string? catId) => Lifts.RideState(catId);
}
