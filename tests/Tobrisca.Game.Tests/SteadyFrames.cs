namespace Tobrisca.Game.Tests;

/// <summary>Counts what steady frames allocate on the test's thread.</summary>
public static class SteadyFrames
{
    /// <summary>
    /// The bytes a hundred frames allocate (the prepare step of each is not counted). A frame during which the
    /// collector paused the process is set aside and another run in its place: the thread's count then takes in
    /// the unused end of its allocation block, bytes no code asked for (with other tests allocating beside this
    /// one that happens a few times a second). A frame that allocates does so whether or not a pause falls in it.
    /// </summary>
    public static long Bytes(Action prepare, Action frame, int frames = 100)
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
            if (GC.GetTotalPauseDuration() != pauses) continue;
            bytes += spent;
            counted++;
        }
        Assert.True(counted == frames, $"only {counted} of {frames} frames ran without a collector pause");
        return bytes;
    }
}
