/*
 * Plays the tutorial from its welcome to its end by carrying out each step's action through the
 * backend and waiting for the tutorial to reach the next step. In RunTutorial the local helpers
 * form a repeating pattern: GiftCut sees a gift pack through, Summon brings the new cat into the
 * house, Shot waits for a step and films it, and Assign gives a free cat its station. The calls
 * must follow the tutorial's own step order, because each wait names the step it expects.
 * FeederCloseUp is an interlude in the food step that switches Driver.TutorialRun off and back on.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using Step = Tobrisca.Game.Tutorial.Step;

namespace Tobrisca.Game;

public sealed class TutorialScene(DemoDirector director, bool fromMenu) : DemoScene(director)
{
    /// <summary>
    /// The constructor's flag is handed on as an argument; inside RunTutorial the parameter of the
    /// same name hides it.
    /// </summary>
    public override IEnumerator Play() => RunTutorial(fromMenu);

    /// <summary>
    /// The tutorial played through on demo mode's new game, doing at each step what a player would do, with a still
    /// and a log line a step; from the menu ("start"), the age gate comes first.
    /// </summary>
    public IEnumerator RunTutorial(bool fromMenu)
    {
        yield return null;
        yield return null;
        // The startup frames run before the services below are read from Game, so the locals are
        // taken only once the menu part is over.
        if (fromMenu) yield return new StartupScene(Director).StartupFrames(false);
        var b = Game.Backend;
        var R = Game.Rules;
        var tut = Game.Tutorial;
        var ix = Game.Interaction;
        var packs = Game.Packs;
        var inv = CultureInfo.InvariantCulture;
        Driver.TutorialRun = true;
        tut.Begin();
        capturing = true;
        ix.FocusHouse();
        Game.Rig.SnapNow();

        // A function rather than a local, so each use reads Game.State anew and follows it if the
        // state object is replaced during the run.
        GameState S() => Game.State;
        ItemInstance? Station(Profession p) => tut.Stations(p).FirstOrDefault();
        // Takes the last such cat in the list, which favours the one just gained. It doesn't check
        // that the cat is in a room, so a new card has to be summoned before Assign is called.
        CatInstance? Free() => S().cats.LastOrDefault(c => c.stationId == null && c.expedition == null);
        void Assign(ItemInstance? station)
        {
            // With no free cat or no station nothing is assigned and nothing is logged, so a
            // missing "assign" line in the log points here.
            if (Free() is { id: { } cat } && station?.id is { } id) Log("assign: " + b.AssignCatToStation(cat, id).message);
        }
        ItemInstance? PlaceFromBag(string def)
        {
            // Longer ids come first, then descending text order, which sorts ids with a shared
            // prefix and a counter from high to low: "m10", "m9", "m2". Text order alone would put
            // "m10" last. Connectors are left out.
            var rooms = S().modules.Where(m => !Navigation.IsConnector(R, m))
                .OrderByDescending(m => m.id?.Length ?? 0).ThenByDescending(m => m.id, StringComparer.Ordinal).ToList();
            // Tries one room after another and stops at the first that takes the item; null means
            // none did.
            foreach (var m in rooms)
                if (PlaceSomewhere(m, def, DecorLogic.Grid(R, m)) is { } placed) return placed;
            return null;
        }
        IEnumerator Shot(Step step, string name, int frames)
        {
            // The step alone is not enough: it can be current while the tutorial is still busy or
            // a pack is open, and either would get into the still.
            yield return Until(() => tut.Current == step && !tut.Busy && !packs.Active, 1500);
            yield return Frames(frames);
            yield return Still(name);
            Log(string.Format(inv, "step {0} {1}: cats {2}, cookies {3:0}", (int)step, step, S().cats.Count, S().cookies));
        }
        IEnumerator GiftCut(Step step, string? name)
        {
            // Waits for the pack to open, films the cut, then waits for it to close. Shot needs
            // the pack closed too, so the two can follow each other directly.
            yield return Until(() => tut.Current == step && packs.Active, 600);
            yield return DemoCut(name);
            yield return Until(() => !packs.Active, 900);
        }
        // the album book's window is not there yet: the newest card is summoned straight from the book
        IEnumerator Summon(string? still)
        {
            // A cat with no room and no expedition is one still to be summoned; the last in the
            // list is taken. When there is none, the helper ends without a still or a log line.
            var cat = S().cats.LastOrDefault(c => c.moduleId == null && c.expedition == null);
            if (cat?.id is null) yield break;
            yield return Frames(20);
            Log("book click picks the card: False (no 3D album)");
            if (still is not null) yield return Still(still);
            var r = b.SummonCat(cat.id, "");
            Log("summon: " + r.message);
            Game.Hud.Toast(r.message);
            yield return Frames(30);
            Game.Hud.Close();
            yield return Frames(20);
        }

        yield return Shot(Step.Welcome, "190-tut-bienvenida", 60);
        // Welcome and Done are the two steps this scene ends by calling Next; the others move on
        // through the action taken.
        tut.Next();
        yield return GiftCut(Step.Gift1, "191-tut-regalo-1");

        yield return Shot(Step.Summon, "191b-tut-libro", 50);
        yield return Summon("191c-tut-invocar");

        yield return Shot(Step.AssignWorker, "192-tut-trabajador", 50);
        Assign(Station(Profession.Worker));

        yield return Shot(Step.Exploit, "193-tut-explotar", 50);
        // The desk is looked up again for each click, and the clicks carry the unscaled time, with
        // three frames between them.
        for (int i = 0; i < 8; i++)
        {
            if (Station(Profession.Worker) is { id: { } desk }) b.ClickHyper(desk, Scene.Time.UnscaledTime);
            yield return Frames(3);
        }
        // This waits for the busy phase that Shot waits out. It has to come before the CollectJar
        // shot, or the skip of four hours would be over before its still.
        yield return Until(() => tut.Current == Step.CollectJar && tut.Busy, 200);
        yield return Frames(40);
        yield return Still("194-tut-adelantar-4-horas");

        yield return Shot(Step.CollectJar, "195-tut-frasco-lleno", 20);
        if (Station(Profession.Worker) is { id: { } jarDesk })
        {
            // The coins start 1.2 above the desk. If the desk has no transform only the coins are
            // left out, and the jar is collected all the same.
            if (Game.House.ItemTransform(jarDesk) is { } at) Game.Hud.CoinsFrom(at.Position + new Vector3(0, 1.2f, 0));
            Log("jar: " + b.CollectJar(jarDesk).message);
        }
        yield return Frames(30);

        yield return GiftCut(Step.Gift2, null);
        yield return Summon(null);
        yield return Shot(Step.AssignRecycler, "196-tut-reciclador", 50);
        Assign(Station(Profession.Cleaner));

        yield return Shot(Step.CleanDirt, "197-tut-desechos", 40);
        // Loops over a copy, because removing a spot from the live list during the loop would make
        // the enumeration throw.
        foreach (var spot in S().dirt.ToList())
        {
            if (PlotLogic.Module(S(), spot.moduleId) is { } room)
                Game.Hud.CoinsFrom(Game.House.SquareCenter(room, spot.gx, spot.gy) + new Vector3(0, 0.2f, 0));
            if (spot.id is { } id) b.CleanSpot(id);
            yield return Frames(8);
        }

        yield return GiftCut(Step.Gift3, null);
        yield return Frames(90);
        yield return Still("198-tut-mafia-caja");
        // The pack is closed by now but the tutorial may still be busy with the box scene, so the
        // summon waits for that to finish.
        yield return Until(() => !tut.Busy, 600);
        yield return Summon(null);

        yield return Shot(Step.Expand, "199-tut-ampliar", 50);
        // The first room takes the column next to the lobby, and the second room later takes
        // lobbyX + 2. The two offsets have to stay different and in this order.
        Log("expand: " + b.BuyModule("small", R.plot!.lobbyX + 1, 0).message);

        yield return Shot(Step.PlaceBench, "200-tut-banco", 50);
        var bench = PlaceFromBag("builder_bench");
        Log("bench: " + (bench is not null ? "True" : "False"));
        if (bench is not null) Assign(bench);

        yield return Shot(Step.CraftTool, "201-tut-herramienta", 50);
        if (Station(Profession.Builder) is { id: { } builder }) Log("tool: " + b.QueueRecipe(builder, "r_tool_worker_1").message);
        yield return Frames(60);
        yield return Still("202-tut-fabricando");

        yield return GiftCut(Step.Gift4, null);
        yield return Summon(null);
        yield return Shot(Step.PlaceKitchen, "203-tut-cocina", 50);
        if (PlaceFromBag("kitchen") is { } kitchen) Assign(kitchen);

        yield return Shot(Step.BuyFood, "204-tut-comida", 50);
        Log("food: " + b.BuyItem("kibble", 20).message);
        // The 20 kibble must be bought first, as the close-up fills the feeder with that same
        // item.
        yield return FeederCloseUp();

        yield return Shot(Step.CookBuff, "205-tut-buff", 50);
        if (Station(Profession.Cook) is { id: { } cook }) Log("cook: " + b.QueueRecipe(cook, "r_grilled_fish").message);

        yield return GiftCut(Step.Gift5, null);
        yield return Summon(null);
        yield return Shot(Step.SecondRoom, "206-tut-otra-habitacion", 50);
        // The cookies are added before the purchase, so it depends less on what the earlier steps
        // happened to earn.
        b.DebugAddCookies(200);
        Log("second room: " + b.BuyModule("small", R.plot!.lobbyX + 2, 0).message);
        yield return Frames(60);
        yield return Still("207-tut-obra");

        yield return Shot(Step.PlaceExplorer, "208-tut-explorador", 50);
        var table = PlaceFromBag("explorer_table");
        if (table is not null) Assign(table);

        yield return Shot(Step.Expedition, "209-tut-expedicion", 50);
        // The explorer is found through the table's id, so this works only if the assignment above
        // went through; otherwise no expedition starts.
        if (table is not null && S().cats.FirstOrDefault(c => c.stationId == table.id) is { id: { } explorer })
            Log("expedition: " + b.StartExpedition(explorer, 1, null).message);

        yield return Shot(Step.BuyPack, "209b-tut-sobres", 50);
        Driver.Shop(0);
        yield return Frames(60);
        yield return Still("209c-tut-tienda-sobres");
        Game.Hud.Close();
        // The pack view is asked first; only when it answers false does the purchase go straight
        // to the backend, with its message logged.
        if (!packs.Buy(1)) Log("pack: " + b.BuyPacks(1).message);
        yield return Until(() => packs.Active, 300);
        yield return DemoCut("209d-tut-sobre");
        yield return Until(() => !packs.Active, 900);
        yield return Summon("209e-tut-invocar-nuevo");

        yield return Shot(Step.Done, "210-tut-listo", 60);
        tut.Next();
        yield return Frames(60);

        // Counts rooms by the same connector test that PlaceFromBag uses.
        int rooms = S().modules.Count(m => !Navigation.IsConnector(R, m));
        End(string.Format(inv, "end: frames {0}, tutorial {1}, cats {2}, rooms {3}", frame, S().tutorial, S().cats.Count, rooms), false);
    }

    // the food step's close-up: the kibble carried to the first feeder, the feeder filled, two of its room's
    // workers sent to eat and drink; the tutorial held meanwhile
    private IEnumerator FeederCloseUp()
    {
        var b = Game.Backend;
        var R = Game.Rules;
        var S = Game.State;
        var inv = CultureInfo.InvariantCulture;
        // The first item with a feeder capacity wins, in module and then item order; the null test
        // keeps later ones from replacing it.
        ItemInstance? feeder = null;
        foreach (var m in S.modules)
            foreach (var it in m.items)
                if (feeder is null && Pantry.CapacityOf(R, it) > 0) feeder = it;
        // Leaves before the tutorial flag is touched, so a house without a usable feeder doesn't
        // leave the tutorial held.
        if (feeder?.id is not { } feederId || PlotLogic.FindItemModule(S, feederId, out _) is not { id: { } roomId } feederRoom) yield break;
        Log(string.Format(inv, "feeder before: {0}/{1}", feeder.servings, Pantry.CapacityOf(R, feeder)));
        // Held until the last line of this method. An early exit added anywhere between must set
        // the flag back first.
        Driver.TutorialRun = false;
        var feederAt = Game.House.ItemTransform(feederId);
        var rig = Game.Rig;
        Game.Interaction.ClearSelection();
        rig.follow = null;
        // Without a transform for the feeder, the camera aims at the centre of its room.
        var at = feederAt?.Position ?? Game.House.RoomCenter(feederRoom);
        rig.target = at + new Vector3(0, 0.5f, 0);
        rig.pitch = 22;
        rig.distance = 5.5f;
        rig.yaw = 0;
        yield return Frames(45);
        yield return CarryTo("kibble", feederAt);
        Log("feeder: " + b.FillFeeder(roomId, feederId, "kibble").message);
        yield return Frames(75);
        yield return Still("204b-tut-comedero-lleno");

        var water = feederRoom.items.FirstOrDefault(i => R.ItemOf(i) is { water: true });
        // Null when the room has no water item, or when that item has no id or no transform; the
        // camera then stays on the feeder.
        Vector3? waterAt = water?.id is { } w ? Game.House.ItemTransform(w)?.Position : null;
        static string P(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1}, {2:F1})", v.X, v.Y, v.Z);
        Log(string.Format(inv, "feeder at {0}, water at {1}", P(at), waterAt is { } wa ? P(wa) : "none"));
        if (waterAt is { } wp)
        {
            // Aims halfway between the two and backs off with their distance. For a feeder at (0,
            // 0, 0) and water at (4, 0, 0) the target is (2, 0.5, 0) and the camera distance 4 ×
            // 0.9 + 4 = 7.6.
            rig.target = (at + wp) / 2 + new Vector3(0, 0.5f, 0);
            rig.distance = Vector3.Distance(at, wp) * 0.9f + 4;
        }
        var workers = S.cats.Where(c => c.stationId != null && c.moduleId == roomId).ToList();
        var crowd = Game.Crowd as CatCrowd;
        // The first worker goes to eat and the second to drink. With one worker only the meal is
        // shown, and with none the still has just the room.
        if (workers.Count > 0) Driver.MealBreak(workers[0].id, "meal");
        if (workers.Count > 1) Driver.MealBreak(workers[1].id, "water");
        yield return Frames(150);
        foreach (var c in workers.Take(2))
            if (crowd?.Get(c.id) is { } a)
                Log(string.Format(inv, "break {0}: at {1}, snack {2}, path {3}/{4}, wait {5:F1}",
                    c.id, a.go is { } go ? P(go.Position) : "-", a.Errand.Snack ?? "-", a.Walk.Index, a.Walk.Path.Count, a.wait));
        yield return Still("204c-tut-comer-y-beber");
        yield return Frames(60);
        Driver.TutorialRun = true;
    }
}
