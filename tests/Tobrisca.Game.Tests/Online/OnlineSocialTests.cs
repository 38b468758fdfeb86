/*
 * Runs the online client against a fake server on the loopback address and checks what reaches
 * that server, what changes in the player's house and what the player is told. Each test builds
 * its own OnlineFixture, boots a client, acts on the client or on the game backend, pumps frames
 * through Advance or Settle, then asserts on the server's request log and the fake host's records.
 * Answers forced on a route have to be in place before the call that sends the request. Frame time
 * drives the client's regular uploads and exchanges, while request time-outs run on the fixture's
 * separate manual clock.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Tobrisca.Core;

namespace Tobrisca.Game.Tests.Online;

/// <summary>
/// The house version decides these cases: the client keeps the version it last agreed on with the
/// server, and a mismatch makes it take the account's house instead of writing over it.
/// </summary>
public class OnlineSyncTests
{
    /// <summary>
    /// The session has to be stored before Boot, because the client resumes it from the settings.
    /// Requests and toasts are cleared only once the resume has settled, so a test counts nothing
    /// but the traffic it causes itself.
    /// </summary>
    static async Task<OnlineFixture> SignedIn(string user = "ana")
    {
        var f = await OnlineFixture.Start();
        f.StoreSession(user);
        f.Boot();
        f.Settle();
        Assert.True(f.Client.SignedIn);
        f.Server.ClearRequests();
        f.Host.Toasts.Clear();
        return f;
    }

    /// <summary>
    /// The frames add up to 59.5 s, 60.5 s and 120.5 s. The change made at 59.5 s goes out once the
    /// sixty-second mark is passed, and the following minute adds no second upload because the
    /// house is unchanged.
    /// </summary>
    [Fact]
    public async Task UnforcedUploadsSendOnlyWhatChangedEverySixtySeconds()
    {
        await using var f = await SignedIn();
        f.Advance(59.5, frame: 0.5f);
        Assert.Empty(f.Server.To("PUT /partida")); // the resume already stored this house
        f.Host.Backend.State.cookies += 10;
        f.Advance(1, frame: 0.5f);
        Assert.Single(f.Server.To("PUT /partida"));
        f.Advance(60, frame: 0.5f);
        Assert.Single(f.Server.To("PUT /partida"));
    }

    /// <summary>
    /// The refused upload is followed by a download, and the exact route list holds because Settle
    /// pumps frames of no time, so no timed exchange slips in between. The host's LoadHouse
    /// replaces the backend state, which is why the 77 cookies show up there.
    /// </summary>
    [Fact]
    public async Task AConflictTakesTheHouseFromTheOtherDevice()
    {
        await using var f = await SignedIn();
        var acc = f.Server.Find("ana")!;
        acc.House = LocalBackend.Serialize(OnlineFixture.NewHouse(cookies: 77));
        acc.Version = 9; // another device stored a newer house
        f.Client.SaveNow(null);
        f.Settle();
        Assert.Equal(new[] { "PUT /partida", "GET /partida" }, f.Server.Requests.Select(r => r.Route));
        Assert.Equal(77, f.Host.Backend.State.cookies);
        Assert.Equal(9, f.Client.Version);
        Assert.Contains(("Tu casa cambió en otro PC: cargué la de tu cuenta", "house"), f.Host.Toasts);
    }

    /// <summary>
    /// The rows are a house text that is not JSON, a house whose cookies are a word, an answer with
    /// a version but no house, and an empty body. In each case the house in play has to survive the
    /// failed download.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":9,\"data\":\"{ no es json\"}")]
    [InlineData("{\"version\":9,\"data\":\"{\\\"cookies\\\":\\\"muchas\\\"}\"}")]
    [InlineData("{\"version\":9}")]
    [InlineData("")]
    public async Task AnUnreadableAccountHouseLeavesThePlayersHouse(string answer)
    {
        await using var f = await SignedIn();
        // Both the reference and its serialized text are kept: the first shows a swapped state,
        // the second shows a state altered in place.
        var mine = f.Host.Backend.State;
        string before = LocalBackend.Serialize(mine);
        // A conflict on the upload is what sends the client to download the account's house, and
        // so to the bad answer forced on the next line.
        f.Server.ForceConflicts = 1;
        f.Server.Force("GET /partida", new Fault(200, answer));
        f.Client.SaveNow(null);
        f.Settle();
        Assert.Same(mine, f.Host.Backend.State);
        Assert.Equal(before, LocalBackend.Serialize(mine));
        Assert.Empty(f.Host.Loaded);
        Assert.DoesNotContain(f.Host.Toasts, t => t.text.StartsWith("Tu casa cambió", StringComparison.Ordinal));
        // The empty body is left out of this one check; the checks on the untouched house apply to
        // it as well.
        if (answer.Length > 0) Assert.Equal("La casa de la cuenta no se pudo leer", f.Client.Status);
        Assert.False(f.Client.Busy);
    }

    /// <summary>
    /// Without a version the client cannot tell which house an upload would replace, so it treats
    /// the 200 as a failed answer, sends no PUT and keeps playing the local house.
    /// </summary>
    [Fact]
    public async Task AServerHouseWithoutItsVersionIsNeverOverwritten()
    {
        await using var f = await OnlineFixture.Start();
        f.StoreSession("ana", version: 2);
        f.Server.Force("GET /partida", new Fault(200, "{\"data\":\"{}\"}"));
        // Taken before Boot, since the resume that Boot starts is what could replace the state.
        var mine = f.Host.Backend.State;
        f.Boot();
        f.Settle();
        Assert.Empty(f.Server.To("PUT /partida"));
        Assert.Same(mine, f.Host.Backend.State);
        Assert.Equal("El servidor respondió 200: tu casa se guarda en este PC", f.Client.Status);
    }

    /// <summary>
    /// The session was stored at version 1 and the account holds version 2, so the resume loads the
    /// server's house. Unlike a house whose cookies are a word, one with a bad value inside a
    /// friend entry is still loaded, with its 5 cookies and version 2.
    /// </summary>
    [Fact]
    public async Task AHouseWithAWrongFieldTypeGoesThroughTheGuardOnResume()
    {
        await using var f = await OnlineFixture.Start();
        var acc = f.StoreSession("ana", version: 1);
        var bad = OnlineFixture.NewHouse();
        bad.cookies = 5;
        // The house is edited as a JSON tree so that a text can stand where the level belongs,
        // which puts a value in the stored house that the reader has to cope with.
        var node = JsonNode.Parse(LocalBackend.Serialize(bad))!.AsObject();
        node["friends"] = new JsonArray(new JsonObject { ["id"] = "u1", ["level"] = "alto" });
        acc.House = node.ToJsonString();
        acc.Version = 2;
        f.Boot();
        f.Settle();
        // the value the reader cannot take is dropped, not the house
        Assert.Equal(5.0, Assert.Single(f.Host.Loaded).cookies);
        Assert.Equal(2, f.Client.Version);
    }
}

/// <summary>
/// An exchange is one round with the server: waiting letters, listings and withdrawals go out, then
/// mail, market offers and neighbours come in. These tests fix its timing, its order and who ends
/// up with the cookies and items when a step fails.
/// </summary>
public class OnlineSocialTests
{
    /// <summary>
    /// Neighbour accounts are created before the client starts, so the exchange that runs within
    /// the 3.5 s finds them and fills the house's friends list, which Friend reads. The 60 s timer
    /// has then only just restarted, which leaves the test room to act before the next regular
    /// round.
    /// </summary>
    static async Task<OnlineFixture> SignedIn(string user = "ana", params string[] neighbours)
    {
        var f = await OnlineFixture.Start();
        foreach (var n in neighbours) f.Server.AddAccount(n);
        f.StoreSession(user);
        f.Boot();
        f.Settle();
        Assert.True(f.Client.SignedIn);
        f.Advance(3.5, frame: 0.5f); // past the first exchange: the next is a minute away
        f.Server.ClearRequests();
        f.Host.Toasts.Clear();
        return f;
    }

    /// <summary>
    /// Looks a friend up by name because the id is given at run time. Single throws if the name is
    /// missing or appears twice, so the neighbour must have been passed to SignedIn.
    /// </summary>
    static FriendState Friend(OnlineFixture f, string name) => f.Host.Backend.State.friends.Single(x => x.name == name);

    /// <summary>
    /// Frame time after the resume reaches 2.9 s with no mailbox request, 3.1 s with one, 62.1 s
    /// still with one and 64.1 s with two. That places the rounds at about 3 s and 63 s.
    /// </summary>
    [Fact]
    public async Task TheFirstExchangeComesThreeSecondsAfterStartThenEverySixty()
    {
        await using var f = await OnlineFixture.Start();
        f.Boot(); // signed out: the resume is not in the way
        f.StoreSession("ana");
        f.Boot();
        f.Server.ClearRequests();
        f.Client.Update(0); // the resume starts at once; its own mailbox take comes first
        f.Settle();
        f.Server.ClearRequests();
        f.Advance(2.9, frame: 0.1f);
        Assert.Empty(f.Server.To("GET /buzon"));
        f.Advance(0.2, frame: 0.1f);
        Assert.Single(f.Server.To("GET /buzon"));
        Assert.Single(f.Server.To("GET /vecinos")); // round 0 renews the neighbours
        f.Advance(59, frame: 0.5f);
        Assert.Single(f.Server.To("GET /buzon"));
        f.Advance(2, frame: 0.5f);
        Assert.Equal(2, f.Server.To("GET /buzon").Count);
        Assert.Single(f.Server.To("GET /vecinos")); // round 1 does not
    }

    /// <summary>
    /// The setup gives every step something to do: a gift, a new listing, a withdrawal, a letter in
    /// the mailbox and an open market window. The house is uploaded before the mail is
    /// acknowledged, so the server still has the letters until their effect is stored.
    /// </summary>
    [Fact]
    public async Task AnExchangeRunsItsStepsInOrderAndHoldsBusyToTheEnd()
    {
        await using var f = await SignedIn("ana", "bea");
        var b = f.Host.Backend;
        var s = b.State;
        var ana = f.Server.Find("ana")!;
        string item = b.Rules.materials.First(m => m.value > 0).id!;
        Bag.Add(s, item, 3);
        // Put straight into the player's listings with the id of a real offer on the server, so
        // that cancelling it means withdrawing something already published.
        s.market.mine.Add(new Listing { id = "l9", item = item, qty = 1, unitPrice = 4, serverId = f.Server.AddOffer(ana, item, 1, 4) });
        Assert.True(b.MarketCancel("l9").ok);
        Assert.True(b.MarketList(item, 2, 5).ok);
        Assert.True(b.GiftFriend(Friend(f, "bea").id!, 10).ok);
        f.Server.Mail(ana, new JsonObject { ["kind"] = "visita", ["fromName"] = "bea" });
        f.Host.MarketWindowOpen = true;
        f.Server.ClearRequests();

        f.Client.SocialNow(null);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // Pumped by hand rather than with Settle so that Busy can be checked on every frame,
        // including the gaps between one request and the next. The frames carry no time, so no
        // timer can start a second exchange.
        while (f.Client.Running > 0 && sw.Elapsed < OnlineFixture.HangGuard)
        {
            Assert.True(f.Client.Busy);
            Thread.Sleep(1);
            f.Client.Update(0);
        }
        Assert.False(f.Client.Busy);
        Assert.Equal(new[]
        {
            "POST /vecinos/{id:int}/envio", "POST /mercado", "DELETE /mercado/{id:int}", "GET /buzon", "PUT /partida",
            "POST /buzon/recibido", "GET /mercado", "GET /vecinos",
        }, f.Server.Requests.Select(r => r.Route));
    }

    /// <summary>
    /// With its token gone from the server the client meets a 401 on the first letter. It then
    /// signs out, drops what was queued, clears the offers and the neighbour marks, and sends none
    /// of the later requests.
    /// </summary>
    [Fact]
    public async Task ASessionLostMidwayEmptiesTheQueuesAndTheOffers()
    {
        await using var f = await SignedIn("ana", "bea");
        var b = f.Host.Backend;
        var s = b.State;
        string item = b.Rules.materials.First(m => m.value > 0).id!;
        f.Server.AddOffer(f.Server.Find("bea")!, item, 2, 3);
        f.Client.WantMarket();
        f.Advance(0.2, frame: 0.1f);
        Assert.Single(f.Client.MarketOffers);

        f.Server.Find("ana")!.Token = null;
        // Read before the gift takes its 10 cookies, so equality at the end proves the refund.
        double cookies = s.cookies;
        Bag.Add(s, item, 1);
        Assert.True(b.GiftFriend(Friend(f, "bea").id!, 10).ok);
        Assert.True(b.MarketList(item, 1, 5).ok);
        f.Advance(0.5, frame: 0.1f);

        Assert.False(f.Client.SignedIn);
        Assert.Empty(f.Client.outbox);
        Assert.Empty(f.Client.toList);
        Assert.Empty(f.Client.MarketOffers);
        Assert.All(s.market.mine, l => Assert.False(l.pending));
        Assert.All(s.friends, fr => Assert.False(fr.neighbour));
        Assert.Equal(cookies, s.cookies); // the gift that never left came back
        Assert.Single(f.Server.To("POST /vecinos/{id:int}/envio")); // the first 401 ends the exchange
        Assert.Empty(f.Server.To("POST /mercado"));
    }

    /// <summary>
    /// The units leave the bag when the listing is made, not when it is published. The count goes
    /// from had + 3 to had + 1 on listing two, and back to had + 3 once the withdrawal has gone
    /// through.
    /// </summary>
    [Fact]
    public async Task AListingIsPublishedWithinAFractionOfASecond()
    {
        await using var f = await SignedIn();
        var s = f.Host.Backend.State;
        string item = f.Host.Backend.Rules.materials.First(m => m.value > 0).id!;
        int had = Bag.Count(s, item);
        Bag.Add(s, item, 3);
        var r = f.Host.Backend.MarketList(item, 2, 5);
        Assert.True(r.ok, r.message);
        f.Advance(0.4, frame: 0.1f);
        var post = Assert.Single(f.Server.To("POST /mercado"));
        Assert.Equal("{\"item\":\"" + item + "\",\"qty\":2,\"unitPrice\":5}", post.Body);
        var mine = Assert.Single(s.market.mine);
        Assert.True(mine.serverId > 0);
        Assert.False(mine.pending);

        // Withdrawn: the units come back.
        Assert.True(f.Host.Backend.MarketCancel(mine.id!).ok);
        f.Advance(0.4, frame: 0.1f);
        Assert.Empty(s.market.mine);
        Assert.Equal(had + 3, Bag.Count(s, item));
        Assert.Contains(("Anuncio retirado: vuelve a tu bolso", "bag"), f.Host.Toasts);
    }

    /// <summary>
    /// The second row is a success status with an empty object: with no id for the new offer the
    /// client counts the listing as refused, and with no error text the toast names the status
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(400, "{\"error\":\"Precio raro\"}", "El anuncio no se publicó: Precio raro. Vuelve a tu bolso")]
    [InlineData(201, "{}", "El anuncio no se publicó: El servidor respondió 201. Vuelve a tu bolso")]
    public async Task ARefusedListingComesBackToTheBag(int status, string body, string toast)
    {
        await using var f = await SignedIn();
        var s = f.Host.Backend.State;
        string item = f.Host.Backend.Rules.materials.First(m => m.value > 0).id!;
        int had = Bag.Count(s, item);
        Bag.Add(s, item, 2);
        f.Server.Force("POST /mercado", new Fault(status, body));
        Assert.True(f.Host.Backend.MarketList(item, 2, 5).ok);
        f.Advance(0.5, frame: 0.1f);
        Assert.Empty(s.market.mine);
        Assert.Equal(had + 2, Bag.Count(s, item));
        Assert.Contains((toast, "warning"), f.Host.Toasts);
    }

    /// <summary>
    /// When the server declines, the listing has to stay and stop being pending, since the offer
    /// may still be up for others. The server's own words are shown as the toast.
    /// </summary>
    [Fact]
    public async Task ARefusedWithdrawalLeavesTheListingUp()
    {
        await using var f = await SignedIn();
        var s = f.Host.Backend.State;
        // The server knows no offer 55; the forced answer makes that irrelevant, and the number
        // only has to turn up in the request's path.
        s.market.mine.Add(new Listing { id = "l9", item = "x", qty = 1, unitPrice = 4, serverId = 55 });
        f.Server.Force("DELETE /mercado/{id:int}", new Fault(500, "{\"error\":\"Ahora no\"}"));
        Assert.True(f.Host.Backend.MarketCancel("l9").ok);
        f.Advance(0.5, frame: 0.1f);
        var l = Assert.Single(s.market.mine);
        Assert.False(l.pending);
        Assert.Contains(("Ahora no", "warning"), f.Host.Toasts);
        Assert.Equal("/tobrisca/servidor/mercado/55", f.Server.To("DELETE /mercado/{id:int}")[0].Path);
    }

    /// <summary>
    /// A gift is paid for when it is queued. After the first one the player has 10 cookies fewer;
    /// the refused second one costs another 10 and gets them back, so the total stays at cookies -
    /// 10 rather than cookies - 20.
    /// </summary>
    [Fact]
    public async Task AGiftReachesTheNeighbourAndARefusedOneComesBack()
    {
        await using var f = await SignedIn("ana", "bea", "caro");
        var s = f.Host.Backend.State;
        double cookies = s.cookies;
        Assert.True(f.Host.Backend.GiftFriend(Friend(f, "bea").id!, 10).ok);
        f.Advance(0.2, frame: 0.1f); // a letter waiting with more than 5 s to go starts an exchange at once
        var sent = f.Server.To("POST /vecinos/{id:int}/envio")[0];
        Assert.Equal("{\"kind\":\"regalo\",\"cookies\":10}", sent.Body);
        Assert.Single(f.Server.Find("bea")!.Mail);
        Assert.Equal(cookies - 10, s.cookies);

        // This answer stays in force for the visit letter further down, which is therefore refused
        // too. A visit costs nothing, so there is nothing to give back or report.
        f.Server.Force("POST /vecinos/{id:int}/envio", new Fault(404, "{\"error\":\"Ese vecino ya no está\"}"));
        Assert.True(f.Host.Backend.GiftFriend(Friend(f, "caro").id!, 10).ok);
        f.Advance(0.2, frame: 0.1f);
        Assert.Contains(("No llegó a caro: Ese vecino ya no está", "warning"), f.Host.Toasts);
        Assert.Equal(cookies - 10, s.cookies);

        // A refused visit is dropped without a word.
        f.Host.Toasts.Clear();
        f.Host.Backend.Visited(Friend(f, "caro").id);
        f.Advance(0.2, frame: 0.1f);
        Assert.Empty(f.Host.Toasts);
    }

    /// <summary>
    /// Only the letter's route is held, and only once, so the other routes still answer. The first
    /// POST times out without delivering and the second delivers: two requests, one letter in the
    /// mailbox.
    /// </summary>
    [Fact]
    public async Task OfflineALetterWaitsAndIsDeliveredLater()
    {
        await using var f = await SignedIn("ana", "bea");
        f.Server.Force("POST /vecinos/{id:int}/envio", new Fault(Hold: true, Times: 1));
        Assert.True(f.Host.Backend.GiftFriend(Friend(f, "bea").id!, 10).ok);
        f.Client.Update(0.1f);
        // The held letter runs into its time-out: it stays for the next exchange, which comes at once.
        f.Settle();
        Assert.Single(f.Server.Find("bea")!.Mail);
        Assert.Equal(2, f.Server.To("POST /vecinos/{id:int}/envio").Count);
        Assert.Contains(("Sin conexión con el servidor: tu casa se guarda en este PC", "warning"), f.Host.Toasts);
    }

    /// <summary>
    /// Here the reading routes are held as well, so nothing in the round gets an answer. The 30 s
    /// of frames end before the next regular exchange is due, so a second POST could only come from
    /// retrying too early. Time-outs do not end the session.
    /// </summary>
    [Fact]
    public async Task AnUnreachableServerIsNotRetriedEveryFrame()
    {
        await using var f = await SignedIn("ana", "bea");
        foreach (var route in new[] { "POST /vecinos/{id:int}/envio", "GET /buzon", "GET /vecinos", "GET /mercado" })
            f.Server.Force(route, new Fault(Hold: true));
        Assert.True(f.Host.Backend.GiftFriend(Friend(f, "bea").id!, 10).ok);
        // Half a minute of frames: one failed round, then the letter waits for the next regular one.
        f.Advance(30, frame: 1f);
        Assert.Single(f.Server.To("POST /vecinos/{id:int}/envio"));
        Assert.True(f.Client.SignedIn);
    }

    /// <summary>
    /// A 500 is still an answer. Its error text goes into the status line, but it does not put the
    /// client into the waiting state that a server giving no answer does.
    /// </summary>
    [Fact]
    public async Task AServerErrorIsNotTakenForAnUnreachableServer()
    {
        await using var f = await SignedIn("ana", "bea");
        f.Server.Force("PUT /partida", new Fault(500, "{\"error\":\"Ocupado\"}", Times: 1));
        f.Client.SaveNow(null);
        f.Settle();
        Assert.Equal("Ocupado: tu casa se guarda en este PC", f.Client.Status);
        // The server answered, so a waiting letter still goes out at once rather than a minute later.
        Assert.True(f.Host.Backend.GiftFriend(Friend(f, "bea").id!, 10).ok);
        f.Advance(0.2, frame: 0.1f);
        Assert.Single(f.Server.To("POST /vecinos/{id:int}/envio"));
    }

    /// <summary>
    /// The failed receipt leaves both letters on the server, so the second exchange brings them
    /// again. It acknowledges them without paying the 20 cookies twice, yet still saves once. The
    /// third finds no mail and does neither, which gives two receipts and saves + 2 in all.
    /// </summary>
    [Fact]
    public async Task MailIsAppliedOnceEvenWhenTheAcknowledgementIsLost()
    {
        await using var f = await SignedIn("ana", "bea");
        var ana = f.Server.Find("ana")!;
        f.Server.Mail(ana, new JsonObject { ["id"] = 41, ["kind"] = "regalo", ["fromName"] = "bea", ["cookies"] = 20 });
        f.Server.Mail(ana, new JsonObject { ["id"] = 42, ["kind"] = "visita", ["fromName"] = "bea" });
        f.Server.Force("POST /buzon/recibido", new Fault(500, null, Times: 1));
        double cookies = f.Host.Backend.State.cookies;
        int saves = f.Host.Saves;
        f.Client.SocialNow(null);
        f.Settle();
        Assert.Equal(cookies + 20, f.Host.Backend.State.cookies);
        // Letter toasts carry no icon, so the filter leaves out warnings such as one about the
        // failed receipt.
        Assert.Equal(new[] { "bea te regaló 20 cookies (lo trajo la mafia)", "bea visitó tu casa" },
            f.Host.Toasts.Where(t => t.icon == null).Select(t => t.text));
        Assert.Equal(saves + 1, f.Host.Saves);
        Assert.Equal("{\"ids\":[41,42]}", f.Server.To("POST /buzon/recibido")[0].Body);
        int puts = f.Server.To("PUT /partida").Count;
        Assert.Equal(1, puts);

        f.Client.SocialNow(null); // the same letters again
        f.Settle();
        Assert.Equal(cookies + 20, f.Host.Backend.State.cookies);
        Assert.Empty(ana.Mail);

        // An empty mailbox sends no receipt and saves nothing.
        f.Client.SocialNow(null);
        f.Settle();
        Assert.Equal(2, f.Server.To("POST /buzon/recibido").Count);
        Assert.Equal(saves + 2, f.Host.Saves);
    }

    /// <summary>
    /// Cookies leave the house when the purchase is made and are only held; the later letter
    /// settles that amount instead of taking it a second time.
    /// </summary>
    [Fact]
    public async Task BuyingReservesTheCookiesUntilThePurchaseLetterCharges()
    {
        await using var f = await SignedIn("ana", "bea");
        var s = f.Host.Backend.State;
        string item = f.Host.Backend.Rules.materials.First(m => m.value > 0).id!;
        var value = f.Host.Backend.Rules.materials.First(m => m.value > 0).value;
        // Rounding can give 0 for a cheap material, for example 0.4, so the price is kept at 1 or
        // more.
        int price = Math.Max(1, (int)Math.Round(value * 1.0));
        int had = Bag.Count(s, item);
        int id = f.Server.AddOffer(f.Server.Find("bea")!, item, 3, price);
        // Offers are fetched in an exchange only while they are wanted, here because the market
        // window counts as open.
        f.Host.MarketWindowOpen = true;
        f.Client.SocialNow(null);
        f.Settle();
        var offer = Assert.Single(f.Client.MarketOffers);
        Assert.Equal(("p" + id, "bea", 3), (offer.id, offer.seller, offer.qty));

        // Success is reported as null, so the start value has to be something else to tell a
        // successful purchase from a callback that never ran.
        string? result = "unset";
        f.Client.BuyListing(offer, 4, r => result = r);
        Assert.Equal("Cantidad no disponible", result);
        // With 1 cookie against a cost of 3 * price, the shortfall is 3 * price - 1. This refusal
        // and the one for too many units are made locally, inside the call and before any request.
        s.cookies = 1;
        f.Client.BuyListing(offer, 3, r => result = r);
        Assert.Equal("Te faltan " + (3L * price - 1) + " cookies", result);
        Assert.Empty(f.Server.To("POST /mercado/{id:int}/comprar"));

        s.cookies = 1000;
        f.Client.BuyListing(offer, 2, r => result = r);
        Assert.Equal(1000 - 2 * price, s.cookies); // held while the server settles it
        f.Settle();
        Assert.Null(result);
        // The listing object already handed out is updated in place: 3 units less the 2 bought.
        Assert.Equal(1, offer.qty);
        Assert.Equal("{\"units\":2}", f.Server.To("POST /mercado/{id:int}/comprar")[0].Body);

        f.Client.BuyListing(offer, r => result = r); // the last unit: the offer goes at once
        Assert.DoesNotContain(offer, f.Client.MarketOffers);
        f.Settle();
        f.Host.MarketWindowOpen = false;
        f.Client.SocialNow(null); // the "compra" letters arrive and charge what was held, once
        f.Settle();
        // Two units and then one were held, 3 * price in all. Charging again when the letters
        // arrive would give 1000 - 6 * price.
        Assert.Equal(1000 - 3 * price, s.cookies);
        Assert.Equal(had + 3, Bag.Count(s, item));
    }

    /// <summary>
    /// The 404 and the 409 both mean the offer is gone and share one text; any other failure
    /// without an error text names the status. The purchase holds 2 * 10 of the 100 cookies, and
    /// the failure brings the 80 back to 100.
    /// </summary>
    [Theory]
    [InlineData(404, "Alguien lo compró antes")]
    [InlineData(409, "Alguien lo compró antes")]
    [InlineData(500, "El servidor respondió 500")]
    public async Task AFailedPurchaseGivesTheCookiesBack(int status, string expected)
    {
        await using var f = await SignedIn("ana", "bea");
        var s = f.Host.Backend.State;
        s.cookies = 100;
        var offer = new Listing { id = "p3", serverId = 3, item = "x", qty = 2, unitPrice = 10 };
        f.Server.Force("POST /mercado/{id:int}/comprar", new Fault(status, null));
        string? result = null;
        f.Client.BuyListing(offer, 2, r => result = r);
        f.Settle();
        Assert.Equal(expected, result);
        Assert.Equal(100, s.cookies);
    }

    /// <summary>
    /// The three houses cover a readable one, one whose cookies are a word, and none at all. Only
    /// the first opens a visit; the other two end in different warnings.
    /// </summary>
    [Fact]
    public async Task VisitsShowAGuardedHouseAndTellTheNeighbour()
    {
        await using var f = await SignedIn("ana", "bea", "caro");
        f.Server.Find("bea")!.House = LocalBackend.Serialize(OnlineFixture.NewHouse(cookies: 3));
        f.Server.Find("caro")!.House = "{\"cookies\": \"muchas\"}";
        f.Client.VisitNeighbour(Friend(f, "bea"));
        f.Settle();
        var visit = Assert.Single(f.Host.Visits);
        Assert.Equal("bea", visit.name);
        Assert.Equal(3, visit.house.cookies);
        f.Settle(); // the "visita" letter goes out in the exchange it brings forward
        f.Advance(0.2);
        Assert.Equal("{\"kind\":\"visita\"}", f.Server.To("POST /vecinos/{id:int}/envio").Single().Body);

        f.Client.VisitNeighbour(Friend(f, "caro"));
        f.Settle();
        Assert.Contains(("La casa de caro no se pudo leer", "warning"), f.Host.Toasts);
        f.Server.Find("caro")!.House = null;
        f.Client.VisitNeighbour(Friend(f, "caro"));
        f.Settle();
        Assert.Contains(("caro todavía no tiene casa", "warning"), f.Host.Toasts);
        Assert.Single(f.Host.Visits);
    }
}

/// <summary>
/// Whatever the server does, a flow has to end, clear Busy and leave the house as it was.
/// </summary>
public class OnlineFaultTests
{
    /// <summary>
    /// Each row gives a label, a status, a body and whether the request is held without an answer.
    /// The same body goes to every route, so the wrong-types row carries the members of several
    /// routes at once.
    /// </summary>
    public static TheoryData<string, int, string?, bool> Faults => new()
    {
        { "empty 200", 200, "", false },
        { "not json", 200, "<html>hola</html>", false },
        { "missing members", 200, "{}", false },
        { "wrong types", 200, "{\"cartas\":{},\"vecinos\":7,\"anuncios\":\"x\",\"version\":\"2\"}", false },
        { "server error", 500, "{\"error\":\"Caído\"}", false },
        // no answer: every request runs into the client's time-out
        { "stall", 0, null, true },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task EveryRouteSurvivesABadAnswer(string name, int status, string? body, bool held)
    {
        // The label is there only to name the row in the test results; the discard marks it as
        // used.
        _ = name;
        await using var f = await OnlineFixture.Start();
        var acc = f.StoreSession("ana");
        f.Server.AddAccount("bea");
        acc.House = LocalBackend.Serialize(f.Host.Backend.State);
        acc.Version = 0;
        // Forced before Boot because the resume already calls some of these routes, and left in
        // force for all the flows that follow.
        foreach (var route in new[] { "GET /cuentas/yo", "GET /partida", "PUT /partida", "GET /vecinos", "GET /buzon", "GET /mercado",
                     "POST /mercado", "POST /vecinos/{id:int}/envio", "GET /vecinos/{id:int}/casa" })
            f.Server.Force(route, new Fault(status, body, held));
        var mine = f.Host.Backend.State;
        string before = LocalBackend.Serialize(mine);
        f.Boot();
        f.Settle();
        f.Host.MarketWindowOpen = true;
        f.Client.SocialNow(null);
        f.Settle();
        f.Client.SaveNow(null);
        f.Settle();
        // Built by hand because the neighbours route has answered badly from the start, so the
        // house never learned of bea, the second account added.
        f.Client.VisitNeighbour(new FriendState { id = "u2", account = 2, name = "bea", neighbour = true });
        f.Settle();
        Assert.False(f.Client.Busy);
        Assert.Same(mine, f.Host.Backend.State);
        Assert.Equal(before, LocalBackend.Serialize(mine));
        Assert.Empty(f.Host.Visits);
        // None of the rows is a 401, and nothing else here may cost the player the session.
        Assert.True(f.Client.SignedIn);
    }

    [Fact]
    public async Task ARequestNeverAnsweredEndsExactlyAtItsTimeOut()
    {
        await using var f = await OnlineFixture.Start();
        f.Server.AddAccount("ana", "1234");
        f.Server.Force("POST /cuentas/entrar", new Fault(Hold: true));
        f.Boot();
        string? result = "none";
        f.Client.SignIn("ana", "1234", false, r => result = r);
        // The manual clock may move only once the request is on its way. Advanced earlier, it
        // could pass before the time-out began to count, and the request would then wait a full
        // time-out more.
        OnlineFixture.WaitFor(() => f.Server.HeldSeen == 1, "the sign-in never reached the server");
        // a moment short of the time-out the request still waits, however long that moment took for real
        f.Clock.Advance(OnlineFixture.Timeout - TimeSpan.FromMilliseconds(1));
        // Real time for a time-out that fired too early to get through to the client, so that the
        // next frame would show it.
        Thread.Sleep(50);
        f.Client.Update(0);
        Assert.True(f.Client.Busy);
        Assert.Equal("none", result);
        f.Clock.Advance(TimeSpan.FromMilliseconds(1));
        f.Settle();
        Assert.Equal("Sin conexión con el servidor", result);
        Assert.False(f.Client.SignedIn);
    }

    /// <summary>
    /// With no fake server there is no default address, so Boot must be given one. A refused
    /// connection ends in the same message as a request that timed out.
    /// </summary>
    [Fact]
    public async Task ARefusedConnectionSignsNobodyIn()
    {
        await using var f = await OnlineFixture.Start(withServer: false);
        f.Boot("-servidor", "http://127.0.0.1:" + OnlineAccountTests.FreePort());
        string? result = null;
        f.Client.SignIn("ana", "1234", false, r => result = r);
        f.Settle();
        Assert.Equal("Sin conexión con el servidor", result);
        Assert.False(f.Client.SignedIn);
        Assert.False(f.Client.Busy);
    }

    /// <summary>
    /// The lost token signs the client out during the exchange. Buying is then turned down on the
    /// spot: the callback has run when BuyListing returns, without Settle, and no request is sent
    /// at all.
    /// </summary>
    [Fact]
    public async Task AnAuthenticatedCallAfterTheTokenIsForgottenCarriesNoHeader()
    {
        await using var f = await OnlineFixture.Start();
        f.StoreSession("ana");
        f.Boot();
        f.Settle();
        f.Server.Find("ana")!.Token = null;
        f.Client.SocialNow(null);
        f.Settle();
        Assert.False(f.Client.SignedIn);
        f.Server.ClearRequests();
        var offer = new Listing { id = "p1", serverId = 1, item = "x", qty = 1, unitPrice = 1 };
        string? result = null;
        f.Client.BuyListing(offer, 1, r => result = r);
        Assert.Equal("Ese anuncio ya no está", result);
        Assert.Empty(f.Server.Requests);
    }
}
