/*
 * Covers the range checks that RulesLoader.Parse makes once the text itself is readable. Rules
 * builds a minimal rules text around the members under test, one theory expects a refusal that
 * names the offending key and its value, and the other expects values right at the limits to pass.
 */
using Tobrisca.Core;
using Tobrisca.Core.Tests.Fixtures;

namespace Tobrisca.Core.Tests;

public class RulesValidationTests
{
    /// <summary>
    /// Both arguments are bare member lists without braces. An empty string leaves the section as
    /// {}, so its defaults apply.
    /// </summary>
    private static string Rules(string economy, string orders) =>
        "{ \"plot\": {}, \"economy\": {" + economy + "}, \"packs\": {}, \"start\": {}, \"orders\": {" + orders + "} }";

    /// <summary>
    /// Checks run on the merged values: the row with minQty 7 gives no maximum and is refused
    /// against the default of 6.
    /// </summary>
    [Theory]
    [InlineData("\"toiletAccidentHours\": 0", "", "\"economy.toiletAccidentHours\" must be above 0 (it is 0)")]
    [InlineData("\"toiletAccidentHours\": -2", "", "\"economy.toiletAccidentHours\" must be above 0 (it is -2)")]
    [InlineData("\"dirtHoursPerStation\": 0", "", "\"economy.dirtHoursPerStation\" must be above 0")]
    [InlineData("", "\"minKinds\": 4, \"maxKinds\": 2", "\"orders.minKinds\" (4) is above \"orders.maxKinds\" (2)")]
    [InlineData("", "\"minQty\": 7", "\"orders.minQty\" (7) is above \"orders.maxQty\" (6)")]
    [InlineData("", "\"minQty\": -1", "\"orders.minQty\" (-1) is negative")]
    public void RulesThatWouldHangOrCrashAPassAreRefusedWithTheirName(string economy, string orders, string message)
    {
        var e = Assert.Throws<RulesLoadException>(() => RulesLoader.Parse(Rules(economy, orders), BackendFixture.CatsJson));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Equal minimum and maximum are allowed, and so is a quantity of 0; the hours need only be
    /// above 0, so 0.01 passes.
    /// </summary>
    [Theory]
    [InlineData("\"toiletAccidentHours\": 0.01, \"dirtHoursPerStation\": 0.5", "\"minKinds\": 2, \"maxKinds\": 2, \"minQty\": 0, \"maxQty\": 0")]
    [InlineData("", "")]
    public void EdgeValuesThatStillWorkAreKept(string economy, string orders)
    {
        var r = RulesLoader.Parse(Rules(economy, orders), BackendFixture.CatsJson);
        Assert.True(r.economy!.toiletAccidentHours > 0);
        Assert.True(r.orders.minKinds <= r.orders.maxKinds);
    }
}
