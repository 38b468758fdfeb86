namespace Tobrisca.Core;

// Letters to and from neighbours, and the switch between neighbours and simulated friends.
public partial class LocalBackend
{
    /// <summary>Raises <see cref="LetterOut"/> for a neighbour; a simulated friend receives nothing.</summary>
    public void Send(FriendState? f, Letter letter)
    {
        ArgumentNullException.ThrowIfNull(letter);
        if (f == null || !f.neighbour) return;
        letter.to = f.name;
        letter.account = f.account;
        LetterOut?.Invoke(letter);
    }

    /// <summary>Applies one mailbox letter once; true when the letter was new.</summary>
    public bool ReceiveLetter(int letterId, string? kind, string? from, int cookies, string? item, int qty, string? attack,
        List<string>? events, int listing)
    {
        bool fresh = Friends.Receive(Rules, State, letterId, kind, from, cookies, item, qty, attack, rng, events, listing);
        if (fresh) Notify();
        return fresh;
    }

    /// <summary>The server's neighbours, or null to go back to simulated friends.</summary>
    public void SetNeighbours(IReadOnlyList<NeighbourInfo?>? list, long nowUnix)
    {
        if (list != null) Friends.SyncNeighbours(State, list, nowUnix);
        else Friends.RestoreSimulated(Rules, State, rng);
        Notify();
    }

    /// <summary>Tells a neighbour the player visited its house.</summary>
    public void Visited(string? friendId) => Send(Friends.Friend(State, friendId), new Letter { kind = "visita" });
}
