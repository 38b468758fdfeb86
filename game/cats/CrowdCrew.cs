using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game;

// The construction crew: while a room is built or upgraded, the builder cats leave their benches, walk to the room
// beside the site, step in through its door and hammer at its corners in a cloud of dust, and go home when the work
// stops. Presentation only: the rules advance the site by the same builder stations.
public sealed partial class CatCrowd
{
    /// <summary>An agent's part in the crew: the site it works on, its way there and back, its corner and its hammering.</summary>
    public sealed class AgentSite
    {
        private string? id, returnRoom;
        private int corner = -1, leg;
        private Vector3 returnAt;
        private float seconds, dustSeconds;
        private bool onBreak;

        public string? Id => id;
        /// <summary>The room beside the site the builder came in from and goes back to, and its door point.</summary>
        public string? ReturnRoom => returnRoom;
        public Vector3 ReturnAt => returnAt;
        /// <summary>The corner hammered at; -1 before the first.</summary>
        public int Corner => corner;
        /// <summary>0 hammering or none, 1 travelling to the room beside the site, 2 walking in to the corner.</summary>
        public int Leg => leg;
        /// <summary>Seconds of hammering left at this corner.</summary>
        public float Seconds => seconds;
        /// <summary>Seconds to the next puff of dust.</summary>
        public float DustSeconds => dustSeconds;
        /// <summary>Left the site from inside: no building until it is home again.</summary>
        public bool OnBreak => onBreak;

        public void Start(string? siteId)
        {
            returnRoom = null;
            returnAt = Vector3.Zero;
            id = siteId;
        }

        public void MoveTo(int next) => corner = next;

        public void Beside(string? room, Vector3 door)
        {
            returnRoom = room;
            returnAt = door;
        }

        public void OnLeg(int next) => leg = next;

        public void Hammer(float forSeconds)
        {
            leg = 0;
            seconds = forSeconds;
            dustSeconds = 0;
        }

        /// <summary>Work done at the pace of the clock, the dust at the pace of the frame.</summary>
        public void Work(float work, float dt)
        {
            seconds -= work;
            dustSeconds -= dt;
        }

        public void Dusted(float next) => dustSeconds = next;

        public void Leave(bool fromInside)
        {
            onBreak = fromInside;
            id = null;
            leg = 0;
            corner = -1;
        }

        public void Rested() => onBreak = false;
    }

    /// <summary>The site every builder works on: the first room being built, else the first being upgraded.</summary>
    public ModuleInstance? ConstructionSite()
    {
        foreach (var m in S.modules) if (m.buildHoursLeft > 0) return m;
        foreach (var m in S.modules) if (m.upgradeHoursLeft > 0) return m;
        return null;
    }

    /// <summary>A builder at an idle bench, present, with power, a finished home and nothing else to do.</summary>
    public bool Builds(Agent a)
    {
        if (a.Site.OnBreak || a.tool != Profession.Builder || a.station is not { } bench || bench.queue.Count > 0) return false;
        var s = S;
        if (!Crafting.Present(s, a.data) || !HouseSim.Powered(s)) return false;
        if (PlotLogic.Module(s, a.moduleId) is not { buildHoursLeft: <= 0 }) return false;
        return a.Errand.Hungry is null && a.Errand.Snack is null && !a.Errand.Nap && !a.Acts.Napping && a.Errand.Bath is null && a.Acts.Bathing is null
            && a.Errand.Play is null && a.Acts.Playing is null && a.Errand.Potty is null && a.Errand.Accident is null && a.Outing.Stage == 0;
    }

    /// <summary>A site corner at walking height: 0.72 in from a side wall, 0.45 from the front or the back.</summary>
    public Vector3 ConstructionCorner(ModuleInstance site, int corner)
    {
        float w = Plot.cellWidth * site.width, d = Plot.cellDepth;
        return FloorOrigin(site) + new Vector3((corner & 1) != 0 ? w - 0.72f : 0.72f, 0.5f, (corner & 2) != 0 ? d - 0.45f : 0.45f);
    }

    /// <summary>The corner the fewest other builders of the site work at, searched from a random one.</summary>
    public int NextConstructionCorner(Agent a)
    {
        int f = a.Site.Corner < 0 ? Rand.Range(0, 4) : (a.Site.Corner + Rand.Range(1, 4)) % 4;
        int best = -1, bestCount = int.MaxValue;
        for (int k = 0; k < 4; k++)
        {
            int c = (f + k) % 4;
            if (c == a.Site.Corner) continue;
            int n = 0;
            for (int i = 0; i < order.Count; i++)
            {
                var o = order[i];
                if (o != a && o.Site.Id == a.Site.Id && o.Site.Corner == c) n++;
            }
            if (n < bestCount) { best = c; bestCount = n; }
        }
        return best;
    }

