using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>A crowd with agents the test makes: stand-in cat nodes with a collider and a cat tag, and a log of the hand's calls.</summary>
internal sealed class FakeCrowd : ICatCrowd
{
    public readonly Dictionary<string, (Node obj, Node model)> agents = [];
    public readonly HashSet<string> busyBeds = [];
    public readonly List<string> calls = [];
    /// <summary>The velocity of the last release.</summary>
    public Vector3 released;

    public object? Get(string catId) => agents.TryGetValue(catId, out var a) ? a : null;
    public Node? CatObject(string catId) => agents.TryGetValue(catId, out var a) ? a.obj : null;
    public Node? CatModel(string? catId) => catId is not null && agents.TryGetValue(catId, out var a) ? a.model : null;
    public bool BedBusy(string bedId, string? leaveOut) => busyBeds.Contains(bedId);
    public bool AnyCatNear(Vector3 point, float rx, float ry, float rz) => false;
    public bool ComingToBreak(string catId, string kind) => false;
    public void BeginHold(string catId) => calls.Add("hold " + catId);
    /// <summary>Off, the hand's moves are not logged (so that a steady frame of holding makes no log text).</summary>
    public bool logHolds = true;
    public void HoldAt(string catId, Vector3 point)
    {
        if (logHolds) calls.Add("at " + catId);
    }
    public void Release(string catId, Vector3 velocity, string? roomId)
    {
        released = velocity;
        calls.Add("release " + catId + " " + roomId);
    }
    public void SendTo(string catId, string itemId) => calls.Add("send " + catId + " " + itemId);
}

/// <summary>
/// The house interaction on a headless scene of its own: a backend over the given state, the house view, the
/// camera rig aimed at a point, a HUD, a fake crowd and a scripted mouse or touchscreen. Clicks are aimed at
/// world points through the camera, as a player aims at what they see.
/// </summary>
internal sealed class InteractionRig : IFrameHooks, IDisposable
{
    public const int Width = 1280, Height = 720;
    /// <summary>A frame's seconds, a power of two so that sums of frame times are exact.</summary>
    public const double Dt = 1.0 / 64.0;

    public HostBase Host { get; }
    /// <summary>The host when it is headless (frame times can be scripted); null in a window.</summary>
    public HeadlessHost? Headless => Host as HeadlessHost;
    public InputSystem Input { get; } = new();
    public ScriptedInput Script { get; } = new() { ScreenWidth = Width, ScreenHeight = Height };
    public GameContext Game { get; }
    public LocalBackend Backend { get; }
    public HouseView View { get; }
    public Interaction Ix { get; }
    public Hud Hud { get; }
    public CameraRig Rig { get; }
    public Camera Cam { get; }
    public FakeCrowd Crowd { get; } = new();
    public Scene Scene => Host.Scene;
    public GameState State => Backend.State;
    public RulesData Rules => Backend.Rules;

    /// <param name="host">A window to draw in; a headless host of its own when not given.</param>
    /// <param name="rules">Rules of the test's own (a fresh copy it may change); the shipped ones when not given.</param>
    public InteractionRig(GameState state, bool touch = false, bool demo = false, HostBase? host = null, RulesData? rules = null)
    {
        Host = host ?? new HeadlessHost(Width, Height) { DefaultFrameSeconds = Dt };
        Game = new GameContext(Host.Scene, demo ? ["-tobriscaDemo"] : null, input: Input);
        Game.Settings.MobilePlatform = false;
        Game.Pointer.MobilePlatform = false;
        Game.Pointer.ForceTouch = touch;
        Backend = new LocalBackend(rules ?? HouseRig.Rules, state, new SystemRandom(7));
        Game.UseBackend(Backend);
        var camNode = Scene.Create("Main Camera");
        Cam = camNode.AddComponent<Camera>();
        Cam.FieldOfView = 40; Cam.Near = 0.3f; Cam.Far = 600;
        Cam.ViewportSize = new Vector2(Width, Height);
        Scene.MainCamera = Cam;
        Rig = Game.Rig = Game.Attach<CameraRig>(camNode);
        Rig.Camera = Cam;
        View = Game.House = Game.Attach<HouseView>(Scene.Create("House"));
        Game.Crowd = Crowd;
        var ui = Scene.Create("Interface");
        PaperLook.Keep(Game.Assets);
        Hud = Game.UseHud(Game.Attach<Hud>(ui));
        Game.Packs = Game.Attach<PackOpening>(ui);
        Game.Visits = new Visits(Game, Backend, new SystemRandom(3));
        Ix = Game.Interaction = Game.Attach<Interaction>(ui);
        Host.AddHooks(this);
        Host.RunFrame();
    }

