using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>A temporary data folder, its own log, the shipped rules (or replacements) and a headless app per boot.</summary>
public sealed class ShellHarness : IDisposable
{
    /// <summary>Rules texts that replace the shipped ones in the next boot (null: the asset is missing).</summary>
    public Dictionary<string, string?> RulesOverride { get; } = [];

    public string Folder { get; }
    public List<string> Log { get; } = [];
    /// <summary>The next boots play in a real (hidden) raylib window instead of headless.</summary>
    public bool InWindow { get; set; }
    /// <summary>Scripted input for the next boots' apps; none when null.</summary>
    public ScriptedInput? Input { get; set; }
    /// <summary>The data folder the boots use; the temporary folder unless a test points it elsewhere.</summary>
    public string DataPath { get; set; }
    public EngineApp? App { get; private set; }
    public GameBootstrap? Game { get; private set; }

    /// <param name="folder">The data folder; a fresh temporary one when none is given. It is removed at the end.</param>
    public ShellHarness(string? folder = null)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "tobrisca-shell-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        DataPath = Folder;
    }

    /// <summary>A headless app over the harness's data folder and log, with the rules assets in place.</summary>
    public EngineApp NewApp(int width = 1280, int height = 720)
    {
        var log = new EngineLog(line => { lock (Log) Log.Add(line); });
        var services = new EngineServices(log, new DataFolder(DataPath));
        var app = InWindow
            ? EngineApp.Window(new RaylibWindowOptions(width, height, "Tobrisca", VSync: false, TargetFrameRate: 0, Hidden: true), services: services, input: Input)
            : EngineApp.Headless(width, height, input: Input, services: services);
        // a component's failure goes to the run's log, where the checks can see it
        app.Scene.OnComponentError = (c, e) => log.Warn($"Tobrisca: {c.GetType().Name} on '{c.Node.Name}' failed: {e}");
        RegisterRules(app.Assets);
        return app;
    }

    /// <summary>Puts the shipped rules texts (or their replacements) where the boot reads them.</summary>
    public void RegisterRules(Assets assets)
    {
        foreach (var name in new[] { "Rules/rules", "Rules/cats" })
        {
            var file = Path.Combine(ShippedRules, Path.GetFileName(name) + ".json");
            assets.Register(name, () => RulesOverride.TryGetValue(name, out var t) ? t : File.ReadAllText(file));
        }
    }

    public static string ShippedRules
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            {
                var p = Path.Combine(d.FullName, "game", "Resources", "Rules");
                if (Directory.Exists(p)) return p;
            }
            throw new DirectoryNotFoundException("game/Resources/Rules");
        }
    }

    public string SavePath => Path.Combine(Folder, SaveFile.FileName);

    /// <summary>
    /// Starts a new app with the bootstrap and runs frames until it is ready (or the boot stopped); its context. Unless
    /// asked to keep it, the start-up is then passed as a player in a hurry would (<see cref="PassStartup"/>).
    /// </summary>
    public GameContext Boot(string[]? args = null, Func<RulesData, GameState, IRandom, LocalBackend>? openSave = null, bool keepStartup = false,
        Func<DemoDirector, System.Collections.IEnumerator>? demoScene = null)
    {
        App?.Dispose();
        App = NewApp();
        if (App.Host is HeadlessHost host) host.DefaultFrameSeconds = 0.25;
        var store = new SettingsStore(DataPath);
        var demo = demoScene is null ? null : new DemoRunner { StartScene = demoScene };
        var g = new GameBootstrap { App = App, Args = args ?? [], Store = store, DemoRunner = demo };
        if (openSave != null) g = new GameBootstrap { App = App, Args = args ?? [], Store = store, OpenSave = openSave, DemoRunner = demo };
        Game = App.Scene.Create("Bootstrap").AddComponent(g);
        // a window's frames take their real time, a little each, while the boot loads in the background
        for (int i = 0; i < (InWindow ? 4000 : 20) && !g.Ready; i++) App.Host.RunFrame();
        if (g.Ready && !keepStartup) PassStartup(g.Context);
        return g.Context;
    }

    /// <summary>Every splash skipped and, when the age gate asks, the age answered as an adult: the house is in play.</summary>
    public static void PassStartup(GameContext game)
    {
        var hud = game.Hud;
        for (int i = 0; i < 10 && hud.IntroPlaying; i++) hud.SkipIntro();
        if (hud.Menu != MenuScreen.AgeGate) return;
        game.Settings.SetAge(true);
        hud.ContinueStartup();
    }

    /// <summary>Runs frames for about that many real seconds (0.25 s a frame).</summary>
    public void RunSeconds(double seconds) => App!.Host.RunFrames((int)Math.Round(seconds / 0.25));

    public void Quit()
    {
        App!.Host.RequestQuit();
        App.Host.RunFrame();
        Assert.True(((HostBase)App.Host).HasQuit);
    }

    public string[] Backups(string kind) => Directory.GetFiles(Folder, "tobrisca-save-" + kind + "*.json");

    public void Dispose()
    {
        App?.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
