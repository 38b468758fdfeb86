using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The services of one run, handed to every view when it starts (<see cref="GameView.Init"/>). The bootstrap
/// makes it at start-up from the app and the command line, adds the backend and the house services once the
/// house is loaded, and sets the views in the boot order as it wires them; after that nothing here is replaced.
/// A view takes what it needs from here and keeps no other way into the game. Views that need another view
/// find it here as a typed member; the cat crowd is seen through <see cref="ICatCrowd"/>.
/// </summary>
public sealed class GameContext
{
    /// <summary>Seed of the views' random source in demo mode, so captured runs look the same every time.</summary>
    public const int ViewSeed = 20261005;

    private LocalBackend? backend;

    /// <param name="scene">The scene the views live in.</param>
    /// <param name="args">The arguments the game was started with.</param>
    /// <param name="app">The engine around the scene: its input, audio, log, assets, fonts and data folder.</param>
    /// <param name="input">The input layer when there is no app (a view on a bare scene); the app's otherwise.</param>
    /// <param name="services">Engine services when there is no app; made afresh when not given either.</param>
    public GameContext(Scene scene, string[]? args = null, EngineApp? app = null, InputSystem? input = null, EngineServices? services = null)
    {
        input ??= app?.Input;
        Scene = scene;
        App = app;
        Log = app?.Log ?? services?.Log ?? new EngineLog();
        Assets = app?.Assets ?? services?.Assets ?? new Assets(log: Log);
        Fonts = app?.Fonts ?? new Fonts(Assets);
        Data = app?.Data ?? services?.Data ?? new DataFolder();
        Args = args ?? [];
        Demo = CommandLine.Has(Args, "-tobriscaDemo");
        DebugSwitch = CommandLine.Has(Args, "-tobriscaDebug");
        Quality = GameBootstrap.StartQuality(Args, Log);
        Random = Demo ? new Random(ViewSeed) : new Random();
        Look = new SceneLook(CommandLine.Has(Args, "-lookClassic"), Assets) { Quality = Quality };
        Palette = new Palette(Look, Assets);
        Pointer = new TouchInput(input, scene.Time, CommandLine.Has(Args, "-touch"));
        Settings = new GameSettings { Persist = !Demo, Audio = app?.Audio, Host = app?.Host, Input = input, Log = Log };
        Settings.RefreshLook = () => Look.Refresh(Settings);
    }

    // ---------------------------------------------------------------- the engine and the run

    /// <summary>The scene the game lives in.</summary>
    public Scene Scene { get; }
    /// <summary>The engine around the scene; null when a view runs on a bare scene (tests).</summary>
    public EngineApp? App { get; }
    public IHost? Host => App?.Host;
    /// <summary>The run's log (developer lines).</summary>
    public EngineLog Log { get; }
    /// <summary>Text assets, textures and the code-built art tables, by resource name.</summary>
    public Assets Assets { get; }
    public Fonts Fonts { get; }
    /// <summary>The per-user data folder: the save, its backups, the settings and the demo's default captures.</summary>
    public DataFolder Data { get; }
    /// <summary>The arguments the game was started with.</summary>
    public string[] Args { get; }
    /// <summary>Demo mode ("-tobriscaDemo"): seeded, nothing saved, the demo runner in place of the intro.</summary>
    public bool Demo { get; }
    /// <summary>Started with "-tobriscaDebug": the Debug key opens the test panel.</summary>
    public bool DebugSwitch { get; }
    /// <summary>The quality level chosen at start (an index into <see cref="GameBootstrap.QualityLevels"/>).</summary>
    public int Quality { get; }
    /// <summary>True once the boot has built everything and the house runs.</summary>
    public bool Ready { get; internal set; }
    /// <summary>The process exit code asked for (a failed demo run or boot sets it).</summary>
    public int ExitCode { get; set; }
    /// <summary>The views' and effects' own random source; the rules draw only from the backend's.</summary>
    public Random Random { get; }

    // ---------------------------------------------------------------- the rules layer

    /// <summary>The game backend: views read the state through it and change it only through its operations.</summary>
    public IGameBackend Backend => backend ?? throw new InvalidOperationException("Tobrisca: the game has no backend yet.");
    public RulesData Rules => Backend.Rules;
    /// <summary>The live state; the object changes whenever the house is replaced (load, visit, return, new game).</summary>
    public GameState State => Backend.State;
    public bool HasBackend => backend is not null;

    /// <summary>Sets the backend once (the bootstrap; a test or benchmark that runs a view alone).</summary>
    internal void UseBackend(LocalBackend b)
    {
        if (backend is not null) throw new InvalidOperationException("Tobrisca: the backend is set once.");
        backend = b;
    }

    internal LocalBackend Local => backend ?? throw new InvalidOperationException("Tobrisca: the game has no backend yet.");

    // ---------------------------------------------------------------- game services

