/*
 * Covers the Bag helpers, which treat the inventory as a dictionary from item key to count and
 * build or parse the keys of tools and blueprints. Counting tests work on an empty GameState,
 * while names, categories and values are looked up against the fixture rules. Keys that the rules
 * do not list still have to give a usable answer.
 */
using Tobrisca.Core.Tests.Fixtures;

namespace Tobrisca.Core.Tests;

public class BagTests
{

    /// <summary>
    /// A count that reaches zero or would go below it removes the key: 3 - 5 leaves no entry rather
    /// than -2. Adding 0 to a missing key must not create one.
    /// </summary>
    [Theory]
    [InlineData(3, -5, 0, false)]
    [InlineData(3, -3, 0, false)]
    [InlineData(3, -1, 2, true)]
    [InlineData(0, -1, 0, false)]
    [InlineData(0, 0, 0, false)]
    [InlineData(0, 4, 4, true)]
    public void AddKeepsOnlyPositiveCounts(int start, int amount, int expected, bool keyStays)
    {
        var s = new GameState();
        // Written directly so that Add runs once per case and a start of 0 means the key is
        // absent.
        if (start > 0) s.inventory["madera"] = start;
        Bag.Add(s, "madera", amount);
        Assert.Equal(expected, Bag.Count(s, "madera"));
        Assert.Equal(keyStays, s.inventory.ContainsKey("madera"));
    }

    [Fact]
    public void CountOfNullOrMissingKeyIsZero()
    {
        var s = new GameState();
        Assert.Equal(0, Bag.Count(s, null));
        Assert.Equal(0, Bag.Count(s, "nada"));
    }

    [Fact]
    public void ReaddedKeyTakesThePlaceOfTheLastRemovedOne()
    {
        var s = new GameState();
        Bag.Add(s, "a", 1);
        Bag.Add(s, "b", 1);
        Bag.Add(s, "c", 1);
        Bag.Add(s, "a", -1);
        Bag.Add(s, "nada", -1); // taking from a missing key must not disturb the order
        Bag.Add(s, "d", 2);
        // Removing a frees its slot and d, the next new key, fills it, so d is listed first
        // instead of last. Code that walks the inventory sees this order.
        Assert.Equal(new[] { "d", "b", "c" }, s.inventory.Keys);
    }

    /// <summary>
    /// A key needs exactly three parts, a profession name in any letter case and a numeric level.
    /// "tool_2_2" is refused although enum parsing by itself accepts numbers. On failure the
    /// outputs are Worker and 0, so callers must check the result first.
    /// </summary>
    [Theory]
    [InlineData("tool_worker_2", true, Profession.Worker, 2)]
    [InlineData("tool_Worker_2", true, Profession.Worker, 2)]
    [InlineData("tool_EXPLORER_10", true, Profession.Explorer, 10)]
    [InlineData("tool_worker", false, Profession.Worker, 0)]
    [InlineData("tool_worker_2_x", false, Profession.Worker, 0)]
    [InlineData("tool_chef_2", false, Profession.Worker, 0)]
    [InlineData("tool_2_2", false, Profession.Worker, 0)]
    [InlineData("tool_cook_x", false, Profession.Worker, 0)]
    [InlineData("blueprint_cook_1", false, Profession.Worker, 0)]
    [InlineData(null, false, Profession.Worker, 0)]
    public void ParsesToolKeys(string? key, bool ok, Profession p, int level)
    {
        Assert.Equal(ok, Bag.TryParseTool(key, out var gotP, out var gotLevel));
        Assert.Equal(p, gotP);
        Assert.Equal(level, gotLevel);
    }

    [Fact]
    public void KeysRoundTrip()
    {
        foreach (var p in Enum.GetValues<Profession>())
        {
            Assert.True(Bag.TryParseTool(Bag.ToolKey(p, 3), out var tp, out var tl));
            Assert.Equal((p, 3), (tp, tl));
            Assert.True(Bag.TryParseBlueprint(Bag.BlueprintKey(p, 4), out var bp, out var bl));
            Assert.Equal((p, 4), (bp, bl));
            Assert.False(Bag.TryParseBlueprint(Bag.ToolKey(p, 3), out _, out _));
        }
        // The literal keys pin the spelling, since the round trip would still pass if builder and
        // parser changed together.
        Assert.Equal("tool_cleaner_2", Bag.ToolKey(Profession.Cleaner, 2));
        Assert.Equal("blueprint_builder_3", Bag.BlueprintKey(Profession.Builder, 3));
    }

    /// <summary>
    /// A key that matches nothing is shown as it is, as with "abc".
    /// </summary>
    [Theory]
    [InlineData("cafe", "Café")]
    [InlineData("madera", "Madera")]
    [InlineData("lamp", "Lámpara")]
    [InlineData("tool_worker_2", "Guantes nivel 2 (trabajador)")]
    [InlineData("tool_explorer_1", "Mochila nivel 1 (explorador)")]
    [InlineData("blueprint_builder_3", "Plano: martillo nivel 3")]
    [InlineData("skin_voucher", "Vale de skin")]
    [InlineData("abc", "abc")]
    public void NamesKeys(string key, string name) => Assert.Equal(name, Bag.Name(BackendFixture.Rules(), key));

    /// <summary>
    /// Tools have a category of their own, but blueprints count as Utility, and neither has a
    /// value, unlike items priced in the rules.
    /// </summary>
    [Theory]
    [InlineData("kibble", BagCategory.Consumable, 1)]
    [InlineData("madera", BagCategory.Utility, 3)]
    [InlineData("lamp", BagCategory.Utility, 12)]
    [InlineData("tool_cook_2", BagCategory.Tool, 0)]
    [InlineData("blueprint_cook_2", BagCategory.Utility, 0)]
    [InlineData("skin_voucher", BagCategory.Utility, 0)]
    public void CategoryAndValue(string key, BagCategory category, int value)
    {
        var r = BackendFixture.Rules();
        Assert.Equal(category, Bag.Category(r, key));
        Assert.Equal(value, Bag.Value(r, key));
    }
}
