/*
 * Checks the card album's arithmetic: how rarity sections fill pages, how pages pair into spreads,
 * and which cards a filter matches. Catalogue builds rules of any section sizes for the layout
 * tests, with Example as the usual book; SearchBook supplies a small named catalogue and two owned
 * cats for the search tests, which read their results through Found. Album works from the rules,
 * state and filter it is handed, so each test builds its own and no backend is needed.
 */
using Tobrisca.Core;

namespace Tobrisca.Core.Tests.Cards;

public class AlbumTests
{
    /// <summary>
    /// Numbers run on from one section to the next, so ids tell the place in the book: in Example,
    /// k20 is the last Common and k21 the first Uncommon.
    /// </summary>
    private static RulesData Catalogue(params (Rarity rarity, int count)[] sections)
    {
        var r = new RulesData();
        int n = 0;
        foreach (var (rarity, count) in sections)
        {
            for (int i = 0; i < count; i++)
            {
                n++;
                r.cats.Add(new CatDef { id = "k" + n, number = n, name = "Gato " + n, rarity = rarity });
            }
        }
        // Catalogue order is not book order: the book sorts each section by number.
        r.cats.Reverse();
        r.Index();
        return r;
    }

    // 20 Common, 9 Uncommon, 5 Rare, 1 Legendary.
    private static RulesData Example() =>
        Catalogue((Rarity.Common, 20), (Rarity.Uncommon, 9), (Rarity.Rare, 5), (Rarity.Legendary, 1));

    /// <summary>
    /// Twenty Commons need 9 + 9 + 2 places, so three pages, and the other sections one each. Page
    /// 0 sits alone on the right of spread 0, then come (1, 2), (3, 4) and 5 alone on the left. A
    /// missing left page reads -1 and a missing right page -2.
    /// </summary>
    [Fact]
    public void TheExampleBookHasSixPagesInFourSpreads()
    {
        var r = Example();
        Assert.Equal([3, 1, 1, 1], Album.Sections.Select(k => Album.PagesOf(r, k)));
        Assert.Equal([0, 3, 4, 5], Album.Sections.Select(k => Album.FirstPage(r, k)));
        Assert.Equal(6, Album.PageCount(r));
        Assert.Equal(4, Album.SpreadCount(r));
        Assert.Equal((5, -2), (Album.LeftPage(3), Album.RightPage(r, 3)));
        Assert.Equal((-1, 0), (Album.LeftPage(0), Album.RightPage(r, 0)));
        Assert.Equal((1, 2), (Album.LeftPage(1), Album.RightPage(r, 1)));

        Rarity[] sectionOf = [Rarity.Common, Rarity.Common, Rarity.Common, Rarity.Uncommon, Rarity.Rare, Rarity.Legendary];
        for (int page = 0; page < 6; page++) Assert.Equal(sectionOf[page], Album.SectionOf(r, page));
        // Pages outside the book are clamped to its ends instead of failing.
        Assert.Equal(Rarity.Legendary, Album.SectionOf(r, 40));
        Assert.Equal(Rarity.Common, Album.SectionOf(r, -1));
    }

    /// <summary>
    /// Within a section, the place divided by nine gives the page and the remainder the slot:
    /// number 20 is at index 19, so page 2, slot 1. Number 21 opens page 3, leaving the rest of
    /// page 2 blank.
    /// </summary>
    [Fact]
    public void SlotsFollowNumberOrderNineToAPageAndEachSectionStartsAPage()
    {
        var r = Example();
        var slots = Album.Slots(r, new GameState(), new BookFilter());
        Assert.Equal(35, slots.Count);
        Assert.Equal(Enumerable.Range(1, 35), slots.Select(s => s.def.number));
        Assert.Equal((0, 8), (slots[8].page, slots[8].slot));
        Assert.Equal((1, 0), (slots[9].page, slots[9].slot));
        Assert.Equal((2, 1), (slots[19].page, slots[19].slot));
        Assert.Equal((3, 0), (slots[20].page, slots[20].slot)); // first Uncommon
        Assert.Equal((5, 0), (slots[34].page, slots[34].slot)); // the Legendary
        Assert.All(slots, s => Assert.True(s.matches));
        Assert.Equal(1, Album.PageOf(r, "k10"));
        // k30 follows 20 Commons and 9 Uncommons, so it is the first Rare. An unknown id falls
        // back to page 0.
        Assert.Equal(4, Album.PageOf(r, "k30"));
        Assert.Equal(0, Album.PageOf(r, "nope"));
    }

    /// <summary>
    /// With no Commons, both Common and Uncommon start at page 0, and SectionOf must pick the one
    /// that really has cards there.
    /// </summary>
    [Theory]
    [InlineData(10, 2, 2)]
    [InlineData(9, 1, 1)]
    [InlineData(0, 0, 0)]
    public void CommonPagesRoundUpAndAnEmptySectionOwnsNoPage(int commons, int pages, int uncommonFirst)
    {
        var r = Catalogue((Rarity.Common, commons), (Rarity.Uncommon, 3));
        Assert.Equal(pages, Album.PagesOf(r, Rarity.Common));
        Assert.Equal(uncommonFirst, Album.FirstPage(r, Rarity.Uncommon));
        Assert.Equal(Rarity.Uncommon, Album.SectionOf(r, uncommonFirst));
        // The empty Rare and Legendary sections share the page after the last; a past-the-end page is Legendary.
        Assert.Equal(Rarity.Legendary, Album.SectionOf(r, pages + 1));
    }

