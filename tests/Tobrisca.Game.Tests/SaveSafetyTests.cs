/*
 * Boots the game through ShellHarness on a data folder that a test has prepared or spoiled, then
 * checks the loaded state, the files on disk and the toasts. The usual path is a first boot that
 * leaves a house, a quit that writes it, damage done to the files while no game runs, and a second
 * boot on the same folder. Tests of an old save skip the first boot and write the file themselves.
 * Spoiling must come before the boot that should meet it, and a frame is run before start-up
 * toasts are read.
 */
using System.Text.Json.Nodes;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>
/// What a new player's house must survive: settings lost between two starts, an old save from before the epoch,
/// a data folder that stops taking writes, and a first run where the data folder cannot be made at all.
/// </summary>
[Collection("Shell")]
public class SaveSafetyTests
{
    /// <summary>
    /// Only the expected text loses its spaces and line breaks; what the GUI drew is searched as
    /// AllText returns it, so callers can pass a sentence as the player reads it.
    /// </summary>
    static bool Shows(EngineApp app, string text) => app.LastGui.AllText().Contains(text.Replace(" ", "").Replace("\n", ""), StringComparison.Ordinal);

    static string SettingsPath(ShellHarness h) => Path.Combine(h.DataPath, SettingsStore.FileName);

    // what the player would take for bad news at start-up
    static readonly string[] Alarming = ["se guardó en", "dañada", "No se pudo", "empiezas una"];

    /// <summary>A house of 12,345 cookies with a second room, saved and quit.</summary>
    static (List<string> rooms, List<string> cats) PlayAndQuit(ShellHarness h)
    {
        var g = h.Boot();
        Assert.True(g.Ready, string.Join("\n", h.Log));
        g.State.tutorial = -1;
        g.State.cookies = 12345;
        var lobby = g.State.modules[0];
        // The room starts where the lobby ends, on the same level, so the two stand side by side
        // without overlapping.
        g.State.modules.Add(new ModuleInstance { id = g.State.NewId("m"), def = lobby.def, x = lobby.x + lobby.width, level = lobby.level, width = 1, height = 1 });
        // Ids are taken before the quit, from the live house, so the next start's loaded ids have
        // something independent to be compared with.
        var rooms = g.State.modules.Select(m => m.id!).ToList();
        var cats = g.State.cats.Select(c => c.id!).ToList();
        h.Quit();
        return (rooms, cats);
    }

    /// <summary>
    /// Four ways to lose the stored epoch: no file, a file of zero length, JSON that does not
    /// parse, and sound JSON that lacks the key.
    /// </summary>
    public enum SettingsLoss { Deleted, Emptied, Damaged, EpochKeyGone }

    [Theory]
    [InlineData(SettingsLoss.Deleted)]
    [InlineData(SettingsLoss.Emptied)]
    [InlineData(SettingsLoss.Damaged)]
    [InlineData(SettingsLoss.EpochKeyGone)]
    public void SettingsLostBetweenTwoStartsLeaveTheHouseAsItWas(SettingsLoss loss)
    {
        using var h = new ShellHarness();
        var (rooms, cats) = PlayAndQuit(h);
        // File.Delete is silent about a missing file, so without this check the Deleted case could
        // pass though the first run had stored no settings at all.
        Assert.True(File.Exists(SettingsPath(h)));
        switch (loss)
        {
            case SettingsLoss.Deleted: File.Delete(SettingsPath(h)); break;
            case SettingsLoss.Emptied: File.WriteAllText(SettingsPath(h), ""); break;
            // The closing brace is missing, so the text does not parse even though the epoch key
            // can be read in it.
            case SettingsLoss.Damaged: File.WriteAllText(SettingsPath(h), "{ \"tb.save.epoch\": 2026"); break;
            case SettingsLoss.EpochKeyGone: File.WriteAllText(SettingsPath(h), "{ \"tb.vol.music\": 0.5 }"); break;
        }

        var g = h.Boot();
        Assert.True(g.Houses.HouseLoaded);
        Assert.Equal(12345, g.State.cookies);
        Assert.Equal(rooms, g.State.modules.Select(m => m.id!));
        Assert.Equal(cats, g.State.cats.Select(c => c.id!));
        // A copy with this prefix is what a reset leaves behind, so none means the house was
        // loaded and not set aside.
        Assert.Empty(h.Backups("antes-del-reinicio-"));
        h.App!.Host.RunFrame();
        Assert.DoesNotContain(g.Hud.ShownToasts, t => Alarming.Any(a => t.Text.Contains(a, StringComparison.Ordinal)));
        // the epoch is stored again, so the next start does not even look
        Assert.Equal(SaveFile.TestStart, new SettingsStore(h.DataPath).GetInt("tb.save.epoch"));
        h.Quit();
        // Reads the file written by the second quit: the house must survive being saved again, not
        // just being loaded.
        Assert.Equal(12345, LocalBackend.Deserialize(File.ReadAllText(h.SavePath)).cookies);
    }

