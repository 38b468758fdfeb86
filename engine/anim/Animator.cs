using System.Numerics;

namespace Tobrisca.Engine;

/// <summary>
/// A procedural clip: a function of time that writes node transforms or float properties into a pose.
/// The animator blends the poses of the two clips of a cross-fade and of its layers, and applies the result.
/// </summary>
public sealed class AnimationClip(string name, float length, Action<float, Pose> sample, bool loop = true)
{
    public string Name { get; } = name;
    public float Length { get; } = Math.Max(1e-4f, length);
    public bool Loop { get; } = loop;
    public Action<float, Pose> Sample { get; } = sample;
}

/// <summary>
/// The values a clip writes in one sample: transforms per node and float properties. Nodes can be named (found
/// below the animator's node, once) so that one clip serves every copy of a model; blend shapes are written by
/// name too. A clip reads the animator's parameters through <see cref="Param"/>.
/// </summary>
public sealed class Pose
{
    internal readonly Dictionary<Node, (Vector3? p, Quaternion? r, Vector3? s)> Nodes = new(ReferenceEqualityComparer.Instance);
    internal readonly Dictionary<string, (float v, Action<float>? set)> Floats = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, float> Shapes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Node?> found = new(StringComparer.Ordinal);
    internal Animator? Owner;

    /// <summary>The node of the animator that samples into this pose; none for a pose made by hand.</summary>
    public Node? Root { get; internal set; }

    /// <summary>The nodes the last sample wrote a transform for.</summary>
    public IEnumerable<Node> MovedNodes => Nodes.Keys;

    public void Position(Node n, Vector3 local) { Nodes.TryGetValue(n, out var e); Nodes[n] = (local, e.r, e.s); }
    public void Rotation(Node n, Quaternion local) { Nodes.TryGetValue(n, out var e); Nodes[n] = (e.p, local, e.s); }
    public void Scale(Node n, Vector3 local) { Nodes.TryGetValue(n, out var e); Nodes[n] = (e.p, e.r, local); }
    /// <summary>A float property under a key; the setter is called with the blended value.</summary>
    public void Float(string key, float value, Action<float> set) => Floats[key] = (value, set);

    /// <summary>The first node below the root (the root included, depth first) with exactly that name, or null; cached.</summary>
    public Node? Find(string name)
    {
        if (Owner is not null) return Owner.Bound(name);
        if (found.TryGetValue(name, out var n) && (n is null || Node.Alive(n))) return n;
        n = Root is null ? null : Root.Name == name ? Root : Root.Find(name);
        found[name] = n;
        return n;
    }
    public void Position(string node, Vector3 local) { if (Find(node) is { } n) Position(n, local); }
    public void Rotation(string node, Quaternion local) { if (Find(node) is { } n) Rotation(n, local); }
    public void Scale(string node, Vector3 local) { if (Find(node) is { } n) Scale(n, local); }
    /// <summary>The local position a named node had when the animator first met it (its rest), or zero.</summary>
    public Vector3 RestPosition(string node) => Owner?.Rest(node).p ?? Vector3.Zero;
    public Vector3 RestScale(string node) => Owner?.Rest(node).s ?? Vector3.One;
    public Quaternion RestRotation(string node) => Owner?.Rest(node).r ?? Quaternion.Identity;
    /// <summary>A blend shape weight (0 to 100) on every skinned renderer below the animator with a shape of that exact name.</summary>
    public void Shape(string name, float weight) => Shapes[name] = weight;

    /// <summary>A parameter of the animator as a number (bools 1 or 0), or 0 when it has none of that name.</summary>
    public float Param(string name) => Owner?.ParamValue(name) ?? 0;

    internal void Clear() { Nodes.Clear(); Floats.Clear(); Shapes.Clear(); }

