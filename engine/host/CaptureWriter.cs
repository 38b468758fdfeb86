using System.Collections.Concurrent;
using System.Diagnostics;

namespace Tobrisca.Engine;

/// <summary>
/// Encodes captured screens to JPEG files on worker threads, so a capture costs the frame only the read of the
/// screen. The main thread rents a pixel buffer, fills it and hands it over; the queue is bounded, so a run that
/// captures faster than the workers write waits for room instead of filling the memory. Buffers come back to a
/// pool, so a steady run allocates none. Each finished or failed file is reported to the callback, on the
/// worker's thread.
/// </summary>
public sealed class CaptureWriter : IDisposable
{
    private readonly record struct Job(CaptureRequest Request, byte[] Pixels, int Width, int Height, bool BottomUp);

    private readonly BlockingCollection<Job> queue;
    private readonly ConcurrentBag<byte[]> pool = [];
    private readonly Thread[] workers;
    private readonly Action<CaptureRequest, bool, string?> written;
    private readonly object idle = new();
    private int pending;
    private int poolLength;
    private long waitedTicks;
    private bool disposed;

    /// <param name="workers">Threads that encode and write.</param>
    /// <param name="capacity">Screens that may wait for a worker before the next hand-over waits for room.</param>
    /// <param name="written">Told of each file: its request, whether it was written and why not.</param>
    public CaptureWriter(int workers, int capacity, Action<CaptureRequest, bool, string?> written)
    {
        this.written = written;
        queue = new BlockingCollection<Job>(Math.Max(1, capacity));
        this.workers = new Thread[Math.Max(1, workers)];
        for (int i = 0; i < this.workers.Length; i++)
        {
            this.workers[i] = new Thread(Work) { IsBackground = true, Name = "Tobrisca capture writer " + (i + 1) };
            this.workers[i].Start();
        }
    }

    /// <summary>A writer sized for this machine: a few workers, a queue of a dozen screens.</summary>
    public static CaptureWriter ForThisMachine(Action<CaptureRequest, bool, string?> written) =>
        new(Math.Clamp(Environment.ProcessorCount / 4, 1, 3), 12, written);

    /// <summary>Files handed over and not yet written.</summary>
    public int Pending => Volatile.Read(ref pending);

    /// <summary>Seconds the hand-over spent waiting for room in the queue, in all.</summary>
    public double WaitedSeconds => Interlocked.Read(ref waitedTicks) / (double)Stopwatch.Frequency;

    /// <summary>A pixel buffer of at least that many bytes, from the pool when it has one of that size.</summary>
    public byte[] Rent(int length)
    {
        if (Volatile.Read(ref poolLength) == length && pool.TryTake(out var b) && b.Length == length) return b;
        Volatile.Write(ref poolLength, length);
        return new byte[length];
    }

    /// <summary>Hands a filled buffer over to be written as a JPEG file; waits while the queue is full.</summary>
    public void Write(CaptureRequest request, byte[] pixels, int width, int height, bool bottomUp)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Interlocked.Increment(ref pending);
        var job = new Job(request, pixels, width, height, bottomUp);
        if (queue.TryAdd(job)) return;
        long start = Stopwatch.GetTimestamp();
        queue.Add(job);
        Interlocked.Add(ref waitedTicks, Stopwatch.GetTimestamp() - start);
    }

    /// <summary>Blocks until every file handed over is written or has failed.</summary>
    public void Drain()
    {
        lock (idle)
            while (Volatile.Read(ref pending) > 0) Monitor.Wait(idle);
    }

    private void Work()
    {
        byte[] output = [];
        foreach (var job in queue.GetConsumingEnumerable())
        {
            bool ok = false;
            string? error = null;
            try
            {
                int n = JpegEncoder.Encode(job.Pixels, job.Width, job.Height, job.Request.Quality, ref output, job.BottomUp);
                var dir = Path.GetDirectoryName(Path.GetFullPath(job.Request.Path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                using (var f = new FileStream(job.Request.Path, FileMode.Create, FileAccess.Write, FileShare.None, 1))
                    f.Write(output, 0, n);
                ok = true;
            }
            catch (Exception e) { error = e.Message; }
            if (job.Pixels.Length == Volatile.Read(ref poolLength)) pool.Add(job.Pixels);
            try { written(job.Request, ok, error); }
            finally
            {
                lock (idle)
                {
                    if (Interlocked.Decrement(ref pending) == 0) Monitor.PulseAll(idle);
                }
            }
        }
    }

    /// <summary>Writes what is queued, then stops the workers.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        queue.CompleteAdding();
        foreach (var t in workers) t.Join();
        queue.Dispose();
    }
}
