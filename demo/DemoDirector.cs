using System.Collections;
using System.Globalization;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The scripted capture runner of demo mode: opens the capture folder and its log, fixes the clock at 1/30 s a
/// frame and plays exactly one scene routine, which ends the application itself.
/// </summary>
public sealed class DemoDirector : GameView
{
    public string dir = "";
    public string framesDir = "";
    public int frame;
    public bool capturing;
    public int width;
    public int height;
    public int demoCats;
    /// <summary>"-demoNoFrames": the frames are counted but written as no images, and only frames a still reads are drawn.</summary>
    private bool noFrameImages;

    public const string Tag = "[TobriscaDemo] ";
    public const string LogFileName = "demo-log.txt";
    public const string StateFileName = "state.json";
    public const float FrameSeconds = 1f / 30f;
    public const int FrameQuality = 88;
    public const int StillQuality = 92;
    public const int DefaultCats = 25;
    /// <summary>Resumptions a scene may take in all before it is stopped as hung (about 20 simulated minutes).</summary>
    public const int MaxSceneSteps = 36000;
    /// <summary>Exit code of a run whose capture folder could not be used.</summary>
    public const int ExitNoFolder = 2;
    /// <summary>Exit code of a run whose scene stopped on an error.</summary>
    public const int ExitSceneFailed = 1;

    /// <summary>The scenes in the order their names are compared; a null starter is a scene not built yet.</summary>
    public static readonly (string Name, Func<DemoDirector, DemoScene>? Start)[] Scenes =
    [
        ("revision", d => new PcReviewScene(d)), ("tactil", d => new TouchScene(d)), ("lod", d => new LodScene(d)), ("rediseno", d => new RedesignScene(d)), ("correcciones2", d => new Corrections2Scene(d)),
        ("mejoras", d => new StationUpgradesScene(d)), ("fps", d => new FpsScene(d)), ("ciclo", d => new CycleScene(d)), ("aspecto", d => new LookScene(d)), ("interfaz", d => new InterfaceScene(d)), ("arranque", d => new StartupScene(d)),
        ("correcciones", d => new CorrectionsScene(d)), ("stations", d => new StationsScene(d)), ("connections", d => new ConnectionsScene(d)), ("life", d => new LifeScene(d)), ("breeding", d => new BreedingTour(d)),
        ("album", d => new AlbumScene(d)), ("social", d => new SocialScene(d)), ("cats", d => new CatsScene(d)), ("talk", d => new TalkScene(d)), ("variants", d => new VariantsScene(d)), ("menu", d => new MenuScene(d)),
        ("stationlooks", d => new StationLooksScene(d)), ("packs", d => new PacksScene(d)), ("kit", d => new KitScene(d)), ("tutorial", d => new TutorialScene(d, fromMenu: false)), ("start", d => new TutorialScene(d, fromMenu: true)), ("tools", d => new ToolsScene(d)),
        ("routines", d => new RoutinesScene(d)), ("chaos", d => new ChaosScene(d)), ("furniture", d => new FurnitureScene(d)), ("patch10", d => new Patch10Scene(d)), ("patch11", d => new Patch11Scene(d)),
        ("uiref", d => new UiRefScene(d)), ("street", d => new StreetScene(d)), ("cuentas", d => new CuentasScene(d)), ("guias", d => new GuidesScene(d)),
    ];

    private IHost? host;
    private bool ended;
    private bool logBroken;
    /// <summary>The running scene; null before Init and after a refused capture folder.</summary>
    internal Routine? SceneRoutine { get; private set; }
    /// <summary>Why the run ended; null while it runs.</summary>
    public string? EndReason { get; private set; }
    /// <summary>The exit code the run asks for (0 for a scene that ended by itself).</summary>
    public int ExitCode { get; private set; }

    public DemoDirector() => demoCats = DefaultCats;

    /// <summary>The run's services, for the scenes.</summary>
    internal GameContext Context => Game;

    private IDemoDriver? driver;

    /// <summary>What the scenes may do to the views beyond a player; the game's own unless handed in.</summary>
    internal IDemoDriver Driver
    {
        get => driver ??= new DemoDriver(Game);
        init => driver = value;
    }

