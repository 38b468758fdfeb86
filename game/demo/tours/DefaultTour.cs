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
    /// <summary>The wall paint of the decorated room.</summary>
    public const string DecorWalls = "#c9dbe8";

    /// <summary>The room the tour looks at up close: the first long room of the lowest level.</summary>
    public static ModuleInstance? TourRoom(GameState s)
    {
        ModuleInstance? best = null;
        foreach (var m in s.modules)
            if (m.def == "long" && (best is null || m.level < best.level)) best = m;
        return best;
    }

    /// <summary>
    /// The default tour. So far: the fresh house (lobby and ruins); the build tool refusing a room and then
    /// accepting one; the sample house bought room by room and furnished; one room up close, then decorated on
    /// its grid with the armchair's preview over it; a still of each.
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

        // One room up close: the long one lowest in the house.
        Game.Clock.timeScale = 60;
        Log("after time: cookies " + (long)Game.State.cookies + ", dirt " + Game.State.dirt.Count);
        var room = TourRoom(Game.State);
        ix.SelectModule(room?.id);
        ix.FocusRoom();
        yield return Frames(60);
        yield return Still("06-habitacion");

        // Decorating on the grid: fresh paint, a table, a vase and a clock, and an armchair over the middle.
        if (room?.id is { } roomId)
        {
            ix.SetMode(Mode.Decor);
            var g = DecorLogic.Grid(Game.Rules, room);
            b.PaintWalls(roomId, DecorWalls);
            yield return Frames(15);
            PlaceSomewhere(room, "table", g);
            yield return Frames(10);
            PlaceSomewhere(room, "vase", g);
            yield return Frames(10);
            b.PlaceItem(roomId, "clock", g.W / 2 + 3, 5, 0, null);
            ix.DecorDefId = "armchair";
            ix.DemoPointer = true;
            ix.DemoPoint = Game.House.SquareCenter(room, g.W / 2, g.D / 2);
            yield return Frames(30);
            yield return Still("07-decorar-cuadricula");
        }
        End("end: frames " + frame + ", cats " + Game.State.cats.Count + ", cookies " + (long)Game.State.cookies, dumpState: true);
    }
}
