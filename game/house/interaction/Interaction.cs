using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>What the pointer does on the house: play (select, use, clean, press cats), build rooms, decorate, move a cat.</summary>
public enum Mode { Play = 0, Build = 1, Decor = 2, MoveCat = 3 }

/// <summary>
/// Input on the 3D house. Every frame it decides whether the pointer belongs to the interface or to the world,
/// blocks or frees the camera, turns the pointer layer's press, release and tap into a click and hands the frame
/// to the handler of the mode (play, build, decor, moving a cat). It owns the selection, the hover hints the
/// interface shows, the placement preview, the keyboard shortcuts and the back action, and after the frame it
/// asks for the outlines of what is selected or targeted. Every change to the house goes through the backend.
/// </summary>
public sealed partial class Interaction : GameView, ISelection, IHouseMode
{
    /// <summary>Seconds a still press on an item takes to open its bubble.</summary>
    public const float LongPress = 0.45f;
    /// <summary>Pixels a pressed cat must be pulled before it is picked up.</summary>
    public const float DragStart = 8f;
    /// <summary>Pixels a long press may drift and still open the bubble.</summary>
    public const float LongPressSlack = 10f;
    /// <summary>Pixels a finger on empty space moves before it pans the camera instead of tapping.</summary>
    public const float PanStart = 12f;
    /// <summary>Seconds within which a second click on the same room frames it.</summary>
    public const float DoubleClick = 0.35f;

    public Mode Mode { get; private set; } = Mode.Play;
    public string? SelectedModuleId { get; private set; }
    /// <summary>Read by the interface and the cat crowd.</summary>
    public string? SelectedCatId { get; private set; }
    public string? SelectedStationId { get; private set; }
    /// <summary>The room definition placed in build mode; written by the build tray.</summary>
    public string? BuildDefId { get; private set; } = "small";
    /// <summary>The item definition placed in decor mode; written by the decor tray, the bag and the move action.</summary>
    public string? DecorDefId { get; private set; }
    /// <summary>Quarter turns of the item to place, 0 to 3.</summary>
    public int DecorRot { get; private set; }
    /// <summary>The hint the interface shows for the current hover: cost and hours, or why it cannot be done.</summary>
    public string? HoverText { get; private set; }
    public bool HoverFailure { get; private set; }
    /// <summary>The hovered placement can be done and paid for (the preview is green).</summary>
    public bool HoverOk { get; private set; }
    public string? HoverCatId { get; private set; }
    /// <summary>The item whose bubble (quick panel) is open.</summary>
    public string? BubbleItemId { get; private set; }
    /// <summary>The item a dragged cat would be dropped on.</summary>
    public string? DragTargetId { get; private set; }
    /// <summary>The item being placed comes from the move action: one placement ends decor mode.</summary>
    public bool MoveOnce { get; private set; }
    /// <summary>In build mode the second cabin of a new lift pair goes up (true) or down.</summary>
    public bool ElevatorUp { get; private set; } = true;
    /// <summary>The scenery a newly placed window gets; written by the decor tray.</summary>
    public string? WindowScenery { get; private set; } = "bg_garden";

    /// <summary>The build tray picks the room to place.</summary>
    public void ChooseRoom(string? defId) => BuildDefId = defId;
    /// <summary>The decor tray, the bag or a driver picks the item to place.</summary>
    public void ChooseItem(string? defId) => DecorDefId = defId;
    /// <summary>The decor tray picks the scenery of the next window.</summary>
    public void ChooseScenery(string? sceneryId) => WindowScenery = sceneryId;
    /// <summary>The demo shows a placement hint without a pointer over the house.</summary>
    internal void ShowHint(string text, bool failure) { HoverText = text; HoverFailure = failure; }
    internal void ClearHint() => HoverText = null;
    // tests stage a turn or a lift direction without the rotate control
    internal void TurnItemTo(int quarterTurns) => DecorRot = quarterTurns;
    internal void PairLiftGoingUp(bool up) => ElevatorUp = up;
    /// <summary>The demo runner aims at <see cref="DemoPoint"/> instead of the real pointer.</summary>
    internal bool DemoPointer { get; set; }
    internal Vector3 DemoPoint { get; set; }

