/*
 * Plays one long coroutine in which two accounts take turns being signed in, each acting on what
 * the other left on the server. The second sends a gift and lists planks, the first buys them and
 * visits, and the second returns to see the sale. Local helpers each send one request and wait for
 * it through two shared variables, so requests run strictly one after another. Missing arguments
 * or a refused registration end the run through Fail; other results are only logged, and the scene
 * carries on.
 */
using System.Collections;
using System.Globalization;
using Tobrisca.Core;

namespace Tobrisca.Game;

public sealed class CuentasScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunCuentas();

    /// <summary>Frames the scene waits for one answer of the server before it goes on without it.</summary>
    public const int ServerWaitFrames = 900;
    /// <summary>Frames it waits for a neighbour's house to come down for a visit.</summary>
    public const int VisitWaitFrames = 600;
    /// <summary>
    /// Marks a request still unanswered. The callback replaces it with null on success or with a
    /// message, so a wait that runs out of frames leaves "pending" behind, which counts as a
    /// failure wherever null is tested.
    /// </summary>
    const string Pending = "pending";

    /// <summary>The four-digit PIN of the test accounts, from "-demoPin"; null when missing or not four digits.</summary>
    public static string? ParseDemoPin(string[] args) =>
        CommandLine.Value(args, "-demoPin") is { } pin && Accounts.PinShape.IsMatch(pin) ? pin : null;

    /// <summary>The names of the two test accounts of a run started at that moment (Unix seconds).</summary>
    public static (string First, string Second) TestAccountNames(long unixSeconds)
    {
        // Keeps at most the last eight digits, without padding: 1700000123 gives "123", hence
        // Prueba123 and PruebaB123. The names repeat only after 100,000,000 seconds, a little over
        // three years.
        string n = (unixSeconds % 100_000_000).ToString(CultureInfo.InvariantCulture);
        return ("Prueba" + n, "PruebaB" + n);
    }

    /// <summary>
    /// The online accounts end to end against the server named with "-servidor" (never the built-in one): two test
    /// accounts made for the run, signing out and in, neighbours, a gift, planks listed by one and bought by the
    /// other, a visit, and both accounts deleted. It touches only accounts it made: a registration the server refuses
    /// (a name already held, a server out of reach) ends the scene there, after deleting the first account when it
    /// was the second that was refused.
    /// </summary>
    public IEnumerator RunCuentas()
    {
        yield return null;
        yield return null;
        var args = Game.Args;
        // The pattern turns down both a missing and an empty value, before any request is sent.
        if (CommandLine.Value(args, "-servidor") is not { Length: > 0 })
        {
            Fail("cuentas needs -servidor");
            yield break;
        }
        if (ParseDemoPin(args) is not { } pin)
        {
            Fail("cuentas needs -demoPin with four digits");
            yield break;
        }
        var b = Game.Backend;
        var online = Game.Online;
        Driver.Online = true;
        string? answer = null;
        bool flag = false;
        // Every request reports into this one variable or the flag below, so a new request must
        // start only after the previous wait has ended.
        void Answered(string? a) => answer = a;
        void Done() => flag = true;
        // Returns on an answer or at the frame limit alike, so callers look at the answer to tell
        // which happened.
        IEnumerator ForAnswer() => Until(() => answer != Pending, ServerWaitFrames);
        IEnumerator ForFlag() => Until(() => flag, ServerWaitFrames);
        IEnumerator SignIn(string user, bool registering)
        {
            // Set before the call: if the callback ran at once, setting it afterwards would wipe
            // the answer and the wait would last to its limit.
            answer = Pending;
            online.SignIn(user, pin, registering, Answered);
            yield return ForAnswer();
        }
        IEnumerator SignOut()
        {
            flag = false;
            online.SignOut(Done);
            yield return ForFlag();
        }
        IEnumerator Social()
        {
            flag = false;
            online.SocialNow(Done);
            yield return ForFlag();
        }
        IEnumerator Delete()
        {
            answer = Pending;
            // Takes a PIN and no name, so the scene first signs in as the account it means to
            // delete.
            online.DeleteAccount(pin, Answered);
            yield return ForAnswer();
        }
        // A null answer reads as "ok"; a timed-out request logs "pending".
        string Said() => answer ?? "ok";
        string News() => Game.State.socialLog.Count > 0 ? Game.State.socialLog[0] : "-";
        static string Tf(bool v) => v ? "True" : "False";
        static string Num(double v) => ((long)v).ToString(CultureInfo.InvariantCulture);

        b.DebugAddCookies(1000);
        capturing = true;
        Game.Hud.OpenMenu(MenuScreen.Account);
        yield return Frames(20);
        yield return Still("c1-cuenta-entrar");

        var (first, second) = TestAccountNames(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        Driver.AccountForm(first, pin, true);
        yield return Frames(10);
        yield return Still("c2-crear-cuenta");

        yield return SignIn(first, registering: true);
        Log("register: " + Said() + ", signed in " + Tf(online.SignedIn) + ", house version " + online.Version + " · " + online.Status);
        // Both tests are needed: a timeout leaves a non-null answer, and a null answer alone does
        // not show that a session is open.
        if (answer != null || !online.SignedIn)
        {
            Fail("the server did not make the account " + first + "; nothing else was tried");
            yield break;
        }
        yield return Frames(20);
        yield return Still("c3-dentro");

        double accountHad = Game.State.cookies;
        yield return SignOut();
        Log("signed out: " + Tf(!online.SignedIn) + " · " + online.Status);

        // Added while signed out, so that the house on this PC can be told from the account's by
        // its cookies. If the account had 1200 and this PC 6200, the limit below is 2200: coming
        // back with 1200 logs True, still having 6200 logs False.
        b.DebugAddCookies(5000);
        double thisPcHad = Game.State.cookies;
        yield return SignIn(first, registering: false);
        yield return Frames(20);
        yield return Still("c4-de-vuelta");
        Log("sign in again: " + Said() + ", house version " + online.Version + ", cookies " + Num(Game.State.cookies)
            + " (account had " + Num(accountHad) + ", this PC had " + Num(thisPcHad) + "): the account's house came back "
            + Tf(Game.State.cookies < thisPcHad - 4000));

        Driver.CloseMenu();
        yield return SignOut();

        yield return SignIn(second, registering: true);
        bool secondMade = answer == null && online.SignedIn;
        var firstTester = Game.State.friends.FirstOrDefault(f => f.neighbour && f.name == first);
        Log("second tester: " + Said() + ", " + Game.State.friends.Count(f => f.neighbour) + " neighbours, no simulated friends "
            + Tf(Game.State.friends.All(f => f.neighbour)) + ", sees the first " + Tf(firstTester is not null));
        if (!secondMade)
        {
            // the first account is ours: it goes; the refused name may be someone else's and is left alone
            if (online.SignedIn) yield return SignOut();
            // A refused second registration leaves no session of the first account, so it is
            // signed in again just to be deleted.
            yield return SignIn(first, registering: false);
            yield return Delete();
            Log("delete: " + Said() + ", signed in " + Tf(online.SignedIn));
            Fail("the server did not make the account " + second);
            yield break;
        }
        Game.Hud.Open(HudWindow.Friends);
        yield return Frames(20);
        yield return Still("c5-vecinos");

        Game.Hud.Close();
        // Skipped when the first tester is not among the neighbours. The amount must stay equal to
        // the 50 in the text searched for once the first account is back.
        if (firstTester?.id is { } firstId) Log("gift: " + b.GiftFriend(firstId, 50).message);
        // Stocks the bag so that the four planks listed next are there to offer.
        Bag.Add(Game.State, "plank", 6);
        Log("listing: " + b.MarketList("plank", 4, Market.Price(Game.Rules, Game.State, "plank")).message);
        yield return Social();

        var mine = Game.State.market.mine.FirstOrDefault(l => l.item == "plank");
        // With no plank listing of its own, this logs server listing 0 and pending False.
        Log("on the market between players: server listing " + (mine?.serverId ?? 0) + ", pending " + Tf(mine?.pending ?? false));
        Driver.Market(2, null, 1, 0);
        yield return Frames(20);
        yield return Still("c6-mi-anuncio-jugadores");

        Game.Hud.Close();
        yield return SignOut();
        yield return SignIn(first, registering: false);
        yield return Frames(30);
        Log("first tester again: " + Said() + ", the gift arrived " + Tf(Game.State.socialLog.Any(l => l.Contains("te regaló 50", StringComparison.Ordinal)))
            + " · " + News());
        Driver.CloseMenu();
        Driver.Market(0, null, 1, 0);
        // Asked for before the social round, whose end the scene awaits before reading the offers.
        online.WantMarket();
        yield return Social();
        yield return Frames(20);
        yield return Still("c7-mercado-jugadores");

        // Matching the seller as well as the item keeps the purchase to this run's own listing,
        // leaving other players' planks alone.
        var offer = online.MarketOffers.FirstOrDefault(o => o.seller == second && o.item == "plank");
        Log("player offers: " + online.MarketOffers.Count + ", the neighbour's planks "
            + (offer is null ? "missing" : offer.qty + " at " + offer.unitPrice));
        if (offer is not null)
        {
            // Taken before buying, to be logged beside the values read after the social round.
            int planks = Bag.Count(Game.State, "plank");
            double cookies = Game.State.cookies;
            answer = Pending;
            online.BuyListing(offer, offer.qty, Answered);
            yield return ForAnswer();
            string bought = Said();
            yield return Social();
            Log("bought: " + bought + ", planks " + planks + " -> " + Bag.Count(Game.State, "plank") + ", cookies " + Num(cookies)
                + " -> " + Num(Game.State.cookies) + " · " + News());
        }

        Game.Hud.Close();
        if (Game.State.friends.FirstOrDefault(f => f.neighbour && f.name == second)?.id is { } secondId)
        {
            Game.Visits.Visit(secondId);
            // If the visit has not begun within the limit, the still is taken anyway and the log
            // shows "-".
            yield return Until(() => Game.Visits.VisitingFriend != null, VisitWaitFrames);
            yield return Frames(40);
            yield return Still("c8-visita-vecina");
            Log("visit: on screen " + (Game.Visits.VisitingFriend ?? "-"));
            Game.Visits.ReturnHome();
            yield return Frames(10);
        }

        yield return SignOut();
        yield return SignIn(second, registering: false);
        Log("the seller again: " + Said() + ", sold " + Game.State.market.sold + ", listings left " + Game.State.market.mine.Count + " · " + News());

        // The second account goes first because it is the one signed in; the first then needs its
        // own sign-in before its deletion.
        yield return Delete();
        Log("delete the second: " + Said() + ", signed in " + Tf(online.SignedIn));

        yield return SignIn(first, registering: false);
        yield return Delete();
        Log("delete: " + Said() + ", signed in " + Tf(online.SignedIn));

        Game.Hud.OpenMenu(MenuScreen.Account);
        yield return Frames(10);
        End("end: frames " + frame.ToString(CultureInfo.InvariantCulture), dumpState: false);
    }
}
