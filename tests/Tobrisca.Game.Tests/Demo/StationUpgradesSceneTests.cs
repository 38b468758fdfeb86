/*
 * Follows a worker desk from being chosen to being upgraded. UpgradeDesk picks the desk,
 * PrepareDesk resets it and returns the cost of its next level, and the backend then takes the
 * investments and the upgrade. The theory checks the choice on houses written as text, the fact
 * walks the steps in order on the sample house, and the last test reads the windowed run named
 * "mejoras".
 */
using Tobrisca.Core;

namespace Tobrisca.Game.Tests;

/// <summary>The station upgrades scene: the desk it picks, the investments and the upgrade on the sample house, and its run in a window.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class StationUpgradesSceneTests(SceneRuns runs)
{
    [Theory]
    [InlineData("lobby:worker_desk large:plant large:worker_desk,worker_desk", "2:0")]   // past the lobby, the room's first desk
    [InlineData("lobby:plant,worker_desk large:plant", "0:1")]                          // only the lobby has one
    [InlineData("lobby:plant large:kitchen", "")]
    public void TheDeskIsTheFirstOutsideTheLobbyElseTheLobbys(string house, string expected)
    {
        var s = new GameState();
        int x = 0;
        // Rooms are split at spaces, the room's type from its items at the colon, and items at
        // commas. The expected "2:0" means the third room's first item.
        foreach (var room in house.Split(' '))
        {
            var parts = room.Split(':');
            var m = HouseRig.Add(s, parts[0], x++, 0);
            foreach (var def in parts[1].Split(',')) m.items.Add(new ItemInstance { id = s.NewId("i"), def = def });
        }

        var found = StationUpgradesScene.UpgradeDesk(s);

        // The pattern does not match null, so a house without a desk gives the empty text.
        Assert.Equal(expected, found is var (room2, desk) ? s.modules.IndexOf(room2) + ":" + room2.items.IndexOf(desk) : "");
    }

    [Fact]
    public void TheTwoInvestmentsPayTheLevelOnceAndTheUpgradeHasOnlyTheAddedMaterials()
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(5));
        var b = new LocalBackend(rules, s, new SystemRandom(6));
        SampleLayout.Build(b);
        b.DebugAddCookies(20000);
        b.DebugAddMaterials(30);
        var (room, desk) = StationUpgradesScene.UpgradeDesk(s)!.Value;
        // Gives the desk a level, some investment and no crew, with a cat waiting in its room, so
        // the checks after PrepareDesk can only pass if it resets the first two and seats that
        // cat.
        desk.level = 5;
        desk.invested = 12;
        foreach (var c in s.cats.Where(c => c.stationId == desk.id)) c.stationId = null;
        var cat = s.cats[0];
        cat.moduleId = room.id;

        var cost = StationUpgradesScene.PrepareDesk(b, room, desk)!;
        Assert.Equal((1, 0.0), (desk.level, desk.invested));
        Assert.Same(cat, Crafting.CatAt(s, desk));
        Assert.All(cost.materials.Keys, k => Assert.Equal(0, Bag.Count(s, k)));
        // A material outside the cost must still be in stock, so only the ones the upgrade needs
        // were emptied.
        Assert.NotEqual(0, Bag.Count(s, rules.materials.First(m => !cost.materials.ContainsKey(m.id!)).id));

        double before = s.cookies;
        Assert.True(b.InvestStation(desk.id!, StationUpgradesScene.PartialInvestment).ok);
        // Asks for the full cost on top of the partial sum, yet the checks below allow only the
        // full cost to leave the purse in total: the second call may take no more than the
        // remainder.
        Assert.True(b.InvestStation(desk.id!, cost.cookies).ok);
        Assert.Equal(cost.cookies, before - s.cookies, 6);
        Assert.Equal(cost.cookies, desk.invested, 6);
        // The cookies are paid in full, but the needed materials are at zero, so the upgrade is
        // refused until they are added below.
        Assert.False(b.UpgradeStation(desk.id!).ok);

        b.DebugAddMaterials(10);
        Assert.All(cost.materials.Keys, k => Assert.Equal(10, Bag.Count(s, k)));
        Assert.True(b.UpgradeStation(desk.id!).ok);
        Assert.Equal(2, desk.level);
    }

    [SkippableFact]
    public async Task TheDeskIsInvestedInUpgradedAndShownAtLevelsFourAndSeven()
    {
        var run = await runs.Window("mejoras");
        run.CheckCommon();
        Assert.Equal(
            ["m0-estacion", "m1-panel", "m2-invertido", "m3-faltan-materiales", "m4-mejorado", "m5-niveles", "m6-aspecto-nv4", "m7-aspecto-nv7"],
            run.Stills.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("partial investment: True", run.Line("partial investment: "));
        Assert.Equal("full investment: True", run.Line("full investment: "));
        Assert.Matches(@"^end: station level 7, cats 25, frames \d+$", run.End);
    }
}
