/*
 * Checks the shop and orders windows by clicking on them and then reading the game state, the
 * toasts and the drawn text. Kits built with HudBagTests.FakeKit show the illustrated windows,
 * where clicks go to computed positions; kits built without it show plain lists, where buttons are
 * found by their text. A window has to be opened and drawn before a click, since cart rectangles
 * and text points come from a drawn pass. The remaining tests call the layout and hashing helpers
 * directly, without a kit.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class HudShopTests
{
    // the shop's content rect on the 1920 × 1080 canvas, and its grid below the tabs
    static readonly GuiRect Content = Hud.WindowContent(Hud.WindowFrame(WindowFrameKind.Standard, 1920, 1080));
    /// <summary>
    /// The tabs take the top 70 units of the content, so the grid starts below them and loses the
    /// same amount of height.
    /// </summary>
    static readonly GuiRect Grid = new(Content.X, Content.Y + 70, Content.Width, Content.Height - 70);

    /// <summary>The middle of the i-th tile's cart in the grid the shop drew last.</summary>
    static Vector2 Cart(OverlayKit kit, int i) => kit.Hud.Windows.Get<ShopWindow>().CartRect(i).Center;

    /// <summary>
    /// Opens the illustrated shop on the given tab and draws two passes, so that CartRect has a
    /// layout to answer from when the test makes its first click. The caller owns the kit and must
    /// dispose it.
    /// </summary>
    static OverlayKit Shop(GameState s, int tab)
    {
        var kit = new OverlayKit(s, before: HudBagTests.FakeKit);
        kit.Hud.DemoShop(tab);
        kit.Steps(2);
        return kit;
    }

    /// <summary>
    /// Sets the balance outright instead of adding to the starting one, so tests can compare with
    /// exact figures such as 5000 minus a price.
    /// </summary>
    static GameState Rich(double cookies = 5000)
    {
        var s = LocalBackend.NewGame(HouseRig.Rules, new SystemRandom(1));
        s.cookies = cookies;
        return s;
    }

    /// <summary>
    /// The widths sit on both sides of a boundary. With the sum used by Rows further down, at scale
    /// 1, 1038 gives (1038 - 22 + 16) / 172 = 6 exactly, while 1037 falls just short and gives 5. A
    /// width of 100 would give 0, but there is at least one column.
    /// </summary>
    [Theory]
    [InlineData(1160, 6)]
    [InlineData(1038, 6)]
    [InlineData(1037, 5)]
    [InlineData(100, 1)]
    public void TheGridFitsTilesOfAPitchOf172(float width, int columns) => Assert.Equal(columns, ShopWindow.Columns(width));

    [Fact]
    public void TenUnitsOfFoodCostTenTimesInOneOperationAndGoToTheBag()
    {
        using var kit = Shop(Rich(), 1);
        var kibble = kit.Rules.Consumable("kibble")!;
        var offers = kit.Hud.Windows.Get<ShopWindow>().FoodOffers;
        Assert.Equal(("kibble", 1), (offers[0].food.id, offers[0].units));
        Assert.Equal(("kibble", 10), (offers[1].food.id, offers[1].units));
        // The count before buying is kept because the new game may already hold kibble. The second
        // cart adds 10 and the first then adds 1, hence bag + 11 at the end.
        int bag = Bag.Count(kit.State, "kibble");
        kit.Click(Cart(kit, 1));
        Assert.Equal(5000 - 10 * kibble.shopCookies, kit.State.cookies);
        Assert.Equal(bag + 10, Bag.Count(kit.State, "kibble"));
        Assert.Contains("+10 " + kibble.name + " al bolso", kit.Toasts());
        kit.Click(Cart(kit, 0));
        Assert.Equal(bag + 11, Bag.Count(kit.State, "kibble"));
    }

    [Fact]
    public void AnOwnedWallpaperShowsItsCheckADimmedPriceAndACartThatSaysSo()
    {
        var s = Rich();
        // Tile 0 is taken to be the first wallpaper with a price, and tile 1 the next priced one.
        // Owning the first before the shop opens puts both cases side by side in one grid.
        var paper = HouseRig.Rules.wallpapers.First(w => w.cookies > 0);
        s.wallpapers.Add(paper.id!);
        using var kit = Shop(s, 4);
        Assert.True(kit.Drew("check"));
        kit.Hover(Cart(kit, 0));
        Assert.Contains("Yaestuyo", kit.Text);
        // the price is drawn faded
        var list = kit.App.LastGui;
        string price = HudNumbers.FormatWhole(paper.cookies);
        // Looks through the draw commands because the fading shows only in the colour: the same
        // price text must occur with an alpha below 0.6.
        Assert.Contains(list.Commands.ToArray(), c => c.Kind == DrawCommandKind.Text && list.TextOf(c) == price && c.Color.A < 0.6f);
        kit.Click(Cart(kit, 0));
        Assert.Equal(5000, kit.State.cookies);
        // the one not owned is for sale
        kit.Click(Cart(kit, 1));
        Assert.Contains(kit.Rules.wallpapers.First(w => w.cookies > 0 && w.id != paper.id).id!, kit.State.wallpapers);
    }

    [Theory]
    [InlineData(null, true)]   // no pack scene: bought here
    [InlineData(false, true)]  // the scene cannot show them: bought here
    [InlineData(true, false)]  // the scene took them
    public void PacksFallBackToTheBackendWhenTheSceneDoesNotTakeThem(bool? scene, bool boughtHere)
    {
        using var kit = Shop(Rich(), 0);
        int asked = 0;
        // With null the callback is left unset, so asked stays 0. With false or true it records
        // the number of packs requested and answers whether the scene takes them.
        if (scene is { } takes) kit.Hud.OpenPacks = n => { asked = n; return takes; };
        int opened = kit.State.packsOpened;
        var packs = new GuiRect(Grid.X, Grid.Y + 50, Grid.Width, Grid.Height - 50);
        kit.Click(Cart(kit, 1));
        int count = kit.Rules.shop.packBundles[1].count;
        Assert.Equal(scene is null ? 0 : count, asked);
        // The backend counter rises by the size of the bundle only when the purchase was made
        // here. When the scene answers true it stays as it was, and the toast with the pack icon
        // must be missing too.
        Assert.Equal(boughtHere ? opened + count : opened, kit.State.packsOpened);
        Assert.Equal(boughtHere, kit.Hud.ShownToasts.Any(t => t.Icon == "pack_open"));
    }

    /// <summary>
    /// The same 60 cookies meet two behaviours: the illustrated cart ignores the click and leaves
    /// the balance alone, while the plain button can be pressed and answers with a toast. The 40
    /// missing cookies follow from a price of 100.
    /// </summary>
    [Fact]
    public void ACartIsDisabledWhileTheCookiesFallShortAndThePlainShopToastsTheRefusal()
    {
        var s = Rich(60);
        using (var kit = Shop(s, 0))
        {
            var packs = new GuiRect(Grid.X, Grid.Y + 50, Grid.Width, Grid.Height - 50);
            kit.Click(Cart(kit, 0));
            Assert.Equal(60, kit.State.cookies);
            Assert.Contains("Sobres", kit.Text);
        }
        using var plain = new OverlayKit(Rich(60));
        plain.Hud.DemoShop(0);
        plain.Steps(2);
        Assert.Contains("Cadasobretraeungato", plain.Text);
        plain.Click(plain.TextPoint("Comprar", first: true));
        Assert.Contains("Te faltan 40 cookies", plain.Toasts());
    }

    [Theory]
    [InlineData(1100, 560, 3)]
    [InlineData(1100, 560, 12)]
    [InlineData(1100, 560, 60)]
    [InlineData(700, 420, 5)]
    [InlineData(300, 900, 2)]
    public void AShortListGrowsItsTilesOnlyWhileEveryTileStillShows(float width, float height, int count)
    {
        // Repeats the layout sum to count rows independently: columns are rounded down but never
        // below one, and rows are rounded up. For width 1100 and 12 tiles, scale 1 gives 6 columns
        // and 2 rows, while scale 1.5 gives 4 columns and 3 rows. Growing therefore costs height
        // twice, through taller tiles and through extra rows.
        static int Rows(float w, int n, float g) => (n + Math.Max(1, (int)MathF.Floor((w - 22 + 16 * g) / (ShopWindow.ColumnPitch * g))) - 1)
            / Math.Max(1, (int)MathF.Floor((w - 22 + 16 * g) / (ShopWindow.ColumnPitch * g)));
        float g = ShopWindow.GridScale(width, height, count, false);
        Assert.InRange(g, 1, 1.6f + 1e-4f);
        // At scale 1 the fit is not required, because the scale never drops below 1 and a long
        // list may overflow.
        if (g > 1) Assert.True(Rows(width, count, g) * ShopWindow.RowPitch * g <= height);
        // a step larger no longer shows them all (or passes the cap)
        float next = g + 0.1f;
        // Proves that the chosen scale is the largest one in steps of 0.1. The small tolerance
        // keeps float rounding from skipping the step that lands on the 1.6 cap.
        if (next <= 1.6f + 1e-4f) Assert.True(Rows(width, count, next) * ShopWindow.RowPitch * next > height);
        // the cookie offers hold their own buttons and keep their size
        Assert.Equal(1, ShopWindow.GridScale(width, height, count, true));
    }

    [Fact]
    public void ARoomButtonFiltersTheFurnitureAndStartsBothListsFromTheTop()
    {
        using var kit = Shop(Rich(), 2);
        var hud = kit.Hud;
        var shop = hud.Windows.Get<ShopWindow>();
        Assert.Null(hud.Panels.Get<DecorTray>().Room);
        int all = hud.Panels.Get<DecorCatalogue>().DecorOfRoom(null).Count;
        // Both scroll positions are set away from zero first, otherwise the later checks for zero
        // would pass without any reset.
        shop.shopScroll = new Vector2(0, 300);
        hud.Panels.Get<DecorTray>().ItemScroll = new Vector2(200, 0);
        kit.Steps(2);
        // the second disc: the first room with furniture for sale
        var area = Grid;
        // The discs are 72 apart and the row is 72 * n - 8 wide, so each is 64 across. The row is
        // centred, or starts at the left edge when it is wider than the grid. The second disc's
        // middle is thus 72 + 32 from x.
        float x = area.X + MathF.Max(0, (area.Width - (72 * hud.Panels.Get<DecorCatalogue>().RoomTabCount - 8)) / 2);
        kit.Click(new Vector2(x + 72 + 32, area.Y + 32));
        // Works out the expected room from the data: the first entry is skipped, and so are rooms
        // without furniture, as those get no disc.
        var room = Hud.DecorRooms.Skip(1).First(r => hud.Panels.Get<DecorCatalogue>().DecorOfRoom(r.Key).Count > 0).Key;
        Assert.Equal(room, hud.Panels.Get<DecorTray>().Room);
        Assert.True(hud.Panels.Get<DecorCatalogue>().DecorOfRoom(room).Count < all);
        Assert.Equal(Vector2.Zero, shop.shopScroll);
        Assert.Equal(Vector2.Zero, hud.Panels.Get<DecorTray>().ItemScroll);
        // the furniture goes to the bag
        var item = hud.Panels.Get<DecorCatalogue>().DecorOfRoom(room)[0];
        kit.Click(Cart(kit, 0));
        Assert.Equal(1, Bag.Count(kit.State, item.id));
    }

    [Fact]
    public void TheWheelScrollsTheGridAndPressingTheOpenTabKeepsItsScroll()
    {
        using var kit = Shop(Rich(), 2);
        var shop = kit.Hud.Windows.Get<ShopWindow>();
        kit.WheelOver(Grid, -3);
        // Three notches down move the grid by 90, that is 30 a notch. Pressing the tab that is
        // already open must keep this value, and only a change to another tab returns it to 0.
        Assert.Equal(90, shop.shopScroll.Y, 1);
        kit.ClickAnchor("shop.tab2");
        Assert.Equal(90, shop.shopScroll.Y, 1);
        kit.ClickAnchor("shop.tab4");
        Assert.Equal(4, shop.shopTab);
        Assert.Equal(0, shop.shopScroll.Y);
    }

    [Fact]
    public void ThePlainShopBuysFromEverySection()
    {
        using var kit = new OverlayKit(Rich());
        kit.Hud.DemoShop(1);
        kit.Steps(2);
        int kibble = Bag.Count(kit.State, "kibble");
        kit.Click(kit.TextPoint("Comprar", first: true));
        Assert.Equal(kibble + 1, Bag.Count(kit.State, "kibble"));
        kit.ClickText("Cookies");
        Assert.Equal(3, kit.Hud.Windows.Get<ShopWindow>().shopTab);
        kit.Click(kit.TextPoint("Comprar", first: true));
        Assert.Contains("Comprar cookies con dinero real llega con Steam, en la fase online", kit.Toasts());
        // MakePlain describes the state at the moment of the call, so it is called again after the
        // wallpaper is added. Its rows are indexed by tab, and index 4 holds the wallpapers.
        var texts = ShopWindow.MakePlain(kit.Rules, kit.State);
        Assert.All(texts.rows[4], r => Assert.True(r.enabled));
        kit.State.wallpapers.Add(texts.rows[4][0].id!);
        texts = ShopWindow.MakePlain(kit.Rules, kit.State);
        Assert.False(texts.rows[4][0].enabled);
        Assert.EndsWith("   (ya es tuyo)", texts.rows[4][0].label);
    }
}

/// <summary>
/// Covers the order board and its detail card, then the plain list that replaces them when the kit
/// has no illustrated look.
/// </summary>
public class HudOrdersTests
{
    static readonly GuiRect Content = Hud.WindowContent(Hud.WindowFrame(WindowFrameKind.Standard, 1920, 1080));

    /// <summary>
    /// Clears the starting orders so that the counts are exact. Active orders have a line asking
    /// for 3 wood; waiting ones have no lines and fall due half a game hour later. Tests tell the
    /// two apart by lines.Count &gt; 0.
    /// </summary>
    static GameState WithOrders(int active, int waiting = 0)
    {
        var s = LocalBackend.NewGame(HouseRig.Rules, new SystemRandom(1));
        s.orders.Clear();
        for (int i = 0; i < active; i++)
            s.orders.Add(new OrderInstance { id = "o" + i, reward = 100 + i, lines = [new OrderLine { item = "wood", qty = 3 }] });
        for (int i = 0; i < waiting; i++) s.orders.Add(new OrderInstance { id = "w" + i, availableAt = s.gameHours + 0.5 });
        return s;
    }

    /// <summary>
    /// The two widths add up to 1142, which leaves a gap of 18 within the 1160. The last assertion
    /// ties this example to the real content width on the 1920 canvas.
    /// </summary>
    [Fact]
    public void TheBoardIs649Point6WideBesideADetailCardOf492Point4()
    {
        var (board, detail) = OrdersWindow.Widths(new GuiRect(0, 0, 1160, 660));
        Assert.Equal(649.6f, board, 3);
        Assert.Equal(492.4f, detail, 3);
        Assert.Equal(1160, Content.Width);
    }

    [Fact]
    public void TiltsTakeSevenValuesAndAnIdAlwaysHasTheSameTiltAndClient()
    {
        var rules = HouseRig.Rules;
        var tilts = new HashSet<float>();
        // Rounding merges values that differ only by float noise, and 400 ids are enough to meet
        // all seven tilts.
        for (int i = 0; i < 400; i++) tilts.Add(MathF.Round(OrdersWindow.Tilt("order-" + i), 2));
        Assert.Equal(new[] { -3.3f, -2.2f, -1.1f, 0f, 1.1f, 2.2f, 3.3f }, tilts.OrderBy(t => t));
        var o = new OrderInstance { id = "order-7" };
        Assert.Equal(OrdersWindow.Tilt("order-7"), OrdersWindow.Tilt(o.id));
        Assert.Same(OrdersWindow.OrderClient(rules, o), OrdersWindow.OrderClient(rules, new OrderInstance { id = "order-7" }));
        // The client is the id's stable hash modulo the number of cats, so it depends on the id
        // and the rules and not on the order instance. Rules without cats must give null, as there
        // is nothing to divide by.
        Assert.Same(rules.cats[(int)(StableHash.Of("order-7") % (uint)rules.cats.Count)], OrdersWindow.OrderClient(rules, o));
        // A null text yields the 32-bit FNV offset basis, the value the hash has before any input
        // is mixed in.
        Assert.Equal(2166136261u, OrdersWindow.Fnv(null));
        Assert.Null(OrdersWindow.OrderClient(new RulesData(), o));
    }

    /// <summary>
    /// The larger of the two counts is spread over three columns and rounded up: 9 slots need 3
    /// rows and 4 orders need 2. An empty board still has one row.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 1)]
    [InlineData(2, 9, 3)]
    [InlineData(4, 3, 2)]
    [InlineData(0, 0, 1)]
    public void TheBoardsRowsFollowTheOrdersOrTheSlots(int orders, int slots, int rows) => Assert.Equal(rows, OrdersWindow.Rows(orders, slots));

    [Fact]
    public void DeliveringPaysAndTheNextActiveOrderIsChosen()
    {
        var s = WithOrders(3, 1);
        s.inventory["wood"] = 9;
        using var kit = new OverlayKit(s, before: HudBagTests.FakeKit);
        var hud = kit.Hud;
        var w = hud.Windows.Get<OrdersWindow>();
        kit.OpenWindow(HudWindow.Orders);
        Assert.Equal("o0", w.orderSel);
        // choose the second note, then deliver it
        var (bw, _) = OrdersWindow.Widths(Content);
        // Three columns share the board's width less 68. Going 1.5 columns in from the left margin
        // of 34 lands in the middle of the second note, which is o1.
        float cw = (bw - 68) / 3;
        kit.Click(new Vector2(Content.X + 34 + cw * 1.5f, Content.Y + 34 + 40));
        Assert.Equal("o1", w.orderSel);
        double cookies = kit.State.cookies;
        kit.ClickText("Entregar");
        Assert.True(kit.State.cookies > cookies);
        Assert.Equal(1, kit.State.ordersDelivered);
        // The id alone is not enough to look for, since a waiting slot without lines may remain in
        // the list. The order counts as gone once no entry has both this id and some lines.
        Assert.DoesNotContain(kit.State.orders, o => o.id == "o1" && o.lines.Count > 0);
        // the next pass chooses the first active order again
        Assert.Equal("o0", w.orderSel);
        // discarding forgets it too
        kit.Click(new Vector2(Content.X + bw + 18 + 22 + 32, Content.Y + Content.Height - 22 - 32));
        // The click before this lands inside the detail card's lower left corner, 54 from its left
        // edge and 54 above the content's bottom. It acts on the chosen order, so o0 must have
        // been selected again by then.
        Assert.DoesNotContain(kit.State.orders, o => o.id == "o0" && o.lines.Count > 0);
    }

    [Fact]
    public void WithoutAnActiveOrderTheCardSaysSoAndWaitingSlotsCountDown()
    {
        var s = WithOrders(0, 2);
        // Moves the second slot's time an hour into the past, so the board has to draw one slot
        // still waiting and one already due.
        s.orders[1].availableAt = s.gameHours - 1;
        using var kit = new OverlayKit(s, before: HudBagTests.FakeKit);
        kit.OpenWindow(HudWindow.Orders);
        Assert.Null(kit.Hud.Windows.Get<OrdersWindow>().orderSel);
        Assert.Contains("Nohayencargosahora", kit.Text);
        Assert.Contains("30min", kit.Text);
        Assert.Contains("0min", kit.Text);
    }

    [Fact]
    public void ThePlainListShowsTheUncappedCountAndDeliversOnlyWhenCovered()
    {
        var s = WithOrders(2);
        s.inventory["wood"] = 5;
        // With 5 wood in the bag the first order, asking for 3, is covered and the second, now
        // asking for 9, is not. The count is shown as held, so the first reads 5/3 and not 3/3.
        s.orders[1].lines[0].qty = 9;
        using var kit = new OverlayKit(s);
        kit.OpenWindow(HudWindow.Orders);
        var w = kit.Hud.Windows.Get<OrdersWindow>();
        Assert.Contains("5/3", kit.Text);
        Assert.Contains("5/9", kit.Text);
        Assert.Contains("2encargosactivosde", kit.Text);
        // the second cell's delivery is greyed: nothing happens
        kit.Click(kit.TextPoint("Entregar"));
        Assert.Equal(0, kit.State.ordersDelivered);
        kit.Click(kit.TextPoint("Entregar", first: true));
        Assert.Equal(1, kit.State.ordersDelivered);
        // The plain list has a button in each cell and leaves the board's selection unset.
        Assert.Null(w.orderSel);
        // Draws the list again after the delivery, so that the discard button is looked up where
        // it now stands and belongs to the remaining order, o1.
        kit.Step();
        kit.Click(kit.TextPoint("Descartar"));
        Assert.DoesNotContain(kit.State.orders, o => o.id == "o1" && o.lines.Count > 0);
    }
}
