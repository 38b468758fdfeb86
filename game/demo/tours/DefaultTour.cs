using System.Collections;

namespace Tobrisca.Game;

public sealed partial class DemoDirector
{
    /// <summary>The default tour. So far its opening: the fresh house (lobby and ruins), then a furnished sample house, a still of each.</summary>
    public IEnumerator Run()
    {
        var ix = game.Interaction;
        yield return null;
        yield return null;
        capturing = true;
        game.timeScale = 60;
        Log("start: lobby and ruins, " + game.State.cats.Count + " cats");
        ix.FocusHouse();
        game.Rig.SnapNow();
        yield return Frames(45);
        yield return Still("01-lobby-y-ruinas");

        // A furnished house with every kind of structure: stairs, a lift stack, a site, an upgrade, portals.
        if (game.Backend is Tobrisca.Core.LocalBackend lb) lb.ReplaceState(SampleHouses.Showcase(game.Rules));
        Log("sample house: " + game.State.modules.Count + " rooms, "
            + game.State.modules.Sum(m => m.items.Count) + " items");
        yield return Frames(2);
        ix.FocusHouse();
        game.Rig.SnapNow();
        yield return Frames(15);
        yield return Still("02-casa-de-muestra");
        End("end: frames " + frame + ", cats " + game.State.cats.Count + ", cookies " + (long)game.State.cookies, dumpState: true);
    }
}
