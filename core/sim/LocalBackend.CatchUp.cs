namespace Tobrisca.Core;

// Minimal catch-up for the shell to call; the catch-up issue completes the summary (jars, cookies, kittens, dirt).
public partial class LocalBackend
{
    /// <summary>
    /// Simulates the real time since the last save (at most <see cref="MaxAwayHours"/>) in one tick and returns the
    /// summary sentence, or null when no time was simulated. Stamps savedAtUnix with now first.
    /// </summary>
    public string? CatchUp(long nowUnix, List<string>? events)
    {
        long old = State.savedAtUnix;
        State.savedAtUnix = nowUnix;
        if (old <= 0 || State.tutorial >= 0) return null;
        double hours = Math.Min(MaxAwayHours, (nowUnix - old) / 3600.0);
        if (hours < 1.0 / 60.0) return null;
        Tick(hours, events);
        int minutes = (int)Math.Round(hours * 60, MidpointRounding.ToEven);
        string duration = minutes < 60 ? minutes + " min"
            : minutes / 60 + " h" + (minutes % 60 != 0 ? " " + minutes % 60 + " min" : "");
        return "Mientras no estabas (" + duration + "): la casa siguió su día.";
    }
}
