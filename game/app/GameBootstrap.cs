using System.Collections;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The composition root and service locator: the one component of the start scene. It boots the game behind a
/// loading screen, builds the backend and every view in a fixed order and hands itself to each of them.
/// </summary>
public sealed partial class GameBootstrap : Component
{
    public IGameBackend Backend { get; private set; } = null!;
    public RulesData Rules => Backend.Rules;
    /// <summary>The live state; the object changes whenever the house is replaced.</summary>
    public GameState State => Backend.State;
    public HouseView View { get; private set; } = null!;
    public CatCrowd Crowd { get; private set; } = null!;
    public CameraRig Rig { get; private set; } = null!;
    public Interaction Interaction { get; private set; } = null!;
    public Hud Hud { get; private set; } = null!;
    public Bubbles Bubbles { get; private set; } = null!;
    public CatAudio Audio { get; private set; } = null!;
    public PackOpening Packs { get; private set; } = null!;
    public StreetView Street { get; private set; } = null!;
    public MusicPlayer Music { get; private set; } = null!;
    public Tutorial Tutorial { get; private set; } = null!;
    public OnlineAccount Online { get; private set; } = null!;
    /// <summary>Null with the classic look.</summary>
    public DayCycle? Cycle { get; private set; }
    /// <summary>One real second advances timeScale / 3600 game hours.</summary>
    public float timeScale = 1;
    public bool paused;
    public bool demo;
    /// <summary>True when the live house came from the save, the account or a fresh start.</summary>
    public bool HouseLoaded { get; private set; }
    internal RulesData? rules;
    internal IRandom rng = null!;
    internal float autosave = AutosaveSeconds;
    internal readonly List<string> events = [];
    internal string? awayNotice;
    internal readonly List<string> awayEvents = [];
    internal bool ready;
    internal float loadProgress;
    internal GuiTexture? loadingLogo;
    internal object?[] startArt = [];
    internal GameState? home;
    internal readonly Dictionary<string, GameState> friendHouses = [];
    /// <summary>Display name of the friend whose house is shown; null at home.</summary>
    public string? VisitingFriend { get; private set; }

    public static readonly string[] StartLibraries =
    [
        "Cats/CatArt", "Kit/KitArt", "Environment/EnvironmentArt", "Stations/StationArt", "Album/AlbumArt",
        "Talk/TalkArt", "PackOpening/PackArt",
    ];
    public static readonly Rgba LoadingCream = new(1f, 0.973f, 0.925f, 1f);
    public const int TestStart = 20261017;
    public const int DemoSeed = 20261004;
    public const float AutosaveSeconds = 30f;
    /// <summary>Quality levels, lowest first.</summary>
    public static readonly string[] QualityLevels = ["Low", "Medium", "High"];

    // Engine wiring: set by whoever creates the component (Program, tests).
    /// <summary>The engine around the scene; null only in bare scene tests.</summary>
    public EngineApp? App { get; init; }
    /// <summary>The command line.</summary>
    public string[] Args { get; init; } = [];
    /// <summary>The stored settings; made in the data folder at start-up when not given.</summary>
    public SettingsStore? Store { get; set; }
    /// <summary>The quality level chosen at start.</summary>
    public int Quality { get; private set; }
    /// <summary>Why the boot stopped (shown on the loading screen); null while it goes well.</summary>
    public string? BootError { get; private set; }
    /// <summary>True once the boot has finished and the house runs.</summary>
    public bool Ready => ready;
    public float LoadProgress => loadProgress;
    /// <summary>The process exit code asked for (a demo run that failed sets it).</summary>
    public int ExitCode { get; set; }
    private IHost? host;
    private bool wasMinimized;
    private GuiStyle? labelStyle;
    private string? bootHeading;

    private static bool Mobile => OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();

