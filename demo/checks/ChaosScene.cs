using System.Collections;
using System.Globalization;
using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game;

public sealed class ChaosScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunChaos();

    /// <summary>
    /// The chaos scene: four moments of cats in each other's way, each with cats of its own: one rides the lift two
    /// floors up, one climbs the stairs, a walker pushes a door into a cat behind it, and two cats fight to a winner.
    /// The lift and the stairs log the ride as it goes and the room reached against the room wanted.
    /// </summary>
    public IEnumerator RunChaos()
    {
        yield return null;
        yield return null;
        var S = Game.State;
        var R = Game.Rules;
        var ci = CultureInfo.InvariantCulture;
        SampleHouseSetUp(cats: 30, payForCats: true, assign: false);
        HomeScenes.RestCats(S);
        capturing = true;
        Game.Interaction.FocusHouse();
        Game.Rig.SnapNow();
        yield return Frames(60);
        var overlaps = Crowd?.WatchOverlaps();

        var crowd = Crowd;
        var cast = NewCast();
        float cellW = R.plot?.cellWidth ?? 8, cellD = R.plot?.cellDepth ?? 6;
        Vector3 Square(ModuleInstance m, int gx, int gy) => Game.House.SquareCenter(m, gx, gy) + new Vector3(0, 0.5f, 0);
        void Put(CatInstance c, ModuleInstance m, Vector3 at, float seconds) => Driver.Place(c.id, m.id, at, seconds);
        string Ride(CatInstance? c) => crowd?.RideState(c?.id) ?? "-";

        // the lift: two floors up in column 4
        var low = PlotLogic.ModuleAt(S, 5, 0);
        var high = PlotLogic.ModuleAt(S, 5, 2);
        var rider = cast.Next();
        if (low is not null && high is not null && rider is not null && crowd is not null)
        {
            Put(rider, low, Square(low, 2, 4), 0.2f);
            yield return Frames(10);
            Log("elevator ride: " + HomeScenes.Flag(Driver.Travel(rider.id, high.id)));
            Follow(rider, 6, 12);
            // the lift may answer other cats' calls first (trips down for cats below): the watch lasts until the rider
            // is off it in the room wanted, with room for many such detours
            yield return TravelWatch(rider, 3600, 60, () => "lift: " + crowd.LiftState(4) + " · cat: " + Ride(rider),
                () => crowd.RoomOf(rider.id) == high.id && AgentOf(rider) is { Riding: false },
                (150, "c11-ascensor-espera"), (330, "c12-ascensor-dentro"));
            yield return Frames(30);
            yield return Still("c13-ascensor-llega");
            Log("after the ride: room " + crowd.RoomOf(rider.id) + " (wanted " + high.id + ") · " + Ride(rider));
        }

        // the stairs: from the lobby to the room above
        var lobby = Navigation.Lobby(S);
        var upstairs = PlotLogic.ModuleAt(S, 0, 1);
        var climber = cast.Next();
        if (lobby is not null && upstairs is not null && climber is not null && crowd is not null)
        {
            Put(climber, lobby, Square(lobby, 3, 4), 0.2f);
            yield return Frames(10);
            Log("stairs: " + HomeScenes.Flag(Driver.Travel(climber.id, upstairs.id)));
            Follow(climber, 6, 10);
            yield return TravelWatch(climber, 600, 30, () => "stairs: " + Ride(climber), null, (200, "c21-escalera"));
            yield return Still("c22-escalera-arriba");
            Log("after the stairs: room " + crowd.RoomOf(climber.id) + " (wanted " + upstairs.id + ")");
        }

        // the door: a walker from the lobby pushes the stairs' door into a cat standing just behind it
        var stairs = PlotLogic.ModuleAt(S, 1, 0);
        var walker = cast.Next();
        var victim = cast.Next();
        if (walker is not null && victim is not null && lobby is not null && stairs is not null && crowd is not null)
        {
            Driver.KnockChance = 1;
            // only a door that swings open from rest knocks anyone, and a cat standing behind an open door keeps it
            // open: the lobby's traffic is let through first, so the victim waits behind a shut door; a lobby cat
            // that still swings it just before the walker spoils the push, and the walker tries again
            string doorKey = Navigation.DoorKey(stairs, -1, 0);
            float c = stairs.x;
            var past = PlotLogic.ModuleAt(S, 2, 0) ?? stairs;
            bool knocked = false;
            for (int attempt = 0; attempt < 3 && !knocked; attempt++)
            {
                yield return Until(() => DoorAtRest(doorKey), 240);
                Put(walker, lobby, Square(lobby, 10, 5), 0.3f);
                Put(victim, stairs, new Vector3(cellW * c + 0.55f, 0.5f, cellD * 0.5f), 12);
                // from a little to the side, so the door swinging open shows its face and not its edge
                if (attempt == 0) LookAt(new Vector3(cellW * c, 1.2f, cellD * 0.5f), 7, 14, yaw: -22, clearSelection: true);
                yield return Frames(30);
                bool sent = Driver.Travel(walker.id, past.id);
                if (attempt == 0) Log("door: " + HomeScenes.Flag(sent));
                for (int i = 0; i < 240; i++)
                {
                    if (AgentOf(victim) is { Hand.Flying: true })
                    {
                        knocked = true;
                        Log("door: knocked over");
                        // the frame the cat is thrown clear of the door frame
                        yield return UntilSeen(StillSubject.Cat(victim.id), 12);
                        yield return Still("c31-puerta-golpe", StillSubject.Cat(victim.id));
                        break;
                    }
                    yield return Capture();
                }
            }
            if (knocked)
            {
                // the dazed cat followed where it landed, once it is down
                yield return WhileAgent(victim, a => a.Hand.Flying, 90);
                Follow(victim, 4, 14);
                Game.Rig.SnapNow();
                yield return Frames(10);
            }
            yield return Still("c32-puerta-mareado", StillSubject.Cat(victim.id, minHeight: MinHeight));
            if (!knocked) Log("door: no knock");
            Driver.KnockChance = 0.75f;
        }

        // the fight: two more cats in the large ground-floor room, else one of the crowd's own choosing
        var first = cast.Next();
        var second = cast.Next();
        var ring = PlotLogic.ModuleAt(S, 2, 0);
        if (first is not null && second is not null && ring is not null && crowd is not null)
        {
            Put(first, ring, Square(ring, 14, 5), 0.5f);
            Put(second, ring, Square(ring, 16, 5), 0.5f);
            yield return Frames(5);
            Driver.Fight(first.id!, second.id!);
        }
        else Driver.FightSoon();
        yield return Frames(3);
        var spot = crowd?.FightAt;
        Log("fight: " + (spot is { } p ? HomeScenes.Position(p, 1) : "none"));
        if (spot is { } at)
        {
            LookAt(at + new Vector3(0, 0.5f, 0), 5, 14, clearSelection: true);
            yield return Frames(60);
            yield return Still("c41-pelea");
            yield return Until(() => (crowd?.Fights ?? 0) == 0, 200);
            yield return Frames(30);
            yield return Still("c42-pelea-ganador");
        }
        Game.Interaction.FocusHouse();
        yield return Frames(30);
        foreach (var note in overlaps?.Notes ?? []) Log("overlap spell: " + note);
        Log(overlaps?.Line() ?? "overlap: no crowd");
        EndHomeScene();
    }

    private bool DoorAtRest(string key)
    {
        if (Game.House is not { } view) return true;
        foreach (var d in view.doors)
            if (d.doorKey == key) return d.state == "Idle";
        return true;
    }

    /// <summary>
    /// Follows a travelling cat frame by frame: the line every <paramref name="every"/> frames from the first, the
    /// stills at their frames, until it no longer travels after the first 60 frames or has arrived (when the caller
    /// says what arriving is), or at the last frame.
    /// </summary>
    private IEnumerator TravelWatch(CatInstance cat, int frames, int every, Func<string> line, Func<bool>? arrived,
        params (int at, string still)[] stills)
    {
        for (int i = 0; ; i++)
        {
            if (i % every == 0) Log(line());
            foreach (var (at, still) in stills)
                if (at == i) yield return Still(still);
            yield return Capture();
            if ((AgentOf(cat)?.Walk.To is null && i > 60) || (arrived is not null && i > 60 && arrived()) || i >= frames - 1)
                yield break;
        }
    }
}