    /// <summary>
    /// Writes a save straight to the save path, without a running game, so it must be called before
    /// Boot. The fixed random seed gives the same house each time, and packs is the mark by which a
    /// test recognises it.
    /// </summary>
    static void WriteOldSave(ShellHarness h, long savedAt, int packs)
    {
        var old = LocalBackend.NewGame(SampleHouses.ShippedRules(), new SystemRandom(3));
        old.packsOpened = packs; // the time away changes cookies, never this
        var node = JsonNode.Parse(LocalBackend.Serialize(old))!;
        // Set in the JSON after serializing, so the stamp in the file is the caller's, whatever
        // Serialize put there.
        node["savedAtUnix"] = savedAt;
        File.WriteAllText(h.SavePath, node.ToJsonString());
    }

    [Fact]
    public void ASaveFromBeforeTheEpochIsSetAsideOnceAndThePlayerIsToldWhere()
    {
        using var h = new ShellHarness();
        // 86400 seconds is one day, so the save is dated a day before the epoch.
        WriteOldSave(h, SaveFile.EpochUnix - 86400, 999);
        var store = new SettingsStore(h.DataPath);
        store.SetString("tb.online.email", "a@b.c");
        store.SetString("tb.online.token", "t");
        // Boot reads the settings from disk, so the online keys must be in the file by then; the
        // reset is expected to remove them.
        store.Save();

        var g = h.Boot();
        Assert.False(g.Houses.HouseLoaded);
        Assert.NotEqual(999, g.State.packsOpened);
        // Single both proves there is one copy and returns its path, which the content check and
        // the toast check below use.
        string copy = Assert.Single(h.Backups("antes-del-reinicio-"));
        Assert.Equal(999, LocalBackend.Deserialize(File.ReadAllText(copy)).packsOpened);
        h.App!.Host.RunFrame();
        Assert.Contains(g.Hud.ShownToasts, t => t.Text.StartsWith("Tu casa era de antes de esta prueba", StringComparison.Ordinal) && t.Text.Contains(copy, StringComparison.Ordinal));
        var after = new SettingsStore(h.DataPath);
        Assert.Equal(SaveFile.TestStart, after.GetInt("tb.save.epoch"));
        Assert.False(after.Has("tb.online.email"));
        Assert.False(after.Has("tb.online.token"));

        // once: the new house is this version's, so even with the settings gone again it stays
        g.State.cookies = 77;
        h.Quit();
        // With the stored epoch gone too, only the new save itself can show that it belongs after
        // the reset.
        File.Delete(SettingsPath(h));
        var again = h.Boot();
        Assert.True(again.Houses.HouseLoaded);
        Assert.Equal(77, again.State.cookies);
        // Still the copy from the first boot; a second reset would have added another.
        Assert.Single(h.Backups("antes-del-reinicio-"));
    }

    /// <summary>
    /// The same save as in the test above, but with the epoch already stored: the setting outweighs
    /// the save's old date, so the house loads and no copy is made.
    /// </summary>
    [Fact]
    public void AnOldSaveIsKeptWhenTheSettingsSayTheResetAlreadyRan()
    {
        using var h = new ShellHarness();
        WriteOldSave(h, SaveFile.EpochUnix - 86400, 999);
        var store = new SettingsStore(h.DataPath);
        store.SetInt("tb.save.epoch", SaveFile.TestStart);
        store.Save();
        var g = h.Boot();
        Assert.True(g.Houses.HouseLoaded);
        Assert.Equal(999, g.State.packsOpened);
        Assert.Empty(h.Backups("antes-del-reinicio-"));
    }

