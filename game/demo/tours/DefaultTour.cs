using System.Collections;

namespace Tobrisca.Game;

public sealed partial class DemoDirector
{
    /// <summary>The default tour. So far its opening: the fresh house (lobby and ruins) and its first still.</summary>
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
        End("end: frames " + frame + ", cats " + game.State.cats.Count + ", cookies " + (long)game.State.cookies, dumpState: true);
    }
}
