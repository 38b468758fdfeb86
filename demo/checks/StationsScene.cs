using System.Collections;
using System.Globalization;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

public sealed class StationsScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunStations();

    /// <summary>
    /// The stations scene: the recycler, the office desk, the builder's bench and the kitchen at work, an expedition
    /// sent and back, the station panel at tier 3 before and after every recipe is known, and a new room built on
    /// a free site until it is finished and furnished.
    /// </summary>
    public IEnumerator RunStations()
    {
        yield return null;
        yield return null;
        var b = Game.Backend;
        var R = Game.Rules;
        var S = Game.State;
        var ix = Game.Interaction;
        SampleHouseSetUp();
        capturing = true;
        Game.Clock.timeScale = 60;
        ix.FocusHouse();
        Game.Rig.SnapNow();
        var counter = new DrawCounter(Game.House.Node);
        Game.Host?.AddHooks(counter);
        Log("stations: " + PlotLogic.StationCount(R, S).ToString(CultureInfo.InvariantCulture) + ", cats " + S.cats.Count.ToString(CultureInfo.InvariantCulture));
        yield return Frames(40);
        yield return Still("17-casa-con-estaciones");
        LogDraws(counter, "17-casa-con-estaciones");

        Boost("recycler");
        yield return Station("recycler", 1, "18-reciclador", "r_paper", "r_paper", "r_glass");
        LogDraws(counter, "18-reciclador");
        Game.Clock.timeScale = 600;
        yield return Frames(60);
        Game.Clock.timeScale = 60;
        yield return Still("18b-reciclador-listo");
        LogDraws(counter, "18b-reciclador-listo");

        Boost("worker_desk");
        yield return Station("worker_desk", 2, "19-oficina", "r_map", "r_blueprint_cook_1");
        LogDraws(counter, "19-oficina");
        b.DebugAddMaterials(12);
        Boost("builder_bench");
        yield return Station("builder_bench", 2, "20-constructor", "r_beam", "r_window", "r_cat_bed");
        LogDraws(counter, "20-constructor");
        yield return UpgradeWindow("builder_bench");
        Boost("kitchen");
        yield return Station("kitchen", 1, "21-cocina", "r_berry_juice", "r_grilled_fish", "r_coffee");
        LogDraws(counter, "21-cocina");
        yield return CookByHand("kitchen");
        Game.Clock.timeScale = 600;
        yield return Frames(45);

        Game.Clock.timeScale = 60;
        if (Bag.Count(S, "travel_ration") <= 0) Bag.Add(S, "travel_ration", 1);
        if (Bag.Count(S, "torch") <= 0) Bag.Add(S, "torch", 1);
        var table = Find("explorer_table");
        var explorer = Crafting.CatAt(S, table);
        if (table is null || explorer?.id is null)
        {
            // the expedition needs a cat at the explorer's table
            Log("expedition: skipped, no cat at the explorer table");
        }
        else
        {
            ix.SelectStation(table.id);
            ix.FocusRoom();
            Driver.StationTier(0);
            // the planner shows the trip as it is sent: level 3 with the ration and the torch
            Driver.Expedition(3, ["travel_ration", "torch"]);
            yield return Frames(40);
            yield return Still("22-expedicion-plan");
            LogDraws(counter, "22-expedicion-plan");
            var result = b.StartExpedition(explorer.id, 3, ["travel_ration", "torch"]);
            Log("expedition: " + (result.ok ? "True" : "False") + " " + result.message);
            Game.Hud.Toast(result.message);
            Driver.Expedition(3, null);
            // the departure: the explorer followed as it sets off from its table
            Game.Hud.Close();
            ix.ClearSelection();
            var crowd = Game.Crowd as CatCrowd;
            if (crowd?.Get(explorer.id)?.go is { } leaving)
            {
                Game.Rig.FocusCat(leaving);
                Game.Rig.distance = 6;
                Game.Rig.SnapNow();
            }
            yield return Until(() => crowd?.Get(explorer.id) is not { } a || a.Outing.Stage >= 1, 200);
            yield return Frames(20);
            yield return Still("23-expedicion-en-curso", StillSubject.Cat(explorer.id));
            Game.Clock.timeScale = 3600;
            yield return Until(() => explorer.expedition is null, 300);
            Game.Clock.timeScale = 60;
            Log("back: " + (S.expeditionLog.Count > 0 ? S.expeditionLog[0].Split('\n')[0] : "?"));
            // the return: the explorer followed once it is home again
            yield return Until(() => crowd?.Get(explorer.id) is not { } a || (a.go?.ActiveInHierarchy ?? false) && a.Outing.Stage == 0, 900);
            if (crowd?.Get(explorer.id)?.go is { } back)
            {
                Game.Rig.FocusCat(back);
                Game.Rig.distance = 6;
                Game.Rig.SnapNow();
            }
            yield return Frames(20);
            yield return Still("24-expedicion-vuelta", StillSubject.Cat(explorer.id));
        }

        ix.SelectStation(Find("worker_desk")?.id);
        Driver.StationTier(3);
        yield return Frames(35);
        yield return Still("25-tier3-por-descubrir");
        b.DebugLearnAllRecipes();
        Game.Hud.Toast("Recetas aprendidas (debug)");
        ix.SelectStation(Find("builder_bench")?.id);
        ix.FocusRoom();
        Driver.StationTier(3);
        yield return Frames(40);
        yield return Still("26-tier3-constructor");

        ix.ClearSelection();
        b.DebugSetFreeBuild(false);
        b.DebugAddMaterials(20);
        b.DebugAddCookies(50000);
        // a builder goes to a site only from a bench with nothing queued
        foreach (var m in S.modules)
            foreach (var it in m.items)
                if (it.id is not null && R.Item(it.def)?.profession == Profession.Builder)
                    while (it.queue.Count > 0 && b.CancelJob(it.id, it.queue.Count - 1).ok) { }
        ModuleInstance? site = null;
        var small = R.Module("small");
        // the site nearest a builder's bench, so its crew walks in while the scaffold is filmed
        var bench = S.modules.FirstOrDefault(m => m.items.Any(it => R.Item(it.def)?.profession == Profession.Builder && S.cats.Any(c => c.stationId == it.id)));
        var spots = new List<(int column, int level)>();
        for (int level = 3; level >= -2; level--)
            for (int column = 0; column < (R.plot?.width ?? 0); column++)
                if (small is not null && PlotLogic.CanPlaceModule(R, S, small, column, level).check.ok) spots.Add((column, level));
        if (bench is not null)
            spots = spots.OrderBy(p => 3 * Math.Abs(p.level - bench.level) + Math.Min(Math.Abs(p.column - bench.x), Math.Abs(p.column - bench.x - bench.width))).ToList();
        foreach (var (column, level) in spots)
        {
            var r = b.BuyModule("small", column, level);
            if (r.ok) site = PlotLogic.Module(S, r.id);
            Log(string.Format(CultureInfo.InvariantCulture, "site at ({0},{1}): {2} {3}", column, level, r.ok ? "True" : "False", r.message));
            if (site is not null) break;
        }
        if (site is null)
        {
            ix.ClearSelection();
            ix.FocusHouse();
            yield return Frames(45);
        }
        else
        {
            Game.Hud.Toast("Módulo en obra: " + site.buildHoursLeft.ToString("0.0", CultureInfo.GetCultureInfo("es-ES")) + " h");
            ix.FocusHouse();
            yield return Frames(45);
            yield return Still("27-modulo-en-obra");
            ix.SelectModule(site.id);
            ix.FocusRoom();
            yield return Frames(40);
            // the scaffold's still waits for a builder of the crew hammering inside it
            bool Hammering(CatCrowd.Agent a) => a.Site.Id == site.id && a.Site.Leg == 0 && a.Site.Corner >= 0;
            // a builder on a meal break walks the house for its food the whole wait: the break is over, so the
            // crew goes to the site from where it stands
            foreach (var a in Crowd?.Agents ?? [])
                if (a.tool == Profession.Builder && a.Errand.Hungry is not null && a.go is { } go && a.data?.id is { } id)
                {
                    var there = a.room;
                    Crowd!.Stage(id, go.Position);
                    Crowd.Unstage(id, there);
                }
            yield return Until(() => Crowd?.Agents.Any(Hammering) ?? true, 600);
            var builder = Crowd?.Agents.FirstOrDefault(Hammering);
            foreach (var a in Crowd?.Agents ?? [])
                if (a.tool == Profession.Builder)
                    Log(string.Format(CultureInfo.InvariantCulture, "builder {0}: site {1}, leg {2}, corner {3}, builds {4}, queue {5}, room {6}",
                        a.id, a.Site.Id ?? "-", a.Site.Leg, a.Site.Corner, Crowd!.Builds(a), a.station?.queue.Count ?? -1, a.room ?? "-"));
            var crew = builder is null ? null : StillSubject.CatDoing(builder.data?.id, "hammering at the site", Hammering);
            // from in front of the scaffold, on the builder at its corner: the room's own framing stands among the posts
            if (builder?.go is { } hammerer)
            {
                LookAt(hammerer.Position + new System.Numerics.Vector3(0, 0.4f, 0), 5.5f, 14, 0, clearSelection: true);
                Game.Rig.SnapNow();
            }
            if (crew is not null) yield return UntilSeen(crew, 90);
            yield return Still("27b-andamio", crew);
            LogDraws(counter, "27b-andamio");
            Game.Clock.timeScale = 600;
            yield return Until(() => site.buildHoursLeft <= 0, 400);
            Game.Clock.timeScale = 60;
            SampleLayout.Furnish(b, site, 3);
            // the scaffold's close-up stood inside the site: the finished room is framed whole again
            ix.SelectModule(site.id);
            ix.FocusRoom();
            yield return Frames(45);
            yield return Still("28-modulo-terminado", StillSubject.Room(site.id));
            LogDraws(counter, "28-modulo-terminado");
            ix.ClearSelection();
            ix.FocusHouse();
            yield return Frames(45);
        }
        capturing = false;
        End("end: frames " + frame.ToString(CultureInfo.InvariantCulture) + ", known recipes " + S.knownRecipes.Count.ToString(CultureInfo.InvariantCulture), dumpState: true);
    }

    /// <summary>The station just filmed (the selected one) when it is of that definition, else the scene's pick.</summary>
    private ItemInstance? Filmed(string def)
    {
        PlotLogic.FindItemModule(Game.State, Game.Interaction.SelectedStationId, out var item);
        return item is not null && string.Equals(item.def, def, StringComparison.Ordinal) ? item : Find(def);
    }

    /// <summary>
    /// The station's upgrade window on both tabs: the investment with a quarter of the bar put in through the
    /// backend, then the ladder of levels.
    /// </summary>
    private IEnumerator UpgradeWindow(string def)
    {
        if (Filmed(def) is not { id: { } id } station)
        {
            Log(def + ": no upgrade window, no such station");
            yield break;
        }
        var hud = Game.Hud;
        hud.OpenStationUpgrade(id);
        if (StationLevels.Cost(Game.Rules, station.level + 1) is { } cost)
        {
            var r = Game.Backend.InvestStation(id, StationUpgradeWindow.InvestAmount(cost.cookies - station.invested, 1));
            Log("invest: " + (r.ok ? "True" : "False") + " " + station.invested.ToString(CultureInfo.InvariantCulture));
        }
        yield return Frames(30);
        yield return Still("20b-mejora");
        Driver.StationUpgradeTab(1);
        yield return Frames(20);
        yield return Still("20c-niveles");
        hud.Close();
    }

    /// <summary>Hand cooking at the station: every ingredient in, stirring under way (the still), then stirred and served.</summary>
    private IEnumerator CookByHand(string def)
    {
        if (Filmed(def) is not { id: { } id } kitchen)
        {
            Log(def + ": no hand cooking, no such station");
            yield break;
        }
        var hud = Game.Hud;
        int queued = kitchen.queue.Count;
        hud.OpenCooking(id);
        if (hud.Window != HudWindow.Cooking)
        {
            Log("cook by hand: False " + Crafting.CanCookByHand(Game.Rules, Game.State, kitchen).reason);
            yield break;
        }
        Driver.Cook();
        Driver.Cook();
        yield return Frames(25);
        yield return Still("21b-cocinar-a-mano");
        while (hud.Window == HudWindow.Cooking)
        {
            Driver.Cook();
            yield return Frames(3);
        }
        bool served = false;
        foreach (var t in hud.Panels.Get<ToastStack>().Shown) served |= t.Text.StartsWith("¡Hecho a mano! ", StringComparison.Ordinal);
        Log("cook by hand: " + (served ? "True" : "False") + ", queue " + queued.ToString(CultureInfo.InvariantCulture) + " then " + kitchen.queue.Count.ToString(CultureInfo.InvariantCulture));
        yield return Frames(20);
    }

    // No crowd agent reports its cat at work yet: the station is boosted for the rest of the scene instead (a direct
    // state edit, as the bag's), so it plays its work clips while it is filmed.
    private void Boost(string def)
    {
        if (Find(def) is { } station) station.hyperSeconds = Math.Max(station.hyperSeconds, 36000);
    }

    private void LogDraws(DrawCounter counter, string still) =>
        Log(string.Format(CultureInfo.InvariantCulture, "draws after {0}: {1}, house {2}", still, counter.Total, counter.House));
}