    [Fact]
    public void AFailingSaveIsToldOnceWithTheFolderRetriedAtEachAutosaveAndItsReturnTold()
    {
        using var h = new ShellHarness();
        var g = h.Boot();
        g.State.tutorial = -1;
        g.State.cookies = 500;
        // a folder that takes no writes: the temporary file cannot be made
        Directory.CreateDirectory(h.SavePath + ".tmp");
        string failure = "No se pudo guardar la partida: ";

        // Two tries in a row both report failure, yet must leave a single toast without a repeat
        // mark.
        Assert.False(g.Saves.Save());
        Assert.False(g.Saves.Save());
        var told = Assert.Single(g.Hud.ShownToasts, t => t.Text.StartsWith(failure, StringComparison.Ordinal));
        Assert.Contains(h.DataPath, told.Text);
        Assert.DoesNotContain("×", told.Text); // said once, not once per try
        Assert.True(g.Saves.Failing);
        Assert.False(File.Exists(h.SavePath));

        // The log gains a line per failed try while the toast does not return, so a growing count
        // is the proof that the autosave tried again.
        int tries = h.Log.Count(l => l.StartsWith("Tobrisca: could not save. ", StringComparison.Ordinal));
        h.RunSeconds(31); // one autosave
        Assert.True(h.Log.Count(l => l.StartsWith("Tobrisca: could not save. ", StringComparison.Ordinal)) > tries);
        // By now the first toast has gone, and the failed autosave must not have raised a new one.
        Assert.DoesNotContain(g.Hud.ShownToasts, t => t.Text.StartsWith(failure, StringComparison.Ordinal));

        // Frees the temporary file's name, so the next autosave can succeed and clear Failing.
        Directory.Delete(h.SavePath + ".tmp");
        h.RunSeconds(31);
        Assert.False(g.Saves.Failing);
        Assert.Contains(g.Hud.ShownToasts, t => t.Text.StartsWith("La partida vuelve a guardarse", StringComparison.Ordinal));
        Assert.Equal(500, LocalBackend.Deserialize(File.ReadAllText(h.SavePath)).cookies);
        // a later failure is told again
        Directory.CreateDirectory(h.SavePath + ".tmp");
        h.RunSeconds(5);
        // The success in between ended the earlier failure, so this one counts as new and is told.
        Assert.False(g.Saves.Save());
        Assert.Contains(g.Hud.ShownToasts, t => t.Text.StartsWith(failure, StringComparison.Ordinal));
    }

    [Fact]
    public void AFirstRunWhoseDataFolderCannotBeMadeStopsWithASpanishMessageAndAnExitCode()
    {
        using var h = new ShellHarness { Input = new ScriptedInput() };
        // A plain file stands where a parent folder is needed, so no folder can be created below
        // it. DataPath must point there before Boot.
        string blocker = Path.Combine(h.Folder, "no-es-carpeta");
        File.WriteAllText(blocker, "");
        h.DataPath = Path.Combine(blocker, "Tobrisca");

        var g = h.Boot();
        h.RunSeconds(1);
        Assert.False(g.Ready);
        Assert.Equal(GameBootstrap.ExitNoDataFolder, g.ExitCode);
        var boot = h.Game!;
        Assert.NotNull(boot.BootError);
        Assert.Contains(h.DataPath, boot.BootError);
        Assert.StartsWith("El juego guarda tu casa y tus ajustes en la carpeta ", boot.BootError);
        Assert.True(Shows(h.App!, "No se puede guardar la partida en este equipo."), h.App!.LastGui.AllText());
        Assert.True(Shows(h.App!, boot.BootError!));
        Assert.DoesNotContain("No se pudo iniciar el juego.", h.App!.LastGui.AllText());
        // the message stays for the player to read; Escape (or closing the window) ends the run with the code
        Assert.False(((HostBase)h.App!.Host).HasQuit);
        Assert.True(Shows(h.App!, "Pulsa Esc o cierra la ventana para salir."));
        // The key press is scripted, then two frames are run so that the game can receive it and
        // quit.
        h.Input!.Then(f => f.Tap(Key.Escape));
        h.App.Host.RunFrames(2);
        Assert.True(((HostBase)h.App!.Host).HasQuit);
        Assert.Equal(GameBootstrap.ExitNoDataFolder, g.ExitCode);
    }

