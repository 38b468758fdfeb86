/*
 * Lays the cat catalogue out as a book of nine-card pages and answers where a card sits, which
 * cards pass a filter and which two pages lie open together. Pages count from zero through the
 * whole book, and a section starts after the pages of those before it, so adding a card can shift
 * later pages. Slots combines FirstPage for position with Matches for the filter mark, and
 * FirstMatchPage scans its result.
 */
using System.Globalization;

namespace Tobrisca.Core;

/// <summary>The book window's filter.</summary>
public class BookFilter
{
    /// <summary>A <see cref="Rarity"/> value to show only that section; -1 for all.</summary>
    public int rarity = -1;
    public string? search = "";
    public bool ownedOnly;
}

/// <summary>One place of the book.</summary>
public class AlbumSlot
{
    public CatDef def = null!;
    public int page;
    public int slot;
    public int copies;
    public bool isNew;
    public bool matches;
}

/// <summary>
/// The book's layout: rarity sections in a fixed order, each from a new page, nine cards a page in number order.
/// Recomputed on every call; nothing is cached, so a new catalogue or cat shows at once.
/// </summary>
public static class Album
{
    public const int PerPage = 9;

    public static readonly IReadOnlyList<Rarity> Sections = Array.AsReadOnly(new[]
    {
        Rarity.Common, Rarity.Uncommon, Rarity.Rare, Rarity.Legendary,
    });

    /// <summary>The cards of one section in book order (stable: equal numbers keep catalogue order).</summary>
    private static List<CatDef> SectionCards(RulesData r, Rarity k) =>
        r.cats.Where(c => c.rarity == k).OrderBy(c => c.number).ToList();

    public static int PagesOf(RulesData r, Rarity k)
    {
        int n = r.cats.Count(c => c.rarity == k);
        // Rounds up: 9 cards give 17 / 9 = 1 page, 10 give 18 / 9 = 2, and an empty section takes
        // none.
        return (n + PerPage - 1) / PerPage;
    }

    public static int PageCount(RulesData r)
    {
        int total = 0;
        foreach (var k in Sections) total += PagesOf(r, k);
        return total;
    }

    public static int FirstPage(RulesData r, Rarity k)
    {
        int first = 0;
        foreach (var s in Sections)
        {
            if (s == k) return first;
            first += PagesOf(r, s);
        }
        return first;
    }

    public static Rarity SectionOf(RulesData r, int page)
    {
        // Walks backwards so the last section starting at or before the page wins; an empty
        // section shares its first page with the next one and is passed over.
        for (int i = Sections.Count - 1; i >= 0; i--)
            if (FirstPage(r, Sections[i]) <= page) return Sections[i];
        return Rarity.Common;
    }

    public static bool Matches(RulesData r, GameState s, CatDef c, BookFilter f)
    {
        int copies = Collection.Copies(s, c.id);
        if (f.rarity >= 0 && f.rarity != (int)c.rarity) return false;
        if (f.ownedOnly && copies == 0) return false;

        string query = (f.search ?? "").Trim().ToLowerInvariant();
        if (query.Length == 0) return true;

        // Name and nicknames are searched for owned cards alone; an unowned card can be found just
        // by its number.
        if (copies > 0)
        {
            if ((c.name ?? "").ToLowerInvariant().Contains(query, StringComparison.Ordinal)) return true;
            foreach (var cat in s.cats)
            {
                if (string.Equals(cat.def, c.id, StringComparison.Ordinal)
                    && (cat.nickname ?? "").ToLowerInvariant().Contains(query, StringComparison.Ordinal))
                    return true;
            }
        }
        // Three-digit form, so card 7 is "007" and both "7" and "07" find it.
        return c.number.ToString("000", CultureInfo.InvariantCulture).Contains(query, StringComparison.Ordinal);
    }

    /// <summary>
    /// Cards that fail the filter stay in the list with matches false, so filtering moves no card.
    /// </summary>
    public static List<AlbumSlot> Slots(RulesData r, GameState s, BookFilter f)
    {
        var slots = new List<AlbumSlot>(r.cats.Count);
        foreach (var k in Sections)
        {
            int first = FirstPage(r, k);
            var cards = SectionCards(r, k);
            for (int i = 0; i < cards.Count; i++)
            {
                var c = cards[i];
                slots.Add(new AlbumSlot
                {
                    def = c,
                    page = first + i / PerPage,
                    slot = i % PerPage,
                    copies = Collection.Copies(s, c.id),
                    isNew = s.cats.Any(cat => cat.isNew && string.Equals(cat.def, c.id, StringComparison.Ordinal)),
                    matches = Matches(r, s, c, f),
                });
            }
        }
        return slots;
    }

    public static int PageOf(RulesData r, string? cardId)
    {
        var card = r.Cat(cardId);
        if (card == null) return 0;
        int index = SectionCards(r, card.rarity).IndexOf(card);
        return FirstPage(r, card.rarity) + Math.Max(index, 0) / PerPage;
    }

    /// <summary>
    /// Page 0 lies alone on the right of spread 0; then 1 and 2, 3 and 4 pair up. Four pages give
    /// (4 + 2) / 2 = 3 spreads, the last with page 3 on the left.
    /// </summary>
    public static int SpreadCount(RulesData r) => (PageCount(r) + 2) / 2;

    public static int SpreadOf(int page) => (page + 1) / 2;

    /// <summary>
    /// Gives -1 for spread 0, which has no left page.
    /// </summary>
    public static int LeftPage(int spread) => 2 * spread - 1;

    /// <summary>
    /// -2 means no page on the right, as for spread 2 of a four-page book.
    /// </summary>
    public static int RightPage(RulesData r, int spread) => 2 * spread < PageCount(r) ? 2 * spread : -2;

    public static int FirstMatchPage(RulesData r, GameState s, BookFilter f)
    {
        foreach (var slot in Slots(r, s, f))
            if (slot.matches) return slot.page;
        return -1;
    }
}
