using System.Collections;
using System.Globalization;
using Tobrisca.Core;

namespace Tobrisca.Game;

public sealed class BreedingTour(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunBreeding();

    /// <summary>
    /// The breeding scene: the breeding window, the father coming over, the staged pair under hearts, the pregnant
    /// mother and her kitten's birth, then a failed breeding behind the safe love curtain, and the walls and floors
    /// redecorated: stripes, brick, the wallpaper shop, a bought pattern and the whole house. A room or cat the
    /// sample house lacks skips the steps that need it.
    /// </summary>
    /// <summary>The camera close on a staged pair, between the two, with no panel; the mother is the subject.</summary>
    private StillSubject? ClosePair(CatInstance? mother, CatInstance? father)
    {
        if (AgentOf(mother)?.go is not { } a || AgentOf(father)?.go is not { } b) return null;
        LookAt((a.Position + b.Position) / 2 + new System.Numerics.Vector3(0, 0.3f, 0), 4.6f, 16, 0, clearSelection: true);
        return StillSubject.Cat(mother!.id, minHeight: 0.08f);
    }

    public IEnumerator RunBreeding()
    {
        yield return null;
        yield return null;
        var b = Game.Backend;
        var ix = Game.Interaction;
        var R = Game.Rules;
        var crowd = Game.Crowd as CatCrowd;
        var breeding = BreedingScene.Of(Game);
        SampleHouseSetUp();
        b.DebugSetFreeBuild(false);
        var S = Game.State;
        Bag.Add(S, "grilled_fish", 10);
        capturing = true;
        Game.Clock.timeScale = 60;

        ModuleInstance? First(string def, int level) => S.modules.FirstOrDefault(m => m.def == def && m.level == level);
        var home = First("large", 0);
        var next = First("long", 0);
        // the sample house leaves its large ground-floor room empty: an idle female and two more idle cats move in
        if (home is not null && !S.cats.Any(c => c.moduleId == home.id && c.sex == Sex.Female))
        {
            var idle = S.cats.Where(c => c.moduleId is not null && c.moduleId != home.id && c.moduleId != next?.id && c.stationId is null).ToList();
            var movers = idle.Where(c => c.sex == Sex.Female).Take(1).Concat(idle.Where(c => c.sex == Sex.Male).Take(2)).ToList();
            foreach (var c in movers) b.MoveCat(c.id!, home.id!);
        }
        var mother = home is null ? null : S.cats.FirstOrDefault(c => c.moduleId == home.id && c.sex == Sex.Female);
        CatInstance? father = null;
        if (next is not null)
            foreach (var c in S.cats.Where(c => c.moduleId == next.id && c.sex == Sex.Male))
                if (father is null || (R.Cat(c.def)?.rarity ?? 0) > (R.Cat(father.def)?.rarity ?? 0)) father = c;
        if (home is not null)
        {
            var others = S.cats.Where(c => c.moduleId == home.id && c != mother).ToList();
            if ((others.FirstOrDefault(c => c.stationId is null) ?? others.FirstOrDefault()) is { id: { } leaving }) b.RetireCat(leaving);
        }
        ix.SelectCat(mother?.id);
        ix.SelectModule(home?.id);
        ix.FocusRoom();
        Game.Rig.SnapNow();
        yield return Frames(20);

        Game.Hud.OpenBreeding(mother?.id);
        yield return Frames(40);
        yield return Still("50-cria-ventana", StillSubject.Screen("window"));

        Game.Hud.Close();
        Driver.MealBreak(mother?.id, "meal");
        Driver.MealBreak(father?.id, "water");
        yield return Frames(40);

        if (mother is not null && father is not null)
        {
            b.DebugNextBreed(false);
            var r = b.Breed(mother.id!, father.id!);
            Log("breed: " + (r.ok ? "True" : "False") + " " + r.message);
        }
        else Log("breed: False no pair");
        ix.ClearSelection();
        ix.SelectModule(home?.id);
        ix.FocusRoom();
        yield return Until(() => breeding.Playing, 10);
        yield return Frames(50);
        yield return Still("51-cria-encuentro", StillSubject.Room(home?.id));

        yield return Until(() => breeding.Staged, 300);
        var meeting = ClosePair(mother, father);
        yield return Frames(75);
        if (meeting is not null) yield return UntilSeen(meeting, 60);
        yield return Still("52-cria-escena", meeting);
        for (int k = 0; k < 3; k++)
        {
            Log("breeding clips: mother " + Clip(mother?.id) + ", father " + Clip(father?.id));
            yield return Frames(40);
        }

        // a breeding the house starts by itself meanwhile shares the flags: wait for this pair's own scene too
        yield return Until(() => !breeding.Playing && !breeding.Busy(mother?.id), 400);
        // she stops to show the camera her belly, and is still standing there when her time comes
        crowd?.Stare(mother?.id, 5);
        // followed without selecting her, so no outline is drawn over the belly
        ix.ClearSelection();
        Follow(mother, 3.2f, 14, 0);
        yield return Frames(110);
        yield return Still("54a-embarazada", mother is null ? null : StillSubject.Cat(mother.id, minHeight: 0.12f));

        ix.SelectModule(home?.id);
        ix.FocusRoom();
        yield return Frames(20);

        // the birth, in one tick that ends just after the kitten is due
        S.friends.Clear();
        var events = new List<string>();
        double hours = mother?.pregnancy is { } p ? p.bornAt - S.gameHours + 0.001 : 0;
        b.Tick(hours, events);
        S.dirt.Clear();
        if (events.FirstOrDefault(e => e.Contains("gatito", StringComparison.Ordinal)) is { } born) Game.Hud.Toast(born);
        var kitten = mother is null ? null : S.cats.FirstOrDefault(c => c.mother == mother.id);
        Log("kitten: " + (kitten is null ? "none" : R.Cat(kitten.def)?.name + " in " + kitten.moduleId));
        // the mother labours two seconds before the kitten pops out
        yield return Until(() => !Game.Scene.All<KittenBirth>().Any(k => k.kittenId == kitten?.id && k.shownAt < 0), 90);
        yield return Frames(16);
        yield return Still("54-gatito", StillSubject.Cat(kitten?.id));
        if (kitten is { moduleId: not null })
        {
            ix.SelectCat(kitten.id);
            yield return Frames(40);
            yield return Still("55-gatito-panel", StillSubject.Cat(kitten.id));
        }

        // the safe version behind the love curtain, and a breeding that fails
        ix.ClearSelection();
        Game.Hud.Toast(b.SetSafeBreeding(true).message);
        var room2 = First("long", -1);
        var f2 = room2 is null ? null : S.cats.FirstOrDefault(c => c.moduleId == room2.id && c.sex == Sex.Female);
        var m2 = room2 is null ? null : S.cats.FirstOrDefault(c => c.moduleId == room2.id && c.sex == Sex.Male);
        b.DebugNextBreed(true);
        breeding.NextVariant = "Curtain";
        Log("breed 2: " + (f2 is not null && m2 is not null ? b.Breed(f2.id!, m2.id!).message : "no pair"));
        ix.SelectModule(room2?.id);
        ix.FocusRoom();
        yield return Until(() => breeding.Staged, 300);
        var curtain = ClosePair(f2, m2);
        yield return Frames(75);
        if (curtain is not null) yield return UntilSeen(curtain, 60);
        yield return Still("53-cria-segura", curtain);
        yield return Frames(75);
        // the failure is told in the room: back from the close-up to the whole room
        RoomShot(room2);
        yield return Frames(1);
        yield return Still("53b-cria-sin-gatito", StillSubject.Room(room2?.id));
        yield return Until(() => !breeding.Playing && !breeding.Busy(f2?.id), 400);
        yield return Frames(20);
        yield return Still("53c-cria-fallo-aviso", StillSubject.Room(room2?.id));

        // walls and floors
        var wallRoom = First("large", 1);
        ix.SelectModule(wallRoom?.id);
        ix.FocusRoom();
        ix.SetMode(Mode.Decor);
        if (wallRoom?.id is { } wall)
        {
            b.SetWallStyle(wall, "stripes");
            b.PaintWalls(wall, "#c9dbe8");
        }
        yield return Frames(45);
        yield return WallAboveTray(wallRoom);
        yield return Still("56-papel-rayas", BackWall(wallRoom));
        if (wallRoom?.id is { } wall2)
        {
            b.SetWallStyle(wall2, "brick");
            b.PaintWalls(wall2, "#b8695a");
        }
        yield return Frames(40);
        yield return Still("57-papel-ladrillo", BackWall(wallRoom));
        Driver.Shop(4);
        yield return Frames(30);
        Game.Hud.Toast(b.BuyWallpaperPack("halloween").message);
        Game.Hud.Toast(b.BuyWallpaperPack("christmas").message);
        yield return Frames(30);
        yield return Still("58-tienda-papel", StillSubject.Screen("window"));
        Game.Hud.Close();
        if (wallRoom?.id is { } wall3) b.SetWallStyle(wall3, "halloween");
        yield return Frames(45);
        yield return Still("59-papel-halloween", BackWall(wallRoom));

        if (home?.id is { } h)
        {
            b.SetWallStyle(h, "christmas");
            b.SetFloorStyle(h, "herringbone");
        }
        if (next?.id is { } n) b.SetFloorStyle(n, "terracotta");
        if (wallRoom?.id is { } w) b.SetFloorStyle(w, "carpet");
        if (next?.id is { } n2) b.SetWallStyle(n2, "wood");
        if (room2?.id is { } r2)
        {
            b.SetWallStyle(r2, "panels");
            b.PaintWalls(r2, "#cfe3c4");
            b.SetFloorStyle(r2, "stone");
        }
        if ((First("large", 2) ?? First("small", 1))?.id is { } floral) b.SetWallStyle(floral, "floral");
        ix.SetMode(Mode.Play);
        ix.ClearSelection();
        ix.FocusHouse();
        yield return Frames(70);
        yield return Still("60-casa-papeles", StillSubject.Room(home?.id));
        End("end: frames " + frame.ToString(CultureInfo.InvariantCulture) + ", kittens " + S.kittensBorn.ToString(CultureInfo.InvariantCulture), dumpState: true);
    }

    /// <summary>
    /// The room's back wall, which the wallpaper stills are of (the room itself when it has no such piece); looked up
    /// each time, as a new wallpaper builds the room anew.
    /// </summary>
    private StillSubject BackWall(ModuleInstance? room) =>
        room?.id is { } id && Game.House.Layout.ModuleRoots.TryGetValue(id, out var root) && root.Find("Module_BackWall") is { } wall
            ? StillSubject.Built(wall, "the back wall of " + id)
            : StillSubject.Room(room?.id);

    /// <summary>
    /// The decor tray covers the room's lower half: the camera pulls back and lowers its aim, a step a frame, until
    /// the back wall stands whole above the tray (at most a dozen steps).
    /// </summary>
    private IEnumerator WallAboveTray(ModuleInstance? room)
    {
        var rig = Game.Rig;
        rig.follow = null;
        for (int i = 0; i < 12 && !Sees(BackWall(room)); i++)
        {
            rig.distance *= 1.1f;
            rig.target -= new System.Numerics.Vector3(0, 0.05f * rig.distance, 0);
            rig.SnapNow();
            yield return Capture();
        }
    }

    /// <summary>The state the cat's animator plays on its base layer, or "-" when the cat, its look or its animator is missing.</summary>
    private string Clip(string? catId)
    {
        var look = (Game.Crowd as CatCrowd)?.Look(catId);
        if (look?.Animator is not { Controller: not null } anim) return "-";
        return anim.GetCurrentState(0).Name is { Length: > 0 } name ? name : "-";
    }
}
