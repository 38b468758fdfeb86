namespace Tobrisca.Engine;

/// <summary>The tree of nodes, the clock, the routines and the lighting settings of one world.</summary>
public sealed class Scene
{
    private readonly List<Node> roots = [];
    private readonly List<Component> all = [];
    private readonly List<Component> pendingCreate = [];
    private readonly List<Node> destroyNodes = [];
    private readonly List<Component> destroyComponents = [];
    // the components whose class has a body for a phase, in creation order: the phases walk only these
    private readonly List<Component> framers = [];
    private readonly List<Component> afterFramers = [];
    private readonly List<Component> guiers = [];
    private bool iterating;

    public Scene()
    {
        Routines = new RoutineRunner(this);
    }

    public EngineTime Time { get; } = new();
    public RoutineRunner Routines { get; }
    public RenderSettings Render { get; } = new();
    public IReadOnlyList<Node> Roots => roots;

    /// <summary>Counts the draw lists gathered from this scene; a renderer drawn by the last one carries the same stamp.</summary>
    public int RenderStamp { get; internal set; }

    /// <summary>The back end that draws off-screen cameras and paint passes; set by the host.</summary>
    public IOffscreenRenderer? Offscreen { get; set; }

    private readonly List<Camera> cameras = [];
    /// <summary>Every camera, destroyed ones until the end of their frame.</summary>
    internal IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The camera the host draws with; the first camera created when not set.</summary>
    public Camera? MainCamera { get; set; }

    public Node Create(string name, Node? parent = null)
    {
        var n = new Node(this, name);
        if (parent is null) roots.Add(n);
        else n.SetParent(parent, keepWorld: false);
        return n;
    }

    /// <summary>Finds a node by name anywhere in the scene (depth first, inactive ones included), or null.</summary>
    public Node? Find(string name)
    {
        foreach (var r in roots)
        {
            if (r.IsDestroyed) continue;
            if (r.Name == name) return r;
            var hit = r.Find(name);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Every live component of type T in the scene, in creation order.</summary>
    public IEnumerable<T> All<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in all)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.IsLive)) yield return t;
    }

    /// <summary>Every component in creation order, destroyed ones until the end of their frame (the engine's own walks, without an iterator).</summary>
    internal IReadOnlyList<Component> Components => all;

    internal void AddRoot(Node n) => roots.Add(n);
    internal void RemoveRoot(Node n) => roots.Remove(n);

    internal void Register(Component c)
    {
        all.Add(c);
        pendingCreate.Add(c);
        var phases = PhasesOf(c.GetType());
        if ((phases & PhaseMask.Frame) != 0) framers.Add(c);
        if ((phases & PhaseMask.AfterFrame) != 0) afterFramers.Add(c);
        if ((phases & PhaseMask.Gui) != 0) guiers.Add(c);
        if (c is Camera cam)
        {
            cameras.Add(cam);
            if (MainCamera is null) MainCamera = cam;
        }
    }

    internal void RequestDestroy(Node n)
    {
        if (n.DestroyPending || n.IsDestroyed) return;
        n.MarkPending();
        destroyNodes.Add(n);
    }

    internal void RequestDestroy(Component c)
    {
        if (!c.IsDestroyed && !destroyComponents.Contains(c)) destroyComponents.Add(c);
    }

    /// <summary>Created phase for components added since the last call (also those added during it).</summary>
    public void RunCreated()
    {
        for (int i = 0; i < pendingCreate.Count; i++)
        {
            var c = pendingCreate[i];
            if (c.IsDestroyed || c.Created) continue;
            if (!c.IsLive) continue; // created when it first becomes live
            c.Created = true;
            Safe(c, c.OnCreated);
        }
        pendingCreate.RemoveAll(c => c.Created || c.IsDestroyed);
    }

    public void RunFrame()
    {
        RunCreated();
        ForEachLive(framers, Phase.Frame);
    }

    public void RunAfterFrame() => ForEachLive(afterFramers, Phase.AfterFrame);

    public void RunGui() => ForEachLive(guiers, Phase.Gui);

    private enum Phase { Frame, AfterFrame, Gui }

    [Flags]
    private enum PhaseMask { None = 0, Frame = 1, AfterFrame = 2, Gui = 4 }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, PhaseMask> phasesByType = new();

    // most components (renderers, colliders, tags) leave the per-frame calls empty; walking them all four
    // times a frame, each with a climb up its node's parents, was the biggest share of the scene's own work
    private static PhaseMask PhasesOf(Type type) => phasesByType.GetOrAdd(type, static t =>
    {
        var mask = PhaseMask.None;
        if (Overrides(t, nameof(Component.OnFrame))) mask |= PhaseMask.Frame;
        if (Overrides(t, nameof(Component.OnAfterFrame))) mask |= PhaseMask.AfterFrame;
        if (Overrides(t, nameof(Component.OnGui))) mask |= PhaseMask.Gui;
        return mask;
    });

    private static bool Overrides(Type t, string method)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance
            | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        var m = t.GetMethod(method, flags, Type.EmptyTypes);
        return m is null || m.DeclaringType != typeof(Component);
    }

    /// <summary>End of frame: destroys what was asked, calls OnDestroyed, and detaches the nodes.</summary>
    public void RunDestroyed()
    {
        while (destroyNodes.Count > 0 || destroyComponents.Count > 0)
        {
            var gone = new List<Component>();
            foreach (var c in destroyComponents) if (!c.IsDestroyed) gone.Add(c);
            destroyComponents.Clear();
            var nodes = destroyNodes.ToArray();
            destroyNodes.Clear();
            foreach (var n in nodes) if (!n.IsDestroyed) { n.DestroyNow(gone); n.Detach(); }
            foreach (var c in gone)
            {
                if (c.IsDestroyed) continue;
                c.IsDestroyed = true;
                Routines.StopOwnedBy(c);
                if (c.Created) Safe(c, c.OnDestroyed);
                c.OnRemoved();
                if (!c.Node.IsDestroyed) c.Node.RemoveComponent(c);
            }
            all.RemoveAll(c => c.IsDestroyed);
            framers.RemoveAll(c => c.IsDestroyed);
            afterFramers.RemoveAll(c => c.IsDestroyed);
            guiers.RemoveAll(c => c.IsDestroyed);
            cameras.RemoveAll(c => c.IsDestroyed);
        }
        if (MainCamera is not null && MainCamera.IsDestroyed) MainCamera = null;
    }

    private void ForEachLive(List<Component> list, Phase phase)
    {
        if (iterating) return;
        iterating = true;
        try
        {
            int count = list.Count; // components added during the phase start next frame
            for (int i = 0; i < count && i < list.Count; i++)
            {
                var c = list[i];
                if (!c.Created || !c.IsLive) continue;
                try
                {
                    switch (phase)
                    {
                        case Phase.Frame: c.OnFrame(); break;
                        case Phase.AfterFrame: c.OnAfterFrame(); break;
                        default: c.OnGui(); break;
                    }
                }
                catch (Exception e) when (OnComponentError is not null) { OnComponentError(c, e); }
            }
        }
        finally { iterating = false; }
    }

    /// <summary>Hands a component's exception to this hook instead of ending the frame; null rethrows.</summary>
    public Action<Component, Exception>? OnComponentError { get; set; } =
        (c, e) => Console.Error.WriteLine($"Tobrisca: {c.GetType().Name} on '{c.Node.Name}' failed: {e}");

    private void Safe(Component c, Action a)
    {
        if (OnComponentError is null) { a(); return; }
        try { a(); }
        catch (Exception e) { OnComponentError(c, e); }
    }
}
