using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// What a cat does next when it has nothing left to do: a trip, a special flow, or a square of its room with a
// purpose (a snack, the box, a bath, a toy, a bed, a sweep, a repair, a mischief, a locked door) and a path there.
// The order of the rolls is part of the behaviour: each rule draws only when the rules before it did not apply.
public sealed partial class CatCrowd
{
    /// <summary>
    /// What the planner sent an agent walking for, taken up by the act at the end of the walk and dropped by whatever
    /// interrupts it: a meal, the box, a sweep, a nap, a bath, a toy, a repair, a mischief, a locked door, an
    /// accident; and the shake due after a wetting.
    /// </summary>
    public sealed class AgentErrand
    {
        private string? hungry, snack, potty, bath, play, bed, mischief;
        private bool sweep, nap, repair, shake;
        private int lockedSide;
        private DirtSpot? accident;

        /// <summary>The meal or drink kind the cat goes for.</summary>
        public string? Hungry => hungry;
        /// <summary>The feeder or water item eaten or drunk from at the end of the walk.</summary>
        public string? Snack => snack;
        /// <summary>Litter box headed for; the empty text for an accident spot.</summary>
        public string? Potty => potty;
        public bool Sweep => sweep;
        public bool Nap => nap;
        /// <summary>The poop spot the cat is to be found at.</summary>
        public DirtSpot? Accident => accident;

        public string? Bath => bath;
        public string? Play => play;
        /// <summary>The bed a nap heads for.</summary>
        public string? Bed => bed;
        /// <summary>The mischief kind the walk goes to cause.</summary>
        public string? Mischief => mischief;
        public bool Repair => repair;
        /// <summary>The side of the locked door to push: -1 left, 1 right, 0 none.</summary>
        public int LockedSide => lockedSide;
        /// <summary>The next plan is a shake dry.</summary>
        public bool ShakeNext => shake;

        public void Hunger(string? kind) => hungry = kind;
        public void ToSnack(string? itemId) => snack = itemId;
        public void ToPotty(string? boxId) => potty = boxId;
        public void ToSweep(bool on) => sweep = on;
        public void ToNap(bool on) => nap = on;
        public void ToAccident(DirtSpot? spot) => accident = spot;
        public void ToBath(string? itemId) => bath = itemId;
        public void ToPlay(string? itemId) => play = itemId;
        public void ToBed(string? bedId) => bed = bedId;
        public void ToMischief(string? kind) => mischief = kind;
        public void ToRepair(bool on) => repair = on;
        public void ToDoor(int side) => lockedSide = side;
        public void Shake() => shake = true;

        public string? TakeBath() => Take(ref bath);
        public string? TakePlay() => Take(ref play);
        public string? TakeBed() => Take(ref bed);
        public string? TakeMischief() => Take(ref mischief);

        public bool TakeShake()
        {
            bool due = shake;
            shake = false;
            return due;
        }

        /// <summary>Something else came first: no nap, no sweep, no box.</summary>
        public void Interrupted()
        {
            nap = false;
            sweep = false;
            potty = null;
        }

        /// <summary>A plan that found no square drops what its walk was for.</summary>
        public void Drop()
        {
            play = null;
            bath = null;
            mischief = null;
            lockedSide = 0;
        }

        private static string? Take(ref string? slot)
        {
            var v = slot;
            slot = null;
            return v;
        }
    }

    /// <summary>What the planner keeps of an agent between plans: a visit's plans left, the breakdown it fixes, the mischief seen.</summary>
    public sealed class AgentPlan
    {
        private int stays;
        private string? fixing;
        private double seenMischief = -99;

        /// <summary>Plans a visiting cat still spends in the visited room.</summary>
        public int Stays => stays;
        /// <summary>The breakdown a cleaner works on.</summary>
        public string? Fixing => fixing;
        /// <summary>The time of the last mischief the cat acted out.</summary>
        public double SeenMischief => seenMischief;

        public void Stay(int plans) => stays = plans;

