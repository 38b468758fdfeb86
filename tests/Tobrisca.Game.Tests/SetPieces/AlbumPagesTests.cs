/*
 * Covers the page painter from its input to its output. ReadSlots turns the layout's JSON into
 * nine sorted rectangles or a reason for refusing it, SlotAt finds the rectangle under a page
 * point, and Build lists the elements of one page side for either the paper pass or the art pass.
 * Two helpers write small layouts with known numbers, and the Build tests replace the paging
 * object's slots to decide what a page holds. No image is compared: the tests look at the
 * elements' text, colour and position.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The page painter: the slot layout it reads, the slot under a point, and what a page side is made of.</summary>
public class AlbumPagesTests
{
    /// <summary>
    /// Invariant formatting is required: under a culture with a decimal comma, 0.3 would be written
    /// as 0,3 and the JSON would break. The extra key "other" is there to be ignored.
    /// </summary>
    private static string Layout(IEnumerable<(int index, float u, float v)> rects) =>
        "{\"slots\":[" + string.Join(",", rects.Select(r => FormattableString.Invariant($"{{\"index\":{r.index},\"u\":{r.u},\"v\":{r.v},\"w\":0.3,\"h\":0.3,\"labelV\":0.5,\"other\":1}}"))) + "]}";

    /// <summary>
    /// Places index i at column i % 3 and row i / 3, each 0.3 wide, so 5 lands at u 0.6, v 0.3. The
    /// order given changes only the order in the text, never where an index lies.
    /// </summary>
    private static IEnumerable<(int, float, float)> Grid(IEnumerable<int> order) =>
        order.Select(i => (i, i % 3 * 0.3f, i / 3 * 0.3f));

    /// <summary>
    /// Count and indices are broken separately: nine rectangles with 7 twice or with a 9 have the
    /// right count but lack index 8, and ten have every index plus one too many.
    /// </summary>
    public static TheoryData<string, string?> BadLayouts => new()
    {
        { "no text", null },
        { "not JSON", "{slots: [" },
        { "no slots key", "{\"rects\":[]}" },
        { "eight rectangles", Layout(Grid(Enumerable.Range(0, 8))) },
        { "an index twice", Layout(Grid([0, 1, 2, 3, 4, 5, 6, 7, 7])) },
        { "an index past 8", Layout(Grid([0, 1, 2, 3, 4, 5, 6, 7, 9])) },
        { "ten rectangles", Layout(Grid(Enumerable.Range(0, 10))) },
    };

    [Theory]
    [MemberData(nameof(BadLayouts))]
    public void ALayoutWithoutOneRectangleForEachIndexIsRefusedWithAReason(string why, string? json)
    {
        Assert.Null(AlbumPages.ReadSlots(json, out var error));
        Assert.False(string.IsNullOrEmpty(error), why);
    }

    [Fact]
    public void RectanglesAreSortedByIndexAndOtherKeysAreIgnored()
    {
        var rects = AlbumPages.ReadSlots(Layout(Grid([4, 0, 8, 1, 7, 2, 6, 3, 5])), out var error)!;
        Assert.Null(error);
        Assert.Equal(Enumerable.Range(0, 9), rects.Select(r => r.index));
        // Index 1 belongs at u 0.3, which shows that whole rectangles were sorted and not just
        // their numbers.
        Assert.Equal(0.3f, rects[1].u, 4);
        // the shipped layout reads too, slot 0 at the top left
        var shipped = AlbumPages.ReadSlots(AlbumArt.BuiltIn([1]).slots, out _)!;
        Assert.True(shipped[0].v > shipped[8].v && shipped[0].u < shipped[2].u);
    }

    [Fact]
    public void ABookWhoseLayoutCannotBeUsedIsNotMadeAndSaysWhy()
    {
        var host = new HeadlessHost(640, 480);
        var rig = new PackRig(host.Scene);
        var lines = new List<string>();
        // The sink must be in place before Create, which logs its reason while it refuses the
        // layout.
        rig.Game.Log.Sink = lines.Add;
        var art = AlbumArt.BuiltIn(rig.Rules.cats.Select(c => c.number));
        // Spoils only the layout and leaves the rest of the art usable, so the refusal can have no
        // other cause.
        art.slots = Layout(Grid(Enumerable.Range(0, 8)));
        rig.Game.Assets.Register("Album/AlbumArt", art);
        Assert.Null(Album3D.Create(rig.Game, new PagingStandIn(rig.Rules, rig.Game.State)));
        Assert.Contains(lines, l => l.StartsWith(Album3D.LogPrefix + "no 3D book: slot layout", StringComparison.Ordinal));
        // A refused book must leave no half-built node behind in the scene.
        Assert.Null(host.Scene.Find("Album 3D"));
    }

    /// <summary>
    /// The nine squares cover 0 to 0.9, so 0.95 hits none. At (0.3, 0.3) slots 0, 1, 3 and 4 meet
    /// and 0 wins; at (0.31, 0.3) only 1 and 4 are left, and 1 wins.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.1f, 0)] // the edge shared by slots 0 and 1
    [InlineData(0.3f, 0.3f, 0)] // the corner of four
    [InlineData(0.31f, 0.3f, 1)]
    [InlineData(0.05f, 0.45f, 3)]
    [InlineData(0.95f, 0.95f, -1)]
    [InlineData(-0.01f, 0.1f, -1)]
    public void SlotAtTakesEdgesInclusiveAndTheLowerIndexOnAShare(float u, float v, int slot)
    {
        var rig = new AlbumRig();
        var pages = AlbumPages.Create(rig.Host.Scene, rig.Paging, new AlbumArt { slots = Layout(Grid(Enumerable.Range(0, 9))) }, null, out _)!;
        Assert.Equal(slot, pages.SlotAt(new Vector2(u, v)));
    }

    /// <summary>
    /// The ellipsis counts towards the limit: 19 letters with a limit of 18 become 17 letters and
    /// the ellipsis. A name of exactly 18 is left whole, and null becomes an empty text.
    /// </summary>
    [Theory]
    [InlineData("Gato", 18, "Gato")]
    [InlineData("Dieciocho letras!!", 18, "Dieciocho letras!!")]
    [InlineData("Diecinueve letras!!", 18, "Diecinueve letras…")]
    [InlineData(null, 18, "")]
    public void ShortKeepsANameThatFitsAndCutsALongerOneWithAnEllipsis(string? name, int max, string shown)
    {
        Assert.Equal(shown, AlbumPages.Short(name, max));
        Assert.True(shown.Length <= max);
    }

    private static AlbumSlot Slot(CatDef def, int slot, int copies, bool isNew, bool matches) =>
        new() { def = def, page = 0, slot = slot, copies = copies, isNew = isNew, matches = matches };

    /// <summary>What a slot shows, by case: the copies badge, the new ribbon, the filter mark, the gold frame, the "?".</summary>
    public static TheoryData<string, int, bool, bool, bool, string[], string[]> Slots => new()
    {
        { "owned once", 1, false, true, false, ["#"], ["×", "NUEVO", "Filtro", "?"] },
        { "owned twice", 2, false, true, false, ["×2"], ["NUEVO", "?"] },
        { "owned and new", 1, true, true, false, ["NUEVO"], ["×", "?"] },
        { "new but not owned", 0, true, true, false, ["?"], ["NUEVO", "×"] },
        { "not owned", 0, false, true, false, ["?", "#"], ["NUEVO", "Filtro"] },
        { "filtered out", 3, false, false, false, ["Filtro", "×3"], ["?"] },
        { "chosen and filtered out", 0, false, false, true, ["Filtro", "gold", "?"], ["×"] },
        { "chosen", 1, false, true, true, ["gold"], ["Filtro"] },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void ASlotShowsWhatItsCopiesNewnessFilterAndSelectionAsk(string why, int copies, bool isNew, bool matches, bool chosen, string[] shows, string[] hides)
    {
        var rig = new AlbumRig();
        var def = rig.Rules.cats.First(c => c.rarity == Rarity.Common);
        // Only page 0 has a slot, and it is slot 4 alone, so each mark found can belong to no
        // other card.
        rig.Paging.Slots = p => p == 0 ? [Slot(def, 4, copies, isNew, matches)] : [];
        rig.Paging.BookSelected = chosen ? def.id : null;
        var pages = rig.Book.Pages;
        var els = pages.Build(0, false);
        var texts = els.Where(e => e.Text is not null).Select(e => e.Text!).ToList();
        bool gold = els.Any(e => e.Text is null && e.Colour == Palette.Hex("#ffcc33"));
        // "gold" and "#" stand for the frame's colour and the card's three-digit number; other
        // marks match as the start of a text, so "×" finds a badge of any count.
        bool Has(string s) => s == "gold" ? gold : s == "#" ? texts.Contains("#" + def.number.ToString("000")) : texts.Any(t => t.StartsWith(s, StringComparison.Ordinal));
        foreach (var s in shows) Assert.True(Has(s), $"{why}: {s} missing in {string.Join(" | ", texts)}");
        foreach (var s in hides) Assert.False(Has(s), $"{why}: {s} shown");
        // the number sits on the slot's label line, centred over it
        var r = pages.Rects[4];
        var number = els.Single(e => e.Text == "#" + def.number.ToString("000"));
        // Fractions of the page become page units by multiplying with W and H; X is the slot's
        // middle, u + w / 2, and not its left edge.
        Assert.Equal(r.labelV * AlbumPages.H, number.Y, 4);
        Assert.Equal((r.u + r.w / 2) * AlbumPages.W, number.X, 4);
    }

    [Fact]
    public void TheArtPassIsBlackButForTheCardFacesAndADrawnCardHasNone()
    {
        var rig = new AlbumRig();
        var withPicture = rig.Rules.cats.OrderBy(c => c.number).First();
        // Number 9999 has no entry in the art table, which forces the card to be drawn from texts
        // instead of a picture.
        var drawn = new CatDef { id = "sin-dibujo", number = 9999, name = "Un nombre muy largo de gato", rarity = Rarity.Common };
        rig.Paging.Slots = p => p == 0 ? [Slot(withPicture, 0, 2, true, true), Slot(drawn, 1, 1, false, true)] : [];
        var pages = rig.Book.Pages;
        var paper = pages.Build(0, false).ToList();
        // Only the card with a picture has a card face; the drawn one has none and so stays black
        // in the art pass.
        var face = Assert.Single(paper, e => e.CardFace);
        Assert.Equal(ColorF.Black, face.Colour);
        Assert.NotNull(face.Picture);
        // the drawn card: its face, name cut to 18, rarity label
        Assert.Contains(paper, e => e.Text == "=^.^=");
        Assert.Contains(paper, e => e.Text == "Un nombre muy lar…");
        Assert.Contains(paper, e => e.Text == "Común");
        var art = pages.Build(0, true);
        // Both passes must list the same elements, differing in colour, so that what covers a card
        // face on the paper also covers it in the art pass.
        Assert.Equal(paper.Count, art.Count);
        foreach (var e in art)
        {
            if (e.CardFace) Assert.Equal(ColorF.White, e.Colour);
            else Assert.True(e.Colour.R == 0 && e.Colour.G == 0 && e.Colour.B == 0, $"{e.Text ?? "quad"} is {e.Colour}");
        }
        // the page base and the header come first; the new ribbon is turned
        Assert.Equal(0, paper[0].Depth);
        Assert.Contains(paper, e => e.Text == "• Comunes");
        // The ribbon is found by its colour, and there is one because only the first card is new.
        Assert.Equal(8, Assert.Single(paper, e => e.Colour == Palette.Hex("#ff4d6d")).Angle);
    }

    [Fact]
    public void TheEndpaperCountsDifferentCardsOwnedAndPastTheLastPageIsTheBackEndpaper()
    {
        var rig = new AlbumRig(owned: 5);
        var s = rig.State;
        // a second copy of an owned card counts once
        s.cats.Add(new CatInstance { id = s.NewId("c"), def = s.cats[0].def });
        // There are now six cats but five different cards, so the count has to stay at 5. Page -1
        // is the front endpaper and -2 the back one.
        var end = rig.Book.Pages.Build(-1, false);
        Assert.Equal(FormattableString.Invariant($"5 / {rig.Rules.cats.Count}"), Assert.Single(end, e => e.Text is not null).Text);
        // past the last page: the endpaper's paper without the count, never bare white
        var back = Assert.Single(rig.Book.Pages.Build(-2, false));
        Assert.NotNull(back.Texture);
        Assert.Null(back.Text);
        Assert.Equal((0f, 0f, AlbumPages.W, AlbumPages.H), (back.X, back.Y, back.Width, back.Height));
        // The back endpaper is black in the art pass too, since it holds no card face.
        Assert.True(Assert.Single(rig.Book.Pages.Build(-2, true)).Colour.R == 0);
        // the header counts the section's pages
        var first = rig.Book.Pages.Build(0, false);
        // The total is the number of pages in the common section, not in the whole book.
        Assert.Contains(first, e => e.Text == FormattableString.Invariant($"1 / {Album.PagesOf(rig.Rules, Rarity.Common)}"));
    }
}
