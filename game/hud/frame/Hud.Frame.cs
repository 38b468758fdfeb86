using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The frame: the canvas and its scale, the recorded pointer, the interface rects and anchors, the per-frame step,
// the GUI pass in its layers, the window frame, the dimmer and the tooltip.
public sealed partial class Hud
{
    // ---------------------------------------------------------------- the canvas

    /// <summary>Screen pixels per canvas unit: the screen's height over 1080, times the player's interface size.</summary>
    public float scale { get; private set; } = 1;
    /// <summary>Canvas width and height in units (1080 / the interface size high).</summary>
    public float vw = 1920, vh = CanvasHeight;
    // the screen height the canvas was last laid on: the pointer layer's points (y up) turn on it
    float screenHeight = CanvasHeight;

    /// <summary>The screen height (pixels) the canvas was last laid on.</summary>
    internal float ScreenHeight => screenHeight;

    /// <summary>Interface rects (canvas units) drawn this frame: the world below ignores the pointer there.</summary>
    public readonly List<GuiRect> uiRects = [];
    /// <summary>The tooltip to draw at the end of this repaint.</summary>
    public string? tip;

    /// <summary>The simulated pointer of the demo runner, in canvas units (demo mode only).</summary>
    public Vector2? demoMouse { get; private set; }
    /// <summary>Recorded at the start of each GUI event, in screen pixels (origin top left).</summary>
    public Vector2 demoMouseScreen, pointerScreen;
    public Vector2 hudScreenOrigin { get; private set; }
    long pointerEvent = -1;

    /// <summary>Screen rect outside which close buttons do not exist; reset at each GUI event (a scroll view sets it).</summary>
    public GuiRect? closeClip;
    /// <summary>The close buttons of this GUI event (screen rects), drawn last over everything.</summary>
    readonly List<(GuiRect screen, string? tip)> closes = [];

    readonly Dictionary<string, GuiRect> anchors = new(StringComparer.Ordinal);

    /// <summary>The room this frame's panels, cards, bubbles and toasts took; each asks it for free space.</summary>
    public FreeSpace Space { get; } = new();

    // the window dimmer: on while a window is open, fading in from when it came on
    bool windowDimActive;
    float windowDimBorn;

    /// <summary>Told the name of each layer as the GUI pass reaches it (tests watch the order through it).</summary>
    internal Action<string>? LayerProbe;

    /// <summary>Lays the canvas for a GUI event: the scale, the canvas size, and the GUI transform from canvas units to pixels.</summary>
    void Canvas(GuiSystem gui)
    {
        float ui = Game.Settings.UiScale;
        if (!(ui > 0) || !float.IsFinite(ui)) ui = 1;
        if (gui.ScreenHeight <= 0 || gui.ScreenWidth <= 0) return;
        scale = gui.ScreenHeight / CanvasHeight * ui;
        screenHeight = gui.ScreenHeight;
        vw = gui.ScreenWidth / scale;
        vh = gui.ScreenHeight / scale;
        gui.Matrix = Matrix3x2.CreateScale(scale);
    }

    void RecordPointer(GuiSystem gui)
    {
        hudScreenOrigin = gui.GuiToScreenPoint(Vector2.Zero);
        pointerScreen = gui.Event.ScreenPosition;
        pointerEvent = gui.EventSerial;
        if (Game.Demo && demoMouse is { } m)
        {
            demoMouseScreen = gui.GuiToScreenPoint(m);
            // the GUI's own controls light up under the demo pointer too; the real pointer's input is swallowed anyway
            if (!gui.Event.IsInput) gui.Event.ScreenPosition = demoMouseScreen;
        }
    }

    /// <summary>The pointer hover tests and close buttons use, in screen pixels: the demo runner's when it points, else the event's.</summary>
    Vector2 PointerScreen => Game.Demo && demoMouse.HasValue ? demoMouseScreen : pointerScreen;

    /// <summary>
    /// The pointer in the current GUI group's units: the one recorded for this GUI event (the demo runner's when it
    /// points), so widgets inside groups and scroll views all test the same point. Outside the interface's own pass
    /// (a sheet drawing widgets by itself) the event's pointer.
    /// </summary>
    public Vector2 HudMouse
    {
        get
        {
            if (GuiSystem.Current is not { } gui) return new Vector2(float.NaN);
            return pointerEvent == gui.EventSerial ? gui.ScreenToGuiPoint(PointerScreen) : gui.MousePosition;
        }
    }

