/*
 * Checks the album's art table in two ways. The first tests swap in a counting painter to see when
 * a picture is painted, kept or refused, and the studio test lets the pack stage paint a real card
 * and inspects the renders the host recorded. The last test reads the built-in paper, slot layout,
 * clips and book model, whose names and numbers the 3D book and its page painter rely on.
 */
using System.Text.Json;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The album's art table: card pictures by number, painted once in the pack stage's studio, and its paper.</summary>
public class AlbumArtTests
{
    [Fact]
    public void ACardPictureIsNoneOutsideTheTableOrForAnEmptyEntry()
    {
        // The table is indexed by card number, so numbers 1 and 3 make four entries, 0 to 3, with
        // 0 and 2 empty.
        var art = AlbumArt.BuiltIn([1, 3]);
        int painted = 0;
        art.Painter = n => { painted++; return new RenderTarget(4, 4, "p" + n); };
        Assert.Equal(4, art.cards.Count);
        Assert.Null(art.Card(-1));
        Assert.Null(art.Card(art.cards.Count));
        Assert.Null(art.Card(2)); // between two numbers
        Assert.Null(art.Card(0));
        // Refused numbers must not reach the painter, or each lookup would cost a render target.
        Assert.Equal(0, painted);
        // a table whose asset gives no pictures has none for any number
        var bare = new AlbumArt { Painter = _ => new RenderTarget(4, 4) };
        Assert.Null(bare.Card(0));
        Assert.Equal(4, bare.pageBases.Length);
    }

    [Fact]
    public void APictureIsPaintedOnFirstNeedAndKeptWhileAMissingPainterPaintsNothingYet()
    {
        var art = AlbumArt.BuiltIn([5]);
        // A lookup before a painter is set gives null, but that null is not kept: the same number
        // is painted once a painter is there.
        Assert.Null(art.Card(5));
        int painted = 0;
        art.Painter = n => { painted++; return new RenderTarget(8, 8, "card " + n); };
        var first = art.Card(5);
        Assert.Equal("card 5", first!.Name);
        Assert.Same(first, art.Card(5));
        Assert.Equal(1, painted);
    }

    [Fact]
    public void TheStudioPaintsACardsPictureWithItsCatAndKeepsItAfterThePackIsCleared()
    {
        var (host, rig) = PackRig.Stage();
        var album = rig.Game.Assets.Load<AlbumArt>("Album/AlbumArt")!;
        var def = rig.Card(Rarity.Rare);
        var picture = album.Card(def.number)!;
        Assert.Equal((PackOpening.AlbumCardWidth, PackOpening.AlbumCardHeight), (picture.Width, picture.Height));
        // the studio's render of the cat, then one paint of the card round it
        var portrait = Assert.Single(host.RecordedRenders, r => r.Camera == rig.Packs.PortraitCam);
        // Shows that the cat was in the portrait: a node counts as part of it by a name starting
        // with Skin or by an Animator above it.
        Assert.Contains(portrait.Nodes, n => n.Name.StartsWith("Skin", StringComparison.Ordinal) || n.GetComponentInParents<Animator>() is not null);
        var paint = Assert.Single(host.RecordedRenders, r => r.Target == picture);
        Assert.True(paint.PaintCommands > 8);
        // The portrait is only a step on the way and its target is let go once the card is
        // painted, while the finished picture belongs to the album and outlives Clear.
        Assert.True(portrait.Target.Released);
        rig.Packs.Clear();
        Assert.False(picture.Released);
        Assert.Same(picture, album.Card(def.number));
        Assert.Null(album.Card(9999));
    }

    [Fact]
    public void ThePaperAndTheSlotLayoutAreThere()
    {
        var art = AlbumArt.BuiltIn(HouseRig.Rules.cats.Select(c => c.number));
        Assert.All(art.pageBases, Assert.NotNull);
        // each section's border takes its rarity's colour
        var borders = art.pageBases.Select(t => t![9, 190]).ToArray();
        // The same pixel, on the border, is read from each of the four page bases; two equal
        // colours would mean two sections share a border.
        Assert.Equal(4, borders.Distinct().Count());
        Assert.NotNull(art.endpaper);
        Assert.True(art.turn!.Length > 0.1f && art.open!.Length > 0.1f && art.close!.Length > 0.1f);
        using var doc = JsonDocument.Parse(art.slots!);
        var slots = doc.RootElement.GetProperty("slots").EnumerateArray().ToList();
        Assert.Equal(9, slots.Count);
        foreach (var s in slots)
        {
            float u = s.GetProperty("u").GetSingle(), v = s.GetProperty("v").GetSingle(), w = s.GetProperty("w").GetSingle(), h = s.GetProperty("h").GetSingle();
            // A slot may reach the page's edge but not pass it, and its label line lies between
            // the slot's far v edge and the end of the page.
            Assert.InRange(u + w, 0, 1);
            Assert.InRange(s.GetProperty("labelV").GetSingle(), v + h, 1);
        }
        // The model is a function that builds the book below a given node, so it needs a scene
        // with a holder first.
        var book = art.bookModel!(new Scene().Create("Holder"));
        var materials = book.GetComponentsBelow<MeshRenderer>().Select(r => r.Material!.Name).ToList();
        // These parts are looked up by name, so renaming one in the model breaks the book without
        // a build error.
        foreach (var m in new[] { "M_AlbumPageLeft", "M_AlbumPageRight", "M_AlbumPageTurnFront", "M_AlbumPageTurnBack" }) Assert.Contains(m, materials);
        foreach (var k in Album3D.Rarities) Assert.NotNull(book.Find("Tab_" + k));
        var anim = book.GetComponent<Animator>()!;
        foreach (var state in new[] { "Album_Idle", "Album_Open", "Page_Next", "Page_Prev" }) Assert.True(anim.HasState(0, state), state);
    }
}
