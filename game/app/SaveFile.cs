using System.Globalization;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The save file in the data folder and its backups: reading it at start (or the temporary file a crash left),
/// writing the player's own house, copying old or damaged houses aside, and the one-time reset of old saves.
/// </summary>
public sealed class SaveFile
{
    public const string FileName = "tobrisca-save.json";
    /// <summary>The save epoch: a stored "tb.save.epoch" below it resets old saves once.</summary>
    public const int TestStart = 20261017;

    private readonly GameContext game;

    internal SaveFile(GameContext game) => this.game = game;

    /// <summary>The save file in the per-user data folder.</summary>
    public string Path => System.IO.Path.Combine(game.Data.Path, FileName);

    private EngineLog Log => game.Log;
    private static string Stamp() => DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
    private string BackupPath(string kind) => System.IO.Path.Combine(game.Data.Path, "tobrisca-save-" + kind + Stamp() + ".json");
    internal static long NowUnix() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>A saved house opened at start: its backend, and the summary and lines of its time away.</summary>
    internal sealed record Opened(LocalBackend Backend, string? AwayNotice, List<string> AwayEvents);

    /// <summary>
    /// Reads the save (or, when it is missing or unreadable, the temporary file a crash left) into a backend made
    /// by <paramref name="open"/> and catches up the time away. Null when there is nothing usable; a bad save is
    /// copied aside first and the player is told through <paramref name="notices"/>.
    /// </summary>
    internal Opened? Open(RulesData rules, IRandom rng, Func<RulesData, GameState, IRandom, LocalBackend> open, List<string> notices)
    {
        string path = Path, tmp = path + ".tmp";
        bool haveSave = File.Exists(path);
        GameState? state = null;
        bool fromTmp = false, saveBad = false;
        if (haveSave)
        {
            try { state = LocalBackend.Deserialize(File.ReadAllText(path), rules); }
            catch (Exception e)
            {
                saveBad = true;
                Log.Warn("Tobrisca: the save could not be read, starting a new game. " + e.Message);
            }
        }
        if (state == null && File.Exists(tmp))
        {
            try
            {
                state = LocalBackend.Deserialize(File.ReadAllText(tmp), rules);
                fromTmp = true;
                Log.Warn("Tobrisca: recovered the house from the unfinished save " + tmp);
            }
            catch (Exception e) { Log.Warn("Tobrisca: the unfinished save could not be read either. " + e.Message); }
        }
        if (saveBad) SetBadSaveAside(path);
        if (state == null)
        {
            if (saveBad) notices.Add("No se pudo leer tu partida guardada: guardamos una copia y empiezas una casa nueva.");
            return null;
        }
        try
        {
            if (fromTmp) File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("Tobrisca: the unfinished save could not be put in place. " + e.Message);
        }
        try
        {
            var lb = open(rules, state, rng);
            var away = new List<string>();
            string? notice = lb.CatchUp(NowUnix(), away);
            return new Opened(lb, notice, away);
        }
        catch (Exception e)
        {
            // a save that reads but breaks the rules while it is mended or caught up must not stop the boot
            Log.Warn("Tobrisca: the save could not be opened, starting a new game. " + e);
            if (!saveBad) SetBadSaveAside(path);
            notices.Add("Tu partida guardada está dañada: guardamos una copia y empiezas una casa nueva.");
            return null;
        }
    }

    private void SetBadSaveAside(string path)
    {
        if (!File.Exists(path)) return;
        try { File.Copy(path, BackupPath("danada-"), overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("Tobrisca: the damaged save could not be copied aside. " + e.Message);
        }
    }

    /// <summary>Writes the player's own house; never in demo mode, never a visited house.</summary>
    public void Save()
    {
        if (game.Demo || !game.HasBackend) return;
        var state = game.Visits.VisitingFriend != null ? game.Visits.Home : game.State;
        if (state == null) return;
        try { LocalBackend.Save(state, Path); }
        catch (Exception e) { Log.Warn("Tobrisca: could not save. " + e.Message); }
    }

    /// <summary>Copies the save aside before a fresh start; a failure is logged and the start goes on.</summary>
    internal void CopyAsideForFreshStart()
    {
        if (game.Demo || !File.Exists(Path)) return;
        try { File.Copy(Path, BackupPath("antes-de-la-cuenta-"), overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("Tobrisca: the old house could not be copied aside. " + e.Message);
        }
    }

    /// <summary>The one-time reset of old saves, keyed on the stored save epoch; retried at the next start when it fails.</summary>
    internal void ResetOldSave(SettingsStore store)
    {
        if (store.GetInt("tb.save.epoch") >= TestStart) return;
        if (File.Exists(Path))
        {
            try
            {
                File.Copy(Path, BackupPath("antes-del-reinicio-"), overwrite: true);
                File.Delete(Path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn("Tobrisca: the old house could not be set aside. " + e.Message);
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
}
