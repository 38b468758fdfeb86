/*
 * Exercises the album panel `Book` at two levels over an `OverlayKit`, which holds a game state,
 * its rules and the interface. The paging tests call the panel's methods directly, then read back
 * the page, filter, selection and slot lists, with `Raised` counting `BookChanged` during one
 * call. The window tests build a small collection with `Stored`, open the book with a bubble
 * through `Picked`, and play clicks, keys and wheel notches against coordinates in the 1920 × 1080
 * view. Frames have to be stepped between opening the bubble and reading its rectangle or texts,
 * because those come from what was drawn.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class HudBookPagingTests
{
    /// <summary>
    /// Subscribes just around `act`, so changes made while a test prepares its page or filter are
    /// not counted. The count is read as soon as `act` returns, which means the panel has to raise
    /// the event synchronously.
    /// </summary>
    static int Raised(Hud hud, Action act)
    {
        int n = 0;
        void On() => n++;
        hud.Panels.Get<Book>().BookChanged += On;
        act();
        hud.Panels.Get<Book>().BookChanged -= On;
        return n;
    }

    /// <summary>
    /// An expected value of -1 stands for the last page, whose index depends on the catalogue and
    /// cannot be written in an attribute. So -3 lands on 0, 2 stays 2, and 999 lands on `last`.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(2, 2)]
    [InlineData(999, -1)] // past the end: the last page
    public void GoingToAPageClampsItIntoTheBookAndAlwaysRaises(int page, int expected)
    {
        using var kit = new OverlayKit();
        var hud = kit.Hud;
        int last = Album.PageCount(kit.Rules) - 1;
        // Page 2 has to lie strictly inside the book, or its row would pass through clamping
        // instead of by being in range.
        Assert.True(last > 3);
        Assert.Equal(1, Raised(hud, () => hud.Panels.Get<Book>().BookGoToPage(page)));
        Assert.Equal(expected < 0 ? last : expected, hud.Panels.Get<Book>().BookPage);
    }

    [Fact]
    public void AnEmptyCatalogueHasNoPageToGoTo()
    {
        var rules = SampleHouses.ShippedRules();
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        // The new game is made before the cards go, and the emptied rules are then handed to the
        // kit together with that state. The clearing is done on `ShippedRules()` and not on
        // `HouseRig.Rules`, which other tests here read.
        rules.cats.Clear();
        using var kit = new OverlayKit(s, rules: rules);
        kit.Hud.Panels.Get<Book>().BookGoToPage(0);
        // With zero pages the clamp has no valid index to give, so -1 means "no page", and both
        // slot lists must come back empty rather than fail.
        Assert.Equal(-1, kit.Hud.Panels.Get<Book>().BookPage);
        Assert.Empty(kit.Hud.Panels.Get<Book>().BookSlots());
        Assert.Empty(kit.Hud.Panels.Get<Book>().BookPageSlots());
    }

    [Fact]
    public void ARarityJumpsToItsSectionEvenWithASearchAndAllKeepsThePage()
    {
        using var kit = new OverlayKit();
        var hud = kit.Hud;
        // A search without hits stays in the filter while the rarity is chosen, which shows that
        // the jump goes by the rarity's section and not by matching cards.
        hud.Panels.Get<Book>().BookSearch("zzz-nothing");
        hud.Panels.Get<Book>().BookGoToPage(1);
        Assert.Equal(1, Raised(hud, () => hud.Panels.Get<Book>().BookRarity((int)Rarity.Legendary)));
        Assert.Equal(Album.FirstPage(kit.Rules, Rarity.Legendary), hud.Panels.Get<Book>().BookPage);
        Assert.Equal(3, hud.Panels.Get<Book>().BookFilter.rarity);
        // Moves off the Legendary section first, so that a rarity of -1 (no rarity filter) can be
        // seen to clear the filter and leave page 2 open.
        hud.Panels.Get<Book>().BookGoToPage(2);
        Assert.Equal(1, Raised(hud, () => hud.Panels.Get<Book>().BookRarity(-1)));
        Assert.Equal(2, hud.Panels.Get<Book>().BookPage);
        Assert.Equal(-1, hud.Panels.Get<Book>().BookFilter.rarity);
    }

    [Theory]
    [InlineData("   ")]
    [InlineData("zzz-nothing")]
    [InlineData(null)]
    public void ASearchThatFindsNoPageRaisesAndKeepsThePage(string? text)
    {
        using var kit = new OverlayKit();
        var hud = kit.Hud;
        hud.Panels.Get<Book>().BookGoToPage(3);
        // The event is raised even though the page stays, because the filter text did change. A
        // null search is stored as an empty string, while the three blanks are stored as typed.
        Assert.Equal(1, Raised(hud, () => hud.Panels.Get<Book>().BookSearch(text)));
        Assert.Equal(3, hud.Panels.Get<Book>().BookPage);
        Assert.Equal(text ?? "", hud.Panels.Get<Book>().BookFilter.search);
    }

    [Fact]
    public void ASearchByNumberGoesToTheFirstMatchingPageAndMarksTheSlots()
    {
        using var kit = new OverlayKit();
        var hud = kit.Hud;
        var card = kit.Rules.cats.Where(c => c.rarity == Rarity.Rare).OrderBy(c => c.number).Last();
        // The format pads to three digits, so a card numbered 7 would be searched as "007".
        hud.Panels.Get<Book>().BookSearch(card.number.ToString("000"));
        Assert.Equal(Album.PageOf(kit.Rules, card.id), hud.Panels.Get<Book>().BookPage);
        // A search marks slots through `matches`, so the page is checked for a marked slot holding
        // the card, not for a shortened list.
        Assert.Contains(hud.Panels.Get<Book>().BookPageSlots(), s => s.def == card && s.matches);
        Assert.All(hud.Panels.Get<Book>().BookPageSlots(), s => Assert.Equal(hud.Panels.Get<Book>().BookPage, s.page));
    }

    [Fact]
    public void SelectingPrefersACopyInTheBookMarksItSeenAndGoesToItsPage()
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        var card = rules.cats.Where(c => c.rarity == Rarity.Uncommon).OrderBy(c => c.number).Last();
        var lobby = Navigation.Lobby(s)!;
        // Three copies of one card: one in a room, one on an expedition and one with neither,
        // which is the copy in the book. That one is added last, so taking the first copy found
        // would fail the test.
        s.cats.Add(new CatInstance { id = "home", def = card.id, moduleId = lobby.id, isNew = true });
        s.cats.Add(new CatInstance { id = "away", def = card.id, expedition = new ExpeditionState() });
        s.cats.Add(new CatInstance { id = "stored", def = card.id, isNew = true });
        using var kit = new OverlayKit(s);
        var hud = kit.Hud;
        Assert.Equal(1, Raised(hud, () => hud.Panels.Get<Book>().BookSelect(card.id)));
        Assert.Equal(card.id, hud.Panels.Get<Book>().BookSelected);
        Assert.Equal("stored", hud.Panels.Get<Book>().BookCopy);
        // Seeing the card clears `isNew` on the chosen copy alone; the one in the lobby keeps its
        // mark.
        Assert.False(kit.State.cats.Single(c => c.id == "stored").isNew);
        Assert.True(kit.State.cats.Single(c => c.id == "home").isNew);
        Assert.Equal(Album.PageOf(rules, card.id), hud.Panels.Get<Book>().BookPage);
        // The slot's count covers the three copies wherever they are, including the one on the
        // expedition.
        Assert.Equal(3, hud.Panels.Get<Book>().BookPageSlots().Single(x => x.def == card).copies);

        // an unknown card changes nothing, and picking it opens no bubble
        hud.Panels.Get<Book>().BookGoToPage(0);
        // The book was put on page 0 beforehand, so a refused pick that still turned to some page
        // would show. Unlike paging and searching, a refused pick raises no event.
        Assert.Equal(0, Raised(hud, () => hud.Panels.Get<Book>().BookSelectAt("no-such-card", new Vector2(0.3f, 0.4f))));
        Assert.Equal(card.id, hud.Panels.Get<Book>().BookSelected);
        Assert.Equal("stored", hud.Panels.Get<Book>().BookCopy);
        Assert.False(hud.Panels.Get<Book>().BubbleOpen);
        Assert.Equal(0, hud.Panels.Get<Book>().BookPage);

        hud.Panels.Get<Book>().BookSelectAt(card.id, new Vector2(0.3f, 0.4f));
        Assert.True(hud.Panels.Get<Book>().BubbleOpen);
        Assert.Equal(new Vector2(0.3f, 0.4f), hud.Panels.Get<Book>().BubbleAt);
    }

    [Fact]
    public void TheSlotListsAreMadeAgainOnlyWhenTheStateOrTheFilterChange()
    {
        using var kit = new OverlayKit();
        var hud = kit.Hud;
        var first = hud.Panels.Get<Book>().BookSlots();
        Assert.Same(first, hud.Panels.Get<Book>().BookSlots());
        // The field is written directly, with no panel method called, so `BookSlots` has to notice
        // the new filter by itself when it is next asked.
        hud.Panels.Get<Book>().BookFilter.rarity = 1;
        var filtered = hud.Panels.Get<Book>().BookSlots();
        Assert.NotSame(first, filtered);
        Assert.All(filtered, s => Assert.Equal(s.def.rarity == Rarity.Uncommon, s.matches));
        Assert.Same(filtered, hud.Panels.Get<Book>().BookSlots());
        // Cookies do not alter a single slot, yet the list is made again: the kept list is tied to
        // the state changing at all, not to the cats in it.
        kit.Game.Backend.DebugAddCookies(1);
        Assert.NotSame(filtered, hud.Panels.Get<Book>().BookSlots());
    }
}

public class HudBookWindowInputTests
{
    // the book view at 1920 × 1080: 1152 × 864 at (384, 108)
    static readonly GuiRect View = Book.BookView(1920, 1080);

    /// <summary>
    /// Gives a state whose cats are exactly the wanted copies of the fifth common card, with ids
    /// c0, c1 and so on and alternating sexes, none of them in a room. With `full`, it adds as many
    /// housed cats as the whole plot can hold, so no place is left for a summoned one.
    /// </summary>
    static (GameState s, CatDef card) Stored(int copies, bool full = false)
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        s.cats.Clear();
        var card = rules.cats.Where(c => c.rarity == Rarity.Common).OrderBy(c => c.number).ElementAt(4);
        for (int i = 0; i < copies; i++) s.cats.Add(new CatInstance { id = "c" + i, def = card.id, sex = i % 2 == 0 ? Sex.Female : Sex.Male });
        if (full)
        {
            var lobby = Navigation.Lobby(s)!;
            int room = PlotLogic.TotalCatCapacity(rules, s);
            var other = rules.cats[0].id;
            for (int i = 0; i < room; i++) s.cats.Add(new CatInstance { id = "h" + i, def = other, moduleId = lobby.id });
        }
        return (s, card);
    }

    /// <summary>
    /// Selects the card with no rarity or search filter, then opens its bubble at `at`, given as
    /// fractions of the view. The two steps let the bubble be laid out and drawn before a test
    /// clicks on it. The caller owns the kit and must dispose it.
    /// </summary>
    static OverlayKit Picked(GameState s, CatDef card, Vector2 at)
    {
        var kit = new OverlayKit(s);
        kit.Hud.Panels.Get<Book>().DemoBook(-1, "", card.id, null);
        kit.Hud.Panels.Get<Book>().BookSelectAt(card.id, at);
        kit.Steps(2);
        return kit;
    }

    [Theory]
    [InlineData(0, 0, false, 98 + 16)]             // not owned: the "not yet" line only
    [InlineData(1, 1, false, 62 + 68 + 68 + 16)]    // one copy in the book: summon and five actions
    [InlineData(3, 3, false, 62 + 68 + 40 + 68 + 16)] // copies: a toggle row
    [InlineData(1, 1, true, 68 + 68 * 2 + 16)]      // in the house: nine actions, no summon
    public void TheBubbleGrowsWithWhatItShows(int owned, int listed, bool housed, float height)
    {
        var (s, card) = Stored(owned);
        if (housed) s.cats[0].moduleId = Navigation.Lobby(s)!.id;
        using var kit = new OverlayKit(s);
        // With no copies `FirstOrDefault` passes null, so the height must be computable without a
        // cat. The rows come to 114, 214, 254 and 220; the 40 between the second and third is the
        // toggle row.
        Assert.Equal(height, kit.Hud.Panels.Get<Book>().BookBubbleHeight(owned, listed, s.cats.FirstOrDefault()));
        // There is no `s.cats[0]` to open the extra sections for when the card is not owned.
        if (owned == 0) return;
        kit.Hud.Panels.Get<CatActions>().ToolsOpenFor = s.cats[0].id;
        kit.Hud.Panels.Get<CatActions>().RenameOpenFor = s.cats[0].id;
        // The tools and the rename field, both open for this cat, add 366 together: one copy in
        // the book grows from 214 to 580.
        Assert.Equal(height + 320 + 46, kit.Hud.Panels.Get<Book>().BookBubbleHeight(owned, listed, s.cats[0]));
    }

    [Fact]
    public void TheBubbleSitsAboveItsPointWhenItFitsElseBelowAndStaysNearTheView()
    {
        var (r, above) = Book.BookBubblePlace(View, new Vector2(View.X + 300, View.Y + 500), 250);
        Assert.True(above);
        // The bubble is 400 wide and centred on its point, so x is 300 - 200 = 100 from the view's
        // left. It ends 24 above the point, so y is 500 - 24 - 250 = 226 from the top, which fits.
        Assert.Equal(new GuiRect(View.X + 100, View.Y + 500 - 24 - 250, 400, 250), r);
        (r, above) = Book.BookBubblePlace(View, new Vector2(View.X, View.Y + 100), 250);
        // Above the point the top would be 100 - 24 - 250 = -174, outside the view, so it goes 24
        // below instead. Centring would put x at -200, and it is held at 20 past the left edge.
        Assert.False(above);
        Assert.Equal(View.X - 20, r.X);
        Assert.Equal(View.Y + 124, r.Y);
        (r, _) = Book.BookBubblePlace(View, new Vector2(View.XMax, View.Y + 400), 100);
        // The same limit on the right: 400 wide from 380 before the edge reaches 20 past it.
        Assert.Equal(View.XMax - 380, r.X);
    }

    [Fact]
    public void SixCopiesShowThreeTogglesAndPressingOneChoosesAndSeesIt()
    {
        var (s, card) = Stored(6);
        foreach (var c in s.cats) c.isNew = true;
        using var kit = Picked(s, card, new Vector2(0.5f, 0.7f));
        // Splitting on the label and subtracting one counts how often it was drawn. The drawn text
        // is compared without spaces, hence "6copia(s)" below.
        Assert.Equal(3, kit.App.LastGui.AllText().Split("libro").Length - 1);
        Assert.Equal("c0", kit.Hud.Panels.Get<Book>().BookCopy);
        Assert.Contains("6copia(s)", kit.Text);
        var bubble = kit.Hud.Panels.Get<Book>().BubbleRect;
        // Aims at the second toggle: 16 of padding, 122 to step over the first, then 58 into the
        // next.
        kit.Click(new Vector2(bubble.X + 16 + 122 + 58, bubble.Y + 72 + 16));
        Assert.Equal("c1", kit.Hud.Panels.Get<Book>().BookCopy);
        Assert.False(kit.State.cats.Single(c => c.id == "c1").isNew);
        // Only the pressed copy is marked seen. The last copy, which has no toggle on show, must
        // stay new.
        Assert.True(kit.State.cats.Single(c => c.id == "c5").isNew);
    }

    [Fact]
    public void APressInsideTheBubbleNeitherClosesTheBookNorPicksTheCardUnderIt()
    {
        var (s, card) = Stored(1);
        // the bubble at the view's left edge reaches 20 past it, and lies over cards of the left page
        using var kit = Picked(s, card, new Vector2(0.02f, 0.95f));
        var bubble = kit.Hud.Panels.Get<Book>().BubbleRect;
        Assert.Equal(View.X - 20, bubble.X);
        var other = kit.Rules.cats.First(c => c.id != card.id);
        // This point is 10 outside the book but inside the bubble's 20 overhang, so the bubble has
        // to take the press before the test for a click outside the book closes the window.
        kit.Click(new Vector2(View.X - 10, bubble.Y + 40));
        Assert.Equal(HudWindow.Book, kit.Hud.Window);
        Assert.True(kit.Hud.Panels.Get<Book>().BubbleOpen);
        kit.Click(new Vector2(bubble.X + 100, bubble.Y + 60));
        Assert.Equal(card.id, kit.Hud.Panels.Get<Book>().BookSelected);
        Assert.True(kit.Hud.Panels.Get<Book>().BubbleOpen);
        Assert.NotEqual(other.id, kit.Hud.Panels.Get<Book>().BookSelected);

        // outside the book: closed, bubble too
        kit.Click(new Vector2(View.XMax + 40, View.Y + 300));
        Assert.Equal(HudWindow.None, kit.Hud.Window);
        Assert.False(kit.Hud.Panels.Get<Book>().BubbleOpen);
    }

    [Fact]
    public void SummoningFromTheBubbleMovesTheCatInAndAFullHouseIsToldSo()
    {
        var (s, card) = Stored(1);
        using (var kit = Picked(s, card, new Vector2(0.5f, 0.7f)))
        {
            kit.ClickText("Invocaralacasa");
            Assert.NotNull(kit.State.cats.Single(c => c.id == "c0").moduleId);
            Assert.False(kit.Hud.Panels.Get<Book>().BubbleOpen);
            Assert.Equal(HudWindow.Book, kit.Hud.Window);
            Assert.NotEmpty(kit.Hud.ShownToasts);
        }
        var (full, fullCard) = Stored(1, full: true);
        using (var kit = Picked(full, fullCard, new Vector2(0.5f, 0.7f)))
        {
            kit.ClickText("Invocaralacasa");
            // The refusal leaves the cat in the book, and the bubble closes just as after a
            // successful summons; the toast is what tells the two apart.
            Assert.Null(kit.State.cats.Single(c => c.id == "c0").moduleId);
            Assert.Contains(kit.Hud.ShownToasts, t => t.Text.StartsWith("No hay espacio en la casa: construye módulos o retira un gato", StringComparison.Ordinal));
            Assert.Equal(HudWindow.Book, kit.Hud.Window);
            Assert.False(kit.Hud.Panels.Get<Book>().BubbleOpen);
        }
    }

    [Fact]
    public void TheWheelAndTheArrowsTurnAndClickingACardOpensItsBubble()
    {
        var (s, card) = Stored(1);
        using var kit = new OverlayKit(s);
        kit.OpenWindow(HudWindow.Book);
        Assert.NotNull(kit.Hud.AnchorRect("book"));
        // a spread a notch or a key: each lands on the new spread's left page
        kit.WheelOver(View, -1); // towards the player: forward
        // Page 0 is a spread by itself and the later ones pair up as 1-2 and 3-4, so going forward
        // reads 0, 1, 3 and going back reads 3, 1, 0.
        Assert.Equal(1, kit.Hud.Panels.Get<Book>().BookPage);
        kit.Step(f => f.Tap(Key.Right));
        kit.Step();
        Assert.Equal(3, kit.Hud.Panels.Get<Book>().BookPage);
        kit.Step(f => f.Tap(Key.Left));
        kit.Step();
        Assert.Equal(1, kit.Hud.Panels.Get<Book>().BookPage);
        kit.WheelOver(View, 1);
        Assert.Equal(0, kit.Hud.Panels.Get<Book>().BookPage);
        kit.WheelOver(View, 1); // nothing before the first spread
        Assert.Equal(0, kit.Hud.Panels.Get<Book>().BookPage);

        // the card on the first page's fifth place: its number is drawn on it
        kit.ClickText(Book.CardNumberText(card.number));
        Assert.Equal(card.id, kit.Hud.Panels.Get<Book>().BookSelected);
        Assert.True(kit.Hud.Panels.Get<Book>().BubbleOpen);
        Assert.Equal(HudWindow.Book, kit.Hud.Window);
        Assert.Contains(card.name!.Replace(" ", ""), kit.Text);
    }

    [Fact]
    public void ASpreadDrawsAsMuchWhateverTheCatalogueHolds()
    {
        // Counts the draw commands of the last frame with no cats owned and no card selected, so
        // neither copies nor a bubble add to the figure, and the catalogue is the one thing that
        // differs between calls.
        int Commands(RulesData rules)
        {
            var s = LocalBackend.NewGame(rules, new SystemRandom(1));
            s.cats.Clear();
            using var kit = new OverlayKit(s, rules: rules);
            kit.Hud.Panels.Get<Book>().DemoBook(-1, "", null, null);
            kit.Hud.Panels.Get<Book>().BookGoToPage(1);
            kit.Steps(3);
            return kit.App.LastGui.Count;
        }
        var big = SampleHouses.ShippedRules();
        big.cats.Clear();
        for (int i = 1; i <= 500; i++)
            big.cats.Add(new CatDef { id = "c" + i, number = i, name = "Gato " + i, rarity = (Rarity)(i % 4) });
        // The large catalogue has 125 cards of each rarity. Equal counts mean the drawing cost
        // follows the open spread and not the number of cards.
        Assert.Equal(Commands(HouseRig.Rules), Commands(big));
    }
}
