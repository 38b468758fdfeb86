/*
 * Puts the 3D book on a headless scene and gives it a paging state that tests can read back. The
 * AlbumRig constructor builds host, pack rig, owned cats, paging and book in that order, and Open
 * goes on to show the book and step it one second. Page moves, rarity choices and card picks note
 * the request in a list, change the page, filter or selection, and end in Raise, which counts
 * before it tells the listeners.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The paging state the book follows, kept as the book window keeps it, with the calls counted.</summary>
internal sealed class PagingStandIn(RulesData rules, GameState state) : IAlbumPaging
{
    public RulesData Rules { get; } = rules;
    public GameState State { get; } = state;
    public int BookPage { get; set; }
    public BookFilter Filter { get; } = new();
    public int BookRarityShown => Filter.rarity;
    public string? BookSelected { get; set; }
    public event Action? BookChanged;
    public readonly List<int> GoneTo = [];
    public readonly List<(string? id, Vector2 at)> Picked = [];
    public readonly List<int> RaritiesAsked = [];
    public int Raised;

    /// <summary>Slots given by hand instead of the rules' album.</summary>
    public Func<int, IReadOnlyList<AlbumSlot>>? Slots;

    /// <summary>
    /// A null Slots, or one that returns null, falls through to the rules' album under the current
    /// filter, cut down to the page asked for.
    /// </summary>
    public IReadOnlyList<AlbumSlot> BookPageSlotsOf(int page) => Slots?.Invoke(page) ?? Album.Slots(Rules, State, Filter).Where(s => s.page == page).ToList();

    public void BookGoToPage(int page)
    {
        GoneTo.Add(page);
        // GoneTo keeps the page as asked, BookPage the clamped one: with 10 pages, 12 becomes 9
        // and -3 becomes 0.
        BookPage = page < 0 ? 0 : Math.Min(page, Album.PageCount(Rules) - 1);
        Raise();
    }

    public void BookRarity(int rarity)
    {
        RaritiesAsked.Add(rarity);
        Filter.rarity = rarity;
        // A negative rarity leaves the page alone. BookGoToPage raises by itself, so either branch
        // gives one raise per call.
        if (rarity >= 0) BookGoToPage(Album.FirstPage(Rules, (Rarity)rarity));
        else Raise();
    }

    public void BookSelectAt(string? defId, Vector2 viewPoint)
    {
        Picked.Add((defId, viewPoint));
        BookSelected = defId;
        // The selection is set before the page moves, so listeners called from here already see
        // the new card.
        BookGoToPage(Album.PageOf(Rules, defId));
    }

    public void Raise()
    {
        Raised++;
        BookChanged?.Invoke();
    }
}

/// <summary>The 3D book on a headless scene of its own, over the shipped rules, with a few cards owned.</summary>
internal sealed class AlbumRig
{
    public HeadlessHost Host { get; }
    public PackRig Packs { get; }
    public PagingStandIn Paging { get; }
    public Album3D Book { get; }
    public RulesData Rules => Packs.Rules;
    public GameState State => Packs.Game.State;

    public AlbumRig(int owned = 12)
    {
        // 1/64 s is exact in binary, so adding up frame times brings no rounding drift.
        Host = new HeadlessHost(1280, 720) { DefaultFrameSeconds = 1.0 / 64 };
        Packs = new PackRig(Host.Scene);
        var s = Packs.Game.State;
        foreach (var def in Rules.cats.OrderBy(c => c.number).Take(owned))
            s.cats.Add(new CatInstance { id = s.NewId("c"), def = def.id, sex = Sex.Female });
        Paging = new PagingStandIn(Rules, s);
        Host.RunFrame();
        Book = Album3D.Create(Packs.Game, Paging)!;
        Host.RunFrame();
    }

    /// <summary>Shown and past its opening.</summary>
    public static AlbumRig Open(int owned = 12)
    {
        var rig = new AlbumRig(owned);
        rig.Book.Show();
        rig.Book.Step(1);
        return rig;
    }

    public static GuiEvent Mouse(EventType type, float x, float y) => new() { Type = type, ScreenPosition = new Vector2(x, y), Button = 0 };
}
