using System.Globalization;

namespace Tobrisca.Core;

/// <summary>
/// Every number in a player text goes through here. Player texts are Spanish literals, and their numbers follow one
/// Spanish rule whatever the device says: whole numbers grouped in thousands with a dot ("1.500"), fractions with a
/// comma and the format the text asks for ("0.#" → "2,5").
/// </summary>
public static class PlayerText
{
    /// <summary>The number format of every player text (the interface's too).</summary>
    public static readonly NumberFormatInfo Spanish = MakeFormat();

    static NumberFormatInfo MakeFormat()
    {
        var f = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        f.NumberDecimalSeparator = ",";
        f.NumberGroupSeparator = ".";
        f.NumberGroupSizes = [3];
        f.PercentDecimalSeparator = ",";
        f.PercentGroupSeparator = ".";
        f.PercentGroupSizes = [3];
        f.PercentPositivePattern = 0; // "n %"
        f.PercentNegativePattern = 0; // "-n %"
        f.NegativeSign = "-";
        return NumberFormatInfo.ReadOnly(f);
    }

    public static string Num(long n) => n.ToString("#,0", Spanish);

    /// <summary>A number as it comes: whole ones grouped, fractions with as many decimals as they have.</summary>
    public static string Num(double n) => n.ToString("#,0.###############", Spanish);

    public static string Num(double n, string format) => n.ToString(format, Spanish);

    /// <summary>A composite text ("{0}/{1}") with its numbers in the Spanish format ("{0:#,0}" groups a whole one).</summary>
    public static string Format(string format, params ReadOnlySpan<object?> args) => string.Format(Spanish, format, args);
}
