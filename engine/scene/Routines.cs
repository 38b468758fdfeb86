using System.Collections;

namespace Tobrisca.Engine;

/// <summary>Yield this from a routine to wait the given scaled seconds (or real seconds when Unscaled).</summary>
public sealed class WaitSeconds(float seconds, bool unscaled = false)
{
    public float Seconds { get; } = seconds;
    public bool Unscaled { get; } = unscaled;
}

/// <summary>Yield this to wait until the condition holds; it is checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yield this to wait for a task; a faulted task stops the routine and reports the error.</summary>
public sealed class WaitTask(Task task)
{
    public Task Task { get; } = task;
}

/// <summary>Yield this to wait for the end of the frame (after drawing and the GUI pass).</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>
/// A resumable per-frame routine: an iterator stepped once per frame on the main loop. Yield null to wait a frame,
/// a WaitSeconds, WaitUntil, WaitTask, WaitEndOfFrame, another Routine, or a nested IEnumerator (run to its end first).
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal double WaitUntilTime;
    internal bool WaitUnscaled;

    internal Routine(IEnumerator body, Component? owner)
    {
        Stack.Push(body);
        Owner = owner;
    }

    public Component? Owner { get; }
    public bool IsRunning { get; internal set; } = true;
    public bool Stopped { get; private set; }
    public Exception? Error { get; internal set; }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Stopped = true;
    }
}

/// <summary>Steps every running routine once per frame, after the per-frame phase.</summary>
public sealed class RoutineRunner
{
    private readonly Scene scene;
    private readonly List<Routine> running = [];
    private readonly List<Routine> added = [];

    internal RoutineRunner(Scene scene) => this.scene = scene;

    public int Count => running.Count + added.Count;

    /// <summary>Starts a routine with no owner (it runs until it ends or is stopped). Its first step runs now.</summary>
    public Routine Start(IEnumerator body, Component? owner = null)
    {
        var r = new Routine(body, owner);
        Step(r, endOfFrame: false);
        if (r.IsRunning) added.Add(r);
        return r;
    }

    public void StopOwnedBy(Component owner)
    {
        foreach (var r in running) if (r.Owner == owner) r.Stop();
        foreach (var r in added) if (r.Owner == owner) r.Stop();
    }

    /// <summary>Steps the routines that wait for a frame, a time, a condition or a task.</summary>
    public void Tick() => Run(endOfFrame: false);

    /// <summary>Steps the routines that wait for the end of the frame.</summary>
    public void TickEndOfFrame() => Run(endOfFrame: true);

    private void Run(bool endOfFrame)
    {
        if (!endOfFrame) { running.AddRange(added); added.Clear(); }
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (!r.IsRunning) continue;
            if (r.Owner is not null && (r.Owner.IsDestroyed || r.Owner.Node.IsDestroyed)) { r.Stop(); continue; }
            if (r.Owner is not null && !r.Owner.Node.ActiveInHierarchy) continue; // paused while its node is off
            if ((r.Waiting is WaitEndOfFrame) != endOfFrame) continue;
            if (!Ready(r)) continue;
            Step(r, endOfFrame);
        }
        running.RemoveAll(r => !r.IsRunning);
    }

    private bool Ready(Routine r)
    {
        switch (r.Waiting)
        {
            case null: return true;
            case WaitEndOfFrame: return true;
            case WaitSeconds: return (r.WaitUnscaled ? scene.Time.UnscaledTime : scene.Time.Time) >= r.WaitUntilTime - 1e-9;
            case WaitUntil u: return u.Condition();
            case WaitTask t: return t.Task.IsCompleted;
            case Routine inner: return !inner.IsRunning;
            default: return true;
        }
    }

    private void Step(Routine r, bool endOfFrame)
    {
        if (r.Waiting is WaitTask wt && wt.Task.IsFaulted)
        {
            Fail(r, wt.Task.Exception!.GetBaseException());
            return;
        }
        r.Waiting = null;
        while (r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) { Fail(r, e); return; }
            if (!r.IsRunning) return; // stopped itself
            if (!more) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case WaitSeconds ws:
                    r.WaitUnscaled = ws.Unscaled;
                    r.WaitUntilTime = (ws.Unscaled ? scene.Time.UnscaledTime : scene.Time.Time) + ws.Seconds;
                    r.Waiting = ws;
                    return;
                case WaitUntil wu:
                    if (wu.Condition()) continue;
                    r.Waiting = wu;
                    return;
                case WaitTask t:
                    r.Waiting = t;
                    return;
                case Task task:
                    r.Waiting = new WaitTask(task);
                    return;
                case Routine inner:
                    if (!inner.IsRunning) continue;
                    r.Waiting = inner;
                    return;
                case WaitEndOfFrame eof:
                    r.Waiting = eof;
                    return;
                default:
                    r.Waiting = null; // null or anything else: next frame
                    return;
            }
        }
        r.IsRunning = false;
    }

    private static void Fail(Routine r, Exception e)
    {
        r.Error = e;
        r.IsRunning = false;
        Console.Error.WriteLine($"Tobrisca: a routine failed: {e}");
    }
}
