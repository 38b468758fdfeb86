using System.Collections;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The composition root: the one component of the start scene. It makes the <see cref="GameContext"/>, boots the
/// game behind a loading screen, then builds the backend, the house services and every view in a fixed order and
/// starts each view with the context. It holds no game state of its own.
/// </summary>
public sealed class GameBootstrap : Component
{
    public static readonly string[] StartLibraries =
    [
        "Cats/CatArt", "Kit/KitArt", "Environment/EnvironmentArt", "Stations/StationArt", "Album/AlbumArt",
        "Talk/TalkArt", "PackOpening/PackArt",
    ];
    public static readonly Rgba LoadingCream = new(1f, 0.973f, 0.925f, 1f);
    public const int DemoSeed = 20261004;
    /// <summary>The exit code of a run that could not use its data folder.</summary>
    public const int ExitNoDataFolder = 3;
    /// <summary>Quality levels, lowest first (the look's own list).</summary>
    public static readonly string[] QualityLevels = SceneLook.QualityLevels;

    // Engine wiring: set by whoever creates the component (Program, tests).
    /// <summary>The engine around the scene; null only in bare scene tests.</summary>
    public EngineApp? App { get; init; }
    /// <summary>The command line.</summary>
    public string[] Args { get; init; } = [];
    /// <summary>The stored settings; made in the data folder at start-up when not given.</summary>
    public SettingsStore? Store { get; set; }
    /// <summary>Makes the backend over a loaded save (tests swap it to make a save that breaks while it opens).</summary>
    internal Func<RulesData, GameState, IRandom, LocalBackend> OpenSave { get; init; } = (r, s, g) => new LocalBackend(r, s, g);
    /// <summary>Demo mode's runner; when not given, <see cref="DemoAssembly"/> finds it beside the executable.</summary>
    public IDemoRunner? DemoRunner { get; init; }

    /// <summary>The services of the run; made when the component is created.</summary>
    public GameContext Context { get; private set; } = null!;
    /// <summary>Why the boot stopped (shown on the loading screen); null while it goes well.</summary>
    public string? BootError { get; private set; }
    /// <summary>True once the boot has finished and the house runs.</summary>
    public bool Ready => Context?.Ready ?? false;
    public float LoadProgress => loadProgress;
    /// <summary>The art tables loaded at boot, held for the whole run.</summary>
    internal IReadOnlyList<object?> StartArt { get; private set; } = [];
    /// <summary>The process exit code asked for (a demo run that failed sets it).</summary>
    public int ExitCode => Context?.ExitCode ?? 0;

    private float loadProgress;
    private GuiTexture? loadingLogo;
    private readonly List<string> bootNotices = [];
    private IHost? host;
    private GuiStyle? labelStyle;
    private string? bootHeading;
    private readonly MusicTracks music = new();

    private static bool Mobile => OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();

    /// <summary>The quality level to start with: the one "-demoQuality" names, on mobile "Mobile", else the highest.</summary>
    public static int StartQuality(string[] args, EngineLog log)
    {
        if (CommandLine.Value(args, "-demoQuality") is { } name)
        {
            for (int i = 0; i < QualityLevels.Length; i++)
                if (string.Equals(QualityLevels[i], name, StringComparison.OrdinalIgnoreCase)) return i;
            log.Warn("[TobriscaDemo] unknown quality " + name);
        }
        if (Mobile)
        {
            int m = Array.FindIndex(QualityLevels, q => q == "Mobile");
            if (m >= 0) return m;
        }
        return QualityLevels.Length - 1;
    }

