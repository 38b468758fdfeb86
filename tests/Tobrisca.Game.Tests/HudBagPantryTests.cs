/*
 * Checks the bag and pantry windows of the HUD against small prepared game states. Some tests call
 * the windows' static functions, such as BagWindow.Entries or PantryWindow.Make, and compare the
 * returned keys, slots or texts. The others wrap a GameState in an OverlayKit, open a window, let
 * frames run, click a button by its label, and then read the bag, the feeders or the toasts back
 * from the kit. Labels sought on the screen are written without spaces, while toasts and the texts
 * from Make keep theirs.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class HudBagTests
{
    /// <summary>
    /// The fixed seed makes each run start from the same random sequence, and each call makes a new
    /// game, so a test can empty the inventory or the bar without touching another test's state.
    /// </summary>
    static GameState Fresh() => LocalBackend.NewGame(HouseRig.Rules, new SystemRandom(1));

    /// <summary>The kit art's window and button, plain pictures: enough for the kit looks to be chosen.</summary>
    internal static void FakeKit(GameContext game)
    {
        // The cast gives the bracketed list a type, which foreach needs because a collection
        // expression has none of its own.
        foreach (var piece in (string[])["ui_window", "ui_button"])
        {
            var t = new GuiTexture(64, 64, piece);
            t.Fill(new Rgba(0.95f, 0.9f, 0.8f));
            game.Assets.Register("HUD/" + piece, t);
        }
    }

    [Theory]
    [InlineData(940, 560, 17)]
    [InlineData(940, 560, 3)]
    [InlineData(940, 560, 90)]
    [InlineData(500, 300, 8)]
    public void TheKitGridGrowsItsTilesOnlyWhileTheWholeBagShows(float width, float height, int count)
    {
        static int Rows(float w, int n, float g)
        {
            // The last tile in a row needs no gap after it, so one gap (Pitch minus Tile, scaled)
            // is added to the usable width before dividing by the scaled pitch. At least one
            // column is kept, which also avoids a division by zero below.
            int cols = Math.Max(1, (int)((w - 20 + (BagWindow.Pitch - BagWindow.Tile) * g) / (BagWindow.Pitch * g)));
            // Integer division rounded up: 17 tiles in 5 columns give (17 + 4) / 5 = 4 rows.
            return (n + cols - 1) / cols;
        }
        float g = BagWindow.GridScale(width, height, count);
        Assert.InRange(g, 1, 1.4f + 1e-4f);
        // Scale 1 is exempt because it is the floor: a bag too large for the view stays at 1 even
        // though its rows overflow.
        if (g > 1) Assert.True(Rows(width, count, g) * BagWindow.Pitch * g <= height);
        // The scale must also be the largest that fits: one step of 0.1 more either overflows the
        // height or passes 1.4. A result of 1.2 is right only if 1.3 would overflow; at 1.4 there
        // is no next step to check. The 1e-4 absorbs float rounding.
        float next = g + 0.1f;
        if (next <= 1.4f + 1e-4f) Assert.True(Rows(width, count, next) * BagWindow.Pitch * next > height);
    }

    [Theory]
    [InlineData("", -1, true)]
    [InlineData("  CAF ", -1, true)]   // trimmed and case-blind
    [InlineData("afé", -1, true)]      // anywhere in the name
    [InlineData("café", 0, true)]
    [InlineData("café", 2, false)]     // not a tool
    [InlineData("zzz", -1, false)]
    public void TheSearchIsTrimmedCaseBlindAndWithinTheTab(string search, int filter, bool listsCoffee)
    {
        var rules = HouseRig.Rules;
        var s = Fresh();
        s.inventory.Clear();
        s.inventory["coffee"] = 3;
        s.inventory["wood"] = 5;
        s.inventory[Bag.ToolKey(Profession.Worker, 3)] = 1;
        // Guards the premise of the cases above: they search for parts of "Café", so they would
        // prove nothing if the rules named coffee otherwise.
        Assert.StartsWith("Café", Bag.Name(rules, "coffee"));
        var keys = BagWindow.Entries(rules, s, filter, search).Select(e => e.key).ToList();
        Assert.Equal(listsCoffee, keys.Contains("coffee"));
        // With no search and filter -1, the coffee, the wood and the tool must all be listed, so
        // -1 spans the tabs.
        if (search.Length == 0) Assert.Equal(3, keys.Count);
    }

    [Fact]
    public void EntriesGoConsumablesUtilityToolsThenByNameAndSkipEmptyCounts()
    {
        var rules = HouseRig.Rules;
        var s = Fresh();
        s.inventory.Clear();
        // The keys go in with the tool first and the consumables last, so plain insertion order
        // cannot pass as the expected order.
        s.inventory[Bag.ToolKey(Profession.Worker, 3)] = 1;
        s.inventory["wood"] = 5;
        s.inventory["stone"] = 2;
        s.inventory["coffee"] = 3;
        s.inventory["kibble"] = 4;
        // A key held zero times stays in the dictionary but must not be listed; the comparison of
        // the whole sequence below would fail on it.
        s.inventory["fish"] = 0;
        var keys = BagWindow.Entries(rules, s, -1, "").Select(e => e.key).ToList();
        // Names are sorted here with the current culture instead of being written out, so the
        // expected order follows the rules' names and the culture of the machine running the test.
        var expected = new[] { "coffee", "kibble" }.OrderBy(k => Bag.Name(rules, k), StringComparer.CurrentCulture)
            .Concat(new[] { "stone", "wood" }.OrderBy(k => Bag.Name(rules, k), StringComparer.CurrentCulture))
            .Append(Bag.ToolKey(Profession.Worker, 3));
        Assert.Equal(expected, keys);
    }

    /// <summary>
    /// The key's own slot wins, then the first index below eight that is empty or beyond the end of
    /// the bar, then index 7. In the third case the empty string at 1 is taken before the missing
    /// slot at 3.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "coffee", 0)]                                   // a saved bar with no slots
    [InlineData(new[] { "kibble", "fish", "banquet" }, "coffee", 3)]          // a short bar: the fourth slot is free
    [InlineData(new[] { "kibble", "", "fish" }, "coffee", 1)]
    [InlineData(new[] { "kibble", "fish", "coffee" }, "coffee", 2)]           // already there: its own slot
    [InlineData(new[] { "a", "b", "c", "d", "e", "f", "g", "h" }, "coffee", 7)] // full: the last
    public void AKeyGoesToItsSlotElseTheFirstFreeOfEightElseTheLast(string[] bar, string key, int slot) =>
        Assert.Equal(slot, BagWindow.HotbarSlotFor(bar, key));

    [Fact]
    public void ToTheBarUsesTheEightSlotsAndToastsTheBackendsRefusal()
    {
        var s = Fresh();
        s.hotbar.Clear();
        // Three filled slots leave index 3 as the first free one, which the toast below counts
        // from one as "casilla 4".
        s.hotbar.AddRange(["kibble", "fish", "banquet"]);
        s.inventory["coffee"] = 2;
        using var kit = new OverlayKit(s);
        var bag = kit.Hud.Windows.Get<BagWindow>();
        kit.Hud.DemoBag(-1, "coffee");
        kit.Steps(2);
        kit.ClickText("Poneren");
        Assert.Equal("coffee", kit.State.hotbar[3]);
        // The last filled slot must survive: a rule that took the end of the saved list as the end
        // of the bar would overwrite it.
        Assert.Equal("banquet", kit.State.hotbar[2]);
        Assert.Contains(Bag.Name(kit.Rules, "coffee") + " en la casilla 4", kit.Toasts());
        // the bar takes only consumables: the backend's words, not a claim of success
        bag.ToHotbar("wood", null);
        Assert.Contains("Solo consumibles en la barra", kit.Toasts());
        // Looks for the success wording with both the raw key and the display name, so a false
        // claim is caught in either form.
        Assert.DoesNotContain(kit.Toasts(), t => t.Contains("wood en la casilla") || t.Contains(Bag.Name(kit.Rules, "wood") + " en la casilla"));
    }

    [Fact]
    public void WithoutASelectedCatFeedAndEquipAreHintsThatDoNothing()
    {
        var s = Fresh();
        s.inventory["coffee"] = 2;
        s.inventory[Bag.ToolKey(Profession.Worker, 3)] = 1;
        using var kit = new OverlayKit(s);
        kit.Hud.DemoBag(-1, "coffee");
        kit.Steps(2);
        // The hint stands where the feed button's label would be, so the click lands on it; the
        // unchanged count shows that nothing was fed.
        kit.ClickText("Eligeantesungatodelacasa");
        Assert.Equal(2, Bag.Count(kit.State, "coffee"));
        kit.Hud.DemoBag(2, Bag.ToolKey(Profession.Worker, 3));
        kit.Steps(2);
        kit.ClickText("Eligeantesungato(casaolibro)");
        Assert.Equal(1, Bag.Count(kit.State, Bag.ToolKey(Profession.Worker, 3)));
    }

    [Fact]
    public void InTheKitLookFeedAndEquipAreDisabledWithTheirHintAsTooltip()
    {
        var s = Fresh();
        s.inventory["coffee"] = 2;
        s.inventory[Bag.ToolKey(Profession.Worker, 3)] = 1;
        using var kit = new OverlayKit(s, before: FakeKit);
        // Makes sure the fake pictures did switch the look; otherwise the test would be exercising
        // the plain one.
        Assert.True(kit.Hud.HasKit);
        kit.Hud.DemoBag(-1, "coffee");
        kit.Steps(2);
        Assert.Contains("Daraungato", kit.Text);
        // The point is kept because the same spot is first clicked, which must feed nobody, and
        // then hovered to bring up the hint.
        var give = kit.TextPoint("Daraungato");
        kit.Click(give);
        Assert.Equal(2, Bag.Count(kit.State, "coffee"));
        kit.Hover(give);
        Assert.Contains("Eligeantesungatodelacasa", kit.Text);
        kit.Hud.DemoBag(2, Bag.ToolKey(Profession.Worker, 3));
        kit.Steps(2);
        kit.ClickText("Equipar");
        Assert.Equal(1, Bag.Count(kit.State, Bag.ToolKey(Profession.Worker, 3)));
        // a tool tile shows its level
        Assert.Contains("nv3", kit.Text);
    }

    /// <summary>
    /// Adds a room with a table as feeder and a cat whose moduleId is that room, which makes it a
    /// cat of the house and not one kept in the book.
    /// </summary>
    static (GameState s, CatInstance cat, ItemInstance feeder) HouseWithCatAndFeeder()
    {
        var rules = HouseRig.Rules;
        var s = Fresh();
        var room = HouseRig.Add(s, "small", 1, 0);
        var feeder = HouseRig.Put(s, room, "table", 0, 0);
        var cat = new CatInstance { id = "michi", def = rules.cats[0].id, moduleId = room.id };
        s.cats.Add(cat);
        return (s, cat, feeder);
    }

    [Fact]
    public void WithTheCatSelectedTheCardEquipsFeedsAndFillsTheFeedersThroughTheBackend()
    {
        var (s, cat, _) = HouseWithCatAndFeeder();
        string tool = Bag.ToolKey(Profession.Worker, 3);
        s.inventory[tool] = 1;
        string meal = kitMeal(s);
        s.inventory[meal] = 4;
        using var kit = new OverlayKit(s);
        kit.Interaction.SelectCat(cat.id);
        string name = Collection.DisplayName(kit.Rules, cat);
        kit.Hud.DemoBag(2, tool);
        kit.Steps(2);
        // The label carries the cat's display name, and its spaces are removed to match the screen
        // text: a cat called "Ana Sol" would be sought as "EquiparaAnaSol".
        kit.ClickText("Equipara" + name.Replace(" ", ""));
        Assert.Equal(0, Bag.Count(kit.State, tool));
        // Equipping moves the tool: it leaves the bag, and the cat's entry for that profession
        // becomes the tool's level, 3.
        Assert.Equal(3, kit.State.cats.Single(c => c.id == "michi").tools[(int)Profession.Worker]);
        kit.Hud.DemoBag(0, meal);
        kit.Steps(2);
        // Taken before the click, so that servings already in the feeders do not count as filled.
        int held = Pantry.Count(kit.State, meal);
        kit.ClickText("Llenarloscomederos");
        Assert.True(Bag.Count(kit.State, meal) < 4);
        // No serving may be lost or made up: if the bag drops from 4 to 1, the feeders must hold 3
        // more. The exact split depends on the feeders' capacity, so only the sum is fixed.
        Assert.Equal(held + 4 - Bag.Count(kit.State, meal), Pantry.Count(kit.State, meal));
    }

    [Fact]
    public void FillingFeedersWhenNoneHasRoomToastsTheBackendsRefusal()
    {
        using var kit = new OverlayKit();
        var rules = kit.Rules;
        // Takes out whatever can hold food in every module, so the kibble has nowhere to go; the
        // refusal must then leave all 5 in the bag.
        foreach (var m in kit.State.modules) m.items.RemoveAll(i => Pantry.CapacityOf(rules, i) > 0);
        kit.State.inventory["kibble"] = 5;
        kit.Hud.DemoBag(0, "kibble");
        kit.Steps(2);
        kit.ClickText("Llenarloscomederos");
        Assert.Contains("No hay comedero libre para eso", kit.Toasts());
        Assert.Equal(5, Bag.Count(kit.State, "kibble"));
    }

    /// <summary>
    /// Picks the first meal the shop sells for cookies, so the tests depend on no particular id;
    /// First throws if the rules have none.
    /// </summary>
    static string kitMeal(GameState _) => HouseRig.Rules.consumables.First(c => c.kind == ConsumableKind.Meal && c.shopCookies > 0).id!;

    [Fact]
    public void PlaceClosesTheBagAndHandsTheItemToTheDecorMode()
    {
        var s = Fresh();
        s.inventory["armchair"] = 1;
        using var kit = new OverlayKit(s);
        kit.Hud.DemoBag(1, "armchair");
        kit.Steps(2);
        Assert.Contains("Decoraciónparacolocar", kit.Text);
        // Starts the tray on a different category, so the last assertion can pass only if placing
        // the item changes it.
        kit.Hud.Panels.Get<DecorTray>().Category = "Station";
        kit.ClickText("Colocar");
        Assert.Equal(HudWindow.None, kit.Hud.Window);
        Assert.Equal(Mode.Decor, kit.Interaction.Mode);
        Assert.Equal("armchair", kit.Interaction.DecorDefId);
        // the decor tray shows the item's kind, so its tile is in the strip
        Assert.Equal("Decor", kit.Hud.Panels.Get<DecorTray>().Category);
    }

    [Fact]
    public void TheWheelAndAFingerScrollTheGridAndAFullBagDrawsOnlyItsView()
    {
        var s = Fresh();
        s.inventory.Clear();
        // Counts start at 1 because entries with a zero count are left out, and the three-digit
        // padding makes the names sort in number order.
        for (int i = 0; i < 100; i++) s.inventory["mat_" + i.ToString("D3")] = i + 1;
        using var kit = new OverlayKit(s);
        var bag = kit.Hud.Windows.Get<BagWindow>();
        kit.Hud.DemoBag(-1, null);
        kit.Steps(2);
        int full = kit.App.LastGui.Commands.Length;
        var content = Hud.WindowContent(kit.Hud.Windows[HudWindow.Bag]!.Frame(kit.Hud.vw, kit.Hud.vh));
        // The part of the window that holds the tiles, without the strip of 42 above and the 440
        // to the right. It repeats the window's layout, so it has to follow when that changes, or
        // the wheel and the finger miss the grid.
        var grid = new GuiRect(content.X, content.Y + 42, content.Width - 440, content.Height - 42);
        kit.WheelOver(grid, -3);
        Assert.True(bag.bagScroll.Y > 0);
        float wheeled = bag.bagScroll.Y;

        // a bag that just fills the view draws as much as the hundred keys
        int cols = BagWindow.Columns(grid.Width);
        // One row beyond the rounded-up height allows for rows cut at both edges: a view 3.5
        // pitches high gives 4 + 1 = 5 rows.
        int rows = (int)MathF.Ceiling(grid.Height / BagWindow.Pitch) + 1;
        kit.State.inventory.Clear();
        for (int i = 0; i < cols * rows; i++) kit.State.inventory["mat_" + i.ToString("D3")] = i + 1;
        bag.bagScroll = default;
        // Sends the setting its present value: nothing changes in the game, but the call counts as
        // a change of state, so the window rebuilds its entries from the inventory edited directly
        // above.
        kit.Game.Backend.SetAutoKibble(kit.State.autoKibble);
        kit.Steps(2);
        // If the tiles out of view were drawn too, the hundred keys would need more commands than
        // a bag that only just fills the view.
        Assert.True(full <= kit.App.LastGui.Commands.Length, full + " commands for 100 keys against " + kit.App.LastGui.Commands.Length);

        // a finger in touch mode
        kit.State.inventory.Clear();
        for (int i = 0; i < 100; i++) kit.State.inventory["mat_" + i.ToString("D3")] = i + 1;
        kit.Game.Backend.SetAutoKibble(kit.State.autoKibble);
        kit.Game.Pointer.MobilePlatform = true;
        // Drops the wheel's offset, so the distance checked below comes from the finger alone.
        bag.bagScroll = default;
        kit.Steps(2);
        // Dragging upwards moves the content up and so raises the scroll offset; the check asks
        // for just over 100 of the 300 dragged.
        kit.TouchDrag(grid, new Vector2(0, -300));
        Assert.True(bag.bagScroll.Y > 100, "touch scroll " + bag.bagScroll.Y + " (wheel gave " + wheeled + ")");
    }
}

public class HudPantryTests
{
    [Fact]
    public void WithNoFeedersTheHeaderReadsNoneAndTheListIsEmpty()
    {
        var rules = HouseRig.Rules;
        using var kit = new OverlayKit();
        var s = kit.State;
        // Items holding servings go as well as those with capacity, since either would add to the
        // header or the rows.
        foreach (var m in s.modules) m.items.RemoveAll(i => Pantry.CapacityOf(rules, i) > 0 || i.servings > 0);
        var t = PantryWindow.Make(rules, s);
        Assert.StartsWith("Comederos: 0/0 raciones en 0 comederos · ", t.header);
        Assert.Empty(t.rows);
        // any change of the state: the window's texts are made again
        kit.Game.Backend.SetAutoKibble(s.autoKibble);
        kit.OpenWindow(HudWindow.Pantry);
        Assert.Contains("Vacía", kit.Text);
        Assert.Contains("Comederos:0/0", kit.Text);
    }

    [Fact]
    public void OnlySixMealsGetAShortcutInKeyOrderAndDrinksNone()
    {
        var rules = SampleHouses.ShippedRules();
        rules.consumables.RemoveAll(c => c.id!.StartsWith("meal_"));
        for (int i = 0; i < 8; i++) rules.consumables.Add(new ConsumableDef { id = "meal_" + i, name = "Plato " + i, kind = ConsumableKind.Meal });
        rules.consumables.Add(new ConsumableDef { id = "meal_drink", name = "Zumo", kind = ConsumableKind.Drink });
        // Index runs once the list is final and before the game is made from it, so lookups by id
        // agree with the edited consumables.
        rules.Index();
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        s.inventory.Clear();
        // Added from 7 down to 0, so the ascending shortcuts must come from sorting by key; meal_6
        // and meal_7 are held too, yet fall past the limit of six.
        for (int i = 7; i >= 0; i--) s.inventory["meal_" + i] = 2;
        s.inventory["meal_drink"] = 5;
        var t = PantryWindow.Make(rules, s);
        Assert.Equal(["meal_0", "meal_1", "meal_2", "meal_3", "meal_4", "meal_5"], t.shortcuts.Select(x => x.key));
        Assert.Equal("Plato 0 ×2 → comederos", t.shortcuts[0].text);
    }

    [Fact]
    public void WithoutKibbleInTheRulesThePurchaseIsRefusedInTheBackendsWords()
    {
        var rules = SampleHouses.ShippedRules();
        rules.consumables.RemoveAll(c => c.id == "kibble");
        rules.Index();
        // The edited rules go to both the new game and the kit, so that the window and the backend
        // agree that kibble is missing.
        using var kit = new OverlayKit(LocalBackend.NewGame(rules, new SystemRandom(1)), rules: rules);
        kit.OpenWindow(HudWindow.Pantry);
        // The button still offers the purchase at the fallback price, 20 × 5 = 100 cookies; it is
        // the backend that refuses it.
        kit.ClickText("Comprar20croquetas(100cookies)");
        Assert.Contains("Eso no se vende en la tienda", kit.Toasts());
    }

    /// <summary>
    /// With kibble in the rules the expected text stops at the bracket, because the amount depends
    /// on its shop price and is checked through KibblePrice. Without it, five a unit gives exactly
    /// 100.
    /// </summary>
    [Theory]
    [InlineData(true, "Comprar 20 croquetas (", "kibble")]
    [InlineData(false, "Comprar 20 croquetas (100 cookies)", null)]
    public void TheKibblePriceFollowsTheRulesOrFiveAUnit(bool keep, string start, string? _)
    {
        var rules = SampleHouses.ShippedRules();
        if (!keep) rules.consumables.RemoveAll(c => c.id == "kibble");
        rules.Index();
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        var t = PantryWindow.Make(rules, s);
        Assert.StartsWith(start, t.kibble);
        if (keep) Assert.Equal(20 * rules.Consumable("kibble")!.shopCookies, PantryWindow.KibblePrice(rules));
    }

    [Fact]
    public void RowsGoFastestFirstAndAFoodTheRulesLackShowsItsKey()
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        var room = HouseRig.Add(s, "small", 1, 0);
        var slow = rules.consumables.Where(c => c.kind == ConsumableKind.Meal).MinBy(c => c.speed)!;
        var fast = rules.consumables.Where(c => c.kind == ConsumableKind.Meal).MaxBy(c => c.speed)!;
        // The order by speed means something only if the two meals differ.
        Assert.True(fast.speed > slow.speed);
        var a = HouseRig.Put(s, room, "table", 0, 0);
        // The slow meal is placed first, so the fast one can lead the rows only through sorting.
        a.food = slow.id; a.servings = 3;
        var b = HouseRig.Put(s, room, "table", 2, 0);
        b.food = fast.id; b.servings = 2;
        var c = HouseRig.Put(s, room, "table", 4, 0);
        // No consumable has this id, so the row must fall back to the raw key and say it gives no
        // buff.
        c.food = "old_stew"; c.servings = 1;
        var t = PantryWindow.Make(rules, s);
        Assert.Equal(fast.id, t.rows[0].key);
        Assert.Equal("old_stew ×1 · comida sin buff", t.rows.Single(r => r.key == "old_stew").text);
    }

    [Fact]
    public void TheButtonsTakeBackToggleKibbleBuyAndFillThroughTheBackend()
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        var room = HouseRig.Add(s, "small", 1, 0);
        var feeder = HouseRig.Put(s, room, "table", 0, 0);
        var meal = rules.consumables.First(x => x.kind == ConsumableKind.Meal && x.shopCookies > 0);
        // Empties the other feeders first, so the 3 servings set next are the only food to take
        // back and the counts below are exact.
        foreach (var item in Pantry.Items(s)) item.servings = 0;
        feeder.food = meal.id; feeder.servings = 3;
        // Enough cookies that the kibble purchase cannot fail for lack of money.
        s.cookies = 10000;
        using var kit = new OverlayKit(s);
        kit.OpenWindow(HudWindow.Pantry);
        int before = Bag.Count(kit.State, meal.id);
        kit.ClickText("Albolso");
        Assert.Equal(0, Pantry.Count(kit.State, meal.id));
        Assert.Equal(before + 3, Bag.Count(kit.State, meal.id));
        bool auto = kit.State.autoKibble;
        kit.ClickText("Compraautomática");
        Assert.Equal(!auto, kit.State.autoKibble);
        int kibble = Bag.Count(kit.State, "kibble");
        kit.ClickText("Comprar20croquetas");
        Assert.Equal(kibble + 20, Bag.Count(kit.State, "kibble"));
        kit.Step();
        // Matches the start of the meal's shortcut, name and "×", without the count. It puts the
        // servings taken back above into the feeders again, which empties the bag of that meal.
        kit.ClickText(Bag.Name(rules, meal.id!).Replace(" ", "") + "×");
        Assert.Equal(0, Bag.Count(kit.State, meal.id));
        Assert.True(Pantry.Count(kit.State, meal.id) > 0);
    }
}
