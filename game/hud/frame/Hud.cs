using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The menu screens; stored as numbers, so the order is kept.</summary>
public enum MenuScreen { None = 0, AgeGate = 1, Options = 2, Credits = 3, Pause = 4, Intro = 5, Account = 6 }

/// <summary>
/// The interface: the one facade every part of the game calls (<c>Hud.Toast</c>, <c>Hud.Open</c>, ...), drawn in
/// immediate mode on a canvas 1080 units high (divided by the player's interface size). As the host it owns the
/// canvas and its layers, the open window and menu screen, the armed hot-bar key, the tooltip, the rects that keep
/// the pointer off the world and the anchors the guide and the demo runner point at, and it lends the widget kit
/// (Hud.Widgets, Hud.Styles, Hud.Paper, Hud.Kit, Hud.Tables) to the pieces it draws. Each piece keeps its own state
/// in an object: the feature windows in <see cref="Windows"/>, the frame's pieces (toasts, dock and hot bar, top
/// bar, banner, alerts, tracker, labels over the house, needs bubble, flying coins, key drag, touch scrolling,
/// placement hint) and the panels in <see cref="Panels"/>. This file holds the facade's calls; Hud.Frame the
/// canvas, the per-frame step and the GUI pass in its layers.
/// </summary>
public sealed partial class Hud : GameView, IToasts, IWindowOpener
{
    /// <summary>The interface is laid out on a canvas this many units high (at interface size 1).</summary>
    public const float CanvasHeight = 1080f;

    /// <summary>Stirring turns of the hand cooking.</summary>
    public const int CookTurnsNeeded = 3;
    public const float GuideLettersPerSecond = 45;
    // the ear panel of the cat panel
    public const float PanelCorner = 74, PanelBottom = 104, PanelTail = 37, TailHalf = 40, PanelScale = 0.4f;

    /// <summary>A topic of the guide cats: pages of (icon, text), each pointing at an anchor.</summary>
    public sealed class GuideTopic
    {
        public string id = "";
        public string icon = "";
        public string tip = "";
        /// <summary>The digit naming the guide's face.</summary>
        public string mood = "1";
        public string who = "miga";
        public (string icon, string text)[] pages = [];
        public string?[] anchors = [];
    }

    // ---------------------------------------------------------------- state the rest of the game reads and writes

    /// <summary>The touch pointer lies on an interface rect (of the last frame drawn); set by the per-frame step.</summary>
    public bool PointerOverUI { get; private set; }
    /// <summary>A text field has keyboard focus; the interaction skips its keys meanwhile.</summary>
    public bool Typing { get; private set; }
    /// <summary>Bag key armed from the hot bar: the next click on a cat uses it (<see cref="Arm"/>, <see cref="Disarm"/>).</summary>
    public string? ArmedConsumable { get; private set; }
    /// <summary>The open window (<see cref="Open"/>, <see cref="Close"/>, <see cref="Toggle"/>).</summary>
    public HudWindow Window { get; private set; } = HudWindow.None;
    /// <summary>Screen position (pixels, y up) of the dock's album button; the pack opening flies cards there.</summary>
    public Vector2 AlbumButtonScreen => dock.AlbumButtonScreen;
    public MenuScreen Menu { get; private set; } = MenuScreen.None;
    /// <summary>Frame of the last menu change (and of a few intro and key-capture steps): key handlers ignore keys on it.</summary>
    public int MenuChangedFrame { get; set; } = -1;

    // the frame's own pieces, made with the interface so they answer before it starts
    private readonly ToastStack toasts = new();
    private readonly FlyingCoins coins = new();
    private readonly NeedsBubble needs = new();
    private readonly HouseFacts facts = new();
    private readonly Banner banner = new();
    private readonly AlertColumn alerts = new();
    private readonly ExplorerTracker tracker = new();
    private readonly KeyDrag drag = new();
    private readonly Dock dock = new();
    private readonly TopBar topBar = new();
    private readonly TouchScroller touchScroll = new();
    private readonly PlacementHint placementHint = new();
    private readonly WorldLabels worldLabels = new();

    public Hud()
    {
        Windows = new HudWindows(this);
        Panels = new HudPanels(this);
        Panels.Register(toasts);
        Panels.Register(coins);
        Panels.Register(needs);
        Panels.Register(facts);
        Panels.Register(banner);
        Panels.Register(alerts);
        Panels.Register(tracker);
        Panels.Register(drag);
        Panels.Register(dock);
        Panels.Register(topBar);
        Panels.Register(touchScroll);
        Panels.Register(placementHint);
        Panels.Register(worldLabels);
    }