        /// <summary>One plan of the visit spent; true when the visit is over.</summary>
        public bool SpendStay() => --stays < 0;

        public void Fix(string? breakdownId) => fixing = breakdownId;
        public void SawMischief(double at) => seenMischief = at;
    }

    // buffers of one plan
    private readonly List<ItemInstance> foodsBuf = [], bedsBuf = [], boxesBuf = [], pickBuf = [];
    private readonly List<ModuleInstance> roomsBuf = [];
    /// <summary>Picks the cat's next act and gives it a path, or hands it to a trip or flow.</summary>
    public void PlanNext(Agent a)
    {
        var s = S;
        var home = PlotLogic.Module(s, a.moduleId);
        if (home is null) return;
        if (a.Site.OnBreak)
        {
            if (a.room != home.id) { GoHome(a, home); return; }
            a.Site.Rested();
        }
        if (a.Outing.Stage == 0 && Reground(a)) return;
        var m = PlotLogic.Module(s, a.room) ?? home;
        a.room = m.id;
        if (a.Outing.Stage >= 1) { Leave(a); return; }
        if (CareAct(a)) return;
        bool f = Sweeper(a);

        if (m != home)
        {
            if (a.Errand.Hungry is not null && SnackIn(m, a.Errand.Hungry, a.Asked.Meal) is null) a.Errand.Hunger(null);
            if (a.Errand.Hungry is null && a.Errand.Accident is null && !f)
            {
                if (a.stationId is not null || a.data?.pregnancy is not null) { GoHome(a, home); return; }
                if (a.Plan.SpendStay()) { GoHome(a, home); return; }
            }
        }
        else if (a.Errand.Hungry is not null && SnackIn(home, a.Errand.Hungry, a.Asked.Meal) is null)
        {
            if (SnackRoom(home, a.Errand.Hungry, a.Asked.Meal) is { } there && Travel(a, there.id)) return;
            a.Errand.Hunger(null);
        }
        else if (a.stationId is null && !a.Asked.Potty && !a.Asked.Nap && a.Asked.Care is null
            && Rand.Value < VisitChance && a.data?.pregnancy is null && !MischiefDue(a))
        {
            if (PickVisit(home) is { } visit && Travel(a, visit.id))
            {
                a.Plan.Stay(Rand.Range(2, 5));
                return;
            }
        }

        if (!a.Asked.Potty && !a.Asked.Nap && !f && MischiefElsewhere(a, m)) return;

        var g = DecorLogic.Grid(R, m);
        var blocked = Blocked(m);
        var snackItem = a.Errand.Hungry is not null ? SnackIn(m, a.Errand.Hungry, a.Asked.Meal) : null;
        a.Errand.Hunger(null);
        a.Asked.MealTaken();
        var accident = a.Errand.Accident;
        a.Errand.ToAccident(null);
        int tx = 0, ty = 0;

        if (accident is not null && accident.moduleId == m.id && accident.gx >= 0 && accident.gy >= 0
            && accident.gx < g.W && accident.gy < g.D && !blocked[accident.gx, accident.gy])
        {
            tx = accident.gx; ty = accident.gy;
            a.Errand.ToPotty("");
        }
        else if (snackItem is not null && Access(m, snackItem, out int sx, out int sy))
        {
            tx = sx; ty = sy;
            a.Errand.ToSnack(snackItem.id);
        }
        else if (f)
        {
            a.Errand.ToRepair(false);
            var b = FixFor(a);
            bool haveTarget = false;
            if (b is not null)
            {
                a.Plan.Fix(b.id);
                var broom = PlotLogic.Module(s, b.moduleId);
                if (broom is not null && broom != m && Travel(a, broom.id)) return;
                if (broom == m && WallSquare(m, g, blocked, b.kind == "cable" ? -1 : 1, out tx, out ty))
                {
                    a.Errand.ToRepair(true);
                    haveTarget = true;
                }
            }
            else a.Plan.Fix(null);
            if (!haveTarget)
            {
                // dirt in the room is swept before the cleaner wanders off to other rooms
                bool spot = false;
                foreach (var d in s.dirt)
                    if (d.moduleId == m.id && d.gx >= 0 && d.gx < g.W && d.gy >= 0 && d.gy < g.D && !blocked[d.gx, d.gy])
                    {
                        tx = d.gx; ty = d.gy;
                        spot = true;
                        break;
                    }
                if (!spot && Rand.Value < 0.3f && PickVisit(m) is { } visit && Travel(a, visit.id)) return;
                if (!spot) PickOpenSquare(m, out tx, out ty);
                if (tx < 0 || ty < 0 || tx >= g.W || ty >= g.D || blocked[tx, ty]) { a.wait = 0.3f; return; }
                a.Errand.ToSweep(true);
            }
        }
        else if (Resting(a) && m == home)
        {
            bedsBuf.Clear();
            foreach (var it in home.items)
                if (R.ItemOf(it) is { need: NeedKind.Energy } && !BedBusy(it.id, a)) bedsBuf.Add(it);
            if (bedsBuf.Count == 0) { a.wait = 2; return; }
            var bed = bedsBuf[(int)(Hash(a.id) % (uint)bedsBuf.Count)];
            if (!Access(home, bed, out tx, out ty)) { a.wait = 2; return; }
            a.Errand.ToNap(true);
            a.Errand.ToBed(bed.id);
        }
        else if (Works(a))
        {
            if (BeginConstruction(a, ConstructionSite())) return;
            if (!StationSquare(a, m, g, blocked, out tx, out ty)) { a.wait = 1; return; }
        }
        else if (!PlanFree(a, m, home, g, blocked, out tx, out ty)) return;

        // the path
        SquareOf(m, a.go?.Position ?? Vector3.Zero, out int fx, out int fy);
        if (!FindPath(blocked, g, fx, fy, tx, ty, m, a.Walk.Path))
        {
            a.wait = 0.5f;
            return;
        }
        a.Walk.Restart();
        if (ExactSpot(a, m, out var exact)) a.Walk.Path.Add(exact);
        if (a.Walk.Path.Count > 0) return;
        if (a.Errand.Snack is not null || a.Errand.Potty is not null || a.Errand.Bath is not null || a.Errand.Play is not null || a.Errand.Repair
            || a.Errand.Mischief is not null || a.Errand.LockedSide != 0 || a.Errand.Sweep || a.Errand.Nap)
            PathDone(a);
        else if (Works(a) && !Sweeper(a)) BeginWork(a);
    }