    protected override void OnCreated()
    {
        var ctx = Context = new GameContext(Scene, Args, App);
        host = ctx.Host;
        if (host != null) host.TargetFrameRate = Mobile ? 60 : 120;
        ctx.Store = Store ??= new SettingsStore(ctx.Data.Path, ctx.Log);
        ctx.Settings.Store = ctx.Store;
        ctx.Pointer.SimulateTouch();
        EnsureCamera().ClearColor = new ColorF(LoadingCream.R, LoadingCream.G, LoadingCream.B);
        HudArt.Register(ctx.Assets, ctx.Fonts);
        loadingLogo = ctx.Assets.LoadTexture("HUD/logo");
        // the main loop's clock answers focus, pause and quit from the start; it ticks once the boot is done
        ctx.Clock = ctx.Attach<GameClock>(Node);
        ctx.Notices = ctx.Attach<StartupNotices>(Node);
        StartRoutine(Boot());
    }

    private Camera EnsureCamera()
    {
        var cam = Scene.MainCamera;
        if (cam == null || cam.IsDestroyed)
        {
            cam = Scene.Create("Main Camera").AddComponent<Camera>();
            Scene.MainCamera = cam;
        }
        return cam;
    }

    private IEnumerator Boot()
    {
        yield return null;
        if (CommandLine.Value(Args, "-captureLoading") is { } shot) host?.CaptureScreen(shot);
        var assets = Context.Assets;
        PlaceholderArt.Register(assets);
        CatArt.Register(assets);
        // the voices and the music are made on worker threads while the boot goes on; demo runs play no music
        VoiceClips.Register(assets, Task.Run(VoiceClips.Build));
        music.Register(assets);
        if (!Context.Demo) music.Start(App?.Closing ?? default);
        var loads = StartLibraries.Select(n => assets.LoadAsync<object>(n)).ToArray();
        while (loads.Any(l => !l.IsDone))
        {
            loadProgress = 0.9f * loads.Average(l => l.IsDone ? 1f : l.Progress);
            yield return null;
        }
        StartArt = loads.Select(l => l.Asset).ToArray();
        loadProgress = 0.95f;
        yield return null;
        if (Init()) Context.Ready = true;
        else
        {
            // the game cannot go on: the message stays on the loading screen and the process ends unsuccessfully
            if (Context.ExitCode == 0) Context.ExitCode = 1;
            // a demo run must end by itself, not wait on the loading screen
            if (Context.Demo) host?.Quit();
        }
    }

    /// <summary>Builds the game; false (with <see cref="BootError"/> set) when the rules cannot be loaded.</summary>
    private bool Init()
    {
        RulesData rules;
        var (assets, log) = (Context.Assets, Context.Log);
        try
        {
            var main = assets.LoadText("Rules/rules") ?? throw new RulesLoadException("falta el archivo de reglas Rules/rules");
            var cats = assets.LoadText("Rules/cats") ?? throw new RulesLoadException("falta el archivo de gatos Rules/cats");
            rules = RulesLoader.Parse(main, cats);
        }
        catch (RulesLoadException e)
        {
            BootError = e.Message;
            bootHeading = "No se pudieron cargar las reglas del juego.";
            log.Warn("Tobrisca: the rules could not be loaded. " + e.Message);
            return false;
        }
        IRandom rng = Context.Demo ? new SystemRandom(DemoSeed) : new SystemRandom();

        try { Build(rules, rng); }
        catch (DataFolderUnusable e)
        {
            BootError = e.Message;
            bootHeading = "No se puede guardar la partida en este equipo.";
            Context.ExitCode = ExitNoDataFolder;
            Console.Error.WriteLine("Tobrisca: " + bootHeading + " " + e.Message);
            log.Warn("Tobrisca: the data folder cannot be used. " + e.InnerException?.Message);
            return false;
        }
        catch (Exception e)
        {
            // anything else that breaks the start is shown on the loading screen, not left as a frozen bar
            BootError = e.Message;
            bootHeading = "No se pudo iniciar el juego.";
            log.Warn("Tobrisca: the game could not start. " + e);
            return false;
        }
        return true;
    }

