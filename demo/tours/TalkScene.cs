/*
 * Plays a scripted tour of the cats' speech and mood bubbles and captures stills along the way.
 * The script is one iterator: it changes the live game state, asks the bubble layer to speak, then
 * yields a number of frames so the change can show before the next still. The order therefore
 * matters, since later steps reuse the same showcase room and the cat lists picked earlier.
 * Helpers vary the looks of that room's cats and choose which cat a complaint still waits for.
 */
using System.Collections;
using System.Globalization;
using Tobrisca.Core;

namespace Tobrisca.Game;

public sealed class TalkScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunTalk();

    /// <summary>
    /// The talk scene: the bubbles over the whole house, two conversations between idle cats, a hungry, a tired and
    /// a petted cat side by side, then a food complaint to the camera in four rising stages before the cats are fed.
    /// The bubbles around a breeding come with the breeding scene.
    /// </summary>
    public IEnumerator RunTalk()
    {
        yield return null;
        yield return null;
        var b = Game.Backend;
        var ix = Game.Interaction;
        var talk = Game.Bubbles;
        // With another crowd type this is null. The cat lists below then come out empty, so the
        // script still runs to its end, with nobody speaking in the close-ups.
        var crowdView = Game.Crowd as CatCrowd;
        SampleHouseSetUp();
        var S = Game.State;
        var R = Game.Rules;
        var room = S.modules.FirstOrDefault(m => m.def == "large" && m.level == 0);
        // Runs before the move below, so only cats already in the room get a new look; those moved
        // in keep their own.
        DressRoomCats(room);
        S.friends.Clear();
        // the sample house seats few cats in the showcase room; idle cats move in so it has a crowd to film
        if (room?.id is { } roomId)
        {
            int there = S.cats.Count(c => c.moduleId == roomId);
            // Candidates are housed elsewhere and have no station. ToList fixes the selection
            // before MoveCat starts changing which room cats belong to.
            foreach (var c in S.cats.Where(c => c.moduleId is not null && c.moduleId != roomId && c.stationId is null).ToList())
            {
                if (there >= 6) break;
                // Only a successful move counts towards the six. Starting from four, two successes
                // fill the room and the next pass breaks out.
                if (b.MoveCat(c.id!, roomId).ok) there++;
            }
        }
        int n = 0;
        foreach (var c in S.cats)
        {
            // The showcase room is left out because its cats get their states one by one later.
            // Skipped cats do not advance n, so the pattern below stays even.
            if (c.moduleId is null || c.moduleId == room?.id) continue;
            // Spreads three needs over each nine cats. With 20 cats, numbers 0, 9 and 18 missed a
            // meal, 3 and 12 missed a drink, 6 and 15 are tired, and the rest are left as they
            // were.
            if (n % 9 == 0) c.missedMeals = 1;
            else if (n % 9 == 3) c.missedDrinks = 1;
            else if (n % 9 == 6) c.tired = true;
            n++;
        }

        capturing = true;
        Game.Clock.timeScale = 60;
        ix.FocusHouse();
        Game.Rig.SnapNow();
        yield return Frames(150);
        Log(string.Format(CultureInfo.InvariantCulture, "talk: {0} glyphs, {1} conversations; shown at the house zoom {2}",
            talk.Data.glyphs.Count, talk.Data.conversations.Count, talk.Shown));
        yield return Still("108-burbujas-casa", StillSubject.Room(room?.id));

        if (room is not null)
        {
            ix.SelectModule(room.id);
            ix.FocusRoom();
        }
        yield return Frames(60);
        // A fixed list, limited to cats the crowd view has a look for. Its order decides who plays
        // which part in the mood and bubble shape shots.
        var inRoom = room is null ? [] : S.cats.Where(c => c.moduleId == room.id && crowdView?.Look(c.id) is not null).ToList();
        var idle = inRoom.Where(c => !talk.Talking(c.id)).Take(4).ToList();
        foreach (var c in idle)
            if (crowdView?.Get(c.id) is { } a) a.working = false;
        if (idle.Count >= 2) talk.Converse(idle[0].id, idle[1].id, 2);
        yield return Frames(40);
        yield return Still("109-conversacion", StillSubject.Cat(idle.FirstOrDefault()?.id));
        yield return Frames(75);
        yield return Still("110-conversacion-respuesta", StillSubject.Cat(idle.ElementAtOrDefault(1)?.id));
        // Take(4) caps the list, so this second pair talks only when all four places were filled.
        if (idle.Count == 4) talk.Converse(idle[2].id, idle[3].id, 19);
        yield return Frames(120);

        CatInstance? hungry = inRoom.Count > 0 ? inRoom[0] : null, tired = inRoom.Count > 1 ? inRoom[1] : null;
        if (hungry is not null) hungry.missedMeals = 1;
        if (tired is not null) tired.tired = true;
        // With fewer than three cats the first one is petted as well as hungry; with none, petting
        // is skipped.
        var petted = inRoom.Count >= 3 ? inRoom[2] : hungry;
        if (petted?.id is { } pid)
        {
            Game.Hud.Toast(b.PetCat(pid).message);
            crowdView?.Purr(pid);
        }
        yield return Frames(45);
        yield return Still("111-estados", StillSubject.CatDoing(petted?.id, "purring", StillSubject.Purring));
        if (hungry is not null) hungry.missedMeals = 0;
        if (tired is not null) tired.tired = false;
        yield return Frames(60);

        // one line of every bubble shape at once: talk, shout, think, complaint, love, whisper and song
        string[][] said = [["FISH", "ASK"], ["RAGE", "NO"], ["SLEEP"], ["HUNGRY", "YOU"], ["LOVE", "HEART"], ["SMUG", "STEAL"], ["HAPPY", "PLAY"]];
        // Matched to the word lists by index. The loop below checks only the length of said, so a
        // line added there needs a kind here too.
        Bubbles.Kind[] kinds = [Bubbles.Kind.Talk, Bubbles.Kind.Shout, Bubbles.Kind.Think, Bubbles.Kind.Complaint, Bubbles.Kind.Talk, Bubbles.Kind.Talk, Bubbles.Kind.Talk];
        for (int i = 0; i < inRoom.Count && i < said.Length; i++) talk.Say(inRoom[i].id, said[i], kinds[i], 4);
        yield return Frames(30);
        yield return Still("111b-formas", StillSubject.Room(room?.id));
        Log(string.Format(CultureInfo.InvariantCulture, "bubble shapes: on screen {0}", talk.ShownShapeTypes));
        yield return Frames(150);

        // the bubbles around a breeding are filmed by the breeding scene
        yield return Frames(60);

        // At most eight cats, pregnant ones excluded. The first id matters most: it is the one the
        // complaint stills follow.
        var complainers = room is null ? [] : S.cats
            .Where(c => c.moduleId == room.id && c.pregnancy is null && crowdView?.Look(c.id) is not null)
            .Take(8).Select(c => c.id!).ToList();
        foreach (var id in complainers) crowdView?.Stare(id, 24);
        yield return Frames(30);

        talk.Chorus(complainers, ["ASK", "FOOD", "YOU"], Bubbles.Kind.Complaint, 3, 0.08f);
        yield return Frames(60);
        yield return Still("114-reclamo-pide", Complainer(complainers));
        yield return Frames(45);

        talk.Chorus(complainers, ["ANNOY", "FOOD", "YOU"], Bubbles.Kind.Complaint, 3, 0.08f);
        yield return Frames(60);
        yield return Still("115-reclamo-molesto", Complainer(complainers));
        yield return Frames(45);

        talk.Chorus(complainers, ["RAGE", "DEMAND", "FOOD", "YOU"], Bubbles.Kind.Complaint, 3, 0.08f);
        foreach (var id in complainers)
            if (crowdView?.Get(id) is { } a)
            {
                // the complain act, with its face, while the cat stares at the camera
                a.act = "Complain";
                // The act stays set through the next two complaint stills, which ask for it by
                // name, until the feeding step clears it.
                a.actOnce = false;
            }
        yield return Frames(9);
        foreach (var id in complainers) talk.PlaySound(id, "complain", 0.8f);
        yield return Frames(46);
        yield return Still("116-reclamo-enojado", Complainer(complainers, "Complain"));
        yield return Frames(50);

        for (int i = 0; i < 2; i++)
        {
            talk.Chorus(complainers, ["CROWD", "FOOD", "YOU"], Bubbles.Kind.Complaint, 1.1f, 0.05f);
            yield return Frames(38);
        }
        talk.Chorus(complainers, ["RAGE", "DEMAND", "FOOD", "YOU"], Bubbles.Kind.Complaint, 2.4f, 0.05f);
        yield return Frames(20);
        yield return Still("117-reclamo-protesta", Complainer(complainers, "Complain"));
        yield return Frames(60);

        Game.Hud.Toast("Comida para todos");
        var rand = crowdView?.Rand ?? new CrowdRandom(Game.Random);
        // The feeding is staged: this loop changes acts and bubbles, not meals. An act is cleared
        // only while it is still the complaint, so anything the cat has since started is kept.
        foreach (var id in complainers)
        {
            if (crowdView?.Get(id) is { act: "Complain" } a) a.act = null;
            talk.SayPool(id, "fed_after_fourth_wall_complaint", Bubbles.Kind.Talk, rand.Range(0f, 0.3f));
        }
        yield return Frames(30);
        yield return Still("118-reclamo-alimentados", Complainer(complainers));
        foreach (var id in complainers) crowdView?.StopStaring(id);
        yield return Frames(90);
        End("end: frames " + frame, dumpState: false);
        _ = R;
    }

    /// <summary>The first cat of the complaint, playing the act when one is named.</summary>
    private static StillSubject Complainer(List<string> ids, string? act = null) => StillSubject.Cat(ids.FirstOrDefault(), act);

    // the showcase room's cats wear every seventh look of the cat art, so the stills show a varied crowd
    private void DressRoomCats(ModuleInstance? room)
    {
        if (room is null) return;
        var art = Game.Assets.Load<object>("Cats/CatArt") as CatArt;
        var numbers = art?.cats.Select(e => e.number).ToList() ?? [];
        if (numbers.Count == 0) return;
        int k = 0;
        foreach (var c in Game.State.cats)
        {
            if (c.moduleId != room.id) continue;
            // Steps through the art by sevens and wraps round. With 20 numbers the cats take
            // indexes 0, 7, 14, 1, 8; a count divisible by seven repeats sooner, 14 giving only 0
            // and 7.
            int number = numbers[7 * k % numbers.Count];
            // A number the rules do not know leaves the cat's look unchanged, yet k still
            // advances, so the next cat tries another one.
            if (Game.Rules.cats.FirstOrDefault(d => d.number == number) is { } def) c.def = def.id;
            k++;
        }
    }
}
