/*
 * Covers what the player does towards friends: giving cookies, sending items, asking for help and
 * visiting. Each test builds a backend over a prepared house and collects the letters raised
 * through LetterOut. Simulated friends only change the local state, while actions towards a
 * neighbour also raise a letter. The OperationContract helpers check that a success raises Changed
 * once and that a refusal leaves the state as it was.
 */
using Tobrisca.Core;
using Tobrisca.Core.Tests.Fixtures;
using Tobrisca.Core.Tests.Helpers;

namespace Tobrisca.Core.Tests.Social;

public class FriendOpsTests
{

    /// <summary>
    /// Gives each test two simulated friends, f1 and f2, one neighbour, u42, and 6 madera in the
    /// bag. The returned state is the one the backend works on, so tests can edit it between
    /// operations, and the sent list fills as letters are raised.
    /// </summary>
    private static LocalBackend Backend(out GameState s, out List<Letter> sent)
    {
        s = SocialFixture.House();
        s.friends.Add(SocialFixture.Friend("f2", "Beto"));
        s.friends.Add(SocialFixture.Neighbour(42, "Vera"));
        s.inventory["madera"] = 6;
        var b = SocialFixture.Backend(s, new ScriptedRandom());
        var list = new List<Letter>();
        b.LetterOut += list.Add;
        sent = list;
        return b;
    }

    /// <summary>
    /// The limit is per friend and game day: a second gift to f1 is refused even for 1 cookie,
    /// while f2 can still receive one.
    /// </summary>
    [Fact]
    public void AGiftCostsTheCookiesOncePerFriendAndDayAndOnlyANeighbourGetsALetter()
    {
        var b = Backend(out var s, out var sent);
        var res = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.GiftFriend("f1", 30));
        Assert.Equal("La mafia lleva tu regalo a Ana: 30 cookies", res.message);
        Assert.Equal(970, s.cookies);
        Assert.Equal("Regalaste 30 cookies a Ana (lo lleva la mafia)", s.socialLog[0]);
        Assert.Empty(sent);

        Assert.Equal("Ya le regalaste hoy", OperationContract.AssertRefusalChangesNothing(b, x => x.GiftFriend("f1", 1)).message);
        b.GiftFriend("f2", 50);

        // The letter is raised inside the operation, before its Changed.
        var order = new List<string>();
        b.LetterOut += _ => order.Add("letter");
        b.Changed += () => order.Add("changed");
        b.GiftFriend("u42", 5);
        Assert.Equal(["letter", "changed"], order);
        // Three gifts have gone out by now, but only the one to the neighbour produced a letter.
        var letter = Assert.Single(sent);
        Assert.Equal(("regalo", 5, 42, "Vera"), (letter.kind, letter.cookies, letter.account, letter.to));

        // The house clock starts at 240, which is day 10; 264 / 24 = 11 is a new day, so f1 can be
        // given a gift again.
        s.gameHours = 264;
        OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.GiftFriend("f1", 1));
    }

    [Theory]
    [InlineData("f9", 10, 1000, "No encontrado")]
    [InlineData("f1", 0, 1000, "Un regalo es de 1 a 50 cookies")]
    [InlineData("f1", 51, 1000, "Un regalo es de 1 a 50 cookies")]
    [InlineData("f1", 20, 19.5, "No tienes tantas cookies")]
    public void GiftRefusals(string id, int cookies, double have, string message)
    {
        var b = Backend(out var s, out _);
        s.cookies = have;
        // Free building does not waive the price of a gift: 19.5 cookies are still too few for 20.
        s.freeBuild = true;
        Assert.Equal(message, OperationContract.AssertRefusalChangesNothing(b, x => x.GiftFriend(id, cookies)).message);
    }

    [Fact]
    public void HelpTakesTheItemsFromTheBagOncePerFriendAndDay()
    {
        var b = Backend(out var s, out var sent);
        var res = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.HelpFriend("u42", "madera", 5));
        Assert.Equal("La mafia lleva 5 Madera a Vera", res.message);
        Assert.Equal("Ayudaste a Vera con 5 Madera", s.socialLog[0]);
        Assert.Equal(1, Bag.Count(s, "madera"));
        var letter = Assert.Single(sent);
        Assert.Equal(("ayuda", "madera", 5), (letter.kind, letter.item, letter.qty));

        // One madera is left, so this refusal comes from the daily limit and not from the stock.
        // The next one does come from the stock, and it does not use up f1's help for the day, as
        // the following success shows.
        Assert.Equal("Ya le ayudaste hoy", OperationContract.AssertRefusalChangesNothing(b, x => x.HelpFriend("u42", "madera", 1)).message);
        Assert.Equal("No tienes tantos", OperationContract.AssertRefusalChangesNothing(b, x => x.HelpFriend("f1", "madera", 2)).message);
        OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.HelpFriend("f1", "madera", 1));
        // The entry is removed when the last piece goes, rather than kept at 0.
        Assert.False(s.inventory.ContainsKey("madera"));
    }

    [Theory]
    [InlineData("f9", 1, "No encontrado")]
    [InlineData("f1", 0, "Una ayuda es de 1 a 5 cosas")]
    [InlineData("f1", 6, "Una ayuda es de 1 a 5 cosas")]
    public void HelpRefusals(string id, int qty, string message)
    {
        // The bag holds 6 madera, so asking to send 6 is refused for the limit of 5 and not for
        // lack of items.
        var b = Backend(out _, out _);
        Assert.Equal(message, OperationContract.AssertRefusalChangesNothing(b, x => x.HelpFriend(id, "madera", qty)).message);
    }

    /// <summary>
    /// An empty request gets its own message; the other ids, known or not, share one refusal.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("tool_worker_1")]
    [InlineData("blueprint_cook_1")]
    [InlineData("skin_voucher")]
    [InlineData("polvo")]
    [InlineData("crate")]
    [InlineData("nada")]
    public void AskHelpRefusesWhatFriendsCannotSend(string item)
    {
        var b = Backend(out _, out _);
        var res = OperationContract.AssertRefusalChangesNothing(b, x => x.AskHelp(item));
        Assert.Equal(item.Length == 0 ? "Elige qué pedir" : "Eso no se puede pedir a los amigos", res.message);
    }

    /// <summary>
    /// Only one request is held at a time, so a new one overwrites the old without a refusal.
    /// </summary>
    [Fact]
    public void AskingAgainReplacesTheRequest()
    {
        var b = Backend(out var s, out _);
        b.AskHelp("madera");
        var res = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.AskHelp("fish"));
        Assert.Equal("Pediste Pescado a tus amigos: el primero que pueda te mandará hasta 5", res.message);
        Assert.Equal("fish", s.helpRequest);
    }

    [Fact]
    public void VisitedSendsAVisitOnlyToANeighbour()
    {
        var b = Backend(out _, out var sent);
        b.Visited("f1");
        // An unknown id is passed over without an exception or a letter.
        b.Visited("nadie");
        Assert.Empty(sent);
        b.Visited("u42");
        Assert.Equal("visita", Assert.Single(sent).kind);
    }
}
