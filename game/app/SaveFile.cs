using System.Globalization;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The save file in the data folder and its backups: reading it at start (or the temporary file a crash left),
/// writing the player's own house, copying old or damaged houses aside, and the one-time reset of old saves.
/// </summary>
public sealed class SaveFile : ISaves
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
        bool fromTmp = false, saveBad = false, mended = false;
        if (haveSave)
        {
            try { state = Read(path, rules, out mended); }
            catch (Exception e)
            {
                saveBad = true;
                Log.Warn("Tobrisca: the save could not be read, starting a new game. " + e.Message);
            }
        }
        if (state != null && File.Exists(tmp) && NewerComplete(tmp, state, rules) is { } newer)
        {
            // killed between the finished temporary file and its rename: the newer house wins
            state = newer;
            fromTmp = true;
            Log.Warn("Tobrisca: recovered the newer house from the finished save " + tmp);
        }
        if (state == null && File.Exists(tmp))
        {
            try
            {
                state = Read(tmp, rules, out mended);
                fromTmp = true;
                Log.Warn("Tobrisca: recovered the house from the unfinished save " + tmp);
            }
            catch (Exception e) { Log.Warn("Tobrisca: the unfinished save could not be read either. " + e.Message); }
        }
        string? aside = saveBad ? SetAside(path, "danada-") : null;
        // a save that can be neither read nor copied may still be the player's house: it is never written over
        if (saveBad && aside == null) KeepOff(notices);
        if (state == null)
        {
            if (saveBad && !Locked) notices.Add("No se pudo leer tu partida guardada: empiezas una casa nueva y " + Kept(aside) + ".");
            return null;
        }
        if (saveBad && !Locked) notices.Add("Tu partida guardada estaba dañada: sigues desde el último guardado a medias y " + Kept(aside) + ".");
        else if (mended)
        {
            // the guard changed what the file says; the file itself is kept before the next save replaces it
            aside = SetAside(fromTmp ? tmp : path, "reparada-");
            notices.Add("Tu partida tenía datos fuera de lo posible y se arreglaron; " + Kept(aside, "la original") + ".");
        }
        try
        {
            if (fromTmp && !Locked) File.Move(tmp, path, overwrite: true);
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
            if (!saveBad) aside = SetAside(path, "danada-");
            notices.Clear();
            if (aside == null && File.Exists(path)) KeepOff(notices);
            else notices.Add("Tu partida guardada está dañada: empiezas una casa nueva y " + Kept(aside) + ".");
            return null;
        }
    }

    // Through the guard, so that its notes reach the log and a mended house can be told apart.
    private GameState Read(string file, RulesData rules, out bool mended)
    {
        // an absurd file is refused before it is read into memory
        if (new FileInfo(file).Length > StateGuard.MaxTextChars) throw new StateRefusedException(StateGuard.RefuseTooLarge, []);
        // a house with no room at all ("{}") is no house to play: it is set aside as a damaged one
        var r = StateGuard.ReadHouse(File.ReadAllText(file), rules);
        foreach (var note in r.mends) Log.Warn(note);
        mended = r.mends.Count > 0;
        return r.state ?? throw new StateRefusedException(r.refusal ?? StateGuard.RefuseDamaged, r.mends);
    }

    /// <summary>The temporary file's house when it reads whole and was saved after the save; else null.</summary>
    private GameState? NewerComplete(string tmp, GameState saved, RulesData rules)
    {
        try
        {
            var t = Read(tmp, rules, out bool mended);
            return !mended && t.savedAtUnix > saved.savedAtUnix ? t : null;
        }
        catch (Exception e)
        {
            Log.Warn("Tobrisca: the unfinished save is not whole and is left. " + e.Message);
            return null;
        }
    }

    /// <summary>Where the old house went, for the player: "la anterior se guardó en …" or why there is no copy.</summary>
    private static string Kept(string? aside, string which = "la anterior") =>
        aside != null ? which + " se guardó en " + aside : "no se pudo guardar una copia de " + which;

    /// <summary>Copies the file aside under a stamped name; the copy's path, or null when it could not be made.</summary>
    private string? SetAside(string file, string kind)
    {
        if (!File.Exists(file)) return null;
        // two copies in one second must not write over each other: the second one is numbered
        string first = BackupPath(kind), copy = first;
        for (int n = 2; File.Exists(copy); n++) copy = first[..^".json".Length] + "-" + n.ToString(CultureInfo.InvariantCulture) + ".json";
        try
        {
            File.Copy(file, copy, overwrite: false);
            return copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("Tobrisca: the " + kind.TrimEnd('-') + " save could not be copied aside. " + e.Message);
            // a full disk leaves part of the copy behind, which would pass for a whole house
            try { File.Delete(copy); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return null;
        }
    }

    /// <summary>
    /// True when the save on disk could be neither read nor copied aside: nothing is written over it for the
    /// whole run, so a file the game could not open (its permissions, a disk error) is never lost.
    /// </summary>
    public bool Locked { get; private set; }

    private void KeepOff(List<string> notices)
    {
        if (Locked) return;
        Locked = true;
        Log.Warn("Tobrisca: the save " + Path + " can be neither read nor copied; nothing is saved this run.");
        notices.Add("No se pudo leer ni copiar tu partida guardada (" + Path + "): para no perderla, esta vez no se guarda nada. "
                    + "Comprueba que tu usuario puede leer ese archivo y vuelve a abrir el juego.");
    }

    /// <summary>
    /// Copies the save aside before another house takes its place: the copy's path, or null when there was no save
    /// or it could not be copied, and then nothing is saved this run (the player is told through <paramref name="notices"/>).
    /// </summary>
    internal string? KeepBeforeReplacing(string kind, List<string> notices)
    {
        if (game.Demo || Locked || !File.Exists(Path)) return null;
        string? copy = SetAside(Path, kind);
        if (copy == null) KeepOff(notices);
        return copy;
    }

    /// <summary>True while saving fails: the player has been told once and hears again when it works.</summary>
    public bool Failing { get; private set; }

    /// <summary>
    /// Writes the player's own house; never in demo mode, never a visited house. A failure is told once on screen
    /// with the folder, each later save tries again, and the first one that works says so. False when it failed.
    /// </summary>
    public bool Save()
    {
        if (game.Demo || !game.HasBackend || Locked) return false;
        var state = game.Visits.VisitingFriend != null ? game.Visits.Home : game.State;
        if (state == null) return false;
        try { LocalBackend.Save(state, Path); }
        catch (Exception e)
        {
            Log.Warn("Tobrisca: could not save. " + e.Message);
            // a write cut short (a full disk) leaves no half house beside the save
            try { File.Delete(Path + ".tmp"); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            if (!Failing) Tell(FailureText(e));
            Failing = true;
            return false;
        }
        if (Failing) Tell("La partida vuelve a guardarse con normalidad.");
        Failing = false;
        return true;
    }

    /// <summary>Marks saving as failing before the first save (a folder found unwritable at start), told through the notices.</summary>
    internal void StartFailing(Exception why, List<string> notices)
    {
        Failing = true;
        notices.Add(FailureText(why));
    }

    private void Tell(string text)
    {
        if (game.Notices is { } notices) notices.Post(text);
        else game.Toasts?.Toast(text);
    }

    internal string FailureText(Exception e) =>
        "No se pudo guardar la partida: " + Reason(e, game.Data.Path) + " (" + game.Data.Path + "). Lo intentaremos de nuevo en cada guardado automático.";

    /// <summary>What went wrong with the data folder, in the player's words.</summary>
    internal static string Reason(Exception e, string? folder = null)
    {
        // Unix error numbers arrive as the exception's HResult; Windows ones as 0x8007xxxx.
        int code = e.HResult & 0xffff;
        return e switch
        {
            // a file where one of the folders should be reads as a missing folder
            DirectoryNotFoundException when folder != null && FileInTheWay(folder) => "hay un archivo donde debería haber una carpeta",
            UnauthorizedAccessException => "no hay permiso para escribir en la carpeta",
            DirectoryNotFoundException => "falta la carpeta o una de las que la contienen",
            IOException when code is 28 or 112 or 39 => "no queda espacio en el disco",
            IOException when code == 30 => "el disco es de solo lectura",
            IOException when code is 17 or 20 => "hay un archivo donde debería haber una carpeta",
            _ => "no se pudo escribir en la carpeta",
        };
    }

    private static bool FileInTheWay(string folder)
    {
        for (string? p = folder; !string.IsNullOrEmpty(p); p = System.IO.Path.GetDirectoryName(p))
            if (File.Exists(p)) return true;
        return false;
    }

    /// <summary>
    /// Makes the data folder when it is missing and writes and removes a small file in it; null when that works,
    /// else what went wrong.
    /// </summary>
    internal Exception? TryWrite()
    {
        try
        {
            game.Data.Ensure();
            string probe = System.IO.Path.Combine(game.Data.Path, ProbeName);
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warn("Tobrisca: the data folder " + game.Data.Path + " cannot be written. " + e.Message);
            return e;
        }
    }

    /// <summary>The small file written and removed to learn whether the data folder takes writes.</summary>
    internal static string ProbeName => ".tobrisca-prueba-" + Environment.ProcessId;

    /// <summary>True when there is a house on disk to play (the save or the temporary file a crash left).</summary>
    internal bool HasHouse => File.Exists(Path) || File.Exists(Path + ".tmp");

    /// <summary>
    /// Copies the save aside before a fresh start; when it cannot be copied nothing is saved this run and the
    /// player is told.
    /// </summary>
    public void CopyAsideForFreshStart()
    {
        var told = new List<string>();
        KeepBeforeReplacing("antes-de-la-cuenta-", told);
        foreach (var n in told) Tell(n);
    }

    /// <summary>The save epoch as a moment: a save stamped before it was written before the test began.</summary>
    public static readonly long EpochUnix = new DateTimeOffset(
        DateTime.ParseExact(TestStart.ToString(CultureInfo.InvariantCulture), "yyyyMMdd", CultureInfo.InvariantCulture), TimeSpan.Zero).ToUnixTimeSeconds();

    /// <summary>
    /// The one-time reset of old saves. It runs only for a save that itself predates the epoch (stamped before it),
    /// and only while the settings do not say it already ran; a save this version wrote is never reset because the
    /// settings were lost. The old house is copied aside and the player is told where. A failure to set it aside
    /// leaves everything as it was, for the next start.
    /// </summary>
    internal void ResetOldSave(SettingsStore store, List<string> notices)
    {
        if (store.GetInt("tb.save.epoch") >= TestStart) return;
        if (File.Exists(Path) && PredatesEpoch(Path))
        {
            string copy = BackupPath("antes-del-reinicio-");
            try
            {
                File.Copy(Path, copy, overwrite: true);
                File.Delete(Path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn("Tobrisca: the old house could not be set aside. " + e.Message);
                return;
            }
            notices.Add("Tu casa era de antes de esta prueba y empiezas una nueva; la anterior se guardó en " + copy + ".");
            store.SetInt("tb.online.version", 0);
            if (store.Has("tb.online.email"))
            {
                store.Delete("tb.online.email");
                store.Delete("tb.online.token");
            }
        }
        else if (!File.Exists(Path))
        {
            // an installation without a house: whatever account keys an old version left go with the epoch
            store.SetInt("tb.online.version", 0);
            if (store.Has("tb.online.email"))
            {
                store.Delete("tb.online.email");
                store.Delete("tb.online.token");
            }
        }
        store.SetInt("tb.save.epoch", TestStart);
        try { store.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("Tobrisca: the settings could not be saved. " + e.Message);
        }
    }

    /// <summary>
    /// True when the save's own stamp is before the epoch (0, a save never stamped, counts as before). A text
    /// that cannot be read says nothing here: opening it decides what to do with it.
    /// </summary>
    private bool PredatesEpoch(string file)
    {
        try
        {
            if (new FileInfo(file).Length > StateGuard.MaxTextChars) return false;
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object) return false;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!string.Equals(p.Name, "savedAtUnix", StringComparison.OrdinalIgnoreCase)) continue;
                return p.Value.ValueKind == System.Text.Json.JsonValueKind.Number
                       && p.Value.TryGetDouble(out double at) && at < EpochUnix;
            }
            return true;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
