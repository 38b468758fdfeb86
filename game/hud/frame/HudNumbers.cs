using System.Globalization;

namespace Tobrisca.Game;

/// <summary>
/// Every number the interface shows, in Spanish whatever the device says: thousands grouped with a dot ("1.500"),
/// decimals after a comma ("2,5"), percentages with a space before the sign ("45 %"). The texts are kept once
/// made, so a counter that shows the same value frame after frame allocates nothing.
/// </summary>
public sealed class HudNumbers
{
    /// <summary>The number format of the interface: the player texts' Spanish one, a plain space before "%".</summary>
    public static readonly NumberFormatInfo Spanish = Tobrisca.Core.PlayerText.Spanish;

    const int Limit = 2048;
    readonly Dictionary<long, string> whole = new();
    readonly Dictionary<int, string> percents = new();
    readonly Dictionary<(double, string), string> formatted = new();

    /// <summary>A number of hours in whole tenths, rounded half away from zero; 0 for a non-finite value.</summary>
    internal static long Tenths(double v) => double.IsFinite(v) ? (long)Math.Clamp(Math.Round(v * 10, MidpointRounding.AwayFromZero), -9e17, 9e17) : 0;

    internal static string OneDecimal(long tenths) => FormatNumber(tenths / 10.0, "0.0");

    internal static string TwoDigits(int n) => n.ToString("00", Spanish);

    /// <summary>A whole number, grouped: 1500 → "1.500", -12000 → "-12.000", 999 → "999".</summary>
    public static string FormatWhole(long n) => n.ToString("#,0", Spanish);

    /// <summary>A share 0..1 as a whole percentage: 0.45 → "45 %" (halves to even, as the rest of the HUD rounds).</summary>
    public static string FormatPercent(double share) => FormatPercentValue(WholePercent(share));

    /// <summary>A number in a format of its own ("0.#", "0.00"): 2.5 with "0.#" → "2,5".</summary>
    public static string FormatNumber(double value, string format) => value.ToString(format, Spanish);

    /// <summary>The whole percentage of a share (100 × share rounded, halves to even; not-a-number is 0).</summary>
    public static int WholePercent(double share)
    {
        if (double.IsNaN(share)) return 0;
        double p = Math.Round(100 * share, MidpointRounding.ToEven);
        return p >= int.MaxValue ? int.MaxValue : p <= int.MinValue ? int.MinValue : (int)p;
    }

    static string FormatPercentValue(int p) => FormatWhole(p) + " %";

    /// <summary><see cref="FormatWhole"/>, kept.</summary>
    public string Whole(long n)
    {
        if (whole.TryGetValue(n, out var s)) return s;
        if (whole.Count >= Limit) whole.Clear();
        return whole[n] = FormatWhole(n);
    }

    /// <summary><see cref="FormatPercent"/>, kept.</summary>
    public string Percent(double share)
    {
        int p = WholePercent(share);
        if (percents.TryGetValue(p, out var s)) return s;
        if (percents.Count >= Limit) percents.Clear();
        return percents[p] = FormatPercentValue(p);
    }

    /// <summary><see cref="FormatNumber"/>, kept.</summary>
    public string Number(double value, string format)
    {
        if (formatted.TryGetValue((value, format), out var s)) return s;
        if (formatted.Count >= Limit) formatted.Clear();
        return formatted[(value, format)] = FormatNumber(value, format);
    }
}
