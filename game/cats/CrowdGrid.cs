using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The geometry under every walk inside one room: its floor grid, the squares furniture blocks or hides, paths
// between squares, the points where a cat stands, enters or leaves, and the clamp that keeps a cat off the walls.
public sealed partial class CatCrowd
{
    // one search at a time, on buffers kept between calls
    private int[] parentBuf = [];
    private int[] queueBuf = [];
    private readonly List<Vector3> roomPathBuf = [];

    /// <summary>A point of the room at a local x and z, walking height of the level.</summary>
    public Vector3 Local(ModuleInstance m, float lx, int level, float lz) =>
        new(Plot.cellWidth * m.x + lx, Plot.levelHeight * level + 0.5f, lz);

    public float CellW(ModuleInstance m) => Plot.cellWidth * m.width;

    private Vector3 FloorOrigin(ModuleInstance m) => new(m.x * Plot.cellWidth, m.level * Plot.levelHeight, 0);

    /// <summary>The floor centre of a square (the house view's own rule, so a crowd without a view agrees with it).</summary>
    public Vector3 SquareCenter(ModuleInstance m, int gx, int gy) =>
        FloorOrigin(m) + new Vector3((gx + 0.5f) * Plot.gridSquare, 0, (gy + 0.5f) * Plot.gridSquare);

    private Vector3 FootprintCenter(ModuleInstance m, ItemInstance it)
    {
        int fw = 1, fd = 1;
        if (R.ItemOf(it) is { } def) DecorLogic.Footprint(def, it.rot, out fw, out fd);
        return FloorOrigin(m) + new Vector3((it.gx + fw * 0.5f) * Plot.gridSquare, 0, (it.gy + fd * 0.5f) * Plot.gridSquare);
    }

    /// <summary>The room's floor-blocked grid, cached until the next structure rebuild.</summary>
    public bool[,] Blocked(ModuleInstance m)
    {
        string key = m.id ?? "";
        if (blockedCache.TryGetValue(key, out var g)) return g;
        g = DecorLogic.FloorBlocked(R, m, null);
        blockedCache[key] = g;
        return g;
    }

    /// <summary>The squares under floor items tall enough to hide a cat behind them, cached like the blocked grid.</summary>
    public bool[,] Tall(ModuleInstance m)
    {
        string key = m.id ?? "";
        if (tallCache.TryGetValue(key, out var g)) return g;
        var size = DecorLogic.Grid(R, m);
        g = new bool[size.W, size.D];
        foreach (var it in m.items)
        {
            var def = R.ItemOf(it);
            if (def is null || def.placement != Placement.Floor || def.h < HidesBehind) continue;
            DecorLogic.Footprint(def, it.rot, out int fw, out int fd);
            int x0 = (int)Math.Max(0, it.gx), x1 = (int)Math.Min(size.W, (long)it.gx + fw);
            int y0 = (int)Math.Max(0, it.gy), y1 = (int)Math.Min(size.D, (long)it.gy + fd);
            for (int x = x0; x < x1; x++)
                for (int y = y0; y < y1; y++) g[x, y] = true;
        }
        tallCache[key] = g;
        return g;
    }

    /// <summary>A poor square to show a cat on: the side columns, the back row, or behind tall furniture.</summary>
    public bool HiddenSquare(ModuleInstance m, int x, int y)
    {
        var g = DecorLogic.Grid(R, m);
        if (x < 1 || x >= g.W - 1 || y >= g.D - 1) return true;
        var tall = Tall(m);
        return (y - 1 >= 0 && tall[x, y - 1]) || (y - 2 >= 0 && tall[x, y - 2]);
    }

    /// <summary>A random open square that shows the cat, else any open one; the last draw when none was found.</summary>
    public bool PickOpenSquare(ModuleInstance m, out int x, out int y)
    {
        var g = DecorLogic.Grid(R, m);
        var blocked = Blocked(m);
        for (int i = 0; i < 30; i++)
        {
            Draw(g, out x, out y);
            if (!blocked[x, y] && !HiddenSquare(m, x, y)) return true;
        }
        for (int i = 0; i < 20; i++)
        {
            Draw(g, out x, out y);
            if (!blocked[x, y]) return true;
        }
        Draw(g, out x, out y);
        return false;
    }

    private void Draw(DecorLogic.GridSize g, out int x, out int y)
    {
        x = Rand.Range(0, g.W);
        y = Rand.Range(0, g.D);
        // an empty grid (a damaged room) has no square to give
        if (g.W <= 0 || g.D <= 0) { x = 0; y = 0; }
    }

