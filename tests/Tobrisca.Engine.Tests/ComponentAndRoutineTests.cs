/*
 * Runs the engine's frame loop on a HeadlessHost and checks when components, frame hooks,
 * routines, awaited work, the clock and quit requests get their turn. Most tests share one string
 * log: small components and iterators append to it, the test advances the host with RunFrame, and
 * the exact sequence or the number of entries is compared. Nothing moves between frames except a
 * routine's first step, which runs inside Start. Tests therefore clear the log, change the scene,
 * run frames and then assert, in that order.
 */
using System.Collections;

namespace Tobrisca.Engine.Tests;

public class ComponentAndRoutineTests
{
    /// <summary>
    /// Writes one entry per phase under its own name, so the log shows both the order of phases and
    /// the order of two components within a phase.
    /// </summary>
    private sealed class Probe(List<string> log, string name) : Component
    {
        protected internal override void OnCreated() => log.Add(name + ":created");
        protected internal override void OnFrame() => log.Add(name + ":frame");
        protected internal override void OnAfterFrame() => log.Add(name + ":after");
        protected internal override void OnGui() => log.Add(name + ":gui");
        protected internal override void OnDestroyed() => log.Add(name + ":destroyed");
    }

    /// <summary>
    /// The scene-wide counterpart of Probe: its entries should enclose those of the components,
    /// first in the frame and last in the gui phase.
    /// </summary>
    private sealed class Hooks(List<string> log) : IFrameHooks
    {
        public void BeforeFrame(Frame f) => log.Add("hook:before");
        public void Gui(Frame f) => log.Add("hook:gui");
    }

    /// <summary>
    /// Overrides no phase, so it adds nothing to a log; it serves as a silent neighbour and as an
    /// owner for routines.
    /// </summary>
    private sealed class Plain : Component { }

    [Fact]
    public void PhasesRunInFixedOrderAndDestroyComesAtFrameEnd()
    {
        var log = new List<string>();
        var host = new HeadlessHost();
        host.AddHooks(new Hooks(log));
        var n = host.Scene.Create("N");
        n.AddComponent(new Probe(log, "a"));
        n.AddComponent(new Probe(log, "b"));
        host.Scene.Routines.Start(Logger(log));
        // Start has already run Logger up to its first yield and logged "routine", so the log is
        // emptied to leave just what the frame writes.
        log.Clear();
        host.RunFrame();
        // Every component is created before any gets OnFrame, and routines resume between OnFrame
        // and OnAfterFrame.
        Assert.Equal(["hook:before", "a:created", "b:created", "a:frame", "b:frame", "routine", "a:after", "b:after",
            "a:gui", "b:gui", "hook:gui"], log);

        log.Clear();
        // Destroy takes effect at the end of the next frame: the node still gets all its phases
        // there, and OnDestroyed comes after the gui hook.
        n.Destroy();
        host.RunFrame();
        Assert.Equal(["hook:before", "a:frame", "b:frame", "routine", "a:after", "b:after", "a:gui", "b:gui", "hook:gui",
            "a:destroyed", "b:destroyed"], log);
        log.Clear();
        host.RunFrame();
        // The routine was started on the scene and not on a component, so it outlives the node.
        Assert.Equal(["hook:before", "routine", "hook:gui"], log);
    }

    [Fact]
    public void InactiveNodesAndDisabledComponentsGetNoCalls()
    {
        var log = new List<string>();
        var host = new HeadlessHost();
        var n = host.Scene.Create("N");
        var p = n.AddComponent(new Probe(log, "p"));
        n.ActiveSelf = false;
        host.RunFrame();
        Assert.Empty(log); // not even created until it first becomes live
        n.ActiveSelf = true;
        host.RunFrame();
        Assert.Equal(["p:created", "p:frame", "p:after", "p:gui"], log);
        log.Clear();
        // The node stays active here; switching off the component alone is enough to silence it,
        // and it does not count as destroying it.
        p.Enabled = false;
        host.RunFrame();
        Assert.Empty(log);
    }

    // a class that writes only some phases, and one below it that adds another: each gets just the calls it wrote,
    // in creation order among the rest, and one added during a phase starts on the next frame
    private class GuiOnly(List<string> log, string name) : Component
    {
        protected readonly List<string> Log = log;
        protected readonly string Name = name;
        protected internal override void OnGui() => Log.Add(Name + ":gui");
    }

    /// <summary>
    /// Inherits OnGui and adds OnAfterFrame, so the phases a component gets must include those
    /// overridden in a base class.
    /// </summary>
    private sealed class GuiAndAfter(List<string> log, string name) : GuiOnly(log, name)
    {
        protected internal override void OnAfterFrame() => Log.Add(Name + ":after");
    }