    /// <summary>A screen point of the pointer layer (pixels, origin bottom left, y up) in canvas units.</summary>
    public Vector2 ToGui(Vector2 screenYUp) => new(screenYUp.X / scale, (screenHeight - screenYUp.Y) / scale);

    /// <summary>
    /// The pointer layer's over-interface test (installed at start-up): true while a menu screen is open or the
    /// world's input is held (the pack opening), else whether the point (pixels, y up) lies on a rect drawn last frame.
    /// </summary>
    public bool PointerAt(Vector2 screenYUp) => MenuOpen || Game.WorldInput.Blocked || OnInterface(ToGui(screenYUp));

    // half-open, as every hit test of the interface
    bool OnInterface(Vector2 canvas)
    {
        for (int i = 0; i < uiRects.Count; i++)
            if (uiRects[i].Contains(canvas)) return true;
        return false;
    }

    /// <summary>A clamp for layouts: when the range is crossed (a box larger than the canvas) it gives the lower bound instead of throwing.</summary>
    public static float Clamp(float value, float lo, float hi) => hi < lo ? lo : value < lo ? lo : value > hi ? hi : value;

    public static float Clamp01(float value) => Clamp(value, 0, 1);

    // ---------------------------------------------------------------- anchors and demo hooks

    /// <summary>Publishes a named rect (given in the current GUI group, kept in canvas units); later calls replace it.</summary>
    public void Anchor(string key, GuiRect rect)
    {
        if (GuiSystem.Current is not { } gui) return;
        var s = gui.GuiToScreenRect(rect);
        anchors[key] = new GuiRect((s.X - hudScreenOrigin.X) / scale, (s.Y - hudScreenOrigin.Y) / scale, s.Width / scale, s.Height / scale);
    }

    /// <summary>An anchor published in the last layout or later event, in canvas units.</summary>
    public GuiRect? AnchorRect(string key) => anchors.TryGetValue(key, out var r) ? r : null;

    /// <summary>Demo runner: the simulated pointer at a canvas point, or back to the real one (demo mode only).</summary>
    internal void DemoMouse(Vector2? canvas)
    {
        if (Game.Demo) demoMouse = canvas;
    }

    /// <summary>Demo runner: the centre of an anchor, in demo mode and while it is published.</summary>
    internal Vector2? DemoAnchor(string key) => Game.Demo && anchors.TryGetValue(key, out var r) ? r.Center : null;

    /// <summary>Marks the current GUI event used and answers true, so a click can be tested and taken in one expression.</summary>
    public bool Use()
    {
        GuiSystem.Current?.Event.Use();
        return true;
    }

    /// <summary>
    /// The station whose window stands in for a feature window: none while a window is open or a cat of the house
    /// is selected, else the selected station's item with its room (none when the id names no item).
    /// </summary>
    public ItemInstance? WindowStation(out ModuleInstance? room)
    {
        room = null;
        if (Window != HudWindow.None || !Game.HasBackend || Game.Interaction is not { } ix) return null;
        if (ix.SelectedCatId is { } catId)
            foreach (var c in S.cats)
                if (string.Equals(c.id, catId, StringComparison.Ordinal)) return null;
        if (ix.SelectedStationId is not { } stationId) return null;
        var found = PlotLogic.FindItemModule(S, stationId, out var item);
        if (item is null) return null;
        room = found;
        return item;
    }

    internal Mode InteractionMode => Game.Interaction?.Mode ?? Mode.Play;

    // ---------------------------------------------------------------- the per-frame step

    protected override void OnFrame()
    {
        if (Game.HasBackend && Window == HudWindow.None && WindowStation(out _) is null) windowDimActive = false;
        if (MenuOpen) MenuUpdate();
        if (Game.Rig is { } rig && Game.Interaction is not null)
            rig.viewShare = HasModeTray && vh > 0 ? Clamp01(ContentBottom / vh) : 1;
        Panels.Get<Book>().StepAlbum3D();
        Panels.Get<Portraits>().PrepareCatPortrait();
        drag.Step();
        coins.Step();
        var p = Game.Pointer.Pointer;
        PointerOverUI = p.Present && OnInterface(ToGui(p.Position));
    }

    // ---------------------------------------------------------------- the GUI pass

    protected override void OnGui() => DrawGui();

