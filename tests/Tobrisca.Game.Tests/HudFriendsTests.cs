/*
 * Tests the friends window and the sabotage card window that opens from it, both as plain
 * functions and as a player would press them. House builds a small known GameState, and Friends
 * opens the window over it in an OverlayKit. Rules that need no drawing are asked of FriendsScreen
 * directly. The other tests click named anchors and then check the same GameState, the toasts, the
 * card texts or the drawn text. After a window opens or the state changes, the kit has to step
 * some frames before texts are read again.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>
/// Strings looked for in kit.Text are written without spaces, while card texts, toasts and log
/// lines keep theirs. A name put into a kit.Text check needs its spaces removed first.
/// </summary>
public class HudFriendsTests
{
    /// <summary>
    /// A new game emptied of what the friends window reads, so that a test sees only what it adds.
    /// Names become ids counted from 1: House("Ana", "Bruno") gives f1 at level 3 and f2 at level
    /// 4. With 40 days since joining, they are past the newcomer protection that would refuse a
    /// sabotage.
    /// </summary>
    static GameState House(params string[] names)
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        s.friends.Clear();
        s.orders.Clear();
        s.socialLog.Clear();
        s.inventory.Clear();
        s.cookies = 1000;
        for (int i = 0; i < names.Length; i++)
            s.friends.Add(new FriendState { id = "f" + (i + 1), name = names[i], level = 3 + i, joinedDaysAgo = 40 });
        return s;
    }

    /// <summary>
    /// Opens the window and runs two frames, so anchors and texts are there when the caller clicks
    /// or reads. The caller disposes the kit.
    /// </summary>
    static OverlayKit Friends(GameState s)
    {
        var kit = new OverlayKit(s);
        kit.Hud.Open(HudWindow.Friends);
        kit.Steps(2);
        return kit;
    }

    static FriendsScreen Screen(OverlayKit kit) => kit.Hud.Windows.Get<FriendsScreen>();

    /// <summary>
    /// The longest friend name followed by a word break wins, so "Ana Belén" is found although
    /// "Ana" stands first in the list, and "AnaBelén" matches neither. Without a friend at the
    /// start, the first word serves as the name. An unknown line gets the paw and its remaining
    /// words, cut here after 57 characters with an ellipsis. A help line without a number or a
    /// known item still reads as help: a bare "+" and the plank.
    /// </summary>
    [Theory]
    [InlineData("Ana Belén te regaló 30 cookies (lo trajo la mafia)", "Ana Belén", "gift", "+30")]
    [InlineData("Ana te regaló 12 cookies (lo trajo la mafia)", "Ana", "gift", "+12")]
    [InlineData("Ana visitó tu casa y le dio me gusta", "Ana", "house", "visitó tu casa")]
    [InlineData("Ana Belén le dio me gusta a tu casa", "Ana Belén", "heart", "+1")]
    [InlineData("Ana te ayudó con 3 Retales de tela (lo trajo la mafia)", "Ana", "item_old_fabric", "+3")]
    [InlineData("Ana compró 4 Tela en el mercado", "Ana", "item_fabric", "compró 4")]
    [InlineData("Regalaste 50 cookies a Ana Belén (lo lleva la mafia)", "Regalaste", "paw", "50 cookies a Ana Belén (lo lleva la mafia)")]
    [InlineData("Los gatos salen de su escondite: la casa vuelve a la calma tras la visita", "Los", "paw", "gatos salen de su escondite: la casa vuelve a la calma tr…")]
    [InlineData("Regalaste 5 cookies a Ana", "Regalaste", "paw", "5 cookies a Ana")]
    [InlineData("AnaBelén hizo algo", "AnaBelén", "paw", "hizo algo")]
    [InlineData("Pelusa te ayudó con algo raro", "Pelusa", "item_plank", "+")]
    public void ANewsLineIsReadForItsFriendIconAndShortText(string line, string name, string icon, string text)
    {
        using var kit = Friends(House("Ana", "Ana Belén"));
        var (who, shown, words) = Screen(kit).FriendEvent(line);
        Assert.Equal((name, icon, text), (who, shown, words));
    }

    [Fact]
    public void AnItemOfANewsLineIsTheLongestNameInItAndPlankWithoutOne()
    {
        // Case does not matter in the search. "Pescado" is also contained in "Pescado a la
        // parrilla", so taking the first match instead of the longest could show the wrong fish.
        using var kit = new OverlayKit();
        var screen = Screen(kit);
        Assert.Equal("item_grilled_fish", screen.FriendEventItem("te ayudó con 2 PESCADO A LA PARRILLA"));
        Assert.Equal("item_fish", screen.FriendEventItem("te ayudó con 2 Pescado"));
        Assert.Equal("item_plank", screen.FriendEventItem("nada que ver"));
    }

    [Fact]
    public void TheHelpColumnOffersMissingOrderItemsOnceAndAtMostFourElseTheDefaults()
    {
        var s = House();
        Assert.Equal(["plank", "brick", "beam"], FriendsScreen.HelpCandidates(s));
        // Glass is ordered but already in the bag, so it is left out. Fish is wanted by two orders
        // and listed once. The missing items in order are fish, paper, rope, cardboard and torch,
        // and the cap of four drops the torch.
        s.inventory["glass"] = 2;
        s.orders.Add(new OrderInstance { id = "o1", lines = [new OrderLine { item = "glass", qty = 1 }, new OrderLine { item = "fish", qty = 1 }] });
        s.orders.Add(new OrderInstance { id = "o2", lines = [new OrderLine { item = "fish", qty = 2 }, new OrderLine { item = "paper", qty = 1 }] });
        s.orders.Add(new OrderInstance { id = "o3", lines = [new OrderLine { item = "rope", qty = 1 }, new OrderLine { item = "cardboard", qty = 1 }, new OrderLine { item = "torch", qty = 1 }] });
        Assert.Equal(["fish", "paper", "rope", "cardboard"], FriendsScreen.HelpCandidates(s));
        // every item already in the bag: the defaults
        foreach (var key in new[] { "fish", "paper", "rope", "cardboard", "torch" }) s.inventory[key] = 1;
        Assert.Equal(["plank", "brick", "beam"], FriendsScreen.HelpCandidates(s));
    }

    /// <summary>
    /// The expected heights fit a column of 312 with gaps of 13: three rows give (312 - 26) / 3 =
    /// 95.33 and four give (312 - 39) / 4 = 68.25. Two rows would get 149.5 and one 312, so both
    /// stop at the cap of 145.
    /// </summary>
    [Theory]
    [InlineData(1, 145)]
    [InlineData(2, 145)]
    [InlineData(3, 95.33333f)]
    [InlineData(4, 68.25f)]
    public void HelpRowsShareTheColumnUpToTheirCap(int rows, float height) => Assert.Equal(height, FriendsScreen.RowHeight(rows), 4);

    /// <summary>
    /// The clock stands at hour 100, and -1 means not away. Part days round up: 1.2 of a newcomer's
    /// 3 days leaves 1.8, shown as 2, and a repair shield until hour 150 leaves 50 hours, shown as
    /// 3. A shield ending exactly at hour 100 is over. Being away since hour 70 protects, since
    /// hour 90 does not yet.
    /// </summary>
    [Theory]
    [InlineData(1.2, -1, 0, "2 días")]
    [InlineData(40, 70, 0, "Protegido")]
    [InlineData(40, 90, 0, null)]
    [InlineData(40, -1, 103, "1 días")]
    [InlineData(40, -1, 150, "3 días")]
    [InlineData(40, -1, 100, null)]
    public void AProtectionIsAShortCountOfDaysOrProtected(double joined, double awaySince, double repairedAt, string? text)
    {
        var s = House("Ana");
        s.gameHours = 100;
        var f = s.friends[0];
        f.joinedDaysAgo = joined;
        f.awaySince = awaySince;
        f.repairedAt = repairedAt;
        Assert.Equal(text, FriendsScreen.FriendProtection(HouseRig.Rules, s, f));
        // the same cases as the backend's shield, in its order
        Assert.Equal(text is null, Tobrisca.Core.Friends.Shield(HouseRig.Rules, s, f) is null);
    }

    [Fact]
    public void TheHelpDiscIgnoresARequestTheBagCannotMeetAndOffersTheMostPlentifulMaterial()
    {
        var s = House("Ana");
        var f = s.friends[0];
        // An empty bag offers nothing, so callers have to expect null.
        Assert.Null(FriendsScreen.HelpItem(HouseRig.Rules, s, f));
        f.helpRequest = "glass";
        // Kibble is the largest pile but does not count as a material, so it must not win. Plank
        // and beam tie at 7, and the plank is taken.
        s.inventory["kibble"] = 40;
        s.inventory["brick"] = 3;
        s.inventory["plank"] = 7;
        s.inventory["beam"] = 7;
        Assert.Equal("plank", FriendsScreen.HelpItem(HouseRig.Rules, s, f));
        // A request that can be met goes before quantity: one glass beats seven planks.
        s.inventory["glass"] = 1;
        Assert.Equal("glass", FriendsScreen.HelpItem(HouseRig.Rules, s, f));
    }

    /// <summary>
    /// Pins the picture of each id, since a changed choice would give known friends another house.
    /// The six ids also come out on six different pictures.
    /// </summary>
    [Fact]
    public void AFriendIdAlwaysGetsTheSameHousePicture()
    {
        using var kit = new OverlayKit();
        var screen = Screen(kit);
        Assert.Equal(["house_e", "house_b", "house_c", "house_f", "house_a", "house_d"],
            Enumerable.Range(1, 6).Select(i => screen.HousePicture("f" + i)));
        Assert.All(FriendsScreen.HousePictures, id => Assert.NotNull(kit.Hud.Icon(id)?.Texture));
    }

    [Fact]
    public void AnEmptyListShowsTheWaitingTextAndNoThumbAndTenFriendsGetTheirPortraitsWithinFiveFrames()
    {
        using (var kit = Friends(House()))
        {
            // the backend makes the simulated friends of an empty list when it starts
            kit.State.friends.Clear();
            kit.Steps(2);
            Assert.Contains("Aúnnohaymásvecinos.", kit.Text);
            Assert.False(DrewThumb(kit));
        }
        var names = new[] { "Lola", "Bruno", "Carmen", "Tomás", "Pepa", "Nacho", "Rocío", "Quique", "Marta", "Iker" };
        var s = House(names);
        using var many = new OverlayKit(s);
        var hud = many.Hud;
        // Portraits left from earlier would make the check pass without work. Cleared, ten have to
        // be made in five frames, two a frame on average.
        hud.Panels.Get<Portraits>().ClearCatPortraits();
        hud.Open(HudWindow.Friends);
        many.Steps(5);
        Assert.All(names, n => Assert.NotNull(hud.Panels.Get<Portraits>().Of(hud.Panels.Get<Portraits>().FriendCat(n)!.number)));
        // ten friends overflow the list: the thumb shows, and the wheel scrolls it within the content
        many.Step();
        Assert.True(DrewThumb(many));
        var m = FriendsScreen.Layout(hud.vw, hud.vh);
        var list = m.R(184, 173, 872, 661);
        // Twenty turns are meant to run past the end, so the final offset shows the clamp: content
        // height less the visible height, both in screen pixels.
        for (int i = 0; i < 20; i++) many.WheelOver(list, -3);
        var screen = Screen(many);
        Assert.Equal(m.F(FriendsScreen.ListHeight(10)) - list.Height, screen.friendsListScroll.Y, 2);
    }

    /// <summary>
    /// Knows the thumb only by its colour: any filled lilac rectangle in the last frame counts.
    /// Another lilac rectangle in this window would make the check for an empty list fail.
    /// </summary>
    static bool DrewThumb(OverlayKit kit)
    {
        foreach (var c in kit.App.LastGui.Commands)
            if (c.Kind == DrawCommandKind.Rect && c.Color == Hud.AccentColors[(int)Hud.Accent.Lilac]) return true;
        return false;
    }

    [Fact]
    public void GiftHelpAndAskGoThroughTheBackendAndARefusedPressToastsItsReason()
    {
        var s = House("Ana", "Bruno");
        s.inventory["plank"] = 9;
        using var kit = Friends(s);
        var hud = kit.Hud;
        // Toasts from starting up are cleared, so those found below come from the presses.
        hud.Panels.Get<ToastStack>().Clear();
        kit.ClickAnchor("friend.gift");
        Assert.Equal(950, s.cookies);
        Assert.StartsWith("Regalaste 50 cookies a Ana", s.socialLog[0]);
        Assert.Contains(hud.ShownToasts, t => t.Text.StartsWith("La mafia lleva tu regalo a Ana", StringComparison.Ordinal));
        kit.Steps(2);
        // A second gift on the same day is refused: the cookies stay at 950 and are not charged
        // down to 900.
        kit.ClickAnchor("friend.gift");
        Assert.Equal(950, s.cookies);
        Assert.Contains(hud.ShownToasts, t => t.Text == "Ya le regalaste hoy");

        kit.ClickAnchor("friend.help");
        // Help hands over five at once, so 9 planks become 4. The newest log line stands at index
        // 0.
        Assert.Equal(4, s.inventory["plank"]);
        Assert.StartsWith("Ayudaste a Ana con 5 ", s.socialLog[0]);

        kit.ClickAnchor("friends.ask");
        Assert.Equal("plank", s.helpRequest);
        kit.Steps(2);
        // every row now waits for the plank, whatever its own item
        var row = FriendsScreen.Layout(hud.vw, hud.vh).R(1090, 185 + 2 * (95.33f + 13) + 20, 40, 20);
        // The point lies 20 units down the third of three rows, each 95.33 high with a gap of 13.
        // That row's own item is the beam, so naming the plank shows that the open request decides
        // the tip.
        kit.Hover(row.Center);
        Assert.Contains("Esperando:" + Bag.Name(kit.Rules, "plank").Replace(" ", ""), kit.Text);
    }

    [Fact]
    public void AStartedSabotageSwitchesToTheCardsWhichTurnOneAndCloseThroughTheState()
    {
        var s = House("Ana", "Bruno");
        using var kit = Friends(s);
        var hud = kit.Hud;
        kit.ClickAnchor("friend.sabotage");
        Assert.Equal(HudWindow.Sabotage, hud.Window);
        var game = s.sabotage!;
        Assert.Equal("f1", game.friendId);
        // The 50 cookies are paid when the game starts, not when a card is turned.
        Assert.Equal(950, s.cookies);
        kit.Steps(2);
        Assert.Contains("SabotajeaAna:lamafiareparte5cartas.Davueltauna.", kit.Text);
        // The close button may only appear after the turn. The window's own "Cerrar (Esc)" is
        // taken out first, as it would match too.
        Assert.DoesNotContain("Cerrar", kit.Text.Replace("Cerrar(Esc)", ""));

        kit.ClickAnchor("sabotage.card2");
        Assert.Equal(2, game.flipped);
        Assert.NotNull(game.result);
        kit.Steps(2);
        Assert.Contains("(tucarta)", kit.Text);
        // after the turn no card reacts
        string? result = game.result;
        kit.ClickAnchor("sabotage.card4");
        Assert.Equal(2, game.flipped);
        Assert.Same(result, game.result);

        // This button ends the game in the state, and the window closes with it. The window's
        // corner close, used before a turn, leaves the game waiting.
        kit.ClickAnchor("sabotage.close");
        Assert.Null(s.sabotage);
        Assert.Equal(HudWindow.None, hud.Window);
    }

    [Fact]
    public void ClosingBeforeTheTurnKeepsTheGameAndTheFriendsCardReopensItWithoutANewDeal()
    {
        var s = House("Ana", "Bruno");
        using var kit = Friends(s);
        var hud = kit.Hud;
        kit.ClickAnchor("friend.sabotage");
        var game = s.sabotage!;
        kit.ClickAnchor("window.close");
        Assert.Equal(HudWindow.None, hud.Window);
        Assert.Same(game, s.sabotage);

        hud.Open(HudWindow.Friends);
        kit.Steps(2);
        var card = Screen(kit).Texts().cards[0];
        Assert.True(card.sabotageOk);
        Assert.Equal(FriendsScreen.WaitingGameTip, card.sabotageTip);
        kit.ClickAnchor("friend.sabotage");
        Assert.Equal(HudWindow.Sabotage, hud.Window);
        // The same object and an unchanged 950 show that reopening neither deals again nor charges
        // a second time.
        Assert.Same(game, s.sabotage);
        Assert.Equal(950, s.cookies);

        // once turned, the day's attack is spent and the disc says so again
        kit.ClickAnchor("sabotage.card0");
        hud.Open(HudWindow.Friends);
        kit.Steps(2);
        card = Screen(kit).Texts().cards[0];
        Assert.False(card.sabotageOk);
        Assert.StartsWith("Sabotear (50 cookies) · ", card.sabotageTip);
    }

    [Fact]
    public void InAFriendsHouseNothingIsGivenAskedOrStarted()
    {
        using var kit = new OverlayKit(House("Ana"), house: true);
        var visits = kit.Game.Visits = new Visits(kit.Game, kit.Game.Local, new SystemRandom(1));
        var friendHouse = LocalBackend.NewGame(kit.Rules, new SystemRandom(3));
        // Plenty of cookies and planks, so that a refusal can only come from the visit and not
        // from a lack.
        friendHouse.cookies = 5000;
        friendHouse.inventory["plank"] = 9;
        visits.VisitHouse("Lola", friendHouse);
        kit.Hud.Open(HudWindow.Friends);
        kit.Steps(2);
        var card = Screen(kit).Texts().cards[0];
        Assert.False(card.giftOk || card.helpOk || card.sabotageOk);
        Assert.EndsWith(" · " + Hud.VisitingText, card.giftTip);
        Assert.EndsWith(" · " + Hud.VisitingText, card.sabotageTip);
        kit.ClickAnchor("friend.gift");
        kit.ClickAnchor("friends.ask");
        Assert.Equal(5000, friendHouse.cookies);
        Assert.Null(friendHouse.helpRequest);
    }

    [Fact]
    public void ACardSaysWhoIsAwayProtectedOrHasNothingToBeGiven()
    {
        var s = House("Ana", "Bruno");
        s.gameHours = 100;
        s.friends[0].joinedDaysAgo = 1.2;
        // Ten hours away is enough to show "Fuera" but too short for protection.
        s.friends[1].awaySince = 90;
        using var kit = Friends(s);
        var cards = Screen(kit).Texts().cards;
        var ana = cards[0];
        Assert.Equal("2 días", ana.protection);
        Assert.False(ana.sabotageOk);
        Assert.Equal("Protegido: 2 días · Ana es nuevo: protegido sus primeros 3 días", ana.sabotageTip);
        Assert.Equal(("En línea", "Fuera"), (ana.presenceTip, cards[1].presenceTip));
        // an empty bag: the plank's icon, x0 and nothing to give
        Assert.Equal(("item_plank", "x0", "Ayudar · Nada que dar"), (ana.helpIcon, ana.helpCount, ana.helpTip));
        Assert.Equal("Regalar 50 cookies", ana.giftTip);
        s.cookies = 10;
        // The cookies were written straight into the state, so a tiny backend tick and two frames
        // pass before the texts are read again.
        kit.Game.Backend.Tick(0.001, null);
        kit.Steps(2);
        Assert.Equal("Regalar 50 cookies · No tienes tantas cookies", Screen(kit).Texts().cards[0].giftTip);
    }

    [Fact]
    public void ARefusedSabotageToastsWhyAndKeepsTheFriends()
    {
        var s = House("Ana");
        // Damage to the player's own house blocks a sabotage, so no game is made and the window
        // does not switch.
        s.attack = new AttackState { kind = "dirt", by = "Pelusa" };
        using var kit = Friends(s);
        kit.Hud.Panels.Get<ToastStack>().Clear();
        kit.ClickAnchor("friend.sabotage");
        Assert.Equal(HudWindow.Friends, kit.Hud.Window);
        Assert.Null(s.sabotage);
        Assert.Contains(kit.Hud.ShownToasts, t => t.Text == "Primero repara tu casa");
    }

    [Fact]
    public void TheSabotageWindowClosesWithoutAGameAndNamesNoOneForAFriendWhoLeft()
    {
        var s = House("Ana");
        using var kit = new OverlayKit(s);
        var hud = kit.Hud;
        hud.Open(HudWindow.Sabotage);
        kit.Steps(2);
        Assert.Equal(HudWindow.None, hud.Window);

        // The id matches no friend. The heading then leaves the name out, and turning a card still
        // counts but reports the missing friend as its result.
        s.sabotage = new SabotageGame { friendId = "gone", cards = [SabotageCard.Dirt, SabotageCard.PowerCut, SabotageCard.Theft, SabotageCard.Loss, SabotageCard.Defence] };
        hud.Open(HudWindow.Sabotage);
        kit.Steps(2);
        Assert.Contains("Sabotajea:lamafiareparte5cartas.", kit.Text);
        kit.ClickAnchor("sabotage.card2");
        Assert.Equal(2, s.sabotage.flipped);
        Assert.Equal("La mafia no encontró a tu amigo: ya no está en el barrio", s.sabotage.result);
    }

    [Theory]
    [InlineData("friend.sabotage", false)]
    [InlineData("friend.help", false)]
    [InlineData("friends.ask", false)]
    [InlineData("sabotage.card1", true)]
    public void ASteadyPassOfTheFriendsOrTheCardsAllocatesNothing(string hovered, bool cards)
    {
        var s = House("Lola", "Bruno", "Carmen", "Tomás", "Pepa", "Nacho", "Rocío", "Quique", "Marta", "Iker");
        // Mixed rows make the measured pass cover more than plain ones: a protected newcomer, a
        // higher level, a bag with something to give and twelve news lines.
        s.friends[1].joinedDaysAgo = 1.5;
        s.friends[0].level = 14;
        s.inventory["plank"] = 3;
        for (int i = 0; i < 12; i++) Tobrisca.Core.Friends.Log(s, s.friends[i % 10].name + " te regaló " + i + " cookies (lo trajo la mafia)", null);
        using var kit = Friends(s);
        if (cards)
        {
            // f3 is used because f2 was just made a newcomer, whose protection would refuse the
            // start.
            kit.Game.Backend.StartSabotage("f3");
            kit.Hud.Open(HudWindow.Sabotage);
            kit.Steps(2);
        }
        var at = kit.AnchorPoint(hovered);
        var script = new ScriptedInput { ScreenWidth = 1920, ScreenHeight = 1080 };
        // The pointer rests on the anchor, so the hovered look is part of what is measured.
        script.Then(f => f.MoveMouse(at.X, at.Y));
        Assert.Equal(0, SteadyFrames.GuiBytes(kit.App.Gui, kit.Hud.DrawGui, script));
        Assert.Contains(cards ? "Mafia" : "Novedades", kit.App.Gui.DrawList.AllText());
        if (!cards) return;
        // The turned cards draw other texts than the face-down ones, so they are measured
        // separately.
        kit.Game.Backend.FlipSabotageCard(1);
        kit.Steps(2);
        Assert.Equal(0, SteadyFrames.GuiBytes(kit.App.Gui, kit.Hud.DrawGui, script));
        Assert.Contains("(tucarta)", kit.App.Gui.DrawList.AllText());
    }
}
