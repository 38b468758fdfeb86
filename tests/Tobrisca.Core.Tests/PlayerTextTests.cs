/*
 * Checks PlayerText.Num and PlayerText.Format against fixed strings while the current culture is
 * switched to each listed value.
 */
using System.Globalization;

namespace Tobrisca.Core.Tests;

public class PlayerTextTests
{
    /// <summary>One Spanish rule whatever the device's culture: thousands grouped with a dot, decimals after a comma.</summary>
    [Theory]
    [InlineData("es-ES")]
    [InlineData("de-DE")]
    [InlineData("en-US")]
    [InlineData("")]
    public void NumbersAreSpanishWhateverTheCulture(string culture)
    {
        // The culture is ambient state, so it is put back in the finally block even when an
        // assertion fails.
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal("1.234.567", PlayerText.Num(1234567));
            Assert.Equal("9.000.000.000", PlayerText.Num(9_000_000_000L));
            Assert.Equal("999", PlayerText.Num(999));
            Assert.Equal("-1.500", PlayerText.Num(-1500));
            Assert.Equal("1.234.567", PlayerText.Num(1234567.0));
            Assert.Equal("2,5", PlayerText.Num(2.5));
            Assert.Equal("0,1", PlayerText.Num(0.1));
            // The "0.#" pattern allows one decimal at most: 2.54 rounds to 2,5, and 3.0 loses its
            // comma too.
            Assert.Equal("2,5", PlayerText.Num(2.54, "0.#"));
            Assert.Equal("3", PlayerText.Num(3.0, "0.#"));
            Assert.Equal("Quedan 1.234.567 (2,5)", PlayerText.Format("Quedan {0:#,0} ({1})", 1234567, 2.5));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }
}
