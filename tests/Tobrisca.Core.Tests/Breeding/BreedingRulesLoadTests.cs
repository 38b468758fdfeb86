/*
 * Checks that RulesLoader refuses breeding and expedition tables that are too short or null,
 * naming the faulty table in its message, and that the unchanged fixture loads. Broken rules are
 * made by replacing text in the fixture's JSON.
 */
using Tobrisca.Core;

namespace Tobrisca.Core.Tests.Breeding;

public class BreedingRulesLoadTests
{
    static string With(string find, string replace)
    {
        // Replace returns the text unchanged when nothing matches, so this check stops a case from
        // silently testing intact rules.
        Assert.Contains(find, BreedingFixture.RulesJson);
        return BreedingFixture.RulesJson.Replace(find, replace);
    }

    [Theory]
    [InlineData("[ 100, 0, 0, 0 ], [ 50, 50, 0, 0 ]", "[ 100, 0, 0 ], [ 50, 50, 0, 0 ]", "breeding.odds")]
    [InlineData("[ 100, 0, 0, 0 ], [ 50, 50, 0, 0 ]", "null, [ 50, 50, 0, 0 ]", "breeding.odds")]
    [InlineData("\"breeding\": {", "\"breeding\": { \"points\": [ 0, 1, 2 ],", "breeding.points")]
    [InlineData("\"levels\": [ 1, 3 ]", "\"levels\": [ 1 ]", "expeditions.extras[0].levels")]
    [InlineData("\"resources\": [ \"madera\" ]", "\"resources\": null", "expeditions.areas[0].resources")]
    public void TablesReadByIndexAreRefusedWhenShort(string find, string replace, string named)
    {
        var e = Assert.Throws<RulesLoadException>(() => RulesLoader.Parse(With(find, replace), BreedingFixture.CatsJson));
        Assert.Contains("\"" + named + "\"", e.Message);
    }

    [Fact]
    public void TheFixtureAndDefaultTablesLoad()
    {
        var r = BreedingFixture.Rules();
        Assert.Equal(3, r.breeding.odds.Count);
        // The fixture JSON sets no points, so these four come from the defaults, one per rarity.
        Assert.Equal(4, r.breeding.points.Length);
    }

    [Fact]
    public void RulesWithoutOddsRowsStillBreedCommonKittens()
    {
        var r = BreedingFixture.Rules();
        r.breeding.odds.Clear();
        // With no odds row the kitten is Common although the parents are Rare and Legendary. Index
        // 1 of the two Common cards is lola.
        var rng = new Helpers.ScriptedRandom().Doubles(0.7).Int(1, 2);
        var card = Tobrisca.Core.Breeding.RollKitten(r, BreedingFixture.Cat("f", Sex.Female, "zar"), BreedingFixture.Cat("m", Sex.Male, "reina"), rng);
        rng.AssertDone();
        Assert.Equal("lola", card!.id);
    }
}