    /// <summary>
    /// Follows (page + 1) / 2 in whole numbers, since page 0 has a spread to itself.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    public void SpreadOfAPage(int page, int spread) => Assert.Equal(spread, Album.SpreadOf(page));

    /// <summary>
    /// Five pages give spreads (0), (1, 2) and (3, 4), so no side is left blank at the end, unlike
    /// the six-page example.
    /// </summary>
    [Fact]
    public void AnOddPageCountFillsTheLastSpread()
    {
        var r = Catalogue((Rarity.Common, 45)); // 5 pages
        Assert.Equal(3, Album.SpreadCount(r));
        Assert.Equal((3, 4), (Album.LeftPage(2), Album.RightPage(r, 2)));
    }

    /// <summary>
    /// Nube is the sole card owned, in two copies, one nicknamed and the other new. The rest are
    /// near misses: Robo7 has a digit in its name, Nube Gris shares a word, and 17 contains 7.
    /// </summary>
    private static (RulesData r, GameState s) SearchBook()
    {
        var r = new RulesData();
        r.cats.AddRange(
        [
            new CatDef { id = "luna", number = 7, name = "Luna", rarity = Rarity.Common },
            new CatDef { id = "sol", number = 17, name = "Sol", rarity = Rarity.Common },
            new CatDef { id = "robo", number = 30, name = "Robo7", rarity = Rarity.Uncommon },
            new CatDef { id = "nube", number = 40, name = "Nube", rarity = Rarity.Rare },
            new CatDef { id = "bruma", number = 41, name = "Nube Gris", rarity = Rarity.Rare },
            new CatDef { id = "mil", number = 1234, name = "Mil", rarity = Rarity.Legendary },
        ]);
        r.Index();
        var s = new GameState();
        s.cats.Add(new CatInstance { id = "c1", def = "nube", nickname = "Copo" });
        s.cats.Add(new CatInstance { id = "c2", def = "nube", isNew = true });
        return (r, s);
    }

    /// <summary>
    /// Reads the matches flag on the slots; the ids come out in book order.
    /// </summary>
    private static string[] Found(RulesData r, GameState s, BookFilter f) =>
        Album.Slots(r, s, f).Where(x => x.matches).Select(x => x.def.id!).ToArray();

    /// <summary>
    /// The query is trimmed and case is ignored, and a blank one matches all cards. Numbers are
    /// searched as text padded to three digits: "00" finds 007 but not 017, and "123" finds 1234.
    /// Robo7 is missing from the "7" results because it is not owned.
    /// </summary>
    [Theory]
    [InlineData("7", new[] { "luna", "sol" })]
    [InlineData("  COPO ", new[] { "nube" })]
    [InlineData("nube", new[] { "nube" })] // "Nube Gris" is not owned: its name is not searched
    [InlineData("00", new[] { "luna" })]
    [InlineData("123", new[] { "mil" })]
    [InlineData("  ", new[] { "luna", "sol", "robo", "nube", "bruma", "mil" })]
    public void SearchLooksAtOwnedNamesNicknamesAndEveryNumber(string query, string[] ids)
    {
        var (r, s) = SearchBook();
        Assert.Equal(ids, Found(r, s, new BookFilter { search = query }));
    }

    /// <summary>
    /// Its number, 30, has no 7, so the match can come from nothing but the name, which becomes
    /// searchable once a copy is owned.
    /// </summary>
    [Fact]
    public void AnOwnedCardIsFoundByTheDigitInItsName()
    {
        var (r, s) = SearchBook();
        s.cats.Add(new CatInstance { id = "c3", def = "robo" });
        Assert.Equal(["luna", "sol", "robo"], Found(r, s, new BookFilter { search = "7" }));
    }

    /// <summary>
    /// The filters combine: Nube Gris is Rare too but drops out for not being owned. When nothing
    /// matches, FirstMatchPage gives -1, which no real page uses.
    /// </summary>
    [Fact]
    public void RarityAndOwnedFiltersNarrowTheMatches()
    {
        var (r, s) = SearchBook();
        var rareOwned = new BookFilter { rarity = (int)Rarity.Rare, ownedOnly = true, search = null };
        Assert.Equal(["nube"], Found(r, s, rareOwned));
        Assert.Equal(Album.FirstPage(r, Rarity.Rare), Album.FirstMatchPage(r, s, rareOwned));

        s.cats.Clear();
        Assert.Empty(Found(r, s, rareOwned));
        Assert.Equal(-1, Album.FirstMatchPage(r, s, rareOwned));
        // No cats are left by now, so this also shows that a rarity filter alone keeps cards that
        // are not owned.
        Assert.Equal(["luna", "sol"], Found(r, s, new BookFilter { rarity = (int)Rarity.Common }));
    }

    /// <summary>
    /// One new copy is enough to mark the card as new, so clearing the flag on c2, the second cat,
    /// clears the mark. A card without copies keeps its slot, with a count of 0.
    /// </summary>
    [Fact]
    public void SlotsCountCopiesAndNewCards()
    {
        var (r, s) = SearchBook();
        var nube = Album.Slots(r, s, new BookFilter()).Single(x => x.def.id == "nube");
        Assert.Equal((2, true), (nube.copies, nube.isNew));
        s.cats[1].isNew = false;
        Assert.False(Album.Slots(r, s, new BookFilter()).Single(x => x.def.id == "nube").isNew);
        Assert.Equal(0, Album.Slots(r, s, new BookFilter()).Single(x => x.def.id == "luna").copies);
    }
}
