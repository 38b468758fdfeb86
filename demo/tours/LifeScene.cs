using System.Collections;
using System.Globalization;
using Tobrisca.Core;

namespace Tobrisca.Game;

public sealed class LifeScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunLife();

    /// <summary>
    /// The life scene: hours pass in big jumps so the cats eat and work, then go without food until they tire; the
    /// pantry window, a tired cat sent to bed and another petted, a meal cooked by hand at the kitchen, a room
    /// upgraded, a robot placed, and the album browsed by page, by rarity and by search.
    /// </summary>
    public IEnumerator RunLife()
    {
        yield return null;
        yield return null;
        var b = Game.Backend;
        var ix = Game.Interaction;
        var R = Game.Rules;
        SampleHouseSetUp();
        b.DebugSetFreeBuild(false);
        capturing = true;
        Game.Clock.timeScale = 60;
        ix.FocusHouse();
        Game.Rig.SnapNow();

        var events = new List<string>();
        b.Tick(4.1, events);
        int told = 0;
        foreach (var e in events)
        {
            if (told == 2) break;
            if (!e.Contains("Compra", StringComparison.Ordinal)) continue;
            Game.Hud.Toast(e);
            told++;
        }
        var S = Game.State;
        int working = S.cats.Count(c => Food.AtWork(S, c));
        Log(string.Format(CultureInfo.InvariantCulture, "pantry {0}/{1}, working {2}, events {3}",
            Pantry.Total(S), Pantry.Capacity(R, S), working, events.Count));
        yield return Frames(30);
        Game.Hud.Open(HudWindow.Pantry);
        yield return Frames(45);
        yield return Still("36-despensa");

        Game.Hud.Close();
        b.SetAutoKibble(false);
        Pantry.Clear(S);
        b.Tick(8.1, null);
        var room = S.modules.FirstOrDefault(m => m.def == "large" && m.level == 0);
        if (room is not null)
        {
            ix.SelectModule(room.id);
            ix.FocusRoom();
        }
        Log("tired cats: " + Tired());
        yield return Frames(70);
        yield return Still("37-gatos-cansados", StillSubject.Room(room?.id));

        var tired = room is null ? null : S.cats.FirstOrDefault(c => c.tired && c.moduleId == room.id);
        if (tired is not null)
        {
            ix.SelectCat(tired.id);
            ix.FocusCat();
        }
        yield return Frames(40);
        yield return Still("37b-panel-cansado", StillSubject.Cat(tired?.id, minHeight: MinHeight));

        Game.Hud.Toast(b.BuyItem("kibble", 60).message);
        if (tired is not null) Game.Hud.Toast(b.RestInBed(tired.id!).message);
        b.SetAutoKibble(true);
        b.Tick(0.05, null);
        // the tired cat followed to its bed, the still once it lies down
        var agents = Game.Crowd as CatCrowd;
        bool Resting(CatCrowd.Agent a) => a.Acts.Napping || (a.data is { } c && c.restUntil > S.gameHours && a.Walk.Index >= a.Walk.Path.Count);
        yield return Until(() => tired?.id is null || agents?.Get(tired.id) is not { } a || Resting(a), 600);
        yield return Frames(20);
        // the rest the sim gives can be over before the cat reaches a bed: then the still is of the cat followed
        bool lying = tired?.id is { } tid && agents?.Get(tid) is { } ta && Resting(ta);
        Log("38-a-la-cama: resting " + HomeScenes.Flag(lying));
        yield return Still("38-a-la-cama", lying ? StillSubject.CatDoing(tired?.id, "resting", Resting, MinHeight) : StillSubject.Cat(tired?.id, minHeight: MinHeight));

        // a second cat of the room, else the first other cat of the house that has an agent
        var other = (room is null ? null : S.cats.FirstOrDefault(c => c.moduleId == room.id && c != tired))
            ?? S.cats.FirstOrDefault(c => c != tired && c.moduleId is not null && Game.Crowd.Get(c.id!) is not null);
        if (other is not null)
        {
            ix.SelectCat(other.id);
            // framed close, so its purr shows
            ix.FocusCat();
            Game.Hud.Toast(b.PetCat(other.id!).message);
            (Game.Crowd as CatCrowd)?.Purr(other.id);
        }
        yield return Frames(40);
        yield return Still("39-acariciar", StillSubject.CatDoing(other?.id, "purring", StillSubject.Purring, MinHeight));

        b.Tick(1, null);
        var kitchen = Find("kitchen");
        Bag.Add(S, "grilled_fish", 2);
        Bag.Add(S, "berry_juice", 2);
        Log("queue ration: " + (kitchen is null ? "no kitchen" : b.QueueRecipe(kitchen.id!, "r_travel_ration").message));
        if (kitchen is not null)
        {
            ix.SelectStation(kitchen.id);
            ix.FocusRoom();
        }
        yield return Frames(30);
        if (kitchen?.id is { } kitchenId) Game.Hud.OpenCooking(kitchenId);
        yield return Frames(30);
        yield return Still("40-cocinar-ingredientes");
        // ingredients in, three stirs, served
        Driver.Cook();
        yield return Frames(20);
        Driver.Cook();
        yield return Frames(20);
        yield return Still("41-cocinar-remover");
        Driver.Cook();
        yield return Frames(15);
        Driver.Cook();
        yield return Frames(25);
        yield return Still("42-cocinar-servir");
        Driver.Cook();
        yield return Frames(40);

        ix.ClearSelection();
        Bag.Add(S, "upgrade_kit", 4);
        var big = S.modules.FirstOrDefault(m => m.def == "large" && m.level == 1);
        if (big is not null)
        {
            ix.SelectModule(big.id);
            ix.FocusRoom();
        }
        yield return Frames(40);
        yield return Still("43-mejora-boton");
        bool upgrading = false;
        if (big is not null)
        {
            var up = b.UpgradeModule(big.id!);
            upgrading = up.ok;
            Game.Hud.Toast(up.message);
        }
        yield return Frames(40);
        yield return Still("44-mejorando");
        if (big is not null && upgrading)
        {
            Game.Clock.timeScale = 3600;
            yield return Until(() => big.upgradeHoursLeft <= 0, 400);
            Game.Clock.timeScale = 60;
            SampleLayout.Furnish(b, big, 2);
            Log(string.Format(CultureInfo.InvariantCulture, "upgraded to {0}: cats {1}, stations {2}",
                big.roomLevel, PlotLogic.CatCapacity(R, big), PlotLogic.StationSlots(R, big)));
        }
        yield return Frames(45);
        yield return Still("45-nivel-2");

        Bag.Add(S, "cleaning_robot", 1);
        ItemInstance? placed = room is null ? null : PlaceSomewhere(room, "cleaning_robot", DecorLogic.Grid(R, room));
        Log("robot: " + (placed is not null ? "True" : "False"));
        // the robot on its rounds, followed once the room is rebuilt with it
        ix.ClearSelection();
        yield return Frames(10);
        var robot = RobotOf(placed?.id);
        if (robot is not null) FollowRobot(robot);
        yield return Frames(30);
        yield return Still("46-robot", StillSubject.Built(robot, "the robot", MinHeight / 2));
        Game.Rig.follow = null;

        // the album: the page of the lowest-numbered card the house has, the rare cards, then a search
        ix.ClearSelection();
        CatDef? first = null;
        foreach (var c in S.cats)
            if (R.Cat(c.def) is { } def && (first is null || def.number < first.number)) first = def;
        Driver.Book(-1, "", first?.id, null);
        yield return Frames(40);
        yield return Still("47-album-pagina");
        Game.Hud.Panels.Get<Book>().BookRarity((int)Rarity.Rare);
        yield return Frames(35);
        yield return Still("48-album-raras");
        Game.Hud.Panels.Get<Book>().BookRarity(-1);
        Game.Hud.Panels.Get<Book>().BookSearch("05");
        yield return Frames(35);
        yield return Still("49-album-busqueda");
        Game.Hud.Close();
        ix.FocusHouse();
        yield return Frames(45);
        End("end: frames " + frame + ", tired " + Tired() + ", pantry " + Pantry.Total(S), dumpState: true);

        int Tired() => Game.State.cats.Count(c => c.tired);
    }
}
