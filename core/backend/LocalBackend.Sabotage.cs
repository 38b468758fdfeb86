/*
 * Plays the card game that hits a friend, and the chores that end an attack on the player.
 * StartSabotage charges the fee and lays a deal in State.sabotage, FlipSabotageCard turns one card
 * of it and applies the effect, and CloseSabotage clears the table. On the defending side,
 * ClickFuse works off a power cut and FeedHiddenCat calms the hidden cats, which is refused until
 * Friends.Repaired agrees.
 */
namespace Tobrisca.Core;

// The sabotage the player sends, and the repair of an attack on the player.
public partial class LocalBackend
{
    public OpResult StartSabotage(string friendId)
    {
        var s = State;
        var f = Friends.Friend(s, friendId);
        var check = Friends.CanSabotage(Rules, s, f);
        if (!check.ok) return OpResult.Fail(check.reason);

        if (!s.freeBuild) s.cookies -= Rules.social.sabotageCookies;
        s.sabotage = Friends.Deal(f!.id, rng);
        // The day is marked at the deal, before any card is turned.
        f.lastAttackDay = Friends.Day(s);
        Notify();
        return OpResult.Ok("La mafia reparte 5 cartas boca abajo: elige una");
    }

    public OpResult FlipSabotageCard(int index)
    {
        var s = State;
        var game = s.sabotage;
        // A flipped value of zero or more is the index of the turned card, so each deal plays one
        // card and later calls fail here.
        if (game == null || index < 0 || index >= game.cards.Count || game.flipped >= 0)
            return OpResult.Fail("No hay cartas que dar vuelta");

        // The deal stores only the friend's id, so the friend is looked up again and may be null
        // by now.
        var f = Friends.Friend(s, game.friendId);
        var card = game.cards[index];
        game.flipped = index;
        string text;
        switch (card)
        {
            case SabotageCard.Dirt or SabotageCard.PowerCut or SabotageCard.Theft when f == null:
                // The friend left the list since the deal: the hit lands nowhere.
                text = "La mafia no encontró a tu amigo: ya no está en el barrio";
                break;
            case SabotageCard.Dirt or SabotageCard.PowerCut or SabotageCard.Theft:
                text = HitFriend(s, f!, card);
                break;
            case SabotageCard.Loss:
            {
                string kind = Friends.AttackKinds[rng.Next(3)];
                Friends.AttackPlayer(Rules, s, kind, "la mafia (carta perdedora)", rng, null);
                text = "¡Carta perdedora! La mafia te sabotea a ti";
                break;
            }
            default:
                // The guard count is set, not added to, so a second defence card does not stack on
                // the first.
                s.guards = Rules.social.guards;
                text = "Carta de defensa: 2 guardias de la mafia cuidan tu casa hasta que paren un ataque";
                break;
        }

        // The turned card and its text stay in State.sabotage until CloseSabotage clears it.
        game.result = text;
        Friends.Log(s, text, null);
        Notify();
        return OpResult.Ok(text);
    }

    /// <summary>Clears the card table, turned or not; the fee and the day stay spent.</summary>
    public OpResult CloseSabotage()
    {
        var s = State;
        if (s.sabotage == null) return OpResult.Fail("No hay cartas en la mesa");
        s.sabotage = null;
        Notify();
        return OpResult.Ok();
    }