    private sealed class Spawner(List<string> log) : Component
    {
        protected internal override void OnFrame()
        {
            log.Add("s:frame");
            // The first frame has count 1, so this adds exactly one Probe, while the OnFrame phase
            // is still under way.
            if (Scene.Time.FrameCount == 1) Node.AddComponent(new Probe(log, "late"));
        }
    }

    [Fact]
    public void EachComponentGetsThePhasesItsClassWritesInCreationOrder()
    {
        var log = new List<string>();
        var host = new HeadlessHost();
        var n = host.Scene.Create("N");
        n.AddComponent(new Plain());
        n.AddComponent(new GuiAndAfter(log, "d"));
        n.AddComponent(new Spawner(log));
        n.AddComponent(new GuiOnly(log, "g"));
        host.RunFrame();
        // "late" was added before the after and gui phases of this frame, yet it gets neither of
        // them.
        Assert.Equal(["s:frame", "d:after", "d:gui", "g:gui"], log);
        log.Clear();
        host.RunFrame();
        // It is now created ahead of every OnFrame, and comes last in each phase because it was
        // added last.
        Assert.Equal(["late:created", "s:frame", "late:frame", "d:after", "late:after", "d:gui", "g:gui", "late:gui"], log);
        log.Clear();
        n.GetComponent<GuiAndAfter>()!.Enabled = false;
        // Disabling works at once, but a destroyed component lives to the end of the frame:
        // "s:frame" shows up in the first of the two frames below, and "d" in neither.
        n.DestroyComponent(n.GetComponent<Spawner>()!);
        host.RunFrame();
        host.RunFrame();
        Assert.Equal(["s:frame", "late:frame", "late:after", "g:gui", "late:gui", "late:frame", "late:after", "g:gui", "late:gui"], log);
    }

    /// <summary>
    /// Never ends by itself: one entry at the start and one per frame, until it is stopped or its
    /// owner is destroyed.
    /// </summary>
    private static IEnumerator Logger(List<string> log)
    {
        while (true) { log.Add("routine"); yield return null; }
    }

    /// <summary>
    /// Each entry is written only once the wait before it is over, so the last entry in the log
    /// tells which wait the routine is in.
    /// </summary>
    private static IEnumerator Waits(List<string> log, Func<bool> cond, Task task)
    {
        log.Add("start");
        yield return null;
        log.Add("frame");
        yield return new WaitSeconds(0.5f);
        log.Add("seconds");
        yield return new WaitUntil(cond);
        log.Add("until");
        yield return new WaitTask(task);
        log.Add("task");
        // A yielded iterator runs to its end before this one goes on, so "end" must follow "nested
        // done".
        yield return Nested(log);
        log.Add("end");
    }

    private static IEnumerator Nested(List<string> log)
    {
        log.Add("nested");
        yield return new WaitSeconds(1f, unscaled: true);
        log.Add("nested done");
    }

