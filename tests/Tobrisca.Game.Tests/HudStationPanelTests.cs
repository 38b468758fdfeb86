/*
 * Drives the station panel of the HUD through a test overlay and checks what it draws. A typical
 * test builds a state with House, places a station, sometimes seats a cat, then lets Selected open
 * the overlay, pick the station and run two steps before text, anchors or rectangles are read.
 * Expected phrases are written without whitespace, because they are matched against the overlay
 * text in that form. Tests that change the state directly afterwards run a tiny backend tick and
 * more steps before they look again. A few call the panel's static helpers with no overlay at all.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class HudStationPanelTests
{
    /// <summary>
    /// Strips whitespace from an expected phrase so it can be found in the overlay text, where
    /// "Cola (1/4)" reads "Cola(1/4)".
    /// </summary>
    static string Blank(string s) => new(s.Where(ch => !char.IsWhiteSpace(ch)).ToArray());

    /// <summary>
    /// The fixed random seed keeps each run repeatable.
    /// </summary>
    static (GameState s, ModuleInstance room) House()
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        var room = HouseRig.Add(s, "small", 1, 0);
        return (s, room);
    }

    /// <summary>
    /// Writes the cat straight into the state and ties it to room and station by id alone, so no
    /// backend action runs. The default id is constant: a second cat in the same state needs its
    /// own.
    /// </summary>
    static CatInstance Seat(GameState s, ModuleInstance room, ItemInstance station, string id = "gato")
    {
        var cat = new CatInstance { id = id, def = HouseRig.Rules.cats[0].id, moduleId = room.id, stationId = station.id, nickname = "Bigotes" };
        s.cats.Add(cat);
        return cat;
    }

    /// <summary>
    /// Runs two steps after selecting, so callers can read the panel at once. The caller owns the
    /// returned overlay and disposes it.
    /// </summary>
    static OverlayKit Selected(GameState s, ItemInstance station)
    {
        var kit = new OverlayKit(s);
        kit.Interaction.SelectStation(station.id);
        kit.Steps(2);
        return kit;
    }

    /// <summary>
    /// Counts ordinal hits, restarting one character after each, so overlapping hits count too. The
    /// word must not be empty: it would match at every index until the start passes the end of the
    /// text and IndexOf throws.
    /// </summary>
    static int Count(string text, string word)
    {
        int n = 0;
        for (int i = text.IndexOf(word, StringComparison.Ordinal); i >= 0; i = text.IndexOf(word, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// The value is a sum of flags: 1 Cansado, 2 Sucio, 4 Faltan cosas en la sala, 8 Casa sucia. So
    /// 10 is 2 + 8 and gives "Sucio · Casa sucia". Four flags make 16 combinations, hence the table
    /// length.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "Cansado")]
    [InlineData(5, "Cansado · Faltan cosas en la sala")]
    [InlineData(10, "Sucio · Casa sucia")]
    [InlineData(12, "Faltan cosas en la sala · Casa sucia")]
    [InlineData(15, "Cansado · Sucio · Faltan cosas en la sala · Casa sucia")]
    public void SlowTipsJoinTheWordsOfTheSetCausesInFlagOrder(int value, string text)
    {
        var tips = StationPanel.MakeSlowTips();
        Assert.Equal(16, tips.Length);
        Assert.Equal(text, tips[value]);
        // The shared table is indexed by the flag value itself, so renumbering SlowCause would
        // shift every tip.
        Assert.Equal(text, StationPanel.SlowTips[(int)(SlowCause)value]);
    }

    [Theory]
    [InlineData(0.9f)]
    [InlineData(1f)]
    [InlineData(1.3f)]
    [InlineData(1.5f)]
    public void AtEveryInterfaceSizeTheRecipeListKeepsAWholeRowInView(float uiScale)
    {
        var (s, room) = House();
        var kitchen = HouseRig.Put(s, room, "kitchen", 0, 0);
        Seat(s, room, kitchen);
        // The scale has to go in through the before callback, which is why this test does not use
        // Selected.
        using var kit = new OverlayKit(s, before: g => g.Settings.UiScale = uiScale);
        kit.Interaction.SelectStation(kitchen.id);
        kit.Steps(2);
        Assert.True(kit.Hud.Panels.Get<StationPanel>().RecipeArea >= StationPanel.RecipeRowHeight,
            "recipe list " + kit.Hud.Panels.Get<StationPanel>().RecipeArea + " high at " + uiScale);
    }

    [Fact]
    public void TierTwoListsItsRecipesByNameAndATooltOnlyOnceItsPlanIsInTheBag()
    {
        var (s, room) = House();
        var bench = HouseRig.Put(s, room, "builder_bench", 0, 0);
        using var kit = Selected(s, bench);
        var hud = kit.Hud;
        hud.Panels.Get<StationPanel>().DemoStationTier(2);
        kit.Step();
        // the tier's own recipes by name; its five tool recipes wait for their plans
        Assert.Equal(["r_safe", "r_cat_bed", "r_upgrade_kit", "r_window", "r_beam"], hud.Panels.Get<StationPanel>().StationRecipes(bench).Select(r => r.id));
        // The panel counts the tools it holds back: five here, four once one plan is in the bag,
        // while the list grows from five to six.
        Assert.Contains(Blank("+5 herramientas: aparecen cuando tienes su plano"), kit.Text);
        Assert.DoesNotContain("T1·", kit.Text);

        // a plan in the bag: its tool is listed last, even with the other inputs missing, and cannot be made yet
        Bag.Add(kit.State, "blueprint_cook_2", 1);
        // Bag.Add changed the state directly; this tick is short enough to hardly advance the game
        // before the list is read again.
        kit.Game.Backend.Tick(0.001, null);
        kit.Steps(2);
        var ids = hud.Panels.Get<StationPanel>().StationRecipes(bench).Select(r => r.id).ToList();
        Assert.Equal("r_tool_cook_2", ids[^1]);
        Assert.Equal(6, ids.Count);
        Assert.Contains(Blank("+4 herramientas"), kit.Text);
        // the list's end, under the wheel
        var panel = hud.Panels.Get<StationPanel>().StationPanelRect;
        // The wheel acts where the pointer is, so the rectangle lies in the lower part of the
        // panel, over the recipe list.
        kit.WheelOver(new GuiRect(panel.X + 40, panel.YMax - 120, 200, 60), -6);
        Assert.Contains("Cuchillonivel2", kit.Text);

        // every tier: the tools come after all the others
        hud.Panels.Get<StationPanel>().DemoStationTier(0);
        kit.Step();
        var all = hud.Panels.Get<StationPanel>().StationRecipes(bench);
        int firstTool = all.ToList().FindIndex(r => r.output!.StartsWith("tool_", StringComparison.Ordinal));
        // Above zero rules out two cases at once: -1, when no tool is listed, and 0, when nothing
        // comes before the tools.
        Assert.True(firstTool > 0);
        Assert.All(all.Skip(firstTool), r => Assert.StartsWith("tool_", r.output));
    }

    [Fact]
    public void AToolRecipeWithoutAPlanInputIsListedLikeAnyOther()
    {
        var rc = new RecipeDef { id = "x", output = "tool_cook_1", inputs = new() { ["plank"] = 1 } };
        // The plank is missing from the new state as well, yet the answer is true: only plan
        // inputs count here.
        Assert.True(StationPanel.HasBlueprint(new GameState(), rc));
        rc.inputs["blueprint_cook_1"] = 1;
        Assert.False(StationPanel.HasBlueprint(new GameState(), rc));
    }

    [Fact]
    public void OneJobOfFourLeavesThreeFreeRowsAndWithoutACatOnlyTheFirstRuns()
    {
        var (s, room) = House();
        var bench = HouseRig.Put(s, room, "builder_bench", 0, 0);
        // The level sets the queue length shown, four here; it is set before the overlay opens.
        bench.level = 4;
        bench.queue.Add(new CraftJob { recipe = "r_torch", progress = 0.01 });
        using var kit = Selected(s, bench);
        string text = kit.Text;
        Assert.Contains("Cola(1/4)", text);
        Assert.Equal(3, Count(text, "(libre)"));
        Assert.Contains(Blank("Sin gato: arrastra uno hasta aquí"), text);

        bench.queue.Add(new CraftJob { recipe = "r_rope", progress = 0.01 });
        // A job whose recipe does not exist still takes a slot. With no cat one job runs, so three
        // jobs give two waiting rows and one free.
        bench.queue.Add(new CraftJob { recipe = "missing_recipe" });
        kit.Game.Backend.Tick(0.001, null);
        kit.Steps(2);
        text = kit.Text;
        Assert.Contains("Cola(3/4)", text);
        Assert.Equal(2, Count(text, "(enespera)"));
        Assert.Equal(1, Count(text, "(libre)"));
        // no cat, no warning
        Assert.Null(kit.Hud.AnchorRect("station.slow"));
    }

    [Fact]
    public void ACatWithAThirdLevelToolWorksTwoJobsAtOnce()
    {
        var (s, room) = House();
        var bench = HouseRig.Put(s, room, "builder_bench", 0, 0);
        var cat = Seat(s, room, bench);
        // Tools are indexed by profession, so the level must go in the Builder slot to count at
        // this bench.
        cat.tools[(int)Profession.Builder] = 3;
        for (int i = 0; i < 3; i++) bench.queue.Add(new CraftJob { recipe = "r_torch", progress = 0.0001 });
        using var kit = Selected(s, bench);
        string text = kit.Text;
        Assert.Contains(Blank("Bigotes · habilidad 15"), text);
        Assert.Contains(Blank("2 a la vez"), text);
        Assert.Equal(1, Count(text, "(enespera)"));
        Assert.Contains("Cola(3/3)", text);
        var green = new Rgba(0.4f, 0.85f, 0.45f, 1);
        // Counts the filled rectangles in exactly this green, one for each job at work. Changing
        // the panel's colour, or drawing something else in it, breaks the count.
        Assert.Equal(2, kit.App.LastGui.Commands.ToArray().Count(c => c.Kind == DrawCommandKind.Rect && c.Color == green));
    }

    [Fact]
    public void TheSlowCausesAreAskedAgainOnlyAfterAQuarterSecond()
    {
        var (s, room) = House();
        var bench = HouseRig.Put(s, room, "builder_bench", 0, 0);
        var cat = Seat(s, room, bench);
        using var kit = new OverlayKit(s);
        var hud = kit.Hud;
        // The last argument is the clock in seconds, passed by hand so that the test controls when
        // the cached answer expires.
        var fresh = hud.Panels.Get<StationPanel>().SlowCauseOf(room, bench, cat, 10);
        Assert.Equal(Crafting.SlowReasons(kit.Rules, kit.State, room, cat), fresh);
        // the cat falls dirty and tired: the cache holds the old answer for 0.25 s
        cat.hygiene = 0;
        cat.tired = true;
        var now = Crafting.SlowReasons(kit.Rules, kit.State, room, cat);
        // Without a real difference the next two checks could not tell a cached answer from a new
        // one.
        Assert.NotEqual(fresh, now);
        Assert.Equal(fresh, hud.Panels.Get<StationPanel>().SlowCauseOf(room, bench, cat, 10.2));
        Assert.Equal(now, hud.Panels.Get<StationPanel>().SlowCauseOf(room, bench, cat, 10.25));
        // The answer renewed at 10.25 holds for another 0.25 s, so until 10.5.
        Assert.Equal(10.5, hud.Panels.Get<StationPanel>().SlowCached(bench.id!).until, 6);
    }

    [Fact]
    public void AWorkerDeskCollectsItsJarAndPausesWhileItCrafts()
    {
        var (s, room) = House();
        var desk = HouseRig.Put(s, room, "worker_desk", 0, 0);
        Seat(s, room, desk);
        desk.jar = 7.6;
        using var kit = Selected(s, desk);
        // The jar holds 7.6 and shows 7: the fraction is cut off, not rounded up.
        Assert.Contains("Galletas:7/", kit.Text);
        Assert.DoesNotContain("pausado", kit.Text);
        double before = kit.State.cookies;
        kit.ClickAnchor("station.collect");
        Assert.True(kit.State.cookies > before);
        // Below 1 rather than exactly 0, so a leftover fraction of a cookie may stay in the jar.
        Assert.True(desk.jar < 1);
        Assert.NotEmpty(kit.Hud.ShownToasts);

        desk.queue.Add(new CraftJob { recipe = "r_map" });
        kit.Game.Backend.Tick(0.001, null);
        kit.Steps(2);
        Assert.Contains("·pausado", kit.Text);
    }

    [Fact]
    public void QueueingAndCancellingGoThroughTheBackendAndAFullQueueToastsItsRefusal()
    {
        var (s, room) = House();
        var bench = HouseRig.Put(s, room, "builder_bench", 0, 0);
        Seat(s, room, bench);
        // Enough stock for three torches, so the fourth press is refused for the full queue and
        // not for missing materials.
        s.inventory["wood_scraps"] = 20;
        s.inventory["cardboard"] = 20;
        using var kit = Selected(s, bench);
        var hud = kit.Hud;
        for (int i = 0; i < 3; i++)
        {
            kit.ClickAnchor("station.make.r_torch");
            Assert.Equal(i + 1, bench.queue.Count);
        }
        // the queue is full: the button is greyed and a press says why, nothing is queued
        hud.Panels.Get<ToastStack>().Clear();
        // The toasts were cleared just before, so the refusal found below comes from this press.
        kit.ClickAnchor("station.make.r_torch");
        Assert.Equal(3, bench.queue.Count);
        Assert.Contains(hud.ShownToasts, t => t.Text == "La cola está llena");

        kit.ClickAnchor("station.cancel.1");
        Assert.Equal(2, bench.queue.Count);
        Assert.Contains("Cola(2/3)", kit.Text);
    }

    [Fact]
    public void TheCloseButtonClearsTheSelectionAndTheBadgeOpensTheUpgrade()
    {
        var (s, room) = House();
        var bench = HouseRig.Put(s, room, "builder_bench", 0, 0);
        using var kit = Selected(s, bench);
        var panel = kit.Hud.AnchorRect("station.panel")!.Value;
        // The panel spans x 1450 to 1910 and y 70 to 920 on a 1920 by 1080 canvas.
        Assert.Equal(new GuiRect(1920 - 470, 70, 460, 1080 - 230), panel);
        kit.Click(new Vector2(panel.XMax - 24, panel.Y + 18));
        Assert.Null(kit.Interaction.SelectedStationId);
        Assert.Null(kit.Hud.AnchorRect("station.panel"));

        // Closing cleared the selection, so the station must be picked again before its badge can
        // be pressed.
        kit.Interaction.SelectStation(bench.id);
        kit.Steps(2);
        kit.Click(kit.TextPoint("Mejorar"));
        kit.Step();
        Assert.Equal(HudWindow.StationUpgrade, kit.Hud.Window);
        Assert.Null(kit.Hud.AnchorRect("station.panel"));
    }

    /// <summary>
    /// The bubble is 208 wide and 52 high. For x 600 the left edge is 600 - 104 = 496. For x 1336
    /// it is 1232 and the bubble ends at 1440, 10 short of the panel at 1450. For x 1400 it would
    /// end at 1504, so there is no bubble rather than a shifted one.
    /// </summary>
    [Theory]
    [InlineData(600, 400, 496f, 350f)]     // centred above the point
    [InlineData(-50, 10, 8f, 76f)]         // kept on the canvas
    [InlineData(1400, 400, null, null)]    // would reach under the panel
    [InlineData(1336, 1070, 1232f, 1010f)] // the last place left of the panel
    public void TheLevelBubbleStaysOnTheCanvasAndClearOfThePanel(float x, float y, float? left, float? top)
    {
        var r = StationPanel.LevelBubbleRect(new Vector2(x, y), 1920, 1080);
        if (left is null) Assert.Null(r);
        else Assert.Equal(new GuiRect(left.Value, top!.Value, 208, 52), r);
    }

    [Fact]
    public void TheBadgeSwellsToOnePointThreeAndBackWithinFourTenths()
    {
        Assert.Equal(1, Hud.BadgePop(-1));
        Assert.Equal(1.3f, Hud.BadgePop(0.2f), 4);
        Assert.Equal(1, Hud.BadgePop(0.4f));
        // Halfway up, a straight ramp would give 1.15 and fail; a sine arc gives about 1.212 and
        // fits.
        Assert.InRange(Hud.BadgePop(0.1f), 1.2f, 1.22f);
    }

    /// <summary>
    /// No cat is seated in these cases, so the block has to appear for an unstaffed station too.
    /// </summary>
    [Theory]
    [InlineData("kitchen", "Principal: comida y bebida")]
    [InlineData("recycler", "Manchas en la casa: 0 · limpieza 100 %")]
    [InlineData("builder_bench", "Sin obras en curso")]
    public void EachProfessionShowsItsBlock(string def, string text)
    {
        var (s, room) = House();
        var station = HouseRig.Put(s, room, def, 0, 0);
        using var kit = Selected(s, station);
        Assert.Contains(Blank(text), kit.Text);
    }
}