    /// <summary>The scene to play instead of the one "-demoScene" names (tests hand in their own).</summary>
    internal Func<DemoDirector, IEnumerator>? StartScene { get; init; }

    /// <summary>
    /// Started once at the end of the set-up: logs the quality, reads "-demoNoVsync", "-demoMultisampling", "-captureDir", "-demoCats" and
    /// "-demoScene" from the game's arguments, opens the capture folder and its log and starts the scene.
    /// </summary>
    protected override void OnInit()
    {
        var args = Game.Args;
        int q = Math.Clamp(Game.Quality, 0, GameBootstrap.QualityLevels.Length - 1);
        host = Game.Host;
        string quality = Tag + string.Format(CultureInfo.InvariantCulture, "quality {0} ({1})", GameBootstrap.QualityLevels[q], q);
        Game.Log.Info(quality);
        // the highest level's samples on a software renderer too, to measure and show them there
        if (CommandLine.Has(args, "-demoMultisampling") && host is RaylibHost window) window.SceneMultisamplingOnSoftware = true;
        if (CommandLine.Has(args, "-demoNoVsync") && host != null)
        {
            host.VSync = false;
            host.TargetFrameRate = 0;
        }
        if (!TryOpenFolder(CaptureDirArgument(args), quality, out var error))
        {
            Game.Log.Warn("Tobrisca: the demo capture folder cannot be used: " + error);
            Game.Log.Warn(Tag + "end: no capture folder");
            ExitCode = ExitNoFolder;
            Finish("no capture folder");
            return;
        }
        Scene.Time.FixedStep = FrameSeconds;
        noFrameImages = CommandLine.Has(args, "-demoNoFrames");
        if (noFrameImages && host != null)
        {
            // the fixed clock makes a frame's play the same drawn or not; an undrawn frame need not wait either
            host.DrawOnDemand = true;
            host.VSync = false;
            host.TargetFrameRate = 0;
        }
        width = host?.Width ?? 0;
        height = host?.Height ?? 0;
        demoCats = ParseDemoCats(args);
        string? warning = null;
        var scene = StartScene ?? PickScene(SceneName(args), out warning);
        if (warning != null)
        {
            // to the demo log and the engine's log; on the console too when the engine's log goes elsewhere
            Log(warning);
            if (Game.Log.Sink != null) Console.Error.WriteLine("Tobrisca: " + warning);
        }
        SceneRoutine = StartRoutine(new SceneRun(this, scene(this)));
    }

    // ---- switches ----

    /// <summary>The argument after "-captureDir", or null for the default folder.</summary>
    public static string? CaptureDirArgument(string[] args) => CommandLine.Value(args, "-captureDir");

    /// <summary>The folder the runner would write to: the given one made absolute, or the data folder's "demo".</summary>
    public static string ResolveCaptureDir(string? given, DataFolder data) =>
        Path.GetFullPath(string.IsNullOrEmpty(given) ? Path.Combine(data.Path, "demo") : given);

    public static int ParseDemoCats(string[] args) =>
        CommandLine.Value(args, "-demoCats") is { } s
        && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? Math.Max(0, n) : DefaultCats;

    public static string SceneName(string[] args) => CommandLine.Value(args, "-demoScene") ?? "";

    /// <summary>The first scene of the table whose name matches exactly; the default tour otherwise and for scenes not built yet.</summary>
    public static Func<DemoDirector, IEnumerator> PickScene(string name, out string? warning)
    {
        warning = null;
        foreach (var (n, start) in Scenes)
        {
            if (!string.Equals(n, name, StringComparison.Ordinal)) continue;
            if (start != null) return d => start(d).Play();
            warning = "the demo scene " + n + " is not built yet; the default tour runs.";
            return d => new DefaultTour(d).Play();
        }
        if (name.Length > 0)
        {
            var built = Scenes.Where(x => x.Start != null).Select(x => x.Name).ToList();
            warning = "unknown demo scene \"" + name + "\"; the default tour runs. "
                      + (built.Count > 0 ? "Scenes: " + string.Join(", ", built) + "." : "No other scene is built yet.");
        }
        return d => new DefaultTour(d).Play();
    }

