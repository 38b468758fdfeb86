/*
 * Drives the market window with scripted pointer and key input on a headless 1920 × 1080 frame,
 * then reads back the window's fields, the drawn text, the toasts and the game state. A window
 * test wraps a game state in an OverlayKit, opens a tab or the purchase popup through the Hud's
 * Demo methods and steps frames so that the layout and its anchors exist before it clicks. Local
 * offers live in the state and are bought through the backend; signed-in players' offers come from
 * a FakeMarket set as the window's Client, whose stored callback the test calls to end a purchase.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The players' market window over a headless game: its small queries, the modal popup, buying, selling and withdrawing.</summary>
public class HudMarketTests
{
    // the window's content starts at (380, 154) on the 1920 × 1080 canvas; the buy grid 138 lower, the popup centred
    static readonly Vector2 FirstCart = new(380 + 85, 292 + 170 + 6 + 23);
    /// <summary>
    /// Centres of the popup's controls, written as corner, offset and half a control: Minus is
    /// (798, 584) and Plus (954, 584). They repeat the layout by hand, so a popup that moves needs
    /// these numbers moved too.
    /// </summary>
    static readonly Vector2 Minus = new(750 + 26 + 22, 320 + 242 + 22), Plus = new(750 + 182 + 22, 320 + 242 + 22);
    static readonly Vector2 Max = new(750 + 244 + 75, 320 + 242 + 22);
    static readonly GuiRect Grid = new(380, 292, 1160, 522);

    static Listing Offer(string id, string item, int qty, int price, string seller = "Bot Lola", int serverId = 0) =>
        new() { id = id, item = item, qty = qty, unitPrice = price, seller = seller, serverId = serverId };

    /// <summary>
    /// A new game whose market holds just the given offers and no own listings. The next refresh is
    /// put 1000 game hours ahead so that stepping frames brings in no other offers. The listings go
    /// in by reference: a test that edits or compares its offer is looking at the object in the
    /// state.
    /// </summary>
    static GameState Market(int cookies, params Listing[] offers)
    {
        var s = LocalBackend.NewGame(HouseRig.Rules, new SystemRandom(1));
        s.cookies = cookies;
        s.market.offers.Clear();
        s.market.offers.AddRange(offers);
        s.market.mine.Clear();
        s.market.nextRefreshAt = s.gameHours + 1000;
        return s;
    }

    static MarketWindow Window(OverlayKit kit) => kit.Hud.Windows.Get<MarketWindow>();

    /// <summary>
    /// Counts the window's requests for offers and stores a purchase without answering it. The
    /// purchase stays open until the test calls done, with null for success or a message for a
    /// refusal; a second purchase replaces the first in Asked.
    /// </summary>
    sealed class FakeMarket : IMarketClient
    {
        public bool SignedIn { get; set; } = true;
        public List<Listing> Offers = [];
        public int Wanted;
        public (Listing? offer, int units, Action<string?>? done)? Asked;
        public IReadOnlyList<Listing> MarketOffers => Offers;
        public void WantMarket() => Wanted++;
        public void BuyListing(Listing? offer, int units, Action<string?>? done) => Asked = (offer, units, done);
    }

    // ---------------------------------------------------------------- the small queries

    [Theory]
    [InlineData(1.0, "+0%")]
    [InlineData(0.5, "-50%")]
    [InlineData(1.15, "+15%")]
    [InlineData(0.9, "-10%")]
    [InlineData(2.0, "+100%")]
    public void APriceFactorReadsAsASignedWholePercentage(double factor, string text) => Assert.Equal(text, MarketWindow.Pct(factor));

    [Theory]
    [InlineData(9, 10, -1)]
    [InlineData(10, 10, 0)]
    [InlineData(11, 10, 1)]
    public void AnArrowSaysCheaperOrDearerThanTheMarket(long price, long market, int arrow) =>
        Assert.Equal(arrow, MarketWindow.VsMarket(price, market));

    /// <summary>
    /// Kinds are 1 for a material, 2 for a consumable, 3 for a tool and 4 for the rest. To show
    /// which wins, "plank" is also added as a consumable and a material gets the id "tool_plank";
    /// both must still give 1.
    /// </summary>
    [Fact]
    public void AMaterialWinsOverAConsumableAndATool()
    {
        var r = SampleHouses.ShippedRules();
        r.consumables.Add(new ConsumableDef { id = "plank" });
        r.materials.Add(new MaterialDef { id = "tool_plank" });
        r.Index();
        Assert.Equal(1, MarketWindow.MarketKind(r, "plank"));
        Assert.Equal(1, MarketWindow.MarketKind(r, "tool_plank"));
        Assert.Equal(2, MarketWindow.MarketKind(r, "coffee"));
        Assert.Equal(3, MarketWindow.MarketKind(r, Bag.ToolKey(Profession.Worker, 2)));
        Assert.Equal(4, MarketWindow.MarketKind(r, Bag.BlueprintKey(Profession.Cook, 1)));
        Assert.Equal(4, MarketWindow.MarketKind(r, "armchair"));
    }

    /// <summary>
    /// The gaps between tiles count too. Five tiles of 150 take 750 of 810 and leave 15 for each of
    /// four gaps, too little, so the answer is 4. Six tiles of 170 take 1020 of 1160 and leave 28
    /// for each of five gaps, which is enough.
    /// </summary>
    [Theory]
    [InlineData(100, 170, 1)]   // narrower than a tile: still one column
    [InlineData(1160, 170, 6)]
    [InlineData(810, 150, 4)]
    public void TheGridKeepsAtLeastOneColumn(float width, float tile, int columns) => Assert.Equal(columns, MarketWindow.Columns(width, tile));

    /// <summary>
    /// The market price over twenty, rounded and then raised to at least 1: 400 gives 20, while 0
    /// and 3 round to 0 and become 1. A step of 0 would leave the price where it is.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 1)]          // cheap items still move by a cookie
    [InlineData(50, 2)]         // 2.5 halves to even
    [InlineData(70, 4)]         // 3.5 halves to even
    [InlineData(400, 20)]
    public void ThePriceStepIsATwentiethAndAtLeastOne(int market, int step) => Assert.Equal(step, MarketWindow.PriceStep(market));

    /// <summary>
    /// Three bands of price against market: up to the market price it sells soon, 14 against 10
    /// takes a little, and 15 against 10, one and a half times the market, already counts as dear.
    /// </summary>
    [Theory]
    [InlineData(8, 10, "se venderá pronto")]
    [InlineData(10, 10, "se venderá pronto")]
    [InlineData(14, 10, "tardará un poco")]
    [InlineData(15, 10, "tardará, está caro")]
    public void TheSpeedHintComparesThePriceWithTheMarket(int price, int market, string hint) =>
        Assert.Equal(hint, MarketWindow.Speed(price, market));

    // ---------------------------------------------------------------- the shell

    [Fact]
    public void TheFirstTileIsAnchoredOnlyWhenThereAreOffers()
    {
        using var kit = new OverlayKit(Market(100));
        // The argument picks the tab: 0 to buy, 1 to sell, 2 for the own listings.
        kit.Hud.DemoMarket(0);
        kit.Steps(2);
        Assert.Null(kit.Hud.AnchorRect("market.first"));
        Assert.NotNull(kit.Hud.AnchorRect("market.tabs"));
        kit.State.market.offers.Add(Offer("o1", "plank", 3, 4));
        kit.Steps(2);
        Assert.Equal(new GuiRect(380, 292, 170, 170), kit.Hud.AnchorRect("market.first"));
    }

    [Fact]
    public void BehindTheOpenPopupWheelClicksAndKeysChangeNothingAndTheTooltipIsCleared()
    {
        // Forty offers at six to a row make seven rows, more than the 522 high view holds, so
        // there is something to scroll.
        var offers = Enumerable.Range(0, 40).Select(i => Offer("o" + i, "plank", 3, 4)).ToArray();
        using var kit = new OverlayKit(Market(1000, offers));
        var m = Window(kit);
        kit.Hud.DemoMarket(0);
        kit.Steps(2);
        // without the popup the wheel scrolls and a filter tile shows its name
        kit.WheelOver(Grid, -2);
        Assert.Equal(60, m.marketScroll.Y);
        kit.Hover(new Vector2(606 + 144 + 66, 230 + 25));
        Assert.Contains("Materiales", kit.Text);

        kit.Hud.DemoMarketPurchase(offers[0], 1);
        kit.Steps(2);
        var scroll = m.marketScroll;
        // The wheel, the materials filter, the sell tab and Enter are each aimed at what lies
        // behind the popup. Enter must not confirm the purchase either, so the popup has to hold
        // the same offer afterwards.
        kit.WheelOver(Grid, -3);
        kit.Click(new Vector2(606 + 144 + 66, 230 + 25));
        kit.Click(kit.AnchorPoint("market.sell"));
        kit.Step(f => f.Tap(Key.Enter));
        kit.Hover(new Vector2(606 + 144 + 66, 230 + 25));
        Assert.Equal(scroll, m.marketScroll);
        Assert.Equal(0, m.marketFilter);
        Assert.Equal(0, m.marketTab);
        Assert.Same(offers[0], m.marketPurchase);
        Assert.DoesNotContain("Materiales", kit.Text);
    }

    [Fact]
    public void AFingerScrollsTheGridButNotBehindThePopup()
    {
        var offers = Enumerable.Range(0, 40).Select(i => Offer("o" + i, "plank", 3, 4)).ToArray();
        using var kit = new OverlayKit(Market(1000, offers));
        var m = Window(kit);
        kit.Game.Pointer.MobilePlatform = true;
        kit.Hud.DemoMarket(0);
        kit.Steps(2);
        kit.TouchDrag(Grid, new Vector2(0, -300));
        Assert.True(m.marketScroll.Y > 100, "touch scroll " + m.marketScroll.Y);

        kit.Hud.DemoMarketPurchase(offers[0], 1);
        kit.Steps(2);
        var scroll = m.marketScroll;
        // beside the popup, on the grid behind it
        kit.TouchDrag(new GuiRect(380, 292, 300, 500), new Vector2(0, -300));
        // The drag area ends at x 680, left of the popup's controls, so the finger goes down on
        // the grid and not on the popup.
        Assert.Equal(scroll, m.marketScroll);
    }

    [Fact]
    public void BackClosesThePopupFirstThenTheWindow()
    {
        var offer = Offer("o1", "plank", 3, 4);
        using var kit = new OverlayKit(Market(1000, offer));
        kit.Hud.DemoMarketPurchase(offer, 2);
        kit.Steps(2);
        kit.Step(f => f.Tap(Key.Escape));
        kit.Step();
        Assert.Null(Window(kit).marketPurchase);
        Assert.Equal(HudWindow.Market, kit.Hud.Window);
        // False means there was no popup left to close; the window is still open for the next
        // Escape.
        Assert.False(kit.Hud.CloseMarketPurchase());
        kit.Step(f => f.Tap(Key.Escape));
        kit.Step();
        Assert.Equal(HudWindow.None, kit.Hud.Window);
    }

    // ---------------------------------------------------------------- buying here

    [Fact]
    public void AOneUnitListingHasItsSteppersOffAndMaxGivesOne()
    {
        var offer = Offer("o1", "plank", 1, 4);
        using var kit = new OverlayKit(Market(1000, offer));
        var m = Window(kit);
        // Five units are asked of a listing of one, so the popup cuts them to 1. Lowest and
        // highest are then the same, and none of the three buttons can move the value.
        kit.Hud.DemoMarketPurchase(offer, 5);
        kit.Steps(2);
        Assert.Equal(1, m.buyUnits);
        kit.Click(Plus);
        Assert.Equal(1, m.buyUnits);
        kit.Click(Minus);
        Assert.Equal(1, m.buyUnits);
        kit.Click(Max);
        Assert.Equal(1, m.buyUnits);
    }

    [Fact]
    public void ThePopupsTotalIsAWholeSpanishNumberPastTheIntegerRange()
    {
        var offer = Offer("o1", "plank", 3, int.MaxValue);
        using var kit = new OverlayKit(Market(1000, offer));
        kit.Hud.DemoMarketPurchase(offer, 3);
        kit.Steps(2);
        // Three times 2,147,483,647 fits only in a long; multiplied as int it would wrap round to
        // 2,147,483,645.
        Assert.Contains("6.442.450.941", kit.Text);
    }

    [Fact]
    public void TheCartOpensWithOneUnitsPriceButTheBuyNeedsTheWholeTotal()
    {
        var offer = Offer("o1", "plank", 5, 4);
        // Ten cookies pay for one unit at 4 but not for five at 20, so the cart opens the popup
        // while the buy button at Max does nothing.
        using var kit = new OverlayKit(Market(10, offer));
        var m = Window(kit);
        int planks = Bag.Count(kit.State, "plank");
        kit.Hud.DemoMarket(0);
        kit.Steps(2);
        kit.Click(FirstCart);
        Assert.Same(offer, m.marketPurchase);
        Assert.Equal(1, m.buyUnits);
        kit.Click(Max);
        // Max goes to the listing's quantity, not to what the player can pay.
        Assert.Equal(5, m.buyUnits);
        kit.ClickAnchor("market.buy");
        Assert.Equal(10, kit.State.cookies);
        Assert.Same(offer, m.marketPurchase);

        // Three clicks go from 5 units down to 2. The total is then 8, which leaves 2 of the 10
        // cookies and 3 units in the listing.
        kit.Click(Minus);
        kit.Click(Minus);
        kit.Click(Minus);
        Assert.Equal(2, m.buyUnits);
        kit.ClickAnchor("market.buy");
        Assert.Null(m.marketPurchase);
        Assert.Equal(2, kit.State.cookies);
        Assert.Equal(planks + 2, Bag.Count(kit.State, "plank"));
        Assert.Equal(3, offer.qty);
        Assert.Contains(kit.Toasts(), t => t.StartsWith("Compraste 2 ", StringComparison.Ordinal));
    }

    [Fact]
    public void AVanishedListingSaysSoWithEveryControlOff()
    {
        var offer = Offer("o1", "plank", 4, 4);
        using var kit = new OverlayKit(Market(1000, offer));
        var m = Window(kit);
        kit.Hud.DemoMarketPurchase(offer, 2);
        kit.Steps(2);
        kit.State.market.offers.Clear();
        kit.Steps(2);
        // kit.Text holds the drawn text without its spaces, so the expected words are run
        // together; the toast texts keep theirs.
        Assert.Contains("Eseanuncioyanoestá", kit.Text);
        kit.Click(Max);
        kit.Click(Plus);
        kit.ClickAnchor("market.buy");
        Assert.Equal(2, m.buyUnits);
        Assert.Equal(1000, kit.State.cookies);
        Assert.Same(offer, m.marketPurchase);
    }

    [Fact]
    public void ARefusedLocalPurchaseKeepsThePopupAndToastsTheReason()
    {
        var offer = Offer("o1", "plank", 4, 4);
        using var kit = new OverlayKit(Market(1000, offer));
        var m = Window(kit);
        kit.Hud.DemoMarketPurchase(offer, 1);
        kit.Steps(2);
        // the backend's own check refuses a listing without an item, which the popup cannot know
        offer.item = null;
        // The popup and the state share this Listing, so the click reaches the backend with the
        // item already gone. The refusal comes back as a toast and costs no cookies.
        kit.ClickAnchor("market.buy");
        Assert.Same(offer, m.marketPurchase);
        Assert.Contains("Ese anuncio ya no está", kit.Toasts());
        Assert.Equal(1000, kit.State.cookies);
    }

    // ---------------------------------------------------------------- the players' offers

    [Fact]
    public void SignedOutTheBuyTabNeverAsksForTheServerAndSignedInItsOffersComeFirst()
    {
        var local = Offer("o1", "plank", 3, 4);
        using var kit = new OverlayKit(Market(1000, local));
        var m = Window(kit);
        var fake = new FakeMarket { SignedIn = false, Offers = [Offer("p7", "coffee", 2, 9, "Ana", 7)] };
        m.Client = fake;
        kit.Hud.DemoMarket(0);
        kit.Steps(3);
        Assert.Equal(0, fake.Wanted);
        Assert.Equal([local], m.ShownOffers(null));

        fake.SignedIn = true;
        kit.Steps(2);
        // At least one request for each of the two frames: the window goes on asking while the buy
        // tab is open, not just once on opening.
        Assert.True(fake.Wanted >= 2);
        Assert.Equal([fake.Offers[0], local], m.ShownOffers(fake.Offers));
        // the filter on materials leaves the coffee out
        m.marketFilter = 1;
        // Filter 1 is the number MarketKind gives a material, so the plank passes.
        Assert.Equal([local], m.ShownOffers(fake.Offers));
    }

    [Fact]
    public void AServerPurchaseHoldsThePopupUntilItEndsAndToastsHowItWent()
    {
        var ana = Offer("p7", "coffee", 5, 9, "Ana", 7);
        using var kit = new OverlayKit(Market(1000));
        var m = Window(kit);
        var fake = new FakeMarket { Offers = [ana] };
        m.Client = fake;
        kit.Hud.DemoMarketPurchase(ana, 2);
        kit.Steps(2);
        kit.ClickAnchor("market.buy");
        // The click only starts the purchase; buying then locks the units and keeps the popup up
        // until done is called.
        Assert.True(m.buying);
        Assert.Equal((ana, 2), (fake.Asked!.Value.offer, fake.Asked.Value.units));
        Assert.Contains("Comprando…", kit.Text);
        kit.Click(Plus);
        kit.Click(Max);
        Assert.Equal(2, m.buyUnits);

        fake.Asked.Value.done!("Alguien lo compró antes");
        Assert.False(m.buying);
        Assert.Same(ana, m.marketPurchase);
        Assert.Equal("warning", kit.Hud.ShownToasts.Last().Icon);
        Assert.Equal("Alguien lo compró antes", kit.Hud.ShownToasts.Last().Text);

        // A frame runs before the second click so that the buy button is drawn enabled again.
        kit.Step();
        kit.ClickAnchor("market.buy");
        fake.Asked!.Value.done!(null);
        Assert.Null(m.marketPurchase);
        Assert.Equal("Comprado a Ana: llega en un momento", kit.Hud.ShownToasts.Last().Text);
    }

    [Fact]
    public void RefreshedOffersKeepTheChosenUnitsClampedAndAGoneOneIsShownGone()
    {
        var first = Offer("p7", "coffee", 8, 9, "Ana", 7);
        using var kit = new OverlayKit(Market(1000));
        var m = Window(kit);
        var fake = new FakeMarket { Offers = [first] };
        m.Client = fake;
        kit.Hud.DemoMarketPurchase(first, 6);
        kit.Steps(2);
        Assert.Equal(6, m.buyUnits);

        // The refreshed list brings a new object for the same listing, now in second place. The
        // popup must find it by its id and not by reference or position, take it over as its
        // purchase, and cut the 6 chosen units to the 4 left.
        var again = Offer("p7", "coffee", 4, 9, "Ana", 7);
        fake.Offers = [Offer("p8", "plank", 2, 3, "Beto", 8), again];
        kit.Steps(2);
        Assert.Same(again, m.marketPurchase);
        Assert.Equal(4, m.buyUnits);
        Assert.DoesNotContain("Eseanuncioyanoestá", kit.Text);

        fake.Offers = [];
        kit.Steps(2);
        Assert.Same(again, m.marketPurchase);
        Assert.Contains("Eseanuncioyanoestá", kit.Text);
    }

    // ---------------------------------------------------------------- selling and withdrawing

    [Theory]
    [InlineData(30, 10, 10)]
    [InlineData(4, 10, 4)]
    [InlineData(30, 6, 6)]
    public void TheSellFormNeverPassesTenTheRulesOrTheBagNorThePriceBand(int inBag, int rulesUnits, int most)
    {
        // One set of rules goes into both the game and the kit, so the form and the expected
        // bounds agree. The quantity allowed is the smaller of the bag and maxListingUnits: 4
        // planks under a limit of 10 give 4, and 30 planks under a limit of 6 give 6.
        var rules = SampleHouses.ShippedRules();
        rules.market.maxListingUnits = rulesUnits;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        s.inventory["plank"] = inBag;
        using var kit = new OverlayKit(s, rules: rules);
        var m = Window(kit);
        kit.Hud.DemoMarket(1, "plank", 99, 1_000_000);
        kit.Steps(2);
        Assert.Equal(most, m.sellQty);
        Assert.Equal(Core.Market.MaxPrice(rules, "plank"), m.sellPrice);
        // A value written straight into the field, past any button, is clamped too when the form
        // next runs.
        m.sellPrice = -5;
        kit.Steps(2);
        Assert.Equal(Core.Market.MinPrice(rules, "plank"), m.sellPrice);
    }

    [Fact]
    public void PublishingListsThroughTheBackendAndStopsAtThreeListings()
    {
        var s = Market(1000);
        s.inventory["plank"] = 20;
        using var kit = new OverlayKit(s);
        var m = Window(kit);
        int price = Core.Market.Price(kit.Rules, s, "plank");
        // A price of 0 makes the form start from the market price.
        kit.Hud.DemoMarket(1, "plank", 4, 0);
        kit.Steps(2);
        Assert.Equal(price, m.sellPrice);
        // Four clicks for three places. Each listing takes 4 planks out of the bag, so 20 becomes
        // 16, 12 and 8, and the fourth click must change neither count.
        for (int i = 0; i < 4; i++) kit.ClickAnchor("market.publish");
        Assert.Equal(3, s.market.mine.Count);
        Assert.Equal(8, Bag.Count(s, "plank"));
        Assert.Contains(kit.Toasts(), t => t.StartsWith("En venta: 4 ", StringComparison.Ordinal));
        // the form keeps its values after publishing
        Assert.Equal(("plank", 4, price), (m.sellItem, m.sellQty, m.sellPrice));
    }

    [Fact]
    public void AListingIsWithdrawnFromItsTileButNotWhilePending()
    {
        var s = Market(1000);
        s.inventory["plank"] = 10;
        using var kit = new OverlayKit(s);
        Assert.True(kit.Game.Backend.MarketList("plank", 3, 4).ok);
        var listing = s.market.mine[0];
        listing.pending = true;
        kit.Hud.DemoMarket(2);
        kit.Steps(2);
        // the close button sits in the first tile's top-right corner: the grid starts 40 below the sold chip
        var close = new Vector2(380 + 190 - 40 + 17, 292 - 62 + 40 + 6 + 17);
        // The point is (547, 293). While the listing is pending the click is ignored: 3 of the 10
        // planks stay on sale and 7 in the bag.
        kit.Click(close);
        Assert.Single(s.market.mine);
        Assert.Equal(7, Bag.Count(s, "plank"));

        listing.pending = false;
        kit.Click(close);
        Assert.Empty(s.market.mine);
        Assert.Equal(10, Bag.Count(s, "plank"));
        Assert.Contains("Anuncio retirado: vuelve al bolso", kit.Toasts());
    }

    // ---------------------------------------------------------------- the cost of a long market

    [Fact]
    public void TwoHundredOffersDrawNoMoreThanAViewful()
    {
        int Commands(int offers)
        {
            using var kit = new OverlayKit(Market(1000, Enumerable.Range(0, offers).Select(i => Offer("o" + i, "plank", 3, 4)).ToArray()));
            kit.Hud.DemoMarket(0);
            kit.Steps(4);
            return kit.App.LastGui.Count;
        }
        // Eighteen offers are three rows of six. If 200 may draw no more commands than those, the
        // rows outside the view have to be skipped, not drawn and then clipped.
        int viewful = Commands(18), many = Commands(200);
        Assert.True(many <= viewful, $"200 offers draw {many} commands, a viewful {viewful}");
    }
}