    /// <summary>One GUI event of the interface, in its layers; nothing before the game has a state.</summary>
    internal void DrawGui()
    {
        if (GuiSystem.Current is not { } gui || !Game.HasBackend) return;
        var e = gui.Event;
        // under the pack opening's show the interface is only drawn: presses belong to the show above it
        if (Game.WorldInput.Blocked && e.IsInput)
        {
            var type = e.Type;
            e.Type = EventType.Ignore;
            try { DrawLayers(gui, e); }
            finally { e.Type = type; }
            return;
        }
        DrawLayers(gui, e);
    }

    void DrawLayers(GuiSystem gui, GuiEvent e)
    {
        // in demo mode only the runner drives the interface
        if (Game.Demo && e.IsInput) e.Use();
        Game.Pointer.FixGuiEvent();
        Canvas(gui);
        if (Menu == MenuScreen.Intro)
        {
            IntroScreen();
            Typing = false;
            return;
        }
        Styles();
        RecordPointer(gui);
        touchScroll.Prepare();
        closes.Clear();
        dock.NewEvent();
        closeClip = null;
        if (e.Type == EventType.Layout)
        {
            uiRects.Clear();
            anchors.Clear();
            Space.Reset(vw, vh);
        }
        else Space.NewEvent();
        // a tap on the world ends text entry
        if (e.Type == EventType.MouseDown && !PointerOverUI) gui.ClearFocus();

        if (MenuOpen)
        {
            MenuGUI();
            TouchBackButton();
        }
        else if (Windows[Window] is { CoversPlay: true })
        {
            WindowDim();
            topBar.Draw();
            DrawWindow();
            // what the book's bubble does is told in the column beside the book
            toasts.Draw();
            TouchBackButton();
        }
        else PlayOverlay(gui);

        Tooltip();
        Typing = gui.HasKeyboardFocus;
    }

    void PlayOverlay(GuiSystem gui)
    {
        var e = gui.Event;
        var station = WindowStation(out var room);
        bool open = Window != HudWindow.None || station is not null;
        // the overlay under a window reacts to nothing: its input events are ignored while it draws
        var type = e.Type;
        bool switched = open && e.IsInput;
        if (switched) e.Type = EventType.Ignore;

        bool world = !Game.WorldInput.Blocked;
        // what the tutorial points at goes first: no panel may stand on it
        if (world && !open) Panels.Get<TutorialPanel>().TakeSpot();
        if (world)
        {
            worldLabels.Draw();
            Panels.Get<CatPanel>().CatQuickMenu();
        }
        banner.Draw();
        alerts.Draw();
        tracker.Draw();
        Panels.Get<RoomPanel>().RightPanel();
        // under the pack opening the bottom of the screen is the show's, for its captions and buttons: the dock and
        // the hot bar, which take nothing then anyway, step aside
        if (world) BottomBar();
        var mode = InteractionMode;
        if (world && mode == Mode.Play && !HotBarOverWindow) dock.DrawBar();
        // with a window open the toasts, the tutorial and the guide come after it, live, at the same places
        if (world && !open) toasts.Draw();
        if (mode != Mode.Play && Game.Interaction?.HoverText is not null)
        {
            Probe("PlacementHint");
            placementHint.Draw(gui);
        }
        if (ArmedConsumable is not null && mode == Mode.Play) ArmedBox();
        if (world && !open) TutorialPanel();
        if (!open) GuideGUI();
        if (Panels.Get<DebugPanel>().DebugShown) DebugWindow();
        coins.Draw();
        if (switched) e.Type = type;

        if (open)
        {
            tip = null;
            WindowDim();
            topBar.Draw();
            if (Window == HudWindow.None && station is not null)
            {
                var panel = Panels.Get<StationPanel>();
                panel.SelectedStationLevelBubble(station);
                if (Window == HudWindow.None) panel.Draw(room!, station);
            }
        }
        else topBar.Draw();
        DrawWindow();
        if (open)
        {
            if (world) toasts.Draw();
            if (world) TutorialPanel();
            GuideGUI();
        }
        if (HotBarOverWindow && mode == Mode.Play) dock.DrawBar();
        TouchBackButton();
        drag.Draw();
    }

    // the open window has the hot bar drawn over it (asked again where it is drawn: a press may have closed it)
    bool HotBarOverWindow => Windows[Window] is { HotBarOver: true };