    internal string? pressItem;
    internal float pressItemAt;
    internal Vector2 pressItemPos;
    internal string? pressCat;
    internal Vector2 pressPos;
    internal bool dragging;
    internal Vector3 lastHold, holdVelocity;
    private bool demoGlow;
    private bool touchWorld, touchEmpty, touchPlacement;
    private double lastClickTime;
    private string? lastClickModule;
    private Node ghost = null!, ghostFront = null!;
    private MeshRenderer ghostRenderer = null!;
    // the frame's hits, reused so that a pick made every frame allocates nothing
    private readonly List<RaycastHit> hits = [];

    /// <summary>A cat is held.</summary>
    public bool Dragging => dragging;
    /// <summary>The outlines of the selection and the drop target.</summary>
    public Highlight Highlights { get; } = new();
    /// <summary>The placement preview and its front marker.</summary>
    public Node Ghost => ghost;
    public Node GhostFront => ghostFront;

    private RulesData R => Game.Rules;
    private GameState S => Game.State;
    private PlotRules Plot => R.plot ?? new PlotRules();
    private float Now => (float)Time.UnscaledTime;

    protected override void OnInit()
    {
        ghost = Cube("Placement preview", Game.Palette.Ghost());
        ghostRenderer = ghost.GetComponent<MeshRenderer>()!;
        ghostFront = Cube("Placement preview front", Game.Palette.Solid(Palette.Hex("#fff3c4")));
        houseOf = S;
        Game.Backend.Changed += () =>
        {
            stateVersion++;
            if (!ReferenceEquals(houseOf, S)) ForgetHouse();
        };
    }

    // The house the selection and the other ids below belong to: ids are per house, so another house's "m3" or
    // "c2" must not inherit them when the state is replaced (a visit, a load, a demo's seeded game).
    private GameState? houseOf;

    private void ForgetHouse()
    {
        houseOf = S;
        ClearSelection();
        BubbleItemId = HoverCatId = DragTargetId = MovingItemId = null;
        pressItem = pressCat = lastClickModule = null;
        dragging = demoGlow = MoveOnce = false;
        HoverText = null;
        HoverFailure = HoverOk = false;
    }

    private Node Cube(string name, Material material)
    {
        var n = Scene.Create(name);
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = Game.Palette.Cube;
        r.Material = material;
        n.ActiveSelf = false;
        return n;
    }

    // ---------------------------------------------------------------- modes and selection

    public void SetMode(Mode m)
    {
        if (m != Mode.Decor)
        {
            MoveOnce = false;
            MovingItemId = null;
        }
        Mode = m;
        Game.House.ShowBuildGrid(m == Mode.Build);
        if (m is not (Mode.Build or Mode.Decor)) ghost.ActiveSelf = false;
        if (m != Mode.Decor && decorGrid is not null) decorGrid.ActiveSelf = false;
        HoverText = null;
        HoverFailure = false;
        LastBuildSpot = null;
    }

    /// <summary>Selects a room; the selected cat stays.</summary>
    public void SelectModule(string? id)
    {
        SelectedModuleId = id;
        SelectedStationId = null;
    }

    /// <summary>Selects a station and the room that holds it; the selected cat goes.</summary>
    public void SelectStation(string? itemId)
    {
        SelectedStationId = itemId;
        SelectedModuleId = PlotLogic.FindItemModule(S, itemId, out _)?.id;
        SelectedCatId = null;
    }

    /// <summary>Selects a cat and, when the house has it, its room.</summary>
    public void SelectCat(string? catId)
    {
        SelectedCatId = catId;
        SelectedStationId = null;
        if (Cat(catId) is { } c) SelectedModuleId = c.moduleId;
    }

    public void ClearSelection()
    {
        SelectedModuleId = SelectedCatId = SelectedStationId = null;
    }

    public void FocusHouse()
    {
        // the camera may roam the whole plot, but frames the rooms built on it and a cell either side (where the
        // next room goes), not a small house on a wide empty plot
        var plot = Game.House.HouseBounds();
        Game.Rig.KeepWithin(plot.Center, plot.Size * 0.5f);
        var b = Game.House.BuiltBounds() is { } built
            ? new Box3(Vector3.Max(plot.Min, built.Min - new Vector3(Plot.cellWidth, 0, 0)), Vector3.Min(plot.Max, built.Max + new Vector3(Plot.cellWidth, 0, 0)))
            : plot;
        Game.Rig.FocusHouse(b.Center, b.Size * 0.5f);
    }

