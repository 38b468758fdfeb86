/*
 * Times the house frame with and without the turning album book and prints both medians and their
 * ratio. Run opens a hidden window, shows the house and takes 60 samples, the odd ones with the
 * book and its overlay active and the even ones without, so that slow drift falls on both lists
 * alike. RulesPaging gives the book its pages from the rules and state, and BookViewOverlay draws
 * the view the book renders into the GUI.
 */
using System.Diagnostics;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using Tobrisca.Game;

namespace Tobrisca.Bench;

/// <summary>The album's paging state over the rules for the benchmarks: a page, no filter, nothing chosen.</summary>
internal sealed class RulesPaging(RulesData rules, GameState state) : IAlbumPaging
{
    public RulesData Rules => rules;
    public GameState State => state;
    public int BookPage { get; private set; }
    public int BookRarityShown => -1;
    public string? BookSelected => null;
    public event Action? BookChanged;
    public IReadOnlyList<AlbumSlot> BookPageSlotsOf(int page) => Album.Slots(rules, state, new BookFilter()).Where(s => s.page == page).ToList();
    /// <summary>
    /// Out-of-range pages are clamped, so -1 becomes 0, and the event is raised even if the page
    /// stays the same. At least one page must exist, as Math.Clamp throws when its upper bound is
    /// below its lower.
    /// </summary>
    public void BookGoToPage(int page) { BookPage = Math.Clamp(page, 0, Album.PageCount(rules) - 1); BookChanged?.Invoke(); }
    public void BookRarity(int rarity) { }
    public void BookSelectAt(string? defId, Vector2 viewPoint) { }
}

/// <summary>Draws the album book's view where the book window puts it on a 1280 × 720 screen.</summary>
internal sealed class BookViewOverlay : Component
{
    public Album3D book = null!;

    protected internal override void OnGui()
    {
        // A GUI frame has more passes than the repaint, and only that one should draw.
        if (GuiSystem.Current is { IsRepaint: true } gui)
            gui.DrawTexture(Book.BookView(1280, 720), book.View.Gui, ScaleMode.StretchToFill);
    }
}

/// <summary>The house frame with and without the turning album book, in alternate frames, as medians.</summary>
public static class AlbumRatioProbe
{
    public static void Run()
    {
        using var app = EngineApp.Window(new RaylibWindowOptions(1280, 720, "probe", VSync: false, TargetFrameRate: 0, Hidden: true));
        var host = app.Host;
        var game = SetPieceFrameBench.ShowHouse(app);
        game.Attach<PackOpening>(app.Scene.Create("Packs"));
        var book = Album3D.Create(game, new RulesPaging(game.Rules, game.State))!;
        book.Show();
        var overlay = app.Scene.Create("Overlay");
        overlay.AddComponent<BookViewOverlay>().book = book;
        host.RunFrames(30);
        int dir = 1;
        var plain = new List<double>(); var withBook = new List<double>();
        for (int i = 0; i < 60; i++)
        {
            bool on = i % 2 == 1;
            book.Node.ActiveSelf = on;
            overlay.ActiveSelf = on;
            // A refused turn means there is no way on in that direction, so the direction flips
            // and the book turns back, which keeps it moving through the samples.
            if (on && !book.Turning && !book.Opening && !book.StartTurn(dir, false)) { dir = -dir; book.StartTurn(dir, false); }
            var sw = Stopwatch.StartNew();
            host.RunFrame();
            // Two frames make one sample, hence the division by 2 below. The read of the book's
            // target is timed in both cases.
            host.RunFrame();
            ((RaylibHost)host).ReadTarget(book.View);
            (on ? withBook : plain).Add(sw.Elapsed.TotalMilliseconds / 2);
        }
        // Each list holds 30 times, so index 15 of the sorted list, the upper of the two middle
        // values, serves as the median.
        plain.Sort(); withBook.Sort();
        Console.WriteLine($"// album probe: house {plain[plain.Count / 2]:F1} ms, with the book turning {withBook[withBook.Count / 2]:F1} ms, ratio {withBook[withBook.Count / 2] / plain[plain.Count / 2]:F2}");
    }
}
