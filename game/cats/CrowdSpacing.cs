using System.Numerics;

namespace Tobrisca.Game;

/// <summary>
/// Keeps the cats out of each other: standing cats that share space ease apart (a cat on a bed, in a box or bath, at
/// work or posed stays put and the other one yields), and a walking cat holds back behind one that walks the same
/// way just ahead of it, so two cats sent along one route do not walk as one body.
/// </summary>
public sealed class CrowdSpacing(CatCrowd crowd)
{
    /// <summary>How fast two standing cats ease apart, in units a second.</summary>
    public const float EaseSpeed = 1.6f;
    /// <summary>The gap a follower keeps behind the cat ahead: a body length and a little.</summary>
    public const float FollowGap = 0.74f;
    /// <summary>The longest a walker holds back before it walks on anyway.</summary>
    public const float LongestHold = 2f;

    // The shown cats by cube of space, made again each frame, so a cat looks only at the cats around it and not
    // at the whole house. A cube is wider than any two bodies that touch and than the gap a follower keeps.
    private const float Cell = 1.5f;
    private readonly Dictionary<long, int> firstIn = [];
    private int[] nextIn = [];
    private IReadOnlyList<CatCrowd.Agent>? indexed;

    /// <summary>Sorts the shown cats into their cubes (before the agents' steps, and again before spreading them).</summary>
    public void Index(IReadOnlyList<CatCrowd.Agent> agents)
    {
        indexed = agents;
        firstIn.Clear();
        if (nextIn.Length < agents.Count) nextIn = new int[Math.Max(agents.Count, nextIn.Length * 2)];
        // backwards, so each cube lists its cats in walk order
        for (int i = agents.Count - 1; i >= 0; i--)
        {
            nextIn[i] = -1;
            var a = agents[i];
            if (!Present(a)) continue;
            var p = a.go!.Position;
            long key = Key(CellOf(p.X), CellOf(p.Y), CellOf(p.Z));
            nextIn[i] = firstIn.TryGetValue(key, out int first) ? first : -1;
            firstIn[key] = i;
        }
    }

    private static int CellOf(float v) => (int)MathF.Floor(v / Cell);

    private static long Key(int x, int y, int z) => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    /// <summary>
    /// The next cat after <paramref name="j"/> in the cubes around a point (27 of them), −1 when none is left;
    /// start with <paramref name="cube"/> 0 and <paramref name="j"/> −1.
    /// </summary>
    private int Near(Vector3 p, ref int cube, int j)
    {
        if (j >= 0) j = nextIn[j];
        while (j < 0)
        {
            if (cube >= 27) return -1;
            int c = cube++;
            long key = Key(CellOf(p.X) + c % 3 - 1, CellOf(p.Y) + c / 3 % 3 - 1, CellOf(p.Z) + c / 9 - 1);
            if (!firstIn.TryGetValue(key, out j)) j = -1;
        }
        return j;
    }