    /// <summary>
    /// Applies a hit to the local record of the friend and returns the player's text. Send drops
    /// the letter for a simulated friend, so for those the changes made here are the whole effect.
    /// </summary>
    private string HitFriend(GameState s, FriendState f, SabotageCard card)
    {
        var so = Rules.social;
        // The repair time is an absolute game hour: a draw of 0.5 puts it 4 hours from now.
        f.repairedAt = s.gameHours + 2 + 4 * rng.NextDouble();
        string attack = card switch
        {
            SabotageCard.Dirt => "dirt",
            SabotageCard.PowerCut => "power",
            _ => "theft",
        };
        Send(f, new Letter { kind = "sabotaje", attack = attack });

        switch (card)
        {
            case SabotageCard.Theft:
            {
                // Takes half the meals and a quarter of the jar, both rounded down, the jar's
                // share capped by theftJarMax. With 7 meals and 90 cookies that is 3 meals and at
                // most 22 cookies. Negative stock counts as zero.
                int m = Math.Max(0, f.pantryMeals) / 2;
                int c = Math.Min(so.theftJarMax, Math.Max(0, f.jarCookies) / 4);
                f.pantryMeals -= m;
                f.jarCookies -= c;
                if (m > 0) Pantry.Store(Rules, s, "kibble", m);
                s.cookies += c;
                return PlayerText.Format(
                    "¡Robo! Tu mafia le quitó a {0} {1} comidas y {2} cookies, y te las quedas", f.name, m, c);
            }
            case SabotageCard.Dirt:
                return "¡Suciedad! La casa de " + f.name + " queda llena de manchas y paralizada";
            default:
                return "¡Apagón! A " + f.name + " se le cortó la luz y su casa queda paralizada";
        }
    }

    public OpResult ClickFuse()
    {
        var s = State;
        if (!s.powerCut) return OpResult.Fail("La luz funciona");

        // A negative fuseLeft means the repair has not begun. The first click only starts the
        // countdown and later ones shorten it: with 30 repair minutes and 5 per click, three
        // clicks leave 30, 25 and 20.
        if (s.fuseLeft < 0) s.fuseLeft = Rules.social.fuseRepairMinutes;
        else s.fuseLeft -= Rules.social.fuseClickMinutes;
        if (s.fuseLeft <= 0) Friends.FuseRepaired(s, null);

        Notify();
        // Reads powerCut again, because FuseRepaired may have been called just above.
        return s.powerCut ? OpResult.Ok("Reparando fusibles: " + Friends.FuseMinutes(s) + " min") : OpResult.Ok("¡Luz!");
    }

    public OpResult FeedHiddenCat(string catId)
    {
        var s = State;
        var a = s.attack;
        // A cat that left the house while hiding cannot be fed any more.
        if (a == null || catId == null || !Friends.HiddenPresent(s).Contains(catId))
            return OpResult.Fail("Ese gato no está escondido");
        if (a.fedIds.Contains(catId)) return OpResult.Fail("Ya comió");
        if (!Friends.Repaired(Rules, s)) return OpResult.Fail("Primero repara el daño del sabotaje");
        var meal = Pantry.Best(Rules, s, ConsumableKind.Meal);
        if (meal == null) return OpResult.Fail("No hay comida en la despensa");

        // Every refusal lies above this step, so a meal is spent only on a cat that gets fed.
        Pantry.Remove(s, meal, 1);
        a.fedIds.Add(catId);
        // Counted after the new id is stored, so the last cat ends the attack in this same call:
        // with three hidden and two already fed, this reads 3 of 3.
        int fed = Friends.FedPresent(s), hidden = Friends.HiddenPresent(s).Count;
        bool over = fed >= hidden;
        if (over)
        {
            s.attack = null;
            Friends.Log(s, "Los gatos salen de su escondite: la casa vuelve a la normalidad", null);
        }

        Notify();
        return over
            ? OpResult.Ok("¡La casa vuelve a la normalidad!")
            : OpResult.Ok(PlayerText.Format("Comió y se calmó ({0}/{1})", fed, hidden));
    }

    public OpResult DebugAttackMe(string kind)
    {
        // Anything but dirt or a power cut is a theft, and is stored as one.
        string k = kind is "dirt" or "power" ? kind : "theft";
        // A running attack is refused before anything is drawn or raised, like every refusal.
        if (State.attack != null) return OpResult.Fail("La casa ya está paralizada");
        // Takes the same path as a losing card, so guards can still stop the attack.
        string? outcome = Friends.AttackPlayer(Rules, State, k, "Pelusa (debug)", rng, null);
        Notify();
        if (outcome == "guarded") return OpResult.Ok("Los guardias pararon el ataque");
        return OpResult.Ok("Sabotaje: " + k);
    }
}
