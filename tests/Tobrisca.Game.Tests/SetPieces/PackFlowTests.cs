/*
 * Drives pack openings frame by frame and checks the phases they pass through, the toasts they
 * raise and what they leave behind. A test usually takes its stage from Rig, starts packs with
 * Show, which is handed a ready result, or with Buy, which goes through the game's backend and can
 * be refused, and then lets RunUntil step the host until a condition holds. Show and Buy make the
 * show active at once, but after a skip or a click the tests run at least a frame before they
 * look. Limits and waits are counted in frames, so 64 of them are one second.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using Phase = Tobrisca.Game.PackOpening.Phase;

namespace Tobrisca.Game.Tests;

/// <summary>The pack opening's flow headless, on a clock of 1/64 s a frame: the queue, the phases, the skips, the waits.</summary>
public class PackFlowTests
{
    /// <summary>
    /// Replaces the show's toast output with a list, so the texts can be checked in order without
    /// an interface. Free building is on by default, so that purchases go through whatever the
    /// cookie count; the refusal test turns it off.
    /// </summary>
    private static (HeadlessHost host, PackRig rig, List<string> toasts) Rig(bool catArt = true, bool demo = true, bool free = true)
    {
        var (host, rig) = PackRig.Stage(catArt, demo);
        var toasts = new List<string>();
        rig.Packs.Toasted = toasts.Add;
        rig.Game.Backend.DebugSetFreeBuild(free);
        return (host, rig, toasts);
    }

    /// <summary>Runs frames until the condition holds (false after the limit); the demo pointer strokes the cut meanwhile.</summary>
    private static bool RunUntil(HeadlessHost host, PackOpening packs, Func<bool> done, int limit = 2000, Action? each = null)
    {
        // The condition is tested before each frame, so one that already holds runs no frame at
        // all. The order within a turn matters: the pointer is placed and the callback acts first,
        // then the frame responds to both. The default limit of 2000 frames is 31.25 s.
        for (int i = 0; i < limit; i++)
        {
            if (done()) return true;
            PackRig.Stroke(packs);
            each?.Invoke();
            host.RunFrame();
        }
        // Looks once more, because the last frame of the loop may have met the condition.
        return done();
    }

    /// <summary>
    /// Lists the phases as seen once a frame, with repeats in a row dropped. A phase that starts
    /// and ends inside a single frame does not appear.
    /// </summary>
    private static List<Phase> Phases(HeadlessHost host, PackOpening packs, Action? each = null)
    {
        // Seeding the list with the current phase keeps seen[^1] valid from the first callback on.
        var seen = new List<Phase> { packs.Current };
        RunUntil(host, packs, () => !packs.Active, each: () =>
        {
            if (seen[^1] != packs.Current) seen.Add(packs.Current);
            each?.Invoke();
        });
        // The callback no longer runs once the show is inactive, so the closing None has to be
        // added here.
        if (seen[^1] != packs.Current) seen.Add(packs.Current);
        return seen;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APackPlaysItsPhasesInOrderWithTheCatOnlyWhenItHasAModel(bool catArt)
    {
        var (host, rig, toasts) = Rig(catArt);
        var packs = rig.Packs;
        var def = rig.Card(Rarity.Uncommon);
        packs.Show(PackRig.Result(def, Sex.Male), null);
        Assert.True(packs.Active);
        var phases = Phases(host, packs);
        Phase[] expected = catArt
            ? [Phase.Enter, Phase.Cut, Phase.Opening, Phase.Rise, Phase.Reveal, Phase.Cat, Phase.Saved, Phase.Fly, Phase.None]
            : [Phase.Enter, Phase.Cut, Phase.Opening, Phase.Rise, Phase.Reveal, Phase.Saved, Phase.Fly, Phase.None];
        Assert.Equal(expected, phases);
        Assert.Equal(["Carta guardada en el libro: " + def.name], toasts);
        Assert.False(packs.Active);
        Assert.False(packs.Cam!.Enabled);
        Assert.Null(packs.Card);
    }

    [Fact]
    public void TenPacksCountFromOneToTenAndTheLastOffersNoOpenAll()
    {
        var (host, rig, toasts) = Rig();
        var packs = rig.Packs;
        Assert.True(packs.Buy(10));
        Assert.True(packs.Active);
        var counts = new List<string?>();
        var openAll = new List<bool>();
        // Ten packs need far more than the default limit: 20000 frames are 312.5 s.
        RunUntil(host, packs, () => !packs.Active, 20000, () =>
        {
            // Enter lasts several looks, so a count is noted only when its text differs from the
            // last one; both lists thus get one entry a pack.
            if (packs.Current == Phase.Enter && (counts.Count == 0 || counts[^1] != packs.CountText))
            {
                counts.Add(packs.CountText);
                openAll.Add(packs.OpenAllText is not null);
            }
            // Skipping in these phases shortens the run; the others play on by themselves.
            if (packs.Current is Phase.Cut or Phase.Reveal or Phase.Cat or Phase.Saved) packs.SkipOne();
        });
        Assert.Equal(Enumerable.Range(1, 10).Select(k => "Sobre " + k + " de 10"), counts);
        Assert.Equal(Enumerable.Range(1, 10).Select(k => k < 10), openAll);
        Assert.Equal(10, toasts.Count(t => t.StartsWith("Carta guardada en el libro: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void OneShownPackHasNoCountAndTheSecondOfTwoReadsTwoOfTwo()
    {
        var (host, rig, _) = Rig();
        var packs = rig.Packs;
        var def = rig.Card(Rarity.Common);
        packs.Show(PackRig.Result(def), null);
        Assert.Null(packs.CountText);
        // A second pack joins the running queue, so the first one's count changes from none to 1
        // of 2 while it is on show. The number in the open-all text is of the packs still to come,
        // here 1.
        packs.Show(PackRig.Result(def), null);
        Assert.Equal("Sobre 1 de 2", packs.CountText);
        Assert.Equal("Abrir todos (1)", packs.OpenAllText);
        RunUntil(host, packs, () => packs.Index == 2, each: () => packs.SkipOne());
        Assert.Equal("Sobre 2 de 2", packs.CountText);
        Assert.Null(packs.OpenAllText);
    }

    [Fact]
    public void SkipAllInTheFirstOfTenFilesItAndGivesNineSummariesInOneFrame()
    {
        var (host, rig, toasts) = Rig();
        var packs = rig.Packs;
        Assert.True(packs.Buy(10));
        Assert.True(RunUntil(host, packs, () => packs.Current == Phase.Cut));
        // The roll is read before SkipAll, since the show is over one frame later and the first
        // toast must name this cat.
        var first = packs.Roll!;
        packs.SkipAll();
        host.RunFrame();
        Assert.False(packs.Active);
        Assert.Equal(Phase.None, packs.Current);
        Assert.Equal(10, toasts.Count);
        Assert.Equal("Carta guardada en el libro: " + first.cat.name, toasts[0]);
        // The first pack was already on show and gets the usual toast; the nine that were never
        // shown get the summary form.
        Assert.All(toasts.Skip(1), t => Assert.EndsWith(") · carta guardada en el libro", t));
        Assert.False(rig.Packs.Cam!.Enabled);
        Assert.DoesNotContain(rig.Scene.All<MeshRenderer>(), r => r.Node.Name is "Card" or "Pack" || r.Node.Parent?.Name is "Card");
    }

    [Fact]
    public void ARefusedPurchaseOnlyToasts()
    {
        var (host, rig, toasts) = Rig(free: false);
        rig.Game.State.cookies = 0;
        var packs = rig.Packs;
        int cats = rig.Game.State.cats.Count;
        // Buy returns true for a refused purchase too, so its result does not tell whether a pack
        // was bought. The toast and the unchanged cat count do.
        Assert.True(packs.Buy(1));
        Assert.False(packs.Active);
        Assert.Equal(Phase.None, packs.Current);
        var t = Assert.Single(toasts);
        Assert.StartsWith("Te faltan ", t);
        Assert.Equal(cats, rig.Game.State.cats.Count);
        host.RunFrame();
        Assert.Equal(0, packs.Queued);
    }

    [Fact]
    public void PacksOpenedOutsideAPurchaseAreNotShown()
    {
        var (host, rig, _) = Rig();
        // Opening straight on the backend bypasses Buy, and the show must not pick the pack up.
        rig.Game.Backend.OpenPack();
        host.RunFrame();
        Assert.False(rig.Packs.Active);
        Assert.Equal(0, rig.Packs.Queued);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheCloseWaitEndsAfterTwoPointSixSecondsInDemoModeAndWaitsForAPressOutside(bool demo)
    {
        var (host, rig, _) = Rig(catArt: false, demo: demo);
        var packs = rig.Packs;
        packs.Show(PackRig.Result(rig.Card(Rarity.Common)), null);
        Assert.True(RunUntil(host, packs, () => packs.WaitingClose));
        double from = rig.Scene.Time.UnscaledTime;
        // Four seconds, well past the 2.6 s wait, so a show that is still waiting at the end is
        // waiting for a press.
        bool ended = RunUntil(host, packs, () => !packs.WaitingClose, 64 * 4);
        if (demo)
        {
            Assert.True(ended);
            // Time advances in steps of 1/64 s and 2.6 s is 166.4 of them, so the end falls
            // between frames; the tolerance is one and a half frames.
            Assert.Equal(2.6, rig.Scene.Time.UnscaledTime - from, 1.5 / 64);
        }
        else
        {
            Assert.False(ended);
            Assert.Equal(Phase.Reveal, packs.Current);
            packs.Click();
            host.RunFrame();
            Assert.False(packs.WaitingClose);
        }
    }

    [Fact]
    public void SkipOneDuringTheJumpLetsTheCatLandThenPuffsAndGoesOnWithoutAPress()
    {
        var (host, rig, _) = Rig(demo: false);
        var packs = rig.Packs;
        packs.Show(PackRig.Result(rig.Card(Rarity.Rare)), null);
        Assert.True(RunUntil(host, packs, () => packs.Current == Phase.Cat));
        // One more frame gets the jump under way before the card and the cat's scale are looked
        // at.
        host.RunFrame();
        // the card behind the cat keeps its name and fields
        Assert.NotEmpty(packs.cardTexts);
        Assert.All(packs.cardTexts, r => Assert.True(r.Enabled));
        // the cat has left its picture: the card behind it shows no portrait of it
        Assert.All(packs.cardArt, r => Assert.Null(r.Material!.Target));
        // Both the node and its scale are kept now: the puff destroys the cat, and the growth is
        // checked on the destroyed node afterwards.
        var cat = packs.CatNode!;
        float scale = cat.LocalScale.X;
        packs.SkipOne();
        // a skip also ends the album picture's hold: the card is on its way by the next look
        Assert.True(RunUntil(host, packs, () => packs.Current >= Phase.Saved, 200));
        Assert.Equal(Phase.Fly, packs.Current);
        Assert.True(cat.IsDestroyed);
        Assert.True(scale < cat.LocalScale.X, "the jump went on growing the cat to its size");
        Assert.Contains(rig.Scene.All<ParticleSystem>(), p => p.Node.Name == "Smoke puff");
    }

    [Fact]
    public void ASkippedJumpGivesTheCardItsPortrait()
    {
        var (host, rig, _) = Rig();
        var packs = rig.Packs;
        packs.Show(PackRig.Result(rig.Card(Rarity.Rare)), null);
        Assert.True(RunUntil(host, packs, () => packs.Current == Phase.Reveal));
        // Skipped while still in Reveal, before any jump, so no cat node is made and the portrait
        // stays on the card.
        packs.SkipOne();
        Assert.True(RunUntil(host, packs, () => packs.Current >= Phase.Saved, 50));
        Assert.Null(packs.CatNode);
        var art = packs.cardArt.Select(r => r.Material).Distinct().ToList();
        Assert.All(art, m => Assert.NotNull(m!.Target));
        Assert.All(art, m => Assert.StartsWith("Card art ", m!.Target!.Name));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void InDemoModeACutThatStopsMovingCompletesAfterTenSeconds(bool demo)
    {
        var (host, rig, _) = Rig(catArt: false, demo: demo);
        var packs = rig.Packs;
        packs.Show(PackRig.Result(rig.Card(Rarity.Common)), null);
        // RunUntil is avoided here because it strokes the cut, and this test needs the pointer to
        // stay still.
        for (int i = 0; i < 200 && packs.Current != Phase.Cut; i++) host.RunFrame();
        Assert.Equal(Phase.Cut, packs.Current);
        // a little of the cut, then nothing: the ten seconds count from the last progress
        var (a, b) = packs.DemoCutLine;
        // A tenth of the line is near enough to its start to count as a beginning. DemoMouse moves
        // the cut with demo mode off as well; the modes differ in what happens once it stops.
        packs.DemoMouse = a + (b - a) * 0.1f;
        host.RunFrame();
        Assert.True(packs.Progress > 0);
        packs.DemoMouse = null;
        // 636 frames are 9.94 s, just short of the timeout; the 8 after them make 10.06 s, just
        // past it.
        for (int i = 0; i < 64 * 10 - 4; i++) host.RunFrame();
        Assert.Equal(Phase.Cut, packs.Current);
        for (int i = 0; i < 8; i++) host.RunFrame();
        Assert.Equal(demo ? Phase.Opening : Phase.Cut, packs.Current);
    }

    [Fact]
    public void TheShopBuysThroughTheShowWhichClosesTheWindowAndHoldsTheInterfaceBack()
    {
        // Staged without Rig, whose toast list would take the place of the interface's own toasts,
        // which are checked at the end.
        var (host, rig) = PackRig.Stage(hud: true);
        var hud = rig.Game.Hud;
        var packs = rig.Packs;
        rig.Game.Backend.DebugSetFreeBuild(true);
        hud.Open(HudWindow.Shop);
        host.RunFrame();
        Assert.NotNull(hud.OpenPacks);
        Assert.True(hud.OpenPacks!(1));
        Assert.True(packs.Active);
        Assert.Equal(HudWindow.None, hud.Window);
        Assert.True(rig.Game.WorldInput.Blocked);
        Assert.True(hud.PointerAt(new Vector2(10, 10)), "every point counts as interface");
        Assert.True(RunUntil(host, packs, () => !packs.Active, 3000, () => { if (packs.Current == Phase.Cut) packs.SkipOne(); }));
        Assert.False(rig.Game.WorldInput.Blocked);
        Assert.Contains(hud.ShownToasts, t => t.Text.StartsWith("Carta guardada en el libro: ", StringComparison.Ordinal));
    }
}
