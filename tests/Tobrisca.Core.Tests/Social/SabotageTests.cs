/*
 * Checks the card game in which the player pays the mafia to sabotage a friend. StartSabotage
 * refuses or charges, uses up the day and deals; FlipSabotageCard turns one card and applies it to
 * the friend or to the player; CloseSabotage clears the table. The deal is kept in the state's
 * sabotage field between those calls, so they have to come in that order. Tests of single cards
 * skip the start and lay a known table with Dealt or by hand, and scripted draws make the outcomes
 * exact.
 */
using Tobrisca.Core;
using Tobrisca.Core.Tests.Fixtures;
using Tobrisca.Core.Tests.Helpers;

namespace Tobrisca.Core.Tests.Social;

public class SabotageTests
{

    private readonly RulesData r = SocialFixture.Rules();

    [Fact]
    public void TheDealShufflesFromTheEndWithFourDraws()
    {
        // Each pair is the drawn value and its bound, and the bound shrinks from 5 to 2 as the
        // shuffle moves down. Undoing the swaps from the expected result gives the starting order
        // Dirt, PowerCut, Theft, Loss, Defence.
        var rng = new ScriptedRandom().Int(0, 5).Int(3, 4).Int(0, 3).Int(1, 2);
        var game = Friends.Deal("f1", rng);
        rng.AssertDone();
        // i=4 swaps with 0, i=3 with 3, i=2 with 0, i=1 with 1.
        Assert.Equal([SabotageCard.Theft, SabotageCard.PowerCut, SabotageCard.Defence, SabotageCard.Loss, SabotageCard.Dirt], game.cards);
        // A new deal has no card turned, shown by -1, and no result yet.
        Assert.Equal(("f1", -1, (string?)null), (game.friendId, game.flipped, game.result));
    }

    /// <summary>
    /// The first value picks a case of the switch in the test below, and the second is the exact
    /// refusal expected.
    /// </summary>
    public static TheoryData<string, string> Refusals() => new()
    {
        { "missing", "No encontrado" },
        { "attacked", "Primero repara tu casa" },
        { "today", "Ya atacaste a Ana hoy" },
        { "new", "Ana es nuevo: protegido sus primeros 3 días" },
        { "repairing", "La casa de Ana todavía se está reparando" },
        { "poor", "La mafia cobra 50 cookies" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void StartSabotageRefusesInOrderAndChangesNothing(string setup, string message)
    {
        var s = SocialFixture.House();
        var f = s.friends[0];
        string id = "f1";
        switch (setup)
        {
            case "missing": id = "f9"; break;
            // Also already attacked today, which shows that the player's own damage is checked
            // before the daily limit.
            case "attacked": s.attack = new AttackState { kind = "power" }; f.lastAttackDay = 10; break;
            // Also a newcomer, so the daily limit must be checked before the newcomer's
            // protection.
            case "today": f.lastAttackDay = 10; f.joinedDaysAgo = 0; break;
            // Two days is under the three protected ones. The player is also broke, so protection
            // must be checked before the fee.
            case "new": f.joinedDaysAgo = 2; s.cookies = 0; break;
            // The clock stands at 240, so this friend is under repair for one more hour.
            case "repairing": f.repairedAt = 241; break;
            // Half a cookie short of the fee of 50: cookies are fractional and are not rounded up.
            case "poor": s.cookies = 49.5; break;
        }
        var b = SocialFixture.Backend(s, new ScriptedRandom());
        Assert.Equal(message, OperationContract.AssertRefusalChangesNothing(b, x => x.StartSabotage(id)).message);
    }

    [Fact]
    public void StartSabotageChargesTheFeeDealsAndUsesTheDayAndFreeBuildWaivesTheFee()
    {
        var s = SocialFixture.House();
        // Each draw equals the position being shuffled, so every card swaps with itself and the
        // deal keeps its starting order.
        var b = SocialFixture.Backend(s, new ScriptedRandom().Int(4, 5).Int(3, 4).Int(2, 3).Int(1, 2));
        var res = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.StartSabotage("f1"));
        Assert.Equal("La mafia reparte 5 cartas boca abajo: elige una", res.message);
        Assert.Equal(950, s.cookies);
        // Hour 240 is day 10, the number that the daily limit compares.
        Assert.Equal(10, s.friends[0].lastAttackDay);
        Assert.Equal("f1", s.sabotage!.friendId);

        // With no cookies at all, the start can succeed only if free build skips the fee check as
        // well as the charge.
        var free = SocialFixture.House();
        free.freeBuild = true;
        free.cookies = 0;
        var fb = SocialFixture.Backend(free, new ScriptedRandom().Int(4, 5).Int(3, 4).Int(2, 3).Int(1, 2));
        OperationContract.AssertSuccessRaisesChangedOnce(fb, x => x.StartSabotage("f1"));
        Assert.Equal(0, free.cookies);
    }

    [Fact]
    public void ClosingTheTableClearsTheDealTurnedOrNotAndTheFeeAndTheDayStaySpent()
    {
        var s = SocialFixture.House();
        var b = SocialFixture.Backend(s, new ScriptedRandom().Int(4, 5).Int(3, 4).Int(2, 3).Int(1, 2));
        b.StartSabotage("f1");
        OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.CloseSabotage());
        Assert.Null(s.sabotage);
        // Closing without turning a card gives nothing back: 1000 less the fee of 50.
        Assert.Equal(950, s.cookies);
        Assert.Equal("Ya atacaste a Ana hoy", OperationContract.AssertRefusalChangesNothing(b, x => x.StartSabotage("f1")).message);
        // The table is already empty, so a second close is refused.
        Assert.Equal("No hay cartas en la mesa", OperationContract.AssertRefusalChangesNothing(b, x => x.CloseSabotage()).message);

        // The second half closes a table whose card has been turned; card 0 is the defence card
        // that Dealt puts first.
        var (turned, tb) = Dealt(SabotageCard.Loss, new ScriptedRandom());
        tb.FlipSabotageCard(0);
        OperationContract.AssertSuccessRaisesChangedOnce(tb, x => x.CloseSabotage());
        Assert.Null(turned.sabotage);
    }

