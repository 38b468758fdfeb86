/*
 * Exercises a background JPEG writer directly and then behind a host's frame loop, with pixels
 * computed in code and a temporary folder for each test instance. The path is the same throughout:
 * rent a buffer, fill it, hand it over with a request, then wait for the drain. Callbacks and
 * files are checked only after that wait, because until then workers may still be busy with them.
 */
using System.Collections.Concurrent;

namespace Tobrisca.Engine.Tests;

/// <summary>The capture writer and the frame loop's hand-over to it, without a window: the "screen" is a picture made in code.</summary>
public class CaptureWriterTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tobrisca-capture-" + Guid.NewGuid().ToString("N"));

    public CaptureWriterTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // Only an IOException is swallowed, so a file still held open cannot turn a passed test
        // into a failed one.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static void Fill(byte[] px, int w, int h, int seed)
    {
        for (int i = 0; i < w * h; i++)
        {
            // The casts keep the low eight bits, so with seed 0 pixel 40 gives 280, stored as 24.
            // The second byte depends on the row alone: i / w is the row number.
            px[i * 4] = (byte)(i * 7 + seed); px[i * 4 + 1] = (byte)(i / w * 3); px[i * 4 + 2] = (byte)seed; px[i * 4 + 3] = 255;
        }
    }

    /// <summary>A whole JPEG: the start marker, the end marker last.</summary>
    private static void AssertWholeJpeg(string path)
    {
        var b = File.ReadAllBytes(path);
        // The length test comes first, so an empty or tiny file fails the assertion instead of
        // throwing on the index. The picture itself is not decoded.
        Assert.True(b.Length > 100 && b[0] == 0xFF && b[1] == 0xD8 && b[^2] == 0xFF && b[^1] == 0xD9, path + " is not a whole JPEG");
    }

    [Fact]
    public void EveryFileHandedOverIsWholeAfterTheDrainAndBuffersComeBackToThePool()
    {
        var told = new ConcurrentBag<(string path, bool ok)>();
        const int w = 96, h = 64;
        // Counts distinct arrays by identity, so a buffer that comes back from the pool and is
        // rented again adds nothing.
        var rented = new HashSet<byte[]>(ReferenceEqualityComparer.Instance);
        using (var writer = new CaptureWriter(2, 3, (r, ok, _) => told.Add((r.Path, ok))))
        {
            for (int i = 0; i < 40; i++)
            {
                var px = writer.Rent(w * h * 4);
                rented.Add(px);
                Fill(px, w, h, i);
                // Even pictures go in bottom-up and odd ones top-down, so both row orders pass
                // through the writer.
                writer.Write(new CaptureRequest(Path.Combine(dir, $"f{i:00000}.jpg"), 88, null), px, w, h, bottomUp: i % 2 == 0);
            }
            writer.Drain();
            Assert.Equal(0, writer.Pending);
            Assert.Equal(40, told.Count);
            Assert.All(told, t => Assert.True(t.ok));
            for (int i = 0; i < 40; i++) AssertWholeJpeg(Path.Combine(dir, $"f{i:00000}.jpg"));
        }
        // at most the queue, the workers and the one being filled were ever out at once
        Assert.InRange(rented.Count, 1, 3 + 2 + 1);
    }

    [Fact]
    public void AFileThatCannotBeWrittenIsToldWithTheReasonAndTheOthersStillAre()
    {
        // A plain file stands where the bad path needs a folder, so nothing can be created below
        // it.
        File.WriteAllText(Path.Combine(dir, "a-file"), "x");
        var told = new ConcurrentDictionary<string, (bool ok, string? error)>();
        // There is one worker and the bad path is queued first, so the good file also shows that
        // the worker outlives a failure.
        using var writer = new CaptureWriter(1, 2, (r, ok, e) => told[r.Path] = (ok, e));
        string bad = Path.Combine(dir, "a-file", "f00000.jpg"), good = Path.Combine(dir, "f00001.jpg");
        foreach (var path in new[] { bad, good })
        {
            var px = writer.Rent(16 * 16 * 4);
            Fill(px, 16, 16, 1);
            writer.Write(new CaptureRequest(path, 88, null), px, 16, 16, false);
        }
        writer.Drain();
        Assert.False(told[bad].ok);
        Assert.False(string.IsNullOrEmpty(told[bad].error));
        Assert.True(told[good].ok);
        AssertWholeJpeg(good);
    }

    /// <summary>A host whose "screen" is a picture and whose JPEG captures go to a capture writer, as the window's do.</summary>
    private sealed class WriterHost : HostBase
    {
        private readonly CaptureWriter writer;
        public int MainThread { get; } = Environment.CurrentManagedThreadId;

        public WriterHost() : base(null) => writer = new CaptureWriter(2, 2, Written);

        protected override bool PollPlatform() => false;
        protected override void Draw3D(Frame frame) { }
        protected override void BeginGui(Frame frame) { }
        protected override void Present(Frame frame) { }
        public override bool IsHeadless => true;

        protected override void WriteCapture(CaptureRequest request)
        {
            var px = writer.Rent(64 * 48 * 4);
            Fill(px, 64, 48, 9);
            request.Width = 64; request.Height = 48;
            // Set before the hand-over, since a worker could finish at once and a later assignment
            // would mark a finished request as pending.
            request.Pending = true;
            writer.Write(request, px, 64, 48, true);
        }

        protected override void WaitForWriters() => writer.Drain();

        public override void Dispose()
        {
            // The writer goes first because its workers report to the base class through Written.
            writer.Dispose();
            base.Dispose();
        }
    }

    [Fact]
    public void TheLoopToldOfEachFileOnItsOwnThreadAndAllAreWrittenBeforeTheQuitIsRaised()
    {
        using var host = new WriterHost();
        var told = new List<(string path, int thread, bool ok)>();
        var asked = new List<CaptureRequest>();
        for (int frame = 0; frame < 30; frame++)
        {
            // Frame 7 gets a path with a NUL character, which .NET refuses, so exactly one of the
            // 30 captures fails.
            string path = frame == 7 ? Path.Combine(dir, "missing", "\0bad.jpg") : Path.Combine(dir, $"f{frame:00000}.jpg");
            asked.Add(host.CaptureScreen(path, 88, r => told.Add((r.Path, Environment.CurrentManagedThreadId, r.Ok))));
            host.RunFrame();
        }
        bool allOnDisk = false;
        // The state is recorded inside the handler, because a check after RunFrame could not tell
        // whether the files were done before the event or after it.
        host.Quitting += () => allOnDisk = asked.All(r => r.Done) && told.Count == asked.Count;
        host.RequestQuit();
        Assert.False(host.RunFrame());

        Assert.True(allOnDisk, "every capture was done and told before the quit was raised");
        Assert.All(told, t => Assert.Equal(host.MainThread, t.thread));
        var failed = Assert.Single(told, t => !t.ok);
        Assert.Contains("bad.jpg", failed.path);
        Assert.False(string.IsNullOrEmpty(asked[7].Error));
        foreach (var r in asked.Where(r => r.Ok))
        {
            AssertWholeJpeg(r.Path);
            Assert.Equal((64, 48), (r.Width, r.Height));
        }
        Assert.Equal(29, asked.Count(r => r.Ok));
    }
}
