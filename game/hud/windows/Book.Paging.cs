using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The album book is read through one paging state: the page, the filter, the chosen card and copy, where the card
// bubble points, and BookChanged, which the 3D book follows. The page arithmetic is the rules' album layout; the
// slot lists are made again only when the state, the rules or the filter change, never per GUI event.
public sealed partial class Book
{
    int bookPage;
    /// <summary>The current album page; the book shows the spread that holds it. Setting it raises nothing.</summary>
    public int BookPage { get => bookPage; set => bookPage = value; }
    /// <summary>Which slots match; the rarity tabs and the search set it.</summary>
    public BookFilter BookFilter { get; } = new();
    /// <summary>The chosen card and copy; they stay set after the window closes.</summary>
    string? bookCard, bookCopy;
    /// <summary>The chosen copy (the demo runner and tests set it).</summary>
    internal string? BookCopy { get => bookCopy; set => bookCopy = value; }
    /// <summary>The card bubble is open, pointing at this point of the book view (fractions of it).</summary>
    bool bookBubble;
    Vector2 bookBubbleAt = new(0.5f, 0.5f);
    internal bool BubbleOpen => bookBubble;
    internal Vector2 BubbleAt => bookBubbleAt;
    /// <summary>Raised when the page, the rarity or the search changes; the 3D book follows it.</summary>
    public event Action? BookChanged;

    /// <summary>The 3D book, made once the game has a state (never again after a failed try).</summary>
    public Album3D? Album3D => album3D;
    Album3D? album3D;
    bool albumTried;

    static readonly IReadOnlyList<AlbumSlot> NoSlots = Array.Empty<AlbumSlot>();
    List<AlbumSlot> bookSlots = [];
    readonly List<List<AlbumSlot>> bookPageSlots = [];
    int bookPageCount;
    (int version, RulesData? rules, GameState? state, int rarity, string? search, bool owned) bookSlotsFor = (-1, null, null, 0, null, false);

    public int BookPageCount
    {
        get
        {
            RefreshBookSlots();
            return bookPageCount;
        }
    }

    public string? BookSelected => bookCard;

    /// <summary>The book's spreads and a spread's right page (−2 past the last page), from the kept page count.</summary>
    public int BookSpreadCount => (BookPageCount + 2) / 2;

    public int BookRightPage(int spread) => 2 * spread < BookPageCount ? 2 * spread : -2;

    /// <summary>Every slot of every card in book order, each with its match flag; non-matching slots stay in.</summary>
    public IReadOnlyList<AlbumSlot> BookSlots()
    {
        RefreshBookSlots();
        return bookSlots;
    }

    public IReadOnlyList<AlbumSlot> BookPageSlots() => BookPageSlotsOf(bookPage);

    /// <summary>The slots of one page, in slot order; none for a page outside the book.</summary>
    public IReadOnlyList<AlbumSlot> BookPageSlotsOf(int page)
    {
        RefreshBookSlots();
        return page >= 0 && page < bookPageSlots.Count ? bookPageSlots[page] : NoSlots;
    }

    void RefreshBookSlots()
    {
        if (!Game.HasBackend) return;
        var f = BookFilter;
        int version = Hud.StateVersion;
        var key = (version, Hud.R, Hud.S, f.rarity, f.search, f.ownedOnly);
        if (bookSlotsFor.version == key.version && ReferenceEquals(bookSlotsFor.rules, key.R) && ReferenceEquals(bookSlotsFor.state, key.S)
            && bookSlotsFor.rarity == key.rarity && string.Equals(bookSlotsFor.search, key.search, StringComparison.Ordinal)
            && bookSlotsFor.owned == key.ownedOnly)
            return;
        bookSlotsFor = key;
        bookSlots = Album.Slots(Hud.R, Hud.S, f);
        bookPageCount = Album.PageCount(Hud.R);
        while (bookPageSlots.Count < bookPageCount) bookPageSlots.Add([]);
        if (bookPageSlots.Count > bookPageCount) bookPageSlots.RemoveRange(bookPageCount, bookPageSlots.Count - bookPageCount);
        foreach (var list in bookPageSlots) list.Clear();
        foreach (var slot in bookSlots)
            if (slot.page >= 0 && slot.page < bookPageCount) bookPageSlots[slot.page].Add(slot);
    }