    public void FocusRoom()
    {
        if (PlotLogic.Module(S, SelectedModuleId) is not { } m) return;
        Game.Rig.FocusRoom(Game.House.RoomCenter(m), Plot.cellWidth * m.width);
    }

    public void FocusCat()
    {
        if (SelectedCatId is not null && Game.Crowd?.CatObject(SelectedCatId) is { } cat) Game.Rig.FocusCat(cat);
    }

    public void StartMoveCat()
    {
        if (SelectedCatId is not null) SetMode(Mode.MoveCat);
    }

    /// <summary>The rotate buttons: in build mode the lift pair's direction, otherwise the item's quarter turn.</summary>
    public void Rotate()
    {
        if (Mode == Mode.Build) ElevatorUp = !ElevatorUp;
        else DecorRot = (DecorRot + 1) % 4;
    }

    public void CloseItemBubble() => BubbleItemId = null;

    /// <summary>Demo runner: opens an item's bubble.</summary>
    internal void DemoBubble(string? itemId) => BubbleItemId = itemId;

    /// <summary>Demo runner: makes an item glow as a drop target (none stops it).</summary>
    internal void DemoGlow(string? itemId)
    {
        DragTargetId = itemId;
        demoGlow = itemId is not null;
    }

    private CatInstance? Cat(string? id)
    {
        if (id is null) return null;
        foreach (var c in S.cats)
            if (string.Equals(c.id, id, StringComparison.Ordinal)) return c;
        return null;
    }

    // ---------------------------------------------------------------- back

    private int Frame => (int)Time.FrameCount;
    private bool Visiting => Game.Visits is { VisitingFriend: not null };

    /// <summary>Whether the back action would do something other than open the pause menu.</summary>
    public bool CanGoBack
    {
        get
        {
            var ui = Game.Interface;
            if (Visiting || ui.MenuCanGoBack) return true;
            if (ui.MenuOpen) return false;
            return ui.GuideShown || Game.Windows.Window != HudWindow.None || ui.ArmedConsumable is not null || Mode != Mode.Play
                || SelectedCatId is not null || SelectedStationId is not null || SelectedModuleId is not null;
        }
    }

    /// <summary>Escape, the platform back key and the interface's back button: undoes the innermost thing open.</summary>
    public void Back()
    {
        var ui = Game.Interface;
        if (Visiting) { Game.Visits.ReturnHome(); return; }
        if (ui.MenuChangedFrame == Frame) return;
        if (ui.MenuOpen) { ui.BackMenu(); return; }
        // the guide's cloud sits over everything else and its close button says Esc
        if (ui.GuideShown) { ui.GuideDone(); return; }
        if (ui.CloseMarketPurchase()) return;
        if (Game.Windows.Window != HudWindow.None) { Game.Windows.Close(); return; }
        if (ui.ArmedConsumable is not null) { ui.Disarm(); return; }
        if (Mode != Mode.Play) { SetMode(Mode.Play); return; }
        if (SelectedCatId is null && SelectedStationId is null && SelectedModuleId is null) ui.OpenPauseMenu();
        else ClearSelection();
    }

    /// <summary>Escape went down with a keyboard; without one, in touch mode, the platform's back key (which arrives as Escape).</summary>
    public bool BackPressed(InputSystem? keys)
    {
        if (keys is not null) return keys.GetKeyDown(Key.Escape);
        var p = Game.Pointer;
        return p.Active && p.Input is { } input && input.GetKeyDown(Key.Escape);
    }

    // ---------------------------------------------------------------- the frame

    protected override void OnFrame()
    {
        if (Started) Route();
    }

