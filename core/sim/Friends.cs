using System.Globalization;

namespace Tobrisca.Core;

/// <summary>The player's friends: simulated ones from the rules' names, or the server's neighbours.</summary>
public static partial class Friends
{
    public const int MaxLogLines = 20;
    public const string SimulatedPrefix = "f";
    public const string NeighbourPrefix = "u";

    /// <summary>The game day: every once-a-day limit compares these numbers.</summary>
    public static int Day(GameState s)
    {
        double d = Math.Truncate(s.gameHours / 24);
        // A broken clock must not wrap the day counters.
        if (!double.IsFinite(d)) return 0;
        return d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;
    }

    public static FriendState? Friend(GameState s, string? id)
    {
        if (id == null) return null;
        foreach (var f in s.friends)
            if (f != null && string.Equals(f.id, id, StringComparison.Ordinal)) return f;
        return null;
    }

    /// <summary>Creates the simulated friends when there are no friends at all.</summary>
    public static void EnsureFriends(RulesData r, GameState s, IRandom rng)
    {
        if (s.friends.Count > 0) return;
        var names = r.social.friendNames;
        int count = names.Count;
        for (int i = 0; i < count; i++)
        {
            var f = new FriendState
            {
                id = SimulatedPrefix + (i + 1).ToString(CultureInfo.InvariantCulture),
                name = names[i],
            };
            f.level = rng.Next(14) + 2;
            f.joinedDaysAgo = i == count - 1 ? 1 : rng.Next(200) + 5;
            f.pantryMeals = rng.Next(60) + 20;
            f.jarCookies = rng.Next(800) + 100;
            f.awaySince = i == count - 2 ? s.gameHours - 30 : -1;
            s.friends.Add(f);
        }
    }

    /// <summary>Records a social line: newest first in the log, and in the step's event lines when given.</summary>
    public static void Log(GameState s, string text, List<string>? events)
    {
        s.socialLog.Insert(0, text);
        while (s.socialLog.Count > MaxLogLines) s.socialLog.RemoveAt(s.socialLog.Count - 1);
        events?.Add(text);
    }

    /// <summary>A young house is protected from attacks, unless free build is on.</summary>
    public static bool PlayerShielded(RulesData r, GameState s) =>
        !s.freeBuild && s.gameHours - s.bornAt < r.social.shieldNewDays * 24;

    /// <summary>Why a friend may not be sabotaged, or null.</summary>
    public static string? Shield(RulesData r, GameState s, FriendState f)
    {
        var so = r.social;
        if (f.joinedDaysAgo < so.shieldNewDays)
            return f.name + " es nuevo: protegido sus primeros " + PlayerText.Num(so.shieldNewDays) + " días";
        if (f.awaySince != -1 && s.gameHours - f.awaySince >= so.shieldAwayHours)
            return f.name + " lleva más de 24 h fuera: protegido";
        if (s.gameHours < f.repairedAt)
            return "La casa de " + f.name + " todavía se está reparando";
        return null;
    }

    /// <summary>The friends' share of one house step: the fuse, then each simulated friend's gift, visit, help and attack.</summary>
    public static void Step(RulesData r, GameState s, double h, IRandom rng, List<string>? events)
    {
        var so = r.social;
        if (s.powerCut && s.fuseLeft >= 0)
        {
            s.fuseLeft -= 60 * h;
            if (s.fuseLeft <= 0) FuseRepaired(s, events);
        }

        // An attack whose damage is mended and that has no hidden cat left to feed would never end otherwise.
        EndAttackWhenNoneToFeed(r, s, events);

        int d = Day(s);
        double q = h / 24;
        // Index loop: an attack never changes the friends, but a list walked by index tolerates it.
        for (int i = 0; i < s.friends.Count; i++)
        {
            var f = s.friends[i];
            if (f == null || f.neighbour) continue;

            if (f.lastGiftToMeDay != d && rng.NextDouble() < q * so.friendGiftChancePerDay)
            {
                f.lastGiftToMeDay = d;
                int amount = rng.Next(Math.Max(0, so.giftMaxCookies - 9)) + 10;
                s.mafiaDeliveries++;
                s.cookies += amount;
                Log(s, f.name + " te regaló " + PlayerText.Num(amount) + " cookies (lo trajo la mafia)", events);
            }

            if (rng.NextDouble() < q * so.friendVisitChancePerDay)
            {
                bool liked = rng.NextDouble() < 0.5;
                Log(s, f.name + " visitó tu casa" + (liked ? " y le dio me gusta" : ""), events);
            }

            // A request a save carried for something friends cannot send counts as none.
            if (s.helpRequest != null && Askable(r, s.helpRequest) && f.lastHelpToMeDay != d && rng.NextDouble() < 0.5 * h)
            {
                f.lastHelpToMeDay = d;
                int n = rng.Next(Math.Max(0, so.helpMaxItems)) + 1;
                string key = s.helpRequest;
                Bag.Add(s, key, n);
                s.mafiaDeliveries++;
                Log(s, f.name + " te ayudó con " + PlayerText.Num(n) + " " + Bag.Name(r, key) + " (lo trajo la mafia)", events);
                s.helpRequest = null;
            }

            if (s.attack == null && !PlayerShielded(r, s) && f.lastAttackOnMeDay != d && f.joinedDaysAgo >= 1
                && rng.NextDouble() < q * so.friendAttackChancePerDay)
            {
                f.lastAttackOnMeDay = d;
                string kind = AttackKinds[rng.Next(3)];
                AttackPlayer(r, s, kind, f.name, rng, events);
            }
        }
    }

    /// <summary>The three attacks a friend or a card can send, in draw order.</summary>
    public static readonly IReadOnlyList<string> AttackKinds = Array.AsReadOnly(new[] { "dirt", "power", "theft" });

    internal static void FuseRepaired(GameState s, List<string>? events)
    {
        s.powerCut = false;
        s.fuseLeft = -1;
        Log(s, "Fusibles reparados: vuelve la luz", events);
    }

}