    [Fact]
    public void EachWaitKindResumesAtItsMoment()
    {
        var log = new List<string>();
        // With 0.1 s a frame the waits can be counted in frames: the 0.5 s wait, begun in the
        // first frame, is over in the fifth frame after it.
        var host = new HeadlessHost { DefaultFrameSeconds = 0.1 };
        bool flag = false;
        var tcs = new TaskCompletionSource();
        var r = host.Scene.Routines.Start(Waits(log, () => flag, tcs.Task));
        Assert.Equal(["start"], log); // the first step runs at once
        host.RunFrame();
        Assert.Equal("frame", log[^1]);
        host.RunFrames(4); // 0.4 s of the 0.5
        Assert.Equal("frame", log[^1]);
        host.RunFrame();
        Assert.Equal("seconds", log[^1]);
        // The condition is still false, so no number of frames moves the routine on; once the flag
        // is set, the next frame does.
        host.RunFrames(3);
        Assert.Equal("seconds", log[^1]);
        flag = true;
        host.RunFrame();
        Assert.Equal("until", log[^1]);
        host.RunFrames(2);
        tcs.SetResult();
        host.RunFrame();
        // One frame logs both "task" and "nested", as the nested iterator takes its first step as
        // soon as it is yielded.
        Assert.Equal("nested", log[^1]);
        host.Scene.Time.TimeScale = 0; // unscaled waits go on in a paused game
        // Ten frames of 0.1 s make up the 1 s of unscaled time, while scaled time stands still.
        host.RunFrames(10);
        Assert.Equal(["start", "frame", "seconds", "until", "task", "nested", "nested done", "end"], log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void StoppedAndOwnerlessRoutinesEndCleanly()
    {
        var log = new List<string>();
        var host = new HeadlessHost();
        var owner = host.Scene.Create("Owner").AddComponent<Plain>();
        var a = owner.StartRoutine(Logger(log));
        var b = owner.StartRoutine(Logger(log));
        host.RunFrame();
        // Two starts log two entries and the frame two more; with "a" stopped, a frame adds just
        // one, giving 5 and then 6.
        Assert.Equal(4, log.Count);
        owner.StopRoutine(a);
        host.RunFrame();
        Assert.Equal(5, log.Count);
        Assert.True(a.Stopped);
        owner.Node.Destroy();
        host.RunFrame(); // b still runs this frame; the destroy at its end stops it
        host.RunFrames(3);
        Assert.Equal(6, log.Count);
        Assert.False(b.IsRunning);
        Assert.Equal(0, host.Scene.Routines.Count);
    }

    [Fact]
    public void FaultedTaskStopsTheRoutineWithItsError()
    {
        var host = new HeadlessHost();
        var r = host.Scene.Routines.Start(WaitFor(Task.FromException(new InvalidDataException("bad"))));
        host.RunFrame();
        Assert.False(r.IsRunning);
        // The task's own exception is kept, not an AggregateException around it.
        Assert.IsType<InvalidDataException>(r.Error);
    }

    /// <summary>
    /// Yields the bare task without a WaitTask. The second yield would keep the routine running
    /// after one frame if the error were passed over, so its end there shows the fault.
    /// </summary>
    private static IEnumerator WaitFor(Task t) { yield return t; yield return null; }

    [Fact]
    public void AwaitContinuationsRunOnTheMainLoopDuringAFrame()
    {
        var host = new HeadlessHost();
        int loopThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        long? resumedFrame = null;
        async Task Work()
        {
            await Task.Run(() => Thread.Sleep(20));
            resumedOn = Environment.CurrentManagedThreadId;
            resumedFrame = host.Scene.Time.FrameCount;
        }
        Task work;
        var prev = SynchronizationContext.Current;
        // An await captures the context current at that moment, so the loop's context is needed
        // just while Work runs to its await; the finally puts the thread's own back.
        SynchronizationContext.SetSynchronizationContext(host.MainLoop);
        try { work = Work(); }
        finally { SynchronizationContext.SetSynchronizationContext(prev); }
        // bounded only against a hang: the pool may be slow to run the work on a loaded machine
        Assert.True(SpinWait.SpinUntil(() => host.MainLoop.Pending > 0, TimeSpan.FromMinutes(2)));
        Assert.Null(resumedOn); // waits for the pump, not run on the pool
        host.RunFrame();
        Assert.Equal(loopThread, resumedOn);
        // The count already stands at 1, so continuations are pumped inside the frame, after it
        // has been counted.
        Assert.Equal(1, resumedFrame);
        Assert.True(work.IsCompleted);
    }

    [Fact]
    public void TimeScalesAndFixedStepIgnoresTheClock()
    {
        var host = new HeadlessHost();
        var t = host.Scene.Time;
        host.ScriptFrameTimes(0.02, 0.05, 3.0);
        t.TimeScale = 2;
        host.RunFrames(3);
        Assert.Equal(3, t.FrameCount);
        // The 3.0 s frame counts as 0.25, giving 0.32 s unscaled and, at scale 2, 0.64 s scaled.
        Assert.Equal(0.02 + 0.05 + 0.25, t.UnscaledTime, 5); // the stall is clamped
        Assert.Equal(2 * (0.02 + 0.05 + 0.25), t.Time, 5);
        t.FixedStep = 1f / 30;
        t.TimeScale = 1;
        // Neither scripted time is used: each frame counts 1/30 s, so unscaled time goes from 0.32
        // to about 0.387.
        host.ScriptFrameTimes(0.5, 0.001);
        host.RunFrames(2);
        Assert.Equal(1f / 30, t.DeltaTime, 6);
        Assert.Equal(0.32 + 2.0 / 30, t.UnscaledTime, 5);
    }

    [Fact]
    public void QuitCanBeHeldBackForALimitedTime()
    {
        var host = new HeadlessHost { DefaultFrameSeconds = 1.0, QuitHoldLimit = 3 };
        bool ready = false;
        int quittingCalls = 0;
        // A handler returning false holds the quit back: RunFrame goes on returning true while
        // QuitPending is set.
        host.QuitRequested += () => ready;
        host.Quitting += () => quittingCalls++;
        host.SimulateCloseButton = true;
        Assert.True(host.RunFrame());
        Assert.True(host.QuitPending);
        Assert.True(host.RunFrame());
        ready = true;
        Assert.False(host.RunFrame());
        Assert.Equal(1, quittingCalls);

        var stubborn = new HeadlessHost { DefaultFrameSeconds = 1.0, QuitHoldLimit = 3 };
        stubborn.QuitRequested += () => false;
        stubborn.RequestQuit();
        // Counts frames that returned true. The handler never agrees, so only the hold limit of 3
        // s ends this loop.
        int frames = 0;
        while (stubborn.RunFrame()) frames++;
        Assert.Equal(2, frames); // frames at 1 s and 2 s go on; the one at 3 s is the last
    }
}
