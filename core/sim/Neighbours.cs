using System.Globalization;

namespace Tobrisca.Core;

/// <summary>One neighbour as the server lists it.</summary>
public class NeighbourInfo
{
    public int id;
    public string? name;
    public long created;
    public long seen;
    public int cats;
    public int rooms;
    public int jar;
    public int meals;
    public string? helpRequest;
}

// Neighbours from the server replace the simulated friends, and the other way round.
public static partial class Friends
{
    /// <summary>Longest name of another player kept for the friends' cards and the log, in letters.</summary>
    public const int MaxNameLetters = 32;
    // A house bigger than this is not a house the server can hold.
    const int MaxNeighbourLevel = 1000;

    /// <summary>Replaces the friends with the server's neighbours; neighbours kept from before keep their day counters.</summary>
    public static void SyncNeighbours(GameState s, IReadOnlyList<NeighbourInfo?> list, long nowUnix)
    {
        var wanted = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in list)
            if (e != null) wanted.Add(NeighbourId(e.id));
        s.friends.RemoveAll(f => f == null || !f.neighbour || f.id == null || !wanted.Contains(f.id));

        foreach (var e in list)
        {
            if (e == null) continue;
            string id = NeighbourId(e.id);
            var f = Friend(s, id);
            if (f == null)
            {
                f = new FriendState { id = id, neighbour = true };
                s.friends.Add(f);
            }
            f.account = e.id;
            string name = CleanText(e.name, MaxNameLetters);
            f.name = name.Length == 0 ? "Vecino " + PlayerText.Num(e.id) : name;
            f.level = Math.Clamp(e.rooms, 1, MaxNeighbourLevel);
            f.cats = Math.Max(0, e.cats);
            // Fractional divisions: a neighbour seen 30 minutes ago is present, one who joined 12 hours ago is half a day old.
            f.joinedDaysAgo = Math.Max(0, (nowUnix - (double)e.created) / 86400.0);
            double away = Math.Max(0, (nowUnix - (double)e.seen) / 3600.0);
            f.awaySince = away >= 1 ? s.gameHours - away : -1;
            f.pantryMeals = Math.Max(0, e.meals);
            f.jarCookies = Math.Max(0, e.jar);
            // Another player's request is shown on the card: cleaned like a name.
            string request = CleanText(e.helpRequest, MaxNameLetters);
            f.helpRequest = request.Length == 0 ? null : request;
        }
    }

    /// <summary>Drops every neighbour and makes the simulated friends again when none is left.</summary>
    public static void RestoreSimulated(RulesData r, GameState s, IRandom rng)
    {
        s.friends.RemoveAll(f => f == null || f.neighbour);
        EnsureFriends(r, s, rng);
    }

    static string NeighbourId(int account) => NeighbourPrefix + account.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Text from another player made safe to show: the nickname cleaning (no control characters,
    /// no bidirectional overrides, no broken surrogates), then at most that many letters.
    /// </summary>
    public static string CleanText(string? text, int maxLetters)
    {
        if (string.IsNullOrEmpty(text)) return "";
        // Bound the work before cleaning: a huge text is cut first, generously.
        if (text.Length > maxLetters * 8) text = text.Substring(0, maxLetters * 8);
        string clean = LocalBackend.CleanNickname(text);
        // Line and paragraph separators would break a toast into lines like a line break does.
        if (clean.Any(c => c is '\u2028' or '\u2029'))
            clean = new string(clean.Where(c => c is not ('\u2028' or '\u2029')).ToArray()).Trim();
        var info = new StringInfo(clean);
        if (info.LengthInTextElements <= maxLetters) return clean;
        return info.SubstringByTextElements(0, maxLetters).TrimEnd();
    }
}
