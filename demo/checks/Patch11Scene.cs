using Tobrisca.Engine;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game;

public sealed class Patch11Scene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunPatch11();

    /// <summary>
    /// The patch 11 scene: a cat's status bubble, a cut cable darkening a room with stations and a burst pipe
    /// flooding another, the recycler's cleaner coming to repair, the repairs, a cat biting a cable and bursting a
    /// pipe and wading in the flood, a fat cat, a small room locked with a cat pushing at its door, chance breeding
    /// in it at high speed, and the mafia's guards at the mailbox.
    /// </summary>
    public IEnumerator RunPatch11()
    {
        yield return null;
        yield return null;
        var b = Game.Backend;
        var S = Game.State;
        var R = Game.Rules;
        var ix = Game.Interaction;
        var rig = Game.Rig;
        var crowd = Crowd;
        SampleHouseSetUp();
        HomeScenes.RestCats(S);
        // nothing breaks, misbehaves or breeds by itself: every breakdown and breeding of the scene is its own
        if (R.economy is { } e) e.breakdownChancePerHour = e.mischiefChancePerHour = 0;
        R.breeding.chancePerHour = 0;
        b.DebugSetFreeBuild(false);
        yield return null;
        yield return null;
        yield return null;

        capturing = true;
        ix.FocusHouse();
        rig.SnapNow();
        yield return Frames(40);

        var lobby = Navigation.Lobby(S);
        var rooms = S.modules.Where(m => !Navigation.IsConnector(R, m) && m.def != "lobby").ToList();
        if (S.cats.FirstOrDefault(c => HasModel(c) && c.moduleId != lobby?.id) is { } status)
        {
            status.hygiene = 0.25;
            status.fun = 0.5;
            ix.SelectCat(status.id);
            Follow(status, 5, 16);
            yield return Frames(60);
            yield return Still("q0-globo-estado", StillSubject.Cat(status.id));
            ix.ClearSelection();
            rig.follow = null;
        }
        if (rooms.Count == 0 || crowd is null)
        {
            EndHomeScene();
            yield break;
        }

        // a cut cable where cats work, a burst pipe in a wide room
        var dark = rooms.FirstOrDefault(m => m.items.Any(i => R.ItemOf(i)?.kind == ItemKind.Station)) ?? rooms[0];
        var cable = Breakdowns.Break(S, dark, Breakdowns.Cable, null);
        yield return Look(dark, "q1-cable-sala-oscura", 60, StillSubject.Room(dark.id));
        var wet = rooms.FirstOrDefault(m => m != dark && m.width > 1) ?? rooms.FirstOrDefault(m => m != dark);
        var pipe = Breakdowns.Break(S, wet, Breakdowns.Pipe, null);
        if (wet is not null) yield return Look(wet, "q2-tuberia-inundacion", 60, StillSubject.Room(wet.id));
        Log(string.Format(CultureInfo.InvariantCulture, "breakdowns: {0}, dark {1}, flooded {2}",
            S.breakdowns.Count, HomeScenes.Flag(Breakdowns.Dark(S, dark)), HomeScenes.Flag(Breakdowns.Flooded(S, wet))));
        Log("cable prop: " + (cable?.id is { } cid ? Game.House.BreakdownDebug(cid) : "none"));
        Log("pipe prop: " + (pipe?.id is { } pid ? Game.House.BreakdownDebug(pid) : "none"));
        ix.ClearSelection();
        foreach (var (broken, still) in new[] { (cable, "q1b-chispas"), (pipe, "q2b-chorro-agua") })
        {
            if (broken is null) continue;
            // the leaking pipe stands taller than the torn cable: a step further back, so it is whole
            LookAt(Game.House.BreakdownSpot(broken) - new Vector3(0, 0, 0.5f), broken == pipe ? 5 : 4, 8);
            yield return Frames(70);
            // the broken prop itself, not its flood, which spreads over the whole room and past the camera
            var prop = broken.id is { } bid && Game.House.breakdownProps.TryGetValue(bid, out var holder)
                ? holder.Children.FirstOrDefault(c => c.Name != "Flood" && c.GetComponentsBelow<MeshRenderer>(false).Any()) : null;
            yield return Still(still, prop is not null ? StillSubject.Built(prop, "the broken " + broken.kind) : StillSubject.Room(broken.moduleId));
        }

        int workingInDark = crowd.Agents.Count(a => a.working
            && PlotLogic.FindItemModule(S, a.data?.stationId, out _) is { } m && m == dark);
        var soaked = wet is null ? null : S.cats.FirstOrDefault(c => c.moduleId == wet.id);
        double before = soaked?.hygiene ?? 0;
        Wellbeing.Step(R, S, 1);
        Log(string.Format(CultureInfo.InvariantCulture, "working in the dark room: {0}; a cat in the flood: hygiene {1:0.00} -> {2:0.00} in an hour",
            workingInDark, before, soaked?.hygiene ?? 0));

        // the recycler's cleaner comes to repair
        if (crowd.Agents.FirstOrDefault(a => StationOf(a.data) is { } st && R.ItemOf(st)?.profession == Profession.Cleaner) is { data: { } cleaner } recycler)
        {
            recycler.wait = 0;
            Follow(cleaner, 6, 16);
            yield return UntilAct(cleaner, "Repair", 1500);
            yield return Frames(30);
            yield return Still("q3-reciclador-arregla", StillSubject.Cat(cleaner.id, "Repair"));
            Log("recycler act: " + ActOf(cleaner) + ", room " + (recycler.room == dark.id ? "the dark one" : recycler.room ?? ""));
        }

        rig.follow = null;
        if (pipe?.id is { } pipeId) Log("click: " + b.RepairBreakdown(pipeId).message);
        if (wet is not null) yield return Look(wet, "q4-tuberia-arreglada", 40, StillSubject.Room(wet.id));
        if (cable?.id is { } cableId) Log("click: " + b.RepairBreakdown(cableId).message);

        // a cat bites a cable, then bursts a pipe and wades through the water
        var idle = IdleCats();
        var biter = idle.FirstOrDefault(c => c.moduleId != lobby?.id && AgentOf(c)?.room == c.moduleId)
                    ?? idle.FirstOrDefault(c => c.moduleId != lobby?.id);
        if (biter is not null && PlotLogic.Module(S, biter.moduleId) is { } home && AgentOf(biter) is { } ag)
        {
            Breakdowns.Break(S, home, Breakdowns.Cable, biter.id);
            Mischief(biter, ag, Breakdowns.Cable, S.gameHours);
            Follow(biter, 4.5f, 16);
            yield return UntilAct(biter, "BiteCable", 1800);
            yield return Frames(14);
            yield return Still("q5-gato-muerde-cable", StillSubject.Cat(biter.id, "BiteCable"));
            Log(HomeScenes.StateLine(ag, S));
            yield return WhileAct(biter, "BiteCable", 200);
            yield return Frames(20);
            yield return Still("q5b-cable-roto-chispas", StillSubject.Cat(biter.id));
            Log("after the bite: at " + HomeScenes.Position(ag.go?.Position ?? Vector3.Zero)
                + ", dark " + HomeScenes.Flag(Breakdowns.Dark(S, home)));
            S.breakdowns.Clear();
            yield return Frames(40);

            Breakdowns.Break(S, home, Breakdowns.Pipe, biter.id);
            // a hair later than the bite, so the crowd takes it for a new mischief
            Mischief(biter, ag, Breakdowns.Pipe, S.gameHours + 0.001);
            yield return UntilAct(biter, "BreakPipe", 900);
            yield return WhileAct(biter, "BreakPipe", 40);
            yield return Still("q5c-tubo-revienta", StillSubject.Cat(biter.id));
            yield return WhileAct(biter, "BreakPipe", 200);
            yield return Frames(30);
            yield return Still("q5d-inundacion", StillSubject.Cat(biter.id));
            Log("after the pipe: act " + ActOf(biter) + ", flooded " + HomeScenes.Flag(Breakdowns.Flooded(S, home)));
            yield return UntilAgent(biter, a => a.look?.Act == "Wade", 400);
            yield return Frames(10);
            yield return Still("q5e-gato-vadea", StillSubject.CatDoing(biter.id, "wading", a => a.look?.Act == "Wade"));
            Log("wading: " + (ag.look?.Act ?? "-"));
            if (S.breakdowns.Count > 0 && S.breakdowns[0].id is { } first) Log("click: " + b.RepairBreakdown(first).message);
            yield return Frames(60);
            S.breakdowns.Clear();
        }

        var fat = idle.FirstOrDefault(c => c != biter);
        if (fat is not null)
        {
            fat.fatUntil = S.gameHours + 24;
            Follow(fat, 3.5f, 16);
            yield return Frames(60);
            yield return Still("q6-gato-gordo", StillSubject.Cat(fat.id));
            Log("fat: " + HomeScenes.Flag(AgentOf(fat)?.Dressing.Fat ?? false));
        }

        // a small room shut in by closing its doors, with cats that may breed in it
        rig.follow = null;
        R.breeding.chancePerHour = 0.03;
        bool Breeds(CatInstance c, ModuleInstance m) => c.moduleId == m.id && Breeding.Blocker(R, S, c) is null;
        var small = rooms.FirstOrDefault(m => m.width == 1 && S.cats.Count(c => Breeds(c, m)) > 1)
                    ?? rooms.FirstOrDefault(m => m.width == 1);
        if (small is not null)
        {
            // the sample house leaves its small rooms empty: a free pair moves in before the doors shut, and free
            // cats until one is left over by the room's stations to push at the door
            int stations = small.items.Count(i => R.ItemOf(i)?.kind == ItemKind.Station);
            var movers = idle.Where(c => c != biter && c != fat && c.moduleId != small.id && Breeding.Blocker(R, S, c) is null).ToList();
            int moved = 0;
            bool Move(CatInstance? c)
            {
                if (c is null || !b.MoveCat(c.id!, small.id!).ok) return false;
                movers.Remove(c);
                Driver.Place(c.id, small.id, Game.House.SquareCenter(small, 4 + 3 * moved++, 5) + new Vector3(0, 0.5f, 0), 0.5f);
                return true;
            }
            if (S.cats.Count(c => Breeds(c, small)) < 2)
                foreach (var sex in new[] { Sex.Female, Sex.Male })
                    Move(movers.FirstOrDefault(c => c.sex == sex));
            while (S.cats.Count(c => c.moduleId == small.id) <= stations && Move(movers.FirstOrDefault())) { }
            foreach (var (side, column) in new[] { (-1, small.x), (1, small.x + small.width) })
                for (int level = small.level; level < small.level + small.height; level++)
                    if (Navigation.DoorNeighbour(R, S, small, side, level) is not null && !Navigation.DoorClosed(S, small, side, level))
                        b.ToggleDoor(column, level);
            Log("locked: " + HomeScenes.Flag(Navigation.Locked(R, S, small)));
            yield return Look(small, "q7-puerta-cerrada-candado", 60, StillSubject.Room(small.id));

            CatCrowd.Agent? pusher = null;
            for (int i = 0; i < 1800 && pusher is null; i++)
            {
                pusher = crowd.Agents.FirstOrDefault(a => a.room == small.id && a.act == "Locked");
                yield return Capture();
            }
            if (pusher is not null)
            {
                Follow(pusher.data, 4, 16);
                yield return Frames(30);
                yield return Still("q7b-gato-empuja-puerta", StillSubject.CatDoing(pusher.data?.id, "pushing the locked door", a => a.act == "Locked"));
                rig.follow = null;
            }
            Log("pushing the door: " + HomeScenes.Flag(pusher is not null));

            var breeders = S.cats.Where(c => Breeds(c, small)).ToList();
            Log(string.Format(CultureInfo.InvariantCulture, "in the locked room: {0} female(s), {1} male(s)",
                breeders.Count(c => c.sex == Sex.Female), breeders.Count(c => c.sex == Sex.Male)));
            var breeding = BreedingScene.Of(Game);
            int Pregnant() => S.cats.Count(c => c.pregnancy is not null);
            int pregnant = Pregnant();
            // the whole locked room again, not the corner where the pusher stood
            ix.SelectModule(small.id);
            ix.FocusRoom();
            Game.Clock.timeScale = 1200;
            yield return Until(() => Pregnant() != pregnant || breeding.Playing, 600);
            Game.Clock.timeScale = 1;
            yield return Frames(90);
            yield return Still("q8-cria-encerrados", StillSubject.Room(small.id));
            Log(string.Format(CultureInfo.InvariantCulture, "bred by chance: scene {0}, pregnancies {1}",
                HomeScenes.Flag(breeding.Playing), Pregnant() - pregnant));
            yield return Until(() => !breeding.Playing, 900);
        }

        // the mafia's guards at the mailbox
        S.guards = 2;
        S.mafiaDeliveries++;
        LookAt(new Vector3(-3, 1.2f, 3), 12, 14, -20, clearSelection: true);
        yield return Frames(170);
        yield return Still("q9-mafia-buzon-guardias", StillSubject.Built(Game.House.EnvMailbox, "the mailbox"));
        rig.yaw = 0;
        ix.FocusHouse();
        yield return Frames(40);
        EndHomeScene();
    }

    /// <summary>The station item the cat works at, none without one.</summary>
    private ItemInstance? StationOf(CatInstance? c)
    {
        PlotLogic.FindItemModule(Game.State, c?.stationId, out var it);
        return c?.stationId is null ? null : it;
    }

    /// <summary>The cat is set to act out that mischief now: its last one noted at that hour, its agent planning at once.</summary>
    private static void Mischief(CatInstance c, CatCrowd.Agent a, string kind, double at)
    {
        c.lastMischief = kind;
        c.lastMischiefAt = at;
        a.wait = 0;
        a.Walk.Path.Clear();
        a.Walk.Restart();
    }
}