    /// <summary>
    /// Where a working cat stands at its station in room m, turned toward it: the free square under the station's
    /// stand point, else the station's access square. False when the station item is gone.
    /// </summary>
    private bool StationSquare(Agent a, ModuleInstance m, DecorLogic.GridSize g, bool[,] blocked, out int tx, out int ty)
    {
        tx = ty = 0;
        if (PlotLogic.FindItemModule(S, a.stationId, out var st) is null || st is null) return false;
        Access(m, st, out tx, out ty);
        var dir = FootprintCenter(m, st) - SquareCenter(m, tx, ty);
        if (dir.LengthSquared() > 0) a.facing = Vector3.Normalize(dir);
        if (House is { } view && view.StationStand(st.id, out var at, out _, out _))
        {
            int ux = (int)MathF.Floor((at.X - Plot.cellWidth * m.x) / Plot.gridSquare);
            int uy = (int)MathF.Floor(at.Z / Plot.gridSquare);
            if (ux >= 0 && uy >= 0 && ux < g.W && uy < g.D && !blocked[ux, uy]) { tx = ux; ty = uy; }
        }
        return true;
    }

    /// <summary>
    /// A cat that is at work when its agent is made is shown at its station, so that it takes up work at once
    /// instead of walking in from a random corner of its room (a wide workshop takes a cat many seconds to cross).
    /// </summary>
    private void StartAtStation(Agent a)
    {
        if (a.go is null || !Works(a)) return;
        var m = PlotLogic.FindItemModule(S, a.stationId, out _);
        if (m is null || m.id != a.moduleId) return;
        var g = DecorLogic.Grid(R, m);
        var blocked = Blocked(m);
        var facing = a.facing;
        if (!StationSquare(a, m, g, blocked, out int tx, out int ty) || tx < 0 || ty < 0 || tx >= g.W || ty >= g.D || blocked[tx, ty])
        {
            a.facing = facing;
            return;
        }
        a.go.Position = SquareCenter(m, tx, ty) + new Vector3(0, 0.5f, 0);
        a.wait = 0;
    }