    /// <summary>Goes to a page: 0 below the book, the last page past it (−1 with no cards); always raises <see cref="BookChanged"/>.</summary>
    public void BookGoToPage(int page)
    {
        bookPage = page < 0 ? 0 : Math.Min(page, BookPageCount - 1);
        BookChanged?.Invoke();
    }

    public void BookNextPage() => BookGoToPage(bookPage + 1);

    public void BookPrevPage() => BookGoToPage(bookPage - 1);

    /// <summary>Chooses a card and a copy of it, the first one in the book if any, and goes to its page; an unknown card changes nothing.</summary>
    public void BookSelect(string? defId)
    {
        if (!Game.HasBackend || Hud.R.Cat(defId) is null) return;
        bookCard = defId;
        CatInstance? first = null, stored = null;
        foreach (var c in Hud.S.cats)
        {
            if (!string.Equals(c.def, defId, StringComparison.Ordinal)) continue;
            first ??= c;
            if (stored is null && c.moduleId is null && c.expedition is null) stored = c;
        }
        var copy = stored ?? first;
        bookCopy = copy?.id;
        if (copy?.id is { } id) Game.Backend.MarkSeen(id);
        BookGoToPage(Album.PageOf(Hud.R, defId));
    }

    /// <summary>Chooses a card picked on a page and opens its bubble at that point of the book view.</summary>
    public void BookSelectAt(string? defId, Vector2 viewPoint)
    {
        BookSelect(defId);
        bookBubbleAt = viewPoint;
        bookBubble = Game.HasBackend && Hud.R.Cat(defId) is not null;
    }

    /// <summary>Sets the search; a text that finds a page goes there, anything else keeps the page.</summary>
    public void BookSearch(string? text)
    {
        BookFilter.search = text ?? "";
        if (Game.HasBackend && BookFilter.search.Trim().Length > 0 && Album.FirstMatchPage(Hud.R, Hud.S, BookFilter) is var page and >= 0)
            BookGoToPage(page);
        else BookChanged?.Invoke();
    }

    /// <summary>Shows one rarity (−1: all); a rarity goes to its first page, all keeps the page.</summary>
    public void BookRarity(int rarity)
    {
        BookFilter.rarity = rarity;
        if (rarity >= 0 && Game.HasBackend) BookGoToPage(Album.FirstPage(Hud.R, (Rarity)rarity));
        else BookChanged?.Invoke();
    }

    /// <summary>
    /// Turns one spread: the 3D book plays it; without it the flat book goes to the next spread's left page the
    /// same way, so every notch of the wheel shows a new spread. Nothing past either end.
    /// </summary>
    public void TurnBook(int direction)
    {
        bookBubble = false;
        if (album3D is { } book)
        {
            book.Turn(direction);
            return;
        }
        int spread = Album.SpreadOf(Math.Max(0, bookPage)) + Math.Sign(direction);
        if (Game.HasBackend && spread >= 0 && spread < BookSpreadCount) BookGoToPage(Math.Max(0, Album.LeftPage(spread)));
    }

    /// <summary>For the demo runner: the book open on a filter, a card chosen and the given copy.</summary>
    internal void DemoBook(int rarity, string? search, string? card, string? copy)
    {
        Hud.Open(HudWindow.Book);
        BookFilter.search = search ?? "";
        BookFilter.rarity = rarity;
        if (card is not null) BookSelect(card);
        bookCopy = copy;
    }

    public static ColorF RarityColor(Rarity rarity) => Palette.ForRarity(rarity);

    /// <summary>
    /// Makes the 3D book once the game has a state, then shows it while the book window is open and hides it
    /// otherwise.
    /// </summary>
    public void StepAlbum3D()
    {
        if (!albumTried && Game.HasBackend)
        {
            albumTried = true;
            album3D = Album3D.Create(Game, new HudAlbumPaging(Game));
        }
        if (album3D is not { } book)
        {
            PrepareBookPortraits();
            return;
        }
        bool open = Hud.Window == HudWindow.Book;
        if (open && !book.Visible) book.Show();
        else if (!open && book.Visible) book.Hide();
    }
}
