using System.Globalization;

namespace Tobrisca.Core;

/// <summary>
/// Every number in a player text goes through here. Player texts are Spanish literals; their numbers are written
/// in the current culture: whole numbers as plain digits (no culture groups them), fractions with the culture's
/// decimal mark and the format the text asks for ("0.#").
/// </summary>
public static class PlayerText
{
    public static string Num(long n) => n.ToString(CultureInfo.CurrentCulture);

    public static string Num(double n) => n.ToString(CultureInfo.CurrentCulture);

    public static string Num(double n, string format) => n.ToString(format, CultureInfo.CurrentCulture);

    /// <summary>A composite text ("{0}/{1}") with its numbers in the current culture.</summary>
    public static string Format(string format, params ReadOnlySpan<object?> args) =>
        string.Format(CultureInfo.CurrentCulture, format, args);
}