    /// <summary>After every agent's step: standing cats that share space are moved apart a little.</summary>
    public void Spread(IReadOnlyList<CatCrowd.Agent> agents, float dt)
    {
        if (dt <= 0) return;
        Index(agents);
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!Present(a)) continue;
            bool aMoves = Yields(a);
            var at = a.go!.Position;
            int cube = 0;
            for (int j = Near(at, ref cube, -1); j >= 0; j = Near(at, ref cube, j))
            {
                if (j <= i) continue;
                var b = agents[j];
                if (!Present(b)) continue;
                bool bMoves = Yields(b);
                if (!aMoves && !bMoves) continue;
                if (a.room != b.room) continue;
                var boxA = CrowdOverlaps.Body(a);
                var boxB = CrowdOverlaps.Body(b);
                if (CrowdOverlaps.Shared(boxA, boxB) <= 0) continue;
                var d = boxB.Centre - boxA.Centre;
                // one on top of the other: part them sideways, the lower id to its left
                if (d.LengthSquared() < 1e-6f) d = new Vector2(-boxA.Along.Y, boxA.Along.X);
                d = Vector2.Normalize(d);
                float step = EaseSpeed * dt * (aMoves && bMoves ? 0.5f : 1f);
                if (aMoves) Nudge(a, -d * step);
                if (bMoves) Nudge(b, d * step);
            }
        }
    }

    private void Nudge(CatCrowd.Agent a, Vector2 by)
    {
        var go = a.go!;
        go.Position += new Vector3(by.X, 0, by.Y);
        crowd.KeepOffWalls(a, go);
    }

    /// <summary>
    /// Whether a walking cat should hold back this frame: another cat walking the same way stands less than a body
    /// length ahead of it, in its lane.
    /// </summary>
    public bool HoldBack(IReadOnlyList<CatCrowd.Agent> agents, CatCrowd.Agent a, Vector3 heading)
    {
        if (a.go is not { } go || a.Outing.Stage != 0) return false;
        var dir = new Vector2(heading.X, heading.Z);
        if (dir.LengthSquared() < 1e-6f) return false;
        dir = Vector2.Normalize(dir);
        var side = new Vector2(-dir.Y, dir.X);
        var p = go.Position;
        float k = go.LocalScale.X / 0.5f;
        if (!ReferenceEquals(indexed, agents) || nextIn.Length < agents.Count) Index(agents);
        int cube = 0;
        for (int i = Near(p, ref cube, -1); i >= 0; i = Near(p, ref cube, i))
        {
            if (i >= agents.Count) continue;
            var b = agents[i];
            if (ReferenceEquals(a, b) || !Present(b) || !Walking(b) || b.go is not { } other) continue;
            var q = other.Position;
            if (MathF.Abs(q.Y - p.Y) > CrowdOverlaps.Height) continue;
            // the way the other walks: toward its next point
            var next = b.Walk.Path[b.Walk.Index];
            var theirs = new Vector2(next.X - q.X, next.Z - q.Z);
            if (theirs.LengthSquared() < 1e-6f) continue;
            theirs = Vector2.Normalize(theirs);
            if (Vector2.Dot(theirs, dir) < 0.5f) continue;
            var rel = new Vector2(q.X - p.X, q.Z - p.Z);
            float along = Vector2.Dot(rel, dir), across = MathF.Abs(Vector2.Dot(rel, side));
            if (across > CrowdOverlaps.HalfWidth * 2 * k) continue;
            // two cats on one spot: the one later in the walk order waits
            if (MathF.Abs(along) <= 0.01f && Vector2.Dot(rel, theirs) is > -0.01f and < 0.01f)
            {
                if (Later(agents, a, b)) return true;
                continue;
            }
            // ahead along both ways, so of two converging walkers only the one behind waits
            if (along > 0.01f && along < FollowGap * k && Vector2.Dot(rel, theirs) > 0) return true;
        }
        return false;
    }

    private static bool Later(IReadOnlyList<CatCrowd.Agent> agents, CatCrowd.Agent a, CatCrowd.Agent b)
    {
        for (int i = 0; i < agents.Count; i++)
        {
            if (ReferenceEquals(agents[i], a)) return false;
            if (ReferenceEquals(agents[i], b)) return true;
        }
        return false;
    }

    private static bool Present(CatCrowd.Agent a) =>
        a.id is not null && a.go is { IsDestroyed: false, ActiveInHierarchy: true } && !a.Hand.Held && !a.Hand.Flying
        && !a.Gaze.Staged && a.Scuffle.Fight is null && !a.Outing.Outdoors && a.Site.Id is null;

    private static bool Walking(CatCrowd.Agent a) =>
        !a.working && a.Walk.Index < a.Walk.Path.Count && !a.Riding && a.Gaze.Seconds <= 0 && a.Gaze.Purr <= 0;

    /// <summary>A cat that may be eased aside: standing (waiting at a shaft, or stopped to purr), not at work, not placed on or in an item.</summary>
    private static bool Yields(CatCrowd.Agent a) =>
        !a.working && a.Rides.Riding is null
        && (a.Walk.Index >= a.Walk.Path.Count || a.Rides.Waiting || a.Gaze.Purr > 0)
        && a.Acts.OnBed is null && !a.Acts.InBox && a.Acts.Bathing is null && !a.Acts.AtSpot && a.act is not ("Poop" or "ClimbBed");
}