    /// <summary>A free cat's plan: a wandering square, unless a mischief, a locked door, care, food, a bed or the box calls.</summary>
    private bool PlanFree(Agent a, ModuleInstance m, ModuleInstance home, DecorLogic.GridSize g, bool[,] blocked, out int tx, out int ty)
    {
        var s = S;
        PickOpenSquare(m, out tx, out ty);
        foodsBuf.Clear();
        bedsBuf.Clear();
        foreach (var it in m.items)
        {
            var def = R.ItemOf(it);
            if (def is null) continue;
            if ((def.capacity > 0 && it.servings > 0) || (def.water && s.servicesOn)) foodsBuf.Add(it);
            if (a.stationId is null && def.need == NeedKind.Energy) bedsBuf.Add(it);
        }
        double hour = s.gameHours % 24;
        bool demo = a.Asked.Potty || a.Asked.Nap;
        bool done = false;
        if (!demo)
        {
            if (MischiefNext(a, m, g, blocked, ref tx, ref ty)) done = true;
            else if (Locked(m) && Rand.Value < 0.25f && LockedDoorSquare(m, g, blocked, ref tx, ref ty, out int side))
            {
                a.Errand.ToDoor(side);
                done = true;
            }
            else if (SeeksCare(a, m, ref tx, ref ty)) done = true;
            else if (foodsBuf.Count > 0 && Rand.Value < 0.25f)
            {
                var food = foodsBuf[Rand.Range(0, foodsBuf.Count)];
                if (Access(m, food, out tx, out ty)) a.Errand.ToSnack(food.id);
                done = true;
            }
        }
        if (!done && !a.Asked.Potty && bedsBuf.Count > 0 && AnyFreeBed(a))
        {
            bool night = hour >= 21 || hour < 6;
            if (a.Asked.Nap || Rand.Value < (night ? 0.6f : 0.1f))
            {
                pickBuf.Clear();
                ItemInstance? want = null;
                foreach (var b in bedsBuf)
                    if (!BedBusy(b.id, a))
                    {
                        pickBuf.Add(b);
                        if (b.id == a.Asked.Bed) want = b;
                    }
                var bed = want ?? pickBuf[Rand.Range(0, pickBuf.Count)];
                if (Access(m, bed, out tx, out ty))
                {
                    a.Errand.ToNap(true);
                    a.Errand.ToBed(bed.id);
                }
                done = true;
            }
        }
        if (!done && (a.Asked.Potty || Rand.Value < 0.3f))
        {
            boxesBuf.Clear();
            ItemInstance? asked = null;
            foreach (var it in m.items)
            {
                var def = R.ItemOf(it);
                if (def is not { kind: ItemKind.Need, placement: Placement.Floor } || Litter.IsFull(R, it)) continue;
                if (a.Asked.Potty && def.need != NeedKind.Toilet) continue;
                boxesBuf.Add(it);
                if (a.Asked.Potty && a.Asked.PottyBox is not null && it.id == a.Asked.PottyBox) asked = it;
            }
            if (asked is not null) { boxesBuf.Clear(); boxesBuf.Add(asked); }
            if (boxesBuf.Count > 0)
            {
                var box = boxesBuf[Rand.Range(0, boxesBuf.Count)];
                if (Access(m, box, out tx, out ty) && R.ItemOf(box)?.need == NeedKind.Toilet) a.Errand.ToPotty(box.id);
            }
        }
        a.Asked.Planned();
        if (tx < 0 || ty < 0 || tx >= g.W || ty >= g.D || blocked[tx, ty])
        {
            a.Errand.ToNap(false);
            a.Errand.ToPotty(null);
            a.Errand.Drop();
            a.wait = 0.3f;
            return false;
        }
        return true;
    }

