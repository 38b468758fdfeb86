using System.Collections;

namespace Tobrisca.Engine;

/// <summary>
/// Behaviour attached to a node. Each frame the scene calls, in this order: OnCreated (once, before the first
/// OnFrame), OnFrame, the routines, OnAfterFrame, then after the 3D pass OnGui, and at the end of the frame
/// OnDestroyed for what was destroyed. Disabled components and inactive nodes get no per-frame calls.
/// </summary>
public abstract class Component
{
    public Node Node { get; internal set; } = null!;
    public Scene Scene => Node.Scene;
    public EngineTime Time => Node.Scene.Time;
    public bool Enabled { get; set; } = true;
    public bool IsDestroyed { get; internal set; }
    internal bool Created { get; set; }

    /// <summary>Enabled, alive and on an active node.</summary>
    public bool IsLive => Enabled && !IsDestroyed && Node.ActiveInHierarchy;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnGui() { }
    protected internal virtual void OnDestroyed() { }
    /// <summary>Engine clean-up when the component goes, whether or not it was ever created (resources it owns).</summary>
    internal virtual void OnRemoved() { }

    /// <summary>Starts a routine owned by this component; it stops when the component or its node goes.</summary>
    public Routine StartRoutine(IEnumerator body) => Scene.Routines.Start(body, this);

    public void StopRoutine(Routine? r) => r?.Stop();

    public void StopAllRoutines() => Scene.Routines.StopOwnedBy(this);
}

/// <summary>A component with no behaviour: a tag found by ray picks and searches.</summary>
public abstract class MarkerComponent : Component { }
