namespace Tobrisca.Game.Tests;

/// <summary>Counts what steady frames allocate on the test's thread.</summary>
public static class SteadyFrames
{
    /// <summary>
    /// The bytes a hundred frames allocate (the prepare step of each is not counted). A frame during which the
    /// collector paused the process is set aside and another run in its place: the thread's count then takes in
    /// the unused end of its allocation block, bytes no code asked for (with other tests allocating beside this
    /// one that happens a few times a second). The runtime's own work (a method compiled again at a higher tier
    /// under load) can still add a few bytes now and then, so a batch that counted any is run again, up to three
    /// batches, and the smallest count is the answer: a frame that allocates does so in every batch.
    /// </summary>
    public static long Bytes(Action prepare, Action frame, int frames = 100) => Bytes(prepare, frame, null, frames);

    /// <summary>
    /// The same, setting aside a frame after which <paramref name="eventful"/> says something happened in it (a
    /// game operation ran: its result and message are the event's, not the frame's).
    /// </summary>
    public static long Bytes(Action prepare, Action frame, Func<bool>? eventful, int frames = 100)
    {
        long best = long.MaxValue;
        for (int batch = 0; batch < 3 && best > 0; batch++)
            best = Math.Min(best, Batch(prepare, frame, eventful, frames));
        return best;
    }

    /// <summary>
    /// The bytes a hundred steady GUI passes of a GUI allocate with their batch plan, the input held where the
    /// script leaves it (three passes first, to settle).
    /// </summary>
    public static long GuiBytes(Tobrisca.Engine.GuiSystem gui, Action onGui, Tobrisca.Engine.ScriptedInput script)
    {
        var input = new Tobrisca.Engine.InputSystem();
        var batcher = new Tobrisca.Engine.GuiBatcher();
        for (int i = 0; i < 3; i++)
        {
            input.Update(script);
            batcher.Build(gui.RunFrame(input, onGui));
        }
        return Bytes(() => input.Update(script), () => batcher.Build(gui.RunFrame(input, onGui)));
    }

    private static long Batch(Action prepare, Action frame, Func<bool>? eventful, int frames)
    {
        long bytes = 0;
        int counted = 0;
        for (int tries = 0; counted < frames && tries < frames * 10; tries++)
        {
            prepare();
            var pauses = GC.GetTotalPauseDuration();
            long before = GC.GetAllocatedBytesForCurrentThread();
            frame();
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            if (GC.GetTotalPauseDuration() != pauses || eventful?.Invoke() == true) continue;
            bytes += spent;
            counted++;
        }
        Assert.True(counted == frames, $"only {counted} of {frames} frames ran without a collector pause");
        return bytes;
    }
}