    /// <summary>The wiring, in the boot order: the house, the camera, then every view started with the context.</summary>
    private void Build(RulesData rules, IRandom rng)
    {
        var ctx = Context;
        var saves = new SaveFile(ctx);
        ctx.SaveFile = saves;
        if (!ctx.Demo && saves.TryWrite() is { } unwritable)
        {
            // With no house to lose yet, a game that can never be saved is not started; with one, it is played
            // and the player is told that nothing is being saved.
            if (!saves.HasHouse) throw new DataFolderUnusable(ctx.Data.Path, unwritable);
            saves.StartFailing(unwritable, bootNotices);
        }
        if (!ctx.Demo) saves.ResetOldSave(ctx.Store, bootNotices);
        bool fresh = CommandLine.Has(Args, "-freshStart");
        // a fresh start's first autosave would write over the house: it is copied aside first
        if (!ctx.Demo && fresh && saves.KeepBeforeReplacing("antes-de-empezar-de-nuevo-", bootNotices) is { } kept)
            bootNotices.Add("Empiezas una casa nueva; la anterior se guardó en " + kept + ".");
        var opened = !ctx.Demo && !fresh ? saves.Open(rules, rng, OpenSave, bootNotices) : null;
        var backend = opened?.Backend ?? new LocalBackend(rules, LocalBackend.NewGame(rules, rng), rng);
        ctx.UseBackend(backend);
        if (opened?.AwayNotice is { } away) ctx.Clock.ShowAway(away, opened.AwayEvents);
        ctx.Houses = new HouseLoader(ctx, backend, rng, loaded: opened != null);
        ctx.Visits = new Visits(ctx, backend, rng);

        var cam = EnsureCamera();
        cam.ClearColor = Palette.Sky;
        cam.FieldOfView = 40;
        cam.Near = 0.3f;
        cam.Far = 600;
        var rig = cam.Node.GetComponent<CameraRig>();
        if (rig is null) rig = ctx.Attach<CameraRig>(cam.Node);
        else rig.Init(ctx);
        ctx.Rig = rig;
        rig.Camera ??= cam;

        ctx.House = ctx.Attach<HouseView>(Scene.Create("House"));
        var crowd = Scene.Create("Cats").AddComponent<CatCrowd>();
        ctx.Crowd = crowd;
        ctx.UseHud(ctx.Attach<Hud>(Node));
        foreach (var n in bootNotices) ctx.Notices.Post(n);
        bootNotices.Clear();
        ctx.Interaction = ctx.Attach<Interaction>(Node);
        crowd.Init(ctx);
        // The start scene's sun: the look and the day cycle turn it, they never create it.
        if (!Scene.All<DirectionalLight>().Any()) Scene.Create("Sol").AddComponent<DirectionalLight>();
        ctx.Look.Apply(cam);
        if (!ctx.Look.Classic) ctx.Cycle = ctx.Attach<DayCycle>(Node);
        ctx.Settings.Load();
        ctx.Bubbles = ctx.Attach<Bubbles>(Node);
        ctx.CatAudio = ctx.Attach<CatAudio>(Node);
        ctx.Music = ctx.Attach(Node, new MusicPlayer { Tracks = music });
        ctx.Packs = ctx.Attach<PackOpening>(Node);
        ctx.Tutorial = ctx.Attach<Tutorial>(Node);
        backend.Bred += r => BreedingScene.Play(ctx, r);
        backend.KittenBorn += k => KittenBirth.Play(ctx, k);
        ctx.Attach<MafiaView>(Scene.Create("Mafia"));
        ctx.Street = ctx.Attach<StreetView>(Scene.Create("Street"));
        ctx.Online = ctx.Attach<OnlineAccount>(Node);
        ctx.Interaction.FocusHouse();
        rig.SnapNow();
        if (!ctx.Demo) ctx.Attach<ScreenshotKey>(Node);
        if (!ctx.Demo) ctx.Hud.StartIntro(MenuScreen.None);
        else StartDemo(ctx);
        // The GUI pass runs in creation order, so the last object's overlay lands above the interface.
        ctx.Attach<TouchOverlay>(Scene.Create("Touch overlay"));
    }