    /// <summary>The argument after a switch, or null when the switch is missing or last.</summary>
    public static string? SwitchValue(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    public static bool HasSwitch(string[] args, string name) => Array.IndexOf(args, name) >= 0;

    /// <summary>The quality level to start with: the one "-demoQuality" names, on mobile "Mobile", else the highest.</summary>
    public static int StartQuality(string[] args)
    {
        if (SwitchValue(args, "-demoQuality") is { } name)
        {
            for (int i = 0; i < QualityLevels.Length; i++)
                if (string.Equals(QualityLevels[i], name, StringComparison.OrdinalIgnoreCase)) return i;
            EngineLog.Warn("[TobriscaDemo] unknown quality " + name);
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
        host = App?.Host;
        if (host != null)
        {
            host.TargetFrameRate = Mobile ? 60 : 120;
            host.FocusChanged += OnFocusChanged;
            host.Quitting += OnQuit;
        }
        var args = Args;
        Quality = StartQuality(args);
        demo = HasSwitch(args, "-tobriscaDemo");
        Store ??= new SettingsStore(DataFolder.Path);
        TouchInput.Input = App?.Input;
        TouchInput.Time = Scene.Time;
        TouchInput.SimulateTouch();
        EnsureCamera().ClearColor = new ColorF(LoadingCream.R, LoadingCream.G, LoadingCream.B);
        loadingLogo = Assets.LoadTexture("HUD/logo");
        StartRoutine(Boot(args));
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

    private IEnumerator Boot(string[] args)
    {
        yield return null;
        if (SwitchValue(args, "-captureLoading") is { } shot) host?.CaptureScreen(shot);
        PlaceholderArt.Register();
        var loads = StartLibraries.Select(n => Assets.LoadAsync<object>(n)).ToArray();
        while (loads.Any(l => !l.IsDone))
        {
            loadProgress = 0.9f * loads.Average(l => l.IsDone ? 1f : l.Progress);
            yield return null;
        }
        startArt = loads.Select(l => l.Asset).ToArray();
        loadProgress = 0.95f;
        yield return null;
        if (Init(args)) ready = true;
        else if (demo)
        {
            // a demo run must end by itself, not wait on the loading screen
            ExitCode = 1;
            host?.Quit();
        }
    }

    /// <summary>Builds the game; false (with <see cref="BootError"/> set) when the rules cannot be loaded.</summary>
    private bool Init(string[] args)
    {
        try
        {
            var main = Assets.LoadText("Rules/rules") ?? throw new RulesLoadException("falta el archivo de reglas Rules/rules");
            var cats = Assets.LoadText("Rules/cats") ?? throw new RulesLoadException("falta el archivo de gatos Rules/cats");
            rules = RulesLoader.Parse(main, cats);
        }
        catch (RulesLoadException e)
        {
            BootError = e.Message;
            bootHeading = "No se pudieron cargar las reglas del juego.";
            EngineLog.Warn("Tobrisca: the rules could not be loaded. " + e.Message);
            return false;
        }
        rng = demo ? new SystemRandom(DemoSeed) : new SystemRandom();

        try { Build(args); }
        catch (Exception e)
        {
            // anything else that breaks the start is shown on the loading screen, not left as a frozen bar
            BootError = e.Message;
            bootHeading = "No se pudo iniciar el juego.";
            EngineLog.Warn("Tobrisca: the game could not start. " + e);
            return false;
        }
        return true;
    }

    private void Build(string[] args)
    {
        var rules = this.rules!;
        if (!demo) StartOfTheTest();
        bool loaded = !demo && !HasSwitch(args, "-freshStart") && LoadSavedHouse();
        if (!loaded)
        {
            HouseLoaded = false;
            Backend = new LocalBackend(rules, LocalBackend.NewGame(rules, rng), rng);
        }

        var cam = EnsureCamera();
        cam.ClearColor = Palette.Sky;
        cam.FieldOfView = 40;
        cam.Near = 0.3f;
        cam.Far = 600;
        Rig = cam.Node.GetComponent<CameraRig>() ?? cam.Node.AddComponent<CameraRig>();
        Rig.Camera ??= cam;

        View = Scene.Create("House").AddComponent<HouseView>();
        View.Init(this);
        Crowd = Scene.Create("Cats").AddComponent<CatCrowd>();
        Hud = Node.AddComponent<Hud>();
        Hud.Init(this);
        ShowBootNotices();
        Interaction = Node.AddComponent<Interaction>();
        Interaction.Init(this);
        Crowd.Init(this);
        // The start scene's sun: the look and the day cycle turn it, they never create it.
        if (!Scene.All<DirectionalLight>().Any()) Scene.Create("Sol").AddComponent<DirectionalLight>();
        SceneLook.Choose(args);
        SceneLook.Apply(cam);
        if (!SceneLook.Classic)
        {
            Cycle = Node.AddComponent<DayCycle>();
            Cycle.Init(this, args);
        }
        GameSettings.Store = Store;
        GameSettings.Audio = App?.Audio;
        GameSettings.Host = host;
        GameSettings.Persist = !demo;
        GameSettings.Load();
        Bubbles = Node.AddComponent<Bubbles>();
        Bubbles.Init(this);
        Audio = Node.AddComponent<CatAudio>();
        Audio.Init(this);
        Music = Node.AddComponent<MusicPlayer>();
        Music.Init(demo);
        Packs = Node.AddComponent<PackOpening>();
        Packs.Init(this);
        Tutorial = Node.AddComponent<Tutorial>();
        Tutorial.game = this;
        if (Backend is LocalBackend lb)
        {
            lb.Bred += r => BreedingScene.Play(this, r);
            lb.KittenBorn += k => KittenBirth.Play(this, k);
        }
        Scene.Create("Mafia").AddComponent<MafiaView>().game = this;
        Street = Scene.Create("Street").AddComponent<StreetView>();
        Street.game = this;
        Online = Node.AddComponent<OnlineAccount>();
        Online.Init(this, args);
        Interaction.FocusHouse();
        Rig.SnapNow();
        if (!demo) Hud.StartIntro(MenuScreen.None);
        else Node.AddComponent<DemoDirector>().Init(this, args);
        // The GUI pass runs in creation order, so the last object's overlay lands above the interface.
        Scene.Create("Touch overlay").AddComponent<TouchOverlay>();
    }

    /// <summary>The touch debug overlay: where the finger is, where the GUI saw it, and the screen.</summary>
    private sealed class TouchOverlay : Component
    {
        private GuiStyle? style;

        protected override void OnGui()
        {
            if (!TouchInput.ShowTouches || GuiSystem.Current is not { IsRepaint: true } gui) return;
            float sw = gui.ScreenWidth, sh = gui.ScreenHeight, a = sh / 30f;
            var raw = TouchInput.RawGui;
            var p = TouchInput.Position;
            float guiY = sh - p.Y;
            float red = 1.2f * a, green = 0.7f * a;
            gui.DrawRect(new GuiRect(raw.X - red / 2, raw.Y - red / 2, red, red), new Rgba(1f, 0.2f, 0.2f, 0.8f));
            gui.DrawRect(new GuiRect(p.X - green / 2, guiY - green / 2, green, green), new Rgba(0.1f, 0.8f, 0.3f, 0.9f));
            style ??= new GuiStyle { Font = Fonts.Default, Alignment = TextAnchor.MiddleLeft };
            string line = string.Format(System.Globalization.CultureInfo.CurrentCulture,
                "dedo {0:0},{1:0} · IMGUI {2:0},{3:0} · pantalla {4}×{5} · zona segura {6}",
                p.X, guiY, raw.X, raw.Y, (int)sw, (int)sh, new GuiRect(0, 0, sw, sh));
            gui.DrawText(new GuiRect(10, sh - 40, sw, 30), line, style, new Rgba(0f, 0f, 0f, 1f));
            gui.Color = Rgba.White;
        }
    }

    protected override void OnGui()
    {
        if (ready || GuiSystem.Current is not { } gui) return;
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
        labelStyle ??= new GuiStyle { Font = Fonts.Default, Alignment = TextAnchor.MiddleCenter, WordWrap = true };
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
        }
        gui.Color = Rgba.White;
    }
}