    // room for as many entries as another pose holds
    internal void Reserve(Pose like)
    {
        Nodes.EnsureCapacity(like.Nodes.Count);
        Floats.EnsureCapacity(like.Floats.Count);
        Shapes.EnsureCapacity(like.Shapes.Count);
    }
}

public enum AnimatorParameterType { Float, Int, Bool }

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float Default = 0);

public enum ConditionMode { Greater, Less, Equals, NotEqual, If, IfNot }

/// <summary>One test on a parameter; If and IfNot read a bool, the others compare the number with the threshold.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0);

/// <summary>A transition to a state: fires when all conditions hold (and, with an exit time, once the state's normalized time reached it).</summary>
public sealed class AnimatorTransition(string to, float duration, params AnimatorCondition[] conditions)
{
    public string To { get; } = to;
    /// <summary>Cross-fade length in seconds (fixed time).</summary>
    public float Duration { get; } = duration;
    public AnimatorCondition[] Conditions { get; } = conditions;
    /// <summary>Normalized time of the source state before which the transition waits; null for none.</summary>
    public float? ExitTime { get; init; }
}

public sealed class AnimatorState(string name, AnimationClip clip)
{
    public string Name { get; } = name;
    public AnimationClip Clip { get; } = clip;
    public float Speed { get; set; } = 1;
    public List<AnimatorTransition> Transitions { get; } = [];
}

public sealed class AnimatorLayer(string name, float defaultWeight = 1)
{
    public string Name { get; } = name;
    public float DefaultWeight { get; } = defaultWeight;
    public List<AnimatorState> States { get; } = [];
    /// <summary>Transitions tried from whatever state plays (never back into the state they lead to).</summary>
    public List<AnimatorTransition> AnyState { get; } = [];
    /// <summary>The state a layer starts in; the first one when not set.</summary>
    public string? DefaultState { get; set; }

    public AnimatorState AddState(AnimationClip clip, string? name = null)
    {
        var s = new AnimatorState(name ?? clip.Name, clip);
        States.Add(s);
        return s;
    }

    public AnimatorState? Find(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }
}

/// <summary>
/// A shared animation controller: parameters, and layers of states with transitions. Many animators play one
/// controller, each with its own parameter values, times and layer weights. Layer 0 is the base layer; the other
/// layers lay their poses over it by their weights, each over the nodes and floats it writes.
/// </summary>
public sealed class AnimatorController(string name)
{
    public string Name { get; } = name;
    public List<AnimatorParameter> Parameters { get; } = [];
    public List<AnimatorLayer> Layers { get; } = [];

    public AnimatorController Parameter(string name, AnimatorParameterType type, float value = 0)
    {
        Parameters.Add(new AnimatorParameter(name, type, value));
        return this;
    }

    public AnimatorLayer AddLayer(string name, float defaultWeight = 1)
    {
        var l = new AnimatorLayer(name, defaultWeight);
        Layers.Add(l);
        return l;
    }
}

/// <summary>What a layer plays: a state's name, its normalized time (past 1 for a looping state that went round) and length.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays clips on the nodes below it: a base layer with the current and next state of a fixed-time cross-fade,
/// further layers with weights, parameters that drive the controller's transitions, and playing a state from a
/// normalized time. Without a controller the clips added by hand are the base layer's states.
/// </summary>
public sealed class Animator : Component
{
    private sealed class LayerRun
    {
        public AnimatorLayer Layer = null!;
        public AnimatorState? Current, Next;
        public float CurrentTime, NextTime, FadeTime, FadeLength, Weight;
        public readonly Pose A = new(), B = new();
    }