    /// <summary>
    /// Breadth-first path on the room grid from the start to the target square, neighbours in the order right,
    /// left, back, front (first discovery wins ties). The start and the target may be blocked themselves. The list
    /// is cleared and filled with the stand points after the start, at walking height; an empty list when the
    /// cat already stands on the target.
    /// </summary>
    public bool FindPath(bool[,] blocked, DecorLogic.GridSize g, int sx, int sy, int tx, int ty, ModuleInstance m, List<Vector3> path)
    {
        path.Clear();
        if (sx == tx && sy == ty) return true;
        int w = g.W, d = g.D, n = w * d;
        if (n <= 0 || sx < 0 || sy < 0 || sx >= w || sy >= d || tx < 0 || ty < 0 || tx >= w || ty >= d) return false;
        if (parentBuf.Length < n) { parentBuf = new int[n]; queueBuf = new int[n]; }
        var parent = parentBuf;
        var queue = queueBuf;
        // -2 unvisited, -1 the start
        Array.Fill(parent, -2, 0, n);
        int start = sy * w + sx, target = ty * w + tx;
        parent[start] = -1;
        int head = 0, tail = 0;
        queue[tail++] = start;
        bool found = false;
        while (head < tail)
        {
            int cur = queue[head++];
            if (cur == target) { found = true; break; }
            int cx = cur % w, cy = cur / w;
            for (int k = 0; k < 4; k++)
            {
                int nx = cx + (k == 0 ? 1 : k == 1 ? -1 : 0);
                int ny = cy + (k == 2 ? 1 : k == 3 ? -1 : 0);
                if (nx < 0 || ny < 0 || nx >= w || ny >= d) continue;
                int ni = ny * w + nx;
                if (parent[ni] != -2) continue;
                parent[ni] = cur;
                if (ni == target || !blocked[nx, ny]) queue[tail++] = ni;
            }
        }
        if (!found && parent[target] == -2) return false;
        float walk = Plot.levelHeight * m.level + 0.5f;
        // walk the parents back into the tail of the queue buffer, then emit in order
        int count = 0;
        for (int at = target; at != start; at = parent[at]) queue[n - 1 - count++] = at;
        for (int i = n - count; i < n; i++)
        {
            int sq = queue[i];
            var p = StandPoint(m, blocked, sq % w, sq / w);
            p.Y = walk;
            path.Add(p);
        }
        return true;
    }

    // Outside the grid left, right or behind is a wall; in front is the open side of the house.
    private static bool Solid(bool[,] blocked, int w, int d, int x, int y)
    {
        if (x < 0 || x >= w || y >= d) return true;
        if (y < 0) return false;
        return blocked[x, y];
    }

    /// <summary>Where a cat stands on a square: its centre nudged away from solid neighbours (floor height).</summary>
    public Vector3 StandPoint(ModuleInstance m, bool[,] blocked, int x, int y)
    {
        var p = SquareCenter(m, x, y);
        int w = blocked.GetLength(0), d = blocked.GetLength(1);
        bool left = Solid(blocked, w, d, x - 1, y), right = Solid(blocked, w, d, x + 1, y);
        if (left && !right) p.X += EdgeNudge;
        else if (right && !left) p.X -= EdgeNudge;
        bool behind = Solid(blocked, w, d, x, y + 1), front = Solid(blocked, w, d, x, y - 1);
        if (behind && !front) p.Z -= EdgeNudge;
        else if (y > 0 && front && !behind) p.Z += EdgeNudge;
        return p;
    }

    /// <summary>The square under a world point, clamped into the room's grid.</summary>
    public void SquareOf(ModuleInstance m, Vector3 p, out int x, out int y)
    {
        var g = DecorLogic.Grid(R, m);
        x = Math.Clamp((int)MathF.Floor((p.X - Plot.cellWidth * m.x) / Plot.gridSquare), 0, Math.Max(0, g.W - 1));
        y = Math.Clamp((int)MathF.Floor(p.Z / Plot.gridSquare), 0, Math.Max(0, g.D - 1));
    }