    /// <summary>The stored settings.</summary>
    public SettingsStore Store { get; internal set; } = null!;
    /// <summary>The player's preferences and key bindings (read from the store by the boot).</summary>
    public GameSettings Settings { get; }
    /// <summary>The pointer layer: one pointer from mouse or touch, pinch, pan and twist.</summary>
    public TouchInput Pointer { get; }
    /// <summary>Holds the pointer and keys off the house while something plays over it.</summary>
    public WorldInputGate WorldInput { get; } = new();
    /// <summary>The cats the run's set pieces have taken off the crowd for a while.</summary>
    public StagedCats Staged { get; } = new();
    /// <summary>The scene look (classic or new), its lights and grading.</summary>
    public SceneLook Look { get; }
    /// <summary>The colours and the cached materials, textures and meshes of the house and what is built on it.</summary>
    public Palette Palette { get; }
    /// <summary>The per-frame tick, the time away and the autosave.</summary>
    public GameClock Clock { get; internal set; } = null!;
    /// <summary>The pause and the speed of the clock, for the views that turn or follow them.</summary>
    public ITimeControl TimeControl => Clock;
    /// <summary>What the start-up tells the player once the house is on screen.</summary>
    public StartupNotices Notices { get; internal set; } = null!;
    /// <summary>True while the save on disk is kept as it was because it could be neither read nor copied.</summary>
    public bool SavingHeld => Saves?.Locked ?? false;
    /// <summary>Tells the player: a toast, held with the start-up's notices while the start-up covers the house.</summary>
    public void Tell(string text, string? icon = null) => Notices.Post(text, icon);
    /// <summary>The save file and its backups.</summary>
    public ISaves Saves => SaveFile;
    /// <summary>The save file itself, for the app's own loading and replacing.</summary>
    internal SaveFile SaveFile { get; set; } = null!;
    /// <summary>Loading a house, a new game and a fresh start.</summary>
    public IHouseLoading Houses { get; internal set; } = null!;
    /// <summary>Friends' and neighbours' houses shown in place of the player's own.</summary>
    public IVisits Visits { get; internal set; } = null!;

    // ---------------------------------------------------------------- views, set in the boot order

    /// <summary>The orbit camera on the main camera.</summary>
    public CameraRig Rig { get; internal set; } = null!;
    /// <summary>The house in 3D, on "House".</summary>
    public HouseView House { get; internal set; } = null!;
    /// <summary>The house as the cats act on it.</summary>
    public IHouseStage HouseStage => House;
    /// <summary>The cats, on "Cats", as the house view and the interaction ask about them.</summary>
    public ICatCrowd Crowd { get; internal set; } = null!;
    /// <summary>The interface facade: toasts, menus, windows and the pointer-over-interface test.</summary>
    public Hud Hud { get; private set; } = null!;
    /// <summary>The player's toasts and flying coins, told by whatever happens below the interface.</summary>
    public IToasts Toasts { get; private set; } = null!;
    /// <summary>Opens and closes the feature windows.</summary>
    public IWindowOpener Windows { get; private set; } = null!;
    /// <summary>The interface as the house input asks about it: menus, guide, typing, pointer, the armed bag key.</summary>
    public IInterfaceMode Interface { get; private set; } = null!;
    /// <summary>The interface's pictures and buttons for the set pieces drawn over it.</summary>
    public ISetPieceKit SetPieceKit { get; private set; } = null!;

    /// <summary>Sets the interface and hands out its ports (the boot; a test that runs the interface alone).</summary>
    internal Hud UseHud(Hud hud)
    {
        Hud = hud;
        Toasts = hud;
        Windows = hud;
        Interface = new HudInterfaceMode(hud);
        SetPieceKit = new HudSetPieceKit(hud);
        return hud;
    }
    /// <summary>Input on the house: selection, building, decorating, focus.</summary>
    public Interaction Interaction { get; internal set; } = null!;
    /// <summary>What the player has picked in the house (the house input owns it).</summary>
    public ISelection Selection => Interaction;
    /// <summary>The house input's mode, the camera's focus and the back step.</summary>
    public IHouseMode HouseMode => Interaction;
    /// <summary>Null with the classic look.</summary>
    public DayCycle? Cycle { get; internal set; }
    public Bubbles Bubbles { get; internal set; } = null!;
    public CatAudio CatAudio { get; internal set; } = null!;
    public MusicPlayer Music { get; internal set; } = null!;
    /// <summary>The pack-opening set piece; it holds <see cref="WorldInput"/> while it runs.</summary>
    public PackOpening Packs { get; internal set; } = null!;
    public Tutorial Tutorial { get; internal set; } = null!;
    /// <summary>The street set piece, on "Street".</summary>
    public StreetView Street { get; internal set; } = null!;
    /// <summary>The optional account on the game's server.</summary>
    public OnlineAccount Online { get; internal set; } = null!;

    // ---------------------------------------------------------------- starting views

    /// <summary>Adds a new view to the node and starts it.</summary>
    public T Attach<T>(Node node) where T : GameView, new() => Attach(node, new T());

    /// <summary>Adds the given view (made with its own settings) to the node and starts it.</summary>
    public T Attach<T>(Node node, T view) where T : GameView
    {
        node.AddComponent(view);
        view.Init(this);
        return view;
    }
}
