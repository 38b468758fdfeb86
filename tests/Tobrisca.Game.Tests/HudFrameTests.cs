/*
 * Drives the interface on a headless app and checks its layout, layer order, pointer handling,
 * tooltips, widgets, scrolling and allocations. HudFrameKit builds the app, a seeded game and the
 * Hud; Step queues one scripted frame and runs it, after which a test reads the drawn commands,
 * the Hud's state or its own counters. At hooks extra drawing into a named layer, so a widget
 * under test runs inside a real pass, and ProbeWindow does the same for a window's content. The
 * pointer test uses the rects of the frame before, so a test lays things out with one step before
 * it relies on them.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The interface on a headless app of its own with a new game, frames driven by a script (positions top left).</summary>
public sealed class HudFrameKit : IDisposable
{
    public ScriptedInput Script { get; }
    public EngineApp App { get; }
    public GameContext Game { get; }
    public Hud Hud { get; }
    /// <summary>
    /// Filled by At and walked by the Hud's layer probe. Several entries may name the same layer;
    /// they draw in the order they were added. A draw action must not call At itself, as the list
    /// is being enumerated at that moment.
    /// </summary>
    readonly List<(string layer, Action draw)> probes = [];

    /// <summary>
    /// The order matters: settings and pointer mode are set first, then the backend supplies a
    /// state, and only then is the Hud attached to a game that has both. Input, screen size and
    /// random seeds are fixed here, so a test sees the same frames on each run.
    /// </summary>
    public HudFrameKit(int width = 1920, int height = 1080, float uiScale = 1, bool touch = false, bool demo = false, bool debug = false, bool guide = false)
    {
        Script = new ScriptedInput { ScreenWidth = width, ScreenHeight = height };
        App = EngineApp.Headless(width, height, Script);
        // The demo and debug switches reach the game as start arguments; with neither asked for,
        // the list is empty.
        Game = new GameContext(App.Scene, [.. demo ? ["-tobriscaDemo"] : Array.Empty<string>(), .. debug ? ["-tobriscaDebug"] : Array.Empty<string>()], App);
        Game.Settings.UiScale = uiScale;
        Game.Pointer.MobilePlatform = false;
        Game.Pointer.ForceTouch = touch;
        // "-touch" on a desktop: the left button makes touch 0 as well as the mouse events
        App.Input.SimulateTouchFromMouse = touch;
        var rules = SampleHouses.ShippedRules();
        // Both the new game and the backend get a generator seeded with 1, so the starting state
        // and later draws repeat from run to run.
        Game.UseBackend(new LocalBackend(rules, LocalBackend.NewGame(rules, new SystemRandom(1)), new SystemRandom(1)));
        // unless asked for, the guide cats have had their say: their first-time pages would cover what a test presses
        if (!guide) Game.State.guideSeen.UnionWith(GuidePanel.GuideTopics.Select(t => t.id));
        PaperLook.Keep(Game.Assets);
        Hud = Game.Attach<Hud>(App.Scene.Create("hud"));
        // The probe is a single slot that a test may overwrite. Once it does, what was added
        // through At is no longer drawn.
        Hud.LayerProbe = layer =>
        {
            foreach (var (l, draw) in probes)
                if (l == layer) draw();
        };
    }

    /// <summary>Draws extra GUI at a layer of the pass, in every GUI event.</summary>
    public void At(string layer, Action draw) => probes.Add((layer, draw));

    /// <summary>
    /// Queues exactly one scripted frame for each frame run, an empty one when there is no edit, so
    /// script and app stay in step. The pointer stays where an earlier step moved it, which lets a
    /// move, a press and a release be written as separate steps.
    /// </summary>
    public void Step(Action<ScriptedInput.ScriptedFrame>? edit = null)
    {
        Script.Then(edit ?? (_ => { }));
        App.Host.RunFrame();
    }

    /// <summary>
    /// The draw list of the latest frame; a test that needs values from an earlier frame must read
    /// them before the next Step.
    /// </summary>
    public DrawList Gui => App.LastGui;

    /// <summary>The texts drawn, glyphs run together (blanks are not drawn).</summary>
    public string Text => App.LastGui.AllText();

    public void Dispose() => App.Dispose();
}

/// <summary>A window that records the events it drew in and can hold a button.</summary>
sealed class ProbeWindow(HudWindow id) : FeatureWindow
{
    public override HudWindow Id => id;
    /// <summary>
    /// Gets one entry per GUI event the window draws in, so several per frame; the last entry is
    /// the latest layout.
    /// </summary>
    public readonly List<GuiRect> Content = [];
    /// <summary>
    /// In the coordinates of the canvas, not of the content rect. While it is null the window draws
    /// no button and Clicks cannot grow.
    /// </summary>
    public GuiRect? Button;
    public int Clicks;
    public override void Draw(GuiSystem gui, GuiRect content)
    {
        Content.Add(content);
        if (Button is { } b && gui.Button(b, "Vale")) Clicks++;
    }
}

public class HudFrameTests
{
    /// <summary>
    /// The scale is the screen height over 1080 times the interface size, and the canvas is the
    /// screen divided by it. For 1280x720 at size 1.5 that is 720 / 1080 * 1.5 = 1, so the canvas
    /// is 1280 by 720 units.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1.5f, 1.5f, 1280f, 720f)]
    [InlineData(1920, 1080, 1f, 1f, 1920f, 1080f)]
    [InlineData(1280, 720, 1f, 2f / 3f, 1920f, 1080f)]
    [InlineData(1280, 720, 1.5f, 1f, 1280f, 720f)]
    public void TheCanvasIs1080UnitsHighOverTheInterfaceSize(int width, int height, float ui, float scale, float vw, float vh)
    {
        using var kit = new HudFrameKit(width, height, ui);
        // Until a frame has run the Hud holds its starting values, whatever the window size or
        // interface size.
        Assert.Equal((1f, 1920f, 1080f), (kit.Hud.scale, kit.Hud.vw, kit.Hud.vh));
        kit.Step();
        Assert.Equal(scale, kit.Hud.scale, 4);
        Assert.Equal(vw, kit.Hud.vw, 2);
        Assert.Equal(vh, kit.Hud.vh, 2);
        // every command is laid out in canvas units and scaled by the GUI transform: the dimmer covers the screen
        kit.Hud.Toggle(HudWindow.Shop);
        kit.Step();
        // The dimmer is picked out by its colour, red near 0.12 and green near 0.06, because its
        // rect is the very thing to be checked.
        var veil = kit.Gui.Of(DrawCommandKind.Rect).First(c => c.Color.R is > 0.11f and < 0.13f && c.Color.G is > 0.05f and < 0.07f);
        Assert.Equal(new GuiRect(0, 0, vw, vh), veil.Rect);
        Assert.Equal(scale, veil.Transform.M11, 4);
    }

    /// <summary>
    /// Also pins the two vertical directions in use: PointerAt counts pixels up from the bottom,
    /// while the script's MoveMouse counts down from the top.
    /// </summary>
    [Fact]
    public void ThePointerTestIsHalfOpenOnLastFramesRectsAndTrueUnderAMenuOrABlock()
    {
        using var kit = new HudFrameKit(1920, 1080, 1.5f);
        var hud = kit.Hud;
        Assert.Same(hud, kit.Game.Pointer.OverUI!.Target);
        kit.At("BottomBar", () => hud.Panel(new GuiRect(100, 200, 300, 150)));
        kit.Step();
        // canvas (100, 200)–(400, 350) is screen (150, 300)–(600, 525) from the top, y up from 1080
        Assert.True(hud.PointerAt(new Vector2(150, 780)));
        // At scale 1.5 this is canvas (399.3, 349.3), just inside the far corner. The next three
        // points fall on x = 400, on y = 350 and at x = 99.3: the left and top edges belong to the
        // rect, the right and bottom edges do not.
        Assert.True(hud.PointerAt(new Vector2(599, 556)));
        Assert.False(hud.PointerAt(new Vector2(600, 700)));
        Assert.False(hud.PointerAt(new Vector2(300, 555)));
        Assert.False(hud.PointerAt(new Vector2(149, 700)));
        Assert.Equal(hud.PointerAt(new Vector2(300, 700)), kit.Game.Pointer.OverUI(new Vector2(300, 700)));

        // No frame runs between opening the menu and asking, so the answer comes from the open
        // menu itself and not from drawn rects. The same holds for the block below, which counts
        // until it is disposed.
        hud.OpenMenu(MenuScreen.Pause);
        Assert.True(hud.PointerAt(new Vector2(1800, 50)));
        hud.BackMenu();
        Assert.False(hud.PointerAt(new Vector2(1800, 50)));
        var held = kit.Game.WorldInput.Block("test");
        Assert.True(hud.PointerAt(new Vector2(1800, 50)));
        held.Dispose();

        // the per-frame step tests the pointer against the rects of the frame before
        kit.Step(f => f.MoveMouse(300, 400));
        // The pointer at (300, 400) from the top is canvas (200, 267), inside the panel that the
        // step before registered.
        Assert.True(hud.PointerOverUI);
        kit.Step(f => f.MoveMouse(1500, 400));
        Assert.False(hud.PointerOverUI);
    }

    [Fact]
    public void OpenTogglesTheWindowAndClearsTheKeyboardFocus()
    {
        using var kit = new HudFrameKit();
        var hud = kit.Hud;
        // Any number but 0 stands for a focused control here; 0 means that none has the focus.
        kit.App.Gui.KeyboardControl = 7;
        hud.Toggle(HudWindow.Shop);
        Assert.Equal((HudWindow.Shop, 0), (hud.Window, kit.App.Gui.KeyboardControl));
        // Toggling a second window replaces the open one; only toggling the window that is already
        // open closes it.
        hud.Toggle(HudWindow.Bag);
        Assert.Equal(HudWindow.Bag, hud.Window);
        kit.App.Gui.KeyboardControl = 7;
        hud.Toggle(HudWindow.Bag);
        Assert.Equal((HudWindow.None, 0), (hud.Window, kit.App.Gui.KeyboardControl));
    }

    /// <summary>
    /// WindowStation answers the selected item and, through its out parameter, the module that
    /// holds it. When there is no answer both are null, so a caller never gets a room without its
    /// item.
    /// </summary>
    [Fact]
    public void TheSelectedStationStandsInForAWindowUnlessAWindowIsOpenOrTheIdNamesNoItem()
    {
        using var shell = new ShellHarness();
        var game = shell.Boot();
        // The showcase house replaces the state because the test needs a module that already has
        // an item in it.
        game.Local.ReplaceState(SampleHouses.Showcase(game.Rules));
        var hud = game.Hud;
        var room = game.State.modules.First(m => m.items.Count > 0);
        var item = room.items[0];
        game.Interaction.SelectStation(item.id);
        Assert.Same(item, hud.WindowStation(out var found));
        Assert.Same(room, found);

        // the station's window dims the house and blocks it like any other
        shell.App!.Host.RunFrames(2);
        // A rect over the whole canvas among the uiRects makes the pointer test true everywhere,
        // which keeps presses from reaching the house.
        Assert.Contains(new GuiRect(0, 0, hud.vw, hud.vh), hud.uiRects);

        // The selection is not cleared here: an open window takes precedence over it.
        hud.Open(HudWindow.Shop);
        Assert.Null(hud.WindowStation(out found));
        Assert.Null(found);
        hud.Close();
        game.Interaction.SelectStation("no-such-item");
        Assert.Null(hud.WindowStation(out found));
        Assert.Null(found);
    }

    /// <summary>
    /// The fade is linear, from 0 to 0.45 in 0.15 seconds, and is held at those ends: half the time
    /// gives 0.225, and a negative or a long time changes nothing further.
    /// </summary>
    [Fact]
    public void TheDimmerFadesInOverAFifteenthOfASecondAndAgainAfterAFrameWithNothingOpen()
    {
        Assert.Equal(0f, Hud.DimAlpha(0));
        Assert.Equal(0f, Hud.DimAlpha(-1));
        Assert.Equal(0.225f, Hud.DimAlpha(0.075f), 4);
        Assert.Equal(0.45f, Hud.DimAlpha(0.15f), 4);
        Assert.Equal(0.45f, Hud.DimAlpha(3), 4);

        using var kit = new HudFrameKit();
        float Veil() => kit.Gui.Of(DrawCommandKind.Rect).First(c => c.Rect == new GuiRect(0, 0, 1920, 1080)).Color.A;
        kit.Hud.Toggle(HudWindow.Shop);
        kit.Step();
        // The frame that first shows the window counts as time zero, so the dimmer is drawn but
        // still fully clear.
        Assert.Equal(0f, Veil(), 3);
        var seen = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            kit.Step();
            seen.Add(Veil());
        }
        // A list equal to its own sorted copy never falls, so the fade has no flicker on the way
        // up.
        Assert.Equal(seen.OrderBy(a => a), seen);
        // One headless frame is a ninth of the fade, 0.15 / 9 = 1/60 second, so the twelve frames
        // of the loop run past its end and the last one shows the full 0.45.
        Assert.Equal(0.45f / 9, seen[0], 3);
        Assert.Equal(0.45f, seen[^1], 3);
        // One frame with no window between the two toggles is what restarts the fade. The dimmer
        // then begins at 0 again instead of at full strength.
        kit.Hud.Toggle(HudWindow.Shop);
        kit.Step();
        kit.Hud.Toggle(HudWindow.Shop);
        kit.Step();
        Assert.Equal(0f, Veil(), 3);
    }

    /// <summary>
    /// The layers at the bottom of the pass, in drawing order, shared by the cases that show the
    /// house with its overlay.
    /// </summary>
    static readonly string[] Overlay = ["WorldLabels", "CatQuickMenu", "Banners", "Alerts", "ExplorerTracker", "RightPanel", "BottomBar"];

    /// <summary>
    /// Each row pairs a name, which the test's switch turns into a Hud state, with the full list of
    /// layers expected. A layer added to or moved within the pass has to be entered in each row it
    /// appears in.
    /// </summary>
    public static TheoryData<string, string[]> Layers => new()
    {
        { "play", [.. Overlay, "ConsumablesBar", "Toasts", "TutorialPanel", "GuideGUI", "DrawCoins", "TopBar", "DrawWindow", "TouchBackButton", "DrawDrag", "Tooltip"] },
        { "debug and armed", [.. Overlay, "ConsumablesBar", "Toasts", "ArmedBox", "TutorialPanel", "GuideGUI", "DebugWindow", "DrawCoins", "TopBar", "DrawWindow", "TouchBackButton", "DrawDrag", "Tooltip"] },
        // a window: the toasts, the tutorial and the guide come after it
        { "shop", [.. Overlay, "ConsumablesBar", "DrawCoins", "WindowDim", "TopBar", "DrawWindow", "Toasts", "TutorialPanel", "GuideGUI", "TouchBackButton", "DrawDrag", "Tooltip"] },
        // the bag: the hot bar above it, not under it
        { "bag", [.. Overlay, "DrawCoins", "WindowDim", "TopBar", "DrawWindow", "Toasts", "TutorialPanel", "GuideGUI", "ConsumablesBar", "TouchBackButton", "DrawDrag", "Tooltip"] },
        // the album: no overlay, no toasts, no dock
        { "book", ["WindowDim", "TopBar", "DrawWindow", "Toasts", "TouchBackButton", "Tooltip"] },
        // the pause: the toasts over it
        { "menu", ["MenuGUI", "Toasts", "TouchBackButton", "Tooltip"] },
        { "intro", ["IntroScreen"] },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void EachLayerDrawsItsPiecesInOrder(string what, string[] order)
    {
        using var kit = new HudFrameKit();
        var hud = kit.Hud;
        // "play" has no case of its own: it is the Hud as the kit leaves it.
        switch (what)
        {
            case "debug and armed": hud.Panels.Get<DebugPanel>().ToggleDebug(); hud.Arm("kibble"); break;
            case "shop": hud.Toggle(HudWindow.Shop); break;
            case "bag": hud.Toggle(HudWindow.Bag); break;
            case "book": hud.Toggle(HudWindow.Book); break;
            case "menu": hud.OpenMenu(MenuScreen.Pause); break;
            case "intro": hud.OpenMenu(MenuScreen.Intro); break;
        }
        var seen = new List<string>();
        // The pass runs once for each GUI event of a frame, so only the repaint is recorded;
        // otherwise the list would repeat itself. This takes the place of the kit's own probe,
        // which is not needed as the test adds no drawing.
        hud.LayerProbe = layer => { if (GuiSystem.Current is { IsRepaint: true }) seen.Add(layer); };
        kit.Step();
        Assert.Equal(order, seen);
        if (what == "debug and armed") Assert.Contains("Hazclicenungatoparadarle:", kit.Text);
    }

    /// <summary>
    /// Under a window the overlay is still drawn, but its input events arrive as Ignore, so a
    /// button there shows and cannot fire. Layers drawn after the window see the real events again.
    /// </summary>
    [Fact]
    public void UnderAWindowTheOverlayIgnoresClicksWhileTheWindowAndTheGuideAfterItGetThem()
    {
        using var kit = new HudFrameKit();
        var hud = kit.Hud;
        var shop = new ProbeWindow(HudWindow.Shop) { Button = new GuiRect(400, 200, 200, 50) };
        hud.Windows.Replace(shop);
        int dock = 0, guide = 0;
        var dockTypes = new List<EventType>();
        kit.At("BottomBar", () =>
        {
            var gui = GuiSystem.Current!;
            // Layout and repaint are left out because they come in each frame whether or not there
            // is input; what remains is how the overlay sees the mouse.
            if (gui.Event.Type is not (EventType.Layout or EventType.Repaint)) dockTypes.Add(gui.Event.Type);
            if (gui.Button(new GuiRect(100, 960, 200, 60), "Dock")) dock++;
        });
        kit.At("GuideGUI", () => { if (GuiSystem.Current!.Button(new GuiRect(1600, 960, 200, 60), "Guía")) guide++; });
        // Move, press and release each get a frame, so the press meets a pointer position that the
        // frame before has already dealt with.
        void Click(float x, float y)
        {
            kit.Step(f => f.MoveMouse(x, y));
            kit.Step(f => f.Press());
            kit.Step(f => f.Release());
        }

        Click(200, 990);
        Assert.Equal(1, dock);

        hud.Toggle(HudWindow.Shop);
        kit.Step();
        // Drops the events of the first click, made while no window was open; only those under the
        // window have to be Ignore.
        dockTypes.Clear();
        Click(200, 990);
        Assert.Equal(1, dock);
        Assert.All(dockTypes, t => Assert.Equal(EventType.Ignore, t));
        // The click at (200, 990) lies outside the window's frame, so this also shows that a click
        // on the dimmer leaves the window open.
        Assert.Equal(HudWindow.Shop, hud.Window);
        Click(1700, 990);
        Assert.Equal(1, guide);
        // the window's own button, in its content rect (20 in, 84 down from the frame at 360, 70)
        Assert.Equal(new GuiRect(380, 154, 1160, 660), shop.Content[^1]);
        Click(500, 225);
        Assert.Equal(1, shop.Clicks);
    }

    /// <summary>
    /// A tooltip is asked for anew by whatever is under the pointer in each frame and is used up by
    /// drawing it. Nothing has to clear it when the pointer leaves or the widget goes away.
    /// </summary>
    [Fact]
    public void ATooltipLastsOneRepaintAndAWindowDropsTheOverlaysOwn()
    {
        using var kit = new HudFrameKit();
        var hud = kit.Hud;
        kit.At("BottomBar", () => hud.KitButton(new GuiRect(100, 900, 160, 50), "paw", "Mimar", "Acariciar al gato"));
        kit.Step(f => f.MoveMouse(150, 920));
        Assert.Contains("Acariciaralgato", kit.Text);
        Assert.Null(hud.tip);
        kit.Step(f => f.MoveMouse(900, 500));
        Assert.DoesNotContain("Acariciaralgato", kit.Text);

        hud.Toggle(HudWindow.Shop);
        // The same point that gave the tooltip above; the button is still drawn under the window,
        // but its request is dropped.
        kit.Step(f => f.MoveMouse(150, 920));
        Assert.DoesNotContain("Acariciaralgato", kit.Text);
        // the window's close explains itself
        var close = hud.AnchorRect("window.close")!.Value;
        kit.Step(f => f.MoveMouse(close.Center.X, close.Center.Y));
        Assert.Contains("Cerrar(Esc)", kit.Text);
        Assert.Contains("Tienda", kit.Text);
    }

    [Fact]
    public void ATooltipNearTheEdgeOfACanvasNarrowerThanItStaysOnTheCanvasInsteadOfBreakingThePass()
    {
        // 400 pixels at interface size 1.5: the canvas is 267 units wide, narrower than a long tooltip
        using var kit = new HudFrameKit(400, 1080, 1.5f);
        var hud = kit.Hud;
        kit.At("BottomBar", () => hud.KitButton(new GuiRect(10, 600, 200, 50), null, "Mimar",
            "Acariciar al gato hasta que ronronee y se duerma en el sofá de la sala"));
        // Pixel (200, 930) is canvas (133, 620), inside the button.
        kit.Step(f => f.MoveMouse(200, 930));
        // The tooltip layer comes last in the pass, so the last paper drawn is the tooltip's box.
        var box = kit.Gui.Of(DrawCommandKind.NineSlice)[^1];
        Assert.Equal(8f, box.Rect.X, 3);
        Assert.Equal(5f, Hud.Clamp(5, 2, 10));
        // With the lower bound above the upper one, Hud.Clamp answers the lower bound, where
        // Math.Clamp would throw. That is what keeps a box wider than the canvas at its left
        // margin of 8.
        Assert.Equal(10f, Hud.Clamp(5, 10, 2));
        Assert.Equal(8f, hud.PointerHintRect(new Vector2(100, 100), 900, 40).X);
    }

    /// <summary>
    /// The expected accents are fixed, so the choice cannot rest on string.GetHashCode, which .NET
    /// seeds anew for each process. An empty or null id gives Peach.
    /// </summary>
    [Theory]
    [InlineData("bed", Hud.Accent.Lilac)]
    [InlineData("cat", Hud.Accent.Strawberry)]
    [InlineData("settings", Hud.Accent.Butter)]
    [InlineData("gift", Hud.Accent.Sky)]
    [InlineData("paw", Hud.Accent.Peach)]
    [InlineData("", Hud.Accent.Peach)]
    [InlineData(null, Hud.Accent.Peach)]
    public void AnIconsAccentIsTheSameOnEveryRun(string? id, Hud.Accent accent) => Assert.Equal(accent, Hud.IconAccent(id));

    /// <summary>
    /// The sides may differ a little either way: 60 by 50 is still round, 60 by 40 is not, and
    /// asking for square wins even over equal sides.
    /// </summary>
    [Theory]
    [InlineData(60, 50, false, true)]
    [InlineData(50, 60, false, true)]
    [InlineData(60, 40, false, false)]
    [InlineData(50, 50, true, false)]
    public void AnIconButtonIsRoundWhenAboutSquareAndNotAskedSquare(float w, float h, bool square, bool round)
    {
        using var kit = new HudFrameKit();
        var hud = kit.Hud;
        var r = new GuiRect(300, 300, w, h);
        kit.At("BottomBar", () => hud.IconButton(r, "bed", "Dormir", square: square));
        kit.Step();
        var lilac = Hud.AccentColors[(int)Hud.Accent.Lilac];
        // The round look is a rect filled with the icon's accent, "bed" being Lilac, with a radius
        // of half its height and an outline of 3. The other look is a nine-slice paper of the same
        // rect, and just one of the two may appear.
        bool disc = kit.Gui.Of(DrawCommandKind.Rect).Any(c => c.Rect == r && c.Color == lilac && c.Radius == h / 2 && c.OutlineWidth == 3);
        bool paper = kit.Gui.Of(DrawCommandKind.NineSlice).Any(c => c.Rect == r);
        Assert.Equal((round, !round), (disc, paper));
        // In either look the button registers its rect, so the pointer over it counts as over the
        // interface.
        Assert.Contains(r, hud.uiRects);
    }

    [Fact]
    public void ATapOnADisabledIconButtonToastsItsTooltipAndTakesTheTapButWithoutOneThePressPassesOn()
    {
        using var kit = new HudFrameKit();
        var hud = kit.Hud;
        int under = 0;
        // The draw action reads this variable in each event, so setting it to null below changes
        // the button from the next frame on.
        string? tooltip = "Necesitas 3 croquetas";
        kit.At("BottomBar", () =>
        {
            hud.IconButton(new GuiRect(400, 400, 60, 50), "need_hunger", tooltip, enabled: false);
            if (GuiSystem.Current!.Button(new GuiRect(400, 400, 60, 50), "x")) under++;
        });
        kit.Step(f => f.MoveMouse(420, 420));
        kit.Step(f => f.Click());
        Assert.Contains(hud.ShownToasts, t => t.Text == "Necesitas 3 croquetas");
        tooltip = null;
        // The first toast would otherwise still be showing and hide whether the second tap made
        // one.
        hud.Panels.Get<ToastStack>().Clear();
        kit.Step(f => f.Click());
        Assert.Empty(hud.ShownToasts);
        // the button drawn after it sees the press and the release only when the icon button did not take them
        Assert.Equal(1, under);
    }

    /// <summary>
    /// A close button's input and its picture happen at different times: it answers the press where
    /// it is called, while its disc is drawn after the panels that follow. Both must respect the
    /// clip in force at the call.
    /// </summary>
    [Fact]
    public void CloseButtonsOutsideTheClipDoNotExistActOnThePressAndDrawOverLaterPanels()
    {
        using var kit = new HudFrameKit();
        var hud = kit.Hud;
        int pressed = 0, clipped = 0;
        bool downEvent = false;
        kit.At("BottomBar", () =>
        {
            // The button at 580 reaches to 622, past the clip's edge at 600. It gets no disc, no
            // rect and no press, while the one from 500 to 542 lies wholly inside.
            hud.closeClip = new GuiRect(0, 0, 600, 600);
            if (hud.CloseButton(new GuiRect(500, 100, 42, 42), "Cerrar la lista"))
            {
                pressed++;
                // The event is already Used when CloseButton answers true, so nothing drawn later
                // in the pass reacts to the same press.
                downEvent = GuiSystem.Current!.Event.Type == EventType.Used;
            }
            if (hud.CloseButton(new GuiRect(580, 100, 42, 42), "Fuera")) clipped++;
            // The clip stays in force until it is reset; without this the next close would be
            // tested against it too.
            hud.closeClip = null;
            hud.CloseButton(new GuiRect(510, 100, 42, 42), "La de encima");
            hud.Panel(new GuiRect(450, 50, 300, 200));
        });
        kit.Step(f => f.MoveMouse(520, 120));
        // the strawberry discs up here (the dock's paw below is one too)
        var discs = kit.Gui.Of(DrawCommandKind.Rect).Where(c => c.Color == Hud.AccentColors[(int)Hud.Accent.Strawberry] && c.Rect.Y < 600).ToList();
        Assert.Equal(2, discs.Count);
        Assert.DoesNotContain(discs, c => c.Rect.X == 580);
        Assert.DoesNotContain(new GuiRect(580, 100, 42, 42), hud.uiRects);
        // drawn after the panel that came later in the pass
        int panelAt = kit.Gui.Commands.ToArray().ToList().FindIndex(c => c.Kind == DrawCommandKind.NineSlice && c.Rect == new GuiRect(450, 50, 300, 200));
        int discAt = kit.Gui.Commands.ToArray().ToList().FindIndex(c => c.Kind == DrawCommandKind.Rect && c.Rect == new GuiRect(500, 100, 42, 42));
        Assert.True(discAt > panelAt, $"close at {discAt}, panel at {panelAt}");
        // the later of two overlapping closes gives the tooltip
        Assert.Contains("Ladeencima", kit.Text);
        Assert.DoesNotContain("Cerrarlalista", kit.Text);

        kit.Step(f => f.Press());
        Assert.Equal(1, pressed);
        Assert.True(downEvent);
        // The release must not count again: the close acts on the press alone.
        kit.Step(f => f.Release());
        Assert.Equal(1, pressed);
        // x = 600 lies within the rect of the button that the clip left out, so a press there
        // would have reached it.
        kit.Step(f => f.MoveMouse(600, 120).Click());
        Assert.Equal(0, clipped);
    }

    /// <summary>
    /// A height of 40 gives 16; at 20 and at 100 the size stops at the floor and at the body size
    /// of the type scale.
    /// </summary>
    [Theory]
    [InlineData(20f, HudType.Floor)]   // never below the type scale's floor
    [InlineData(40f, 16f)]
    [InlineData(100f, HudType.Body)]   // nor above its body text
    public void AKitButtonsTextSizeFollowsItsHeightWithinBounds(float height, float size)
    {
        using var kit = new HudFrameKit();
        kit.At("BottomBar", () => kit.Hud.KitButton(new GuiRect(100, 100, 300, height), null, "Vale"));
        kit.Step();
        var text = kit.Gui.Of(DrawCommandKind.Text).First(c => kit.Gui.TextOf(c) == "Vale");
        Assert.Equal(size, kit.Gui.Glyphs(text)[0].Size);
    }

    [Fact]
    public void AKitButtonCutsALongTextToSixteenUnitsLessThanItsWidth()
    {
        using var kit = new HudFrameKit();
        const string longText = "Comprar todas las croquetas de la tienda ahora mismo";
        var r = new GuiRect(100, 100, 120, 40);
        kit.At("BottomBar", () => kit.Hud.KitButton(r, null, longText));
        kit.Step();
        // Found by its first letters, as the cut text no longer equals the one passed in.
        var text = kit.Gui.Of(DrawCommandKind.Text).First(c => kit.Gui.TextOf(c).StartsWith("Com", StringComparison.Ordinal));
        Assert.EndsWith("…", kit.Gui.TextOf(text));
        var glyphs = kit.Gui.Glyphs(text);
        // The text's right end is the last glyph's origin plus its advance. The limit is 120 - 16
        // = 104 units of text, with half a unit allowed for rounding.
        float left = glyphs[0].Origin.X, right = glyphs[^1].Origin.X + glyphs[^1].Font.Advance(glyphs[^1].Codepoint, glyphs[^1].Size);
        // centred in the button: from 108 to 212 at most
        Assert.InRange(left, 107.5f, 112);
        Assert.InRange(right, left, 108 + 104 + 0.5f);
    }

    [Theory]
    [InlineData(150, "99+")]
    [InlineData(100, "99+")]
    [InlineData(99, "99")]
    [InlineData(7, "7")]
    public void ABadgeShowsItsCountAndNinetyNinePlusAboveNinetyNine(int count, string shown)
    {
        using var kit = new HudFrameKit();
        kit.At("BottomBar", () => kit.Hud.Badge(new GuiRect(500, 500, 60, 60), count, Hud.Good));
        kit.Step();
        Assert.Contains(kit.Gui.Of(DrawCommandKind.Text), c => kit.Gui.TextOf(c) == shown);
        // The disc is 26 by 26 whatever the count. For a rect from (500, 500) to (560, 560) it
        // starts at 560 - 22 = 538 and 500 - 6 = 494, so it sticks out 4 to the right and 6 above.
        Assert.Contains(kit.Gui.Of(DrawCommandKind.Rect), c => c.Rect == new GuiRect(538, 494, 26, 26) && c.Color == Hud.Good);
    }

    [Fact]
    public void ABadgeForNothingDrawsNothing()
    {
        using var kit = new HudFrameKit();
        kit.At("BottomBar", () => kit.Hud.Badge(new GuiRect(500, 500, 60, 60), 0, Hud.Good));
        kit.Step();
        // the overlay has green dots and badges of its own; none where this badge would be
        Assert.DoesNotContain(kit.Gui.Of(DrawCommandKind.Rect), c => Hud.Overlap(c.Rect, new GuiRect(500, 490, 70, 70)));
    }

    /// <summary>
    /// At scale 1.5 the canvas is 1280 by 720. The frame keeps its width of 1200, centred at (1280
    /// - 1200) / 2 = 40, but its height is cut to 720 - 70 - 8 = 642.
    /// </summary>
    [Fact]
    public void AtALargeInterfaceSizeTheStandardFrameAndMenuCardsStayOnTheCanvas()
    {
        using var kit = new HudFrameKit(1920, 1080, 1.5f);
        var hud = kit.Hud;
        var shop = new ProbeWindow(HudWindow.Shop);
        hud.Windows.Replace(shop);
        hud.Toggle(HudWindow.Shop);
        kit.Step();
        var frame = hud.AnchorRect("window")!.Value;
        Assert.Equal(new GuiRect(40, 70, 1200, 642), frame);
        Assert.True(hud.AnchorRect("window.close")!.Value.YMax < 720);
        // The content is the frame less 20 at each side, 84 at the top and 16 at the bottom: 1200
        // - 40 = 1160 and 642 - 100 = 542.
        Assert.Equal(new GuiRect(60, 154, 1160, 542), shop.Content[^1]);
        Assert.Equal(new GuiRect(8, 70, 1264, 642), hud.Windows[HudWindow.Bag]!.Frame(1280, 720));
        // a screen narrower than the frame: it keeps 8 units free at each side
        Assert.Equal(new GuiRect(8, 70, 944, 760), hud.Windows[HudWindow.Market]!.Frame(960, 1080));

        GuiRect card = default;
        hud.Close();
        hud.OpenMenu(MenuScreen.Pause);
        kit.At("MenuGUI", () => card = hud.MenuCard(900, 800));
        kit.Step();
        // Asked for 900 by 800, the card keeps its width, centred at 190, and is cut to 720 - 16 =
        // 704 high, with 8 free above and below.
        Assert.Equal(new GuiRect(190, 8, 900, 704), card);
    }

    // ---------------------------------------------------------------- touch scrolling

    sealed class TwoLists
    {
        /// <summary>
        /// The scroll offsets of the two lists. The caller owns them: each call takes the old
        /// offset and answers the new one, which has to be stored back.
        /// </summary>
        public Vector2 a, b;
        public int[] pressed = new int[20];
    }

    /// <summary>
    /// Draws two lists side by side, each a view 300 high over 1000 units, with a row every 50
    /// units in the first one only. The returned object is updated in each GUI event, so a test
    /// reads it after a step and may also set an offset through it.
    /// </summary>
    static TwoLists Lists(HudFrameKit kit)
    {
        var s = new TwoLists();
        var hud = kit.Hud;
        kit.At("RightPanel", () =>
        {
            var gui = GuiSystem.Current!;
            s.a = hud.BeginTouchScrollView(new GuiRect(100, 100, 300, 300), s.a, new GuiRect(0, 0, 280, 1000));
            for (int i = 0; i < 20; i++)
                if (hud.KitButton(new GuiRect(0, 50 * i, 280, 46), null, "Fila")) s.pressed[i]++;
            gui.EndScrollView();
            s.b = hud.BeginTouchScrollView(new GuiRect(500, 100, 300, 300), s.b, new GuiRect(0, 0, 280, 1000));
            gui.EndScrollView();
        });
        return s;
    }

    [Fact]
    public void ATapInATouchListPressesTheButtonUnderIt()
    {
        using var kit = new HudFrameKit(touch: true);
        var s = Lists(kit);
        kit.Step(f => f.MoveMouse(200, 220));
        kit.Step(f => f.Press());
        // Five pixels of travel stay under the drag threshold, so the release still counts as a
        // tap. At y = 220 the finger is 120 units down the list, in row 2, which spans 100 to 146.
        kit.Step(f => f.MoveMouse(200, 215));
        kit.Step(f => f.Release());
        Assert.Equal(1, s.pressed[2]);
        Assert.Equal(Vector2.Zero, s.a);
    }

    [Fact]
    public void ADragPastTwelvePixelsScrollsOnlyTheListItStartedInAndFiresNoButton()
    {
        using var kit = new HudFrameKit(touch: true);
        var s = Lists(kit);
        kit.Step(f => f.MoveMouse(200, 300));
        kit.Step(f => f.Press());
        // six steps of 10 pixels up: the first stays under the threshold, the next five move the list
        for (int y = 290; y >= 240; y -= 10)
        {
            // The loop has a single y for all its rounds; the copy gives each frame's lambda a
            // value of its own.
            int at = y;
            kit.Step(f => f.MoveMouse(200, at));
        }
        kit.Step(f => f.Release());
        kit.Step();
        // The finger travels 60 pixels, but the first 10 only lead up to the threshold and are not
        // made up for later, so the offset is 50.
        Assert.Equal(50, s.a.Y, 3);
        Assert.Equal(Vector2.Zero, s.b);
        Assert.All(s.pressed, n => Assert.Equal(0, n));
        Assert.False(kit.Hud.Panels.Get<TouchScroller>().Scrolling && kit.Game.Pointer.Held);

        // dragged down from the top it stays at the top
        s.a = Vector2.Zero;
        // Starts at offset 0 and drags down, which would make the offset negative; it is held at
        // 0. The press still turns into a drag, so no row fires.
        kit.Step(f => f.MoveMouse(200, 150));
        kit.Step(f => f.Press());
        for (int y = 170; y <= 250; y += 20)
        {
            int at = y;
            kit.Step(f => f.MoveMouse(200, at));
        }
        kit.Step(f => f.Release());
        Assert.Equal(0, s.a.Y);
        Assert.All(s.pressed, n => Assert.Equal(0, n));
    }

    /// <summary>
    /// The motion is the finger's, so the offset moves the opposite way: -70 gives 70. The first
    /// list drawn uses it up, which is why a second step and the second list add nothing.
    /// </summary>
    [Fact]
    public void ADemoScrollMovesTheNextListOnce()
    {
        using var kit = new HudFrameKit(touch: true);
        var s = Lists(kit);
        kit.Hud.DemoTouchScroll(new Vector2(0, -70));
        kit.Step();
        kit.Step();
        Assert.Equal(new Vector2(0, 70), s.a);
        Assert.Equal(Vector2.Zero, s.b);
        // With the flag set the sideways part counts: 10 - (-20) = 30. Without it x stays at 10,
        // and in the next line y = 3 - 5 = -2 stops at 0.
        Assert.Equal(new Vector2(30, 0), Hud.ScrollMotion(new Vector2(10, 0), new Vector2(-20, 5), true));
        Assert.Equal(new Vector2(10, 0), Hud.ScrollMotion(new Vector2(10, 3), new Vector2(-20, 5), false));
    }

    /// <summary>
    /// The groove runs from x = 100 to 658 and the value from 0 to 1600 - 400 = 1200. Its middle,
    /// 379, gives 600, and a press at either end stops at the end value. For x = 40 the row's value
    /// is not used: the press misses and the starting 300 must remain.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(658f, 1200f)]
    [InlineData(379f, 600f)]
    [InlineData(40f, 0f)]
    public void AScrollBarPressPutsTheThumbsMiddleUnderThePointer(float x, float value)
    {
        using var kit = new HudFrameKit();
        float v = 300;
        kit.At("BottomBar", () => v = kit.Hud.KitScrollbar(new GuiRect(100, 500, 600, 30), v, 1600, 400));
        kit.Step(f => f.MoveMouse(x, 515));
        kit.Step(f => f.Press());
        // outside the groove a press changes nothing
        Assert.Equal(x < 100 ? 300 : value, v, 1);
        kit.Step(f => f.Release());
    }

    /// <summary>
    /// A page is 0.8 of the view, 320 for 400. From 1000 it would reach 1320 and stops at the end,
    /// 1200; within half a unit of the end it goes back to 0, so a rounding remainder does not cost
    /// an extra press. Content shorter than the view leaves only 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1600f, 400f, 320f)]
    [InlineData(1000f, 1600f, 400f, 1200f)]
    [InlineData(1199.5f, 1600f, 400f, 0f)]
    [InlineData(1200f, 1600f, 400f, 0f)]
    [InlineData(50f, 300f, 400f, 0f)]
    public void MasPagesOnAndFromTheEndBackToTheStartAndWaitsWhenThereIsNothingToScroll(float start, float content, float view, float after)
    {
        using var kit = new HudFrameKit();
        float v = start;
        var bar = new GuiRect(100, 500, 600, 30);
        kit.At("BottomBar", () => v = kit.Hud.KitScrollbar(bar, v, content, view));
        // x = 688 is to the right of the groove, which ends at 658, and so on the button that
        // pages.
        kit.Step(f => f.MoveMouse(688, 515));
        kit.Step(f => f.Click());
        Assert.Equal(after, v, 1);
        Assert.Contains("Más", kit.Text);
    }

    [Fact]
    public void TheScrollThumbIsNeverNarrowerThanThreeTimesTheGroove()
    {
        var r = new GuiRect(100, 500, 600, 30);
        var track = new GuiRect(100, 509, 558, 12);
        using var kit = new HudFrameKit();
        kit.At("BottomBar", () => kit.Hud.KitScrollbar(r, 50000, 100000, 400));
        kit.Step();
        // The thumb is found by its top, 0.18 of the bar's height below the bar's own, which sets
        // it apart from the groove at 509. Its share of the content would be 558 * 400 / 100000,
        // about 2 units, so the minimum of 3 * 12 = 36 applies.
        var honey = kit.Gui.Of(DrawCommandKind.Rect).Single(c => c.Rect.Y == 500 + 0.18f * 30);
        Assert.Equal(36, honey.Rect.Width, 3);
        // The last argument is the largest offset, 100000 - 400. The same function must give the
        // drawn rect.
        Assert.Equal(Hud.ScrollThumb(r, track, 36, 50000, 99600), honey.Rect);
    }

    // ---------------------------------------------------------------- speed

    sealed class SheetWindow : FeatureWindow
    {
        public readonly HudWidgetSheet Sheet = new();
        public override HudWindow Id => HudWindow.Shop;
        public override void Draw(GuiSystem gui, GuiRect content) => Sheet.Draw(Hud, content);
    }

    /// <summary>
    /// The GUI pass is run directly, with an input system and script of its own, so what the rest
    /// of an app frame allocates stays out of the count.
    /// </summary>
    [Fact]
    public void AHundredSteadyFramesWithTheWidgetSheetOpenInAWindowAllocateNothing()
    {
        using var kit = new HudFrameKit();
        var hud = kit.Hud;
        hud.Windows.Replace(new SheetWindow());
        hud.Toggle(HudWindow.Shop);
        // One full frame has to run first: the close button's anchor is known only after the
        // window has been drawn.
        kit.Step();
        var close = hud.AnchorRect("window.close")!.Value;
        var input = new InputSystem();
        var script = new ScriptedInput { ScreenWidth = 1920, ScreenHeight = 1080 };
        // the pointer rests on the close, so the tooltip is drawn every frame too
        script.Then(f => f.MoveMouse(close.Center.X, close.Center.Y));
        // Kept in a variable because turning the method into a delegate inside the loop could
        // allocate in each frame and spoil the count.
        Action ui = hud.DrawGui;
        var batcher = new GuiBatcher();
        // Three frames run uncounted, so that buffers and caches filled on first use are in place
        // before the measurement.
        for (int i = 0; i < 3; i++)
        {
            input.Update(script);
            batcher.Build(kit.App.Gui.RunFrame(input, ui));
        }
        Assert.Equal(0, SteadyFrames.Bytes(() => input.Update(script), () => batcher.Build(kit.App.Gui.RunFrame(input, ui))));
        // Shows that the measured frames really drew the tooltip; a pass that drew less could
        // reach zero bytes without proving anything.
        Assert.Contains("Cerrar(Esc)", kit.App.Gui.DrawList.AllText());
        Assert.InRange(batcher.DrawCalls, 1, 6);
    }
}
