/*
 * Dresses the sample house through the game's backend, then films it as one coroutine that the
 * base scene's frame, still and log helpers drive. Placement runs first with capture off, and the
 * house is rebuilt once before the first captured frame. Every later shot looks its subject up
 * again in the state and is skipped when it is missing, so a changed sample house yields fewer
 * stills rather than an exception. The window list gathered at the start is reused to choose the
 * room for the close-up.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

public sealed class KitScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunKit();

    /// <summary>
    /// Window and skin are picked with the same counter, each modulo its own list length, so pairs
    /// shift as the lists wrap: counter 4 gives window_simple with bg_snow. The order of both lists
    /// therefore decides what the stills show.
    /// </summary>
    public static readonly IReadOnlyList<string> KitWindows = ["window_simple", "window_elegant", "window_modern", "window_metal"];
    public static readonly IReadOnlyList<string> KitSkins = ["bg_garden", "bg_city_day", "bg_beach", "bg_night_city", "bg_snow", "bg_space"];

    /// <summary>
    /// The kit scene: the sample house dressed with a window per room and portals, then stills of the whole house,
    /// a window room, a door, a lift, the stairs and a portal pair.
    /// </summary>
    public IEnumerator RunKit()
    {
        yield return null;
        yield return null;
        var b = Game.Backend;
        var R = Game.Rules;
        var S = Game.State;
        SampleHouseSetUp();
        S.friends.Clear();

        // Connectors and the lobby get no window; the lobby is still a portal candidate further
        // down.
        var rooms = S.modules.Where(m => !Navigation.IsConnector(R, m) && m.def != "lobby").ToList();
        int k = 0;
        foreach (var m in rooms)
        {
            var def = R.Item(KitWindows[k % KitWindows.Count]);
            if (def is null) continue;
            int W = DecorLogic.Grid(R, m).W;
            // Tries every second column, keeping two free at either side: with W 16 and a window 4
            // wide, gx runs 2, 4, 6, 8, 10, and the last ends at column 14. A room too narrow for
            // that gets no window.
            for (int gx = 2; gx < W - def.w - 1; gx += 2)
            {
                if (!DecorLogic.CanPlace(R, S, m, def, gx, 3, 0, null).ok) continue;
                // The backend can still refuse after the check passed, so its own result decides,
                // and its id is what the skin is set on.
                var r = b.PlaceItem(m.id!, def.id!, gx, 3, 0, null);
                if (!r.ok) continue;
                b.SetItemSkin(m.id!, r.id!, KitSkins[k % KitSkins.Count]);
                // Advances only on a placed window, so it doubles as the logged count and a room
                // without space uses up no window or skin.
                k++;
                break;
            }
        }
        Log("windows placed: " + k.ToString(CultureInfo.InvariantCulture));

        var candidates = new[] { PlotLogic.ModuleAt(S, 0, 1), PlotLogic.ModuleAt(S, 5, 3), PlotLogic.ModuleAt(S, 1, -2), Navigation.Lobby(S) };
        foreach (var m in candidates)
        {
            if (m is null) continue;
            var placed = PlaceSomewhere(m, "portal", DecorLogic.Grid(R, m));
            Log(string.Format(CultureInfo.InvariantCulture, "portal in {0} ({1},{2}): {3}", m.def, m.x, m.level, placed is not null ? "ok" : "no space"));
        }

        // Comes after all the placing above.
        b.DebugSetFreeBuild(false);
        Game.House.ForceRebuild();
        capturing = true;
        Game.Clock.timeScale = 60;
        Game.Interaction.FocusHouse();
        Game.Rig.SnapNow();
        // Hooked in before the wait so it has frames to count by the time its totals are logged;
        // it stays attached until RemoveHooks near the end.
        var counter = new DrawCounter(Game.House.Node);
        Game.Host?.AddHooks(counter);
        yield return Frames(90);
        yield return Still("180-casa-kit");
        Log(string.Format(CultureInfo.InvariantCulture, "draws: {0}, house {1}", counter.Total, counter.House));

        float cw = R.plot?.cellWidth ?? 8, lh = R.plot?.levelHeight ?? 4;
        // Ground level only, and by key prefix, so a window the room already had counts too.
        var windowRoom = rooms.FirstOrDefault(m => m.level == 0 && m.items.Any(i => i.def is { } d && d.StartsWith("window_", StringComparison.Ordinal)));
        if (windowRoom is not null)
        {
            FocusRoom(windowRoom);
            yield return Frames(90);
            yield return Still("181-habitacion-ventana");
        }
        if (S.modules.FirstOrDefault(m => m.def == "large" && m.level == 0) is { } large)
        {
            // a door in a side wall is seen edge on from the front: a cat steps through it, so it stands open
            float x = cw * (large.x + large.width);
            // The two points lie 0.3 either side of the room's right-hand wall: with cells 8 wide,
            // a room at x 2 of width 2 has it at 32.
            var from = new Vector3(x - 0.3f, 0.5f, 3); var to = new Vector3(x + 0.3f, 0.5f, 3);
            // from the side, so neither the column at the room's front corner nor the edge-on door hides the doorway
            LookAt(new Vector3(x, 1.4f, 3), 7, 12, yaw: 26, clearSelection: true);
            Game.Rig.SnapNow();
            var cat = S.cats.FirstOrDefault(c => c.moduleId == large.id && c.id is not null && Game.Crowd.Get(c.id) is not null);
            Driver.Place(cat?.id, large.id, new Vector3(x - 0.35f, 0.5f, 3), 8);
            for (int i = 0; i < 150; i++)
            {
                // Repeated before each capture, so the last crossing is one frame old when the
                // still is taken.
                Game.House.PassDoor(from, to);
                yield return Capture();
            }
            yield return Still("182-puerta", StillSubject.Cat(cat?.id));
        }
        // Aims at the middle of the lift's cell, 2 above its floor: level 1 with a height of 4
        // gives 6.
        if (S.modules.FirstOrDefault(m => Navigation.IsElevator(R, m) && m.level == 1) is { } lift)
            yield return Look(new Vector3((lift.x + 0.5f) * cw, lh * lift.level + 2, 4.3f), 11, "183-ascensor", 160);
        if (S.modules.FirstOrDefault(m => Navigation.IsStairs(R, m)) is { } stairs)
            yield return Look(new Vector3((stairs.x + 0.5f) * cw, lh * stairs.level + 3.5f, 3), 14, "184-escalera", 90);
        var lobby = Navigation.Lobby(S);
        // Needs both the portal in the state and its built object, whose position the camera aims
        // above.
        if (lobby?.items.FirstOrDefault(i => i.def == "portal") is { } lp && Game.House.ItemTransform(lp.id) is { } lt)
            yield return Look(lt.Position + new Vector3(0, 1.1f, 0), 6, "185-portal", 90);
        if (PlotLogic.ModuleAt(S, 1, -2) is { } deep && deep.items.FirstOrDefault(i => i.def == "portal") is { } dp
            && Game.House.ItemTransform(dp.id) is { } dt)
            yield return Look(dt.Position + new Vector3(0, 1.1f, 0), 6, "186-portal-pareja", 90);
        Game.Host?.RemoveHooks(counter);
        Game.Interaction.FocusHouse();
        yield return Frames(60);
        End("end: frames " + frame.ToString(CultureInfo.InvariantCulture), dumpState: false);
    }
}