    /// <summary>Makes the capture folder and its frames folder and starts the log afresh; false with the reason when it cannot.</summary>
    private bool TryOpenFolder(string? given, string firstLine, out string error)
    {
        error = "";
        try
        {
            if (string.IsNullOrEmpty(given)) Game.Data.Ensure();
            string full = ResolveCaptureDir(given, Game.Data);
            // the folder itself may be made, but nothing above it
            string? parent = Path.GetDirectoryName(full);
            if (parent != null && !Directory.Exists(parent)) { error = full + ": the folder above it does not exist"; return false; }
            if (File.Exists(full)) { error = full + " is a file, not a folder"; return false; }
            dir = full;
            framesDir = Path.Combine(dir, "frames");
            Directory.CreateDirectory(framesDir);
            File.WriteAllText(Path.Combine(dir, LogFileName), firstLine + "\n");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = (dir.Length > 0 ? dir : given ?? "") + ": " + e.Message;
            dir = framesDir = "";
            return false;
        }
    }

    // ---- the log ----

    /// <summary>One line to the engine's log (tagged) and to "demo-log.txt" (with the frame counter).</summary>
    public void Log(string text)
    {
        Game.Log.Info(Tag + text);
        if (dir.Length == 0) return;
        try
        {
            File.AppendAllText(Path.Combine(dir, LogFileName),
                frame.ToString("00000", CultureInfo.InvariantCulture) + " " + text + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!logBroken) Game.Log.Warn("Tobrisca: the demo log cannot be written: " + e.Message);
            logBroken = true;
        }
    }

    // ---- waits ----

    /// <summary>One frame; while capturing at the right size it writes the next frame image (or counts it, with "-demoNoFrames").</summary>
    public IEnumerator Capture()
    {
        if (capturing && !WrongSize())
        {
            int n = frame++;
            if (noFrameImages) { yield return WaitEndOfFrame.Instance; yield break; }
            // the screen is read at the end of this frame with the interface drawn; the file may be written later,
            // and a failure is told then
            host?.CaptureScreen(Path.Combine(framesDir, "f" + n.ToString("00000", CultureInfo.InvariantCulture) + ".jpg"), FrameQuality,
                frameWritten ??= r => { if (!r.Ok) Warn("a frame image could not be written: " + (r.Error ?? "not captured")); });
        }
        yield return WaitEndOfFrame.Instance;
    }

    private Action<CaptureRequest>? frameWritten;

    public IEnumerator Frames(int count)
    {
        for (int i = 0; i < count; i++) yield return Capture();
    }