    /// <summary>Hands the run to demo mode's runner; without one the run ends at once, told on the console and in the log.</summary>
    private void StartDemo(GameContext ctx)
    {
        string error = "";
        if ((DemoRunner ?? DemoAssembly.Load(DemoAssembly.Folder, out error)) is { } runner)
        {
            runner.Start(ctx, new DemoDriver(ctx), Node);
            return;
        }
        Console.Error.WriteLine("Tobrisca: the demo runner cannot be started. " + error);
        ctx.Log.Warn("[TobriscaDemo] end: no demo runner: " + error);
        ctx.ExitCode = DemoAssembly.ExitNoRunner;
        host?.Quit();
    }

    // On the screen of a boot that stopped, Escape ends the run (with its exit code) as closing the window does.
    protected override void OnFrame()
    {
        if (BootError != null && App?.Input is { } input && input.GetKeyDown(Key.Escape)) host?.Quit();
    }

    protected override void OnGui()
    {
        if (Ready || GuiSystem.Current is not { } gui) return;
        float sw = gui.ScreenWidth, sh = gui.ScreenHeight, s = sh / 1080f;
        gui.DrawRect(new GuiRect(0, 0, sw, sh), LoadingCream);
        if (loadingLogo is { Width: > 0, Height: > 0 } logo)
        {
            float w = 620 * s, h = w * logo.Height / logo.Width;
            gui.DrawTexture(new GuiRect((sw - w) / 2, 0.36f * sh - h / 2, w, h), logo, ScaleMode.ScaleToFit);
        }
        float barX = sw / 2 - 300 * s, barY = 0.64f * sh;
        gui.DrawRect(new GuiRect(barX, barY, 600 * s, 20 * s), new Rgba(0.36f, 0.27f, 0.2f, 0.18f));
        gui.DrawRect(new GuiRect(barX, barY, 600 * s * loadProgress, 20 * s), new Rgba(1f, 0.56f, 0.69f, 1f));
        labelStyle ??= new GuiStyle { Font = Context.Fonts.Default, Alignment = TextAnchor.MiddleCenter, WordWrap = true };
        labelStyle.FontSize = (float)Math.Round(32 * s, MidpointRounding.ToEven);
        var brown = new Rgba(0.36f, 0.27f, 0.2f, 1f);
        var labelRect = new GuiRect(0, barY + 20 * s + 14 * s, sw, 60 * s);
        string label = BootError != null ? bootHeading ?? "No se pudo iniciar el juego."
            : loadProgress < 0.95f ? "Cargando la mansión…" : "Preparando a los gatos…";
        gui.DrawText(labelRect, label, labelStyle, brown);
        if (BootError != null)
        {
            var detail = labelStyle.Copy();
            detail.FontSize = (float)Math.Round(22 * s, MidpointRounding.ToEven);
            gui.DrawText(new GuiRect(40 * s, labelRect.YMax, sw - 80 * s, 200 * s), BootError, detail, brown);
            gui.DrawText(new GuiRect(40 * s, labelRect.YMax + 200 * s, sw - 80 * s, 40 * s), "Pulsa Esc o cierra la ventana para salir.", detail, brown);
        }
        gui.Color = Rgba.White;
    }
}

/// <summary>The data folder cannot be made or written on a first run: the message says which and what to do.</summary>
internal sealed class DataFolderUnusable(string folder, Exception why) : Exception(
    "El juego guarda tu casa y tus ajustes en la carpeta " + folder + ", pero no se puede usar: " + SaveFile.Reason(why, folder) + ". "
    + "Comprueba que tu usuario puede crear y escribir en ella"
    + (OperatingSystem.IsLinux() ? " (o indica otra carpeta con la variable XDG_DATA_HOME)" : "")
    + " y vuelve a abrir el juego.", why);