    private bool AnyFreeBed(Agent a)
    {
        foreach (var b in bedsBuf) if (!BedBusy(b.id, a)) return true;
        return false;
    }

    private void GoHome(Agent a, ModuleInstance home)
    {
        if (!Travel(a, home.id)) Teleport(a);
    }

    /// <summary>A cat that is to shake dry does so now.</summary>
    public bool CareAct(Agent a)
    {
        if (!a.Errand.TakeShake()) return false;
        a.act = "ShakeDry";
        a.actOnce = true;
        a.wait = 1.6f;
        return true;
    }

    /// <summary>
    /// The item of a room a cat uses for a meal or a drink: the last water item, or the feeder with the most
    /// servings (the first on a tie; an empty one when none has more). Items two cats already use are left out
    /// unless any feeder will do.
    /// </summary>
    public ItemInstance? SnackIn(ModuleInstance m, string kind, bool anyRoom)
    {
        ItemInstance? best = null;
        foreach (var it in m.items)
        {
            var def = R.ItemOf(it);
            if (def is null) continue;
            if (!anyRoom && AtSnack(it.id) > 1) continue;
            if (kind == "water")
            {
                if (def.water) best = it;
            }
            else if (def.capacity >= 1 && (best is null || it.servings > best.servings)) best = it;
        }
        return best;
    }

    /// <summary>The first other reachable, finished, non-connector room with a snack of that kind.</summary>
    public ModuleInstance? SnackRoom(ModuleInstance home, string kind, bool anyRoom)
    {
        var reach = ReachableFrom(home);
        foreach (var m in S.modules)
            if (m != home && reach.Contains(m.id) && m.buildHoursLeft <= 0 && !Navigation.IsConnector(R, m)
                && SnackIn(m, kind, anyRoom) is not null) return m;
        return null;
    }

    /// <summary>Agents whose snack is that item.</summary>
    public int AtSnack(string? itemId)
    {
        int n = 0;
        for (int i = 0; i < order.Count; i++) if (itemId is not null && order[i].Errand.Snack == itemId) n++;
        return n;
    }

    /// <summary>A random other room worth a visit: reachable, finished, not a connector.</summary>
    public ModuleInstance? PickVisit(ModuleInstance home)
    {
        var reach = ReachableFrom(home);
        roomsBuf.Clear();
        foreach (var m in S.modules)
            if (m != home && reach.Contains(m.id) && !Navigation.IsConnector(R, m) && m.buildHoursLeft <= 0) roomsBuf.Add(m);
        return roomsBuf.Count == 0 ? null : roomsBuf[Rand.Range(0, roomsBuf.Count)];
    }

    private bool Locked(ModuleInstance m) => Routes.Locked(m);

    private HashSet<string?> ReachableFrom(ModuleInstance m) => Routes.ReachableFrom(m);

    /// <summary>Care the cat seeks in the room: a requested item, a bath when dirty, a toy when bored.</summary>
    public bool SeeksCare(Agent a, ModuleInstance m, ref int tx, ref int ty)
    {
        if (a.data is not { } c || c.pregnancy is not null) return false;
        if (a.Asked.TakeCare() is { } want)
        {
            foreach (var it in m.items)
            {
                if (it.id != want) continue;
                if (!Access(m, it, out tx, out ty)) break;
                if (R.ItemOf(it)?.need == NeedKind.Hygiene) a.Errand.ToBath(it.id); else a.Errand.ToPlay(it.id);
                return true;
            }
        }
        if (c.hygiene < 0.4 && S.servicesOn)
        {
            pickBuf.Clear();
            foreach (var it in m.items) if (R.ItemOf(it)?.need == NeedKind.Hygiene) pickBuf.Add(it);
            if (pickBuf.Count > 0)
            {
                var tub = pickBuf[(int)(Hash(a.id) % (uint)pickBuf.Count)];
                if (!Busy(tub.id) && Access(m, tub, out tx, out ty))
                {
                    a.Errand.ToBath(tub.id);
                    return true;
                }
            }
        }
        if (c.fun < 0.4 && Wellbeing.FunItem(R, m) is { } toy && Access(m, toy, out tx, out ty))
        {
            a.Errand.ToPlay(toy.id);
            return true;
        }
        return false;
    }

