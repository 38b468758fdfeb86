using System.Globalization;

namespace Tobrisca.Core.Tests;

public class PlayerTextTests
{
    /// <summary>Whole numbers are never grouped, whatever the culture; fractions take the culture's decimal mark.</summary>
    [Theory]
    [InlineData("es-ES", "2,5")]
    [InlineData("de-DE", "2,5")]
    [InlineData("en-US", "2.5")]
    [InlineData("", "2.5")]
    public void NumbersFollowTheCurrentCultureWithoutGroups(string culture, string fraction)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal("1234567", PlayerText.Num(1234567));
            Assert.Equal("9000000000", PlayerText.Num(9_000_000_000L));
            Assert.Equal("1234567", PlayerText.Num(1234567.0));
            Assert.Equal(fraction, PlayerText.Num(2.5));
            Assert.Equal(fraction, PlayerText.Num(2.54, "0.#"));
            Assert.Equal("3", PlayerText.Num(3.0, "0.#"));
            Assert.Equal("Quedan 1234567 (" + fraction + ")", PlayerText.Format("Quedan {0} ({1})", 1234567, 2.5));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }
}