    private readonly AnimatorLayer handLayer = new("Base Layer");
    private readonly List<LayerRun> layers = [];
    private readonly Dictionary<string, float> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorParameterType> types = new(StringComparer.Ordinal);
    private readonly Pose result = new();
    private readonly Dictionary<string, Node?> bound = new(StringComparer.Ordinal);
    private readonly Dictionary<Node, (Vector3 p, Quaternion r, Vector3 s)> rest = new(ReferenceEqualityComparer.Instance);
    private readonly List<Node> touched = [];
    // each shape's targets, found again after the renderers changed (a detail level made, a re-merge) into the
    // same lists, so a model whose parts change often does not allocate for it
    private readonly Dictionary<string, (List<(SkinnedMeshRenderer r, int i)> list, int found)> shapeTargets = new(StringComparer.Ordinal);
    private readonly List<SkinnedMeshRenderer> skinsBelow = [];
    private int renderersChanged = 1, skinsFound, renderersFound;
    private readonly HashSet<string> floatsLast = new(StringComparer.Ordinal), floatsNow = new(StringComparer.Ordinal);
    private readonly List<MeshRenderer> renderers = [];
    private AnimatorController? controller;

    public Animator() => layers.Add(new LayerRun { Layer = handLayer, Weight = 1 });

    /// <summary>Playback speed; 0 holds the pose (drive it by hand with SetNormalizedTime).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Keep the state machine and the times going but leave the nodes alone while no renderer below was drawn.</summary>
    public bool CullWhenOffScreen { get; set; }

    /// <summary>True when the last frame skipped its pose because the model was out of view.</summary>
    public bool CulledLastFrame { get; private set; }

