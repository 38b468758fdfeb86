using System.Numerics;
using System.Collections;
using System.Globalization;
using Tobrisca.Core;

namespace Tobrisca.Game;

public sealed class VariantsScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunVariants();

    /// <summary>
    /// The variants scene: the cats of the large ground-floor room wear the art's cards, then one pair breeds once
    /// per breeding variant of the art, the cheeky ones first and the safe ones after, with a still of each staged.
    /// </summary>
    public IEnumerator RunVariants()
    {
        yield return null;
        yield return null;
        var b = Game.Backend;
        var R = Game.Rules;
        var S = Game.State;
        var ix = Game.Interaction;
        var art = Game.Assets.Load<CatArt>("Cats/CatArt");
        var breeding = BreedingScene.Of(Game);
        ModuleInstance? room = null;
        SampleHouseSetUp(beforeAssign: () =>
        {
            room = S.modules.FirstOrDefault(m => m.def == "large" && m.level == 0);
            if (room is null) return;
            MovePairIn(room);
            ArtSwap(art?.cats.Select(e => e.number).ToList() ?? [], R, S.cats.Where(c => c.moduleId == room.id).ToList());
        });
        S.friends.Clear();
        capturing = true;
        Game.Clock.timeScale = 1;
        ix.SelectModule(room?.id);
        ix.FocusRoom();
        Game.Rig.SnapNow();
        yield return Frames(30);

        var inRoom = room is null ? [] : S.cats.Where(c => c.moduleId == room.id && HasModel(c)).ToList();
        var female = inRoom.FirstOrDefault(c => c.sex == Sex.Female);
        var male = inRoom.FirstOrDefault(c => c.sex == Sex.Male);
        var variants = VariantOrder(art?.breedVariants ?? []);
        Log("variants: " + string.Join(", ", variants.Select(v => (v.safe ? "safe " : "") + v.name)));

        for (int i = 0; i < variants.Count; i++)
        {
            if (female is null || male is null) break;
            var v = variants[i];
            foreach (var c in new[] { female, male })
            {
                c.pregnancy = null;
                c.lastBredAt = c.breedAgainAt = -1000;
                c.tired = c.stressed = false;
                c.missedMeals = 0;
            }
            S.safeBreeding = v.safe;
            breeding.NextVariant = v.name;
            // a miss is what a breeding without a kitten plays
            b.DebugNextBreed(v.name == BreedingScene.MissVariant);
            var r = b.Breed(female.id!, male.id!);
            Game.Hud.Toast((v.safe ? "Versión segura: " : "Variante: ") + v.name);
            Log("variant " + v.name + ": " + HomeScenes.Flag(r.ok));
            yield return Until(() => breeding.Staged, 300);
            // the pair up close between them, with no panel: the room's framing left them at its far edge
            if (AgentOf(female)?.go is { } fa && AgentOf(male)?.go is { } ma)
                LookAt((fa.Position + ma.Position) / 2 + new Vector3(0, 0.3f, 0), 4.6f, 16, 0, clearSelection: true);
            yield return Frames(80);
            var pair = StillSubject.Cat(female.id, minHeight: 0.08f);
            yield return UntilSeen(pair, 60);
            yield return Still(VariantStill(i + 1, v), pair);
            yield return Until(() => !breeding.Playing, 600);
            yield return Frames(20);
        }
        EndHomeScene();
    }

    /// <summary>
    /// The breeding variants in the order they are shown: those that are not safe first, each group in the art's order.
    /// </summary>
    public static List<CatArt.BreedVariant> VariantOrder(IEnumerable<CatArt.BreedVariant> variants) =>
        variants.OrderBy(v => v.safe ? 1 : 0).ToList();

    /// <summary>The still of the variant shown at that position (from 1): "v01-cria-basic", "v03-segura-curtain".</summary>
    public static string VariantStill(int position, CatArt.BreedVariant v) =>
        "v" + position.ToString("00", CultureInfo.InvariantCulture) + "-" + (v.safe ? "segura" : "cria") + "-"
        + (v.name ?? "").ToLowerInvariant();

    /// <summary>
    /// Dresses the cats in the art's cards: cat k gets the card whose number stands at 7k (mod the count) of the art's
    /// numbers, so neighbours look unlike each other. A number no card of the rules has leaves that cat as it was,
    /// since a cat without a card has no name or looks.
    /// </summary>
    public static void ArtSwap(IReadOnlyList<int> numbers, RulesData R, IReadOnlyList<CatInstance> cats)
    {
        if (numbers.Count == 0) return;
        for (int k = 0; k < cats.Count; k++)
        {
            int number = numbers[7 * k % numbers.Count];
            if (R.cats.FirstOrDefault(d => d.number == number) is { id: { } id }) cats[k].def = id;
        }
    }

    // The sample house leaves its large ground-floor room nearly empty: an idle female and an idle male from other
    // rooms move in when it has no pair, so there is someone to breed.
    private void MovePairIn(ModuleInstance room)
    {
        var S = Game.State;
        foreach (var sex in new[] { Sex.Female, Sex.Male })
        {
            if (S.cats.Any(c => c.moduleId == room.id && c.sex == sex)) continue;
            var mover = S.cats.FirstOrDefault(c => c.sex == sex && c.moduleId is not null && c.moduleId != room.id
                                                   && c.stationId is null && c.pregnancy is null && c.growingUntil <= S.gameHours);
            if (mover is not null) Game.Backend.MoveCat(mover.id!, room.id!);
        }
    }
}
