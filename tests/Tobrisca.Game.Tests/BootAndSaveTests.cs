/*
 * Boots the game headlessly through ShellHarness and checks what ends up in the save folder, on
 * the screen and in the frame rate. Many tests boot, change g.State or the files in h.Folder, and
 * boot again on the same harness, so the folder carries the house from one run to the next.
 * ReadSave and MoveSaveBack read or age the save between runs. Shows and the toast list tell what
 * has been drawn, so a frame has to run before they are asked.
 */
using System.Text.Json.Nodes;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class BootAndSaveTests
{
    // drawn text comes back without its spaces
    static bool Shows(EngineApp app, string text) => app.LastGui.AllText().Contains(text.Replace(" ", "").Replace("\n", ""), StringComparison.Ordinal);

    static GameState ReadSave(string path) => LocalBackend.Deserialize(File.ReadAllText(path));

    /// <summary>
    /// Makes the save look older by taking seconds off its Unix stamp: 2 hours takes off 7200. The
    /// rest of the JSON, gameHours included, stays as it was, so the next boot sees only time away.
    /// The file must exist and hold savedAtUnix, or this throws.
    /// </summary>
    static void MoveSaveBack(string path, double hours)
    {
        var node = JsonNode.Parse(File.ReadAllText(path))!;
        long saved = node["savedAtUnix"]!.GetValue<long>();
        node["savedAtUnix"] = saved - (long)(hours * 3600);
        File.WriteAllText(path, node.ToJsonString());
    }

    [Fact]
    public void AStartSceneCameraClearsToTheLoadingCreamThenToTheSky()
    {
        using var h = new ShellHarness();
        using var app = h.NewApp(1280, 720);
        var cam = app.Scene.Create("Main Camera").AddComponent<Camera>();
        app.Scene.MainCamera = cam;
        // Black to begin with, so the cream checked below can only have been set by the boot.
        cam.ClearColor = new ColorF(0, 0, 0);
        var g = app.Scene.Create("Bootstrap").AddComponent(new GameBootstrap { App = app, Store = new SettingsStore(h.Folder) });
        var cream = GameBootstrap.LoadingCream;
        app.Host.RunFrame();
        Assert.False(g.Ready); // the loading screen's frame
        Assert.Equal(new ColorF(cream.R, cream.G, cream.B), cam.ClearColor);
        // Loading is spread over frames; the limit of 20 turns a boot that never finishes into a
        // failed assertion instead of a hang.
        for (int i = 0; i < 20 && !g.Ready; i++) app.Host.RunFrame();
        Assert.True(g.Ready);
        Assert.Same(cam, app.Scene.MainCamera);
        Assert.Equal(40, cam.FieldOfView);
    }

    [Fact]
    public void TheTouchOverlayShowsOnlyWhenSwitchedOn()
    {
        using var h = new ShellHarness();
        var g = h.Boot();
        h.App!.Host.RunFrame();
        // Shows strips the trailing space, so this looks for "dedo" anywhere in the drawn text.
        Assert.False(Shows(h.App, "dedo "));
        g.Pointer.ShowTouches = true;
        h.App.Host.RunFrame();
        Assert.True(Shows(h.App, "pantalla 1280×720 · zona segura"), h.App.LastGui.AllText());
    }

    /// <summary>
    /// Losing focus gives 15 whatever the stored limit. Regaining it gives the limit itself, 120
    /// for 120, except that a stored 0 becomes -1.
    /// </summary>
    [Theory]
    [InlineData(120, 120)]
    [InlineData(0, -1)]
    public void FocusChangesSetTheStoredFrameRateOutsideTheDemo(int limit, int focusedRate)
    {
        using var h = new ShellHarness();
        // Written before Boot, so the limit arrives from the settings file and not through a call.
        File.WriteAllText(Path.Combine(h.Folder, SettingsStore.FileName), "{ \"tb.fx.fps\": " + limit + " }");
        h.Boot();
        var host = (HeadlessHost)h.App!.Host;
        host.SimulateFocus(false);
        Assert.Equal(15, host.TargetFrameRate);
        host.SimulateFocus(true);
        Assert.Equal(focusedRate, host.TargetFrameRate);

        h.Boot(["-tobriscaDemo"]);
        // The second Boot has put another app in h.App, so the host must be fetched again.
        host = (HeadlessHost)h.App!.Host;
        int before = host.TargetFrameRate;
        host.SimulateFocus(false);
        Assert.Equal(before, host.TargetFrameRate); // the demo runner keeps its own rate
    }

    [Fact]
    public void HouseTicksAutosavesQuitsAndComesBackCaughtUp()
    {
        using var h = new ShellHarness();
        var g = h.Boot();
        Assert.True(g.Ready, string.Join("\n", h.Log));
        Assert.False(g.Houses.HouseLoaded);
        Assert.IsType<LocalBackend>(g.Backend);
        // the tutorial starts on a plain new game; end it so the time away is caught up next time
        g.State.tutorial = -1;
        g.Clock.timeScale = 60; // one real second is one game minute

        double start = g.State.gameHours;
        h.RunSeconds(20);
        // 20 real seconds at a timeScale of 60 are 1200 game seconds, or 20/60 of an hour. One
        // game minute either way allows for frames and whole steps.
        Assert.InRange(g.State.gameHours - start, 19 / 60.0, 21 / 60.0);
        Assert.False(File.Exists(h.SavePath));
        h.RunSeconds(11); // the 30 s autosave
        Assert.True(File.Exists(h.SavePath));
        // The clock counts down: 31 seconds in, it has started again from 30 and lost about one.
        Assert.InRange(g.Clock.autosave, 28f, 30f);

        // Moves the house on past the autosave, so the matching gameHours below show that quitting
        // saved it again.
        h.RunSeconds(2);
        h.Quit();
        var saved = ReadSave(h.SavePath);
        Assert.Equal(g.State.gameHours, saved.gameHours, 6);
        var modules = saved.modules.Select(m => m.id).ToList();
        var cats = saved.cats.Select(c => c.id).ToList();

        // Two real hours away must add two game hours, not the 120 that a timeScale of 60 would
        // make of them.
        MoveSaveBack(h.SavePath, 2);
        var again = h.Boot();
        Assert.True(again.Houses.HouseLoaded);
        Assert.Equal(modules, again.State.modules.Select(m => m.id));
        Assert.Equal(cats, again.State.cats.Select(c => c.id));
        // within half a hundredth of an hour: rounding both to two places failed when they fell either side of a half
        Assert.Equal(saved.gameHours + 2, again.State.gameHours, 0.005);
        // The notice waits on the clock until a frame turns it into a toast; the clock then holds
        // null, so it is not shown twice.
        h.App!.Host.RunFrame();
        Assert.Contains(again.Hud.ShownToasts, t => t.Text.StartsWith("Mientras no estabas (2 h", StringComparison.Ordinal));
        Assert.Null(again.Clock.awayNotice);
    }

    /// <summary>
    /// The same saved house played for the same game time at 30, 60 and 120 frames a second: the clock hands the
    /// house whole steps, so the house ends the same, byte for byte.
    /// </summary>
    static string PlayedHouse(int fps, float timeScale, double gameHours)
    {
        using var h = new ShellHarness();
        h.Boot(); // past the one-time reset, which sets an old save aside
        // Fixed seeds, 7 for making the house and 11 for playing it, keep chance the same in each
        // run, which leaves the frame rate as the difference under test.
        var s = LocalBackend.NewGame(HouseRig.Rules, new SystemRandom(7));
        s.tutorial = -1;
        s.cookies = 5_000;
        File.WriteAllText(h.SavePath, LocalBackend.Serialize(s));
        var g = h.Boot(openSave: (r, st, _) => new LocalBackend(r, st, new SystemRandom(11)));
        Assert.True(g.Houses.HouseLoaded, string.Join("\n", h.Log));
        g.Clock.timeScale = timeScale;
        var time = h.App!.Scene.Time;
        time.FixedStep = 1f / fps;
        double start = g.State.gameHours;
        // Turns game hours into frames: 0.5 h at 60 frames a second and a timeScale of 600 is 0.5
        // * 3600 * 60 / 600 = 180 frames, against 90 at 30 and 360 at 120.
        h.App.Host.RunFrames((int)Math.Round(gameHours * 3600 * fps / timeScale));
        Assert.Equal(gameHours, g.State.gameHours - start, 1e-6);
        // Time too short for a whole step stays pending, so no more than one step may be left
        // over; the small negative bound allows for rounding.
        Assert.InRange(g.Clock.steps.PendingSeconds, -1e-3, StepAccumulator.StepSeconds);
        // the autosave stamps the real time
        g.State.savedAtUnix = 0;
        return LocalBackend.Serialize(g.State);
    }

    [Theory]
    [InlineData(600f, 0.5)]
    [InlineData(3600f, 2.0)]
    public void TheSameGameTimeEndsInTheSameHouseAtAnyFrameRate(float timeScale, double gameHours)
    {
        // The whole serialized state is compared, so anything in it that changed once a frame
        // instead of once a step would show up here.
        string at60 = PlayedHouse(60, timeScale, gameHours);
        Assert.Equal(at60, PlayedHouse(30, timeScale, gameHours));
        Assert.Equal(at60, PlayedHouse(120, timeScale, gameHours));
    }

    [Fact]
    public void TheTimeAwaySummaryStaysOnScreenWhateverTheLinesBehindIt()
    {
        using var h = new ShellHarness();
        var g = h.Boot();
        g.Clock.awayNotice = "Mientras no estabas (9 h): la casa siguió su día";
        // Five lines behind the summary, to show that they do not push it out of the toasts on
        // screen.
        for (int i = 0; i < 5; i++) g.Clock.awayEvents.Add("Línea " + i);
        h.App!.Host.RunFrame();
        Assert.Contains(g.Hud.ShownToasts, t => t.Text.StartsWith("Mientras no estabas (9 h)", StringComparison.Ordinal));
        Assert.Null(g.Clock.awayNotice);
    }

    [Theory]
    [InlineData("Rules/rules", "{ not json")]
    [InlineData("Rules/cats", null)]
    public void RulesThatFailStopTheBootOnTheLoadingScreen(string name, string? text)
    {
        using var h = new ShellHarness();
        // Set before Boot, because the boot is what loads the rules.
        h.RulesOverride[name] = text;
        var g = h.Boot();
        h.RunSeconds(2);
        Assert.False(g.Ready);
        Assert.NotNull(h.Game!.BootError);
        // The app must stay open, so that the player can read the reason, which is also in the
        // log.
        Assert.False(((HostBase)h.App!.Host).HasQuit);
        Assert.Contains(h.Log, l => l.StartsWith("Tobrisca: the rules could not be loaded. ", StringComparison.Ordinal) && l.Contains(h.Game!.BootError));
        Assert.True(Shows(h.App, "No se pudieron cargar las reglas del juego."));
        Assert.True(Shows(h.App, h.Game!.BootError!), h.App.LastGui.AllText());
        // A stopped boot has no house to write, and the two seconds of frames must not have left a
        // save.
        Assert.False(File.Exists(h.SavePath));
    }

    [Fact]
    public void LoadingScreenShowsTheBarAndItsLabels()
    {
        using var h = new ShellHarness();
        h.App?.Dispose();
        using var app = h.NewApp(1920, 1080);
        // Built by hand instead of through h.Boot, so the frames can be run one at a time and the
        // loading screen looked at between them.
        var g = app.Scene.Create("Bootstrap").AddComponent(new GameBootstrap { App = app, Store = new SettingsStore(h.Folder) });
        app.Host.RunFrame();
        Assert.True(Shows(app, "Cargando la mansión…"));
        // The first rectangle drawn lies under everything else, so it has to be the cream
        // background and fill the screen.
        var cream = app.LastGui.Of(DrawCommandKind.Rect).First();
        Assert.Equal(new GuiRect(0, 0, 1920, 1080), cream.Rect);
        Assert.Equal(GameBootstrap.LoadingCream, cream.Color);
        // Stops on the first frame that reaches 0.95, where the game is not ready yet; the next
        // frame finishes the boot.
        for (int i = 0; i < 20 && g.LoadProgress < 0.95f; i++) app.Host.RunFrame();
        Assert.False(g.Ready);
        Assert.True(Shows(app, "Preparando a los gatos…"));
        app.Host.RunFrame();
        Assert.True(g.Ready);
        // Ready turned true during the frame above, so another is drawn before the label is
        // expected to be gone.
        app.Host.RunFrame();
        Assert.False(Shows(app, "Preparando"));
    }

    /// <summary>
    /// What is wrong at boot: only the .tmp file is left, the save is cut short with or without a
    /// good .tmp beside it, or the save reads well but opening it throws.
    /// </summary>
    public enum SaveCase { MissingWithTmp, GarbageWithTmp, GarbageAlone, BreaksWhileOpening }

    [Theory]
    [InlineData(SaveCase.MissingWithTmp)]
    [InlineData(SaveCase.GarbageWithTmp)]
    [InlineData(SaveCase.GarbageAlone)]
    [InlineData(SaveCase.BreaksWhileOpening)]
    public void BadSavesAreKeptAsideAndTheLeftoverTemporaryFileIsRecovered(SaveCase c)
    {
        using var h = new ShellHarness();
        var first = h.Boot();
        first.State.cookies = 4321;
        first.Saves.Save();
        string good = File.ReadAllText(h.SavePath);
        // Closed before the files are rearranged, so the running game cannot save over them.
        h.App!.Dispose();

        // BreaksWhileOpening has no case here: its file stays good, and the failure comes from the
        // opener passed to Boot below.
        switch (c)
        {
            case SaveCase.MissingWithTmp:
                File.Move(h.SavePath, h.SavePath + ".tmp");
                break;
            case SaveCase.GarbageWithTmp:
                File.WriteAllText(h.SavePath + ".tmp", good);
                File.WriteAllText(h.SavePath, "{ \"cookies\": ");
                break;
            case SaveCase.GarbageAlone:
                File.WriteAllText(h.SavePath, "{ \"cookies\": ");
                break;
        }
        Func<RulesData, GameState, IRandom, LocalBackend>? open = c == SaveCase.BreaksWhileOpening
            ? (_, _, _) => throw new InvalidOperationException("broken room")
            : null;
        var g = h.Boot(openSave: open);
        Assert.True(g.Ready, string.Join("\n", h.Log));
        // The cases differ in two ways. MissingWithTmp is recovered and leaves no copy,
        // GarbageWithTmp is recovered and leaves one, and the last two start a new game and leave
        // one.
        bool recovered = c is SaveCase.MissingWithTmp or SaveCase.GarbageWithTmp;
        Assert.Equal(recovered, g.Houses.HouseLoaded);
        Assert.Equal(recovered, g.State.cookies == 4321);
        Assert.False(File.Exists(h.SavePath + ".tmp"));
        // Recovery must also put the house back under the main name on disk, not just in memory.
        if (recovered) Assert.Equal(4321, ReadSave(h.SavePath).cookies);
        bool bad = c != SaveCase.MissingWithTmp;
        var backups = h.Backups("danada-");
        Assert.Equal(bad ? 1 : 0, backups.Length);
        // The copy must hold the exact text that failed to open, so nothing of the old house is
        // lost.
        if (c == SaveCase.BreaksWhileOpening) Assert.Equal(good, File.ReadAllText(backups[0]));
        if (c is SaveCase.GarbageWithTmp or SaveCase.GarbageAlone) Assert.Equal("{ \"cookies\": ", File.ReadAllText(backups[0]));
        // a house set aside is told with the copy's place, whether play goes on from the unfinished save or anew
        h.App!.Host.RunFrame();
        // The length is tested first, because with MissingWithTmp there is no backups[0] to read.
        bool told = g.Hud.ShownToasts.Any(t => backups.Length == 1 && t.Text.Contains(backups[0], StringComparison.Ordinal));
        Assert.Equal(bad, told);
        // the new game's save never overwrites the copy
        g.Saves.Save();
        Assert.Equal(bad ? 1 : 0, h.Backups("danada-").Length);
    }

    [Fact]
    public void DemoModeSavesNothingWhateverCallsTheSave()
    {
        using var h = new ShellHarness();
        var g = h.Boot(["-tobriscaDemo"]);
        Assert.True(g.Ready);
        Assert.True(g.Demo);
        Assert.IsType<DemoDirector>(h.Game!.Node.GetComponent<DemoDirector>());
        // Longer than the 30 s autosave, so that chance to save passes too, before a direct save,
        // a pause and a quit are tried in turn.
        h.RunSeconds(35);
        g.Saves.Save();
        g.Clock.OnApplicationPause(true);
        h.Quit();
        // The pattern also catches copies set aside, since their names begin the same way.
        Assert.Empty(Directory.GetFiles(h.Folder, "tobrisca-save*"));
    }

    [Fact]
    public void DemoModeIsSeededAndIgnoresTheSave()
    {
        using var h = new ShellHarness();
        var a = h.Boot(["-tobriscaDemo"]);
        string houseA = LocalBackend.Serialize(a.State);
        // An ordinary house with 999 cookies is saved between the two demo runs, so the second
        // would differ from the first if it read the file.
        var own = h.Boot();
        own.State.cookies = 999;
        own.Saves.Save();
        var b = h.Boot(["-tobriscaDemo"]);
        Assert.False(b.Houses.HouseLoaded);
        Assert.Equal(houseA, LocalBackend.Serialize(b.State));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PauseOrQuitDuringAVisitSavesTheOwnHouse(bool pause)
    {
        using var h = new ShellHarness();
        var g = h.Boot();
        // 111 cookies mark the own house and 222 the friend's, so the number in the file tells
        // whose house was written.
        g.State.cookies = 111;
        var own = g.State;
        var friend = LocalBackend.NewGame(g.Rules, new SystemRandom(7));
        friend.cookies = 222;
        g.Visits.VisitHouse("Lola", friend);
        Assert.Equal("Lola", g.Visits.VisitingFriend);
        double friendHours = friend.gameHours;
        h.RunSeconds(31); // no tick and no autosave while visiting
        Assert.Equal(friendHours, friend.gameHours);
        Assert.False(File.Exists(h.SavePath));
        g.Saves.Save(); // even a direct save writes the own house
        Assert.Equal(111, ReadSave(h.SavePath).cookies);

        // Both ways out must end the visit and put back the very same state object, with the own
        // house still in the file.
        if (pause) g.Clock.OnApplicationPause(true); else h.Quit();
        Assert.Null(g.Visits.VisitingFriend);
        Assert.Same(own, g.State);
        Assert.Equal(111, ReadSave(h.SavePath).cookies);
    }

    [Fact]
    public void FreshStartSwitchLeavesTheSaveUntilTheNextSave()
    {
        using var h = new ShellHarness();
        var g = h.Boot();
        g.State.cookies = 4321;
        g.Saves.Save();
        var fresh = h.Boot(["-freshStart"]);
        Assert.False(fresh.Houses.HouseLoaded);
        Assert.NotEqual(4321, fresh.State.cookies);
        // The switch passes over the old file without moving or rewriting it.
        Assert.Equal(4321, ReadSave(h.SavePath).cookies);
    }

    [Fact]
    public void StartFreshCopiesTheOldHouseAsideUnderAStampAndSavesTheNewOne()
    {
        using var h = new ShellHarness();
        var g = h.Boot();
        g.State.cookies = 4321;
        g.Saves.Save();
        g.Houses.StartFresh();
        // True although the house is new; after a boot that finds no save it is false.
        Assert.True(g.Houses.HouseLoaded);
        var copy = Assert.Single(h.Backups("antes-de-la-cuenta-"));
        Assert.Matches(@"^tobrisca-save-antes-de-la-cuenta-\d{8}-\d{6}\.json$", Path.GetFileName(copy));
        Assert.Equal(4321, ReadSave(copy).cookies);
        Assert.NotEqual(4321, ReadSave(h.SavePath).cookies);
        Assert.False(File.Exists(h.SavePath + ".tmp"));
    }

    [Fact]
    public void OneTimeResetSetsTheOldSaveAsideOnce()
    {
        using var h = new ShellHarness();
        // Even an empty object counts as an old save. The settings hold no tb.save.epoch yet; this
        // boot stores SaveFile.TestStart there, and the later boot then leaves the save alone.
        File.WriteAllText(h.SavePath, "{}");
        var store = new SettingsStore(h.Folder);
        // The reset must drop these online keys along with the house.
        store.SetString("tb.online.email", "a@b.c");
        store.SetString("tb.online.token", "t");
        store.Save();
        var g = h.Boot();
        Assert.False(g.Houses.HouseLoaded);
        Assert.Matches(@"^tobrisca-save-antes-del-reinicio-\d{8}-\d{6}\.json$", Path.GetFileName(Assert.Single(h.Backups("antes-del-reinicio-"))));
        var after = new SettingsStore(h.Folder);
        Assert.Equal(SaveFile.TestStart, after.GetInt("tb.save.epoch"));
        Assert.False(after.Has("tb.online.email"));
        Assert.False(after.Has("tb.online.token"));
        // Saved after the reset, so getting 77 back shows that the second boot did not reset
        // again.
        g.State.cookies = 77;
        g.Saves.Save();
        var again = h.Boot();
        Assert.True(again.Houses.HouseLoaded);
        Assert.Equal(77, again.State.cookies);
    }
}
