namespace Tobrisca.Core;

/// <summary>
/// The states a player listing passes through on its way to and from the players' market:
/// Local (serverId 0), Sending (0, pending), Online (above 0), Withdrawing (above 0, pending).
/// Each rule returns whether it changed something the player sees.
/// </summary>
public static class MarketBridge
{
    /// <summary>Units of a withdrawn online listing that came back to the bag.</summary>
    public sealed record Returned(string item, int units);

    // Withdrawn listings whose units came back, so a sale the server made before the withdrawal can
    // be undone; saved with the market, and only the most recent ones are kept.
    public const int MaxWithdrawn = 50;

    public static List<Listing> Unsent(GameState s) =>
        s.market.mine.Where(l => l.serverId == 0 && !l.pending).ToList();

    public static void Sending(Listing? listing)
    {
        if (listing != null) listing.pending = true;
    }

    public static bool Listed(GameState s, string? localId, int serverId)
    {
        // The server never numbers a listing 0 or below; such an answer would make it local again.
        if (serverId <= 0) return false;
        var l = Mine(s, localId);
        if (l == null) return false;
        l.serverId = serverId;
        l.pending = false;
        return true;
    }

    public static bool ListFailed(GameState s, string? localId)
    {
        var l = Mine(s, localId);
        if (l == null) return false;
        s.market.mine.Remove(l);
        GiveBack(s, l);
        return true;
    }

    public static bool Withdrawn(GameState s, int serverId, bool done)
    {
        // 0 is the number of every local listing, never of one on the players' market.
        if (serverId <= 0) return false;
        var l = s.market.mine.FirstOrDefault(x => x.serverId == serverId);
        if (l == null) return false;
        if (!done)
        {
            l.pending = false;
            return true;
        }
        s.market.mine.Remove(l);
        GiveBack(s, l);
        if (l.item != null && l.qty > 0)
        {
            var w = s.market.withdrawn;
            w.RemoveAll(x => x.serverId == serverId);
            w.Add(new Listing { id = l.id, item = l.item, qty = l.qty, serverId = serverId });
            if (w.Count > MaxWithdrawn) w.RemoveRange(0, w.Count - MaxWithdrawn);
        }
        return true;
    }

    public static void ResetPending(GameState s)
    {
        foreach (var l in s.market.mine) l.pending = false;
    }

    /// <summary>Takes up to <paramref name="units"/> off the record of a withdrawn listing; null when there is none.</summary>
    public static Returned? TakeReturned(GameState s, int serverId, int units)
    {
        var back = s.market.withdrawn.FirstOrDefault(x => x.serverId == serverId && x.item != null);
        if (back == null) return null;
        int covered = Math.Min(Math.Max(0, units), Math.Max(0, back.qty));
        if (covered >= back.qty) s.market.withdrawn.Remove(back);
        else back.qty -= covered;
        return new Returned(back.item!, covered);
    }

    static Listing? Mine(GameState s, string? id) =>
        id == null ? null : s.market.mine.FirstOrDefault(l => l.id == id);

    static void GiveBack(GameState s, Listing l)
    {
        if (l.item != null && l.qty > 0) Bag.Add(s, l.item, l.qty);
    }
}
