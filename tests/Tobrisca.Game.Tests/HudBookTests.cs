using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game.Tests;

public class HudBookPagingTests
{
    static int Raised(Hud hud, Action act)
    {
        int n = 0;
        void On() => n++;
        hud.BookChanged += On;
        act();
        hud.BookChanged -= On;
        return n;
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(2, 2)]
    [InlineData(999, -1)] // past the end: the last page
    public void GoingToAPageClampsItIntoTheBookAndAlwaysRaises(int page, int expected)
    {
        using var kit = new OverlayKit();
        var hud = kit.Hud;
        int last = Album.PageCount(kit.Rules) - 1;
        Assert.True(last > 3);
        Assert.Equal(1, Raised(hud, () => hud.BookGoToPage(page)));
        Assert.Equal(expected < 0 ? last : expected, hud.BookPage);
    }

    [Fact]
    public void AnEmptyCatalogueHasNoPageToGoTo()
    {
        var rules = SampleHouses.ShippedRules();
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        rules.cats.Clear();
        using var kit = new OverlayKit(s, rules: rules);
        kit.Hud.BookGoToPage(0);
        Assert.Equal(-1, kit.Hud.BookPage);
        Assert.Empty(kit.Hud.BookSlots());
        Assert.Empty(kit.Hud.BookPageSlots());
    }

    [Fact]
    public void ARarityJumpsToItsSectionEvenWithASearchAndAllKeepsThePage()
    {
        using var kit = new OverlayKit();
        var hud = kit.Hud;
        hud.BookSearch("zzz-nothing");
        hud.BookGoToPage(1);
        Assert.Equal(1, Raised(hud, () => hud.BookRarity((int)Rarity.Legendary)));
        Assert.Equal(Album.FirstPage(kit.Rules, Rarity.Legendary), hud.BookPage);
        Assert.Equal(3, hud.BookFilter.rarity);
        hud.BookGoToPage(2);
        Assert.Equal(1, Raised(hud, () => hud.BookRarity(-1)));
        Assert.Equal(2, hud.BookPage);
        Assert.Equal(-1, hud.BookFilter.rarity);
    }

    [Theory]
    [InlineData("   ")]
    [InlineData("zzz-nothing")]
    [InlineData(null)]
    public void ASearchThatFindsNoPageRaisesAndKeepsThePage(string? text)
    {
        using var kit = new OverlayKit();
        var hud = kit.Hud;
        hud.BookGoToPage(3);
        Assert.Equal(1, Raised(hud, () => hud.BookSearch(text)));
        Assert.Equal(3, hud.BookPage);
        Assert.Equal(text ?? "", hud.BookFilter.search);
    }

    [Fact]
    public void ASearchByNumberGoesToTheFirstMatchingPageAndMarksTheSlots()
    {
        using var kit = new OverlayKit();
        var hud = kit.Hud;
        var card = kit.Rules.cats.Where(c => c.rarity == Rarity.Rare).OrderBy(c => c.number).Last();
        hud.BookSearch(card.number.ToString("000"));
        Assert.Equal(Album.PageOf(kit.Rules, card.id), hud.BookPage);
        Assert.Contains(hud.BookPageSlots(), s => s.def == card && s.matches);
        Assert.All(hud.BookPageSlots(), s => Assert.Equal(hud.BookPage, s.page));
    }

    [Fact]
    public void SelectingPrefersACopyInTheBookMarksItSeenAndGoesToItsPage()
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        var card = rules.cats.Where(c => c.rarity == Rarity.Uncommon).OrderBy(c => c.number).Last();
        var lobby = Navigation.Lobby(s)!;
        s.cats.Add(new CatInstance { id = "home", def = card.id, moduleId = lobby.id, isNew = true });
        s.cats.Add(new CatInstance { id = "away", def = card.id, expedition = new ExpeditionState() });
        s.cats.Add(new CatInstance { id = "stored", def = card.id, isNew = true });
        using var kit = new OverlayKit(s);
        var hud = kit.Hud;
        Assert.Equal(1, Raised(hud, () => hud.BookSelect(card.id)));
        Assert.Equal(card.id, hud.BookSelected);
        Assert.Equal("stored", hud.bookCopy);
        Assert.False(kit.State.cats.Single(c => c.id == "stored").isNew);
        Assert.True(kit.State.cats.Single(c => c.id == "home").isNew);
        Assert.Equal(Album.PageOf(rules, card.id), hud.BookPage);
        Assert.Equal(3, hud.BookPageSlots().Single(x => x.def == card).copies);

        // an unknown card changes nothing, and picking it opens no bubble
        hud.BookGoToPage(0);
        Assert.Equal(0, Raised(hud, () => hud.BookSelectAt("no-such-card", new Vector2(0.3f, 0.4f))));
        Assert.Equal(card.id, hud.bookCard);
        Assert.Equal("stored", hud.bookCopy);
        Assert.False(hud.bookBubble);
        Assert.Equal(0, hud.BookPage);

        hud.BookSelectAt(card.id, new Vector2(0.3f, 0.4f));
        Assert.True(hud.bookBubble);
        Assert.Equal(new Vector2(0.3f, 0.4f), hud.bookBubbleAt);
    }

    [Fact]
    public void TheSlotListsAreMadeAgainOnlyWhenTheStateOrTheFilterChange()
    {
        using var kit = new OverlayKit();
        var hud = kit.Hud;
        var first = hud.BookSlots();
        Assert.Same(first, hud.BookSlots());
        hud.BookFilter.rarity = 1;
        var filtered = hud.BookSlots();
        Assert.NotSame(first, filtered);
        Assert.All(filtered, s => Assert.Equal(s.def.rarity == Rarity.Uncommon, s.matches));
        Assert.Same(filtered, hud.BookSlots());
        kit.Game.Backend.DebugAddCookies(1);
        Assert.NotSame(filtered, hud.BookSlots());
    }
}