    /// <summary>
    /// Unlike a folder that cannot be made, a folder that refuses writes does not stop the game:
    /// the exit code stays 0 and the earlier house is loaded. The first run must therefore save
    /// normally before the writes are blocked.
    /// </summary>
    [Fact]
    public void AHouseInAFolderThatTakesNoWritesIsPlayedAndThePlayerToldNothingIsSaved()
    {
        using var h = new ShellHarness();
        var first = h.Boot();
        first.State.tutorial = -1;
        first.State.cookies = 4321;
        h.Quit();
        // the start's write test fails, and so does every save
        Directory.CreateDirectory(Path.Combine(h.DataPath, SaveFile.ProbeName));
        Directory.CreateDirectory(h.SavePath + ".tmp");

        var g = h.Boot();
        Assert.True(g.Ready);
        Assert.Equal(0, g.ExitCode);
        Assert.True(g.Houses.HouseLoaded);
        Assert.Equal(4321, g.State.cookies);
        // No save has been asked for by the test yet, so the failure is already known from the
        // start.
        Assert.True(g.Saves.Failing);
        h.App!.Host.RunFrame();
        Assert.Single(g.Hud.ShownToasts, t => t.Text.StartsWith("No se pudo guardar la partida: ", StringComparison.Ordinal));
        Assert.False(g.Saves.Save());
        // The explicit save fails as well, but joins the failure already told: one toast, with no
        // repeat mark.
        Assert.Single(g.Hud.ShownToasts, t => t.Text.StartsWith("No se pudo guardar la partida: ", StringComparison.Ordinal) && !t.Text.Contains('×'));
        Directory.Delete(Path.Combine(h.DataPath, SaveFile.ProbeName));
    }

    [Fact]
    public void AHouseTheGuardMendedIsKeptAsideAndThePlayerToldWhere()
    {
        using var h = new ShellHarness();
        var first = h.Boot();
        first.State.tutorial = -1;
        h.Quit();
        var node = JsonNode.Parse(File.ReadAllText(h.SavePath))!;
        // 1e400 is a valid JSON number but beyond a double, whose largest value is about 1.8e308.
        // It is put in as text because a double could not carry it. The search relies on
        // ToJsonString writing no space after the colon.
        string text = node.ToJsonString().Replace("\"cookies\":" + node["cookies"]!.ToJsonString(), "\"cookies\":1e400");
        File.WriteAllText(h.SavePath, text);

        var g = h.Boot();
        Assert.True(g.Houses.HouseLoaded);
        // The oversized number is brought down to the guard's limit and the rest of the house is
        // still loaded.
        Assert.Equal(StateGuard.MaxMagnitude, g.State.cookies);
        string copy = Assert.Single(h.Backups("reparada-"));
        // The copy must hold the file as it was before mending, with 1e400 still in it.
        Assert.Equal(text, File.ReadAllText(copy));
        h.App!.Host.RunFrame();
        Assert.Contains(g.Hud.ShownToasts, t => t.Text.Contains(copy, StringComparison.Ordinal));
    }

    [Fact]
    public void F12PicturesStayInTheDataFolderUnderADatedNameAndAreTold()
    {
        using var h = new ShellHarness { Input = new ScriptedInput() };
        var g = h.Boot();
        // the window library's own F12 file, as it lands in the data folder
        string shot = Path.Combine(h.DataPath, "screenshot000.png");
        // Two bytes are enough, since the test follows the file's name and place and never opens
        // it as a picture.
        File.WriteAllBytes(shot, [0x89, 0x50]);
        h.App!.Host.RunFrame();
        Assert.True(File.Exists(shot)); // nothing happens without the key

        h.Input.Then(f => f.Tap(Key.F12));
        h.App.Host.RunFrames(2);
        // The old name must be gone as well as the new one present, so the picture is moved and
        // not duplicated.
        Assert.False(File.Exists(shot));
        string kept = Assert.Single(Directory.GetFiles(h.DataPath, "captura-*.png"));
        Assert.Matches(@"^captura-\d{8}-\d{6}\.png$", Path.GetFileName(kept));
        Assert.Contains(g.Hud.ShownToasts, t => t.Text == "Captura guardada en " + kept);
    }
}
