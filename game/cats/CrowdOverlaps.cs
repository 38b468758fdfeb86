using System.Numerics;

namespace Tobrisca.Game;

/// <summary>
/// Watches the crowd for cats standing inside each other: each shown cat's body is a flat box along its heading
/// (the chest, belly and head of the model, without the tail), and a pair whose boxes share more than
/// <see cref="Share"/> of the smaller one for longer than <see cref="Moment"/> seconds counts once per such spell.
/// Cats in the hand, in flight, hidden in a fight or posed by a set piece are left out: they pass each other on purpose.
/// </summary>
public sealed class CrowdOverlaps
{
    /// <summary>The part of the smaller body two cats may share without counting.</summary>
    public const float Share = 0.2f;
    /// <summary>Seconds a shared space may last (two cats crossing in a doorway) before it counts.</summary>
    public const float Moment = 1.5f;
    // an adult's body box: half its length (nose to rump) and half its width, in world units at agent scale 0.5
    public const float HalfLength = 0.34f, HalfWidth = 0.16f, Height = 0.7f;
    private const int Along = 6, Across = 3;

    private readonly Dictionary<(string, string), float> spells = [];
    private readonly List<(string, string)> ended = [];
    private readonly HashSet<(string, string)> counted = [];
    private readonly List<string> spellNotes = [];
    private int sustained;
    private float longest, worst;
    private string? worstPair;

    /// <summary>Spells of shared space that lasted past the moment.</summary>
    public int Sustained => sustained;
    /// <summary>The longest spell seen, in seconds, whether or not it counted.</summary>
    public float Longest => longest;
    /// <summary>The largest share of a spell that counted.</summary>
    public float Worst => worst;
    /// <summary>The two cats of the worst counted spell, "a+b", or none.</summary>
    public string? WorstPair => worstPair;

    /// <summary>For the first counted spells: the two cats and what each was doing when it counted.</summary>
    public IReadOnlyList<string> Notes => spellNotes;

    private static string Doing(CatCrowd.Agent a) =>
        a.Riding ? "riding" : a.working ? "working" : a.Walk.Index < a.Walk.Path.Count ? "walking" : a.act is { } act ? act : "waiting";

    /// <summary>The figures as one log line.</summary>
    public string Line() => string.Format(System.Globalization.CultureInfo.InvariantCulture,
        "overlap: sustained {0}, longest {1:F1} s, worst share {2:F2}{3}", sustained, longest, worst,
        worstPair is null ? "" : " (" + worstPair + ")");

    /// <summary>One frame of the crowd: every pair of shown cats on one floor is measured.</summary>
    public void Step(IReadOnlyList<CatCrowd.Agent> agents, float dt)
    {
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!Counts(a)) continue;
            for (int j = i + 1; j < agents.Count; j++)
            {
                var b = agents[j];
                if (!Counts(b)) continue;
                float share = Shared(Body(a), Body(b));
                var key = string.CompareOrdinal(a.id, b.id) < 0 ? (a.id!, b.id!) : (b.id!, a.id!);
                if (share <= Share)
                {
                    if (spells.ContainsKey(key)) ended.Add(key);
                    continue;
                }
                float t = (spells.TryGetValue(key, out var was) ? was : 0) + dt;
                spells[key] = t;
                longest = MathF.Max(longest, t);
                if (t > Moment)
                {
                    if (counted.Add(key))
                    {
                        sustained++;
                        if (spellNotes.Count < 24) spellNotes.Add(key.Item1 + " " + Doing(a) + " + " + key.Item2 + " " + Doing(b) + " in " + a.room);
                    }
                    if (share > worst)
                    {
                        worst = share;
                        worstPair = key.Item1 + "+" + key.Item2;
                    }
                }
            }
        }
        // spells of cats that left or were hidden end too
        foreach (var key in spells.Keys)
            if (!Live(agents, key.Item1) || !Live(agents, key.Item2)) ended.Add(key);
        foreach (var key in ended)
        {
            spells.Remove(key);
            counted.Remove(key);
        }
        ended.Clear();
    }

    private static bool Live(IReadOnlyList<CatCrowd.Agent> agents, string id)
    {
        for (int i = 0; i < agents.Count; i++)
            if (agents[i].id == id) return Counts(agents[i]);
        return false;
    }

    private static bool Counts(CatCrowd.Agent a) =>
        a.id is not null && a.go is { IsDestroyed: false, ActiveInHierarchy: true } && !a.Hand.Held && !a.Hand.Flying
        && !a.Gaze.Staged && a.Scuffle.Fight is null;

    /// <summary>A cat's body on the floor: centre, heading, half sizes, and the height of its base.</summary>
    public readonly record struct Box(Vector2 Centre, Vector2 Along, float HalfLength, float HalfWidth, float Y);

    /// <summary>The body box of an agent, sized by its scale (0.5 for a grown cat).</summary>
    public static Box Body(CatCrowd.Agent a)
    {
        var go = a.go!;
        float k = go.LocalScale.X / 0.5f;
        var f = go.Forward;
        var d = new Vector2(f.X, f.Z);
        d = d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : new Vector2(0, 1);
        var p = go.Position;
        return new Box(new Vector2(p.X, p.Z) + d * 0.04f * k, d, HalfLength * k, HalfWidth * k, p.Y);
    }

    /// <summary>The part of the smaller box that lies inside the other, 0 for boxes on different floors.</summary>
    public static float Shared(in Box a, in Box b)
    {
        if (MathF.Abs(a.Y - b.Y) > Height) return 0;
        float reach = a.HalfLength + b.HalfLength;
        if (Vector2.DistanceSquared(a.Centre, b.Centre) > reach * reach) return 0;
        bool aSmaller = a.HalfLength * a.HalfWidth <= b.HalfLength * b.HalfWidth;
        var small = aSmaller ? a : b;
        var big = aSmaller ? b : a;
        var side = new Vector2(-small.Along.Y, small.Along.X);
        var bigSide = new Vector2(-big.Along.Y, big.Along.X);
        int inside = 0;
        for (int i = 0; i < Along; i++)
            for (int j = 0; j < Across; j++)
            {
                float u = ((i + 0.5f) / Along * 2 - 1) * small.HalfLength, v = ((j + 0.5f) / Across * 2 - 1) * small.HalfWidth;
                var q = small.Centre + small.Along * u + side * v - big.Centre;
                if (MathF.Abs(Vector2.Dot(q, big.Along)) <= big.HalfLength && MathF.Abs(Vector2.Dot(q, bigSide)) <= big.HalfWidth) inside++;
            }
        return inside / (float)(Along * Across);
    }
}
