using System.Numerics;

namespace Tobrisca.Engine;

/// <summary>
/// A procedural clip: a function of time that writes node transforms or float properties into a pose.
/// The animator blends the poses of the two clips of a cross-fade and applies the result.
/// </summary>
public sealed class AnimationClip(string name, float length, Action<float, Pose> sample, bool loop = true)
{
    public string Name { get; } = name;
    public float Length { get; } = Math.Max(1e-4f, length);
    public bool Loop { get; } = loop;
    public Action<float, Pose> Sample { get; } = sample;
}

/// <summary>
/// The values a clip writes in one sample: transforms per node and named float setters. A clip shared by many
/// instances of a model finds its nodes by name below <see cref="Root"/>, the animator's node.
/// </summary>
public sealed class Pose
{
    internal readonly Dictionary<Node, (Vector3? p, Quaternion? r, Vector3? s)> Nodes = new(ReferenceEqualityComparer.Instance);
    internal readonly Dictionary<string, (float v, Action<float> set)> Floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Node?> found = new(StringComparer.Ordinal);

    /// <summary>The node of the animator that samples into this pose; none for a pose made by hand.</summary>
    public Node? Root { get; internal set; }

    /// <summary>The first node below the root (the root included, depth first) with exactly that name; cached.</summary>
    public Node? Find(string name)
    {
        if (found.TryGetValue(name, out var n) && (n is null || Node.Alive(n))) return n;
        n = Root is null ? null : Search(Root, name);
        found[name] = n;
        return n;
    }

    private static Node? Search(Node n, string name)
    {
        if (n.Name == name) return n;
        foreach (var c in n.Children)
            if (Search(c, name) is { } hit) return hit;
        return null;
    }

    /// <summary>The nodes the last sample wrote a transform for.</summary>
    public IEnumerable<Node> MovedNodes => Nodes.Keys;

    /// <summary>Position of the named node below the root; nothing when it is missing.</summary>
    public void Position(string name, Vector3 local) { if (Find(name) is { } n) Position(n, local); }
    public void Rotation(string name, Quaternion local) { if (Find(name) is { } n) Rotation(n, local); }
    public void Scale(string name, Vector3 local) { if (Find(name) is { } n) Scale(n, local); }

    public void Position(Node n, Vector3 local) { Nodes.TryGetValue(n, out var e); Nodes[n] = (local, e.r, e.s); }
    public void Rotation(Node n, Quaternion local) { Nodes.TryGetValue(n, out var e); Nodes[n] = (e.p, local, e.s); }
    public void Scale(Node n, Vector3 local) { Nodes.TryGetValue(n, out var e); Nodes[n] = (e.p, e.r, local); }
    /// <summary>A float property under a key; the setter is called with the blended value.</summary>
    public void Float(string key, float value, Action<float> set) => Floats[key] = (value, set);

    internal void Clear() { Nodes.Clear(); Floats.Clear(); }
}

