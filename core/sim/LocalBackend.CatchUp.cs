using System.Globalization;

namespace Tobrisca.Core;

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
        double hours = Math.Min(MaxAwayHours, (nowUnix - (double)old) / 3600.0);
        if (hours < 1.0 / 60.0) return null;

        double jarsBefore = Jars(), cookiesBefore = State.cookies;
        int kittensBefore = State.kittensBorn, dirtBefore = State.dirt.Count;
        Tick(hours, events);

        var culture = CultureInfo.InvariantCulture;
        var parts = new List<string>();
        double jars = Jars() - jarsBefore;
        if (jars >= 1) parts.Add("+" + Math.Floor(jars).ToString("0", culture) + " galletas en las mesas");
        double cookies = State.cookies - cookiesBefore;
        if (Math.Abs(cookies) >= 1)
            parts.Add((cookies > 0 ? "+" : "\u2212") + Math.Floor(Math.Abs(cookies)).ToString("0", culture) + " cookies en la cuenta");
        int kittens = State.kittensBorn - kittensBefore;
        if (kittens == 1) parts.Add("nació un gatito");
        else if (kittens > 1) parts.Add("nacieron " + kittens.ToString(culture) + " gatitos");
        int dirt = State.dirt.Count - dirtBefore;
        if (dirt == 1) parts.Add("1 mancha nueva");
        else if (dirt > 1) parts.Add(dirt.ToString(culture) + " manchas nuevas");

        int minutes = (int)Math.Round(hours * 60, MidpointRounding.ToEven);
        string duration = minutes < 60 ? minutes.ToString(culture) + " min"
            : (minutes / 60).ToString(culture) + " h" + (minutes % 60 != 0 ? " " + (minutes % 60).ToString(culture) + " min" : "");
        return "Mientras no estabas (" + duration + "): " + (parts.Count == 0 ? "la casa siguió su día" : string.Join(", ", parts)) + ".";
    }

    /// <summary>The cookies waiting in every station jar, not yet collected.</summary>
    private double Jars()
    {
        double sum = 0;
        foreach (var m in State.modules)
            foreach (var item in m.items)
                sum += item.jar;
        return sum;
    }
}
