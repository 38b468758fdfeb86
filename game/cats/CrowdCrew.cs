using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game;

// The construction crew: while a room is built or upgraded, the builder cats leave their benches, walk to the room
// beside the site, step in through its door and hammer at its corners in a cloud of dust, and go home when the work
// stops. Presentation only: the rules advance the site by the same builder stations.
public sealed partial class CatCrowd
{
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
        if (a.siteBreak || a.tool != Profession.Builder || a.station is not { } bench || bench.queue.Count > 0) return false;
        var s = S;
        if (!Crafting.Present(s, a.data) || !HouseSim.Powered(s)) return false;
        if (PlotLogic.Module(s, a.moduleId) is not { buildHoursLeft: <= 0 }) return false;
        return a.hungry is null && a.snack is null && !a.nap && !a.napping && a.bath is null && a.bathing is null
            && a.play is null && a.playing is null && a.potty is null && a.accident is null && a.Outing.Stage == 0;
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
        int f = a.siteCorner < 0 ? Rand.Range(0, 4) : (a.siteCorner + Rand.Range(1, 4)) % 4;
        int best = -1, bestCount = int.MaxValue;
        for (int k = 0; k < 4; k++)
        {
            int c = (f + k) % 4;
            if (c == a.siteCorner) continue;
            int n = 0;
            for (int i = 0; i < order.Count; i++)
            {
                var o = order[i];
                if (o != a && o.siteId == a.siteId && o.siteCorner == c) n++;
            }
            if (n < bestCount) { best = c; bestCount = n; }
        }
        return best;
    }

    /// <summary>A builder sets off for the site; true when it builds and there is a site, whatever way it takes.</summary>
    public bool BeginConstruction(Agent a, ModuleInstance? site)
    {
        if (site is null || !Builds(a)) return false;
        a.siteReturnRoom = null;
        a.siteReturnAt = Vector3.Zero;
        a.siteId = site.id;
        a.siteCorner = NextConstructionCorner(a);
        a.working = false;
        a.workAt = null;
        a.wait = 0;
        ClearPath(a);
        if (site.buildHoursLeft <= 0)
        {
            // an upgrade: the room itself can be walked to
            if (a.room == site.id) { WalkConstructionCorner(a, site); return true; }
            if (Travel(a, site.id)) { a.siteLeg = 1; return true; }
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
            a.siteReturnRoom = next.id;
            a.siteReturnAt = nextAt;
            if (a.room != next.id && Travel(a, next.id)) a.siteLeg = 1;
            else EnterConstruction(a, site);
            return true;
        }
        // nothing joins the site: the builder turns up in a corner in a puff of dust
        LeaveLift(a);
        a.travelTo = null;
        a.room = site.id;
        var corner = ConstructionCorner(site, a.siteCorner);
        if (a.go is not null) a.go.Position = corner;
        SiteDust(corner - new Vector3(0, 0.15f, 0));
        HammerConstruction(a, site);
        return true;
    }

    /// <summary>A path of a builder ended: the next leg of its way to the site. False when it is not on a site.</summary>
    public bool ConstructionArrived(Agent a)
    {
        if (a.siteId is null) return false;
        var site = PlotLogic.Module(S, a.siteId);
        if (site is null) { LeaveConstruction(a); return true; }
        if (a.siteLeg == 1)
        {
            a.room = a.travelTo;
            a.travelTo = null;
            if (a.room == site.id) WalkConstructionCorner(a, site);
            else EnterConstruction(a, site);
        }
        else if (a.siteLeg == 2) HammerConstruction(a, site);
        return true;
    }

    /// <summary>From the room beside the site in through its door to the corner.</summary>
    public void EnterConstruction(Agent a, ModuleInstance site)
    {
        var next = PlotLogic.Module(S, a.siteReturnRoom);
        var corner = ConstructionCorner(site, a.siteCorner);
        if (next is not null)
        {
            if (Navigation.IsStairs(R, next))
            {
                float x = a.go?.Position.X ?? 0;
                int inSide = x < (next.x + 0.5f) * Plot.cellWidth ? -1 : 1;
                int level = (int)MathF.Round(((a.go?.Position.Y ?? 0.5f) - 0.5f) / Plot.levelHeight, MidpointRounding.ToEven);
                level = Math.Clamp(level, next.level, next.level + 1);
                StairsPath(next, inSide, level, next.x < site.x ? 1 : -1, site.level, a.path);
            }
            else if (!ConstructionEntrancePath(a, next))
            {
                if (a.go is not null) a.go.Position = corner;
                SiteDust(corner - new Vector3(0, 0.15f, 0));
                HammerConstruction(a, site);
                return;
            }
            a.path.Add(a.siteReturnAt);
            float w = Plot.cellWidth * site.width;
            a.path.Add(FloorOrigin(site) + new Vector3(next.x < site.x ? 0.45f : w - 0.45f, 0.5f, a.siteReturnAt.Z));
        }
        a.path.Add(corner);
        a.pathIndex = 0;
        a.siteLeg = 2;
        a.travelTo = null;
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
                float d = Vector3.DistanceSquared(SquareCenter(next, x, y) + new Vector3(0, 0.5f, 0), a.siteReturnAt);
                if (d >= best || !FindPath(blocked, g, sx, sy, x, y, next, roomPathBuf)) continue;
                best = d;
                bx = x;
                by = y;
            }
        if (bx < 0) return false;
        return FindPath(blocked, g, sx, sy, bx, by, next, a.path);
    }

    /// <summary>Walks the builder to its corner: along the floor of an upgraded room, straight across a bare site.</summary>
    public void WalkConstructionCorner(Agent a, ModuleInstance site)
    {
        a.working = false;
        ClearPath(a);
        var corner = ConstructionCorner(site, a.siteCorner);
        if (site.buildHoursLeft <= 0)
        {
            SquareOf(site, corner, out int tx, out int ty);
            RoomPath(site, a.go?.Position ?? corner, tx, ty, a.path);
        }
        a.path.Add(corner);
        a.siteLeg = 2;
    }

    /// <summary>The builder hammers at its corner for 20 to 35 seconds, facing the side wall.</summary>
    public void HammerConstruction(Agent a, ModuleInstance site)
    {
        a.room = site.id;
        a.siteLeg = 0;
        a.working = true;
        var corner = ConstructionCorner(site, a.siteCorner);
        a.workAt = corner;
        if (a.go is not null) a.go.Position = corner;
        a.facing = (a.siteCorner & 1) != 0 ? Vector3.UnitX : -Vector3.UnitX;
        a.siteSeconds = Rand.Range(20f, 35f);
        a.dustSeconds = 0;
    }

    /// <summary>The crew's part of a cat's frame; true when it held the cat hammering.</summary>
    public bool StepConstruction(Agent a, float dt)
    {
        if (a.siteId is null && !a.working) return false;
        var site = ConstructionSite();
        if (a.siteId is not null)
        {
            if (!Builds(a) || site is null || site.id != a.siteId)
            {
                LeaveConstruction(a);
                return false;
            }
            if (a.pathIndex < a.path.Count || !a.working) return false;
            if (a.go is { } go && a.workAt is { } at) go.Position = at;
            FaceNow(a, dt);
            float rate = Game.Demo ? Math.Clamp(Game.Clock.timeScale, 1, 20) : 1;
            a.siteSeconds -= rate * dt;
            a.dustSeconds -= dt;
            if (a.dustSeconds <= 0)
            {
                SiteDust((a.go?.Position ?? Vector3.Zero) + a.facing * 0.55f - new Vector3(0, 0.12f, 0));
                a.dustSeconds = Rand.Range(0.6f, 0.9f);
            }
            if (a.siteSeconds <= 0)
            {
                a.siteCorner = NextConstructionCorner(a);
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
        bool inside = a.room == a.siteId || a.siteLeg == 2;
        a.siteBreak = inside;
        var site = PlotLogic.Module(S, a.siteId);
        a.siteId = null;
        a.working = false;
        a.workAt = null;
        a.wait = 0;
        a.siteLeg = 0;
        a.siteCorner = -1;
        ClearPath(a);
        if (!inside)
        {
            a.travelTo = null;
            LeaveLift(a);
            return;
        }
        if (site is not null && site.buildHoursLeft <= 0 && site.id != a.moduleId && a.moduleId is not null && Travel(a, a.moduleId)) return;
        if (PlotLogic.Module(S, a.siteReturnRoom) is { buildHoursLeft: <= 0 } back)
        {
            a.path.Add(a.siteReturnAt);
            a.travelTo = back.id;
            return;
        }
        Teleport(a);
        if (a.go is not null) SiteDust(a.go.Position - new Vector3(0, 0.15f, 0));
    }

    /// <summary>The building dust at a point (tests record it instead).</summary>
    public Action<Vector3>? constructionDust;

    private void SiteDust(Vector3 at)
    {
        // builders puff many times a second: the pooled dust makes nothing per puff
        if (constructionDust is null) ConstructionEffects.On(Node).Puff(at);
        else constructionDust(at);
    }
}