    private void Route()
    {
        var pl = Game.Pointer;
        var ui = Game.Interface;
        var rig = Game.Rig;
        bool demo = Game.Demo;
        InputSystem? keys = pl.Input is { } input && !pl.MobilePlatform ? input : null;
        var p = pl.Present ? pl.Pointer : null;

        if (demo)
        {
            rig.HoldInput(true, true);
            if (!DemoPointer) p = null;
            keys = null;
        }
        if (Visiting)
        {
            rig.HoldInput(ui.PointerOverUI, ui.Typing);
            if (!demo && BackPressed(keys)) Back();
            return;
        }
        if (ui.MenuOpen || Game.WorldInput.Blocked)
        {
            rig.HoldInput(true, true);
            return;
        }
        if (keys is not null && !ui.Typing) Hotkeys(keys);
        // during a drag the back key drops the cat (in the drag itself), never clears the selection under it
        if (!demo && keys is null && pl.Active && !dragging && BackPressed(null)) Back();

        bool touch = pl.Active;
        bool book = Game.Windows.Window == HudWindow.Book;
        bool over = (touch ? p is not null && ui.PointerAt(p.Position) : ui.PointerOverUI) || Game.WorldInput.Blocked || book;
        bool blocked = over && !DemoPointer && !dragging;
        rig.HoldInput(blocked || dragging || demo, ui.Typing || demo || book);
        rig.TakeScroll(false);

        if (Mode == Mode.Decor && DecorDefId is not null && !blocked && p is not null)
        {
            if (MathF.Abs(p.Scroll) > 0.01f) DecorRot = p.Scroll > 0 ? (DecorRot + 3) % 4 : (DecorRot + 1) % 4;
            rig.TakeScroll(true);
        }

        if (!MakeRay(p, out var ray))
        {
            // no pointer (a lifted finger, a mouse outside the window): nothing to preview under
            ghost.ActiveSelf = false;
            return;
        }

        bool click = p is not null && p.Down && !blocked && !DemoPointer;
        bool rightClick = p is not null && p.RightUp && !blocked && !DemoPointer;

        if (touch && !DemoPointer && p is not null)
            click = ClassifyTouch(pl, p, ray, blocked);

        if (Mode == Mode.Play && p is not null && !DemoPointer) ItemBubble(ray, p, blocked);
        else BubbleItemId = null;

        HoverCatId = null;
        if (Mode == Mode.Play && !blocked && !DemoPointer)
        {
            Picking.Cast(Scene, ray, hits);
            foreach (var h in hits)
                if (Picking.Tag<CatTag>(h) is { } ct) { HoverCatId = ct.catId; break; }
        }

        bool held = p is { Held: true };
        switch (Mode)
        {
            case Mode.Play:
                PlayInput(ray, p, click, rightClick);
                ghost.ActiveSelf = false;
                break;
            case Mode.Build:
            {
                bool overUi = Placing(blocked, touch, held, ref click);
                BuildInput(ray, click, overUi);
                break;
            }
            case Mode.Decor:
            {
                bool overUi = Placing(blocked, touch, held, ref click);
                DecorInput(ray, click, rightClick, overUi);
                break;
            }
            case Mode.MoveCat:
                if (click || (touch && held) || !touch || DemoPointer) MoveInput(ray, click);
                break;
        }
    }

    // A placement preview hides over the interface; on a touchscreen there is no hover, so it shows only while a
    // finger is down and places on the release.
    private bool Placing(bool blocked, bool touch, bool held, ref bool click)
    {
        if (blocked) return true;
        if (!touch) return false;
        if (click || held)
        {
            click = click || !held;
            return false;
        }
        click = false;
        return !DemoPointer;
    }

    private bool MakeRay(TouchInput.PointerState? p, out Ray ray)
    {
        ray = default;
        if (Game.Rig.Camera is not { } cam) return false;
        if (DemoPointer)
        {
            var from = cam.Node.Position;
            var d = DemoPoint - from;
            ray = new Ray(from, d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vector3.Zero);
            return true;
        }
        if (p is null) return false;
        ray = cam.ScreenPointToRay(new Vector2(p.Position.X, cam.ViewportSize.Y - p.Position.Y));
        return true;
    }