    /// <summary>Some agent bathes in the item or heads for it.</summary>
    public bool Busy(string? itemId)
    {
        for (int i = 0; i < order.Count; i++)
            if (itemId is not null && (order[i].Acts.Bathing == itemId || order[i].Errand.Bath == itemId)) return true;
        return false;
    }

    /// <summary>The breakdown a free cleaner repairs: the one it works on, else the oldest nobody else has taken.</summary>
    public Breakdown? FixFor(Agent a)
    {
        var s = S;
        if (a.Plan.Fixing is not null)
            foreach (var b in s.breakdowns)
                if (b.id == a.Plan.Fixing) { if (!Taken(b, a)) return b; break; }
        Breakdown? best = null;
        foreach (var b in s.breakdowns)
            if (!Taken(b, a) && (best is null || b.since < best.since)) best = b;
        return best;
    }

    private bool Taken(Breakdown b, Agent me)
    {
        for (int i = 0; i < order.Count; i++)
        {
            var o = order[i];
            if (o != me && o.Plan.Fixing == b.id && Sweeper(o)) return true;
        }
        return b.cause is not null && b.kind is not null && ComingToBreak(b.cause, b.kind);
    }

    /// <summary>
    /// The square in front of the back wall where wall work happens: from the middle column moved by the side
    /// (1.6 units), the back three rows in turn, columns fanning out from there.
    /// </summary>
    public bool WallSquare(ModuleInstance m, DecorLogic.GridSize g, bool[,] blocked, int side, out int tx, out int ty)
    {
        int n = (int)MathF.Round(1.6f / Plot.gridSquare, MidpointRounding.ToEven);
        int start = Math.Clamp(g.W / 2 + side * n, 0, Math.Max(0, g.W - 1));
        for (int row = g.D - 1; row >= g.D - 3 && row >= 0; row--)
            for (int j = 0; j < g.W; j++)
            {
                int x = start + j;
                if (x >= 0 && x < g.W && !blocked[x, row]) { tx = x; ty = row; return true; }
                x = start - j;
                if (x >= 0 && x < g.W && !blocked[x, row]) { tx = x; ty = row; return true; }
            }
        tx = 0; ty = 0;
        return false;
    }

    /// <summary>The square by a closed side door from which a cat pushes it; left before right.</summary>
    public bool LockedDoorSquare(ModuleInstance m, DecorLogic.GridSize g, bool[,] blocked, ref int tx, ref int ty, out int side)
    {
        for (side = -1; side <= 1; side += 2)
        {
            if (Navigation.DoorNeighbour(R, S, m, side, m.level) is null || !Navigation.DoorClosed(S, m, side, m.level)) continue;
            int col = side < 0 ? 0 : g.W - 1;
            if (col < 0) continue;
            for (int row = g.D / 2; row < g.D; row++)
                if (!blocked[col, row]) { tx = col; ty = row; return true; }
        }
        side = 0;
        return false;
    }

    /// <summary>
    /// The rules recorded a mischief of the cat lately that it has not acted out yet: it shows that before it wanders
    /// off on a visit, or the breakdown waits for it a whole visit long.
    /// </summary>
    private bool MischiefDue(Agent a) => a.data is { lastMischief: not null } c && FreshMischief(a, c);

