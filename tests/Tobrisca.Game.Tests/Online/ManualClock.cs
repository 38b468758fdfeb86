namespace Tobrisca.Game.Tests.Online;

/// <summary>
/// A clock for the online client's time-outs that moves only when the test moves it: a request times out because
/// the test said so, never because a loaded machine answered late.
/// </summary>
public sealed class ManualClock : TimeProvider
{
    static readonly DateTimeOffset Origin = new(2026, 5, 1, 7, 7, 0, TimeSpan.Zero);

    readonly object gate = new();
    readonly List<Timer> timers = new();
    TimeSpan now;

    public override DateTimeOffset GetUtcNow() { lock (gate) return Origin + now; }
    public override long GetTimestamp() { lock (gate) return now.Ticks; }
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <summary>Timers that will fire when the clock reaches them.</summary>
    public int Armed { get { lock (gate) return timers.Count(t => t.Due != null); } }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var t = new Timer(this, callback, state);
        lock (gate) timers.Add(t);
        t.Change(dueTime, period);
        return t;
    }

    /// <summary>Moves the clock on, firing every timer it passes in the order they are due (outside the lock).</summary>
    public void Advance(TimeSpan by)
    {
        TimeSpan end;
        lock (gate) end = now + by;
        while (true)
        {
            Timer? next = null;
            lock (gate)
            {
                foreach (var t in timers)
                    if (t.Due is { } d && d <= end && (next == null || d < next.Due)) next = t;
                if (next == null) { now = end; return; }
                now = next.Due!.Value;
                next.Due = next.Period > TimeSpan.Zero ? now + next.Period : null;
            }
            next.Fire();
        }
    }

    sealed class Timer(ManualClock clock, TimerCallback callback, object? state) : ITimer
    {
        // guarded by the clock's lock
        internal TimeSpan? Due;
        internal TimeSpan Period;

        internal void Fire() => callback(state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock.gate)
            {
                if (!clock.timers.Contains(this)) return false;
                Due = dueTime == Timeout.InfiniteTimeSpan ? null : clock.now + dueTime;
                Period = period == Timeout.InfiniteTimeSpan ? TimeSpan.Zero : period;
                return true;
            }
        }

        public void Dispose() { lock (clock.gate) clock.timers.Remove(this); }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
