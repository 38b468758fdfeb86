using System.Collections;
using System.Globalization;
using Tobrisca.Core;
using Phase = Tobrisca.Game.PackOpening.Phase;

namespace Tobrisca.Game;

public sealed class PacksScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunPacks();

    public const int PacksCats = 40;

    /// <summary>The first pack's phases, with the frames to wait once each is reached and its still.</summary>
    public static readonly (Phase phase, int frames, string still)[] PackWalk =
    [
        (Phase.Opening, 10, "163-se-abre"), (Phase.Rise, 16, "164-carta-sale"), (Phase.Reveal, 14, "165-se-revela"),
        (Phase.Cat, 34, "166-gato-3d"), (Phase.Saved, 14, "167-carta-2d"), (Phase.Fly, 9, "168-al-libro"),
    ];

    /// <summary>The rarities shown with their cards tilted, and the word their stills and log lines use.</summary>
    public static readonly (Rarity rarity, string word)[] PackShows = [(Rarity.Uncommon, "poco-comun"), (Rarity.Rare, "raro"), (Rarity.Legendary, "legendario")];

    /// <summary>
    /// The packs scene: the shop, one pack cut open by a scripted stroke and followed through every phase, a rare
    /// and a legendary cat shown with their album pictures tilted both ways, and ten packs bought and opened at once.
    /// </summary>
    public IEnumerator RunPacks()
    {
        yield return null;
        yield return null;
        var b = Game.Backend;
        var S = b.State;
        var R = b.Rules;
        var packs = Game.Packs;
        SampleHouseSetUp(cats: PacksCats, payForCats: true);
        S.friends.Clear();

        capturing = true;
        Game.Interaction.FocusHouse();
        Game.Rig.SnapNow();
        yield return Frames(30);

        Game.Hud.Toggle(HudWindow.Shop);
        yield return Frames(30);
        yield return Still("160-tienda-sobres", StillSubject.Screen("window"));

        // one pack, followed phase by phase
        packs.Buy(1);
        Log("buy 1: " + Word(packs.Active));
        yield return Until(() => packs.Current == Phase.Cut, CutWaitLimit);
        yield return Frames(25);
        yield return Still("161-sobre-instrucciones", Pack(packs));
        yield return DemoCut("162-cortando", Pack(packs));
        foreach (var (phase, frames, still) in PackWalk)
        {
            if (phase == Phase.Saved) Driver.PackTilt = System.Numerics.Vector2.Zero;
            yield return Until(() => packs.Current == phase || !packs.Active, 300);
            if (!packs.Active)
            {
                Driver.PackTilt = null;
                Log("ended before " + phase);
                break;
            }
            yield return Frames(frames);
            // the card rising out of the pack is in full view only once it is clear of the frame's top
            if (phase == Phase.Rise) yield return UntilSeen(Card(packs), 30);
            yield return Still(still, phase is Phase.Opening ? Pack(packs) : phase is Phase.Cat ? Cat(packs) : Card(packs));
            if (phase == Phase.Saved)
            {
                Driver.PackTilt = new System.Numerics.Vector2(-1, 0.3f);
                yield return Frames(20);
                yield return Still("167-carta-2d-foil", Card(packs));
                Driver.PackTilt = null;
            }
        }
        yield return Until(() => !packs.Active, 200);
        yield return Frames(30);
        yield return Still("169-toast-libro", StillSubject.Screen(SubjectCheck.Toasts));

        // an uncommon, a rare and a legendary cat, their cards tilted both ways
        var art = Game.Assets.Load<CatArt>("Cats/CatArt");
        foreach (var (rarity, word) in PackShows)
        {
            var def = R.cats.FirstOrDefault(d => d.rarity == rarity && art?.Find(d.number)?.model is not null)
                ?? R.cats.FirstOrDefault(d => d.rarity == rarity);
            if (def is null) continue;
            var cat = new CatInstance { id = S.NewId("c"), def = def.id, sex = rarity == Rarity.Rare ? Sex.Female : Sex.Male };
            S.cats.Add(cat);
            packs.Show(new PackResult { cat = def, sex = cat.sex }, cat);
            Driver.PackTilt = System.Numerics.Vector2.Zero;
            yield return DemoCut(null);
            yield return Until(() => packs.Current == Phase.Reveal || !packs.Active, 300);
            yield return Frames(16);
            yield return Still("170-" + word + "-revela", Card(packs));
            yield return Until(() => packs.Current is Phase.Cat or Phase.Saved || !packs.Active, 300);
            yield return Frames(34);
            yield return Still("171-" + word + "-gato-3d", packs.Current == Phase.Cat ? Cat(packs) : Card(packs));
            yield return Until(() => packs.Current == Phase.Saved || !packs.Active, 300);
            yield return Frames(14);
            yield return Still("172-" + word + "-carta-2d", Card(packs));
            Driver.PackTilt = new System.Numerics.Vector2(-1, 0.3f);
            yield return Frames(20);
            yield return Still("172-" + word + "-foil-a", Card(packs));
            Driver.PackTilt = new System.Numerics.Vector2(1, -0.3f);
            yield return Frames(20);
            yield return Still("172-" + word + "-foil-b", Card(packs));
            Driver.PackTilt = null;
            yield return Until(() => !packs.Active, 200);
            Log(string.Format(CultureInfo.InvariantCulture, "{0}: {1} (#{2}), model {3}", word, def.name, def.number,
                Word(art?.Find(def.number)?.model is not null)));
        }

        // ten packs, all opened at once
        Game.Hud.Toggle(HudWindow.Shop);
        yield return Frames(10);
        packs.Buy(10);
        Log("buy 10: " + Word(packs.Active));
        yield return Until(() => packs.Current == Phase.Cut, CutWaitLimit);
        yield return Frames(20);
        yield return Still("173-diez-sobres", Pack(packs));
        packs.SkipAll();
        yield return Until(() => !packs.Active, 300);
        yield return Frames(40);
        yield return Still("174-abrir-todos", StillSubject.Screen(SubjectCheck.Toasts));

        End("end: frames " + frame.ToString(CultureInfo.InvariantCulture) + ", cats " + S.cats.Count.ToString(CultureInfo.InvariantCulture), dumpState: false);
    }

    // the stage's pieces, seen by the stage's own camera
    // the pack's pouch: its torn strip flies off out of the frame as it opens
    private static StillSubject Pack(PackOpening p) => StillSubject.Staged(p.PackAnim?.Node.Find("Pack_Body") ?? p.PackAnim?.Node, p.Cam, "the pack", 0.3f);
    private static StillSubject Card(PackOpening p) => StillSubject.Staged(p.Card, p.Cam, "the card", 0.3f);
    private static StillSubject Cat(PackOpening p) => StillSubject.Staged(p.CatNode, p.Cam, "the cat out of the card", 0.15f);

    private static string Word(bool b) => b ? "True" : "False";
}
