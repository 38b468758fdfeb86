/*
 * Checks the default values of freshly built state objects and two small computed members, the id
 * generator and the attack's fed count, without rules or a backend.
 */
namespace Tobrisca.Core.Tests;

public class StateRecordTests
{
    [Fact]
    public void NewIdSharesOneCounterAcrossPrefixes()
    {
        var s = new GameState();
        Assert.Equal(new[] { "m1", "i2", "c3" }, new[] { s.NewId("m"), s.NewId("i"), s.NewId("c") });
        // The counter starts at 1 and is read before it is raised, so after three ids it holds 4,
        // the number the next id takes.
        Assert.Equal(4, s.nextId);
    }

    [Fact]
    public void FreshCatAndFriendDefaults()
    {
        var c = new CatInstance();
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, c.tools);
        // One slot per profession: a new enum value without a longer array fails here.
        Assert.Equal(Enum.GetValues<Profession>().Length, c.tools.Length);
        Assert.Equal((1.0, 1.0), (c.hygiene, c.fun));
        Assert.Equal((-99.0, -99.0), (c.lastMischiefAt, c.lastPetAt));
        Assert.Equal((-1000.0, -1000.0), (c.lastBredAt, c.breedAgainAt));

        var f = new FriendState();
        Assert.Equal((40, 400), (f.pantryMeals, f.jarCookies));
        Assert.Equal(-1.0, f.awaySince);
        Assert.All(new[] { f.lastGiftDay, f.lastHelpDay, f.lastAttackDay, f.lastGiftToMeDay, f.lastHelpToMeDay, f.lastAttackOnMeDay },
                   d => Assert.Equal(-1, d));
    }

    [Fact]
    public void FedCountsFedIds()
    {
        var a = new AttackState();
        Assert.Equal(0, a.fed);
        a.fedIds.Add("c1");
        a.fedIds.Add("c4");
        Assert.Equal(2, a.fed);
    }
}
