using System.Collections;
using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

public sealed class StationLooksScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunStationLooks();

    /// <summary>The station looks by room level 1, 2 and 3.</summary>
    public static readonly string[] StationLookNames = ["vieja", "madera", "tecno"];

    /// <summary>The professions in the order the station looks visit them.</summary>
    public static readonly Profession[] StationLookOrder =
        [Profession.Worker, Profession.Cook, Profession.Builder, Profession.Cleaner, Profession.Explorer];

    /// <summary>Jobs a station's queue is filled to.</summary>
    public const int FilledQueue = 3;

    /// <summary>
    /// The station looks scene: every room at level 1, 2 and 3 in turn, the whole house with its stations in
    /// that look, then one station of each profession close up until its model leaves the idle state.
    /// </summary>
    public IEnumerator RunStationLooks()
    {
        yield return null;
        yield return null;
        var b = Game.Backend;
        var S = Game.State;
        var R = Game.Rules;
        var ix = Game.Interaction;
        var rig = Game.Rig;
        SampleHouseSetUp(payForCats: true);
        b.DebugLearnAllRecipes();
        b.DebugAddMaterials(50);

        S.friends.Clear();
        FillQueues(b);
        capturing = true;
        Game.Clock.timeScale = 60;
        ix.FocusHouse();
        rig.SnapNow();

        for (int L = 1; L <= 3; L++)
        {
            string look = StationLookNames[L - 1];
            // the last close-up's station would stay selected, its panel over the house
            ix.ClearSelection();
            SetRoomLevels(R, S, L);
            FillQueues(b);
            Game.House.ForceRebuild();
            Game.Hud.Toast("Nivel de habitación " + L.ToString(CultureInfo.InvariantCulture) + ": estaciones " + look);
            ix.FocusHouse();
            yield return Frames(60);
            yield return Still("s" + L.ToString(CultureInfo.InvariantCulture) + "0-casa-" + look, StillSubject.Room(PlainRoom()?.id));
            LogStationsDrawn(R, S, L);

            foreach (var p in StationLookOrder)
            {
                // an explorer's table with two cats, so one goes away while the other is filmed at it
                bool Pair(ItemInstance it) => p != Profession.Explorer || S.cats.Count(c => c.stationId == it.id && c.expedition is null) >= 2;
                // the earlier looks' expeditions may have left no table with two cats at home: a free cat joins one
                if (p == Profession.Explorer) SecondExplorer(b, R, S);
                if (LookStation(R, S, p, it => Modelled(it) && AtWork(it) && Pair(it), it => Modelled(it) && Pair(it), it => Modelled(it) && AtWork(it), Modelled) is not ({ } station, { } room))
                {
                    Log("no " + p + " station with a cat");
                    continue;
                }
                var worker = S.cats.FirstOrDefault(c => c.stationId == station.id && c.expedition is null && c.id is not null && Crowd?.Get(c.id) is { look: not null });
                if (p == Profession.Explorer)
                {
                    // a table works while one of its cats is away: another of its cats goes, or the lone one itself
                    var traveller = S.cats.FirstOrDefault(c => c.stationId == station.id && c != worker && c.id is not null && c.expedition is null);
                    if (traveller is null && worker is not null) (traveller, worker) = (worker, null);
                    if (traveller?.id is { } catId)
                    {
                        var r = b.StartExpedition(catId, 1, null);
                        Log("expedition: " + r.message);
                    }
                }
                ix.SelectStation(station.id);
                rig.follow = null;
                rig.target = (Game.House.ItemTransform(station.id)?.Position ?? Game.House.RoomCenter(room)) + new Vector3(0, 0.55f, 0);
                rig.pitch = 14;
                // far enough that the cat at the station stands whole in the frame
                rig.distance = 4.7f;
                rig.yaw = 0;
                yield return Frames(30);
                yield return Until(() => Game.House.StationState(station.id) != "Idle", 120);
                yield return Frames(60);
                Log(string.Format(CultureInfo.InvariantCulture, "L{0} {1}: {2}, room level {3}",
                    L - 1, p, Game.House.StationState(station.id) ?? "primitive", room.roomLevel));
                // the close-up is of the station with its cat at it; the explorer leaves only after its still
                var atStation = worker is null ? StillSubject.Item(station.id) : StillSubject.Cat(worker.id);
                yield return UntilSeen(atStation, 150);
                yield return Still(string.Format(CultureInfo.InvariantCulture, "s{0}{1}-{2}-{3}",
                    L, (int)p + 1, p.ToString().ToLowerInvariant(), look), atStation);
            }
        }

        ix.ClearSelection();
        ix.FocusHouse();
        yield return Frames(30);
        End("end: frames " + frame.ToString(CultureInfo.InvariantCulture), dumpState: false);
    }

    /// <summary>"stations drawn, look 1: n of m", with each station the house shot leaves undrawn and why.</summary>
    private void LogStationsDrawn(RulesData R, GameState S, int level)
    {
        var check = new SubjectCheck(Game);
        int all = 0, drawn = 0;
        var missing = new List<string>();
        foreach (var m in S.modules)
            foreach (var it in m.items)
            {
                if (it.id is null || R.Item(it.def) is not { kind: ItemKind.Station }) continue;
                all++;
                var why = check.WhyNotSeen(StillSubject.Item(it.id));
                if (why is null || !why.StartsWith("nothing", StringComparison.Ordinal)) drawn++;
                else missing.Add(it.def + " in " + m.id + " (" + why + ")");
            }
        Log(string.Format(CultureInfo.InvariantCulture, "stations drawn, look {0}: {1} of {2}{3}", level, drawn, all,
            missing.Count == 0 ? "" : "; not: " + string.Join(", ", missing)));
    }

    /// <summary>
    /// When no explorer's table has two of its cats at home, an idle cat with a model is put at the first table
    /// with a cat at home, so one can leave while the other is filmed.
    /// </summary>
    private void SecondExplorer(IGameBackend b, RulesData R, GameState S)
    {
        var tables = S.modules.SelectMany(m => m.items)
            .Where(it => it.id is not null && R.Item(it.def) is { kind: ItemKind.Station, profession: Profession.Explorer }).ToList();
        int Home(ItemInstance it) => S.cats.Count(c => c.stationId == it.id && c.expedition is null);
        if (tables.Any(t => Home(t) >= 2) || tables.FirstOrDefault(t => Home(t) >= 1) is not { id: { } tableId }) return;
        foreach (var c in S.cats.Where(c => c.stationId is null && c.moduleId is not null && c.expedition is null && c.pregnancy is null
                                            && c.id is not null && Crowd?.Get(c.id) is { look: not null }))
            if (b.AssignCatToStation(c.id!, tableId).ok)
            {
                Log("explorer's table: " + c.id + " joins");
                return;
            }
    }

    /// <summary>
    /// Every room to that level, and every station to the level a station placed in such a room starts at: a
    /// station's look follows its own level, so the rooms alone would not change it.
    /// </summary>
    public static void SetRoomLevels(RulesData R, GameState S, int level)
    {
        foreach (var m in S.modules)
        {
            m.roomLevel = level;
            foreach (var it in m.items)
                if (R.Item(it.def)?.kind == ItemKind.Station) it.level = StationLevels.FromRoom(level);
        }
    }

    /// <summary>
    /// 50 of every material, then every station that crafts (not the desks, not the explorers' tables) gets its
    /// profession's recipes, longest first, until its queue holds <see cref="FilledQueue"/> jobs; refusals are
    /// passed over.
    /// </summary>
    public static void FillQueues(IGameBackend b)
    {
        b.DebugAddMaterials(50);
        var R = b.Rules;
        foreach (var m in b.State.modules)
            foreach (var it in m.items)
            {
                if (it.id is null || R.Item(it.def) is not { kind: ItemKind.Station, profession: { } p }
                    || p is Profession.Worker or Profession.Explorer) continue;
                // a stable sort, so recipes of equal hours keep the rules' order
                foreach (var rc in R.recipes.Where(rc => rc.station == p && rc.id is not null).OrderByDescending(rc => rc.hours))
                {
                    if (it.queue.Count >= FilledQueue) break;
                    b.QueueRecipe(it.id, rc.id!);
                }
            }
    }

    /// <summary>
    /// The station of a profession to film: the first of the first room that has one with a cat at it, looking
    /// first only at stations that pass the first preference, then the next, and last at any with a cat.
    /// </summary>
    public static (ItemInstance Station, ModuleInstance Room)? LookStation(RulesData R, GameState S, Profession p, params Func<ItemInstance, bool>[] preferences)
    {
        for (int pass = 0; pass <= preferences.Length; pass++)
            foreach (var m in S.modules)
                foreach (var it in m.items)
                {
                    if (it.id is null || R.Item(it.def) is not { kind: ItemKind.Station } def || def.profession != p) continue;
                    if (!S.cats.Any(c => c.stationId == it.id)) continue;
                    if (pass < preferences.Length && !preferences[pass](it)) continue;
                    return (it, m);
                }
        return null;
    }

    // A cat on a break leaves its station idle for longer than the close-up waits, so one at work is looked for first.
    private bool AtWork(ItemInstance item) =>
        Game.State.cats.Any(c => c.stationId == item.id && c.id is not null && Game.Crowd.Get(c.id) is IWorkingAgent { Working: true });

    /// <summary>Some cat at the station has a crowd agent with a model.</summary>
    private bool Modelled(ItemInstance item) =>
        Game.State.cats.Any(c => c.stationId == item.id && c.id is not null && Game.Crowd.Get(c.id) is CatCrowd.Agent { look: not null });
}