    public void BeforeFrame(Frame frame) => Input.Update(Script);

    /// <summary>Puts the camera straight in front of the point at that distance, at once.</summary>
    public void Aim(Vector3 target, float distance = 14, float pitch = 10)
    {
        Rig.target = target;
        Rig.distance = distance;
        Rig.yaw = 0;
        Rig.pitch = pitch;
        Rig.follow = null;
        Rig.SnapNow();
    }

    /// <summary>The screen pixel (origin top left) a world point is seen at.</summary>
    public Vector2 Screen(Vector3 world)
    {
        var p = Cam.WorldToScreen(world);
        return new Vector2(p.X, p.Y);
    }

    public void Step(Action<ScriptedInput.ScriptedFrame> edit, double seconds = Dt)
    {
        Script.Then(edit);
        Headless?.ScriptFrameTimes(seconds);
        Host.RunFrame();
    }

    public void Idle(int frames = 1, double seconds = Dt)
    {
        for (int i = 0; i < frames; i++) Step(_ => { }, seconds);
    }

    /// <summary>Moves the mouse over the world point for a frame.</summary>
    public void Hover(Vector3 world)
    {
        var s = Screen(world);
        Step(f => f.MoveMouse(s.X, s.Y));
    }

    /// <summary>A left click on the world point: press in one frame, release in the next.</summary>
    public void Click(Vector3 world, double seconds = Dt)
    {
        var s = Screen(world);
        Step(f => f.MoveMouse(s.X, s.Y).Press(), seconds);
        Step(f => f.Release(), Dt);
    }

    public void Key(Key k) => Step(f => f.Tap(k));

    /// <summary>A stand-in cat: a tagged box the crowd knows as the cat's agent, with a model child to outline.</summary>
    public Node StandInCat(string catId, Vector3 at, Vector3? size = null)
    {
        var n = Scene.Create("Cat " + catId);
        n.Position = at;
        var col = n.AddComponent<BoxCollider>();
        col.Size = size ?? new Vector3(0.6f, 0.5f, 0.6f);
        n.AddComponent<CatTag>().catId = catId;
        var model = Game.Palette.Box("Model", n, Vector3.Zero, col.Size, Palette.Hex("#f0a860"));
        Crowd.agents[catId] = (n, model);
        return n;
    }

    /// <summary>The ray from the camera through a world point, as the pointer over it casts.</summary>
    public Ray RayTo(Vector3 world)
    {
        var from = Cam.Node.Position;
        return new Ray(from, Vector3.Normalize(world - from));
    }

    public string? LastToast => Hud.ShownToasts.Count > 0 ? Hud.ShownToasts[^1].Text : null;

    public void Dispose() => Host.Dispose();

    // ---------------------------------------------------------------- small houses

    /// <summary>The lobby at column 0 and a small room at column 1, both on the ground, with a door between them.</summary>
    public static GameState TwoRooms(out ModuleInstance lobby, out ModuleInstance room)
    {
        var s = new GameState { cookies = 5000 };
        lobby = HouseRig.Add(s, "lobby", 0, 0);
        room = HouseRig.Add(s, "small", 1, 0);
        return s;
    }

    public static CatInstance AddCat(GameState s, ModuleInstance room, string? station = null)
    {
        var c = new CatInstance { id = s.NewId("c"), def = HouseRig.Rules.cats[0].id, moduleId = room.id, stationId = station };
        s.cats.Add(c);
        return c;
    }

    /// <summary>The centre of the item's built object, where a player clicks it.</summary>
    public Vector3 ItemAt(ItemInstance it) => View.ItemTransform(it.id)!.Position;
}
