namespace Tobrisca.Core;

// The time away since the last save, simulated in one tick and told in one sentence.
public partial class LocalBackend
{
    /// <summary>Most event lines of a catch-up handed to the caller; the summary tells the rest.</summary>
    public const int MaxAwayLines = 5;

    /// <summary>
    /// Simulates the real time since the last save (at most <see cref="MaxAwayHours"/>) in one tick and returns the
    /// summary sentence, or null when no time was simulated. Stamps savedAtUnix with now first.
    /// The tick's lines reach <paramref name="events"/> without repeats and at most <see cref="MaxAwayLines"/> of them:
    /// a week away bills, fills boxes and tires cats hundreds of times, and every line is a toast.
    /// </summary>
    public string? CatchUp(long nowUnix, List<string>? events)
    {
        var s = State;
        long old = s.savedAtUnix;
        s.savedAtUnix = nowUnix;
        if (old <= 0 || s.tutorial >= 0) return null;
        // Subtracted in 128 bits: a damaged stamp near the limits must not wrap into a long absence.
        double seconds = Math.Min(MaxAwayHours * 3600, (double)((Int128)nowUnix - old));
        double hours = seconds / 3600.0;
        if (!(seconds >= 60)) return null;

        double jarsBefore = Jars();
        double cookiesBefore = s.cookies;
        int bornBefore = s.kittensBorn;
        int dirtBefore = s.dirt.Count;

        // A list of its own so the tick still sees a present list (and raises Changed for new lines as usual).
        var lines = events != null ? new List<string>() : null;
        Tick(hours, lines);
        if (events != null) AddCollapsed(events, lines!);

        // Minutes straight from the seconds: 3690 s is 61.5 min, where hours × 60 lands a hair below the half.
        return AwaySummary(seconds / 60.0, Jars() - jarsBefore, s.cookies - cookiesBefore,
            s.kittensBorn - bornBefore, s.dirt.Count - dirtBefore);
    }

    /// <summary>The sentence of a catch-up from its length and the four differences it measured.</summary>
    internal static string AwaySummary(double minutes, double jars, double cookies, int kittens, int spots)
    {
        var parts = new List<string>(4);
        if (jars >= 1) parts.Add("+" + PlayerText.Num(Math.Floor(jars), "0") + " galletas en las mesas");
        if (Math.Abs(cookies) >= 1)
            parts.Add((cookies > 0 ? "+" : "\u2212") + PlayerText.Num(Math.Floor(Math.Abs(cookies)), "0") + " cookies en la cuenta");
        if (kittens == 1) parts.Add("nació un gatito");
        else if (kittens > 1) parts.Add("nacieron " + PlayerText.Num(kittens) + " gatitos");
        if (spots == 1) parts.Add("1 mancha nueva");
        else if (spots > 1) parts.Add(PlayerText.Num(spots) + " manchas nuevas");

        return "Mientras no estabas (" + AwayDuration(minutes) + "): "
            + (parts.Count > 0 ? string.Join(", ", parts) : "la casa siguió su día") + ".";
    }

    /// <summary>"45 min", "2 h", "2 h 5 min": the minutes rounded half to even.</summary>
    internal static string AwayDuration(double exactMinutes)
    {
        long minutes = (long)Math.Round(exactMinutes, MidpointRounding.ToEven);
        if (minutes < 60) return PlayerText.Num(minutes) + " min";
        string text = PlayerText.Num(minutes / 60) + " h";
        return minutes % 60 != 0 ? text + " " + PlayerText.Num(minutes % 60) + " min" : text;
    }

    private static void AddCollapsed(List<string> events, List<string> lines)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in lines)
        {
            if (seen.Count >= MaxAwayLines) break;
            if (seen.Add(line)) events.Add(line);
        }
    }

    /// <summary>The cookies waiting in the station jars of the whole house.</summary>
    private double Jars()
    {
        double sum = 0;
        foreach (var m in State.modules)
            foreach (var item in m.items)
                sum += item.jar;
        return sum;
    }
}