/// <summary>Named clips with lengths, play, fixed-time cross-fades and the current and next state.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private readonly Pose a = new(), b = new();
    private AnimationClip? current, next;
    private float currentTime, nextTime, fadeTime, fadeLength;

    /// <summary>Playback speed; 0 holds the pose (drive it by hand with SetNormalizedTime).</summary>
    public float Speed { get; set; } = 1f;

    public IReadOnlyCollection<AnimationClip> Clips => clips.Values;
    public string? CurrentState => current?.Name;
    public string? NextState => next?.Name;
    public bool IsInTransition => next is not null;
    public float CurrentTime => currentTime;
    /// <summary>Time of the current clip over its length (grows past 1 for looping clips, like loop counts).</summary>
    public float NormalizedTime => current is null ? 0 : currentTime / current.Length;
    public float TransitionProgress => next is null || fadeLength <= 0 ? 0 : Math.Clamp(fadeTime / fadeLength, 0, 1);

    public void AddClip(AnimationClip clip) => clips[clip.Name] = clip;
    public bool HasClip(string name) => clips.ContainsKey(name);
    /// <summary>The clip's length in seconds, or 0 for an unknown clip.</summary>
    public float ClipLength(string name) => clips.TryGetValue(name, out var c) ? c.Length : 0;

    /// <summary>Starts a clip at once at a normalised time; false when the clip is unknown.</summary>
    public bool Play(string name, float normalizedTime = 0)
    {
        if (!clips.TryGetValue(name, out var c)) return false;
        current = c; next = null; currentTime = normalizedTime * c.Length;
        Evaluate();
        return true;
    }

    /// <summary>Fades from the current clip to another over fixed seconds; false when the clip is unknown.</summary>
    public bool CrossFade(string name, float seconds, float normalizedTime = 0)
    {
        if (!clips.TryGetValue(name, out var c)) return false;
        if (current is null || seconds <= 0) return Play(name, normalizedTime);
        if (next is not null) { current = next; currentTime = nextTime; } // fading again: the target becomes the source
        next = c; nextTime = normalizedTime * c.Length; fadeTime = 0; fadeLength = seconds;
        return true;
    }

    public void SetNormalizedTime(float normalizedTime)
    {
        if (current is null) return;
        currentTime = normalizedTime * current.Length;
        Evaluate();
    }

    protected internal override void OnFrame() => Advance(Time.DeltaTime);

    /// <summary>Advances by dt seconds and applies the pose.</summary>
    public void Advance(float dt)
    {
        if (current is null) return;
        float step = dt * Speed;
        currentTime = Step(current, currentTime, step);
        if (next is not null)
        {
            nextTime = Step(next, nextTime, step);
            fadeTime += dt;
            if (fadeTime >= fadeLength) { current = next; currentTime = nextTime; next = null; }
        }
        Evaluate();
    }

    private static float Step(AnimationClip c, float t, float dt) => c.Loop ? t + dt : Math.Min(t + dt, c.Length);

    private static float Local(AnimationClip c, float t) => c.Loop ? ((t % c.Length) + c.Length) % c.Length : Math.Clamp(t, 0, c.Length);

    private void Evaluate()
    {
        if (current is null) return;
        a.Root = b.Root = Node;
        a.Clear();
        current.Sample(Local(current, currentTime), a);
        if (next is null) { Apply(a, null, 0); return; }
        b.Clear();
        next.Sample(Local(next, nextTime), b);
        Apply(a, b, TransitionProgress);
    }

    private static void Apply(Pose from, Pose? to, float w)
    {
        if (to is null)
        {
            foreach (var (n, e) in from.Nodes) Set(n, e.p, e.r, e.s);
            foreach (var (_, f) in from.Floats) f.set(f.v);
            return;
        }
        foreach (var (n, e) in from.Nodes)
        {
            to.Nodes.TryGetValue(n, out var t);
            Set(n,
                e.p is { } p ? Vector3.Lerp(p, t.p ?? n.LocalPosition, w) : t.p is { } tp ? Vector3.Lerp(n.LocalPosition, tp, w) : null,
                e.r is { } r ? Quaternion.Slerp(r, t.r ?? n.LocalRotation, w) : t.r is { } tr ? Quaternion.Slerp(n.LocalRotation, tr, w) : null,
                e.s is { } s ? Vector3.Lerp(s, t.s ?? n.LocalScale, w) : t.s is { } ts ? Vector3.Lerp(n.LocalScale, ts, w) : null);
        }
        foreach (var (n, t) in to.Nodes)
            if (!from.Nodes.ContainsKey(n))
                Set(n, t.p is { } p ? Vector3.Lerp(n.LocalPosition, p, w) : null,
                    t.r is { } r ? Quaternion.Slerp(n.LocalRotation, r, w) : null,
                    t.s is { } s ? Vector3.Lerp(n.LocalScale, s, w) : null);
        foreach (var (k, f) in from.Floats)
            f.set(to.Floats.TryGetValue(k, out var g) ? f.v + (g.v - f.v) * w : f.v);
        foreach (var (k, g) in to.Floats)
            if (!from.Floats.ContainsKey(k)) g.set(g.v);
    }

    private static void Set(Node n, Vector3? p, Quaternion? r, Vector3? s)
    {
        if (Node.Alive(n) is false) return;
        if (p is { } pp) n.LocalPosition = pp;
        if (r is { } rr) n.LocalRotation = rr;
        if (s is { } ss) n.LocalScale = ss;
    }
}
