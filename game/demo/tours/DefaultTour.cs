using System.Collections;

namespace Tobrisca.Game;

public sealed partial class DemoDirector
{
    /// <summary>The default tour. So far its opening: the fresh house (lobby and ruins), then a furnished sample house, a still of each.</summary>
    public IEnumerator Run()
    {
        var ix = Game.Interaction;
        yield return null;
        yield return null;
        capturing = true;
        Game.Clock.timeScale = 60;
        Log("start: lobby and ruins, " + Game.State.cats.Count + " cats");
        ix.FocusHouse();
        Game.Rig.SnapNow();
        yield return Frames(45);
        yield return Still("01-lobby-y-ruinas");

        // A furnished house with every kind of structure: stairs, a lift stack, a site, an upgrade, portals.
        Game.Local.ReplaceState(SampleHouses.Showcase(Game.Rules));
        Log("sample house: " + Game.State.modules.Count + " rooms, "
            + Game.State.modules.Sum(m => m.items.Count) + " items");
        yield return Frames(2);
        ix.FocusHouse();
        Game.Rig.SnapNow();
        yield return Frames(15);
        yield return Still("02-casa-de-muestra");
        End("end: frames " + frame + ", cats " + Game.State.cats.Count + ", cookies " + (long)Game.State.cookies, dumpState: true);
    }
}
