using System.Collections;
using System.Globalization;
using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game;

public sealed partial class DemoDirector
{
    /// <summary>Where the build tool points first: high above the ruins, where a room cannot stand.</summary>
    public static readonly Vector3 RefusedSpot = new(44, 10, 0);
    /// <summary>Where it points next: the ruin beside the lobby, where a small room fits.</summary>
    public static readonly Vector3 AllowedSpot = new(12, 2, 0);

    /// <summary>
    /// The default tour. So far: the fresh house (lobby and ruins); the build tool refusing a room and then
    /// accepting one; the sample house bought room by room and furnished, a still of each.
    /// </summary>
    public IEnumerator Run()
    {
        var ix = Game.Interaction;
        var b = Game.Backend;
        yield return null;
        yield return null;
        capturing = true;
        Game.Clock.timeScale = 60;
        Log("start: lobby and ruins, " + Game.State.cats.Count + " cats");
        ix.FocusHouse();
        Game.Rig.SnapNow();
        yield return Frames(45);
        yield return Still("01-lobby-y-ruinas");

        // Free build from here on: the tour shows the house, not the savings it takes.
        b.DebugSetFreeBuild(true);
        ix.SetMode(Mode.Build);
        ix.BuildDefId = "small";
        ix.DemoPointer = true;
        ix.DemoPoint = RefusedSpot;
        yield return Frames(30);
        yield return Still("02-construir-no-se-puede");

        ix.DemoPoint = AllowedSpot;
        yield return Frames(30);
        yield return Still("03-construir-si-se-puede");

        ix.DemoPointer = false;
        ix.SetMode(Mode.Play);
        int seed = 0;
        foreach (var (def, x, level) in SampleLayout.Rooms)
        {
            var r = b.BuyModule(def, x, level);
            Log(string.Format(CultureInfo.InvariantCulture, "buy {0} at ({1},{2}): {3} {4}", def, x, level, r.ok ? "True" : "False", r.message));
            if (r.ok) SampleLayout.Furnish(b, PlotLogic.Module(b.State, r.id), seed++);
            yield return Frames(8);
        }
        yield return Frames(20);
        yield return Still("04-casa-construida");
        End("end: frames " + frame + ", cats " + Game.State.cats.Count + ", cookies " + (long)Game.State.cookies, dumpState: true);
    }
}
