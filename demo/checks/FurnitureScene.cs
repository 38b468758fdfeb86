using System.Collections;
using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

public sealed class FurnitureScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunFurniture();

    /// <summary>The fur cloud two fighting cats vanish into, as the still's subject.</summary>
    private StillSubject FightCloud()
    {
        foreach (var r in Scene.All<MeshRenderer>())
            for (Node? t = r.Node; t is not null; t = t.Parent)
                if (t.Name.StartsWith("Prop_FightCloud", StringComparison.Ordinal)) return StillSubject.Built(t, "the fight cloud");
        return StillSubject.Built(null, "the fight cloud");
    }

    /// <summary>The fuse box's first fuse, as the still's subject.</summary>
    private StillSubject FuseBox() =>
        StillSubject.Built(Scene.All<FuseTag>().FirstOrDefault()?.Node, "the fuse box");

    /// <summary>The furniture placed on free squares of the scene room, in the order it is placed.</summary>
    public static readonly IReadOnlyList<string> NewFurniture =
        ["litter_box_hooded", "litter_box_modern", "shower", "armchair", "plant", "vase", "cleaning_robot"];

    /// <summary>
    /// The furniture scene: the newer furniture placed in the scene room and the cats using it — the closed litter
    /// boxes with a cat inside and coming out, the open box, drinking and eating — then the shower, bath, post,
    /// armchair, robot, the clock running fast, the first-aid kit, a cookie jar filling up, the fuse box before and
    /// during a power cut and a fight.
    /// </summary>
    public IEnumerator RunFurniture()
    {
        yield return null;
        yield return null;
        var b = Game.Backend;
        var S = Game.State;
        var R = Game.Rules;
        var ix = Game.Interaction;
        var crowd = Crowd;
        SampleHouseSetUp();
        HomeScenes.RestCats(S);
        yield return null;
        yield return null;
        yield return null;

        var idle = IdleCats();
        var room = HomeScenes.SceneRoom(R, S, idle);
        var placed = new Dictionary<string, ItemInstance>(StringComparer.Ordinal);
        if (room is not null)
        {
            var grid = DecorLogic.Grid(R, room);
            foreach (var def in NewFurniture)
            {
                var it = PlaceSomewhere(room, def, grid);
                if (it is not null) placed[def] = it;
                Log(def + ": " + (it is not null ? "placed" : "no space"));
            }
            foreach (var (def, gx, gy) in new[] { ("clock", 4, 5), ("first_aid_kit", 6, 3) })
            {
                var r = b.PlaceItem(room.id!, def, gx, gy, 0, null);
                Log(def + ": " + (r.ok ? "placed" : r.message));
            }
        }
        b.DebugSetFreeBuild(false);

        Game.House.ForceRebuild();
        capturing = true;
        ix.FocusHouse();
        Game.Rig.SnapNow();
        yield return Frames(20);
        yield return Still("m0-casa");
        var agents = crowd?.Agents ?? [];
        int modelled = agents.Count(a => a.look is not null);
        Log(string.Format(CultureInfo.InvariantCulture, "cats with a 3D model: {0} of {1} (primitives: {2})",
            modelled, agents.Count, agents.Count - modelled));
        if (room is null || crowd is null)
        {
            ix.FocusHouse();
            yield return Frames(60);
            EndHomeScene();
            yield break;
        }

        RoomShot(room);
        yield return Frames(15);
        yield return Still("m1-sala-muebles-nuevos", StillSubject.Room(room.id));
        ix.ClearSelection();

        var used = new HashSet<CatInstance>();
        CatInstance? NextInRoom() => idle.FirstOrDefault(c => c.moduleId == room.id && !used.Contains(c));

        // the closed boxes: a cat goes in, is hidden inside, comes out
        foreach (var (def, still) in new[] { ("litter_box_hooded", "m2-arenero-tapa"), ("litter_box_modern", "m3-arenero-automatico") })
        {
            if (!placed.TryGetValue(def, out var box)) continue;
            if (NextInRoom() is not { } cat) break;
            used.Add(cat);
            Driver.Potty(cat.id, box.id);
            LookAt(At(box, 0.4f, room), 3.2f, 14);
            Game.Rig.SnapNow();
            yield return UntilAct(cat, "Poop", 360);
            yield return Frames(20);
            yield return Still(still + "-dentro", StillSubject.Item(box.id, MinHeight));
            yield return WhileAct(cat, "Poop", 300);
            // out of the box and clear of its lid, seen before it walks off
            yield return UntilSeen(StillSubject.Cat(cat.id, minHeight: MinHeight), 90);
            yield return Still(still + "-sale", StillSubject.Cat(cat.id, minHeight: MinHeight));
            Log(def + ": in box seen, act after " + ActOf(cat));
        }

        // the open box: the first one a cat can still get to, as the furniture placed above may stand in its way
        var boxes = room.items.Where(i => i.def == "litter_box").ToList();
        var open = boxes.FirstOrDefault(i => DecorLogic.AccessSquare(R, room, i, out _, out _)) ?? boxes.FirstOrDefault();
        if (open is not null && NextInRoom() is { } potty)
        {
            used.Add(potty);
            Driver.Potty(potty.id, open.id);
            Follow(potty, 3.2f, 16);
            yield return UntilAct(potty, "Poop", 360);
            yield return Frames(20);
            yield return Still("m4-arenero-abierto-pujo", StillSubject.Cat(potty.id, "Poop", MinHeight));
            yield return Frames(20);
        }

        // drinking, then eating
        if (idle.FirstOrDefault(c => !used.Contains(c)) is { } diner)
        {
            used.Add(diner);
            Driver.MealBreak(diner.id, "water");
            Follow(diner, 4.2f, 16);
            // the water may be a walk across the house away: followed there, the still once it drinks
            yield return UntilAct(diner, "Drink", 1800);
            // a sip is short: the still is taken while it lasts
            yield return Frames(4);
            yield return Still("m5-bebe", StillSubject.Cat(diner.id, "Drink", MinHeight));
            Driver.MealBreak(diner.id, "meal");
            yield return UntilAct(diner, "Eat", 700);
            yield return Frames(4);
            yield return Still("m6-come", StillSubject.Cat(diner.id, "Eat", MinHeight));
        }

        Game.Rig.follow = null;
        ItemInstance? Placed(string def) => placed.GetValueOrDefault(def);
        // the shower, the bath and the post, each in use by a cat of its own; the water runs only with the services on
        S.servicesOn = true;
        CatInstance? lastUser = null;
        foreach (var (item, act, still) in new[] { (Placed("shower"), "Shower", "m7-ducha"), (First(room, "bath"), "Bath", "m8-banera"),
                     (First(room, "scratching_post"), null, "m9-rascador") })
        {
            if (item is null) continue;
            // a cat of the item's own room, else one brought there: a cat only takes care at hand; one that does not
            // take it up in time (the item busy, its square taken) hands it to the next
            var home = PlotLogic.FindItemModule(S, item.id, out _) ?? room;
            CatInstance? user = null;
            var tried = new HashSet<CatInstance>();
            bool Free(CatInstance c) => !used.Contains(c) && !tried.Contains(c) && c != lastUser;
            for (int attempt = 0; attempt < 3; attempt++)
            {
                var next = idle.FirstOrDefault(c => Free(c) && c.moduleId == home.id) ?? idle.FirstOrDefault(Free);
                if (next is null) break;
                user = next;
                tried.Add(user);
                if (user.moduleId != home.id)
                {
                    // moved in, so it stays: a visitor walks home before it takes care of anything
                    b.MoveCat(user.id!, home.id!);
                    Driver.Place(user.id, home.id, Game.House.RoomCenter(home) + new Vector3(0, 0.5f, 0), 0.2f);
                    yield return Frames(10);
                }
                if (act is null) user.fun = 0.2; else user.hygiene = 0.2;
                Driver.Care(user.id, item.id);
                Follow(user, 3.6f, 16);
                // a walk across the room can wait behind other cats on the way: time for it
                yield return act is null ? UntilAgent(user, a => a.Acts.Playing is not null, 600) : UntilAct(user, act, 600);
                if (act is null ? AgentOf(user)?.Acts.Playing is not null : ActOf(user) == act) break;
            }
            if (user is null)
            {
                yield return Look(At(item, 0.6f, home), 4, still, 15, 0);
                continue;
            }
            lastUser = user;
            yield return Frames(25);
            yield return Still(still, StillSubject.Cat(user.id, act, MinHeight));
            Log(item.def + ": used by a cat " + HomeScenes.Flag(act is null ? AgentOf(user)?.Acts.Playing is not null : ActOf(user) == act));
        }
        Game.Rig.follow = null;
        yield return Look(At(Placed("armchair"), 0.5f, room), 5, null, 15, 0);
        yield return Still("m10-sillon-planta-florero", StillSubject.Item(Placed("armchair")?.id));
        // the robot on its rounds, followed
        if (RobotOf(Placed("cleaning_robot")?.id) is { } robot)
        {
            FollowRobot(robot);
            yield return Frames(20);
            yield return Still("m11-robot", StillSubject.Built(robot, "the robot", MinHeight / 2));
            Game.Rig.follow = null;
        }

        // the wall clock's hands racing for three seconds, then normal time again
        Game.Clock.timeScale = 600;
        yield return Look(At(First(room, "clock"), 0, room), 3, null, 90, 0);
        yield return Still("m12-reloj", StillSubject.Item(First(room, "clock")?.id));
        Game.Clock.timeScale = 1;
        yield return Look(At(First(room, "first_aid_kit"), 0, room), 4, null, 40, 0);
        yield return Still("m13-botiquin-cuadro-lampara", StillSubject.Item(First(room, "first_aid_kit")?.id));

        if (S.modules.SelectMany(m => m.items).FirstOrDefault(i => i.def == "worker_desk") is { } desk)
        {
            desk.jar = 0;
            yield return Look(At(desk, 1.2f, room), 4.5f, null, 40, 0);
            yield return Still("m14-tarro-vacio", StillSubject.Item(desk.id));
            for (int i = 0; i < 40; i++)
            {
                desk.jar += 6;
                yield return Frames(2);
            }
            yield return Still("m15-tarro-lleno", StillSubject.Item(desk.id));
        }

        if (Navigation.Lobby(S) is { } lobby)
        {
            var o = Game.House.FloorOrigin(lobby);
            float cw = R.plot?.cellWidth ?? 8, cd = R.plot?.cellDepth ?? 6;
            yield return Look(new Vector3(o.X + cw - 0.6f, o.Y + 2.2f, o.Z + cd - 0.5f), 4, null, 40, 0);
            yield return Still("m16-fusibles", FuseBox());
        }
        S.powerCut = true;
        yield return Frames(90);
        yield return Still("m17-fusibles-apagon", FuseBox());
        S.powerCut = false;
        yield return Frames(30);

        if (HomeScenes.FightPair(idle, used, room.id) is var (one, two))
        {
            // side by side in their room first: a cat out on a visit would fight from another floor, the cloud
            // hanging between the two
            if (PlotLogic.Module(S, one.moduleId) is { } ring)
            {
                Driver.Place(one.id, ring.id, Game.House.SquareCenter(ring, 14, 5) + new Vector3(0, 0.5f, 0), 0.5f);
                Driver.Place(two.id, ring.id, Game.House.SquareCenter(ring, 16, 5) + new Vector3(0, 0.5f, 0), 0.5f);
            }
            Driver.Fight(one.id!, two.id!);
            Follow(one, 4.5f, 16);
            yield return Frames(80);
            yield return Still("m18-pelea-nube-v2", FightCloud());
            yield return Frames(120);
        }
        ix.FocusHouse();
        yield return Frames(60);
        EndHomeScene();
    }
}