    /// <summary>Appends a path inside the room to the list; a walled-off target gets its raised centre alone.</summary>
    public void RoomPath(ModuleInstance m, Vector3 from, int tx, int ty, List<Vector3> path)
    {
        SquareOf(m, from, out int sx, out int sy);
        var g = DecorLogic.Grid(R, m);
        if (FindPath(Blocked(m), g, sx, sy, tx, ty, m, roomPathBuf))
        {
            path.AddRange(roomPathBuf);
            return;
        }
        path.Add(SquareCenter(m, tx, ty) + new Vector3(0, 0.5f, 0));
    }

    /// <summary>The kinds of link a cat passes between rooms.</summary>
    public enum PortKind { Door, Elevator, Portal }

    /// <summary>The point where a cat passes a door, a lift or a portal of the room.</summary>
    public Vector3 PortPoint(ModuleInstance m, PortKind kind, int side, int level)
    {
        switch (kind)
        {
            case PortKind.Door:
                if (Navigation.IsConnector(R, m)) return Local(m, side < 0 ? 0.3f : CellW(m) - 0.3f, level, 3);
                var g = DecorLogic.Grid(R, m);
                return SquareCenter(m, side < 0 ? 0 : Math.Max(0, g.W - 1), g.D / 2) + new Vector3(0, 0.5f, 0);
            case PortKind.Elevator:
                return Local(m, CellW(m) * 0.5f, level, 4.3f);
            default:
                foreach (var it in m.items)
                {
                    if (R.ItemOf(it) is not { kind: ItemKind.Portal }) continue;
                    if (Access(m, it, out int ax, out int ay)) return SquareCenter(m, ax, ay) + new Vector3(0, 0.5f, 0);
                    break;
                }
                return Local(m, CellW(m) * 0.5f, level, 1.5f);
        }
    }

    /// <summary>The box a flying or dropped cat stays inside.</summary>
    public void RoomBounds(ModuleInstance m, out Vector3 min, out Vector3 max)
    {
        var o = FloorOrigin(m);
        min = o + new Vector3(0.3f, 0.5f, 0.35f);
        max = o + new Vector3(Plot.cellWidth * m.width - 0.3f, Plot.levelHeight * m.height - 0.5f, Plot.cellDepth - 0.35f);
    }

    /// <summary>Moves a cat that stands on furniture to the nearest free square, ring by ring; it stays when none is free.</summary>
    public void OffFurniture(Agent a, ModuleInstance m)
    {
        if (a.go is null) return;
        var pos = a.go.Position;
        SquareOf(m, pos, out int x, out int y);
        var blocked = Blocked(m);
        var g = DecorLogic.Grid(R, m);
        if (g.W <= 0 || g.D <= 0 || !blocked[x, y]) return;
        int maxR = Math.Max(g.W, g.D);
        for (int r = 1; r < maxR; r++)
            for (int dx = -r; dx <= r; dx++)
                for (int dy = -r; dy <= r; dy++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dy)) != r) continue;
                    int nx = x + dx, ny = y + dy;
                    if (nx < 0 || ny < 0 || nx >= g.W || ny >= g.D || blocked[nx, ny]) continue;
                    var p = StandPoint(m, blocked, nx, ny);
                    p.Y = pos.Y;
                    a.go.Position = p;
                    return;
                }
    }

    /// <summary>Clamps a walking cat away from the side, back and front walls; a cat walking out through a side door keeps its x.</summary>
    public void KeepOffWalls(Agent a, Node go)
    {
        if (a.Acts.AtSpot || a.Outing.Outdoors) return;
        var p = go.Position;
        var q = p;
        if (a.Walk.To is null && !a.Riding && a.Outing.Stage == 0 && PlotLogic.Module(S, a.room) is { } m && !Navigation.IsConnector(R, m))
        {
            float lo = Plot.cellWidth * m.x + SideWallGap, hi = Plot.cellWidth * (m.x + m.width) - SideWallGap;
            bool outward = a.Walk.Index < a.Walk.Path.Count && (a.Walk.Path[a.Walk.Index].X < lo || a.Walk.Path[a.Walk.Index].X > hi);
            if (!outward && lo <= hi) q.X = Math.Clamp(q.X, lo, hi);
        }
        q.Z = Math.Clamp(q.Z, FrontGap, Plot.cellDepth - BackWallGap);
        if (q != p) go.Position = q;
    }

    /// <summary>The square where a cat stands to use an item, on the cached grid; the clamped front square and false when no side is free.</summary>
    public bool Access(ModuleInstance m, ItemInstance item, out int ax, out int ay) =>
        DecorLogic.AccessSquare(R, m, item, Blocked(m), out ax, out ay);
}
