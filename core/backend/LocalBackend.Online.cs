namespace Tobrisca.Core;

// What the online client needs beyond the letters and the market bridge: giving back gifts that never
// reached a neighbour, and holding the cookies of a market purchase while the server settles it.
public partial class LocalBackend
{
    /// <summary>
    /// Gives back what an outgoing letter took from the house (a gift's cookies, a help's items) when the
    /// letter was refused or never delivered. Other kinds cost nothing to give back. True when something returned.
    /// </summary>
    public bool ReturnLetter(Letter? letter)
    {
        if (letter == null) return false;
        var s = State;
        switch (letter.kind)
        {
            case "regalo" when letter.cookies > 0:
                s.cookies += letter.cookies;
                break;
            case "ayuda" when letter.qty > 0 && !string.IsNullOrEmpty(letter.item):
                Bag.Add(s, letter.item, letter.qty);
                break;
            default:
                return false;
        }
        Notify();
        return true;
    }

    /// <summary>Takes the cookies of a purchase in flight off the house; false (and nothing taken) when short.</summary>
    public bool ReserveCookies(long amount)
    {
        if (amount <= 0) return true;
        if (State.cookies < amount) return false;
        State.cookies -= amount;
        Notify();
        return true;
    }

    /// <summary>Puts reserved cookies back: the purchase failed, or its letter is about to charge it.</summary>
    public void ReleaseCookies(long amount)
    {
        if (amount <= 0) return;
        State.cookies += amount;
        Notify();
    }
}
