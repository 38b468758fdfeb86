using System.Collections;
using System.Globalization;
using Tobrisca.Core;

namespace Tobrisca.Game;

public sealed partial class SocialScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunSocial();

    /// <summary>
    /// The social scene: the market's three tabs (the cheapest offer bought, planks put up for sale and sold), then
    /// the friends and the mafia, which <see cref="SocialFriends"/> plays, ending with no window open.
    /// </summary>
    public IEnumerator RunSocial()
    {
        yield return null;
        yield return null;
        var b = Game.Backend;
        var ix = Game.Interaction;
        var R = Game.Rules;
        SampleHouseSetUp();
        b.DebugSetFreeBuild(false);
        b.DebugAddMaterials(10);
        var S = Game.State;
        capturing = true;
        Game.Clock.timeScale = 60;
        ix.FocusHouse();
        Game.Rig.SnapNow();
        yield return Frames(20);

        Driver.Market(0);
        yield return Frames(35);
        yield return Still("73-mercado-comprar");

        if (CheapestOffer(S.market.offers)?.id is { } offerId) Game.Hud.Toast(b.MarketBuy(offerId).message);
        int plankPrice = Market.Price(R, S, "plank");
        Driver.Market(1, "plank", 6, plankPrice);
        yield return Frames(35);
        yield return Still("74-mercado-vender");

        Game.Hud.Toast(b.MarketList("plank", 6, plankPrice).message);
        var events = new List<string>();
        TickUntilSold(b, events, 12);
        foreach (var e in events)
            if (e.StartsWith("Mercado", StringComparison.Ordinal)) Game.Hud.Toast(e);
        Driver.Market(2);
        yield return Frames(35);
        yield return Still("75-mercado-vendido");

        yield return SocialFriends();

        Game.Hud.Close();
        End("end: frames " + frame.ToString(CultureInfo.InvariantCulture)
            + ", sold " + Game.State.market.sold.ToString(CultureInfo.InvariantCulture)
            + ", log " + Game.State.socialLog.Count.ToString(CultureInfo.InvariantCulture), dumpState: false);
    }

    /// <summary>The offer with the lowest total (units × unit price), the earlier one on a tie; none when there is none.</summary>
    public static Listing? CheapestOffer(IReadOnlyList<Listing> offers)
    {
        Listing? cheapest = null;
        foreach (var l in offers)
            if (cheapest is null || (long)l.qty * l.unitPrice < (long)cheapest.qty * cheapest.unitPrice) cheapest = l;
        return cheapest;
    }

    /// <summary>Game hours one at a time until the own listings are gone, at most so many; answers how many ran.</summary>
    public static int TickUntilSold(IGameBackend b, List<string> events, int most)
    {
        int ticks = 0;
        while (ticks < most && b.State.market.mine.Count > 0)
        {
            b.Tick(1, events);
            ticks++;
        }
        return ticks;
    }
}