    /// <summary>The shared controller; setting it starts every layer in its default state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            layers.Clear();
            values.Clear(); types.Clear();
            if (value is null) { layers.Add(new LayerRun { Layer = handLayer, Weight = 1 }); return; }
            foreach (var p in value.Parameters) { values[p.Name] = p.Default; types[p.Name] = p.Type; }
            for (int i = 0; i < value.Layers.Count; i++)
            {
                var l = value.Layers[i];
                var run = new LayerRun { Layer = l, Weight = i == 0 ? 1 : l.DefaultWeight };
                run.Current = (l.DefaultState is { } d ? l.Find(d) : null) ?? (l.States.Count > 0 ? l.States[0] : null);
                layers.Add(run);
            }
            renderersChanged++;
        }
    }

    // ---- clips by hand (no controller)

    public IReadOnlyCollection<AnimationClip> Clips => Base.Layer.States.Select(s => s.Clip).ToArray();
    public void AddClip(AnimationClip clip)
    {
        var l = Base.Layer;
        for (int i = 0; i < l.States.Count; i++)
            if (l.States[i].Name == clip.Name) { l.States[i] = new AnimatorState(clip.Name, clip); return; }
        l.AddState(clip);
    }
    public bool HasClip(string name) => Base.Layer.Find(name) is not null;
    /// <summary>The clip's length in seconds, or 0 for an unknown clip.</summary>
    public float ClipLength(string name) => Base.Layer.Find(name)?.Clip.Length ?? 0;

    // ---- layers and states

    private LayerRun Base => layers[0];
    public int LayerCount => layers.Count;
    public string GetLayerName(int layer) => layers[layer].Layer.Name;
    /// <summary>Index of the layer of that name, or −1.</summary>
    public int GetLayerIndex(string name)
    {
        for (int i = 0; i < layers.Count; i++) if (layers[i].Layer.Name == name) return i;
        return -1;
    }
    public float GetLayerWeight(int layer) => layer >= 0 && layer < layers.Count ? layers[layer].Weight : 0;
    public void SetLayerWeight(int layer, float weight) { if (layer > 0 && layer < layers.Count) layers[layer].Weight = Math.Clamp(weight, 0, 1); }

    /// <summary>The layer has a state of that name.</summary>
    public bool HasState(int layer, string name) => layer >= 0 && layer < layers.Count && layers[layer].Layer.Find(name) is not null;

    public string? CurrentState => Base.Current?.Name;
    public string? NextState => Base.Next?.Name;
    public bool IsInTransition => Base.Next is not null;
    public bool IsInTransitionOn(int layer) => layer >= 0 && layer < layers.Count && layers[layer].Next is not null;
    public float CurrentTime => Base.CurrentTime;
    /// <summary>Time of the base layer's current state over its length (grows past 1 for looping clips, like loop counts).</summary>
    public float NormalizedTime => Base.Current is { } c ? Base.CurrentTime / c.Clip.Length : 0;
    public float TransitionProgress => Progress(Base);

    public AnimatorStateInfo GetCurrentState(int layer = 0)
    {
        var l = layers[layer];
        return l.Current is { } c ? new AnimatorStateInfo(c.Name, l.CurrentTime / c.Clip.Length, c.Clip.Length, c.Clip.Loop) : default;
    }

    public AnimatorStateInfo GetNextState(int layer = 0)
    {
        var l = layers[layer];
        return l.Next is { } n ? new AnimatorStateInfo(n.Name, l.NextTime / n.Clip.Length, n.Clip.Length, n.Clip.Loop) : default;
    }

    /// <summary>Starts a state at once at a normalised time; false when the layer has no such state.</summary>
    public bool Play(string name, float normalizedTime = 0, int layer = 0)
    {
        if (layer < 0 || layer >= layers.Count || layers[layer].Layer.Find(name) is not { } st) return false;
        var l = layers[layer];
        l.Current = st; l.Next = null; l.CurrentTime = normalizedTime * st.Clip.Length;
        Evaluate();
        return true;
    }

    /// <summary>Fades from the current state to another over fixed seconds; false when the layer has no such state.</summary>
    public bool CrossFade(string name, float seconds, float normalizedTime = 0, int layer = 0)
    {
        if (layer < 0 || layer >= layers.Count || layers[layer].Layer.Find(name) is not { } st) return false;
        var l = layers[layer];
        if (l.Current is null || seconds <= 0) return Play(name, normalizedTime, layer);
        StartFade(l, st, seconds, normalizedTime);
        return true;
    }

    private static void StartFade(LayerRun l, AnimatorState to, float seconds, float normalizedTime)
    {
        if (l.Next is not null) { l.Current = l.Next; l.CurrentTime = l.NextTime; } // fading again: the target becomes the source
        l.Next = to; l.NextTime = normalizedTime * to.Clip.Length; l.FadeTime = 0; l.FadeLength = seconds;
    }

    public void SetNormalizedTime(float normalizedTime)
    {
        if (Base.Current is not { } c) return;
        Base.CurrentTime = normalizedTime * c.Clip.Length;
        Evaluate();
    }

    // ---- parameters

    public bool HasParameter(string name) => types.ContainsKey(name);
    public void SetFloat(string name, float value) { if (types.ContainsKey(name)) values[name] = value; }
    public void SetInteger(string name, int value) { if (types.ContainsKey(name)) values[name] = value; }
    public void SetBool(string name, bool value) { if (types.ContainsKey(name)) values[name] = value ? 1 : 0; }
    public float GetFloat(string name) => values.TryGetValue(name, out var v) ? v : 0;
    public int GetInteger(string name) => values.TryGetValue(name, out var v) ? (int)v : 0;
    public bool GetBool(string name) => values.TryGetValue(name, out var v) && v != 0;
    internal float ParamValue(string name) => values.TryGetValue(name, out var v) ? v : 0;

    // ---- the frame

    protected internal override void OnFrame() => Advance(Time.DeltaTime);

    /// <summary>Advances by dt seconds, follows the transitions and applies the pose (unless culled).</summary>
    public void Advance(float dt)
    {
        float step = dt * Speed;
        foreach (var l in layers)
        {
            if (l.Current is not { } cur) continue;
            l.CurrentTime = Step(cur.Clip, l.CurrentTime, step * cur.Speed);
            if (l.Next is { } nx)
            {
                l.NextTime = Step(nx.Clip, l.NextTime, step * nx.Speed);
                l.FadeTime += dt;
                if (l.FadeTime >= l.FadeLength) { l.Current = nx; l.CurrentTime = l.NextTime; l.Next = null; }
            }
            if (controller is not null && l.Next is null) FollowTransitions(l);
        }
        CulledLastFrame = CullWhenOffScreen && !Seen();
        if (!CulledLastFrame) Evaluate();
    }

    private void FollowTransitions(LayerRun l)
    {
        var cur = l.Current!;
        foreach (var t in l.Layer.AnyState)
            if (t.To != cur.Name && Holds(t, l) && l.Layer.Find(t.To) is { } to) { StartFade(l, to, t.Duration, 0); return; }
        foreach (var t in cur.Transitions)
            if (Holds(t, l) && l.Layer.Find(t.To) is { } to) { StartFade(l, to, t.Duration, 0); return; }
    }

    private bool Holds(AnimatorTransition t, LayerRun l)
    {
        if (t.ExitTime is { } exit && l.CurrentTime / l.Current!.Clip.Length < exit) return false;
        foreach (var c in t.Conditions)
        {
            float v = ParamValue(c.Parameter);
            bool ok = c.Mode switch
            {
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                ConditionMode.If => v != 0,
                _ => v == 0,
            };
            if (!ok) return false;
        }
        return true;
    }

    private bool Seen()
    {
        int stamp = Scene.RenderStamp;
        if (stamp == 0) return true; // nothing drawn yet (a bare scene): keep animating
        if (renderersFound != renderersChanged)
        {
            renderersFound = renderersChanged;
            renderers.Clear();
            Gather(Node, renderers);
        }
        bool any = false;
        foreach (var r in renderers)
        {
            if (r.IsDestroyed || r.Batched) continue;
            any = true;
            if (r.VisibleStamp >= stamp - 1) return true;
        }
        return !any;
    }

    /// <summary>
    /// Samples every state of every layer once into the animator's own poses and finds each node and blend shape
    /// they name, so the first time a clip plays (a cat's first walk) fills no cache inside a frame. The nodes keep
    /// their places: nothing is applied. Call it when the model is built, at rest.
    /// </summary>
    public void Prepare()
    {
        result.Clear();
        layerPose.Clear();
        foreach (var l in layers)
        {
            var into = ReferenceEquals(l, Base) ? result : layerPose;
            l.A.Owner = this; l.A.Root = Node;
            foreach (var st in l.Layer.States)
            {
                var clip = st.Clip;
                // a clip may write some joints only part of the way through
                for (int k = 0; k < 3; k++)
                {
                    l.A.Clear();
                    clip.Sample(clip.Length * k / 3, l.A);
                    Merge(into, l.A, null, 0);
                }
            }
            l.A.Clear();
            // one state's sample never holds more than all of the layer's together
            l.A.Reserve(into); l.B.Reserve(into);
        }
        foreach (var (n, _) in layerPose.Nodes) result.Nodes.TryAdd(n, default);
        foreach (var (k, f) in layerPose.Floats) result.Floats.TryAdd(k, f);
        foreach (var (k, v) in layerPose.Shapes) result.Shapes.TryAdd(k, v);
        foreach (var (n, _) in result.Nodes) RestOf(n);
        foreach (var (k, _) in result.Shapes) { TargetsOf(k); floatsNow.Add(k); floatsLast.Add(k); }
        floatsNow.Clear(); floatsLast.Clear();
        result.Clear(); layerPose.Clear();
    }

    /// <summary>Forget the renderers found below (after the model's parts were merged or replaced).</summary>
    public void RefreshRenderers() => renderersChanged++;

    // the components of a kind below a node, inactive ones too, as Node.GetComponentsBelow finds them, into a kept list
    private static void Gather<T>(Node n, List<T> into) where T : class
    {
        if (n.IsDestroyed) return;
        // by index: the read-only lists' enumerators would be boxed
        var components = n.Components;
        for (int i = 0; i < components.Count; i++) if (components[i] is T t && !components[i].IsDestroyed) into.Add(t);
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) Gather(children[i], into);
    }

    private static float Step(AnimationClip c, float t, float dt) => c.Loop ? t + dt : Math.Min(t + dt, c.Length);

    private static float Local(AnimationClip c, float t) => c.Loop ? ((t % c.Length) + c.Length) % c.Length : Math.Clamp(t, 0, c.Length);

    private static float Progress(LayerRun l) => l.Next is null || l.FadeLength <= 0 ? 0 : Math.Clamp(l.FadeTime / l.FadeLength, 0, 1);

    private void Sample(LayerRun l, Pose into)
    {
        // the blend of the layer's current and next state, into l.A
        l.A.Clear(); l.A.Owner = this; l.A.Root = Node;
        l.Current!.Clip.Sample(Local(l.Current.Clip, l.CurrentTime), l.A);
        if (l.Next is null) { Merge(into, l.A, null, 0); return; }
        l.B.Clear(); l.B.Owner = this; l.B.Root = Node;
        l.Next.Clip.Sample(Local(l.Next.Clip, l.NextTime), l.B);
        Merge(into, l.A, l.B, Progress(l));
    }

    private void Evaluate()
    {
        if (Base.Current is null) return;
        result.Clear();
        Sample(Base, result);
        for (int i = 1; i < layers.Count; i++)
            if (layers[i].Current is not null && layers[i].Weight > 0) Layer(layers[i]);
        Apply();
    }

    private readonly Pose layerPose = new();

    private void Layer(LayerRun l)
    {
        layerPose.Clear();
        Sample(l, layerPose);
        float w = l.Weight;
        foreach (var (n, e) in layerPose.Nodes)
        {
            result.Nodes.TryGetValue(n, out var under);
            var r = RestOf(n);
            result.Nodes[n] = (
                e.p is { } p ? Vector3.Lerp(under.p ?? r.p, p, w) : under.p,
                e.r is { } q ? Quaternion.Slerp(under.r ?? r.r, q, w) : under.r,
                e.s is { } s ? Vector3.Lerp(under.s ?? r.s, s, w) : under.s);
        }
        foreach (var (k, f) in layerPose.Floats)
        {
            float under = result.Floats.TryGetValue(k, out var u) ? u.v : 0;
            result.Floats[k] = (under + (f.v - under) * w, f.set);
        }
        foreach (var (k, v) in layerPose.Shapes)
        {
            float under = result.Shapes.TryGetValue(k, out var u) ? u : 0;
            result.Shapes[k] = under + (v - under) * w;
        }
    }

    // a pose blended from two samples (or one) into a target pose
    private void Merge(Pose into, Pose from, Pose? to, float w)
    {
        if (to is null)
        {
            foreach (var (n, e) in from.Nodes) into.Nodes[n] = e;
            foreach (var (k, f) in from.Floats) into.Floats[k] = f;
            foreach (var (k, v) in from.Shapes) into.Shapes[k] = v;
            return;
        }
        foreach (var (n, e) in from.Nodes)
        {
            to.Nodes.TryGetValue(n, out var t);
            var r = RestOf(n);
            into.Nodes[n] = (
                e.p is { } p ? Vector3.Lerp(p, t.p ?? r.p, w) : t.p is { } tp ? Vector3.Lerp(r.p, tp, w) : null,
                e.r is { } q ? Quaternion.Slerp(q, t.r ?? r.r, w) : t.r is { } tr ? Quaternion.Slerp(r.r, tr, w) : null,
                e.s is { } s ? Vector3.Lerp(s, t.s ?? r.s, w) : t.s is { } ts ? Vector3.Lerp(r.s, ts, w) : null);
        }
        foreach (var (n, t) in to.Nodes)
            if (!from.Nodes.ContainsKey(n))
            {
                var r = RestOf(n);
                into.Nodes[n] = (t.p is { } p ? Vector3.Lerp(r.p, p, w) : null,
                    t.r is { } q ? Quaternion.Slerp(r.r, q, w) : null,
                    t.s is { } s ? Vector3.Lerp(r.s, s, w) : null);
            }
        // a property with its own setter keeps its value where only one side writes it; a blend shape fades from or to 0
        foreach (var (k, f) in from.Floats)
            into.Floats[k] = (to.Floats.TryGetValue(k, out var g) ? f.v + (g.v - f.v) * w : f.set is null ? f.v * (1 - w) : f.v, f.set ?? g.set);
        foreach (var (k, g) in to.Floats)
            if (!from.Floats.ContainsKey(k)) into.Floats[k] = (g.set is null ? g.v * w : g.v, g.set);
        foreach (var (k, v) in from.Shapes) into.Shapes[k] = v + ((to.Shapes.TryGetValue(k, out var g) ? g : 0) - v) * w;
        foreach (var (k, v) in to.Shapes) if (!from.Shapes.ContainsKey(k)) into.Shapes[k] = v * w;
    }

    private (Vector3 p, Quaternion r, Vector3 s) RestOf(Node n)
    {
        if (!rest.TryGetValue(n, out var r))
        {
            r = (n.LocalPosition, n.LocalRotation, n.LocalScale);
            rest[n] = r;
            touched.Add(n);
        }
        return r;
    }

    private void Apply()
    {
        foreach (var (n, e) in result.Nodes)
        {
            if (!Node.Alive(n)) continue;
            var r = RestOf(n);
            // what no clip writes this frame goes back to rest, so a finished state leaves nothing behind
            n.SetLocal(e.p ?? r.p, e.r ?? r.r, e.s ?? r.s);
        }
        foreach (var n in touched)
            if (!result.Nodes.ContainsKey(n) && Node.Alive(n)) { var r = rest[n]; n.SetLocal(r.p, r.r, r.s); }
        foreach (var (_, f) in result.Floats) f.set?.Invoke(f.v);
        floatsNow.Clear();
        foreach (var (k, v) in result.Shapes) { floatsNow.Add(k); WriteShape(k, v); }
        // a shape that stopped being written is put back to 0 once, then left to whoever else drives it
        foreach (var k in floatsLast) if (!floatsNow.Contains(k)) WriteShape(k, 0);
        floatsLast.Clear();
        foreach (var k in floatsNow) floatsLast.Add(k);
    }

    private void WriteShape(string name, float v)
    {
        foreach (var (sk, i) in TargetsOf(name)) if (!sk.IsDestroyed) sk.SetBlendShapeWeight(i, v);
    }

    // the skins below with a shape of that name, found again after the renderers changed
    private List<(SkinnedMeshRenderer r, int i)> TargetsOf(string name)
    {
        if (!shapeTargets.TryGetValue(name, out var entry) || entry.found != renderersChanged)
        {
            if (skinsFound != renderersChanged)
            {
                skinsFound = renderersChanged;
                skinsBelow.Clear();
                Gather(Node, skinsBelow);
            }
            var targets = entry.list ?? [];
            targets.Clear();
            foreach (var s in skinsBelow)
                if (s.GetBlendShapeIndex(name) is var i and >= 0) targets.Add((s, i));
            shapeTargets[name] = entry = (targets, renderersChanged);
        }
        return entry.list;
    }

    // ---- names

    internal Node? Bound(string name)
    {
        if (bound.TryGetValue(name, out var n) && (n is null || Node.Alive(n))) return n;
        n = Node.Name == name ? Node : Node.Find(name);
        bound[name] = n;
        if (n is not null) RestOf(n);
        return n;
    }

    internal (Vector3 p, Quaternion r, Vector3 s) Rest(string name) => Bound(name) is { } n ? RestOf(n) : (Vector3.Zero, Quaternion.Identity, Vector3.One);
}
