using System.Collections;
using System.Globalization;
using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game;

public sealed class DefaultTour(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => Run();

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

    /// <summary>Whether the house shows the cat: while an attack runs, only the hidden cats still waiting to be fed are out.</summary>
    bool InSight(CatInstance c) => Game.State.attack is not { } attack
        || (c.id is not null && attack.hidden.Contains(c.id) && !attack.fedIds.Contains(c.id));

    /// <summary>How the tour throws the held cat: fast enough to fly.</summary>
    public static readonly Vector3 ThrowVelocity = new(18, 7, 1.5f);

    /// <summary>How many times the tour clicks the desk into a hurry, one click a frame.</summary>
    public const int HyperClickCount = 40;

    /// <summary>
    /// Clicks the station into a hurry, one click a captured frame. The click limit reads the runner's fixed clock,
    /// not the wall clock, so how many clicks count does not depend on how fast this machine draws.
    /// </summary>
    public IEnumerator HyperClicks(string stationId, int clicks)
    {
        for (int i = 0; i < clicks; i++)
        {
            Game.Backend.ClickHyper(stationId, Scene.Time.UnscaledTime);
            yield return Capture();
        }
    }

    /// <summary>
    /// The default tour: the fresh house (lobby and ruins); the build tool refusing a room and then accepting one,
    /// over the build tray; the sample house bought room by room and furnished; the house filled with cats and time
    /// passing; one room up close with its panel, its needs (a bed missing, dirt) and its desk clicked into a hurry;
    /// the room decorated on its grid with the armchair's preview over it and the decor tray below; one of its cats
    /// selected with its panel; the cat renamed and the shop; the album on its card, the common cards and a cat kept
    /// in the book; the bag and its tools; an order delivered; the consumables bar; a cat held and thrown; and the
    /// whole house at the end: 21 stills, the last one written "09-casa-completa".
    /// </summary>
    /// <summary>The first cat of the house the frame shows whole and unhidden; the first cat when none is.</summary>
    private StillSubject CatInView()
    {
        var ids = Game.State.cats.Where(c => c.moduleId is not null).Select(c => c.id).ToList();
        foreach (var id in ids)
            if (Sees(StillSubject.Cat(id))) return StillSubject.Cat(id);
        return StillSubject.Cat(ids.FirstOrDefault());
    }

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
        yield return Still("01-lobby-y-ruinas", StillSubject.Room(Navigation.Lobby(Game.State)?.id));

        // Free build from here on: the tour shows the house, not the savings it takes.
        b.DebugSetFreeBuild(true);
        ix.SetMode(Mode.Build);
        ix.ChooseRoom("small");
        Driver.HousePointer = true;
        Driver.HousePoint = RefusedSpot;
        yield return Frames(30);
        yield return Still("02-construir-no-se-puede", StillSubject.Screen("build.tray"));
        Log("build tray: " + (Game.Hud.AnchorRect("build.tray") is null ? "hidden" : "shown"));

        Driver.HousePoint = AllowedSpot;
        yield return Frames(30);
        yield return Still("03-construir-si-se-puede", StillSubject.Screen("build.tray"));
        Log("build tray: " + (Game.Hud.AnchorRect("build.tray") is null ? "hidden" : "shown") + ", chosen " + ix.BuildDefId);

        Driver.HousePointer = false;
        ix.SetMode(Mode.Play);
        int seed = 0;
        string? lastBought = null;
        foreach (var (def, x, level) in SampleLayout.Rooms)
        {
            var r = b.BuyModule(def, x, level);
            Log(string.Format(CultureInfo.InvariantCulture, "buy {0} at ({1},{2}): {3} {4}", def, x, level, r.ok ? "True" : "False", r.message));
            if (r.ok) SampleLayout.Furnish(b, PlotLogic.Module(b.State, r.id), seed++);
            if (r.ok) lastBought = r.id;
            yield return Frames(8);
        }
        // the house grew past the lobby's framing: all of it in view
        ix.FocusHouse();
        Game.Rig.SnapNow();
        yield return Frames(20);
        yield return Still("04-casa-construida", StillSubject.Room(lastBought));

        // The house fills with cats in sight, a few packs a frame, then everyone idle gets a station.
        b.DebugAddCookies(20000);
        int target = Math.Min(demoCats, PlotLogic.TotalCatCapacity(Game.Rules, Game.State));
        for (int guard = 0; Collection.InHouse(Game.State) < target && guard < MaxFillPacks; guard++)
        {
            for (int i = 0; i < 6 && Collection.InHouse(Game.State) < target; i++)
            {
                var p = b.OpenPack();
                if (!p.ok) continue;
                if (p.id is not null) b.SummonCat(p.id, null!);
                if (Game.State.packsOpened % 9 == 0) Game.Hud.Toast("¡Nuevo gato! " + p.message);
            }
            yield return Capture();
        }
        SampleLayout.AssignIdleCats(b);
        Log("cats: " + Game.State.cats.Count + " / " + PlotLogic.TotalCatCapacity(Game.Rules, Game.State)
            + ", stations: " + PlotLogic.StationCount(Game.Rules, Game.State));
        yield return Frames(30);
        yield return Still("05-casa-llena-de-gatos", CatInView());

        // An hour and a half of the house's life, a game minute a frame. Free build ends first: a house in free build
        // has no newcomer's shield, and a friend's sabotage would paralyse the house for the rest of the tour.
        b.DebugSetFreeBuild(false);
        Game.Clock.timeScale = 1800;
        yield return Frames(90);

        // One room up close: the long one lowest in the house.
        Game.Clock.timeScale = 60;
        Log("after time: cookies " + (long)Game.State.cookies + ", dirt " + Game.State.dirt.Count);
        var room = TourRoom(Game.State);
        ix.SelectModule(room?.id);
        ix.FocusRoom();
        yield return Frames(60);
        yield return Still("06-habitacion", StillSubject.Room(room?.id));
        Log("room panel: " + (Game.Hud.AnchorRect("room.panel") is null ? "hidden" : "shown"));

        // Its needs: the bed taken out and seven spots of dirt; then the desk clicked into a hurry.
        ItemInstance? bed = room?.items.FirstOrDefault(i => i.def == "cat_bed");
        (int gx, int gy, int rot) bedSquare = bed is null ? default : (bed.gx, bed.gy, bed.rot);
        if (room?.id is { } needsRoom)
        {
            if (bed?.id is { } bedId)
            {
                var r = b.RemoveItem(needsRoom, bedId);
                Game.Hud.Toast(r.message + ": falta una cama");
                Log(string.Format(CultureInfo.InvariantCulture, "bed out at ({0},{1}) turned {2}: {3}", bedSquare.gx, bedSquare.gy, bedSquare.rot, r.ok ? "True" : "False"));
            }
            b.DebugSpawnDirt(needsRoom, 7);
        }
        yield return Frames(45);
        yield return Still("06b-necesidades-y-suciedad", StillSubject.Room(room?.id));

        var desk = room?.items.FirstOrDefault(i => i.def == "worker_desk");
        Game.Clock.timeScale = 1;
        if (desk?.id is { } deskId) yield return HyperClicks(deskId, HyperClickCount);
        yield return Frames(20);
        // the hurry shows on the desk's cat as sparks once it is at work; without one, the desk is the subject
        var hurried = Crowd?.Agents.FirstOrDefault(a => desk?.id is not null && a.stationId == desk.id && a.look is not null);
        if (hurried is not null) yield return Until(() => HyperSparks.Sparks(hurried), 150);
        yield return Frames(20);
        yield return Still("06c-hyper", hurried is not null && HyperSparks.Sparks(hurried)
            ? StillSubject.CatDoing(hurried.id, "sparking at the hurried desk", HyperSparks.Sparks)
            : StillSubject.Item(desk?.id));

        // The jar emptied, a spot cleaned, and the bed back where it stood.
        Game.Clock.timeScale = 60;
        if (desk?.id is { } jarDesk) Game.Hud.Toast("Frasco: " + b.CollectJar(jarDesk).message);
        if (Game.State.dirt.FirstOrDefault(d => d.moduleId == room?.id)?.id is { } spotId)
            Game.Hud.Toast("Suciedad limpiada: " + b.CleanSpot(spotId).message);
        yield return Frames(30);
        if (room?.id is { } bedRoom && bed is not null)
            Game.Hud.Toast(b.PlaceItem(bedRoom, "cat_bed", bedSquare.gx, bedSquare.gy, bedSquare.rot, null).message + ": necesidades cubiertas");
        yield return Frames(45);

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
            ix.ChooseItem("armchair");
            Driver.HousePointer = true;
            Driver.HousePoint = Game.House.SquareCenter(room, g.W / 2, g.D / 2);
            yield return Frames(30);
            yield return Still("07-decorar-cuadricula", StillSubject.Room(roomId));
            Log("decor tray: " + (Game.Hud.AnchorRect("decor.tiles") is null ? "hidden" : "shown"));

            // One of its cats selected: the cat panel with its portrait, and the quick menu beside it.
            Driver.HousePointer = false;
            ix.SetMode(Mode.Play);
            // the first cat of the room at a station, else any of its cats; one the house shows before one out of sight
            var cat = Game.State.cats.Where(c => c.moduleId == roomId)
                .OrderBy(c => (InSight(c) ? 0 : 2) + (c.stationId is not null ? 0 : 1)).FirstOrDefault();
            if (cat?.id is { } catId)
            {
                ix.SelectCat(catId);
                ix.FocusCat();
                yield return Frames(90);
                yield return Still("08-gato", StillSubject.Cat(catId, minHeight: MinHeight));
                Log("cat panel: " + (Game.Hud.AnchorRect("cat.panel") is null ? "hidden" : "shown") + ", portrait "
                    + (Game.Rules.Cat(cat.def) is { } card && Game.Hud.Panels.Get<Portraits>().Of(card.number) is not null ? "made" : "missing"));

                // The shop: the cat renamed Michi, the shop on its packs, ten packs bought.
                ix.FocusRoom();
                var named = cat;
                Game.Hud.Toast(b.RenameCat(catId, "Michi").message);
                Driver.Shop(0);
                yield return Frames(25);
                Game.Hud.Toast(b.BuyPacks(10).message);
                yield return Frames(20);
                yield return Still("10-tienda", StillSubject.Screen("window"));

                // The album on Michi's card, then on the common cards only, then on a cat kept in the book.
                Driver.Book(-1, "", named.def, named.id);
                yield return Frames(40);
                yield return Still("11-libro", StillSubject.Screen("book"));
                Driver.Book(0, "", named.def, named.id);
                yield return Frames(30);
                yield return Still("11b-libro-filtro-comunes", StillSubject.Screen("book"));
                var stored = Game.State.cats.FirstOrDefault(c => c.moduleId is null);
                if (stored?.id is { } storedId)
                {
                    Driver.Book(-1, "", stored.def, storedId);
                    b.MarkSeen(storedId);
                    yield return Frames(30);
                    yield return Still("11c-libro-gato-guardado", StillSubject.Screen("book"));
                }

                // The bag with two tools put in it, on everything and then on the tools, and the worker's tool equipped.
                Bag.Add(Game.State, Bag.ToolKey(Profession.Worker, 3), 1);
                Bag.Add(Game.State, Bag.ToolKey(Profession.Explorer, 2), 1);
                Driver.Bag(-1, "coffee");
                yield return Frames(30);
                yield return Still("12-bolso", StillSubject.Screen("window"));
                Driver.Bag(2, "tool_worker_3");
                yield return Frames(25);
                yield return Still("12b-bolso-herramientas", StillSubject.Screen("window"));
                Game.Hud.Toast(b.EquipTool(catId, "tool_worker_3").message);
                yield return Frames(20);

                // An order covered from the bag, shown on the orders window and delivered.
                OrderInstance? order = null;
                foreach (var o in Game.State.orders)
                    if (o.lines.Count > 0)
                    {
                        order = o;
                        break;
                    }
                if (order?.id is { } orderId)
                {
                    foreach (var line in order.lines)
                        if (line.item is { } item) Bag.Add(Game.State, item, line.qty);
                    Game.Hud.Open(HudWindow.Orders);
                    yield return Frames(35);
                    yield return Still("13-encargos", StillSubject.Screen("window"));
                    Game.Hud.Toast(b.DeliverOrder(orderId).message);
                    yield return Frames(30);
                }
                Log("named: " + Collection.DisplayName(Game.Rules, named) + ", orders delivered " + Game.State.ordersDelivered);

                // The consumables bar with the coffee armed, then the coffee given to Michi and a banquet for everyone.
                Game.Hud.Arm("coffee");
                Game.Hud.Close();
                yield return Frames(25);
                yield return Still("14-barra-de-consumibles", StillSubject.Screen("food.bar"));
                Game.Hud.UseArmedOn(catId);
                Game.Hud.Disarm();
                Game.Hud.Toast(b.UseConsumable("banquet", null!).message);
                yield return Frames(30);

                // A cat picked up by the scruff, swung through the air and thrown across the room.
                ix.SelectModule(roomId);
                ix.FocusRoom();
                yield return Frames(40);
                var thrown = Game.State.cats.FirstOrDefault(c => c.moduleId == roomId && c.stationId is null && InSight(c))
                    ?? (InSight(named) ? named : Game.State.cats.FirstOrDefault(c => c.moduleId == roomId && InSight(c)) ?? named);
                Log("thrown: " + Collection.DisplayName(Game.Rules, thrown) + ", in sight " + (InSight(thrown) ? "True" : "False"));
                if (thrown.id is { } thrownId)
                {
                    ix.SelectCat(thrownId);
                    Game.Crowd.BeginHold(thrownId);
                    var p = Game.House.SquareCenter(room, 8, 6) + new Vector3(0, 1.5f, 0);
                    for (int k = 0; k < 30; k++)
                    {
                        Game.Crowd.HoldAt(thrownId, new Vector3(p.X + 2.5f * MathF.Sin(k / 4f), p.Y + 0.6f + 0.3f * MathF.Sin(k / 2f), p.Z));
                        yield return Capture();
                    }
                    yield return Frames(30);
                    yield return Still("15-arrastrar-gato", StillSubject.Cat(thrownId));
                    Game.Crowd.Release(thrownId, ThrowVelocity, roomId);
                    // in flight and in sight: the first frames after the throw, before it reaches a wall or the ceiling
                    yield return Frames(2);
                    yield return UntilSeen(StillSubject.Cat(thrownId), 12);
                    yield return Still("16-lanzar-gato", StillSubject.Cat(thrownId));
                }
            }
        }
        yield return Frames(80);

        // A cat kept in the book let go, and the whole house to end on.
        ix.ClearSelection();
        if (Game.State.cats.FirstOrDefault(c => c.moduleId is null)?.id is { } freed) Game.Hud.Toast(b.ReleaseCat(freed).message);
        yield return Frames(30);
        ix.ClearSelection();
        ix.FocusHouse();
        yield return Frames(75);
        yield return Still("09-casa-completa", CatInView());
        End("end: frames " + frame + ", cats " + Game.State.cats.Count + ", cookies " + (long)Game.State.cookies, dumpState: true);
    }
}
