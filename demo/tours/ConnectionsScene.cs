using System.Collections;
using System.Globalization;
using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game;

public sealed class ConnectionsScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunConnections();

    /// <summary>
    /// The connections scene: the ghosts of a staircase and of a lift, the sample house beside one room nothing
    /// joins, cats climbing the stairs and riding a lift, then portals: a pair that joins the lost room, one in the
    /// basement waiting for its partner, and the lobby's that pairs with it.
    /// </summary>
    public IEnumerator RunConnections()
    {
        yield return null;
        yield return null;
        var b = Game.Backend;
        var ix = Game.Interaction;
        var S = Game.State;
        var R = Game.Rules;
        var crowd = Game.Crowd as CatCrowd;
        var ci = CultureInfo.InvariantCulture;

        capturing = true;
        Game.Clock.timeScale = 60;
        ix.FocusHouse();
        Game.Rig.SnapNow();
        yield return Ghost("stairs", new Vector3(12, 4, 0), 40, "29-escalera-vista-previa");
        b.DebugSetFreeBuild(true);
        int seed = 0;
        foreach (var (def, x, level) in SampleLayout.Rooms)
        {
            var r = b.BuyModule(def, x, level);
            if (r.ok)
            {
                SampleLayout.Furnish(b, PlotLogic.Module(S, r.id), seed);
                seed++;
            }
            else Log(string.Format(ci, "buy {0} at ({1},{2}): {3}", def, x, level, r.message));
            yield return Frames(3);
        }

        var lost = b.BuyModule("small", 0, 2);
        Log("room with no connection: " + (lost.ok ? "True" : "False") + " " + lost.message);
        var lostRoom = PlotLogic.Module(S, lost.id);
        SampleLayout.Furnish(b, lostRoom, 5);
        b.DebugAddCookies(20000);
        FillHouse(demoCats);
        SampleLayout.AssignIdleCats(b);
        Log(string.Format(ci, "cats {0}, unconnected rooms {1}", S.cats.Count, Navigation.Unconnected(R, S).Count));
        yield return Frames(30);

        yield return Ghost("elevator", new Vector3(52, 14, 0), 30, "30-paleta-conexiones");
        ix.FocusHouse();
        yield return Frames(90);
        yield return Still("31-casa-conectada");

        // three cats set off from beside the stairs for the room above, so they are on the treads for the still
        var stairs = S.modules.FirstOrDefault(m => Navigation.IsStairs(R, m));
        ix.SelectModule(stairs?.id);
        ix.FocusRoom();
        if (stairs is not null && crowd is not null) SendAcross(crowd, stairs, S, R);
        yield return Frames(150);
        yield return Still("32-escalera-gatos");

        // three cats get into the cabin opening on the ground floor and ride it up to this floor for the still
        var lift = S.modules.FirstOrDefault(m => Navigation.IsElevator(R, m) && m.level == 1);
        ix.SelectModule(lift?.id);
        ix.FocusRoom();
        if (lift is not null && crowd is not null) SendUp(crowd, lift, S, R);
        yield return Frames(150);
        yield return Still("33-ascensor");

        int placed = 0;
        var portalRooms = new[] { lostRoom, PlotLogic.ModuleAt(S, 5, 3), PlotLogic.ModuleAt(S, 1, -2) };
        foreach (var room in portalRooms)
        {
            if (room is null) continue;
            bool ok = PlaceSomewhere(room, "portal", DecorLogic.Grid(R, room)) is not null;
            if (ok) placed++;
            Log(string.Format(ci, "portal in {0} ({1},{2}): {3}", room.def, room.x, room.level, ok ? "ok" : "no space"));
        }
        Game.Hud.Toast(placed.ToString(ci) + " portales: la habitación sin conexión ya está unida; el del sótano espera su pareja");
        yield return Frames(60);
        yield return Still("34b-portal-esperando");

        var lobby = Navigation.Lobby(S);
        var fourth = lobby is null ? null : PlaceSomewhere(lobby, "portal", DecorLogic.Grid(R, lobby));
        Log("fourth portal in the lobby: " + (fourth is null ? "no space" : "paired with " + fourth.link));
        Log("unconnected after portals: " + Navigation.Unconnected(R, S).Count.ToString(ci));
        ix.SelectModule(lostRoom?.id);
        ix.FocusRoom();
        // once the house is rebuilt with the new portal, which puts travelling cats back home
        yield return Frames(2);
        if (lostRoom is not null && crowd is not null) SendThroughPortal(crowd, lostRoom, S, R);
        yield return Frames(178);
        yield return Still("34-portal");

        ix.ClearSelection();
        ix.FocusHouse();
        yield return Frames(120);
        yield return Still("35-casa-con-portales");
        End("end: frames " + frame, dumpState: true);
    }

    // Cats placed in the room left of the stairs walk up them to the room right of their top.
    private void SendAcross(CatCrowd crowd, ModuleInstance stairs, GameState s, RulesData r)
    {
        var below = Navigation.DoorNeighbour(r, s, stairs, -1, stairs.level);
        var above = Navigation.DoorNeighbour(r, s, stairs, 1, stairs.level + 1);
        if (below is null || above is null) return;
        float door = crowd.CellW(below) + below.x * (r.plot?.cellWidth ?? 8);
        int sent = 0;
        foreach (var a in crowd.Agents)
        {
            if (sent == 3) break;
            if (a.id is null || a.Hand.Held || a.go is null) continue;
            var at = new Vector3(door - 0.6f - 1.3f * sent, (r.plot?.levelHeight ?? 4) * below.level + 0.5f, 2.6f + 0.3f * sent);
            Driver.Place(a.id, below.id, at, 0);
            if (Driver.Travel(a.id, above.id)) sent++;
        }
    }

    // The build ghost of a room where the simulated pointer aims, filmed, then back to play.
    private IEnumerator Ghost(string def, Vector3 at, int frames, string still)
    {
        var ix = Game.Interaction;
        ix.SetMode(Mode.Build);
        ix.ChooseRoom(def);
        Driver.HousePointer = true;
        Driver.HousePoint = at;
        yield return Frames(frames);
        yield return Still(still);
        Driver.HousePointer = false;
        ix.SetMode(Mode.Play);
    }

    // Two cats in the room of the lost room's partner portal walk into it and pop out in the lost room.
    private void SendThroughPortal(CatCrowd crowd, ModuleInstance lostRoom, GameState s, RulesData r)
    {
        var mine = lostRoom.items.FirstOrDefault(i => r.ItemOf(i) is { kind: ItemKind.Portal });
        var far = PlotLogic.FindItemModule(s, mine?.link, out _);
        if (far is null) return;
        int sent = 0;
        foreach (var a in crowd.Agents)
        {
            if (sent == 2) break;
            if (a.id is null || a.Hand.Held || a.go is null || a.Walk.To is not null) continue;
            var at = crowd.Local(far, crowd.CellW(far) * (0.35f + 0.3f * sent), far.level, 1.2f);
            Driver.Place(a.id, far.id, at, 0);
            if (Driver.Travel(a.id, lostRoom.id)) sent++;
        }
    }

    // Cats placed at the lift's ground floor ride one floor up to the room beside the shaft.
    private void SendUp(CatCrowd crowd, ModuleInstance liftRoom, GameState s, RulesData r)
    {
        var ground = PlotLogic.ModuleAt(s, liftRoom.x, liftRoom.level - 1);
        var beside = Navigation.DoorNeighbour(r, s, liftRoom, 1, liftRoom.level) ?? Navigation.DoorNeighbour(r, s, liftRoom, -1, liftRoom.level);
        if (ground is null || beside is null || !Navigation.IsElevator(r, ground)) return;
        Driver.LiftAt(ground.x, ground.level);
        int sent = 0;
        foreach (var a in crowd.Agents)
        {
            if (sent == 3) break;
            if (a.id is null || a.Hand.Held || a.go is null || a.Walk.To is not null) continue;
            var at = crowd.Local(ground, crowd.CellW(ground) * 0.5f - 0.4f + 0.4f * sent, ground.level, 2.9f - 0.2f * sent);
            Driver.Place(a.id, ground.id, at, 0);
            if (Driver.Travel(a.id, beside.id)) sent++;
        }
    }
}