    /// <summary>
    /// Lays a table of two cards, defence at index 0 and the card under test at index 1, without
    /// paying the fee or using the day. The setup runs before the table is laid, so anything it
    /// writes to sabotage is replaced.
    /// </summary>
    private static (GameState s, LocalBackend b) Dealt(SabotageCard card, ScriptedRandom rng, Action<GameState>? setup = null)
    {
        var s = SocialFixture.House();
        setup?.Invoke(s);
        s.sabotage = new SabotageGame { friendId = "f1", cards = [SabotageCard.Defence, card] };
        return (s, SocialFixture.Backend(s, rng));
    }

    [Fact]
    public void ATheftCardRobsTheFriendIntoThePlayersFeedersAndProtectsTheFriendForTwoToSixHours()
    {
        // The one draw sets how long the friend is protected: 0.5 lies midway between two and six
        // hours, so four hours from 240 gives 244.
        var (s, b) = Dealt(SabotageCard.Theft, new ScriptedRandom().Doubles(0.5), s =>
        {
            s.friends[0].pantryMeals = 45;
            s.friends[0].jarCookies = 1500;
        });
        var res = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.FlipSabotageCard(1));
        Assert.Equal("¡Robo! Tu mafia le quitó a Ana 22 comidas y 300 cookies, y te las quedas", res.message);
        var f = s.friends[0];
        // 22 of 45 meals and 300 of 1500 cookies are taken, and the friend's stores drop by just
        // those amounts.
        Assert.Equal((23, 1200), (f.pantryMeals, f.jarCookies));
        Assert.Equal(244, f.repairedAt, 9);
        // 20 fill the feeder, the other 2 go to the bag.
        Assert.Equal(20, SocialFixture.Feeder(s).servings);
        Assert.Equal(2, Bag.Count(s, "kibble"));
        Assert.Equal(1300, s.cookies);
        Assert.Equal(1, s.sabotage!.flipped);
        // The same text is returned, kept with the game and put first in the log, so the three
        // must agree.
        Assert.Equal(res.message, s.sabotage.result);
        Assert.Equal(res.message, s.socialLog[0]);

