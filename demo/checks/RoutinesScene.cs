using System.Collections;
using System.Globalization;
using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game;

public sealed class RoutinesScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunRoutines();

    /// <summary>
    /// The routines scene: single cats through a day of the house, each followed up close and logged: a worker and
    /// a builder at their stations, the cook's three steps, the cleaner sweeping and moving on, the explorer packing
    /// and leaving, a cat at a litter box, one napping, one drinking and eating, and every cat frightened when the
    /// services are cut and the house goes dark.
    /// </summary>
    public IEnumerator RunRoutines()
    {
        yield return null;
        yield return null;
        var b = Game.Backend;
        var S = Game.State;
        var R = Game.Rules;
        var ix = Game.Interaction;
        var ci = CultureInfo.InvariantCulture;
        SampleHouseSetUp(payForCats: true);
        HomeScenes.RestCats(S);
        RaiseTools(R, S);
        b.DebugAddCookies(0);
        capturing = true;
        ix.FocusHouse();
        Game.Rig.SnapNow();
        yield return Frames(90);
        var overlaps = Crowd?.WatchOverlaps();

        var pick = NewCast(needsRoom: false);
        CatInstance? Pick(Func<CatInstance, bool> when) => pick.Peek(when);
        bool Is(CatInstance c, Profession p) => Job(R, S, c) == p;

        foreach (var p in new[] { Profession.Worker, Profession.Builder })
        {
            var c = Pick(c => Is(c, p));
            if (c is null)
            {
                Log("no " + p);
                continue;
            }
            yield return Watch(c, 120, null);
            yield return Still("r" + ((int)p + 1).ToString(ci) + "-" + p.ToString().ToLowerInvariant() + "-en-su-estacion", AtWork(c));
            Facing(c, p.ToString());
        }

        if (Pick(c => Is(c, Profession.Cook)) is { } cook)
        {
            yield return Watch(cook, 100, null);
            yield return Still("r31-cocinero-pica", AtWork(cook));
            Facing(cook, "Cook chop");
            yield return Frames(130);
            yield return Still("r32-cocinero-cocina", AtWork(cook));
            Facing(cook, "Cook stir");
            yield return Frames(130);
            yield return Still("r33-cocinero-sirve", AtWork(cook));
            Facing(cook, "Cook serve");
        }

        if (Pick(c => Is(c, Profession.Cleaner)) is { } cleaner)
        {
            var sweepRoom = PlotLogic.FindItemModule(S, cleaner.stationId, out var station);
            station?.queue.Clear();
            b.DebugAddCookies(0);
            // home from wherever its roaming took it, with dirt to sweep there
            if (sweepRoom?.id is { } sweepId && !Navigation.IsConnector(R, sweepRoom))
            {
                b.DebugSpawnDirt(sweepId, 2);
                Driver.Place(cleaner.id, sweepId, Game.House.SquareCenter(sweepRoom, 6, 5) + new Vector3(0, 0.5f, 0), 0.2f);
            }
            yield return Watch(cleaner, 20, null);
            // a free cleaner may first visit another room: the still waits for the broom, not a count of frames
            yield return UntilAgent(cleaner, a => a.act?.StartsWith("Sweep", StringComparison.Ordinal) == true, 900);
            yield return Frames(30);
            yield return Still("r41-reciclador-barre", StillSubject.CatDoing(cleaner.id, "sweeping", Sweeping));
            var a = AgentOf(cleaner);
            Log(string.Format(ci, "recycler: room {0}, working {1}, act {2}, sweep {3}",
                a?.room, a is null ? "" : HomeScenes.Flag(a.working), a?.act ?? "-", a is null ? "" : HomeScenes.Flag(Sweeping(a))));
            // its own room swept clean, the cleaner wanders off to sweep another: the still waits for it there
            string? swept = a?.room;
            bool Elsewhere(CatCrowd.Agent g) => g.room is { } r && r != swept && PlotLogic.Module(S, r) is { } m && !Navigation.IsConnector(R, m);
            // its room kept swept meanwhile, so it has nothing left there to keep it home
            yield return Until(() =>
            {
                S.dirt.RemoveAll(d => d.moduleId == swept);
                return AgentOf(cleaner) is { } g && Elsewhere(g);
            }, 1500);
            yield return Watch(cleaner, 40, null);
            yield return Still("r42-reciclador-otra-sala", StillSubject.CatDoing(cleaner.id, "in another room than " + swept, Elsewhere));
            Log("recycler later: room " + AgentOf(cleaner)?.room + ", act " + ActOf(cleaner));
        }

        var explorer = Pick(c => Is(c, Profession.Explorer));
        if (explorer is not null)
        {
            yield return Watch(explorer, 40, null);
            Log("expedition: " + b.StartExpedition(explorer.id!, 1, null).message);
            yield return Frames(45);
            yield return Still("r51-explorador-empaca", StillSubject.Cat(explorer.id));
            for (int i = 0; i < 900 && AgentOf(explorer) is { Outing.Stage: < 4 } a; i++)
            {
                if (i % 90 == 0)
                    Log(string.Format(ci, "explorer: leaving {0}, wait {1:F1}, path {2}/{3}, gaze {4:F1}, room {5}",
                        a.Outing.Stage, a.wait, a.Walk.Index, a.Walk.Path.Count, a.Gaze.Seconds, a.room));
                yield return Capture();
            }
            var gone = AgentOf(explorer);
            Log("explorer: leaving " + gone?.Outing.Stage.ToString(ci) + ", room " + gone?.room + ", at "
                + (gone?.go is { } go ? HomeScenes.Position(go.Position, 1) : ""));
            Game.Rig.follow = null;
            if (Navigation.Lobby(S) is { } lobby)
            {
                ix.SelectModule(lobby.id);
                ix.FocusRoom();
            }
            yield return Frames(45);
            yield return Still("r52-explorador-salio", StillSubject.Room(Navigation.Lobby(S)?.id));
            ix.ClearSelection();
        }

        var idle = IdleCats(pregnantToo: true);
        var potty = RoomCatWith(R, S, idle, NeedKind.Toilet, null);
        if (potty is not null)
        {
            Driver.Potty(potty.id, null);
            yield return Watch(potty, 20, null);
            yield return UntilAct(potty, "Poop", 300);
            yield return Frames(30);
            yield return Still("r61-arenero", StillSubject.Cat(potty.id, "Poop"));
            Log("litter box: act " + ActOf(potty));
        }
        if (RoomCatWith(R, S, idle, NeedKind.Energy, potty) is { } sleeper)
        {
            Driver.Nap(sleeper.id);
            yield return Watch(sleeper, 20, null);
            yield return UntilAct(sleeper, "ClimbBed", 300);
            yield return Frames(14);
            yield return Still("r62a-sube-a-la-cama", StillSubject.Cat(sleeper.id));
            Log("climb: act " + ActOf(sleeper));
            yield return UntilAgent(sleeper, a => a.Acts.Napping, 300);
            yield return Frames(60);
            yield return Still("r62-siesta", StillSubject.CatDoing(sleeper.id, "napping", StillSubject.Napping));
            Log("nap: napping " + HomeScenes.Flag(AgentOf(sleeper)?.Acts.Napping ?? false));
            Log("beds in use: " + (Crowd?.Agents.Count(n => n.Acts.OnBed is not null) ?? 0).ToString(ci));
        }

        string? lobbyId = Navigation.Lobby(S)?.id;
        var diner = Pick(c => lobbyId is not null && c.moduleId == lobbyId && Job(R, S, c) is { } j && j != Profession.Cleaner)
                    ?? Pick(c => Is(c, Profession.Worker) && c != explorer);
        if (diner is not null)
        {
            Driver.MealBreak(diner.id, "water");
            yield return Watch(diner, 20, null);
            yield return UntilAct(diner, "Drink", 300);
            // the lobby's water stands in its corner by the side wall: turned a little, the wall's edge is not before the cat
            Follow(diner, 3.6f, 20, -25);
            yield return Frames(40);
            yield return Still("r63-bebe", StillSubject.Cat(diner.id, "Drink"));
            Log("drink: act " + ActOf(diner));
            Driver.MealBreak(diner.id, "meal");
            yield return UntilAct(diner, "Eat", 300);
            yield return Frames(40);
            yield return Still("r64-come", StillSubject.Cat(diner.id, "Eat"));
            Log("eat: act " + ActOf(diner));
            // petted from its menu: it turns to the camera, purrs and shows it
            var menu = Game.Hud.Panels.Get<CatActions>();
            if (menu.CatActionList(diner, true).FirstOrDefault(x => x.icon == "pet") is { icon: not null } pet) menu.RunCatAction(diner, pet);
            yield return Frames(30);
            yield return Still("r65-acariciado", StillSubject.CatDoing(diner.id, "purring", StillSubject.Purring));
            Log(string.Format(ci, "pet: purr {0:F1}, bubble {1}", AgentOf(diner)?.Gaze.Purr ?? 0, AgentOf(diner)?.Mood.Bubble ?? "-"));
        }
        Game.Rig.follow = null;
        ix.FocusHouse();
        yield return Frames(40);

        S.servicesOn = false;
        yield return Frames(20);
        yield return Still("r71-susto-sin-luz", StillSubject.Room(PlainRoom()?.id));
        Log("scared: " + (Crowd?.Agents.Count(a => a.act == "Scared") ?? 0).ToString(ci));
        yield return Frames(60);
        S.servicesOn = true;
        yield return Frames(40);
        foreach (var note in overlaps?.Notes ?? []) Log("overlap spell: " + note);
        Log(overlaps?.Line() ?? "overlap: no crowd");
        EndHomeScene();
    }

    /// <summary>A cat at its station's work.</summary>
    private static StillSubject AtWork(CatInstance c) => StillSubject.CatDoing(c.id, "at work", a => a.working);

    /// <summary>The cleaner is on its way to sweep a spot or sweeping it.</summary>
    public static bool Sweeping(CatCrowd.Agent a) => a.Errand.Sweep || a.act?.StartsWith("Sweep", StringComparison.Ordinal) == true;

    /// <summary>The profession of the cat's station, none without a station or when its item has none.</summary>
    public static Profession? Job(RulesData R, GameState s, CatInstance c)
    {
        PlotLogic.FindItemModule(s, c.stationId, out var item);
        return item is null ? null : R.Item(item.def)?.profession;
    }

    /// <summary>Every cat with a station holds a tool of its trade at level 1 or more; higher levels stay.</summary>
    public static void RaiseTools(RulesData R, GameState s)
    {
        foreach (var c in s.cats)
            if (Job(R, s, c) is { } p && (int)p < c.tools.Length)
                c.tools[(int)p] = Math.Max(c.tools[(int)p], 1);
    }

    /// <summary>The first of the cats, other than <paramref name="except"/>, whose room holds an item for that need.</summary>
    public static CatInstance? RoomCatWith(RulesData R, GameState s, IEnumerable<CatInstance> cats, NeedKind need, CatInstance? except) =>
        cats.FirstOrDefault(c => c != except && PlotLogic.Module(s, c.moduleId) is { } m && m.items.Any(i => R.Item(i.def)?.need == need));

    /// <summary>
    /// Logs how squarely the cat faces its station: the dot of its heading with the level direction to the station
    /// (1.00 is straight on), with whether it works and its act.
    /// </summary>
    private void Facing(CatInstance c, string what)
    {
        var a = AgentOf(c);
        if (a?.go is not { } go || Game.House.ItemTransform(c.stationId) is not { } station)
        {
            Log(what + ": no agent or station");
            return;
        }
        var d = station.Position - go.Position;
        d.Y = 0;
        d = d.Length() > 0.00001f ? Vector3.Normalize(d) : Vector3.Zero;
        Log(string.Format(CultureInfo.InvariantCulture, "{0}: {1} working {2}, facing the station {3:F2}, act {4}",
            what, c.id, HomeScenes.Flag(a.working), Vector3.Dot(d, go.Forward), a.act ?? "-"));
    }
}
