using System.Globalization;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The main loop's per-frame work, the save file, its backups, pause, focus and quit.
public sealed partial class GameBootstrap
{
    public const string SaveFileName = "tobrisca-save.json";
    private readonly List<string> bootNotices = [];
    /// <summary>Makes the backend over a loaded save (tests swap it to make a save that breaks while it opens).</summary>
    internal Func<RulesData, GameState, IRandom, LocalBackend> OpenSave { get; init; } = (r, s, g) => new LocalBackend(r, s, g);

    /// <summary>The save file in the per-user data folder (tests point <see cref="DataFolder.Override"/> elsewhere).</summary>
    public static string SavePath => Path.Combine(DataFolder.Path, SaveFileName);

    private static string Stamp() => DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
    private static string BackupPath(string kind) => Path.Combine(DataFolder.Path, "tobrisca-save-" + kind + Stamp() + ".json");
    private static long NowUnix() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    protected override void OnFrame()
    {
        if (!ready) return;
        bool minimized = host?.Minimized ?? false;
        if (minimized != wasMinimized)
        {
            wasMinimized = minimized;
            OnApplicationPause(minimized);
        }
        if (!paused && VisitingFriend == null)
        {
            events.Clear();
            if (!Hud.MenuOpen)
            {
                float gameSeconds = Time.DeltaTime * timeScale;
                Backend.Tick(gameSeconds / 3600.0, events);
            }
            foreach (var line in events) Hud.Toast(line);
        }
        if (awayNotice != null && !Hud.MenuOpen)
        {
            // Only three toasts stand at once: the summary goes last so the lines of the time away never push it out.
            foreach (var line in awayEvents.Skip(Math.Max(0, awayEvents.Count - 2))) Hud.Toast(line);
            Hud.Toast(awayNotice);
            awayNotice = null;
            awayEvents.Clear();
        }
        if (demo || VisitingFriend != null) return;
        autosave -= Time.UnscaledDeltaTime;
        if (autosave <= 0)
        {
            autosave = AutosaveSeconds;
            Save();
        }
    }

    /// <summary>
    /// Reads the save (or, when it is missing or unreadable, the temporary file a crash left) into a backend and
    /// catches up the time away. False when there is nothing usable; a bad save is copied aside first.
    /// </summary>
    private bool LoadSavedHouse()
    {
        string path = SavePath, tmp = path + ".tmp";
        bool haveSave = File.Exists(path);
        GameState? state = null;
        bool fromTmp = false, saveBad = false;
        if (haveSave)
        {
            try { state = LocalBackend.Deserialize(File.ReadAllText(path), rules); }
            catch (Exception e)
            {
                saveBad = true;
                EngineLog.Warn("Tobrisca: the save could not be read, starting a new game. " + e.Message);
            }
        }
        if (state == null && File.Exists(tmp))
        {
            try
            {
                state = LocalBackend.Deserialize(File.ReadAllText(tmp), rules);
                fromTmp = true;
                EngineLog.Warn("Tobrisca: recovered the house from the unfinished save " + tmp);
            }
            catch (Exception e) { EngineLog.Warn("Tobrisca: the unfinished save could not be read either. " + e.Message); }
        }
        if (saveBad) SetBadSaveAside(path);
        if (state == null)
        {
            if (saveBad) bootNotices.Add("No se pudo leer tu partida guardada: guardamos una copia y empiezas una casa nueva.");
            return false;
        }
        try
        {
            if (fromTmp) File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn("Tobrisca: the unfinished save could not be put in place. " + e.Message);
        }
        try
        {
            var lb = OpenSave(rules!, state, rng);
            awayNotice = lb.CatchUp(NowUnix(), awayEvents);
            Backend = lb;
            HouseLoaded = true;
            return true;
        }
        catch (Exception e)
        {
            // a save that reads but breaks the rules while it is mended or caught up must not stop the boot
            EngineLog.Warn("Tobrisca: the save could not be opened, starting a new game. " + e);
            awayNotice = null;
            awayEvents.Clear();
            if (!saveBad) SetBadSaveAside(path);
            bootNotices.Add("Tu partida guardada está dañada: guardamos una copia y empiezas una casa nueva.");
            return false;
        }
    }

