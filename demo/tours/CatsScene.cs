/*
 * Plays a scripted demo of the cats in the sample house, logging facts and taking named stills on
 * the way. RunCats is one long iterator whose steps share the live game state, so each part builds
 * on the previous one: the room is filled first, then a star cat, a held cat and a breeding pair
 * are picked from it, and the pair's female becomes the mother followed to the birth. Later picks
 * leave out cats already used. A part whose cat is missing skips its actions, though some still
 * take their frames and stills. Without a large ground-level room or a CatCrowd the scene ends
 * after its first still.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game;

public sealed class CatsScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunCats();

    /// <summary>
    /// The cats scene: the house and its showcase room with the catalogue's models, a cat up close and petted, one
    /// picked up by the scruff, swung and thrown, a breeding and a failed one, a tired cat, the pregnant mother's
    /// moods, profile and walk, the birth, and the bag and the whole house at the end.
    /// </summary>
    private const int ShowcaseCats = 6;

    public IEnumerator RunCats()
    {
        yield return null;
        yield return null;
        var b = Game.Backend;
        var ix = Game.Interaction;
        var R = Game.Rules;
        var crowd = Game.Crowd as CatCrowd;
        SampleHouseSetUp();

        var art = Game.Assets.Load<CatArt>("Cats/CatArt");
        // Without art the list is empty rather than null, so the log reads 0 and ArtSwap still
        // receives a list.
        var numbers = art?.cats.Select(c => c.number).ToList() ?? [];
        // Safe variants carry a prefix: a safe one named x followed by an unsafe y gives "safe
        // x/y".
        string variants = art is null ? "none"
            : string.Join("/", art.breedVariants.Select(v => v.safe ? "safe " + v.name : v.name ?? ""));
        Log("models linked: " + numbers.Count.ToString(CultureInfo.InvariantCulture)
            + ", kitten: " + (art?.kitten is not null ? "True" : "False")
            + ", clips: " + (art?.controller is not null ? "True" : "False")
            + ", breeding: " + variants);

        var S = Game.State;
        var room = S.modules.FirstOrDefault(m => m.def == "large" && m.level == 0);
        // the sample house leaves the showcase room nearly empty: idle cats of both sexes move in to fill it
        if (room is not null)
        {
            // Cats kept out of the house (no module) and cats at a station stay where they are.
            // The list is a copy, so moving cats in the loop does not disturb it.
            var movers = S.cats.Where(c => c.moduleId != room.id && c.moduleId is not null && c.stationId is null)
                .OrderBy(c => c.sex == Sex.Female ? 0 : 1).ToList();
            var female0 = movers.FirstOrDefault(c => c.sex == Sex.Female);
            var male0 = movers.FirstOrDefault(c => c.sex == Sex.Male);
            // Puts one cat of each sex in front, so a nearly full room still gets a chance at a
            // pair. Movers F1, F2, M1, M2 become F1, M1, F2, M2; OfType drops the null when a sex
            // is missing.
            var order = new[] { female0, male0 }.OfType<CatInstance>().Concat(movers.Where(c => c != female0 && c != male0));
            foreach (var c in order)
            {
                // Counted afresh from the state before each move, so cats already living there
                // take up places: with four residents at most two move in.
                if (S.cats.Count(x => x.moduleId == room.id) >= ShowcaseCats) break;
                b.MoveCat(c.id!, room.id!);
            }
        }
        if (room is not null) VariantsScene.ArtSwap(numbers, R, S.cats.Where(c => c.moduleId == room.id).ToList());
        // Has to follow the moves, because a cat given a station no longer counts as a mover.
        SampleLayout.AssignIdleCats(b);
        capturing = true;
        // Two game seconds pass per frame at this scale, as 1800 gives a game minute a frame.
        Game.Clock.timeScale = 60;
        ix.FocusHouse();
        Game.Rig.SnapNow();
        yield return Frames(90);

        Log("modelled agents: " + (crowd?.Modelled ?? 0).ToString(CultureInfo.InvariantCulture)
            + " of " + S.cats.Count(c => c.moduleId is not null).ToString(CultureInfo.InvariantCulture));
        // The number in a still's name is not its place in the scene: 93 is taken before 87.
        yield return Still("93-casa-gatos-3d", StillSubject.Room(room?.id));
        // Everything below uses room and crowd without further null checks, so this exit must stay
        // ahead of it.
        if (room is null || crowd is null)
        {
            End("end: frames " + frame, dumpState: false);
            yield break;
        }

        ix.SelectModule(room.id);
        ix.FocusRoom();
        yield return Frames(110);
        yield return Still("87-gatos-3d", StillSubject.Room(room.id));

        // Queried again on each call, since cats leave, arrive and are born while the scene runs.
        List<CatInstance> InRoom() => S.cats.Where(c => c.moduleId == room.id).ToList();
        // A cat whose def is not in the rules gets -1 and so ranks below any numbered one.
        int Number(CatInstance c) => R.Cat(c.def)?.number ?? -1;
        CatInstance? star = null;
        // Picks the highest catalogue number; on a tie the earlier cat stays, so 3, 9, 9 gives the
        // first 9.
        foreach (var c in InRoom())
            if (star is null || Number(c) > Number(star)) star = c;
        if (star is not null)
        {
            ix.SelectCat(star.id);
            ix.FocusCat();
        }
        yield return Frames(70);
        yield return Still("88-gato-de-cerca", StillSubject.Cat(star?.id, minHeight: MinHeight));

        if (star is not null)
        {
            Game.Hud.Toast(b.PetCat(star.id!).message);
            // Started before the wait because the next still names a purring cat as its subject.
            crowd.Purr(star.id);
        }
        yield return Frames(30);
        yield return Still("89-gato-acariciado", StillSubject.CatDoing(star?.id, "purring", StillSubject.Purring, MinHeight));

        // picked up by the scruff above the middle of the room and swung from side to side, then thrown
        ix.FocusRoom();
        var others = InRoom().Where(c => c != star).ToList();
        // A cat without a station is preferred; a working one is taken only when there is no
        // other. Null means the star is alone or the room is empty.
        var held = others.FirstOrDefault(c => c.stationId is null) ?? others.FirstOrDefault();
        if (held is not null)
        {
            ix.SelectCat(held.id);
            crowd.BeginHold(held.id!);
        }
        var from = (Game.House?.SquareCenter(room, 14, 6) ?? Vector3.Zero) + 1.6f * Vector3.UnitY;
        // The sine runs from 0 to 7.8 radians, about one and a quarter swings of 1.5 units to each
        // side. Frames are captured even with no cat held, so the length stays the same.
        for (int k = 0; k < 40; k++)
        {
            if (held is not null) crowd.HoldAt(held.id!, from + new Vector3(1.5f * MathF.Sin(0.2f * k), 0.4f, 0));
            yield return Capture();
        }
        yield return Still("90-gato-agarrado", StillSubject.Cat(held?.id));
        if (held is not null) crowd.Release(held.id!, new Vector3(14, 6, 1), room.id);
        yield return Frames(41);
        yield return Still("91-gato-cae", StillSubject.Cat(held?.id));
        yield return Frames(29);

        // breeding in the showcase room
        ix.ClearSelection();
        Bag.Add(S, "grilled_fish", 8);
        // Reads the state at the moment of the call, so the second breeding's search sees what the
        // first one changed. A cat the crowd has no look for is refused too, as it could not be
        // filmed.
        bool Ready(CatInstance c) => crowd.Look(c.id) is not null && Breeding.Blocker(R, S, c) is null;
        var female = InRoom().FirstOrDefault(c => c.sex == Sex.Female && Ready(c));
        var male = InRoom().FirstOrDefault(c => c.sex == Sex.Male && Ready(c));
        if (female is not null && male is not null)
        {
            // The pair, the star and the held cat are never the one retired; a cat without a
            // station goes first.
            var spare = InRoom().Where(c => c != female && c != male && c != star && c != held)
                .OrderBy(c => c.stationId is null ? 0 : 1).FirstOrDefault();
            if (spare is not null) b.RetireCat(spare.id!);
            // Must come before Breed: false here leads to the pregnancy, true further down to the
            // failed attempt.
            b.DebugNextBreed(false);
            Log("breed: " + b.Breed(female.id!, male.id!).message);
            ix.SelectModule(room.id);
            ix.FocusRoom();
            yield return Frames(75);
            yield return Still("94-cria-animada", StillSubject.Cat(female.id));
            yield return Frames(95);
            yield return Still("104-cria-embarazada", StillSubject.Cat(female.id));
            ix.SelectCat(female.id);
            ix.FocusCat();
            yield return Until(() => !BreedingScene.Busy(Game, female.id), 60);
            crowd.Stare(female.id, 4.5f);
            yield return Frames(38);
            yield return Still("129-barriga-globo", StillSubject.Cat(female.id, minHeight: MinHeight));
            yield return Frames(80);
            yield return Still("102-embarazada", StillSubject.Cat(female.id, minHeight: MinHeight));
            yield return Frames(70);
            yield return Still("103-embarazada-camina", StillSubject.Cat(female.id, minHeight: MinHeight));
            ix.ClearSelection();
        }

        // a failed breeding: the first room, the showcase one first, with a ready pair
        CatInstance? f2 = null, m2 = null;
        // Both variables are overwritten for each room, so a search that finds no pair can still
        // leave one of them set from the last room. That is why both are tested again afterwards.
        foreach (var r in S.modules.Where(m => m == room).Concat(S.modules.Where(m => m != room)))
        {
            f2 = S.cats.FirstOrDefault(c => c.moduleId == r.id && c.sex == Sex.Female && Ready(c));
            m2 = S.cats.FirstOrDefault(c => c.moduleId == r.id && c.sex == Sex.Male && Ready(c));
            if (f2 is not null && m2 is not null) break;
        }
        if (f2 is not null && m2 is not null)
        {
            b.DebugNextBreed(true);
            Log("breed 2: " + b.Breed(f2.id!, m2.id!).message);
            ix.SelectModule(f2.moduleId);
            ix.FocusRoom();
            yield return Frames(172);
            yield return Still("97-cria-sin-gatito", StillSubject.Cat(f2.id));
            yield return Frames(15);
            yield return Still("98-cria-fallo-aviso", StillSubject.Cat(f2.id));
            // The failed pair may live in another room, so the view returns to the showcase room.
            ix.SelectModule(room.id);
            ix.FocusRoom();
        }

        // a tired, hungry cat
        var tired = InRoom().FirstOrDefault(c => c != star && c != held && c != male && c.pregnancy is null
            && Breeding.Grown(S, c) && crowd.Look(c.id) is not null);
        if (tired is not null)
        {
            // Written straight into the state, so the tired look does not have to wait for meals
            // to be missed.
            tired.tired = true;
            tired.missedMeals = 2;
            ix.SelectCat(tired.id);
            ix.FocusCat();
        }
        // Null when no pair was found or the breeding left no pregnancy; the whole mother part is
        // then skipped.
        var mother = female is not null && female.pregnancy is not null ? female : null;
        yield return Frames(60);
        yield return Still("92-gato-cansado", StillSubject.Cat(tired?.id, minHeight: MinHeight));
        ix.ClearSelection();

        if (mother is not null)
        {
            ix.SelectCat(mother.id);
            ix.FocusCat();
            yield return Frames(30);
            // Emptied before the time jumps below, so that no friend is left to sabotage the house
            // during them.
            S.friends.Clear();
            // Three jumps of three game hours, nine in all, each with its own stare and still,
            // numbered 130 to 132.
            for (int k = 0; k < 3; k++)
            {
                b.Tick(3, null);
                crowd.Stare(mother.id, 2.5f);
                yield return Frames(55);
                yield return Still("13" + k.ToString(CultureInfo.InvariantCulture) + "-embarazada-humor-" + k.ToString(CultureInfo.InvariantCulture),
                    StillSubject.Cat(mother.id, minHeight: MinHeight));
            }

            var p = crowd.Position(mother.id);
            // Staged where she already stands, so she does not jump; Unstage has to follow before
            // she can be sent walking.
            crowd.Stage(mother.id, p);
            var d = Game.Rig.Node.Right;
            d.Y = 0;
            // Facing along the camera's right shows her in profile. With height removed, (0.96,
            // 0.28, 0) becomes (1, 0, 0); a vector almost without length cannot be normalised, so
            // the X axis replaces it.
            d = d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.UnitX;
            crowd.Pose(mother.id, p, CatCrowd.LookRotation(d));
            yield return Frames(25);
            yield return Still("133-embarazada-perfil", StillSubject.Cat(mother.id, minHeight: MinHeight));

            crowd.Unstage(mother.id, mother.moduleId);
            var home = PlotLogic.Module(S, mother.moduleId);
            // A finished room on her own level that is not a stair or lift; without one the
            // walking stills are skipped.
            var target = home is null ? null : S.modules.FirstOrDefault(m => m != home && m.level == home.level && m.buildHoursLeft <= 0
                && !Navigation.IsConnector(R, m));
            if (target is not null && crowd.VisitRoom(mother.id, target.id))
            {
                yield return Frames(40);
                yield return Still("134-embarazada-caminando", StillSubject.Cat(mother.id));
                yield return Frames(30);
                yield return Still("135-embarazada-caminando-2", StillSubject.Cat(mother.id));
            }
            // Jumps to 0.025 hours before the birth, so it happens on film and not inside the
            // jump. With the birth at hour 30 and the clock at 12, the tick is 17.975 hours,
            // leaving 90 game seconds, about 45 frames.
            if (mother.pregnancy is { } preg) b.Tick(preg.bornAt - S.gameHours - 0.025, null);
            S.dirt.Clear();
            yield return Until(() => mother.pregnancy is null, 600);
            // The last match in the list, so an older kitten of the same mother is not taken for
            // the newborn. It can be null if the wait ended without a birth.
            var kitten = S.cats.LastOrDefault(c => c.mother == mother.id);
            Log("born: " + (kitten is null ? "none" : R.Cat(kitten.def)?.name + " in " + kitten.moduleId));
            yield return Frames(30);
            yield return Still("105a-da-a-luz", StillSubject.Cat(mother.id));
            yield return Frames(42);
            yield return Still("105-nace-junto-a-la-madre", StillSubject.Cat(kitten?.id));
            yield return Frames(80);
            if (kitten is not null)
            {
                ix.SelectCat(kitten.id);
                ix.FocusCat();
            }
            yield return Frames(30);
            yield return Still("106-gatito-recien-nacido", StillSubject.Cat(kitten?.id));
        }

        // the bag over the whole screen, then the house with the interface
        ix.ClearSelection();
        Bag.Add(S, "plank", 12);
        Bag.Add(S, "fish", 6);
        Bag.Add(S, "coffee", 3);
        Bag.Add(S, "tool_builder_2", 1);
        Bag.Add(S, "map", 2);
        if (Game.Hud.Windows[HudWindow.Bag] is BagWindow bag) bag.Demo(-1, "grilled_fish");
        else Game.Hud.Open(HudWindow.Bag);
        yield return Frames(30);
        yield return Still("136-bolso-pantalla-completa", StillSubject.Screen("window"));
        Game.Hud.Close();
        ix.FocusHouse();
        yield return Frames(60);
        yield return Still("137-casa-hud-nueva", StillSubject.Room(room.id));
        End("end: frames " + frame, dumpState: false);
    }
}