    /// <summary>The cat leaves to show a mischief the rules recorded in another room.</summary>
    public bool MischiefElsewhere(Agent a, ModuleInstance m)
    {
        if (a.data is not { } c || c.lastMischief is null || c.lastMischief == "gorge") return false;
        if (!(c.lastMischiefAt > a.Plan.SeenMischief) || c.lastMischiefAt < S.gameHours - 0.5) return false;
        Breakdown? last = null;
        foreach (var b in S.breakdowns) if (b.cause == a.id && b.kind == c.lastMischief) last = b;
        if (last is not null && PlotLogic.Module(S, last.moduleId) is { } room)
        {
            if (room == m || !Travel(a, room.id)) return false;
            a.Plan.Stay(2);
            return true;
        }
        a.Plan.SawMischief(c.lastMischiefAt);
        return false;
    }

    /// <summary>The cat walks to a mischief spot in the room: a pending one, or the one the rules just recorded.</summary>
    public bool MischiefNext(Agent a, ModuleInstance m, DecorLogic.GridSize g, bool[,] blocked, ref int tx, ref int ty)
    {
        if (a.Errand.Mischief is { } pending)
        {
            if (pending == "gorge")
            {
                if (FirstFeeder(m) is { } feeder && Access(m, feeder, out tx, out ty)) return true;
            }
            else if (Breakdowns.Has(S, m.id, pending) && WallSquare(m, g, blocked, pending == "cable" ? -1 : 1, out tx, out ty)) return true;
            a.Errand.ToMischief(null);
        }
        if (a.data is not { lastMischief: { } kind } c) return false;
        if (!(c.lastMischiefAt > a.Plan.SeenMischief) || c.lastMischiefAt < S.gameHours - 0.5) return false;
        a.Plan.SawMischief(c.lastMischiefAt);
        if (kind == "gorge")
        {
            if (FirstFeeder(m) is not { } feeder) return false;
            if (!Access(m, feeder, out tx, out ty)) return false;
            a.Errand.ToMischief("gorge");
            a.Errand.ToSnack(null);
            return true;
        }
        if (!WallSquare(m, g, blocked, kind == "cable" ? -1 : 1, out tx, out ty)) return false;
        a.Errand.ToMischief(kind);
        return true;
    }

    private ItemInstance? FirstFeeder(ModuleInstance m)
    {
        foreach (var it in m.items) if (Pantry.CapacityOf(R, it) > 0) return it;
        return null;
    }

    /// <summary>A last point for wall work and door pushing, so they happen at an exact place.</summary>
    public bool ExactSpot(Agent a, ModuleInstance m, out Vector3 point)
    {
        float y = a.Walk.Path.Count > 0 ? a.Walk.Path[^1].Y : a.go?.Position.Y ?? 0;
        Breakdown? b = null;
        string? act = null;
        if (a.Errand.Mischief is "cable" or "pipe")
        {
            foreach (var x in S.breakdowns) if (x.moduleId == m.id && x.kind == a.Errand.Mischief) b = x;
            act = a.Errand.Mischief == "cable" ? "BiteCable" : "BreakPipe";
        }
        else if (a.Errand.Repair)
        {
            foreach (var x in S.breakdowns) if (x.id == a.Plan.Fixing && x.moduleId == m.id) { b = x; break; }
            act = "Repair";
        }
        if (b is not null)
        {
            float bx = House?.BreakdownSpot(b).X ?? (Plot.cellWidth * (m.x + m.width * 0.5f) + (b.kind == "cable" ? -1.6f : 1.6f));
            point = new Vector3(bx, y, Plot.cellDepth - Ahead(act));
            return true;
        }
        if (a.Errand.LockedSide != 0)
        {
            int col = a.Errand.LockedSide < 0 ? m.x : m.x + m.width;
            point = new Vector3(Plot.cellWidth * col - a.Errand.LockedSide * LockedGap, y, Plot.cellDepth * 0.5f);
            return true;
        }
        point = default;
        return false;
    }
}