    private static void SetBadSaveAside(string path)
    {
        if (!File.Exists(path)) return;
        try { File.Copy(path, BackupPath("danada-"), overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn("Tobrisca: the damaged save could not be copied aside. " + e.Message);
        }
    }

    /// <summary>Writes the player's own house to <see cref="SavePath"/>; never in demo mode, never a visited house.</summary>
    public void Save()
    {
        if (demo || Backend is not LocalBackend) return;
        var state = VisitingFriend != null ? home : Backend.State;
        if (state == null) return;
        try { LocalBackend.Save(state, SavePath); }
        catch (Exception e) { EngineLog.Warn("Tobrisca: could not save. " + e.Message); }
    }

    /// <summary>Makes the state the live house, catches up its time away and saves it.</summary>
    public void LoadHouse(GameState state)
    {
        ReturnHome();
        if (Backend is not LocalBackend lb) return;
        lb.ReplaceState(state);
        HouseLoaded = true;
        var lines = new List<string>();
        if (lb.CatchUp(NowUnix(), lines) is { } notice)
        {
            awayNotice = notice;
            awayEvents.Clear();
            awayEvents.AddRange(lines);
        }
        Interaction.ClearSelection();
        View.ForceRebuild();
        Interaction.FocusHouse();
        Save();
    }

    /// <summary>Replaces the live state with a new game; saves nothing.</summary>
    public void NewGame()
    {
        if (Backend is not LocalBackend lb || rules == null) return;
        lb.ReplaceState(LocalBackend.NewGame(rules, rng));
        Interaction.ClearSelection();
        View.ForceRebuild();
        Interaction.FocusHouse();
    }

    /// <summary>Backs up the save and starts a new game with the tutorial.</summary>
    public void StartFresh()
    {
        if (!demo && File.Exists(SavePath))
        {
            try { File.Copy(SavePath, BackupPath("antes-de-la-cuenta-"), overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warn("Tobrisca: the old house could not be copied aside. " + e.Message);
            }
        }
        NewGame();
        HouseLoaded = true;
        if (!demo)
        {
            Tutorial.Begin();
            Save();
        }
    }

    /// <summary>The one-time reset of old saves, keyed on the stored save epoch.</summary>
    private void StartOfTheTest()
    {
        var store = Store!;
        if (store.GetInt("tb.save.epoch") >= TestStart) return;
        if (File.Exists(SavePath))
        {
            try
            {
                File.Copy(SavePath, BackupPath("antes-del-reinicio-"), overwrite: true);
                File.Delete(SavePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warn("Tobrisca: the old house could not be set aside. " + e.Message);
                return;
            }
        }
        store.SetInt("tb.online.version", 0);
        if (store.Has("tb.online.email"))
        {
            store.Delete("tb.online.email");
            store.Delete("tb.online.token");
        }
        store.SetInt("tb.save.epoch", TestStart);
        store.Save();
    }

    /// <summary>Shows a friend's house in place of the player's own (the same path as <see cref="VisitHouse"/>).</summary>
    internal void EnterVisit(string friendName, GameState friendHouse) => VisitHouse(friendName, friendHouse);

    /// <summary>Puts the player's own house back when a friend's is shown.</summary>
    public void ReturnHome()
    {
        if (VisitingFriend == null || home == null || Backend is not LocalBackend lb) return;
        var own = home;
        home = null;
        VisitingFriend = null;
        lb.ReplaceState(own);
        Interaction.ClearSelection();
        View.ForceRebuild();
        Interaction.FocusHouse();
    }

    /// <summary>The application is being paused (true) or resumed (false).</summary>
    public void OnApplicationPause(bool pausing)
    {
        if (!pausing || demo || !ready) return;
        ReturnHome();
        Save();
        Online?.SaveNow();
    }

    private void OnFocusChanged(bool focused)
    {
        if (host == null) return;
        // The demo runner owns the frame rate (it may have switched vsync and the cap off).
        if (demo) return;
        host.TargetFrameRate = Mobile ? 60 : GameSettings.FrameRate(focused);
    }

    private void OnQuit()
    {
        if (!ready) return;
        ReturnHome();
        Save();
    }

    protected override void OnDestroyed()
    {
        if (host == null) return;
        host.FocusChanged -= OnFocusChanged;
        host.Quitting -= OnQuit;
    }

    private void ShowBootNotices()
    {
        foreach (var n in bootNotices) Hud.Toast(n);
        bootNotices.Clear();
    }
}
