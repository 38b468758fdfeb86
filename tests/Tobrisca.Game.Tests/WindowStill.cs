using Tobrisca.Core;
using Tobrisca.Engine;
using Xunit.Abstractions;

namespace Tobrisca.Game.Tests;

/// <summary>
/// The showcase house (or a given state) on the window stage with its house view, interaction and interface, and
/// its stills. <see cref="Window"/> opens a hidden raylib window, for the tests that read their pictures back;
/// <see cref="Headless"/> records the GUI without one, for the tests that read only the draw lists, and opens the
/// window after all when TOBRISCA_STILLS names a folder (scripts/stills), so the same steps leave their pictures there.
/// </summary>
public sealed class WindowStill : IDisposable
{
    /// <summary>Where scripts/stills wants the headless tests' pictures; none in an ordinary run.</summary>
    public static string? StillsFolder => Environment.GetEnvironmentVariable("TOBRISCA_STILLS") is { Length: > 0 } d ? d : null;

    /// <summary>Where a window keeps its stills: the stills folder, else TOBRISCA_CAPTURE_DIR, else a temp folder.</summary>
    public static string CaptureFolder
    {
        get
        {
            string dir = StillsFolder
                ?? (Environment.GetEnvironmentVariable("TOBRISCA_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.GetTempPath());
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>Whether <see cref="Headless"/> will open a window: a stills folder is named and there is a display.</summary>
    public static bool StillsWanted => StillsFolder != null && RaylibHost.DisplayAvailable;

    readonly ITestOutputHelper? output;
    readonly string? dir;

    public EngineApp App { get; }
    public GameContext Game { get; }
    public Camera Camera { get; }
    public CameraRig Rig { get; }
    public RulesData Rules { get; }
    public GameState State { get; }
    public HouseView House { get; }
    public CatCrowd? Crowd { get; }
    public Interaction? Interaction { get; }
    public Hud Hud { get; }
    /// <summary>Whether the stills are taken (a window), or only the frames run (headless).</summary>
    public bool Windowed => dir != null;

    /// <summary>A hidden window: its stills are written and can be read back.</summary>
    public static WindowStill Window(ITestOutputHelper? output, string title, Action<RulesData, GameState>? edit = null,
        int width = 1920, int height = 1080, Options? options = null) =>
        new(output, EngineApp.Window(new RaylibWindowOptions(width, height, title, VSync: false, TargetFrameRate: 0, Hidden: true)),
            CaptureFolder, width, height, edit, options ?? new Options());

    /// <summary>Headless, unless scripts/stills asked for the pictures (then as <see cref="Window"/>).</summary>
    public static WindowStill Headless(ITestOutputHelper? output, string title, Action<RulesData, GameState>? edit = null,
        int width = 1920, int height = 1080, Options? options = null) =>
        StillsWanted
            ? Window(output, title, edit, width, height, options)
            : new(output, EngineApp.Headless(width, height), null, width, height, edit, options ?? new Options());

    /// <summary>What the stage puts up besides the house view.</summary>
    /// <param name="House">Makes the state the game takes instead of the showcase house.</param>
    /// <param name="UiScale">The interface size, set before the interface is made.</param>
    /// <param name="Cats">The built-in cat art and a crowd.</param>
    /// <param name="Interaction">The interaction (clicks, selection).</param>
    /// <param name="Before">Runs on the context before the backend is set (settings, pointer).</param>
    public sealed record Options(Func<RulesData, GameState>? House = null, float UiScale = 1, bool Cats = false, bool Interaction = true,
        Action<GameContext>? Before = null);

    WindowStill(ITestOutputHelper? output, EngineApp app, string? dir, int width, int height, Action<RulesData, GameState>? edit, Options o)
    {
        this.output = output;
        this.dir = dir;
        App = app;
        var scene = app.Scene;
        (Game, Camera, Rig) = WindowStage.Open(app, width, height);
        Game.Settings.UiScale = o.UiScale;
        o.Before?.Invoke(Game);
        Rules = SampleHouses.ShippedRules();
        State = o.House?.Invoke(Rules) ?? SampleHouses.Showcase(Rules);
        edit?.Invoke(Rules, State);
        Game.UseBackend(new LocalBackend(Rules, State, new SystemRandom(3)));
        House = Game.House = Game.Attach<HouseView>(scene.Create("House"));
        Game.Look.Apply(Camera);
        if (o.Cats)
        {
            Game.Assets.Register("Cats/CatArt", CatArt.BuiltIn(Rules.cats.Select(c => c.number)));
            Game.Crowd = Crowd = Game.Attach<CatCrowd>(scene.Create("Cats"));
        }
        if (o.Interaction) Interaction = Game.Interaction = Game.Attach<Interaction>(scene.Create("Interaction"));
        Hud = Game.UseHud(Game.Attach<Hud>(scene.Create("Hud")));
    }

    public void Frames(int n) => App.Host.RunFrames(n);

    /// <summary>
    /// Runs the frames first, then one more that the still is taken of (with a window) and answers the texts drawn in it.
    /// </summary>
    public string Still(string name, int frames = 0)
    {
        App.Host.RunFrames(frames);
        return Shoot(App, dir, name, output);
    }

    /// <summary>
    /// Runs one frame of the app, taken as the still of that name in the folder when one is given (a window); the
    /// texts drawn in it.
    /// </summary>
    public static string Shoot(EngineApp app, string? folder, string name, ITestOutputHelper? output)
    {
        if (folder == null)
        {
            app.Host.RunFrame();
            return app.LastGui.AllText();
        }
        string png = Path.Combine(folder, name + ".png");
        var shot = app.Host.CaptureScreen(png);
        app.Host.RunFrame();
        Assert.True(shot.Done && shot.Ok, shot.Error);
        output?.WriteLine($"{name}: {png}, draw calls {app.Host.LastFrame.DrawCalls}, GUI {app.Host.LastFrame.GuiDrawCalls}, commands {app.LastGui.Count}");
        return app.LastGui.AllText();
    }

    /// <summary>The file a still of that name goes to (windowed only).</summary>
    public string StillPath(string name) =>
        Path.Combine(dir ?? throw new InvalidOperationException("a headless stage takes no stills"), name + ".png");

    public void Dispose() => App.Dispose();
}
