/*
 * Sends cookies or items to friends and records what the player asks for in return. GiftFriend and
 * HelpFriend share one path: the Friends check, the payment, the day stamp on the friend, a letter
 * through Send, then the log and Notify. AskHelp only stores a wish in the state.
 */
namespace Tobrisca.Core;

// Gifts and help to friends, and the player's request for help.
public partial class LocalBackend
{
    public OpResult GiftFriend(string friendId, int cookies)
    {
        var s = State;
        var f = Friends.Friend(s, friendId);
        var check = Friends.CanGift(Rules, s, f, cookies);
        if (!check.ok) return OpResult.Fail(check.reason);

        s.cookies -= cookies;
        // The friend is known to exist once the check has passed. Gifts and help stamp separate
        // days, so one does not overwrite the other.
        f!.lastGiftDay = Friends.Day(s);
        Send(f, new Letter { kind = "regalo", cookies = cookies });
        string n = PlayerText.Num(cookies);
        Friends.Log(s, "Regalaste " + n + " cookies a " + f.name + " (lo lleva la mafia)", null);
        Notify();
        return OpResult.Ok("La mafia lleva tu regalo a " + f.name + ": " + n + " cookies");
    }

    public OpResult HelpFriend(string friendId, string item, int qty)
    {
        var s = State;
        var f = Friends.Friend(s, friendId);
        var check = Friends.CanHelp(Rules, s, f, item, qty);
        if (!check.ok) return OpResult.Fail(check.reason);

        Bag.Add(s, item, -qty);
        f!.lastHelpDay = Friends.Day(s);
        Send(f, new Letter { kind = "ayuda", item = item, qty = qty });
        string what = PlayerText.Num(qty) + " " + Bag.Name(Rules, item);
        Friends.Log(s, "Ayudaste a " + f.name + " con " + what, null);
        Notify();
        return OpResult.Ok("La mafia lleva " + what + " a " + f.name);
    }

    public OpResult AskHelp(string item)
    {
        if (string.IsNullOrEmpty(item)) return OpResult.Fail("Elige qué pedir");
        // Friends send materials and food, never tools, blueprints or vouchers.
        if (!Friends.Askable(Rules, item)) return OpResult.Fail("Eso no se puede pedir a los amigos");

        // There is one open request at a time: a new one replaces the last, and nothing is paid
        // for asking.
        State.helpRequest = item;
        Notify();
        return OpResult.Ok("Pediste " + Bag.Name(Rules, item) + " a tus amigos: el primero que pueda te mandará hasta "
            + PlayerText.Num(Rules.social.helpMaxItems));
    }
}
