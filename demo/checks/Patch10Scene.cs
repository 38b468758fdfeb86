using System.Collections;
using System.Globalization;
using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game;

public sealed class Patch10Scene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunPatch10();

    /// <summary>
    /// The patch 10 scene: the street blocks around the house from both sides, a cat's need bars, a bath and a
    /// newly placed shower each with shaking dry, a bored cat at the post, the floor edge of a basement room, the
    /// book on a cat's card with its bubble, a piece of furniture's bubble before and after turning it, a station
    /// glowing while a cat is selected, and the beds at night.
    /// </summary>
    public IEnumerator RunPatch10()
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
        foreach (var c in S.cats) c.hygiene = c.fun = 0.9;
        yield return null;
        yield return null;
        yield return null;

        var idle = IdleCats();
        var room = HomeScenes.SceneRoom(R, S, idle, holding: "bath");
        ItemInstance? shower = null;
        if (room is not null)
        {
            shower = PlaceSomewhere(room, "shower", DecorLogic.Grid(R, room));
            Log("shower: " + (shower is not null ? "placed" : "no space"));
        }
        b.DebugSetFreeBuild(false);
        Game.House.ForceRebuild();
        capturing = true;
        ix.FocusHouse();
        rig.SnapNow();
        yield return Frames(60);
        yield return Still("p0-casa-barrio");

        int blocks = Game.Assets.Load<EnvironmentArt>("Environment/EnvironmentArt")?.blocks.Count ?? 0;
        Log("environment: " + blocks.ToString(CultureInfo.InvariantCulture) + " blocks");
        rig.yaw = -28;
        yield return Frames(70);
        yield return Still("p1-barrio-izquierda");
        rig.yaw = 28;
        yield return Frames(70);
        yield return Still("p2-barrio-derecha");
        rig.yaw = 0;
        if (room is null || crowd is null || idle.Count == 0)
        {
            ix.FocusHouse();
            yield return Frames(40);
            EndHomeScene();
            yield break;
        }

        List<CatInstance> Here() => idle.Where(c => c.moduleId == room.id).ToList();
        var barCat = Here().FirstOrDefault() ?? idle[0];
        barCat.hygiene = 0.35;
        barCat.fun = 0.7;
        ix.SelectCat(barCat.id);
        yield return WatchSelected(barCat, 5);
        yield return Frames(60);
        yield return Still("p3-barritas");

        // the bath and the shower, each with its own cat
        ix.ClearSelection();
        var used = new HashSet<CatInstance>();
        foreach (var (tub, still) in new[] { (room.items.FirstOrDefault(i => i.def == "bath"), "p4-banera"), (shower, "p6-ducha") })
        {
            if (tub is null) continue;
            if (Here().FirstOrDefault(c => !used.Contains(c)) is not { } cat) break;
            used.Add(cat);
            cat.hygiene = 0.2;
            Driver.Care(cat.id, tub.id);
            yield return WatchSelected(cat, 3.6f);
            string act = tub.def == "shower" ? "Shower" : "Bath";
            yield return UntilAct(cat, act, 600);
            yield return Frames(60);
            yield return Still(still);
            yield return UntilAct(cat, "ShakeDry", 400);
            yield return Frames(15);
            yield return Still(still + "-sacude");
            Log(string.Format(CultureInfo.InvariantCulture, "{0}: act seen {1}, hygiene now {2:0.00}, water uses {3}",
                tub.def, act, cat.hygiene, S.waterUses));
            yield return Frames(30);
        }

        // a bored cat at the scratching post
        if (room.items.FirstOrDefault(i => i.def == "scratching_post") is { } post
            && Here().FirstOrDefault(c => !used.Contains(c)) is { } bored)
        {
            used.Add(bored);
            bored.fun = 0.2;
            Driver.Care(bored.id, post.id);
            yield return WatchSelected(bored, 3.6f);
            yield return UntilAgent(bored, a => a.Acts.Playing is not null, 600);
            yield return Frames(40);
            yield return Still("p8-rascador");
            yield return WhileAgent(bored, a => a.Acts.Playing is not null, 300);
            Log(string.Format(CultureInfo.InvariantCulture, "post: fun now {0:0.00}", bored.fun));
        }

        // the floor edge of a basement room
        rig.follow = null;
        var low = S.modules.FirstOrDefault(m => m.level == -1) ?? S.modules[0];
        rig.target = new Vector3((low.x + 0.5f) * (R.plot?.cellWidth ?? 8), 0, 0);
        rig.distance = 6;
        rig.pitch = 6;
        yield return Frames(60);
        yield return Still("p9-borde-suelo");

        // the book on a stored cat's card, its bubble open by clicking the card
        var stored = S.cats.FirstOrDefault(c => c.moduleId is null && c.expedition is null) ?? S.cats[0];
        var hud = Game.Hud;
        Driver.Book(-1, "", null, null);
        hud.Panels.Get<Book>().BookGoToPage(Album.PageOf(R, stored.def));
        yield return Frames(70);
        bool onCard = hud.Panels.Get<Book>().Album3D is { } album && ClickCard(album, () => hud.Panels.Get<Book>().BookSelected == stored.def);
        Log("book bubble on its card: " + (onCard ? "True" : "False"));
        yield return Frames(40);
        yield return Still("p10-libro-bocadillo");

        // a piece of furniture's bubble, before and after a quarter turn
        hud.Close();
        var piece = room.items.FirstOrDefault(i => i.def == "scratching_post")
                    ?? room.items.FirstOrDefault(i => R.ItemOf(i) is { placement: Placement.Floor, kind: not ItemKind.Station });
        if (piece is not null && Game.House.ItemTransform(piece.id) is { } built)
        {
            rig.follow = null;
            rig.target = built.Position + 0.8f * Vector3.UnitY;
            rig.distance = 6;
            rig.pitch = 14;
            Driver.Bubble(piece.id);
            yield return Frames(50);
            yield return Still("p11-burbuja-mueble");
            Log("turn: " + b.RotateItem(piece.id!).message);
            Driver.Bubble(piece.id);
            yield return Frames(30);
            yield return Still("p12-mueble-girado");
            ix.CloseItemBubble();
        }

        // a station glows as a drop target while a cat is selected
        var chosen = Here().FirstOrDefault() ?? idle[0];
        ix.SelectCat(chosen.id);
        if (room.items.FirstOrDefault(i => R.ItemOf(i)?.kind == ItemKind.Station) is { } station) Driver.Glow(station.id);
        yield return WatchSelected(chosen, 5);
        yield return Frames(40);
        yield return Still("p13-borde-gato-estacion-brilla");

        // the selected cat close up, seen from the side it faces: its rim round it, its face its own
        if (AgentOf(chosen)?.go is { } chosenNode)
        {
            Driver.Glow(null);
            var facing = Vector3.Transform(Vector3.UnitZ, chosenNode.Rotation);
            Follow(chosen, 2.4f, 6, facing.X > 0 ? -CameraRig.MaxYaw : CameraRig.MaxYaw);
            yield return Frames(40);
            yield return Still("p13b-gato-de-cerca");
        }

        // night: the next 22:00, never back in time
        Driver.Glow(null);
        ix.ClearSelection();
        DemoClock(22);
        rig.follow = null;
        ix.FocusHouse();
        yield return Frames(60);
        // a night still of beds wants a cat on one: a tired cat of a room with a bed is sent to it
        var sleeper = crowd?.Agents.FirstOrDefault(a => a.Acts.OnBed is not null)?.data
                      ?? RoutinesScene.RoomCatWith(R, S, IdleCats().Where(c => c != chosen), NeedKind.Energy, null);
        if (sleeper is not null && crowd?.Get(sleeper.id)?.Acts.OnBed is null) Driver.Nap(sleeper.id);
        var napper = sleeper is null ? null : StillSubject.CatDoing(sleeper.id, "napping on a bed", a => a.Acts.Napping && a.Acts.OnBed is not null);
        if (napper is not null) yield return UntilSeen(napper, 420);
        yield return Frames(20);
        var (beds, most) = BedsInUse(crowd!.Agents);
        Log(string.Format(CultureInfo.InvariantCulture, "beds in use: {0}, most cats on one bed: {1}", beds, most));
        yield return Still("p14-noche-camas", napper);

        ix.FocusHouse();
        yield return Frames(40);
        EndHomeScene();
    }

    /// <summary>The beds cats lie on and the most cats on one of them (both 0 when no cat is in bed).</summary>
    public static (int Beds, int Most) BedsInUse(IEnumerable<CatCrowd.Agent> agents)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var a in agents)
            if (a.Acts.OnBed is { } bed) counts[bed] = counts.GetValueOrDefault(bed) + 1;
        return (counts.Count, counts.Count > 0 ? counts.Values.Max() : 0);
    }

    /// <summary>
    /// Clicks the book's view in a grid (24 rows of 32 points over its middle) until the card holds; true when it
    /// did. Every click lands in this one frame. Points over a tab are passed over: a click there would change the
    /// filter and turn the book away from the card's page.
    /// </summary>
    public static bool ClickCard(Album3D album, Func<bool> selected) => ClickGrid(album.Click, selected, album.OverTab);

    /// <summary>The grid clicks of <see cref="ClickCard"/>, rows from the top, points from the left.</summary>
    public static bool ClickGrid(Action<Vector2> click, Func<bool> selected, Func<Vector2, bool>? passOver = null)
    {
        for (int k = 0; k < 24; k++)
        {
            float y = (k + 0.5f) * 0.84f / 24 + 0.08f;
            for (int l = 0; l < 32; l++)
            {
                var p = new Vector2((l + 0.5f) * 0.76f / 32 + 0.12f, y);
                if (passOver?.Invoke(p) == true) continue;
                click(p);
                if (selected()) return true;
            }
        }
        return false;
    }

    /// <summary>The camera follows the cat from that distance, a little from above, keeping the selection; one frame.</summary>
    private IEnumerator WatchSelected(CatInstance cat, float distance)
    {
        Follow(cat, distance, 16);
        yield return null;
    }
}
