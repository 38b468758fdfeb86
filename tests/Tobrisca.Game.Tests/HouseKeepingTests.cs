/*
 * Plays through the ways a saved house could be lost at start-up or when another house replaces
 * it, and checks the files left on disk. Each test has its own ShellHarness, whose folder holds
 * the save, its ".tmp" sibling and the backups. Most prepare the files first, often with
 * SaveAHouse, then call Boot and compare the game state, the notices and the backups with what was
 * there before. The order matters: the old text or size must be taken before Boot, which may move
 * or replace the file.
 */
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>
/// The player's house on disk is never lost: whatever replaces it copies it aside first, a save the game cannot
/// read or copy is never written over, and what the start-up learned is told once the house is on screen.
/// </summary>
[Collection("Shell")]
public class HouseKeepingTests
{
    /// <summary>
    /// Reads the file through the game's own deserializer, so checks on single values do not depend
    /// on how the JSON is laid out.
    /// </summary>
    static GameState ReadSave(string path) => LocalBackend.Deserialize(File.ReadAllText(path));

    /// <summary>A house of 4321 cookies saved and the app closed.</summary>
    static string SaveAHouse(ShellHarness h)
    {
        var g = h.Boot();
        g.State.tutorial = -1;
        g.State.cookies = 4321;
        // Asserted here, so a failed set-up is not mistaken for a lost house later.
        Assert.True(g.Saves.Save());
        // The app is closed before the text is read, so the returned string is what the next Boot
        // will find.
        h.App!.Dispose();
        return File.ReadAllText(h.SavePath);
    }

    /// <summary>
    /// A message may be on screen or still queued, so both places are searched; part is matched by
    /// exact characters anywhere in the text.
    /// </summary>
    static bool Told(GameContext g, string part) =>
        g.Hud.ShownToasts.Any(t => t.Text.Contains(part, StringComparison.Ordinal))
        || g.Notices.Waiting.Any(t => t.Contains(part, StringComparison.Ordinal));

    public enum Replacement { FreshStartSwitch, AccountHouse, NewAccount }

    [Theory]
    [InlineData(Replacement.FreshStartSwitch, "antes-de-empezar-de-nuevo-")]
    [InlineData(Replacement.AccountHouse, "antes-de-la-cuenta-")]
    [InlineData(Replacement.NewAccount, "antes-de-la-cuenta-")]
    public void EveryHouseThatReplacesTheSaveCopiesItAsideFirst(Replacement how, string kind)
    {
        using var h = new ShellHarness();
        string old = SaveAHouse(h);
        GameContext g;
        // The switch acts during Boot itself, while the other two replacements happen in a game
        // that has already loaded the old house.
        if (how == Replacement.FreshStartSwitch) g = h.Boot(["-freshStart"]);
        else
        {
            g = h.Boot();
            if (how == Replacement.AccountHouse) g.Houses.LoadHouse(LocalBackend.NewGame(g.Rules, new SystemRandom(3)));
            else g.Houses.StartFresh();
        }
        g.Saves.Save();
        h.App!.Host.RunFrame();

        string copy = Assert.Single(h.Backups(kind));
        // The copy must hold the old save character for character, not a version read and written
        // again.
        Assert.Equal(old, File.ReadAllText(copy));
        Assert.NotEqual(4321, ReadSave(h.SavePath).cookies);
        // The notice must name the path of the copy, so the player can find it; for NewAccount
        // only the copy itself is checked.
        if (how != Replacement.NewAccount) Assert.True(Told(g, copy), string.Join("\n", g.Hud.ShownToasts.Select(t => t.Text)));
    }

