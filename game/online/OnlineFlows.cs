using System.Collections;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The online client's resumable flows: iterators stepped once per pump on the main thread. A flow yields null to
/// wait for the next pump, a Task to wait for it to finish, or a nested IEnumerator to run it to its end first.
/// A flow that throws is ended and its iterators disposed, so their finally blocks (which clear Busy) run.
/// </summary>
public sealed class OnlineFlows
{
    public sealed class Flow
    {
        internal readonly Stack<IEnumerator> Stack = new();
        internal Task? Waiting;
        public bool Done { get; internal set; }
    }

    readonly List<Flow> running = new();

    /// <summary>Where a flow that throws is reported.</summary>
    public EngineLog Log { get; set; } = new();

    public int Count => running.Count;

    /// <summary>Starts a flow; its first step runs now.</summary>
    public Flow Start(IEnumerator body)
    {
        var f = new Flow();
        f.Stack.Push(body);
        Step(f);
        if (!f.Done) running.Add(f);
        return f;
    }

    public void Tick()
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var f = running[i];
            if (f.Done) continue;
            if (f.Waiting != null && !f.Waiting.IsCompleted) continue;
            Step(f);
        }
        running.RemoveAll(f => f.Done);
    }

    void Step(Flow f)
    {
        f.Waiting = null;
        while (f.Stack.Count > 0)
        {
            var top = f.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Warn("Tobrisca: an online flow failed: " + e.GetType().Name + ": " + e.Message);
                while (f.Stack.Count > 0)
                {
                    var it = f.Stack.Pop();
                    try { (it as IDisposable)?.Dispose(); }
                    catch (Exception) { }
                }
                break;
            }
            if (!more) { f.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case IEnumerator nested:
                    f.Stack.Push(nested);
                    continue;
                case Task t when t.IsCompleted:
                    continue;
                case Task t:
                    f.Waiting = t;
                    return;
                default:
                    return;
            }
        }
        f.Done = true;
    }
}
