using System.Runtime.InteropServices;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The background music: three gentle tracks made by <see cref="MusicSequencer"/> and registered under "Music/"
/// (an "_" in a name is a space on screen). <see cref="Start"/> makes them one after another on a background
/// thread of the lowest priority, so neither the boot nor the running game waits for them or competes with them;
/// a track asked for before it is done is waited for, or made on the spot when nothing was started. The making
/// stops when the token given to <see cref="Start"/> is cancelled (the game is gone).
/// </summary>
public sealed class MusicTracks
{
    public const string Folder = "Music";

    public static readonly IReadOnlyList<MusicSequencer.Plan> Plans =
    [
        // a sunny nap: major key, electric piano and flute, an easy swing
        new()
        {
            Name = "Siesta_Soleada", Seed = 41_001, Bpm = 84, Root = 53, Scale = [0, 2, 4, 5, 7, 9, 11],
            Chords = [0, 5, 3, 4, 0, 2, 3, 4], Lead = MusicSequencer.Lead.Flute, Comp = MusicSequencer.Comp.ElectricPiano,
            Swing = 0.18f,
        },
        // a ball of wool: brisker, a marimba over a plucked guitar
        new()
        {
            Name = "Ovillo_de_Lana", Seed = 41_002, Bpm = 96, Root = 55, Scale = [0, 2, 4, 5, 7, 9, 11],
            Chords = [0, 3, 1, 4, 0, 5, 3, 4], Lead = MusicSequencer.Lead.Marimba, Comp = MusicSequencer.Comp.Guitar,
        },
        // a rainy afternoon: a minor key, a music box over the electric piano, slower
        new()
        {
            Name = "Tarde_de_Lluvia", Seed = 41_003, Bpm = 78, Root = 57, Scale = [0, 2, 3, 5, 7, 8, 10],
            Chords = [0, 5, 2, 6, 0, 5, 3, 4], Lead = MusicSequencer.Lead.MusicBox, Comp = MusicSequencer.Comp.ElectricPiano,
            Swing = 0.1f,
        },
    ];

    readonly TaskCompletionSource<AudioClip>?[] making = new TaskCompletionSource<AudioClip>?[Plans.Count];
    readonly Func<MusicSequencer.Plan, CancellationToken, AudioClip> make;

    /// <param name="make">Makes a track (<see cref="Make"/> by default; tests hand in one they hold back).</param>
    public MusicTracks(Func<MusicSequencer.Plan, CancellationToken, AudioClip>? make = null) => this.make = make ?? Make;

    // One track is made at a time in the process: games side by side (the tests' headless boots) would otherwise
    // each hold a track's buffers at once, and the makers of the lowest priority pile up behind the busy cores.
    static readonly SemaphoreSlim OneAtATime = new(1, 1);

    /// <summary>True when every track has been made (or none was started, or the making was stopped).</summary>
    public bool Ready => making.All(t => t is null || t.Task.IsCompleted);

    /// <summary>
    /// Starts making every track on a background thread of the lowest priority; once <paramref name="stop"/> is
    /// cancelled, the tracks not made by then are not made.
    /// </summary>
    public void Start(CancellationToken stop = default)
    {
        if (making[0] is not null) return;
        for (int i = 0; i < Plans.Count; i++) making[i] = new TaskCompletionSource<AudioClip>(TaskCreationOptions.RunContinuationsAsynchronously);
        var worker = new Thread(() =>
        {
            Lowest();
            for (int i = 0; i < Plans.Count; i++)
            {
                try
                {
                    OneAtATime.Wait(stop);
                    try { making[i]!.SetResult(make(Plans[i], stop)); }
                    finally { OneAtATime.Release(); }
                }
                catch (OperationCanceledException) { making[i]!.SetCanceled(stop); }
                catch (Exception e) { making[i]!.SetException(e); }
            }
        })
        { IsBackground = true, Priority = ThreadPriority.Lowest, Name = "Music" };
        worker.Start();
    }

    // the runtime leaves thread priorities alone on Linux; the thread asks the kernel itself
    static void Lowest()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = SetPriority(0, (int)GetTid(), 19); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "setpriority")]
    static extern int SetPriority(int which, int who, int prio);

    [DllImport("libc", EntryPoint = "gettid")]
    static extern long GetTid();

    /// <summary>Registers every track under "Music/"; a load takes the worker's result or makes the track then.</summary>
    public void Register(Assets assets)
    {
        for (int i = 0; i < Plans.Count; i++)
        {
            int k = i;
            assets.Register(Folder + "/" + Plans[k].Name, () => making[k] is { Task.IsCanceled: false } t ? t.Task.GetAwaiter().GetResult() : make(Plans[k], CancellationToken.None));
        }
    }

    public static AudioClip Make(MusicSequencer.Plan plan, CancellationToken cancel = default) =>
        new(plan.Name, MusicSequencer.Render(plan, cancel), 1, MusicSequencer.Rate);
}
