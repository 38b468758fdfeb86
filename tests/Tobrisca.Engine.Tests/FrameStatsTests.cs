using System.Numerics;

namespace Tobrisca.Engine.Tests;

/// <summary>The frame profiler's counters as a headless host keeps them.</summary>
public class FrameStatsTests
{
    sealed class Allocates : Component
    {
        public int Bytes;
        public bool Collect;
        public object? Kept;
        protected internal override void OnFrame()
        {
            Kept = new byte[Bytes];
            if (Collect) GC.Collect();
        }
    }

    static MeshRenderer Box(Scene s, string name, Material m, float x)
    {
        var n = s.Create(name);
        n.Position = new Vector3(x, 0, 10);
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box();
        r.Material = m;
        return r;
    }

    [Fact]
    public void HeadlessTheCountersOfTheLastFrameAreKnownButTheRenderTime()
    {
        var host = new HeadlessHost();
        host.Scene.Create("Cam").AddComponent<Camera>();
        var a = new Material { Name = "a" };
        var b = new Material { Name = "b" };
        Box(host.Scene, "1", a, -2);
        Box(host.Scene, "2", a, -1);
        Box(host.Scene, "3", b, 0).OutlineColor = ColorF.White;
        Box(host.Scene, "4", a, 1);
        var stats = host.LastFrame;
        Assert.Equal(0, stats.Frame);
        Assert.All(Enum.GetValues<FrameCounter>(), c => Assert.False(stats.TryGet(c, out _)));

        host.RunFrames(2);
        Assert.Equal(2, stats.Frame);
        // a, a, b's outline shell, b, a
        Assert.True(stats.TryGet(FrameCounter.DrawCalls, out long draws));
        Assert.Equal(5, draws);
        Assert.True(stats.TryGet(FrameCounter.MaterialChanges, out long changes));
        Assert.Equal(4, changes);
        Assert.True(stats.TryGet(FrameCounter.Triangles, out long tris));
        Assert.Equal(5 * 12, tris);
        Assert.True(stats.TryGet(FrameCounter.MainThreadNanoseconds, out long ns) && ns >= 0);
        Assert.True(stats.TryGet(FrameCounter.ManagedBytes, out _));
        // nothing is handed to a GPU, and a bare host has no GUI
        Assert.False(stats.TryGet(FrameCounter.RenderNanoseconds, out _));
        Assert.False(stats.TryGet(FrameCounter.GuiBatches, out _));
    }

    [Fact]
    public void TheManagedBytesAreThoseTheFrameAllocatedOnTheMainThread()
    {
        var host = new HeadlessHost();
        var big = host.Scene.Create("Allocator").AddComponent(new Allocates { Bytes = 100_000 });
        host.RunFrames(3);
        Assert.True(host.LastFrame.TryGet(FrameCounter.ManagedBytes, out long bytes));
        Assert.InRange(bytes, 100_000, 200_000);
        big.Enabled = false;
        // a bare host's steady frame allocates nothing: no copy of its hooks, no snapshot of its input
        host.AddHooks(new NoHook());
        long least = long.MaxValue;
        for (int i = 0; i < 20; i++)
        {
            host.RunFrame();
            least = Math.Min(least, host.LastFrame.ManagedBytes);
        }
        Assert.Equal(0, least);
    }

    sealed class NoHook : IFrameHooks { }

    [Fact]
    public void AFrameDuringWhichTheCollectorRanKeepsTheFigureOfTheFrameBefore()
    {
        var host = new HeadlessHost();
        var a = host.Scene.Create("Allocator").AddComponent(new Allocates { Bytes = 10_000 });
        host.RunFrames(3);
        a.Bytes = 300_000;
        a.Collect = true;
        host.RunFrame();
        // the collection folds bytes nobody asked for into the thread's count: that frame says nothing new
        Assert.InRange(host.LastFrame.ManagedBytes, 10_000, 100_000);
        a.Collect = false;
        // the next frame without a collection tells again (other tests' collections may come in between)
        for (int i = 0; i < 50 && host.LastFrame.ManagedBytes < 300_000; i++) host.RunFrame();
        Assert.InRange(host.LastFrame.ManagedBytes, 300_000, 400_000);
    }

    [Fact]
    public void PollingAndDerivingASteadyFramesInputAllocatesNothing()
    {
        // a finger that stays down, a key held: the touch's phase and the keys are derived every frame
        var source = new ScriptedInput().Then(f => f.TouchDown(3, 100, 200).KeyDown(Key.A));
        var input = new InputSystem { SimulateTouchFromMouse = true };
        input.Update(source);
        input.Update(source);
        long least = long.MaxValue;
        for (int i = 0; i < 20; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            input.Update(source);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        Assert.Equal(TouchPhase.Stationary, Assert.Single(input.Touches).Phase);
        Assert.True(input.GetKey(Key.A));
        // the finger lifted ends its touch once
        source.Then(f => f.TouchUp(3));
        input.Update(source);
        Assert.Equal(TouchPhase.Ended, Assert.Single(input.Touches).Phase);
        input.Update(source);
        Assert.Empty(input.Touches);
    }

    [Fact]
    public void ARendererKnowsWhetherTheLastFrameDrewIt()
    {
        var host = new HeadlessHost();
        host.Scene.Create("Cam").AddComponent<Camera>();
        var m = new Material();
        var seen = Box(host.Scene, "seen", m, 0);
        var aside = Box(host.Scene, "aside", m, 200);
        Assert.False(seen.DrawnLastFrame);
        host.RunFrame();
        Assert.True(seen.DrawnLastFrame);
        Assert.False(aside.DrawnLastFrame);
        seen.Enabled = false;
        host.RunFrame();
        Assert.False(seen.DrawnLastFrame);
    }
}
