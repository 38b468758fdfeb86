using System.Diagnostics;
using System.Numerics;

namespace Tobrisca.Game;

/// <summary>
/// How a house's cats are filled in. A sync that brings a few cats dresses them at once; one that brings a crowd
/// (a loaded house of hundreds) dresses them over the frames, nearest the camera first and within a time budget
/// a frame, so the house shows at once and the window keeps drawing and answering while the crowd fills in. A cat
/// waiting for its look still lives (walks, works); it is not drawn until dressed. The log tells when a house's
/// first frame was drawn and when its last cat was dressed.
/// </summary>
internal sealed class CrowdFill(Func<double>? clock = null)
{
    /// <summary>
    /// A crowd of more than <see cref="BigCrowd"/> cats (no real house holds so many) lets only its first
    /// <see cref="FullDetailCats"/> looks draw their full body; the others draw the coarsest level however near, so
    /// the window never holds hundreds of full-detail meshes.
    /// </summary>
    public const int BigCrowd = 300, FullDetailCats = 16;

    /// <summary>A sync bringing at most this many new cats dresses them in its own frame.</summary>
    public const int AtOnce = 64;

    /// <summary>
    /// Milliseconds a frame spends dressing waiting cats at least (and one cat whatever it costs); a slow frame
    /// (a big house on a slow machine) spends half its own length, up to <see cref="MaxBudgetMs"/>, so the crowd
    /// fills in at about half speed of the window and no frame stalls it.
    /// </summary>
    public const double FrameBudgetMs = 12, MaxBudgetMs = 150;

    private double budget = FrameBudgetMs, lastStep;

    private readonly List<CatCrowd.Agent> waiting = [];
    // milliseconds on a steady clock; tests give their own
    private readonly Func<double> now = clock ?? (() => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency);
    private double started;
    private int next;
    private bool crowdSync, goOn;
    private object? house;
    private int framesOfHouse;
    private bool shown, filled;

    private double Spent => now() - started;

    /// <summary>Cats whose look is still to be made.</summary>
    public int Waiting => waiting.Count - next;

    /// <summary>A sync is about to bring <paramref name="fresh"/> new cats.</summary>
    public void BeginSync(int fresh)
    {
        crowdSync = fresh > AtOnce;
        if (crowdSync) started = now();
    }

    /// <summary>Whether a new agent of this sync is dressed now; one that is not waits its turn.</summary>
    public bool DressNow(CatCrowd.Agent agent)
    {
        if (!crowdSync || Spent < FrameBudgetMs) return true;
        agent.Dressing.Wait(true);
        waiting.Add(agent);
        return false;
    }

    /// <summary>The sync is over: the waiting cats nearest the camera come first.</summary>
    public void EndSync(Vector3? camera)
    {
        // the frame's dressing goes on from what the sync spent
        goOn = crowdSync;
        crowdSync = false;
        if (!goOn || Waiting == 0 || camera is not { } eye) return;
        waiting.RemoveRange(0, next);
        next = 0;
        waiting.Sort((a, b) => Far(a, eye).CompareTo(Far(b, eye)));
    }

    private static float Far(CatCrowd.Agent a, Vector3 eye) => a.go is { IsDestroyed: false } go ? Vector3.DistanceSquared(go.Position, eye) : float.MaxValue;

    /// <summary>Dresses waiting cats while the frame's budget lasts; those gone or dressed meanwhile are passed over.</summary>
    public void Step(Func<CatCrowd.Agent, bool> alive, Action<CatCrowd.Agent> dress)
    {
        bool fromSync = goOn;
        goOn = false;
        if (Waiting == 0) return;
        // the frame's real length, from this call to the last one (capped frame times would hide a slow machine)
        double at = now(), lastFrameMs = at - lastStep;
        lastStep = at;
        if (!fromSync) started = at;
        budget = fromSync ? FrameBudgetMs : Math.Clamp(0.5 * lastFrameMs, FrameBudgetMs, MaxBudgetMs);
        bool any = false;
        while (next < waiting.Count && (!any || Spent < budget))
        {
            var a = waiting[next++];
            if (!a.Dressing.Waiting || !alive(a)) continue;
            dress(a);
            any = true;
        }
        if (next >= waiting.Count) { waiting.Clear(); next = 0; }
    }

    /// <summary>Another house: nobody of the old one waits any more.</summary>
    public void Forget()
    {
        foreach (var a in waiting) a.Dressing.Wait(false);
        waiting.Clear();
        next = 0;
        crowdSync = goOn = false;
    }

    /// <summary>Seconds since the process started (where the system cannot tell, since the crowd first asked).</summary>
    private static double Uptime
    {
        get
        {
            try { return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds; }
            catch (Exception e) when (e is PlatformNotSupportedException or NotSupportedException or InvalidOperationException)
            {
                return Stopwatch.GetElapsedTime(firstAsked ??= Stopwatch.GetTimestamp()).TotalSeconds;
            }
        }
    }
    private static long? firstAsked;

    /// <summary>
    /// A frame of the crowd: the second frame of a house (by then its first was drawn) and the first with nobody
    /// waiting are logged.
    /// </summary>
    public void Framed(object state, int agents, Tobrisca.Engine.EngineLog log)
    {
        if (!ReferenceEquals(state, house)) { house = state; framesOfHouse = 0; shown = filled = false; }
        if (shown && filled) return;
        if (++framesOfHouse < 2) return;
        if (!shown)
        {
            shown = true;
            log.Info("Tobrisca: house shown after " + Seconds() + " s with " + agents + " cats, " + Waiting + " still to dress.");
        }
        if (!filled && Waiting == 0)
        {
            filled = true;
            log.Info("Tobrisca: every cat of the house dressed after " + Seconds() + " s.");
        }
    }

    private static string Seconds() => Uptime.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
}
