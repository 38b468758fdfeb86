/*
 * Checks the windowed run named "social" through its stills and its closing line. Both tests await
 * that run from the SceneRuns they are handed; one looks for the market stills, the other compares
 * the complete set of still names and reads the log count.
 */
namespace Tobrisca.Game.Tests;

/// <summary>The social scene in a window: the market's three tabs, then the friends and the mafia.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class SocialSceneTests(SceneRuns runs)
{
    [SkippableFact]
    public async Task TheSocialSceneShowsTheMarketTabs()
    {
        var run = await runs.Window("social");
        run.CheckCommon();
        foreach (var still in new[] { "73-mercado-comprar", "74-mercado-vender", "75-mercado-vendido" })
            Assert.True(run.Stills.ContainsKey(still), "no still " + still);
        Assert.Matches(@"^end: frames \d+, sold \d+, log \d+$", run.End);
    }

    [SkippableFact]
    public async Task TheSocialSceneFilmsTheFriendsTheMafiaAndTheNews()
    {
        var run = await runs.Window("social");
        Assert.Equal(
        [
            "73-mercado-comprar", "74-mercado-vender", "75-mercado-vendido", "76-amigos", "77-mafia-regalo", "78-visita",
            "79-sabotaje-cartas", "80-sabotaje-robo", "81-guardias", "82-apagon", "83-gatos-escondidos", "84-casa-normal",
            "85-sabotaje-suciedad", "86-novedades",
        ], run.Stills.Keys.Order(StringComparer.Ordinal));
        // Success is asserted before the number is parsed, so a closing line of another shape
        // fails with its own text instead of an exception from int.Parse.
        var log = System.Text.RegularExpressions.Regex.Match(run.End, @", log (\d+)$");
        Assert.True(log.Success, run.End);
        Assert.True(int.Parse(log.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 1, run.End);
    }
}