    string? armedFor, armedText;
    float armedHeight = 34;

    /// <summary>What the armed hot-bar key does, in a toast box above the bar.</summary>
    void ArmedBox()
    {
        Probe(nameof(ArmedBox));
        if (GuiSystem.Current is not { } gui || ArmedConsumable is not { } key) return;
        if (!ReferenceEquals(armedFor, key))
        {
            armedFor = key;
            armedText = "Haz clic en un gato para darle: " + Bag.Name(R, key) + " (clic derecho cancela)";
            // as high as the line needs with the toast's padding, growing upwards from the bar
            armedHeight = MathF.Max(34, toast!.CalcHeight(armedText, 640));
        }
        var box = new GuiRect(vw / 2 - 320, dock.ArmedLineY + 34 - armedHeight, 640, armedHeight);
        Space.Take(FreeSpace.Rank.Panel, "armed key", box);
        gui.Box(box, armedText, toast);
    }

    internal void Probe(string layer) => LayerProbe?.Invoke(layer);

    /// <summary>The toasts' layer, for the screens that show them over themselves (the pause screen).</summary>
    internal void Toasts() => toasts.Draw();

    // ---------------------------------------------------------------- windows

    /// <summary>
    /// The standard frame on a canvas: the full-canvas one fills it (8 units in), the others are 1200 × 760, centred,
    /// 70 below the top; none runs past the canvas (a large interface size makes the canvas smaller than the frame).
    /// </summary>
    public static GuiRect WindowFrame(WindowFrameKind kind, float canvasWidth, float canvasHeight)
    {
        if (kind == WindowFrameKind.FullCanvas) return new GuiRect(8, 70, canvasWidth - 16, canvasHeight - 78);
        float width = MathF.Min(1200, canvasWidth - 16), height = MathF.Min(760, canvasHeight - 78);
        return new GuiRect(canvasWidth / 2 - width / 2, 70, width, height);
    }

    /// <summary>The content rect inside a standard frame: below the title, 20 in at the sides and 16 above the bottom.</summary>
    public static GuiRect WindowContent(GuiRect frame) => new(frame.X + 20, frame.Y + 84, frame.Width - 40, frame.Height - 100);

    /// <summary>
    /// The open window: the Book and the windows with their own frames on the whole canvas; the others in the
    /// standard frame (anchor "window") with their title, the close button (anchor "window.close", "Cerrar (Esc)")
    /// and their content. A press on the close shuts the window and draws nothing more this event.
    /// </summary>
    public void DrawWindow()
    {
        Probe(nameof(DrawWindow));
        if (GuiSystem.Current is not { } gui || Window == HudWindow.None) return;
        var w = Windows[Window];
        // an id without its object yet gets the standard frame when it has a title
        var kind = w?.FrameKind ?? (WindowTitle(Window) is null ? WindowFrameKind.Own : WindowFrameKind.Standard);
        if (kind == WindowFrameKind.Own)
        {
            w?.Draw(gui, new GuiRect(0, 0, vw, vh));
            return;
        }
        var frame = w?.Frame(vw, vh) ?? WindowFrame(kind, vw, vh);
        Space.Take(FreeSpace.Rank.Window, "window", frame, backdrop: true);
        WindowPanel(frame);
        Anchor("window", frame);
        if ((w?.Title ?? WindowTitle(Window)) is { } caption)
            gui.Label(new GuiRect(frame.X + 28, frame.Y + 38, MathF.Min(600, frame.Width - 100), 40), caption, title);
        var close = new GuiRect(frame.XMax - 58, frame.Y + 38, 42, 42);
        Anchor("window.close", close);
        if (CloseButton(close, "Cerrar (Esc)"))
        {
            Close();
            return;
        }
        w?.Draw(gui, WindowContent(frame));
    }

    /// <summary>A menu screen's card: centred, and never larger than the canvas (8 units kept free all round).</summary>
    public GuiRect MenuCard(float w, float h)
    {
        w = MathF.Min(w, vw - 16);
        h = MathF.Min(h, vh - 16);
        var r = new GuiRect(MathF.Round(vw / 2 - w / 2, MidpointRounding.ToEven), MathF.Round(vh / 2 - h / 2, MidpointRounding.ToEven), w, h);
        uiRects.Add(r);
        GuiSystem.Current?.Box(r, null, paperCard);
        return r;
    }