    /// <summary>Shows a short message to the player (see <see cref="ToastStack.Add"/>).</summary>
    public void Toast(string? text, string? icon = null) => toasts.Add(text, icon);

    /// <summary>Marks a canvas point the coins of the next hand-made gain fly from (see <see cref="FlyingCoins"/>).</summary>
    public void CoinsFromGui(Vector2 canvas) => coins.MarkFrom(canvas);

    /// <summary>
    /// Marks a world point as the coins' source and pops four coins out of the house there; nothing without the
    /// camera rig's camera or for a point behind it.
    /// </summary>
    public void CoinsFrom(Vector3 world)
    {
        if (Game.Rig?.Camera is not { } cam || !WorldToCanvas(cam, world, out var at)) return;
        coins.MarkFrom(at);
        Game.House?.CoinPop(world, 4);
    }

    /// <summary>A world point on the canvas through a camera; false behind it (depth 0 or less).</summary>
    public bool WorldToCanvas(Camera cam, Vector3 world, out Vector2 canvas)
    {
        var p = cam.WorldToScreen(world);
        var view = cam.ViewportSize;
        if (!(p.Z > 0) || !(view.X > 0) || !(view.Y > 0) || !float.IsFinite(p.X) || !float.IsFinite(p.Y))
        {
            canvas = default;
            return false;
        }
        canvas = new Vector2(p.X / view.X * vw, p.Y / view.Y * vh);
        return true;
    }

    /// <summary>The toasts standing, oldest first.</summary>
    public IReadOnlyList<ToastLine> ShownToasts => toasts.Shown;

    /// <summary>The feature windows by id.</summary>
    public HudWindows Windows { get; }

    /// <summary>The panels, trays, menu screens and guides by type.</summary>
    public HudPanels Panels { get; }

    internal GameContext Context => Game;

    /// <summary>The running game's rules and state.</summary>
    public RulesData R => Game.Rules;
    public GameState S => Game.State;

    public bool MenuOpen => Menu != MenuScreen.None;
    public bool MenuCanGoBack => Menu is MenuScreen.Options or MenuScreen.Credits or MenuScreen.Pause or MenuScreen.Account;

    /// <summary>
    /// Binds the interface: the painted art, every feature window, the pointer test for the pointer layer, and
    /// whether the hot bar starts open (always in demo mode, else as the player left it).
    /// </summary>
    protected override void OnInit()
    {
        HudArt.Register(Game.Assets, Game.Fonts);
        TrayArt.Register(Game.Assets);
        GuideFaces.Register(Game.Assets);
        Windows.RegisterAllOfTheGame();
        Panels.RegisterAllOfTheGame();
        Game.Pointer.OverUI = PointerAt;
        dock.Begin();
    }

    internal double Now => Node is null ? 0 : Time.UnscaledTime;

    /// <summary>Shows a window in place of the open one (None closes it).</summary>
    public void Open(HudWindow w) => Window = w;

    /// <summary>Closes the open window.</summary>
    public void Close() => Window = HudWindow.None;

    /// <summary>Arms a bag key from the hot bar for the next click on a cat.</summary>
    public void Arm(string key) => ArmedConsumable = key;

    /// <summary>Drops the armed bag key.</summary>
    public void Disarm() => ArmedConsumable = null;

    /// <summary>
    /// The armed key given to a clicked cat (a tool equipped, anything else used), the answer toasted; the last
    /// unit disarms it. False when nothing is armed: the interaction then selects the cat.
    /// </summary>
    public bool UseArmedOn(string catId)
    {
        if (ArmedConsumable is not { Length: > 0 } key) return false;
        Toast(drag.GiveTo(catId, key).message);
        if (Bag.Count(S, key) <= 0) ArmedConsumable = null;
        return true;
    }

    /// <summary>A press on a bag key may carry it (from a hot-bar slot, or −1 from elsewhere; see <see cref="KeyDrag"/>).</summary>
    public void StartDrag(string? key, int fromSlot) => drag.Start(key, fromSlot);

    /// <summary>A press on a key moved far enough to carry it.</summary>
    public bool Dragging => drag.Dragging;

    /// <summary>Opens a window, or closes it when it is the open one; the keyboard focus is cleared either way.</summary>
    public void Toggle(HudWindow w)
    {
        Window = Window == w ? HudWindow.None : w;
        (GuiSystem.Current ?? Game.App?.Gui)?.ClearFocus();
    }
}
