/*
 * Drives the play interface without a window and checks it through the rectangles, glyphs and
 * texts of the last frame. A test prepares a game state and gives it to the kit, which wires
 * engine, backend, camera, crowd and interface around it and runs one frame. The test then scripts
 * the pointer or edits that same live state, and steps again before reading the result. Expected
 * texts are run together because the drawn text is read without blanks, while texts asked straight
 * from a panel keep their spaces. Positions are canvas sums that must follow the panels' layout.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>A crowd whose agents are nodes placed by hand; a cat without a node has no agent.</summary>
sealed class StandCrowd : ICatCrowd
{
    /// <summary>
    /// Tests add a node under a cat's id to give it an agent. Until then both lookups below answer
    /// null, which is how a selected cat without an agent is tried. Ids are compared ordinally, so
    /// case matters.
    /// </summary>
    public readonly Dictionary<string, Node> Nodes = new(StringComparer.Ordinal);
    /// <summary>
    /// The node itself serves as the agent object, so this and the next lookup agree on whether a
    /// cat is present.
    /// </summary>
    public object? Get(string catId) => Nodes.TryGetValue(catId, out var n) ? n : null;
    public Node? CatObject(string catId) => Nodes.TryGetValue(catId, out var n) ? n : null;
    /// <summary>
    /// No cat has a model here, so whatever the interface places over a cat has to come from its
    /// node.
    /// </summary>
    public Node? CatModel(string? catId) => null;
    /// <summary>
    /// This and the next two questions get a fixed no, so beds, nearness and repairs by cats never
    /// influence a result.
    /// </summary>
    public bool BedBusy(string bedId, string? leaveOut) => false;
    public bool AnyCatNear(Vector3 point, float rx, float ry, float rz) => false;
    public bool ComingToBreak(string catId, string kind) => false;
    /// <summary>
    /// Holding, releasing and sending do nothing: a node stays exactly where the test put it,
    /// whatever the interaction asks for.
    /// </summary>
    public void BeginHold(string catId) { }
    public void HoldAt(string catId, Vector3 point) { }
    public void Release(string catId, Vector3 velocity, string? roomId) { }
    public void SendTo(string catId, string itemId) { }
}

/// <summary>
/// The interface over a headless game: a camera on the rig, the interaction's stand-in, the house view on the box
/// path when asked for, a crowd of hand-placed nodes, and scripted input at 1920 × 1080 (canvas = pixels).
/// </summary>
public sealed class OverlayKit : IDisposable
{
    /// <summary>
    /// The input queue the host reads from; Step adds to it one frame at a time.
    /// </summary>
    public ScriptedInput Script { get; }
    public EngineApp App { get; }
    public GameContext Game { get; }
    public Hud Hud { get; }
    public Camera Camera { get; }
    public CameraRig Rig { get; }
    public Interaction Interaction { get; }
    /// <summary>
    /// Null unless the constructor was asked for a house, so Look and everything that needs world
    /// positions work only with house: true.
    /// </summary>
    public HouseView? House { get; }
    /// <summary>
    /// Created by the initialiser, before the constructor body runs, so it is ready when the game
    /// takes it. Tests reach the nodes through it.
    /// </summary>
    internal StandCrowd Crowd { get; } = new();

    /// <param name="paper">Keeps the painted kit out, so the plain layouts show (the default); false shows the kit layouts.</param>
    public OverlayKit(GameState? state = null, bool house = false, int width = 1920, int height = 1080, RulesData? rules = null, Action<GameContext>? before = null,
        bool paper = true)
    {
        // Made before the app, which takes it as its input source. The screen size is given to
        // both, and the two must agree for pointer positions to match the canvas.
        Script = new ScriptedInput { ScreenWidth = width, ScreenHeight = height };
        App = EngineApp.Headless(width, height, Script);
        Game = new GameContext(App.Scene, null, App);
        // Starts as a desktop pointer on whatever machine runs the tests; the back button test
        // turns touch on by itself.
        Game.Pointer.MobilePlatform = false;
        // Runs when the context exists but has no backend, look, camera or interface yet, so a
        // caller can change what those later steps will find.
        before?.Invoke(Game);
        // Settled before the Hud is attached, so the frame run at the end of the constructor
        // already has the chosen look.
        if (paper) PaperLook.Keep(Game.Assets);
        // Tests build their states from HouseRig.Rules too, so leaving the parameter out keeps the
        // state and the game on the same rules.
        rules ??= HouseRig.Rules;
        // A given state is used as it is, not copied: tests go on editing their own objects and
        // see the effect on the next frame. Without one, the fixed seed gives the same new game on
        // each run.
        Game.UseBackend(new LocalBackend(rules, state ?? LocalBackend.NewGame(rules, new SystemRandom(1)), new SystemRandom(1)));
        // the guide cats have had their say: their first-time pages would cover what these tests press
        Game.State.guideSeen.UnionWith(GuidePanel.GuideTopics.Select(t => t.id));
        // The rig is attached to the camera's own node further down, so moving the rig moves this
        // node.
        var camNode = App.Scene.Create("Camera");
        Camera = camNode.AddComponent<Camera>();
        // as the game's camera
        Camera.FieldOfView = 40;
        Camera.Near = 0.3f;
        Camera.Far = 600;
        // Set before the interface is attached and the first frame runs, because labels and coin
        // sources turn world points into canvas points.
        App.Scene.MainCamera = Camera;
        // The game and the kit share this one rig, so a focus asked of the interaction and a
        // target set by a test move the same camera.
        Rig = Game.Rig = Game.Attach<CameraRig>(camNode);
        Rig.Camera = Camera;
        // Most panels need no world, so the house is built on request and tests of the bar, alerts
        // or tracker do without it.
        if (house)
        {
            House = Game.House = Game.Attach<HouseView>(App.Scene.Create("House"));
            // With no kit the view takes the box path, so rooms and items get their places without
            // model assets.
            House.UseKit(null);
        }
        // The crowd is in place before the interaction and the Hud are attached, since both belong
        // to a game that expects one.
        Game.Crowd = Crowd;
        Interaction = Game.Interaction = Game.Attach<Interaction>(App.Scene.Create("Interaction"));
        Hud = Game.UseHud(Game.Attach<Hud>(App.Scene.Create("Hud")));
        // One frame is run so that a test finds a drawn interface at once: the draw list is
        // filled, anchors exist and the coin panel has noted the starting cookies, so they do not
        // count as a gain.
        Step();
    }

    /// <summary>
    /// Read through the game each time, so during a visit it is whatever state the game then shows,
    /// and after it the home state again.
    /// </summary>
    public GameState State => Game.State;
    public RulesData Rules => Game.Rules;

    /// <summary>
    /// Queues one input frame, then runs one host frame, which keeps the two in step. Without an
    /// edit the frame changes nothing and the pointer stays where it last was; Hover depends on
    /// that.
    /// </summary>
    public void Step(Action<ScriptedInput.ScriptedFrame>? edit = null)
    {
        Script.Then(edit ?? (_ => { }));
        App.Host.RunFrame();
    }

    /// <summary>
    /// Also the way to let time pass: 80 steps must outlast the 1.2 s life of a coin source, so a
    /// frame has to count for more than 0.015 s.
    /// </summary>
    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Step();
    }

    /// <summary>Rests the pointer on a canvas point (two frames: the hover is tested against the last one).</summary>
    public void Hover(Vector2 at)
    {
        Step(f => f.MoveMouse(at.X, at.Y));
        Step();
    }

    /// <summary>
    /// Move, press and release take a frame each, so the control is already under the pointer when
    /// the button goes down and the release comes as a change of its own. The draw list afterwards
    /// is that of the release frame.
    /// </summary>
    public void Click(Vector2 at)
    {
        Step(f => f.MoveMouse(at.X, at.Y));
        Step(f => f.Press());
        Step(f => f.Release());
    }

    /// <summary>Frames a room close up, at once.</summary>
    public void Look(ModuleInstance m, float distance = 16)
    {
        // The order matters: the focus frames the room by its width, the given distance then
        // replaces the one it chose, and the snap skips the glide so the frame below is drawn from
        // the final place. Throws if the kit has no house.
        Rig.FocusRoom(House!.RoomCenter(m), House.CellW * m.width);
        Rig.distance = distance;
        Rig.SnapNow();
        Step();
    }

    /// <summary>The texts drawn, blanks left out.</summary>
    public string Text => App.LastGui.AllText();

    /// <summary>Whether the last repaint drew an icon's glyph.</summary>
    public bool Drew(string icon)
    {
        // Looks for a text command of exactly one glyph with the icon's codepoint, so the same
        // character inside a longer text does not count. An icon name the interface does not know
        // throws instead of answering false.
        var list = App.LastGui;
        int cp = Hud.Icon(icon)!.Codepoint;
        foreach (var c in list.Commands)
            if (c.Kind == DrawCommandKind.Text && list.Glyphs(c) is { Length: 1 } g && g[0].Codepoint == cp) return true;
        return false;
    }

    /// <summary>The fill of the last flat rect drawn over exactly that rect.</summary>
    public Rgba? FillAt(GuiRect r)
    {
        // The loop runs to the end because a later rect covers an earlier one. Rects must be equal
        // to the last digit and fully transparent ones are passed over; null means nothing was
        // drawn there.
        Rgba? found = null;
        foreach (var c in App.LastGui.Commands)
            if (c.Kind == DrawCommandKind.Rect && c.Rect == r && c.Color.A > 0) found = c.Color;
        return found;
    }

    /// <summary>
    /// Ends the app, which each test reaches by holding the kit in a using.
    /// </summary>
    public void Dispose() => App.Dispose();
}

/// <summary>
/// Reads the top bar by position: state dots by the colour of their rect, counters and discs by
/// hovering or pressing their middle.
/// </summary>
public class HudTopBarTests
{
    // the utilities frame starts 236 right of the cookies at x 10: discs 50 apart, their dots 34 in, at y 50
    static GuiRect Dot(int i) => new(246 + 8 + 50 * i + 34, 50, 12, 12);
    /// <summary>
    /// The middle of a disc, for the pointer: disc 0 is at x 246 + 8 + 22 = 276 and disc 2 at 376.
    /// The tests below find light, water, pantry and cleanliness at 0 to 3.
    /// </summary>
    static Vector2 Disc(int i) => new(246 + 8 + 50 * i + 22, 38);

    /// <summary>
    /// Light and water hang on the one services flag, so both dots turn bad together and both
    /// tooltips name the same bill, 1500 written as 1.500.
    /// </summary>
    [Fact]
    public void CutServicesShowBadDotsAndTheirTooltipsNameTheBill()
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        s.servicesOn = false;
        s.unpaidBill = 1500;
        using var kit = new OverlayKit(s);
        Assert.Equal(Hud.Bad, kit.FillAt(Dot(0)));
        Assert.Equal(Hud.Bad, kit.FillAt(Dot(1)));
        kit.Hover(Disc(0));
        Assert.Contains("LuzCORTADA:paga1.500cookies", kit.Text);
        kit.Hover(Disc(1));
        Assert.Contains("AguaCORTADA:paga1.500cookies", kit.Text);

        // The unpaid amount is left at 1500 on purpose: the flag alone decides the dot and the
        // wording. The hover's two frames redraw the bar before it is read.
        kit.State.servicesOn = true;
        kit.Hover(Disc(0));
        Assert.Equal(Hud.Good, kit.FillAt(Dot(0)));
        Assert.Contains("Luz:pagada", kit.Text);
    }

    /// <summary>
    /// The two cases stand on either side of the limit: 12 of 120 is exactly a tenth and still low,
    /// 13 is enough.
    /// </summary>
    [Theory]
    [InlineData(12, false)]
    [InlineData(13, true)]
    public void APantryAtATenthOfItsRoomIsLowAndOneMoreIsEnough(int servings, bool good)
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        var lobby = Navigation.Lobby(s)!;
        // Emptied first, so that the tables put in below are the lobby's whole share of the
        // capacity.
        lobby.items.Clear();
        // five tables of 24: room for 120 servings
        for (int i = 0; i < 5; i++) HouseRig.Put(s, lobby, "family_dining_table", 2 + 3 * i, 2);
        // One table holds the servings and the others none; the tooltip gives the sum over the
        // house, so 12 here reads 12/120.
        lobby.items.Last().servings = servings;
        using var kit = new OverlayKit(s);
        // Checks the premise: the limit of 12 holds only while five tables make room for 120.
        Assert.Equal(120, Pantry.Capacity(rules, kit.State));
        Assert.Equal(good ? Hud.Good : Hud.Bad, kit.FillAt(Dot(2)));
        kit.Hover(Disc(2));
        Assert.Contains("Despensa:" + servings + "/120(clic:ladespensa)", kit.Text);
    }

    /// <summary>
    /// Fills the house to one below its capacity, then adds the last cat to the running game, so
    /// the gold mark is seen to appear exactly when the house is full.
    /// </summary>
    [Fact]
    public void AFullHouseMarksTheCatsGoldAndEachCounterOpensItsWindow()
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        s.cats.Clear();
        var lobby = Navigation.Lobby(s)!;
        // Asked of the rules instead of written out, so the test survives a change in the starting
        // house's capacity.
        int room = PlotLogic.TotalCatCapacity(rules, s);
        for (int i = 0; i < room - 1; i++) s.cats.Add(new CatInstance { id = "c" + i, def = rules.cats[0].id, moduleId = lobby.id });
        using var kit = new OverlayKit(s);
        // Knows the mark by its colour, its width of 12 and its y of 50, the size and row of the
        // dots, and leaves its x open.
        bool Gold() => kit.App.LastGui.Of(DrawCommandKind.Rect).Any(c => c.Color == Hud.Gold && c.Rect.Width == 12 && c.Rect.Y == 50);
        Assert.False(Gold());
        kit.State.cats.Add(new CatInstance { id = "last", def = rules.cats[0].id, moduleId = lobby.id });
        kit.Step();
        Assert.True(Gold());

        var hud = kit.Hud;
        // The cookies counter, which opens the shop.
        kit.Click(new Vector2(100, 38));
        Assert.Equal(HudWindow.Shop, hud.Window);
        // the shop open: the bar is still there, over it, and a second press closes it
        kit.Click(new Vector2(100, 38));
        Assert.Equal(HudWindow.None, hud.Window);
        kit.Click(Disc(2));
        Assert.Equal(HudWindow.Pantry, hud.Window);
        // Closed again so that the next press starts from no window and the Book can come only
        // from that press.
        hud.Close();
        // The cats counter, at x 543.
        kit.Click(new Vector2(246 + 222 + 75, 38));
        Assert.Equal(HudWindow.Book, hud.Window);
    }

    /// <summary>
    /// Day is the whole days passed plus one and the time is cut, not rounded: 30.75 is day 2 at
    /// 6:45, and 5.99 is 5:59 because 0.99 × 60 = 59.4. The sun is there from 6:00 exactly, one
    /// case falling just before it and one right on it.
    /// </summary>
    [Theory]
    [InlineData(30.75, 2, 6, 45, "sun")]
    [InlineData(19.0, 1, 19, 0, "moon")]
    [InlineData(5.99, 1, 5, 59, "moon")]
    [InlineData(48 + 6.0, 3, 6, 0, "sun")]
    public void TheClockShowsTheDayTheTimeAndSunOrMoon(double hours, int day, int hour, int minute, string icon)
    {
        // The calculation is checked by itself first, so a failure further down points at the
        // panel and not at the arithmetic.
        Assert.Equal((day, hour, minute), TopBar.ClockOf(hours));
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        s.gameHours = hours;
        // Set relative to the clock, so in each case the bar has 2.25 hours to the bill and writes
        // it with one decimal and a comma, "2,3h".
        s.nextBillAt = hours + 2.25;
        using var kit = new OverlayKit(s);
        Assert.Equal(day.ToString(), kit.Hud.Panels.Get<TopBar>().ClockDay);
        Assert.Equal($"{hour:00}:{minute:00}", kit.Hud.Panels.Get<TopBar>().ClockTime);
        Assert.True(kit.Drew(icon));
        // The other icon must be missing too, or a bar drawing both would pass.
        Assert.False(kit.Drew(icon == "sun" ? "moon" : "sun"));
        Assert.Contains("2,3h", kit.Text);
        // The clock is placed from the right edge, hence the sum from the canvas width.
        kit.Hover(new Vector2(1920 - 125, 38));
        Assert.Contains($"Día{day},{hour:00}:{minute:00}", kit.Text);
    }

    /// <summary>
    /// The invariant culture groups thousands with a comma, so a number formatted by the device's
    /// culture would come out as "1,500" and be caught. 1500.4 also shows that the cookies are
    /// written without their fraction.
    /// </summary>
    [Fact]
    public void TheBarWritesNumbersTheSpanishWayWhateverTheDeviceSays()
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        s.cookies = 1500.4;
        s.houseBuff = 0.25;
        s.houseBuffUntil = s.gameHours + 1.5;
        // Kept so that the finally can put it back even when an assertion fails; otherwise the
        // changed culture could reach other tests on the same thread.
        var before = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try
        {
            // Built inside the try, after the switch, so the first frame is already formatted
            // under the foreign culture.
            using var kit = new OverlayKit(s);
            Assert.Contains("1.500", kit.Text);
            Assert.DoesNotContain("1,500", kit.Text);
            Assert.Contains("+25%", kit.Text);
            kit.Hover(new Vector2(100, 38));
            Assert.Contains("Cookies:1.500(clic:latienda)", kit.Text);
            // The house dish's counter, at x 701; its tooltip gives the bonus and the 1.5 hours
            // left.
            kit.Hover(new Vector2(246 + 222 + 158 + 75, 38));
            Assert.Contains("Platodelacasa:+25%durante1,5h", kit.Text);
            // The expected text stops at the multiplication sign, leaving the factor itself to the
            // rules.
            kit.Hover(Disc(3));
            Assert.Contains("Limpieza:100%(producción×", kit.Text);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// The coin counter's rect is where coins fly to, so reading it shows both that the bar moved
    /// from x 10 to 72 and that the coins will follow it.
    /// </summary>
    [Fact]
    public void WithTouchAndABackActionTheBarMovesRightOfTheBackButton()
    {
        using var kit = new OverlayKit();
        Assert.Equal(10, kit.Hud.Panels.Get<FlyingCoins>().Counter.X);
        kit.Game.Pointer.ForceTouch = true;
        // something to go back from: an armed hot-bar key
        kit.Hud.Arm("kibble");
        // Checks the premise: touch alone is not what is tried here, there must be something to go
        // back from.
        Assert.True(kit.Interaction.CanGoBack);
        kit.Step();
        Assert.Equal(new GuiRect(72, 8, 60, 60), kit.Hud.Panels.Get<FlyingCoins>().Counter);
    }
}

/// <summary>
/// Follows the coins from how many there are, through when and where they leave, to the path of a
/// single one.
/// </summary>
public class HudCoinTests
{
    /// <summary>
    /// The cases fit three coins plus one for each full 15 cookies, up to 14: 14.9 still gives 3,
    /// 150 gives 3 + 10 = 13, and 1000 would give 69 but stops at 14.
    /// </summary>
    [Theory]
    [InlineData(0.5, 3)]
    [InlineData(10, 3)]
    [InlineData(14.9, 3)]
    [InlineData(15, 4)]
    [InlineData(150, 13)]
    [InlineData(1000, 14)]
    public void MoreCookiesMoreCoinsUpToFourteen(double gain, int coins) => Assert.Equal(coins, FlyingCoins.Count(gain));

    /// <summary>
    /// Walks one kit through the life of a source: none, marked, replaced, used up and expired. The
    /// order matters, as each part starts from the cookies and coins the one before left.
    /// </summary>
    [Fact]
    public void CoinsLeaveOnlyWhenCookiesRiseWhileASourceIsMarked()
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        // A large start makes a mistake plain: counted as a gain from zero, it would send a full
        // shower in the first frame.
        s.cookies = 1_000_000;
        using var kit = new OverlayKit(s);
        var hud = kit.Hud;
        // the first step only noted a million cookies
        Assert.Empty(hud.Panels.Get<FlyingCoins>().InFlight);
        Assert.Equal(1_000_000, hud.Panels.Get<FlyingCoins>().LastCookies);

        // production: no source, no coins and no gain shown
        kit.State.cookies += 50;
        // The rise is noticed when the frame compares the cookies with the last amount noted, so
        // nothing can be read before this step.
        kit.Step();
        Assert.Empty(hud.Panels.Get<FlyingCoins>().InFlight);
        Assert.DoesNotContain("+50", kit.Text);

        // 0.4 is not a gain: the source waits
        var source = new Vector2(900, 600);
        hud.CoinsFromGui(source);
        kit.State.cookies += 0.4;
        kit.Step();
        Assert.Empty(hud.Panels.Get<FlyingCoins>().InFlight);
        Assert.Equal(source, hud.Panels.Get<FlyingCoins>().Source);

        // a second mark replaces the first; one gain, one shower from there
        var second = new Vector2(400, 500);
        hud.CoinsFromGui(second);
        kit.State.cookies += 10;
        kit.Step();
        Assert.Equal(3, hud.Panels.Get<FlyingCoins>().InFlight.Count);
        // Coins start scattered up to 26 units around the mark. The first mark lies some 510 units
        // away, so coins leaving from there would fail.
        Assert.All(hud.Panels.Get<FlyingCoins>().InFlight, c => Assert.InRange(Vector2.Distance(c.from, second), 0, 26));
        // The shower uses the source up, which is why the next 150 cookies add none to the three
        // in flight; with a source left they would bring 13 more.
        Assert.Null(hud.Panels.Get<FlyingCoins>().Source);
        Assert.Contains("+10", kit.Text);
        kit.State.cookies += 150;
        kit.Step();
        Assert.Equal(3, hud.Panels.Get<FlyingCoins>().InFlight.Count);

        // a source expires after 1.2 s of real time
        hud.CoinsFromGui(source);
        // Long enough for the mark to run out and for the three coins to land, so the empty list
        // at the end speaks for both.
        kit.Steps(80);
        kit.State.cookies += 150;
        kit.Step();
        Assert.Empty(hud.Panels.Get<FlyingCoins>().InFlight);
    }

    /// <summary>
    /// Tries the ends of the flight, where mistakes show: both moments are included, and a
    /// hundredth of a second before or after them there is no coin to draw.
    /// </summary>
    [Fact]
    public void ACoinFliesAlongItsCurveGrowingInAndSpinning()
    {
        var c = new FlyingCoins.Coin { from = new Vector2(500, 500), bend = new Vector2(0, -150), start = 10, length = 0.5f, size = 40 };
        var target = new Vector2(40, 38);
        // Not yet started: the answer is false and the out values are not to be used.
        Assert.False(FlyingCoins.At(c, target, 9.99f, out _, out _, out _));
        Assert.True(FlyingCoins.At(c, target, 10, out var at, out _, out float h0));
        Assert.Equal(c.from, at);
        // The coin grows in from nothing, so at its start its height is 0.
        Assert.Equal(0, h0);
        Assert.True(FlyingCoins.At(c, target, 10.5f, out at, out _, out float h1));
        Assert.Equal(target.X, at.X, 2);
        Assert.Equal(target.Y, at.Y, 2);
        // It lands at 0.65 of its size, 26 of 40 units.
        Assert.Equal(0.65f * 40, h1, 2);
        Assert.False(FlyingCoins.At(c, target, 10.51f, out _, out _, out _));
    }

    /// <summary>
    /// A point behind a camera can still project to believable screen coordinates, so it has to be
    /// refused or coins would leave from a place nobody sees.
    /// </summary>
    [Fact]
    public void AWorldPointMarksTheSourceOnlyInFrontOfTheCamera()
    {
        using var kit = new OverlayKit(SampleHouses.Showcase(HouseRig.Rules), house: true);
        var lobby = Navigation.Lobby(kit.State)!;
        kit.Look(lobby);
        var hud = kit.Hud;
        var centre = kit.House!.RoomCenter(lobby);
        hud.CoinsFrom(centre);
        Assert.NotNull(hud.Panels.Get<FlyingCoins>().Source);
        Assert.InRange(hud.Panels.Get<FlyingCoins>().Source!.Value.X, 0, 1920);
        // Dropped first, or the mark of the visible point would still be there and the last check
        // could not tell who set it.
        hud.Panels.Get<FlyingCoins>().DropSource();
        // Five units behind the camera along its own line of sight, which holds for wherever Look
        // has put it.
        var behind = kit.Camera.Node.Position - kit.Camera.Node.Forward * 5;
        hud.CoinsFrom(behind);
        Assert.Null(hud.Panels.Get<FlyingCoins>().Source);
    }
}

/// <summary>
/// Covers the captions drawn over the house: when one gives way to another piece, what stations and
/// rooms say, and where breakdown buttons and door locks stand.
/// </summary>
public class HudWorldLabelTests
{
    /// <summary>
    /// Asking whether a label is covered also places it when it is not, so the order of the calls
    /// is part of the test: each free rect becomes an obstacle for the next ones.
    /// </summary>
    [Fact]
    public void ALabelCollidesWithToastsAndTheInterfaceByFourUnitsAndWithLabelsByArea()
    {
        using var kit = new OverlayKit();
        var hud = kit.Hud;
        // The kit's first frame left rects in these places. They are emptied so that only the
        // rects given below can cover a label.
        hud.Panels.Get<WorldLabels>().ClearPlaced();
        hud.uiRects.Clear();
        hud.Panels.Get<ToastStack>().ClearRects();
        hud.Space.Reset(hud.vw, hud.vh);
        Assert.False(hud.Panels.Get<WorldLabels>().LabelCovered(new GuiRect(0, 300, 100, 20)));
        // touching edges do not collide
        Assert.False(hud.Panels.Get<WorldLabels>().LabelCovered(new GuiRect(100, 300, 100, 20)));
        // Its top lies on the first label's bottom edge at y 320, which is not an overlap.
        Assert.False(hud.Panels.Get<WorldLabels>().LabelCovered(new GuiRect(0, 320, 100, 20)));
        Assert.True(hud.Panels.Get<WorldLabels>().LabelCovered(new GuiRect(50, 310, 100, 20)));
        // Three free labels were kept; the covered one was not added.
        Assert.Equal(3, hud.Panels.Get<WorldLabels>().Placed.Count);

        // Ends at x 600, so with the margin a label starting at 603 is covered and one at 604,
        // exactly four away, is free.
        hud.Panels.Get<ToastStack>().AddRect(new GuiRect(500, 300, 100, 20));
        // The margin counts on the left as well: this starts at 800, so a label ending at 797 is
        // covered and one ending at 795 is free.
        hud.uiRects.Add(new GuiRect(800, 300, 100, 20));
        Assert.True(hud.Panels.Get<WorldLabels>().LabelCovered(new GuiRect(603, 300, 50, 20)));
        Assert.False(hud.Panels.Get<WorldLabels>().LabelCovered(new GuiRect(604, 300, 50, 20)));
        Assert.True(hud.Panels.Get<WorldLabels>().LabelCovered(new GuiRect(747, 300, 50, 20)));
        Assert.False(hud.Panels.Get<WorldLabels>().LabelCovered(new GuiRect(745, 300, 50, 20)));

        // what the frame's pieces took keeps a label off by the same four units
        hud.Space.Take(FreeSpace.Rank.Toast, "toast", new GuiRect(1000, 300, 100, 20));
        Assert.True(hud.Panels.Get<WorldLabels>().LabelCovered(new GuiRect(1103, 300, 50, 20)));
        Assert.False(hud.Panels.Get<WorldLabels>().LabelCovered(new GuiRect(1104, 300, 50, 20)));
    }

    /// <summary>
    /// A house with two stations and no cats: a desk alone in the lobby and a recycler in the next
    /// room. The items come back through out parameters so that a test can change jar and queue
    /// while the game runs.
    /// </summary>
    static GameState Stations(out ItemInstance desk, out ItemInstance recycler)
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        s.cats.Clear();
        var lobby = Navigation.Lobby(s)!;
        lobby.items.Clear();
        desk = HouseRig.Put(s, lobby, "worker_desk", 2, 8);
        var room = HouseRig.Add(s, "large", 1, 0, 2);
        recycler = HouseRig.Put(s, room, "recycler", 4, 8);
        return s;
    }

    /// <summary>
    /// Asks the panel for its text directly, without a frame in between, so the label must follow
    /// each change to the item at once.
    /// </summary>
    [Fact]
    public void AStationSaysItsJarOrItsRecipeWithTheJobsBehindAndItsBoost()
    {
        var s = Stations(out var desk, out var recycler);
        using var kit = new OverlayKit(s);
        var hud = kit.Hud;
        // Jar and boost are cut to whole numbers: 12.9 cookies read 12, and 12.7 seconds read 12
        // s.
        desk.jar = 12.9;
        Assert.Equal("Galletas 12", hud.Panels.Get<WorldLabels>().StationLabel(desk));
        desk.jar = 13.01;
        Assert.Equal("Galletas 13", hud.Panels.Get<WorldLabels>().StationLabel(desk));
        desk.hyperSeconds = 12.7;
        Assert.Equal("Galletas 13  HYPER 12 s", hud.Panels.Get<WorldLabels>().StationLabel(desk));

        // a station that neither works for cookies nor crafts nor is boosted says nothing
        Assert.Equal("", hud.Panels.Get<WorldLabels>().StationLabel(recycler));
        var recipe = kit.Rules.Recipe("r_paper")!;
        // Progress is counted in hours, so the job's length is needed to set a share: 0.45 of it
        // reads 45 %, and the +2 counts the jobs behind the first.
        double hours = Crafting.JobHours(kit.Rules, kit.State, recipe);
        for (int i = 0; i < 3; i++) recycler.queue.Add(new CraftJob { recipe = "r_paper" });
        recycler.queue[0].progress = 0.45 * hours;
        Assert.Equal("Papel reciclado 45 % +2", hud.Panels.Get<WorldLabels>().StationLabel(recycler));
        recycler.queue.RemoveRange(1, 2);
        // Twice the job's length still reads 100 %, and with the queue cut to one job the plus is
        // gone.
        recycler.queue[0].progress = 2 * hours;
        Assert.Equal("Papel reciclado 100 %", hud.Panels.Get<WorldLabels>().StationLabel(recycler));
        // A recipe the rules do not know gives an empty label, not an exception.
        recycler.queue[0].recipe = "no_such_recipe";
        Assert.Equal("", hud.Panels.Get<WorldLabels>().StationLabel(recycler));
    }

    /// <summary>
    /// The near room joins the lobby through the stairs; the far one stands beyond a gap at columns
    /// 3 and 4, so only its caption tells of a missing connection.
    /// </summary>
    [Fact]
    public void RoomsAreCaptionedWithTheirCatsAndAMissingConnection()
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        s.cats.Clear();
        var lobby = Navigation.Lobby(s)!;
        var stairs = HouseRig.Add(s, "stairs", 1, 0, 1, 2);
        var near = HouseRig.Add(s, "small", 2, 0);
        var far = HouseRig.Add(s, "small", 5, 0);
        var lift = HouseRig.Add(s, "elevator", 6, 0);
        s.cats.Add(new CatInstance { id = "c1", def = rules.cats[0].id, moduleId = near.id });
        using var kit = new OverlayKit(s);
        var hud = kit.Hud;
        Assert.Equal("Recibidor  0/4", hud.Panels.Get<WorldLabels>().RoomLabel(lobby));
        // Stairs and lifts show just their name, with no count of cats; the lift says nothing of
        // its connection although it too stands beyond the gap.
        Assert.Equal("Escalera", hud.Panels.Get<WorldLabels>().RoomLabel(stairs));
        Assert.Equal("Ascensor", hud.Panels.Get<WorldLabels>().RoomLabel(lift));
        Assert.Equal("Habitación  1/4", hud.Panels.Get<WorldLabels>().RoomLabel(near));
        Assert.Equal("Habitación  0/4  SIN CONEXIÓN", hud.Panels.Get<WorldLabels>().RoomLabel(far));
        // a closed door cuts the room off: asked again the next frame
        kit.State.closedDoors.Add(Navigation.DoorKey(near, -1, 0));
        kit.Step();
        Assert.Equal("Habitación  1/4  SIN CONEXIÓN", hud.Panels.Get<WorldLabels>().RoomLabel(near));
        // The full name tells rooms apart by column and floor, where the caption is content with
        // the short word.
        Assert.Equal("Habitación pequeña (2, piso 0)", hud.RoomName(near));
        // Level −1 reads as basement 1. The module is not part of the house, so the name comes
        // from its own fields.
        Assert.Equal("Recibidor (0, sótano 1)", hud.RoomName(new ModuleInstance { def = "lobby", x = 0, level = -1 }));
    }

    /// <summary>
    /// Three lift modules stacked in column 2 are one shaft, and must give one caption and not
    /// three.
    /// </summary>
    [Fact]
    public void ALiftShaftOfSeveralLevelsHasOneCaption()
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        s.cats.Clear();
        HouseRig.Add(s, "small", 1, 0);
        for (int level = 0; level < 3; level++) HouseRig.Add(s, "elevator", 2, level);
        using var kit = new OverlayKit(s, house: true);
        // The whole house has to be in view, or the single caption might be due to two levels
        // lying off screen.
        kit.Interaction.FocusHouse();
        kit.Rig.SnapNow();
        kit.Step();
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(kit.Text, "Ascensor"));
        Assert.Contains("Habitación", kit.Text);
    }

    /// <summary>
    /// Three looks at the same house: the site without a builder, with one, and with a window open.
    /// Each change is followed by a step, because the text is that of the last frame.
    /// </summary>
    [Fact]
    public void OverTheHouseTheBuildingSiteSaysItLacksABuilderAndCaptionsShow()
    {
        using var kit = new OverlayKit(SampleHouses.Showcase(HouseRig.Rules), house: true);
        kit.Interaction.FocusHouse();
        kit.Rig.SnapNow();
        kit.Step();
        string text = kit.Text;
        Assert.Contains("Enobra:3,0h·faltaconstructor", text);
        Assert.Contains("Mejorandoanivel3:2,0h", text);
        Assert.Contains("Recibidor0/4", text);
        Assert.Contains("Ascensor", text);
        // far away: no station labels
        Assert.True(kit.Rig.Distance >= WorldLabels.StationLabelDistance);
        Assert.DoesNotContain("Galletas", text);

        // a builder at the bench: the site is just in progress
        var bench = kit.State.modules.SelectMany(m => m.items).First(i => i.def == "builder_bench");
        // The builder must be both in the bench's room and assigned to it, so the room is looked
        // up from the bench.
        var room = PlotLogic.FindItemModule(kit.State, bench.id, out _)!;
        kit.State.cats.Add(new CatInstance { id = "b", def = kit.Rules.cats[0].id, moduleId = room.id, stationId = bench.id });
        kit.Step();
        Assert.Contains("Enobra:3,0h", kit.Text);
        Assert.DoesNotContain("faltaconstructor", kit.Text);

        // under a window nothing of it
        kit.Hud.Open(HudWindow.Shop);
        kit.Step();
        Assert.DoesNotContain("Enobra", kit.Text);
        Assert.DoesNotContain("Recibidor0/4", kit.Text);
    }

    /// <summary>
    /// First both texts are shown side by side, then the desk is moved so that they would collide;
    /// the caption is the one to go.
    /// </summary>
    [Fact]
    public void AStationLabelWinsOverTheCaptionItLandsOn()
    {
        var s = Stations(out var desk, out _);
        desk.jar = 4;
        using var kit = new OverlayKit(s, house: true);
        var lobby = Navigation.Lobby(kit.State)!;
        kit.Look(lobby);
        // The room is near enough for station labels; otherwise the desk's text would be missing
        // for another reason.
        Assert.True(kit.Rig.Distance < WorldLabels.StationLabelDistance);
        Assert.Contains("Galletas4", kit.Text);
        Assert.Contains("Recibidor0/4", kit.Text);
        // the desk lifted to the ceiling: its label and the caption would overlap
        var node = kit.House!.ItemTransform(desk.id)!;
        // Only the view's node moves, not the item in the state: labels take their place from the
        // node.
        node.Position = kit.House.FloorOrigin(lobby) + new Vector3(kit.House.CellW / 2, kit.House.LevelH - 1.6f, 0);
        kit.Step();
        Assert.Contains("Galletas4", kit.Text);
        Assert.DoesNotContain("Recibidor0/4", kit.Text);
    }

    /// <summary>
    /// Follows one breakdown button from shown, to hidden by the cat panel, to pressed.
    /// </summary>
    [Fact]
    public void ABreakdownHasARepairButtonUnlessAPanelCoversItAndALockedDoorItsLock()
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        s.cats.Clear();
        var lobby = Navigation.Lobby(s)!;
        var room = HouseRig.Add(s, "small", 1, 0);
        s.breakdowns.Add(new Breakdown { id = "b1", moduleId = room.id, kind = "cable" });
        s.closedDoors.Add(Navigation.DoorKey(room, -1, 0));
        s.cookies = 10_000;
        using var kit = new OverlayKit(s, house: true);
        kit.Look(room);
        var hud = kit.Hud;
        var anchor = hud.AnchorRect("breakdown");
        Assert.NotNull(anchor);
        Assert.Equal(56, anchor!.Value.Width);
        // The button also counts as a piece of the interface, so world labels keep clear of it.
        Assert.Contains(hud.uiRects, r => Vector2.Distance(r.Center, anchor.Value.Center) < 0.01f && r.Width == 56);
        Assert.True(kit.Drew("alert_cable"));
        Assert.True(kit.Drew("door_locked"));
        kit.Hover(anchor.Value.Center);
        Assert.Contains("Cableroto:clicparaarreglarlo(oesperaalreciclador)", kit.Text);

        // a cat selected: the cat panel covers the right; a button beyond vw − 609.89 − 30 is left out
        kit.State.cats.Add(new CatInstance { id = "c", def = rules.cats[0].id, moduleId = lobby.id });
        kit.Interaction.SelectCat("c");
        // With a cat selected the free width ends at x 1310.11, where its panel begins.
        Assert.Equal(1920 - 609.89f, hud.Panels.Get<WorldLabels>().FreeRight(), 2);
        // Moving the camera's target to the left pushes the room to the right on screen, until the
        // button falls under the panel.
        kit.Rig.target += new Vector3(-9, 0, 0);
        kit.Rig.SnapNow();
        kit.Step();
        Assert.Null(hud.AnchorRect("breakdown"));
        kit.Interaction.ClearSelection();
        // Brings the camera back from the shifted target, so the button can be drawn and pressed
        // again.
        kit.Look(room);

        // a press repairs it by hand and says so with the cable's icon
        kit.Click(hud.AnchorRect("breakdown")!.Value.Center);
        // The press acts within the click's own frames; the toast read below is the newest, at the
        // end of the list.
        Assert.Empty(kit.State.breakdowns);
        Assert.Equal(("Cable arreglado: vuelve la luz", "alert_cable"), (hud.ShownToasts[^1].Text, hud.ShownToasts[^1].Icon));
    }

    /// <summary>
    /// Asks the house view itself, so the smaller rig without an interface is enough.
    /// </summary>
    [Fact]
    public void OnTheBoxPathTheLocksStandBetweenTwoRoomsWithADoor()
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        var room = HouseRig.Add(s, "small", 1, 0);
        s.closedDoors.Add(Navigation.DoorKey(room, -1, 0));
        // a key where no two rooms meet shows nothing
        s.closedDoors.Add("7,2");
        s.closedDoors.Add("nonsense");
        using var rig = new HouseRig(s, boxes: true);
        var spots = new List<Vector3>();
        // Fills the caller's list. Of the three keys just one names a wall between two rooms; the
        // key out in the open and the unreadable one are passed over without an exception.
        rig.View.ClosedDoorSpots(spots);
        var only = Assert.Single(spots);
        // The wall between columns 0 and 1 lies one cell from the origin, and the lock hangs in
        // the middle of the depth.
        Assert.Equal(new Vector3(rig.View.CellW, 2.3f, rig.View.Depth / 2), only);
        Assert.False(rig.View.HasDoorLock);
        var b = new Breakdown { moduleId = room.id, kind = "pipe" };
        // The pipe's spot is 1.6 to the right of the room's middle, at working height and at z
        // equal to the depth.
        Assert.Equal(rig.View.FloorOrigin(room) + new Vector3(rig.View.CellW / 2 + 1.6f, HouseView.WorkHeight, rig.View.Depth), rig.View.BreakdownSpot(b));
        // A breakdown in a room that no longer exists gets the zero point instead of an exception.
        Assert.Equal(Vector3.Zero, rig.View.BreakdownSpot(new Breakdown { moduleId = "gone", kind = "cable" }));
    }
}

/// <summary>
/// Covers the bubble over the selected cat: the colour of a level, where the bars lie, and when no
/// bubble is shown.
/// </summary>
public class HudNeedsBubbleTests
{
    /// <summary>
    /// The limits belong to the lower colour: 0.6 is already yellow and 0.3 already red, and each
    /// has a neighbour a hundredth above it.
    /// </summary>
    [Theory]
    [InlineData(0.61f, "ui_status_green")]
    [InlineData(0.6f, "ui_status_yellow")]
    [InlineData(0.31f, "ui_status_yellow")]
    [InlineData(0.3f, "ui_status_red")]
    [InlineData(0f, "ui_status_red")]
    public void ALevelIsGreenAboveSixTenthsYellowAboveThreeElseRed(float v, string piece)
    {
        Assert.Equal(piece, NeedsBubble.NeedPiece(v));
        var colour = NeedsBubble.NeedColour(v);
        // The painted piece and the plain colour are chosen by separate methods and must agree.
        // Channels run from 0 to 1, so they are rounded to bytes before being compared as hex:
        // 0x6c is 108, or about 0.424.
        Assert.Equal(piece switch { "ui_status_green" => "#6cc04a", "ui_status_yellow" => "#e8b830", _ => "#d9503a" },
            "#" + ((int)MathF.Round(colour.R * 255)).ToString("x2") + ((int)MathF.Round(colour.G * 255)).ToString("x2") + ((int)MathF.Round(colour.B * 255)).ToString("x2"));
    }

    /// <summary>
    /// Gives a selectable cat in view but no agent node, which a test adds when it wants one. The
    /// cat is the very object in the state, so later edits reach the game, and the caller has to
    /// dispose the kit.
    /// </summary>
    static (OverlayKit kit, CatInstance cat) CatInTheLobby(Action<CatInstance>? edit = null)
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        s.cats.Clear();
        var lobby = Navigation.Lobby(s)!;
        var cat = new CatInstance { id = "tom", def = rules.cats[0].id, moduleId = lobby.id, hygiene = 0.125, fun = 0 };
        edit?.Invoke(cat);
        s.cats.Add(cat);
        var kit = new OverlayKit(s, house: true);
        kit.Look(lobby);
        return (kit, cat);
    }

    [Fact]
    public void TheSelectedCatsBubbleFollowsItsAgentWithSixBarsAndTheirPercentages()
    {
        var (kit, cat) = CatInTheLobby();
        using var _ = kit;
        var hud = kit.Hud;
        var lobby = Navigation.Lobby(kit.State)!;
        kit.Interaction.SelectCat("tom");
        // no agent yet: no bubble
        kit.Step();
        Assert.Null(hud.AnchorRect("cat.status"));

        var node = kit.App.Scene.Create("Cat tom");
        // The bubble follows this node and not the cat's place in the state.
        node.Position = kit.House!.FloorOrigin(lobby) + new Vector3(4, 0, 3);
        kit.Crowd.Nodes["tom"] = node;
        kit.Step();
        var status = hud.AnchorRect("cat.status");
        Assert.NotNull(status);
        Assert.Equal((NeedsBubble.Width, NeedsBubble.Height), (status!.Value.Width, status.Value.Height));
        // The bubble is kept among the placed labels and not among the interface's rects, so other
        // labels avoid it by plain overlap, without the margin of four units.
        Assert.Contains(status.Value, hud.Panels.Get<WorldLabels>().Placed);
        Assert.DoesNotContain(status.Value, hud.uiRects);
        var hunger = hud.AnchorRect("cat.hunger")!.Value;
        // The first bar lies 59 in and 23 down from the bubble's corner; the rows below follow
        // every 38 units.
        Assert.Equal(new GuiRect(status.Value.X + 59, status.Value.Y + 15 + 8, 202, 20), hunger);

        // the hygiene row (3) at 0.125: 12 %, halves to the even number; fun at 0 has its text at once
        kit.Hover(new Vector2(hunger.X + 100, hunger.Y + 3 * 38 + 10));
        Assert.Contains("Higiene12%", kit.Text);
        // Row 4 has its text without having been hovered, and 0 % is a value like any other, not a
        // missing one.
        Assert.Equal("Diversión 0 %", hud.Panels.Get<NeedsBubble>().TipsOf("tom").text[4]);
        Assert.Equal(12, hud.Panels.Get<NeedsBubble>().TipsOf("tom").percent[3]);

        // the agent's object switched off, a cat away on a trip: no bubble
        node.ActiveSelf = false;
        kit.Step();
        Assert.Null(hud.AnchorRect("cat.status"));
        node.ActiveSelf = true;
        cat.moduleId = null;
        kit.Step();
        Assert.Null(hud.AnchorRect("cat.status"));
    }

    /// <summary>
    /// Shows the bubble in a plain spot first, so that the two missing ones can be put down to the
    /// place alone.
    /// </summary>
    [Fact]
    public void NoBubbleNearTheTopOrUnderAPanel()
    {
        var (kit, _) = CatInTheLobby();
        using var __ = kit;
        var hud = kit.Hud;
        var lobby = Navigation.Lobby(kit.State)!;
        var node = kit.App.Scene.Create("Cat tom");
        kit.Crowd.Nodes["tom"] = node;
        kit.Interaction.SelectCat("tom");
        node.Position = kit.House!.FloorOrigin(lobby) + new Vector3(4, 0, 3);
        kit.Step();
        Assert.NotNull(hud.AnchorRect("cat.status"));
        // high up the room: the panel would start above y 70
        node.Position += new Vector3(0, 6f, 0);
        kit.Step();
        Assert.Null(hud.AnchorRect("cat.status"));
        // far to the right, under the cat panel
        node.Position = kit.House.FloorOrigin(lobby) + new Vector3(7.9f, 0, 3);
        // The shift to the left moves the cat to the right on screen, under the panel its
        // selection opened.
        kit.Rig.target += new Vector3(-6, 0, 0);
        kit.Rig.SnapNow();
        kit.Step();
        Assert.Null(hud.AnchorRect("cat.status"));
    }
}

/// <summary>
/// Checks which alerts are raised, their fixed order, and what a press on them does, together with
/// the banner above the house.
/// </summary>
public class HudAlertTests
{
    /// <summary>A house with every problem of the alerts' table at once.</summary>
    static GameState Troubled(RulesData rules)
    {
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        s.cats.Clear();
        // With the bill below, this raises the first alert, and since lifts need power it also
        // gives the one about cut-off rooms.
        s.servicesOn = false;
        s.unpaidBill = 300;
        var lobby = Navigation.Lobby(s)!;
        var desk = HouseRig.Put(s, lobby, "worker_desk", 2, 8);
        // Far beyond what a jar can hold, so it is full whatever the desk's limit is.
        desk.jar = 1e9;
        var site = HouseRig.Add(s, "small", 1, 0);
        site.buildHoursLeft = 2;
        // Stands at column 5, apart from the rest, and is the one room counted as without
        // connection.
        var far = HouseRig.Add(s, "small", 5, 0);
        // One bed is enough for the room's four cats: the bed alert counts just the four in the
        // lobby.
        far.items.Add(new ItemInstance { id = "bed", def = "cat_bed" });
        far.items.Add(new ItemInstance { id = "box", def = "litter_box" });
        far.items.Add(new ItemInstance { id = "bath", def = "bath" });
        var def = rules.cats[0].id;
        // the house holds 8 and is full: the lobby's four have nothing, the far room lacks a scratcher
        for (int i = 0; i < 8; i++)
            s.cats.Add(new CatInstance
            {
                id = "c" + i, def = def, moduleId = i < 4 ? lobby.id : far.id,
                missedMeals = i == 0 ? 1 : 0, tired = i == 1, isNew = i == 2,
            });
        // One plank asked for and three in the bag, so the order can be delivered.
        s.orders.Add(new OrderInstance { id = "o1", lines = { new OrderLine { item = "plank", qty = 1 } } });
        s.inventory["plank"] = 3;
        s.freeModules["small"] = 2;
        // Ten spots, the fewest that raise the dirt alert.
        for (int i = 0; i < 10; i++) s.dirt.Add(new DirtSpot { id = "d" + i, moduleId = lobby.id, gx = i, gy = 1 });
        s.breakdowns.Add(new Breakdown { id = "b1", moduleId = lobby.id, kind = "cable" });
        s.breakdowns.Add(new Breakdown { id = "b2", moduleId = lobby.id, kind = "pipe" });
        return s;
    }

    [Fact]
    public void AlertsComeInTheTablesOrderAndTheColumnShowsNine()
    {
        var rules = HouseRig.Rules;
        using var kit = new OverlayKit(Troubled(rules));
        var hud = kit.Hud;
        // Fills the list at once; the list holds all fifteen alerts, while the column drawn later
        // shows the first nine.
        hud.Panels.Get<AlertColumn>().Build();
        Assert.Equal(
            ["power_cut", "bed", "warning", "jar_full", "hammer", "bowl_empty", "moon", "house", "ticket", "album", "cat", "gift", "dirt", "alert_cable", "alert_pipe"],
            hud.Panels.Get<AlertColumn>().Shown.Select(a => a.Icon));
        // Works because no icon comes twice; a repeated one would throw here.
        var byIcon = hud.Panels.Get<AlertColumn>().Shown.ToDictionary(a => a.Icon);
        Assert.Equal("Sin luz ni agua: las estaciones están paradas hasta pagar 300 cookies", byIcon["power_cut"].Text);
        Assert.Equal((4, "4 gato(s) sin cama"), (byIcon["bed"].Count, byIcon["bed"].Text));
        // Counts missing things per cat: the lobby's four lack three each and the far room's four
        // lack one, 16 in all.
        Assert.Equal(4 * 3 + 4, byIcon["warning"].Count);
        Assert.Equal("Recibidor (0, piso 0): 4 sin arenero\nRecibidor (0, piso 0): 4 sin bañera\nRecibidor (0, piso 0): 4 sin rascador\n"
                     + "Habitación pequeña (5, piso 0): 4 sin rascador", byIcon["warning"].Text);
        Assert.Equal("Sin luz el ascensor está parado: 1 habitación(es) sin conexión", byIcon["house"].Text);
        // A count of 0 means the alert is drawn without a badge.
        Assert.Equal(0, byIcon["cat"].Count);
        Assert.Equal((2, "Tienes 2 módulo(s) gratis para construir"), (byIcon["gift"].Count, byIcon["gift"].Text));
        Assert.Equal((10, "10 manchas de suciedad: limpia o pon un limpiador"), (byIcon["dirt"].Count, byIcon["dirt"].Text));

        // drawn: nine cells, the pipe among the hidden; the full house without a badge
        kit.Step();
        // Nine cells of 70 and 8 of padding, 638 high, though fifteen alerts are waiting.
        Assert.Contains(new GuiRect(10, 72, 78, 9 * 70 + 8), hud.uiRects);
        Assert.True(kit.Drew("ticket"));
        Assert.False(kit.Drew("alert_pipe"));
        // The middle of the seventh cell, at (49, 531); the next line checks that the moon is the
        // one there.
        kit.Hover(new Vector2(10 + 8 + 31, 72 + 8 + 70 * 6 + 31));
        Assert.Equal("moon", hud.Panels.Get<AlertColumn>().Shown[6].Icon);
        Assert.Contains("1gato(s)cansados:trabajanamitaddevelocidad", kit.Text);
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void TenDirtSpotsRaiseTheDirtAlertNineDoNot(int spots, bool alert)
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        var lobby = Navigation.Lobby(s)!;
        for (int i = 0; i < spots; i++) s.dirt.Add(new DirtSpot { id = "d" + i, moduleId = lobby.id, gx = i });
        using var kit = new OverlayKit(s);
        kit.Hud.Panels.Get<AlertColumn>().Build();
        Assert.Equal(alert, kit.Hud.Panels.Get<AlertColumn>().Shown.Any(a => a.Icon == "dirt"));
    }

    /// <summary>
    /// The tired cat's alert has no action and the order's has one, so the same kind of press must
    /// leave the windows alone in one case and open the orders in the other.
    /// </summary>
    [Fact]
    public void APressOnAnAlertWithAnActionRunsItAndTheOthersOnlyTell()
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        s.cats.Clear();
        var lobby = Navigation.Lobby(s)!;
        // Tiredness and stress share one alert: the stress is added to its text and gets no cell
        // of its own.
        s.cats.Add(new CatInstance { id = "t", def = rules.cats[0].id, moduleId = lobby.id, tired = true, stressed = true });
        s.orders.Add(new OrderInstance { id = "o1", lines = { new OrderLine { item = "plank", qty = 2 } } });
        s.inventory["plank"] = 2;
        // A free module would raise the gift alert and change the expected list.
        s.freeModules.Clear();
        using var kit = new OverlayKit(s);
        var hud = kit.Hud;
        hud.Panels.Get<AlertColumn>().Build();
        // the lone cat also lacks a bed and the rest: those come first
        Assert.Equal(["bed", "warning", "moon", "ticket"], hud.Panels.Get<AlertColumn>().Shown.Select(a => a.Icon));
        // The third cell, index 2, at y 72 + 8 + 140 + 31 = 251; the ticket is one cell of 70
        // below.
        var moon = new Vector2(10 + 8 + 31, 72 + 8 + 70 * 2 + 31);
        var ticket = moon + new Vector2(0, 70);
        kit.Click(moon);
        Assert.Equal(HudWindow.None, hud.Window);
        Assert.Contains("1gato(s)cansados:trabajanamitaddevelocidad;algunosestresados(limpialacasa)", kit.Text);
        kit.Click(ticket);
        Assert.Equal(HudWindow.Orders, hud.Window);
        // one plank short: nothing to deliver, asked again because the bag changed
        hud.Close();
        // One plank of the two asked for, so the ticket has to leave the list.
        kit.State.inventory["plank"] = 1;
        kit.Step();
        hud.Panels.Get<AlertColumn>().Build();
        Assert.Equal(["bed", "warning", "moon"], hud.Panels.Get<AlertColumn>().Shown.Select(a => a.Icon));
    }

    /// <summary>
    /// The sabotage stays in the home state throughout, so its banner must give way to the visit's
    /// while the friend's house is shown.
    /// </summary>
    [Fact]
    public void ASabotageBannerShowsItsStepAndAVisitItsWayHome()
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        s.attack = new AttackState { kind = "power", by = "Lola" };
        // Together with the fuse value below, this puts the attack at the step where the fuse box
        // must be repaired.
        s.powerCut = true;
        s.fuseLeft = -1;
        using var kit = new OverlayKit(s, house: true);
        string text = kit.Text;
        Assert.Contains("¡SabotajedeLola!", text);
        Assert.Contains("Lacasaestáparalizada:losgatosseescondenylasestacionesparan.", text);
        Assert.Contains("Reparalacajadefusiblesdellobby", text);
        Assert.True(kit.Drew("power_cut"));
        // The banner must reach below y 70, where the pieces under the top bar begin.
        Assert.True(kit.Hud.Panels.Get<Banner>().Bottom > 70);

        var visits = kit.Game.Visits = new Visits(kit.Game, kit.Game.Local, new SystemRandom(2));
        visits.VisitHouse("Marta", LocalBackend.NewGame(rules, new SystemRandom(3)));
        kit.Step();
        Assert.Contains("Devisita", kit.Text);
        Assert.Contains("EstásenlacasadeMarta(solomirar)", kit.Text);
        Assert.Contains("Volveracasa(Esc)", kit.Text);
        Assert.DoesNotContain("Sabotaje", kit.Text);
        // the button, centred under the text
        float w = Math.Clamp(1920 - 660, 520, 760);
        // The way home is placed from the banner's lower edge, since its height depends on the
        // text above.
        kit.Click(new Vector2(1920 / 2f, kit.Hud.Panels.Get<Banner>().Bottom - 26 - 27));
        Assert.Null(visits.VisitingFriend);
        // The visit hands back the very same state object, not a copy of it.
        Assert.Same(s, kit.State);
        Assert.True(w > 0);
    }
}

/// <summary>
/// Covers the list of cats on expedition: how far along a trip is, how the time left is written,
/// and which trips are shown.
/// </summary>
public class HudTrackerTests
{
    /// <summary>
    /// The way out takes the first 0.45 of the trip, the stay lasts to 0.55 and the way back fills
    /// the rest: 0.2 / 0.45 = 0.444 and (0.775 − 0.55) / 0.45 = 0.5. A cat overdue at 1.5 stays
    /// full.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0f, ExplorerTracker.TripLeg.Outbound)]
    [InlineData(0.2, 0.4444f, ExplorerTracker.TripLeg.Outbound)]
    [InlineData(0.45, 1f, ExplorerTracker.TripLeg.AtDestination)]
    [InlineData(0.5, 1f, ExplorerTracker.TripLeg.AtDestination)]
    // the way out stays full at the end of the stay instead of running on to 1.22
    [InlineData(0.55, 1f, ExplorerTracker.TripLeg.AtDestination)]
    [InlineData(0.775, 0.5f, ExplorerTracker.TripLeg.Back)]
    [InlineData(1.0, 1f, ExplorerTracker.TripLeg.Back)]
    [InlineData(1.5, 1f, ExplorerTracker.TripLeg.Back)]
    public void ATripFillsOutThenBack(double share, float fill, ExplorerTracker.TripLeg leg)
    {
        var x = new ExpeditionState { startedAt = 10, endsAt = 20 };
        // The trip runs from hour 10 to hour 20, so a share of 0.2 is asked for at hour 12.
        var (e, l) = ExplorerTracker.Trip(x, 10 + 10 * share);
        Assert.Equal(leg, l);
        Assert.Equal(fill, ExplorerTracker.TripFill(e), 3);
        Assert.InRange(ExplorerTracker.TripFill(e), 0, 1);
    }

    /// <summary>
    /// Minutes are cut, not rounded: 0.99 × 60 = 59.4 gives 12:59 and never 12:60. A trip already
    /// over reads 0:00 instead of a negative time.
    /// </summary>
    [Theory]
    [InlineData(2.5, "2:30")]
    [InlineData(1.0, "1:00")]
    [InlineData(12.99, "12:59")]
    [InlineData(0.75, "0:45")]
    [InlineData(0.0, "0:00")]
    [InlineData(-3.0, "0:00")]
    public void TheTimeLeftReadsHoursAndMinutes(double hours, string text) => Assert.Equal(text, ExplorerTracker.TripTime(hours));

    [Fact]
    public void FourCatsAreTrackedEarliestHomeFirst()
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        s.cats.Clear();
        s.gameHours = 10;
        // At hour 10 these leave 6, 2, 20, 4 and 2 hours, with two equal to try the tie and a
        // fifth that finds no room.
        double[] ends = [16, 12, 30, 14, 12];
        for (int i = 0; i < ends.Length; i++)
            s.cats.Add(new CatInstance { id = "x" + i, def = rules.cats[i].id, nickname = "Gato" + i, expedition = new ExpeditionState { level = 2, startedAt = 8, endsAt = ends[i] } });
        using var kit = new OverlayKit(s);
        var hud = kit.Hud;
        // Four rows of 64 and 12 of padding make the panel's 268; the height adds a gap of 8 for
        // whatever is stacked below.
        Assert.Equal(4 * 64 + 12 + 8, hud.Panels.Get<ExplorerTracker>().Height);
        var panel = new GuiRect(1920 - 310, 70, 300, 4 * 64 + 12);
        Assert.Contains(panel, hud.uiRects);
        // x1 and x4 both end at 12 (in list order), then x3 at 14, x0 at 16; x2 at 30 is the fifth
        Assert.Contains("2:00", kit.Text);
        Assert.Contains("4:00", kit.Text);
        Assert.Contains("6:00", kit.Text);
        Assert.DoesNotContain("20:00", kit.Text);
        // The middle of the first row. Gato1 left at 8 and is back at 12, so at 10 it is halfway
        // and at its destination.
        kit.Hover(new Vector2(panel.X + 150, panel.Y + 6 + 32));
        Assert.Contains("Gato1:expedicióndenivel2,buscandoeneldestino·2,0h", kit.Text);
        // The fourth row: Gato0 has done 2 of its 8 hours, a quarter, and is still on the way out.
        kit.Hover(new Vector2(panel.X + 150, panel.Y + 6 + 64 * 3 + 32));
        Assert.Contains("Gato0:expedicióndenivel2,decaminoaldestino·6,0h", kit.Text);

        hud.Open(HudWindow.Shop);
        kit.Step();
        // With a window open the tracker is not drawn and gives up its space.
        Assert.Equal(0, hud.Panels.Get<ExplorerTracker>().Height);
    }
}

/// <summary>
/// Guards against garbage made by drawing: an interface that does not change must not allocate,
/// frame after frame.
/// </summary>
public class HudOverlaySteadyTests
{
    [Fact]
    public void ABusyOverlayStandingStillAllocatesNothing()
    {
        // The state is filled so that many panels draw at once: alerts, banner, tracker, bubble,
        // breakdown button, lock and buff counter.
        var rules = HouseRig.Rules;
        var s = SampleHouses.Showcase(rules);
        var lobby = Navigation.Lobby(s)!;
        var kitchen = s.modules.First(m => m.def == "large");
        var def = rules.cats[0].id;
        s.cats.Add(new CatInstance { id = "tom", def = def, moduleId = lobby.id, hygiene = 0.4 });
        s.cats.Add(new CatInstance { id = "eva", def = def, moduleId = lobby.id, tired = true, missedMeals = 1 });
        s.cats.Add(new CatInstance { id = "leo", def = def, expedition = new ExpeditionState { level = 1, startedAt = 17, endsAt = 20 } });
        s.breakdowns.Add(new Breakdown { id = "b1", moduleId = kitchen.id, kind = "pipe" });
        s.closedDoors.Add(Navigation.DoorKey(kitchen, 1, 0));
        for (int i = 0; i < 12; i++) s.dirt.Add(new DirtSpot { id = "d" + i, moduleId = kitchen.id, gx = i });
        s.attack = new AttackState { kind = "dirt", by = "Lola" };
        s.houseBuff = 0.2;
        s.houseBuffUntil = s.gameHours + 3;
        using var kit = new OverlayKit(s, house: true);
        var node = kit.App.Scene.Create("Cat tom");
        node.Position = kit.House!.FloorOrigin(lobby) + new Vector3(4, 0, 3);
        kit.Crowd.Nodes["tom"] = node;
        kit.Interaction.SelectCat("tom");
        // Set at 30, nearer than the whole house but wider than the usual close look, with the
        // selected cat still in view for its bubble.
        kit.Look(lobby, 30);
        var hud = kit.Hud;
        hud.Toast("Llegó una carta");
        hud.Toast("Limpiaste una mancha");
        var status = hud.AnchorRect("cat.status")!.Value;

        // A separate input and batcher drive the GUI directly. The host runs no more frames, so
        // the scene stands still and its own work stays out of the measurement.
        var input = new InputSystem();
        var script = new ScriptedInput { ScreenWidth = 1920, ScreenHeight = 1080 };
        // the pointer rests on the hunger bar: its tooltip is drawn every frame too
        script.Then(f => f.MoveMouse(status.X + 100, status.Y + 30));
        // Made once and kept: turning the method into a delegate on each frame could allocate and
        // spoil the count.
        Action ui = hud.DrawGui;
        var batcher = new GuiBatcher();
        // Warm-up frames, in which buffers grow to their size and texts are made for the first
        // time; what is left afterwards is the steady cost.
        for (int i = 0; i < 3; i++)
        {
            input.Update(script);
            batcher.Build(kit.App.Gui.RunFrame(input, ui));
        }
        // Expects exactly zero bytes, for drawing as well as for building the batches.
        Assert.Equal(0, SteadyFrames.Bytes(() => input.Update(script), () => batcher.Build(kit.App.Gui.RunFrame(input, ui))));
        // Shows that the measured frames really drew the banner, the tooltip and the toasts, since
        // an empty interface would allocate nothing either.
        string text = kit.App.Gui.DrawList.AllText();
        Assert.Contains("¡SabotajedeLola!", text);
        Assert.Contains("Hambre", text);
        Assert.Contains("Llegóunacarta", text);
    }
}