    /// <summary>The veil under a window: the whole canvas is interface, fading in to plum at 45 % over 0.15 s.</summary>
    void WindowDim()
    {
        Probe(nameof(WindowDim));
        float now = (float)Now;
        if (!windowDimActive)
        {
            windowDimActive = true;
            windowDimBorn = now;
        }
        uiRects.Add(new GuiRect(0, 0, vw, vh));
        Space.Veil();
        if (GuiSystem.Current is not { IsRepaint: true } gui) return;
        DrawSolid(new GuiRect(0, 0, vw, vh), new Rgba(0.12f, 0.06f, 0.12f, DimAlpha(now - windowDimBorn)));
    }

    /// <summary>The dimmer's alpha a time after it started: 0.45 reached after 0.15 s.</summary>
    public static float DimAlpha(float seconds) => 0.45f * Clamp01(seconds / 0.15f);

    // ---------------------------------------------------------------- the tooltip

    /// <summary>Last in every GUI event: the close buttons and the dock badge over everything, then the tooltip (repaint).</summary>
    // the last hovered rect of this event, in screen pixels: what a tooltip explains and must leave uncovered
    GuiRect hoverScreen;
    long hoverEvent = -1;

    bool NoteHover(GuiRect r, bool inside)
    {
        if (inside && GuiSystem.Current is { } gui)
        {
            hoverScreen = gui.GuiToScreenRect(r);
            hoverEvent = gui.EventSerial;
        }
        return inside;
    }

    /// <summary>
    /// Whether a pointer is there to hover: the demo runner's while it points, a finger held in touch mode, else a
    /// mouse on the window. A tooltip shows only then.
    /// </summary>
    bool PointerPresent()
    {
        if (Game.Demo) return demoMouse.HasValue;
        var pointer = Game.Pointer;
        return pointer.Active ? pointer.Held : pointer.Present;
    }

    void Tooltip()
    {
        Probe(nameof(Tooltip));
        DrawCloses();
        if (GuiSystem.Current is not { IsRepaint: true } gui) return;
        if (!string.IsNullOrEmpty(tip) && tipStyle is { } style && PointerPresent())
        {
            float w = MathF.Min(TextWidth(tip, style) + 4, 420);
            float h = style.CalcHeight(tip, w);
            var r = PointerHintRect(HudMouse, w, h);
            if (hoverEvent == gui.EventSerial)
            {
                var a = gui.ScreenToGuiPoint(new Vector2(hoverScreen.X, hoverScreen.Y));
                var b = gui.ScreenToGuiPoint(new Vector2(hoverScreen.XMax, hoverScreen.YMax));
                r = TipBeside(new GuiRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)), HudMouse, w, h);
            }
            var colour = gui.Color;
            bool enabled = gui.Enabled;
            gui.Color = Rgba.White;
            gui.Enabled = true;
            gui.Box(r, tip, style);
            gui.Color = colour;
            gui.Enabled = enabled;
        }
        // a tooltip lives one repaint: the widgets hovered in the next one set it again
        tip = null;
    }

    /// <summary>
    /// Where a tooltip goes for the rect it explains: below it (6 units), else above it, else beside it, its left
    /// edge near the pointer and kept 8 units inside the canvas; over the rect only when none of those has room.
    /// </summary>
    public GuiRect TipBeside(GuiRect label, Vector2 pointer, float w, float h)
    {
        float x = Clamp(pointer.X - 12, 8, vw - w - 8);
        if (label.YMax + 6 + h <= vh - 8) return new GuiRect(x, label.YMax + 6, w, h);
        if (label.Y - 6 - h >= 8) return new GuiRect(x, label.Y - 6 - h, w, h);
        float y = Clamp(pointer.Y - h / 2, 8, vh - h - 8);
        if (label.XMax + 6 + w <= vw - 8) return new GuiRect(label.XMax + 6, y, w, h);
        if (label.X - 6 - w >= 8) return new GuiRect(label.X - 6 - w, y, w, h);
        return PointerHintRect(pointer, w, h);
    }

    /// <summary>Where a floating box goes near the pointer: 18 units right of and below it, kept 8 units inside the canvas.</summary>
    public GuiRect PointerHintRect(Vector2 pointer, float w, float h) =>
        new(Clamp(pointer.X + 18, 8, vw - w - 8), Clamp(pointer.Y + 18, 8, vh - h - 8), w, h);
}