    /// <summary>Waits until done holds, asked before every frame, at most maxFrames frames.</summary>
    public IEnumerator Until(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !done(); i++) yield return Capture();
    }

    /// <summary>A named picture of the screen (waits up to 60 frames for the start size); never a frame image.</summary>
    public IEnumerator Still(string name, StillSubject? subject = null)
    {
        string path = StillPath(name);
        for (int i = 0; i < 60 && WrongSize(); i++) yield return WaitEndOfFrame.Instance;
        CheckSubject(name, subject);
        // the host reads it at the end of the frame now being drawn, so a still at the right size costs one frame
        StillBeside(name);
        yield return WaitEndOfFrame.Instance;
    }

    /// <summary>
    /// A still of the frame now being drawn, asked beside the scene's own wait (a <see cref="Capture"/> in the same
    /// step): it costs no frame of its own, never checks the size and leaves the frame counter alone.
    /// </summary>
    public CaptureRequest? StillBeside(string name)
    {
        string path = StillPath(name);
        StillsAsked++;
        LastStill = name;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return host?.CaptureScreen(path, StillQuality,
            r => { if (!r.Ok) Warn("the still " + name + " could not be written: " + (r.Error ?? "not captured")); });
    }

    private SubjectCheck? subjects;

    /// <summary>How many stills were asked so far, and the last one's name: its picture is the frame now drawn.</summary>
    public int StillsAsked { get; private set; }
    public string? LastStill { get; private set; }

    /// <summary>Stills whose subject the check found in the picture, and those it did not.</summary>
    public int SubjectsSeen { get; private set; }
    public int SubjectsMissed { get; private set; }

    /// <summary>
    /// Before a still of a window is taken, whether its subject shows; a miss is logged "still NAME: subject not seen
    /// (why)". Nothing is drawn headless, so nothing is checked there.
    /// </summary>
    private void CheckSubject(string name, StillSubject? subject)
    {
        if (subject is null || host is null || host.IsHeadless) return;
        subjects ??= new SubjectCheck(Game);
        if (subjects.WhyNotSeen(subject) is { } why)
        {
            SubjectsMissed++;
            Log("still " + name + ": subject not seen (" + why + ")");
        }
        else SubjectsSeen++;
    }

    /// <summary>Whether the subject shows in the frame now; always, headless, where nothing is drawn.</summary>
    public bool Sees(StillSubject subject)
    {
        if (host is null || host.IsHeadless) return true;
        subjects ??= new SubjectCheck(Game);
        return subjects.WhyNotSeen(subject) is null;
    }

    /// <summary>The file of a still; names are fixed words of the scenes, at most one subfolder deep, and stay below the capture folder.</summary>
    public string StillPath(string name)
    {
        var parts = name.Split('/');
        if (parts.Length > 2 || parts.Any(p => p.Length == 0 || !p.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')))
            throw new ArgumentException("bad still name: " + name, nameof(name));
        return Path.Combine(dir, Path.Combine(parts) + ".jpg");
    }

    /// <summary>False at the start size; otherwise asks for it again and returns true.</summary>
    public bool WrongSize()
    {
        if (host == null || (host.Width == width && host.Height == height)) return false;
        host.SetWindowSize(width, height);
        return true;
    }

    private void Warn(string what) => Game.Log.Warn("Tobrisca: demo " + what);

    // ---- the ending ----

    /// <summary>The common ending: the end line, capture off, "state.json" when asked, then the application ends.</summary>
    public void End(string endLine, bool dumpState)
    {
        if (ended) return;
        if (SubjectsSeen + SubjectsMissed > 0)
            Log(string.Format(CultureInfo.InvariantCulture, "subjects: {0} seen, {1} not seen", SubjectsSeen, SubjectsMissed));
        Log(endLine);
        capturing = false;
        if (dumpState)
        {
            try { File.WriteAllText(Path.Combine(dir, StateFileName), LocalBackend.Serialize(Game.State)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log("state.json could not be written: " + e.Message);
                ExitCode = ExitSceneFailed;
            }
        }
        Finish(endLine);
    }

    /// <summary>Ends the run after a scene broke off: an end line that says why and a failing exit code.</summary>
    internal void Fail(string why)
    {
        if (ended) return;
        ExitCode = ExitSceneFailed;
        Log("end: " + why);
        capturing = false;
        Finish("end: " + why);
    }

    private void Finish(string reason)
    {
        ended = true;
        EndReason = reason;
        if (ExitCode != 0) Game.ExitCode = ExitCode;
        host?.Quit();
    }

    /// <summary>
    /// Steps a scene and the waits it nests, so that an exception anywhere in them ends the run; refuses waits the
    /// runner cannot bound and stops a scene that runs far longer than any scene should.
    /// </summary>
    private sealed class SceneRun(DemoDirector d, IEnumerator scene) : IEnumerator
    {
        private readonly Stack<IEnumerator> stack = new([scene]);
        private int steps;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (d.ended) return false;
            if (++steps > MaxSceneSteps) return Stop("the scene ran past " + MaxSceneSteps + " steps");
            while (stack.Count > 0)
            {
                var top = stack.Peek();
                bool more;
                try { more = top.MoveNext(); }
                catch (Exception e)
                {
                    d.Game.Log.Warn("Tobrisca: the demo scene failed: " + e);
                    return Stop("error " + e.GetType().Name + ": " + e.Message);
                }
                if (d.ended) return false;
                if (!more) { stack.Pop(); continue; }
                switch (top.Current)
                {
                    case IEnumerator nested:
                        stack.Push(nested);
                        continue;
                    case null or WaitEndOfFrame:
                        Current = top.Current;
                        return true;
                    default:
                        return Stop("the scene waits for " + top.Current.GetType().Name + ", which has no frame bound");
                }
            }
            return Stop("the scene returned without its ending");
        }

        private bool Stop(string why)
        {
            d.Fail(why);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