    /// <summary>A builder sets off for the site; true when it builds and there is a site, whatever way it takes.</summary>
    public bool BeginConstruction(Agent a, ModuleInstance? site)
    {
        if (site is null || !Builds(a)) return false;
        a.Site.Start(site.id);
        a.Site.MoveTo(NextConstructionCorner(a));
        a.working = false;
        a.workAt = null;
        a.wait = 0;
        ClearPath(a);
        if (site.buildHoursLeft <= 0)
        {
            // an upgrade: the room itself can be walked to
            if (a.room == site.id) { WalkConstructionCorner(a, site); return true; }
            if (Travel(a, site.id)) { a.Site.OnLeg(1); return true; }
        }
        var s = S;
        var here = PlotLogic.Module(s, a.room);
        ModuleInstance? next = null;
        Vector3 nextAt = default;
        float nearest = float.MaxValue;
        var pos = a.go?.Position ?? Vector3.Zero;
        for (int side = -1; side <= 1; side += 2)
        {
            var n = Navigation.DoorNeighbour(R, s, site, side, site.level);
            // the neighbour's door toward the site is on its other side
            if (n is null || n.buildHoursLeft > 0 || Navigation.DoorClosed(s, n, -side, site.level)) continue;
            if (n != here && (here is null || !ReachableFrom(here).Contains(n.id))) continue;
            var at = PortPoint(n, PortKind.Door, -side, site.level);
            float d = Vector3.DistanceSquared(at, pos);
            if (d < nearest) { nearest = d; next = n; nextAt = at; }
        }
        if (next is not null)
        {
            a.Site.Beside(next.id, nextAt);
            if (a.room != next.id && Travel(a, next.id)) a.Site.OnLeg(1);
            else EnterConstruction(a, site);
            return true;
        }
        // nothing joins the site: the builder turns up in a corner in a puff of dust
        LeaveLift(a);
        a.Walk.DropTrip();
        a.room = site.id;
        var corner = ConstructionCorner(site, a.Site.Corner);
        if (a.go is not null) a.go.Position = corner;
        SiteDust(corner - new Vector3(0, 0.15f, 0));
        HammerConstruction(a, site);
        return true;
    }

    /// <summary>A path of a builder ended: the next leg of its way to the site. False when it is not on a site.</summary>
    public bool ConstructionArrived(Agent a)
    {
        if (a.Site.Id is null) return false;
        var site = PlotLogic.Module(S, a.Site.Id);
        if (site is null) { LeaveConstruction(a); return true; }
        if (a.Site.Leg == 1)
        {
            a.room = a.Walk.To;
            a.Walk.DropTrip();
            if (a.room == site.id) WalkConstructionCorner(a, site);
            else EnterConstruction(a, site);
        }
        else if (a.Site.Leg == 2) HammerConstruction(a, site);
        return true;
    }

    /// <summary>From the room beside the site in through its door to the corner.</summary>
    public void EnterConstruction(Agent a, ModuleInstance site)
    {
        var next = PlotLogic.Module(S, a.Site.ReturnRoom);
        var corner = ConstructionCorner(site, a.Site.Corner);
        if (next is not null)
        {
            if (Navigation.IsStairs(R, next))
            {
                float x = a.go?.Position.X ?? 0;
                int inSide = x < (next.x + 0.5f) * Plot.cellWidth ? -1 : 1;
                int level = (int)MathF.Round(((a.go?.Position.Y ?? 0.5f) - 0.5f) / Plot.levelHeight, MidpointRounding.ToEven);
                level = Math.Clamp(level, next.level, next.level + 1);
                StairsPath(next, inSide, level, next.x < site.x ? 1 : -1, site.level, a.Walk.Path);
            }
            else if (!ConstructionEntrancePath(a, next))
            {
                if (a.go is not null) a.go.Position = corner;
                SiteDust(corner - new Vector3(0, 0.15f, 0));
                HammerConstruction(a, site);
                return;
            }
            a.Walk.Path.Add(a.Site.ReturnAt);
            float w = Plot.cellWidth * site.width;
            a.Walk.Path.Add(FloorOrigin(site) + new Vector3(next.x < site.x ? 0.45f : w - 0.45f, 0.5f, a.Site.ReturnAt.Z));
        }
        a.Walk.Path.Add(corner);
        a.Walk.Restart();
        a.Site.OnLeg(2);
        a.Walk.DropTrip();
    }

