using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The main loop's own work, on the bootstrap's object: each frame it ticks the house in fixed steps of game time and shows the
/// tick's lines, shows the summary of the time away once, and autosaves every 30 real seconds; it also answers
/// the application's pause, focus and quit. Nothing runs before the boot has finished.
/// </summary>
public sealed class GameClock : GameView, ITimeControl
{
    public const float AutosaveSeconds = 30f;

    /// <summary>One real second advances timeScale / 3600 game hours.</summary>
    public float timeScale = 1;
    /// <summary>No tick while set (the debug window and demo scenes).</summary>
    public bool paused;
    bool ITimeControl.Paused { get => paused; set => paused = value; }
    float ITimeControl.TimeScale { get => timeScale; set => timeScale = value; }
    internal float autosave = AutosaveSeconds;
    // Game time of frames not yet worth a whole step.
    internal readonly StepAccumulator steps = new();
    internal readonly List<string> events = [];
    internal string? awayNotice;
    internal readonly List<string> awayEvents = [];
    private bool wasMinimized;
    // The wall clock at the last frame: the autosave counts real seconds, not the frame time capped per frame.
    private double lastReal = -1;
    private IHost? host;

    private static bool Mobile => OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();

    protected override void OnInit()
    {
        host = Game.Host;
        if (host is null) return;
        host.FocusChanged += OnFocusChanged;
        host.Quitting += OnQuit;
    }

    /// <summary>The summary of a catch-up and its lines, shown on the first frame with no menu open.</summary>
    internal void ShowAway(string notice, IEnumerable<string> lines)
    {
        awayNotice = notice;
        awayEvents.Clear();
        awayEvents.AddRange(lines);
    }

    protected override void OnFrame()
    {
        if (!Game.Ready) return;
        double now = Time.RealtimeSinceStartup;
        float real = lastReal < 0 ? Time.UnscaledDeltaTime : (float)Math.Max(0, now - lastReal);
        lastReal = now;
        var hud = Game.Hud;
        bool minimized = host?.Minimized ?? false;
        if (minimized != wasMinimized)
        {
            wasMinimized = minimized;
            OnApplicationPause(minimized);
        }
        bool visiting = Game.Visits.VisitingFriend != null;
        if (!paused && !visiting)
        {
            events.Clear();
            if (!hud.MenuOpen) RunSteps(hud);
            foreach (var line in events) hud.Toast(line);
        }
        if (awayNotice != null && !hud.MenuOpen)
        {
            // Only three toasts stand at once: the summary goes last so the lines of the time away never push it out.
            foreach (var line in awayEvents.Skip(Math.Max(0, awayEvents.Count - 2))) hud.Toast(line);
            hud.Toast(awayNotice);
            awayNotice = null;
            awayEvents.Clear();
        }
        if (Game.Demo || visiting) return;
        autosave -= real;
        if (autosave <= 0)
        {
            autosave = AutosaveSeconds;
            Game.Saves.Save();
        }
    }

    /// <summary>
    /// The frame's game time goes into the accumulator and the house runs the whole steps that are due: the
    /// same time played gives the same house at 30 fps and at 120 fps, at any speed.
    /// </summary>
    private void RunSteps(Hud hud)
    {
        float gameSeconds = Time.DeltaTime * timeScale;
        int due = steps.Add(gameSeconds);
        for (int i = 0; i < due; i++)
        {
            // A step's handlers may pause the game or open a menu; the steps left wait for the clock to run again.
            if (paused || hud.MenuOpen || Game.Visits.VisitingFriend != null)
            {
                steps.Return(due - i);
                return;
            }
            Game.Backend.Tick(StepAccumulator.StepHours, events);
        }
    }

    /// <summary>The application is being paused (true) or resumed (false).</summary>
    public void OnApplicationPause(bool pausing)
    {
        if (!pausing || Game.Demo || !Game.Ready) return;
        Game.Visits.ReturnHome();
        Game.Saves.Save();
        Game.Online?.SaveNow();
    }

    private void OnFocusChanged(bool focused)
    {
        if (host == null) return;
        // The demo runner owns the frame rate (it may have switched vsync and the cap off).
        if (Game.Demo) return;
        host.TargetFrameRate = Mobile ? 60 : Game.Settings.FrameRate(focused);
    }

    private void OnQuit()
    {
        if (!Game.Ready) return;
        Game.Visits.ReturnHome();
        Game.Saves.Save();
    }

    protected override void OnDestroyed()
    {
        if (host == null) return;
        host.FocusChanged -= OnFocusChanged;
        host.Quitting -= OnQuit;
    }
}