    [Fact]
    public void ASaveThatCanBeNeitherReadNorCopiedIsNeverWrittenOver()
    {
        using var h = new ShellHarness();
        string old = SaveAHouse(h);
        // as a file of another user: every open of it fails while the lock is held
        using (new FileStream(h.SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            var g = h.Boot();
            // The unreadable save does not stop the game from starting; it only locks saving.
            Assert.True(g.Ready, string.Join("\n", h.Log));
            Assert.True(g.Saves.Locked);
            // The refusal is reported through the return value, so a caller can tell that nothing
            // was written.
            Assert.False(g.Saves.Save());
            g.Clock.autosave = 0;
            // The frame runs with the autosave timer at zero, so the text compared at the end also
            // covers what that frame did.
            h.App!.Host.RunFrame();
            Assert.True(Told(g, "No se pudo leer ni copiar tu partida guardada"));
            Assert.Empty(h.Backups(""));
        }
        // Read only after the block has closed the stream, since FileShare.None would make this
        // read fail as well.
        Assert.Equal(old, File.ReadAllText(h.SavePath));
        Assert.False(File.Exists(h.SavePath + ".tmp"));
    }

    [Theory]
    // the temporary file left by a kill: finished after the save (it wins), or cut short (the save stays)
    [InlineData(true, 777)]
    [InlineData(false, 4321)]
    public void AKillBeforeTheRenameLosesNothingAndACutFileIsLeftAlone(bool whole, double cookies)
    {
        using var h = new ShellHarness();
        SaveAHouse(h);
        var newer = ReadSave(h.SavePath);
        newer.cookies = 777;
        // The later time stamp is what makes the temporary file newer than the save beside it.
        newer.savedAtUnix += 10;
        string text = LocalBackend.Serialize(newer);
        // Half of the text is JSON that breaks off in the middle, as after an interrupted write.
        File.WriteAllText(h.SavePath + ".tmp", whole ? text : text[..(text.Length / 2)]);

        var g = h.Boot();

        Assert.Equal(cookies, g.State.cookies);
        // The file is checked as well as the running state, so the winning house must also be the
        // one on disk after Boot.
        Assert.Equal(cookies, ReadSave(h.SavePath).cookies);
        Assert.Empty(h.Backups("danada-"));
    }

    [Fact]
    public void StartUpNoticesWaitForTheHouseAndStayInTheNewsFeed()
    {
        using var h = new ShellHarness();
        // The JSON ends before its value, so it cannot be read and has to be set aside.
        File.WriteAllText(h.SavePath, "{ \"cookies\": ");
        var g = h.Boot(keepStartup: true);
        Assert.True(g.Hud.MenuOpen);
        // Several frames pass with the menu still open, to show that the notice waits for the
        // house and not merely for the next frame.
        h.App!.Host.RunFrames(4);
        Assert.DoesNotContain(g.Hud.ShownToasts, t => t.Text.StartsWith("No se pudo leer tu partida", StringComparison.Ordinal));

        ShellHarness.PassStartup(g);
        h.App.Host.RunFrame();

        string copy = Assert.Single(h.Backups("danada-"));
        var told = Assert.Single(g.Hud.ShownToasts, t => t.Text.StartsWith("No se pudo leer tu partida", StringComparison.Ordinal));
        Assert.Contains(copy, told.Text);
        // The same text goes to the news feed, where it can be read after the toast has gone.
        Assert.Contains(told.Text, g.State.socialLog);
    }

    [Fact]
    public void ASaveTooLargeForAHouseIsRefusedAndSetAside()
    {
        using var h = new ShellHarness();
        using (var w = new StreamWriter(h.SavePath))
        {
            w.Write("{\"savedAtUnix\":" + DateTimeOffset.UtcNow.ToUnixTimeSeconds() + ",\"cookies\":5,\"socialLog\":[\"");
            // This one string already has as many characters as the limit, so the JSON around it
            // pushes the file over.
            w.Write(new string('a', StateGuard.MaxTextChars));
            w.Write("\"]}");
        }
        // Taken before Boot, because the save is set aside there; comparing lengths avoids loading
        // the huge text again.
        long size = new FileInfo(h.SavePath).Length;

        var g = h.Boot();

        Assert.True(g.Ready, string.Join("\n", h.Log));
        Assert.False(g.Houses.HouseLoaded);
        Assert.Equal(size, new FileInfo(Assert.Single(h.Backups("danada-"))).Length);
        Assert.Contains(h.Log, l => l.Contains(StateGuard.RefuseTooLarge, StringComparison.Ordinal));
    }

    [Fact]
    public void TheAutosaveCountsRealSecondsEvenWhenFramesAreSlow()
    {
        using var h = new ShellHarness();
        var g = h.Boot();
        g.State.tutorial = -1;
        var host = (HeadlessHost)h.App!.Host;
        // frames far longer than the frame clock accepts, as a house that draws slowly
        host.ScriptFrameTimes(Enumerable.Repeat(4.0, 6).ToArray());
        // Six frames of 4 seconds make 24, which must be too early for an autosave.
        host.RunFrames(6);
        Assert.False(File.Exists(h.SavePath));
        host.ScriptFrameTimes(Enumerable.Repeat(4.0, 3).ToArray());
        // Three more make 36 seconds. If slow frames were counted at a shortened length, the total
        // would fall behind and the file would still be missing.
        host.RunFrames(3);
        Assert.True(File.Exists(h.SavePath));
    }

    [Fact]
    public void AFileWhereTheDataFoldersParentShouldBeIsToldAsSuch()
    {
        using var h = new ShellHarness();
        string blocker = Path.Combine(h.Folder, "no-es-carpeta");
        File.WriteAllText(blocker, "");
        // The data folder would lie two levels below a plain file, so it cannot be created.
        h.DataPath = Path.Combine(blocker, "datos", "Tobrisca");

        var g = h.Boot();

        // Boot returns instead of throwing, and the exit code and BootError carry the reason.
        Assert.Equal(GameBootstrap.ExitNoDataFolder, g.ExitCode);
        Assert.Contains("hay un archivo donde debería haber una carpeta", h.Game!.BootError);
    }

    [Fact]
    public void AnEmptyObjectIsNoHouseAndIsSetAside()
    {
        using var h = new ShellHarness();
        SaveAHouse(h);
        var save = ReadSave(h.SavePath);
        // The time stamp comes from a real save, so the missing house is the only thing wrong; the
        // invariant culture keeps the number valid JSON on any machine.
        File.WriteAllText(h.SavePath, "{\"savedAtUnix\":" + save.savedAtUnix.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}");

        var g = h.Boot();

        Assert.False(g.Houses.HouseLoaded);
        // The player still gets a house with rooms, though HouseLoaded says it did not come from
        // the save.
        Assert.NotEmpty(g.State.modules);
        Assert.Single(h.Backups("danada-"));
    }
}