    /// <summary>A floor path in the room beside the site to its open square nearest the door; false without one.</summary>
    public bool ConstructionEntrancePath(Agent a, ModuleInstance next)
    {
        var g = DecorLogic.Grid(R, next);
        var blocked = Blocked(next);
        SquareOf(next, a.go?.Position ?? Vector3.Zero, out int sx, out int sy);
        int bx = -1, by = -1;
        float best = float.MaxValue;
        for (int x = 0; x < g.W; x++)
            for (int y = 0; y < g.D; y++)
            {
                if (blocked[x, y]) continue;
                float d = Vector3.DistanceSquared(SquareCenter(next, x, y) + new Vector3(0, 0.5f, 0), a.Site.ReturnAt);
                if (d >= best || !FindPath(blocked, g, sx, sy, x, y, next, roomPathBuf)) continue;
                best = d;
                bx = x;
                by = y;
            }
        if (bx < 0) return false;
        return FindPath(blocked, g, sx, sy, bx, by, next, a.Walk.Path);
    }

    /// <summary>Walks the builder to its corner: along the floor of an upgraded room, straight across a bare site.</summary>
    public void WalkConstructionCorner(Agent a, ModuleInstance site)
    {
        a.working = false;
        ClearPath(a);
        var corner = ConstructionCorner(site, a.Site.Corner);
        if (site.buildHoursLeft <= 0)
        {
            SquareOf(site, corner, out int tx, out int ty);
            RoomPath(site, a.go?.Position ?? corner, tx, ty, a.Walk.Path);
        }
        a.Walk.Path.Add(corner);
        a.Site.OnLeg(2);
    }

    /// <summary>The builder hammers at its corner for 20 to 35 seconds, facing the side wall.</summary>
    public void HammerConstruction(Agent a, ModuleInstance site)
    {
        a.room = site.id;
        a.working = true;
        var corner = ConstructionCorner(site, a.Site.Corner);
        a.workAt = corner;
        if (a.go is not null) a.go.Position = corner;
        a.facing = (a.Site.Corner & 1) != 0 ? Vector3.UnitX : -Vector3.UnitX;
        a.Site.Hammer(Rand.Range(20f, 35f));
    }

    /// <summary>The crew's part of a cat's frame; true when it held the cat hammering.</summary>
    public bool StepConstruction(Agent a, float dt)
    {
        if (a.Site.Id is null && !a.working) return false;
        var site = ConstructionSite();
        if (a.Site.Id is not null)
        {
            if (!Builds(a) || site is null || site.id != a.Site.Id)
            {
                LeaveConstruction(a);
                return false;
            }
            if (a.Walk.Index < a.Walk.Path.Count || !a.working) return false;
            if (a.go is { } go && a.workAt is { } at) go.Position = at;
            FaceNow(a, dt);
            float rate = Game.Demo ? Math.Clamp(Game.TimeControl.TimeScale, 1, 20) : 1;
            a.Site.Work(rate * dt, dt);
            if (a.Site.DustSeconds <= 0)
            {
                SiteDust((a.go?.Position ?? Vector3.Zero) + a.facing * 0.55f - new Vector3(0, 0.12f, 0));
                a.Site.Dusted(Rand.Range(0.6f, 0.9f));
            }
            if (a.Site.Seconds <= 0)
            {
                a.Site.MoveTo(NextConstructionCorner(a));
                WalkConstructionCorner(a, site);
            }
            return true;
        }
        if (a.working && site is not null && Builds(a)) BeginConstruction(a, site);
        return false;
    }

    /// <summary>The builder stops: from inside the site it goes home and builds no more until it is back there.</summary>
    public void LeaveConstruction(Agent a)
    {
        bool inside = a.room == a.Site.Id || a.Site.Leg == 2;
        var site = PlotLogic.Module(S, a.Site.Id);
        a.Site.Leave(inside);
        a.working = false;
        a.workAt = null;
        a.wait = 0;
        ClearPath(a);
        if (!inside)
        {
            a.Walk.DropTrip();
            LeaveLift(a);
            return;
        }
        if (site is not null && site.buildHoursLeft <= 0 && site.id != a.moduleId && a.moduleId is not null && Travel(a, a.moduleId)) return;
        if (PlotLogic.Module(S, a.Site.ReturnRoom) is { buildHoursLeft: <= 0 } back)
        {
            a.Walk.Path.Add(a.Site.ReturnAt);
            a.Walk.Toward(back.id);
            return;
        }
        Teleport(a);
        if (a.go is not null) SiteDust(a.go.Position - new Vector3(0, 0.15f, 0));
    }

    /// <summary>The building dust at a point (tests record it instead).</summary>
    internal Action<Vector3>? ConstructionDust { private get; set; }

    private void SiteDust(Vector3 at)
    {
        // builders puff many times a second: the pooled dust makes nothing per puff
        if (ConstructionDust is null) ConstructionEffects.On(Node).Puff(at);
        else ConstructionDust(at);
    }
}
