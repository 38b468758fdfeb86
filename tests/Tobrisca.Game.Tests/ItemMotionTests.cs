/*
 * Checks furniture and effects that change over time: feeders, boxes, posts, clocks, baths,
 * portals, coins, notes, cookie piles and the boost pulse. One builds a room with a single item
 * and a StandingCrowd whose Near callback pretends that a cat is or is not there. A test changes
 * the item or the callback, runs frames of a sixtieth of a second, and reads the view's own
 * records such as itemAnims, shownFeed or coinPops. Most changes show up only after a frame has
 * run, so the order of change, frame and check matters.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class ItemMotionTests
{
    /// <summary>
    /// The set callback runs before the HouseRig is built, so the view's first look already
    /// includes it; later changes need a frame. Wall pieces go to row 3 and others to row 2. The
    /// caller disposes of the rig.
    /// </summary>
    private static (HouseRig rig, ItemInstance item, StandingCrowd crowd) One(string def, Action<ItemInstance>? set = null)
    {
        var s = HouseRig.Empty();
        var room = HouseRig.Add(s, "large", 0, 0, 2, 1);
        var def0 = HouseRig.Rules.Item(def)!;
        var item = HouseRig.Put(s, room, def, 4, def0.placement == Placement.Wall ? 3 : 2);
        set?.Invoke(item);
        var rig = new HouseRig(s);
        var crowd = new StandingCrowd();
        rig.Game.Crowd = crowd;
        return (rig, item, crowd);
    }

    /// <summary>
    /// At 60 frames a second, 30 frames are half a second and 120 are two.
    /// </summary>
    private static void Frames(HouseRig rig, int n) { for (int i = 0; i < n; i++) rig.Host.RunFrame(); }

    [Fact]
    public void AFeederEmptiesSmoothlyAndSwitchesToTheCookedHeapAtOnce()
    {
        // Twelve servings fill the feeder, so it starts at a fill of 1 and has room to drain.
        var (rig, item, _) = One("table", it => { it.food = "kibble"; it.servings = 12; });
        using var _ = rig;
        var (_, food, cooked, bits, tail) = Assert.Single(rig.View.feeders);
        Assert.Equal((1f, true), rig.View.shownFeed[item.id!]);
        Assert.True(food!.Node.ActiveSelf && bits!.Node.ActiveSelf);
        Assert.False(cooked!.Node.ActiveSelf);
        // The blend shape weight is the fill times 100: 1 gives 100 here and 0.75 gives 75 below.
        Assert.Equal(100, ((SkinnedMeshRenderer)food).GetBlendShapeWeight(0), 3);

        item.servings = 0;
        Frames(rig, 30);   // half a second at 60 frames
        // A quarter is lost in 30 frames, a rate of 0.5 a second.
        Assert.Equal(0.75f, rig.View.shownFeed[item.id!].fill, 2);
        Assert.Equal(75, ((SkinnedMeshRenderer)food).GetBlendShapeWeight(0), 0);
        Assert.True(bits.Node.ActiveSelf);

        // Changing the food swaps the heaps in one frame, while the fill carries on falling from
        // 0.75 instead of starting again.
        item.food = "fish_stew";
        rig.Host.RunFrame();
        Assert.False(food.Node.ActiveSelf);
        Assert.True(cooked.Node.ActiveSelf && tail!.Node.ActiveSelf);
        Assert.False(bits.Node.ActiveSelf);
        Assert.True(rig.View.shownFeed[item.id!].fill < 0.75f);

        // emptied, it keeps its last look; nothing is shown once it is down to nothing
        item.food = null;
        // Two seconds: at 0.5 a second the remaining fill of under 0.75 needs no more than a
        // second and a half.
        Frames(rig, 120);
        Assert.Equal((0f, false), rig.View.shownFeed[item.id!]);
        Assert.False(food.Node.ActiveSelf || cooked.Node.ActiveSelf);
    }

    [Fact]
    public void AHoodedBoxSwingsItsFlapOnEachVisitAndAnOpenOneCleansWhenTheCatLeaves()
    {
        var (rig, item, crowd) = One("litter_box_hooded");
        using var _ = rig;
        var rec = rig.View.itemAnims[item.id!];
        bool near = false;
        // The lambda reads the variable near when it is called, so flipping the variable is enough
        // to make the cat come or go. It also pins the point the view asks about: 0.2 above the
        // item's position.
        crowd.Near = p => near && Vector3.Distance(p, rec.at + new Vector3(0, 0.2f, 0)) < 0.01f;
        near = true; rig.Host.RunFrame();
        Assert.Equal(("Enter", true), (rec.state, rec.busy));
        near = false; rig.Host.RunFrame();
        Assert.Equal("Exit", rec.state);
        // One second is enough for the exit clip to finish and fall back to Idle.
        Frames(rig, 60);
        Assert.Equal("Idle", rec.state);

        var (rig2, item2, crowd2) = One("litter_box_modern");
        using var __ = rig2;
        var open = rig2.View.itemAnims[item2.id!];
        bool near2 = true;
        crowd2.Near = _ => near2;
        rig2.Host.RunFrame();
        // The open box has no clip for arriving: it stays in Idle but is marked busy, and that
        // mark is what lets the departure start the cleaning.
        Assert.Equal(("Idle", true), (open.state, open.busy));
        near2 = false; rig2.Host.RunFrame();
        Assert.Equal("Clean", open.state);
    }

    [Fact]
    public void APostIsHitOncePerVisit()
    {
        var (rig, item, crowd) = One("scratching_post");
        using var _ = rig;
        var rec = rig.View.itemAnims[item.id!];
        bool near = true;
        crowd.Near = _ => near;
        rig.Host.RunFrame();
        Assert.Equal(("Hit", true), (rec.state, rec.busy));
        // Kept so that the second hit can be told from the first by its later end time.
        float until = rec.until;
        Frames(rig, 120);
        Assert.Equal("Idle", rec.state);       // the cat stays: no second hit
        // One frame without the cat ends the visit; without it the next frame would still belong
        // to the old visit and no hit would follow.
        near = false; rig.Host.RunFrame();
        near = true; rig.Host.RunFrame();
        Assert.Equal("Hit", rec.state);
        Assert.True(rec.until > until);
    }

    [Fact]
    public void AtHalfPastThreeTheHourHandIsAt105DegreesAndTheMinuteHandAtTheBottom()
    {
        var (rig, _, _) = One("clock");
        using var __ = rig;
        // 87.5 hours are three whole days, which drop out, plus 15.5. The hour hand stands at 3.5
        // times 30, or 105 degrees, and the minute hand at half a turn, 180 degrees.
        rig.State.gameHours = 24 * 3 + 15.5;
        rig.Host.RunFrame();
        var (hour, hourRest, minute, minuteRest) = Assert.Single(rig.View.clocks);
        // the hands point up at rest; the turn is about the backward axis, clockwise seen from the front
        Vector3 Dir(Node hand, Quaternion rest) => Vector3.Transform(Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(rest)), hand.Rotation);
        var h = Dir(hour, hourRest);
        var m = Dir(minute, minuteRest);
        // Measured clockwise from straight up, an angle has its sine along X and its cosine along
        // Y. For 105 degrees that is about 0.966 and -0.259, to the right and a little below the
        // centre.
        Assert.Equal(MathF.Sin(105 * MathF.PI / 180), h.X, 3);
        Assert.Equal(MathF.Cos(105 * MathF.PI / 180), h.Y, 3);
        Assert.Equal(0, m.X, 3);
        Assert.Equal(-1, m.Y, 3);
    }

    [Fact]
    public void ABathFillsAndRestsFullThenDrainsAndStaysEmpty()
    {
        var (rig, item, _) = One("bath");
        using var _ = rig;
        var rec = rig.View.itemAnims[item.id!];
        var water = HouseView.FindNode(rig.View.ItemTransform(item.id)!, "Water")!;
        // The scale of the Water node stands for the level: close to 0 is empty and 1 is full.
        Assert.True(water.LocalScale.X < 0.01f);
        rig.View.PlayItem(item.id, "Fill", "Idle");
        Assert.Equal(("Fill", "Idle"), (rec.state, rec.then));
        // The clip's length in frames plus 20 more, a third of a second of slack for the follow-up
        // state to take over.
        Frames(rig, (int)(FurniturePieces.BathFillSeconds * 60) + 20);
        // The follow-up is cleared once it has been reached, so the bath rests in Idle instead of
        // starting over.
        Assert.Equal(("Idle", null), (rec.state, rec.then));
        Assert.Equal(1, water.LocalScale.X, 3);
        rig.View.PlayItem(item.id, "Drain", "Empty");
        Frames(rig, (int)(FurniturePieces.BathFillSeconds * 60) + 20);
        Assert.Equal("Empty", rec.state);
        Assert.True(water.LocalScale.X < 0.01f);
        // an unknown clip goes straight to the follow-up
        rig.View.PlayItem(item.id, "Splash", "Idle");
        Assert.Equal("Idle", rec.state);
        // An id without an item must simply be ignored; there is no assertion because an exception
        // would fail the test.
        rig.View.PlayItem("nobody", "Fill", "Idle");
    }

    [Fact]
    public void APortalFlashesAtMostOnceInItsClipAndASecondAndAHalf()
    {
        var (rig, item, crowd) = One("portal");
        using var _ = rig;
        var rec = Assert.Single(rig.View.portalAnims);
        // The cat never leaves, so unlike the scratching post the portal is held back by time, not
        // by the visit.
        crowd.Near = _ => true;
        rig.Host.RunFrame();
        // Read after the frame, so it is the time at which that frame started the flash.
        float t0 = (float)rig.Host.Scene.Time.Time;
        float len = rec.lengths["Activate"];
        Assert.Equal(t0 + len + 1.5f, rec.until, 2);
        Assert.Equal("Activate", rec.animator!.CurrentState);
        float until = rec.until;
        // Stops 0.1 seconds short of the end time, where the flash must not have repeated. The 12
        // frames below add 0.2 seconds and cross it.
        Frames(rig, (int)((len + 1.4f) * 60));
        Assert.Equal(until, rec.until);
        Frames(rig, 12);
        Assert.True(rec.until > until);
    }

    [Fact]
    public void CoinsOfOnePopSetOffAFiftiethApartFlyAndGo()
    {
        var (rig, _, _) = One("cat_bed");
        using var __ = rig;
        rig.View.CoinPop(new Vector3(2, 1, 2), 0);
        // A count of 0 adds no coin at all.
        Assert.Empty(rig.View.coinPops);
        // No frame runs between this reading and the pop, so the start times can be compared
        // exactly: now, 0.05 later and 0.1 later.
        float now = (float)rig.Host.Scene.Time.Time;
        rig.View.CoinPop(new Vector3(2, 1, 2), 3);
        Assert.Equal([now, now + 0.05f, now + 0.1f], rig.View.coinPops.Select(c => c.start));
        Assert.All(rig.View.coinPops, c => Assert.InRange(c.to.Y - c.from.Y, 0.9f, 1.3f));
        rig.Host.RunFrame();
        // the last coin has not set off yet: it stays invisible
        Assert.Equal(Vector3.Zero, rig.View.coinPops[2].coin.LocalScale);
        Assert.True(rig.View.coinPops[0].coin.LocalScale.X > 0);
        // CoinAt takes the two ends and a progress from 0 to 1: at 0 the coin is at its start with
        // no size, at 1 it has reached its target.
        var (start, scale0) = HouseView.CoinAt(Vector3.Zero, Vector3.One, 0);
        var (end, _) = HouseView.CoinAt(Vector3.Zero, Vector3.One, 1);
        Assert.Equal((Vector3.Zero, 0f), (start, scale0));
        Assert.True(Vector3.Distance(Vector3.One, end) < 1e-4f);
        // Copied out first, because the view drops its entries when the coins land and their nodes
        // could no longer be reached.
        var coins = rig.View.coinPops.Select(c => c.coin).ToList();
        Frames(rig, 45);
        Assert.Empty(rig.View.coinPops);
        Assert.All(coins, c => Assert.True(c.IsDestroyed || c.DestroyPending));
    }

    [Fact]
    public void ASecondBulgeOfTheBoardsNotesKeepsTheirRestScale()
    {
        var (rig, _, _) = One("cat_bed");
        using var __ = rig;
        var board = rig.View.EnvOrderBoard!;
        var note = board.GetComponentsBelow<MeshRenderer>().First(r => r.Node != board && r.Material!.Name.StartsWith("M_Env_Paper", StringComparison.Ordinal)).Node;
        // Taken before the first bulge, as the size the notes must come back to.
        var rest = note.LocalScale;
        rig.View.PopBoardNotes();
        Frames(rig, 15);
        Assert.True(note.LocalScale.X > rest.X * 1.1f);
        // Starts while the note is still enlarged. Taking the current scale as the rest scale here
        // would leave the note too big for good.
        rig.View.PopBoardNotes();
        Frames(rig, 40);
        Assert.Equal(rest, note.LocalScale);
        Assert.Empty(rig.View.notePops);
    }

    [Fact]
    public void ThirtyPercentOfTenShowsThreeCookies()
    {
        // Built by hand without a house: five stacks of two cookies, matching the total of 10.
        var pile = new CookiePile { total = 10 };
        var holder = new Scene().Create("Pile");
        pile.cookies = new Node[5][];
        pile.tops = new Node[5];
        pile.hits = new BoxCollider[5];
        for (int s = 0; s < 5; s++)
        {
            pile.cookies[s] = Enumerable.Range(0, 2).Select(_ => holder.CreateChild("Cookie")).ToArray();
            pile.tops[s] = holder.CreateChild("Top");
            pile.hits[s] = holder.CreateChild("Hit").AddComponent<BoxCollider>();
        }
        pile.Show(0.3);
        Assert.Equal(3, pile.Counts.Sum());
        // As a double, 0.3f is slightly more than 0.3, so ten times it is just over 3; a bare
        // rounding up would show four cookies.
        pile.Show(0.3f);
        Assert.Equal(3, pile.Counts.Sum());
        // 3.1 cookies round up to 4, so a started cookie is shown whole.
        pile.Show(0.31);
        Assert.Equal(4, pile.Counts.Sum());
    }

    [Fact]
    public void UnderALowScreenTheMiddleStackIsSixHigh()
    {
        var (rig, item, _) = One("cat_bed");
        using var __ = rig;
        var root = rig.View.Node.CreateChild("Test root");
        var station = root.CreateChild("Desk");
        var body = station.CreateChild("Body");
        body.LocalPosition = new Vector3(0, 0.4f, 0);
        body.LocalScale = new Vector3(1.4f, 0.8f, 0.9f);
        var r = body.AddComponent<MeshRenderer>(); r.Mesh = MeshBuilder.Box(); r.Material = new Material();
        var screen = station.CreateChild("Screen");
        screen.LocalPosition = new Vector3(0, 0.75f, 0.3f);
        screen.LocalScale = new Vector3(0.4f, 0.06f, 0.05f);
        var sr = screen.AddComponent<MeshRenderer>(); sr.Mesh = MeshBuilder.Box(); sr.Material = new Material();
        var desk = new ItemInstance { id = "desk1", def = "worker_desk" };
        // The pile is built straight from this hand-made station, and the desk's id becomes its
        // key in cookiePiles.
        rig.View.BuildCookiePile(root, station, desk, "m1", null);
        var pile = rig.View.cookiePiles["desk1"];
        Assert.Equal([4, 5, 6, 5, 4], pile.cookies.Select(c => c.Length));
    }

    [Fact]
    public void TheBoostPulseOfAPlainStationScalesFromItsBuiltSizeAndRestsAfterwards()
    {
        var s = HouseRig.Empty();
        var room = HouseRig.Add(s, "large", 0, 0, 2, 1);
        var desk = HouseRig.Put(s, room, "worker_desk", 4, 2);
        using var rig = new HouseRig(s, boxes: true);
        // The rebuild must follow this change, and the node is looked up after it, so that rest is
        // the size of the node that will pulse.
        rig.View.UseStations(null);
        rig.View.ForceRebuild();
        rig.Host.RunFrame();
        var box = rig.View.ItemTransform(desk.id)!;
        var rest = box.LocalScale;
        desk.hyperSeconds = 10;
        Frames(rig, 7);
        Assert.NotEqual(rest, box.LocalScale);
        // Dividing by the rest scale must give the same factor on the three axes: the pulse
        // multiplies the built size and keeps its proportions.
        Assert.True(Vector3.Distance(box.LocalScale / rest, new Vector3(box.LocalScale.X / rest.X)) < 1e-4f);
        desk.hyperSeconds = 0;
        // A single frame without boost restores the exact scale; there is no fading out.
        rig.Host.RunFrame();
        Assert.Equal(rest, box.LocalScale);
        Assert.DoesNotContain(desk.id!, rig.View.pulsing);
    }
}
