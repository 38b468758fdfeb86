/*
 * Follows the mafia's guards and courier, which MafiaView brings about from two counters in the
 * game state. The tests change guards or mafiaDeliveries, run frames and look at the nodes that
 * result: guards match their number, while a rise in deliveries sends a courier that drops a gift.
 * The private Rig puts the view on a bare house, where its timing and route are measured frame by
 * frame. The second class boots the whole game and checks that visits and new games do not mix up
 * whose counters are followed.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The mafia's guards at the front of the house and the courier with its gift.</summary>
public class MafiaViewTests
{
    private sealed class Rig : IDisposable
    {
        public readonly HouseRig House;
        public readonly MafiaView Mafia;

        /// <summary>
        /// The counters are set before the view is attached, so it finds them as a state from
        /// before its start. The closing frame lets it take them in, and only later changes count
        /// as news.
        /// </summary>
        public Rig(int guards = 0, int deliveries = 0)
        {
            var s = StreetRig.Corner();
            s.guards = guards;
            s.mafiaDeliveries = deliveries;
            House = new HouseRig(s);
            // The house is set before the view is attached, because the guards' places and the
            // courier's route are worked out from its mailbox and ground.
            House.Game.House = House.View;
            Mafia = House.Game.Attach<MafiaView>(House.Host.Scene.Create("Mafia"));
            Mafia.Art = CatArt.BuiltIn([1]);
            Frame();
        }

        public GameState State => House.State;
        public double Now => House.Host.Scene.Time.Time;
        public void Frame(int n = 1) { for (int i = 0; i < n; i++) House.Host.RunFrame(); }
        /// <summary>
        /// Turns seconds into whole frames at 60 a second; the timings below count on that rate.
        /// </summary>
        public void Seconds(float s) => Frame((int)MathF.Round(s * 60));
        public void Dispose() => House.Dispose();
    }

    [Fact]
    public void GuardsFollowTheStateByTheMailboxLookingSlowlyAbout()
    {
        using var rig = new Rig();
        Assert.Empty(rig.Mafia.Guards);
        rig.State.guards = 2;
        rig.Frame();
        var g = rig.Mafia.Guards;
        Assert.Equal(2, g.Count);
        Assert.All(g, n => Assert.Equal("Mafia guard", n.Name));
        Assert.True(rig.Mafia.Outdoors);
        // on the ground beside the mailbox, clear of the courier's stop in front of it and of each other
        var box = rig.House.View.EnvMailbox!.Position;
        // The drop is the end of the courier's route, where it stops to put the gift down, so the
        // guards must leave it free.
        var (_, drop) = rig.Mafia.Route();
        foreach (var n in g)
        {
            var p = n.Position;
            // Height is compared with the ground under each guard's own spot, not with the
            // mailbox's, so uneven ground is allowed for.
            Assert.Equal(rig.Mafia.Ground(p.X, p.Z).Y, p.Y, 3);
            Assert.InRange(Flat(p - box), 0.8f, 3f);
            Assert.True(Flat(p - drop) > 0.9f, "guard on the courier's stop at " + p);
        }
        Assert.True(Flat(g[0].Position - g[1].Position) >= 2 * CrowdOverlaps.HalfLength, "guards inside each other");
        // a black mafia cat with its look, not the capsule
        Assert.NotNull(g[0].Find("Model"));
        float yaw0 = Yaw(g[0]);
        rig.Seconds(0.5f);
        // The lower bound shows that the guard turns at all, the upper one that it does so slowly.
        // The next check keeps it within about 25 degrees of 180, which is facing -z.
        Assert.InRange(MathF.Abs(Yaw(g[0]) - yaw0), 1, 25);
        Assert.InRange(MathF.Abs(Yaw(g[0]) - 180), 0, 25.5f);
        var first = g[0];
        rig.State.guards = 1;
        rig.Frame();
        // When the number falls the first guard must stay the same node; rebuilding them all would
        // make the remaining one jump.
        Assert.Same(first, Assert.Single(rig.Mafia.Guards));
    }

    /// <summary>
    /// Distance over the ground only, so a difference in height does not count as room between two
    /// figures.
    /// </summary>
    private static float Flat(Vector3 d) => new Vector2(d.X, d.Z).Length();

    // the turn about y in degrees, 0..360
    private static float Yaw(Node n)
    {
        var f = n.Forward;
        float a = MathF.Atan2(f.X, f.Z) * 180 / MathF.PI;
        // Atan2 gives -180 to 180, which flips sign right where the guards look. Moving the
        // negative half up keeps that stretch continuous: -170 becomes 190, 20 degrees from 170
        // and not 340.
        return a < 0 ? a + 360 : a;
    }

    [Fact]
    public void DeliveriesFromBeforeTheStartBringNobodyAndThreeAtOnceBringOneCourier()
    {
        using var rig = new Rig(deliveries: 4);
        // The four old deliveries get ten frames in which a courier could wrongly set out.
        rig.Frame(10);
        Assert.Null(rig.Mafia.Courier);
        rig.State.mafiaDeliveries += 3;
        // Collects distinct nodes, so one courier seen in many frames counts once and a second one
        // would show.
        var seen = new HashSet<Node>();
        // Twenty seconds would hold three round trips of 6 s one after the other, so couriers that
        // were queued would be seen too.
        for (int i = 0; i < 60 * 20; i++)
        {
            rig.Frame();
            if (rig.Mafia.Courier is { } c) seen.Add(c);
        }
        Assert.Single(seen);
        Assert.Equal("Mafia courier", seen.First().Name);
        Assert.Null(rig.Mafia.Courier);
    }

    [Fact]
    public void TheCourierWalksItsEasedRouteDropsTheGiftAtTheTurnAndTheGiftOpensWithGlowAndCoins()
    {
        using var rig = new Rig();
        rig.State.mafiaDeliveries++;
        rig.Frame();
        var c = rig.Mafia.Courier!;
        var gift = rig.Mafia.Gift!;
        Assert.Equal("Prop_MafiaGift", gift.Name);
        // While it is carried the gift is a child of the courier and moves with it; at the turn it
        // must get another parent, or it would walk back with the courier.
        Assert.Same(c, gift.Parent);
        var (a, b) = rig.Mafia.Route();
        var m = rig.House.View.EnvMailbox!.Position;
        // The route starts 1.8 to the side of the mailbox and 4 behind it and ends 0.8 in front,
        // with each end set on the ground at its own spot.
        Assert.Equal(rig.Mafia.Ground(m.X - 1.8f, m.Z + 4), a);
        Assert.Equal(rig.Mafia.Ground(m.X, m.Z - 0.8f), b);
        // a quarter of the way through the round trip: half way along, eased
        rig.Seconds(1.5f - 1 / 60f);
        // CourierT runs from 0 to 1 over the whole trip, so the way out takes its first half and
        // twice its value is the progress there: 0.25 gives 0.5, which the easing leaves near 0.5.
        float p = 2 * rig.Mafia.CourierT, along = MafiaView.Smooth(p);
        var flat = a + (b - a) * along;
        Assert.Equal(flat.X, c.Position.X, 3);
        Assert.Equal(flat.Z, c.Position.Z, 3);
        // The figure's origin is 0.5 above the ground, and its step lifts it by up to 0.08 more.
        Assert.InRange(c.Position.Y - (rig.House.View.GroundY(flat.X, flat.Z) + 0.5f), -0.001f, 0.081f);
        Assert.InRange(along, 0.45f, 0.55f);
        // at the turn the gift is put down in front of the mailbox
        rig.Seconds(1.55f);
        Assert.InRange(rig.Mafia.CourierT, 0.5f, 0.52f);
        Assert.NotSame(c, gift.Parent);
        Assert.Equal(b.X, gift.Position.X, 3);
        // The route's points are at the height of the figure's origin, so the gift goes 0.5 lower
        // to lie on the ground.
        Assert.Equal(b.Y - 0.5f, gift.Position.Y, 3);
        Assert.Equal(b.Z, gift.Position.Z, 3);
        Assert.Empty(rig.House.View.coinPops);
        Assert.Null(rig.Mafia.GiftLight);
        // 1.2 s after the drop it opens: six coins, and the light swells with the glow
        rig.Seconds(1.25f);
        Assert.Equal(MafiaView.GiftCoins, rig.House.View.coinPops.Count);
        Assert.NotNull(rig.Mafia.GiftLight);
        rig.Seconds(0.7f);
        Assert.InRange(rig.Mafia.GiftLight!.Intensity, 1.5f, 2.6f);
        Assert.Equal("Opened", gift.GetComponentsBelow<Animator>()[0].CurrentState);
        // the courier is gone at 6 s, the gift 6 s after it
        rig.Seconds(1.25f);
        Assert.Null(rig.Mafia.Courier);
        // Removal may wait for the end of the frame, so a pending one counts as gone, here and for
        // the gift.
        Assert.True(c.IsDestroyed || c.DestroyPending);
        // Reaches 11.85 s, when the gift must still be there; the next step passes the 12 s at
        // which it goes.
        rig.Seconds(5.6f);
        Assert.False(gift.IsDestroyed || gift.DestroyPending);
        rig.Seconds(0.3f);
        Assert.True(gift.IsDestroyed || gift.DestroyPending);
    }

    [Fact]
    public void TheCapsuleStandsInWithoutTheArtsMafiaModel()
    {
        using var rig = new Rig();
        // Built directly, because the art given to this rig has the model and the guards would not
        // use the capsule.
        var fig = MafiaView.Capsule("Mafia guard", rig.Mafia.Node, rig.House.Game.Palette);
        Assert.Equal(new Vector3(0.5f), fig.LocalScale);
        Assert.NotNull(fig.Child("Hat")?.Child("Hat top"));
        Assert.NotNull(fig.Child("Glasses"));
    }
}

/// <summary>The street and the mafia in the booted game: a visit silences them and the own house's counters stay followed.</summary>
public class StreetAndMafiaVisitTests
{
    [Fact]
    public void AVisitHidesTheGuardsAndHoldsBackCourierAndVisitorWhileTheOwnCountersStayFollowed()
    {
        using var h = new ShellHarness();
        var g = h.Boot();
        var mafia = g.Scene.All<MafiaView>().Single();
        var street = g.Street;
        // Kept in a variable because g.State is the friend's state during the visit.
        var own = g.State;
        own.friends.Add(new FriendState { id = "f1", name = "Lola", level = 2 });
        own.guards = 2;
        h.RunSeconds(0.5);
        Assert.Equal(2, mafia.Guards.Count);
        Assert.Same(street, ((CatCrowd)g.Crowd).Street);

        g.Visits.Visit("f1");
        var friend = g.State;
        // The friend's counters all rise while being watched, so a view that followed whichever
        // state is current would bring guards, a courier and a visitor.
        friend.guards = 3;
        friend.mafiaDeliveries += 2;
        friend.boardUpdates += 2;
        h.RunSeconds(1);
        Assert.Empty(mafia.Guards);
        Assert.Null(mafia.Courier);
        // -1 means that no visitor is under way.
        Assert.Equal(-1, street.DemoVisitorPhase);

        g.Visits.ReturnHome();
        h.RunSeconds(1);
        Assert.Equal(2, mafia.Guards.Count);
        // The own counter did not change during the visit, so nobody may come on the return;
        // taking the friend's count as the last one seen could send a courier here or swallow the
        // next one.
        Assert.Null(mafia.Courier);
        Assert.Equal(-1, street.DemoVisitorPhase);
        // the own house's next delivery and refresh still bring their courier and visitor
        own.mafiaDeliveries++;
        street.DemoBoard();
        h.RunSeconds(0.5);
        Assert.NotNull(mafia.Courier);
        Assert.NotEqual(-1, street.DemoVisitorPhase);
    }

    [Fact]
    public void AFreshGameCountsItsOwnDeliveriesSoItsFirstOneBringsACourier()
    {
        using var h = new ShellHarness();
        var g = h.Boot();
        var mafia = g.Scene.All<MafiaView>().Single();
        g.State.mafiaDeliveries = 5;
        h.RunSeconds(0.5);
        // the courier of those five has come and gone
        h.RunSeconds(8);
        Assert.Null(mafia.Courier);
        g.Houses.NewGame();
        // Gives the view time to take in the new game's count before it rises. If it still
        // compared with the old five, the first delivery would look like nothing new.
        h.RunSeconds(0.5);
        Assert.Null(mafia.Courier);
        // g.State is read again here, so the rise goes to the new game's state and not to the one
        // from before.
        g.State.mafiaDeliveries++;
        h.RunSeconds(0.5);
        Assert.NotNull(mafia.Courier);
    }
}
