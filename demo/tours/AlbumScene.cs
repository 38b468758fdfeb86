using System.Collections;
using System.Globalization;
using Tobrisca.Core;

namespace Tobrisca.Game;

public sealed class AlbumScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunAlbum();

    /// <summary>
    /// The album scene: the 3D book opening on the first card owned, a page turning, a page dragged half way by hand
    /// and let go, the Legendary tab, a rare card and its joke, and a search; eight stills and two log lines.
    /// </summary>
    public IEnumerator RunAlbum()
    {
        yield return null;
        yield return null;
        var b = Game.Backend;
        SampleHouseSetUp(40000);
        // the packs fill the book with what they bring
        for (int i = 0; i < 3; i++) b.BuyPacks(10);
        SampleLayout.AssignIdleCats(b);
        capturing = true;
        Game.Clock.timeScale = 60;
        Game.Interaction.FocusHouse();
        Game.Rig.SnapNow();
        yield return Frames(20);

        var S = Game.State;
        var R = Game.Rules;
        var hud = Game.Hud;
        var album = hud.Panels.Get<Book>().Album3D;
        Log("album 3D: " + (album is not null ? "True" : "False") + ", owned "
            + Collection.DistinctOwned(S).ToString(CultureInfo.InvariantCulture) + "/" + R.cats.Count.ToString(CultureInfo.InvariantCulture));
        var first = LowestOwned(S, R, null);
        Driver.Book(-1, "", first?.id, null);
        yield return Frames(12);
        yield return Still("61-album-abriendo", Page);
        yield return Frames(40);
        yield return Still("62-album-abierto", Page);

        if (album is not null)
        {
            album.Turn(1);
            yield return Frames(11);
            yield return Still("63-album-pasando", Page);
            yield return Frames(30);
            yield return Still("64-album-paginas-1-2", Page);

            Driver.AlbumScrub(0.3f);
            yield return Frames(8);
            Driver.AlbumScrub(0.6f);
            yield return Frames(8);
            yield return Still("65-album-arrastrar", Page);
            Driver.AlbumRelease();
            yield return Frames(30);

            hud.Panels.Get<Book>().BookRarity((int)Rarity.Legendary);
            yield return Frames(30);
            yield return Still("66-album-legendarios", Page);

            hud.Panels.Get<Book>().BookRarity(-1);
            var rare = LowestOwned(S, R, Rarity.Rare) ?? first;
            // the card picked on its page, as a click would: its bubble opens over it
            int rarePage = Album.PageOf(R, rare?.id);
            // the book turns to the card's page first: a turning book closes the bubble
            hud.Panels.Get<Book>().BookSelect(rare?.id);
            yield return Frames(40);
            hud.Panels.Get<Book>().BookSelectAt(rare?.id, new System.Numerics.Vector2(rarePage % 2 == 1 ? 0.3f : 0.7f, 0.45f));
            yield return Frames(10);
            yield return Still("67-album-chiste", StillSubject.Screen("book.bubble"));

            // a search by the name of the furthest card owned, on another spread than the picked one: the book
            // turns there (a name shared by a first page's card would find that page again)
            var far = HighestOwned(S, R);
            string query = far?.name ?? "";
            Log("search: " + query + ", page " + Album.PageOf(R, far?.id).ToString(CultureInfo.InvariantCulture)
                + " from " + rarePage.ToString(CultureInfo.InvariantCulture));
            hud.Panels.Get<Book>().BookSearch(query);
            yield return Frames(40);
            yield return Still("68-album-busqueda", Page);
            Log("search found: page " + Album.FirstMatchPage(R, S, new BookFilter { rarity = -1, search = query }).ToString(CultureInfo.InvariantCulture));
        }
        hud.Close();
        yield return Frames(30);
        End("end: frames " + frame, dumpState: false);
    }

    /// <summary>What every still of the book is of: the book's picture on screen, under no other panel.</summary>
    private static readonly StillSubject Page = StillSubject.Screen("book");

    /// <summary>The catalogue entry with the highest number among the state's cats.</summary>
    private static CatDef? HighestOwned(GameState s, RulesData r)
    {
        CatDef? best = null;
        foreach (var c in s.cats)
            if (r.Cat(c.def) is { } def && (best is null || def.number > best.number)) best = def;
        return best;
    }

    /// <summary>The catalogue entry with the lowest number among the state's cats (of one rarity), the earlier cat on a tie.</summary>
    private static CatDef? LowestOwned(GameState s, RulesData r, Rarity? rarity)
    {
        CatDef? best = null;
        foreach (var c in s.cats)
            if (r.Cat(c.def) is { } def && (rarity is null || def.rarity == rarity) && (best is null || def.number < best.number)) best = def;
        return best;
    }
}
