using System.Diagnostics;

namespace Tobrisca.Game;

/// <summary>
/// How a house's cats are filled in: the first frame of a house tells the log how long the start took, and the
/// frame every cat of it stands dressed tells it again, so a slow start shows in the log of any run.
/// </summary>
internal sealed class CrowdFill
{
    private object? house;
    private bool shown, filled;

    /// <summary>Seconds since the process started.</summary>
    private static double Uptime => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    /// <summary>A frame of the crowd after its sync: the first one of a house and the first with none waiting are logged.</summary>
    public void Framed(object state, int agents, int waiting, Action<string> log)
    {
        if (!ReferenceEquals(state, house)) { house = state; shown = filled = false; }
        if (shown && (filled || waiting > 0)) return;
        var at = Uptime.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        if (!shown)
        {
            shown = true;
            log("Tobrisca: house shown after " + at + " s with " + agents + " cats, " + waiting + " still to dress.");
        }
        if (!filled && waiting == 0)
        {
            filled = true;
            log("Tobrisca: every cat of the house dressed after " + at + " s.");
        }
    }
}