        // Card 0 is still face down, but a deal allows one turn.
        Assert.Equal("No hay cartas que dar vuelta", OperationContract.AssertRefusalChangesNothing(b, x => x.FlipSabotageCard(0)).message);
    }

    [Theory]
    [InlineData(SabotageCard.Dirt, "dirt", "¡Suciedad! La casa de Vera queda llena de manchas y paralizada")]
    [InlineData(SabotageCard.PowerCut, "power", "¡Apagón! A Vera se le cortó la luz y su casa queda paralizada")]
    [InlineData(SabotageCard.Theft, "theft", "¡Robo! Tu mafia le quitó a Vera 20 comidas y 100 cookies, y te las quedas")]
    public void AHitOnANeighbourGoesOutAsASabotageLetter(SabotageCard card, string attack, string text)
    {
        var s = SocialFixture.House();
        // A real neighbour, with an account to write to. The helper sets no meals or cookies, so
        // the test adds some for the theft row to take.
        var n = SocialFixture.Neighbour(42, "Vera");
        n.pantryMeals = 40;
        n.jarCookies = 400;
        s.friends.Add(n);
        s.sabotage = new SabotageGame { friendId = "u42", cards = [card] };
        var b = SocialFixture.Backend(s, new ScriptedRandom().Doubles(0));
        var sent = new List<Letter>();
        // Subscribed before the flip, because the letter goes out during it.
        b.LetterOut += sent.Add;

        Assert.Equal(text, b.FlipSabotageCard(0).message);
        var letter = Assert.Single(sent);
        Assert.Equal(("sabotaje", attack, 42, "Vera"), (letter.kind, letter.attack, letter.account, letter.to));
    }

    [Fact]
    public void ALosingCardAttacksThePlayerAndADefenceCardBringsTheGuards()
    {
        // The draw picks the attack that falls on the player out of three; 1 is the power cut.
        var (s, b) = Dealt(SabotageCard.Loss, new ScriptedRandom().Int(1, 3));
        Assert.Equal("¡Carta perdedora! La mafia te sabotea a ti", b.FlipSabotageCard(1).message);
        Assert.Equal(("power", "la mafia (carta perdedora)"), (s.attack!.kind, s.attack.by));

        // With guards the kind is still drawn, but the attack is stopped.
        var (g, gb) = Dealt(SabotageCard.Loss, new ScriptedRandom().Int(0, 3), x => x.guards = 2);
        Assert.Equal("¡Carta perdedora! La mafia te sabotea a ti", gb.FlipSabotageCard(1).message);
        Assert.Null(g.attack);
        // One stopped attack uses up both guards, not one of them.
        Assert.Equal(0, g.guards);

        var (d, db) = Dealt(SabotageCard.Loss, new ScriptedRandom());
        Assert.Equal("Carta de defensa: 2 guardias de la mafia cuidan tu casa hasta que paren un ataque", db.FlipSabotageCard(0).message);
        Assert.Equal(2, d.guards);
    }

    [Fact]
    public void AHitOnAFriendWhoLeftLandsNowhereButTurnsTheCard()
    {
        var (s, b) = Dealt(SabotageCard.Theft, new ScriptedRandom(), x => x.sabotage = null);
        // No friend has the id "u5", as if the neighbour had left between the deal and the flip.
        // The backend works on this same state object, so it sees the new table.
        s.sabotage = new SabotageGame { friendId = "u5", cards = [SabotageCard.Theft] };
        double cookies = s.cookies;
        var res = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.FlipSabotageCard(0));
        Assert.Equal("La mafia no encontró a tu amigo: ya no está en el barrio", res.message);
        Assert.Equal(cookies, s.cookies);
        // The card counts as turned although it hit nobody, so the player cannot try another one.
        Assert.Equal(0, s.sabotage.flipped);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void FlippingOutsideTheCardsOrWithoutAGameIsRefused(int index)
    {
        var (_, b) = Dealt(SabotageCard.Dirt, new ScriptedRandom());
        // Five cards make 5 the first index past the end; the table from Dealt has just two.
        b.State.sabotage!.cards = [.. Enumerable.Repeat(SabotageCard.Dirt, 5)];
        OperationContract.AssertRefusalChangesNothing(b, x => x.FlipSabotageCard(index));
        // Index 0 was valid a moment ago, so this refusal comes from the missing game alone.
        b.State.sabotage = null;
        OperationContract.AssertRefusalChangesNothing(b, x => x.FlipSabotageCard(0));
    }
}
