namespace Tobrisca.Engine;

/// <summary>
/// The main loop's synchronisation context: continuations posted to it (awaits inside game code) run on the loop's
/// thread when the host pumps it, once per frame. That keeps every touch of game state on one thread, without locks.
/// </summary>
public sealed class MainLoopContext : SynchronizationContext
{
    private readonly System.Collections.Concurrent.ConcurrentQueue<(SendOrPostCallback, object?)> queue = new();
    private readonly int ownerThread = Environment.CurrentManagedThreadId;

    public int Pending => queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == ownerThread) d(state);
        else throw new InvalidOperationException("Tobrisca: synchronous sends to the main loop from other threads are not supported.");
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs the continuations queued before this call; those they queue wait for the next pump.</summary>
    public void Pump()
    {
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var item); i++)
        {
            try { item.Item1(item.Item2); }
            catch (Exception e) { Console.Error.WriteLine($"Tobrisca: a continuation on the main loop failed: {e}"); }
        }
    }
}
