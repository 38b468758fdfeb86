namespace Tobrisca.Game.Tests;

/// <summary>The social scene in a window: the market's three tabs, then the friends and the mafia.</summary>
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
}