    // The touch press: a touch on an item or a cat acts at once, one on empty space only as a short still tap
    // (moving further pans the camera), and in the placing modes the release places.
    private bool ClassifyTouch(TouchInput pl, TouchInput.PointerState p, Ray ray, bool blocked)
    {
        if (p.Down)
        {
            if (blocked) touchWorld = touchPlacement = touchEmpty = false;
            else
            {
                touchWorld = !Game.Interface.PointerAt(pl.TapPosition);
                if (touchWorld)
                {
                    touchPlacement = Mode != Mode.Play;
                    touchEmpty = false;
                    if (Mode == Mode.Play)
                    {
                        Picking.Cast(Scene, ray, hits);
                        touchEmpty = Picking.ItemUnder(hits) is null && !AnyCat(hits);
                    }
                }
                else touchPlacement = touchEmpty = false;
            }
        }
        if (pl.Cancelled)
        {
            touchPlacement = touchWorld = touchEmpty = false;
            pressItem = pressCat = null;
            if (dragging)
            {
                DragTargetId = null;
                Drop(ray, cancel: true);
            }
        }
        if (touchEmpty && p.Held && pl.TapMoved > PanStart) pl.OneFingerPan = true;

        bool click = false;
        if (touchWorld && !blocked)
        {
            if (Mode == Mode.Play) click = touchEmpty ? p.Up && TouchInput.IsTap(pl.TapMoved, Now - pl.TapTime) : p.Down;
            else click = touchPlacement && p.Up;
        }
        if (p.Up) touchPlacement = touchWorld = touchEmpty = false;
        return click;
    }

    private static bool AnyCat(List<RaycastHit> hs)
    {
        foreach (var h in hs)
            if (Picking.Tag<CatTag>(h) is not null) return true;
        return false;
    }

    private void Hotkeys(InputSystem keys)
    {
        var k = Game.Settings.Keys;
        var ui = Game.Interface;
        if (k.Pressed(GameAction.ViewHouse)) FocusHouse();
        if (k.Pressed(GameAction.ViewRoom)) FocusRoom();
        if (k.Pressed(GameAction.ViewCat)) FocusCat();
        if (k.Pressed(GameAction.Build)) SetMode(Mode == Mode.Build ? Mode.Play : Mode.Build);
        if (k.Pressed(GameAction.Decor)) SetMode(Mode == Mode.Decor ? Mode.Play : Mode.Decor);
        if (k.Pressed(GameAction.Rotate)) Rotate();
        // during a drag Escape drops the cat where it is; as a back action it would clear the selection and
        // leave the cat hanging in the hand with nobody holding it
        if (keys.GetKeyDown(Key.Escape) && ui.MenuChangedFrame != Frame && !dragging) Back();
        if (k.Pressed(GameAction.Debug) && Game.DebugSwitch) ui.ToggleDebug();
        if (k.Pressed(GameAction.Album)) Game.Windows.Toggle(HudWindow.Book);
        if (k.Pressed(GameAction.Bag)) Game.Windows.Toggle(HudWindow.Bag);
        if (k.Pressed(GameAction.Shop)) Game.Windows.Toggle(HudWindow.Shop);
        if (k.Pressed(GameAction.Orders)) Game.Windows.Toggle(HudWindow.Orders);
        if (k.Pressed(GameAction.Pantry)) Game.Windows.Toggle(HudWindow.Pantry);
        if (k.Pressed(GameAction.Market)) Game.Windows.Toggle(HudWindow.Market);
        if (k.Pressed(GameAction.Friends)) Game.Windows.Toggle(HudWindow.Friends);
    }

    // ---------------------------------------------------------------- after the frame: outlines

    protected override void OnAfterFrame()
    {
        if (!Started) return;
        if (!Node.Alive(ghost) || !ghost.ActiveSelf) ghostFront.ActiveSelf = false;
        var house = Game.House;
        if (house is null || Game.Crowd is null) return;
        string? item = BubbleItemId ?? SelectedStationId;
        if (item is not null && !string.Equals(item, DragTargetId, StringComparison.Ordinal))
            Highlights.Want(house.ItemTransform(item), Highlight.Furniture, 0);
        if ((dragging || demoGlow) && DragTargetId is not null)
            Highlights.Want(house.ItemTransform(DragTargetId), Highlight.Cat, 0.35f);
        if (Game.Crowd.CatModel(SelectedCatId) is { } model)
            Highlights.Want(model, Highlight.Cat, 0);
        Highlights.Apply();
    }
}
